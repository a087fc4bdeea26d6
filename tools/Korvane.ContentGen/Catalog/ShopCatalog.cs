/*
 * Turns authored shop data into string rows for the premium catalogue, item shop, build menu,
 * timed shop, chest details, clone bags and prosperity ladder. Packs gathers the real-money packs,
 * both its own and those of other catalogue classes, and PremiumRows maps each one onto the
 * table's columns. The other shops follow the same pattern from their own records or tuples: start
 * from a Blank row, then set cells through the table's column enum or by position. CloneRows feeds
 * both the premium catalogue and the clone bag table, which keeps their ids in step. The row
 * methods are mostly iterators, so rows are built anew each time they are enumerated and appear in
 * yield order.
 */
using System.Globalization;
using Zarvo.Korvane;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;
using S = Zarvo.Korvane.ShopItemDefinition.Column;
using B = Zarvo.Korvane.BuildMenu_ItemDefinition.Column;
using T = Zarvo.Korvane.TimedShopMenu_ItemDefinition.Column;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The shops' tables: the premium catalogue of every real-money pack, the item shop, the build menu, the timed
/// shop, the chest details, the clone gift bags (one per discoverable creature kind) and the prosperity ladder.
/// </summary>
public static class ShopCatalog
{
    /// <summary>
    /// Name and columns come from the class that also declares the Column enum used to index the
    /// cells, so the enum values and this column list have to agree.
    /// </summary>
    public static readonly TableLayout Premium = new(PremiumCurrencyPackDefinition.k_TableName, PremiumCurrencyPackDefinition.ColumnNames);
    public static readonly TableLayout ItemShop = new(ShopItemDefinition.k_TableName, ShopItemDefinition.ColumnNames);
    public static readonly TableLayout TimedShop = new(TimedShopMenu_ItemDefinition.k_TableName, TimedShopMenu_ItemDefinition.ColumnNames);
    /// <summary>
    /// ChestDetailRows fills this table by position: three leading cells, then three for each of
    /// four tiers, which needs at least fifteen columns.
    /// </summary>
    public static readonly TableLayout ChestDetail = new(ShopChestsDetailManager.k_TableName, ShopChestsDetailManager.ColumnNames);
    /// <summary>
    /// CloneBagRows writes ten cells by position, without the help of Blank, so its width does not
    /// follow a change of these columns.
    /// </summary>
    public static readonly TableLayout CloneBags = new(CloneGiftBagManager.k_TableName, CloneGiftBagManager.ColumnNames);
    public static readonly TableLayout Prosperity = new(ProsperityGiftBagManager.k_TableName, ProsperityGiftBagManager.ColumnNames);

    /// <summary>
    /// Invariant formatting keeps the tables identical whatever the culture of the machine that
    /// runs the generator.
    /// </summary>
    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Two fixed decimals hide floating-point noise in computed prices and write a free pack as
    /// "0.00".
    /// </summary>
    private static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives a row as wide as its table with empty text in each cell, so columns that a row method
    /// leaves alone are never null.
    /// </summary>
    private static string[] Blank(TableLayout t)
    {
        var r = new string[t.Columns.Count];
        Array.Fill(r, "");
        return r;
    }

    // ------------------------------------------------------------------ premium catalogue

    /// <summary>One real-money pack as authored, with the grant branch its product id must reach.</summary>
    public sealed record Pack(string SaveID, string ProductId, PremiumGrantKind Kind, double Cost, int Gems = 0, int Extra = 0,
        string Tags = "", string Type = "", int Days = 0, bool Once = false, bool CurrencyPack = false, bool Free = false, bool Ticket = false,
        (string Item, int Count)[]? Items = null, string Sticker = "", string Name = "");

    /// <summary>The save ids of the six normal gem packs, cheapest first.</summary>
    public static readonly string[] NormalGemPackSaveIDs = { "handful", "tiny", "small", "medium", "large", "verylarge" };

    /// <summary>
    /// The island number, not the digits in the id, decides grant kind and price:
    /// premium_land3_tag_1 has island 2, so it grants PremiumLand2 at 6.99. Several products sell
    /// the same island under different tags.
    /// </summary>
    private static readonly (string Id, int Island, string Tags)[] Lands =
    {
        ("premium_land", 1, "default"), ("premium_land2_tag_1", 1, "lo_bo"), ("premium_land2_tag_2", 1, "lo_ge"),
        ("premium_land_2b", 2, "default"), ("premium_land_2", 2, ""), ("premium_land_2a", 2, "lo_bo"), ("premium_land_2c", 2, "lo_ge"),
        ("premium_land3_tag_1", 2, "no_bo"), ("premium_land3_tag_2", 2, "lo_bo"), ("premium_land3_tag_3", 2, "lo_ge"),
        ("premium_land_3", 3, "default"), ("premium_land1_tag_1", 3, "lo_bo"), ("premium_land1_tag_2", 3, "lo_ge"),
    };

    /// <summary>
    /// Any number other than 1 or 2 falls through to the third land, so a fourth island needs its
    /// own arm here.
    /// </summary>
    private static PremiumGrantKind LandKind(int island) => island switch
    {
        1 => PremiumGrantKind.PremiumLand, 2 => PremiumGrantKind.PremiumLand2, _ => PremiumGrantKind.PremiumLand3,
    };

    /// <summary>The clone bags' product ids: "clonebag_" and the kind in lower case.</summary>
    public static string CloneBagId(string kind) => "clonebag_" + kind.ToLowerInvariant();

    /// <summary>
    /// Save ids are not unique in this sequence: "small" appears twice for product gems_3, once
    /// tagged "default" and once "lo_bo,lo_ge". Code that indexes the packs needs the tag as well.
    /// </summary>
    public static IEnumerable<Pack> Packs()
    {
        // Position i pairs with NormalGemPackSaveIDs[i] and product gems_(i + 1), so both arrays
        // must keep the same length and order. The half-price packs reuse these amounts; their
        // price is cut rather than rounded up, so 0.99 becomes 0.49 and 4.99 becomes 2.49.
        var gems = new (int Gems, int Extra, double Cost, string Sticker)[]
        {
            (100, 0, 0.99, ""), (550, 50, 4.99, "x1.1"), (1200, 150, 9.99, "x1.2"), (2500, 400, 19.99, "x1.3"), (6500, 1200, 49.99, "x1.4"), (14000, 3000, 99.99, "x1.5"),
        };
        // The six normal packs are saved under the names the gem-page promotion days know them by.
        for (int i = 0; i < gems.Length; i++)
            yield return new Pack(NormalGemPackSaveIDs[i], "gems_" + (i + 1), PremiumGrantKind.GemPack, gems[i].Cost, gems[i].Gems, gems[i].Extra,
                Tags: i == 2 ? "default" : "", CurrencyPack: true, Sticker: gems[i].Sticker, Name: "Gems " + (i + 1));
        // The mid-priced pack's alternative for the packages test: the same product with a smaller bonus.
        yield return new Pack(NormalGemPackSaveIDs[2], "gems_3", PremiumGrantKind.GemPack, 9.99, 1200, 60, Tags: "lo_bo,lo_ge", CurrencyPack: true, Sticker: "x1.05", Name: "Gems 3");
        // What a gem-page discount day sells in a normal pack's place: the same gems at half the price. No cell of
        // their own; the day names them position by position.
        for (int i = 0; i < gems.Length; i++)
            yield return new Pack("gems_" + (i + 1) + "_half", "gems_" + (i + 1) + "_half", PremiumGrantKind.GemPack, Math.Round(gems[i].Cost / 2, 2, MidpointRounding.ToZero),
                gems[i].Gems, gems[i].Extra, Name: "Gems " + (i + 1) + " Sale");
        // Free marks the Free_Collect column; the zero price alone would only write "0.00" as the
        // cost.
        yield return new Pack("freemedium_1", "freemedium_1", PremiumGrantKind.GemPack, 0, 10, Free: true, Name: "Free Gems");
        // Three items fill the bundle columns completely. Type and Once go to separate columns, so
        // a one-time pack of this sort sets both.
        yield return new Pack("starter_pack", "starter_pack", PremiumGrantKind.StarterPack, 1.99, 250, Type: "One Time", Once: true,
            Items: new[] { ("Mossback_Nest", 2), ("Coin_4", 1), ("Satchel_3", 1) }, Name: "Starter Pack");
        // Price grows by 2 per island: 4.99, 6.99 and 8.99, the same prices OfferPacks uses for
        // its single-land offers.
        foreach (var (id, island, tags) in Lands)
            yield return new Pack(id, id, LandKind(island), 4.99 + 2 * (island - 1), Tags: tags, Type: "One Time", Once: true, Name: "Premium Land " + island);
        // Days fills Subscription_Days, which PremiumRows leaves empty for packs with zero days.
        yield return new Pack("dailypass_30", "dailypass_30", PremiumGrantKind.DailyPass, 4.99, 300, Type: "Subscription", Days: 30, Name: "Daily Gems 30 Days");
        // Price and name are taken from the last character of the id: 1 costs 0.99, 2 costs 2.99
        // and anything else 4.99. An id ending in 11 would be priced like 1.
        foreach (var id in AlarmStore.ProductIds)
            yield return new Pack(id, id, PremiumGrantKind.AlarmBonus, id.EndsWith('1') ? 0.99 : id.EndsWith('2') ? 2.99 : 4.99, Name: "Alarm Clock " + id[^1]);
        // These ids come from the creature data, so a paid slot added to the storage table gets
        // its product without a change here.
        foreach (var id in GachaStoragePacks)
            yield return new Pack(id, id, PremiumGrantKind.GachaStorage, 1.99, Name: "Egg Storage " + id[^1]);
        foreach (var (id, names, counts) in LandMarks.GiftBagRows)
        {
            // Names and counts are two parallel comma lists. Zip stops at the shorter one, so a
            // name without a count is dropped silently, while a count that is not a whole number
            // throws.
            var items = names.Split(',').Zip(counts.Split(','), (n, c) => (n, int.Parse(c, CultureInfo.InvariantCulture))).ToArray();
            // The last character sets the price here too: 0.99, 1.99, or 4.99 for the rest. Once
            // is set without a Type, so only the limit column is marked.
            yield return new Pack(id, id, PremiumGrantKind.LandMarkGiftBag, id.EndsWith('1') ? 0.99 : id.EndsWith('2') ? 1.99 : 4.99, Once: true, Items: items, Name: "Landmark Bag " + id[^1]);
        }
        // The product id comes from the same CloneRow as the clone bag table. The 1.99 price is
        // repeated there as "$1.99" text, so change both together.
        foreach (var c in CloneRows())
            yield return new Pack(c.Id, c.Id, PremiumGrantKind.CloneGiftBag, 1.99, Items: new[] { (c.Bag, c.Amount) }, Name: "Clone Bag " + c.Target);
        // Later features' packs: they are sold once their features are built.
        // The creature packs: the third hands out its built-in bundle, the first two the eggs and nest of their rows.
        for (int i = 1; i <= 3; i++)
            yield return new Pack("baby_tortoises_" + i, "baby_tortoises_" + i, PremiumGrantKind.BabyRavoviduPack, 2.99, Items: BabyCreatureItems(i), Name: "Baby Creatures " + i);
        // No gems or items are given, so the row has zero amounts and empty bundle cells; the kind
        // and the product id are what tell these packs apart.
        for (int i = 1; i <= 3; i++)
            yield return new Pack("timedbundlechest_" + i, "timedbundlechest_" + i, PremiumGrantKind.TimedBundle, 2.99, Name: "Timed Bundle " + i);
        yield return new Pack("season_pass", "season_pass", PremiumGrantKind.SeasonPass, 9.99, Name: "Season Pass");
        // The 1000 goes to the Amount column like the gems of any pack, and the purchase is
        // limited to one.
        yield return new Pack("newgrowthreward", "newgrowthreward", PremiumGrantKind.GrowthReward, 9.99, 1000, Type: "One Time", Once: true, Name: "Growth Fund");
        yield return new Pack("firstcharge", "firstcharge", PremiumGrantKind.FirstCharge, 0.99, Type: "One Time", Once: true, Name: "First Charge");
        // Uses the GemPack kind but leaves CurrencyPack off, so its row lacks the currency-pack
        // mark the normal gem packs carry.
        yield return new Pack("dailydiamondgiftbag_1", "dailydiamondgiftbag_1", PremiumGrantKind.GemPack, 0.99, 80, Name: "Daily Gem Bag");
        // The egg-coupon packs of the gem menu's coupon tab and of the coupon-shortage popup.
        yield return new Pack("ticket_1", "ticket_1", PremiumGrantKind.TicketOffer, 1.99, 5, Ticket: true, Name: "Roulette Tickets");
        // Gems and Extra are the general amount fields: 12 and 1 go to Amount and Extra_Amount,
        // and the Ticket mark sets the row apart from a gem pack.
        yield return new Pack("ticket_2", "ticket_2", PremiumGrantKind.TicketOffer, 4.99, 12, 1, Ticket: true, Sticker: "x1.1", Name: "Roulette Tickets 2");
        yield return new Pack("ticket_3", "ticket_3", PremiumGrantKind.TicketOffer, 9.99, 25, 5, Ticket: true, Sticker: "x1.2", Name: "Roulette Tickets 3");
        // The big pass's gold coupon (the paid track) and its remainder-rewards pack.
        yield return new Pack("bigpasscheckgoldcoupon4", "bigpasscheckgoldcoupon4", PremiumGrantKind.BigPassCheckGoldCoupon, 9.99, Name: "Big Pass Gold Coupon");
        yield return new Pack("bigpasscheckremainderreward4", "bigpasscheckremainderreward4", PremiumGrantKind.BigPassCheckRemainderRewards, 4.99, Name: "Big Pass Remaining Rewards");
        // The small pass's gold coupon, its remainder-rewards pack and its four gift packs.
        yield return new Pack("smallpasscheckgoldcoupon", "smallpasscheckgoldcoupon", PremiumGrantKind.SmallPassCheckGoldCoupon, 4.99, Name: "Small Pass Gold Coupon");
        yield return new Pack("smallpasscheckremainderreward", "smallpasscheckremainderreward", PremiumGrantKind.SmallPassCheckRemainderRewards, 2.99, Name: "Small Pass Remaining Rewards");
        // The mixed case is kept in Save_ID and Gamix_ID, while PremiumRows lowers it for the two
        // store ids. Look these packs up by the exact spelling here.
        yield return new Pack("smallPassCheckGiftLion1", "smallPassCheckGiftLion1", PremiumGrantKind.SmallPassCheckGift, 1.99, Name: "Small Pass Lion Gift 1");
        yield return new Pack("smallPassCheckGiftLion2", "smallPassCheckGiftLion2", PremiumGrantKind.SmallPassCheckGift, 4.99, Name: "Small Pass Lion Gift 2");
        yield return new Pack("smallPassCheckGiftCow1", "smallPassCheckGiftCow1", PremiumGrantKind.SmallPassCheckGift, 1.99, Name: "Small Pass Cow Gift 1");
        yield return new Pack("smallPassCheckGiftCow2", "smallPassCheckGiftCow2", PremiumGrantKind.SmallPassCheckGift, 1.99, Name: "Small Pass Cow Gift 2");
        yield return new Pack("event_offer_1", "event_offer_1", PremiumGrantKind.EventOffer, 4.99, Name: "Event Offer");
        yield return new Pack("event_offer_senior_1", "event_offer_senior_1", PremiumGrantKind.EventOffer, 9.99, Name: "Senior Event Offer");
        foreach (var p in CurrencyOffers.Packs()) yield return p;
        foreach (var p in GiftPacks.Packs()) yield return p;
        // Package rows pass only product, kind, price and purchase limits. Their gems and rewards
        // are written by Packages.TableRows, so a package's catalogue row shows an amount of 0 and
        // no bundle items.
        foreach (var p in Packages.CataloguePacks()) yield return p;
        // The coin chests do pass their items, so their contents appear both here and in the
        // scratch-card chest table.
        foreach (var p in ScratchCardContent.Packs()) yield return p;
        // Adds 24 products: three offer packs and 21 land offers, one for each step of each land
        // entry.
        foreach (var p in OfferPacks.Packs()) yield return p;
    }

    /// <summary>What a creature pack's own row hands out; none for a pack the built-in bundles fill.</summary>
    private static (string Item, int Count)[]? BabyCreatureItems(int pack) => pack switch
    {
        1 => new[] { ("Mossback_Egg", 2), ("Tinkerpaw_Egg", 2), ("Mossback_Nest", 1) },
        2 => new[] { ("Glimmerwing_Egg", 2), ("Emberhorn_Egg", 2), ("Tinkerpaw_Nest", 1) },
        _ => null,
    };

    /// <summary>The paid egg-storage packs (the storage table's slots bought with money).</summary>
    public static IEnumerable<string> GachaStoragePacks =>
        Creatures.GachaStorage.Where(r => r[0] == "NONE" && r[1].Length > 0).Select(r => r[1]);

    /// <summary>
    /// Gives one row per pack, in the order of Packs, and the first failure while building a pack
    /// ends the enumeration.
    /// </summary>
    public static IEnumerable<string[]> PremiumRows()
    {
        foreach (var p in Packs())
        {
            var r = Blank(Premium);
            // The enum value is the cell index, so a column is addressed by name and the order of
            // the calls below does not matter.
            void Set(G c, string v) => r[(int)c] = v;
            Set(G.Save_ID, p.SaveID);
            Set(G.Gamix_ID, p.ProductId);
            Set(G.Tag, p.Tags);
            Set(G.Type, p.Type);
            // Both store ids are the product id in lower case behind a platform prefix. Two
            // product ids that differ only in case would collide here.
            Set(G.GooglePlayID, "com.zarvo.korvane." + p.ProductId.ToLowerInvariant());
            Set(G.AppleID, "korvane." + p.ProductId.ToLowerInvariant());
            // Amounts are written even when zero, as "0". The flag columns below work differently:
            // "x" when on and empty when off.
            Set(G.Amount, I(p.Gems));
            Set(G.Extra_Amount, I(p.Extra));
            if (p.Days > 0) Set(G.Subscription_Days, I(p.Days));
            if (p.Once) Set(G.Limite_to_One_, "x");
            Set(G.Cost, F(p.Cost));
            Set(G.Analytics_Name, p.Name);
            if (p.CurrencyPack) Set(G.Currency_Pack_, "x");
            var items = p.Items ?? Array.Empty<(string, int)>();
            // The table has three bundle slots, so a fourth item would be left out without an
            // error. A pack without items skips the loop.
            for (int i = 0; i < items.Length && i < 3; i++)
            {
                // Item and count columns alternate, so slot i lies 2i cells after the first pair.
                // This holds only while the enum keeps the three pairs together and in order.
                r[(int)G.Bundle_Item_1 + 2 * i] = items[i].Item;
                r[(int)G.Bundle_Item_1_Count + 2 * i] = I(items[i].Count);
            }
            Set(G.Value_Sticker_Multiple, p.Sticker);
            if (p.Free) Set(G.Free_Collect, "x");
            if (p.Ticket) Set(G.Ticket, "x");
            // The sprite follows the grant kind, so packs of one kind share a picture: the gem
            // packs all use Pack_GemPack.
            Set(G.SpirteName, "Pack_" + p.Kind);
            yield return r;
        }
    }

    // ------------------------------------------------------------------ item shop

    private sealed record Item(string SaveID, string Blueprint, int Stars, int Cost, CurrencyID Currency, string Tags, char Button,
        int Cap = -1, int Step = 0, string Category = "", int Perma = 0, string PermaTag = "", string Discovery = "", int Limit = -1, int Today = 0, int Order = 0);

    /// <summary>
    /// Save ids tell entries apart, not blueprints: Mossback_Egg is sold by three of them under
    /// different tags. Button picks the shop page, and a space means none, as for the scratch-card
    /// items, which are reached by their tag. Order leaves gaps between the groups for later
    /// additions.
    /// </summary>
    private static readonly Item[] Items =
    {
        new("shop_tutorial_egg", "Mossback_Egg", 0, 50, CurrencyID.Emblems, Zarvo.Korvane.Shop.k_TutorialTag, 'E', Limit: 1, Order: 0),
        new("egg_mossback", "Mossback_Egg", 0, 150, CurrencyID.Emblems, "home,level", 'E', Cap: 1000, Perma: 25, PermaTag: "egg_common", Order: 1),
        new("egg_tinkerpaw", "Tinkerpaw_Egg", 10, 300, CurrencyID.Emblems, "home,level", 'E', Cap: 2000, Perma: 50, PermaTag: "egg_common", Discovery: "Tinkerpaw_1", Order: 2),
        new("egg_glimmerwing", "Glimmerwing_Egg", 25, 25, CurrencyID.Premium, "home", 'E', Perma: 5, PermaTag: "egg_gem", Discovery: "Glimmerwing_1", Today: 3, Order: 3),
        new("egg_emberhorn", "Emberhorn_Egg", 40, 40, CurrencyID.Premium, "home", 'E', Perma: 5, PermaTag: "egg_gem", Limit: 10, Today: 2, Order: 4),
        new("nest_mossback", "Mossback_Nest", 5, 400, CurrencyID.Emblems, "home", 'E', Step: 20, Category: "Nests", Order: 5),
        new("alternate_egg_mossback", "Mossback_Egg", 0, 120, CurrencyID.Emblems, Zarvo.Korvane.Shop.k_HomeAlternateTag, 'E', Order: 6),
        new("supernest_glimmerwing", "Glimmerwing_Nest", 35, 60, CurrencyID.Premium, Zarvo.Korvane.Shop.k_HomeSupernestTag, 'E', Today: 1, Order: 7),
        new("chest_treasure_1", "TreasureChest_1", 0, 200, CurrencyID.Emblems, "home,level", 'C', Order: 10),
        new("chest_treasure_2", "TreasureChest_2", 15, 15, CurrencyID.Premium, "home", 'C', Today: 5, Order: 11),
        new("chest_pet", "PetChest_1", 30, 30, CurrencyID.Premium, "home", 'C', Order: 12),
        new("currency_coin_3", "Coin_3", 0, 5, CurrencyID.Premium, "home,level", 'M', Today: 10, Order: 20),
        new("currency_coin_4", "Coin_4", 20, 12, CurrencyID.Premium, "home", 'M', Order: 21),
        new("material_pebble_2", "Pebble_2", 0, 100, CurrencyID.Emblems, "home", 'T', Cap: 500, Step: 5, Category: "LivingStones", Today: 10, Order: 30),
        new("material_stone_2", "Stone_Chunk_2", 0, 300, CurrencyID.Emblems, "home", 'T', Step: 10, Category: "StoneBricks", Order: 31),
        new("material_stone_3", "Stone_Chunk_3", 12, 600, CurrencyID.Emblems, "home", 'T', Limit: 20, Order: 32),
        // The scratch-card event's store: a free item of the day (then for videos) and priced ones.
        new("scratch_halloween_free", "ScratchCoinHalloween_2", 0, 0, CurrencyID.Emblems, ScratchCardContent.Type, ' ', Order: 40),
        new("scratch_halloween_coin", "ScratchCoinHalloween_1", 0, 150, CurrencyID.Emblems, ScratchCardContent.Type, ' ', Order: 41),
        new("scratch_halloween_pile", "ScratchCoinHalloween_2", 0, 12, CurrencyID.Premium, ScratchCardContent.Type, ' ', Order: 42),
        new("scratch_halloween_factory", "ScratchFactory_Halloween", 0, 25, CurrencyID.Premium, ScratchCardContent.Type, ' ', Limit: 1, Order: 43),
    };

    /// <summary>
    /// Optional cells stay empty unless the item sets them, so an empty cell, not 0 or -1, stands
    /// for no limit, cap or increment.
    /// </summary>
    public static IEnumerable<string[]> ItemShopRows()
    {
        foreach (var it in Items)
        {
            var r = Blank(ItemShop);
            void Set(S c, string v) => r[(int)c] = v;
            Set(S.Save_ID, it.SaveID);
            Set(S.Blueprint, it.Blueprint);
            Set(S.Stars_to_Unlock, I(it.Stars));
            Set(S.Cost, I(it.Cost));
            // The test is >= 0 because -1 means no cap; a cap of 0 would be written as a real
            // value, unlike a step or limit of 0.
            if (it.Cap >= 0) Set(S.Cost_Cap, I(it.Cap));
            // The increment and its category are written as a pair, so a category given without a
            // step is ignored. The permanent increment and its tag follow the same rule.
            if (it.Step > 0) { Set(S.Cost_Increment, I(it.Step)); Set(S.Cost_Increment_Category, it.Category); }
            if (it.Perma > 0) { Set(S.Perma_Increment, I(it.Perma)); Set(S.Perma_Increment_Tag, it.PermaTag); }
            Set(S.Currency, it.Currency.ToString());
            // At most one of the four page columns is marked. An unknown letter marks none and
            // raises no error, so the item would be missing from the pages.
            if (it.Button == 'C') Set(S.Show_in__Chest_Button, "x");
            if (it.Button == 'E') Set(S.Show_in__Egg_Button, "x");
            if (it.Button == 'M') Set(S.Show_in__Currency_Button, "x");
            if (it.Button == 'T') Set(S.Show_in__Material_Button, "x");
            Set(S.Tag, it.Tags);
            Set(S.Required_Discovery, it.Discovery);
            Set(S.Icon_Scale_Factor, "1");
            if (it.Limit > 0) Set(S.Purchase_Limit, I(it.Limit));
            Set(S.Order, I(it.Order));
            // Counted separately from Purchase_Limit: shop_tutorial_egg has only the total limit
            // of 1, chest_treasure_2 only a daily one of 5, and egg_emberhorn both.
            if (it.Today > 0) Set(S.Purchase_Limit_Of_Day, I(it.Today));
            yield return r;
        }
    }

    // ------------------------------------------------------------------ build menu

    /// <summary>The egg storage building the build menu sells (its per-period count survives the refresh).</summary>
    public const string EggStorage = "GachaStorage";

    /// <summary>
    /// The layout for these rows is LandMarks.BuildMenu, while the cells are indexed by the build
    /// menu's own column enum.
    /// </summary>
    public static IEnumerable<string[]> BuildMenuRows()
    {
        // The first two rows form a chain: the walls turn Site1 into Site2 in 30 minutes, and the
        // hall then builds on Site2 for an hour. Breaking the link between one row's blueprint and
        // the next row's site would leave the hall without a place to be built.
        var rows = new List<(string SaveID, string Blueprint, int Stars, int Cost, int Step, string Category, CurrencyID Currency, int H, int M, string Site, int SpeedUp, int Order, int Limit)>
        {
            ("build_signhall_walls", LandMarks.Site2, 0, 0, 0, "", CurrencyID.Emblems, 0, 30, LandMarks.Site1, 20, 1, -1),
            ("build_signhall", LandMarks.Building, 0, 0, 0, "", CurrencyID.Emblems, 1, 0, LandMarks.Site2, 40, 2, -1),
            ("build_gachastorage", EggStorage, 8, 500, 0, "", CurrencyID.Emblems, 0, 0, "", 0, 3, 1),
            ("build_monsterhouse_1", "MonsterHouse_1", 0, 250, 100, "MonsterHouse", CurrencyID.Emblems, 0, 2, "", 5, 4, -1),
            ("build_monsterhouse_2", "MonsterHouse_2", 20, 900, 150, "MonsterHouse", CurrencyID.Emblems, 0, 10, "", 15, 5, 3),
            ("build_monument_1", "MonumentStone_1", 12, 15, 0, "", CurrencyID.Premium, 0, 5, "", 10, 6, -1),
        };
        foreach (var b in rows)
        {
            var r = Blank(LandMarks.BuildMenu);
            void Set(B c, string v) => r[(int)c] = v;
            Set(B.Save_ID, b.SaveID);
            Set(B.Blueprint, b.Blueprint);
            Set(B.Stars_to_Unlock, I(b.Stars));
            Set(B.Cost, I(b.Cost));
            // Only the monster houses have a step. Both name the category MonsterHouse but add
            // different amounts, 100 and 150.
            if (b.Step > 0) { Set(B.Cost_Increment, I(b.Step)); Set(B.Cost_Increment_Category, b.Category); }
            Set(B.Currency, b.Currency.ToString());
            Set(B.Build_Hrs, I(b.H));
            Set(B.Build_Mins, I(b.M));
            // The tuples hold hours and minutes only, so seconds are a constant zero.
            Set(B.Build_Secs, "0");
            Set(B.Build_Site_Blueprint, b.Site);
            Set(B.Show_in_Home_Menu, "x");
            Set(B.Speed_Up_Cost, I(b.SpeedUp));
            Set(B.Order, I(b.Order));
            // A limit of -1 leaves the cell empty; the egg storage is limited to 1 and the second
            // monster house to 3.
            if (b.Limit > 0) Set(B.Limit, I(b.Limit));
            yield return r;
        }
    }

    // ------------------------------------------------------------------ timed shop

    public static IEnumerable<string[]> TimedShopRows()
    {
        // The second field may name an item or a loot table, as Loot_Satchel_2 does. Each tier has
        // exactly one entry with First set; keep that when adding entries. Sales is text holding a
        // range such as "2,4" or a single number.
        var rows = new (string Id, string What, string Tier, int Weight, int Cost, CurrencyID Currency, int Step, string Sales, string Discovery, bool First)[]
        {
            ("ts1_berry", "Berry_2", "1", 10, 60, CurrencyID.Emblems, 20, "2,4", "", true),
            ("ts1_dreamflower", "Dreamflower_2", "1", 10, 50, CurrencyID.Emblems, 15, "2,4", "", false),
            ("ts1_pebble", "Pebble_2", "1", 5, 40, CurrencyID.Emblems, 10, "3,5", "", false),
            ("ts2_satchel", "Satchel_2", "2", 10, 200, CurrencyID.Emblems, 50, "1,3", "", true),
            ("ts2_stone", "Stone_Chunk_2", "2", 8, 250, CurrencyID.Emblems, 60, "1,2", "", false),
            ("ts3_gem", "Gem_1", "3", 10, 400, CurrencyID.Emblems, 100, "1,2", "", true),
            ("ts3_nest", "Mossback_Nest", "3", 5, 600, CurrencyID.Emblems, 150, "1", "Mossback_2", false),
            ("tsm_satchel_loot", "Loot_Satchel_2", "Mystery", 10, 10, CurrencyID.Premium, 5, "1", "", true),
            ("tsm_egg", "Tinkerpaw_Egg", "Mystery", 3, 15, CurrencyID.Premium, 5, "1", "Tinkerpaw_1", false),
        };
        foreach (var t in rows)
        {
            var r = Blank(TimedShop);
            void Set(T c, string v) => r[(int)c] = v;
            Set(T.Timed_Shop_ID, t.Id);
            Set(T.Loot_or_Blueprint_ID, t.What);
            Set(T.Price_Tier, t.Tier);
            Set(T.Weight, I(t.Weight));
            Set(T.Base_Cost, I(t.Cost));
            Set(T.Currency, t.Currency.ToString());
            Set(T.Cost_Increment, I(t.Step));
            Set(T.Sale_Limit_Range, t.Sales);
            Set(T.Tag, "home");
            Set(T.Required_Discovery, t.Discovery);
            // The mark is "1" here, not the "x" used by the flag columns of the other shops.
            if (t.First) Set(T.First_Rward, "1");
            yield return r;
        }
    }

    // ------------------------------------------------------------------ chest details

    public static IEnumerable<string[]> ChestDetailRows()
    {
        // Each chest needs four tier entries, because the loop below reads four; an unused tier is
        // a pair of empty strings. Names and chances are parallel comma lists, and the chances of
        // each chest add up to 100%, for example 60 + 30 + 8 + 2 for TreasureChest_1.
        var rows = new (string Chest, (string Blueprints, string Chances)[] Tiers)[]
        {
            ("TreasureChest_1", new[] { ("Coin_1,Berry_1", "60%,30%"), ("Coin_2", "8%"), ("Gem_1", "2%"), ("", "") }),
            ("TreasureChest_2", new[] { ("Coin_2,Berry_2", "50%,25%"), ("Coin_3,Satchel_1", "12%,8%"), ("Gem_2", "4%"), ("Gem_3", "1%") }),
            ("PetChest_1", new[] { ("Mossback_Egg", "70%"), ("Tinkerpaw_Egg", "20%"), ("Glimmerwing_Egg", "9%"), ("Starmane_Egg", "1%") }),
        };
        string[] titles = { "Common", "Rare", "Epic", "Legendary" };
        foreach (var (chest, tiers) in rows)
        {
            var r = Blank(ChestDetail);
            r[0] = chest;
            // Name and description are localization terms made from the chest's blueprint name, so
            // a new chest needs both keys.
            r[1] = "Obj/Name/" + chest;
            r[2] = "Obj/Desc/" + chest;
            for (int t = 0; t < 4; t++)
            {
                // Skipping leaves the title empty too, while later tiers keep their own columns
                // instead of moving up.
                if (tiers[t].Blueprints.Length == 0) continue;
                // Tier t starts at cell 3(t + 1), after the three chest cells: Common uses 3 to 5
                // and Legendary 12 to 14.
                r[3 * (t + 1)] = titles[t];
                r[3 * (t + 1) + 1] = tiers[t].Blueprints;
                r[3 * (t + 1) + 2] = tiers[t].Chances;
            }
            yield return r;
        }
    }

    // ------------------------------------------------------------------ gift bags

    public sealed record CloneRow(string Id, string Target, string Bag, int Amount);

    /// <summary>A bag for every creature kind a player discovers: three eggs of its chain.</summary>
    public static IEnumerable<CloneRow> CloneRows()
    {
        foreach (var chain in Creatures.Chains)
            for (int t = 0; t < chain.Tiers.Length; t++)
            {
                // Tiers are numbered from 1 in names, so the first tier of a chain with stem
                // Mossback is Mossback_1 and its product id clonebag_mossback_1.
                string kind = chain.Stem + "_" + (t + 1);
                // The egg depends on the chain and not on the tier, so bags for a low and a high
                // tier of one chain hold the same three eggs.
                yield return new CloneRow(CloneBagId(kind), kind, chain.Stem + "_Egg", 3);
            }
    }

    /// <summary>
    /// The prices are display text, separate from the numeric 1.99 that Packs charges for the same
    /// id. Empty strings hold the places of unused columns.
    /// </summary>
    public static IEnumerable<string[]> CloneBagRows() =>
        CloneRows().Select(c => new[] { c.Id, c.Target, "0.3", c.Bag, I(c.Amount), "", "", "$1.99", "$3.99", "" });

    /// <summary>
    /// After the id and a rising mark (10, 30, 80, 200) come two reward and count pairs. A step
    /// with one reward leaves the second pair empty so that each row keeps six cells.
    /// </summary>
    public static IEnumerable<string[]> ProsperityRows() => new[]
    {
        new[] { "prosperity_1", "10", "ResourceIcon_Premium", "20", "", "" },
        new[] { "prosperity_2", "30", "Coin_3", "2", "ResourceIcon_Premium", "30" },
        new[] { "prosperity_3", "80", "Satchel_3", "1", "", "" },
        new[] { "prosperity_4", "200", "Gem_3", "1", "ResourceIcon_Premium", "50" },
    };
}
