/*
 * Finds font files on the machine and turns them into rasterised fonts for drawing interface text.
 * The locator yields a path or null, trying fontconfig's fc-match program and a list of well-known
 * paths; for bold it first looks for a sibling of the regular file. The cache is given its two
 * paths at construction and loads a font the first time a size and weight is requested, falling
 * back to raylib's built-in font when there is no path or loading fails. Each entry carries a
 * table from code point to glyph index, built right after loading. Loading and unloading touch GPU
 * textures, so the cache needs raylib's window open from its first request until it is disposed.
 */
using System.Diagnostics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DuskRaid.Engine.Raylib.UI;

/// <summary>Finds the system's TrueType sans-serif font (regular and bold).</summary>
public static class UiFontLocator
{
    /// <summary>
    /// Order is preference: First returns the earliest path that exists, so a DejaVu file wins over
    /// a Liberation one when both are installed.
    /// </summary>
    private static readonly string[] RegularFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/TTF/LiberationSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private static readonly string[] BoldFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/TTF/LiberationSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    /// <summary>The regular face: fontconfig's default sans, else a well-known path; null when none exists.</summary>
    public static string? FindRegular() => Usable(AskFontconfig("sans")) ?? First(RegularFallbacks);

    /// <summary>The bold face matching <paramref name="regular"/> when one exists; null otherwise.</summary>
    public static string? FindBold(string? regular)
    {
        // The sibling file is tried first so that both weights come from the same family; with no
        // regular face there is no name to derive it from.
        if (regular != null)
        {
            // DejaVuSans.ttf → DejaVuSans-Bold.ttf, LiberationSans-Regular.ttf → LiberationSans-Bold.ttf
            string dir = Path.GetDirectoryName(regular) ?? "";
            string name = Path.GetFileNameWithoutExtension(regular);
            string ext = Path.GetExtension(regular);
            // The 8 is the length of "-Regular"; the two must change together.
            string stem = name.EndsWith("-Regular", StringComparison.OrdinalIgnoreCase) ? name[..^8] : name;
            string? sibling = Usable(Path.Combine(dir, stem + "-Bold" + ext));
            if (sibling != null) return sibling;
        }
        // fc-match answers with its closest match even when no bold face is installed, so the
        // answer counts only if it differs from the regular path and has "bold" somewhere in it.
        string? asked = Usable(AskFontconfig("sans:bold"));
        if (asked != null && asked != regular && asked.Contains("bold", StringComparison.OrdinalIgnoreCase)) return asked;
        return First(BoldFallbacks);
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            // The format makes fc-match print just the file path. ArgumentList passes each item as
            // its own argument, so the braces and the colon in "sans:bold" need no quoting.
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var p = Process.Start(info);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            // A non-zero exit code gives null, which Usable passes on, so the caller moves to its
            // fallback list.
            return p.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception)
        {
            return null; // no fontconfig on this system
        }
    }

    private static string? Usable(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path)) return null;
        string ext = Path.GetExtension(path);
        // Judged by extension alone: a .ttc collection or a bitmap font that fontconfig may name
        // is turned down, and the search goes on.
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase) ? path : null;
    }

    private static string? First(string[] paths)
    {
        foreach (var p in paths)
            if (Usable(p) != null) return p;
        return null;
    }
}

/// <summary>
/// Fonts rasterised at the exact pixel sizes the interface draws, so text is crisp at any window size.
/// Each size is loaded once and kept while it is in use; the least recently used go when too many pile up
/// (a window being resized).
/// </summary>
internal sealed class UiFontCache : IDisposable
{
    /// <summary>
    /// Regular and bold at the same size count as two fonts towards this limit.
    /// </summary>
    private const int MaxFonts = 28;
    /// <summary>
    /// Must stay above the highest code point in Codepoints, now 0x2716, because Index leaves
    /// anything at or beyond it out of the table.
    /// </summary>
    private const int MapSize = 0x2800;

    internal sealed class Entry
    {
        public Font Font;
        /// <summary>
        /// True for fonts loaded here, which must be unloaded; false for raylib's default font,
        /// which raylib itself frees.
        /// </summary>
        public bool Owned;
        public int[] GlyphOf = Array.Empty<int>();
        public int Fallback;
        public float Spacing;
        public long LastUsed;
        public int Key;
    }

    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<int, Entry> _fonts = new();
    /// <summary>
    /// A null value is stored too, so a font whose glyph boxes can't be read is not read again for
    /// every size.
    /// </summary>
    private readonly Dictionary<string, FontGlyphFit?> _fits = new();
    private Entry? _builtIn;
    /// <summary>
    /// Counts calls to Get and serves as the clock for LastUsed; a higher number means more recent
    /// use.
    /// </summary>
    private long _useCounter;

    public UiFontCache(string? regularPath, string? boldPath)
    {
        RegularPath = regularPath;
        BoldPath = boldPath;
    }

    public string? RegularPath { get; }
    public string? BoldPath { get; }
    public bool HasBold => BoldPath != null;

    /// <summary>The font for a whole pixel size (bold when asked and available).</summary>
    public Entry Get(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 400);
        bool useBold = bold && BoldPath != null;
        // Size and weight share one number: 16 px regular is 32, 16 px bold is 33. Bold without a
        // bold path gets the even key and so shares the regular entry.
        int key = pixelSize * 2 + (useBold ? 1 : 0);
        if (!_fonts.TryGetValue(key, out var e))
        {
            string? path = useBold ? BoldPath : RegularPath;
            e = path != null ? Load(path, pixelSize) : null;
            e ??= BuiltIn();
            e.Key = key;
            if (e.Owned)
            {
                // Evicts before adding, which keeps the count within MaxFonts. The new entry's
                // LastUsed is still 0 here, so if it were added first it would be picked as the
                // oldest. An Entry kept from an earlier call may be unloaded at this point, so ask
                // again rather than hold on to one.
                if (_fonts.Count >= MaxFonts) EvictOldest();
                _fonts[key] = e;
            }
        }
        e.LastUsed = ++_useCounter;
        return e;
    }

    /// <summary>The characters loaded at a size: those whose glyphs fit in it (all, for a font whose glyph boxes
    /// cannot be read).</summary>
    private int[] CodepointsFor(string path, int size)
    {
        if (!_fits.TryGetValue(path, out var fit)) _fits[path] = fit = FontGlyphFit.Read(path);
        return fit?.Fitting(Codepoints, size) ?? Codepoints;
    }

    private unsafe Entry? Load(string path, int size)
    {
        Font f;
        int[] codepoints = CodepointsFor(path, size);
        fixed (int* cps = codepoints)
        {
            // The native call reads a C string, hence the explicit zero byte; both arrays stay
            // pinned while it runs.
            var bytes = Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) f = RL.LoadFontEx((sbyte*)p, size, cps, codepoints.Length);
        }
        if (!RL.IsFontValid(f) || f.GlyphCount <= 0 || f.Texture.Id == 0) return null;
        RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return Index(new Entry { Font = f, Owned = true, Spacing = 0f });
    }

    private Entry BuiltIn()
    {
        if (_builtIn == null)
        {
            var f = RL.GetFontDefault();
            _builtIn = Index(new Entry { Font = f, Owned = false, Spacing = 1f });
        }
        return _builtIn;
    }

    private static unsafe Entry Index(Entry e)
    {
        var map = new int[MapSize];
        int question = 0;
        for (int i = 0; i < e.Font.GlyphCount; i++)
            if (e.Font.Glyphs[i].Value == '?') question = i;
        // Every slot starts at the '?' glyph, or glyph 0 if the font has none, so a character that
        // wasn't loaded still maps to a valid index. This has to come before the real indices are
        // written.
        Array.Fill(map, question);
        for (int i = 0; i < e.Font.GlyphCount; i++)
        {
            int cp = e.Font.Glyphs[i].Value;
            if (cp >= 0 && cp < MapSize) map[cp] = i;
        }
        e.GlyphOf = map;
        e.Fallback = question;
        return e;
    }

    private void EvictOldest()
    {
        Entry? oldest = null;
        foreach (var kv in _fonts)
            if (oldest == null || kv.Value.LastUsed < oldest.LastUsed) oldest = kv.Value;
        if (oldest == null) return;
        _fonts.Remove(oldest.Key);
        // No Owned check is needed, since Get stores only owned entries in the dictionary.
        RL.UnloadFont(oldest.Font);
    }

    public void Dispose()
    {
        foreach (var e in _fonts.Values)
            if (e.Owned) RL.UnloadFont(e.Font);
        _fonts.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);    // Latin-1 and Latin Extended-A
        // The Contains check drops 0x00D7, already added by the 160 to 383 range, so the result is
        // 95 + 224 + 25 = 344 distinct code points.
        foreach (int c in new[]
                 {
                     0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
                     0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2212, 0x25B2, 0x25B6, 0x25BC, 0x25C0,
                     0x2605, 0x2606, 0x2713, 0x2715, 0x2716, 0x00D7,
                 })
            if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }
}
