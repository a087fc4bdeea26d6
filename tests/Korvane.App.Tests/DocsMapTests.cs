/*
 * Checks the map against the disk in both directions by plain string comparison. Folders on disk
 * are turned into the form the map uses, "src/Name/" for a project and "name/" for a game folder,
 * and `Entries` pulls the same form out of the document's text. The second test runs that parser
 * on a small inline document, so it needs no repository.
 */
using System.Text.RegularExpressions;

namespace Korvane.App.Tests;

/// <summary>
/// The code map (docs/ARCHITECTURE.md) names every room: each project folder under src/ and each top-level folder of
/// the game has its entry under "The rooms", and no entry names a folder that is gone.
/// </summary>
public sealed partial class DocsMapTests
{
    private static readonly string[] BuildOutput = ["bin", "obj", "bin-native", "obj-native"];

    [Fact]
    public void Every_project_and_game_folder_has_an_entry_in_the_map_and_every_entry_a_folder()
    {
        var root = RepoRoot();
        var src = Path.Combine(root, "src");
        var entries = Entries(File.ReadAllText(Path.Combine(root, "docs", "ARCHITECTURE.md")));

        // Only direct children of src/ that hold a .csproj count; an entry for any other src/
        // folder is reported as stale.
        var projects = Directory.GetDirectories(src).Where(d => Directory.GetFiles(d, "*.csproj").Length > 0)
            .Select(d => "src/" + Path.GetFileName(d) + "/").ToList();
        var gameFolders = Folders(Path.Combine(src, "Korvane.Game")).Select(n => n + "/").ToList();
        // With an empty list the missing check would have nothing to look for and pass.
        Assert.NotEmpty(projects);
        Assert.NotEmpty(gameFolders);

        var missing = projects.Concat(gameFolders).Where(f => !entries.Contains(f)).ToList();
        Assert.True(missing.Count == 0, "docs/ARCHITECTURE.md has no entry under \"The rooms\" for: " + string.Join(", ", missing));
        var stale = entries.Except(projects).Except(gameFolders).ToList();
        Assert.True(stale.Count == 0, "docs/ARCHITECTURE.md has entries under \"The rooms\" for folders that are not there: " + string.Join(", ", stale));
    }

    [Fact]
    public void Entries_are_the_rooms_section_list_items_that_open_with_a_folder()
    {
        const string doc = "# Map\n- `core/` — not in the rooms\n## The rooms\n- `src/Korvane.Game/` — the game\n  - `nested/` is no entry\n"
            + "- `board/` — the board\n- text naming `objects/` is no entry\n## Statics\n- `late/` — after the rooms\n";
        Assert.Equal(["src/Korvane.Game/", "board/"], Entries(doc));
    }

    /// <summary>The folders named at the start of a list item of the "The rooms" section, in order.</summary>
    internal static List<string> Entries(string doc)
    {
        var list = new List<string>();
        bool inRooms = false;
        foreach (var line in doc.Split('\n'))
        {
            // A "### " heading does not match, so subsections stay in the rooms; TrimEnd also
            // drops the '\r' of a CRLF file.
            if (line.StartsWith("## ", StringComparison.Ordinal)) inRooms = line.TrimEnd() == "## The rooms";
            else if (inRooms && Entry().Match(line) is { Success: true } m) list.Add(m.Groups[1].Value);
        }
        return list;
    }

    private static IEnumerable<string> Folders(string dir) =>
        Directory.GetDirectories(dir).Select(Path.GetFileName).OfType<string>()
            .Where(n => !n.StartsWith('.') && !BuildOutput.Contains(n)).Order(StringComparer.Ordinal);

    /// <summary>
    /// Climbs from the test's output folder; Parent is null above the drive's root, which ends the
    /// loop and throws.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Korvane.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Korvane.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The dash must open the line, which rules out nested items, and the slash must close the
    /// quoted name: "- `board/`" gives "board/", "- `notes.md`" nothing.
    /// </summary>
    [GeneratedRegex(@"^- `([^`\s]+/)`")]
    private static partial Regex Entry();
}
