using System.Numerics;
using System.Text;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using LogLevel = Korvane.Engine.LogLevel;

namespace Korvane.App;

/// <summary>
/// A new player's tour of every button in the window: the first level's HUD and goals, the keyhole's popup, the level
/// options, the world map with a level's card, and the camp's HUD. Each visible button is clicked once with the
/// pointer; what it opens is shot, looked over (no raw text keys, no stand-in texts, no empty picture boxes, no
/// missing blueprints or templates in the log) and closed with Escape (a panel of the HUD's own, which the back key
/// leaves alone, with a press on it or its switch), and the screen must then be as it was. Buttons
/// inside what opened are clicked too, once each, with what they came from opened again as needed. Every click is
/// printed ("TOUR leg: button -> what opened"), every fault too ("TOUR FAULT ..."); the run ends with the count.
/// </summary>
public static class TourScript
{
    public const string Name = "tour";

    /// <summary>Frames a screen may take to settle after a click: far more than an idle machine needs.</summary>
    private const int SettleFrames = 600;

    /// <summary>The game's seconds a note that is no popup may take to go by itself (the roulette's bubble shows for 3).</summary>
    private const float PassingSeconds = 6f;

    private static bool played;
    private static Action<Vector2, bool> queue = null!;
    private static Action<Key> tapKey = null!;
    private static readonly List<string> faults = [];
    private static readonly List<string> logged = [];
    private static int shot;

    public static bool Play(string name, Component host)
    {
        if (name != Name) return false;
        if (played) return true;
        if (CampScene.QueuePointerFrame is not { } q || CampScene.TapKey is not { } k) { ScriptRun.Fail(Name, "the tour needs the window's pointer and keys."); return true; }
        played = true;
        queue = q;
        tapKey = k;
        // Placeholder art is reported as a warning: the tour hears those too.
        if (EngineLog.Filter > LogLevel.Warning) EngineLog.Filter = LogLevel.Warning;
        EngineLog.MessageReceived += OnLog;
        (Game.Instance as Component ?? host).StartRoutine(Tour());
        return true;
    }

    private static void OnLog(LogEntry e)
    {
        if (e.Level < LogLevel.Warning) return;
        string m = e.Message;
        if (e.Level >= LogLevel.Error || m.Contains("placeholder", StringComparison.OrdinalIgnoreCase) || m.Contains("blueprint", StringComparison.OrdinalIgnoreCase)
            || m.Contains("template", StringComparison.OrdinalIgnoreCase) || m.Contains("not part of this build", StringComparison.OrdinalIgnoreCase))
            logged.Add(m);
    }

    private static void Fault(string leg, string what)
    {
        faults.Add(leg + ": " + what);
        Console.WriteLine($"Korvane: TOUR FAULT {leg}: {what}");
    }

    // ------------------------------------------------------------------ the legs

    private static System.Collections.IEnumerator Tour()
    {
        while (!CampScene.ScreenClear()) yield return null;
        var settle = Settle();
        while (settle.MoveNext()) yield return settle.Current;
        Console.WriteLine($"Korvane: TOUR begins in {Game.CurrentLevel?.ID} (frame {Time.FrameCount}).");

        var legs = new (string Leg, Func<System.Collections.IEnumerator> Walk)[]
        {
            ("level", () => WalkScreen("level", LevelExits)),
            ("keyhole", Keyhole),
            ("win", WinFirstLevel),
            ("level-card", LevelCard),
            ("world-map", () => WalkScreen("world-map", MapExits)),
            ("home", GoHome),
            ("camp", () => WalkScreen("camp", CampExits)),
            ("leave", LeaveCamp),
        };
        foreach (var (leg, walk) in legs)
        {
            Console.WriteLine($"Korvane: TOUR leg '{leg}' (frame {Time.FrameCount}).");
            var w = walk();
            while (w.MoveNext()) yield return w.Current;
            if (stopped) break;
        }
        Console.WriteLine($"Korvane: TOUR ends with {faults.Count} faults (frame {Time.FrameCount}).");
        if (faults.Count == 0 && !stopped) ScriptRun.Done(Name);
        else ScriptRun.Fail(Name, stopped ? stopWhy! : $"{faults.Count} faults: " + string.Join(" | ", faults));
    }

    private static bool stopped;
    private static readonly HashSet<string> walked = [];
    private static string? stopWhy;

    private static void Stop(string why)
    {
        stopped = true;
        stopWhy = why;
        Console.WriteLine("Korvane: TOUR stops: " + why);
    }

    /// <summary>Buttons that leave the place they are on: not clicked by the walk (the legs after it take them).</summary>
    private static readonly string[] LevelExits = ["worldMapButton"], MapExits = ["CampButton"], CampExits = [];

    /// <summary>Buttons inside what opened that leave the place (a card's play button): not clicked by the walk.</summary>
    private static bool IsInnerExit(SceneNode n) =>
        Array.IndexOf(InnerExits, n.Name) >= 0 || Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()?.PlayButton?.Node == n;

    private static readonly string[] InnerExits = ["WorldButton", "HomeButton", "CampItem", "EnterButton", "ToBackButton", "Go"];

    private static readonly string[] CloserNames = ["Close", "Okay", "Cancel"];
    private static readonly string[] CloserCaptions = ["Close", "Okay", "OK", "Cancel", "No", "Later", "Continue", "Got it", "Back"];

    /// <summary>Whether a button reads as one that closes what it is on (by its name or its caption).</summary>
    private static bool IsCloser(SceneNode n)
    {
        string caption = FirstText(n) ?? "";
        foreach (var w in CloserNames)
            if (n.Name.Contains(w, StringComparison.Ordinal)) return true;
        foreach (var w in CloserCaptions)
            if (caption.Equals(w, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>A click on the keyhole's silhouette on the board, and the popup it opens.</summary>
    private static System.Collections.IEnumerator Keyhole()
    {
        if (Scenes.FindFirst<Component_KeyObject>() is not { } key || Camera.Main is not { } cam) { Fault("keyhole", "the first level shows no keyhole"); yield break; }
        var s = cam.WorldToScreenPoint(key.Node.Position);
        var walk = ClickOpenAndClose("keyhole", new Button(key.Node, new Vector2(s.X, s.Y), "the keyhole"), ShownUi());
        while (walk.MoveNext()) yield return walk.Current;
    }

    /// <summary>The first level won by play (its goals met by merges and taps), the take-home pick, and on to the map.</summary>
    private static System.Collections.IEnumerator WinFirstLevel()
    {
        if (Game.CurrentLevel is not { IsAHomeArea: false } level || CampSession.Current?.Board is not { } board) { Stop("the tour is not in the first level."); yield break; }
        var play = LevelAutoPlay.Steps(queue, level, new MergePlanner.Session(board), () => level.State == LevelStateID.Complete, LevelAutoPlay.MaxSteps);
        while (play.MoveNext()) yield return play.Current;
        if (level.State != LevelStateID.Complete) { Stop($"play did not win {level.ID}."); yield break; }
        Console.WriteLine($"Korvane: TOUR: {level.ID} won by play (frame {Time.FrameCount}).");
        int frames = 0;
        for (; frames < 3600 && Game.GameState != GameStateID.WorldMap; frames++)
        {
            // The take-home menu waits for a pick and its button; anything else on the way is closed as a player would.
            if (Component_Vitr_BringHomeMenu.Showing is { IsVisible: true } menu && CampScene.NothingFadingIn())
            {
                for (int i = 0; i < 30; i++) yield return null;
                if (menu._menuItems.Find(i => !i.IsClaimed) is { } pick) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(pick.Node));
                for (int i = 0; i < 60; i++) yield return null;
                if (menu._closeClaimButton is { } button) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button.Node));
                for (int i = 0; i < 60; i++) yield return null;
            }
            yield return null;
        }
        if (Game.GameState != GameStateID.WorldMap) { Stop($"the won first level did not lead to the world map (in {Game.GameState})."); yield break; }
        var settle = Settle();
        while (settle.MoveNext()) yield return settle.Current;
        for (int i = 0; i < 60; i++) yield return null;
        if (ScriptShots.Take("world-map")) yield return null;
        Console.WriteLine($"Korvane: TOUR: the first level is won; on the world map (frame {Time.FrameCount}).");
    }

    /// <summary>The next level's place on the map opens its card; every button on it but Play is clicked.</summary>
    private static System.Collections.IEnumerator LevelCard()
    {
        var clear = ClearScreen("level-card");
        while (clear.MoveNext()) yield return clear.Current;
        var locations = new List<WorldMapLocation>();
        // A level just won slides the next one in: its place is waited for a while before the won one stands in.
        WorldMapLocation? next = null;
        for (double until = Time.RealtimeSinceStartup + 15; next is null && Time.RealtimeSinceStartup < until; )
        {
            locations.Clear();
            Scenes.FindAll(locations);
            next = locations.Find(l => l.m_levelID == "Level_Start_2");
            if (next is null) yield return null;
        }
        var place = next ?? locations.Find(l => l.m_levelID == "Level_Start_1");
        if (place is null || Camera.Main is not { } cam) { Fault("level-card", "the world map shows no start level"); yield break; }
        var s = cam.WorldToScreenPoint(place.Node.Position);
        var walk = ClickOpenAndClose("level-card", new Button(place.Node, new Vector2(s.X, s.Y), $"the place of {place.m_levelID}"), ShownUi());
        while (walk.MoveNext()) yield return walk.Current;
    }

    /// <summary>
    /// Last, the camp's own way out: the HUD's world-map button. Once the world map or the tile puzzles are open it
    /// offers the choice of ways to play, whose world map is taken; before, it shows its lock tip, and the camp stays.
    /// </summary>
    private static System.Collections.IEnumerator LeaveCamp()
    {
        var clear = ClearScreen("leave");
        while (clear.MoveNext()) yield return clear.Current;
        var exit = VisibleButtons(null).Find(b => b.Node.Name == "worldMapButton");
        if (exit is null) { Fault("leave", "the camp shows no world-map button"); yield break; }
        PointerScripts.Click(queue, exit.At);
        for (int i = 0; i < 60 && Game.GameState != GameStateID.WorldMap && Scenes.FindFirst<Modal_WorldMap>() is not { IsVisible: true }; i++) yield return null;
        if (Game.GameState != GameStateID.WorldMap && Scenes.FindFirst<Modal_WorldMap>() is not { IsVisible: true })
        {
            if (InLevel_UIEventHandler.Current?.worldMapLockTips is not { ActiveInHierarchy: true })
            { Fault("leave", "the world-map button showed neither the ways to play nor its lock tip"); yield break; }
            if (ScriptShots.Take($"leave-{++shot:00}-lock-tip")) yield return null;
            Console.WriteLine($"Korvane: TOUR leave: {exit.Name} shows its lock tip at creature power {GuideRavoviduPower.CurrentPower()}: the camp's way out opens with its creatures (frame {Time.FrameCount}).");
            yield break;
        }
        if (Scenes.FindFirst<Modal_WorldMap>() is { IsVisible: true } modes)
        {
            for (int i = 0; i < 30; i++) yield return null;
            if (ScriptShots.Take($"leave-{++shot:00}-ways-to-play")) yield return null;
            if (modes.ModeSelectionItem.Count <= (int)ModeType.Level || modes.ModeSelectionItem[(int)ModeType.Level].LevelButton is not { ActiveInHierarchy: true } map)
            { Console.WriteLine($"Korvane: TOUR leave: the ways to play offer the tile puzzles only at creature power {GuideRavoviduPower.CurrentPower()} (frame {Time.FrameCount})."); yield break; }
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(map));
        }
        for (int i = 0; i < 3600 && (Game.GameState != GameStateID.WorldMap || !CampScene.ScreenClear()); i++) yield return null;
        if (Game.GameState != GameStateID.WorldMap) { Fault("leave", $"{exit.Name} did not lead to the world map (in {Game.GameState})"); yield break; }
        var settle = Settle();
        while (settle.MoveNext()) yield return settle.Current;
        if (ScriptShots.Take($"leave-{++shot:00}-world-map")) yield return null;
        Console.WriteLine($"Korvane: TOUR leave: {exit.Name} -> the world map (frame {Time.FrameCount}).");
    }

    /// <summary>Home by the map's camp button and its card's play button.</summary>
    private static System.Collections.IEnumerator GoHome()
    {
        if (WorldMap_UIEventHandler.Instance?.CampButton is not { } campButton) { Stop("the world map has no camp button."); yield break; }
        Console.WriteLine($"Korvane: TOUR world-map: '{campButton.Name}' -> the camp's card, then its play button home.");
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(campButton));
        for (int i = 0; i < 1200 && (Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is not { IsVisible: true } || !CampScene.NothingFadingIn()); i++) yield return null;
        for (int i = 0; i < 20; i++) yield return null;
        if (ScriptShots.Take("camp-card")) yield return null;
        if (Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()?.PlayButton is not { } play) { Stop("the camp button opened no card with a play button."); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(play.Node));
        for (int i = 0; i < 3600 && (Game.GameState != GameStateID.InLevel || CampSession.Current is null || Game.Instance?._isLoadingLevel == true || Game.CurrentLevel is not { IsAHomeArea: true }); i++)
            yield return null;
        if (Game.CurrentLevel is not { IsAHomeArea: true }) { Stop($"the camp card did not lead home (in {Game.CurrentLevel?.ID})."); yield break; }
        var settle = Settle();
        while (settle.MoveNext()) yield return settle.Current;
        for (int i = 0; i < 60; i++) yield return null;
        Console.WriteLine($"Korvane: TOUR: home in the camp (frame {Time.FrameCount}).");
    }

    private static System.Collections.IEnumerator WalkScreen(string leg, string[] exits)
    {
        var clear = ClearScreen(leg);
        while (clear.MoveNext()) yield return clear.Current;
        var buttons = VisibleButtons(null);
        Console.WriteLine($"Korvane: TOUR {leg}: {buttons.Count} buttons: {string.Join(", ", buttons.ConvertAll(b => b.Name))}.");
        LookAtScreen(leg);
        var baseline = ShownUi();
        foreach (var b in buttons)
        {
            if (Array.IndexOf(exits, b.Node.Name) >= 0) continue;
            var walk = ClickOpenAndClose(leg, b, baseline);
            while (walk.MoveNext()) yield return walk.Current;
            if (stopped) yield break;
        }
    }

    /// <summary>What one click did: the things it opened (top nodes), whether it changed place, and whether the view moved.</summary>
    private sealed record Look(List<SceneNode> Opened, bool OwnChange, bool Moved, bool NewWorldArt, bool PlaceChanged, List<string> Log)
    {
        /// <summary>Whether the click showed something on the board: the view moved, new art, or an arrow put over something.</summary>
        public bool Pointed { get; init; }
        public bool OnTheBoard => Moved || NewWorldArt || Pointed;
    }

    /// <summary>
    /// Clicks the button and looks at what opened; clicks each button inside that once (opening it again when one of
    /// them closed it), then closes it with Escape and checks the screen is back as it was. A button that only changes
    /// its own look (a switch) is clicked again to put it back; what shows for a moment and goes by itself needs no Escape.
    /// </summary>
    private static System.Collections.IEnumerator ClickOpenAndClose(string leg, Button b, HashSet<SceneNode> baseline)
    {
        Look? look = null;
        var click = ClickAndLook(leg, b, l => look = l);
        while (click.MoveNext()) yield return click.Current;
        if (look is null || stopped) yield break;
        if (look.PlaceChanged) { Stop($"{leg}: {b.Name} left the place; the tour cannot go on from there."); yield break; }
        var opened = look.Opened;
        // A tip the guide shows only once (the first press of the scroll lock explains it) is no part of what the
        // button opens: it is closed as a player closes it, and the button is walked as it is without it.
        var onceTip = opened.FindAll(IsOnceOnlyTip);
        if (onceTip.Count > 0 && (onceTip.Count < opened.Count || look.OwnChange))
        {
            Console.WriteLine($"Korvane: TOUR {leg}: {b.Name} brought its once-only tip; it is closed first.");
            // The tip takes no tap until its speech box has come in.
            for (int i = 0; i < 240 && onceTip.Exists(static t => t.GetComponent<Vitr_TomeTipDialog>() is { IsShowing: true, AcceptsTaps: false }); i++) yield return null;
            var tipClose = EscapeAndCheck(leg, $"{b.Name}'s once-only tip", ShownUiExcept(onceTip), onceTip, b.Node);
            while (tipClose.MoveNext()) yield return tipClose.Current;
            opened.RemoveAll(IsOnceOnlyTip);
        }
        if (opened.Count == 0)
        {
            if (look.OwnChange)
            {
                // A switch: back as it was.
                var back = ClickAndLook(leg, b, _ => { }, quiet: true);
                while (back.MoveNext()) yield return back.Current;
            }
            else if (!look.OnTheBoard) Fault(leg, $"{b.Name} opens nothing");
            yield break;
        }
        var passing = WaitIfPassing(opened);
        while (passing.MoveNext()) yield return passing.Current;
        if (!AnyShown(opened))
        {
            Console.WriteLine($"Korvane: TOUR {leg}: what {b.Name} showed went by itself.");
            if (look.OwnChange)
            {
                var back = ClickAndLook(leg, b, _ => { }, quiet: true);
                while (back.MoveNext()) yield return back.Current;
            }
            yield break;
        }

        // The buttons inside what opened, each once.
        var inner = VisibleButtons(n => IsUnder(n, opened));
        // Buttons of one kind (a list's rows, a room's slots) are clicked once, by the first of them; a screen already
        // walked elsewhere (the settings from the map and from the camp) is opened and closed, its inside not walked again.
        var kinds = new HashSet<string>();
        inner.RemoveAll(i => !kinds.Add(i.Node.Name));
        string walkedKey = string.Join(",", opened.ConvertAll(Describe)) + ":" + string.Join(",", kinds);
        if (!walked.Add(walkedKey)) inner.Clear();
        if (inner.Count > 0) Console.WriteLine($"Korvane: TOUR {leg}: inside {b.Name}: {string.Join(", ", inner.ConvertAll(i => i.Name))}.");
        // A button that did nothing (a tab already chosen changes nothing) is tried once more after the others.
        var toClick = new Queue<(Button Button, bool Again)>();
        foreach (var i0 in inner) toClick.Enqueue((i0, false));
        var dead = new List<string>();
        // Tab rows whose tabs answered a press (another tab chosen, its page shown): a press on the tab already chosen
        // changes nothing by design, and after Escape or a reopening the first tab is the chosen one again.
        var answeringTabRows = new HashSet<SceneNode>();
        while (toClick.TryDequeue(out var next))
        {
            var i = next.Button;
            if (IsInnerExit(i.Node)) { Console.WriteLine($"Korvane: TOUR {leg}: {b.Name} > {i.Name} leaves the place: left for the next leg."); continue; }
            if (!AllShown(opened))
            {
                var again = ReOpen(leg, b, l => look = l);
                while (again.MoveNext()) yield return again.Current;
                if (look is null || look.Opened.Count == 0) { NotAgain(leg, b); yield break; }
                opened = look.Opened;
            }
            if (ButtonNamed(i.Node, opened) is not { } now) continue;
            Look? innerLook = null;
            string signature = Signature(opened);
            var beforeInner = ShownUi();
            string ownBefore = Signature([now.Node]);
            var c = ClickAndLook(leg, now, l => innerLook = l, from: b.Name, parent: b.Node);
            while (c.MoveNext()) yield return c.Current;
            if (innerLook is null || stopped) yield break;
            if (innerLook.PlaceChanged) { Stop($"{leg}: {b.Name} > {now.Name} left the place; the tour cannot go on from there."); yield break; }
            bool closedParent = !AllShown(opened);
            bool changed = !closedParent && Signature(opened) != signature;
            bool isTab = now.Node.Name.EndsWith("Tab", StringComparison.Ordinal) && now.Node.Parent is not null;
            if (innerLook.Opened.Count == 0 && !innerLook.OnTheBoard && !closedParent && !changed && !innerLook.OwnChange)
            {
                if (!next.Again) toClick.Enqueue((i, true));
                else if (!(isTab && answeringTabRows.Contains(now.Node.Parent!))) dead.Add(now.Name);
            }
            else if (isTab) answeringTabRows.Add(now.Node.Parent!);
            // A button that closes what it is on must be a closing one, or show something besides.
            if (closedParent && innerLook.Opened.Count == 0 && !innerLook.OnTheBoard && !IsCloser(now.Node) && !opened.Contains(now.Node))
                Fault(leg, $"{b.Name} > {now.Name} closes it and shows nothing");
            // A switch is put back as it was (sound, music, the guide's tips stay as a new player has them).
            bool ownChanged = innerLook.OwnChange || (!closedParent && !now.Node.IsDestroyed && Signature([now.Node]) != ownBefore);
            bool isSwitch = now.Node.Name.Contains("Toggle", StringComparison.Ordinal) || now.Node.GetComponent<UiToggle>() is not null;
            if (isSwitch && ownChanged && innerLook.Opened.Count == 0 && !closedParent && ButtonNamed(i.Node, opened) is { } again2)
            {
                var back = ClickAndLook(leg, again2, _ => { }, quiet: true);
                while (back.MoveNext()) yield return back.Current;
            }
            if (innerLook.Opened.Count > 0)
            {
                var wait = WaitIfPassing(innerLook.Opened);
                while (wait.MoveNext()) yield return wait.Current;
                if (AnyShown(innerLook.Opened))
                {
                    var close = EscapeAndCheck(leg, $"{b.Name} > {now.Name}", beforeInner, innerLook.Opened, b.Node);
                    while (close.MoveNext()) yield return close.Current;
                }
            }
        }
        foreach (var d in dead) Fault(leg, $"{b.Name} > {d} does nothing visible");
        if (!AllShown(opened))
        {
            var again = ReOpen(leg, b, l => look = l);
            while (again.MoveNext()) yield return again.Current;
            if (look is null || look.Opened.Count == 0) { NotAgain(leg, b); yield break; }
            opened = look.Opened;
        }
        var esc = EscapeAndCheck(leg, b.Name, baseline, opened, b.Node);
        while (esc.MoveNext()) yield return esc.Current;
    }

    /// <summary>The guide's tip dialog: each of its tips shows once to a player, so a second press never brings it again.</summary>
    private static bool IsOnceOnlyTip(SceneNode n) => n.GetComponent<Vitr_TomeTipDialog>() is not null;

    /// <summary>A tip or a note that is no popup may go by itself: a little while to see whether it does.</summary>
    private static System.Collections.IEnumerator WaitIfPassing(List<SceneNode> opened)
    {
        if (opened.Exists(n => n.Name == "ScreenBackdrop" || n.GetComponent<Zarvo.Korvane.Components.Popup>() is not null)) yield break;
        for (int i = 0; i < 150 && AnyShown(opened); i++) yield return null;
    }

    /// <summary>Closes with Escape whatever came up by itself (a card, a task note), checking that Escape closes it.</summary>
    private static System.Collections.IEnumerator ClearScreen(string leg)
    {
        for (int round = 0; round < 6; round++)
        {
            var settle = Settle();
            while (settle.MoveNext()) yield return settle.Current;
            bool popup = PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true };
            bool card = Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is { IsVisible: true };
            if (!popup && !card) yield break;
            string what = card ? "the level card" : PopupManager.Instance?.GetPopup()?.Popup?.Node.Name ?? "a popup";
            Console.WriteLine($"Korvane: TOUR {leg}: {what} came up by itself; Escape closes it.");
            if (ScriptShots.Take($"{leg}-{++shot:00}-came-by-itself")) yield return null;
            tapKey(Key.Escape);
            for (int i = 0; i < 30; i++) yield return null;
        }
        Fault(leg, "Escape does not close what came up by itself");
    }

    /// <summary>Opens what a button opens once more (after one of its own buttons closed it), anything left over closed first.</summary>
    /// <summary>
    /// What opens no more: a fault, unless its button went away with it (an offer bought from inside is no longer
    /// offered).
    /// </summary>
    private static void NotAgain(string leg, Button b)
    {
        if (b.Node.IsDestroyed || !b.Node.ActiveInHierarchy) Console.WriteLine($"Korvane: TOUR {leg}: {b.Name} is no longer offered after what was bought inside it.");
        else Fault(leg, $"{b.Name} does not open again");
    }

    private static System.Collections.IEnumerator ReOpen(string leg, Button b, Action<Look?> done)
    {
        Look? look = null;
        var again = ClickAndLook(leg, b, l => look = l, quiet: true);
        while (again.MoveNext()) yield return again.Current;
        done(look);
    }

    /// <summary>What a set of open things shows: their drawn nodes, pictures and texts.</summary>
    private static string Signature(List<SceneNode> tops)
    {
        var text = new StringBuilder();
        foreach (var t in tops) Sign(t, text);
        return text.ToString();
    }

    private static void Sign(SceneNode n, StringBuilder into)
    {
        if (!n.ActiveSelf) return;
        foreach (var c in n.Components)
        {
            if (c is UiSprite s && DrawnWidget(s)) into.Append(n.Name).Append(':').Append(s.SpriteName).Append(';');
            else if (c is UiLabel l && DrawnWidget(l)) into.Append(n.Name).Append('"').Append(l.Text).Append(';');
        }
        foreach (var child in n.Children) Sign(child, into);
    }

    private static bool AnyShown(List<SceneNode> tops)
    {
        foreach (var t in tops)
            if (!t.IsDestroyed && t.ActiveInHierarchy && Drawn(t)) return true;
        return false;
    }

    /// <summary>The same button again, found by its node among what is open now.</summary>
    private static Button? ButtonNamed(SceneNode node, List<SceneNode> opened)
    {
        foreach (var b in VisibleButtons(n => IsUnder(n, opened)))
            if (b.Node == node) return b;
        return null;
    }

    private static bool IsUnder(SceneNode n, List<SceneNode> tops)
    {
        for (var p = n; p is not null; p = p.Parent)
            if (tops.Contains(p)) return true;
        return false;
    }

    private static bool AllShown(List<SceneNode> tops)
    {
        foreach (var t in tops)
            if (t.IsDestroyed || !t.ActiveInHierarchy || !Drawn(t)) return false;
        return true;
    }

    private static Dictionary<UiScrollView, Vector3> ScrollPositions()
    {
        var views = new List<UiScrollView>();
        Scenes.FindAll(views);
        var at = new Dictionary<UiScrollView, Vector3>();
        foreach (var v in views) if (!v.IsDestroyed && v.Node.ActiveInHierarchy) at[v] = v.Node.LocalPosition;
        return at;
    }

    private static bool Scrolled(Dictionary<UiScrollView, Vector3> before)
    {
        foreach (var (v, p) in before)
            if (!v.IsDestroyed && Vector3.Distance(v.Node.LocalPosition, p) > 0.5f) return true;
        return false;
    }

    private static System.Collections.IEnumerator ClickAndLook(string leg, Button b, Action<Look> done, bool quiet = false, string? from = null, SceneNode? parent = null)
    {
        var before = ShownUi();
        var art = ShownArt();
        var place = (Game.GameState, Game.CurrentLevel?.ID);
        var cam = Camera.Main is { } c0 ? c0.Node.Position : Vector3.Zero;
        var scrolls = ScrollPositions();
        int arrows = TapArrows.Requests.Count;
        logged.Clear();
        PointerScripts.Click(queue, b.At);
        for (int i = 0; i < 6; i++) yield return null;
        var settle = Settle();
        while (settle.MoveNext()) yield return settle.Current;
        List<SceneNode> opened;
        bool own, placeChanged, moved, newArt;
        // On a loaded machine a panel that slides or fades in on the clock may show only after the frames above:
        // a click that seems to have done nothing is looked at again for a while (frames and real time) before it
        // counts as opening nothing.
        var patience = System.Diagnostics.Stopwatch.StartNew();
        int waited = 0;
        for (; ; waited++)
        {
            opened = Tops(ShownUi(), before);
            // What changed on the button itself is its own look (a switch, a pressed state), not something it opened.
            own = opened.RemoveAll(n => IsUnder(n, [b.Node])) > 0;
            // Inside what a button opened, that button coming back (its switch turned back) is the closing, not an opening.
            if (parent is not null) opened.RemoveAll(n => IsUnder(n, [parent]));
            placeChanged = place != (Game.GameState, Game.CurrentLevel?.ID) || Game.IsChangingScenes;
            // the view moved, or a list scrolled (a column's arrow moves the buttons under its clip)
            moved = Camera.Main is { } c1 && Vector3.Distance(c1.Node.Position, cam) > 0.05f || Scrolled(scrolls);
            newArt = ShownArt().Except(art).Any();
            bool seen = opened.Count > 0 || own || placeChanged || moved || newArt || TapArrows.Requests.Count > arrows;
            if (seen || (waited >= 120 && patience.Elapsed.TotalSeconds >= 3)) break;
            yield return null;
        }
        if (opened.Count > 0 && waited > 0)
        {
            // It came late: let it finish coming in before it is looked at.
            settle = Settle();
            while (settle.MoveNext()) yield return settle.Current;
            opened = Tops(ShownUi(), before);
            opened.RemoveAll(n => IsUnder(n, [b.Node]));
            if (parent is not null) opened.RemoveAll(n => IsUnder(n, [parent]));
        }
        var look = new Look(opened, own, moved, newArt, placeChanged, [.. logged]) { Pointed = TapArrows.Requests.Count > arrows };
        string name = from is null ? b.Name : from + " > " + b.Name;
        if (!quiet)
        {
            string shotName = $"{leg}-{++shot:00}-{Slug(b.Node.Name)}";
            if (ScriptShots.Take(shotName)) yield return null;
            Console.WriteLine($"Korvane: TOUR {leg}: {name} -> {Summary(look)} (shot {shotName}).");
            Inspect(leg, name, look);
            if (Environment.GetEnvironmentVariable("KORVANE_TOUR_DUMP") == "1") foreach (var t in look.Opened) Dump(t, "  ");
        }
        done(look);
    }

    private static string Summary(Look l)
    {
        var parts = new List<string>();
        if (l.Opened.Count > 0) parts.Add("opened " + string.Join(", ", l.Opened.ConvertAll(Describe)));
        if (l.PlaceChanged) parts.Add($"went to {Game.GameState} {Game.CurrentLevel?.ID}");
        if (l.OwnChange) parts.Add("changed its own look");
        if (l.Moved) parts.Add("moved the view");
        if (l.NewWorldArt) parts.Add("showed new art on the board");
        if (l.Pointed) parts.Add("put an arrow over something");
        return parts.Count > 0 ? string.Join("; ", parts) : "nothing";
    }

    private static System.Collections.IEnumerator EscapeAndCheck(string leg, string what, HashSet<SceneNode> expected, List<SceneNode> open, SceneNode own)
    {
        tapKey(Key.Escape);
        for (int i = 0; i < 6; i++) yield return null;
        var settle = Settle();
        while (settle.MoveNext()) yield return settle.Current;
        // What is still open may be on its way out: a little longer, then it must be gone.
        // What changed on the button that opened it is its own look (a countdown it now shows), not something left open.
        // A badge that comes up on another HUD button (a pip counting what is left to claim) is not a screen left open.
        List<SceneNode> Left() { var l = Tops(ShownUi(), expected); l.RemoveAll(n => IsUnder(n, [own]) || n.Name == "Pip"); return l; }
        for (int i = 0; i < 240 && (AnyShown(open) || Left().Count > 0); i++) yield return null;
        var left = Left();
        // What Escape closed may answer with a notice of its own (a cancelled purchase says so): that notice closes
        // with Escape too, and only what stays after that is left open.
        for (int round = 0; round < 3 && left.Count > 0 && !AnyShown(open); round++)
        {
            Console.WriteLine($"Korvane: TOUR {leg}: Escape on {what} brought up {string.Join(", ", left.ConvertAll(Describe))}; Escape closes it.");
            open = left;
            tapKey(Key.Escape);
            for (int i = 0; i < 6; i++) yield return null;
            var again = Settle();
            while (again.MoveNext()) yield return again.Current;
            for (int i = 0; i < 240 && (AnyShown(open) || Left().Count > 0); i++) yield return null;
            left = Left();
        }
        // The back key closes popups only: a panel of the HUD's own (the goal panel, the storage box slid out, the
        // guide's tip) closes as a player closes it, by a press on it or on the switch it shows, a few for a paged tip.
        var hudOwn = left.FindAll(n => !IsPopupPart(n) && PressOn(n) is not null);
        if (hudOwn.Count > 0)
        {
            Console.WriteLine($"Korvane: TOUR {leg}: {string.Join(", ", hudOwn.ConvertAll(Describe))} after {what} is no popup; a press on it closes it.");
            foreach (var n in hudOwn)
                for (int press = 0; press < 6 && AnyShown([n]) && PressOn(n) is { } button; press++)
                {
                    PointerScripts.Click(queue, button.At);
                    for (int i = 0; i < 6; i++) yield return null;
                    var calm = Settle();
                    while (calm.MoveNext()) yield return calm.Current;
                    for (int i = 0; i < 120 && AnyShown([n]); i++) yield return null;
                }
            left = Left();
        }
        // What is no popup and goes by itself was not left open: the roulette's "free" bubble pops up over its HUD
        // button on its own clock whenever nothing is open. On slow frames the frames above span many seconds of the
        // game's time, so it comes up in the middle of a check: a while (frames and the game's seconds) to see it go.
        var passing = left.FindAll(n => !IsPopupPart(n));
        if (passing.Count > 0)
        {
            float until = Time.Seconds + PassingSeconds;
            for (int i = 0; (i < 150 || Time.Seconds < until) && AnyShown(passing); i++) yield return null;
            foreach (var n in passing)
                if (!AnyShown([n]))
                {
                    left.Remove(n);
                    Console.WriteLine($"Korvane: TOUR {leg}: {Describe(n)} after {what} went by itself.");
                }
        }
        if (left.Count > 0) Fault(leg, $"Escape left {string.Join(", ", left.ConvertAll(Describe))} open after {what}");
        Console.WriteLine($"Korvane: TOUR {leg}: {(hudOwn.Count > 0 ? "closed" : "Escape closed")} {what}{(left.Count > 0 ? " (not all)" : "")}.");
    }

    /// <summary>Where a player presses to close a panel that is no popup: on the panel itself, else its first button.</summary>
    private static Button? PressOn(SceneNode panel)
    {
        var buttons = VisibleButtons(b => IsUnder(b, [panel]));
        return buttons.Find(b => b.Node == panel) ?? (buttons.Count > 0 ? buttons[0] : null);
    }

    /// <summary>Whether a node belongs to a popup (the back key's to close) or to the backdrop behind one.</summary>
    private static bool IsPopupPart(SceneNode n)
    {
        for (var p = n; p is not null; p = p.Parent)
            if (p.Name == "ScreenBackdrop" || p.GetComponent<Zarvo.Korvane.Components.Popup>() is not null) return true;
        return false;
    }

    private static string Slug(string s)
    {
        var b = new StringBuilder();
        foreach (char ch in s) b.Append(char.IsLetterOrDigit(ch) ? ch : '-');
        return b.ToString();
    }

    // ------------------------------------------------------------------ looking at the screen

    /// <summary>Waits until nothing fades in and the switch screens are gone, then a little more.</summary>
    private static System.Collections.IEnumerator Settle()
    {
        for (int i = 0; i < SettleFrames && (!CampScene.ScreenClear() || !CampScene.NothingFadingIn() || Game.IsChangingScenes); i++) yield return null;
        for (int i = 0; i < 12; i++) yield return null;
    }

    private static readonly List<Widget> widgets = [];
    private static readonly List<SpriteRenderer> sprites = [];

    /// <summary>Every UI node drawn now (a widget of some alpha and size), on the screen's roots and the board's.</summary>
    private static HashSet<SceneNode> ShownUi()
    {
        var set = new HashSet<SceneNode>();
        widgets.Clear();
        Scenes.FindAll(widgets);
        foreach (var w in widgets)
            if (w.IsActiveAndEnabled && DrawnWidget(w)) set.Add(w.Node);
        widgets.Clear();
        return set;
    }

    private static HashSet<SceneNode> ShownUiExcept(List<SceneNode> tops)
    {
        var set = ShownUi();
        set.RemoveWhere(n => IsUnder(n, tops));
        return set;
    }

    /// <summary>The board's sprites drawn now (arrows, marks and objects).</summary>
    private static HashSet<SceneNode> ShownArt()
    {
        var set = new HashSet<SceneNode>();
        sprites.Clear();
        Scenes.FindAll(sprites);
        foreach (var r in sprites)
            if (r.IsActiveAndEnabled && r.Sprite is not null && r.Color.A > 0.05f) set.Add(r.Node);
        sprites.Clear();
        return set;
    }

    /// <summary>The nodes drawn now that were not before, each only at its topmost new node (below the roots' own panels).</summary>
    private static List<SceneNode> Tops(HashSet<SceneNode> now, HashSet<SceneNode> before)
    {
        var kept = new HashSet<SceneNode>();
        foreach (var n in before)
            for (var p = n; p is not null && kept.Add(p); p = p.Parent) { }
        var tops = new List<SceneNode>();
        foreach (var n in now)
        {
            if (before.Contains(n)) continue;
            var top = n;
            for (var p = n.Parent; p is not null && !kept.Contains(p) && p.GetComponent<UiRoot>() is null && p.Parent?.GetComponent<UiRoot>() is null; p = p.Parent)
                top = p;
            if (!tops.Contains(top)) tops.Add(top);
        }
        tops.RemoveAll(t => tops.Exists(o => o != t && IsUnder(t, [o])));
        return tops;
    }

    private static void Dump(SceneNode n, string indent)
    {
        if (!n.ActiveSelf) return;
        var line = new StringBuilder(indent).Append(n.Name);
        foreach (var c in n.Components)
        {
            line.Append(' ').Append(c.GetType().Name);
            if (c is UiSprite s) line.Append($"[{s.SpriteName} {s.Width}x{s.Height} a{s.FinalAlpha:0.00}]");
            if (c is UiLabel l) line.Append($"[\"{l.Text}\"]");
        }
        Console.WriteLine(line);
        foreach (var child in n.Children) Dump(child, indent + "  ");
    }

    /// <summary>Whether an icon holder draws anything: a sprite or text renderer with something to draw under it.</summary>
    private static bool HostsArt(SceneNode n)
    {
        if (n.GetComponent<UiSpriteHost>() is not { Enabled: true }) return false;
        var found = new List<Renderer>();
        Collect(n, found);
        return found.Exists(r => r is not SpriteRenderer sr || sr.Sprite is not null);
    }

    private static void Collect(SceneNode n, List<Renderer> into)
    {
        if (!n.ActiveSelf) return;
        foreach (var c in n.Components) if (c is Renderer { Enabled: true } r) into.Add(r);
        foreach (var child in n.Children) Collect(child, into);
    }

    private static readonly string[] StandInTexts = ["coming soon", "not built", "placeholder", "not part of this build", "todo", "lorem"];

    /// <summary>Looks over what a click opened: its texts, its pictures and what the log said meanwhile.</summary>
    private static void Inspect(string leg, string name, Look look)
    {
        foreach (var line in look.Log) Fault(leg, $"{name} logged: {line}");
        foreach (var top in look.Opened) InspectNode(leg, name, top);
        LookAsAPlayer(leg, name, look.Opened);
    }

    private static readonly List<string> seen = [];

    /// <summary>
    /// The drawn frame read as a player reads it (see <see cref="ScreenCheck"/>): a speck of a picture, a text over
    /// another, over a button or too small, an internal name. Only what the click opened is its fault (a text of it
    /// over the screen beneath counts; the screen beneath's own are its leg's, see <see cref="LookAtScreen"/>).
    /// </summary>
    private static void LookAsAPlayer(string leg, string name, List<SceneNode> opened)
    {
        seen.Clear();
        ScreenCheck.Check(Korvane.Engine.Engine.Current.LastFrame, seen, new ScreenCheckRules { IsInternalName = InternalNames.Is });
        foreach (var f in seen)
            foreach (var top in opened)
                if (!top.IsDestroyed && f.Contains("(" + top.Path, StringComparison.Ordinal)) { Fault(leg, $"{name} opened {f}"); break; }
        seen.Clear();
    }

    /// <summary>
    /// What a leg's own screen shows before any click, read as a player reads it: each thing a player cannot read there
    /// is a fault of the leg.
    /// </summary>
    private static void LookAtScreen(string leg)
    {
        seen.Clear();
        ScreenCheck.Check(Korvane.Engine.Engine.Current.LastFrame, seen, new ScreenCheckRules { IsInternalName = InternalNames.Is });
        foreach (var f in seen) Fault(leg, "the screen shows " + f);
        seen.Clear();
    }

    private static void InspectNode(string leg, string name, SceneNode n)
    {
        if (!n.ActiveSelf) return;
        foreach (var c in n.Components)
        {
            if (!c.Enabled) continue;
            if (c is UiLabel l && DrawnWidget(l))
            {
                string text = l.Text.Trim();
                if (System.Text.RegularExpressions.Regex.IsMatch(text, @"^[A-Za-z]+(/[A-Za-z0-9_]+)+$") && text.Contains('_'))
                    Fault(leg, $"{name} opened a raw text key \"{text}\" ({n.Path})");
                foreach (var w in StandInTexts)
                    if (text.Contains(w, StringComparison.OrdinalIgnoreCase)) Fault(leg, $"{name} opened a stand-in text \"{text}\" ({n.Path})");
            }
            if (c is Component_Vitr_DrawnObjectIcon && !HostsArt(n))
                Fault(leg, $"{name} opened an empty picture box {n.Path} (its icon holder shows nothing)");
            if (c is UiSprite s && s.FinalAlpha > 0.05f && s.Width >= 16 && s.Height >= 16)
            {
                if (s.Sprite is null) Fault(leg, $"{name} opened an empty picture box {n.Path} ({s.Width}x{s.Height})");
                else if (!string.IsNullOrEmpty(s.SpriteName) && Sprites.Find(s.SpriteName) is null) Fault(leg, $"{name} opened placeholder art '{s.SpriteName}' ({n.Path})");
            }
        }
        foreach (var child in n.Children) InspectNode(leg, name, child);
    }

    private static bool DrawnWidget(Widget w) =>
        w.Enabled && w.FinalAlpha > 0.05f && w.Width > 0 && w.Height > 0 && (w is not UiSprite s || s.Sprite is not null) && (w is not UiLabel l || !string.IsNullOrWhiteSpace(l.Text));

    internal sealed record Button(SceneNode Node, Vector2 At, string Name);

    private static readonly List<UiCollider> colliders = [];
    private static readonly List<UiHit> hits = [];

    /// <summary>The node that takes a click on this node: the first above it (or it) with an enabled click handler.</summary>
    private static SceneNode? ClickTarget(SceneNode? n)
    {
        for (; n is not null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is IUiClickHandler && c.IsActiveAndEnabled) return n;
        return null;
    }

    /// <summary>
    /// The screen's buttons a player can see and click: on a screen-space root, drawn, inside the window, and topmost
    /// under their own middle (or another point of theirs), so a click there reaches them. Ordered top-left first.
    /// </summary>
    internal static List<Button> VisibleButtons(Func<SceneNode, bool>? within)
    {
        var found = new List<Button>();
        var seen = new HashSet<SceneNode>();
        colliders.Clear();
        Scenes.FindAll(colliders);
        foreach (var col in colliders)
        {
            if (!col.IsActiveAndEnabled || col.Node.GetComponentInParent<UiRoot>() is not { Mode: UiRenderMode.ScreenSpace, InputEnabled: true }) continue;
            if (ClickTarget(col.Node) is not { } target || seen.Contains(target)) continue;
            if (within is not null && !within(target)) continue;
            if (target.GetComponent<UiButton>() is { IsEnabled: false }) continue;
            if (UiEventSystem.CameraOf(col.Node) is not { } cam) continue;
            var rect = col.LocalRect;
            if (rect.Width <= 1 || rect.Height <= 1) continue;
            if (!Drawn(col.Node)) continue;
            // The middle, then points towards each corner: the first where this button is on top.
            Vector2? at = null;
            ReadOnlySpan<(float X, float Y)> tries = [(0.5f, 0.5f), (0.3f, 0.3f), (0.7f, 0.3f), (0.3f, 0.7f), (0.7f, 0.7f)];
            foreach (var (fx, fy) in tries)
            {
                var world = col.Node.TransformPoint(new Vector3(rect.X + rect.Width * fx, rect.Y + rect.Height * fy, 0));
                var s = cam.WorldToScreenPoint(world);
                var p = new Vector2(s.X, s.Y);
                if (p.X < 2 || p.Y < 2 || p.X > Screen.Width - 2 || p.Y > Screen.Height - 2) continue;
                if (UiEventSystem.RaycastAll(p, hits) == 0 || ClickTarget(hits[0].Node) != target) continue;
                at = p;
                break;
            }
            hits.Clear();
            if (at is null) continue;
            seen.Add(target);
            found.Add(new Button(target, at.Value, Describe(target)));
        }
        colliders.Clear();
        // Top to bottom (the screen's y grows upwards), then left to right.
        found.Sort((a, b) => MathF.Abs(a.At.Y - b.At.Y) > 24 ? b.At.Y.CompareTo(a.At.Y) : a.At.X.CompareTo(b.At.X));
        return found;
    }

    /// <summary>Whether something is drawn on the node or under it: a widget of some alpha and size.</summary>
    private static bool Drawn(SceneNode n)
    {
        foreach (var c in n.Components)
            if (c is Widget w && DrawnWidget(w)) return true;
        foreach (var child in n.Children)
            if (child.ActiveSelf && Drawn(child)) return true;
        return false;
    }

    /// <summary>The button's name and the first text on it.</summary>
    private static string Describe(SceneNode n)
    {
        var text = FirstText(n);
        return text is null ? $"'{n.Name}'" : $"'{n.Name}' (\"{text}\")";
    }

    private static string? FirstText(SceneNode n)
    {
        if (n.GetComponent<UiLabel>() is { Enabled: true } l && !string.IsNullOrWhiteSpace(l.Text)) return l.Text.Replace('\n', ' ').Trim();
        foreach (var child in n.Children)
            if (child.ActiveSelf && FirstText(child) is { } t) return t;
        return null;
    }
}
