using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Levels;

namespace Zarvo.Korvane.Tests.Restore;

/// <summary>
/// Every way back to the camp, made five times in a row with nothing done in between, finds the camp as it was left:
/// the same creatures under the same ids, the same objects on the same cells, the same purse, power, player level,
/// fog, guide step and HUD. (The creatures used to double on each return from the world map or a visit.)
/// </summary>
public sealed class CampArrivalTests : FirstChapterTripBase
{
    private const int Trips = 5;

    public CampArrivalTests() => AutomaticPopups = false;

    private void Home(string what)
    {
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null
                             && Game.CurrentLevel is { IsAHomeArea: true, LoadComplete: true } && Game.Instance!.Transition is not { IsShown: true }, 1800, what);
        Settle();
    }

    private void Settle()
    {
        Host.StepSeconds(2);
        UI.PopupManager.Instance?.HideAllPopups();
        Host.Step(3);
    }

    private void ToMap() => new LevelDriver(Host).ReturnToMap();

    /// <summary>Taps the home camp's spot on the map (or the map's "Camp" button) and then the card's "Continue".</summary>
    private void HomeByCard(bool byPin)
    {
        ToMap();
        Host.StepSeconds(1);
        var map = WorldMapManager.Instance!;
        var home = map.Location_Home!;
        // The spot looks as it does on every visit: its icon and its name are shown.
        Assert.True(home.Node.ActiveInHierarchy && home.MainIcon is { ActiveInHierarchy: true }, "the home spot's icon shows");
        Assert.False(string.IsNullOrEmpty(home.title?.Text), "the home spot has its name");
        if (byPin)
        {
            map.TeleportPawnTo(home.m_levelID);
            var s = Camera.Main!.WorldToScreenPoint(home.Node.Position);
            Host.Pointer.Tap(new Vector2(s.X, s.Y));
        }
        else Host.TapOn(map.Screen!.CampButton!);
        Host.StepUntil(() => Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is { IsVisible: true } card && card.LevelId == home.m_levelID, 240, "the camp's card");
        Host.TapOn(Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()!.PlayButton!.Node);
        Home("home from the camp's card");
    }

    private void Trip(string path)
    {
        var game = Game.Instance!;
        switch (path)
        {
            case "map-card": HomeByCard(false); break;
            case "map-pin": HomeByCard(true); break;
            case "level":
                ToMap();
                new LevelDriver(Host).Enter("Level_Start_3");
                Host.StepSeconds(2);
                game.Request_LoadHome(false);
                Home("home from a level");
                break;
            case "visit":
                var camp = new VxFriendCamp(VxSaveLoad.LoadLevelData(Game.CurrentLevel!.ID)!, VxSaveLoad.LoadMonsters()!);
                game.LoadFriendCamp(new VxUserModel(), camp);
                Host.StepUntil(() => Game.GameState == GameStateID.InFriendCamp && VxCamp.Current is { } v && v.homeButton is not null, 900, "the friend's camp");
                Host.StepSeconds(1);
                Host.TapOn(VxCamp.Current!.homeButton!);
                Home("home from a visit");
                break;
            case "tile-game":
                game.EnterWoolstack();
                Host.StepUntil(() => Game.GameState == GameStateID.Woolstack && !game._isLoadingLevel, 900, "the tile game");
                Host.StepSeconds(1);
                global::Zarvo.Woolstack.LobbyScreen.ReturnToCamp();
                Home("home from the tile game");
                break;
            case "restart":
                RestartGame();
                Home("home after a restart");
                GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
                break;
        }
    }

    [Fact]
    public void What_a_level_sends_home_lands_on_the_camps_free_cells_and_comes_back_there()
    {
        BootToCamp();
        Host.Step(2);
        var chest = new SaveData_DrawnObject { m_blueprintName = MatchObjectDefinition.Definitions.Values.First(d => d is not MonsterDefinition && d.BlueprintName.EndsWith("_1", StringComparison.Ordinal)).BlueprintName, m_onTapCostPaid = true };
        Assert.True(Level.DropLootOrb([chest], "Script/Level_OrbRewardsLable", false));
        Host.Step(3);
        var orb = DrawnObject.GetSaveList().OfType<LootOrb>().Last();
        Assert.True(orb.m_metaCell is { HasCell: true }, "the orb stands on the camp's cells");
        var cell = orb.m_metaCell!.Anchor;
        var errors = Log.Lines(global::Korvane.Engine.LogLevel.Error).Count();
        Trip("map-card");
        var back = DrawnObject.GetSaveList().OfType<LootOrb>().Where(o => o.m_metaCell?.Anchor is { } a && a.XIndex == cell.XIndex && a.YIndex == cell.YIndex).ToList();
        Assert.Single(back);
        Assert.Equal(errors, Log.Lines(global::Korvane.Engine.LogLevel.Error).Count());

        // Opened, it lets the chest out onto a free cell: the record's own place was the level's.
        var before = DrawnObject.GetSaveList().Count(o => o.KindName == chest.m_blueprintName && !o.IsDestroyed);
        var s = Camera.Main!.WorldToScreenPoint(back[0].Node.Position);
        for (int tap = 0; tap < 3 && !back[0].IsDestroyed; tap++) { Host.Pointer.Tap(new Vector2(s.X, s.Y)); Host.StepSeconds(1); }
        Host.StepSeconds(2);
        var let = DrawnObject.GetSaveList().Where(o => o.KindName == chest.m_blueprintName && !o.IsDestroyed).ToList();
        Assert.Equal(before + 1, let.Count);
        Assert.All(let, o => Assert.True(o.m_metaCell is { HasCell: true }, o.KindName + " stands on a cell"));
        Assert.Equal(errors, Log.Lines(global::Korvane.Engine.LogLevel.Error).Count());
    }

    [Fact]
    public void The_camp_hud_sleeps_under_the_tile_game_and_wakes_at_home()
    {
        BootToCamp();
        Host.Step(2);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var hud = InLevel_UIEventHandler.Current!;
        Assert.Contains(Host.Frame.Items, i => i.Source?.Root == hud.Node);
        var game = Game.Instance!;
        game.EnterWoolstack();
        Host.StepUntil(() => Game.GameState == GameStateID.Woolstack && !game._isLoadingLevel, 900, "the tile game");
        Host.StepSeconds(1);
        // Its buttons and timers run no more, and nothing of it is drawn under the tile screens.
        Assert.False(hud.Node.ActiveInHierarchy, "the camp HUD sleeps in the tile game");
        Assert.DoesNotContain(Host.Frame.Items, i => i.Source?.Root == hud.Node);
        global::Zarvo.Woolstack.LobbyScreen.ReturnToCamp();
        Home("home from the tile game");
        Assert.Same(hud, InLevel_UIEventHandler.Current);
        Assert.True(hud.Node.ActiveInHierarchy, "the camp HUD is awake at home");
        Assert.Contains(Host.Frame.Items, i => i.Source?.Root == hud.Node);
    }

    [Fact]
    public void A_group_member_between_a_home_and_its_group_is_the_same_camp_before_and_after_a_restart()
    {
        BootWithThreeHatchedCreatures();
        Settle();
        var grouped = Component_MonsterHome.FittedList.Where(m => !m.IsDestroyed).ToList();
        Assert.NotEmpty(grouped);
        var together = CampSnapshot.Take()!;
        // A member just out of a home, on its way back to its group: not on the group's list for a frame or two.
        var between = grouped[0];
        Component_MonsterHome.FittedList.Remove(between);
        Assert.Equal(MonsterFitStateID.Fitted, between.MonsterFitState);
        var apart = CampSnapshot.Take()!;
        Assert.Empty(CampSnapshot.Differences(together, apart, CampSnapshot.Allow.None));
        // Kept and started again while it is between the two, it comes back as one of its group.
        CampSession.Current!.SaveNow("test");
        RestartGame();
        Home("home after a restart");
        var restarted = CampSnapshot.Take()!;
        var faults = CampSnapshot.Differences(apart, restarted, CampSnapshot.Allow.Energy | CampSnapshot.Allow.StartedCampaigns);
        Assert.True(faults.Count == 0, string.Join("; ", faults));
        Assert.Contains(Monster.Monsters, m => m.m_guid == between.m_guid && m.MonsterFitState == MonsterFitStateID.Fitted);
    }

    [Theory]
    [InlineData("map-card")]
    [InlineData("map-pin")]
    [InlineData("level")]
    [InlineData("visit")]
    [InlineData("tile-game")]
    [InlineData("restart")]
    public void Five_returns_home_find_the_camp_as_it_was_left(string path)
    {
        BootWithThreeHatchedCreatures();
        // Enough energy for every level entry, given before the first look: the trips spend it and nothing hands more.
        if (path == "level") Currencies.SetCurrencyAmount(CurrencyID.Energy, 50 * Trips, true);
        Settle();
        var first = CampSnapshot.Take()!;
        Assert.Equal(3, first.Creatures.Count);
        var allow = path == "level" ? CampSnapshot.Allow.Energy : CampSnapshot.Allow.None;
        var before = first;
        for (int trip = 1; trip <= Trips; trip++)
        {
            Trip(path);
            var after = CampSnapshot.Take();
            Assert.True(after is not null, "trip " + trip + " ends in the camp");
            var faults = CampSnapshot.Differences(before, after!, allow);
            Assert.True(faults.Count == 0, "trip " + trip + " by " + path + ": " + string.Join("; ", faults));
            before = after!;
        }
        Assert.Equal(first.Creatures, before.Creatures);
    }

    /// <summary>A new camp with the guide put by and three creatures of one kind landed as a hatch lands them:
    /// each joins its kind's group (fitted to the homes) when it lands.</summary>
    private void BootWithThreeHatchedCreatures()
    {
        BootToCamp();
        Host.Step(2);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var board = CampSession.Current!.Board;
        var kind = MatchObjectDefinition.Definitions.Values.First(d => d is MonsterDefinition && d.CanSpawnDirectly).BlueprintName;
        for (int i = 0; i < 3; i++)
            if (DrawnObject.CreateAtPointAndSwoopToFreeCell(kind, new Vector2(board.CenterX, board.CenterY)) is Monster m) m.SetSwoopOffGridToCompletedCallBack(DrawnObject.LandCreature);
    }
}
