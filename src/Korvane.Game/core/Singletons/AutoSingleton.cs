using Korvane.Engine;

namespace Utilities;

/// <summary>A single instance kept once found; the base of the auto-created and auto-loaded managers.</summary>
public abstract class AutoSingleton<T> : Component where T : Component
{
    private static T? _instance;

    protected static T? Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            _instance = Engine.IsRunning ? Scenes.FindFirst<T>() : null;
            return _instance;
        }
        set => _instance = value;
    }

    public static bool IsValid => _instance.IsAlive();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

/// <summary>Found, else made on a new node named with T's full name; nothing is made once the app is quitting.</summary>
public abstract class AutoCreateSingleton<T> : AutoSingleton<T> where T : Component, new()
{
    private static bool _quitting;

    public static new T? Instance
    {
        get
        {
            var i = AutoSingleton<T>.Instance;
            if (i is not null) return i;
            Create();
            return AutoSingleton<T>.Instance;
        }
    }

    public static void Create()
    {
        if (_quitting || AutoSingleton<T>.Instance is not null) return;
        var node = new SceneNode(typeof(T).FullName ?? typeof(T).Name);
        AutoSingleton<T>.Instance = node.AddComponent<T>();
    }

    protected override void OnApplicationQuit() => _quitting = true;

    /// <summary>Back to the start of a run (tests).</summary>
    internal static void ResetQuitting() => _quitting = false;
}

/// <summary>Found, else copied from the resource template named with T's full name; nothing is made once quitting.</summary>
public abstract class AutoLoadSingleton<T> : AutoSingleton<T> where T : Component
{
    private static bool _quitting;

    public static new T? Instance
    {
        get
        {
            var i = AutoSingleton<T>.Instance;
            if (i is not null) return i;
            Create();
            return AutoSingleton<T>.Instance;
        }
    }

    public static void Create()
    {
        if (_quitting || AutoSingleton<T>.Instance is not null) return;
        string name = typeof(T).FullName ?? typeof(T).Name;
        if (!Templates.Exists(name)) return;
        var copy = Templates.Instantiate(name);
        if (copy is null) return;
        var c = copy.GetComponent<T>();
        if (c is null) { SceneNode.DestroyImmediate(copy); return; }
        copy.Name = name;
        AutoSingleton<T>.Instance = c;
    }

    protected override void OnApplicationQuit() => _quitting = true;

    internal static void ResetQuitting() => _quitting = false;
}

internal static class ManagerWake
{
    /// <summary>A second manager is refused; the first keeps itself across scene loads.</summary>
    public static void Check(Component self, bool alreadyStored)
    {
        if (alreadyStored) throw new InvalidOperationException("Duplicated manager");
        SceneNode.DontDestroyOnLoad(self.Node);
    }
}

public abstract class Manager<T> : AutoSingleton<T> where T : Component
{
    protected override void Awake() => ManagerWake.Check(this, IsValid);
}

public abstract class AutoCreateManager<T> : AutoCreateSingleton<T> where T : Component, new()
{
    protected override void Awake() => ManagerWake.Check(this, IsValid);
}

public abstract class AutoLoadManager<T> : AutoLoadSingleton<T> where T : Component
{
    protected override void Awake() => ManagerWake.Check(this, IsValid);
}
