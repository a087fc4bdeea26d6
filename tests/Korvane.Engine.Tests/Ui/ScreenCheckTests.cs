using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Ui;

/// <summary>
/// The screen check on two small screens built alike: one with each fault a player would see (a speck of a picture in
/// its box, texts over each other, over a button and over the guide's target, a text too small to read, an internal
/// name shown), and one laid out soundly, which it must pass. What lies wholly under a later cover is not looked at,
/// nor a text against one beyond a dimmed backdrop, nor a text over a button where its own opaque backing hides it.
/// </summary>
public sealed class ScreenCheckTests
{
    [Fact]
    public void A_screen_with_each_fault_is_named_and_a_sound_one_passes()
    {
        using var host = HeadlessHost.Start();
        var speckArt = SpeckArt();

        var sound = Build("Sound", speckArt, faulty: false);
        // Texts show once their glyphs are drawn, a frame or two after they are first asked for.
        for (int i = 0; i < 3; i++) host.Step();
        var faults = new List<string>();
        ScreenCheck.Check(host.Frame, faults, Rules(sound));
        Assert.Empty(faults);
        SceneNode.Destroy(sound.Root);
        host.Step();

        var bad = Build("Faulty", speckArt, faulty: true);
        for (int i = 0; i < 3; i++) host.Step();
        ScreenCheck.Check(host.Frame, faults, Rules(bad));
        Assert.Collection(faults,
            f => Assert.Equal("text \"Grand prize Starmane Egg\" (Faulty/Name) overlaps text \"x1\" (Faulty/Badge)", f),
            f => Assert.Equal("text \"Heal 5 pieces\" (Faulty/Note) lies over the button Faulty/Go", f),
            f => Assert.Equal("text \"All tidy\" (Faulty/Tip) lies over the button Faulty/Fog", f),
            f => Assert.Equal("text \"Gather power\" (Faulty/FogLabel) lies over what the guide points at (Faulty/Target)", f),
            f => Assert.StartsWith("text \"tiny help\" (Faulty/Help) is drawn ", f),
            f => Assert.Equal("text \"gems_1\" (Faulty/Product) shows the internal name 'gems_1'", f),
            f => Assert.StartsWith("picture 'speck' in Faulty/Reward is a speck: ", f));
    }

    /// <summary>
    /// An egg above the soft shadow on its ground, as an object's picture is drawn: the shadow painted into the picture
    /// (a soft ellipse nearly as wide as the picture), or laid under the object in an icon box by a see-through
    /// renderer of its own. Only the egg is measured, so a small one over a wide shadow is a speck and a full one is not.
    /// </summary>
    [Theory]
    [InlineData("painted", 10, true)]
    [InlineData("painted", 44, false)]
    [InlineData("laid", 10, true)]
    [InlineData("laid", 44, false)]
    public void A_picture_is_measured_by_its_art_not_the_shadow_under_it(string shadow, int eggRadius, bool speck)
    {
        using var host = HeadlessHost.Start();
        var root = UiRoot.Create("Reward").Node;
        if (shadow == "painted")
        {
            var picture = Ui.Sprite(root, "Picture", Vector3.Zero, 200, 200);
            picture.Sprite = EggArt("egg", eggRadius, withShadow: true);
        }
        else
        {
            var box = new SceneNode("Icon", root).AddComponent<UiSpriteHost>();
            box.Width = 200; box.Height = 200; box.FitToWidget = false;
            // 128 pictures' pixels to 200 of the box's units, as the box's own fit would scale them.
            var egg = new SceneNode("Sprite", box.Node) { LocalScale = new Vector3(200 / 128f * 100, 200 / 128f * 100, 1) }.AddComponent<SpriteRenderer>();
            egg.Sprite = EggArt("egg", eggRadius, withShadow: false);
            var ground = new SceneNode("Shadow", box.Node) { LocalPosition = new Vector3(0, -80, 0), LocalScale = new Vector3(190, 40, 1) }.AddComponent<SpriteRenderer>();
            ground.Sprite = Sprites.White;
            ground.Color = new Color(0.05f, 0.12f, 0.05f, 0.45f);
        }
        for (int i = 0; i < 3; i++) host.Step();
        var faults = new List<string>();
        ScreenCheck.Check(host.Frame, faults);
        if (speck) Assert.StartsWith("picture 'egg' in Reward/", Assert.Single(faults));
        else Assert.Empty(faults);
        Assert.All(faults, f => Assert.Contains("is a speck", f));
    }

    /// <summary>
    /// A text in the world (a floating text over the board) is read at the size its camera gives it: its letters 0.2
    /// units high through a camera showing 16 units of height are 9 px of the 720, too small; 0.3 units are 13.5 px.
    /// Squashed flat as it goes, it is still its size across.
    /// </summary>
    [Theory]
    [InlineData(20, 1f, true)]
    [InlineData(30, 1f, false)]
    [InlineData(30, 0.05f, false)]
    public void A_text_in_the_world_is_read_at_its_size_on_the_screen(int fontSize, float squash, bool tooSmall)
    {
        using var host = HeadlessHost.Start();
        Ui.MainCamera().OrthographicSize = 8;
        var node = new SceneNode("Discovered") { LocalScale = new Vector3(1, squash, 1) };
        var text = node.AddComponent<TextRenderer>();
        text.Text = "Wild Berry discovered!";
        text.Style = new TextStyle { Size = fontSize };
        for (int i = 0; i < 3; i++) host.Step();
        var faults = new List<string>();
        ScreenCheck.Check(host.Frame, faults);
        if (tooSmall) Assert.Equal("text \"Wild Berry discovered!\" (Discovered) is drawn 9.0 px high, under 11", Assert.Single(faults));
        else Assert.Empty(faults);
    }

    /// <summary>
    /// A caption on a panel 300 wide, as a shop tab or a season track label: one that fits at its size passes; one its
    /// box shrank to fit under 15 px (a longer word in another language) is named, though it stays over 11, as is a
    /// button's caption broken into two lines and shrunk to 14 px (capitals of 10 px); one whose box is wider than the
    /// panel runs past the panel's edge.
    /// </summary>
    [Theory]
    [InlineData("fits", null)]
    [InlineData("shrunk", "text \"Yumurtalar Sandıklar\" (Tab/Panel/Caption) is shrunk to fit, to ")]
    [InlineData("two lines", "text \"Käufe wiederherstellen\" (Tab/Panel/Caption) is shrunk to fit, to 14.0 px high, under 15")]
    [InlineData("past the panel", "text \"Ücretsiz Ücretsiz\" (Tab/Panel/Caption) runs past the edge of its panel Tab/Panel")]
    public void A_caption_shrunk_under_the_least_size_or_running_past_its_panel_is_named(string layout, string? fault)
    {
        using var host = HeadlessHost.Start();
        var root = UiRoot.Create("Tab").Node;
        var panel = Ui.Sprite(root, "Panel", Vector3.Zero, 300, 100);
        panel.Type = SpriteType.Sliced;
        panel.Color = new Color(0.2f, 0.4f, 0.8f, 1);
        var caption = new SceneNode("Caption", panel.Node).AddComponent<UiLabel>();
        caption.Depth = 1;
        (caption.Text, caption.FontSize, caption.Width, caption.Height, caption.Overflow) = layout switch
        {
            "fits" => ("Eggs", 40, 280, 80, LabelOverflow.ShrinkContent),
            "shrunk" => ("Yumurtalar Sandıklar", 40, 280, 60, LabelOverflow.ShrinkContent),
            "two lines" => ("Käufe wiederherstellen", 36, 300, 66, LabelOverflow.ShrinkContent),
            _ => ("Ücretsiz Ücretsiz", 40, 520, 80, LabelOverflow.ShrinkContent),
        };
        for (int i = 0; i < 3; i++) host.Step();
        var faults = new List<string>();
        ScreenCheck.Check(host.Frame, faults, new ScreenCheckRules { LeastShrunkTextPixels = ScreenCheckRules.ReadableShrunkTextPixels });
        if (fault is null) Assert.Empty(faults);
        else Assert.StartsWith(fault, Assert.Single(faults));
    }

    /// <summary>
    /// A name with a picture of something else over part of its letters (a marker over a farm's name, a box over a
    /// caption on the land), where asked for: a small picture over it is named; a window over half the screen is a
    /// screen over another, the name's own backing is its own, and a picture beside it or a badge on the corner of its
    /// box covers no letter.
    /// </summary>
    [Theory]
    [InlineData("marker", true)]
    [InlineData("window", false)]
    [InlineData("own backing", false)]
    [InlineData("beside", false)]
    [InlineData("badge on a corner", false)]
    public void A_small_picture_over_part_of_a_text_is_named_where_asked_for(string cover, bool named)
    {
        using var host = HeadlessHost.Start();
        var root = UiRoot.Create("Lobby").Node;
        var name = new SceneNode("Name", root).AddComponent<UiLabel>();
        (name.Text, name.FontSize, name.Width, name.Height, name.Depth) = ("Sunny Patch", 40, 300, 60, 1);
        var picture = cover switch
        {
            "marker" => Ui.Sprite(root, "Heart", new Vector3(40, 20, 0), 110, 110, depth: 5),
            "window" => Ui.Sprite(root, "Window", Vector3.Zero, 1800, 1000, depth: 5),
            "own backing" => Ui.Sprite(name.Node, "Backing", Vector3.Zero, 320, 70, depth: 5),
            "badge on a corner" => Ui.Sprite(root, "Pip", new Vector3(150, 30, 0), 30, 30, depth: 5),
            _ => Ui.Sprite(root, "Heart", new Vector3(400, 0, 0), 110, 110, depth: 5),
        };
        picture.Color = new Color(0.9f, 0.2f, 0.2f, 1);
        for (int i = 0; i < 3; i++) host.Step();
        var faults = new List<string>();
        ScreenCheck.Check(host.Frame, faults, new ScreenCheckRules { PicturesOverTexts = true });
        if (named) Assert.Equal("text \"Sunny Patch\" (Lobby/Name) lies under Lobby/Heart", Assert.Single(faults));
        else Assert.DoesNotContain(faults, f => f.Contains("lies under", StringComparison.Ordinal));
        // Not asked for, nothing is named.
        faults.Clear();
        ScreenCheck.Check(host.Frame, faults);
        Assert.DoesNotContain(faults, f => f.Contains("lies under", StringComparison.Ordinal));
    }

    /// <summary>A 128×128 picture: a solid egg of the radius above the middle, and under it a soft shadow 120 wide.</summary>
    private static Sprite EggArt(string name, int radius, bool withShadow)
    {
        const int n = 128;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int i = (y * n + x) * 4;
                float ex = x + 0.5f - 64, ey = y + 0.5f - (118 - radius);
                if (ex * ex + ey * ey <= radius * radius) { px[i] = 240; px[i + 1] = 220; px[i + 2] = 180; px[i + 3] = 255; continue; }
                float sx = (x + 0.5f - 64) / 60f, sy = (y + 0.5f - 118) / 8f;
                if (withShadow && sx * sx + sy * sy <= 1) { px[i] = 30; px[i + 1] = 20; px[i + 2] = 40; px[i + 3] = 55; }
            }
        return new Sprite(name, Texture2D.FromPixels(name, n, n, px));
    }

    private sealed record Screen(SceneNode Root, SceneNode Target, SceneNode Small);

    private static ScreenCheckRules Rules(Screen s) => new()
    {
        IsInternalName = w => w is "gems_1" or "TaskPackageNone_1",
        SmallOnPurpose = n => n == s.Small,
        GuideTarget = ScreenRectOf(s.Target.GetComponent<UiSprite>()!),
        GuideTargetNode = s.Target,
    };

    private static RectF ScreenRectOf(Widget w) => w.ScreenRect(UiSystem.CameraFor(w.Node)!);

    /// <summary>A 64×64 picture with only a 4×4 block drawn in its middle.</summary>
    private static Sprite SpeckArt()
    {
        var px = new byte[64 * 64 * 4];
        for (int y = 30; y < 34; y++)
            for (int x = 30; x < 34; x++) { int i = (y * 64 + x) * 4; px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 255; }
        return new Sprite("speck", Texture2D.FromPixels("speck", 64, 64, px));
    }

    private static Screen Build(string name, Sprite speckArt, bool faulty)
    {
        var root = UiRoot.Create(name).Node;
        // A long name running into its badge, or ending before it.
        Label(root, "Name", "Grand prize Starmane Egg", new Vector3(-200, 250, 0), faulty ? 420 : 300, 40);
        Label(root, "Badge", "x1", new Vector3(faulty ? -20 : 120, 250, 0), 60, 40);
        // A note over a button, or beside it; the button's own caption is its own.
        var go = Ui.Sprite(root, "Go", new Vector3(200, 150, 0), 160, 60);
        go.Node.AddComponent<UiButton>();
        Label(go.Node, "Caption", "Go", Vector3.Zero, 120, 40);
        // A panel's caption laid beside the panel's button, within it, is the button's own too.
        var group = new SceneNode("Group", root) { LocalPosition = new Vector3(200, 80, 0) };
        Ui.Sprite(group, "Layout", Vector3.Zero, 300, 50).Node.AddComponent<UiButton>();
        Label(group, "Title", "Meadow", Vector3.Zero, 200, 40);
        Label(root, "Note", "Heal 5 pieces", new Vector3(faulty ? 150 : -150, faulty ? 185 : 150, 0), 200, 40);
        // A tip over the edge of a button: its text on a bubble that hides the button there, or on a see-through one.
        Ui.Sprite(root, "Fog", new Vector3(-600, -60, 0), 220, 60, depth: 2).Node.AddComponent<UiButton>();
        Ui.Sprite(root, "TipBubble", new Vector3(-560, -80, 0), 200, 70, depth: 4).Color = new Color(1, 1, 1, faulty ? 0.3f : 1f);
        Label(root, "Tip", "All tidy", new Vector3(-560, -80, 0), 160, 40);
        // What the guide points at, with a label on it or clear of it.
        var target = Ui.Sprite(root, "Target", new Vector3(-300, 20, 0), 120, 120);
        Label(root, "FogLabel", "Gather power", new Vector3(faulty ? -300 : -300, faulty ? 20 : -80, 0), 200, 40);
        // Help text at a readable size or far under it.
        Label(root, "Help", "tiny help", new Vector3(200, 20, 0), 300, 40, faulty ? 4 : 30);
        // A product's shown title, or its id.
        Label(root, "Product", faulty ? "gems_1" : "Gems", new Vector3(200, -60, 0), 200, 40);
        // The same small-drawn art in a large box, fitted to its drawn part, and declared small on purpose.
        var reward = Ui.Sprite(root, "Reward", new Vector3(-300, -200, 0), 200, 200);
        reward.Sprite = faulty ? speckArt : Sprites.White;
        var fitted = Ui.Sprite(root, "Fitted", new Vector3(0, -200, 0), 3200, 3200);
        fitted.Sprite = speckArt;
        fitted.FittedBox = 200;
        var small = Ui.Sprite(root, "Sparkle", new Vector3(300, -200, 0), 200, 200);
        small.Sprite = speckArt;
        // Two texts over each other wholly under a later cover (a popup's window): not seen, not counted.
        Label(root, "Under1", "beneath", new Vector3(450, 250, 0), 140, 40);
        Label(root, "Under2", "beneath too", new Vector3(450, 250, 0), 140, 40);
        Ui.Sprite(root, "Cover", new Vector3(450, 250, 0), 200, 100, depth: 10);
        // A popup's text over the screen beneath, a dimmed backdrop between them: two screens, not one.
        Ui.Sprite(root, "Backdrop", Vector3.Zero, 2600, 1500, depth: 7).Color = new Color(0, 0, 0, 0.3f);
        Label(root, "OnTop", "on top", new Vector3(200, 20, 0), 300, 40).Depth = 9;
        return new Screen(root, target.Node, small.Node);
    }

    private static UiLabel Label(SceneNode parent, string name, string text, Vector3 pos, int w, int h, int size = 30)
    {
        var l = new SceneNode(name, parent) { LocalPosition = pos }.AddComponent<UiLabel>();
        l.Text = text; l.Width = w; l.Height = h; l.FontSize = size; l.Depth = 5;
        l.Overflow = LabelOverflow.ClampContent;
        return l;
    }
}
