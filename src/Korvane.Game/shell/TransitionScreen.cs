using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The screen over a switch: a loading line, a bar with its percentage, and the world or level picture. It lives
/// on its own UI root on the persistent scene and is hidden between switches.
/// </summary>
public sealed class TransitionScreen : Component
{
    private UiRoot? root;
    private UiLabel? label, percent;
    private UiProgressBar? bar;
    private SceneNode? world, level, secret, fairySecret, summerSecret, helloWeenSecret;

    /// <summary>
    /// Above the HUD and the pages over it, which a switch builds under this screen a part at a time, so none of it
    /// shows through before the place is handed over; below the popup layer, so a notice raised during a load is seen.
    /// </summary>
    public const float CameraDepth = 25;

    public UiRoot? Root => root;
    public bool IsShown => root is { } r && r.Node.ActiveSelf;
    public string LoadingText => label?.Text ?? "";
    public string PercentText => percent?.Text ?? "";
    public float Progress => bar?.Value ?? 0;

    public static TransitionScreen Create()
    {
        var node = new SceneNode("Transition");
        SceneNode.DontDestroyOnLoad(node);
        var screen = node.AddComponent<TransitionScreen>();
        screen.Build();
        screen.Hide();
        return screen;
    }

    private void Build()
    {
        root = UiRoot.Create("TransitionUI");
        root.CameraDepth = CameraDepth;
        SceneNode.DontDestroyOnLoad(root.Node);
        var back = new SceneNode("Backdrop", root.Node).AddComponent<UiSprite>();
        back.SpriteName = "White"; back.Width = 4000; back.Height = 4000; back.Depth = 0; back.Color = Color.FromHex("2f6f8f");
        back.Opaque = true;
        world = Island("World", "Ground_Meadow_", 4, "Fog_EnchantedTree_", null);
        level = Island("Level", "Ground_MeadowAlt_", 4, "Fog_CursedTree_", "DeadFloor_Cracks_");
        label = Text(root.Node, "Label", 56, new Vector3(0, -200, 0));
        var barNode = new SceneNode("Bar", root.Node) { LocalPosition = new Vector3(0, -300, 0) };
        var frame = Sprite(barNode, "Bar_Frame", 900, 56, 4);
        var fill = Sprite(barNode, "Bar_Fill", 900, 56, 5);
        bar = barNode.AddComponent<UiProgressBar>();
        bar.Background = frame; bar.Foreground = fill;
        percent = Text(root.Node, "Percent", 40, new Vector3(0, -380, 0));
    }

    // A small isometric island of generated ground tiles with a few trees on it: the picture of the place ahead
    // (the meadow for the world and the camp, dead land for a level).
    private SceneNode Island(string name, string ground, int variants, string tree, string? cracks)
    {
        var n = Ground(name, ground, variants, cracks, Color.White);
        Tile(n, tree + "1", new Vector3(-120, 70, 0), 130, 160, 20);
        Tile(n, tree + "2", new Vector3(110, 40, 0), 150, 180, 21);
        Tile(n, tree + "3", new Vector3(0, -30, 0), 120, 150, 22);
        Sparkles(n);
        return n;
    }

    // An event's picture: the island of its ground in its light, its trees and its token; hidden until a trip into
    // that event's level.
    private SceneNode Themed(string name, string ground, int variants, string? tree, Color light, string token)
    {
        var n = Ground(name, ground, variants, null, light);
        if (tree is not null)
        {
            Tile(n, tree + "1", new Vector3(-120, 70, 0), 130, 160, 20);
            Tile(n, tree + "3", new Vector3(110, 40, 0), 120, 150, 21);
        }
        Tile(n, token, new Vector3(0, 10, 0), 110, 110, 22);
        Sparkles(n);
        n.SetActive(false);
        return n;
    }

    // The island's diamond of ground tiles (rows of 1, 2, 3, 2, 1), in the light given; with cracks, every third tile
    // is dead land.
    private SceneNode Ground(string name, string ground, int variants, string? cracks, Color light)
    {
        var n = new SceneNode(name, root!.Node) { LocalPosition = new Vector3(0, 150, 0) };
        const float w = 170, h = 100;
        for (int row = 0; row < 5; row++)
        {
            int count = row <= 2 ? row + 1 : 5 - row;
            for (int i = 0; i < count; i++)
            {
                bool dead = cracks is not null && (row + i) % 3 == 1;
                var tile = Tile(n, dead ? cracks + (1 + i % 3) : ground + (1 + (row + i) % variants),
                    new Vector3((i - (count - 1) / 2f) * w, (2 - row) * h / 2, 0), w, h, 1);
                tile.Color = light;
            }
        }
        return n;
    }

    private static void Sparkles(SceneNode n)
    {
        Tile(n, "Fx_Sparkle", new Vector3(-210, 170, 0), 60, 60, 23);
        Tile(n, "Fx_Sparkle", new Vector3(230, 150, 0), 44, 44, 23);
    }

    private static UiSprite Tile(SceneNode parent, string sprite, Vector3 pos, float w, float h, int depth)
    {
        var s = new SceneNode(sprite, parent) { LocalPosition = pos }.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Width = (int)w; s.Height = (int)h; s.Depth = 2 + depth;
        return s;
    }

    private static UiSprite Sprite(SceneNode parent, string name, int w, int h, int depth)
    {
        var s = new SceneNode(name, parent).AddComponent<UiSprite>();
        s.SpriteName = name; s.Type = SpriteType.Sliced; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    private static UiLabel Text(SceneNode parent, string name, int size, Vector3 pos)
    {
        var l = new SceneNode(name, parent) { LocalPosition = pos }.AddComponent<UiLabel>();
        l.FontSize = size; l.Color = Color.White; l.Width = 1400; l.Height = size + 20; l.Depth = 6;
        return l;
    }

    public void Show(string text)
    {
        root?.Node.SetActive(true);
        if (label is not null) label.Text = text;
        if (bar is not null) bar.Value = 0;
        if (percent is not null) percent.Text = "";
    }

    public void Hide() => root?.Node.SetActive(false);

    public void SetProgress(float progress)
    {
        if (bar is not null) bar.Value = Math.Clamp(progress, 0, 1);
        if (percent is not null) percent.Text = Game.ProgressText(progress);
    }

    public void ShowWorldPicture(bool on) => world?.SetActive(on);
    public void ShowLevelPicture(bool on) => level?.SetActive(on);

    /// <summary>Shows the picture of that live event's place (none for an event without one), the others hidden.</summary>
    public void ShowSecretPicture(SecretEventTpye kind)
    {
        // Each event's picture is made the first time a trip shows it: the start draws none of them.
        switch (kind)
        {
            case SecretEventTpye.Wilderness: secret ??= Themed("Secret", "Ground_Shore_", 3, "Fog_EnchantedTree_", Color.White, "Icon_Shell"); break;
            case SecretEventTpye.FairyTale: fairySecret ??= Themed("FairySecret", "Ground_Meadow_", 4, "Fog_EnchantedTree_", Color.FromHex("ffc8e6"), "JeweledEggNormal"); break;
            case SecretEventTpye.SummerTale: summerSecret ??= Themed("SummerSecret", "Ground_Shore_", 3, null, Color.FromHex("ffd9a0"), "Bingo_Deco_Summer"); break;
            case SecretEventTpye.HelloWeen: helloWeenSecret ??= Themed("HelloWeenSecret", "Ground_MeadowAlt_", 4, "Fog_CursedTree_", Color.FromHex("8f7bc4"), "Scratch_Deco_Halloween_Bat"); break;
        }
        secret?.SetActive(kind == SecretEventTpye.Wilderness);
        fairySecret?.SetActive(kind == SecretEventTpye.FairyTale);
        summerSecret?.SetActive(kind == SecretEventTpye.SummerTale);
        helloWeenSecret?.SetActive(kind == SecretEventTpye.HelloWeen);
    }

    public bool WorldPictureShown => world is { ActiveSelf: true };

    /// <summary>The event picture showing, or none.</summary>
    public SecretEventTpye SecretPictureShown =>
        secret is { ActiveSelf: true } ? SecretEventTpye.Wilderness : fairySecret is { ActiveSelf: true } ? SecretEventTpye.FairyTale
        : summerSecret is { ActiveSelf: true } ? SecretEventTpye.SummerTale : helloWeenSecret is { ActiveSelf: true } ? SecretEventTpye.HelloWeen : SecretEventTpye.None;

    protected override void OnDestroy()
    {
        if (root is { IsDestroyed: false }) SceneNode.Destroy(root.Node);
    }
}
