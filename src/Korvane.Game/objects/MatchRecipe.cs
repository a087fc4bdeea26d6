namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the merge recipes: what a merge of a kind gives, keyed by the input blueprint name. It reads only
/// the names of "_Data_Combos" (input, default output, chance items) so the definitions can attach their recipe and
/// the books can list sources; the merge-object issue completes the loader with chances, weights and counts.
/// </summary>
public sealed partial class MatchRecipe
{
    public const string k_DataResourceFileName = "_Data_Combos";

    public static readonly UberDictionary<string, MatchRecipe> Recipes = new("Recipes", "MatchRecipe");
    public static readonly Dictionary<string, List<string>> MatchRecipesLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> AllMatchRecipesLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> FilteredMatchRecipesLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretMatchRecipesLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretAllMatchRecipesLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretFilteredMatchRecipesLootMap = new(StringComparer.Ordinal);

    public string Input = "";
    public string DefaultOutput = "";
    public List<string> ChanceOutputs = new();

    /// <summary>Every output name the recipe can give: the default, then the chance items.</summary>
    public IEnumerable<string> OutputNames => new[] { DefaultOutput }.Concat(ChanceOutputs).Where(n => n.Length > 0);

    public static void LoadMatchRecipes()
    {
        var sheet = BlueprintDB.GetAsset<Data.ExcelTextDataObject>(k_DataResourceFileName);
        if (sheet is null) return; // reported by the lookup
        foreach (var row in sheet.Rows)
        {
            if (!row.HasValue(0)) continue;
            var r = new MatchRecipe { Input = row.Data[0].String, DefaultOutput = row[1]?.String ?? "" };
            for (int k = 5; k <= 14; k += 3)
            {
                if (!row.HasValue(k)) break;
                r.ChanceOutputs.Add(row.Data[k].String);
            }
            if (Recipes.ContainsKey(r.Input)) { Recipes.Add(r.Input, r); continue; } // reported; the first stays
            Recipes.Add(r.Input, r);
            foreach (var output in r.OutputNames.Distinct())
                foreach (var map in new[] { MatchRecipesLootMap, AllMatchRecipesLootMap, FilteredMatchRecipesLootMap })
                {
                    if (!map.TryGetValue(output, out var inputs)) map[output] = inputs = new List<string>();
                    inputs.Add(r.Input);
                }
        }
    }

    internal static void ResetForTests()
    {
        Recipes.Clear();
        foreach (var m in new[] { MatchRecipesLootMap, AllMatchRecipesLootMap, FilteredMatchRecipesLootMap, SecretMatchRecipesLootMap,
                     SecretAllMatchRecipesLootMap, SecretFilteredMatchRecipesLootMap })
            m.Clear();
    }
}

public sealed partial class MatchRecipe
{
    /// <summary>The outputs of one merge; until the merge rules land, the default output alone.</summary>
    public List<string> GetBlueprintsOfOutputs() => DefaultOutput.Length > 0 ? new List<string> { DefaultOutput } : new List<string>();
}
