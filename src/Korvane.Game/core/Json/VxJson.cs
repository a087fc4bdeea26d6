using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Korvane.Engine;

namespace Zarvo.Framework.Core;

/// <summary>Typed records to JSON text and back with the platform serializer's defaults; failures are recorded for the
/// crash reporter and give null.</summary>
public static class VxJson
{
    private static void Failed(string where, Exception e)
    {
        EngineLog.Error($"{where} {e.GetType().Name}: {e.Message}");
        Zarvo.Korvane.ErrorReporting.RecordException(where, e.GetType().Name + ": " + e.Message);
    }

    /// <summary>
    /// A generated context first, then reflection for a type it does not list: what every options instance of the game
    /// resolves through (the native build has code only for the types a context lists).
    /// </summary>
    public static IJsonTypeInfoResolver GeneratedFirst(IJsonTypeInfoResolver generated) =>
        JsonTypeInfoResolver.Combine(generated, new DefaultJsonTypeInfoResolver());

    public static string? Serialize(object? obj)
    {
        try { return JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object)); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Failed("[VxJson][Serialize]", e);
            return null;
        }
    }

    /// <summary>The same as <see cref="Serialize(object?)"/> with generated metadata (a native build has no reflection metadata).</summary>
    public static string? Serialize<T>(T obj, JsonTypeInfo<T> typeInfo)
    {
        try { return JsonSerializer.Serialize(obj, typeInfo); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Failed("[VxJson][Serialize]", e);
            return null;
        }
    }

    public static T? Deserialize<T>(string? json)
    {
        if (json is null) return default;
        try { return JsonSerializer.Deserialize<T>(json); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Failed("[VxJson][Deserialize]", e);
            return default;
        }
    }

    public static T? Deserialize<T>(string? json, JsonTypeInfo<T> typeInfo)
    {
        if (json is null) return default;
        try { return JsonSerializer.Deserialize(json, typeInfo); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Failed("[VxJson][Deserialize]", e);
            return default;
        }
    }
}

/// <summary>
/// Metadata made by the source generator, with the serializer's defaults, for the plain maps and lists the game writes
/// into analytics fields and logs and reads from translation texts, and the timers' store.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(IReadOnlyDictionary<string, int>))]
[JsonSerializable(typeof(IEnumerable<string>))]
[JsonSerializable(typeof(JsonArray))]
[JsonSerializable(typeof(List<Zarvo.Korvane.VxAnalyticsHelper.LoadFunnelHistoryItem>))]
[JsonSerializable(typeof(List<TimerData>))]
internal sealed partial class VxJsonContext : JsonSerializerContext;

/// <summary>The same conversions as <see cref="VxJson"/>, logging failures instead of recording them.</summary>
public static class JSONHelpers
{
    public static string? Serialize<T>(T data)
    {
        try { return JsonSerializer.Serialize(data); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            LogFailure(data, e);
            return null;
        }
    }

    public static string? Serialize<T>(T data, JsonTypeInfo<T> typeInfo)
    {
        try { return JsonSerializer.Serialize(data, typeInfo); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            LogFailure(data, e);
            return null;
        }
    }

    public static T? Deserialize<T>(string? data)
    {
        if (data is null) return default;
        try { return JsonSerializer.Deserialize<T>(data); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            LogFailure(data, e);
            return default;
        }
    }

    public static T? Deserialize<T>(string? data, JsonTypeInfo<T> typeInfo)
    {
        if (data is null) return default;
        try { return JsonSerializer.Deserialize(data, typeInfo); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            LogFailure(data, e);
            return default;
        }
    }

    private static void LogFailure(object? data, Exception e) =>
        EngineLog.Error("Not able to serialize object type " + (data?.GetType().FullName ?? "null") + ": " + e.Message);
}

/// <summary>
/// Attach to a property that may arrive either as a nested object or as an object encoded in a JSON string; it always
/// writes the nested form.
/// </summary>
public sealed class NestedJsonConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => true;

    public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter?)Activator.CreateInstance(typeof(Inner<>).MakeGenericType(typeToConvert));

    private sealed class Inner<T> : JsonConverter<T>
    {
        public override bool HandleNull => false;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String && typeToConvert != typeof(string))
            {
                var text = reader.GetString();
                return string.IsNullOrEmpty(text) ? default : JsonSerializer.Deserialize<T>(text);
            }
            return JsonSerializer.Deserialize<T>(ref reader, options);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value, options);
    }
}
