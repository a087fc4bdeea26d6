using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The scroll lock and the all-objects lock with their change notifications. The game object keeps them for the
/// whole run (and restores them); the camera, the drag mover and the HUD lock buttons read them here.
/// </summary>
public static class LockStates
{
    private static bool scrollLock, allObjLock;

    /// <summary>Raised with the value on every write of the scroll lock, also one that keeps it as it was.</summary>
    public static event Action<bool>? ScrollLockStateChange;

    /// <summary>Raised with the value on every write of the all-objects lock, also one that keeps it as it was.</summary>
    public static event Action<bool>? AllObjLockStateChange;

    /// <summary>The camera does not pan, edge-scroll or glide on request; objects can be selected up to the screen edge.</summary>
    public static bool ScrollLockActive
    {
        get => scrollLock;
        set
        {
            scrollLock = value;
            Raise(ScrollLockStateChange, value);
        }
    }

    /// <summary>Objects cannot be dragged or operated unless they are creatures or usable in the lock.</summary>
    public static bool AllObjLocked
    {
        get => allObjLock;
        set
        {
            allObjLock = value;
            Raise(AllObjLockStateChange, value);
        }
    }

    private static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<bool>>())
        {
            try { h(value); }
            catch (Exception e) { EngineLog.Exception(e, "LockStates"); }
        }
    }

    internal static void ResetForTests()
    {
        scrollLock = allObjLock = false;
        ScrollLockStateChange = null;
        AllObjLockStateChange = null;
    }
}
