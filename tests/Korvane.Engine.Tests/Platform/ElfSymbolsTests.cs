using System.Buffers.Binary;
using System.Text;
using Korvane.Engine.Raylib;

namespace Korvane.Engine.Tests.Platform;

public class ElfSymbolsTests
{
    /// <summary>
    /// A minimal 64-bit little-endian ELF file: the header, a symbol table of the given names and values, its string
    /// table, a .bss-like section with no bytes in the file, and the section headers last.
    /// </summary>
    private static byte[] Elf((string Name, ulong Value)[] symbols, int padding = 0)
    {
        var strings = new MemoryStream();
        strings.WriteByte(0);
        var symtab = new byte[24 * (symbols.Length + 1)];   // entry 0 is the null symbol
        for (int i = 0; i < symbols.Length; i++)
        {
            var e = symtab.AsSpan(24 * (i + 1), 24);
            BinaryPrimitives.WriteUInt32LittleEndian(e, (uint)strings.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(e[8..], symbols[i].Value);
            strings.Write(Encoding.ASCII.GetBytes(symbols[i].Name));
            strings.WriteByte(0);
        }
        var str = strings.ToArray();
        int symOff = 64 + padding, strOff = symOff + symtab.Length, shoff = strOff + str.Length;
        var file = new byte[shoff + 4 * 64];
        file[0] = 0x7F; file[1] = (byte)'E'; file[2] = (byte)'L'; file[3] = (byte)'F'; file[4] = 2; file[5] = 1;
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(0x28), (ulong)shoff);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(0x3A), 64);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(0x3C), 4);
        symtab.CopyTo(file, symOff);
        str.CopyTo(file, strOff);
        void Header(int index, uint type, int offset, long size, uint link, ulong entsize)
        {
            var h = file.AsSpan(shoff + index * 64, 64);
            BinaryPrimitives.WriteUInt32LittleEndian(h[4..], type);
            BinaryPrimitives.WriteUInt64LittleEndian(h[0x18..], (ulong)offset);
            BinaryPrimitives.WriteUInt64LittleEndian(h[0x20..], (ulong)size);
            BinaryPrimitives.WriteUInt32LittleEndian(h[0x28..], link);
            BinaryPrimitives.WriteUInt64LittleEndian(h[0x38..], entsize);
        }
        Header(1, 2, symOff, symtab.Length, 2, 24);   // SHT_SYMTAB, its strings in section 2
        Header(2, 3, strOff, str.Length, 0, 0);        // SHT_STRTAB
        Header(3, 8, strOff, 1 << 20, 0, 0);           // SHT_NOBITS: larger than the file, and no bytes in it
        return file;
    }

    private static string Write(byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), "korvane-elf-" + Guid.NewGuid().ToString("N") + ".so");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Finds_the_named_symbols_with_a_value_and_leaves_the_rest()
    {
        // A symbol table larger than one read of the file (and past the pool's smallest buffers).
        var many = Enumerable.Range(0, 6000).Select(i => ("helper" + i, (ulong)(0x10000 + i))).ToList();
        many.Insert(3000, ("glfwInit", 0x1234));
        many.Add(("InitWindow", 0x9abc));
        many.Add(("glfwGetError", 0));            // undefined here: no value, so not found
        many.Add(("glfwInitHint", 0x5555));       // starts like a wanted name, is not one
        var path = Write(Elf([.. many], padding: 4096));
        try
        {
            var found = ElfSymbols.Read(path, "glfwInit", "glfwGetError", "InitWindow", "glfwCreateWindow");
            Assert.Equal(new Dictionary<string, ulong> { ["glfwInit"] = 0x1234, ["InitWindow"] = 0x9abc }, found);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("not an ELF file")]
    [InlineData("the section headers cut off")]
    [InlineData("a symbol table past the end")]
    public void A_damaged_file_is_reported_as_such(string damage)
    {
        var bytes = Elf([("glfwInit", 0x1234)]);
        switch (damage)
        {
            case "not an ELF file": bytes[1] = (byte)'X'; break;
            case "the section headers cut off": Array.Resize(ref bytes, bytes.Length - 10); break;
            case "a symbol table past the end":
                int shoff = (int)BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(0x28));
                BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(shoff + 64 + 0x20), 1 << 24);
                break;
        }
        var path = Write(bytes);
        try { Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(path, "glfwInit")); }
        finally { File.Delete(path); }
    }
}
