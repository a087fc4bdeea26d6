namespace Zarvo.Korvane;

// The level screens the HUD opens. Their content comes with the level card, victory banner and take-home menu
// work; until then each is its definition with what the HUD hands it, so the HUD's calls can be followed.

/// <summary>The level-up view of one player level.</summary>
public sealed class LevelUpPopupDefinition : PopupDefinition
{
    public const string Template = "LevelUpView";
    public readonly int Level;

    public LevelUpPopupDefinition(int level) : base(Template)
    {
        Level = level;
        SetShowBackDrop(true, BackdropMode.Special);
    }
}

/// <summary>The victory screen of a special merge.</summary>
public sealed class VictoryDefinition : PopupDefinition
{
    public const string Template = "VictoryScreen";
    public readonly string TextKey;
    public VictoryDefinition(string textKey) : base(Template) => TextKey = textKey ?? "";
}

/// <summary>The take-home menu of a won level's zone.</summary>
public sealed class Component_Vitr_BringHomeMenuPopupDefinition : PopupDefinition
{
    public const string Template = "Menu_BringHome_Container";
    public readonly int Zone;
    public Component_Vitr_BringHomeMenuPopupDefinition(int zone) : base(Template) => Zone = zone;
}

/// <summary>The end of a won level's take-home step, which the win sequence waits for.</summary>
public static class BringHomeStep
{
    /// <summary>Set by the win sequence: runs when the step is done and the level may return to the world map.</summary>
    public static Action? Finished;

    /// <summary>How many times the step finished this run.</summary>
    public static int FinishedCount;

    public static void Finish()
    {
        FinishedCount++;
        Finished?.Invoke();
    }

    internal static void ResetForTests() { Finished = null; FinishedCount = 0; }
}
