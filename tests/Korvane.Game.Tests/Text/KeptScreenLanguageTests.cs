using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Text;

/// <summary>
/// A screen built once and kept (the world map's level card) is shown again after the player picks another language:
/// its fixed captions must be in the new language, not the one it was built in.
/// </summary>
public sealed class KeptScreenLanguageTests : TextTest
{
    private const string Source =
        "Term\tEnglish|en\tGerman|de\n" +
        "_CurrentLanguageLocalizedName\tEnglish\tDeutsch\n" +
        "Script/LevelInfo_BestCreatures\tBest creatures\tBeste Wesen\n" +
        "Script/LevelInfo_NoRewards\tNo rewards to take home here\tHier gibt es nichts mitzunehmen\n" +
        "Script/TotalRavoviduPower\tCreature power\tWesenskraft\n" +
        "Script/Dialog_LevelInfo_Points_Title\tHigh score\tBestpunktzahl\n" +
        "Script/LevelInfo_Locked\tLocked\tGesperrt\n";

    public KeptScreenLanguageTests()
    {
        LocalizationManager.UseSources(LanguageSource.Parse(Source, "fixture"));
        LanguageManager.CurrentLangaugeCode = "en";
        Component_Vitr_LevelInfoPanel.ResetForTests();
        Component_Vitr_LevelInfoPanel.RegisterTemplate();
        Scenes.Register("CardProbe", _ => { });
        Scenes.LoadScene("CardProbe");
        host.Step();
    }

    public override void Dispose()
    {
        Component_Vitr_LevelInfoPanel.ResetForTests();
        base.Dispose();
    }

    private static string Caption(SceneNode? node) => node?.GetComponent<UiLabel>()?.Text ?? "(none)";

    private static string[] Captions(Component_Vitr_LevelInfoPanel card) =>
    [
        Caption(card.Obj_LabelBestRavovidus), card.Label_NoIndigenousEggs?.Text ?? "(none)", Caption(card.RavoviduPowerIconObj),
        Caption(card.Node.FindDeep("PointsCaption")), card._lockedLabel?.Text ?? "(none)",
        Caption(card.Obj_LabelRewards),
    ];

    [Fact]
    public void The_level_cards_captions_follow_a_change_of_language_made_after_it_was_built()
    {
        var card = Templates.Instantiate(LevelInfoDefinition.Template, null)!.GetComponent<Component_Vitr_LevelInfoPanel>()!;
        host.Step();
        // "Rewards" has no row here: the card's own English stands for it in every language.
        Assert.Equal(["Best creatures", "No rewards to take home here", "Creature power", "High score", "Locked", "Rewards"], Captions(card));

        LanguageManager.CurrentLangaugeCode = "de";
        host.Step(LanguagePollingComponent.k_pollEveryNUpdates + 2);

        Assert.Equal(["Beste Wesen", "Hier gibt es nichts mitzunehmen", "Wesenskraft", "Bestpunktzahl", "Gesperrt", "Rewards"], Captions(card));
    }
}
