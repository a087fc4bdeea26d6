using System.Numerics;
using Korvane.Engine;

namespace Korvane.App;

/// <summary>
/// A small living picture that shows the window path works: a ground plate behind, a diamond board of tiles in the
/// middle, and motes in front, each in its own sorting layer.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string BackLayer = "Back", FrontLayer = "Front";

    private static readonly Color Ground = Color.FromHex("2f5d50");
    private static readonly Color[] TileColors =
    [
        Color.FromHex("7fc97f"), Color.FromHex("f0c05a"), Color.FromHex("e07a5f"), Color.FromHex("81b1d6"), Color.FromHex("b39ddb"),
    ];
    private static readonly Color Mote = Color.FromHex("fff3c4");

    public static void Build(Scene scene)
    {
        _ = scene;
        SortingLayers.Define((BackLayer, 1), ("Default", 0), (FrontLayer, 2));

        var cameraNode = new SceneNode("Main Camera") { Tag = "MainCamera" };
        cameraNode.Position = new Vector3(0, 0, -10);
        var camera = cameraNode.AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.Background = Color.FromHex("1b2233");

        // Back: a wide ground plate, gently breathing.
        var plate = Quad("Ground", new Vector3(0, -0.3f, 0), new Vector2(15f, 7.5f), Ground, BackLayer, 0);
        plate.AddComponent<Breathe>().Amount = 0.015f;

        // Default: a diamond-shaped board of tiles that bob in a wave. The board is squashed to half height, so the
        // squares turned by 45 degrees read as isometric diamonds.
        var board = new SceneNode("Board");
        board.LocalPosition = new Vector3(0, -0.3f, 0);
        board.LocalScale = new Vector3(1, 0.5f, 1);
        const int size = 5;
        for (int row = 0; row < size; row++)
        for (int col = 0; col < size; col++)
        {
            var pos = new Vector3((col + row - (size - 1)) * 0.9f, (row - col) * 0.9f, 0);
            var tile = Quad($"Tile_{col}_{row}", pos, new Vector2(1.15f, 1.15f), TileColors[(col * 3 + row) % TileColors.Length], "Default",
                sortingOrder: col - row, parent: board);
            tile.LocalAngleZ = 45;
            tile.AddComponent<Bob>().Phase = (col + row) * 0.6f;
        }

        // Front: motes circling above the board.
        for (int i = 0; i < 6; i++)
        {
            var mote = Quad($"Mote_{i}", Vector3.Zero, new Vector2(0.22f, 0.22f), Mote, FrontLayer, i);
            var orbit = mote.AddComponent<Orbit>();
            orbit.Radius = new Vector2(5.2f, 2.4f);
            orbit.Centre = new Vector3(0, -0.3f, 0);
            orbit.Phase = i * MathF.Tau / 6;
        }
    }

    private static SceneNode Quad(string name, Vector3 position, Vector2 size, Color color, string layer, int sortingOrder, SceneNode? parent = null)
    {
        var node = new SceneNode(name, parent);
        node.LocalPosition = position;
        node.LocalScale = new Vector3(size, 1);
        var r = node.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.White;
        r.Color = color;
        r.SortingLayerName = layer;
        r.SortingOrder = sortingOrder;
        return node;
    }
}

/// <summary>Moves its node up and down around where it started.</summary>
public sealed class Bob : Component
{
    public float Height = 0.24f, Speed = 2.2f, Phase;
    private Vector3 home;

    protected override void Start() => home = Node.LocalPosition;

    protected override void Update() =>
        Node.LocalPosition = home + new Vector3(0, MathF.Sin(Time.Seconds * Speed + Phase) * Height, 0);
}

/// <summary>Circles its node on an ellipse.</summary>
public sealed class Orbit : Component
{
    public Vector3 Centre;
    public Vector2 Radius = Vector2.One;
    public float Speed = 0.5f, Phase;

    protected override void Update()
    {
        float a = Time.Seconds * Speed + Phase;
        Node.LocalPosition = Centre + new Vector3(MathF.Cos(a) * Radius.X, MathF.Sin(a) * Radius.Y, 0);
        Node.LocalAngleZ = a * 90f;
    }
}

/// <summary>Scales its node slightly in and out.</summary>
public sealed class Breathe : Component
{
    public float Amount = 0.02f, Speed = 0.8f;
    private Vector3 baseScale;

    protected override void Start() => baseScale = Node.LocalScale;

    protected override void Update() => Node.LocalScale = baseScale * (1 + MathF.Sin(Time.Seconds * Speed) * Amount);
}
