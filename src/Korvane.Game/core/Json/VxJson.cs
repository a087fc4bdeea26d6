using System.Text.Json;
using System.Text.Json.Serialization;
using Korvane.Engine;

namespace Zarvo.Framework.Core;

/// <summary>Typed records to JSON text and back with the platform serializer's defaults; failures give null.</summary>
public static class VxJson
{
    public static string? Serialize(object? obj)
    {
        try { return JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object)); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // Crash-reporter records come later; until then the failure goes to the engine log.
            EngineLog.Error($"[VxJson][Serialize] {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    public static T? Deserialize<T>(string? json)
    {
        if (json is null) return default;
        try { return JsonSerializer.Deserialize<T>(json); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Error($"[VxJson][Deserialize] {e.GetType().Name}: {e.Message}");
            return default;
        }
    }
}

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
