/*
 * Checks the local text files, plain and enciphered, and the two line ciphers. Crypter uses a
 * fixed IV and random padding, and the encrypted writer and reader apply such a cipher line by
 * line with the same key and IV. AuthenticatedLineCipher takes a fresh nonce for each text and
 * refuses altered input. The files lie in the base class's temporary folder, and several tests
 * delete or reopen one to show that its handle was released.
 */
using System.Security.Cryptography;
using System.Text;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane.Tests.Persistency.KeyValue;

public sealed class LocalFilesTests : KeyValueTest
{
    /// <summary>
    /// 64 hex digits, 32 bytes, with upper and lower case mixed on purpose of the parse: both must
    /// be accepted.
    /// </summary>
    private const string Key = "000102030405060708090a0b0c0d0e0f101112131415161718191A1B1C1D1E1F";
    /// <summary>
    /// Sixteen bytes, one cipher block: 0, 7, 14 and so on up to 105, which still fits a byte.
    /// </summary>
    private static readonly byte[] Iv = Enumerable.Range(0, 16).Select(i => (byte)(i * 7)).ToArray();

    private string FilePath(string name) => Path.Combine(Dir, name);

    [Fact]
    public void Plain_files_are_created_emptied_written_at_once_and_released_on_dispose()
    {
        var path = FilePath("plain.txt");
        using (var reader = new LocalFileReader(path))
        {
            Assert.True(File.Exists(path));
            // Opening a missing file creates it empty. Both reads then give null, which means the
            // end, as opposed to "" for an empty line.
            Assert.Null(reader.ReadLine());
            Assert.Null(reader.ReadToEnd());
        }

        File.WriteAllText(path, "old content\n");
        using (var writer = new LocalFileWriter(path))
        {
            // Opening the writer has already emptied the old content. The read after the first
            // WriteLine happens while the writer is open, so each line must reach the file without
            // waiting for Dispose.
            Assert.Equal("", ReadShared(path));
            writer.WriteLine("één");
            Assert.StartsWith("één", ReadShared(path));
            writer.WriteLine("two");
        }
        using (var reader = new LocalFileReader(path))
        {
            Assert.Equal("één", reader.ReadLine());
            Assert.Equal("two" + Environment.NewLine, reader.ReadToEnd());
            Assert.Null(reader.ReadToEnd());
        }
        File.Delete(path); // nothing holds the file any more
    }

    /// <summary>
    /// The writer still holds the file, so it must be opened with ReadWrite sharing; a plain
    /// File.ReadAllText shares for reading alone and can be refused.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs, Encoding.UTF8).ReadToEnd();
    }

    [Fact]
    public void Cbc_lines_have_the_documented_sizes_and_round_trip()
    {
        using var c = new Crypter(Key, Iv);
        // Text of just white space enciphers to "", so it doesn't come back as it was.
        Assert.Equal("", c.encrypt("   "));
        Assert.Equal("", c.decrypt(""));
        // Sixteen characters fill one block, and padding adds a second: 32 bytes, which Base64
        // writes as 44 characters. The random bytes sit in the second block, so the first is equal
        // for equal text.
        var sixteen = c.encrypt("0123456789abcdef");
        Assert.Equal(44, sixteen.Length);
        Assert.Equal(32, Convert.FromBase64String(sixteen).Length);
        var again = c.encrypt("0123456789abcdef");
        Assert.NotEqual(sixteen, again); // random padding bytes
        Assert.Equal(Convert.FromBase64String(sixteen)[..16], Convert.FromBase64String(again)[..16]); // same IV: same first block
        Assert.Equal("0123456789abcdef", c.decrypt(again));
        Assert.Equal("ключ ✓", c.decrypt(c.encrypt("ключ ✓")));
    }

    /// <summary>
    /// The third key has the right length, 32 digits for 16 bytes, and fails on its letters alone.
    /// </summary>
    [Theory]
    [InlineData("abc")]            // odd length
    [InlineData("00112233")]       // 4 bytes
    [InlineData("zz112233445566778899aabbccddeeff")]
    public void Bad_keys_fail_at_construction(string key)
    {
        Assert.ThrowsAny<Exception>(() => new Crypter(key, Iv));
        Assert.ThrowsAny<Exception>(() => new EncryptedLocalWriter(FilePath("e.txt"), key, Iv));
        File.Delete(FilePath("e.txt")); // the failed writer released its file
    }

    [Fact]
    public void Enciphered_files_read_back_by_line_and_keep_cipher_text_on_disk()
    {
        var path = FilePath("enc.txt");
        using (var w = new EncryptedLocalWriter(path, Key, Iv))
        {
            w.WriteLine("first");
            // An empty line is written as an empty line and must come back as "", not as null, or
            // a reader would take it for the end of the file.
            w.WriteLine("");
            w.WriteLine("dernière");
        }
        Assert.DoesNotContain("first", File.ReadAllText(path));
        using (var r = new EncryptedLocalReader(path, Key, Iv))
        {
            Assert.Equal("first", r.ReadLine());
            Assert.Equal("", r.ReadLine());
            // Unlike ReadLine, ReadToEnd doesn't give the plain text of the remaining line.
            var rest = r.ReadToEnd();
            Assert.NotNull(rest);
            Assert.DoesNotContain("dernière", rest);
        }
        // This becomes the fourth line. The reader opens without complaint, and three good lines
        // are read before the bad one throws.
        File.AppendAllText(path, "not base64 !!\n");
        using var bad = new EncryptedLocalReader(path, Key, Iv);
        for (var i = 0; i < 3; i++) bad.ReadLine();
        Assert.ThrowsAny<FormatException>(() => bad.ReadLine());
    }

    [Fact]
    public void Authenticated_lines_use_a_fresh_nonce_and_reject_any_change()
    {
        using var c = new AuthenticatedLineCipher(Convert.FromHexString(Key));
        var a = c.Encrypt("same text");
        var b = c.Encrypt("same text");
        // The first 12 bytes are the nonce; equal ones for two texts under one key would break
        // this kind of cipher.
        Assert.NotEqual(Convert.FromBase64String(a)[..12], Convert.FromBase64String(b)[..12]);
        Assert.Equal("same text", c.Decrypt(a));
        Assert.Equal("", c.Decrypt(c.Encrypt("")));

        var bytes = Convert.FromBase64String(a);
        // One flipped bit in the last byte is enough to be refused. Input that isn't even Base64
        // gives the same kind of exception, so callers have one type to catch.
        bytes[^1] ^= 1;
        Assert.ThrowsAny<CryptographicException>(() => c.Decrypt(Convert.ToBase64String(bytes)));
        Assert.ThrowsAny<CryptographicException>(() => c.Decrypt("short"));
        Assert.ThrowsAny<CryptographicException>(() => c.Decrypt("%%%"));
    }
}
