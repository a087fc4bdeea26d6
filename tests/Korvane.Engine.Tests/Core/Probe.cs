/*
 * Provides the recording component that the lifecycle and isolation tests attach to nodes. The
 * engine's callbacks pass through Note, which stores the call's name with the current frame, and
 * tests query that list afterwards. Optional callbacks let a test run its own code inside Start,
 * Update or LateUpdate.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Core;

/// <summary>Records every lifecycle call with the frame it happened in.</summary>
public class Probe : Component
{
    public readonly List<(string Call, long Frame)> Calls = new();
    public Action<Probe>? OnUpdate, OnLateUpdate, OnStart;

    /// <summary>
    /// Reads -1 when no engine is running, so a call noted then is still recorded.
    /// </summary>
    private long Frame => Engine.IsRunning ? Engine.Current.FrameCount : -1;
    /// <summary>When set, every call is also appended here as "node:call".</summary>
    public List<string>? Shared;

    private void Note(string c)
    {
        Calls.Add((c, Frame));
        Shared?.Add(Node.Name + ":" + c);
    }

    public int Count(string call) => Calls.Count(c => c.Call == call);
    /// <summary>
    /// Throws when the call was never recorded, so a missing call fails the test.
    /// </summary>
    public long FirstFrame(string call) => Calls.First(c => c.Call == call).Frame;
    public IEnumerable<string> Sequence => Calls.Select(c => c.Call);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    /// <summary>
    /// The call is noted before the test's callback runs, so it stays recorded even if the callback
    /// throws.
    /// </summary>
    protected override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() { Note("LateUpdate"); OnLateUpdate?.Invoke(this); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected override void OnApplicationFocus(bool focused) => Note(focused ? "Focus" : "Blur");
    protected override void OnApplicationQuit() => Note("Quit");
}

/// <summary>
/// A separate type for telling two components apart in lookups; a search for Probe matches it as
/// well.
/// </summary>
public sealed class OtherProbe : Probe { }
