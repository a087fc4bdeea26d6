/*
 * Checks the XML reader's tree and its refusals, and then the static helpers for numbers, enums,
 * text, dates, rarities and asset lookups. Most helpers don't throw on bad input but return a
 * fallback and report it, so tests check the value first and the report after. Reports add up
 * within a test, which is why the place of a `Single` or `Count` check among the calls matters. A
 * headless host is started where the test needs the engine's clock or resources.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Data;

public sealed class XmlDataTests : DataTest
{
    [Fact]
    public void Elements_attributes_and_text_form_a_tree()
    {
        var d = LoadedXmlData.FromText("<map width=\"4\"><layer name=\"Ground\"/><layer name=\"Fog\">a<b/>c</layer></map>");
        Assert.False(d.HadLoadError);
        var map = d.Data.GetFirstElementWithName("map")!;
        Assert.Equal(4, map.AttributeInt32("width"));
        Assert.Equal(0, map.AttributeInt32("height"));
        // Children are grouped by element name and keep document order within the group.
        var layers = map.DataItems["layer"];
        Assert.Equal(2, layers.Count); // the self-closing layer did not swallow its sibling
        // The layer holds `a`, a child and then `c`; the later text replaces the earlier one and
        // isn't joined to it.
        Assert.Equal("c", layers[1].Text);
        Assert.Same(map, layers[1].Parent);
        // A missing element gives an empty text, so callers needn't test for null.
        Assert.Equal("", map.GetTextFromFirstElementWithName("nothing"));
    }

    [Fact]
    public void A_non_numeric_attribute_is_reported_and_reads_zero()
    {
        var map = LoadedXmlData.FromText("<map width=\"wide\"/>").Data.GetFirstElementWithName("map")!;
        Assert.Equal(0, map.AttributeInt32("width"));
        Assert.Contains("width=\"wide\"", Reported().Single());
    }

    /// <summary>
    /// Nested entities, an external entity and a mismatched tag all end the same way: the load
    /// error is set and there is one report, with no exception for the caller.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE m [<!ENTITY a \"aaaa\"><!ENTITY b \"&a;&a;&a;&a;\">]><m>&b;</m>")]
    [InlineData("<!DOCTYPE m [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><m>&x;</m>")]
    [InlineData("<m><unclosed></m>")]
    public void Document_type_definitions_and_broken_xml_are_refused(string xml)
    {
        var d = LoadedXmlData.FromText(xml);
        Assert.True(d.HadLoadError);
        Assert.StartsWith("Could not read XML resource", Reported().Single());
    }

    [Fact]
    public void Oversized_documents_are_refused()
    {
        // The tags add 3 + 4 characters to a text already at the limit, so the document is 7 over.
        var xml = "<m>" + new string('a', (int)SafeXml.MaxCharacters) + "</m>";
        Assert.True(LoadedXmlData.FromText(xml).HadLoadError);
    }

    [Fact]
    public void A_missing_resource_sets_the_load_error()
    {
        using var host = HeadlessHost.Start();
        var d = new LoadedXmlData("Levels/Nowhere");
        Assert.True(d.HadLoadError);
        Assert.Equal("Could not find resource with name: Levels/Nowhere", Reported().Single());
    }
}

public sealed class UtilityTests : DataTest
{
    /// <summary>
    /// In C# `-3 % 2` is -1, so an odd test comparing the remainder with 1 would fail on the second
    /// case.
    /// </summary>
    [Theory]
    [InlineData(3, true, false)]
    [InlineData(-3, true, false)]
    [InlineData(-4, false, true)]
    [InlineData(0, false, true)]
    public void Odd_and_even_hold_for_negative_numbers(int n, bool odd, bool even)
    {
        Assert.Equal(odd, Globals.IsOdd(n));
        Assert.Equal(even, Globals.IsEven(n));
    }

    [Fact]
    public void Enum_texts_must_name_a_member_or_a_defined_number()
    {
        Assert.Equal(CategoryID.LifeFlowers, Globals.GetEnumValue<CategoryID>("LifeFlowers"));
        // Digits are accepted when they match a defined member; 999 matches none and falls back to
        // NONE.
        Assert.Equal(CategoryID.Bushes, Globals.GetEnumValue<CategoryID>("4"));
        Assert.Equal(CategoryID.NONE, Globals.GetEnumValue<CategoryID>("999"));
        Assert.Equal("Error when trying to parse enum value from string [999] with enum type [Zarvo.Korvane.CategoryID]", Reported().Single());
        Assert.Equal(new[] { FogGroupID.A, FogGroupID.B }, Globals.GetEnumValues<FogGroupID>(new[] { "A", "Nope", "B" }));
        // The 999 from above plus `Nope`, as reports aren't cleared between the calls.
        Assert.Equal(2, Reported().Count);
        // A type that isn't an enum is a coding error, so it throws and isn't reported as bad
        // data.
        Assert.Throws<ArgumentException>(() => Globals.GetEnumValue<int>("1"));
    }

    [Fact]
    public void Number_formats()
    {
        Assert.Equal("-1 234", Globals.FormatString(-1234));
        Assert.Equal("999", Globals.FormatString(999));
        Assert.Equal("1 200 000", Globals.FormatString(1200000));
        // Digits are cut off, not rounded, and the decimal point stays even with zero decimals.
        Assert.Equal("2.", Globals.TruncateFloatString(2.5f, 0));
        Assert.Equal("3.00", Globals.TruncateFloatString(3f, 2));
        Assert.Equal("1.23", Globals.TruncateFloatString(1.23456f, 2));
        // Truncation goes toward zero: -2.789 becomes -2.78, where rounding down would give -2.79.
        Assert.Equal(-2.78f, Globals.Truncate(-2.789f, 2), 5);
        Assert.Equal(2.78f, Globals.Truncate(2.789f, 2), 5);
        // The sign is dropped along with the whole part.
        Assert.Equal(0.25f, Globals.GetRemainder(-3.25f), 5);
        Assert.True(Globals.IsFloatNearZero(1e-9f));
        Assert.Equal("", Globals.GetRepeatedCharacterString('x', -1));
    }

    [Fact]
    public void File_names_and_urls()
    {
        Assert.Equal("ground", Globals.StripPathAndFileExtension("maps/tiles/ground.tsx"));
        // Nothing follows the last slash, so the path comes back unchanged with a report.
        Assert.Equal("maps/", Globals.StripPathToFilename("maps/"));
        Assert.Single(Reported());
        Assert.Equal("name", Globals.StripExtensionFromFilename("name"));
        Assert.Equal("a%20b%2Bc", Globals.BetterEscapeURL("a b+c"));
    }

    [Fact]
    public void Days_ago_counts_whole_days_on_the_engine_clock()
    {
        using var host = HeadlessHost.Start();
        var now = Clock.UtcNow.UtcDateTime;
        // 36 hours are 1.5 days and count as 1. Thirty hours ahead are -1.25 and count as -1, so
        // the fraction is cut toward zero on both sides.
        Assert.Equal(1, Globals.DaysAgo(now.AddHours(-36)));
        Assert.Equal(-1, Globals.DaysAgo(now.AddHours(30)));
        Assert.True(Globals.IsToday(now));
    }

    [Fact]
    public void Rarity_records_and_lookups()
    {
        var rare = Rarity.Rarities[RarityID.Rare];
        Assert.Equal(Rarity.Color_RareWhiteBG, rare.TextShadowColor);
        // Rare alone has this shadow colour; the other records differ.
        Assert.Single(Rarity.Rarities.Values, r => r.TextShadowColor == Rarity.Color_RareWhiteBG);
        Assert.True(Rarity.Rarities[RarityID.Mythical] > Rarity.Rarities[RarityID.Legendary]);
        // Equality looks at the ID: the empty name and default colours don't matter.
        Assert.True(rare == new Rarity(RarityID.Rare, "", default, default));
        // These maps don't cover all rarities, so check for the key before indexing; the star map
        // does hold Common, with an empty text.
        Assert.False(Rarity.stripEggBankRarity.ContainsKey(RarityID.Common));
        Assert.False(Rarity.RaritySpriteBGName.ContainsKey(RarityID.Event));
        Assert.Equal("", Rarity.MonsterShowStar[RarityID.Common]);
        Assert.Equal(new Color32(216, 144, 64, 36), Rarity.ChangeMiracleStarsColor[RarityID.Epic]);
        Assert.Equal("Script/Rarity_Rare", rare.Name);
    }

    [Fact]
    public void Spin_costs_use_the_last_entry_past_the_end()
    {
        Assert.Equal(170, KZConsts.GetDoubleSpinCost(0));
        // An index past the end gets the last cost, so further spins stay at 320.
        Assert.Equal(320, KZConsts.GetDoubleSpinCost(7));
    }

    [Fact]
    public void Blueprint_lookups_report_missing_names_and_refs_stay_quiet_when_empty()
    {
        using var host = HeadlessHost.Start();
        // An empty reference means nothing was set, so it gives null without a report, unlike a
        // name that can't be found.
        Assert.Null(new BlueprintRef("").Blueprint);
        Assert.Empty(Reported());
        Assert.Null(BlueprintDB.GetAsset<Zarvo.Korvane.Data.ExcelTextDataObject>("_Data_Nowhere"));
        Assert.Equal("Could not find an asset to load with the name [_Data_Nowhere] in a 'Resources' folder.", Reported().Single());
        // A name that climbs out of the resource folder gives null like a missing one.
        Assert.Null(BlueprintDB.GetAsset<Zarvo.Korvane.Data.ExcelTextDataObject>("../secrets"));
        // An unknown sound falls back to `Undefined`, and its message is looked for in the log's
        // error lines.
        Assert.Equal(SoundClipId.Undefined, new AudioClipRef("NoSuchSound").SoundClipId);
        Assert.Contains("[AudioManager] Invalid AudioClipRef id: NoSuchSound", ErrorLines(Log));
    }
}
