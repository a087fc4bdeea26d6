using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Commerce;

/// <summary>
/// What the store sheet tells the player about a pack of the real catalogue: the family's title and what it gives,
/// never the product id or the analytics name.
/// </summary>
public sealed class PackShownTextsTests : CampTest
{
    private readonly HeadlessHost host = StartWithRepoContent();

    public PackShownTextsTests()
    {
        Scenes.Register("PackTextsProbe", _ => { });
        Scenes.LoadScene("PackTextsProbe");
        host.Step();
        LoadCampContent();
        PremiumCurrencyPackDefinition.ResetForTests();
        var table = BlueprintDB.GetAsset<ExcelTextDataObject>(PremiumCurrencyPackDefinition.k_TableName);
        Assert.NotNull(table);
        PremiumCurrencyPackDefinition.LoadDefinitions(table);
        PackageConfigureManger.ResetForTests();
        PackageConfigureManger.LoadSheet(BlueprintDB.GetAsset<ExcelTextDataObject>(PackageConfigureManger.k_TableName));
    }

    public override void Dispose()
    {
        FakeStoreDialog.CancelOpen();
        PremiumCurrencyPackDefinition.ResetForTests();
        PackageConfigureManger.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Every_pack_has_a_family_title_and_no_internal_name_in_its_texts()
    {
        Assert.NotEmpty(PremiumCurrencyPackDefinition.Definitions);
        foreach (var pack in PremiumCurrencyPackDefinition.Definitions)
        {
            string title = PackShownTexts.Title(pack), description = PackShownTexts.Description(pack);
            Assert.True(ScriptLocalization.Get(PackShownTexts.TitlePrefix + pack.SpirteName).Length > 0, pack.GamixID + " has no title of its family " + pack.SpirteName);
            foreach (var text in new[] { title, description })
            {
                Assert.DoesNotContain(pack.GamixID, text, StringComparison.OrdinalIgnoreCase);
                if (pack.DebugAnalyticsStoreItemName.Length > 0) Assert.NotEqual(pack.DebugAnalyticsStoreItemName, text);
                Assert.DoesNotContain("_", text);
            }
        }
    }

    [Theory]
    [InlineData("gems_1", "Gem pack", "100 gems")]
    // A card point package: named as its popup names it, with the objects of its package row (the catalogue row holds none).
    [InlineData("TaskPackageNone_1", "Task package", "{Mossback_Nest} ×1, {Dreamflower_4} ×2")]
    [InlineData("NovicePack_1", "Novice package", "{Mossback_Nest} ×2, {Satchel_3} ×1, {Gem_2} ×1")]
    public void The_sheet_shows_the_title_and_contents_and_not_the_id(string id, string title, string description)
    {
        // "{Blueprint}" stands for the object's shown name.
        foreach (var d in MatchObjectDefinition.Definitions.Values) description = description.Replace("{" + d.BlueprintName + "}", d.Name, StringComparison.Ordinal);
        var pack = PremiumCurrencyPackDefinition.GetPremiumCurrencyPackDefinition(id)!;
        // The store's own texts are taken at the start, before the packages' table is read: the sheet does not rely on them.
        var product = new StoreProduct(new StoreProductDefinition(pack.GamixID, StoreProductType.Consumable, null, (decimal)pack.Cost, "", ""), pack.GamixID);
        var sheet = FakeStoreDialog.Open(product, () => { }, () => { });
        host.Step();
        Assert.Equal(title, sheet.Title.Text);
        Assert.Equal(description, sheet.Description.Text);
        Assert.Equal(description.Length > 0, sheet.Description.Node.ActiveInHierarchy);
        var labels = new List<UiLabel>();
        Scenes.FindAll(labels);
        Assert.DoesNotContain(labels, l => l.IsActiveAndEnabled && l.Text.Contains(id, StringComparison.OrdinalIgnoreCase));
        sheet.Close();
    }
}
