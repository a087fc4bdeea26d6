using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// A tooltip panel: shown at a position with a page-flip sound, hidden again by the next tap outside it or the back
/// key. The pointer over the panel (or anything inside it) keeps it open.
/// </summary>
public sealed class KeshTooltip : Component, IUiHoverHandler
{
    private Widget? _rectTransform;
    private bool _hasFocus;

    public Action? OnHide { get; set; }

    public bool HasFocus => _hasFocus;
    public bool IsShown => Node.ActiveSelf;

    protected override void Awake() => _rectTransform = GetComponent<Widget>();

    void IUiHoverHandler.OnHover(bool over) => _hasFocus = over;

    public void Show(float x, float y)
    {
        Node.SetActive(true);
        Node.Position = new Vector3(x, y, 0);
        PlaySound();
    }

    public void Show(float x, float y, float offsetX, float offsetY)
    {
        Show(x, y);
        Node.LocalPosition += new Vector3(offsetX, offsetY, 0);
    }

    /// <summary>Shows the panel with its <paramref name="alignment"/> point on the position (plus the offset).</summary>
    public void Show(float x, float y, float offsetX, float offsetY, Pivot alignment)
    {
        Node.SetActive(true);
        if (_rectTransform is { } rect) rect.Pivot = alignment;
        Node.Position = new Vector3(x, y, 0);
        Node.LocalPosition += new Vector3(offsetX, offsetY, 0);
        PlaySound();
    }

    public void Hide()
    {
        if (Node.ActiveSelf) Node.SetActive(false);
        _hasFocus = false;
        if (OnHide is { } onHide)
        {
            try { onHide(); }
            catch (Exception e) { GuiManager.ErrorMessage(e, "KeshTooltip.OnHide"); }
        }
    }

    private static void PlaySound() => AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);

    protected override void Update()
    {
        if (Game.AndroidBackButtonOrESCPressed)
        {
            // The press closes this tooltip and nothing behind it.
            Game.ConsumeBackButtonPress();
            DEBUG.TEST_SimulateAndroidBackButtonPress = false;
            Hide();
            return;
        }
        // Buttons inside the panel take the hover themselves; the pointer over them is still inside.
        bool inside = _hasFocus || UiEventSystem.HoveredNode is { } hovered && hovered.IsChildOf(Node);
        if (InputManager.InputJustPressed(KeyInputID.MainAction) && !inside) Hide();
    }
}

/// <summary>
/// The scene's named tooltips: found by their node's name, and all hidden whenever a popup comes up or goes away.
/// </summary>
public sealed class TooltipManager : Singleton<TooltipManager>, IPopupManagerMessage
{
    /// <summary>The tooltips of the scene, registered under their node names when the manager starts.</summary>
    public KeshTooltip[] Tooltips = [];

    private readonly Dictionary<string, KeshTooltip> _tooltips = new(StringComparer.Ordinal);
    private bool registered;
    private PopupManager? listeningTo;

    protected override void Start() => RegisterAll();

    private void RegisterAll()
    {
        if (registered) return;
        registered = true;
        foreach (var t in Tooltips) Register(t);
    }

    /// <summary>Adds a tooltip under its node name; a second tooltip of the same name is a fault of the scene and is left out.</summary>
    public void Register(KeshTooltip? tooltip)
    {
        if (!tooltip.IsAlive()) return;
        var name = tooltip!.Node.Name;
        if (!_tooltips.TryAdd(name, tooltip))
            GuiManager.ErrorMessage("TooltipManager: two tooltips are named '" + name + "'; the second is not registered.");
    }

    public KeshTooltip? GetTooltip(string name)
    {
        RegisterAll();
        return name is not null && _tooltips.TryGetValue(name, out var t) && t.IsAlive() ? t : null;
    }

    public void HideAllTooltips()
    {
        RegisterAll();
        foreach (var t in _tooltips.Values)
            if (t.IsAlive() && t.Node.ActiveSelf) t.Hide();
    }

    protected override void OnEnable()
    {
        if (!PopupManager.Exists || PopupManager.Instance is not { } m) return;
        m.Subsribe(this);
        listeningTo = m;
    }

    protected override void OnDisable()
    {
        if (listeningTo.IsAlive()) listeningTo!.Unsubscribe(this);
        listeningTo = null;
    }

    void IPopupManagerMessage.OnPopupAppear(Popup popup) => HideAllTooltips();

    void IPopupManagerMessage.onPopupDisappear(Popup? popup, int popupsInQueueCount) => HideAllTooltips();
}
