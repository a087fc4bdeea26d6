/*
 * Covers how AudioClip gets its length, channels and samples, from raw floats and from WAV files,
 * and how the Wav encoder and reader agree. WavBytes builds files byte by byte, so the reader is
 * tested against headers that Wav.Encode16 did not write. File tests put those bytes in a
 * ContentFixture, start its host and load by path; the host's log then shows which loads failed.
 */
using System.Buffers.Binary;
using System.Text;
using Korvane.Engine.Headless;
using Korvane.Engine.Tests.Content;

namespace Korvane.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Values are interleaved, so frames are values divided by channels, rounded down, and seconds
    /// are frames over rate: 6000 values in 3 channels give 2000 frames, and 2000 / 48000 is
    /// 0.0416667.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 44100, 1.0f, 44100)]
    [InlineData(44100, 2, 44100, 0.5f, 22050)]
    [InlineData(16001, 2, 8000, 1.0f, 8000)]     // a trailing half frame is dropped
    [InlineData(6000, 3, 48000, 0.0416667f, 2000)]
    public void FromPcm_gives_lengths_from_frames_and_rate(int values, int channels, int rate, float seconds, int frames)
    {
        var clip = AudioClip.FromPcm("x", new float[values], channels, rate);
        Assert.True(clip.IsValid);
        Assert.Equal(frames, clip.SampleCount);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(seconds, clip.Length, 5);
        Assert.False(clip.Streaming);
        // Nine seconds of mono counts as streaming while the rows above, at most one second long,
        // do not; the limit lies somewhere between.
        Assert.True(AudioClip.FromPcm("long", new float[9 * 8000], 1, 8000).Streaming);
    }

    [Theory]
    [InlineData(0, 44100)]
    [InlineData(9, 44100)]
    [InlineData(1, 0)]
    public void FromPcm_with_bad_arguments_logs_and_gives_an_invalid_clip(int channels, int rate)
    {
        // FromPcm reports bad arguments through the log instead of throwing, so a host must be
        // running to catch the entry.
        using var host = HeadlessHost.Start();
        var clip = AudioClip.FromPcm("bad", new float[100], channels, rate);
        Assert.False(clip.IsValid);
        Assert.Equal(0f, clip.Length);
        Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("'bad'", StringComparison.Ordinal));
    }

    /// <summary>A WAV file written by hand: an extra chunk before the samples, as many tools write.</summary>
    private static byte[] WavBytes(int channels, int rate, int bits, short[] frames16, bool listChunk = true, int? claimedDataBytes = null)
    {
        int bytesPer = bits / 8;
        var data = new byte[frames16.Length * bytesPer];
        for (int i = 0; i < frames16.Length; i++)
        {
            // For 24 bits the value moves up one byte, which keeps its share of full scale: 16384
            // becomes 0x400000, written as 00 00 40, and reads back as 0.5 just as in 16 bits.
            int v = frames16[i];
            if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)v);
            else { int v24 = v << 8; data[i * 3] = (byte)v24; data[i * 3 + 1] = (byte)(v24 >> 8); data[i * 3 + 2] = (byte)(v24 >> 16); }
        }
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size is written as 0 here and filled in once the total length is known.
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(0); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bytesPer); w.Write((short)(channels * bytesPer)); w.Write((short)bits);
        // The chunk size is odd on purpose: RIFF chunks are padded to an even length and the pad
        // byte is not counted in the size, so a reader that skips just 5 bytes misses the data
        // chunk.
        if (listChunk) { w.Write(Encoding.ASCII.GetBytes("LIST")); w.Write(5); w.Write(Encoding.ASCII.GetBytes("INFOx")); w.Write((byte)0); }
        // A claimed size changes the header alone; the bytes that follow stay as they are.
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(claimedDataBytes ?? data.Length); w.Write(data);
        w.Flush();
        var b = ms.ToArray();
        // The RIFF size leaves out the tag and the size field itself, hence 8 less than the file.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        return b;
    }

    [Theory]
    [InlineData(2, 22050, 16, 11025, 0.5f)]
    [InlineData(1, 8000, 24, 4000, 0.5f)]
    [InlineData(1, 48000, 16, 72000, 1.5f)]
    public void A_wav_header_gives_the_clip_length_without_reading_the_samples(int channels, int rate, int bits, int frames, float seconds)
    {
        using var content = new ContentFixture();
        var samples = new short[frames * channels];
        // Marks both ends with known values, 16384 / 32768 = 0.5 and -32768 / 32768 = -1, so that
        // a wrong data offset or length shows up in the samples read back.
        samples[0] = 16384;
        samples[^1] = -32768;
        var path = content.Write("sound.wav", WavBytes(channels, rate, bits, samples));
        using var host = content.StartHost();

        var clip = AudioClip.FromWavFile(path);
        Assert.NotNull(clip);
        Assert.Equal("sound", clip.Name);
        Assert.Equal(frames, clip.SampleCount);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(seconds, clip.Length, 5);

        var back = new float[samples.Length];
        Assert.True(clip.GetData(back, 0));
        Assert.Equal(0.5f, back[0], 4);
        Assert.Equal(-1f, back[^1], 4);
    }

    [Fact]
    public void A_data_chunk_longer_than_the_file_counts_only_what_is_there_and_bad_files_give_null()
    {
        using var content = new ContentFixture();
        var cut = content.Write("cut.wav", WavBytes(1, 8000, 16, new short[800], listChunk: false, claimedDataBytes: 1_000_000));
        var text = content.Write("text.wav", "not a wave at all");
        // The RIFF header takes 12 bytes and the fmt chunk 24, so 36 bytes end just before the
        // LIST chunk and no data chunk is left.
        var noData = content.Write("nodata.wav", WavBytes(1, 8000, 16, new short[8])[..36]);
        using var host = content.StartHost();

        // 800 frames at 8000 Hz are 0.1 s, although the header claims a million bytes.
        Assert.Equal(0.1f, AudioClip.FromWavFile(cut)!.Length, 5);
        Assert.Null(AudioClip.FromWavFile(text));
        Assert.Null(AudioClip.FromWavFile(noData));
        Assert.Null(AudioClip.FromWavFile(Path.Combine(content.Root, "missing.wav")));
        // One error for each null result; the shortened file must not add a fourth.
        Assert.Equal(3, host.Log.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Audio clip", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_clip_from_a_wav_file_plays_out_its_header_length()
    {
        using var content = new ContentFixture();
        var path = content.Write("half.wav", WavBytes(1, 8000, 16, new short[4000]));
        using var host = content.StartHost();
        var s = new SceneNode("S").AddComponent<AudioSource>();
        s.Clip = AudioClip.FromWavFile(path);
        s.Play();
        // 4000 frames at 8000 Hz last 0.5 s, which is 30 steps, so the clip still plays after 29.
        host.Step(29);
        Assert.True(s.IsPlaying);
        host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Wav_encoding_round_trips_through_the_reader()
    {
        var pcm = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var bytes = Wav.Encode16(pcm, 2, 11025);
        using var ms = new MemoryStream(bytes);
        Assert.True(Wav.TryReadHeader(ms, out var h, out _));
        Assert.Equal(3, h.SampleCount);
        var back = Wav.ReadSamples(ms, h);
        // Compared to three decimals because 16-bit storage rounds the values.
        for (int i = 0; i < pcm.Length; i++) Assert.Equal(pcm[i], back[i], 3);
    }
}
