/*
 * Builds the object table's rows, merge recipes and English chain names in memory, once, when
 * Objects is first initialized. Build runs from the static constructor and fills the shared
 * collections All, Combos and ChainNames. A merge chain goes through Chain, which takes each
 * tier's common cells from ChainTier, lets a callback add to them, then stores the row and the
 * recipe to the next tier; single kinds start from Named or a local helper and end in Add. The
 * last write to a cell wins, so shared cells come first and exceptions after. Order in Build
 * matters: it fixes the book numbers, and Replace needs its recipe to exist already.
 */
using System.Globalization;
using Zarvo.Korvane;
using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Catalog;

/// <summary>One generated row: cells by column number, written through the game's column constants.</summary>
public sealed class Row
{
    public readonly string[] Cells;
    /// <summary>
    /// Fills the cells with empty strings, so a column that was not set reads as "" and not as
    /// null.
    /// </summary>
    public Row(int width) { Cells = new string[width]; Array.Fill(Cells, ""); }
    public string this[int column] { get => Cells[column]; set => Cells[column] = value; }
    public Row Set(int column, object value)
    {
        // The runtime type of the value picks the text form: true becomes "x", and false becomes
        // "", which is the same as a cell that was not set. Numbers get fixed formats so that the
        // machine's regional settings cannot change the table. A null value throws here, so leave
        // the call out when a cell should stay blank.
        Cells[column] = value switch
        {
            bool b => b ? "x" : "",
            double d => Generator.Number(d),
            float f => Generator.Number(f),
            int i => i.ToString(CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        // Returns the same row, not a copy, so calls chain and a caller that ignores the result
        // has still changed the row.
        return this;
    }
}

/// <summary>A merge recipe row of "_Data_Combos": the default output and up to four chance outputs.</summary>
public sealed record Combo(string Input, string Default, bool AlsoDefault = false, double Chance = 0, params (string Item, string Count)[] Items);

/// <summary>
/// The starter merge chains and the other object kinds: one object-table row each, their recipes and English names.
/// Blueprint names double as sprite names: "&lt;Chain&gt;_&lt;tier&gt;" is drawn by the chain-item recipe, whose
/// motif for stems that name no motif family is set in content/art/rules.tsv (see <see cref="ArtMotifs"/>).
/// </summary>
public static partial class Objects
{
    /// <summary>
    /// Holds the row by reference: a later step that sets cells on a kind already in All changes
    /// the generated row.
    /// </summary>
    public sealed record Kind(string BlueprintName, string English, Row Row);

    /// <summary>Chain stems whose sprite motif comes from a rule in content/art/rules.tsv, with that motif and tier count.</summary>
    public static readonly (string Stem, string Motif, int Tiers)[] ArtMotifs =
    {
        ("Bramble", "bush", 7), ("Berry", "fruit", 6), ("Pebble", "stone", 7), ("Coin", "coin", 6), ("Stone_Chunk", "brick", 5),
        ("Gem", "crystal", 5), ("Satchel", "bag", 4), ("MonsterHouse", "building", 3), ("Deadwood", "tree", 3),
        ("Wildbloom", "flower", 1), (HopeFlowerStem, "flower", 6), ("Mossback", "shell", 5), ("Tinkerpaw", "mushroom", 5), ("Glimmerwing", "orb", 5),
        ("Emberhorn", "crystal", 3), ("Starmane", "orb", 3), (MonumentStem, "stone", 4), ("TreasureChest", "chest", 3), ("VineFruit", "fruit", 3),
        (WildernessShellStem, "shell", 3),
    };

    /// <summary>
    /// Kept in the order of the Add and AddRange calls in Build. A pass that is handed this list
    /// midway works only on the kinds added up to then.
    /// </summary>
    public static readonly List<Kind> All = new();

    /// <summary>The flowers of hope: five buds, then the grown flower of hope.</summary>
    public const string HopeFlowerStem = "Hope_Flower";

    /// <summary>The Water Island event area's own chain (its secret set is the wilderness one).</summary>
    public const string WildernessShellStem = "Tideshell";

    /// <summary>The guide's skeleton and the bones it lays out.</summary>
    public const string SkeletonKind = "Old_Skeleton", BonesKind = "Bones_1", LifeEssenceKind = "Life_Essence_Root";
    /// <summary>
    /// Holds the plain tier-to-tier recipes first; Replace then swaps single entries in place, so a
    /// recipe keeps its position when it gains chance outputs.
    /// </summary>
    public static readonly List<Combo> Combos = new();

    /// <summary>English chain names by chain term (their English text is the chain's identity and must be unique).</summary>
    public static readonly Dictionary<string, string> ChainNames = new(StringComparer.Ordinal);

    /// <summary>
    /// C# runs all static field initializers of a class before the body of its static constructor,
    /// so the lists and tables Build uses exist by now, wherever in the class they are declared. An
    /// exception inside Build shows up as a TypeInitializationException at the first use of the
    /// class, with the real cause as its inner exception.
    /// </summary>
    static Objects() => Build();

    /// <summary>
    /// Tiers 1 to 3 are Common, 4 and 5 Uncommon, 6 and 7 Rare, and 8 upward Epic. So the eight
    /// Dreamflowers end in one Epic tier, while a chain of five tiers stops at Uncommon.
    /// </summary>
    private static string Rarity(int tier) => tier <= 3 ? "Common" : tier <= 5 ? "Uncommon" : tier <= 7 ? "Rare" : "Epic";

    /// <summary>
    /// Writes the name and text keys into the row it is given and returns that row. With texts
    /// false the three key cells stay blank, which suits technical kinds that are added with an
    /// empty English name.
    /// </summary>
    private static Row Named(string bp, Row r, bool texts = true)
    {
        r.Set(C.BlueprintName, bp);
        if (texts)
        {
            // The keys are made from the blueprint name alone: "Berry_1" gives "Obj/Name/Berry_1",
            // "Obj/Name/Berry_1_Plural" and "Obj/Desc/Berry_1". Renaming a blueprint therefore
            // changes its text keys too.
            r.Set(C.NameKey, "Obj/Name/" + bp);
            r.Set(C.NamePluralKey, "Obj/Name/" + bp + "_Plural");
            r.Set(C.DescriptionKey, "Obj/Desc/" + bp);
        }
        return r;
    }

    /// <summary>
    /// Does not check for duplicates: adding the same blueprint name twice leaves two kinds in the
    /// list.
    /// </summary>
    private static void Add(string bp, string english, Row r) => All.Add(new Kind(bp, english, r));

    /// <summary>
    /// Running number for the collection book, raised before each use so the first entry gets 1.
    /// Dreamflowers take 1 to 8 and Hope Flowers 9 to 14; a chain or tier put in earlier shifts the
    /// numbers of those after it.
    /// </summary>
    private static int s_bookOrder;

    /// <summary>The common cells of a chain tier.</summary>
    private static Row ChainTier(string stem, string chainTerm, int page, int tier, bool discovered, string categories)
    {
        var r = Named(stem + "_" + tier, new Row(C.Width));
        // Only the first tier can start discovered, even when the chain is flagged as discovered.
        // The page number goes into ItemType, and the tier serves as position, level and creation
        // score alike.
        r.Set(C.ChainPosition, tier).Set(C.StartsDiscovered, discovered && tier == 1).Set(C.ItemLevel, tier).Set(C.VisibleLevel, tier)
         .Set(C.Rarity, Rarity(tier)).Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true).Set(C.CanSpawnDirectly, true)
         .Set(C.CollectionBookSortOrder, ++s_bookOrder).Set(C.CreationScore, tier).Set(C.MaxConcurrentHarvesters, 1)
         .Set(C.Categories, categories).Set(C.ChainKey, chainTerm).Set(C.ItemType, page);
        // Tiers 1 and 2 get no chain bonus, 3 to 5 the low table, and 6 upward the high one.
        if (tier >= 3) r.Set(C.ChainBonusLoot, tier <= 5 ? "Loot_ChainBonus_Low" : "Loot_ChainBonus_High");
        return r;
    }

    /// <summary>
    /// The length of the English names sets the number of tiers. A sell array must have at least as
    /// many entries, or the lookup throws; without one the sell value cell stays blank.
    /// </summary>
    private static void Chain(string stem, string chainTerm, string chainEnglish, int page, bool discovered, string[] english,
                              Func<int, string> categories, Action<int, Row>? extra = null, int[]? sell = null)
    {
        // Assigns through the indexer, so using a chain term a second time replaces its English
        // name without an error.
        ChainNames[chainTerm] = chainEnglish;
        for (int t = 1; t <= english.Length; t++)
        {
            var r = ChainTier(stem, chainTerm, page, t, discovered, categories(t));
            if (sell is not null) r.Set(C.BaseSellValue, sell[t - 1]);
            // Runs after the common cells and the sell value, so the callback can overwrite any of
            // them, as the Bramble chain does with the harvester count of its last tier.
            extra?.Invoke(t, r);
            Add(stem + "_" + t, english[t - 1], r);
            // The top tier gets no recipe. Three names, for example, give two recipes: 1 to 2 and
            // 2 to 3.
            if (t < english.Length) Combos.Add(new Combo(stem + "_" + t, stem + "_" + (t + 1)));
        }
    }

    private static void TapSource(Row r, string loot, string taps, double? recharge, bool generator = false)
    {
        // Sets the creation count to "1" each time, so a caller that wants another count must set
        // it after this call; set before, it would be overwritten.
        r.Set(C.CreateOnTapLoot, loot).Set(C.CreationCountRange, "1").Set(C.NumTaps, taps);
        // A null recharge leaves the cell blank. The calls here that pass null are for objects
        // that also set DieOnTap.
        if (recharge is { } s) r.Set(C.RechargeTapSeconds, s);
        if (generator) r.Set(C.ShowTapArrowBeforeFirstTap, true);
    }

    /// <summary>
    /// Makes the object a currency pickup: the operation handles the tap, and the strength is
    /// stored next to the currency's name. It also sets ImmuneToDeathComponent, so callers need
    /// not.
    /// </summary>
    private static void Pickup(Row r, string operation, string currency, double strength) =>
        r.Set(C.CustomTapOperation, operation).Set(C.CurrencyTypeStored, currency).Set(C.Strength, strength).Set(C.ImmuneToDeathComponent, true);

    /// <summary>
    /// Overwrites the harvester count set by ChainTier or Plain, with 1 unless told otherwise. Zero
    /// charges means the cell is left blank, not that a 0 is written.
    /// </summary>
    private static void Harvest(Row r, string loot, double seconds, double timeout, int harvesters = 1, int charges = 0)
    {
        r.Set(C.HarvestLoot, loot).Set(C.HarvestSeconds, seconds).Set(C.HarvestTimeoutSeconds, timeout).Set(C.MaxConcurrentHarvesters, harvesters);
        if (charges != 0) r.Set(C.HarvestCharges, charges);
    }

    /// <summary>
    /// Finds the first recipe with this input and overwrites it. If there is none, as for a chain's
    /// top tier or before its Chain call, FindIndex gives -1 and the list access throws.
    /// </summary>
    private static void Replace(string input, Combo combo) => Combos[Combos.FindIndex(c => c.Input == input)] = combo;

    /// <summary>
    /// Keep each Replace below the Chain that creates its recipe, and passes over All below the
    /// kinds they should reach.
    /// </summary>
    private static void Build()
    {
        Chain("Dreamflower", "Obj/Chain/Life Flowers", "Dreamflowers", 1, true,
            new[] { "Dewdrop Sprout", "Twinleaf", "Sunpetal", "Glowcup", "Starbell", "Moonlily", "Auroral Bloom", "Heartbloom" },
            t => t == 8 ? "LifeFlowers,Wonders" : "LifeFlowers",
            (t, r) =>
            {
                // A creature sent to a grown sprout brings back a life essence (the guide's first harvest); creatures
                // left to themselves leave it alone at home.
                if (t == 2) { Harvest(r, "Loot_Life_Essence", 3, 120); r.Set(C.PreventHomeAutonomyHarvest, true); }
                // Tier 1 has no tap source and tier 2 is harvested instead. From tier 3 a tap
                // source refills: tier 4 gives 2 taps with a 45 second recharge, tier 6 gives 3
                // with 60, and tier 8 gives 5 with 30.
                if (t is 3 or 4) TapSource(r, "Loot_Life_Small", "2", 45);
                else if (t is >= 5 and <= 7) TapSource(r, "Loot_Life_Big", "3", 60);
                else if (t == 8) TapSource(r, "Loot_Life_Big", "5", 30);
            },
            new[] { 1, 2, 5, 10, 20, 40, 80, 160 });
        // Keeps Dreamflower_3 as the default output and adds a 0.10 chance of one Loot_Life_Small.
        // The whole recipe is swapped, so the default has to be named again.
        Replace("Dreamflower_2", new Combo("Dreamflower_2", "Dreamflower_3", true, 0.10, ("Loot_Life_Small", "1")));
        Replace("Dreamflower_4", new Combo("Dreamflower_4", "Dreamflower_5", true, 0.05, ("Wildbloom_1", "1")));
        // The flowers of hope: their buds merge only among themselves (a wildcard never takes one in), and the grown
        // flower of hope is itself a wildcard, which merges as the kind it is dropped on. Their guides teach both.
        Chain(HopeFlowerStem, "Obj/Chain/Hope Flowers", "Hope Flowers", 1, false,
            new[] { "Hopeseed", "Hopesprig", "Hopeleaf", "Hopebud", "Hopebloom", "Flower of Hope" },
            t => t == 6 ? "AmightyFlower" : "FlowerOfHope",
            (t, r) => { if (t == 6) r.Set(C.CustomTapOperation, "CustomCall_FlowerOfHopeTapped"); },
            new[] { 2, 4, 8, 15, 30, 60 });

        Chain("Bramble", "Obj/Chain/Fruit Trees", "Thickets", 2, true,
            new[] { "Twig Tuft", "Leafy Shrub", "Berry Bush", "Plumbush", "Orchard Sapling", "Honeyfruit Tree", "Great Orchard" },
            t => t <= 2 ? "Bushes" : "Bushes,FruitTrees",
            (t, r) =>
            {
                // Tiers 1 and 2 have no case and so cannot be harvested through this table.
                switch (t)
                {
                    case 3: Harvest(r, "Loot_Harvest_Berry", 3, 20); break;
                    case 4: Harvest(r, "Loot_Harvest_Plum", 4, 30); break;
                    case 5: Harvest(r, "Loot_Harvest_Plum", 4, 25); break;
                    case 6: Harvest(r, "Loot_Harvest_Fruit", 6, 40); break;
                    // The largest tier lets two harvesters work at once, in place of the usual
                    // one, and covers two by two tiles.
                    case 7: Harvest(r, "Loot_Harvest_Fruit", 6, 20, harvesters: 2); r.Set(C.WidthInTiles, 2).Set(C.HeightInTiles, 2); break;
                }
            },
            new[] { 1, 2, 4, 8, 16, 32, 64 });
        Replace("Bramble_2", new Combo("Bramble_2", "Bramble_3", true, 0.15, ("Berry_1", "1,2")));

        Chain("Berry", "Obj/Chain/Harvest Fruits", "Harvest", 3, false,
            new[] { "Wild Berry", "Plum Cluster", "Honeyfruit", "Fruit Basket", "Harvest Crate", "Festival Cornucopia" },
            _ => "Fruit", null, new[] { 2, 5, 10, 25, 50, 120 });
        Replace("Berry_3", new Combo("Berry_3", "Berry_4", true, 0.10, ("Coin_2", "1")));

        Chain("Pebble", "Obj/Chain/Living Stones", "Living Stones", 4, true,
            new[] { "Pebble", "Cobble", "Boulder", "Standing Stone", "Rune Stone", "Cairn", "Monolith" },
            _ => "LivingStones", (t, r) => { if (t >= 5) TapSource(r, "Loot_RuneStone", "3", 120); },
            new[] { 1, 2, 5, 10, 20, 40, 80 });
        Replace("Pebble_3", new Combo("Pebble_3", "Pebble_4", true, 0.15, ("Stone_Chunk_1", "1,2")));

        // One strength per coin tier, read as t - 1, so a new coin name also needs a new entry
        // here. These chains pass no sell values.
        var coinStrength = new[] { 1, 4, 12, 40, 120, 400 };
        Chain("Coin", "Obj/Chain/Magic Currency", "Glint Coins", 5, true,
            new[] { "Copper Glint", "Silver Glint", "Gold Glint", "Glint Stack", "Glint Purse", "Glint Hoard" },
            _ => "Coins", (t, r) => Pickup(r, "CustomCall_EmblemTapped", "Emblems", coinStrength[t - 1]));
        // Shared by the quarry stones and the dewgems, which both have five tiers; changing a
        // number changes both currencies.
        var pickupStrength = new[] { 1, 4, 12, 40, 120 };
        Chain("Stone_Chunk", "Obj/Chain/Stone Bricks", "Quarry Stone", 6, false,
            new[] { "Stone Chip", "Stone Block", "Stone Pallet", "Stone Cart", "Stone Vault" },
            _ => "StoneBricks", (t, r) => Pickup(r, "CustomCall_StoneTapped", "Stone", pickupStrength[t - 1]));
        Chain("Gem", "Obj/Chain/Dewgems", "Dewgems", 7, false,
            new[] { "Dewgem Shard", "Dewgem", "Dewgem Cluster", "Dewgem Geode", "Dewgem Crown" },
            _ => "Riches", (t, r) => Pickup(r, "CustomCall_PremiumTapped", "Premium", pickupStrength[t - 1]));

        Chain("Satchel", "Obj/Chain/Treasure Chests", "Satchels", 8, false,
            new[] { "Twine Pouch", "Leather Satchel", "Traveler's Pack", "Explorer's Trunk" },
            _ => "Riches",
            (t, r) =>
            {
                // satchels turn up in every event area too: the mystery book's common set lists them
                r.Set(C.SecretType, "Common");
                // Each satchel tier has its own loot table, and the taps grow with the tier: 3, 4,
                // 5 and 6. A new tier needs a matching "Loot_Satchel_" table.
                TapSource(r, "Loot_Satchel_" + t, (t + 2).ToString(CultureInfo.InvariantCulture), null);
                r.Set(C.ShrinkOnTap, true).Set(C.DieOnTap, true);
                if (t == 4) r.Set(C.BonusLootList, "List_Satchel_Bonus");
            },
            new[] { 3, 8, 20, 50 });
        Replace("Satchel_2", new Combo("Satchel_2", "Satchel_3", true, 0.10, ("Gem_1", "1")));

        // Washed up only on Water Island: the wilderness set of its mystery book, out of the camp's book and loot displays.
        Chain(WildernessShellStem, "Obj/Chain/Tide Shells", "Tide Shells", 0, false, new[] { "Tide Shell", "Coral Whorl", "Pearl Conch" },
            _ => "Riches", (_, r) => r.Set(C.SecretType, "Wilderness"), new[] { 2, 6, 15 });

        // The register holds one bit per tier, 1 << t, giving 2, 4 and 8, while the strength rises
        // by two: 2, 4 and 6.
        Chain("MonsterHouse", "Obj/Chain/Burrows", "Burrows", 9, false, new[] { "Burrow", "Snug Burrow", "Grand Burrow" },
            _ => "MonsterHouse",
            (t, r) => r.Set(C.CustomTapOperation, "CustomCall_MonsterHomeTapped").Set(C.FloatRegister2, 1 << t).Set(C.Strength, 2 * t)
                       .Set(C.ImmuneToDeathComponent, true),
            new[] { 10, 30, 90 });

        // Adds an egg for each creature chain, and a nest where the chain has one. The egg shares
        // the creatures' chain term and page.
        foreach (var c in Creatures.Chains)
        {
            var egg = c.Stem + "_Egg";
            var r = Named(egg, new Row(C.Width));
            r.Set(C.ChainPosition, 1).Set(C.ItemLevel, 0).Set(C.VisibleLevel, 0).Set(C.IsEgg, true).Set(C.Rarity, c.Rarity)
             .Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true).Set(C.CanSpawnDirectly, true)
             .Set(C.CollectionBookSortOrder, ++s_bookOrder).Set(C.BaseSellValue, 5).Set(C.MaxConcurrentHarvesters, 1)
             .Set(C.Categories, "Eggs").Set(C.ChainKey, c.ChainTerm).Set(C.ItemType, c.Page);
            if (Creatures.SecretSets.TryGetValue(c.Stem, out var secret)) r.Set(C.SecretType, secret);
            if (Creatures.EggTips.TryGetValue(c.Stem, out var tip))
                r.Set(C.RavoviduTipKey, Creatures.EggTipTerm(c.Stem)).Set(C.RavoviduTipJumpType, tip.Jump).Set(C.RavoviduTipJumpTarget, tip.Target);
            Add(egg, c.English + " Egg", r);
            ChainNames[c.ChainTerm] = c.ChainEnglish;
            // An egg merges into the first creature tier, with a 0.03 chance of one second-tier
            // creature. The recipes between creature tiers are added further down.
            Combos.Add(new Combo(egg, c.Stem + "_1", false, 0.03, (c.Stem + "_2", "1")));
            if (c.HasNest)
            {
                // A nest lays at the pace listed under its stem in NestLaySeconds, so a chain that
                // gains a nest needs an entry there as well.
                var nest = c.Stem + "_Nest";
                var n = Named(nest, new Row(C.Width));
                n.Set(C.ItemLevel, 1).Set(C.Rarity, c.Rarity).Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true)
                 .Set(C.CanSpawnDirectly, true).Set(C.BaseSellValue, 10).Set(C.MaxConcurrentHarvesters, 1).Set(C.Categories, "Nests")
                 .Set(C.ImmuneToDeathComponent, true).Set(C.CustomTapOperation, "CustomCall_EggNestTapped");
                // A nest lays its eggs again: one egg back every few seconds, up to the three it holds. It names its egg
                // itself, so the game pairs the nest with its egg (a loot table would hide which egg it is).
                TapSource(n, egg, "3", Creatures.NestLaySeconds[c.Stem]);
                Add(nest, c.English + " Nest", n);
            }
        }

        // Base row for a single kind outside the chains. Callers chain further Set calls to
        // override it, as the dead plants do with ItemLevel. A width above 1 makes a square; 1
        // leaves both size cells blank.
        Row Plain(string bp, string categories, int width = 1)
        {
            var r = Named(bp, new Row(C.Width));
            r.Set(C.ItemLevel, 1).Set(C.Rarity, "Common").Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true)
             .Set(C.CanSpawnDirectly, true).Set(C.MaxConcurrentHarvesters, 1).Set(C.Categories, categories);
            if (width > 1) r.Set(C.WidthInTiles, width).Set(C.HeightInTiles, width);
            return r;
        }

        var bloomwell = Plain("Bloomwell", "LifeFlowerSeeds", 2).Set(C.ImmuneToDeathComponent, true);
        TapSource(bloomwell, "Loot_Bloomwell", "8", 15, generator: true);
        Add("Bloomwell", "Bloomwell", bloomwell);
        var rockpile = Plain("Rockpile", "Mountains").Set(C.ImmuneToDeathComponent, true);
        TapSource(rockpile, "Loot_Rockpile", "8", 30, generator: true);
        Add("Rockpile", "Rockpile", rockpile);

        var dead = new[] { ("Withered Twigs", "DeadPlants"), ("Dead Stump", "DeadTrees"), ("Petrified Log", "DeadTrees") };
        for (int i = 0; i < dead.Length; i++)
        {
            var r = Plain("Deadwood_" + (i + 1), dead[i].Item2).Set(C.IsDeadThing, true).Set(C.ItemLevel, i + 1).Set(C.ShrinkWithHarvest, true);
            // A single charge and no timeout, unlike the Bramble harvests, which have a timeout
            // and no charge count.
            Harvest(r, "Loot_Deadwood", 3, 0, charges: 1);
            Add("Deadwood_" + (i + 1), dead[i].Item1, r);
        }
        Add("Wildbloom_1", "Wildbloom", Plain("Wildbloom_1", "AmightyFlower"));
        // The skeleton the guide uncovers: one tap lays out three bones, and three bones merge into three sprouts.
        var skeleton = Plain(SkeletonKind, "Mountains").Set(C.ImmuneToDeathComponent, true).Set(C.DieOnTap, true).Set(C.ShrinkOnTap, true);
        TapSource(skeleton, "Loot_Skeleton", "1", null);
        skeleton.Set(C.CreationCountRange, "3");
        Add(SkeletonKind, "Old Skeleton", skeleton);
        Add(BonesKind, "Old Bones", Plain(BonesKind, "LivingStones").Set(C.ImmuneToDeathComponent, true));
        // The three sprouts add up as one default output plus two from the chance output, whose
        // chance is 1.0.
        Combos.Add(new Combo(BonesKind, "Dreamflower_1", true, 1.0, ("Dreamflower_1", "2")));
        // The life essence a grown sprout gives: one tap lets its life out over the dead land.
        var essence = Plain(LifeEssenceKind, "LifeOrbs").Set(C.ImmuneToDeathComponent, true).Set(C.DieOnTap, true).Set(C.ShrinkOnTap, true);
        TapSource(essence, "Loot_Life_Big", "1", null);
        // Has to follow TapSource, which has just set the count to "1".
        essence.Set(C.CreationCountRange, "3");
        Add(LifeEssenceKind, "Life Essence", essence);
        var coinPile = Plain("Magic_Coin_Overflow", "Coins").Set(C.UsesDynamicStrength, true);
        Pickup(coinPile, "CustomCall_EmblemTapped", "Emblems", 1);
        Add("Magic_Coin_Overflow", "Glint Pile", coinPile);
        var stoneHeap = Plain("Stone_Overflow", "StoneBricks").Set(C.UsesDynamicStrength, true);
        Pickup(stoneHeap, "CustomCall_StoneTapped", "Stone", 1);
        Add("Stone_Overflow", "Stone Heap", stoneHeap);

        // Technical kinds: no names in the book, never dragged.
        Row OffGrid(string bp, string categories, bool keepAtBirth = true)
        {
            var r = Named(bp, new Row(C.Width), texts: false);
            r.Set(C.Rarity, "Common").Set(C.ItemLevel, 1).Set(C.OffGrid, true).Set(C.KeepAtBirthPoint, keepAtBirth)
             .Set(C.ImmuneToDeathComponent, true).Set(C.HideInfoAndHighlight, true).Set(C.MaxConcurrentHarvesters, 1);
            if (categories.Length > 0) r.Set(C.Categories, categories);
            return r;
        }
        // Strengths of the five life particles by number. The first, 5, is what the life orbs'
        // experience is counted in: 3 sparks make 15, so changing it changes what the orbs are
        // worth.
        var particleStrength = new[] { 5, 15, 40, 100, 250 };
        for (int i = 1; i <= 5; i++)
            Add("Life_Particle_" + i + "_Root", "", OffGrid("Life_Particle_" + i + "_Root", "LifeParticles", keepAtBirth: false).Set(C.Strength, particleStrength[i - 1]));
        Add("Life_Particle_Dynamic_Root", "", OffGrid("Life_Particle_Dynamic_Root", "LifeParticles", keepAtBirth: false).Set(C.UsesDynamicStrength, true));
        // Nine kinds share this row: six numbered orbs and three appended names, the last of which
        // has no "_Root" ending. They skip OffGrid because, unlike the technical kinds, they can
        // be dragged and selected and are saved.
        foreach (var orb in Enumerable.Range(1, 6).Select(i => "Loot_Orb_" + i + "_Root").Append("Loot_Balloon_1_Root").Append("Loot_ShopCart_1_Root").Append("Loot_Orb_LuckDraw"))
        {
            var r = Named(orb, new Row(C.Width), texts: false);
            r.Set(C.Rarity, "Common").Set(C.ItemLevel, 1).Set(C.Saves, true).Set(C.Selectable, true).Set(C.Draggable, true)
             .Set(C.Categories, "LootOrbs").Set(C.CreateOnTapLoot, "Loot_Orb_Default").Set(C.CreationCountRange, "1").Set(C.NumTaps, "1")
             .Set(C.DieOnTap, true).Set(C.ImmuneToDeathComponent, true).Set(C.MaxConcurrentHarvesters, 1);
            Add(orb, "", r);
        }
        foreach (var piece in new[] { "Cursed_Forest_Tree", "Enchanted_Forest_Tree", "Fog_Cloud_Dungeon" })
            Add(piece, "", OffGrid(piece, ""));
        // OffGrid leaves Selectable blank, so it is set here for the labels that must answer a
        // tap.
        foreach (var (label, op) in new[]
                 {
                     ("FloatingTextPro_Fog_Goal", "CustomCall_FogAreaTapped"), ("FloatingTextPro_CloudDungeon_Fog_Goal", "CustomCall_FogAreaTapped_CloudDungeon"),
                     ("FloatingTextPro_FrozeZone", "CustomCall_FrozeAreaTapped"), ("FloatingTextPro_Fog_FirstZone", "CustomCall_FogFirstAreaTapped"),
                     ("Key_Cloud_Dungeon", "CustomCall_KeyTapped_CloudDungeon"),
                 })
            Add(label, "", OffGrid(label, "").Set(C.CustomTapOperation, op).Set(C.Selectable, true));
        foreach (var (temp, size) in new[] { ("Temporary_Object_1x1", 1), ("Temporary_Object_2x2", 2) })
        {
            var r = Named(temp, new Row(C.Width), texts: false);
            r.Set(C.Rarity, "Common").Set(C.ItemLevel, 1).Set(C.Selectable, true).Set(C.CustomTapOperation, "CustomCall_TapTemporaryObject")
             .Set(C.ImmuneToDeathComponent, true).Set(C.MaxConcurrentHarvesters, 1);
            if (size > 1) r.Set(C.WidthInTiles, size).Set(C.HeightInTiles, size);
            Add(temp, "", r);
        }

        // Adds recipes only; the top creature tier gets none.
        foreach (var c in Creatures.Chains)
            for (int t = 1; t < c.Tiers.Length; t++)
                Combos.Add(new Combo(c.Stem + "_" + t, c.Stem + "_" + (t + 1)));
        All.AddRange(WindLootContent.Kinds());
        All.Add(Packages.FlierKind());
        BuildMonuments();
        BuildAlarms();
        foreach (var (bp, english, row) in LandMarks.Kinds()) Add(bp, english, row);
        foreach (var (bp, english, row) in EggContent.Kinds()) Add(bp, english, row);
        // Receives the list as it stands here, so the chests, vending machines, enemies and other
        // kinds added below are not in it.
        LandMarks.SetMaterialWorth(All);
        BuildChestsAndVines();
        BuildSpecials();
        BuildGachaCapsules();
        BuildVending();
        BuildScratchCard();
        // The lambda is needed because Named has an optional third parameter, which a method group
        // cannot drop when it is turned into a two-argument delegate.
        DailyContent.AddShip(Add, (bp, r) => Named(bp, r));
        SevenDayContent.AddKinds(Add, (bp, r) => Named(bp, r));
        All.AddRange(Enemies.ObjectKinds());
        // Comes after the enemies' own kinds are added, so they are in the list it gets; the
        // timed, bundle and starter pack chests below are not.
        Enemies.MarkBreakables(All);
        BuildTimedChests();
        BuildTimedBundleChests();
        BuildStarterPackChests();
    }
}
