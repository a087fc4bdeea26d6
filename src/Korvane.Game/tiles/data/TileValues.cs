namespace Zarvo.Woolstack;

/// <summary>A board place of a tile: its floor (from 1 at the bottom), its place in a pile, and its grid spot in half-tile steps.</summary>
public readonly struct TilePos : IEquatable<TilePos>
{
    public readonly int floor;
    public readonly int stack;
    public readonly int x;
    public readonly int y;

    public TilePos(int floor, int x, int y) : this(floor, x, y, 0) { }

    public TilePos(int floor, int x, int y, int stack)
    {
        this.floor = floor;
        this.stack = stack;
        this.x = x;
        this.y = y;
    }

    public static TilePos EmptyPos => new(-1, -1, -1, -1);

    public bool IsEmptyPos => floor == -1 && stack == -1 && x == -1 && y == -1;

    public bool Equals(TilePos other) => floor == other.floor && stack == other.stack && x == other.x && y == other.y;
    public bool IsEqual(TilePos other) => Equals(other);
    public override bool Equals(object? obj) => obj is TilePos p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(floor, stack, x, y);
    public static bool operator ==(TilePos a, TilePos b) => a.Equals(b);
    public static bool operator !=(TilePos a, TilePos b) => !a.Equals(b);

    /// <summary>Floor ascending, then y ascending, then the higher stack first, then x ascending: the difference of the first field that differs.</summary>
    public int CompareOrder(TilePos other)
    {
        if (floor != other.floor) return floor - other.floor;
        if (y != other.y) return y - other.y;
        if (stack != other.stack) return other.stack - stack;
        return x - other.x;
    }

    /// <summary>Drawing order of board tiles: floor ascending, y descending, stack ascending, x ascending.</summary>
    public int CompareShowOrder(TilePos other)
    {
        if (floor != other.floor) return floor - other.floor;
        if (y != other.y) return other.y - y;
        if (stack != other.stack) return stack - other.stack;
        return x - other.x;
    }

    /// <summary>The same spot one place higher or lower in its pile.</summary>
    public TilePos WithStack(int s) => new(floor, x, y, s);

    public override string ToString() => $"{floor}:{x}:{y}:{stack}";
}

/// <summary>What a tile shows: its group (from 1; -1 for no tile) and the side its pile fans out to. Equal when the groups are.</summary>
public readonly struct TileData : IEquatable<TileData>
{
    public readonly int group;
    public readonly int direction;

    public TileData(int group, int direction)
    {
        this.group = group;
        this.direction = direction;
    }

    public static TileData EmptyData => new(-1, 0);

    public TileData WithGroup(int g) => new(g, direction);

    public bool Equals(TileData other) => group == other.group;
    public override bool Equals(object? obj) => obj is TileData d && Equals(d);
    public override int GetHashCode() => group;
    public static bool operator ==(TileData a, TileData b) => a.Equals(b);
    public static bool operator !=(TileData a, TileData b) => !a.Equals(b);
    public override string ToString() => $"{group}/{direction}";
}

/// <summary>The last touch undo can take back: a board place with index -1, or a stock-over tile's origin and its row index.</summary>
public readonly struct TouchPos : IEquatable<TouchPos>
{
    public readonly TilePos pos;
    public readonly int stockOverIndex;

    public TouchPos(TilePos pos, int stockOverIndex)
    {
        this.pos = pos;
        this.stockOverIndex = stockOverIndex;
    }

    public static TouchPos Empty => new(TilePos.EmptyPos, -1);

    public bool IsEmpty => pos.IsEmptyPos && stockOverIndex == -1;

    public bool Equals(TouchPos other) => pos == other.pos && stockOverIndex == other.stockOverIndex;
    public override bool Equals(object? obj) => obj is TouchPos t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(pos, stockOverIndex);
    public override string ToString() => pos + "," + stockOverIndex;
}

public enum Difficulty { EASY = 1, NORMAL = 2, HARD = 3 }
