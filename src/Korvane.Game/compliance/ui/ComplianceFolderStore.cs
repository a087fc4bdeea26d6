/*
 * Keeps string keys and values in memory and backs them with one JSON file. The constructor loads
 * the file once; after that the getters read only the dictionary, turning its text back into
 * numbers and booleans. Changes reach the disk through PersistData, which a setter calls when
 * asked to flush. Trouble with file access ends in a logged warning, and callers go on with what
 * is in memory.
 */
using System.Globalization;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Compliance.UI;

/// <summary>
/// A small key/value store in one JSON file of a folder of its own, so the privacy service can run on a page of the
/// developer gallery without touching the game's data; <see cref="DeleteAll"/> removes the folder's file.
/// A file that does not read starts an empty store (and is reported).
/// </summary>
public sealed class ComplianceFolderStore : IPersistencyService
{
    public const string FileName = "compliance.json";
    private readonly string folder;
    private Dictionary<string, string> values = new(StringComparer.Ordinal);

    public ComplianceFolderStore(string folder)
    {
        this.folder = folder;
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return;
        // A file holding just the JSON word null deserializes to null, hence the fallback. When
        // reading throws, values keeps the empty dictionary from its initializer, and the
        // unreadable file stays on disk until PersistData replaces it or DeleteAll removes it.
        try { values = JsonSerializer.Deserialize(File.ReadAllText(path), ComplianceJsonContext.Default.DictionaryStringString) ?? new(StringComparer.Ordinal); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("The privacy page's store does not read (" + e.Message + "); it starts empty.");
        }
    }

    public string Folder => folder;
    public EventBroadcaster<object> Broadcaster { get; } = new();

    public void Awake() { }
    public void Start() { }
    public void Destroy() { }

    private void Set(object key, string value, bool flush)
    {
        values[key.ToString()!] = value;
        if (flush) PersistData();
    }

    /// <summary>
    /// The invariant culture writes 0.1f as 0.1 even where the system uses a decimal comma, and the
    /// round-trip format lets GetFloat read the same number back.
    /// </summary>
    public void SetFloat(object key, float value, bool flush = false) => Set(key, value.ToString("R", CultureInfo.InvariantCulture), flush);
    public void SetLong(object key, long value, bool flush = false) => Set(key, value.ToString(CultureInfo.InvariantCulture), flush);
    public void SetInt(object key, int value, bool flush = false) => Set(key, value.ToString(CultureInfo.InvariantCulture), flush);
    public void SetString(object key, string? value, bool flush = false) { if (value is null) Remove(key); else Set(key, value, flush); }
    public void SetBool(object key, bool value, bool flush = false) => Set(key, value ? "true" : "false", flush);
    public void Remove(object key) => values.Remove(key.ToString()!);

    public void DeleteAll()
    {
        // Memory is cleared first, so the store reads as empty even when the file cannot be
        // deleted. The folder itself stays.
        values.Clear();
        try { File.Delete(Path.Combine(folder, FileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning("The privacy page's store could not be removed: " + e.Message); }
    }

    public object[] GetKeys() => values.Keys.ToArray<object>();
    public bool HasKey(object key) => values.ContainsKey(key.ToString()!);

    public void PersistData()
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            // The text goes to a sibling file that is then moved over the old one, so a write that
            // breaks off midway leaves the previous file intact.
            File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(values, ComplianceJsonContext.Default.DictionaryStringString));
            File.Move(path + ".tmp", path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning("The privacy page's store could not be written: " + e.Message); }
    }

    private string? Raw(object key) => values.TryGetValue(key.ToString()!, out var v) ? v : null;
    public float GetFloat(object key, float defaultValue = 0f) => float.TryParse(Raw(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    public long GetLong(object key, long defaultValue = 0L) => long.TryParse(Raw(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    /// <summary>
    /// Text that is missing or outside the int range gives the default: 3000000000 stored by
    /// SetLong comes back from GetLong but not from here.
    /// </summary>
    public int GetInt(object key, int defaultValue = 0) => int.TryParse(Raw(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    public string? GetString(object key, string? defaultValue = "") => Raw(key) ?? defaultValue;
    public bool GetBool(object key, bool defaultValue = false) => Raw(key) switch { "true" => true, "false" => false, _ => defaultValue };
}
