using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// An arrow that bobs up and down over what it points at, with a label above it. It can shrink away after a hold
/// (the timed tap arrow) or close after a wait (the build arrow).
/// </summary>
public sealed partial class BouncingArrow : Component
{
    public const float BounceHeight = 0.18f, BounceSpeed = 5f;

    public SceneNode? Bounce;
    public SceneNode? ArrowLabel;
    public TextRenderer? LabelText;
    public string LocKey = "";

    private float m_phase;
    private float m_hold = -1, m_shrink, m_shrinkLeft, m_close = -1;
    private Vector3 m_startScale;
    private Action? m_done;

    public bool IsShrinking => m_hold >= 0 || m_shrinkLeft > 0;
    public bool LabelShown => ArrowLabel is { } l && l.ActiveSelf;
    /// <summary>Whether the arrow's picture shows now (an arrow on the board waits hidden under a popup).</summary>
    public bool PictureShown => Bounce is not { } b || b.ActiveInHierarchy;
    public string LabelString => LabelText?.Text ?? "";

    public void SetAttowLabel(bool show) => ArrowLabel?.SetActive(show);

    /// <summary>The label's text; with a term it follows that term on a language change.</summary>
    public void SetLocKeyText(string? text, string? key)
    {
        if (LabelText is { } t) t.Text = text ?? "";
        LocKey = key ?? "";
    }

    /// <summary>After <paramref name="hold"/> seconds the arrow scales to nothing over <paramref name="shrink"/> seconds, then calls back.</summary>
    public void StartShrink(float hold, float shrink, Action done)
    {
        m_hold = hold;
        m_shrink = m_shrinkLeft = shrink;
        m_startScale = Node.LocalScale;
        m_done = done;
    }

    /// <summary>Whether the arrow is scaling away now (it goes, and is no longer read).</summary>
    public bool Shrinking => m_hold < 0 && m_shrinkLeft > 0;

    /// <summary>After <paramref name="seconds"/> the callback runs once.</summary>
    public void StartClose(float seconds, Action done)
    {
        m_close = seconds;
        m_done = done;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        m_phase += dt * BounceSpeed;
        if (Bounce is { } b)
        {
            b.LocalPosition = new Vector3(0, BounceHeight * (0.5f + 0.5f * MathF.Sin(m_phase)), 0);
            // An arrow on the board asks for a tap there. While a popup is up the board is out of reach and the popup's
            // window would cut the arrow off part-way (a bare stub of its shaft over the window's edge): it waits hidden.
            if (ArrowType == HelpArrowTypeID.InWorld_Generic)
            {
                bool covered = UI.PopupManager.CoversBoard;
                if (b.ActiveSelf == covered) b.SetActive(!covered);
            }
        }
        if (m_close >= 0)
        {
            m_close -= dt;
            if (m_close < 0) Finish();
            return;
        }
        if (m_hold >= 0)
        {
            m_hold -= dt;
            if (m_hold >= 0) return;
            m_startScale = Node.LocalScale;
        }
        if (m_shrinkLeft <= 0) return;
        m_shrinkLeft -= dt;
        float k = Math.Clamp(m_shrinkLeft / Math.Max(m_shrink, 1e-4f), 0, 1);
        Node.LocalScale = m_startScale * k;
        if (m_shrinkLeft <= 0) Finish();
    }

    private void Finish()
    {
        var done = m_done;
        m_done = null;
        m_hold = m_close = -1;
        m_shrinkLeft = 0;
        done?.Invoke();
    }
}

/// <summary>The green arrow that marks where a selected object was sent: it shows at full size and shrinks away.</summary>
public sealed class GreenDownArrow : Component
{
    public const float AppearSeconds = 0.25f;
    private float m_left;

    public static DrawnObject? Create()
    {
        var o = DrawnObject.Create(DrawnObject.k_greenArrowBlueprint);
        if (o is null) return null;
        o.InitAsDrawOnly();
        o.MainInitialization();
        return o;
    }

    public void PlayAppear()
    {
        m_left = AppearSeconds;
        Node.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (m_left <= 0) return;
        m_left -= Time.DeltaTime;
        float k = Math.Clamp(m_left / AppearSeconds, 0, 1);
        Node.LocalScale = new Vector3(k, k, 1);
    }
}

/// <summary>
/// The templates of the marks over board objects, built in code from the generated art: the arrows, the padlock,
/// the event dot, the green down-arrow object, the emit meter and the healer's pulse.
/// </summary>
public static class ObjectMarkTemplates
{
    public const string LockBlueprint = "Lock", EventDotResource = "event_dot", EmitMeter = "Vitr_InWorld_ProgressMeter_Emit";
    public const string HealPulse = "ParticleRoot_NeighborHealPulse", EarthImpact = "ParticleRoot_EarthImpact";

    public static void EnsureRegistered()
    {
        ObjectMarkArt.Ensure();
        if (Templates.Exists(DrawnObject.k_tapArrowBlueprint) && Templates.Exists(EmitMeter)) return;
        Templates.Register(DrawnObject.k_tapArrowBlueprint, b => Arrow(b, ObjectMarkArt.TapArrow, "Misc/Tap"));
        Templates.Register(DrawnObject.k_doubleTapArrowBlueprint, b => Arrow(b, ObjectMarkArt.DoubleTapArrow, "Misc/DoubleTap"));
        Templates.Register(DrawnObject.k_submitArrowBlueprint, b => Arrow(b, ObjectMarkArt.SubmitArrow, DrawnObject.k_levelUpTerm));
        Templates.Register(LockBlueprint, b => b.Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get(ObjectMarkArt.Padlock);
            r.SortingLayerName = "Objects";
        }));
        Templates.Register(EventDotResource, b =>
        {
            b.Add<SpriteRenderer>(r => { r.Sprite = Sprites.Get(ObjectMarkArt.EventDot); r.SortingLayerName = "Objects"; });
            b.Add<EventDotVisual>();
        });
        Templates.Register(EmitMeter, b => ProgressMeterTemplates.Bar(b, 200, "Bar_Fill", Color.FromHex("6bd7e3")));
        Templates.Register(HealPulse, b =>
        {
            b.Add<SpriteRenderer>(r => { r.Sprite = Sprites.Get(ObjectMarkArt.HealRing); r.SortingLayerName = "InWorldUI"; });
            b.Add<Component_AutoKillTimer>(k => k.SecondsLeftToLive = 1.2f);
        });
        if (!Templates.Exists(EarthImpact))
            Templates.Register(EarthImpact, b =>
            {
                b.Add<SpriteRenderer>(r => { r.Sprite = Sprites.Get(ObjectMarkArt.GlassCracks); r.SortingLayerName = "InWorldUI"; });
                b.Add<Component_AutoKillTimer>(k => k.SecondsLeftToLive = 0.8f);
            });
        RegisterObjectKinds();
    }

    /// <summary>The object kinds whose look is a mark (the object templates call this after their own).</summary>
    public static void RegisterObjectKinds()
    {
        ObjectMarkArt.Ensure();
        Templates.Register(DrawnObject.k_greenArrowBlueprint, b =>
        {
            b.Add<DrawnObject>(o => o._requiresCellPlacement = false);
            b.Add<GreenDownArrow>();
            b.Child("Sprite", s => s.At(0, 0.5f).Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get(ObjectMarkArt.GreenArrow);
                r.SortingLayerName = "InWorldUI";
            }));
        });
    }

    public const int MaxTapIconSlots = 3, MaxSpawnPips = 5;

    /// <summary>
    /// Adds what a kind's template carries beside its sprite: producers (kinds that show a tap arrow before their
    /// first tap) a row of tap-icon slots, spawners with limited charges a row of charge pips, and neighbour healers
    /// their healer.
    /// </summary>
    public static void ExtendTemplate(NodeBuilder b, MatchObjectDefinition def)
    {
        if (def.BlueprintName.StartsWith("ProgressionDupe_", StringComparison.Ordinal)) GlassCase(b, def);
        else if (def.BlueprintName == "Healing_Statue") Statue(b);
        else if (def.BlueprintName == "Sprouting_Stump") SetSprite(b, ObjectMarkArt.SpawnerStump);
        if (def.Event_AdjacentTileRestored?.Name == nameof(CustomCalls.NeighborHealerActivate)) b.Add<Component_NeighborHealer>();
        if (def.TapBehavior is not null && def.ShowTapArrowBeforeFirstTap && !def.InfiniteTaps && def.NumTaps.Max >= 2)
        {
            int slots = Math.Min(MaxTapIconSlots, def.NumTaps.Max);
            // The row rides just over a one-cell object's drawing; a larger kind's node is scaled up with its
            // footprint, so its row is brought down to the same height over its foot instead of floating above.
            float lift = 1.4f / ObjectTemplates.TemplateScale(def);
            b.Child("TapsLeft_Visualizer", v =>
            {
                v.Add<TapsLeft_Visualizer>();
                for (int i = 0; i < slots; i++)
                {
                    float x = 0.28f * (i - (slots - 1) * 0.5f);
                    v.Child("Locator" + i, l => l.At(x, (0.95f - 0.06f * MathF.Abs(i - (slots - 1) * 0.5f)) * lift).Add<BoxCollider2D>(c =>
                    {
                        c.Size = new Vector2(0.26f, 0.26f);
                        c.Enabled = false;
                    }));
                }
            });
        }
        if (def.SpawnDefinition is { HasInfiniteSpawns: false, SpawnCycleCharges: > 0 } spawn)
        {
            ObjectMarkArt.Ensure();
            int pips = Math.Min(MaxSpawnPips, spawn.SpawnCycleCharges);
            b.Child("SpawnVisualizer", v =>
            {
                v.Add<SpawnVisualizer>();
                for (int i = 0; i < pips; i++)
                {
                    float x = -0.1f * (pips - 1) + 0.2f * i;
                    v.Child("Pip" + i, p => p.At(x, -0.12f).Add<SpriteRenderer>(r =>
                    {
                        r.Sprite = Sprites.Get(ObjectMarkArt.SpawnPip);
                        r.SortingLayerName = "InWorldUI";
                    }));
                }
            });
        }
    }

    private static SpriteRenderer? SetSprite(NodeBuilder b, string sprite)
    {
        ObjectMarkArt.Ensure();
        if (b.Node.Find("Sprite")?.GetComponent<SpriteRenderer>() is not { } r) return null;
        r.Sprite = Sprites.Get(sprite);
        return r;
    }

    /// <summary>A glass case: the case sprite is the glass, the cracks show on a paid-for case, the shatter burst waits at zero scale.</summary>
    private static void GlassCase(NodeBuilder b, MatchObjectDefinition def)
    {
        var glass = SetSprite(b, ObjectMarkArt.GlassCase);
        var sprite = b.Node.Find("Sprite");
        var cracks = new SceneNode("Cracks", sprite) { LocalPosition = new Vector3(0, 0, -0.02f) }.AddComponent<SpriteRenderer>();
        cracks.Sprite = Sprites.Get(ObjectMarkArt.GlassCracks);
        cracks.SortingLayerName = "Objects";
        cracks.Enabled = def.BlueprintName.Contains(VxProgressionDupeController.k_purchased, StringComparison.Ordinal);
        var boom = new SceneNode("Explosion", b.Node) { LocalPosition = new Vector3(0, 0.5f, -0.1f), LocalScale = Vector3.Zero };
        b.Add<ProgressionDupe>(p => { p.glass = glass; p.cracks = cracks; p.explosionParent = boom; });
    }

    /// <summary>The healing statue: its halo is a container node, its plinth a part that can come off.</summary>
    private static void Statue(NodeBuilder b)
    {
        SetSprite(b, ObjectMarkArt.HealerStatue);
        b.Child("Halo", h =>
        {
            h.At(0, 1.1f).Add<SpriteRenderer>(r => { r.Sprite = Sprites.Get(ObjectMarkArt.HealRing); r.SortingLayerName = "Objects"; r.Color = new Color(1, 1, 1, 0.6f); });
            h.Scale(0.5f, 0.25f);
        });
        b.Child("Container", c => c.Add<Component_ObjectContainer>(k => k.m_object = c.Node.Parent?.Find("Halo")));
        b.Child("Plinth", p => p.Add<Component_Detachable>());
    }

    private static void Arrow(NodeBuilder b, string sprite, string term)
    {
        var arrow = b.Add<BouncingArrow>(a => a.ArrowType = HelpArrowTypeID.InWorld_Generic);
        var bounce = new SceneNode("Bounce", b.Node);
        var r = new SceneNode("Sprite", bounce) { LocalPosition = new Vector3(0, 0.4f, 0) }.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(sprite);
        r.SortingLayerName = "InWorldUI";
        r.SortingOrder = 30;
        var label = new SceneNode("ArrowLabel", bounce) { LocalPosition = new Vector3(0, 1.05f, 0) };
        var t = label.AddComponent<TextRenderer>();
        t.SortingLayerName = "InWorldUI";
        t.SortingOrder = 31;
        t.PixelsPerUnit = 100;
        t.Size = new Vector2(2.4f, 0.5f);
        t.Style = new TextStyle
        {
            // Read at the camp's zoom at 12 px and more (at 26 it was 10).
            Size = 32,
            Color = Color.FromHex("fff6d8"),
            Alignment = TextAlignment.MiddleCenter,
            Effect = TextEffect.Outline8,
            EffectColor = Color.FromHex("5a3a10"),
            EffectDistance = new Vector2(2, 2),
        };
        t.Text = ScriptLocalization.GetOrTerm(term);
        arrow.Bounce = bounce;
        arrow.ArrowLabel = label;
        arrow.LabelText = t;
        arrow.LocKey = term;
    }
}
