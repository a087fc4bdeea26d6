namespace Zarvo.Korvane;

public partial class SaveData_PlayerData
{
    /// <summary>The free tidy-up of the camp was used; kept in the held record, so each save writes it back.</summary>
    public static bool UsedFreeClearUp
    {
        get => (s_held ??= new SaveData_PlayerData()).m_isUesdFreeClearUp;
        set => (s_held ??= new SaveData_PlayerData()).m_isUesdFreeClearUp = value;
    }
}
