using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Korvane.Engine.Raylib;

/// <summary>
/// The floor under a launch: a plain raylib window, with nothing of the engine, that builds one 2048² RGBA atlas in
/// memory, uploads it and draws it in one frame. Launch measurements time a fresh process to the end of that frame.
/// </summary>
public static class BareAtlasWindow
{
    public const int AtlasSize = 2048;

    /// <summary>Opens the window, draws the atlas's first frame (then calls <paramref name="drawn"/>) and closes the window.</summary>
    public static unsafe void DrawFirstFrame(int width, int height, Action drawn)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, "atlas");
        if (!RL.IsWindowReady()) throw new InvalidOperationException("Could not open a window (no display or no OpenGL 3.3 driver).");
        try
        {
            var pixels = new byte[AtlasSize * AtlasSize * 4];
            for (int i = 0; i < pixels.Length; i += 4)
            {
                pixels[i] = (byte)i;
                pixels[i + 1] = (byte)(i >> 8);
                pixels[i + 2] = (byte)(i >> 16);
                pixels[i + 3] = 255;
            }
            RlTexture texture;
            fixed (byte* p = pixels)
                texture = RL.LoadTextureFromImage(new Image { Data = p, Width = AtlasSize, Height = AtlasSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            if (texture.Id == 0) throw new InvalidOperationException("The GPU refused the atlas.");
            RL.BeginDrawing();
            RL.ClearBackground(RlColor.Black);
            RL.DrawTexturePro(texture, new Rectangle(0, 0, AtlasSize, AtlasSize), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0, RlColor.White);
            RL.EndDrawing();
            drawn();
            RL.UnloadTexture(texture);
        }
        finally { RL.CloseWindow(); }
    }
}
