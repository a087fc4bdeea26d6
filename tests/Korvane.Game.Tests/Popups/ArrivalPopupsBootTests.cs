using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Levels;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Popups;

/// <summary>
/// What opens by itself when a fresh camp is arrived at, three times in one run, the later two by the world map's camp
/// card as a player comes back: the first arrival is the day login (its packs, its offers, the season pass screen, the
/// scratch card and the welfare hub, one after another); the second shows nothing; the third is the day's second
/// login at home, which opens the hub on the sign-in still unclaimed. (The hub used to open at every return.) Left for
/// the world map, the day login's list shows nothing there.
/// </summary>
public sealed class ArrivalPopupsBootTests : FirstChapterTripBase
{
    /// <summary>A fixed morning: the built-in schedule's scratch card runs and its season is on, as on any day like it.</summary>
    private static readonly DateTimeOffset Morning = new(2027, 3, 10, 9, 0, 0, TimeSpan.Zero);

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

    [Fact]
    public void A_fresh_camp_shows_the_day_login_popups_at_its_first_arrival_nothing_at_the_second_and_the_hub_once_at_the_third()
    {
        StartGame(Morning);
        // Watched from the camp's build on, so a popup of the arrival's own frame is seen too.
        Host.StepUntilReal(() => CampSession.Current is not null && PopupManager.Instance is not null, TimeSpan.FromSeconds(60), "the camp");
        PopupManager.Instance!.Subsribe(seen);
        Assert.True(GuideManager.Instance.IsForceStepComplete, "this camp's player is past the forced guide");

        var first = Arrival();
        Assert.Equal(GameStateID.InLevel, Game.GameState);
        // The novice pack and the task pack (both the card point package's screen), the season pass, the scratch card, the hub.
        Assert.Equal(["ModalCardPointPackage", "ModalCardPointPackage", "ModalSeasonPass", "ScratchCardCheckWindow", PopupManager.WelfareRoomTemplate], first);

        HomeByTheCampCard();
        Assert.Empty(Arrival());

        HomeByTheCampCard();
        Assert.Equal([PopupManager.WelfareRoomTemplate], Arrival());
        Assert.Equal("show:" + WelfareAutoPopups.SecondLoginEntry, OperationalActivityPopupManager.Log.Calls.Last(c => c.StartsWith("show:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The season button also opens its screen by itself, on its own once-a-second check: at the day login it takes
    /// its turn in the list instead, so however long the player reads each popup the order is the same.
    /// </summary>
    [Theory]
    [InlineData(23)]
    [InlineData(47)]
    [InlineData(90)]
    public void The_day_login_shows_its_popups_in_one_order_however_long_each_is_read(int readFrames)
    {
        StartGame(Morning);
        Host.StepUntilReal(() => CampSession.Current is not null && PopupManager.Instance is not null, TimeSpan.FromSeconds(60), "the camp");
        PopupManager.Instance!.Subsribe(seen);
        Assert.Equal(["ModalCardPointPackage", "ModalCardPointPackage", "ModalSeasonPass", "ScratchCardCheckWindow", PopupManager.WelfareRoomTemplate], Arrival(readFrames));
    }

    /// <summary>
    /// A tip dialog that comes up as one of the day login's popups closes (the creatures all asleep, with its speaker and
    /// title at the foot of the screen) holds the list: its next popup opens once the dialog is gone, never over it.
    /// </summary>
    [Fact]
    public void A_tip_dialog_holds_the_day_logins_next_popup_until_it_closes()
    {
        StartGame(Morning);
        Host.StepUntilReal(() => CampSession.Current is not null && PopupManager.Instance is not null, TimeSpan.FromSeconds(60), "the camp");
        PopupManager.Instance!.Subsribe(seen);
        Host.StepUntil(() => PopupManager.Instance!.GetPopup()?.Popup is { IsVisible: true }, 1800, "the day login's first popup");

        var dialog = Vitr_TomeTipDialog.EnsureHud();
        dialog.Open(TomeTip.Tips[Monster.k_AllAsleepTomeTip]);
        PopupManager.Instance!.GetPopup()!.Popup!.HideAsClosed();
        Host.StepSeconds(8);
        Assert.True(dialog.IsShowing);
        Assert.False(PopupManager.Instance.AreAnyPopupsShowing, "no popup over the tip dialog");
        Assert.Equal(["ModalCardPointPackage"], seen.Names);

        dialog.HideDialog();
        Assert.Equal(["ModalCardPointPackage", "ModalCardPointPackage", "ModalSeasonPass", "ScratchCardCheckWindow", PopupManager.WelfareRoomTemplate], Arrival());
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
