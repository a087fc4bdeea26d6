using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// What the loading screen asks of the rest of the game: whether the data, the services and the shared bundle are
/// there, the level the player last left, and the first scene request. <see cref="GameLoader.Host"/> holds the one
/// in use; the shell's boot sets the real one.
/// </summary>
public interface IGameLoaderHost
{
    bool GameDataLoaded { get; }
    bool ServicesReady { get; }
    bool SharedBundleLoaded { get; }
    /// <summary>The tracking pre-prompt waits for the player (the loading line then stays as it is).</summary>
    bool TrackingPromptWaiting { get; }
    /// <summary>The level in which the player data were last saved; empty when saved outside a level.</summary>
    string GamePreviouslyExitedOnLevelID { get; set; }
    /// <summary>The home camp to enter when no level is known.</summary>
    string HomeLevelID { get; }
    LevelData? FindLevel(string id);
    /// <summary>The current live event exists, names <paramref name="levelId"/> and is live.</summary>
    bool IsEventLive(string levelId);
    bool IsSaveFileMapVersionCurrent(string levelId);
    /// <summary>Copies the level's save and backup aside (kept for the player) before they are deleted.</summary>
    void MoveSaveAside(string levelId);
    void DeleteSaveFileAndBackup(string levelId);
    void SendEndLevelEventForLiveEventOver(LevelData level);
    void LoadLevel(string levelId);
    void RequestLoadHome();
    void SendLoadEvent(string name, int step);
    void SendLoadEventV3(string name);
}

/// <summary>
/// The loading screen: a splash (laid out for wide or for 4:3 screens), the title, a progress bar with its
/// percentage, a line of loading text that changes every second and the start-up labels (user id, version, log).
/// Its progress comes from the load steps through <see cref="SetLoadProgressTo"/>; once the game data are loaded it
/// sends the player where they left off, or home.
/// </summary>
public sealed class GameLoader : Component, ILoadingScreen
{
    public const float m_aspectCutoffFor16x9 = 1.6777778f;
    public const string TitleTerm = "Dialogs/Setting_Edit_Main_Loading";
    public const float LoadingTextInterval = 1f;

    public static readonly string[] s_loadingTexts = Enumerable.Range(0, 24).Select(i => "LoadText/Load_" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static GameLoader? Instance { get; private set; }

    /// <summary>The game seen from the loading screen; the stand-in until the shell's boot sets its own.</summary>
    public static IGameLoaderHost Host { get; set; } = new StandInGameLoaderHost();

    /// <summary>Picks a loading text: a whole number from min to max, both included.</summary>
    public static Func<int, int, int> RandomInt = Globals.RandomInt;

    public UiLabel? m_label_load, m_label_loadProgress, m_debugLoadText, m_loadingText;
    public UiProgressBar? m_loadProgressBar;
    public SceneNode? m_progressBarContainer, m_splashWide, m_splash4x3;
    /// <summary>The start-up labels: user id, version and log.</summary>
    public VxStartupLoggingUI? VxStartupLoggingUI;

    public bool m_loadTriggered;
    public float m_loadingTextTimer = LoadingTextInterval;
    public string? m_loadingTextOverride;
    public bool didSendIndicatorEvent, progressReachedToFull, _lexoLoaded;
    public string _waitingForServicesString = "...";

    /// <summary>The progress value last shown.</summary>
    public float Progress { get; private set; }

    /// <summary>The screen is at least 0.1 narrower than 16:9 (false, as is the 4:3 switch, while no engine runs).</summary>
    public static bool UseAspect16x9 => Engine.IsRunning && Screen.Height > 0 && Screen.Width / (float)Screen.Height >= m_aspectCutoffFor16x9;
    public static bool UseAspect4x3 => Engine.IsRunning && !UseAspect16x9;

    /// <summary>Builds the screen on its own UI root (drawn above the scene) and returns it.</summary>
    public static GameLoader Create() => LoadingScreenTemplate.Build();

    protected override void Awake()
    {
        Instance = this;
        ShowSplashAndProgressBar();
        // 0 when made; a value shown before the template woke (a caller right after Create) stays.
        SetLoadProgressTo(Progress);
    }

    protected override void Start() => SaveLoad.GameRecompiled_SAVE_DISABLED = false;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Show() => Node.SetActive(true);
    public void Hide() => Node.SetActive(false);

    public void ShowSplashAndProgressBar()
    {
        m_progressBarContainer?.SetActive(true);
        // The loading line is there from the first frame: the dots that grow until the texts can be read.
        if (m_loadingText is { Text.Length: 0 } && string.IsNullOrEmpty(m_loadingTextOverride)) m_loadingText.Text = _waitingForServicesString;
        if (m_debugLoadText is not null)
        {
            m_debugLoadText.Node.SetActive(false);
            if (Application.IsDevelopmentBuild) m_debugLoadText.Text = "";
        }
        ApplyAspect();
    }

    /// <summary>Shows the splash laid out for the screen's shape.</summary>
    public void ApplyAspect()
    {
        bool wide = UseAspect16x9;
        if (m_splashWide is not null && m_splashWide.ActiveSelf != wide) m_splashWide.SetActive(wide);
        if (m_splash4x3 is not null && m_splash4x3.ActiveSelf == wide) m_splash4x3.SetActive(!wide);
    }

    public void SetLoadProgressTo(float m_loadProgress)
    {
        Progress = m_loadProgress;
        if (m_label_loadProgress is not null)
            m_label_loadProgress.Text = ((int)(m_loadProgress * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        if (m_loadProgress >= 0.95f) progressReachedToFull = true;
        float bar = progressReachedToFull ? 1f : m_loadProgress;
        if (m_loadProgressBar is not null) m_loadProgressBar.Value = bar;
        if (bar > 0 && !didSendIndicatorEvent)
        {
            Host.SendLoadEvent("indicator_init", 5);
            didSendIndicatorEvent = true;
        }
    }

    public void SetLoadingTextOverride(string? text)
    {
        m_loadingTextOverride = text;
        if (m_loadingText is not null) m_loadingText.Text = text ?? "";
    }

    public void SetLoadingText(string text)
    {
        if (Host.TrackingPromptWaiting || !string.IsNullOrEmpty(m_loadingTextOverride)) return;
        if (m_loadingText is not null) m_loadingText.Text = text;
    }

    protected override void Update()
    {
        ApplyAspect();
        if (Host.GameDataLoaded)
        {
            LoadLevelOrWorld();
            return;
        }
        if (Host.ServicesReady) UpdateLoadingText(Time.DeltaTime);
    }

    public void UpdateLoadingText(float deltaSeconds)
    {
        m_loadingTextTimer -= deltaSeconds;
        // Half a millisecond of float rounding does not hold a tick back a frame.
        if (m_loadingTextTimer > 0.0005f) return;
        if (Host.SharedBundleLoaded)
        {
            SetLoadingText(ScriptLocalization.Get(s_loadingTexts[RandomInt(0, s_loadingTexts.Length - 1)]));
            if (!_lexoLoaded || m_label_load is { Text.Length: 0 })
            {
                if (m_label_load is not null) m_label_load.Text = ScriptLocalization.Get(TitleTerm);
                _lexoLoaded = true;
            }
        }
        else
        {
            _waitingForServicesString += ".";
            SetLoadingText(_waitingForServicesString);
        }
        m_loadingTextTimer = LoadingTextInterval;
    }

    public const string OutdatedHomeSaveError = "Either the home area was not present, or it was an outdated version. \n\t\t\t\t\t\t\tEither way, we will not delete the save file or backup if either exist.";

    /// <summary>Sends the player to the level they left (when it may still be entered) or home; once.</summary>
    public void LoadLevelOrWorld()
    {
        if (m_loadTriggered) return;
        m_loadTriggered = true;
        var host = Host;
        host.SendLoadEventV3("load_into_game");
        var candidate = host.GamePreviouslyExitedOnLevelID;
        if (string.IsNullOrWhiteSpace(candidate))
        {
            // The home of the player's garden variant, whose goals the camp holds.
            candidate = host.HomeLevelID;
            host.GamePreviouslyExitedOnLevelID = candidate;
        }
        if (host.FindLevel(candidate) is { } row)
        {
            bool mayEnter = !row.IsEventLevel || host.IsEventLive(candidate);
            if (mayEnter && host.IsSaveFileMapVersionCurrent(candidate))
            {
                host.SendLoadEvent("load_into_level", 12);
                host.LoadLevel(candidate);
                return;
            }
            if (mayEnter)
            {
                if (row.IsAHomeArea) GuiManager.ErrorMessage(OutdatedHomeSaveError);
                else
                {
                    // The map changed, so the old save cannot be played; a copy is kept so nothing saved is lost.
                    host.MoveSaveAside(candidate);
                    host.DeleteSaveFileAndBackup(candidate);
                }
                host.GamePreviouslyExitedOnLevelID = "";
            }
            else
            {
                try { host.SendEndLevelEventForLiveEventOver(row); }
                catch (Exception e) { ErrorReporting.RecordException(e); }
            }
        }
        host.SendLoadEvent("load_into_world", 12);
        host.RequestLoadHome();
    }
}
