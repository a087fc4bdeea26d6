namespace Zarvo.Korvane;

public partial class SaveData_PlayerData
{
    /// <summary>The home zones whose unlock popup has been shown; kept in the held record, so each save writes it back.</summary>
    public static List<string> ZoneUnlockHome => (s_held ??= new SaveData_PlayerData()).m_ZoneUnlockHome ??= new List<string>();
}
