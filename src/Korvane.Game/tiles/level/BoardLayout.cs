using System.Numerics;

namespace Zarvo.Woolstack;

/// <summary>
/// Where things sit on a level's screen: the tile size a board gets from its extent and the board rectangle, a tile's
/// place on its board (half-tile grid, piles fanned out by their direction), the bar's slots and the stock-over row.
/// </summary>
public static class BoardLayout
{
    public const float MinTileSize = 35, MaxTileSize = 144;
    public const float StockSlotSpacing = 165;
    public const float RowAppendSpacing = 0.8f, RowLayoutSpacing = 0.9f;

    /// <summary>The edge of one tile for a board of the given extent (grid steps, at least 8 each way) in a rectangle.</summary>
    public static float TileSize(Vector2 minPos, Vector2 maxPos, float rectWidth, float rectHeight)
    {
        float columns = Math.Max(8, maxPos.X - minPos.X + 1), rows = Math.Max(8, maxPos.Y - minPos.Y + 1);
        float size = rows / columns > rectHeight / rectWidth ? rectHeight / (rows * 0.5f) : rectWidth / (columns * 0.5f);
        return Math.Clamp(size, MinTileSize, MaxTileSize);
    }

    /// <summary>A tile's place on its board, the board centred on its real extent; a pile's upper tiles step out by its direction.</summary>
    public static Vector2 LocalPos(TilePos pos, int direction, float tileSize, Vector2 minPos, Vector2 maxPos)
    {
        float h = tileSize * 0.5f;
        float x = (pos.x - minPos.X) * h - (maxPos.X - minPos.X + 1) * 0.5f * h;
        float y = (pos.y - minPos.Y) * h - (maxPos.Y - minPos.Y + 1) * 0.5f * h;
        if (pos.stack >= 1)
        {
            float d = pos.stack * MapData.STACK_TILE_DIS;
            switch (direction)
            {
                case 2: x += d; break;
                case 3: y -= d; break;
                case 4: x -= d; break;
                default: y += d; break;
            }
        }
        return new Vector2(x, y);
    }

    /// <summary>The local place of bar slot index.</summary>
    public static Vector2 StockPos(int index) => new(index * StockSlotSpacing, 0);

    /// <summary>The place of a tile appended to the stock-over row of n tiles, and of entry i when the row is laid out again.</summary>
    public static float RowAppendX(float tileSize, int countBefore) => tileSize * countBefore * RowAppendSpacing;
    public static float RowLayoutX(float tileSize, int index) => tileSize * index * RowLayoutSpacing;

    /// <summary>Fly-in offset of a board build by floor (world units) and its delay.</summary>
    public static Vector2 FlyInOffset(int floor) => (floor % 4) switch
    {
        0 => new Vector2(10, 0),
        1 => new Vector2(0, 10),
        2 => new Vector2(-10, 0),
        _ => new Vector2(0, -10),
    };

    public static float FlyInDelay(int floor) => floor * 0.1f;

    /// <summary>Time of a bar tile's flight: the base time stretched by the distance (1 to 1.2 times at 850 units).</summary>
    public static float FlightTime(float distance, bool dirUp) =>
        (dirUp ? GameSettings.StockUpDurtaion : GameSettings.StockDownDurtaion) * Math.Clamp(distance / 850f, 1f, 1.2f);
}
