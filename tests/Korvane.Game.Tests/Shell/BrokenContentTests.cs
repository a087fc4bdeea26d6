/*
 * Boots the game headless on a temporary copy of its content, damages one file in that copy, and
 * checks what the player is shown and what is left in the save database. The constructor makes the
 * copy, Break damages it and Start boots on it, with saves under dataDir. Comparing saves needs a
 * strict order: play on whole content, shut the engine down, read the rows, break the file, boot
 * again, shut down and read again. The other tests break the file before their only boot.
 */
using System.Security.Cryptography;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// A file of the game's content broken on disk (cut, garbage, missing): the start gives up after its retries behind
/// the failure popup, which names the file, and the saves are not touched; a level whose map is broken falls back to
/// the world map with a notice naming the file. The content is a copy, so the repository's stays whole.
/// </summary>
public sealed class BrokenContentTests : BootTest
{
    private readonly string content = Directory.CreateTempSubdirectory("korvane-content-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every InlineData row starts from whole
    /// content and no damage carries over to the next.
    /// </summary>
    public BrokenContentTests() => Copy(RepoContent, content);

    public override void Dispose()
    {
        // The base cleanup runs while the content folder still exists. An IOException from the
        // deletion is swallowed, so a leftover temporary folder does not fail a test.
        base.Dispose();
        try { Directory.Delete(content, true); } catch (IOException) { }
    }

    private static void Copy(string from, string to)
    {
        // Directories come first because File.Copy does not create the target's folder. Swapping
        // the source root for the target root inside each full path keeps the shape of the tree.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to), true);
    }

    public enum Fault { Cut, Garbage, Missing }

    private string Break(string relative, Fault fault)
    {
        var path = Path.Combine(content, relative);
        switch (fault)
        {
            // Integer division keeps the first half: a file of 301 bytes is left with its first
            // 150.
            case Fault.Cut: File.WriteAllBytes(path, File.ReadAllBytes(path)[..(int)(new FileInfo(path).Length / 2)]); break;
            case Fault.Garbage: File.WriteAllBytes(path, RandomNumberGenerator.GetBytes(300)); break;
            case Fault.Missing: File.Delete(path); break;
        }
        return path;
    }

    private Game Start()
    {
        Host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = content, DataDir = dataDir });
        BootScenes.RegisterAll();
        Scenes.LoadScene(AppLoader.SceneName);
        // This waits only for the Game object to exist, not for loading to end, so callers can go
        // on to wait for the camp, the popup or the world map.
        Host.StepUntil(() => Game.Instance is not null, 10, "the loader scene");
        return Game.Instance!;
    }

    /// <summary>Every row of the save file, as bytes (the store closed first).</summary>
    private Dictionary<string, string> SavedRows()
    {
        var rows = new Dictionary<string, string>();
        // Read-only mode keeps the check from creating or changing the database. Without pooling,
        // disposing the connection lets go of the file instead of keeping it open for reuse.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(dataDir, "qj_db.db") + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        // Hex of the raw bytes lets text and binary values be compared alike: a stored letter A
        // reads as 41.
        cmd.CommandText = "SELECT file, hex(CAST(data AS BLOB)) FROM storage ORDER BY file";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.GetString(1);
        return rows;
    }

    /// <summary>A returning player: the camp played once and saved, the engine shut down.</summary>
    private Dictionary<string, string> AReturningPlayer()
    {
        BootToCampFromCopy();
        Host.Dispose();
        ResetBoot();
        return SavedRows();
    }

    private void BootToCampFromCopy()
    {
        Start();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
    }

    /// <summary>
    /// The message is checked for a substring, so the garbage languages.tsv row requires only the
    /// bundle's folder in it, while the other rows require the file itself.
    /// </summary>
    [Theory]
    [InlineData("bundles/game_data_bundle/bundle.json", Fault.Cut, "bundles/game_data_bundle/bundle.json")]
    [InlineData("bundles/shader_bundle/bundle.json", Fault.Missing, "bundles/shader_bundle/bundle.json")]
    [InlineData("bundles/lexo_shared_bundle/languages.tsv", Fault.Garbage, "bundles/lexo_shared_bundle")]
    [InlineData("bundles/lexo_shared_bundle/languages.tsv", Fault.Missing, "bundles/lexo_shared_bundle/languages.tsv")]
    [InlineData("resources/assetmap_a.json", Fault.Cut, "resources/assetmap_a.json")]
    [InlineData("resources/assetmap_a.json", Fault.Missing, "resources/assetmap_a.json")]
    public void A_broken_file_the_start_needs_stops_it_behind_the_popup_naming_the_file_and_the_saves_stay_as_they_were(string file, Fault fault, string named)
    {
        var before = AReturningPlayer();
        Break(file, fault);

        var game = Start();
        Host.StepUntilReal(() => game.fatalFailurePopup is not null, TimeSpan.FromSeconds(60), "the failure popup after the retries " + Describe());

        var popup = game.fatalFailurePopup!;
        Assert.Equal(Game.FailureTitle, popup.Title);
        Assert.Contains(Path.Combine(content, named), popup.Message);
        Assert.Contains("Your saves were not touched", popup.Message);
        Assert.False(game.m_gameDataLoaded);
        Assert.Equal(Game.StoppedBecause, popup.Message);
        // The start waits behind it: its retries go on, and nothing opens while the file stays broken.
        Host.StepSeconds(20);
        // Same compares references: the waiting start must keep this very popup, not replace it
        // with an equal one.
        Assert.Same(popup, game.fatalFailurePopup);
        Assert.False(game.m_gameDataLoaded);
        Assert.Equal(GameStateID.GameLoad, Game.GameState);

        Host.TapOn(popup.ButtonNode(Game.FailureQuit)!);
        Host.Step(3);
        Assert.True(Host.Engine.HasQuit);
        Host.Dispose();
        ResetBoot();
        Assert.Equal(before, SavedRows());
    }

    [Fact]
    public void A_file_mended_while_the_popup_waits_lets_the_start_go_on()
    {
        const string file = "bundles/game_data_bundle/bundle.json";
        // The good bytes are taken before Break overwrites them. Written back while the game is
        // still running, they must let it reach the camp without a restart.
        var whole = File.ReadAllBytes(Path.Combine(content, file));
        Break(file, Fault.Garbage);
        var game = Start();
        Host.StepUntilReal(() => game.fatalFailurePopup is not null, TimeSpan.FromSeconds(60), "the failure popup " + Describe());

        File.WriteAllBytes(Path.Combine(content, file), whole);
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, TimeSpan.FromSeconds(60), "the camp " + Describe());
        Assert.Null(game.fatalFailurePopup);
        Assert.Null(Game.StoppedBecause);
    }

    [Theory]
    [InlineData("resources/Levels/Level_Start_1.tmx", Fault.Cut)]
    [InlineData("resources/Levels/Level_Start_1.tmx", Fault.Missing)]
    [InlineData("resources/Levels/Land.tsx", Fault.Garbage)]
    public void A_level_whose_map_is_broken_falls_back_to_the_world_map_with_a_notice_naming_the_file(string file, Fault fault)
    {
        var path = Break(file, fault);
        // Set before the boot, this makes the start head for the first level, so the broken map is
        // met on the way in.
        NewPlayerStart.InFirstLevel = true;
        var game = Start();
        Host.StepUntilReal(() => Game.GameState == GameStateID.WorldMap, TimeSpan.FromSeconds(60), "the world map " + Describe());
        Host.Step(2);

        var notice = game.PlaceNotice;
        Assert.NotNull(notice);
        Assert.Equal(Game.PlaceNotOpenedTitle, notice!.Title);
        // The path is that of the damaged file, so the Land.tsx row requires the tileset's name in
        // the notice, not the level's.
        Assert.Contains(path, notice.Message);
        Assert.Contains("Your saves were not touched", notice.Message);
        Host.TapOn(notice.ButtonNode(CampSession.Ok)!);
        Host.Step(2);
        Assert.Null(game.PlaceNotice);
    }
}
