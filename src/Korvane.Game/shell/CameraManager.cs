using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Stand-in for the game camera's moves that the board build makes, until the game shell's camera lands.</summary>
public static class CameraManager
{
    /// <summary>The world point the camera was last centred on.</summary>
    public static Vector2? LastCenter;

    public static float? LastZoom;

    /// <summary>Centres the main camera on a world point (its depth is kept).</summary>
    public static void CenterAt(Vector2 world)
    {
        LastCenter = world;
        if (Engine.IsRunning && Camera.Main is { } cam)
            cam.Node.Position = new Vector3(world.X, world.Y, cam.Node.Position.Z);
    }

    public static void SetZoom(float orthographicSize)
    {
        LastZoom = orthographicSize;
        if (Engine.IsRunning && Camera.Main is { } cam && orthographicSize > 0) cam.OrthographicSize = orthographicSize;
    }
}
