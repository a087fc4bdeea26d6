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
