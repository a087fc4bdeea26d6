/*
 * Draws the sprites of wind loot pixel by pixel in code and puts together the node tree of a
 * flake. Build calls EnsureSprites before it looks a sprite up, so the names it asks for are
 * registered by then; VideoFlake registers its own sprite on first request instead. MakeFlake and
 * MakeSeed work alike: each pixel centre is mapped to a square from -1 to 1 with y upwards, tested
 * against shapes whose measure is negative inside, and written as four bytes of colour and alpha.
 * Smooth turns those measures into soft edges.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The look of wind loot, drawn in code: the drifting flakes (a six-armed frost star with a soft halo, pale blue, the
/// rarer one gold) with a faint shadow far below them, and the windblown seed a tapped flake drops away from home.
/// </summary>
public static class FlakeTemplates
{
    public const string FlakeSprite = "Wind_Flake", GoldFlakeSprite = "Wind_Flake_Gold", SeedSprite = "Wind_Seed", VideoFlakeSprite = "Wind_Flake_Video";

    /// <summary>How far below the flake its shadow lies on the ground, in world units.</summary>
    public const float ShadowDrop = 1.1f;

    public static void EnsureSprites()
    {
        // The seed is registered last, so finding it and the first flake means the gold one
        // between them went in as well, and a repeated call costs two lookups.
        if (Sprites.Exists(FlakeSprite) && Sprites.Exists(SeedSprite)) return;
        Sprites.Register(MakeFlake(FlakeSprite, new Vector3(0.82f, 0.93f, 1f), new Vector3(0.55f, 0.78f, 1f)));
        Sprites.Register(MakeFlake(GoldFlakeSprite, new Vector3(1f, 0.93f, 0.62f), new Vector3(1f, 0.72f, 0.25f)));
        Sprites.Register(MakeSeed());
    }

    /// <summary>The video snowflake's own look: a larger violet frost star.</summary>
    public static Sprite VideoFlake()
    {
        // Shape and texture size are those of the other flakes; just the two colours differ.
        // Registering first is what lets the lookup below be taken as not null.
        if (!Sprites.Exists(VideoFlakeSprite)) Sprites.Register(MakeFlake(VideoFlakeSprite, new Vector3(0.95f, 0.85f, 1f), new Vector3(0.62f, 0.38f, 0.95f)));
        return Sprites.Get(VideoFlakeSprite)!;
    }

    /// <summary>The flake's sprite by kind: the second flake kind is the gold one.</summary>
    public static string SpriteFor(MatchObjectDefinition def) =>
        def.BlueprintName.Contains("_2", StringComparison.Ordinal) ? GoldFlakeSprite : FlakeSprite;

    public static void Build(NodeBuilder b, MatchObjectDefinition def)
    {
        // Has to come before the sprite renderer is set up, since that looks its sprite up by
        // name.
        EnsureSprites();
        b.Add<DrawnObject>();
        b.Scale(0.9f, 0.9f);
        SceneNode? shadow = null;
        // Raised by 0.42, the same as the collider's offset below, so the box that takes taps
        // stays centred on the drawn flake. Change both together.
        b.Child("Sprite", s => s.At(0, 0.42f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get(SpriteFor(def));
            r.SortingLayerName = "Orbs";
            r.SortingOrder = 10;
        }));
        b.Child("Shadow", s =>
        {
            // Kept in the outer variable so that the wind component added last can be given this
            // node; the child must therefore be built before that component.
            shadow = s.Node;
            s.At(0, -ShadowDrop).Scale(0.5f, 0.5f).Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get(ObjectTemplates.ShadowSprite);
                r.SortingLayerName = "Shadows";
                r.Color = new Color(0.05f, 0.1f, 0.2f, 0.25f);
            });
        });
        b.Add<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(1.1f, 1.1f);
            c.Offset = new Vector2(0, 0.42f);
        });
        b.Add<Component_WindCarried>(w => w.shadow = shadow);
    }

    /// <summary>
    /// Smooth step from 0 at edge0 to 1 at edge1, flat at both ends. The edges must differ, or the
    /// division is by zero. Example: Smooth(-0.015, 0.02, 0.0025) has t = 0.0175 / 0.035 = 0.5 and
    /// gives 0.5.
    /// </summary>
    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Distance from p to the segment a-b.</summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp holds the nearest point between a and b, which gives the strokes round ends.
        // The two points must differ, as the squared length is the divisor.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Sprite MakeFlake(string name, Vector3 core, Vector3 rim)
    {
        const int s = 112;
        var px = new byte[s * s * 4];
        var segs = new List<(Vector2 A, Vector2 B, float W)>();
        for (int arm = 0; arm < 6; arm++)
        {
            // Arms stand 60 degrees apart, the first pointing straight up.
            float a = arm * MathF.PI / 3f + MathF.PI / 2f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            segs.Add((Vector2.Zero, dir * 0.78f, 0.075f));
            // Two pairs of twigs on each arm, given as distance from the centre and length. With
            // the arm itself that makes five strokes an arm, thirty in all.
            foreach (var (at, len) in new[] { (0.38f, 0.22f), (0.6f, 0.15f) })
            {
                var root = dir * at;
                // 0.55 along the arm and 0.84 across is close to a unit vector, so a twig leans
                // about 57 degrees off its arm and len is very nearly its true length.
                segs.Add((root, root + (dir * 0.55f + side * 0.84f) * len, 0.055f));
                segs.Add((root, root + (dir * 0.55f - side * 0.84f) * len, 0.055f));
            }
        }
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // Samples the pixel's centre; y is flipped because row 0 is the top. For x = 0
                // this gives 0.5 / 112 * 2 - 1, about -0.991.
                var p = new Vector2((x + 0.5f) / s * 2 - 1, 1 - (y + 0.5f) / s * 2);
                float d = float.MaxValue;
                // Taking the stroke's half width off makes the distance negative inside it, and
                // the smallest over the strokes joins them into one shape.
                foreach (var (A, B, W) in segs) d = Math.Min(d, Segment(p, A, B) - W);
                d = Math.Min(d, p.Length() - 0.16f);
                // One pixel is 2 / 112, about 0.018 units, so the body's edge fades over about two
                // pixels and the outline reaches a little further out.
                float body = 1 - Smooth(-0.015f, 0.02f, d);
                float outline = 1 - Smooth(0.02f, 0.05f, d);
                // Gone at radius 0.95, before the texture's edge at 1, so no square border shows.
                float halo = 0.35f * (1 - Smooth(0f, 0.95f, p.Length()));
                // Lighter towards the centre, the rim colour at the tips; a dark-blue outline keeps it legible on snow-pale ground.
                var c = Vector3.Lerp(core, rim, Math.Clamp(p.Length() / 0.8f, 0, 1));
                var outlineColour = rim * 0.35f;
                float a = Math.Max(body, Math.Max(outline * 0.9f, halo));
                // Across the body's soft edge the colour runs from the outline's to the star's;
                // past the outline it is white, seen just through the halo's low alpha.
                Vector3 col = body > 0 ? Vector3.Lerp(outlineColour, c, body) : outline > 0 ? outlineColour : Vector3.One;
                int i = (y * s + x) * 4;
                px[i] = (byte)(Math.Clamp(col.X, 0, 1) * 255);
                px[i + 1] = (byte)(Math.Clamp(col.Y, 0, 1) * 255);
                px[i + 2] = (byte)(Math.Clamp(col.Z, 0, 1) * 255);
                px[i + 3] = (byte)(Math.Clamp(a, 0, 1) * 255);
            }
        return new Sprite(name, Texture2D.FromPixels(name, s, s, px), pixelsPerUnit: ObjectTemplates.SpritePixelsPerUnit);
    }

    /// <summary>A brown seed pod with two green leaves sprouting from its top, standing on its cell.</summary>
    private static Sprite MakeSeed()
    {
        const int s = 128;
        var px = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                var p = new Vector2((x + 0.5f) / s * 2 - 1, 1 - (y + 0.5f) / s * 2);
                // The pod: an egg shape, wider at the bottom.
                var q = new Vector2(p.X / (0.42f + 0.1f * (-p.Y)), (p.Y + 0.3f) / 0.5f);
                // Negative inside the pod, which is centred at y = -0.3 and reaches from -0.8 to
                // 0.2. Its half width is 0.5 at the bottom and 0.4 at the top.
                float pod = q.Length() - 1f;
                var leafL = new Vector2((p.X + 0.2f) / 0.22f, (p.Y - 0.38f) / 0.11f);
                var leafR = new Vector2((p.X - 0.2f) / 0.22f, (p.Y - 0.42f) / 0.11f);
                float leaf = Math.Min(leafL.Length(), leafR.Length()) - 1f;
                // A plain inside or outside flag, not a distance. The stem starts at 0.1, within
                // the pod, so no gap shows where they meet; the pod is tested first and covers
                // that part.
                float stem = Math.Abs(p.X) < 0.035f && p.Y > 0.1f && p.Y < 0.42f ? -1 : 1;
                Vector3 col;
                float a;
                if (pod < 0)
                {
                    float shade = 0.75f + 0.25f * (-p.X + p.Y + 0.6f);
                    // Darker lines where sin(9x) is near zero: at x = 0 and about 0.35 to either
                    // side.
                    bool stripe = MathF.Abs(MathF.Sin(p.X * 9f)) < 0.12f;
                    col = new Vector3(0.62f, 0.4f, 0.2f) * Math.Clamp(shade, 0.5f, 1.2f) * (stripe ? 0.8f : 1f);
                    a = 1 - Smooth(-0.04f, 0f, pod);
                    // Set after the shading so that the dark rim replaces both shade and stripe.
                    if (pod > -0.06f) col = new Vector3(0.3f, 0.18f, 0.08f);
                }
                else if (leaf < 0 || stem < 0)
                {
                    // Leaves get a dark edge, except where the stem runs through, which stays
                    // plain green.
                    col = leaf > -0.15f && stem > 0 ? new Vector3(0.12f, 0.35f, 0.1f) : new Vector3(0.35f, 0.72f, 0.25f);
                    a = 1;
                }
                else { col = Vector3.Zero; a = 0; }
                int i = (y * s + x) * 4;
                px[i] = (byte)(Math.Clamp(col.X, 0, 1) * 255);
                px[i + 1] = (byte)(Math.Clamp(col.Y, 0, 1) * 255);
                px[i + 2] = (byte)(Math.Clamp(col.Z, 0, 1) * 255);
                px[i + 3] = (byte)(Math.Clamp(a, 0, 1) * 255);
            }
        return new Sprite(SeedSprite, Texture2D.FromPixels(SeedSprite, s, s, px), pixelsPerUnit: ObjectTemplates.SpritePixelsPerUnit);
    }
}
