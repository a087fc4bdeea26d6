using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Board;

/// <summary>A forest piece keeps its soil face and grass fringe only along the fog's open border.</summary>
public sealed class FogPieceBorderTests : BoardTest
{
    // x grows to the right, y upward; "F" fogged ground, "." open meadow, "~" water (no ground).
    private static readonly string[] Rows =
    [
        ".FF~",
        ".FF~",
        "..F~",
    ];

    private static FogMap Fog()
    {
        int w = Rows[0].Length, h = Rows.Length;
        var fog = new TiledTile?[w][];
        var ground = new TiledTile?[w][];
        for (int x = 0; x < w; x++)
        {
            fog[x] = new TiledTile?[h];
            ground[x] = new TiledTile?[h];
            for (int y = 0; y < h; y++)
            {
                char ch = Rows[h - 1 - y][x];
                if (ch == 'F') fog[x][y] = new TiledTile { FogGroup = FogGroupID.F };
                if (ch != '~') ground[x][y] = new TiledTile();
            }
        }
        var none = Enumerable.Range(0, w).Select(_ => new TiledTile?[h]).ToArray();
        var flags = Enumerable.Range(0, w).Select(_ => new bool[h]).ToArray();
        return new FogMap(fog, none, ground, new UberDictionary<FogGroupID, Goal>("g", "t"), flags);
    }

    [Theory]
    [InlineData(1, 1, true, "")]                   // open meadow to its left and below: the face shows, no fringe on land
    [InlineData(2, 2, false, "Up Right")]          // fog left and below; the board's edge above, water to the right
    [InlineData(2, 0, true, "Right Down")]         // the front row keeps its face; water and the edge keep the fringe
    public void A_forest_piece_keeps_its_face_and_fringe_only_where_the_fog_meets_open_land_water_or_the_edge(int x, int y, bool wall, string tufts)
    {
        using var host = HeadlessHost.Start();
        BoardTemplates.EnsureRegistered();
        var piece = Templates.Instantiate("Cursed_Forest_Tree", null)!.GetComponent<FogPieceVariant>()!;
        bool removed = piece.InitWallsAndTufts(x, y, Fog(), null);
        host.Step();

        Assert.Equal(wall, piece.Wall is not null);
        string[] sides = ["Up", "Right", "Down", "Left"];
        Assert.Equal(tufts, string.Join(" ", Enumerable.Range(0, 4).Where(i => piece.Tuft(i) is not null).Select(i => sides[i])));
        Assert.True(removed);
        Assert.All(piece.Node.Children.Where(c => c.Name.StartsWith("Tuft_", StringComparison.Ordinal)), t => Assert.NotNull(t.GetComponent<SpriteRenderer>()!.Sprite));
    }
}
