namespace Zarvo.Korvane;

/// <summary>
/// The data-load step of the purchase controller: reads the premium catalogue. The load sequence then starts the
/// controller (<see cref="Billing.Initialize"/>), which registers the catalogue's packs with the store.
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
