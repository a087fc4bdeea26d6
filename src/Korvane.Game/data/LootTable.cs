using System.Globalization;
using System.Text;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// A named loot table: entries tried in order, each an independent roll, and a default taken when none succeeds.
/// An entry is an object kind (template name) or another table. Tables come from "_Data_Loot_Tables".
/// </summary>
public sealed class LootTable
{
    public const string k_DataResourceFileName = "_Data_Loot_Tables";
    public const string k_Loot_COINS_1 = "Loot_COINS_1";
    public const string k_LEVEL_LOOT_PREFIX = "#LevelLoot_";
    public const string k_LOOT_FOR_HOME_EGG_PROXY_BELOW_MIN_DP = "Loot_HomeEggProxyBelowMinDP";

    /// <summary>How deep sub-tables may nest in one draw; deeper (a cycle) is reported and gives none.</summary>
    public const int MaxSubTableDepth = 8;

    public static readonly UberDictionary<string, LootTable> LootTables = new("LootTables", "LootTable");
    public static readonly Dictionary<string, List<string>> AllLootTableMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> FilteredLootTableMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretAllLootTableMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretFilteredLootTableMap = new(StringComparer.Ordinal);

    /// <summary>Developer switch: log every table as it is created.</summary>
    public static bool PrintLootTables;

    /// <summary>The names of the sheet's tables while it loads, so that a row may name a table of a later row.</summary>
    private static HashSet<string>? s_sheetTableNames;

    public string m_name;
    public LootItemChancePair? m_defaultDrop;
    public List<LootItemChancePair>? m_lootTable;
    public bool m_isLevelLoot;
    public string m_valuesCachedForLevelID = "";
    public string m_levelLootSuffix = "";

    private bool m_levelValuesCached;
    private bool m_reportedTooDeep;

    public LootTable(string name, LootItemChancePair? defaultDrop, List<LootItemChancePair>? entries = null)
    {
        m_name = name ?? "";
        m_defaultDrop = defaultDrop;
        m_lootTable = entries;
    }

    private static LootTable CreateLevelLoot(string name) =>
        new(name, null) { m_isLevelLoot = true, m_levelLootSuffix = name[k_LEVEL_LOOT_PREFIX.Length..] };

    public bool IsSingetonLoot => m_lootTable is not { Count: > 0 };

    /// <summary>True when the name is a table of the registry or of the sheet being loaded.</summary>
    internal static bool IsTableName(string name) =>
        LootTables.ContainsKey(name) || (s_sheetTableNames?.Contains(name) ?? false);

    // ---------------------------------------------------------------- loading

    /// <summary>
    /// Reads "_Data_Loot_Tables". Every table name of the sheet is known before entries are built, so a row may use
    /// a table defined further down. A repeated name is reported and the first table kept.
    /// </summary>
    public static void LoadLootTables()
    {
        var sheet = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);
        if (sheet is null) return; // reported by the lookup
        LoadLootTables(sheet);
    }

    public static void LoadLootTables(ExcelTextDataObject sheet)
    {
        var rows = new List<(LootTable Table, List<string> Names)>();
        s_sheetTableNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in sheet.Rows)
            if (row.HasValue(0)) s_sheetTableNames.Add(row.Data[0].String);
        try
        {
            foreach (var row in sheet.Rows)
            {
                if (!row.HasValue(0)) continue;
                var name = row.Data[0].String;
                var defaultName = row[1]?.String ?? "";
                var table = new LootTable(name, LootItemChancePair.Create(defaultName, 1f));
                var names = new List<string> { defaultName };
                if (row.HasValue(2))
                {
                    table.m_lootTable = new List<LootItemChancePair>();
                    for (int k = 2; k <= 12; k += 2)
                    {
                        if (!row.HasValue(k)) break;
                        var entry = row.Data[k].String;
                        float chance = row[k + 1] is { } c ? c.Float : 0f;
                        table.m_lootTable.Add(LootItemChancePair.Create(entry, chance));
                        if (chance > 0f) names.Add(entry);
                    }
                }
                if (LootTables.ContainsKey(name))
                    GuiManager.ErrorMessage("ERROR: Found two Loot Tables with the same Name! --> [" + name + "]");
                else
                    LootTables.Add(name, table);
                rows.Add((table, names));
                if (PrintLootTables) Globals.LogGamixMessage("Created Loot: " + table);
            }
        }
        finally { s_sheetTableNames = null; }

        var firstRowOf = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (t, names) in rows) firstRowOf.TryAdd(t.m_name, names);
        foreach (var (t, names) in rows)
        {
            UpdateMap(AllLootTableMap, t.m_name, names, firstRowOf, new HashSet<string>(StringComparer.Ordinal));
            UpdateMap(FilteredLootTableMap, t.m_name, names, firstRowOf, new HashSet<string>(StringComparer.Ordinal));
        }
    }

    /// <summary>Stores every kind a table can give, sub-tables expanded (those of later rows too; cycles are cut).</summary>
    private static void UpdateMap(Dictionary<string, List<string>> map, string name, List<string> names,
                                  Dictionary<string, List<string>> rowsByName, HashSet<string> visiting)
    {
        if (map.ContainsKey(name)) return;
        visiting.Add(name);
        var copy = new List<string>(names);
        foreach (var n in names.Distinct().ToArray())
        {
            if (!map.ContainsKey(n) && rowsByName.TryGetValue(n, out var sub) && !visiting.Contains(n))
                UpdateMap(map, n, sub, rowsByName, visiting);
            if (!map.TryGetValue(n, out var expanded) || n == name) continue;
            copy.RemoveAll(x => x == n);
            foreach (var e in expanded) if (!copy.Contains(e)) copy.Add(e);
        }
        visiting.Remove(name);
        copy.Remove(Globals.k_LEVEL_EGG);
        if (name.Contains("LL_Home_", StringComparison.Ordinal) && name.Length >= 8)
        {
            var key = k_LEVEL_LOOT_PREFIX + name[8..];
            FilteredLootTableMap.TryAdd(key, new List<string>(copy));
        }
        map[name] = copy;
    }

    /// <summary>
    /// Reports every entry that names neither a table nor a known object kind, one message per entry. Run it once
    /// the object-kind definitions are loaded. Gives the number of unknown entries.
    /// </summary>
    public static int ReportUnknownEntries(Func<string, bool> isKnownKind)
    {
        int count = 0;
        foreach (var (name, table) in LootTables)
        {
            var entries = new List<LootItemChancePair>();
            if (table.m_defaultDrop is { } d) entries.Add(d);
            if (table.m_lootTable is { } list) entries.AddRange(list);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in entries)
            {
                var id = e.m_objectDefinitionID;
                if (id.Length == 0 || IsTableName(id) || isKnownKind(id) || !seen.Add(id)) continue;
                count++;
                GuiManager.ErrorMessage("Loot table [" + name + "] names [" + id + "], which is neither a loot table nor a known object kind; it gives nothing.");
            }
        }
        return count;
    }

    /// <summary>The registered table of that name, made when needed from a level-loot name or a template name; else none.</summary>
    public static LootTable? GetLoot_CreateIfNecessary(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (LootTables.TryGetValue(name, out var existing)) return existing;
        LootTable created;
        if (name.StartsWith(k_LEVEL_LOOT_PREFIX, StringComparison.Ordinal)) created = CreateLevelLoot(name);
        else
        {
            var blueprint = BlueprintDB.GetBlueprint(name);
            if (blueprint is null)
            {
                EngineLog.Warning("No loot table or blueprint named " + name);
                return null;
            }
            created = new LootTable(name, LootItemChancePair.Create(blueprint.Name, 1f));
        }
        LootTables.Add(name, created);
        if (PrintLootTables) Globals.LogGamixMessage("Created Loot: " + created);
        return created;
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>One template name: the first entry whose roll succeeds, else the default.</summary>
    public string? DropBlueprint(bool nullable = false) => DropBlueprint(nullable, 0);

    internal string? DropBlueprint(bool nullable, int depth)
    {
        if (!EnterDepth(depth)) return null;
        UpdateLevelLoot();
        if (m_lootTable is { } entries)
        {
            foreach (var e in entries)
                if (e.TryDrop()) return e.GetBlueprintName(depth + 1);
        }
        if (m_defaultDrop is null) return null;
        if (nullable && m_defaultDrop.m_objectDefinitionID.Length == 0) return null;
        return m_defaultDrop.GetBlueprintName(depth + 1);
    }

    private bool EnterDepth(int depth)
    {
        if (depth <= MaxSubTableDepth) return true;
        if (!m_reportedTooDeep)
        {
            m_reportedTooDeep = true;
            GuiManager.ErrorMessage("Loot table [" + m_name + "] nests sub-tables deeper than " + MaxSubTableDepth + " (a table that contains itself?); the draw gives nothing.");
        }
        return false;
    }

    /// <summary>For each entry whose own roll succeeds, its template name; the default is not used.</summary>
    public List<string> DropBlueprintLandMark()
    {
        var result = new List<string>();
        UpdateLevelLoot();
        foreach (var e in m_lootTable ?? new List<LootItemChancePair>())
        {
            if (!e.TryDrop()) continue;
            var name = e.GetBlueprintNameOrNull(1);
            if (!string.IsNullOrEmpty(name)) result.Add(name);
        }
        return result;
    }

    public string? GetDefaultLootBlueprint() => GetDefaultLootBlueprint(0);

    internal string? GetDefaultLootBlueprint(int depth)
    {
        if (!EnterDepth(depth)) return null;
        UpdateLevelLoot();
        return m_defaultDrop?.GetDefaultBlueprint(depth + 1);
    }

    public List<LootItemChancePair> GetAllLootTable()
    {
        UpdateLevelLoot();
        return m_lootTable is null ? new List<LootItemChancePair>() : new List<LootItemChancePair>(m_lootTable);
    }

    public List<LootItemChancePair> GetAllLootPairs()
    {
        var all = GetAllLootTable();
        if (m_defaultDrop is not null) all.Add(m_defaultDrop);
        return all;
    }

    public bool IsLifeParticles()
    {
        var d = GetDefaultLootBlueprint();
        return !string.IsNullOrEmpty(d) && LootKindInfo.KindHasCategory(d, CategoryID.LifeParticles);
    }

    public string GetLootTableName()
    {
        UpdateLevelLoot();
        return m_name;
    }

    /// <summary>Every object kind the table can give, from the kind maps.</summary>
    public List<string> GetRootAllLoots(bool needFilter, bool useEventData)
    {
        var map = (needFilter, useEventData) switch
        {
            (false, false) => AllLootTableMap,
            (false, true) => SecretAllLootTableMap,
            (true, false) => FilteredLootTableMap,
            _ => SecretFilteredLootTableMap,
        };
        var name = m_name;
        if (string.IsNullOrEmpty(name)) return new List<string>();
        if (!map.TryGetValue(name, out var stored))
            return LootKindInfo.IsHidden(name) ? new List<string>() : new List<string> { name };
        var copy = new List<string>(stored);
        var levelKinds = new List<string>();
        for (int i = copy.Count - 1; i >= 0; i--)
        {
            var element = copy[i];
            if (!element.Contains(k_LEVEL_LOOT_PREFIX, StringComparison.Ordinal)) continue;
            copy.RemoveAt(i);
            var key = CurrentLevelInfo.LevelLootPrefix + (element.Length > 11 ? element[11..] : "");
            if (map.TryGetValue(key, out var extra))
                foreach (var e in extra) if (!levelKinds.Contains(e)) levelKinds.Add(e);
        }
        foreach (var e in levelKinds) if (!copy.Contains(e)) copy.Add(e);
        return copy.Distinct().ToList();
    }

    /// <summary>
    /// A level-loot table takes the entries of the current level's own table. A level without that table is
    /// reported once and the table gives nothing for that level.
    /// </summary>
    private void UpdateLevelLoot()
    {
        if (!m_isLevelLoot) return;
        var id = CurrentLevelInfo.ID ?? "";
        if (m_levelValuesCached && id == m_valuesCachedForLevelID) return;
        m_levelValuesCached = true;
        m_valuesCachedForLevelID = id;
        var composed = CurrentLevelInfo.LevelLootPrefix + m_levelLootSuffix;
        if (LootTables.TryGetValue(composed, out var source) && source is not null && !ReferenceEquals(source, this))
        {
            m_lootTable = source.m_lootTable;
            m_defaultDrop = source.m_defaultDrop;
            m_name = source.m_name;
            return;
        }
        GuiManager.ErrorMessage("Could not find level loot table with ID: " + composed);
        m_lootTable = null;
        m_defaultDrop = null;
    }

    public override string ToString()
    {
        UpdateLevelLoot();
        var sb = new StringBuilder(m_isLevelLoot ? "[LEVEL Loot: " : "[Loot: ");
        sb.Append(m_name).Append("] Default: ").Append(m_defaultDrop?.ToString() ?? "");
        foreach (var e in m_lootTable ?? new List<LootItemChancePair>()) sb.Append(' ').Append(e);
        return sb.ToString();
    }

    internal static void ResetForTests()
    {
        LootTables.Clear();
        AllLootTableMap.Clear();
        FilteredLootTableMap.Clear();
        SecretAllLootTableMap.Clear();
        SecretFilteredLootTableMap.Clear();
    }
}

/// <summary>One entry of a loot table: an object kind or a sub-table, with its chance.</summary>
public sealed class LootItemChancePair
{
    public string m_objectDefinitionID = "";
    public LootTableRef? _subLootTableRef;
    public float m_dropChance;

    /// <summary>A sub-table entry when the name is a table (of the registry or the sheet) or a level-loot name; else a kind.</summary>
    public static LootItemChancePair Create(string name, float chance)
    {
        name ??= "";
        var pair = new LootItemChancePair { m_dropChance = chance };
        if (name.Length > 0 && (LootTable.IsTableName(name) || name.StartsWith(LootTable.k_LEVEL_LOOT_PREFIX, StringComparison.Ordinal)))
            pair._subLootTableRef = new LootTableRef(name);
        else
            pair.m_objectDefinitionID = name;
        return pair;
    }

    public static LootItemChancePair CreateGuaranteedDrop(string name) => Create(name, 1f);

    public string LootItemBlueprintName => m_objectDefinitionID;

    public LootTable? m_subLootTable => _subLootTableRef?.LootTable;

    /// <summary>The sheet chance, scaled by the remote setting for kinds of the DropTest category.</summary>
    public float DropChanceModifiedByABTest =>
        m_objectDefinitionID.Length > 0 && LootKindInfo.KindHasCategory(m_objectDefinitionID, CategoryID.DropTest)
            ? m_dropChance * KorvaneAppConfig.LOCKED_CHEST_FREQUENCY_MULTIPLIER
            : m_dropChance;

    public bool TryDrop() => Globals.Chance(DropChanceModifiedByABTest);

    public string? GetBlueprintName() => GetBlueprintName(0);

    internal string? GetBlueprintName(int depth)
    {
        if (m_objectDefinitionID.Length > 0) return m_objectDefinitionID;
        if (m_subLootTable is { } sub) return sub.DropBlueprint(false, depth);
        ReportEmpty();
        return null;
    }

    public string? GetBlueprintNameOrNull() => GetBlueprintNameOrNull(0);

    internal string? GetBlueprintNameOrNull(int depth)
    {
        if (m_objectDefinitionID.Length > 0) return m_objectDefinitionID;
        return m_subLootTable?.DropBlueprint(true, depth);
    }

    public string? GetDefaultBlueprint() => GetDefaultBlueprint(0);

    internal string? GetDefaultBlueprint(int depth)
    {
        if (m_objectDefinitionID.Length > 0) return m_objectDefinitionID;
        if (m_subLootTable is { } sub) return sub.GetDefaultLootBlueprint(depth);
        ReportEmpty();
        return null;
    }

    private void ReportEmpty() =>
        GuiManager.ErrorMessage("LootItemChancePair had no blueprint or sub loot table set. Both were null. In: " + this);

    public override string ToString()
    {
        string what = m_objectDefinitionID.Length > 0 ? m_objectDefinitionID
            : _subLootTableRef is { } r ? (LootTable.LootTables.TryGetValue(r.LootTableRefBlueprintName, out var t) ? "[Loot: " + t.m_name + "]" : r.LootTableRefBlueprintName)
            : "";
        return "(" + what + " @ " + DropChanceModifiedByABTest.ToString(CultureInfo.InvariantCulture) + ")";
    }
}

/// <summary>A loot table held by name and resolved on first use; a name that finds nothing is tried again next time.</summary>
public sealed class LootTableRef
{
    private readonly string _blueprintName;
    private LootTable? _lootTable;

    public LootTableRef(string? name) => _blueprintName = name ?? "";

    public string LootTableRefBlueprintName => _blueprintName;

    public LootTable? LootTable
    {
        get
        {
            if (_lootTable is not null) return _lootTable;
            if (_blueprintName.Length == 0) return null;
            _lootTable = Globals.TryGetLoot(_blueprintName);
            return _lootTable;
        }
    }
}
