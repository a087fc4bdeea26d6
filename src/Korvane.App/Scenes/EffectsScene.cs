/*
 * Lays out a gallery of visual effects and keeps it in motion. Build sets up the camera, places
 * the labelled items, adds the parallax strip, and last hands a driver node the effects that have
 * to be restarted. From then on the work is done per frame: EffectsDriver replays the flash, the
 * nudge, the burst and the globe's shake, while GalleryPan sways the camera so the strip has a
 * movement to answer. The blinker and the looped sparkle are started once and then left to their
 * own components.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// A gallery of the visual effects in the real window: a white flash and a hue nudge (repeating), a blinker, a burst
/// flying to its target, a looped sparkle on an object, a parallax strip that drifts against a slowly panning
/// camera, a snow globe shaken every two seconds and the winter hat. All art is generated.
/// </summary>
public static class EffectsScene
{
    public const string Name = "Effects";

    public static readonly Vector2 FlashAt = new(-6, 2.2f), NudgeAt = new(-3, 2.2f), BlinkAt = new(0, 2.2f), BurstFrom = new(2.5f, 1.2f), BurstTo = new(6.5f, 3.2f);
    public static readonly Vector2 LoopedAt = new(-6, -1.6f), GlobeAt = new(-1.5f, -1.4f), HatAt = new(3.5f, -1.6f);

    public static void Build(Scene scene)
    {
        _ = scene;
        BoardTemplates.DefineSortingLayers();
        // Comes before the snow globe is instantiated below, since that result is used without a
        // null check.
        EffectTemplates.EnsureRegistered();
        var cameraNode = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) };
        var camera = cameraNode.AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.Background = Color.FromHex("2f4a5c");
        cameraNode.AddComponent<CameraManager>();

        var flash = Item("Pebble_3", FlashAt, "white flash");
        var nudge = Item("Berry_3", NudgeAt, "hue nudge");

        // The faint ring has no blinker of its own, so it keeps marking the spot while the sparkle
        // over it blinks.
        Sprite("Blinker spot", "Fx_Ring", BlinkAt, 0.9f).GetComponent<SpriteRenderer>()!.Color = new Color(1, 1, 1, 0.35f);
        var blink = Sprite("Blinker", "Fx_Sparkle", BlinkAt, 1.6f);
        blink.AddComponent<Component_Blinker>();
        Label("blinker", BlinkAt - new Vector2(0, 1.1f));

        var target = Sprite("Burst target", "Fx_Ring", BurstTo, 1f);
        var flyer = Sprite("Burst", "Fx_Sparkle", BurstFrom, 1f);
        var burst = flyer.AddComponent<Component_BurstToTarget>();
        burst.Init(target, new Vector3(BurstFrom, 0));
        // Centred between the two ends of the flight: x is (2.5 + 6.5) / 2 = 4.5.
        Label("burst to target", new Vector2((BurstFrom.X + BurstTo.X) / 2, 0.2f));

        var looped = Item("Gem_2", LoopedAt, "looped sparkle");
        ParticleManager.AddLoopedParticlesTo(EffectTemplates.LoopedSparkle, looped, "gallery");

        var globe = Templates.Instantiate(EffectTemplates.SnowGlobe)!;
        globe.Position = new Vector3(GlobeAt, 0);
        Label("snow globe", GlobeAt - new Vector2(0, 1.6f));

        var hatHead = Item("Mossback_2", HatAt, "winter hat (December)");
        var hat = Sprite("Hat", "Deco_WinterHat", HatAt + new Vector2(0.05f, 0.55f), 0.7f);
        // Sprite gives everything order 10, so the hat is raised to 20 to draw over the creature's
        // head. It is a separate node, not a child, so moving the creature would leave it behind.
        hat.GetComponent<SpriteRenderer>()!.SortingOrder = 20;
        _ = hatHead;

        BuildParallaxStrip(cameraNode);

        var driver = new SceneNode("Effects driver").AddComponent<EffectsDriver>();
        // The fields are filled only after the component is added, which is why the driver's
        // Update checks each for null.
        driver.Flash = flash; driver.Nudge = nudge; driver.Burst = burst; driver.BurstTarget = target; driver.Globe = globe;
    }

    private static void BuildParallaxStrip(SceneNode cameraNode)
    {
        var origin = new SceneNode("Parallax origin");
        var strip = new SceneNode("Parallax strip") { Position = new Vector3(0, -4.1f, 0) };
        for (int i = 0; i < 9; i++)
        {
            // Nine trees two units apart, centred on the strip: x runs from -8 to 8, with tree 4
            // at 0.
            var tree = new SceneNode("Tree " + i, strip) { LocalPosition = new Vector3(-8 + i * 2f, 0, 0), LocalScale = new Vector3(0.6f, 0.6f, 1) };
            var r = tree.AddComponent<SpriteRenderer>();
            // Cycles through the sprites numbered 1, 2, 3, so nine trees make three whole rounds.
            r.Sprite = Sprites.Get("Fog_EnchantedTree_" + (1 + i % 3));
            r.SortingLayerName = "Ground";
        }
        var layer = strip.AddComponent<ParallaxLayer>();
        layer.m_cameraOriginPoint = origin;
        layer.m_movementFactor = 0.6f;
        layer.m_lockY = true;
        layer.m_wrapX = true;
        cameraNode.AddComponent<GalleryPan>();
    }

    private static SceneNode Item(string sprite, Vector2 at, string label)
    {
        var n = Sprite(sprite, sprite, at, 0.9f);
        Label(label, at - new Vector2(0, 1.1f));
        return n;
    }

    private static SceneNode Sprite(string name, string sprite, Vector2 at, float scale)
    {
        var n = new SceneNode(name) { Position = new Vector3(at, 0), LocalScale = new Vector3(scale, scale, 1) };
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(sprite);
        r.SortingLayerName = "Objects";
        r.SortingOrder = 10;
        return n;
    }

    private static void Label(string text, Vector2 at)
    {
        var n = new SceneNode("Label " + text) { Position = new Vector3(at, 0) };
        var t = n.AddComponent<TextRenderer>();
        t.Text = text;
        t.Size = new Vector2(3.2f, 0.5f);
        t.Style = new TextStyle { Size = 22, Alignment = TextAlignment.MiddleCenter };
        t.SortingLayerName = "InWorldUI";
    }

    /// <summary>Pans the camera a little to and fro, so the strip's parallax shows against the fixed items.</summary>
    private sealed class GalleryPan : Component
    {
        protected override void LateUpdate()
        {
            var p = Node.Position;
            // X is set outright, not added to, so it swings between -0.4 and 0.4 about every 10.5
            // seconds and replaces any other sideways move made before it in the frame.
            Node.Position = new Vector3(MathF.Sin(Time.Seconds * 0.6f) * 0.4f, p.Y, p.Z);
        }
    }

    /// <summary>Repeats the one-shot effects so every frame of the gallery shows them at work.</summary>
    private sealed class EffectsDriver : Component
    {
        public SceneNode? Flash, Nudge, BurstTarget, Globe;
        public Component_BurstToTarget? Burst;
        private float m_next;
        /// <summary>
        /// Counts frames, not seconds, so the shake's pace follows the frame rate: 120 frames are
        /// two seconds at 60 frames a second.
        /// </summary>
        private int m_globeFrame;

        protected override void Update()
        {
            // m_next starts at 0, so the first round plays at once. It moves on even when a node
            // is still flashing, so a skipped node waits for the next round.
            if (Time.Seconds >= m_next)
            {
                m_next = Time.Seconds + 2.2f;
                // Long versions of the flash and the nudge, so they read in a still picture.
                if (Flash is not null && !Flasher.IsFlashing(Flash) && HSV.ExtractFrom(Flash, false) is { } own)
                    Flasher.Flash(Flash, new HSV(own.H, own.S, HSV.V_WHITE), own, 2f);
                // The colour is read only while no flash runs; otherwise a half-changed colour
                // would be passed on as the one to return to.
                if (Nudge is not null && !Flasher.IsFlashing(Nudge) && HSV.ExtractFrom(Nudge, false) is { } hue)
                    Flasher.Flash(Nudge, new HSV(hue.H + Flasher.k_hueNudgeDegrees, hue.S, hue.V + Flasher.k_hueNudgeFlashValue), hue, 2f);
            }
            if (Burst is not null && BurstTarget is not null && Burst.ReachedTarget)
                Burst.Init(BurstTarget, new Vector3(BurstFrom, 0));
            if (Globe is not null)
            {
                m_globeFrame++;
                int phase = m_globeFrame % 120;
                // Even phases push right and odd ones pull back less, so a full run of phases 0 to
                // 7 drifts 4 × 0.08 - 4 × 0.06 = 0.08 sideways and 0.16 up. Phase 8 puts the globe
                // back exactly, so the drift never adds up over the shakes.
                if (phase < 8) Globe.Position += new Vector3(phase % 2 == 0 ? 0.08f : -0.06f, 0.02f, 0);
                else if (phase == 8) Globe.Position = new Vector3(GlobeAt, 0);
            }
        }
    }
}
