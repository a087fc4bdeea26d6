/*
 * Runs sound and music inside a whole camp session instead of against hand-made tables. One test
 * follows a merge from the pointer drag to the voice it starts and checks which clip is heard and
 * where. The other starts three sessions in a row and checks that the sound and music switches are
 * stored separately and read back at start.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Shell.Audio;

/// <summary>The camp's sound end to end on a temporary data folder, with the repository's sound tables.</summary>
public sealed class CampAudioTests : CampSessionTest
{
    [Fact]
    public void The_camp_plays_its_home_music_and_a_merge_plays_the_merge_sound_of_the_new_objects_level()
    {
        using var host = StartCamp(out var session);
        var music = MusicManager.Instance!;
        Assert.Equal("Music_Home", music._audioSource!.Clip!.Name);
        Assert.Equal(0.5f, music._audioSource.Volume);

        var setup = CampDemo.PlaceMergeTriple(session.Board)!.Value;
        // Three pebbles make the chain's second stone, of item level 2: the bundle's second sound (level 1 plays the first).
        Assert.Equal("Pebble_2", setup.Output);
        Assert.Equal(2, MatchObjectDefinition.Definitions[setup.Output].ItemLevel);
        const string expected = "SFX_Bundle_Match3_Object_2";
        session.Camera.CenterAt(setup.Drop.X, setup.Drop.Y);
        host.Step();
        // Voices are looked at after each step and not just at the end, so that the sound is
        // caught together with its position as soon as it appears.
        var heard = new List<(string Clip, Vector3 At)>();
        host.Pointer.Drag(Screen(setup.From), Screen(setup.Drop), 12);
        host.StepUntil(() =>
        {
            foreach (var v in AudioManager.Instance!.Voices)
                if (v.Clip is { } c && c.Name.StartsWith("SFX_Bundle_Match3_Object", StringComparison.Ordinal)) heard.Add((c.Name, v.Node.Position));
            return heard.Count > 0;
        }, 600, "the merge sound");
        // Stepping stops at the first frame with a match, so a single entry means that the merge
        // started one such sound in that frame and not one per pebble.
        Assert.Single(heard);
        Assert.Equal(expected, heard[0].Clip);
        host.Step();
        // Kind and distance together pick out the merged stone, since other objects of the same
        // kind may lie elsewhere on the board.
        var output = DrawnObject.GetAllDrawnObjects().Single(o => o.KindName == setup.Output && Vector2.Distance(new Vector2(o.X, o.Y), setup.Drop) < 0.01f);
        // The sound belongs at the new object's own place, with z 0.
        Assert.Equal(new Vector3(output.X, output.Y, 0), heard[0].At);
        Assert.DoesNotContain(ErrorLines(Log), e => e.Contains("[AudioManager]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sound_and_music_switches_survive_a_restart()
    {
        using (var host = StartCamp(out _))
        {
            Assert.True(AudioManager.Instance!.IsSoundOn && MusicManager.Instance!.IsMusicOn);
            // Both switches are moved away from the state seen at the start, so the next session
            // can tell stored values from defaults.
            AudioManager.ToggleSound(false);
            MusicManager.ToggleMusic(false);
            host.RequestQuit();
            // The quit request is carried out while frames run, so the session must be stepped
            // before it is disposed.
            host.Step(2);
            Assert.True(host.Engine.HasQuit);
        }
        // The statics are cleared between sessions; whatever the next one knows must come from the
        // data folder.
        ResetGame();
        using (var host = StartCamp(out _))
        {
            Assert.False(AudioManager.Instance!.IsSoundOn);
            Assert.False(MusicManager.Instance!.IsMusicOn);
            Assert.True(MusicManager.Instance._audioSource!.Mute, "the home music starts muted");
            // Turning back just one of the two shows in the third session that neither switch
            // overwrites the other.
            AudioManager.ToggleSound(true);
            host.RequestQuit();
            host.Step(2);
        }
        ResetGame();
        using (StartCamp(out _))
        {
            Assert.True(AudioManager.Instance!.IsSoundOn);
            Assert.False(MusicManager.Instance!.IsMusicOn);
        }
    }
}
