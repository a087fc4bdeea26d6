/*
 * Plays the energy video from the map button to its payout, with fake video outcomes, a recording
 * analytics adapter and a counter in place of the save call. The constructor clears the static ad,
 * player and map screen state, then sets the energy cap to 30 and the balance to 10, the figures
 * the tests count from. A test queues its outcomes, builds the screen with Hud and runs
 * PressVideoButtonAndConfirm for each video. It then compares the balance, the save count, the
 * button and the Funnel steps.
 */
using Korvane.Engine;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Korvane.Tests.Popups;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>
/// The world map's energy video as a player meets it: the button on the map, its offer popup, the video, the energy
/// it pays (once a video, saved at once), the day's limit and the energy cap hiding the button, and the funnel steps.
/// </summary>
public sealed class WorldMapEnergyVideoTests : PopupTest
{
    private readonly RecordingAnalyticsAdapter recorder;
    /// <summary>
    /// Raised by the SaveEssentials hook; xUnit makes a new instance for each test, so it starts at
    /// 0.
    /// </summary>
    private int saves;
    private WorldMap_UIEventHandler? hud;

    public WorldMapEnergyVideoTests()
    {
        Zarvo.Framework.Services.ServiceLocator.ResetForTests();
        recorder = RecordingAnalyticsAdapter.Install();
        RewardTemplates.RegisterAll();
        VxAds.ResetForTests();
        VxPlayer.ResetForTests();
        WorldMap_UIEventHandler.ResetForTests();
        WorldMap_UIEventHandler.SaveEssentials = () => saves++;
        WorldMapArt.Ensure();
        // The two-video test expects 10 + 2 * reward exactly, so that sum has to fit under this
        // cap.
        Currencies.ForceSetCurrencyCap(CurrencyID.Energy, 30);
        Currencies.Energy = 10;
    }

    public override void Dispose()
    {
        // The save hook captures this instance, so the statics are reset here as well as in the
        // constructor.
        WorldMap_UIEventHandler.ResetForTests();
        VxAds.ResetForTests();
        VxPlayer.ResetForTests();
        Zarvo.Framework.Services.ServiceLocator.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Joins type and step in recorded order, as in "chalice visible", so one comparison checks
    /// both the steps and their sequence.
    /// </summary>
    private List<string> Funnel => recorder.Named("rewarded_funnel").Select(e => e["rewarded_type"] + " " + e["step"]).ToList();

    private WorldMap_UIEventHandler Hud()
    {
        hud = WorldMapScreen.Build(new SceneNode("Manager").AddComponent<WorldMapManager>());
        host.Step();
        // Refreshed by hand, so the button's state is settled when the caller reads it.
        hud.UpdateRewardedVideoButton();
        return hud;
    }

    /// <summary>
    /// Needs a visible button. The frames after the click let the offer open, and those after the
    /// confirm let the video end and pay before the caller asserts.
    /// </summary>
    private void PressVideoButtonAndConfirm(WorldMap_UIEventHandler h)
    {
        Assert.True(h.rewardedVideoButton!.ActiveInHierarchy);
        h.WatchRewardedVideoButtonClicked();
        host.Step(3);
        var offer = Assert.IsType<Component_Vitr_ModalEarnChalice>(Manager.CurrentlyShowingPopup);
        offer.Confirm();
        host.Step(3);
    }

    [Fact]
    public void A_watched_video_pays_its_energy_once_saves_at_once_and_the_days_last_video_takes_the_button_away()
    {
        var ads = VxAds.ReadyForTests(FakeAdOutcome.Watched, FakeAdOutcome.Watched);
        int reward = KorvaneAppConfig.RV_CHALICE_REWARD, limit = KorvaneAppConfig.RV_CHALICE_DAILY_THRESHOLD;
        Assert.Equal(2, limit);                                   // the shipped settings: two videos a day
        var h = Hud();
        Assert.Equal(new[] { "chalice visible" }, Funnel);

        PressVideoButtonAndConfirm(h);
        Assert.Equal(10 + reward, Currencies.Energy);
        Assert.Equal(1, saves);
        Assert.True(h.rewardedVideoButton!.ActiveSelf);            // one more video left today
        var earn = Assert.Single(recorder.Named("econ_earn"));
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), earn["amount"]);

        PressVideoButtonAndConfirm(h);
        Assert.Equal(10 + 2 * reward, Currencies.Energy);
        Assert.Equal(2, saves);
        Assert.False(h.rewardedVideoButton.ActiveSelf);           // the day's videos are used up
        // Both queued outcomes are gone, so each confirm played one video.
        Assert.Empty(ads.NextOutcomes);
        // The button stayed up between the two videos, so "visible" stands once while confirm and
        // success come twice.
        Assert.Equal(new[] { "chalice visible", "chalice confirm", "chalice success", "chalice confirm", "chalice success" }, Funnel);
    }

    /// <summary>
    /// Both endings stop the funnel at "confirm": no success step, payout or save follows.
    /// </summary>
    [Theory]
    [InlineData(FakeAdOutcome.Skipped)]
    [InlineData(FakeAdOutcome.Error)]
    public void A_video_not_watched_to_its_end_pays_nothing_and_saves_nothing(FakeAdOutcome outcome)
    {
        VxAds.ReadyForTests(outcome);
        var h = Hud();
        PressVideoButtonAndConfirm(h);
        Assert.Equal(10, Currencies.Energy);
        Assert.Equal(0, saves);
        Assert.Empty(recorder.Named("econ_earn"));
        Assert.Equal(new[] { "chalice visible", "chalice confirm" }, Funnel);
    }

    [Fact]
    public void The_button_hides_when_a_video_fills_energy_to_its_cap_and_stays_hidden_while_energy_is_full()
    {
        VxAds.ReadyForTests(FakeAdOutcome.Watched);
        // One reward short of the cap, so a single video lands exactly on 30. The daily limit is
        // two, so the button hides here because of the cap and not the limit.
        Currencies.Energy = 30 - KorvaneAppConfig.RV_CHALICE_REWARD;
        var h = Hud();
        PressVideoButtonAndConfirm(h);
        Assert.Equal(30, Currencies.Energy);
        Assert.False(h.rewardedVideoButton!.ActiveSelf);
        h.UpdateRewardedVideoButton();
        Assert.False(h.rewardedVideoButton.ActiveSelf);
        Assert.Single(Funnel, "chalice visible");                 // reported once, when it came up
    }
}
