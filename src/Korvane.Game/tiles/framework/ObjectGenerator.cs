using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// A source that the mini-game makes copies of: tiles, boards, effects and popups are built in code, so a blueprint is
/// its name, its local scale and rotation, and the step that builds one copy.
/// </summary>
public sealed class NodeBlueprint(string name, Func<SceneNode> build)
{
    public string Name { get; } = name;
    public Vector3 LocalScale = Vector3.One;
    public Quaternion Rotation = Quaternion.Identity;
    public int Made { get; private set; }

    public SceneNode Instantiate()
    {
        Made++;
        var n = build();
        n.Name = Name;
        return n;
    }
}

/// <summary>
/// One shared pool keyed by the source blueprint: parked copies wait switched off under the generator and come back
/// before a new one is made. A copy keeps its blueprint record for its whole life.
/// </summary>
public sealed class ObjectGenerator : MonoSingleton<ObjectGenerator>
{
    public readonly List<SceneNode> currentActivatedObjects = new();
    public readonly Dictionary<SceneNode, NodeBlueprint> activedObjectList = new();
    public readonly Dictionary<NodeBlueprint, Queue<SceneNode>> unActiveObjectList = new();
    private readonly List<SceneNode> walk = new();

    public SceneNode? GenerateObject(NodeBlueprint? originObj, SceneNode? parent)
    {
        if (originObj is null) return null;
        SceneNode? obj = null;
        if (unActiveObjectList.TryGetValue(originObj, out var queue))
            while (queue.Count > 0 && obj is null)
            {
                var parked = queue.Dequeue();
                if (!parked.IsDestroyed) obj = parked;
            }
        if (obj is not null)
        {
            obj.SetParent(parent, false);
            obj.SetActive(true);
        }
        else
        {
            obj = originObj.Instantiate();
            obj.SetParent(parent, false);
            activedObjectList.TryAdd(obj, originObj);
        }
        obj.LocalScale = originObj.LocalScale;
        obj.LocalPosition = Vector3.Zero;
        obj.Rotation = originObj.Rotation;
        currentActivatedObjects.Add(obj);
        return obj;
    }

    public M? GenerateObject<M>(NodeBlueprint? originObj, SceneNode? parent) where M : class =>
        GenerateObject(originObj, parent)?.GetComponent<M>();

    public NodeBlueprint? GetOriginObject(SceneNode? obj) =>
        obj is not null && activedObjectList.TryGetValue(obj, out var b) ? b : null;

    public void UnActiveObject(SceneNode? obj)
    {
        if (obj is null) return;
        if (!activedObjectList.TryGetValue(obj, out var blueprint))
        {
            SceneNode.Destroy(obj);
            return;
        }
        obj.SetActive(false);
        obj.SetParent(Node, false);
        if (!unActiveObjectList.TryGetValue(blueprint, out var queue)) unActiveObjectList[blueprint] = queue = new Queue<SceneNode>();
        if (!queue.Contains(obj)) queue.Enqueue(obj);
        currentActivatedObjects.Remove(obj);
    }

    public void GenerateInAdvance(NodeBlueprint originObj, int generateCount)
    {
        if (!unActiveObjectList.TryGetValue(originObj, out var queue)) unActiveObjectList[originObj] = queue = new Queue<SceneNode>();
        while (queue.Count < generateCount)
        {
            var obj = originObj.Instantiate();
            activedObjectList.TryAdd(obj, originObj);
            UnActiveObject(obj);
        }
    }

    /// <summary>
    /// Parks every handed-out copy except those moved to the persistent scene. Which ones stay is decided before any is
    /// parked: a parked board takes its tiles into the pool's own (persistent) node, and judged after that they would
    /// stay on the board and come back with it in the next level.
    /// </summary>
    public void ReturnActivatingObjects()
    {
        walk.Clear();
        currentActivatedObjects.RemoveAll(static o => o.IsDestroyed);
        var persistent = Scenes.PersistentScene;
        foreach (var obj in currentActivatedObjects)
            if (!obj.IsDestroyed && obj.Root.Scene != persistent) walk.Add(obj);
        foreach (var obj in walk) UnActiveObject(obj);
        walk.Clear();
    }
}

/// <summary>Put on every member of a <see cref="PoolObjectList{T}"/>: switching a handed-out member off returns it.</summary>
public sealed class ObjectPool : Component
{
    public bool isOn;
    public Action<ObjectPool>? disableEvent;
    public Component? thisComponent;

    public void SetType(Component t) => thisComponent = t;

    public void OnPool()
    {
        isOn = true;
        Node.SetActive(true);
    }

    public M? GetObj<M>() where M : Component => thisComponent switch
    {
        null => null,
        M m => m,
        _ => throw new InvalidCastException($"The pooled object holds a {thisComponent.GetType().Name}, not a {typeof(M).Name}."),
    };

    protected override void OnDisable()
    {
        if (!isOn) return;
        isOn = false;
        disableEvent?.Invoke(this);
    }
}

/// <summary>A small pool of one component type whose members return themselves when switched off.</summary>
public sealed class PoolObjectList<T> where T : Component
{
    public NodeBlueprint? poolResourceBlueprint;
    public SceneNode? poolParent;
    public Queue<ObjectPool> objectPools = new();
    public int idx;

    public PoolObjectList(NodeBlueprint source, int count, SceneNode? parent) => MakePool(source, count, parent);

    public void MakePool(NodeBlueprint source, int count, SceneNode? parent)
    {
        poolResourceBlueprint = source;
        objectPools = new Queue<ObjectPool>();
        poolParent = parent ?? new SceneNode(source.Name);
        for (int i = 0; i < count; i++) AddPool();
    }

    public void AddPool()
    {
        idx++;
        var obj = poolResourceBlueprint!.Instantiate();
        obj.SetParent(poolParent, false);
        var pool = obj.AddComponent<ObjectPool>();
        pool.thisComponent = obj.GetComponent<T>();
        obj.Name += idx.ToString(System.Globalization.CultureInfo.InvariantCulture);
        obj.SetActive(false);
        pool.disableEvent = DisablePool;
        objectPools.Enqueue(pool);
    }

    public void DisablePool(ObjectPool pool) => objectPools.Enqueue(pool);

    public T GetPool()
    {
        if (objectPools.Count == 0) AddPool();
        var pool = objectPools.Dequeue();
        pool.OnPool();
        return (T)pool.thisComponent!;
    }
}
