using System.Numerics;

namespace Korvane.Engine;

/// <summary>Where text sits in its box.</summary>
public enum TextAlignment { TopLeft, TopCenter, TopRight, MiddleLeft, MiddleCenter, MiddleRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>What happens when text does not fit its box.</summary>
public enum TextOverflow
{
    /// <summary>The size goes down until the text fits the box (and the line limit).</summary>
    Shrink,
    /// <summary>Lines that do not fit the box height or the line limit are hidden.</summary>
    Clamp,
    /// <summary>No wrapping: the box becomes the printed size.</summary>
    ResizeFreely,
    /// <summary>Wraps to the box width; the box height becomes the printed height.</summary>
    ResizeHeight,
}

/// <summary>Extra passes drawn behind the glyphs: a shadow (1 pass), an outline (4) or a fuller outline (8).</summary>
public enum TextEffect { None, Shadow, Outline, Outline8 }

/// <summary>A vertical colour ramp over each line, multiplied with the glyph colour.</summary>
public readonly record struct TextGradient(Color Top, Color Bottom);

/// <summary>How a text looks. Sizes and distances are pixels.</summary>
public record struct TextStyle
{
    public const float DefaultSize = 24f;

    public TextStyle() { }

    /// <summary>Null uses <see cref="Fonts.Default"/>.</summary>
    public Font? Font = null;
    public float Size = DefaultSize;
    public Color Color = Color.White;
    /// <summary>Added after each character and between lines, scaled along when the text shrinks.</summary>
    public float SpacingX = 0, SpacingY = 0;
    public TextAlignment Alignment = TextAlignment.TopLeft;
    public TextOverflow Overflow = TextOverflow.ResizeHeight;
    /// <summary>At most this many lines; 0 for no limit.</summary>
    public int MaxLines = 0;
    public TextEffect Effect = TextEffect.None;
    public Color EffectColor = Color.Black;
    public Vector2 EffectDistance = new(1, 1);
    public TextGradient? Gradient = null;
}
