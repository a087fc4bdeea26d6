using System.Text.Json;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The board, shop, store-purchase and offer reports, and the pack group they share.</summary>
public static partial class VxAnalyticsHelper
{
    /// <summary>The screen the player is on, as the reports name it.</summary>
    internal static Func<SceneID?> CurrentSceneSource = () => Game.Instance?.CurrentScene;
    internal static Func<bool> InHomeAreaSource = () => Game.InAHomeArea;

    public static string GetCurrentScreenId() => CurrentSceneSource() switch
    {
        SceneID.APP_LOADER => "app_loader",
        SceneID.GAME_LOADER => "game_loader",
        SceneID.SCENE_SWITCH => "scene_switch",
        SceneID.Scene_Level => InHomeAreaSource() ? "in_camp" : "in_game",
        SceneID.Scene_WorldMap => "map",
        _ => "",
    };

    /// <summary>"item", "item_level", "item_fid", "item_iid" of a store pack; the empty pack without one.</summary>
    public static void addPackFields(Dictionary<string, string>? data, PremiumCurrencyPackDefinition? pack)
    {
        data ??= new Dictionary<string, string>();
        data["item"] = pack is null ? "" : NoSpaces(pack.DebugAnalyticsStoreItemName);
        data["item_level"] = pack is null ? "-1" : "0";
        data["item_fid"] = pack is null ? "" : "PremiumCurrencyPack";
        data["item_iid"] = "-1";
    }

    private static void TrackRevenue(int amount, Dictionary<string, string> data)
    {
        try { VxServices.TryGetAnalytics()?.TrackRevenue(amount, data); }
        catch (Exception e) { EngineLog.Exception(e, "VxAnalyticsHelper"); }
    }

    private static void LevelItems(string name, string? levelId, MatchObjectDefinition? def, long instanceId, bool homeArea, Action<Dictionary<string, string>>? before = null) =>
        Send(name, d =>
        {
            d["level"] = levelId!;
            before?.Invoke(d);
            addItemFields(d, def, instanceId);
            if (homeArea) addStaminaFields(d);
        });

    // ------------------------------------------------------------------ board

    public static void SendMergeEvent(string? levelId, int count, int combo, MatchObjectDefinition? def, long instanceId, bool homeArea) =>
        LevelItems("merge", levelId, def, instanceId, homeArea, d => { d["count"] = Int(count); d["combo"] = Int(combo); });

    public static void SendUseEvent(string? levelId, MatchObjectDefinition? def, long instanceId, bool homeArea) =>
        LevelItems("use", levelId, def, instanceId, homeArea);

    public static void SendDiscoverEvent(string? levelId, MatchObjectDefinition? def, long instanceId)
    {
        // A kind whose report a place's load made sends that one, its level and piece filled in now; each is sent once.
        if (def is not null && s_discoverAhead.Remove(def, out var made))
        {
            made["level"] = levelId!;
            made["item_iid"] = Int(instanceId);
            Track("discover", made);
            return;
        }
        LevelItems("discover", levelId, def, instanceId, false);
    }

    // The "discover" reports made ahead, by kind: each a fresh property map, filled in the order an event made then fills.
    private static readonly Dictionary<MatchObjectDefinition, Dictionary<string, string>> s_discoverAhead = new();

    /// <summary>
    /// Makes the "discover" report of each kind given, under a place's loading screen: the property map an event made
    /// at the discovery would be, with its level and piece left to fill. The reports of an earlier place go.
    /// </summary>
    public static void MakeDiscoverEventsAhead(IReadOnlyList<MatchObjectDefinition> kinds)
    {
        s_discoverAhead.Clear();
        foreach (var def in kinds)
        {
            var d = new Dictionary<string, string>(7);
            d["level"] = null!;
            addItemFields(d, def, 0);
            s_discoverAhead[def] = d;
        }
    }

    public static void SendDestroyItemEvent(string? levelId, MatchObjectDefinition? def, long instanceId) =>
        LevelItems("destroy", levelId, def, instanceId, false);

    /// <summary>A gem-locked chest was placed ("get"), opened with gems ("unlock"), sold ("sell") or trashed ("destroy").</summary>
    public static void SendChestEvent(string? type, string? levelId, MatchObjectDefinition? def, long instanceId) => Send("chest", d =>
    {
        d["type"] = type!;
        d["level"] = levelId!;
        addItemFields(d, def, instanceId);
    });

    public static void SendPlaceholderEvent(string? blueprintName, bool noDefinition) => Send("placeholder", d =>
    {
        d["type"] = "create";
        d["blueprint_name"] = blueprintName!;
        d["is_null"] = noDefinition ? "true" : "false";
    });

    /// <summary>A star goal was assigned ("received") or completed ("completed").</summary>
    public static void SendQuestEvent(string? levelId, string? questId, string? step) => Send("quest", d =>
    {
        d["level"] = levelId!;
        d["quest_id"] = questId!;
        d["step"] = step!;
    });

    /// <summary>The board the player leaves for the world map: living objects by blueprint and the cell counts.</summary>
    public static void SendItemListEvent(IReadOnlyDictionary<string, int>? payload, IReadOnlyDictionary<string, int>? bubbles, int openTiles, int emptyTiles,
        int livingTiles, int deadTiles) => Send("item_list", d =>
    {
        d["payload"] = JsonSerializer.Serialize(payload ?? new Dictionary<string, int>(), Zarvo.Framework.Core.VxJsonContext.Default.IReadOnlyDictionaryStringInt32);
        d["bubble_list"] = JsonSerializer.Serialize(bubbles ?? new Dictionary<string, int>(), Zarvo.Framework.Core.VxJsonContext.Default.IReadOnlyDictionaryStringInt32);
        d["open_tiles"] = Int(openTiles);
        d["empty_tiles"] = Int(emptyTiles);
        d["occupied_tiles"] = Int(livingTiles - emptyTiles);
        d["healed_tiles"] = Int(livingTiles);
        d["dead_tiles"] = Int(deadTiles);
    });

    public static void SendLevelRewardEvent(string? levelId, bool taken, CurrencyID currency, int price, MatchObjectDefinition? def, long instanceId) =>
        Send("level_reward", d =>
        {
            d["level"] = levelId!;
            d["taken"] = Bool(taken);
            d["currency"] = getCurrencyStrValue(currency);
            d["price"] = Int(price);
            addItemFields(d, def, instanceId);
        });

    private static void FixedItemGroup(Dictionary<string, string> d, string? itemId)
    {
        d["item_id"] = itemId!;
        d["item"] = "";
        d["item_level"] = "-1";
        d["item_fid"] = "";
        d["item_iid"] = "-1";
        d["item_co"] = "-1";
    }

    public static void SendCRMOfferEconSpendEvent(int amount, string? offerId) => Send("econ_spend", d =>
    {
        d["type"] = "crm_offer";
        d["amount"] = Int(amount);
        FixedItemGroup(d, offerId);
        d["currency"] = "";
        d["level"] = "";
    });

    public static void SendEggBankEconSpendEvent(CurrencyID currency, int amount, int eggs) => Send("econ_spend", d =>
    {
        d["type"] = "buy_royal_egg";
        d["amount"] = Int(amount);
        FixedItemGroup(d, null);
        d["currency"] = getCurrencyStrValue(currency);
        d["level"] = "";
        d["number_of_eggs"] = Int(eggs);
    });

    // ------------------------------------------------------------------ shops and the store

    /// <summary>A soft-currency shop was opened or used; the item's definition when an item is concerned.</summary>
    public static void SendStoreFunnelEvent(string? storeType, string? type, string? screen, MatchObjectDefinition? def = null, long instanceId = -1) =>
        Send("store_funnel", d =>
        {
            d["store_type"] = storeType!;
            d["type"] = type!;
            d["screen"] = screen!;
            addItemFields(d, def, instanceId);
        });

    /// <summary>A store pack was shown, chosen, bought or refused; "details" and "transaction_id" only when given.</summary>
    public static void SendStoreFunnelIAPEvent(string? storeType, string? type, string? screen, PremiumCurrencyPackDefinition? pack,
        string? details = null, string? transactionId = null) => Send("store_funnel", d =>
    {
        d["store_type"] = storeType!;
        d["type"] = type!;
        d["screen"] = screen!;
        if (!string.IsNullOrEmpty(details)) d["details"] = details;
        if (transactionId is not null) d["transaction_id"] = transactionId;
        addPackFields(d, pack);
    });

    /// <summary>"map" on the world map, else "in_game" (the store screens' own name for where they were opened).</summary>
    public static string StoreScreen() => Game.GameState == GameStateID.WorldMap ? "map" : "in_game";

    /// <summary>
    /// The revenue of a completed and granted purchase. Nothing is sent without pack and product, or for a receipt
    /// that does not read. The purchase token and the store's signature never leave the purchase path: the
    /// transaction id is what ties the event to the purchase.
    /// </summary>
    public static void SendRevenueEvent(PremiumCurrencyPackDefinition? pack, StoreProduct? product)
    {
        if (pack is null || product is null) return;
        Dictionary<string, string> d;
        int amount;
        try
        {
            if (StoreReceipts.Parse(product.Receipt, out _) is null) return;
            amount = (int)Math.Round(product.Metadata.LocalizedPrice * 100m, MidpointRounding.ToEven);
            d = new Dictionary<string, string>
            {
                ["transactionID"] = product.TransactionID!,
                ["isoCurrencyCode"] = product.Metadata.IsoCurrencyCode,
                ["productId"] = product.Id,
                ["productStoreId"] = product.StoreSpecificId,
                ["productType"] = product.Type.ToString(),
            };
            addPackFields(d, pack);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "VxAnalyticsHelper");
            return;
        }
        TrackRevenue(amount, d);
    }

    public static void SendClaimIAPEvent(string? sku, string? payload, string? transactionId) => Send("claim_iap", d =>
    {
        d["sku"] = sku!;
        d["payload"] = payload!;
        d["transaction_id"] = transactionId!;
    });

    /// <summary>The "claim_iap" payload: {"rewards": the reward's name}.</summary>
    public static string ClaimPayload(string? rewards) => JsonSerializer.Serialize(new Dictionary<string, string> { ["rewards"] = rewards! }, Zarvo.Framework.Core.VxJsonContext.Default.DictionaryStringString);

    public static void SendZoneUnlockEvent(string? zoneId) => Send("zone_unlock", d => d["zone_id"] = zoneId!);

    /// <summary>The starter pack or a timed bundle was shown, tapped, expired, bought or not.</summary>
    public static void SendTimedBundleEvent(string? offerType, string? step, string? chestId, double cooldown) => Send("offers", d =>
    {
        d["offer_type"] = offerType!;
        d["step"] = step!;
        d["chest_id"] = chestId?.ToLowerInvariant()!;
        d["chest_cooldown"] = Real(cooldown);
    });

    public static void SendAlarmFunnelEvent(string? type, string? alarmId, string? alarmIndex) => Send("alarm_funnel", d =>
    {
        d["type"] = type!;
        d["alarm_id"] = alarmId!;
        d["alarm_index"] = alarmIndex!;
    });

    /// <summary>A duplicate case's offer; "amount" is the gem price when bought, else -1.</summary>
    public static void SendProgressionDupeEvent(string? step, string? levelId, MatchObjectDefinition? def, long instanceId, double cooldown, long gems) =>
        Send("progression_dupe_funnel", d =>
        {
            _ = instanceId;
            d["level"] = levelId!;
            d["step"] = step!;
            d["cooldown"] = Real(cooldown);
            addItemFields(d, def, 0);
            d["amount"] = Int(gems);
        });

    /// <summary>
    /// A server offer's step. At "store_open" with several offers running the event speaks of all of them
    /// ("multiple_offer"); with exactly one, of that one.
    /// </summary>
    public static void SendCRMOfferEvent(string? step, KZCRMOffer? offer, string? transactionId) => Send("crm_offer", d =>
    {
        var current = CrmOffers.Offers;
        int number = current.Count;
        string? offerType = offer?.Type;
        if (step == "store_open")
        {
            if (number > 1) { offer = null; offerType = "multiple_offer"; }
            else if (number == 1) { offer = current[0]; offerType = offer.Type; }
        }
        int showCount = offer is null ? -1 : CrmOffers.ShowCount(offer.Id);
        d["offer_type"] = offerType!;
        d["offer_id"] = offer?.Id!;
        d["offer_name"] = offer?.Name!;
        d["items_offered"] = offer is { OfferedItems.Count: > 0 } ? Int(offer.OfferedItems.Count) : null!;
        d["number_of_offers"] = Int(number);
        d["step"] = step!;
        d["currency"] = offer?.Currency!;
        d["amount"] = offer is null ? null! : Int(offer.Price);
        d["remaining_time"] = offer is null ? null! : Real(offer.RemainingTime);
        d["transaction_id"] = transactionId!;
        d["offer_show_count"] = showCount == -1 ? null! : Int(showCount);
    });

    public static void SendCRMOfferControlGroupEvent(string? step, string? offerId) => Send("crm_offer", d =>
    {
        _ = step;
        d["offer_id"] = offerId!;
        d["step"] = "control";
    });

    /// <summary>The redeem popup was shown ("visible") or redeemed ("redeemed"): the items and amounts as a JSON object.</summary>
    public static void SendCRMRedeemItemEvent(string? type, IReadOnlyDictionary<string, int>? items) => Send("redeem_rewards", d =>
    {
        d["type"] = type!;
        d["payload"] = JsonSerializer.Serialize(items ?? new Dictionary<string, int>(), Zarvo.Framework.Core.VxJsonContext.Default.IReadOnlyDictionaryStringInt32);
    });

    /// <summary>How the purchase sanctions check ended.</summary>
    public static void SendOfacEvent(string? type) => Send("ofac_iap_status", d => d["type"] = type!);
}
