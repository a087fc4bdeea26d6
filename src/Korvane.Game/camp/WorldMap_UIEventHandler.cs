namespace Zarvo.Korvane;

/// <summary>Stand-in for the world map's screen until the world map lands: its rate button's visibility.</summary>
public static class WorldMap_UIEventHandler
{
    public static bool RateButtonShown = true;

    public static void HideRateButton() => RateButtonShown = false;
}
