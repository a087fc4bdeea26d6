using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The scene switch's clean-up: once hooked to a running engine (the game hooks it as it wakes), every unloaded scene
/// empties what the board and its effects registered (the object and creature registries, the id map, the camp's
/// creature power, the looped-particle map, the critical-mass counts) before the next scene is built, so nothing of the
/// place just left is still there when the next one loads, and nothing registered by the new scene is lost.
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
        manager.SceneUnloaded += _ => OnSceneUnloaded();
    }

    /// <summary>
    /// The previous scene's objects are gone: a switch takes them down without their own destroy step, so their
    /// registries, ids and power are emptied here. Left in place, the camp built next would find its own ids taken
    /// and bring every owned creature back under a new id beside its old record (a camp whose creatures double on
    /// each return home).
    /// </summary>
    public static void OnSceneUnloaded()
    {
        DrawnObject.SceneChangeCleanup();
        Enemy.Enemy_SceneChangeCleanup();
        Run();
    }

    /// <summary>What a scene change empties.</summary>
    public static void Run()
    {
        ParticleManager.SceneChangeCleanup();
        ObjectReserve.Clear();
        CriticalMassRemoval.SceneChangeCleanup();
        LevelUtils.SceneChangeCleanup();
        Monster.Monster_SceneChangeCleanup();
        GuideMask.SceneExitCleanup();
        BouncingArrow.SceneExitCleanup();
        GuideManager.Instance.OnSceneChange();
    }
}
