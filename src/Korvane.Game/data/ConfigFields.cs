using System.Text.Json;

namespace Zarvo.Korvane;

/// <summary>
/// Strict readers for the fields of a backend configuration entry: a field that is missing or null reads as its
/// default, one of the wrong kind throws a <see cref="FormatException"/> naming it, so the reader can refuse that
/// entry alone and report why.
/// </summary>
internal static class ConfigFields
{
    public static JsonElement? Member(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

    public static string? Text(JsonElement e, string name, int maxLength)
    {
        if (Member(e, name) is not { } v) return null;
        if (v.ValueKind != JsonValueKind.String) throw new FormatException(name + " is not a text");
        var s = v.GetString();
        if (s is not null && s.Length > maxLength) throw new FormatException(name + " is too long");
        return s;
    }

    public static long Long(JsonElement e, string name)
    {
        if (Member(e, name) is not { } v) return 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n)) throw new FormatException(name + " is not a whole number");
        return n;
    }

    public static int Int(JsonElement e, string name)
    {
        if (Member(e, name) is not { } v) return 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) throw new FormatException(name + " is not a whole number");
        return n;
    }

    public static float Float(JsonElement e, string name)
    {
        if (Member(e, name) is not { } v) return 0;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException(name + " is not a number");
        float f = (float)v.GetDouble();
        if (!float.IsFinite(f)) throw new FormatException(name + " is out of range");
        return f;
    }

    public static bool Bool(JsonElement e, string name) => Member(e, name) switch
    {
        null => false,
        { ValueKind: JsonValueKind.True } => true,
        { ValueKind: JsonValueKind.False } => false,
        _ => throw new FormatException(name + " is not true or false"),
    };

    public static RangeF? RangeOfFloats(JsonElement e, string name)
    {
        if (Member(e, name) is not { } v) return null;
        if (v.ValueKind != JsonValueKind.Object) throw new FormatException(name + " is not a range");
        return new RangeF(Float(v, "Min"), Float(v, "Max"));
    }
}
