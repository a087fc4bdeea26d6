using System.Buffers;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Framework.Services.Analytics;

/// <summary>
/// Keeps every tracked event on this machine: one JSON line per event (time, name, properties) appended to a file
/// in the data folder and handed to the system at once (not forced to the disk: a lost last line after a power cut
/// is cheaper than a disk wait in every frame that tracks something). The file is rotated when it grows past its size limit (the last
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
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", now().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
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
        }
        var line = Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
        RotateIfFull(line.Length);
        if (!IoUtils.AppendFile(line, path, out var error))
        {
            FailedWrites++;
            if (failureReported) return;
            failureReported = true;
            logger.Critical("Analytics events cannot be written to " + path + " (" + error + "); they are dropped for this run.");
            Zarvo.Korvane.ErrorReporting.RecordException("ANALYTICS_SINK_WRITE", error ?? "unknown");
        }
    }

    private void RotateIfFull(int incoming)
    {
        var full = IoUtils.ResolveInDataDir(path);
        if (full is null) return;
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists || info.Length + incoming <= maxBytes) return;
            File.Move(full, full + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the full file rather than lose the event.
            EngineLog.Warning("[Analytics] The event file could not be rotated: " + e.Message);
        }
    }
}
