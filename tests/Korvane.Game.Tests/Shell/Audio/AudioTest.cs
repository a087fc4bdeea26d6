/*
 * Gives audio tests their common ground: static state reset before and after each test, a headless
 * host, a main camera, and short helpers for building table rows and reading players. A derived
 * class calls Install with its tables before it uses Audio, because the property assumes a manager
 * exists. TestClips supplies the clips by generating silence for resource paths under "Test/", so
 * no asset files are needed.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Shell.Audio;

/// <summary>
/// A headless engine with a main camera and the audio managers. Clips come from "Test/&lt;name&gt;_&lt;seconds&gt;"
/// (silence of that length), so a test says how long each of its sounds is.
/// </summary>
public abstract class AudioTest : FrameworkTest
{
    protected readonly HeadlessHost Host;
    protected readonly SceneNode CameraNode;

    /// <summary>
    /// A static constructor runs once, before the first test instance, so the generator is
    /// registered ahead of any clip load.
    /// </summary>
    static AudioTest() => TestClips.Register();

    protected AudioTest()
    {
        // Game state and the managers are static and outlive a test, so they are cleared before
        // the host starts as well as in Dispose.
        ResetAudio();
        Host = HeadlessHost.Start();
        CameraNode = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(3, 4, -10) };
        CameraNode.AddComponent<Camera>().OrthographicSize = 5;
    }

    public override void Dispose()
    {
        // The host goes first, so that nothing is still running on the statics when they are
        // cleared.
        Host.Dispose();
        ResetAudio();
        base.Dispose();
    }

    private static void ResetAudio()
    {
        AudioManager.ResetForTests();
        Game.GameState = GameStateID.GameLoad;
        Game.CurrentLevel = null;
        Game.InFriendCamp = false;
        Monster.ActiveMonsters.Clear();
    }

    protected static SoundClip Clip(SoundClipId id, string resource) => new(id.ToString(), resource);

    protected static SoundClipBundle Bundle(SoundBundleId id, params string[] resources) => new(id.ToString(), resources);

    protected static MusicTrack Track(MusicTrackId id, string resource, float volume) =>
        new() { trackId = id, audioClipResourceName = resource, volume = volume };

    protected static AudioManager Install(SoundClip[]? clips = null, SoundClipBundle[]? bundles = null, MusicTrack[]? tracks = null) =>
        GameAudio.Install(clips ?? [], bundles ?? [], tracks ?? []);

    protected static AudioManager Audio => AudioManager.Instance!;

    /// <summary>The clip names of the one-shots sounding now.</summary>
    protected static List<string> Sounding() =>
        Audio.Voices.Where(v => v.m_source!.IsPlaying).Select(v => v.Clip!.Name).ToList();

    protected static AudioSource SourceOf(Component_PlayingAudio p) => p.m_source!;

    protected List<string> Errors() => Log.Lines(global::Korvane.Engine.LogLevel.Error).ToList();
}

/// <summary>Silent clips named "Test/&lt;name&gt;_&lt;seconds&gt;", as long as their names say.</summary>
public static class TestClips
{
    public static void Register() => Resources.RegisterGenerator<AudioClip>("Test/", Make);

    private static AudioClip? Make(string path)
    {
        var name = path["Test/".Length..];
        // The last underscore is the cut, so the name itself may contain others.
        int cut = name.LastIndexOf('_');
        // The invariant culture keeps "0.5" readable on machines that use a decimal comma. A null
        // result makes the load fail, which tests use on purpose.
        if (cut < 0 || !float.TryParse(name[(cut + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)) return null;
        // One channel at 8000 samples a second: "channel_0.5" becomes 4000 samples. The clip keeps
        // the suffix in its name, so tests compare with "channel_0.5".
        return AudioClip.FromPcm(name, new float[(int)(8000 * seconds)], 1, 8000);
    }
}
