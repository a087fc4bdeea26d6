using System.Numerics;

namespace Zarvo.Korvane;

public partial class DrawnObject
{
    public const string k_cannotMergeTerm = "Dialogs/This_Item_Cannot_Merge";

    /// <summary>When the last hint was shown (a drag over a cluster shows it once, not every frame).</summary>
    private static double s_lastCannotMergeHint = double.NegativeInfinity;

    /// <summary>
    /// The hint that an object cannot merge: a one-cell object without a recipe dragged onto one of its kind that
    /// touches yet another of its kind says so over the object it is dragged onto.
    /// </summary>
    public void TryAddUncraftableItemTags(MetaCell? currentCell, MetaCell? targetCell)
    {
        if (currentCell is not { HasCell: true } from || targetCell is not { HasCell: true } to || Equals(from, to)) return;
        if (from.Anchor.Occupant is not { } moved || to.Anchor.Occupant is not { } under) return;
        if (moved.Matchable || moved.Definition is null || moved.Definition != under.Definition) return;
        if (moved.WidthInTiles != 1 || moved.HeightInTiles != 1) return;
        bool kin = false;
        foreach (var n in to.Anchor.GetNeighbour())
            if (n != from.Anchor && n.Occupant is { } o && o.Definition == under.Definition) { kin = true; break; }
        if (!kin || global::Korvane.Engine.Time.UnscaledSeconds - s_lastCannotMergeHint < 1.5) return;
        s_lastCannotMergeHint = global::Korvane.Engine.Time.UnscaledSeconds;
        var at = under.m_root?.Position ?? under.Node.Position;
        FloatingText.Create(k_cannotMergeTerm, TextTypeID.LocKey, "FloatingTextPro_InfoNormal_Red", at + new Vector3(0, 0.6f, 0), 1f,
            Globals.Random(-0.5f, 0.5f), 0, 1, true, true);
    }
}
