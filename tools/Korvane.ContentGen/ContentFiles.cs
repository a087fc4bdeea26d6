/*
 * Locates the repository folder and keeps the generated files on disk in step with what the
 * generator produces. Compare and Write take the same map of relative path to text: Compare only
 * reports differences, while Write removes them. Both also look through the owned folders for
 * files the map does not name, so the map must be complete. Images take a separate path, through
 * CheckImages and WriteBinary.
 */
using System.Text;

namespace Korvane.ContentGen;

/// <summary>Finding the repository and comparing or writing the generated files.</summary>
public static class RepoRoot
{
    /// <summary>
    /// Climbs from the working directory first and from the program's own folder second, so the
    /// checkout one stands in wins. Gives null when neither lies under a folder with the solution
    /// file.
    /// </summary>
    public static string? Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Korvane.sln"))) return dir.FullName;
        }
        return null;
    }
}

public static class ContentFiles
{
    /// <summary>
    /// No byte order mark is written, so a file on disk that starts with one counts as out of date.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Generated folders: every file in them must come from the generator.</summary>
    private static readonly string[] OwnedFolders = { Generator.DataFolder, Korvane.ContentGen.Text.TextFiles.TextFolder, "content/events", Korvane.ContentGen.Tiles.TileSpecFiles.Folder };

    /// <summary>
    /// Paths come back relative to the root with forward slashes, the form of the map's keys. With
    /// backslashes no file would match its key, and Write would delete them all. Folders that do
    /// not exist yet are skipped.
    /// </summary>
    private static IEnumerable<string> ExistingFiles(string root) =>
        OwnedFolders.Select(f => Path.Combine(root, f)).Where(Directory.Exists)
            .SelectMany(f => Directory.EnumerateFiles(f, "*", SearchOption.AllDirectories))
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'));

    /// <summary>
    /// Changes nothing on disk; an empty list means that the owned folders match the map exactly.
    /// </summary>
    public static List<string> Compare(string root, IReadOnlyDictionary<string, string> files)
    {
        var diffs = new List<string>();
        foreach (var (rel, text) in files)
        {
            var path = Path.Combine(root, rel);
            if (!File.Exists(path)) { diffs.Add(rel + " is missing"); continue; }
            var onDisk = File.ReadAllBytes(path);
            // Bytes are compared, not text, so a changed line end is a difference too.
            if (!onDisk.AsSpan().SequenceEqual(Utf8.GetBytes(text)))
                diffs.Add(rel + " is out of date" + FirstDifference(Utf8.GetString(onDisk), text, rel.EndsWith(".tsv", StringComparison.OrdinalIgnoreCase)));
        }
        foreach (var rel in ExistingFiles(root))
            if (!files.ContainsKey(rel)) diffs.Add(rel + " is not generated (remove it or add it to the generator)");
        return diffs;
    }

    /// <summary>
    /// Where the file first departs from the generator: its line, and in a table the row (line 1 is the title row),
    /// the column by number and title, and the two cells.
    /// </summary>
    public static string FirstDifference(string disk, string generated, bool isTable)
    {
        // Splitting on the line feed alone keeps a carriage return on its line, so differing line
        // ends are noticed.
        var a = disk.Split('\n');
        var b = generated.Split('\n');
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            // The shorter text reads as "(end)" past its last line, so a missing tail is reported
            // at the first line it lacks.
            var x = i < a.Length ? a[i] : "(end)";
            var y = i < b.Length ? b[i] : "(end)";
            if (x == y) continue;
            if (isTable && i < a.Length && i < b.Length)
            {
                // The carriage return is cut off here so it does not show up as part of the last
                // cell. If all cells then agree, only the line ends can differ, and the return
                // after the loop says so.
                var xs = x.TrimEnd('\r').Split('\t');
                var ys = y.TrimEnd('\r').Split('\t');
                // Titles come from the generated text, since the title row on disk may be the
                // outdated part.
                var titles = b[0].TrimEnd('\r').Split('\t');
                for (int c = 0; c < Math.Max(xs.Length, ys.Length); c++)
                {
                    var xc = c < xs.Length ? xs[c] : "(no cell)";
                    var yc = c < ys.Length ? ys[c] : "(no cell)";
                    if (xc == yc) continue;
                    string title = c < titles.Length ? " \"" + titles[c] + "\"" : "";
                    string row = i == 0 ? "the title row" : "row " + i;
                    return $" (line {i + 1}, {row}, column {c + 1}{title}: file has \"{xc}\", generator gives \"{yc}\")";
                }
                return $" (line {i + 1}: the line ends differ)";
            }
            return $" (line {i + 1}: file has \"{x}\", generator gives \"{y}\")";
        }
        return "";
    }

    /// <summary>
    /// Returns the number of files written plus files deleted. A partial map would delete every
    /// other file in the owned folders.
    /// </summary>
    public static int Write(string root, IReadOnlyDictionary<string, string> files)
    {
        int changed = 0;
        foreach (var (rel, text) in files)
        {
            var path = Path.Combine(root, rel);
            var bytes = Utf8.GetBytes(text);
            // An identical file is left untouched and not counted, so a second run with the same
            // map returns 0.
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            changed++;
        }
        // ToList finishes the directory walk before the first deletion, so the folders do not
        // change while they are being listed.
        foreach (var rel in ExistingFiles(root).ToList())
        {
            if (files.ContainsKey(rel)) continue;
            File.Delete(Path.Combine(root, rel));
            changed++;
        }
        return changed;
    }

    /// <summary>
    /// The generated images, checked apart from the text files: their pixels come from Skia and may differ by a bit
    /// between machines, so each is checked by what it must hold, never byte for byte.
    /// </summary>
    public static List<string> CheckImages(string root)
    {
        var problems = new List<string>();
        foreach (var t in Maps.TileSheets.All)
        {
            var rel = Maps.TileSheets.PathOf(t);
            var path = Path.Combine(root, rel);
            byte[]? bytes = null;
            // A failed read becomes a problem of its own and the loop goes on. A missing file
            // leaves the bytes null, which is handed to the sheet check to judge.
            try { if (File.Exists(path)) bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"{rel} could not be read: {e.Message}"); continue; }
            problems.AddRange(Maps.TileSheets.Check(rel, bytes, t));
        }
        return problems;
    }

    /// <summary>Writes binary files that differ from what is on disk; returns how many were written.</summary>
    public static int WriteBinary(string root, IReadOnlyDictionary<string, byte[]> files)
    {
        // Unlike Write, this deletes nothing, so the map may hold just some of the binary files.
        int changed = 0;
        foreach (var (rel, bytes) in files)
        {
            var path = Path.Combine(root, rel);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            changed++;
        }
        return changed;
    }
}
