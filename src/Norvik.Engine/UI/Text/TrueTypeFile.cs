/*
 * Parses the table directory of a font file by hand. ExtractFont rebuilds one member of a
 * collection as a file of its own, and ReadCoverage then finds the character map in such a plain
 * file, picks its best subtable and collects the mapped characters. The order matters: FindTable
 * expects the directory at the start of the data, so a collection must go through ExtractFont
 * first. Numbers are big-endian, and a read past the end of the data throws.
 */
using System.Buffers.Binary;

namespace Norvik.Engine.UI;

/// <summary>
/// Reads what the toolkit needs from a TrueType/OpenType file: the first font of a collection (.ttc)
/// as a stand-alone file, and the set of characters the font maps to glyphs.
/// </summary>
public static class TrueTypeFile
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint CmapTag = 0x636D6170;       // "cmap"

    /// <summary>
    /// The 12 bytes cover the tag, the version and the font count that ExtractFont reads at offset
    /// 8.
    /// </summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>Copies the font at <paramref name="index"/> out of a collection into a plain font file; a plain file comes back unchanged.</summary>
    public static byte[] ExtractFont(byte[] data, int index = 0)
    {
        // Returns the caller's own array, not a copy.
        if (!IsCollection(data))
            return data;
        int count = (int)ReadU32(data, 8);
        if (index < 0 || index >= count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the collection holds {count} fonts");
        // The 12-byte collection header is followed by one 4-byte offset per font.
        int fontOffset = (int)ReadU32(data, 12 + 4 * index);
        int numTables = ReadU16(data, fontOffset + 4);
        // A 12-byte header plus a 16-byte record per table: 15 tables give 252 bytes.
        int headerSize = 12 + 16 * numTables;
        var tables = new List<(int Record, int Offset, int Length)>();
        int total = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            int record = fontOffset + 12 + 16 * i;
            int length = (int)ReadU32(data, record + 12);
            tables.Add((record, (int)ReadU32(data, record + 8), length));
            // Tables start on 4-byte boundaries, so a length of 10 takes up 12. The copy loop
            // below must round the same way, or the result would have the wrong size.
            total += (length + 3) & ~3;
        }
        var result = new byte[total];
        // The copied records still hold offsets into the collection; the loop below replaces each
        // one.
        Array.Copy(data, fontOffset, result, 0, headerSize);
        int position = headerSize;
        for (int i = 0; i < tables.Count; i++)
        {
            var (_, offset, length) = tables[i];
            Array.Copy(data, offset, result, position, length);
            // Bytes 8 to 11 of a record are the table's offset. Its tag, checksum and length stay
            // valid because the table's content is unchanged.
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 16 * i + 8), (uint)position);
            position += (length + 3) & ~3;
        }
        return result;
    }

    /// <summary>Every character the font's Unicode character map leads to a real glyph.</summary>
    public static HashSet<int> ReadCoverage(byte[] font)
    {
        var coverage = new HashSet<int>();
        int cmap = FindTable(font, CmapTag);
        // No character map means an empty set, so the font is treated as having no characters.
        if (cmap < 0)
            return coverage;
        int subtables = ReadU16(font, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < subtables; i++)
        {
            int platform = ReadU16(font, cmap + 4 + 8 * i);
            int encoding = ReadU16(font, cmap + 6 + 8 * i);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int offset = cmap + (int)ReadU32(font, cmap + 8 + 8 * i);
            int format = ReadU16(font, offset);
            // Prefers maps that reach beyond U+FFFF (format 12), then the Windows map for the
            // basic plane, then other Unicode maps in format 4. Rank 0 is never chosen, because
            // bestRank starts at 0.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // The strict comparison keeps the first subtable among equals.
            if (rank > bestRank)
                (best, bestRank) = (offset, rank);
        }
        if (best < 0)
            return coverage;
        if (ReadU16(font, best) == 12)
            ReadFormat12(font, best, coverage);
        else
            ReadFormat4(font, best, coverage);
        return coverage;
    }

    /// <summary>
    /// Each 12-byte group maps a range of characters to consecutive glyphs: with start 0x41 and
    /// glyph 36, 0x43 leads to glyph 38.
    /// </summary>
    private static void ReadFormat12(byte[] font, int table, HashSet<int> coverage)
    {
        int groups = (int)ReadU32(font, table + 12);
        for (int g = 0; g < groups; g++)
        {
            int at = table + 16 + 12 * g;
            uint start = ReadU32(font, at), end = ReadU32(font, at + 4), glyph = ReadU32(font, at + 8);
            // The upper limit also ends the loop when end is the largest uint, where c would
            // otherwise wrap round to 0.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
            {
                // Glyph 0 is the font's missing-character glyph, so it does not count as coverage.
                if (glyph + (c - start) != 0)
                    coverage.Add((int)c);
            }
        }
    }

    /// <summary>
    /// Characters lie in segments described by four parallel arrays of 16-bit values: ends, starts,
    /// deltas and range offsets.
    /// </summary>
    private static void ReadFormat4(byte[] font, int table, HashSet<int> coverage)
    {
        // The file stores twice the number of segments.
        int segments = ReadU16(font, table + 6) / 2;
        // The extra 2 skips a padding field between the ends and the starts.
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = ReadU16(font, ends + 2 * s), start = ReadU16(font, starts + 2 * s);
            int delta = ReadU16(font, deltas + 2 * s), rangeOffset = ReadU16(font, ranges + 2 * s);
            // 0xFFFF marks the closing segment and is not a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the array. With an offset
                    // of 8 and c two past start, the glyph number lies 12 bytes after that entry.
                    int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = at + 1 < font.Length ? ReadU16(font, at) : 0;
                    // Zero means missing and must stay zero, so the delta is added to real glyphs
                    // only.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    coverage.Add(c);
            }
        }
    }

    /// <summary>
    /// Returns the table's offset from the start of the file, or -1 when the font lacks it.
    /// </summary>
    private static int FindTable(byte[] font, uint tag)
    {
        int numTables = ReadU16(font, 4);
        for (int i = 0; i < numTables; i++)
        {
            int record = 12 + 16 * i;
            if (ReadU32(font, record) == tag)
                return (int)ReadU32(font, record + 8);
        }
        return -1;
    }

    private static int ReadU16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));

    private static uint ReadU32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
}
