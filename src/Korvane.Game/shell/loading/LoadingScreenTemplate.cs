/*
 * Builds the loading screen's node tree in code and hands back the GameLoader that runs it. Build
 * registers Fill under the template name and instantiates that template under a new UI root; Fill
 * then creates the splash variants, the progress bar and the corner labels through the small
 * Splash, Corner, Sprite and Label helpers. Fill ends by passing the widgets to the loader's
 * fields, so those references, not node names, connect the layout to the loader. Positions are
 * local to each parent, and a higher depth draws in front.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The loading screen's layout, built in code from the generated art: a night-blue backdrop, the splash (a meadow
/// strip, sparkles and the game's name; on 4:3 screens the name stands larger and higher over a narrower strip),
/// the title over a sliced progress bar with its percentage, the loading line and the start-up labels in the
/// bottom corners.
/// </summary>
public static class LoadingScreenTemplate
{
    public const string RootName = "GameLoader";
    /// <summary>Above the scene's own screens, under the popups (which show over the loading screen).</summary>
    public const float CameraDepth = 20;

    /// <summary>
    /// Also the camera background in the gallery scenes, so a change here recolours both.
    /// </summary>
    public static readonly Color Backdrop = Color.FromHex("1d3b57");
    public static readonly Color Cream = Color.FromHex("fff3d6");

    public const string Template = "GameLoaderScreen";

    /// <summary>Makes the screen on its own UI root and returns its loader.</summary>
    public static GameLoader Build()
    {
        var root = UiRoot.Create(RootName);
        root.CameraDepth = CameraDepth;
        Templates.Register(Template, Fill);
        var screen = Templates.Instantiate(Template, root.Node) ?? throw new InvalidOperationException("The loading screen template did not build.");
        // The splash's backdrop is laid out against the screen's root when it starts.
        if (screen.GetComponentInChildren<Component_Vitr_Splash>(true) is { } splash) splash.uiRootTransform = root.Node;
        // The loader is found on the template's top node because Fill adds it there; moving it to
        // a child would make this null.
        return screen.GetComponent<GameLoader>()!;
    }

    private static void Fill(NodeBuilder b)
    {
        var node = b.Node;
        var splashLayout = new SceneNode("Splash", node);
        // Component_Vitr_Splash anchors the first direct child that carries a widget, so this
        // sprite must stay ahead of any other widget under Splash. Depth -10 keeps it behind the
        // ground tiles, which start at 0.
        var back = Sprite(splashLayout, "Backdrop", "White", Vector3.Zero, 8000, 3000, SpriteType.Simple, -10);
        back.Color = Backdrop;
        splashLayout.AddComponent<Component_Vitr_Splash>();
        // Both variants are built whatever the screen's shape, and the loader receives both.
        var wideSplash = Splash(node, "SplashWide", wide: true);
        var narrowSplash = Splash(node, "Splash4x3", wide: false);

        var box = new SceneNode("ProgressBarContainer", node) { LocalPosition = new Vector3(0, -250, 0) };
        var title = Label(box, "Title", "", 64, new Vector3(0, 120, 0), Cream, 1400);
        title.Effect = LabelEffect.Shadow; title.EffectDistance = new Vector2(3, 3); title.EffectColor = new Color(0, 0, 0, 0.5f);
        var barNode = new SceneNode("Bar", box);
        var frame = Sprite(barNode, "Frame", "Bar_Frame", Vector3.Zero, 1100, 70, SpriteType.Sliced, 1);
        var fill = Sprite(barNode, "Fill", "Bar_FillGold", Vector3.Zero, 1100, 70, SpriteType.Sliced, 2);
        var bar = barNode.AddComponent<UiProgressBar>();
        bar.Background = frame; bar.Foreground = fill;
        var percent = Label(barNode, "Percent", "0%", 44, new Vector3(0, 2, 0), Color.White, 300);
        // Raised from Label's default of 3; the frame is at 1 and the fill at 2, so the percentage
        // stays readable over a full bar.
        percent.Depth = 4;
        percent.Effect = LabelEffect.Outline; percent.EffectDistance = new Vector2(2, 2); percent.EffectColor = new Color(0.24f, 0.16f, 0.08f, 1f);
        var line = Label(box, "LoadingText", "", 42, new Vector3(0, -110, 0), Color.FromHex("d6e8f5"), 1600);
        var debug = Label(box, "DebugText", "", 28, new Vector3(0, -190, 0), Color.White, 1600);

        // The layout spans 1440 units in height, centred on zero, so half the width follows from
        // the aspect ratio: 1920 x 1080 gives 720 * 1920 / 1080 = 1280, which puts the user id at
        // x -1240. Math.Max avoids dividing by a zero height. The value is taken once, when the
        // screen is built.
        float halfWidth = 720f * Screen.Width / Math.Max(1, Screen.Height), bottom = -720;
        var user = Corner(node, "UserId", new Vector3(-halfWidth + 40, bottom + 40, 0), Pivot.BottomLeft, TextAlignment.BottomLeft);
        var version = Corner(node, "Version", new Vector3(halfWidth - 40, bottom + 40, 0), Pivot.BottomRight, TextAlignment.BottomRight);
        var log = Corner(node, "Log", new Vector3(-halfWidth + 40, bottom + 85, 0), Pivot.BottomLeft, TextAlignment.BottomLeft);

        var startup = node.AddComponent<VxStartupLoggingUI>();
        startup.UserIdLabel = user; startup.VersionLabel = version; startup.LogLabel = log;
        // Comes last because the callback captures the widgets made above.
        b.Add<GameLoader>(l =>
        {
            l.m_splashWide = wideSplash; l.m_splash4x3 = narrowSplash;
            l.m_progressBarContainer = box; l.m_label_load = title; l.m_loadProgressBar = bar; l.m_label_loadProgress = percent;
            l.m_loadingText = line; l.m_debugLoadText = debug;
            l.VxStartupLoggingUI = startup;
        });
    }

    private static SceneNode Splash(SceneNode parent, string name, bool wide)
    {
        var splash = new SceneNode(name, parent);
        int strip = wide ? 2400 : 1700;
        float groundY = wide ? -40 : -10;
        // Two staggered rows of meadow tiles make one isometric strip of ground.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < strip / 200 - row; i++)
            {
                // Tiles are 200 x 120, so the second row sits half a tile right and half a tile
                // down, and has one tile fewer. The wide strip holds 12 and 11 tiles, with the
                // first row centred from x -1100 to 1100; the narrow one holds 8 and 7, since 1700
                // / 200 drops the remainder.
                var pos = new Vector3(-strip / 2f + 100 + row * 100 + i * 200, groundY - row * 60, 0);
                // The picture number cycles through 1 to 4, and adding the row shifts the cycle so
                // the rows do not repeat in step.
                var tile = Sprite(splash, "Ground" + row + "_" + i, "Ground_Meadow_" + (1 + (i + row) % 4), pos, 200, 120, SpriteType.Simple, row);
                tile.Color = new Color(1, 1, 1, 0.92f);
            }
        float logoY = wide ? 330 : 400;
        var logo = Label(splash, "Logo", "[b]Korvane[/b]", wide ? 190 : 230, new Vector3(0, logoY, 0), Cream, 1800);
        logo.Height = wide ? 240 : 290;
        logo.Effect = LabelEffect.Shadow; logo.EffectDistance = new Vector2(6, 6); logo.EffectColor = new Color(0, 0, 0, 0.45f);
        // Fixed x, y and size values, not random ones, so the sparkles look the same on every
        // build.
        var rng = new[] { (-620f, 130f, 90), (560f, 170f, 70), (-380f, 520f, 60), (700f, 470f, 100), (-760f, 420f, 50), (300f, 560f, 44) };
        foreach (var (x, y, size) in rng)
        {
            // The narrow splash pulls sparkles inwards and lifts them: (-620, 130) becomes (-434,
            // 190).
            var sparkle = Sprite(splash, "Sparkle", "Fx_Sparkle", new Vector3(wide ? x : x * 0.7f, y + (wide ? 0 : 60), 0), size, size, SpriteType.Simple, 1);
            sparkle.Color = new Color(1f, 0.9f, 0.55f, 0.85f);
        }
        return splash;
    }

    private static UiLabel Corner(SceneNode parent, string name, Vector3 pos, Pivot pivot, TextAlignment alignment)
    {
        // Pivot and alignment should name the same corner, so that the text grows inwards from the
        // given position. The height of 40 replaces Label's 52 and fits the 45 units between the
        // user id and the log line.
        var l = Label(parent, name, "", 28, pos, new Color(1, 1, 1, 0.6f), 900);
        l.Pivot = pivot;
        l.Alignment = alignment;
        l.Height = 40;
        return l;
    }

    private static UiSprite Sprite(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, SpriteType type, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = type; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    /// <summary>
    /// Height defaults to the font size plus 24, depth to 3 and alignment to the centre; callers
    /// override these afterwards where they need to.
    /// </summary>
    private static UiLabel Label(SceneNode parent, string name, string text, int size, Vector3 pos, Color color, int width)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        l.Text = text; l.FontSize = size; l.Color = color;
        l.Width = width; l.Height = size + 24; l.Depth = 3;
        l.Alignment = TextAlignment.MiddleCenter;
        return l;
    }
}
