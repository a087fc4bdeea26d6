/*
 * Checks the sounds made from recipe rows in sounds.tsv and the Synth functions that generate
 * tones and noise. Clips are fetched by name through Resources.Load on a running host, then
 * reduced to a hash or a peak for comparison. Some tests use the repository's content and so fail
 * when a shipped sound goes missing or silent; others write their own table to a ContentFixture.
 * The Synth tests at the end call it directly and need no host.
 */
using Korvane.Engine.Headless;
using Korvane.Engine.Tests.Content;

namespace Korvane.Engine.Tests.Audio;

public sealed class SoundRecipeTests
{
    /// <summary>The repository's own content folder, so the shipped sounds.tsv is what is tested.</summary>
    private static string RepoContent()
    {
        // Climbs from the folder of the test binaries to the first one holding Korvane.sln, and
        // throws when it reaches the root so that a wrong layout is not mistaken for missing
        // sounds.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvane.sln"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("Korvane.sln not found above the test folder.");
    }

    private static ulong Hash(AudioClip clip)
    {
        var s = new float[clip.SampleCount * clip.Channels];
        Assert.True(clip.GetData(s, 0));
        ulong h = 14695981039346656037;
        // Works on the bits of each float, so the result depends on sample order and on the
        // smallest difference, with no tolerance; the multiplication is meant to wrap.
        foreach (var v in s) { h ^= BitConverter.SingleToUInt32Bits(v); h *= 1099511628211; }
        return h;
    }

    private static float Peak(AudioClip clip)
    {
        var s = new float[clip.SampleCount * clip.Channels];
        clip.GetData(s, 0);
        return s.Max(Math.Abs);
    }

    [Fact]
    public void Recipe_clips_resolve_through_resources_with_the_same_samples_every_run()
    {
        ulong first;
        using (var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent() }))
        {
            var pop = Resources.Load<AudioClip>("Audio/pop");
            Assert.NotNull(pop);
            Assert.Equal("pop", pop.Name);
            Assert.Equal(0.12f, pop.Length, 3);
            // Within one host a second load returns the same object, so comparing hashes here
            // would prove nothing about synthesis. That is why a second host is started below.
            Assert.Same(pop, Resources.Load<AudioClip>("Audio/pop"));
            first = Hash(pop);
            Assert.InRange(Peak(pop), 0.1f, 1f);
        }
        using (var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent() }))
        {
            Assert.Equal(first, Hash(Resources.Load<AudioClip>("Audio/pop")!));
        }
    }

    [Fact]
    public void Every_shipped_sound_is_audible_within_range_and_distinct()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent() });
        var names = new[] { "blip", "pop", "chime", "whoosh", "thud", "sparkle", "music_loop" };
        var hashes = new HashSet<ulong>();
        foreach (var n in names)
        {
            var clip = Resources.Load<AudioClip>("Audio/" + n);
            Assert.True(clip is { IsValid: true }, n);
            Assert.InRange(Peak(clip), 0.05f, 1f);
            // Add returns false when an earlier sound had the same hash, and the message then
            // names the later of the two.
            Assert.True(hashes.Add(Hash(clip)), n);
        }
        var music = Resources.Load<AudioClip>("Audio/music_loop")!;
        Assert.True(music.Streaming);
        // Comes to 9.6 s.
        Assert.Equal(4 * 4 * 60f / 100f, music.Length, 3);
        Assert.DoesNotContain(host.Log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_wav_in_the_audio_folder_overrides_its_recipe_and_unknown_or_bad_rows_give_null()
    {
        using var content = new ContentFixture();
        // The pop row is good, odd names an unknown recipe, and broken has an hz that is no
        // number.
        content.Write("audio/sounds.tsv", "name\trecipe\tseconds\tparams\npop\ttone\t0.1\thz=400\nodd\tkazoo\t0.1\t\nbroken\ttone\t0.1\thz=loud\n");
        // 4000 samples at 8000 Hz last 0.5 s against 0.1 s in the recipe row, so the length alone
        // tells which source was used.
        content.Write("audio/pop.wav", Wav.Encode16(new float[4000], 1, 8000));
        using var host = content.StartHost();

        Assert.Equal(0.5f, Resources.Load<AudioClip>("Audio/pop")!.Length, 5);
        Assert.Null(Resources.Load<AudioClip>("Audio/odd"));
        Assert.Null(Resources.Load<AudioClip>("Audio/broken"));
        Assert.Null(Resources.Load<AudioClip>("Audio/none"));
        Assert.Null(Resources.Load<AudioClip>("Audio/../secret"));
        Assert.Contains(host.Log, e => e.Message.Contains("unknown recipe 'kazoo'", StringComparison.Ordinal));
        Assert.Contains(host.Log, e => e.Message.Contains("hz='loud'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Notes are counted in semitones from A4 at 440 Hz, each a factor of 2^(1/12): C4 is nine
    /// below, 440 * 2^(-9/12) = 261.63. Text that is a plain number is taken as hertz.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("300", 300f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz) => Assert.Equal(hz, Synth.NoteHz(note), 1);

    [Fact]
    public void Synth_tones_follow_their_envelope_and_pitch()
    {
        var env = new Envelope(0.01f, 0.0f, 1f, 0.01f);
        var s = Synth.Tone(Waveform.Square, 0.1f, 100, 100, env, 1f, rate: 10000);
        Assert.Equal(1000, s.Length);
        Assert.Equal(0f, s[0]);
        // Away from both ends the square wave sits at 0.8, not at 1.
        Assert.Equal(0.8f, Math.Abs(s[500]), 3);
        Assert.True(Math.Abs(s[^1]) < 0.01f);
        int crossings = 0;
        // Starts and ends away from the ramps, where samples at or near zero could upset the
        // count. One crossing more or less is allowed for where the window cuts a cycle.
        for (int i = 101; i < 900; i++) if (Math.Sign(s[i]) != Math.Sign(s[i - 1])) crossings++;
        Assert.InRange(crossings, 15, 17);   // 100 Hz over 0.08 s: 8 cycles, 2 crossings each

        // Noise is a function of its seed: equal seeds must repeat sample for sample, which keeps
        // generated sounds the same between runs.
        var a = Synth.Noise(0.05f, 1000, 1000, Envelope.Flat, 1f, 8000, seed: 3);
        Assert.Equal(a, Synth.Noise(0.05f, 1000, 1000, Envelope.Flat, 1f, 8000, seed: 3));
        Assert.NotEqual(a, Synth.Noise(0.05f, 1000, 1000, Envelope.Flat, 1f, 8000, seed: 4));
    }
}
