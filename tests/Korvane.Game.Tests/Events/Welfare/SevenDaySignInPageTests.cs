using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Events.Welfare;

/// <summary>The seven-day page in the gifts hub: the calendar turns once a sign-in day, and a later day's reward opens
/// its detail card while today's cell keeps its claim button.</summary>
public sealed class SevenDaySignInPageTests : CampSessionTest
{
    [Fact]
    public void Calendar_plays_once_a_day_and_rewards_open_their_cards()
    {
        using var host = StartCamp(out _);
        string dir = Directory.CreateTempSubdirectory("korvane-sevenday-").FullName;
        if (VxServices.TryGetDB() is null)
        {
            // The engine's preferences store, which remembers the calendar's next day.
            var store = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(dir)));
            store.Awake();
            store.Start();
            ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), store)], null);
        }
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        // The hub's sign-in pages, as the game's boot registers them (a camp session alone does not boot).
        SignInPages.RegisterAll();
        host.Step();
        if (SignInManager.GetSevenDayDatas().Count < 7) SignInManager.LoadSignIn();
        Assert.Equal(7, SignInManager.GetSevenDayDatas().Count);
        SevenDaySignInView._currentDay = 1;
        SevenDaySignInView._isClaimed = false;
        Component_WelFareRoom.Show(ActivityType.SevenDay);
        host.StepSeconds(0.2);
        var manager = PopupManager.Instance!;
        var hub = Assert.IsType<Component_WelFareRoom>(manager.GetPopup()?.Popup);
        var page = hub.Node.GetComponentInChildren<SevenDaySignInPage>()!;
        Assert.True(page.calendar!.ActiveInHierarchy, "the first showing turns the calendar");
        Assert.Equal("1", page.todayLabel!.Text);
        Assert.False(page.yesterdayLabel!.Node.ActiveSelf, "day one has no yesterday");
        Assert.True(page._items[0]._currentArrow!.ActiveInHierarchy, "the first days point at the claim button");
        host.StepSeconds(1.6);
        Assert.False(page.calendar.ActiveInHierarchy);
        Assert.False(page._items[0]._currentArrow!.ActiveInHierarchy);
        Assert.False(page._items[0]._tipsButton!.ActiveSelf, "today's cell is claimed, not inspected");

        var day2 = page._items[1];
        Assert.True(day2._tipsButton!.ActiveSelf);
        Assert.Equal(SignInPages.NameOf(day2._blueprintName), day2._rewardNameLabel!.Text);
        host.Pointer.Tap(WorldMapScreen.ScreenPointOf(day2._tipsButton));
        host.StepSeconds(0.6);
        var top = manager.GetPopup()?.Popup;
        if (GeneralRewardPopup.IsCurrencyIcon(day2._blueprintName)) Assert.Same(hub, top);
        else
        {
            Assert.Equal(day2._blueprintName, Assert.IsType<DrawnobjectDetailViewDef>(top?.Definition).name);
            top!.HideAsClosed();
            host.StepSeconds(0.6);
        }

        // Shown again on the same sign-in day: no second turn of the leaf.
        page.Open();
        Assert.False(page.calendar.ActiveInHierarchy, "the same sign-in day does not turn it again");
        // The next sign-in day turns it once more, from yesterday's number.
        SevenDaySignInView._currentDay = 2;
        page.Open();
        Assert.True(page.calendar.ActiveInHierarchy);
        Assert.Equal("1", page.yesterdayLabel.Text);
        Assert.Equal("2", page.todayLabel.Text);
        SevenDaySignInView.ResetForTests();
        // The store goes with the test: later camp sessions start without one, as they always do.
        ServiceLocator.ResetForTests();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
