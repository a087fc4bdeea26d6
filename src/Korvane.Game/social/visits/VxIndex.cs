using System.Globalization;
using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>A square of a grid by its column (x) and row (y).</summary>
public readonly struct VxIndex : IEquatable<VxIndex>
{
    public static readonly VxIndex zero = new(0, 0);

    public readonly int x;
    public readonly int y;

    [System.Text.Json.Serialization.JsonConstructor]
    public VxIndex(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public Vector2 ToVector2() => new(x, y);

    /// <summary>Calls the action for every index from <paramref name="from"/> up to, not including, <paramref name="to"/>: row by row, each row by column.</summary>
    public static void Enumerate(VxIndex from, VxIndex to, Action<int, int> action)
    {
        for (int j = from.y; j < to.y; j++)
            for (int i = from.x; i < to.x; i++)
                action(i, j);
    }

    public bool Equals(VxIndex other) => x == other.x && y == other.y;
    public override bool Equals(object? obj) => obj is VxIndex other && Equals(other);
    public override int GetHashCode() => unchecked((x * 397) ^ y);
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", x, y);

    public static VxIndex operator +(VxIndex a, VxIndex b) => new(a.x + b.x, a.y + b.y);
    public static VxIndex operator -(VxIndex a, VxIndex b) => new(a.x - b.x, a.y - b.y);
    public static bool operator ==(VxIndex a, VxIndex b) => a.Equals(b);
    public static bool operator !=(VxIndex a, VxIndex b) => !a.Equals(b);
}

/// <summary>The 2×2 matrix that takes grid coordinates to world coordinates in a visited camp.</summary>
public sealed class VxIsometric
{
    public float A, B, C, D;

    /// <summary>The determinant of the newest matrix made.</summary>
    public static float AD_minus_BC;

    public VxIsometric(float a, float b, float c, float d)
    {
        A = a; B = b; C = c; D = d;
        AD_minus_BC = a * d - b * c;
    }

    public Vector2 GetPosition2D(Vector2 v) => new(A * v.X + B * v.Y, C * v.X + D * v.Y);

    /// <summary>The world position with its depth equal to its height, so lower squares draw in front.</summary>
    public Vector3 GetPosition3D(Vector2 v)
    {
        float h = C * v.X + D * v.Y;
        return new Vector3(A * v.X + B * v.Y, h, h);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "(A: {0}, B: {1}, C: {2}, D: {3})", A, B, C, D);
}

/// <summary>A rectangular grid of values by <see cref="VxIndex"/>; the value of (x, y) lies in row y, column x.</summary>
public sealed class VxGrid<T>
{
    public T?[,] data;

    public VxGrid() : this(0, 0) { }
    public VxGrid(int width, int height) => data = new T?[Math.Max(0, height), Math.Max(0, width)];
    public VxGrid(VxIndex dimensions) : this(dimensions.x, dimensions.y) { }
    public VxGrid(T?[,] existing) => data = existing;

    /// <summary>x = width, y = height; setting it makes a new, empty grid of that size.</summary>
    public VxIndex dimensions
    {
        get => new(data.GetLength(1), data.GetLength(0));
        set => data = new T?[Math.Max(0, value.y), Math.Max(0, value.x)];
    }

    public bool InBounds(VxIndex i) => i.x >= 0 && i.x < data.GetLength(1) && i.y >= 0 && i.y < data.GetLength(0);

    public T? Get(VxIndex i) => InBounds(i) ? data[i.y, i.x] : default;

    public void Set(VxIndex i, T? value)
    {
        if (InBounds(i)) data[i.y, i.x] = value;
    }

    public void Init(Func<VxIndex, T?> make)
    {
        var d = dimensions;
        for (int y = 0; y < d.y; y++)
            for (int x = 0; x < d.x; x++)
                data[y, x] = make(new VxIndex(x, y));
    }

    public void Enumerate(Action<VxIndex, T?> action)
    {
        var d = dimensions;
        for (int y = 0; y < d.y; y++)
            for (int x = 0; x < d.x; x++)
                action(new VxIndex(x, y), data[y, x]);
    }
}
