/*
 * Checks VersionCheck: the state recorded for an installed version, the popup that state leads to,
 * and whether the data load has to wait for it. CheckVersion is an enumerator, which RunCheck
 * advances by hand, one MoveNext and one host frame at a time, so its result tells whether the
 * wait has ended. The recorded state and Application.Version are static, so the constructor clears
 * the first and Dispose restores both.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Text;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Shell;

public sealed class LoadingVersionTests : TextTest
{
    private readonly string versionBefore = Application.Version;

    public LoadingVersionTests()
    {
        VersionCheck.ResetRun();
        Scenes.Register("VersionProbe", _ => { });
        Scenes.LoadScene("VersionProbe");
        host.Step();
    }

    public override void Dispose()
    {
        Application.Version = versionBefore;
        VersionCheck.ResetRun();
        base.Dispose();
    }

    /// <summary>Runs the data load's check as the load does, a step a frame; true once it has ended.</summary>
    private bool RunCheck(System.Collections.IEnumerator check, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // MoveNext comes before the frame, so a check that does not wait ends with frames set
            // to 1 and no frame run. A false result means the check was still waiting after all
            // the frames.
            if (!check.MoveNext()) return true;
            host.Step();
        }
        return false;
    }

    /// <summary>
    /// Null when there is no popup manager, when nothing is showing, or when the popup showing is
    /// of another kind.
    /// </summary>
    private VersionControlPopup? Shown() => PopupManager.Instance?.CurrentlyShowingPopup as VersionControlPopup;

    [Theory]
    [InlineData(VersionControlState.None)]
    [InlineData(VersionControlState.MajorVersion)]
    public void A_current_or_unknown_version_shows_nothing_and_does_not_wait(VersionControlState state)
    {
        VersionCheck.Record(state);
        Assert.True(RunCheck(VersionCheck.CheckVersion(), 1));
        Assert.Null(Shown());
    }

    [Fact]
    public void The_soft_popup_can_be_closed_and_the_load_goes_on_the_next_frame()
    {
        VersionCheck.Record(VersionControlState.NeedSoftUpdate);
        var check = VersionCheck.CheckVersion();
        // Ten frames give the popup time to open, and false shows that the load is held while it
        // is up.
        Assert.False(RunCheck(check, 10));
        var popup = Shown()!;
        Assert.Equal(("Update available", true, true, true), (popup.updatePopupTitle!.Text, popup.closeButton!.ActiveSelf, popup.cancelButton!.ActiveSelf, popup.closeBg!.ActiveSelf));
        host.TapOn(popup.closeButton);
        Assert.True(VersionCheck.VersionPopupShowed);
        // The same enumerator is resumed here, so this shows the held load itself going on after
        // the close.
        Assert.True(RunCheck(check, 2));
        // Shown once a run: a second check passes straight through.
        Assert.True(RunCheck(VersionCheck.CheckVersion(), 1));
    }

    [Fact]
    public void The_forced_popup_has_no_way_to_close_it_its_button_opens_the_store_and_the_load_waits()
    {
        VersionCheck.Record(VersionControlState.NeedForceUpdate);
        var check = VersionCheck.CheckVersion();
        Assert.False(RunCheck(check, 10));
        var popup = Shown()!;
        Assert.Equal(("Update needed", false, false, false), (popup.updatePopupTitle!.Text, popup.closeButton!.ActiveSelf, popup.cancelButton!.ActiveSelf, popup.closeBg!.ActiveSelf));
        // The button is found by its node name, so renaming that node breaks this test.
        host.TapOn(popup.Node.FindDeep("1_Update")!);
        Assert.Single(host.OpenedUrls);
        // Opening the store does not release the load: thirty more frames leave the same check
        // waiting behind the same popup.
        Assert.False(RunCheck(check, 30));
        Assert.Same(popup, Shown());
    }

    [Fact]
    public void The_state_is_kept_per_installed_version_so_a_new_version_starts_from_none()
    {
        Application.Version = "1.4.0";
        VersionCheck.Record(VersionControlState.NeedForceUpdate);
        Assert.True(VersionCheck.NeedForceUpdate);
        Application.Version = "1.5.0";
        Assert.Equal(VersionControlState.None, VersionCheck.IsMajorVersionCache);
        // Going back to 1.4.0 finds its forced state again, so reading the state under 1.5.0
        // neither overwrote nor cleared it.
        Application.Version = "1.4.0";
        Assert.Equal(VersionControlState.NeedForceUpdate, VersionCheck.IsMajorVersionCache);
    }

    [Theory]
    [InlineData(0, "9.9.9", false)]
    [InlineData(1, "9.9.9", true)]
    [InlineData(1, "0.0.1", false)]
    [InlineData(1, "", false)]
    public void The_new_version_message_needs_its_named_flag_and_a_newer_live_version(int flag, string live, bool shown)
    {
        // With 1.0.0 installed, 9.9.9 is newer and 0.0.1 is older. The first row has a newer
        // version but no flag, so neither condition is enough alone.
        Application.Version = "1.0.0";
        Preferences.SetInt(VersionCheck.NewVersionMessageFlagKey, flag);
        Preferences.SetString(VersionCheck.LiveAppVersionKey, live);
        Assert.Equal(shown, VersionCheck.LiveAppVersionIsGreaterThanCurrentVersion());
    }
}
