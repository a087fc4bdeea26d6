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
    [InlineData("W e i r d o", false)]        // blanks stay and part the letters
    [InlineData("crack head", false)]
    [InlineData("crack.head", false)]         // the entry's hyphen is part of it
    [InlineData("f*ck", false)]               // a list entry with a symbol can never match
    // a blocked word anywhere in the name rejects it, even inside a harmless word
    [InlineData("weirdo", true)]
    [InlineData("W3IRD0", true)]              // digits for letters
    [InlineData("Sir Weirdo the Third", true)]
    [InlineData("Hello world", true)]
    [InlineData("Shell", true)]
    [InlineData("Goddard", true)]
    [InlineData("Fathom", true)]
    [InlineData("BigWeirdo", true)]
    [InlineData("w.e.i.r.d.o", true)]         // dots and underscores are dropped, so the letters join again
    [InlineData("w_e_i_r_d_o", true)]
    [InlineData("crack-head", true)]          // an entry with a hyphen
    [InlineData("Crack-Head-Kid", true)]
    [InlineData("\"God\"", true)]            // the naming popup's quotes are dropped by the reduction
    // letters drawn like Latin ones read as those: Cyrillic, Greek, full-width
    [InlineData("w\u0435ird\u043e", true)]   // Cyrillic e and o
    [InlineData("\u041dELL", true)]           // Cyrillic capital En
    [InlineData("\u03bfdd \u03b7ell", false)] // Greek eta is no h
    [InlineData("\uff37\uff25\uff29\uff32\uff24\uff2f", true)] // full-width
    [InlineData("\uff48\uff49\uff56\uff01", true)]
    [InlineData("\u0421\u0430\u0448\u0430", false)] // a Cyrillic name: its other letters part the look-alikes
    [InlineData("\u0412\u0430\u0441\u044f\u0441\u0441", false)]
    // only a whole allowed name is rescued
    [InlineData("classie", false)]
    [InlineData("\"Hassan\"", false)]
    [InlineData("classies", true)]            // one letter more: no longer the allowed name, and it holds "ass"
    [InlineData("Lassie Hell", true)]
    public void A_name_is_rejected_when_any_stretch_of_it_is_blocked_unless_the_whole_name_is_allowed(string name, bool profane)
        => Assert.Equal(profane, ProfanityCheck.IsProfane(name));

    [Theory]
    [InlineData("Mossy Glade", false)]
    [InlineData("Sunny Patch", false)]
    [InlineData("Butterfly", false)]          // allowed whole, though it holds "butt"
    [InlineData("Cassandra", false)]
    [InlineData("Big Shit", true)]
    [InlineData("sh1t", true)]
    [InlineData("B!TCH", true)]
    [InlineData("FuckFace", true)]
    [InlineData("Mr.Dick", true)]
    [InlineData("Assistant", true)]           // a harmless word that holds a blocked one
    [InlineData("Cocktail Hour", true)]
    public void The_shipped_lists_refuse_the_real_words_wherever_they_stand(string name, bool profane)
    {
        ProfanityCheck.UseLists(Shipped(ProfanityCheck.BlockListFile), Shipped(ProfanityCheck.AllowListFile));
        Assert.Equal(profane, ProfanityCheck.IsProfane(name));
    }

    [Fact]
    public void Stretches_no_longer_than_the_longest_entry_still_reach_the_ends_of_a_long_text()
    {
        var filler = new string('m', 3000);
        Assert.True(ProfanityCheck.IsProfane(filler + "weirdo"));
        Assert.True(ProfanityCheck.IsProfane("weirdo" + filler));
        Assert.True(ProfanityCheck.IsProfane(filler + "crack-head" + filler));
        Assert.False(ProfanityCheck.IsProfane(filler));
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
    [InlineData("\uff21\uff42\uff43 \u0430\u0431\u0441", "abc a c")]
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
