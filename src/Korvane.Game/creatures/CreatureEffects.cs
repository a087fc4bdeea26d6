using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Small effects of creature work built in code: the sparkling trail behind an object a creature sets down from a
/// set of outputs, which follows it as it swoops to its spot and then fades; the sparkle where a player's order lands,
/// the red target over an enemy the player sets a creature on, and the puff of a summoned creature going home.
/// </summary>
public static class CreatureEffects
{
    public const float k_TrailSeconds = 0.8f;

    /// <summary>The yellow ring of sparks where a carried object has been set down.</summary>
    public const string k_DropLandedTemplate = "e_BasicZoneYellow";

    public const string UnSummon = "ParticleRoot_UnSummon";

    public static void EnsureRegistered()
    {
        if (!Templates.Exists(UnSummon))
        {
            ObjectMarkArt.Ensure();
            Burst(Monster.k_UserDirectedParticles, new Color(1f, 0.9f, 0.4f), Color.White, 10, 16, Life, Speed, Size);
            Burst(UnSummon, new Color(0.6f, 0.85f, 1f), Color.White, 20, 28, Life, Speed, Size);
            Templates.Register(Monster.k_RedTargetTemplate, b =>
            {
                b.Add<SpriteRenderer>(r =>
                {
                    r.Sprite = Sprites.Get(ObjectMarkArt.HealRing);
                    r.SortingLayerName = "InWorldUI";
                    r.Color = new Color(1f, 0.3f, 0.25f, 0.95f);
                });
                b.Add<Component_AutoKillTimer>(k => k.SecondsLeftToLive = 1.2f);
            });
        }
        if (!Templates.Exists(k_DropLandedTemplate))
            Burst(k_DropLandedTemplate, new Color(1f, 0.85f, 0.2f), new Color(1f, 0.95f, 0.5f), 16, 24,
                new MinMax(0.4f, 0.7f), new MinMax(0.6f, 1.2f), new MinMax(0.1f, 0.2f));
        if (Templates.Exists(Being.k_TrailTemplate)) return;
        Templates.Register(Being.k_TrailTemplate, b =>
        {
            var ps = Sparkles(b, k_TrailSeconds, new MinMax(0.3f, 0.5f), new MinMax(0f, 0.2f), new MinMax(0.12f, 0.22f), new Color(1f, 0.95f, 0.7f), Color.White);
            ps.Main.SimulationSpace = ParticleSimulationSpace.World;
            ps.Shape.ShapeType = ParticleShapeType.Point;
            ps.Emission.RateOverTime = 30f;
        });
    }

    /// <summary>Starts a trail on an object being set down; it ends itself.</summary>
    public static SceneNode? PlayTrail(DrawnObject obj)
    {
        EnsureRegistered();
        var n = Templates.Instantiate(Being.k_TrailTemplate, obj.Node);
        n?.GetComponent<ParticleSystem>()?.Play();
        return n;
    }

    private static readonly MinMax Life = new(0.4f, 0.8f), Speed = new(0.8f, 1.6f), Size = new(0.12f, 0.24f);

    /// <summary>A one-off burst of sparkles that ends itself.</summary>
    private static void Burst(string name, Color from, Color to, float least, float most, MinMax life, MinMax speed, MinMax size) =>
        Templates.Register(name, b =>
        {
            var ps = Sparkles(b, 0.5f, life, speed, size, from, to);
            ps.Emission.RateOverTime = 0f;
            ps.Emission.SetBursts(new ParticleBurst(0f, new MinMax(least, most)));
        });

    /// <summary>A sparkle emitter over the objects that plays once and fades each spark out; the caller says how it emits.</summary>
    private static ParticleSystem Sparkles(NodeBuilder b, float duration, MinMax life, MinMax speed, MinMax size, Color from, Color to)
    {
        var ps = b.Add<ParticleSystem>();
        var r = b.Add<ParticleRenderer>();
        r.Sprite = Sprites.Get("Fx_Sparkle");
        r.SortingLayerName = "Objects";
        r.SortingOrder = 70;
        ps.Main.Looping = false;
        ps.Main.Duration = duration;
        ps.Main.StartLifetime = life;
        ps.Main.StartSpeed = speed;
        ps.Main.StartSize = size;
        ps.Main.StartColor = new MinMaxColor(from, to);
        ps.Main.StopAction = ParticleStopAction.Destroy;
        ps.ColorOverLifetime = new Gradient(new GradientKey(0, Color.White), new GradientKey(1, Color.White.WithAlpha(0)));
        return ps;
    }
}

/// <summary>
/// The yellow rings of sparks where carried objects are set down, kept for the next landings: a ring that has played
/// out is taken off its object, hidden and played again on the next object set down, so a creature's drops make no
/// new effect each time. A few are kept; more at once are made and go as before.
/// </summary>
public static class LandingSparks
{
    public const int KeptRings = 4;

    private static readonly List<SceneNode> s_kept = new(KeptRings);

    /// <summary>A ring on the object, as a new one stands: on its moving part, at its depth pushed by <paramref name="zPush"/>.</summary>
    public static SceneNode? Attach(DrawnObject obj, float zPush)
    {
        CreatureEffects.EnsureRegistered();
        if (!obj.m_root.IsAlive() || !obj.m_root!.ActiveInHierarchy || obj.IsDestroyed) return null;
        var p = obj.Node.Position;
        var at = new Vector3(p.X, p.Y, obj.GetProperZDepth() + zPush);
        for (int i = s_kept.Count - 1; i >= 0; i--)
        {
            var ring = s_kept[i];
            if (!ring.IsAlive()) { s_kept.RemoveAt(i); continue; }
            if (ring.ActiveSelf || ring.Parent is not null) continue;
            ring.Position = at;
            ring.SetParent(obj.m_root, worldPositionStays: true);
            ring.SetActive(true);
            return ring;
        }
        if (BlueprintDB.GetBlueprint(CreatureEffects.k_DropLandedTemplate) is not { } template) return null;
        var made = Templates.Instantiate(template, null, at);
        if (made is null) return null;
        made.SetParent(obj.m_root, worldPositionStays: true);
        if (s_kept.Count < KeptRings && made.GetComponent<ParticleSystem>() is { } sparks) Keep(made, sparks);
        return made;
    }

    // Apart from Attach, so the closure below is made only for a ring that is kept, not at every call.
    private static void Keep(SceneNode made, ParticleSystem sparks)
    {
        // Played out, it leaves its object (which may be merged or sold later) and waits hidden for the next drop.
        sparks.Main.StopAction = ParticleStopAction.Callback;
        // Room for its largest burst now, so its first play in a place (made ahead under the loading screen) grows nothing.
        sparks.MakeRoom(sparks.MostBurstParticles());
        sparks.Stopped += () =>
        {
            if (!made.IsAlive()) return;
            made.SetActive(false);
            made.SetParent(null, worldPositionStays: true);
        };
        s_kept.Add(made);
    }

    /// <summary>Ends a ring at once, its sparks gone, so it goes back to the kept ones at the next particle step.</summary>
    public static void EndNow(SceneNode? ring)
    {
        if (ring.IsAlive() && ring!.GetComponent<ParticleSystem>() is { } sparks) sparks.Stop(withChildren: false, clear: true);
    }

    /// <summary>How many rings are kept (playing or played out).</summary>
    public static int KeptCount => s_kept.Count;
}
