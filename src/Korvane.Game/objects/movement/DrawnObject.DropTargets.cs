/*
 * Picks the object a released creature should act on, and draws the marker for such a target.
 * CheckForDropOnMonsterActionTarget first settles the creature on a free cell, then asks
 * GetDropTarget, which probes up to two points through GetDropTargetUnder, and passes an allowed
 * result to DroppedOnPotentialActionObject. The marker is a highlight node and a text node held in
 * static fields, so showing it for one target takes it away from the previous one. HighlightName
 * builds the blueprint names that HighlightTemplates registers, so the two must agree on colours
 * and sizes, and registration must come before creation.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The object a dragged creature would act on if let go: the object under the finger when it offers the creature
/// work, else the object under the top of the creature's sprite. One shared highlight, swapped by footprint size,
/// marks it, with a short action text above it.
/// </summary>
public partial class DrawnObject
{
    /// <summary>Whether an object offers work to a creature sent by the player (harvest, build, break).</summary>
    public static Func<DrawnObject, bool> HasUserDirectedActions = o => o.Definition?.HarvestLoot is not null && o.m_harvestChargesLeft != 0;

    /// <summary>The floating action text over the drop target, made on first use.</summary>
    public static SceneNode? DropTargetInfo;
    private static TextRenderer? s_dropTargetText;

    /// <summary>
    /// White with a red outline is used when the text equals the Dialogs/TapClean string, and the
    /// green pair below for other text. Channels are written as bytes over 255 because Color takes
    /// fractions.
    /// </summary>
    public static readonly Color k_cleanTextFace = new(1f, 1f, 1f, 1f), k_cleanTextOutline = new(201 / 255f, 28 / 255f, 28 / 255f, 1f);
    public static readonly Color k_actionTextFace = new(167 / 255f, 248 / 255f, 179 / 255f, 1f), k_actionTextOutline = new(4 / 255f, 79 / 255f, 2 / 255f, 1f);

    /// <summary>
    /// The finger's hit wins only if it offers work. The hit at the sprite's top is returned
    /// without that test, so a caller can receive an object with nothing to do, or null.
    /// </summary>
    public DrawnObject? GetDropTarget()
    {
        var finger = InputManager.MouseFingerPositionWorldSpace;
        var under = GetDropTargetUnder(new Vector2(finger.X, finger.Y));
        if (under is not null && HasUserDirectedActions(under)) return under;
        return GetDropTargetUnder(SpriteTopPoint);
    }

    /// <summary>The top of the sprite as the object was made, wherever the root is now.</summary>
    public Vector2 SpriteTopPoint
    {
        get
        {
            // Falls back to the node when there is no root. Only the original offset is scaled,
            // the height to the top is added as it is: root Y 10, offset 2, scale 1.5 and height 3
            // give 10 + 3 + 3 = 16.
            var root = m_root?.Position ?? Node.Position;
            return new Vector2(root.X + m_originalPosition.X * m_restingScale.X, root.Y + m_originalPosition.Y * m_restingScale.Y + m_originalHeightOffsetToTop);
        }
    }

    /// <summary>The nearest object (smallest z; the first found on a tie) whose collider holds the point, else the cell's occupant.</summary>
    public DrawnObject? GetDropTargetUnder(Vector2 underThisPoint)
    {
        DrawnObject? best = null;
        foreach (var o in Globals.GetObjectsUnderWorldPoint(underThisPoint.X, underThisPoint.Y))
        {
            // The dragged object usually lies under the probed point itself, so without this skip
            // it could become its own target.
            if (o == this || o.IsDestroyed) continue;
            if (best is null || o.Z < best.Z) best = o;
        }
        if (best is not null) return best;
        // Reached only when no collider holds the point; the board cell can still name an
        // occupant. A missing board or cell gives null, and so does finding this object there.
        var occupant = CurrentBoard?.GetCell(underThisPoint)?.Occupant;
        return occupant == this ? null : occupant;
    }

    /// <summary>After a release: a creature is put down on the nearest cell and given the target when it may take it.</summary>
    public void CheckForDropOnMonsterActionTarget(bool showFeedbackTextIfAvailable)
    {
        if (!IsAMonster || _matchState != MatchStateID.Idle) return;
        // Settling comes before the target search because SpriteTopPoint is measured from the
        // object's current position. When no free footprint is found the creature stays where it
        // is and the search still runs.
        if (CurrentBoard is { } board && Globals.FindFreeMetaCellNear(board, Position2D, WidthCell, HeightCell, true) is { } cell)
        {
            SetRootPosition(new Vector3(cell.Center, Z));
            OccupyMetaCell(cell);
        }
        var target = GetDropTarget();
        // A target without a footprint passes the cell test. One with a footprint is refused while
        // its anchor cell is frozen or fogged, and the guide must also allow harvesting.
        if (target is not null && (target.m_metaCell is not { HasCell: true } m || !(m.Anchor.isFrozen || m.Anchor.isFog || m.Anchor.Fogged))
            && GuideManager.Instance.CanHarvestInGuide)
        {
            DroppedOnPotentialActionObject(target, showFeedbackTextIfAvailable);
            return;
        }
        // Reached both when nothing was found and when the target was refused.
        TurnToIdleFacing();
    }

    /// <summary>Creatures turn back to their idle facing when a drop gives them nothing to do.</summary>
    protected virtual void TurnToIdleFacing() { }

    public void ShowDropTargetHighlight(DrawnObject dropTarget, string infoText)
    {
        string name = dropTarget.GetBlueHighlightBlueprintName();
        var at = dropTarget.m_root?.Position ?? dropTarget.Node.Position;
        // The node's name records which plate it shows. Going from a 2x2 to a 1x2 target changes
        // the name from Highlight_Blue2x2 to Highlight_Blue1x2, so the old node is destroyed; with
        // an equal name it is only moved.
        if (s_dropTargetHighlight.IsAlive() && s_dropTargetHighlight!.Name != name)
        {
            s_dropTargetHighlight.SetActive(false);
            SceneNode.Destroy(s_dropTargetHighlight);
            s_dropTargetHighlight = null;
        }
        if (!s_dropTargetHighlight.IsAlive())
        {
            HighlightTemplates.EnsureRegistered();
            s_dropTargetHighlight = Globals.CreateFromBlueprintAt(name, at);
            // Without this the name comparison on the next call could not recognise the plate and
            // reuse it.
            if (s_dropTargetHighlight is not null) s_dropTargetHighlight.Name = name;
        }
        else
        {
            s_dropTargetHighlight!.SetActive(true);
            s_dropTargetHighlight.Position = at;
        }
        s_dropTargetMostRecentTarget = dropTarget;
        var info = EnsureDropTargetInfo();
        info.Position = dropTarget.PositionTopCenter;
        // The length test keeps an empty text from counting as the clean action when the localised
        // string is empty too.
        bool clean = infoText == ScriptLocalization.Get("Dialogs/TapClean") && infoText.Length > 0;
        var style = s_dropTargetText!.Style;
        style.Color = clean ? k_cleanTextFace : k_actionTextFace;
        style.EffectColor = clean ? k_cleanTextOutline : k_actionTextOutline;
        s_dropTargetText.Style = style;
        s_dropTargetText.Text = infoText;
        info.SetActive(true);
    }

    private static SceneNode EnsureDropTargetInfo()
    {
        // Node and text are rebuilt together when the node has died, so the static text reference
        // does not stay tied to a dead node.
        if (DropTargetInfo.IsAlive() && s_dropTargetText is not null) return DropTargetInfo!;
        DropTargetInfo = new SceneNode("DropTargetInfo");
        s_dropTargetText = DropTargetInfo.AddComponent<TextRenderer>();
        s_dropTargetText.SortingLayerName = "InWorldUI";
        s_dropTargetText.SortingOrder = 60;
        s_dropTargetText.PixelsPerUnit = 100;
        s_dropTargetText.Size = new Vector2(3, 0.7f);
        s_dropTargetText.Style = new TextStyle { Size = 30, Alignment = TextAlignment.MiddleCenter, Effect = TextEffect.Outline8, EffectDistance = new Vector2(3, 3) };
        return DropTargetInfo;
    }

    /// <summary>
    /// Hiding only deactivates the node, so this still returns the last text shown after the marker
    /// is gone.
    /// </summary>
    public static string DropTargetInfoText => s_dropTargetText?.Text ?? "";

    /// <summary>
    /// Both nodes are switched off, not destroyed, so the next ShowDropTargetHighlight can reuse
    /// them.
    /// </summary>
    public void HideDropTargetHighlightAndInfo()
    {
        if (s_dropTargetHighlight.IsAlive() && s_dropTargetHighlight!.ActiveSelf) s_dropTargetHighlight.SetActive(false);
        if (DropTargetInfo.IsAlive() && DropTargetInfo!.ActiveSelf) DropTargetInfo.SetActive(false);
    }

    public Vector3 PositionTopCenter
    {
        get
        {
            // Half the rendered height is added to the drawn position: height 2 at Y 5 gives 6.
            // Without a renderer the drawn position itself is used.
            float half = Renderer is { } r ? r.Bounds.Size.Y * 0.5f : 0;
            return new Vector3(DrawnX, DrawnY + half, Z);
        }
    }

    public void RemoveHighlight()
    {
        // This is the object's own highlight, separate from the shared drop target one. The field
        // is cleared even if the node had already died.
        if (m_highlight.IsAlive()) SceneNode.Destroy(m_highlight!);
        m_highlight = null;
    }

    /// <summary>Reward containers: orbs, balloons, carts and rucksacks.</summary>
    public static bool GetAssignBubble(string name) =>
        name.Contains("Loot_Orb_", StringComparison.Ordinal) || name.Contains("Loot_Balloon_", StringComparison.Ordinal)
        || name.Contains("Loot_ShopCart_", StringComparison.Ordinal) || name.Contains("Loot_Rucksack_", StringComparison.Ordinal);

    public bool CheckForDeadDropAutoTapConditions() => false;
    public void HideAnyDeadDropAutoTargetFeedback() { }
    public void ShowDeadDropAutoTapTargetFeedback() => ShowDropTargetHighlight(this, ScriptLocalization.GetOrTerm("Script/Activate"));

    // ---------------------------------------------------------------- highlight names by footprint

    public string GetBlueHighlightBlueprintName() => HighlightName("Blue", "blue", false);
    public string GetBrownHighlightBlueprintName() => HighlightName("Brown", "Brown", false);
    /// <summary>
    /// Both choices pass black as true, so the circle fallback is yellow either way. Unselected, a
    /// 2x2 object gets Highlight_Black2x2 but a 3x2 one gets Highlight_Yellow3x2.
    /// </summary>
    public string GetBlackHighlightBlueprintName(bool isSelectHightlight) => HighlightName(isSelectHightlight ? "Yellow" : "Black", "Yellow", true);

    /// <summary>
    /// The reportColour value appears only in the error message; colour and black decide the name.
    /// </summary>
    private string HighlightName(string colour, string reportColour, bool black)
    {
        string circle = "Highlight Circle_" + (black ? "Yellow" : colour) + "1x1";
        // Objects that need no cells have no footprint to match, so they get the circle whatever
        // their size.
        if (!RequiresCellPlacement) return circle;
        int w = Definition?.WidthInTiles ?? 1, h = Definition?.HeightInTiles ?? 1;
        // These six sizes must match HighlightTemplates.Sizes, or a name would be returned that
        // has no template. An unlisted size such as 1x3 is reported and falls back to the circle.
        bool listed = (w, h) is (1, 1) or (1, 2) or (2, 1) or (2, 2) or (3, 2) or (3, 3);
        if (!listed)
        {
            GuiManager.ErrorMessage("Unhandled object dimensions for finding a " + reportColour + " highlight: " + this + " (" + w + ", " + h + ")");
            return circle;
        }
        // Only the square sizes have a black form; the others are always yellow.
        if (black && colour == "Black" && (w, h) is not ((1, 1) or (2, 2) or (3, 3))) colour = "Yellow";
        return "Highlight_" + colour + w + "x" + h;
    }
}

/// <summary>The highlight plates under objects, one per colour and footprint, drawn as soft diamonds in code.</summary>
public static class HighlightTemplates
{
    private static readonly string[] Colours = { "Blue", "Brown", "Yellow", "Black" };
    private static readonly (int W, int H)[] Sizes = { (1, 1), (1, 2), (2, 1), (2, 2), (3, 2), (3, 3) };

    public static readonly Color SelectedTint = new(0.45f, 1f, 0.45f, 0.75f), SameKindTint = new(0.8f, 1f, 0.55f, 0.6f);

    /// <summary>
    /// Can be called before each creation. Each of the two groups is guarded by the first name it
    /// registers, so a group is skipped whole once that name exists.
    /// </summary>
    public static void EnsureRegistered()
    {
        if (!Templates.Exists(DrawnObject.k_selectedHighlightBase))
        {
            Templates.Register(DrawnObject.k_selectedHighlightBase, b => Plate(b, SelectedTint, 1, 1));
            Templates.Register(DrawnObject.k_circleHighlight, b => Plate(b, SelectedTint, 1, 1));
            foreach (var (w, h) in Sizes)
            {
                var (ww, hh) = (w, h);
                Templates.Register(DrawnObject.k_selectedHighlightBase + w + "x" + h, b => Plate(b, SelectedTint, ww, hh));
                Templates.Register(DrawnObject.k_sameKindHighlightBase + w + "x" + h, b => Plate(b, SameKindTint, ww, hh));
            }
        }
        if (Templates.Exists("Highlight_Blue1x1")) return;
        foreach (var c in Colours)
        {
            var tint = Tint(c);
            foreach (var (w, h) in Sizes)
            {
                string name = "Highlight_" + c + w + "x" + h;
                // Black is registered for the square sizes only, and below it gets no circle,
                // which is why HighlightName turns those cases yellow. The loop makes 6 + 6 + 6 +
                // 3 = 21 plates and three circles.
                if (c == "Black" && w != h) continue;
                var (ww, hh) = (w, h);
                Templates.Register(name, b => Plate(b, tint, ww, hh));
            }
            if (c != "Black") Templates.Register("Highlight Circle_" + c + "1x1", b => Plate(b, tint, 1, 1));
        }
    }

    /// <summary>
    /// The default arm serves Black, and would also catch any colour added to Colours without its
    /// own arm.
    /// </summary>
    private static Color Tint(string c) => c switch
    {
        "Blue" => new Color(0.35f, 0.7f, 1f, 0.7f),
        "Brown" => new Color(0.55f, 0.38f, 0.2f, 0.7f),
        "Yellow" => new Color(1f, 0.86f, 0.25f, 0.75f),
        _ => new Color(0.08f, 0.08f, 0.08f, 0.6f),
    };

    /// <summary>
    /// One white sprite serves every plate: the tint colours it and the node's scale stretches it,
    /// so a 3x2 footprint gets scale (3, 2, 1).
    /// </summary>
    private static void Plate(NodeBuilder b, Color tint, int w, int h) =>
        b.Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get("Ground_Highlight_White");
            r.SortingLayerName = "GroundDecal";
            r.Color = tint;
            b.Node.LocalScale = new Vector3(w, h, 1);
        });
}
