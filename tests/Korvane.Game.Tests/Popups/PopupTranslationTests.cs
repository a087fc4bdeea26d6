using System.Text.RegularExpressions;
using Korvane.Engine;
using Xunit.Abstractions;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Popups;

/// <summary>
/// The popup gallery's popups in every shipped language: no raw term name drawn as text, and no English text left
/// where the language's table has its own. Object and creature names are the game's coined names, the same in every
/// language, so a text that is the same in English and the language is never counted. One boot; each gallery entry
/// is opened in two of the languages, in turn, so every language sees a share of every page.
/// </summary>
public sealed partial class PopupTranslationTests(ITestOutputHelper output) : BootTest
{
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(/[A-Za-z0-9_\-]+)+$")]
    private static partial Regex TermShape();

    /// <summary>
    /// The gallery's own scaffolding (its pages' controls, written for developers) and the camp HUD behind it, whose
    /// labels were set before the test switched language (a real language change reloads the scene).
    /// </summary>
    private static readonly string[] NotThePopups =
    [
        "AdvisorGalleryPage", "RetiredBoosterShop", "RetiredLeaderboard", "CloudButtonStates", "ComplianceGalleryControls",
        "ComplianceServiceControls", "FriendNodes", "HudWidgetsPage", "ListGallery", "RewardsPage", "WidgetsPage", "HUD",
    ];

    /// <summary>Sample texts a gallery entry hands its popup itself, in place of the texts the game's road would pass.</summary>
    private static readonly Dictionary<string, string[]> GallerySamples = new(StringComparer.Ordinal)
    {
        ["two-button"] = ["Clear"],
        ["three-button"] = ["Stay"],
        ["one-button-focal"] = ["Collect"],
        ["confirm-forward"] = ["Go!"],
        ["season-boost-claimed"] = ["Speed boost", "The boost works until the season ends."],
        ["season-object-claimed"] = ["It waits for you in your camp.", "Rare"],
        ["season-portrait-claimed"] = ["A new portrait for your camp profile."],
        ["season-resource-claimed"] = ["Coins"],
    };

    /// <summary>
    /// Misses this test found that belong to screens worked on elsewhere: printed on every run, so they stay named
    /// until they are mended (then they leave this list; a new miss anywhere fails).
    /// </summary>
    private static readonly Dictionary<string, string[]> KnownMisses = new(StringComparer.Ordinal)
    {
    };

    private static bool Listed(Dictionary<string, string[]> table, string entry, string text) =>
        table.TryGetValue(entry, out var texts) && Array.IndexOf(texts, text) >= 0;

    private sealed record LanguageTexts(string Name, Dictionary<string, string> TermOfEnglish, HashSet<string> Own);

    /// <summary>Per language: each English text whose term has another text there, and every text it has.</summary>
    private static List<LanguageTexts> ReadTables(LanguageSource source)
    {
        var result = new List<LanguageTexts>();
        for (int col = 1; col < source.Languages.Count; col++)
        {
            var byEnglish = new Dictionary<string, string>(StringComparer.Ordinal);
            var own = new HashSet<string>(StringComparer.Ordinal);
            foreach (var term in source.Terms)
            {
                string? english = source.GetTranslation(term, 0), text = source.GetTranslation(term, col);
                if (text is not null) own.Add(text.Trim());
                if (english is null || text is null || english == text) continue;
                byEnglish.TryAdd(english.Trim(), term);
            }
            result.Add(new LanguageTexts(source.Languages[col].Name, byEnglish, own));
        }
        return result;
    }

    private static string PathOf(SceneNode? node)
    {
        var parts = new List<string>();
        for (var n = node; n is not null; n = n.Parent) parts.Add(n.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    [Fact]
    public void The_gallery_popups_show_no_term_name_and_no_english_text_in_any_shipped_language()
    {
        BootToCamp();
        var source = LocalizationManager.Sources[0];
        var languages = ReadTables(source);
        var terms = new HashSet<string>(source.Terms, StringComparer.Ordinal);
        var findings = new SortedSet<string>(StringComparer.Ordinal);
        var known = new SortedSet<string>(StringComparer.Ordinal);
        var errors = new List<string>();
        var before = new HashSet<SceneNode>();
        PopupGallery.Register();
        var entries = PopupGallery.ScriptNames;
        try
        {
            for (int i = 0; i < entries.Count; i++)
                foreach (var lang in new[] { languages[i % languages.Count], languages[(i + 3) % languages.Count] })
                {
                    Assert.True(LocalizationManager.SetLanguage(lang.Name), lang.Name);
                    if (Scenes.ActiveScene.Name != PopupGallery.SceneName) { Scenes.LoadScene(PopupGallery.SceneName); Host.Step(3); }
                    // What was drawn before the entry opened (the gallery page, a window an earlier entry left up) is not its.
                    Host.Step();
                    before.Clear();
                    foreach (var item in Host.Frame.Items) if (item.Kind == DrawKind.Text && item.Source is { } n) before.Add(n);
                    try { PopupGallery.Open(entries[i]); }
                    catch (Exception e) { errors.Add($"{entries[i]}: {e.GetType().Name}: {e.Message}"); }
                    Host.Step(8);
                    foreach (var item in Host.Frame.Items)
                    {
                        if (item.Kind != DrawKind.Text || item.Text is not { } drawn || item.Source is { } node && before.Contains(node)) continue;
                        string t = drawn.Trim(), at = PathOf(item.Source);
                        if (t.Length == 0 || Array.IndexOf(NotThePopups, at.Split('/')[0]) >= 0 || Listed(GallerySamples, entries[i], t)) continue;
                        if (t.StartsWith("Script/", StringComparison.Ordinal) || t == "KEY NOT FOUND" || TermShape().IsMatch(t) && terms.Contains(t))
                            findings.Add($"{lang.Name}, {entries[i]}: the term name \"{t}\" is shown");
                        else if (lang.TermOfEnglish.TryGetValue(t, out var term) && !lang.Own.Contains(t))
                            (Listed(KnownMisses, entries[i], t) ? known : findings).Add($"{lang.Name}, {entries[i]}: \"{t}\" is English ({term}) at {at}");
                    }
                    PopupManager.Instance?.HideAllPopups();
                    Host.Step(2);
                }
        }
        finally { LocalizationManager.SetLanguage("English"); }

        foreach (var f in known) output.WriteLine("known: " + f);
        foreach (var f in findings) output.WriteLine(f);
        Assert.True(findings.Count == 0, "untranslated texts on the gallery's popups: " + string.Join(" | ", findings));
        Assert.True(errors.Count == 0, "gallery entries that failed: " + string.Join(" | ", errors));
    }
}
