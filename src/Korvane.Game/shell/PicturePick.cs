using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Whether a board picture paints a world point: what the player sees there, pixel by pixel.</summary>
public static class PicturePick
{
    /// <summary>Alpha above which a pixel of a picture counts as painted.</summary>
    public const byte SolidAlpha = 128;

    /// <summary>The point lies inside the renderer's drawn rectangle.</summary>
    public static bool InBox(Renderer r, float x, float y)
    {
        var b = r.Bounds;
        return x >= b.Min.X && x <= b.Max.X && y >= b.Min.Y && y <= b.Max.Y;
    }

    /// <summary>
    /// Whether a shown sprite paints the point with a solid pixel. A sprite whose pixels cannot be read this way (a
    /// sliced, tiled or filled one) paints its whole rectangle.
    /// </summary>
    public static bool Paints(SpriteRenderer r, float x, float y)
    {
        if (!r.Enabled || !r.Node.ActiveInHierarchy || r.Sprite is null || r.Color.A <= 0 || !InBox(r, x, y)) return false;
        int alpha = AlphaAt(r, x, y);
        return alpha < 0 || alpha > SolidAlpha;
    }

    /// <summary>
    /// The alpha of a plain sprite's picture at a world point (its flips and its place on the atlas page taken in): 0
    /// outside the picture, -1 where the pixels cannot be read this way (a sliced, tiled or filled sprite, no texture).
    /// </summary>
    public static int AlphaAt(SpriteRenderer r, float x, float y)
    {
        if (r.Sprite is not { Texture: { Width: > 0, Height: > 0 } tex } sprite || r.DrawMode != SpriteDrawMode.Simple) return -1;
        var b = r.Bounds;
        if (x < b.Min.X || x > b.Max.X || y < b.Min.Y || y > b.Max.Y || b.Size.X <= 0 || b.Size.Y <= 0) return 0;
        float fx = (x - b.Min.X) / b.Size.X, fy = (y - b.Min.Y) / b.Size.Y;
        if (r.FlipX) fx = 1 - fx;
        if (r.FlipY) fy = 1 - fy;
        var uv = sprite.Uv;
        int px = Math.Clamp((int)((uv.X + fx * uv.Width) * tex.Width), 0, tex.Width - 1);
        int py = Math.Clamp((int)((uv.Y + uv.Height - fy * uv.Height) * tex.Height), 0, tex.Height - 1);
        return tex.AlphaAt(px, py);
    }

    /// <summary>Whether an object's own picture, or one of the egg models a nest shows in it, paints the point.</summary>
    public static bool ObjectPaints(DrawnObject o, Vector2 at)
    {
        if (o.Renderer is SpriteRenderer s && Paints(s, at.X, at.Y)) return true;
        if (o.Renderer is { } r and not SpriteRenderer && InBox(r, at.X, at.Y)) return true;
        if (o.GetComponent<Component_Nest>() is { } nest)
            foreach (var egg in nest.m_eggSceneNodeRenderers)
                if (egg is not null && Paints(egg, at.X, at.Y)) return true;
        return false;
    }
}
