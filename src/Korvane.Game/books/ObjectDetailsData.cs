namespace Zarvo.Korvane;

/// <summary>Object keys by route, in the order each route was first added.</summary>
public sealed class RouteMap
{
    public readonly List<KeyValuePair<InteractiveMode, List<string>>> Routes = new();

    public List<string>? Get(InteractiveMode mode)
    {
        foreach (var r in Routes) if (r.Key == mode) return r.Value;
        return null;
    }

    /// <summary>
    /// Adds keys to a route: the new keys, each once in first-seen order, go after the keys the route already has
    /// (those it already holds are not repeated). An empty or missing list adds nothing.
    /// </summary>
    public void Add(InteractiveMode mode, IEnumerable<string>? keys)
    {
        if (keys is null) return;
        var list = Get(mode);
        foreach (var k in keys)
        {
            if (string.IsNullOrEmpty(k)) continue;
            if (list is null) { list = new List<string>(); Routes.Add(new(mode, list)); }
            if (!list.Contains(k)) list.Add(k);
        }
    }

    public void Add(InteractiveMode mode, string? key)
    {
        if (!string.IsNullOrEmpty(key)) Add(mode, [key]);
    }
}

/// <summary>Where one object key comes from and what it gives, and whether the shop sells it.</summary>
public readonly record struct ItemDefinition(string? ShopItemName, RouteMap SourceName, RouteMap OutputName);

/// <summary>
/// The sources and outputs shown in the object details panel, worked out once per key and kept for the run. The
/// event areas have their own loot data, so each key is kept twice: once as seen at home and once as seen there.
/// </summary>
public static class ObjectDetailsData
{
    public const string DreamflowerKey = "Dreamflower_1", DeadLogKey = "DeadLog_1_Root", WoodKey = "Wood_1", PurpleStarKey = "Purple_Star_1";

    /// <summary>The temples of the grape chains: a section shows each of them only once.</summary>
    public static readonly string[] grapeName =
    [
        "Zen_Temple_1", "Zen_Temple_2", "Zen_Temple_3", "Zen_Temple_4", "Zen_Temple_5", "Zen_Temple_6", "Zen_Temple_7",
        "Zen_Temple_8", "Zen_Temple_9", "Zen_Temple_10", "Zen_Temple_11", "Zen_Temple_12", "Zen_Temple_13",
    ];

    public static readonly Dictionary<(string Key, bool EventArea), ItemDefinition> ItemSourceCollection = new();

    /// <summary>Whether the shop sells a key (a shop tab lists it).</summary>
    public static Func<string, bool> IsSoldInShop = static key => Component_Vitr_ShopMenu.GetJumpToShopIndex(key) >= 0;

    /// <summary>The floating-seed rewards of the current level, for the wind tip.</summary>
    public static Func<IReadOnlyList<string>> FloatingSeedRewards = static () => FloatingSeedManager.GetCurrentLevelRange().FloatingSeedReward;

    /// <summary>The sources and outputs of a kind, as seen at home or in an event area.</summary>
    public static ItemDefinition Get(MatchObjectDefinition def, bool eventArea)
    {
        var key = (def.BlueprintName, eventArea);
        if (ItemSourceCollection.TryGetValue(key, out var known)) return known;
        var data = Compute(def, eventArea);
        ItemSourceCollection[key] = data;
        return data;
    }

    private static bool IsWeedDeadPlant(MatchObjectDefinition d) => d.HasCategory(CategoryID.Weed) && d.HasCategory(CategoryID.DeadPlants);

    private static List<string>? Reverse(Dictionary<string, List<string>> map, string key) => map.TryGetValue(key, out var l) ? l : null;

    private static ItemDefinition Compute(MatchObjectDefinition def, bool ev)
    {
        string key = def.BlueprintName;
        var sources = new RouteMap();
        var chain = def.ChainObj ?? (def.EnglishChainName.Length > 0 && DiscoveryChain.Chains.TryGetValue(def.EnglishChainName, out var c) ? c : null);
        if (chain?.GetUpperLevel(def) is { } previous && !previous.IsLockVersion && !IsWeedDeadPlant(previous))
            sources.Add(InteractiveMode.Merge3, previous.BlueprintName);
        sources.Add(InteractiveMode.Merge3, Reverse(ev ? MatchRecipe.SecretMatchRecipesLootMap : MatchRecipe.MatchRecipesLootMap, key));
        sources.Add(InteractiveMode.Harvest, Reverse(ev ? MatchObjectDefinition.SecretHarverstLootMap : MatchObjectDefinition.HarverstLootMap, key));
        sources.Add(InteractiveMode.Wait, Reverse(ev ? MatchObjectDefinition.SecretOnDieLootMap : MatchObjectDefinition.OnDieLootMap, key));
        sources.Add(InteractiveMode.Activate, Reverse(ev ? OnTapBehaviorDefinition.SecretCreateOnTapMap : OnTapBehaviorDefinition.CreateOnTapMap, key));
        sources.Add(InteractiveMode.Activate, Reverse(ev ? OnTapBehaviorDefinition.SecretBonusLootListMap : OnTapBehaviorDefinition.BonusLootListMap, key));
        sources.Add(InteractiveMode.Activate, Reverse(ev ? OnTapBehaviorDefinition.SecretBonusLootMap : OnTapBehaviorDefinition.BonusLootMap, key));
        sources.Add(InteractiveMode.Activate, Reverse(ev ? OnTapBehaviorDefinition.SecretBonusLoot2Map : OnTapBehaviorDefinition.BonusLoot2Map, key));
        sources.Add(InteractiveMode.GenerateNearby, Reverse(ev ? SpawnBehaviorDefinition.SecretSpawnNearLootMap : SpawnBehaviorDefinition.SpawnNearLootMap, key));

        string? shop = IsSoldInShop(key) ? key : null;

        var outputs = new RouteMap();
        if (IsWeedDeadPlant(def)) outputs.Add(InteractiveMode.Merge3, DreamflowerKey);
        else if (chain?.GetNextAfter(def) is { IsLockVersion: false } next) outputs.Add(InteractiveMode.Merge3, next.BlueprintName);
        if (MatchRecipe.Recipes.TryGetValue(key, out var recipe)) outputs.Add(InteractiveMode.Merge3, recipe.GetRootAllLoots(true, ev));
        outputs.Add(InteractiveMode.Harvest, def.HarvestLoot?.GetRootAllLoots(true, ev));
        if (def.DiesAfterTimeout) outputs.Add(InteractiveMode.Wait, def.DeathLootTable?.GetRootAllLoots(true, ev));
        if (def.TapBehavior is { } tap)
        {
            outputs.Add(InteractiveMode.Activate, tap._createOnTapRef?.LootTable?.GetRootAllLoots(true, ev));
            outputs.Add(InteractiveMode.Activate, tap.BonusLootList?.GetRootAllLoots(true, ev));
            outputs.Add(InteractiveMode.Activate, tap._bonusLootRef?.LootTable?.GetRootAllLoots(true, ev));
            outputs.Add(InteractiveMode.Activate, tap._bonusLoot_2Ref?.LootTable?.GetRootAllLoots(true, ev));
        }
        outputs.Add(InteractiveMode.GenerateNearby, def.SpawnDefinition?._spawnNearby_LootTableRef?.LootTable?.GetRootAllLoots(true, ev));
        if (key == DeadLogKey) outputs.Add(InteractiveMode.Destroy, WoodKey);
        return new ItemDefinition(shop, sources, outputs);
    }

    public const int SpecialTipCount = 5;

    /// <summary>
    /// The special tips a kind shows (none in event areas): sold in the shop, merges into life particles, a grape,
    /// a purple star, a floating-seed reward of this level. Each shown tip gets its number, 1 upwards in tip order;
    /// a hidden tip reads 0.
    /// </summary>
    public static int[] SpecialTipNumbers(MatchObjectDefinition def, bool eventArea)
    {
        var numbers = new int[SpecialTipCount];
        if (eventArea) return numbers;
        string key = def.BlueprintName;
        bool lifeParticles = false;
        if (MatchRecipe.Recipes.TryGetValue(key, out var recipe))
            foreach (var loot in recipe.GetRootAllLoots(false, false))
                if (MatchObjectDefinition.Definitions.TryGetValue(loot, out var d) && d.HasCategory(CategoryID.LifeParticles)) { lifeParticles = true; break; }
        bool seed = false;
        foreach (var s in FloatingSeedRewards()) if (s == key) { seed = true; break; }
        Span<bool> shown = [IsSoldInShop(key), lifeParticles, def.HasCategory(CategoryID.Grape), key.Contains(PurpleStarKey, StringComparison.Ordinal), seed];
        int n = 0;
        for (int i = 0; i < SpecialTipCount; i++) if (shown[i]) numbers[i] = ++n;
        return numbers;
    }

    /// <summary>One cell of a section: its slot, the key (none for a skipped slot) and its route icon.</summary>
    public readonly record struct CellSlot(int Position, string? Key, InteractiveMode Mode, bool IsShop);

    /// <summary>
    /// The cells of a section (sources or outputs) for the kind shown: a shop cell first when the shop sells it, then
    /// each route's keys in order. A key that is no kind is skipped but keeps its slot. Inside a grape chain below its
    /// top, each temple shows once per section; a chained grape shows the upgrade icon in place of its route
    /// (unless the kind shown tops its chain).
    /// </summary>
    public static List<CellSlot> Section(MatchObjectDefinition shown, RouteMap routes, string? shopName)
    {
        var cells = new List<CellSlot>();
        int position = 0;
        if (shopName is not null) cells.Add(new CellSlot(position++, shopName, InteractiveMode.Shopping, true));
        bool grapeBelowTop = shown.HasCategory(CategoryID.Grape) && shown.ChainPosition != 12;
        var templesShown = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (mode, keys) in routes.Routes)
            foreach (var k in keys)
            {
                int at = position++;
                if (!MatchObjectDefinition.Definitions.TryGetValue(k, out var d)) continue;
                if (grapeBelowTop && Array.IndexOf(grapeName, k) >= 0 && !templesShown.Add(k)) continue;
                var m = shown.ChainPosition != 12 && d.HasCategory(CategoryID.Grape) && d.EnglishChainName.Length > 0 ? InteractiveMode.Upgrade : mode;
                cells.Add(new CellSlot(at, k, m, false));
            }
        return cells;
    }

    /// <summary>The shop tab a details cell jumps to: the shop's own lookup, with the currency and material tabs moved to their jump pages.</summary>
    public static int ShopJumpPage(int tab) => tab switch { 6 => 8, 7 => 9, _ => tab };

    internal static void ResetForTests()
    {
        ItemSourceCollection.Clear();
        IsSoldInShop = static key => Component_Vitr_ShopMenu.GetJumpToShopIndex(key) >= 0;
        FloatingSeedRewards = static () => FloatingSeedManager.GetCurrentLevelRange().FloatingSeedReward;
    }
}

/// <summary>
/// Which kind the details panel shows, with the way back: tapping a chained kind in a section pushes the one shown,
/// back pops it, and back on the first kind closes the panel.
/// </summary>
public sealed class ObjectDetailsNavigator
{
    public readonly Stack<MatchObjectDefinition> DetailsInterfaceData = new();

    public MatchObjectDefinition? Shown { get; private set; }

    public void Open(MatchObjectDefinition def)
    {
        DetailsInterfaceData.Clear();
        Shown = def;
    }

    /// <summary>Shows another kind, keeping the current one to come back to.</summary>
    public void Push(MatchObjectDefinition def)
    {
        if (Shown is not null) DetailsInterfaceData.Push(Shown);
        Shown = def;
    }

    /// <summary>One step back; false (and nothing shown) when there was nothing to go back to.</summary>
    public bool Back()
    {
        if (DetailsInterfaceData.Count > 0) { Shown = DetailsInterfaceData.Pop(); return true; }
        Close();
        return false;
    }

    /// <summary>The kinds from the first opened to the one shown, in that order.</summary>
    public void CopyPath(List<MatchObjectDefinition> path)
    {
        path.Clear();
        foreach (var d in DetailsInterfaceData) path.Add(d);
        path.Reverse();
        if (Shown is not null) path.Add(Shown);
    }

    public void Close()
    {
        DetailsInterfaceData.Clear();
        Shown = null;
    }

    /// <summary>
    /// The creature whose breed, gender and introduction the creature page reads: the chain's third member (the
    /// first grown creature after the egg stages); a shorter chain reads the kind itself.
    /// </summary>
    public static MatchObjectDefinition CreatureTextSource(MatchObjectDefinition def)
    {
        var chain = def.ChainObj ?? (def.EnglishChainName.Length > 0 && DiscoveryChain.Chains.TryGetValue(def.EnglishChainName, out var c) ? c : null);
        return chain?.GetAtPosition(3) is MonsterDefinition third ? third : def;
    }
}
