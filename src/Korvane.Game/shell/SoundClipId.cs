namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the audio manager's sound ids: only <see cref="Undefined"/> is fixed here; the audio manager
/// adds its members when it lands.
/// </summary>
public enum SoundClipId
{
    Undefined = 0,
}
