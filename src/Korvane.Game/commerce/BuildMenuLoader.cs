namespace Zarvo.Korvane;

/// <summary>The data-load step of the build menu: reads its entries.</summary>
public static class BuildMenuLoader
{
    public static void Load() => BuildMenu_ItemDefinition.LoadAll();
}
