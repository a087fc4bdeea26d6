/*
 * Runs a real engine over a backend that mirrors texture uploads in plain byte arrays, then
 * compares those arrays with the atlas page's own pixels. Asking a page for its handle creates the
 * backend texture from the whole page; sprites added after that wait for the next engine step,
 * which sends them as one region. The tests therefore alternate between adding sprites and
 * stepping, and read the mirror's pixels and its list of updates in between. Releasing a handle
 * before the step drops the waiting region, since the next handle starts from the full page.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Engine.Platform;
using Xunit;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>What reaches the backend of an atlas page that is already uploaded when sprites keep arriving.</summary>
public sealed class AtlasUploadTests
{
    [Fact]
    public void Sprites_packed_in_one_frame_go_up_in_one_upload_and_the_backend_holds_the_same_pixels()
    {
        var backend = new MirrorBackend();
        // Eight random hex digits keep runs that overlap from sharing a data directory.
        var dir = Path.Combine(Path.GetTempPath(), "korvane-atlas-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // its directory.
            using var engine = Engine.Start(new EngineOptions { FixedDeltaTime = 1f / 60, DataDir = dir }, backend);
            var atlas = new SpriteAtlas("Test", 64, padding: 2);
            var first = atlas.Add("a", 5, 3, Image(5, 3, 1));
            var page = first.Texture;
            var handle = page.GetHandle(engine);
            engine.Step();
            Assert.Equal(page.Pixels, backend.Pixels[handle.Id]);

            // Several sprites in one frame, over two shelves, one of them narrow: one region, the same pixels.
            atlas.Add("b", 7, 9, Image(7, 9, 2));
            atlas.Add("c", 30, 4, Image(30, 4, 3));
            // With 2 pixels of padding on each side the slots are 9, 11 and 34 wide, 54 in all.
            // This one needs 44 more, which overruns the 64 wide page and starts the second shelf.
            atlas.Add("d", 40, 6, Image(40, 6, 4));
            Assert.Empty(backend.Updates);
            engine.Step();
            Assert.Single(backend.Updates);
            Assert.Equal(page.Pixels, backend.Pixels[handle.Id]);

            // A sprite added after the frame's upload (here, between frames) goes up with the next frame.
            var late = atlas.Add("late", 6, 6, Image(6, 6, 5));
            Assert.Same(page, late.Texture);
            Assert.NotEqual(page.Pixels, backend.Pixels[handle.Id]);
            engine.Step();
            Assert.Equal(page.Pixels, backend.Pixels[handle.Id]);
            // Counts the two region updates; creating the texture is not included.
            Assert.Equal(2, page.Uploads);

            // A frame with nothing new sends nothing.
            engine.Step();
            Assert.Equal(2, backend.Updates.Count);
        }
        finally
        {
            // A directory that is missing or still in use raises an IOException, which must not
            // hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_page_released_before_the_frame_draws_sends_nothing_and_a_new_handle_takes_every_pixel()
    {
        var backend = new MirrorBackend();
        var dir = Path.Combine(Path.GetTempPath(), "korvane-atlas-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using var engine = Engine.Start(new EngineOptions { FixedDeltaTime = 1f / 60, DataDir = dir }, backend);
            var atlas = new SpriteAtlas("Test", 64, padding: 1);
            var page = atlas.Add("a", 4, 4, Image(4, 4, 1)).Texture;
            page.GetHandle(engine);
            atlas.Add("b", 4, 4, Image(4, 4, 2));
            page.ReleaseHandle();
            // The region of "b" was waiting when the handle went away, so this step has nothing to
            // update.
            engine.Step();
            Assert.Empty(backend.Updates);

            var handle = page.GetHandle(engine);
            atlas.Add("c", 4, 4, Image(4, 4, 3));
            page.ReleaseHandle();
            var again = page.GetHandle(engine);   // created anew with every pixel, "c" included
            engine.Step();
            Assert.Empty(backend.Updates);
            Assert.NotEqual(handle, again);
            Assert.Equal(page.Pixels, backend.Pixels[again.Id]);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Neighbouring bytes differ by 31 and seeds shift the pattern by 17, so a row copied to the
    /// wrong place shows up. With seed 1 the bytes begin 17, 48, 79.
    /// </summary>
    private static byte[] Image(int w, int h, int seed)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 31 + seed * 17);
        return px;
    }

    /// <summary>The headless backend, keeping each texture's pixels as the uploads leave them.</summary>
    private sealed class MirrorBackend : IPlatformBackend, IGraphicsBackend
    {
        private readonly HeadlessBackend inner = new();
        public readonly Dictionary<int, byte[]> Pixels = new();
        /// <summary>
        /// An update brings only its region, so the full row length has to be remembered from
        /// creation.
        /// </summary>
        private readonly Dictionary<int, int> widths = new();
        public readonly List<RectI> Updates = new();

        public void Open(EngineOptions options) => inner.Open(options);
        public PlatformEvents Poll() => inner.Poll();
        public void ReadInput(RawInput into) => inner.ReadInput(into);
        public IGraphicsBackend Graphics => this;
        public IAudioBackend Audio => inner.Audio;
        public string GetClipboard() => inner.GetClipboard();
        public void SetClipboard(string text) => inner.SetClipboard(text);
        public bool OpenUrl(string url) => inner.OpenUrl(url);
        public double RealSeconds => inner.RealSeconds;
        public void EndFrame(int targetFrameRate) { }

        public TextureHandle CreateTexture(int w, int h, ReadOnlySpan<byte> rgba, TextureFilter filter)
        {
            var t = inner.CreateTexture(w, h, rgba, filter);
            // The span is valid only during the call, so the mirror takes a copy.
            Pixels[t.Id] = rgba.ToArray();
            widths[t.Id] = w;
            return t;
        }

        public TextureHandle CreateRenderTarget(int w, int h) => inner.CreateRenderTarget(w, h);

        public void UpdateTexture(TextureHandle t, RectI region, ReadOnlySpan<byte> rgba)
        {
            Updates.Add(region);
            var px = Pixels[t.Id];
            // Source rows lie tightly packed, while target rows are a whole texture width apart.
            // For a region at (10, 2) on a 64 wide texture, the first row lands at byte (2 * 64 +
            // 10) * 4 = 552.
            int w = widths[t.Id], row = region.Width * 4;
            for (int y = 0; y < region.Height; y++)
                rgba.Slice(y * row, row).CopyTo(px.AsSpan(((region.Y + y) * w + region.X) * 4, row));
        }

        public void DestroyTexture(TextureHandle t)
        {
            inner.DestroyTexture(t);
            Pixels.Remove(t.Id);
        }

        public void Render(DrawList frame) { }
        public bool SaveScreenshot(string pngPath) => false;
        public void Dispose() => inner.Dispose();
    }
}
