namespace Fletchline.Desktop.Tests.Text;

// The coverage test is only as good as this lexer: a comment read as text gives false failures,
// a missed literal kind lets a gap in the font through.
public class CSharpStringLiteralsTests
{
    [Theory]
    [InlineData("// \"注释\"\nvar s = \"关卡\";", "关卡")]
    [InlineData("/* \"x\" 'y' */ var s = \"a\\\"b\\u5173\\x41\\U0001F600\";", "a\"b关A\U0001F600")]
    [InlineData("var s = @\"c:\\dir \"\"q\"\"\";", "c:\\dir \"q\"")]
    [InlineData("var s = $\"关卡 {level + 1} 通{{关}}\";", "关卡  通{关}")]
    [InlineData("var s = $\"{(a ? \"是\" : \"否\")}!\";", "是|否|!")]
    [InlineData("var s = $\"{x:0.0秒} {y,5}\";", "0.0秒 ")]
    [InlineData("var s = $@\"{x}\\n\"\"免\"\"\";", "\\n\"免\"")]
    [InlineData("var s = \"\"\"\n首领 \"关卡\"\n\"\"\";", "\n首领 \"关卡\"\n")]
    [InlineData("var s = $$\"\"\"{x} {{y}} 金\"\"\";", "{x}  金")]
    [InlineData("var s = $\"{new[] { \"木\" }[0]}\";", "木|")]
    [InlineData("char c = '币'; char q = '\\''; char d = '\"';", "币|'|\"")]
    [InlineData("#region 关卡区\nvar s = \"a\"; // don't\nvar t = \"b\";", "a|b")]
    [InlineData("var @class = 1; var e = \"\"; var u = \"x\"u8;", "|x")]
    public void FindsLiteralTextAndSkipsComments(string source, string expected)
    {
        Assert.Equal(expected, string.Join("|", CSharpStringLiterals.Extract(source)));
    }
}
