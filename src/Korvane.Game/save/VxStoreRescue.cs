using System.Text;
using System.Text.Json;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One write of a rescue copy: the text of a file, or (with no text) the clearing of it.</summary>
public sealed record RescueOp(string File, string? Text);

/// <summary>A rescue file that was read whole: which store it belongs to, when it was written and its writes in order.</summary>
public sealed record RescueCopy(string Path, string Store, string Written, List<RescueOp> Ops);

/// <summary>
/// Saves that could not reach the store at quit, written to a file the next start takes in. The file is one line
/// with the checksum of the rest, then JSON: the store's full path (so only its own store takes it in), the time it
/// was written and the writes in order. It lies beside the store ("qj_db.rescue-&lt;time&gt;.json"), or, when that
/// folder cannot be written, in the temporary folder under "korvane-rescue".
/// </summary>
public static class VxStoreRescue
{
    public const string ImportedSuffix = ".imported";

    /// <summary>The temporary folder's place for rescue copies (a test can point it elsewhere).</summary>
    public static string TempRoot { get; set; } = Path.Combine(Path.GetTempPath(), "korvane-rescue");

    private static string Prefix(string dbPath) => Path.GetFileNameWithoutExtension(dbPath) + ".rescue-";

    public static string Identity(string dbPath) => Path.GetFullPath(dbPath);

    /// <summary>Writes the copy atomically beside the store, else in the temporary folder; its path, or null.</summary>
    public static string? Write(string dbPath, IReadOnlyList<RescueOp> ops)
    {
        var bytes = Encode(Identity(dbPath), StoreClock.Stamp(), ops);
        foreach (var dir in new[] { Path.GetDirectoryName(Path.GetFullPath(dbPath))!, TempRoot })
        {
            string? path = null;
            try
            {
                Directory.CreateDirectory(dir);
                path = StoreClock.FreePath(dir, Prefix(dbPath), ".json");
                AtomicFile.Write(path, bytes);
                if (File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return path;
                EngineLog.Error("[Save] The rescue copy at " + path + " did not read back as written.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                EngineLog.Error("[Save] Could not write the rescue copy in " + dir + ": " + e.Message);
                // A full disk leaves the part written in the scratch file: it is no copy, and it goes.
                if (path is not null) VxStoreBackups.TryDelete(path + PartialSuffix);
            }
        }
        return null;
    }

    /// <summary>The scratch file a copy is written to before it is put in place.</summary>
    public const string PartialSuffix = ".tmp";

    /// <summary>
    /// The scratch files of copies an earlier run did not finish, in both places: one that reads whole (its checksum
    /// line matches, a stop between its writing and its move) is put in place and taken in with the others; any other
    /// holds part of a copy only and is removed. Each is logged.
    /// </summary>
    public static void FinishOrRemovePartial(string dbPath)
    {
        foreach (var dir in new[] { Path.GetDirectoryName(Path.GetFullPath(dbPath))!, TempRoot })
        {
            string[] partial;
            try
            {
                if (!Directory.Exists(dir)) continue;
                partial = Directory.GetFiles(dir, Prefix(dbPath) + "*.json" + PartialSuffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("[Save] Could not look for unfinished rescue copies in " + dir + ": " + e.Message);
                continue;
            }
            foreach (var tmp in partial)
            {
                var final = tmp[..^PartialSuffix.Length];
                if (TryRead(tmp, out var why) is not null && !File.Exists(final))
                {
                    try
                    {
                        File.Move(tmp, final, overwrite: false);
                        EngineLog.Warning("[Save] The rescue copy " + final + " was written whole but not put in place; it is finished now.");
                        continue;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        why = "it could not be put in place: " + e.Message;
                    }
                }
                EngineLog.Warning("[Save] The unfinished rescue copy " + tmp + " is removed (" + (why.Length > 0 ? why : "a finished copy has its name") + ").");
                VxStoreBackups.TryDelete(tmp);
            }
        }
    }

    internal static byte[] Encode(string store, string written, IReadOnlyList<RescueOp> ops)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("store", store);
            w.WriteString("written", written);
            w.WriteStartArray("ops");
            foreach (var op in ops)
            {
                w.WriteStartObject();
                w.WriteString("file", op.File);
                if (op.Text is null) w.WriteNull("text");
                else w.WriteString("text", op.Text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        var body = ms.ToArray();
        var head = Encoding.ASCII.GetBytes(StoreChecksum.Of(body) + "\n");
        return [.. head, .. body];
    }

    /// <summary>Rescue copies not taken in yet, in both places: files named for this store, any store's.</summary>
    public static List<string> Find(string dbPath)
    {
        var list = new List<string>();
        foreach (var dir in new[] { Path.GetDirectoryName(Path.GetFullPath(dbPath))!, TempRoot })
        {
            try
            {
                if (!Directory.Exists(dir)) continue;
                foreach (var f in Directory.GetFiles(dir, Prefix(dbPath) + "*"))
                    if (f.EndsWith(".json", StringComparison.Ordinal)) list.Add(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("[Save] Could not look for rescue copies in " + dir + ": " + e.Message);
            }
        }
        return list;
    }

    /// <summary>Reads a copy whole; null with the reason when it is broken (a wrong checksum, unreadable JSON, a missing field).</summary>
    public static RescueCopy? TryRead(string path, out string why)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            int nl = Array.IndexOf(bytes, (byte)'\n');
            if (nl < 0) { why = "no checksum line"; return null; }
            var sum = Encoding.ASCII.GetString(bytes, 0, nl);
            var body = bytes.AsSpan(nl + 1);
            if (!string.Equals(sum, StoreChecksum.Of(body), StringComparison.Ordinal)) { why = "the checksum does not match"; return null; }
            using var doc = JsonDocument.Parse(body.ToArray());
            var root = doc.RootElement;
            var store = root.GetProperty("store").GetString();
            var written = root.GetProperty("written").GetString();
            if (store is null || written is null) { why = "the store or the time is missing"; return null; }
            var ops = new List<RescueOp>();
            foreach (var op in root.GetProperty("ops").EnumerateArray())
            {
                var file = op.GetProperty("file").GetString();
                if (string.IsNullOrEmpty(file)) { why = "a write names no file"; return null; }
                var text = op.GetProperty("text");
                ops.Add(new RescueOp(file, text.ValueKind == JsonValueKind.Null ? null : text.GetString()));
            }
            why = "";
            return new RescueCopy(path, store, written, ops);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Marks a copy as taken in: it is renamed with ".imported" and never applied again.</summary>
    public static bool MarkImported(string path)
    {
        try
        {
            var target = path + ImportedSuffix;
            for (int i = 2; File.Exists(target); i++) target = path + "-" + i + ImportedSuffix;
            File.Move(path, target, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[Save] Could not mark the rescue copy " + path + " as taken in: " + e.Message);
            return false;
        }
    }
}
