using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The drawings a start asks for, drawn ahead on other cores while the main thread opens the window and loads. The
/// list (<c>content/art/start.tsv</c>: name, recipe, size, parameters, in the order the start asks for them) names
/// drawings by everything that decides their pixels, so a row drawn ahead gives exactly what the main thread would
/// have drawn; a row that no longer matches what the start asks for is simply never taken. When the main thread asks
/// for a drawing no worker has begun, it draws the drawing itself; one a worker is drawing, it waits for.
/// </summary>
public static class ArtPrefetch
{
    /// <summary>One drawing: the recipe's name and size as the rasteriser uses them, its parameters in their one written form.</summary>
    public readonly record struct Drawing(string Name, string Recipe, int Width, int Height, string Parameters)
    {
        /// <summary>Everything that decides the pixels in one string: what a batch finds a drawing by.</summary>
        public string Key => Name + "\n" + Recipe + "\n" + Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture) + "\n" + Parameters;
    }

    public const string ListFile = "start.tsv";

    private sealed class Entry(Drawing what, int index)
    {
        public readonly Drawing What = what;
        public readonly int Index = index;
        public int Claimed;            // 0 waiting, 1 a thread draws it (a worker, or the main thread itself)
        // Drawn: in the batch's pixel block (with its borders and recipe), on disk, or (where the batch has no block)
        // as an image. None of them once drawn: the drawing failed, and the asker draws it again to report why.
        public bool InBlock;
        public Vector4 Border;
        public string? RecipeName;
        public bool OnDisk;
        public ArtImage? Image;
        // The asker waiting for a worker's drawing sleeps rather than spins: on a busy machine each yield of a spin
        // gave the processor away for a whole turn of the other programs.
        public readonly ManualResetEventSlim Done = new(false, spinCount: 0);
    }

    private sealed class Batch(Entry[] entries)
    {
        public readonly Entry[] Entries = entries;
        public readonly ConcurrentDictionary<string, Entry> ByKey = new(StringComparer.Ordinal);
        public int Next = -1;
        public volatile bool Cancelled;
        public bool Kept;
        public bool OnDisk;
        // The pixels of every drawing, each at its offset, in one block outside the collected heap: drawn ahead, they
        // wait there until taken instead of being carried through the collections of a start (which kept 6-7 MB of
        // them, and their copies, in the older generations). The block goes back to the system once the batch is let
        // go and its workers are done; a taker copies its drawing out under the gate.
        public nint Pixels;
        public long[] Offsets = [];
        public int Workers;
        public readonly object Gate = new();
    }

    // The batches being drawn: the one a start began, and any added beside it (a place about to be entered).
    private static volatile Batch[] batches = [];
    private static readonly object recordLock = new();
    private static List<Drawing>? recorded;

    /// <summary>Drawings taken from the workers since the last start (for the launch trace and tests).</summary>
    public static int Taken;

    /// <summary>
    /// Starts drawing the list on <paramref name="workers"/> background threads; every earlier batch is dropped (but a
    /// kept one, <see cref="AddKept"/>). Rows whose recipe is unknown are left to the main thread.
    /// With <paramref name="onDisk"/> (drawings held for later, a place not yet visited) each drawing goes to the
    /// kept art as it is drawn, and is read back when taken, so the batch holds no pixels meanwhile; one kept by an
    /// earlier run is not drawn at all. Where no art is kept, or a file cannot be written, the pixels are held as in
    /// any batch.
    /// </summary>
    public static void Start(IReadOnlyList<Drawing> drawings, int workers, bool onDisk = false)
    {
        Cancel();
        Taken = 0;
        Begin(drawings, workers, ownThreads: true, onDisk: onDisk);
    }

    /// <summary>
    /// Starts drawing the list beside the batches already under way (their drawings go on); a drawing one of them
    /// holds already is left out. The answer is the batch, for <see cref="Drop"/> once its place is left. Asked for in
    /// the middle of play (a switch's request frame), so its workers are handed to the thread pool: starting a thread
    /// waits until the new thread runs, which on a busy machine held the asking frame 10-20 ms.
    /// With <paramref name="onDisk"/> each drawing goes to the kept art as it is drawn (as in <see cref="Start"/>): a
    /// name whose asker reads kept art first then packs it from there, and no copy of its pixels is made on the
    /// collected heap when it is taken.
    /// </summary>
    public static object Add(IReadOnlyList<Drawing> drawings, int workers, bool onDisk = false)
    {
        var fresh = new List<Drawing>(drawings.Count);
        foreach (var d in drawings)
            if (!Holds(d.Key)) fresh.Add(d);
        return Begin(fresh, workers, ownThreads: false, onDisk: onDisk);
    }

    /// <summary>
    /// Starts drawing the whole list beside the batches under way, as a batch that only <see cref="Drop"/> ends: the
    /// start's <see cref="Cancel"/> leaves it drawing (for what a place asks for after its first frame, while the
    /// start's own drawings are let go). A drawing another batch holds is drawn again here, as that one may go first.
    /// </summary>
    public static object AddKept(IReadOnlyList<Drawing> drawings, int workers) => Begin(drawings, workers, ownThreads: false, kept: true);

    /// <summary>Drops one batch that <see cref="Add"/> or <see cref="AddKept"/> began: what it drew and nobody took is let go.</summary>
    public static void Drop(object? added)
    {
        if (added is not Batch b) return;
        b.Cancelled = true;
        lock (recordLock) batches = Array.FindAll(batches, x => !ReferenceEquals(x, b));
        CloseBlockIfDone(b);
    }

    // The batch's pixel block, sized for every drawing (only the pages written are ever made); none where it cannot
    // be had, and the drawings are held as images instead.
    private static unsafe void OpenBlock(Batch b)
    {
        var offsets = new long[b.Entries.Length];
        long size = 0;
        for (int i = 0; i < offsets.Length; i++)
        {
            offsets[i] = size;
            size += ((long)b.Entries[i].What.Width * b.Entries[i].What.Height * 4 + 63) & ~63L;
        }
        try { b.Pixels = (nint)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)size); }
        catch (OutOfMemoryException) { return; }
        b.Offsets = offsets;
    }

    private static unsafe void CloseBlockIfDone(Batch b)
    {
        lock (b.Gate)
        {
            if (!b.Cancelled || Volatile.Read(ref b.Workers) > 0 || b.Pixels == 0) return;
            System.Runtime.InteropServices.NativeMemory.Free((void*)b.Pixels);
            b.Pixels = 0;
        }
    }

    private static Batch Begin(IReadOnlyList<Drawing> drawings, int workers, bool ownThreads, bool kept = false, bool onDisk = false)
    {
        var entries = new Entry[drawings.Count];
        for (int i = 0; i < entries.Length; i++) entries[i] = new Entry(drawings[i], i);
        var b = new Batch(entries) { Kept = kept, OnDisk = onDisk };
        foreach (var e in entries) b.ByKey.TryAdd(e.What.Key, e);
        if (entries.Length == 0) return b;
        if (!onDisk) OpenBlock(b);
        // Counted before the batch can be let go: its block stays until the last of them is done.
        workers = Math.Clamp(workers, 1, entries.Length);
        b.Workers = workers;
        lock (recordLock) batches = [.. batches, b];
        if (ownThreads)
        {
            // The first worker starts the others: a thread's start waits for the thread to run, and the caller (the
            // main thread at the start) has its own work.
            int count = workers;
            StartWorker(b, 0, () =>
            {
                for (int i = 1; i < count; i++) StartWorker(b, i, null);
            });
        }
        else
            for (int i = 0; i < workers; i++) ThreadPool.UnsafeQueueUserWorkItem(static batch => Work(batch), b, preferLocal: false);
        return b;
    }

    private static void StartWorker(Batch b, int index, Action? first) =>
        new Thread(() =>
        {
            first?.Invoke();
            Work(b);
        }) { IsBackground = true, Name = "Art prefetch " + index.ToString(CultureInfo.InvariantCulture) }.Start();

    /// <summary>Reads the start list of the content folder and starts drawing it; a missing or damaged list only means no head start.</summary>
    public static void StartFromContent(int workers)
    {
        if (ReadContentList(ListFile) is { } list) Start(list, workers);
        else Cancel();
    }

    /// <summary>
    /// The rows of a list of drawings in the content's art folder (<paramref name="file"/>, in the start list's form);
    /// null when it is missing or cannot be read, which only means no head start.
    /// </summary>
    public static List<Drawing>? ReadContentList(string file)
    {
        var path = Path.Combine(AppPaths.ContentRoot, "art", file);
        try
        {
            if (!File.Exists(path)) return null;
            return ParseList(File.ReadAllLines(path), file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The art list '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The rows of a start list; a broken row is logged and left out.</summary>
    public static List<Drawing> ParseList(IReadOnlyList<string> lines, string file)
    {
        var list = new List<Drawing>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.Length == 0 || l[0] == '#') continue;
            var cols = l.Split('\t');
            var size = cols.Length >= 3 ? cols[2].Split('x') : [];
            if (cols.Length is < 3 or > 4 || cols[0].Length == 0 || cols[1].Length == 0 || size.Length != 2
                || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || w is < 1 or > 1024
                || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || h is < 1 or > 1024)
            {
                EngineLog.Error($"{file}:{i + 1}: a start drawing needs a name, a recipe, a size like 128x96 and its parameters; row left out.");
                continue;
            }
            list.Add(new Drawing(cols[0], cols[1], w, h, cols.Length > 3 ? cols[3] : ""));
        }
        return list;
    }

    /// <summary>Drops every batch: drawings not yet begun are never drawn, and nothing more is taken from them.</summary>
    public static void Cancel()
    {
        Batch[] dropped;
        lock (recordLock) { dropped = Array.FindAll(batches, x => !x.Kept); batches = Array.FindAll(batches, x => x.Kept); }
        foreach (var b in dropped)
        {
            b.Cancelled = true;
            CloseBlockIfDone(b);
        }
    }

    /// <summary>Starts (or, with false, stops) noting every drawing the rasteriser is asked for, in order.</summary>
    public static void Record(bool on)
    {
        lock (recordLock) recorded = on ? new List<Drawing>() : null;
    }

    /// <summary>The drawings noted since <see cref="Record"/>, in start-list form (each once, in the order first asked for).</summary>
    public static string RecordedList(string heading = "The drawings a new player's start asks for, in order: drawn ahead on other cores at launch.")
    {
        var sb = new System.Text.StringBuilder("# " + heading + "\n");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        lock (recordLock)
        {
            foreach (var d in recorded ?? [])
                if (seen.Add(d.Key))
                    sb.Append(d.Name).Append('\t').Append(d.Recipe).Append('\t').Append(d.Width.ToString(CultureInfo.InvariantCulture))
                        .Append('x').Append(d.Height.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(d.Parameters).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The batch's entry for <paramref name="what"/>, taken out of its batch and waited for, when a worker has begun
    /// it; null when no worker has (the caller draws it, and no worker will) or when it is in no batch.
    /// </summary>
    private static Entry? Claim(in Drawing what, out Batch? from)
    {
        if (recorded is not null) lock (recordLock) recorded?.Add(what);
        Entry? e = null;
        from = null;
        foreach (var b in batches)
            if (b.ByKey.TryRemove(what.Key, out e)) { from = b; break; }
        if (e is null) return null;
        if (Interlocked.CompareExchange(ref e.Claimed, 1, 0) == 0) return null;
        e.Done.Wait();
        return e;
    }

    /// <summary>
    /// The drawing if the batch has it: drawn already, or being drawn (waited for). False when no worker has begun it
    /// (the caller draws it, and no worker will) or when it is not in the batch.
    /// </summary>
    internal static bool TryTake(in Drawing what, out ArtImage image)
    {
        image = null!;
        if (Claim(what, out var from) is not { } e) return false;
        if (e.InBlock)
        {
            // A batch let go since has given its block back: the asker draws it.
            if (CopyOut(from!, e) is not { } rgba) return false;
            image = new ArtImage(e.What.Name, e.What.Width, e.What.Height, rgba, e.Border, "recipe " + e.RecipeName);
            Interlocked.Increment(ref Taken);
            return true;
        }
        if (e.OnDisk)
        {
            // Gone or damaged since (reported): the asker draws it.
            if (ArtDiskCache.Read(e.What.Name, e.What.Recipe, e.What.Width, e.What.Height, e.What.Parameters) is not { } kept) return false;
            Interlocked.Increment(ref Taken);
            image = kept;
            return true;
        }
        if (e.Image is null) return false;
        image = e.Image;
        // The batch keeps its entries while it lives (a place's batch until its packing ends, the map's until the
        // next start): the pixels are the taker's now, so the entry lets go of them.
        e.Image = null;
        Interlocked.Increment(ref Taken);
        return true;
    }

    /// <summary>
    /// As <see cref="TryTake"/>, but the pixels go to <paramref name="take"/> where they lie: a drawing in a batch's
    /// block is read there (no copy of it on the collected heap), and the taker must be done with them when it returns
    /// (it packs them into an atlas page). False, with the taker not called, where <see cref="TryTake"/> is false.
    /// </summary>
    internal static unsafe bool TryTakeWith<T>(in Drawing what, ArtRecipes.PixelsTaker<T> take, out T result)
    {
        result = default!;
        if (Claim(what, out var from) is not { } e) return false;
        if (e.InBlock)
        {
            int length = e.What.Width * e.What.Height * 4;
            // Held while the taker reads: the block is not given back under it.
            lock (from!.Gate)
            {
                // A batch let go since has given its block back: the asker draws it.
                if (from.Pixels == 0) return false;
                result = take(new ReadOnlySpan<byte>((byte*)from.Pixels + from.Offsets[e.Index], length), e.What.Width, e.What.Height, e.Border);
            }
            Interlocked.Increment(ref Taken);
            return true;
        }
        if (e.OnDisk)
        {
            // Gone or damaged since (reported): the asker draws it.
            if (ArtDiskCache.Read(e.What.Name, e.What.Recipe, e.What.Width, e.What.Height, e.What.Parameters) is not { } kept) return false;
            Interlocked.Increment(ref Taken);
            result = take(kept.Rgba, kept.Width, kept.Height, kept.Border);
            return true;
        }
        if (e.Image is not { } image) return false;
        e.Image = null;
        Interlocked.Increment(ref Taken);
        result = take(image.Rgba, image.Width, image.Height, image.Border);
        return true;
    }

    /// <summary>True when the batch holds the drawing of <paramref name="key"/> drawn and not yet taken: taking it now waits for nothing.</summary>
    public static bool IsDrawn(string key)
    {
        foreach (var b in batches)
            if (b.ByKey.TryGetValue(key, out var e)) return e.Done.IsSet;
        return false;
    }

    /// <summary>True while the batch holds the drawing of <paramref name="key"/> not yet taken (drawn or not).</summary>
    public static bool Holds(string key)
    {
        foreach (var b in batches)
            if (b.ByKey.ContainsKey(key)) return true;
        return false;
    }

    /// <summary>Waits until the workers have drawn every row of the batch (tests: what is taken next is the workers' own).</summary>
    internal static void WaitUntilDrawn()
    {
        foreach (var b in batches)
            foreach (var e in b.Entries) e.Done.Wait();
    }

    private static unsafe byte[]? CopyOut(Batch b, Entry e)
    {
        int length = e.What.Width * e.What.Height * 4;
        lock (b.Gate)
        {
            if (b.Pixels == 0) return null;
            var rgba = GC.AllocateUninitializedArray<byte>(length);
            new ReadOnlySpan<byte>((byte*)b.Pixels + b.Offsets[e.Index], length).CopyTo(rgba);
            return rgba;
        }
    }

    private static void Work(Batch b)
    {
        try { WorkThrough(b); }
        finally
        {
            if (Interlocked.Decrement(ref b.Workers) == 0) CloseBlockIfDone(b);
        }
    }

    private static unsafe void WorkThrough(Batch b)
    {
        while (!b.Cancelled)
        {
            int i = Interlocked.Increment(ref b.Next);
            if (i >= b.Entries.Length) return;
            var e = b.Entries[i];
            if (Interlocked.CompareExchange(ref e.Claimed, 1, 0) != 0) continue;
            try
            {
                if (ArtRecipes.Find(e.What.Recipe) is { } recipe)
                {
                    if (b.OnDisk) DrawToDisk(e, recipe);
                    // Kept by an earlier run: the asker reads it from there (a returning player's start draws none
                    // of these again, and leaves the processor to the window and the load).
                    else if (ArtDiskCache.IsKept(e.What.Name, e.What.Recipe, e.What.Width, e.What.Height, e.What.Parameters)) e.OnDisk = true;
                    else if (b.Pixels != 0)
                    {
                        // The block stays while this worker runs.
                        var d = e.What;
                        var rgba = new Span<byte>((byte*)b.Pixels + b.Offsets[e.Index], d.Width * d.Height * 4);
                        e.Border = ArtRecipes.DrawInto(recipe, d.Name, d.Width, d.Height, ArtParams.Parse(d.Parameters), rgba);
                        e.RecipeName = recipe.Name;
                        e.InBlock = true;
                    }
                    else e.Image = ArtRecipes.Draw(recipe, e.What.Name, e.What.Width, e.What.Height, ArtParams.Parse(e.What.Parameters));
                }
            }
            // Whatever went wrong, the main thread draws it again when it asks, and reports it there.
            catch (Exception) { e.Image = null; e.InBlock = false; }
            finally { e.Done.Set(); }
        }
    }

    /// <summary>
    /// Draws a row of a batch held on disk into memory of its own, keeps it, and lets the memory go at once: a large
    /// drawing's pixels never wait on the collected heap (the map's backdrop is 3 MB). A row kept by an earlier run is
    /// only noted. Where nothing is kept, or the write fails, the pixels stay with the entry as in any batch.
    /// </summary>
    private static unsafe void DrawToDisk(Entry e, ArtRecipe recipe)
    {
        var d = e.What;
        if (ArtDiskCache.IsKept(d.Name, d.Recipe, d.Width, d.Height, d.Parameters))
        {
            e.OnDisk = true;
            return;
        }
        int length = d.Width * d.Height * 4;
        void* pixels = System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length);
        try
        {
            var rgba = new Span<byte>(pixels, length);
            var border = ArtRecipes.DrawInto(recipe, d.Name, d.Width, d.Height, ArtParams.Parse(d.Parameters), rgba);
            if (ArtDiskCache.WriteNow(d.Name, d.Recipe, d.Width, d.Height, d.Parameters, rgba, border)) e.OnDisk = true;
            else e.Image = new ArtImage(d.Name, d.Width, d.Height, rgba.ToArray(), border, $"recipe {recipe.Name}");
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(pixels); }
    }
}
