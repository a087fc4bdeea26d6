using System.Globalization;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>Where a live event stands on the server-corrected clock.</summary>
public enum EventState { Countdown = 0, Live = 1, Finished = 2 }

/// <summary>One reward of a tier: free (<see cref="IsHighLevel"/> false) or paid.</summary>
public sealed record VxEventReward(int Stage, int Point, string RewardName, int Amount, bool IsHighLevel);

/// <summary>A reward tier: its stage, the points it is reached at and its rewards (free first, paid second).</summary>
public sealed class VxEventRewardTier
{
    public readonly int Stage, Point, NormalRewardNum, HighLevelRewardNum, ScoreThreshold, BanknoteRewardNum;
    public readonly string NormalReward, HighLevelReward, BanknoteReward;
    public readonly List<VxEventReward> VxEventRewards = new();
    public readonly VxEventReward? VxEventBanknoteReward;

    public VxEventRewardTier(int stage, int point, string? normalReward, int normalRewardNum, string? highLevelReward, int highLevelRewardNum,
        int scoreThreshold, string? banknoteReward, int banknoteRewardNum)
    {
        Stage = stage; Point = point; ScoreThreshold = scoreThreshold;
        NormalReward = normalReward ?? ""; NormalRewardNum = normalRewardNum;
        HighLevelReward = highLevelReward ?? ""; HighLevelRewardNum = highLevelRewardNum;
        BanknoteReward = banknoteReward ?? ""; BanknoteRewardNum = banknoteRewardNum;
        if (NormalReward.Length > 0) VxEventRewards.Add(new VxEventReward(stage, point, NormalReward, normalRewardNum, false));
        if (HighLevelReward.Length > 0) VxEventRewards.Add(new VxEventReward(stage, point, HighLevelReward, highLevelRewardNum, true));
        if (BanknoteReward.Length > 0) VxEventBanknoteReward = new VxEventReward(stage, point, BanknoteReward, banknoteRewardNum, false);
    }

    internal static List<VxEventRewardTier> From(List<LiveEventRewardTierRO>? tiers)
    {
        var list = new List<VxEventRewardTier>();
        if (tiers is null) return list;
        foreach (var t in tiers)
            list.Add(new VxEventRewardTier(t.Stage, t.Point, t.NormalReward, t.NormalRewardNum, t.HighLevelReward, t.HighLevelRewardNum, t.Point, t.BanknoteReward, t.BanknoteRewardNum));
        return list;
    }
}

/// <summary>Where the points stand among the tiers.</summary>
public sealed class VxEventProgress
{
    public int level, pointsInCurrentTier, progressInCurrentTier;
    public List<VxEventReward> rewardList = new();
}

/// <summary>
/// The current live event, built from its checked record: its id and names, the level it is played in
/// ("Level_Home" for an event played in the camp), its start and end on the server-corrected clock, its reward
/// tiers, the HUD's thresholds, its gacha tiers and offers, and the points its items earn.
/// </summary>
public sealed class VxEventDefinition
{
    public const string CampLevelName = "Level_Home";
    public const string UndefinedName = "UNDEFINED";
    public const string NewPersonBigPassId = "BigPassCheckNewPerson_V1";

    /// <summary>The event types: 1 collects resources in its own level.</summary>
    public const int ResourceCollectionType = 1;

    public readonly VxLiveEventResponse liveEventResponse;
    public readonly VxEventCustomData vxEventCustomData;
    public readonly List<VxEventRewardTier> rewardTiers;

    public string Id = "";
    public string Name = "";
    /// <summary>The event's title as the player reads it.</summary>
    public string Title = "";
    public string LevelName = CampLevelName;
    public DateTime StartUtc, EndUtc;
    public int EventType;
    public bool DisplayEventBar = true;
    public bool UseSimplifiedTeaser;
    public int ShopUnlockThreshold, GachaUnlockThreshold, GachaProgressUnlockThreshold;
    /// <summary>The creature power the player must have reached once for the event to open.</summary>
    public int TortoisePowerThreshold;
    public VxEventOffer? NormalOffer, SeniorOffer;

    public VxEventDefinition() : this(new VxLiveEventResponse()) { }

    public VxEventDefinition(VxLiveEventResponse response)
    {
        liveEventResponse = response ?? new VxLiveEventResponse();
        vxEventCustomData = liveEventResponse.CustomParameters ??= new VxEventCustomData();
        liveEventResponse.GachaData ??= new LiveEventGachaRO();
        rewardTiers = VxEventRewardTier.From(liveEventResponse.RewardData?.Tiers);
        var c = vxEventCustomData;
        Id = liveEventResponse.ID ?? "";
        Name = liveEventResponse.Name ?? "";
        Title = liveEventResponse.Title ?? "";
        LevelName = string.IsNullOrEmpty(c.levelName) ? CampLevelName : c.levelName;
        StartUtc = VxDate.FromUnixTime(liveEventResponse.StartDateTimestamp);
        EndUtc = VxDate.FromUnixTime(liveEventResponse.EndDateTimestamp);
        EventType = (int)c.eventType;
        DisplayEventBar = c.displayHudBar;
        UseSimplifiedTeaser = c.useSimplifiedTeaser;
        ShopUnlockThreshold = c.shopUnlockThreshold;
        GachaUnlockThreshold = c.gachaUnlockThreshold;
        GachaProgressUnlockThreshold = c.gachaProgressUnlockThreshold;
        TortoisePowerThreshold = c.ravoviduPowerThreshold;
        NormalOffer = c.offer;
        SeniorOffer = c.seniorOffer;
        // The event's gacha is the one the gacha screens read.
        VxGachaManager.SetGachaDefinition(liveEventResponse.GachaData);
    }

    public bool IsCampEvent => LevelName == CampLevelName;
    public bool DisplayEventBarOnHud => DisplayEventBar;
    public bool IsNewPersonBigPass => Id == NewPersonBigPassId;
    public string GetID() => Id;
    public string? GetLevelId() => string.IsNullOrEmpty(LevelName) ? null : LevelName;
    public string GetEventName() => Name.Length > 0 ? Name : UndefinedName;
    public string EventName => Title.Length > 0 ? TitleInLanguage() : GetEventName();

    // A title written as a JSON object of language code to text (as the passes write theirs), read once.
    private Dictionary<string, string>? titleTranslations, secretTitleTranslations, descriptionTranslations;
    private bool titleRead, secretTitleRead, descriptionRead;

    /// <summary>The title in the current language: from its translations (English, then any, when the language has none), else as a term.</summary>
    private string TitleInLanguage() => InLanguage(Title, ref titleTranslations, ref titleRead);

    /// <summary>The secret land's button title in the current language (the event's title when it has none).</summary>
    public string GetLocalizedSecretButtonTitle() =>
        liveEventResponse.ScretButtonTitle is { Length: > 0 } t ? InLanguage(t, ref secretTitleTranslations, ref secretTitleRead) : EventName;

    /// <summary>The event's description in the current language; empty without one.</summary>
    public string GetLocalizedDescription() =>
        liveEventResponse.Description is { Length: > 0 } t ? InLanguage(t, ref descriptionTranslations, ref descriptionRead) : "";

    private static string InLanguage(string text, ref Dictionary<string, string>? translations, ref bool read)
    {
        if (!read)
        {
            read = true;
            var t = text.Trim();
            if (t.StartsWith('{') && t.EndsWith('}'))
                try { translations = System.Text.Json.JsonSerializer.Deserialize(t, VxJsonContext.Default.DictionaryStringString); }
                catch (System.Text.Json.JsonException) { translations = null; }
        }
        if (translations is not { Count: > 0 } map) return ScriptLocalization.GetOrTerm(text);
        if (map.TryGetValue(LocalizationManager.CurrentLanguageCode, out var inLanguage) || map.TryGetValue("en", out inLanguage)) return inLanguage;
        foreach (var any in map.Values) return any;
        return text;
    }
    public string GetLocalizedTitle() => EventName;
    public VxEventType GetEventType() => (VxEventType)EventType;
    public string? RoleName => liveEventResponse.RoleName;
    public string? GoldCouponGamixID => liveEventResponse.GoldCouponGamixID;
    public string? RemainderRewardsGamixID => liveEventResponse.RemainderRewardsGamixID;
    public string? TitleTipsRewardIcon => liveEventResponse.TitleTipsRewardIcon;
    public string? TitleTipsIcon => liveEventResponse.TitleTipsIcon;
    public List<string>? WindowsSprites => liveEventResponse.WindowsSprites;
    public string? HomeIconSpriteName => liveEventResponse.AtlasImages?.HomeIcon;
    public string[] GetAssetBundleNames() => vxEventCustomData.assetBundles is { } b ? b.ToArray() : Array.Empty<string>();
    public VxEventRewardItem? GetFinalMissionReward() => vxEventCustomData.finalMissionReward is { Count: > 0 } l ? l[0] : null;
    public int GetShopUnlockThreshold() => ShopUnlockThreshold;
    public int GetGachaUnlockThreshold() => GachaUnlockThreshold;
    public int GetGachaProgressUnlockThreshold() => GachaProgressUnlockThreshold;

    /// <summary>The points of the last tier (what the event bar fills toward); 1 without tiers.</summary>
    public int ProgressGoal => rewardTiers.Count > 0 ? Math.Max(1, rewardTiers[^1].ScoreThreshold) : 1;

    public EventState GetEventState() => StateAt(VxDate.ServiceUtcTime);

    public EventState StateAt(DateTime now) => now < StartUtc ? EventState.Countdown : now < EndUtc ? EventState.Live : EventState.Finished;

    /// <summary>Time left until the end (zero once it has passed).</summary>
    public TimeSpan GetTimeUntilEventEnds()
    {
        var left = EndUtc - VxDate.ServiceUtcTime;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Time left until the start (zero once it has started).</summary>
    public TimeSpan GetTimeUntilEventStarts()
    {
        var left = StartUtc - VxDate.ServiceUtcTime;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>
    /// The tier the points stand in: the first whose points are above them, or the last. Its level is its stage, one
    /// more once the points are past it (never above the tier count); progress is clamped to the tier's points.
    /// None without tiers.
    /// </summary>
    public VxEventProgress? GetEventProgress(int points) => ProgressOf(rewardTiers, points);

    internal static VxEventProgress? ProgressOf(List<VxEventRewardTier> tiers, int points)
    {
        if (TierOf(tiers, points) is not { } at) return null;
        var (level, threshold, progress) = Standing(tiers, at, points);
        var p = new VxEventProgress { level = level, pointsInCurrentTier = threshold, progressInCurrentTier = progress };
        p.rewardList.AddRange(at.VxEventRewards);
        return p;
    }

    /// <summary>
    /// The level and the points in the current tier, as <see cref="GetEventProgress"/> gives them, without making the
    /// progress and its reward list (what a frame reads): (1, 0) without tiers.
    /// </summary>
    public (int Level, int Progress) StandingAt(int points) =>
        TierOf(rewardTiers, points) is { } at && Standing(rewardTiers, at, points) is var (level, _, progress) ? (level, progress) : (1, 0);

    private static VxEventRewardTier? TierOf(List<VxEventRewardTier> tiers, int points)
    {
        if (tiers.Count == 0) return null;
        VxEventRewardTier at = tiers[^1];
        foreach (var t in tiers)
        {
            at = t;
            if (t.Point > points || t.Stage == tiers.Count) break;
        }
        return at;
    }

    private static (int Level, int Threshold, int Progress) Standing(List<VxEventRewardTier> tiers, VxEventRewardTier at, int points)
    {
        int threshold = at.ScoreThreshold;
        return (Math.Min(at.Stage + (points > threshold ? 1 : 0), tiers.Count), threshold, Math.Min(points, threshold));
    }

    public string FormatTimeSpanWithUnitsDays(TimeSpan span) => FormatTimeSpanWithUnits(span, true);

    // ------------------------------------------------------------------ time formats

    public const string DayTerm = "Script/Time_Day", DaysTerm = "Script/Time_Days", HourTerm = "Script/Time_Hour", HoursTerm = "Script/Time_Hours",
        MinuteTerm = "Script/Time_Minute", MinutesTerm = "Script/Time_Minutes", SecondTerm = "Script/Time_Second", SecondsTerm = "Script/Time_Seconds",
        PairTerm = "Script/Time_Pair";

    private static readonly Dictionary<string, string> EnglishUnits = new(StringComparer.Ordinal)
    {
        [DayTerm] = "{0} day", [DaysTerm] = "{0} days", [HourTerm] = "{0} hour", [HoursTerm] = "{0} hours",
        [MinuteTerm] = "{0} minute", [MinutesTerm] = "{0} minutes", [SecondTerm] = "{0} second", [SecondsTerm] = "{0} seconds",
        [PairTerm] = "{0}, {1}",
    };

    /// <summary>
    /// As a clock, "HH:MM:SS" of the span's hours part, minutes and seconds (days are not shown). Otherwise in words:
    /// zero or less is "0 seconds"; a day or more gives days and hours, an hour or more hours and minutes, a minute or
    /// more minutes (and seconds when they are not 0), else seconds; each unit singular for 1 and plural otherwise.
    /// </summary>
    public static string FormatTimeSpan(TimeSpan span, bool isTime)
    {
        if (isTime) return Clock(span.Hours, span.Minutes, span.Seconds);
        if (span <= TimeSpan.Zero) return Unit(0, SecondTerm, SecondsTerm);
        int days = (int)Math.Min(int.MaxValue, Math.Floor(span.TotalDays));
        if (days >= 1) return Pair(Unit(days, DayTerm, DaysTerm), Unit(span.Hours, HourTerm, HoursTerm));
        if (span.Hours >= 1) return Pair(Unit(span.Hours, HourTerm, HoursTerm), Unit(span.Minutes, MinuteTerm, MinutesTerm));
        if (span.Minutes >= 1)
            return span.Seconds == 0 ? Unit(span.Minutes, MinuteTerm, MinutesTerm) : Pair(Unit(span.Minutes, MinuteTerm, MinutesTerm), Unit(span.Seconds, SecondTerm, SecondsTerm));
        return Unit(span.Seconds, SecondTerm, SecondsTerm);
    }

    /// <summary>"DD:HH:MM:SS" with days, "HH:MM:SS" of the hours part without them; a negative span reads as zero.</summary>
    public static string FormatTimeSpanWithUnits(TimeSpan span, bool withDays)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return withDays ? Clock(span.Days, span.Hours, span.Minutes, span.Seconds) : Clock(-1, span.Hours, span.Minutes, span.Seconds);
    }

    private static string Clock(int h, int m, int s) => Clock(-1, h, m, s);

    // Countdowns ask once a second: the text is built in one go, nothing else is allocated.
    private static string Clock(int d, int h, int m, int s)
    {
        Span<char> buffer = stackalloc char[ClockChars];
        return new string(buffer[..WriteClock(buffer, d, h, m, s)]);
    }

    /// <summary>The room <see cref="WriteTimeSpanWithUnitsDays"/> needs.</summary>
    public const int ClockChars = 48;

    /// <summary><see cref="FormatTimeSpanWithUnitsDays"/> written into a buffer, for a countdown shown every second; the characters written.</summary>
    public static int WriteTimeSpanWithUnitsDays(Span<char> buffer, TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return WriteClock(buffer, span.Days, span.Hours, span.Minutes, span.Seconds);
    }

    private static int WriteClock(Span<char> buffer, int d, int h, int m, int s)
    {
        int n = 0;
        if (d >= 0) { n = Two(buffer, n, d); buffer[n++] = ':'; }
        n = Two(buffer, n, h);
        buffer[n++] = ':';
        n = Two(buffer, n, m);
        buffer[n++] = ':';
        return Two(buffer, n, s);
    }

    private static int Two(Span<char> buffer, int at, int value)
    {
        value.TryFormat(buffer[at..], out int written, "D2", CultureInfo.InvariantCulture);
        return at + written;
    }

    private static string Unit(int n, string singular, string plural) =>
        Term(n == 1 ? singular : plural).Replace("{0}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private static string Pair(string a, string b) => Term(PairTerm).Replace("{0}", a, StringComparison.Ordinal).Replace("{1}", b, StringComparison.Ordinal);

    private static string Term(string term)
    {
        var t = ScriptLocalization.Get(term);
        return string.IsNullOrEmpty(t) || t == term || !t.Contains("{0}", StringComparison.Ordinal) ? EnglishUnits[term] : t;
    }
}


