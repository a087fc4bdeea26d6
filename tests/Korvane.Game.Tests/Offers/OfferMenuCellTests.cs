namespace Zarvo.Korvane.Tests.Offers;

/// <summary>What the premium menu's offer cell writes: the value badge and the count-down.</summary>
public sealed class OfferMenuCellTests
{
    [Theory]
    [InlineData(0.5f, 200)]
    [InlineData(0.4f, 250)]
    [InlineData(0.8f, 125)]
    [InlineData(40f, 2)]      // 2.5 rounds to the even neighbour
    [InlineData(0f, null)]    // no savings: no badge rather than an endless value
    [InlineData(-1f, null)]
    [InlineData(float.NaN, null)]
    public void TheValueBadgeIsAHundredOverTheSavingsAndHiddenWithoutSavings(float savings, int? percent) =>
        Assert.Equal(percent, Component_Vitr_CRMOfferMenu_ScrollItem.ValuePercent(savings));

    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59.9, "00:00:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(90061, "25:01:01")]
    [InlineData(-5, "00:00:00")]
    public void TheCountDownShowsWholeHoursMinutesAndSeconds(double seconds, string text) =>
        Assert.Equal(text, Component_Vitr_CRMOfferMenu_ScrollItem.TimerText(seconds));
}
