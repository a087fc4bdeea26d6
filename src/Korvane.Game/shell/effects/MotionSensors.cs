using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The device's motion readings as the effects see them. By default they come from the engine's device motion (a
/// desktop reports none, so everything reads zero and the gyroscope is absent); tests and tools script them.
/// </summary>
public static class MotionSensors
{
    public const float k_radiansToDegrees = 57.29578f;

    /// <summary>Replaces the readings; null fields fall back to the engine's.</summary>
    public static Func<Vector3>? AccelerationSource;
    public static Func<Vector3>? RotationRateSource;
    public static Func<Vector3>? AttitudeEulerSource;
    public static bool? GyroSupportedOverride;

    public static Vector3 Acceleration => AccelerationSource?.Invoke() ?? DeviceMotion.Acceleration;

    /// <summary>Unbiased rotation rate in radians per second about x, y and z.</summary>
    public static Vector3 RotationRate => RotationRateSource?.Invoke() ?? Vector3.Zero;

    /// <summary>The gyroscope's attitude as Euler angles in degrees.</summary>
    public static Vector3 AttitudeEuler => AttitudeEulerSource?.Invoke() ?? Vector3.Zero;

    public static bool GyroSupported => GyroSupportedOverride ?? DeviceMotion.GyroSupported;

    /// <summary>Whether the effects asked for the gyroscope (switching it costs nothing on a desktop).</summary>
    public static bool GyroEnabled { get; set; }

    /// <summary>Roll rate: the negated rate about y.</summary>
    public static float RollRate => -RotationRate.Y;

    /// <summary>Pitch rate: the rate about x.</summary>
    public static float PitchRate => RotationRate.X;

    public static void ResetForTests()
    {
        AccelerationSource = RotationRateSource = AttitudeEulerSource = null;
        GyroSupportedOverride = null;
        GyroEnabled = false;
    }
}
