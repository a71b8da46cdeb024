/*
 * Walks a font's big-endian structures in the order a loader would, and reports the first thing
 * out of place. WhyUnusable builds a Font, whose constructor reads the table directory and sets
 * the table positions, counts and scale that later steps rely on; only then may CheckCodepoints
 * run. That method opens a CharacterMap for each Unicode map, gathers the glyph numbers the
 * characters reach, and checks each one's advance and outline, with CheckGlyph and CheckComposite
 * calling each other for nested parts. Any failed check throws BadFontException, which WhyUnusable
 * turns into the returned message.
 */
using System.Buffers.Binary;

namespace Fletchline.Desktop.Ui;

/// <summary>
/// Checks a TrueType font before the native font loader sees it. That loader trusts the file: it
/// follows every offset without a bound, recurses through composite glyphs without a depth limit
/// and stops the process on a character map or composite it does not know. So everything it will
/// read for the characters asked for must lie inside the file and make sense: the table directory,
/// the tables (head, hhea, maxp, hmtx, cmap, loca, glyf), every Unicode character map, and the
/// outline of every glyph those characters map to, composites through to their parts. A font the
/// check refuses is never passed on.
/// </summary>
internal static class FontCheck
{
    // The loader packs the glyphs' bitmaps into rows one load size high (plus a padding of 4) on an
    // atlas it sizes from their widths; with the 95 printable ASCII characters always asked for, the
    // atlas is at least 512 pixels wide. A glyph taller than a row, or wider than a quarter of that,
    // could be written past the atlas's end, so such a font is refused.
    private const int MaxGlyphWidthInSizes = 4;

    /// <summary>
    /// A glyph's scaled box may be at most as tall as the load size, which is the height of one
    /// atlas row.
    /// </summary>
    private const float MaxGlyphHeightOverSize = 1f;

    private const int MaxCompositeDepth = 16;

    /// <summary>Why the font cannot be handed to the loader, or null when it can.</summary>
    public static string? WhyUnusable(ReadOnlySpan<byte> font, IReadOnlyList<int> codepoints, int pixelSize)
    {
        // Only the checker's own exception becomes a reason; any other kind goes on to the caller.
        try
        {
            var f = new Font(font, pixelSize);
            f.CheckCodepoints(codepoints);
            return null;
        }
        catch (BadFontException ex)
        {
            return ex.Message;
        }
    }

    private sealed class BadFontException(string message) : Exception(message);

    /// <summary>
    /// A ref struct because it holds a span over the caller's bytes, so it cannot outlive the call
    /// or be stored on the heap.
    /// </summary>
    private ref struct Font
    {
        private readonly ReadOnlySpan<byte> _data;
        private readonly int _pixelSize;
        private Table _cmap;
        private Table _loca;
        private Table _glyf;
        private Table _hmtx;
        private int _numGlyphs;
        /// <summary>
        /// Count of full 4-byte entries (advance and bearing) in hmtx. Glyphs past it have only a
        /// 2-byte bearing and share the last advance.
        /// </summary>
        private int _longMetrics;
        private bool _longLoca;
        /// <summary>
        /// Pixels per font unit, used to compare advances and boxes with the size limits.
        /// </summary>
        private float _scale;

        public Font(ReadOnlySpan<byte> data, int pixelSize)
        {
            _data = data;
            _pixelSize = pixelSize;
            if (data.Length == 0)
            {
                throw new BadFontException("the file is empty");
            }

            uint version = U32(0);
            if (version == 0x74746366)
            {
                throw new BadFontException("it is a font collection (.ttc); only a single-face font can be loaded");
            }

            if (version == 0x4F54544F)
            {
                throw new BadFontException("its outlines are CFF, which the font check does not read; use a font with TrueType outlines");
            }

            if (version != 0x00010000 && version != 0x74727565)
            {
                throw new BadFontException($"it does not start like a TrueType font (0x{version:X8})");
            }

            ReadTables();
        }

        private void ReadTables()
        {
            int count = U16(4);
            // The header takes 12 bytes and each record 16. Checking the whole directory at once
            // lets the loop read records without running out halfway.
            Need(12, 16 * count, "the table directory");
            Table head = default, hhea = default, maxp = default;
            var seen = new HashSet<uint>();
            for (int i = 0; i < count; i++)
            {
                int record = 12 + (16 * i);
                uint tag = U32(record);
                uint offset = U32(record + 8);
                uint length = U32(record + 12);
                // Added as ulong because two uint values can wrap: 0xFFFFFFF0 + 0x20 would give
                // 0x10 and pass. Once this holds, both numbers fit in an int, which the casts
                // below need.
                if ((ulong)offset + length > (ulong)_data.Length)
                {
                    throw new BadFontException($"table '{TagName(tag)}' ({length} bytes at {offset}) runs past the end of the {_data.Length}-byte file");
                }

                // The loader takes the first table of a tag.
                if (!seen.Add(tag))
                {
                    // The range check comes first, so even a repeated record that points outside
                    // the file refuses the font.
                    continue;
                }

                var table = new Table((int)offset, (int)length);
                switch (TagName(tag))
                {
                    case "head":
                        head = table;
                        break;
                    case "hhea":
                        hhea = table;
                        break;
                    case "maxp":
                        maxp = table;
                        break;
                    case "hmtx":
                        _hmtx = table;
                        break;
                    case "cmap":
                        _cmap = table;
                        break;
                    case "loca":
                        _loca = table;
                        break;
                    case "glyf":
                        _glyf = table;
                        break;
                }
            }

            // The minimum lengths cover the fields read below: hhea is read up to byte 36 and maxp
            // up to byte 6. The sizes needed for hmtx and loca depend on the counts, so they are
            // checked after those are known.
            Require(head, "head", 54);
            Require(hhea, "hhea", 36);
            Require(maxp, "maxp", 6);
            Require(_cmap, "cmap", 4);
            Require(_hmtx, "hmtx", 0);
            Require(_loca, "loca", 0);
            Require(_glyf, "glyf", 0);

            int locaFormat = S16(head.Offset + 50);
            if (locaFormat is not (0 or 1))
            {
                throw new BadFontException($"head gives glyph offsets of format {locaFormat}");
            }

            _longLoca = locaFormat == 1;
            _numGlyphs = U16(maxp.Offset + 4);
            if (_numGlyphs == 0)
            {
                throw new BadFontException("maxp counts no glyphs");
            }

            int ascent = S16(hhea.Offset + 4);
            int descent = S16(hhea.Offset + 6);
            // This difference is the divisor of the scale, so it must be above zero.
            if (ascent - descent <= 0)
            {
                throw new BadFontException($"hhea gives no height (ascent {ascent}, descent {descent})");
            }

            // With ascent 1900, descent -500 and a load size of 48, the scale is 48 / 2400 = 0.02
            // pixels per unit.
            _scale = (float)_pixelSize / (ascent - descent);
            _longMetrics = U16(hhea.Offset + 34);
            // At least one full entry must exist, since CheckAdvance falls back to entry
            // _longMetrics - 1.
            if (_longMetrics == 0 || _longMetrics > _numGlyphs)
            {
                throw new BadFontException($"hhea counts {_longMetrics} horizontal metrics for {_numGlyphs} glyphs");
            }

            // For 100 glyphs with 90 full metrics this asks for 4 * 90 + 2 * 10 = 380 bytes.
            if (_hmtx.Length < (4 * _longMetrics) + (2 * (_numGlyphs - _longMetrics)))
            {
                throw new BadFontException($"hmtx is too short for {_numGlyphs} glyphs");
            }

            // loca has one entry more than there are glyphs, because a glyph ends where the next
            // one starts; GlyphOffset(glyph + 1) relies on it for the last glyph.
            if (_loca.Length < (_numGlyphs + 1) * (_longLoca ? 4 : 2))
            {
                throw new BadFontException($"loca is too short for {_numGlyphs} glyphs");
            }
        }

        /// <summary>Every Unicode character map must answer every code point inside itself, with a glyph whose outline is sound.</summary>
        public void CheckCodepoints(IReadOnlyList<int> codepoints)
        {
            int subtables = U16(_cmap.Offset + 2);
            if (4 + (8 * subtables) > _cmap.Length)
            {
                throw new BadFontException($"cmap lists {subtables} character maps it has no room for");
            }

            // Glyph 0 is the one shown for characters a font lacks, so it is checked whatever the
            // maps say. That is also why a map may add nothing for a missing character.
            var glyphs = new HashSet<int> { 0 };
            bool anyUnicode = false;
            for (int i = 0; i < subtables; i++)
            {
                int record = _cmap.Offset + 4 + (8 * i);
                int platform = U16(record);
                int encoding = U16(record + 2);
                // Platform 0 is Unicode; platform 3 (Windows) is Unicode with encoding 1 (16-bit)
                // or 10 (full range). Maps of other kinds are skipped unread.
                if (platform != 0 && !(platform == 3 && encoding is 1 or 10))
                {
                    continue;
                }

                anyUnicode = true;
                uint offset = U32(record + 4);
                // The offset counts from the start of cmap. The long sum cannot wrap, and passing
                // makes the cast to int below valid.
                if (offset + 4L > _cmap.Length)
                {
                    throw new BadFontException($"character map {i} lies outside cmap");
                }

                // The constructor checks the map's structure first; the lookups in the loop depend
                // on that.
                var map = new CharacterMap(this, _cmap.Offset + (int)offset);
                foreach (int cp in codepoints)
                {
                    map.Glyphs(cp, glyphs);
                }
            }

            if (!anyUnicode)
            {
                throw new BadFontException("it has no Unicode character map");
            }

            var done = new HashSet<int>();
            foreach (int g in glyphs)
            {
                CheckAdvance(g);
                // The done set is shared by all the glyphs, so common parts are walked once, while
                // each glyph starts with an empty path of its own.
                CheckGlyph(g, done, new Stack<int>(), shown: true);
            }
        }

        // A space is drawn as a blank bitmap as wide as its advance.
        private readonly void CheckAdvance(int glyph)
        {
            if (glyph >= _numGlyphs)
            {
                throw new BadFontException($"a character maps to glyph {glyph}, but the font has {_numGlyphs}");
            }

            // Glyphs beyond the full metrics take the last advance: with 90 full entries, glyph 95
            // reads entry 89.
            int advance = U16(_hmtx.Offset + (4 * Math.Min(glyph, _longMetrics - 1)));
            // At a scale of 0.02 and a size of 48 the limit is 192 pixels, or 9600 units.
            if (advance * _scale > MaxGlyphWidthInSizes * _pixelSize)
            {
                throw new BadFontException($"glyph {glyph} advances {advance} units, far wider than a character");
            }
        }

        /// <summary>
        /// Checks one glyph and, through CheckComposite, its parts. The path holds the composites
        /// now being walked, done the glyphs already visited, and shown tells a glyph drawn for a
        /// character from a part.
        /// </summary>
        private readonly void CheckGlyph(int glyph, HashSet<int> done, Stack<int> path, bool shown)
        {
            if (glyph >= _numGlyphs)
            {
                throw new BadFontException($"a character maps to glyph {glyph}, but the font has {_numGlyphs}");
            }

            // Must come before the done test: a glyph enters done before its parts are walked, so
            // a loop would otherwise look like a finished part and be skipped.
            if (path.Contains(glyph))
            {
                throw new BadFontException($"glyph {glyph} is made of itself");
            }

            // A glyph may have up to 16 composites above it; a seventeenth is refused, which
            // bounds the recursion.
            if (path.Count > MaxCompositeDepth)
            {
                throw new BadFontException($"glyph {glyph} nests composites deeper than {MaxCompositeDepth}");
            }

            // A part seen before is skipped, but a shown glyph is walked again, because an earlier
            // visit as a part left out the size limit.
            if (!done.Add(glyph) && !shown)
            {
                return;
            }

            long start = GlyphOffset(glyph);
            long end = GlyphOffset(glyph + 1);
            if (start > end || end > _glyf.Length)
            {
                throw new BadFontException($"glyph {glyph} lies outside glyf ({start} to {end} of {_glyf.Length} bytes)");
            }

            // Equal offsets mean a glyph without an outline, such as a space; its advance has been
            // checked separately.
            if (start == end)
            {
                return;
            }

            int g = _glyf.Offset + (int)start;
            int gEnd = _glyf.Offset + (int)end;
            // The header is five 16-bit values: the contour count and the four sides of the box.
            if (gEnd - g < 10)
            {
                throw new BadFontException($"glyph {glyph} is shorter than its header");
            }

            int contours = S16(g);
            int xMin = S16(g + 2), yMin = S16(g + 4), xMax = S16(g + 6), yMax = S16(g + 8);
            if (xMin > xMax || yMin > yMax)
            {
                throw new BadFontException($"glyph {glyph} has a broken bounding box ({xMin}, {yMin}) to ({xMax}, {yMax})");
            }

            // Only the glyph drawn has a bitmap; the parts of a composite are drawn into it.
            if (shown && ((xMax - xMin) * _scale > MaxGlyphWidthInSizes * _pixelSize || (yMax - yMin) * _scale > MaxGlyphHeightOverSize * _pixelSize))
            {
                throw new BadFontException($"glyph {glyph} is too big for the font's height (({xMin}, {yMin}) to ({xMax}, {yMax}))");
            }

            // A positive count means a simple outline and a negative one a composite; zero leaves
            // nothing more to read.
            if (contours > 0)
            {
                CheckSimple(glyph, g, gEnd, contours);
            }
            else if (contours < 0)
            {
                // The glyph is on the path only while its parts are walked, so the same part may
                // appear twice side by side without counting as a loop.
                path.Push(glyph);
                CheckComposite(glyph, g, gEnd, done, path);
                path.Pop();
            }

        }

        /// <summary>
        /// Adds up the bytes a simple outline needs and compares them with the glyph's end, without
        /// decoding any coordinate.
        /// </summary>
        private readonly void CheckSimple(int glyph, int g, int end, int contours)
        {
            int endPoints = g + 10;
            // Two bytes for each contour's end point, and two more for the instruction length that
            // follows them.
            InGlyph(glyph, endPoints, 2 * contours + 2, end);
            int last = -1;
            for (int c = 0; c < contours; c++)
            {
                int e = U16(endPoints + (2 * c));
                // Starting from -1 lets the first contour end at point 0; after that each end must
                // be higher than the one before.
                if (e <= last)
                {
                    throw new BadFontException($"glyph {glyph}: its contours' end points do not rise");
                }

                last = e;
            }

            // End points are indexes, so ends of 3 and 7 mean 8 points.
            int points = last + 1;
            int instructions = U16(endPoints + (2 * contours));
            int p = endPoints + (2 * contours) + 2 + instructions;
            InGlyph(glyph, p, 0, end);

            // Flags, each maybe repeated, then the x and y coordinates they describe.
            int xBytes = 0, yBytes = 0, repeat = 0, flags = 0;
            // A flag with bit 8 set is followed by a repeat count. For 8 points, the bytes 0x09
            // and 7 cover them all: two flag bytes, then 2 bytes of x and 2 of y for each point,
            // 32 in total.
            for (int i = 0; i < points; i++)
            {
                if (repeat == 0)
                {
                    InGlyph(glyph, p, 1, end);
                    flags = _data[p++];
                    if ((flags & 8) != 0)
                    {
                        InGlyph(glyph, p, 1, end);
                        repeat = _data[p++];
                    }
                }
                else
                {
                    repeat--;
                }

                // Bit 2 means a one-byte x; without it, bit 16 means x is unchanged and takes no
                // bytes, and otherwise x takes two. Bits 4 and 32 do the same for y.
                xBytes += (flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2;
                yBytes += (flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2;
            }

            InGlyph(glyph, p, xBytes + yBytes, end);
        }

        /// <summary>
        /// Walks the part records of a composite. Each turn moves p on by at least 6 bytes and is
        /// checked against the glyph's end, so a "more parts" flag that never clears still stops.
        /// </summary>
        private readonly void CheckComposite(int glyph, int g, int end, HashSet<int> done, Stack<int> path)
        {
            int p = g + 10;
            int flags;
            do
            {
                InGlyph(glyph, p, 4, end);
                flags = U16(p);
                int part = U16(p + 2);
                p += 4;
                if ((flags & 2) == 0)
                {
                    throw new BadFontException($"glyph {glyph} places a part by matching points, which the loader cannot do");
                }

                // Bit 1 gives two 16-bit offsets instead of two bytes. A scale follows: 2 bytes
                // for one factor, 4 for two, 8 for a full matrix. Flags of 0x2B thus make a record
                // of 4 + 4 + 2 = 10 bytes with another after it.
                p += (flags & 1) != 0 ? 4 : 2;
                p += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
                InGlyph(glyph, p, 0, end);
                CheckGlyph(part, done, path, shown: false);
            }
            while ((flags & 0x20) != 0);
        }

        /// <summary>
        /// The short format stores half the offset, so the value is doubled: an entry of 150 means
        /// byte 300 of glyf.
        /// </summary>
        private readonly long GlyphOffset(int glyph) =>
            _longLoca ? U32(_loca.Offset + (4 * glyph)) : 2L * U16(_loca.Offset + (2 * glyph));

        private static void InGlyph(int glyph, int at, int length, int end)
        {
            if (at + (long)length > end)
            {
                throw new BadFontException($"glyph {glyph}'s outline runs past its end");
            }
        }

        /// <summary>
        /// Bounds a read by the whole file. The length is a long, so the sum cannot overflow;
        /// tighter limits, such as the end of a glyph or of cmap, are checked by InGlyph and
        /// Inside.
        /// </summary>
        private readonly void Need(int at, long length, string what)
        {
            if (at < 0 || at + length > _data.Length)
            {
                throw new BadFontException($"{what} runs past the end of the {_data.Length}-byte file");
            }
        }

        private static void Require(Table t, string tag, int minimum)
        {
            if (!t.Present)
            {
                throw new BadFontException($"it has no '{tag}' table");
            }

            if (t.Length < minimum)
            {
                throw new BadFontException($"its '{tag}' table is too short ({t.Length} bytes)");
            }
        }

        /// <summary>
        /// Takes the highest byte first, as the tag stands in the file: 0x68656164 gives "head".
        /// </summary>
        private static string TagName(uint tag) =>
            new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);

        public readonly int U8(int at)
        {
            Need(at, 1, "a field");
            return _data[at];
        }

        public readonly int U16(int at)
        {
            Need(at, 2, "a field");
            return BinaryPrimitives.ReadUInt16BigEndian(_data[at..]);
        }

        public readonly int S16(int at)
        {
            Need(at, 2, "a field");
            return BinaryPrimitives.ReadInt16BigEndian(_data[at..]);
        }

        /// <summary>
        /// Stays unsigned, so offsets and counts above int.MaxValue reach the callers' range checks
        /// as large numbers, not negative ones.
        /// </summary>
        public readonly uint U32(int at)
        {
            Need(at, 4, "a field");
            return BinaryPrimitives.ReadUInt32BigEndian(_data[at..]);
        }

        /// <summary>
        /// A position in the file, not a length within cmap.
        /// </summary>
        public readonly int CmapEnd => _cmap.Offset + _cmap.Length;
    }

    private readonly record struct Table(int Offset, int Length)
    {
        /// <summary>
        /// A table never found keeps the default 0 and 0, which is how Require tells it from an
        /// empty one.
        /// </summary>
        public bool Present => Offset > 0 || Length > 0;
    }

    /// <summary>One character map, read by its format's rules; every read must stay inside cmap.</summary>
    private readonly ref struct CharacterMap
    {
        /// <summary>
        /// A copy of the Font, made once ReadTables has filled it in; the span inside still views
        /// the same bytes.
        /// </summary>
        private readonly Font _font;
        private readonly int _at;
        private readonly int _format;

        public CharacterMap(Font font, int at)
        {
            _font = font;
            _at = at;
            _format = font.U16(at);
            switch (_format)
            {
                case 0:
                    // A 6-byte header, then one glyph byte for each of 256 codes.
                    Inside(at, 6 + 256);
                    break;
                case 4:
                    CheckFormat4();
                    break;
                case 6:
                    // A 10-byte header, then a 2-byte glyph for each code, counted by the field at
                    // byte 8.
                    Inside(at, 10 + (2 * font.U16(at + 8)));
                    break;
                case 12:
                case 13:
                    CheckGroups();
                    break;
                default:
                    throw new BadFontException($"a Unicode character map has format {_format}, which the loader does not read");
            }
        }

        /// <summary>Adds the glyph (or glyphs, where readings of the format differ) that the code point maps to.</summary>
        public void Glyphs(int cp, HashSet<int> into)
        {
            var f = _font;
            switch (_format)
            {
                case 0:
                    if (cp < 256)
                    {
                        into.Add(f.U8(_at + 6 + cp));
                    }

                    break;
                case 4:
                    Format4(cp, into);
                    break;
                case 6:
                    int first = f.U16(_at + 6), count = f.U16(_at + 8);
                    if (cp >= first && cp < first + count)
                    {
                        into.Add(f.U16(_at + 10 + (2 * (cp - first))));
                    }

                    break;
                default:
                    uint groups = f.U32(_at + 12);
                    // CheckGroups has made sure the groups rise without overlapping, so the first
                    // match is the only one.
                    for (int i = 0; i < groups; i++)
                    {
                        int g = _at + 16 + (12 * i);
                        uint startChar = f.U32(g), endChar = f.U32(g + 4), startGlyph = f.U32(g + 8);
                        if (cp >= startChar && cp <= endChar)
                        {
                            // Format 12 numbers glyphs in step with the characters: in a group
                            // from 65 with start glyph 36, character 67 gives 38. Format 13 gives
                            // the whole group one glyph.
                            long glyph = _format == 12 ? startGlyph + (cp - startChar) : startGlyph;
                            // Clamped so that a huge number cannot turn negative in the cast; it
                            // then fails the glyph count check in CheckAdvance.
                            into.Add((int)Math.Min(glyph, int.MaxValue));
                            break;
                        }
                    }

                    break;
            }
        }

        // The segment search fields must be the ones the format defines, and the segments sorted,
        // so that a binary search reads only the segment arrays and lands on the segment a plain scan finds.
        private void CheckFormat4()
        {
            var f = _font;
            int segX2 = f.U16(_at + 6);
            int seg = segX2 / 2;
            if (seg == 0 || segX2 % 2 != 0)
            {
                throw new BadFontException($"a character map of format 4 has {segX2} as twice its segment count");
            }

            // Finds the power of two at or below the segment count. For 39 segments log ends at 5,
            // so the search range must be 64 and the remaining field 78 - 64 = 14.
            int log = 0;
            while ((2 << log) <= seg)
            {
                log++;
            }

            int searchRange = 2 << log;
            if (f.U16(_at + 8) != searchRange || f.U16(_at + 10) != log || f.U16(_at + 12) != segX2 - searchRange)
            {
                throw new BadFontException("a character map of format 4 has search fields that do not match its segment count");
            }

            // 14 bytes of header, 2 of padding after the end codes, and four arrays of 2 bytes for
            // each segment.
            Inside(_at, 16 + (8 * seg));
            int previous = -1;
            for (int i = 0; i < seg; i++)
            {
                int endCode = f.U16(_at + 14 + (2 * i));
                if (endCode <= previous)
                {
                    throw new BadFontException("a character map of format 4 has segments out of order");
                }

                previous = endCode;
            }

            // With the last segment ending at 0xFFFF, a search for any 16-bit character finds a
            // segment to stop at.
            if (previous != 0xFFFF)
            {
                throw new BadFontException("a character map of format 4 does not end at U+FFFF");
            }
        }

        private void Format4(int cp, HashSet<int> into)
        {
            // This format holds 16-bit codes only, so higher characters are simply not in it.
            if (cp > 0xFFFF)
            {
                return;
            }

            var f = _font;
            int seg = f.U16(_at + 6) / 2;
            // With 2 segments and the map at 0, the arrays start at 14, 20, 24 and 28.
            int ends = _at + 14, starts = ends + (2 * seg) + 2, deltas = starts + (2 * seg), ranges = deltas + (2 * seg);
            for (int i = 0; i < seg; i++)
            {
                if (f.U16(ends + (2 * i)) < cp)
                {
                    continue;
                }

                int start = f.U16(starts + (2 * i));
                // The first segment ending at or after the character starts beyond it, so the
                // character falls in a gap and has no glyph.
                if (cp < start)
                {
                    return;
                }

                int delta = f.U16(deltas + (2 * i));
                int range = f.U16(ranges + (2 * i));
                if (range == 0)
                {
                    // The sum is taken modulo 65536, which lets an unsigned delta act as a
                    // negative one: 65 + 65500 wraps to 29.
                    into.Add((cp + delta) & 0xFFFF);
                    return;
                }

                // The range is a byte distance from its own place in the array, so that place is
                // part of the sum. The target may lie past the four arrays and needs its own
                // bounds check.
                int at = ranges + (2 * i) + range + (2 * (cp - start));
                Inside(at, 2);
                int raw = f.U16(at);

                // Readers differ on whether the delta applies here; both readings must be sound.
                into.Add(raw);
                // A raw 0 means the character has no glyph, so no delta is added to it.
                if (raw != 0)
                {
                    into.Add((raw + delta) & 0xFFFF);
                }

                return;
            }
        }

        private void CheckGroups()
        {
            var f = _font;
            uint groups = f.U32(_at + 12);
            // Dividing the room left avoids multiplying a count that may be huge; it also keeps
            // the cast and the product on the next check within an int.
            if (groups > (f.CmapEnd - _at) / 12)
            {
                throw new BadFontException($"a character map of format {_format} lists {groups} groups it has no room for");
            }

            Inside(_at, 16 + (12 * (int)groups));
            // A long, so that -1 lets the first group start at 0 and any uint end can be held.
            long previousEnd = -1;
            for (int i = 0; i < groups; i++)
            {
                int g = _at + 16 + (12 * i);
                uint startChar = f.U32(g), endChar = f.U32(g + 4);
                if (startChar > endChar || startChar <= previousEnd)
                {
                    throw new BadFontException($"a character map of format {_format} has groups out of order");
                }

                previousEnd = endChar;
            }
        }

        private void Inside(int at, long length)
        {
            // Tighter than the file bound in Need: a map must not read into the table that follows
            // cmap.
            if (at + length > _font.CmapEnd)
            {
                throw new BadFontException($"a character map of format {_format} runs past the end of cmap");
            }
        }
    }
}
