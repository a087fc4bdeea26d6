/*
 * Turns the rotation rates read from MotionSensors into visible movement, by shifting the UV
 * rectangles of UI textures or by moving a node. Both components multiply a rate in radians per
 * second by the frame time and a degree conversion, and build on the value already there, so
 * movement accumulates over frames. They share the static GyroEnabled flag, which the reflection
 * controller checks before it moves anything.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Slides the texture of reflective UI textures with the device's rotation.</summary>
public sealed class GyroReflectionOffsetController : Component
{
    /// <summary>
    /// At a multiplier of 1, a turn of 50 degrees shifts the rectangle by 50 × 0.02 = 1.
    /// </summary>
    public const float k_offsetPerDegree = 0.02f;

    public float m_xMovementPerDegreeRotation = 1f;
    public float m_yMovementPerDegreeRotation = 1f;
    public UiTexture[]? gyroTextures;

    /// <summary>Takes the UI texture of each of the given objects.</summary>
    public void InitTextures(SceneNode[]? objects)
    {
        // Null entries and objects without a UiTexture are skipped; a null array gives an empty
        // list, which Update treats as nothing to do.
        var list = new List<UiTexture>();
        if (objects is not null)
            foreach (var o in objects)
                if (o?.GetComponent<UiTexture>() is { } t) list.Add(t);
        gyroTextures = list.ToArray();
    }

    protected override void Start()
    {
        if (MotionSensors.GyroSupported) EnableGyroscope();
        else Enabled = false;
    }

    public static void EnableGyroscope() => MotionSensors.GyroEnabled = true;
    public static void DisableGyroscope() => MotionSensors.GyroEnabled = false;

    protected override void Update()
    {
        if (gyroTextures is null || gyroTextures.Length == 0 || !MotionSensors.GyroEnabled) return;
        float dt = Time.DeltaTime;
        // For example, 0.5 rad/s over 0.02 s is 0.01 rad, or about 0.573 degrees, which gives an
        // offset of about 0.0115.
        float dx = MotionSensors.RollRate * dt * MotionSensors.k_radiansToDegrees * m_xMovementPerDegreeRotation * k_offsetPerDegree;
        float dy = MotionSensors.PitchRate * dt * MotionSensors.k_radiansToDegrees * m_yMovementPerDegreeRotation * k_offsetPerDegree;
        foreach (var t in gyroTextures)
        {
            // The texture rectangle's offset is the drawn texture's offset.
            if (t is null || t.IsDestroyed || (t.Texture is null && t.RenderTexture is null)) continue;
            var uv = t.UvRect;
            t.UvRect = new RectF(uv.X - dx, uv.Y - dy, uv.Width, uv.Height);
        }
    }
}

/// <summary>Moves (and optionally turns) an object with the device's rotation; the displacement builds up until it is enabled again.</summary>
public sealed class GyroscopeEffect_TransformMovement : Component
{
    public float m_xMovementPerDegreeRotation = 1f;
    public float m_yMovementPerDegreeRotation = 1f;
    public bool m_rotateAroundZWithYaw;

    public static Vector3 GyroAngles => MotionSensors.AttitudeEuler;

    protected override void Awake()
    {
        if (MotionSensors.GyroSupported) MotionSensors.GyroEnabled = true;
        else Enabled = false;
    }

    protected override void OnEnable()
    {
        // Drops the displacement built up so far by returning to the parent's origin, not to an
        // authored position; an angle gained from yaw is kept.
        Node.LocalPosition = Vector3.Zero;
        MotionSensors.GyroEnabled = true;
    }

    protected override void OnDisable() => MotionSensors.GyroEnabled = false;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var p = Node.LocalPosition;
        p.X += MotionSensors.RollRate * dt * MotionSensors.k_radiansToDegrees * m_xMovementPerDegreeRotation;
        p.Y += MotionSensors.PitchRate * dt * MotionSensors.k_radiansToDegrees * m_yMovementPerDegreeRotation;
        Node.LocalPosition = p;
        if (m_rotateAroundZWithYaw) Node.LocalAngleZ += MotionSensors.RotationRate.Z * dt * -MotionSensors.k_radiansToDegrees;
    }
}
