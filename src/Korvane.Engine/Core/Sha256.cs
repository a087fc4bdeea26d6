using System.Buffers.Binary;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// SHA-256 in managed code, for the checksums and names the game takes of its own data (stored rows, kept drawings,
/// the device's id): the same digests as the platform's, without loading the system's crypto library for them. That
/// library costs a start 3–4 MB of resident memory and 30–40 ms of a core to load; signing and receipts, which need
/// keyed hashes, still use the platform's and load it when they are first asked for.
/// </summary>
public struct Sha256
{
    public const int HashSize = 32;
    private const int BlockSize = 64;

    private static readonly uint[] K =
    [
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    ];

    private uint h0, h1, h2, h3, h4, h5, h6, h7;
    private ulong length;          // bytes appended so far
    private Block pending;         // the bytes of an unfinished block
    private int pendingCount;
    private bool started;

    [System.Runtime.CompilerServices.InlineArray(BlockSize)]
    private struct Block { private byte first; }

    /// <summary>The digest of <paramref name="source"/>.</summary>
    public static byte[] HashData(ReadOnlySpan<byte> source)
    {
        var digest = new byte[HashSize];
        HashData(source, digest);
        return digest;
    }

    /// <summary>Writes the digest of <paramref name="source"/> to the first 32 bytes of <paramref name="destination"/>.</summary>
    public static void HashData(ReadOnlySpan<byte> source, Span<byte> destination)
    {
        var sha = new Sha256();
        sha.Append(source);
        sha.Finish(destination);
    }

    /// <summary>Adds bytes to the message.</summary>
    public void Append(ReadOnlySpan<byte> data)
    {
        if (!started) Reset();
        length += (ulong)data.Length;
        Span<byte> buffer = pending;
        if (pendingCount > 0)
        {
            int take = Math.Min(BlockSize - pendingCount, data.Length);
            data[..take].CopyTo(buffer[pendingCount..]);
            pendingCount += take;
            data = data[take..];
            if (pendingCount < BlockSize) return;
            Compress(buffer);
            pendingCount = 0;
        }
        while (data.Length >= BlockSize)
        {
            Compress(data[..BlockSize]);
            data = data[BlockSize..];
        }
        data.CopyTo(buffer);
        pendingCount = data.Length;
    }

    /// <summary>Writes the digest of everything appended to the first 32 bytes of <paramref name="destination"/>, and starts over.</summary>
    public void Finish(Span<byte> destination)
    {
        if (destination.Length < HashSize) throw new ArgumentException("The digest needs 32 bytes.", nameof(destination));
        if (!started) Reset();
        ulong bits = length * 8;
        Span<byte> buffer = pending;
        buffer[pendingCount++] = 0x80;
        if (pendingCount > BlockSize - 8)
        {
            buffer[pendingCount..].Clear();
            Compress(buffer);
            pendingCount = 0;
        }
        buffer[pendingCount..(BlockSize - 8)].Clear();
        BinaryPrimitives.WriteUInt64BigEndian(buffer[(BlockSize - 8)..], bits);
        Compress(buffer);
        BinaryPrimitives.WriteUInt32BigEndian(destination, h0);
        BinaryPrimitives.WriteUInt32BigEndian(destination[4..], h1);
        BinaryPrimitives.WriteUInt32BigEndian(destination[8..], h2);
        BinaryPrimitives.WriteUInt32BigEndian(destination[12..], h3);
        BinaryPrimitives.WriteUInt32BigEndian(destination[16..], h4);
        BinaryPrimitives.WriteUInt32BigEndian(destination[20..], h5);
        BinaryPrimitives.WriteUInt32BigEndian(destination[24..], h6);
        BinaryPrimitives.WriteUInt32BigEndian(destination[28..], h7);
        started = false;
    }

    private void Reset()
    {
        h0 = 0x6a09e667; h1 = 0xbb67ae85; h2 = 0x3c6ef372; h3 = 0xa54ff53a;
        h4 = 0x510e527f; h5 = 0x9b05688c; h6 = 0x1f83d9ab; h7 = 0x5be0cd19;
        length = 0;
        pendingCount = 0;
        started = true;
    }

    private void Compress(ReadOnlySpan<byte> block)
    {
        Span<uint> w = stackalloc uint[64];
        for (int i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(block[(i * 4)..]);
        for (int i = 16; i < 64; i++)
        {
            uint a = w[i - 15], b = w[i - 2];
            uint s0 = BitOperations.RotateRight(a, 7) ^ BitOperations.RotateRight(a, 18) ^ (a >> 3);
            uint s1 = BitOperations.RotateRight(b, 17) ^ BitOperations.RotateRight(b, 19) ^ (b >> 10);
            w[i] = w[i - 16] + s0 + w[i - 7] + s1;
        }
        uint x0 = h0, x1 = h1, x2 = h2, x3 = h3, x4 = h4, x5 = h5, x6 = h6, x7 = h7;
        var k = K;
        for (int i = 0; i < 64; i++)
        {
            uint s1 = BitOperations.RotateRight(x4, 6) ^ BitOperations.RotateRight(x4, 11) ^ BitOperations.RotateRight(x4, 25);
            uint ch = (x4 & x5) ^ (~x4 & x6);
            uint t1 = x7 + s1 + ch + k[i] + w[i];
            uint s0 = BitOperations.RotateRight(x0, 2) ^ BitOperations.RotateRight(x0, 13) ^ BitOperations.RotateRight(x0, 22);
            uint maj = (x0 & x1) ^ (x0 & x2) ^ (x1 & x2);
            uint t2 = s0 + maj;
            x7 = x6; x6 = x5; x5 = x4; x4 = x3 + t1;
            x3 = x2; x2 = x1; x1 = x0; x0 = t1 + t2;
        }
        h0 += x0; h1 += x1; h2 += x2; h3 += x3; h4 += x4; h5 += x5; h6 += x6; h7 += x7;
    }
}
