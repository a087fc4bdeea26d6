using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The groups of bouncing arrows; tome-tip pages name the group they show.</summary>
public enum HelpArrowTypeID
{
    NONE = 0, ExitLevel = 1, LevelWinGoal = 2, InWorld_Generic = 3, TomeTipPointer = 4, MapButton = 5, QuestStar = 6,
    ScrollLock = 7, ShopButton = 8, RavoviduBook = 9, Friends = 10,
}

/// <summary>
/// An arrow object placed in a scene or template with its group. Arrows register as they become active; any
/// feature shows or hides the arrows of a group through the static registry, which empties when a scene is left.
/// </summary>
public sealed partial class BouncingArrow
{
    public const string NoneMessage = "Bouncing Arrow has a HelpArrowTypeID of NONE. This needs to be set to something meaningful in the editor. Arrow will be deleted.";

    public HelpArrowTypeID ArrowType;
    /// <summary>The visible arrow, shown and hidden by the registry; this node when none is given.</summary>
    public SceneNode? ArrowObj;

    /// <summary>The registry, in order of registration; each arrow is listed once.</summary>
    public static readonly List<BouncingArrow> Arrows = new();

    protected override void OnEnable()
    {
        // An arrow activated again stays listed once.
        if (ArrowType != HelpArrowTypeID.NONE && !Arrows.Contains(this)) Arrows.Add(this);
    }

    protected override void Start()
    {
        if (ArrowType != HelpArrowTypeID.NONE) { if (!Arrows.Contains(this)) Arrows.Add(this); return; }
        GuiManager.ErrorMessage(NoneMessage);
        SceneNode.Destroy(this);
    }

    private SceneNode? Target => ArrowObj is { IsDestroyed: false } a ? a : IsDestroyed ? null : Node;

    private bool IsAlive => !IsDestroyed && Node is { IsDestroyed: false };

    /// <summary>Shows the first living arrow of the group; others of the group are not shown.</summary>
    public static void Enable(HelpArrowTypeID type)
    {
        if (type == HelpArrowTypeID.NONE) return;
        foreach (var a in Arrows)
        {
            if (a.ArrowType != type || !a.IsAlive || a.Target is not { } t) continue;
            t.SetActive(true);
            return;
        }
    }

    /// <summary>Hides every living arrow of the group.</summary>
    public static void Disable(HelpArrowTypeID type)
    {
        if (type == HelpArrowTypeID.NONE)
        {
            GuiManager.ErrorMessage("Cannot request to disable arrows of type NONE.");
            return;
        }
        foreach (var a in Arrows)
            if (a.ArrowType == type && a.IsAlive && a.Target is { } t) t.SetActive(false);
    }

    /// <summary>Whether an arrow of the group shows now.</summary>
    public static bool IsShowing(HelpArrowTypeID type)
    {
        foreach (var a in Arrows)
            if (a.ArrowType == type && a.IsAlive && a.Target is { ActiveInHierarchy: true }) return true;
        return false;
    }

    public static void SceneExitCleanup() => Arrows.Clear();

    internal static void ResetForTests() => Arrows.Clear();
}
