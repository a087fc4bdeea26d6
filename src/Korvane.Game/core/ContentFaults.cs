using Korvane.Engine;
using Zarvo.Framework.Services.AssetBundles;

namespace Zarvo.Korvane;

/// <summary>
/// The game files found broken in this run (a bundle, the asset map, a level's map or tileset), each with what is
/// wrong with it, so the screen that stops over one can say which file it is. Nothing here changes what is read.
/// </summary>
public static class ContentFaults
{
    private static readonly Dictionary<string, (string File, string Why)> faults = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    /// <summary>The fault noted last, or null.</summary>
    public static (string File, string Why)? Last { get; private set; }

    public static void Note(string key, string file, string why)
    {
        lock (gate)
        {
            faults[key] = (file, why);
            Last = (file, why);
        }
    }

    /// <summary>The fault noted for a key ("bundle:NAME", "assetmap", "xml:Levels/NAME"), or null.</summary>
    public static (string File, string Why)? Get(string key)
    {
        lock (gate) return faults.TryGetValue(key, out var f) ? f : null;
    }

    /// <summary>A built-in resource ("Levels/Level_Start_1") as the file it is read from, or would be (a map when none exists).</summary>
    public static string ResourceFile(string resource)
    {
        foreach (var ext in Resources.TextExtensions)
        {
            var path = Path.Combine(Resources.ResourcesFolder, resource + ext);
            if (File.Exists(path)) return path;
        }
        return Path.Combine(Resources.ResourcesFolder, Path.HasExtension(resource) ? resource : resource + ".tmx");
    }

    /// <summary>
    /// Notes a bundle that did not load from its folder: the file its error names (its manifest, one of its assets),
    /// else the folder.
    /// </summary>
    public static void NoteBundle(string name, string why)
    {
        // "LoadFromFileAsync internal error (Bundle 'x' failed to load: bundle.json is not valid JSON (...))": the last part.
        const string said = "failed to load: ";
        if (why.IndexOf(said, StringComparison.Ordinal) is var cut and >= 0)
        {
            why = why[(cut + said.Length)..];
            if (why.EndsWith(')') && why.Count(c => c == ')') > why.Count(c => c == '(')) why = why[..^1];
        }
        var folder = AssetBundleUtility.GetPathToStreamingAssetsBundle(name);
        string file = folder;
        if (why.Contains("bundle.json", StringComparison.Ordinal)) file = Path.Combine(folder, "bundle.json");
        else if (why.IndexOf("asset '", StringComparison.Ordinal) is var at and >= 0 && why.IndexOf('\'', at + 7) is var end and > 0)
            file = Path.Combine(folder, why[(at + 7)..end]);
        Note("bundle:" + name, file, why);
    }

    internal static void ResetForTests()
    {
        lock (gate)
        {
            faults.Clear();
            Last = null;
        }
    }
}
