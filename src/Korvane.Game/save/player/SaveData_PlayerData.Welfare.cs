namespace Zarvo.Korvane;

public partial class SaveData_PlayerData
{
    /// <summary>The player counts as an old player for the welfare condition; kept in the held record.</summary>
    public static bool OldPlayerThirtyEight
    {
        get => (s_held ??= new SaveData_PlayerData()).m_IsOldPlayerThirtyEight;
        set => (s_held ??= new SaveData_PlayerData()).m_IsOldPlayerThirtyEight = value;
    }

    /// <summary>From when (Unix seconds, 0 for not yet set) the welfare condition holds for a new player; kept in the held record.</summary>
    public static long RefreshTimeThirtyEight
    {
        get => (s_held ??= new SaveData_PlayerData()).m_RefreshTimeThirtyEight;
        set => (s_held ??= new SaveData_PlayerData()).m_RefreshTimeThirtyEight = value;
    }
}
