using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// Base of the mini-game's managers that exist once. The first one to wake (or the first found) stays the instance; a
/// later second one neither replaces it nor is removed. With none around, <see cref="Instance"/> makes one on a hidden,
/// never-saved node that survives scene switches.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    internal static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false } i) return i;
            _instance = null;
            var node = new SceneNode(typeof(T).Name) { HideFlags = HideFlags.HideInHierarchy | HideFlags.DontSave };
            SceneNode.DontDestroyOnLoad(node);
            var made = node.AddComponent<T>();
            _instance ??= made;
            return _instance;
        }
    }

    public static bool HasInstance => _instance is { IsDestroyed: false };

    protected override void Awake()
    {
        if (_instance is null || _instance.IsDestroyed) _instance = (T)this;
        OnAwake();
    }

    /// <summary>Runs when the component wakes; derived managers extend it.</summary>
    protected virtual void OnAwake() { }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

/// <summary>
/// Base of the managers that must not be made again while the app shuts down: after the quit notice
/// <see cref="Instance"/> logs and gives none, so callers test <see cref="HasInstance"/> first.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    internal static T? _instance;
    internal static bool applicationIsQuitting;

    /// <summary>Where the singleton's notices go; the engine log unless a test listens.</summary>
    public static Action<string> Log { get; set; } = m => EngineLog.Warning(m);

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log(typeof(T).FullName + " [Singleton] is already destroyed. Returning null. Please check HasInstance first before accessing instance in destructor.");
                return null;
            }
            if (_instance is null || ((Component)_instance).IsDestroyed)
            {
                var node = new SceneNode(typeof(T).FullName ?? typeof(T).Name);
                SceneNode.DontDestroyOnLoad(node);
                var made = node.AddComponent<T>();
                _instance ??= made;
            }
            return _instance;
        }
    }

    public static new bool IsDestroyed => _instance is null;
    public static bool HasInstance => !IsDestroyed;

    protected override void Awake()
    {
        if (_instance is null) _instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        Log(typeof(T).FullName + " [Singleton] instance destroyed with the OnDestroy event");
    }

    protected override void OnApplicationQuit()
    {
        _instance = null;
        applicationIsQuitting = true;
        Log(typeof(T).FullName + " [Singleton] instance destroyed with the OnApplicationQuit event");
    }

    /// <summary>Forgets the instance and the quit notice (a new run in the same process).</summary>
    internal static void ResetForNewRun() { _instance = null; applicationIsQuitting = false; }
}
