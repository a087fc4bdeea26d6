namespace Zarvo.Korvane;

/// <summary>Stand-in for the player record as far as duplicate chances ask it.</summary>
public static partial class VxPlayer
{
    public static bool IsUnpaidUser = true;
}
