/*
 * Copies the pass's static state into two save records and back, and puts that state and the
 * replaceable delegates back to fixed values for tests. OnSave and OnSaveNewPerson each write the
 * coupon flag and both claimed lists, next to fields that only their own record holds. OnLoad and
 * OnLoadNewPerson take them back in that order, passing lists through Stages, enum states through
 * Known and the new-player times through NewPersonStamps. These checks repair a bad value and
 * report it instead of throwing, so loading goes on with the remaining fields.
 */
using Zarvo.Framework.Core;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The pass's two records in the player data. Both are written from the same state on every save; on load the
/// new-player record comes last and its copies of the shared values stay. A loaded record is checked: claimed
/// lists keep at most one entry a stage and no more than a pass can have, a state the game does not know reads as
/// its start, and stamps that are no times of this era are dropped; each repair is reported.
/// </summary>
public static partial class BigPassCheckManager
{
    /// <summary>The most stages a claimed list can hold (a pass has no more tiers than this).</summary>
    public const int MaxClaimedStages = VxEventRecords.MaxTiers;

    public static void OnSave(SaveData_BigCheckPass r)
    {
        r.m_bigPassCheckId = BigPassCheckId;
        r.m_hasBuyBigPassCheck = IsBuyGoldCoupon;
        r.m_bigPassCheckNormalClaimedList = RecordLists.Refill(r.m_bigPassCheckNormalClaimedList, NormalClaimedList);
        r.m_bigPassCheckHighLevelClaimedList = RecordLists.Refill(r.m_bigPassCheckHighLevelClaimedList, HighLevelClaimedList);
        // The end, showing and first-stage states go into this record alone, so OnLoadNewPerson
        // leaves them as OnLoad set them.
        r.m_bigPassCheckEnd = IsBigPassCheckEnd;
        r.m_showBigPassCheckFirst = IsShowFirst;
        r.m_isBuyGoldCouponSuccess = IsBuyGoldCouponSuccess;
        r.m_isShowGoldCoupon = IsShowGoldCoupon;
        r.m_isFirstRewardCanClaim = IsFirstRewardCanClaim;
    }

    public static void OnSaveNewPerson(SaveData_BigPassCheckNewPerson r)
    {
        r.m_bigPassCheckId = BigPassCheckNewPersonId;
        // The coupon and the claims must be written here too: this record is loaded last, so stale
        // copies in it would replace newer ones from the other record.
        r.m_hasBuyBigPassCheck = IsBuyGoldCoupon;
        r.m_bigPassCheckNormalClaimedList = RecordLists.Refill(r.m_bigPassCheckNormalClaimedList, NormalClaimedList);
        r.m_bigPassCheckHighLevelClaimedList = RecordLists.Refill(r.m_bigPassCheckHighLevelClaimedList, HighLevelClaimedList);
        r.m_teaserStartDateTimestamp = TeaserStartDateTimestamp;
        r.m_startDateTimestamp = StartDateTimestamp;
        r.m_endDateTimestamp = EndDateTimestamp;
        r.m_extraDateTimestamp = ExtraDateTimestamp;
        // No skipped event is stored as null, and OnLoadNewPerson turns null back into an empty
        // string, so SkipEventID.Length can be read without a null check.
        r.m_onlineBigPassCheckId = SkipEventID.Length == 0 ? null : SkipEventID;
    }

    public static void OnLoad(SaveData_BigCheckPass r)
    {
        BigPassCheckId = r.m_bigPassCheckId;
        IsBuyGoldCoupon = r.m_hasBuyBigPassCheck;
        // Stages returns a new list, so later claims do not change the loaded record. A reference
        // to the former list goes stale here.
        NormalClaimedList = Stages(r.m_bigPassCheckNormalClaimedList, "free");
        HighLevelClaimedList = Stages(r.m_bigPassCheckHighLevelClaimedList, "paid");
        IsBigPassCheckEnd = Known(r.m_bigPassCheckEnd, "end");
        IsShowFirst = Known(r.m_showBigPassCheckFirst, "first showing");
        IsBuyGoldCouponSuccess = Known(r.m_isBuyGoldCouponSuccess, "coupon notice");
        IsShowGoldCoupon = Known(r.m_isShowGoldCoupon, "coupon offer");
        IsFirstRewardCanClaim = Known(r.m_isFirstRewardCanClaim, "first stage");
        _banknoteByStage = null;
        // Raised after the fields are set, so a listener sees this record whole. The new-player
        // record may still replace the shared values, and its own load raises the event again.
        RaiseChanged();
    }

    public static void OnLoadNewPerson(SaveData_BigPassCheckNewPerson r)
    {
        BigPassCheckNewPersonId = r.m_bigPassCheckId;
        IsBuyGoldCoupon = r.m_hasBuyBigPassCheck;
        NormalClaimedList = Stages(r.m_bigPassCheckNormalClaimedList, "free");
        HighLevelClaimedList = Stages(r.m_bigPassCheckHighLevelClaimedList, "paid");
        TeaserStartDateTimestamp = r.m_teaserStartDateTimestamp;
        (StartDateTimestamp, EndDateTimestamp, ExtraDateTimestamp) = NewPersonStamps(r.m_startDateTimestamp, r.m_endDateTimestamp, r.m_extraDateTimestamp);
        SkipEventID = r.m_onlineBigPassCheckId ?? "";
        RaiseChanged();
    }

    /// <summary>Stages once each, in their order, at most <see cref="MaxClaimedStages"/>.</summary>
    internal static List<int> Stages(List<int>? saved, string track)
    {
        // A null list gives an empty one without a report. Otherwise the first entry of a stage
        // wins: 3, 1, 3 becomes 3, 1 with one dropped.
        var list = new List<int>();
        if (saved is null) return list;
        int dropped = 0;
        foreach (int stage in saved)
        {
            // Once the list is full, each further entry counts as dropped, even a stage not seen
            // before. The cap also keeps this linear search short.
            if (list.Contains(stage) || list.Count >= MaxClaimedStages) { dropped++; continue; }
            list.Add(stage);
        }
        if (dropped > 0)
            GuiManager.ErrorMessage(Tag + "The saved " + track + " claims held " + dropped + " repeated or surplus stages; they were dropped.");
        return list;
    }

    /// <summary>
    /// Enum.IsDefined accepts only named values, so a number without a member falls back to the
    /// enum's zero value. That value must therefore remain the starting state if members are added
    /// or renumbered.
    /// </summary>
    internal static T Known<T>(T saved, string what) where T : struct, Enum
    {
        if (Enum.IsDefined(saved)) return saved;
        GuiManager.ErrorMessage(Tag + "The saved " + what + " state " + Convert.ToInt32(saved, System.Globalization.CultureInfo.InvariantCulture) + " is unknown; it reads as its start.");
        return default;
    }

    /// <summary>The new-player pass's stamps: none yet (all 0), or ordered times of this era; others are dropped and start again.</summary>
    internal static (long, long, long) NewPersonStamps(long start, long end, long extra)
    {
        if (start == 0 && end == 0 && extra == 0) return (0, 0, 0);
        // Checking the two outer stamps is enough, because the order test on the next line puts
        // end between them.
        bool era = start >= VxEventRecords.MinStamp && extra <= VxEventRecords.MaxStamp;
        // End may equal extra, but start must lie before end. Stamps of 0, 0, 5 fail because 0 is
        // not below 0, and all three are then dropped together.
        if (era && start < end && end <= extra) return (start, end, extra);
        GuiManager.ErrorMessage(Tag + "The saved stamps of the new-player pass (" + start + ", " + end + ", " + extra + ") are no times in order; the pass starts again.");
        return (0, 0, 0);
    }

    /// <summary>
    /// Static state outlives a single test, so it is cleared here. The delegates are left alone;
    /// ResetSeamsForTests handles those.
    /// </summary>
    internal static void ResetForTests()
    {
        IsBuyGoldCoupon = false;
        AllRewardList = new(); FreeRewardList = new(); PayRewardList = new(); BanknoteRewardList = new();
        availableFree = new(); availablePay = new();
        NormalClaimedList = new(); HighLevelClaimedList = new();
        BigPassCheckId = BigPassCheckNewPersonId = null;
        TeaserStartDateTimestamp = StartDateTimestamp = EndDateTimestamp = ExtraDateTimestamp = 0;
        SkipEventID = "";
        // A leftover Seen would make ClaimStage refuse and OnGoldCouponBought throw in the next
        // test.
        IsBigPassCheckEnd = BPCEndState.None;
        IsBuyGoldCouponSuccess = BPCGoldCouponSuccess.None;
        IsShowGoldCoupon = BPCShowGoldCoupon.None;
        IsShowFirst = BPCShowFirstState.None;
        IsFirstRewardCanClaim = BPCRewardCanClaimState.None;
        // ClaimStage returns false at once while ClaimRewardLock is set, so a lock left behind
        // would block later claims.
        ClaimRewardLock = LockBanknoteStoreChangeLabel = false;
        _banknoteByStage = null;
        s_missingStagesReported.Clear();
        s_vxData = null;
        // Drops the subscribers of earlier tests, without notifying them of the reset.
        Changed = null;
    }

    /// <summary>The seams back at their defaults (tests).</summary>
    internal static void ResetSeamsForTests()
    {
        Now = static () => VxDate.ServiceUtcTime;
        InChallengeArea = static () => Game.InAChallengeArea;
        InEventArea = static () => Game.InAnEventArea;
        InHomeArea = static () => Game.InAHomeArea;
        ClockTrusted = static () => ClockTrust.IsTrusted();
        FogAreaSOnBoard = static () => Game.InAHomeArea && (DrawnObject.CurrentBoard?.FogMap?.FogAreas.ContainsKey(FogGroupID.S) ?? false);
        SavePlayerData = static () => VxEventManager.SavePlayerData();
        // This and the following defaults repeat the initialisers at the delegates' declarations.
        // Change both together, or code run after a reset behaves differently from a fresh start.
        DeliverObject = static (name, amount) => DrawnObject.CreateAwardDistribution(name, amount, RewardContainer, false, true, "");
        RevealStageReward = static () => DrawnObject.RunAwardDistributionCallBack();
        ShowBringHome = static (names, counts) => DrawnObject.CreateAwardDistributionHome(names, counts, RewardContainer, false);
        ShowRewardPopup = static (names, counts) => GeneralRewardPopup.Show(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetTemporaryDic, 2, names, counts));
        SaveGrant = DefaultSaveGrant;
        ShowRebatePopup = static hide => hide();
        StackWindow = static () => EngineLog.Info(Tag + "The pass window is asked for.");
        LayOutHudButtons = static () => { };
        ClearLevelData = static level => VxSaveLoad.ClearLevelData(level, true);
    }
}
