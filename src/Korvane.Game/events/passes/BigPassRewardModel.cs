/*
 * Models a big pass from server record to on-screen progress. A VxLiveBigPassResponse goes into
 * VxBigPassDefinition, whose constructor turns its stamps into dates and its stage rows into
 * tiers, each holding a free and a paid reward. State queries compare those dates with a
 * replaceable clock, and progress queries look up a tier and wrap it with the player's points.
 * Dates and tiers are fixed at construction, so later changes to the record do not reach them,
 * while ID, name and localized texts are read from it on demand. The custom data is a separate
 * input, assigned after construction, on which several getters depend.
 */
using System.Text.Json;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane
{
    /// <summary>
    /// A big pass as a kind of live event of its own: the server record with its stage table, the definition built
    /// from it, its tiers, rewards and progress. The running pass is carried by the live-event engine's records; this
    /// model stands on its own and nothing in the game fills it.
    /// </summary>
    public sealed class VxLiveBigPassResponse
    {
        public string? ID { get; set; }
        public string? Name { get; set; }
        public string? Title { get; set; }
        public string? Description { get; set; }
        public double WillEndTime { get; set; }
        public int ShowLevel { get; set; }
        public long TeaserStartDateTimestamp { get; set; }
        /// <summary>
        /// VxBigPassDefinition reads the start and end stamps as Unix seconds, so 86400 becomes 2
        /// January 1970. The teaser and extra stamps play no part in its state.
        /// </summary>
        public long StartDateTimestamp { get; set; }
        public long EndDateTimestamp { get; set; }
        public long ExtraDateTimestamp { get; set; }
        public int PremiumNum { get; set; }
        public string? TipsBlueprint { get; set; }
        public List<string>? WindowsSprites { get; set; }
        public BigPassCheckRewardData? BigPassCheckRewardData { get; set; }
        public VxEventType eventType;
    }

    public sealed class BigPassCheckRewardData
    {
        public int Stage { get; set; }
        public List<BigPassCheckRewardDatas> RewardList { get; set; } = new();
        public BigPassCheckRewardData() { }
        /// <summary>
        /// A null list becomes an empty one here, but the RewardList setter still accepts null,
        /// which is why InitRewards checks for it again.
        /// </summary>
        public BigPassCheckRewardData(int stage, List<BigPassCheckRewardDatas> rewardList) { Stage = stage; RewardList = rewardList ?? new(); }
    }

    /// <summary>One stage row: the points from the start of the pass and its free and paid rewards.</summary>
    public sealed class BigPassCheckRewardDatas
    {
        public int Stage { get; set; }
        public int Point { get; set; }
        public string? NormalReward { get; set; }
        public int NormalRewardNum { get; set; }
        public string? HighLevelReward { get; set; }
        public int HighLevelRewardNum { get; set; }
        public BigPassCheckRewardDatas() { }
        public BigPassCheckRewardDatas(int stage, int point, string normalReward, int normalRewardNum, string highLevelReward, int highLevelRewardNum)
        {
            Stage = stage; Point = point; NormalReward = normalReward; NormalRewardNum = normalRewardNum; HighLevelReward = highLevelReward; HighLevelRewardNum = highLevelRewardNum;
        }
    }

    /// <summary>
    /// One reward taken out of a stage row. It carries its own copy of the stage and point, so it
    /// can be used without its tier.
    /// </summary>
    public sealed class BigPassCheckReward
    {
        public int Stage { get; set; }
        public int Point { get; set; }
        public string? RewardName { get; set; }
        public int Amount { get; set; }
        public bool IsHighLevel { get; set; }
        public BigPassCheckReward() { }
        public BigPassCheckReward(int stage, int point, string? rewardName, int amount, bool isHighLevel)
        {
            Stage = stage; Point = point; RewardName = rewardName; Amount = amount; IsHighLevel = isHighLevel;
        }
    }

    /// <summary>One stage: its values and its two rewards, free first.</summary>
    public sealed class VxBigPassCheckRewardTier
    {
        /// <summary>
        /// GetEventProgress picks a tier by Point but measures it by ScoreThreshold. InitRewards
        /// gives both the same value, and a tier built elsewhere needs them equal for the two steps
        /// to agree.
        /// </summary>
        public int Stage, Point, NormalRewardNum, HighLevelRewardNum, ScoreThreshold;
        public string? NormalReward, HighLevelReward;
        public List<BigPassCheckReward> BigPassCheckRewards = new();

        public VxBigPassCheckRewardTier(int stage, int point, string? normalReward, int normalRewardNum, string? highLevelReward, int highLevelRewardNum, int scoreThreshold)
        {
            Stage = stage; Point = point; NormalReward = normalReward; NormalRewardNum = normalRewardNum;
            HighLevelReward = highLevelReward; HighLevelRewardNum = highLevelRewardNum; ScoreThreshold = scoreThreshold;
            // Both rewards are added even when a name is null or an amount is zero, so index 0 is
            // the free one and index 1 the paid one after construction.
            SetUpRewards(stage, point, normalReward, normalRewardNum, false);
            SetUpRewards(stage, point, highLevelReward, highLevelRewardNum, true);
        }

        /// <summary>
        /// Appends without replacing, so a further call on a finished tier makes its list longer
        /// than the free and paid pair.
        /// </summary>
        public void SetUpRewards(int stage, int point, string? name, int amount, bool isHighLevel) =>
            BigPassCheckRewards.Add(new BigPassCheckReward(stage, point, name, amount, isHighLevel));
    }

    /// <summary>
    /// A snapshot of the numbers for a progress bar. The reward list is the tier's own instance and
    /// not a copy, so a change to it shows in both.
    /// </summary>
    public sealed class VxBigPassCheckProgress
    {
        public int Stage, PointsInCurrentTier, CurrentPoint;
        public List<BigPassCheckReward> RewardList;

        public VxBigPassCheckProgress(int level, int pointsInCurrentTier, int progressInCurrentTier, List<BigPassCheckReward> rewardList)
        {
            Stage = level; PointsInCurrentTier = pointsInCurrentTier; CurrentPoint = progressInCurrentTier; RewardList = rewardList;
        }

        /// <summary>
        /// The cast makes this a fractional division: 100 of 250 gives 0.4. A zero threshold yields
        /// NaN or infinity instead of an exception.
        /// </summary>
        public float RelativeProgressInCurrentTier => (float)CurrentPoint / PointsInCurrentTier;
    }

    /// <summary>The definition of a big pass record: its times, tiers, texts and the custom data given to it.</summary>
    public sealed class VxBigPassDefinition
    {
        public const string CAMP_EVENT = "Level_Home";
        public enum EventState { Countdown = 0, Live = 1, Finished = 2 }
        public enum ConnectionState { Undefined = 0, Connected = 1, Disconnected = 2 }
        public enum ActivityType { None = 0, 小通行证 = 1, 大通行证 = 2 }

        /// <summary>The server-corrected now (the timer service's clock).</summary>
        public static Func<DateTime> Now = static () => VxDate.ServiceUtcTime;

        public DateTime eventStart, eventEnd;
        public List<VxBigPassCheckRewardTier> rewardTiers;
        public VxLiveBigPassResponse? _liveEventResponse;
        /// <summary>
        /// The constructor leaves this null. It must be assigned before the getters below that
        /// dereference it directly are read.
        /// </summary>
        public VxNewEventCustomData? vxEventCustomData;
        public string? EventName, GetEventCountdownIconPath, GetEventButtonIconPath, GetEventTeaserPath, Title, Description;
        public Dictionary<string, string>? TitleTranslations, DescriptionTranslations;

        public VxBigPassDefinition(VxLiveBigPassResponse? response)
        {
            _liveEventResponse = response;
            // A missing response counts as stamp 0, so both dates fall on the 1970 epoch and, by a
            // present-day clock, the state is Finished.
            eventStart = DateTime.UnixEpoch.AddSeconds(Clamp(response?.StartDateTimestamp ?? 0));
            eventEnd = DateTime.UnixEpoch.AddSeconds(Clamp(response?.EndDateTimestamp ?? 0));
            rewardTiers = InitRewards(response?.BigPassCheckRewardData);
        }

        // Seconds a date can hold after 1970; a stamp beyond them is taken at the nearest one.
        private static long Clamp(long s) => Math.Clamp(s, 0, 253402300799L);

        /// <summary>
        /// Keeps the server's row order and drops null rows, so a tier's index need not be its
        /// Stage minus one. The row's Point is passed twice, as the point and as the score
        /// threshold. Missing data gives an empty list, never null.
        /// </summary>
        public static List<VxBigPassCheckRewardTier> InitRewards(BigPassCheckRewardData? rewardData)
        {
            var tiers = new List<VxBigPassCheckRewardTier>();
            foreach (var row in rewardData?.RewardList ?? new())
                if (row is not null)
                    tiers.Add(new VxBigPassCheckRewardTier(row.Stage, row.Point, row.NormalReward, row.NormalRewardNum, row.HighLevelReward, row.HighLevelRewardNum, row.Point));
            return tiers;
        }

        public string GetID => _liveEventResponse?.ID ?? "";
        public string GetEventName => string.IsNullOrEmpty(_liveEventResponse?.Name) ? "UNDEFINED" : _liveEventResponse!.Name!;
        public int ShowLevel => _liveEventResponse?.ShowLevel ?? 0;
        public double WillEndTime => _liveEventResponse?.WillEndTime ?? 0;
        /// <summary>
        /// Counts tiers and does not look at their Stage values. GetEventProgress relies on the
        /// same count to recognise the last stage.
        /// </summary>
        public int GetMaxLevel => rewardTiers.Count;
        public List<VxBigPassCheckRewardTier> GetRewardTiers => rewardTiers;
        public List<VxBigPassCheckRewardTier> GetRewardsIds => rewardTiers;
        /// <summary>
        /// The index is zero-based, unlike a stage looked up through GetEventNextProgress. Out of
        /// range gives null.
        /// </summary>
        public VxBigPassCheckRewardTier? GetRewardTierAtIndex(int index) => index >= 0 && index < rewardTiers.Count ? rewardTiers[index] : null;

        /// <summary>
        /// Builds a new array on each read, so callers may change it freely, but a loop should keep
        /// it in a local. Values are totals from the start of the pass, such as 100 and 250, not
        /// the gaps between stages.
        /// </summary>
        public int[] GetRewardTierSegments
        {
            get
            {
                var points = new int[rewardTiers.Count];
                for (int i = 0; i < points.Length; i++) points[i] = rewardTiers[i].Point;
                return points;
            }
        }

        public DateTime GetEventEndTime => eventEnd;

        // From the custom data.
        public string? GetLevelId => vxEventCustomData?.levelName;
        public bool IsCampEvent => vxEventCustomData?.levelName == CAMP_EVENT;
        /// <summary>
        /// The pattern is false for null custom data too, so this flag and the teaser one can be
        /// read before the data is assigned.
        /// </summary>
        public bool DisplayEventBar => vxEventCustomData is { displayHudBar: true };
        public bool UseSimplifiedTeaser => vxEventCustomData is { useSimplifiedTeaser: true };
        /// <summary>
        /// This getter and the four after it throw a NullReferenceException while the custom data
        /// is null, unlike the flags above.
        /// </summary>
        public int GetOfferNotificationThreshold => vxEventCustomData!.offerNotificationThreshold;
        public VxEventType GetEventType => vxEventCustomData!.eventType;
        public string GetEventResourceIconSpriteName => vxEventCustomData!.eventResourceIconSpriteName;
        public string GetEventBackdropSpriteName => vxEventCustomData!.eventBackdropSpriteName;
        public List<VxEventRewardItem>? GetEventOfferItems => vxEventCustomData!.offerItems;

        /// <summary>
        /// Negative once the start has passed. DateTime subtraction ignores the kind, so a
        /// replacement for Now must return UTC to match the epoch-based dates.
        /// </summary>
        public TimeSpan GetTimeUntilEventStarts() => eventStart - Now();
        public TimeSpan GetTimeUntilEventEnds() => eventEnd - Now();

        /// <summary>
        /// The start instant already counts as Live and the end instant as Finished, since each
        /// test needs time strictly left. The start is tested first, so a pass whose end precedes
        /// its start still shows Countdown until the start.
        /// </summary>
        public EventState GetEventState() =>
            GetTimeUntilEventStarts() > TimeSpan.Zero ? EventState.Countdown : GetTimeUntilEventEnds() > TimeSpan.Zero ? EventState.Live : EventState.Finished;

        public EventState GetNewEventState() => GetEventState();

        public static string FormatTimeSpan(TimeSpan span, bool isTime) => VxEventDefinition.FormatTimeSpan(span, isTime);
        public static string FormatTimeSpanWithUnits(TimeSpan span) => VxEventDefinition.FormatTimeSpanWithUnits(span, false);

        /// <summary>The stage the points stand in; past the last threshold its stage is one more than the tier count. None without tiers.</summary>
        public VxBigPassCheckProgress? GetEventProgress(int points)
        {
            if (rewardTiers.Count == 0) return null;
            // With tiers 1 at 100 and 2 at 250: 40 points give stage 1, 40 of 100; exactly 100
            // give stage 2, 100 of 250; 300 give stage 3, 250 of 250.
            VxBigPassCheckRewardTier at = rewardTiers[^1];
            foreach (var t in rewardTiers)
            {
                at = t;
                // Stops at the first tier not yet reached, so rows must come in ascending points.
                // The second test ends at the stage numbered like the tier count, which suits
                // stages numbered from 1.
                if (t.Point > points || t.Stage == rewardTiers.Count) break;
            }
            int threshold = at.ScoreThreshold;
            // Points are capped at the threshold, so the bar never passes full. They count from
            // the start of the pass, not from the previous stage.
            return new VxBigPassCheckProgress(at.Stage + (points > threshold ? 1 : 0), threshold, Math.Min(points, threshold), at.BigPassCheckRewards);
        }

        /// <summary>
        /// Finds the tier by its Stage value, not its index. The first match wins, and an unknown
        /// stage or an empty table gives null.
        /// </summary>
        public VxBigPassCheckProgress? GetEventNextProgress(int n)
        {
            foreach (var t in rewardTiers)
                if (t.Stage == n)
                    return new VxBigPassCheckProgress(n + (n > t.ScoreThreshold ? 1 : 0), t.ScoreThreshold, Math.Min(n, t.ScoreThreshold), t.BigPassCheckRewards);
            return null;
        }

        // ------------------------------------------------------------------ texts

        /// <summary>Reads a title and a description written as JSON objects of language code to text (both must be given).</summary>
        public void JsonConversionFun(string? name, string? description)
        {
            if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(description)) return;
            // Each text is parsed on its own, and one that fails leaves its earlier translations
            // in place.
            if (Translations(name) is { } t) TitleTranslations = t;
            if (Translations(description) is { } d) DescriptionTranslations = d;
        }

        private static Dictionary<string, string>? Translations(string text)
        {
            var trimmed = text.Trim();
            // Plain text is turned away here before the parser sees it, which spares an exception
            // for titles that are not JSON.
            if (!trimmed.StartsWith('{') || !trimmed.EndsWith('}')) return null;
            try { return JsonSerializer.Deserialize(trimmed, VxJsonContext.Default.DictionaryStringString); }
            catch (JsonException) { return null; }
        }

        public string? GetLocalizedName() => GetLocalizedName(_liveEventResponse?.Title, _liveEventResponse?.Description);
        public string? GetLocalizedDescription() => GetLocalizedDescription(_liveEventResponse?.Title, _liveEventResponse?.Description);

        /// <summary>
        /// Parses again on each call and refreshes the description translations as well. The
        /// fallback is this object's Title field, not the title argument, so plain text passed in
        /// is not returned.
        /// </summary>
        public string? GetLocalizedName(string? title, string? description)
        {
            JsonConversionFun(title, description);
            return Translated(TitleTranslations) ?? Title;
        }

        /// <summary>
        /// Needs the title too: when either argument is empty nothing is parsed, and earlier
        /// translations or the Description field are used.
        /// </summary>
        public string? GetLocalizedDescription(string? title, string? description)
        {
            JsonConversionFun(title, description);
            return Translated(DescriptionTranslations) ?? Description;
        }

        /// <summary>The text in the player's language, or in English when that one is missing (or no language is chosen yet).</summary>
        private static string? Translated(Dictionary<string, string>? texts) =>
            texts is null ? null
            : texts.TryGetValue(LocalizationManager.CurrentLanguageCode, out var s) ? s
            : texts.TryGetValue("en", out var en) ? en : null;
    }
}

/// <summary>A reward shown in a stage cell of the pass window: its name, object and count.</summary>
public sealed record BigPassCheckRewardDef(string Name, string BlueprintName, int Number);
