using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Korvane.Engine;

/// <summary>
/// Drawn art (and synthesised sound) kept between runs: the pixels a recipe drew, stored in the data folder under a hash of the recipe, its
/// size and parameters and the build of the engine that drew it, so the next start loads them instead of drawing
/// again. A new build keeps its own folder and clears the others. A file that is missing, short or unreadable is
/// drawn again; the cache never decides what the art looks like.
/// </summary>
internal static class ArtDiskCache
{
    private const uint Magic = 0x3141564B;   // "KVA1"
    private const int HeaderBytes = 4 + 4 + 4 + 16;

    private static string? folder;
    private static string? shipped;

    /// <summary>The folder of this build's kept art, or null while nothing is kept.</summary>
    public static string? Folder => folder;

    /// <summary>
    /// Where an install keeps the art its build drew when it was made (<c>content/art/kept/BUILD</c>): read only,
    /// looked in after the data folder's own, so a new player's start reads what a returning player's does.
    /// </summary>
    public const string ShippedFolderName = "kept";

    /// <summary>Keeps art under <paramref name="dataDir"/> from now on, or stops keeping it (null).</summary>
    public static void Configure(string? dataDir)
    {
        Flush();
        folder = null;
        shipped = null;
        if (dataDir is null) return;
        var root = Path.Combine(dataDir, "generated-art");
        var build = BuildId();
        folder = Path.Combine(root, build);
        var install = Path.Combine(AppPaths.ContentRoot, "art", ShippedFolderName, build);
        if (Directory.Exists(install)) shipped = install;
        try
        {
            if (!Directory.Exists(root)) return;
            // Art of other builds is never read again.
            foreach (var old in Directory.EnumerateDirectories(root))
                if (!string.Equals(Path.GetFileName(old), build, StringComparison.Ordinal)) Directory.Delete(old, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Could not clear old kept art: " + e.Message);
        }
    }

    /// <summary>True when this build kept art under <paramref name="dataDir"/> in an earlier run.</summary>
    public static bool HasKeptArt(string dataDir)
    {
        Flush();
        try
        {
            var build = BuildId();
            foreach (var dir in (ReadOnlySpan<string>)[Path.Combine(dataDir, "generated-art", build), Path.Combine(AppPaths.ContentRoot, "art", ShippedFolderName, build)])
                if (Directory.Exists(dir) && Directory.EnumerateFiles(dir, "*.art").Any()) return true;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// One id for the code that draws: the engine and every loaded assembly of ours (the game registers recipes of its
    /// own, and a change to one of them must not be served from the last build's files).
    /// </summary>
    private static string BuildId()
    {
        var ids = new List<string> { typeof(ArtDiskCache).Assembly.ManifestModule.ModuleVersionId.ToString("N") };
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (!a.IsDynamic && a.GetName().Name is { } n && n.StartsWith("Korvane", StringComparison.Ordinal) && a != typeof(ArtDiskCache).Assembly)
                ids.Add(n + ":" + a.ManifestModule.ModuleVersionId.ToString("N"));
        ids.Sort(StringComparer.Ordinal);
        return Convert.ToHexString(Sha256.HashData(Encoding.UTF8.GetBytes(string.Join("\n", ids))), 0, 16);
    }

    private static string PathOf(string name, string recipe, int w, int h, string? parameters) =>
        KeptFile(DrawingKey(name, recipe, w, h, parameters), ".art")!;

    private static string DrawingKey(string name, string recipe, int w, int h, string? parameters) =>
        name + "\n" + recipe + "\n" + w + "x" + h + "\n" + parameters;

    private static string FileName(string name, string recipe, int w, int h, string? parameters) =>
        FileNameOf(DrawingKey(name, recipe, w, h, parameters), ".art");

    private static string FileNameOf(string key, string extension) =>
        Convert.ToHexString(Sha256.HashData(Encoding.UTF8.GetBytes(key)), 0, 16) + extension;

    /// <summary>The install's file of the drawing, or null where the install has none.</summary>
    private static string? ShippedPathOf(string name, string recipe, int w, int h, string? parameters)
    {
        if (shipped is null) return null;
        var path = Path.Combine(shipped, FileName(name, recipe, w, h, parameters));
        return File.Exists(path) ? path : null;
    }

    /// <summary>The file kept for a key (a recipe and everything it draws from) in this build's folder; null while nothing is kept.</summary>
    public static string? KeptFile(string key, string extension) =>
        folder is null ? null : Path.Combine(folder, FileNameOf(key, extension));

    /// <summary>The kept pixels of this drawing, or null.</summary>
    public static ArtImage? Read(string name, string recipe, int w, int h, string? parameters)
    {
        if (ReadCore(name, recipe, w, h, parameters, scratch: false, out var rgba, out int width, out int height, out var border))
            return new ArtImage(name, width, height, rgba, border, $"recipe {recipe} (kept)");
        return null;
    }

    /// <summary>
    /// As <see cref="Read"/>, the pixels into a scratch array of the calling thread (at least width × height × 4
    /// bytes), for a caller that copies them on at once: a start reading its kept art makes no garbage of it
    /// (megabytes of large arrays that each set off a full collection). The array is the thread's until its next
    /// read; a drawing larger than the scratch's most gets an array of its own.
    /// </summary>
    public static bool ReadScratch(string name, string recipe, int w, int h, string? parameters, out byte[] rgba, out int width, out int height, out Vector4 border) =>
        ReadCore(name, recipe, w, h, parameters, scratch: true, out rgba, out width, out height, out border);

    /// <summary>The most a thread's scratch array for kept art grows to (a 512 × 512 drawing).</summary>
    private const int ScratchMostBytes = 512 * 512 * 4;

    [ThreadStatic] private static byte[]? scratchArray;

    private static byte[] Scratch(int bytes)
    {
        if (bytes > ScratchMostBytes) return GC.AllocateUninitializedArray<byte>(bytes);
        if (scratchArray is null || scratchArray.Length < bytes) scratchArray = GC.AllocateUninitializedArray<byte>(Math.Min(ScratchMostBytes, Math.Max(bytes, 64 * 1024)));
        return scratchArray;
    }

    private static bool ReadCore(string name, string recipe, int w, int h, string? parameters, bool scratch, out byte[] rgba, out int width, out int height, out Vector4 border)
    {
        rgba = null!;
        width = height = 0;
        border = default;
        if (folder is null) return false;
        var path = PathOf(name, recipe, w, h, parameters);
        // A drawing kept a moment ago may still be on its way to the disk.
        if (Volatile.Read(ref pendingWrites) > 0)
            lock (writeGate)
                while (pendingPaths.ContainsKey(path)) Monitor.Wait(writeGate);
        bool own = File.Exists(path);
        if (!own)
        {
            if (ShippedPathOf(name, recipe, w, h, parameters) is not { } install) return false;
            path = install;
        }
        // The header first, then the pixels straight into the image's own array (no copy of the whole file).
        Span<byte> head = stackalloc byte[HeaderBytes];
        byte[]? pixels = null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = file.Length;
            if (length >= HeaderBytes)
            {
                file.ReadExactly(head);
                width = BinaryPrimitives.ReadInt32LittleEndian(head[4..]);
                height = BinaryPrimitives.ReadInt32LittleEndian(head[8..]);
                if (BinaryPrimitives.ReadUInt32LittleEndian(head) == Magic && width is > 0 and <= 4096 && height is > 0 and <= 4096
                    && length == HeaderBytes + (long)width * height * 4)
                {
                    int bytes = width * height * 4;
                    pixels = scratch ? Scratch(bytes) : GC.AllocateUninitializedArray<byte>(bytes);
                    file.ReadExactly(pixels.AsSpan(0, bytes));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (pixels is null)
        {
            Broken(path, own);
            return false;
        }
        rgba = pixels;
        border = new Vector4(
            BinaryPrimitives.ReadSingleLittleEndian(head[12..]), BinaryPrimitives.ReadSingleLittleEndian(head[16..]),
            BinaryPrimitives.ReadSingleLittleEndian(head[20..]), BinaryPrimitives.ReadSingleLittleEndian(head[24..]));
        return true;
    }

    private static ArtImage? Broken(string path, bool own)
    {
        EngineLog.Warning($"Kept art '{path}' is damaged; drawing it again.");
        // The install's own files are left as they are: the drawing is drawn and kept in the data folder instead.
        if (own)
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>
    /// Keeps a drawing for the next run (written whole or not at all) and hands it back. The file is written by a
    /// thread of its own, so a start that draws many pictures does not wait for the disk; reading kept art, a new
    /// folder and the engine's end wait for what is still being written (<see cref="Flush"/>).
    /// </summary>
    public static ArtImage Keep(ArtImage img, string recipe, int w, int h, string? parameters)
    {
        if (folder is null || img.Rgba.Length != img.Width * img.Height * 4) return img;
        var path = PathOf(img.Name, recipe, w, h, parameters);
        // The header alone is made here; the writer sends the image's own pixels after it (they are not changed
        // once drawn), so keeping a drawing makes no copy of it.
        var head = new byte[HeaderBytes];
        WriteHeader(head, img.Width, img.Height, img.Border);
        lock (writeGate)
        {
            writes.Enqueue(new PendingWrite(folder, path, head, img.Rgba, img.Name));
            pendingWrites++;
            pendingPaths[path] = pendingPaths.GetValueOrDefault(path) + 1;
            if (writer is null)
            {
                writer = new Thread(WriteLoop) { IsBackground = true, Name = "Kept art writer" };
                writer.Start();
            }
            else Monitor.PulseAll(writeGate);
        }
        return img;
    }

    /// <summary>True when this build's folder holds a file for the drawing (whether it reads whole is for <see cref="Read"/>).</summary>
    public static bool IsKept(string name, string recipe, int w, int h, string? parameters)
    {
        if (folder is null) return false;
        try { return File.Exists(PathOf(name, recipe, w, h, parameters)) || ShippedPathOf(name, recipe, w, h, parameters) is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Keeps a drawing's pixels now, on the calling thread, from wherever they are held (a drawing made ahead for
    /// later, that should take no memory meanwhile); false when nothing is kept or the file could not be written
    /// (reported), and the caller holds on to the pixels itself.
    /// </summary>
    public static bool WriteNow(string name, string recipe, int w, int h, string? parameters, ReadOnlySpan<byte> rgba, Vector4 border)
    {
        if (folder is not { } dir || rgba.Length != w * h * 4) return false;
        Span<byte> head = stackalloc byte[HeaderBytes];
        WriteHeader(head, w, h, border);
        try
        {
            WriteFile(dir, PathOf(name, recipe, w, h, parameters), head, rgba);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not keep the art of '{name}': {e.Message}");
            return false;
        }
    }

    private static void WriteHeader(Span<byte> head, int width, int height, Vector4 border)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(head, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(head[4..], width);
        BinaryPrimitives.WriteInt32LittleEndian(head[8..], height);
        BinaryPrimitives.WriteSingleLittleEndian(head[12..], border.X);
        BinaryPrimitives.WriteSingleLittleEndian(head[16..], border.Y);
        BinaryPrimitives.WriteSingleLittleEndian(head[20..], border.Z);
        BinaryPrimitives.WriteSingleLittleEndian(head[24..], border.W);
    }

    // Written whole or not at all: into a file of this thread's own, then moved over the kept one.
    private static void WriteFile(string dir, string path, ReadOnlySpan<byte> header, ReadOnlySpan<byte> pixels)
    {
        var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(header);
                file.Write(pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Waits until every drawing handed to <see cref="Keep"/> is written (or has failed and been reported).</summary>
    public static void Flush()
    {
        lock (writeGate)
            while (pendingWrites > 0) Monitor.Wait(writeGate);
    }

    private readonly record struct PendingWrite(string Folder, string Path, byte[] Header, byte[] Pixels, string Name);

    private static readonly object writeGate = new();
    private static readonly Queue<PendingWrite> writes = new();
    private static int pendingWrites;
    private static readonly Dictionary<string, int> pendingPaths = new(StringComparer.Ordinal);
    private static Thread? writer;

    private static void WriteLoop()
    {
        while (true)
        {
            PendingWrite w;
            lock (writeGate)
            {
                while (writes.Count == 0) Monitor.Wait(writeGate);
                w = writes.Dequeue();
            }
            try { WriteFile(w.Folder, w.Path, w.Header, w.Pixels); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"Could not keep the art of '{w.Name}': {e.Message}");
            }
            finally
            {
                lock (writeGate)
                {
                    pendingWrites--;
                    if (--pendingPaths[w.Path] == 0) pendingPaths.Remove(w.Path);
                    Monitor.PulseAll(writeGate);
                }
            }
        }
    }

    /// <summary>
    /// Draws every drawing of the lists into <paramref name="root"/>'s folder of this build (the others there are
    /// cleared), in the kept art's own files: what an install ships so that its first start reads them. The answer is
    /// the count written; a drawing whose recipe is unknown is left out and reported.
    /// </summary>
    public static int Bake(IReadOnlyList<ArtPrefetch.Drawing> drawings, string root)
    {
        var build = BuildId();
        var dir = Path.Combine(root, build);
        if (Directory.Exists(root))
            foreach (var old in Directory.EnumerateDirectories(root))
                if (!string.Equals(Path.GetFileName(old), build, StringComparison.Ordinal)) Directory.Delete(old, true);
        Directory.CreateDirectory(dir);
        int written = 0;
        Parallel.ForEach(drawings, d =>
        {
            if (ArtRecipes.Find(d.Recipe) is not { } recipe)
            {
                EngineLog.Error($"Art to ship: no recipe '{d.Recipe}' for '{d.Name}'; left out.");
                return;
            }
            var rgba = new byte[d.Width * d.Height * 4];
            var border = ArtRecipes.DrawInto(recipe, d.Name, d.Width, d.Height, ArtParams.Parse(d.Parameters), rgba);
            Span<byte> head = stackalloc byte[HeaderBytes];
            WriteHeader(head, d.Width, d.Height, border);
            WriteFile(dir, Path.Combine(dir, FileName(d.Name, d.Recipe, d.Width, d.Height, d.Parameters)), head, rgba);
            Interlocked.Increment(ref written);
        });
        return written;
    }
}
