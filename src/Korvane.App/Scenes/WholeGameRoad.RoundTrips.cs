using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using Zarvo.Woolstack;

namespace Korvane.App;

public static partial class WholeGameRoad
{
    /// <summary>
    /// "round-trips": from a first start (the opening guide played by pointer, as "whole-game" plays it), the camp is
    /// left and come back to by every road a player takes home, each several times, with nothing done in between: the
    /// world map's "Camp" button and the camp's card, the camp's own spot on the map, a level left by "Home camp" and the
    /// tile puzzles' lobby. After each
    /// return the camp is compared with the camp before it (its creatures by id, objects by cell, purse, power, player
    /// level, fog, guide step and HUD); a difference, or an error in the log, fails the run. The run ends by quitting
    /// with the camp kept in <see cref="TripsRecordFile"/>: the next run on the same data folder (after a quit or a
    /// kill) first compares the camp it comes back to with it.
    /// </summary>
    public const string TripsName = "round-trips";

    public const string TripsRecordFile = "round-trips.txt";

    /// <summary>How many times each road home is taken on a first run (a later run takes each once).</summary>
    private const int TripRounds = 5;

    private static string TripsRecordPath => Path.Combine(AppPaths.DataDir, TripsRecordFile);

    private static int tripsMade, errorsLogged;
    private static bool tripWon;
    private static string? befriendFailed;
    private static string? lastError;

    private static void CountError(LogEntry e)
    {
        if (e.Level < Korvane.Engine.LogLevel.Error) return;
        errorsLogged++;
        lastError = e.Message;
    }

    private static System.Collections.IEnumerator RoundTrips(CampSession session, Action<Vector2, bool> queue)
    {
        roadQueue = queue;
        EngineLog.MessageReceived += CountError;
        bool again = File.Exists(TripsRecordPath);
        CampSnapshot? arrived = null;
        if (!again)
        {
            var opening = Opening(queue);
            while (opening.MoveNext()) yield return opening.Current;
            if (openingFailed) yield break;
        }
        if (again)
        {
            // The camp this start came back to, as it arrives, is the camp the last run kept, quit or killed.
            int waited = 0;
            while (!(AtHome() && CampScene.ScreenClear()) && waited++ < Patience * 4) yield return null;
            arrived = CampSnapshot.Take();
            if (arrived is null) { ScriptRun.Fail(TripsName, "the run did not come to the camp"); yield break; }
        }
        var settle = Settle();
        while (settle.MoveNext()) yield return null;
        var quiet = Quiet();
        while (quiet.MoveNext()) yield return null;
        var before = CampSnapshot.Take();
        if (before is null) { ScriptRun.Fail(TripsName, "the run did not come to the camp"); yield break; }
        if (arrived is not null)
        {
            if (!CampSnapshot.TryParse(File.ReadAllLines(TripsRecordPath), out var kept, out var bad)) { ScriptRun.Fail(TripsName, "the kept camp in " + TripsRecordFile + " cannot be read: " + bad); yield break; }
            arrived.HudButtons.Clear();
            arrived.HudButtons.UnionWith(before.HudButtons);
            if (!Compare("restart", kept!, arrived, CampSnapshot.Allow.Energy | CampSnapshot.Allow.StartedCampaigns)) yield break;
        }
        Console.WriteLine($"Korvane: '{TripsName}' the camp: {before.Summary()}.");
        var roads = new List<(string Name, Func<Action<Vector2, bool>, Outcome, System.Collections.IEnumerator> Run, CampSnapshot.Allow Allow)>
        {
            ("map-card", (q, o) => HomeFromMap(q, o, false), CampSnapshot.Allow.None),
            ("map-pin", (q, o) => HomeFromMap(q, o, true), CampSnapshot.Allow.None),
            ("level", LevelAndHome, CampSnapshot.Allow.Energy),
            ("tile-game", TileLobbyAndHome, CampSnapshot.Allow.None),
        };
        if (BackendEndpoints.ServerUrl is not null)
        {
            var befriend = Befriend(queue);
            while (befriend.MoveNext()) yield return befriend.Current;
            if (befriendFailed is { } why) { ScriptRun.Fail(TripsName, "the friend to visit: " + why); yield break; }
            roads.Add(("visit", VisitAndHome, CampSnapshot.Allow.None));
            // Signing in and befriending moved nothing in the camp, which is compared from here on.
            before = CampSnapshot.Take() ?? before;
        }
        int rounds = again ? 1 : TripRounds;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int round = 1; round <= rounds; round++)
            foreach (var (name, run, allow) in roads)
            {
                Console.WriteLine($"Korvane: '{TripsName}' trip {tripsMade + 1}: {name} (round {round}, frame {Time.FrameCount}).");
                clock.Restart();
                var outcome = new Outcome();
                var trip = run(queue, outcome);
                // The camp as it is saved on leaving: taken inside the switch's own save (its creatures work on until
                // then, so a creature that settles into a house in the frames between the switch's start and its save
                // is in the camp that comes back), or at the switch's first frame should no save of the camp come.
                CampSnapshot? leaving = null, saved = null;
                Action<string, bool> onSave = (reason, written) => { if (written && reason == "switch" && saved is null) saved = CampSnapshot.Take(); };
                var leavingFrom = CampSession.Current;
                if (leavingFrom is not null) leavingFrom.Saved += onSave;
                try
                {
                    while (trip.MoveNext())
                    {
                        if (leaving is null && (Game.IsChangingScenes || Game.Instance is { _isLoadingLevel: true })) leaving = CampSnapshot.Take();
                        yield return trip.Current;
                    }
                }
                finally { if (leavingFrom is not null) leavingFrom.Saved -= onSave; }
                leaving = saved ?? leaving;
                if (leaving is not null)
                {
                    leaving.HudButtons.Clear();
                    leaving.HudButtons.UnionWith(before.HudButtons);
                    before = leaving;
                }
                if (outcome.Skipped is { } skip) { Console.WriteLine($"Korvane: '{TripsName}' {name} skipped: {skip}."); continue; }
                if (outcome.Failed is { } why)
                {
                    if (ScriptShots.Take($"trip-{tripsMade + 1:00}-{name}-failed")) yield return null;
                    ScriptRun.Fail(TripsName, $"trip {tripsMade + 1} ({name}) failed: {why}");
                    yield break;
                }
                // The camp is compared as it arrives, before it plays on (its creatures at work make things), and its
                // HUD once what comes up on arrival is closed (some buttons come back a little later).
                if (CampSnapshot.Take() is not { } after) { ScriptRun.Fail(TripsName, $"trip {tripsMade + 1} ({name}) did not end in the camp (in {Game.CurrentLevel?.ID ?? "no level"}, {Game.GameState})"); yield break; }
                double took = clock.Elapsed.TotalSeconds;
                var home = Settle();
                while (home.MoveNext()) yield return null;
                quiet = Quiet();
                while (quiet.MoveNext()) yield return null;
                var settled = CampSnapshot.Take() ?? after;
                after.HudButtons.Clear();
                after.HudButtons.UnionWith(settled.HudButtons);
                // A won tile level pays, and its reward comes home as an orb.
                var explained = tripWon ? allow | CampSnapshot.Allow.Winnings | CampSnapshot.Allow.NewObjects : allow;
                tripWon = false;
                if (!Compare(name, before, after, explained, took)) yield break;
                if (round == 1 && ScriptShots.Take($"trip-{name}")) yield return null;
                // The next trip leaves the camp as it is now.
                before = settled;
            }
        // The camp is saved and taken in one frame, so a kill after this finds the camp that was kept.
        CampSession.Current?.SaveNow("round-trips");
        before = CampSnapshot.Take() ?? before;
        KeepTrips(before);
        Console.WriteLine($"Korvane: '{TripsName}' {tripsMade} trips made and compared; the camp is kept for the next start ({before.Summary()}).");
        // The camp plays on until the quit (a creature puts down what it carries): the quit's save keeps the camp as
        // it is then, so the camp is kept again with it, in its frame, for the quit's restart to compare.
        if (CampSession.Current is { } current)
        {
            var hud = before.HudButtons;
            current.Saved += (reason, written) =>
            {
                if (!written || reason != "quit" || CampSnapshot.Take() is not { } quit) return;
                quit.HudButtons.Clear();
                quit.HudButtons.UnionWith(hud);
                KeepTrips(quit);
            };
        }
        // A moment for whoever watches to stop the run by force before it quits (the kill's restart).
        for (int i = 0; i < 120; i++) yield return null;
        ScriptRun.Done(TripsName);
    }

    /// <summary>The camp kept for the next start, written whole or not at all (a kill may come at any moment).</summary>
    private static void KeepTrips(CampSnapshot camp)
    {
        var part = TripsRecordPath + ".part";
        File.WriteAllLines(part, camp.ToLines());
        File.Move(part, TripsRecordPath, overwrite: true);
    }

    /// <summary>The camp compared with the camp before a trip; false (and the run failed) on a difference or a logged error.</summary>
    private static bool Compare(string trip, CampSnapshot before, CampSnapshot after, CampSnapshot.Allow allow, double seconds = 0)
    {
        tripsMade++;
        var faults = CampSnapshot.Differences(before, after, allow);
        if (errorsLogged > 0) faults.Add($"{errorsLogged} errors logged (the last: {lastError})");
        if (faults.Count > 0)
        {
            ScriptShots.Take($"trip-{tripsMade:00}-{trip}-differs");
            ScriptRun.Fail(TripsName, $"trip {tripsMade} ({trip}) came home to a different camp: {string.Join("; ", faults)}");
            return false;
        }
        Console.WriteLine($"Korvane: '{TripsName}' trip {tripsMade} ({trip}): the camp is as it was ({after.Creatures.Count} creatures, power {after.Power}){(seconds > 0 ? $" after {seconds:0.0} s" : "")}.");
        return true;
    }

    /// <summary>The camp left to play a little once it is home, with what comes up on arrival closed by its own button.</summary>
    private static System.Collections.IEnumerator Quiet()
    {
        for (int frame = 0, calm = 0, pressed = 0; frame < 1800 && calm < 120 && pressed < 12; frame++)
        {
            if (CampScene.ScreenClear() && CampScene.NothingFadingIn() && Zarvo.Korvane.UI.PopupManager.Instance is not { AreAnyPopupsShowing: true }) { calm++; yield return null; continue; }
            calm = 0;
            if (MergePlanner.DismissButton() is not { } close || roadQueue is not { } queue) { yield return null; continue; }
            Console.WriteLine($"Korvane: '{TripsName}' at home: {close.Name} pressed{UpPopups()}.");
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
            pressed++;
            for (int f = 0; f < 60; f++) yield return null;
        }
    }

    private static bool AtHome() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null
        && Game.CurrentLevel is { IsAHomeArea: true, LoadComplete: true } && Game.Instance is { _isLoadingLevel: false };

    private static System.Collections.IEnumerator UntilHome(Outcome outcome, string how)
    {
        int waited = 0;
        while (!(AtHome() && CampScene.ScreenClear()) && waited++ < Patience * 4) yield return null;
        if (!AtHome()) outcome.Fail($"{how} did not lead home (in {Game.CurrentLevel?.ID ?? "no level"}, {Game.GameState}){UpPopups()}");
    }

    /// <summary>The HUD's world-map button, and the world map from the ways to play where they are offered.</summary>
    private static System.Collections.IEnumerator ToWorldMap(Action<Vector2, bool> queue, Outcome outcome)
    {
        if (InLevel_UIEventHandler.Current?.worldMapButton is not { ActiveInHierarchy: true } button) { outcome.Fail("the HUD shows no world-map button"); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button));
        int waited = 0;
        Modal_WorldMap? modes = null;
        while (Game.GameState != GameStateID.WorldMap && ((modes = Scenes.FindFirst<Modal_WorldMap>()) is not { IsVisible: true } || !CampScene.NothingFadingIn()) && waited++ < Patience) yield return null;
        if (Game.GameState != GameStateID.WorldMap)
        {
            if (modes is not { IsVisible: true }) { outcome.Fail("the world-map button opened neither the map nor the ways to play" + UpPopups()); yield break; }
            for (int i = 0; i < 20; i++) yield return null;
            if (modes.ModeSelectionItem.Count <= (int)ModeType.Level || modes.ModeSelectionItem[(int)ModeType.Level].LevelButton is not { ActiveInHierarchy: true } map) { outcome.Fail("the ways to play offer no world map"); yield break; }
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(map));
        }
        waited = 0;
        while (!(Game.GameState == GameStateID.WorldMap && WorldMapManager.Instance?.Location_Home is not null && CampScene.ScreenClear()) && waited++ < Patience * 4) yield return null;
        if (Game.GameState != GameStateID.WorldMap) { outcome.Fail("the world map did not open (" + Game.GameState + ")"); yield break; }
        for (int i = 0; i < 60; i++) yield return null;
        // A card the map opens by itself (the level played last) is closed first.
        for (int i = 0; i < 4 && Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is { IsVisible: true } card; i++)
        {
            if (card.Node.FindDeep("CloseButton") is { ActiveInHierarchy: true } x) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(x));
            for (int f = 0; f < 60; f++) yield return null;
        }
    }

    /// <summary>To the map and home by the camp's card: opened by the map's "Camp" button, or by the camp's own spot.</summary>
    private static System.Collections.IEnumerator HomeFromMap(Action<Vector2, bool> queue, Outcome outcome, bool bySpot)
    {
        var map = ToWorldMap(queue, outcome);
        while (map.MoveNext()) yield return map.Current;
        if (outcome.Failed is not null) yield break;
        var manager = WorldMapManager.Instance!;
        if (manager.Location_Home is not { } home) { outcome.Fail("the world map has no home camp spot"); yield break; }
        if (!home.Node.ActiveInHierarchy || home.MainIcon is not { ActiveInHierarchy: true } || string.IsNullOrEmpty(home.title?.Text))
        { outcome.Fail($"the home camp's spot shows without its picture or its name (spot {(home.Node.ActiveInHierarchy ? "shown" : "hidden")}, picture {(home.MainIcon is null ? "none" : home.MainIcon.ActiveInHierarchy ? "shown" : "hidden")}, name \"{home.title?.Text}\")"); yield break; }
        if (bySpot)
        {
            // The view goes to the spot first, as a player drags the map to it.
            manager.MoveCameraTo(home.m_levelID);
            for (int i = 0; i < 90; i++) yield return null;
            var s = Camera.Main!.WorldToScreenPoint(home.Node.Position);
            PointerScripts.Click(queue, new Vector2(s.X, s.Y));
        }
        else if (WorldMap_UIEventHandler.Instance?.CampButton is { ActiveInHierarchy: true } campButton) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(campButton));
        else { outcome.Fail("the world map shows no \"Camp\" button"); yield break; }
        Component_Vitr_LevelInfoPanel? card = null;
        int waited = 0;
        while ((card = Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()) is not { IsVisible: true } && waited++ < Patience) yield return null;
        for (int i = 0; i < 20; i++) yield return null;
        if (card is not { IsVisible: true } || card.LevelId != home.m_levelID || card.PlayButton is not { } play)
        { outcome.Fail((bySpot ? "the tap on the home camp's spot" : "the \"Camp\" button") + " opened no card for the camp" + UpPopups()); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(play.Node));
        var arrive = UntilHome(outcome, "the camp card's button");
        while (arrive.MoveNext()) yield return arrive.Current;
    }

    /// <summary>A won start level entered from the map, and left by its options' "Home camp".</summary>
    private static System.Collections.IEnumerator LevelAndHome(Action<Vector2, bool> queue, Outcome outcome)
    {
        var map = ToWorldMap(queue, outcome);
        while (map.MoveNext()) yield return map.Current;
        if (outcome.Failed is not null) yield break;
        const string level = GuideRoad.Level;
        // The start levels lie on the map's first stage: its tab shows them, as a player picks it.
        if (WorldMapManager.Instance?.GetLocationForLevelID(level) is { Node.ActiveInHierarchy: false } hidden
            && WorldMap_UIEventHandler.Instance?.WorldMapTabs is { Count: > 0 } tabs)
        {
            int stage = WorldMapManager.Instance.worldMapLocations.IndexOf(hidden) / 5;
            if (stage < tabs.Count && tabs[stage].Node.ActiveInHierarchy) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(tabs[stage].Node));
            for (int i = 0; i < 90; i++) yield return null;
            if (!hidden.Node.ActiveInHierarchy) { outcome.Fail($"the map's stage tab {stage + 1} did not show {level}"); yield break; }
        }
        var enter = FirstChapterRoad.Enter(queue, level);
        while (enter.MoveNext()) yield return enter.Current;
        if (Game.CurrentLevel?.ID != level) { outcome.Fail($"the card did not enter {level} (in {Game.CurrentLevel?.ID ?? "no level"}){UpPopups()}"); yield break; }
        int waited = 0;
        while ((!CampScene.ScreenClear() || InLevel_UIEventHandler.Current?.Obj_NormalLevel_ExitButton is not { ActiveInHierarchy: true }) && waited++ < Patience) yield return null;
        for (int i = 0; i < 60; i++) yield return null;
        if (InLevel_UIEventHandler.Current?.Obj_NormalLevel_ExitButton is not { ActiveInHierarchy: true } exit) { outcome.Fail("the level shows no exit button"); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(exit));
        Component_Vitr_ModalLevelOptions? options = null;
        waited = 0;
        while ((options = Scenes.FindFirst<Component_Vitr_ModalLevelOptions>()) is not { IsVisible: true } && waited++ < Patience) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        if (options?.m_buttonLoadHome is not { IsEnabled: true } homeCamp) { outcome.Fail("the level's options offer no \"Home camp\"" + UpPopups()); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(homeCamp.Node));
        var arrive = UntilHome(outcome, "\"Home camp\"");
        while (arrive.MoveNext()) yield return arrive.Current;
    }

    /// <summary>
    /// The tile puzzles from the world-map button's ways to play: the first time their first level is won (the road's
    /// tile step), later the lobby they open to; its "Camp" button leads home.
    /// </summary>
    private static System.Collections.IEnumerator TileLobbyAndHome(Action<Vector2, bool> queue, Outcome outcome)
    {
        if (PlayerDataManager.Instance.GetMaxStage() < 1)
        {
            var first = Tiles(CampSession.Current!, queue, outcome);
            while (first.MoveNext()) yield return first.Current;
            tripWon = true;
            yield break;
        }
        // The opening road gives the camp the power that opens them; a later run's camp has only the power it played to.
        if (!GuideRavoviduPower.WoolstackEnable) { outcome.Skip($"the camp's creature power {GuideRavoviduPower.CurrentPower()} does not open the tile puzzles on this run"); yield break; }
        var press = PressTilePuzzles(queue, outcome, null);
        while (press.MoveNext()) yield return press.Current;
        if (outcome.Failed is not null) yield break;
        int waited = 0;
        while ((Scenes.FindFirst<SceneLobby>() is null || SceneControlManager.Instance.IsLoading) && waited++ < Patience * 4) yield return null;
        if (Scenes.FindFirst<SceneLobby>() is null) { outcome.Fail("\"Tile puzzles\" did not open their lobby (state " + Game.GameState + ")"); yield break; }
        for (int round = 0; round < 6; round++)
        {
            for (int i = 0; i < 90; i++) yield return null;
            var up = Zarvo.Woolstack.PopupManager.Instance.GetCurrentPopup();
            if (up is PopupRewardGet reward) PointerScripts.Click(queue, TileScreenPoint(reward.btnClose.Node));
            else if (up is LevelStartPopupBase start) PointerScripts.Click(queue, TileScreenPoint(start.btnClose.Node));
            else if (up is null) break;
            else { outcome.Fail("the lobby shows " + up.GetType().Name + " the road does not know how to close"); yield break; }
        }
        SceneNode? back = null;
        int roots = 0;
        foreach (var r in Scenes.ActiveScene.RootNodes)
            if (r.FindDeep(LobbyScreen.ReturnButtonName) is { } b) { roots++; if (b.ActiveInHierarchy) back ??= b; }
        if (back is null) { outcome.Fail($"the lobby shows no return button ({roots} found hidden)"); yield break; }
        if (roots > 1) Console.WriteLine($"Korvane: '{TripsName}' the lobby holds {roots} return buttons.");
        for (int i = 0; i < 30; i++) yield return null;
        var at = TileScreenPoint(back);
        PointerScripts.Click(queue, at);
        var arrive = UntilHome(outcome, $"the lobby's return button at {at} (a tap there reaches {UiEventSystem.Raycast(at)?.Name ?? "nothing"}; up {Zarvo.Woolstack.PopupManager.Instance.GetCurrentPopup()?.GetType().Name ?? "nothing"})");
        while (arrive.MoveNext()) yield return arrive.Current;
    }

    /// <summary>
    /// With a server, a friend to visit: signed in, a second player (started by the road, as the friends' gift step
    /// starts it) finds this one by tag, asks to be friends and puts its camp up, and the request is accepted in the
    /// inbox by pointer. A later run finds the friend already on its list.
    /// </summary>
    private static System.Collections.IEnumerator Befriend(Action<Vector2, bool> queue)
    {
        befriendFailed = null;
        var signIn = SignIn(PlayerCampName, w => befriendFailed = w);
        while (signIn.MoveNext()) yield return null;
        if (befriendFailed is not null) yield break;
        List<VxUserModel.Friend>? friends = null;
        bool answered = false;
        Friends!.GetFriendLists(list => { friends = list; answered = true; }, () => answered = true);
        int waited = 0;
        while (!answered && waited++ < ServerPatience) yield return null;
        if (friends?.Exists(f => f.CampName == PeerCampName && !f.IsBlocked) == true) yield break;
        var tag = Friends.GetMyUserModel()!.Tag;
        string? peerFailed = "";
        var peer = RunPeer(tag, w => peerFailed = w);
        while (peer.MoveNext()) yield return null;
        if (peerFailed is not null) { befriendFailed = peerFailed; yield break; }
        var outcome = new Outcome();
        Component_Vitr_FriendHub? hub = null;
        Component_Vitr_FriendScrollItem? request = null;
        var find = InboxRow<VxFriendRequestModel>(queue, outcome, "AcceptButton", (h, r) => (hub, request) = (h, r));
        while (find.MoveNext()) yield return null;
        if (hub is null || request is null) { befriendFailed = outcome.Failed ?? "no friend request came"; yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(request.Node.FindDeep("AcceptButton")!));
        waited = 0;
        while (hub.InboxTab!.Rows.Exists(r => r.Request is VxFriendRequestModel && r.Node.ActiveInHierarchy) && waited++ < ServerPatience) yield return null;
        Console.WriteLine($"Korvane: '{TripsName}' {PeerCampName}'s friend request accepted; its camp is the one to visit.");
        Zarvo.Korvane.UI.PopupManager.Instance?.HideAllPopups();
        var rest = Settle();
        while (rest.MoveNext()) yield return null;
    }

    /// <summary>The friend's camp visited from the friends' screen's Visit, and its Home button back.</summary>
    private static System.Collections.IEnumerator VisitAndHome(Action<Vector2, bool> queue, Outcome outcome)
    {
        Component_Vitr_FriendHub? hub = null;
        var open = OpenFriendHub(queue, outcome, h => hub = h);
        while (open.MoveNext()) yield return null;
        if (hub?.FriendsTab is not { } tab) { if (outcome.Failed is null) outcome.Fail("the friends' screen has no friends tab"); yield break; }
        if (hub.Node.FindDeep("FriendsTabButton") is { ActiveInHierarchy: true } tabButton) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(tabButton));
        SceneNode? visit = null;
        int waited = 0;
        while ((visit = FriendVisitButton(tab)) is null && waited++ < ServerPatience) yield return null;
        if (visit is null) { outcome.Fail($"the friends' list shows no Visit for {PeerCampName}"); yield break; }
        for (int i = 0; i < 20; i++) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(visit));
        waited = 0;
        while (!(Game.GameState == GameStateID.InFriendCamp && VxCamp.Current is { homeButton: { ActiveInHierarchy: true } } && CampScene.ScreenClear()) && waited++ < ServerPatience) yield return null;
        if (VxCamp.Current?.homeButton is not { ActiveInHierarchy: true } home) { outcome.Fail($"Visit did not open {PeerCampName}'s camp (state {Game.GameState}){UpPopups()}"); yield break; }
        for (int i = 0; i < 120; i++) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(home));
        var arrive = UntilHome(outcome, "the visit's Home button");
        while (arrive.MoveNext()) yield return arrive.Current;
    }

    private static SceneNode? FriendVisitButton(Component_Vitr_FriendsTab tab)
    {
        foreach (var row in tab._friendScrollItems)
            if (row.Node.ActiveInHierarchy && row.PlayerName?.Text == PeerCampName && row.Node.FindDeep("VisitButton") is { ActiveInHierarchy: true } b) return b;
        return null;
    }
}
