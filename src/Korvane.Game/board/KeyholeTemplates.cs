/*
 * Registers, under string keys, the callbacks that build the nodes of the key meters, the key
 * indicator, the arrow and the particle effects of keyholes and fog. EnsureRegistered is the way
 * in: it readies the progress meter templates, then registers the group once. Meter and Burst
 * serve several keys, which differ just in width, or in tint and count. The fog effect can also be
 * registered alone, so it checks its own key.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The keyhole's templates, built from generated art: the key meter (a bar with the key's icon at its left), the
/// indicator over the key, and the bursts of an opening keyhole and of a fitting key waiting on it.
/// </summary>
public static class KeyholeTemplates
{
    public const string PendingParticle = "ParticleRoot_KeyholePendingMatch";
    public static readonly Color MeterTint = Color.FromHex("8fd8ff");

    public static void EnsureRegistered()
    {
        ProgressMeterTemplates.EnsureRegistered();
        // The meter's key stands for the whole group below, so a second call stops here and
        // registers nothing twice.
        if (Templates.Exists(Component_KeyObject.MeterTemplate)) return;
        Templates.Register(Component_KeyObject.MeterTemplate, b => Meter(b, 240));
        Templates.Register(Component_KeyObject.EventMeterTemplate, b => Meter(b, 200));
        Templates.Register(Component_KeyIndicator.TemplateKey, Indicator);
        Templates.Register(CloudDungeon.ChestUnlockParticle, b => Burst(b, new Color(1f, 0.85f, 0.4f), 18));
        Templates.Register(CloudDungeon.KeyholeUnlockParticle, b => Burst(b, new Color(0.6f, 0.9f, 1f), 14));
        // A board without a keyhole may have registered this key already, and the check above does
        // not cover it; hence the call that tests for itself.
        EnsureFogClearParticle();
        Templates.Register(PendingParticle, Pending);
        Templates.Register(Component_KeyObject.ArrowTemplate, KeyArrow);
    }

    /// <summary>A bobbing arrow pointing down at what it marks, without a label.</summary>
    private static void KeyArrow(NodeBuilder b)
    {
        ObjectMarkArt.Ensure();
        var arrow = b.Add<BouncingArrow>(a => a.ArrowType = HelpArrowTypeID.InWorld_Generic);
        // The sprite hangs 0.4 above a separate node, which is the one handed to the arrow, so
        // moving that node carries the sprite along and keeps its offset.
        var bounce = new SceneNode("Bounce", b.Node);
        var r = new SceneNode("Sprite", bounce) { LocalPosition = new Vector3(0, 0.4f, 0) }.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(ObjectMarkArt.TapArrow);
        r.SortingLayerName = "InWorldUI";
        r.SortingOrder = 30;
        arrow.Bounce = bounce;
    }

    /// <summary>The small burst of a fog tile lifting; fog lifts on boards without a keyhole too (the camp's).</summary>
    public static void EnsureFogClearParticle()
    {
        if (!Templates.Exists(Component_FogArea.ClearParticle)) Templates.Register(Component_FogArea.ClearParticle, b => Burst(b, new Color(0.9f, 1f, 0.85f), 8));
    }

    private static void Meter(NodeBuilder b, int width)
    {
        ProgressMeterTemplates.Bar(b, width, "Bar_Fill", MeterTint);
        // The icon's centre lies 30 units beyond half the bar's width: x is -150 for a width of
        // 240 and -130 for 200.
        var icon = new SceneNode("Icon", b.Node) { LocalPosition = new Vector3(-width / 2f - 30, 0, 0) };
        var host = icon.AddComponent<UiSpriteHost>();
        host.Width = 84; host.Height = 84; host.Depth = 4;
        icon.AddComponent<Component_Vitr_DrawnObjectIcon>();
    }

    private static void Indicator(NodeBuilder b)
    {
        var indicator = b.Add<Component_KeyIndicator>();
        // Set ahead of the renderer, whose set-up below reads aliveColor for its starting tint.
        indicator.aliveColor = Color.FromHex("ffe27a");
        indicator.deadColor = Color.FromHex("7a7a80");
        indicator.spriteRenderer = b.Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get("Icon_Lock");
            r.SortingLayerName = "InWorldUI";
            r.Color = indicator.aliveColor;
        });
        // The scale sits on the root, so the glow and the ring added under it shrink with the
        // icon.
        b.Node.LocalScale = new Vector3(0.6f, 0.6f, 1);
        var glow = new SceneNode("Particles", b.Node);
        var g = glow.AddComponent<SpriteRenderer>();
        // Order -1 here against 1 for the ring, in the same layer, draws the glow beneath the
        // ring.
        g.Sprite = Sprites.Get("Fx_Sparkle"); g.SortingLayerName = "InWorldUI"; g.SortingOrder = -1; g.Color = new Color(1f, 0.9f, 0.5f, 0.6f);
        indicator.particleSystem = glow;
        var pending = new SceneNode("PendingUnlock", b.Node);
        var p = pending.AddComponent<SpriteRenderer>();
        p.Sprite = Sprites.Get("Fx_Ring"); p.SortingLayerName = "InWorldUI"; p.SortingOrder = 1; p.Color = new Color(0.6f, 1f, 0.6f, 0.8f);
        // The ring starts hidden; it shows once the node kept in pendingUnlockParticles is
        // activated.
        pending.SetActive(false);
        indicator.pendingUnlockParticles = pending;
    }

    private static void Pending(NodeBuilder b)
    {
        var ps = b.Add<ParticleSystem>();
        var r = b.Add<ParticleRenderer>();
        r.Sprite = Sprites.Get("Fx_Sparkle"); r.SortingLayerName = "Orbs"; r.SortingOrder = 40;
        // Loops with no auto-kill component, unlike Burst, so whoever starts this effect must also
        // end it. At 10 particles a second living 0.6 to 1 second, roughly 6 to 10 show at a time.
        ps.Main.Looping = true;
        ps.Main.StartLifetime = new MinMax(0.6f, 1f);
        ps.Main.StartSpeed = new MinMax(0.2f, 0.5f);
        ps.Main.StartSize = new MinMax(0.12f, 0.25f);
        ps.Main.StartColor = new Color(0.7f, 1f, 0.7f);
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 0.4f;
        ps.Emission.RateOverTime = 10f;
    }

    private static void Burst(NodeBuilder b, Color tint, int count)
    {
        var ps = b.Add<ParticleSystem>();
        var r = b.Add<ParticleRenderer>();
        r.Sprite = Sprites.Get("Fx_Sparkle"); r.SortingLayerName = "Objects"; r.SortingOrder = 60;
        ps.Main.Looping = false;
        ps.Main.Duration = 0.5f;
        ps.Main.StartLifetime = new MinMax(0.4f, 0.7f);
        ps.Main.StartSpeed = new MinMax(1.5f, 3f);
        ps.Main.StartSize = new MinMax(0.15f, 0.3f);
        ps.Main.StartColor = tint;
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 0.05f;
        ps.Emission.RateOverTime = 0f;
        // With the steady rate at 0, this single burst at time 0 is the whole effect: a count of
        // 18 gives 18 to 22 particles. They live at most 0.7, well inside the 2 after which the
        // node is removed.
        ps.Emission.SetBursts(new ParticleBurst(0f, new MinMax(count, count + 4)));
        ps.ColorOverLifetime = Gradient.FadeOut(Color.White);
        b.Add<Component_ParticleAutoKill>(k => k.m_timeToLive = 2f);
    }
}
