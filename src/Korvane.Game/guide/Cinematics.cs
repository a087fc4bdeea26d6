using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>One row of the cinematics table: where the camera goes, how far it zooms, how long it stays.</summary>
public sealed class CinematicsData
{
    public enum Timing { Before = 0, After = 1 }

    public const string k_DataResourceFileName = "_Data_Cinematics";

    public string ID = "", screenTakeoverId = "", TargetName = "", LevelId = "", CustomAnimationId = "";
    public Timing CinematicsTiming;
    public float ScreenPositionX, ScreenPositionY, Zoom, TransitionDuration, CinematicDuration;

    public static readonly UberDictionary<string, CinematicsData> CinematicsDefinitions = new("Cinematics Definitions", "CinematicsData");

    public static CinematicsData? Get(string id) => CinematicsDefinitions.TryGetValue(id ?? "", out var d) ? d : null;

    public static void LoadData()
    {
        CinematicsDefinitions.Clear();
        if (BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName) is not { } table)
        {
            GuiManager.ErrorMessage("Failed to load cinematics: resource not found=" + k_DataResourceFileName);
            return;
        }
        LoadData(table);
    }

    /// <summary>Reads the rows; a row with an unknown timing or a number that is not one is skipped with a report.</summary>
    public static void LoadData(ExcelTextDataObject table)
    {
        CinematicsDefinitions.Clear();
        foreach (var row in table.Rows)
        {
            string id = Cell(row, 0);
            if (id.Length == 0) continue;
            string timing = Cell(row, 2);
            var t = Timing.Before;
            if (timing.Length > 0 && (!Enum.TryParse(timing, false, out t) || !Enum.IsDefined(t)))
            {
                Skip(row, "unknown timing \"" + timing + "\"");
                continue;
            }
            if (!Number(row, 3, out float x) || !Number(row, 4, out float y) || !Number(row, 5, out float zoom)
                || !Number(row, 8, out float transition) || !Number(row, 9, out float duration))
            {
                Skip(row, "a number cell that is not a number");
                continue;
            }
            if (CinematicsDefinitions.ContainsKey(id))
            {
                Skip(row, "duplicate id \"" + id + "\"; the first is kept");
                continue;
            }
            CinematicsDefinitions[id] = new CinematicsData
            {
                ID = id, screenTakeoverId = Cell(row, 1), CinematicsTiming = t, ScreenPositionX = x, ScreenPositionY = y, Zoom = zoom,
                TargetName = Cell(row, 6), LevelId = Cell(row, 7), TransitionDuration = transition, CinematicDuration = duration,
                CustomAnimationId = Cell(row, 10),
            };
        }
    }

    private static void Skip(ExcelRowData row, string why) =>
        GuiManager.ErrorMessage("Cinematics row skipped (" + why + ") in " + k_DataResourceFileName + ", line " + row.LineNumber + ".");

    private static string Cell(ExcelRowData row, int c) => row[c]?.Data?.Trim() ?? "";

    private static bool Number(ExcelRowData row, int c, out float v)
    {
        string s = Cell(row, c);
        if (s.Length == 0) { v = 0; return true; }
        return float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
    }
}

/// <summary>
/// Plays cinematics: black bars slide in, the HUD hides, the camera glides to the target and zooms, and after the
/// row's time everything slides back and the completion action runs once. A screen takeover instead shows a
/// full-screen piece with an OK button. A second start while one runs is refused before anything changes; a row
/// with no duration and no scripted end still ends after a default time, so the HUD and zoom always come back.
/// </summary>
public sealed class VxCinematicController : Component
{
    public const float BarTravel = 170f, BarSeconds = 0.3f, DefaultDuration = 2.5f;
    public const string TutorialMergeTakeover = "TutorialMerge";

    public UiSprite? TopBlackBar, BottomBlackBar;
    public SceneNode? ScreenTakeoverUI;
    public readonly List<SceneNode> CinematicTargets = new();

    private Vector3 kTopBarOnPosition, kTopBarOffPosition, kBottomBarOnPosition, kBottomBarOffPosition;
    private bool _isInCinematicMode, ending, takeoverShown;
    private Action? _onCinematicComplete;
    private SceneNode? _screenTakeoverAnimation;
    private float _currentZoom;
    private Tweener? barTween, zoomTween, endDelay;

    /// <summary>The HUD of the place shown now, hidden during a cinematic.</summary>
    public static Action<bool> ShowHud = DefaultShowHud;
    /// <summary>Scripted animations by id (tower pulses, fireworks); unknown ids do nothing.</summary>
    public static readonly Dictionary<string, Action<VxCinematicController>> CustomAnimations = new(StringComparer.Ordinal);
    /// <summary>The world-map position of a level's location, or none.</summary>
    public static Func<string, Vector2?> LevelLocation = _ => null;

    public static VxCinematicController? Current { get; private set; }

    /// <summary>The controller for the place shown now (made with the popup layer on first use).</summary>
    public static VxCinematicController? Here()
    {
        if (Current is { IsDestroyed: false } c) return c;
        return Engine.IsRunning ? Build(PopupLayer.Ensure().Root.Node) : null;
    }

    public bool IsInCinematic => _isInCinematicMode;
    public bool IsTakeoverShowing => takeoverShown;
    public bool HasCompletionAction => _onCinematicComplete is not null;
    public float BarProgress { get; private set; }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>Plays a row; false (and nothing changed) when another cinematic runs or its target is missing.</summary>
    public bool TryStartCinematic(CinematicsData data, Action? onCinematicComplete)
    {
        if (_isInCinematicMode || takeoverShown) return false;
        EngineLog.Info("[Vx] Showing Cinematic with id " + data.ID + " and screentakeover: " + data.screenTakeoverId + " ");
        if (data.screenTakeoverId.Length == 0)
        {
            Vector3 target;
            if (data.TargetName.Length > 0)
            {
                SceneNode? found = null;
                foreach (var t in CinematicTargets) if (t is { IsDestroyed: false } && t.Name == data.TargetName) { found = t; break; }
                if (found is null)
                {
                    GuiManager.ErrorMessage("Cannot start cinematic to target: " + data.TargetName + ", target not found");
                    return false;
                }
                target = found.Position;
            }
            else if (data.LevelId.Length == 0) target = new Vector3(data.ScreenPositionX, data.ScreenPositionY, 0);
            else if (LevelLocation(data.LevelId) is { } at) target = new Vector3(at.X, at.Y, 0);
            else
            {
                GuiManager.ErrorMessage("Cannot start cinematic to level: " + data.LevelId + ", location not found");
                return false;
            }
            _onCinematicComplete = onCinematicComplete;
            InputManager.IsZoomDisabled = true;
            ScreenTakeoverUI?.SetActive(false);
            float duration = data.CinematicDuration > 0 ? data.CinematicDuration : data.CustomAnimationId.Length > 0 && CustomAnimations.ContainsKey(data.CustomAnimationId) ? -1 : DefaultDuration;
            if (data.CustomAnimationId.Length > 0) StartCustomAnimation(data.CustomAnimationId);
            float transition = MathF.Max(0, data.TransitionDuration);
            TryStartCinematic(target, null, true, transition, data.Zoom);
            // Every camera cinematic ends: after its duration, or after a default time when the row has none and no
            // scripted animation ends it (a scripted one that never ends is still ended after its transition and the default).
            EndCinematic(transition + (duration > 0 ? duration : DefaultDuration * 2));
            return true;
        }
        if (data.screenTakeoverId == TutorialMergeTakeover)
            VxAnalyticsHelper.SendFirstStepsEvent("Level_Start_1", "first_merge", 1);
        _onCinematicComplete = onCinematicComplete;
        InputManager.IsZoomDisabled = true;
        ZoomToSize(data.Zoom, data.TransitionDuration);
        _screenTakeoverAnimation = CinematicArt.Takeover(Node, data.screenTakeoverId);
        GuideLayers.Adopt(_screenTakeoverAnimation);
        ScreenTakeoverUI?.SetAsLastSibling();
        takeoverShown = true;
        Node.SetActive(true);
        ScreenTakeoverUI?.SetActive(true);
        ShowHud(false);
        return true;
    }

    /// <summary>The camera cinematic to a world point; false while one runs.</summary>
    public bool TryStartCinematic(Vector3 position, Action? onTransitionComplete, bool shouldMoveCamera, float transitionTime, float zoom)
    {
        if (_isInCinematicMode) return false;
        _isInCinematicMode = true;
        ending = false;
        Node.SetActive(true);
        ShowHud(false);
        RecordBars();
        SlideBars(0, 1);
        var cam = CameraManager.Instance;
        if (zoom > 0 && cam is not null) ZoomToSize(zoom, transitionTime);
        if (!shouldMoveCamera) return true;
        if (cam is not null)
            cam.SwoopTo(position.X, position.Y, onTransitionComplete, CameraManager.k_SwoopDistanceRatioToCoverPer60thSecond / MathF.Max(0.01f, transitionTime));
        else onTransitionComplete?.Invoke();
        return true;
    }

    private void RecordBars()
    {
        if (TopBlackBar is { } top)
        {
            kTopBarOffPosition = new Vector3(0, top.Node.LocalPosition.Y, 0);
            kTopBarOnPosition = kTopBarOffPosition - new Vector3(0, BarTravel, 0);
        }
        if (BottomBlackBar is { } bottom)
        {
            kBottomBarOffPosition = new Vector3(0, bottom.Node.LocalPosition.Y, 0);
            kBottomBarOnPosition = kBottomBarOffPosition + new Vector3(0, BarTravel, 0);
        }
    }

    private void SlideBars(float from, float to, Action? done = null)
    {
        barTween?.Kill();
        SetBars(from);
        barTween = Tweens.Value(from, to, BarSeconds, SetBars).SetUnscaled();
        if (done is not null) barTween.OnComplete(done);
    }

    private void SetBars(float v)
    {
        v = Math.Clamp(v, 0, 1);
        BarProgress = v;
        if (TopBlackBar is { } top) top.Node.LocalPosition = kTopBarOffPosition + (kTopBarOnPosition - kTopBarOffPosition) * v;
        if (BottomBlackBar is { } bottom) bottom.Node.LocalPosition = kBottomBarOffPosition + (kBottomBarOnPosition - kBottomBarOffPosition) * v;
    }

    /// <summary>Ends the running cinematic after <paramref name="delay"/> seconds; asking twice ends it once.</summary>
    public void EndCinematic(float delay)
    {
        if (!_isInCinematicMode || ending) return;
        endDelay?.Kill();
        endDelay = Tweens.DelayedCall(MathF.Max(0, delay), () =>
        {
            if (!_isInCinematicMode || ending) return;
            ending = true;
            SlideBars(1, 0, Finish);
        }, unscaled: true);
    }

    private void Finish()
    {
        _isInCinematicMode = false;
        ending = false;
        if (!takeoverShown) Node.SetActive(false);
        ShowHud(true);
        InputManager.IsZoomDisabled = false;
        if (Game.InLevelOrHome) ReturnToInitialZoom();
        RunCompletion();
    }

    private void RunCompletion()
    {
        var done = _onCinematicComplete;
        _onCinematicComplete = null;
        try { done?.Invoke(); }
        catch (Exception e) { EngineLog.Exception(e, "VxCinematicController"); }
    }

    /// <summary>The takeover's OK: it goes, the HUD and zoom come back, and the stored completion runs now.</summary>
    public void OnOKClicked()
    {
        if (!takeoverShown) return;
        takeoverShown = false;
        if (_screenTakeoverAnimation is { IsDestroyed: false } t) SceneNode.Destroy(t);
        _screenTakeoverAnimation = null;
        if (!_isInCinematicMode) Node.SetActive(false);
        ScreenTakeoverUI?.SetActive(false);
        ShowHud(true);
        InputManager.IsZoomDisabled = false;
        ReturnToInitialZoom();
        RunCompletion();
    }

    /// <summary>Zooms to a camera size (a size below 1 keeps the current one), remembering the size to return to.</summary>
    public void ZoomToSize(float zoom, float transitionTime)
    {
        if (CameraManager.Instance is not { } cam) return;
        _currentZoom = cam.Zoom;
        float to = zoom < 1 ? cam.Zoom : zoom;
        zoomTween?.Kill();
        zoomTween = Tweens.To(() => cam.Zoom, v => cam.Zoom = v, to, MathF.Max(0.01f, transitionTime)).SetEase(Ease.InOutQuad);
    }

    public float ReturnZoom => _currentZoom;

    public void ReturnToInitialZoom()
    {
        if (_currentZoom <= 0 || CameraManager.Instance is not { } cam) return;
        zoomTween?.Kill();
        zoomTween = Tweens.To(() => cam.Zoom, v => cam.Zoom = v, _currentZoom, 1f).SetEase(Ease.InOutQuad);
    }

    public void StartCustomAnimation(string id)
    {
        if (CustomAnimations.TryGetValue(id, out var a)) a(this);
    }

    private static void DefaultShowHud(bool show)
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        foreach (var n in new[] { hud.TopLeft, hud.TopRight, hud.BottomLeft, hud.BottomRight, hud.TopCentre })
            n?.SetActive(show);
    }

    /// <summary>The controller's screen: the two bars (off screen until a cinematic slides them in) and the takeover's OK.</summary>
    public static VxCinematicController Build(SceneNode root)
    {
        var n = new SceneNode("Cinematics", root);
        var panel = n.AddComponent<UiPanel>();
        panel.Depth = -8;
        var c = n.AddComponent<VxCinematicController>();
        float half = (root.GetComponent<UiRoot>()?.ActiveHeight ?? 1440) / 2f;
        c.TopBlackBar = Bar(n, "TopBlackBar", half + BarTravel / 2f);
        c.BottomBlackBar = Bar(n, "BottomBlackBar", -half - BarTravel / 2f);
        var ok = DialogTemplates.Button(n, "TakeoverOK", "Button_Green", new Vector3(0, -half + 160, 0), 360, 130, out var cap);
        ok.IgnoreUIMask = true;
        cap.Text = ScriptLocalization.GetOrTerm("Script/Button_Okay");
        ok.OnClick.Add(c.OnOKClicked);
        c.ScreenTakeoverUI = ok.Node;
        ok.Node.SetActive(false);
        n.SetActive(false);
        GuideLayers.Adopt(n);
        return c;
    }

    private static UiSprite Bar(SceneNode parent, string name, float y)
    {
        var s = DialogTemplates.Sprite(parent, "White", new Vector3(0, y, 0), 8000, (int)BarTravel, global::Korvane.Engine.SpriteType.Simple, 20);
        s.Node.Name = name;
        s.Color = Color.Black;
        return s;
    }
}
