using System.Numerics;

namespace Korvane.Engine;

public enum SpriteType { Simple, Sliced, Tiled, Filled }
public enum FillDirection { Horizontal, Vertical, Radial90, Radial180, Radial360 }
public enum Flip { Nothing, Horizontally, Vertically, Both }

/// <summary>A sprite drawn into the widget rectangle: simple, 9-sliced by the sprite's border, tiled, or filled.</summary>
public sealed class UiSprite : Widget
{
    private string? spriteName;
    private Sprite? sprite;
    public SpriteType Type;
    public FillDirection FillDirection = FillDirection.Horizontal;
    public float FillAmount = 1;
    /// <summary>Fills from the other side (or counter-clockwise for radial fills).</summary>
    public bool Invert;
    /// <summary>Sliced sprites without their centre when false: a frame.</summary>
    public bool FillCenter = true;
    public Flip Flip;
    /// <summary>The part of the rectangle drawn, as fractions (left, bottom, right, top).</summary>
    public Vector4 DrawRegion = new(0, 0, 1, 1);
    public Material? Material;
    /// <summary>Widget units per sprite pixel for borders and tiles.</summary>
    public float BorderScale = 1;

    /// <summary>
    /// The side of the square box the sprite's drawn part was fitted in (widget units, centred on the drawn part), when
    /// the picture was sized by its drawn art rather than its whole canvas; 0 when not. The screen check measures the
    /// picture against this box instead of its own rectangle.
    /// </summary>
    public float FittedBox;

    [ThreadStatic] private static List<SpriteQuad>? scratch;

    private bool opaque;
    private static readonly List<UiSprite> opaqueSprites = new();

    /// <summary>
    /// Every pixel of the sprite is opaque. While such a sprite, at full colour and with no clip, covers the whole
    /// screen, what the screen's cameras draw before it is left out of the frame (it would not be seen).
    /// </summary>
    public bool Opaque
    {
        get => opaque;
        set
        {
            if (opaque == value) return;
            opaque = value;
            if (value) opaqueSprites.Add(this); else opaqueSprites.Remove(this);
        }
    }

    /// <summary>The sprites marked opaque (a destroyed one leaves the list at its next look).</summary>
    internal static List<UiSprite> OpaqueSprites => opaqueSprites;

    protected override void OnDestroy()
    {
        Opaque = false;
        base.OnDestroy();
    }

    /// <summary>Setting a name looks the sprite up (missing names draw the placeholder).</summary>
    public string? SpriteName
    {
        get => spriteName;
        set { spriteName = value; sprite = string.IsNullOrEmpty(value) ? null : Sprites.Get(value); }
    }

    public Sprite? Sprite
    {
        get => sprite;
        set { sprite = value; spriteName = value?.Name; }
    }

    internal override string? ItemSpriteName => sprite?.Name;
    internal override Material ItemMaterial => Material ?? Material.Default;

    /// <summary>Sizes the widget to the sprite's pixels.</summary>
    public void MakePixelPerfect()
    {
        if (sprite is null) return;
        Width = sprite.Rect.Width;
        Height = sprite.Rect.Height;
    }

    /// <summary>The drawn rectangle: the widget rectangle cut down by <see cref="DrawRegion"/>.</summary>
    public RectF DrawingRect
    {
        get
        {
            var r = LocalRect;
            var d = DrawRegion;
            float x0 = r.X + r.Width * Math.Clamp(d.X, 0, 1), x1 = r.X + r.Width * Math.Clamp(d.Z, 0, 1);
            float y0 = r.Y + r.Height * Math.Clamp(d.Y, 0, 1), y1 = r.Y + r.Height * Math.Clamp(d.W, 0, 1);
            return RectF.FromMinMax(new Vector2(x0, y0), new Vector2(MathF.Max(x0, x1), MathF.Max(y0, y1)));
        }
    }

    // What the last fill read, besides the widget's size and colour.
    private (Sprite? Sprite, SpriteType Type, FillDirection Direction, float Amount, bool Invert, bool Center, Flip Flip, Vector4 Region, float BorderScale) filled;

    private (Sprite?, SpriteType, FillDirection, float, bool, bool, Flip, Vector4, float) FillInputs =>
        (sprite, Type, FillDirection, FillAmount, Invert, FillCenter, Flip, DrawRegion, BorderScale);

    private protected override bool FillStillHolds() => filled == FillInputs;

    private protected override void OnFill(List<UiQuad> into)
    {
        filled = FillInputs;
        if (sprite is null) return;
        var rect = DrawingRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var quads = scratch ??= new List<SpriteQuad>();
        quads.Clear();
        var mode = Type switch { SpriteType.Sliced => SpriteDrawMode.Sliced, SpriteType.Tiled => SpriteDrawMode.Tiled, SpriteType.Filled => SpriteDrawMode.Filled, _ => SpriteDrawMode.Simple };
        SpriteFill? fill = Type == SpriteType.Filled ? FillOf() : null;
        SpriteGeometry.Build(sprite, rect, mode, BorderScale, quads, fill, Flip is Flip.Horizontally or Flip.Both, Flip is Flip.Vertically or Flip.Both);
        if (Type == SpriteType.Sliced && !FillCenter && sprite.Border != Vector4.Zero && quads.Count == 9) quads.RemoveAt(4);
        var c = DrawColor;
        foreach (var q in quads)
            into.Add(new UiQuad { P0 = q.P0, P1 = q.P1, P2 = q.P2, P3 = q.P3, Uv0 = q.Uv0, Uv1 = q.Uv1, Uv2 = q.Uv2, Uv3 = q.Uv3, C0 = c, C1 = c, C2 = c, C3 = c, Texture = sprite.Texture });
    }

    private SpriteFill FillOf()
    {
        var method = FillDirection switch
        {
            FillDirection.Vertical => FillMethod.Vertical, FillDirection.Radial90 => FillMethod.Radial90,
            FillDirection.Radial180 => FillMethod.Radial180, FillDirection.Radial360 => FillMethod.Radial360, _ => FillMethod.Horizontal,
        };
        bool radial = method is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360;
        return new SpriteFill(method, FillAmount, radial ? 0 : Invert ? 1 : 0, radial ? !Invert : true);
    }
}
