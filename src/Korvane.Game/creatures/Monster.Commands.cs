using System.Collections;
using Korvane.Engine;

namespace Zarvo.Korvane;

// The player's orders: dropping a creature on an object, sending a free creature by a double tap or a button, a
// triple harvest, the monument's send-all and attacks; the drag-over hint and the order feedback.
public partial class Monster
{
    public const string k_TooTiredText = "Script/Info_TooTired";
    public const string k_NoRavovidusText = "Script/Info_NoRavovidusAvailable";
    public const string k_RedTargetTemplate = "RedTarget";
    public const string k_UserDirectedParticles = "ParticleRoot_UserDirectedAction";
    public const float k_battleCryChance = 0.15f, k_userDirectShoutChance = 0.05f;

    /// <summary>How long a red info text stays before what follows it (the sleep room) comes up.</summary>
    public const float k_infoTextSeconds = 2f;

    /// <summary>Raised each time the order feedback (sound and sparkle) plays; at most once a frame.</summary>
    public static event Action<Monster>? UserDirectedFeedbackPlayed;

    /// <summary>
    /// A drop on a target starts the task that fits it: knock a breakable down (even when spent); with capacity, build,
    /// else harvest, else work on it. A spent creature in the camp says it is too tired and the sleep room follows.
    /// Whatever the drop reserved but does not use is released again.
    /// </summary>
    public override bool DroppedOnPotentialActionObject(DrawnObject target, bool showFeedbackTextIfAvailable)
    {
        if (MonsterState != MonsterStateID.Idle && !Triple) return false;
        bool started = TryStartOrderOn(target, showFeedbackTextIfAvailable);
        if (!started) FlipController?.FlipToIdleState();
        return started;
    }

    private bool TryStartOrderOn(DrawnObject target, bool showFeedbackText)
    {
        if (target.Definition is { RavoviduBreakable: true } && target.AvailableForGeneralUse)
        {
            GameActionHandler.RegisterAction(GameActionTypeID.DropRavoviduOn, target, 1);
            InitiatePlayerDirectedAttackOn(target);
            return true;
        }
        if (HasWorkCapacityAvailable)
        {
            if (target.TryReserveForBuild(this))
            {
                if (!target.IsLandmarkBuilding)
                {
                    GameActionHandler.RegisterAction(GameActionTypeID.DropRavoviduOn, target, 1);
                    InitiateBuildOnReservedObject(target, AutonomyLevelID.UserDirected);
                    PlayUserDirectedFeedback();
                    return true;
                }
                // A landmark is built through its own screen: the test reservation is given back.
                target.ReleaseFromUse(this);
            }
            if (target.TryReserveForHarvest(this, AutonomyLevelID.UserDirected))
            {
                if (GuideHoldsHarvests(GuideManager.Instance.CurrentGuideStep))
                {
                    // The guide runs this harvest itself; the slot must not stay taken by a creature that never comes.
                    target.ReleaseFromHarvestReservation(this);
                    return false;
                }
                GameActionHandler.RegisterAction(GameActionTypeID.DropRavoviduOn, target, 1);
                InitiateHarvestOnReservedObject(target, AutonomyLevelID.UserDirected);
                PlayUserDirectedFeedback();
                RemoveTargetTapArrow(target);
                return true;
            }
            if (target.WorkOnIsAvailable)
            {
                GameActionHandler.RegisterAction(GameActionTypeID.DropRavoviduOn, target, 1);
                InitiateWorkOnObject(target, AutonomyLevelID.UserDirected);
                PlayUserDirectedFeedback();
                return MonsterState == MonsterStateID.WorkOn;
            }
            return false;
        }
        if (showFeedbackText) ShowInfoTextThen(this, k_TooTiredText, OpenSleepRoom);
        return false;
    }

    /// <summary>Guide steps during which a drop on a harvestable starts nothing (before the first harvest step, and three more).</summary>
    public static bool GuideHoldsHarvests(GuideStep step) =>
        (int)step < (int)GuideStep.Step9 || step is GuideStep.Step10 or GuideStep.Step18 or GuideStep.Step19;

    /// <summary>Removes the guide's tap arrow from an object; the guide answers.</summary>
    public static Action<DrawnObject> RemoveTargetTapArrow = t => t.TryRemoveTapArrow();

    /// <summary>While dragged over an object: shows what a drop would do there (never over a landmark).</summary>
    public override bool UpdateDragTargetFeedback(DrawnObject dropTarget)
    {
        string text = "";
        if (MonsterState == MonsterStateID.Idle)
        {
            if (dropTarget.Definition is { RavoviduBreakable: true } && dropTarget.AvailableForGeneralUse) text = "Script/ActionText_Destroy";
            else if (dropTarget.Build_IsAvailable) text = "Script/ActionText_Build";
            else if (dropTarget.Harvest_IsAvailable(AutonomyLevelID.UserDirected)) text = "Script/ActionText_Harvest";
        }
        if (text.Length > 0 && !dropTarget.IsLandmarkBuilding)
        {
            ObjectLabel?.Node.SetActive(false);
            ShowDropTargetHighlight(dropTarget, ScriptLocalization.GetOrTerm(text));
            return true;
        }
        HideDropTargetHighlightAndInfo();
        return false;
    }

    /// <summary>An attack the player ordered: sometimes a battle cry, a red marker on the target, the order remembered.</summary>
    public void InitiatePlayerDirectedAttackOn(DrawnObject target)
    {
        InitiateAttackOn(target);
        AutonomyLevel = AutonomyLevelID.UserDirected;
        if (Globals.Chance(k_battleCryChance)) Shouts.Shout(ShoutCategoryID.BattleCry, ShoutBlueprintID.FloatingTextPro_ShoutYelloPurple, this);
        var at = target.Node.Position;
        CreatureEffects.EnsureRegistered();
        if (Globals.CreateFromBlueprintAt(k_RedTargetTemplate, new System.Numerics.Vector3(0, target.DrawnY, 0)) is { } marker)
        {
            marker.SetParent(target.Node.Parent, true);
            marker.LocalPosition = new System.Numerics.Vector3(0, marker.LocalPosition.Y, -1);
            at = marker.Position;
        }
        AudioManager.PlayAt(SoundClipId.SFX_TargetEnemy, null, at.X, at.Y, 0);
        m_userCampIntent.Set(target, MonsterStateID.Attack);
    }

    /// <summary>The order sound and sparkle, once a frame however many creatures were ordered; sometimes a shout.</summary>
    public void PlayUserDirectedFeedback()
    {
        if (!s_playedUserDirectedFeedbackThisFrame)
        {
            AudioManager.PlayAt(SoundClipId.SFX_MonsterUserDirectedActionDrop, null, DrawnX, DrawnY, 0);
            CreatureEffects.EnsureRegistered();
            if (m_actionTarget is { } t) Globals.CreateFromBlueprintAt(k_UserDirectedParticles, t.Node.Position);
            s_playedUserDirectedFeedbackThisFrame = true;
            UserDirectedFeedbackPlayed?.Invoke(this);
        }
        if (Globals.Chance(k_userDirectShoutChance)) Shouts.Shout(ShoutCategoryID.UserDirect, ShoutBlueprintID.FloatingTextPro_ShoutYelloPurple, this);
    }

    // ---------------------------------------------------------------- sending a free creature

    /// <summary>
    /// A free creature: first one idling or wandering, else one busy with anything but a fight, else (with manual sleep
    /// control) one woken from a home. It must be on its own, have capacity and let itself be stopped.
    /// </summary>
    public static Monster? FindAvailableRavovidu()
    {
        foreach (var m in Monsters)
            if (m.MonsterState is MonsterStateID.Idle or MonsterStateID.Wander && IsFree(m) && m.SetToIdleIfInterruptible(true, false, false)) return m;
        foreach (var m in Monsters)
            if (m.MonsterState != MonsterStateID.Attack && IsFree(m) && m.SetToIdleIfInterruptible(true, false, false)) return m;
        if (!KorvaneAppConfig.MANUAL_WAKE_SLEEP_ENABLED) return null;
        foreach (var m in Monsters)
        {
            if (m.MonsterState is not (MonsterStateID.Sleep or MonsterStateID.Relax) || m.HomeCurrentlyInside is not { } home) continue;
            var woken = home.Wake_N_Sleepers(1, 0);
            return woken.Count > 0 ? woken[0] : null;
        }
        return null;
    }

    private static bool IsFree(Monster m) =>
        !m.IsDestroyed && m.AutonomyLevel == AutonomyLevelID.Autonomous && m.HasWorkCapacityAvailable && m.MonsterFitState != MonsterFitStateID.Fitted;

    /// <summary>A double tap (or an action button): one free creature is sent; with none, a red text (unless someone already works there).</summary>
    public static void TrySendRavoviduToInteractWithTarget_FromDoubleTap(DrawnObject target)
    {
        if (!target.HasActionsAvailable(AutonomyLevelID.UserDirected)) return;
        if (FindAvailableRavovidu() is { } m)
        {
            m.Triple = false;
            m.DroppedOnPotentialActionObject(target, true);
            target.Deselect();
            LevelUtils.Stats.orderCount++;
            return;
        }
        if (!target.HasUsers && !target.HasRavoviduAttackers) ShowNoRavovidus(target);
    }

    /// <summary>A creature with 3 or more actions left that may be stopped for a triple; sleepers refuse.</summary>
    public static Monster? FindAvailableRavoviduToTriple()
    {
        foreach (var m in Monsters)
        {
            if (m.m_fitWorkCapacityLeft < 3 || m.MonsterState is MonsterStateID.Attack or MonsterStateID.Build or MonsterStateID.WorkOn || !IsFree(m)) continue;
            if (m.SetToIdleIfInterruptible(true, false, false)) return m;
            EngineLog.Error("他在睡觉！");
        }
        return null;
    }

    /// <summary>
    /// Whether a creature could be sent for a triple harvest now, without stopping anyone: the same creatures as
    /// <see cref="FindAvailableRavoviduToTriple"/> would take, short of those inside or on their way to a home (they refuse).
    /// </summary>
    public static bool AnyRavoviduAvailableToTriple()
    {
        foreach (var m in Monsters)
        {
            if (m.m_fitWorkCapacityLeft < 3 || m.MonsterState is MonsterStateID.Attack or MonsterStateID.Build or MonsterStateID.WorkOn
                or MonsterStateID.Sleep or MonsterStateID.Relax || !IsFree(m)) continue;
            return true;
        }
        return false;
    }

    /// <summary>The triple-harvest buttons: a creature is sent for a triple (or, for the single button, a plain harvest).</summary>
    public static void TrySendRavoviduToInteractWithTarget_HarvestTriple(DrawnObject target, bool isTriple)
    {
        if (!target.HasActionsAvailable(AutonomyLevelID.UserDirected)) return;
        var m = FindAvailableRavoviduToTriple();
        if (m is null)
        {
            if (isTriple || !target.HasUsers && !target.HasRavoviduAttackers) ShowNoRavovidus(target);
            return;
        }
        m.DetachProgressBar();
        if (m.SetToIdleIfInterruptible(true, false, false))
        {
            m.Triple = isTriple || Game.IsTripleHarvest;
            m.DroppedOnPotentialActionObject(target, true);
        }
        target.Deselect();
        LevelUtils.Stats.orderCount++;
    }

    /// <summary>The monument's send-all: every free creature goes to work on it; one order sound for all of them.</summary>
    public static int SendAllAvailableToWorkOn(DrawnObject target)
    {
        if (!target.WorkOnIsAvailable) return 0;
        int sent = 0;
        foreach (var m in Monsters.ToArray())
        {
            if (m.MonsterState is not (MonsterStateID.Idle or MonsterStateID.Harvest or MonsterStateID.DropItem or MonsterStateID.Wander) || !IsFree(m)) continue;
            if (!m.SetToIdleIfInterruptible(true, false, false)) continue;
            if (m.DroppedOnPotentialActionObject(target, true)) sent++;
            target.Deselect();
            LevelUtils.Stats.orderCount++;
        }
        if (sent == 0 && !target.HasUsers && !target.HasRavoviduAttackers) ShowNoRavovidus(target);
        return sent;
    }

    // ---------------------------------------------------------------- attack orders

    private bool CanAnswerAttackOrder =>
        (!InHomeArea || MonsterFitState == MonsterFitStateID.Highest) && MonsterState != MonsterStateID.Attack;

    /// <summary>A tap on an enemy: the first creature that may answer attacks it.</summary>
    public static void TrySendAttackerToTarget(DrawnObject target)
    {
        foreach (var m in Monsters)
            if (m.CanAnswerAttackOrder && m.SetToIdleIfInterruptible(true, false, false)) { m.InitiatePlayerDirectedAttackOn(target); return; }
    }

    /// <summary>A double tap on an enemy: every creature that may answer attacks it.</summary>
    public static void TrySendAllAttackersToTarget(DrawnObject enemy)
    {
        foreach (var m in Monsters.ToArray())
            if (m.CanAnswerAttackOrder && m.SetToIdleIfInterruptible(true, false, false)) m.InitiatePlayerDirectedAttackOn(enemy);
    }

    // ---------------------------------------------------------------- builder queries

    public bool IsFreeToBuild => MatchState == MatchStateID.Idle && MonsterState is MonsterStateID.Idle or MonsterStateID.Wander;
    public bool CanInterruptToBuild => MatchState == MatchStateID.Idle && MonsterState is not (MonsterStateID.Sleep or MonsterStateID.Relax);

    public static Monster? GetMostEligibleBuilder()
    {
        foreach (var m in BestBuilders) if (m.IsFreeToBuild && m.SetToIdleIfInterruptible(false, false, false)) return m;
        foreach (var m in BestBuilders) if (m.CanInterruptToBuild && m.SetToIdleIfInterruptible(false, false, false)) return m;
        return null;
    }

    // ---------------------------------------------------------------- texts that lead on

    private static void ShowNoRavovidus(DrawnObject target) =>
        ShowInfoTextThen(target, k_NoRavovidusText, () => { if (ActiveMonsters.Count == 0) OpenSleepRoom(); });

    /// <summary>A red info text over an object; once it has gone, <paramref name="then"/> runs.</summary>
    private static void ShowInfoTextThen(DrawnObject over, string term, Action then)
    {
        TapFeedback.ShowInfoText(over, term, FloatingTextColorID.Red);
        if (over.IsDestroyed || !Engine.IsRunning) then();
        else over.StartRoutine(After(k_infoTextSeconds, then));
    }

    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }
}

// Picking a creature up with the pointer and letting it go over an object.
public partial class Monster
{
    /// <summary>
    /// The creature out on the board drawn under a world point (the nearest of several), or none. The pointer asks every
    /// frame (for what lies under it), so this reads the bounds it keeps and allocates nothing.
    /// </summary>
    public static Monster? PickAt(System.Numerics.Vector2 world)
    {
        Monster? best = null;
        float bestD = float.MaxValue;
        foreach (var m in ActiveMonsters)
        {
            if (m.IsDestroyed || !m.Node.ActiveInHierarchy || m.PickBounds() is not { } b) continue;
            if (world.X < b.Min.X || world.X > b.Max.X || world.Y < b.Min.Y || world.Y > b.Max.Y) continue;
            float d = System.Numerics.Vector2.DistanceSquared(new System.Numerics.Vector2(b.Center.X, b.Center.Y), world);
            if (d < bestD) { bestD = d; best = m; }
        }
        return best;
    }

    /// <summary>
    /// Whether a press on <paramref name="standing"/>, an object on its own cell that this creature is drawn over, is
    /// meant for the object: the creature is only passing on its way. The player aimed at what stands still there,
    /// and a walking creature is no fair target; a creature standing still keeps the press.
    /// </summary>
    public bool YieldsPressTo(DrawnObject standing) => standing is not Monster && !standing.IsDestroyed && IsMovement;

    /// <summary>The drawn body's bounds: the front view's sprite, else the object's renderer.</summary>
    private Bounds? PickBounds()
    {
        m_frontRenderer ??= m_front?.GetComponent<SpriteRenderer>();
        if (m_frontRenderer is { } f) return f.Bounds;
        return Renderer?.Bounds;
    }

    /// <summary>
    /// Let go after a drag: the creature stays where it was put (back on the land when dropped off it) and takes the
    /// order of the object under the finger, when the object is out of frost and fog and the guide lets the player order.
    /// </summary>
    public void DroppedFromDrag()
    {
        HideDropTargetHighlightAndInfo();
        if (CurrentBoard is { } board && board.GetCell(Position2D) is null && board.GetCellNear(Position2D) is { } near)
            SetRootPosition(near.LeftCenterPoint.X, near.LeftCenterPoint.Y, Z);
        var target = GetDropTarget();
        if (target is not null && target != this && (target.m_metaCell is not { HasCell: true } m || !(m.Anchor.isFrozen || m.Anchor.isFog || m.Anchor.Fogged))
            && GuideManager.Instance.CanHarvestInGuide && DroppedOnPotentialActionObject(target, true))
            return;
        FlipController?.FlipToIdleState();
    }
}
