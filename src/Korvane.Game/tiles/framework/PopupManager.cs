using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The mini-game's own popup stack: popups sort at 2 × order + 1 above one shared back block at 0, the popup below
/// hides unless the new one may overlap, and closing the top shows the one below again with its opening animation.
/// The whole layer sits above the mini-game's scene and below the main game's persistent popups.
/// </summary>
public sealed class PopupManager : MonoSingleton<PopupManager>
{
    /// <summary>Depth of the back block; popups sort above it.</summary>
    public const int LayerBase = 0;

    /// <summary>Above the mini-game's scene, below the main game's persistent popup layer.</summary>
    public const float CameraDepth = global::Zarvo.Korvane.PopupLayer.CameraDepth - 1;

    public readonly Stack<Popup> openedPopupList = new();
    public readonly Stack<BackBlocking> backBlockingList = new();
    private SceneNode? parent;
    private UiRoot? root;
    private PopupList? list;

    /// <summary>Parent of all popup copies and of the back block.</summary>
    public SceneNode popupParent { get { Ensure(); return parent!; } }
    public UiRoot popupRoot { get { Ensure(); return root!; } }
    public PopupList popupList { get { Ensure(); return list!; } }
    public static readonly NodeBlueprint backBlockBlueprint = new("BackBlock", BackBlocking.Build);
    public static readonly NodeBlueprint uiToastMessage = new("Toast", UIToastMessage.Build);

    /// <summary>The current mini-game scene's own back action (with no popup open); none does nothing.</summary>
    public Action? SceneBack { get; set; }

    /// <summary>Whether the loading screen is up (the back key is ignored then).</summary>
    public Func<bool> IsLoading { get; set; } = static () => false;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) OnBackKey(SceneBack, IsLoading());
    }

    /// <summary>Set by the current mini-game scene: its layer hook, run before every open and close.</summary>
    public Action? SceneSetUILayer { get; set; }

    protected override void OnAwake() => Ensure();

    // A manager made while a scene is being built may be asked for before it wakes.
    private void Ensure()
    {
        if (list is not null) return;
        root = UiRoot.Create("TilePopupRoot");
        root.CameraDepth = CameraDepth;
        SceneNode.DontDestroyOnLoad(root.Node);
        parent = new SceneNode("Popups", root.Node) { Layer = root.Node.Layer };
        list = new PopupList();
    }

    public Popup? Open(E_Popup type, Action? closeEvent = null) => Open<Popup>(type, closeEvent);

    public M? Open<M>(E_Popup type, Action? closeEvent = null) where M : Popup
    {
        SceneSetUILayer?.Invoke();
        var blueprint = popupList.GetPopup(type);
        if (blueprint is null) return null;
        var made = ObjectGenerator.Instance.GenerateObject(blueprint, popupParent);
        if (made is not null) SetLayer(made, popupParent.Layer);
        var popup = made?.GetComponent<M>();
        if (popup is null)
        {
            EngineLog.Error($"[Woolstack] The popup template of {type} carries no {typeof(M).Name}.");
            return null;
        }
        popup.type = type;
        popup.closeEvent = closeEvent;
        popup.SetSortingOrder(openedPopupList.Count);
        if (popup.isPlayOpenSound) popup.PlayOpenSound();
        if (!popup.canOverlapPopup && openedPopupList.Count > 0) openedPopupList.Peek().Node.SetActive(false);
        openedPopupList.Push(popup);
        if (backBlockingList.Count == 0)
        {
            var blockNode = ObjectGenerator.Instance.GenerateObject(backBlockBlueprint, popupParent)!;
            SetLayer(blockNode, popupParent.Layer);
            var block = blockNode.GetComponent<BackBlocking>()!;
            block.SetBackBlock(popup, 0, popup.isOpenTweening);
            block.Node.SiblingIndex = Math.Max(0, popupParent.ChildCount - 2);
            backBlockingList.Push(block);
        }
        popup.OnPopupOpen();
        popup.OnPopupShow();
        popup.PlayOpenAnimation();
        return popup;
    }

    /// <summary>Closes the top popup.</summary>
    public void Close(bool closeImmediate, bool playCloseSound)
    {
        if (openedPopupList.Count == 0) return;
        SceneSetUILayer?.Invoke();
        var closed = openedPopupList.Pop();
        if (playCloseSound && closed.isPlayCloseSound) closed.PlayCloseSound();
        Finish(closed, closeImmediate);
    }

    /// <summary>
    /// Closes this popup wherever it lies in the stack (a timed message that must go whether or not something was
    /// opened over it); the popups above keep their places and the back block stays while any popup is open.
    /// </summary>
    public void CloseThis(Popup popup, bool playCloseSound)
    {
        if (GetCurrentPopup() == popup) { Close(false, playCloseSound); return; }
        if (!openedPopupList.Contains(popup)) return;
        var above = new Stack<Popup>();
        while (openedPopupList.Peek() != popup) above.Push(openedPopupList.Pop());
        openedPopupList.Pop();
        while (above.Count > 0) openedPopupList.Push(above.Pop());
        int order = 0;
        foreach (var p in openedPopupList.Reverse()) p.SetSortingOrder(order++);
        if (playCloseSound && popup.isPlayCloseSound) popup.PlayCloseSound();
        popup.CloseAnimationEnd();
    }

    private void Finish(Popup closed, bool closeImmediate)
    {
        if (openedPopupList.Count > 0)
        {
            var top = openedPopupList.Peek();
            if (!closed.canOverlapPopup)
            {
                top.Node.SetActive(true);
                top.PlayOpenAnimation();
            }
            top.OnPopupShow();
        }
        if (closeImmediate)
        {
            closed.CloseAnimationEnd();
            CloseBackBlock(false);
        }
        else
        {
            closed.PlayCloseAnimation();
            CloseBackBlock(closed.isCloseTweening);
        }
    }

    public void CloseAllPopup(bool closeImmediate, bool playCloseSound)
    {
        while (openedPopupList.Count > 0) Close(closeImmediate, playCloseSound);
    }

    public void CloseByBackBlock()
    {
        if (GetCurrentPopup() is { useBackBlockClose: true } top) top.OnPopupClose();
    }

    public void CloseBackBlock(bool isFade)
    {
        if (openedPopupList.Count > 0 || backBlockingList.Count == 0) return;
        backBlockingList.Pop().CloseBackBlock(isFade);
    }

    /// <summary>The back key: with no popup open the scene's own back action runs, else the top popup's close hook
    /// when it lets the back key close it. Ignored while the loading screen is up.</summary>
    public void OnBackKey(Action? sceneBack, bool loading = false)
    {
        if (loading) return;
        var top = GetCurrentPopup();
        if (top is null) { sceneBack?.Invoke(); return; }
        if (top.canBackButtonClose) top.OnPopupClose();
    }

    internal static void SetLayer(SceneNode n, int layer)
    {
        n.Layer = layer;
        for (int i = 0; i < n.ChildCount; i++) SetLayer(n.GetChild(i), layer);
    }

    public Popup? GetCurrentPopup() => openedPopupList.Count > 0 ? openedPopupList.Peek() : null;
    public E_Popup GetCurrentPopupType() => GetCurrentPopup()?.type ?? E_Popup.Null;
    public bool IsSamePopUpWithCurrentPopUp(E_Popup type) => GetCurrentPopup() is { } p && p.type == type;
    public int GetOpendPopupCount() => openedPopupList.Count;

    /// <summary>A toast with the text at the target, rising one unit over a second.</summary>
    public UIToastMessage ShowToastMessage(SceneNode target, string text) => Toast(target, text, System.Numerics.Vector3.Zero);

    /// <summary>A toast with the translation of the key, formatted with the level.</summary>
    public UIToastMessage ShowToastMessageLocalKey(SceneNode target, string key, int level)
    {
        var text = LocalizingStringManager.GetLangValue(key);
        try { text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, level); }
        catch (FormatException) { EngineLog.Warning($"[Woolstack] The toast text of {key} does not take a level."); }
        return Toast(target, text, UIToastMessage.StartOffset(key));
    }

    private UIToastMessage Toast(SceneNode target, string text, System.Numerics.Vector3 offset)
    {
        var node = uiToastMessage.Instantiate();
        node.SetParent(target, false);
        SetLayer(node, target.Layer);
        var toast = node.GetComponent<UIToastMessage>()!;
        toast.Show(text, offset);
        return toast;
    }
}

/// <summary>Maps each popup type to its template; a type without one gives none and is reported once.</summary>
public sealed class PopupList
{
    public readonly Dictionary<E_Popup, NodeBlueprint> dicPopupList = new();
    private readonly HashSet<E_Popup> reported = new();

    public PopupList()
    {
        Add(E_Popup.PopupAsk, PopupAsk.Build);
        Add(E_Popup.PopupNotice, PopupNotice.Build);
        Add(E_Popup.PopupFullBlockMsg, PopupFullBlockMsg.Build);
        Add(E_Popup.PopupLobbyOption, PopupLobbyOption.Build);
        Add(E_Popup.PopupInGameClear, PopupInGameClear.Build);
        Add(E_Popup.PopupGamePause, PopupGamePause.Build);
        Add(E_Popup.PopupInGameGiveUp, PopupInGameGiveUp.Build);
        Add(E_Popup.PopupLevelnormalStart, PopupLevelNormalStart.Build);
        Add(E_Popup.PopupLevelBetStart, PopupLevelBetStart.Build);
        Add(E_Popup.PopupLevelList, PopupLevelList.Build);
        Add(E_Popup.PopupResponsiveTutorial_item, PopupTutorial_Item.Build);
        Add(E_Popup.PopupResponsiveTutorial, PopupResponsiveTutorial.Build);
        Add(E_Popup.PopupTutorialMatch, PopupTutorialMatch.Build);
        Add(E_Popup.PopupTutorialGameOver, PopupTutorialGameOver.Build);
        Add(E_Popup.PopupTutorialBonusSystem, PopupTutorialBonusSystem.Build);
    }

    public void Add(E_Popup type, Func<SceneNode> build) => dicPopupList[type] = new NodeBlueprint(type.ToString(), build);

    public NodeBlueprint? GetPopup(E_Popup type)
    {
        if (dicPopupList.TryGetValue(type, out var b)) return b;
        if (reported.Add(type)) EngineLog.Warning($"[Woolstack] No popup template for {type}.");
        return null;
    }
}
