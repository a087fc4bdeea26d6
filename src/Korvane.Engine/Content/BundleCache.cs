/*
 * Keeps downloaded bundles on disk by name and version and hands them to AssetBundles for loading.
 * Download looks for a cached copy with the wanted checksum; failing that, it fetches a zip,
 * passes the bytes to TryStore and loads the folder that was written. TryStore checks the entries,
 * unpacks them into a staging folder, verifies the checksums there and only then moves the folder
 * into place. The folders under Root are the only state, so a cached copy is recognised by its
 * manifest file. Refusals in TryStore go through Fail, which removes the staging folder and logs
 * the reason.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// The download cache of bundles: a downloaded bundle is kept in the data folder under its name and version
/// (<c>bundle_cache/&lt;name&gt;/&lt;version&gt;/</c>, the same layout as a built-in bundle folder). On the wire a bundle
/// is a zip archive of its folder. Every entry is checked (plain name segments, inside the bundle, size caps) before
/// anything is written, the manifest's checksum must equal the one the caller expects, and a refused archive leaves
/// nothing behind.
/// </summary>
public static class BundleCache
{
    public const string FolderName = "bundle_cache";
    /// <summary>
    /// 64 MiB for the zip itself, applied as the limit of the download and again in TryStore.
    /// </summary>
    public const long MaxArchiveBytes = 64L << 20;
    /// <summary>
    /// 32 MiB for one unpacked entry, tested against its stated size in CheckEntries and its real
    /// size in ReadCapped.
    /// </summary>
    public const long MaxEntryBytes = 32L << 20;
    /// <summary>
    /// 128 MiB over the stated sizes of the file entries. It holds for the real data too, because
    /// ReadCapped refuses an entry that outgrows its stated size.
    /// </summary>
    public const long MaxTotalBytes = 128L << 20;
    /// <summary>
    /// Folder entries count towards this as well.
    /// </summary>
    public const int MaxEntries = 4096;

    public static string Root => Path.Combine(AppPaths.DataDir, FolderName);

    public static string FolderOf(string name, uint version) => Path.Combine(Root, name, version.ToString(CultureInfo.InvariantCulture));

    /// <summary>True when the cache holds a complete copy of the bundle at that version.</summary>
    public static bool IsCachedAtVersion(string? name, uint version) =>
        AssetBundles.IsValidName(name) && File.Exists(Path.Combine(FolderOf(name!, version), AssetBundles.ManifestFile));

    /// <summary>The checksum the cached copy's manifest states, or null when there is none or it is unreadable.</summary>
    public static uint? CachedCrc(string name, uint version)
    {
        // This is only what the manifest claims; the files themselves are hashed when the bundle
        // is loaded.
        if (!IsCachedAtVersion(name, version)) return null;
        try { return ReadManifestCrc(File.ReadAllBytes(Path.Combine(FolderOf(name, version), AssetBundles.ManifestFile)), name, out _); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Loads the cached copy (its files are checked against the manifest checksum again on the way in).</summary>
    public static BundleRequest LoadAsync(string name, uint version) => AssetBundles.LoadFromFolderAsync(name, FolderOf(name, version));

    /// <summary>
    /// Fetches a bundle through the cache: a cached copy with the expected checksum is loaded from disk; otherwise
    /// the archive is downloaded, checked, stored and loaded. Completes on the main thread; never throws.
    /// </summary>
    public static BundleRequest Download(string url, string name, uint version, uint crc, TimeSpan timeout)
    {
        if (!AssetBundles.IsValidName(name)) return AssetBundles.LoadAsync(name); // fails with the name error
        // A null checksum never equals the expected one, so a missing, unreadable or outdated copy
        // leads to a download.
        if (CachedCrc(name, version) == crc) return LoadAsync(name, version);
        // The caller holds this request while two operations run behind it. Its Progress stays 0
        // until it finishes, since the inner load reports progress on its own request.
        var request = new BundleRequest(name);
        var web = WebRequest.Get(url, timeout, MaxArchiveBytes);
        // Each path through this handler must end in Finish, or whoever waits on the request would
        // wait forever.
        web.Completed += op =>
        {
            if (op.Error != WebError.None || op.Bytes is null)
            {
                request.Finish(null, op.ErrorMessage ?? op.Error.ToString());
                return;
            }
            if (!TryStore(name, version, crc, op.Bytes, out var error))
            {
                request.Finish(null, error);
                return;
            }
            var load = LoadAsync(name, version);
            // If the load has already finished, as for a bundle in memory, the handler runs at
            // once, so the result is not lost.
            load.Completed += l => request.Finish(l.Bundle, l.Error);
        };
        return request;
    }

    /// <summary>Checks and unpacks an archive into the bundle's cache folder; on any fault nothing is left behind.</summary>
    public static bool TryStore(string name, uint version, uint expectedCrc, byte[] archive, out string error)
    {
        error = "";
        if (!AssetBundles.IsValidName(name)) { error = $"invalid bundle name '{name}'"; return Fail(ref error, name); }
        if (archive.Length > MaxArchiveBytes) { error = "the archive is too large"; return Fail(ref error, name); }

        // Stays null until a folder is about to be created, so a refusal before that point has
        // nothing to delete.
        string? staging = null;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read);
            var final = FolderOf(name, version);
            // Paths are checked against the final folder although they are first written to
            // staging; the relative part is the same in both.
            if (!CheckEntries(zip, final, out var files, out error)) return Fail(ref error, name);
            if (!files.ContainsKey(AssetBundles.ManifestFile)) { error = $"the archive has no {AssetBundles.ManifestFile}"; return Fail(ref error, name); }

            // Staging lies under Root, so the move at the end stays inside the cache folder, and
            // the fresh GUID keeps two stores from sharing a folder.
            staging = Path.Combine(Root, ".incoming-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(staging);
            var manifestBytes = Array.Empty<byte>();
            foreach (var (rel, entry) in files)
            {
                var bytes = ReadCapped(entry);
                if (bytes is null) { error = $"entry '{rel}' is larger than it says"; return Fail(ref error, name, staging); }
                // This comparison is case-sensitive, while the lookup above is not. An archive
                // with "Bundle.json" gets this far but leaves manifestBytes empty, and
                // ReadManifestCrc then refuses it as invalid JSON.
                if (rel == AssetBundles.ManifestFile) manifestBytes = bytes;
                var path = Path.Combine(staging, rel);
                // Folder entries are not in the table, so each file creates its own parent
                // folders, whatever the order of entries.
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }

            var stated = ReadManifestCrc(manifestBytes, name, out error);
            if (stated is null) return Fail(ref error, name, staging);
            // Two checks are needed: this one ties the manifest to the checksum the caller
            // expects, and FilesMatch ties the unpacked files to the manifest.
            if (stated != expectedCrc)
            {
                error = $"checksum mismatch: the map says {expectedCrc:x8}, the bundle says {stated:x8}";
                return Fail(ref error, name, staging);
            }
            if (!FilesMatch(staging, manifestBytes, stated.Value, out error)) return Fail(ref error, name, staging);

            // The old copy goes only after the new one has passed, so a refused archive leaves it
            // in place. Directory.Move needs a target that does not exist and a parent that does,
            // hence the order of these three calls.
            if (Directory.Exists(final)) Directory.Delete(final, true);
            Directory.CreateDirectory(Path.GetDirectoryName(final)!);
            Directory.Move(staging, final);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // A file that is not a zip ends here with staging still null; a failed write ends here
            // with a staging folder for Fail to remove.
            error = $"unreadable archive ({e.Message})";
            return Fail(ref error, name, staging);
        }
    }

    /// <summary>Deletes every cached bundle.</summary>
    public static void Clear()
    {
        try
        {
            // Also removes staging folders left by an interrupted store. Loaded bundles keep
            // working, because their file data is held in memory.
            if (Directory.Exists(Root)) Directory.Delete(Root, true);
        }
        catch (IOException e) { EngineLog.Error($"Clearing the bundle cache failed: {e.Message}"); }
        catch (UnauthorizedAccessException e) { EngineLog.Error($"Clearing the bundle cache failed: {e.Message}"); }
    }

    private static bool CheckEntries(ZipArchive zip, string final, out Dictionary<string, ZipArchiveEntry> files, out string error)
    {
        // Ignoring case makes "A.png" and "a.png" duplicates; on a case-insensitive file system
        // one would overwrite the other.
        files = new Dictionary<string, ZipArchiveEntry>(StringComparer.OrdinalIgnoreCase);
        error = "";
        if (zip.Entries.Count > MaxEntries) { error = "the archive has too many entries"; return false; }
        long total = 0;
        foreach (var entry in zip.Entries)
        {
            var raw = entry.FullName;
            // A trailing slash marks a folder entry. Its name must pass the same path check, but
            // it is not added to the table.
            if (raw.EndsWith('/') || raw.EndsWith('\\'))
            {
                if (entry.Length != 0) { error = $"folder entry '{raw}' has data"; return false; }
                if (!PlainPath(raw.TrimEnd('/', '\\'), out _, out error)) return false;
                continue;
            }
            if (!PlainPath(raw, out var rel, out error)) return false;
            if (!ContentPaths.TryCombine(final, rel, out _)) { error = $"entry '{raw}' lies outside the bundle"; return false; }
            if (entry.Length > MaxEntryBytes) { error = $"entry '{raw}' is too large"; return false; }
            // Added up before anything is unpacked: four entries of 30 MiB pass with 120, and a
            // fifth makes 150 and is refused.
            total += entry.Length;
            if (total > MaxTotalBytes) { error = "the archive unpacks too large"; return false; }
            if (!files.TryAdd(rel, entry)) { error = $"entry '{raw}' appears twice"; return false; }
        }
        return true;
    }

    // Only relative paths of plain segments: letters, digits, '_', '.', '-' (no "..", no roots, drives or backslashes).
    private static bool PlainPath(string raw, out string rel, out string error)
    {
        rel = "";
        error = "";
        // Preset for the backslash case, where the condition below stops before TryNormalize can
        // supply a reason.
        var why = "backslashes are not allowed";
        // A path that normalizing would change is refused rather than corrected, so the name in
        // the archive is exactly the one written to disk.
        if (raw.Contains('\\') || !ContentPaths.TryNormalize(raw, out rel, out why) || rel != raw)
        {
            error = $"entry '{raw}' is not a plain relative path{(string.IsNullOrEmpty(why) ? "" : " (" + why + ")")}";
            return false;
        }
        // Segments follow the rule for bundle names, so a space, as in "Levels/my map.tmx", is
        // refused.
        foreach (var segment in rel.Split('/'))
            if (!AssetBundles.IsValidName(segment)) { error = $"entry '{raw}' has an invalid name segment"; return false; }
        return true;
    }

    /// <summary>
    /// Counts the bytes that really come out instead of relying on the stated size. An entry that
    /// says 100 bytes but yields 150 returns null before the excess is buffered. One that yields
    /// fewer is accepted here, and the checksum decides if the manifest lists it.
    /// </summary>
    private static byte[]? ReadCapped(ZipArchiveEntry entry)
    {
        using var s = entry.Open();
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > entry.Length || buffer.Length + n > MaxEntryBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Returns null with the reason in error. The name is required here, whereas AssetBundles falls
    /// back to the requested name when the manifest has none.
    /// </summary>
    private static uint? ReadManifestCrc(byte[] manifest, string name, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(manifest);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the manifest is not a JSON object"; return null; }
            if (!root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString() != name)
            {
                error = $"the manifest does not name the bundle '{name}'";
                return null;
            }
            if (root.TryGetProperty("crc", out var c))
            {
                // A JSON number is read as decimal and a string as hex: 10 means ten, but "10"
                // means sixteen. Eight hex digits fill a uint, so longer strings are refused.
                if (c.ValueKind == JsonValueKind.Number && c.TryGetUInt32(out var crc)) return crc;
                if (c.ValueKind == JsonValueKind.String)
                {
                    var t = c.GetString()!.Trim();
                    if (t.StartsWith("0x", StringComparison.OrdinalIgnoreCase)) t = t[2..];
                    if (t.Length is > 0 and <= 8 && uint.TryParse(t, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out crc)) return crc;
                }
            }
            error = "the manifest has no valid \"crc\"";
            return null;
        }
        catch (JsonException e) { error = $"the manifest is not valid JSON ({e.Message})"; return null; }
    }

    // The listed files, in the listed order, must give the stated checksum.
    private static bool FilesMatch(string folder, byte[] manifest, uint crc, out string error)
    {
        error = "";
        using var doc = JsonDocument.Parse(manifest);
        uint actual = 0;
        // Without an "assets" array nothing is hashed and the result stays 0, so only a stated
        // checksum of 0 passes.
        if (doc.RootElement.TryGetProperty("assets", out var assets) && assets.ValueKind == JsonValueKind.Array)
            foreach (var a in assets.EnumerateArray())
            {
                if (a.ValueKind != JsonValueKind.String || !ContentPaths.TryNormalize(a.GetString(), out var rel, out _)
                    || !ContentPaths.TryCombine(folder, rel, out var full) || !File.Exists(full))
                {
                    error = $"the manifest lists a missing or invalid asset '{a}'";
                    return false;
                }
                // Each call continues from the previous result, so the order of the list matters.
                // AssetBundles computes its sum the same way when it loads the folder.
                actual = Crc32.Append(actual, File.ReadAllBytes(full));
            }
        if (actual != crc) { error = $"checksum mismatch: the manifest says {crc:x8}, the files give {actual:x8}"; return false; }
        return true;
    }

    /// <summary>
    /// Always returns false, so a caller can refuse and return in one statement. It puts the bundle
    /// name in front of the reason, which is why error is passed by ref.
    /// </summary>
    private static bool Fail(ref string error, string name, string? staging = null)
    {
        if (staging is not null)
        {
            // A failed cleanup is ignored so that the reason for the refusal is still the one
            // reported.
            try { if (Directory.Exists(staging)) Directory.Delete(staging, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        error = $"Bundle '{name}' refused: {error}";
        EngineLog.Error(error);
        return false;
    }
}
