// Sheets build paths step by step, as the recipes do.
#pragma warning disable CS0618
using System.Numerics;
using Korvane.Engine;
using SkiaSharp;

namespace Zarvo.Korvane;

/// <summary>
/// Contact sheets of the merge chains' art: every chain of the loaded object and creature tables, its tiers in a row,
/// as a board shows them (each sprite at its template's scale, at the camp's usual zoom, on a meadow cell) and as the
/// HUD's goal slots and chain views show them (the square round the drawn part at the slot's size), and the whole picture
/// at that size. The "ChainSheets" scene lays the same rows out in the window; <see cref="WriteAll"/> writes one PNG per
/// chain.
/// </summary>
public static class ChainArtSheets
{
    public const string SceneName = "ChainSheets";

    /// <summary>Screen pixels of a 1x1 object's whole 128-pixel sprite at the camp's usual zoom (a cell is 1.19 times as wide).</summary>
    public const int BoardPixels = 90;

    /// <summary>Screen pixels of a HUD goal slot's icon.</summary>
    public const int IconPixels = 32;

    /// <summary>One chain: its English name, and per tier (position 1 first) the sprite, the English name and the board scale.</summary>
    public sealed record ChainRow(string Chain, IReadOnlyList<string> Sprites, IReadOnlyList<string> Names, IReadOnlyList<float> Scales);

    /// <summary>The chains of the loaded definitions in the collection book's order; chains of one kind are left out.</summary>
    public static List<ChainRow> Chains()
    {
        var list = new List<(int Order, ChainRow Row)>();
        foreach (var chain in DiscoveryChain.Chains.Values)
        {
            var members = chain.Members.OrderBy(m => m.ChainPosition).ToList();
            if (members.Count < 2) continue;
            list.Add((members.Min(m => m.CollectionBookSortOrder == 0 ? int.MaxValue : m.CollectionBookSortOrder),
                new ChainRow(chain.EnglishChainName,
                    members.Select(ObjectTemplates.SpriteNameFor).ToList(),
                    members.Select(m => m.EnglishName ?? m.BlueprintName).ToList(),
                    members.Select(m => ObjectTemplates.TemplateScale(m) / ObjectTemplates.TemplateScale(1)).ToList())));
        }
        return list.OrderBy(c => c.Order).ThenBy(c => c.Row.Chain, StringComparer.Ordinal).Select(c => c.Row).ToList();
    }

    /// <summary>Writes "&lt;chain&gt;.png" for every chain and "all-chains.png" with them all into the folder; returns the files.</summary>
    public static List<string> WriteAll(string folder, IReadOnlyList<ChainRow>? chains = null)
    {
        chains ??= Chains();
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        var sheets = new List<SKImage>();
        try
        {
            foreach (var row in chains)
            {
                var img = Sheet(row);
                sheets.Add(img);
                var path = Path.Combine(folder, FileName(row.Chain) + ".png");
                Save(img, path);
                files.Add(path);
            }
            int w = sheets.Count == 0 ? 1 : sheets.Max(s => s.Width), h = Math.Max(1, sheets.Sum(s => s.Height));
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))!;
            surface.Canvas.Clear(Panel);
            float y = 0;
            foreach (var s in sheets) { surface.Canvas.DrawImage(s, 0, y); y += s.Height; }
            using var all = surface.Snapshot();
            var allPath = Path.Combine(folder, "all-chains.png");
            Save(all, allPath);
            files.Add(allPath);
        }
        finally { foreach (var s in sheets) s.Dispose(); }
        return files;
    }

    public static string FileName(string chain) => new(chain.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray());

    private static readonly SKColor Panel = new(0x2c, 0x4a, 0x5e), Meadow = new(0x8c, 0xc0, 0x5a), MeadowEdge = new(0x6a, 0x9c, 0x44),
        Slot = new(0x9c, 0xc8, 0xe8), SlotEdge = new(0x4a, 0x7a, 0xa8), Ink = new(0xf4, 0xf0, 0xe6);

    /// <summary>One chain's sheet: its name, the board row with the tiers' names, the goal-slot row and the whole pictures at slot size.</summary>
    public static SKImage Sheet(ChainRow row)
    {
        int n = row.Sprites.Count;
        float maxScale = row.Scales.Count == 0 ? 1 : MathF.Max(1, row.Scales.Max());
        int cell = (int)MathF.Ceiling(BoardPixels * 1.19f * maxScale) + 6, board = (int)MathF.Ceiling(BoardPixels * 1.13f * maxScale) + 6;
        int pad = 10, title = 24, names = 18, icons = IconPixels + 14;
        int w = pad * 2 + n * cell, h = pad + title + board + names + icons * 2 + pad;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var c = surface.Canvas;
        c.Clear(Panel);
        using var font = new SKFont(ArtFonts.Bold, 16);
        using var small = new SKFont(ArtFonts.Bold, 10);
        using var ink = new SKPaint { IsAntialias = true, Color = Ink };
        c.DrawText(row.Chain, pad, pad + 17, SKTextAlign.Left, font, ink);
        using var sampling = new SKPaint { IsAntialias = true };
        var linear = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        for (int i = 0; i < n; i++)
        {
            var art = ArtLibrary.Render(row.Sprites[i]);
            using var bmp = art.ToBitmap();
            using var image = SKImage.FromBitmap(bmp);
            float x0 = pad + i * cell, y0 = pad + title;
            // The board: a meadow cell, the sprite standing on it as the object template puts it (its lower part
            // reaching just below the cell's centre).
            float scale = row.Scales[i], size = BoardPixels * scale, cx = x0 + cell / 2f;
            float cellW = BoardPixels * 1.19f * scale, cellH = cellW * 0.5f, cellCy = y0 + board - cellH * 0.5f - 3;
            using (var diamond = new SKPath())
            {
                diamond.MoveTo(cx, cellCy - cellH / 2); diamond.LineTo(cx + cellW / 2, cellCy); diamond.LineTo(cx, cellCy + cellH / 2); diamond.LineTo(cx - cellW / 2, cellCy); diamond.Close();
                using var fill = new SKPaint { IsAntialias = true, Color = Meadow };
                using var edge = new SKPaint { IsAntialias = true, Color = MeadowEdge, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
                c.DrawPath(diamond, fill);
                c.DrawPath(diamond, edge);
            }
            float centreY = cellCy - 0.42f * size / 1.28f;
            c.DrawImage(image, new SKRect(cx - size / 2, centreY - size / 2, cx + size / 2, centreY + size / 2), linear, sampling);
            var label = Fit(i + 1 + " " + row.Names[i], small, cell - 4);
            c.DrawText(label, cx, y0 + board + 12, SKTextAlign.Center, small, ink);
            // The HUD: the square round the drawn part in a goal slot (as the goal slots, chain views and bubbles cut
            // it), then the whole picture at the slot's size.
            float iy = y0 + board + names;
            DrawSlot(c, cx, iy + icons / 2f);
            var a = OpaqueBounds(art);
            float k = IconPixels / MathF.Max(a.Width, a.Height);
            float dw = art.Width * k, dh = art.Height * k, ox = cx - (a.MidX * k), oy = iy + icons / 2f - (a.MidY * k);
            c.Save();
            c.ClipRect(new SKRect(cx - IconPixels / 2f - 1, iy + 6, cx + IconPixels / 2f + 1, iy + 8 + IconPixels));
            c.DrawImage(image, new SKRect(ox, oy, ox + dw, oy + dh), linear, sampling);
            c.Restore();
            iy += icons;
            DrawSlot(c, cx, iy + icons / 2f);
            c.DrawImage(image, new SKRect(cx - IconPixels / 2f, iy + 7, cx + IconPixels / 2f, iy + 7 + IconPixels), linear, sampling);
        }
        return surface.Snapshot();
    }

    private static void DrawSlot(SKCanvas c, float cx, float cy)
    {
        float r = IconPixels / 2f + 5;
        using var fill = new SKPaint { IsAntialias = true, Color = Slot };
        using var edge = new SKPaint { IsAntialias = true, Color = SlotEdge, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        c.DrawRoundRect(new SKRect(cx - r, cy - r, cx + r, cy + r), 6, 6, fill);
        c.DrawRoundRect(new SKRect(cx - r, cy - r, cx + r, cy + r), 6, 6, edge);
    }

    private static string Fit(string text, SKFont font, float width)
    {
        if (font.MeasureText(text) <= width) return text;
        while (text.Length > 2 && font.MeasureText(text + "…") > width) text = text[..^1];
        return text + "…";
    }

    /// <summary>The drawn part of an image (alpha above a sixteenth) in its pixels; the whole image when nothing is drawn.</summary>
    public static SKRect OpaqueBounds(ArtImage img)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                if (img.Rgba[(y * img.Width + x) * 4 + 3] <= 16) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        return maxX < 0 ? new SKRect(0, 0, img.Width, img.Height) : new SKRect(minX, minY, maxX + 1, maxY + 1);
    }

    private static void Save(SKImage image, string path)
    {
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
    }

    // ---------------------------------------------------------------- the scene

    /// <summary>Registers the scene with the running engine.</summary>
    public static void Register() => Scenes.Register(SceneName, Build);

    /// <summary>
    /// The chains as rows of real sprites on board cells at the camp's usual zoom (world units as on the board), each
    /// tier's goal-slot icon under it. The wheel, the arrow keys and Page Up/Down scroll.
    /// </summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        BoardTemplates.DefineSortingLayers();
        CampStartup.LoadDataNow();
        var chains = Chains();
        // A 1x1 object's sprite is 1.28 world units at the template's 1.4: BoardPixels on the screen.
        float unit = 1.28f * ObjectTemplates.TemplateScale(1) / BoardPixels;   // world units per screen pixel
        var camNode = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) };
        var cam = camNode.AddComponent<Camera>();
        cam.Background = new Color(Panel.Red / 255f, Panel.Green / 255f, Panel.Blue / 255f, 1);
        cam.OrthographicSize = Screen.Height * 0.5f * unit;
        float left = -Screen.Width * 0.5f * unit, top = Screen.Height * 0.5f * unit;
        float y = top;
        foreach (var row in chains)
        {
            float big = MathF.Max(1, row.Scales.Max());
            float rowH = (BoardPixels * 1.25f * big + 96) * unit;
            Label(row.Chain, new Vector3(left + 12 * unit, y - 14 * unit, 0), 400 * unit, TextAlignment.MiddleLeft, 18, unit);
            float ground = y - 28 * unit - BoardPixels * 1.05f * big * unit;
            float x = left + 20 * unit;
            for (int t = 0; t < row.Sprites.Count; t++)
            {
                float s = row.Scales[t], step = BoardPixels * 1.3f * s * unit, cx = x + step / 2;
                x += step;
                var cell = new SceneNode("Cell " + row.Sprites[t]) { Position = new Vector3(cx, ground, 1), LocalScale = new Vector3(s, s, 1) };
                var cr = cell.AddComponent<SpriteRenderer>();
                cr.Sprite = Sprites.Get("Ground_Meadow_1");
                cr.SortingLayerName = "Ground";
                float k = ObjectTemplates.TemplateScale(1) * s;
                var obj = new SceneNode(row.Sprites[t]) { Position = new Vector3(cx, ground, 0), LocalScale = new Vector3(k, k, 1) };
                var sprite = new SceneNode("Sprite", obj) { LocalPosition = new Vector3(0, 0.42f, 0) };
                var sr = sprite.AddComponent<SpriteRenderer>();
                sr.Sprite = Sprites.Get(row.Sprites[t]);
                sr.SortingLayerName = "Objects";
                Label(t + 1 + " " + row.Names[t], new Vector3(cx, ground - 38 * unit * s, 0), step * 0.98f, TextAlignment.MiddleCenter, 11, unit);
                // The goal slot's icon: the square cut round the drawn part, at the slot's size.
                var icon = new SceneNode("Icon " + row.Sprites[t]) { Position = new Vector3(cx, ground - (40 * s + 26) * unit, 0) };
                var ir = icon.AddComponent<SpriteRenderer>();
                ir.Sprite = Sprites.Get(IconSprites.For(row.Sprites[t]));
                ir.SortingLayerName = "Objects";
                if (ir.Sprite is { } isp) icon.LocalScale = new Vector3(IconPixels * unit / isp.WorldSize.X, IconPixels * unit / isp.WorldSize.Y, 1);
            }
            y -= rowH;
        }
        camNode.AddComponent<SheetScroll>().Limits = (MathF.Min(0, y + top * 2), 0);
    }

    private static void Label(string text, Vector3 at, float width, TextAlignment align, float size, float unit)
    {
        var n = new SceneNode("Label " + text) { Position = at };
        var t = n.AddComponent<TextRenderer>();
        t.Text = text;
        t.PixelsPerUnit = 1 / unit;
        t.Size = new Vector2(width, size * 1.6f * unit);
        t.Pivot = align == TextAlignment.MiddleLeft ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0.5f);
        t.Style = new TextStyle { Size = size, Alignment = align, Effect = TextEffect.Shadow };
        t.SortingLayerName = "InWorldUI";
    }

    /// <summary>Scrolls the sheet with the wheel, the arrow keys and Page Up/Down.</summary>
    private sealed class SheetScroll : Component
    {
        public (float Min, float Max) Limits;

        protected override void Update()
        {
            float dy = Input.WheelNotches * 0.8f;
            if (Input.GetKey(Key.Up)) dy += 8 * Time.DeltaTime;
            if (Input.GetKey(Key.Down)) dy -= 8 * Time.DeltaTime;
            if (Input.GetKeyDown(Key.PageUp)) dy += 5;
            if (Input.GetKeyDown(Key.PageDown)) dy -= 5;
            if (dy == 0) return;
            var p = Node.Position;
            Node.Position = new Vector3(p.X, Math.Clamp(p.Y + dy, MathF.Min(Limits.Min, Limits.Max), Limits.Max), p.Z);
        }
    }
}
