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
    private bool drawing;

    /// <summary>Textures currently on the GPU.</summary>
    public int TextureCount => textures.Count;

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

    public unsafe void UpdateTexture(TextureHandle t, RectI region, ReadOnlySpan<byte> rgba)
    {
        if (!textures.TryGetValue(t.Id, out var tex))
        {
            EngineLog.Error($"Update of unknown texture {t.Id}.");
            return;
        }
        if (region.Width <= 0 || region.Height <= 0 || region.X < 0 || region.Y < 0
            || region.X + region.Width > tex.Width || region.Y + region.Height > tex.Height)
        {
            EngineLog.Error($"Region {region} lies outside the {tex.Width}x{tex.Height} texture {t.Id}.");
            return;
        }
        if (rgba.Length != region.Width * region.Height * 4)
        {
            EngineLog.Error($"Region {region} needs {region.Width * region.Height * 4} bytes of RGBA, got {rgba.Length}.");
            return;
        }
        fixed (byte* p = rgba)
            RL.UpdateTextureRec(tex, new Rectangle(region.X, region.Y, region.Width, region.Height), p);
    }

    public void DestroyTexture(TextureHandle t)
    {
        if (!textures.Remove(t.Id, out var tex)) return;
        if (windowOpen) RL.UnloadTexture(tex);
    }

    private void DestroyAllTextures()
    {
        foreach (var tex in textures.Values) RL.UnloadTexture(tex);
        textures.Clear();
    }

    /// <summary>
    /// Draws a frame into the back buffer. The frame stays open (no swap) so that <see cref="SaveScreenshot"/> can read
    /// it; <see cref="EndFrame"/> presents it.
    /// </summary>
    public void Render(DrawList frame)
    {
        if (!windowOpen) return;
        if (!drawing) { RL.BeginDrawing(); drawing = true; }
        int fbW = RL.GetRenderWidth(), fbH = RL.GetRenderHeight();
        // Mirrored sprites (negative scale, flips) reverse a quad's winding; in 2D nothing should ever be culled.
        Rlgl.DisableBackfaceCulling();
        if (frame.Passes.Count == 0) RL.ClearBackground(RlColor.Black);

        var batch = new QuadBatch(fbH);
        try
        {
            foreach (var pass in frame.Passes)
            {
                var viewport = PixelBox.From(pass.Viewport, fbW, fbH);
                if (viewport.IsEmpty) continue;
                batch.Flush();
                batch.Scissor(viewport);
                if (pass.Clear == CameraClear.Color) RL.ClearBackground(ToRl(pass.Background.ToColor32()));

                int end = Math.Min(frame.Items.Count, pass.FirstItem + pass.ItemCount);
                for (int i = pass.FirstItem; i < end; i++)
                {
                    var item = frame.Items[i];
                    var clip = item.Clip is { } c ? viewport.Intersect(PixelBox.From(c, fbW, fbH)) : viewport;
                    if (clip.IsEmpty) continue;
                    batch.Scissor(clip);
                    int qEnd = Math.Min(frame.Quads.Count, item.FirstQuad + item.QuadCount);
                    for (int q = item.FirstQuad; q < qEnd; q++) batch.Add(frame.Quads[q]);
                }
            }
        }
        finally
        {
            batch.Finish();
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

    /// <summary>Feeds quads to rlgl, keeping one Begin/End run while texture and scissor stay the same.</summary>
    private struct QuadBatch
    {
        private readonly int fbH;
        private int texture;
        private bool open;
        private PixelBox? scissor;

        public QuadBatch(int framebufferHeight) { fbH = framebufferHeight; texture = -1; open = false; scissor = null; }

        public void Scissor(PixelBox box)
        {
            if (scissor == box) return;
            Flush();
            if (scissor is not null) RL.EndScissorMode();
            // raylib's scissor takes a top-left origin.
            RL.BeginScissorMode(box.X0, fbH - box.Y1, box.X1 - box.X0, box.Y1 - box.Y0);
            scissor = box;
        }

        public void Add(in DrawQuad q)
        {
            if (q.Texture.Id != texture || !open)
            {
                Flush();
                texture = q.Texture.Id;
                // A quad without a texture draws in its vertex colours, over raylib's 1x1 white texture.
                Rlgl.SetTexture(texture > 0 ? (uint)texture : Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
                open = true;
            }
            Rlgl.CheckRenderBatchLimit(4);
            // The draw list gives bottom-left, top-left, top-right, bottom-right with y up. rlgl wants screen pixels
            // with y down, in the order raylib's own textured quads use: top-left, bottom-left, bottom-right, top-right.
            Vertex(q.P1, q.Uv1, q.C1);
            Vertex(q.P0, q.Uv0, q.C0);
            Vertex(q.P3, q.Uv3, q.C3);
            Vertex(q.P2, q.Uv2, q.C2);
        }

        private readonly void Vertex(System.Numerics.Vector2 p, System.Numerics.Vector2 uv, Color32 c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, fbH - p.Y);
        }

        public void Flush()
        {
            if (!open) return;
            Rlgl.End();
            Rlgl.SetTexture(0);
            open = false;
        }

        public void Finish()
        {
            Flush();
            if (scissor is not null) RL.EndScissorMode();
            scissor = null;
        }
    }
}
