namespace Zarvo.Korvane;

/// <summary>Where a goal's find button leads: the columns of the goals table the task finder reads.</summary>
public partial class Goal
{
    /// <summary>A second definition name, or a category name for the category rules.</summary>
    public string AlternativeTarget = "";
    /// <summary>The shop page (or book page) a find opens when the board has nothing.</summary>
    public int TargetPage;
    /// <summary>The item the opened page points at.</summary>
    public string JumpTargerBlueprintName = "";
    /// <summary>The definition the illustrations book shows for a category quest.</summary>
    public string CategorySymbol = "";
}
