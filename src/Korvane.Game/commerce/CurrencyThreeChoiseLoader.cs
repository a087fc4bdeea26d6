namespace Zarvo.Korvane;

/// <summary>The data-load step of the three-choice currency offer (after the premium catalogue and the item shop).</summary>
public static class CurrencyThreeChoiseLoader
{
    public static void Load() => CurrencyThreeChoiseManager.LoadSheet();
}
