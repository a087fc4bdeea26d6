using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The game-analytics library's own file in the data folder: its anonymous id, the account id, the user profile and
/// the super properties. Read on first use; written whole after each change. A file that does not read is replaced
/// with a fresh one, reported once.
/// </summary>
public sealed class AnalyticsProfileFile
{
    public const string DefaultPath = "analytics/profile.json";

    private readonly string path;
    private bool loaded;
    private string distinctId = "";
    private string? accountId;
    private readonly AnalyticsProperties user = new();
    private readonly AnalyticsProperties super = new();

    public AnalyticsProfileFile(string path = DefaultPath) => this.path = path;

    /// <summary>True when the file on disk could not be read and was replaced.</summary>
    public bool WasReplaced { get; private set; }

    public string DistinctId { get { Load(); return distinctId; } }
    public string? AccountId { get { Load(); return accountId; } }
    public IReadOnlyDictionary<string, object?> User { get { Load(); return user; } }
    public IReadOnlyDictionary<string, object?> Super { get { Load(); return super; } }

    public void SetAccount(string id) { Load(); accountId = id; Save(); }

    public void SetSuper(AnalyticsProperties values)
    {
        Load();
        super.Clear();
        foreach (var (k, v) in values) super[k] = Keep(v);
        Save();
    }

    /// <summary>Overwrites; returns the values now held for those keys.</summary>
    public AnalyticsProperties Set(AnalyticsProperties values)
    {
        Load();
        foreach (var (k, v) in values) user[k] = Keep(v);
        Save();
        return Held(values.Keys);
    }

    /// <summary>Writes only the keys without a value yet.</summary>
    public AnalyticsProperties SetOnce(AnalyticsProperties values)
    {
        Load();
        bool changed = false;
        foreach (var (k, v) in values)
            if (!user.TryGetValue(k, out var had) || had is null) { user[k] = Keep(v); changed = true; }
        if (changed) Save();
        return Held(values.Keys);
    }

    public AnalyticsProperties Add(string key, double amount)
    {
        Load();
        double had = user.TryGetValue(key, out var v) ? Number(v) : 0;
        user[key] = had + amount;
        Save();
        return Held(new[] { key });
    }

    private AnalyticsProperties Held(IEnumerable<string> keys)
    {
        var held = new AnalyticsProperties();
        foreach (var k in keys) held[k] = user.TryGetValue(k, out var v) ? v : null;
        return held;
    }

    private static double Number(object? v) => v switch
    {
        double d => d,
        float f => f,
        int i => i,
        long l => l,
        JsonElement { ValueKind: JsonValueKind.Number } j => j.GetDouble(),
        _ => 0,
    };

    /// <summary>Stored as it will read back: date-times and enumeration values as their text.</summary>
    private static object? Keep(object? v) => v switch
    {
        DateTime or Enum => AnalyticsClients.Text(v),
        _ => v,
    };

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        if (IoUtils.IsFileExist(path) && IoUtils.LoadFile(path, out var text))
        {
            if (TryRead(text)) return;
            WasReplaced = true;
            EngineLog.Error("[分析] The analytics profile file " + path + " does not read; it is replaced with a new one.");
            ErrorReporting.RecordLog("ANALYTICS_PROFILE_UNREADABLE: " + path);
            user.Clear();
            super.Clear();
            accountId = null;
        }
        distinctId = Guid.NewGuid().ToString("N");
        Save();
    }

    private bool TryRead(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("distinct_id", out var d) || d.ValueKind != JsonValueKind.String
                || string.IsNullOrEmpty(d.GetString())) return false;
            distinctId = d.GetString()!;
            accountId = root.TryGetProperty("account_id", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            return ReadMap(root, "user", user) && ReadMap(root, "super", super);
        }
        catch (JsonException) { return false; }
    }

    private static bool ReadMap(JsonElement root, string name, AnalyticsProperties into)
    {
        if (!root.TryGetProperty(name, out var m)) return true;
        if (m.ValueKind != JsonValueKind.Object) return false;
        foreach (var p in m.EnumerateObject())
            into[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString(),
                JsonValueKind.Number => p.Value.GetDouble(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Null => null,
                _ => p.Value.Clone(),
            };
        return true;
    }

    private bool dirty, savePosted;

    // The windowed game's writes of the file, in the order they were asked for, on a pool thread (none while null).
    private Task? writing;

    /// <summary>
    /// Changes are written once at the end of the frame's work (a camp entry writes the profile many times); without
    /// a running engine at once. The windowed game makes the file's text then and leaves the write itself (its copy
    /// forced to the disk, the old file kept aside, the new one put in place) to another thread: on a busy disk that
    /// write is a wait in whichever loading frame it falls in, not work.
    /// </summary>
    private void Save()
    {
        dirty = true;
        if (!Engine.IsRunning) { Flush(); return; }
        if (savePosted) return;
        savePosted = true;
        MainThread.Post(() =>
        {
            savePosted = false;
            if (Engine.IsDeterministic) Flush();
            else WriteBehind();
        });
    }

    /// <summary>Writes the file now when something changed since it was last written, after any write still under way.</summary>
    public void Flush()
    {
        WaitForWrites();
        if (!dirty) return;
        dirty = false;
        if (!IoUtils.CreateFile(Text(), path)) ReportFailedWrite();
    }

    /// <summary>Waits for the writes handed to another thread (the quit, a fresh read of the file).</summary>
    public void WaitForWrites()
    {
        var pending = writing;
        writing = null;
        pending?.Wait();
    }

    private void WriteBehind()
    {
        if (!dirty) return;
        dirty = false;
        var text = Text();
        // A quit waits for the write (and writes a change made since): the engine can end, and its data folder go,
        // while a write handed to another thread is still under way.
        if (!quitHooked) { quitHooked = true; Application.Quitting += FlushOnQuit; }
        var before = writing ?? Task.CompletedTask;
        writing = before.ContinueWith(_ =>
        {
            if (!IoUtils.CreateFile(text, path)) MainThread.Post(ReportFailedWrite);
        }, TaskScheduler.Default);
    }

    private bool quitHooked;

    private void FlushOnQuit()
    {
        Application.Quitting -= FlushOnQuit;
        quitHooked = false;
        Flush();
    }

    private string Text() =>
        AnalyticsClients.JsonOf(new AnalyticsProperties { ["distinct_id"] = distinctId, ["account_id"] = accountId, ["user"] = user, ["super"] = super });

    private void ReportFailedWrite() => EngineLog.Warning("[分析] The analytics profile could not be written to " + path + ".");
}
