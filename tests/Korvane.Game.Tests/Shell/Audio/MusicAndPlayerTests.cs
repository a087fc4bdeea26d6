/*
 * Tests music at two levels. MusicTests sets the static Game state, calls MusicManager.StartTrack
 * and watches the manager's audio source to see which track is chosen and how one gives way to
 * another. SoundPlayerTests drives a single Component_PlayingAudio directly and checks its fades,
 * pauses and callbacks. Fades advance with the host's frames, 60 to the second, so the waits in
 * the tests run slightly past the end of a fade before reading the result.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell.Audio;

public sealed class MusicTests : AudioTest
{
    private readonly MusicManager music;
    private readonly AudioSource source;

    public MusicTests()
    {
        // The clips last 30 seconds, longer than any test runs. There is no row for the Friend
        // track, which the missing-track test relies on.
        Install(tracks:
        [
            Track(MusicTrackId.WorldMap, "Test/world_30", 0.6f),
            Track(MusicTrackId.LevelFriendly, "Test/friendly_30", 0.55f),
            Track(MusicTrackId.LevelSuspense, "Test/suspense_30", 0.5f),
            Track(MusicTrackId.Home, "Test/home_30", 0.8f),
        ]);
        music = MusicManager.Instance!;
        source = music._audioSource!;
    }

    /// <summary>
    /// The Game fields must be set before StartTrack, which picks the track from them.
    /// </summary>
    private static void EnterWorld() { Game.CurrentLevel = null; Game.GameState = GameStateID.WorldMap; MusicManager.StartTrack(); }

    private static void EnterLevel(int musicIndex)
    {
        // Index 0 selects the friendly track and 1 the suspense track; 2 is unknown.
        Game.CurrentLevel = new Level("Level_1") { Data = new LevelData { ID = "Level_1", MusicTrackIndex = musicIndex } };
        Game.GameState = GameStateID.InLevel;
        MusicManager.StartTrack();
    }

    [Fact]
    public void Entering_the_world_map_fades_the_old_track_out_then_the_map_track_rises_from_silence_over_three_seconds()
    {
        EnterLevel(0);
        // A level track starts after three silent seconds, so four are needed to find it playing.
        Host.StepSeconds(4);
        Assert.Equal(("friendly_30", 0.55f, PlaybackState.Playing), (source.Clip!.Name, source.Volume, source.State));

        EnterWorld();
        Host.StepSeconds(0.5);
        Assert.Equal("friendly_30", source.Clip!.Name);
        // The fade-out takes one second, so halfway through the volume is near 0.55 / 2 = 0.275.
        Assert.InRange(source.Volume, 0.25f, 0.3f);
        // The extra sixtieth is one more frame, in which the new clip replaces the old one.
        Host.StepSeconds(0.5 + 1 / 60.0);
        Assert.Equal(("world_30", PlaybackState.Playing), (source.Clip!.Name, source.State));
        var volumes = new List<float>();
        // The limit of 400 keeps a fade that never ends from hanging the test.
        while (music._audioPlayer!.AudioState == AudioStateID.FadingIn && volumes.Count < 400) { volumes.Add(source.Volume); Host.Step(); }
        // Three seconds at 60 frames are 180 steps; the range allows for a frame more or less at
        // the ends.
        Assert.InRange(volumes.Count, 179, 182);
        var steps = volumes.Zip(volumes.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, d => Assert.Equal(0.6f / 180, d, 4));
        Assert.Equal(0.6f, source.Volume);
    }

    [Fact]
    public void Entering_a_level_fades_out_then_waits_three_silent_seconds_then_plays_the_level_track_at_its_volume()
    {
        EnterWorld();
        Host.StepSeconds(3.5);
        EnterLevel(1);
        Host.StepSeconds(1.1);
        // One second of fade-out has passed and the new clip is waiting. Its volume is already
        // full, because a level track does not fade in.
        Assert.Equal(("suspense_30", PlaybackState.Delayed, 0.5f), (source.Clip!.Name, source.State, source.Volume));
        // This makes 3.9 seconds since the level was entered, just short of one second of fade
        // plus three of delay; the next step reaches 4.1.
        Host.StepSeconds(2.8);
        Assert.Equal(PlaybackState.Delayed, source.State);
        Host.StepSeconds(0.2);
        Assert.Equal((PlaybackState.Playing, 0.5f), (source.State, source.Volume));
    }

    [Fact]
    public void The_home_track_plays_at_half_volume_until_a_creature_is_active()
    {
        // The game state is still GameLoad, so the home track is chosen by the level and not by
        // InLevel.
        Game.CurrentLevel = new Level("Level_Home");
        MusicManager.StartTrack();
        // The table says 0.8, but with no active creature 0.5 is used instead.
        Assert.Equal(("home_30", 0.5f), (source.Clip!.Name, source.Volume));

        // The track is stopped first because asking again for a running track lets it play on as
        // it is.
        MusicManager.StopTrack();
        Host.StepSeconds(1.1);
        Monster.ActiveMonsters.Add(new SceneNode("Creature").AddComponent<Monster>());
        MusicManager.StartTrack();
        Assert.Equal(("home_30", 0.8f), (source.Clip!.Name, source.Volume));
    }

    [Fact]
    public void The_same_track_asked_for_twice_plays_on_without_a_restart()
    {
        EnterWorld();
        Host.StepSeconds(2);
        float at = source.Time;
        EnterWorld();
        Host.Step();
        Assert.True(source.Time > at, "the track went on");
        // Two seconds in, the three-second fade is still running, and the repeated request has not
        // disturbed it.
        Assert.Equal(AudioStateID.FadingIn, music._audioPlayer!.AudioState);
    }

    [Fact]
    public void Music_off_mutes_at_once_and_keeps_its_place_and_on_unmutes_it_there()
    {
        EnterWorld();
        Host.StepSeconds(4);
        MusicManager.ToggleMusic(false);
        Assert.True(source.Mute);
        float at = source.Time;
        Host.StepSeconds(1);
        // Muting silences the source without pausing it: the track moves on by about a second
        // while nobody hears it.
        Assert.True(source.IsPlaying && source.Time > at + 0.9f);
        MusicManager.ToggleMusic(true);
        Assert.False(source.Mute);
        Assert.Equal(0.6f, source.Volume);

        // A track started while music is off starts muted.
        MusicManager.ToggleMusic(false);
        EnterLevel(0);
        // The wait covers the one-second fade-out of the map track, which runs even while muted.
        Host.StepSeconds(1.1);
        Assert.Equal("friendly_30", source.Clip!.Name);
        Assert.True(source.Mute);
    }

    [Fact]
    public void An_unknown_track_index_is_logged_and_plays_the_friendly_track()
    {
        EnterLevel(2);
        Assert.Contains("[MusicManager] Unknown music track index: 2", Errors());
        // Nothing was playing before, so the clip is set at once, with no fade-out to wait for.
        Assert.Equal("friendly_30", source.Clip!.Name);
    }

    [Fact]
    public void A_missing_track_keeps_the_music_as_it_was_and_an_unknown_place_is_reported()
    {
        EnterWorld();
        // The friend camp takes precedence over the world map state, which is still set.
        Game.InFriendCamp = true;
        MusicManager.StartTrack();
        Assert.Contains("[MusicManager] Tried to play track Friend but failed to load AudioClip from Resources: ", Errors());
        // The load fails before the running track is touched, so the map music goes on.
        Assert.Equal("world_30", source.Clip!.Name);

        Game.InFriendCamp = false;
        Game.GameState = GameStateID.GameLoad;
        MusicManager.StartTrack();
        Assert.Contains("I don't know how to play music in this game state!", Reported());
    }

    [Fact]
    public void A_creature_leaving_its_home_brings_faded_music_back()
    {
        EnterWorld();
        Host.StepSeconds(3.2);
        MusicManager.FadeOutDefault();
        Host.StepSeconds(1.1);
        Assert.Equal(0f, source.Volume);
        var home = new SceneNode("Home").AddComponent<Component_MonsterHome>();
        var creature = new SceneNode("Creature").AddComponent<Monster>();
        // No MusicManager call is made here; leaving the home is itself what makes the music rise
        // again.
        home.ExitHome(creature);
        Host.StepSeconds(1.1);
        Assert.Equal(0.6f, source.Volume);
    }

    [Fact]
    public void Music_faded_out_or_paused_comes_back_when_asked_to_continue()
    {
        // With no track yet, this call tries to start one, and GameLoad has none to offer.
        MusicManager.TryStartOrContinueTrack();
        Assert.Contains("I don't know how to play music in this game state!", Reported());
        EnterWorld();
        Host.StepSeconds(3.2);
        MusicManager.FadeOutDefault();
        Host.StepSeconds(1.1);
        // A finished fade-out without a pause ends in PlayingNormally at volume 0, so the state
        // alone does not tell whether music can be heard.
        Assert.Equal((AudioStateID.PlayingNormally, 0f), (music._audioPlayer!.AudioState, source.Volume));
        MusicManager.TryStartOrContinueTrack();
        Host.StepSeconds(1.1);
        Assert.Equal(0.6f, source.Volume);

        MusicManager.FadeOutAndPause(0.5f);
        Host.StepSeconds(0.6);
        Assert.Equal((AudioStateID.Paused, PlaybackState.Paused), (music._audioPlayer.AudioState, source.State));
        MusicManager.TryStartOrContinueTrack();
        // The paused track comes back with a fade as well, so the volume is read after a second
        // has passed.
        Host.StepSeconds(1.1);
        Assert.Equal((PlaybackState.Playing, 0.6f), (source.State, source.Volume));
    }
}

public sealed class SoundPlayerTests : AudioTest
{
    private readonly Component_PlayingAudio player;
    private readonly AudioSource source;
    private readonly List<string> calls = new();

    public SoundPlayerTests()
    {
        var node = new SceneNode("Player");
        source = node.AddComponent<AudioSource>();
        player = node.AddComponent<Component_PlayingAudio>();
        // The player starts at volume 0.8 without a fade-in; the fade targets below are fractions
        // of that base.
        player.InitMusic(Resources.Load<AudioClip>("Test/tune_30"), 0.8f, 0, false, 0);
    }

    private Action Call(string name) => () => calls.Add(name);

    [Fact]
    public void A_fade_out_on_a_paused_player_completes_at_once_with_the_last_target_and_pause()
    {
        player.FadeOut(1, 0.5f, true, Call("first"));
        Host.StepSeconds(1.1);
        // The target is 0.5 of the base volume, 0.8 x 0.5 = 0.4.
        Assert.Equal((AudioStateID.Paused, 0.4f, PlaybackState.Paused), (player.AudioState, source.Volume, source.State));
        // On a paused player the new target and pause flag are ignored, but the callback still
        // runs at once, so a caller waiting for it is not left hanging.
        player.FadeOut(2, 0, false, Call("second"));
        Assert.Equal((AudioStateID.Paused, 0.4f), (player.AudioState, source.Volume));
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void A_fade_out_while_fading_out_jumps_to_the_end_of_the_running_fade_and_runs_the_new_callback()
    {
        player.FadeOut(2, 0.25f, false, Call("first"));
        Host.StepSeconds(0.5);
        player.FadeOut(5, 0.9f, true, Call("second"));
        // The running fade aims at 0.8 x 0.25 = 0.2 and would be near 0.65 by now. The second call
        // jumps straight there, ignores its own 0.9 and pause flag, and drops the first callback.
        Assert.Equal((AudioStateID.PlayingNormally, 0.2f), (player.AudioState, source.Volume));
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void A_fade_in_at_the_baseline_does_nothing_and_one_above_it_fades_down()
    {
        // A gap of 0.0005 between the source and its base counts as equal, so no fade begins.
        player.SetBaseVolume(0.8005f);
        player.FadeIn(1, false);
        Assert.Equal(AudioStateID.PlayingNormally, player.AudioState);

        // Setting the base leaves the source at 0.8, above the new base. FadeIn therefore moves
        // down to it and reports FadingOut.
        player.SetBaseVolume(0.4f);
        player.FadeIn(1, false);
        Assert.Equal(AudioStateID.FadingOut, player.AudioState);
        Host.StepSeconds(1.1);
        Assert.Equal((AudioStateID.PlayingNormally, 0.4f), (player.AudioState, source.Volume));
    }

    [Fact]
    public void Zero_second_fades_end_on_the_next_frame()
    {
        player.FadeOut(0, 0, false, Call("out"));
        // Even a fade of zero length enters its state first and finishes in the next frame, where
        // the callback runs.
        Assert.Equal(AudioStateID.FadingOut, player.AudioState);
        Host.Step();
        Assert.Equal((AudioStateID.PlayingNormally, 0f), (player.AudioState, source.Volume));
        player.FadeIn(0, false);
        Assert.Equal(AudioStateID.FadingIn, player.AudioState);
        Host.Step();
        Assert.Equal((AudioStateID.PlayingNormally, 0.8f), (player.AudioState, source.Volume));
        Assert.Equal(new[] { "out" }, calls);
        // Dividing by a zero duration could give NaN or infinity, and this guards against it.
        Assert.True(float.IsFinite(source.Volume));
    }

    [Fact]
    public void Music_fading_in_rises_linearly_from_silence_to_exactly_its_volume_and_counts_as_looped()
    {
        player.InitMusic(Resources.Load<AudioClip>("Test/other_30"), 0.7f, 0, true, 3);
        Assert.True(player.IsLooped && player.IsMusic);
        Assert.Equal(0f, source.Volume);
        var volumes = new List<float>();
        for (int i = 0; i < 200 && player.AudioState == AudioStateID.FadingIn; i++) { Host.Step(); volumes.Add(source.Volume); }
        Assert.InRange(volumes.Count, 179, 182);
        Assert.Equal(0.7f / 3 / 60, volumes[0], 4);
        // The final step is left out because it stops exactly at 0.7 and may be shorter than the
        // others.
        Assert.All(volumes.Zip(volumes.Skip(1), (a, b) => b - a).SkipLast(1), d => Assert.Equal(0.7f / 180, d, 4));
        Assert.Equal(0.7f, source.Volume);
    }

    [Fact]
    public void Unpausing_with_a_fade_resumes_from_silence_and_without_one_at_once()
    {
        player.FadeOut(0.1f, 0, true, null);
        Host.StepSeconds(0.2);
        player.UnPause(true);
        // Playback resumes at once; it is the volume that has to climb from 0.
        Assert.Equal((AudioStateID.FadingIn, PlaybackState.Playing, 0f), (player.AudioState, source.State, source.Volume));
        Host.StepSeconds(1.1);
        Assert.Equal((AudioStateID.PlayingNormally, 0.8f), (player.AudioState, source.Volume));

        player.FadeOut(0.1f, 0.5f, true, null);
        Host.StepSeconds(0.2);
        player.UnPause(false);
        // Without a fade the volume stays where the pause left it, 0.8 x 0.5 = 0.4, and does not
        // return to the base.
        Assert.Equal((AudioStateID.PlayingNormally, PlaybackState.Playing, 0.4f), (player.AudioState, source.State, source.Volume));
    }

    [Fact]
    public void A_killed_music_player_stops_and_stays()
    {
        player.KillAudioManually();
        Host.Step();
        Assert.Equal((AudioStateID.Finished, PlaybackState.Stopped), (player.AudioState, source.State));
        // A stopped loop's player is destroyed, but a music player must survive to be given its
        // next track.
        Assert.False(player.IsDestroyed);
    }
}
