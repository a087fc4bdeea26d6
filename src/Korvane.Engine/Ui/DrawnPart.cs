using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// The part of a sprite that is drawn: the rectangle of its pixels that are not (nearly) clear, as fractions of the
/// sprite's rectangle. Measured once a sprite and kept.
/// </summary>
public static class DrawnPart
{
    private static readonly ConditionalWeakTable<Sprite, Box> cache = new(), solidCache = new();

    /// <summary>
    /// The least alpha of a pixel of the art itself: the soft shadow painted on an object's ground and a glow round it
    /// stay under it (the art recipes paint them at a half or less).
    /// </summary>
    public const byte SolidAlpha = 128;

    private sealed class Box(Vector4 value) { public readonly Vector4 Value = value; }

    /// <summary>(left, bottom, right, top) in 0..1; the whole rectangle when nothing is drawn or the pixels are not kept.</summary>
    public static Vector4 Of(Sprite sprite)
    {
        if (cache.TryGetValue(sprite, out var box)) return box.Value;
        var v = Measure(sprite, 16);
        cache.AddOrUpdate(sprite, new Box(v));
        return v;
    }

    /// <summary>
    /// The part of the sprite its art fills: its pixels drawn at <see cref="SolidAlpha"/> or more, leaving out a soft
    /// ground shadow or glow that spreads wider than the art; the drawn part (<see cref="Of"/>) when nothing is solid.
    /// </summary>
    public static Vector4 SolidOf(Sprite sprite)
    {
        if (solidCache.TryGetValue(sprite, out var box)) return box.Value;
        var v = Measure(sprite, SolidAlpha - 1);
        if (v == Whole) v = Of(sprite);
        solidCache.AddOrUpdate(sprite, new Box(v));
        return v;
    }

    private static readonly Vector4 Whole = new(0, 0, 1, 1);

    /// <summary>
    /// What a picture is fitted to its box by: across, the art alone (<see cref="SolidOf"/>: a soft shadow painted
    /// under a chest spreads wider than the chest and would leave it narrow in its box); up and down, the drawn part
    /// (<see cref="Of"/>), so the shadow under the art keeps its room in the box and does not run onto what lies below.
    /// </summary>
    public static Vector4 FitOf(Sprite sprite)
    {
        var solid = SolidOf(sprite);
        var drawn = Of(sprite);
        return new Vector4(solid.X, drawn.Y, solid.Z, drawn.W);
    }

    /// <summary>
    /// The most a fitted picture's pixels are magnified on the screen: a bitmap drawn larger than this reads soft, so
    /// a picture fitted to a large box stops growing there.
    /// </summary>
    public const float MostZoom = 1.25f;

    /// <summary>The least share of its fitted size a picture keeps under <see cref="MostZoom"/>, so it never becomes a speck.</summary>
    public const float LeastFitShare = 0.5f;

    /// <summary>
    /// The factor (at most 1) by which to shrink a fitted picture drawn at <paramref name="zoom"/> screen pixels per
    /// pixel of its art, so it is drawn at no more than <see cref="MostZoom"/>, and no smaller than
    /// <see cref="LeastFitShare"/> of its fitted size. 1 for an unknown zoom (0 or less).
    /// </summary>
    public static float ZoomCap(float zoom) => zoom <= MostZoom ? 1f : MathF.Max(MostZoom / zoom, LeastFitShare);

    /// <summary>
    /// Screen pixels per unit of a node's own space under a UI root: the root's pixels per unit times the scales
    /// between them (a reward view drawn at half size shows its pictures at half the pixels; a popup's pop plays
    /// within a few hundredths of its rest). 0 outside a root.
    /// </summary>
    public static float ScreenPixelsPerUnit(SceneNode node)
    {
        if (node.GetComponentInParent<UiRoot>() is not { } root) return 0;
        float own = Vector3.TransformNormal(Vector3.UnitX, node.LocalToWorld).Length();
        float rootScale = Vector3.TransformNormal(Vector3.UnitX, root.Node.LocalToWorld).Length();
        return rootScale > 0 ? root.PixelSizeInverse * own / rootScale : 0;
    }

    /// <summary>The rectangle of the pixels whose alpha is above <paramref name="above"/>; the whole one when there are none.</summary>
    private static Vector4 Measure(Sprite sprite, int above)
    {
        var t = sprite.Texture;
        var rect = sprite.Rect;
        if (t.IsRenderTarget || rect.Width <= 0 || rect.Height <= 0) return new Vector4(0, 0, 1, 1);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < rect.Height; y++)
            for (int x = 0; x < rect.Width; x++)
            {
                int tx = rect.X + x, ty = rect.Y + y;
                if (tx < 0 || ty < 0 || tx >= t.Width || ty >= t.Height || t.AlphaAt(tx, ty) <= above) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        if (maxX < 0) return new Vector4(0, 0, 1, 1);
        float w = rect.Width, h = rect.Height;
        // Rows run from the top: the bottom fraction is measured from the last drawn row.
        return new Vector4(minX / w, 1 - (maxY + 1) / h, (maxX + 1) / w, 1 - minY / h);
    }
}
