/*
 * Checks effects whose result depends on the camera, the motion sensors or the drawing order,
 * along with the quality toggler, maintained scale and shadows. A test starts the host through the
 * base class, builds small node trees by hand, sets component fields before the first step and
 * compares exact positions or orders afterwards. Motion input is scripted through the static
 * sources on MotionSensors, and low quality through a static flag on Game. Where a number is
 * expected, it follows from the frame length, a factor or an offset set in the same test.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell.Effects;

public sealed class ParallaxAndOrderTests : EffectTest
{
    [Fact]
    public void The_tilt_layer_moves_only_once_the_camera_is_still_and_collapses_back_while_it_moves()
    {
        // A frame of 0.1 s makes the 0.5 s stillness timer last five steps, the count asserted
        // below.
        Start(fixedDelta: 0.1f);
        var tilt = new Vector3(0.5f, -2f, 0);
        var reading = Vector3.Zero;
        // The lambda reads the local on each call, so assigning reading later changes what the
        // sensor reports.
        MotionSensors.AccelerationSource = () => reading;
        var cam = MainCamera(out _);
        new SceneNode("Sensors").AddComponent<Accelerometer>();
        var layer = new SceneNode("Layer").AddComponent<AccelerometerParallaxLayer>();
        layer.m_acclerometerSensitivity = 2f;
        Host.Step();                               // the camera "arrived" at (0, 0, −10): movement this frame

        // Still from now on: the rest point is taken on the frame the 0.5 s timer is done, so the first shift is 0.
        int frames = 0;
        while (!Accelerometer.Instance!.CameraConsideredStill) { Host.Step(); frames++; }
        Assert.Equal(5, frames);
        Assert.Equal(Vector3.Zero, layer.Node.LocalPosition);

        reading = tilt;                            // tilt the device: the smoothed delta grows over ten frames
        Host.Step();
        Assert.Equal(new Vector3(0.5f, -2f, 0), layer.Node.LocalPosition);   // the mean of (0, tilt) is (0.25, −1), × 2
        // Twelve more frames push the initial zero sample out of the mean, leaving the tilt
        // itself: x is 0.5 × 2 = 1, while y is clamped before it is doubled.
        Host.Step(12);
        Assert.Equal(new Vector3(1f, -2f, 0), layer.Node.LocalPosition);                         // clamp(−2) = −1, × 2

        layer.Node.LocalPosition = new Vector3(10, 0, 0);
        var got = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // The camera has to move before each step, or the frame would not count as movement.
            // Each moving frame keeps 0.7 of the offset: 10, 7, 4.9, 3.43.
            cam.Position += new Vector3(1, 0, 0);
            Host.Step();
            got.Add(layer.Node.LocalPosition.X);
        }
        Assert.Equal(new[] { 7f, 4.9f, 3.43f }, got.Select(v => MathF.Round(v, 4)));
    }

    /// <summary>
    /// The camera ends 10 units right of the origin, so a factor of 0.5 gives a shift of 5: against
    /// the camera for Foreground, along with it for Background. The camera's 4 units of height must
    /// not show, because Y is locked.
    /// </summary>
    [Theory]
    [InlineData(ParallaxTypeID.Foreground, -5f)]
    [InlineData(ParallaxTypeID.Background, 5f)]
    public void A_parallax_layer_follows_a_share_of_the_cameras_offset(ParallaxTypeID type, float expectedX)
    {
        Start();
        var cam = MainCamera(out _);
        var origin = new SceneNode("Origin");
        var layer = new SceneNode("Layer").AddComponent<ParallaxLayer>();
        layer.m_cameraOriginPoint = origin;
        layer.m_parallaxType = type;
        layer.m_movementFactor = 0.5f;
        layer.m_lockY = true;
        Host.Step();
        cam.Position = new Vector3(10, 4, -10);
        Host.Step();
        Assert.Equal(new Vector3(expectedX, 0, 0), layer.Node.LocalPosition);
    }

    [Fact]
    public void Wrapping_moves_children_by_whole_bounds_and_only_where_the_region_allows()
    {
        Start();
        MainCamera(out _);
        var layer = new SceneNode("Strip").AddComponent<ParallaxLayer>();
        layer.m_cameraOriginPoint = new SceneNode("Origin");
        var a = new SceneNode("A", layer.Node) { LocalPosition = new Vector3(-2, 0, 0) };
        var b = new SceneNode("B", layer.Node) { LocalPosition = new Vector3(2, 0, 0) };
        // Wrapping is turned on before the first step, and the bounds are read after it. The
        // children lie evenly about 0, which makes the bounds symmetric.
        layer.m_wrapX = true;
        Host.Step();
        Assert.Equal((-8f, 8f, 16f), (layer.m_bounds.Left, layer.m_bounds.Right, layer.m_bounds.Width));

        // Centred on x = 0 the bounds run from −8 to 8; 25 units left of Left with W = 16: (⌊25 / 16⌋ + 1) × 16.
        a.LocalPosition = new Vector3(-33, 0, 0);
        // The same rule applies from the right: 48 lies 40 past Right, and (⌊40 / 16⌋ + 1) × 16 =
        // 48 brings B to 0.
        b.LocalPosition = new Vector3(8 + 40, 0, 0);
        // Wrap is called directly with the centre for the bounds, so its effect can be read
        // without stepping a frame.
        layer.Wrap(0, 0);
        Assert.Equal(-33f + 32f, a.LocalPosition.X);
        Assert.Equal(48f - 48f, b.LocalPosition.X);

        // Limited to a region: from the left only while Right lies in it.
        layer.m_limitWrappingToRegionX = true;
        layer.m_wrapLimitLeft = -100; layer.m_wrapLimitRight = 5;
        a.LocalPosition = new Vector3(-20, 0, 0);
        layer.Wrap(0, 0);                                               // Right = 8 lies outside [−100, 5]
        Assert.Equal(-20f, a.LocalPosition.X);
        // Centred on −4 the bounds run from −12 to 4, and Right now lies inside the region. A is 8
        // left of Left, so it moves by one width: (⌊8 / 16⌋ + 1) × 16 = 16.
        layer.Wrap(-4, 0);                                              // Right = 4
        Assert.Equal(-20f + 16f, a.LocalPosition.X);

        var empty = new SceneNode("Empty").AddComponent<ParallaxLayer>();
        empty.m_cameraOriginPoint = layer.m_cameraOriginPoint;
        empty.m_wrapX = empty.m_wrapY = true;
        Host.Step();
        Assert.False(empty.m_wrapX || empty.m_wrapY);                    // nothing to wrap
    }

    [Fact]
    public void Gyroscope_effects_stay_at_rest_on_a_desktop_and_follow_scripted_rotation()
    {
        Start(fixedDelta: 0.1f);
        var still = new SceneNode("Still") { LocalPosition = new Vector3(3, 0, 0) }.AddComponent<GyroscopeEffect_TransformMovement>();
        // Without gyroscope support the component disables itself and leaves the node where it was
        // placed.
        Host.Step(3);
        Assert.False(still.Enabled);
        Assert.Equal(new Vector3(3, 0, 0), still.Node.LocalPosition);

        // Support is switched on before the second component is created; the first one has already
        // disabled itself.
        MotionSensors.GyroSupportedOverride = true;
        MotionSensors.RotationRateSource = () => new Vector3(0.5f, 1f, 2f);   // pitch 0.5, roll −1 rad/s
        var moving = new SceneNode("Moving") { LocalPosition = new Vector3(3, 0, 0) }.AddComponent<GyroscopeEffect_TransformMovement>();
        moving.m_rotateAroundZWithYaw = true;
        Host.Step();
        // Rates become degrees over one 0.1 s frame: 1 rad/s gives 0.1 rad, or 5.73 degrees, on X,
        // and 0.5 rad/s gives 2.86 on Y.
        Assert.Equal(-5.729578f, moving.Node.LocalPosition.X, 3);        // from 0: enabling puts it at the origin
        Assert.Equal(2.864789f, moving.Node.LocalPosition.Y, 3);
        // Yaw of 2 rad/s turns 0.2 rad, or 11.46 degrees. Adding 360 before the remainder makes
        // −11.46 and 348.54 compare alike.
        Assert.Equal(360f - 11.459156f, (moving.Node.LocalAngleZ + 360f) % 360f, 2);   // turned clockwise
    }

    [Fact]
    public void Queue_modifiers_share_one_material_copy_per_queue_and_map_queues_onto_sorting_orders()
    {
        Start();
        var shared = new Material("Glow");
        SceneNode Holder(string name, RenderQueueModifierID type, int queue, int order)
        {
            var n = Sprite(name);
            var r = n.GetComponent<SpriteRenderer>()!;
            // All three renderers begin with the same material, so the checks below can tell a
            // per-queue copy from a change made to the shared one.
            r.SharedMaterial = shared;
            r.SortingOrder = order;
            n.AddComponent<Component_RenderQueueModifier>().Init(queue, type);
            return n;
        }
        var a = Holder("A", RenderQueueModifierID.BACK, 3000, 10);
        var b = Holder("B", RenderQueueModifierID.BACK, 3000, 20);
        var c = Holder("C", RenderQueueModifierID.FRONT, 3100, 0);
        Host.Step();
        var ra = a.GetComponent<SpriteRenderer>()!; var rb = b.GetComponent<SpriteRenderer>()!; var rc = c.GetComponent<SpriteRenderer>()!;
        Assert.Same(ra.SharedMaterial, rb.SharedMaterial);
        Assert.NotSame(shared, ra.SharedMaterial);
        // BACK takes one off the queue and FRONT adds one. The distance from 3000 is then added to
        // the existing sorting order: 2999 turns 10 into 9 and 20 into 19, and 3101 turns 0 into
        // 101.
        Assert.Equal((2999, 9, 19), (ra.SharedMaterial!.RenderQueue, ra.SortingOrder, rb.SortingOrder));
        Assert.Equal((3101, 101), (rc.SharedMaterial!.RenderQueue, rc.SortingOrder));
        Assert.Equal(3000, shared.RenderQueue);
        Assert.Equal(2999, a.GetComponent<Component_RenderQueueModifier>()!.LastQueue);

        var fixedQueue = Sprite("Fixed");
        fixedQueue.GetComponent<SpriteRenderer>()!.SortingOrder = 5;
        var set = fixedQueue.AddComponent<Component_SetRenderQueue>();
        set.Init(2990);
        Host.Step();
        // A fixed queue uses the same mapping without the step of one: 2990 − 3000 = −10, and 5 −
        // 10 = −5.
        Assert.Equal((2990, -5), (fixedQueue.GetComponent<SpriteRenderer>()!.SharedMaterial!.RenderQueue, fixedQueue.GetComponent<SpriteRenderer>()!.SortingOrder));
    }

    [Fact]
    public void Widget_relative_order_waits_for_a_draw_call_and_follows_its_queue()
    {
        Start();
        var ui = new SceneNode("UI");
        ui.AddComponent<UiRoot>();
        ui.AddComponent<UiPanel>();
        var label = new SceneNode("Label", ui).AddComponent<UiSprite>();
        label.Panel!.StartingRenderQueue = 3200;
        label.Depth = 4;
        // The widget is disabled before the first step, so both followers find no queue to copy:
        // their LastQueue stays 0 and the particle material keeps its 3000.
        label.Enabled = false;                                          // no draw call yet

        var fx = new SceneNode("Fx");
        fx.AddComponent<ParticleSystem>();
        var pr = fx.GetComponent<ParticleRenderer>()!;
        _ = pr.Material;                                                // its own material instance
        var control = fx.AddComponent<ControlFXRenderQ>();
        control.TargetWidget = label;
        control.Add1.Add(pr);
        var modifier = new SceneNode("Behind").AddComponent<Component_RenderQueueModifier>();
        modifier.Init(label, RenderQueueModifierID.BACK);
        Host.Step(2);
        Assert.Equal(0, control.LastQueue);
        Assert.Equal(3000, pr.Material.RenderQueue);
        Assert.Equal(0, modifier.LastQueue);

        label.Enabled = true;
        Host.Step();
        // The starting queue 3200 plus depth 4 gives 3204. Renderers in Add1 go one above it at
        // 3205, with sorting order 3205 − 3000 = 205, and the BACK modifier goes one below at
        // 3203.
        Assert.Equal((3204, 3205, 205), (control.LastQueue, pr.Material.RenderQueue, pr.SortingOrder));
        Assert.Equal(3203, modifier.LastQueue);
    }

    [Fact]
    public void The_low_quality_toggler_decides_when_created_and_not_when_the_setting_changes()
    {
        Start();
        var holder = new SceneNode("Holder");
        var target = new SceneNode("Fancy", holder);
        // The flag is set before the toggler exists, because creation is when it is read.
        Game.IsOnLowQuality = true;
        var comp = AddToggler(new SceneNode("Toggler"), target);
        Assert.False(target.ActiveSelf);
        Game.IsOnLowQuality = false;
        Host.Step(3);
        Assert.False(target.ActiveSelf);                                // waits for its next update
        // Stepping frames does not make the toggler read the setting again; this explicit call
        // does.
        comp.UpdateTarget();
        Assert.True(target.ActiveSelf);
    }

    /// <summary>
    /// The target is assigned inside the builder callback so that it is present when the component
    /// makes its first decision. The result is non-null only because Instantiate runs that callback
    /// before returning.
    /// </summary>
    private static Component_VfxToggler AddToggler(SceneNode node, SceneNode target)
    {
        Component_VfxToggler? made = null;
        Templates.Register("Test_VfxToggler", b => made = b.Add<Component_VfxToggler>(v => v.target = target));
        Templates.Instantiate("Test_VfxToggler", node);
        return made!;
    }

    [Fact]
    public void Maintained_scale_counteracts_the_camera_zoom_and_shadows_switch()
    {
        Start();
        MainCamera(out var cam, withManager: true);
        var keep = new SceneNode("Label") { LocalScale = new Vector3(2, 2, 1) }.AddComponent<Component_MaintainScale>();
        Host.Step();
        // Scale follows zoom relative to the starting zoom, from the scale the node had before:
        // (2, 2, 1) × 1.5 = (3, 3, 1.5).
        cam!.Zoom = cam.StartingZoom * 1.5f;
        Host.Step();
        Assert.Equal(new Vector3(3, 3, 1.5f), keep.Node.LocalScale);
        // This replaces the base scale, not the final one, so the zoom factor of 1.5 is still
        // applied on the next frame.
        keep.SetNewScale(1, 1, 1);
        Host.Step();
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), keep.Node.LocalScale);

        var shadow = new SceneNode("Shadow").AddComponent<ShadowCompanion>();
        shadow.TurnOffShadow();
        Assert.False(shadow.Node.ActiveSelf);
        shadow.TurnOnShadow();
        Assert.True(shadow.Node.ActiveSelf);
    }
}
