using System.Buffers.Binary;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// MD5 in managed code, for the ids and digests the game makes of short texts (player ids, request and file
/// signatures): the same digests as the platform's, without loading the system's crypto library (see <see cref="Sha256"/>).
/// </summary>
#if KORVANE_SERVER
internal
#else
public
#endif
static class Md5
{
    public const int HashSize = 16;

    private static readonly uint[] K = MakeTable();
    private static readonly int[] Shifts =
    [
        7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22,
        5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20,
        4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23,
        6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21,
    ];

    private static uint[] MakeTable()
    {
        var k = new uint[64];
        for (int i = 0; i < 64; i++) k[i] = (uint)(long)Math.Floor(Math.Abs(Math.Sin(i + 1)) * 4294967296.0);
        return k;
    }

    /// <summary>The digest of <paramref name="source"/>.</summary>
    public static byte[] HashData(ReadOnlySpan<byte> source)
    {
        uint a0 = 0x67452301, b0 = 0xefcdab89, c0 = 0x98badcfe, d0 = 0x10325476;
        int whole = source.Length & ~63;
        for (int at = 0; at < whole; at += 64) Compress(source.Slice(at, 64), ref a0, ref b0, ref c0, ref d0);
        // The tail, the one bit, the zeros and the length in bits: one block or two.
        Span<byte> tail = stackalloc byte[128];
        tail.Clear();
        var rest = source[whole..];
        rest.CopyTo(tail);
        tail[rest.Length] = 0x80;
        int blocks = rest.Length + 9 > 64 ? 2 : 1;
        BinaryPrimitives.WriteUInt64LittleEndian(tail[(blocks * 64 - 8)..], (ulong)source.Length * 8);
        for (int b = 0; b < blocks; b++) Compress(tail.Slice(b * 64, 64), ref a0, ref b0, ref c0, ref d0);
        var digest = new byte[HashSize];
        BinaryPrimitives.WriteUInt32LittleEndian(digest, a0);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(4), b0);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(8), c0);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(12), d0);
        return digest;
    }

    private static void Compress(ReadOnlySpan<byte> block, ref uint a0, ref uint b0, ref uint c0, ref uint d0)
    {
        Span<uint> m = stackalloc uint[16];
        for (int i = 0; i < 16; i++) m[i] = BinaryPrimitives.ReadUInt32LittleEndian(block[(i * 4)..]);
        uint a = a0, b = b0, c = c0, d = d0;
        for (int i = 0; i < 64; i++)
        {
            uint f;
            int g;
            if (i < 16) { f = (b & c) | (~b & d); g = i; }
            else if (i < 32) { f = (d & b) | (~d & c); g = (5 * i + 1) & 15; }
            else if (i < 48) { f = b ^ c ^ d; g = (3 * i + 5) & 15; }
            else { f = c ^ (b | ~d); g = (7 * i) & 15; }
            f += a + K[i] + m[g];
            a = d; d = c; c = b;
            b += BitOperations.RotateLeft(f, Shifts[i]);
        }
        a0 += a; b0 += b; c0 += c; d0 += d;
    }
}
