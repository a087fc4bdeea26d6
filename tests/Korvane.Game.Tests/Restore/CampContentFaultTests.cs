/*
 * Runs the home camp headless on a temporary copy of the game's content, damages one file of that
 * copy, and checks what happens to the saved camp. PlayAndQuit is one whole run, from start to
 * window close, and returns the objects seen and the session. The game's state is reset between
 * runs, while the content and data directories stay, so a later run finds what an earlier one
 * saved. The main test plays on whole content, then on damaged content, then on the content put
 * back.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Restore;

/// <summary>The camp started on content that did not load whole: it is played, but the stored camp is never overwritten.</summary>
public sealed class CampContentFaultTests : BoardTest
{
    /// <summary>
    /// Shared by the runs of one test case; xUnit builds a new instance for each case, so cases
    /// don't see each other's saves.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("korvane-fault-data-").FullName;
    private readonly string contentDir = Directory.CreateTempSubdirectory("korvane-fault-content-").FullName;

    public CampContentFaultTests()
    {
        ResetGame();
        // Break writes to this copy, so the repository's content stays as it is.
        CopyTree(RepoContent, contentDir);
    }

    public override void Dispose()
    {
        ResetGame();
        foreach (var dir in new[] { dataDir, contentDir })
            try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }

    private static void CopyTree(string from, string to)
    {
        // Directories come first, because File.Copy does not create a missing parent.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }

    private static void ResetGame()
    {
        CampReset.ResetForTests();
    }

    /// <summary>
    /// One text per object, kind and position to two decimals. Sorting makes two camps compare
    /// equal whatever order their objects are listed in.
    /// </summary>
    private static List<string> Picture() =>
        DrawnObject.GetSaveList().Select(o => o.KindName + "@" + o.X.ToString("F2") + "," + o.Y.ToString("F2")).Order().ToList();

    /// <summary>Starts the camp on the copied content, lets the player move one object, closes the window.</summary>
    private (List<string> Picture, CampSession Session) PlayAndQuit(bool moveOne)
    {
        var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = contentDir, DataDir = dataDir });
        var loader = CampStartup.Begin();
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        var session = loader.Session!;
        host.Step(2);
        // The change made is a removal: the first object that needs a cell is destroyed. Without
        // such an object the camp stays as loaded.
        if (moveOne && DrawnObject.GetSaveList().FirstOrDefault(o => o.RequiresCellPlacement) is { } gone)
            gone.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        // Taken while the host still runs, since the finally block below disposes it and resets
        // the game.
        var picture = Picture();
        try
        {
            // A notice shown over the camp does not hold the close back.
            host.RequestQuit();
            host.Step(2);
            Assert.True(host.Engine.HasQuit);
        }
        finally
        {
            // Runs after a failed assertion too, so no live host or game state is carried into the
            // next run.
            host.Dispose();
            ResetGame();
        }
        return (picture, session);
    }

    private string MapFile => Path.Combine(contentDir, "resources", "Levels", "Level_Home.tmx");

    private void Break(string fault)
    {
        // Read before the switch, so the map has to exist: Break can't be called again after
        // "missing".
        var text = File.ReadAllText(MapFile);
        switch (fault)
        {
            case "missing": File.Delete(MapFile); break;
            case "truncated": File.WriteAllText(MapFile, text[..(text.Length / 2)]); break;
            case "dtd": File.WriteAllText(MapFile, text.Replace("<map ", "<!DOCTYPE map [<!ENTITY e \"x\">]>\n<map ", StringComparison.Ordinal)); break;
            // The added spaces alone equal the cap, so the file exceeds it by the map's own
            // length. Trailing blanks are allowed in XML, so size is the fault.
            case "over the cap": File.WriteAllText(MapFile, text + new string(' ', (int)LoadedXmlData.MaxFileBytes)); break;
            case "short object row":
                var table = Path.Combine(contentDir, "data", "_Data_Object_Definitions.tsv");
                // Only the row with a "Pebble_1" cell is cut to its first six columns.
                // ReadAllLines has finished reading by now, so the same file can be written back.
                var lines = File.ReadAllLines(table).Select(l => l.Split('\t').Contains("Pebble_1") ? string.Join('\t', l.Split('\t').Take(6)) : l);
                File.WriteAllLines(table, lines);
                break;
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("truncated")]
    [InlineData("dtd")]
    [InlineData("over the cap")]
    [InlineData("short object row")]
    public void Content_that_does_not_load_whole_never_changes_the_stored_camp(string fault)
    {
        var (saved, first) = PlayAndQuit(moveOne: true);
        // Proves there is a stored camp to protect before anything is damaged.
        Assert.True(first.SavesWritten >= 1);
        var original = Directory.GetFiles(contentDir, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

        Break(fault);
        // An object is removed again, so a save made in this run would show up as a difference at
        // the end.
        var (_, broken) = PlayAndQuit(moveOne: true);
        Assert.True(broken.Board.IsReadOnly, fault + " leaves the camp writable");
        Assert.Equal(0, broken.SavesWritten);

        // Writing all files back also recreates a deleted one.
        foreach (var (file, bytes) in original) File.WriteAllBytes(file, bytes);
        // Nothing is changed in this run, so its picture is the camp as restored and must equal
        // the first run's.
        var (restored, again) = PlayAndQuit(moveOne: false);
        Assert.True(again.RestoredFromSave);
        Assert.False(again.Board.IsReadOnly);
        Assert.Equal(saved, restored);
    }

    [Fact]
    public void The_player_is_told_that_the_camp_is_not_saved()
    {
        // Plays once on whole content before listening, so a notice from this run is not counted.
        PlayAndQuit(moveOne: false);
        Break("missing");
        string? title = null;
        // Keeps the first title only; later notices don't replace it.
        void Seen(SaveNotice n) => title ??= n.Title;
        SaveNotices.Posted += Seen;
        try { PlayAndQuit(moveOne: false); }
        finally { SaveNotices.Posted -= Seen; }
        Assert.Equal(CampStartup.ReadOnlyNoticeTitle, title);
    }
}
