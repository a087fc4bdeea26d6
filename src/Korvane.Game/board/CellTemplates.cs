using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The square's own effects, built from generated art: the haze of land going dead and the puff of land dying.</summary>
public static class CellTemplates
{
    public const string TileDeadeningInProgress = "ParticleRoot_TileDeadeningInProgress";
    public const string TileDeadened = "ParticleRoot_TileDeadened";

    public static void EnsureRegistered()
    {
        ProgressMeterTemplates.EnsureRegistered();
        if (Templates.Exists(TileDeadened)) return;
        Templates.Register(TileDeadeningInProgress, Deadening);
        Templates.Register(TileDeadened, Deadened);
    }

    /// <summary>Dark wisps rising off the square for as long as it is looped on it.</summary>
    private static void Deadening(NodeBuilder b)
    {
        var ps = b.Add<ParticleSystem>();
        var r = b.Add<ParticleRenderer>();
        r.Sprite = Sprites.Get("Fx_Puff"); r.SortingLayerName = "Objects"; r.SortingOrder = 30;
        ps.Main.Looping = true;
        ps.Main.StartLifetime = new MinMax(0.8f, 1.3f);
        ps.Main.StartSpeed = new MinMax(0.15f, 0.4f);
        ps.Main.StartSize = new MinMax(0.2f, 0.4f);
        ps.Main.StartColor = new MinMaxColor(new Color(0.3f, 0.15f, 0.35f, 0.7f), new Color(0.45f, 0.4f, 0.45f, 0.6f));
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 0.35f;
        ps.Emission.RateOverTime = 7f;
        ps.ColorOverLifetime = new Gradient(new GradientKey(0, Color.White.WithAlpha(0)), new GradientKey(0.25f, Color.White), new GradientKey(1, Color.White.WithAlpha(0)));
    }

    /// <summary>A grey puff that plays once where land has just died.</summary>
    private static void Deadened(NodeBuilder b)
    {
        var ps = b.Add<ParticleSystem>();
        var r = b.Add<ParticleRenderer>();
        r.Sprite = Sprites.Get("Fx_Puff"); r.SortingLayerName = "Objects"; r.SortingOrder = 60;
        ps.Main.Looping = false;
        ps.Main.Duration = 0.5f;
        ps.Main.StartLifetime = new MinMax(0.5f, 0.9f);
        ps.Main.StartSpeed = new MinMax(0.6f, 1.4f);
        ps.Main.StartSize = new MinMax(0.3f, 0.55f);
        ps.Main.StartColor = new Color(0.45f, 0.42f, 0.48f, 0.85f);
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 0.2f;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleBurst(0f, new MinMax(10f, 14f)));
        ps.ColorOverLifetime = Gradient.FadeOut(Color.White);
        b.Add<Component_ParticleAutoKill>(k => k.m_timeToLive = 2f);
    }
}
