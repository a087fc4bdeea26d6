using System.Text.RegularExpressions;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Levels;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Text;

/// <summary>
/// A new player who plays in German walks the first chapter's screens (the first level's HUD and popups, the world
/// map, the camp and its popups) and reads every text drawn: none may be left in English. Object and creature names
/// are the game's own coined names and stand the same in every language, so a word is English when the English
/// texts of the language table (or a short list of common words) have it and no German text does.
/// </summary>
public sealed partial class TranslatedScreensTests : BootTest
{
    /// <summary>Common English words a literal caption would bring, beside those of the table's English texts.</summary>
    private static readonly string[] CommonEnglish =
    [
        "the", "and", "of", "to", "your", "you", "is", "are", "in", "on", "off", "for", "with", "this", "tap", "free", "guest", "map",
        "world", "tasks", "task", "settings", "music", "sound", "battery", "okay", "progress", "land", "locked", "space", "play", "camp",
        "daily", "shop", "level", "stars", "fog", "ready", "great", "new", "open", "reset", "confirm", "tips", "creatures", "work",
    ];

    [GeneratedRegex(@"\[[0-9a-fA-F]{6}\]|\[-\]|\[/?[a-z]+\]")]
    private static partial Regex Markup();

    [GeneratedRegex(@"\p{L}+")]
    private static partial Regex Word();

    // An id written in hexadecimal ("7f0b5b17…"): its letters are no words.
    [GeneratedRegex(@"\b[0-9a-f]{16,}\b")]
    private static partial Regex HexId();

    private static HashSet<string> Words(string text)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in Word().Matches(HexId().Replace(Markup().Replace(text, " "), " "))) if (m.Value.Length >= 2) set.Add(m.Value.ToLowerInvariant());
        return set;
    }

    /// <summary>The words that only English uses: the table's English texts and the common words, less every German word.</summary>
    private static HashSet<string> EnglishOnlyWords()
    {
        var source = LocalizationManager.Sources[0];
        int en = source.GetLanguageIndexFromCode("en"), de = source.GetLanguageIndexFromCode("de");
        var english = new HashSet<string>(CommonEnglish, StringComparer.Ordinal);
        var german = new HashSet<string>(StringComparer.Ordinal);
        foreach (var term in source.Terms)
        {
            english.UnionWith(Words(source.GetTranslation(term, en) ?? ""));
            german.UnionWith(Words(source.GetTranslation(term, de) ?? ""));
        }
        // The language selector names each language in its own words ("English", "Deutsch"): those stand in every language.
        foreach (var language in source.Languages) german.UnionWith(Words(language.Name));
        english.ExceptWith(german);
        // The language selector names every language by its own name, whatever the player's language.
        foreach (var name in LanguageManager.LocalizedLanguageNames) english.ExceptWith(Words(name));
        return english;
    }

    private readonly List<string> found = new();
    private HashSet<string> englishOnly = null!;

    private void Read(string screen)
    {
        Host.Step(3);
        int texts = 0;
        foreach (var item in Host.Frame.Items)
        {
            if (item.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(item.Text)) continue;
            // The settings' support line of versions and ids reads the same in every language.
            if (item.Source?.Name == "ClientInfo") continue;
            // The player's name is theirs (a new player's is drawn from a list of given names, "Willow" among them).
            if (item.Source?.Name == "UserName") continue;
            texts++;
            var left = Words(item.Text).Where(englishOnly.Contains).ToList();
            if (left.Count > 0) found.Add(screen + ": \"" + item.Text + "\" (" + string.Join(", ", left) + ") at " + item.Source?.Path);
        }
        Assert.True(texts > 0, screen + " drew no text");
    }

    private void Close()
    {
        PopupManager.Instance!.HideAllPopups();
        Host.StepSeconds(1);
    }

    private static InLevel_UIEventHandler Hud => InLevel_UIEventHandler.Instance!;

    private static void Show(PopupDefinition definition) => PopupManager.Instance!.ShowPopup(definition, PopupAdditionMode.STACK);

    /// <summary>The screens of an away level, opened as the HUD's buttons open them.</summary>
    private static readonly (string Screen, Action Open)[] LevelScreens =
    [
        ("the first level", () => { }),
        ("the first goal's panel", () => Hud.ToggleGoalInfoPanel(0)),
        ("the second goal's panel", () => Hud.ToggleGoalInfoPanel(1)),
        ("the third goal's panel", () => Hud.ToggleGoalInfoPanel(2)),
        ("the task list", () => Hud.ShowTaskInterface()),
        ("a new task's prompt", () => Show(new TaskHintPopupDefinition(Game.CurrentLevel!.Data.ActiveStarGoals[0], true))),
        ("a finished task's prompt", () => Show(new TaskHintPopupDefinition(Game.CurrentLevel!.Data.ActiveStarGoals[1], false))),
        ("the to-win panel", () => Hud.ShowToWinInfoPanel()),
        ("the level options", () => Show(new LevelOptionsDefinition(true))),
        ("the settings", () => Hud.SettingsButton_Pressed()),
        ("the battery dialog", () => Show(new PopupDefinition(Modal_Battery.Template))),
        ("the language selector", Modal_LanguageSelector.Open),
    ];

    /// <summary>The screens of the home camp.</summary>
    private static readonly (string Screen, Action Open)[] CampScreens =
    [
        ("the camp", () => { }),
        ("the camp's task list", () => Hud.ShowTaskInterface()),
        ("the ways to play", () => Hud.WorldMapButton_Pressed()),
        ("a fogged land's goal", () => Show(new FogGoalPopupDefinition(Component_FogArea.GoalPopup, null))),
        ("the camp's settings", () => Hud.SettingsButton_Pressed()),
    ];

    [Fact]
    public void A_german_player_finds_no_english_on_the_first_chapters_hud_map_and_popups()
    {
        Application.LanguageOverride = "German";
        NewPlayerStart.InFirstLevel = true;
        StartGame();
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.Instance?.Transition is not { IsShown: true },
            TimeSpan.FromSeconds(60), "the first level");
        Assert.True(LanguageManager.CurrentLangaugeCode == "de", "the start chose " + LanguageManager.CurrentLangaugeCode + " (" + LanguageManager.LastStartupReason + ")");
        englishOnly = EnglishOnlyWords();
        Assert.Contains("guest", englishOnly);                        // the detector knows the words a literal would leave
        Host.StepSeconds(2);

        foreach (var (screen, open) in LevelScreens)
        {
            open();
            Host.StepSeconds(1);
            Read(screen);
            Close();
        }

        new LevelDriver(Host).ReturnToMap();
        Host.StepSeconds(2);
        Read("the world map");
        Show(new WorldMapMenuDefinition());
        Host.StepSeconds(1);
        Read("the chapter menu");
        Close();

        Game.Instance!.Request_LoadHome(false);
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { IsAHomeArea: true } && CampSession.Current is not null
            && Game.Instance.Transition is not { IsShown: true }, 1200, "the camp");
        Host.StepSeconds(2);
        foreach (var (screen, open) in CampScreens)
        {
            open();
            Host.StepSeconds(1);
            Read(screen);
            Close();
        }

        Assert.True(found.Count == 0, "English left on the German screens:\n" + string.Join("\n", found.Distinct()));
    }
}
