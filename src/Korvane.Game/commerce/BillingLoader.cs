namespace Zarvo.Korvane;

/// <summary>The data-load step of the purchase controller: no store serves the desktop yet, so nothing is set up.</summary>
public static class BillingLoader
{
    public static bool Initialised { get; private set; }

    public static void Load() => Initialised = true;
}
