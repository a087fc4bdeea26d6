using System.Collections;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The moments the automatic popups run at (and the called form of a feature's popup).</summary>
public enum OperationalActivityPopupType { DayLogin = 0, Home = 1, MainUI = 2, Call = 3 }

/// <summary>
/// What an automatic popup is to the player: news of a feature (a season's screen, a new event), a reward waiting to
/// be taken (a sign-in day, a fund stage), or something for sale (a pack, an offer, a promotion).
/// </summary>
public enum AutoPopupKind { Notice = 0, Reward = 1, Sale = 2 }

/// <summary>One automatic popup a feature registered: its name, whether it wants to show now, and how it shows.</summary>
public sealed record AutoPopupEntry(string Name, Func<bool> Condition, Action Show)
{
    public AutoPopupKind Kind { get; init; }
}

/// <summary>
/// The automatic popup queues of the live-ops features: ordered lists of entries for the day login (the first
/// arrival of a UTC day past the forced guide), home (every other arrival) and the main screen (the last popup
/// closed). A run lets the arrival finish, then walks its list, rewards first and the rest in order, and shows one
/// entry at a time: it waits while automatic popups may not show (see <see cref="IsHeld"/>), skips entries whose
/// condition does not hold, and after showing one waits until the screen is clear again. An arrival opens at most
/// <see cref="MaxPerArrival"/> popups by itself, at most <see cref="MaxSalesPerArrival"/> of them selling something;
/// a feature that opens its screen by its own check (the season button) asks for a place in the same count.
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
    /// True while automatic popups must wait: a delivery holds them, a popup (the settings too) or a tip dialog shows
    /// (a popup opened over the dialog would cut through its title), a guide step holds the screen (its mask, its
    /// headline tip, a feature guide under way), the player holds or drags an object (a popup taking the pointer would
    /// drop it), the forced guide or the second hope-flower guide runs, or the player is not in a level or at home (a
    /// switch of place under way, or the world map, the tile game or a friend's camp, where the lists of an arrival
    /// have nothing to show).
    /// </summary>
    public static bool IsHeld() =>
        !ShouldShow || HeldForScript || AnyPopupShowing() || TomeTipWindow.IsShowing || !ForceStepsDone()
        || GuideManager.IsHopFLowerTwoGuide || AwayFromLevels() || GuideHoldsScreen() || PlayerHandling();

    /// <summary>
    /// Whether a level-ready may start an arrival's list: the forced guide is over and the opening guide is not in one
    /// of its stretches with no mask (the camp's daily chest to the world map's step, the first level's guided run).
    /// A list started there would only wait, and the switch of place the stretch leads to would cut it short: the
    /// day's login would be lost for the day. It waits instead, for the next arrival at home (the stretch ends in a
    /// level, where the day's sign-in and the camp's sales do not open).
    /// </summary>
    public static bool ArrivalMayStartLists()
    {
        if (!ForceStepsDone()) return false;
        string today = Now().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        if (GuideHoldsArrival())
        {
            if (DayLoginDay != today) s_dayLoginWaitsForHome = true;
            return false;
        }
        if (s_dayLoginWaitsForHome && DayLoginDay != today && !ArrivalAtHome()) return false;
        s_dayLoginWaitsForHome = false;
        return true;
    }

    // The day's login was held back by the guide's stretch: it waits for an arrival at home.
    private static bool s_dayLoginWaitsForHome;

    /// <summary>The arrival is at home (the game's answer by default).</summary>
    public static Func<bool> ArrivalAtHome = static () => Game.InAHomeArea;

    /// <summary>The opening guide runs a stretch of steps with no mask between them.</summary>
    public static Func<bool> GuideHoldsArrival = DefaultGuideHoldsArrival;

    private static bool DefaultGuideHoldsArrival() =>
        GuideManager.Instance is { InCampGuidedBeat: true } || GuideManager.Instance is { InFirstLevelGuidedRun: true };

    /// <summary>
    /// A guide step holds the screen: its mask is up, its headline tip shows, a feature guide is under way, or the
    /// opening guide runs a stretch of steps with no mask between them (the first level's, the camp's from the daily chest to
    /// the world map's step).
    /// </summary>
    public static Func<bool> GuideHoldsScreen = DefaultGuideHoldsScreen;

    private static bool DefaultGuideHoldsScreen() =>
        GuideMask.HasMaskNow || GuideManager.Instance is { isGuideStart: true } || GuideManager.Instance is { InFirstLevelGuidedRun: true } || GuideManager.Instance is { InCampGuidedBeat: true }
        || GuideForHeadLineTip.Current is { IsDestroyed: false } tip && (tip.ChallengeTip is { ActiveInHierarchy: true } || tip.notEnergyPopup is { ActiveInHierarchy: true });

    /// <summary>The player's finger is on the board or carries an object.</summary>
    public static Func<bool> PlayerHandling = DefaultPlayerHandling;

    private static bool DefaultPlayerHandling() => Engine.IsRunning && (InputManager.MainActionDown || MasterObjectMover.Instance.IsDraggingObject);

    // ------------------------------------------------------------------ the count of an arrival

    /// <summary>The most popups one arrival opens by itself, and the most of them that sell something.</summary>
    public const int MaxPerArrival = 2, MaxSalesPerArrival = 1;

    private static int s_arrivalOpened, s_arrivalSales;
    // Set while a run shows its entry: the popup is counted by the run, not by a feature's own check inside it.
    private static bool s_runShowing;

    /// <summary>Popups this arrival has opened by itself so far.</summary>
    public static int ArrivalOpened => s_arrivalOpened;

    /// <summary>A new arrival (each level-ready): its count of popups opened by itself starts again.</summary>
    public static void BeginArrival() { s_arrivalOpened = 0; s_arrivalSales = 0; }

    /// <summary>Whether this arrival may still open a popup of that kind by itself.</summary>
    public static bool HasRoomFor(AutoPopupKind kind) =>
        s_arrivalOpened < MaxPerArrival && (kind != AutoPopupKind.Sale || s_arrivalSales < MaxSalesPerArrival);

    /// <summary>A feature's own check may open its screen now: nothing holds the screen and the arrival has room.</summary>
    public static bool MayOpenByItself(AutoPopupKind kind) => !IsHeld() && HasRoomFor(kind);

    /// <summary>A popup of that kind opened by itself in this arrival (a feature's own check tells it so).</summary>
    public static void CountOpened(AutoPopupKind kind)
    {
        if (s_runShowing) return;
        s_arrivalOpened++;
        if (kind == AutoPopupKind.Sale) s_arrivalSales++;
    }

    /// <summary>Whether the game is between two places, or in a place that is no level and not the camp.</summary>
    public static Func<bool> AwayFromLevels = DefaultAwayFromLevels;

    // A camp run on its own (a development scene, without the game's boot) keeps the boot's state.
    private static bool DefaultAwayFromLevels() => Game.IsChangingScenes || Game.GameState is not (GameStateID.InLevel or GameStateID.GameLoad);

    /// <summary>
    /// Which list a level-ready starts. Nothing while the forced part of the guide runs (the first login waits for
    /// it); then the day-login list at the first level-ready of a UTC day past the forced guide (kept across restarts,
    /// so starting the game again on the same day is an arrival like a return home), and the home list at every other
    /// one. <paramref name="isFirstLogin"/> (the run's first level-ready) ends at the first list started.
    /// </summary>
    public static OperationalActivityPopupType? LevelReadyList(ref bool isFirstLogin, bool forcedGuideDone)
    {
        if (!forcedGuideDone) return null;
        isFirstLogin = false;
        string today = Now().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        if (DayLoginDay == today) return OperationalActivityPopupType.Home;
        DayLoginDay = today;
        // A new day's login: what the last one showed may show again.
        s_dayLoginShown.Clear();
        s_dayLoginDone = false;
        return OperationalActivityPopupType.DayLogin;
    }

    /// <summary>The preference holding the UTC day whose day login has run.</summary>
    public const string DayLoginDayKey = "AutoPopupDayLoginDay";

    // Kept in the preferences, saved at once (a restart the same day must find it); a bare test has none.
    private static string? s_dayLoginDayBare;

    /// <summary>The UTC day ("yyyy-MM-dd") whose day login has run, or empty.</summary>
    public static string DayLoginDay
    {
        get => Engine.IsRunning ? Preferences.GetString(DayLoginDayKey) : s_dayLoginDayBare ?? "";
        set
        {
            if (!Engine.IsRunning) { s_dayLoginDayBare = value; return; }
            Preferences.SetString(DayLoginDayKey, value);
            Preferences.Save();
        }
    }

    /// <summary>The server-corrected clock the day login's day is read from.</summary>
    public static Func<DateTime> Now = static () => Zarvo.Framework.Core.VxDate.ServiceUtcTime;

    /// <summary>The day-login list: the run's first login. A run cut short by a scene change is not taken up again.</summary>
    public static IEnumerator ShowDayLoginPopup()
    {
        Log.Record("ShowDayLoginPopup");
        BeginArrival();
        return Run(OperationalActivityPopupType.DayLogin);
    }

    /// <summary>The home list, at a later arrival: the run's day login is over, what registers for it now runs by itself.</summary>
    public static IEnumerator ShowHomePopup()
    {
        Log.Record("ShowHomePopup");
        BeginArrival();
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
        // A copy (an entry registered while the run waits joins the next run), rewards first: a sign-in day waiting
        // is what the player comes back for, and the arrival's count must not be spent before it.
        var entries = new List<AutoPopupEntry>(lists[type].Count);
        foreach (var entry in lists[type]) if (entry.Kind == AutoPopupKind.Reward) entries.Add(entry);
        foreach (var entry in lists[type]) if (entry.Kind != AutoPopupKind.Reward) entries.Add(entry);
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
            if (!HasRoomFor(entry.Kind) || !Holds(entry)) continue;
            if (dayLogin) s_dayLoginShown.Add(entry.Name);
            if (!TryShow(entry)) continue;
            // A popup that builds or queues first comes up a little later: the next entry waits for it, so two
            // automatic popups never stand over each other. Only a popup that came counts for the arrival.
            bool came = AnyPopupShowing();
            if (!came)
            {
                yield return null;
                for (int i = 0; i < AppearPolls && !AnyPopupShowing(); i++) yield return Poll;
                came = AnyPopupShowing();
            }
            if (came) Count(entry.Kind);
            while (AnyPopupShowing()) yield return Poll;
        }
        if (dayLogin)
        {
            s_dayLoginDone = true;
            s_dayLoginAhead.Clear();
        }
    }

    private static bool TryShow(AutoPopupEntry entry)
    {
        s_runShowing = true;
        try { entry.Show(); Log.Record("show:" + entry.Name); return true; }
        catch (Exception e) { GuiManager.ErrorMessage(e, "The automatic popup '" + entry.Name + "' failed to show"); return false; }
        finally { s_runShowing = false; }
    }

    private static void Count(AutoPopupKind kind)
    {
        s_arrivalOpened++;
        if (kind == AutoPopupKind.Sale) s_arrivalSales++;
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
        if (s_dayLoginShown.Contains(name) || !HasRoomFor(entry.Kind) || !Holds(entry)) yield break;
        s_dayLoginShown.Add(name);
        if (!TryShow(entry)) yield break;
        bool came = AnyPopupShowing();
        if (!came)
        {
            yield return null;
            for (int i = 0; i < AppearPolls && !AnyPopupShowing(); i++) yield return Poll;
            came = AnyPopupShowing();
        }
        if (came) Count(entry.Kind);
    }

    /// <summary>
    /// A popup a feature opens by itself in the middle of play (not at an arrival): it opens once nothing holds the
    /// screen, and not at all when it is no longer due by then. With the screen clear it opens at once; one that had to
    /// wait comes as one of the arrival's popups, and not at all once the arrival has opened as many (or as many sales)
    /// by itself as it may.
    /// </summary>
    public static void ShowWhenClear(AutoPopupEntry entry)
    {
        // Without a HUD to wait on (a board without its screens) there is nothing it could open over.
        if (!IsHeld() || InLevel_UIEventHandler.Current is not { } hud)
        {
            // Its own moment, with nothing over the screen: it opens, and counts for the arrival.
            if (Holds(entry) && TryShow(entry)) Count(entry.Kind);
            return;
        }
        hud.StartRoutine(WhenClear(entry));
    }

    private static IEnumerator WhenClear(AutoPopupEntry entry)
    {
        while (IsHeld()) yield return Poll;
        // It waited behind what held the screen (most often the arrival's own popups), so it would come right after
        // them: it is one of them, and stays on its button once the arrival's are spent.
        ShowCounted(entry);
    }

    private static void ShowCounted(AutoPopupEntry entry)
    {
        if (!HasRoomFor(entry.Kind) || !Holds(entry)) return;
        if (TryShow(entry)) Count(entry.Kind);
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
        GuideHoldsScreen = DefaultGuideHoldsScreen;
        GuideHoldsArrival = DefaultGuideHoldsArrival;
        ArrivalAtHome = static () => Game.InAHomeArea;
        s_dayLoginWaitsForHome = false;
        PlayerHandling = DefaultPlayerHandling;
        Now = static () => Zarvo.Framework.Core.VxDate.ServiceUtcTime;
        s_dayLoginDayBare = null;
        if (Engine.IsRunning) Preferences.DeleteKey(DayLoginDayKey);
        BeginArrival();
        s_runShowing = false;
        s_dayLoginDone = false;
        HomeRuns = 0;
        s_dayLoginShown.Clear();
        s_dayLoginAhead.Clear();
        s_last.Clear();
        foreach (var list in lists.Values) list.Clear();
        Log.Clear();
    }
}
