namespace Zarvo.Korvane;

/// <summary>The data-load step of the egg map (egg, nest, egg chest, nest vault).</summary>
public static class EggNestChestMapLoader
{
    public static void Load() => EggNestChestMap.Load();
}
