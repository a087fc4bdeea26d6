using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>Where the creature-power display stands: counting the label up or down, or about to recount the fog goals.</summary>
public enum RavoviduPowerState { None = 0, Wait = 1, Increase = 2, Reduce = 3, UnlockFog = 4 }

public partial class Goal
{
    /// <summary>The fog area the guide points the camera at next (kept by a fog completion during the guide); zero when none.</summary>
    public static Vector3 GuideFog;
}


public partial class Level
{
    /// <summary>The level keeps running while popups are shown.</summary>
    public static bool isThisPopupPause;
}
