/*
 * Plays a switch from English to German by pointer, in the camp's settings and in the world map's,
 * and checks the captions, the remembered preference on disk after an autosave, and the map screen
 * that replaces the old one. Each test boots to the camp and hides open popups first, so that its
 * taps meet a known screen. It then follows the popups through TopPopup: settings, language
 * chooser and, in the camp, settings again. The steps between taps are needed, since popups and
 * the language poll move on as the host steps.
 */
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>The settings screen's language button, played by pointer from the camp's storage box.</summary>
public sealed class SettingsLanguageTests : BootTest
{
    /// <summary>
    /// The test framework builds a new instance for each test, so this is set before BootToCamp
    /// runs. A popup coming up by itself would become TopPopup and break the type checks.
    /// </summary>
    public SettingsLanguageTests() => AutomaticPopups = false;

    /// <summary>
    /// Gives null both when no popup is there and when the one found is not visible, so a hidden
    /// popup cannot satisfy Assert.IsType.
    /// </summary>
    private static Popup? TopPopup => PopupManager.Instance!.GetPopup()?.Popup is { IsVisible: true } p ? p : null;

    private static string Caption(Popup screen, string row) => screen.Node.FindDeep(row)!.Find("Caption")!.GetComponent<UiLabel>()!.Text;

    [Fact]
    public void The_language_button_names_the_language_and_a_language_chosen_behind_it_changes_the_texts_and_the_button()
    {
        BootToCamp();
        Host.StepSeconds(1);
        PopupManager.Instance!.HideAllPopups();
        Host.Step(30);
        var hud = InLevel_UIEventHandler.Current!;
        // The English captions compared below hold only from this starting language.
        Assert.Equal("en", LanguageManager.CurrentLangaugeCode);

        Host.TapOn(hud.StorageBox_LeftSwitch!);
        Host.Step(40);
        Host.TapOn(hud.Obj_SettingButton!);
        Host.Step(30);
        var settings = Assert.IsType<Modal_Settings>(TopPopup);
        Assert.Equal("English", settings.m_languageButtonLabel!.Text);
        // The build's version and build number, as the loading screen and the tile game's options show it.
        Assert.Equal(Zarvo.Framework.Core.AppSettings.VersionLabelOf(Zarvo.Framework.Core.AppSettings.version, Zarvo.Framework.Core.AppSettings.buildNumber), settings.VersionLabel!.Text);
        Assert.Matches(@"^v\d+\.\d+\.\d+ \(\d+\)$", settings.VersionLabel.Text);
        Assert.Equal(("Language", "Sound effects"), (Caption(settings, "Language"), Caption(settings, "Sound")));

        Host.TapOn(settings.Node.FindDeep("LanguageButton")!);
        Host.Step(30);
        var chooser = Assert.IsType<Modal_LanguageSelector>(TopPopup);
        Assert.False(settings.IsVisible);                           // covered by the chooser
        Host.TapOn(chooser.GridChildren.Single(r => r.label_languageName!.Text == "Deutsch").Node);
        Host.TapOn(chooser.Node.FindDeep("ConfirmButton")!);
        // One whole polling period plus ten spare steps, so a poll falls within the wait wherever
        // its counter stood when the choice was confirmed.
        Host.Step(LanguagePollingComponent.k_pollEveryNUpdates + 10);

        Assert.Equal("de", LanguageManager.CurrentLangaugeCode);
        Assert.Same(settings, TopPopup);                            // back, shown again in the new language
        Assert.Equal("Deutsch", settings.m_languageButtonLabel.Text);
        Assert.Equal(("Sprache", "Soundeffekte"), (Caption(settings, "Language"), Caption(settings, "Sound")));
        Assert.Equal("Einstellungen", ScriptLocalization.Get("Dialogs/Settings_Title"));

        // Closed and opened again, it still names the language in force.
        Host.TapOn(settings.Node.FindDeep("CloseButton")!);
        Host.Step(30);
        Host.TapOn(hud.Obj_SettingButton!);
        Host.Step(30);
        Assert.Equal("Deutsch", Assert.IsType<Modal_Settings>(TopPopup).m_languageButtonLabel!.Text);
    }

    [Fact]
    public void A_language_chosen_in_the_camp_is_on_disk_after_the_camps_next_autosave_so_a_kill_then_keeps_it()
    {
        BootToCamp();
        Host.StepSeconds(1);
        PopupManager.Instance!.HideAllPopups();
        Host.Step(30);
        var hud = InLevel_UIEventHandler.Current!;
        Host.TapOn(hud.StorageBox_LeftSwitch!);
        Host.Step(40);
        Host.TapOn(hud.Obj_SettingButton!);
        Host.Step(30);
        var settings = Assert.IsType<Modal_Settings>(TopPopup);
        Host.TapOn(settings.Node.FindDeep("LanguageButton")!);
        Host.Step(30);
        var chooser = Assert.IsType<Modal_LanguageSelector>(TopPopup);
        Host.TapOn(chooser.GridChildren.Single(r => r.label_languageName!.Text == "Deutsch").Node);
        Host.TapOn(chooser.Node.FindDeep("ConfirmButton")!);
        Host.Step(LanguagePollingComponent.k_pollEveryNUpdates + 10);
        Host.TapOn(settings.Node.FindDeep("CloseButton")!);
        Host.Step(30);
        Assert.Equal("de", LanguageManager.CurrentLangaugeCode);
        // Read from the running game's preferences. Ruling out "English" makes the comparison with
        // the disk below prove that the new choice was written, not the old one.
        string chosen = Preferences.GetString(LocalizationManager.RememberedLanguageKey);
        Assert.NotEqual("English", chosen);

        // The camp's own autosave, a minute on: what a process killed right after it finds on disk is the new language.
        var session = CampSession.Current!;
        // Counted after the choice, so only a save written from here on ends the wait.
        int saves = session.SavesWritten;
        // The limit is in steps: the autosave period plus ten seconds, divided by the step length.
        // A 60 s period with 0.02 s steps would allow about 3500.
        Host.StepUntil(() => session.SavesWritten > saves, (int)((CampSession.AutoSaveSeconds + 10) / Host.FixedDeltaTime), "the camp's autosave");
        // A new store over the same directory has to read the files, so it cannot answer from the
        // running game's memory.
        Assert.Equal(chosen, new PreferenceStore(dataDir).GetString(LocalizationManager.RememberedLanguageKey));
    }

    [Fact]
    public void A_language_chosen_on_the_world_map_reloads_the_map_in_it()
    {
        BootToCamp();
        Host.StepSeconds(1);
        Game.Request_LoadWorldMap(false);
        StepUntilLanded(() => Game.GameState == GameStateID.WorldMap && Game.Instance?.Transition is not { IsShown: true }, "the world map");
        Host.StepSeconds(2);
        PopupManager.Instance!.HideAllPopups();
        Host.Step(30);
        var screen = WorldMap_UIEventHandler.Instance!;
        // Looks up Instance on each call, because the reload puts another handler in its place;
        // one kept from before would show the old map's caption.
        string Chapters() => WorldMap_UIEventHandler.Instance!.Root!.Node.FindDeep("ChaptersButton")!.Find("Caption")!.GetComponent<UiLabel>()!.Text;
        Assert.Equal("Chapters", Chapters());

        Host.TapOn(screen.Root!.Node.FindDeep("SettingsButton")!);
        Host.Step(30);
        var settings = Assert.IsType<Modal_Settings>(TopPopup);
        Host.TapOn(settings.Node.FindDeep("LanguageButton")!);
        Host.Step(30);
        var chooser = Assert.IsType<Modal_LanguageSelector>(TopPopup);
        Host.TapOn(chooser.GridChildren.Single(r => r.label_languageName!.Text == "Deutsch").Node);
        Host.TapOn(chooser.Node.FindDeep("ConfirmButton")!);
        // The state is WorldMap before the reload too, so the wait also asks for a handler other
        // than the one kept in screen. It is bounded by real time, not by a number of steps.
        Host.StepUntilReal(() => WorldMap_UIEventHandler.Instance is { } again && !ReferenceEquals(again, screen)
            && Game.GameState == GameStateID.WorldMap && Game.Instance?.Transition is not { IsShown: true }, TimeSpan.FromSeconds(60), "the world map again");

        Assert.Equal("de", LanguageManager.CurrentLangaugeCode);
        Assert.Equal("Kapitel", Chapters());
        Assert.False(chooser.IsVisible);
    }
}
