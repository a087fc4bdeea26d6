using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The code-built bar templates that float over the board: a frame, a fill growing from the left and a label,
/// in UI units (the meter scales them to the world).
/// </summary>
public static class ProgressMeterTemplates
{
    public const string HealLand = "Vitr_InWorld_ProgressMeter_HealLand";
    public const string DeadeningTile = "Vitr_InWorld_ProgressMeter_DeadeningTile";
    public const string TimedownDupe = "Vitr_InWorld_TimedownMeter_Dupe";
    public const string InWorldCountDown = "Vitr_InWorld_ProgressMeterInWorld";

    /// <summary>
    /// A bar unit is 1/240 of a world unit, about a fifth of a pixel at the board's usual zoom: the bar is this tall
    /// and its count this big so the numbers read at about 17 pixels.
    /// </summary>
    public const int BarWidth = 276, BarHeight = 96, LabelSize = 80;

    /// <summary>Registers the bar templates the first time a meter needs them.</summary>
    public static void EnsureRegistered()
    {
        if (Templates.Exists(HealLand)) return;
        Templates.Register(HealLand, b => Bar(b, BarWidth, "Bar_Fill", Color.FromHex("8be36b")));
        Templates.Register(DeadeningTile, b => Bar(b, BarWidth, "Bar_Fill", Color.FromHex("b07be6")));
        Templates.Register(TimedownDupe, TimeDown);
        Templates.Register(InWorldCountDown, InWorld);
    }

    /// <summary>Where a working creature's bar draws among the panels of the board's in-world UI: above its root's.</summary>
    public const int WorkMeterPanelDepth = 10;

    /// <summary>
    /// The board's in-world UI draws all its widgets in one order, by depth and then by which came first, so two bars
    /// standing over each other would interleave: a fog label's count or a build site's "0/3" box over a working
    /// creature's fill, whichever was rented first. A working creature's bar is drawn whole in a panel of its own,
    /// over every widget of the root's, so its progress always shows.
    /// </summary>
    public static void DrawnOverOtherWidgets(NodeBuilder b) => b.Add<UiPanel>(p => p.Depth = WorkMeterPanelDepth);

    /// <summary>A plain bar of the given width; its label shows the owner's text.</summary>
    public static UiProgressBar Bar(NodeBuilder b, int width, string fillSprite, Color tint)
    {
        var bg = b.Add<UiWidget>(w => { w.Width = width; w.Height = BarHeight; });
        _ = bg;
        var frame = Sprite(b.Node, "Frame", "Bar_Frame", Vector3.Zero, width + 16, BarHeight + 16, SpriteType.Sliced, 1);
        frame.Color = Color.FromHex("3b2f2a");
        var fill = Sprite(b.Node, "Fill", fillSprite, Vector3.Zero, width, BarHeight, SpriteType.Filled, 2);
        fill.Color = tint;
        var slider = b.Add<UiProgressBar>(s => { s.Foreground = fill; s.Background = frame; s.Direction = FillDirection2.LeftToRight; });
        var label = new SceneNode("Label", b.Node).AddComponent<UiLabel>();
        label.FontSize = LabelSize; label.Width = width; label.Height = BarHeight; label.Depth = 3;
        // White on the fill and on the dark frame alike: a full dark outline about a pixel wide keeps it apart from both.
        label.Color = Color.White; label.Effect = LabelEffect.Outline8; label.EffectColor = new Color(0.08f, 0.06f, 0.05f, 1f); label.EffectDistance = new Vector2(5, 5);
        label.Markup = MarkupDialect.None;
        label.Overflow = LabelOverflow.ShrinkContent;
        return slider;
    }

    private static void TimeDown(NodeBuilder b)
    {
        var slider = Bar(b, 320, "Bar_FillGold", Color.White);
        var face = b.Add<ProgressMeter_TimeDown>();
        face.m_meter = slider;
        face.m_label_timer = b.Node.GetComponentInChildren<UiLabel>();
        face.m_sprite_clock = Sprite(b.Node, "Clock", "Icon_Clock", new Vector3(-200, 0, 0), 72, 72, SpriteType.Simple, 4).Node;
        face.m_sprite_skull = Sprite(b.Node, "Skull", "Icon_Cross", new Vector3(-200, 0, 0), 72, 72, SpriteType.Simple, 4).Node;
        face.m_sprite_skull.SetActive(false);
        var header = new SceneNode("Header", b.Node) { LocalPosition = new Vector3(0, BarHeight, 0) }.AddComponent<UiLabel>();
        header.FontSize = 64; header.Width = 420; header.Height = 80; header.Depth = 3; header.Color = Color.White;
        header.Effect = LabelEffect.Outline8; header.EffectColor = new Color(0.08f, 0.06f, 0.05f, 1f); header.EffectDistance = new Vector2(5, 5);
        face.m_label_header = header;
    }

    private static void InWorld(NodeBuilder b)
    {
        b.Add<UiWidget>(w => { w.Width = 360; w.Height = BarHeight; });
        var meter = b.Add<ProgressMeterInWorld>();
        var count = new SceneNode("CountDown", b.Node);
        meter.countDowenObject = count;
        meter.slider = Bar(new NodeBuilder(count), 300, "Bar_FillGold", Color.White);
        meter.countDown = count.GetComponentInChildren<UiLabel>();
        var skip = new SceneNode("Skip", count) { LocalPosition = new Vector3(200, 0, 0) };
        var s = skip.AddComponent<UiSprite>();
        s.SpriteName = "Button_Green"; s.Type = SpriteType.Sliced; s.Width = 90; s.Height = 72; s.Depth = 4;
        skip.AddComponent<UiCollider>();
        meter.skipButton = skip.AddComponent<UiButton>();
        skip.SetActive(false);
        var add = new SceneNode("Addition", b.Node);
        meter.addObject = add;
        meter.addslider = Bar(new NodeBuilder(add), 300, "Bar_Fill", Color.FromHex("8be36b"));
        meter.addLabel = add.GetComponentInChildren<UiLabel>();
        add.SetActive(false);
    }

    private static UiSprite Sprite(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, SpriteType type, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = type; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }
}
