namespace Zarvo.Korvane;

/// <summary>The data-load step of the tome tips: reads its table; the feature that uses it is not built yet.</summary>
public static class TomeTipsLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_Dialogs");
}
