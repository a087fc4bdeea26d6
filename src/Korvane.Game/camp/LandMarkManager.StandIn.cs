namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the landmark manager until the camp's landmarks land: nothing can be interacted with, no orb is
/// moved, and every call is recorded.
/// </summary>
public static partial class LandMarkManager
{
    public static readonly FeatureCallLog Log = new();
    public static DrawnObject? CurrentLandMarkBuild;

    public static Func<DrawnObject, bool> IsLandMarkCanInteraction = _ => false;
    public static Func<DrawnObject, bool> IsSecretLandMark = _ => false;

    public static void Tapped(DrawnObject building) => Log.Record("LandMarkTap", building);

    internal static void ResetForTests()
    {
        Log.Clear();
        CurrentLandMarkBuild = null;
        IsLandMarkCanInteraction = _ => false;
        IsSecretLandMark = _ => false;
    }
}
