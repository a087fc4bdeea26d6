namespace Korvane.Engine;

/// <summary>
/// A group of sprites loaded together under one name: its members are packed onto pages of their own, so a screen
/// dressed from it draws them from one texture.
/// </summary>
public sealed class NamedAtlas
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    internal NamedAtlas(string name, IReadOnlyList<string> members, SpriteAtlas pages)
    {
        Name = name; Members = members; Pages = pages;
    }

    public string Name { get; }
    public IReadOnlyList<string> Members { get; }
    public SpriteAtlas Pages { get; }

    /// <summary>A member's sprite, or none for a name the atlas does not hold.</summary>
    public Sprite? Get(string sprite) => sprites.TryGetValue(sprite, out var s) ? s : null;

    internal void Add(Sprite s) => sprites[s.Name] = s;
    internal IEnumerable<Sprite> All => sprites.Values;
}

/// <summary>
/// The named atlases of <c>content/art/atlases.tsv</c> (an atlas name, then its sprite names; a range such as
/// <c>Flower_1..8</c> stands for each name). <see cref="Load"/> draws the members on another core, packs them on the
/// main thread onto the atlas's own page and registers them under their names, so every renderer asking for one of
/// those names from then on draws from that page; then it calls back. Nothing runs per frame while it waits.
/// </summary>
public static class NamedAtlases
{
    public const string TableFile = "atlases.tsv";

    private readonly record struct Planned(string Name, string? Recipe, int Width, int Height, string? Parameters, float PixelsPerUnit);

    private static Dictionary<string, List<string>>? table;
    private static string? tableRoot;
    private static readonly Dictionary<string, NamedAtlas> loaded = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Action<NamedAtlas?>>> waiting = new(StringComparer.Ordinal);
    private static readonly HashSet<string> unknownLogged = new(StringComparer.Ordinal);
    private static int run;

    /// <summary>The sprite names listed under an atlas, or none for a name the table lacks.</summary>
    public static IReadOnlyList<string>? MembersOf(string atlas)
    {
        EnsureTable();
        return table!.TryGetValue(atlas, out var list) ? list : null;
    }

    /// <summary>The atlas when it has been loaded in this run.</summary>
    public static NamedAtlas? Loaded(string atlas) => loaded.TryGetValue(atlas, out var a) ? a : null;

    /// <summary>True while the atlas is being drawn.</summary>
    public static bool IsLoading(string atlas) => waiting.ContainsKey(atlas);

    /// <summary>
    /// Loads an atlas by name and calls back on the main thread with it: at once when it is already loaded, after
    /// its drawing otherwise. An empty name loads nothing and calls nothing; an unknown one is reported once and
    /// called back with none.
    /// </summary>
    public static void Load(string atlas, Action<NamedAtlas?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (string.IsNullOrEmpty(atlas)) return;
        if (loaded.TryGetValue(atlas, out var ready)) { done(ready); return; }
        if (waiting.TryGetValue(atlas, out var callbacks)) { callbacks.Add(done); return; }
        var members = MembersOf(atlas);
        if (members is null)
        {
            if (unknownLogged.Add(atlas)) EngineLog.Error($"No atlas '{atlas}' in {TableFile}; its sprites are drawn one by one.");
            done(null);
            return;
        }
        waiting[atlas] = new List<Action<NamedAtlas?>> { done };
        // The tables are read here, on the main thread; the other core only draws.
        var plan = new Planned[members.Count];
        for (int i = 0; i < plan.Length; i++)
        {
            var (recipe, w, h, p, ppu) = ArtLibrary.Plan(members[i]);
            plan[i] = new Planned(members[i], recipe, w, h, p, ppu);
        }
        int started = run;
        var drawing = Task.Run(() => Draw(plan));
        MainThread.ResumeAfter(drawing, () => Finish(atlas, members, plan, drawing, started));
    }

    private static ArtImage[] Draw(Planned[] plan)
    {
        var images = new ArtImage[plan.Length];
        for (int i = 0; i < plan.Length; i++) images[i] = ArtLibrary.DrawPlanned(plan[i].Name, plan[i].Recipe, plan[i].Width, plan[i].Height, plan[i].Parameters);
        return images;
    }

    private static void Finish(string atlas, IReadOnlyList<string> members, Planned[] plan, Task<ArtImage[]> drawing, int started)
    {
        if (started != run) return;                     // drawn for an engine that has closed since
        waiting.Remove(atlas, out var callbacks);
        NamedAtlas? result = null;
        if (drawing.IsCompletedSuccessfully)
        {
            var images = drawing.Result;
            var pages = new SpriteAtlas(atlas, PageSizeFor(images));
            result = new NamedAtlas(atlas, members, pages);
            for (int i = 0; i < images.Length; i++)
            {
                var img = images[i];
                var sprite = pages.Add(plan[i].Name, img.Width, img.Height, img.Rgba, null, plan[i].PixelsPerUnit, img.Border);
                result.Add(sprite);
                Sprites.Register(sprite);
            }
            foreach (var page in pages.Pages) page.UploadNow();
            loaded[atlas] = result;
        }
        else EngineLog.Error($"Atlas '{atlas}' could not be drawn: {drawing.Exception?.GetBaseException().Message}");
        if (callbacks is null) return;
        foreach (var done in callbacks)
        {
            try { done(result); }
            catch (Exception e) { EngineLog.Error($"Atlas '{atlas}' callback failed: {e.Message}"); }
        }
    }

    /// <summary>The smallest square page side (a power of two from 128 to 2048) that holds the images with room to spare.</summary>
    internal static int PageSizeFor(ArtImage[] images)
    {
        long area = 0;
        int widest = 0;
        foreach (var img in images)
        {
            area += (long)(img.Width + 4) * (img.Height + 4);
            widest = Math.Max(widest, Math.Max(img.Width, img.Height) + 4);
        }
        int side = 128;
        while (side < SpriteAtlas.DefaultPageSize && ((long)side * side < area * 3 / 2 || side < widest)) side *= 2;
        return side;
    }

    /// <summary>A new engine: the last run's atlases go, and their names resolve afresh.</summary>
    internal static void Reset()
    {
        run++;
        foreach (var a in loaded.Values)
        {
            foreach (var s in a.All) Sprites.Unregister(s);
            a.Pages.Release();
        }
        loaded.Clear();
        waiting.Clear();
        unknownLogged.Clear();
        table = null; tableRoot = null;
    }

    private static void EnsureTable()
    {
        var root = AppPaths.ContentRoot;
        if (table is not null && tableRoot == root) return;
        tableRoot = root;
        table = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var path = Path.Combine(root, "art", TableFile);
        string[] lines;
        try { if (!File.Exists(path)) return; lines = File.ReadAllLines(path); }
        catch (IOException e) { EngineLog.Error($"'{path}' could not be read: {e.Message}"); return; }
        for (int i = 0; i < lines.Length; i++)
        {
            var l = lines[i];
            if (l.Trim().Length == 0 || l.TrimStart().StartsWith('#')) continue;
            var cols = l.Split('\t');
            var name = cols[0].Trim();
            var members = cols.Length > 1 ? ArtLibrary.ExpandExamples(cols[1]) : [];
            if (name.Length == 0 || members.Count == 0) { EngineLog.Error($"{TableFile}:{i + 1}: an atlas row needs a name and its sprites."); continue; }
            if (!table.TryAdd(name, members.Distinct(StringComparer.Ordinal).ToList()))
                EngineLog.Error($"{TableFile}:{i + 1}: atlas '{name}' is listed twice; the first row wins.");
        }
    }
}
