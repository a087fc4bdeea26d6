using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The arithmetic of the guide mask's holes, free of the scene: the screen rectangle a hole sprite opens (with or
/// without the resize rule), its rectangle in the mask image's own 0..1 space from the image's lower-left corner, and
/// the touch rectangle, which never takes the resize rule.
/// </summary>
public static class GuideMaskHoles
{
    public const int MaxHoles = 15;
    public const float OffsetX = 0.4f, OffsetY = 0.2f;

    /// <summary>The shader's parameter name of hole <paramref name="i"/>, 1 to 15.</summary>
    public static readonly string[] HoleRectNames = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[MaxHoles + 1];
        names[0] = "";
        for (int i = 1; i <= MaxHoles; i++) names[i] = "_HoleRect" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    /// <summary>The hole's world rectangle (left, bottom, right, top) around a sprite's bounds.</summary>
    public static Vector4 WorldHole(Bounds b, float resize, bool upward)
    {
        Vector3 min = b.Min, max = b.Max, ext = b.Extents;
        if (resize == 0) return new Vector4(min.X - OffsetX, min.Y - OffsetY, max.X + OffsetX, max.Y + OffsetY);
        float left = min.X - resize * ext.X - 0.5f;
        float right = max.X + resize * ext.X + (upward ? -0.5f : 0.5f);
        float bottom = min.Y - resize * ext.Y + (upward ? 0.3f : -0.3f);
        float top = max.Y + resize * ext.Y + 0.3f;
        return new Vector4(left, bottom, right, top);
    }

    /// <summary>The hole in screen pixels: its lower-left and upper-right corners through <paramref name="toScreen"/>.</summary>
    public static RectF ScreenHole(Bounds b, float resize, bool upward, Func<Vector3, Vector3> toScreen)
    {
        var w = WorldHole(b, resize, upward);
        var p0 = toScreen(new Vector3(w.X, w.Y, b.Min.Z));
        var p2 = toScreen(new Vector3(w.Z, w.W, b.Max.Z));
        return RectF.FromMinMax(new Vector2(MathF.Min(p0.X, p2.X), MathF.Min(p0.Y, p2.Y)), new Vector2(MathF.Max(p0.X, p2.X), MathF.Max(p0.Y, p2.Y)));
    }

    /// <summary>A screen hole in the mask image's space: (x0, y0, x1, y1), 0..1 from the image's lower-left corner.</summary>
    public static Vector4 InMask(RectF hole, RectF mask)
    {
        if (mask.Width <= 0 || mask.Height <= 0) return Vector4.Zero;
        float x = (hole.XMin - mask.XMin) / mask.Width, y = (hole.YMin - mask.YMin) / mask.Height;
        return new Vector4(x, y, x + hole.Width / mask.Width, y + hole.Height / mask.Height);
    }

    /// <summary>The touch rectangle: the plain bounds with the fixed margins, whatever resize the hole has.</summary>
    public static bool TouchInside(Bounds b, Vector2 world)
    {
        Vector3 min = b.Min, max = b.Max;
        return world.X >= min.X - OffsetX && world.X <= max.X + OffsetX && world.Y >= min.Y - OffsetY && world.Y <= max.Y + OffsetY;
    }

    /// <summary>
    /// Lights whole every text box a hole (index 1 to 15, (x0, y0, x1, y1)) lights part of, so a text reads wholly bright
    /// or wholly dim, never half of each: the box gets a hole of its own where one of the fifteen is free (so nothing
    /// between the two is lit), else the hole that reaches it grows over it. A box held whole by a hole, or reached by
    /// none, is left as it is. Holes and boxes are in the same space.
    /// </summary>
    public static void WholeTexts(Vector4[] holes, IReadOnlyList<Vector4> texts)
    {
        // Each pass lights at least one more box, so there are at most as many passes as boxes.
        for (int pass = 0; pass <= texts.Count; pass++)
        {
            bool changed = false;
            for (int t = 0; t < texts.Count; t++)
            {
                var box = texts[t];
                int reaching = -1, free = -1;
                bool held = false;
                for (int i = 1; i < holes.Length && i <= MaxHoles; i++)
                {
                    var h = holes[i];
                    if (h == Vector4.Zero) { if (free < 0) free = i; continue; }
                    if (box.X >= h.X && box.Y >= h.Y && box.Z <= h.Z && box.W <= h.W) { held = true; break; }
                    if (reaching < 0 && box.X < h.Z && box.Z > h.X && box.Y < h.W && box.W > h.Y) reaching = i;
                }
                if (held || reaching < 0) continue;
                if (free > 0) holes[free] = box;
                else
                {
                    var h = holes[reaching];
                    holes[reaching] = new Vector4(MathF.Min(h.X, box.X), MathF.Min(h.Y, box.Y), MathF.Max(h.Z, box.Z), MathF.Max(h.W, box.W));
                }
                changed = true;
            }
            if (!changed) break;
        }
    }

    /// <summary>The parameter values of all fifteen holes; unused ones are (0, 0, 0, 0); holes beyond the fifteenth are ignored.</summary>
    public static void Fill(IReadOnlyList<Bounds> holes, float resize, bool upward, RectF mask, Func<Vector3, Vector3> toScreen, Vector4[] into)
    {
        for (int i = 1; i <= MaxHoles; i++)
            into[i] = i - 1 < holes.Count ? InMask(ScreenHole(holes[i - 1], resize, upward, toScreen), mask) : Vector4.Zero;
    }
}
