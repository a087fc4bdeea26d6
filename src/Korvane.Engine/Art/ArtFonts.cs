using SkiaSharp;

namespace Korvane.Engine;

/// <summary>
/// The typeface recipes letter with. The bundled Skia has no font manager of its own, so a bold sans face is looked up
/// in the usual font folders; without one, Skia's default face is used (it may have no glyphs: recipes then skip text).
/// </summary>
public static class ArtFonts
{
    private static SKTypeface? bold;
    private static bool searched;
    private static readonly object searchLock = new();

    private static readonly string[] Preferred = ["DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "Arial Bold.ttf", "arialbd.ttf", "DejaVuSans.ttf", "NotoSans-Regular.ttf"];

    public static SKTypeface Bold
    {
        get
        {
            // The start's drawing workers may ask at once.
            lock (searchLock)
            {
                if (!searched) { bold = Find(); searched = true; }
                return bold ?? SKTypeface.Default;
            }
        }
    }

    /// <summary>True when the face can draw these characters.</summary>
    public static bool CanDraw(string text)
    {
        using var font = new SKFont(Bold, 12);
        return text.Length > 0 && font.ContainsGlyphs(text);
    }

    private static SKTypeface? Find()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        var dirs = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        if (!string.IsNullOrEmpty(home)) dirs.Add(Path.Combine(home, ".local", "share", "fonts"));
        var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(win)) dirs.Add(win);
        dirs.Add("/System/Library/Fonts"); dirs.Add("/Library/Fonts");
        var files = new List<string>();
        foreach (var d in dirs.Where(Directory.Exists))
        {
            try { files.AddRange(Directory.EnumerateFiles(d, "*.ttf", SearchOption.AllDirectories)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var name in Preferred)
        {
            var f = files.Where(p => string.Equals(Path.GetFileName(p), name, StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).FirstOrDefault();
            if (f is not null && SKTypeface.FromFile(f) is { } tf) return tf;
        }
        foreach (var f in files.Order(StringComparer.Ordinal))
            if (SKTypeface.FromFile(f) is { GlyphCount: > 0 } tf) return tf;
        return null;
    }
}
