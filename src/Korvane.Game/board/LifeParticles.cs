using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One sized kind of life particle: its blueprint, its healing strength and its item level.</summary>
public sealed record LifeParticleKind(string BlueprintName, float Strength, int ItemLevel);

/// <summary>Creates life particles; the merge objects replace <see cref="DefaultLifeParticleFactory"/> with real objects.</summary>
public interface ILifeParticleFactory
{
    /// <summary>The live objects of category LifeParticles.</summary>
    int LiveLifeParticleCount { get; }

    /// <summary>Creates a particle of a sized kind at a world point (marked as made from overheal).</summary>
    Component_LifeParticle? Create(LifeParticleKind kind, Vector3 at);

    /// <summary>Creates the dynamic particle carrying a strength, its resting scale multiplied by the factor.</summary>
    Component_LifeParticle? CreateDynamic(float strength, Vector3 at, float scaleFactor);
}

/// <summary>What a life particle asks of enemies (they come with the creatures); none until then.</summary>
public interface ILifeParticleEnemies
{
    SceneNode? GetEnemyWithLeastLife();
    bool IsValidTarget(SceneNode enemy);
    bool Intersects(SceneNode enemy, SceneNode particle);
    void Damage(SceneNode enemy, float amount);
}

/// <summary>The life-particle seams and the choice of a sized particle for an amount of healing.</summary>
public static class LifeParticles
{
    public static ILifeParticleFactory Factory = new DefaultLifeParticleFactory();
    public static ILifeParticleEnemies? Enemies = new EnemyLifeParticleTargets();

    /// <summary>Cells the guide wants healed first, or none.</summary>
    public static Func<List<Cell>?>? GuideCellsToHeal;

    public static void ResetForTests()
    {
        Factory = new DefaultLifeParticleFactory();
        Enemies = new EnemyLifeParticleTargets();
        GuideCellsToHeal = null;
    }

    /// <summary>The sized kinds in order, each with the strength of its definition; kinds without one are left out.</summary>
    public static List<LifeParticleKind> Kinds()
    {
        var list = new List<LifeParticleKind>();
        foreach (var name in BlueprintDB.kBlueprintNames_LifeParticles)
            if (MatchObjectDefinition.Definitions.TryGetValue(name, out var d) && d is not null)
                list.Add(new LifeParticleKind(name, d.Strength, d.ItemLevel));
        return list;
    }

    /// <summary>The last kind before the first one stronger than the amount (the strongest when none is); none when even the first is too strong.</summary>
    public static LifeParticleKind? GetLargestLifeParticleForStrength(float strength)
    {
        LifeParticleKind? best = null;
        foreach (var k in Kinds())
        {
            if (k.Strength > strength) return best;
            best = k;
        }
        return best;
    }
}

/// <summary>
/// Builds life particles as plain board nodes (a sprite, the flight and the particle logic) until the merge objects
/// make them real objects.
/// </summary>
public class DefaultLifeParticleFactory : ILifeParticleFactory
{
    public int LiveLifeParticleCount => Component_LifeParticle.Live.Count;

    public Component_LifeParticle? Create(LifeParticleKind kind, Vector3 at) => Make(kind.BlueprintName, kind.Strength, kind.ItemLevel, at, 1f);

    public Component_LifeParticle? CreateDynamic(float strength, Vector3 at, float scaleFactor) =>
        Make(BlueprintDB.kBlueprintName_DynamicLifeParticle, strength, 8, at, scaleFactor);

    protected static Component_LifeParticle Make(string name, float strength, int itemLevel, Vector3 at, float scale)
    {
        var node = new SceneNode(name) { Position = at };
        node.LocalScale *= scale;
        node.AddComponent<SpriteRenderer>().SortingLayerName = "Objects";
        // A particle is a board object only when its kind is defined; a bare particle still flies and heals.
        if (MatchObjectDefinition.Definitions.ContainsKey(name))
        {
            var drawn = node.AddComponent<DrawnObject>();
            drawn.BlueprintName = name;
            drawn._requiresCellPlacement = false;   // particles fly over the board; they never take a cell
        }
        node.AddComponent<Component_BurstToTarget>();
        var particle = node.AddComponent<Component_LifeParticle>();
        particle.Strength = strength;
        particle.ItemLevel = itemLevel;
        particle.IsLifeParticles = true;
        return particle;
    }
}

/// <summary>The particle effects of healing: the burst of a hit and the green glow of land that lives again.</summary>
public static class LifeParticleEffects
{
    public const string HitParticles = "ParticleRoot_LifeParticleHit";
    public const string HitEnemyParticles = "ParticleRoot_LifeParticleHitEnemy";
    public const string RestoredParticles = "e_BasicZoneGreen";
    public const float k_baseHitRate = 24f;

    /// <summary>Raised for every effect started (name, its particle system).</summary>
    public static event Action<string, ParticleSystem>? Spawned;

    public static void EnsureRegistered()
    {
        if (Templates.Exists(HitParticles)) return;
        Register(HitParticles, new Color(0.55f, 1f, 0.45f, 1f));
        Register(HitEnemyParticles, new Color(1f, 0.5f, 0.35f, 1f));
        Register(RestoredParticles, new Color(0.3f, 0.9f, 0.35f, 1f));
    }

    private static void Register(string name, Color color) => Templates.Register(name, b => b.Add<ParticleSystem>(p =>
    {
        p.Main.Duration = 0.4f;
        p.Main.Looping = false;
        p.Main.StartLifetime = new MinMax(0.3f, 0.6f);
        p.Main.StartSpeed = new MinMax(0.5f, 1.5f);
        p.Main.StartSize = new MinMax(0.08f, 0.16f);
        p.Main.StartColor = color;
        p.Main.StopAction = ParticleStopAction.Destroy;
        p.Emission.RateOverTime = k_baseHitRate;
        p.Shape.ShapeType = ParticleShapeType.Circle;
        p.Shape.Radius = 0.3f;
        p.ColorOverLifetime = Gradient.FadeOut(color);
    }));

    /// <summary>Starts an effect at a world point, its emission rate multiplied.</summary>
    public static ParticleSystem? Spawn(string name, Vector3 at, float emissionMultiplier)
    {
        EnsureRegistered();
        var node = Board.CreateFromBlueprint(name);
        if (node is null) return null;
        node.Position = at;
        var system = node.GetComponent<ParticleSystem>();
        if (system is null) return null;
        system.Emission.RateOverTimeMultiplier *= Math.Max(0f, emissionMultiplier);
        Spawned?.Invoke(name, system);
        return system;
    }
}

/// <summary>
/// A life particle: chooses dead land that needs healing (or an enemy), flies to it, heals it (or hurts the enemy)
/// with its strength, and finishes. It never heals twice.
/// </summary>
public sealed class Component_LifeParticle : Component
{
    public const int k_numTargetsToChooseFrom = 3;

    /// <summary>The particles that exist.</summary>
    public static readonly List<Component_LifeParticle> Live = new();

    public float Strength;
    public int ItemLevel = 1;
    public bool IsLifeParticles;
    public Cell? m_targetTile;
    public SceneNode? m_targetEnemy;
    public bool m_die;
    private Component_BurstToTarget? m_componentBurstToTarget;

    protected override void Awake() => Live.Add(this);

    protected override void OnDestroy() => Live.Remove(this);

    public bool VerifyEnemyTarget()
    {
        if (m_targetEnemy is not null && m_targetEnemy.IsAlive() && LifeParticles.Enemies is { } e && e.IsValidTarget(m_targetEnemy)) return true;
        m_targetEnemy = null;
        return false;
    }

    public bool VerifyTileTarget() =>
        m_targetTile is not null && m_targetTile.IsAlive()
        && (m_targetTile.isFog || m_targetTile.isFrozen || m_targetTile.DeathComponent is { Destroyed: false, NeedsMoreHealing: true });

    public bool HasValidTarget => VerifyEnemyTarget() || VerifyTileTarget();
    public bool FrozeTileTarget => m_targetTile is not null && m_targetTile.IsAlive() && (m_targetTile.isFog || m_targetTile.isFrozen);

    public SceneNode? TargetSceneNode => VerifyEnemyTarget() ? m_targetEnemy : VerifyTileTarget() ? m_targetTile!.Node : null;

    protected override void Start()
    {
        m_componentBurstToTarget = GetComponent<Component_BurstToTarget>();
        if (m_componentBurstToTarget is null)
        {
            GuiManager.ErrorMessage("Life particle created with no Burst to Target component.");
            if (GetComponent<DrawnObject>() is { IsDestroyed: false } drawn) drawn.DestroyDrawnObject(DeathReasonID.Error);
            else SceneNode.Destroy(Node);
            m_die = true;
            return;
        }
        ChooseNewTarget();
        if (TargetSceneNode is not { } target)
        {
            // Off at once: the removal lands at the frame's end, and an unstarted flight must not run before it.
            m_componentBurstToTarget.Enabled = false;
            SceneNode.Destroy(m_componentBurstToTarget);
            m_componentBurstToTarget = null;
            return;
        }
        m_componentBurstToTarget.Init(target, Node.Position);
    }

    public void ChooseNewTarget()
    {
        if (Globals.CoinFlip())
        {
            if (!ChooseNewTarget_Enemy()) ChooseNewTarget_Tile();
        }
        else if (!ChooseNewTarget_Tile()) ChooseNewTarget_Enemy();
        if (TargetSceneNode is { } target) m_componentBurstToTarget?.SetNewTarget(target);
        else KillSelf();
    }

    public bool ChooseNewTarget_Enemy()
    {
        m_targetEnemy = LifeParticles.Enemies?.GetEnemyWithLeastLife();
        return VerifyEnemyTarget();
    }

    /// <summary>Of the nearest dead cells that need healing, nearer and less deeply dead land weighs more.</summary>
    public bool ChooseNewTarget_Tile()
    {
        var here = new Vector2(Node.Position.X, Node.Position.Y);
        var candidates = LifeParticles.GuideCellsToHeal?.Invoke() ?? GuideManager.Instance.UnLockItem() ?? Board.Instance?.GetDeadCellsClosestTo(here, k_numTargetsToChooseFrom, DeadCellSearchID.NeedsHealing);
        if (candidates is null || candidates.Count == 0) return VerifyTileTarget();
        m_targetTile = PickWeighted(candidates, here);
        return VerifyTileTarget();
    }

    /// <summary>The weight of each candidate: (D + 1 − d) / L², d its distance, D the largest distance, L its dead level.</summary>
    public static List<KeyValuePair<Cell, float>> TileWeights(IReadOnlyList<Cell> candidates, Vector2 from)
    {
        float max = 0;
        foreach (var c in candidates) max = MathF.Max(max, Vector2.Distance(from, c.Center));
        var weights = new List<KeyValuePair<Cell, float>>();
        foreach (var c in candidates)
        {
            float w = max + 1 - Vector2.Distance(from, c.Center);
            int level = c.DeathComponent?.DeadLevelValue ?? 0;
            if (level >= 1) w /= level * level;
            weights.Add(new(c, w));
        }
        return weights;
    }

    private static Cell? PickWeighted(IReadOnlyList<Cell> candidates, Vector2 from) => Globals.RandomElementWeighted(TileWeights(candidates, from));

    protected override void Update()
    {
        if (m_die) return;
        CheckForNewTargets();
        if (m_die) return;
        if (CheckIfTargetReached()) HitTarget();
    }

    public void CheckForNewTargets()
    {
        if (!HasValidTarget) ChooseNewTarget();
        else if (!VerifyEnemyTarget() && FrozeTileTarget) KillSelf();
    }

    public bool CheckIfTargetReached()
    {
        if (m_componentBurstToTarget is { ReachedTarget: true }) return true;
        if (VerifyEnemyTarget() && LifeParticles.Enemies!.Intersects(m_targetEnemy!, Node)) return true;
        return VerifyTileTarget() && m_targetTile!.ContainsPoint(new Vector2(Node.Position.X, Node.Position.Y));
    }

    public void HitTarget()
    {
        var at = Node.Position;
        // Where the particle is, not on it: the particle ends with the hit and its sound must not end with it.
        AudioManager.PlayAt(SoundBundleId.SFX_Bundle_LifeParticleHit, SoundBundleMode.Random, null, at.X, at.Y, at.Z, 0);
        if (VerifyEnemyTarget()) HitTarget_Enemy();
        else if (VerifyTileTarget()) HitTarget_Tile();
        else return; // nothing to hit: fly on
        KillSelf();
    }

    /// <summary>The enemy flinches and loses the particle's strength in life.</summary>
    public void HitTarget_Enemy()
    {
        var enemy = m_targetEnemy!;
        LifeParticleEffects.Spawn(LifeParticleEffects.HitEnemyParticles, enemy.Position, 1);
        if (enemy.GetComponent<DrawnObject>() is { } drawn) ProjectileAnims.PlayObjectHitByProjectile(drawn);
        LifeParticles.Enemies!.Damage(enemy, Strength);
    }

    public void HitTarget_Tile() => m_targetTile!.DeathComponent?.HitByLifeParticle(Strength, ItemLevel);

    public void KillSelf()
    {
        m_die = true;
        // A particle that is a board object leaves through the object's own ending, so its registries let it go.
        if (GetComponent<DrawnObject>() is { IsDestroyed: false } drawn)
        {
            if (drawn.TrySetToSetToDying(DeathReasonID.ReachedTarget)) return;
            GuiManager.ErrorMessage("Tried to set a life particle to dying, but it was not allowed by DrawnObject.");
            drawn.DestroyDrawnObject(DeathReasonID.ReachedTarget);
        }
        else if (Node.IsAlive()) SceneNode.Destroy(Node);
    }
}
