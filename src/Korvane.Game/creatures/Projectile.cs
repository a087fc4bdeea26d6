/*
 * Runs ranged attacks in two halves: a launcher that sits with the shooter, and the round it sends
 * out. The launcher steps a small state machine each unpaused frame: with a target it creates a
 * round from the projectile's blueprint, holds it while a timer runs, fires it at a random target,
 * then reloads or continues a salvo. On firing, the launcher gives up its reference and calls the
 * round's ShootAt; from then on the round steps itself, follows its target through a burst
 * component, and deals damage on arrival. A round needs its definition set before it is chambered,
 * and does nothing per frame until it has been shot.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Off leads straight to RoundChambered, so a first shot waits for the shot timer but not for a
/// reload. Reloading is entered only after a successful shot, and losing the last target leads back
/// to Off from either other state.
/// </summary>
public enum ProjectileLauncherStateID { Off = 0, Reloading = 1, RoundChambered = 2 }

/// <summary>
/// Shoots its owner's basic-attack projectile at the owner's targets: chambers a round, waits, fires (a salvo when the
/// projectile fires several shots), reloads, and goes on while there is anything to shoot at. The owner only adds and
/// removes targets. Idle while the simulation is paused.
/// </summary>
public sealed class Component_ProjectileLauncher : Component
{
    /// <summary>No wait is shorter than this, however strong a speed boost: a launcher never fires every frame.</summary>
    public const float k_minimumWaitSeconds = 0.1f;

    public DrawnObject? m_owner;
    public ProjectileDefinition? m_projectileDef;
    public ProjectileLauncherStateID m_state = ProjectileLauncherStateID.Off;
    public readonly List<DrawnObject> m_targets = new();
    public Timer m_shotTimer = new(1f);
    public Timer m_reloadTimer = new(1f);
    public Timer? m_multiBulletTimer;
    /// <summary>
    /// Shots left in the salvo, counting the one now waiting; it goes back to BulletsPerShot after
    /// each reload.
    /// </summary>
    public int m_rapidFireBulletsLeft = 1;
    public bool m_inMiddleOfMultiShot;
    /// <summary>
    /// The launcher owns this round until it is fired: it must destroy it when the targets run out
    /// or the launcher itself goes. After firing the field is null and the round looks after
    /// itself.
    /// </summary>
    public DrawnObject? m_chamberedShot;

    /// <summary>Raised for every round fired (the launcher, the round, its target).</summary>
    public static event Action<Component_ProjectileLauncher, DrawnObject, DrawnObject>? Fired;

    /// <summary>
    /// This is the live list, not a copy, so adding or removing a target while looping over it
    /// breaks the loop.
    /// </summary>
    public IReadOnlyList<DrawnObject> Targets => m_targets;
    public bool HasTargets => m_targets.Count > 0;

    /// <summary>The launcher of an object, made and set up on first use.</summary>
    public static Component_ProjectileLauncher For(DrawnObject owner)
    {
        var launcher = owner.Node.GetComponentInChildren<Component_ProjectileLauncher>(true);
        if (launcher is null)
        {
            launcher = owner.Node.AddComponent<Component_ProjectileLauncher>();
            launcher.Init(owner);
        }
        else if (launcher.m_owner is null) launcher.Init(owner);
        owner.m_projectileLauncher = launcher;
        return launcher;
    }

    private static float Wait(float seconds) => MathF.Max(seconds, k_minimumWaitSeconds);

    private RangeF FireRange()
    {
        // The minimum is applied to both ends: a range of 0.02 to 0.5 seconds becomes 0.1 to 0.5.
        // Without a definition the wait is one second.
        var r = m_projectileDef?.SecondsToFireRange ?? new RangeF(1f, 1f);
        return new RangeF(Wait(r.Min), Wait(r.Max));
    }

    public void Init(DrawnObject drawnObject)
    {
        m_owner = drawnObject;
        m_projectileDef = drawnObject.Definition?.ProjectileDef_BasicAttack;
        ProjectileTemplates.EnsureRegistered();
        m_shotTimer = new Timer(FireRange());
        m_reloadTimer = new Timer(Wait(m_projectileDef?.SecondsToReload ?? 1f));
        if (m_projectileDef is { HasMultishot: true } def)
        {
            m_multiBulletTimer = new Timer(def.MultishotDelay);
            m_rapidFireBulletsLeft = def.BulletsPerShot;
        }
    }

    public void StartShootingAt(DrawnObject target)
    {
        // A second entry would double the target's chance in the random pick, and StopShootingAt,
        // which removes one entry, would leave the launcher still shooting at it.
        if (m_targets.Contains(target))
        {
            DebugMessage("Trying to target something that's already a target: " + target);
            return;
        }
        m_targets.Add(target);
    }

    public void StopShootingAt(DrawnObject target)
    {
        m_targets.Remove(target);
        CheckForNoTargets();
    }

    public void StopShooting()
    {
        m_targets.Clear();
        CheckForNoTargets();
    }

    private static void DebugMessage(string text) => _ = text;

    /// <summary>
    /// Must follow every removal from m_targets: it is what turns the launcher off and disposes of
    /// the waiting round. While any target is left it changes nothing.
    /// </summary>
    public void CheckForNoTargets()
    {
        if (m_targets.Count > 0) return;
        m_state = ProjectileLauncherStateID.Off;
        if (m_chamberedShot is { } round)
        {
            // Cleared before the destruction, so that code reached from it finds no round in the
            // launcher.
            m_chamberedShot = null;
            if (!round.IsDestroyed) round.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
        }
    }

    public static bool VerifyTarget(DrawnObject? target) => target is { IsDestroyed: false, m_destroyedProperly: false } && target.Node.IsAlive();

    protected override void Update()
    {
        if (Game.IsSimulationPaused) return;
        Step(Time.DeltaTime);
    }

    /// <summary>One frame of the launcher.</summary>
    public void Step(float dt)
    {
        // One state is handled per frame. A round chambered in this step starts its wait in the
        // next one.
        switch (m_state)
        {
            case ProjectileLauncherStateID.Off: Update_Off(); break;
            case ProjectileLauncherStateID.Reloading: Update_Reloading(dt); break;
            case ProjectileLauncherStateID.RoundChambered: Update_RoundChambered(dt); break;
            default: GuiManager.ErrorMessage("Unhandled state in ProjectileLauncher: " + m_state); break;
        }
    }

    /// <summary>With a target a round is chambered; the launcher of an owner that has no projectile stays off.</summary>
    public void Update_Off()
    {
        if (HasTargets && m_projectileDef is not null) TryChamberARound();
    }

    public void Update_Reloading(float dt)
    {
        m_reloadTimer.Update(dt);
        if (m_reloadTimer.Going) return;
        TryChamberARound();
        if (m_projectileDef is { HasMultishot: true } def)
        {
            m_inMiddleOfMultiShot = false;
            m_rapidFireBulletsLeft = def.BulletsPerShot;
        }
    }

    public void Update_RoundChambered(float dt)
    {
        HoldChamberedRound();
        // Within a salvo the multishot delay replaces the normal shot wait; the first shot of a
        // salvo still uses the normal one.
        var wait = m_inMiddleOfMultiShot && m_multiBulletTimer is not null ? m_multiBulletTimer : m_shotTimer;
        wait.Update(dt);
        if (wait.Going) return;
        if (!FireChamberedShot())
        {
            // Nothing could be hit: a kept round waits in the launcher for the next target; a lost one is replaced.
            if (m_state == ProjectileLauncherStateID.RoundChambered && m_chamberedShot is null && HasTargets) TryChamberARound();
            return;
        }
        // With three bullets per shot, the count goes from 3 to 2 after the first shot and to 1
        // after the second; the third finds 1 and falls through to the reload.
        if (m_projectileDef is { HasMultishot: true } && m_rapidFireBulletsLeft > 1 && m_state != ProjectileLauncherStateID.Off)
        {
            m_rapidFireBulletsLeft--;
            m_inMiddleOfMultiShot = true;
            TryChamberARound();
            m_multiBulletTimer?.Reset();
            return;
        }
        // A Fired handler can call StopShooting during the shot, leaving the launcher Off. Moving
        // on to Reloading would then chamber a round with nothing to shoot at.
        if (m_state == ProjectileLauncherStateID.Off && m_chamberedShot is null && !HasTargets) return;
        m_state = ProjectileLauncherStateID.Reloading;
        // The shot timer is set here but runs only once the next round is chambered, so the two
        // waits add up: a reload of 2 seconds and a fire range of 1 to 1 give about 3 seconds
        // between shots.
        m_reloadTimer.Set(Wait(m_projectileDef?.SecondsToReload ?? 1f));
        m_shotTimer.Set(FireRange());
    }

    /// <summary>The waiting round sits in the launcher.</summary>
    private void HoldChamberedRound()
    {
        if (m_chamberedShot is not { m_root: { } root } || root.IsDestroyed) return;
        if (root.Parent != Node) root.SetParent(Node, worldPositionStays: false);
        // X and Y are put back to the launcher each frame while Z is kept, so a change of the
        // round's depth survives the wait.
        root.LocalPosition = new Vector3(0, 0, root.LocalPosition.Z);
    }

    public void TryChamberARound()
    {
        if (m_chamberedShot is not null)
        {
            GuiManager.ErrorMessage("Trying to chamber a round in ProjectileLauncher when there was already one chambered.");
            m_state = ProjectileLauncherStateID.RoundChambered;
            return;
        }
        var def = m_projectileDef;
        var round = def?.BlueprintName is { Length: > 0 } bp ? DrawnObject.Create(bp, null, -0.5f) : null;
        var projectile = round?.Node.GetComponent<Component_Projectile>();
        if (round is null || projectile is null)
        {
            // A missing blueprint name, a failed creation and a blueprint without the projectile
            // component all end here. Clearing the targets turns the launcher off, so the error is
            // not repeated every frame; it can return when a target is added again.
            GuiManager.ErrorMessage("Projectile blueprint needs a Component_Projectile component added to it: " + def?.BlueprintName);
            if (round is not null) round.DestroyDrawnObject_Immediate(DeathReasonID.Error);
            m_targets.Clear();
            CheckForNoTargets();
            return;
        }
        m_chamberedShot = round;
        round.MainInitialization();
        // The definition must be in place before Chambered below, which returns without any sound
        // when there is none.
        projectile.Init(def!);
        if (round.m_root is { } root)
        {
            root.SetParent(Node, worldPositionStays: false);
            root.LocalPosition = Vector3.Zero;
        }
        m_state = ProjectileLauncherStateID.RoundChambered;
        projectile.Chambered();
    }

    /// <summary>Fires the waiting round at a random target; false (the round stays in the launcher) when that target is gone.</summary>
    public bool FireChamberedShot()
    {
        var target = Globals.RandomElement(m_targets);
        if (!VerifyTarget(target))
        {
            // Each failed try drops the dead target it picked, so retries run out of dead entries.
            // The round stays only while other targets remain; if this was the last one,
            // CheckForNoTargets destroys it and turns the launcher off.
            if (target is not null) m_targets.Remove(target);
            CheckForNoTargets();
            return false;
        }
        var round = m_chamberedShot;
        m_chamberedShot = null;
        // The field is already null here, so a round lost while waiting is replaced by
        // Update_RoundChambered as long as there are targets.
        if (round is null || round.IsDestroyed || round.Node.GetComponent<Component_Projectile>() is not { } projectile) return false;
        if (round.m_root is { } root)
        {
            // The round moves from the launcher to the shooter's own parent, so the shooter's
            // movement no longer carries it. The world position is saved and restored because this
            // SetParent call does not keep it.
            var world = root.Position;
            root.SetParent(m_owner?.m_root?.Parent, worldPositionStays: false);
            root.Position = world;
        }
        projectile.ShootAt(target!);
        if (m_owner is { } owner) ProjectileAnims.PlayBeingFiredProjectile(owner, target!);
        Fired?.Invoke(this, round, target!);
        return true;
    }

    protected override void OnDestroy()
    {
        // Only a round still waiting is removed; one already fired flies on without its launcher.
        // Nothing is destroyed here while the engine is stopping or scenes are switching.
        if (m_chamberedShot is { IsDestroyed: false } round && Engine.IsRunning && !Scenes.IsSwitching) round.DestroyDrawnObject_Immediate(DeathReasonID.PurposeFulfilled);
        m_chamberedShot = null;
        base.OnDestroy();
    }
}

/// <summary>A fired round: flies to its target, damages it and is gone; gives up after a minute or when the target is gone.</summary>
public sealed class Component_Projectile : Component
{
    public const float k_maxLifetimeSeconds = 60f;

    public DrawnObject? m_owner;
    public ProjectileDefinition? m_projectileDef;
    public DrawnObject? m_target;
    public bool m_targetSet;
    /// <summary>
    /// Advances only in Step once a target is set, so time spent in the chamber or in a paused
    /// simulation does not count.
    /// </summary>
    public Timer m_maxLifetime = new(k_maxLifetimeSeconds);
    public Component_BurstToTarget? m_burstComponent;
    /// <summary>
    /// The handle of the waiting sound, with -1 when there is none.
    /// </summary>
    private int m_loopId = -1;

    /// <summary>Raised for every hit (the round, its target).</summary>
    public static event Action<Component_Projectile, DrawnObject>? Hit;

    protected override void Awake() => m_owner = GetComponent<DrawnObject>();

    public void Init(ProjectileDefinition def)
    {
        m_owner ??= GetComponent<DrawnObject>();
        m_projectileDef = def;
    }

    public void Chambered()
    {
        if (m_projectileDef is not { } def || m_owner is null) return;
        AudioManager.PlayAt(def.SFX_Bundle_Chamber, m_owner.m_root, m_owner.X, m_owner.Y, 0);
        // Ends an earlier loop first; its handle is overwritten on the next line, and the loop
        // could not be stopped afterwards.
        AudioManager.StopLoop(m_loopId);
        m_loopId = AudioManager.LoopAt(def.SFX_Bundle_InChamberLoop, m_owner.m_root ?? Node);
    }

    /// <summary>The round has left the chamber (fired or gone): its waiting sound ends.</summary>
    private void StopChamberLoop()
    {
        AudioManager.StopLoop(m_loopId);
        m_loopId = -1;
    }

    public bool VerifyTarget() => Component_ProjectileLauncher.VerifyTarget(m_target);

    protected override void OnDestroy() => StopChamberLoop();

    public void ShootAt(DrawnObject target)
    {
        m_owner ??= GetComponent<DrawnObject>();
        StopChamberLoop();
        if (!Component_ProjectileLauncher.VerifyTarget(target))
        {
            m_owner?.DestroyDrawnObject(DeathReasonID.ReachedTarget);
            return;
        }
        m_target = target;
        var start = m_owner?.m_root?.Position ?? Node.Position;
        m_burstComponent = Node.GetComponent<Component_BurstToTarget>() ?? Node.AddComponent<Component_BurstToTarget>();
        // The burst follows the target's node from the round's current position. A missing, zero
        // or negative MoveSpeed falls back to 5.
        m_burstComponent.Init(target.Node, start, -0.2f, 0.2f, 100f, m_projectileDef?.MoveSpeed is > 0 and var s ? s : 5f);
        m_targetSet = true;
        if (m_owner is not null) m_owner.ForceUpdateZ = true;
        AudioManager.PlayAt(m_projectileDef?.SFX_Bundle_Shoot, target.m_root, target.X, target.Y, 0);
    }

    protected override void Update()
    {
        if (!m_targetSet || Game.IsSimulationPaused) return;
        Step(Time.DeltaTime);
    }

    /// <summary>One frame of flight.</summary>
    public void Step(float dt)
    {
        if (!m_targetSet || m_owner is not { IsDestroyed: false } owner) return;
        // Checked before arrival, so a round whose target vanishes in the frame it would have hit
        // is removed without an effect or damage.
        if (!VerifyTarget()) { Remove(); return; }
        m_maxLifetime.Update(dt);
        if (m_maxLifetime.Done) { Remove(); return; }
        if (m_burstComponent is { ReachedTarget: true }) HitTarget();
        _ = owner;
    }

    private void HitTarget()
    {
        var target = m_target!;
        var def = m_projectileDef;
        if (def?.HitParticleEffectBlueprintName is { Length: > 0 } effect) EnemyEffects.Spawn(effect, target.DrawnObjectPosition);
        // The flinch comes before DoDamage because it is skipped for a destroyed target, and the
        // damage may destroy it. Hit handlers likewise run before the damage is dealt.
        ProjectileAnims.PlayObjectHitByProjectile(target);
        if (target.m_productionInfo is { IsDestroyed: false } info) info.DestoryPopup();
        target.m_productionInfo = null;
        Hit?.Invoke(this, target);
        target.DoDamage(def?.DamagePerHit ?? 0f);
        AudioManager.PlayAt(def?.SFX_Bundle_HitTarget, target.m_root, target.X, target.Y, 0);
        Remove();
    }

    private void Remove()
    {
        StopChamberLoop();
        // Stops further steps even if the object outlives this call, so a round cannot hit twice.
        // A timeout and a lost target end here too, with the same ReachedTarget reason.
        m_targetSet = false;
        m_owner?.DestroyDrawnObject(DeathReasonID.ReachedTarget);
    }
}

/// <summary>The little punches of shooting: the shooter's recoil and the target's flinch.</summary>
public static class ProjectileAnims
{
    public const string k_hitAnimName = "ObjectTargettedByEnemy", k_recoilAnimName = "BeingFiredProjectile";

    public static void PlayBeingFiredProjectile(DrawnObject shooter, DrawnObject target)
    {
        // A shooter already being animated is left alone, so quick salvos do not stack punches on
        // the same node.
        if (shooter.LocalPositionAnimTarget is not { } p || shooter.IsDestroyed || DOTweenActive(p)) return;
        // Points from the target to the shooter, so the recoil goes backwards: a shooter at (0, 0)
        // firing at (3, 0) gets (-1, 0), scaled to between 0.2 and 0.4. Positions closer than
        // 0.001 are skipped, as normalizing a zero vector gives NaN.
        var away = shooter.Position2D - target.Position2D;
        if (away.LengthSquared() < 1e-6f) return;
        away = Vector2.Normalize(away) * Globals.Random(0.2f, 0.4f);
        Tweens.PunchPosition(p, new Vector3(away.X, away.Y, 0), 1.5f, 6);
    }

    private static bool DOTweenActive(SceneNode node) => Tweens.AnyOn(node);

    public static void PlayObjectHitByProjectile(DrawnObject target)
    {
        // A target hit again during a scale animation keeps the running one, so several shooters
        // cannot pile up flinches.
        if (target.IsDestroyed || Tween.ObjectHasScaleAnimPlaying(target)) return;
        Tween.PunchScale(target, k_hitAnimName, 0.3f, 0.15f, 0.15f, true);
    }
}
