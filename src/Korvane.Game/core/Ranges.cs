using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>A float range of the balancing data. Nothing keeps Min ≤ Max.</summary>
public class RangeF
{
    public float Min;
    public float Max;

    public RangeF() { }

    public RangeF(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public RangeF(SaveData_RangeF? data)
    {
        if (data is null) return;
        Min = data.m_min;
        Max = data.m_max;
    }

    public float Span => MathF.Abs(Max - Min);
    public float Midpoint => Min + (Max - Min) * 0.5f;

    /// <summary>Uniform in [Min, Max) from the shared source.</summary>
    public float Random => Globals.Random(Min, Max);

    public float GetValueAtPercentOfRange(float percent) => Min + (Max - Min) * percent;

    /// <summary>Where the value lies as a fraction; an empty range divides by zero (infinity or NaN).</summary>
    public float GetPercentOfRangeAtValue(float value) => (value - Min) / MathF.Abs(Max - Min);

    public void ClampMinAt(float clamp)
    {
        if (clamp > Min) Min = clamp;
    }

    public bool Contains(float f) => Min <= f && f <= Max;

    public float ClampF(float f) => f < Min ? Min : f > Max ? Max : f;

    public override string ToString() =>
        "RangeF: (" + Min.ToString(CultureInfo.InvariantCulture) + ", " + Max.ToString(CultureInfo.InvariantCulture) + ")";

    public SaveData_RangeF GetSaveDataObject() => new() { m_min = Min, m_max = Max };
}

/// <summary>An integer range of the balancing data.</summary>
public class RangeI
{
    public int Min;
    public int Max;

    public RangeI(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public float Midpoint => Min + (Max - Min) * 0.5f;

    /// <summary>From Min to Max, both included, from the shared source.</summary>
    public int Random => Globals.RandomInt(Min, Max);

    public int GetValueAtPercentOfRange(float percent) => Min + (int)((Max - Min) * percent);

    /// <summary>Min ≤ val &lt; Max: the upper end is excluded.</summary>
    public bool Contains(int val) => Min <= val && val < Max;

    /// <summary>Min ≤ val ≤ Max: both ends included.</summary>
    public bool IsContains(int val) => Min <= val && val <= Max;

    public override string ToString() =>
        "RangeI: [" + Min.ToString(CultureInfo.InvariantCulture) + ", " + Max.ToString(CultureInfo.InvariantCulture) + "]";

    public string ToReadableString() =>
        Min == Max ? Min.ToString(CultureInfo.InvariantCulture)
                   : Min.ToString(CultureInfo.InvariantCulture) + "-" + Max.ToString(CultureInfo.InvariantCulture);
}

/// <summary>An axis-aligned rectangle in world units, y growing upward.</summary>
public class UberBounds
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public UberBounds() { }

    /// <summary>Note the order: bottom before top.</summary>
    public UberBounds(float left, float right, float bottom, float top)
    {
        Left = left;
        Right = right;
        Bottom = bottom;
        Top = top;
    }

    public float X => Left + (Right - Left) * 0.5f;
    public float Y => Bottom + (Top - Bottom) * 0.5f;
    public float Width => Right - Left;
    public float Height => Top - Bottom;
    public float HalfWidth => Width * 0.5f;
    public float HalfHeight => Height * 0.5f;

    public void CenterOn(float x, float y)
    {
        float hw = HalfWidth, hh = HalfHeight;
        Left = x - hw;
        Right = x + hw;
        Bottom = y - hh;
        Top = y + hh;
    }

    public bool ContainsX(float x) => Left <= x && x <= Right;
    public bool ContainsY(float y) => Bottom <= y && y <= Top;

    /// <summary>Both tests on the node's world position.</summary>
    public bool Contains(SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var p = node.Position;
        return ContainsX(p.X) && ContainsY(p.Y);
    }
}

public static class VxBoundsExtensions
{
    /// <summary>A point of the box's x and y extent, drawn by the engine's generator.</summary>
    public static Vector2 RandomPoint(this Bounds bounds)
    {
        var r = EngineRandom.Shared;
        float x = r.Range(bounds.Min.X, bounds.Max.X);
        float y = r.Range(bounds.Min.Y, bounds.Max.Y);
        return new Vector2(x, y);
    }
}
