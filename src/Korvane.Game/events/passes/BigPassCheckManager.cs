using Zarvo.Framework.Core;
using System.Globalization;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Korvane.EventData;

namespace Zarvo.Korvane;

/// <summary>
/// The big pass: a timed pass of point stages carried by the live-event engine (the current event's definition is
/// the pass, its tiers the stages, its points the pass points). Every stage pays a free reward, a paid reward once
/// the gold coupon is bought, and banknotes that are stored until the pass settles. Every player runs the new-player
/// pass first; configured passes are taken once it is over, except the one that was already running when the
/// player settled it. All state is static, kept in the two pass records of the player data.
/// </summary>
public static partial class BigPassCheckManager
{
    public const string NewPersonBigPassID = VxEventDefinition.NewPersonBigPassId;
    public const int NewPersonDurationMinutes = 4320;
    public const string Tag = "[大通行证] ";
    public const string WindowTemplate = "BigPassCheckNewWindow";
    public const string GoldCouponPrefix = "bigpasscheckgoldcoupon", RemainderRewardsPrefix = "bigpasscheckremainderreward";

    // ------------------------------------------------------------------ state

    public static bool IsBuyGoldCoupon;
    public static List<VxEventReward> AllRewardList = new(), FreeRewardList = new(), PayRewardList = new(), BanknoteRewardList = new();
    public static List<int> availableFree = new(), availablePay = new();
    public static List<int> NormalClaimedList = new(), HighLevelClaimedList = new();
    public static string? BigPassCheckId, BigPassCheckNewPersonId;
    public static long TeaserStartDateTimestamp, StartDateTimestamp, EndDateTimestamp, ExtraDateTimestamp;
    public static string SkipEventID = "";
    public static BPCEndState IsBigPassCheckEnd;
    public static BPCGoldCouponSuccess IsBuyGoldCouponSuccess;
    public static BPCShowGoldCoupon IsShowGoldCoupon;
    public static BPCShowFirstState IsShowFirst;
    public static BPCRewardCanClaimState IsFirstRewardCanClaim;
    public static bool ClaimRewardLock, LockBanknoteStoreChangeLabel;
    private static Dictionary<int, VxEventReward>? _banknoteByStage;
    private static VxLiveEventResponse[]? s_vxData;

    /// <summary>The four local pass configurations, built on first use (pass selection does not read them).</summary>
    public static VxLiveEventResponse[] VxData => s_vxData ??=
        [EventCreationData.BigPassCheckData_V1(), EventCreationData.BigPassCheckData_V2(), EventCreationData.BigPassCheckData_V3(), EventCreationData.BigPassCheckData_V4()];

    // ------------------------------------------------------------------ seams

    /// <summary>The server-corrected now.</summary>
    public static Func<DateTime> Now = static () => VxDate.ServiceUtcTime;
    public static Func<bool> InChallengeArea = static () => Game.InAChallengeArea;
    public static Func<bool> InEventArea = static () => Game.InAnEventArea;
    public static Func<bool> InHomeArea = static () => Game.InAHomeArea;
    public static Func<bool> ClockTrusted = static () => ClockTrust.IsTrusted();

    /// <summary>Whether the camp's fog area of group S is still on the board (the new player's pass waits for it).</summary>
    public static Func<bool> FogAreaSOnBoard = static () =>
        Game.InAHomeArea && (DrawnObject.CurrentBoard?.FogMap?.FogAreas.ContainsKey(FogGroupID.S) ?? false);

    /// <summary>Writes the player data now (a fresh snapshot).</summary>
    public static Action SavePlayerData = static () => VxEventManager.SavePlayerData();

    public static DateTime NowTime => Now();
    private static long NowSeconds => TimeUtils.ToEpochSeconds(Now());

    // ------------------------------------------------------------------ configurations

    /// <summary>
    /// One configured pass as the hand-out gives it (raw JSON), or none. An entry that does not read as a pass is
    /// reported and skipped (false: the next entry is offered).
    /// </summary>
    public static bool CheckBigPassCheck(JsonElement? entry)
    {
        HotUpdateReceivers.Log.Record(entry is null ? "BigPass:new-player" : "BigPass:entry");
        if (entry is not { } e) return CheckBigPassCheck((VxLiveEventResponse?)null);
        return Read(e) is { } config && CheckBigPassCheck(config);
    }

    /// <summary>A configured pass read and checked, or null (reported once) when it cannot be a pass.</summary>
    public static VxLiveEventResponse? Read(JsonElement entry) => Taken(ReadAlone(entry));

    /// <summary>
    /// A configured pass read and checked, or why it cannot be a pass: the reading alone, which touches no state of
    /// the game (the built-in configuration's entries are read on another core while the data load ends).
    /// </summary>
    public static (VxLiveEventResponse? Pass, string Error) ReadAlone(JsonElement entry)
    {
        var config = VxEventRecords.ParseEvent(entry.GetRawText(), out var error);
        if (config is not null && VxEventRecords.NoTiers(config.RewardData?.Tiers) is { } none) { error = "record '" + config.ID + "': " + none; config = null; }
        return (config, error);
    }

    /// <summary>An entry read by <see cref="ReadAlone"/>: the pass, or none with its refusal reported once.</summary>
    public static VxLiveEventResponse? Taken((VxLiveEventResponse? Pass, string Error) read)
    {
        if (read.Pass is null) VxEventManager.ReportOnce("bigpass:" + read.Error, Tag + "A configured big pass is skipped: " + read.Error);
        return read.Pass;
    }

    /// <summary>As <see cref="CheckBigPassCheck(JsonElement?)"/> for an entry read already.</summary>
    public static bool CheckBigPassCheck((VxLiveEventResponse? Pass, string Error) read)
    {
        HotUpdateReceivers.Log.Record("BigPass:entry");
        return Taken(read) is { } config && CheckBigPassCheck(config);
    }

    /// <summary>
    /// Whether this configuration (or, with none, the new-player pass) is now in charge: true ends the walk of the
    /// hand-out. In a challenge area nothing is taken.
    /// </summary>
    public static bool CheckBigPassCheck(VxLiveEventResponse? config)
    {
        if (InChallengeArea()) return false;
        if (config is null || IsTriggerNewPerson(config))
        {
            SetUpNewPersonData();
            return true;
        }
        long now = NowSeconds;
        string stamps = Stamps(config);
        if (now < config.StartDateTimestamp || now > config.ExtraDateTimestamp)
        {
            EngineLog.Info(Tag + "不在时间内 - " + stamps);
            return false;
        }
        EngineLog.Info(Tag + "有效配置 - " + stamps);
        if (string.Equals(SkipEventID, config.ID, StringComparison.Ordinal))
        {
            EngineLog.Info(Tag + "跳过大通行证");
            return false;
        }
        if (!PassTracks.MayHandOut(config.ID, config.EndDateTimestamp, now)) return false;
        Install(config);
        return true;
    }

    /// <summary>Whether the new-player pass is still in charge of this configured pass's hand-out.</summary>
    public static bool IsTriggerNewPerson(VxLiveEventResponse config)
    {
        var record = FindRecord(BigPassCheckNewPersonId);
        if (record is null) return true;
        long now = NowSeconds;
        if (!record.m_eventSettlment && now <= ExtraDateTimestamp) return true;
        if (!record.m_eventSettlment)
        {
            // Past its settlement stamp unsettled: over, without a settlement time.
            record.m_eventSettlment = true;
            SaveSafely();
        }
        bool overlapping = record.m_timeOfEventSettlment > config.StartDateTimestamp && config.IsDuringTheEvent(now);
        if (SkipEventID.Length == 0 && overlapping)
        {
            SkipEventID = config.ID ?? "";
            SaveSafely();
            return true;
        }
        return string.IsNullOrEmpty(BigPassCheckNewPersonId);
    }

    /// <summary>Starts the new-player pass the first time (stamps from now), or resumes it with its first stamps.</summary>
    public static void SetUpNewPersonData()
    {
        if (FindRecord(BigPassCheckNewPersonId) is { m_eventSettlment: true }) return;
        if (FogAreaSOnBoard() && IsShowFirst != BPCShowFirstState.Seen) return;
        var config = TakeNewPersonConfig();
        if (StartDateTimestamp == 0)
        {
            var t = Now();
            StartDateTimestamp = TimeUtils.ToEpochSeconds(t);
            EndDateTimestamp = TimeUtils.ToEpochSeconds(t.AddMinutes(NewPersonDurationMinutes));
            ExtraDateTimestamp = TimeUtils.ToEpochSeconds(t.AddMinutes(NewPersonDurationMinutes).AddDays(1));
            BigPassCheckNewPersonId = config.ID;
            SaveSafely();
        }
        config.StartDateTimestamp = StartDateTimestamp;
        config.EndDateTimestamp = EndDateTimestamp;
        config.ExtraDateTimestamp = ExtraDateTimestamp;
        Install(config);
    }

    // The new player's pass as its template makes it, made ahead on the core that makes the built-in configuration
    // (some 40 KB of texts, tiers and products the arrival's frame need not build); the set-up takes it once.
    private static VxLiveEventResponse? s_newPersonAhead;

    /// <summary>A new-player pass made ahead (the template's, stamps unset) for the next set-up; none lets it make its own.</summary>
    internal static void GiveNewPersonConfigAhead(VxLiveEventResponse? made) => s_newPersonAhead = made;

    /// <summary>The new-player pass made ahead, once; else one made now. The set-up writes its stamps into it.</summary>
    internal static VxLiveEventResponse TakeNewPersonConfig()
    {
        var made = s_newPersonAhead;
        s_newPersonAhead = null;
        return made is { ID: NewPersonBigPassID } ? made : EventCreationData.BigPassCheckData_NewPerson(NewPersonBigPassID);
    }

    /// <summary>Hands the pass to the engine, which makes it current unless the camp's fog area S is still there.</summary>
    private static void Install(VxLiveEventResponse config)
    {
        if (FogAreaSOnBoard()) return;
        EngineLog.Info(Tag + "触发新通行证 - " + Stamps(config));
        VxEventManager.OnEventSuccess(config);
    }

    private static string Stamps(VxLiveEventResponse c) => string.Format(CultureInfo.InvariantCulture, "ID:{0}, 开始时间:{1}, 结束时间:{2}, 结算时间:{3}",
        c.ID, Local(c.StartDateTimestamp), Local(c.EndDateTimestamp), Local(c.ExtraDateTimestamp));

    private static string Local(long seconds) =>
        seconds is >= VxEventRecords.MinStamp and <= VxEventRecords.MaxStamp
            ? VxDate.LocalFromUnixTime(seconds).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
            : seconds.ToString(CultureInfo.InvariantCulture);

    internal static SaveData_Event? FindRecord(string? id) => PassTracks.FindRecord(id);

    // ------------------------------------------------------------------ definition hooks

    /// <summary>The four reward lists of a new current definition, tier by tier (free before paid).</summary>
    public static void GetAllRewardsList(List<VxEventRewardTier> tiers)
    {
        FreeRewardList.Clear();
        PayRewardList.Clear();
        AllRewardList.Clear();
        BanknoteRewardList.Clear();
        foreach (var tier in tiers)
        {
            foreach (var reward in tier.VxEventRewards)
            {
                PassTracks.File(reward, AllRewardList, FreeRewardList, PayRewardList);
            }
            if (tier.VxEventBanknoteReward is { } banknotes) BanknoteRewardList.Add(banknotes);
        }
        RaiseChanged();
    }

    /// <summary>A pass under a new ID starts with nothing claimed and every state at its start; the same ID keeps its claims.</summary>
    public static void CheckSaveData(VxEventDefinition definition, bool forceReset)
    {
        if (definition.GetID() == BigPassCheckId && !forceReset) return;
        BigPassCheckId = definition.GetID();
        NormalClaimedList.Clear();
        HighLevelClaimedList.Clear();
        IsBuyGoldCoupon = false;
        IsBigPassCheckEnd = BPCEndState.None;
        IsFirstRewardCanClaim = BPCRewardCanClaimState.None;
        IsShowFirst = BPCShowFirstState.None;
        IsShowGoldCoupon = BPCShowGoldCoupon.None;
        IsBuyGoldCouponSuccess = BPCGoldCouponSuccess.None;
        _banknoteByStage = null;
        s_missingStagesReported.Clear();
        RaiseChanged();
    }

    // ------------------------------------------------------------------ progress

    private static VxEventDefinition? Definition => VxEventManager.eventDefinition;

    /// <summary>
    /// Raised when what the pass's HUD acts on may have changed: points received, a stage claimed, the rewards or the
    /// claims replaced (a new pass, a load). The HUD button keeps its answers until then.
    /// </summary>
    public static event Action? Changed;

    internal static void RaiseChanged() => Changed?.Invoke();

    private static VxEventProgress? Progress => Definition?.GetEventProgress(VxEventManager.GetCurrentEventCurrency());

    /// <summary>The points in the current tier (0 without a pass); read each frame, so it makes no progress object.</summary>
    public static int CurrentProgress => Definition is { } d ? d.StandingAt(VxEventManager.GetCurrentEventCurrency()).Progress : 0;
    public static int CurrentStage => Definition is { } d ? d.StandingAt(VxEventManager.GetCurrentEventCurrency()).Level : 1;
    public static int GetLastPoint => FreeRewardList.Count > 0 ? FreeRewardList[^1].Point : 0;
    public static bool IsMaxPoint => CurrentProgress >= GetLastPoint;
    public static bool CanGetAllReward => FreeRewardList.Count > 0 && CurrentProgress >= FreeRewardList[^1].Point;
    public static bool IsAllRewardClaimed() => NormalClaimedList.Count + HighLevelClaimedList.Count == 2 * FreeRewardList.Count;

    public static bool IsCanClaimedFirstStageReward() =>
        FreeRewardList.Count > 0 && CurrentProgress >= FreeRewardList[0].Point && !NormalClaimedList.Contains(FreeRewardList[0].Stage);

    /// <summary>The stage the window scrolls to: the first unclaimed stage of the owned tracks (1 when none).</summary>
    public static int CanClaimStage
    {
        get => PassTracks.FirstUnclaimedStage(FreeRewardList, NormalClaimedList, PayRewardList, HighLevelClaimedList, IsBuyGoldCoupon);
    }

    /// <summary>
    /// The HUD gate: a current pass, in a home area, the fog area S gone (or the first showing seen), not settled,
    /// and a trusted clock.
    /// </summary>
    public static bool CanShowBigPassCheckButton =>
        Definition is not null && InHomeArea() && (!FogAreaSOnBoard() || IsShowFirst == BPCShowFirstState.Seen)
        && IsBigPassCheckEnd != BPCEndState.Seen && ClockTrusted();

    public static string GetCurrentEventPopup() => WindowTemplate;

    // ------------------------------------------------------------------ reward lookups

    public static VxEventReward? GetFreeRewardByStage(int stage) => PassTracks.ByStage(FreeRewardList, stage);
    public static VxEventReward? GetPayRewardByStage(int stage) => PassTracks.ByStage(PayRewardList, stage);


    public static List<VxEventReward>? GetRewardByStage(int stage)
    {
        if (Definition is not { } d) return null;
        foreach (var t in d.rewardTiers) if (t.Stage == stage) return t.VxEventRewards;
        return null;
    }

    public static VxEventReward GetTipsRewardIcon() => PayRewardList[^1];
    public static string? GetTitleTipsRewardIcon() => Definition?.TitleTipsRewardIcon;
    public static List<VxEventRewardTier>? GetBigPassCheckRewards() => Definition?.rewardTiers;

    /// <summary>Stage to banknote reward, built on first use after a new pass.</summary>
    public static Dictionary<int, VxEventReward> BanknoteByStage
    {
        get
        {
            if (_banknoteByStage is null)
            {
                _banknoteByStage = new Dictionary<int, VxEventReward>();
                foreach (var b in BanknoteRewardList) _banknoteByStage.TryAdd(b.Stage, b);
            }
            return _banknoteByStage;
        }
    }

    private static readonly HashSet<int> s_missingStagesReported = new();

    /// <summary>
    /// The banknotes in storage: the banknote reward of every claimed stage, once a stage (free claims first, then
    /// paid). A claimed stage the current pass lacks stores nothing and is reported once.
    /// </summary>
    public static List<VxEventReward> BanknoteRewardClaimedList
    {
        get
        {
            var list = new List<VxEventReward>();
            var seen = new HashSet<int>();
            var map = BanknoteByStage;
            foreach (var claimed in new[] { NormalClaimedList, HighLevelClaimedList })
                foreach (int stage in claimed)
                {
                    if (!seen.Add(stage)) continue;
                    if (map.TryGetValue(stage, out var b)) list.Add(b);
                    else if (s_missingStagesReported.Add(stage))
                        GuiManager.ErrorMessage(Tag + "The claimed stage " + stage + " is not a stage of the pass " + BigPassCheckId + "; it stores no banknotes.");
                }
            return list;
        }
    }

    public static int TotalStorageBanknote
    {
        get
        {
            long sum = 0;
            foreach (var b in BanknoteRewardClaimedList) sum += b.Amount;
            return (int)Math.Min(int.MaxValue, sum);
        }
    }

    // ------------------------------------------------------------------ selections

    private static bool Unclaimed(VxEventReward r) => PassTracks.Unclaimed(r, NormalClaimedList, HighLevelClaimedList);

    private static List<VxEventReward> OwnedTracks => IsBuyGoldCoupon ? AllRewardList : FreeRewardList;

    public static List<VxEventReward> GetRemainderRewards()
    {
        var list = new List<VxEventReward>();
        int stage = CurrentStage;
        foreach (var r in AllRewardList) if (r.Stage >= stage) list.Add(r);
        return list;
    }

    /// <summary>What the gold coupon opens at once: the reached, unclaimed paid rewards.</summary>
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
        if (GetRewardByStage(CurrentStage) is not { } rewards) return list;
        foreach (var r in rewards) if (!r.IsHighLevel || IsBuyGoldCoupon) list.Add(r);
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
            if (!Unclaimed(r)) continue;
            if (r.Point > progress && r.Stage < stage) continue;
            list.Add(r);
        }
        return list;
    }

    /// <summary>The reached, unclaimed rewards of the owned tracks.</summary>
    public static List<VxEventReward> GetRemainAllReward()
    {
        var list = new List<VxEventReward>();
        int progress = CurrentProgress;
        foreach (var r in OwnedTracks) if (progress >= r.Point && Unclaimed(r)) list.Add(r);
        return list;
    }

    public static List<VxEventReward> OneClickClaimFreeRewards() => GetRemainAllReward();

    // ------------------------------------------------------------------ pips

    /// <summary>The claimable stages of both tracks; their count is the HUD pip's.</summary>
    public static int RefreshAvailable()
    {
        int progress = CurrentProgress;
        foreach (var r in FreeRewardList)
            Mark(availableFree, r.Stage, progress >= r.Point && !NormalClaimedList.Contains(r.Stage));
        foreach (var r in PayRewardList)
            Mark(availablePay, r.Stage, IsBuyGoldCoupon && progress >= r.Point && !HighLevelClaimedList.Contains(r.Stage));
        Component_Vitr_BigPassCheck.ReceiveCount = availableFree.Count + availablePay.Count;
        return Component_Vitr_BigPassCheck.ReceiveCount;

        static void Mark(List<int> list, int stage, bool on)
        {
            if (on) { if (!list.Contains(stage)) list.Add(stage); }
            else list.Remove(stage);
        }
    }

    private static void SaveSafely()
    {
        try { SavePlayerData(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Saving the big pass failed"); }
    }
}
