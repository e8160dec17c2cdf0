/*
 * Parses big-endian font bytes into a sorted list of character ranges, which Has searches by
 * halving. Read finds the cmap table, picks one Unicode subtable, lets ReadFormat4 or ReadFormat12
 * append raw ranges, and then calls Normalise, whose order the search depends on. AsSingleFont
 * stands apart and has to run before Read on a collection, since Read looks for the table
 * directory at the start of the buffer.
 */
using System.Buffers.Binary;

namespace Sumway.Window.Ui.Fonts;

/// <summary>
/// Which characters a TrueType/OpenType font file maps to glyphs, read from its character map (formats 4 and 12),
/// so that each character is taken from a font that really has it. Also turns the first font of a collection
/// (.ttc) into a buffer the rasteriser reads as a single font.
/// </summary>
internal sealed class TrueTypeCoverage
{
    /// <summary>
    /// Both ends are inclusive. After Normalise the ranges ascend and neither overlap nor touch.
    /// </summary>
    readonly List<(uint First, uint Last)> _ranges = new();

    TrueTypeCoverage() { }

    public bool Has(int codepoint)
    {
        uint c = (uint)codepoint;
        int lo = 0, hi = _ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var r = _ranges[mid];
            if (c < r.First) hi = mid - 1;
            else if (c > r.Last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    public int RangeCount => _ranges.Count;

    /// <summary>Null when the data is not a font this reader understands.</summary>
    public static TrueTypeCoverage? Read(ReadOnlySpan<byte> font)
    {
        // Slicing or reading past the end throws ArgumentOutOfRangeException, so truncated data
        // and bad offsets end in null without a check at each read.
        try
        {
            if (font.Length < 12) return null;
            int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
            int cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                var rec = font.Slice(12 + 16 * i, 16);
                if (rec[0] == 'c' && rec[1] == 'm' && rec[2] == 'a' && rec[3] == 'p')
                    cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            }
            if (cmap < 0) return null;
            var table = font[cmap..];
            int count = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
            int best = -1, bestRank = -1;
            for (int i = 0; i < count; i++)
            {
                var rec = table.Slice(4 + 8 * i, 8);
                int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                // Subtable offsets count from the start of the cmap table, not of the file.
                int format = BinaryPrimitives.ReadUInt16BigEndian(table[offset..]);
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode || (format != 4 && format != 12)) continue;
                // Format 12 wins because format 4 holds 16-bit codes and can't reach characters
                // above U+FFFF. Between equals the first one listed stays.
                int rank = format == 12 ? 2 : 1;
                if (rank > bestRank) { best = offset; bestRank = rank; }
            }
            if (best < 0) return null;
            var result = new TrueTypeCoverage();
            var sub = table[best..];
            if (BinaryPrimitives.ReadUInt16BigEndian(sub) == 12) result.ReadFormat12(sub);
            else result.ReadFormat4(sub);
            result.Normalise();
            return result;
        }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    void ReadFormat4(ReadOnlySpan<byte> s)
    {
        // The count is stored doubled, so it is also each array's length in bytes. Two padding
        // bytes follow the end codes: with three segments it is 6, and the arrays start at 14, 22,
        // 28 and 34.
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(s[6..]);
        int ends = 14, starts = 16 + segX2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            uint end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + 2 * i)..]);
            uint start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + 2 * i)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + 2 * i)..]);
            int ro = BinaryPrimitives.ReadUInt16BigEndian(s[(rangeOffsets + 2 * i)..]);
            // A segment starting at 0xFFFF is the table's closing marker, not a character.
            if (start == 0xFFFF) continue;
            if (ro == 0)
            {
                // Every code in the segment maps to (code + delta); only the one landing on glyph 0 is missing.
                AddRange(start, end, c => ((c + delta) & 0xFFFF) != 0);
                continue;
            }
            // A range offset counts from its own position in the file. With the entry at 36 and an
            // offset of 8, the segment's third code reads its glyph at 36 + 8 + 4 = 48.
            int at = rangeOffsets + 2 * i;
            for (uint c = start; c <= end; c++)
            {
                int p = at + ro + 2 * (int)(c - start);
                int glyph = BinaryPrimitives.ReadUInt16BigEndian(s[p..]);
                if (glyph != 0) _ranges.Add((c, c));
            }
        }
    }

    void AddRange(uint start, uint end, Func<uint, bool> mapped)
    {
        // Splits the segment at unmapped codes: 10 to 14 with 12 missing gives (10, 11) and (13,
        // 14).
        uint? runStart = null;
        for (uint c = start; c <= end; c++)
        {
            bool m = mapped(c);
            if (m && runStart == null) runStart = c;
            if (!m && runStart != null) { _ranges.Add((runStart.Value, c - 1)); runStart = null; }
        }
        if (runStart != null) _ranges.Add((runStart.Value, end));
    }

    void ReadFormat12(ReadOnlySpan<byte> s)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(s[12..]);
        for (int i = 0; i < groups; i++)
        {
            var g = s.Slice(16 + 12 * i, 12);
            uint first = BinaryPrimitives.ReadUInt32BigEndian(g);
            uint last = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
            // Glyph numbers rise with the codes, so only the first character of such a group lands
            // on glyph 0, the missing glyph. A group of one is then empty and is dropped below.
            if (glyph == 0) first++;
            if (first <= last) _ranges.Add((first, last));
        }
    }

    void Normalise()
    {
        _ranges.Sort((a, b) => a.First.CompareTo(b.First));
        var merged = new List<(uint, uint)>(_ranges.Count);
        foreach (var r in _ranges)
        {
            // The + 1 also joins ranges that merely touch: (65, 70) and (71, 80) become (65, 80).
            // Max keeps the longer end when one range lies inside another.
            if (merged.Count > 0 && r.First <= merged[^1].Item2 + 1)
                merged[^1] = (merged[^1].Item1, Math.Max(merged[^1].Item2, r.Last));
            else merged.Add(r);
        }
        _ranges.Clear();
        _ranges.AddRange(merged);
    }

    /// <summary>
    /// The rasteriser reads only a font at offset 0. For a collection, move the first font's table directory to
    /// the start (its tables keep their absolute offsets); null when the layout doesn't allow it.
    /// </summary>
    public static byte[]? AsSingleFont(byte[] data)
    {
        if (data.Length < 16) return null;
        // A plain font comes back as the same array, not a copy.
        if (!(data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f')) return data;
        int first = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        if (first <= 0 || first + 12 > data.Length) return null;
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(first + 4));
        int dirLength = 12 + 16 * numTables;
        if (first + dirLength > data.Length) return null;
        for (int i = 0; i < numTables; i++)
        {
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(first + 12 + 16 * i + 8));
            // The directory will overwrite the first dirLength bytes, so a table starting there
            // would be destroyed. With 10 tables that is 12 + 160 = 172 bytes.
            if (offset < dirLength) return null;
        }
        // The copy keeps the full length, so absolute table offsets still hold, and the caller's
        // array stays unchanged.
        var copy = (byte[])data.Clone();
        Buffer.BlockCopy(data, first, copy, 0, dirLength);
        return copy;
    }
}
