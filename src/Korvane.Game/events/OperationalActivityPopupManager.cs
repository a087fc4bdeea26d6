using System.Collections;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The moments the automatic popups run at (and the called form of a feature's popup).</summary>
public enum OperationalActivityPopupType { DayLogin = 0, Home = 1, MainUI = 2, Call = 3 }

/// <summary>One automatic popup a feature registered: its name, whether it wants to show now, and how it shows.</summary>
public sealed record AutoPopupEntry(string Name, Func<bool> Condition, Action Show);

/// <summary>
/// The automatic popup queues of the live-ops features: ordered lists of entries for the day login (the run's first
/// level-ready past the forced guide), home (every later level-ready) and the main screen (the last popup closed). A
/// run lets the arrival finish, then walks its list in order and shows one entry at a time: it waits while automatic
/// popups may not show (see <see cref="IsHeld"/>), skips entries whose condition does not hold, and after showing one
/// waits until the screen is clear again.
/// </summary>
public static partial class OperationalActivityPopupManager
{
    /// <summary>Automatic popups may show (reward deliveries that must not be interrupted clear it).</summary>
    public static bool ShouldShow = true;

    /// <summary>A scripted run plays its own road: automatic popups wait for the whole run, as they would over a popup.</summary>
    public static bool HeldForScript;

    /// <summary>The main-UI auto-popups are running (cleared by each level-ready set-up).</summary>
    public static bool IsMainUiShow;

    /// <summary>The welfare room has been seen while it is on screen; cleared when any other popup leaves.</summary>
    public static bool IsWelFlakeActivitiySeen;

    public static readonly FeatureCallLog Log = new();

    /// <summary>Whether a popup is on screen (the popup manager's answer by default).</summary>
    public static Func<bool> AnyPopupShowing = () => PopupManager.Instance is { AreAnyPopupsShowing: true };

    /// <summary>Whether the forced guide steps are done (the guide's answer by default).</summary>
    public static Func<bool> ForceStepsDone = () => GuideManager.Instance.IsForceStepComplete;

    /// <summary>
    /// Whether the arrival is still under way: the place not entered yet (see <see cref="AwayFromLevels"/>), or the
    /// live-ops configuration still being handed out (the game's answer). The configuration's parts register
    /// entries, so a run takes its list once the arrival is over.
    /// </summary>
    public static Func<bool> ArrivalUnderWay = DefaultArrivalUnderWay;

    private static bool DefaultArrivalUnderWay() => AwayFromLevels() || Game.Instance is { HandingOutConfig: true };

    private static readonly Dictionary<OperationalActivityPopupType, List<AutoPopupEntry>> lists = new()
    {
        [OperationalActivityPopupType.DayLogin] = new(),
        [OperationalActivityPopupType.Home] = new(),
        [OperationalActivityPopupType.MainUI] = new(),
    };

    // The day-login list is done for the run once a run of it has gone through; what it showed is not shown again.
    private static bool s_dayLoginDone;
    /// <summary>This run's day-login list has gone through.</summary>
    public static bool DayLoginDone => s_dayLoginDone;
    private static readonly HashSet<string> s_dayLoginShown = new(StringComparer.Ordinal);
    // The entries of the day-login run under way that it has not come to yet.
    private static readonly HashSet<string> s_dayLoginAhead = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether the day-login run under way will still come to the entry <paramref name="name"/>: a feature that can
    /// also open its screen by itself leaves it to that turn, so where it comes among the day login's popups does not
    /// depend on when its own check runs. A run held for a whole script never comes to it.
    /// </summary>
    public static bool DayLoginTakesTurnOf(string name) => !HeldForScript && s_dayLoginAhead.Contains(name);
    /// <summary>How many home lists this run has started (one per arrival after the day login).</summary>
    public static int HomeRuns { get; private set; }
    private static readonly WaitForSeconds Poll = new(0.25f);

    /// <summary>
    /// Adds an entry at the end of a list, ahead of the entries that go last; one of the same name is replaced where
    /// it stands.
    /// </summary>
    public static void Register(OperationalActivityPopupType type, AutoPopupEntry entry)
    {
        if (entry is null || !lists.TryGetValue(type, out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Name == entry.Name) { list[i] = entry; return; }
        int at = list.Count;
        if (!s_last.Contains(entry.Name))
            while (at > 0 && s_last.Contains(list[at - 1].Name)) at--;
        list.Insert(at, entry);
    }

    /// <summary>
    /// Adds an entry that goes last: every entry registered the ordinary way, also later in the run, comes before it.
    /// The welfare hub's openings wait so behind the packages and offers a camp shows at its first visit.
    /// </summary>
    public static void RegisterLast(OperationalActivityPopupType type, AutoPopupEntry entry)
    {
        if (entry is null) return;
        s_last.Add(entry.Name);
        Register(type, entry);
    }

    private static readonly HashSet<string> s_last = new(StringComparer.Ordinal);

    /// <summary>How long a run waits for a shown entry's popup to come up before it takes the next entry.</summary>
    private const int AppearPolls = 4;

    public static void Unregister(OperationalActivityPopupType type, string name)
    {
        if (lists.TryGetValue(type, out var list)) list.RemoveAll(e => e.Name == name);
    }

    public static IReadOnlyList<AutoPopupEntry> Entries(OperationalActivityPopupType type) =>
        lists.TryGetValue(type, out var list) ? list : Array.Empty<AutoPopupEntry>();

    /// <summary>
    /// True while automatic popups must wait: a delivery holds them, a popup or a tip dialog shows (a popup opened over
    /// the dialog would cut through its title), the forced guide or the second hope-flower guide runs, or the player is
    /// not in a level or at home (a switch of place under way, or the world map, the tile game or a friend's camp, where
    /// the lists of an arrival have nothing to show).
    /// </summary>
    public static bool IsHeld() =>
        !ShouldShow || HeldForScript || AnyPopupShowing() || TomeTipWindow.IsShowing || !ForceStepsDone()
        || GuideManager.IsHopFLowerTwoGuide || AwayFromLevels();

    /// <summary>Whether the game is between two places, or in a place that is no level and not the camp.</summary>
    public static Func<bool> AwayFromLevels = DefaultAwayFromLevels;

    // A camp run on its own (a development scene, without the game's boot) keeps the boot's state.
    private static bool DefaultAwayFromLevels() => Game.IsChangingScenes || Game.GameState is not (GameStateID.InLevel or GameStateID.GameLoad);

    /// <summary>
    /// Which list a level-ready starts. Nothing while the forced part of the guide runs (the first login waits for
    /// it); then the day-login list once, at the run's first level-ready past the forced guide (the first login ends
    /// there), and the home list at every later one.
    /// </summary>
    public static OperationalActivityPopupType? LevelReadyList(ref bool isFirstLogin, bool forcedGuideDone)
    {
        if (!forcedGuideDone) return null;
        if (!isFirstLogin) return OperationalActivityPopupType.Home;
        isFirstLogin = false;
        return OperationalActivityPopupType.DayLogin;
    }

    /// <summary>The day-login list: the run's first login. A run cut short by a scene change is not taken up again.</summary>
    public static IEnumerator ShowDayLoginPopup() { Log.Record("ShowDayLoginPopup"); return Run(OperationalActivityPopupType.DayLogin); }

    /// <summary>The home list, at a later arrival: the run's day login is over, what registers for it now runs by itself.</summary>
    public static IEnumerator ShowHomePopup()
    {
        Log.Record("ShowHomePopup");
        s_dayLoginDone = true;
        s_dayLoginAhead.Clear();
        HomeRuns++;
        return Run(OperationalActivityPopupType.Home);
    }

    /// <summary>The main-UI auto-popups: each live-ops window that wants to show, one after another.</summary>
    public static IEnumerator ShowMainUIPopup() { Log.Record("ShowMainUIPopup"); return Run(OperationalActivityPopupType.MainUI); }

    private static IEnumerator Run(OperationalActivityPopupType type)
    {
        // The arrival finishes first (its later set-up steps start packs and restore offers that entries look at, and
        // its configuration's parts register entries).
        yield return null;
        while (ArrivalUnderWay()) yield return null;
        // A copy: an entry registered while the run waits joins the next run.
        var entries = new List<AutoPopupEntry>(lists[type]);
        bool dayLogin = type == OperationalActivityPopupType.DayLogin;
        if (dayLogin)
        {
            s_dayLoginAhead.Clear();
            foreach (var entry in entries) s_dayLoginAhead.Add(entry.Name);
        }
        foreach (var entry in entries)
        {
            if (dayLogin && s_dayLoginShown.Contains(entry.Name)) { s_dayLoginAhead.Remove(entry.Name); continue; }
            while (IsHeld()) yield return Poll;
            if (dayLogin) s_dayLoginAhead.Remove(entry.Name);
            if (!Holds(entry)) continue;
            if (dayLogin) s_dayLoginShown.Add(entry.Name);
            try { entry.Show(); Log.Record("show:" + entry.Name); }
            catch (Exception e) { GuiManager.ErrorMessage(e, "The automatic popup '" + entry.Name + "' failed to show"); continue; }
            yield return null;
            // A popup that builds or queues first comes up a little later: the next entry waits for it, so two
            // automatic popups never stand over each other.
            for (int i = 0; i < AppearPolls && !AnyPopupShowing(); i++) yield return Poll;
            while (AnyPopupShowing()) yield return Poll;
        }
        if (dayLogin)
        {
            s_dayLoginDone = true;
            s_dayLoginAhead.Clear();
        }
    }

    private static bool Holds(AutoPopupEntry entry)
    {
        try { return entry.Condition(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "The automatic popup '" + entry.Name + "' failed its check"); return false; }
    }

    /// <summary>The small pass window's first showing: once per pass, with no popup open and the pass's button allowed.</summary>
    public static void ShowSmallPassCheckPopup()
    {
        Log.Record("ShowSmallPassCheckPopup");
        if (SmallPassCheckManager.IsShowSmallPassCheckFirst != SPCShowFirstState.None || AnyPopupShowing()
            || SmallPassCheckManager.Definition is null || !SmallPassCheckManager.ButtonGate()) return;
        SmallPassCheckManager.IsShowSmallPassCheckFirst = SPCShowFirstState.Show;
        SmallPassCheckManager.StackPopup(SmallPassCheckManager.WindowTemplate);
    }
    /// <summary>
    /// An entry registered after this run's day-login popups went through runs by itself once (through the HUD's
    /// routines); before that the day-login run takes it up.
    /// </summary>
    public static void RunLateDayLoginEntry(string name)
    {
        if (!s_dayLoginDone || s_dayLoginShown.Contains(name) || InLevel_UIEventHandler.Current is not { } hud) return;
        hud.StartRoutine(RunOne(name));
    }

    private static IEnumerator RunOne(string name)
    {
        AutoPopupEntry? entry = null;
        foreach (var e in lists[OperationalActivityPopupType.DayLogin]) if (e.Name == name) entry = e;
        if (entry is null) yield break;
        while (IsHeld()) yield return Poll;
        if (s_dayLoginShown.Contains(name) || !Holds(entry)) yield break;
        s_dayLoginShown.Add(name);
        try { entry.Show(); Log.Record("show:" + entry.Name); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "The automatic popup '" + entry.Name + "' failed to show"); }
    }

    public static void ShowBigPassCheckPopup() => Log.Record("ShowBigPassCheckPopup");

    internal static void ResetForTests()
    {
        IsMainUiShow = false;
        IsWelFlakeActivitiySeen = false;
        ShouldShow = true;
        HeldForScript = false;
        GuideManager.IsHopFLowerTwoGuide = false;
        AnyPopupShowing = () => PopupManager.Instance is { AreAnyPopupsShowing: true };
        ForceStepsDone = () => GuideManager.Instance.IsForceStepComplete;
        ArrivalUnderWay = DefaultArrivalUnderWay;
        AwayFromLevels = DefaultAwayFromLevels;
        s_dayLoginDone = false;
        HomeRuns = 0;
        s_dayLoginShown.Clear();
        s_dayLoginAhead.Clear();
        s_last.Clear();
        foreach (var list in lists.Values) list.Clear();
        Log.Clear();
    }
}
