namespace Zarvo.Korvane;

/// <summary>What the HUD's landmark highlight asks: whether a landmark can be built now and whether it needs an object of a blueprint.</summary>
public static partial class LandMarkManager
{
    public static Func<DrawnObject, bool> CanBuild = DefaultCanBuild;
    public static Func<DrawnObject, string, bool> NeedsBlueprint = DefaultNeedsBlueprint;

    private static bool DefaultCanBuild(DrawnObject landmark) => landmark.Node.GetComponent<Component_LandMark>() is { CanBuild: true };

    private static bool DefaultNeedsBlueprint(DrawnObject landmark, string blueprintName) =>
        landmark.Node.GetComponent<Component_LandMark>() is { } mark && mark.needThisToRepair(blueprintName);

    internal static void ResetNeedsForTests()
    {
        CanBuild = DefaultCanBuild;
        NeedsBlueprint = DefaultNeedsBlueprint;
    }
}
