using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>The goal manager's view of the camp's tortoise power.</summary>
public enum RavoviduPowerState { None = 0, Add = 1, Reduce = 2 }

// Stand-in: what the effects ask of the goals and the level, until the levels issue lands.
public partial class Goal
{
    /// <summary>A point the guide wants the camera to show next; zero when there is none.</summary>
    public static Vector3 GuideFog;
}


public partial class Level
{
    /// <summary>The level keeps running while popups are shown.</summary>
    public static bool isThisPopupPause;
}
