namespace Zarvo.Korvane;

/// <summary>
/// What the HUD's landmark highlight asks of the landmark manager: whether a landmark can be built now and whether
/// it needs an object of a blueprint. Until the camp's landmarks land, nothing is needed.
/// </summary>
public static partial class LandMarkManager
{
    public static Func<DrawnObject, bool> CanBuild = _ => false;
    public static Func<DrawnObject, string, bool> NeedsBlueprint = (_, _) => false;

    internal static void ResetNeedsForTests()
    {
        CanBuild = _ => false;
        NeedsBlueprint = (_, _) => false;
    }
}
