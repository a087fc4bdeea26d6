/*
 * Validates the shop tables as rows of text cells and appends a message to the caller's error list
 * for each breach, so one run can report many problems instead of stopping at the first. Check
 * fetches the rows through rowsOf and hands them to one method per table. The premium table goes
 * first, because the product ids it yields are what products named in other tables are compared
 * with. The methods share no changing fields: everything passes through parameters, and cells are
 * read through Cell by column enum or plain index.
 */
using System.Globalization;
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;
using S = Zarvo.Korvane.ShopItemDefinition.Column;
using B = Zarvo.Korvane.BuildMenu_ItemDefinition.Column;
using T = Zarvo.Korvane.TimedShopMenu_ItemDefinition.Column;
using L = Zarvo.Korvane._Data_LandMark;

namespace Korvane.ContentGen;

/// <summary>
/// Checks of the shop tables: every object, currency and category they name exists; save ids and product ids are
/// unique; every product has its id for each store and reaches the grant branch it was written for; every product
/// the built features sell (alarm clocks, egg storage, landmark gift bags, clone bags, premium lands, the starter
/// pack, the daily pass) has its row; the build menu builds the landmark sites and the egg storage; the timed shop
/// fills each slot; every discoverable creature kind has its clone bag.
/// </summary>
public static class ShopChecks
{
    /// <summary>
    /// Lists only the shop's own tables; Check also asks rowsOf for the build menu, creature, egg
    /// storage and landmark tables. This field hides the Tables class of the Catalog namespace
    /// inside this class, which is why the code below writes Catalog.Tables in full.
    /// </summary>
    public static readonly string[] Tables =
    {
        ShopCatalog.Premium.Name, ShopCatalog.ItemShop.Name, ShopCatalog.TimedShop.Name, ShopCatalog.ChestDetail.Name,
        ShopCatalog.CloneBags.Name, ShopCatalog.Prosperity.Name,
    };

    /// <summary>
    /// A row may be shorter than its table is wide: a column past its end reads as empty, so the
    /// checks treat a missing cell and a blank one alike.
    /// </summary>
    private static string Cell(string[] r, int c) => c < r.Length ? r[c] : "";
    /// <summary>
    /// Text that is no number, or that overflows an int, gives false rather than an exception. With
    /// min 0, "5" passes while "-1", "5.0" and "" fail.
    /// </summary>
    private static bool IsInt(string s, int min = int.MinValue) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min;
    /// <summary>
    /// "1.5" passes; "1,5", "-1" and "" fail. IsFinite also turns away NaN and infinity, which
    /// TryParse accepts.
    /// </summary>
    private static bool IsFloat(string s) => !s.Contains(',') && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) && f >= 0;
    /// <summary>
    /// Enum.TryParse also accepts numeric text, so "1" could pass as whichever member has that
    /// value. The IsInt test closes that way in and leaves only member names, NONE excepted.
    /// </summary>
    private static bool IsCurrency(string s) => Enum.TryParse<CurrencyID>(s, out var c) && Enum.IsDefined(c) && c != CurrencyID.NONE && !IsInt(s);
    /// <summary>
    /// Follows the same rules as IsCurrency: a defined member name, neither NONE nor a number.
    /// </summary>
    private static bool IsCategory(string s) => Enum.TryParse<CategoryID>(s, out var c) && Enum.IsDefined(c) && c != CategoryID.NONE && !IsInt(s);

    /// <summary>
    /// Adds to errors and never clears it, so the caller can collect the results of several checks
    /// in one list. A table for which rowsOf returns null is checked as an empty one, and the rules
    /// that demand certain rows then report what is absent.
    /// </summary>
    public static void Check(Func<string, List<string[]>?> rowsOf, HashSet<string> kinds, HashSet<string> lootNames, List<string> errors)
    {
        var premium = rowsOf(ShopCatalog.Premium.Name) ?? new();
        // Must run before CheckCodeNamedProducts, which needs the returned ids.
        var productIds = CheckPremium(premium, kinds, errors);
        CheckCodeNamedProducts(rowsOf, premium, productIds, errors);
        CheckItemShop(rowsOf(ShopCatalog.ItemShop.Name) ?? new(), kinds, errors);
        CheckBuildMenu(rowsOf(LandMarks.BuildMenu.Name) ?? new(), kinds, errors);
        CheckTimedShop(rowsOf(ShopCatalog.TimedShop.Name) ?? new(), kinds, lootNames, errors);
        CheckChestDetails(rowsOf(ShopCatalog.ChestDetail.Name) ?? new(), kinds, errors);
        // The creature rows are passed too, because this check also works backwards, from each
        // discoverable creature to its bag.
        CheckCloneBags(rowsOf(ShopCatalog.CloneBags.Name) ?? new(), rowsOf(Catalog.Tables.MonsterDefinitions.Name) ?? new(), kinds, errors);
        CheckProsperity(rowsOf(ShopCatalog.Prosperity.Name) ?? new(), kinds, errors);
    }

    /// <summary>
    /// Returns each non-empty product id, even from rows that have errors, so a bad cell does not
    /// also cause a message that the product has no row.
    /// </summary>
    private static HashSet<string> CheckPremium(List<string[]> rows, HashSet<string> kinds, List<string> errors)
    {
        string t = ShopCatalog.Premium.Name;
        // Several rows may be alternatives of one product id. Grouping first keeps ToDictionary
        // from throwing on the repeated key; the first pack's kind stands for the group.
        var declared = ShopCatalog.Packs().GroupBy(p => p.ProductId).ToDictionary(g => g.Key, g => g.First().Kind, StringComparer.Ordinal);
        // Together with productOfSave this keeps product ids and save ids one to one. After a row
        // with save a and product p, a second such row is a valid alternative, save b with p
        // breaks the first map, and save a with q breaks the second.
        var saveOf = new Dictionary<string, string>(StringComparer.Ordinal);
        var productOfSave = new Dictionary<string, string>(StringComparer.Ordinal);
        var storeIds = new Dictionary<string, string>(StringComparer.Ordinal);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            string save = Cell(r, (int)G.Save_ID), id = Cell(r, (int)G.Gamix_ID);
            if (id.Length == 0) { errors.Add($"{t}: a row without a product id."); continue; }
            ids.Add(id);
            if (save.Length == 0) errors.Add($"{t}: {id} has no save id.");
            else if (saveOf.TryGetValue(id, out var earlier) && earlier != save) errors.Add($"{t}: the alternatives of {id} have the save ids {earlier} and {save}.");
            else if (productOfSave.TryGetValue(save, out var other) && other != id) errors.Add($"{t}: the save id {save} stands for both {other} and {id}.");
            // TryAdd keeps the first pairing, so later rows are compared with the earliest one and
            // not with a conflicting row in between.
            saveOf.TryAdd(id, save);
            productOfSave.TryAdd(save, id);
            // The key joins store and id, so the same text used in both stores is no clash.
            // Alternatives of one product may share a store id; two different products may not.
            foreach (var (col, store) in new[] { (G.GooglePlayID, PremiumCurrencyPackDefinition.GooglePlay), (G.AppleID, PremiumCurrencyPackDefinition.AppleAppStore) })
            {
                var sid = Cell(r, (int)col);
                if (sid.Length == 0) errors.Add($"{t}: {id} has no {store} id, so that store can never sell it.");
                else if (storeIds.TryGetValue(store + "/" + sid, out var owner) && owner != id) errors.Add($"{t}: the {store} id {sid} stands for both {owner} and {id}.");
                else storeIds[store + "/" + sid] = id;
            }
            if (PremiumCurrencyPackDefinition.MisfiledReason(id) is { } why) errors.Add($"{t}: {why}.");
            var days = Cell(r, (int)G.Subscription_Days);
            // Builds a throwaway definition so that the kind comes from the GrantKind property
            // itself and no copy of its rule is kept here. Days that are not a whole number from 0
            // up count as 0 here, and the column loop below reports them.
            var kind = new PremiumCurrencyPackDefinition { GamixID = id, SubscriptionDays = IsInt(days, 0) ? int.Parse(days, CultureInfo.InvariantCulture) : 0 }.GrantKind;
            // Only ids the catalog declares have a wanted kind to compare with; any other id
            // passes this step.
            if (declared.TryGetValue(id, out var wanted) && kind != wanted) errors.Add($"{t}: {id} is written as a {wanted} product but the grant files it as {kind}.");
            // Blank cells are allowed in these columns, unlike the price below, where a blank
            // fails.
            foreach (var c in new[] { G.Amount, G.Extra_Amount, G.Subscription_Days })
                if (Cell(r, (int)c) is { Length: > 0 } v && !IsInt(v, 0)) errors.Add($"{t}: {id} column {c} holds '{v}', no whole number from 0 up.");
            if (!IsFloat(Cell(r, (int)G.Cost))) errors.Add($"{t}: {id} has the price '{Cell(r, (int)G.Cost)}' (a number from 0 up, \".\" as the decimal point).");
            // Either source is enough: a built-in bundle with this id or a first bundle item. Only
            // the first of the three item slots is looked at.
            if (kind == PremiumGrantKind.BabyRavoviduPack && BuiltInBundles.Find(id) is null && Cell(r, (int)G.Bundle_Item_1).Length == 0)
                errors.Add($"{t}: {id} is a creature pack that hands out nothing: no built-in bundle has its id and its row names no bundle item.");
            // Items and counts alternate in the columns, so slot i lies 2 * i after the first: the
            // third slot (i = 2) is 4 columns on. Reordering the column enum would break this
            // arithmetic.
            for (int i = 0; i < 3; i++)
            {
                var item = Cell(r, (int)G.Bundle_Item_1 + 2 * i);
                var count = Cell(r, (int)G.Bundle_Item_1_Count + 2 * i);
                // A count without an item is an error, but an item without a count is accepted.
                if (item.Length == 0) { if (count.Length > 0) errors.Add($"{t}: {id} has a count without its bundle item {i + 1}."); continue; }
                // A name with the ResourceIcon_ prefix passes on the prefix alone; what follows it
                // is not looked up.
                if (!kinds.Contains(item) && !item.StartsWith("ResourceIcon_", StringComparison.Ordinal)) errors.Add($"{t}: {id} bundles the unknown kind {item}.");
                if (count.Length > 0 && !IsInt(count, 1)) errors.Add($"{t}: {id} bundles '{count}' of {item} (a whole number from 1 up).");
            }
        }
        for (int island = 1; island <= 3; island++)
            if (!ids.Any(id => PremiumLandIslands.Island(id) == island)) errors.Add($"{t}: no product sells premium island {island}.");
        return ids;
    }

    /// <summary>The products the game's own code sells or looks up must have rows.</summary>
    private static void CheckCodeNamedProducts(Func<string, List<string[]>?> rowsOf, List<string[]> premium, HashSet<string> ids, List<string> errors)
    {
        string t = ShopCatalog.Premium.Name;
        // Requirements are gathered from code constants and other tables first, then compared with
        // the premium ids in one loop. Each carries its reason so the message can say who sells
        // the product.
        var needed = new List<(string Id, string Why)>
        {
            ("premium_land", "the first premium land"), ("premium_land_2b", "the second premium land"), ("premium_land_3", "the third premium land"),
            ("starter_pack", "the starter pack"),
        };
        needed.AddRange(AlarmStore.ProductIds.Select(id => (id, "the alarm clock store")));
        // Column 0 must read NONE for column 1 to be taken as a product id; other rows ask for no
        // product.
        foreach (var r in rowsOf(Catalog.Tables.GachaStorage.Name) ?? new())
            if (Cell(r, 0) == "NONE" && Cell(r, 1).Length > 0) needed.Add((Cell(r, 1), "the egg storage's paid slots"));
        // A landmark row has three gift bags, each 3 columns after the one before, so the third (b
        // = 2) is 6 columns after LandmarkGiftBag1.
        foreach (var r in rowsOf(LandMarks.Table.Name) ?? new())
            for (int b = 0; b < 3; b++)
                if (Cell(r, (int)L.LandmarkGiftBag1 + 3 * b) is { Length: > 0 } bag) needed.Add((bag, "the landmark gift bags"));
        foreach (var r in rowsOf(ShopCatalog.CloneBags.Name) ?? new())
            if (Cell(r, 1).Length > 0 && Cell(r, 0).Length > 0) needed.Add((Cell(r, 0), "the clone gift bag of " + Cell(r, 1)));
        // Distinct drops only pairs equal in both id and reason, so a missing product needed for
        // two reasons is reported once for each.
        foreach (var (id, why) in needed.Distinct())
            if (!ids.Contains(id)) errors.Add($"{t}: {why} sells {id}, which has no row.");
        // A bag without a premium row is passed over here, since there is no save id to compare.
        // With several rows for one bag, the first is the one tested.
        foreach (var r in rowsOf(ShopCatalog.CloneBags.Name) ?? new())
            if (Cell(r, 0) is { Length: > 0 } bag && premium.FirstOrDefault(p => Cell(p, (int)G.Gamix_ID) == bag) is { } row && Cell(row, (int)G.Save_ID) != bag)
                errors.Add($"{t}: the clone bag {bag} must be its own save id (the grant finds the bag by it).");
        if (!premium.Any(r => IsInt(Cell(r, (int)G.Subscription_Days), 1))) errors.Add($"{t}: no subscription row sells the daily pass.");
        // One row must meet both conditions: a filled Free_Collect cell and an id beginning with
        // freemedium.
        if (!premium.Any(r => Cell(r, (int)G.Free_Collect).Length > 0 && Cell(r, (int)G.Gamix_ID).StartsWith("freemedium", StringComparison.Ordinal))) errors.Add($"{t}: the premium menu has no free pack.");
    }

    private static void CheckItemShop(List<string[]> rows, HashSet<string> kinds, List<string> errors)
    {
        string t = ShopCatalog.ItemShop.Name;
        var saves = new HashSet<string>(StringComparer.Ordinal);
        bool tutorial = false, limited = false;
        // Rows without a blueprint are skipped whole, so they cannot satisfy the tutorial or
        // purchase limit demands made after the loop either.
        foreach (var r in rows)
        {
            string save = Cell(r, (int)S.Save_ID), bp = Cell(r, (int)S.Blueprint);
            if (bp.Length == 0) continue;
            if (save.Length == 0) errors.Add($"{t}: the row of {bp} has no save id.");
            else if (!saves.Add(save)) errors.Add($"{t}: the save id {save} is there twice.");
            if (!kinds.Contains(bp)) errors.Add($"{t}: {save} sells the unknown kind {bp}.");
            if (Cell(r, (int)S.Required_Discovery) is { Length: > 0 } d && !kinds.Contains(d)) errors.Add($"{t}: {save} requires the discovery of the unknown kind {d}.");
            if (!IsCurrency(Cell(r, (int)S.Currency))) errors.Add($"{t}: {save} is priced in '{Cell(r, (int)S.Currency)}', which is no currency.");
            // Blank cells pass. Cost_Cap may go down to -1, while the other columns start at 0.
            foreach (var c in new[] { S.Stars_to_Unlock, S.Cost, S.Cost_Cap, S.Cost_Increment, S.Perma_Increment, S.Purchase_Limit, S.Order, S.Purchase_Limit_Of_Day })
                if (Cell(r, (int)c) is { Length: > 0 } v && !IsInt(v, c == S.Cost_Cap ? -1 : 0)) errors.Add($"{t}: {save} column {c} holds '{v}', no whole number from 0 up.");
            // A category is demanded only for an increment of 1 or more; with a blank or 0 the
            // category cell is not read.
            if (IsInt(Cell(r, (int)S.Cost_Increment), 1) && !IsCategory(Cell(r, (int)S.Cost_Increment_Category)))
                errors.Add($"{t}: {save} has a cost increment but the category '{Cell(r, (int)S.Cost_Increment_Category)}' is none.");
            if (IsInt(Cell(r, (int)S.Perma_Increment), 1) && Cell(r, (int)S.Perma_Increment_Tag).Length == 0) errors.Add($"{t}: {save} has a permanent increment but no tag.");
            // A blank cell still splits into one empty tag. That tag parses as no ScratchCardType,
            // so an untagged row counts as an ordinary one below.
            var tags = Cell(r, (int)S.Tag).Split(',').Select(x => x.Trim()).ToList();
            tutorial |= tags.Contains(Shop.k_TutorialTag);
            limited |= IsInt(Cell(r, (int)S.Purchase_Limit), 1) || IsInt(Cell(r, (int)S.Purchase_Limit_Of_Day), 1);
            // A holiday event's store lists its own rows (tagged with the event type) and no shop button shows them.
            bool eventStore = tags.Count > 0 && tags.All(x => Enum.TryParse<ScratchCardType>(x, out _));
            // An ordinary row needs at least one of the four button cells filled. One tag that is
            // no event type is enough to make a row ordinary, even beside event tags.
            if (!eventStore && new[] { S.Show_in__Chest_Button, S.Show_in__Egg_Button, S.Show_in__Currency_Button, S.Show_in__Material_Button }.All(c => Cell(r, (int)c).Length == 0))
                errors.Add($"{t}: {save} is offered under no shop button.");
        }
        if (!tutorial) errors.Add($"{t}: no row carries the tag {Shop.k_TutorialTag}, which the first shop visit shows.");
        if (!limited) errors.Add($"{t}: no row has a purchase limit.");
    }

    private static void CheckBuildMenu(List<string[]> rows, HashSet<string> kinds, List<string> errors)
    {
        string t = LandMarks.BuildMenu.Name;
        var saves = new HashSet<string>(StringComparer.Ordinal);
        var built = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            string save = Cell(r, (int)B.Save_ID), bp = Cell(r, (int)B.Blueprint);
            if (bp.Length == 0) continue;
            // Recorded before the cells are checked, so a row with errors still counts as building
            // its blueprint in the test after the loop.
            built.Add(bp);
            if (save.Length == 0) errors.Add($"{t}: the row of {bp} has no save id.");
            else if (!saves.Add(save)) errors.Add($"{t}: the save id {save} is there twice.");
            foreach (var c in new[] { B.Blueprint, B.Build_Site_Blueprint, B.Overrite_Blueprint })
                if (Cell(r, (int)c) is { Length: > 0 } k && !kinds.Contains(k)) errors.Add($"{t}: {save} column {c} names the unknown kind {k}.");
            if (!IsCurrency(Cell(r, (int)B.Currency))) errors.Add($"{t}: {save} is priced in '{Cell(r, (int)B.Currency)}', which is no currency.");
            foreach (var c in new[] { B.Stars_to_Unlock, B.Cost, B.Cost_Increment, B.Build_Hrs, B.Build_Mins, B.Build_Secs, B.Speed_Up_Cost, B.Order, B.Limit })
                if (Cell(r, (int)c) is { Length: > 0 } v && !IsInt(v, 0)) errors.Add($"{t}: {save} column {c} holds '{v}', no whole number from 0 up.");
            if (IsInt(Cell(r, (int)B.Cost_Increment), 1) && !IsCategory(Cell(r, (int)B.Cost_Increment_Category)))
                errors.Add($"{t}: {save} has a cost increment but the category '{Cell(r, (int)B.Cost_Increment_Category)}' is none.");
        }
        foreach (var need in new[] { ShopCatalog.EggStorage, LandMarks.Building })
            if (!built.Contains(need)) errors.Add($"{t}: nothing builds {need}.");
    }

    private static void CheckTimedShop(List<string[]> rows, HashSet<string> kinds, HashSet<string> lootNames, List<string> errors)
    {
        string t = ShopCatalog.TimedShop.Name;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var what = new HashSet<string>(StringComparer.Ordinal);
        // Does two jobs: its keys are the valid price tiers, and its values count the first-fill
        // rows of each. Presetting each slot to 0 lets the last loop see slots that no row
        // mentions.
        var firsts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var slot in TimedShopMenu_ItemDefinition.k_Slots) firsts[slot] = 0;
        var filled = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            string id = Cell(r, (int)T.Timed_Shop_ID), item = Cell(r, (int)T.Loot_or_Blueprint_ID), tier = Cell(r, (int)T.Price_Tier);
            if (id.Length == 0) continue;
            if (!ids.Add(id)) errors.Add($"{t}: the id {id} is there twice.");
            if (!what.Add(item)) errors.Add($"{t}: {id} offers {item}, which an earlier row offers already (the row would be dropped).");
            // The cell may name either a loot table or a kind, so both sets are tried before it is
            // reported.
            if (!lootNames.Contains(item) && !kinds.Contains(item)) errors.Add($"{t}: {id} offers {item}, which is neither a loot table nor a known kind.");
            if (!firsts.ContainsKey(tier)) errors.Add($"{t}: {id} has the price tier '{tier}' (1, 2, 3 or Mystery).");
            else
            {
                filled.Add(tier);
                if (Cell(r, (int)T.First_Rward) == "1") firsts[tier]++;
            }
            if (Cell(r, (int)T.Required_Discovery) is { Length: > 0 } d && !kinds.Contains(d)) errors.Add($"{t}: {id} requires the discovery of the unknown kind {d}.");
            if (!IsCurrency(Cell(r, (int)T.Currency))) errors.Add($"{t}: {id} is priced in '{Cell(r, (int)T.Currency)}', which is no currency.");
            // These three cells are mandatory: a blank fails here, while the number columns of the
            // item shop and build menu may be blank.
            foreach (var c in new[] { T.Weight, T.Base_Cost, T.Cost_Increment })
                if (!IsInt(Cell(r, (int)c), 0)) errors.Add($"{t}: {id} column {c} holds '{Cell(r, (int)c)}', no whole number from 0 up.");
            // Takes one number or two: "3" and "2, 5" pass. "0,5" fails on the minimum of 1,
            // "1,2,3" on the part count, and a blank because its single part is no number.
            var range = Cell(r, (int)T.Sale_Limit_Range).Split(',');
            if (range.Length is not (1 or 2) || !range.All(p => IsInt(p.Trim(), 1))) errors.Add($"{t}: {id} has the sale range '{Cell(r, (int)T.Sale_Limit_Range)}'.");
        }
        // An empty slot gets only the first message. A filled one must have exactly one first-fill
        // row, so both 0 and 2 are reported.
        foreach (var (slot, n) in firsts)
        {
            if (!filled.Contains(slot)) errors.Add($"{t}: the slot {slot} offers nothing.");
            else if (n != 1) errors.Add($"{t}: the slot {slot} has {n} first-fill rows (exactly one).");
        }
    }

    private static void CheckChestDetails(List<string[]> rows, HashSet<string> kinds, List<string> errors)
    {
        string t = ShopCatalog.ChestDetail.Name;
        var chests = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            var chest = Cell(r, 0);
            if (chest.Length == 0) continue;
            if (!chests.Add(chest)) errors.Add($"{t}: the chest {chest} is there twice.");
            if (!kinds.Contains(chest)) errors.Add($"{t}: the chest {chest} is no known kind.");
            // Tiers lie 3 columns apart: tier 1 reads columns 4 and 5, tier 4 reads 13 and 14.
            for (int tier = 1; tier <= 4; tier++)
            {
                var bps = Cell(r, 3 * tier + 1);
                var chances = Cell(r, 3 * tier + 2);
                // Split turns a blank cell into one empty string, so a blank is mapped to an empty
                // list by hand; otherwise an unused tier would be reported as naming an unknown
                // kind.
                var list = bps.Length == 0 ? Array.Empty<string>() : bps.Split(',').Select(x => x.Trim()).ToArray();
                foreach (var b in list) if (!kinds.Contains(b)) errors.Add($"{t}: {chest} tier {tier} names the unknown kind {b}.");
                // Compares list lengths, a blank counting as 0: two objects with "0.5,0.5" pass,
                // two objects with a blank cell fail.
                if (list.Length != (chances.Length == 0 ? 0 : chances.Split(',').Length)) errors.Add($"{t}: {chest} tier {tier} needs one probability per object.");
            }
        }
    }

    private static void CheckCloneBags(List<string[]> rows, List<string[]> creatures, HashSet<string> kinds, List<string> errors)
    {
        string t = ShopCatalog.CloneBags.Name;
        var targets = new HashSet<string>(StringComparer.Ordinal);
        var bags = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            string id = Cell(r, 0), target = Cell(r, 1);
            if (target.Length == 0) continue;
            if (!targets.Add(target)) errors.Add($"{t}: the kind {target} has two bags.");
            if (!bags.Add(id)) errors.Add($"{t}: the bag id {id} is there twice.");
            // Asks the definition's own IsCloneGiftBag, so this check follows the property if its
            // rule changes.
            if (!new PremiumCurrencyPackDefinition { GamixID = id }.IsCloneGiftBag) errors.Add($"{t}: the bag id {id} does not begin with \"clonebag\", so its purchase reaches no clone bag.");
            if (!kinds.Contains(target)) errors.Add($"{t}: {id} is offered for the unknown kind {target}.");
            if (!kinds.Contains(Cell(r, 3))) errors.Add($"{t}: {id} gives the unknown kind {Cell(r, 3)}.");
            if (!IsInt(Cell(r, 4), 1)) errors.Add($"{t}: {id} gives '{Cell(r, 4)}' objects (a whole number from 1 up).");
            // IsFloat runs first and short-circuits, so float.Parse sees only text that is known
            // to parse. A chance of exactly 1 passes.
            if (!IsFloat(Cell(r, 2)) || float.Parse(Cell(r, 2), CultureInfo.InvariantCulture) > 1) errors.Add($"{t}: {id} has the chance '{Cell(r, 2)}' (from 0 to 1).");
        }
        // Runs after the loop because targets must be complete. A creature row takes part only
        // when its column 3 names a kind and its column 1 is blank.
        foreach (var c in creatures)
            if (Cell(c, 3) is { Length: > 0 } kind && Cell(c, 1).Length == 0 && !targets.Contains(kind)) errors.Add($"{t}: the discoverable kind {kind} has no clone bag.");
    }

    private static void CheckProsperity(List<string[]> rows, HashSet<string> kinds, List<string> errors)
    {
        string t = ShopCatalog.Prosperity.Name;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        // Starts below the lowest accepted need, 0, so the first step cannot count as falling.
        int last = -1;
        foreach (var r in rows)
        {
            var id = Cell(r, 0);
            if (id.Length == 0) continue;
            if (!ids.Add(id)) errors.Add($"{t}: the id {id} is there twice.");
            // Leaves the row before last is changed, so the next step is compared with the last
            // readable one; this row's rewards go unchecked.
            if (!IsInt(Cell(r, 1), 0)) { errors.Add($"{t}: {id} needs '{Cell(r, 1)}' prosperity."); continue; }
            int need = int.Parse(Cell(r, 1), CultureInfo.InvariantCulture);
            // Equal needs are allowed: 10, 10 passes, while 10, 5 is reported. The lower value
            // then becomes the new mark, so a following 7 passes.
            if (need < last) errors.Add($"{t}: {id} needs less prosperity than the step before it.");
            last = need;
            // Rewards are in columns 2 and 4, each with its count in the next column. A blank
            // reward skips its count as well.
            for (int c = 2; c <= 4; c += 2)
            {
                var reward = Cell(r, c);
                if (reward.Length == 0) continue;
                if (!kinds.Contains(reward) && !reward.StartsWith("ResourceIcon_", StringComparison.Ordinal)) errors.Add($"{t}: {id} rewards the unknown kind {reward}.");
                if (!IsInt(Cell(r, c + 1), 1)) errors.Add($"{t}: {id} rewards '{Cell(r, c + 1)}' of {reward}.");
            }
        }
    }
}
