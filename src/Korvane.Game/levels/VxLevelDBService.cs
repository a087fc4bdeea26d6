using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>One level as the level service would list it.</summary>
public sealed class LevelDataContainer
{
    public string LevelId = "";
    public LevelData? Level;
    public bool OnWorldMap;

    public bool IsEventLevel => Level?.IsEventLevel ?? false;
    public bool IsTestLevel => Level?.IsTest ?? false;
    public void SetLevelIsOnWorldMap() => OnWorldMap = true;
}

/// <summary>The level service: a second registry of the levels, told which are on the world map.</summary>
public interface ILevelDBService : IService
{
    void AddLevelData(string levelId, LevelData level);
    void SetLevelIsOnWorldMap(string levelId);
    bool IsWorldMapLevelsInitialised();
    List<LevelDataContainer> GetAllLevels();
    List<LevelDataContainer> GetNonWorldMapLevels();
    List<LevelDataContainer> GetWorldMapLevels();
    List<LevelDataContainer> GetEventLevels();
    List<LevelDataContainer> GetTestLevels();
}

/// <summary>
/// The level service as the game registers it: it holds nothing, since the registry of <see cref="LevelDataManager"/>
/// answers every question about levels; being told of levels changes nothing.
/// </summary>
public sealed class VxLevelDBService : ILevelDBService
{
    private readonly Dictionary<string, LevelDataContainer>? levels = null;
    private readonly bool isWorldMapLevelsInitialised = false;

    public void Awake() { }
    public void Start() { }
    public void Destroy() { }

    public void AddLevelData(string levelId, LevelData level) { }
    public void SetLevelIsOnWorldMap(string levelId)
    {
        if (levels is not null && levels.TryGetValue(levelId, out var c)) c.SetLevelIsOnWorldMap();
    }
    public bool IsWorldMapLevelsInitialised() => isWorldMapLevelsInitialised;

    public List<LevelDataContainer> GetAllLevels() => Select(_ => true);
    public List<LevelDataContainer> GetNonWorldMapLevels() => Select(c => !c.OnWorldMap);
    public List<LevelDataContainer> GetWorldMapLevels() => Select(c => c.OnWorldMap);
    public List<LevelDataContainer> GetEventLevels() => Select(c => c.IsEventLevel);
    public List<LevelDataContainer> GetTestLevels() => Select(c => c.IsTestLevel);

    private List<LevelDataContainer> Select(Func<LevelDataContainer, bool> keep)
    {
        var list = new List<LevelDataContainer>();
        if (levels is null) return list;
        foreach (var c in levels.Values) if (keep(c)) list.Add(c);
        return list;
    }
}
