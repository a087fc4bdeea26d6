/*
 * Turns a list's scroll range and position into the slice of the thumb sprite that is drawn.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The thumb of a recycling list: its draw region shows the visible part of the whole list.</summary>
public sealed class InfiniteScrollbar : Component
{
    public UiSprite? Background;
    public UiSprite? Foreground;
    public Vector4 drawRegion;

    public void Draw(bool isVertical, float min, float max, float cur, float size)
    {
        if (!Foreground.IsAlive()) return;
        // The thumb covers the visible share: with min 0, max 900, size 100 and cur 450, v is 0.1
        // and the region runs from 0.55 down to 0.45, measured from the other end when min exceeds
        // max.
        float v = size / (MathF.Abs(min - max) + size);
        if (!float.IsFinite(v)) v = 1;
        float k = 1 - v;
        float t1 = InverseLerp(min, max, cur), t2 = InverseLerp(max, min, cur);
        float start, end;
        if (min > max) { start = k * t1; end = 1 - k * t2; }
        else { start = k * t2; end = 1 - k * t1; }
        drawRegion = isVertical ? new Vector4(0, start, 1, end) : new Vector4(start, 0, end, 1);
        Foreground!.DrawRegion = drawRegion;
    }

    internal static float InverseLerp(float a, float b, float v) => a == b ? 0 : Math.Clamp((v - a) / (b - a), 0, 1);
}
