using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The object's side of creature work: whether it can be used, harvested or built, the reservation lists that keep too
/// many workers off it, the harvest itself (game actions, statistics, charges, the timeout, the shrink) and being
/// carried off by a creature and put down again.
/// </summary>
public partial class DrawnObject
{
    public int m_lastHarvestTapChargeTotalForShrink;
    public int m_numRavoviduAttackers;

    /// <summary>The autonomy each harvester reserved with, so a player-directed request knows whom it may replace.</summary>
    private readonly Dictionary<DrawnObject, AutonomyLevelID> m_harvesterAutonomy = new();

    public bool HasUsers => m_users.Count > 0;
    public bool HasRavoviduAttackers => m_numRavoviduAttackers > 0;
    public void Attackers_RavoviduStartedAttacking() => m_numRavoviduAttackers++;
    public void Attackers_RavoviduFinishedAttacking() => m_numRavoviduAttackers--;

    // ---------------------------------------------------------------- general use

    public bool AvailableForGeneralUse
    {
        get
        {
            if (!m_root.IsAlive()) GuiManager.ErrorMessage("SceneNode is null when it should not be: " + KindName + " [" + m_guidString + "]");
            return _matchState is MatchStateID.Idle or MatchStateID.SwoopingToCell && !Dead;
        }
    }

    public bool EnemeyCanTargetForUse => AvailableForGeneralUse;

    public bool BeingIsAttackable =>
        _matchState is MatchStateID.Idle or MatchStateID.SwoopingToCell or MatchStateID.SwoopingToOffGridLocation or MatchStateID.PostSwoopStillSelected;

    public bool TryClaimForEnemyAction()
    {
        if (!AvailableForGeneralUse) return false;
        SetMatchState(MatchStateID.ReservedByEnemy);
        WakeUp(false);
        return true;
    }

    public void UnclaimByEnemy()
    {
        SetMatchState(MatchStateID.Idle);
        WakeUp(false);
    }

    public bool TryReserveForGeneralUse(DrawnObject reserver)
    {
        if (!AvailableForGeneralUse) return false;
        m_users.Add(reserver);
        return true;
    }

    public void ReleaseFromUse(DrawnObject user) => m_users.Remove(user);

    public bool WorkOnIsAvailable => AvailableForGeneralUse && Node.GetComponent<WorkableOn>() is not null;

    // ---------------------------------------------------------------- build

    public bool Build_IsAvailable =>
        Node.GetComponent<IConstructible>() is { } site && (!IsLandmarkBuilding || site.CanBuildNow) && !site.InProcessing && AvailableForGeneralUse;

    public bool TryReserveForBuild(DrawnObject reserver)
    {
        if (!Build_IsAvailable) return false;
        if (TryReserveForGeneralUse(reserver)) return true;
        GuiManager.ErrorMessage("Error: Failed to reserve an object for general use after reserving it for build succeeded. Object: " + this + ". Reserver: " + reserver);
        return false;
    }

    public bool HasActionsAvailable(AutonomyLevelID forAutonomyLevel) =>
        (Definition is { RavoviduBreakable: true } && AvailableForGeneralUse) || Harvest_IsAvailable(forAutonomyLevel) || Build_IsAvailable;

    // ---------------------------------------------------------------- harvest reservations

    public bool Harvest_IsAvailable(AutonomyLevelID autonomyLevel)
    {
        var def = Definition;
        if (def?.HarvestLoot is null || !AvailableForGeneralUse) return false;
        bool autonomous = autonomyLevel == AutonomyLevelID.Autonomous;
        if (autonomous)
        {
            if (def.HarvestRequiresDeadLand && (CurrentBoard is not { } board || board.DeadCells.Count <= 0)) return false;
            if (def.PreventHomeAutonomyHarvest && IsHomeOrEventArea()) return false;
        }
        if (IsLandmarkBuilding && (m_harvesters.Count > 0 || autonomous)) return false;
        if (!HarvestSlotsAvailable(autonomyLevel)) return false;
        if (m_harvestTimeoutTimer is { Done: false }) return false;
        if (def.HarvestIsExhaustible)
        {
            if (m_harvesters.Count == 0 && m_harvestChargesLeft < 1) return false;
            if (autonomous && m_harvesters.Count >= m_harvestChargesLeft) return false;
        }
        return m_LevelHarvestChargesLeft > 0;
    }

    public bool HarvestSlotsAvailable(AutonomyLevelID autonomyLevel)
    {
        int max = Definition?.MaxConcurrentHarvesters ?? 1;
        if (m_harvesters.Count < max) return true;
        if (autonomyLevel != AutonomyLevelID.UserDirected) return false;
        foreach (var h in m_harvesters)
            if (AutonomyOf(h) == AutonomyLevelID.Autonomous) return true;
        return false;
    }

    private AutonomyLevelID AutonomyOf(DrawnObject harvester) =>
        m_harvesterAutonomy.TryGetValue(harvester, out var a) ? a : (harvester as Being)?.AutonomyLevel ?? AutonomyLevelID.Autonomous;

    /// <summary>
    /// Reserves a harvest slot and a use slot. Fails when the harvest is not available, when the board has no empty
    /// living cell for the yield, and when the harvester list refuses the reserver.
    /// </summary>
    public bool TryReserveForHarvest(DrawnObject reserver, AutonomyLevelID autonomyLevel)
    {
        if (!Harvest_IsAvailable(autonomyLevel)) return false;
        if (CurrentBoard is { } board && board.EmptyLivingCells.Count == 0)
        {
            TapFeedback.ShowInfoText(this, Monster.k_NeedMoreSpaceText, FloatingTextColorID.Red);
            return false;
        }
        // A full list that keeps the reserver out means no reservation, never a silent extra worker.
        if (!AddReserverToHarvestList(reserver, autonomyLevel)) return false;
        if (TryReserveForGeneralUse(reserver)) return true;
        GuiManager.ErrorMessage("Error: Failed to reserve an object for general use after reserving it for harvest succeeded. Object: " + this + ". Reserver: " + reserver);
        m_harvesters.Remove(reserver);
        m_harvesterAutonomy.Remove(reserver);
        return false;
    }

    public bool AddReserverToHarvestList(DrawnObject reserver, AutonomyLevelID autonomyLevel)
    {
        int max = Definition?.MaxConcurrentHarvesters ?? 1;
        if (m_harvesters.Count < max)
        {
            AddHarvester(reserver, autonomyLevel);
            return true;
        }
        if (autonomyLevel != AutonomyLevelID.UserDirected)
        {
            GuiManager.Message("Trying to add harvester to reservation list m_harvesters, but it's full and this monster is autonomous so can't kick any others out : " + reserver + " for object " + this);
            return false;
        }
        foreach (var holder in m_harvesters.ToArray())
        {
            if (AutonomyOf(holder) != AutonomyLevelID.Autonomous) continue;
            if (holder is Monster m && !m.SetToIdleIfInterruptible(false, false, false)) continue;
            // The interrupted holder normally releases itself; make sure its slot is free either way.
            ReleaseFromHarvestReservation(holder);
            AddHarvester(reserver, autonomyLevel);
            return true;
        }
        GuiManager.Message("Trying to add harvester to reservation list m_harvesters, but it's full of all user-directed monsters.");
        return false;
    }

    private void AddHarvester(DrawnObject reserver, AutonomyLevelID autonomyLevel)
    {
        m_harvesters.Add(reserver);
        m_harvesterAutonomy[reserver] = autonomyLevel;
    }

    public void ReleaseFromHarvestReservation(DrawnObject harvester)
    {
        m_harvesters.Remove(harvester);
        m_harvesterAutonomy.Remove(harvester);
        ReleaseFromUse(harvester);
    }

    public void ReleaseAllHarvest()
    {
        m_harvesters.Clear();
        m_harvesterAutonomy.Clear();
        m_users.Clear();
    }

    private bool IsHomeOrEventArea() => CurrentLevel is { } level && ((level.IsHomeLevel() || level.Data.IsEventLevel));

    // ---------------------------------------------------------------- the harvest

    /// <summary>One harvest: counts it, draws the yield (not yet placed; the harvester carries it), spends a charge.</summary>
    public DrawnObject? Harvest()
    {
        // One yield at a time goes through a kept list, emptied again before it is handed on.
        var outputs = s_oneHarvest;
        outputs.Clear();
        HarvestCore(1, outputs);
        var yielded = outputs.Count > 0 ? outputs[0] : null;
        outputs.Clear();
        return yielded;
    }

    private static readonly List<DrawnObject> s_oneHarvest = new(1);

    /// <summary>
    /// Room in this object's lists of harvesters and users for as many as may work on it at once, made ahead (a
    /// place's load), so a creature reserving it in play grows none of them.
    /// </summary>
    internal void MakeWorkRoomAhead()
    {
        int most = Math.Clamp(Definition?.MaxConcurrentHarvesters ?? 1, 1, 8);
        m_harvesters.EnsureCapacity(most);
        m_harvesterAutonomy.EnsureCapacity(most);
        m_users.EnsureCapacity(most);
        // An object its harvests use up shrinks away on a death timer when the last is taken: that timer is made here.
        if (Definition is { HarvestIsExhaustible: true, InstaDeathOnDie: false } && m_deathTimer is null)
        {
            m_deathTimerAhead ??= new Timer();
            // Its shrinking gathers its renderers into the list kept for that.
            if (m_root is { } root) ObjectAnim.MakeDyingRoomAhead(root);
        }
        // So is the wait after a harvest of one that rests between them, made at its first harvest.
        if (Definition is { HarvestTimeoutSeconds: > 0 } && m_harvestTimeoutTimer is null) m_harvestTimeoutTimerAhead ??= new Timer();
    }

    // Fresh timers made in a place's load, not yet this object's: its dying and its first harvest's wait take them
    // rather than making their own.
    private Timer? m_deathTimerAhead, m_harvestTimeoutTimerAhead;

    /// <summary>The death timer made ahead for this object, or a new one; either is as fresh as <c>new Timer()</c>.</summary>
    private Timer TakeDeathTimerAhead()
    {
        var t = m_deathTimerAhead ?? new Timer();
        m_deathTimerAhead = null;
        return t;
    }

    /// <summary>The harvest's wait made ahead, set to <paramref name="seconds"/> as <c>new Timer(seconds)</c> is, or a new one.</summary>
    private Timer TakeHarvestTimeoutTimerAhead(float seconds)
    {
        if (m_harvestTimeoutTimerAhead is not { } t) return new Timer(seconds);
        m_harvestTimeoutTimerAhead = null;
        t.Set(seconds);
        return t;
    }

    /// <summary>
    /// Three harvests at once, as far as the charges go: an exhaustible object with fewer charges left yields only
    /// what it has, and neither its charges nor its level-output count ever go below zero.
    /// </summary>
    public List<DrawnObject> HarvestTriple()
    {
        var outputs = new List<DrawnObject>();
        HarvestCore(3, outputs);
        return outputs;
    }

    private List<DrawnObject> HarvestCore(int wanted, List<DrawnObject> outputs)
    {
        var def = Definition;
        if (def is null) return outputs;
        bool levelOutput = m_LevelHarvestChargesLeft > 0 && IsSetLevelOutputResourcesTime();
        int count = wanted;
        if (levelOutput) count = Math.Min(count, m_LevelHarvestChargesLeft);
        else if (def.HarvestIsExhaustible) count = Math.Min(count, Math.Max(0, m_harvestChargesLeft));
        if (count <= 0) return outputs;

        GameActionHandler.RegisterAction(GameActionTypeID.HarvestFrom, this, count);
        GameActionHandler.RegisterAction(GameActionTypeID.HarvestPlus, this, count);
        GameActionHandler.RegisterAction(GameActionTypeID.HarvestAny, this, count);
        GameActionHandler.RegisterNewEventAction(GameActionTypeID.HarvestFrom, this, count);
        GameActionHandler.RegisterNewEventAction(GameActionTypeID.HarvestAny, this, count);
        LevelUtils.Stats.OnHarvest(def);

        if (!IsLandmarkBuilding && def.HarvestLoot is { } table)
            for (int i = 0; i < count; i++)
                if (table.DropBlueprint() is { } name && Create(name) is { } yield) outputs.Add(yield);

        if (def.HarvestTimeoutSeconds > 0)
        {
            if (m_harvestTimeoutTimer is null) m_harvestTimeoutTimer = TakeHarvestTimeoutTimerAhead(def.HarvestTimeoutSeconds);
            else m_harvestTimeoutTimer.Reset();
            // A landmark remembers when its reward was claimed (server time), so the wait survives a restart.
            if (IsLandmarkBuilding && wanted == 1) SetLastCliamRewardTime(new DateTimeOffset(Zarvo.Framework.Core.VxDate.ServiceUtcTime).ToUnixTimeSeconds());
            WakeUp(false);
        }

        if (levelOutput)
        {
            m_LevelHarvestChargesLeft -= count;
            if (m_LevelHarvestChargesLeft <= 0) FloatingText.Create("Misc/Level_Tips_Cant_Gather", TextTypeID.LocKey, "FloatingTextPro_EndOfAcquisition", Node.Position, 2f, 0.5f, 0f, 1f, false, false);
        }
        else if (def.HarvestIsExhaustible)
        {
            m_harvestChargesLeft -= count;
            RefreshShrinkScaleFromTapOrHarvest();
            if (m_harvestChargesLeft < 1) HarvestExhausted();
        }
        return outputs;
    }

    public void HarvestExhausted() => TrySetToSetToDying(DeathReasonID.HarvestedAway, false, 0.5f);

    /// <summary>In a challenge area, tall fruit trees and grown living stones give only a few harvests each.</summary>
    public bool IsSetLevelOutputResourcesTime()
    {
        if (!Game.InAChallengeArea) return false;
        var def = Definition;
        if (def is null) return false;
        string name = BlueprintName;
        if (def.HasCategory(CategoryID.FruitTrees) && name.Contains("Green_Tree_", StringComparison.Ordinal))
            return NumberAfter(name, "Green_Tree_") is > 3;
        if (def.HasCategory(CategoryID.LivingStones) && name.Contains("LivingStone_", StringComparison.Ordinal))
            return NumberAfter(name, "LivingStone_") is > 1;
        return false;
    }

    private static int? NumberAfter(string name, string prefix)
    {
        string rest = name.Replace(prefix, "", StringComparison.Ordinal);
        if (int.TryParse(rest, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) return n;
        ErrorReporting.RecordException("IsSetLevelOutputResourcesTime", "The input string '" + rest + "' was not in a correct format.",
            new[] { new KeyValuePair<string, string>("BlueprintName", name) });
        return null;
    }

    public const string k_harvestActivityParticle = "ParticleRoot_HarvestActivity", k_buildActivityParticle = "ParticleRoot_BuildActivity";

    /// <summary>Every other end of a creature's harvest swing puffs the harvest effect on what it works on.</summary>
    public void TweenRotateByOnCompleteCallback(string animationName)
    {
        if (!Node.IsAlive()) return;
        m_tweenRotateThrottle = (m_tweenRotateThrottle + 1) % 2;
        if (m_tweenRotateThrottle == 1 && animationName == MonsterAnim.k_HarvestMonsterAnimName && this is Being { m_actionTarget: { IsDestroyed: false } target })
            target.ActivateHarvestVFX();
    }

    /// <summary>Every second beat of a creature's build bob puffs the build effect on its target, which flashes a hue.</summary>
    public void TweenBuildOnUpdateCallback(string animationName)
    {
        if (!Node.IsAlive()) return;
        m_tweenBuildVFXThrottle = (m_tweenBuildVFXThrottle + 1) % 2;
        if (m_tweenBuildVFXThrottle == 0 && animationName == MonsterAnim.k_BuildMonsterAnimName && this is Being { m_actionTarget: { IsDestroyed: false } target })
        {
            target.ActivateBuildVFX();
            Flasher.NudgeHue(target, true);
        }
    }

    public void ActivateHarvestVFX() => ActivateWorkVFX(k_harvestActivityParticle, SoundBundleId.SFX_Bundle_HarvestSwoop);

    public void ActivateBuildVFX() => ActivateWorkVFX(k_buildActivityParticle, SoundBundleId.SFX_Bundle_BuildSwoop);

    private void ActivateWorkVFX(string particle, SoundBundleId sound)
    {
        if (IsDestroyed || !Node.IsAlive()) return;
        WorkPuffs.Play(particle, new Vector3(X, Y, Z - 0.5f));
        AudioManager.PlayAt(sound, SoundBundleMode.Random, m_root, X, Y, Z, Definition?.ItemLevel ?? 1);
    }

    /// <summary>Objects that shrink as they are used up rest smaller with every charge spent, down to 60 %.</summary>
    public void RefreshShrinkScaleFromTapOrHarvest()
    {
        if (_matchState is MatchStateID.BeingCarried or MatchStateID.Icon or MatchStateID.DrawOnly) return;
        var def = Definition;
        bool tapShrinks = def?.TapBehavior is { ShrinkOnTap: true };
        if (def is null || !(def.ShrinkWithHarvest || tapShrinks)) return;
        if (m_startingHarvestCharges == 0 && m_startingTaps <= 0)
        {
            GuiManager.ErrorMessage("Requesting RefreshShrink due to harvest or tap, but " + this + " has no starting number of taps or harvest charges recorded.");
            return;
        }
        int total = 0, remaining = 0;
        if (m_startingHarvestCharges > 0 && def.ShrinkWithHarvest) { total = m_startingHarvestCharges; remaining = m_harvestChargesLeft; }
        if (m_startingTaps > 0 && tapShrinks) { total += m_startingTaps; remaining += m_tapsLeft; }
        if (remaining == m_lastHarvestTapChargeTotalForShrink) return;
        m_lastHarvestTapChargeTotalForShrink = remaining;
        if (total <= 0) return;
        float k = k_MIN_SHRINK_SCALE_FROM_TAP_AND_HARVEST + Math.Clamp(remaining / (float)total, 0f, 1f) * (1f - k_MIN_SHRINK_SCALE_FROM_TAP_AND_HARVEST);
        m_restingScale = new Vector3(m_originalScale.X * k, m_originalScale.Y * k, m_restingScale.Z);
        if (Node.IsAlive()) Node.LocalScale = m_restingScale;
    }

    // ---------------------------------------------------------------- carrying

    /// <summary>Taken up by a creature: small, above the carrier's head (or on its carry anchor), drawn with it.</summary>
    public void SetCarryTheObjectState(DrawnObject carrier)
    {
        SetMatchState(MatchStateID.BeingCarried);
        WakeUp(false);
        if (!m_root.IsAlive() || !carrier.Node.IsAlive()) return;
        var anchor = (carrier as Monster)?.harvestObjPos;
        if (anchor.IsAlive())
        {
            m_root!.SetParent(anchor!, false);
            m_root.LocalPosition = Vector3.Zero;
            // Hung on the body: the body poses its node again, so what it carries breathes with it.
            anchor!.Parent?.GetComponent<CreatureWalkCycle>()?.BodyChanged();
        }
        else
        {
            m_root!.SetParent(carrier.Node, true);
            m_root.Position = new Vector3(carrier.X, carrier.Y + 1.2f, carrier.Z - 0.01f);
        }
        // Measured where it now hangs, so that the carrier's own size does not change what is held.
        SetLocalScaleToXOnLargestSide(k_CarryObjectSize);
        SetRenderersOrder(10);
    }

    /// <summary>Put down on a spot: a cell-placed object takes the spot, an off-grid one swoops there.</summary>
    public void BeDroppedFromCarry(MetaCell targetMetaCell)
    {
        if (m_root.IsAlive()) m_root!.SetParent(null, true);
        SetRenderersOrder(0);
        SetMatchState(MatchStateID.Idle);
        if (RequiresCellPlacement)
        {
            OccupyMetaCell(targetMetaCell);
            ObjectAnim.PlayDropFromCarry(this, targetMetaCell.Center);
        }
        else
        {
            ObjectAnim.PlayDropFromCarry_ScaleUpOnly(this);
            SwoopOffGridTo(targetMetaCell.X, targetMetaCell.Y, false, false);
        }
        WakeUp(false);
        TryPlayUniqueAppearSound();
    }

    /// <summary>
    /// A carried object's glide onto its spot has ended: it rests there with a yellow spark, and the trail that
    /// followed it goes out.
    /// </summary>
    public void AddCollectionCompletionEffect()
    {
        if (IsDestroyed || !Node.IsAlive() || !m_root.IsAlive()) return;
        WakeUp(false);
        var p = Node.Position;
        SetRootPosition(p.X - m_originalPosition.X, p.Y - m_originalPosition.Y);
        LandingSparks.Attach(this, 1.5f);
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is var c && c.Name.AsSpan(c.Name.LastIndexOf('/') + 1).StartsWith("e_Trail", StringComparison.Ordinal)) c.SetActive(false);
    }

    // One list for every pick-up and drop (the main thread's), emptied after each; its room is made at once, so the
    // first harvest in a level does not grow it.
    private static readonly List<SpriteRenderer> s_orderedRenderers = new(32);

    private void SetRenderersOrder(int order)
    {
        var renderers = s_orderedRenderers;
        renderers.Clear();
        Node.GetComponentsInChildren(renderers, true);
        try
        {
            foreach (var r in renderers) r.SortingOrder = order;
        }
        finally { renderers.Clear(); }
    }

    public void CancelCarryState()
    {
        if (m_root.IsAlive()) m_root!.SetParent(null, true);
        Node.LocalScale = m_restingScale;
        SetMatchState(MatchStateID.Idle);
        WakeUp(false);
    }

    // ---------------------------------------------------------------- landmark values

    /// <summary>A landmark's repair experience (saved with the object).</summary>
    public int m_upgradeExperience { get => m_upgradeExperienceSaved; set { Wrote(); m_upgradeExperienceSaved = value; } }
    private int m_upgradeExperienceSaved;

    public int GetCurrentUpgradeExperience() => m_upgradeExperience;
    public void SetCurrentUpgradeExperience(int experience) => m_upgradeExperience = experience;
    public void ResetCurrentUpgradeExperience() => m_upgradeExperience = 0;

    /// <summary>When a landmark's reward was last claimed (server time, seconds); -1 when it may be claimed at once.</summary>
    public long GetLastCliamRewardTime() => m_lastCliamRewardTime;
    public void SetLastCliamRewardTime(long time) => m_lastCliamRewardTime = time;
    public void ReSetLastCliamRewardTime() => m_lastCliamRewardTime = -1;

    // ---------------------------------------------------------------- bringing home

    /// <summary>Everything that can be taken home: creatures first, then by creation score, highest first.</summary>
    public static List<DrawnObject> GetCanBringHomeList()
    {
        var list = new List<DrawnObject>();
        foreach (var kind in DrawnObjectLists.Values)
            foreach (var o in kind)
                if (o.CanBringHome()) list.Add(o);
        if (list.Count > 1)
            list.Sort((a, b) =>
            {
                int ca = a.IsAMonster ? 0 : 1, cb = b.IsAMonster ? 0 : 1;
                if (ca != cb) return ca.CompareTo(cb);
                return (b.Definition?.CreationScore ?? 0).CompareTo(a.Definition?.CreationScore ?? 0);
            });
        return list;
    }

    public DrawnObject? GetClosest(List<DrawnObject> objs)
    {
        DrawnObject? best = null;
        float bestD = float.MaxValue;
        foreach (var o in objs)
        {
            float d = Vector2.DistanceSquared(o.Position2D, Position2D);
            if (d < bestD) { bestD = d; best = o; }
        }
        return best;
    }
}

/// <summary>A construction site as the work side sees it; the building subsystem implements it.</summary>
public interface IConstructible
{
    bool CanBuildNow { get; }
    bool InProcessing { get; }
}

/// <summary>
/// The puffs of creatures at work, kept for the next beat: a puff that has played out is hidden rather than destroyed
/// and plays again where the next one is wanted, so a harvest's or a build's beats make no new effect each time. A
/// few are kept a kind; more at once are made and go as before.
/// </summary>
public static class WorkPuffs
{
    public const int KeptPerKind = 6;

    private sealed class Kept(SceneNode node, Component_ParticleAutoKill? kill)
    {
        public readonly SceneNode Node = node;
        public readonly Component_ParticleAutoKill? Kill = kill;
        public readonly float Seconds = kill?.m_timeToLive ?? 0;
    }

    private static readonly Dictionary<string, List<Kept>> s_kept = new(StringComparer.Ordinal);

    /// <summary>Plays a puff of the kind at the point: a kept one that has played out, else a new one (kept while there is room).</summary>
    public static SceneNode? Play(string blueprint, Vector3 at)
    {
        if (!s_kept.TryGetValue(blueprint, out var kept)) s_kept[blueprint] = kept = new List<Kept>(KeptPerKind);
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            var k = kept[i];
            if (!k.Node.IsAlive()) { kept.RemoveAt(i); continue; }
            if (k.Node.ActiveSelf) continue;
            k.Node.Position = at;
            if (k.Kill is { } kill)
            {
                kill.m_timeToLive = k.Seconds;
                kill.m_useTimeout = false;
            }
            k.Node.SetActive(true);
            return k.Node;
        }
        EffectTemplates.EnsureRegistered();
        var made = Globals.CreateFromBlueprintAt(blueprint, at);
        if (made is null || kept.Count >= KeptPerKind) return made;
        var autoKill = made.GetComponent<Component_ParticleAutoKill>();
        // Without its own end it could never be told played out: such a puff goes as it always did.
        if (autoKill is null) return made;
        autoKill.isDestroyParticle = false;
        kept.Add(new Kept(made, autoKill));
        return made;
    }

    /// <summary>How many puffs of the kind are kept (playing or played out).</summary>
    public static int KeptCount(string blueprint) => s_kept.TryGetValue(blueprint, out var kept) ? kept.Count : 0;
}
