/*
 * Tests the application-level services through a headless host, which records what would have
 * reached the system. Links are checked by their scheme, and the clipboard, quality level and
 * motion sensors by what they report with this backend. Each host is disposed before the next
 * starts, which also shows that a changed quality level does not outlive its engine.
 */
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Reactive;

public sealed class ApplicationServicesTests
{
    [Theory]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("FILE:///home/user/.ssh/id_rsa", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("mailto:support@example.com?subject=Hi", true)]
    [InlineData("https://example.com/terms", true)]
    [InlineData("http://example.com/", true)]
    public void OpenUrl_opens_only_web_and_mail_links(string url, bool opened)
    {
        using var host = HeadlessHost.Start();
        Assert.Equal(opened, Application.OpenUrl(url));
        // A refused link must also leave no trace at the backend, not merely return false.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), host.OpenedUrls);
    }

    [Fact]
    public void Clipboard_quality_and_motion_follow_the_backend_and_refuse_bad_levels()
    {
        using (var host = HeadlessHost.Start())
        {
            Clipboard.Text = "Friend code 1234";
            Assert.Equal("Friend code 1234", Clipboard.Text);
            Assert.Equal("Friend code 1234", host.Backend.GetClipboard());
            // Null is taken as clearing the clipboard and reads back as an empty string.
            Clipboard.Text = null!;
            Assert.Equal("", Clipboard.Text);

            Assert.Equal(new[] { "Fastest", "Fast", "Simple", "Good" }, QualitySettings.Names);
            Assert.Equal(3, QualitySettings.Level);
            var changes = new List<(int, bool)>();
            QualitySettings.LevelChanged += Record;
            try
            {
                QualitySettings.SetLevel(1, true);
                // Four names make 0 to 3 the valid levels. 4 and -1 lie just outside, so each logs
                // an error, raises no event and leaves the level at 1.
                QualitySettings.SetLevel(4, false);
                QualitySettings.SetLevel(-1, false);
            }
            finally { QualitySettings.LevelChanged -= Record; }
            Assert.Equal(1, QualitySettings.Level);
            Assert.Equal(new[] { (1, true) }, changes);
            Assert.Equal(2, host.Log.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Quality level")));

            Assert.False(DeviceMotion.AccelerometerSupported);
            Assert.False(DeviceMotion.GyroSupported);
            Assert.Equal(System.Numerics.Vector3.Zero, DeviceMotion.Acceleration);

            void Record(int l, bool e) => changes.Add((l, e));
        }
        using (HeadlessHost.Start()) Assert.Equal(3, QualitySettings.Level);
    }
}
