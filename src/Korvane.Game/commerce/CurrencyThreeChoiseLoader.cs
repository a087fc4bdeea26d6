namespace Zarvo.Korvane;

/// <summary>The data-load step of the three-choice currency offer: reads its table; the feature that uses it is not built yet.</summary>
public static class CurrencyThreeChoiseLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_CurrencyThreeChoise");
}
