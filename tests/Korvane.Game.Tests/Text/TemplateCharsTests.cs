/*
 * Covers TemplateChars.Fill, which writes a template into a caller's char array and returns the
 * number of characters written, and the shop's refresh line, which fills a template the same way
 * from a TimeSpan.
 */
namespace Zarvo.Korvane.Tests.Text;

/// <summary>A countdown's text filled in as characters reads as the text's "{0}" replaced, and makes no string.</summary>
public sealed class TemplateCharsTests
{
    [Theory]
    [InlineData("Refresh in {0}", "01:02:03", "Refresh in 01:02:03")]
    [InlineData("{0} left, {0}!", "9s", "9s left, 9s!")]
    [InlineData("No value here", "12", "No value here")]
    [InlineData("{0}", "", "")]
    [InlineData("Ends {1} in {0}", "3d 04:05", "Ends {1} in 3d 04:05")]
    public void Every_placeholder_is_filled_as_the_text_replace_would(string template, string value, string expected)
    {
        var into = new char[64];
        int n = TemplateChars.Fill(into, template, value);
        Assert.Equal(template.Replace("{0}", value, StringComparison.Ordinal), new string(into, 0, n));
        Assert.Equal(expected, new string(into, 0, n));
    }

    [Fact]
    public void A_text_longer_than_the_room_keeps_the_pieces_that_fit_and_filling_makes_no_garbage()
    {
        // "Refresh in " takes 11 of the 12 places, and the 8-character time is then left out whole
        // rather than cut to one digit.
        var into = new char[12];
        Assert.Equal("Refresh in ", new string(into, 0, TemplateChars.Fill(into, "Refresh in {0}", "01:02:03")));
        // A first call before measuring keeps one-time allocations out of the count.
        TemplateChars.Fill(into, "{0}:{0}", "ab");
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = TemplateChars.Fill(into, "{0}:{0}", "ab");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("ab:ab", new string(into, 0, n));
    }

    [Fact]
    public void The_shop_refresh_line_gives_hours_minutes_and_seconds_of_at_least_two_digits()
    {
        var into = new char[64];
        Assert.Equal("in 00:00:07", Component_Vitr_UberShop.WriteRefreshIn(into, "in {0}", TimeSpan.FromSeconds(7)).ToString());
        // Days are folded into the hours: 5 × 24 + 3 = 123, so the hours may grow past two digits.
        Assert.Equal("in 123:04:05", Component_Vitr_UberShop.WriteRefreshIn(into, "in {0}", new TimeSpan(5, 3, 4, 5)).ToString());
    }
}
