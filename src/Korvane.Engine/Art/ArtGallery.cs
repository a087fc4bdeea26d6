/*
 * Lays art out in a grid in two separate ways, both taking their names from ArtLibrary.Catalogue
 * unless the sheet is given a list. Register hands Build to Scenes; Build then makes a camera and
 * a backing tile and sprite node per name, getting sprites through Sprites.Get. RenderSheet
 * instead draws raw pixels from ArtLibrary.Render onto a Skia surface and saves them, so nothing
 * is packed into the atlas.
 */
using System.Numerics;
using SkiaSharp;

namespace Korvane.Engine;

/// <summary>The "ArtGallery" scene: every catalogued sprite in a grid, for looking at the generated art.</summary>
public static class ArtGallery
{
    public const string SceneName = "ArtGallery";
    public static readonly Color Background = Color.FromHex("7fb8b1");
    private static readonly SKColor SheetTop = new(0x93, 0xc9, 0xc0), SheetBottom = new(0x6e, 0xa6, 0xa8);

    /// <summary>Registers the scene builder with the running engine.</summary>
    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var names = ArtLibrary.Catalogue;
        int n = Math.Max(1, names.Count);
        // Columns grow with the root of n × 16/9, so square cells fill a 16:9 shape: 40 names give
        // ceil(8.43) = 9 columns and, rounded up, 5 rows.
        int cols = (int)MathF.Ceiling(MathF.Sqrt(n * 16f / 9f));
        int rowsCount = (n + cols - 1) / cols;
        const float cell = 1.5f, fit = 1.28f;
        var root = new SceneNode("ArtGallery");
        var camNode = new SceneNode("Main Camera") { Tag = "MainCamera" };
        camNode.Position = new Vector3(0, 0, -10);
        var cam = camNode.AddComponent<Camera>();
        cam.Background = Background;
        float aspect = (float)Screen.Width / Math.Max(1, Screen.Height);
        // Half the height the view needs, whichever side is tighter, plus a 0.3 margin. For 9 × 5
        // cells at 16:9 the width needs 13.5 / 1.78 = 7.59 against 7.5 for the rows, giving about
        // 4.1.
        cam.OrthographicSize = MathF.Max(rowsCount * cell, cols * cell / aspect) * 0.5f + 0.3f;
        for (int i = 0; i < names.Count; i++)
        {
            int cx = i % cols, cy = i / cols;
            // Centres the grid on the origin; cy is subtracted because y points up, which puts the
            // first row on top.
            var pos = new Vector3((cx - (cols - 1) * 0.5f) * cell, ((rowsCount - 1) * 0.5f - cy) * cell, 0);
            var tile = new SceneNode("Cell " + names[i], root) { Position = pos };
            var back = tile.AddComponent<SpriteRenderer>();
            back.Sprite = Sprites.White;
            back.Color = new Color(1, 1, 1, 0.16f);
            back.LocalScaleFit(cell * 0.94f);
            back.SortingOrder = -1;
            var node = new SceneNode(names[i], root) { Position = pos };
            var sr = node.AddComponent<SpriteRenderer>();
            var sprite = Sprites.Get(names[i]);
            sr.Sprite = sprite;
            // A name without a sprite keeps its backing tile, so the gap shows in the grid.
            if (sprite is null) continue;
            var size = sprite.WorldSize;
            float k = fit / MathF.Max(size.X, size.Y);
            node.LocalScale = new Vector3(k, k, 1);
        }
    }

    /// <summary>
    /// Scales each axis by itself, so the sprite becomes a square whatever its shape. The sprite
    /// must be set before the call.
    /// </summary>
    private static void LocalScaleFit(this SpriteRenderer r, float worldSize)
    {
        var s = r.Sprite!.WorldSize;
        r.Node.LocalScale = new Vector3(worldSize / s.X, worldSize / s.Y, 1);
    }

    /// <summary>Composites the named sprites' images into one PNG (a contact sheet), without an engine window.</summary>
    public static void RenderSheet(string path, IReadOnlyList<string>? names = null, int cell = 136, int columns = 12)
    {
        names ??= ArtLibrary.Catalogue;
        // An empty list still gets one column and one row, so the surface never loses its cell
        // area.
        int cols = Math.Max(1, Math.Min(columns, names.Count));
        int rowsCount = Math.Max(1, (names.Count + cols - 1) / cols);
        int pad = 12, w = cols * cell + pad * 2, h = rowsCount * cell + pad * 2;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var c = surface.Canvas;
        using (var bg = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [SheetTop, SheetBottom], SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, w, h, bg);
        using var tilePaint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(40) };
        using var sampling = new SKPaint { IsAntialias = true };
        for (int i = 0; i < names.Count; i++)
        {
            float x = pad + (i % cols) * cell, y = pad + (i / cols) * cell;
            c.DrawRoundRect(new SKRect(x + 3, y + 3, x + cell - 3, y + cell - 3), 14, 14, tilePaint);
            var img = ArtLibrary.Render(names[i]);
            using var bmp = img.ToBitmap();
            using var image = SKImage.FromBitmap(bmp);
            // One factor for both sides keeps the proportions, and small art grows at most 1.5
            // times. At the default cell, 256 × 128 shrinks to 124 × 62, while 64 × 64 becomes 96
            // × 96.
            float inner = cell - 12, k = MathF.Min(1.5f, inner / MathF.Max(img.Width, img.Height));
            float dw = img.Width * k, dh = img.Height * k;
            c.DrawImage(image, new SKRect(x + (cell - dw) / 2, y + (cell - dh) / 2, x + (cell + dw) / 2, y + (cell + dh) / 2),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
        }
        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        // The full path is taken first so that a bare file name also yields a folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        using var f = File.Create(path);
        data.SaveTo(f);
    }
}
