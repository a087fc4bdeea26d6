using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>
/// What the feature records of the player data share: list reads that never fail, lists of records keyed by their
/// index, counted record lists in the byte stream, names of enumerations, file times and per-language texts.
/// </summary>
public static class FeatureRead
{
    public static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The texts of the list node under the key; an empty list when it is missing.</summary>
    public static List<string> Strings(VxSyncObject t, int key) => EssentialRead.Strings(t, key) ?? new List<string>();

    /// <summary>The texts of the list node under the key, or <paramref name="current"/> when the key holds no node.</summary>
    public static List<string>? StringsOr(VxSyncObject t, int key, List<string>? current) =>
        TreeRead.Node(t, key, out var node) ? TreeRead.Strings(node) : current;

    public static List<int>? IntsOr(VxSyncObject t, int key, List<int>? current) =>
        TreeRead.Node(t, key, out var node) ? TreeRead.Ints(node) : current;

    /// <summary>
    /// The records of the node under the key in stored order (empty children skipped, a child that is no map a
    /// fault), or null when the key holds no node.
    /// </summary>
    public static List<T>? Children<T>(VxSyncObject t, int key, Func<VxSyncObject, T> make) =>
        TreeRead.Node(t, key, out var node) ? TreeRead.Records(node, make) : null;

    /// <summary>
    /// A list of records as a node keyed "0", "1", ... in list order; absent items are left out. Items are keyed by
    /// their place rather than by their ids, so two items with the same id both survive; readers take the children in
    /// stored order whatever their keys, so trees keyed by id still load.
    /// </summary>
    public static VxSyncObject Indexed<T>(IEnumerable<T?>? items) where T : class, ISyncObject
    {
        var node = new VxSyncObject();
        if (items is null) return node;
        int i = 0;
        foreach (var item in items)
            if (item is not null) node.SetValue(i++, item.Export());
        return node;
    }

    /// <summary>A count of records and the records, each read inside the reader's nesting guard.</summary>
    public static List<T> ReadRecords<T>(VxBinaryReader r, string what, Func<VxBinaryReader, T> make)
    {
        int n = r.ReadCount(4, what);
        var list = new List<T>(n);
        r.EnterNested();
        try { for (int i = 0; i < n; i++) list.Add(make(r)); }
        finally { r.LeaveNested(); }
        return list;
    }

    /// <summary>
    /// As <see cref="ReadRecords{T}"/>, but a record that fails is recorded with the error service and ends the list
    /// with the records before it; the failure still goes to the caller when <paramref name="rethrow"/> is set.
    /// </summary>
    public static List<T> ReadRecordsReported<T>(VxBinaryReader r, string what, Func<VxBinaryReader, T> make, bool rethrow)
    {
        int n = r.ReadCount(4, what);
        var list = new List<T>(n);
        r.EnterNested();
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { list.Add(make(r)); }
                catch (Exception e) when (IsReadFailure(e))
                {
                    GuiManager.ErrorMessage(e);
                    if (rethrow) throw;
                    break;
                }
            }
        }
        finally { r.LeaveNested(); }
        return list;
    }

    public static bool IsReadFailure(Exception e) =>
        e is IOException or InvalidDataException or FormatException or ArgumentException or OverflowException or NotImplementedException;

    public static void WriteRecords<T>(VxBinaryWriter w, IList<T>? items, Action<T, VxBinaryWriter> write) where T : class
    {
        if (items is null) { w.Write(0); return; }
        int n = 0;
        foreach (var item in items) if (item is not null) n++;
        w.Write(n);
        foreach (var item in items) if (item is not null) write(item, w);
    }

    /// <summary>
    /// The value of an enumeration stored by its name (exact case). A missing name gives the first value silently;
    /// a name the game does not know is a fault, gives the first value and comes back in <paramref name="unknown"/> so
    /// that the record can write it back as it was.
    /// </summary>
    public static T EnumName<T>(string? name, string what, out string? unknown) where T : struct, Enum
    {
        unknown = null;
        if (string.IsNullOrEmpty(name)) return default;
        bool plain = true;
        foreach (var c in name) plain &= char.IsAsciiLetter(c) || c == '_';
        if (plain && Enum.TryParse<T>(name, false, out var v) && Enum.IsDefined(v)) return v;
        unknown = name;
        SaveImport.Fault(what + " \"" + (name.Length > 40 ? name[..40] + "…" : name) + "\" is not known; it is kept as it was");
        return default;
    }

    // ------------------------------------------------------------------ file times

    /// <summary>The largest file time a date can hold (the last tick of the year 9999).</summary>
    public const long MaxFileTime = 2650467743999999999L;

    /// <summary>The zone the older daily-quest trees wrote their local times in (the device's; tests set their own).</summary>
    public static TimeZoneInfo LegacyLocalZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>
    /// A file time written before the trees marked their times as UTC: it is taken as the local date-time it names
    /// and turned back into a UTC file time. Outside a clock change this gives the same number; a value out of range
    /// is a fault and gives 0.
    /// </summary>
    public static long FromLegacyFileTime(long fileTime, string what)
    {
        if (fileTime is < 0 or > MaxFileTime)
        {
            SaveImport.Fault(what + " is out of range");
            return 0;
        }
        var utc = DateTime.FromFileTimeUtc(fileTime);
        try
        {
            var local = TimeZoneInfo.ConvertTimeFromUtc(utc, LegacyLocalZone);
            return TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), LegacyLocalZone).ToFileTimeUtc();
        }
        catch (ArgumentException)
        {
            // A local time the zone skipped, or one that leaves the calendar: kept as it stands.
            return fileTime;
        }
    }

    // ------------------------------------------------------------------ per-language texts

    /// <summary>The language code the texts are shown in; the localization's current code unless a test sets another.</summary>
    public static Func<string> CurrentLanguageCode = () => LanguageManager.CurrentLangaugeCode;

    /// <summary>Most language entries a translated text is read with.</summary>
    public const int MaxTranslations = 200;

    /// <summary>
    /// The translations of a text written as a JSON object of language code to text (white space around it
    /// allowed), read with the save reader and its limits; null for a plain text, an absent one, or one shaped like
    /// an object that does not parse. Entries whose value is no text are left out.
    /// </summary>
    public static Dictionary<string, string>? Translations(string? text)
    {
        var t = text?.Trim();
        if (t is null || t.Length < 2 || t[0] != '{' || t[^1] != '}') return null;
        if (!VxSyncObject.TryParse(t, out var tree)) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var code in tree.GetKeys())
        {
            if (map.Count >= MaxTranslations) break;
            if (tree.GetValue(code) is string s) map[code] = s;
        }
        return map;
    }
}

/// <summary>
/// A text that may hold its translations: the entry of the current language when it has one, else the stored text.
/// The translations are read once per stored text, so asking every frame costs nothing.
/// </summary>
public sealed class TranslatedText
{
    private string? from;
    private bool read;
    public Dictionary<string, string>? Map { get; private set; }

    public string? Show(string? stored)
    {
        if (!read || !ReferenceEquals(from, stored) && from != stored) Read(stored);
        if (Map is null) return stored;
        return Map.TryGetValue(FeatureRead.CurrentLanguageCode(), out var text) ? text : stored;
    }

    /// <summary>Reads the translations of a stored text.</summary>
    public void Read(string? stored)
    {
        Map = FeatureRead.Translations(stored);
        from = stored;
        read = true;
    }
}
