using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Shifts a layer by the smoothed device tilt while the camera stands still; while it moves, the layer slides back
/// 30 % of the remaining way to its rest position each frame.
/// </summary>
public sealed class AccelerometerParallaxLayer : Component
{
    public const float K_ACCELEROMETER_CLAMP_MIN = -1f, K_ACCELEROMETER_CLAMP_MAX = 1f;
    public const float K_COLLAPSE_RATE = 0.3f;

    public float m_acclerometerSensitivity = 1f;
    public bool m_lockX, m_lockY;
    private Vector3 m_startingLocalPosition;
    private Vector2 m_accelerometerShift;

    public Vector2 AccelerometerShift => m_accelerometerShift;

    protected override void Start() => m_startingLocalPosition = Node.LocalPosition;

    protected override void LateUpdate()
    {
        var acc = Accelerometer.Instance;
        if (acc is null) return;
        var start = m_startingLocalPosition;
        if (acc.CameraConsideredStill)
        {
            var s = acc.CameraRestDeltaSmoothed;
            m_accelerometerShift = new Vector2(
                Math.Clamp(s.X, K_ACCELEROMETER_CLAMP_MIN, K_ACCELEROMETER_CLAMP_MAX),
                Math.Clamp(s.Y, K_ACCELEROMETER_CLAMP_MIN, K_ACCELEROMETER_CLAMP_MAX)) * m_acclerometerSensitivity;
            Node.LocalPosition = new Vector3(start.X + m_accelerometerShift.X, start.Y + m_accelerometerShift.Y, start.Z);
        }
        else
        {
            var p = Node.LocalPosition;
            Node.LocalPosition = new Vector3(p.X - K_COLLAPSE_RATE * (p.X - start.X), p.Y - K_COLLAPSE_RATE * (p.Y - start.Y), start.Z);
        }
    }
}
