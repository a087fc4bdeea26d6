namespace Zarvo.Korvane;

/// <summary>The data-load step of the vending machines: reads their table.</summary>
public static class VendingMachineLoader
{
    public static void Load() => VendingMachineManager.LoadVendingMachine();
}
