using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

// Zones of chapter levels: which zone the player works in, which one waits to be opened, and their completion.
public partial class Level
{
    /// <summary>Zone row z (zones count from 1), or null.</summary>
    public LevelData? ZoneRow(int zone) => zone >= 1 && zone <= Data.ChapterChildren.Count ? Data.ChapterChildren[zone - 1] : null;

    public void SetupCurrentZone()
    {
        if (Data.CurrentZone != 0) CurrentZone = Data.CurrentZone;
        else if (Data.IsNewBackTrack) CurrentZone = 1;
        else CurrentZone = CurrentBoard is { } board ? HighestLivingZone(board) : 0;
        ChangeCurrentZone(0);
    }

    public void ChangeCurrentZone(int delta)
    {
        if (!Data.IsNewBackTrack)
        {
            CurrentZone += delta;
            Data.CurrentZone = CurrentZone;
        }
        Data.IsCurrentInChallengeZone = CurrentZone != 0 && CurrentZone == Data.MaxZoneID && !Data.IsDifficultyAllPass;
        UpdateChallenge(false);
        // The level's reward creature walks on into the zone it has moved to (not at the set-up of a load: a place
        // comes back as it was left).
        if (delta != 0 && Board?.GetCellByZoneid(CurrentZone) is { } cell) Monster.MonsterMoveToTarget(cell);
        UpdateLevelDecorationBridge();
    }

    public void UpdateChallenge(bool startChallenge)
    {
        if (!Data.IsCurrentInChallengeZone || !startChallenge || IsComplteAllZone()) LevelHooks.DeactivateChallenge();
        else LevelHooks.StartChallenge(Data.EverCompleted);
    }

    /// <summary>The zone decoration shows its bridges whole up to the zone that is open or waits to open.</summary>
    public void UpdateLevelDecorationBridge()
    {
        if (Data.IsEventLevel) return;
        LevelHooks.SetDecorationBridgeState(Math.Max(WaitUnlockZoneId, CurrentZone));
    }

    public bool IsComplteAllZone() => !Data.IsDifficultyAllPass && WaitUnlockZoneId > Data.MaxZoneID;

    public bool IsWaitUnlockFogArea(FogGroupID fogId) => fogId == WaitUnlockFogAreaId;

    public bool CanResetZone()
    {
        if (Data.IsNewBackTrack)
        {
            if (CurrentSelectLevelData is null || CurrentSelectLevelData.IsUnlockCompleted || CurrentZone != WaitUnlockZoneId) return false;
            return WaitUnlockZoneId <= Data.MaxZoneID;
        }
        if (WaitUnlockZoneId == 0) return true;
        if (CurrentZone != WaitUnlockZoneId) return false;
        return WaitUnlockZoneId <= Data.MaxZoneID;
    }

    /// <summary>A zoned level that can no longer open its next zone (the fix-level button offers help).</summary>
    public bool IsLevelError()
    {
        if (IsAHomeArea || Data.IsEventLevel || Data.IsNewBackTrack) return false;
        if (CurrentBoard is not { } board || CurrentZone >= HighestLivingZone(board)) return false;
        return board.FogMap is not { } fog || !fog.FogAreas.ContainsKey(WaitUnlockFogAreaId);
    }

    /// <summary>Clears the dead cells of the current zone one after another, then runs the callback; nothing with no zone.</summary>
    public void ClearCurrentZoneCell(Action? callback)
    {
        if (CurrentZone == 0) return;
        if (CurrentBoard is { } board) board.ClearZoneCellForZoneId(CurrentZone, callback);
        else callback?.Invoke();
    }

    /// <summary>
    /// On a replayed level the zone the player chose becomes the one in play: a fresh zone starts, the other started
    /// zones freeze where they stand, and zones finished on this visit are cleared and fogged again for another round.
    /// </summary>
    public void ChangeOtherZoneCell()
    {
        foreach (var row in Data.ChapterChildren)
        {
            if (row.ZoneId == CurrentZone)
            {
                if (row.levelStateID == LevelDataStateID.None)
                {
                    row.levelStateID = LevelDataStateID.Playing;
                    VxSaveLoad.SaveLevelStats(row.GetSaveDataObject(), row.LevelID);
                }
                LevelHooks.SetupZoneUI();
            }
            else if (row.levelStateID == LevelDataStateID.Playing) row.FrozenZone(true);
            else if (row.levelStateID == LevelDataStateID.Completed)
            {
                row.levelStateID = LevelDataStateID.None;
                row.BackTrackZoneAndCreateFog(null);
                VxSaveLoad.SaveLevelStats(row.GetSaveDataObject(), row.LevelID);
            }
        }
    }

    public void ResetZoneData()
    {
        Data.IsCurrentInChallengeZone = false;
        WaitUnlockZoneId = 0;
        CurrentZone = 0;
        WaitUnlockFogAreaId = FogGroupID.NONE;
        if (Data.IsNewBackTrack) foreach (var row in Data.ChapterChildren) row.levelStateID = LevelDataStateID.None;
        ZoneRewardData.Clear();
    }

    private void CompleteZone_ToBack()
    {
        if (ZoneRow(CurrentZone) is not { } row) return;
        if (Data.IsNewBackTrack) row.levelStateID = LevelDataStateID.Completed;
        if (CurrentZone < 6 || Data.IsDifficultyAllPass)
        {
            LevelComplete_LockInLevelStats(row);
            VxSaveLoad.SaveLevelStats(row.GetSaveDataObject(), row.LevelID);
        }
    }

    private void Update_CompleteZone()
    {
        switch (m_completeZoneStateID)
        {
            case CompleteZoneStateID.CompleteCurrent:
                if (WaitUnlockZoneId != CurrentZone + 1)
                {
                    WaitUnlockZoneId = CurrentZone + 1;
                    CurrentSelectLevelData = null;
                    LevelHooks.ShowPopup("CompleteZonePopup", PopupAdditionMode.STACK);
                    CompleteZone_ToBack();
                    ThinkingAnalyticsCustom.MapProgress(ID, CurrentZone, Data.IsNewBackTrack);
                    Update_Instant_UnSummonAll();
                }
                UpdateLevelDecorationBridge();
                LevelHooks.SetupZoneUI();
                m_completeZoneStateID = IsComplteAllZone() ? CompleteZoneStateID.AllComplete : CompleteZoneStateID.NONE;
                break;
            case CompleteZoneStateID.ClearZone:
                if (Data.IsNewBackTrack) ChangeOtherZoneCell();
                else ClearCurrentZoneCell(null);
                m_completeZoneStateID = CompleteZoneStateID.NONE;
                break;
            case CompleteZoneStateID.UnlockNext:
                ChangeCurrentZone(1);
                FromReset();
                break;
            case CompleteZoneStateID.FromReset:
                FromReset();
                break;
            case CompleteZoneStateID.AllComplete:
                ChangeCurrentZone(1);
                m_completeZoneStateID = CompleteZoneStateID.NONE;
                LevelHooks.SetupZoneUI();
                ClearCurrentZoneCell(null);
                SetState(LevelStateID.Playing);
                LevelCompleted();
                break;
        }
    }

    private void FromReset()
    {
        UpdateChallenge(true);
        LevelHooks.SetupZoneUI();
        m_completeZoneStateID = CompleteZoneStateID.NONE;
        SetState(LevelStateID.Playing);
    }

    /// <summary>The game's win hook: starts the win unless the level has already ended.</summary>
    public void LevelCompleted()
    {
        if (m_state is LevelStateID.Complete or LevelStateID.Defeat) return;
        SetState(LevelStateID.Complete);
    }

    /// <summary>The game's defeat hook (the last living cell died).</summary>
    public void Defeated()
    {
        if (m_state is LevelStateID.Complete or LevelStateID.Defeat) return;
        SetState(LevelStateID.Defeat);
    }

    /// <summary>Completes every zone at once (developer console).</summary>
    public void DebugForceComplete()
    {
        Data.CurrentDifficulty = ChallengeLevelDifficultyID.Level1;
        CurrentZone = Data.MaxZoneID;
        if (m_state == LevelStateID.CompleteZone) m_completeZoneStateID = CompleteZoneStateID.CompleteCurrent;
        else SetState(LevelStateID.CompleteZone);
    }
}
