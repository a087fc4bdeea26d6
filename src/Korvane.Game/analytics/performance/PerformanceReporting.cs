using System.Globalization;
using System.Text;
using Korvane.Engine;
using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>
/// Samples the frame rate every frame (a rate per half second, and one per second kept for an hour) and reads the
/// memory figures on request. The per-frame step is a few float operations and allocates nothing.
/// </summary>
public sealed class PerformanceReportingService : AbstractService, IPerformanceReportingService
{
    public const string UpdaterName = "_zarvo_performance_service_updater";

    private readonly Func<MemoryStats>? memorySource;
    private PerformanceReportingUpdater? _updater;
    private List<APerformanceReportingModule> _updatableModules = new();
    private InstantFPSPerformanceReportingModule _instantFPSPerformanceReportingModule = new();
    private PeriodicFPSPerformanceReportingModule _periodicFPSPerformanceReportingModule = new();
    private MemoryPerformanceReportingModule _memoryPerformanceReportingModule = new(null);

    /// <param name="memorySource">Where memory figures come from; by default the process and the runtime.</param>
    public PerformanceReportingService(Func<MemoryStats>? memorySource = null) => this.memorySource = memorySource;

    public string GetCurrentFPS() => _instantFPSPerformanceReportingModule.CurrentFPS();

    public string GetAverageFPS(int secondsDuration) => _periodicFPSPerformanceReportingModule.Report(secondsDuration);

    public Dictionary<string, string> GetMemoryStats() => _memoryPerformanceReportingModule.Report();

    public void Awake() { }

    public void Start()
    {
        var node = new SceneNode(UpdaterName);
        _updater = node.AddComponent<PerformanceReportingUpdater>();
        _updater.UpdateEvent = UpdateModules;
        SceneNode.DontDestroyOnLoad(node);
        _updatableModules = new List<APerformanceReportingModule>();
        _instantFPSPerformanceReportingModule = new InstantFPSPerformanceReportingModule();
        _updatableModules.Add(_instantFPSPerformanceReportingModule);
        _periodicFPSPerformanceReportingModule = new PeriodicFPSPerformanceReportingModule();
        _updatableModules.Add(_periodicFPSPerformanceReportingModule);
        _memoryPerformanceReportingModule = new MemoryPerformanceReportingModule(memorySource);
    }

    public void Destroy()
    {
        if (_updater is null) return;
        _updater.UpdateEvent = null;
        SceneNode.Destroy(_updater.Node);
        _updater = null;
    }

    /// <summary>One frame's step for every sampling module, in order.</summary>
    public void UpdateModules(float timeDelta)
    {
        var modules = _updatableModules;
        for (int i = 0; i < modules.Count; i++) modules[i].UpdateModule(timeDelta);
    }

    internal PerformanceReportingUpdater? Updater => _updater;
    internal PeriodicFPSPerformanceReportingModule Periodic => _periodicFPSPerformanceReportingModule;
}

/// <summary>The empty configuration of the performance service.</summary>
public sealed class PerformanceReportingSeviceConfig { }

public abstract class APerformanceReportingModule
{
    public virtual void UpdateModule(float timeDelta) { }
    public virtual void Destroy() { }

    /// <summary>The rate of one frame: the time scale over the scaled step (the real frames per second).</summary>
    protected static float FrameRate(float timeDelta) => (Engine.IsRunning ? Time.TimeScale : 1f) / timeDelta;
}

/// <summary>The frame rate averaged over each half second.</summary>
public sealed class InstantFPSPerformanceReportingModule : APerformanceReportingModule
{
    public int nbDecimal = 6;
    private int frames;
    private float accum;
    private readonly float frequency = 0.5f;
    private float sFPS;
    private float currentInterval;

    public float LastRate => sFPS;

    public override void UpdateModule(float timeDelta)
    {
        // A frame without time (paused, time scale 0) has no rate; counting it would make the window's rate NaN.
        if (!(timeDelta > 0)) return;
        frames++;
        accum += FrameRate(timeDelta);
        currentInterval += timeDelta;
        if (currentInterval >= frequency)
        {
            sFPS = accum / frames;
            frames = 0;
            accum = 0;
            currentInterval = 0;
        }
    }

    public string CurrentFPS() => sFPS.ToString("F" + Math.Clamp(nbDecimal, 0, 10).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}

/// <summary>The frame rate of each second, the last hour of them in a ring.</summary>
public sealed class PeriodicFPSPerformanceReportingModule : APerformanceReportingModule
{
    public const int Capacity = 3600;
    private int _frames;
    private float _accum;
    private float _currentInterval;
    private readonly RingBuffer<float> _ringBuffer = new(Capacity);

    public RingBuffer<float> Ring => _ringBuffer;

    public override void UpdateModule(float timeDelta)
    {
        if (!(timeDelta > 0)) return;
        _frames++;
        _accum += FrameRate(timeDelta);
        _currentInterval += timeDelta;
        if (_currentInterval >= 1f)
        {
            _ringBuffer.Add(_accum / _frames);
            _frames = 0;
            _accum = 0;
            _currentInterval -= 1f;
        }
    }

    /// <summary>The last rates, oldest first, "{0:#.00}" each, joined by ","; fewer when fewer seconds were sampled.</summary>
    public string Report(int secondsDuration)
    {
        if (secondsDuration < 0 || secondsDuration > Capacity)
            throw new ArgumentOutOfRangeException(nameof(secondsDuration), secondsDuration, "The history holds 0 to " + Capacity + " seconds.");
        var values = _ringBuffer.ReadBackFromIndex(secondsDuration);
        var text = new StringBuilder();
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0:#.00}", values[i]));
        }
        return text.ToString();
    }
}

/// <summary>Memory figures, read only on request.</summary>
public sealed class MemoryPerformanceReportingModule(Func<MemoryStats>? source) : APerformanceReportingModule
{
    public Dictionary<string, string> Report()
    {
        var stats = MemoryStats.Read(true, source);
        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["app_memory"] = stats.AppMemory.ToString(CultureInfo.InvariantCulture),
            ["free_memory"] = stats.FreeMemory.ToString(CultureInfo.InvariantCulture),
            ["used_system_memory"] = stats.UsedSystemMemory.ToString(CultureInfo.InvariantCulture),
            ["memory_threshold"] = stats.AndroidThresholdMemory.ToString(CultureInfo.InvariantCulture),
            ["is_memory_low"] = stats.AndroidLowMemory ? "True" : "False",
        };
    }
}

/// <summary>A fixed ring of the last values; the newest sits at the head.</summary>
public sealed class RingBuffer<T>
{
    private readonly T[] _ringArray;
    private int _headIndex;

    public RingBuffer(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _ringArray = new T[capacity];
    }

    public int TotalReadings { get; private set; }
    public int Capacity => _ringArray.Length;
    public int HeadIndex => _headIndex;
    public T this[int slot] => _ringArray[slot];

    public void Add(T value)
    {
        _headIndex++;
        TotalReadings++;
        if (_headIndex == _ringArray.Length) _headIndex = 0;
        _ringArray[_headIndex] = value;
    }

    public void SetHead(int newHead) => _headIndex = Loop(newHead, 0, _ringArray.Length);

    /// <summary>
    /// The newest values, oldest first, ending with the newest: countBack of them, or as many as were ever added
    /// when fewer were (never a slot that was not written).
    /// </summary>
    public T[] ReadBackFromIndex(int countBack)
    {
        int n = Math.Min(Math.Min(countBack, TotalReadings), _ringArray.Length);
        if (n <= 0) return Array.Empty<T>();
        var result = new T[n];
        int start = Loop(_headIndex, -(n - 1), _ringArray.Length);
        for (int i = 0; i < n; i++) result[i] = _ringArray[Loop(start, i, _ringArray.Length)];
        return result;
    }

    public static int Loop(int number, int delta, int max) => ((number + delta) % max + max) % max;
}

/// <summary>One reading of the memory figures, in bytes; the properties give megabytes.</summary>
public readonly record struct MemoryStats(long app_memory, long free_memory, long used_memory, long threshold, bool isLowMemory)
{
    public float AppMemory => app_memory / 1024f / 1024f;
    public float FreeMemory => free_memory / 1024f / 1024f;
    public float UsedSystemMemory => used_memory / 1024f / 1024f;
    public float AndroidThresholdMemory => threshold / 1024f / 1024f;
    public bool AndroidLowMemory => isLowMemory;

    /// <summary>
    /// The figures from the source, by default this process's working set and the runtime's view of the machine's
    /// memory (its load, what is left, and the load it counts as high); a failed read is logged and gives zeros.
    /// </summary>
    public static MemoryStats Read(bool useDebugApiOnAndroid, Func<MemoryStats>? source = null)
    {
        try { return (source ?? FromRuntime)(); }
        catch (Exception e)
        {
            EngineLog.Error("Exception while reading memory stats: " + e.Message);
            return default;
        }
    }

    private static MemoryStats FromRuntime()
    {
        var info = GC.GetGCMemoryInfo();
        long total = info.TotalAvailableMemoryBytes, used = info.MemoryLoadBytes, threshold = info.HighMemoryLoadThresholdBytes;
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return new MemoryStats(process.WorkingSet64, Math.Max(0, total - used), used, threshold, threshold > 0 && used >= threshold);
    }
}

/// <summary>Calls its callback with every frame's scaled time step.</summary>
public sealed class PerformanceReportingUpdater : Component
{
    public Action<float>? UpdateEvent;

    protected override void Update() => UpdateEvent?.Invoke(Time.DeltaTime);
}
