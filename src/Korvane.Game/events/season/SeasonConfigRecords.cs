/*
 * Carries a season from its JSON form to the object the game works with. The response records are
 * filled by the JSON serializer, and SeasonConfigReader.Check decides which of them are accepted.
 * SeasonConfigData is then built from one response: it turns Unix stamps into UTC dates through
 * SeasonTime, keeps the same quest lists and starts loading the artwork. That loading can finish
 * after the constructor has returned, so the artwork fields may be null until ArtworkLoaded is
 * raised. The lookups by id are made from the lists on first use and then kept.
 */
using System.Globalization;
using System.Text;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Season;

/// <summary>
/// Apart from None the values are separate bits. The reader's check does not look at a quest's type
/// or category, so code that switches on them can meet None, which is also what an absent member
/// reads as, or a number not listed here.
/// </summary>
public enum SeasonQuestType { None = 0, Activate = 1, Create = 2, HarvestFrom = 4, HealLandCell = 8, Match = 16, Match5Groups = 32 }

public enum SeasonQuestCategory
{
    /// <summary>
    /// Any is a bit of its own and not the union of the others: Any &amp; Eggs is 32 &amp; 1, which
    /// is 0, so a test for "any category" has to compare with Any itself.
    /// </summary>
    None = 0, Eggs = 1, Ravovidus = 2, LifeFlowers = 4, LifeTrees = 8, NormalFallenStars = 16, Any = 32, FruitTrees = 64, LivingStones = 128,
}

/// <summary>
/// The reader refuses a reward whose number is not defined here, so a new kind has to be added
/// before the configuration can use it. Portrait is 0, hence a reward without a type reads as a
/// portrait.
/// </summary>
public enum SeasonQuestRewardType { Portrait = 0, CampObject = 1, Coin = 2, Wood = 3, Gem = 4, SpeedBoost = 5, CompassBoost = 6, StorageBoost = 7 }

public enum SeasonType { Persia = 0, Housekeeping = 1 }

/// <summary>One season as the live-ops configuration sends it (an element of the configuration's season list).</summary>
public sealed class SeasonConfigResponse
{
    public string? Id { get; set; }
    public bool IsActive { get; set; }
    public string? Name { get; set; }
    public long Start { get; set; }
    /// <summary>
    /// Unix seconds like Start and End, but not part of the reader's window check; a value no date
    /// can hold becomes 1 January 1970 in SeasonConfigData.
    /// </summary>
    public long Teaser { get; set; }
    public long End { get; set; }
    /// <summary>
    /// In a season the reader accepts, this list is filled and numbered 1, 2, 3 in order, so quest
    /// n sits at index n - 1.
    /// </summary>
    public List<SeasonQuestData>? Quests { get; set; }
    public List<SeasonBonusQuestData>? BonusQuests { get; set; }
    public List<SeasonBonusQuestRewardData>? BonusQuestRewards { get; set; }
    public string[]? AssetBundles { get; set; }
    public int CreaturePowerThreshold { get; set; }
    public int ActiveCreaturePowerThreshold { get; set; }
    public string? GoldIconBlueprint { get; set; }
    public string? FreeIconBlueprint { get; set; }
    public string? HudBgBlueprint { get; set; }
    public string? BigImageBlueprint { get; set; }
    public string? SmallImageBlueprint { get; set; }
    public string? SeasonCreatureBlueprint { get; set; }
    public string? SeasonCreatureImageBlueprint { get; set; }
    public string? SeasonCreatureImageBlueprintForeground { get; set; }
    public string? SeasonPurchaseImageBlueprint { get; set; }
    public int BaseSpeedBoost { get; set; }
    public int BaseCompassBoost { get; set; }
    public int BaseStorageBoost { get; set; }
    public SeasonPurchaseInfoData? PurchaseInfo { get; set; }
    public List<SeasonIntroInfoData>? IntroInfos { get; set; }
    public SeasonType ActivityType { get; set; }
}

public sealed class SeasonQuestData
{
    public int Id { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public SeasonQuestType Type { get; set; }
    public SeasonQuestCategory Category { get; set; }
    public int Target { get; set; }
    public SeasonQuestRewardData? FreeReward { get; set; }
    public SeasonQuestRewardData? GoldReward { get; set; }
    public int FastFinishCost { get; set; }
    public float FastFinishDiscountAmount { get; set; }
    public float FastFinishMaxDiscount { get; set; }
    /// <summary>
    /// Unix seconds, not checked by the reader; GetUnlockDate turns 0 or an absent value into 1
    /// January 1970.
    /// </summary>
    public long UnlockTimestamp { get; set; }

    public DateTime GetUnlockDate() => SeasonTime.FromEpochSeconds(UnlockTimestamp);

    public override string ToString() =>
        "ID: " + Id + " | Name: " + Name + " | Desc: " + Description + " | Type: " + Type + " | Category: " + Category + " | Target: " + Target
        + " | Free Reward: " + FreeReward + " | Gold Reward: " + GoldReward + " | FastFinish: " + FastFinishCost + " | Discount: " + FastFinishDiscountAmount
        + " | Max Discount: " + FastFinishMaxDiscount + " | Unlock: " + GetUnlockDate();
}

public sealed class SeasonQuestRewardData
{
    public string? Id { get; set; }
    public string? Description { get; set; }
    public SeasonQuestRewardType Type { get; set; }
    /// <summary>
    /// Bounded by the reader, together with Id and Type, before a season is accepted.
    /// </summary>
    public int Amount { get; set; }

    public override string ToString() => "ID: " + Id + ", Desc: " + Description + ", Type: " + Type + ", Amount: " + Amount;
}

public sealed class SeasonBonusQuestData
{
    public int Id { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public SeasonQuestType Type { get; set; }
    public SeasonQuestCategory Category { get; set; }
    /// <summary>
    /// One target per step, picked by TargetAt. The reader accepts a null or empty list but refuses
    /// a season in which one of the values is out of bounds.
    /// </summary>
    public List<int>? Target { get; set; }

    /// <summary>
    /// The target of the bonus quest given after <paramref name="completed"/> bonus quests; past the end of the list
    /// the last target, 0 without any.
    /// </summary>
    public int TargetAt(int completed)
    {
        // The empty case has to leave first: with a count of 0 the upper bound below would be -1,
        // and Math.Clamp throws when the maximum is under the minimum.
        if (Target is not { Count: > 0 } t) return 0;
        // With targets 5, 10, 20: completed 0 gives 5, 2 gives 20, 7 is clamped to index 2 and
        // gives 20 again, and a negative count gives 5.
        return t[Math.Clamp(completed, 0, t.Count - 1)];
    }

    public override string ToString() =>
        "ID: " + Id + " | Name: " + Name + " | Desc: " + Description + " | Type: " + Type + " | Category: " + Category + " | Target: " + (Target?.ToString() ?? "");
}

public sealed class SeasonBonusQuestRewardData
{
    public int Id { get; set; }
    public SeasonQuestRewardData? Reward { get; set; }

    public override string ToString() => "ID: " + Id + ", Reward: " + Reward;
}

public sealed class SeasonIntroInfoData
{
    /// <summary>
    /// Public fields are skipped by System.Text.Json unless IncludeFields is set, which both the
    /// reader's options and SeasonJsonContext do. The same holds for the purchase records below.
    /// </summary>
    public string? ImageBlueprint;
    public string? Text;
}

public sealed class SeasonPurchaseInfoData
{
    public SeasonPurchaseInfoTextData? Header;
    public SeasonPurchaseInfoTextData[]? Description;
    public SeasonPurchaseInfoTextData? Coin;
    public SeasonPurchaseInfoTextData? Wood;
}

public sealed class SeasonPurchaseInfoTextData
{
    public string? Text;
    public string? ReplaceWith;
    /// <summary>
    /// JSON names are matched by exact case under the reader's options, so renaming this field,
    /// even to a capital I, would leave it false when read.
    /// </summary>
    public bool isLocalized;

    /// <summary>The text as given, or, when localized, its translation used as a format with <see cref="ReplaceWith"/>.</summary>
    public string? GetFormattedText()
    {
        // Plain text is returned untouched: braces in it are not read as placeholders and
        // ReplaceWith is not used.
        if (!isLocalized) return Text;
        var format = Translate(Text ?? "");
        // A translation "Only {0} left" with ReplaceWith "3" gives "Only 3 left"; a null
        // ReplaceWith inserts nothing. A stray brace or a {1} raises FormatException, and the
        // translation is then shown unformatted.
        try { return string.Format(CultureInfo.CurrentCulture, format, ReplaceWith); }
        catch (FormatException) { return format; }
    }

    /// <summary>The translation of a term; the localisation sets it, tests too.</summary>
    public static Func<string, string> Translate = static term => term;
}

/// <summary>Unix seconds to UTC dates, as the season records carry them.</summary>
public static class SeasonTime
{
    public static DateTime FromEpochSeconds(long seconds)
    {
        // Out of the representable range reads as the epoch, so a hostile stamp cannot throw.
        if (seconds < -62_135_596_800L || seconds > 253_402_300_799L) return DateTime.UnixEpoch;
        // The limits above are the first second of year 1 and the last second of year 9999, beyond
        // which AddSeconds would throw. The result has Kind Utc, taken from UnixEpoch.
        return DateTime.UnixEpoch.AddSeconds(seconds);
    }

    /// <summary>
    /// Floor rounds towards the past on both sides of 1970: half a second before the epoch gives
    /// -1, where a bare cast would give 0. Subtracting dates ignores their Kind, so a local time
    /// would be off by its zone offset.
    /// </summary>
    public static long ToEpochSeconds(DateTime utc) => (long)Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);
}

/// <summary>
/// One season in memory: the response's values with dates, the quest lists (shared with the response), lookups by
/// id built on first use, and the nine artwork templates, loaded through the bundle service when the record is made.
/// </summary>
public sealed class SeasonConfigData
{
    public bool IsActive;
    public string? Id;
    public string? Name;
    public DateTime Teaser;
    public DateTime Start;
    public DateTime End;
    /// <summary>
    /// The stamps stay as received, whereas Start and End fall back to 1970 for a value outside the
    /// date range.
    /// </summary>
    public long StartTimeStamp;
    public long EndTimeStamp;
    public List<SeasonQuestData>? Quests;
    public List<SeasonBonusQuestData>? BonusQuests;
    public List<SeasonBonusQuestRewardData>? BonusQuestRewards;
    public int CreaturePowerThreshold;
    public int ActiveCreaturePowerThreshold;
    /// <summary>
    /// Null means the artwork is unnamed, not resolved yet, or failed to load.
    /// </summary>
    public Template? GoldIcon, FreeIcon, HudBg, BigImage, SmallImage, SeasonCreature, SeasonCreatureImage, SeasonCreatureImageForeground, SeasonPurchaseImage;
    public int BaseSpeedBoost, BaseCompassBoost, BaseStorageBoost;
    private Dictionary<int, SeasonQuestData>? _questsById;
    private Dictionary<int, SeasonBonusQuestData>? _bonusQuestsById;
    private Dictionary<int, SeasonBonusQuestRewardData>? _bonusQuestRewardsById;
    public SeasonType seasonType;
    public List<SeasonIntroInfoData>? IntroInfos;

    /// <summary>Called once the artwork is resolved (the HUD recomputes its state); tests listen here.</summary>
    public static Action<SeasonConfigData>? ArtworkLoaded;

    public SeasonConfigData(SeasonConfigResponse response)
    {
        Id = response.Id;
        IsActive = response.IsActive;
        Name = response.Name;
        Start = SeasonTime.FromEpochSeconds(response.Start);
        End = SeasonTime.FromEpochSeconds(response.End);
        StartTimeStamp = response.Start;
        EndTimeStamp = response.End;
        Teaser = SeasonTime.FromEpochSeconds(response.Teaser);
        Quests = response.Quests;
        BonusQuests = response.BonusQuests;
        BonusQuestRewards = response.BonusQuestRewards;
        CreaturePowerThreshold = response.CreaturePowerThreshold;
        ActiveCreaturePowerThreshold = response.ActiveCreaturePowerThreshold;
        // With no bundle service the artwork resolves inside this call, and an ArtworkLoaded
        // listener then sees the record as assigned up to here.
        LoadSeasonAssets(response);
        BaseSpeedBoost = response.BaseSpeedBoost;
        BaseCompassBoost = response.BaseCompassBoost;
        BaseStorageBoost = response.BaseStorageBoost;
        IntroInfos = response.IntroInfos;
        seasonType = response.ActivityType;
    }

    /// <summary>
    /// The map is kept after the first read, so entries added to the list later are not found
    /// through it. A null list gives null, not an empty map.
    /// </summary>
    public Dictionary<int, SeasonQuestData>? QuestsById => Quests is null ? null : _questsById ??= ById(Quests, q => q.Id);
    public Dictionary<int, SeasonBonusQuestData>? BonusQuestsById => BonusQuests is null ? null : _bonusQuestsById ??= ById(BonusQuests, q => q.Id);
    public Dictionary<int, SeasonBonusQuestRewardData>? BonusQuestRewardsById =>
        BonusQuestRewards is null ? null : _bonusQuestRewardsById ??= ById(BonusQuestRewards, r => r.Id);

    private static Dictionary<int, T> ById<T>(List<T> list, Func<T, int> id)
    {
        var map = new Dictionary<int, T>();
        // The reader does not test bonus ids for repeats, so Add could throw here. Null entries
        // would fail in id(item); the reader refuses seasons that contain them.
        foreach (var item in list) map.TryAdd(id(item), item);   // the first of a repeated id wins
        return map;
    }

    /// <summary>The artwork names in their fixed order; the foreground only when it is named.</summary>
    private static List<string> ArtworkNames(SeasonConfigResponse r)
    {
        var names = new List<string>(9);
        void Add(string? n) { if (!string.IsNullOrEmpty(n)) names.Add(n); }
        Add(r.GoldIconBlueprint); Add(r.FreeIconBlueprint); Add(r.HudBgBlueprint); Add(r.BigImageBlueprint); Add(r.SmallImageBlueprint);
        Add(r.SeasonCreatureBlueprint); Add(r.SeasonCreatureImageBlueprint); Add(r.SeasonCreatureImageBlueprintForeground); Add(r.SeasonPurchaseImageBlueprint);
        return names;
    }

    /// <summary>
    /// Asks the bundle service for the bundles that hold the artwork (an empty list too) and, when it reports back
    /// (it always does, also after a failure), resolves each name: from its bundle, else from the built-in resources.
    /// </summary>
    public void LoadSeasonAssets(SeasonConfigResponse response)
    {
        SeasonArtTemplates.EnsureRegistered();
        var bundles = new List<string>();
        var service = BlueprintDB.BundleService;
        // Names that share a bundle ask for it once. A name outside the bundles adds nothing here
        // and is still looked up in Resolve.
        if (service is not null)
            foreach (var name in ArtworkNames(response))
                if (service.IsAssetBundled(name) && service.GetBundleInfoForAsset(name) is { } info && !bundles.Contains(info.name)) bundles.Add(info.name);

        // Captures the response and this record, since it may run long after the method has
        // returned.
        void Resolve()
        {
            GoldIcon = Get(response.GoldIconBlueprint);
            FreeIcon = Get(response.FreeIconBlueprint);
            HudBg = Get(response.HudBgBlueprint);
            BigImage = Get(response.BigImageBlueprint);
            SmallImage = Get(response.SmallImageBlueprint);
            SeasonCreature = Get(response.SeasonCreatureBlueprint);
            SeasonCreatureImage = Get(response.SeasonCreatureImageBlueprint);
            // Get(null) would set the field to null; the guard leaves its present value instead,
            // which matters when the assets are loaded again on the same record.
            if (!string.IsNullOrEmpty(response.SeasonCreatureImageBlueprintForeground)) SeasonCreatureImageForeground = Get(response.SeasonCreatureImageBlueprintForeground);
            SeasonPurchaseImage = Get(response.SeasonPurchaseImageBlueprint);
            // Raised last, so listeners find all the artwork fields already settled.
            ArtworkLoaded?.Invoke(this);
        }

        if (service is null) { Resolve(); return; }
        // Both callback arguments are ignored: after a failed load the names are still tried one
        // by one, and Get deals with those that are missing.
        service.LoadAssetBundlesAsync(bundles, null, (_, _) => Resolve());
    }

    /// <summary>
    /// Turns the three expected kinds of failure into a warning and null, so one missing picture
    /// stops neither the rest nor ArtworkLoaded. Other exceptions pass through to the caller.
    /// </summary>
    private static Template? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        try { return BlueprintDB.GetBlueprint(name); }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or IOException)
        {
            EngineLog.Warning("[SeasonConfig] The season artwork \"" + name + "\" could not be loaded: " + e.Message);
            return null;
        }
    }

    public override string ToString()
    {
        var b = new StringBuilder();
        b.Append("ID: ").Append(Id).Append('\n');
        b.Append("Name: ").Append(Name).Append('\n');
        b.Append("Start: ").Append(Start).Append('\n');
        b.Append("End: ").Append(End).Append('\n');
        Lines(b, "Quests: ", Quests);
        Lines(b, "BonusQuests: ", BonusQuests);
        Lines(b, "BonusQuestRewards: ", BonusQuestRewards);
        b.Append("Min Power: ").Append(CreaturePowerThreshold).Append('\n');
        b.Append("Base Speed Boost: ").Append(BaseSpeedBoost).Append('\n');
        b.Append("Base Compass Boost: ").Append(BaseCompassBoost).Append('\n');
        b.Append("Base Storage Boost: ").Append(BaseStorageBoost).Append('\n');
        return b.ToString();
    }

    /// <summary>
    /// A null list writes nothing, an empty one just its title.
    /// </summary>
    private static void Lines<T>(StringBuilder b, string title, List<T>? list)
    {
        if (list is null) return;
        b.Append(title).Append('\n');
        foreach (var item in list) b.Append('\t').Append(item).Append('\n');
    }
}
