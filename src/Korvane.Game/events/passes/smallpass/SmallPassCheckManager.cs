using System.Globalization;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane.EventData;

namespace Zarvo.Korvane;

/// <summary>
/// The small pass: the camp's short merge pass carried by the new-style live event (its definition is the pass,
/// its tiers the stages, its points the pass points). Every stage pays a free reward, and a paid one once the gold
/// coupon is bought; two gift packs and a remainder pack are sold around the stages. Every player runs the
/// new-player pass first (once the camp's fog area J is cleared); configured passes follow. All state is static and
/// kept in the two small pass records of the player data.
/// </summary>
public static partial class SmallPassCheckManager
{
    public const string NewPersonSmallPassID = "SmallPassCheckNewPerson_V1";
    public static readonly TimeSpan WillEndCount = TimeSpan.FromHours(8);
    public const int NewPersonDays = 3, MinimumStages = 4;
    public const string Tag = "[小通行证] ";
    public const string GoldCouponPrefix = "smallpasscheckgoldcoupon", RemainderRewardsPrefix = "smallpasscheckremainderreward", GiftPrefix = "smallPassCheckGift";
    public const string FirstStrongPopupKey = "FirstStrongPopupSmallPassCheck", GiftArrowKey = "showGiftArrow_";

    // ------------------------------------------------------------------ state

    public static string? SmallPassCheckId, SmallPassCheckNewPersonId;
    public static List<int> NormalClaimedList = new(), HighLevelClaimedList = new();
    public static List<int> availableFree = new(), availablePay = new();
    public static List<string> PurchasedPackNameList = new();
    public static bool IsShowGiftWindowOne, IsShowGiftWindowSecond, IsBuyGoldCoupon, ClaimRewardLock;
    public static SPCShowFirstState IsShowSmallPassCheckFirst;
    public static BPCGoldCouponSuccess IsBuyGoldCouponSuccess;
    public static SPCEndSoonState IsSmallPassCheckEndSoon;
    public static SPCEndState IsSmallPassCheckEnd;
    public static List<VxEventReward> AllRewardList = new(), FreeRewardList = new(), PayRewardList = new();
    public static readonly List<string> MergeList = new();
    public static long StartDateTimestamp, EndDateTimestamp, ExtraDateTimestamp;
    public static string SkipEventID = "";
    private static VxLiveNewEventResponse[]? s_vxData;

    /// <summary>The day of five-minute mock passes, built on first use (pass selection does not read them).</summary>
    public static VxLiveNewEventResponse[] VxData => s_vxData ??= SmallPassCreationData.GetMockData();

    // ------------------------------------------------------------------ seams

    public static Func<DateTime> Now = static () => VxDate.ServiceUtcTime;
    public static Func<bool> InChallengeArea = static () => Game.InAChallengeArea;
    public static Func<bool> InEventArea = static () => Game.InAnEventArea;
    public static Func<bool> InHomeArea = static () => Game.InAHomeArea;

    /// <summary>Whether the home camp's fog area of group J still stands (the pass waits for it).</summary>
    public static Func<bool> FogAreaJOnBoard = static () => HomeFogJStanding();

    // The home camp's fog area J as last read on its board: away from the camp's board (a level, the tile game, which
    // leaves the camp the current level without its board) the pass still waits for the camp's fog, not for the board
    // in view. Standing until a home board has been read.
    private static bool s_homeFogJ = true;

    internal static bool HomeFogJStanding()
    {
        if (Game.InAHomeArea && DrawnObject.CurrentBoard?.FogMap is { } fog) s_homeFogJ = fog.FogAreas.ContainsKey(FogGroupID.J);
        return s_homeFogJ;
    }

    /// <summary>The user the day gates belong to.</summary>
    public static Func<string> UserId = static () => ServiceLocator.Instance.TryGetService<IUserService>()?.GetUserID() ?? "";

    /// <summary>Writes the player data now (a fresh snapshot).</summary>
    public static Action SavePlayerData = static () => VxEventManager.SavePlayerData();

    /// <summary>The HUD button's gate as the HUD asks it; tests and demos may set it.</summary>
    public static Func<bool> ButtonGate = static () => CanShowSmallPassCheckButton;

    public static DateTime NowTime => Now();
    private static long NowSeconds => TimeUtils.ToEpochSeconds(Now());

    // ------------------------------------------------------------------ configurations

    /// <summary>
    /// One configured pass as the hand-out gives it (raw JSON). An entry that does not read as a pass, or that has
    /// fewer than four stages, is reported and skipped (false: the next entry is offered).
    /// </summary>
    public static bool CheckSmallPassCheck(JsonElement entry)
    {
        HotUpdateReceivers.Log.Record("SmallPass:entry");
        return Read(entry) is { } config && CheckSmallPassCheck(config);
    }

    /// <summary>A configured pass read and checked, or null (reported once) when it cannot be a small pass.</summary>
    public static VxLiveNewEventResponse? Read(JsonElement entry) => Taken(ReadAlone(entry));

    /// <summary>
    /// A configured pass read and checked, or why it cannot be a small pass: the reading alone, which touches no state
    /// of the game (the built-in configuration's entries are read on another core while the data load ends).
    /// </summary>
    public static (VxLiveNewEventResponse? Pass, string Error) ReadAlone(JsonElement entry)
    {
        var config = VxEventRecords.ParseNewEvent(entry.GetRawText(), out var error);
        if (config is not null && Refusal(config) is { } refused) { error = refused; config = null; }
        return (config, error);
    }

    /// <summary>An entry read by <see cref="ReadAlone"/>: the pass, or none with its refusal reported once.</summary>
    public static VxLiveNewEventResponse? Taken((VxLiveNewEventResponse? Pass, string Error) read)
    {
        if (read.Pass is null) VxEventManager.ReportOnce("smallpass:" + read.Error, Tag + "A configured small pass is skipped: " + read.Error);
        return read.Pass;
    }

    /// <summary>As <see cref="CheckSmallPassCheck(JsonElement)"/> for an entry read already.</summary>
    public static bool CheckSmallPassCheck((VxLiveNewEventResponse? Pass, string Error) read)
    {
        HotUpdateReceivers.Log.Record("SmallPass:entry");
        return Taken(read) is { } config && CheckSmallPassCheck(config);
    }

    /// <summary>Why a sound record cannot be a small pass, or null.</summary>
    public static string? Refusal(VxLiveNewEventResponse config)
    {
        int stages = config.SmallPassCheckRewardData?.Count ?? 0;
        if (stages < MinimumStages) return "the pass " + config.ID + " has " + stages + " stages; a small pass needs at least " + MinimumStages;
        if (config.ExtraDateTimestamp == 0) return "the pass " + config.ID + " has no settlement stamp";
        return null;
    }

    /// <summary>Whether this configuration (or the new-player pass in its place) is now in charge: true ends the walk.</summary>
    public static bool CheckSmallPassCheck(VxLiveNewEventResponse config)
    {
        if (IsTriggerNewPerson(config))
        {
            SetUpNewPersonData(config);
            return true;
        }
        long now = NowSeconds;
        if (now < config.StartDateTimestamp || now > config.ExtraDateTimestamp) return false;
        if (string.Equals(SkipEventID, config.ID, StringComparison.Ordinal))
        {
            EngineLog.Info(Tag + "跳过小通行证");
            return false;
        }
        if (!PassTracks.MayHandOut(config.ID, config.EndDateTimestamp, now)) return false;
        Install(config);
        return true;
    }

    /// <summary>
    /// Whether the new-player pass is still in charge. Once it is settled, the one configured pass that was running
    /// at its settlement is skipped (the player just had a pass); a pass that starts later is never skipped.
    /// </summary>
    public static bool IsTriggerNewPerson(VxLiveNewEventResponse config)
    {
        var record = FindRecord(NewPersonSmallPassID);
        bool settled = record?.m_eventSettlment ?? false;
        long now = NowSeconds;
        if (settled && SkipEventID.Length == 0 && now < config.EndDateTimestamp
            && record!.m_timeOfEventSettlment >= config.StartDateTimestamp && record.m_timeOfEventSettlment > 0)
        {
            SkipEventID = config.ID ?? "";
            SaveSafely();
            return false;
        }
        if (string.IsNullOrEmpty(SmallPassCheckNewPersonId)) return true;
        return !settled && now < ExtraDateTimestamp;
    }

    /// <summary>The new-player pass waits while the camp's fog area J stands (until its first showing) and in a challenge area.</summary>
    private static bool NewPersonWaits() => (FogAreaJOnBoard() && IsShowSmallPassCheckFirst != SPCShowFirstState.Seen) || InChallengeArea();

    /// <summary>Starts the new-player pass the first time (stamps from now), or resumes it with its first stamps.</summary>
    public static void SetUpNewPersonData(VxLiveNewEventResponse config)
    {
        if (NewPersonWaits()) return;
        var template = SmallPassCreationData.SmallPassCheckNewPersonData(NewPersonSmallPassID);
        if (StartDateTimestamp == 0)
        {
            var t = Now();
            StartDateTimestamp = TimeUtils.ToEpochSeconds(t);
            EndDateTimestamp = TimeUtils.ToEpochSeconds(t.AddDays(NewPersonDays));
            ExtraDateTimestamp = ExtraTime(config);
            SmallPassCheckNewPersonId = template.ID;
            SaveSafely();
        }
        template.StartDateTimestamp = StartDateTimestamp;
        template.EndDateTimestamp = EndDateTimestamp;
        template.ExtraDateTimestamp = ExtraDateTimestamp;
        Install(template);
    }

    /// <summary>The settlement stamp of a new-player pass started now: three days on, or longer after an old settlement stamp.</summary>
    public static long ExtraTime(VxLiveNewEventResponse config)
    {
        var now = Now();
        double d = (TimeUtils.ToEpochSeconds(now) - config.ExtraDateTimestamp) / 86400.0;
        double days = d < NewPersonDays ? NewPersonDays : d;
        return TimeUtils.ToEpochSeconds(now.AddDays(days));
    }

    private static void Install(VxLiveNewEventResponse config)
    {
        if (FogAreaJOnBoard() && IsShowSmallPassCheckFirst != SPCShowFirstState.Seen) return;
        EngineLog.Info(Tag + string.Format(CultureInfo.InvariantCulture, "触发新通行证 - ID:{0}, 开始时间:{1}, 结束时间:{2}, 结算时间:{3}",
            config.ID, config.StartDateTimestamp, config.EndDateTimestamp, config.ExtraDateTimestamp));
        VxEventManager.OnNewEventSuccess(config);
    }

    /// <summary>What the engine does for a newly current small pass: reward lists, claim state, pips and the HUD bar.</summary>
    public static void OnDefinitionInstalled(VxNewEventDefinition definition)
    {
        GetAllRewardsList(definition.rewardTiers);
        CheckSaveData(definition, false);
        RefreshAvailable();
        if (definition.GetEventProgress(VxEventManager.GetCurrentNewEventCurrency()) is { } p)
        {
            try { MoveHudBar?.Invoke(0, 0, p.PointsInCurrentTier); }
            catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Starting the HUD bar failed"); }
        }
        OnPassInstalled?.Invoke();
        OfferHeldPurchases();
    }

    /// <summary>The HUD's part of a newly current pass (button gate, bar); set by the HUD.</summary>
    public static Action? OnPassInstalled;

    internal static SaveData_Event? FindRecord(string? id) => PassTracks.FindRecord(id);

    // ------------------------------------------------------------------ definition hooks

    public static void GetAllRewardsList(List<VxNewEventRewardTier> tiers)
    {
        AllRewardList.Clear();
        FreeRewardList.Clear();
        PayRewardList.Clear();
        foreach (var tier in tiers)
            foreach (var reward in tier.SmallPassCheckRewards)
            {
                PassTracks.File(reward, AllRewardList, FreeRewardList, PayRewardList);
            }
    }

    /// <summary>A pass under a new ID starts with nothing claimed; the same ID keeps its claims.</summary>
    public static void CheckSaveData(VxNewEventDefinition definition, bool forceReset)
    {
        if (definition.GetID() == SmallPassCheckId && !forceReset) return;
        SmallPassCheckId = definition.GetID();
        NormalClaimedList.Clear();
        HighLevelClaimedList.Clear();
        availableFree.Clear();
        availablePay.Clear();
        IsBuyGoldCoupon = false;
        IsSmallPassCheckEndSoon = SPCEndSoonState.None;
        IsSmallPassCheckEnd = SPCEndState.None;
        IsShowSmallPassCheckFirst = SPCShowFirstState.None;
        IsBuyGoldCouponSuccess = BPCGoldCouponSuccess.None;
        SetPref(definition.SmallPassCheckShowFirstReward, 0);
        SetPref(definition.IsShowBuyGoldCoupon, 0);
    }

    // ------------------------------------------------------------------ progress

    public static VxNewEventDefinition? Definition => VxEventManager.newEventDefinition;
    public static VxNewEventProgress? Progress => Definition?.GetEventProgress(VxEventManager.GetCurrentNewEventCurrency());

    /// <summary>The points in the current stage (0 without a pass); read each frame, so it makes no progress object.</summary>
    public static int CurrentProgress => Definition is { } d ? d.StandingAt(VxEventManager.GetCurrentNewEventCurrency()).Points : 0;
    public static int CurrentStage => Definition is { } d ? d.StandingAt(VxEventManager.GetCurrentNewEventCurrency()).Stage : 1;
    public static int GetLastPoint => FreeRewardList.Count > 0 ? FreeRewardList[^1].Point : 0;
    public static List<VxNewEventRewardTier>? GetSmallPassCheckRewards() => Definition?.rewardTiers;
    public static bool IsAllFreeRewardClaimed() => CurrentProgress >= GetLastPoint;
    public static bool CanGetAllReward() => FreeRewardList.Count > 0 && CurrentProgress >= FreeRewardList[^1].Point;
    public static bool IsAllRewardClaimed() => Definition is { } d && NormalClaimedList.Count + HighLevelClaimedList.Count == 2 * d.rewardTiers.Count;
    public static bool IsNotAchieveFirstPoint => FreeRewardList.Count > 0 && CurrentProgress < FreeRewardList[0].Point;

    public static bool IsCanClaimedFirstStageReward() =>
        FreeRewardList.Count > 0 && CurrentProgress >= FreeRewardList[0].Point && !NormalClaimedList.Contains(FreeRewardList[0].Stage);

    public static bool IsClaimedSecondStageReward() =>
        FreeRewardList.Count > 1 && CurrentProgress >= FreeRewardList[1].Point && NormalClaimedList.Contains(FreeRewardList[1].Stage);

    public static bool IsShowGiftOne() => NormalClaimedList.Contains(2);
    public static bool IsShowSecondGiftPack() => FreeRewardList.Count > 3 && CurrentProgress >= FreeRewardList[3].Point;

    /// <summary>The stage the window scrolls to: the first unclaimed stage of the owned tracks (1 when none).</summary>
    public static int GetCanClaimStage
    {
        get => PassTracks.FirstUnclaimedStage(FreeRewardList, NormalClaimedList, PayRewardList, HighLevelClaimedList, IsBuyGoldCoupon);
    }

    /// <summary>
    /// The HUD gate: a current pass, in a home area, fog area J gone (or the first showing seen), not everything
    /// claimed and not settled.
    /// </summary>
    public static bool CanShowSmallPassCheckButton =>
        Definition is not null && InHomeArea() && (!FogAreaJOnBoard() || IsShowSmallPassCheckFirst == SPCShowFirstState.Seen)
        && !IsAllRewardClaimed() && IsSmallPassCheckEnd != SPCEndState.Seen;

    // ------------------------------------------------------------------ lookups and selections

    public static VxEventReward? GetFreeRewardsByStage(int stage) => PassTracks.ByStage(FreeRewardList, stage);
    public static VxEventReward? GetPayRewardByStage(int stage) => PassTracks.ByStage(PayRewardList, stage);
    /// <summary>The pass's top prize: its last gold reward (none for a pass without gold rewards).</summary>
    public static VxEventReward? GetTipsRewardIcon() => PayRewardList.Count > 0 ? PayRewardList[^1] : null;


    private static bool Unclaimed(VxEventReward r) => PassTracks.Unclaimed(r, NormalClaimedList, HighLevelClaimedList);
    private static List<VxEventReward> OwnedTracks => IsBuyGoldCoupon ? AllRewardList : FreeRewardList;

    public static List<VxEventReward> GetNowRewardList()
    {
        var list = new List<VxEventReward>();
        int progress = CurrentProgress;
        foreach (var r in PayRewardList) if (!HighLevelClaimedList.Contains(r.Stage) && progress >= r.Point) list.Add(r);
        return list;
    }

    public static List<VxEventReward> GetNextStageRewards()
    {
        var list = new List<VxEventReward>();
        int stage = CurrentStage;
        if (Definition is not { } d) return list;
        foreach (var t in d.rewardTiers)
            if (t.Stage == stage)
                foreach (var r in t.SmallPassCheckRewards) if (!r.IsHighLevel || IsBuyGoldCoupon) list.Add(r);
        return list;
    }

    public static List<VxEventReward> GetSurplusReward()
    {
        var list = new List<VxEventReward>();
        int stage = CurrentStage;
        foreach (var r in OwnedTracks) if (r.Stage >= stage) list.Add(r);
        return list;
    }

    /// <summary>Every unclaimed reward of the owned tracks, reached or not (what the remainder pack grants).</summary>
    public static List<VxEventReward> GetSurplusAllReward()
    {
        var list = new List<VxEventReward>();
        int progress = CurrentProgress, stage = CurrentStage;
        foreach (var r in OwnedTracks)
        {
            if (!Unclaimed(r) || (r.Point > progress && r.Stage < stage)) continue;
            list.Add(r);
        }
        return list;
    }

    /// <summary>The reached, unclaimed rewards of the owned tracks (the end-of-pass claim).</summary>
    public static List<VxEventReward> GetRemainAllReward()
    {
        var list = new List<VxEventReward>();
        int progress = CurrentProgress;
        foreach (var r in OwnedTracks) if (progress >= r.Point && Unclaimed(r)) list.Add(r);
        return list;
    }

    public static List<VxEventReward> OneClickClaimFreeRewards() => GetRemainAllReward();

    // ------------------------------------------------------------------ gift packs

    /// <summary>
    /// The gift pack on offer: the first until the fourth stage is reached or the last 8 hours begin, then the second
    /// until it is bought, then the first again if it was never bought.
    /// </summary>
    public static VxNewEventGiftData? GetGiftData()
    {
        if (Definition is not { } d || d.vxNewEventGiftData is not { Count: > 0 } packs) return null;
        bool second = IsShowSecondGiftPack() || d.GetTimeUntilEventEnds() <= WillEndCount;
        if (second && packs.Count > 1 && !IsPackBought(packs[1])) return packs[1];
        return IsPackBought(packs[0]) ? null : packs[0];
    }

    public static string PackKey(VxNewEventGiftData pack) => (Definition?.GetID() ?? "") + "_" + pack.PackGamixID;
    public static bool IsPackBought(VxNewEventGiftData pack) => PurchasedPackNameList.Contains(PackKey(pack));
    public static string GetSmallPassCheckGiftName() => GetGiftData() is { } p ? PackKey(p) : "";

    /// <summary>The current pass's pack sold under a product id, or none.</summary>
    public static VxNewEventGiftData? PackOfProduct(string productId)
    {
        if (Definition?.vxNewEventGiftData is not { } packs) return null;
        foreach (var p in packs) if (string.Equals(p.PackGamixID, productId, StringComparison.Ordinal)) return p;
        return null;
    }

    // ------------------------------------------------------------------ pips

    /// <summary>The claimable stages of both tracks; their count is the HUD pip's.</summary>
    public static int RefreshAvailable()
    {
        int progress = CurrentProgress, count = 0;
        foreach (var r in FreeRewardList)
        {
            bool on = progress >= r.Point && !NormalClaimedList.Contains(r.Stage);
            Mark(availableFree, r.Stage, on);
            if (on) count++;
        }
        foreach (var r in PayRewardList)
        {
            bool on = IsBuyGoldCoupon && progress >= r.Point && !HighLevelClaimedList.Contains(r.Stage);
            Mark(availablePay, r.Stage, on);
            if (on) count++;
        }
        Component_Vitr_SmallPassCheck.IsShowArrow = count != Component_Vitr_SmallPassCheck.ReceiveCount;
        Component_Vitr_SmallPassCheck.ReceiveCount = count;
        return count;

        static void Mark(List<int> list, int stage, bool on)
        {
            if (on) { if (!list.Contains(stage)) list.Add(stage); }
            else list.Remove(stage);
        }
    }

    // ------------------------------------------------------------------ preferences and day gates

    public static int IsFirstRewardCanClaim
    {
        get => Definition is { } d ? SmallPassPrefs.GetInt(d.SmallPassCheckShowFirstReward, 0) : 0;
        set { if (Definition is { } d) { SetPref(d.SmallPassCheckShowFirstReward, value); } }
    }

    public static int IsShowBuyGoldCoupon
    {
        get => Definition is { } d ? SmallPassPrefs.GetInt(d.IsShowBuyGoldCoupon, 0) : 0;
        set { if (Definition is { } d) { SetPref(d.IsShowBuyGoldCoupon, value); } }
    }

    public static int isFirstStrongPopup
    {
        get => SmallPassPrefs.GetInt(FirstStrongPopupKey, 0);
        set => SmallPassPrefs.SetInt(FirstStrongPopupKey, value, false);
    }

    private static void SetPref(string key, int value) => SmallPassPrefs.SetInt(key, value, true);

    /// <summary>Closes a day gate until <paramref name="day"/> midnights (server UTC) have passed.</summary>
    public static void SetDayDate(string key, int day)
    {
        SmallPassPrefs.SetString(key + "_" + UserId(), NowTime.Date.AddDays(day).ToString("O", CultureInfo.InvariantCulture));
    }

    /// <summary>Whether a day gate is open: never set, or its time has passed. A text that does not read keeps it shut.</summary>
    public static bool IsEnable(string key) => IsPast(key + "_" + UserId());

    /// <summary>The gift arrow may show; setting it rests the arrow for five minutes.</summary>
    public static bool IsShowPackArrow
    {
        get => IsPast(GiftArrowKey + UserId());
        set
        {
            SmallPassPrefs.SetString(GiftArrowKey + UserId(), NowTime.AddMinutes(5).ToString("O", CultureInfo.InvariantCulture));
        }
    }

    private static bool IsPast(string key)
    {
        string text = SmallPassPrefs.GetString(key, "");
        if (text.Length == 0) return true;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at))
        {
            EngineLog.Warning(Tag + "The date under " + key + " does not read ('" + text + "'); the gate stays shut.");
            return false;
        }
        return NowTime > at.ToUniversalTime();
    }

    private static void SaveSafely()
    {
        try { SavePlayerData(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Saving the small pass failed"); }
    }
}

public static partial class SmallPassCheckManager
{
    /// <summary>The HUD bar's animation from the old total to the new one (capped at the current stage's threshold); set by the HUD button.</summary>
    public static Action<int, int, int>? MoveHudBar;

    /// <summary>Flies the point icon from a merged object to the HUD button; set by the HUD button.</summary>
    public static Action<DrawnObject>? FlyPointIcon;

    /// <summary>The engine added points for an action on <paramref name="target"/>: the bar moves, the icon flies, the pips refresh.</summary>
    public static void OnPointsEarned(int before, int after, DrawnObject? target)
    {
        if (after <= before || Definition is not { } d) return;
        if (d.GetEventProgress(after) is { } p)
        {
            try { MoveHudBar?.Invoke(before, Math.Min(after, p.PointsInCurrentTier), p.PointsInCurrentTier); }
            catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Moving the HUD bar failed"); }
        }
        if (target is not null) SetMergeStateUE(target);
    }

    /// <summary>
    /// Feedback for a point-earning action: while stages remain, an object of the exhibition chain sends a point icon
    /// to the HUD button, and the pips are refreshed.
    /// </summary>
    public static void SetMergeStateUE(DrawnObject target)
    {
        if (!ButtonGate() || InChallengeArea() || InEventArea()) return;
        // A creature earns its points at work; only its merge sends the icon.
        if (target.IsAMonster && target.MatchState != MatchStateID.Matching) return;
        if (Progress is not { } p || p.RelativeProgressInCurrentTier >= 1f) return;
        var chain = target.Definition?.ChainLocID;
        if (string.IsNullOrEmpty(chain) || Definition?.ExhibitionBlueprintName is not { } exhibition
            || !MatchObjectDefinition.Definitions.TryGetValue(exhibition, out var shown) || shown.ChainLocID != chain) return;
        RefreshAvailable();
        try { FlyPointIcon?.Invoke(target); }
        catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "The point icon could not fly"); }
    }
}
