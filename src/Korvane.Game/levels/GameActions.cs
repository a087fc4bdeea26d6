namespace Zarvo.Korvane.Goals;

/// <summary>
/// What the player did, as goals, daily tasks and bingo name it. The names are the data format of the goal
/// tables, so they never change; several kinds are never reported and are recounted from the board instead.
/// </summary>
public enum GameActionTypeID
{
    None = 0,
    Create = 1,
    Match = 2,
    Match5Plus = 3,
    Activate = 4,
    DieFromTimeout = 5,
    HealLandCell = 6,
    HarvestFrom = 7,
    DropRavoviduOn = 8,
    HealDeadLandWithMatch = 9,
    MatchOnDeadLand = 10,
    KillZivirizs = 11,
    DestroyFromNoHP = 12,
    HaveHealedLand = 13,
    HealAllLand = 14,
    Have = 15,
    Score = 16,
    RavoviduPower = 17,
    PremiumLand = 18,
    CloudDungeon = 19,
    PremiumLand2 = 20,
    PremiumLand3 = 21,
    Match5Groups = 22,
    MatchCombo = 23,
    MatchAny = 24,
    HarvestAny = 25,
    Match5Any = 26,
    UseCurrency = 27,
    GetCurrency = 28,
    CompleteIt = 29,
    ActivatePlus = 30,
    CreatePlus = 31,
    HarvestPlus = 32,
    MatchPlus = 33,
    GetAssign = 34,
    BuyInShop = 35,
    HaveDifferentRavovidus = 36,
    UnLockAssignLandMark = 37,
    UnLockCompleteAssignArea = 38,
    HaveAssignSeriesLevelObject = 39,
    BanknotePower = 40,
}

public delegate void ActionDelegate(GameActionTypeID id, DrawnObject? target, int actionCount, List<DrawnObject>? optional);
public delegate void CompleteActionDelegate(GameActionTypeID id, CategoryID category, int actionCount);
public delegate void CurrencyActionDelegate(GameActionTypeID id, CurrencyID currency, int actionCount);

/// <summary>
/// The one place every subsystem reports game actions to, on four streams: objects, live-event objects,
/// completions and currencies. Each stream is an array of listeners replaced whole on every change (compare and
/// swap, so subscribing is safe from any thread); a report walks the array it started with, so a listener that
/// unsubscribes during a report still sees that report's other listeners called, and one added joins the next.
/// A listener that throws is reported and skipped; the listeners after it still get the report.
/// </summary>
public static class GameActionHandler
{
    private static ActionDelegate[] s_onAction = Array.Empty<ActionDelegate>();
    private static ActionDelegate[] s_newEventAction = Array.Empty<ActionDelegate>();
    private static CompleteActionDelegate[] s_onComplete = Array.Empty<CompleteActionDelegate>();
    private static CurrencyActionDelegate[] s_onCurrency = Array.Empty<CurrencyActionDelegate>();

    public static event ActionDelegate OnAction { add => Add(ref s_onAction, value); remove => Remove(ref s_onAction, value); }
    public static event ActionDelegate NewEventAction { add => Add(ref s_newEventAction, value); remove => Remove(ref s_newEventAction, value); }
    public static event CompleteActionDelegate OnComplete { add => Add(ref s_onComplete, value); remove => Remove(ref s_onComplete, value); }
    public static event CurrencyActionDelegate OnCurrency { add => Add(ref s_onCurrency, value); remove => Remove(ref s_onCurrency, value); }

    public static void RegisterAction(GameActionTypeID id, DrawnObject? target, int actionCount, List<DrawnObject>? optional = null) =>
        RaiseAction(s_onAction, id, target, actionCount, optional);

    public static void RegisterNewEventAction(GameActionTypeID id, DrawnObject? target, int actionCount, List<DrawnObject>? optional = null) =>
        RaiseAction(s_newEventAction, id, target, actionCount, optional);

    public static void RegisterCompleteAction(GameActionTypeID id, CategoryID category, int actionCount)
    {
        var list = Volatile.Read(ref s_onComplete);
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](id, category, actionCount); }
            catch (Exception e) { ListenerFailed(e, id); }
        }
    }

    public static void RegisterCurrencyAction(GameActionTypeID id, CurrencyID currency, int actionCount)
    {
        var list = Volatile.Read(ref s_onCurrency);
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](id, currency, actionCount); }
            catch (Exception e) { ListenerFailed(e, id); }
        }
    }

    private static void RaiseAction(ActionDelegate[] list, GameActionTypeID id, DrawnObject? target, int actionCount, List<DrawnObject>? optional)
    {
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](id, target, actionCount, optional); }
            catch (Exception e) { ListenerFailed(e, id); }
        }
    }

    private static void ListenerFailed(Exception e, GameActionTypeID id) =>
        GuiManager.ErrorMessage("A game-action listener failed on " + id + " (" + e.GetType().Name + ": " + e.Message + "); the next listeners still get it.");

    private static void Add<T>(ref T[] field, T? listener) where T : Delegate
    {
        if (listener is null) return;
        while (true)
        {
            var old = Volatile.Read(ref field);
            var next = new T[old.Length + 1];
            Array.Copy(old, next, old.Length);
            next[old.Length] = listener;
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, old), old)) return;
        }
    }

    private static void Remove<T>(ref T[] field, T? listener) where T : Delegate
    {
        if (listener is null) return;
        while (true)
        {
            var old = Volatile.Read(ref field);
            int at = -1;
            for (int i = old.Length - 1; i >= 0; i--)
                if (old[i].Equals(listener)) { at = i; break; }
            if (at < 0) return;
            var next = new T[old.Length - 1];
            Array.Copy(old, 0, next, 0, at);
            Array.Copy(old, at + 1, next, at, old.Length - at - 1);
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, old), old)) return;
        }
    }

    /// <summary>Listener counts of the four streams (action, event, completion, currency).</summary>
    public static (int Action, int Event, int Complete, int Currency) ListenerCounts =>
        (s_onAction.Length, s_newEventAction.Length, s_onComplete.Length, s_onCurrency.Length);

    internal static void ResetForTests()
    {
        s_onAction = Array.Empty<ActionDelegate>();
        s_newEventAction = Array.Empty<ActionDelegate>();
        s_onComplete = Array.Empty<CompleteActionDelegate>();
        s_onCurrency = Array.Empty<CurrencyActionDelegate>();
        // The goals listened here; with their listeners gone they must subscribe again on their next start.
        GoalManager.ForgetSubscription();
        SevenDayTaskManager.ForgetSubscription();
    }
}
