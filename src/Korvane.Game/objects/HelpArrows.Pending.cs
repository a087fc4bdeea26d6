namespace Zarvo.Korvane;

public enum HelpArrowTypeID { None = 0, ExitLevel = 1, LevelWinGoal = 2, QuestStar = 3 }

/// <summary>The help arrows that point at HUD buttons: which are switched off (the arrows' own work draws them).</summary>
public static class HelpArrows
{
    public static readonly HashSet<HelpArrowTypeID> Disabled = new();

    public static void Disable(HelpArrowTypeID id) => Disabled.Add(id);

    internal static void ResetForTests() => Disabled.Clear();
}
