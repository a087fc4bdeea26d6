using System.Numerics;

namespace Zarvo.Korvane;

// Stand-ins for the save records the board restores beyond its cells, until the save system lands with their
// format numbers and encodings.

public partial class SaveData_FilledWithDeath
{
    /// <summary>The full healing the land needed when it died (0 in older records: taken from the dead level).</summary>
    public int m_maxHP;
    public int m_revivalPoints;
    public float m_revivalPointsMultiplier = 1f;
    public string m_deadFloorBlueprintName = "";
}

/// <summary>The saved form of one object on the board: only what the board reads to restore it.</summary>
public partial class SaveData_DrawnObject
{
    public string m_blueprintName = "";
    public Vector3 m_position;
    public int m_tapsLeft;
    public int m_landMarkLevel;
    public int m_widthInTiles, m_heightInTiles;

    public MatchObjectDefinition? Definition =>
        m_blueprintName.Length > 0 && MatchObjectDefinition.Definitions.TryGetValue(m_blueprintName, out var d) ? d : null;

    public bool IsValid() => Definition is not null;
}

public partial class SaveData_Level
{
    public List<SaveData_DrawnObject> m_drawnObjectsData = new();
}
