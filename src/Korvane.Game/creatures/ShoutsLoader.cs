namespace Zarvo.Korvane;

/// <summary>The data-load step of the creatures' shouts.</summary>
public static class ShoutsLoader
{
    public static void Load() => Shouts.LoadShouts();
}
