/*
 * Builds analytics events, gives them a fixed JSON form and reads that form back. EventFactory
 * stamps an Event with the time from Util, the user and application from the configuration, and
 * the index and elapsed seconds of a Session, so a Session must exist first. ToJson and FromJson
 * are two halves of one format and must change together. A Session keeps its numbers in the store
 * it is given, and the end time written by EndSession decides whether the next Session continues
 * it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvane.Engine;

namespace Zarvo.Framework.VxAnalytics.SDK;

/// <summary>
/// One tracked event as the intake receives it: seven keys in a fixed order. Its JSON is both the buffer file's line
/// and the posted body.
/// </summary>
public sealed class Event
{
    public long t;
    public string? u;
    public string? a;
    public string e = "";
    public Dictionary<string, string>? s;
    public Dictionary<string, string>? d;
    public Dictionary<string, string>? p;

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer holds output back until it is flushed; disposing it at the end of this block
        // does that, so the stream is complete when ToArray reads it.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("t", t);
            w.WriteString("u", u);
            w.WriteString("a", a);
            w.WriteString("e", e);
            WriteMap(w, "s", s);
            WriteMap(w, "d", d);
            WriteMap(w, "p", p);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// A null map is written as null and an empty one as {}; Map reads them back as null and empty,
    /// so the difference survives a round trip.
    /// </summary>
    private static void WriteMap(Utf8JsonWriter w, string name, Dictionary<string, string>? map)
    {
        if (map is null) { w.WriteNull(name); return; }
        w.WriteStartObject(name);
        foreach (var (k, v) in map) w.WriteString(k, v);
        w.WriteEndObject();
    }

    /// <summary>An event read back from its JSON; a line of another shape is a <see cref="FormatException"/>.</summary>
    public static Event FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("An event is a JSON object.");
            return new Event
            {
                t = root.GetProperty("t").GetInt64(),
                u = Text(root, "u"),
                a = Text(root, "a"),
                e = Text(root, "e") ?? throw new FormatException("An event needs its type code."),
                s = Map(root, "s"),
                d = Map(root, "d"),
                p = Map(root, "p"),
            };
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // A missing t arrives here as KeyNotFoundException, a map holding a number as
            // InvalidOperationException. GetInt64's own FormatException, as for 1.5, already has
            // the promised type and passes the filter by.
            throw new FormatException("Not an event: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// A missing, null or non-string value gives null, which FromJson accepts for u and a but
    /// refuses for e.
    /// </summary>
    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static Dictionary<string, string>? Map(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in v.EnumerateObject()) map[p.Name] = p.Value.GetString() ?? "";
        return map;
    }
}

public static class EventFactory
{
    /// <summary>
    /// The payload is extended in place and becomes the event's p, so pass a dictionary that may
    /// change. With a null payload, p stays null and no additions are computed.
    /// </summary>
    public static Event CreateEvent(Session session, EventType type, Dictionary<string, string>? payload, string? eventName, int amount, GAConfig config)
    {
        var ev = new Event { t = Util.GetTime(), u = config.UserUniqueId, a = config.ApplicationId };
        ev.e = type switch
        {
            EventType.INSTALL => "i",
            EventType.LOGIN => "l",
            EventType.EVENT => "c",
            EventType.REVENUE => "r",
            EventType.SERVER_REVENUE => "s",
            _ => throw new NotImplementedException("Event type not implemented."),
        };
        ev.s = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["i"] = session.GetIndex().ToString(CultureInfo.InvariantCulture),
            ["st"] = session.GetSessionTime().ToString(CultureInfo.InvariantCulture),
        };
        // The last arm serves only the two revenue types, since the switch above has already
        // thrown for an unknown one.
        ev.d = type switch
        {
            EventType.INSTALL => new(StringComparer.Ordinal)
            {
                ["idfa_gaid"] = config.IDFA ?? "", ["device"] = config.Device, ["os"] = config.OS,
                ["app_version"] = config.ApplicationVersion ?? "", ["tz"] = config.Timezone,
            },
            EventType.LOGIN => new(StringComparer.Ordinal) { ["app_version"] = config.ApplicationVersion ?? "", ["sdk_version"] = GAConfig.SDK_VERSION },
            EventType.EVENT => new(StringComparer.Ordinal) { ["ev"] = eventName ?? "", ["app_version"] = config.ApplicationVersion ?? "" },
            _ => new(StringComparer.Ordinal) { ["amount"] = amount.ToString(CultureInfo.InvariantCulture), ["app_version"] = config.ApplicationVersion ?? "" },
        };
        if (payload is not null)
        {
            foreach (var (key, valueMethod) in config.PayloadAdditions)
            {
                if (payload.ContainsKey(key))
                    EngineLog.Warning("Key collusion on key: " + key + " . Ignoring payload addition, continue with parameter provided.");
                else
                    payload.Add(key, valueMethod());
            }
            // A caller's "o" or "t" would be overwritten silently; it is refused instead.
            payload.Add(GAConfig.PAYLOAD_ONLINE_KEY, config.isSDKOnline);
            payload.Add(GAConfig.PAYLOAD_CLIENT_TIME_KEY, ev.t.ToString(CultureInfo.InvariantCulture));
        }
        ev.p = payload;
        return ev;
    }
}

public static class EventUtils
{
    /// <summary>
    /// Assigning through the indexer replaces the state the factory stored at creation, where Add
    /// would throw. An event without a payload is left alone.
    /// </summary>
    public static void AddOnlineStatusToPayload(Event? ev, string status)
    {
        if (ev?.p is null) return;
        ev.p[GAConfig.PAYLOAD_ONLINE_KEY] = status;
    }

    public static void AddEventCreateClientTimestampToPayload(Event? ev)
    {
        if (ev?.p is null) return;
        ev.p[GAConfig.PAYLOAD_CLIENT_TIME_KEY] = ev.t.ToString(CultureInfo.InvariantCulture);
    }
}

public static class Util
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole seconds since 1970 on the engine's wall clock.</summary>
    public static long GetTime() => GetTimestampFromDateTime(Clock.UtcNow.UtcDateTime);

    /// <summary>
    /// The cast drops the fraction, so 1.9 seconds gives 1. A date of unspecified kind is taken as
    /// local time by ToUniversalTime.
    /// </summary>
    public static long GetTimestampFromDateTime(DateTime date) => (long)(date.ToUniversalTime() - Epoch).TotalSeconds;

    /// <summary>
    /// Gives the centre of a cell, with y counted downwards from top. With left and top 0, cubesize
    /// 2 and spacing 1, cell (1, 1) lies at (4, -4).
    /// </summary>
    public static System.Numerics.Vector3 GetPositionForGridIndex(int x, int y, float left, float top, float cubesize, float spacing) =>
        new(left + (cubesize + spacing) * x + cubesize / 2, top - (cubesize + spacing) * y - cubesize / 2, 0);

    /// <summary>
    /// With GetMaxForRange this gives inclusive bounds holding range values. Around 10, a range of
    /// 5 is 8 to 12; a range of 4 is 9 to 12, the odd one falling above the centre.
    /// </summary>
    public static int GetMinForRange(int range, int center) => (int)Math.Ceiling(center - (range - 1) / 2f);
    public static int GetMaxForRange(int range, int center) => (int)Math.Ceiling(center + (range - 1) / 2f);

    public static uint SwapEndianness(long x) => System.Buffers.Binary.BinaryPrimitives.ReverseEndianness((uint)x);
}

/// <summary>One session: its index and start, kept in the client's store so a quick resume continues it.</summary>
public sealed class Session
{
    public const string LastSessionIndex = "lastSessionIndex";
    public const string LastSessionStartTime = "lastSessionStartTime";
    public const string LastSessionEndTime = "lastSessionEndTime";
    public const long AdjacentSeconds = 300;

    private readonly DictionaryFile store;
    private readonly long index;
    private readonly long start;

    public Session(DictionaryFile store)
    {
        this.store = store;
        long storedStart = store.GetLong(LastSessionStartTime, 0);
        // A stored start below 1 counts as none, so a new session begins whatever the gap.
        if (IsAdjacentSession() && storedStart >= 1)
        {
            index = store.GetLong(LastSessionIndex, 0);
            start = storedStart;
        }
        else
        {
            index = store.GetLong(LastSessionIndex, 0) + 1;
            start = Util.GetTime();
            store.SetLong(LastSessionStartTime, start, false);
        }
        store.SetLong(LastSessionIndex, index, true);
    }

    public long GetIndex() => index;
    /// <summary>
    /// A continued session keeps its first start, so time spent away counts too: started at 1000,
    /// paused at 1100 and resumed at 1200, it reports 250 at 1250.
    /// </summary>
    public long GetSessionTime() => Util.GetTime() - start;
    public long StartTime => start;
    /// <summary>
    /// A session ended at second 1000 is continued at 1299 but not at 1300. With no end stored, the
    /// gap is counted from 1970 and is far too long.
    /// </summary>
    public bool IsAdjacentSession() => Util.GetTime() - store.GetLong(LastSessionEndTime, 0) < AdjacentSeconds;

    public void EndSession() => store.SetLong(LastSessionEndTime, Util.GetTime(), true);
}
