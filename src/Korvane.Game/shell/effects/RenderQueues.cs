using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// How render queues map onto the engine's sorting. The engine sorts by sorting layer, then sorting order, then the
/// material's render queue; a queue only decides between renderers of equal order. So a renderer moved to queue q
/// gets a material whose <see cref="Material.RenderQueue"/> is q and, within its layer, the sorting order it started
/// with plus (q − 3000): one queue step in front of the default queue is one sorting-order step in front.
/// <para>A widget's draw call sits at its panel's starting queue plus the widget's depth; a widget without an active
/// panel has no draw call (queue 0).</para>
/// </summary>
public static class RenderQueues
{
    public const int k_DEFAULT_RENDER_QUEUE = 3000;

    /// <summary>The sorting-order offset that stands for a queue.</summary>
    public static int SortingOrderOffset(int queue) => queue - k_DEFAULT_RENDER_QUEUE;

    /// <summary>Gives the renderer a material at the queue and the matching order (from its own base order).</summary>
    public static void Apply(Renderer renderer, Material materialAtQueue, int baseSortingOrder)
    {
        renderer.SharedMaterial = materialAtQueue;
        renderer.SortingOrder = baseSortingOrder + SortingOrderOffset(materialAtQueue.RenderQueue);
    }

    /// <summary>Moves the renderer's own material to the queue and its order with it.</summary>
    public static void SetOwnQueue(Renderer renderer, int queue, int baseSortingOrder)
    {
        renderer.Material.RenderQueue = queue;
        renderer.SortingOrder = baseSortingOrder + SortingOrderOffset(queue);
    }

    /// <summary>The queue of the widget's draw call; 0 while it has none.</summary>
    public static int DrawCallQueueOf(Widget? widget)
    {
        if (widget is null || widget.IsDestroyed || !widget.IsActiveAndEnabled) return 0;
        var panel = widget.Panel;
        if (panel is null || !panel.IsActiveAndEnabled) return 0;
        return panel.StartingRenderQueue + widget.Depth;
    }
}

public enum RenderQueueModifierID { FRONT = 0, BACK = 1 }

/// <summary>Keeps particle renderers just around a UI widget's draw call as that call's queue changes.</summary>
public sealed class ControlFXRenderQ : Component
{
    public Widget? TargetWidget;
    public List<Renderer> Add1 = new(), Add2 = new(), Center = new(), Minus1 = new(), Minus2 = new();
    private TrailRenderer? trail;
    private int _lastQueue;
    private readonly Dictionary<Renderer, int> m_baseOrders = new();

    public int LastQueue => _lastQueue;

    protected override void Awake() => trail = Node.GetComponentInChildren<TrailRenderer>(includeInactive: true);

    protected override void Update()
    {
        int q = RenderQueues.DrawCallQueueOf(TargetWidget);
        if (q == 0 || q == _lastQueue) return;
        _lastQueue = q;
        Set(Add1, q + 1); Set(Add2, q + 2); Set(Center, q); Set(Minus1, q - 1); Set(Minus2, q - 2);
        if (trail is { IsDestroyed: false } t) RenderQueues.SetOwnQueue(t, q - 1, BaseOrder(t));
    }

    private void Set(List<Renderer> list, int queue)
    {
        foreach (var r in list)
            if (r is { IsDestroyed: false, HasInstanceMaterial: true }) RenderQueues.SetOwnQueue(r, queue, BaseOrder(r));
    }

    private int BaseOrder(Renderer r)
    {
        if (!m_baseOrders.TryGetValue(r, out int o)) m_baseOrders[r] = o = r.SortingOrder;
        return o;
    }
}

/// <summary>
/// Sorts every renderer under it just in front of or behind a fixed queue or a widget's draw call. Copies of a
/// material per queue are shared by every modifier for the whole run, so each (material, queue) pair is copied once.
/// </summary>
public sealed class Component_RenderQueueModifier : Component
{
    private static readonly Dictionary<Material, Dictionary<int, Material>> materialInstances = new();

    public Widget? m_relativeWidget;
    public int m_renderQueue = RenderQueues.k_DEFAULT_RENDER_QUEUE;
    public RenderQueueModifierID m_renderModifierType = RenderQueueModifierID.FRONT;
    public bool useRelativeWidget;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Material?> defaultMaterials = new();
    private readonly List<int> m_baseOrders = new();
    private int _lastQueue;

    public int LastQueue => _lastQueue;

    public void Init(int renderQueue, RenderQueueModifierID type)
    {
        m_renderQueue = renderQueue;
        m_renderModifierType = type;
        useRelativeWidget = false;
    }

    public void Init(Widget widget, RenderQueueModifierID type)
    {
        m_relativeWidget = widget;
        m_renderModifierType = type;
        useRelativeWidget = true;
    }

    protected override void Start()
    {
        Node.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers)
        {
            defaultMaterials.Add(r.SharedMaterial);
            m_baseOrders.Add(r.SortingOrder);
        }
    }

    protected override void Update()
    {
        int baseQueue;
        if (useRelativeWidget)
        {
            baseQueue = RenderQueues.DrawCallQueueOf(m_relativeWidget);
            if (baseQueue == 0) return;
        }
        else baseQueue = m_renderQueue;
        int target = m_renderModifierType == RenderQueueModifierID.FRONT ? baseQueue + 1 : baseQueue - 1;
        if (target == _lastQueue) return;
        _lastQueue = target;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.IsDestroyed || defaultMaterials[i] is not { } material) continue;
            RenderQueues.Apply(r, SharedCopy(material, target), m_baseOrders[i]);
        }
    }

    /// <summary>The run-wide copy of the material at the queue, made on first use.</summary>
    public static Material SharedCopy(Material material, int queue)
    {
        if (!materialInstances.TryGetValue(material, out var byQueue)) materialInstances[material] = byQueue = new Dictionary<int, Material>();
        if (!byQueue.TryGetValue(queue, out var copy))
        {
            copy = material.Clone(material.Name + " (Queue " + queue.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
            copy.RenderQueue = queue;
            byQueue[queue] = copy;
        }
        return copy;
    }

    /// <summary>Not advised (it flattens the sprites' orders): puts every sprite under the root into one layer.</summary>
    public static void SetSortingLayerOnAll(SceneNode root, string sortingLayerName)
    {
        GuiManager.ErrorMessage("SetSortingLayerOnAll() moves every sprite under " + root.Name + " to " + sortingLayerName + "; sorting relative to a queue or widget is preferred.");
        Globals.SetSortingLayerOnAll(root, sortingLayerName, SortOrderTransferTypeID.CollapseToZ);
    }

    internal static void ResetForTests() => materialInstances.Clear();
}

/// <summary>Gives its renderer (or its particle system's renderer) a private material copy at a fixed queue.</summary>
public sealed class Component_SetRenderQueue : Component
{
    public int m_renderQueue = RenderQueues.k_DEFAULT_RENDER_QUEUE;
    private Material? m_material;

    public Material? PrivateMaterial => m_material;

    public void Init(int renderQueue) => m_renderQueue = renderQueue;

    protected override void Start()
    {
        Renderer? r = GetComponent<SpriteRenderer>();
        r ??= GetComponent<ParticleSystem>() is not null ? GetComponent<ParticleRenderer>() : null;
        r ??= GetComponent<Renderer>();
        if (r is null) return;
        m_material = (r.SharedMaterial ?? Material.Default).Clone();
        m_material.RenderQueue = m_renderQueue;
        RenderQueues.Apply(r, m_material, r.SortingOrder);
    }

    protected override void OnDestroy() => m_material = null;
}
