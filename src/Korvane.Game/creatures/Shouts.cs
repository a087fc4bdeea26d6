using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

public enum ShoutCategoryID { EnemyAppear = 0, UserDirect = 1, BattleCry = 2, Hi = 3 }

/// <summary>The floating-text style of a shout; each value names its template.</summary>
public enum ShoutBlueprintID { FloatingTextPro_ShoutRed = 0, FloatingTextPro_ShoutYelloPurple = 1 }

/// <summary>
/// Short lines creatures and enemies call out: the lines by category from "_Data_Shouts", and a random one of a
/// category shown in quotes over an object, following it for a moment.
/// </summary>
public static class Shouts
{
    public const string k_TableName = "_Data_Shouts";

    public static readonly Dictionary<ShoutCategoryID, List<string>> ShoutSets = new();

    public static void LoadShouts()
    {
        ShoutSets.Clear();
        if (BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName) is not { } table) return;
        LoadShouts(table);
    }

    public static void LoadShouts(ExcelTextDataObject table)
    {
        ShoutSets.Clear();
        foreach (var row in table.Rows)
        {
            string category = row[0]?.Data?.Trim() ?? "";
            if (category.Length == 0) continue;
            if (!Enum.TryParse(category, false, out ShoutCategoryID id) || !Enum.IsDefined(id))
            {
                GuiManager.ErrorMessage("Unknown shout category \"" + category + "\" in " + k_TableName + ", line " + row.LineNumber + ".");
                continue;
            }
            if (!ShoutSets.TryGetValue(id, out var lines)) ShoutSets[id] = lines = new List<string>();
            lines.Add(row[1]?.Data?.Trim() ?? "");
        }
    }

    /// <summary>A random line of the category, translated and in straight double quotes; empty (and reported) without lines.</summary>
    public static string GetShout(ShoutCategoryID category)
    {
        if (!ShoutSets.TryGetValue(category, out var lines) || lines.Count == 0)
        {
            GuiManager.ErrorMessage("No shout exists of category: " + category);
            return "";
        }
        return "\"" + ScriptLocalization.Get(Globals.RandomElement(lines)) + "\"";
    }

    public static void Shout(ShoutCategoryID category, ShoutBlueprintID blueprintID, DrawnObject? aboveObject) =>
        Shout(GetShout(category), blueprintID, aboveObject);

    public static void Shout(string shoutText, ShoutBlueprintID blueprintID, DrawnObject? aboveObject)
    {
        if (string.IsNullOrEmpty(shoutText)) return;
        try
        {
            if (aboveObject is null || !aboveObject.Node.IsAlive() || aboveObject.IsDestroyed) throw new InvalidOperationException("the object is gone");
            var top = aboveObject.Node.Position;
            var at = new System.Numerics.Vector3(top.X, top.Y + 1.4f, top.Z);
            FloatingText.CreateOverheadSpeech(shoutText, blueprintID.ToString(), at, aboveObject.Node);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            bool missing = aboveObject is null || aboveObject.IsDestroyed || !aboveObject.Node.IsAlive();
            GuiManager.ErrorMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Shout] aboveObject == null: {0}, error: {1}", missing, e.Message));
        }
    }
}
