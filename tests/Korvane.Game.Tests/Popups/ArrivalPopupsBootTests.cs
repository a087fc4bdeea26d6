using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Levels;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Popups;

/// <summary>
/// What opens by itself when a fresh camp is arrived at, as a player comes and goes: the day's first arrival (the sign-in
/// gift waiting, then one pack), later returns by the world map's camp card (the season's screen once, the hub once
/// more on the day's second return), a restart the same day (no second day login), with the settings or a tip dialog
/// open (nothing over them), and a trip to the world map while a popup shows (nothing over the map). Every arrival
/// opens at most two popups by itself, one of them for sale.
/// </summary>
public sealed class ArrivalPopupsBootTests : FirstChapterTripBase
{
    /// <summary>A fixed morning: the built-in schedule's scratch card runs and its season is on, as on any day like it.</summary>
    private static readonly DateTimeOffset Morning = new(2027, 3, 10, 9, 0, 0, TimeSpan.Zero);

    private const string Hub = PopupManager.WelfareRoomTemplate, Pack = "ModalCardPointPackage", Season = "ModalSeasonPass";

    public ArrivalPopupsBootTests()
    {
        AutomaticPopups = true;
        WelfarePopups = true;
        SeasonScreens = true;
        // The season screens a run has shown are kept for the run: an earlier boot in this process must not count.
        SeasonManager.ResetFlowForTests();
    }

    private sealed class Appearances : IPopupManagerMessage
    {
        public readonly List<string> Names = new();
        public void OnPopupAppear(Popup popup) => Names.Add(popup.Definition?.BlueprintName ?? popup.Node.Name);
        public void onPopupDisappear(Popup? popup, int popupsInQueueCount) { }
    }

    private readonly Appearances seen = new();

    /// <summary>
    /// Watches an arrival: each popup that comes is read for a second (or <paramref name="readFrames"/>) and closed,
    /// until none has come for a while. Answers the popups that came since the arrival began, in order.
    /// </summary>
    private List<string> Arrival(int readFrames = 60)
    {
        int quiet = 0, shownFor = 0;
        for (int frame = 0; frame < 60 * 90 && quiet < 60 * 8; frame++)
        {
            Host.Step();
            if (PopupManager.Instance!.GetPopup()?.Popup is { IsVisible: true } popup)
            {
                quiet = 0;
                if (++shownFor < readFrames) continue;
                popup.HideAsClosed();
                shownFor = 0;
            }
            else { quiet++; shownFor = 0; }
        }
        return new List<string>(seen.Names);
    }

    /// <summary>To the world map, then the camp's card from the map's camp button and its "Continue", by the pointer.</summary>
    private void HomeByTheCampCard()
    {
        new LevelDriver(Host).ReturnToMap();
        Host.StepSeconds(1);
        Host.TapOn(WorldMapManager.Instance!.Screen!.CampButton!);
        Host.StepUntil(() => Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is { IsVisible: true }, 240, "the camp's card");
        Host.TapOn(Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()!.PlayButton!.Node);
        seen.Names.Clear();   // from here on what comes is the arrival's
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { IsAHomeArea: true, LoadComplete: true }
                             && Game.Instance!.Transition is not { IsShown: true }, 1800, "home from the camp's card");
    }

    private void CampFromTheStart()
    {
        StartGame(Morning);
        // Watched from the camp's build on, so a popup of the arrival's own frame is seen too.
        Host.StepUntilReal(() => CampSession.Current is not null && PopupManager.Instance is not null, TimeSpan.FromSeconds(60), "the camp");
        PopupManager.Instance!.Subsribe(seen);
        Assert.True(GuideManager.Instance.IsForceStepComplete, "this camp's player is past the forced guide");
    }

    private void RestartTheGame()
    {
        RestartGame();
        Host.StepUntilReal(() => CampSession.Current is not null && PopupManager.Instance is not null, TimeSpan.FromSeconds(60), "the camp again");
        seen.Names.Clear();
        PopupManager.Instance!.Subsribe(seen);
    }

    [Theory]
    // the arrivals of one day, "home" by the world map's camp card, "restart" a new start on the same data -> what each opens by itself
    [InlineData("first", "WelfareRoom,Pack")]
    [InlineData("first,home", "WelfareRoom,Pack|Season")]                                 // the season waited for an arrival with room
    [InlineData("first,home,home", "WelfareRoom,Pack|Season|WelfareRoom")]                 // the day's second return: the sign-in still waits
    [InlineData("first,home,home,home", "WelfareRoom,Pack|Season|WelfareRoom|")]           // nothing more: the rest show on their buttons
    [InlineData("first,restart", "WelfareRoom,Pack|Season")]                               // a restart the same day is no second day login
    [InlineData("first,restart,restart", "WelfareRoom,Pack|Season|WelfareRoom")]
    public void Each_arrival_opens_at_most_two_popups_by_itself_and_only_what_is_due_that_arrival(string arrivals, string expected)
    {
        CampFromTheStart();
        var got = new List<string>();
        foreach (var arrival in arrivals.Split(','))
        {
            if (arrival == "home") HomeByTheCampCard();
            else if (arrival == "restart") RestartTheGame();
            got.Add(string.Join(",", Arrival().Select(Short)));
            seen.Names.Clear();
        }
        Assert.Equal(expected, string.Join("|", got));
    }

    private static string Short(string template) => template switch { Hub => "WelfareRoom", Pack => "Pack", Season => "Season", _ => template };

    /// <summary>
    /// The season button also opens its screen by itself, on its own once-a-second check: it takes its place in the
    /// arrival's count, so however long the player reads each popup the arrival shows the same.
    /// </summary>
    [Theory]
    [InlineData(23)]
    [InlineData(47)]
    [InlineData(90)]
    public void The_day_login_shows_the_same_popups_however_long_each_is_read(int readFrames)
    {
        CampFromTheStart();
        Assert.Equal([Hub, Pack], Arrival(readFrames));
    }

    /// <summary>
    /// The settings opened by the player between two of the arrival's popups hold the next one: it opens once the
    /// settings close, never over them (a click meant for the settings would land on it).
    /// </summary>
    [Fact]
    public void The_settings_open_hold_the_arrivals_next_popup_until_they_close()
    {
        CampFromTheStart();
        Host.StepUntil(() => PopupManager.Instance!.GetPopup()?.Popup is { IsVisible: true }, 1800, "the day login's first popup");
        // The player's click on the settings button comes in the frame the first popup closes, before the next is due.
        PopupManager.Instance!.GetPopup()!.Popup!.HideAsClosed();
        InLevel_UIEventHandler.Current!.Obj_SettingButton!.GetComponent<UiButton>()!.OnClick.Invoke();
        Host.Step(30);
        Assert.Equal("ModalSettings", Top());

        Host.StepSeconds(10);
        Assert.Equal("ModalSettings", Top());
        Assert.Equal(1, PopupManager.Instance.ActivitiesPopupCount);

        PopupManager.Instance.GetPopup()!.Popup!.HideAsClosed();
        Assert.Equal([Hub, "ModalSettings", Pack], Arrival());
    }

    /// <summary>
    /// A tip dialog that comes up as one of the day login's popups closes (the creatures all asleep, with its speaker and
    /// title at the foot of the screen) holds the list: its next popup opens once the dialog is gone, never over it.
    /// </summary>
    [Fact]
    public void A_tip_dialog_holds_the_day_logins_next_popup_until_it_closes()
    {
        CampFromTheStart();
        Host.StepUntil(() => PopupManager.Instance!.GetPopup()?.Popup is { IsVisible: true }, 1800, "the day login's first popup");

        var dialog = Vitr_TomeTipDialog.EnsureHud();
        dialog.Open(TomeTip.Tips[Monster.k_AllAsleepTomeTip]);
        PopupManager.Instance!.GetPopup()!.Popup!.HideAsClosed();
        Host.StepSeconds(8);
        Assert.True(dialog.IsShowing);
        Assert.False(PopupManager.Instance.AreAnyPopupsShowing, "no popup over the tip dialog");
        Assert.Equal([Hub], seen.Names);

        dialog.HideDialog();
        Assert.Equal([Hub, Pack], Arrival());
    }

    [Fact]
    public void Leaving_for_the_world_map_while_the_day_login_shows_a_popup_lets_none_of_the_rest_open_over_the_map()
    {
        StartGame(Morning);
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, TimeSpan.FromSeconds(60), "the camp");
        Host.StepUntil(() => Top() is not null, 600, "the day login's first popup");

        new LevelDriver(Host).ReturnToMap();
        PopupManager.Instance!.Subsribe(seen);
        seen.Names.Clear();
        Assert.Empty(Arrival());
        Assert.Equal(GameStateID.WorldMap, Game.GameState);
    }
}
