using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The item group and the currency earn and spend reports.</summary>
public static partial class VxAnalyticsHelper
{
    private static string NoSpaces(string? text) => string.IsNullOrEmpty(text) ? "" : text.Replace(" ", "", StringComparison.Ordinal);

    /// <summary>
    /// "item", "item_level", "item_fid", "item_iid", "item_id", "item_co" of a definition; without one, the fallback
    /// name (with its family id only when both are given) and -1 for every number.
    /// </summary>
    public static void addItemFields(Dictionary<string, string>? data, MatchObjectDefinition? def, long instanceId, string? fallbackName = null,
        string? fallbackFamilyId = null)
    {
        data ??= new Dictionary<string, string>();
        if (def is not null)
        {
            data["item"] = NoSpaces(def.EnglishName);
            data["item_level"] = Int(def.ItemLevel);
            data["item_fid"] = NoSpaces(def.EnglishChainName);
            data["item_iid"] = Int(instanceId);
            data["item_id"] = def.BlueprintName ?? "";
            data["item_co"] = Int(def.ChainPosition);
            return;
        }
        data["item"] = fallbackName ?? "";
        data["item_level"] = "-1";
        data["item_fid"] = !string.IsNullOrEmpty(fallbackName) && !string.IsNullOrEmpty(fallbackFamilyId) ? fallbackFamilyId : "";
        data["item_iid"] = "-1";
        data["item_id"] = "";
        data["item_co"] = "-1";
    }

    /// <summary>The "type" text of "econ_earn"; the empty text for reasons without one.</summary>
    public static string EarnTypeText(EnumEconEarnType type) => type switch
    {
        EnumEconEarnType.COLLECT => "collect",
        EnumEconEarnType.SELL => "sell",
        EnumEconEarnType.IAP => "iap",
        EnumEconEarnType.DAILY => "daily",
        EnumEconEarnType.TIME_PASS => "time_pass",
        EnumEconEarnType.BUY_ENERGY => "buy_energy",
        EnumEconEarnType.BUY_STONE => "stone",
        EnumEconEarnType.BUY_COIN => "buy_coin",
        EnumEconEarnType.CRM_CODE_REDEEM => "redeemed_code",
        EnumEconEarnType.REWARDED => "rewarded",
        EnumEconEarnType.CRM_OFFER => "crm_offer",
        EnumEconEarnType.STARTER_PACK => "starter_pack",
        EnumEconEarnType.TIMED_BUNDLE => "timed_bundle",
        EnumEconEarnType.SEASON_QUEST_REWARD => "season_quest_reward",
        EnumEconEarnType.DUPLICATE => "duplicate",
        _ => "",
    };

    /// <summary>The "type" text of "econ_spend"; the empty text for reasons without one.</summary>
    public static string SpendTypeText(EnumEconSpendType type) => type switch
    {
        EnumEconSpendType.SPEEDUP => "speedup",
        EnumEconSpendType.UNLOCK => "unlock",
        EnumEconSpendType.LEVEL_REWARD => "level_reward",
        EnumEconSpendType.WAKE_UP => "wake_up",
        EnumEconSpendType.BUY_ENERGY => "buy_energy",
        EnumEconSpendType.BUY_STONE => "buy_stone",
        EnumEconSpendType.BUY_COIN => "buy_coin",
        EnumEconSpendType.BUY_ITEM => "buy_item",
        EnumEconSpendType.PLAY_LEVEL => "play_level",
        EnumEconSpendType.BUY_GACHA => "buy_gacha",
        EnumEconSpendType.BUY_TIME => "buy_time",
        EnumEconSpendType.DOUBLE_REWARD => "double_reward",
        EnumEconSpendType.DUPLICATE => "duplicate",
        EnumEconSpendType.SPIN => "spin",
        EnumEconSpendType.RESPIN => "respin",
        EnumEconSpendType.EVENT_FINAL_ITEM => "final_item",
        EnumEconSpendType.BUY_HEART => "buy_heart",
        EnumEconSpendType.PLAY_SCORE_ATTACK => "score_attack",
        EnumEconSpendType.BOOSTER_PURCHASE => "booster",
        EnumEconSpendType.SPINNER_STANDARD => "standard_spinner",
        EnumEconSpendType.SPINNER_PREMIUM => "premium_spinner",
        EnumEconSpendType.BUY_ITEM_ZARI => "buy_item_zari",
        EnumEconSpendType.UPGRADE_ZEN_TEMPLE => "upgrade_zen_temple",
        EnumEconSpendType.SKIP_GOAL => "skip_goal",
        EnumEconSpendType.SKIP_SEASON_QUEST => "skip_season_quest",
        _ => "",
    };

    /// <summary>Currency was credited. A redeem carries its code instead of the level and no item group; an offer replaces "item_id".</summary>
    public static void SendEconEarnEvent(CurrencyID currency, EnumEconEarnType type, string? levelId, MatchObjectDefinition? def, long instanceId,
        int amount, string? redeemedCode = null, string? redeemedGiftId = null, KZCRMOffer? offer = null)
    {
        _ = redeemedGiftId;
        bool redeem = type == EnumEconEarnType.CRM_CODE_REDEEM;
        if (!redeem && def is null && offer is null)
        {
            // An earn with no item (the energy a passing interval brings, every few minutes with the same amount in
            // the same place) goes with the map of an earlier such earn when nothing in it differs: that map was
            // never changed after it went out, so whoever kept it still holds what it said.
            if (ItemlessEarnMap(currency, type, levelId, amount) is { } data) Track("econ_earn", data);
            return;
        }
        SendEconEarn(currency, type, levelId, def, instanceId, amount, redeemedCode, offer);
    }

    // Apart from the method above: the closure of its captured arguments would otherwise be made on every call.
    private static void SendEconEarn(CurrencyID currency, EnumEconEarnType type, string? levelId, MatchObjectDefinition? def, long instanceId,
        int amount, string? redeemedCode, KZCRMOffer? offer) =>
        Send("econ_earn", d => FillEconEarn(d, currency, type, levelId, def, instanceId, amount, redeemedCode, offer));

    private static void FillEconEarn(Dictionary<string, string> d, CurrencyID currency, EnumEconEarnType type, string? levelId, MatchObjectDefinition? def,
        long instanceId, int amount, string? redeemedCode, KZCRMOffer? offer)
    {
        bool redeem = type == EnumEconEarnType.CRM_CODE_REDEEM;
        d["currency"] = getCurrencyStrValue(currency);
        d["type"] = EarnTypeText(type);
        if (redeem) d["redeemed_code"] = redeemedCode!;
        else d["level"] = levelId!;
        d["amount"] = Int(amount);
        if (!redeem) addItemFields(d, def, instanceId);
        if (offer is not null) d["item_id"] = offer.Id;
    }

    /// <summary>
    /// Makes the map of an itemless earn ahead (the energy an interval brings, in the place just entered), so the
    /// frame the earn goes out in makes nothing.
    /// </summary>
    public static void MakeItemlessEarnAhead(CurrencyID currency, EnumEconEarnType type, string? levelId, int amount) =>
        ItemlessEarnMap(currency, type, levelId, amount);

    /// <summary>The kept map of an itemless earn with these inputs, made and kept when there is none; null when its builder failed.</summary>
    private static Dictionary<string, string>? ItemlessEarnMap(CurrencyID currency, EnumEconEarnType type, string? levelId, int amount)
    {
        var kept = s_itemlessEarns;
        foreach (var earn in kept)
            if (earn is not null && earn.Is(currency, type, levelId, amount)) return earn.Data;
        Dictionary<string, string> data;
        try
        {
            data = new Dictionary<string, string>();
            FillEconEarn(data, currency, type, levelId, null, -1, amount, null, null);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "VxAnalyticsHelper");
            return null;
        }
        // The places of a run are few: the oldest kept map gives way once all are taken.
        lock (kept)
        {
            kept[s_nextItemlessEarn] = new ItemlessEarn(currency, type, levelId, amount, data);
            s_nextItemlessEarn = (s_nextItemlessEarn + 1) % kept.Length;
        }
        return data;
    }

    /// <summary>An itemless earn's inputs and the map it went out with (never changed after).</summary>
    private sealed class ItemlessEarn(CurrencyID currency, EnumEconEarnType type, string? levelId, int amount, Dictionary<string, string> data)
    {
        public readonly Dictionary<string, string> Data = data;

        public bool Is(CurrencyID c, EnumEconEarnType t, string? level, int n) =>
            c == currency && t == type && n == amount && string.Equals(level, levelId, StringComparison.Ordinal);
    }

    private static readonly ItemlessEarn?[] s_itemlessEarns = new ItemlessEarn?[16];
    private static int s_nextItemlessEarn;

    /// <summary>A redeem code credited currency.</summary>
    public static void SendCRMCodeRedeemEconEarnEvent(CurrencyID currency, int amount, string? code) => Send("econ_earn", d =>
    {
        d["currency"] = getCurrencyStrValue(currency);
        d["type"] = "redeemed_code";
        d["redeemed_code"] = code!;
        d["amount"] = Int(amount);
    });

    /// <summary>A redeemed gift credited currency.</summary>
    public static void SendCRMGiftRedeemEconEarnEvent(CurrencyID currency, int amount, string? giftId) => Send("econ_earn", d =>
    {
        d["currency"] = getCurrencyStrValue(currency);
        d["type"] = "redeemed_code";
        d["redeemed_gift_id"] = giftId!;
        d["amount"] = Int(amount);
    });

    /// <summary>Currency was spent; "shop_type" only when a shop is named.</summary>
    public static void SendEconSpendEvent(CurrencyID currency, EnumEconSpendType type, string? levelId, MatchObjectDefinition? def, long instanceId,
        int amount, string? fallbackName = null, string? fallbackFamilyId = null, string? shopType = null) => Send("econ_spend", d =>
    {
        d["currency"] = getCurrencyStrValue(currency);
        d["type"] = SpendTypeText(type);
        d["level"] = levelId!;
        d["amount"] = Int(amount);
        if (!string.IsNullOrEmpty(shopType)) d["shop_type"] = shopType;
        addItemFields(d, def, instanceId, fallbackName, fallbackFamilyId);
    });

    /// <summary>A return code or a returned gift took currency back.</summary>
    public static void SendCRMCodeReturnEconSpendEvent(CurrencyID currency, int amount, string? code) => Send("econ_spend", d =>
    {
        d["currency"] = getCurrencyStrValue(currency);
        d["type"] = "redeemed_code";
        d["redeemed_code"] = code!;
        d["amount"] = Int(amount);
    });
}
