using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>
/// The back key (Escape) in the booted game, pressed as a player presses it: once the opening guide is over it closes
/// the popup on top as cancelled, one a press; with nothing open, and all through the guide, it does nothing.
/// </summary>
public sealed class HudBackKeyTests : BootTest
{
    public HudBackKeyTests()
    {
        AutomaticPopups = false;
        HudFeatures.ResetForTests();
    }

    public override void Dispose()
    {
        HudFeatures.ResetForTests();
        Game.ResetPopupStateForTests();
        base.Dispose();
    }

    private void Escape()
    {
        Host.Press(Key.Escape); Host.Step();
        Host.Release(Key.Escape); Host.Step(20);
    }

    private static Popup? TopPopup => PopupManager.Instance!.GetPopup()?.Popup is { IsVisible: true } p ? p : null;

    private static bool Landed() =>
        Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.CurrentLevel is { LoadComplete: true }
        && Game.Instance?.Transition is not { IsShown: true };

    /// <summary>Boots a new player into the camp or the first level, the opening guide over unless asked otherwise.</summary>
    private InLevel_UIEventHandler Land(bool firstLevel = false, bool guideOver = true)
    {
        // The season opens its pass screen by itself once per run in the camp; these tests are about what lies under it.
        HudFeatures.Set(HudFeature.SeasonPass, false);
        NewPlayerStart.InFirstLevel = firstLevel;
        if (!guideOver) NewPlayerStart.Start = NewPlayerStart.StartKind.CampGuide;   // the game's own start
        StartGame();
        Host.StepUntilReal(Landed, TimeSpan.FromSeconds(60), firstLevel ? "the first level" : "the camp");
        Host.Step(30);
        // Nothing of the arrival stays on the screen (a notice, a level's start tip).
        PopupManager.Instance!.HideAllPopups();
        Host.Step(30);
        Assert.Equal(guideOver, Game.IsGuideFinished());
        return InLevel_UIEventHandler.Current!;
    }

    private void HideWhatComesUpUntilQuiet()
    {
        for (int quiet = 0, frame = 0; quiet < 90 && frame < 1200; frame++)
        {
            if (PopupManager.Instance!.ActivitiesPopupCount > 0) { PopupManager.Instance.HideAllPopups(); quiet = 0; }
            else quiet++;
            Host.Step(1);
        }
    }

    /// <summary>Taps an object of the board so its info bar shows; returns it.</summary>
    private DrawnObject SelectAnObject()
    {
        var o = DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && o.IsInASelectableState && !o.IsIcon
            && o.Definition is { InfoPanelHeadlineText.Length: > 0 } && o.m_metaCell is { HasCell: true } m && !m.Anchor.Fogged && !m.Anchor.isFog);
        CampSession.Current!.Camera.CenterAt(o.Position2D.X, o.Position2D.Y);
        Host.Step(30);
        var at = Camera.Main!.WorldToScreenPoint(new Vector3(o.Position2D + new Vector2(0, 0.3f), 0));
        Host.Pointer.Tap(new Vector2(at.X, at.Y));
        Host.Step(10);
        Assert.Same(o, MasterObjectMover.Instance.ActiveObject);
        return o;
    }

    public enum Place { Camp, FirstLevel, WorldMap }

    [Theory]
    [InlineData(Place.Camp)]
    [InlineData(Place.FirstLevel)]
    [InlineData(Place.WorldMap)]
    public void With_no_popup_open_Escape_changes_nothing_and_asks_nothing(Place place)
    {
        var hud = Land(firstLevel: place == Place.FirstLevel);
        DrawnObject? selected = null;
        switch (place)
        {
            case Place.Camp:
                Host.TapOn(hud.StorageBox_LeftSwitch!);
                Host.Step(40);
                Assert.True(hud.StorageBoxOut);
                selected = SelectAnObject();
                break;
            case Place.FirstLevel:
                selected = SelectAnObject();
                Host.TapOn(hud.GoalSlots[0]!);
                Host.Step(5);
                Assert.True(hud.Universal_Goals_InfoPanel!.ActiveSelf, "the goal tooltip is open");
                break;
            case Place.WorldMap:
                Game.Request_LoadWorldMap(false);
                StepUntilLanded(() => Game.GameState == GameStateID.WorldMap && Game.Instance?.Transition is not { IsShown: true }, "the world map");
                // The map may bring up a level's card or a reveal of its own a little after arriving.
                HideWhatComesUpUntilQuiet();
                break;
        }
        var state = Game.GameState;

        Escape();
        Escape();

        Assert.Null(TopPopup);
        Assert.Equal(state, Game.GameState);
        Assert.False(Game.IsShuttingDown);
        Assert.False(Host.Engine.HasQuit);
        if (place == Place.Camp) Assert.True(hud.StorageBoxOut, "Escape took the storage box back");
        if (place == Place.FirstLevel) Assert.True(hud.Universal_Goals_InfoPanel!.ActiveSelf, "Escape closed the goal tooltip");
        if (selected is not null) Assert.Same(selected, MasterObjectMover.Instance.ActiveObject);
    }

    public enum Dialog { Plain, NoBackReaction, CloseDisabled }

    [Theory]
    [InlineData(false, Dialog.Plain, false)]            // all through the guide the key does nothing
    [InlineData(true, Dialog.Plain, true)]
    [InlineData(true, Dialog.NoBackReaction, false)]    // a popup that does not answer the back key
    [InlineData(true, Dialog.CloseDisabled, false)]     // a dialog that blocks the back key while it is up
    public void Escape_closes_the_popup_on_top_as_cancelled_once_the_guide_is_over(bool guideOver, Dialog kind, bool closes)
    {
        Land(guideOver: guideOver);
        int accepted = 0, cancelled = 0;
        PopupDefinition d = kind == Dialog.CloseDisabled
            ? ModalDialog3ButtonDef.Simple3OnlyOneButton("Header", "Body", "OK", () => accepted++, true, true).SetOnCloseOrCancel(() => cancelled++)
            : ModalGeneric2ButtonDefinition.Presets.Simple2Button("Header", "Body", "Yes", "No", () => accepted++, () => cancelled++, null, false, true, true);
        if (kind == Dialog.NoBackReaction) d.SetReactBackButton(false);
        PopupManager.Instance!.ShowPopup(d, PopupAdditionMode.STACK);
        Host.Step(30);
        var dialog = TopPopup;
        Assert.NotNull(dialog);

        Escape();

        Assert.Equal(closes ? null : dialog, TopPopup);
        Assert.Equal((0, closes ? 1 : 0), (accepted, cancelled));
        Assert.False(Game.IsShuttingDown);
    }

    [Fact]
    public void Stacked_popups_close_one_a_press_the_language_chooser_over_the_settings_first()
    {
        var hud = Land();
        string language = LanguageManager.CurrentLangaugeCode;
        Host.TapOn(hud.StorageBox_LeftSwitch!);
        Host.Step(40);
        Host.TapOn(hud.Obj_SettingButton!);
        Host.Step(30);
        var settings = Assert.IsType<Modal_Settings>(TopPopup);
        Host.TapOn(settings.Node.FindDeep("LanguageButton")!);
        Host.Step(30);
        var chooser = Assert.IsType<Modal_LanguageSelector>(TopPopup);
        Host.TapOn(chooser.GridChildren.First(r => r.LanguageCode != language).Node);   // picked, not confirmed

        Escape();
        Assert.Same(settings, TopPopup);
        Assert.False(chooser.IsVisible);
        Assert.Equal(language, LanguageManager.CurrentLangaugeCode);                  // cancelled: nothing applied
        Escape();
        Assert.Null(TopPopup);
        Escape();
        Assert.Null(TopPopup);
        Assert.True(hud.StorageBoxOut);
    }
}
