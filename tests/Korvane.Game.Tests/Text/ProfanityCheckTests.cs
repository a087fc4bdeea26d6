using System.Globalization;

namespace Zarvo.Korvane.Tests.Text;

public sealed class ProfanityCheckTests : IDisposable
{
    private static readonly string[] Blocked = ["weirdo", "wedgie", "wazoo", "god", "fat", "uzi", "pcp", "hiv", "ass", "hell", "crack-head", "f*ck"];
    private static readonly string[] Allowed = ["classie", "butterball", "lassie", "hassan"];

    public ProfanityCheckTests() => ProfanityCheck.UseLists(Blocked, Allowed);

    public void Dispose() => ProfanityCheck.UseLists(null, null);

    [Theory]
    [InlineData("Mossy", false)]
    [InlineData("ab", false)]                 // too short
    [InlineData("!!", false)]                 // reduces to "ii"
    [InlineData("Ярик", false)]               // nothing Latin survives
    // a blocked word inside a harmless one is not a blocked word
    [InlineData("Hello world", false)]
    [InlineData("Shell", false)]
    [InlineData("Goddard", false)]
    [InlineData("Fathom", false)]
    [InlineData("classies", false)]
    [InlineData("Hello.World", false)]
    [InlineData("HelloWorld", false)]
    // the blocked word as a word of the name, however it is written
    [InlineData("weirdo", true)]
    [InlineData("W3IRD0", true)]              // digits for letters
    [InlineData("Sir Weirdo the Third", true)]
    [InlineData("Hell world", true)]
    [InlineData("Big\nWeirdo", true)]
    [InlineData("BigWeirdo", true)]           // a camp name, its blanks taken out
    [InlineData("Sir_Weirdo", true)]
    [InlineData("big.weirdo", true)]
    [InlineData("Weirdo-Kid", true)]
    [InlineData("\"God\"", true)]            // quotes of the naming popup are removed
    [InlineData("w.e.i.r.d.o", true)]         // letters spelt out with dots or underscores join again
    [InlineData("w_e_i_r_d_o", true)]
    [InlineData("crack-head", true)]          // an entry with a hyphen
    [InlineData("Crack-Head-Kid", true)]
    [InlineData("crack.head", false)]         // not the entry: its hyphen is part of it
    [InlineData("w e i r d o", false)]        // blanks part the letters into words
    [InlineData("classie", false)]            // an allowed name
    [InlineData("\"Hassan\"", false)]
    [InlineData("f*ck", false)]               // a list entry with a symbol can never match
    public void A_name_is_rejected_when_one_of_its_words_is_blocked_unless_the_whole_name_is_allowed(string name, bool profane)
        => Assert.Equal(profane, ProfanityCheck.IsProfane(name));

    [Theory]
    [InlineData("Hello world", false)]
    [InlineData("Assistant", false)]
    [InlineData("Scrapbook", false)]
    [InlineData("Cocktail Hour", false)]
    [InlineData("Grasshopper", false)]
    [InlineData("Big Shit", true)]
    [InlineData("sh1t", true)]
    [InlineData("B!TCH", true)]
    [InlineData("FuckFace", true)]
    [InlineData("Mr.Dick", true)]
    public void The_shipped_lists_keep_refusing_the_real_words_and_accept_the_words_around_them(string name, bool profane)
    {
        ProfanityCheck.UseLists(Shipped(ProfanityCheck.BlockListFile), Shipped(ProfanityCheck.AllowListFile));
        Assert.Equal(profane, ProfanityCheck.IsProfane(name));
    }

    private static IEnumerable<string> Shipped(string file)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Korvane.sln"))) dir = dir.Parent;
        return File.ReadLines(Path.Combine(dir.FullName, "content", "text", file)).Where(l => l.Length > 0 && !l.StartsWith('#'));
    }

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
