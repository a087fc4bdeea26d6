using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane.UI;

/// <summary>How a show request enters the popup queue.</summary>
public enum PopupAdditionMode
{
    /// <summary>At the end: shown after everything queued.</summary>
    ENQUEUE = 0,
    /// <summary>At the head: covers the current popup, which comes back when it closes.</summary>
    STACK = 1,
    /// <summary>The head entry is dropped, then the request goes to the head.</summary>
    REPLACE = 2,
}

/// <summary>Told when a popup comes up and when one goes away.</summary>
public interface IPopupManagerMessage
{
    void OnPopupAppear(Popup popup);
    void onPopupDisappear(Popup? popup, int popupsInQueueCount);
}

/// <summary>Which screen layout a UI root belongs to.</summary>
public enum UIRootType { GameLoader = 0, WorldMap = 1, Level = 2 }

/// <summary>The panels of the screen layout; popups are made under <see cref="ModalPanel"/>.</summary>
public sealed class UIPanelManager : Singleton<UIPanelManager>
{
    public UiPanel? HUDPanel, ModalPanel, ObjectInfoBarPanel, TomeTipPanel, ShopPanel, PremiumPanel;
    public UIRootType Type;
}

/// <summary>
/// Decides which popup is on the screen: one queue of requests whose head is the popup on screen, popups made from
/// their templates on first use and cached by template name, and the backdrop behind them.
/// </summary>
public sealed class PopupManager : Singleton<PopupManager>
{
    public const string WelfareRoomTemplate = "Modal_WelFareRoom";

    /// <summary>Parent of popups whose template is a canvas-style screen.</summary>
    public SceneNode? KeshCanvas;
    /// <summary>Popups that already exist in the scene, cached under their node names when the manager wakes.</summary>
    public Popup[] Popups = [];
    public SceneNode? ScreenBackdrop;
    public UiSprite? ScreenBackdropSprite;
    /// <summary>While set, every show request is ignored.</summary>
    public bool IsNoPopUps;
    /// <summary>Called with the head's definition just before a popup is brought up.</summary>
    public Action<PopupDefinition>? BeforeNewPopup;

    private readonly HashSet<string> _initialPopups = new(StringComparer.Ordinal);
    private readonly LinkedList<PopupAndDefinitionPair> _activePopups = new();
    private readonly Dictionary<string, Popup> _popups = new(StringComparer.Ordinal);
    private readonly List<IPopupManagerMessage> eventListeners = new();
    private Popup? currentlyShowingPopup;

    public static readonly Color TransparentColour = new(0.1529412f, 0.1568628f, 0.254902f, 0.4f);
    public static readonly Color NormalColour = new(0, 0, 0, 122f / 255f);
    public static readonly Color SpecialColour = new(0, 0, 0, 165f / 255f);
    public static readonly Color SolidColour = new(0.1529412f, 0.1568628f, 0.254902f, 1f);

    /// <summary>The backdrop colour of a mode, or null for a value outside the modes.</summary>
    public static Color? BackdropColour(PopupDefinition.BackdropMode mode) => mode switch
    {
        PopupDefinition.BackdropMode.Transparent => TransparentColour,
        PopupDefinition.BackdropMode.Normal => NormalColour,
        PopupDefinition.BackdropMode.Special => SpecialColour,
        PopupDefinition.BackdropMode.Solid => SolidColour,
        _ => null,
    };

    /// <summary>The popup last brought up for the head, or none.</summary>
    public Popup? CurrentlyShowingPopup => currentlyShowingPopup.IsAlive() ? currentlyShowingPopup : null;

    protected override void Awake()
    {
        foreach (var p in Popups)
        {
            if (!p.IsAlive()) continue;
            _popups[p.Node.Name] = p;
            _initialPopups.Add(p.Node.Name);
        }
    }

    // ------------------------------------------------------------ queries

    public PopupAndDefinitionPair? GetPopup() => _activePopups.First?.Value;
    public PopupAndDefinitionPair? GetLastPopup() => _activePopups.Last?.Value;
    public string? GetLastPopupName() => _activePopups.Last?.Value.PopupDefinition.BlueprintName;
    public int ActivitiesPopupCount => _activePopups.Count;

    /// <summary>True while a popup is queued, or while the store-wait overlay is up.</summary>
    public bool AreAnyPopupsShowing => _activePopups.Count > 0 || WaitingForStoreController.IsWaitingForStore;

    /// <summary>Whether a popup is up over the board now (the board's arrows wait hidden under one).</summary>
    public static bool CoversBoard => Exists && Instance is { AreAnyPopupsShowing: true };

    public bool IsPopupQueued(string name)
    {
        foreach (var e in _activePopups) if (e.PopupDefinition.BlueprintName == name) return true;
        return false;
    }

    /// <summary>The cached popup of a template, or none.</summary>
    public Popup? GetCachedPopup(string name) => _popups.TryGetValue(name, out var p) && p.IsAlive() ? p : null;

    /// <summary>Takes the first entry of that template (from the head) out of the queue, silently.</summary>
    public void RemoveFromQueue(string name)
    {
        for (var n = _activePopups.First; n is not null; n = n.Next)
            if (n.Value.PopupDefinition.BlueprintName == name) { _activePopups.Remove(n); return; }
    }

    public void Subsribe(IPopupManagerMessage listener)
    {
        if (listener is not null) eventListeners.Add(listener);
    }

    public void Unsubscribe(IPopupManagerMessage listener) => eventListeners.Remove(listener);

    // ------------------------------------------------------------ showing

    public void ShowPopup(string popupName, PopupAdditionMode mode) => ShowPopup(new PopupDefinition(popupName), mode);

    public void ShowPopup(PopupDefinition definition, PopupAdditionMode mode, bool isShowLastPopup = false)
    {
        if (definition is null) { GuiManager.ErrorMessage("Popup Manager: a show request without a definition."); return; }
        if (Game.IsChangingScenes || IsNoPopUps) return;
        // A popup that opens by itself while the player presses a button (an offer, a package, a reward's screen) or
        // carries an object over the board waits for the press or the carry to end: come up now, it would take the
        // release, and the button would do nothing or the object would drop back where it was picked up.
        if (HeldForPlayer)
        {
            _heldForPress.Add(new HeldRequest(definition, mode, isShowLastPopup));
            return;
        }
        if (!TryGetInstance(definition.BlueprintName, out var popup)) return;
        var pair = new PopupAndDefinitionPair(popup, definition);
        switch (mode)
        {
            case PopupAdditionMode.ENQUEUE: _activePopups.AddLast(pair); break;
            case PopupAdditionMode.STACK: _activePopups.AddFirst(pair); break;
            case PopupAdditionMode.REPLACE:
                if (_activePopups.First is not null) _activePopups.RemoveFirst();
                _activePopups.AddFirst(pair);
                break;
            default: break;
        }
        RefreshShowingPopup(isShowLastPopup, true);
    }

    private static bool HeldForPlayer => UiEventSystem.PressUnderWayElsewhere || MasterObjectMover.AnyObjectDragged;

    private readonly record struct HeldRequest(PopupDefinition Definition, PopupAdditionMode Mode, bool IsShowLastPopup);

    // Show requests made while a press was under way, in the order they came.
    private readonly List<HeldRequest> _heldForPress = new();

    /// <summary>How many show requests wait for the player's press to end.</summary>
    public int HeldForPressCount => _heldForPress.Count;

    /// <summary>
    /// Once the press is over (its click sent first, in the frame's pointer events), the popups that waited for it come
    /// in their order; behind whatever the press itself opened, so the button's own screen is the one the player sees.
    /// </summary>
    protected override void Update()
    {
        if (_heldForPress.Count == 0 || HeldForPlayer) return;
        var held = _heldForPress.ToArray();
        _heldForPress.Clear();
        foreach (var r in held)
            ShowPopup(r.Definition, _activePopups.Count > 0 ? PopupAdditionMode.ENQUEUE : r.Mode, r.IsShowLastPopup);
    }

    /// <summary>
    /// Builds a popup of the template, hidden, into the cache (a load does it under its loading screen), so its first
    /// showing only fills it; one cached already is left as it is. False when the template is unknown.
    /// </summary>
    public bool BuildAhead(string name) => TryGetInstance(name, out _);

    /// <summary>The cached instance, or a new one from the template (false when the template is unknown).</summary>
    private bool TryGetInstance(string name, out Popup? popup)
    {
        popup = GetCachedPopup(name);
        if (popup is not null) return true;
        _popups.Remove(name);
        var template = BlueprintDB.GetBlueprint(name);
        if (template is null) return false;
        var parent = UIPanelManager.Exists ? UIPanelManager.Instance?.ModalPanel?.Node : null;
        var node = Templates.Instantiate(template, parent);
        if (node is null) return false;
        if (node.GetComponent<KeshCanvasScreen>() is not null && KeshCanvas.IsAlive()) node.SetParent(KeshCanvas, false);
        // Drawn by the camera of the layer it is made under.
        PopupLayers.MoveTo(node, node.Parent?.Layer ?? PopupLayers.Animated);
        popup = node.GetComponent<Popup>();
        if (popup is null) return true;
        node.SetActive(false);
        if (!popup.DestroyOnHide) _popups[name] = popup;
        return true;
    }

    /// <summary>Brings up the head of the queue, taking the popup it covers off the screen.</summary>
    public void RefreshShowingPopup(bool isShowLastPopup, bool isNeedRefresh)
    {
        var head = _activePopups.First?.Value;
        if (head is null) return;
        var p = head.Popup;
        var d = head.PopupDefinition;
        var current = CurrentlyShowingPopup;
        if (p.IsAlive())
        {
            if (current is not null && current.IsVisible && !ReferenceEquals(current.Definition, d))
            {
                current.SetBackButtonCloserEnabled(false);
                current.Hide(true, false, false, false, isShowLastPopup, true);
            }
            // A current popup that has been hidden since (the queue ran empty) is brought up again even for the same
            // definition: a definition may be shown a second time.
            if (current is null || !ReferenceEquals(current.Definition, d) || (!current.IsVisible && isNeedRefresh))
            {
                try { BeforeNewPopup?.Invoke(d); }
                catch (Exception e) { GuiManager.ErrorMessage(e, "BeforeNewPopup"); }
                if (isNeedRefresh)
                {
                    if (isShowLastPopup) p!.SecondaryPopupInit(d);
                    else p!.Init(d);
                }
                else p!.ReturnFirstPopupToResetData();
                foreach (var l in eventListeners.ToArray())
                {
                    try { l.OnPopupAppear(p!); }
                    catch (Exception e) { GuiManager.ErrorMessage(e, "OnPopupAppear"); }
                }
            }
            currentlyShowingPopup = p;
            return;
        }
        if (current is null) { currentlyShowingPopup = null; return; }
        if (current.IsVisible)
        {
            try
            {
                current.SetBackButtonCloserEnabled(false);
                current.Hide(true, false, false, false, false, true);
            }
            catch (Exception e)
            {
                GuiManager.ErrorMessage(string.Format("[RefreshShowingPopup] hide current {0} error: {1}", current.Node.Name, e.Message));
                return;
            }
        }
        currentlyShowingPopup = null;
    }

    // ------------------------------------------------------------ hiding

    /// <summary>Drops the head entry, telling the listeners (popups call this from their hide).</summary>
    public void HidePopup()
    {
        var head = _activePopups.First?.Value;
        if (head is null)
        {
            GuiManager.ErrorMessage("Popup Manager: Can't hide popups when there are no visible popups!");
            return;
        }
        if (head.PopupDefinition.BlueprintName != WelfareRoomTemplate) OperationalActivityPopupManager.IsWelFlakeActivitiySeen = false;
        int left = _activePopups.Count - 1;
        foreach (var l in eventListeners.ToArray())
        {
            try { l.onPopupDisappear(head.Popup, left); }
            catch (Exception e) { GuiManager.ErrorMessage(e, "onPopupDisappear"); }
        }
        // A listener may have changed the queue; drop the entry that was the head.
        _activePopups.Remove(head);
    }

    /// <summary>Hides every queued popup, head first: each runs its disappear callback, none accepts or cancels.</summary>
    public void HideAllPopups()
    {
        _heldForPress.Clear();
        while (_activePopups.First is { } first)
        {
            var entry = first.Value;
            if (entry.Popup.IsAlive()) entry.Popup!.Hide(true, true, false, true, false, true);
            // An entry without a popup, or one whose hide could not take it out, leaves without a call.
            if (_activePopups.First?.Value == entry) _activePopups.RemoveFirst();
        }
    }

    /// <summary>Destroys the cached popups marked to go at a switch of place (scene popups stay).</summary>
    public void DestroyPopupsOnSceneChangeIfTaggedSo()
    {
        foreach (var name in _popups.Keys.ToArray())
        {
            if (_initialPopups.Contains(name)) continue;
            var p = _popups[name];
            if (!p.IsAlive()) { _popups.Remove(name); continue; }
            if (!p.DestroyOnSceneChange) continue;
            SceneNode.Destroy(p.Node);
            _popups.Remove(name);
        }
    }

    /// <summary>Destroys every cached popup that is not a scene popup.</summary>
    public void CleanUpCache()
    {
        foreach (var name in _popups.Keys.ToArray())
        {
            if (_initialPopups.Contains(name)) continue;
            if (_popups[name].IsAlive()) SceneNode.Destroy(_popups[name].Node);
            _popups.Remove(name);
        }
    }

    /// <summary>Shows or hides the backdrop in a mode's colour (a value outside the modes keeps the colour).</summary>
    public void SetScreenDrop(bool active, PopupDefinition.BackdropMode mode)
    {
        if (PopupHooks.Hud is { } hud) hud.SetInterfaceMaskState(active ? false : !Game.InAnEventArea);
        if (ScreenBackdrop.IsAlive()) ScreenBackdrop!.SetActive(active);
        if (BackdropColour(mode) is { } c && ScreenBackdropSprite.IsAlive()) ScreenBackdropSprite!.Color = c;
    }

    /// <summary>A listing of the queue for debugging.</summary>
    public string GetPopupListDebug()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("[PopupManager] ------------------------------------------------------------------\n");
        sb.Append("[PopupManager] Checking active popups...\n");
        if (_activePopups.Count == 0) sb.Append("[PopupManager] No active popups.\n");
        int i = 0;
        foreach (var e in _activePopups) sb.Append(string.Format("[PopupManager] Popup #{0} => {1}", i++, e.PopupDefinition.BlueprintName)).Append('\n');
        return sb.ToString();
    }
}

/// <summary>Marks a template's root as a canvas-style screen: the manager makes it under its canvas node.</summary>
public sealed class KeshCanvasScreen : Component { }

/// <summary>What the popups ask of the HUD controller and the reward orb; both are set when those screens exist.</summary>
public interface IPopupHud
{
    /// <summary>Whether the activities panel takes input.</summary>
    void SetInterfaceMaskState(bool state);
    /// <summary>Shows the next operational-activity popup once the queue is empty.</summary>
    void ShowOperationalActivityMainUIPopup();
}

public interface IStoreOrb
{
    /// <summary>Collects the orb's rewards (may hide the popup that shows them).</summary>
    void ClickLootOrb();
}

/// <summary>Where the HUD and the reward orb plug into the popups.</summary>
public static class PopupHooks
{
    public static IPopupHud? Hud;
    public static IStoreOrb? StoreOrb;
}
