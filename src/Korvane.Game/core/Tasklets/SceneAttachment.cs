using System.Collections;
using Korvane.Engine;

namespace Zarvo.Framework.Core;

/// <summary>
/// The persistent host on which plain classes run routines and receive the per-frame and pause notifications. It lives
/// on its own node that survives scene loads and is made on first use.
/// </summary>
public sealed class SceneAttachment : Component
{
    public const string OBJECT_NAME = "_SceneAttachment";

    private static SceneAttachment? _instance;
    private static SceneNode? _container;

    private readonly List<Action<bool>> _pauseListeners = new();
    private readonly List<Action> _updateListeners = new();

    public static SceneAttachment GetInstance()
    {
        if (_instance.IsAlive() && _instance!.Node.IsAlive()) return _instance;
        if (_container.IsAlive()) SceneNode.DestroyImmediate(_container);
        var node = new SceneNode(OBJECT_NAME);
        SceneNode.DontDestroyOnLoad(node);
        _container = node;
        _instance = node.AddComponent<SceneAttachment>();
        return _instance;
    }

    public static Routine AttachTasklet(IEnumerator routine) => GetInstance().StartRoutine(routine);

    public static void KillTasklet(Routine? handle) => GetInstance().StopRoutine(handle);

    public static void AddUpdateListener(Action f)
    {
        var l = GetInstance()._updateListeners;
        if (!l.Contains(f)) l.Add(f);
    }

    public static void AddPauseListener(Action<bool> f)
    {
        var l = GetInstance()._pauseListeners;
        if (!l.Contains(f)) l.Add(f);
    }

    public static void RemoveUpdateListener(Action f) => GetInstance()._updateListeners.Remove(f);

    public static void RemovePauseListener(Action<bool> f) => GetInstance()._pauseListeners.Remove(f);

    // Reused copies of the listener lists, so that a steady frame allocates nothing.
    private readonly List<Action> _updateCopy = new();
    private readonly List<Action<bool>> _pauseCopy = new();

    protected override void Update()
    {
        if (_updateListeners.Count == 0) return;
        // A copy: listeners may add or remove listeners while they are called.
        _updateCopy.Clear();
        _updateCopy.AddRange(_updateListeners);
        for (int i = 0; i < _updateCopy.Count; i++) _updateCopy[i]();
        _updateCopy.Clear();
    }

    protected override void OnApplicationPause(bool paused)
    {
        _pauseCopy.Clear();
        _pauseCopy.AddRange(_pauseListeners);
        for (int i = 0; i < _pauseCopy.Count; i++) _pauseCopy[i](paused);
        _pauseCopy.Clear();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) { _instance = null; _container = null; }
    }
}

/// <summary>A second, hidden host for routines that must be stopped as a group (the live-event refresh).</summary>
public sealed class TaskletManager : Component
{
    public const string OBJECT_NAME = "_Taskletr";

    private static TaskletManager? _instance;

    public static Routine Start(IEnumerator routine) => CheckInstance().StartRoutine(routine);

    public static void Stop(Routine? handle) => CheckInstance().StopRoutine(handle);

    private static TaskletManager CheckInstance()
    {
        if (_instance.IsAlive()) return _instance!;
        var node = new SceneNode(OBJECT_NAME);
        node.HideFlags |= HideFlags.HideInHierarchy | HideFlags.DontSave;
        _instance = node.AddComponent<TaskletManager>();
        if (Application.IsPlaying) SceneNode.DontDestroyOnLoad(node);
        return _instance;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}

/// <summary>Starts and stops tasklets for request adapters and tools.</summary>
public interface ITaskletController
{
    Routine Start(IEnumerator routine);
    void Stop(Routine? handle);
}

/// <summary>The runtime controller: the persistent <see cref="SceneAttachment"/>.</summary>
public sealed class TaskletContollerImpl : ITaskletController
{
    public Routine Start(IEnumerator routine) => SceneAttachment.AttachTasklet(routine);
    public void Stop(Routine? handle) => SceneAttachment.KillTasklet(handle);
}

/// <summary>A component without members that hosts the tools' tasklets.</summary>
public sealed class EditorSceneObject : Component { }

/// <summary>The tools' controller: a host found or made by name that lives until the next scene load.</summary>
public sealed class EditorTaskletContollerImpl : ITaskletController
{
    public const string OBJECT_NAME = "EditorTaskletController";

    private static EditorSceneObject? instance;

    public static EditorSceneObject Instance
    {
        get
        {
            if (instance.IsAlive()) return instance!;
            var found = Scenes.FindRoot(OBJECT_NAME)?.GetComponent<EditorSceneObject>();
            if (found.IsAlive()) return instance = found!;
            return instance = new SceneNode(OBJECT_NAME).AddComponent<EditorSceneObject>();
        }
    }

    public Routine Start(IEnumerator routine) => Instance.StartRoutine(routine);
    public void Stop(Routine? handle) => Instance.StopRoutine(handle);
}

/// <summary>Runs an action a number of frames later.</summary>
public static class DelayedCall
{
    /// <summary>Calls the action once it has waited <paramref name="count"/> frames; at once for a count of 0 or less.</summary>
    public static IEnumerator PerformAfterFrame(int count, Action action)
    {
        for (int i = 0; i < count; i++) yield return null;
        action();
    }

    /// <summary>With a delay of 1 the action runs in the next frame; with 0 at once.</summary>
    public static Routine CallFrameDelayed(int delay, Action action) =>
        SceneAttachment.AttachTasklet(PerformAfterFrame(delay, action));
}

/// <summary>Runs an action once after a delay in milliseconds; the result cancels it.</summary>
public interface ITaskSchedulerService : Zarvo.Framework.Services.IService
{
    /// <summary>Waits game time: the game's time scale slows or stops it.</summary>
    Action ScheduleTask(float delayTime, Action task);

    /// <summary>Waits real time.</summary>
    Action ScheduleTaskRealtime(float delayTime, Action task);
}

public sealed class TaskSchedulerService : ITaskSchedulerService
{
    public sealed class Task
    {
        public Task(float delay, Action callback) { Delay = delay; Callback = callback; }
        public float Delay { get; }
        public Action Callback { get; }
        public bool Cancelled { get; set; }
    }

    // The service container calls these; the scheduler needs no set-up.
    public void Awake() { }
    public void Start() { }
    public void Destroy() { }

    public Action ScheduleTask(float delayTime, Action task) => Schedule(delayTime, task, realtime: false);

    public Action ScheduleTaskRealtime(float delayTime, Action task) => Schedule(delayTime, task, realtime: true);

    private static Action Schedule(float delayTime, Action task, bool realtime)
    {
        ArgumentNullException.ThrowIfNull(task);
        var t = new Task(float.IsFinite(delayTime) ? Math.Max(0, delayTime) : 0, task);
        SceneAttachment.AttachTasklet(Wait(t, realtime));
        return () => t.Cancelled = true;
    }

    private static IEnumerator Wait(Task t, bool realtime)
    {
        float seconds = t.Delay / 1000f;
        if (realtime) yield return new WaitForSecondsRealtime(seconds);
        else yield return new WaitForSeconds(seconds);
        if (!t.Cancelled) t.Callback();
    }
}
