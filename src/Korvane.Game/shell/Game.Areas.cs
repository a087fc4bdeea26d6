namespace Zarvo.Korvane;

/// <summary>Stand-in for what the definitions ask of the game shell; the shell sets it when it lands.</summary>
public partial class Game
{
    /// <summary>The player is in an event area (the secret book counts there).</summary>
    public static bool InAnEventArea;
}

/// <summary>A sound bundle named in a table cell (the audio manager resolves it when it lands).</summary>
public sealed class AudioClipBundleRef
{
    public AudioClipBundleRef(string? name) => Name = name ?? "";

    public string Name { get; }
}

public partial class Game
{
    /// <summary>This install made a new user id in this run.</summary>
    public static bool IsNewUser;
}
