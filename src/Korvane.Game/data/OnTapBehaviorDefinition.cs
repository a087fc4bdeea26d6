/*
 * Reads what a kind does when tapped and what it spawns around itself, and indexes loot names and
 * kinds in static maps while doing so. For taps, CreateIfHasBehaviors first checks the presence
 * cells, then the constructor reads the row through a TapBehaviorColumns set, files the owner in
 * the maps and works out the final gem price. Loot tables are held as references and reached
 * through properties, whereas loot lists are looked up during construction and must be loaded
 * before. SpawnBehaviorDefinition does the same for spawning, with one shared reader for three
 * tables. CleanRandomEgg belongs after loading, when the defined kinds are known.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// Where a table keeps the settings of a tap behaviour. Only the object table defines them; the creature and enemy
/// tables have no such columns yet, so their rows get no tap behaviour (see their loaders).
/// </summary>
public sealed record TapBehaviorColumns(
    int OnTapGemCost, int CreateOnTapLoot, int UseLootOrb, int CreationCountRange, int AutoTapSeconds, int RechargeTapSeconds,
    int BonusLootList, int BonusLoot, int BonusLootCountRange, int BonusLoot2, int BonusLoot2Chance, int BonusLoot2CountRange,
    int ShrinkOnTap, int DieOnTap, int CustomTapOperation, int TapParticles, int TapSound)
{
    /// <summary>
    /// The arguments are positional and all of type int, so two swapped columns would compile and
    /// silently read the wrong cells. Keep them in the order of the record's parameters.
    /// </summary>
    public static readonly TapBehaviorColumns ObjectTable = new(
        ObjectColumns.OnTapGemCost, ObjectColumns.CreateOnTapLoot, ObjectColumns.UseLootOrb, ObjectColumns.CreationCountRange,
        ObjectColumns.AutoTapSeconds, ObjectColumns.RechargeTapSeconds, ObjectColumns.BonusLootList, ObjectColumns.BonusLoot,
        ObjectColumns.BonusLootCountRange, ObjectColumns.BonusLoot2, ObjectColumns.BonusLoot2Chance, ObjectColumns.BonusLoot2CountRange,
        ObjectColumns.ShrinkOnTap, ObjectColumns.DieOnTap, ObjectColumns.CustomTapOperation, ObjectColumns.TapParticles, ObjectColumns.TapSound);

    /// <summary>The cells whose text gives a row a tap behaviour.</summary>
    public int[] Presence => new[] { CreateOnTapLoot, DieOnTap, CustomTapOperation, TapParticles, TapSound };
}

/// <summary>The static part of what a kind does when tapped: loot, bonus loot, taps, recharge, gem cost, operation.</summary>
public sealed partial class OnTapBehaviorDefinition
{
    /// <summary>
    /// This map and the next hold the same egg and nest pairs from both sides. The constructor
    /// writes them together and CleanRandomEgg removes them together.
    /// </summary>
    public static readonly Dictionary<string, string> EggToNestMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, string> NestToEggMap = new(StringComparer.Ordinal);
    /// <summary>
    /// This map and the next three are filled by the constructor through InitTapLootMap, one for
    /// each kind of loot cell.
    /// </summary>
    public static readonly Dictionary<string, List<string>> CreateOnTapMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> BonusLootListMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> BonusLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> BonusLoot2Map = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretCreateOnTapMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretBonusLootListMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretBonusLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretBonusLoot2Map = new(StringComparer.Ordinal);

    /// <summary>
    /// The final price, after the chest multiplier and the test's increase, not the plain cell
    /// value.
    /// </summary>
    public int OnTapGemCost;
    public LootTableRef? _createOnTapRef;
    public RangeI? CreationCount_Range;
    public bool ShrinkOnTap;
    public bool DieOnTap;
    public BlueprintRef? _onTapParticlesRef;
    public bool UseLootOrb;
    public AudioClipRef? _audioClipRef;
    public NamedHook? Event_CustomTapFunction;
    public bool Has_AutoTap;
    /// <summary>
    /// Stays -1 when the row has no auto tap; Has_AutoTap is the flag to test.
    /// </summary>
    public float AutoTap_Seconds = -1f;
    public bool RechargesTaps;
    /// <summary>
    /// Keeps a rejected value of zero or less, so check RechargesTaps before using it.
    /// </summary>
    public float RechargeTapEveryNSeconds;
    public LootListDefinition? BonusLootList;
    public LootTableRef? _bonusLootRef;
    public RangeI? BonusLootCount_Range;
    public LootTableRef? _bonusLoot_2Ref;
    public RangeI? BonusLoot_2_CountRange;
    /// <summary>
    /// An empty chance cell leaves this at 1.
    /// </summary>
    public float BonusLoot_2_Chance = 1f;

    /// <summary>A behaviour read from an object-table row when any presence cell is set; none otherwise.</summary>
    public static OnTapBehaviorDefinition? CreateIfHasBehaviors(ExcelRowData row, MatchObjectDefinition owner) =>
        CreateIfHasBehaviors(row, owner, TapBehaviorColumns.ObjectTable);

    /// <summary>
    /// Gem cost, bonus loot, auto tap and recharge are not presence cells: a row with only a bonus
    /// loot cell gets no behaviour.
    /// </summary>
    public static OnTapBehaviorDefinition? CreateIfHasBehaviors(ExcelRowData row, MatchObjectDefinition owner, TapBehaviorColumns columns) =>
        columns.Presence.Any(row.HasValue) ? new OnTapBehaviorDefinition(row, owner, columns) : null;

    public OnTapBehaviorDefinition(ExcelRowData row, MatchObjectDefinition owner) : this(row, owner, TapBehaviorColumns.ObjectTable) { }

    /// <summary>
    /// The owner needs its name and categories before this runs, since they decide the map entries,
    /// the nest pairing and the price. Constructing also writes to the static maps, so it is more
    /// than a plain read, and it does not check the presence cells itself.
    /// </summary>
    public OnTapBehaviorDefinition(ExcelRowData row, MatchObjectDefinition owner, TapBehaviorColumns c)
    {
        var bp = owner.BlueprintName;
        if (row.HasValue(c.CreateOnTapLoot))
        {
            var loot = row.Data[c.CreateOnTapLoot].String;
            _createOnTapRef = new LootTableRef(loot);
            CreationCount_Range = row[c.CreationCountRange]?.RangeI;
            UseLootOrb = row[c.UseLootOrb]?.Bool ?? false;
            InitTapLootMap(CreateOnTapMap, loot, bp);
            // The first nest to yield a loot name keeps it. If nests A and B both yield E, the
            // maps hold E to A and A to E, and B gets no entry. The loot name is taken as the egg
            // here without checking that it is a kind; CleanRandomEgg does that later.
            if (!EggToNestMap.ContainsKey(loot) && owner.HasCategory(CategoryID.Nests))
            {
                EggToNestMap[loot] = bp;
                NestToEggMap[bp] = loot;
            }
        }
        if (row.HasValue(c.BonusLootList))
        {
            var id = row.Data[c.BonusLootList].String;
            // Looked up immediately, unlike the loot table references. An unknown ID is reported,
            // leaves BonusLootList null and is not filed in the map.
            if (LootListDefinition.Definitions.TryGetValue(id, out var list))
            {
                BonusLootList = list;
                InitTapLootMap(BonusLootListMap, id, bp);
            }
            else GuiManager.ErrorMessage("Could not find Loot List with ID: " + id);
        }
        if (row.HasValue(c.BonusLoot))
        {
            var loot = row.Data[c.BonusLoot].String;
            _bonusLootRef = new LootTableRef(loot);
            BonusLootCount_Range = row[c.BonusLootCountRange]?.RangeI;
            InitTapLootMap(BonusLootMap, loot, bp);
        }
        if (row.HasValue(c.BonusLoot2))
        {
            var loot = row.Data[c.BonusLoot2].String;
            _bonusLoot_2Ref = new LootTableRef(loot);
            BonusLoot_2_CountRange = row[c.BonusLoot2CountRange]?.RangeI;
            if (row.HasValue(c.BonusLoot2Chance)) BonusLoot_2_Chance = row.Data[c.BonusLoot2Chance].Float;
            InitTapLootMap(BonusLoot2Map, loot, bp);
        }
        DieOnTap = row[c.DieOnTap]?.Bool ?? false;
        // Runs before the test rules below, so that a listed chest's variant replaces the table's
        // operation.
        if (row.HasValue(c.CustomTapOperation)) Event_CustomTapFunction = ResolveTapOperation(row.Data[c.CustomTapOperation].String, bp);
        // Listed chests of the locked-chest egg tests take the variant's tap operation (the second test wins).
        foreach (var rules in new[] { SpawnPremiumEggLockedChestsABTest.Rules, SpawnPremiumEggLockedChestsABTest2.Rules })
            if (rules.CanSpawnBonusEgg(bp)) Event_CustomTapFunction = ResolveTapOperation(rules.GetCustomCallOverride() ?? "", bp);
        ShrinkOnTap = row[c.ShrinkOnTap]?.Bool ?? false;
        if (row.HasValue(c.TapParticles)) _onTapParticlesRef = new BlueprintRef(row.Data[c.TapParticles].String);
        if (row.HasValue(c.TapSound)) _audioClipRef = new AudioClipRef(row.Data[c.TapSound].String);
        if (row.HasValue(c.AutoTapSeconds))
        {
            Has_AutoTap = true;
            AutoTap_Seconds = row.Data[c.AutoTapSeconds].Float;
        }
        if (row.HasValue(c.RechargeTapSeconds))
        {
            RechargeTapEveryNSeconds = row.Data[c.RechargeTapSeconds].Float;
            RechargesTaps = true;
            // Zero or a negative time is reported and turns recharging off again, while the rest
            // of the behaviour still loads.
            if (RechargeTapEveryNSeconds <= 0f)
            {
                GuiManager.ErrorMessage("Found an invalid On Tap Recharge Time: " + RechargeTapEveryNSeconds.ToString(CultureInfo.InvariantCulture));
                RechargesTaps = false;
            }
        }
        OnTapGemCost = row[c.OnTapGemCost]?.Int32 ?? 0;
        float multiplier = KorvaneAppConfig.CHEST_PRICE_MULTIPLIER;
        // Only egg chests and nest vaults with a price are scaled, and a multiplier of zero or
        // less leaves the price alone. The result is rounded down: 25 gems at 1.5 are 37.5, so 37.
        if (OnTapGemCost > 0 && multiplier > 0f && (owner.HasCategory(CategoryID.EggChests) || owner.HasCategory(CategoryID.NestVaults)))
            OnTapGemCost = (int)MathF.Floor(multiplier * OnTapGemCost);
        // Added after the scaling, so the increase itself is not multiplied: 37 with an increase
        // of 10 is 47. It depends on the name alone and can give a price to a kind that had none.
        if (SpawnPremiumEggLockedChestsABTest2.HasGemPriceIncrease(bp)) OnTapGemCost += SpawnPremiumEggLockedChestsABTest2.GetGemPriceIncrease(bp);
    }

    /// <summary>
    /// An unknown name is reported with its owner and yields null, so the kind loads without a
    /// custom operation.
    /// </summary>
    private static NamedHook? ResolveTapOperation(string name, string blueprintName)
    {
        var op = Component_OnTapBehavior.FindTapOperation(name);
        if (op is null) MatchObjectDefinition.ReportUnknownName("tap operation", name, blueprintName);
        return op;
    }

    public bool HasOnTapGemCost => OnTapGemCost > 0;
    /// <summary>
    /// Goes through the reference on each read and is null when the row had no such loot cell; the
    /// two bonus tables below work alike.
    /// </summary>
    public LootTable? CreateOnTap => _createOnTapRef?.LootTable;
    public LootTable? BonusLoot => _bonusLootRef?.LootTable;
    public LootTable? BonusLoot_2 => _bonusLoot_2Ref?.LootTable;
    public string LootTableRefBlueprintName => _createOnTapRef?.LootTableRefBlueprintName ?? "";
    public Template? OnTapParticles => _onTapParticlesRef?.Blueprint;
    public AudioClipRef? AudioClip => _audioClipRef;

    public static void InitTapLootMap(Dictionary<string, List<string>> map, string lootName, string ownerBlueprint) =>
        MatchObjectDefinition.FileUnderItems(map, lootName, ownerBlueprint);

    /// <summary>Every blueprint name the behaviour can yield, repeats kept: bonus-list items, then the three tables in order.</summary>
    public List<string> ScrapeBlueprintNames()
    {
        var names = new List<string>();
        // Items whose ID is no defined kind are skipped without a report, so call this once the
        // definitions are loaded.
        if (BonusLootList is { } list)
            foreach (var item in list.Items)
                if (MatchObjectDefinition.Definitions.TryGetValue(item.ItemID, out var d)) names.Add(d.BlueprintName);
        // Each table starts at depth 0 and appends to the same list; absent ones are skipped.
        foreach (var table in new[] { CreateOnTap, BonusLoot, BonusLoot_2 })
            if (table is not null) Scrape(table, names, 0);
        return names;
    }

    /// <summary>
    /// Walks a table depth first and adds names to the caller's list, the default drop before the
    /// other entries.
    /// </summary>
    private static void Scrape(LootTable table, List<string> names, int depth)
    {
        // Tables at depths 0 up to and including the maximum are read. Visited tables are not
        // remembered, so one that contains itself is read maximum plus one times and its names
        // repeat that often.
        if (depth > LootTable.MaxSubTableDepth) return; // a cycle of sub-tables
        var pairs = new List<LootItemChancePair>();
        if (table.m_defaultDrop is { } d) pairs.Add(d);
        if (table.m_lootTable is { } entries) pairs.AddRange(entries);
        foreach (var p in pairs)
        {
            // A sub-table takes precedence: the pair's own object ID is then ignored. Otherwise an
            // empty or undefined ID adds nothing.
            if (p.m_subLootTable is { } sub) Scrape(sub, names, depth + 1);
            else if (p.m_objectDefinitionID.Length > 0 && MatchObjectDefinition.Definitions.TryGetValue(p.m_objectDefinitionID, out var def))
                names.Add(def.BlueprintName);
        }
    }

    /// <summary>Drops nest pairs whose egg is no defined kind (last nest first).</summary>
    internal static void CleanRandomEgg()
    {
        // The keys are copied to a list because the loop removes entries from the map. Run this
        // only after all kinds are defined, or pairs whose egg is loaded later would be lost.
        foreach (var nest in NestToEggMap.Keys.Reverse().ToList())
        {
            var egg = NestToEggMap[nest];
            if (MatchObjectDefinition.Definitions.ContainsKey(egg)) continue;
            // Both directions go, so neither map keeps half a pair.
            EggToNestMap.Remove(egg);
            NestToEggMap.Remove(nest);
        }
    }

    internal static void ResetForTests()
    {
        EggToNestMap.Clear();
        NestToEggMap.Clear();
        foreach (var m in new[] { CreateOnTapMap, BonusLootListMap, BonusLootMap, BonusLoot2Map, SecretCreateOnTapMap, SecretBonusLootListMap, SecretBonusLootMap, SecretBonusLoot2Map })
            m.Clear();
        // The constructor consults both tests for operations and prices, so their state is reset
        // along with the maps.
        SpawnPremiumEggLockedChestsABTest.ResetForTests();
        SpawnPremiumEggLockedChestsABTest2.ResetForTests();
    }
}

/// <summary>What an object, creature or enemy produces around itself over time, read from a column group of its row.</summary>
public sealed class SpawnBehaviorDefinition
{
    /// <summary>
    /// LoadDefinition_Object files owners here; the creature and enemy loaders do not.
    /// </summary>
    public static readonly Dictionary<string, List<string>> SpawnNearLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretSpawnNearLootMap = new(StringComparer.Ordinal);

    public LootTableRef? _spawnNearby_LootTableRef;
    public RangeI? SpawnCountPerPulse;
    public RangeF? SpawnPulseSecondsRange;
    public bool SuppressSpawnSwoop;
    public bool ShowProgressBar;
    public int SpawnRadius;
    /// <summary>
    /// An empty charges cell keeps -1, which means endless spawning.
    /// </summary>
    public int SpawnCycleCharges = -1;
    public AudioClipRef? _sfxSpawnItemRef;

    public LootTable? SpawnNearby_LootTable => _spawnNearby_LootTableRef?.LootTable;
    public AudioClipRef? SFX_SpawnItem => _sfxSpawnItemRef;
    /// <summary>
    /// Any negative number counts as endless; 0 does not, so it differs from an empty cell.
    /// </summary>
    public bool HasInfiniteSpawns => SpawnCycleCharges < 0;

    public void LoadDefinition_Object(ExcelRowData row, MatchObjectDefinition owner)
    {
        Read(row, ObjectColumns.SpawnLoot, ObjectColumns.SpawnPulseSeconds, ObjectColumns.SpawnRadius, ObjectColumns.SuppressSpawnSwoop,
            ObjectColumns.SpawnCountPerPulse, ObjectColumns.SpawnCycleCharges);
        // The sound and the progress bar are read for objects only. Creatures and enemies keep no
        // sound and no bar.
        if (row.HasValue(ObjectColumns.SpawnSound)) _sfxSpawnItemRef = new AudioClipRef(row.Data[ObjectColumns.SpawnSound].String);
        ShowProgressBar = row[ObjectColumns.ShowProgressBar]?.Bool ?? false;
        // Read has assigned the reference by now, which is what the null-forgiving operator relies
        // on, so this has to stay after it.
        InitLootMap(SpawnNearLootMap, _spawnNearby_LootTableRef!.LootTableRefBlueprintName, owner.BlueprintName);
    }

    /// <summary>
    /// Takes no owner because nothing is filed in the loot map for creatures.
    /// </summary>
    public void LoadDefinition_Monster(ExcelRowData row) =>
        Read(row, MonsterColumns.SpawnLoot, MonsterColumns.SpawnPulseSeconds, MonsterColumns.SpawnRadius, MonsterColumns.SuppressSpawnSwoop,
            MonsterColumns.SpawnCountPerPulse, MonsterColumns.SpawnCycleCharges);

    public void LoadDefinition_Enemy(ExcelRowData row) =>
        Read(row, EnemyColumns.SpawnLoot, EnemyColumns.SpawnPulseSeconds, EnemyColumns.SpawnRadius, EnemyColumns.SuppressSpawnSwoop,
            EnemyColumns.SpawnCountPerPulse, EnemyColumns.SpawnCycleCharges);

    /// <summary>
    /// The six column numbers are plain ints, so each caller must pass them in exactly this order.
    /// </summary>
    private void Read(ExcelRowData row, int loot, int pulse, int radius, int suppress, int count, int charges)
    {
        // A missing loot cell gives a reference with an empty name rather than null; the creature
        // loader avoids that by testing the cell first.
        _spawnNearby_LootTableRef = new LootTableRef(row[loot]?.String ?? "");
        SpawnPulseSecondsRange = row[pulse]?.RangeF;
        SpawnRadius = row[radius]?.Int32 ?? 0;
        SuppressSpawnSwoop = row[suppress]?.Bool ?? false;
        // Without a count each pulse spawns exactly one item.
        SpawnCountPerPulse = row.HasValue(count) ? row.Data[count].RangeI : new RangeI(1, 1);
        if (row.HasValue(charges)) SpawnCycleCharges = row.Data[charges].Int32;
    }

    public static void InitLootMap(Dictionary<string, List<string>> map, string lootName, string ownerBlueprint) =>
        MatchObjectDefinition.FileUnderItems(map, lootName, ownerBlueprint);

    /// <summary>
    /// Not called by the tap behaviour's own reset above, so tests that load spawn data need this
    /// one as well.
    /// </summary>
    internal static void ResetForTests()
    {
        SpawnNearLootMap.Clear();
        SecretSpawnNearLootMap.Clear();
    }
}
