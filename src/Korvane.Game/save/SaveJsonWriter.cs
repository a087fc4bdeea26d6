using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Melvar.JSON;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>A save record that writes its stored text itself, with no key tree in between.</summary>
public interface IJsonSaveRecord : ISyncObject
{
    /// <summary>Writes the record as one object: exactly the text <see cref="ISyncObject.Export"/> would be stored as.</summary>
    void WriteJson(SaveJsonWriter writer);
}

/// <summary>A record's text could not be written in a form the reader reads back (nested too deep, a key it cannot carry).</summary>
public sealed class SaveTextRefusedException(string message) : Exception(message);

/// <summary>
/// Writes save records straight to the stored JSON text, byte for byte what the key trees are written as: the same
/// key order, integers as digits, floats with their shortest round-trip text, texts with every character outside
/// printable ASCII as a lower-case \u escape. One writer and its buffer are reused for every save. Nesting deeper
/// than the reader reads (<see cref="Json.MaxDepth"/>) is refused rather than written.
/// </summary>
public sealed class SaveJsonWriter
{
    private static readonly byte[][] s_smallKeys = MakeSmallKeys(1024);

    private readonly JsonBytes _json = new(64 * 1024);
    private byte[] _scratch = new byte[256];
    private readonly Dictionary<long, int> _cellLast = new();
    private readonly List<string> _nonEmptyTop = new();
    // Reused by RecordsById: the records to write, and where each id first came.
    private readonly List<SaveData_DrawnObject> _stored = new();
    private readonly Dictionary<ulong, int> _storedAt = new();
    private bool _storedInUse;
    // The objects a dry run leaves room for beyond those it wrote.
    private const int StoredRoom = 16;

    // The object depth (1 inside the top-level object) and, for the top level's child maps, whether they got entries.
    private int _depth;
    private int _topCount;
    private string? _topKey;
    private bool _topChildCounted;
    private bool _inUse;

    public SaveJsonWriter() { }

    /// <summary>The writer of the main thread's saves.</summary>
    public static SaveJsonWriter Shared { get; } = new();

    /// <summary>
    /// The record as a tree that is its stored text; false (logged and reported) when the record cannot be written in
    /// a form that reads back. The tree is parsed only when something reads it.
    /// </summary>
    public bool TryWrite(IJsonSaveRecord record, string fileId, out VxSyncObject tree) => TryWrite(record, fileId, out tree, null);

    /// <summary>
    /// As <see cref="TryWrite(IJsonSaveRecord, string, out VxSyncObject)"/>; when the text comes out byte for byte as
    /// the stored text of <paramref name="same"/> (the file's tree of the last save), the tree shares that text rather
    /// than a copy.
    /// </summary>
    internal bool TryWrite(IJsonSaveRecord record, string fileId, out VxSyncObject tree, VxSyncObject? same)
    {
        bool ok = TryWrite(record, fileId, out VxSyncObject? written, same, leaveSame: false);
        tree = written!;
        return ok;
    }

    /// <summary>
    /// As <see cref="TryWrite(IJsonSaveRecord, string, out VxSyncObject, VxSyncObject)"/>; with <paramref name="leaveSame"/>,
    /// a text that comes out byte for byte as the stored text of <paramref name="same"/> makes no tree at all
    /// (<paramref name="tree"/> is null): the record did not change, and nothing of it is copied. A changed text goes
    /// into one of the row's kept texts of <paramref name="keptBy"/> when one is free (taken by the save that owns
    /// <paramref name="takenBy"/>), else into an array of its own.
    /// </summary>
    internal bool TryWrite(IJsonSaveRecord record, string fileId, out VxSyncObject? tree, VxSyncObject? same, bool leaveSame,
        VxSyncManager? keptBy = null, List<KeptRowTexts.Slot>? takenBy = null)
    {
        tree = null;
        if (_inUse) throw new InvalidOperationException("The save writer is already writing a record.");
        _inUse = true;
        try
        {
            Begin();
            record.WriteJson(this);
            if (_depth != 0) throw new SaveTextRefusedException("the record left " + _depth + " objects open");
            var written = _json.Written;
            bool unchanged = same?.StoredText is { } sameText && written.SequenceEqual(sameText.Span);
            if (unchanged && leaveSame) return true;
            if (unchanged) { tree = new VxSyncObject(same); return true; }
            tree = keptBy is not null && takenBy is not null ? keptBy.KeptTexts.Take(fileId, written, _topCount, _nonEmptyTop, keptBy, takenBy) : null;
            tree ??= VxSyncObject.FromStoredUtf8(Copy(written), _topCount, _nonEmptyTop.Count == 0 ? Array.Empty<string>() : _nonEmptyTop.ToArray());
            return true;
        }
        catch (Exception e) when (e is SaveTextRefusedException or InvalidOperationException)
        {
            // The writer throws InvalidOperationException past its depth limit.
            var message = "[Save] The file " + fileId + " was not saved: its text would not read back (" + e.Message + ").";
            EngineLog.Error(message);
            ErrorReporting.RecordException("SAVE_TEXT_REFUSED", message, new Dictionary<string, string> { ["file"] = fileId });
            return false;
        }
        finally { _inUse = false; }
    }

    /// <summary>
    /// The record written as <see cref="TryWrite(IJsonSaveRecord, string, out VxSyncObject)"/> writes it, for a dry run of
    /// a save: only its length and the number of its top-level keys holding a map are given, and the text stays in the
    /// writer's buffer (no tree, no copy). False, quietly, for a text that would not read back: the save itself reports it.
    /// </summary>
    internal bool TryWriteDry(IJsonSaveRecord record, out int length, out int maps)
    {
        length = 0;
        maps = 0;
        if (_inUse) return false;
        _inUse = true;
        try
        {
            Begin();
            record.WriteJson(this);
            if (_depth != 0) return false;
            length = _json.Written.Length;
            maps = _nonEmptyTop.Count;
            return true;
        }
        catch (Exception e) when (e is SaveTextRefusedException or InvalidOperationException) { return false; }
        finally { _inUse = false; }
    }

    // The nesting an object's record is written at in its level's record (inside the map of the objects by id).
    private const int ObjectRecordDepth = 2;

    /// <summary>
    /// Room for an object record's kept text (<see cref="SaveData_DrawnObject.KeptText"/>) as <see cref="ObjectRecord"/>
    /// makes it, sized from the record as it stands: for a record made ready before its first save, which then writes
    /// its text into that room. Nothing of the text is kept (its length stays 0, so no save takes it for written);
    /// nothing is done while the writer is writing a record, or for a text that would not read back.
    /// </summary>
    internal void MakeObjectTextRoom(SaveData_DrawnObject o)
    {
        if (_inUse) return;
        _inUse = true;
        try
        {
            Begin();
            _depth = ObjectRecordDepth;
            o.WriteJson(this);
            int length = _json.Written.Length;
            if (o.KeptText is null || o.KeptText.Length < length) o.KeptText = new byte[length + length / 8 + 16];
        }
        catch (Exception e) when (e is SaveTextRefusedException or InvalidOperationException) { }
        finally
        {
            Begin();
            _inUse = false;
        }
    }

    // The written text as an array of its own; every byte is copied in, so it need not be cleared first.
    private static byte[] Copy(ReadOnlySpan<byte> written)
    {
        var bytes = GC.AllocateUninitializedArray<byte>(written.Length);
        written.CopyTo(bytes);
        return bytes;
    }

    /// <summary>The text alone (tests and tools); null when refused.</summary>
    public string? WriteToText(IJsonSaveRecord record, string fileId = "record") =>
        TryWrite(record, fileId, out VxSyncObject tree) ? tree.WriteToJson() : null;

    private void Begin()
    {
        _json.Reset();
        _depth = 0;
        _topCount = 0;
        _topKey = null;
        _topChildCounted = false;
        _nonEmptyTop.Clear();
    }

    // ------------------------------------------------------------------ structure

    public void StartObject()
    {
        if (_depth >= Json.MaxDepth) throw new SaveTextRefusedException("nested deeper than " + Json.MaxDepth);
        _json.WriteStartObject();
        _depth++;
        if (_depth == 2) _topChildCounted = false;
    }

    public void EndObject()
    {
        _json.WriteEndObject();
        _depth--;
    }

    /// <summary>An empty object as the value of the last key.</summary>
    public void EmptyObject()
    {
        StartObject();
        EndObject();
    }

    public void Key(int key)
    {
        if ((uint)key < (uint)s_smallKeys.Length) { KeyBytes(s_smallKeys[key], key, null); return; }
        Span<byte> digits = stackalloc byte[12];
        key.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        KeyBytes(digits[..n], key, null);
    }

    /// <summary>A cell's key "x_y".</summary>
    public void CellKey(int x, int y)
    {
        Span<byte> text = stackalloc byte[24];
        x.TryFormat(text, out int a, default, CultureInfo.InvariantCulture);
        text[a] = (byte)'_';
        y.TryFormat(text[(a + 1)..], out int b, default, CultureInfo.InvariantCulture);
        KeyBytes(text[..(a + 1 + b)], 0, null);
    }

    /// <summary>A 64-bit id as a key, its decimal digits.</summary>
    public void Key(ulong key)
    {
        // The top level keeps its keys as texts; below it the digits go straight out.
        if (_depth == 1) { Key(key.ToString(CultureInfo.InvariantCulture)); return; }
        Span<byte> digits = stackalloc byte[20];
        key.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        KeyBytes(digits[..n], 0, null);
    }

    public void Key(string key)
    {
        foreach (var c in key)
            if (c is < ' ' or > '~' or '"' or '\\')
            {
                // Escaped as a text value is, which is how the key trees write their keys.
                int n = Escape(key);
                KeyBytes(_scratch.AsSpan(1, n - 2), 0, key);
                return;
            }
        Span<byte> bytes = key.Length <= 128 ? stackalloc byte[key.Length] : new byte[key.Length];
        for (int i = 0; i < key.Length; i++) bytes[i] = (byte)key[i];
        KeyBytes(bytes, 0, key);
    }

    private void KeyBytes(ReadOnlySpan<byte> utf8, int intKey, string? textKey)
    {
        _json.WritePropertyName(utf8);
        if (_depth == 1)
        {
            _topCount++;
            _topKey = textKey ?? (utf8.Length > 0 && utf8.Length < 12 && utf8[0] != (byte)'-' && IsDigits(utf8) ? IntToString.Get(intKey) : Encoding.ASCII.GetString(utf8));
        }
        else if (_depth == 2 && !_topChildCounted && _topKey is not null)
        {
            _topChildCounted = true;
            _nonEmptyTop.Add(_topKey);
        }
    }

    private static bool IsDigits(ReadOnlySpan<byte> s)
    {
        foreach (var b in s) if (b is < (byte)'0' or > (byte)'9') return false;
        return true;
    }

    // ------------------------------------------------------------------ values

    public void Int(int value) => _json.WriteNumberValue(value);

    public void Bool(bool value) => _json.WriteBooleanValue(value);

    public void Null() => _json.WriteNullValue();

    /// <summary>A float as its shortest round-trip text; NaN and the infinities (no JSON form) as null.</summary>
    public void Float(float value)
    {
        if (!float.IsFinite(value))
        {
            EngineLog.Warning("Json: non-finite number " + value.ToString("R", CultureInfo.InvariantCulture) + " written as null.");
            _json.WriteNullValue();
            return;
        }
        if (value == 0 && float.IsNegative(value)) { _json.WriteRawValue(NegativeZero, skipInputValidation: true); return; }
        Span<byte> text = stackalloc byte[32];
        value.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture);
        _json.WriteRawValue(text[..n], skipInputValidation: true);
    }

    // "-0" would read back as the integer 0; the point keeps the sign, as the tree writer does.
    private static ReadOnlySpan<byte> NegativeZero => "-0.0"u8;

    public void Double(double value)
    {
        if (!double.IsFinite(value))
        {
            EngineLog.Warning("Json: non-finite number " + value.ToString("R", CultureInfo.InvariantCulture) + " written as null.");
            _json.WriteNullValue();
            return;
        }
        if (value == 0 && double.IsNegative(value)) { _json.WriteRawValue(NegativeZero, skipInputValidation: true); return; }
        Span<byte> text = stackalloc byte[40];
        value.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture);
        _json.WriteRawValue(text[..n], skipInputValidation: true);
    }

    /// <summary>A 64-bit number kept as decimal text.</summary>
    public void LongText(long value)
    {
        Span<byte> text = stackalloc byte[24];
        text[0] = (byte)'"';
        value.TryFormat(text[1..], out int n, default, CultureInfo.InvariantCulture);
        text[n + 1] = (byte)'"';
        _json.WriteRawValue(text[..(n + 2)], skipInputValidation: true);
    }

    public void ULongText(ulong value)
    {
        Span<byte> text = stackalloc byte[24];
        text[0] = (byte)'"';
        value.TryFormat(text[1..], out int n, default, CultureInfo.InvariantCulture);
        text[n + 1] = (byte)'"';
        _json.WriteRawValue(text[..(n + 2)], skipInputValidation: true);
    }

    /// <summary>A text (null as null), escaped as the stored form escapes it.</summary>
    public void String(string? value)
    {
        if (value is null) { _json.WriteNullValue(); return; }
        int n = Escape(value);
        _json.WriteRawValue(_scratch.AsSpan(0, n), skipInputValidation: true);
    }

    // The text quoted and escaped into the scratch buffer; its length there.
    private int Escape(string value)
    {
        int max = value.Length * 6 + 2;
        if (_scratch.Length < max) _scratch = new byte[Math.Max(max, _scratch.Length * 2)];
        var o = _scratch;
        int n = 0;
        o[n++] = (byte)'"';
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': o[n++] = (byte)'\\'; o[n++] = (byte)'"'; break;
                case '\\': o[n++] = (byte)'\\'; o[n++] = (byte)'\\'; break;
                case '\b': o[n++] = (byte)'\\'; o[n++] = (byte)'b'; break;
                case '\f': o[n++] = (byte)'\\'; o[n++] = (byte)'f'; break;
                case '\n': o[n++] = (byte)'\\'; o[n++] = (byte)'n'; break;
                case '\r': o[n++] = (byte)'\\'; o[n++] = (byte)'r'; break;
                case '\t': o[n++] = (byte)'\\'; o[n++] = (byte)'t'; break;
                default:
                    if (c >= 32 && c <= 126) { o[n++] = (byte)c; break; }
                    o[n++] = (byte)'\\';
                    o[n++] = (byte)'u';
                    o[n++] = Hex(c >> 12);
                    o[n++] = Hex(c >> 8);
                    o[n++] = Hex(c >> 4);
                    o[n++] = Hex(c);
                    break;
            }
        }
        o[n++] = (byte)'"';
        return n;
    }

    private static byte Hex(int v)
    {
        v &= 0xF;
        return (byte)(v < 10 ? '0' + v : 'a' + v - 10);
    }

    // ------------------------------------------------------------------ keyed shorthands

    public void Int(int key, int value) { Key(key); Int(value); }
    public void Bool(int key, bool value) { Key(key); Bool(value); }
    public void Float(int key, float value) { Key(key); Float(value); }
    public void String(int key, string? value) { Key(key); String(value); }
    public void LongText(int key, long value) { Key(key); LongText(value); }

    public void Put(int key, int value) { Key(key); Int(value); }
    public void Put(int key, bool value) { Key(key); Bool(value); }
    public void Put(int key, string? value) { Key(key); String(value); }
    public void Put(int key, float value) { Key(key); Float(value); }
    public void Put(int key, double value) { Key(key); Double(value); }
    public void Put(int key, long value) { Key(key); _json.WriteNumberValue(value); }
    public void Put(int key, ulong value) { Key(key); _json.WriteNumberValue(value); }

    public void Put(string key, int value) { Key(key); Int(value); }

    /// <summary>
    /// Records as a map keyed by each one's key, as a key tree keyed the same way holds them: a key met again keeps the
    /// place where it came first and takes the later record. Null records are left out.
    /// </summary>
    public void Keyed<T>(int key, List<T> items, Func<T, string?> keyOf) where T : class, IJsonSaveRecord
    {
        Key(key);
        StartObject();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not { } item) continue;
            var k = keyOf(item) ?? "";
            bool before = false;
            for (int j = 0; j < i && !before; j++) before = items[j] is { } earlier && (keyOf(earlier) ?? "") == k;
            if (before) continue;
            var last = item;
            for (int j = i + 1; j < items.Count; j++)
                if (items[j] is { } later && (keyOf(later) ?? "") == k) last = later;
            Key(k);
            last.WriteJson(this);
        }
        EndObject();
    }

    /// <summary>A 64-bit number kept as its decimal text.</summary>
    public void NumberText(int key, ulong value) { Key(key); ULongText(value); }
    public void NumberText(int key, long value) { Key(key); LongText(value); }

    /// <summary>A nested record as the value of the key.</summary>
    public void Record(int key, IJsonSaveRecord record) { Key(key); record.WriteJson(this); }

    /// <summary>
    /// A list as the key trees write lists: a map keyed "0", "1", … in order, a missing list as an empty map. Records
    /// write themselves; a null item is written as null.
    /// </summary>
    public void List(int key, List<int>? items)
    {
        Key(key);
        StartObject();
        if (items is not null) for (int i = 0; i < items.Count; i++) { Key(i); Int(items[i]); }
        EndObject();
    }

    public void List(int key, List<long>? items)
    {
        Key(key);
        StartObject();
        if (items is not null) for (int i = 0; i < items.Count; i++) { Key(i); _json.WriteNumberValue(items[i]); }
        EndObject();
    }

    public void List(int key, List<bool>? items)
    {
        Key(key);
        StartObject();
        if (items is not null) for (int i = 0; i < items.Count; i++) { Key(i); Bool(items[i]); }
        EndObject();
    }

    public void List(int key, List<float>? items)
    {
        Key(key);
        StartObject();
        if (items is not null) for (int i = 0; i < items.Count; i++) { Key(i); Float(items[i]); }
        EndObject();
    }

    public void List(int key, List<string>? items)
    {
        Key(key);
        StartObject();
        if (items is not null) for (int i = 0; i < items.Count; i++) { Key(i); String(items[i]); }
        EndObject();
    }

    public void List(int key, string[]? items)
    {
        Key(key);
        StartObject();
        if (items is not null) for (int i = 0; i < items.Length; i++) { Key(i); String(items[i]); }
        EndObject();
    }

    public void List(int key, int[]? items)
    {
        Key(key);
        StartObject();
        if (items is not null) for (int i = 0; i < items.Length; i++) { Key(i); Int(items[i]); }
        EndObject();
    }

    public void List<T>(int key, List<T>? items) where T : class, IJsonSaveRecord
    {
        Key(key);
        StartObject();
        if (items is not null)
            for (int i = 0; i < items.Count; i++)
            {
                Key(i);
                if (items[i] is { } item) item.WriteJson(this);
                else Null();
            }
        EndObject();
    }

    /// <summary>Records as a map keyed "0", "1", … counting only the records there are (a null item is left out).</summary>
    public void Indexed<T>(int key, List<T>? items) where T : class, IJsonSaveRecord
    {
        Key(key);
        StartObject();
        if (items is not null)
        {
            int n = 0;
            for (int i = 0; i < items.Count; i++)
                if (items[i] is { } item) { Key(n++); item.WriteJson(this); }
        }
        EndObject();
    }

    /// <summary>A list written as the key trees write lists: a map keyed "0", "1", … in order.</summary>
    public void IdList(List<ulong>? ids)
    {
        StartObject();
        if (ids is not null)
            for (int i = 0; i < ids.Count; i++) { Key(i); ULongText(ids[i]); }
        EndObject();
    }

    /// <summary>
    /// Object records as a map keyed by their ids, as the level record stores them: one per id (a later record with
    /// the same id takes the earlier one's place), unnamed ones left out when asked. The list and map that sort them
    /// out are the writer's own, reused from save to save.
    /// </summary>
    public void RecordsById(List<SaveData_DrawnObject>? objects, bool skipUnnamed)
    {
        StartObject();
        if (_storedInUse)
        {
            // A record written from inside another one's list: its own list, as before.
            foreach (var o in SaveData_Level.StoredObjects(objects, skipUnnamed)) { Key(o.m_guid); ObjectRecord(o); }
            EndObject();
            return;
        }
        _storedInUse = true;
        try
        {
            if (objects is not null)
                foreach (var o in objects)
                {
                    if (o is null || (skipUnnamed && string.IsNullOrEmpty(o.m_blueprintName))) continue;
                    if (_storedAt.TryGetValue(o.m_guid, out int i)) _stored[i] = o;
                    else { _storedAt[o.m_guid] = _stored.Count; _stored.Add(o); }
                }
            // A dry run of the place's save (under its loading screen) leaves room for a few objects more, so the saves
            // after objects came in play grow neither.
            if (VxSaveLoad.IsDryRun)
            {
                _stored.EnsureCapacity(_stored.Count + StoredRoom);
                _storedAt.EnsureCapacity(_stored.Count + StoredRoom);
            }
            foreach (var o in _stored) { Key(o.m_guid); ObjectRecord(o); }
        }
        finally
        {
            _stored.Clear();
            _storedAt.Clear();
            _storedInUse = false;
        }
        EndObject();
    }

    /// <summary>
    /// An object's record as the value of the last key. A record its object hands on unchanged from the last save
    /// (<see cref="SaveData_DrawnObject.TextKeptBetweenSaves"/>) writes the text kept from that save, as it stands;
    /// otherwise the record is written and, when it may be kept, its text is kept for the next save.
    /// </summary>
    public void ObjectRecord(SaveData_DrawnObject o)
    {
        if (o.TextKeptBetweenSaves && o.KeptTextLength > 0 && o.KeptText is { } kept && o.KeptTextDepth == _depth)
        {
            _json.WriteRawValue(kept.AsSpan(0, o.KeptTextLength), skipInputValidation: true);
            return;
        }
        int start = _json.Length;
        o.WriteJson(this);
        if (o.TextKeptBetweenSaves)
        {
            // Into the record's own array when its last text left room (a moved object's text grows by a digit or so).
            var text = _json.Written[start..];
            if (o.KeptText is null || o.KeptText.Length < text.Length) o.KeptText = new byte[text.Length + text.Length / 8 + 16];
            text.CopyTo(o.KeptText);
            o.KeptTextLength = text.Length;
            o.KeptTextDepth = _depth;
        }
    }

    /// <summary>
    /// A value of a key tree, written as the tree's own text would be: maps, lists, texts, booleans and numbers.
    /// For records that give only their tree.
    /// </summary>
    public void Value(object? value)
    {
        switch (value)
        {
            case null: Null(); break;
            case string s: String(s); break;
            case bool b: Bool(b); break;
            case VxSyncObject node: Map(node.Map); break;
            case IDictionary<string, object?> map: Map(map); break;
            case IList list:
                if (_depth >= Json.MaxDepth) throw new SaveTextRefusedException("nested deeper than " + Json.MaxDepth);
                _json.WriteStartArray();
                _depth++;
                foreach (var item in list) Value(item);
                _json.WriteEndArray();
                _depth--;
                break;
            case float f: Float(f); break;
            case double d: Double(d); break;
            case int i: Int(i); break;
            case long l: _json.WriteNumberValue(l); break;
            case ulong u: _json.WriteNumberValue(u); break;
            case uint or short or ushort or sbyte or byte:
                _json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            default: throw new SaveTextRefusedException("a " + value.GetType().Name + " has no writer here");
        }
    }

    private void Map(IDictionary<string, object?> map)
    {
        StartObject();
        foreach (var (k, v) in map) { Key(k); Value(v); }
        EndObject();
    }

    // The goal lists of a level record's writer, kept between writes; a write inside a write makes lists of its own.
    private List<(string Key, SaveData_Goal Goal)>? _goals = new();
    private Dictionary<string, int>? _goalAt = new(StringComparer.Ordinal);

    internal (List<(string Key, SaveData_Goal Goal)> Stored, Dictionary<string, int> At) RentGoalLists()
    {
        var stored = _goals ?? new();
        var at = _goalAt ?? new(StringComparer.Ordinal);
        _goals = null;
        _goalAt = null;
        return (stored, at);
    }

    internal void ReturnGoalLists(List<(string Key, SaveData_Goal Goal)> stored, Dictionary<string, int> at)
    {
        stored.Clear();
        at.Clear();
        _goals = stored;
        _goalAt = at;
    }

    /// <summary>The reused map of the board writer: the last index of each cell position.</summary>
    internal Dictionary<long, int> CellLastIndex => _cellLast;

    private static byte[][] MakeSmallKeys(int n)
    {
        var keys = new byte[n][];
        for (int i = 0; i < n; i++) keys[i] = Encoding.ASCII.GetBytes(i.ToString(CultureInfo.InvariantCulture));
        return keys;
    }
}

/// <summary>
/// The JSON bytes of a save record, written without spaces as the platform's JSON writer writes them (a comma between
/// the entries of an object or a list, a key as "key":, numbers as their digits), for the records' own writers, whose
/// keys and texts come already escaped. A value where a key is due, a key in a list, a second value at the top, or
/// nesting past <see cref="Json.MaxDepth"/> throws <see cref="InvalidOperationException"/>, as the platform writer does.
/// </summary>
internal sealed class JsonBytes(int capacity)
{
    private byte[] _bytes = new byte[capacity];
    private int _length;
    // For each open level (0 is outside everything): whether it is a list, and whether it has an entry yet.
    private readonly bool[] _isList = new bool[Json.MaxDepth + 2];
    private readonly bool[] _hasEntry = new bool[Json.MaxDepth + 2];
    private int _level;
    private bool _afterKey;

    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, _length);

    public int Length => _length;

    public void Reset()
    {
        _length = 0;
        _level = 0;
        _afterKey = false;
        _hasEntry[0] = false;
    }

    private Span<byte> Room(int n)
    {
        if (_length + n > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + n));
        return _bytes.AsSpan(_length);
    }

    private void Byte(byte b)
    {
        if (_length == _bytes.Length) Array.Resize(ref _bytes, _bytes.Length * 2);
        _bytes[_length++] = b;
    }

    // Before a value: the comma of a list's later entries; in an object only after its key.
    private void BeforeValue()
    {
        if (_afterKey) { _afterKey = false; return; }
        if (_level > 0 && !_isList[_level]) throw new InvalidOperationException("a value where a key is due");
        if (_level == 0 && _hasEntry[0]) throw new InvalidOperationException("a second value at the top");
        if (_hasEntry[_level]) Byte((byte)',');
        _hasEntry[_level] = true;
    }

    private void Open(bool list, byte b)
    {
        if (_level >= Json.MaxDepth) throw new InvalidOperationException("nested deeper than " + Json.MaxDepth);
        BeforeValue();
        Byte(b);
        _level++;
        _isList[_level] = list;
        _hasEntry[_level] = false;
    }

    private void Close(bool list, byte b)
    {
        if (_level == 0 || _isList[_level] != list || _afterKey) throw new InvalidOperationException("a close that does not match what is open");
        Byte(b);
        _level--;
    }

    public void WriteStartObject() => Open(false, (byte)'{');
    public void WriteEndObject() => Close(false, (byte)'}');
    public void WriteStartArray() => Open(true, (byte)'[');
    public void WriteEndArray() => Close(true, (byte)']');

    /// <summary>A key of plain characters that need no escaping.</summary>
    public void WritePropertyName(ReadOnlySpan<byte> name)
    {
        if (_level == 0 || _isList[_level] || _afterKey) throw new InvalidOperationException("a key where a value is due");
        var room = Room(name.Length + 4);
        int n = 0;
        if (_hasEntry[_level]) room[n++] = (byte)',';
        room[n++] = (byte)'"';
        name.CopyTo(room[n..]);
        n += name.Length;
        room[n++] = (byte)'"';
        room[n++] = (byte)':';
        _length += n;
        _hasEntry[_level] = true;
        _afterKey = true;
    }

    public void WriteNumberValue(long value)
    {
        BeforeValue();
        value.TryFormat(Room(20), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    public void WriteNumberValue(ulong value)
    {
        BeforeValue();
        value.TryFormat(Room(20), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    public void WriteBooleanValue(bool value) => WriteRawValue(value ? "true"u8 : "false"u8, true);

    public void WriteNullValue() => WriteRawValue("null"u8, true);

    /// <summary>A value's text as it stands.</summary>
    public void WriteRawValue(ReadOnlySpan<byte> text, bool skipInputValidation)
    {
        _ = skipInputValidation;
        BeforeValue();
        text.CopyTo(Room(text.Length));
        _length += text.Length;
    }
}
