using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>The lobby's lessons; a value's name is its key in the player's tutorial history.</summary>
public enum LobbyTutorialType { NONE = 0, TUTORIAL_QUICK_LEVEL1_START = 1, TUTORIAL_CLICK_SHEEP_BUTTON = 2, TUTORIAL_CLICK_LEVEL_5 = 3, TUTORIAL_GOTO_MELVAR_LEVEL = 4 }

/// <summary>The lobby's pieces the lessons point at, handed over when the lobby is built.</summary>
public sealed class LobbyTutorialTargets
{
    public SceneNode root = null!;
    public WorldMap? map;
    public SceneNode? topBar;
    public UIFarmSheepButton? buttonSheep;
    public UiButton? buttonMelvar;
}

/// <summary>What a lesson is started with (one record, reused).</summary>
public sealed class LobbyTutorialData
{
    public LobbyTutorialType tutorialType;
    public SceneNode? targetTransform;
    public Vector3 fingerLocalPositionInBlocker;
    public Vector3 rotation;
    public LobbyTutorialTargets targets = null!;
}

public interface ILobbyTutorialCommand : IDisposable
{
    LobbyTutorialType TutorialType { get; set; }
    void Execute(LobbyTutorialData data);
    void Complete();
    void Hide();
}

/// <summary>
/// The lobby's three lessons, each once: the harvest button after the first farm's new crop, level 5 after the first
/// harvest, and the way back to the camp after the camp link opens. A lesson is written into the history the moment
/// it starts, so an interrupted one never comes back.
/// </summary>
public static class LobbyTutorialManager
{
    private static ILobbyTutorialCommand? current;
    private static LobbyTutorialTargets? targets;
    private static readonly LobbyTutorialData data = new();

    public static LobbyTutorialType CurrentTutorialType => current?.TutorialType ?? LobbyTutorialType.NONE;

    /// <summary>The lobby being built hands its pieces over; leaving it (null) drops a running lesson.</summary>
    public static void Bind(LobbyTutorialTargets? lobby)
    {
        current?.Dispose();
        current = null;
        targets = lobby;
    }

    public static bool HasHistory(string key) => PlayerDataManager.Instance.HasTutorialHistory(key);

    public static void SaveHistory(string key) => PlayerDataManager.Instance.SaveTutorialHistory(key);

    public static bool TutorialStart(LobbyTutorialType type)
    {
        var command = CreateCurrentTutorialCommand(type);
        // A start that makes nothing still drops the running lesson.
        current?.Dispose();
        current = command;
        if (command is null) return false;
        command.Execute(CreateTutorialData(type));
        return true;
    }

    public static ILobbyTutorialCommand? CreateCurrentTutorialCommand(LobbyTutorialType type)
    {
        if (targets is null) return null;
        int next = PlayerDataManager.Instance.GetNextLevel();
        return type switch
        {
            LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON when next == 5 && !HasHistory(type.ToString()) && targets.buttonSheep is not null => new LobbyTutorialSheepClickCommand(),
            LobbyTutorialType.TUTORIAL_CLICK_LEVEL_5 when next == 5 && !HasHistory(type.ToString()) && targets.map is not null => new LobbyTutorialClickLevel5Command(),
            LobbyTutorialType.TUTORIAL_GOTO_MELVAR_LEVEL when next == 7 && !HasHistory(type.ToString()) && targets.buttonMelvar is not null => new LobbyTutorialGotoMelvarLevelCommand(),
            _ => null,
        };
    }

    private static LobbyTutorialData CreateTutorialData(LobbyTutorialType type)
    {
        data.tutorialType = type;
        data.targets = targets!;
        data.rotation = new Vector3(0, 0, 180);
        data.fingerLocalPositionInBlocker = type == LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON ? new Vector3(147, 229, 0) : Vector3.Zero;
        data.targetTransform = type == LobbyTutorialType.TUTORIAL_GOTO_MELVAR_LEVEL ? targets!.buttonMelvar?.Node : targets!.buttonSheep?.btnSheep.Node;
        return data;
    }

    public static void TutorialComplete(LobbyTutorialType type)
    {
        if (current is null || type != current.TutorialType) return;
        var c = current;
        current = null;
        c.Complete();
        ShowTopBar(targets, true);
        if (MonoSingleton<CoinMainUI>.HasInstance) CoinMainUI.Instance.CoinUIMoveIn(0.5f);
    }

    /// <summary>
    /// Hides or shows what a lesson clears off the top bar: everything on it but the way home, which a lesson that is
    /// not about it never takes away (the player can always leave the lobby).
    /// </summary>
    public static void ShowTopBar(LobbyTutorialTargets? lobby, bool shown)
    {
        if (lobby?.topBar is not { IsDestroyed: false } bar) return;
        bar.SetActive(true);
        // A lesson keeps the way home on the screen, even while a won level's sequence has the bars out.
        lobby.map?.uiTopMoveToInOutOfScreen?.MoveIn(0f);
        for (int i = 0; i < bar.ChildCount; i++)
        {
            var child = bar.GetChild(i);
            if (!ReferenceEquals(child, lobby.buttonMelvar?.Node)) child.SetActive(shown);
        }
    }

    /// <summary>
    /// The lobby's back key: the way home, as its button (a lesson that holds the lobby lets it go too); nothing while
    /// the way home is not shown, or while the map pays a won level's stars into its boxes.
    /// </summary>
    public static bool BackToCamp()
    {
        if (targets?.buttonMelvar is not { Node.ActiveInHierarchy: true, IsEnabled: true } home) return false;
        if (targets.map is { IsLockWorldMapUI: true }) return false;
        if (targets.map?.uiTopMoveToInOutOfScreen is { IsIn: false }) return false;
        home.OnClick.Invoke();
        return true;
    }

    public static void TutorialHide(LobbyTutorialType type)
    {
        if (current is not null && type == current.TutorialType) current.Hide();
    }

    /// <summary>Whether the lesson of this type is pointing at its target right now.</summary>
    public static bool IsPointing(LobbyTutorialType type) => CurrentTutorialType == type && CurrentBlocker is { IsPointing: true };

    /// <summary>The running lesson's blocker (tests and screenshots look at it).</summary>
    public static LobbyTutorialBlocker? CurrentBlocker => (current as LobbyTutorialCommandBase)?.blocker;

    /// <summary>The camp link opens once the sixth level is cleared: its popup, then the lesson on the way back.</summary>
    public static bool CheckUnlockMelvarPopup(Action afterClose)
    {
        var pd = PlayerDataManager.Instance;
        if (pd.GetMaxStage() != 6 || pd.HasTutorialHistory(nameof(LobbyTutorialType.TUTORIAL_GOTO_MELVAR_LEVEL))) return false;
        var popup = PopupManager.Instance.Open(E_Popup.PopupUnlockMelvar, () =>
        {
            TutorialStart(LobbyTutorialType.TUTORIAL_GOTO_MELVAR_LEVEL);
            afterClose();
        });
        return popup is not null;
    }
}

public abstract class LobbyTutorialCommandBase : ILobbyTutorialCommand
{
    public LobbyTutorialType TutorialType { get; set; }
    internal LobbyTutorialBlocker? blocker;
    protected LobbyTutorialTargets targets = null!;
    private bool disposed;

    public void Execute(LobbyTutorialData data)
    {
        TutorialType = data.tutorialType;
        targets = data.targets;
        LobbyTutorialManager.SaveHistory(TutorialType.ToString());
        blocker = LobbyTutorialBlocker.Build(targets.root);
        blocker.InputOff();
        // A lesson about something else holds the lobby, but the way home stays in view over its cover (even when the
        // won level's sequence had the bars out), and takes its taps.
        if (TutorialType != LobbyTutorialType.TUTORIAL_GOTO_MELVAR_LEVEL && targets.buttonMelvar is { } home)
        {
            LobbyTutorialManager.ShowTopBar(targets, false);
            blocker.KeepOver(home.Node);
        }
        Run(data);
    }

    protected abstract void Run(LobbyTutorialData data);

    public virtual void Hide() => blocker?.Node.SetActive(false);

    public virtual void Complete() => Dispose();

    protected static void Track(global::Zarvo.Woolstack.TutorialStep step) =>
        global::Zarvo.Korvane.ThinkingAnalyticsCustom.TrackTovAneGuide((int)step, PlayerDataManager.Instance.GetNextLevel());

    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (blocker is { Node.IsDestroyed: false }) SceneNode.Destroy(blocker.Node);
        blocker = null;
        TutorialType = LobbyTutorialType.NONE;
    }
}

/// <summary>Points at the harvest button, two seconds after the new crop's popup closed; the lobby waits meanwhile.</summary>
public sealed class LobbyTutorialSheepClickCommand : LobbyTutorialCommandBase
{
    public const float Delay = 2f;
    private UIFarmSheepButton? _uiFarmSheepButton;

    protected override void Run(LobbyTutorialData data)
    {
        _uiFarmSheepButton = targets.buttonSheep;
        var button = data.targetTransform;
        blocker!.After(Delay, () =>
        {
            LobbyTutorialManager.ShowTopBar(targets, false);
            if (MonoSingleton<CoinMainUI>.HasInstance) CoinMainUI.Instance.CoinUIMoveOut();
            if (button is null || _uiFarmSheepButton is null) { LobbyTutorialManager.TutorialComplete(TutorialType); return; }
            var sheep = _uiFarmSheepButton;
            blocker.PointAt(button, () => sheep.btnSheep.OnClick.Invoke(), dim: false);
        });
    }

    public override void Hide()
    {
        base.Hide();
        _uiFarmSheepButton?.tutorialFinger.SetActive(false);
    }

    public override void Complete()
    {
        Track(global::Zarvo.Woolstack.TutorialStep.Tutorial_Sheep);
        base.Complete();
    }
}

/// <summary>Dims the lobby around level 5's ball; the ball's own tap opens its start popup, whose showing ends the lesson.</summary>
public sealed class LobbyTutorialClickLevel5Command : LobbyTutorialCommandBase
{
    public const float Delay = 0.5f;
    public const int Level = 5;
    private UiScrollView? _worldMapScrollRect;

    protected override void Run(LobbyTutorialData data)
    {
        var map = targets.map!;
        _worldMapScrollRect = map.scroller;
        _worldMapScrollRect.Enabled = false;
        map.ScrollTo(Level);
        blocker!.After(Delay, () =>
        {
            LobbyTutorialManager.ShowTopBar(targets, false);
            // A lobby showing another area has no ball 5: the lesson ends rather than lock the lobby.
            if (map.GetLevelBall(Level) is not { } ball) { LobbyTutorialManager.TutorialComplete(TutorialType); return; }
            blocker.PointAt(ball.Node, ball.OnClick, dim: true, ownFinger: true);
        });
    }

    public override void Dispose()
    {
        if (_worldMapScrollRect is { } s) s.Enabled = true;
        _worldMapScrollRect = null;
        base.Dispose();
    }
}

/// <summary>Points at the way back to the camp; its click ends the lesson.</summary>
public sealed class LobbyTutorialGotoMelvarLevelCommand : LobbyTutorialCommandBase
{
    private UiButton? _melvarButton;

    protected override void Run(LobbyTutorialData data)
    {
        _melvarButton = targets.buttonMelvar;
        if (MonoSingleton<CoinMainUI>.HasInstance) CoinMainUI.Instance.CoinUIMoveOut();
        if (_melvarButton is null) return;
        _melvarButton.IsEnabled = true;
        var button = _melvarButton;
        blocker!.After(0, () => blocker.PointAt(button.Node, button.OnClick.Invoke, dim: false));
    }

    public override void Complete()
    {
        Track(global::Zarvo.Woolstack.TutorialStep.Tutorial_Goto_Melvar);
        base.Complete();
    }
}

/// <summary>
/// The lesson's cover over the lobby: until it points, a full-screen shield takes every touch; once pointing, four
/// bands (dimmed or clear) keep the touches off everything but a window over the target, whose tap is passed on.
/// Its timers live on it, so they die with it.
/// </summary>
public sealed class LobbyTutorialBlocker : Component
{
    public const float DimAlpha = 128f / 255f;
    public const int Depth = 24000;
    private const float W = 2700, H = 1520;
    public UiSprite shield = null!;
    public readonly UiSprite[] bands = new UiSprite[4];
    public UiButton window = null!;
    public SceneNode finger = null!;
    private SceneNode? target;
    private Action? onTap;
    private float wait = -1;
    private Action? then;

    public bool IsPointing => target is not null && Node.ActiveSelf;
    public SceneNode? Target => target;
    public Vector2 WindowCentre { get; private set; }
    public Vector2 WindowSize { get; private set; }

    public static LobbyTutorialBlocker Build(SceneNode root)
    {
        var n = new SceneNode("TutorialBlocker", root) { Layer = root.Layer };
        var b = n.AddComponent<LobbyTutorialBlocker>();
        b.shield = Piece(n, "Shield", Depth, new Color(0, 0, 0, 0.01f));
        b.shield.Width = (int)W;
        b.shield.Height = (int)H;
        for (int i = 0; i < 4; i++) b.bands[i] = Piece(n, "Dim" + i, Depth, new Color(0, 0, 0, DimAlpha));
        var win = Piece(n, "Window", Depth + 1, new Color(1, 1, 1, 0.02f));
        b.window = win.Node.AddComponent<UiButton>();
        // The window stays clear under the pointer: what shows through it is the target itself.
        b.window.Hover = b.window.Pressed = win.Color;
        b.window.OnClick.Add(b.Tap);
        b.finger = CropArt.Finger(n, Vector3.Zero, 120, Depth + 2);
        return b;
    }

    private static UiSprite Piece(SceneNode parent, string name, int depth, Color color)
    {
        var node = new SceneNode(name, parent) { Layer = parent.Layer };
        var s = node.AddComponent<UiSprite>();
        s.Sprite = Sprites.White;
        s.Color = color;
        s.Depth = depth;
        node.AddComponent<UiCollider>();
        return s;
    }

    /// <summary>The pieces kept over the cover, each with the depth it had.</summary>
    private readonly List<(Widget Widget, int Depth)> keptOver = new();

    /// <summary>
    /// Draws the node (a button with its caption) over the cover, so it shows and takes its taps while the lesson
    /// holds everything else; its depths come back when the cover goes.
    /// </summary>
    public void KeepOver(SceneNode node)
    {
        var widgets = new List<Widget>();
        node.GetComponentsInChildren(widgets, includeInactive: true);
        foreach (var w in widgets)
        {
            keptOver.Add((w, w.Depth));
            w.Depth += Depth + 10;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (w, depth) in keptOver)
            if (!w.IsDestroyed) w.Depth = depth;
        keptOver.Clear();
        base.OnDestroy();
    }

    public void InputOff()
    {
        target = null;
        shield.Node.SetActive(true);
        foreach (var b in bands) b.Node.SetActive(false);
        window.Node.SetActive(false);
        finger.SetActive(false);
    }

    public void PointAt(SceneNode at, Action tap, bool dim, bool ownFinger = false)
    {
        target = at;
        onTap = tap;
        shield.Node.SetActive(false);
        foreach (var b in bands)
        {
            b.Node.SetActive(true);
            b.Color = new Color(0, 0, 0, dim ? DimAlpha : 0.01f);
        }
        window.Node.SetActive(true);
        // The harvest button and the way home have fingers of their own; only the level's ball needs this one.
        finger.SetActive(ownFinger);
        Node.SetActive(true);
        Fit();
    }

    /// <summary>Runs <paramref name="action"/> after the given seconds (0: the next frame).</summary>
    public void After(float seconds, Action action)
    {
        wait = seconds;
        then = action;
    }

    private void Tap()
    {
        if (target is null) return;
        onTap?.Invoke();
    }

    protected override void Update()
    {
        if (then is not null)
        {
            wait -= Time.DeltaTime;
            if (wait <= 0)
            {
                var a = then;
                then = null;
                a();
            }
        }
        if (target is not null) Fit();
    }

    private void Fit()
    {
        if (target is null || target.IsDestroyed) return;
        Widget? w = target.GetComponent<UiSprite>();
        w ??= target.GetComponent<UiWidget>();
        float hw = (w?.Width ?? 150) / 2f, hh = (w?.Height ?? 150) / 2f;
        var p0 = Node.InverseTransformPoint(target.Position + new Vector3(-hw, -hh, 0) * target.LossyScale.X);
        var p1 = Node.InverseTransformPoint(target.Position + new Vector3(hw, hh, 0) * target.LossyScale.X);
        var lo = new Vector2(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y));
        var hi = new Vector2(MathF.Max(p0.X, p1.X), MathF.Max(p0.Y, p1.Y));
        var centre = (lo + hi) / 2;
        WindowCentre = centre;
        WindowSize = hi - lo;
        var ws = window.Node.GetComponent<UiSprite>()!;
        window.Node.LocalPosition = new Vector3(centre, 0);
        ws.Width = Math.Max(1, (int)WindowSize.X);
        ws.Height = Math.Max(1, (int)WindowSize.Y);
        finger.LocalPosition = new Vector3(centre.X + WindowSize.X * 0.3f, hi.Y + 40, 0);
        Band(bands[0], -W / 2, W / 2, hi.Y, H / 2);
        Band(bands[1], -W / 2, W / 2, -H / 2, lo.Y);
        Band(bands[2], -W / 2, lo.X, lo.Y, hi.Y);
        Band(bands[3], hi.X, W / 2, lo.Y, hi.Y);
    }

    private static void Band(UiSprite s, float x0, float x1, float y0, float y1)
    {
        s.Node.LocalPosition = new Vector3((x0 + x1) / 2, (y0 + y1) / 2, 0);
        s.Width = Math.Max(0, (int)(x1 - x0));
        s.Height = Math.Max(0, (int)(y1 - y0));
    }
}

/// <summary>The camp link is open: the way back to the camp is on the top bar from now on.</summary>
public sealed class PopupUnlockMelvar : Popup
{
    private long lastAccepted = -100;

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupUnlockMelvar>("PopupUnlockMelvar", 1000, 700);
        var p = n.GetComponent<PopupUnlockMelvar>()!;
        PopupParts.Titled(n, PopupParts.Text("Popup_UnlockMelvar_Title", "Your camp awaits"));
        LocalizingText.Show(PopupParts.Label(n, "Desc", new Vector3(0, 40, 0), 880, 240, 44), PopupParts.Text("Popup_UnlockMelvar_Desc", "The button at the top left takes you back to your camp whenever you like."));
        PopupParts.Button(n, "Okay", PopupParts.Text("UI_Common_Ok", "OK"), new Vector3(0, -240, 0), PopupParts.Yes).OnClick.Add(p.OnClickOkay);
        return n;
    }

    private void OnClickOkay()
    {
        long f = Time.FrameCount;
        if (f - lastAccepted < 5) return;
        lastAccepted = f;
        OnPopupClose();
    }
}
