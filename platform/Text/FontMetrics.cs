using System.Buffers.Binary;
using Skyramp.Platform.Os;

namespace Skyramp.Platform.Text;

/// <summary>
/// Advance widths read from a TrueType file, scaled the way the window's font atlas scales them, so a run
/// without a window measures text within a pixel or two of what the window draws.
/// </summary>
public sealed class FontMetrics
{
    // The window bakes its atlas at this pixel height and scales glyph advances from it.
    const int AtlasSize = 48;

    /// <summary>Several times the size of the fonts the game ships.</summary>
    public const int MaxFileBytes = 16 << 20;

    readonly Dictionary<int, int> advances = new();
    readonly int fallback;

    FontMetrics(byte[] ttf, IEnumerable<int> codepoints)
    {
        var tables = Tables(ttf);
        var hhea = tables["hhea"];
        var ascent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 4));
        var descent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 6));
        var metricCount = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(hhea + 34));
        var scale = AtlasSize / (float)(ascent - descent);
        var hmtx = tables["hmtx"];
        var glyphs = CharacterMap(ttf, tables["cmap"]);

        int Advance(int glyph)
        {
            var i = Math.Min(glyph, metricCount - 1);
            return (int)(BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(hmtx + i * 4)) * scale);
        }

        foreach (var cp in codepoints)
            if (glyphs.TryGetValue(cp, out var g)) advances[cp] = Advance(g);
        fallback = advances.TryGetValue('?', out var q) ? q : AtlasSize / 2;
    }

    /// <summary>Reads a font file; null when it is missing or not a TrueType file this reader knows.</summary>
    public static FontMetrics? Load(string path, IEnumerable<int> codepoints)
    {
        try { return new FontMetrics(SafeFile.ReadBytes(path, MaxFileBytes), codepoints); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyNotFoundException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Width of one line at a pixel size, with the window's letter spacing of size/24 between glyphs.</summary>
    public float Measure(string text, float size)
    {
        if (text.Length == 0) return 0;
        long units = 0;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            units += advances.TryGetValue(cp, out var a) ? a : fallback;
            count++;
        }
        return units * size / AtlasSize + (count - 1) * size / 24f;
    }

    static Dictionary<string, int> Tables(byte[] ttf)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        var result = new Dictionary<string, int>();
        for (int i = 0; i < count; i++)
        {
            var at = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(ttf, at, 4);
            result[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at + 8));
        }
        return result;
    }

    // The Unicode BMP map (format 4): code point -> glyph index.
    static Dictionary<int, int> CharacterMap(byte[] ttf, int cmap)
    {
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(cmap + 2));
        for (int s = 0; s < subtables; s++)
        {
            var rec = cmap + 4 + s * 8;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(rec));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(rec + 2));
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 4));
            if (!(platform == 3 && encoding == 1 || platform == 0) || BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at)) != 4) continue;
            var map = new Dictionary<int, int>();
            var segments = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at + 6)) / 2;
            var ends = at + 14;
            var starts = ends + segments * 2 + 2;
            var deltas = starts + segments * 2;
            var offsets = deltas + segments * 2;
            for (int i = 0; i < segments; i++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(ends + i * 2));
                int start = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(starts + i * 2));
                int delta = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(deltas + i * 2));
                int offset = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(offsets + i * 2));
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (offset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        var g = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(offsets + i * 2 + offset + (c - start) * 2));
                        glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                    }
                    if (glyph != 0) map[c] = glyph;
                }
            }
            return map;
        }
        throw new KeyNotFoundException("no Unicode character map");
    }
}
