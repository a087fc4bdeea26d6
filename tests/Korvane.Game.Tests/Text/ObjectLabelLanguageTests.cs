/*
 * Runs a headless camp, puts the level reward label on one drawn object and switches the language
 * under it. After each switch the text in the label's TextRenderer must equal what
 * ScriptLocalization returns for the same term. The current language is static state that outlives
 * the test, so the old code is put back in a finally block.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Text;

/// <summary>The text an object carries over the land (an orb's "Rewards") follows a language switch at once.</summary>
public sealed class ObjectLabelLanguageTests : CampSessionTest
{
    [Fact]
    public void An_objects_label_is_written_again_in_the_language_the_player_picks()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        var loader = CampStartup.Begin((_, _) => { });
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        host.Step(5);
        // An object without a label is picked, so the text read below comes from this SetLabel
        // call.
        var owner = DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && !o.HasLabel);
        owner.SetLabel(DrawnObject.k_LevelRewardLabel);
        var text = owner.ObjectLabel!.TextNode!.GetComponent<TextRenderer>()!;
        string was = LanguageManager.CurrentLangaugeCode;
        try
        {
            // Starting from English gives a known text to compare the other languages with.
            LanguageManager.CurrentLangaugeCode = "en";
            host.Step(2);
            var english = text.Text;
            Assert.Equal(ScriptLocalization.Get(DrawnObject.k_LevelRewardLabel), english);
            foreach (var code in LanguageManager.LanguageCodesThatSupportGlyphora)
            {
                LanguageManager.CurrentLangaugeCode = code;
                host.Step(2);
                Assert.Equal(ScriptLocalization.Get(DrawnObject.k_LevelRewardLabel), text.Text);
                // The equality above would also hold if a language merely returned the English
                // text; this rules that out.
                if (code != "en") Assert.NotEqual(english, text.Text);
            }
            // The saved label stays the term, not the text shown.
            Assert.Equal(DrawnObject.k_LevelRewardLabel, owner.ObjectLabel.LocaleKey);
        }
        finally { LanguageManager.CurrentLangaugeCode = was; }
    }
}
