using System.Numerics;

namespace Korvane.Engine;

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>
/// How much of a filled sprite shows. Origin: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top; Radial90 the corner
/// the sweep turns around (0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right); Radial180 the edge whose middle it
/// turns around (0 bottom, 1 left, 2 top, 3 right); Radial360 where the sweep starts (0 bottom, 1 right, 2 top, 3 left).
/// </summary>
public record struct SpriteFill(FillMethod Method, float Amount = 1f, int Origin = 0, bool Clockwise = true);

/// <summary>One quad in the rectangle's own coordinates: bottom-left, top-left, top-right, bottom-right (a triangle repeats its last corner).</summary>
public struct SpriteQuad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
}

/// <summary>
/// Quads for drawing a sprite into a rectangle in simple, sliced (9-slice by <see cref="Sprite.Border"/>), tiled and
/// filled modes, with flips. Shared by world sprite renderers and UI widgets: positions come out in the rectangle's
/// units, <c>unitsPerPixel</c> converts sprite pixels (borders, tile size) into those units.
/// </summary>
public static class SpriteGeometry
{
    /// <summary>Appends the quads for one sprite. Tiled mode emits at most <paramref name="maxTiles"/> tiles.</summary>
    public static void Build(Sprite sprite, RectF rect, SpriteDrawMode mode, float unitsPerPixel, List<SpriteQuad> into,
        SpriteFill? fill = null, bool flipX = false, bool flipY = false, int maxTiles = 4096)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var uv = sprite.Uv;
        // UV rectangle with v measured from the bottom (v0 = bottom row of the sprite).
        float u0 = uv.X, u1 = uv.X + uv.Width, v0 = uv.Y + uv.Height, v1 = uv.Y;
        int start = into.Count;
        switch (mode)
        {
            case SpriteDrawMode.Sliced:
                Sliced(sprite, rect, unitsPerPixel, u0, u1, v0, v1, into);
                break;
            case SpriteDrawMode.Tiled:
                Tiled(sprite, rect, unitsPerPixel, u0, u1, v0, v1, into, maxTiles);
                break;
            case SpriteDrawMode.Filled:
                Filled(rect, fill ?? new SpriteFill(FillMethod.Horizontal), u0, u1, v0, v1, into);
                break;
            default:
                if (fill is { } f) Filled(rect, f, u0, u1, v0, v1, into);
                else { into.Add(Simple(sprite, rect, flipX, flipY)); return; }
                break;
        }
        if (!flipX && !flipY) return;
        for (int i = start; i < into.Count; i++)
        {
            var q = into[i];
            q.Uv0 = Flip(q.Uv0); q.Uv1 = Flip(q.Uv1); q.Uv2 = Flip(q.Uv2); q.Uv3 = Flip(q.Uv3);
            into[i] = q;
        }

        Vector2 Flip(Vector2 t) => new(flipX ? u0 + u1 - t.X : t.X, flipY ? v0 + v1 - t.Y : t.Y);
    }

    /// <summary>The one quad of a simple sprite (no fill) over the rectangle, flips applied: what <see cref="Build"/> appends for it.</summary>
    public static SpriteQuad Simple(Sprite sprite, RectF rect, bool flipX, bool flipY)
    {
        var uv = sprite.Uv;
        float u0 = uv.X, u1 = uv.X + uv.Width, v0 = uv.Y + uv.Height, v1 = uv.Y;
        var q = Rect(rect.X, rect.Y, rect.XMax, rect.YMax, u0, v0, u1, v1);
        if (!flipX && !flipY) return q;
        q.Uv0 = Flip(q.Uv0); q.Uv1 = Flip(q.Uv1); q.Uv2 = Flip(q.Uv2); q.Uv3 = Flip(q.Uv3);
        return q;

        Vector2 Flip(Vector2 t) => new(flipX ? u0 + u1 - t.X : t.X, flipY ? v0 + v1 - t.Y : t.Y);
    }

    private static SpriteQuad Rect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1) => new()
    {
        P0 = new(x0, y0), P1 = new(x0, y1), P2 = new(x1, y1), P3 = new(x1, y0),
        Uv0 = new(u0, v0), Uv1 = new(u0, v1), Uv2 = new(u1, v1), Uv3 = new(u1, v0),
    };

    private static void Sliced(Sprite s, RectF r, float upp, float u0, float u1, float v0, float v1, List<SpriteQuad> into)
    {
        var b = s.Border; // l, b, r, t in pixels
        float w = s.Rect.Width, h = s.Rect.Height;
        if (b == Vector4.Zero || w <= 0 || h <= 0) { into.Add(Rect(r.X, r.Y, r.XMax, r.YMax, u0, v0, u1, v1)); return; }
        float l = b.X * upp, bo = b.Y * upp, ri = b.Z * upp, t = b.W * upp;
        // Borders that do not fit shrink in proportion, as when a panel is smaller than its corners.
        if (l + ri > r.Width) { float k = r.Width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.Height) { float k = r.Height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = [r.X, r.X + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.Y, r.Y + bo, r.YMax - t, r.YMax];
        float du = u1 - u0, dv = v1 - v0;
        Span<float> us = [u0, u0 + du * b.X / w, u1 - du * b.Z / w, u1];
        Span<float> vs = [v0, v0 + dv * b.Y / h, v1 - dv * b.W / h, v1];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 1e-6f || ys[j + 1] - ys[j] <= 1e-6f) continue;
                into.Add(Rect(xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]));
            }
    }

    private static void Tiled(Sprite s, RectF r, float upp, float u0, float u1, float v0, float v1, List<SpriteQuad> into, int maxTiles)
    {
        float tw = s.Rect.Width * upp, th = s.Rect.Height * upp;
        if (tw <= 0 || th <= 0) return;
        // Keep the tile count bounded: a huge rectangle stretches its tiles instead of emitting millions of quads.
        long count = (long)MathF.Ceiling(r.Width / tw) * (long)MathF.Ceiling(r.Height / th);
        if (count > maxTiles)
        {
            float k = MathF.Sqrt(count / (float)maxTiles);
            tw *= k; th *= k;
        }
        for (float y = r.Y; y < r.YMax - 1e-5f; y += th)
        {
            float y1 = MathF.Min(y + th, r.YMax), fy = (y1 - y) / th;
            for (float x = r.X; x < r.XMax - 1e-5f; x += tw)
            {
                float x1 = MathF.Min(x + tw, r.XMax), fx = (x1 - x) / tw;
                into.Add(Rect(x, y, x1, y1, u0, v0, u0 + (u1 - u0) * fx, v0 + (v1 - v0) * fy));
            }
        }
    }

    private static void Filled(RectF r, SpriteFill f, float u0, float u1, float v0, float v1, List<SpriteQuad> into)
    {
        float a = Math.Clamp(f.Amount, 0, 1);
        if (a <= 0) return;
        Vector2 Uv(Vector2 p) => new(u0 + (u1 - u0) * (p.X - r.X) / r.Width, v0 + (v1 - v0) * (p.Y - r.Y) / r.Height);
        SpriteQuad Box(float x0, float y0, float x1, float y1) => Rect(x0, y0, x1, y1, Uv(new(x0, y0)).X, Uv(new(x0, y0)).Y, Uv(new(x1, y1)).X, Uv(new(x1, y1)).Y);
        switch (f.Method)
        {
            case FillMethod.Horizontal:
                into.Add(f.Origin == 1 ? Box(r.XMax - r.Width * a, r.Y, r.XMax, r.YMax) : Box(r.X, r.Y, r.X + r.Width * a, r.YMax));
                return;
            case FillMethod.Vertical:
                into.Add(f.Origin == 1 ? Box(r.X, r.YMax - r.Height * a, r.XMax, r.YMax) : Box(r.X, r.Y, r.XMax, r.Y + r.Height * a));
                return;
        }
        Vector2 pivot; float startDeg, sweep;
        int o = ((f.Origin % 4) + 4) % 4;
        switch (f.Method)
        {
            case FillMethod.Radial90:
                pivot = o switch { 0 => r.Min, 1 => new(r.X, r.YMax), 2 => r.Max, _ => new(r.XMax, r.Y) };
                // Clockwise sweeps start on the edge that is counter-clockwise of the quarter.
                startDeg = o switch { 0 => 90, 1 => 0, 2 => 270, _ => 180 };
                sweep = 90;
                if (!f.Clockwise) { startDeg -= 90; }
                break;
            case FillMethod.Radial180:
                pivot = o switch { 0 => new(r.Center.X, r.Y), 1 => new(r.X, r.Center.Y), 2 => new(r.Center.X, r.YMax), _ => new(r.XMax, r.Center.Y) };
                startDeg = o switch { 0 => 180, 1 => 90, 2 => 0, _ => 270 };
                sweep = 180;
                if (!f.Clockwise) startDeg -= 180;
                break;
            default:
                pivot = r.Center;
                startDeg = o switch { 0 => 270, 1 => 0, 2 => 90, _ => 180 };
                sweep = 360;
                break;
        }
        float dir = f.Clockwise ? -1 : 1;   // clockwise means decreasing angle with y up
        float total = sweep * a;
        // Boundary points from the start ray to the end ray, with the rectangle's corners in between.
        var pts = new List<(float T, Vector2 P)> { (0, Exit(pivot, startDeg, r)), (total, Exit(pivot, startDeg + dir * total, r)) };
        foreach (var c in new[] { r.Min, new Vector2(r.X, r.YMax), r.Max, new Vector2(r.XMax, r.Y) })
        {
            var d = c - pivot;
            if (d.LengthSquared() < 1e-10f) continue;
            float ang = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            float t = ((ang - startDeg) * dir % 360 + 360) % 360;
            if (t > 1e-3f && t < total - 1e-3f) pts.Add((t, c));
        }
        pts.Sort((x, y) => x.T.CompareTo(y.T));
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var p1 = pts[i].P; var p2 = pts[i + 1].P;
            if ((p1 - p2).LengthSquared() < 1e-12f) continue;
            // A fan triangle as a quad whose last corner repeats; wound the same way as the rectangles.
            var (a1, a2) = dir < 0 ? (p1, p2) : (p2, p1);
            into.Add(new SpriteQuad { P0 = pivot, P1 = a1, P2 = a2, P3 = a2, Uv0 = Uv(pivot), Uv1 = Uv(a1), Uv2 = Uv(a2), Uv3 = Uv(a2) });
        }
    }

    /// <summary>Where a ray from a point inside (or on the edge of) the rectangle leaves it.</summary>
    private static Vector2 Exit(Vector2 p, float deg, RectF r)
    {
        float rad = deg * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        if (MathF.Abs(d.X) < 1e-6f) d.X = 0;
        if (MathF.Abs(d.Y) < 1e-6f) d.Y = 0;
        float t = float.MaxValue;
        if (d.X > 0) t = MathF.Min(t, (r.XMax - p.X) / d.X);
        else if (d.X < 0) t = MathF.Min(t, (r.X - p.X) / d.X);
        if (d.Y > 0) t = MathF.Min(t, (r.YMax - p.Y) / d.Y);
        else if (d.Y < 0) t = MathF.Min(t, (r.Y - p.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        var e = p + d * t;
        return new Vector2(Math.Clamp(e.X, r.X, r.XMax), Math.Clamp(e.Y, r.Y, r.YMax));
    }

    /// <summary>Area covered by the quads (triangles count half), for checks of fill amounts.</summary>
    public static float Area(IEnumerable<SpriteQuad> quads)
    {
        float sum = 0;
        foreach (var q in quads) sum += MathF.Abs(Cross(q.P0, q.P1, q.P2)) * 0.5f + MathF.Abs(Cross(q.P0, q.P2, q.P3)) * 0.5f;
        return sum;
        static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
    }
}
