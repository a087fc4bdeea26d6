using Korvane.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Korvane.Engine.Raylib;

public sealed partial class RaylibBackend
{
    /// <summary>
    /// Feeds one frame's quads to rlgl: one Begin/End run while texture, scissor and material stay the same, the
    /// material's shader and uniforms on each change, and one pass at a time into the screen or a render texture.
    /// </summary>
    private sealed class QuadBatch
    {
        private readonly RaylibBackend owner;
        private DrawList frame;
        private bool passOpen, inTexture, toScreen;
        private int targetHeight;
        private TextureHandle target;
        private int texture = -1;
        private bool open;
        private PixelBox? scissor;
        private CompiledShader? shader;
        private Material? material;
        private bool samplersBound;

        public QuadBatch(RaylibBackend owner, DrawList frame) { this.owner = owner; this.frame = frame; }

        /// <summary>The same batch for the next frame (one batch serves every frame: a frame makes no garbage).</summary>
        public QuadBatch For(DrawList next)
        {
            frame = next;
            passOpen = inTexture = toScreen = open = samplersBound = false;
            targetHeight = 0;
            target = TextureHandle.None;
            texture = -1;
            scissor = null;
            shader = null;
            material = null;
            return this;
        }

        /// <summary>Starts a pass into the screen (no target) or into a render texture of the given height.</summary>
        public void BeginPass(RenderTexture2D? renderTexture, int height, TextureHandle handle)
        {
            EndPass();
            if (renderTexture is { } rt)
            {
                RL.BeginTextureMode(rt);
                inTexture = true;
            }
            toScreen = renderTexture is null;
            targetHeight = height;
            target = toScreen ? TextureHandle.None : handle;
            passOpen = true;
        }

        /// <summary>Draws what is pending and leaves rlgl as raylib expects it: default shader, no scissor, the screen bound.</summary>
        public void EndPass()
        {
            if (!passOpen) return;
            DrawPending();
            if (shader is not null) { RL.EndShaderMode(); shader = null; }
            material = null;
            if (scissor is not null) { Rlgl.DisableScissorTest(); scissor = null; }
            if (inTexture) { RL.EndTextureMode(); inTexture = false; }
            passOpen = false;
        }

        public void Scissor(PixelBox box)
        {
            if (scissor == box) return;
            DrawPending();
            Rlgl.EnableScissorTest();
            // GL scissor boxes count from the framebuffer's bottom-left. The screen's rows run like the engine's; a
            // render texture is drawn with y unflipped (see Vertex), so its rows run the other way.
            int y = toScreen ? box.Y0 : targetHeight - box.Y1;
            Rlgl.Scissor(box.X0, y, box.X1 - box.X0, box.Y1 - box.Y0);
            scissor = box;
        }

        /// <summary>Switches to a material: its compiled shader and uniform values, or raylib's default program.</summary>
        public void UseMaterial(Material m)
        {
            var program = owner.ProgramFor(m.Shader);
            if (program is null)
            {
                if (shader is null) return;
                DrawPending();
                RL.EndShaderMode();
                shader = null;
                material = null;
                return;
            }
            if (program == shader && ReferenceEquals(m, material)) return;
            // Uniforms take effect at once, so the quads drawn with the previous values go out first.
            DrawPending();
            if (program != shader) { RL.BeginShaderMode(program.Shader); shader = program; }
            program.SetValues(m);
            material = m;
            samplersBound = false;
        }

        public void Add(in DrawQuad q)
        {
            if (target.IsValid && q.Texture == target)
            {
                // Reading the texture being drawn into is undefined on the GPU.
                owner.WarnOnce($"feedback:{target.Id}", "A sprite shows the render texture its own camera draws into; it is left out of that pass.");
                return;
            }
            if (q.Texture.Id != texture || !open)
            {
                Flush();
                if (shader is not null && material is not null && !samplersBound)
                {
                    shader.BindSamplers(material, frame);
                    samplersBound = true;
                }
                texture = q.Texture.Id;
                // A quad without a texture draws in its vertex colours, over raylib's 1x1 white texture.
                Rlgl.SetTexture(texture > 0 ? (uint)texture : Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
                open = true;
            }
            Rlgl.CheckRenderBatchLimit(4);
            // The draw list gives bottom-left, top-left, top-right, bottom-right with y up. rlgl wants pixels with y
            // down, in the order raylib's own textured quads use: top-left, bottom-left, bottom-right, top-right.
            Vertex(q.P1, q.Uv1, q.C1);
            Vertex(q.P0, q.Uv0, q.C0);
            Vertex(q.P3, q.Uv3, q.C3);
            Vertex(q.P2, q.Uv2, q.C2);
        }

        private void Vertex(System.Numerics.Vector2 p, System.Numerics.Vector2 uv, Color32 c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            // On the screen the engine's y-up pixels are flipped into raylib's y-down ones. Into a render texture they go
            // unflipped: raylib's texture mode then leaves the engine's top row in the texture's first row, so the
            // target reads top-first like every uploaded texture and a sprite's UVs show it upright.
            Rlgl.Vertex2f(p.X, toScreen ? targetHeight - p.Y : p.Y);
        }

        private void Flush()
        {
            if (!open) return;
            Rlgl.End();
            Rlgl.SetTexture(0);
            open = false;
        }

        /// <summary>Ends the run and sends rlgl's batch to the GPU (before a scissor, shader or uniform change).</summary>
        private void DrawPending()
        {
            Flush();
            Rlgl.DrawRenderBatchActive();
            // rlgl forgets extra sampler bindings with every batch it draws.
            samplersBound = false;
        }
    }
}
