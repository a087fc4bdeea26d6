/*
 * Checks two analytics reports whose values come from static game state, not from arguments. Each
 * test plants that state, overrides one of the place checks on ThinkingAnalyticsCustom, calls the
 * reporting method and reads the event from the recording clients. The state and the checks
 * outlive a test, so Dispose clears the first and restores the second.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Woolstack;

namespace Zarvo.Korvane.Tests.Analytics;

/// <summary>Values the events read from the game's state: the tile save's progress and coins, and the event area's opened fog.</summary>
public sealed class StateReadEventTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly RecordingAnalyticsClients r = RecordingAnalyticsClients.Install();
    /// <summary>
    /// Copied when the test object is created, before a test body replaces them, so that Dispose
    /// can put them back.
    /// </summary>
    private readonly Func<bool> inTiles = ThinkingAnalyticsCustom.InTileGame, inEvent = ThinkingAnalyticsCustom.InEventArea;

    public override void Dispose()
    {
        ThinkingAnalyticsCustom.InTileGame = inTiles;
        ThinkingAnalyticsCustom.InEventArea = inEvent;
        PlayerDataManager.SetInstance(null);
        SaveData_Level.CurrentLoadedData = null;
        Game.CurrentLevel = null;
        AnalyticsClients.UseNone();
        host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_focus_loss_report_carries_the_tile_games_next_level_and_coins_from_its_save()
    {
        var played = new PlayerDataManager(new UserData());
        played.userData.stageData.maxStage = 7;
        played.userData.commonData.coin = 340;
        var text = played.GetSaveData();
        // Drops the live instance, so the reported values can only come from the text loaded next.
        PlayerDataManager.SetInstance(null);
        PlayerDataManager.OnLoad(text);                          // the tile save as the player record brings it back
        ThinkingAnalyticsCustom.InTileGame = () => false;
        ThinkingAnalyticsCustom.Logout();
        // Filters on the progress property as well as the kind, so a user_set without it is passed
        // over.
        var set = r.Sent.Last(e => e.Kind == "user_set" && e.Has(ThinkingAnalyticsCustom.USER_TOVANE_PROGRESS));
        // The highest stage, 7, is reported as the next level, 8; the 340 coins go out unchanged.
        Assert.Equal((8, 340), ((int)set[ThinkingAnalyticsCustom.USER_TOVANE_PROGRESS]!, (int)set[ThinkingAnalyticsCustom.USER_CURRENT_SILVERCOIN]!));
    }

    [Fact]
    public void The_event_areas_report_lists_the_fog_groups_opened_on_its_board()
    {
        // Map: A, B and C lie under fog; B has been opened since, and one square of C too (C still stands).
        TiledTile T(FogGroupID g) => new() { FogGroup = g };
        // Indexed by x, then y: A is at (0, 0), B at (0, 1) and (1, 0), C at (1, 1) and (2, 0).
        TiledTile?[][] layer = [[T(FogGroupID.A), T(FogGroupID.B)], [T(FogGroupID.B), T(FogGroupID.C)], [T(FogGroupID.C), null]];
        TiledTile?[][] none = [new TiledTile?[2], new TiledTile?[2], new TiledTile?[2]];
        // Has to be set before the FogMap is built, which merges this saved grid over the map's.
        // Only A at (0, 0) and C at (1, 1) remain.
        SaveData_Level.CurrentLoadedData = new SaveData_Level
        {
            m_boardData = new SaveData_Board
            {
                m_fogMapData = new SaveData_FogMap { m_fogGroupIDMap = [[FogGroupID.A, FogGroupID.NONE], [FogGroupID.NONE, FogGroupID.C], [FogGroupID.NONE, FogGroupID.NONE]] },
            },
        };
        var flags = new[] { new[] { true, true }, new[] { true, true }, new[] { true, true } };
        var board = new SceneNode("Board").AddComponent<global::Zarvo.Korvane.Board>();
        board.m_fogMap = new FogMap(layer, none, layer, new UberDictionary<FogGroupID, Goal>("g", "t"), flags);
        Game.CurrentLevel = new Level { ID = "Event_1", Board = board, Data = new LevelData { LevelID = "Event_1" } };
        ThinkingAnalyticsCustom.InEventArea = () => true;

        ThinkingAnalyticsCustom.Track_SecretArea();
        var realm = r.Last(ThinkingAnalyticsCustom.EVENT_REALM);
        // Both B squares are clear, so B is listed. C has lost (2, 0) but still holds (1, 1), so
        // it is not.
        Assert.Equal(["B"], (IEnumerable<string>)realm["realm_smog"]!);

        // Clears A's only square after the first report, which shows that the list is worked out
        // from the board on each call.
        board.m_fogMap.Set(0, 0, FogGroupID.NONE);               // A opens too
        ThinkingAnalyticsCustom.Track_SecretArea();
        Assert.Equal(["A", "B"], (IEnumerable<string>)r.Last(ThinkingAnalyticsCustom.EVENT_REALM)["realm_smog"]!);
    }
}
