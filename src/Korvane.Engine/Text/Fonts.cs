using SkiaSharp;

namespace Korvane.Engine;

/// <summary>One loaded typeface of a font's fallback chain.</summary>
internal sealed class FontFace
{
    private const float MetricSize = 64f;
    private static int nextId;
    private readonly Dictionary<ushort, float> advances = new();
    private readonly SKFont metricFont;

    public readonly SKTypeface Typeface;
    /// <summary>The file it came from; null for the built-in fallback.</summary>
    public readonly string? File;
    /// <summary>Drawn with synthetic bold (a regular face standing in for a bold one).</summary>
    public readonly bool Embolden;
    public readonly int Id;
    /// <summary>
    /// A typeface without glyphs (Skia's default where no font manager exists): every character is drawn as a hollow
    /// box with fixed metrics, so text stays visible and measurable.
    /// </summary>
    public readonly bool IsPlaceholder;

    public FontFace(SKTypeface typeface, string? file, bool embolden)
    {
        Typeface = typeface;
        File = file;
        Embolden = embolden;
        Id = Interlocked.Increment(ref nextId);
        metricFont = MakeFont(typeface, MetricSize, embolden, italic: false);
        IsPlaceholder = typeface.GlyphCount == 0;
    }

    public FontFace WithEmbolden() => new(Typeface, File, true);

    /// <summary>A Skia font set up the same way everywhere, so metrics never depend on the backend.</summary>
    internal static SKFont MakeFont(SKTypeface typeface, float size, bool embolden, bool italic) => new(typeface, size)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Subpixel = true,
        LinearMetrics = true,
        Embolden = embolden,
        SkewX = italic ? -0.2f : 0f,
    };

    public bool Has(int codepoint) => !IsPlaceholder && metricFont.ContainsGlyph(codepoint);

    public ushort GlyphOf(int codepoint) => IsPlaceholder ? (ushort)(Codepoints.IsSpace(codepoint) ? 0 : 1) : metricFont.GetGlyph(codepoint);

    /// <summary>The horizontal advance of a glyph for a 1 px font.</summary>
    public float AdvancePerPx(ushort glyph)
    {
        if (IsPlaceholder) return glyph == 0 ? 0.3f : 0.6f;
        if (advances.TryGetValue(glyph, out var a)) return a;
        Span<ushort> g = [glyph];
        Span<float> w = stackalloc float[1];
        Span<SKRect> b = stackalloc SKRect[1];
        metricFont.GetGlyphWidths(g, w, b, null);
        a = w[0] / MetricSize;
        advances[glyph] = a;
        return a;
    }

    /// <summary>Ascent, descent and leading for a 1 px font (ascent and descent positive).</summary>
    public (float Ascent, float Descent, float Leading) MetricsPerPx()
    {
        if (IsPlaceholder) return (0.8f, 0.2f, 0f);
        var m = metricFont.Metrics;
        float ascent = -m.Ascent / MetricSize, descent = m.Descent / MetricSize, leading = m.Leading / MetricSize;
        if (!(ascent > 0) || !(descent >= 0)) return (0.8f, 0.2f, 0f);
        return (ascent, descent, Math.Max(0, leading));
    }
}

/// <summary>A font: an ordered chain of faces. Each glyph comes from the first face that has it.</summary>
public sealed class Font
{
    private readonly FontFace[] regular;
    private readonly FontFace[] bold;
    private readonly Dictionary<(int Codepoint, bool Bold), (FontFace Face, int Index, ushort Glyph)> resolved = new();
    private readonly (float Ascent, float Descent, float Leading) metrics;

    public string Name { get; }
    /// <summary>Files of the faces in fallback order; empty when the built-in fallback is used.</summary>
    public IReadOnlyList<string> Faces { get; }
    /// <summary>Files of the bold faces, tried before the regular faces for bold text.</summary>
    public IReadOnlyList<string> BoldFaces { get; }
    /// <summary>True when no face could be loaded and text draws with the built-in typeface.</summary>
    public bool IsFallback { get; }

    internal Font(string name, IReadOnlyList<string> regularFiles, IReadOnlyList<string> boldFiles)
    {
        Name = name;
        var reg = Load(regularFiles, false);
        var b = Load(boldFiles, false);
        if (reg.Count == 0 && b.Count > 0) { reg = b.Select(f => f).ToList(); }
        IsFallback = reg.Count == 0;
        if (IsFallback) reg.Add(new FontFace(SKTypeface.Default, null, false));
        regular = reg.ToArray();
        bold = b.Concat(regular.Select(f => f.WithEmbolden())).ToArray();
        Faces = regular.Where(f => f.File is not null).Select(f => f.File!).ToArray();
        BoldFaces = b.Select(f => f.File!).ToArray();
        metrics = regular[0].MetricsPerPx();
    }

    private List<FontFace> Load(IReadOnlyList<string> files, bool embolden)
    {
        var list = new List<FontFace>();
        foreach (var file in files)
        {
            SKTypeface? tf = null;
            try { if (File.Exists(file)) tf = SKTypeface.FromFile(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
            if (tf is null) { EngineLog.Warning($"Font '{Name}': face '{file}' could not be loaded and is skipped."); continue; }
            list.Add(new FontFace(tf, file, embolden));
        }
        return list;
    }

    /// <summary>Distance between baselines of consecutive lines at a size in pixels.</summary>
    public float LineHeight(float px) => (metrics.Ascent + metrics.Descent + metrics.Leading) * px;

    /// <summary>Height above the baseline of the tallest glyphs, in pixels.</summary>
    public float Ascent(float px) => metrics.Ascent * px;

    /// <summary>Depth below the baseline, in pixels (positive).</summary>
    public float Descent(float px) => metrics.Descent * px;

    internal (FontFace Face, int Index, ushort Glyph) Resolve(int codepoint, bool isBold)
    {
        if (resolved.TryGetValue((codepoint, isBold), out var r)) return r;
        var chain = isBold ? bold : regular;
        r = (chain[0], 0, chain[0].GlyphOf(codepoint));   // nothing has it: the first face's missing-glyph box
        for (int i = 0; i < chain.Length; i++)
        {
            if (!chain[i].Has(codepoint)) continue;
            r = (chain[i], i, chain[i].GlyphOf(codepoint));
            break;
        }
        resolved[(codepoint, isBold)] = r;
        return r;
    }

    public override string ToString() => $"Font {Name} ({(IsFallback ? "built-in" : string.Join(", ", Faces.Select(Path.GetFileName)))})";
}

/// <summary>
/// Fonts by name. The default font is found on the machine: the files named in KORVANE_FONTS or given to
/// <see cref="ConfigureFiles"/>, else the configured families looked up in the font folders and through fc-match.
/// </summary>
public static class Fonts
{
    public const string EnvironmentVariable = "KORVANE_FONTS";
    public const string DefaultName = "Default";

    /// <summary>Latin, Greek and Cyrillic first: the CJK faces lack good Latin glyphs.</summary>
    public static readonly IReadOnlyList<string> DefaultFamilies = ["DejaVu Sans", "Noto Sans CJK", "Droid Sans Fallback"];
    public static readonly IReadOnlyList<string> DefaultBoldFamilies = ["DejaVu Sans Bold"];

    private static readonly Dictionary<string, Font> registered = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private static IReadOnlyList<string> families = DefaultFamilies;
    private static IReadOnlyList<string> boldFamilies = DefaultBoldFamilies;
    private static IReadOnlyList<string>? files;
    private static FontLocator? locator;
    private static Font? defaultFont;

    /// <summary>The default font, found on first use (or taken from <see cref="FindAhead"/>).</summary>
    public static Font Default => defaultFont ??= TakeAhead() ?? Discover();

    // The default font being found on another thread, and the configuration it was begun under: a change of the
    // families, files or locator after that makes its answer another configuration's, which is then not taken.
    private static readonly object aheadGate = new();
    private static Task<Font>? ahead;
    private static int configuration, aheadConfiguration;

    /// <summary>
    /// Begins finding the default font on a thread of its own (once), for a program that starts up with other work
    /// meanwhile: the folder scan and fontconfig's <c>fc-match</c> process (about 20–80 ms, most of it waiting) and the
    /// faces' first load then leave the starting thread free. The first use of <see cref="Default"/> takes the answer,
    /// waiting for it if need be; what is found is the same as without it.
    /// </summary>
    public static void FindAhead()
    {
        lock (aheadGate)
        {
            if (ahead is not null || defaultFont is not null) return;
            aheadConfiguration = configuration;
            ahead = Task.Factory.StartNew(Discover, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    private static Font? TakeAhead()
    {
        Task<Font>? found;
        lock (aheadGate)
        {
            found = ahead;
            ahead = null;
            if (found is null || aheadConfiguration != configuration) return null;
        }
        try { return found.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            EngineLog.Warning("The fonts could not be found ahead (" + e.Message + "); looking again.");
            return null;
        }
    }

    private static void ConfigurationChanged()
    {
        lock (aheadGate) configuration++;
        defaultFont = null;
    }

    /// <summary>A registered font, or the default one (with one logged error per unknown name).</summary>
    public static Font Get(string name)
    {
        if (string.IsNullOrEmpty(name) || name == DefaultName) return Default;
        if (registered.TryGetValue(name, out var f)) return f;
        if (reportedUnknown.Add(name)) EngineLog.Error($"Unknown font '{name}'; the default font is used.");
        return Default;
    }

    public static bool Exists(string name) => name == DefaultName || registered.ContainsKey(name);

    /// <summary>Registers a font made of face files in fallback order.</summary>
    public static Font Register(string name, params string[] faceFilesInFallbackOrder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var font = new Font(name, faceFilesInFallbackOrder ?? [], []);
        if (font.IsFallback) EngineLog.Warning($"Font '{name}': no face could be loaded; text uses the built-in typeface.");
        registered[name] = font;
        return font;
    }

    /// <summary>Sets the family names the default font is looked up by, in fallback order.</summary>
    public static void ConfigureFamilies(IEnumerable<string> regularFamilies, IEnumerable<string>? boldFamiliesInOrder = null)
    {
        families = regularFamilies.ToArray();
        boldFamilies = boldFamiliesInOrder?.ToArray() ?? [];
        ConfigurationChanged();
    }

    /// <summary>Names the default font's face files directly, in fallback order; none goes back to discovery.</summary>
    public static void ConfigureFiles(params string[] faceFiles)
    {
        files = faceFiles is { Length: > 0 } ? faceFiles.ToArray() : null;
        ConfigurationChanged();
    }

    /// <summary>Sets where families are looked for; null restores the standard folders and fc-match.</summary>
    public static void ConfigureLocator(FontLocator? fontLocator)
    {
        locator = fontLocator;
        ConfigurationChanged();
    }

    /// <summary>Back to the standard families, folders and no named files.</summary>
    internal static void ResetConfiguration()
    {
        families = DefaultFamilies;
        boldFamilies = DefaultBoldFamilies;
        files = null;
        locator = null;
        ConfigurationChanged();
    }

    /// <summary>The characters a start draws first whatever its screens say (counts and percentages).</summary>
    public const string WarmUpText = "0123456789%";

    /// <summary>Rasterises the glyphs of a text ahead of time, e.g. on a loading screen.</summary>
    public static void Prewarm(Font font, float px, string text) => GlyphCache.Prewarm(font, px, text);

    internal static void Attach(Engine engine)
    {
        _ = engine;
        _ = Default;   // find the fonts at start-up, so a missing font is reported at once
    }

    private static Font Discover()
    {
        var named = files ?? FilesFromEnvironment();
        if (named is { Count: > 0 })
        {
            var font = new Font(DefaultName, named, []);
            if (!font.IsFallback) return font;
        }
        var loc = locator ?? new FontLocator();
        var regularFiles = families.Select(loc.Find).OfType<string>().Distinct().ToArray();
        var boldFiles = regularFiles.Length == 0 ? [] : boldFamilies.Select(loc.Find).OfType<string>().Distinct().ToArray();
        var result = new Font(DefaultName, regularFiles, boldFiles);
        if (result.IsFallback)
            EngineLog.Warning($"No font was found for {string.Join(", ", families.Select(f => $"\"{f}\""))}; text uses the built-in typeface.");
        return result;
    }

    private static IReadOnlyList<string>? FilesFromEnvironment()
    {
        var v = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(v)) return null;
        return v.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
