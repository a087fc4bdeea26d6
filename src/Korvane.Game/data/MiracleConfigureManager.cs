using System.Globalization;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>Columns of "_Data_MiracleConfigure".</summary>
public enum _Data_MiracleConfigure
{
    BlueprintName = 0,
    KeyName = 1,
    Reward_1 = 2,
    Reward_2 = 3,
    StandPaint = 4,
    PaintName = 5,
    PaintSize = 6,
    PaintPosition = 7,
}

/// <summary>Columns of "_Data_ObjectsFalseData".</summary>
public enum _Data_ObjectsFalseData
{
    ObjectsID = 0,
    FalseDataList = 1,
}

/// <summary>
/// Marks kinds as miracles of the illustrations book and writes their chain key, two rewards and standing painting
/// into the kinds' definitions. Runs after the object definitions are loaded.
/// </summary>
public partial class MiracleConfigureManager
{
    public const string k_DataResourceFileName = "_Data_MiracleConfigure";

    public static readonly HashSet<string> MiracleConfigure = new(StringComparer.Ordinal);
    public static string blueprintName = "";

    public static void LoadMiracleConfigure() => LoadSheet();

    public static void LoadSheet()
    {
        var sheet = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);
        if (sheet is null) return;
        LoadSheet(sheet);
    }

    public static void LoadSheet(ExcelTextDataObject sheet)
    {
        foreach (var row in sheet.Rows)
            if (row.HasValue((int)_Data_MiracleConfigure.BlueprintName)) LoadRowData(row);
    }

    public static void LoadRowData(ExcelRowData row)
    {
        blueprintName = row.Data[(int)_Data_MiracleConfigure.BlueprintName].String;
        MiracleConfigure.Add(blueprintName);
        var key = row[(int)_Data_MiracleConfigure.KeyName]?.String ?? "";
        if (!MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def)) return;
        def.MiracleChainKey = key;
        def.MiracleIsLockVersion = key.Length == 0;
        def.MiracleStandPaint = row[(int)_Data_MiracleConfigure.StandPaint]?.String ?? "";
        if (def.MiracleIsLockVersion) return;
        def.MiracleRewardsList = new List<MultiRewards?>
        {
            ParseRewards(row[(int)_Data_MiracleConfigure.Reward_1]?.StringArray),
            ParseRewards(row[(int)_Data_MiracleConfigure.Reward_2]?.StringArray),
        };
        if (def.MiracleStandPaint.Length == 0) return;
        var paintName = row[(int)_Data_MiracleConfigure.PaintName]?.String ?? "";
        def.MiracleStandPaintName = MatchObjectDefinition.Definitions.TryGetValue(paintName, out var paint) ? paint.m_locKey_Name : "";
        var (w, h) = ParseSize(row[(int)_Data_MiracleConfigure.PaintSize]?.StringArray);
        def.MiracleStandPaintSize = new System.Numerics.Vector2(w, h);
        var (x, y) = ParseSize(row[(int)_Data_MiracleConfigure.PaintPosition]?.StringArray);
        def.MiracleStandPaintPosition = new System.Numerics.Vector3(x, y, 0f);
    }

    /// <summary>
    /// A reward name followed by an optional count ("Ravovidu_X" gives × 1, "Ravovidu_X, 3" gives × 3). A first piece that
    /// is a number, a count that is no positive whole number, or more than two pieces are reported and give none.
    /// </summary>
    public static MultiRewards? ParseRewards(string[]? texts)
    {
        if (texts is null || texts.Length == 0)
        {
            GuiManager.ErrorMessage("Miracle rewards are missing for " + blueprintName);
            return null;
        }
        var name = texts[0];
        if (name.Length == 0 || int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            GuiManager.ErrorMessage("Miracle reward of " + blueprintName + " has no reward name first: [" + string.Join(",", texts) + "]");
            return null;
        }
        if (texts.Length == 1) return new MultiRewards(name, 1);
        if (texts.Length > 2 || !int.TryParse(texts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) || count < 1)
        {
            GuiManager.ErrorMessage("Miracle reward of " + blueprintName + " needs a name and a count of at least 1: [" + string.Join(",", texts) + "]");
            return null;
        }
        return new MultiRewards(name, count);
    }

    /// <summary>Two whole numbers as floats (0 for a piece that is none); any other number of pieces gives (0, 0).</summary>
    public static (float, float) ParseSize(string[]? texts)
    {
        if (texts is not { Length: 2 }) return (0f, 0f);
        static float P(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0f;
        return (P(texts[0]), P(texts[1]));
    }

    internal static void ResetForTests()
    {
        MiracleConfigure.Clear();
        blueprintName = "";
    }
}

/// <summary>Per box kind, further object names that the pet-box popup shows among the box's possible contents.</summary>
public partial class ObjectFalseDataManager
{
    public const string k_DataResourceFileName = "_Data_ObjectsFalseData";

    public static readonly Dictionary<string, List<string>> ObjectsFalseDataDic = new(StringComparer.Ordinal);

    public static void LoadObjectFalseData() => LoadSheet();

    public static void LoadSheet()
    {
        var sheet = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);
        if (sheet is null) return;
        LoadSheet(sheet);
    }

    public static void LoadSheet(ExcelTextDataObject sheet)
    {
        foreach (var row in sheet.Rows)
            if (row.HasValue((int)_Data_ObjectsFalseData.ObjectsID)) LoadRowData(row);
    }

    /// <summary>The first row of a name wins; an empty list cell stores an empty list.</summary>
    public static void LoadRowData(ExcelRowData row)
    {
        if (!row.HasValue((int)_Data_ObjectsFalseData.ObjectsID)) return;
        var name = row.Data[(int)_Data_ObjectsFalseData.ObjectsID].String;
        if (ObjectsFalseDataDic.ContainsKey(name)) return;
        var texts = row.HasValue((int)_Data_ObjectsFalseData.FalseDataList) ? row.Data[(int)_Data_ObjectsFalseData.FalseDataList].StringArray : null;
        ObjectsFalseDataDic[name] = texts is null ? new List<string>() : new List<string>(texts);
    }

    internal static void ResetForTests() => ObjectsFalseDataDic.Clear();
}
