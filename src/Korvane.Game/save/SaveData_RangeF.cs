namespace Zarvo.Korvane;

/// <summary>
/// The saved form of a float range. Minimal until the save system lands; it adds the record's format number and
/// its binary and key-tree forms.
/// </summary>
public partial class SaveData_RangeF
{
    public float m_min;
    public float m_max;
}
