/*
 * Builds a board from a level's map and frames it with a camera. Build is the home-camp case of
 * BuildLevel, which loads the board first because the sea and the final view are both measured
 * from it.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>The generated home camp built through the board's real build, with a camera over the whole camp.</summary>
public static class BoardScene
{
    public const string Name = "Board";

    /// <summary>The scene of one of the first chapter's maps ("Board_Level_Start_2").</summary>
    public static readonly string[] LevelScenes = ["Board_Level_Start_2", "Board_Level_Start_3", "Board_Level_Start_4"];

    public static void Build(Scene scene) => BuildLevel(scene, "Level_Home");

    public static void BuildLevel(Scene scene, string levelId)
    {
        _ = scene;
        BoardTemplates.DefineSortingLayers();
        var cameraNode = new SceneNode("Main Camera") { Tag = "MainCamera" };
        // Provisional place: x and y move to the board's centre at the end, once the board is
        // loaded; z stays -10.
        cameraNode.Position = new Vector3(0, 0, -10);
        var camera = cameraNode.AddComponent<Camera>();
        camera.Background = Color.FromHex("3f8fb8");

        CampStartup.LoadDataNow();
        ObjectBoardHooks.Install();
        // The id picks the map and names the Level: "Level_Home" reads "Levels/Level_Home".
        var map = MapData.Load("Levels/" + levelId);
        var board = new SceneNode("Board").AddComponent<Board>();
        board.LoadNewBoard(new Level(levelId), map);

        // The sea around the camp.
        var water = new SceneNode("Water");
        water.Position = new Vector3(board.CenterX, board.CenterY, 50);
        // Half the wide off-grid bounds on each axis: 40 by 30 gives a scale of 20 by 15.
        water.LocalScale = new Vector3(board.m_boundsWideForOffGridObjects.Size.X / 2f, board.m_boundsWideForOffGridObjects.Size.Y / 2f, 1);
        var sea = water.AddComponent<SpriteRenderer>();
        sea.Sprite = Sprites.Get("Ground_Water");
        sea.SortingLayerName = "Water";
        water.AddComponent<Component_WaterLand>();

        // Just over half the board's height: 10 units give 5.6.
        camera.OrthographicSize = board.m_bounds.Size.Y * 0.56f;
        cameraNode.Position = new Vector3(board.CenterX, board.CenterY, -10);
    }
}
