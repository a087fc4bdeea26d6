using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>The offer popup's items: a tap on an offered object opens its detail card with its count; rows built without taps take none.</summary>
public sealed class OfferItemTapTests : CampSessionTest
{
    [Fact]
    public void An_offered_object_opens_its_detail_card_and_a_row_without_taps_takes_none()
    {
        using var host = StartCamp(out _);
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        host.Step();
        var root = UiRoot.Create("Offer items").Node;
        var row = new SceneNode("Row", root);
        OfferItemViews.Fill(row, [new OfferItem("Satchel_2", OfferItemType.IN_GAME_ITEM, 2), new OfferItem("Unknown_Thing", OfferItemType.IN_GAME_ITEM, 1)], detailOnTap: true);
        host.Step();
        Assert.DoesNotContain(row.GetChild(1).Children, c => c.GetComponent<UiButton>() is not null);   // no such object: nothing to show
        host.Pointer.Tap(WorldMapScreen.ScreenPointOf(row.GetChild(0)));
        host.StepSeconds(0.6);
        var details = Assert.IsType<DrawnobjectDetailViewDef>(PopupManager.Instance!.GetPopup()?.Popup?.Definition);
        Assert.Equal("Satchel_2", details.name);

        var plain = new SceneNode("Plain", root);
        OfferItemViews.Fill(plain, [new OfferItem("Satchel_2", OfferItemType.IN_GAME_ITEM, 2)]);
        Assert.DoesNotContain(plain.GetChild(0).Children, c => c.GetComponent<UiButton>() is not null);
    }
}
