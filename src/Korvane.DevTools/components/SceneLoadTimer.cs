using System.Diagnostics;
using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// Times scene loads: the N key (or <see cref="GoToNextScene"/>) loads the next scene of its list, wrapping round,
/// and the frame after, the load's milliseconds are logged and shown. It needs its scene list set.
/// </summary>
public sealed class PerfTest_LoadScene : Component
{
    public const Key NextKey = Key.N;

    public string[] _sceneList = [];
    public UiLabel? _textStopwatchLabel, _textStopwatch, _textButton;
    public int _sceneIndex = -1;
    public bool _goToNextScene, _didLoadNextScene;
    private readonly Stopwatch _stopwatch = new();

    /// <summary>What the labels show now (also without labels): the stopwatch's caption, its time and the button.</summary>
    public string StopwatchLabel { get; private set; } = "";
    public string StopwatchText { get; private set; } = "";
    public string ButtonText { get; private set; } = "";

    public static string ShortName(string scene) => scene.Replace("perftest_", "", StringComparison.Ordinal);

    protected override void Awake() => SceneNode.DontDestroyOnLoad(Node);

    protected override void Start()
    {
        StopwatchLabel = StopwatchText = "";
        if (_textStopwatchLabel is not null) _textStopwatchLabel.Text = "";
        if (_textStopwatch is not null) _textStopwatch.Text = "";
        ShowButton();
    }

    private void ShowButton()
    {
        if (_sceneList.Length == 0) return;
        ButtonText = ShortName(_sceneList[(_sceneIndex + 1 + _sceneList.Length) % _sceneList.Length]);
        if (_textButton is not null) _textButton.Text = ButtonText;
    }

    public void GoToNextScene() => _goToNextScene = true;

    protected override void Update()
    {
        if (_didLoadNextScene)
        {
            _didLoadNextScene = false;
            _stopwatch.Stop();
            long ms = _stopwatch.ElapsedMilliseconds;
            EngineLog.Info("  >> scene load time: " + ms);
            StopwatchLabel = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Time to load {0}:", ShortName(_sceneList[_sceneIndex]));
            StopwatchText = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ms", ms);
            if (_textStopwatchLabel is not null) _textStopwatchLabel.Text = StopwatchLabel;
            if (_textStopwatch is not null) _textStopwatch.Text = StopwatchText;
            ShowButton();
        }
        if ((Input.GetKeyDown(NextKey) || _goToNextScene) && _sceneList.Length > 0)
        {
            _goToNextScene = false;
            _sceneIndex = (_sceneIndex + 1) % _sceneList.Length;
            string name = _sceneList[_sceneIndex];
            EngineLog.Info("Loading scene: " + name);
            _stopwatch.Restart();
            Scenes.LoadScene(name);
            _didLoadNextScene = true;
        }
    }
}

/// <summary>Destroys the listed components at start (an editor-only helper's stand-in), then itself.</summary>
public sealed class EditorComponentDisabler : Component
{
    public const string NothingToDisable = "EditorComponentDisabler had no component to disable.";
    public List<Component>? m_componentsToDisable;

    protected override void Start()
    {
        if (m_componentsToDisable is not { Count: > 0 }) GuiManager.ErrorMessage(NothingToDisable);
        else foreach (var c in m_componentsToDisable) SceneNode.Destroy(c);
        SceneNode.Destroy(this);
    }
}
