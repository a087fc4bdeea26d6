using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The next-day login: a one-time return reward for a new player — two configured objects, claimable once the
/// waiting days since the page was first shown have passed and enough creatures have been raised. Every time here
/// is the server-corrected clock; an unset claim time is 0 and is set when the page is first shown.
/// </summary>
public static class Component_Vitr_NextDayLogin
{
    public const string Template = "NextDayLogin";
    public const string SatisfyPref = "ShowNextDayLoginSatisfy";

    public static bool IsReceiveNextDayReward;
    /// <summary>The player came from an old save and is judged by living cells until that no longer holds.</summary>
    public static bool OldNextDayComplete;
    /// <summary>The creature target was met once (it stays met).</summary>
    public static bool NewNextDayComplete;

    /// <summary>Server-corrected UTC now (a test gives its own).</summary>
    public static Func<DateTime> Now = static () => VxDate.ServiceUtcTime;
    /// <summary>Creatures raised (a test gives its own).</summary>
    public static Func<int> CreatureCount = static () => Monster.Monsters.Count;
    /// <summary>Living cells of the board in play (old saves are judged by them).</summary>
    public static Func<int> LivingCells = static () => DrawnObject.CurrentBoard?.LivingCells.Count ?? 0;
    /// <summary>Hands the two rewards out (a test records them instead).</summary>
    public static Action<IReadOnlyList<string>, IReadOnlyList<int>> DeliverRewards = DefaultDeliver;
    public static event Action? Claimed;

    private static bool reportedOff;

    /// <summary>The globals name both rewards with their counts; a missing row turns the reward off (reported once).</summary>
    public static bool Configured
    {
        get
        {
            bool ok = LevelData.k_nextDayLoginReward1.Length > 0 && LevelData.k_nextDayLoginReward2.Length > 0
                && LevelData.k_nextDayLoginReward1Count > 0 && LevelData.k_nextDayLoginReward2Count > 0 && LevelData.k_nextTargetCount > 0;
            if (!ok && !reportedOff)
            {
                reportedOff = true;
                EngineLog.Warning("_Data_Globals: the next-day login's rewards or target are missing; the next-day reward is off");
            }
            return ok;
        }
    }

    public static bool ClaimTimeSet => VxDate.NextDayLoginTime > VxDate.Epoch;

    public static bool NextDayComplete
    {
        get
        {
            if (NewNextDayComplete) return true;
            if (CreatureCount() < LevelData.k_nextTargetCount) return false;
            NewNextDayComplete = true;
            return true;
        }
    }

    private static bool TimeHasCome => ClaimTimeSet && VxDate.NextDayLoginTime < Now();

    public static bool canClaim => NextDayComplete && TimeHasCome;

    public static bool HasShowNextDayLoginSatisfy
    {
        get => (VxServices.TryGetDB()?.GetInt(SatisfyPref, 0) ?? 0) == 1;
        set => VxServices.TryGetDB()?.SetInt(SatisfyPref, value ? 1 : 0, true);
    }

    /// <summary>Whether the claim button works: old-save players are judged by living cells, then by creatures.</summary>
    public static bool NextDayClaim
    {
        get
        {
            if (!OldNextDayComplete) return canClaim;
            if (LivingCells() < LevelData.k_LivingCells && !HasShowNextDayLoginSatisfy)
            {
                OldNextDayComplete = false;
                return false;
            }
            NewNextDayComplete = true;
            return TimeHasCome;
        }
    }

    public static bool CanShowNextDayLogin => Configured && !IsReceiveNextDayReward && GuideManager.Instance.IsForceStepComplete;

    public static bool CanClaimNextDayLoginReward => Configured && !IsReceiveNextDayReward && NextDayComplete && TimeHasCome;

    /// <summary>The page's first showing starts the waiting days (once; it never moves again).</summary>
    public static void SetUpClaimTime()
    {
        if (ClaimTimeSet) return;
        VxDate.NextDayLoginTime = Now().AddDays(Math.Max(0, LevelData.k_nextDayLoginActivityTime));
    }

    /// <summary>Seconds until the reward may be claimed (0 once it may; the whole wait while unset).</summary>
    public static double SecondsLeft() =>
        ClaimTimeSet ? Math.Max(0, (VxDate.NextDayLoginTime - Now()).TotalSeconds) : LevelData.k_nextDayLoginActivityTime * 86400.0;

    /// <summary>Creatures still wanted for the target (the page's hint).</summary>
    public static int CreaturesMissing => Math.Max(0, LevelData.k_nextTargetCount - CreatureCount());

    /// <summary>Claims both rewards once. True when claimed.</summary>
    public static bool ClaimRewards()
    {
        if (IsReceiveNextDayReward || !Configured || !NextDayClaim) return false;
        IsReceiveNextDayReward = true;
        ThinkingAnalyticsCustom.FirebaseTrack_ClaimNextDayReturnReward(true);
        DeliverRewards([LevelData.k_nextDayLoginReward1, LevelData.k_nextDayLoginReward2],
            [LevelData.k_nextDayLoginReward1Count, LevelData.k_nextDayLoginReward2Count]);
        ThinkingAnalyticsCustom.GetNextDayLoginReward();
        WelfareSave.Save();
        Claimed?.Invoke();
        return true;
    }

    private static void DefaultDeliver(IReadOnlyList<string> names, IReadOnlyList<int> counts)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (WelfareRewards.CurrencyOf(names[i]) is not null) WelfareRewards.Deliver(names[i], counts[i], EnumEconEarnType.DAILY, null);
            else DrawnObject.CreateAwardDistribution(names[i], counts[i], SevenDaySignInView.RewardContainer, false, true, "");
        }
        if (PopupLayer.Ensure().Manager is { } popups)
            popups.ShowPopup(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetCommonRewardsInit, 2, new List<string>(names), new List<int>(counts)),
                UI.PopupAdditionMode.STACK);
    }

    public static void OnSave(SaveData_PlayerData r)
    {
        r.IsReceiveNextDayReward = IsReceiveNextDayReward;
        r.m_OldNextDayComplete = OldNextDayComplete;
        r.m_NewNextDayComplete = NewNextDayComplete;
    }

    public static void OnLoad(SaveData_PlayerData r)
    {
        IsReceiveNextDayReward = r.IsReceiveNextDayReward;
        OldNextDayComplete = r.m_OldNextDayComplete;
        NewNextDayComplete = r.m_NewNextDayComplete;
        ThinkingAnalyticsCustom.FirebaseTrack_ClaimNextDayReturnReward(IsReceiveNextDayReward);
    }

    internal static void ResetForTests()
    {
        IsReceiveNextDayReward = OldNextDayComplete = NewNextDayComplete = false;
        reportedOff = false;
        Now = static () => VxDate.ServiceUtcTime;
        CreatureCount = static () => Monster.Monsters.Count;
        LivingCells = static () => DrawnObject.CurrentBoard?.LivingCells.Count ?? 0;
        DeliverRewards = DefaultDeliver;
        Claimed = null;
        VxDate.NextDayLoginTime = default;
    }
}
