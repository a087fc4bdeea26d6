using Korvane.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFilter = Raylib_cs.TextureFilter;
using RlTexture = Raylib_cs.Texture2D;
using TextureFilter = Korvane.Engine.Platform.TextureFilter;

namespace Korvane.Engine.Raylib;

/// <summary>Textures, the draw-list renderer and screenshots.</summary>
public sealed partial class RaylibBackend
{
    private readonly Dictionary<int, RlTexture> textures = new();
    private readonly Dictionary<int, RenderTexture2D> renderTargets = new();   // by the id of their colour texture
    private bool drawing;

    /// <summary>Textures currently on the GPU, render targets included.</summary>
    public int TextureCount => textures.Count + renderTargets.Count;

    /// <summary>An offscreen target; the handle is its colour texture's id, so quads sample it like any texture.</summary>
    public TextureHandle CreateRenderTarget(int w, int h)
    {
        if (!windowOpen) return TextureHandle.None;
        if (w <= 0 || h <= 0)
        {
            EngineLog.Error($"A render target needs a positive size, got {w}x{h}.");
            return TextureHandle.None;
        }
        var rt = RL.LoadRenderTexture(w, h);
        if (rt.Id == 0 || rt.Texture.Id == 0 || !RL.IsRenderTextureValid(rt))
        {
            EngineLog.Error($"The GPU refused a {w}x{h} render target.");
            if (rt.Id != 0) RL.UnloadRenderTexture(rt);
            return TextureHandle.None;
        }
        RL.SetTextureFilter(rt.Texture, RlFilter.Bilinear);
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        // A new target reads as transparent until a camera draws into it, whatever the driver left there.
        RL.BeginTextureMode(rt);
        RL.ClearBackground(new RlColor(0, 0, 0, 0));
        RL.EndTextureMode();
        renderTargets[(int)rt.Texture.Id] = rt;
        return new TextureHandle((int)rt.Texture.Id);
    }

    /// <summary>OpenGL keeps its own copy of every texture it is given.</summary>
    public bool HoldsTexturePixels => true;

    public unsafe TextureHandle CreateTexture(int w, int h, ReadOnlySpan<byte> rgba, TextureFilter filter)
    {
        if (!windowOpen) return TextureHandle.None;
        if (w <= 0 || h <= 0 || rgba.Length != w * h * 4)
        {
            EngineLog.Error($"Texture of {w}x{h} needs {Math.Max(0, w * h * 4)} bytes of RGBA, got {rgba.Length}.");
            return TextureHandle.None;
        }
        RlTexture tex;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        if (tex.Id == 0)
        {
            EngineLog.Error($"The GPU refused a {w}x{h} texture.");
            return TextureHandle.None;
        }
        RL.SetTextureFilter(tex, filter == TextureFilter.Point ? RlFilter.Point : RlFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        textures[(int)tex.Id] = tex;
        return new TextureHandle((int)tex.Id);
    }

    /// <summary>The driver makes the texture's memory itself: no picture of the whole page is made or copied here.</summary>
    public TextureHandle CreateBlankTexture(int w, int h, TextureFilter filter) => CreateBlank(w, h, filter, PixelFormat.UncompressedR8G8B8A8);

    /// <summary>
    /// Two bytes a pixel (grey and alpha, the grey read into all three colours) in place of four: a 1024² glyph page
    /// is 2 MB of the driver's memory, not 4.
    /// </summary>
    public TextureHandle CreateBlankWhiteTexture(int w, int h, TextureFilter filter) => CreateBlank(w, h, filter, PixelFormat.UncompressedGrayAlpha);

    private unsafe TextureHandle CreateBlank(int w, int h, TextureFilter filter, PixelFormat format)
    {
        if (!windowOpen || w <= 0 || h <= 0) return TextureHandle.None;
        uint id = TakeBlankMadeAhead(w, h, format);
        if (id == 0) id = Rlgl.LoadTexture(null, w, h, format, 1);
        if (id == 0)
        {
            EngineLog.Error($"The GPU refused a {w}x{h} texture.");
            return TextureHandle.None;
        }
        var tex = new RlTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = format };
        RL.SetTextureFilter(tex, filter == TextureFilter.Point ? RlFilter.Point : RlFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        textures[(int)tex.Id] = tex;
        return new TextureHandle((int)tex.Id);
    }

    public unsafe void UpdateTexture(TextureHandle t, RectI region, ReadOnlySpan<byte> rgba)
    {
        if (!TryRegion(t, region, rgba.Length, 4, "RGBA", out var tex)) return;
        if (tex.Format == PixelFormat.UncompressedGrayAlpha)
        {
            // RGBA sent to a white texture: its alphas are what it keeps.
            SendGreyAlpha(tex, region, rgba, 4);
            return;
        }
        fixed (byte* p = rgba)
            RL.UpdateTextureRec(tex, new Rectangle(region.X, region.Y, region.Width, region.Height), p);
    }

    public void UpdateWhiteTexture(TextureHandle t, RectI region, ReadOnlySpan<byte> alpha)
    {
        if (!TryRegion(t, region, alpha.Length, 1, "alpha", out var tex)) return;
        if (tex.Format != PixelFormat.UncompressedGrayAlpha)
        {
            UpdateTexture(t, region, IGraphicsBackend.WhiteRgba(alpha));
            return;
        }
        SendGreyAlpha(tex, region, alpha, 1);
    }

    // White pixels, two bytes each through a pooled buffer, of the alphas that end each pixel of the source
    // (one byte a pixel, or RGBA's four).
    private static unsafe void SendGreyAlpha(RlTexture tex, RectI region, ReadOnlySpan<byte> source, int bytesPerPixel)
    {
        int n = region.Width * region.Height;
        var pairs = System.Buffers.ArrayPool<byte>.Shared.Rent(n * 2);
        try
        {
            for (int i = 0; i < n; i++) { pairs[i * 2] = 255; pairs[i * 2 + 1] = source[i * bytesPerPixel + bytesPerPixel - 1]; }
            fixed (byte* p = pairs)
                RL.UpdateTextureRec(tex, new Rectangle(region.X, region.Y, region.Width, region.Height), p);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(pairs); }
    }

    private bool TryRegion(TextureHandle t, RectI region, int length, int bytesPerPixel, string what, out RlTexture tex)
    {
        if (!textures.TryGetValue(t.Id, out tex))
        {
            EngineLog.Error($"Update of unknown texture {t.Id}.");
            return false;
        }
        if (region.Width <= 0 || region.Height <= 0 || region.X < 0 || region.Y < 0
            || region.X + region.Width > tex.Width || region.Y + region.Height > tex.Height)
        {
            EngineLog.Error($"Region {region} lies outside the {tex.Width}x{tex.Height} texture {t.Id}.");
            return false;
        }
        if (length != region.Width * region.Height * bytesPerPixel)
        {
            EngineLog.Error($"Region {region} needs {region.Width * region.Height * bytesPerPixel} bytes of {what}, got {length}.");
            return false;
        }
        return true;
    }

    public void DestroyTexture(TextureHandle t)
    {
        if (renderTargets.Remove(t.Id, out var rt))
        {
            if (windowOpen) RL.UnloadRenderTexture(rt);
            return;
        }
        if (!textures.Remove(t.Id, out var tex)) return;
        if (windowOpen) RL.UnloadTexture(tex);
    }

    // Blank textures asked for while the window opens on its own thread (the pages made meanwhile), and those made
    // there once its first drawing was shown. The asked list is the main thread's and the opening thread's, under the
    // lock, until the opening takes it; the made list is the opening thread's until the main thread has joined it.
    private readonly object blanksLock = new();
    private readonly List<(int W, int H, PixelFormat Format)> blanksAsked = new();
    private bool blanksTaken;
    private readonly List<(int W, int H, PixelFormat Format, uint Id)> blanksMade = new();

    public void MakeBlankAhead(int w, int h, bool white)
    {
        if (opening is null || w <= 0 || h <= 0) return;
        lock (blanksLock)
        {
            // Asked after the opening has made its own: the page's first upload makes it, as without a head start.
            if (blanksTaken) return;
            blanksAsked.Add((w, h, white ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8));
        }
    }

    /// <summary>
    /// On the window's opening thread, its context current: the blank textures asked for so far are made there, where
    /// the driver's making of a 2048² page (its 16 MB set up, 5–7 ms) runs beside the main thread's load.
    /// </summary>
    private unsafe void MakeBlanksAhead()
    {
        (int W, int H, PixelFormat Format)[] asked;
        lock (blanksLock)
        {
            blanksTaken = true;
            asked = blanksAsked.ToArray();
            blanksAsked.Clear();
        }
        foreach (var (w, h, format) in asked)
        {
            uint id = Rlgl.LoadTexture(null, w, h, format, 1);
            if (id != 0) blanksMade.Add((w, h, format, id));
        }
        if (asked.Length > 0) StartMarks.Mark("window: " + blanksMade.Count + " blank textures made");
    }

    /// <summary>A blank texture of the size and format made ahead where the window opened, or 0.</summary>
    private uint TakeBlankMadeAhead(int w, int h, PixelFormat format)
    {
        for (int i = 0; i < blanksMade.Count; i++)
        {
            var made = blanksMade[i];
            if (made.W != w || made.H != h || made.Format != format) continue;
            blanksMade.RemoveAt(i);
            StartMarks.Mark("graphics: a " + w + "x" + h + " blank texture taken as made ahead");
            return made.Id;
        }
        return 0;
    }

    /// <summary>
    /// The blank textures made ahead that no page took by the end of the first drawn frame (whose start sends every
    /// page made so far): a page let go meanwhile left its own. They go, rather than hold the driver's memory.
    /// </summary>
    private void LetGoOfBlanksMadeAhead()
    {
        foreach (var made in blanksMade) Rlgl.UnloadTexture(made.Id);
        blanksMade.Clear();
    }

    /// <summary>Frees everything the renderer holds on the GPU (textures, render targets, shader programs) before the window closes.</summary>
    private void DestroyAllTextures()
    {
        LetGoOfBlanksMadeAhead();
        foreach (var tex in textures.Values) RL.UnloadTexture(tex);
        textures.Clear();
        foreach (var rt in renderTargets.Values) RL.UnloadRenderTexture(rt);
        renderTargets.Clear();
        UnloadShaders();
    }

    /// <summary>
    /// Draws a frame into the back buffer. Passes aimed at render textures draw into their offscreen targets (the
    /// pipeline puts them first, so screen passes can show them). The frame stays open (no swap) so that
    /// <see cref="SaveScreenshot"/> can read it; <see cref="EndFrame"/> presents it.
    /// </summary>
    private QuadBatch? quadBatch;

    public void Render(DrawList frame)
    {
        if (!windowOpen) return;
        // The frame's pages were sent before it is drawn: what was made ahead for them and not taken is not needed.
        if (blanksMade.Count > 0) LetGoOfBlanksMadeAhead();
        if (!drawing) { SwapIfPending(); RL.BeginDrawing(); drawing = true; }
        int fbW = RL.GetRenderWidth(), fbH = RL.GetRenderHeight();
        // Mirrored sprites (negative scale, flips) reverse a quad's winding; in 2D nothing should ever be culled.
        Rlgl.DisableBackfaceCulling();
        if (frame.Passes.Count == 0) RL.ClearBackground(RlColor.Black);

        var batch = quadBatch is null ? quadBatch = new QuadBatch(this, frame) : quadBatch.For(frame);
        // Under an opaque sprite that fills the screen (the switch's loading screen) nothing drawn to the screen
        // before it would be seen: the screen is drawn from that item on. A software renderer fills every pixel of
        // every quad it is given, so the place behind would cost it several screens a frame.
        int cover = frame.CoverItem, coverPass = -1;
        if (cover >= 0 && cover < frame.Items.Count)
        {
            coverPass = frame.Items[cover].Pass;
            var full = new PixelBox(0, 0, fbW, fbH);
            if (coverPass < 0 || coverPass >= frame.Passes.Count || PixelBox.From(frame.Passes[coverPass].Viewport, fbW, fbH) != full) coverPass = -1;
        }
        try
        {
            var passes = frame.Passes;
            for (int p = 0; p < passes.Count; p++)
            {
                var pass = passes[p];
                if (p < coverPass && pass.Target is null) continue;
                RenderTexture2D? target = null;
                if (pass.Target is not null)
                {
                    if (!renderTargets.TryGetValue(pass.TargetHandle.Id, out var rt))
                    {
                        WarnOnce($"target:{pass.Target.Id}", $"Camera '{pass.CameraName}' draws into {pass.Target} which has no GPU target; the pass is skipped.");
                        continue;
                    }
                    target = rt;
                }
                int tw = target?.Texture.Width ?? fbW, th = target?.Texture.Height ?? fbH;
                var viewport = PixelBox.From(pass.Viewport, tw, th);
                if (viewport.IsEmpty) continue;
                batch.BeginPass(target, th, pass.TargetHandle);
                batch.Scissor(viewport);
                if (pass.Clear == CameraClear.Color) RL.ClearBackground(ToRl(pass.Background.ToColor32()));

                int end = Math.Min(frame.Items.Count, pass.FirstItem + pass.ItemCount);
                for (int i = p == coverPass ? cover : pass.FirstItem; i < end; i++)
                {
                    var item = frame.Items[i];
                    var clip = item.Clip is { } c ? viewport.Intersect(PixelBox.From(c, tw, th)) : viewport;
                    if (clip.IsEmpty) continue;
                    batch.Scissor(clip);
                    batch.UseMaterial(frame.MaterialOf(i));
                    int qEnd = Math.Min(frame.Quads.Count, item.FirstQuad + item.QuadCount);
                    for (int q = item.FirstQuad; q < qEnd; q++) batch.Add(frame.Quads[q]);
                }
                batch.EndPass();
            }
        }
        finally
        {
            batch.EndPass();
        }
    }

    public bool ReadScreen(out int width, out int height, out byte[]? rgba)
    {
        width = height = 0;
        rgba = null;
        if (!windowOpen) return false;
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return false;
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int n = image.Width * image.Height * 4;
            var bytes = new byte[n];
            unsafe { new ReadOnlySpan<byte>(image.Data, n).CopyTo(bytes); }
            width = image.Width;
            height = image.Height;
            rgba = bytes;
            return true;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public bool SaveScreenshot(string pngPath)
    {
        if (!windowOpen || string.IsNullOrWhiteSpace(pngPath)) return false;
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(pngPath);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // raylib picks the format from the extension; write a .png beside the target and move it into place, so a
        // reader never sees half a file.
        var temp = full + ".tmp.png";
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, temp)) return false;
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (IOException e)
        {
            EngineLog.Error($"Could not write the screenshot '{full}': {e.Message}");
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
        }
    }

    private static RlColor ToRl(Color32 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>An integer pixel rectangle in the engine's bottom-left screen space.</summary>
    internal readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public static PixelBox From(RectF r, int fbW, int fbH) => new(
            Math.Clamp((int)MathF.Floor(r.X), 0, fbW), Math.Clamp((int)MathF.Floor(r.Y), 0, fbH),
            Math.Clamp((int)MathF.Ceiling(r.XMax), 0, fbW), Math.Clamp((int)MathF.Ceiling(r.YMax), 0, fbH));

        public PixelBox Intersect(PixelBox o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
    }

}
