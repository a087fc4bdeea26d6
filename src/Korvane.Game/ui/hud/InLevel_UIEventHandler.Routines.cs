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

    /// <summary>A challenge level holds the deferred actions back (challenge levels are not built yet: never).</summary>
    public Func<bool> InChallengeArea = () => false;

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

    /// <summary>Queues an action that runs once nothing else shows (popups, tips) and never in a challenge level.</summary>
    public void OnSaveAndLoadAction(DynamicAction action, params object[] args)
    {
        ActionList.Add(action);
        ActionArgsList.Add(args);
    }

    /// <summary>The running action says it is done: the next may start.</summary>
    public void SetTaskActionRunning(bool running) => _taskActionRunning = running;

    /// <summary>The runner: every frame, starts the next queued action when nothing holds it back.</summary>
    public IEnumerator ActionRunner()
    {
        while (true)
        {
            RunNextAction();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>Starts the head of the queue when free; an action that throws is reported and dropped.</summary>
    public bool RunNextAction()
    {
        if (_taskActionRunning || ActionList.Count == 0) return false;
        if (PopupManager.Instance is { AreAnyPopupsShowing: true } || InChallengeArea()) return false;
        // Nothing opens behind the transition of an arriving place: a level-up would celebrate unseen.
        if (Game.Instance?.Transition is { IsShown: true }) return false;
        var action = ActionList[0];
        var args = ActionArgsList[0];
        ActionList.RemoveAt(0);
        ActionArgsList.RemoveAt(0);
        _taskActionRunning = true;
        try { action(args); }
        catch (Exception e)
        {
            _taskActionRunning = false;
            GuiManager.ErrorMessage(e, "A deferred HUD action failed");
        }
        return true;
    }

    // ------------------------------------------------------------------ utilities

    /// <summary>Whole seconds from now until <paramref name="end"/> (0 once it has passed), exact at any range.</summary>
    public static long GetTimeToSecond(DateTime end, DateTime now)
    {
        long ticks = end.Ticks - now.Ticks;
        return ticks <= 0 ? 0 : ticks / TimeSpan.TicksPerSecond;
    }

    /// <summary>The highlight count of panels raised over the mask; never below zero.</summary>
    public int num;

    public void PanelHighlight(bool on) => num = on ? num + 1 : Math.Max(0, num - 1);
}
