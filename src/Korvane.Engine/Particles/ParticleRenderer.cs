/*
 * Turns the live particles of the ParticleSystem on the same node into screen-space quads. Emit
 * reads the particles afresh at each draw, fills a buffer that is reused between draws and passes
 * the used part to the DrawBuilder as one item. Bounds comes from the same system, widened for
 * tall sprites.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Draws a <see cref="ParticleSystem"/>'s particles as sprite quads, one draw item per system, with the colour and size
/// over lifetime applied. Without a sprite it draws white squares.
/// </summary>
[DisallowMultiple]
public sealed class ParticleRenderer : Renderer
{
    private DrawQuad[] quads = new DrawQuad[16];

    /// <summary>Room for the quads of <paramref name="particles"/> particles (grown as a draw of that many grows it).</summary>
    internal void MakeRoom(int particles)
    {
        // Old quads are not copied, as Emit refills from index 0. From 16, a request for 20 gives
        // 32 and one for 100 gives 100.
        if (quads.Length < particles) quads = new DrawQuad[Math.Max(particles, quads.Length * 2)];
    }

    /// <summary>How many particles' quads there is room for.</summary>
    internal int QuadRoom => quads.Length;

    public Sprite? Sprite;

    private ParticleSystem? System => GetComponent<ParticleSystem>();

    private Sprite DrawnSprite => Sprite ?? Sprites.White;

    public override Bounds Bounds => System?.ParticleBounds(Aspect()) ?? Bounds.FromMinMax(Node.Position, Node.Position);

    private float Aspect()
    {
        var s = DrawnSprite;
        // At least 1, so a 64 by 32 sprite does not shrink the padding in ParticleBounds below the
        // particle's size.
        return s.Rect.Width <= 0 ? 1 : Math.Max(1f, (float)s.Rect.Height / s.Rect.Width);
    }

    internal override void Emit(DrawBuilder into, Camera camera)
    {
        var sys = System;
        if (sys is null || sys.ParticleCount == 0) return;
        var ps = sys.Particles;
        var sprite = DrawnSprite;
        var tex = into.HandleOf(sprite.Texture);
        var uv = sprite.Uv;
        // Unclamped, unlike Aspect: size is the quad's width, and this gives its true height.
        float aspect = sprite.Rect.Width <= 0 ? 1 : (float)sprite.Rect.Height / sprite.Rect.Width;
        bool local = sys.Main.SimulationSpace == ParticleSimulationSpace.Local;
        var m = Node.LocalToWorld;
        // Local particles grow with the node's x scale; world-space ones ignore it.
        float scale = local ? Node.LossyScale.X : 1f;
        MakeRoom(ps.Length);
        int n = 0;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            // Normalised age for the curves; a lifetime of 0 counts as fully aged.
            float t = p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime;
            var color = p.Color;
            if (sys.ColorOverLifetime is { } g) color *= g.Evaluate(t);
            if (color.A <= 0) continue;
            float size = p.Size * scale * (sys.SizeOverLifetime?.Evaluate(t) ?? 1f);
            if (size <= 0) continue;
            var centre = local ? Vector3.Transform(p.Position, m) : p.Position;
            float a = p.Rotation * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
            float hx = size * 0.5f, hy = size * aspect * 0.5f;
            Vector2 Corner(float x, float y)
            {
                // Rotates the corner about the centre in the world's xy plane before projecting
                // it.
                var w = centre + new Vector3(x * cos - y * sin, x * sin + y * cos, 0);
                var sp = camera.WorldToScreenPoint(w);
                return new Vector2(sp.X, sp.Y);
            }
            var c = color.ToColor32();
            // n advances only for drawn particles, so skipped ones leave no gaps. The lower
            // corners take the larger v.
            quads[n++] = new DrawQuad
            {
                P0 = Corner(-hx, -hy), P1 = Corner(-hx, hy), P2 = Corner(hx, hy), P3 = Corner(hx, -hy),
                Uv0 = new(uv.X, uv.Y + uv.Height), Uv1 = new(uv.X, uv.Y), Uv2 = new(uv.X + uv.Width, uv.Y), Uv3 = new(uv.X + uv.Width, uv.Y + uv.Height),
                C0 = c, C1 = c, C2 = c, C3 = c, Texture = tex,
            };
        }
        into.AddQuads(this, DrawKind.Sprite, sprite.Name, null, quads.AsSpan(0, n), Color.White, EffectiveMaterial);
    }
}
