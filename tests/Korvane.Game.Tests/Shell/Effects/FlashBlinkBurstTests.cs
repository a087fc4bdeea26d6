/*
 * Checks flashes, HSV materials, blinking, bursts toward a target, bobbing and camera shake
 * against values worked out by hand. Each test calls Start first, builds its nodes, then steps the
 * engine and reads the components. The frame length passed to Start is part of the arithmetic, so
 * changing it changes the expected numbers. Where an effect draws random numbers, a ScriptedRandom
 * supplies them in a fixed order, and one extra draw in the effect would shift the later ones.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell.Effects;

public sealed class FlashBlinkBurstTests : EffectTest
{
    /// <summary>
    /// Hue is given in turns, 0 to 1, as the shader input stores it; the HSV struct reads the same
    /// value in degrees.
    /// </summary>
    private static Material HsvMaterial(string name, float hueTurns, float s, float v)
    {
        var m = new Material(name, BuiltinShaders.SpritesHsv);
        m.SetFloat("_Hue", hueTurns); m.SetFloat("_Saturation", s); m.SetFloat("_Value", v);
        return m;
    }

    [Fact]
    public void A_white_flash_runs_from_white_back_to_the_sprites_own_values_and_gives_each_sprite_its_own_material_back()
    {
        Start(fixedDelta: 0.05f);
        var obj = Sprite("Obj");
        var own = HsvMaterial("Own", 0.25f, 0.8f, 0.9f);
        obj.GetComponent<SpriteRenderer>()!.SharedMaterial = own;
        // A child of Obj, so the one FlashWhite call on the parent has to cover both sprites and
        // remember two different materials.
        var second = Sprite("Second", obj);
        var other = new Material("Other");
        second.GetComponent<SpriteRenderer>()!.SharedMaterial = other;

        Flasher.FlashWhite(obj);
        var flasher = obj.GetComponent<Flasher>()!;
        var flash = flasher.FlashMaterial!;
        Assert.Same(flash, second.GetComponent<SpriteRenderer>()!.SharedMaterial);
        // Hue and saturation are copied from the sprite's own material; only the value is raised,
        // to 10, and it alone has to travel back.
        Assert.Equal(("Sprites/HSV", 0.25f, 0.8f, 10f), (flash.ShaderName, flash.GetFloat("_Hue"), flash.GetFloat("_Saturation"), flash.GetFloat("_Value")));

        Host.Step();                                                     // 0.05 of 0.15 s: a third of the way back
        // 10 + (0.9 − 10) / 3 is about 6.967.
        Assert.Equal(10f + (0.9f - 10f) / 3f, flash.GetFloat("_Value"), 4);
        Host.Step(2);                                                    // done: the target values
        Assert.Equal(0.9f, flash.GetFloat("_Value"), 5);
        Assert.True(flasher.Done);
        // Done comes before the clean-up: the component removes itself in the frames after, and
        // the materials are checked once it has gone.
        Host.Step(2);
        Assert.True(flasher.IsDestroyed);
        Assert.Same(own, obj.GetComponent<SpriteRenderer>()!.SharedMaterial);
        Assert.Same(other, second.GetComponent<SpriteRenderer>()!.SharedMaterial);   // not the first sprite's material
    }

    [Fact]
    public void A_hue_nudge_starts_half_a_turn_away_and_brighter_when_flashing_too()
    {
        Start(fixedDelta: 0.05f);
        var obj = Sprite("Obj");
        obj.GetComponent<SpriteRenderer>()!.SharedMaterial = HsvMaterial("Own", 0.1f, 1f, 1f);
        Flasher.NudgeHue(obj, flashAlso: true);
        var flash = obj.GetComponent<Flasher>()!.FlashMaterial!;
        Assert.Equal((0.1f + 0.5f, 1.5f), (flash.GetFloat("_Hue"), flash.GetFloat("_Value")));
        Host.Step();
        // The hue runs back from 0.6 to 0.1 in three frames, so the first takes off 0.5 / 3 and
        // leaves about 0.433.
        Assert.Equal(0.6f - 0.5f / 3f, flash.GetFloat("_Hue"), 4);
        Host.Step(2);
        Assert.Equal((0.1f, 1f), (flash.GetFloat("_Hue"), flash.GetFloat("_Value")));

        var plain = Sprite("Plain");
        Flasher.NudgeHue(plain, flashAlso: false);
        // This sprite has no HSV material, so the nudge counts from hue 0 and value 1: half a turn
        // gives 0.5, and without the flash the value stays at 1.
        Assert.Equal((0.5f, 1f), (plain.GetComponent<Flasher>()!.FlashMaterial!.GetFloat("_Hue"), plain.GetComponent<Flasher>()!.FlashMaterial!.GetFloat("_Value")));
    }

    [Fact]
    public void A_second_flash_on_a_flashing_object_its_parent_or_its_child_is_refused()
    {
        Start();
        var parent = Sprite("Parent");
        var obj = Sprite("Obj", parent);
        var child = Sprite("Child", obj);
        Flasher.FlashWhite(obj);
        Flasher.FlashWhite(obj);
        Flasher.FlashWhite(parent);
        Flasher.FlashWhite(child);
        Flasher.NudgeHue(obj, true);
        // Searched from the parent, so a second Flasher on the parent, the object or the child
        // would be counted. The next check shows that the survivor is the first one, on obj.
        Assert.Single(parent.GetComponentsInChildrenList<Flasher>());
        Assert.NotNull(obj.GetComponent<Flasher>());
        Flasher.FlashWhite((SceneNode?)null);
        Flasher.FlashWhite(new SceneNode("No sprites"));                 // nothing to read values from
        Assert.Empty(Reported());
    }

    [Fact]
    public void Hsv_reads_and_writes_materials_in_degrees_and_reports_a_material_without_the_inputs()
    {
        Start();
        var hsv = HSV.ExtractFrom(HsvMaterial("m", 0.5f, 0.3f, 2f), true);
        // Half a turn is 0.5 × 360 = 180 degrees.
        Assert.Equal((180f, 0.3f, 2f), (hsv.H, hsv.S, hsv.V));
        var plain = HSV.ExtractFrom(new Material("Plain"), true);
        Assert.Equal((0f, 1f, 1f), (plain.H, plain.S, plain.V));
        // The count covers both extractions. The plain material still yields usable values, 0, 1
        // and 1, along with its reports.
        Assert.Equal(3, Reported().Count);
        Assert.StartsWith("Trying to extract HSV values from an HSV material, but it's not actually an HSV material. Material: Plain", Reported()[0]);
        // 3 out of 2 is a factor of 1.5, so the result runs past the end value: 10 becomes 15, 1
        // becomes 1.5 and 2 becomes 3.
        var lerp = HSV.GetLerpSnapshot(new HSV(0, 0, 0), new HSV(10, 1, 2), 3f, 2f);   // not clamped
        Assert.Equal((15f, 1.5f, 3f), (lerp.H, lerp.S, lerp.V));
        Assert.Equal(HSV.k_HSV_MaterialName, HSV.HSV_Material.Name);
        Assert.Equal(BuiltinShaders.SpritesHsv, HSV.HSV_Material.ShaderName);
    }

    [Fact]
    public void A_blinker_unblinks_on_its_third_frame_and_draws_every_wait_from_the_weighted_bag()
    {
        Start(fixedDelta: 0.05f);
        // Draws: the 10-12 s wait at start, then bag draws (of 1.5 total weight) and range draws alternating.
        Globals.Generator = new ScriptedRandom(0.5, 0.1, 0.5, 0.5, 0.0, 0.9, 0.99);
        var node = Sprite("Eye");
        var blink = node.AddComponent<Component_Blinker>();
        var sprite = node.GetComponent<SpriteRenderer>()!;
        Host.Step();                                                     // start: 11 s; first frame counts down
        // The first scripted draw, 0.5, falls halfway into 10 to 12 seconds.
        Assert.Equal(11f, blink.BlinkDelay.TimeLeft, 4);
        Host.Step();
        Assert.False(blink.FirstUnblinkHappened);
        Host.Step();                                                     // third frame: the first unblink
        Assert.True(blink.FirstUnblinkHappened);
        Assert.False(sprite.Enabled);
        // The second and third draws are used up here: 0.1 picks the range from the bag, 0.5 the
        // place within it.
        Assert.Equal(0.15f, blink.BlinkDelay.TimeLeft, 4);               // 0.1 × 1.5 → short range, middle of it

        Host.StepUntil(() => sprite.Enabled, 4, "the blink after the short wait");
        int shown = 0;
        // The limit of 10 makes a sprite that never hides fail the range check instead of looping
        // forever. At 0.05 s a frame, 0.2 s is 4 frames, with one more allowed.
        while (sprite.Enabled && shown < 10) { Host.Step(); shown++; }
        Assert.InRange(shown, 4, 5);                                     // 0.2 s shown, then hidden again
        Assert.Equal(3f, blink.BlinkDelay.TimeLeft, 4);                  // 0.5 × 1.5 = 0.75 → medium, at its start
    }

    [Fact]
    public void A_burst_pulls_toward_its_target_never_faster_than_its_cap_and_waits_while_the_simulation_is_paused()
    {
        Start(fixedDelta: 0.1f);
        // The push is about 5.66 long, so the test starts above the cap and shows that the burst
        // is steered down to it, not cut at once.
        Globals.Generator = new ScriptedRandom(1.0, 1.0);              // first push (4, 4): faster than the cap of 5
        var target = new SceneNode("Target") { Position = new Vector3(-10, 0, 0) };
        var flyer = new SceneNode("Flyer").AddComponent<Component_BurstToTarget>();
        flyer.Init(target, new Vector3(0, 0, 3));
        Assert.Equal(new Vector3(0, 0, 3), flyer.Node.Position);
        Host.Step();
        // The pull (10 × 0.1 s) turns the push toward the straight flight at the cap, (−5, 0): by 1 along (−9, −4).
        var v = new Vector2(4, 4) + Vector2.Normalize(new Vector2(-9, -4));
        // (−9, −4) scaled to length 1 is about (−0.914, −0.406), which leaves (3.086, 3.594), a
        // speed of about 4.74. The next check expects the move to use this new velocity and to
        // leave the depth at 3.
        Assert.Equal(v.Length(), flyer.Speed, 4);
        var moved = flyer.Node.Position;
        Assert.True(Vector3.Distance(new Vector3(v.X * 0.1f, v.Y * 0.1f, 3f), moved) < 1e-5f);

        Game.IsSimulationPaused = true;
        Host.Step(5);
        Assert.Equal(moved, flyer.Node.Position);
        Game.IsSimulationPaused = false;
        Host.Step(10);
        // The with expression binds tighter than the minus, so it flattens only the flyer's
        // position. The target already has Z 0, so the direction lies in the plane.
        var toTarget = Vector3.Normalize(target.Position - flyer.Node.Position with { Z = 0 });
        Assert.Equal(5f, flyer.Speed, 3);                                // straight at the target, at the cap
        Assert.Equal(1f, Vector3.Dot(toTarget, flyer.Velocity / flyer.Speed), 3);

        Assert.False(flyer.ReachedTarget);
        // The flyer is put 0.46 from the target, inside the reach of 5 × 0.1 + 0.05 = 0.55.
        flyer.Node.Position = new Vector3(-10.5f + 0.04f, 0, 0);         // within speed × dt + 0.05
        Assert.True(flyer.ReachedTarget);

        // A null target is reported and the old one stays in force, so the flight goes on.
        flyer.SetNewTarget(null);
        Assert.Equal("BurstToTarget Component got null as a target in SetNewTarget()", Assert.Single(Reported()));
        Assert.Same(target, flyer.Target);
        var idle = new SceneNode("Idle").AddComponent<Component_BurstToTarget>();
        Host.Step();
        Assert.Equal("Component_BurstToTarget was never initialized.", Reported()[^1]);
    }

    [Fact]
    public void A_burst_pushed_across_its_target_at_orbit_speed_still_comes_down_on_it()
    {
        // A pull of 10 a second² on a flight capped at 5 holds a circle of radius 2.5 (5² / 10): a push along that
        // circle from its edge kept a life particle going round its dead cell for good, and the healing it was waited
        // for never came.
        Start(fixedDelta: 0.02f);
        // The flyer starts 2.5 to the right of the target, so a push straight up runs exactly
        // along the circle described above.
        Globals.Generator = new ScriptedRandom(0.0, 1.0);              // first push (0, 5)
        var target = new SceneNode("Target") { Position = Vector3.Zero };
        var flyer = new SceneNode("Flyer").AddComponent<Component_BurstToTarget>();
        flyer.Init(target, new Vector3(2.5f, 0, 0), 0f, 5f, 10f, 5f);
        int steps = 0;
        // The bound of 500 steps, 10 s of flight, turns an endless orbit into a failure with a
        // position in its message.
        while (!flyer.ReachedTarget && steps < 500) { Host.Step(); steps++; }
        Assert.True(flyer.ReachedTarget, $"still flying after {steps} steps, {flyer.Node.Position} from the target");
        Assert.InRange(steps, 1, 200);                                  // within 4 s
    }

    [Fact]
    public void The_guides_healing_step_flies_bursts_straight_and_fast()
    {
        Start(fixedDelta: 0.1f);
        // The step is set on a shared instance; the guide reset in Dispose clears it for later
        // tests.
        GuideManager.Instance.currentStep = GuideStep.Step9;
        // Far enough away that the flyer is still under way when it is read: 20 frames of 0.1 s at
        // speed 30 cover at most 60. That speed also shows that the cap of 5 given to Init does
        // not apply in this step.
        var target = new SceneNode("Target") { Position = new Vector3(100, 0, 0) };
        var flyer = new SceneNode("Flyer").AddComponent<Component_BurstToTarget>();
        flyer.Init(target, Vector3.Zero, 0f, 4f, 10f, 5f);
        Host.Step(20);
        Assert.Equal((30f, 0f), (flyer.Speed, flyer.Node.Position.Y));
    }

    [Fact]
    public void Bobbing_rises_and_settles_back_and_the_shake_watcher_moves_the_camera_by_this_frames_shake()
    {
        Start(fixedDelta: 0.05f);
        var bob = new SceneNode("Bob") { Position = new Vector3(0, 1, 0) }.AddComponent<VxFlying>();
        // Both ends of the range are equal, so the wait between bobs is 0.1 whatever is drawn.
        bob.Init(0.5f, 0.4f, new RangeF(0.1f, 0.1f));
        bob.StartFlying();
        var heights = new List<float>();
        for (int i = 0; i < 14; i++) { Host.Step(); heights.Add(bob.Node.LocalPosition.Y); }
        int top = heights.IndexOf(heights.Max());
        Assert.Equal(1.5f, heights[top], 2);
        // Only heights from the top onward count; otherwise the resting height before the rise
        // could satisfy the check.
        Assert.Contains(heights.Skip(top), h => MathF.Abs(h - 1f) < 1e-4f);   // back at rest before the next bob
        bob.StopFlying();
        Assert.False(bob.IsFlying || bob.Enabled);

        MainCamera(out var cam, withManager: true);
        var shaken = new SceneNode("Shaken");
        var watcher = shaken.AddComponent<Component_ShakeWatcher>();
        watcher.FeedCamera(cam!);
        // A frame with the node at rest comes first, so the watcher measures the next move from
        // there.
        Host.Step();
        shaken.LocalPosition = new Vector3(0.2f, -0.1f, 0);
        var before = cam!.Position;
        Host.Step();
        Assert.Equal(new Vector2(0.2f, -0.1f), watcher.ShakeAmountThisFrame);
        // The shake reaches the camera here. The starting position was read before the step, so
        // the check also fails if the offset is added twice.
        cam.LateStep();
        Assert.Equal(before + new Vector3(0.2f, -0.1f, 0), cam.Position);
    }
}

internal static class NodeListExtensions
{
    /// <summary>
    /// Inactive nodes are included, so a component on a switched-off node still counts.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this SceneNode n) where T : class
    {
        var l = new List<T>();
        n.GetComponentsInChildren(l, includeInactive: true);
        return l;
    }
}
