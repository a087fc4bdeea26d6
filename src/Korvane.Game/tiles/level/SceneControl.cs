using System.Collections;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Woolstack;

/// <summary>The mini-game's scenes; each engine scene carries the value's name.</summary>
public enum E_SCENE { Null = 0, Dravik_FirstLoadScene = 1, Dravik_Lobby = 2, Dravik_Game = 3, MapTool = 4 }

/// <summary>The curtain of a scene switch.</summary>
public enum LoadingType { None = -1, Fade_Default = 0, Dissolve = 1 }

/// <summary>
/// Switches the mini-game's scenes, one load at a time (a request during a load is dropped): the curtain comes down,
/// the popups close and the pooled objects return, the new scene is let in, shown, and the curtain lifts.
/// </summary>
public sealed class SceneControlManager : MonoSingleton<SceneControlManager>
{
    public SceneClass? currentScene;
    public E_SCENE currentSceneType;
    public E_SCENE oldSceneType;
    public Routine? loadSceneTasklet;
    private SceneLoading? curtain;

    /// <summary>How scene switches reach the engine; a test may count them.</summary>
    public static Func<string, SceneLoadOperation> LoadEngineScene { get; set; } = static name => Scenes.LoadSceneAsync(name);

    public SceneLoading sceneLoading => curtain ??= SceneLoading.Create();

    public bool IsLoading => loadSceneTasklet is not null;

    /// <summary>The engine's load of the switch in progress, held until the curtain is down.</summary>
    private SceneLoadOperation? pendingLoad;

    /// <summary>Every mini-game scene's root registers itself as it is made.</summary>
    public void Register(SceneClass scene)
    {
        currentScene = scene;
        if (Enum.TryParse<E_SCENE>(scene.Node.Scene?.Name ?? "", out var type)) currentSceneType = type;
    }

    public void LoadScene(E_SCENE type)
    {
        if (type == E_SCENE.Null || IsLoading) return;
        oldSceneType = currentSceneType;
        currentSceneType = type;
        currentScene?.OnSceneHide();
        ObjectGenerator.Instance.ReturnActivatingObjects();
        Scenes.LoadScene(type.ToString());
    }

    public void LoadSceneAsync(E_SCENE type, LoadingType loadType, float waitTime, float delay)
    {
        if (type == E_SCENE.Null || IsLoading) return;
        oldSceneType = currentSceneType;
        currentSceneType = type;
        currentScene?.OnSceneHide();
        loadSceneTasklet = StartRoutine(Load(type, loadType, waitTime, delay));
    }

    private IEnumerator Load(E_SCENE type, LoadingType loadType, float waitTime, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        var old = currentScene;
        var op = pendingLoad = LoadEngineScene(type.ToString());
        op.AllowSceneActivation = false;
        yield return sceneLoading.LoadingStart(loadType);
        PopupManager.Instance.CloseAllPopup(true, false);
        ObjectGenerator.Instance.ReturnActivatingObjects();
        if (waitTime > 0) yield return new WaitForSeconds(waitTime);
        // The windowed game packs the level's art drawn ahead and collects the young generation in frames of their own
        // while the curtain is down, so the new scene's first frame neither sends those pixels nor stops for a
        // collection of what the threads drawing ahead left.
        if (Engine.IsRunning && !Engine.IsDeterministic)
        {
            if (type == E_SCENE.Dravik_Game) yield return TileWarmUp.PackLevelArt();
            GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
            yield return null;
        }
        op.AllowSceneActivation = true;
        while (!op.IsDone) yield return null;
        // The new scene's root registers on creation; give it the frame it is built in.
        while (ReferenceEquals(currentScene, old) && currentScene is not null && !currentScene.IsDestroyed) yield return null;
        currentScene?.OnSceneShow();
        yield return sceneLoading.LoadingEnd(loadType);
        currentScene?.OnSceneLoadComplete();
        loadSceneTasklet = null;
        pendingLoad = null;
    }

    /// <summary>
    /// Leaving the mini-game in the middle of a switch (the way home pressed while the curtain comes down): the switch
    /// stops, its held scene load is dropped so the main game's own load can start, and the curtain goes at once.
    /// Nothing when no switch runs.
    /// </summary>
    public void AbandonLoad()
    {
        if (loadSceneTasklet is { } running) StopRoutine(running);
        loadSceneTasklet = null;
        if (pendingLoad is { IsDone: false } op) Scenes.CancelLoad(op);
        pendingLoad = null;
        curtain?.Drop();
    }

    /// <summary>After the main game loaded a mini-game scene by itself.</summary>
    public void InitScene()
    {
        PopupManager.Instance.CloseAllPopup(true, false);
        ObjectGenerator.Instance.ReturnActivatingObjects();
        currentScene?.OnSceneShow();
        currentScene?.OnSceneLoadComplete();
    }
}

/// <summary>
/// The curtain over a scene switch. The plain curtain fades a full-screen cover in and out. The dissolve asks for a
/// picture of the screen as the switch starts, holds it over the switch and dissolves it into the new scene; the
/// picture comes with the end of the frame it was asked in, and a switch never waits longer for it than
/// <see cref="CaptureFrames"/> frames: without one (a backend that draws no screen, a failed read) the dissolve
/// falls back to the cover, a little slower.
/// </summary>
public sealed class SceneLoading : Component
{
    public UiSprite cover = null!;
    public UiRoot root = null!;
    /// <summary>The dissolve's picture of the screen, and the texture it shows while the switch runs.</summary>
    public UiTexture image = null!;
    public Texture2D? loadingTexture;
    /// <summary>The number of the capture asked for last; a picture that comes for an older one is let go.</summary>
    private int captureAsked;
    private int captureCame;

    /// <summary>The frames a dissolve waits for its picture before it falls back to the cover.</summary>
    public const int CaptureFrames = 2;

    internal static SceneLoading Create()
    {
        var root = UiRoot.Create("TileSceneLoading");
        root.CameraDepth = PopupManager.CameraDepth + 0.5f;
        SceneNode.DontDestroyOnLoad(root.Node);
        var n = new SceneNode("Curtain", root.Node) { Layer = root.Node.Layer };
        n.AddComponent<UiPanel>().Depth = 5000;
        var s = n.AddComponent<UiSprite>();
        s.Sprite = Sprites.White;
        s.Width = 6000;
        s.Height = 3000;
        s.Color = new Color(0.16f, 0.11f, 0.22f, 0);
        // Once fully down it hides the scene behind it, which is then not drawn.
        s.Opaque = true;
        var l = n.AddComponent<SceneLoading>();
        l.cover = s;
        l.root = root;
        var shot = new SceneNode("Dissolve", n) { Layer = root.Node.Layer };
        l.image = shot.AddComponent<UiTexture>();
        l.image.Depth = 1;
        shot.SetActive(false);
        n.SetActive(false);
        return l;
    }

    public static float Seconds(LoadingType type) => type switch { LoadingType.Fade_Default => 0.25f, LoadingType.Dissolve => 0.35f, _ => 0 };

    /// <summary>How long the captured picture takes to dissolve into the new scene.</summary>
    public const float DissolveSeconds = 0.6f;

    public IEnumerator LoadingStart(LoadingType type)
    {
        if (type == LoadingType.None) yield break;
        Set(0);
        Node.SetActive(true);
        if (type == LoadingType.Dissolve)
        {
            yield return SetImageByScreenShot();
            if (loadingTexture is not null) yield break;
        }
        yield return Fade(0, 1, Seconds(type));
    }

    public IEnumerator LoadingEnd(LoadingType type)
    {
        if (type == LoadingType.None) yield break;
        if (type == LoadingType.Dissolve && loadingTexture is not null)
        {
            yield return Dissolve(1, 0, DissolveSeconds);
            EndLoading();
        }
        else yield return Fade(1, 0, Seconds(type));
        Node.SetActive(false);
    }

    /// <summary>
    /// Asks for a picture of the screen as this frame draws it (before the curtain covers anything) and shows it
    /// full-screen once it comes; nothing when none comes within <see cref="CaptureFrames"/> frames.
    /// </summary>
    public IEnumerator SetImageByScreenShot()
    {
        EndLoading();
        if (!Engine.IsRunning) yield break;
        int mine = ++captureAsked;
        Engine.Current.CaptureScreen(shot => OnCaptured(mine, shot));
        for (int waited = 0; captureCame != mine && waited < CaptureFrames; waited++) yield return null;
        if (loadingTexture is null) yield break;
        image.Texture = loadingTexture;
        image.Width = (int)MathF.Ceiling(root.ActiveWidth);
        image.Height = root.ActiveHeight;
        image.Alpha = 1;
        image.Node.SetActive(true);
        image.MarkAsChanged();
    }

    private void OnCaptured(int number, Texture2D? shot)
    {
        // Late (the switch went on without it), dropped or destroyed meanwhile: the picture is let go.
        if (IsDestroyed || number != captureAsked || !Node.ActiveSelf) { shot?.Release(); return; }
        captureCame = number;
        loadingTexture?.Release();
        loadingTexture = shot;
    }

    /// <summary>Drops the captured picture.</summary>
    public void EndLoading()
    {
        image.Texture = null;
        image.Node.SetActive(false);
        loadingTexture?.Release();
        loadingTexture = null;
    }

    /// <summary>Takes the curtain away at once, its picture with it (a switch given up).</summary>
    public void Drop()
    {
        captureAsked++;
        StopAllRoutines();
        EndLoading();
        Set(0);
        Node.SetActive(false);
    }

    private IEnumerator Dissolve(float from, float to, float seconds)
    {
        float t = 0;
        while (t < seconds)
        {
            image.Alpha = from + (to - from) * Math.Min(1f, t / seconds);
            image.MarkAsChanged();
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        image.Alpha = to;
        image.MarkAsChanged();
    }

    private IEnumerator Fade(float from, float to, float seconds)
    {
        float t = 0;
        while (t < seconds)
        {
            Set(from + (to - from) * Math.Min(1f, t / seconds));
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        Set(to);
    }

    private void Set(float a)
    {
        var c = cover.Color;
        cover.Color = new Color(c.R, c.G, c.B, a);
        cover.MarkAsChanged();
    }
}

/// <summary>Base of each mini-game scene's root: registers with the scene switcher, owns the back key's scene action.</summary>
public class SceneClass : Component
{
    public int inputLockCount;
    /// <summary>The UI roots that take the pointer in this scene, found under its root at creation.</summary>
    public UiRoot[] raycasterArray = [];

    protected override void Awake()
    {
        SceneControlManager.Instance.Register(this);
        var roots = new List<UiRoot>();
        Node.GetComponentsInChildren(roots, true);
        raycasterArray = roots.ToArray();
    }

    protected override void Start()
    {
        var pm = PopupManager.Instance;
        pm.SceneBack = OnPressEscapeButton;
        pm.SceneSetUILayer = SetUILayer;
        OnFirstFrame();
    }

    protected virtual void OnFirstFrame() { }
    public virtual void OnSceneHide() { }
    public virtual void OnSceneLoadComplete() { }
    public virtual void SetUILayer() { }
    public virtual void OnPressEscapeButton() { }
    public virtual void OnSceneShow() => SetUILayer();

    /// <summary>Counted: the scene takes no pointer until every lock is undone.</summary>
    public void LockInput()
    {
        inputLockCount++;
        SetRaycasters(false);
    }

    public void UnlockInput()
    {
        inputLockCount = Math.Max(0, inputLockCount - 1);
        if (inputLockCount <= 0) SetRaycasters(true);
    }

    public bool InputLocked => inputLockCount > 0;

    private void SetRaycasters(bool on)
    {
        foreach (var r in raycasterArray) if (r is { IsDestroyed: false }) r.InputEnabled = on;
    }

    protected override void OnDestroy()
    {
        var m = SceneControlManager.HasInstance ? SceneControlManager.Instance : null;
        if (m is not null && ReferenceEquals(m.currentScene, this)) m.currentScene = null;
        if (PopupManager.HasInstance && PopupManager.Instance.SceneBack == OnPressEscapeButton) PopupManager.Instance.SceneBack = null;
    }
}

/// <summary>The first-load scene: "Checking Version" with running dots while the mini-game builds its data, then on.</summary>
public sealed class SceneFirstLoad : SceneClass
{
    public const string CheckingVersion = "Checking Version";
    public UiLabel? textProgress;
    private Routine? taskletProgressText;

    private static readonly Action FromContent = static () => TileDataLoad.Run(AppPaths.ContentRoot);

    /// <summary>How the mini-game's data are built; the content folder's tables unless a test sets it.</summary>
    public static Action BuildData { get; set; } = FromContent;

    /// <summary>The data were built once in this run.</summary>
    public static bool DataBuilt { get; internal set; }

    /// <summary>
    /// As at a process start: the next first load builds the tables again from the content folder, and the star boxes
    /// and farms are read from them again. A run that built them once and then had its tables replaced (small sets,
    /// cleared levels) would otherwise start the mini-game on those, with no level to deal and no box to open.
    /// </summary>
    internal static void ResetForTests()
    {
        DataBuilt = false;
        BuildData = FromContent;
        TileDataLoad.DropAhead();
        TileDataLoad.MakeAhead = TileDataLoad.Make;
        // The managers made from the tables on first use are made again from the new ones.
        StarBoxDataManager.SetInstance(null);
        FarmDataManager.SetInstance(null);
    }

    public override void SetUILayer()
    {
        CoinMainUI.Instance.HideLayer();
        Game.Instance?.HideScreenTransition();
    }

    protected override void OnFirstFrame()
    {
        SetUILayer();
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        yield return null;
        ShowMessage(CheckingVersion);
        yield return null;
        // The tables made on another core since the request: the dots run on while they are finished.
        while (!DataBuilt && TileDataLoad.AheadRunning) yield return null;
        if (!DataBuilt)
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            BuildData();
            DataBuilt = true;
            EngineLog.Info($"[Woolstack] Tables loaded: {MapDataManager.GetLastGID()} levels in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms.");
            // The windowed game lets a frame draw between the tables and the player's first data; a run that repeats
            // frame for frame goes on in the same frame, as before.
            if (!Engine.IsDeterministic) yield return null;
        }
        var pd = PlayerDataManager.Instance;
        TileLevelScreen.Install(pd);
        TileEconomyPopups.Install(pd);
        pd.SetFirstOwnData();
        yield return new WaitForSeconds(0.6f);
        if (pd.GetNextLevel() == 1) pd.StartStage(1, 1);
        else SceneControlManager.Instance.LoadSceneAsync(E_SCENE.Dravik_Lobby, LoadingType.Dissolve, 0, 0);
    }

    /// <summary>The message, then the message with one, two and three dots, every 0.15 s.</summary>
    public void ShowMessage(string message)
    {
        if (taskletProgressText is not null) StopRoutine(taskletProgressText);
        taskletProgressText = StartRoutine(Dots(message));
    }

    public static string DotsFrame(string message, int step) => message + new string('.', step % 4);

    private IEnumerator Dots(string message)
    {
        int step = 0;
        while (true)
        {
            if (textProgress is not null) textProgress.Text = DotsFrame(message, step++);
            yield return new WaitForSeconds(0.15f);
        }
    }
}

/// <summary>The lobby scene: the lobby music; the back key leads home to the camp.</summary>
public sealed class SceneLobby : SceneClass
{
    public override void SetUILayer()
    {
        CoinMainUI.Instance.SetLayer(false);
        Game.Instance?.HideScreenTransition();
    }

    protected override void OnFirstFrame()
    {
        var bar = CoinMainUI.Instance;
        bar.SetBankActiveUI(false);
        bar.SetActiveUI(true);
        bar.SetStarActiveUI(true);
        bar.SyncText();
        bar.SyncStar();
        SetUILayer();
    }

    public override void OnSceneShow()
    {
        base.OnSceneShow();
        SoundManager.Instance.PlayBGM(E_BGM.zm_bgm);
    }

    /// <summary>
    /// The back key with no popup of the lobby's open leads home to the camp, as the way home on the top bar does
    /// (the lobby is a place the camp opens, not the game's own start); nothing while a screen of the camp's is up.
    /// </summary>
    public override void OnPressEscapeButton()
    {
        if (global::Zarvo.Korvane.UI.PopupManager.Instance is { AreAnyPopupsShowing: true }) return;
        LobbyTutorialManager.BackToCamp();
    }
}

/// <summary>The level scene: the back key opens the pause popup.</summary>
public sealed class SceneGame : SceneClass
{
    public override void SetUILayer()
    {
        CoinMainUI.Instance.SetLayer(false);
        Game.Instance?.HideScreenTransition();
    }

    protected override void OnFirstFrame() => SetUILayer();

    public override void OnPressEscapeButton()
    {
        if (GameManager.Instance is null) return;
        PopupManager.Instance.Open(E_Popup.PopupGamePause);
    }
}

/// <summary>The level start hands the level and bet to the level scene.</summary>
public sealed class TileLevelScreen : ITileLevelScreen
{
    public static void Install(PlayerDataManager pd)
    {
        if (pd.LevelScreen is not TileLevelScreen) pd.LevelScreen = new TileLevelScreen();
    }

    public void StartLevel(MapPacketData level, int bettingLevel)
    {
        GameManager.SelectMap(level, bettingLevel);
        SceneControlManager.Instance.LoadSceneAsync(E_SCENE.Dravik_Game, LoadingType.Dissolve, 0, 0);
    }
}
