using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Korvane.Engine;

/// <summary>
/// Sprites drawn from code. A name resolves, in order, to <c>content/sprites/&lt;name&gt;.png</c>, a row of
/// <c>content/art/sprites.tsv</c> (name, recipe, size, parameters), the first matching rule of
/// <c>content/art/rules.tsv</c> (regex, recipe, size, parameters with <c>${capture}</c>s, examples), and finally a
/// placeholder tile. Each miss is logged once per run. Results are packed into the run's atlas pages.
/// </summary>
public static class ArtLibrary
{
    public sealed record SpriteRow(string Name, string Recipe, int Width, int Height, string Parameters);
    public sealed record Rule(Regex Pattern, string Recipe, int Width, int Height, string Parameters, IReadOnlyList<string> Examples);

    private static readonly Func<string, Sprite?> resolver = name => Engine.IsRunning ? Resolve(name, fallbackToPlaceholder: false) : null;
    private static readonly Func<string, Sprite?> placeholder = name => Engine.IsRunning ? Resolve(name, fallbackToPlaceholder: true) : null;
    private static bool hooked;

    private static SpriteAtlas atlas = new("Art");
    private static Dictionary<string, SpriteRow>? rows;
    private static List<Rule>? rules;
    private static readonly HashSet<string> missesLogged = new(StringComparer.Ordinal);
    private static string? tablesRoot;

    /// <summary>The atlas pages of this run.</summary>
    public static SpriteAtlas Atlas => atlas;

    /// <summary>Hooks the art resolver into <see cref="Sprites"/> and starts a fresh atlas and material registry for a new engine.</summary>
    internal static void Attach(Engine engine)
    {
        ArtDiskCache.Configure(engine.Options.KeepGeneratedArt ? AppPaths.DataDir : null);
        Sprites.ForgetResolved();
        Materials.Reset();
        atlas?.Release();
        atlas = new SpriteAtlas("Art");
        rows = null; rules = null; tablesRoot = null;
        missesLogged.Clear();
        NamedAtlases.Reset();
        if (!hooked)
        {
            hooked = true;
            Sprites.AddResolver(resolver);
        }
        Sprites.SetFallback(placeholder);
    }

    /// <summary>The catalogued names: every row of sprites.tsv, then every rule example, in file order.</summary>
    public static IReadOnlyList<string> Catalogue
    {
        get
        {
            EnsureTables();
            var list = new List<string>(rows!.Keys);
            foreach (var r in rules!) list.AddRange(r.Examples);
            return list.Distinct(StringComparer.Ordinal).ToList();
        }
    }

    /// <summary>
    /// Takes in the art tables now (what the first lookup would do), so a start may spend a frame on them before the
    /// frame that builds its first screen.
    /// </summary>
    public static void ReadyTables() => EnsureTables();

    /// <summary>Opens the atlas's first page now (its texture made on the backend), for the same reason.</summary>
    public static void OpenFirstPage() => atlas.OpenFirstPage();

    public static IReadOnlyCollection<SpriteRow> Rows { get { EnsureTables(); return rows!.Values; } }
    public static IReadOnlyList<Rule> Rules { get { EnsureTables(); return rules!; } }

    /// <summary>Draws (or loads) a name's pixels without packing them: PNG, table row, rule, or placeholder.</summary>
    public static ArtImage Render(string name)
    {
        var png = LoadPng(name);
        if (png is not null) return png;
        var (recipe, w, h, p) = Lookup(name);
        if (recipe is not null)
        {
            try { return ArtRecipes.Render(SeedName(name), recipe, w, h, ArtParams.Parse(p)); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                EngineLog.Error($"Art for '{name}' failed in recipe '{recipe}': {e.Message}");
            }
        }
        return ArtRecipes.Render(name, "placeholder", 0, 0, new ArtParams());
    }

    /// <summary>
    /// What drawing a name takes, read from the tables (main thread): its recipe, size and parameters (none for a
    /// name without a row or rule) and its pixels per unit.
    /// </summary>
    internal static (string? Recipe, int W, int H, string? Params, float Ppu) Plan(string name)
    {
        var (recipe, w, h, p) = Lookup(name);
        float ppu = 100;
        if (p is not null && ArtParams.Parse(p).Float("ppu", 100) is var v && v > 0) ppu = v;
        return (recipe, w, h, p, ppu);
    }

    /// <summary>Draws a planned name on any thread: its PNG, else its recipe, else the placeholder (the miss reported).</summary>
    internal static ArtImage DrawPlanned(string name, string? recipe, int w, int h, string? parameters)
    {
        var png = LoadPng(name);
        if (png is not null) return png;
        if (recipe is not null)
        {
            try { return ArtRecipes.Render(SeedName(name), recipe, w, h, ArtParams.Parse(parameters ?? "")); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                EngineLog.Error($"Art for '{name}' failed in recipe '{recipe}': {e.Message}");
            }
        }
        else EngineLog.Warning($"No sprite, table row or rule for '{name}'; drawing a placeholder.");
        return ArtRecipes.Render(name, "placeholder", 0, 0, new ArtParams());
    }

    private static Sprite? Resolve(string name, bool fallbackToPlaceholder)
    {
        if (string.IsNullOrEmpty(name)) return null;
        ArtImage img;
        if (!fallbackToPlaceholder)
        {
            var png = LoadPng(name);
            if (png is not null) img = png;
            else
            {
                var (recipe, w, h, p) = Lookup(name);
                if (recipe is null) return null;   // leave it to later resolvers; the placeholder comes last
                try
                {
                    // Kept under the drawing's resolved form (its size and parameters as the rasteriser takes them),
                    // the form the start's drawings ahead know it by too.
                    var parsed = ArtParams.Parse(p);
                    var key = ArtRecipes.Resolved(SeedName(name), recipe, w, h, parsed);
                    // Kept: its pixels go into the atlas from a scratch array, leaving no garbage.
                    if (ArtDiskCache.ReadScratch(key.Name, key.Recipe, key.Width, key.Height, key.Parameters, out var kept, out int kw, out int kh, out var kb))
                        return atlas.Add(name, kw, kh, kept.AsSpan(0, kw * kh * 4), null, PixelsPerUnit(name), kb);
                    img = ArtDiskCache.Keep(ArtRecipes.Render(SeedName(name), recipe, w, h, parsed), key.Recipe, key.Width, key.Height, key.Parameters);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                    EngineLog.Error($"Art for '{name}' failed in recipe '{recipe}': {e.Message}");
                    return null;
                }
            }
        }
        else
        {
            if (missesLogged.Add(name)) EngineLog.Warning($"No sprite, table row or rule for '{name}'; drawing a placeholder.");
            img = ArtRecipes.Render(name, "placeholder", 0, 0, new ArtParams());
        }
        return atlas.Add(name, img.Width, img.Height, img.Rgba, null, fallbackToPlaceholder ? 100 : PixelsPerUnit(name), img.Border);
    }

    private static float PixelsPerUnit(string name) =>
        Lookup(name).Params is { } ps && ArtParams.Parse(ps).Float("ppu", 100) is var v && v > 0 ? v : 100;

    /// <summary>
    /// The drawing a name's table row or rule makes, as the rasteriser is asked for it (to draw it ahead on another
    /// core); null for a name with a sprite file or with no row or rule.
    /// </summary>
    public static ArtPrefetch.Drawing? DrawingOf(string name)
    {
        if (string.IsNullOrEmpty(name) || PngPath(name) is { } png && File.Exists(png)) return null;
        var (recipe, w, h, p) = Lookup(name);
        if (recipe is null || ArtRecipes.Find(recipe) is not { } r) return null;
        if (w <= 0) w = r.DefaultWidth;
        if (h <= 0) h = r.DefaultHeight;
        return new ArtPrefetch.Drawing(name, r.Name, Math.Clamp(w, 1, 1024), Math.Clamp(h, 1, 1024), ArtParams.Parse(p ?? "").ToString());
    }

    private static string? PngPath(string name) =>
        name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal)
            ? null : Path.Combine(AppPaths.ContentRoot, "sprites", name + ".png");

    private static ArtImage? LoadPng(string name)
    {
        if (PngPath(name) is not { } path || !File.Exists(path)) return null;
        try
        {
            var img = ArtImage.Decode(name, File.ReadAllBytes(path), path);
            if (img is null) EngineLog.Error($"Sprite file '{path}' could not be decoded; using its recipe.");
            return img;
        }
        catch (IOException e) { EngineLog.Error($"Sprite file '{path}' could not be read: {e.Message}"); return null; }
        catch (UnauthorizedAccessException e) { EngineLog.Error($"Sprite file '{path}' could not be read: {e.Message}"); return null; }
    }

    /// <summary>The most times a name is drawn larger than its own size by <see cref="SharperName"/>.</summary>
    public const int MostSharper = 4;

    private static readonly Regex sharperSuffix = new(@"^(?<name>.+)@(?<times>[2-9])x$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The name of a recipe's drawing made <paramref name="times"/> as large on each side at as many more pixels per
    /// unit: "Starmane_2@2x" is as large in the world as "Starmane_2" and twice as sharp, for a picture shown larger
    /// than its own pixels. Null for a name not drawn by a recipe (a sprite file, a named atlas), for
    /// <paramref name="times"/> outside 2..<see cref="MostSharper"/>, or past the largest drawing (1024 pixels a side).
    /// </summary>
    public static string? SharperName(string name, int times)
    {
        if (times < 2 || times > MostSharper || string.IsNullOrEmpty(name) || sharperSuffix.IsMatch(name)) return null;
        if (PngPath(name) is { } png && File.Exists(png)) return null;
        var (recipe, w, h, _) = Lookup(name);
        if (recipe is null || ArtRecipes.Find(recipe) is not { } r) return null;
        if (w <= 0) w = r.DefaultWidth;
        if (h <= 0) h = r.DefaultHeight;
        if (w <= 0 || h <= 0 || w * times > 1024 || h * times > 1024) return null;
        return name + "@" + times.ToString(CultureInfo.InvariantCulture) + "x";
    }

    /// <summary>
    /// A drawing of <see cref="DrawingOf"/> as the rasteriser is asked for it when its name is resolved: a sharper
    /// drawing ("Starmane_2@2x") is drawn under its own name's seed, and known by it to drawings ahead and kept art.
    /// Drawn ahead under the sprite's name it would be another picture, never taken, and drawn again on the main thread.
    /// </summary>
    public static ArtPrefetch.Drawing AsAsked(ArtPrefetch.Drawing drawing) =>
        sharperSuffix.IsMatch(drawing.Name) ? drawing with { Name = SeedName(drawing.Name) } : drawing;

    /// <summary>The name a drawing's randomness is seeded by: a sharper drawing's own name's, so it shows the same picture.</summary>
    private static string SeedName(string name) => sharperSuffix.Match(name) is { Success: true } m ? m.Groups["name"].Value : name;

    private static (string? Recipe, int W, int H, string? Params) Lookup(string name)
    {
        if (sharperSuffix.Match(name) is { Success: true } sharp)
        {
            int times = sharp.Groups["times"].Value[0] - '0';
            var (recipe, w, h, p) = LookupName(sharp.Groups["name"].Value);
            if (times > MostSharper || recipe is null || ArtRecipes.Find(recipe) is not { } r) return (null, 0, 0, null);
            if (w <= 0) w = r.DefaultWidth;
            if (h <= 0) h = r.DefaultHeight;
            float ppu = ArtParams.Parse(p).Float("ppu", 100);
            if (ppu <= 0) ppu = 100;
            string more = "ppu=" + (ppu * times).ToString(CultureInfo.InvariantCulture);
            return (recipe, w * times, h * times, string.IsNullOrEmpty(p) ? more : p + ";" + more);
        }
        return LookupName(name);
    }

    private static (string? Recipe, int W, int H, string? Params) LookupName(string name)
    {
        EnsureTables();
        if (rows!.TryGetValue(name, out var row)) return (row.Recipe, row.Width, row.Height, row.Parameters);
        foreach (var r in rules!)
        {
            Match m;
            try { m = r.Pattern.Match(name); }
            catch (RegexMatchTimeoutException) { continue; }
            if (m.Success) return (r.Recipe, r.Width, r.Height, m.Result(r.Parameters));
        }
        return (null, 0, 0, null);
    }

    private static void EnsureTables()
    {
        var root = AppPaths.ContentRoot;
        if (rows is not null && tablesRoot == root) return;
        tablesRoot = root;
        Apply(TakeAhead(root) ?? ReadTables(root, File.ReadAllLines));
    }

    /// <summary>
    /// The two tables' lines, split, and the rules' patterns compiled: the slow part of their read, which needs
    /// nothing of the running engine, so it may run on any thread. What asks the recipes and logs is
    /// <see cref="Apply"/>'s, on the main thread.
    /// </summary>
    internal sealed class TablesRead
    {
        public readonly string Root;
        public readonly List<(int Line, string[] Cols, string File)> Rows = new();
        public readonly List<(int Line, string[] Cols, string File, Regex? Pattern, string? PatternError)> Rules = new();
        public readonly List<string> Errors = new();

        public TablesRead(string root) => Root = root;
    }

    private static readonly object aheadGate = new();
    private static Task<TablesRead>? ahead;

    /// <summary>
    /// Reads the art tables of a content folder on a thread of their own, so the first art lookup (the loading
    /// screen's) finds them read: started before the window opens. The next table read of that folder takes it,
    /// waiting for it if need be; one of another folder, or a read ahead that failed, reads the tables itself.
    /// </summary>
    public static void ReadTablesAhead(string contentRoot) => ReadTablesAhead(contentRoot, File.ReadAllLines);

    internal static void ReadTablesAhead(string contentRoot, Func<string, string[]> readLines)
    {
        var task = new Task<TablesRead>(() => ReadTables(contentRoot, readLines), TaskCreationOptions.LongRunning);
        lock (aheadGate) ahead = task;
        task.Start(TaskScheduler.Default);
    }

    private static TablesRead? TakeAhead(string root)
    {
        Task<TablesRead>? task;
        lock (aheadGate)
        {
            task = ahead;
            ahead = null;
        }
        if (task is null) return null;
        try
        {
            var read = task.GetAwaiter().GetResult();
            if (read.Root == root) return read;
            EngineLog.Debug($"The art tables read ahead are of '{read.Root}', not of '{root}'; reading them now.");
        }
        catch (Exception e)
        {
            EngineLog.Warning($"The art tables could not be read ahead ({e.Message}); reading them now.");
        }
        return null;
    }

    private static TablesRead ReadTables(string root, Func<string, string[]> readLines)
    {
        var read = new TablesRead(root);
        var dir = Path.Combine(root, "art");
        foreach (var row in ReadTsv(Path.Combine(dir, "sprites.tsv"), readLines, read.Errors))
            read.Rows.Add(row);
        foreach (var (line, cols, file) in ReadTsv(Path.Combine(dir, "rules.tsv"), readLines, read.Errors))
        {
            Regex? re = null;
            string? bad = null;
            if (cols.Length >= 2)
            {
                try { re = new Regex(cols[0], RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(50)); }
                catch (ArgumentException e) { bad = e.Message; }
            }
            read.Rules.Add((line, cols, file, re, bad));
        }
        return read;
    }

    /// <summary>Makes the tables from a read, in file order: each bad row is logged and left out.</summary>
    private static void Apply(TablesRead read)
    {
        rows = new Dictionary<string, SpriteRow>(StringComparer.Ordinal);
        rules = new List<Rule>();
        foreach (var error in read.Errors) EngineLog.Error(error);
        foreach (var (line, cols, file) in read.Rows)
        {
            if (cols.Length < 2 || cols[0].Length == 0) { EngineLog.Error($"{file}:{line}: a sprite row needs a name and a recipe."); continue; }
            if (ArtRecipes.Find(cols[1]) is null) { EngineLog.Error($"{file}:{line}: unknown recipe '{cols[1]}'."); continue; }
            var (w, h) = ParseSize(cols.Length > 2 ? cols[2] : "", file, line);
            if (!rows.TryAdd(cols[0], new SpriteRow(cols[0], cols[1], w, h, cols.Length > 3 ? cols[3] : "")))
                EngineLog.Error($"{file}:{line}: sprite '{cols[0]}' is listed twice; the first row wins.");
        }
        foreach (var (line, cols, file, re, bad) in read.Rules)
        {
            if (cols.Length < 2) { EngineLog.Error($"{file}:{line}: a rule needs a pattern and a recipe."); continue; }
            if (ArtRecipes.Find(cols[1]) is null) { EngineLog.Error($"{file}:{line}: unknown recipe '{cols[1]}'."); continue; }
            if (re is null) { EngineLog.Error($"{file}:{line}: bad pattern: {bad}"); continue; }
            var (w, h) = ParseSize(cols.Length > 2 ? cols[2] : "", file, line);
            var examples = cols.Length > 4 ? ExpandExamples(cols[4]) : [];
            rules.Add(new Rule(re, cols[1], w, h, cols.Length > 3 ? cols[3] : "", examples));
        }
    }

    /// <summary>"Flower_1..8 Gem_3" → Flower_1 … Flower_8, Gem_3.</summary>
    public static List<string> ExpandExamples(string text)
    {
        var list = new List<string>();
        foreach (var token in text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries))
        {
            var m = Regex.Match(token, @"^(.*?)(\d+)\.\.(\d+)$");
            if (m.Success && int.TryParse(m.Groups[2].Value, out var a) && int.TryParse(m.Groups[3].Value, out var b) && b >= a && b - a < 1000)
                for (int i = a; i <= b; i++) list.Add(m.Groups[1].Value + i.ToString(CultureInfo.InvariantCulture));
            else list.Add(token);
        }
        return list;
    }

    private static (int W, int H) ParseSize(string s, string file, int line)
    {
        s = s.Trim();
        if (s.Length == 0) return (0, 0);
        var parts = s.Split('x', 'X');
        if (parts.Length is 1 or 2 && int.TryParse(parts[0], out var w) && w is > 0 and <= 1024)
        {
            int h = w;
            if (parts.Length == 1 || (int.TryParse(parts[1], out h) && h is > 0 and <= 1024)) return (w, h);
        }
        EngineLog.Error($"{file}:{line}: bad size '{s}' (use 128 or 160x72, at most 1024); using the recipe's size.");
        return (0, 0);
    }

    private static List<(int Line, string[] Cols, string File)> ReadTsv(string path, Func<string, string[]> readLines, List<string> errors)
    {
        var found = new List<(int Line, string[] Cols, string File)>();
        string[] lines;
        try
        {
            if (!File.Exists(path)) return found;
            lines = readLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"'{path}' could not be read: {e.Message}");
            return found;
        }
        string file = Path.GetFileName(path);
        for (int i = 0; i < lines.Length; i++)
        {
            var l = lines[i];
            if (l.Trim().Length == 0 || l.TrimStart().StartsWith('#')) continue;
            var cols = l.Split('\t');
            for (int c = 0; c < cols.Length; c++) cols[c] = cols[c].Trim();
            found.Add((i + 1, cols, file));
        }
        return found;
    }
}
