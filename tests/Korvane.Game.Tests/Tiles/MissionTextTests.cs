/*
 * Builds missions through MissionFactory and compares their sentences with the texts in the
 * shipped spec tables. The constructor loads those tables into LocalizingStringManager and points
 * its language at a field that the test sets. Those hooks are static, so Dispose puts them back
 * for whichever test runs next. The last test runs the content check on spec data before and after
 * a singular text is removed.
 */
using Korvane.ContentGen.Tiles;

namespace Zarvo.Woolstack.Tests;

/// <summary>
/// A daily mission's sentence on the shipped table: a target of one reads in the singular in every language that
/// inflects it, a level mission keeps its level number, and the content check wants a singular form for every
/// mission whose target can be one.
/// </summary>
public sealed class MissionTextTests : IDisposable
{
    /// <summary>
    /// Built once and shared by the tests of this class, so it must not be changed; a test that
    /// edits the data builds its own copy.
    /// </summary>
    private static readonly SpecData Shipped = TileSpecFiles.Build();
    private string language = "English";

    public MissionTextTests()
    {
        LocalizingStringManager.InitLocalizing(Shipped.specLocalize);
        // The delegate reads the field at each call, so a test can switch language after
        // construction. xUnit makes a new instance per test case, which starts in English again.
        LocalizingStringManager.LanguageSource = () => language;
    }

    public void Dispose()
    {
        LocalizingStringManager.InitLocalizing(Array.Empty<SpecLocalize>());
        LocalizingStringManager.LanguageSource = () => global::Zarvo.Korvane.LocalizationManager.CurrentLanguage;
        Mission_Stage_Clear.MaxStage = static () => PlayerDataManager.Instance.GetMaxStage();
    }

    /// <summary>
    /// Takes the first mission row with this goal. An unknown goal would leave spec null, as the
    /// "!" only silences the compiler.
    /// </summary>
    private static MissionData Row(string goal) => new() { spec = Shipped.specMission.Find(m => m.missionGoal == goal)! };

    [Theory]
    [InlineData("Italian", "shuffle_use", 1, "Mescola 1 volta")]
    [InlineData("Italian", "shuffle_use", 3, "Mescola 3 volte")]
    [InlineData("English", "shuffle_use", 1, "Shuffle 1 time")]
    [InlineData("Spanish", "shuffle_use", 1, "Mezcla 1 vez")]
    [InlineData("Portuguese (Brazil)", "shuffle_use", 1, "Embaralhe 1 vez")]
    [InlineData("English", "watch_ad", 1, "Watch 1 ad")]
    [InlineData("German", "watch_ad", 2, "Sieh 2 Werbungen")]
    [InlineData("Turkish", "shuffle_use", 1, "1 kez karıştır")]
    public void A_target_of_one_reads_in_the_singular(string lang, string goal, int target, string expected)
    {
        language = lang;
        var mission = MissionFactory.CreateMission(Row(goal), target);
        Assert.Equal(expected, mission!.GetDescString());
    }

    [Fact]
    public void A_level_mission_names_its_level_even_when_it_is_level_one()
    {
        // The target passed below is -1, so the 1 in the sentence comes from this stub and not
        // from the target.
        Mission_Stage_Clear.MaxStage = static () => 1;
        Assert.Equal("Clear level 1", MissionFactory.CreateMission(Row("stage_clear"), -1)!.GetDescString());
    }

    [Fact]
    public void The_content_check_wants_a_singular_form_for_a_target_that_can_be_one()
    {
        var data = TileSpecFiles.Build();
        var errors = new List<string>();
        TileSkinContent.Check(data, errors);
        // The untouched data must pass first; only then can the later error be put down to the
        // removed row.
        Assert.Empty(errors);
        data.specLocalize.RemoveAll(r => r.key == "Mission_descript_04_One");
        TileSkinContent.Check(data, errors);
        Assert.Contains(errors, e => e.Contains("mission 4", StringComparison.Ordinal) && e.Contains("Mission_descript_04_One", StringComparison.Ordinal));
    }
}
