using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Woolstack;
using TilePopups = Zarvo.Woolstack.PopupManager;

namespace Korvane.App;

public static partial class WholeGameRoad
{
    /// <summary>
    /// The tile mini-game from the world-map button's ways to play: the first visit lands in level 1 under its guide's
    /// hand; the guided taps, the match explained, then the level's own deal played tile by tile until the won view,
    /// its coins seen on the lobby's coin bar, and the lobby's return button back to the camp. The entry opens at a
    /// creature power the world map's already passes; a camp short of it (one started past the guide) is given it.
    /// </summary>
    private static System.Collections.IEnumerator Tiles(CampSession session, Action<Vector2, bool> queue, Outcome outcome)
    {
        if (!GuideRavoviduPower.WoolstackEnable) { outcome.Fail($"the camp's creature power {MapPower()} has not opened the tile puzzles"); yield break; }
        var press = PressTilePuzzles(queue, outcome, $"{shot++:00}-tile-modes");
        while (press.MoveNext()) yield return press.Current;
        if (outcome.Failed is not null) yield break;

        int waited = 0;
        while (GameManager.Instance is not { raycaster: true } && waited++ < Patience * 4) yield return null;
        if (GameManager.Instance is not { raycaster: true } gm) { outcome.Fail("\"Tile puzzles\" did not start a tile level that takes taps (state " + Game.GameState + ")"); yield break; }
        int stage = gm.GetNowStageId();
        var pd = PlayerDataManager.Instance;
        int coins = pd.GetCoinAmount();
        Console.WriteLine($"Korvane: in tile level {stage} with {coins} tile coins.");
        // The board takes taps before the loading screen's dissolve has cleared: the shot waits for it.
        waited = 0;
        while (SceneControlManager.Instance.IsLoading && waited++ < Patience) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        if (ScriptShots.Take($"{shot++:00}-tile-level")) yield return null;
        // A first visit's guide: its hand over the middle row asks three taps, then the match is explained.
        if (TilePopups.Instance.GetCurrentPopup() is PopupResponsiveTutorial)
        {
            for (int tap = 0; tap < 3; tap++)
            {
                if (TilePopups.Instance.GetCurrentPopup() is not PopupResponsiveTutorial guide) break;
                var cam = guide.Node.GetComponentInParent<UiRoot>()!.UiCamera!;
                var s = cam.WorldToScreenPoint(guide.Node.TransformPoint(new Vector3(guide.WindowCentre, 0)));
                PointerScripts.Click(queue, new Vector2(s.X, s.Y));
                for (int i = 0; i < 8; i++) yield return null;
            }
            waited = 0;
            while (TilePopups.Instance.GetCurrentPopup() is not PopupTutorialMatch && waited++ < Patience) yield return null;
            if (TilePopups.Instance.GetCurrentPopup() is not PopupTutorialMatch match) { outcome.Fail("the guided taps did not bring the match's explanation"); yield break; }
            for (int i = 0; i < 80; i++) yield return null;
            PointerScripts.Click(queue, TileScreenPoint(match.closeBtn.Node));
            waited = 0;
            while (TilePopups.Instance.GetCurrentPopup() is not null && waited++ < Patience) yield return null;
            if (TilePopups.Instance.GetCurrentPopup() is { } still) { outcome.Fail("the explanation's close left " + still.GetType().Name + " up"); yield break; }
        }
        // The level's deal names a winning order of touches: each tile is tapped once it is free and the bar has room.
        if (gm.core.LastDeal is not { Touches.Count: > 0 } deal) { outcome.Fail("the level was dealt without a way to win it"); yield break; }
        Console.WriteLine($"Korvane: the deal wins in {deal.Touches.Count} touches; {gm.core.map.Count} tiles on the board.");
        foreach (var m in deal.Touches)
        {
            if (!gm.core.IsMapExistTile(m.Pos)) continue;
            waited = 0;
            while (!(gm.core.IsRemoveAbleTile(m.Pos) && (gm.core.stockingCount == 0 || gm.core.stockedTiles.Count < 6)) && waited++ < Patience) yield return null;
            // A tap while the board is still settling (a triple popping) is not taken: the player taps again.
            for (int tap = 0; tap < 5 && gm.core.IsMapExistTile(m.Pos); tap++)
            {
                if (gm.GetGameTile(m.Pos) is not { } tile) { outcome.Fail($"the tile at {m.Pos} has no view to tap"); yield break; }
                PointerScripts.Click(queue, TileScreenPoint(tile.Node));
                for (int i = 0; i < 30 && gm.core.IsMapExistTile(m.Pos); i++) yield return null;
            }
            if (gm.core.IsMapExistTile(m.Pos))
            {
                var at = gm.GetGameTile(m.Pos) is { } v ? TileScreenPoint(v.Node) : Vector2.Zero;
                outcome.Fail($"five taps at {at} did not take the tile at {m.Pos} (raycaster {gm.raycaster}, under the pointer {UiEventSystem.Raycast(at)?.Name ?? "nothing"})");
                yield break;
            }
        }
        waited = 0;
        while (TilePopups.Instance.GetCurrentPopup() is not PopupInGameClear && waited++ < Patience) yield return null;
        if (TilePopups.Instance.GetCurrentPopup() is not PopupInGameClear won) { outcome.Fail($"the taps left tile level {stage} without its won view (tiles left: {string.Join(" ", gm.core.map.Keys.Select(p => p + (gm.core.IsRemoveAbleTile(p) ? " free" : " covered")))}; in the bar {gm.core.stockedTiles.Count}; up {TilePopups.Instance.GetCurrentPopup()?.GetType().Name ?? "nothing"})"); yield break; }
        if (won.isFail) { outcome.Fail($"tile level {stage} was lost"); yield break; }
        int paid = pd.GetCoinAmount() - coins;
        if (pd.GetMaxStage() < stage || paid <= 0) { outcome.Fail($"the won tile level {stage} was not recorded or paid nothing (max stage {pd.GetMaxStage()}, coins +{paid})"); yield break; }
        // The won view's coins fly to the coin bar: the shot waits until the bar has counted them in.
        waited = 0;
        while (!(CoinMainUI.HasInstance && CoinMainUI.Instance.ShownCoins == pd.GetCoinAmount()) && waited++ < Patience) yield return null;
        for (int i = 0; i < 90; i++) yield return null;
        if (ScriptShots.Take($"{shot++:00}-tile-won")) yield return null;
        PointerScripts.Click(queue, TileScreenPoint(won.nextStageBtn.Node));
        waited = 0;
        while ((Scenes.FindFirst<SceneLobby>() is null || SceneControlManager.Instance.IsLoading) && waited++ < Patience * 4) yield return null;
        if (Scenes.FindFirst<SceneLobby>() is null) { outcome.Fail("the won view's button did not lead to the lobby"); yield break; }
        // What pops up on the lobby by itself (the star pass's reward, the next level's start) is closed as a player would.
        for (int round = 0; round < 6; round++)
        {
            for (int i = 0; i < 120; i++) yield return null;
            var up = TilePopups.Instance.GetCurrentPopup();
            if (up is PopupRewardGet reward) PointerScripts.Click(queue, TileScreenPoint(reward.btnClose.Node));
            else if (up is LevelStartPopupBase start) PointerScripts.Click(queue, TileScreenPoint(start.btnClose.Node));
            else if (up is null) break;
            else { outcome.Fail("the lobby shows " + up.GetType().Name + " the road does not know how to close"); yield break; }
        }
        for (int i = 0; i < 30; i++) yield return null;
        if (TilePopups.Instance.GetCurrentPopup() is { } left1) { outcome.Fail("the lobby keeps " + left1.GetType().Name + " up"); yield break; }
        int shown = CoinMainUI.Instance.ShownCoins;
        if (shown != pd.GetCoinAmount()) { outcome.Fail($"the lobby's coin bar shows {shown}, the player holds {pd.GetCoinAmount()} tile coins"); yield break; }
        if (ScriptShots.Take($"{shot++:00}-tile-lobby")) yield return null;
        Console.WriteLine($"Korvane: tile level {stage} won by taps for {paid} coins; the lobby's coin bar shows {shown}.");
        SceneNode? back = null;
        foreach (var r in Scenes.ActiveScene.RootNodes) back ??= r.FindDeep(LobbyScreen.ReturnButtonName);
        if (back is null) { outcome.Fail("the lobby has no return button"); yield break; }
        PointerScripts.Click(queue, TileScreenPoint(back));
        waited = 0;
        while ((Game.GameState != GameStateID.InLevel || CampSession.Current is null) && waited++ < Patience * 4) yield return null;
        if (CampSession.Current is null || Game.GameState != GameStateID.InLevel) { outcome.Fail("the lobby's return button did not bring the camp back (state " + Game.GameState + ")"); yield break; }
        var settle = Settle();
        while (settle.MoveNext()) yield return null;
        left["tile stage"] = pd.GetMaxStage().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The HUD's world-map button, then "Tile puzzles"' play button among the ways to play it offers.</summary>
    private static System.Collections.IEnumerator PressTilePuzzles(Action<Vector2, bool> queue, Outcome outcome, string? shotName)
    {
        if (InLevel_UIEventHandler.Current?.worldMapButton is not { ActiveInHierarchy: true } mapButton) { outcome.Fail("the HUD shows no world-map button"); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(mapButton));
        Modal_WorldMap? modes = null;
        int waited = 0;
        while (((modes = Scenes.FindFirst<Modal_WorldMap>()) is not { IsVisible: true } || modes.ModeSelectionItem.Count <= (int)ModeType.Woolstack || !CampScene.NothingFadingIn()) && waited++ < Patience) yield return null;
        if (modes is not { IsVisible: true } || modes.ModeSelectionItem.Count <= (int)ModeType.Woolstack) { outcome.Fail("the world-map button did not open the ways to play" + UpPopups()); yield break; }
        for (int i = 0; i < 20; i++) yield return null;
        if (modes.ModeSelectionItem[(int)ModeType.Woolstack].LevelButton is not { ActiveInHierarchy: true } play) { outcome.Fail("\"Tile puzzles\" offers no play button"); yield break; }
        if (shotName is not null && ScriptShots.Take(shotName)) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(play));
    }

    /// <summary>Where a node of the tile game's screens is under the pointer (their roots draw through their own camera).</summary>
    private static Vector2 TileScreenPoint(SceneNode node)
    {
        if (node.GetComponentInParent<UiRoot>()?.UiCamera is not { } cam) return WorldMapScreen.ScreenPointOf(node);
        var s = cam.WorldToScreenPoint(node.Position);
        return new Vector2(s.X, s.Y);
    }
}
