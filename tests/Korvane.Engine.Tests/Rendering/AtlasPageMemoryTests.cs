using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Engine.Platform;
using Korvane.Engine.Tests.Platform;
using Xunit;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>
/// An atlas page on a backend that holds the pixels it is given keeps only an alpha plane once uploaded: the readers
/// that ask which pixels are drawn get the same answers, and later images reach the backend and that plane.
/// </summary>
public sealed class AtlasPageMemoryTests
{
    [Fact]
    public void A_page_on_a_backend_that_holds_its_pixels_keeps_only_the_alpha_and_sends_later_images_to_the_backend()
    {
        var backend = new TextureRecordingBackend(holdsTexturePixels: true);
        var dir = Path.Combine(Path.GetTempPath(), "korvane-atlas-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Filled before the engine runs (art packed ahead of the window): the page keeps its pixels until uploaded.
            var atlas = new SpriteAtlas("Test", 64, padding: 1);
            var first = atlas.Add("first", 4, 4, Image(4, 4, alpha: 200));
            var page = first.Texture;
            Assert.Equal(200, page.AlphaAt(first.Rect.X, first.Rect.Y));
            Assert.Equal(0, page.AlphaAt(40, 40));
            Assert.False(page.ColoursOnBackendOnly);

            using var engine = Engine.Start(new EngineOptions { FixedDeltaTime = 1f / 60, DataDir = dir }, backend);
            page.UploadNow();
            Assert.True(page.IsUploaded);
            Assert.True(page.ColoursOnBackendOnly);
            Assert.Equal(200, page.AlphaAt(first.Rect.X, first.Rect.Y));
            Assert.Equal(200, page.AlphaAt(first.Rect.X - 1, first.Rect.Y));   // the padding ring repeats the edge
            Assert.Equal(0, page.AlphaAt(40, 40));
            Assert.Throws<InvalidOperationException>(() => page.Pixels);

            // A later image on the same page: its region goes to the backend whole, its alpha to the plane.
            var second = atlas.Add("second", 4, 2, Image(4, 2, alpha: 90, drawn: (x, _) => x >= 2));
            Assert.Same(page, second.Texture);
            var update = Assert.Single(backend.Updates);
            Assert.Equal(new RectI(second.Rect.X - 1, second.Rect.Y - 1, 6, 4), update.Region);
            Assert.Equal(6 * 4 * 4, update.Bytes.Length);
            Assert.Equal(90, page.AlphaAt(second.Rect.X + 2, second.Rect.Y + 1));
            Assert.Equal(0, page.AlphaAt(second.Rect.X + 1, second.Rect.Y + 1));
            Assert.Equal(200, page.AlphaAt(first.Rect.X + 3, first.Rect.Y + 3));

            // What trims read: the drawn part of a sprite (left, bottom, right, top), from the plane.
            Assert.Equal(new System.Numerics.Vector4(0.5f, 0, 1, 1), DrawnPart.Of(second));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_page_made_while_such_a_backend_runs_is_blank_there_from_the_start_and_never_keeps_its_colours()
    {
        var backend = new TextureRecordingBackend(holdsTexturePixels: true);
        var dir = Path.Combine(Path.GetTempPath(), "korvane-atlas-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using var engine = Engine.Start(new EngineOptions { FixedDeltaTime = 1f / 60, DataDir = dir }, backend);
            var atlas = new SpriteAtlas("Test", 64, padding: 1);
            var first = atlas.Add("first", 4, 4, Image(4, 4, alpha: 200));
            var page = first.Texture;
            Assert.Equal([(64, 64)], backend.BlankTextures);
            Assert.True(page.IsUploaded);
            Assert.True(page.ColoursOnBackendOnly);
            Assert.Throws<InvalidOperationException>(() => page.Pixels);

            // Every image, the first too, goes to the backend as its padded region, its alpha to the plane.
            var second = atlas.Add("second", 4, 2, Image(4, 2, alpha: 90, drawn: (x, _) => x >= 2));
            Assert.Same(page, second.Texture);
            Assert.Equal([new RectI(first.Rect.X - 1, first.Rect.Y - 1, 6, 6), new RectI(second.Rect.X - 1, second.Rect.Y - 1, 6, 4)],
                backend.Updates.Select(u => u.Region));
            var sent = backend.Updates[0].Bytes;
            Assert.Equal([10, 20, 30, 200], sent[..4]);   // the padding ring repeats the edge's colour
            Assert.Equal(200, page.AlphaAt(first.Rect.X - 1, first.Rect.Y));
            Assert.Equal(90, page.AlphaAt(second.Rect.X + 2, second.Rect.Y + 1));
            Assert.Equal(0, page.AlphaAt(second.Rect.X + 1, second.Rect.Y + 1));
            Assert.Equal(0, page.AlphaAt(40, 40));
            Assert.Equal(new System.Numerics.Vector4(0.5f, 0, 1, 1), DrawnPart.Of(second));

            // The same atlas off the main thread keeps a page's pixels (the backend is only called from the main thread).
            Sprite? offThread = null;
            var worker = new Thread(() => offThread = new SpriteAtlas("Worker", 64, padding: 1).Add("w", 4, 4, Image(4, 4, alpha: 255)));
            worker.Start();
            worker.Join();
            Assert.False(offThread!.Texture.ColoursOnBackendOnly);
            Assert.Single(backend.BlankTextures);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A window opening on its own thread arrives at the start of a later frame: the frames before it draw nothing and
    /// make no texture (a page filled meanwhile keeps its alpha and the regions written, never a picture of the whole
    /// page), a screenshot asked for waits for the window, and the frame it arrives in sends the pages and draws,
    /// whether or not the first frame was asked to build only. The page's first upload makes it blank and sends those
    /// regions.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frames_before_the_window_arrives_draw_nothing_and_make_no_texture(bool firstFrameBuildsOnly)
    {
        var backend = new TextureRecordingBackend(holdsTexturePixels: true, pollsWithoutWindow: 3);
        var dir = Path.Combine(Path.GetTempPath(), "korvane-atlas-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using var engine = Engine.Start(new EngineOptions
            {
                FixedDeltaTime = 1f / 60, DataDir = dir, OpenWindowBehindFirstFrames = true, FirstFrameBuildsOnly = firstFrameBuildsOnly,
            }, backend);
            new SceneNode("cam").AddComponent<Camera>();
            var atlas = new SpriteAtlas("Test", 64, padding: 1);
            var first = atlas.Add("first", 4, 4, Image(4, 4, alpha: 200));
            var page = first.Texture;
            page.UploadNow();
            engine.RequestScreenshot(Path.Combine(dir, "shot.png"));
            Assert.False(page.IsUploaded);
            Assert.False(Engine.WindowReady);
            Assert.Throws<InvalidOperationException>(() => page.Pixels);
            // The page and a glyph page made meanwhile are said ahead, so the window's opening may make their textures;
            // a page made off the main thread is not (the backend is only called from the main thread).
            var glyphs = Texture2D.BlankWhite("Glyphs", 32, 32);
            var worker = new Thread(() => new SpriteAtlas("Worker", 16, padding: 1).Add("w", 2, 2, Image(2, 2, alpha: 255)));
            worker.Start();
            worker.Join();
            Assert.Equal([(64, 64, false), (32, 32, true)], backend.BlanksAsked);

            engine.Step();
            engine.Step();
            Assert.Equal([0, 0], backend.Rendered);
            Assert.Equal(0, backend.TexturesMade);
            Assert.Empty(backend.Screenshots);
            Assert.Equal(200, page.AlphaAt(first.Rect.X, first.Rect.Y));
            var second = atlas.Add("second", 4, 2, Image(4, 2, alpha: 90));
            Assert.Same(page, second.Texture);
            Assert.Empty(backend.Updates);

            engine.Step();
            Assert.True(Engine.WindowReady);
            Assert.True(Engine.WindowArriving);
            Assert.True(backend.Rendered[^1] > 0);
            Assert.Single(backend.Screenshots);

            // The arrival is that one frame.
            engine.Step();
            Assert.False(Engine.WindowArriving);
            page.UploadNow();
            Assert.True(page.IsUploaded);
            Assert.Equal([(64, 64)], backend.BlankTextures);
            Assert.Equal([new RectI(first.Rect.X - 1, first.Rect.Y - 1, 6, 6), new RectI(second.Rect.X - 1, second.Rect.Y - 1, 6, 4)],
                backend.Updates.Select(u => u.Region));
            Assert.Equal([10, 20, 30, 200], backend.Updates[0].Bytes[..4]);
            Assert.Equal(90, page.AlphaAt(second.Rect.X, second.Rect.Y));

            // Later images go to the backend at once, as on any page there.
            atlas.Add("third", 2, 2, Image(2, 2, alpha: 255));
            Assert.Equal(3, backend.Updates.Count);

            // A page made once the window is there is made on the backend at once: nothing more is said ahead.
            new SpriteAtlas("Later", 64, padding: 1).Add("later", 4, 4, Image(4, 4, alpha: 255));
            glyphs.UploadNow();
            Assert.Equal(2, backend.BlanksAsked.Count);
            Assert.Equal([(64, 64), (64, 64), (32, 32)], backend.BlankTextures);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_page_on_a_backend_that_only_records_handles_keeps_its_colours()
    {
        using var host = HeadlessHost.Start();
        var atlas = new SpriteAtlas("Test", 64, padding: 1);
        var s = atlas.Add("only", 4, 4, Image(4, 4, alpha: 255));
        s.Texture.UploadNow();
        Assert.True(s.Texture.IsUploaded);
        Assert.False(s.Texture.ColoursOnBackendOnly);
        Assert.Equal(255, s.Texture.Pixels[(s.Rect.Y * 64 + s.Rect.X) * 4 + 3]);
        Assert.Equal(10, s.Texture.Pixels[(s.Rect.Y * 64 + s.Rect.X) * 4]);
    }

    private static byte[] Image(int w, int h, byte alpha, Func<int, int, bool>? drawn = null)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = 10; px[i + 1] = 20; px[i + 2] = 30; px[i + 3] = drawn is null || drawn(x, y) ? alpha : (byte)0;
            }
        return px;
    }
}
