/*
 * Update does the work once a frame: it samples the tilt, compares the main camera's position with
 * the last frame's, takes one new rest point when the camera has been still long enough, and
 * averages the latest differences from it. Readers reach the component through Instance, which
 * Awake sets and which gives null once the component is destroyed. While there is no main camera
 * Update returns early, so the stillness and the smoothed tilt keep their last values.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Reads the device's tilt and keeps it relative to the moment the main camera last came to rest, smoothed over the
/// last ten frames. Layers that shift with the tilt read <see cref="CameraRestDeltaSmoothed"/> while
/// <see cref="CameraConsideredStill"/>.
/// </summary>
public sealed class Accelerometer : Component
{
    public const int K_CAMERA_REST_DELTA_SMOOTH_COUNT = 10;
    public const int K_MIN_FRAMES_WITHOUT_CAMERA_MOVEMENT_TO_DECLARE_STOPPED = 3;
    public const float k_cameraStoppedSeconds = 0.5f;
    private static readonly Vector3 k_startCameraPosition = new(0, 0, -10);

    private static Accelerometer? s_instance;
    public static Accelerometer? Instance => s_instance is { IsDestroyed: false } a ? a : null;

    public Vector3 Current, RestPoint, RestDelta, CameraRestPoint, CameraRestDelta, CameraRestDeltaSmoothed;
    private Vector3 m_cameraPosition_current = k_startCameraPosition, m_cameraPosition_previous = k_startCameraPosition;
    private float m_framesSinceCameraMovement;
    private readonly Timer m_cameraStoppedTimer = new(k_cameraStoppedSeconds);
    private bool m_cameraRestPointUpdatedYetOnStop;
    private readonly Queue<Vector3> m_cameraRestDeltaHistory = new(K_CAMERA_REST_DELTA_SMOOTH_COUNT + 1);

    public float X => MotionSensors.Acceleration.X;
    public float Y => MotionSensors.Acceleration.Y;
    public float Z => MotionSensors.Acceleration.Z;

    /// <summary>
    /// Both tests must hold: at 60 frames a second the half second decides, but with frames of 0.3
    /// s the timer is done after two and a third is still needed.
    /// </summary>
    public bool CameraConsideredStill =>
        m_cameraStoppedTimer.Done && m_framesSinceCameraMovement >= K_MIN_FRAMES_WITHOUT_CAMERA_MOVEMENT_TO_DECLARE_STOPPED;

    protected override void Awake()
    {
        s_instance = this;
        Current = RestPoint = CameraRestPoint = MotionSensors.Acceleration;
    }

    protected override void OnDestroy()
    {
        // A newer component may have taken the slot in its own Awake; the old one must not empty
        // it.
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        Current = MotionSensors.Acceleration;
        RestDelta = Current - RestPoint;

        m_cameraPosition_previous = m_cameraPosition_current;
        m_cameraPosition_current = cam.Node.Position;
        // Only x and y count, compared exactly, so a change in depth alone is no movement.
        if (m_cameraPosition_current.X != m_cameraPosition_previous.X || m_cameraPosition_current.Y != m_cameraPosition_previous.Y)
        {
            m_framesSinceCameraMovement = 0;
            m_cameraStoppedTimer.Reset();
            m_cameraRestPointUpdatedYetOnStop = false;
        }
        else
        {
            m_framesSinceCameraMovement++;
            m_cameraStoppedTimer.Update(Time.DeltaTime);
        }
        if (!m_cameraRestPointUpdatedYetOnStop && CameraConsideredStill)
        {
            CameraRestPoint = MotionSensors.Acceleration;
            m_cameraRestPointUpdatedYetOnStop = true;
            // The queued differences were measured from the old rest point and would pull the new
            // average off.
            m_cameraRestDeltaHistory.Clear();
        }
        CameraRestDelta = Current - CameraRestPoint;

        m_cameraRestDeltaHistory.Enqueue(CameraRestDelta);
        while (m_cameraRestDeltaHistory.Count > K_CAMERA_REST_DELTA_SMOOTH_COUNT) m_cameraRestDeltaHistory.Dequeue();
        var sum = Vector3.Zero;
        foreach (var d in m_cameraRestDeltaHistory) sum += d;
        // The queue holds at least the entry just added, so the count is never zero; soon after a
        // clear, differences of 0, 0.1 and 0.2 average to 0.1 over three frames.
        CameraRestDeltaSmoothed = sum / m_cameraRestDeltaHistory.Count;
    }
}
