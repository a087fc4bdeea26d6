/*
 * Follows an AudioSource through its playback states by stepping a HeadlessHost, where one step
 * moves audio on by 1/60 s. The tests build silent clips of a chosen length, start them and count
 * steps up to the exact frame where the state must change. Time, State, IsPlaying and OneShotCount
 * are read between steps, so an error of a single frame fails. The host has to be started before
 * the source is made and played.
 */
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The samples are all zero since only the length matters here: 0.25 s at 8000 Hz gives 2000
    /// frames.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 8000, int channels = 1) =>
        AudioClip.FromPcm("test", new float[(int)(seconds * rate) * channels], channels, rate);

    private static AudioSource Source(AudioClip? clip = null)
    {
        var s = new SceneNode("Speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// Steps needed are 60 divided by the pitch: at pitch 2 the clip ends on step 30, and after 29
    /// steps Time is 29 / 60 * 2, about 0.967. Time runs in clip seconds, not in elapsed ones.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(2f, 1f, 30)]
    [InlineData(0.5f, 1f, 120)]
    [InlineData(1f, 0f, 60)]     // audio runs on unscaled time
    public void A_one_second_clip_plays_for_its_length_over_the_pitch_then_stops(float pitch, float timeScale, int frames)
    {
        using var host = HeadlessHost.Start();
        Korvane.Engine.Time.TimeScale = timeScale;
        var s = Source(Clip(1f));
        s.Pitch = pitch;
        s.Play();

        host.Step(frames - 1);
        Assert.True(s.IsPlaying);
        Assert.Equal(PlaybackState.Playing, s.State);
        Assert.Equal((frames - 1) / 60f * pitch, s.Time, 3);

        host.Step();
        Assert.False(s.IsPlaying);
        Assert.Equal(PlaybackState.Stopped, s.State);
        // Reaching the end rewinds, so Time is back at 0 and does not stay at the clip's length.
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_clip_started_in_update_counts_from_the_next_frame()
    {
        using var host = HeadlessHost.Start();
        var s = Source(Clip(1f));
        var starter = s.Node.AddComponent<StartInUpdate>();
        host.Step();
        Assert.True(s.IsPlaying);
        // Play ran inside this step's Update, and the step must not count towards the clip; the
        // full 60 steps are still to come.
        Assert.Equal(0f, s.Time);
        host.Step(59);
        Assert.True(s.IsPlaying);
        host.Step();
        Assert.False(s.IsPlaying);
    }

    private sealed class StartInUpdate : Component
    {
        private bool done;
        protected override void Update()
        {
            // Without the guard Play would be called again on each frame, and the test would no
            // longer measure one playback.
            if (done) return;
            done = true;
            GetComponent<AudioSource>()!.Play();
        }
    }

    [Fact]
    public void PlayDelayed_waits_its_seconds_before_time_moves()
    {
        using var host = HeadlessHost.Start();
        var s = Source(Clip(1f));
        s.PlayDelayed(3);

        // Three seconds are 180 steps, so step 179 is the last one in the delay. IsPlaying is
        // already true while the source waits.
        host.Step(179);
        Assert.Equal(PlaybackState.Delayed, s.State);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        host.Step();
        Assert.Equal(PlaybackState.Playing, s.State);
        // A small tolerance is left for rounding in the delay countdown, which may carry a sliver
        // of time into the clip.
        Assert.True(s.Time < 0.001f);

        host.Step(30);
        Assert.Equal(0.5f, s.Time, 3);
        host.Step(30);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_holds_time_and_unpause_goes_on_from_there()
    {
        using var host = HeadlessHost.Start();
        var s = Source(Clip(1f));
        s.Play();
        host.Step(30);
        s.Pause();
        float held = s.Time;
        // Twice the clip's length, so a pause that let time run on would certainly show. Half the
        // clip remains afterwards, which is the 30 steps counted below.
        host.Step(120);
        Assert.Equal(PlaybackState.Paused, s.State);
        Assert.False(s.IsPlaying);
        Assert.Equal(held, s.Time);

        s.UnPause();
        Assert.True(s.IsPlaying);
        host.Step(29);
        Assert.True(s.IsPlaying);
        host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        using var host = HeadlessHost.Start();
        var s = Source(Clip(0.5f));
        s.Loop = true;
        s.Play();
        host.Step(45);   // 0.75 s
        Assert.True(s.IsPlaying);
        // 0.75 s into a 0.5 s clip is one whole pass plus 0.25 s; the remainder is kept at the
        // wrap, not reset to 0.
        Assert.Equal(0.25f, s.Time, 3);
        host.Step(600);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0f, 0.5f);

        // Clearing Loop during playback lets the current pass finish; at most 0.5 s of it is left,
        // so 30 steps are enough.
        s.Loop = false;
        host.Step(30);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip()
    {
        using var host = HeadlessHost.Start();
        var shot = Clip(1f);
        var s = Source(Clip(0.25f));
        s.PlayOneShot(shot);
        host.Step(30);
        s.PlayOneShot(shot, 0.5f);
        s.Play();
        Assert.Equal(2, s.OneShotCount);

        // The shots start at steps 0 and 30 and last 60 each, so they end at steps 60 and 90. The
        // main clip starts at 30 and lasts 15 steps, ending at 45.
        host.Step(15);
        Assert.Equal(PlaybackState.Stopped, s.State);   // the short main clip ended under the one-shots
        Assert.Equal(2, s.OneShotCount);
        host.Step(15);
        Assert.Equal(1, s.OneShotCount);
        // The main clip has stopped by now; a remaining one-shot is enough to keep IsPlaying true.
        Assert.True(s.IsPlaying);
        host.Step(30);
        Assert.Equal(0, s.OneShotCount);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Stop_disable_and_the_listener_pause_act_on_the_engine_state()
    {
        using var host = HeadlessHost.Start();
        var s = Source(Clip(1f));
        s.Play();
        s.PlayOneShot(Clip(1f));
        host.Step(10);
        // Stop ends the one-shots along with the main clip.
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.OneShotCount);

        s.Play();
        host.Step(10);
        AudioListener.Pause = true;
        float held = s.Time;
        host.Step(100);
        Assert.Equal(held, s.Time);
        // Unlike Pause on the source, the listener's pause holds Time but leaves IsPlaying true.
        Assert.True(s.IsPlaying);
        AudioListener.Pause = false;
        host.Step(10);
        Assert.True(s.Time > held);

        // Disabling stops the source, and with PlayOnAwake set, enabling it starts the clip again
        // from 0.
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.PlayOnAwake = true;
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Time_set_while_stopped_is_where_play_starts_and_a_new_clip_stops_the_old()
    {
        using var host = HeadlessHost.Start();
        var s = Source(Clip(1f));
        s.Time = 0.75f;
        s.Play();
        Assert.Equal(0.75f, s.Time);
        // Starting at 0.75 s leaves 0.25 s, which is 15 steps.
        host.Step(15);
        Assert.False(s.IsPlaying);

        s.Play();
        host.Step(5);
        s.Clip = Clip(2f);
        Assert.False(s.IsPlaying);
        s.Time = 99f;   // clamped to the clip
        s.Play();
        // Play accepts a start at the very end of the clip; the next step then finishes it.
        Assert.Equal(2f, s.Time);
        host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_playable_clip_does_nothing()
    {
        using var host = HeadlessHost.Start();
        var s = Source();
        s.Play();
        s.PlayOneShot(null);
        host.Step();
        Assert.False(s.IsPlaying);

        var released = Clip(1f);
        // A released clip can still be assigned, but playing it does nothing except log a warning.
        released.Release();
        Assert.False(released.IsValid);
        s.Clip = released;
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("no samples", StringComparison.Ordinal));
    }
}
