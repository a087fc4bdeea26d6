using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvane.Engine;

/// <summary>
/// Typed key/value settings kept in "prefs.json" in the data folder, e.g. <c>{"volume":{"t":"f","v":0.5}}</c>.
/// Saved atomically and only when something changed.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { Int, Float, String }

    /// <summary>One key's value, changed in place: a number written again makes no new box.</summary>
    private sealed class Entry
    {
        public Kind Kind;
        public int Int;
        public float Float;
        /// <summary>A string, or the <see cref="ReusedText"/> of a key written from spans.</summary>
        public object Text = "";
    }

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly RewrittenFile file;
    // Set again by a write behind that failed, so the next save writes it.
    private volatile bool dirty;

    public string FilePath { get; }

    public PreferenceStore(string dataDir)
    {
        FilePath = Path.Combine(dataDir, "prefs.json");
        file = new RewrittenFile(FilePath);
        Load();
    }

    /// <summary>The writer of the file (tests and probes look at how it wrote).</summary>
    internal RewrittenFile Writer => file;

    private void Load()
    {
        bool fileUnreadable = false;
        foreach (var path in new[] { FilePath, FilePath + ".bak" })
        {
            if (!File.Exists(path)) continue;
            try
            {
                var root = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject
                           ?? throw new JsonException("the file does not hold an object");
                values.Clear();
                foreach (var (key, node) in root)
                {
                    if (node is not JsonObject entry) continue;
                    var t = (string?)entry["t"];
                    var v = entry["v"];
                    if (v is null) continue;
                    switch (t)
                    {
                        case "i": values[key] = new Entry { Kind = Kind.Int, Int = (int)v }; break;
                        case "f": values[key] = new Entry { Kind = Kind.Float, Float = (float)v }; break;
                        case "s": values[key] = new Entry { Kind = Kind.String, Text = (string?)v ?? "" }; break;
                    }
                }
                if (path != FilePath) EngineLog.Warning($"Preferences read from the backup '{path}'.");
                break;
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
            {
                EngineLog.Error($"Preferences file '{path}' is unreadable ({e.Message}).");
                values.Clear();
                if (path == FilePath) fileUnreadable = true;
            }
        }
        // The unreadable file is not copied over the backup by the next write: the backup is what was read.
        if (fileUnreadable) file.KeepBackupOnNextWrite();
    }

    public int GetInt(string key, int def = 0) => values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : def;
    public float GetFloat(string key, float def = 0) => values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : def;
    public string GetString(string key, string def = "") => values.TryGetValue(key, out var e) && e.Kind == Kind.String ? TextOf(e.Text) : def;

    private static string TextOf(object value) => value as string ?? value.ToString()!;

    public void SetInt(string key, int v)
    {
        var e = EntryFor(key, Kind.Int);
        if (e.Entry.Int == v && !e.New) return;
        e.Entry.Int = v;
        dirty = true;
    }

    public void SetFloat(string key, float v)
    {
        var e = EntryFor(key, Kind.Float);
        if (e.Entry.Float.Equals(v) && !e.New) return;
        e.Entry.Float = v;
        dirty = true;
    }

    public void SetString(string key, string v)
    {
        v ??= "";
        var e = EntryFor(key, Kind.String);
        if (!e.New && (e.Entry.Text is ReusedText held ? held.Holds(v) : string.Equals((string)e.Entry.Text, v, StringComparison.Ordinal))) return;
        e.Entry.Text = v;
        dirty = true;
    }

    /// <summary>The key's entry of this kind: its own when it holds one (New false), else a new one in its place.</summary>
    private (Entry Entry, bool New) EntryFor(string key, Kind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var e) && e.Kind == kind) return (e, false);
        e = new Entry { Kind = kind };
        values[key] = e;
        return (e, true);
    }

    /// <summary>
    /// Writes a text from a span. A key written this way keeps one buffer for its text, so writing it again with a new
    /// text allocates nothing; the string is made when the key is read or the file saved.
    /// </summary>
    public void SetText(string key, ReadOnlySpan<char> v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var e) && e.Kind == Kind.String)
        {
            if (e.Text is ReusedText held)
            {
                if (held.Set(v)) dirty = true;
                return;
            }
            if (v.SequenceEqual((string)e.Text)) return;
            e.Text = new ReusedText(v);
        }
        else values[key] = new Entry { Kind = Kind.String, Text = new ReusedText(v) };
        dirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }

    /// <summary>
    /// Deletes every key; a save asked for after it is written even while saves are held (keys deleted one by one
    /// under the hold are written then too, when none is left for this to delete).
    /// </summary>
    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            dirty = true;
        }
        HoldSaves = false;
    }

    /// <summary>
    /// While set, <see cref="Save"/> writes nothing and leaves the changes due: the start's many small saves (the
    /// services' state, each save batch's) become the one write made when the hold ends. Ending it writes what is due.
    /// </summary>
    public bool HoldSaves
    {
        get => holdSaves;
        set
        {
            if (holdSaves == value) return;
            holdSaves = value;
            if (!value) Save();
        }
    }
    private bool holdSaves;

    /// <summary>Whether a change waits to be written (a save failed, saves are held, or a save behind is not done yet).</summary>
    public bool HasUnsavedChanges { get { if (dirty) return true; lock (dueGate) return dueSeq != writtenSeq; } }

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>
    /// Writes the file when something changed since the last save (unless saves are held), here and now: when it
    /// returns, the file holds every change made before it (a save behind still on its way included).
    /// </summary>
    public void Save()
    {
        if (!holdSaves) Snapshot();
        WriteDue();
    }

    /// <summary>
    /// Saves as <see cref="Save"/> does, the file written by a worker behind the frame: the entries are put into the
    /// file's text here, so what it writes is the store as it is now. Saves behind are written in order, a later one
    /// taking the place of one not started yet, each the whole file the way <see cref="RewrittenFile"/> writes it (a
    /// process killed at any point leaves the old file or the new one). A <see cref="Save"/> (a pause's, a quit's)
    /// waits for one being written and writes the newest.
    /// </summary>
    public void SaveBehind()
    {
        if (holdSaves || !Snapshot()) return;
        lock (dueGate)
        {
            if (writerQueued) return;
            writerQueued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(writer ??= new BehindWriter(this), preferLocal: false);
    }

    /// <summary>Waits until the worker has written every save behind asked for so far (or failed to).</summary>
    public void WaitForSavesBehind()
    {
        lock (dueGate)
            while (dueSeq != writtenSeq) Monitor.Wait(dueGate);
    }

    // The file's text due to be written and its number, and the number of the last one written: saves are numbered
    // as they are asked for, and one older than the file's is never written over it.
    private readonly object dueGate = new(), fileGate = new();
    private byte[] due = [], writing = [];
    private int dueLength;
    private long dueSeq, writtenSeq;
    private bool writerQueued;
    private BehindWriter? writer;

    private sealed class BehindWriter(PreferenceStore store) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            lock (store.dueGate) store.writerQueued = false;
            // A worker's failure is logged; the write is due again (see WriteDue).
            try { store.WriteDue(); }
            catch (Exception e) { EngineLog.Error($"Could not save preferences to '{store.FilePath}': {e.Message}"); }
        }
    }

    /// <summary>Writes the file due, if one is, on the calling thread; one write at a time.</summary>
    private void WriteDue()
    {
        lock (fileGate)
        {
            long seq;
            int length;
            lock (dueGate)
            {
                if (dueSeq == writtenSeq) return;
                seq = dueSeq;
                length = dueLength;
                (due, writing) = (writing, due);
            }
            try
            {
                file.Write(writing.AsSpan(0, length));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Could not save preferences to '{FilePath}': {e.Message}");
                // Written again by the next save.
                dirty = true;
            }
            catch
            {
                // Due again before anyone waiting for this write is told it is over.
                dirty = true;
                throw;
            }
            finally
            {
                lock (dueGate) { writtenSeq = seq; Monitor.PulseAll(dueGate); }
            }
        }
    }

    /// <summary>The entries as the file's text, made due to be written; false when nothing changed.</summary>
    private bool Snapshot()
    {
        if (!dirty) return false;
        // Written straight into a buffer kept from save to save, as the key tree of the entries would be written.
        var buffer = saveBuffer ??= new System.Buffers.ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        var json = saveWriter ??= new Utf8JsonWriter(buffer);
        json.Reset(buffer);
        json.WriteStartObject();
        foreach (var (key, entry) in values)
        {
            json.WritePropertyName(key);
            json.WriteStartObject();
            json.WriteString(TypeName, entry.Kind switch { Kind.Int => "i", Kind.Float => "f", _ => "s" });
            json.WritePropertyName(ValueName);
            switch (entry.Kind)
            {
                case Kind.Int: json.WriteNumberValue(entry.Int); break;
                case Kind.Float: json.WriteNumberValue(entry.Float); break;
                default:
                    if (entry.Text is ReusedText held) json.WriteStringValue(held.Span);
                    else json.WriteStringValue(TextOf(entry.Text));
                    break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
        dirty = false;
        var text = buffer.WrittenSpan;
        lock (dueGate)
        {
            // The buffer the writer is not reading: the one due (replaced whole) when no write is under way.
            if (due.Length < text.Length) due = new byte[text.Length + text.Length / 4 + 256];
            text.CopyTo(due);
            dueLength = text.Length;
            dueSeq++;
        }
        return true;
    }

    private System.Buffers.ArrayBufferWriter<byte>? saveBuffer;
    private Utf8JsonWriter? saveWriter;
    private static readonly JsonEncodedText TypeName = JsonEncodedText.Encode("t"), ValueName = JsonEncodedText.Encode("v");
}

/// <summary>Static access to the running engine's preference store.</summary>
public static class Preferences
{
    private static PreferenceStore S => Engine.Current.App.Preferences ?? throw new InvalidOperationException("Preferences are not open.");

    /// <summary>Whether a running engine has its preference store open.</summary>
    public static bool IsOpen => Engine.IsRunning && Engine.Current.App.Preferences is not null;

    public static int GetInt(string key, int def = 0) => S.GetInt(key, def);
    public static void SetInt(string key, int v) => S.SetInt(key, v);
    public static float GetFloat(string key, float def = 0) => S.GetFloat(key, def);
    public static void SetFloat(string key, float v) => S.SetFloat(key, v);
    public static string GetString(string key, string def = "") => S.GetString(key, def);
    public static void SetString(string key, string v) => S.SetString(key, v);
    public static void SetText(string key, ReadOnlySpan<char> v) => S.SetText(key, v);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
    public static void SaveBehind() => S.SaveBehind();
    /// <summary>Waits until every save behind asked for so far is on the disk (or failed).</summary>
    public static void WaitForSavesBehind() => S.WaitForSavesBehind();
}
