namespace Zarvo.Korvane;

/// <summary>
/// The card's lines and rounds: which line is complete or claimable, the pips, claiming a line's reward and the
/// round's big award, and the next round after the wait. A line is a row (<c>isVertical</c> false) or a column;
/// its reward index ("gear") is the row's index, or 4 + the column's.
/// </summary>
public static partial class BingoManager
{
    public static int Gear(bool isVertical, int value) => isVertical ? Size + value : value;

    /// <summary>The four tasks of a line, or an empty list without a round.</summary>
    public static List<BingoTask> FindNeedTasks(bool isVertical, int value)
    {
        var list = new List<BingoTask>(Size);
        if (CurrentTasks is null || value < 0 || value >= Size) return list;
        for (int i = 0; i < Size; i++)
            if ((isVertical ? CurrentTasks[i, value] : CurrentTasks[value, i]) is { } t) list.Add(t);
        return list;
    }

    /// <summary>All four tasks of the line are complete.</summary>
    public static bool CanClaimedCompleted(bool isVertical, int value)
    {
        if (CurrentTasks is null || value < 0 || value >= Size) return false;
        for (int i = 0; i < Size; i++)
            if ((isVertical ? CurrentTasks[i, value] : CurrentTasks[value, i]) is not { Complete: true }) return false;
        return true;
    }

    /// <summary>The line is complete and its reward has not been claimed yet.</summary>
    public static bool IsBingoClaimed(bool isVertical, int value, int rewardGear)
    {
        if (!CanClaimedCompleted(isVertical, value)) return false;
        if (!CanClaimedReward(rewardGear)) return true;
        for (int i = 0; i < Size; i++)
            if ((isVertical ? CurrentTasks![i, value] : CurrentTasks![value, i]) is { IsRewardClaimed: false }) return true;
        return false;
    }

    public static bool CanClaimedReward(int gear) => ActiveRecord is { } r && gear >= 0 && gear < r.m_ClaimRewards.Count && r.m_ClaimRewards[gear];
    public static bool CanClaimedRewardAnimator(int gear) => ActiveRecord is { } r && gear >= 0 && gear < r.m_FristClaimRewards.Count && r.m_FristClaimRewards[gear];

    public static bool IsAllTaskRewardClaimed()
    {
        if (ActiveRecord is not { m_ClaimRewards.Count: > 0 } r) return false;
        for (int i = 0; i < r.m_ClaimRewards.Count; i++) if (!r.m_ClaimRewards[i]) return false;
        return true;
    }

    public static bool IsAllTaskCompleted()
    {
        if (CurrentTasks is null) return false;
        foreach (var t in CurrentTasks) if (t is not { Complete: true }) return false;
        return true;
    }

    /// <summary>Every round's big award was claimed; the record keeps the answer.</summary>
    public static bool IsAllCompleted(SaveData_Bingo record)
    {
        record.m_IsAllRoundCompleted = record.m_BigAwards.Count >= BingoCustom.BingoTaskDatas.Count;
        return record.m_IsAllRoundCompleted;
    }

    /// <summary>Any line claimable: the green pip of the button of the place.</summary>
    public static bool GetGreenPipContent()
    {
        bool any = false;
        for (int v = 0; v < Size && !any; v++)
            any = IsBingoClaimed(false, v, Gear(false, v)) || IsBingoClaimed(true, v, Gear(true, v));
        GreenPip = any;
        return any;
    }

    /// <summary>The pips are looked at again, and the screen redraws.</summary>
    public static void RefreshPips()
    {
        Version++;
        GetGreenPipContent();
    }

    /// <summary>The record waits for its next round and that moment has come (the button's red pip).</summary>
    public static bool NextRoundDue => ActiveRecord is { m_IsRefresh: true } r && r.m_RefreshTime - Now() <= 0;

    // ------------------------------------------------------------ claims

    /// <summary>
    /// Claims a complete line's reward: its four tasks are marked paid and the claim is kept in the record. Returns
    /// the reward's blueprint, or null when the line is not complete or was claimed already (so a reward is paid once).
    /// </summary>
    public static string? ClaimLine(bool isVertical, int value)
    {
        int gear = Gear(isVertical, value);
        if (ActiveRecord is not { } record || CurrentRound is not { } round || gear >= round.RewardName.Count) return null;
        if (record.m_IsRefresh || !CanClaimedCompleted(isVertical, value) || CanClaimedReward(gear)) return null;
        foreach (var t in FindNeedTasks(isVertical, value)) t.IsRewardClaimed = true;
        IsStoreOrb = true;
        record.m_ClaimRewards[gear] = true;
        RefreshPips();
        return round.RewardName[gear];
    }

    /// <summary>The round in the active record, or none.</summary>
    public static BingoTaskData? CurrentRound => ActiveRecord is { } r ? BingoCustom.RoundAt(r.m_Round) : null;

    public static bool CanClaimBigAward => ActiveRecord is { m_IsRefresh: false } && CurrentRound is not null && IsAllTaskRewardClaimed();

    /// <summary>
    /// Claims the round's big award once every line reward is claimed: the award is noted in the record, and the
    /// card either ends (all rounds done) or waits its refresh minutes for the next round. Returns the award, or null.
    /// </summary>
    public static string? ClaimBigAward()
    {
        if (!CanClaimBigAward || ActiveRecord is not { } record || CurrentRound is not { } round) return null;
        record.m_BigAwards.Add(round.BigAward);
        if (IsAllCompleted(record))
        {
            if (BingoCustom.LevelType == BingoLevelType.InHome) HomeButtonShown = false; else SecretButtonShown = false;
        }
        else
        {
            record.m_RefreshTime = Now() + BingoCustom.RefreshTime * 60L;
            record.m_IsRefresh = true;
        }
        RefreshPips();
        return round.BigAward;
    }

    /// <summary>
    /// The next round: its tasks replace the record's entries and the claims start again. A record already at the
    /// card's last round has every round done.
    /// </summary>
    public static void InitNewTaskRound(SaveData_Bingo record)
    {
        var next = BingoCustom.RoundAt(record.m_Round + 1);
        record.m_IsRefresh = false;
        record.m_RefreshTime = 0;
        if (next is null)
        {
            record.m_IsAllRoundCompleted = true;
            if (BingoCustom.LevelType == BingoLevelType.InHome) HomeButtonShown = false; else SecretButtonShown = false;
            RefreshPips();
            return;
        }
        record.m_Round++;
        FillRound(record, next);
        if (CurrentTasks is not null) SetUpRound(BingoCustom, record);
        RefreshPips();
    }

    /// <summary>Starts the next round when the record waits and its moment has come; true when it started.</summary>
    public static bool TryStartNextRound()
    {
        if (!NextRoundDue || !ClockTrusted() || ActiveRecord is not { } record) return false;
        InitNewTaskRound(record);
        return true;
    }

    /// <summary>Seconds until the active card ends (negative once past).</summary>
    public static long SecondsToEnd => BingoCustom.EndTime - Now();

    /// <summary>Once past its end, the card's record goes and no card is active; true when that happened now.</summary>
    public static bool DropIfEnded()
    {
        if (BingoCustom.ID.Length == 0 || SecondsToEnd > 0) return false;
        if (ActiveRecord is { } r) BingoSaveData.Remove(r);
        RemoveAction();
        BingoCustom = new BingoCustom();
        CurrentTasks = null;
        HomeButtonShown = SecretButtonShown = false;
        GreenPip = false;
        return true;
    }

    // ------------------------------------------------------------ developer

    private static void ForceComplete(BingoTask t)
    {
        t.TimesDoneSoFar = Math.Max(t.TimesDoneSoFar, t.TimesToComplete);
        t.UpdateCountText();
        if (!t.Complete) t.TryComplete();
    }

    public static void Debug_AllTaskCompleted()
    {
        if (CurrentTasks is null || GuideStepNow() < GuideStep.Step21) return;
        foreach (var t in CurrentTasks) if (t is not null) ForceComplete(t);
    }

    public static void Debug_SetCuttentTasksCompleted(bool isVertical, int value)
    {
        foreach (var t in FindNeedTasks(isVertical, value)) ForceComplete(t);
    }

    public static void Debug_SetRefreshTime(long seconds)
    {
        if (ActiveRecord is { } r) r.m_RefreshTime = Now() + seconds;
    }
}
