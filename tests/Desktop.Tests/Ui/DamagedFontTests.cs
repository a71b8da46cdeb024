/*
 * Each case builds a temporary content folder with the real charset.txt and a damaged
 * GameSans.ttf, then runs GameFont.Load on it inside a hidden window. The fallback is recognised
 * by the texture id, which must be that of raylib's default font. The names in Damages are the
 * keys of the switch in Damaged, so a new case needs an entry in both.
 */
using System.Buffers.Binary;
using Fletchline.Desktop.Ui;
using Fletchline.Engine;
using Raylib_cs;

namespace Fletchline.Desktop.Tests.Ui;

/// <summary>
/// Damaged game fonts go through the real loader in a real window: each gives the default font and
/// one warning. Before the font was checked, random bytes crashed the process inside the native
/// loader, and so did a space whose advance had been garbled (its blank bitmap overran the atlas).
/// </summary>
public sealed class DamagedFontTests
{
    /// <summary>
    /// Shared by all cases, so Damaged must hand out copies: array ranges such as Shipped[..60]
    /// allocate a new array, and the patched case clones first.
    /// </summary>
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(RepoPaths.Content, "fonts", "GameSans.ttf"));

    public static TheoryData<string> Damages => new()
    {
        "random bytes",
        "empty",
        "cut to its header",
        "cut inside its table directory",
        "cut to 1000 bytes",
        "cut to half",
        "cut by its last byte",
        "a garbled advance width",
    };

    [UiDisplayTheory]
    [MemberData(nameof(Damages))]
    public void ADamagedFontGivesTheDefaultFontAndOneWarning(string damage)
    {
        // A new name per case keeps runs from meeting each other's files.
        var content = Path.Combine(Path.GetTempPath(), "fletchline-font-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "fonts"));
        File.Copy(Path.Combine(RepoPaths.Content, "fonts", "charset.txt"), Path.Combine(content, "fonts", "charset.txt"));
        File.WriteAllBytes(Path.Combine(content, "fonts", "GameSans.ttf"), Damaged(damage));

        // Opened before the window, so that lines logged during loading are captured, and still
        // open when they are checked below.
        using var log = new LogCapture();
        UiWindowTests.WithWindow(64, 64, () =>
        {
            try
            {
                var font = GameFont.Load(content, out bool ok);

                Assert.False(ok);
                Assert.Equal(Raylib.GetFontDefault().Texture.Id, font.Texture.Id);
            }
            finally
            {
                // Runs inside the finally, so a failed assertion does not leave the folder behind.
                Directory.Delete(content, recursive: true);
            }
        });

        // Single fails on zero lines as well as on two, so a silent fallback and a repeated
        // warning are both caught.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("GameSans.ttf", line.Text, StringComparison.Ordinal);
        Assert.Contains("the default font is used", line.Text, StringComparison.Ordinal);
    }

    private static byte[] Damaged(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var noise = new byte[Shipped.Length];
                // The fixed seed gives the same noise on each run, so a failure can be repeated.
                new Random(29).NextBytes(noise);
                return noise;
            case "empty":
                return [];
            case "cut to its header":
                return Shipped[..12];
            case "cut inside its table directory":
                // 12 header bytes plus 48 leave room for three 16-byte directory records.
                return Shipped[..60];
            case "cut to 1000 bytes":
                return Shipped[..1000];
            case "cut to half":
                return Shipped[..(Shipped.Length / 2)];
            case "cut by its last byte":
                return Shipped[..^1];
            case "a garbled advance width":
                // The high byte of glyph 1's advance: the space, 0x02xx units wide becomes 0xBExx.
                var font = (byte[])Shipped.Clone();
                // An hmtx entry is 4 bytes, advance then side bearing, so glyph 1 starts at byte 4
                // of the table, with the high byte first.
                font[TableOffset(font, "hmtx") + 4] = 0xBE;
                return font;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// Scans the 16-byte directory records that follow the 12-byte header and returns the table's
    /// offset from the start of the file, which is kept 8 bytes into its record.
    /// </summary>
    private static int TableOffset(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            var record = font.AsSpan(12 + (16 * i));
            if (record[..4].SequenceEqual(System.Text.Encoding.ASCII.GetBytes(tag)))
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            }
        }

        throw new InvalidDataException($"no '{tag}' table");
    }
}
