using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the scene switch's clean-up until the switch itself lands: once hooked to a running engine, every
/// unloaded scene empties the effect registries (the looped-particle map and the critical-mass counts) before the
/// next scene is built, so nothing registered by the new scene is lost.
/// </summary>
public static class SceneSwitchCleanup
{
    private static object? s_hookedManager;

    /// <summary>Hooks the running engine's scene manager once; later calls for the same engine do nothing.</summary>
    public static void EnsureHooked()
    {
        if (!Engine.IsRunning) return;
        var manager = Scenes.Manager;
        if (ReferenceEquals(s_hookedManager, manager)) return;
        s_hookedManager = manager;
        manager.SceneUnloaded += _ => Run();
    }

    /// <summary>What a scene change empties.</summary>
    public static void Run()
    {
        ParticleManager.SceneChangeCleanup();
        CriticalMassRemoval.SceneChangeCleanup();
        LevelUtils.SceneChangeCleanup();
        Monster.Monster_SceneChangeCleanup();
        GuideMask.SceneExitCleanup();
        BouncingArrow.SceneExitCleanup();
        GuideManager.Instance.OnSceneChange();
    }
}
