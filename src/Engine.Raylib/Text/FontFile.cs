using System.Buffers.Binary;

namespace Orvane.Engine.Raylib.Text;

/// <summary>
/// A TrueType/OpenType font file held in memory with its character map, so callers can ask
/// whether it carries a glyph before rasterising. Refuses collections (.ttc) and files without
/// a Unicode character map.
/// </summary>
public sealed class FontFile
{
    private readonly HashSet<int> _codepoints;

    private FontFile(string path, byte[] data, HashSet<int> codepoints)
    {
        Path = path;
        Data = data;
        _codepoints = codepoints;
        (UnitsPerEm, Ascent, Descent) = ReadMetrics(data, path);
    }

    /// <summary>Design units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in design units.</summary>
    public int Ascent { get; }

    /// <summary>Depth below the baseline, in design units (negative).</summary>
    public int Descent { get; }

    /// <summary>Ascent plus descent as a multiple of the em: the natural line height of text of size 1.</summary>
    public float LineHeightPerEm => (Ascent - Descent) / (float)UnitsPerEm;

    /// <summary>Where the font was read from.</summary>
    public string Path { get; }

    /// <summary>The whole file.</summary>
    public byte[] Data { get; }

    /// <summary>Number of characters the font maps to glyphs.</summary>
    public int CodepointCount => _codepoints.Count;

    /// <summary>True when the font maps <paramref name="codepoint"/> to a real glyph.</summary>
    public bool HasGlyph(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Reads and indexes a font file; throws <see cref="InvalidDataException"/> naming the file when it is not a usable font.</summary>
    public static FontFile Load(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        return new FontFile(path, data, ReadCharacterMap(data, path));
    }

    /// <summary>Indexes font bytes already in memory; <paramref name="name"/> stands for the file in messages.</summary>
    public static FontFile FromBytes(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new FontFile(name, data, ReadCharacterMap(data, name));
    }

    private static int FindTable(ReadOnlySpan<byte> span, uint tag)
    {
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        for (int i = 0; i < tableCount; i++)
        {
            var record = span.Slice(12 + i * 16, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(record) == tag)
                return checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
        }
        return -1;
    }

    private static (int UnitsPerEm, int Ascent, int Descent) ReadMetrics(byte[] data, string path)
    {
        var span = data.AsSpan();
        int head = FindTable(span, 0x68656164), hhea = FindTable(span, 0x68686561); // 'head', 'hhea'
        if (head < 0 || hhea < 0)
            throw new InvalidDataException($"Font file {path} lacks its head or hhea table.");
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
        int ascent = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
        int descent = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
        if (unitsPerEm == 0 || ascent - descent <= 0)
            throw new InvalidDataException($"Font file {path} has unusable metrics ({unitsPerEm} units per em, ascent {ascent}, descent {descent}).");
        return (unitsPerEm, ascent, descent);
    }

    private static HashSet<int> ReadCharacterMap(byte[] data, string path)
    {
        var span = data.AsSpan();
        if (span.Length < 12)
            throw new InvalidDataException($"Font file {path} is too short to be a font.");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (tag == 0x74746366) // 'ttcf'
            throw new InvalidDataException($"Font file {path} is a font collection; extract one font from it.");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) // 1.0, 'OTTO', 'true'
            throw new InvalidDataException($"Font file {path} is not a TrueType or OpenType font.");

        int cmapOffset = FindTable(span, 0x636D6170); // 'cmap'
        if (cmapOffset < 0)
            throw new InvalidDataException($"Font file {path} has no character map.");

        var cmap = span[cmapOffset..];
        int subtableCount = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestRank = 0;
        for (int i = 0; i < subtableCount; i++)
        {
            var record = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]));
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // Prefer the full-repertoire table (format 12) over the BMP one (format 4).
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) or (0, 1, 4) or (0, 0, 4) => 2,
                _ => 0,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best < 0)
            throw new InvalidDataException($"Font file {path} has no Unicode character map.");

        var table = cmap[best..];
        var result = new HashSet<int>();
        if (BinaryPrimitives.ReadUInt16BigEndian(table) == 12)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
            for (int g = 0; g < groups; g++)
            {
                var group = table.Slice(16 + g * 12, 12);
                uint start = BinaryPrimitives.ReadUInt32BigEndian(group);
                uint end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                {
                    if (glyph + (c - start) != 0)
                        result.Add((int)c);
                }
            }
            return result;
        }

        int segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(table[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(table[(starts + s * 2)..]);
            short delta = BinaryPrimitives.ReadInt16BigEndian(table[(deltas + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[(ranges + s * 2)..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(table[at..]);
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    result.Add(c);
            }
        }
        return result;
    }
}
