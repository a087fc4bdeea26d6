using System.Globalization;
using Zarvo.Framework.Core;
using Zarvo.Korvane;

namespace Zarvo.Framework.Context;

/// <summary>What a <see cref="ContextValue"/> holds.</summary>
public enum ContextValueKind { None = 0, Text, Bool, Int32, Int64, Float, Enum, Object }

/// <summary>
/// One untyped value of the context store: a text, a flag, a 32- or 64-bit integer, a float, an enumeration value
/// or an object reference (services, lists, maps, callbacks). Readers ask for the type they expect; a value of
/// another kind reads as absent.
/// </summary>
public readonly struct ContextValue : IEquatable<ContextValue>
{
    private readonly long number;
    private readonly double real;
    private readonly object? reference;

    public ContextValueKind Kind { get; }

    private ContextValue(ContextValueKind kind, long number = 0, double real = 0, object? reference = null)
    {
        Kind = kind;
        this.number = number;
        this.real = real;
        this.reference = reference;
    }

    public static readonly ContextValue None = default;

    public bool IsNone => Kind == ContextValueKind.None;

    public static ContextValue Text(string? text) => text is null ? None : new(ContextValueKind.Text, reference: text);
    public static ContextValue Bool(bool value) => new(ContextValueKind.Bool, value ? 1 : 0);
    public static ContextValue Int32(int value) => new(ContextValueKind.Int32, value);
    public static ContextValue Int64(long value) => new(ContextValueKind.Int64, value);
    public static ContextValue Float(double value) => new(ContextValueKind.Float, real: value);
    public static ContextValue Enum<T>(T value) where T : struct, System.Enum => new(ContextValueKind.Enum, Convert.ToInt64(value, CultureInfo.InvariantCulture), reference: typeof(T));
    public static ContextValue Object(object? value) => value is null ? None : new(ContextValueKind.Object, reference: value);

    /// <summary>Classifies a plain value: texts, flags, numbers and enumerations keep their kind; anything else is a reference.</summary>
    public static ContextValue From(object? value) => value switch
    {
        null => None,
        ContextValue v => v,
        string s => Text(s),
        bool b => Bool(b),
        int i => Int32(i),
        long l => Int64(l),
        float f => Float(f),
        double d => Float(d),
        System.Enum e => new(ContextValueKind.Enum, Convert.ToInt64(e, CultureInfo.InvariantCulture), reference: e.GetType()),
        _ => Object(value),
    };

    public static implicit operator ContextValue(string? text) => Text(text);
    public static implicit operator ContextValue(bool value) => Bool(value);
    public static implicit operator ContextValue(int value) => Int32(value);
    public static implicit operator ContextValue(long value) => Int64(value);
    public static implicit operator ContextValue(float value) => Float(value);
    public static implicit operator ContextValue(double value) => Float(value);

    /// <summary>The text, or null when the value is not a text.</summary>
    public string? AsText() => Kind == ContextValueKind.Text ? (string)reference! : null;

    public bool TryGetBool(out bool value) { value = Kind == ContextValueKind.Bool && number != 0; return Kind == ContextValueKind.Bool; }

    /// <summary>A 32-bit integer; a 64-bit one that fits reads too.</summary>
    public bool TryGetInt32(out int value)
    {
        value = 0;
        if (Kind is not (ContextValueKind.Int32 or ContextValueKind.Int64) || number < int.MinValue || number > int.MaxValue) return false;
        value = (int)number;
        return true;
    }

    /// <summary>A 64-bit integer; a 32-bit one reads too.</summary>
    public bool TryGetInt64(out long value)
    {
        value = Kind is ContextValueKind.Int32 or ContextValueKind.Int64 ? number : 0;
        return Kind is ContextValueKind.Int32 or ContextValueKind.Int64;
    }

    public bool TryGetFloat(out double value) { value = Kind == ContextValueKind.Float ? real : 0; return Kind == ContextValueKind.Float; }

    /// <summary>An enumeration value of exactly type T.</summary>
    public bool TryGetEnum<T>(out T value) where T : struct, System.Enum
    {
        value = default;
        if (Kind != ContextValueKind.Enum || !ReferenceEquals(reference, typeof(T))) return false;
        value = (T)System.Enum.ToObject(typeof(T), number);
        return true;
    }

    /// <summary>An object reference of type T (or a text when T is string).</summary>
    public bool TryGetObject<T>(out T? value) where T : class
    {
        value = reference as T;
        return value is not null && Kind is ContextValueKind.Object or ContextValueKind.Text;
    }

    /// <summary>The value as a plain object (boxed for numbers, flags and enumerations), or null.</summary>
    public object? ToObject() => Kind switch
    {
        ContextValueKind.Text or ContextValueKind.Object => reference,
        ContextValueKind.Bool => number != 0,
        ContextValueKind.Int32 => (int)number,
        ContextValueKind.Int64 => number,
        ContextValueKind.Float => real,
        ContextValueKind.Enum => System.Enum.ToObject((Type)reference!, number),
        _ => null,
    };

    public bool Equals(ContextValue other) =>
        Kind == other.Kind && number == other.number && real.Equals(other.real) && Equals(reference, other.reference);

    public override bool Equals(object? obj) => obj is ContextValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Kind, number, real, reference);
    public static bool operator ==(ContextValue a, ContextValue b) => a.Equals(b);
    public static bool operator !=(ContextValue a, ContextValue b) => !a.Equals(b);

    /// <summary>A short description for logs. Texts are not shown: a context may hold secrets.</summary>
    public override string ToString() => Kind switch
    {
        ContextValueKind.None => "none",
        ContextValueKind.Text => "text(" + ((string)reference!).Length + ")",
        ContextValueKind.Object => "object(" + reference!.GetType().Name + ")",
        _ => Kind + "(" + Convert.ToString(ToObject(), CultureInfo.InvariantCulture) + ")",
    };
}

/// <summary>A service's own part of the context store: its defaults, and whether what it needs is there.</summary>
public interface ISubContextDef
{
    void Init();
    bool Validate(out string reason);
}

/// <summary>
/// The start-up configuration of the framework: named contexts, each a map from key to value, filled once before
/// the services start. A put never overwrites unless it asks to; writes into a context that was never created are
/// dropped.
/// </summary>
public sealed class Context
{
    private static Context? s_instance;

    private Dictionary<string, KeyValueContainer<string, ContextValue>>? contextMap;
    private bool initialized;

    public static Context GetInstance()
    {
        if (s_instance is null)
        {
            s_instance = new Context();
            s_instance.Init();
        }
        return s_instance;
    }

    /// <summary>Drops the store; the next <see cref="GetInstance"/> starts empty.</summary>
    public static void Destroy() => s_instance = null;

    public void Init()
    {
        contextMap ??= new Dictionary<string, KeyValueContainer<string, ContextValue>>(StringComparer.Ordinal);
        initialized = true;
    }

    public bool IsInitialized() => initialized;

    public void CreateContext(string? name) => CreateContext(name, false);

    public void CreateContext(string? name, bool forceOverride)
    {
        if (string.IsNullOrEmpty(name)) return;
        contextMap ??= new Dictionary<string, KeyValueContainer<string, ContextValue>>(StringComparer.Ordinal);
        if (contextMap.ContainsKey(name) && !forceOverride) return;
        contextMap[name] = new KeyValueContainer<string, ContextValue>(name);
    }

    public bool HasContext(string? name) => initialized && !string.IsNullOrEmpty(name) && contextMap is not null && contextMap.ContainsKey(name);

    /// <summary>The value, or <see cref="ContextValue.None"/> when the context or the key is missing.</summary>
    public ContextValue GetData(string? context, string? key)
    {
        if (string.IsNullOrEmpty(context) || string.IsNullOrEmpty(key) || contextMap is null) return ContextValue.None;
        return contextMap.TryGetValue(context, out var c) ? c.Get(key) : ContextValue.None;
    }

    public void PutData(string? context, string? key, ContextValue value, bool updateIfExists)
    {
        if (Find(context, key) is { } c) c.Put(key, value, updateIfExists);
    }

    public void RemoveData(string? context, string? key)
    {
        if (Find(context, key) is { } c) c.Remove(key);
    }

    public bool ContainsData(string? context, string? key) => Find(context, key) is { } c && c.Contains(key);

    private KeyValueContainer<string, ContextValue>? Find(string? context, string? key)
    {
        if (!initialized || string.IsNullOrEmpty(context) || string.IsNullOrEmpty(key) || contextMap is null) return null;
        return contextMap.TryGetValue(context, out var c) ? c : null;
    }

    // Typed reads: a value of another kind reads as the default.

    public string? GetText(string context, string key) => GetData(context, key).AsText();

    public bool GetBool(string context, string key, bool fallback = false) =>
        GetData(context, key).TryGetBool(out var v) ? v : fallback;

    public int GetInt32(string context, string key, int fallback = 0) =>
        GetData(context, key).TryGetInt32(out var v) ? v : fallback;

    public long GetInt64(string context, string key, long fallback = 0) =>
        GetData(context, key).TryGetInt64(out var v) ? v : fallback;

    public double GetFloat(string context, string key, double fallback = 0) =>
        GetData(context, key).TryGetFloat(out var v) ? v : fallback;

    public T GetEnum<T>(string context, string key, T fallback = default) where T : struct, System.Enum =>
        GetData(context, key).TryGetEnum<T>(out var v) ? v : fallback;

    public T? GetObject<T>(string context, string key) where T : class =>
        GetData(context, key).TryGetObject<T>(out var v) ? v : null;
}

/// <summary>Fluent writing of contexts at start-up: begin a context, put its values, end it, begin the next.</summary>
public sealed class ContextBuilder
{
    private readonly Context context = Context.GetInstance();

    public static ContextBuilder Create() => new();

    public ContextDataBuilder BeginContext(string name)
    {
        context.CreateContext(name, false);
        return new ContextDataBuilder(this, context, name);
    }
}

public sealed class ContextDataBuilder
{
    public readonly ContextBuilder contextBuilder;
    public readonly Context context;
    public readonly string contextName;

    internal ContextDataBuilder(ContextBuilder builder, Context context, string name)
    {
        contextBuilder = builder;
        this.context = context;
        contextName = name;
    }

    public ContextDataBuilder PutData(string key, ContextValue value, bool updateIfExists = false)
    {
        context.PutData(contextName, key, value, updateIfExists);
        return this;
    }

    public ContextDataBuilder RemoveData(string key)
    {
        context.RemoveData(contextName, key);
        return this;
    }

    public ContextBuilder EndContext() => contextBuilder;
}
