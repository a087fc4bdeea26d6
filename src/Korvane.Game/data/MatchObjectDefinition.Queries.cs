/*
 * Answers read-only questions about an object kind by computing them from the kind's stored
 * fields, along with a few properties that write back. Text properties pass a stored key through
 * the localization lookup, and loot properties resolve a table by name through their LootTableRef.
 * Duplicate queries build on one another: one method picks the chance, others test it or add the
 * first-time bonus, and the price may come from a running test. The discovery setters do more than
 * store: they also move the HUD pip, depending on whether the player is in an event area.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

/// <summary>The questions the game asks of a kind: texts, kind and size, loot, sale, duplicates, discovery, categories.</summary>
public partial class MatchObjectDefinition
{
    /// <summary>
    /// GetDupeCostGems compares the registered test's slug with these by exact text. A test under
    /// another slug leaves the table costs in force.
    /// </summary>
    public static readonly string[] DupePricingTestSlugs = { "Progression_Dupe_Pricing_AB_Test_#1", "Progression_Dupe_Pricing_AB_Test_#2" };

    // ---------------------------------------------------------------- texts

    public string LocalizationKey_Name => m_locKey_Name;
    public string LocalizationKey_Description => m_locKey_Description;
    public string ChainLocID => m_locKey_Chain;

    /// <summary>
    /// An empty key means the kind has no such text, so it gives an empty string without a
    /// localization lookup.
    /// </summary>
    private static string Translate(string key) => key.Length == 0 ? "" : ScriptLocalization.Get(key);

    public string Name => Translate(m_locKey_Name);
    public string ChainName => Translate(m_locKey_Chain);
    public string Text2 => Translate(m_locKey_Text2);
    public string ActionText => Translate(m_locKey_Action);

    public string NamePlural
    {
        get
        {
            // Without a plural key the singular name stands in, so the caller still has something
            // to show.
            if (m_locKey_NamePlural.Length == 0)
            {
                GuiManager.ErrorMessage("Trying to get plural for thing that has no plural defined: " + Name);
                return Name;
            }
            var text = ScriptLocalization.Get(m_locKey_NamePlural);
            // A key whose text is empty is reported under BlueprintName, and the empty string is
            // returned; the singular is not used in this case.
            if (text.Length == 0) GuiManager.ErrorMessage("No plural name found for object, but code is trying to use it: " + BlueprintName);
            return text;
        }
    }

    /// <summary>
    /// While manual wake/sleep is enabled, kinds whose key contains the monster house path share
    /// one replacement text. DescriptionShort_Base tests the stored key for emptiness first, so a
    /// kind without a description stays without one.
    /// </summary>
    private string DescriptionKeyForShort =>
        KorvaneAppConfig.MANUAL_WAKE_SLEEP_ENABLED && m_locKey_Description.Contains("Desc/MonsterHouse_", StringComparison.Ordinal)
            ? "Script/Home_Description_WakeTest"
            : m_locKey_Description;

    public string DescriptionShort_Base => m_locKey_Description.Length == 0 ? "" : ScriptLocalization.Get(DescriptionKeyForShort);

    /// <summary>
    /// A visible level below 1 means the kind shows no level. At level 3 the result is the name, "
    /// - ", the translated label and "3".
    /// </summary>
    public virtual string InfoPanelHeadlineText =>
        VisibleLevel < 1 ? Name : Name + " - " + ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + VisibleLevel.ToString(CultureInfo.InvariantCulture);

    public string GetVisibleLevelText => LevelText("Script/ObjectLevelLabel_WithNumber");
    public string GetVisibleLevelTextShortParenthetical => LevelText("Script/ObjectLevelLabel_WithNumber_Short");

    /// <summary>
    /// Replaces the literal "{0}" instead of using string.Format, so other braces in a translation
    /// stay as they are and cannot throw.
    /// </summary>
    private string LevelText(string term) =>
        VisibleLevel < 1 ? "" : ScriptLocalization.Get(term).Replace("{0}", VisibleLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    // ---------------------------------------------------------------- kind and size

    public int AreaInTiles => WidthInTiles * HeightInTiles;
    /// <summary>
    /// Compares both sides, not the area: 2x1 and 1x2 are different sizes although both cover two
    /// tiles. A null argument gives false.
    /// </summary>
    public bool IsSameSize(MatchObjectDefinition other) => other is not null && WidthInTiles == other.WidthInTiles && HeightInTiles == other.HeightInTiles;
    public MonsterDefinition? AsMonsterDef => this as MonsterDefinition;
    public bool IsAMonsterDef => this is MonsterDefinition;
    /// <summary>
    /// Eggs are classed with the monsters even when their definition is not a MonsterDefinition.
    /// </summary>
    public ObjectItemType ObjectType => IsEgg || IsAMonsterDef ? ObjectItemType.Ravovidu : ObjectItemType.Object;
    public bool HasCategory(CategoryID category) => Categories is { } c && c.Contains(category);
    public bool HasVisibleLevel => VisibleLevel > 0;
    /// <summary>
    /// Needs both conditions: the fifth or a later place in the chain, and no visible level.
    /// </summary>
    public bool IsWonder => VisibleLevel < 1 && ChainPosition > 4;
    public bool IsMiracle => WondersChainAndMaxLevel.ContainsKey(EnglishChainName);
    /// <summary>
    /// Gives -1 for a kind that is no miracle, so check IsMiracle before using the number as a
    /// level.
    /// </summary>
    public int MiracleMaxLevel => IsMiracle ? WondersChainAndMaxLevel[EnglishChainName] : -1;
    public bool HasRavoviduPower => RavoviduPower > 0;
    public bool HasDiscoveryBonus => DiscoveryRewardLevel > 0;
    public bool HasHP => StartingHP > 0;
    public bool Matchable => MatchRecipe is not null;
    public bool SpawnsObjects => SpawnDefinition is not null;
    public bool DiesAfterTimeout => LifetimeRange is not null;
    public bool Shoots => ProjectileDef_BasicAttack is not null;
    public bool HarvestIsExhaustible => HarvestCharges > 0;
    /// <summary>
    /// Tests the resolved table, not the reference, so a name that finds no table makes this false.
    /// </summary>
    public bool IsDecayObject => TransformOnLevelWinLootTable is not null;
    public int OnTapGemCost => TapBehavior?.OnTapGemCost ?? 0;
    public float GetStrength => Strength;

    // ---------------------------------------------------------------- references

    public LootTable? BreaksInto => _breaksIntoRef?.LootTable;
    /// <summary>
    /// Null means either that no reference is set or that its name finds no table. LootTableRef
    /// keeps a table once found and repeats a failed lookup on the next read.
    /// </summary>
    public LootTable? HarvestLoot => _harvestLootRef?.LootTable;
    public LootTable? DeathLootTable => _deathLootTableRef?.LootTable;
    public LootTable? TransformOnLevelWinLootTable => _transformOnLevelWinLootTableRef?.LootTable;
    public LootTable? ChainBonusLootTable => _chainBonusLootTableRef?.LootTable;
    public LootTable? OnDefeated_Loot1 => _onDefeated_Loot1Ref?.LootTable;
    public LootTable? OnDefeated_Loot2 => _onDefeated_Loot2Ref?.LootTable;
    public Template? WinProxyBlueprint => _winProxyBlueprintRef?.Blueprint;
    public AudioClipRef? SFX_UniqueAppearByMatchingSound => _sfxUniqueAppearByMatchingRef;
    public AudioClipBundleRef? SFX_Bundle_Destroyed => _sfxDestroyedRef;

    public Template? Blueprint
    {
        get
        {
            // The cached template counts only while the registry still holds that same instance
            // under the name; otherwise it is fetched again. A failed fetch leaves null, so the
            // next read tries again and reports again.
            if (_blueprint is not null && Templates.Get(BlueprintName) == _blueprint) return _blueprint;
            _blueprint = BlueprintDB.GetBlueprint(BlueprintName);
            if (_blueprint is null) GuiManager.ErrorMessage("Failed to load a blueprint with name: " + BlueprintName);
            return _blueprint;
        }
    }

    /// <summary>The landmark harvest table of a level ("&lt;bp&gt;_LandMark_&lt;level&gt;"), or none.</summary>
    public LootTable? GetLandMarkHarvestLoot(int level)
    {
        // Only looks in the registry and does not go through GetLoot_CreateIfNecessary, so asking
        // about a level without a landmark table creates nothing and logs no warning.
        var name = BlueprintName + LandMarkLootSuffixes + level.ToString(CultureInfo.InvariantCulture);
        return LootTable.LootTables.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>The outputs of one merge of the kind, or none (reported) when it cannot merge.</summary>
    public List<string>? GetMatchOutputList()
    {
        if (MatchRecipe is { } r) return r.GetBlueprintsOfOutputs();
        GuiManager.ErrorMessage("Trying to create a match output from an object that isn't matchable: " + BlueprintName);
        return null;
    }

    // ---------------------------------------------------------------- sale

    public bool GetIsSellable(bool isEvent)
    {
        // A negative value marks a kind as not for sale, while 0 is still sellable. The event
        // answer comes before the dead-thing rule, which applies only outside events and only in a
        // level.
        if (isEvent) return m_eventBaseSellValue >= 0;
        if (IsDeadThing && CurrentLevelInfo.IsALevel) return false;
        return m_baseSellValue >= 0;
    }

    /// <summary>
    /// 0 can mean unsellable or sellable for nothing; GetIsSellable tells them apart.
    /// </summary>
    public int GetSellValue(bool isEvent) => !GetIsSellable(isEvent) ? 0 : isEvent ? m_eventBaseSellValue : m_baseSellValue;

    // ---------------------------------------------------------------- duplicates

    public float DupeChance { get => m_dupeChance; set => m_dupeChance = value; }
    public float DupeChanceHigh { get => m_dupeChanceHigh; set => m_dupeChanceHigh = value; }
    public float FreeDupeChance { get => m_freeDupeChance; set => m_freeDupeChance = value; }
    public float FreeDupeChanceUnpaid { get => m_freeDupeChanceUnpaid; set => m_freeDupeChanceUnpaid = value; }
    public float EventDupeChance { get => m_eventDupeChance; set => m_eventDupeChance = value; }

    /// <summary>
    /// The order decides: an event chance wins even when isFree is set, and the high configuration
    /// matters only for duplicates that are neither event nor free.
    /// </summary>
    private float ChosenDupeChance(bool isEvent, bool isFree) =>
        isEvent ? m_eventDupeChance
        : isFree ? (VxPlayer.IsUnpaidUser ? m_freeDupeChanceUnpaid : m_freeDupeChance)
        : IsHighConfiguration ? m_dupeChanceHigh : m_dupeChance;

    public bool HasDupeChance(bool isEvent, bool isFree) => ChosenDupeChance(isEvent, isFree) > 0f;

    public float GetDupeChance(bool isEvent, bool isFree)
    {
        // The bonus below never makes a kind without a chance duplicable: a chance of 0 stays 0
        // even while undiscovered.
        if (!HasDupeChance(isEvent, isFree)) return 0f;
        float chance = ChosenDupeChance(isEvent, isFree);
        // The first-time bonus is added, not multiplied, and the sum is capped at 1.
        return discoveryState == DiscoveryItemStateID.Undiscovered ? MathF.Min(chance + k_firstTimeDupeChanceBonus, 1f) : chance;
    }

    public bool IsHighConfiguration
    {
        get
        {
            // The balance is read on each call, so the answer can change as the player gains or
            // spends gems.
            int gems = Currencies.GetCurrencyAmount(CurrencyID.Premium);
            var pairs = new[]
            {
                (Globals.Gem_CloneDupe_1, Globals.Cost_CloneDup_1), (Globals.Gem_CloneDupe_2, Globals.Cost_CloneDup_2),
                (Globals.Gem_CloneDupe_3, Globals.Cost_CloneDup_3), (Globals.Gem_CloneDupe_4, Globals.Cost_CloneDup_4),
                (Globals.Gem_CloneDupe_5, Globals.Cost_CloneDup_5),
            };
            // Both ranges must match within the same pair. A balance in range 2 with a cost in
            // range 3 does not count.
            return pairs.Any(p => p.Item1.IsContains(gems) && p.Item2.IsContains(m_dupeCostGems));
        }
    }

    /// <summary>
    /// The gem price of a duplicate. In the dupe-pricing test the variant's "event" or "home" object may name a price
    /// for the kind; only a whole number of at least 0 counts, anything else falls back to the table cost.
    /// </summary>
    public int GetDupeCostGems(bool inEvent)
    {
        int tableCost = inEvent ? m_eventDupeCostGems : m_dupeCostGems;
        var service = ABTestRegistry.Service;
        // Without a service, a running test or a matching slug, the table cost applies silently.
        if (service is null || !service.IsInABTest() || service.GetRegisteredTest() is not { } test || !DupePricingTestSlugs.Contains(test.TestSlug ?? "")) return tableCost;
        var member = inEvent ? "event" : "home";
        if (test.VariantData?[member] is not { } node) return tableCost;
        if (node is not JsonObject prices)
        {
            GuiManager.ErrorMessage("Dupe pricing test data is no JSON object; the table cost of " + BlueprintName + " applies.");
            return tableCost;
        }
        // A kind the variant does not list is no error, so the test data need name only the kinds
        // whose price it changes.
        if (!prices.TryGetPropertyValue(BlueprintName, out var value)) return tableCost;
        // A price of 0 is accepted and makes the duplicate free; -5 is reported and the table cost
        // is used.
        if (ABTestInstanceData.TryReadInt(value, out var price) && price >= 0) return price;
        GuiManager.ErrorMessage("Dupe pricing test gives [" + value?.ToJsonString() + "] for " + BlueprintName + ", which is no price; the table cost applies.");
        return tableCost;
    }

    // ---------------------------------------------------------------- discovery

    /// <summary>
    /// The book state. The HUD pip goes up when a book item becomes ready to claim and down only when a claimable
    /// item is claimed (JustDiscoveredAndUnlockable to Discovered); nothing changes the pip while tables load.
    /// </summary>
    public DiscoveryItemStateID DiscoveryState
    {
        get => discoveryState;
        set
        {
            // The old state must be read before the assignment, because UpdatePip judges the
            // change from old to new.
            var old = discoveryState;
            discoveryState = value;
            if (!Game.InAnEventArea && itemType != ItemType.type0) UpdatePip(old, value);
        }
    }

    public DiscoveryItemStateID SecretDiscoveryState
    {
        get => secretDiscoveryState;
        set
        {
            var old = secretDiscoveryState;
            secretDiscoveryState = value;
            // Mirrors DiscoveryState with the area test reversed, so in a given area only one of
            // the two properties can move the pip.
            if (Game.InAnEventArea && SecretItemType != SecretItemType.None) UpdatePip(old, value);
        }
    }

    public DiscoveryItemStateID MircaleDiscoveryState { get => mircaleDiscoveryState; set => mircaleDiscoveryState = value; }

    private static void UpdatePip(DiscoveryItemStateID old, DiscoveryItemStateID value)
    {
        // Setting the same state again changes nothing, so a repeated assignment cannot raise the
        // pip twice.
        if (IsLoading || old == value) return;
        // Going straight from Undiscovered to Discovered leaves the pip alone, since it was not
        // raised for that item.
        if (value == DiscoveryItemStateID.JustDiscoveredAndUnlockable) InLevel_UIEventHandler.UpdateIllustrationBookRip(true);
        else if (value == DiscoveryItemStateID.Discovered && old == DiscoveryItemStateID.JustDiscoveredAndUnlockable)
            InLevel_UIEventHandler.UpdateIllustrationBookRip(false);
    }

    // ---------------------------------------------------------------- registry queries

    /// <summary>The definitions of each listed category in order (a kind filed twice is listed twice); unknown names are skipped.</summary>
    public static List<MatchObjectDefinition> GetDefinitionsForCategories(string list)
    {
        var result = new List<MatchObjectDefinition>();
        if (string.IsNullOrWhiteSpace(list)) return result;
        // Names are trimmed, so "A, B" finds both. A category listed twice adds its definitions
        // twice.
        foreach (var name in list.Split(',').Select(n => n.Trim()))
            if (CategoryObjects.TryGetValue(name, out var defs)) result.AddRange(defs);
        return result;
    }

    /// <summary>The rarity of the registered kind of that name (NONE when unknown or without rarity).</summary>
    public RarityID GetRarity(string blueprintName) =>
        Definitions.TryGetValue(blueprintName, out var d) && d.Rarity is { } r ? r.Rareness : RarityID.NONE;

    /// <summary>
    /// Uses BlueprintName instead of the translated Name, so log text does not depend on the
    /// language.
    /// </summary>
    public override string ToString() => "[Def " + BlueprintName + "]";
}
