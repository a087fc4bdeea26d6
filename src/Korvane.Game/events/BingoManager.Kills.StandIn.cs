namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for bingo's enemy task until bingo's tasks land: it only counts the enemies killed in this run, which the
/// enemy reports as it dies.
/// </summary>
public static partial class BingoManager
{
    public static int ZivirizKillCount { get; private set; }

    public static void ZivirizKilled() => ZivirizKillCount++;

    internal static void ResetKillsForTests() => ZivirizKillCount = 0;
}
