/*
 * Drives two VxUtils helpers through the shared popup manager and checks where each puts its
 * popup. Both tests first bring up a popup labelled "A" and step the host, so that there is a
 * current popup to act on. The gems helper removes "A" and takes its place, while the gift helper
 * leaves "A" showing and joins the end of the queue.
 */
using Zarvo.Framework.Core;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Popups;

/// <summary>The two reward popups of the game utilities: the gems-credited dialog and the queued gold-pass gift.</summary>
public sealed class GameUtilityPopupTests : PopupTest
{
    public override void Dispose()
    {
        // The language is static state that the German row changes, so it is set back here;
        // otherwise later tests would read German texts.
        LanguageManager.CurrentLangaugeCode = "en";
        base.Dispose();
    }

    [Theory]
    [InlineData("en", false, "50 gems!", "50 gems have been added to your account.", "Okay")]
    [InlineData("en", true, "50 gems!", "Today's 50 gems from your 30-day offer have arrived.", "Okay")]
    [InlineData("de", false, "50 Edelsteine!", "50 Edelsteine wurden deinem Konto gutgeschrieben.", "OK")]
    public void Gems_credited_replace_the_current_popup_with_a_one_button_dialog_naming_the_amount(
        string language, bool thirtyDayOffer, string header, string body, string button)
    {
        LanguageManager.CurrentLangaugeCode = language;
        Manager.ShowPopup(Def("A", "A"), PopupAdditionMode.ENQUEUE);
        host.Step(2);

        VxUtils.ShowGemsAwardedPopup(50, 200, 7, thirtyDayOffer);
        host.Step(2);
        var dialog = Assert.IsType<ModalGeneric1ButtonDefinition>(Manager.GetPopup()!.PopupDefinition);
        Assert.Equal((header, body, button), (dialog.HeaderText, dialog.BodyText, dialog.ConfirmButtonLabel));
        Assert.Equal(1, Manager.ActivitiesPopupCount);                 // it took the place of "A"
        Assert.Contains("disappear A", log);
    }

    [Fact]
    public void The_gold_pass_gift_waits_behind_the_popups_already_shown()
    {
        Manager.ShowPopup(Def("A", "A"), PopupAdditionMode.ENQUEUE);
        host.Step(2);
        VxUtils.ShowGiftRedeemSeasonPassPopup();
        host.Step(2);
        // The count of two, the head and the last name together show that the gift was added
        // without replacing "A".
        Assert.Equal(2, Manager.ActivitiesPopupCount);
        Assert.Equal("A", RecordingPopup.Label(Manager.GetPopup()!.PopupDefinition));
        Assert.Equal(CRMRedeemModalGoldPassDefinition.Template, Manager.GetLastPopupName());
    }
}
