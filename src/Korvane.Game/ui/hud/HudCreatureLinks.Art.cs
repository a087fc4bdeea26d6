/*
 * Builds three visual templates in code: a looping spark, a one-shot sparkle burst and an outlined
 * text. EnsureRegistered files each builder under a key that InLevel_UIEventHandler declares, so
 * whatever asks Templates for those keys depends on it having run first. The builders share two
 * static colours and otherwise keep no state; each only fills the NodeBuilder it is handed.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The generated looks of the creature-group animation: the flying life spark (a glowing core with a short
/// trail), the sparkle ring that plays on a leader that gained a member, and the group text.
/// </summary>
public static class HudCreatureArt
{
    /// <summary>
    /// Each key is checked on its own, so a repeated call adds nothing and a template already
    /// registered under a key stays in place.
    /// </summary>
    public static void EnsureRegistered()
    {
        if (!Templates.Exists(InLevel_UIEventHandler.k_fitParticleBlueprint)) Templates.Register(InLevel_UIEventHandler.k_fitParticleBlueprint, BuildSpark);
        if (!Templates.Exists(InLevel_UIEventHandler.k_fitEffectBlueprint)) Templates.Register(InLevel_UIEventHandler.k_fitEffectBlueprint, BuildFitEffect);
        if (!Templates.Exists(InLevel_UIEventHandler.k_fitTextBlueprint)) Templates.Register(InLevel_UIEventHandler.k_fitTextBlueprint, BuildText);
    }

    /// <summary>
    /// Life tints the trail and one end of the burst's colour range; LifeCore is the paler tone of
    /// the core and the text.
    /// </summary>
    private static readonly Color Life = Color.FromHex("9dff8a"), LifeCore = Color.FromHex("eaffe0");

    private static void BuildSpark(NodeBuilder b)
    {
        b.Child("Core", c => c.Scale(0.9f, 0.9f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get("Fx_Sparkle");
            r.SortingLayerName = "Orbs";
            r.SortingOrder = 70;
            r.Color = LifeCore;
        }));
        b.Child("Trail", t =>
        {
            var ps = t.Add<ParticleSystem>();
            // Reuses a renderer already on the node, adding one only when there is none.
            var r = t.Node.GetComponent<ParticleRenderer>() ?? t.Add<ParticleRenderer>();
            r.Sprite = Sprites.Get("Fx_Dot");
            r.SortingLayerName = "Orbs";
            // Below the core's 70 on the same layer, so the trail draws behind it.
            r.SortingOrder = 65;
            ps.Main.Looping = true;
            ps.Main.StartLifetime = new MinMax(0.2f, 0.35f);
            ps.Main.StartSpeed = new MinMax(0f, 0.2f);
            ps.Main.StartSize = new MinMax(0.12f, 0.22f);
            ps.Main.StartColor = Life;
            ps.Shape.ShapeType = ParticleShapeType.Circle;
            ps.Shape.Radius = 0.08f;
            // With lifetimes of 0.2 to 0.35 seconds, 40 a second keeps roughly 8 to 14 dots alive.
            ps.Emission.RateOverTime = 40f;
            ps.ColorOverLifetime = Gradient.FadeOut(Color.White);
        });
    }

    private static void BuildFitEffect(NodeBuilder b)
    {
        var ps = b.Add<ParticleSystem>();
        var r = b.Node.GetComponent<ParticleRenderer>() ?? b.Add<ParticleRenderer>();
        r.Sprite = Sprites.Get("Fx_Sparkle");
        r.SortingLayerName = "Orbs";
        r.SortingOrder = 60;
        ps.Main.Looping = false;
        ps.Main.Duration = 0.6f;
        ps.Main.StartLifetime = new MinMax(0.8f, 1.3f);
        ps.Main.StartSpeed = new MinMax(0.8f, 1.6f);
        ps.Main.StartSize = new MinMax(0.2f, 0.4f);
        ps.Main.StartColor = new MinMaxColor(Life, Color.White);
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 0.3f;
        // With no steady rate, the only particles are the 16 to 22 of the burst at time 0.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleBurst(0f, new MinMax(16f, 22f)));
        ps.ColorOverLifetime = Gradient.FadeOut(Color.White);
        // Must outlast the longest particle: 1.3 seconds from a burst at 0 leaves 0.2 to spare.
        b.Add<Component_ParticleAutoKill>(k => k.m_timeToLive = 1.5f);
    }

    private static void BuildText(NodeBuilder b) => b.Add<TextRenderer>(t =>
    {
        t.SortingLayerName = "InWorldUI";
        t.SortingOrder = 50;
        t.PixelsPerUnit = 100;
        t.Size = new Vector2(5, 1);
        t.Style = new TextStyle
        {
            Size = 15,
            Color = LifeCore,
            Alignment = TextAlignment.MiddleCenter,
            Effect = TextEffect.Outline8,
            EffectColor = Color.FromHex("1f4d0c"),
            EffectDistance = new Vector2(3, 3),
        };
    });
}
