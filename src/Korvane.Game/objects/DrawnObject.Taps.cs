using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// What an object does when the player taps, double-taps, selects or lets go of it: taps go to its tap behaviour,
/// a double tap sends a tortoise unless the behaviour just ran, selection highlights it and its kin, and letting go
/// hands it back to placement and the merge rule.
/// </summary>
public partial class DrawnObject
{
    /// <summary>When the tap behaviour last ran (engine seconds, unscaled), or none.</summary>
    public double? m_tapToSendRavoviduTimeStamp;

    /// <summary>A counted tap reached the tap behaviour (the tap behaviour feature carries it out).</summary>
    public static Action<DrawnObject>? TapBehaviorActivated;

    /// <summary>A double tap asks the creatures to come and interact with the object.</summary>
    public static Action<DrawnObject>? RavoviduInteractionRequested;

    public bool Selected => m_selected;

    public bool IsInTappableState => _matchState is not (MatchStateID.BeingCarried or MatchStateID.FlyingToUI or MatchStateID.Dying
        or MatchStateID.Death or MatchStateID.Icon or MatchStateID.DrawOnly);

    public bool HasTapsAvailable => m_tapsLeft >= 1 || Definition is { InfiniteTaps: true };

    private static bool TapConfirmSettingOn => Game.TapConfirmSettingOn;

    public virtual void Tapped()
    {
        if (!IsInTappableState) return;
        ShowRechargeCountDownOnTap();
        if (Definition is { ConfirmOnTap: true } && TapConfirmSettingOn) return;
        ConfirmedTap();
    }

    public void ConfirmedTap()
    {
        TryRemoveTapArrow();
        UpdateEverTapped();
        TriggerTapBehavior();
    }

    /// <summary>
    /// A tap on an object whose taps are spent and recharging shows when they come back: on a kind without a harvest,
    /// or on one a creature could harvest now (a kind whose harvest slots are all taken shows nothing).
    /// </summary>
    private void ShowRechargeCountDownOnTap()
    {
        if (HasTapsAvailable || m_tapRechargeTimer is not { Going: true } || Definition is not { } def) return;
        if (def.HarvestLoot is null) ShowProductionCountDownPopup(false);
        else if (HarvestSlotsAvailable(AutonomyLevelID.UserDirected)) ShowProductionCountDownPopup(MasterObjectMover.OffersTriple(this));
    }

    /// <summary>
    /// A recharged tap comes back (never above the taps the object started with): the tap counts refresh, a producing
    /// object shows what its tap makes again, the tap arrow comes back when due, and a shrinking object grows a step.
    /// </summary>
    public void TryReplenishTap()
    {
        if (m_tapsLeft >= m_startingTaps) return;
        m_tapsLeft++;
        TapsLeftChanged();
        if (WantsProductionPopup(false)) ShowProductionPopup(this);
        TryAddTapArrow(false, 0, false, false, null);
        RefreshShrinkScaleFromTapOrHarvest();
    }

    /// <summary>The gem price of a locked object has been paid (the lock comes off with it).</summary>
    public bool m_gemPaymentMade;

    /// <summary>The tap sound that replaces the kind's own (a rich loot orb pops louder); none when 0.</summary>
    public SoundClipId OnTapAudioOverride;

    /// <summary>The object still asks for its gem price before a tap opens it (only at home).</summary>
    public bool OnTapRequiresPayment => Definition?.TapBehavior is { OnTapGemCost: >= 1 } && !m_gemPaymentMade && InHomeArea;

    /// <summary>A counted tap: through the tap gate of the kind's tap behaviour to the object's tap component.</summary>
    public void TriggerTapBehavior()
    {
        if (Definition?.TapBehavior is not { } behavior)
        {
            // A mystery egg that does nothing on a tap explains itself: a tip the first time, its details after.
            if (HasCategory(CategoryID.MysteryEggs)) GuideManager.Instance.ShowMysteryEggsGuide(BlueprintName);
            return;
        }
        m_tapToSendRavoviduTimeStamp = Time.UnscaledSeconds;
        behavior.ActivateTapBehavior(this);
        if (Component_ObjectInfoBar.Instance is { } bar && bar.ActiveInfoObject == this) bar.UpdateActionButtonState();
    }

    public virtual void DoubleTapped()
    {
        if (Definition is { ConfirmOnTap: true } && TapConfirmSettingOn) return;
        TriggerTapBehavior();
        if (m_tapToSendRavoviduTimeStamp is { } at && Math.Floor(Time.UnscaledSeconds - at) <= k_secondsTimeoutAfterTapToActivateBeforeDoubleTapSendsRavovidu) return;
        (RavoviduInteractionRequested ?? Monster.TrySendRavoviduToInteractWithTarget_FromDoubleTap)(this);
    }

    public virtual void Select()
    {
        if (m_metaCell is { HasCell: true } m && (m.Anchor.isFrozen || m.Anchor.isFog || m.Anchor.Fogged)) return;
        m_selected = true;
        if (Definition is { HideInfoAndHighlight: false } && CurrentBoard is not null) Component_ObjectInfoBar.GetOrCreate()?.ShowFor(this);
        HighLightSameObj();
        ObjectAnim.PlayGrabbed(this);
        GuideManager.ObjectSelected(this);
    }

    public virtual void Deselect()
    {
        m_selected = false;
        if (Component_ObjectInfoBar.Instance is { } bar && bar.ActiveInfoObject == this) bar.ObjectDeselected(this);
        RemoteHighLightOfSameObj();
        if (_matchState is MatchStateID.FlyingToUI or MatchStateID.Dying or MatchStateID.Death) return;
        if (TryFeedLandMark()) return;
        if (m_targetMetaCell is { HasCell: true } target && !Equals(target, m_metaCell))
        {
            if (target.Anchor is { Dead: true, IsKeyhole: true, IsUnlocked: false } hole && CloudDungeon.SilhouetteOf(hole)?.keyIndicator is { } indicator)
                indicator.ShowDeadInfoPopup(target);
            if (!target.CanBeOccupiedBy(this) && !TryOccupyTargetMetaCellByPushingOccupants()) InvalidPlacementDrop();
            return;
        }
        if (_matchState is MatchStateID.SwoopingToOffGridLocation or MatchStateID.SwoopingToCell) return;
        if (_matchState is MatchStateID.Matching or MatchStateID.ReservedForMatch or MatchStateID.Icon or MatchStateID.DrawOnly or MatchStateID.Keyhole) return;
        SetMatchState(MatchStateID.Idle);
        if (m_metaCell is { HasCell: true } && !IsLandmarkBuilding) SetMatchState(MatchStateID.SwoopingToCell);
        TryActivateMatch();
    }

    /// <summary>Every other object of the kind is highlighted with the selected one.</summary>
    public void HighLightSameObj()
    {
        RemoteHighLightOfSameObj();
        if (Definition is { } def && DrawnObjectLists.TryGetValue(def, out var list)) SameObjects.AddRange(list);
        foreach (var o in SameObjects)
        {
            if (o == this || o.IsDestroyed) continue;
            o.isMatchObj = true;
            o.HighlightGreen(false);
        }
    }

    public void RemoteHighLightOfSameObj()
    {
        foreach (var o in SameObjects)
        {
            if (o == this || !o.IsAlive()) continue;
            o.isMatchObj = false;
            o.RemoveHighlight();
        }
        SameObjects.Clear();
    }

    /// <summary>A partner the merge-count popup counts is marked, with the selection plate when <paramref name="isactive"/>.</summary>
    public void NewSelect(bool isactive) => HighlightGreen(isactive);

    public const string k_selectedHighlightBase = "Highlight_SelectedObject", k_sameKindHighlightBase = "Highlight_ObjectTip", k_circleHighlight = "Highlight Circle";
    public static readonly Color k_selectedPlainHighlightTint = new(1f, 1f, 1f, 191 / 255f);

    /// <summary>
    /// The one plate under the object: brown under what cannot move, green under what merges (the selection's own
    /// or the same-kind one), black or yellow under what moves but never merges; creatures that do not merge get none.
    /// </summary>
    public void HighlightGreen(bool isSelectHightlight)
    {
        RemoveHighlight();
        if (_matchState == MatchStateID.BeingCarried || !m_root.IsAlive()) return;
        HighlightTemplates.EnsureRegistered();
        SceneNode? made;
        if (!Draggable) made = Globals.CreateFromBlueprint(GetBrownHighlightBlueprintName());
        else if (Matchable)
        {
            if (RequiresCellPlacement) made = SetGridObjectHighlight(isSelectHightlight ? k_selectedHighlightBase : k_sameKindHighlightBase);
            else made = Globals.CreateFromBlueprint(k_circleHighlight);
        }
        else
        {
            if (Definition is { IsAMonsterDef: true }) return;
            made = Globals.CreateFromBlueprint(GetBlackHighlightBlueprintName(isSelectHightlight));
            if (isSelectHightlight && made?.GetComponent<SpriteRenderer>() is { } plain) plain.Color = k_selectedPlainHighlightTint;
        }
        if (made is null) return;
        m_highlight = made;
        made.SetParent(m_root, false);
        made.LocalPosition = Vector3.Zero;
        if (made.GetComponent<SpriteRenderer>() is { } r)
        {
            var at = m_root!.Position;
            r.SortingOrder = (int)(5 * at.X) - (int)(100 * at.Y);
        }
    }

    /// <summary>The grid plate named base + footprint (as "2x2"); an unknown size is reported and gets the plain selection plate.</summary>
    public SceneNode? SetGridObjectHighlight(string baseName)
    {
        string name = baseName + WidthInTiles + "x" + HeightInTiles;
        if (Templates.Exists(name)) return Globals.CreateFromBlueprint(name);
        GuiManager.ErrorMessage("Could not find a highlight blueprint for object with these dimensions. Expected: " + name + " for object " + this);
        return Globals.CreateFromBlueprint(k_selectedHighlightBase);
    }
}
