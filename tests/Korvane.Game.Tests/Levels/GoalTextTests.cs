/*
 * Checks a goal's texts against a fixed table of terms. The constructor points the localization
 * source at that table and registers two object definitions; the theory then builds a goal from a
 * blueprint name and a term and compares its texts with the expected string. Source and
 * definitions are static state, so Dispose clears them before the base class finishes.
 */
namespace Zarvo.Korvane.Tests.Levels;

/// <summary>A goal's texts: translated terms with the object's names, its level and the count put in.</summary>
public sealed class GoalTextTests : FrameworkTest
{
    private static readonly Dictionary<string, string> Terms = new()
    {
        ["Goals/Merge"] = "Merge {#} {PLURAL}",
        ["Goals/Make"] = "Make a {NAME} ({Lvl})",
        ["Goals/Broken"] = "{NAME}: {DNW}",
        ["Obj/Flower"] = "Dreamflower",
        ["Obj/Flowers"] = "Dreamflowers",
        [Goal.k_objectLevelLabelTerm] = "Level",
        [Goal.k_doesNotWorkTerm] = "not yet",
    };

    public GoalTextTests()
    {
        MatchObjectDefinition.ResetForTests();
        // A term missing from the table yields a pair of nulls instead of an exception.
        ScriptLocalization.Source = t => (Terms.GetValueOrDefault(t), Terms.GetValueOrDefault(t));
        MatchObjectDefinition.Definitions["Flower"] = new MatchObjectDefinition
            { BlueprintName = "Flower", m_locKey_Name = "Obj/Flower", m_locKey_NamePlural = "Obj/Flowers", VisibleLevel = 3 };
        // VisibleLevel is left at its default here, which is the case where {Lvl} must become "?"
        // instead of "Level 3".
        MatchObjectDefinition.Definitions["Nameless"] = new MatchObjectDefinition { BlueprintName = "Nameless", m_locKey_Name = "Obj/Flower" };
    }

    public override void Dispose()
    {
        ScriptLocalization.Source = null;
        MatchObjectDefinition.ResetForTests();
        base.Dispose();
    }

    [Theory]
    [InlineData("Flower", "Goals/Merge", "Merge 7 Dreamflowers")]
    [InlineData("Flower", "Goals/Make", "Make a Dreamflower (Level 3)")]
    [InlineData("Nameless", "Goals/Make", "Make a Dreamflower (?)")]          // no visible level
    [InlineData("Unknown", "Goals/Make", "Make a {NAME} ({Lvl})")]            // no definition: only the count and {DNW}
    [InlineData("Unknown", "Goals/Broken", "{NAME}: not yet")]
    [InlineData("Flower", "", "")]                                           // no term: no text
    public void Texts_put_in_the_objects_names_its_level_and_the_count(string blueprint, string term, string expected)
    {
        // One term feeds both text and help text, so a row checks the two together; the 7 is what
        // {#} turns into. No key text term is set, hence the empty KeyText below.
        var goal = new Goal { BlueprintName = blueprint, TimesToComplete = 7, m_locKey_text = term, m_locKey_helpText = term };
        Assert.Equal(expected, goal.Text);
        Assert.Equal(expected, goal.HelpText);
        Assert.Equal("", goal.KeyText);
    }
}
