using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The wait screen while a store purchase is under way: a dimmed screen with a spinner in place of the HUD and the
/// popups, which are hidden and take no pointer until it goes. The purchase controller shows it when a purchase
/// starts and hides it at every end of the attempt; a kill timer takes it down when the store never answers.
/// </summary>
/// <remarks>
/// Each attempt has its own timer: a new attempt drops the timer of the one before (so an earlier attempt's timer
/// can never take a later wait screen down early), a second start within one attempt restarts it, and hiding the
/// screen stops it. The timer counts real time, so a paused or slowed game (time scale 0) does not freeze it.
/// The layers are hidden by their alpha and input switch, never by deactivating them, so no screen hears a
/// disable or loses its state because a purchase is under way.
/// </remarks>
public sealed class WaitingForStoreController : Component
{
    public const float KillTimerSeconds = 15f;
    public const string RootName = "WaitingForStore";
    /// <summary>Above the popups (30), below the save dialog (50) and the store's own sheet (60).</summary>
    public const float CameraDepth = 45;

    private static WaitingForStoreController? instance;
    private static Engine? instanceEngine;

    /// <summary>The wait screen of the running engine, or null (one made under an engine that has stopped does not count).</summary>
    private static WaitingForStoreController? Live =>
        instance.IsAlive() && Engine.IsRunning && ReferenceEquals(instanceEngine, Engine.Current) ? instance : null;

    /// <summary>The wait screen itself.</summary>
    public SceneNode? WaitingForStoreCanvas;

    private readonly List<(UiRoot Root, UiPanel? Panel, float Alpha, bool Input)> hidden = new();
    private double timerDueAt;
    private bool timerPending;
    private Action? timerAction;

    /// <summary>The attempt now under way (counted from 1 by every <see cref="ShowWaitingForStore"/>).</summary>
    public int Attempt { get; private set; }

    /// <summary>Whether a kill timer is running, and the real time (unscaled seconds) it fires at.</summary>
    public bool IsTimerPending => timerPending;
    public double TimerDueAt => timerDueAt;

    /// <summary>The wait screen of this engine, made the first time it is asked for; kept across scene changes.</summary>
    public static WaitingForStoreController Instance
    {
        get
        {
            if (Live is { } live) return live;
            instance = Create();
            instanceEngine = Engine.Current;
            return instance;
        }
    }

    /// <summary>True while the wait screen shows. The popup manager counts it as a popup.</summary>
    public static bool IsWaitingForStore => Live?.WaitingForStoreCanvas is { } c && c.ActiveSelf;

    private static WaitingForStoreController Create()
    {
        var root = UiRoot.Create(RootName);
        root.CameraDepth = CameraDepth;
        SceneNode.DontDestroyOnLoad(root.Node);
        var controller = root.Node.AddComponent<WaitingForStoreController>();
        var canvas = new SceneNode("WaitingForStoreCanvas", root.Node);
        var backdrop = canvas.AddComponent<UiSprite>();
        backdrop.SpriteName = "White"; backdrop.Width = 8000; backdrop.Height = 1600; backdrop.Depth = 0;
        backdrop.Color = new Color(0.05f, 0.06f, 0.12f, 0.55f);
        canvas.AddComponent<UiCollider>().BlocksPointer = true;
        CloudDialogs.Spinner(canvas, "Spinner", new Vector3(0, 0, 0), 180);
        canvas.SetActive(false);
        controller.WaitingForStoreCanvas = canvas;
        return controller;
    }

    /// <summary>Starts a new attempt: the screen goes up, the HUD and the popups are hidden, any earlier attempt's timer is dropped.</summary>
    public void ShowWaitingForStore()
    {
        Attempt++;
        StopTimer();
        Log("Showing wait screen, attempt " + Attempt);
        WaitingForStoreCanvas?.SetActive(true);
        HideLayers();
    }

    /// <summary>Ends the attempt: the screen goes, the layers come back, the timer stops. Harmless when already hidden.</summary>
    public void HideWaitingForStore()
    {
        StopTimer();
        WaitingForStoreCanvas?.SetActive(false);
        RestoreLayers();
    }

    /// <summary>The kill timer of the current attempt: the wait screen goes after 15 real seconds.</summary>
    public void StartKillTimer() => StartWaitTimeout(KillTimerSeconds, HideWaitingForStore);

    /// <summary>Runs the action after the given real seconds, unless the attempt ends first; a timer already running is restarted.</summary>
    public void StartWaitTimeout(float seconds, Action? action)
    {
        if (timerPending) Log("Restarting Wait Timeout for " + seconds + " seconds");
        else Log("Starting Wait for Store Timeout for " + seconds + " seconds");
        timerPending = true;
        timerDueAt = Time.UnscaledSecondsPrecise + Math.Max(0, seconds);
        timerAction = action;
    }

    public void KillTaskletsIfActive()
    {
        Log("Killing tasklets");
        StopTimer();
    }

    protected override void Update()
    {
        if (!timerPending || Time.UnscaledSecondsPrecise < timerDueAt) return;
        var action = timerAction;
        StopTimer();
        Log("Waiting for Store Timeout");
        action?.Invoke();
    }

    protected override void OnDestroy()
    {
        RestoreLayers();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void StopTimer()
    {
        timerPending = false;
        timerAction = null;
    }

    /// <summary>The interface layers the wait screen stands in for: the HUD and the popup layer (with its panels and tooltips).</summary>
    private static void Layers(List<UiRoot> into)
    {
        if (InLevel_UIEventHandler.Current?.Root is { IsDestroyed: false } hud) into.Add(hud);
        if (PopupManager.Exists && PopupManager.Instance?.GetComponent<UiRoot>() is { IsDestroyed: false } popups) into.Add(popups);
    }

    private readonly List<UiRoot> layerPass = new();

    private void HideLayers()
    {
        layerPass.Clear();
        Layers(layerPass);
        foreach (var root in layerPass)
        {
            bool already = false;
            foreach (var h in hidden) already |= ReferenceEquals(h.Root, root);
            if (already) continue;
            var panel = root.Node.GetComponent<UiPanel>();
            hidden.Add((root, panel, panel?.Alpha ?? 1f, root.InputEnabled));
            if (panel is not null) panel.Alpha = 0;
            root.InputEnabled = false;
        }
        layerPass.Clear();
    }

    private void RestoreLayers()
    {
        foreach (var (root, panel, alpha, input) in hidden)
        {
            if (root.IsDestroyed) continue;
            if (panel is { IsDestroyed: false }) panel.Alpha = alpha;
            root.InputEnabled = input;
        }
        hidden.Clear();
    }

    private static void Log(string text) => EngineLog.Info("[STOREWAIT] " + text);
}
