using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>The generated home camp built through the board's real build, with a camera over the whole camp.</summary>
public static class BoardScene
{
    public const string Name = "Board";

    private static void LoadObjectTables()
    {
        Globals.Init();
        LootTable.LoadLootTables();
        LootListDefinition.LoadPredefinedBundles();
        MatchRecipe.LoadMatchRecipes();
        MatchObjectDefinition.LoadAllMatchObjectDefinitions();
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        BoardTemplates.DefineSortingLayers();
        var cameraNode = new SceneNode("Main Camera") { Tag = "MainCamera" };
        cameraNode.Position = new Vector3(0, 0, -10);
        var camera = cameraNode.AddComponent<Camera>();
        camera.Background = Color.FromHex("3f8fb8");

        HomeRows.Install();
        TilesetManager.Instance.GetTileset("Land"); // the ground tileset registers the dead levels first
        LoadObjectTables();
        ObjectBoardHooks.Install();
        var map = MapData.Load("Levels/Level_Home");
        var board = new SceneNode("Board").AddComponent<Board>();
        board.LoadNewBoard(new Level("Level_Home"), map);

        // The sea around the camp.
        var water = new SceneNode("Water");
        water.Position = new Vector3(board.CenterX, board.CenterY, 50);
        water.LocalScale = new Vector3(board.m_boundsWideForOffGridObjects.Size.X / 2f, board.m_boundsWideForOffGridObjects.Size.Y / 2f, 1);
        var sea = water.AddComponent<SpriteRenderer>();
        sea.Sprite = Sprites.Get("Ground_Water");
        sea.SortingLayerName = "Water";
        water.AddComponent<Component_WaterLand>();

        camera.OrthographicSize = board.m_bounds.Size.Y * 0.56f;
        cameraNode.Position = new Vector3(board.CenterX, board.CenterY, -10);
    }
}

/// <summary>The home camp's level row as the scene needs it until the level tables are generated: its fog goals.</summary>
internal static class HomeRows
{
    public static void Install()
    {
        var row = new LevelData { ID = "Level_Home", IsAHomeArea = true, DecorationBlueprint = "Decoration_None" };
        foreach (var (group, count) in new[] { (FogGroupID.F, 2), (FogGroupID.G, 5), (FogGroupID.H, 12), (FogGroupID.J, 24) })
            row.FogGoals[group] = new Goal { ID = group + "0", GoalType = GameActionTypeID.RavoviduPower, TimesToComplete = count };
        LevelDataManager.LevelData["Level_Home"] = row;
    }
}
