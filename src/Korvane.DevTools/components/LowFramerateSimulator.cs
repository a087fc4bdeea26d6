using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// Slows the game to a target frame rate by wasting time each frame: the loop count grows while the game runs more
/// than 3 % faster than the target and shrinks while it runs slower. Optional lag spikes waste 60 times as much.
/// </summary>
public sealed class LowFramerateSimulator : Component
{
    public const int K_LIST_SIZE = 10, K_LOOP_DELTA = 10000;
    public const float K_ALLOWED_VARIANCE = 0.03f;

    public float m_targetFPS = 5;
    public float m_lagSpikeEveryNSeconds;
    public UiLabel? m_labelTarget, m_labelFPSAvg, m_labelTimeWasterLoops;
    public readonly Queue<float> m_recentFrameTimes = new();
    public float m_currentFrameRate = 60, m_averageFrameRate = 60;
    public int m_numWasterLoops;
    private float m_spikeTimer, spikeSetTo;
    private float sum;

    protected override void Update() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of the given length: adjusts the loop count, wastes the time, shows the labels.</summary>
    public void Step(float frameTime)
    {
        if (frameTime <= 0) return;
        if (m_recentFrameTimes.Count > K_LIST_SIZE - 1) sum -= m_recentFrameTimes.Dequeue();
        m_recentFrameTimes.Enqueue(frameTime);
        sum += frameTime;
        m_currentFrameRate = 1 / frameTime;
        m_averageFrameRate = m_recentFrameTimes.Count / sum;
        if (MathF.Abs(1 - m_currentFrameRate / m_targetFPS) > K_ALLOWED_VARIANCE)
            m_numWasterLoops = m_currentFrameRate > m_targetFPS ? m_numWasterLoops + K_LOOP_DELTA : Math.Max(0, m_numWasterLoops - K_LOOP_DELTA);
        bool spike = false;
        if (m_lagSpikeEveryNSeconds > 0)
        {
            if (spikeSetTo == m_lagSpikeEveryNSeconds) m_spikeTimer -= frameTime;
            else m_spikeTimer = spikeSetTo = m_lagSpikeEveryNSeconds;
            spike = m_spikeTimer <= 0;
        }
        WasteTime(m_numWasterLoops);
        if (spike)
        {
            for (int i = 0; i < 60; i++) WasteTime(m_numWasterLoops);
            m_spikeTimer = spikeSetTo = m_lagSpikeEveryNSeconds;
        }
        if (m_labelTarget is not null) m_labelTarget.Text = m_targetFPS.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_labelFPSAvg is not null) m_labelFPSAvg.Text = (MathF.Truncate(m_averageFrameRate * 10) / 10).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        if (m_labelTimeWasterLoops is not null) m_labelTimeWasterLoops.Text = m_numWasterLoops.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static float sink;

    private static void WasteTime(int loops)
    {
        float s = 0;
        for (int i = 0; i < loops; i++) s += Globals.RandomFloat() - Globals.RandomFloat();
        sink = s;
    }
}

/// <summary>Throws "test exception please ignore" on its first frame and then every 61st, to see the crash reporter at work.</summary>
public sealed class CrashReporterTest : Component
{
    public const string Message = "test exception please ignore";
    public int updatesBeforeException;

    protected override void Start() => updatesBeforeException = 0;

    protected override void Update()
    {
        if (updatesBeforeException < 1)
        {
            updatesBeforeException = 60;
            throw new InvalidOperationException(Message);
        }
        updatesBeforeException--;
    }
}

/// <summary>A target for the console's member access: it turns about the up axis while rotating.</summary>
public sealed class ExampleObject : Component
{
    public float rotateSpeed = 15;
    public Material[] materials = [];
    public bool isRotating;
    public Material? currentMaterial;
    public float angle;

    protected override void Awake()
    {
        if (materials.Length > 0) currentMaterial = materials[0];
        else EngineLog.Info("ExampleObject has no materials set");
        isRotating = Globals.RandomFloat() < 0.5f;
    }

    protected override void Update()
    {
        if (!isRotating) return;
        angle = (angle + rotateSpeed * Time.DeltaTime) % 360;
        Node.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, angle * MathF.PI / 180);
    }

    public void ToggleRotation() => isRotating = !isRotating;

    public void SetRotatingSpeed(float speed)
    {
        isRotating = true;
        rotateSpeed = speed;
    }

    /// <summary>Takes the material of that name as the current one and gives it to the object's renderer, if any.</summary>
    public void SetMaterial(string name)
    {
        foreach (var m in materials)
        {
            if (m is null || m.Name != name) continue;
            currentMaterial = m;
            if (Node.GetComponent<Renderer>() is { } renderer) renderer.SharedMaterial = m;
            return;
        }
        EngineLog.Info("Could not find a material named " + name + " in the materials list of the Example Object " + Node.Name
            + ". Valid names: " + string.Join(", ", materials.Where(m => m is not null).Select(m => m.Name)));
    }

    public string? GetCurrentMaterial() => currentMaterial?.Name;
}
