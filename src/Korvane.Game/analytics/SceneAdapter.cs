using System.Collections;
using Korvane.Engine;

namespace Zarvo.Framework.VxAnalytics.SDK;

public enum Mode { DEBUG = 0, PROD = 1 }

/// <summary>
/// A component that outlives scene changes, reports the app's pause, resume and quit to plain code, and hosts
/// routines resumed once a frame.
/// </summary>
public sealed class SceneAdapter : Component
{
    private Mode m_mode = Mode.DEBUG;
    private Action<bool>? m_onPause;
    private Action? m_onApplicationQuit;

    public Mode CurrentMode => m_mode;

    /// <summary>A new adapter on its own node, kept across scene changes.</summary>
    public static SceneAdapter Create(string name = "SceneAdapter") => new SceneNode(name).AddComponent<SceneAdapter>();

    protected override void Awake() => SceneNode.DontDestroyOnLoad(Node);

    public SceneAdapter Configurate(Mode mode)
    {
        m_mode = mode;
        return this;
    }

    public void AddListeners(Action<bool>? onPause, Action? onQuit)
    {
        m_onPause = onPause;
        m_onApplicationQuit = onQuit;
        if (m_mode == Mode.DEBUG) EngineLog.Info("[GA, SceneAdapter] Added listeners.");
    }

    public void RemoveListeners()
    {
        m_onPause = null;
        m_onApplicationQuit = null;
        if (m_mode == Mode.DEBUG) EngineLog.Info("[GA, SceneAdapter] Removing listeners.");
    }

    /// <summary>Runs the routine on this component, once a frame for as long as the component lives.</summary>
    public Routine AttachTasklet(IEnumerator routine) => StartRoutine(routine);

    protected override void OnApplicationPause(bool paused)
    {
        if (m_mode == Mode.DEBUG) EngineLog.Info("[GA, SceneAdapter] Pause Received: " + (paused ? "True" : "False"));
        m_onPause?.Invoke(paused);
    }

    protected override void OnApplicationQuit()
    {
        if (m_mode == Mode.DEBUG) EngineLog.Info("[GA, SceneAdapter] Quit Received.");
        m_onApplicationQuit?.Invoke();
    }
}
