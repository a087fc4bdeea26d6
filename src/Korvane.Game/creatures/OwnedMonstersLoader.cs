namespace Zarvo.Korvane;

/// <summary>The data-load step of the owned creatures: reads their saved record (none for a new player); the manager that keeps them is not built yet.</summary>
public static class OwnedMonstersLoader
{
    public static void Load() => _ = VxSaveLoad.LoadMonsters();
}
