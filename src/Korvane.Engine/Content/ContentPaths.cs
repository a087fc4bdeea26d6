namespace Korvane.Engine;

/// <summary>Checks content-relative paths so that nothing outside the content folders can be read through them.</summary>
internal static class ContentPaths
{
    /// <summary>
    /// Normalises a relative path ("Levels/x", "art\\a.png" becomes "art/a.png"). Refuses empty paths, rooted paths,
    /// drive or scheme prefixes, NUL characters and ".." segments.
    /// </summary>
    public static bool TryNormalize(string? path, out string normalized, out string error)
    {
        normalized = "";
        error = "";
        if (string.IsNullOrWhiteSpace(path)) { error = "the path is empty"; return false; }
        if (path.Contains('\0')) { error = "the path contains a NUL character"; return false; }
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':')) { error = "absolute paths are not allowed"; return false; }
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var kept = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            if (part == "..") { error = "'..' is not allowed"; return false; }
            if (part == ".") continue;
            kept.Add(part);
        }
        if (kept.Count == 0) { error = "the path is empty"; return false; }
        normalized = string.Join('/', kept);
        return true;
    }

    /// <summary>Joins a folder and a normalised relative path, checking that the result stays inside the folder.</summary>
    public static bool TryCombine(string folder, string normalizedRelative, out string full)
    {
        var root = Path.GetFullPath(folder);
        full = Path.GetFullPath(Path.Combine(root, normalizedRelative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal);
    }
}
