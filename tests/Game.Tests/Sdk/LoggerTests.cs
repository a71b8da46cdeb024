/*
 * Pins down the exact text the SDK logger writes and the JSON that its event lines carry. The
 * logger tests create a Logger directly, set its level, and read the result from the captured
 * lines of the SdkTest base, which gives each test a fresh runtime. The JSON tests call
 * JsonUtility alone, with a table of values for writing and one nested document for reading.
 */
using System.Collections;
using Fletchline.Engine;
using VantorSDK.Module.Core;
using EngineLogLevel = Fletchline.Engine.LogLevel;
using SdkLevel = VantorSDK.Module.Core.LogLevel;

namespace Fletchline.Game.Tests.Sdk;

/// <summary>The SDK logger's exact lines and severities, and the JSON writer and reader it uses.</summary>
public sealed class LoggerTests : SdkTest
{
    /// <summary>
    /// A null text means that the line is dropped, as for info at level Warning. An empty colour
    /// acts like null and adds no tag, while a given colour wraps the whole line, prefix included.
    /// </summary>
    [Theory]
    [InlineData(SdkLevel.Warning, "info", null, null, null)]
    [InlineData(SdkLevel.Warning, "warning", null, "Vantor:W: hello", EngineLogLevel.Warning)]
    [InlineData(SdkLevel.Warning, "error", "", "Vantor:E: hello", EngineLogLevel.Error)]
    [InlineData(SdkLevel.Info, "info", LogColor.Yellow, "<color=#FFEB04>Vantor:I: hello</color>", EngineLogLevel.Info)]
    [InlineData(SdkLevel.Info, "warning", LogColor.Red, "<color=#FF0000>Vantor:W: hello</color>", EngineLogLevel.Warning)]
    [InlineData(SdkLevel.Error, "warning", null, null, null)]
    [InlineData(SdkLevel.Error, "error", null, "Vantor:E: hello", EngineLogLevel.Error)]
    public void ALineIsWrittenWithItsLetterColourAndSeverityOrDroppedBelowTheLevel(SdkLevel level, string call, string? colour, string? text, EngineLogLevel? severity)
    {
        // Registered for every row, although only the error rows write this line.
        Logs.Expect("Vantor:E: hello");
        var logger = new Logger();
        logger.SetLogLevel(level);
        switch (call)
        {
            case "info": logger.LogInfo("hello", colour); break;
            case "warning": logger.LogWarning("hello", colour); break;
            default: logger.LogError("hello", colour); break;
        }

        if (text is null)
        {
            Assert.Empty(Lines);
            return;
        }

        var line = Assert.Single(Lines);
        Assert.Equal(text, line.Text);
        Assert.Equal(severity, line.Level);
    }

    [Fact]
    public void EventsAreInfoLinesWithTheirPropertiesAsJsonAndNoTrailingColonWhenThereAreNone()
    {
        var logger = new Logger();
        logger.SetLogLevel(SdkLevel.Info);
        logger.LogEvent<object>("AppMetrica", "level_start", new Dictionary<string, object> { ["level"] = 3, ["name"] = "é" });
        logger.LogEvent("AppMetrica", "ping", new Hashtable());
        // A null argument gives the compiler nothing to infer from, so the type is spelled out.
        // Null properties give the same bare line as an empty table.
        logger.LogEvent<int>("AppMetrica", "none", null);
        // An empty message is still written, as the prefix alone.
        logger.LogInfo("", null);
        logger.SetLogLevel(SdkLevel.Warning);
        // Events count as info, so raising the level to Warning drops this one and only four lines
        // remain.
        logger.LogEvent("AppMetrica", "dropped", new Hashtable { ["a"] = 1 });

        Assert.Equal(
            new[] { "Vantor:I: AppMetrica: level_start: {\"level\":3,\"name\":\"\\u00e9\"}", "Vantor:I: AppMetrica: ping", "Vantor:I: AppMetrica: none", "Vantor:I: " },
            Lines.Select(l => l.Text));
    }

    [Fact]
    public void ALevelOutsideTheThreeIsAnArgumentErrorAndAColourBecomesUpperCaseHex()
    {
        var logger = new Logger();
        // The cast makes a value that the enum does not define. The logger throws for it instead
        // of treating it as one of the known levels.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => logger.Log((SdkLevel)7, "x", null));
        Assert.Equal("logLevel", ex.ParamName);
        // 128/255 becomes 80 in hex, and the alpha of 0.2 leaves no trace in the result.
        Assert.Equal("#FF8000", LogColor.ColorToHex(new Color(1f, 128f / 255f, 0f, 0.2f)));
    }

    /// <summary>
    /// Pairs of a value and its exact JSON. Integer keys become strings, a char becomes a
    /// one-letter string, and a slash stays as it is while the delete character (7f) is escaped.
    /// NaN and both infinities become null, since JSON has no form for them.
    /// </summary>
    public static TheoryData<object?, string> JsonValues => new()
    {
        { new Dictionary<string, object> { ["a"] = 1.5f }, "{\"a\":1.5}" },
        { "é", "\"\\u00e9\"" },
        { "a\"b\\c/\b\f\n\r\t\u0001\u007f", "\"a\\\"b\\\\c/\\b\\f\\n\\r\\t\\u0001\\u007f\"" },
        { new List<object?> { float.NaN, double.PositiveInfinity, float.NegativeInfinity, null, true }, "[null,null,null,null,true]" },
        { new object[] { (byte)1, -2L, 3UL, 0.1, 2.5m, 'x' }, "[1,-2,3,0.1,2.5,\"x\"]" },
        { new Dictionary<int, string> { [2] = "b" }, "{\"2\":\"b\"}" },
        { Guid.Empty, "\"00000000-0000-0000-0000-000000000000\"" },
        { "关卡", "\"\\u5173\\u5361\"" },
        { new Dictionary<string, object?> { ["i"] = int.MinValue, ["l"] = long.MaxValue, ["d"] = 1.0 / 3, ["u"] = (ushort)7, ["c"] = 'é' }, "{\"i\":-2147483648,\"l\":9223372036854775807,\"d\":0.3333333333333333,\"u\":7,\"c\":\"\\u00e9\"}" },
    };

    [Theory]
    [MemberData(nameof(JsonValues))]
    public void TheJsonWriterIsCompactEscapesOutsidePrintableAsciiAndWritesNullForNonNumbers(object? value, string json) =>
        Assert.Equal(json, JsonUtility.Serialize(value));

    [Fact]
    public void TheJsonReaderMakesDictionariesListsIntsAndFloats()
    {
        // Blanks around the document are accepted. The whole number comes back as an int and 2.5
        // as a float, not a double.
        var read = Assert.IsType<Dictionary<string, object?>>(JsonUtility.Deserialize(" {\"a\": [1, 2.5, \"\\u00e9\\n\", true, null], \"b\": {}} "));
        var list = Assert.IsType<List<object?>>(read["a"]);
        Assert.Equal(new object?[] { 1, 2.5f, "é\n", true, null }, list);
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(read["b"]));
        // Input that breaks off early gives null, not an exception or a half-filled dictionary.
        Assert.Null(JsonUtility.Deserialize("{\"a\": "));
    }
}
