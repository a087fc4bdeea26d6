// The diamond is built step by step; the mutable SKPath calls read more plainly here, as in the engine's recipes.
#pragma warning disable CS0618
using System.Buffers.Binary;
using Korvane.Engine;
using Korvane.Engine.Headless;
using SkiaSharp;
using Zarvo.Korvane;

namespace Korvane.ContentGen.Maps;

/// <summary>
/// The tileset sheets the map editor shows ("Levels/Land.png", "Markers.png", "Objects.png"): each tile's picture in
/// its 128×64 cell, cells row-major from the top-left, <c>ImageWidth / TileWidth</c> per row, no margin or spacing.
/// Land holds the ground diamonds and dead floors, Markers tinted labelled diamonds, Objects each kind's sprite.
/// The game never reads these: it draws from the generated art, and sprites come from content/sprites/ only.
/// </summary>
public static class TileSheets
{
    public static readonly MapFiles.Tileset[] All = [MapFiles.Land, MapFiles.Markers, MapFiles.Objects];

    public static string PathOf(MapFiles.Tileset t) => MapFiles.LevelsFolder + "/" + t.Name + ".png";

    /// <summary>Draws every sheet as PNG bytes by repo-relative path. The art is drawn by a headless engine over the repository's content.</summary>
    public static SortedDictionary<string, byte[]> Render(string root, Action<string> warn)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = Path.Combine(root, "content") });
        var sheets = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var t in All) sheets[PathOf(t)] = RenderSheet(t, warn);
        return sheets;
    }

    private static byte[] RenderSheet(MapFiles.Tileset t, Action<string> warn)
    {
        var info = new SKImageInfo(t.ImageWidth, t.ImageHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("Skia could not create a raster surface.");
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        int columns = t.ImageWidth / MapFiles.TileWidth;
        foreach (var (id, props) in t.Tiles)
        {
            var cell = SKRect.Create(id % columns * MapFiles.TileWidth, id / columns * MapFiles.TileHeight, MapFiles.TileWidth, MapFiles.TileHeight);
            c.Save();
            c.ClipRect(cell);
            var p = props.ToDictionary(x => x.Name, x => x.Value, StringComparer.Ordinal);
            if (t == MapFiles.Land) DrawLand(c, cell, p, warn);
            else if (t == MapFiles.Markers) DrawMarker(c, cell, p);
            else DrawObject(c, cell, p, warn);
            c.Restore();
        }
        c.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("Skia could not encode " + t.Name + ".png.");
        return data.ToArray();
    }

    // ---------------------------------------------------------------- land

    private static void DrawLand(SKCanvas c, SKRect cell, Dictionary<string, string> p, Action<string> warn)
    {
        if (p.ContainsKey("cameraStart")) { DrawCameraStart(c, cell); return; }
        var blueprint = p["blueprint"];
        var sprite = blueprint switch
        {
            "Cell_Meadow" => "Ground_Meadow_1",
            "Cell_Meadow_Alt" => "Ground_MeadowAlt_1",
            "Cell_Shore" => "Ground_Shore_1",
            "DeadFloor_1" => "DeadFloor_Cracks_1",
            "DeadFloor_2" => "DeadFloor_Cracks_2",
            "DeadFloor_3" => "DeadFloor_Cracks_3",
            _ => blueprint,
        };
        // The diamond fills the whole cell: the sprite's diamond spans its full width and height.
        DrawArt(c, sprite, cell, warn);
        if (blueprint.StartsWith("DeadFloor_", StringComparison.Ordinal))
        {
            var label = blueprint == "DeadFloor_Scorched" ? "Scorched" : "Dead " + blueprint["DeadFloor_".Length..];
            Label(c, label, cell.MidX, cell.Bottom - 8, 11, new SKColor(70, 40, 20), new SKColor(255, 240, 220, 200));
        }
    }

    private static void DrawCameraStart(SKCanvas c, SKRect cell)
    {
        using var diamond = Diamond(cell, 6);
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 70) }) c.DrawPath(diamond, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(30, 30, 40, 220), PathEffect = SKPathEffect.CreateDash([6, 4], 0) })
            c.DrawPath(diamond, edge);
        // A small camera: body, lens and viewfinder bump.
        float cx = cell.MidX, cy = cell.MidY - 7;
        using var body = new SKPaint { IsAntialias = true, Color = new SKColor(40, 44, 56) };
        c.DrawRoundRect(SKRect.Create(cx - 14, cy - 8, 28, 17), 3, 3, body);
        c.DrawRect(SKRect.Create(cx - 5, cy - 11, 10, 4), body);
        using (var lens = new SKPaint { IsAntialias = true, Color = new SKColor(150, 200, 255) }) c.DrawCircle(cx, cy + 0.5f, 5, lens);
        Label(c, "Start", cx, cy + 20, 11, new SKColor(255, 255, 255), new SKColor(30, 30, 40, 220));
    }

    // ---------------------------------------------------------------- markers

    private static void DrawMarker(SKCanvas c, SKRect cell, Dictionary<string, string> p)
    {
        var (text, tint) = p switch
        {
            _ when p.TryGetValue("Fog", out var g) => ("Fog " + g.Replace('_', ' '), FogTint(g)),
            _ when p.TryGetValue("FogVariation", out var v) => ("Var " + v, SKColor.FromHsv(0, 0, 55 + 12 * int.Parse(v, System.Globalization.CultureInfo.InvariantCulture))),
            _ when p.TryGetValue("zone", out var z) => ("Zone " + z, SKColor.FromHsv(205 + 25 * (int.Parse(z, System.Globalization.CultureInfo.InvariantCulture) - 1), 65, 85)),
            _ when p.TryGetValue("KeyObject", out var k) => ("Key " + k.Replace("Key_", "", StringComparison.Ordinal), SKColor.FromHsv(k.EndsWith('A') ? 45 : 20, 80, 95)),
            _ => ("?", SKColors.Magenta),
        };
        using var diamond = Diamond(cell, 3);
        using (var fill = new SKPaint { IsAntialias = true, Color = tint.WithAlpha(150) }) c.DrawPath(diamond, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = Darker(tint) }) c.DrawPath(diamond, edge);
        Label(c, text, cell.MidX, cell.MidY, 15, SKColors.White, new SKColor(20, 20, 30, 230));
    }

    private static SKColor FogTint(string group) => group switch
    {
        "F" => SKColor.FromHsv(275, 45, 70),
        "G" => SKColor.FromHsv(150, 50, 55),
        "H" => SKColor.FromHsv(0, 50, 65),
        "J" => SKColor.FromHsv(230, 40, 60),
        "K" => SKColor.FromHsv(30, 55, 60),
        _ => SKColor.FromHsv(50, 70, 70),
    };

    private static SKColor Darker(SKColor c) => new((byte)(c.Red * 0.45f), (byte)(c.Green * 0.45f), (byte)(c.Blue * 0.45f), 230);

    // ---------------------------------------------------------------- objects

    private static void DrawObject(SKCanvas c, SKRect cell, Dictionary<string, string> p, Action<string> warn)
    {
        if (p.ContainsKey("IsFiller")) { DrawFiller(c, cell); return; }
        var kind = p["blueprint"];
        var sprite = ObjectTemplates.SpriteNameFor(new MatchObjectDefinition { BlueprintName = kind });
        // Landmarks are drawn by the game's own landmark recipe, which the art tables do not name.
        var img = Array.Exists(Catalog.LandMarks.Landmarks, l => l.Blueprint == kind) ? LandMarkImage(sprite) : Art(sprite, warn);
        // The sprite keeps its shape and stands above a strip that names the kind.
        const float strip = 13;
        float scale = Math.Min((cell.Width - 4) / img.Width, (cell.Height - strip - 1) / img.Height);
        float w = img.Width * scale, h = img.Height * scale;
        DrawImage(c, img, SKRect.Create(cell.MidX - w / 2, cell.Bottom - strip - h, w, h));
        Label(c, kind.Replace('_', ' '), cell.MidX, cell.Bottom - strip / 2, 10, new SKColor(255, 255, 255), new SKColor(20, 20, 30, 220), shrinkToFit: true);
    }

    private static void DrawFiller(SKCanvas c, SKRect cell)
    {
        using var diamond = Diamond(cell, 3);
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(120, 120, 140, 40) }) c.DrawPath(diamond, fill);
        c.Save();
        c.ClipPath(diamond, antialias: true);
        using var hatch = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(90, 90, 110, 90) };
        for (float x = cell.Left - cell.Height; x < cell.Right; x += 10) c.DrawLine(x, cell.Bottom, x + cell.Height, cell.Top, hatch);
        c.Restore();
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(90, 90, 110, 110), PathEffect = SKPathEffect.CreateDash([5, 4], 0) })
            c.DrawPath(diamond, edge);
    }

    // ---------------------------------------------------------------- drawing helpers

    private static ArtImage Art(string sprite, Action<string> warn)
    {
        var img = ArtLibrary.Render(sprite);
        if (img.Source == "recipe placeholder") warn($"tile sheets: no art for [{sprite}]; its tile shows the placeholder.");
        return img;
    }

    private static ArtImage LandMarkImage(string sprite)
    {
        LandMarkArt.RegisterRecipes();
        var (recipe, w, h, p) = LandMarkArt.DrawingOf(sprite);
        return ArtRecipes.Render(sprite, recipe, w, h, ArtParams.Parse(p));
    }

    private static void DrawArt(SKCanvas c, string sprite, SKRect dest, Action<string> warn) => DrawImage(c, Art(sprite, warn), dest);

    private static void DrawImage(SKCanvas c, ArtImage img, SKRect dest)
    {
        using var bmp = img.ToBitmap();
        using var image = SKImage.FromBitmap(bmp);
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    private static SKPath Diamond(SKRect r, float inset)
    {
        var p = new SKPath();
        p.MoveTo(r.MidX, r.Top + inset);
        p.LineTo(r.Right - inset * 2, r.MidY);
        p.LineTo(r.MidX, r.Bottom - inset);
        p.LineTo(r.Left + inset * 2, r.MidY);
        p.Close();
        return p;
    }

    /// <summary>Text centred on (x, y) with a dark outline so it reads on any tile; skipped when no font can draw it.</summary>
    private static void Label(SKCanvas c, string text, float x, float y, float size, SKColor color, SKColor outline, bool shrinkToFit = false)
    {
        if (!ArtFonts.CanDraw(text.Replace(" ", "", StringComparison.Ordinal))) return;
        using var font = new SKFont(ArtFonts.Bold, size) { Edging = SKFontEdging.Antialias };
        float width = font.MeasureText(text);
        if (shrinkToFit && width > MapFiles.TileWidth - 6) font.Size = size * (MapFiles.TileWidth - 6) / width;
        float baseline = y + font.Size * 0.36f;
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2.5f, font.Size / 4), StrokeJoin = SKStrokeJoin.Round, Color = outline };
        c.DrawText(text, x, baseline, SKTextAlign.Center, font, stroke);
        using var fill = new SKPaint { IsAntialias = true, Color = color };
        c.DrawText(text, x, baseline, SKTextAlign.Center, font, fill);
    }

    // ---------------------------------------------------------------- checking

    /// <summary>
    /// Checks a sheet as written without comparing bytes (Skia's output may differ slightly between machines): a PNG
    /// whose header gives the tileset's image size, whose byte count matches what was read, and whose cells are drawn
    /// exactly where the tileset defines tiles (visible pixels there, none in unused cells).
    /// </summary>
    public static List<string> Check(string rel, byte[]? file, MapFiles.Tileset t)
    {
        var problems = new List<string>();
        if (file is null) { problems.Add(rel + " is missing"); return problems; }
        if (ReadPngHeader(file) is not var (w, h)) { problems.Add(rel + " is not a PNG file"); return problems; }
        if (w != t.ImageWidth || h != t.ImageHeight)
        {
            problems.Add($"{rel} is {w}×{h}, the tileset wants {t.ImageWidth}×{t.ImageHeight}");
            return problems;
        }
        var img = ArtImage.Decode(t.Name, file, rel);
        if (img is null || img.Width != w || img.Height != h) { problems.Add(rel + " could not be decoded"); return problems; }
        int columns = t.ImageWidth / MapFiles.TileWidth, count = columns * (t.ImageHeight / MapFiles.TileHeight);
        var defined = t.Tiles.Select(x => x.Id).ToHashSet();
        for (int id = 0; id < count; id++)
        {
            bool visible = CellHasPixels(img, id % columns * MapFiles.TileWidth, id / columns * MapFiles.TileHeight);
            if (defined.Contains(id) && !visible) problems.Add($"{rel}: tile {id} is empty");
            else if (!defined.Contains(id) && visible) problems.Add($"{rel}: tile {id} has pixels but no tile in {t.Name}.tsx");
        }
        return problems;
    }

    /// <summary>The width and height from a PNG's signature and IHDR chunk, or null when it is no PNG.</summary>
    public static (int W, int H)? ReadPngHeader(ReadOnlySpan<byte> file)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 24 || !file[..8].SequenceEqual(signature) || !file.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(file.Slice(16, 4)), h = BinaryPrimitives.ReadUInt32BigEndian(file.Slice(20, 4));
        if (w is 0 or > 65536 || h is 0 or > 65536) return null;
        return ((int)w, (int)h);
    }

    private static bool CellHasPixels(ArtImage img, int x0, int y0)
    {
        // A few faint edge pixels from a neighbour's antialiasing do not count: a tile needs some clearly drawn pixels.
        int seen = 0;
        for (int y = y0; y < y0 + MapFiles.TileHeight; y++)
            for (int x = x0; x < x0 + MapFiles.TileWidth; x++)
                if (img.Rgba[(y * img.Width + x) * 4 + 3] >= 24 && ++seen >= 16) return true;
        return false;
    }
}
