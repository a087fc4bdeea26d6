using System.Numerics;
using Korvane.Engine.Headless;
using Korvane.Engine.Platform;
using Korvane.Engine.Tests.Platform;

namespace Korvane.Engine.Tests.Text;

public sealed class TextRendererTests
{
    private static TextRenderer Label(string text, TextStyle style, MarkupDialect dialect = MarkupDialect.None)
    {
        var cam = new SceneNode("Camera").AddComponent<Camera>();
        cam.Node.Tag = "MainCamera";
        var label = new SceneNode("Label").AddComponent<TextRenderer>();
        label.Text = text;
        label.Style = style;
        label.Dialect = dialect;
        label.Size = new Vector2(6, 2);
        return label;
    }

    [Theory]
    [InlineData(TextEffect.None, 0)]
    [InlineData(TextEffect.Shadow, 1)]
    [InlineData(TextEffect.Outline, 4)]
    [InlineData(TextEffect.Outline8, 8)]
    public void EffectsAddPassesBehindTheGlyphs(TextEffect effect, int passes)
    {
        using var host = HeadlessHost.Start();
        var style = new TextStyle { Size = 40, Effect = effect, EffectColor = Color.Black, EffectDistance = new Vector2(2, 2) };
        Label("[ff7373]red[-]plain", style, MarkupDialect.Toolkit);
        host.Step();

        var item = host.Frame.FindText("redplain");
        Assert.NotNull(item);
        Assert.Equal(DrawKind.Text, item.Value.Kind);
        Assert.Equal(8 * (1 + passes), item.Value.QuadCount);
        var quads = host.Frame.Quads.Skip(item.Value.FirstQuad).Take(item.Value.QuadCount).ToList();
        Assert.All(quads.Take(8 * passes), q => Assert.Equal(new Color32(0, 0, 0, 255), q.C0));
        Assert.Equal(Color.FromHex("ff7373").ToColor32(), quads[8 * passes].C0);
        Assert.Equal(new Color32(255, 255, 255, 255), quads[^1].C0);
        if (passes > 0)
        {
            // The first copy is the main glyph moved diagonally by the distance.
            var shift = quads[0].P0 - quads[8 * passes].P0;
            Assert.Equal(MathF.Abs(shift.X), MathF.Abs(shift.Y), 0.01f);
            Assert.True(MathF.Abs(shift.X) > 1);
        }
    }

    private static TextStyle OutlinedStyle => new() { Size = 40, Effect = TextEffect.Outline8, EffectColor = Color.Black, EffectDistance = new Vector2(2, 2) };

    // An outlined text of the floating texts' kind (eight outline passes and the face), in a box of its own.
    private static TextRenderer OutlinedText(string text)
    {
        var t = new SceneNode("Text").AddComponent<TextRenderer>();
        t.Text = text;
        t.Style = OutlinedStyle;
        t.Size = new Vector2(6, 2);
        return t;
    }

    // A text that comes and goes (a floating text) leaves its passes and quads to the next one: the next draws the same
    // quads as a text made fresh, with no buffer grown for it, and a smaller text later takes the smallest that fits.
    [Fact]
    public void A_text_gone_leaves_its_buffers_to_the_next_which_draws_as_a_new_one_would()
    {
        using var host = HeadlessHost.Start();
        var style = OutlinedStyle;
        Label("", style);   // the camera
        static TextRenderer Text(string text) => OutlinedText(text);
        List<DrawQuad> Drawn(string text)
        {
            var item = host.Frame.FindText(text);
            Assert.NotNull(item);
            return host.Frame.Quads.Skip(item.Value.FirstQuad).Take(item.Value.QuadCount).ToList();
        }
        var first = Text("Wild Berry discovered!");
        host.Step();
        // A third text alike, made fresh beside it once its glyphs are drawn: what a new text's frame costs with no buffers kept.
        var spareAtStart = TextRenderer.SpareBuffers;
        var alike = Text("Wild Berry discovered!");
        long freshStart = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        long freshBytes = GC.GetAllocatedBytesForCurrentThread() - freshStart;
        SceneNode.Destroy(alike.Node);
        host.Step();
        var fresh = Drawn("Wild Berry discovered!");
        Assert.Equal(9 * "WildBerrydiscovered!".Length, fresh.Count);
        var spareBefore = TextRenderer.SpareBuffers;
        SceneNode.Destroy(first.Node);
        host.Step();
        Assert.Equal((spareBefore.Passes + 1, spareBefore.Quads + 1), TextRenderer.SpareBuffers);

        var second = Text("Wild Berry discovered!");
        long start = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(spareBefore, TextRenderer.SpareBuffers);   // both taken again
        Assert.Equal(fresh.Select(q => (q.P0, q.P2, q.Uv0, q.C0)), Drawn("Wild Berry discovered!").Select(q => (q.P0, q.P2, q.Uv0, q.C0)));
        // The text's own layout is new; the 180 passes of 200 bytes and their quads are not.
        Assert.True(bytes < 20_000, $"the second text's frame allocated {bytes} B, a fresh one's {freshBytes} B");

        SceneNode.Destroy(second.Node);
        host.Step();
        var small = Text("ok");
        host.Step();
        Assert.Equal(18, Drawn("ok").Count);
        Assert.Equal(spareBefore.Quads, TextRenderer.SpareBuffers.Quads);   // the large quads went to the small text
    }

    // A text made ready ahead (under a loading screen) and let go before any draw leaves buffers of its size for the
    // first text as long: that one takes them and draws as a text made fresh draws.
    [Fact]
    public void A_text_made_ready_ahead_leaves_its_room_to_the_first_text_as_long_which_draws_as_a_fresh_one()
    {
        using var host = HeadlessHost.Start();
        var style = OutlinedStyle;
        Label("", style);   // the camera
        static TextRenderer Text(string text) => OutlinedText(text);
        var fresh = Text("Sunberry discovered!");
        host.Step();
        var freshQuads = host.Frame.Quads.Skip(host.Frame.FindText("Sunberry discovered!")!.Value.FirstQuad).Take(9 * 19).Select(q => (q.P0, q.P2, q.Uv0, q.C0)).ToList();
        SceneNode.DestroyImmediate(fresh.Node);
        host.Step();
        var before = TextRenderer.SpareBuffers;

        var ahead = Text("Longer berry discovered!");
        ahead.MakeRoomForDraw();
        Assert.True(ahead.Layout.Glyphs.Count > 0);
        SceneNode.DestroyImmediate(ahead.Node);   // never drawn: its quads are the room made ahead
        // It took the passes the first text left (and gave them back grown) and made quads of its own size.
        Assert.Equal((before.Passes, before.Quads + 1), TextRenderer.SpareBuffers);
        host.Step();

        Text("Sunberry discovered!");
        host.Step();
        var item = host.Frame.FindText("Sunberry discovered!");
        Assert.NotNull(item);
        Assert.Equal(freshQuads, host.Frame.Quads.Skip(item.Value.FirstQuad).Take(item.Value.QuadCount).Select(q => (q.P0, q.P2, q.Uv0, q.C0)).ToList());
        Assert.Equal((before.Passes - 1, before.Quads), TextRenderer.SpareBuffers);   // it took a kept one of each
    }

    // A text that stands still draws the quads it drew before; each change of what they are made from draws anew.
    [Theory]
    [InlineData("node moved")]
    [InlineData("camera moved")]
    [InlineData("camera zoomed")]
    [InlineData("tint changed")]
    [InlineData("text changed")]
    public void A_still_text_keeps_its_quads_and_a_change_draws_it_anew(string change)
    {
        using var host = HeadlessHost.Start();
        var label = Label("Map", new TextStyle { Size = 40, Effect = TextEffect.Outline, Alignment = TextAlignment.MiddleCenter });
        var camera = Camera.Main!;
        host.Step();
        var before = host.Frame.FindText("Map")!.Value;
        var first = host.Frame.Quads[before.FirstQuad];
        host.Step();
        Assert.Equal(first, host.Frame.Quads[host.Frame.FindText("Map")!.Value.FirstQuad]);

        switch (change)
        {
            case "node moved": label.Node.Position += new Vector3(1, 0, 0); break;
            case "camera moved": camera.Node.Position += new Vector3(0, 1, 0); break;
            case "camera zoomed": camera.OrthographicSize *= 2; break;
            case "tint changed": label.Color = new Color(0, 1, 0, 1); break;
            case "text changed": label.Text = "Maps"; break;
        }
        host.Step();

        var after = host.Frame.FindText(change == "text changed" ? "Maps" : "Map")!.Value;
        var now = host.Frame.Quads[after.FirstQuad];
        var glyph = host.Frame.Quads[after.FirstQuad + after.QuadCount - 1];
        switch (change)
        {
            case "node moved": Assert.True(now.P0.X > first.P0.X + 10, $"{now.P0} after {first.P0}"); break;
            case "camera moved": Assert.True(now.P0.Y < first.P0.Y - 10 || now.P0.Y > first.P0.Y + 10, $"{now.P0} after {first.P0}"); break;
            case "camera zoomed": Assert.True(after.ScreenRect.Width < before.ScreenRect.Width * 0.75f, $"{after.ScreenRect} after {before.ScreenRect}"); break;
            case "tint changed": Assert.Equal(new Color32(0, 255, 0, 255), glyph.C0); break;
            case "text changed": Assert.Equal(5 * 4, after.QuadCount); break;
        }
    }

    // A text that only moves (a wobble, the camera) has its corners placed again: what it draws is what a text drawn
    // there for the first time draws, to the bit.
    [Fact]
    public void A_text_that_only_moved_draws_the_quads_a_text_drawn_there_anew_draws()
    {
        using var host = HeadlessHost.Start();
        var style = new TextStyle { Size = 24, Effect = TextEffect.Outline8, EffectDistance = new Vector2(2, 2), Alignment = TextAlignment.MiddleCenter };
        var label = Label("Chest ready", style);
        label.Color = new Color(1, 0.8f, 0.2f, 0.9f);
        var camera = Camera.Main!;
        host.Step();
        for (int f = 1; f <= 6; f++)
        {
            label.Node.LocalScale = new Vector3(1 + 0.1f * f, 1.2f - 0.05f * f, 1);
            label.Node.LocalPosition = new Vector3(0.3f * f, -0.2f * f, 0);
            if (f == 4) { camera.Node.Position += new Vector3(0.7f, 0.3f, 0); camera.OrthographicSize *= 1.3f; }
            host.Step();
        }
        var fresh = new SceneNode("Fresh").AddComponent<TextRenderer>();
        (fresh.Text, fresh.Style, fresh.Size, fresh.Color) = (label.Text, style, label.Size, label.Color);
        (fresh.Node.LocalScale, fresh.Node.LocalPosition) = (label.Node.LocalScale, label.Node.LocalPosition);
        host.Step();

        var moved = Quads(label.Node);
        Assert.Equal(9 * "Chestready".Length, moved.Count);
        Assert.Equal(Quads(fresh.Node), moved);

        // Everything a quad draws (its item's number aside).
        List<(Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Color32, Color32, Color32, TextureHandle)> Quads(SceneNode n) =>
            host.Frame.For(n).SelectMany(host.Frame.QuadsOf).Select(q => (q.P0, q.P1, q.P2, q.P3, q.Uv0, q.Uv2, q.C0, q.C1, q.C3, q.Texture)).ToList();
    }

    [Fact]
    public void TextIsPlacedAtItsNodeAndTinted()
    {
        using var host = HeadlessHost.Start();
        var label = Label("Hi [c]there[/c]", new TextStyle { Size = 40, Alignment = TextAlignment.MiddleCenter, Overflow = TextOverflow.Clamp }, MarkupDialect.Toolkit);
        label.Color = new Color(1, 0, 0, 0.5f);
        host.Step();

        var item = host.Frame.FindText("Hi there")!.Value;
        Assert.InRange(item.ScreenRect.Center.X, 630, 650);
        Assert.InRange(item.ScreenRect.Center.Y, 350, 370);
        var quads = host.Frame.Quads.Skip(item.FirstQuad).Take(item.QuadCount).ToList();
        Assert.Equal(new Color32(255, 0, 0, 128), quads[0].C0);      // "H" takes the tint
        Assert.Equal(new Color32(255, 255, 255, 128), quads[^1].C0); // "e" of the [c] span keeps its colour

        label.Node.Position = new Vector3(100, 0, 0);   // far outside the camera's view
        host.Step();
        Assert.Null(host.Frame.FindText("Hi there"));
    }

    [Fact]
    public void GlyphsRasterisedAfterTheFirstUploadAreSentToTheBackend()
    {
        var backend = new TextureRecordingBackend();
        var dir = Path.Combine(Path.GetTempPath(), "korvane-text-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using var engine = Engine.Start(new EngineOptions { FixedDeltaTime = 1f / 60, DataDir = dir }, backend);
            var label = Label("first", new TextStyle { Size = 40 });
            engine.Step();
            Assert.Empty(backend.Updates);

            label.Text = "\u0416\u0417\u0418 \u03A8\u03A9 q";   // glyphs no test has drawn yet at this size
            label.Style = label.Style with { Size = 79 };
            engine.Step();

            var item = engine.LastFrame.FindText("\u0416")!.Value;
            var page = engine.LastFrame.Quads[item.FirstQuad].Texture;
            var update = Assert.Single(backend.Updates, u => u.Texture == page);
            Assert.True(update.Region.Width > 0 && update.Region.XMax <= 1024 && update.Region.YMax <= 1024);
            Assert.Equal(update.Region.Width * update.Region.Height * 4, update.Bytes.Length);
            Assert.Contains(update.Bytes.Where((_, i) => i % 4 == 3), a => a > 200);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
    [Fact]
    public void A_glyph_page_on_a_backend_that_holds_its_pixels_keeps_only_the_alpha_and_gives_a_later_engine_its_white_glyphs()
    {
        var dir = Path.Combine(Path.GetTempPath(), "korvane-text-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var holding = new TextureRecordingBackend(holdsTexturePixels: true);
            Texture2D page;
            RectI region;
            byte[] sent;
            using (var engine = Engine.Start(new EngineOptions { FixedDeltaTime = 1f / 60, DataDir = dir }, holding))
            {
                var label = Label("first", new TextStyle { Size = 40 });
                engine.Step();
                int before = holding.Updates.Count;
                label.Text = "\u042F\u0411\u03A6 k";   // glyphs no test has drawn yet at this size
                label.Style = label.Style with { Size = 90 };
                engine.Step();

                var item = engine.LastFrame.FindText("\u042F")!.Value;
                var handle = engine.LastFrame.Quads[item.FirstQuad].Texture;
                page = Enumerable.Range(0, GlyphCache.PageCount).Select(GlyphCache.PageTexture).Single(t => t.GetHandle(engine) == handle);
                Assert.True(page.ColoursOnBackendOnly);
                Assert.Throws<InvalidOperationException>(() => page.Pixels);

                var update = Assert.Single(holding.Updates.Skip(before), u => u.Texture == handle);
                (region, sent) = (update.Region, update.Bytes);
                // The page is a white texture on the backend, and its glyphs go there as one alpha a pixel.
                Assert.Contains((page.Width, page.Height), holding.WhiteTextures);
                var alphas = Assert.Single(holding.WhiteUpdates, u => u.Texture == handle && u.Region == region).Alphas;
                Assert.Equal(sent.Where((_, i) => i % 4 == 3), alphas);
                Assert.All(sent.Where((_, i) => i % 4 != 3), c => Assert.Equal(255, c));
                Assert.Contains(sent.Where((_, i) => i % 4 == 3), a => a > 200);
                for (int y = 0; y < region.Height; y++)
                    for (int x = 0; x < region.Width; x++)
                        Assert.Equal(sent[(y * region.Width + x) * 4 + 3], page.AlphaAt(region.X + x, region.Y + y));
            }

            // A backend that keeps no pixels of its own gets the whole page again, its colours made from the alpha.
            using (var engine = Engine.Start(new EngineOptions { FixedDeltaTime = 1f / 60, DataDir = dir }, new TextureRecordingBackend()))
            {
                page.UploadNow();
                Assert.True(page.IsUploaded);
                Assert.False(page.ColoursOnBackendOnly);
                for (int y = 0; y < region.Height; y++)
                    Assert.Equal(sent.AsSpan(y * region.Width * 4, region.Width * 4).ToArray(),
                        page.Pixels.AsSpan(((region.Y + y) * page.Width + region.X) * 4, region.Width * 4).ToArray());
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
