/*
 * Each test assembles a tiny font in memory and passes it to TrueTypeCmap.ReadCodePoints. Format4
 * and Format12 write the subtables, BuildFont wraps them in a cmap table and a one-entry table
 * directory, and the U16 and U32 helpers append big-endian values. Fields the reader does not look
 * at, such as checksums and search hints, are left at zero.
 */
namespace Fletchline.Desktop.Tests.Text;

// Hand-built fonts holding only a 'cmap' table, so each subtable format is checked against known
// mappings rather than against whatever the shipped font happens to contain.
public class TrueTypeCmapTests
{
    [Fact]
    public void Format4ReadsDeltaAndRangeOffsetSegments()
    {
        byte[] font = BuildFont([(3, 1, Format4())]);

        var points = TrueTypeCmap.ReadCodePoints(font);

        // 0x4E01 maps to glyph 0 (.notdef) and 0xFFFF is the required end marker: neither counts.
        Assert.Equal(new[] { 0x41, 0x42, 0x43, 0x4E00, 0x4E02 }, points.Order());
    }

    [Fact]
    public void FullRepertoireFormat12IsPreferredOverBmpFormat4()
    {
        // The format 4 table is listed first, so the other can win only by its rank and not by its
        // position. The two cover different characters, so a merged result would fail as well.
        byte[] font = BuildFont([(3, 1, Format4()), (3, 10, Format12())]);

        var points = TrueTypeCmap.ReadCodePoints(font);

        Assert.Equal(new[] { 0x1F600, 0x1F601, 0x1F602 }, points.Order());
    }

    [Theory]
    [InlineData(0x74746366u)] // "ttcf": Raylib cannot open collections
    [InlineData(0x12345678u)]
    public void RejectsCollectionsAndNonFonts(uint version)
    {
        byte[] font = BuildFont([(3, 1, Format4())]);
        // Only the version word is overwritten; the rest stays a valid font, so the exception must
        // come from the version check.
        font[0] = (byte)(version >> 24);
        font[1] = (byte)(version >> 16);
        font[2] = (byte)(version >> 8);
        font[3] = (byte)version;

        Assert.Throws<InvalidDataException>(() => TrueTypeCmap.ReadCodePoints(font));
    }

    private static byte[] Format4()
    {
        // Segments: A..C by delta (wrapping past 0xFFFF), U+4E00..U+4E02 through glyphIdArray,
        // and the 0xFFFF terminator.
        ushort[] ends = [0x43, 0x4E02, 0xFFFF];
        ushort[] starts = [0x41, 0x4E00, 0xFFFF];
        // 0x41 + 0xFFC0 wraps to glyph 1, so A..C get glyphs 1 to 3. The terminator's 0xFFFF + 1
        // wraps to glyph 0.
        ushort[] deltas = [0xFFC0, 0, 1];
        ushort[] rangeOffsets = [0, 4, 0]; // from its own slot to glyphIdArray[0]: 2 * (segCount - 1)
        // Read for U+4E00, U+4E01 and U+4E02 in turn; the zero in the middle makes a hole inside a
        // segment.
        ushort[] glyphIds = [5, 0, 7];
        var w = new List<byte>();
        int segCount = ends.Length;
        U16(w, 4);
        U16(w, 0); // length, patched below
        U16(w, 0);
        U16(w, segCount * 2);
        U16(w, 0);
        U16(w, 0);
        U16(w, 0);
        foreach (ushort v in ends)
        {
            U16(w, v);
        }

        // The reserved padding word between the end codes and the start codes; without it the
        // arrays after it would be read two bytes off.
        U16(w, 0);
        foreach (ushort v in starts)
        {
            U16(w, v);
        }

        foreach (ushort v in deltas)
        {
            U16(w, v);
        }

        foreach (ushort v in rangeOffsets)
        {
            U16(w, v);
        }

        foreach (ushort v in glyphIds)
        {
            U16(w, v);
        }

        // The length is known only once all arrays are written; its two bytes sit right after the
        // format word.
        w[2] = (byte)(w.Count >> 8);
        w[3] = (byte)w.Count;
        return [.. w];
    }

    private static byte[] Format12()
    {
        var w = new List<byte>();
        U16(w, 12);
        U16(w, 0);
        U32(w, 16 + (2 * 12));
        U32(w, 0);
        U32(w, 2);
        // Three emoji mapped to glyphs 10, 11 and 12.
        U32(w, 0x1F600); U32(w, 0x1F602); U32(w, 10);
        U32(w, 0x20); U32(w, 0x20); U32(w, 0); // maps to .notdef
        return [.. w];
    }

    private static byte[] BuildFont((int Platform, int Encoding, byte[] Table)[] subtables)
    {
        var cmap = new List<byte>();
        U16(cmap, 0);
        U16(cmap, subtables.Length);
        // Subtables start after the 4-byte cmap header and the 8-byte records: with two of them,
        // the first is at 20.
        int offset = 4 + (8 * subtables.Length);
        foreach (var (platform, encoding, table) in subtables)
        {
            U16(cmap, platform);
            U16(cmap, encoding);
            U32(cmap, (uint)offset);
            offset += table.Length;
        }

        foreach (var s in subtables)
        {
            cmap.AddRange(s.Table);
        }

        var font = new List<byte>();
        U32(font, 0x00010000);
        U16(font, 1);
        U16(font, 16);
        U16(font, 0);
        U16(font, 0);
        font.AddRange("cmap"u8.ToArray());
        U32(font, 0);
        // The cmap follows the 12-byte header and the single 16-byte record, at byte 28.
        U32(font, 12 + 16);
        U32(font, (uint)cmap.Count);
        font.AddRange(cmap);
        return [.. font];
    }

    private static void U16(List<byte> w, int v)
    {
        w.Add((byte)(v >> 8));
        w.Add((byte)v);
    }

    private static void U32(List<byte> w, uint v)
    {
        w.Add((byte)(v >> 24));
        w.Add((byte)(v >> 16));
        w.Add((byte)(v >> 8));
        w.Add((byte)v);
    }
}
