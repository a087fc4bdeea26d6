using System.Security.Cryptography;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Framework.VxAnalytics.SDK;

/// <summary>Keeps events from their creation until the intake has accepted them, in memory and in the buffer file.</summary>
public interface IBuffer
{
    void Send(Event ev);
    void Persist();
    void KickQueue();
    void DestroyBuffer();
    bool HasPendingEvents();
}

/// <summary>
/// The event list (oldest first; only its head may be in flight) and the buffer file: one enciphered JSON line per
/// event. The list is guarded by its own lock, so the worker of an asynchronous buffer and the main thread always
/// see it whole.
/// </summary>
public abstract class AbstractBuffer : IBuffer
{
    protected readonly string filePath;
    protected readonly List<Event> events = new();
    protected readonly object listLock = new();
    protected readonly SceneAdapter adapter;
    protected readonly GAConfig config;
    protected readonly AnalyticsFileCipher cipher;
    protected readonly LogWriter logger;
    protected bool inFlight;

    /// <summary>Whether a request for the head is running.</summary>
    public bool InFlight => inFlight;

    protected AbstractBuffer(string fileName, GAConfig config, SceneAdapter adapter, AnalyticsFileCipher cipher)
    {
        logger = VxLogger.GetLogWriter(GetType());
        filePath = Application.PersistentDataPath + "/" + fileName;
        this.config = config;
        this.adapter = adapter;
        this.cipher = cipher;
    }

    public abstract void Send(Event ev);
    public abstract void Persist();
    public abstract void KickQueue();
    public abstract void DestroyBuffer();
    public abstract bool HasPendingEvents();

    /// <summary>How many events the list holds (for tests and the debug console).</summary>
    public int Count { get { lock (listLock) return events.Count; } }

    public string FilePath => filePath;

    /// <summary>Reads the file into the list; a line that does not decipher or parse ends the reading, keeping what came before.</summary>
    protected void LoadFile()
    {
        EncryptedLocalReader? reader = null;
        try
        {
            reader = new EncryptedLocalReader(filePath, cipher.Key, cipher.IV);
            string? line;
            while ((line = reader.ReadLine()) is not null)
            {
                var ev = Event.FromJson(line);
                lock (listLock) events.Add(ev);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or FormatException)
        {
            logger.Critical("Failed to load from buffer: " + e.Message);
        }
        finally { reader?.Close(); }
    }

    /// <summary>Writes the list as it stands now; the lines are taken under the list's lock, the file written outside it.</summary>
    protected void WriteFile()
    {
        string[] lines;
        lock (listLock)
        {
            lines = new string[events.Count];
            for (int i = 0; i < lines.Length; i++) lines[i] = events[i].ToJson();
        }
        using var writer = new EncryptedLocalWriter(filePath, cipher.Key, cipher.IV);
        foreach (var line in lines) writer.WriteLine(line);
    }

    protected Event? Head()
    {
        lock (listLock) return events.Count > 0 ? events[0] : null;
    }
}

/// <summary>Everything on the main thread: append, write, send the head; the head leaves only on "ok".</summary>
public sealed class BufferSync : AbstractBuffer
{
    private string onlineStatus = GAConfig.PAYLOAD_ONLINE;

    public BufferSync(string fileName, GAConfig config, SceneAdapter adapter, AnalyticsFileCipher cipher) : base(fileName, config, adapter, cipher)
    {
        logger.Info("Buffer created");
        LoadFile();
    }

    public override void Send(Event ev)
    {
        if (ev.p is not null)
        {
            EventUtils.AddEventCreateClientTimestampToPayload(ev);
            EventUtils.AddOnlineStatusToPayload(ev, onlineStatus);
        }
        lock (listLock) events.Add(ev);
        WriteFile();
        SendHead();
    }

    private void SendHead()
    {
        if (inFlight) return;
        var head = Head();
        if (head is null) return;
        inFlight = true;
        HTTPAdapter.SendEvent(adapter, config, head, OnSuccess, OnFailure);
    }

    private void OnSuccess()
    {
        onlineStatus = GAConfig.PAYLOAD_ONLINE;
        lock (listLock) if (events.Count > 0) events.RemoveAt(0);
        inFlight = false;
        WriteFile();
        SendHead();
    }

    private void OnFailure()
    {
        onlineStatus = GAConfig.PAYLOAD_OFFLINE;
        lock (listLock)
            if (events.Count > 0 && events[0].p is { } p && p.ContainsKey(GAConfig.PAYLOAD_ONLINE_KEY)) p[GAConfig.PAYLOAD_ONLINE_KEY] = GAConfig.PAYLOAD_OFFLINE;
        inFlight = false;
    }

    public override void Persist() => WriteFile();
    public override void KickQueue() => SendHead();
    public override void DestroyBuffer() { }
    public override bool HasPendingEvents() => Count > 0;
}

public enum BufferTaskType { ADD = 0, REMOVE_HEAD = 1, PERSIST = 2, SEND = 3 }

public sealed class BufferTask(BufferTaskType type, Event? ev = null)
{
    public readonly BufferTaskType type = type;
    public readonly Event? ev = ev;
}

/// <summary>
/// The two asynchronous buffers: list changes and file writes on one worker thread, requests and their answers on
/// the main thread. The worker never touches game state: when the head is to be sent it hands that step to the main
/// thread's dispatcher. Every queue is touched under its own lock; the routing between the waiting and the live
/// queue happens on the main thread only.
/// </summary>
public abstract class AsyncBufferBase : AbstractBuffer
{
    protected readonly ConcurrentQueue<BufferTask> taskQueue = new();
    protected readonly ConcurrentQueue<BufferTask> waitTaskQueue = new();
    protected readonly ConcurrentQueue<BufferTask> priorityTaskQueue = new();
    protected readonly object syncLock = new();
    protected readonly ManualResetEventSlim manualResetEvent = new(true);
    private readonly Thread taskQueueThread;
    protected volatile bool m_queueRunning;
    protected volatile bool m_isWriteFileInProgress;
    protected volatile bool m_processSendEventTask;
    private volatile bool workerFailed;
    // Accepted heads the worker has not yet taken off the list. While one is pending the head seen by the main
    // thread is that accepted event, and sending it would post it twice (and later drop the event behind it).
    private int removalsPending;

    protected AsyncBufferBase(string fileName, GAConfig config, SceneAdapter adapter, AnalyticsFileCipher cipher) : base(fileName, config, adapter, cipher)
    {
        logger.Info("Buffer created...");
        lock (syncLock) LoadFile();
        m_queueRunning = true;
        taskQueueThread = new Thread(WorkerLoop) { IsBackground = true, Name = "Analytics buffer", Priority = ThreadPriority.Normal };
        taskQueueThread.Start();
    }

    /// <summary>Whether the worker waits for a signal when it has nothing to do (else it polls every millisecond).</summary>
    protected abstract bool SleepsWhenIdle { get; }

    /// <summary>Whether the worker ended on a failed file write; the list stays in memory and the last write is tried at destruction.</summary>
    public bool WorkerFailed => workerFailed;

    private void Queue(BufferTask task)
    {
        (inFlight ? waitTaskQueue : taskQueue).Enqueue(task);
        manualResetEvent.Set();
    }

    public override void Send(Event ev)
    {
        Queue(new BufferTask(BufferTaskType.ADD, ev));
        Queue(new BufferTask(BufferTaskType.PERSIST));
        Queue(new BufferTask(BufferTaskType.SEND));
    }

    public override void Persist() => Queue(new BufferTask(BufferTaskType.PERSIST));

    public override void KickQueue()
    {
        if (Count > 0) Queue(new BufferTask(BufferTaskType.SEND));
    }

    public override bool HasPendingEvents() =>
        taskQueue.Count != 0 || waitTaskQueue.Count != 0 || priorityTaskQueue.Count != 0 || Count > 0 || m_processSendEventTask;

    private void WorkerLoop()
    {
        try
        {
            while (m_queueRunning)
            {
                if (SleepsWhenIdle) manualResetEvent.Wait();
                if (!m_queueRunning) break;
                if (!ProcessNextTask(draining: false) && !SleepsWhenIdle) Thread.Sleep(1);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            workerFailed = true;
            logger.Critical("The analytics buffer could not write its file; the buffer stops: " + e.Message);
        }
    }

    /// <summary>Takes and applies one task; false when there was none to take.</summary>
    private bool ProcessNextTask(bool draining)
    {
        if (m_processSendEventTask && !draining) { IdleUnlessWork(); return false; }
        if (!priorityTaskQueue.TryDequeue(out var task) && !taskQueue.TryDequeue(out task))
        {
            if (!draining) IdleUnlessWork();
            return false;
        }
        switch (task.type)
        {
            case BufferTaskType.ADD:
                m_processSendEventTask = false;
                lock (listLock) events.Add(task.ev!);
                break;
            case BufferTaskType.REMOVE_HEAD:
                m_processSendEventTask = false;
                lock (listLock) if (events.Count > 0) events.RemoveAt(0);
                Interlocked.Decrement(ref removalsPending);
                break;
            case BufferTaskType.PERSIST:
                m_processSendEventTask = false;
                if (!draining) WriteBufferFile();
                break;
            case BufferTaskType.SEND:
                if (!draining)
                {
                    m_processSendEventTask = true;
                    MainThread.Post(SendStep);
                }
                break;
        }
        return true;
    }

    // The worker sleeps while no task is queued for it (the sleeping buffer only). The reset comes before the second
    // look at the queues, so a task queued in between sets the signal again and is never missed.
    private void IdleUnlessWork()
    {
        if (!SleepsWhenIdle) return;
        manualResetEvent.Reset();
        if ((priorityTaskQueue.Count != 0 || taskQueue.Count != 0) && !m_processSendEventTask) manualResetEvent.Set();
    }

    private void WriteBufferFile()
    {
        lock (syncLock)
        {
            m_isWriteFileInProgress = true;
            try { WriteFile(); }
            finally { m_isWriteFileInProgress = false; }
        }
    }

    /// <summary>The network step, on the main thread.</summary>
    private void SendStep()
    {
        if (!m_queueRunning) return;
        if (!m_processSendEventTask) return;
        m_processSendEventTask = false;
        manualResetEvent.Set();
        // The send queued with the acceptance comes after the removal and sends the next head.
        if (inFlight || Volatile.Read(ref removalsPending) > 0) return;
        var head = Head();
        if (head is null) return;
        inFlight = true;
        HTTPAdapter.SendEvent(adapter, config, head, OnSuccess, OnFailure);
    }

    private void OnSuccess()
    {
        if (!m_queueRunning) return;
        config.SetSDKOnline();
        Interlocked.Increment(ref removalsPending);
        inFlight = false;
        m_processSendEventTask = false;
        priorityTaskQueue.Enqueue(new BufferTask(BufferTaskType.REMOVE_HEAD));
        priorityTaskQueue.Enqueue(new BufferTask(BufferTaskType.PERSIST));
        MoveWaitingTasks();
        if (Count > 0) Queue(new BufferTask(BufferTaskType.SEND));
        manualResetEvent.Set();
    }

    private void OnFailure()
    {
        if (!m_queueRunning) return;
        config.SetSDKOffline();
        lock (listLock)
            if (events.Count > 0 && events[0].p is { } p) p[GAConfig.PAYLOAD_ONLINE_KEY] = config.isSDKOnline;
        inFlight = false;
        m_processSendEventTask = false;
        MoveWaitingTasks();
        manualResetEvent.Set();
    }

    private void MoveWaitingTasks()
    {
        while (waitTaskQueue.TryDequeue(out var t)) taskQueue.Enqueue(t);
    }

    public override void DestroyBuffer()
    {
        if (!m_queueRunning && !taskQueueThread.IsAlive && taskQueue.Count == 0 && waitTaskQueue.Count == 0) return;
        inFlight = false;
        m_queueRunning = false;
        manualResetEvent.Set();
        taskQueueThread.Join();
        MoveWaitingTasks();
        m_processSendEventTask = false;
        while (ProcessNextTask(draining: true)) { }
        int ticks = 0;
        while (m_isWriteFileInProgress) { ticks++; Thread.Sleep(1); }
        try { WriteBufferFile(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            logger.Critical("The analytics buffer could not write its file: " + e.Message);
        }
        logger.Info("BufferTaskQueue destroyed after ticks: " + ticks);
    }
}

/// <summary>The asynchronous buffer whose worker polls for tasks.</summary>
public sealed class BufferAsync(string fileName, GAConfig config, SceneAdapter adapter, AnalyticsFileCipher cipher)
    : AsyncBufferBase(fileName, config, adapter, cipher)
{
    protected override bool SleepsWhenIdle => false;
}

/// <summary>The asynchronous buffer whose worker sleeps on a signal while it has nothing to do.</summary>
public sealed class BufferAsyncThreadOptimized(string fileName, GAConfig config, SceneAdapter adapter, AnalyticsFileCipher cipher)
    : AsyncBufferBase(fileName, config, adapter, cipher)
{
    protected override bool SleepsWhenIdle => true;
}
