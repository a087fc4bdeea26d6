/*
 * Tests two seasonal effects made from templates: a snow globe that reacts to being moved, and a
 * hat shown according to the date. The globe is moved by changing its node's position between
 * steps, and its shaken flag and flakes are read after each frame. The hat reads the host's clock
 * and time zone, so those tests choose the start time, or move the clock before creating another
 * hat.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell.Effects;

public sealed class SeasonalTests : EffectTest
{
    [Fact]
    public void A_globe_shakes_on_the_second_frame_of_a_movement_and_every_other_frame_after()
    {
        Start();
        var globe = Templates.Instantiate(EffectTemplates.SnowGlobe)!.GetComponent<SnowGlobeSnowSystem>()!;
        Host.Step(5);
        Assert.False(globe.WasShaken);
        var shakes = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            // The globe moves before each of the five steps, yet the flag is set only on the
            // second and fourth frame.
            globe.Node.Position += new Vector3(0.05f, 0, 0);
            Host.Step();
            shakes.Add(globe.WasShaken);
        }
        Assert.Equal(new[] { false, true, false, true, false }, shakes);
        Host.Step(3);
        Assert.False(globe.WasShaken);
    }

    [Fact]
    public void Flakes_never_leave_the_glass_however_the_globe_is_shaken()
    {
        Start();
        var globe = Templates.Instantiate(EffectTemplates.SnowGlobe)!.GetComponent<SnowGlobeSnowSystem>()!;
        Host.Step();
        // Count and radius are checked first, because with no flakes the loop below would pass
        // without testing anything.
        Assert.Equal(EffectTemplates.k_snowGlobeFlakeCount, globe.Snow.Count);
        Assert.True(globe.GlobeRadius > 0.5f);
        for (int i = 0; i < 600; i++)
        {
            // The globe is shaken for 12 of every 40 frames, with X jerking both ways and Y
            // rising, and then rests for 28. Flakes are measured in local coordinates, so the
            // globe's own travel does not count.
            if (i % 40 < 12) globe.Node.Position += new Vector3(i % 2 == 0 ? 0.3f : -0.3f, 0.1f, 0);
            Host.Step();
            foreach (var f in globe.Snow)
            {
                var p = f.Node.LocalPosition;
                Assert.True(new Vector2(p.X, p.Y).Length() < globe.GlobeRadius, $"flake {f.Node.Name} at {p} on frame {i}");
            }
        }
    }

    /// <summary>
    /// The cases are the first and last day of December and the days just outside the month.
    /// </summary>
    [Theory]
    [InlineData(2025, 12, 1, true)]
    [InlineData(2025, 12, 31, true)]
    [InlineData(2026, 1, 1, false)]
    [InlineData(2026, 11, 30, false)]
    public void The_hat_is_worn_through_december_only(int year, int month, int day, bool shown)
    {
        Start(startUtc: new DateTimeOffset(year, month, day, 12, 0, 0, TimeSpan.Zero));
        var hat = Templates.Instantiate(EffectTemplates.WinterHat)!;
        Host.Step();
        Assert.Equal(shown, hat.ActiveSelf);
    }

    [Fact]
    public void The_hat_follows_the_local_calendar_and_switches_its_sprite_off_when_destroyed()
    {
        // 31 December 23:30 UTC is already 1 January two hours east.
        var east = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");
        Host = global::Korvane.Engine.Headless.HeadlessHost.Start(new global::Korvane.Engine.Headless.HeadlessOptions
        {
            StartUtc = new DateTimeOffset(2025, 12, 31, 23, 30, 0, TimeSpan.Zero),
            TimeZone = east,
        });
        // The host is started directly here to pass a time zone, so the templates are registered
        // before one is instantiated.
        EffectTemplates.EnsureRegistered();
        var hat = Templates.Instantiate(EffectTemplates.WinterHat)!;
        Host.Step();
        Assert.False(hat.ActiveSelf);

        // Midnight UTC on 1 December is 02:00 on the same day in this zone. A second hat is
        // created after the clock moves, so the check does not rely on the hidden one waking up.
        Host.Clock.Set(new DateTimeOffset(2025, 12, 1, 0, 0, 0, TimeSpan.Zero));
        var worn = Templates.Instantiate(EffectTemplates.WinterHat)!;
        Host.Step();
        Assert.True(worn.ActiveSelf);
        var sprite = worn.GetComponent<SpriteRenderer>()!;
        // Only the hat component is destroyed; the node and its renderer remain, and the sprite
        // must be off at once, without a step.
        SceneNode.DestroyImmediate(worn.GetComponent<ChristmasHat>());
        Assert.False(sprite.Enabled);
    }
}
