using System.Globalization;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>One output of a recipe: a kind or a loot table, and how many of it a merge makes.</summary>
public sealed class MatchOutput
{
    public readonly string m_outputBlueprintName;
    public LootTable? m_lootTableOutput;
    public readonly RangeI m_dropAmountRange;

    public MatchOutput(string outputBlueprintName, RangeI dropAmountRange)
    {
        m_outputBlueprintName = outputBlueprintName ?? "";
        m_dropAmountRange = dropAmountRange;
    }

    public string GetOutputName() => m_outputBlueprintName;

    /// <summary>The kind to create: the name itself when it is a kind, else one draw of the loot table of that name; none when neither.</summary>
    public string? GetOutput()
    {
        if (m_outputBlueprintName.Length > 0 && (MatchObjectDefinition.Definitions.ContainsKey(m_outputBlueprintName) || BlueprintDB.BlueprintExists(m_outputBlueprintName)))
            return m_outputBlueprintName;
        m_lootTableOutput ??= m_outputBlueprintName.Length > 0 && LootTable.LootTables.TryGetValue(m_outputBlueprintName, out var t) ? t : null;
        if (m_lootTableOutput is null)
        {
            GuiManager.ErrorMessage("Croikey! There's a MatchOutput with no actual output defined!");
            return null;
        }
        return m_lootTableOutput.DropBlueprint(false);
    }

    public override string ToString() => m_outputBlueprintName;
}

/// <summary>
/// What a merge of a kind gives, keyed by the input blueprint name: a default output, and with some probability one
/// weighted chance output (with or without the default). Rows of "_Data_Combos".
/// </summary>
public sealed partial class MatchRecipe
{
    public const string k_DataResourceFileName = "_Data_Combos";
    public const string k_ComboDataResourceFileName = "_Data_Combos";

    public static readonly UberDictionary<string, MatchRecipe> Recipes = new("MatchRecipes", "MatchRecipe");
    public static UberDictionary<string, MatchRecipe> MatchRecipes => Recipes;
    public static readonly Dictionary<string, List<string>> MatchRecipesLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> AllMatchRecipesLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> FilteredMatchRecipesLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretMatchRecipesLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretAllMatchRecipesLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretFilteredMatchRecipesLootMap = new(StringComparer.Ordinal);

    /// <summary>The guide step during which a chosen chance output is made exactly twice (set by the guide).</summary>
    public static bool GuideForcesTwoChanceDrops;

    public string m_inputBlueprintName = "";
    public MatchOutput m_defaultOutput = new("", new RangeI(1, 1));
    public bool m_defaultDropsEvenIfChanceDrops;
    public float m_chanceOfAChanceDrop;
    public WeightedList<MatchOutput>? m_additionalChanceOutputs;
    public CategoryID m_inputCategory = CategoryID.NONE;

    public MatchRecipe() { }

    public string Input { get => m_inputBlueprintName; set => m_inputBlueprintName = value ?? ""; }
    public string DefaultOutput { get => m_defaultOutput.m_outputBlueprintName; set => m_defaultOutput = new MatchOutput(value ?? "", new RangeI(1, 1)); }
    public bool HasInputCategory => m_inputCategory != CategoryID.NONE;

    /// <summary>The names of the chance outputs, in column order.</summary>
    public List<string> ChanceOutputs => m_additionalChanceOutputs?.Elements.Select(e => e.Element.m_outputBlueprintName).ToList() ?? new List<string>();

    /// <summary>Every output name the recipe can give: the default, then the chance items.</summary>
    public IEnumerable<string> OutputNames => new[] { DefaultOutput }.Concat(ChanceOutputs).Where(n => n.Length > 0);

    /// <summary>Builds a recipe from one table row (17 columns).</summary>
    public MatchRecipe(ExcelRowData row)
    {
        m_inputBlueprintName = row[0]?.String ?? "";
        m_defaultOutput = new MatchOutput(row[1]?.String ?? "", new RangeI(1, 1));
        m_defaultDropsEvenIfChanceDrops = row.HasValue(3) && row.Data[3].Bool;
        m_chanceOfAChanceDrop = row.HasValue(4) ? row.Data[4].Float : 0f;
        m_inputCategory = row.HasValue(2) ? row.Data[2].Enum<CategoryID>() : CategoryID.NONE;
        for (int k = 5; k <= 14; k += 3)
            if (!TryAddChanceItem(row, k, k + 1, k + 2)) break;
    }

    /// <summary>
    /// Adds one chance output; false when its cell is empty. A weight that is not a number is reported and counts
    /// as 1, so one bad cell cannot stop the data load.
    /// </summary>
    public bool TryAddChanceItem(ExcelRowData row, int chanceItemHeader, int weightHeader, int dropCountHeader)
    {
        if (!row.HasValue(chanceItemHeader)) return false;
        float weight = 1f;
        if (row.HasValue(weightHeader))
        {
            var text = row.Data[weightHeader].String.Trim();
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out weight) || float.IsNaN(weight) || float.IsInfinity(weight) || weight < 0)
            {
                GuiManager.ErrorMessage("Recipe [" + m_inputBlueprintName + "] has the weight [" + text + "] in " + row.Data[weightHeader].Location + ", which is not a number; read as 1.");
                weight = 1f;
            }
        }
        var range = row.HasValue(dropCountHeader) ? row.Data[dropCountHeader].RangeI ?? new RangeI(1, 1) : new RangeI(1, 1);
        AddChanceOutput(row.Data[chanceItemHeader].String, weight, range);
        return true;
    }

    public void AddChanceOutput(string chanceItemName, float weight, RangeI dropCountRange)
    {
        m_additionalChanceOutputs ??= new WeightedList<MatchOutput>();
        m_additionalChanceOutputs.Add(new MatchOutput(chanceItemName, dropCountRange), weight);
        if (DEBUG.LogRecipes)
            Globals.LogGamixMessage("-------Adding Recipe Output: [" + m_inputBlueprintName + "] -> " + ((int)(weight * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture)
                + "% chance of [" + chanceItemName + "] x " + dropCountRange);
    }

    public static void LoadMatchRecipes() => LoadRecipes();

    /// <summary>Reads "_Data_Combos"; a repeated input is reported and the first row for it is kept.</summary>
    public static void LoadRecipes()
    {
        var sheet = BlueprintDB.GetAsset<Data.ExcelTextDataObject>(k_DataResourceFileName);
        if (sheet is null) return; // reported by the lookup
        LoadRecipes(sheet);
    }

    public static void LoadRecipes(Data.ExcelTextDataObject sheet)
    {
        foreach (var row in sheet.Rows)
        {
            if (!row.HasValue(0)) continue;
            var name = row.Data[0].String;
            if (Recipes.ContainsKey(name))
            {
                GuiManager.ErrorMessage("The recipe table lists [" + name + "] twice (" + row.Data[0].Location + "); the first row is kept.");
                continue;
            }
            var r = new MatchRecipe(row);
            Recipes.Add(r.m_inputBlueprintName, r);
            var allLoots = r.ChanceOutputs;
            InitMatchLootMap(AllMatchRecipesLootMap, allLoots, r.m_inputBlueprintName);
            InitMatchLootMap(FilteredMatchRecipesLootMap, allLoots, r.m_inputBlueprintName);
            InitLootMap(MatchRecipesLootMap, allLoots, r.m_inputBlueprintName);
        }
    }

    public static void InitMatchLootMap(Dictionary<string, List<string>> lootMap, List<string> allLoots, string ownerBlueprint)
    {
        if (!lootMap.ContainsKey(ownerBlueprint)) lootMap[ownerBlueprint] = new List<string>(allLoots);
    }

    public static void InitLootMap(Dictionary<string, List<string>> lootMap, List<string> lootName, string ownerBlueprint)
    {
        var expanded = new List<string>();
        foreach (var n in lootName)
        {
            if (LootTable.FilteredLootTableMap.TryGetValue(n, out var kinds)) expanded.AddRange(kinds);
            else expanded.Add(n);
        }
        foreach (var n in expanded)
        {
            if (!lootMap.TryGetValue(n, out var owners)) lootMap[n] = owners = new List<string>();
            owners.Add(ownerBlueprint);
        }
    }

    /// <summary>
    /// Rolls one merge: the default output, or a chance output by weight (with the default first when the recipe
    /// says so). The list is in creation order; an unresolvable name stays as an empty entry.
    /// </summary>
    public List<string> GetBlueprintsOfOutputs()
    {
        var result = new List<string>();
        MatchOutput? chosen = null;
        // A guided merge makes what its step waits for: a chance output there would leave the guide waiting for good.
        if (m_additionalChanceOutputs is { Count: > 0 } chances && !GuideManager.Instance.MergeWaitsForItsOutput && Globals.Chance(m_chanceOfAChanceDrop))
            chosen = chances.GetRandomElementWeighted();
        if (chosen is null || m_defaultDropsEvenIfChanceDrops)
            result.Add(m_defaultOutput.GetOutput() ?? "");
        if (chosen is not null)
        {
            int count = GuideForcesTwoChanceDrops ? 2 : chosen.m_dropAmountRange.Random;
            for (int i = 0; i < count; i++) result.Add(chosen.GetOutput() ?? "");
        }
        if (result.Count == 0)
        {
            GuiManager.ErrorMessage("Outputs list for matching [" + m_inputBlueprintName + "] is empty! Returning default item.");
            result.Add(m_defaultOutput.GetOutput() ?? "");
        }
        return result;
    }

    /// <summary>The possible chance outputs of this input, for the book screens.</summary>
    public List<string> GetRootAllLoots(bool needFilter, bool useEventData)
    {
        var map = needFilter ? useEventData ? SecretFilteredMatchRecipesLootMap : FilteredMatchRecipesLootMap
            : useEventData ? SecretAllMatchRecipesLootMap : AllMatchRecipesLootMap;
        if (m_inputBlueprintName.Length == 0) return new List<string>();
        if (map.TryGetValue(m_inputBlueprintName, out var list) && list.Count > 0) return new List<string>(list);
        if (LootTable.FilteredLootTableMap.TryGetValue(m_inputBlueprintName, out var kinds) && kinds.Count > 0) return new List<string>(kinds);
        return new List<string> { m_inputBlueprintName };
    }

    public static void CleanUp() => Recipes.Clear();

    internal static void ResetForTests()
    {
        Recipes.Clear();
        GuideForcesTwoChanceDrops = false;
        foreach (var m in new[] { MatchRecipesLootMap, AllMatchRecipesLootMap, FilteredMatchRecipesLootMap, SecretMatchRecipesLootMap,
                     SecretAllMatchRecipesLootMap, SecretFilteredMatchRecipesLootMap })
            m.Clear();
    }
}
