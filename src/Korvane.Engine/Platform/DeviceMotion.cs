using System.Numerics;

namespace Korvane.Engine;

/// <summary>Motion sensors. Desktops have none: nothing is supported and the readings stay zero.</summary>
public static class DeviceMotion
{
    public static bool AccelerometerSupported => false;
    public static bool GyroSupported => false;
    public static Vector3 Acceleration => Vector3.Zero;
}
