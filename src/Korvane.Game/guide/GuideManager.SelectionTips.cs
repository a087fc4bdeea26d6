namespace Zarvo.Korvane;

// The tips an object shows when it is picked up: the immovable-object tip (then, once, the burning-tree tip when the
// object is a burning tree), and the tip its kind names as its own selection tip.
public sealed partial class GuideManager
{
    public const string BurningTreeTitleTerm = "Script/Guide_Mayor_Note_Descript_55", BurningTreeBodyTerm = "Script/Guide_Mayor_Note_Descript_56";

    /// <summary>Shows a tip by its id; false when it did not show (tests set it).</summary>
    public static Func<string, bool> ShowTipById = static id => TomeTip.ShowGameTip(id);

    /// <summary>An object was selected (its info bar is up): the tips its kind and place call for.</summary>
    public static void ObjectSelected(DrawnObject o)
    {
        if (o.Definition is not { } def) return;
        if (!def.HideInfoAndHighlight && !def.Draggable && o is not Enemy && GuidePlace.InHomeArea() && !o.IsLandmarkBuilding)
        {
            // The close action goes in first: a tip that does not show clears it, so it never fires for another dialog.
            // Only a burning tree follows the tip with its own: any other immovable object leaves it at the first.
            TomeTip.SetDialogCompleteCallback(IsBurningTree(o) ? BurningTreeTipAfterImmovable : null);
            ShowTipById(nameof(GameTipTypeID.Tip_ImmovableObjects));
        }
        if (def.Selected_GameTip.Length > 0) ShowTipById(def.Selected_GameTip);
    }

    /// <summary>A tree on burning land: a kind of a tree chain (or named a tree) that stands dead.</summary>
    public static bool IsBurningTree(DrawnObject o)
    {
        if (!o.Dead || o.Definition is not { } def) return false;
        return def.BlueprintName.Contains("Tree", StringComparison.OrdinalIgnoreCase)
            || def.m_locKey_Chain.Contains("Tree", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>After the immovable-object tip: the burning-tree tip, once, unless a guide is running.</summary>
    public static void BurningTreeTipAfterImmovable()
    {
        if (GuideForTip.IsAppearBurningTreeGuideTip || Instance.isGuideStart) return;
        GuideForTip.IsAppearBurningTreeGuideTip = true;
        View.ShowGuideTip(BurningTreeTitleTerm, BurningTreeBodyTerm, GuideForTip.SpriteType.BurningTree);
    }
}
