using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Recolours a widget's vertices with a two-colour gradient: vertical (start at the top) or horizontal (start at the
/// left), shifted by <see cref="Offset"/>; an animated horizontal gradient travels back and forth. Colours set with
/// <see cref="SetStartColor"/> and the like show at the next rebuild; <see cref="SetColors"/> asks for one.
/// </summary>
public sealed class CustomGradient : Component
{
    public enum Type { Vertical = 0, Horizontal = 1 }

    public Type GradientType;
    public float Offset;
    public Color32 StartColor = new(255, 255, 255, 255);
    public Color32 EndColor = new(0, 0, 0, 255);
    public bool AnimateColor;
    public float _animationTime;
    public float _factor = 1;

    private bool rebuild = true;
    private Color32 drawnStart, drawnEnd;
    private Widget? widget;

    public Widget? Graphic => widget ??= GetComponent<Widget>();

    protected override void OnEnable() { if (Graphic is { } w) w.GeometryBuilt += OnGeometry; rebuild = true; }
    protected override void OnDisable() { if (Graphic is { } w) w.GeometryBuilt -= OnGeometry; }

    protected override void Update() { if (AnimateColor) ForceRedraw(); }

    public void SetStartColor(Color32 c) => StartColor = c;
    public void SetEndColor(Color32 c) => EndColor = c;
    public void SetColors(Color32 start, Color32 end) { StartColor = start; EndColor = end; ForceRedraw(); }
    public void SetAlpha(byte alpha) { StartColor = StartColor with { A = alpha }; EndColor = EndColor with { A = alpha }; }
    public void ForceRedraw() { rebuild = true; Graphic?.MarkAsChanged(); }

    private void OnGeometry(Widget w, List<UiQuad> quads)
    {
        if (!IsActiveAndEnabled) return;
        Recolor(quads, Time.DeltaTime);
    }

    /// <summary>Recolours the quads; a rebuild takes up the current colours and moves the travel on by a frame.</summary>
    public void Recolor(List<UiQuad> quads, float deltaTime)
    {
        if (quads.Count == 0) return;
        if (rebuild)
        {
            rebuild = false;
            drawnStart = StartColor; drawnEnd = EndColor;
            if (_animationTime > 1 || _animationTime < 0) _factor = -_factor;
            _animationTime += deltaTime * _factor * 0.5f;
        }
        bool horizontal = GradientType == Type.Horizontal;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var q in quads)
            foreach (var p in (ReadOnlySpan<Vector2>)[q.P0, q.P1, q.P2, q.P3])
            {
                float v = horizontal ? p.X : p.Y;
                lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
            }
        float span = hi - lo;
        var span2 = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(quads);
        for (int i = 0; i < span2.Length; i++)
        {
            ref var q = ref span2[i];
            q.C0 = ColorAt(q.P0); q.C1 = ColorAt(q.P1); q.C2 = ColorAt(q.P2); q.C3 = ColorAt(q.P3);
        }

        Color ColorAt(Vector2 p)
        {
            float m = span > 0 ? ((horizontal ? p.X : p.Y) - lo) / span : 0;
            if (!horizontal) return Lerp(drawnEnd, drawnStart, m - Offset);
            if (!AnimateColor) return Lerp(drawnStart, drawnEnd, m - Offset);
            float t = m - Offset + _animationTime;
            return t <= 1 ? Lerp(drawnStart, drawnEnd, t) : Lerp(drawnEnd, drawnStart, t - 1);
        }
    }

    /// <summary>Per 8-bit channel, the fraction clamped to 0..1.</summary>
    public static Color Lerp(Color32 a, Color32 b, float t)
    {
        t = float.IsNaN(t) ? 0 : Math.Clamp(t, 0, 1);
        byte L(byte x, byte y) => (byte)MathF.Round(x + (y - x) * t);
        return new Color32(L(a.R, b.R), L(a.G, b.G), L(a.B, b.B), L(a.A, b.A)).ToColor();
    }
}

/// <summary>Switches every sprite and texture widget on its node and below to the gray material, or back.</summary>
public sealed class UIGrayImage : Component
{
    public bool isGray = true;

    public void SetGray()
    {
        var sprites = new List<UiSprite>();
        Node.GetComponentsInChildren(sprites, includeInactive: true);
        foreach (var s in sprites) s.Material = isGray ? NewGray() : null;
        var textures = new List<UiTexture>();
        Node.GetComponentsInChildren(textures, includeInactive: true);
        foreach (var t in textures) t.Material = isGray ? NewGray() : null;
    }

    private static Material NewGray() => new("UIGray", BuiltinShaders.UiGray);
}

/// <summary>
/// A filled sprite that grows from the left like a sliced bar: the left cap, the middle and the right cap fill in
/// turn and the caps are never stretched. Other sprite types draw as usual; fill direction and inversion are ignored.
/// </summary>
public sealed class UISpritePlus : Component
{
    private UiSprite? sprite;

    public UiSprite? Sprite => sprite ??= GetComponent<UiSprite>();

    protected override void OnEnable() { if (Sprite is { } s) s.GeometryBuilt += OnGeometry; }
    protected override void OnDisable() { if (Sprite is { } s) s.GeometryBuilt -= OnGeometry; }

    /// <summary>The colour every vertex takes: the sprite's colour with its final alpha.</summary>
    public Color drawingColor => Sprite is { } s ? s.Color.WithAlpha(s.Color.A * s.FinalAlpha).ToColor32().ToColor() : Color.White;

    private void OnGeometry(Widget w, List<UiQuad> quads)
    {
        if (!IsActiveAndEnabled || Sprite is not { Type: SpriteType.Filled } s || s.Sprite is not { } sp) return;
        quads.Clear();
        SlicedFill(sp, s.DrawingRect, s.Width, s.FillAmount, s.BorderScale, s.FillCenter, drawingColor, quads);
    }

    /// <summary>The left-to-right sliced fill of a sprite into a rectangle of the widget's width.</summary>
    public static void SlicedFill(Sprite sp, RectF rect, float width, float fill, float pixelSize, bool centre, Color color, List<UiQuad> into)
    {
        float L = sp.Border.X * pixelSize, B = sp.Border.Y * pixelSize, R = sp.Border.Z * pixelSize, T = sp.Border.W * pixelSize;
        float W = width > 0 ? width : 1;
        float h = L / W, m = 1 - (h + R / W);
        float p0 = Clamp01(f: fill / h), p1 = Clamp01(f: (fill - h) / m), p2 = Clamp01(f: (fill - h - m) / (R / W));
        float x0 = rect.X, x1 = rect.XMax, y0 = rect.Y, y1 = rect.YMax;
        float X1 = x0 + L * p0, X2 = X1 + (x1 - x0 - L - R) * p1, X3 = x1 - R * (1 - p2);
        ReadOnlySpan<float> xs = [x0, X1, X2, X3];
        ReadOnlySpan<float> ys = [y0, y0 + B, y1 - T, y1];
        // Texture coordinates: u from the left; v = 0 at the texture's top row, so rows run from the sprite's bottom up.
        var tex = sp.Texture;
        float tw = tex.Width, th = tex.Height;
        var r = sp.Rect;
        float ou0 = r.X / tw, ou1 = (r.X + r.Width) / tw, iu0 = (r.X + sp.Border.X) / tw, iu1 = (r.X + r.Width - sp.Border.Z) / tw;
        float ovBottom = (r.Y + r.Height) / th, ovTop = r.Y / th, ivBottom = (r.Y + r.Height - sp.Border.Y) / th, ivTop = (r.Y + sp.Border.W) / th;
        ReadOnlySpan<float> us = [ou0, ou0 + (iu0 - ou0) * p0, iu1, iu1 + (ou1 - iu1) * p2];
        ReadOnlySpan<float> vs = [ovBottom, ivBottom, ivTop, ovTop];
        ReadOnlySpan<float> portions = [p0, p1, p2];
        for (int c = 0; c < 3; c++)
        {
            if (!(portions[c] > 0)) continue;
            for (int row = 0; row < 3; row++)
            {
                if (c == 1 && row == 1 && !centre) continue;
                into.Add(new UiQuad
                {
                    P0 = new(xs[c], ys[row]), P1 = new(xs[c], ys[row + 1]), P2 = new(xs[c + 1], ys[row + 1]), P3 = new(xs[c + 1], ys[row]),
                    Uv0 = new(us[c], vs[row]), Uv1 = new(us[c], vs[row + 1]), Uv2 = new(us[c + 1], vs[row + 1]), Uv3 = new(us[c + 1], vs[row]),
                    C0 = color, C1 = color, C2 = color, C3 = color, Texture = tex,
                });
            }
        }
    }

    private static float Clamp01(float f) => float.IsNaN(f) ? 0 : Math.Clamp(f, 0, 1);
}
