using System.Buffers.Binary;

namespace DuskRaid.Engine.Raylib.UI;

/// <summary>
/// Which characters of a TrueType font fit in the pixel size it is rasterised at. The rasteriser scales the
/// font so that its ascent to descent spans the pixel size; a few glyphs reach past that span (a capital
/// with an accent over it and a tail under the baseline) and come out taller than the size, which the
/// loader warns about. Reading each glyph's box from the font file lets the interface leave those out
/// before it loads a size. A file it cannot read (a font without TrueType outlines, a damaged one) keeps
/// every character.
/// </summary>
public sealed class FontGlyphFit
{
    private readonly Dictionary<int, (short YMin, short YMax)> _boxes;
    private readonly int _span;

    private FontGlyphFit(Dictionary<int, (short, short)> boxes, int span)
    {
        _boxes = boxes;
        _span = span;
    }

    /// <summary>Reads the font file; null when it is not a TrueType font this can read.</summary>
    public static FontGlyphFit? Read(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Height in pixels of the glyph of <paramref name="codepoint"/> rasterised at <paramref name="pixelSize"/>
    /// (0 for a character the font draws nothing for).</summary>
    public int Height(int codepoint, int pixelSize)
    {
        if (!_boxes.TryGetValue(codepoint, out var box)) return 0;
        float scale = pixelSize / (float)_span;
        return (int)MathF.Ceiling(-box.YMin * scale) - (int)MathF.Floor(-box.YMax * scale);
    }

    /// <summary>The characters of <paramref name="codepoints"/> whose glyphs are no taller than the pixel size.</summary>
    public int[] Fitting(IReadOnlyList<int> codepoints, int pixelSize)
    {
        var kept = new List<int>(codepoints.Count);
        foreach (int c in codepoints)
            if (Height(c, pixelSize) <= pixelSize) kept.Add(c);
        return kept.ToArray();
    }

    private static FontGlyphFit? Parse(byte[] f)
    {
        int tables = U16(f, 4);
        int head = -1, hhea = -1, cmap = -1, loca = -1, glyf = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(f, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "cmap": cmap = offset; break;
                case "loca": loca = offset; break;
                case "glyf": glyf = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || cmap < 0 || loca < 0 || glyf < 0) return null;
        bool longOffsets = S16(f, head + 50) != 0;
        int span = S16(f, hhea + 4) - S16(f, hhea + 6);
        if (span <= 0) return null;
        var glyphOf = CodepointGlyphs(f, cmap);
        if (glyphOf == null) return null;

        var boxes = new Dictionary<int, (short, short)>(glyphOf.Count);
        foreach (var (codepoint, glyph) in glyphOf)
        {
            int start = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + glyph * 4)) : U16(f, loca + glyph * 2) * 2;
            int end = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + glyph * 4 + 4)) : U16(f, loca + glyph * 2 + 2) * 2;
            if (end <= start) continue; // a space: nothing drawn
            int g = glyf + start;
            boxes[codepoint] = (S16(f, g + 4), S16(f, g + 8));
        }
        return new FontGlyphFit(boxes, span);
    }

    /// <summary>Codepoint to glyph index from the font's Unicode character map (segmented or full range).</summary>
    private static Dictionary<int, int>? CodepointGlyphs(byte[] f, int cmap)
    {
        int count = U16(f, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4));
            int format = U16(f, sub);
            int rank = format == 12 && (platform == 0 || (platform == 3 && encoding == 10)) ? 2
                : format == 4 && (platform == 0 || (platform == 3 && encoding == 1)) ? 1 : 0;
            if (rank > bestRank)
            {
                best = sub;
                bestRank = rank;
            }
        }
        if (best < 0) return null;
        var map = new Dictionary<int, int>();
        if (bestRank == 2)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(best + 12));
            for (int i = 0; i < groups; i++)
            {
                int g = best + 16 + i * 12;
                int first = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(g));
                int last = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(g + 4));
                int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(g + 8));
                for (int c = first; c <= last && c <= 0x10FFFF; c++) map[c] = glyph + (c - first);
            }
            return map;
        }
        int segments = U16(f, best + 6) / 2;
        int ends = best + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int first = U16(f, starts + s * 2), last = U16(f, ends + s * 2);
            int delta = S16(f, deltas + s * 2), rangeAt = ranges + s * 2, range = U16(f, rangeAt);
            for (int c = first; c <= last && c != 0xFFFF; c++)
            {
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(f, rangeAt + range + (c - first) * 2);
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }

    private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));

    private static short S16(byte[] f, int at) => BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at));
}
