namespace Zarvo.Korvane;

/// <summary>The data-load step of the owned creatures: installs their saved record (an empty one for a new player) and registers it for the essential saves.</summary>
public static class OwnedMonstersLoader
{
    public static void Load()
    {
        OwnedMonsterManager.ResetForTests();
        OwnedMonsterManager.Init(VxSaveLoad.LoadMonsters());
        OwnedMonsterManager.RegisterEssential();
    }
}
