/*
 * Tests what DataTexts.For gives for "Obj/Desc/" terms: an array with one text per language,
 * English at index 0, or null when a term has none. The two theories pin chosen blueprints, first
 * to the shared text of a use category, then to an exact English sentence. The two facts sweep the
 * object and creature catalogs instead, so a kind added there is checked without a new data row.
 */
using Korvane.ContentGen.Text;

namespace Zarvo.Korvane.Tests.Text;

/// <summary>The info bar's line under an object's name says what the kind is for, never the name again.</summary>
public sealed class ObjectDescriptionTextTests
{
    /// <summary>
    /// The ending of a blueprint name can decide the category: Bramble_1 is a plant but Bramble_3 a
    /// harvested one, and SignBuilding0 is a building while SignBuilding0_Build1 is its site. The
    /// arrays are compared element by element, so a difference in one language fails too.
    /// </summary>
    [Theory]
    [InlineData("Tinkerpaw_Nest", KindUseTexts.Use.Nest)]
    [InlineData("Tinkerpaw_Egg", KindUseTexts.Use.Egg)]
    [InlineData("Bramble_3", KindUseTexts.Use.HarvestedPlant)]
    [InlineData("Bramble_1", KindUseTexts.Use.Plant)]
    [InlineData("SignBuilding0_Build1", KindUseTexts.Use.BuildSite)]
    [InlineData("SignBuilding0", KindUseTexts.Use.Building)]
    [InlineData("TreasureChest_1", KindUseTexts.Use.Chest)]
    [InlineData("TimedChest_Short_T1", KindUseTexts.Use.Chest)]
    [InlineData("MonsterHouse_1", KindUseTexts.Use.Home)]
    [InlineData("Mossback_1", KindUseTexts.Use.Creature)]
    public void A_kinds_description_tells_its_use_by_its_category(string blueprint, KindUseTexts.Use use) =>
        Assert.Equal(KindUseTexts.For(use), DataTexts.For("Obj/Desc/" + blueprint));

    // A kind that is no plant, nest, egg, building or chest says what it does, from its data, and where merging it leads.
    [Theory]
    [InlineData("Coin_1", "Tap it to put its coins in your purse. Merge them to make Silver Glint.")]
    [InlineData("Gem_5", "Tap it to add its gems to your purse. The best of its chain.")]
    [InlineData("Bloomwell", "Tap it for Dewdrop Sprouts; it refills after a while.")]
    [InlineData("VineFruit_1", "Tap it for Wild Berries; it refills after a while. Merge them to make Vine Cluster.")]
    [InlineData("Pebble_1", "Stones like it become building material. Merge them to make Cobble.")]
    [InlineData("Stone_Overflow", "Tap it to store its stone for building.")]
    [InlineData("Alarm_Bonus_1", "While it runs, your creatures sleep for less time. Merge them to make Great Alarm Clock.")]
    [InlineData("Ziviriz_1_Root", "An enemy: it breaks what stands in the camp until your creatures beat it.")]
    public void A_kind_told_by_what_it_does_names_its_use_and_its_next_kind(string blueprint, string english) =>
        Assert.Equal(english, DataTexts.For("Obj/Desc/" + blueprint)![0]);

    [Fact]
    public void Every_named_kind_has_a_line_of_its_own_and_none_reads_as_the_old_catch_all()
    {
        // Terms found here are written by hand and are left out of the sweep below.
        var handWritten = TextFiles.Interface(new List<string>());
        // Objects name their description term in their catalog row, where it may be empty; for
        // creatures it is built from the blueprint name.
        var terms = global::Korvane.ContentGen.Catalog.Objects.All.Select(k => k.Row[global::Zarvo.Korvane.ObjectColumns.DescriptionKey])
            .Concat(global::Korvane.ContentGen.Catalog.Creatures.All.Select(c => "Obj/Desc/" + c.BlueprintName))
            .Where(t => t.Length > 0 && !handWritten.ContainsKey(t)).ToList();
        // DoesNotContain passes on an empty list, so without this count a catalog that failed to
        // load would look like success.
        Assert.True(terms.Count > 150, "the catalog's kinds were looked at");
        // Must come before the next check, which indexes the result and would throw on null.
        Assert.DoesNotContain(terms, t => DataTexts.For(t) is null);
        Assert.DoesNotContain(terms, t => DataTexts.For(t)![0] == "Merge three of a kind to make the next one.");
    }

    [Fact]
    public void No_description_repeats_its_kinds_name_and_each_is_in_every_language()
    {
        int languages = TextFiles.Languages.Length;
        var kinds = global::Korvane.ContentGen.Catalog.Objects.All.Select(k => k.BlueprintName).Concat(global::Korvane.ContentGen.Catalog.Creatures.All.Select(c => c.BlueprintName));
        // Kinds without a name give null, which OfType drops.
        var allNames = kinds.Select(bp => DataTexts.For("Obj/Name/" + bp)).OfType<string[]>().ToList();
        int seen = 0;
        foreach (var bp in kinds)
        {
            // Only kinds with both a name and a description can be compared; the rest are skipped
            // and not counted in seen.
            if (DataTexts.For("Obj/Desc/" + bp) is not { } desc || DataTexts.For("Obj/Name/" + bp) is not { } name) continue;
            seen++;
            Assert.Equal(languages, desc.Length);
            for (int i = 0; i < languages; i++)
            {
                Assert.False(string.IsNullOrWhiteSpace(desc[i]), $"{bp} has no description in {TextFiles.Languages[i].Code}");
                // The next kind's name may hold this one's ("Dewgem" before "Dewgem Cluster"); that is not a repeat.
                string said = desc[i];
                // For "Dewgem", a text ending in "to make Dewgem Cluster" loses the longer name
                // first, so only a separate "Dewgem" is still found below.
                foreach (var longer in allNames.Where(n => n[i].Length > name[i].Length && n[i].Contains(name[i], StringComparison.OrdinalIgnoreCase)))
                    said = said.Replace(longer[i], "", StringComparison.OrdinalIgnoreCase);
                Assert.DoesNotContain(name[i], said, StringComparison.OrdinalIgnoreCase);
                // Each language has its own sentence, not the English one.
                if (i > 0) Assert.NotEqual(desc[0], desc[i]);
            }
        }
        // Guards against a loop that skipped nearly everything and so asserted nothing.
        Assert.True(seen > 20, "the catalog's named kinds were looked at");
    }
}
