using System.Numerics;
using System.Text;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>A save record with a binary form: it writes its own 32-bit format number first.</summary>
public interface IBinarySerialization
{
    void Write(VxBinaryWriter writer);
    void Read(VxBinaryReader reader);
}

/// <summary>
/// Writes the binary save form: little-endian numbers, UTF-8 strings with a 7-bit length prefix, and lists as a
/// marker byte 0x00, a 32-bit count and the items. Failures (a null string or list) go to the caller.
/// </summary>
public sealed class VxBinaryWriter : IDisposable
{
    private readonly BinaryWriter writer;

    public VxBinaryWriter(string path) => writer = new BinaryWriter(new FileStream(path, FileMode.Create, FileAccess.Write), new UTF8Encoding(false));

    public VxBinaryWriter(BinaryWriter writer) => this.writer = writer;

    public VxBinaryWriter(Stream stream) => writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);

    public void Write(IList<string> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        writer.Write((byte)0);
        writer.Write(list.Count);
        foreach (var s in list) Write(s);
    }

    public void Write(IList<int> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        writer.Write((byte)0);
        writer.Write(list.Count);
        foreach (var i in list) writer.Write(i);
    }

    public void Write(Vector3 v) { writer.Write(v.X); writer.Write(v.Y); writer.Write(v.Z); }
    public void Write(sbyte v) => writer.Write(v);
    public void Write(string value) { ArgumentNullException.ThrowIfNull(value); writer.Write(value); }
    public void Write(float v) => writer.Write(v);
    public void Write(long v) => writer.Write(v);
    public void Write(ulong v) => writer.Write(v);
    public void Write(int v) => writer.Write(v);
    public void Write(bool v) => writer.Write(v);

    /// <summary>Flushes buffered bytes; the flag has no effect.</summary>
    public void Save(bool sequential = false) { _ = sequential; writer.Flush(); }

    public void Dispose() => writer.Dispose();
}

/// <summary>
/// Reads the binary save form. Failures (end of data, bad prefixes, unknown types, records nested too deep) go to
/// the caller. List counts and string lengths are checked against the bytes left (on a stream of unknown length,
/// memory grows only with the bytes really read), so a hostile count can neither allocate a huge list nor loop past
/// the end.
/// </summary>
public sealed class VxBinaryReader : IDisposable
{
    /// <summary>Records inside records (objects in loot bundles in objects, ...) nest at most this deep.</summary>
    public const int MaxNesting = 64;

    private readonly BinaryReader reader;
    private int nesting;

    public VxBinaryReader(string path) => reader = new BinaryReader(new FileStream(path, FileMode.Open, FileAccess.Read), new UTF8Encoding(false));

    public VxBinaryReader(byte[] data) => reader = new BinaryReader(new MemoryStream(data, writable: false), new UTF8Encoding(false));

    public VxBinaryReader(BinaryReader reader) => this.reader = reader;

    public T Read<T>() => (T)ReadValue(typeof(T));

    private object ReadValue(Type t)
    {
        if (t == typeof(int)) return reader.ReadInt32();
        if (t == typeof(long)) return reader.ReadInt64();
        if (t == typeof(ulong)) return reader.ReadUInt64();
        if (t == typeof(float)) return reader.ReadSingle();
        if (t == typeof(string)) return ReadString();
        if (t == typeof(bool)) return reader.ReadByte() != 0;
        if (t == typeof(Vector3)) return new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        throw new NotImplementedException("Cannot read type " + t.FullName + ". It's not yet implemented.");
    }

    private string ReadString()
    {
        int length = reader.Read7BitEncodedInt();
        if (length < 0) throw new InvalidDataException("Negative string length.");
        if (Remaining is long left && length > left) throw new EndOfStreamException($"A string of {length} bytes runs past the end of the data.");
        var bytes = Remaining is null && length > ChunkBytes ? ReadInChunks(length) : reader.ReadBytes(length);
        if (bytes.Length != length) throw new EndOfStreamException("A string runs past the end of the data.");
        return Encoding.UTF8.GetString(bytes);
    }

    // A stream of unknown length is read a piece at a time, so a false length costs no more than the bytes really there.
    private const int ChunkBytes = 64 * 1024;

    private byte[] ReadInChunks(int length)
    {
        using var into = new MemoryStream();
        var piece = new byte[ChunkBytes];
        for (int left = length; left > 0;)
        {
            int n = reader.Read(piece, 0, Math.Min(left, piece.Length));
            if (n == 0) break;
            into.Write(piece, 0, n);
            left -= n;
        }
        return into.ToArray();
    }

    /// <summary>
    /// A count of records that follow, each at least <paramref name="leastBytes"/> long: a negative count, or one the
    /// bytes left cannot hold, is a read failure before anything is allocated.
    /// </summary>
    public int ReadCount(int leastBytes, string what)
    {
        int count = reader.ReadInt32();
        if (count < 0) throw new InvalidDataException("A negative count of " + what + " (" + count + ").");
        if (Remaining is long left && count > left / Math.Max(1, leastBytes))
            throw new InvalidDataException($"{count} {what} are claimed but only {left} bytes are left.");
        return count;
    }

    public List<T> ReadList<T>()
    {
        reader.ReadByte(); // marker, ignored
        int count = reader.ReadInt32();
        if (count <= 0) return new List<T>();
        int least = LeastBytes(typeof(T));
        if (Remaining is long left && count > left / least)
            throw new InvalidDataException($"A list claims {count} items but only {left} bytes are left.");
        var list = new List<T>(Remaining is null ? Math.Min(count, 1024) : count); // unknown length: grow as items really arrive
        for (int i = 0; i < count; i++) list.Add(Read<T>());
        return list;
    }

    private static int LeastBytes(Type t)
    {
        if (t == typeof(long) || t == typeof(ulong)) return 8;
        if (t == typeof(int) || t == typeof(float)) return 4;
        if (t == typeof(Vector3)) return 12;
        return 1; // strings (a one-byte prefix at least) and booleans
    }

    /// <summary>
    /// Marks the start of a record read inside another; a chain of them deeper than <see cref="MaxNesting"/> is a read
    /// failure, so crafted data cannot run the stack out. Pair with <see cref="LeaveNested"/>.
    /// </summary>
    public void EnterNested()
    {
        if (nesting >= MaxNesting) throw new InvalidDataException("Records nest deeper than " + MaxNesting + " levels.");
        nesting++;
    }

    public void LeaveNested() => nesting--;

    private long? Remaining => reader.BaseStream.CanSeek ? reader.BaseStream.Length - reader.BaseStream.Position : null;

    public void Dispose() => reader.Dispose();
}
