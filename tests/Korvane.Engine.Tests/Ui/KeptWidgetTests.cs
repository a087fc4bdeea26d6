using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Ui;

/// <summary>A widget drawn again from what it kept looks exactly as one that filled its quads afresh.</summary>
public class KeptWidgetTests
{
    private sealed class Scene
    {
        public UiRoot Root = null!;
        public UiPanel Panel = null!;
        public UiWidget Group = null!;
        public UiSprite Bar = null!;
        public UiLabel Label = null!;
        public UiTexture Picture = null!;
        public Widget[] All => [Bar, Label, Picture];
    }

    private static Scene Build()
    {
        var s = new Scene { Root = Ui.Root() };
        var panel = s.Panel = Ui.Panel(s.Root.Node, "Panel");
        s.Group = new SceneNode("Group", panel.Node).AddComponent<UiWidget>();
        s.Bar = Ui.Sprite(s.Group.Node, "Bar", new Vector3(-200, 100, 0), 300, 40);
        s.Bar.Type = SpriteType.Filled;
        s.Bar.FillAmount = 0.5f;
        s.Label = new SceneNode("Label", s.Group.Node) { LocalPosition = new Vector3(0, -100, 0) }.AddComponent<UiLabel>();
        s.Label.Text = "Seven";
        s.Label.Width = 400; s.Label.Height = 80;
        s.Label.Effect = LabelEffect.Outline;
        s.Picture = new SceneNode("Picture", s.Group.Node) { LocalPosition = new Vector3(250, 0, 0) }.AddComponent<UiTexture>();
        s.Picture.Texture = Sprites.White.Texture;
        s.Picture.Width = 50; s.Picture.Height = 60;
        return s;
    }

    public static TheoryData<string> Changes => new()
    {
        "fill amount", "sprite flip", "sprite pivot", "sprite width", "label text", "label colour", "label effect",
        "texture uv", "group alpha", "group moved", "label node turned", "ui camera moved", "screen resized",
        "panel clipped", "bar drawn over the label", "bar hidden", "picture hidden",
    };

    private static void Apply(string change, Scene s, HeadlessHost host)
    {
        switch (change)
        {
            case "fill amount": s.Bar.FillAmount = 0.8f; break;
            case "sprite flip": s.Bar.Flip = Flip.Horizontally; break;
            case "sprite pivot": s.Bar.Pivot = Pivot.Left; break;
            case "sprite width": s.Bar.Width = 320; break;
            case "label text": s.Label.Text = "Eight"; break;
            case "label colour": s.Label.Color = new Color(1, 0.5f, 0.25f); break;
            case "label effect": s.Label.EffectColor = Color.Red; break;
            case "texture uv": s.Picture.UvRect = new RectF(0.25f, 0, 0.5f, 1); break;
            case "group alpha": s.Group.Alpha = 0.5f; break;
            case "group moved": s.Group.Node.LocalPosition += new Vector3(30, -12, 0); break;
            case "label node turned": s.Label.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
            case "ui camera moved": s.Root.UiCamera!.Node.Position += new Vector3(15, 5, 0); break;
            case "screen resized": host.Resize(1024, 768); break;
            case "panel clipped":
                s.Panel.Clipping = UiClipping.Rect;
                s.Panel.BaseClipRegion = new Vector4(0, 0, 900, 600);
                break;
            case "bar drawn over the label": s.Bar.Depth = 5; break;
            // What is drawn after it moves up in the list.
            case "bar hidden": s.Bar.Node.SetActive(false); break;
            case "picture hidden": s.Picture.Node.SetActive(false); break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>Every item the widgets drew: tint, text, and each quad's corners, texture coordinates and colours.</summary>
    private static string Drawn(HeadlessHost host, Scene s)
    {
        var lines = new List<string>();
        foreach (var w in s.All)
            foreach (var item in host.Frame.For(w.Node))
            {
                lines.Add($"{w.Node.Name} {item.Tint} {item.Text} {item.ScreenRect} {item.Clip} {item.RenderQueue} at {item.FirstQuad}");
                foreach (var q in host.Frame.QuadsOf(item))
                    lines.Add($"  {q.P0} {q.P1} {q.P2} {q.P3} {q.Uv0} {q.Uv2} {q.C0} {q.C1} {q.C2} {q.C3} {q.Texture}");
            }
        return string.Join("\n", lines);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_what_a_fresh_fill_draws(string change)
    {
        using var host = HeadlessHost.Start();
        var s = Build();
        // Filled once, then drawn from what was kept; the frame's two draw lists, which take turns, each hold the
        // widgets' items from their own last fill and take them as they stand.
        host.Step(4);
        string before = Drawn(host, s);
        Apply(change, s, host);
        // Each list drawn once after the change, and once more from what it then kept.
        var kept = new string[4];
        for (int i = 0; i < kept.Length; i++) { host.Step(); kept[i] = Drawn(host, s); }
        foreach (var w in s.All) w.MarkAsChanged();
        host.Step();
        string fresh = Drawn(host, s);
        Assert.NotEqual(before, fresh);   // the change shows
        for (int i = 0; i < kept.Length; i++) Assert.Equal(fresh, kept[i]);
    }

    // A window filled ahead while hidden (under a loading screen) is drawn from that fill when it is shown as it was,
    // and filled again when anything it was made from changed meanwhile.
    [Theory]
    [MemberData(nameof(Changes))]
    [InlineData("nothing")]
    public void A_widget_filled_ahead_while_hidden_draws_when_shown_what_a_fresh_fill_draws(string change)
    {
        using var host = HeadlessHost.Start();
        var s = Build();
        s.Group.Node.SetActive(false);
        host.Step();
        foreach (var w in s.All) w.FillAhead();
        if (change != "nothing") Apply(change, s, host);
        s.Group.Node.SetActive(true);
        host.Step();
        string ahead = Drawn(host, s);
        host.Step();
        string next = Drawn(host, s);
        foreach (var w in s.All) w.MarkAsChanged();
        host.Step();
        string fresh = Drawn(host, s);
        Assert.Equal(fresh, ahead);
        Assert.Equal(fresh, next);
    }

    [Fact]
    public void A_final_alpha_read_between_draws_follows_a_change_at_once()
    {
        using var host = HeadlessHost.Start();
        var s = Build();
        host.Step(2);
        Assert.Equal(1f, s.Label.FinalAlpha);
        // Read in the game's own code (outside a draw), not from what the last draw worked out.
        s.Group.Alpha = 0.25f;
        Assert.Equal(0.25f, s.Label.FinalAlpha);
        s.Label.Alpha = 0.5f;
        Assert.Equal(0.125f, s.Label.FinalAlpha);
        host.Step();
        Assert.Equal(0.125f, s.Label.FinalAlpha);
        Assert.Equal(0.125f, host.Frame.For(s.Label.Node).Single().Tint.A, 3);
    }

    [Fact]
    public void Glyph_and_geometry_handlers_run_at_every_draw()
    {
        using var host = HeadlessHost.Start();
        var s = Build();
        s.Label.Effect = LabelEffect.None;
        int glyphCalls = 0, geometryCalls = 0;
        s.Label.GlyphsBuilt += (_, glyphs) => { glyphCalls++; foreach (ref var g in glyphs) g.C0 = new Color(0, 0, glyphCalls % 2); };
        s.Bar.GeometryBuilt += (_, quads) => geometryCalls++;
        host.Step(3);
        Assert.Equal(3, glyphCalls);
        Assert.Equal(3, geometryCalls);
        // The handler's colour of this draw, not a kept one.
        var first = host.Frame.QuadsOf(host.Frame.For(s.Label.Node).Single()).First();
        Assert.Equal(new Color(0, 0, 1).ToColor32(), first.C0);
    }

    [Fact]
    public void A_counter_that_ticks_allocates_no_more_than_one_that_stands_still()
    {
        using var host = HeadlessHost.Start();
        var s = Build();
        // Texts without tags: a tagged one also makes its printed copy (the text without its tags) once per change.
        string[] texts = ["12:34", "12:35", "9h 05m", "9h 04m left to go"];
        // Every text once, so its glyphs are in the pages and the lists have grown to their size.
        foreach (var t in texts) { s.Label.Text = t; host.Step(2); }

        long Allocated(bool tick)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 40; i++)
            {
                if (tick) s.Label.Text = texts[i % texts.Length];
                host.Step();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Allocated(true);
        long still = Allocated(false), ticking = Allocated(true);
        Assert.True(ticking <= still, $"a ticking label allocated {ticking} B over 40 frames, a still one {still} B");
    }

    [Fact]
    public void A_countdown_shown_from_characters_draws_each_text_makes_no_string_and_never_rewrites_the_one_it_draws()
    {
        using var host = HeadlessHost.Start();
        var s = Build();
        var buffer = new char[16];
        int Write(int seconds) { seconds.TryFormat(buffer, out int n); buffer[n++] = 's'; return n; }

        // Each new text is drawn; the same characters again leave the text (and the string) as it stands.
        s.Label.ShowChars(buffer.AsSpan(0, Write(59)));
        host.Step();
        Assert.NotNull(host.Frame.FindText("59s"));
        var shown = s.Label.Text;
        s.Label.ShowChars("59s");
        Assert.Same(shown, s.Label.Text);
        s.Label.ShowChars(buffer.AsSpan(0, Write(58)));
        Assert.Equal("59s", shown);                 // the string drawn last frame is not the one written
        host.Step();
        Assert.NotNull(host.Frame.FindText("58s"));
        Assert.Null(host.Frame.FindText("59s"));
        s.Label.ShowChars(buffer.AsSpan(0, Write(9)));      // another length
        host.Step();
        Assert.Equal("9s", s.Label.Text);
        s.Label.ShowChars(default);
        Assert.Equal("", s.Label.Text);

        // A label not drawn between two changes still lays out the last text when it is drawn again.
        s.Label.ShowChars(buffer.AsSpan(0, Write(40)));
        s.Label.ShowChars(buffer.AsSpan(0, Write(41)));
        s.Label.ShowChars(buffer.AsSpan(0, Write(42)));
        host.Step();
        Assert.NotNull(host.Frame.FindText("42s"));

        // A text of another string with the same characters as the one laid out, then texts written without a draw
        // between them: each draw shows the text as it stands, whichever of the label's strings it was written into.
        s.Label.Text = new string("12s");
        host.Step();
        s.Label.ShowChars("13s");
        s.Label.ShowChars("12s");
        host.Step();
        s.Label.ShowChars("14s");
        s.Label.ShowChars("15s");
        host.Step();
        Assert.NotNull(host.Frame.FindText("15s"));

        // A countdown ticking, drawn between its changes or not, once its strings are made: nothing allocated by it.
        for (int i = 0; i < 4; i++) { s.Label.ShowChars(buffer.AsSpan(0, Write(30 + i))); host.Step(); }
        for (int i = 0; i < 4; i++) s.Label.ShowChars(buffer.AsSpan(0, Write(10 + i)));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) s.Label.ShowChars(buffer.AsSpan(0, Write(20 + i % 10)));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
