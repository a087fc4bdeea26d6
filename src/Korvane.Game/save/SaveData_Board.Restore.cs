namespace Zarvo.Korvane;

/// <summary>The level record's list of objects (the level record itself is completed with the level's save).</summary>
public partial class SaveData_Level
{
    public List<SaveData_DrawnObject> m_drawnObjectsData = new();
}

/// <summary>The saved level; <see cref="CurrentLoadedData"/> is the save being built from, or none.</summary>
public partial class SaveData_Level
{
    public static SaveData_Level? CurrentLoadedData;

    public SaveData_Board? m_boardData;
}
