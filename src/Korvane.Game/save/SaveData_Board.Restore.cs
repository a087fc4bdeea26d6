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
public sealed partial class SaveData_DrawnObject
{
    public float m_z;
    public int m_landMarkLevel;

    /// <summary>The saved position as one vector (the record keeps x, y and z apart).</summary>
    public Vector3 m_position
    {
        get => new(m_x, m_y, m_z);
        set { m_x = value.X; m_y = value.Y; m_z = value.Z; }
    }

    public int m_widthInTiles { get => m_widthCell; set => m_widthCell = value; }
    public int m_heightInTiles { get => m_heightCell; set => m_heightCell = value; }

    public MatchObjectDefinition? Definition =>
        m_blueprintName.Length > 0 && MatchObjectDefinition.Definitions.TryGetValue(m_blueprintName, out var d) ? d : null;

    public bool IsValid() => Definition is not null;
}

public partial class SaveData_Level
{
    public List<SaveData_DrawnObject> m_drawnObjectsData = new();
}
