using Korvane.ContentGen.Text;

namespace Zarvo.Korvane.Tests.Text;

/// <summary>The info bar's line under an object's name says what the kind is for, never the name again.</summary>
public sealed class ObjectDescriptionTextTests
{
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
    [InlineData("Pebble_1", KindUseTexts.Use.Merge)]
    [InlineData("Mossback_1", KindUseTexts.Use.Creature)]
    public void A_kinds_description_tells_its_use_by_its_category(string blueprint, KindUseTexts.Use use) =>
        Assert.Equal(KindUseTexts.For(use), DataTexts.For("Obj/Desc/" + blueprint));

    [Fact]
    public void No_description_repeats_its_kinds_name_and_each_is_in_every_language()
    {
        int languages = TextFiles.Languages.Length;
        var kinds = global::Korvane.ContentGen.Catalog.Objects.All.Select(k => k.BlueprintName).Concat(global::Korvane.ContentGen.Catalog.Creatures.All.Select(c => c.BlueprintName));
        int seen = 0;
        foreach (var bp in kinds)
        {
            if (DataTexts.For("Obj/Desc/" + bp) is not { } desc || DataTexts.For("Obj/Name/" + bp) is not { } name) continue;
            seen++;
            Assert.Equal(languages, desc.Length);
            for (int i = 0; i < languages; i++)
            {
                Assert.False(string.IsNullOrWhiteSpace(desc[i]), $"{bp} has no description in {TextFiles.Languages[i].Code}");
                Assert.DoesNotContain(name[i], desc[i], StringComparison.OrdinalIgnoreCase);
                // Each language has its own sentence, not the English one.
                if (i > 0) Assert.NotEqual(desc[0], desc[i]);
            }
        }
        Assert.True(seen > 20, "the catalog's named kinds were looked at");
    }
}
