namespace Zarvo.Korvane;

public enum SoundBundleMode { Random = 0, Sequential = 1 }

/// <summary>Stand-in for the audio manager's sound bundles until the shell's audio lands: it records what was played.</summary>
public static class AudioManager
{
    public static readonly List<(string Bundle, SoundBundleMode Mode)> PlayedBundles = new();

    public static void PlaySoundBundle(string bundle, SoundBundleMode mode) => PlayedBundles.Add((bundle, mode));
}
