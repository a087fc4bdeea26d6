using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>A manager that must already be in the scene: found by a search, never created.</summary>
public abstract class Singleton<T> : Component where T : Component
{
    private static T? instance;

    /// <summary>The single active T of the loaded scenes; none (after an error line) when there is none.</summary>
    public static T? Instance
    {
        get
        {
            if (Search()) return instance;
            EngineLog.Error("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");
            return null;
        }
    }

    /// <summary>Whether a T can be found; never logs.</summary>
    public static bool Exists => Search();

    private static bool Search()
    {
        if (instance.IsAlive()) return true;
        instance = Engine.IsRunning ? Scenes.FindFirst<T>() : null;
        return instance is not null;
    }
}

/// <summary>Keeps scene nodes across scene loads (and can drop them all).</summary>
public static class Outlast_Manager
{
    public static readonly List<SceneNode> objects = new();

    public static void Outlast_Managed(SceneNode it, bool track)
    {
        if (!Application.IsPlaying || it is null) return;
        if (track)
        {
            DropDestroyed();
            objects.Add(it);
        }
        SceneNode.DontDestroyOnLoad(it);
    }

    /// <summary>
    /// Forgets the kept nodes that were destroyed some other way (or went down with their engine), so that a dead HUD
    /// never keeps its whole scene, and the renderer under it, in memory.
    /// </summary>
    public static void DropDestroyed() => objects.RemoveAll(static n => !n.IsAlive());

    public static void Clear()
    {
        var copy = objects.ToArray();
        objects.Clear();
        foreach (var n in copy)
            if (n.IsAlive()) SceneNode.DestroyImmediate(n);
    }
}

/// <summary>Found, else made from the resource template named like T, else made on a new node; kept across scene loads.</summary>
public abstract class GamixSingelton<T> : Component where T : GamixSingelton<T>, new()
{
    private static T? _instance;

    public static bool CanBeInited => Application.IsPlaying;
    public static bool IsInited => CanBeInited && _instance.IsAlive();
    public static T? WeakInstance => _instance.IsAlive() ? _instance : null;

    public virtual bool TrackSingleton => true;

    public void Touch() { }

    public static T? Instance
    {
        get
        {
            string name = typeof(T).Name;
            if (!Application.IsPlaying)
            {
                EngineLog.Warning("GamixSingelton: play mode required for instance: " + name);
                return null;
            }
            if (!_instance.IsAlive())
            {
                _instance = null;
                if (Templates.Exists(name))
                {
                    EngineLog.Info("GamixSingelton: resource instance: " + name);
                    var copy = Templates.Instantiate(name);
                    if (copy is not null)
                    {
                        copy.Name = name;
                        _instance = copy.GetComponent<T>();
                        if (_instance is null) SceneNode.DestroyImmediate(copy);
                    }
                }
                if (_instance is null)
                {
                    EngineLog.Info("GamixSingelton: new instance: " + name);
                    _instance = new SceneNode(name).AddComponent<T>();
                }
                Outlast_Manager.Outlast_Managed(_instance.Node, _instance.TrackSingleton);
            }
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (!_instance.IsAlive())
        {
            _instance = (T)this;
            Outlast_Manager.Outlast_Managed(Node, TrackSingleton);
        }
        else if (_instance != this) SceneNode.Destroy(Node);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}

/// <summary>Marks its node to survive scene loads when it starts.</summary>
public sealed class Component_SurvivesBetweenScenes : Component
{
    protected override void Start() => SceneNode.DontDestroyOnLoad(Node);
}

/// <summary>Three node references set where the scene is built.</summary>
public sealed class SceneNodeContainer : Component
{
    public SceneNode? SceneNode1, SceneNode2, SceneNode3;
}

/// <summary>
/// Remembers that its node is being destroyed. The flag is up from the first step of the destruction, so code that
/// runs in the OnDestroy of an ancestor already sees it.
/// </summary>
public sealed class SceneNodeDestoryLogic : Component
{
    public bool BeenDestory;

    protected override void OnDisable()
    {
        if (Node.IsBeingDestroyed) BeenDestory = true;
    }

    protected override void OnDestroy() => BeenDestory = true;
}
