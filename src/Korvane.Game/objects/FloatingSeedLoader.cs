namespace Zarvo.Korvane;

/// <summary>The data-load step of the floating seeds: reads the floating-seed table.</summary>
public static class FloatingSeedLoader
{
    public static void Load() => FloatingSeedManager.LoadFloatingSeedData();
}
