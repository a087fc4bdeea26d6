using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Object art shown as an icon in a slot of the HUD or a popup. The art of a kind is drawn on the canvas of its whole
/// chain, so a sprout or a pebble covers a small part of it and read as a speck in a goal slot. The icon is the art
/// cut to a square around what is drawn, so every kind fills its slot.
/// </summary>
public static class IconSprites
{
    public const string Suffix = "#icon";

    /// <summary>Pixels at or below this alpha count as empty canvas.</summary>
    public const byte EmptyAlpha = 12;

    private static readonly Dictionary<string, (Sprite Source, Sprite Icon)> made = new(StringComparer.Ordinal);

    /// <summary>The icon cut of a sprite, made once per sprite; the sprite itself when it has no empty margin to cut.</summary>
    public static string For(string spriteName)
    {
        // The interface's own icons are drawn to fill their square already.
        if (spriteName.StartsWith("Icon_", StringComparison.Ordinal) || spriteName.EndsWith(Suffix, StringComparison.Ordinal)) return spriteName;
        if (Sprites.Find(spriteName) is not { } source) return spriteName;
        if (made.TryGetValue(spriteName, out var done) && ReferenceEquals(done.Source, source) && ReferenceEquals(Sprites.Find(done.Icon.Name), done.Icon))
            return done.Icon.Name;
        if (SquareAroundDrawn(source) is not { } cut || cut == source.Rect) return spriteName;
        var icon = new Sprite(spriteName + Suffix, source.Texture, cut, new System.Numerics.Vector2(0.5f, 0.5f), source.PixelsPerUnit);
        Sprites.Register(icon);
        made[spriteName] = (source, icon);
        return icon.Name;
    }

    /// <summary>
    /// The smallest square, inside the sprite's rectangle where it can be, holding every drawn pixel; none for a sprite
    /// with nothing drawn (or no pixels to read).
    /// </summary>
    public static RectI? SquareAroundDrawn(Sprite sprite)
    {
        var tex = sprite.Texture;
        var r = sprite.Rect;
        if (r.Width <= 0 || r.Height <= 0 || r.XMax > tex.Width || r.YMax > tex.Height) return null;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = r.Y; y < r.YMax; y++)
        {
            for (int x = r.X; x < r.XMax; x++)
            {
                if (tex.AlphaAt(x, y) <= EmptyAlpha) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                if (y > y1) y1 = y;
            }
        }
        if (x1 < 0) return null;
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        // A little air around the drawing, then square, kept inside the sprite's own rectangle.
        int big = Math.Max(w, h);
        int side = Math.Min(big + 2 * Math.Max(2, big / 12), Math.Min(r.Width, r.Height));
        if (side < big) return null;            // no square inside the sprite holds it all: the sprite stays as it is
        int left = Math.Clamp(x0 + w / 2 - side / 2, r.X, r.XMax - side), top = Math.Clamp(y0 + h / 2 - side / 2, r.Y, r.YMax - side);
        return new RectI(left, top, side, side);
    }
}
