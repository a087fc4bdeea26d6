using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The bouncing arrows over an object that tell the player what to tap: the timed tap arrow of a kind that was never
/// tapped, forced arrows of the finders, arrows that stay until a tap, collect, build, level-up and double-tap
/// arrows; one arrow per object. And the green down-arrow that marks where a selected object was sent.
/// </summary>
public partial class DrawnObject
{
    public const string k_tapArrowBlueprint = "FloatingTextPro_TapArrow", k_doubleTapArrowBlueprint = "FloatingTextPro_DoubleTapArrow";
    public const string k_submitArrowBlueprint = "FloatingTextPro_TapArrowSubmit", k_greenArrowBlueprint = "GreenDownArrow_Root";
    public const float k_tapArrowHoldSeconds = 3f, k_tapArrowShrinkSeconds = 2f, k_buildArrowSeconds = 2f, k_arrowAbove = 0.15f;

    public SceneNode? m_tapArrow;
    public Action? destoryTapCallBack;
    public DrawnObject? m_greenDownArrow;

    /// <summary>The quest cell's tutorial finger has been shown (the quest screens set it).</summary>
    public static Func<bool> QuestGuideFingerHasShown = () => false;

    /// <summary>The object has an arrow now.</summary>
    public bool HasTapArrow => m_tapArrow.IsAlive();

    public BouncingArrow? TapArrowComponent => m_tapArrow.IsAlive() ? m_tapArrow!.GetComponent<BouncingArrow>() : null;

    private static GuideStep GuideStepNow => GuideManager.Instance.currentStep;

    private bool HasLandMarkComponent => Node.GetComponent<Component_LandMark>() is not null;

    private bool IsFirstLandMarkObject => Node.GetComponent<Component_LandMark>() is { } m && m.IsFirstLandMark();

    // ---------------------------------------------------------------- creation and placement

    private BouncingArrow? CreateArrow(string blueprint)
    {
        ObjectMarkTemplates.EnsureRegistered();
        var node = Globals.CreateFromBlueprintAt(blueprint, DrawnCenter);
        if (node is null || node.GetComponent<BouncingArrow>() is not { } arrow)
        {
            if (node is not null) SceneNode.Destroy(node);
            GuiManager.ErrorMessage("Tried to create tap arrow on object: " + this + " but it failed.");
            return null;
        }
        m_tapArrow = node;
        return arrow;
    }

    /// <summary>
    /// What an arrow stands over: the drawn part of the object's own sprite (its art, not the sprite's clear margin,
    /// nor the marks and meters over it); every renderer's box for an object drawn otherwise.
    /// </summary>
    private Bounds ArrowBounds()
    {
        if (!m_root.IsAlive()) return new Bounds(Node.Position, Vector3.One);
        if (Renderer is SpriteRenderer { Sprite: not null, IsActiveAndEnabled: true } r && !IsShadow(r)) return OpaqueArea.DrawnBounds(r);
        return Globals.GetTotalBounds(m_root!);
    }

    /// <summary>The top of the object's drawn art, in world units: where its arrows stand.</summary>
    public float ArtTopY => ArrowBounds().Max.Y;

    /// <summary>Over the object: centred on the root, a little above the top of its drawing.</summary>
    private void PlaceArrowAbove(float extraY, float above, float z)
    {
        if (m_tapArrow is not { } arrow || !m_root.IsAlive()) return;
        var b = ArrowBounds();
        arrow.Position = new Vector3(0, b.Max.Y + above, 0);
        arrow.SetParent(m_root, worldPositionStays: true);
        arrow.LocalPosition = new Vector3(0, arrow.LocalPosition.Y + extraY, z);
    }

    /// <summary>On the centre of the object's drawing.</summary>
    private void PlaceArrowCentred(float extraY)
    {
        if (m_tapArrow is not { } arrow || !m_root.IsAlive()) return;
        var b = ArrowBounds();
        arrow.Position = new Vector3(b.Center.X, b.Center.Y, 0);
        arrow.SetParent(m_root, worldPositionStays: true);
        arrow.LocalPosition = new Vector3(arrow.LocalPosition.X, arrow.LocalPosition.Y + extraY, -2);
    }

    private void StartTimedShrink(BouncingArrow arrow) =>
        arrow.StartShrink(k_tapArrowHoldSeconds, k_tapArrowShrinkSeconds, () =>
        {
            TryRemoveTapArrow();
            UpdateEverTapped();
        });

    // ---------------------------------------------------------------- the arrows

    public void TryAddTapArrow(bool showEvenIfItemTypeHadArrowBefore, float offsetY, bool isFind, bool isNeedDead, string? text)
    {
        var def = Definition;
        if (def is null || GetCloneBoxArchiveInformation() || IsLandMarkChest || Game.InAnEventArea_Type2_ScorePuzzle || GuideStepNow < GuideStep.Step10) return;
        bool forced = GuideStepNow == GuideStep.Step13 && QuestGuideFingerHasShown()
            && (HasCategory(CategoryID.LifeOrbs) || (HasCategory(CategoryID.LifeFlowers) && def.ChainPosition > 2));
        if (!showEvenIfItemTypeHadArrowBefore && (def.TapBehavior is null || !HasTapsAvailable)) return;
        if ((Dead || _matchState == MatchStateID.BeingCarried) && !isFind && !isNeedDead) return;
        if (HasTapArrow) return;
        if (!forced && !showEvenIfItemTypeHadArrowBefore && (!def.ShowTapArrowBeforeFirstTap || def.EverTapped)) return;
        if (CreateArrow(k_tapArrowBlueprint) is not { } arrow) return;
        arrow.SetAttowLabel(!isFind);
        if (def.BlueprintName.Contains("FloatingSeed_Flying_Root", StringComparison.Ordinal)) arrow.SetLocKeyText("", "");
        if (!string.IsNullOrEmpty(text)) arrow.SetLocKeyText(text, "");
        PlaceArrowAbove(offsetY, k_arrowAbove, -2);
        if (HasLandMarkComponent)
        {
            if (IsFirstLandMarkObject) m_tapArrow!.LocalPosition = new Vector3(1, 2.4f, -2);
            m_tapArrow!.LocalScale = new Vector3(0.8f, 0.8f, 0);
        }
        if (GuideStepNow == GuideStep.Step15 && def.BlueprintName == GuideManager.Step15ChestBlueprintName)
        {
            TryRemoveTapArrow();
            return;
        }
        if (!forced) StartTimedShrink(arrow);
    }

    public void ForceAddTapArrow(float offserY, bool isFind, bool isNeedDead, string? text)
    {
        TapArrows.Record(Node, offserY, isFind, isNeedDead, text);
        TryAddTapArrow(true, offserY, isFind, isNeedDead, text);
    }

    public void TryAddTapArrowUntilTap(bool onlyOne, bool isOnCenter, float offsety)
    {
        if (Definition is not { } def) return;
        if (onlyOne && (def.HasShowArrow || def.EverTapped)) return;
        if (Dead || _matchState is MatchStateID.BeingCarried or MatchStateID.Icon || HasTapArrow) return;
        if (CreateArrow(k_tapArrowBlueprint) is null) return;
        if (isOnCenter) PlaceArrowCentred(offsety);
        else PlaceArrowAbove(offsety, k_arrowAbove, -2);
        if (HasLandMarkComponent) m_tapArrow!.LocalScale = new Vector3(0.8f, 0.8f, 0);
        def.HasShowArrow = true;
    }

    public void TryAddCurrentTapArrow(bool alwaysShow, float offsetX, float offserY, string? text)
    {
        if (HasTapArrow || CreateArrow(k_tapArrowBlueprint) is not { } arrow) return;
        PlaceArrowAbove(0, 0, 0);
        m_tapArrow!.LocalPosition = new Vector3(offsetX, m_tapArrow.LocalPosition.Y + offserY, 0);
        FinishCurrentArrow(arrow, alwaysShow, text);
    }

    public void TryAddCurrentTapArrow(SceneNode? overrideRelativePosition, bool alwaysShow, float offsetX, float offserY, string? text)
    {
        if (!overrideRelativePosition.IsAlive() || HasTapArrow || CreateArrow(k_tapArrowBlueprint) is not { } arrow) return;
        m_tapArrow!.SetParent(overrideRelativePosition, worldPositionStays: true);
        m_tapArrow.LocalPosition = new Vector3(offsetX, offserY, 0);
        FinishCurrentArrow(arrow, alwaysShow, text);
    }

    private void FinishCurrentArrow(BouncingArrow arrow, bool alwaysShow, string? text)
    {
        if (!string.IsNullOrEmpty(text)) arrow.SetLocKeyText(text, "");
        if (!alwaysShow) StartTimedShrink(arrow);
    }

    public bool TryAddDoubleTapArrow()
    {
        if (Dead || _matchState == MatchStateID.BeingCarried) return false;
        if (CreateArrow(k_doubleTapArrowBlueprint) is null) return false;
        PlaceArrowAbove(0, 0, -2);
        return true;
    }

    public void TryAddCollectArrow(bool isCenter, float offsety)
    {
        if (HasTapArrow) return;
        if (IsLandmarkBuilding || HasLandMarkComponent)
        {
            if (Node.GetComponent<Component_LandMark>() is { IsSecret: true }) return;
            isCenter = true;
            if (IsFirstLandMarkObject) offsety = 1.2f;
        }
        if (CreateArrow(k_tapArrowBlueprint) is not { } arrow) return;
        arrow.SetLocKeyText(ScriptLocalization.GetOrTerm(k_collectTerm), k_collectTerm);
        if (isCenter) PlaceArrowCentred(offsety);
        else PlaceArrowAbove(offsety, k_arrowAbove, -2);
    }

    public const string k_collectTerm = "Obj/Action/Grave_4", k_buildTerm = "Misc/Build", k_levelUpTerm = "Script/Dialog_LevelUpdated_Title";

    public void TryAddBuildArrow()
    {
        if (HasTapArrow || !HasCategory(CategoryID.WaitForBuild)) return;
        if (CreateArrow(k_tapArrowBlueprint) is not { } arrow) return;
        arrow.SetLocKeyText(ScriptLocalization.GetOrTerm(k_buildTerm), k_buildTerm);
        PlaceArrowAbove(0, 0, -2);
        arrow.StartClose(k_buildArrowSeconds, () => TryRemoveTapArrow());
    }

    public void TryAddLandMarkTapArrow()
    {
        if (HasTapArrow || !m_root.IsAlive() || CreateArrow(k_submitArrowBlueprint) is not { } arrow) return;
        arrow.SetLocKeyText(ScriptLocalization.GetOrTerm(k_levelUpTerm), k_levelUpTerm);
        m_tapArrow!.SetParent(m_root, worldPositionStays: true);
        m_tapArrow.LocalPosition = new Vector3(0, 1.5f, 0);
    }

    public void SetMyTapArrowOffset(float x, float y)
    {
        if (m_tapArrow is { } a && a.IsAlive()) a.LocalPosition += new Vector3(x, y, 0);
    }

    public void OnDestoryTapCallBack(Action? action) => destoryTapCallBack = action;

    public void TryRemoveTapArrow()
    {
        var step = GuideStepNow;
        if (step == GuideStep.Step13 && HasCategory(CategoryID.LifeFlowers)) return;
        if (m_tapArrow is { } arrow)
        {
            if (arrow.IsAlive())
            {
                arrow.SetParent(null, worldPositionStays: true);
                SceneNode.Destroy(arrow);
            }
            m_tapArrow = null;
            var callback = destoryTapCallBack;
            destoryTapCallBack = null;
            callback?.Invoke();
            // Free of its arrow, a piece of material a landmark still needs takes the landmark's highlight.
            if (Game.InAHomeArea && !IsAMonster) InLevel_UIEventHandler.Current?.SetLandMarkTargetObjEffect(this);
            if (IsLandmarkBuilding && LandMarkLevel > 0 && Node.GetComponent<Component_LandMark>()?.Effects is { } effects && effects.IsAlive()) effects.SetActive(false);
        }
        if (HasCategory(CategoryID.LifeOrbs) && step == GuideStep.Step13 && FirstFlowerOfGuide() is { } flower)
        {
            flower.TryAddTapArrowUntilTap(false, false, 0);
            if (flower.Root is { } r) CameraManager.Instance?.SetFollowTarget(r, true, false);
        }
    }

    private static DrawnObject? FirstFlowerOfGuide()
    {
        foreach (var o in GetAllDrawnObjects())
            if (!o.IsDestroyed && o.HasCategory(CategoryID.LifeFlowers) && o.KindName == GuideManager.Step6MonsterMatchOverName) return o;
        return null;
    }

    /// <summary>The kind counts as tapped from now on: no automatic tap arrow for its objects (kept with the discoveries).</summary>
    public void UpdateEverTapped()
    {
        if (Definition is not { } def || def.EverTapped) return;
        def.EverTapped = true;
        if (!MatchObjectDefinition.TapArrow_EverTappedList.Contains(def.BlueprintName)) MatchObjectDefinition.TapArrow_EverTappedList.Add(def.BlueprintName);
    }

    /// <summary>A carrier put the object down: one second later it may show its tap arrow.</summary>
    public void AddArrowDealy() => StartRoutine(AddArrowLater());

    private System.Collections.IEnumerator AddArrowLater()
    {
        yield return new WaitForSeconds(1f);
        if (!IsDestroyed) TryAddTapArrow(false, 0, false, false, null);
    }

    /// <summary>The first crimson or green nest box loaded from a save keeps the arrow the in-level screen gives it.</summary>
    public bool GetCloneBoxArchiveInformation()
    {
        if (!LoadedFromSave || !m_root.IsAlive()) return false;
        string root = m_root!.Name;
        string crimson = BufferDB.GetFirstCrimsonNest, green = BufferDB.GetFirstGreenNest;
        bool first = (crimson.Length > 0 && crimson.Contains(root, StringComparison.Ordinal)) || (green.Length > 0 && green.Contains(root, StringComparison.Ordinal));
        if (first && !FirstNestBoxForSave.Contains(this)) FirstNestBoxForSave.Add(this);
        return first;
    }

    /// <summary>The first nest boxes loaded from a save; the in-level screen gives them an arrow that stays.</summary>
    public static readonly List<DrawnObject> FirstNestBoxForSave = new();

    // ---------------------------------------------------------------- green down-arrow

    public void AddGreenArrow(Vector2 target)
    {
        if (!m_greenDownArrow.IsAlive())
        {
            ObjectMarkTemplates.EnsureRegistered();
            m_greenDownArrow = GreenDownArrow.Create();
            if (m_greenDownArrow is null) return;
        }
        m_greenDownArrow!.SetRootPosition(target);
        m_greenDownArrow.GetComponent<GreenDownArrow>()?.PlayAppear();
    }

    public void RemoveGreenArrow()
    {
        if (m_greenDownArrow is not { } arrow) return;
        Tween.StopTweensOn(arrow);
        if (arrow.m_initialized) arrow.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
        else
        {
            arrow.m_destroyedImmediately = true;
            arrow.DestroyDrawnObject(arrow.m_deathReason);
            GuiManager.ErrorMessage("Green Arrow Destroyed Immediately. Okay, you know it happens and that this was likely the cause of the bug with this object not being in the GUID map. You can remove this message now.");
        }
        m_greenDownArrow = null;
    }
}

/// <summary>
/// Who asked for forced arrows (the finders' record, read by the quest and find screens' tests), and arrows put on
/// nodes that are not board objects (a fog area's label).
/// </summary>
public static class TapArrows
{
    public const string ArrowNodeName = "TapArrow";

    public static readonly List<TapArrowRequest> Requests = new();

    /// <summary>Labels hidden on arrows, by target.</summary>
    public static readonly List<SceneNode> HiddenLabels = new();

    internal static void Record(SceneNode target, float offsetY, bool isFind, bool isNeedDead, string? text)
    {
        Requests.Add(new TapArrowRequest(target, offsetY, isFind, isNeedDead, text));
        if (isFind) HiddenLabels.Add(target);
    }

    /// <summary>
    /// Adds the arrow even when the object showed one before. On a board object this is its own arrow; on another
    /// node (a fog area) an arrow that stays over it until taken away.
    /// </summary>
    public static void ForceAddTapArrow(SceneNode target, float offsetY, bool isFind, bool isNeedDead, string? text)
    {
        if (target.GetComponent<DrawnObject>() is { } o)
        {
            o.ForceAddTapArrow(offsetY, isFind, isNeedDead, text);
            return;
        }
        Record(target, offsetY, isFind, isNeedDead, text);
        if (target.Find(ArrowNodeName) is not null) return;
        ObjectMarkTemplates.EnsureRegistered();
        var node = Globals.CreateFromBlueprintAt(DrawnObject.k_tapArrowBlueprint, target.Position) ?? new SceneNode(ArrowNodeName);
        node.Name = ArrowNodeName;
        node.SetParent(target, worldPositionStays: true);
        node.LocalPosition = new Vector3(0, 1 + offsetY, -2);
        if (isFind) node.GetComponent<BouncingArrow>()?.SetAttowLabel(false);
        if (!string.IsNullOrEmpty(text)) node.GetComponent<BouncingArrow>()?.SetLocKeyText(text, "");
    }

    public static bool HasTapArrow(SceneNode target) =>
        target.GetComponent<DrawnObject>() is { } o ? o.HasTapArrow : target.Find(ArrowNodeName) is not null;

    public static void HideLabel(SceneNode target)
    {
        HiddenLabels.Add(target);
        if (target.GetComponent<DrawnObject>() is { } o) o.TapArrowComponent?.SetAttowLabel(false);
        else target.Find(ArrowNodeName)?.GetComponent<BouncingArrow>()?.SetAttowLabel(false);
    }

    internal static void ResetForTests()
    {
        Requests.Clear();
        HiddenLabels.Clear();
        DrawnObject.QuestGuideFingerHasShown = () => false;
    }
}

/// <summary>One request for a forced arrow over an object (or a fog area's label).</summary>
public readonly record struct TapArrowRequest(SceneNode Target, float OffsetY, bool IsFind, bool IsNeedDead, string? Text);
