namespace Zarvo.Korvane;

/// <summary>The data-load step of the vending machine: reads its table; the feature that uses it is not built yet.</summary>
public static class VendingMachineLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_VendingMachine");
}
