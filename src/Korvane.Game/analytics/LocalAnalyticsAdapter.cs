using System.Buffers;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Framework.Services.Analytics;

/// <summary>
/// Keeps every tracked event on this machine: one JSON line per event (time, name, properties) appended to a file
/// in the data folder through a file handle kept open, with no buffer, so each line is handed to the system at once
/// (not forced to the disk: a lost last line after a power cut is cheaper than a disk wait in every frame that tracks
/// something). The line is written with no garbage: the writer, its buffer and the handle stay from line to line. The file is rotated when it grows past its size limit (the last
/// rotated file is kept). A failing write is reported once per run; the caller never sees it.
/// </summary>
public sealed class LocalAnalyticsAdapter : AbstractAnalyticsAdapter
{
    public const string Id = "Local";
    public const string DefaultPath = "analytics/events.jsonl";
    public const long DefaultMaxBytes = 4L << 20;

    private readonly string path;
    private readonly long maxBytes;
    private readonly Func<DateTimeOffset> now;
    private readonly ArrayBufferWriter<byte> buffer = new(512);
    private Utf8JsonWriter? writer;
    private Microsoft.Win32.SafeHandles.SafeFileHandle? stream;
    private string? streamPath, streamDataDir;
    private readonly Dictionary<string, Func<string>> extras = new(StringComparer.Ordinal);
    private bool enabled = true;
    private bool failureReported;

    public LocalAnalyticsAdapter(string path = DefaultPath, long maxBytes = DefaultMaxBytes, Func<DateTimeOffset>? now = null)
    {
        this.path = path;
        this.maxBytes = Math.Max(1024, maxBytes);
        this.now = now ?? (() => Clock.UtcNow);
    }

    /// <summary>How many lines could not be written this run.</summary>
    public int FailedWrites { get; private set; }

    public override void Start() => isReady = true;

    public override void TrackEvent(string eventName, Dictionary<string, string> eventData) => Write(eventName, eventData, null);

    public override void TrackRevenue(int amount, Dictionary<string, string>? parameters) => Write("revenue", parameters, amount);

    public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string>? parameters) => null;

    public override void AddConfigFromContext(string key, Func<string> valueProvider) => extras[key] = valueProvider;

    public override void RemoveConfigFromContext(string key) => extras.Remove(key);

    public override void DestroyAnalyticsData()
    {
        CloseStream();
        IoUtils.DeleteFile(path);
        IoUtils.DeleteFile(RotatedPath);
    }

    public override void Enable(bool on) => enabled = on;

    public override string GetImplementationId() => Id;

    private string RotatedPath => path + ".1";

    private void Write(string name, Dictionary<string, string>? properties, int? amount)
    {
        if (!enabled) return;
        buffer.Clear();
        var w = writer ??= new Utf8JsonWriter(buffer);
        w.Reset(buffer);
        w.WriteStartObject();
        Span<char> time = stackalloc char[32];
        now().UtcDateTime.TryFormat(time, out int timeLength, "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
        w.WriteString("time", time[..timeLength]);
        w.WriteString("name", name);
        if (amount is { } a) w.WriteNumber("amount", a);
        w.WriteStartObject("properties");
        if (properties is not null)
            foreach (var (k, v) in properties)
            {
                if (v is null) w.WriteNull(k);
                else w.WriteString(k, v);
            }
        foreach (var (k, provide) in extras)
        {
            string? value;
            try { value = provide(); } catch (Exception) { value = null; }
            if (properties is null || !properties.ContainsKey(k)) w.WriteString(k, value);
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
        if (!Append(buffer.WrittenSpan, out var error))
        {
            FailedWrites++;
            if (failureReported) return;
            failureReported = true;
            logger.Critical("Analytics events cannot be written to " + path + " (" + error + "); they are dropped for this run.");
            Zarvo.Korvane.ErrorReporting.RecordException("ANALYTICS_SINK_WRITE", error ?? "unknown");
        }
    }

    /// <summary>
    /// Appends the line to the event file through the handle kept open for it (opened again when the data folder
    /// changed, after a rotation or after a failed write), rotating first when the line would take the file past
    /// its limit. The line goes to the system at once: the handle keeps no buffer.
    /// </summary>
    private bool Append(ReadOnlySpan<byte> line, out string? error)
    {
        error = null;
        try
        {
            if (stream is null || !ReferenceEquals(streamDataDir, AppPaths.DataDir))
            {
                CloseStream();
                if (!OpenStream(out error)) return false;
            }
            // Other writers (the analytics clients' own lines) append to the same file: each line goes at its end as
            // it stands now, not where this handle last wrote.
            long length = RandomAccess.GetLength(stream!);
            if (length + line.Length > maxBytes)
            {
                Rotate();
                if (!OpenStream(out error)) return false;
                length = RandomAccess.GetLength(stream!);
            }
            RandomAccess.Write(stream!, line, length);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            CloseStream();
            error = e.Message;
            return false;
        }
    }

    private bool OpenStream(out string? error)
    {
        error = null;
        var full = IoUtils.ResolveInDataDir(path);
        if (full is null) { error = "the path is not allowed: " + path; return false; }
        if (Directory.Exists(full)) { error = "a folder stands where the file should be: " + path; return false; }
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        stream = File.OpenHandle(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        streamPath = full;
        streamDataDir = AppPaths.DataDir;
        return true;
    }

    private void CloseStream()
    {
        try { stream?.Dispose(); } catch (IOException) { }
        stream = null;
        streamPath = null;
        streamDataDir = null;
    }

    public override void Destroy() => CloseStream();

    /// <summary>Moves the full file aside (the last rotated file is kept).</summary>
    private void Rotate()
    {
        var full = streamPath!;
        CloseStream();
        try
        {
            File.Move(full, full + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the full file rather than lose the event.
            EngineLog.Warning("[Analytics] The event file could not be rotated: " + e.Message);
        }
    }
}
