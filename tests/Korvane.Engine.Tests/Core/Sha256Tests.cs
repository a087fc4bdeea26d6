/*
 * Checks the Sha256 and Md5 classes against published digests and against the platform's SHA256
 * and MD5, which differ from them in name only by letter case. The random data comes from fixed
 * seeds, so a failing length fails again on the next run.
 */
using System.Security.Cryptography;
using System.Text;

namespace Korvane.Engine.Tests.Core;

public class Sha256Tests
{
    /// <summary>
    /// The third message is 56 bytes long, which leaves no room in its 64-byte block for the
    /// padding and the length, so a second block is needed.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Gives_the_published_digests(string text, string hex) =>
        Assert.Equal(hex, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(text))));

    [Fact]
    public void Matches_the_platform_for_every_length_around_the_block_edges_and_in_any_pieces()
    {
        var random = new Random(7);
        var data = new byte[70_000];
        random.NextBytes(data);
        // Lengths 0 to 199 cross the block edges at 64, 128 and 192 and the padding edges at 56,
        // 120 and 184. The others sit on or beside larger multiples of 64.
        int[] lengths = [.. Enumerable.Range(0, 200), 447, 448, 511, 512, 4095, 4096, 65_535, 65_536, 70_000];
        Span<byte> digest = stackalloc byte[Sha256.HashSize];
        foreach (int n in lengths)
        {
            var message = data.AsSpan(0, n);
            var wanted = SHA256.HashData(message);
            Assert.Equal(wanted, Sha256.HashData(message));
            // The same message appended in uneven pieces, and the same hasher used again after its digest.
            var sha = new Sha256();
            for (int at = 0; at < n;)
            {
                // The upper bound is exclusive, so pieces run from 0 to 129 bytes: nothing at all,
                // part of a block, or just over two blocks. An empty piece must leave the state
                // unchanged.
                int piece = Math.Min(n - at, random.Next(0, 130));
                sha.Append(message.Slice(at, piece));
                at += piece;
            }
            sha.Finish(digest);
            Assert.Equal(wanted, digest.ToArray());
            // Finish has to reset the hasher, or this digest would also cover the message appended
            // before.
            sha.Append(message);
            sha.Finish(digest);
            Assert.Equal(wanted, digest.ToArray());
        }
    }
}

public class Md5Tests
{
    /// <summary>
    /// The last message is 80 bytes, so it spans a full block and 16 bytes of the next.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Gives_the_published_digests(string text, string hex) =>
        Assert.Equal(hex, Convert.ToHexStringLower(Md5.HashData(Encoding.ASCII.GetBytes(text))));

    [Fact]
    public void Matches_the_platform_for_every_length_around_the_block_edges()
    {
        var data = new byte[5000];
        new Random(11).NextBytes(data);
        foreach (int n in (int[])[.. Enumerable.Range(0, 200), 1000, 4095, 4096, 5000])
            Assert.Equal(MD5.HashData(data.AsSpan(0, n)), Md5.HashData(data.AsSpan(0, n)));
    }
}
