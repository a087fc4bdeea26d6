using System.Text;

namespace Korvane.Engine;

/// <summary>A text or binary file from the content folders.</summary>
public sealed class TextAsset
{
    private readonly byte[] bytes;
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        this.bytes = bytes ?? Array.Empty<byte>();
    }

    public TextAsset(string name, string text)
    {
        Name = name;
        this.text = text ?? "";
        bytes = Encoding.UTF8.GetBytes(this.text);
    }

    /// <summary>The file name without folder or extension.</summary>
    public string Name;

    /// <summary>The content as UTF-8 text (a byte-order mark is dropped).</summary>
    public string Text => text ??= Decode(bytes);

    /// <summary>
    /// The content as text without keeping it: for a large file read once into something else (the language table's
    /// text is a megabyte that its parsed terms make useless).
    /// </summary>
    public string ReadText() => text ?? Decode(bytes);

    /// <summary>The raw content.</summary>
    public byte[] Bytes => bytes;

    public override string ToString() => Name;

    internal static string Decode(byte[] b)
    {
        ReadOnlySpan<byte> s = b;
        if (s.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) s = s[3..];
        return Encoding.UTF8.GetString(s);
    }
}

/// <summary>An asynchronous resource load; it completes in the next frame's dispatcher phase.</summary>
public sealed class ResourceRequest : IYieldable
{
    private readonly CompletionEvent<ResourceRequest> completed = new();

    internal ResourceRequest(string path, Type type)
    {
        Path = path;
        AssetType = type;
    }

    public string Path { get; }
    public Type AssetType { get; }
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset, or null while loading and when it was not found.</summary>
    public object? Asset { get; private set; }

    public T? GetAsset<T>() where T : class => Asset as T;

    /// <summary>Raised on the main thread when the load ends; a handler added after that runs at once.</summary>
    public event Action<ResourceRequest>? Completed
    {
        add => completed.Add(value, this, IsDone, $"Completed of resource load '{Path}'");
        remove => completed.Remove(value);
    }

    bool IYieldable.KeepWaiting => !IsDone;

    internal void Finish(object? asset)
    {
        Asset = asset;
        IsDone = true;
        completed.Fire(this, $"Completed of resource load '{Path}'");
    }

    internal static void Report(Exception e, string what)
    {
        if (Engine.CurrentOrNull is { } engine) engine.Report(e, what);
        else EngineLog.Exception(e, what);
    }
}

/// <summary>
/// Loads content by path without extension. Text assets come from <c>content/resources/</c>
/// ("Levels/Home" is the first of Levels/Home.tmx, .xml, .txt, .tsv, .json, .bytes), sprites from <see cref="Sprites"/>,
/// templates from <see cref="Templates"/>; other kinds come from registered generators. A missing asset gives null and
/// logs once per path.
/// </summary>
public static class Resources
{
    /// <summary>The extensions tried for text assets, in order.</summary>
    public static IReadOnlyList<string> TextExtensions { get; } = new[] { ".tmx", ".xml", ".txt", ".tsv", ".json", ".bytes" };

    private static readonly object gate = new();
    private static readonly List<(Type Type, string Prefix, Func<string, object?> Make)> generators = new();
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>The folder text assets are read from.</summary>
    public static string ResourcesFolder => Path.Combine(AppPaths.ContentRoot, "resources");

    public static T? Load<T>(string path) where T : class => (T?)LoadCore(typeof(T), path, logMissing: true);

    /// <summary>Starts a load that completes in the next dispatcher phase.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest(path, typeof(T));
        MainThread.Post(() => request.Finish(LoadCore(typeof(T), path, logMissing: true)));
        return request;
    }

    public static bool Exists<T>(string path) where T : class => LoadCore(typeof(T), path, logMissing: false) is not null;

    /// <summary>
    /// Adds a source of assets of type <typeparamref name="T"/> for paths starting with <paramref name="prefix"/>
    /// ("Audio/" gives synthesised clips). The longest matching prefix is tried first; registering the same type and
    /// prefix again replaces the generator. A generator returning null falls through to the built-in loaders.
    /// </summary>
    public static void RegisterGenerator<T>(string prefix, Func<string, T?> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        prefix ??= "";
        lock (gate)
        {
            generators.RemoveAll(g => g.Type == typeof(T) && g.Prefix == prefix);
            generators.Add((typeof(T), prefix, p => make(p)));
            generators.Sort((a, b) => b.Prefix.Length.CompareTo(a.Prefix.Length));
        }
    }

    /// <summary>Forgets which missing paths were already reported; called at every engine start.</summary>
    internal static void ResetForEngine()
    {
        lock (gate) reported.Clear();
    }

    private static object? LoadCore(Type type, string path, bool logMissing)
    {
        if (!ContentPaths.TryNormalize(path, out var p, out var why))
        {
            ReportOnce($"bad:{path}", $"Refused to load resource '{path}': {why}.");
            return null;
        }

        (Type Type, string Prefix, Func<string, object?> Make)[] gens;
        lock (gate) gens = generators.ToArray();
        foreach (var g in gens)
        {
            if (g.Type != type || !p.StartsWith(g.Prefix, StringComparison.Ordinal)) continue;
            try
            {
                var made = g.Make(p);
                if (made is not null) return made;
            }
            catch (Exception e) { ResourceRequest.Report(e, $"generator '{g.Prefix}' for {type.Name} '{p}'"); }
        }

        object? asset = null;
        if (type == typeof(TextAsset)) asset = LoadText(p);
        else if (type == typeof(Sprite)) asset = Sprites.Find(p);
        else if (type == typeof(Template)) asset = Templates.Get(p);
        else if (!HasGenerator(type))
        {
            ReportOnce($"type:{type.FullName}", $"No loader for resources of type {type.Name} ('{p}').");
            return null;
        }

        if (asset is null && logMissing) ReportOnce($"{type.FullName}:{p}", $"Resource '{p}' ({type.Name}) not found.");
        return asset;
    }

    private static bool HasGenerator(Type t)
    {
        lock (gate) return generators.Exists(g => g.Type == t);
    }

    private static TextAsset? LoadText(string p)
    {
        var folder = ResourcesFolder;
        var name = p[(p.LastIndexOf('/') + 1)..];
        foreach (var ext in TextExtensions)
        {
            if (TryRead(folder, p + ext, out var bytes)) return new TextAsset(name, bytes);
        }
        // A path that already names one of the known files: "Levels/x.tmx".
        var given = Path.GetExtension(p);
        if (given.Length > 0 && TextExtensions.Contains(given, StringComparer.OrdinalIgnoreCase) && TryRead(folder, p, out var direct))
            return new TextAsset(Path.GetFileNameWithoutExtension(name), direct);
        return null;
    }

    private static bool TryRead(string folder, string relative, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        if (!ContentPaths.TryCombine(folder, relative, out var full) || !File.Exists(full)) return false;
        try
        {
            bytes = File.ReadAllBytes(full);
            return true;
        }
        catch (IOException e) { EngineLog.Error($"Could not read '{full}': {e.Message}"); }
        catch (UnauthorizedAccessException e) { EngineLog.Error($"Could not read '{full}': {e.Message}"); }
        return false;
    }

    private static void ReportOnce(string key, string message)
    {
        lock (gate) { if (!reported.Add(key)) return; }
        EngineLog.Error(message);
    }
}
