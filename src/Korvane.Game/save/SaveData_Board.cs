namespace Zarvo.Korvane;

// Stand-ins for the board's save records, until the save system lands with their format numbers and their
// binary and key-tree forms. Only the fields the board reads and writes are here.

/// <summary>The saved form of one cell.</summary>
public partial class SaveData_Cell
{
    public int m_xIndex, m_yIndex;
    public bool m_exists_deathComponent;
    public SaveData_FilledWithDeath? m_deathSaveData;
    public bool m_isKeyhole, m_isUnlocked;
    public string m_keyedFogGroupIdName = "";
    public string m_keyObjectBlueprintName = "";
    public int m_zone;
    public bool m_isFrozen;
}

/// <summary>The saved death of a cell or object.</summary>
public partial class SaveData_FilledWithDeath
{
    public int m_deadLevel;
    public int m_hp;
}

/// <summary>The saved fog grid: a fog group per cell, [x][y].</summary>
public partial class SaveData_FogMap
{
    public FogGroupID[][]? m_fogGroupIDMap;
}

/// <summary>The saved board: its cells and its fog.</summary>
public partial class SaveData_Board
{
    public List<SaveData_Cell> m_cellsData = new();
    public SaveData_FogMap? m_fogMapData;
}

/// <summary>The saved level; <see cref="CurrentLoadedData"/> is the save being built from, or none.</summary>
public partial class SaveData_Level
{
    public static SaveData_Level? CurrentLoadedData;

    public SaveData_Board? m_boardData;
}
