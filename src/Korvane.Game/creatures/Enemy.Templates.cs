using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The names the enemy content shares between the tables, the templates and the art.</summary>
public static class EnemyKinds
{
    /// <summary>Enemy kinds are "Ziviriz_&lt;level&gt;_Root".</summary>
    public const string EnemyPrefix = "Ziviriz_";
    public const int Levels = 4;
    /// <summary>Spawner kinds are "ZivirizSpawner_&lt;tier&gt;", of category ZivirizSpawner.</summary>
    public const string SpawnerStem = "ZivirizSpawner";
    public const int SpawnerTiers = 3;
    public const string EnemyBolt = "Ziviriz_Bolt", EnemyBoltBlueprint = "Projectile_ZivirizBolt_Root";
    public const string DefenderSpark = "Ember_Spark", DefenderSparkBlueprint = "Projectile_EmberSpark_Root";
    public const string BoltHitEffect = "e_ZivirizBoltHit", SparkHitEffect = "e_EmberSparkHit", ChannelEffect = "e_ZivirizDarkChannel";
    public const string EyesSprite = "Ziviriz_Eyes";
    public const string CrabSprite = "Crab_Deco";

    public static string Enemy(int level) => EnemyPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Root";
    public static string Nexus(int level) => EnemyDirector.k_NexusBaseName + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Root";
    public static string Spawner(int tier) => SpawnerStem + "_" + tier.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsProjectileBlueprint(string name)
    {
        foreach (var p in ProjectileDefinition.Definitions.Values) if (p?.BlueprintName == name) return true;
        return name is EnemyBoltBlueprint or DefenderSparkBlueprint;
    }
}

/// <summary>
/// The templates of enemy kinds and projectiles. An enemy is built like a creature (a body with a walk cycle holding
/// the front and back views, a soft shadow, a picking box) with glowing eyes and the launcher its shots leave from.
/// A projectile is a small glowing sprite that needs no cell.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>The builder of a kind's template when it is an enemy or a projectile; none for every other kind.</summary>
    public static Action<NodeBuilder>? BuilderFor(MatchObjectDefinition def)
    {
        EnemyArt.Ensure();   // spawn points and the rest take their sprites from it
        if (def is EnemyDefinition) return b => BuildEnemy(b, def);
        if (def.BlueprintName == Globals.k_cloneFlyingBlueprint) return Component_CloneMonster_Fly.BuildTemplate;
        if (EnemyKinds.IsProjectileBlueprint(def.BlueprintName)) return b => BuildProjectile(b, def.BlueprintName);
        return null;
    }

    public static void BuildEnemy(NodeBuilder b, MatchObjectDefinition def)
    {
        EnemyArt.Ensure();
        b.Add<Enemy>();
        b.Add<Component_RotatesWithMovement>();
        b.Scale(1.3f, 1.3f);
        b.Child("Body", body =>
        {
            body.At(0, 0.42f);
            body.Add<CreatureWalkCycle>();
            body.Child("Front", s => s.Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get(CreatureTemplates.FrontSprite(def));
                r.SortingLayerName = "Objects";
            }));
            body.Child("Back", s => s.Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get(CreatureTemplates.BackSprite(def));
                r.SortingLayerName = "Objects";
                r.Color = r.Color.WithAlpha(0f);
            }));
            body.Child(Enemy.k_EyesNodeName, e => e.At(0, 0.12f).Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get(EnemyKinds.EyesSprite);
                r.SortingLayerName = "Objects";
                r.SortingOrder = 5;
                r.Color = new Color(1f, 0.25f, 0.2f, 0.9f);
            }));
        });
        b.Child(Enemy.k_LauncherNodeName, l => l.At(0, 0.85f).Add<Component_ProjectileLauncher>());
        b.Child("Shadow", s => s.At(0, -0.02f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get(ObjectTemplates.ShadowSprite);
            r.SortingLayerName = "Shadows";
            r.Color = new Color(0.1f, 0.02f, 0.12f, 0.5f);
        }));
        b.Add<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(1.1f, 1.2f);
            c.Offset = new Vector2(0, 0.5f);
        });
    }

    public static void BuildProjectile(NodeBuilder b, string blueprintName)
    {
        EnemyArt.Ensure();
        b.Add<DrawnObject>(o => o._requiresCellPlacement = false);
        b.Add<Component_Projectile>();
        var glow = blueprintName == EnemyKinds.DefenderSparkBlueprint ? new Color(1f, 0.6f, 0.15f, 1f) : new Color(0.75f, 0.3f, 1f, 1f);
        b.Child("Glow", s => s.Scale(1.6f, 1.6f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get(EnemyKinds.EyesSprite);
            r.SortingLayerName = "Objects";
            r.SortingOrder = 19;
            r.Color = glow.WithAlpha(0.8f);
        }));
        b.Child("Sprite", s => s.Scale(1.3f, 1.3f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get(blueprintName);
            r.SortingLayerName = "Objects";
            r.SortingOrder = 20;
        }));
    }
}

/// <summary>Registers the projectile kinds' templates whenever the object templates are registered anew.</summary>
public static class ProjectileTemplates
{
    public static void EnsureRegistered()
    {
        EnemyEffects.EnsureRegistered();
        foreach (var p in ProjectileDefinition.Definitions.Values)
            if (p?.BlueprintName is { Length: > 0 } bp && !Templates.Exists(bp)) Templates.Register(bp, b => EnemyTemplates.BuildProjectile(b, bp));
    }
}

/// <summary>The enemy fights' particle effects: the bursts of a hit and the dark swirl of a channelled spell.</summary>
public static class EnemyEffects
{
    /// <summary>Raised for every hit burst started (name, world point).</summary>
    public static event Action<string, Vector3>? Spawned;

    public static void EnsureRegistered()
    {
        if (Templates.Exists(EnemyKinds.ChannelEffect)) return;
        Burst(EnemyKinds.BoltHitEffect, new Color(0.75f, 0.3f, 1f, 1f));
        Burst(EnemyKinds.SparkHitEffect, new Color(1f, 0.6f, 0.2f, 1f));
        Templates.Register(EnemyKinds.ChannelEffect, b => b.Add<ParticleSystem>(p =>
        {
            p.Main.Duration = 1f;
            p.Main.Looping = true;
            p.Main.StartLifetime = new MinMax(0.6f, 1.1f);
            p.Main.StartSpeed = new MinMax(0.2f, 0.6f);
            p.Main.StartSize = new MinMax(0.1f, 0.22f);
            p.Main.StartColor = new Color(0.45f, 0.1f, 0.6f, 0.9f);
            p.Emission.RateOverTime = 30f;
            p.Shape.ShapeType = ParticleShapeType.Circle;
            p.Shape.Radius = 0.45f;
            p.ColorOverLifetime = Gradient.FadeOut(new Color(0.45f, 0.1f, 0.6f, 0.9f));
        }));
    }

    private static void Burst(string name, Color color) => Templates.Register(name, b => b.Add<ParticleSystem>(p =>
    {
        p.Main.Duration = 0.3f;
        p.Main.Looping = false;
        p.Main.StartLifetime = new MinMax(0.2f, 0.45f);
        p.Main.StartSpeed = new MinMax(0.8f, 2f);
        p.Main.StartSize = new MinMax(0.08f, 0.18f);
        p.Main.StartColor = color;
        p.Main.StopAction = ParticleStopAction.Destroy;
        p.Emission.RateOverTime = 60f;
        p.Shape.ShapeType = ParticleShapeType.Circle;
        p.Shape.Radius = 0.2f;
        p.ColorOverLifetime = Gradient.FadeOut(color);
    }));

    public static void Spawn(string name, Vector3 at)
    {
        EnsureRegistered();
        var node = Board.CreateFromBlueprint(name);
        if (node is not null) node.Position = at;
        Spawned?.Invoke(name, at);
    }
}
