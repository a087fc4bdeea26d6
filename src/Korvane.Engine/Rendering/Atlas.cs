using System.Buffers;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Shelf-packs images into square pages (2048² by default). Each image gets a padding ring whose pixels repeat its
/// edge, so bilinear sampling at the border never picks up a neighbour. Sprites on one page share its texture and
/// batch together. New regions upload with the backend's texture update.
/// </summary>
public sealed class SpriteAtlas
{
    private sealed class Page
    {
        public required Texture2D Texture;
        public int ShelfY, ShelfHeight, CursorX;
    }

    private readonly List<Page> pages = new();

    /// <summary>The side of a page unless the atlas is made with another.</summary>
    public const int DefaultPageSize = 2048;

    public SpriteAtlas(string name = "Atlas", int pageSize = DefaultPageSize, int padding = 2)
    {
        if (pageSize < 16) throw new ArgumentOutOfRangeException(nameof(pageSize));
        Name = name; PageSize = pageSize; Padding = Math.Max(0, padding);
    }

    public string Name { get; }
    public int PageSize { get; }
    public int Padding { get; }
    public IReadOnlyList<Texture2D> Pages => pages.Select(p => p.Texture).ToList();
    public int PageCount => pages.Count;

    /// <summary>Packs an RGBA image (top row first) and returns its sprite; images larger than a page get a page of their own.</summary>
    public Sprite Add(string name, int width, int height, ReadOnlySpan<byte> rgba, Vector2? pivot = null, float pixelsPerUnit = 100, Vector4 border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An atlas image needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        int p = Padding, slotW = width + 2 * p, slotH = height + 2 * p;
        Page page;
        int x, y;
        if (slotW > PageSize || slotH > PageSize)
        {
            page = new Page { Texture = NewPage(slotW, slotH) };
            pages.Add(page);
            page.ShelfY = slotH; page.CursorX = slotW;
            x = 0; y = 0;
        }
        else
        {
            page = FindSpace(slotW, slotH, out x, out y);
        }
        // The padded copy lives only until the page has it: a pooled buffer, not a fresh array for every image (most
        // of the art would leave one on the large-object heap as garbage).
        int bytes = slotW * slotH * 4;
        var slot = ArrayPool<byte>.Shared.Rent(bytes);
        try
        {
            Extrude(width, height, rgba, p, slot.AsSpan(0, bytes));
            page.Texture.SetPixels(new RectI(x, y, slotW, slotH), slot.AsSpan(0, bytes));
        }
        finally { ArrayPool<byte>.Shared.Return(slot); }
        return new Sprite(name, page.Texture, new RectI(x + p, y + p, width, height), pivot, pixelsPerUnit) { Border = border };
    }

    /// <summary>
    /// Lets go of every page's pixels: the atlas of an engine that has closed. Something the closed run left behind (a
    /// cached sprite, a scene a static still holds) then keeps a few small objects alive rather than whole pages.
    /// </summary>
    internal void Release()
    {
        foreach (var page in pages) page.Texture.DropPixels();
        pages.Clear();
    }

    /// <summary>
    /// Opens the atlas's first page now when it has none (its texture made on the backend), so the first image packed
    /// finds it open: a start makes the page in a frame of its own rather than in the frame of its first screen.
    /// </summary>
    public void OpenFirstPage()
    {
        if (pages.Count > 0) return;
        int rows = nextPageRows > 0 ? nextPageRows : PageSize;
        nextPageRows = 0;
        pages.Add(new Page { Texture = NewPage(PageSize, rows) });
    }

    private Page FindSpace(int w, int h, out int x, out int y)
    {
        foreach (var page in pages)
        {
            if (page.Texture.Width != PageSize) continue;
            if (TryPlace(ref page.ShelfY, ref page.ShelfHeight, ref page.CursorX, page.Texture.Height, w, h, out x, out y)) return page;
        }
        int rows = nextPageRows > 0 ? Math.Clamp(nextPageRows, h, PageSize) : PageSize;
        nextPageRows = 0;
        var fresh = new Page { Texture = NewPage(PageSize, rows) };
        pages.Add(fresh);
        fresh.CursorX = w; fresh.ShelfHeight = h;
        x = 0; y = 0;
        return fresh;
    }

    // A slot on a page's shelves: the open shelf if it fits there, else a new shelf below it; false when neither fits.
    private bool TryPlace(ref int shelfY, ref int shelfHeight, ref int cursorX, int rows, int w, int h, out int x, out int y)
    {
        if (cursorX + w <= PageSize && shelfY + Math.Max(shelfHeight, h) <= rows)
        {
            x = cursorX; y = shelfY;
            cursorX += w; shelfHeight = Math.Max(shelfHeight, h);
            return true;
        }
        int nextShelf = shelfY + shelfHeight;
        if (nextShelf + h <= rows && w <= PageSize)
        {
            shelfY = nextShelf; shelfHeight = h; cursorX = w;
            x = 0; y = nextShelf;
            return true;
        }
        x = y = 0;
        return false;
    }

    // The rows of the next page this atlas opens; 0 for a whole page.
    private int nextPageRows;

    /// <summary>
    /// Sizes the next page the atlas opens to what <paramref name="images"/> (their sizes, in the order they will be
    /// packed) leave over once the open pages have taken what fits: a batch that needs a third of a page gets a page
    /// of that many rows (in steps of 64), not a whole one. A batch that needs more than a page, or none, changes
    /// nothing. Only the next page is sized; an image added between times simply finds less room there.
    /// </summary>
    public void SizeNextPageFor(IReadOnlyList<(int Width, int Height)> images)
    {
        var shelves = new (int ShelfY, int ShelfHeight, int CursorX, int Rows)[pages.Count + 1];
        int open = 0;
        foreach (var page in pages)
            if (page.Texture.Width == PageSize) shelves[open++] = (page.ShelfY, page.ShelfHeight, page.CursorX, page.Texture.Height);
        bool fresh = false;
        foreach (var (width, height) in images)
        {
            int w = width + 2 * Padding, h = height + 2 * Padding;
            if (w <= 0 || h <= 0 || w > PageSize || h > PageSize) continue;
            bool placed = false;
            for (int i = 0; i < open && !placed; i++)
                placed = TryPlace(ref shelves[i].ShelfY, ref shelves[i].ShelfHeight, ref shelves[i].CursorX, shelves[i].Rows, w, h, out _, out _);
            if (placed) continue;
            if (fresh) { nextPageRows = 0; return; }   // more than one page: the next one is whole
            fresh = true;
            shelves[open++] = (0, h, w, PageSize);
        }
        if (!fresh) { nextPageRows = 0; return; }
        var last = shelves[open - 1];
        int used = last.ShelfY + last.ShelfHeight;
        nextPageRows = Math.Min(PageSize, (used + 63) / 64 * 64);
    }

    // A page's colours are only written: once on a backend that holds them, the page keeps just its alpha plane (a
    // page made while such a backend runs is on it from the start).
    private Texture2D NewPage(int w, int h)
    {
        var page = Texture2D.Blank($"{Name} #{pages.Count}", w, h);
        page.DropsColoursOnUpload = true;
        page.StartOnBackendWhereItHoldsPixels();
        return page;
    }

    /// <summary>The image inside a ring of <paramref name="pad"/> pixels that repeat its nearest edge pixel (so sampling at an edge never reads a neighbour).</summary>
    internal static byte[] Extrude(int w, int h, ReadOnlySpan<byte> rgba, int pad)
    {
        var o = new byte[(w + 2 * pad) * (h + 2 * pad) * 4];
        Extrude(w, h, rgba, pad, o);
        return o;
    }

    /// <summary>As <see cref="Extrude(int, int, ReadOnlySpan{byte}, int)"/>, into <paramref name="span"/> (exactly the padded image's bytes).</summary>
    internal static void Extrude(int w, int h, ReadOnlySpan<byte> rgba, int pad, Span<byte> span)
    {
        int row = w * 4, outRow = (w + 2 * pad) * 4;
        for (int y = 0; y < h; y++)
        {
            var line = span.Slice((y + pad) * outRow, outRow);
            rgba.Slice(y * row, row).CopyTo(line.Slice(pad * 4));
            var first = line.Slice(pad * 4, 4);
            var last = line.Slice((pad + w - 1) * 4, 4);
            for (int x = 0; x < pad; x++)
            {
                first.CopyTo(line.Slice(x * 4, 4));
                last.CopyTo(line.Slice((pad + w + x) * 4, 4));
            }
        }
        // The rows above and below repeat the first and last rows, corners included.
        for (int y = 0; y < pad; y++)
        {
            span.Slice(pad * outRow, outRow).CopyTo(span.Slice(y * outRow, outRow));
            span.Slice((pad + h - 1) * outRow, outRow).CopyTo(span.Slice((pad + h + y) * outRow, outRow));
        }
    }
}
