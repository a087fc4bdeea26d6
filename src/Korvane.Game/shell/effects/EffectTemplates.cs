using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The effect templates, registered in code with generated art: looped and one-shot particles, the capped misc and
/// chest particles, the dying-board glow, the snow globe with its flakes and the winter hat.
/// </summary>
public static class EffectTemplates
{
    public const string LoopedSparkle = "ParticleRoot_LoopedSparkle";
    public const string OneShotBurst = "ParticleRoot_OneShotBurst";
    public const string MiscParticle = "ParticleRoot_MiscGlitter";
    public const string ChestParticle = "ParticleRoot_ChestGlitter";
    public const string LevelIsDying = "ParticleRoot_LevelIsDying";
    /// <summary>The sparkle around the object that wins the running level.</summary>
    public const string WinObject = "ParticleRoot_WinObject";
    public const string SnowGlobe = "Deco_SnowGlobe";
    public const string WinterHat = "Deco_WinterHat";

    public const string SnowflakeSprite = "Fx_Snowflake";
    public const string SnowGlobeSprite = "Deco_SnowGlobe";
    public const string WinterHatSprite = "Deco_WinterHat";

    public const int k_snowGlobeFlakeCount = 24;
    /// <summary>Pixels per world unit of the globe art: its 160 px span 1.6 units, the glass a circle of radius 0.72.</summary>
    public const float k_globePixelsPerUnit = 100f;

    private static bool s_registered;

    public static void EnsureRegistered()
    {
        SceneSwitchCleanup.EnsureHooked();
        if (s_registered) return;
        s_registered = true;
        Templates.Register(LoopedSparkle, BuildLoopedSparkle);
        Templates.Register(OneShotBurst, BuildOneShotBurst);
        Templates.Register(MiscParticle, b => BuildCapped(b, MassRemovalTypeID.MiscParticles, new Color(1f, 0.9f, 0.5f)));
        Templates.Register(ChestParticle, b => BuildCapped(b, MassRemovalTypeID.ChestParticles, new Color(1f, 0.75f, 0.3f)));
        Templates.Register(LevelIsDying, BuildLevelIsDying);
        Templates.Register(WinObject, BuildLoopedSparkle);
        Templates.Register(SnowGlobe, BuildSnowGlobe);
        Templates.Register(WinterHat, BuildWinterHat);
        // A sold or thrown-away object leaves with a puff of sparks (the win clears a board's leftovers this way).
        if (!Templates.Exists(DrawnObject.k_sellParticle)) Templates.Register(DrawnObject.k_sellParticle, BuildOneShotBurst);
        // The last flash of a merge celebration on what was made.
        if (!Templates.Exists(DrawnObject.k_celebrationImpactParticle)) Templates.Register(DrawnObject.k_celebrationImpactParticle, BuildOneShotBurst);
        if (!Templates.Exists(DrawnObject.k_harvestActivityParticle)) Templates.Register(DrawnObject.k_harvestActivityParticle, BuildOneShotBurst);
        if (!Templates.Exists(DrawnObject.k_buildActivityParticle)) Templates.Register(DrawnObject.k_buildActivityParticle, BuildOneShotBurst);
        // A jeweled egg reaching the egg bank's button, or bouncing off it when the bank had no room.
        if (!Templates.Exists(EggTaps.k_eggHudHitParticle)) Templates.Register(EggTaps.k_eggHudHitParticle, BuildOneShotBurst);
        if (!Templates.Exists(EggTaps.k_eggHudBounceParticle)) Templates.Register(EggTaps.k_eggHudBounceParticle, BuildOneShotBurst);
    }

    private static ParticleSystem Particles(NodeBuilder b, string sprite, string layer, int order)
    {
        var ps = b.Add<ParticleSystem>();
        var r = b.Node.GetComponent<ParticleRenderer>() ?? b.Add<ParticleRenderer>();
        r.Sprite = Sprites.Get(sprite);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return ps;
    }

    /// <summary>Twinkles that keep rising around an object while it has the effect; they stop when it dies.</summary>
    private static void BuildLoopedSparkle(NodeBuilder b)
    {
        var ps = Particles(b, "Fx_Sparkle", "Orbs", 50);
        ps.Main.Looping = true;
        ps.Main.StartLifetime = new MinMax(0.8f, 1.4f);
        ps.Main.StartSpeed = new MinMax(0.2f, 0.6f);
        ps.Main.StartSize = new MinMax(0.15f, 0.32f);
        ps.Main.StartColor = new MinMaxColor(new Color(1f, 0.95f, 0.6f), Color.White);
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 0.35f;
        ps.Emission.RateOverTime = 8f;
        ps.ColorOverLifetime = new Gradient(new GradientKey(0, Color.White.WithAlpha(0)), new GradientKey(0.2f, Color.White), new GradientKey(1, Color.White.WithAlpha(0)));
        ps.RotationSpeed = 90f;
        b.Add<Component_ParticleCustomCulling>();
        b.Add<Component_ParticleStopDeath>();
    }

    /// <summary>A ring of sparks that plays once and ends itself.</summary>
    private static void BuildOneShotBurst(NodeBuilder b)
    {
        var ps = Particles(b, "Fx_Sparkle", "Objects", 60);
        ps.Main.Looping = false;
        ps.Main.Duration = 0.5f;
        ps.Main.StartLifetime = new MinMax(0.4f, 0.7f);
        ps.Main.StartSpeed = new MinMax(1.5f, 3f);
        ps.Main.StartSize = new MinMax(0.15f, 0.3f);
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 0.05f;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleBurst(0f, new MinMax(14f, 18f)));
        ps.ColorOverLifetime = Gradient.FadeOut(Color.White);
        b.Add<Component_ParticleAutoKill>(k => k.m_timeToLive = 2f);
    }

    private static void BuildCapped(NodeBuilder b, MassRemovalTypeID kind, Color tint)
    {
        var ps = Particles(b, "Fx_Dot", "Objects", 40);
        ps.Main.StartLifetime = new MinMax(0.6f, 1.2f);
        ps.Main.StartSpeed = new MinMax(0.1f, 0.4f);
        ps.Main.StartSize = new MinMax(0.06f, 0.14f);
        ps.Main.StartColor = tint;
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 0.3f;
        ps.Emission.RateOverTime = 6f;
        b.Add<CriticalMassRemoval>(c =>
        {
            c.m_removalType = kind;
            c.m_objectToRemoveForOptimization = b.Node;
        });
    }

    /// <summary>A slow dark haze over a board that is about to die.</summary>
    private static void BuildLevelIsDying(NodeBuilder b)
    {
        var ps = Particles(b, "Fx_Puff", "InWorldUI", 0);
        ps.Main.StartLifetime = new MinMax(2f, 3f);
        ps.Main.StartSpeed = new MinMax(0.1f, 0.3f);
        ps.Main.StartSize = new MinMax(1f, 2f);
        ps.Main.StartColor = new Color(0.25f, 0.1f, 0.3f, 0.5f);
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 4f;
        ps.Emission.RateOverTime = 3f;
        ps.ColorOverLifetime = new Gradient(new GradientKey(0, Color.White.WithAlpha(0)), new GradientKey(0.3f, Color.White), new GradientKey(1, Color.White.WithAlpha(0)));
        b.Add<Component_ParticleCustomCulling>();
    }

    /// <summary>The globe sprite, two markers at the glass's sides and its flakes scattered inside.</summary>
    private static void BuildSnowGlobe(NodeBuilder b)
    {
        var sprite = Sprites.Get(SnowGlobeSprite);
        float ppu = sprite?.PixelsPerUnit ?? k_globePixelsPerUnit;
        // The glass's centre is the globe's origin; in the art it sits 72 px (plus the outline) below the top.
        float glassRadius = 160f * 0.45f / ppu;
        float outline = MathF.Max(1.5f, 3f * 160f / 128f);
        float bodyOffsetY = -(96f - (72f + outline)) / ppu;
        b.Child("Body", body =>
        {
            body.At(0, bodyOffsetY);
            body.Add<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = "Objects"; r.SortingOrder = 0; });
        });
        var globe = b.Add<SnowGlobeSnowSystem>();
        b.Child("Marker_Left", m => m.At(-glassRadius, 0));
        b.Child("Marker_Right", m => m.At(glassRadius, 0));
        globe.m_sideMarker_left = b.Node.Find("Marker_Left");
        globe.m_sideMarker_right = b.Node.Find("Marker_Right");
        var flake = Sprites.Get(SnowflakeSprite);
        for (int i = 0; i < k_snowGlobeFlakeCount; i++)
        {
            float a = i * 2.39996f;   // golden-angle spiral: an even scatter that repeats
            float d = glassRadius * 0.85f * MathF.Sqrt((i + 0.5f) / k_snowGlobeFlakeCount);
            b.Child("Flake_" + i, f =>
            {
                f.At(MathF.Cos(a) * d, MathF.Sin(a) * d * 0.6f - glassRadius * 0.1f);
                f.Add<SpriteRenderer>(r => { r.Sprite = flake; r.SortingLayerName = "Objects"; r.SortingOrder = 1; });
                f.Add<SnowGlobeSnowParticle>();
            });
        }
    }

    private static void BuildWinterHat(NodeBuilder b)
    {
        b.Add<SpriteRenderer>(r => { r.Sprite = Sprites.Get(WinterHatSprite); r.SortingLayerName = "Objects"; r.SortingOrder = 5; });
        b.Add<ChristmasHat>();
    }
}
