/*
 * Looks up the values of given symbols in an ELF file by walking from the file header to the
 * section headers, then to each symbol table and the string table it links to. Read does the walk,
 * and its local function Section decodes one section header and checks its range before the bytes
 * it describes are fetched through ReadExactly. Structural damage raises InvalidDataException,
 * while a name that is not found is just missing from the result.
 */
using System.Buffers.Binary;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Reads named entries from the full symbol table (.symtab) of a 64-bit little-endian ELF file. Only the headers, the
/// symbol tables and their string tables are read, into pooled buffers: the library itself is megabytes, which read
/// whole stayed on the large-object heap as garbage for the rest of the run.
/// </summary>
internal static class ElfSymbols
{
    /// <summary>
    /// A 64-bit symbol entry is 24 bytes: a 4-byte name offset, 4 bytes of type, visibility and
    /// section index, then the 8-byte value and the 8-byte size.
    /// </summary>
    private const int HeaderSize = 64, SymbolSize = 24;

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
        long length = RandomAccess.GetLength(file);
        Span<byte> header = stackalloc byte[HeaderSize];
        if (length < HeaderSize) throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ReadExactly(file, header, 0);
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        // The shoff test comes first so that the subtraction cannot wrap below zero. In a
        // 10000-byte file with shoff 9000, 20 headers of 64 bytes need 1280 bytes where 1000 are
        // left, so the file is refused.
        if (shentsize < 64 || shoff > (ulong)length || (ulong)(shentsize * shnum) > (ulong)length - shoff) throw new InvalidDataException("bad section headers");

        var wanted = new byte[names.Length][];
        for (int n = 0; n < names.Length; n++) wanted[n] = System.Text.Encoding.ASCII.GetBytes(names[n]);
        var headers = new byte[shentsize * shnum];
        ReadExactly(file, headers, (long)shoff);

        (ulong Offset, ulong Size, uint Type, uint Link, ulong EntrySize) Section(int index)
        {
            var h = headers.AsSpan(index * shentsize, shentsize);
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(h[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(h[0x20..]);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(h[4..]);
            if (type != 8 && (off > (ulong)length || size > (ulong)length - off))   // SHT_NOBITS has no bytes in the file
                throw new InvalidDataException("a section runs past the end of the file");
            return (off, size, type, BinaryPrimitives.ReadUInt32LittleEndian(h[0x28..]), BinaryPrimitives.ReadUInt64LittleEndian(h[0x38..]));
        }

        for (int s = 0; s < shnum; s++)
        {
            var symtab = Section(s);
            // The link is checked against the section count because it becomes the index passed to
            // Section for the string table.
            if (symtab.Type != 2 || symtab.EntrySize < SymbolSize || symtab.Link >= shnum) continue;   // SHT_SYMTAB
            var strtab = Section((int)symtab.Link);
            if (symtab.Size > int.MaxValue || strtab.Size > int.MaxValue) throw new InvalidDataException("a symbol table too large to read");
            byte[] symbols = System.Buffers.ArrayPool<byte>.Shared.Rent((int)symtab.Size), strings = System.Buffers.ArrayPool<byte>.Shared.Rent((int)strtab.Size);
            try
            {
                // Rent may hand out longer arrays with old data in them, so the spans are cut to
                // the exact table sizes.
                var sym = symbols.AsSpan(0, (int)symtab.Size);
                var str = strings.AsSpan(0, (int)strtab.Size);
                ReadExactly(file, sym, (long)symtab.Offset);
                ReadExactly(file, str, (long)strtab.Offset);
                for (int off = 0; off + SymbolSize <= sym.Length; off += (int)symtab.EntrySize)
                {
                    var entry = sym.Slice(off, SymbolSize);
                    uint nameOff = BinaryPrimitives.ReadUInt32LittleEndian(entry);
                    ulong value = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                    // Entries with value 0, such as undefined symbols, are passed over, so a later
                    // entry with an address can still supply the name.
                    if (value == 0 || nameOff >= str.Length) continue;
                    var rest = str[(int)nameOff..];
                    int end = rest.IndexOf((byte)0);
                    if (end < 0) continue;
                    var name = rest[..end];
                    // TryAdd keeps the first non-zero value when several entries share a name, as
                    // local symbols can.
                    for (int n = 0; n < wanted.Length; n++)
                        if (name.SequenceEqual(wanted[n])) { found.TryAdd(names[n], value); break; }
                }
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(symbols);
                System.Buffers.ArrayPool<byte>.Shared.Return(strings);
            }
        }
        return found;
    }

    /// <summary>
    /// One read may return fewer bytes than asked for, so this repeats from where the last one
    /// stopped; an empty span reads nothing.
    /// </summary>
    private static void ReadExactly(Microsoft.Win32.SafeHandles.SafeFileHandle file, Span<byte> into, long offset)
    {
        while (!into.IsEmpty)
        {
            int read = RandomAccess.Read(file, into, offset);
            if (read <= 0) throw new InvalidDataException("the file ended inside a section");
            into = into[read..];
            offset += read;
        }
    }
}
