/*
 * Copies the pass's static state into two save records and back, and returns that state to its
 * starting values for tests. Saving takes the fields as they stand; loading repairs them, so
 * absent lists become empty, repeated stages collapse and undefined enum numbers become None.
 * Loading has to come before a pass is installed, because CheckSaveData keeps claims only when the
 * loaded ID matches the definition's, and SetUpNewPersonData resumes only from a nonzero start
 * stamp. The two reset methods split the work: one mainly clears player state, the other puts back
 * the delegates through which the pass reaches the game.
 */
using Zarvo.Framework.Core;
namespace Zarvo.Korvane;

/// <summary>
/// The small pass in the player data: the pass record and the new-player record. Both carry the bought flag and the
/// claimed lists; the new-player record is read last, so its copies are the ones that stay.
/// </summary>
public static partial class SmallPassCheckManager
{
    public static void OnSave(SaveData_SmallCheckPass r)
    {
        r.m_smallPassCheckId = SmallPassCheckId;
        r.m_hasBuySmallPassCheck = IsBuyGoldCoupon;
        r.m_smallPassCheckNormalClaimedList = RecordLists.Refill(r.m_smallPassCheckNormalClaimedList, NormalClaimedList);
        r.m_smallPassCheckHighLevelClaimedList = RecordLists.Refill(r.m_smallPassCheckHighLevelClaimedList, HighLevelClaimedList);
        r.m_smallPassCheckEnd = IsSmallPassCheckEnd;
        r.m_smallPassCheckEndSoon = IsSmallPassCheckEndSoon;
        r.m_purchasedPackNameList = RecordLists.Refill(r.m_purchasedPackNameList, PurchasedPackNameList);
        r.m_isShowGiftWindowOne = IsShowGiftWindowOne;
        r.m_isShowGiftWindowSecond = IsShowGiftWindowSecond;
        r.m_showSmallPassCheckFirst = IsShowSmallPassCheckFirst;
        r.m_isBuyGoldCouponSuccess = IsBuyGoldCouponSuccess;
    }

    /// <summary>
    /// Repeats the flag and lists OnSave writes, since OnLoadNewPerson overwrites what OnLoad read;
    /// leaving them out here would bring back outdated claims on the next load.
    /// </summary>
    public static void OnSaveNewPerson(SaveData_SmallPassCheckNewPerson r)
    {
        r.m_smallPassCheckId = SmallPassCheckNewPersonId;
        r.m_hasBuy = IsBuyGoldCoupon;
        r.m_normalClaimedList = RecordLists.Refill(r.m_normalClaimedList, NormalClaimedList);
        r.m_highLevelClaimedList = RecordLists.Refill(r.m_highLevelClaimedList, HighLevelClaimedList);
        r.m_teaserStartDateTimestamp = 0; // the small pass has no teaser
        r.m_startDateTimestamp = StartDateTimestamp;
        r.m_endDateTimestamp = EndDateTimestamp;
        r.m_extraDateTimestamp = ExtraDateTimestamp;
        // An empty ID is stored as null, and OnLoadNewPerson turns null back into empty because
        // IsTriggerNewPerson reads SkipEventID.Length.
        r.m_onlineSmallPassCheckId = SkipEventID.Length == 0 ? null : SkipEventID;
    }

    public static void OnLoad(SaveData_SmallCheckPass r)
    {
        SmallPassCheckId = r.m_smallPassCheckId;
        IsBuyGoldCoupon = r.m_hasBuySmallPassCheck;
        // Repeats must go because IsAllRewardClaimed compares the summed list counts with twice
        // the stage count: with 4 stages it expects exactly 8, so a stage held twice would distort
        // the sum.
        NormalClaimedList = Distinct(r.m_smallPassCheckNormalClaimedList);
        HighLevelClaimedList = Distinct(r.m_smallPassCheckHighLevelClaimedList);
        // A number outside the enum becomes None, so the later comparisons with Seen meet only
        // defined values.
        IsSmallPassCheckEnd = Enum.IsDefined(r.m_smallPassCheckEnd) ? r.m_smallPassCheckEnd : SPCEndState.None;
        IsSmallPassCheckEndSoon = Enum.IsDefined(r.m_smallPassCheckEndSoon) ? r.m_smallPassCheckEndSoon : SPCEndSoonState.None;
        // Copied first, so that removing blank keys leaves the record's own list untouched.
        // Entries are PackKey texts, pass ID and product ID joined by an underscore, which
        // IsPackBought looks up.
        PurchasedPackNameList = new List<string>(r.m_purchasedPackNameList ?? new());
        PurchasedPackNameList.RemoveAll(static k => string.IsNullOrEmpty(k));
        IsShowGiftWindowOne = r.m_isShowGiftWindowOne;
        IsShowGiftWindowSecond = r.m_isShowGiftWindowSecond;
        IsShowSmallPassCheckFirst = Enum.IsDefined(r.m_showSmallPassCheckFirst) ? r.m_showSmallPassCheckFirst : SPCShowFirstState.None;
        IsBuyGoldCouponSuccess = Enum.IsDefined(r.m_isBuyGoldCouponSuccess) ? r.m_isBuyGoldCouponSuccess : BPCGoldCouponSuccess.None;
    }

    /// <summary>Read after <see cref="OnLoad"/>: the new-player record's flag and lists are the ones that stay.</summary>
    public static void OnLoadNewPerson(SaveData_SmallPassCheckNewPerson r)
    {
        SmallPassCheckNewPersonId = r.m_smallPassCheckId;
        IsBuyGoldCoupon = r.m_hasBuy;
        NormalClaimedList = Distinct(r.m_normalClaimedList);
        HighLevelClaimedList = Distinct(r.m_highLevelClaimedList);
        // Zero means the new-player pass has not started: SetUpNewPersonData then stamps it from
        // the current time, while any other value resumes the pass with these three stamps.
        StartDateTimestamp = r.m_startDateTimestamp;
        EndDateTimestamp = r.m_endDateTimestamp;
        ExtraDateTimestamp = r.m_extraDateTimestamp;
        SkipEventID = r.m_onlineSmallPassCheckId ?? "";
    }

    /// <summary>Each stage once, whatever the record held.</summary>
    private static List<int> Distinct(List<int>? list)
    {
        // A fresh list each time, so the Clear calls in CheckSaveData cannot empty the record's
        // list. First occurrences keep their order: 2, 1, 2 gives 2, 1.
        var result = new List<int>();
        if (list is null) return result;
        foreach (int s in list) if (!result.Contains(s)) result.Add(s);
        return result;
    }

    internal static void ResetForTests()
    {
        s_lastIdleCheck = 0;
        s_heldPurchase = false;
        // With no ID held, the next installed definition counts as a new pass in CheckSaveData.
        SmallPassCheckId = SmallPassCheckNewPersonId = null;
        NormalClaimedList = new(); HighLevelClaimedList = new(); availableFree = new(); availablePay = new();
        PurchasedPackNameList = new();
        IsShowGiftWindowOne = IsShowGiftWindowSecond = IsBuyGoldCoupon = ClaimRewardLock = false;
        IsShowSmallPassCheckFirst = SPCShowFirstState.None;
        IsBuyGoldCouponSuccess = BPCGoldCouponSuccess.None;
        IsSmallPassCheckEndSoon = SPCEndSoonState.None;
        IsSmallPassCheckEnd = SPCEndState.None;
        // These lists are emptied in place, so references to them stay valid; MergeList is
        // readonly and could not be replaced.
        AllRewardList.Clear(); FreeRewardList.Clear(); PayRewardList.Clear(); MergeList.Clear();
        StartDateTimestamp = EndDateTimestamp = ExtraDateTimestamp = 0;
        SkipEventID = "";
        ButtonGate = static () => CanShowSmallPassCheckButton;
        OnPassInstalled = null;
        SmallPassPrefs.ResetForTests();
    }

    internal static void ResetSeamsForTests()
    {
        Now = static () => VxDate.ServiceUtcTime;
        InChallengeArea = static () => Game.InAChallengeArea;
        InEventArea = static () => Game.InAnEventArea;
        InHomeArea = static () => Game.InAHomeArea;
        FogAreaJOnBoard = static () => HomeFogJStanding();
        // Back to standing, so the pass waits until a home board has been read.
        s_homeFogJ = true;
        SavePlayerData = static () => VxEventManager.SavePlayerData();
        DeliverObject = static (name, amount) => DrawnObject.CreateAwardDistribution(name, amount, RewardContainer, false, true, "");
        RevealStageReward = static () => DrawnObject.RunAwardDistributionCallBack();
        ShowRewardPopup = static (names, counts) => GeneralRewardPopup.Show(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetTemporaryDic, 2, names, counts));
        SaveGrant = static () => BigPassCheckManager.SaveGrant(null);
        NextFrame = static a => global::Korvane.Engine.MainThread.Post(a);
        OfferHeldPurchasesAgain = static () => Billing.Instance?.RestorePurchases(null);
        // Calls hide at once, so whatever follows the popup's closing runs without a popup.
        ShowRebatePopup = static hide => hide();
        StackPopup = static template =>
        {
            // Every template other than the gift window's opens the main pass window.
            if (template == GiftWindowTemplate) Component_Vitr_SmallPassCheckGift.Show();
            else Component_Vitr_SmallPassCheck.Show();
        };
        CheckConfigAgain = static () => Game.CheckSmallPassConfig();
        // Callers invoke both HUD hooks null-conditionally, so points still count without
        // animation until the HUD button sets them again.
        MoveHudBar = null;
        FlyPointIcon = null;
    }
}
