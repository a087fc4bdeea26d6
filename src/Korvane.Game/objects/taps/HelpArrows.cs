namespace Zarvo.Korvane;

public enum HelpArrowTypeID { None = 0, ExitLevel = 1, LevelWinGoal = 2, QuestStar = 3 }

/// <summary>
/// The help arrows that point at HUD buttons (leave the level, the level's win goal, the quest star): once the player
/// has used what an arrow points at, it is switched off for good and the HUD no longer shows it.
/// </summary>
public static class HelpArrows
{
    public static readonly HashSet<HelpArrowTypeID> Disabled = new();

    public static void Disable(HelpArrowTypeID id) => Disabled.Add(id);

    /// <summary>The arrow may still be shown.</summary>
    public static bool IsEnabled(HelpArrowTypeID id) => id != HelpArrowTypeID.None && !Disabled.Contains(id);

    internal static void ResetForTests() => Disabled.Clear();
}
