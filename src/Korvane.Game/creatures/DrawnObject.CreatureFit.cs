namespace Zarvo.Korvane;

public partial class DrawnObject
{
    /// <summary>A creature made by a merge, a tap drop or a mystery egg has landed; the HUD fits it into its group. Nothing without a HUD.</summary>
    public static Action<DrawnObject> CreatureLanded = _ => { };

    /// <summary>The swoop's end callback: reads the hook when the creature lands, not when it was made.</summary>
    public static void LandCreature(DrawnObject o) => CreatureLanded(o);
}
