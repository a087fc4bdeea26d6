/*
 * Builds the camp-edit modal once under a headless host, then steps through each language of the
 * shared source, re-captioning two buttons and comparing the font sizes their layouts arrive at.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>The camp profile's buttons as built: the notebook's caption reads as large as the save button's in every language.</summary>
public sealed class CampProfileLayoutTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose()
    {
        // The language source and current code are static, so they would otherwise carry over into
        // later tests.
        LocalizationManager.Reset();
        host.Dispose();
    }

    private static UiLabel Caption(SceneNode root, string button)
    {
        var labels = new List<UiLabel>();
        root.GetComponentsInChildren(labels, true);
        // Matches the label's direct parent only; a renamed button makes First throw.
        return labels.First(l => l.Node.Parent?.Name == button);
    }

    [Fact]
    public void The_notebook_button_reads_at_the_save_buttons_size_in_every_language()
    {
        var path = Path.Combine(global::Korvane.ContentGen.RepoRoot.Find()!, "content", "bundles", LocalizationManager.SharedBundle, LocalizationManager.SourceAsset);
        var source = LanguageSource.Parse(File.ReadAllText(path), "shared");
        LocalizationManager.UseSources(source);
        Modal_EditCamp.RegisterTemplate();
        var root = Templates.Instantiate(Modal_EditCamp.Template, null)!;
        var (notebook, save) = (Caption(root, "mayorButton"), Caption(root, "SaveButton"));
        // Collected rather than asserted in the loop, so one run reports each failing language.
        var faults = new List<string>();
        foreach (var language in source.Languages)
        {
            LocalizationManager.CurrentLanguageCode = language.Code;
            notebook.Text = ScriptLocalization.Get(HeadmanNoteMenuPopup.TitleTerm);
            save.Text = ScriptLocalization.Get("Script/Friend_Save_Button");
            // Shrinking alone is a fault: a notebook caption set at 30 but drawn at 24 fails even
            // if the save caption is also drawn at 24.
            if (notebook.Layout.FontSize < notebook.FontSize || notebook.Layout.Truncated || notebook.Layout.FontSize < save.Layout.FontSize)
                faults.Add($"{language.Code} \"{notebook.Text}\": drawn at {notebook.Layout.FontSize:F1} of {notebook.FontSize}, the save button's at {save.Layout.FontSize:F1}");
        }
        SceneNode.Destroy(root);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
