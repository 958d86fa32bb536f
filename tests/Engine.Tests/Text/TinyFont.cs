/*
 * Assembles a small TrueType file in memory, so that a font reader can be tested against exact
 * metrics and character maps. Build turns one Options into table bodies, has Cmap write the
 * character map in one or both subtable formats, drops the tables named in Omit and hands the rest
 * to Assemble, which writes the table directory and the padded bodies. Numbers are big-endian,
 * through BinaryPrimitives in the fixed-size tables and through U16 and U32 in the growing lists.
 * Checksums and search hints stay zero.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Text;

/// <summary>Builds minimal TrueType files (metrics tables only) for the reader's tests.</summary>
internal static class TinyFont
{
    public sealed class Options
    {
        public int UnitsPerEm = 1000, Ascender = 800, Descender = -200, LineGap = 100;
        public int[] Advances = [500, 600, 700, 800, 1000];       // per glyph; glyph 0 is the missing glyph
        public int HMetrics = -1;                                  // -1: one per glyph
        public Dictionary<int, int> Map = new() { ['A'] = 1, ['B'] = 2, ['中'] = 4 };
        public bool Format4 = true, Format12;
        public int StrikeoutSize = 50, StrikeoutPosition = 250;
        public bool Os2 = true;
        public string[] Omit = [];
    }

    public static byte[] Build(Options s)
    {
        // Ordinal order gives the directory ascending tags, as the format asks: OS/2 comes before
        // cmap because capitals sort first.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), (ushort)s.UnitsPerEm);
        tables["head"] = head;

        var hm = s.HMetrics < 0 ? s.Advances.Length : s.HMetrics;
        var hhea = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(hhea, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), (short)s.Ascender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), (short)s.Descender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(8), (short)s.LineGap);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)hm);
        tables["hhea"] = hhea;

        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(maxp, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)s.Advances.Length);
        tables["maxp"] = maxp;

        var hmtx = new List<byte>();
        // With HMetrics = 2 and five glyphs, this writes two pairs of advance and bearing, then
        // three bare bearings: 14 bytes instead of 20. The count in hhea must agree, as it tells a
        // reader where the pairs end.
        for (var g = 0; g < s.Advances.Length; g++)
        {
            if (g < hm) { hmtx.AddRange(U16((ushort)s.Advances[g])); hmtx.AddRange(U16(0)); }
            else
            {
                hmtx.AddRange(U16(0));
            }
        }
        tables["hmtx"] = hmtx.ToArray();

        if (s.Os2)
        {
            var os2 = new byte[78];
            BinaryPrimitives.WriteInt16BigEndian(os2.AsSpan(26), (short)s.StrikeoutSize);
            BinaryPrimitives.WriteInt16BigEndian(os2.AsSpan(28), (short)s.StrikeoutPosition);
            tables["OS/2"] = os2;
        }

        tables["cmap"] = Cmap(s);
        // Removal comes before Assemble, so an omitted table is missing from the directory as well
        // as from the data.
        foreach (var t in s.Omit)
        {
            tables.Remove(t);
        }

        return Assemble(tables);
    }

    private static byte[] Cmap(Options s)
    {
        var subtables = new List<(int Platform, int Encoding, byte[] Data)>();
        if (s.Format4)
        {
            // Format 4 stores 16-bit codes, so code points above 0xFFFF are left out here and
            // reach the file through format 12 alone. Both formats need ascending codes.
            subtables.Add((3, 1, Format4(s.Map.Where(p => p.Key <= 0xFFFF).OrderBy(p => p.Key).ToList())));
        }

        if (s.Format12)
        {
            subtables.Add((3, 10, Format12(s.Map.OrderBy(p => p.Key).ToList())));
        }

        var result = new List<byte>();
        result.AddRange(U16(0));
        result.AddRange(U16((ushort)subtables.Count));
        // Offsets count from the start of the cmap table: 4 header bytes plus 8 per record, so
        // with two subtables the first body starts at 20.
        var offset = 4 + 8 * subtables.Count;
        foreach (var (p, e, data) in subtables)
        {
            result.AddRange(U16((ushort)p)); result.AddRange(U16((ushort)e)); result.AddRange(U32((uint)offset));
            offset += data.Length;
        }
        foreach (var (_, _, data) in subtables)
        {
            result.AddRange(data);
        }

        return result.ToArray();
    }

    // One segment per code point; every other one uses the glyph id array instead of a delta.
    private static byte[] Format4(List<KeyValuePair<int, int>> map)
    {
        var seg = map.Count + 1;
        var ends = new List<byte>(); var starts = new List<byte>(); var deltas = new List<byte>(); var ranges = new List<byte>();
        var ids = new List<ushort>();
        for (var i = 0; i < map.Count; i++)
        {
            var (cp, glyph) = (map[i].Key, map[i].Value);
            ends.AddRange(U16((ushort)cp)); starts.AddRange(U16((ushort)cp));
            if (i % 2 == 0)
            {
                // The delta is added modulo 65536: for 'A' (65) and glyph 1 it is stored as 65472,
                // and 65 + 65472 wraps to 1.
                deltas.AddRange(U16((ushort)(glyph - cp)));
                ranges.AddRange(U16(0));
            }
            else
            {
                deltas.AddRange(U16(0));
                // The offset is in bytes from this range entry itself: past the entries that
                // remain, then past the ids already stored. For 'B' in the default map, seg is 4
                // and i is 1, giving 6, which lands on the first id.
                ranges.AddRange(U16((ushort)((seg - i) * 2 + ids.Count * 2)));
                ids.Add((ushort)glyph);
            }
        }
        // The format closes with a segment for 0xFFFF; its delta of 1 wraps to glyph 0, the
        // missing glyph.
        ends.AddRange(U16(0xFFFF)); starts.AddRange(U16(0xFFFF)); deltas.AddRange(U16(1)); ranges.AddRange(U16(0));
        var body = new List<byte>();
        body.AddRange(U16((ushort)(seg * 2))); body.AddRange(U16(0)); body.AddRange(U16(0)); body.AddRange(U16(0));
        body.AddRange(ends); body.AddRange(U16(0)); body.AddRange(starts); body.AddRange(deltas); body.AddRange(ranges);
        foreach (var id in ids)
        {
            body.AddRange(U16(id));
        }

        var t = new List<byte>();
        t.AddRange(U16(4)); t.AddRange(U16((ushort)(6 + body.Count))); t.AddRange(U16(0));
        t.AddRange(body);
        return t.ToArray();
    }

    private static byte[] Format12(List<KeyValuePair<int, int>> map)
    {
        var t = new List<byte>();
        t.AddRange(U16(12)); t.AddRange(U16(0)); t.AddRange(U32((uint)(16 + 12 * map.Count))); t.AddRange(U32(0));
        t.AddRange(U32((uint)map.Count));
        foreach (var (cp, glyph) in map) { t.AddRange(U32((uint)cp)); t.AddRange(U32((uint)cp)); t.AddRange(U32((uint)glyph)); }
        return t.ToArray();
    }

    private static byte[] Assemble(SortedDictionary<string, byte[]> tables)
    {
        var file = new List<byte>();
        file.AddRange(U32(0x00010000)); file.AddRange(U16((ushort)tables.Count)); file.AddRange(new byte[6]);
        // Offsets count from the start of the file: 12 header bytes plus 16 per directory entry,
        // so six tables put the first body at 108.
        var offset = 12 + 16 * tables.Count;
        var bodies = new List<byte>();
        foreach (var (tag, data) in tables)
        {
            file.AddRange(Encoding.ASCII.GetBytes(tag)); file.AddRange(U32(0));
            file.AddRange(U32((uint)(offset + bodies.Count))); file.AddRange(U32((uint)data.Length));
            bodies.AddRange(data);
            // Padding is not part of the recorded length: the 6 bytes of maxp take up 8, and a
            // table after it would start on a multiple of 4.
            while (bodies.Count % 4 != 0)
            {
                bodies.Add(0);
            }
        }
        file.AddRange(bodies);
        return file.ToArray();
    }

    private static byte[] U16(ushort v) => [(byte)(v >> 8), (byte)v];
    private static byte[] U32(uint v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];
}
