/*
 * Loads scenes by running a registered builder on a fresh root list, and destroys the scene that
 * was active before. Load calls only record a request on the manager: one name for a synchronous
 * load, one operation for an asynchronous one. RunScenePhase later acts on both, counting the
 * asynchronous load's progress up by frames, and hands the actual change to Switch. A name must be
 * registered before it is requested. The persistent scene sits beside the active one, is covered
 * by the searches and is left alone by a switch. The static class at the end forwards to the
 * current engine's manager.
 */
using System.Reflection;

namespace Korvane.Engine;

/// <summary>A code-built scene: a list of root nodes.</summary>
public sealed class Scene
{
    internal readonly SiblingList roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    /// <summary>
    /// The live list, not a copy, so a loop over it throws if roots are added or removed meanwhile.
    /// </summary>
    public IReadOnlyList<SceneNode> RootNodes => roots;
    public override string ToString() => Name;
}

/// <summary>Marks a static method <c>void Build(Scene scene)</c> as the builder of a named scene.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SceneBuilderAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>An asynchronous scene load: its progress rises to 0.9 and holds there until activation is allowed.</summary>
public sealed class SceneLoadOperation : IYieldable
{
    internal int framesLoaded;
    internal readonly int framesNeeded;

    internal SceneLoadOperation(string name, int frames, string? error = null)
    {
        SceneName = name;
        // A negative frame count becomes 0, which starts the load at 0.9.
        framesNeeded = Math.Max(0, frames);
        Error = error;
        // A refused load starts out done, so waiting on it ends at once, and its Error keeps
        // ReadyToSwitch false.
        if (error is not null) { IsDone = true; Progress = 0; }
        else if (framesNeeded == 0) Progress = 0.9f;
    }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public string? Error { get; }
    public event Action<SceneLoadOperation>? Completed;
    bool IYieldable.KeepWaiting => !IsDone;

    internal bool ReadyToSwitch => Error is null && !IsDone && Progress >= 0.9f && AllowSceneActivation;

    internal void RaiseCompleted()
    {
        // Handler exceptions are reported here so that Switch still goes on to raise its own
        // events.
        try { Completed?.Invoke(this); }
        catch (Exception e) { Engine.Current.Report(e, $"Completed of scene load '{SceneName}'"); }
    }
}

/// <summary>Registers scene builders and switches between scenes.</summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new();
    private SceneLoadOperation? pendingAsync;
    private string? pendingSync;
    private Scene active;

    /// <summary>Frames an asynchronous load takes to reach 0.9 (0: there at once, so it may switch at the next scene phase).</summary>
    public int AsyncLoadFrames = 3;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        PersistentScene = new Scene("DontDestroyOnLoad") { IsLoaded = true };
        // Gives the manager an active scene before any load; the first switch unloads it like any
        // other.
        active = new Scene("Untitled") { IsLoaded = true };
    }

    public Scene ActiveScene => active;
    public Scene PersistentScene { get; }
    public bool IsSwitching { get; private set; }
    internal Scene SceneForNewRoots => active;

    public event Action<Scene, Scene>? ActiveSceneChanged;
    public event Action<Scene>? SceneUnloaded, SceneLoaded;

    /// <summary>
    /// Registering a name again replaces its builder, even for a load already pending, because
    /// Switch looks the builder up only when it runs.
    /// </summary>
    public void Register(string name, Action<Scene> build) => builders[name] = build;

    /// <summary>Registers every static method marked <see cref="SceneBuilderAttribute"/> in the assembly.</summary>
    public void RegisterFrom(Assembly a)
    {
        foreach (var t in a.GetTypes())
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var attr = m.GetCustomAttribute<SceneBuilderAttribute>();
                if (attr is null) continue;
                var ps = m.GetParameters();
                // Only the parameter list is checked; a mismatch is logged and the scan goes on
                // with the next method.
                if (ps.Length != 1 || ps[0].ParameterType != typeof(Scene))
                {
                    EngineLog.Error($"Scene builder {t.Name}.{m.Name} must take one Scene parameter.");
                    continue;
                }
                var method = m;
                // Invoke wraps an exception thrown by the builder in a TargetInvocationException,
                // and that wrapper is what Switch reports.
                Register(attr.Name, s => method.Invoke(null, new object[] { s }));
            }
    }

    public bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>The names of every registered scene.</summary>
    public IReadOnlyCollection<string> Names => builders.Keys;

    /// <summary>Switches to the scene at the next frame's scene phase.</summary>
    public void LoadScene(string name)
    {
        // An unknown name leaves an earlier request standing, while a known one overwrites it, so
        // the last valid call before the scene phase wins.
        if (!Exists(name)) { EngineLog.Error($"Unknown scene '{name}'."); return; }
        pendingSync = name;
    }

    /// <summary>
    /// Always returns an operation: a refused load comes back already done with Error set, and the
    /// pending load is not disturbed.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!Exists(name))
        {
            EngineLog.Error($"Unknown scene '{name}'.");
            return new SceneLoadOperation(name, 0, $"Unknown scene '{name}'.");
        }
        if (pendingAsync is not null)
        {
            var msg = $"Scene '{pendingAsync.SceneName}' is still loading; '{name}' was not loaded.";
            EngineLog.Error(msg);
            return new SceneLoadOperation(name, 0, msg);
        }
        pendingAsync = new SceneLoadOperation(name, AsyncLoadFrames);
        return pendingAsync;
    }

    /// <summary>Drops a pending asynchronous load before its scene is activated; false when it is not the pending one.</summary>
    public bool CancelLoad(SceneLoadOperation op)
    {
        if (!ReferenceEquals(pendingAsync, op)) return false;
        pendingAsync = null;
        // Ends any wait on the operation; Completed is not raised here and Progress stays where it
        // was.
        op.IsDone = true;
        return true;
    }

    // The searches change no siblings, so they walk the roots in place: a search a frame (a popup looked for, say)
    // makes no garbage.
    public T? FindFirst<T>(bool includeInactive = false) where T : class =>
        FindFirstIn<T>(active, includeInactive) ?? FindFirstIn<T>(PersistentScene, includeInactive);

    private static T? FindFirstIn<T>(Scene scene, bool includeInactive) where T : class
    {
        // Slots can hold nulls where roots were removed, hence the null-conditional call.
        foreach (var r in scene.roots.Slots)
            if (r?.GetComponentInChildren<T>(includeInactive) is { } c) return c;
        return null;
    }

    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var r in active.roots.Slots) r?.GetComponentsInChildren(into, includeInactive);
        foreach (var r in PersistentScene.roots.Slots) r?.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>
    /// Matches root names exactly, not their descendants; the active scene wins over the persistent
    /// one, and the earlier sibling wins among equals.
    /// </summary>
    public SceneNode? FindRoot(string name)
    {
        foreach (var r in active.roots) if (r.Name == name) return r;
        foreach (var r in PersistentScene.roots) if (r.Name == name) return r;
        return null;
    }

    /// <summary>The scene phase of a frame.</summary>
    internal void RunScenePhase()
    {
        if (pendingSync is not null)
        {
            var name = pendingSync;
            // Cleared before the switch, so a LoadScene call made by a builder or handler during
            // it is kept for the next phase.
            pendingSync = null;
            Switch(name, null);
        }
        // Read after the synchronous switch, so a load started or cancelled during that switch is
        // seen here. Both kinds of load can switch in one phase, the asynchronous one last.
        var op = pendingAsync;
        if (op is null) return;
        if (op.ReadyToSwitch)
        {
            // Cleared first, so code run by the switch can start another asynchronous load without
            // being refused.
            pendingAsync = null;
            Switch(op.SceneName, op);
            return;
        }
        op.framesLoaded++;
        // The count keeps rising while activation is held back, so the cap is what holds Progress
        // at 0.9: with 3 frames needed, the first phase gives about 0.3, and the sixth would give
        // 1.8.
        op.Progress = op.framesNeeded == 0 ? 0.9f : Math.Min(0.9f, 0.9f * op.framesLoaded / op.framesNeeded);
    }

    private void Switch(string name, SceneLoadOperation? op)
    {
        IsSwitching = true;
        var previous = active;
        try
        {
            // Loops over a copy, since removing a root from the live list would make its
            // enumerator throw.
            foreach (var r in previous.roots.ToArray()) engine.Lifecycle.DestroyNow(r);
            previous.IsLoaded = false;
            // At this point ActiveScene is still the old scene, with IsLoaded already false.
            try { SceneUnloaded?.Invoke(previous); } catch (Exception e) { engine.Report(e, "SceneUnloaded"); }

            var next = new Scene(name);
            // Set before the builder runs, so SceneForNewRoots already answers with the new scene.
            active = next;
            using (engine.Lifecycle.BeginConstruction())
            {
                // After a failed builder the new scene stays active with whatever was built, and
                // the load still finishes as done.
                try { builders[name](next); }
                catch (Exception e) { engine.Report(e, $"builder of scene '{name}'"); }
            }
            next.IsLoaded = true;
            if (op is not null)
            {
                // The operation is marked finished before Completed is raised, so its handlers see
                // the final state; the manager's own events follow.
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
            }
            try { ActiveSceneChanged?.Invoke(previous, next); } catch (Exception e) { engine.Report(e, "ActiveSceneChanged"); }
            try { SceneLoaded?.Invoke(next); } catch (Exception e) { engine.Report(e, "SceneLoaded"); }
        }
        finally { IsSwitching = false; }
    }
}

/// <summary>Static access to the running engine's <see cref="SceneManager"/>.</summary>
public static class Scenes
{
    /// <summary>
    /// Looked up on each use rather than cached, so calls follow whichever engine is current.
    /// </summary>
    public static SceneManager Manager => Engine.Current.SceneManager;
    public static Scene ActiveScene => Manager.ActiveScene;
    public static Scene PersistentScene => Manager.PersistentScene;
    public static bool IsSwitching => Manager.IsSwitching;
    public static void Register(string name, Action<Scene> build) => Manager.Register(name, build);
    public static bool Exists(string name) => Manager.Exists(name);
    public static void LoadScene(string name) => Manager.LoadScene(name);
    public static SceneLoadOperation LoadSceneAsync(string name) => Manager.LoadSceneAsync(name);
    public static bool CancelLoad(SceneLoadOperation op) => Manager.CancelLoad(op);
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => Manager.FindFirst<T>(includeInactive);
    public static void FindAll<T>(List<T> into, bool includeInactive = false) where T : class => Manager.FindAll(into, includeInactive);
    public static SceneNode? FindRoot(string name) => Manager.FindRoot(name);
}
