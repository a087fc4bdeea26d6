using System.Collections;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>A named HUD timer: fires its callback once, or every <see cref="DelayTime"/> seconds, on the device's UTC clock.</summary>
public sealed class TimerInfo
{
    public string ID;
    public Action? CallBack;
    public double DelayTime;
    public bool IsRepeat;
    public DateTime Timer;
    public bool IsPause;

    public TimerInfo(string id, Action? callBack, double delayTime, bool isRepeat)
    {
        ID = id; CallBack = callBack; DelayTime = delayTime; IsRepeat = isRepeat;
        Timer = VxDate.UtcNow.AddSeconds(delayTime);
    }
}

public partial class InLevel_UIEventHandler
{
    public delegate void DynamicAction(object[] args);

    public static float AutoSaveInterval => KZConsts.AUTO_SAVE_INTERVAL_DEFAULT;

    public readonly List<TimerInfo> AllTimerInfos = new();
    public readonly List<DynamicAction> ActionList = new();
    public readonly List<object[]> ActionArgsList = new();
    public bool _taskActionRunning;
    public float _autoSaveElapsed;

    /// <summary>The screens whose opening saves the level when the last auto-save is more than a minute old.</summary>
    public readonly List<string> _autoSavePopup =
    [
        "TaskInterface", "DailyTaskInterface", "ModalRavoviduBook_v2_InfiniteScroller", "CommandCenterMenu", "IllustrationsBookMenu",
        "UIPanel_UberShop", "WorldMapMenu", "ModalSettings", "FriendHub", "ModalEditCamp", "ModalDailyQuest",
    ];

    /// <summary>What saves the level (the facade's auto-save unless a test swaps it).</summary>
    public Func<bool> AutoSaveLevel = VxSaveLoad.AutoSaveLevel;

    /// <summary>A challenge level holds the deferred actions back.</summary>
    public Func<bool> InChallengeArea = () => Game.InAChallengeArea;

    public int AutoSavesStarted { get; private set; }

    // ------------------------------------------------------------------ timers

    public void TryAddTimer(string id, Action? callBack, double delayTime, bool isRepeat) => AllTimerInfos.Add(new TimerInfo(id, callBack, delayTime, isRepeat));

    public void TryRemoveTimer(string id)
    {
        int i = FindTimer(id);
        if (i >= 0) AllTimerInfos.RemoveAt(i);
    }

    public bool TryPauseTimer(string id) => SetPause(id, true);
    public bool TryUnPauseTimer(string id) => SetPause(id, false);
    public void TryRemoveAllTimer() => AllTimerInfos.Clear();

    private bool SetPause(string id, bool paused)
    {
        int i = FindTimer(id);
        if (i < 0) return false;
        AllTimerInfos[i].IsPause = paused;
        return true;
    }

    private int FindTimer(string id)
    {
        for (int i = 0; i < AllTimerInfos.Count; i++)
            if (string.Equals(AllTimerInfos[i].ID, id, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The timer pump: one tick a second from a second after it starts.</summary>
    public IEnumerator Timer()
    {
        var second = new WaitForSeconds(1);
        yield return second;
        while (true)
        {
            PumpTimers();
            yield return second;
        }
    }

    /// <summary>
    /// One tick: every due timer that is not paused fires; a repeating one is due again its delay from now, a one-shot
    /// one is gone. A callback that throws is reported and the others still fire.
    /// </summary>
    public void PumpTimers()
    {
        for (int i = 0; i < AllTimerInfos.Count; i++)
        {
            var t = AllTimerInfos[i];
            if (t.IsPause || t.Timer > VxDate.UtcNow) continue;
            try { t.CallBack?.Invoke(); }
            catch (Exception e) { GuiManager.ErrorMessage(e, "HUD timer '" + t.ID + "' failed"); }
            if (t.IsRepeat) { t.Timer = VxDate.UtcNow.AddSeconds(t.DelayTime); continue; }
            int at = i < AllTimerInfos.Count && ReferenceEquals(AllTimerInfos[i], t) ? i : AllTimerInfos.IndexOf(t);
            if (at >= 0) AllTimerInfos.RemoveAt(at);
            if (at >= 0 && at <= i) i--;
        }
    }

    // ------------------------------------------------------------------ auto-save

    public void AutoSaveTick() => _autoSaveElapsed += Time.DeltaTime;

    /// <summary>Before a popup comes up: saves when the screen is on the list and more than a minute has passed.</summary>
    public void AutoSaveBeforeNewPopup(PopupDefinition definition)
    {
        if (_autoSaveElapsed <= AutoSaveInterval || !_autoSavePopup.Contains(definition.BlueprintName)) return;
        _autoSaveElapsed = 0;
        AutoSavesStarted++;
        StartRoutine(AutoSaveTask());
    }

    public IEnumerator AutoSaveTask()
    {
        EngineLog.Info("[Save] Auto-saving before a screen opens…");
        SetActive(AutoSaveTip, true);
        yield return new WaitForSeconds(0.2f);
        try { AutoSaveLevel(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "The auto-save failed"); }
        while (VxSyncManager.Instance is { PendingComplete: false }) yield return null;
        SetActive(AutoSaveTip, false);
    }

    // ------------------------------------------------------------------ deferred actions

    /// <summary>
    /// Frames in a row, since the last action was taken, in which one may be marked running with nothing on screen
    /// before the queue is freed: the next such frame clears the mark.
    /// </summary>
    public const int StuckFrames = 30;

    /// <summary>Actions waiting; the season pass, the small pass and the operational popups hold their own back while above 0.</summary>
    public int ActionCount => ActionList.Count;

    /// <summary>An action taken from the queue is still at work (it, or the screen it opened, clears this when done).</summary>
    public bool TaskActionRunning
    {
        get => _taskActionRunning;
        set => _taskActionRunning = value;
    }

    /// <summary>The runner started by the last level-ready set-up.</summary>
    private Routine? actionChecker;

    /// <summary>
    /// With an action: queues it and its arguments. Without one: runs the head of the queue, marked running, and takes
    /// it off once it returns. An action that throws is reported and dropped, so it cannot hold the queue up.
    /// </summary>
    public void OnSaveAndLoadAction(DynamicAction? action, params object[] args)
    {
        if (action is not null)
        {
            ActionList.Add(action);
            ActionArgsList.Add(args);
            return;
        }
        if (ActionList.Count == 0) return;
        var head = ActionList[0];
        var headArgs = ActionArgsList.Count > 0 ? ActionArgsList[0] : Array.Empty<object>();
        _taskActionRunning = true;
        try { head(headArgs); }
        catch (Exception e)
        {
            _taskActionRunning = false;
            GuiManager.ErrorMessage(e, "A deferred HUD action failed");
        }
        // The action may have emptied the queue itself; only its own entry goes.
        if (ActionList.Count > 0 && ReferenceEquals(ActionList[0], head))
        {
            ActionList.RemoveAt(0);
            if (ActionArgsList.Count > 0) ActionArgsList.RemoveAt(0);
        }
    }

    /// <summary>The running action says it is done: the next may start.</summary>
    public void SetTaskActionRunning(bool running) => _taskActionRunning = running;

    /// <summary>Something waits, an action is marked running, and nothing shows: no popup and no tome tip.</summary>
    public bool HasActionAndEmptyShow() =>
        ActionList.Count > 0 && _taskActionRunning && PopupManager.Instance is not { AreAnyPopupsShowing: true } && !TomeTipWindow.IsShowing;

    /// <summary>Whether the next action must wait this frame (also while an arriving place is still behind its
    /// transition: a level-up opened there would celebrate unseen).</summary>
    public bool ActionsHeldBack() =>
        ActionList.Count == 0 || InChallengeArea() || _taskActionRunning
        || PopupManager.Instance is { AreAnyPopupsShowing: true } || TomeTipWindow.IsShowing
        || GuideManager.Instance.isGuideStart || GuideMask.HasMaskNow || Game.Instance?.Transition is { IsShown: true };

    // Frames since the last action was taken in which one was marked running with nothing on screen.
    private int stuckFrames;

    /// <summary>
    /// One look of the runner: an action marked running while nothing shows for more than <see cref="StuckFrames"/>
    /// frames is let go; then, while nothing holds the queue back, the next action runs (an action that finishes at
    /// once and opens nothing lets the one after it run in the same frame). True when an action ran.
    /// </summary>
    public bool RunNextAction()
    {
        bool ran = false;
        // Actions that finish at once and queue another would go round for ever: a frame runs this many at most.
        for (int i = 0; i < MostActionsAFrame; i++)
        {
            if (HasActionAndEmptyShow())
            {
                if (stuckFrames <= StuckFrames) stuckFrames++;
                else _taskActionRunning = false;
            }
            if (ActionsHeldBack()) return ran;
            stuckFrames = 0;
            OnSaveAndLoadAction(null, Array.Empty<object>());
            ran = true;
        }
        return ran;
    }

    /// <summary>The most deferred actions one frame runs.</summary>
    public const int MostActionsAFrame = 32;

    /// <summary>The runner: at the end of every frame, one look at the queue.</summary>
    public IEnumerator OnSaveAndLoadActionChecker()
    {
        stuckFrames = 0;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            RunNextAction();
        }
    }

    /// <summary>(Re)starts the runner, as each level-ready set-up does; the queue itself is kept.</summary>
    public void StartActionChecker()
    {
        StopRoutine(actionChecker);
        actionChecker = StartRoutine(OnSaveAndLoadActionChecker());
    }

    // ------------------------------------------------------------------ panel highlight

    /// <summary>Which node a highlight lifts: the one given, its parent or its root.</summary>
    public enum ObjectType { _this = 0, _parent = 1, _root = 2 }

    /// <summary>
    /// The highlight count: one counter for every lifted panel. A hide with nothing shown takes it below 0; the next
    /// show then starts again at 1.
    /// </summary>
    public int num;

    /// <summary>The depth the panel goes back to on the last hide; -1 when the highlight added the panel itself.</summary>
    public int panelResetDepth = -1;

    /// <summary>The depth the lifted panel had.</summary>
    public int panelOriginalDepth;

    public const string HighlightError = "[InLevel] ShowOrHideUIPanel Error, target:{0}, obj==null:{1}";

    public static SceneNode? ObjTypes(SceneNode? target, ObjectType objTypes) => target is null ? null : objTypes switch
    {
        ObjectType._parent => target.Parent,
        ObjectType._root => target.Root,
        _ => target,
    };

    /// <summary>
    /// Lifts a HUD panel to <paramref name="depth"/> (over the guide mask or a popup, for a reward flying to it) or puts
    /// it back. Counted: only the first show lifts and only the last hide puts back; with
    /// <paramref name="isButtonInteract"/> the guide mask's UI lock keeps the lifted buttons usable. A failure (a hide
    /// that finds no panel) is reported, and the count keeps the value it reached.
    /// </summary>
    public void ShowOrHideUIPanel(SceneNode? target, bool isShow, ObjectType objTypes, int depth, bool isButtonInteract)
    {
        if (target is null) return;
        var node = ObjTypes(target, objTypes);
        try
        {
            if (isShow)
            {
                bool lift;
                if (num < 0) { num = 1; lift = true; }
                else lift = num++ == 0;
                if (!lift) return;
                var n = node ?? throw new InvalidOperationException("no node to lift");
                n.SetActive(false);
                var panel = n.GetComponent<UiPanel>();
                if (panel is null) panel = n.AddComponent<UiPanel>();
                else panelOriginalDepth = panelResetDepth = panel.Depth;
                panel.Depth = depth;
                if (isButtonInteract) GuideMask.MaskUILock = true;
                n.SetActive(true);
            }
            else
            {
                if (num-- != 1) return;
                var n = node ?? throw new InvalidOperationException("no node to put back");
                n.SetActive(false);
                var panel = n.GetComponent<UiPanel>() ?? throw new InvalidOperationException("no panel to put back");
                if (panel.Depth == depth)
                {
                    if (panelResetDepth == -1) SceneNode.DestroyImmediate(panel);
                    else panel.Depth = panelResetDepth;
                }
                panelResetDepth = -1;
                if (isButtonInteract) GuideMask.MaskUILock = false;
                n.SetActive(true);
            }
        }
        catch (Exception e)
        {
            EngineLog.Warning("[InLevel] The highlight failed: " + e.Message);
            GuiManager.ErrorMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture, HighlightError, target.Name, node is null));
        }
    }

    /// <summary>Sets the panel's depth on the first show (count 1) or the last hide (count 0).</summary>
    public void ShowOrHideSetUIPanel(UiPanel? target, bool isShow, int goalDepth)
    {
        if (target is null) return;
        if (isShow ? num == 1 : num == 0) target.Depth = goalDepth;
    }

    // ------------------------------------------------------------------ utilities

    /// <summary>Whole seconds from now until <paramref name="end"/> (0 once it has passed), exact at any range.</summary>
    public static long GetTimeToSecond(DateTime end, DateTime now)
    {
        long ticks = end.Ticks - now.Ticks;
        return ticks <= 0 ? 0 : ticks / TimeSpan.TicksPerSecond;
    }

    /// <summary>Hours, minutes and seconds as seconds, in single precision and truncated (as the countdowns count them).</summary>
    public static long GetTimeToSecond(int hours, int minutes, int seconds) => (long)(hours * 3600f + minutes * 60f + seconds);

    /// <summary>A number with its thousands grouped by spaces: 1234567 gives "1 234 567", -1234 gives "-1 234".</summary>
    public static string SetNumericSpace(int n) => n.ToString("N0", System.Globalization.CultureInfo.InvariantCulture).Replace(',', ' ');

    /// <summary>
    /// The HUD's icon of a server offer by how many items it holds: one, two (with a gem among them, or not), three or
    /// four; empty for any other count.
    /// </summary>
    public static string OnGetIconType(KZCRMOffer? offer)
    {
        var items = offer?.OfferedItems;
        switch (items?.Count ?? 0)
        {
            case 1: return "Limited_Time_Icon_1";
            case 2:
                foreach (var item in items!) if (item.Type == OfferItemType.GEM) return "Limited_Time_Icon_3";
                return "Limited_Time_Icon_4";
            case 3: return "Limited_Time_Icon_5";
            case 4: return "Limited_Time_Icon_6";
            default: return "";
        }
    }
}
