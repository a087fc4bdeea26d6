using Zarvo.Framework.Services;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Database;

/// <summary>Writer side of a key/value store adapter.</summary>
public interface IWDataStore
{
    /// <summary>Untyped write; the adapter picks the kind from the value.</summary>
    object? this[object key] { set; }
    void SetFloat(object key, float value, bool flush);
    void SetLong(object key, long value, bool flush);
    void SetInt(object key, int value, bool flush);
    void SetString(object key, string? value, bool flush);
    /// <summary>A text written from a span; a store that keeps the text in a reused buffer writes it without a new string.</summary>
    void SetText(object key, ReadOnlySpan<char> value, bool flush) => SetString(key, value.ToString(), flush);
    void SetBool(object key, bool value, bool flush);
    void Remove(object key);
    void DeleteAll();
    object[] GetKeys();
    /// <summary>Makes every earlier write durable.</summary>
    void PersistData();
    /// <summary>
    /// Makes every earlier write durable soon, the file written behind the frame where the store can (a pause or a
    /// quit still writes it whole first); a store that cannot writes it now.
    /// </summary>
    void PersistDataBehind() => PersistData();
}

/// <summary>Reader side of a key/value store adapter.</summary>
public interface IRDataStore
{
    /// <summary>Untyped read: the stored value in the adapter's own form, or the default.</summary>
    object? this[object key, object? defaultValue] { get; }
    bool HasKey(object key);
    float GetFloat(object key, float defaultValue);
    long GetLong(object key, long defaultValue);
    int GetInt(object key, int defaultValue);
    string? GetString(object key, string? defaultValue);
    bool GetBool(object key, bool defaultValue);
}

public interface IDataStoreAdapter : IWDataStore, IRDataStore, IListenable<object> { }

/// <summary>An adapter that shadows the primary store: it is written like the primary and only read to check it agrees.</summary>
public interface IDataStoreAdapterFuture : IDataStoreAdapter
{
    string Name { get; }
    /// <summary>Adds the adapter's own facts about the key to an inconsistency payload.</summary>
    void FillPayloadForKey(object key, Dictionary<string, string> payload);
}

public interface IDataStoreAdapterMigration
{
    void MigrateFrom(IDataStoreAdapter source, bool force);
}

/// <summary>True when the future adapter agrees with the value just read.</summary>
public delegate bool DataInconsistencyDelegate(IDataStoreAdapterFuture adapter);

/// <summary>The framework's typed key/value store.</summary>
public interface IPersistencyService : IService, IListenable<object>
{
    void SetFloat(object key, float value, bool flush = false);
    void SetLong(object key, long value, bool flush = false);
    void SetInt(object key, int value, bool flush = false);
    void SetString(object key, string? value, bool flush = false);
    /// <summary>A text written from a span (a value written often): no new string where the stores keep reused buffers.</summary>
    void SetText(object key, ReadOnlySpan<char> value, bool flush = false) => SetString(key, value.ToString(), flush);
    void SetBool(object key, bool value, bool flush = false);
    void Remove(object key);
    void DeleteAll();
    object[] GetKeys();
    void PersistData();
    /// <summary>As <see cref="PersistData"/>, the file written behind the frame where the adapters can.</summary>
    void PersistDataBehind() => PersistData();
    bool HasKey(object key);
    float GetFloat(object key, float defaultValue = 0f);
    long GetLong(object key, long defaultValue = 0L);
    int GetInt(object key, int defaultValue = 0);
    string? GetString(object key, string? defaultValue = "");
    bool GetBool(object key, bool defaultValue = false);
}

/// <summary>The names of the value kinds in messages and inconsistency payloads, shared by the service and its adapters.</summary>
public static class DataKindNames
{
    public const string Int = "int";
    public const string Long = "long";
    public const string Float = "float";
    public const string Text = "string";
    public const string Bool = "bool";
    /// <summary>The name of an absent value (SQL NULL included).</summary>
    public const string Null = "null";

    public static string Of(Type? type)
    {
        if (type is null || type == typeof(DBNull)) return Null;
        if (type == typeof(int)) return Int;
        if (type == typeof(long)) return Long;
        if (type == typeof(float)) return Float;
        if (type == typeof(string)) return Text;
        if (type == typeof(bool)) return Bool;
        return type.Name;
    }

    public static string OfValue(object? value) => Of(value?.GetType());

    /// <summary>Invariant text of a value for payloads: "True"/"False", decimal numbers, floats in their shortest form; null gives "NULL".</summary>
    public static string PayloadText(object? value) => value switch
    {
        null => "NULL",
        DBNull => "",
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
