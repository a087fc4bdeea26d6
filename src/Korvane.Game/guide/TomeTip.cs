namespace Zarvo.Korvane;

/// <summary>Stand-in for the tome-tip table: the ids of the tips the player has seen.</summary>
public static class TomeTip
{
    public static List<string> TipsShownBefore = new();

    /// <summary>The ids of the tips the table knows; a tip named in the save but unknown here is kept, not marked.</summary>
    public static readonly HashSet<string> Viewed = new(StringComparer.Ordinal);

    public static SaveData_Tutorial GetSaveDataObject() => new() { m_tipsShownBefore = TipsShownBefore };

    public static void RegisterEssential() => VxSaveLoad.saveAccessors[VxSaveLoad.TUTORIAL] = GetSaveDataObject;

    public static void InitFromSaveData(SaveData_Tutorial s)
    {
        TipsShownBefore = s.m_tipsShownBefore ?? new List<string>();
        Viewed.Clear();
        foreach (var id in TipsShownBefore) Viewed.Add(id);
    }
}
