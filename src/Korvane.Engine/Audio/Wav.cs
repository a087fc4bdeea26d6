/*
 * Parses WAV headers, decodes the samples they describe and builds whole WAV files in memory.
 * Reading takes two steps on one seekable stream: TryReadHeader walks the chunks and records where
 * the data starts and how long it is, then ReadSamples seeks there and converts. Both encoders get
 * a buffer from WithHeader with its 44-byte header filled in, then write their samples behind it.
 * No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Korvane.Engine;

/// <summary>What the header of a RIFF/WAVE file says about its samples.</summary>
public readonly record struct WavHeader(int Channels, int SampleRate, int BitsPerSample, bool IsFloat, long DataOffset, long DataBytes)
{
    /// <summary>
    /// Two channels of 16 bits give 2 * (16 / 8) = 4. A default header gives 0, which SampleCount
    /// tests before dividing.
    /// </summary>
    public int BytesPerFrame => Channels * (BitsPerSample / 8);

    /// <summary>Samples per channel.</summary>
    public int SampleCount => BytesPerFrame <= 0 ? 0 : (int)Math.Min(int.MaxValue, DataBytes / BytesPerFrame);

    /// <summary>
    /// The division runs in double so that a large frame count keeps its precision until the final
    /// cast; 22050 frames at 44100 Hz give 0.5.
    /// </summary>
    public float Length => SampleRate <= 0 ? 0 : (float)((double)SampleCount / SampleRate);
}

/// <summary>
/// Reads and writes WAV files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or in the extensible
/// format. The header can be read without the samples, which is all a run without a sound device needs.
/// </summary>
public static class Wav
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Reads the header of a WAV stream: chunks are walked up to "data", whose size is clamped to the stream.</summary>
    public static bool TryReadHeader(Stream s, out WavHeader header, out string error)
    {
        header = default;
        error = "";
        Span<byte> b = stackalloc byte[12];
        if (!ReadExactly(s, b)) { error = "the file is shorter than a RIFF header"; return false; }
        if (!b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8)) { error = "not a RIFF/WAVE file"; return false; }

        int channels = 0, rate = 0, bits = 0;
        bool isFloat = false, haveFormat = false;
        Span<byte> ch = stackalloc byte[8];
        // The loop ends only by returning. Each pass consumes at least the 8-byte chunk header, so
        // a stream that runs out ends in the error below.
        while (true)
        {
            if (!ReadExactly(s, ch)) { error = haveFormat ? "no \"data\" chunk" : "no \"fmt \" chunk"; return false; }
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(ch[4..]);
            var id = Encoding.ASCII.GetString(ch[..4]);
            if (id == "fmt ")
            {
                // The fields read below need 16 bytes; the upper bound keeps a huge stated size
                // from becoming a huge allocation.
                if (size < 16 || size > 1024) { error = $"a \"fmt \" chunk of {size} bytes"; return false; }
                var f = new byte[size];
                if (!ReadExactly(s, f)) { error = "the \"fmt \" chunk is cut short"; return false; }
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(14));
                // In the extensible format the real format tag is the first two bytes of the
                // sub-format at offset 24. A chunk too short to hold it keeps 0xFFFE and is
                // refused on the next check.
                if (format == FormatExtensible && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(24));
                if (format != FormatPcm && format != FormatFloat) { error = $"sample format {format} is not PCM or float"; return false; }
                isFloat = format == FormatFloat;
                if (channels is < 1 or > 8) { error = $"{channels} channels"; return false; }
                if (rate is < 1000 or > 384000) { error = $"a sample rate of {rate} Hz"; return false; }
                // ReadSamples relies on this: its switch has an arm for just these widths, and
                // float data has to be 32 bits wide.
                if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)) { error = $"{bits}-bit {(isFloat ? "float" : "PCM")} samples"; return false; }
                haveFormat = true;
                // Chunks are padded to an even length and the size leaves the pad out, so a
                // 17-byte chunk takes up 18.
                if ((size & 1) != 0) s.Seek(1, SeekOrigin.Current);
            }
            else if (id == "data")
            {
                if (!haveFormat) { error = "the \"data\" chunk comes before \"fmt \""; return false; }
                long offset = s.Position;
                // The position is now just past the chunk header, at the first sample. If the
                // chunk claims 1000 bytes and 600 remain, DataBytes becomes 600.
                long available = Math.Max(0, s.Length - offset);
                header = new WavHeader(channels, rate, bits, isFloat, offset, Math.Min(size, available));
                return true;
            }
            else
            {
                long skip = size + (size & 1);
                // Checked before seeking, because file and memory streams allow a seek past their
                // end without failing.
                if (s.Position + skip > s.Length) { error = haveFormat ? "no \"data\" chunk" : "no \"fmt \" chunk"; return false; }
                s.Seek(skip, SeekOrigin.Current);
            }
        }
    }

    /// <summary>Decodes the samples a header describes into interleaved floats in -1..1.</summary>
    public static float[] ReadSamples(Stream s, in WavHeader h)
    {
        // Only whole frames count: 10 data bytes of 16-bit stereo give 2 frames, so 4 floats, and
        // the last 2 bytes are ignored.
        int frames = h.SampleCount;
        var outp = new float[(long)frames * h.Channels];
        int bytesPer = h.BitsPerSample / 8;
        var raw = new byte[(long)outp.Length * bytesPer];
        s.Seek(h.DataOffset, SeekOrigin.Begin);
        int got = 0;
        // A stream may return fewer bytes than asked for, so reading goes on until the buffer is
        // full or the stream ends. Samples that were not read stay 0.
        while (got < raw.Length)
        {
            int n = s.Read(raw, got, raw.Length - got);
            if (n <= 0) break;
            got += n;
        }
        int count = got / bytesPer;
        for (int i = 0; i < count; i++)
        {
            var p = raw.AsSpan(i * bytesPer, bytesPer);
            // Integers are divided by half their range, so the lowest value becomes -1. 8-bit
            // samples are unsigned around 128: 0 gives -1 and 128 gives 0. For 24 bits, shifting
            // left and back right by 8 copies the sign bit down, so bytes FF FF FF become -1
            // before scaling. The float arm must precede the last one, since both are 32 bits
            // wide.
            outp[i] = h.BitsPerSample switch
            {
                8 => (p[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(p) / 32768f,
                24 => ((p[0] | (p[1] << 8) | (p[2] << 16)) << 8 >> 8) / 8388608f,
                _ when h.IsFloat => BinaryPrimitives.ReadSingleLittleEndian(p),
                _ => BinaryPrimitives.ReadInt32LittleEndian(p) / 2147483648f,
            };
        }
        return outp;
    }

    /// <summary>Encodes interleaved floats as a 32-bit float WAV file (exactly the samples given; a 44-byte header).</summary>
    public static byte[] EncodeFloat32(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        var b = WithHeader(interleaved.Length, channels, sampleRate, FormatFloat, 4);
        var s = b.AsSpan();
        for (int i = 0; i < interleaved.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(s[(44 + i * 4)..], interleaved[i]);
        return b;
    }

    /// <summary>Encodes interleaved floats as a 16-bit PCM WAV file.</summary>
    public static byte[] Encode16(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        var b = WithHeader(interleaved.Length, channels, sampleRate, FormatPcm, 2);
        var s = b.AsSpan();
        for (int i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], ToInt16(interleaved[i]));
        return b;
    }

    /// <summary>A file of <paramref name="samples"/> samples of <paramref name="bytesPerSample"/> bytes, its 44-byte header written.</summary>
    private static byte[] WithHeader(int samples, int channels, int sampleRate, int format, int bytesPerSample)
    {
        // The sample count covers all channels together. Samples are 2 or 4 bytes here, so the
        // data length is even and needs no pad byte.
        int dataBytes = samples * bytesPerSample;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second, then bytes per frame: 48000 Hz stereo at 16 bits gives 192000 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)(bytesPerSample * 8));
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        return b;
    }

    /// <summary>
    /// Scales by 32767, so 1 gives 32767 and -1 gives -32767; 1.5 is clamped to 32767 instead of
    /// wrapping to a negative value. ReadSamples divides by 32768, so a round trip is close but not
    /// exact.
    /// </summary>
    internal static short ToInt16(float f)
    {
        if (float.IsNaN(f)) return 0;
        return (short)Math.Clamp((int)MathF.Round(f * 32767f), -32768, 32767);
    }

    /// <summary>
    /// Fills the whole span across short reads, or returns false if the stream ends first; the
    /// bytes read by then are consumed.
    /// </summary>
    private static bool ReadExactly(Stream s, Span<byte> into)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = s.Read(into[got..]);
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }
}
