using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

// Creature groups in the camp, as the HUD drives them: each creature born there joins its chain's group (or leads
// it), and the join is shown by four life sparks flying from the creature to its leader or to a home.
public partial class InLevel_UIEventHandler
{
    public const string k_fitParticleBlueprint = "Life_Particle_1_Root_Clone";
    public const string k_fitEffectBlueprint = "e_BasicFitEffect";
    public const string k_fitTextBlueprint = "FloatingTextPro_FitMonster";
    public const string k_fitJoinTerm = "Dialogs/Resident_Complex_Tips_1";
    public const string k_fitLeaderTerm = "Dialogs/Resident_Complex_Tips_3";

    public const int k_fitParticleCount = 4;
    public const float k_fitShrinkSeconds = 0.2f, k_fitFlySeconds = 0.4f, k_fitParticleStagger = 0.05f, k_fitTextDelay = 0.5f;
    public static readonly Vector3 k_fitEffectRotation = new(-28, 180, -1.15f), k_fitEffectScale = new(0.6f, 0.6f, 1);

    /// <summary>The branch the last fit took (none before the first); the log and the tests read it.</summary>
    public CreatureFitBranch? LastFitBranch { get; private set; }

    /// <summary>How many fit flights have started in this run.</summary>
    public int FitFlightsStarted { get; private set; }

    // The creature the camera follows while the camp's set-up fits it.
    private Monster? _fitCameraTarget;

    /// <summary>The creature side's calls that the HUD answers.</summary>
    private static void InstallCreatureHooks()
    {
        Monster.SetFitMonsterAnimation = (m, moveCamera) => Current?.SetFitMonsterAnimation(m, moveCamera);
        Monster.IsChainEggInDiscoveryNest = m => m.Definition is { } d && GetDiscoveryEggState(d) == DiscoveryReincarnatedEggState.DiscoveryEggNest;
        DrawnObject.CreatureLanded = o => Current?.SetFitMonsterAnimation(o, true);
        HookShowcase();
    }

    /// <summary>
    /// Fits a creature that has just appeared in the camp into its group, once it has initialised. Whether its
    /// chain had a list is noted now, before the creature files itself there.
    /// </summary>
    public void SetFitMonsterAnimation(DrawnObject? obj, bool isMoveCamera)
    {
        if (obj is not Monster m || m.IsDestroyed || !DrawnObject.InHomeArea) return;
        bool existed = Monster.SortMonsters.ContainsKey(m.EnglishChainName);
        if (m.IsInitialized) FitNow(m, existed, isMoveCamera);
        else StartRoutine(FitOnceInitialised(m, existed, isMoveCamera));
    }

    private IEnumerator FitOnceInitialised(Monster m, bool existed, bool isMoveCamera)
    {
        while (!m.IsInitialized)
        {
            if (m.IsDestroyed) yield break;
            yield return null;
        }
        if (!m.IsDestroyed) FitNow(m, existed, isMoveCamera);
    }

    /// <summary>Takes every condition at once, then runs the decision tree once.</summary>
    private void FitNow(Monster m, bool existed, bool isMoveCamera)
    {
        string chain = m.EnglishChainName;
        if (!Monster.SortMonsters.TryGetValue(chain, out var list) || list.Count == 0)
        {
            GuiManager.ErrorMessage(Monster.k_MissingChainError + chain);
            return;
        }
        var first = list[0];
        bool anyHighest = false;
        foreach (var c in list) if (c.IsMonsterFitStateHighest) { anyHighest = true; break; }
        var facts = new CreatureFitFacts(
            existed,
            first.IsMonsterFitStateHighest,
            m.Definition is { } d && GetDiscoveryEggState(d) == DiscoveryReincarnatedEggState.DiscoveryEggNest,
            anyHighest,
            first.m_guidString == m.m_guidString);
        CreatureFitDecision.Build(facts, b => RunFitBranch(b, m, list, isMoveCamera)).Run();
    }

    private void RunFitBranch(CreatureFitBranch branch, Monster m, List<Monster> list, bool isMoveCamera)
    {
        LastFitBranch = branch;
        string chain = m.EnglishChainName;
        var first = list[0];
        switch (branch)
        {
            case CreatureFitBranch.NewChain:
            {
                var members = list.ToArray();
                members[0].MonsterFitState = MonsterFitStateID.Highest;
                for (int i = 1; i < members.Length; i++)
                {
                    members[i].TrySendToFitted(true);
                    FlyMonsterFitAnimation(members[i], members[0], 0, isMoveCamera);
                }
                Monster.InitializeFittedWorkCapacity(chain);
                break;
            }
            case CreatureFitBranch.JoinLeader:
                if (!first.IsActive) EjectFromHomes(first);
                first.SetToIdle();
                m.TrySendToFitted(true);
                Monster.InitializeFittedWorkCapacity(chain);
                FlyMonsterFitAnimation(m, first, 0, true);
                break;
            case CreatureFitBranch.NestEgg:
                FitTowardHome(m);
                break;
            case CreatureFitBranch.ReplaceLeader:
            {
                Monster.ReplaceFitHighestMonster(m, out int oldIndex);
                if (oldIndex < 0) break;          // refused and reported by the creature side: nothing moves
                m.SetToIdle();
                var old = oldIndex < list.Count ? list[oldIndex] : null;
                if (old is null || ReferenceEquals(old, m)) break;
                old.SetToIdleIfInterruptibleOnFit(true, false, false);
                FlyMonsterFitAnimation(old, m, 1, true);
                break;
            }
            case CreatureFitBranch.JoinFirst:
                m.TrySendToFitted(true);
                FlyMonsterFitAnimation(m, first, 0, true);
                break;
            case CreatureFitBranch.BecomeLeader:
                m.MonsterFitState = MonsterFitStateID.Highest;
                Monster.InitializeFittedWorkCapacity(chain);
                ShowFitText(m);
                break;
        }
    }

    /// <summary>
    /// A creature of a chain whose egg sits in its nest joins the group through a home: asleep, it joins at once;
    /// awake, it flies to the home whose sleepers are done soonest. With no home in the camp it joins at once too.
    /// </summary>
    private void FitTowardHome(Monster m)
    {
        if (m.MonsterState == MonsterStateID.Sleep)
        {
            m.TrySendToFitted(false);
            return;
        }
        Component_MonsterHome? best = null;
        float bestSeconds = 0;
        foreach (var h in Component_MonsterHome.GetAllMonsterHomes())
        {
            float s = h.GetSleepSecondsLeftForAllOccupants();
            if (best is null || s < bestSeconds || s == bestSeconds && Globals.CoinFlip()) { best = h; bestSeconds = s; }
        }
        if (best?.m_drawnObject is not { IsDestroyed: false } homeObject)
        {
            EngineLog.Info("[Creatures] no creature home in the camp: " + m.KindName + " joins its group without flying");
            m.TrySendToFitted(false);
            return;
        }
        m.SetToIdle();
        m.TrySendToFitted(true);
        FlyMonsterFitAnimation(m, homeObject, 0, true);
    }

    private static void EjectFromHomes(Monster m)
    {
        if (m.HomeCurrentlyInside is { } home) { home.EjectAllMonstersWithoutRest(m); return; }
        foreach (var h in Component_MonsterHome.GetAllMonsterHomes()) h.EjectAllMonstersWithoutRest(m);
    }

    /// <summary>
    /// The fit animation: the creature shrinks away, then four life sparks fly from it to the target, the last one
    /// first and each 0.05 s after the one before; when the first lands the creature takes its place in the group,
    /// and a leader that gained a new member gets the fit sparkle and, half a second later, the text.
    /// </summary>
    /// <returns>The sparks, inactive until the creature has shrunk; each is destroyed as it lands.</returns>
    public SceneNode[] FlyMonsterFitAnimation(DrawnObject? current, DrawnObject? target, int keyText = 0, bool isCreate = true)
    {
        if (current is not { IsDestroyed: false, Node: { } from } || !from.IsAlive() || target is not { IsDestroyed: false, Node: { } to } || !to.IsAlive())
            return [];
        HudCreatureArt.EnsureRegistered();
        string term = keyText == 1 ? k_fitLeaderTerm : k_fitJoinTerm;
        var sparks = new SceneNode[k_fitParticleCount];
        int made = 0;
        for (int i = 0; i < k_fitParticleCount; i++)
        {
            if (Globals.CreateFromBlueprintAt(k_fitParticleBlueprint, from.Position) is not { } p) continue;
            p.Name = k_fitParticleBlueprint + " [" + i + "]";
            p.SetActive(false);
            sparks[i] = p;
            made++;
        }
        if (made < k_fitParticleCount)
        {
            foreach (var p in sparks) if (p.IsAlive()) SceneNode.Destroy(p);
            return [];
        }
        FitFlightsStarted++;
        Tweens.ScaleTo(from, Vector3.Zero, k_fitShrinkSeconds).OnComplete(() =>
        {
            var end = to.IsAlive() ? to.Position : from.Position;
            for (int i = k_fitParticleCount - 1; i >= 0; i--)
            {
                int index = i;
                var p = sparks[index];
                if (!p.IsAlive()) continue;
                p.SetActive(true);
                Tweens.MoveTo(p, end, k_fitFlySeconds, Space.World).SetDelay(index * k_fitParticleStagger).OnComplete(() =>
                {
                    if (index == 0) FitLanded(current, target, term, isCreate);
                    if (p.IsAlive()) SceneNode.Destroy(p);
                });
            }
        });
        return sparks;
    }

    private void FitLanded(DrawnObject current, DrawnObject target, string term, bool isCreate)
    {
        if (ReferenceEquals(_fitCameraTarget, current))
        {
            _fitCameraTarget = null;
            CameraManager.Instance?.ClearFollowTarget();
        }
        if (current.IsMatchingOnRavoviduBook) current.m_readyToBeDestroyedOnMatchComplete = true;
        if (current is Monster m && !m.IsDestroyed)
        {
            Monster.ActiveMonsters.Remove(m);
            m.SetFittedMonsterShowState(true);
        }
        if (!isCreate || target is not Monster { IsMonsterFitStateHighest: true, IsDestroyed: false } leader || leader.Node is not { } node) return;
        if (Globals.CreateFromBlueprint(k_fitEffectBlueprint) is { } fx)
        {
            fx.SetParent(node, worldPositionStays: false);
            fx.LocalPosition = Vector3.Zero;
            fx.LocalRotation = Quaternion.CreateFromYawPitchRoll(k_fitEffectRotation.Y * MathF.PI / 180, k_fitEffectRotation.X * MathF.PI / 180, k_fitEffectRotation.Z * MathF.PI / 180);
            fx.LocalScale = k_fitEffectScale;
        }
        Tweens.DelayedCall(k_fitTextDelay, () => { if (!leader.IsDestroyed) ShowFitText(leader, term); });
    }

    private static void ShowFitText(DrawnObject at, string term = k_fitLeaderTerm)
    {
        if (at.Node is not { } n || !n.IsAlive()) return;
        HudCreatureArt.EnsureRegistered();
        FloatingText.CreateFakeFloatText(term, TextTypeID.LocKey, k_fitTextBlueprint, n.Position + new Vector3(0, 0.7f, 0), 0);
    }

    /// <summary>
    /// Groups every chain of the camp at its set-up: a chain whose creatures all joined gets its first back as the
    /// leader; creatures without a role join, the first of the list leading. The camera follows the first to join.
    /// </summary>
    public void SetUserAllMonstersToFit()
    {
        if (!DrawnObject.InHomeArea) return;
        foreach (var name in DrawnObject.OnceDiscoveryEggNestList.ToArray()) FindHighestMonsterRevertData(name);
        if (!DrawnObject.CategoryObjects.ContainsKey(CategoryID.MonsterHouse)) return;
        bool cameraTaken = false;
        foreach (var (chain, list) in Monster.SortMonsters.ToArray())
        {
            if (list.Count == 0) continue;
            bool allFitted = true, anyNone = false;
            foreach (var c in list)
            {
                if (!c.IsMonsterFitStateFitted) allFitted = false;
                if (c.IsMonsterFitStateNone) anyNone = true;
            }
            if (allFitted)
            {
                var f = list[0];
                EjectFromHomes(f);
                f.TrySendToHighest();
                Monster.InitializeFittedWorkCapacity(chain);
                continue;
            }
            if (!anyNone) continue;
            var members = list.ToArray();
            for (int i = 0; i < members.Length; i++)
            {
                var e = members[i];
                if (!e.IsMonsterFitStateNone) continue;
                if (!e.IsActive) EjectFromHomes(e);
                if (i == 0)
                {
                    e.MonsterFitState = MonsterFitStateID.Highest;
                    Monster.InitializeFittedWorkCapacity(chain);
                    continue;
                }
                e.TrySendToFitted(true);
                Monster.InitializeFittedWorkCapacity(chain);
                FlyMonsterFitAnimation(e, members[0], 0, false);
                if (cameraTaken || e.Node is not { } node) continue;
                cameraTaken = true;
                _fitCameraTarget = e;
                CameraManager.Instance?.SetFollowTarget(node, true, false);
            }
        }
    }

    /// <summary>
    /// A chain whose egg went back to its nest loses its leader: for a nest name its egg is looked at, for an egg
    /// name the egg itself, and a chain led while that egg is in its nest is grouped anew.
    /// </summary>
    public void FindHighestMonsterRevertData(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (OnTapBehaviorDefinition.NestToEggMap.TryGetValue(name, out var egg) && MatchObjectDefinition.Definitions.TryGetValue(egg, out var eggDef))
            RevertIfNestEgg(eggDef);
        if (OnTapBehaviorDefinition.EggToNestMap.ContainsKey(name) && MatchObjectDefinition.Definitions.TryGetValue(name, out var own))
            RevertIfNestEgg(own);
    }

    private static void RevertIfNestEgg(MatchObjectDefinition def)
    {
        if (!Monster.SortMonsters.TryGetValue(def.EnglishChainName, out var list)) return;
        bool led = false;
        foreach (var c in list) if (c.IsMonsterFitStateHighest) { led = true; break; }
        if (led && GetDiscoveryEggState(def) == DiscoveryReincarnatedEggState.DiscoveryEggNest)
            Monster.ResetFitHighestMonsterWorkCapacity(def.EnglishChainName);
    }
}
