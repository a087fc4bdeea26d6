using System.Numerics;

namespace Zarvo.Korvane;

// Stand-in: where the HUD's magic bar icon sits in the world of board effects, until the HUD lands.
public static partial class InLevel_UIEventHandler
{
    /// <summary>The world point of the magic bar's icon sprite (the power icons fly there).</summary>
    public static Vector3 Bar_Magic_IconWorldPosition;
}
