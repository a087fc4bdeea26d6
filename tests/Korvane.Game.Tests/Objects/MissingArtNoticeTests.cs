/*
 * Checks the notice that a tap on a placeholder object opens, once with a connection and once
 * without. The test replaces the static connection probe, calls the tap handler directly, and then
 * compares the popup on show with the definition the handler returned.
 */
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>A tap on a placeholder whose picture has not arrived opens a notice that says why, online or offline.</summary>
public sealed class MissingArtNoticeTests : CampSessionTest
{
    public override void Dispose()
    {
        // The probe is static, so it goes back to answering offline for whichever test runs next.
        Component_OnTapBehavior.IsConnectionActive = () => false;
        // Closing one popup can bring up another, so this repeats, but eight times at most so that
        // a popup that stays open cannot hang the teardown.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        base.Dispose();
    }

    [Theory]
    [InlineData(true, Component_OnTapBehavior.MissingArtBodyTerm)]
    [InlineData(false, Component_OnTapBehavior.MissingArtOfflineBodyTerm)]
    public void The_notice_names_the_wait_and_shows_the_object(bool online, string bodyTerm)
    {
        using var host = StartCamp(out var session);
        Component_OnTapBehavior.IsConnectionActive = () => online;
        var o = PlaceNear(session, "Pebble_1");
        var calls = o.Node.AddComponent<Component_OnTapBehavior>();
        host.Step(2);

        var notice = calls.CustomCall_TapTemporaryObject();
        host.Step(3);
        Assert.Same(notice, PopupManager.Instance!.GetPopup()!.PopupDefinition);
        Assert.Equal(ModalGeneric1ButtonDefinition.FocalObjectTemplate, notice.BlueprintName);
        Assert.Same(o.Definition, notice.FocalObjectDefinition);
        Assert.Equal(ScriptLocalization.Get(Component_OnTapBehavior.MissingArtTitleTerm), notice.HeaderText);
        Assert.Equal(ScriptLocalization.Get(bodyTerm), notice.BodyText);
        Assert.NotEqual(bodyTerm, notice.BodyText);                         // a real text, not the bare term
        Assert.Equal(ScriptLocalization.Get(ModalGeneric1ButtonDefinition.OkayTerm), notice.ConfirmButtonLabel);
    }
}
