using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>
/// The world map's rules over small hand-made level graphs: unlock, focus and return, the active level of a node with
/// a challenge, the looks, dead land, the star row, stage groups, the mode entries, the tower's texts, and entering.
/// </summary>
public sealed class WorldMapRulesTests : BoardTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public WorldMapRulesTests()
    {
        guideStep = GuideManager.Instance.CurrentGuideStep;
        Game.m_levelJustWon = null;
        Game.m_levelIDJustCompletedForFirstTime = null;
        WorldMapManager.ResetForTests();
        WorldMap_UIEventHandler.ResetForTests();
        Component_Vitr_LevelInfoPanel.ResetForTests();
        GuideRavoviduPower.ResetForTests();
        WorldMapLocation.K_SelectLevelData = "";
        WorldMapArt.Ensure();
        WorldMapScene.RegisterTemplates();
    }

    private readonly GuideStep guideStep;

    public override void Dispose()
    {
        GuideManager.Instance.CurrentGuideStep = guideStep;
        DEBUG.UnlockAllLevels = false;
        WorldMapLocation.TestChallengesMode = false;
        host.Dispose();
        WorldMapManager.ResetForTests();
        GuideRavoviduPower.ResetForTests();
        base.Dispose();
    }

    private static LevelData Row(string id, bool startsVisible = false, int chapter = 1, params LevelData[] parents)
    {
        var row = new LevelData { ID = id, StartsVisible = startsVisible, ChapterID = chapter, MapVersion = 2 };
        foreach (var p in parents) { row.Parents.Add(p); p.Children.Add(row); }
        LevelDataManager.LevelData[id] = row;
        return row;
    }

    private static WorldMapManager Map(params string[] ids)
    {
        var manager = new SceneNode("Manager").AddComponent<WorldMapManager>();
        var parent = new SceneNode("Locations");
        for (int i = 0; i < ids.Length; i++)
            manager.worldMapLocations.Add(WorldMapScene.Location(parent, new WorldMapNode(ids[i], "", i * 1.5f, 20 + i * 1.5f, "MapIcon_Meadow", false)));
        manager.InitLocations();
        return manager;
    }

    [Fact]
    public void Unlock_focus_and_return_follow_wins_starts_visible_the_open_chapter_and_the_card_last_entered()
    {
        var a = Row("A", startsVisible: true);
        var b = Row("B", parents: a);
        var c = Row("C", parents: b);
        var far = Row("Far", chapter: 6, parents: a);
        var map = Map("A", "B", "C", "Far");
        WorldMapLocation L(string id) => map.GetLocationForLevelID(id)!;

        // A new player: only A is open and it is the focus.
        Assert.Equal([true, false, false, false], map.worldMapLocations.Select(l => l.IsUnlocked));
        Assert.Same(L("A"), map.GetHighestUnlockedLevel());

        // A won: B and the far node unlock, but the far chapter is closed, so B is the focus; a won node whose parents
        // were not won is no focus candidate of its own.
        a.TimesWon = 1;
        Assert.True(L("B").IsUnlocked && L("Far").IsUnlocked && !L("C").IsUnlocked);
        Assert.False(L("Far").IsCurrentLevelUnLock(far));
        Assert.Same(L("B"), map.GetHighestUnlockedLevel());
        Assert.False(L("C").IsCurrentLevelUnLock(Row("Orphan")));

        // B won too: C is the focus, unless the player comes back to A, won but not complete, from its card.
        b.TimesWon = 1;
        Assert.Same(L("C"), map.GetHighestUnlockedLevel());
        WorldMapLocation.K_SelectLevelData = "A";
        Assert.Same(L("A"), map.GetHighestUnlockedLevel());
        a.IsLevelComplete = true;
        Assert.Same(L("C"), map.GetHighestUnlockedLevel());

        // All locked (none starts visible): the first location.
        a.StartsVisible = false; a.TimesWon = 0; b.TimesWon = 0;
        Assert.Same(L("A"), map.GetHighestUnlockedLevel());
        DEBUG.UnlockAllLevels = true;
        Assert.All(map.worldMapLocations, l => Assert.True(l.IsUnlocked && l.IsCurrentLevelUnLock(l.ActiveLevelData)));
    }

    [Theory]
    // Challenge row of the current kind: open (active) until won three times; an older challenge: until won once.
    [InlineData(true, 0, false, "Ch")]
    [InlineData(true, 2, false, "Ch")]
    [InlineData(true, 3, false, "R")]
    [InlineData(false, 0, false, "Ch")]
    [InlineData(false, 1, false, "R")]
    [InlineData(true, 3, true, "Ch")]
    public void The_active_level_is_the_challenge_while_it_is_still_open(bool currentKind, int wins, bool testFlag, string expected)
    {
        Row("R", startsVisible: true);
        var ch = Row("Ch");
        ch.IsChallenge = currentKind;
        ch.TimesWon = wins;
        WorldMapLocation.TestChallengesMode = testFlag;
        var loc = WorldMapScene.Location(new SceneNode("P"), new WorldMapNode("R", "Ch", 0, 20, "MapIcon_Meadow", false));
        Assert.True(loc.Init());
        Assert.Equal(expected, loc.ActiveLevelID);
        // The flag picks the id only; the row stays the one the wins say.
        Assert.Equal(wins < (currentKind ? 3 : 1) ? "Ch" : "R", loc.ActiveLevelData!.LevelID);
    }

    [Fact]
    public void The_enlarged_and_normal_looks_place_the_title_and_the_reward_icon()
    {
        var row = Row("A", startsVisible: true);
        row.LocationReward1 = "Mossback_1";
        var loc = Map("A").worldMapLocations[0];
        const float u = WorldMapLocation.PixelsPerUnit;
        foreach (var (enlarged, titleY, w, h, font, scale, iconY) in new[] { (true, 367.5f, 744f, 133f, 56f, 1.5f, -160f), (false, 326.5f, 620f, 111f, 48f, 1f, -120f) })
        {
            loc.LevelClickState(enlarged);
            Assert.Equal(enlarged, loc.Bg_Big!.Node.ActiveSelf);
            Assert.Equal(!enlarged, loc.Bg!.Node.ActiveSelf);
            Assert.Equal(new Vector3(-5, titleY, 0) / u, loc.titleBg!.Node.LocalPosition);
            Assert.Equal(new Vector2(w, h) / u, loc.titleBg.Size);
            Assert.Equal(font, loc.title!.Style.Size);
            Assert.Equal(new Vector3(scale, scale, 1), loc.DrawnObjectObj!.LocalScale);
            Assert.Equal(new Vector3(-180, iconY, 0) / u, loc.DrawnObjectObj.LocalPosition);
        }
        // The reward icon is mirrored on x.
        Assert.True(loc.DrawnObjectObj!.Children[0].LocalScale.X < 0);
    }

    [Theory]
    // max stars, wins, best stars -> degree of 4
    [InlineData(0, 0, 0, 4)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(3, 0, 0, 4)]
    [InlineData(3, 1, 1, 2)]
    [InlineData(3, 1, 2, 1)]
    [InlineData(3, 2, 3, 0)]
    public void Dead_land_over_the_icon_heals_with_the_first_win_and_the_stars(int maxStars, int wins, int stars, int degree)
    {
        for (int i = 1; i <= 4; i++) Component_FilledWithDeath.AddDeadLevel(i, 10 * i, 1f - 0.2f * i, 1f - 0.15f * i, i);
        var row = Row("A", startsVisible: true);
        for (int i = 0; i < maxStars; i++) row.ActiveStarGoals.Add(new Goal { ID = "g" + i });
        row.TimesWon = wins;
        row.MaxStarsAchieved = stars;
        var loc = Map("A").worldMapLocations[0];
        Assert.Equal(degree, loc.DeadTarget(4));
        var dead = loc.MainIcon!.GetComponent<MapIconDeadLand>();
        Assert.Equal(degree, dead?.DeadLevelValue ?? 0);
        var icon = loc.MainIcon.GetComponent<SpriteRenderer>()!;
        Assert.Equal(degree > 0, icon.SharedMaterial is { } m && m.HasProperty("_Value"));
        // The motes only over a fully dead icon.
        Assert.Equal(degree == 4, loc.Node.Children.Any(c => c.Name == "Particles_DeadLevel"));
        // A win that heals the icon takes the dead land off.
        row.TimesWon = 1; row.MaxStarsAchieved = maxStars;
        loc.UpdateDeadState(4);
        Assert.Null(loc.m_death);
    }

    [Fact]
    public void The_camp_and_a_node_with_a_challenge_never_carry_dead_land()
    {
        for (int i = 1; i <= 2; i++) Component_FilledWithDeath.AddDeadLevel(i, 10, 0.5f, 0.5f, 1);
        var camp = Row("Camp", startsVisible: true);
        camp.IsAHomeArea = true;
        Row("R", startsVisible: true);
        Row("Ch").IsChallenge = true;
        var parent = new SceneNode("P");
        var campLoc = WorldMapScene.Location(parent, new WorldMapNode("Camp", "", 0, 18, "MapIcon_Camp", true));
        var challengeLoc = WorldMapScene.Location(parent, new WorldMapNode("R", "Ch", 2, 20, "MapIcon_Meadow", false));
        Assert.True(campLoc.Init() && challengeLoc.Init());
        Assert.True(campLoc.ImmuneToDeath && challengeLoc.ImmuneToDeath);
        Assert.Null(campLoc.MainIcon!.GetComponent<MapIconDeadLand>());
        Assert.Null(challengeLoc.MainIcon!.GetComponent<MapIconDeadLand>());
    }

    [Fact]
    public void The_star_row_is_centred_and_filled_up_to_the_stars_reached()
    {
        // Pair i at (w/2 - w n/2 + i w) / s.
        Assert.Equal([-1f, 0f, 1f], Enumerable.Range(0, 3).Select(i => Component_MapStarSet.PairX(i, 3, 1f, 1f)));
        Assert.Equal([-0.25f, 0.25f], Enumerable.Range(0, 2).Select(i => Component_MapStarSet.PairX(i, 2, 1f, 2f)));

        var row = Row("A", startsVisible: true);
        for (int i = 0; i < 3; i++) row.ActiveStarGoals.Add(new Goal { ID = "g" + i });
        row.MaxStarsAchieved = 2;
        Assert.Equal(0, Component_MapStarSet.StarCount(new LevelData { IsSecret = true }));
        Assert.Equal(3, Component_MapStarSet.StarCount(new LevelData { IsChallenge = true }));
        var loc = Map("A").worldMapLocations[0];
        host.Step();
        var set = loc.Node.GetComponentInChildren<Component_MapStarSet>()!;
        Assert.Equal([true, true, false], set.m_starPairs.Select(p => p.Filled));
        var xs = set.m_starPairs.Select(p => p.Node.LocalPosition.X).ToArray();
        Assert.Equal(0, xs[1], 4);
        Assert.Equal(-xs[0], xs[2], 4);
    }

    /// <summary>A map of the ids with its screen and a camera, so its stage tabs can be chosen.</summary>
    private static (WorldMapManager Map, WorldMap_UIEventHandler Screen) StagedMap(string[] ids)
    {
        var map = Map(ids);
        var cam = new SceneNode("Cam").AddComponent<Camera>();
        map.cameraManager = cam.Node.AddComponent<CameraManager>();
        var screen = WorldMapScreen.Build(map);
        map.Screen = screen;
        return (map, screen);
    }

    [Fact]
    public void Stage_groups_show_five_locations_each_the_tabs_of_empty_groups_are_hidden_and_a_bad_index_changes_nothing()
    {
        var ids = Enumerable.Range(1, 7).Select(i => "L" + i).ToArray();
        foreach (var id in ids) Row(id, startsVisible: true);
        var (map, screen) = StagedMap(ids);
        bool[] Shown() => map.worldMapLocations.Select(l => l.Node.ActiveSelf).ToArray();
        // Seven places fill two stages: the tabs of the empty ones are not shown.
        Assert.Equal([true, true, false, false], screen.WorldMapTabs.Select(t => t.Node.ActiveSelf));

        screen.SelectStageGroupTwo();
        Assert.Equal([false, false, false, false, false, true, true], Shown());
        Assert.Equal(1, screen.CurrentWorldMapTab);
        Assert.True(screen.WorldMapTabs[1].Chosen && !screen.WorldMapTabs[0].Chosen);
        screen.InitOriginalStage(0);
        Assert.Equal([true, true, true, true, true, false, false], Shown());
        foreach (var nothing in new Action[] { () => screen.InitOriginalStage(4), () => screen.InitOriginalStage(-1), screen.SelectStageGroupThree, screen.SelectStageGroupFour })
        {
            nothing();
            Assert.Equal([true, true, true, true, true, false, false], Shown());
            Assert.Equal(0, screen.CurrentWorldMapTab);
        }
        Assert.DoesNotContain(Log.Lines(global::Korvane.Engine.LogLevel.Error), _ => true);
    }

    [Fact]
    public void The_home_camp_shows_on_every_stage()
    {
        // The camp comes first with the start levels, so the chapter's level falls on the second stage, where the map
        // opens once it is the level to come back to: the camp's banner and pawn stand there, so must its spot.
        Row("Home", startsVisible: true, chapter: 0).IsAHomeArea = true;
        var ids = new[] { "Home", "S1", "S2", "S3", "S4", "C1" };
        foreach (var id in ids[1..]) Row(id, startsVisible: true);
        var (map, screen) = StagedMap(ids);
        bool[] Shown() => map.worldMapLocations.Select(l => l.Node.ActiveSelf).ToArray();
        screen.SelectStageGroupTwo();
        Assert.Equal([true, false, false, false, false, true], Shown());
        screen.SelectStageGroupOne();
        Assert.Equal([true, true, true, true, true, false], Shown());
    }

    [Theory]
    [InlineData(17, 17, false, false, false)]
    [InlineData(18, 18, false, true, false)]
    [InlineData(10, 18, false, true, false)]
    [InlineData(49, 49, false, true, false)]
    [InlineData(50, 50, false, true, true)]
    [InlineData(20, 51, false, true, true)]
    // A highest power of exactly 50 does not count: only above it, or 50 now.
    [InlineData(20, 50, false, true, false)]
    [InlineData(49, 50, false, true, false)]
    [InlineData(0, 0, true, false, true)]
    public void The_entries_open_at_their_creature_power(int power, int highest, bool guideStepDone, bool tiles, bool worldMap)
    {
        GuideRavoviduPower.CurrentPower = () => power;
        GuideRavoviduPower.HighestPower = () => highest;
        GuideManager.Instance.CurrentGuideStep = guideStepDone ? GuideStep.Step17 : GuideStep.Step1;
        Assert.Equal(tiles, GuideRavoviduPower.WoolstackEnable);
        Assert.Equal(worldMap, GuideRavoviduPower.WorldMapEnable);

        PopupLayer.Ensure().Manager.ShowPopup(new WorldMapDefinition(), UI.PopupAdditionMode.STACK);
        host.Step();
        var items = Scenes.FindFirst<Modal_WorldMap>()!.ModeSelectionItem;
        Assert.Equal(worldMap, items[0].LevelButton!.ActiveSelf);
        Assert.Equal(GuideRavoviduPower.RavoviduPower_WorldMap.ToString(), worldMap ? "50" : items[0].labelLock!.Text.Split(' ').First(w => w.All(char.IsDigit)));
        // The tile game opens at its power; locked, it names the power it needs.
        Assert.Equal(tiles, items[2].LevelButton!.ActiveSelf);
        Assert.Equal(ModeSelectionItem.LockText(18), items[2].labelLock!.Text);
        Assert.False(items[1].LevelButton!.ActiveSelf);
    }

    /// <summary>A widget's rectangle in the world's units (x, y).</summary>
    private static RectF WorldRect(SceneNode node)
    {
        var c = node.GetComponent<Widget>()!.WorldCorners;
        return RectF.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    [Theory]
    [InlineData(0)]   // a tip asks for the world map
    [InlineData(2)]   // the tile game never played
    public void The_attention_arrow_points_at_its_entrys_play_button_and_keeps_off_the_title(int entry)
    {
        GuideRavoviduPower.CurrentPower = () => 60;
        GuideRavoviduPower.HighestPower = () => 60;
        GuideManager.Instance.CurrentGuideStep = GuideStep.Step17;
        var keptStage = ModeSelectionItem.WoolstackMaxStage;
        var keptTip = ModeSelectionItem.WoolstackTip;
        ModeSelectionItem.WoolstackMaxStage = static () => 0;
        ModeSelectionItem.WoolstackTip = ModeSelectionItem.WoolstackTipShownStatus.ShowTip;
        try { ArrowOnItsButton(entry); }
        finally
        {
            ModeSelectionItem.WoolstackMaxStage = keptStage;
            ModeSelectionItem.WoolstackTip = keptTip;
        }
    }

    private void ArrowOnItsButton(int entry)
    {
        PopupLayer.Ensure().Manager.ShowPopup(new WorldMapDefinition(ModeType.Level, true), UI.PopupAdditionMode.STACK);
        host.Step(30);
        var popup = Scenes.FindFirst<Modal_WorldMap>()!;
        var item = popup.ModeSelectionItem[entry];
        Assert.True(item.arrow_Level!.ActiveInHierarchy);

        var arrow = WorldRect(item.arrow_Level);
        var button = WorldRect(item.LevelButton!);
        var card = WorldRect(item.Node.Children[0]);
        var window = popup.Node.Find("Window")!;
        var band = WorldRect(window.Find("TitleBand")!);
        var header = WorldRect(window.Find("Header")!);
        Assert.False(arrow.Overlaps(band) || arrow.Overlaps(header), $"the arrow {arrow} lies on the title {band}");
        Assert.False(arrow.Overlaps(button), $"the arrow {arrow} covers the button {button}");
        // Straight above the button, inside the entry's card, under its picture's caption.
        Assert.InRange(arrow.Center.X, button.XMin, button.XMax);
        Assert.True(arrow.YMin >= button.YMax && arrow.YMin - button.YMax < arrow.Height / 2, $"the arrow {arrow} does not stand on the button {button}");
        Assert.True(arrow.XMin >= card.XMin && arrow.XMax <= card.XMax && arrow.YMax <= card.YMax, $"the arrow {arrow} leaves its card {card}");
        Assert.False(arrow.Overlaps(WorldRect(item.title!.Node)));
        // The entry left unasked shows none.
        Assert.False(popup.ModeSelectionItem[1].arrow_Level!.ActiveInHierarchy);
    }

    [Fact]
    public void A_tower_shows_its_second_and_third_text_on_the_first_two_taps_and_comes_down_on_the_third()
    {
        var node = new SceneNode("Tower");
        var tower = node.AddComponent<Component_ZivirizTower>();
        tower.TapTexts = Enumerable.Range(0, 3).Select(i => new SceneNode("Text" + i, node)).ToArray();
        tower.arrow = new SceneNode("Arrow", node);
        var anim = node.AddComponent<Animator>();
        anim.Controller = Component_ZivirizTower_Anim.Controller();
        tower.animation = node.AddComponent<Component_ZivirizTower_Anim>();
        int Shown() => Array.FindIndex(tower.TapTexts, t => t.ActiveSelf && tower.TapTexts.Count(x => x.ActiveSelf) == 1);

        tower.Tap();
        Assert.Equal(1, Shown());
        tower.Tap();
        Assert.Equal(2, Shown());
        tower.Tap();
        host.Step();
        Assert.False(tower.isActive);
        Assert.All(tower.TapTexts, t => Assert.False(t.ActiveSelf));
        Assert.True(tower.arrow.IsDestroyed);
        // Without texts a tap changes none.
        var bare = new SceneNode("Bare").AddComponent<Component_ZivirizTower>();
        bare.CycleTapText();
    }
}
