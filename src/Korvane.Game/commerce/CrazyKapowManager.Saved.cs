namespace Zarvo.Korvane;

/// <summary>The running promotion days and the ids of the ended ones (stand-in until the promotions land).</summary>
public static partial class CrazyKapowManager
{
    public static List<SaveData_CrazyKapowItem> SaveDatas = new();
    public static List<string> ExpiredDatas = new();

    public static void OnSave(SaveData_CrazyKapow r)
    {
        r.m_crazyKapowItems = RecordCopy.List(SaveDatas);
        r.m_expiredID = new List<string>(ExpiredDatas);
    }

    public static void OnLoad(SaveData_CrazyKapow r)
    {
        SaveDatas = RecordCopy.List(r.m_crazyKapowItems);
        ExpiredDatas = new List<string>(r.m_expiredID);
    }

    internal static void ResetSavedForTests() { SaveDatas = new(); ExpiredDatas = new(); }
}
