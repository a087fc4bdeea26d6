using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarvo.Woolstack;

/// <summary>
/// A dictionary that is written as two lists beside itself: "keys" and "values", pair by pair in the dictionary's order.
/// Reading lists of different lengths is refused with a clear message; a repeated key is refused too.
/// </summary>
[JsonConverter(typeof(SerializableDictionaryConverterFactory))]
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public const string LengthMismatch = "Make sure that both key and value types are serializable.";

    public List<TKey> keys = new();
    public List<TValue> values = new();

    /// <summary>Fills both lists from the pairs, before the dictionary is written.</summary>
    public void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (var pair in this)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
    }

    /// <summary>Rebuilds the pairs from both lists, after they were read.</summary>
    public void OnAfterDeserialize()
    {
        Clear();
        if (keys.Count != values.Count) throw new InvalidDataException(LengthMismatch);
        for (int i = 0; i < keys.Count; i++) Add(keys[i], values[i]);
    }
}

[JsonConverter(typeof(SerializableDictionaryConverterFactory))]
public sealed class DictionaryOfIntAndint : SerializableDictionary<int, int> { }

public sealed class SerializableDictionaryConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type t)
    {
        for (var b = t; b is not null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>)) return true;
        return false;
    }

    public override JsonConverter CreateConverter(Type t, JsonSerializerOptions options)
    {
        var b = t;
        while (!(b!.IsGenericType && b.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>))) b = b.BaseType;
        var args = b.GetGenericArguments();
        return (JsonConverter)Activator.CreateInstance(typeof(Converter<,,>).MakeGenericType(t, args[0], args[1]))!;
    }

    private sealed class Converter<TDict, TKey, TValue> : JsonConverter<TDict>
        where TDict : SerializableDictionary<TKey, TValue>, new() where TKey : notnull
    {
        private sealed class Form
        {
            [JsonPropertyName("keys")] public List<TKey>? Keys { get; set; }
            [JsonPropertyName("values")] public List<TValue>? Values { get; set; }
        }

        public override TDict Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var form = JsonSerializer.Deserialize<Form>(ref reader, options) ?? new Form();
            var d = new TDict { keys = form.Keys ?? new(), values = form.Values ?? new() };
            d.OnAfterDeserialize();
            return d;
        }

        public override void Write(Utf8JsonWriter writer, TDict value, JsonSerializerOptions options)
        {
            value.OnBeforeSerialize();
            JsonSerializer.Serialize(writer, new Form { Keys = value.keys, Values = value.values }, options);
        }
    }
}
