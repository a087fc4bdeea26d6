namespace Zarvo.Korvane;

/// <summary>The play-time milestones; they count from the end of the data load. No milestone is sent yet.</summary>
public sealed class DurationManager
{
    public static DurationManager Instance { get; } = new();

    public bool IsInitialised { get; private set; }

    public void Initialize() => IsInitialised = true;

    /// <summary>Once a frame, in every state.</summary>
    public static void Update() { }

    internal void ResetForTests() => IsInitialised = false;
}
