/*
 * Checks the sound-effect side of AudioManager through its static calls: one-shots, loops, bundle
 * selection, placement, the sound switch and error reporting. The constructor installs a small
 * clip and bundle table on top of the headless engine and camera that AudioTest sets up. A test
 * then requests sounds, moves time on with Host.Step or StepSeconds, and reads the result from
 * Audio.Voices for one-shots or Audio.Loops, keyed by id, for loops. Time passes just through
 * those host calls, so the clip lengths written in the resource names decide what is still
 * sounding at a given check.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell.Audio;

public sealed class AudioManagerTests : AudioTest
{
    /// <summary>
    /// The number after the last underscore is the clip's length in seconds, so "Test/channel_0.5"
    /// lasts half a second. "Test/nothing" has no underscore, so the generator returns null for it
    /// and SFX_SuperTap stands for a row whose clip fails to load.
    /// </summary>
    private static readonly SoundClip[] Clips =
    [
        Clip(SoundClipId.SFX_ButtonClick1, "Test/click_1"),
        Clip(SoundClipId.SFX_ButtonUnClick1, "Test/unclick_2"),
        Clip(SoundClipId.SFX_EnemyChannelMagic_LOOP, "Test/channel_0.5"),
        Clip(SoundClipId.SFX_TileKilled, ""),
        Clip(SoundClipId.SFX_SuperTap, "Test/nothing"),
    ];

    /// <summary>
    /// The sizes matter: wrap-around and item-level results below are worked out for three page
    /// sounds and four level sounds. At five seconds a clip, a voice is still in the list when a
    /// test reads it.
    /// </summary>
    private static readonly SoundClipBundle[] Bundles =
    [
        Bundle(SoundBundleId.SFX_Bundle_PageFlipSound, "Test/page1_5", "Test/page2_5", "Test/page3_5"),
        Bundle(SoundBundleId.SFX_Bundle_Match3_Object, "Test/level1_5", "Test/level2_5", "Test/level3_5", "Test/level4_5"),
    ];

    /// <summary>
    /// The base constructor has already reset the static state and started the host, so the manager
    /// is installed into a running engine. xUnit builds a new instance for each test, which is why
    /// loop ids begin at 2 again each time.
    /// </summary>
    public AudioManagerTests() => Install(Clips, Bundles);

    [Fact]
    public void Loop_ids_start_at_two_and_grow_sound_off_gives_minus_one_and_stopping_it_is_harmless()
    {
        var host = new SceneNode("Enemy");
        int first = AudioManager.LoopAt(SoundClipId.SFX_EnemyChannelMagic_LOOP, host);
        // A null host places the loop in the world instead of under a node.
        int second = AudioManager.LoopAt(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random, null);
        Assert.Equal((2, 3), (first, second));
        var loop = Audio.Loops[first];
        Assert.True(loop.IsLooped && SourceOf(loop).Loop && SourceOf(loop).IsPlaying);
        Assert.Same(host, loop.Node.Parent);

        AudioManager.ToggleSound(false);
        Assert.Equal(-1, AudioManager.LoopAt(SoundClipId.SFX_EnemyChannelMagic_LOOP, host));
        Assert.Equal(-1, AudioManager.LoopAt(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential, host));
        AudioManager.StopLoop(-1);
        AudioManager.ToggleSound(true);
        // The two refused requests used up no id: after 2 and 3 the next loop gets 4.
        Assert.Equal(4, AudioManager.LoopAt(SoundClipId.SFX_EnemyChannelMagic_LOOP, null));

        // A loop placed in the world keeps going; one on a node ends with it; a stopped one is forgotten.
        Host.StepSeconds(2);
        // Two seconds is four times the length of the half-second clip, so still playing here
        // proves that it repeats.
        Assert.True(SourceOf(Audio.Loops[4]).IsPlaying, "a loop in the world plays until it is stopped");
        AudioManager.StopLoop(second);
        SceneNode.Destroy(host);
        Host.Step(2);
        // Loop 3 left through StopLoop and loop 2 through the destruction of its host, which
        // leaves the key 4. The two frames give the manager time to drop both entries.
        Assert.Equal(new[] { 4 }, Audio.Loops.Keys);
        Assert.True(loop.IsDestroyed, "the loop went with its object");
        // Stopping an id that is already gone must be accepted, since callers may hold an id
        // longer than its loop lives.
        AudioManager.StopLoop(second);
    }

    [Fact]
    public void Switching_sound_off_refuses_new_sounds_and_leaves_running_ones()
    {
        // This clip lasts two seconds, so it is still sounding after the one-second step below and
        // shows that the switch did not cut it.
        AudioManager.Play(SoundClipId.SFX_ButtonUnClick1);
        int loop = AudioManager.LoopAt(SoundClipId.SFX_EnemyChannelMagic_LOOP, null);
        AudioManager.ToggleSound(false);
        Assert.False(Audio.IsSoundOn);
        AudioManager.Play(SoundClipId.SFX_ButtonClick1);
        AudioManager.PlayAt(SoundClipId.SFX_ButtonClick1, null, 1, 1, 1);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
        AudioManager.PlayDialogClosedSound();
        Host.StepSeconds(1);
        // Sounding looks at one-shots, so the loop needs its own check on the next line.
        Assert.Equal(new[] { "unclick_2" }, Sounding());
        Assert.True(SourceOf(Audio.Loops[loop]).IsPlaying);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Sequential_bundles_run_in_order_wrap_and_start_over_after_a_reset()
    {
        var played = new List<string>();
        // Four plays of a three-name bundle go one past the end, giving page1, page2, page3,
        // page1.
        for (int i = 0; i < 4; i++)
        {
            AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
            played.Add(Audio.Voices[^1].Clip!.Name);
        }
        // Without the reset the next name would be page2_5, so hearing page1_5 again can come from
        // nothing but the reset.
        AudioManager.ResetSequentialPlayIndicesForAllBundles();
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        played.Add(Audio.Voices[^1].Clip!.Name);
        Assert.Equal(new[] { "page1_5", "page2_5", "page3_5", "page1_5", "page1_5" }, played);
    }

    [Fact]
    public void Random_picks_stay_in_the_bundle_and_reach_every_name()
    {
        var bundle = Bundle(SoundBundleId.SFX_Bundle_PageFlipSound, "a", "b", "c");
        // With even odds, the chance that 200 draws miss a given one of three names is (2/3)^200,
        // so a failure here means a broken pick and not bad luck.
        var seen = Enumerable.Range(0, 200).Select(_ => bundle.GetClipResourceName(SoundBundleMode.Random, 0)).ToHashSet();
        Assert.Equal(new HashSet<string?> { "a", "b", "c" }, seen);
        // A bundle without names yields null instead of throwing on an empty range.
        Assert.Null(Bundle(SoundBundleId.SFX_Bundle_PageFlipSound).GetClipResourceName(SoundBundleMode.Random, 1));
    }

    /// <summary>
    /// The index is level minus one, wrapped into 0 to n-1 for negative values too. With four
    /// names, level 6 gives 5 mod 4 = 1, so n2; level 0 gives -1, which wraps to 3, so n4; level -7
    /// gives -8, which wraps to 0, so n1.
    /// </summary>
    [Theory]
    [InlineData(1, "n1")]
    [InlineData(4, "n4")]
    [InlineData(5, "n1")]
    [InlineData(6, "n2")]
    [InlineData(0, "n4")]     // below level 1 the names count back from the last
    [InlineData(-1, "n3")]
    [InlineData(-7, "n1")]
    public void Item_level_picks_repeat_every_n_levels_and_never_leave_the_bundle(int level, string expected)
    {
        var bundle = Bundle(SoundBundleId.SFX_Bundle_Match3_Object, "n1", "n2", "n3", "n4");
        Assert.Equal(expected, bundle.GetClipResourceName(SoundBundleMode.BasedOnItemLevel, level));
    }

    [Fact]
    public void Item_level_bundles_played_at_the_camera_or_looped_take_level_zero_without_failing()
    {
        // These calls have no level argument, so level 0 is used, and it wraps back to the last of
        // the four names.
        AudioManager.Play(SoundBundleId.SFX_Bundle_Match3_Object, SoundBundleMode.BasedOnItemLevel);
        int loop = AudioManager.LoopAt(SoundBundleId.SFX_Bundle_Match3_Object, SoundBundleMode.BasedOnItemLevel, null);
        Assert.Equal("level4_5", Audio.Voices.Single().Clip!.Name);
        Assert.Equal("level4_5", Audio.Loops[loop].Clip!.Name);
        // The last argument is the item level: 6 wraps to the second name.
        AudioManager.PlayAt(SoundBundleId.SFX_Bundle_Match3_Object, SoundBundleMode.BasedOnItemLevel, null, 0, 0, 0, 6);
        Assert.Equal("level2_5", Audio.Voices[^1].Clip!.Name);
    }

    [Fact]
    public void Sounds_are_placed_at_the_camera_the_point_or_their_source()
    {
        var source = new SceneNode("Source") { Position = new Vector3(-7, -8, 2) };
        // New voices are added at the end of the list, so the last one belongs to the latest
        // request.
        Vector3 Last() => Audio.Voices[^1].Node.Position;

        AudioManager.Play(SoundClipId.SFX_ButtonClick1, 0.5f);
        // The camera stands at (3, 4, -10); the sound takes its x and y but lies at z 0.
        Assert.Equal(new Vector3(3, 4, 0), Last());
        Assert.Equal(0.5f, SourceOf(Audio.Voices[^1]).Volume);
        // The z of 3 is dropped unless useZ is passed.
        AudioManager.PlayAt(SoundClipId.SFX_ButtonClick1, null, 1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 0), Last());
        AudioManager.PlayAt(SoundClipId.SFX_ButtonClick1, null, 1, 2, 3, 1.3f, useZ: true);
        Assert.Equal(new Vector3(1, 2, 3), Last());
        // A volume above 1 is kept and not clamped.
        Assert.Equal(1.3f, SourceOf(Audio.Voices[^1]).Volume, 5);
        AudioManager.PlayAt(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random, null, 5, 6, 7, 0);
        Assert.Equal(new Vector3(5, 6, 0), Last());

        AudioManager.PlayAt(SoundClipId.SFX_ButtonClick1, source, 1, 2, 3, 1f, true);
        var attached = Audio.Voices[^1];
        Assert.Same(source, attached.Node.Parent);
        // With a source node the coordinates are ignored, even with useZ set: the voice hangs
        // under the node instead.
        Assert.NotEqual(new Vector3(1, 2, 3), attached.Node.Position);
        AudioManager.PlayAt(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random, source, 5, 6, 7, 0);
        Assert.Same(source, Audio.Voices[^1].Node.Parent);
        Assert.All(Audio.Voices, v => Assert.False(SourceOf(v).Loop));
    }

    [Fact]
    public void A_gui_sound_is_heard_at_the_world_point_under_the_element()
    {
        var root = UiRoot.Create();
        var button = new SceneNode("Button", root.Node) { Layer = root.Node.Layer };
        button.LocalPosition = new Vector3(100, -50, 0);
        Host.Step();
        // The expected point is found by going from the UI camera's world to screen pixels and
        // from there into the main camera's world. The two cameras have separate views, so the
        // element's own position would be the wrong place.
        var screen = root.UiCamera!.WorldToScreenPoint(button.Position);
        var expected = Camera.Main!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        AudioManager.PlayAtGui(SoundClipId.SFX_ButtonClick1, button);
        var at = Audio.Voices[^1].Node.Position;
        Assert.Equal(expected.X, at.X, 4);
        Assert.Equal(expected.Y, at.Y, 4);
        Assert.Equal(0, at.Z);
    }

    [Fact]
    public void A_missing_row_or_clip_is_logged_and_silent_while_a_loop_still_gets_an_id()
    {
        AudioManager.Play(SoundClipId.SFX_QuestComplete);
        AudioManager.Play(SoundClipId.SFX_TileKilled);
        // The holder node shows that a clip that fails to load leaves no voice on an attached
        // request either.
        AudioManager.PlayAt(SoundClipId.SFX_SuperTap, new SceneNode("Holder"), 0, 0, 0);
        AudioManager.Play(SoundBundleId.SFX_Bundle_EnemyLaugh, SoundBundleMode.Random);
        // A loop gets its id and its player before the clip is known to be missing, so the caller
        // holds a valid id for a player that never started.
        int loop = AudioManager.LoopAt(SoundClipId.SFX_QuestComplete, null);
        Assert.Empty(Audio.Voices);
        Assert.Equal(2, loop);
        Assert.False(SourceOf(Audio.Loops[loop]).IsPlaying);
        Assert.Equal(AudioStateID.NotStarted, Audio.Loops[loop].AudioState);
        var errors = Errors();
        Assert.Contains("[AudioManager] Tried to load undefined AudioClip: SFX_QuestComplete", errors);
        Assert.Contains("[AudioManager] Tried to load undefined AudioClip: SFX_TileKilled", errors);
        Assert.Contains("[AudioManager] Failed to load AudioClip from Resources: Test/nothing", errors);
        Assert.Contains("[AudioManager] Tried to load undefined AudioBundle: SFX_Bundle_EnemyLaugh", errors);

        var player = Audio.Loops[loop];
        // The silent loop must still be stopped by its id; otherwise its entry and its node would
        // stay behind.
        AudioManager.StopLoop(loop);
        Host.Step();
        Assert.Empty(Audio.Loops);
        Assert.True(player.IsDestroyed);
    }

    [Fact]
    public void Without_a_manager_or_a_camera_nothing_plays_and_nothing_fails()
    {
        // DestroyImmediate takes effect without a frame step, so the very next Play already finds
        // no camera to place its sound at.
        SceneNode.DestroyImmediate(CameraNode);
        AudioManager.Play(SoundClipId.SFX_ButtonClick1);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
        Assert.Empty(Audio.Voices);
        // From here on there is no manager node, and the static calls must cope: LoopAt answers
        // -1, as it does with sound off, and the others do nothing.
        SceneNode.DestroyImmediate(Audio.Node);
        Assert.Equal(-1, AudioManager.LoopAt(SoundClipId.SFX_EnemyChannelMagic_LOOP, null));
        AudioManager.PlayAt(SoundClipId.SFX_ButtonClick1, null, 0, 0, 0);
        AudioManager.StopLoop(2);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Overlapping_one_shots_each_play_to_their_own_end_at_their_own_volume()
    {
        AudioManager.PlayAt(SoundClipId.SFX_ButtonClick1, null, 0, 0, 0, 0.5f);
        // The second sound starts 0.1 seconds after the first. The one-second click therefore ends
        // at 1.0 and the two-second unclick at 2.1 on the test's clock.
        Host.StepSeconds(0.1);
        AudioManager.PlayAt(SoundClipId.SFX_ButtonUnClick1, null, 0, 0, 0, 1f);
        // A copy is taken because finished voices leave the list, and the reuse check at the end
        // needs the earlier players.
        var voices = Audio.Voices.ToArray();
        Assert.Equal(2, voices.Length);
        Assert.Equal((0.5f, 1f), (SourceOf(voices[0]).Volume, SourceOf(voices[1]).Volume));
        // The clock now reads 0.95, just before the click ends; the next step takes it to 1.15,
        // just after.
        Host.StepSeconds(0.85);
        Assert.Equal(new[] { "click_1", "unclick_2" }, Sounding());
        Host.StepSeconds(0.2);
        Assert.Equal(new[] { "unclick_2" }, Sounding());
        // The clock reads 2.05, still short of 2.1, and the step after it reaches 2.25.
        Host.StepSeconds(0.9);
        Assert.Equal(new[] { "unclick_2" }, Sounding());
        Host.StepSeconds(0.2);
        Assert.Empty(Sounding());

        // Voices are reused: the next sound takes a finished one instead of a new node.
        AudioManager.Play(SoundClipId.SFX_ButtonClick1);
        Assert.Contains(Audio.Voices.Single(), voices);
    }

    [Fact]
    public void A_one_shot_on_an_object_ends_with_it_and_cuts_no_other_sound()
    {
        var enemy = new SceneNode("Enemy");
        AudioManager.PlayAt(SoundClipId.SFX_ButtonUnClick1, enemy, 0, 0, 0);
        AudioManager.PlayAt(SoundClipId.SFX_ButtonUnClick1, null, 0, 0, 0);
        // Index 1 is the second request, the sound without a source node.
        var free = Audio.Voices[1];
        // Half a second into a two-second clip, neither sound can have ended by itself when the
        // enemy goes.
        Host.StepSeconds(0.5);
        SceneNode.Destroy(enemy);
        Host.Step(2);
        Assert.Equal(new[] { free }, Audio.Voices);
        Assert.True(SourceOf(free).IsPlaying);
        Assert.Same(Audio.Node, free.Node.Parent);
    }
}
