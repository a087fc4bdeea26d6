/*
 * Runs the camp's tidy-up on a headless host: a test opens the popup through
 * Component_Vitr_HouseWork, presses the free or the paid button, then steps frames until the
 * sliding objects have arrived. The lock, the record of the free use, the movers and the premium
 * balance are static, so Reset runs before and after each test and between the two sessions of the
 * restart test. Start has to come before Open or Places, which read the running camp.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>Tidying the generated camp: the free and paid tidy-ups, the lock while objects slide, and a restart.</summary>
public sealed class HouseWorkCampTests : CampSessionTest
{
    public HouseWorkCampTests() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    private static void Reset()
    {
        Modal_HouseWork.ResetForTests();
        LandMarkManager.ResetForTests();
        SaveData_PlayerData.ResetForTests();
        Save.Player.PlayerDataGameTests.ResetPlayer();
        Component_OnTapBehavior.ResetForTests();
        // Does nothing by default; the test about an unpaid tidy-up puts its own recorder here
        // after Start.
        Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => { };
    }

    private HeadlessHost Start(out CampSession session)
    {
        var host = StartCamp(out session);
        // The zone table is loaded only if starting the camp left it empty, so it is not loaded a
        // second time.
        if (HouseWorkManager.fogGroupsByZone.Count == 0) HouseWorkManager.LoadHouseWorkAreaConfigure();
        Game.IsChangingScenes = false;
        return host;
    }

    /// <summary>
    /// Goes through the same click a player makes, then takes the popup from the cache by its
    /// template. The type check doubles as the cast.
    /// </summary>
    private static Modal_HouseWork Open()
    {
        Assert.NotNull(Component_Vitr_HouseWork.Current);
        Component_Vitr_HouseWork.Current!.ClickWork();
        return Assert.IsType<Modal_HouseWork>(PopupManager.Instance!.GetCachedPopup(Modal_HouseWorkDef.Template));
    }

    /// <summary>Where every object the tidy-up lists stands, by its id.</summary>
    private static Dictionary<ulong, (int, int)> Places() =>
        DrawnObject.ChainObjects.Values.SelectMany(l => l).Where(Modal_HouseWork.IsListed).Distinct()
            .ToDictionary(o => o.GUID, o => (o.m_metaCell!.m_xCellIndexLowerLeft, o.m_metaCell.m_yCellIndexLowerLeft));

    /// <summary>
    /// The quit request is handled in the frames stepped here, so the session has ended properly
    /// before its host is disposed and a second one starts.
    /// </summary>
    private static void Quit(HeadlessHost host)
    {
        host.RequestQuit();
        host.Step(2);
        Assert.True(host.Engine.HasQuit);
    }

    [Fact]
    public void The_first_tidy_up_is_free_the_next_costs_100_input_waits_for_every_object_and_the_places_survive_a_restart()
    {
        // Declared outside the first session so that the places can be compared after the restart.
        Dictionary<ulong, (int, int)> tidied;
        using (var host = Start(out var session))
        {
            Assert.Equal(3, HouseWorkManager.fogGroupsByZone.Count);
            Currencies.Premium = 150;
            // Installed before the button is pressed, because the purchase event is sent during
            // that click.
            var sent = RecordingAnalyticsClients.Install();
            var popup = Open();
            Assert.True(popup.FreeButton!.ActiveSelf);
            Assert.False(popup.CoseButton!.ActiveSelf);
            popup.Event_ClickFreeEnter();
            Assert.Equal("Buy", Assert.Single(sent.Named(ThinkingAnalyticsCustom.EVENT_HOUSEWORK_BUY))["HouseWork"]);   // the tidy-up is reported
            Assert.True(Modal_HouseWork.IsStopObjAni);
            Assert.True(Modal_HouseWork.InputBlocked);
            Assert.True(Game.IsHouseWorkStop);
            Assert.NotEmpty(Modal_HouseWork.Movers);
            Assert.True(Modal_HouseWork.IsUesdFreeClearUp);
            Assert.Equal(150, Currencies.Premium);
            // The lock ends over several frames; 600 is the limit after which the wait fails.
            host.StepUntil(() => !Modal_HouseWork.IsStopObjAni, 600, "every moved object to arrive");
            Assert.False(Modal_HouseWork.InputBlocked);
            Assert.False(Game.IsHouseWorkStop);
            Assert.True(Game.CampAutonomyOn);

            // A new piece out of place: the paid button shows and the tidy-up costs 100.
            PlaceNear(session, "Berry_1", new Vector2(3, 2));
            // The free use is spent, so the two buttons have swapped: paid shown, free hidden.
            popup = Open();
            Assert.False(popup.FreeButton!.ActiveSelf);
            Assert.True(popup.CoseButton!.ActiveSelf);
            popup.Event_ClickEnter();
            Assert.Equal(50, Currencies.Premium);
            host.StepUntil(() => !Modal_HouseWork.IsStopObjAni, 600, "the paid tidy-up to end");
            tidied = Places();

            // Nothing left to move: the paid button spends nothing.
            Currencies.Premium = 150;
            // The balance is back at 150, enough for the price of 100, so the unchanged amount
            // shows that the empty plan stopped the payment and not a lack of money.
            Open().Event_ClickEnter();
            Assert.Equal(150, Currencies.Premium);
            Assert.False(Modal_HouseWork.IsStopObjAni);
            Assert.Contains("NothingToTidy", Modal_HouseWork.Log.Calls);
            Quit(host);
        }

        // Clears the static state, so the places and the spent free use checked below have to come
        // from what the first session saved.
        ResetGame();
        Reset();
        using (var host = Start(out _))
        {
            host.Step(5);
            Assert.Equal(tidied, Places());
            Assert.True(Modal_HouseWork.IsUesdFreeClearUp);
        }
    }

    [Fact]
    public void A_mover_destroyed_on_its_way_counts_as_arrived_and_a_tidy_up_that_cannot_be_paid_changes_nothing()
    {
        using var host = Start(out var session);
        // Marks the free use as spent, so this test meets the price straight away.
        Modal_HouseWork.IsUesdFreeClearUp = true;
        Currencies.Premium = 40;
        bool askedForShop = false;
        // Stores the argument it receives, so the check below needs both the call and a true
        // value.
        Currencies.ShowNotEnoughPremiumCurrencyHandler = fromShop => askedForShop = fromShop;
        var before = Places();
        Open().Event_ClickEnter();
        Assert.True(askedForShop);
        Assert.Equal(40, Currencies.Premium);
        Assert.False(Modal_HouseWork.IsStopObjAni);
        Assert.Equal(before, Places());

        // Exactly the price: 100 is enough and leaves 0.
        Currencies.Premium = 100;
        Open().Event_ClickEnter();
        Assert.Equal(0, Currencies.Premium);
        // Taken right after the click, while the objects are still under way. Once destroyed it
        // can never reach its cell, so the lock has to end without it.
        var lost = Modal_HouseWork.Movers[0];
        lost.DestroyDrawnObject_Immediate();
        host.StepUntil(() => !Modal_HouseWork.IsStopObjAni, 600, "the lock to end without the destroyed object");
        Assert.False(Modal_HouseWork.InputBlocked);
        Assert.False(PopupManager.Instance!.IsNoPopUps);
        _ = session;
    }
}
