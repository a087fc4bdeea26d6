namespace Zarvo.Korvane;

public sealed partial class SaveData_DrawnObject
{
    /// <summary>
    /// A first landmark saved before the record had a format number still counts its levels in the old 24-level
    /// scheme: its total experience is carried over into the current five levels.
    /// </summary>
    private void MigrateFirstLandMark()
    {
        if (m_Format != 0 || m_blueprintName != LandMarkManager.FirstLandMarkBlueprintName || m_landMarkLevel < 1) return;
        (m_landMarkLevel, m_upgradeExperience) = LandMarkManager.ConvertOldFirstLandMark(m_landMarkLevel, m_upgradeExperience);
    }
}
