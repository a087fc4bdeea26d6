using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane;

/// <summary>
/// What a completed quest pays: one reward or every open reward claimed, the reward popup of a claim-all, the
/// leftovers of a season that ended, the boosts, and the quest finished for gems. A reward is claimed once per quest
/// and track; the gold track needs the gold pass.
/// </summary>
public static partial class SeasonManager
{
    public const string RewardContainer = "Loot_ShopCart_1_Root";
    public const string HourglassMark = "SeasonPass_Hourglass", PotionMark = "SeasonPass_Potion";

    public static event Action<string, SeasonQuestRewardType, int, bool>? OnRewardClaimed;

    /// <summary>The player is in a home area (objects earned elsewhere are brought home).</summary>
    public static Func<bool> AtHome = static () => Game.InAHomeArea && !Game.InFriendCamp;

    /// <summary>Camp objects of a reward dropped on the home board (into an orb when the board is full).</summary>
    public static Action<string, int> DropCampObjects = static (name, amount) =>
        DrawnObject.CreateAwardDistribution(name, amount, RewardContainer, false, true, "");

    /// <summary>Camp objects of a reward kept for home; false when the object is unknown or could not be kept.</summary>
    public static Func<string, int, bool> BringHome = DefaultBringHome;

    /// <summary>A currency credited with the season's earn type; what does not fit goes to the camp as an overflow object.</summary>
    public static Action<CurrencyID, int> CreditCurrency = static (c, n) => Currencies.CreditAndPlaceOverflow(c, n, EnumEconEarnType.SEASON_QUEST_REWARD);

    /// <summary>Whether the boosted storage takes that much more of a currency.</summary>
    public static Func<CurrencyID, int, bool> CanStore = static (c, n) => Currencies.CanStore(c, n);

    public static Func<string, bool> AddPortrait = static name => SeasonSaves.AddPortrait(name);
    public static Func<bool> SaveEssentials = static () => VxSaveLoad.SaveEssentials(false);

    /// <summary>The general reward popup over the listed rewards (shown only; the claim credited them).</summary>
    public static Action<List<string>, List<int>> ShowRewardPopup = static (names, counts) =>
        GeneralRewardPopup.Show(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetTemporaryDic, 2, names, counts));

    private static bool DefaultBringHome(string name, int amount)
    {
        for (int i = 0; i < amount; i++)
            if (SaveLoad.AddItemToSavedBringHomeRewards(name, BackHomeRewardType.NONE) is null) return false;
        return true;
    }

    public static SeasonQuestRewardData? RewardOf(SeasonQuestData quest, bool isGold) => isGold ? quest.GoldReward : quest.FreeReward;

    public static CurrencyID CurrencyOf(SeasonQuestRewardType type) => type switch
    {
        SeasonQuestRewardType.Coin => CurrencyID.Emblems,
        SeasonQuestRewardType.Wood => CurrencyID.Stone,
        SeasonQuestRewardType.Gem => CurrencyID.Premium,
        _ => CurrencyID.NONE,
    };

    public static bool IsBoost(SeasonQuestRewardType type) =>
        type is SeasonQuestRewardType.SpeedBoost or SeasonQuestRewardType.CompassBoost or SeasonQuestRewardType.StorageBoost;

    /// <summary>Whether the reward of a quest on a track may be claimed now: completed, not yet claimed, the gold track only with the gold pass.</summary>
    public static bool IsClaimable(int questId, bool isGold)
    {
        if (ProgressService() is not { } p || !p.IsQuestCompleted(questId) || p.IsRewardClaimed(questId, isGold)) return false;
        return !isGold || p.HasGoldPass();
    }

    /// <summary>
    /// Claims one reward and hands it out: true once it is given, marked claimed and saved. A reward already claimed,
    /// not yet earned, or a gold reward without the gold pass is refused; coins or stones the storage cannot take
    /// leave the reward claimable.
    /// </summary>
    public static bool ClaimReward(int questId, bool isGold)
    {
        if (GetQuest(questId) is not { } quest || ProgressService() is not { } progress) return false;
        if (!IsClaimable(questId, isGold)) return false;
        if (RewardOf(quest, isGold) is not { Id: { Length: > 0 } id } reward)
        {
            GuiManager.ErrorMessage("[Season] Quest " + questId + " has no " + (isGold ? "gold" : "free") + " reward; it stays pending.");
            return false;
        }
        VxAnalyticsHelper.SendSeasonQuestRewardClaimEvent(GetActiveSeasonId(), HasGoldPass(), questId.ToString(CultureInfo.InvariantCulture), id, isGold, reward.Amount);
        switch (reward.Type)
        {
            case SeasonQuestRewardType.Portrait:
                AddPortrait(id);
                break;
            case SeasonQuestRewardType.CampObject:
                if (!SeasonConfigReader.IsKnownObject(id))
                {
                    GuiManager.ErrorMessage("[Season] The reward \"" + id + "\" of quest " + questId + " names no object; it stays pending.");
                    return false;
                }
                if (AtHome()) DropCampObjects(id, reward.Amount);
                else if (!BringHome(id, reward.Amount)) return false;
                break;
            case SeasonQuestRewardType.Coin:
            case SeasonQuestRewardType.Wood:
                if (!CanStore(CurrencyOf(reward.Type), reward.Amount)) { SaveEssentials(); return false; }
                CreditCurrency(CurrencyOf(reward.Type), reward.Amount);
                break;
            case SeasonQuestRewardType.Gem:
                CreditCurrency(CurrencyID.Premium, reward.Amount);
                break;
            // Boosts are nothing to hand out: the claim itself makes them count.
        }
        progress.ClaimQuestReward(questId, isGold);
        OnRewardClaimed?.Invoke(id, reward.Type, questId, isGold);
        SaveEssentials();
        return true;
    }

    /// <summary>
    /// Claims the rewards of a track for a list of quests. Currencies are credited, portraits added and boosts take
    /// effect here, before the one save, so nothing depends on the popup; camp objects go to the board at home and
    /// into the bring-home list elsewhere. At home the rewards are listed in <paramref name="names"/> and
    /// <paramref name="counts"/> for the popup (the hourglass and potion boosts once each, with the largest).
    /// False, with nothing claimed, when the season does not know one of the quests.
    /// </summary>
    public static bool ClaimAllReward(List<SeasonQuestData> datas, bool isGold, List<string> names, List<int> counts, bool seasonOver, SeasonConfigData? season)
    {
        bool done = ClaimAll(datas, isGold, names, counts, seasonOver, season);
        if (done) SaveEssentials();
        return done;
    }

    // The claims of a batch without its save: both tracks of one claim-all go into one save.
    private static bool ClaimAll(List<SeasonQuestData> datas, bool isGold, List<string> names, List<int> counts, bool seasonOver, SeasonConfigData? season)
    {
        if (ProgressService() is not { } progress) return false;
        foreach (var q in datas)
        {
            bool known = season is not null ? season.QuestsById?.ContainsKey(q.Id) == true : GetQuest(q.Id) is not null;
            if (!known) return false;
        }
        bool home = AtHome();
        foreach (var quest in datas)
        {
            if (progress.IsRewardClaimed(quest.Id, isGold)) continue;
            if (RewardOf(quest, isGold) is not { Id: { Length: > 0 } id } reward)
            {
                GuiManager.ErrorMessage("[Season] Quest " + quest.Id + " has no " + (isGold ? "gold" : "free") + " reward; it stays pending.");
                continue;
            }
            switch (reward.Type)
            {
                case SeasonQuestRewardType.Portrait:
                    AddPortrait(id);
                    break;
                case SeasonQuestRewardType.CampObject:
                    if (!SeasonConfigReader.IsKnownObject(id))
                    {
                        GuiManager.ErrorMessage("[Season] The reward \"" + id + "\" of quest " + quest.Id + " names no object; it stays pending.");
                        continue;
                    }
                    if (home) DropCampObjects(id, reward.Amount);
                    else if (!BringHome(id, reward.Amount)) continue;
                    break;
                case SeasonQuestRewardType.Coin:
                case SeasonQuestRewardType.Wood:
                case SeasonQuestRewardType.Gem:
                    CreditCurrency(CurrencyOf(reward.Type), reward.Amount);
                    break;
            }
            progress.ClaimQuestReward(quest.Id, isGold);
            if (IsBoost(reward.Type) && seasonOver) continue;
            if (home) AddListed(names, counts, id, reward.Amount);
            OnRewardClaimed?.Invoke(id, reward.Type, quest.Id, isGold);
        }
        return true;
    }

    /// <summary>The prefix of the boost rewards our schedule hands out ("SeasonBoost_Speed", "SeasonBoost_Compass", "SeasonBoost_Storage").</summary>
    public const string BoostPrefix = "SeasonBoost_";

    /// <summary>Whether a reward id names a season boost: one of ours, or an hourglass or potion of a served season.</summary>
    public static bool IsBoostId(string? id) =>
        id is { Length: > 0 } && (id.StartsWith(BoostPrefix, StringComparison.Ordinal) || id.Contains(HourglassMark, StringComparison.Ordinal) || id.Contains(PotionMark, StringComparison.Ordinal));

    /// <summary>The kind of boost a reward id names (a potion speeds, an hourglass is the energy boost); null for other ids.</summary>
    public static SeasonQuestRewardType? BoostTypeOf(string? id)
    {
        if (!IsBoostId(id)) return null;
        if (id!.Contains("Storage", StringComparison.Ordinal)) return SeasonQuestRewardType.StorageBoost;
        if (id.Contains("Compass", StringComparison.Ordinal) || id.Contains(HourglassMark, StringComparison.Ordinal)) return SeasonQuestRewardType.CompassBoost;
        return SeasonQuestRewardType.SpeedBoost;
    }

    /// <summary>The text term naming a boost kind in lists and tooltips.</summary>
    public static string BoostNameTerm(SeasonQuestRewardType? type) => type switch
    {
        SeasonQuestRewardType.CompassBoost => "Script/Season/Tooltip/Compassboost",
        SeasonQuestRewardType.StorageBoost => "Script/Season/Tooltip/Doublestorage",
        _ => "Script/Season/Tooltip/Speedboost",
    };

    // The id part that makes two rewards the same boost in the popup: the hourglass or potion mark, or our boost id up to its kind.
    private static string? ListedMark(string id)
    {
        if (id.Contains(HourglassMark, StringComparison.Ordinal)) return HourglassMark;
        if (id.Contains(PotionMark, StringComparison.Ordinal)) return PotionMark;
        if (!id.StartsWith(BoostPrefix, StringComparison.Ordinal)) return null;
        int end = id.IndexOf('_', BoostPrefix.Length);
        return end < 0 ? id : id[..end];
    }

    /// <summary>Adds a reward to the popup's lists; a second boost of one kind replaces the first with its amount when larger.</summary>
    public static void AddListed(List<string> names, List<int> counts, string id, int amount)
    {
        string? mark = ListedMark(id);
        if (mark is not null)
            for (int i = names.Count - 1; i >= 0; i--)
            {
                if (!names[i].Contains(mark, StringComparison.Ordinal)) continue;
                if (amount > counts[i]) { names[i] = id; counts[i] = amount; }
                return;
            }
        names.Add(id);
        counts.Add(amount);
    }

    /// <summary>Shows what a claim-all gave; false when there is nothing to show.</summary>
    public static bool ShowGeneralRewardPopup(List<string> names, List<int> counts)
    {
        if (names.Count == 0 || counts.Count == 0) return false;
        ShowRewardPopup(names, counts);
        return true;
    }

    /// <summary>The completed quests with an unclaimed reward: false → free track, true → gold track (gold pass owners only).</summary>
    public static Dictionary<bool, List<SeasonQuestData>>? GetCanClaimQuestData()
    {
        if (ConfigService()?.GetQuests() is not { } quests) return null;
        var result = new Dictionary<bool, List<SeasonQuestData>> { [false] = new(), [true] = new() };
        foreach (var q in quests)
        {
            if (IsClaimable(q.Id, false)) result[false].Add(q);
            if (IsClaimable(q.Id, true)) result[true].Add(q);
        }
        return result;
    }

    /// <summary>Claims every open reward of both tracks and shows the popup; true when anything was claimed.</summary>
    public static bool ClaimAllOpenRewards()
    {
        if (GetCanClaimQuestData() is not { } open || open[false].Count + open[true].Count == 0) return false;
        var names = new List<string>();
        var counts = new List<int>();
        ClaimAll(open[false], false, names, counts, false, null);
        ClaimAll(open[true], true, names, counts, false, null);
        SaveEssentials();
        ShowGeneralRewardPopup(names, counts);
        return true;
    }

    /// <summary>
    /// The rewards a season left unclaimed go to the camp. The season's own quest table says what they are; when the
    /// season is no longer in the configuration the rewards stay pending in the progress rather than being lost.
    /// </summary>
    public static void SendSeasonQuestRewardsToGarden(string? seasonId)
    {
        if (ProgressService() is not { } progress || !progress.HasAnyProgress() || progress.GetCompletedQuests() is not { } completed) return;
        if (string.IsNullOrEmpty(seasonId) || ConfigService()?.GetSeason(seasonId) is not { QuestsById: { } byId } season)
        {
            EngineLog.Warning("[Season] The season " + seasonId + " is not in the configuration; its unclaimed rewards stay pending.");
            return;
        }
        bool gold = progress.HasGoldPass();
        var free = new List<SeasonQuestData>();
        var golden = new List<SeasonQuestData>();
        foreach (int id in completed)
        {
            if (!byId.TryGetValue(id, out var q)) continue;
            if (!progress.IsRewardClaimed(id, false)) free.Add(q);
            if (gold && !progress.IsRewardClaimed(id, true)) golden.Add(q);
        }
        if (free.Count == 0 && golden.Count == 0) return;
        var names = new List<string>();
        var counts = new List<int>();
        ClaimAll(free, false, names, counts, true, season);
        ClaimAll(golden, true, names, counts, true, season);
        SaveEssentials();
        ShowGeneralRewardPopup(names, counts);
        EngineLog.Info("[SeasonManager] ClaimAllRewards On SeasonOver");
    }

    /// <summary>The leftovers of a season that ended, from its saved record when none is loaded (only that season's record).</summary>
    public static void TryToSendSeasonQuestRewardsToGarden(string? seasonId)
    {
        Log.Record("quest rewards to camp " + seasonId);
        if (ProgressService() is not { } progress || string.IsNullOrEmpty(seasonId)) return;
        if (!progress.HasAnyProgress()) progress.LoadProgressOnSeasonOverForBonusVault(seasonId);
        if (progress.HasAnyProgress()) SendSeasonQuestRewardsToGarden(seasonId);
    }

    // ------------------------------------------------------------------ boosts

    /// <summary>
    /// The boost of a kind in percent: the largest of the gold pass base and every claimed boost of that kind (the
    /// gold track counts only with the gold pass); 0 for a kind that is no boost.
    /// </summary>
    public static int GetBoostMultiplier(SeasonQuestRewardType type)
    {
        if (!IsBoost(type) || ConfigService() is not { } config || ProgressService() is not { } progress) return 0;
        bool gold = progress.HasGoldPass();
        int value = !gold ? 0 : type switch
        {
            SeasonQuestRewardType.SpeedBoost => config.GetBaseSpeedBoost(),
            SeasonQuestRewardType.CompassBoost => config.GetBaseCompassBoost(),
            _ => config.GetBaseStorageBoost(),
        };
        value = Math.Max(value, LargestClaimed(config, progress, type, false));
        if (gold) value = Math.Max(value, LargestClaimed(config, progress, type, true));
        return value;
    }

    private static int LargestClaimed(ISeasonConfigService config, ISeasonProgressService progress, SeasonQuestRewardType type, bool isGold)
    {
        int best = 0;
        if (progress.GetClaimedRewards(isGold) is not { } claimed) return 0;
        foreach (int id in claimed)
            if (config.GetQuest(id) is { } q && RewardOf(q, isGold) is { } r && r.Type == type && r.Amount > best) best = r.Amount;
        return best;
    }

    /// <summary>1 + the boost percentage / 100, whatever the season's state (the screens show it).</summary>
    public static float GetBoost(SeasonQuestRewardType type) => 1f + GetBoostMultiplier(type) / 100f;

    /// <summary>The factor with one decimal, the same in every language.</summary>
    public static string GetBoostText(SeasonQuestRewardType type) => GetBoost(type).ToString("0.0", CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ fast finish

    /// <summary>The gems the active quest costs to finish now; -1 without an active quest the season knows.</summary>
    public static int GetActiveQuestFastFinishCost()
    {
        if (ProgressService()?.GetActiveQuestProgress() is not { } active || GetQuest(active.Id) is not { } quest) return -1;
        return CalculateDiscount(quest.FastFinishDiscountAmount, active.Progress, quest.FastFinishMaxDiscount, quest.FastFinishCost);
    }

    /// <summary>floor((1 − clamp(discount × progress, 0, max)) × cost), in single precision.</summary>
    public static int CalculateDiscount(float discountAmount, int progress, float maxDiscount, int fastFinishCost)
    {
        float discount = Math.Clamp(discountAmount * progress, 0f, Math.Max(0f, maxDiscount));
        return (int)MathF.Floor((1f - discount) * fastFinishCost);
    }

    /// <summary>Charges the price in gems and finishes the active quest; false, with nothing charged, when it cannot.</summary>
    public static bool FastFinishActiveQuest()
    {
        if (ProgressService() is not { } progress || progress.GetActiveQuestProgress() is not { } active || GetQuest(active.Id) is not { } quest) return false;
        int price = CalculateDiscount(quest.FastFinishDiscountAmount, active.Progress, quest.FastFinishMaxDiscount, quest.FastFinishCost);
        if (price < 0 || !Currencies.CanAfford(CurrencyID.Premium, price)) return false;
        Currencies.Charge(CurrencyID.Premium, price, EnumEconSpendType.SKIP_SEASON_QUEST, null, -1, active.Id.ToString(CultureInfo.InvariantCulture), quest.Type.ToString(), null, 0);
        progress.FastFinishQuest(active.Id);
        SendSeasonPassQuestEvent(active.Id, true, price);
        SaveEssentials();
        return true;
    }

    public static SeasonQuestData? GetQuest(int questId) => ConfigService() is { } c && c.IsConfigLoaded() ? c.GetQuest(questId) : null;
    public static List<SeasonQuestData>? GetQuests() => ConfigService()?.GetQuests();
    public static SeasonQuestProgress? GetActiveQuestProgress() => ProgressService()?.GetActiveQuestProgress();
    public static bool IsQuestCompleted(int questId) => ProgressService()?.IsQuestCompleted(questId) ?? false;
    public static bool IsRewardClaimed(int questId, bool isGold) => ProgressService()?.IsRewardClaimed(questId, isGold) ?? false;
    public static bool IsSeasonActive() => ConfigService()?.IsSeasonActive() ?? false;
    public static bool DidCompleteAllQuests() => ProgressService()?.DidCompleteAllQuests() ?? false;
    public static bool IsSeasonTeaser() => ConfigService()?.IsSeasonTeaser() ?? false;

    private static void ResetRewardsForTests()
    {
        OnRewardClaimed = null;
        AtHome = static () => Game.InAHomeArea && !Game.InFriendCamp;
        DropCampObjects = static (name, amount) => DrawnObject.CreateAwardDistribution(name, amount, RewardContainer, false, true, "");
        BringHome = DefaultBringHome;
        CreditCurrency = static (c, n) => Currencies.CreditAndPlaceOverflow(c, n, EnumEconEarnType.SEASON_QUEST_REWARD);
        CanStore = static (c, n) => Currencies.CanStore(c, n);
        AddPortrait = static name => SeasonSaves.AddPortrait(name);
        SaveEssentials = static () => VxSaveLoad.SaveEssentials(false);
        ShowRewardPopup = static (names, counts) => GeneralRewardPopup.Show(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetTemporaryDic, 2, names, counts));
    }
}
