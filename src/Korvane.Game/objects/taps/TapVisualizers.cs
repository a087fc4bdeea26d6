using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Shows one small icon of the object's tap loot per tap left, each at a random free slot (a locator child of this
/// node, whose box gives the icon's size). Sits directly under the object's node.
/// </summary>
public sealed class TapsLeft_Visualizer : Component
{
    public int SlotCount;
    public SceneNode[] Locators = [];
    public DrawnObject?[] CurrentIcons = [];
    public bool[] DrawnIcons = [];
    public DrawnObject? m_drawnObject;
    public string? m_drawnIconBlueprint;
    public bool m_initialized;
    private bool m_killed;

    /// <summary>The random slot pick; tests fix it.</summary>
    public static Func<int, int> PickSlot = n => Globals.RandomInt(0, n - 1);

    public int ShownCount
    {
        get
        {
            int n = 0;
            foreach (bool b in DrawnIcons) if (b) n++;
            return n;
        }
    }

    protected override void Start()
    {
        if (!m_initialized) Init();
    }

    public void Init()
    {
        m_initialized = true;
        m_drawnObject = Node.Parent?.GetComponent<DrawnObject>();
        if (m_drawnObject is null)
        {
            Kill("TapsLeft_Visualizer was not a direct child of a DrawnObject. It needs to be. Suiciding now.");
            return;
        }
        Locators = Node.Children.ToArray();
        if (Locators.Length == 0)
        {
            Kill("TapsLeft_Visualizer has no children. It expects 1 or more child game objects to use as locators for the icons it will show.");
            return;
        }
        if (m_drawnObject.Definition?.TapBehavior is not { } tap)
        {
            Kill("TapsLeft_Visualizer is part of a DrawnObject with no TapBehavior. Killing self.");
            return;
        }
        m_drawnIconBlueprint = tap.CreateOnTap?.GetDefaultLootBlueprint();
        if (string.IsNullOrEmpty(m_drawnIconBlueprint))
        {
            Kill("TapsLeft_Visualizer is part of a DrawnObject with no DefaultLoot in a TapBehavior that we can use to create the DrawnIcon for the visuals.");
            return;
        }
        SlotCount = Locators.Length;
        CurrentIcons = new DrawnObject?[SlotCount];
        DrawnIcons = new bool[SlotCount];
    }

    private void Kill(string message)
    {
        m_killed = true;
        GuiManager.ErrorMessage(message);
        Enabled = false;
        if (m_drawnObject is { } o && o.m_tapVisualizer == this) o.m_tapVisualizer = null;
        SceneNode.Destroy(this);
    }

    public void TapAmountChanged()
    {
        if (!m_initialized) Init();
        if (m_killed || m_drawnObject is not { } owner) return;
        int shown = ShownCount, taps = owner.m_tapsLeft;
        int want = Math.Min(SlotCount, taps);
        for (int guard = 0; shown < want && guard < SlotCount; guard++)
        {
            AddOrShowIcon();
            shown = ShownCount;
        }
        int keep = Math.Max(taps, 0);
        for (int guard = 0; shown > keep && guard < SlotCount; guard++)
        {
            if (!HideIcon()) return;
            shown = ShownCount;
        }
    }

    private void AddOrShowIcon()
    {
        int slot = PickSlot(SlotCount);
        if (slot < 0 || slot >= SlotCount) slot = 0;
        if (!DrawnIcons[slot])
        {
            ShowSlot(slot);
            return;
        }
        for (int i = 0; i < SlotCount; i++)
            if (!DrawnIcons[i])
            {
                ShowSlot(i);
                return;
            }
    }

    private void ShowSlot(int slot)
    {
        if (CurrentIcons[slot] is null || CurrentIcons[slot]!.IsDestroyed) CreateIconInSlot(slot);
        else EnableIconInSlot(slot);
    }

    private void CreateIconInSlot(int slot)
    {
        var icon = DrawnObject.CreateIcon_ForInWorld(m_drawnIconBlueprint!);
        if (icon?.Root is not { } root) return;
        var locator = Locators[slot];
        var box = locator.GetComponentInChildren<BoxCollider2D>(true);
        // The slot's box gives the icon's width on screen. The icon is measured before it joins the slot and then
        // keeps its own scale under the slot, which scales it by the slot's own scale: so its scale is worked out
        // against the box's width in the slot's units, not in the world's (that would scale it by the owner twice
        // and draw the icons as large as the objects they stand for).
        float slotScale = MathF.Abs(locator.LossyScale.X);
        float width = box is not null ? box.Size.X : slotScale > 1e-4f ? 0.3f / slotScale : 0.3f;
        var b = icon.Renderer?.Bounds;
        float largest = b is { } bb ? MathF.Max(bb.Size.X, bb.Size.Y) : 1f;
        if (largest > 1e-4f) root.LocalScale = root.LocalScale * (width / largest);
        root.SetParent(locator, worldPositionStays: false);
        root.LocalPosition = new Vector3(0, 0, -0.1f);
        root.LocalRotation = Quaternion.Identity;
        // The icons are only a picture of what the object gives: taps and drags go through them to what lies below.
        var colliders = new List<Collider2D>();
        root.GetComponentsInChildren(colliders, true);
        foreach (var c in colliders) c.Enabled = false;
        CurrentIcons[slot] = icon;
        if (icon.Renderer is SpriteRenderer r && m_drawnObject is { } owner) DrawnObject.AddAttachmentSortOrderComponent(owner, r, true);
        EnableIconInSlot(slot);
    }

    private void EnableIconInSlot(int slot)
    {
        DrawnIcons[slot] = true;
        if (CurrentIcons[slot]?.Root is { } root) root.SetActive(true);
        if (m_drawnObject is { } owner)
        {
            var p = owner.Node.Position;
            AudioManager.PlayAt(SoundClipId.SFX_ObjectGrowsOrMiscAppears, owner.Node, p.X, p.Y, p.Z);
        }
    }

    /// <summary>Hides one shown icon, a random one first; false when the pick went wrong and the visualizer is gone.</summary>
    private bool HideIcon()
    {
        int slot = PickSlot(SlotCount);
        if (slot < 0 || slot >= SlotCount)
        {
            Kill("Error in TapsLeft_Visualizer::HideIcon(). Random did not return an expected value!");
            return false;
        }
        if (!DrawnIcons[slot])
        {
            slot = Array.IndexOf(DrawnIcons, true);
            if (slot < 0) return true;
        }
        HideIconInSlot(slot);
        return true;
    }

    /// <summary>The slot's icon goes out of sight and the slot counts as empty.</summary>
    private void HideIconInSlot(int slot)
    {
        DrawnIcons[slot] = false;
        if (CurrentIcons[slot]?.Root is { } root) root.SetActive(false);
    }

    protected override void OnDestroy()
    {
        foreach (var icon in CurrentIcons)
            if (icon is { IsDestroyed: false } && icon.Root is { } root && root.IsAlive()) SceneNode.Destroy(root);
    }
}

/// <summary>Switches fixed sprites of the object on and off by its taps left: node i shows while i &lt; taps left.</summary>
public sealed class StaticTapVisualizer : Component
{
    public SceneNode[] ObjectList = [];
    public bool _isInitialized;
    public DrawnObject? _drawnObject;

    protected override void Start()
    {
        if (!_isInitialized) Init();
    }

    public void Init()
    {
        _isInitialized = true;
        _drawnObject = Node.Parent?.GetComponent<DrawnObject>();
        if (_drawnObject is null)
        {
            GuiManager.ErrorMessage("TapsLeft_Visualizer was not a direct child of a DrawnObject. It needs to be. Suiciding now.");
            Enabled = false;
            return;
        }
        if (_drawnObject.Definition?.TapBehavior is null)
        {
            GuiManager.ErrorMessage("TapsLeft_Visualizer is part of a DrawnObject with no TapBehavior. Killing self.");
            Enabled = false;
            return;
        }
        if (_drawnObject.IsIcon) foreach (var n in ObjectList) n.SetActive(true);
    }

    public void TapAmountChanged()
    {
        if (!_isInitialized) Init();
        if (_drawnObject is not { } owner || !Enabled) return;
        for (int i = 0; i < ObjectList.Length; i++) ObjectList[i].SetActive(i < owner.m_tapsLeft);
    }
}

/// <summary>Shows the spawner's charges left: sprite i shows while i &lt; charges; with none left it stops.</summary>
public sealed class SpawnVisualizer : Component
{
    public SpriteRenderer[] m_visualizers = [];
    public DrawnObject? m_drawnObject;
    public int m_visualsEnabled;

    protected override void Start()
    {
        m_drawnObject = Node.Parent?.GetComponent<DrawnObject>();
        if (m_drawnObject is null)
        {
            Stop("SpawnVisualizer was not a direct child of a DrawnObject. It needs to be. Suiciding now.");
            return;
        }
        var list = new List<SpriteRenderer>();
        Node.GetComponentsInChildren(list, true);
        m_visualizers = list.ToArray();
        if (m_visualizers.Length == 0)
        {
            Stop("SpawnVisualizer could not find any sprite renderers childed to it.");
            return;
        }
        m_visualsEnabled = m_visualizers.Length;
        if (!Component_Spawner.InLevelOrHome)
        {
            Stop("");
            return;
        }
        var spawner = m_drawnObject.GetComponent<Component_Spawner>();
        if (spawner is not null && m_drawnObject.Definition?.SpawnDefinition is { } def)
        {
            if (def.HasInfiniteSpawns) Stop("SpawnVisualizer was on an object that has infinite spawns, definition=" + m_drawnObject.KindName);
            return;
        }
        Stop(m_drawnObject.IsIcon ? "" : "SpawnVisualizer was on an object that had no spawn component, definition=" + m_drawnObject.KindName);
    }

    private void Stop(string message)
    {
        if (message.Length > 0) GuiManager.ErrorMessage(message);
        Enabled = false;
    }

    protected override void Update()
    {
        if (m_drawnObject is not { IsDestroyed: false } owner || owner.GetComponent<Component_Spawner>() is null)
        {
            Enabled = false;
            return;
        }
        int c = owner.m_spawnChargesLeft;
        if (c >= m_visualsEnabled) return;
        if (c == 0)
        {
            Enabled = false;
            return;
        }
        AlignToSpawnCount(c);
    }

    public void AlignToSpawnCount(int charges)
    {
        for (int i = 0; i < m_visualizers.Length; i++) m_visualizers[i].Node.SetActive(i < charges);
    }
}

public partial class DrawnObject
{
    public TapsLeft_Visualizer? m_tapVisualizer;
    public StaticTapVisualizer? m_staticTapVisualizer;

    /// <summary>Finds the two tap visualizers among the object's children and shows its taps left on them.</summary>
    public void TryInitTapVisualizer()
    {
        if (Definition?.TapBehavior is null || Node.ChildCount == 0) return;
        if (m_tapVisualizer is null)
            foreach (var child in Node.Children)
                if (child.ActiveSelf && child.GetComponent<TapsLeft_Visualizer>() is { } v)
                {
                    m_tapVisualizer = v;
                    v.TapAmountChanged();
                    break;
                }
        if (m_staticTapVisualizer is null)
            foreach (var child in Node.Children)
                if (child.ActiveSelf && child.GetComponent<StaticTapVisualizer>() is { } s)
                {
                    m_staticTapVisualizer = s;
                    s.TapAmountChanged();
                    break;
                }
    }

    /// <summary>The taps left changed (tap, refund, recharge): the visualizers follow.</summary>
    public void TapsLeftChanged()
    {
        GameActivity.Touch();
        if (m_tapVisualizer is { IsDestroyed: false } v) v.TapAmountChanged();
        if (m_staticTapVisualizer is { IsDestroyed: false } s) s.TapAmountChanged();
        if (GetComponent<Component_Nest>() is { } nest) nest.ShowEggs(m_tapsLeft);
    }
}
