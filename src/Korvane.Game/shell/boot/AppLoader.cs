using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The one component of the first scene: it turns the automatic physics step off, has exceptions of tasks nobody
/// awaits recorded as non-fatal errors, starts the crash reporter, and from its second frame on (once the reporter
/// has answered, or after 3 s) replaces the first scene with the loader scene (the windowed game, while the frame's
/// share lasts, from its first frame when the reporter answered at once). In the windowed game its frames with work
/// follow each other without waiting for the frame rate, as the load's frames do.
/// </summary>
public sealed class AppLoader : Component
{
    public const string SceneName = "Boot";

    public int _waitFrames;
    public bool _isCrashlyticsInit;
    public float _crashlyticsInitElapsed;
    public float _crashlyticsInitTimeout = 3f;

    /// <summary>The loader scene was asked for.</summary>
    public bool LoadRequested { get; private set; }

    /// <summary>
    /// Work the first scene leaves to its frames, one piece a frame from the first; the loader scene is asked for no
    /// earlier than the frame of the last piece.
    /// </summary>
    public List<Action> FramePieces { get; } = new();

    private int piecesDone;

    protected override void Awake()
    {
        Physics2D.AutoSimulation = false;
        VxTaskExtensions.DefaultExceptionHandler = e => ErrorReporting.RecordException("VxAsyncException", e.ToString(), null);
        ErrorReporting.Init(ready =>
        {
            EngineLog.Info($"[Crashlytics] Is Ready? {ready}");
            _isCrashlyticsInit = true;
        });
    }

    protected override void Update()
    {
        if (LoadRequested) return;
        // These frames are the loading screen's first: while they have work they follow each other without waiting
        // for the frame rate, as the load's frames do (the game's object paces the frames from its scene on). Frames
        // that only wait for the crash reporter keep the frame rate.
        Application.PaceFrames = !(LoadPacing.SharesFrames && (piecesDone < FramePieces.Count || _isCrashlyticsInit));
        _waitFrames++;
        _crashlyticsInitElapsed += Time.DeltaTime;
        if (piecesDone < FramePieces.Count)
        {
            FramePieces[piecesDone++]();
            if (piecesDone < FramePieces.Count) return;
        }
        // The windowed game goes on in the first frame when the reporter has answered by then.
        if (_waitFrames < 2 && (LoadPacing.FrameShareUsed() || !_isCrashlyticsInit)) return;
        bool timedOut = _crashlyticsInitElapsed >= _crashlyticsInitTimeout;
        if (!_isCrashlyticsInit && !timedOut) return;
        if (timedOut) ErrorReporting.SetTimeout();
        LoadRequested = true;
        Scenes.LoadScene(Game.GameLoaderSceneName);
    }

    protected override void OnDestroy() => Application.PaceFrames = true;
}
