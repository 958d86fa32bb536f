/*
 * Parses a font file's bytes once, in the constructor, into line metrics, a table of advances per
 * glyph and a sorted array of character map segments. The constructor walks the table directory
 * first, then reads each needed table through a slice of the data, so a read past a table's end
 * throws and surfaces as InvalidDataException. Afterwards GetGlyphIndex turns a code point into a
 * glyph by binary search over the segments and remembers the answer, and GetAdvanceUnits turns
 * that glyph into a width. Values stay in font units; TrueTypeMeasurer scales them by font size
 * over UnitsPerEm.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The metrics part of a TrueType/OpenType font file: character map (formats 4 and 12), horizontal
/// metrics, line metrics and strikeout position. Outlines are not read; drawing is the backend's job,
/// which loads the same file, so both sides agree on every advance.
/// </summary>
public sealed class TrueTypeFont
{
    private readonly ushort[] advances;          // per glyph, font units
    private readonly CmapSegment[] segments;     // sorted by start, non-overlapping
    /// <summary>
    /// Filled on demand by GetGlyphIndex, with misses stored as 0 too. Lookups therefore write to a
    /// plain Dictionary, so calls from several threads need a lock around them.
    /// </summary>
    private readonly Dictionary<int, int> glyphCache = new();

    public int UnitsPerEm { get; }
    public int Ascender { get; }         // font units above the baseline (positive)
    public int Descender { get; }        // font units below the baseline (positive)
    public int LineGap { get; }
    public int StrikeoutPosition { get; }
    public int StrikeoutSize { get; }
    public int GlyphCount { get; }
    /// <summary>Path the font was loaded from, when it came from a file.</summary>
    public string? SourcePath { get; private init; }

    /// <summary>
    /// A range of code points, both ends included, whose other fields depend on Kind. For kind 0,
    /// StartGlyph is the glyph of Start and DeltaOrOffset is only a flag: 1 (format 4) wraps glyph
    /// numbers to 16 bits, 0 (format 12) does not. For kind 1, StartGlyph holds the signed delta
    /// and DeltaOrOffset the index in glyphIdArray that belongs to Start.
    /// </summary>
    private readonly struct CmapSegment(uint start, uint end, int startGlyph, int kind, int deltaOrOffset)
    {
        public readonly uint Start = start, End = end;
        public readonly int StartGlyph = startGlyph; // format 12: glyph of Start
        public readonly int Kind = kind;             // 0: sequential (format 12 / format 4 with delta), 1: format 4 range offset
        public readonly int DeltaOrOffset = deltaOrOffset;
    }

    // Format 4 segments with an idRangeOffset index into this array.
    private readonly ushort[] glyphIdArray = [];

    /// <summary>
    /// Read failures come out as an IOException naming the path; bad content comes out of the
    /// constructor as InvalidDataException, without the path.
    /// </summary>
    public static TrueTypeFont Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Font file {path} could not be read: {e.Message}", e);
        }
        return new TrueTypeFont(data) { SourcePath = path };
    }

    public TrueTypeFont(ReadOnlySpan<byte> data)
    {
        try
        {
            var fontOffset = 0;
            if (data.Length >= 12 && Tag(data, 0) == "ttcf")
            {
                fontOffset = checked((int)U32(data, 12)); // first font of a collection
            }

            var version = U32(data, fontOffset);
            if (version != 0x00010000 && version != 0x74727565 /* true */ && version != 0x4F54544F /* OTTO */)
            {
                throw new InvalidDataException("not a TrueType or OpenType font");
            }

            int numTables = U16(data, fontOffset + 4);
            var tables = new Dictionary<string, (int Offset, int Length)>();
            for (var i = 0; i < numTables; i++)
            {
                // The directory starts 12 bytes after the font's offset with 16 bytes per record,
                // so record 2 of a plain file is at 44. The table offsets inside count from the
                // start of the data, not from fontOffset, which matters for collections.
                var rec = fontOffset + 12 + i * 16;
                var tag = Tag(data, rec);
                var off = checked((int)U32(data, rec + 8));
                var len = checked((int)U32(data, rec + 12));
                if (off < 0 || len < 0 || off + len > data.Length)
                {
                    throw new InvalidDataException($"table '{tag}' lies outside the file");
                }

                tables[tag] = (off, len);
            }

            var head = Table(data, tables, "head");
            UnitsPerEm = U16(head, 18);
            if (UnitsPerEm == 0)
            {
                throw new InvalidDataException("unitsPerEm is 0");
            }

            var hhea = Table(data, tables, "hhea");
            Ascender = I16(hhea, 4);
            // The file stores the descender as a negative number below the baseline; the sign is
            // flipped so that -200 becomes 200.
            Descender = -I16(hhea, 6);
            LineGap = I16(hhea, 8);
            int numberOfHMetrics = U16(hhea, 34);

            var maxp = Table(data, tables, "maxp");
            GlyphCount = U16(maxp, 4);

            var hmtx = Table(data, tables, "hmtx");
            // At least one metric is required because the loop below repeats the last one; this
            // also keeps advances from ever being empty.
            if (numberOfHMetrics == 0 || numberOfHMetrics > GlyphCount && GlyphCount > 0)
            {
                throw new InvalidDataException("bad numberOfHMetrics");
            }

            var glyphs = Math.Max(GlyphCount, numberOfHMetrics);
            advances = new ushort[glyphs];
            for (var g = 0; g < glyphs; g++)
            {
                // Full records take 4 bytes, the advance first. Glyphs past the last record share
                // its advance: with 3 records, glyph 5 gets advances[2], which is already filled
                // because the loop goes upwards.
                advances[g] = g < numberOfHMetrics ? U16(hmtx, g * 4) : advances[numberOfHMetrics - 1];
            }

            // This table is optional, and 30 bytes are just enough to cover both values read here.
            if (tables.TryGetValue("OS/2", out var os2Rec) && os2Rec.Length >= 30)
            {
                var os2 = data.Slice(os2Rec.Offset, os2Rec.Length);
                StrikeoutSize = I16(os2, 26);
                StrikeoutPosition = I16(os2, 28);
            }
            // Without a usable size both values are replaced, even a position that was read: 1000
            // units per em give size 50 at position 300.
            if (StrikeoutSize <= 0)
            {
                StrikeoutSize = Math.Max(1, UnitsPerEm / 20);
                StrikeoutPosition = UnitsPerEm * 3 / 10;
            }

            (segments, glyphIdArray) = ReadCmap(Table(data, tables, "cmap"));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException("Font data is truncated or malformed.", e);
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("Font data", StringComparison.Ordinal))
        {
            // Wraps the short messages thrown above, so "unitsPerEm is 0" becomes "Font data is
            // malformed: unitsPerEm is 0."
            throw new InvalidDataException("Font data is malformed: " + e.Message + ".", e);
        }
    }

    /// <summary>Glyph index of a code point; 0 (the missing glyph) when the font has none.</summary>
    public int GetGlyphIndex(int codepoint)
    {
        if (codepoint < 0)
        {
            return 0;
        }

        if (glyphCache.TryGetValue(codepoint, out var cached))
        {
            return cached;
        }

        var glyph = Lookup((uint)codepoint);
        // A map may point past the glyph table; such glyphs count as missing, so a returned index
        // is always valid for advances.
        if (glyph >= advances.Length)
        {
            glyph = 0;
        }

        glyphCache[codepoint] = glyph;
        return glyph;
    }

    /// <summary>Advance width of a glyph in font units.</summary>
    public int GetAdvanceUnits(int glyph) =>
        (uint)glyph < (uint)advances.Length ? advances[glyph] : advances.Length > 0 ? advances[0] : 0;

    /// <summary>
    /// Binary search, which relies on Normalise having sorted the segments and removed overlaps.
    /// </summary>
    private int Lookup(uint cp)
    {
        int lo = 0, hi = segments.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            ref readonly var s = ref segments[mid];
            if (cp < s.Start)
            {
                hi = mid - 1;
            }
            else if (cp > s.End)
            {
                lo = mid + 1;
            }
            else
            {
                if (s.Kind == 0)
                {
                    // The sum is taken before the mask. Format 4 glyph numbers wrap at 16 bits:
                    // StartGlyph 0xFFFE with an offset of 3 gives 0x10001, masked to glyph 1.
                    return s.StartGlyph + (int)(cp - s.Start) & (s.DeltaOrOffset == 1 ? 0xFFFF : 0x7FFFFFFF);
                }

                var index = s.DeltaOrOffset + (int)(cp - s.Start);
                if ((uint)index >= (uint)glyphIdArray.Length)
                {
                    return 0;
                }

                int g = glyphIdArray[index];
                // An entry of 0 means missing and must not have the delta added. Otherwise the
                // delta applies modulo 65536: entry 5 with delta -3 is glyph 2.
                return g == 0 ? 0 : (g + s.StartGlyph) & 0xFFFF;
            }
        }
        return 0;
    }

    private static (CmapSegment[], ushort[]) ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2);
        int best = -1, bestScore = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = 4 + i * 8;
            int platform = U16(cmap, rec), encoding = U16(cmap, rec + 2);
            var off = checked((int)U32(cmap, rec + 4));
            if (off + 4 > cmap.Length)
            {
                continue;
            }

            int format = U16(cmap, off);
            // Ranks subtables by platform, encoding and format, preferring format 12, which
            // reaches code points above 0xFFFF. Score 0 is never picked, and on a tie the earlier
            // record stays.
            var score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 6,
                (0, _, 12) => 5,
                (3, 1, 4) => 4,
                (0, _, 4) => 3,
                (3, 0, 4) => 2,
                _ => 0,
            };
            if (score > bestScore) { bestScore = score; best = off; }
        }
        if (best < 0)
        {
            throw new InvalidDataException("no Unicode character map of format 4 or 12");
        }

        var sub = cmap[best..];
        return U16(sub, 0) == 12 ? ReadFormat12(sub) : ReadFormat4(sub);
    }

    private static (CmapSegment[], ushort[]) ReadFormat12(ReadOnlySpan<byte> t)
    {
        var groups = checked((int)U32(t, 12));
        // Computed in long because groups * 12 can exceed int, and checked before the count is
        // used as the list's capacity.
        if (groups < 0 || 16 + (long)groups * 12 > t.Length)
        {
            throw new InvalidDataException("format 12 map is truncated");
        }

        var list = new List<CmapSegment>(groups);
        for (var i = 0; i < groups; i++)
        {
            var p = 16 + i * 12;
            uint start = U32(t, p), end = U32(t, p + 4);
            var glyph = checked((int)U32(t, p + 8));
            if (end < start)
            {
                continue;
            }

            list.Add(new CmapSegment(start, end, glyph, 0, 0));
        }
        return (Normalise(list), []);
    }

    private static (CmapSegment[], ushort[]) ReadFormat4(ReadOnlySpan<byte> t)
    {
        int segX2 = U16(t, 6);
        var seg = segX2 / 2;
        // Four parallel arrays of segX2 bytes each, with 2 padding bytes after the first. For
        // segX2 = 8 they start at 14, 24, 32 and 40, and the glyph id array at 48.
        int endOff = 14, startOff = 16 + segX2, deltaOff = 16 + 2 * segX2, rangeOff = 16 + 3 * segX2;
        var arrayOff = 16 + 4 * segX2;
        var length = Math.Min(U16(t, 2), t.Length);
        // A declared length too short for the segment arrays leaves the glyph id array empty, so
        // kind 1 segments then resolve to glyph 0.
        if (length < arrayOff)
        {
            length = Math.Min(t.Length, arrayOff);
        }

        var arrayLen = Math.Max(0, (length - arrayOff) / 2);
        var ids = new ushort[arrayLen];
        for (var i = 0; i < arrayLen; i++)
        {
            ids[i] = U16(t, arrayOff + i * 2);
        }

        var list = new List<CmapSegment>(seg);
        for (var i = 0; i < seg; i++)
        {
            int end = U16(t, endOff + i * 2), start = U16(t, startOff + i * 2);
            int delta = I16(t, deltaOff + i * 2);
            int range = U16(t, rangeOff + i * 2);
            // Skips reversed ranges and the closing segment that starts at 0xFFFF.
            if (end < start || start == 0xFFFF)
            {
                continue;
            }

            if (range == 0)
            {
                list.Add(new CmapSegment((uint)start, (uint)end, (start + delta) & 0xFFFF, 0, 1));
            }
            else
            {
                // idRangeOffset is relative to its own position; turn it into an index into glyphIdArray.
                var index = (rangeOff + i * 2 + range - arrayOff) / 2;
                // With segX2 = 8, segment 2 and range 6, the index is (40 + 4 + 6 - 48) / 2 = 1.
                list.Add(new CmapSegment((uint)start, (uint)end, delta, 1, index));
            }
        }
        return (Normalise(list), ids);
    }

    private static CmapSegment[] Normalise(List<CmapSegment> list)
    {
        // The sort is not stable, so which of two segments with the same start comes first is not
        // defined.
        list.Sort((a, b) => a.Start.CompareTo(b.Start));
        // Drop overlaps (malformed maps): the first segment covering a code point wins.
        var result = new List<CmapSegment>(list.Count);
        uint nextFree = 0;
        var any = false;
        foreach (var s in list)
        {
            if (any && s.End < nextFree)
            {
                continue;
            }

            if (any && s.Start < nextFree)
            {
                // A kind 1 segment that overlaps is dropped whole, while a kind 0 segment keeps
                // its uncovered tail.
                if (s.Kind != 0)
                {
                    continue;
                }

                // The glyph moves along with the start: after 10-20, a segment 15-30 from glyph
                // 100 becomes 21-30 from glyph 106.
                var skip = nextFree - s.Start;
                result.Add(new CmapSegment(nextFree, s.End, s.StartGlyph + (int)skip, 0, s.DeltaOrOffset));
            }
            else
            {
                result.Add(s);
            }

            nextFree = s.End + 1;
            any = true;
            // Here nextFree has just wrapped to 0, and no code point is left to cover.
            if (s.End == uint.MaxValue)
            {
                break;
            }
        }
        return result.ToArray();
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string tag) =>
        tables.TryGetValue(tag, out var t) ? data.Slice(t.Offset, t.Length) : throw new InvalidDataException($"missing '{tag}' table");

    /// <summary>
    /// The bytes are copied to an array because a span cannot be passed as the state of
    /// string.Create's callback here; each byte becomes one char.
    /// </summary>
    private static string Tag(ReadOnlySpan<byte> d, int o) => string.Create(4, d.Slice(o, 4).ToArray(), (s, b) => { for (var i = 0; i < 4; i++) { s[i] = (char)b[i]; } });
    /// <summary>
    /// Font files are big-endian. Slice throws when the read leaves the span, and the constructor
    /// relies on that as its bounds check.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(o, 2));
    private static short I16(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(o, 2));
    private static uint U32(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(o, 4));
}
