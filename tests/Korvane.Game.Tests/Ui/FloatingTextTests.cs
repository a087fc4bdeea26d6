using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Ui;

/// <summary>Floating texts: their sizes, their two seconds, flights to the HUD, the points mute and the power event.</summary>
public sealed class FloatingTextTests : FrameworkTest
{
    public FloatingTextTests() => FloatingText.ResetStatics();

    public override void Dispose()
    {
        FloatingText.ResetStatics();
        base.Dispose();
    }

    [Theory]
    [InlineData(4200, 4f)]
    [InlineData(1, 1f)]
    public void Power_texts_grow_with_the_log_of_the_power(int power, float grow)
    {
        using var host = HeadlessHost.Start();
        var text = FloatingText.CreateRavoviduPowerUpAtLocation(Vector3.Zero, power, null, false)!;
        Assert.Equal(grow, text.Grow, 3);
        Assert.Equal(new Vector3(grow, grow, 1), text.Node.LocalScale);
        Assert.Equal("+" + power, text.Text);
    }

    [Theory]
    [InlineData(525000, 2.55f)]
    [InlineData(1, 0.85f)]
    public void Matched_points_texts_grow_with_the_log_of_the_points(int points, float grow) =>
        Assert.Equal(grow, FloatingText.MatchedPointsGrow(points), 3);

    /// <summary>
    /// A discovery's text over the board reads at the least size of any text at every zoom of the camp (the screen
    /// check reads it as the census and the window tour do): grown where the board is zoomed far out, left as it is
    /// where it already reads.
    /// </summary>
    [Theory]
    [InlineData(3.5f, false)]
    [InlineData(8f, true)]
    [InlineData(12f, true)]
    public void A_discovery_text_is_never_drawn_under_the_least_size_at_any_zoom(float zoom, bool grown)
    {
        using var host = HeadlessHost.Start();
        var cam = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = zoom;
        var text = FloatingText.CreateInfoText("Wild Berry discovered!", InfoTextColour.Green, new SceneNode("Berry"))!;
        host.Step(3);
        var faults = new List<string>();
        ScreenCheck.Check(host.Frame, faults);
        Assert.Empty(faults);
        Assert.Equal(grown, text.Grow > 1.001f);
        host.StepSeconds(1.5);                                        // risen, still as large
        ScreenCheck.Check(host.Frame, faults);
        Assert.Empty(faults);
    }

    /// <summary>
    /// Two discoveries at once (a pack dropping a new kind beside a new kind) put their texts over one place: the
    /// second stands clear of the first, over it, or under it where over it would run under the HUD, all their way up.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3.2f)]
    public void Discovery_texts_that_come_at_once_are_stacked_and_both_read(float y)
    {
        using var host = HeadlessHost.Start();
        var cam = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 3.5f;
        var pack = new SceneNode("Pack") { Position = new Vector3(0, y, 0) };
        var gem = new SceneNode("Gem") { Position = new Vector3(0.1f, y, 0) };
        var first = FloatingText.CreateInfoText("Traveler's Pack discovered!", InfoTextColour.Green, pack)!;
        var second = FloatingText.CreateInfoText("Dewgem discovered!", InfoTextColour.Green, gem)!;
        var third = FloatingText.CreateInfoText("Wild Berry discovered!", InfoTextColour.Green, pack)!;
        var faults = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            host.StepSeconds(0.3);
            var shown = new List<(string Text, RectF Rect)>();
            foreach (var it in host.Frame.Items)
                if (it.Kind == DrawKind.Text && it.Text is { } t && t.Contains("discovered", StringComparison.Ordinal)) shown.Add((t, it.ScreenRect));
            Assert.Equal(3, shown.Count);
            for (int a = 0; a < shown.Count; a++)
                for (int b = a + 1; b < shown.Count; b++)
                    if (shown[a].Rect.Intersect(shown[b].Rect) is { Width: > 0, Height: > 0 }) faults.Add($"\"{shown[a].Text}\" over \"{shown[b].Text}\"");
            ScreenCheck.Check(host.Frame, faults);
        }
        Assert.Empty(faults);
        Assert.True(first.IsAlive() && second.IsAlive() && third.IsAlive());
    }

    [Fact]
    public void A_text_lives_two_seconds_squashes_at_the_end_and_runs_its_callback_once()
    {
        using var host = HeadlessHost.Start();
        int done = 0;
        var text = FloatingText.CreateInfoText("Locked", InfoTextColour.Blue, new SceneNode("Over"))!.AddCompleteCallback(() => done++);
        host.StepSeconds(1.8);
        Assert.False(text.Node.IsDestroyed);
        Assert.True(text.Node.LocalScale.Y > 0.5f);
        host.StepSeconds(0.12);
        Assert.True(text.Node.LocalScale.Y < 0.9f);                   // squashing flat
        host.StepSeconds(0.2);
        Assert.True(text.Node.IsDestroyed);
        Assert.Equal(1, done);

        var flying = FloatingText.CreateInfoText("Coins!", InfoTextColour.Green, new SceneNode("Over2"))!;
        new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        var target = new SceneNode("Target") { Position = new Vector3(5, 5, 0) };
        flying.FlyToUIElement(target, 0.5f);
        host.StepSeconds(2.1);
        Assert.False(flying.Node.IsDestroyed);                          // 2.5 s with the flight
        Assert.True(flying.Node.Position.X > 1f);                       // closing in on the target
        host.StepSeconds(0.5);
        Assert.True(flying.Node.IsDestroyed);
    }

    [Fact]
    public void Muted_matched_points_are_skipped_for_whole_seconds_while_other_texts_show()
    {
        using var host = HeadlessHost.Start();
        var obj = new SceneNode("Berry").AddComponent<DrawnObject>();
        FloatingText.MuteFor(3);
        Assert.Null(FloatingText.CreateObjectMatchedPointsText(10, "FloatingTextPro_Points1", obj));
        Assert.NotNull(FloatingText.CreateInfoText("Hi", InfoTextColour.Red, obj.Node));
        host.Clock.Advance(TimeSpan.FromSeconds(2.9));
        Assert.Null(FloatingText.CreateObjectMatchedPointsText(10, "FloatingTextPro_Points1", obj));
        host.Clock.Advance(TimeSpan.FromSeconds(0.2));
        Assert.NotNull(FloatingText.CreateObjectMatchedPointsText(10, "FloatingTextPro_Points1", obj));
    }

    [Fact]
    public void An_armed_power_text_fires_the_power_event_once_with_where_it_ended()
    {
        using var host = HeadlessHost.Start();
        var fired = new List<Vector3>();
        var first = FloatingText.CreateRavoviduPowerUpAtLocation(new Vector3(1, 2, 0), 5, p => fired.Add(p), true)!;
        host.StepSeconds(1.5);
        var second = FloatingText.Create("+1", TextTypeID.Text, FloatingText.k_ravoviduPowerUpBlueprint, Vector3.Zero, 1, 0, 0, 1, false, false)!;
        host.StepSeconds(0.6);
        Assert.True(first.Node.IsDestroyed);
        var at = Assert.Single(fired);
        Assert.True(at.Y > 2.5f);                                        // it rose before it went
        Assert.False(FloatingText.IsRavoviduPower);
        host.StepSeconds(2);
        Assert.True(second.Node.IsDestroyed);
        Assert.Single(fired);
    }

    [Fact]
    public void Missing_templates_are_reported_and_show_nothing_and_a_style_taken_away_comes_back()
    {
        using var host = HeadlessHost.Start();
        FloatingTextTemplates.EnsureRegistered();
        // A style that went missing after the set was registered is registered again on its next use.
        Templates.Unregister("FloatingTextPro_InfoNormal_Red");
        Assert.NotNull(FloatingText.CreateInfoText("Oops", InfoTextColour.Red, new SceneNode("Over")));
        Assert.True(Templates.Exists("FloatingTextPro_InfoNormal_Red"));
        Assert.Null(FloatingText.CreateCurrencyFloatingText("+3", CurrencyID.Ticket, Vector3.Zero, 1));
        Assert.Contains("Could not find a floating text blueprint for currency ID: Ticket", Reported());
        var coins = FloatingText.CreateCurrencyFloatingText("+3", CurrencyID.Emblems, Vector3.Zero, 3)!;
        Assert.Equal(1.4f, coins.Grow, 3);
        Assert.Equal(1, FloatingText.CreateChainText("Misc/Combo_3B", 99, Vector3.Zero)!.Grow, 0);
    }
}
