/*
 * Walks the font bytes from the outside in: the version word, the table directory, the cmap's list
 * of subtables, then the one subtable that ranks best. That subtable's format selects the reader
 * that fills the result set, and the other subtables are not merged in. All positions are offsets
 * from the start of the file, and numbers are big-endian. Malformed structure that is recognised
 * gives InvalidDataException, while a read past the end of the data throws from the span itself.
 */
using System.Buffers.Binary;

namespace Fletchline.Desktop.Tests.Text;

/// <summary>
/// Reads which Unicode code points a single-face TrueType/OpenType font maps to a real glyph,
/// from its 'cmap' table (subtable formats 4 and 12). Written for the glyph-coverage checks:
/// no rendering, no native code, so it runs without a display.
/// </summary>
internal static class TrueTypeCmap
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint OpenTypeCff = 0x4F54544F;   // "OTTO"
    private const uint TrueTypeApple = 0x74727565; // "true"
    private const uint Collection = 0x74746366;    // "ttcf"

    /// <summary>Code points whose glyph id is not 0 (.notdef) in the font's preferred Unicode subtable.</summary>
    public static HashSet<int> ReadCodePoints(ReadOnlySpan<byte> font)
    {
        uint version = U32(font, 0);
        if (version == Collection)
        {
            throw new InvalidDataException("font is a .ttc collection; only single-face fonts can be loaded");
        }

        if (version != TrueTypeVersion && version != OpenTypeCff && version != TrueTypeApple)
        {
            throw new InvalidDataException($"not a TrueType/OpenType font (version 0x{version:X8})");
        }

        int cmap = FindTable(font, "cmap");
        int subtable = PickUnicodeSubtable(font, cmap);
        int format = U16(font, subtable);
        var result = new HashSet<int>();
        switch (format)
        {
            case 4:
                ReadFormat4(font, subtable, result);
                break;
            case 12:
                ReadFormat12(font, subtable, result);
                break;
            default:
                throw new InvalidDataException($"cmap subtable format {format} is not supported");
        }

        return result;
    }

    /// <summary>
    /// Returns the table's offset from the start of the file. The directory follows a 12-byte
    /// header, with 16 bytes per record: tag, checksum, offset, length. Record 2, for instance,
    /// starts at byte 44 and its offset field is at byte 52.
    /// </summary>
    private static int FindTable(ReadOnlySpan<byte> font, string tag)
    {
        int numTables = U16(font, 4);
        for (int i = 0; i < numTables; i++)
        {
            int record = 12 + (16 * i);
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2] && font[record + 3] == tag[3])
            {
                return checked((int)U32(font, record + 8));
            }
        }

        throw new InvalidDataException($"font has no '{tag}' table");
    }

    // Prefer a full-repertoire subtable over a BMP-only one, Windows/Unicode platforms only,
    // and only formats this reader understands.
    private static int PickUnicodeSubtable(ReadOnlySpan<byte> font, int cmap)
    {
        int count = U16(font, cmap + 2);
        int best = -1;
        int bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + (8 * i);
            int platform = U16(font, record);
            int encoding = U16(font, record + 2);
            // Subtable offsets are stored relative to the cmap table, so its position is added to
            // make them absolute.
            int offset = cmap + checked((int)U32(font, record + 4));
            int format = U16(font, offset);
            if (format != 4 && format != 12)
            {
                continue;
            }

            // A lower rank wins. The pairs (3, 10), (0, 4) and (0, 6) can reach beyond U+FFFF, (3,
            // 1) is the Windows BMP table, and other platform 0 encodings come last. The remaining
            // pairs keep int.MaxValue, which can never be below bestRank, so they are not chosen
            // even when they stand alone.
            int rank = (platform, encoding) switch
            {
                (3, 10) => 0,
                (0, 6) or (0, 4) => 1,
                (3, 1) => 2,
                (0, _) => 3,
                _ => int.MaxValue,
            };
            // Strictly less, so the earlier record wins when two have the same rank.
            if (rank < bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("font has no Unicode cmap subtable of format 4 or 12");
        }

        return best;
    }

    /// <summary>
    /// Segments lie in four parallel arrays of 16-bit values: end codes, start codes, deltas and
    /// range offsets. The header stores twice the segment count, hence the division by 2. With 3
    /// segments the end codes start at byte 14 of the subtable, the start codes at 22, the deltas
    /// at 28 and the range offsets at 34.
    /// </summary>
    private static void ReadFormat4(ReadOnlySpan<byte> font, int table, HashSet<int> result)
    {
        int segCount = U16(font, table + 6) / 2;
        int endCodes = table + 14;
        int startCodes = endCodes + (2 * segCount) + 2; // skips reservedPad
        int idDeltas = startCodes + (2 * segCount);
        int idRangeOffsets = idDeltas + (2 * segCount);
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(font, endCodes + (2 * s));
            int start = U16(font, startCodes + (2 * s));
            int delta = U16(font, idDeltas + (2 * s));
            int rangeOffsetAt = idRangeOffsets + (2 * s);
            int rangeOffset = U16(font, rangeOffsetAt);
            // Stops short of 0xFFFF, which the closing segment uses as an end marker and not as a
            // character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The delta is added modulo 65536, so reading it unsigned still gives negative
                    // shifts: 0x41 + 0xFFC0 = 0x10001, which is glyph 1.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset is relative to where it is stored, into glyphIdArray.
                    glyph = U16(font, rangeOffsetAt + rangeOffset + (2 * (c - start)));
                    // A zero in the array already means .notdef; adding the delta would turn a
                    // missing character into a present one.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    result.Add(c);
                }
            }
        }
    }

    /// <summary>
    /// After a 16-byte header come groups of 12 bytes: first code, last code and the glyph of the
    /// first code, with glyphs rising by one along the group. Only a code whose computed glyph is 0
    /// is left out, so a group starting at glyph 0 loses just its first code.
    /// </summary>
    private static void ReadFormat12(ReadOnlySpan<byte> font, int table, HashSet<int> result)
    {
        long groups = U32(font, table + 12);
        for (long g = 0; g < groups; g++)
        {
            int group = checked(table + 16 + (int)(12 * g));
            long start = U32(font, group);
            // Capping at the last Unicode code point bounds the loop for a garbled end value and
            // keeps the cast to int below in range.
            long end = Math.Min(U32(font, group + 4), 0x10FFFF);
            long startGlyph = U32(font, group + 8);
            for (long c = start; c <= end; c++)
            {
                if (startGlyph + (c - start) != 0)
                {
                    result.Add((int)c);
                }
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
