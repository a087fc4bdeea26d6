using System.Text;

namespace Zarvo.Korvane;

/// <summary>
/// The UTF-8 bytes a tree was written as (its stored text), the number of its top-level entries, the top-level keys
/// that hold a map with entries, and the text decoded from the bytes once something asks for it.
/// <para>
/// A text of its own (<see cref="Kept"/> false) never changes. A kept text belongs to one row's kept texts
/// (<see cref="KeptRowTexts"/>) and is written again by a later save of that row, but only while nothing outside the
/// store can see it: the game state's tree of the row, the store's committed row, a queued save of it and the save
/// that wrote it are the only holders it may have, and the row's kept texts ask each of them before taking it again.
/// Whatever hands it further (a tree given out of the game state, a copy of such a tree, a tree read into its map)
/// sets <see cref="Escaped"/>, and an escaped text is never written again.
/// </para>
/// </summary>
internal sealed class SavedText
{
    private static long s_lastStamp;

    private byte[] _buffer;
    private int _length;
    private string[] _nonEmptyMaps;
    private int _nonEmptyCount;
    private string? _text;

    /// <summary>A text of its own over exactly these bytes, which it takes (no copy) and never changes.</summary>
    public SavedText(byte[] utf8, int count, string[] nonEmptyMaps)
    {
        _buffer = utf8;
        _length = utf8.Length;
        Count = count;
        _nonEmptyMaps = nonEmptyMaps;
        _nonEmptyCount = nonEmptyMaps.Length;
        Stamp = Interlocked.Increment(ref s_lastStamp);
    }

    private SavedText()
    {
        _buffer = Array.Empty<byte>();
        _nonEmptyMaps = Array.Empty<string>();
        Kept = true;
    }

    /// <summary>
    /// An empty text kept for a row, to be filled by its saves, with room for this many bytes and (with them) for this
    /// many top-level keys holding a map.
    /// </summary>
    internal static SavedText NewKept(int room = 0, int maps = MapsRoom)
    {
        var text = new SavedText();
        if (room > 0)
        {
            text._buffer = GC.AllocateUninitializedArray<byte>(room);
            // Made with the buffer, so the first fill of a text made ahead finds room for its keys as well.
            text._nonEmptyMaps = new string[Math.Max(maps, MapsRoom)];
        }
        return text;
    }

    /// <summary>The top-level keys holding a map a kept text made ahead has room for (a row has a few).</summary>
    internal const int MapsRoom = 8;

    /// <summary>The room a kept text makes for a text of this length: a text that grows by a little still fits.</summary>
    internal static int RoomFor(int length) => length + length / 8 + 64;

    /// <summary>Whether the text belongs to a row's kept texts (it may be written again once no holder is left).</summary>
    public bool Kept { get; }

    /// <summary>
    /// The text was handed beyond the store's own holders: it stays as it is from now on (a kept text is then let go
    /// by its row, never written again).
    /// </summary>
    public bool Escaped { get; private set; }

    /// <summary>Marks the text as handed beyond the store's own holders.</summary>
    public void Escape()
    {
        if (Kept) Escaped = true;
    }

    /// <summary>Told apart from every other fill of any text: a fill of the same kept text gets a new stamp.</summary>
    public long Stamp { get; private set; }

    /// <summary>The number of top-level entries of the tree.</summary>
    public int Count { get; private set; }

    public int Length => _length;

    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, _length);

    public ReadOnlyMemory<byte> Memory => _buffer.AsMemory(0, _length);

    /// <summary>The text decoded from the bytes (once; a fill forgets it).</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Span);

    /// <summary>The room of the kept buffer (for tests and probes).</summary>
    internal int Room => _buffer.Length;

    /// <summary>The top-level keys holding a map the text has room for.</summary>
    internal int MapsRoomNow => _nonEmptyMaps.Length;

    /// <summary>Whether the key is one of the top-level keys that hold a map with entries.</summary>
    public bool HasNonEmptyMap(string key)
    {
        for (int i = 0; i < _nonEmptyCount; i++)
            if (string.Equals(_nonEmptyMaps[i], key, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// A kept text written again: the bytes copied into its buffer (grown, with room to spare, only when they do not
    /// fit), its counts set, a new stamp. Only the row's kept texts call this, once every holder has let go.
    /// </summary>
    internal void Fill(ReadOnlySpan<byte> utf8, int count, List<string> nonEmptyMaps)
    {
        if (!Kept || Escaped) throw new InvalidOperationException("Only a kept text nothing else holds is written again.");
        if (_buffer.Length < utf8.Length) _buffer = GC.AllocateUninitializedArray<byte>(RoomFor(utf8.Length));
        utf8.CopyTo(_buffer);
        _length = utf8.Length;
        if (_nonEmptyMaps.Length < nonEmptyMaps.Count) _nonEmptyMaps = new string[nonEmptyMaps.Count + 4];
        for (int i = 0; i < nonEmptyMaps.Count; i++) _nonEmptyMaps[i] = nonEmptyMaps[i];
        for (int i = nonEmptyMaps.Count; i < _nonEmptyCount; i++) _nonEmptyMaps[i] = null!;
        _nonEmptyCount = nonEmptyMaps.Count;
        Count = count;
        _text = null;
        Stamp = Interlocked.Increment(ref s_lastStamp);
    }
}
