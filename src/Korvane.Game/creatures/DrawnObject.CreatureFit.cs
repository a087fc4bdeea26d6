namespace Zarvo.Korvane;

public partial class DrawnObject
{
    /// <summary>A creature made by a merge has landed; the HUD fits it into its group. Nothing without a HUD.</summary>
    public static Action<DrawnObject> MergedCreatureLanded = _ => { };
}
