/*
 * Checks a dictionary that reports key mistakes instead of throwing: a missing key reads as the
 * value type's default, and a duplicate Add leaves the first value in place. The static DEBUG
 * switch decides only whether missing reads are reported; duplicates are reported either way.
 * Tests set the switch before the calls it governs, then compare the collected reports in order,
 * so message text and call order both matter.
 */
namespace Zarvo.Korvane.Tests;

public enum TestCurrency { Coins = 0, Gems = 1, Stones = 2, Premium = 3 }

public sealed class UberDictionaryTests : FrameworkTest
{
    [Fact]
    public void Missing_keys_read_as_defaults_without_a_report_while_the_switch_is_off()
    {
        Assert.Null(new UberDictionary<string, string>("n", "l")["nope"]);
        Assert.Equal(0, new UberDictionary<string, int>("n", "l")["nope"]);
        // Coins is the enum's zero value, so it is what default gives for a missing key.
        Assert.Equal(TestCurrency.Coins, new UberDictionary<int, TestCurrency>("n", "l")[9]);
        Assert.False(new UberDictionary<ulong, bool>("n", "l")[5UL]);
        Assert.Empty(ErrorReporting.Recent);
    }

    [Fact]
    public void Missing_key_with_the_switch_on_is_reported_with_location_then_name()
    {
        DEBUG.CheckForMissingOrDupedKeys = true;
        var d = new UberDictionary<int, string>("Rarities", "Rarity");
        Assert.Null(d[5]);
        // The second constructor argument comes first here, as Rarity::Rarities[5], while a
        // duplicate's report puts the first argument first.
        Assert.Equal(new[] { "*** Key Not Found: 5\n--> In dictionary: Rarity::Rarities[5]" }, Reported());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Duplicate_add_is_reported_and_keeps_the_first_value_whatever_the_switch(bool switchOn)
    {
        DEBUG.CheckForMissingOrDupedKeys = switchOn;
        var d = new UberDictionary<string, int>("Definitions", "MatchObjectDefinition");
        d.Add("tree", 1);
        d.Add("tree", 2);
        // The pair overload must follow the same duplicate rule, so three adds give two reports
        // and the value stays 1.
        d.Add(new KeyValuePair<string, int>("tree", 3));
        Assert.Equal(1, d["tree"]);
        Assert.Single(d);
        Assert.Equal("*** Trying to add Duplicate Key: tree\n--> In dictionary: Definitions[MatchObjectDefinition]", Reported()[0]);
        Assert.Equal(2, Reported().Count);
    }

    [Fact]
    public void Enum_keys_are_written_by_name()
    {
        DEBUG.CheckForMissingOrDupedKeys = true;
        // The initializer goes through the indexer's setter, so Gems is stored without a report
        // and the Add below makes the first one.
        var d = new UberDictionary<TestCurrency, int>("Caps", "Currency") { [TestCurrency.Gems] = 1 };
        d.Add(TestCurrency.Gems, 2);
        _ = d[TestCurrency.Premium];
        Assert.Equal(new[] { "Gems" }, d.GetKeysAsStrings());
        Assert.Contains("Duplicate Key: Gems\n", Reported()[0]);
        Assert.Equal("*** Key Not Found: Premium\n--> In dictionary: Currency::Caps[Premium]", Reported()[1]);
        Assert.Empty(new UberDictionary<string, int>("e", "e").GetKeysAsStrings());
    }

    [Fact]
    public void Behaves_as_a_dictionary()
    {
        var d = new UberDictionary<float, string>("m", "l") { [1.5f] = "a", [2f] = "b" };
        Assert.Equal(new[] { "1.5", "2" }, d.GetKeysAsStrings());
        Assert.True(d.TryGetValue(2f, out var b) && b == "b");
        Assert.True(d.Remove(2f));
        Assert.False(d.Remove(2f));
        Assert.Equal(new[] { new KeyValuePair<float, string>(1.5f, "a") }, d.ToArray());
        // Assigning to an existing key replaces its value, unlike Add, which keeps the old one.
        d[1.5f] = "replaced";
        Assert.Equal("replaced", d[1.5f]);
        Assert.False(d.IsReadOnly);
    }
}
