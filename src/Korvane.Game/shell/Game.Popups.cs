using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

// Stand-in: what the popups ask of the game shell (scene switching, the back key, purchases, the persistent UI),
// until the shell's boot and scene flow land and take it over.
public partial class Game
{
    /// <summary>A switch of place is under way: show requests are dropped until the new place has loaded.</summary>
    public static bool IsChangingScenes;

    /// <summary>While set, the back key does nothing (a dialog that must not be closed is up).</summary>
    public static bool IsOpenBackButton;

    /// <summary>
    /// Purchases with real money and spending of gems are allowed: exactly while the no-purchase mode is off.
    /// Setting it switches the mode (false turns the mode on).
    /// </summary>
    public static bool CanMakePurchase
    {
        get => !NoPurchaseModeOn;
        set => NoPurchaseModeOn = !value;
    }

    /// <summary>The tutorial guide has finished, so the back key may act.</summary>
    public static Func<bool> IsGuideFinished = () => true;

    private static long backPressConsumedFrame = -1;

    /// <summary>
    /// A back press this frame: the developer console's simulated press, or the release of Escape once the guide is
    /// finished and while the back key is not blocked. A press is taken by the first closer that acts on it.
    /// </summary>
    public static bool AndroidBackButtonOrESCPressed
    {
        get
        {
            if (!Engine.IsRunning || backPressConsumedFrame == Time.FrameCount) return false;
            if (DEBUG.TEST_SimulateAndroidBackButtonPress) return true;
            return UiEventSystem.BackKeyReleased && IsGuideFinished() && !IsOpenBackButton;
        }
    }

    /// <summary>The back press of this frame has been acted on.</summary>
    public static void ConsumeBackButtonPress()
    {
        if (Engine.IsRunning) backPressConsumedFrame = Time.FrameCount;
    }

    /// <summary>Before every switch of place: every popup goes, then the cached popups marked to go with the place.</summary>
    public static void PreSceneChange()
    {
        if (PopupManager.Exists && PopupManager.Instance is { } manager)
        {
            manager.HideAllPopups();
            manager.DestroyPopupsOnSceneChangeIfTaggedSo();
        }
        IsChangingScenes = true;
    }

    /// <summary>The new place has loaded.</summary>
    public static void PostSceneChange() => IsChangingScenes = false;

    /// <summary>Asks for the world map (a test may catch the request).</summary>
    public static Action<bool> Request_LoadWorldMap = DefaultWorldMapRequest;

    private static void DefaultWorldMapRequest(bool debug)
    {
        if (Instance is { } game) game.RequestWorldMap(debug);
        else EngineLog.Warning("[Game] The world map was asked for before the game started.");
    }

    /// <summary>
    /// The exit of the back path (with no earlier place recorded). On the desktop it only runs the shutdown tasks (the
    /// saves) and the game keeps running: the window's close is what ends it.
    /// </summary>
    public static void Quit() => Instance?.RunShutdownTasks();

    /// <summary>Makes the UI root that outlives scene switches, with the popup layer on it (once per engine).</summary>
    public static PopupLayer EnsurePersistentUi() => PopupLayer.Ensure();

    internal static void ResetPopupStateForTests()
    {
        IsChangingScenes = false;
        IsOpenBackButton = false;
        CanMakePurchase = true;
        IsGuideFinished = () => true;
        Request_LoadWorldMap = DefaultWorldMapRequest;
        backPressConsumedFrame = -1;
    }
}
