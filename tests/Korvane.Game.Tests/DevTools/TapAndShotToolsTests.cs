/*
 * Runs two developer components in a headless scene: one that takes a screenshot with the clock
 * stopped and the HUD hidden, and one that taps by itself. Both are added to a node, driven by
 * host steps and expected to remove themselves when done.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.DevTools;

namespace Zarvo.Korvane.Tests.DevTools;

/// <summary>The screenshot set and the auto tapper.</summary>
public sealed class TapAndShotToolsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public TapAndShotToolsTests()
    {
        Scenes.Register("ShotRules", _ => { var c = new SceneNode("Main Camera").AddComponent<Camera>(); c.Node.Tag = "MainCamera"; });
        Scenes.LoadScene("ShotRules");
        host.Step();
    }

    /// <summary>
    /// The current level and the time scale are static, so a test that fails while the clock is
    /// stopped would otherwise freeze later ones.
    /// </summary>
    public void Dispose()
    {
        Game.CurrentLevel = null;
        Time.TimeScale = 1;
        host.Dispose();
    }

    [Fact]
    public void The_screenshot_set_stops_the_clock_hides_the_hud_pieces_and_shows_again_only_those_that_were_showing()
    {
        Game.CurrentLevel = new Level("Level_Home");
        var hud = new SceneNode("Hud").AddComponent<InLevel_UIEventHandler>();
        hud.ScrollLockButton = new SceneNode("ScrollLock", hud.Node);
        hud.ObjectScrollLockButton = new SceneNode("ObjectScrollLock", hud.Node);
        hud.ObjectScrollLockButton.SetActive(false);                      // hidden before: stays hidden
        hud.friendButton = new SceneNode("Friends", hud.Node);
        host.Step();
        Assert.Same(hud, InLevel_UIEventHandler.Current);
        string path = Path.Combine(Path.GetTempPath(), "shot-set-" + Guid.NewGuid().ToString("N") + ".png");

        var shot = new SceneNode("Shots").AddComponent<ScreenshotSetCapture>();
        // Set before the first step, because the capture begins its work once the host steps.
        shot.Path = path;
        host.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(hud.ScrollLockButton.ActiveSelf);
        Assert.False(hud.friendButton.ActiveSelf);

        // The host's steps keep the capture going although the time scale is 0, so it can restore
        // the clock itself.
        host.Step(3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(hud.ScrollLockButton.ActiveSelf);
        Assert.True(hud.friendButton.ActiveSelf);
        Assert.False(hud.ObjectScrollLockButton.ActiveSelf);
        Assert.True(shot.IsDestroyed);
        // The picture may or may not have been written, and the test does not require it.
        if (File.Exists(path)) File.Delete(path);
    }

    [Fact]
    public void The_auto_tapper_off_a_merge_object_reports_and_removes_itself()
    {
        // The node carries nothing but the tapper, so the object it needs is missing.
        var tapper = new SceneNode("Plain").AddComponent<DebugAutoTapper>();
        host.Step(2);

        Assert.True(tapper.IsDestroyed);
        Assert.Contains(host.Log, e => e.Message.Contains(DebugAutoTapper.NeedsObject, StringComparison.Ordinal));
    }
}
