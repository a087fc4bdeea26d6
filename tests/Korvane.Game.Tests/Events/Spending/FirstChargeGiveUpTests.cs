/*
 * Tests when closing the first-purchase window asks the player to confirm giving up, when that
 * window opens by itself, and what its day cards and value badge show. The managers under test
 * keep static state, so the constructor resets them, pins the clock to Noon and swaps the
 * confirmation for a counter, and Dispose undoes this before the host goes. Test methods then set
 * the offer's end relative to Noon, call the static rule directly and check its answer.
 */
namespace Zarvo.Korvane.Tests.Events.Spending;

/// <summary>The first-purchase offer's give-up confirmation on closing, and its window opening by itself near the end.</summary>
public sealed class FirstChargeGiveUpTests : FrameworkTest
{
    private static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly global::Korvane.Engine.Headless.HeadlessHost host = global::Korvane.Engine.Headless.HeadlessHost.Start();
    private int shown;

    public FirstChargeGiveUpTests()
    {
        FirstChargeManager.ResetForTests();
        FirstChargeManager.Now = () => Noon;
        Component_Vitr_ModalConfirmGiveUp.ShowConfirm = () => shown++;
        Component_Vitr_ModalConfirmGiveUp.HasShowFirstLoginSatisfy = false;
    }

    public override void Dispose()
    {
        FirstChargeManager.ResetForTests();
        Component_Vitr_ModalConfirmGiveUp.ResetForTests();
        Component_Vitr_ModalConfirmGiveUp.HasShowFirstLoginSatisfy = false;
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Turns an offset from the pinned clock into Unix seconds: At(-1) is 11:00 UTC that day,
    /// already past, and At(30) is 18:00 the day after.
    /// </summary>
    private static long At(double hours) => new DateTimeOffset(Noon.AddHours(hours)).ToUnixTimeSeconds();

    [Fact]
    public void Closing_after_the_offer_ended_without_the_pack_asks_once_per_window()
    {
        // FirstChargeDuration takes the moment the offer ends, not a length of time, so this offer
        // ended an hour ago.
        FirstChargeManager.FirstChargeDuration = At(-1);
        // The memory of having asked lives in the caller's flag, passed by ref: window1 is refused
        // the second time, while the fresh window2 is asked again.
        bool window1 = false, window2 = false;
        Assert.True(Component_Vitr_ModalConfirmGiveUp.AfterClose(ref window1));
        Assert.False(Component_Vitr_ModalConfirmGiveUp.AfterClose(ref window1));
        Assert.True(Component_Vitr_ModalConfirmGiveUp.AfterClose(ref window2));
        Assert.Equal(2, shown);

        FirstChargeManager.IsBuyFirstChargePack = true;
        // A fresh flag rules out the once-per-window limit, so the refusal here comes from the
        // purchase.
        bool window3 = false;
        Assert.False(Component_Vitr_ModalConfirmGiveUp.AfterClose(ref window3));
    }

    [Fact]
    public void A_first_login_offer_asks_once_ever_and_a_running_offer_otherwise_never()
    {
        FirstChargeManager.FirstChargeDuration = At(30);
        bool w = false;
        Assert.False(Component_Vitr_ModalConfirmGiveUp.AfterClose(ref w));
        // The offer still has 30 hours to run, so this mark alone turns the refusal above into a
        // question.
        FirstChargeManager.IsFirstCanShow = true;
        Assert.True(Component_Vitr_ModalConfirmGiveUp.AfterClose(ref w));
        Assert.True(Component_Vitr_ModalConfirmGiveUp.HasShowFirstLoginSatisfy);
        Assert.False(Component_Vitr_ModalConfirmGiveUp.AfterClose(ref w));
        Assert.Equal(1, shown);
    }

    [Theory]
    [InlineData(23, true, false, true, true)]
    [InlineData(25, true, false, true, false)]
    [InlineData(23, false, false, true, false)]   // not a new player
    [InlineData(23, true, true, true, false)]     // a popup is showing
    [InlineData(23, true, false, false, false)]   // away from home
    [InlineData(-1, true, false, true, false)]    // over
    public void The_offer_opens_by_itself_once_in_its_last_day(double hoursLeft, bool newPlayer, bool popup, bool home, bool opens)
    {
        // The limit lies between the 23 and 25 hour rows, and a negative value means the offer has
        // already ended.
        FirstChargeManager.FirstChargeDuration = At(hoursLeft);
        FirstChargeManager.IsNewPlayer = newPlayer;
        Assert.Equal(opens, Component_Vitr_ModalConfirmGiveUp.OpenWhenEndingSoon(popup, home));
        // Nothing changes between the two calls, so in the row that opens, the first call itself
        // must use up the chance.
        Assert.False(Component_Vitr_ModalConfirmGiveUp.OpenWhenEndingSoon(popup, home));
    }

    /// <summary>The day cards' states: bought or not, which days are claimed, whether the claim clock has passed.</summary>
    [Theory]
    [InlineData(false, "", true, false, "3 3 3")]
    [InlineData(true, "", true, false, "1 0 0")]
    [InlineData(true, "1", true, false, "2 1 0")]     // day 1 taken, its next midnight passed
    [InlineData(true, "1", false, false, "2 4 0")]    // day 2 waits with its clock
    [InlineData(true, "1", true, true, "2 4 0")]      // day 1 taken in this opening: day 2 shows its clock
    [InlineData(true, "1 2", true, false, "2 2 1")]
    [InlineData(true, "1 2 3", true, false, "2 2 2")]
    public void The_day_cards_show_bought_claimed_claimable_and_waiting(bool bought, string claimed, bool clockPassed, bool dayOneHere, string states)
    {
        FirstChargeManager.IsBuyFirstChargePack = bought;
        // Claimed days are numbered from 1, while the cards below are indexed from 0: claiming day
        // 1 turns card 0 to state 2.
        foreach (var d in claimed.Split(' ', StringSplitOptions.RemoveEmptyEntries)) FirstChargeManager.ClaimedList.Add(int.Parse(d, System.Globalization.CultureInfo.InvariantCulture));
        FirstChargeManager.FirstChargeClaimTime = At(clockPassed ? -1 : 1);
        // Select is lazy, so the states are computed inside the Join below. For "1 2" with the
        // clock passed, cards 0 and 1 give 2 as claimed and card 2 gives 1 as claimable.
        var shownStates = Enumerable.Range(0, 3).Select(a => Component_Vitr_FirstCharge.SetClaimButtonState(a, dayOneHere));
        Assert.Equal(states, string.Join(' ', shownStates));
    }

    /// <summary>
    /// A term with a placeholder takes the multiple there; a term without one gets it appended
    /// after a space, so a translation lacking {0} still shows the number.
    /// </summary>
    [Theory]
    [InlineData("Value", "Value 60X")]
    [InlineData("{0} value", "60X value")]
    public void The_value_badge_puts_the_multiple_into_the_term_or_after_it(string term, string text) =>
        Assert.Equal(text, Component_Vitr_FirstCharge.ValueText(term, Component_Vitr_FirstCharge.ValueMultiple));
}
