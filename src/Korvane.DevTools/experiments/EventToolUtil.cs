/*
 * Moves the date stamps of event records and builds a test season, so that either can be put in a
 * chosen phase of its life. Each event preset works out one base second from the clock and hands
 * it to SetDatesByTeaserDate, which derives the start, end and extra time. The season side builds
 * its record as JSON once, reads a fresh copy for each variant and places its dates by the same
 * clock; the kind and lead time travel through static fields. The other types wrap a record as
 * JSON text or give the shape of a content listing.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane.DevTools.Experiments;

/// <summary>
/// Date presets for testing an event without waiting for real dates: in its teaser, just started, about to end or
/// over. "Now" is the device's UTC clock in whole seconds.
/// </summary>
public static class EventToolUtil
{
    /// <summary>
    /// Both lengths are whole units; the methods below scale them to seconds in long arithmetic.
    /// </summary>
    public const int TeaserMinutes = 1;
    public const int DurationHours = 3;

    /// <summary>The preset names the console takes, in the order an event passes them.</summary>
    public static readonly string[] Presets = ["teaser", "started", "endsoon", "ended"];

    /// <summary>The device's UTC clock (tests set a fixed time).</summary>
    public static Func<DateTime> Now = static () => VxDate.UtcNow;

    /// <summary>
    /// Rounds down, so 10.9 seconds gives 10. The subtraction ignores DateTime.Kind, so a local
    /// time passed here would be off by its UTC offset.
    /// </summary>
    public static long ToEpochSeconds(DateTime utc) => (long)Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);

    private static long NowSeconds() => ToEpochSeconds(Now());

    /// <summary>
    /// The range includes the teaser second and excludes the end second: with teaser 100 and end
    /// 200, 100 to 199 count as ready. The start and extra stamps play no part.
    /// </summary>
    public static bool IsEventReadyToPlay(VxLiveEventResponse e)
    {
        long now = NowSeconds();
        return e.TeaserStartDateTimestamp <= now && now < e.EndDateTimestamp;
    }

    /// <summary>
    /// Start a minute after <paramref name="t"/>, end three hours after the start; the teaser stamp stays. A set
    /// extra time keeps its length after the end, so the record still reads as one the game accepts.
    /// </summary>
    public static void SetDatesByTeaserDate(VxLiveEventResponse e, long t)
    {
        // The old end must be read before it is overwritten, because MoveExtra measures the extra
        // time from it. With t = 1000 the start becomes 1060 and the end 11860.
        long oldEnd = e.EndDateTimestamp;
        e.StartDateTimestamp = t + TeaserMinutes * 60L;
        e.EndDateTimestamp = e.StartDateTimestamp + DurationHours * 3600L;
        e.ExtraDateTimestamp = MoveExtra(e.ExtraDateTimestamp, oldEnd, e.EndDateTimestamp);
    }

    /// <summary>
    /// Same arithmetic as the overload above, on the other record type. A change to one has to be
    /// made in both, or a preset will give the two kinds of record different dates.
    /// </summary>
    public static void SetDatesByTeaserDate(VxLiveNewEventResponse e, long t)
    {
        long oldEnd = e.EndDateTimestamp;
        e.StartDateTimestamp = t + TeaserMinutes * 60L;
        e.EndDateTimestamp = e.StartDateTimestamp + DurationHours * 3600L;
        e.ExtraDateTimestamp = MoveExtra(e.ExtraDateTimestamp, oldEnd, e.EndDateTimestamp);
    }

    /// <summary>Sets start and end, both moved by <paramref name="value"/> minutes.</summary>
    public static void SetDatesByTeaserDate(VxLiveNewEventResponse e, long start, long end, int value)
    {
        // The extra time follows the end actually stored in the record, not the end argument, so
        // its length is kept even when the caller passes an unrelated end.
        long oldEnd = e.EndDateTimestamp;
        e.StartDateTimestamp = start + value * 60L;
        e.EndDateTimestamp = end + value * 60L;
        e.ExtraDateTimestamp = MoveExtra(e.ExtraDateTimestamp, oldEnd, e.EndDateTimestamp);
    }

    /// <summary>
    /// Zero means no extra time and stays zero. Otherwise the length past the old end is carried
    /// over: extra 500 with old end 400 and new end 1000 gives 1100. An extra stamp before the old
    /// end counts as length zero and lands on the new end.
    /// </summary>
    private static long MoveExtra(long extra, long oldEnd, long newEnd) => extra == 0 ? 0 : newEnd + Math.Max(0, extra - oldEnd);

    /// <summary>
    /// The base is now, so the start lies 60 seconds ahead.
    /// </summary>
    public static void SetEventOnTeaser(VxLiveEventResponse e) => SetDatesByTeaserDate(e, NowSeconds());
    /// <summary>
    /// Taking the teaser minute off the base cancels the one added later, so the start falls
    /// exactly on now and the end three hours ahead.
    /// </summary>
    public static void SetEventStarted(VxLiveEventResponse e) => SetDatesByTeaserDate(e, NowSeconds() - TeaserMinutes * 60L);

    /// <summary>The new-style record has no teaser to start from: it stays as it is.</summary>
    public static void SetEventStarted(VxLiveNewEventResponse e) { }

    /// <summary>
    /// The base lies three hours back without the teaser minute, and that minute is what remains:
    /// the start is 2 h 59 min ago and the end 60 seconds ahead.
    /// </summary>
    public static void SetEventEndSoon(VxLiveEventResponse e) => SetDatesByTeaserDate(e, NowSeconds() - DurationHours * 3600L);
    /// <summary>
    /// With both lengths taken off, the end falls exactly on now. IsEventReadyToPlay excludes the
    /// end second, so the event already counts as over.
    /// </summary>
    public static void SetEventEnded(VxLiveEventResponse e) => SetDatesByTeaserDate(e, NowSeconds() - TeaserMinutes * 60L - DurationHours * 3600L);
    public static void SetEventEnded(VxLiveNewEventResponse e) => SetDatesByTeaserDate(e, NowSeconds() - TeaserMinutes * 60L - DurationHours * 3600L);

    /// <summary>Starts the event 2 × m minutes ago and brings its end m minutes earlier.</summary>
    public static void SetEventTimeLess(VxLiveNewEventResponse e, int minutes)
    {
        // The minutes are taken off the start twice, once here and once by the negative shift, but
        // off the end once. With 10 minutes the start is 1200 seconds ago and the end 600 seconds
        // earlier than it was. Repeated calls keep pulling the end in, while the start is worked
        // out from the clock afresh.
        long now = NowSeconds();
        SetDatesByTeaserDate(e, now - minutes * 60L, e.EndDateTimestamp, -minutes);
    }

    /// <summary>Applies a preset by its name (any case); false for a name that is none.</summary>
    public static bool Apply(VxLiveEventResponse e, string preset)
    {
        // These names must match Presets, which the console checks first.
        // ExperimentCommands.Shifted does not look at the result, so a name added there without a
        // case here would leave the dates unmoved and report no error.
        switch (preset.Trim().ToLowerInvariant())
        {
            case "teaser": SetEventOnTeaser(e); return true;
            case "started": SetEventStarted(e); return true;
            case "endsoon": SetEventEndSoon(e); return true;
            case "ended": SetEventEnded(e); return true;
            default: return false;
        }
    }
}

/// <summary>The built-in season for testing seasons, and the shifts that put it in its start, near its end or past it.</summary>
public static class QELSeasonConfigMock
{
    /// <summary>
    /// The console parses these names from user input and lists them in its message, so renaming
    /// one changes the command.
    /// </summary>
    public enum MockConfigType { Start = 0, End = 1, BeforeEnd = 2, Mock = 3 }

    public const string MockId = "SeasonPass_Mock";
    public static int TeaserMinutes = 1;
    public static int BeforeEndMinutes = 2;
    public static int DurationDays = 28;
    /// <summary>
    /// Selects the shift GetVariantData applies. CreateSeasonMockConfigs overwrites this and
    /// BeforeEndMinutes, and the values stay set after it returns.
    /// </summary>
    public static MockConfigType ConfigType = MockConfigType.Mock;
    public static int OffsetDays;

    /// <summary>
    /// UTC epoch seconds. The start comes 12 hours after the teaser and the end 28 days after the
    /// teaser, unlike Place, which counts the days from the start.
    /// </summary>
    public const long MockTeaser = 1660752000, MockStart = 1660795200, MockEnd = 1663171200;
    /// <summary>
    /// Quests unlock daily after the third, so number 30 opens 27 days after the teaser, a day
    /// before MockEnd. A 31st would open at the very end.
    /// </summary>
    public const int QuestCount = 30;

    /// <summary>The built-in season record as JSON.</summary>
    public static string MockRawData => mockRawData ??= BuildMockRawData();

    /// <summary>
    /// Built on first use and kept as text. Callers parse their own copy, so changing a season
    /// object does not alter it.
    /// </summary>
    private static string? mockRawData;

    /// <summary>
    /// Writes null and default values too, so each key of the record appears in the text.
    /// </summary>
    private static readonly JsonSerializerOptions WriteOptions = new(SeasonConfigReader.Options) { DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>
    /// Goes through EventToolUtil.Now, so a fixed time set there governs seasons as well as events.
    /// </summary>
    private static DateTime Now() => EventToolUtil.Now();
    private static long Seconds(DateTime utc) => EventToolUtil.ToEpochSeconds(utc);

    /// <summary>The built-in season shifted by <see cref="ConfigType"/>, as JSON.</summary>
    public static string GetVariantData()
    {
        // A new object each time, so shifts do not add up from call to call.
        var season = JsonSerializer.Deserialize<SeasonConfigResponse>(MockRawData, SeasonConfigReader.Options)!;
        // Mock has no case: the season keeps its built-in dates.
        switch (ConfigType)
        {
            case MockConfigType.Start: SetSeasonStarted(season); break;
            case MockConfigType.End: SetSeasonEnded(season); break;
            case MockConfigType.BeforeEnd: SetSeasonBeforeEnd(season); break;
        }
        return JsonSerializer.Serialize(season, WriteOptions);
    }

    /// <summary>
    /// The teaser began one second ago. With TeaserMinutes at 1, the start stamp is still 59
    /// seconds ahead.
    /// </summary>
    public static void SetSeasonStarted(SeasonConfigResponse s) => Place(s, Seconds(Now()) - 1);
    /// <summary>
    /// Place adds both lengths back, so the end falls exactly on now.
    /// </summary>
    public static void SetSeasonEnded(SeasonConfigResponse s) => Place(s, Seconds(Now()) - TeaserMinutes * 60L - DurationDays * 86400L);
    /// <summary>
    /// As for an ended season, with BeforeEndMinutes added: at 2, the end is 120 seconds ahead.
    /// </summary>
    public static void SetSeasonBeforeEnd(SeasonConfigResponse s) =>
        Place(s, Seconds(Now()) - TeaserMinutes * 60L - DurationDays * 86400L + BeforeEndMinutes * 60L);

    /// <summary>
    /// Start and end follow from the teaser alone. Quest unlock stamps are not touched here;
    /// CreateSeasonMockConfigs sets them separately.
    /// </summary>
    private static void Place(SeasonConfigResponse s, long teaser)
    {
        s.Teaser = teaser;
        s.Start = teaser + TeaserMinutes * 60L;
        s.End = s.Start + DurationDays * 86400L;
    }

    /// <summary>One season record of the given kind; all but <see cref="MockConfigType.Mock"/> open to any camp and unlock quests from a base day.</summary>
    public static List<SeasonConfigResponse> CreateSeasonMockConfigs(MockConfigType type, int beforeEndMins)
    {
        // Both fields must be set before GetVariantData runs, since it reads them to choose and
        // size the shift.
        ConfigType = type;
        BeforeEndMinutes = beforeEndMins;
        var season = JsonSerializer.Deserialize<SeasonConfigResponse>(GetVariantData(), SeasonConfigReader.Options)!;
        season.Id = MockId;
        if (type != MockConfigType.Mock)
        {
            season.CreaturePowerThreshold = 5;
            season.ActiveCreaturePowerThreshold = 1;
            var now = Now();
            // A starting season counts from midnight UTC today, so its first quests are already
            // open and the fourth opens at the next midnight. The other shifted kinds count from
            // DurationDays ago, which at 28 days leaves all 30 quests open.
            var baseTime = type == MockConfigType.Start ? now.Date : now.AddDays(-DurationDays);
            var quests = season.Quests ?? [];
            // The first three quests share the base day, then one opens each day: index 3 on day
            // 1, index 29 on day 27. This is the spacing BuildMockRawData uses, with its n being i
            // + 1.
            for (int i = 0; i < quests.Count; i++)
                quests[i].UnlockTimestamp = Seconds(baseTime.AddDays(i < 3 ? 0 : i - 2));
        }
        return [season];
    }

    public static SeasonIntroInfoData CreateIntroInfoData(string? blueprint, string text) => new() { ImageBlueprint = blueprint, Text = text };

    // The first five quests as the season is designed; the others continue the same kinds.
    private static readonly (int Category, int Type, int Target, string Free, int FreeAmount, int FreeType, string Gold, int GoldAmount, int GoldType)[] FirstQuests =
    [
        ((int)SeasonQuestCategory.FruitTrees, (int)SeasonQuestType.HarvestFrom, 120, "SeasonPass_Chest_1", 1, (int)SeasonQuestRewardType.CampObject, "Ravovidu_Orchid_0", 1, (int)SeasonQuestRewardType.CampObject),
        ((int)SeasonQuestCategory.LifeFlowers, (int)SeasonQuestType.HarvestFrom, 150, "Dreamflower_4", 1, (int)SeasonQuestRewardType.CampObject, "PileOfRiches_1", 1, (int)SeasonQuestRewardType.CampObject),
        ((int)SeasonQuestCategory.Ravovidus, (int)SeasonQuestType.Create, 15, "SeasonPass_Chest_1", 1, (int)SeasonQuestRewardType.CampObject, "SeasonPass_Potion_01", 10, (int)SeasonQuestRewardType.SpeedBoost),
        ((int)SeasonQuestCategory.LifeFlowers, (int)SeasonQuestType.Match, 80, "Home_Chest_1", 1, (int)SeasonQuestRewardType.CampObject, "Ravovidu_Orchid_0", 1, (int)SeasonQuestRewardType.CampObject),
        ((int)SeasonQuestCategory.Any, (int)SeasonQuestType.HarvestFrom, 250, "SeasonPass_Chest_1", 1, (int)SeasonQuestRewardType.CampObject, "ChestOfStones_1", 1, (int)SeasonQuestRewardType.CampObject),
    ];

    /// <summary>
    /// Read at the same index as LaterTypes, n % 5, so the two arrays must keep five entries each
    /// and stay paired. Quest 6 takes index 1, LifeFlowers with Match; quest 10 wraps to index 0.
    /// </summary>
    private static readonly int[] LaterCategories = [(int)SeasonQuestCategory.FruitTrees, (int)SeasonQuestCategory.LifeFlowers, (int)SeasonQuestCategory.Ravovidus, (int)SeasonQuestCategory.Any, (int)SeasonQuestCategory.Eggs];
    private static readonly int[] LaterTypes = [(int)SeasonQuestType.HarvestFrom, (int)SeasonQuestType.Match, (int)SeasonQuestType.Create, (int)SeasonQuestType.HarvestFrom, (int)SeasonQuestType.Activate];

    /// <summary>
    /// Makes a new node on each call, because a JsonNode can have only one parent.
    /// </summary>
    private static JsonObject Reward(int amount, string id, int type) => new() { ["Amount"] = amount, ["Id"] = id, ["Description"] = "", ["Type"] = type };

    private static JsonObject Intro(SeasonIntroInfoData info) => new() { ["ImageBlueprint"] = info.ImageBlueprint, ["Text"] = info.Text };

    private static string BuildMockRawData()
    {
        var quests = new JsonArray();
        for (int n = 1; n <= QuestCount; n++)
        {
            (int Category, int Type, int Target, string Free, int FreeAmount, int FreeType, string Gold, int GoldAmount, int GoldType) q = n <= FirstQuests.Length ? FirstQuests[n - 1]
                : (LaterCategories[n % 5], LaterTypes[n % 5], 50 + 10 * n, "SeasonPass_Chest_1", 1, (int)SeasonQuestRewardType.CampObject,
                    n % 3 == 0 ? "SeasonPass_Potion_01" : "Home_Chest_1", n % 3 == 0 ? 5 : 1, n % 3 == 0 ? (int)SeasonQuestRewardType.SpeedBoost : (int)SeasonQuestRewardType.CampObject);
            // The discount amount times the target equals the maximum discount: for a target of
            // 120 it is about 0.00417, and 120 of those make 0.5. Quests after the fifth have a
            // target of 50 + 10n, so quest 6 needs 110.
            quests.Add(new JsonObject
            {
                ["Category"] = q.Category,
                ["Description"] = "",
                ["FastFinishCost"] = 400,
                ["FastFinishDiscountAmount"] = 0.5f / q.Target,
                ["FastFinishMaxDiscount"] = 0.5f,
                ["FreeReward"] = Reward(q.FreeAmount, q.Free, q.FreeType),
                ["GoldReward"] = Reward(q.GoldAmount, q.Gold, q.GoldType),
                ["Id"] = n,
                ["Name"] = "Goals/Season_Ver45_Tips_" + n,
                ["Target"] = q.Target,
                ["Type"] = q.Type,
                ["UnlockTimestamp"] = MockTeaser + (n <= 3 ? 0 : 86400L * (n - 3)),
            });
        }
        // The keys are plain strings that must match what SeasonConfigReader.Options maps to
        // SeasonConfigResponse; the compiler will not catch a misspelt one.
        var season = new JsonObject
        {
            ["Id"] = MockId,
            ["IsActive"] = true,
            ["BaseCompassBoost"] = 5,
            ["BaseSpeedBoost"] = 5,
            ["BaseStorageBoost"] = 20,
            ["BigImageBlueprint"] = "Season_1_Big_Teaser",
            ["HudBgBlueprint"] = "Season_1_Hud_Bg",
            ["ActiveCreaturePowerThreshold"] = 150,
            ["CreaturePowerThreshold"] = 200,
            ["Teaser"] = MockTeaser,
            ["Start"] = MockStart,
            ["End"] = MockEnd,
            ["FreeIconBlueprint"] = "Season_1_Free_Icon",
            ["GoldIconBlueprint"] = "Season_1_Gold_Icon",
            ["Name"] = "Dialogs/Season_Pass_Ver43_Tips_14",
            ["Quests"] = quests,
            ["SeasonCreatureImageBlueprint"] = "Season_1_Creature_Image",
            ["SeasonCreatureBlueprint"] = "Ravovidu_Orchid_4_Root",
            ["SeasonPurchaseImageBlueprint"] = "Season_1_Purchase_Image",
            ["SmallImageBlueprint"] = "Season_1_Small_Teaser",
            ["IntroInfos"] = new JsonArray
            {
                Intro(CreateIntroInfoData("Ravovidu_Orchid_0", "Dialogs/Season_Pass_Ver43_Tips_9")),
                Intro(CreateIntroInfoData("Season_1_Profile_Portrait", "Dialogs/Season_Pass_Ver43_Tips_10")),
                Intro(CreateIntroInfoData(null, "Dialogs/Season_Pass_Ver43_Tips_11")),
            },
        };
        return season.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}

/// <summary>An event record carried as JSON text in <see cref="data"/>: written from the record, read back into it.</summary>
public sealed class QELEventResponseData : IJsonOnSerializing, IJsonOnDeserialized
{
    /// <summary>
    /// Brought up to date when the object is serialized, so a change to Response does not show here
    /// before then.
    /// </summary>
    public string? data { get; set; }

    /// <summary>
    /// Kept out of the JSON because the record already travels inside data.
    /// </summary>
    [JsonIgnore]
    public VxLiveEventResponse? Response { get; set; }

    /// <summary>
    /// The serializer calls this just before it writes the properties. A null Response clears data,
    /// including text read earlier.
    /// </summary>
    public void OnSerializing() => data = Response is null ? null : JsonSerializer.Serialize(Response, ResponseWrappers.WriteOptions);

    public void OnDeserialized()
    {
        // Cleared first, so empty text or "{}" leaves no record. Malformed text throws out of the
        // surrounding read.
        Response = null;
        if (ResponseWrappers.Carries(data))
        {
            var r = JsonSerializer.Deserialize<VxLiveEventResponse>(data!, VxEventJson.Options);
            // A record without an ID counts as none, which also covers the JSON text "null".
            Response = string.IsNullOrEmpty(r?.ID) ? null : r;
        }
    }
}

/// <summary>A season record carried as JSON text in <see cref="data"/>.</summary>
public sealed class QELSeasonResponseData : IJsonOnSerializing, IJsonOnDeserialized
{
    public string? data { get; set; }

    [JsonIgnore]
    public SeasonConfigResponse? SeasonResponse { get; set; }

    /// <summary>
    /// Works like the event wrapper but with the season reader's options, so the text can be read
    /// back by OnDeserialized below.
    /// </summary>
    public void OnSerializing() => data = SeasonResponse is null ? null
        : JsonSerializer.Serialize(SeasonResponse, new JsonSerializerOptions(SeasonConfigReader.Options) { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never });

    public void OnDeserialized()
    {
        SeasonResponse = null;
        if (ResponseWrappers.Carries(data))
        {
            var s = JsonSerializer.Deserialize<SeasonConfigResponse>(data!, SeasonConfigReader.Options);
            // The Id decides whether there is a season, as the ID does for events.
            SeasonResponse = string.IsNullOrEmpty(s?.Id) ? null : s;
        }
    }
}

internal static class ResponseWrappers
{
    public static readonly JsonSerializerOptions WriteOptions = new(VxEventJson.Options) { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>
    /// Matches "{}" exactly after trimming. An object such as "{ }" passes, and is then dropped by
    /// the callers' check for an empty id.
    /// </summary>
    public static bool Carries(string? data) => !string.IsNullOrEmpty(data) && data.Trim() != "{}";
}

/// <summary>The content server's listing as the editor's browser keeps it. Nothing in the game fills or reads it.</summary>
public sealed class CachedBrowseCdnData
{
    public List<BrowseCdn.AssetPlatform> sandbox { get; set; } = new();
    public string? timestamp_sandbox { get; set; }
    public List<BrowseCdn.AssetPlatform> production { get; set; } = new();
    public string? timestamp_production { get; set; }
}

/// <summary>
/// Holds data shapes without behaviour: a platform has named pointers and version folders, and a
/// folder has files. Lists start empty, so a key absent from the JSON reads as no entries, not
/// null.
/// </summary>
public static class BrowseCdn
{
    public sealed class AssetPlatform
    {
        public string? name { get; set; }
        public List<AssetVersionPointer> pointers { get; set; } = new();
        public List<AssetBundleFolder> versions { get; set; } = new();
    }

    public sealed class AssetVersionPointer
    {
        public string? name { get; set; }
        public string? pointer { get; set; }
    }

    public sealed class AssetBundleFolder
    {
        public string? name { get; set; }
        public List<AssetBundleFile> files { get; set; } = new();
    }

    public sealed class AssetBundleFile
    {
        public string? name { get; set; }
        /// <summary>
        /// An int, so a size above 2,147,483,647 in the JSON would fail to deserialize.
        /// </summary>
        public int bytes { get; set; }
        public string? timestamp { get; set; }
    }
}
