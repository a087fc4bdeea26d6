using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The board's own blueprints: ground cells, dead floors, fog pieces and the small markers the board creates.
/// Their sprites are generated art ("Ground_*", "DeadFloor_*", "Fog_*").
/// </summary>
public static class BoardTemplates
{
    /// <summary>The board's sorting layers in draw order; cells draw in "Ground", dead floors in "Dead", fog and objects in "Objects".</summary>
    public static readonly (string Name, int Id)[] SortingLayerOrder =
    {
        ("Default", 0), ("Water", 1), ("Ground", 2), ("GroundDecal", 3), ("Shadows", 4), ("Froze", 5), ("Dead", 6), ("Objects", 7), ("Orbs", 8), ("InWorldUI", 9),
    };

    /// <summary>Pixels per world unit of the ground art: a 128 px diamond spans the 2 × 1.067 world units of a cell.</summary>
    public const float GroundPixelsPerUnit = 128f / (2f * 1.067f);

    private static readonly HashSet<string> s_owned = new(StringComparer.Ordinal);

    /// <summary>True for the names the board's own templates use; object templates never take these over.</summary>
    public static bool Owns(string name) => s_owned.Contains(name);

    public static void DefineSortingLayers() => SortingLayers.Define(SortingLayerOrder);

    /// <summary>Registers the board's templates (again): cheap, and it undoes any template registered over one of them.</summary>
    public static void EnsureRegistered()
    {
        RegisterCell("Cell_Meadow", "Ground_Meadow_", 4);
        RegisterCell("Cell_Meadow_Alt", "Ground_MeadowAlt_", 4);
        RegisterCell("Cell_Shore", "Ground_Shore_", 3);
        RegisterFloor("DeadFloor_1", "DeadFloor_Cracks_1");
        RegisterFloor("DeadFloor_2", "DeadFloor_Cracks_2");
        RegisterFloor("DeadFloor_3", "DeadFloor_Cracks_3");
        RegisterFloor("DeadFloor_Scorched", "DeadFloor_Scorched");
        RegisterFogPiece("Cursed_Forest_Tree", "Fog_CursedTree_", 3, forest: true);
        RegisterFogPiece("Enchanted_Forest_Tree", "Fog_EnchantedTree_", 3, forest: true);
        RegisterFogPiece("Fog_Cloud_Dungeon", "Fog_Cloud_", 3, forest: false);
        Own("Decoration_None", _ => { });
        Own("FloatingTextPro_Fog_Goal", b => b.Add<Component_FogArea>());
        Own("FloatingTextPro_CloudDungeon_Fog_Goal", b => b.Add<Component_FogArea>());
        Own(Component_Fog_FirstZone.Blueprint, b => b.Add<Component_Fog_FirstZone>());
        Own(Component_FrozeArea.Blueprint, b => b.Add<Component_FrozeArea>());
        ZoneDialogs.EnsureRegistered();
        Own("Highlight_Red1x1", b => b.Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get("Ground_Highlight_Red");
            r.SortingLayerName = "GroundDecal";
        }));
    }

    private static void Own(string name, Action<NodeBuilder> build)
    {
        s_owned.Add(name);
        Templates.Register(name, build);
    }

    private static void RegisterCell(string name, string spritePrefix, int variants)
    {
        Own(name, b =>
        {
            var cell = b.Add<Cell>();
            b.Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get(spritePrefix + "1");
                r.SortingLayerName = "Ground";
            });
            b.Add<GroundVariants>(v => v.Sprites = Enumerable.Range(1, variants).Select(i => spritePrefix + i).ToArray());
            // The soil edge under the diamond, kept only where the board ends in front of the cell.
            var wall = b.Child("Wall", w => w.At(0, -0.2f).Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get("Ground_Wall");
                r.SortingLayerName = "Ground";
                r.SortingOrder = -1;
            }));
            cell.VerticalFaceLocator = wall.Node;
            cell.SetWall(wall.Node);
        });
    }

    private static void RegisterFloor(string name, string sprite) =>
        Own(name, b => b.Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get(sprite);
            r.SortingLayerName = "Ground";
        }));

    public const string FogTuftSprite = "Fog_Tuft";

    /// <summary>A fog piece; a forest one stands on its own soil with a grass fringe (a cloud floats without).</summary>
    private static void RegisterFogPiece(string name, string spritePrefix, int variants, bool forest) =>
        Own(name, b =>
        {
            b.Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get(spritePrefix + "1");
                r.SortingLayerName = "Objects";
            });
            var variant = b.Add<FogPieceVariant>(v => v.Sprites = Enumerable.Range(1, variants).Select(i => spritePrefix + i).ToArray());
            if (!forest) return;
            // The forest's soil face and grass fringe; the fog map keeps them only along the open border.
            var wall = b.Child("Wall", w => w.At(0, -0.2f).Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get("Ground_Wall");
                r.SortingLayerName = "Objects";
                r.SortingOrder = -1;
            }));
            var tufts = new SceneNode?[4];
            string[] names = { "Tuft_Up", "Tuft_Right", "Tuft_Down", "Tuft_Left" };
            (float Gx, float Gy)[] edges = { (0, 0.5f), (0.5f, 0), (0, -0.5f), (-0.5f, 0) };
            for (int i = 0; i < 4; i++)
            {
                var at = Board.MapGridToWorld(edges[i].Gx, edges[i].Gy);
                int order = i < 2 ? -2 : 1;   // the back tufts stand behind the tree, the front ones before it
                tufts[i] = b.Child(names[i], t => t.At(at.X, at.Y).Add<SpriteRenderer>(r =>
                {
                    r.Sprite = Sprites.Get(FogTuftSprite);
                    r.SortingLayerName = "Objects";
                    r.SortingOrder = order;
                })).Node;
            }
            variant.SetWallAndTufts(wall.Node, tufts);
        });
}

/// <summary>Picks one of a ground cell's looks by its square, so neighbouring cells differ.</summary>
public sealed class GroundVariants : Component
{
    public string[] Sprites = Array.Empty<string>();

    public void Pick(int x, int y)
    {
        if (Sprites.Length == 0 || GetComponent<SpriteRenderer>() is not { } r) return;
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        r.Sprite = global::Korvane.Engine.Sprites.Get(Sprites[h % (uint)Sprites.Length]);
    }
}
