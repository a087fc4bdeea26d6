/*
 * Runs a hostile being as a state machine stepped once per frame: an idle or spawn pause runs out,
 * ChooseAnAction picks between resting, wandering, breaking an object and killing a cell, and the
 * matching Update method carries that out until SetToIdle ends it. Breaking and cell killing hold
 * things outside the enemy, such as a claim, a launcher target, particles or a looped sound, so
 * their StopAndCleanUp methods must run before the state is left. The static Enemies list is
 * filled by MainInitialization, emptied by destruction, and read for targeting and counting.
 * EnemyLifeParticleTargets answers the life particles from that list.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The main state of an enemy.</summary>
public enum EnemyStateID { Idle = 0, Spawning = 1, DropItem = 2, Wander = 3, KillTile = 4, StealSomething = 5, BreakSomething = 6 }

/// <summary>
/// A hostile being. Left alone it idles, wanders, shoots the player's objects to pieces and channels dark magic over
/// living cells until they die. It never follows a cell path: every move of its own is a straight line toward a point.
/// Creatures attack it; a kill counts for the level's goals and drops its defeat loot.
/// </summary>
public partial class Enemy : Being
{
    /// <summary>Every enemy that has finished its initialisation and is not an icon, in the order they came.</summary>
    public static readonly List<Enemy> Enemies = new();

    /// <summary>
    /// In seconds. Besides the spawn pause it is the idle range of an enemy whose definition gives
    /// none.
    /// </summary>
    public static readonly RangeF k_spawnIdleTimeRange = new(4f, 10f);
    /// <summary>
    /// One factor is drawn per enemy and used for both axes, so proportions hold: the template's
    /// scale of 1.3 ends between 1.04 and 1.56.
    /// </summary>
    public static readonly RangeF k_scaleVariation = new(0.8f, 1.2f);
    public const float k_wanderChanceIfOverDeadTiles = 0.8f;
    /// <summary>
    /// Compared with a strict "greater than", so an event board needs at least 31 living cells
    /// before one may be killed.
    /// </summary>
    public const int k_LIVING_CELLS_NEEDED_TO_KILL_IN_EVENT_LEVEL = 30;
    public const float k_appearShoutChance = 0.2f;
    public const float k_laughChance = 0.33f;
    public const float k_chanceOfWanderNearHome = 0.75f;
    /// <summary>
    /// Applied to each axis on its own, so the area is a square of 6 by 6 around the home object
    /// and a corner lies about 4.24 away.
    /// </summary>
    public const float k_wanderNearHomeRadius = 3f;
    public const string k_EyesNodeName = "EyesEvil";
    public const string k_LauncherNodeName = "Launcher";

    /// <summary>
    /// Names the action only. Its current step sits in the inherited substate fields, and wandering
    /// and dropping an item share one of them, BeingSubState_DropItemState.
    /// </summary>
    public EnemyStateID EnemyState = EnemyStateID.Idle;
    public Timer? m_spawnTimer;
    /// <summary>
    /// -1 means no loop is playing; any id from 0 up is one that KillTile_StopAndCleanUp has to
    /// stop.
    /// </summary>
    public int m_darkMagicAudioLoopID = -1;
    public SceneNode? m_EyesEvil;

    private SceneNode? m_front, m_back;
    private SpriteRenderer? m_frontRenderer, m_backRenderer;

    /// <summary>
    /// Null when the definition is missing or of another kind, which is why the readers below carry
    /// fallback values.
    /// </summary>
    public EnemyDefinition? EnemyDef => Definition as EnemyDefinition;

    /// <summary>The launcher its shots leave from; its node also carries the channelling effect.</summary>
    public Component_ProjectileLauncher? Launcher { get; private set; }

    // ---------------------------------------------------------------- lifecycle

    protected override void OnCreated()
    {
        // Read before the base call so that it tells whether this is the first pass. A repeated
        // pass only looks the nodes up again; scaling twice would compound, 1.2 becoming 1.44.
        bool first = m_localPositionAnimTarget is null;
        m_front = Node.Find("Body/Front");
        m_back = Node.Find("Body/Back");
        m_EyesEvil ??= Node.Find("Body/" + k_EyesNodeName);
        base.OnCreated();
        if (!first) return;
        float k = k_scaleVariation.Random;
        var s = Node.LocalScale;
        Node.LocalScale = new Vector3(s.X * k, s.Y * k, 1f);
        // Both stored scales take the varied size, so code that returns to either one does not
        // undo the variation.
        m_restingScale = m_originalScale = Node.LocalScale;
    }

    public override void MainInitialization()
    {
        // A second call stops here, so the timer is not replaced and the launcher is not
        // initialised again.
        if (m_initialized) return;
        base.MainInitialization();
        m_idleTimer = EnemyDef?.IdleTimeRange is { } idle ? new Timer(idle) : new Timer(k_spawnIdleTimeRange);
        if (Node.Find(k_LauncherNodeName)?.GetComponent<Component_ProjectileLauncher>() is { } launcher)
        {
            // The launcher learns its owner before it is published, and the same instance goes
            // into the inherited field, so base code and this class drive one launcher.
            launcher.Init(this);
            Launcher = m_projectileLauncher = launcher;
        }
        m_EyesEvil?.SetActive(false);
        // Icons and display-only copies get their timer, launcher and dark eyes but stay out of
        // the list, so they are neither targeted nor counted.
        if (MatchState is MatchStateID.Icon or MatchStateID.DrawOnly || IsDestroyed) return;
        // An enemy is listed at most once, so the single Remove on destruction is enough.
        if (!Enemies.Contains(this)) Enemies.Add(this);
    }

    /// <summary>The spawn point made this enemy: it pauses a few seconds before its first choice.</summary>
    public void SpawnInit()
    {
        // Must follow creation, since a new enemy starts in Idle. The pause drawn here is between
        // 4 and 10 seconds and is separate from the idle timer.
        EnemyState = EnemyStateID.Spawning;
        m_spawnTimer = new Timer(k_spawnIdleTimeRange.Random);
    }

    /// <summary>Shows the front or the back view; the hidden one only goes transparent.</summary>
    public void ShowView(bool front)
    {
        // The renderers are looked up on the first call and kept. A view without a renderer is
        // skipped.
        m_frontRenderer ??= m_front?.GetComponent<SpriteRenderer>();
        m_backRenderer ??= m_back?.GetComponent<SpriteRenderer>();
        if (m_frontRenderer is { } f) f.Color = f.Color.WithAlpha(front ? 1f : 0f);
        if (m_backRenderer is { } b) b.Color = b.Color.WithAlpha(front ? 0f : 1f);
    }

    // ---------------------------------------------------------------- per frame

    protected override void UpdateDrawnObject()
    {
        base.UpdateDrawnObject();
        // MatchState is the state as a board object, EnemyState the one of this class. While
        // MatchState is anything but Idle, the step is skipped and the timers below stand still.
        if (Game.IsSimulationPaused || MatchState != MatchStateID.Idle || IsDestroyed) return;
        UpdateEnemyState(Time.DeltaTime);
    }

    /// <summary>One step of the enemy's own state.</summary>
    public void UpdateEnemyState(float dt)
    {
        switch (EnemyState)
        {
            case EnemyStateID.Idle:
                m_idleTimer.Update(dt);
                // The choice only sets the new state; its first Update step comes with the next
                // frame.
                if (m_idleTimer.Done) ChooseAnAction();
                break;
            case EnemyStateID.Spawning:
                m_spawnTimer?.Update(dt);
                // A missing timer counts as run out, so an enemy put into Spawning without
                // SpawnInit chooses at once.
                if (m_spawnTimer is { Going: true }) break;
                if (Globals.Chance(k_appearShoutChance)) Shouts.Shout(ShoutCategoryID.EnemyAppear, ShoutBlueprintID.FloatingTextPro_ShoutRed, this);
                ChooseAnAction();
                break;
            case EnemyStateID.DropItem: UpdateDropItem(dt); break;
            case EnemyStateID.Wander: UpdateWander(dt); break;
            case EnemyStateID.KillTile: UpdateKillTile(dt); break;
            case EnemyStateID.StealSomething: break;
            case EnemyStateID.BreakSomething: UpdateBreak(dt); break;
            default: GuiManager.ErrorMessage("Unandled Enemey State: " + EnemyState); break;
        }
    }

    // ---------------------------------------------------------------- choosing

    private bool InHomeLevel => CurrentLevel is { IsAHomeArea: true };

    public void ChooseAnAction()
    {
        // At home the choice is always benign. Elsewhere the definition's chance decides, and a
        // missing definition counts as a chance of 0.
        if (InHomeLevel || !Globals.Chance(EnemyDef?.Chance_EvilAction ?? 0f)) ChooseBenignAction();
        else ChooseEvilAction();
    }

    public void ChooseBenignAction()
    {
        // Over living ground it always wanders. Over a dead tile it wanders with a chance of 0.8
        // and otherwise rests, so it tends to leave land that is already dead.
        if (IsOverDeadTile && !Globals.Chance(k_wanderChanceIfOverDeadTiles)) SetToIdle();
        else SetToWander();
    }

    /// <summary>Draws the evil actions by weight until one starts; with none left the choice is benign.</summary>
    public void ChooseEvilAction()
    {
        var def = EnemyDef;
        // Only actions the definition allows enter the bag, so without a definition it stays empty
        // and the loop below is skipped.
        var bag = new ChanceBag<EnemyStateID>();
        if (def is not null)
        {
            if (def.Steals) bag.Add(EnemyStateID.StealSomething, def.Weight_Steal);
            if (def.Breaks) bag.Add(EnemyStateID.BreakSomething, def.Weight_Break);
            // Outside an event area the first test is enough. Inside one, both the living cell
            // count and at least one active monster are required, as "and" binds tighter than
            // "or".
            if (def.KillsTiles && (!Game.InAnEventArea
                || CurrentBoard is { } board && board.LivingCells.Count > k_LIVING_CELLS_NEEDED_TO_KILL_IN_EVENT_LEVEL && Monster.ActiveMonsters.Count > 0))
                bag.Add(EnemyStateID.KillTile, def.Weight_KillTile);
        }
        // Every failed draw is removed, so the loop ends after at most one try per action.
        while (bag.HasElements)
        {
            var pair = bag.RandomPair()!;
            if (TryInitiateEvilAction(pair.Item))
            {
                // The eyes light up only once an evil action has really begun; SetToIdle puts them
                // out again.
                m_EyesEvil?.SetActive(true);
                return;
            }
            bag.Remove(pair);
        }
        ChooseBenignAction();
    }

    public bool TryInitiateEvilAction(EnemyStateID action)
    {
        // Each Try method both tests and starts its action. On false it has changed nothing, so
        // the caller can go on to the next draw.
        switch (action)
        {
            case EnemyStateID.KillTile: return TrySetToKillTile();
            case EnemyStateID.BreakSomething: return TrySetToBreakSomething();
            case EnemyStateID.StealSomething: return false;
            default:
                GuiManager.ErrorMessage("Unhandled EnemyStateID in TryInitiateEvilAction() --> " + action);
                return false;
        }
    }

    /// <summary>
    /// An object that stands on no cell counts as open; otherwise its anchor cell must be neither
    /// frozen nor under fog.
    /// </summary>
    private static bool OnOpenGround(DrawnObject o) =>
        o.m_metaCell is not { HasCell: true } m || !(m.Anchor.isFrozen || m.Anchor.isFog || m.Anchor.Fogged);

    // ---------------------------------------------------------------- breaking

    public bool TrySetToBreakSomething()
    {
        var candidates = new List<DrawnObject>();
        foreach (var o in DrawnObject.EnemyBreakables)
            if (!o.IsDestroyed && OnOpenGround(o)) candidates.Add(o);
        // A break needs room on the board: without an empty living cell none is begun, and the
        // same test is repeated on arrival because the board may have filled up meanwhile.
        if (candidates.Count == 0 || CurrentBoard is not { } board || board.EmptyLivingCellsCount() == 0) return false;
        // Taking the first fit of a shuffled copy gives a random target while checking no more
        // objects than needed.
        var shuffled = Globals.RandomizedListCopy(candidates);
        int upTo = EnemyDef?.Break_UpToLevel ?? 0;
        foreach (var o in shuffled)
        {
            // The limit is inclusive: with Break_UpToLevel 3, level 3 passes and level 4 does not.
            // A missing definition counts as the highest possible level, which keeps such an
            // object out.
            if (!o.AvailableForGeneralUse || (o.Definition?.ItemLevel ?? int.MaxValue) > upTo) continue;
            InitiateBreak(o);
            return true;
        }
        return false;
    }

    public void InitiateBreak(DrawnObject target)
    {
        // Shooting is requested here, while the enemy is still on its way. The target is claimed
        // only on arrival, so an interruption before that has a launcher target to clear but no
        // claim.
        m_actionTarget = target;
        EnemyState = EnemyStateID.BreakSomething;
        BeingSubstate_InBattleState = BeingSubstate_InBattleID.GetIntoPosition;
        ChooseDesiredAttackPosition();
        if (Launcher is { } launcher) launcher.StartShootingAt(target);
        else GuiManager.ErrorMessage("Enemy has no projectile launcher to break with: " + BlueprintName);
        if (Globals.Chance(k_laughChance)) AudioManager.PlayAt(SoundBundleId.SFX_Bundle_EnemyLaugh, SoundBundleMode.Random, m_root, X, Y, 0, 0);
    }

    /// <summary>
    /// A fast speed of zero or less means none is set and the walking speed is used; without a
    /// definition it is 1.
    /// </summary>
    private float FastSpeed => BeingDef is { } d ? (d.FastSpeed > 0 ? d.FastSpeed : d.WalkSpeed) : 1f;

    private void UpdateBreak(float dt)
    {
        _ = dt;
        // Checked ahead of every substate, since the target can become unusable between two
        // frames; the code below relies on it being set.
        if (BadActionTarget)
        {
            BreakObject_StopAndCleanUp();
            SetToIdle();
            return;
        }
        var target = m_actionTarget!;
        switch (BeingSubstate_InBattleState)
        {
            case BeingSubstate_InBattleID.GetIntoPosition:
                // Worked out anew each step from the target's present position, so the enemy
                // follows a target that moves.
                var point = target.Position2D + m_attackPositionOffsetFromTarget;
                if (Vector2.Distance(Position2D, point) < k_attackPositionTolerance) BeingSubstate_InBattleState = BeingSubstate_InBattleID.JustArrivedAtTarget;
                else MoveStraightToward(point, FastSpeed);
                break;
            case BeingSubstate_InBattleID.JustArrivedAtTarget:
                bool claimed = target.TryClaimForEnemyAction();
                if (!claimed || CurrentBoard is not { } board || board.EmptyLivingCellsCount() == 0)
                {
                    Launcher?.StopShootingAt(target);
                    // Only a claim that was won is given back; after a failed one there is nothing
                    // of this enemy's to release.
                    if (claimed) target.UnclaimByEnemy();
                    m_actionTarget = null;
                    SetToIdle();
                    return;
                }
                // The attack length is drawn once on arrival, from 3 to 5 seconds when there is no
                // definition.
                m_usageTimer = new Timer(EnemyDef?.SecondsToAttackForRange ?? new RangeF(3f, 5f));
                SetFlipTarget(target);
                BeingSubstate_InBattleState = BeingSubstate_InBattleID.Attacking;
                break;
            case BeingSubstate_InBattleID.Attacking:
                m_usageTimer.Update(Time.DeltaTime);
                // The attack ends at whichever comes first, the time running out or the target
                // being killed.
                if (m_usageTimer.Going && !target.Killed) break;
                BreakObject_StopAndCleanUp();
                SetToIdle();
                break;
        }
    }

    public void BreakObject_StopAndCleanUp()
    {
        // Undoes what a break may have set up, at whatever point it stopped, and can be called
        // again without effect on a target already let go. EnemyState is left alone, so a living
        // enemy needs SetToIdle afterwards.
        Node.GetComponent<Component_ProgressMeter>()?.DetachProgressBar();
        ClearFlipTarget();
        if (m_actionTarget is { } t)
        {
            Launcher?.StopShootingAt(t);
            // The target may already be gone, or never have been claimed if the enemy was stopped
            // on its way, so its state is checked before the release.
            if (!t.IsDestroyed && t.Node.IsAlive() && t.MatchState == MatchStateID.ReservedByEnemy) t.UnclaimByEnemy();
        }
        m_actionTarget = null;
    }

    // ---------------------------------------------------------------- killing cells

    public bool TrySetToKillTile()
    {
        if (CurrentBoard is not { } board || board.LivingCells.Count == 0) return false;
        var open = new List<Cell>();
        // Frozen and fogged cells are left out first, so the random pick falls evenly on reachable
        // ones and the list is known not to be empty.
        foreach (var c in board.LivingCells)
            if (!c.isFrozen && !c.isFog && !c.Fogged) open.Add(c);
        if (open.Count == 0) return false;
        InitiateKillTile(Globals.RandomElement(open)!);
        return true;
    }

    public void InitiateKillTile(Cell targetCell)
    {
        // The cell is not claimed or reserved here; UpdateKillTile copes with it dying from
        // another cause on the way.
        m_targetCell = targetCell;
        EnemyState = EnemyStateID.KillTile;
        BeingSubState_InteractingWithCellState = BeingSubState_InteractWithCellID.EnRoute;
        if (Globals.Chance(k_laughChance)) AudioManager.PlayAt(SoundBundleId.SFX_Bundle_EnemyLaugh, SoundBundleMode.Random, m_root, X, Y, 0, 0);
    }

    /// <summary>The key its channelling effect is kept under.</summary>
    private string ChannelKey => GUID_String;

    public const float k_worriedOnKillChance = 0.2f;

    private void UpdateKillTile(float dt)
    {
        var cell = m_targetCell;
        var def = EnemyDef;
        // Without a target cell or a definition there is nothing to channel, so the action is
        // wound up instead of waiting forever.
        if (cell is null || def is null)
        {
            KillTile_StopAndCleanUp();
            SetToIdle();
            return;
        }
        switch (BeingSubState_InteractingWithCellState)
        {
            case BeingSubState_InteractWithCellID.EnRoute:
                float d = Vector2.Distance(Position2D, cell.Center);
                MoveStraightToward(cell.Center, FastSpeed);
                // The distance was taken before this frame's move. With CarrySpeed 1, a frame of
                // 0.02 seconds and a range of 0.5, arrival counts below 0.52, so the enemy stops
                // short of the centre.
                if (d < (BeingDef?.CarrySpeed ?? 1f) * dt + def.AttackObjectRange) BeingSubState_InteractingWithCellState = BeingSubState_InteractWithCellID.JustArrived;
                break;
            case BeingSubState_InteractWithCellID.JustArrived:
                if (def.ChannelSpellBlueprintEffectName.Length > 0 && (Launcher?.Node ?? Node) is { } at)
                    ParticleManager.AddLoopedParticlesTo(def.ChannelSpellBlueprintEffectName, at, ChannelKey);
                BeingSubState_InteractingWithCellState = BeingSubState_InteractWithCellID.Interacting;
                AudioManager.PlayAt(SoundBundleId.SFX_Bundle_EnemyChamberDarkMagic, SoundBundleMode.Random, m_root, X, Y, 0, 0);
                // The id has to be kept, as it is the only handle by which the loop is stopped
                // later.
                m_darkMagicAudioLoopID = AudioManager.LoopAt(SoundClipId.SFX_EnemyChannelMagic_LOOP, m_root);
                break;
            case BeingSubState_InteractWithCellID.Interacting:
                if (!cell.Dead)
                {
                    // Each frame adds its share of the whole time: at 4 seconds, a frame of 0.02
                    // adds 0.005. A time of zero or less becomes 1, which avoids dividing by zero,
                    // and the level is at least 1.
                    float seconds = def.KillTile_Seconds > 0 ? def.KillTile_Seconds : 1f;
                    cell.AddDeadeningProgress(dt / seconds, Math.Max(1, def.KillTile_UpToLevel));
                }
                // Tested after the progress was added, so the frame that kills the cell also ends
                // the action; a cell that was already dead ends it at once.
                if (!cell.Dead) break;
                // Land lost to an enemy sometimes worries the advisor.
                if (DrawnObject.CurrentLevel is not null) VxRezeHud.SetExpression(VxRezeHud.Expression.Worried, k_worriedOnKillChance);
                KillTile_StopAndCleanUp();
                SetToIdle();
                break;
            default:
                KillTile_StopAndCleanUp();
                SetToIdle();
                break;
        }
    }

    public void KillTile_StopAndCleanUp()
    {
        // The key is built from this enemy's GUID, so only its own effect is removed and others
        // channelling the same spell keep theirs.
        if (EnemyDef is { ChannelSpellBlueprintEffectName.Length: > 0 } def)
            ParticleManager.RemoveLoopedParticlesFrom(def.ChannelSpellBlueprintEffectName, ParticleManager.GetKey(def.ChannelSpellBlueprintEffectName, ChannelKey), false);
        if (m_darkMagicAudioLoopID >= 0) AudioManager.StopLoop(m_darkMagicAudioLoopID);
        // Reset so that a second clean-up does not stop a loop id that is no longer this enemy's.
        m_darkMagicAudioLoopID = -1;
    }

    // ---------------------------------------------------------------- wandering, idling, carrying

    public override void SetToWander()
    {
        base.SetToWander();
        EnemyState = EnemyStateID.Wander;
    }

    private void UpdateWander(float dt)
    {
        // Wandering borrows the item-drop substates: a pause on the idle timer, then the trip,
        // then one frame of arrival that leads back to idle.
        switch (BeingSubState_DropItemState)
        {
            case BeingSubState_DropItemID.PausingToThink:
                if (!m_idleTimer.Done) { m_idleTimer.Update(dt); break; }
                PickWanderDestination();
                BeingSubState_DropItemState = BeingSubState_DropItemID.EnRoute;
                break;
            case BeingSubState_DropItemID.EnRoute:
                float speed = (BeingDef?.WalkSpeed ?? 1f) * BeingDefinition.k_WanderSpeedFactor;
                // Within one step of the goal it is placed right on it, so it cannot overshoot and
                // swing back: at speed 2 and a frame of 0.1 seconds, that is below 0.2.
                if (Vector2.Distance(Position2D, m_travelDestination) < speed * dt)
                {
                    SetRootPosition(m_travelDestination);
                    BeingSubState_DropItemState = BeingSubState_DropItemID.JustArrived;
                }
                else MoveStraightToward(m_travelDestination, speed);
                break;
            case BeingSubState_DropItemID.JustArrived: SetToIdle(); break;
            default: SetToIdle(); break;
        }
    }

    /// <summary>Near its home object at home three times out of four, else a random inner grid joint of the board.</summary>
    public new void PickWanderDestination()
    {
        // Without a board the earlier destination stays. This method hides the base one and does
        // not override it, so a call through a Being reference runs the base version.
        if (CurrentBoard is not { } board) return;
        if (InHomeLevel && m_beingHomeObject is { } home && home.Verify() && Globals.Chance(k_chanceOfWanderNearHome))
            m_travelDestination = home.Position2D + new Vector2(Globals.Random(-k_wanderNearHomeRadius, k_wanderNearHomeRadius),
                Globals.Random(-k_wanderNearHomeRadius, k_wanderNearHomeRadius));
        else m_travelDestination = board.GetRandomPointOnInternalGridJoint();
    }

    public override void SetToIdle()
    {
        // The common end of all actions. It releases no claim, particles or sound, so the clean-up
        // of a break or a cell kill has to come first.
        base.SetToIdle();
        EnemyState = EnemyStateID.Idle;
        m_EyesEvil?.SetActive(false);
    }

    public override void CarryAndDrop(DrawnObject carryObject)
    {
        // Set before the base call, so that a state the base call may switch to is not overwritten
        // afterwards.
        EnemyState = EnemyStateID.DropItem;
        base.CarryAndDrop(carryObject);
    }

    private void UpdateDropItem(float dt)
    {
        switch (BeingSubState_DropItemState)
        {
            case BeingSubState_DropItemID.PausingToThink: Update_TravelToCell_PickingDestination(m_carryObject); break;
            case BeingSubState_DropItemID.EnRoute:
                // If the chosen cell is lost on the way, it returns to the thinking step, which
                // picks another.
                if (m_metaCellToTravelTo is not { HasCell: true } spot) { Update_DropItem_EnterPausingToThinkState(); break; }
                // A carrying speed of zero or less becomes 1, as the enemy would otherwise never
                // arrive.
                float speed = BeingDef?.CarrySpeed is > 0 and var c ? c : 1f;
                if (Vector2.Distance(Position2D, spot.Center) < speed * dt)
                {
                    SetRootPosition(spot.Center);
                    BeingSubState_DropItemState = BeingSubState_DropItemID.JustArrived;
                }
                else MoveStraightToward(spot.Center, speed);
                break;
            case BeingSubState_DropItemID.JustArrived: Update_DropItem_TravelToCell_JustArrivedAtCell(m_carryObject); break;
        }
    }

    private void MoveStraightToward(Vector2 point, float speed)
    {
        var before = Position2D;
        MoveRootTowardAtSpeed(point, speed);
        // The frame is noted only when the position really changed, so standing on the goal does
        // not pass for movement.
        if (Position2D != before) m_lastMoveFrame = Time.FrameCount;
    }

    // ---------------------------------------------------------------- interruption

    public bool SetToIdleIfInterruptible(bool allowForceDropOfItem, bool allowDestructionOfDropItem)
    {
        switch (EnemyState)
        {
            case EnemyStateID.Idle:
            case EnemyStateID.Spawning:
            case EnemyStateID.Wander:
            case EnemyStateID.StealSomething:
                SetToIdle();
                return true;
            case EnemyStateID.DropItem:
                // A carried item can refuse the interruption: unless the caller allows a forced
                // drop and the drop succeeds, the result is false and the enemy goes on carrying.
                if (!allowForceDropOfItem || !TryForceDropCarriedItem(allowDestructionOfDropItem, false, null, false)) return false;
                SetToIdle();
                return true;
            case EnemyStateID.KillTile:
                KillTile_StopAndCleanUp();
                SetToIdle();
                return true;
            case EnemyStateID.BreakSomething:
                BreakObject_StopAndCleanUp();
                SetToIdle();
                return true;
            default:
                GuiManager.ErrorMessage("Unhandled state " + EnemyState + " in Enemy::SetToIdleIfInterruptible()");
                return false;
        }
    }

    // ---------------------------------------------------------------- taps

    public override void Tapped()
    {
        base.Tapped();
        if (BeingIsAttackable) Monster.TrySendAttackerToTarget(this);
    }

    public override void DoubleTapped()
    {
        base.DoubleTapped();
        if (BeingIsAttackable) Monster.TrySendAllAttackersToTarget(this);
    }

    // ---------------------------------------------------------------- death and removal

    public override void DieFromNoHP()
    {
        // Goals and bingo count only deaths from lost hit points; removal by another route through
        // DestroyDrawnObject does not pass here.
        GoalManager.ZivirizKilled();
        BingoManager.ZivirizKilled();
        base.DieFromNoHP();
    }

    public override void DestroyDrawnObject(DeathReasonID deathReason)
    {
        // A repeated call goes straight to the base, since the enemy has already left the list and
        // would be reported as missing.
        if (m_destroyedProperly) { base.DestroyDrawnObject(deathReason); return; }
        // The clean-up runs before the base call, while the node, its meter and its launcher can
        // still be reached.
        if (EnemyState == EnemyStateID.KillTile) KillTile_StopAndCleanUp();
        else if (EnemyState == EnemyStateID.BreakSomething) BreakObject_StopAndCleanUp();
        Launcher?.StopShooting();
        if (!Enemies.Remove(this) && MatchState != MatchStateID.Icon && !m_destroyedImmediately)
            GuiManager.ErrorMessage("Trying to remove Enemy from Enemies List, but it isn't there: " + BlueprintName + " " + GUID_String);
        base.DestroyDrawnObject(deathReason);
    }

    protected override void OnDestroy()
    {
        // Also covers a node destroyed without DestroyDrawnObject; removing an enemy that is no
        // longer listed does nothing.
        Enemies.Remove(this);
        base.OnDestroy();
    }

    // ---------------------------------------------------------------- the list

    /// <summary>The living enemy with the fewest hit points that may be killed now; the earlier one on equal points.</summary>
    public static Enemy? GetEnemyWithLeastLife()
    {
        Enemy? best = null;
        foreach (var e in Enemies)
        {
            // A killed enemy can still be listed until it is destroyed, so the list alone does not
            // make it a target. Null is returned when none qualifies.
            if (e.Killed || !e.IsInAKillableState) continue;
            if (best is null || e.HP < best.HP) best = e;
        }
        return best;
    }

    /// <summary>
    /// Counts listed enemies, including one that is killed but not yet destroyed.
    /// </summary>
    public static int GetNumLivingEnemies() => Enemies.Count;

    public static int CountNumInState(EnemyStateID state)
    {
        int n = 0;
        foreach (var e in Enemies) if (e.EnemyState == state) n++;
        return n;
    }

    public static void TryForceAllEnemiesToIdle()
    {
        // Walks over a copy, so an interruption that changes the list cannot break the loop.
        // Carried items may be force-dropped but not destroyed, so an enemy that finds no way to
        // drop its item keeps its state.
        foreach (var e in Enemies.ToArray()) e.SetToIdleIfInterruptible(true, false);
    }

    /// <summary>
    /// Only empties the list; the enemies themselves are not destroyed by it.
    /// </summary>
    public static void Enemy_SceneChangeCleanup() => Enemies.Clear();
}

/// <summary>What the life particles ask of the enemies: the weakest one to aim at, its reach and the damage it takes.</summary>
public sealed class EnemyLifeParticleTargets : ILifeParticleEnemies
{
    public const float k_hitRadius = 0.6f;

    public SceneNode? GetEnemyWithLeastLife() => Enemy.GetEnemyWithLeastLife()?.Node;

    /// <summary>
    /// A target picked earlier may have died or left the list since, so every condition is checked
    /// again on the node.
    /// </summary>
    public bool IsValidTarget(SceneNode enemy) =>
        enemy.GetComponent<Enemy>() is { Killed: false, IsDestroyed: false } e && e.IsInAKillableState && Enemy.Enemies.Contains(e);

    public bool Intersects(SceneNode enemy, SceneNode particle)
    {
        // Depth is ignored: only the distance on the board plane counts, and exactly 0.6 is a
        // miss.
        var a = enemy.Position;
        var b = particle.Position;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < k_hitRadius;
    }

    /// <summary>
    /// A node without an Enemy component takes no damage and raises no error.
    /// </summary>
    public void Damage(SceneNode enemy, float amount) => enemy.GetComponent<Enemy>()?.DoDamage(amount);
}
