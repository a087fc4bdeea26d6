namespace Zarvo.Korvane;

public static partial class ScratchCradCheckManager
{
    /// <summary>The forced guide steps are done (a test gives its own).</summary>
    public static Func<bool> GuideDone = static () => GuideManager.Instance is { } g && g.IsForceStepComplete;
    /// <summary>The player is in the home camp (a test gives its own).</summary>
    public static Func<bool> AtHome = static () => InLevel_UIEventHandler.InHome;
    /// <summary>Opens the window on its card tab unless a popup is showing (a test gives its own).</summary>
    public static Action ShowMainPopup = static () => Component_Vitr_ScratchCardCheck.ShowIfFree(1, false);

    /// <summary>The record the HUD button follows: the first of the current type that is not settled.</summary>
    public static SaveData_ScratchCrad? ButtonRecord()
    {
        if (CurrentType is null) return null;
        foreach (var r in SaveDatas) if (!r.m_IsSettlement && TypeNameOf(r) == CurrentType) return r;
        return null;
    }

    /// <summary>The HUD button shows: a record to follow, at home, past the forced guide steps.</summary>
    public static bool ButtonShown => ButtonRecord() is not null && AtHome() && GuideDone();

    // The day's own test formats the day; it is asked again only once the server day may have turned.
    private static DateTime s_nextDayCheck = DateTime.MinValue;

    /// <summary>Once a frame: finished records go, the store's counters reset with the day, the first opening happens once.</summary>
    public static void Tick()
    {
        RemoveFinished();
        DailyReset();
        if (ButtonRecord() is { m_IsTrigger: false } r && ButtonShown && PowerUnlocked && IsPreview)
        {
            r.m_IsTrigger = true;
            ShowMainPopup();
        }
        // Ended while too weak to take part: no settlement is owed.
        if (HasEnded && !TimeIsStale() && ButtonRecord() is { } ended && !PowerUnlocked) ended.m_IsSettlement = true;
    }

    /// <summary>The store's free item and video counters start again with the day's refresh.</summary>
    public static void DailyReset()
    {
        if (VxPlayer.UnifiedRefresh is not { } flags || flags.Count <= (int)MorningRefreshType.ScratchCard) return;
        bool due = VxPlayer.IsMorningDay(MorningRefreshType.ScratchCard);
        if (!due && VxPlayer.Now >= s_nextDayCheck)
        {
            s_nextDayCheck = VxPlayer.Now.Date.AddDays(1);
            due = VxPlayer.IsNextDay();
        }
        if (!due) return;
        VxPlayer.ScratchCardFreeCount = 0;
        VxPlayer.rvRavoviduScratachCardBoxRefrshTime = 0;
        VxPlayer.rvRavoviduScratachCardBoxWatchCount = 0;
        VxPlayer.ResetUnifiedRefresh(MorningRefreshType.ScratchCard, false);
    }
}

public static partial class ScratchCradCheckManager
{
    /// <summary>Writes the player data after a draw, a hand-over or a settlement (a test gives its own).</summary>
    public static Action SaveNow = static () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());

    public static void Save()
    {
        try { SaveNow(); }
        catch (Exception e) { global::Korvane.Engine.EngineLog.Exception(e, "[ScratchCard] The player data could not be saved"); }
    }
}
