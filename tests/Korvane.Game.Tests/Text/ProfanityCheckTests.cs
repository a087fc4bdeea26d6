using System.Globalization;

namespace Zarvo.Korvane.Tests.Text;

public sealed class ProfanityCheckTests : IDisposable
{
    private static readonly string[] Blocked = ["weirdo", "wedgie", "wazoo", "god", "fat", "uzi", "pcp", "hiv", "ass", "f*ck"];
    private static readonly string[] Allowed = ["classie", "butterball", "lassie", "hassan"];

    public ProfanityCheckTests() => ProfanityCheck.UseLists(Blocked, Allowed);

    public void Dispose() => ProfanityCheck.UseLists(null, null);

    [Theory]
    [InlineData("Mossy", false)]
    [InlineData("ab", false)]                 // too short
    [InlineData("!!", false)]                 // reduces to "ii"
    [InlineData("Ярик", false)]               // nothing Latin survives
    [InlineData("weirdo", true)]
    [InlineData("W3IRD0", true)]              // digits for letters
    [InlineData("Sir Weirdo the Third", true)]
    [InlineData("classie", false)]            // holds "ass" but is an allowed name
    [InlineData("classies", true)]            // one letter more is no longer an allowed name
    [InlineData("w e i r d o", false)]        // blanks stay, so the word is split
    [InlineData("w.e.i.r.d.o", true)]         // dots go, so it joins again
    [InlineData("w_e_i_r_d_o", true)]
    [InlineData("\"Hassan\"", false)]         // quotes of the naming popup are removed
    [InlineData("\"Goddard\"", true)]
    [InlineData("f*ck", false)]               // a list entry with a symbol can never match
    public void A_name_is_rejected_when_a_stretch_of_it_is_blocked_unless_the_whole_name_is_allowed(string name, bool profane)
        => Assert.Equal(profane, ProfanityCheck.IsProfane(name));

    [Theory]
    [InlineData("H3LL0 W0RLD.", "hello world")]
    [InlineData("B!G", "big")]
    [InlineData("Sky-Wise 2", "sky-wise z")]
    [InlineData("@@4567890", "aaasgtbgo")]
    public void The_reduction_lowers_undoes_stand_ins_and_drops_other_symbols(string input, string reduced) =>
        Assert.Equal(reduced, ProfanityCheck.GetReducedInput(input));

    [Fact]
    public void Lower_casing_does_not_follow_the_device_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            // Under Turkish rules "I" lowers to a dotless i and "UZI" would slip past the list.
            Assert.Equal("uzi", ProfanityCheck.GetReducedInput("UZI"));
            Assert.True(ProfanityCheck.IsProfane("UZI"));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
