using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

// Harvesting: the walk to the target, the work with its meter, the yield carried off, and the spending.
public partial class Monster
{
    public const string k_HarvestMeterTemplate = "Vitr_InWorld_ProgressMeter_Harvest";
    public const float k_harvestMeterVerticalOffset = -1.5f;

    public float m_harvestSecondsLeft;

    /// <summary>Set when a yield is taken: the idle wait after its drop is the short one.</summary>
    private bool m_quickIdleAfterDrop;

    private int m_shownHarvestSeconds = -1;

    /// <summary>The harvest about to start is a triple (three yields for three actions).</summary>
    public bool Triple;

    /// <summary>The running harvest is a triple; <see cref="OnceHarvest"/> the running one is single.</summary>
    public bool TripleHarvest, OnceHarvest;

    /// <summary>The player's last order in the camp; the own choice keeps harvesting what it named.</summary>
    public readonly RavoviduIntent m_userCampIntent = new();

    /// <summary>Starts a harvest of an object already reserved for this creature.</summary>
    public void InitiateHarvestOnReservedObject(DrawnObject target, AutonomyLevelID autonomy)
    {
        bool triple = Triple;
        SetToIdle();
        Triple = triple;
        m_actionTarget = target;
        MonsterState = MonsterStateID.Harvest;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.EnRoute;
        AutonomyLevel = autonomy;
        if (autonomy == AutonomyLevelID.UserDirected) m_userCampIntent.Set(target, MonsterStateID.Harvest);
        string id = target.BlueprintName;
        if (id.Length == 0) ErrorReporting.RecordException("ArgumentException", "itemId");
        else if (autonomy == AutonomyLevelID.UserDirected) LevelUtils.Stats.OnHarvestUser(id);
        else LevelUtils.Stats.OnHarvestAuto(id);
        if (autonomy == AutonomyLevelID.Autonomous && Game.IsTripleHarvest) Triple = true;
        if (CurrentBoard is { } board && board.EmptyLivingCellsCount() == 0)
            TapFeedback.ShowInfoText(this, k_NeedMoreSpaceText, FloatingTextColorID.Red);
    }

    /// <summary>Compatibility name of <see cref="InitiateHarvestOnReservedObject"/>.</summary>
    public void StartHarvest(DrawnObject target, AutonomyLevelID autonomy) => InitiateHarvestOnReservedObject(target, autonomy);

    private float WalkSpeedFor => (MonsterDef?.WalkSpeed ?? 1f) * (AutonomyLevel == AutonomyLevelID.UserDirected ? k_userDirectedMoveSpeedMultiplier : 1f);

    private float HarvestSpeed => MathF.Max(0.01f, MonsterDef?.HarvestSpeedMultiplier ?? 1f);

    /// <summary>The whole harvest's seconds: the target's time (three times for a triple) over the creature's speed.</summary>
    public float HarvestTotalSeconds(bool triple) => (m_actionTarget?.Definition?.HarvestSeconds ?? 0) * (triple ? 3 : 1) / HarvestSpeed;

    /// <summary>
    /// A triple is possible on an object with more than 2 charges (or unlimited ones) for a creature with more than 2
    /// actions left, when the player ordered it or triple harvesting is on.
    /// </summary>
    public bool CanTriple
    {
        get
        {
            if (m_actionTarget is not { } t) return false;
            int c = t.m_lastHarvestTapChargeTotalForShrink != 0 ? t.m_lastHarvestTapChargeTotalForShrink : t.m_startingHarvestCharges;
            if (c <= 2 && c != -1) return false;
            return m_fitWorkCapacityLeft > 2 && (AutonomyLevel == AutonomyLevelID.UserDirected || Game.IsTripleHarvest);
        }
    }

    private void Update_Harvest()
    {
        if (m_carryObjectList.Count > 0)
        {
            MonsterState = MonsterStateID.DropItem;
            SetToIdleIfInterruptible(true, true, true);
            return;
        }
        if (m_carryObject is not null)
        {
            MonsterState = MonsterStateID.DropItem;
            SetToIdleIfInterruptible(true, false, false);
            return;
        }
        if (BadActionTarget) { StopHarvesting(); SetToIdle(); return; }
        switch (BeingSubState_UseObjectState)
        {
            case BeingSubState_UseObjectStateID.EnRoute:
                Update_EnRoute(WalkSpeedFor);
                break;
            case BeingSubState_UseObjectStateID.JustArrivedAtObject:
            {
                bool tripled = CanTriple && Triple;
                m_harvestSecondsLeft = HarvestTotalSeconds(tripled);
                TripleHarvest = tripled;
                OnceHarvest = !tripled;
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
                var target = m_actionTarget!;
                EnsureHarvestMeterTemplate();
                m_shownHarvestSeconds = -1;
                if (!HasProgressMeter)
                    AttachProgressBar(k_HarvestMeterTemplate, true, k_harvestMeterVerticalOffset, target.Node, false, false, 0, 0);
                PlayHarvestAnimation();
                m_harvestBeat = -1;
                m_tweenRotateThrottle = 0;
                break;
            }
            case BeingSubState_UseObjectStateID.UsingObject:
                if (m_actionTarget!.m_selected) { StopHarvesting(); SetToIdle(); return; }
                m_harvestSecondsLeft -= Time.DeltaTime;
                // The harvest nod has no swing tween: each second of the harvest is one swing's end.
                int beat = (int)MathF.Ceiling(m_harvestSecondsLeft);
                if (beat != m_harvestBeat)
                {
                    if (m_harvestBeat >= 0) TweenRotateByOnCompleteCallback(MonsterAnim.k_HarvestMonsterAnimName);
                    m_harvestBeat = beat;
                }
                if (m_harvestSecondsLeft <= 0)
                {
                    if (TripleHarvest) { FinishHarvestTriple(); return; }
                    if (OnceHarvest) { FinishHarvest(); return; }
                }
                break;
        }
        UpdateHarvestProgressMeter();
    }

    /// <summary>Fills the meter with the share done and shows the seconds left.</summary>
    public void UpdateHarvestProgressMeter()
    {
        if (GetProgressBar() is not { ProgressBarSlider: { } bar } meter || m_actionTarget is null) return;
        float total = HarvestTotalSeconds(Triple || TripleHarvest);
        if (total <= 0) return;
        float v = Math.Clamp((total - m_harvestSecondsLeft) / total, 0, 1);
        if (MathF.Abs(bar.Value - v) > 1e-4f) bar.Value = v;
        // The label changes once a second, to a text of its seconds made once for all harvests.
        int seconds = Math.Max(0, (int)MathF.Ceiling(m_harvestSecondsLeft));
        if (meter.OptionalLabel is { } label && (seconds != m_shownHarvestSeconds || label.Text.Length == 0))
        {
            m_shownHarvestSeconds = seconds;
            label.Text = HarvestMeterAhead.SecondsText(seconds);
        }
    }

    /// <summary>A single harvest is done: the yield is carried off (or handled by the guide), one action is spent.</summary>
    public void FinishHarvest()
    {
        DetachProgressBar();
        var target = m_actionTarget!;
        var output = target.Harvest();
        var step = GuideManager.Instance.CurrentGuideStep;
        bool guideTook = false;
        if (output is not null && step == GuideStep.Step9)
        {
            target.ReleaseFromHarvestReservation(this);
            m_carryObject = output;
            output.SetCarryTheObjectState(this);
            // Dropped beside the creature on open land, where the guide's arrow and mask then find it.
            TryForceDropCarriedItem(true, false, null, false);
            GuideHarvestTaken?.Invoke(output);
            guideTook = true;
        }
        else if (output is not null && step == GuideStep.Step13 && output.Definition is { } od && od.HasCategory(CategoryID.LifeFlowers) && od.ChainPosition > 2)
        {
            target.ReleaseFromHarvestReservation(this);
            m_carryObject = output;
            output.SetCarryTheObjectState(this);
            TryForceDropCarriedItem(true, false, null, false);
            GuideTapArrowOn?.Invoke(output);
            guideTook = true;
        }
        else if (target.IsLandmarkBuilding)
        {
            ThinkingAnalyticsCustom.TrackLandMark(target.BlueprintName, target, TA_LandMarkOperation.Harvest);
            target.ReleaseFromHarvestReservation(this);
            var loot = new List<DrawnObject>();
            // What the ordinary harvest gave is carried with the landmark's own loot, never left lying unowned.
            if (output is not null) loot.Add(output);
            foreach (string name in LandmarkHarvestLoot(target))
                if (Create(name) is { } o) { o.MainInitialization(); loot.Add(o); }
            if (loot.Count > 0) CarryAndDropList(loot);
        }
        else if (output is not null) CarryAndDrop(output);
        _ = guideTook;
        TryUseAWorkCapacity();
        StopHarvesting();
        OnceHarvest = false;
    }

    /// <summary>What a landmark gives for one harvest: each entry of its harvest table for its level whose own roll succeeds.</summary>
    public static Func<DrawnObject, IReadOnlyList<string>> LandmarkHarvestLoot = DefaultLandmarkHarvestLoot;

    public static IReadOnlyList<string> DefaultLandmarkHarvestLoot(DrawnObject landmark) =>
        landmark.Definition?.GetLandMarkHarvestLoot(landmark.m_landMarkLevel)?.DropBlueprintLandMark() ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Puts the guide's tap arrow on an object until it is tapped; the guide answers.</summary>
    public static Action<DrawnObject>? GuideTapArrowOn;

    /// <summary>The guide's step that takes the first harvest over (its pointer and mask); nothing outside the guide.</summary>
    public static Action<DrawnObject>? GuideHarvestTaken;

    /// <summary>A triple harvest is done: three yields carried together, three actions spent.</summary>
    public void FinishHarvestTriple()
    {
        DetachProgressBar();
        var outputs = m_actionTarget!.HarvestTriple();
        if (outputs.Count > 0) CarryAndDropList(outputs);
        TrySettlementWorkCapacity();
        StopHarvesting();
        Triple = TripleHarvest = false;
    }

    /// <summary>Ends a harvest: the target's slot is released.</summary>
    public void StopHarvesting()
    {
        StopHarvestAnimation();
        if (m_actionTarget is { } t)
        {
            t.ReleaseFromHarvestReservation(this);
            m_actionTarget = null;
        }
    }

    /// <summary>The whole seconds left at the last harvest beat (−1 before the first).</summary>
    private int m_harvestBeat = -1;

    /// <summary>True while the harvest pose plays (harvesting or building).</summary>
    public bool isHarverting;

    private CreatureWalkCycle? m_walkCycle;
    private CreatureWalkCycle? WalkCycle => m_walkCycle is { IsDestroyed: false } c ? c : m_walkCycle = Node.Find("Body")?.GetComponent<CreatureWalkCycle>();

    /// <summary>Turns to the harvest facing and nods at the work in place of walking.</summary>
    public void PlayHarvestAnimation()
    {
        FlipController?.FlipToHarvestState();
        isHarverting = true;
        WalkCycle?.SetTrigger(CreatureWalkCycle.k_IsPass);
    }

    public void StopHarvestAnimation()
    {
        if (!isHarverting) return;
        isHarverting = false;
        WalkCycle?.SetTrigger(CreatureWalkCycle.k_IsPassed);
    }

    // ---------------------------------------------------------------- carrying

    public override void CarryAndDrop(DrawnObject carryObject)
    {
        if (carryObject is null) return;
        MonsterState = MonsterStateID.DropItem;
        base.CarryAndDrop(carryObject);
        m_quickIdleAfterDrop = true;
    }

    /// <summary>Takes a set of outputs; the next harvest step puts them all down at once.</summary>
    public override void CarryAndDropList(List<DrawnObject> objects)
    {
        if (AutonomyLevel == AutonomyLevelID.UserDirected) AutonomyLevel = AutonomyLevelID.Autonomous;
        foreach (var o in objects)
        {
            if (m_carryObjectList.Contains(o)) continue;
            m_carryObjectList.Add(o);
            o.SetCarryTheObjectState(this);
        }
        Wrote();
    }

    /// <summary>A construction put down by the creature itself is built by it at once, when it can be reserved.</summary>
    public override void JustDroppedCarryItem(DrawnObject carryItem, bool wasForcedByPlayerInteraction)
    {
        if (wasForcedByPlayerInteraction || carryItem.Node.GetComponent<IConstructible>() is null || !carryItem.TryReserveForBuild(this)) return;
        m_actionTarget = carryItem;
        MonsterState = MonsterStateID.Build;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.EnRoute;
        AutonomyLevel = AutonomyLevelID.Autonomous;
    }

    internal static void EnsureHarvestMeterTemplate()
    {
        ProgressMeterTemplates.EnsureRegistered();
        if (Templates.Exists(k_HarvestMeterTemplate)) return;
        Templates.Register(k_HarvestMeterTemplate, b =>
        {
            ProgressMeterTemplates.Bar(b, ProgressMeterTemplates.BarWidth, "Bar_Fill", Color.FromHex("f2c94c"));
            ProgressMeterTemplates.DrawnOverOtherWidgets(b);
        });
    }
}

/// <summary>The last order the player gave a creature in the camp: what to, of which kind, and which task.</summary>
public sealed class RavoviduIntent
{
    public DrawnObject? Target;
    public MatchObjectDefinition? TargetDef;
    public MonsterStateID ActionType;

    public void Set(DrawnObject target, MonsterStateID actionType)
    {
        Target = target;
        TargetDef = target.Definition;
        ActionType = actionType;
    }

    /// <summary>In the camp: the order was this task and objects of its kind are still on the board.</summary>
    public bool ItemsAvailableForIntent(MonsterStateID type) =>
        DrawnObject.InHomeArea && type == ActionType && TargetDef is { } def
        && DrawnObject.DrawnObjectLists.TryGetValue(def, out var list) && list.Count > 0;
}
