namespace Zarvo.Korvane;

/// <summary>
/// The data-load step of the purchase controller: reads the premium catalogue. No store serves the desktop yet, so
/// no product is registered with one here.
/// </summary>
public static class BillingLoader
{
    public static bool Initialised { get; private set; }

    public static void Load()
    {
        PremiumCurrencyPackDefinition.LoadDefinitions();
        Initialised = true;
    }

    internal static void ResetForTests() => Initialised = false;
}
