using Korvane.Engine;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// The shipped list of the start's drawings still names what a new player's start asks for; drawings the list misses
/// are drawn on the main thread again, so the launch slows without any other sign.
/// </summary>
public sealed class StartArtListTests : BootTest
{
    public override void Dispose()
    {
        ArtPrefetch.Record(false);
        base.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shipped_list_covers_what_a_new_players_start_draws(bool inFirstLevel)
    {
        NewPlayerStart.InFirstLevel = inFirstLevel;
        StartHost();
        ArtPrefetch.Record(true);
        Scenes.LoadScene(AppLoader.SceneName);
        // Up to the first place's first frame: its HUD is built over frames under the loading screen, from its own list.
        StepUntilLanded(() => Scenes.FindFirst<CampLoader>() is { Session: not null }, "the first place");
        Host.Step();   // its first frame

        static HashSet<string> Rows(IEnumerable<string> lines) =>
            ArtPrefetch.ParseList(lines.ToList(), ArtPrefetch.ListFile).Select(d => d.Name + "|" + d.Recipe + "|" + d.Width + "x" + d.Height + "|" + d.Parameters).ToHashSet();
        var asked = Rows(ArtPrefetch.RecordedList().Split('\n'));
        var shipped = Rows(File.ReadAllLines(Path.Combine(RepoContent, "art", ArtPrefetch.ListFile)));
        shipped.UnionWith(Rows(File.ReadAllLines(Path.Combine(RepoContent, "art", HudArtAhead.ListFile))));
        var missing = asked.Where(a => !shipped.Contains(a)).ToList();
        Assert.True(asked.Count > 50, $"the start drew only {asked.Count} drawings");
        // A few may differ from the window's start; more mean the list is stale: write it again with a windowed start,
        // KORVANE_RECORD_START_ART=<file> and a fresh --data-dir (once with --start-in-level, once with --start-in-camp).
        Assert.True(missing.Count * 10 <= asked.Count, $"{missing.Count} of {asked.Count} drawings are not in content/art/start.tsv, e.g. {string.Join(", ", missing.Take(5))}");
    }

    // A name with no sprite row or rule is drawn as the placeholder tile of its initials (the creature power icon that
    // flies to the HUD at each hatch read "IR"); nothing the start, the first HUD or the first map trip draws is one.
    [Fact]
    public void Nothing_a_first_start_draws_is_the_placeholder_of_a_name_without_art()
    {
        StartHost();
        var rows = new[] { ArtPrefetch.ListFile, HudArtAhead.ListFile, WorldMapArt.AheadList }
            .SelectMany(f => ArtPrefetch.ParseList(File.ReadAllLines(Path.Combine(RepoContent, "art", f)), f)).ToList();
        Assert.Contains(rows, d => d.Name == "Icon_RavoviduPower");
        // The lists were recorded from what was drawn, so a row names the recipe the name came out with; the tables
        // say what it comes out with now.
        var bare = rows.Where(d => d.Recipe == "placeholder" || ArtLibrary.DrawingOf(d.Name)?.Recipe == "placeholder")
            .Select(d => d.Name).Distinct().ToList();
        Assert.True(bare.Count == 0, "drawn as a placeholder: " + string.Join(", ", bare));
    }

    // The first trip to the world map finds its art made ready while the camp played, from the shipped list; a drawing
    // the list misses is drawn inside the switch's frame.
    [Fact]
    public void The_shipped_world_map_list_covers_what_the_first_trip_draws()
    {
        BootToCamp();
        Host.Step(2);
        ArtPrefetch.Record(true);
        Game.Request_LoadWorldMap(false);
        Host.StepUntil(() => Game.GameState == GameStateID.WorldMap && Game.Instance!.Transition is not { IsShown: true }, 600, "the world map");
        Host.Step();   // its first frame

        static HashSet<string> Rows(IEnumerable<string> lines) =>
            ArtPrefetch.ParseList(lines.ToList(), WorldMapArt.AheadList).Select(d => d.Key).ToHashSet();
        var asked = Rows(ArtPrefetch.RecordedList().Split('\n'));
        var shipped = Rows(File.ReadAllLines(Path.Combine(RepoContent, "art", WorldMapArt.AheadList)));
        var missing = asked.Where(a => !shipped.Contains(a)).Select(a => a.Replace('\n', ' ')).ToList();
        Assert.True(asked.Count > 10, $"the map drew only {asked.Count} drawings");
        // Write it again with a windowed trip: KORVANE_RECORD_MAP_ART=<file>, a fresh --data-dir, --script world-map-trip.
        Assert.True(missing.Count == 0, $"{missing.Count} of {asked.Count} drawings are not in content/art/{WorldMapArt.AheadList}, e.g. {string.Join(", ", missing.Take(5))}");
    }

    // A first HUD's drawings are drawn on other cores while the camp is built, from the shipped list; a drawing the
    // list misses is drawn in one of the HUD's frames under the loading screen.
    [Fact]
    public void The_shipped_hud_list_covers_what_a_first_hud_draws()
    {
        var path = Path.Combine(Path.GetTempPath(), "hud-art-" + Guid.NewGuid().ToString("N") + ".tsv");
        Environment.SetEnvironmentVariable(HudArtAhead.RecordVariable, path);
        try
        {
            BootToCamp();
            // The list runs on through the arrival's hand-out of the configuration, whose parts the HUD's buttons show.
            Host.StepUntil(() => File.Exists(path), 600, "the HUD's drawings written");
            static HashSet<string> Rows(IEnumerable<string> lines) =>
                ArtPrefetch.ParseList(lines.ToList(), HudArtAhead.ListFile).Select(d => d.Key).ToHashSet();
            var asked = Rows(File.ReadAllLines(path));
            var shipped = Rows(File.ReadAllLines(Path.Combine(RepoContent, "art", HudArtAhead.ListFile)));
            var missing = asked.Where(a => !shipped.Contains(a)).Select(a => a.Replace('\n', ' ')).ToList();
            Assert.True(asked.Count > 10, $"the HUD drew only {asked.Count} drawings");
            // Write it again with a windowed start: KORVANE_RECORD_HUD_ART=<file> and a fresh --data-dir.
            Assert.True(missing.Count * 10 <= asked.Count, $"{missing.Count} of {asked.Count} drawings are not in content/art/{HudArtAhead.ListFile}, e.g. {string.Join(", ", missing.Take(5))}");
        }
        finally
        {
            Environment.SetEnvironmentVariable(HudArtAhead.RecordVariable, null);
            File.Delete(path);
        }
    }

    // Entering the tile game draws its level's and its lobby's pictures on other cores while the loading screens show;
    // a picture missing from that list is drawn inside the level's or the lobby's first frame.
    [Fact]
    public void The_tile_warm_up_covers_what_the_first_tile_level_and_the_lobby_draw()
    {
        var game = BootToCamp();
        Host.Step(2);
        ArtPrefetch.Record(true);
        game.EnterWoolstack();
        var tiles = Zarvo.Woolstack.SceneControlManager.Instance;
        Host.StepUntilReal(() => Zarvo.Woolstack.GameManager.Instance is { raycaster: true } && !tiles.IsLoading, TimeSpan.FromSeconds(60), "the first tile level");
        tiles.LoadSceneAsync(Zarvo.Woolstack.E_SCENE.Dravik_Lobby, Zarvo.Woolstack.LoadingType.Dissolve, 0, 0);
        Host.StepUntil(() => !tiles.IsLoading && tiles.currentSceneType == Zarvo.Woolstack.E_SCENE.Dravik_Lobby, 600, "the tile lobby");
        Host.Step(2);

        var warm = Zarvo.Woolstack.TileWarmUp.Drawings().Select(d => d.Key).ToHashSet();
        var asked = ArtPrefetch.ParseList(ArtPrefetch.RecordedList().Split('\n'), "recorded").Where(d => d.Name.StartsWith("TileGame_", StringComparison.Ordinal)).ToList();
        var missing = asked.Where(d => !warm.Contains(d.Key)).Select(d => d.Name).ToList();
        Assert.True(asked.Count > 20, $"the tile game drew only {asked.Count} drawings");
        Assert.True(missing.Count == 0, $"{missing.Count} of {asked.Count} drawings are not made ahead: {string.Join(", ", missing.Take(8))}");
    }

    // The season pass screen's pictures are made while the camp plays, from the season list the arrival's hand-out
    // gives (after the HUD's button was set up); one the list misses, or names differently from the screen's own ask,
    // is drawn inside the screen's first open.
    [Fact]
    public void The_season_pass_art_covers_what_its_first_open_draws()
    {
        BootToCamp();
        Host.StepUntil(() => SeasonManager.GetQuests() is { Count: > 0 }, 120, "the season list handed out");
        var quests = SeasonManager.GetQuests()!;
        var ahead = SeasonPassArt.Drawings(quests);
        Assert.True(ahead.Exists(d => !d.Name.StartsWith("Icon_", StringComparison.Ordinal)), "the season's rewards show no object pictures to make ahead");
        // The camp plays on until the pictures and the sharper drawings its reward cells take are made.
        float pixels = PopupManager.Instance!.Node.GetComponentInParent<UiRoot>()!.PixelSizeInverse;
        Host.StepUntilReal(() => SeasonPassArt.Drawings(quests).Count == 0 && SeasonPassArt.SharperDrawings(quests, pixels).Count == 0,
            TimeSpan.FromSeconds(60), "the season pass's pictures made while the camp plays");
        ArtPrefetch.Record(true);
        ModalSeasonPass.Show(PopupAdditionMode.STACK);
        Host.StepUntil(() => PopupManager.Instance?.CurrentlyShowingPopup is ModalSeasonPass, 120, "the season pass screen");
        Host.Step(2);

        var asked = ArtPrefetch.ParseList(ArtPrefetch.RecordedList().Split('\n'), "recorded").Select(d => d.Name).ToList();
        Assert.True(asked.Count == 0, $"{asked.Count} drawings are drawn in the first open: {string.Join(", ", asked.Take(8))}");
    }

    // A reward cell wider than its object's pixels swaps the picture for a sharper drawing of it as it lays it out;
    // the list made once the pictures are packed names that very drawing (one the cell would not take is drawn twice),
    // once, and nothing for a picture shown at its own pixels, a kind's icon or a drawing made already.
    [Fact]
    public void The_sharper_season_pass_art_names_the_drawings_its_reward_cells_take()
    {
        BootToCamp();
        string IdOf(string sprite) => MatchObjectDefinition.Definitions.First(d => d.Value is { } v && ObjectTemplates.SpriteNameFor(v) == sprite).Key;
        SeasonQuestRewardData Object(string sprite) => new() { Type = SeasonQuestRewardType.CampObject, Id = IdOf(sprite), Amount = 1 };
        List<SeasonQuestData> quests =
        [
            new() { Id = 1, FreeReward = Object("Mossback_Egg"), GoldReward = new() { Type = SeasonQuestRewardType.Coin, Amount = 50 } },
            new() { Id = 2, FreeReward = Object("TreasureChest_1"), GoldReward = Object("Mossback_Egg") },
            new() { Id = 3, FreeReward = Object("Tinkerpaw_Egg") },
        ];
        foreach (var d in SeasonPassArt.Drawings(quests)) Sprites.Get(d.Name);

        var ahead = SeasonPassArt.SharperDrawings(quests, 0.5f);
        Assert.Equal(["Mossback_Egg", "TreasureChest_1", "Tinkerpaw_Egg"], ahead.Select(d => d.Name[..d.Name.IndexOf('@')]));
        foreach (var d in ahead)
        {
            var own = Sprites.Find(d.Name[..d.Name.IndexOf('@')])!;
            var a = OpaqueArea.ArtOf(own);
            float zoom = MathF.Min(ModalSeasonPass.ObjectBoxW / (own.Rect.Width * (a.Z - a.X)), ModalSeasonPass.ObjectBoxH / (own.Rect.Height * (a.W - a.Y))) * 0.5f;
            Assert.Equal(OpaqueArea.Sharper(own, zoom).Name, d.Name);
        }
        Assert.Empty(SeasonPassArt.SharperDrawings(quests, 0.05f));   // shown at its own pixels or fewer
        foreach (var d in ahead) Sprites.Get(d.Name);
        Assert.Empty(SeasonPassArt.SharperDrawings(quests, 0.5f));
    }
}
