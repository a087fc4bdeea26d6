/*
 * Checks UI effects and state playback on small scene nodes built inside each test: gradients,
 * fill bars, gray images, StateAnimation and the tween presets. The geometry tests call the
 * drawing code directly on quads and compare corner colours or edges. The state tests add their
 * models first, then call Initialize, then play states or ask for durations. Only the last test
 * needs time to pass, and steps the inherited host for it.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Popups;

namespace Zarvo.Korvane.Tests.Widgets;

public sealed class EffectAndStateTests : PopupTest
{
    private static readonly Color32 White = new(255, 255, 255), Black = new(0, 0, 0);

    /// <summary>
    /// Corners run from bottom left up and round: P0 bottom left, P1 top left, P2 top right, P3
    /// bottom right, with C0 to C3 as their colours.
    /// </summary>
    private static List<UiQuad> Square(float size = 100) =>
        [new UiQuad { P0 = new(0, 0), P1 = new(0, size), P2 = new(size, size), P3 = new(size, 0) }];

    [Fact]
    public void Gradients_run_top_to_bottom_or_left_to_right_and_offsets_shift_them()
    {
        var g = new SceneNode("G").AddComponent<CustomGradient>();
        var q = Square();
        g.Recolor(q, 0);
        // No colours were set, so this also fixes the defaults: white as the start and black as
        // the end.
        Assert.Equal((Color.White, Color.Black), (q[0].C1, q[0].C0));      // top is the start colour
        g.GradientType = CustomGradient.Type.Horizontal;
        g.Offset = 0.5f;
        g.Recolor(q, 0);
        Assert.Equal(Color.White, q[0].C0);                                // left half is all start colour
        // An offset of 0.5 moves the right edge from 1 back to 0.5 along the gradient, which is
        // 128 between 255 and 0. The left edge would be at −0.5 and is held at the start colour.
        Assert.Equal(new Color32(128, 128, 128).ToColor(), q[0].C3);       // right edge is the midpoint
    }

    [Fact]
    public void A_new_start_colour_waits_for_a_rebuild_while_set_colors_asks_for_one()
    {
        var g = new SceneNode("G").AddComponent<CustomGradient>();
        var q = Square();
        g.Recolor(q, 0);
        // The first Recolor has already settled the colours, so this change does not show in the
        // next one; SetColors makes the following Recolor work them out anew.
        g.SetStartColor(new Color32(255, 0, 0));
        g.Recolor(q, 0);
        Assert.Equal(Color.White, q[0].C1);
        g.SetColors(new Color32(255, 0, 0), Black);
        g.Recolor(q, 0);
        Assert.Equal(new Color(1, 0, 0), q[0].C1);
    }

    /// <summary>
    /// Each pair of numbers is the left and right edge of one column on a bar 200 wide with caps of
    /// 20. A fill of 0.05 reaches 10 and 0.5 reaches 100; at 1 the middle stops at 180 and the
    /// right cap takes the last 20.
    /// </summary>
    [Theory]
    [InlineData(0.05f, new[] { 0f, 10f })]                  // half the left cap
    [InlineData(0.5f, new[] { 0f, 20f, 20f, 100f })]        // full left cap, middle 80 wide
    [InlineData(1f, new[] { 0f, 20f, 20f, 180f, 180f, 200f })]
    public void Fill_bars_grow_cap_by_cap_from_the_left(float fill, float[] columns)
    {
        var sprite = new Sprite("Bar", Texture2D.Solid("bar", Color.White, 64, 16), new RectI(0, 0, 64, 16)) { Border = new Vector4(20, 4, 20, 4) };
        var quads = new List<UiQuad>();
        UISpritePlus.SlicedFill(sprite, new RectF(0, 0, 200, 40), 200, fill, 1, true, Color.White, quads);
        // Each column is three quads, one per row, so every third quad is enough to read the
        // edges. Six edges mean three columns and nine quads.
        var edges = quads.Where((_, i) => i % 3 == 0).SelectMany(q => new[] { q.P0.X, q.P2.X }).ToArray();
        Assert.Equal(columns, edges);
        Assert.Equal(columns.Length / 2 * 3, quads.Count);
    }

    [Fact]
    public void Gray_images_get_a_new_gray_material_each_time_and_lose_it_again()
    {
        var root = new SceneNode("R");
        var img = new SceneNode("I", root).AddComponent<UiSprite>();
        // The component sits on the root while the image is on a child, so SetGray has to reach
        // down the tree.
        var gray = root.AddComponent<UIGrayImage>();
        gray.SetGray();
        var first = img.Material;
        gray.SetGray();
        Assert.Equal(BuiltinShaders.UiGray, img.Material!.ShaderName);
        Assert.NotSame(first, img.Material);
        gray.isGray = false;
        // The flag alone changes nothing on the image; SetGray has to be called again to take the
        // material off.
        gray.SetGray();
        Assert.Null(img.Material);
    }

    /// <summary>
    /// Has no target, so it serves only to give a state a tween duration.
    /// </summary>
    private static StateActionModel Tween(float d) => new() { uiAction = UiAction.TweenSharedColor, tweenSharedColorActionData = { Duration = d } };

    [Fact]
    public void States_replay_only_when_forced_and_their_duration_follows_the_last_tween()
    {
        var n = new SceneNode("S");
        var clips = n.AddComponent<ClipAnimation>();
        clips.Add(new AnimationClip("Pulse", 2));
        var target = new SceneNode("T", n);
        var anim = n.AddComponent<StateAnimation>();
        var toggle = new StateActionModel { uiAction = UiAction.SetActive, setActiveActionData = { Target = target, Active = false } };
        anim.SimpleStateModels.Add(new StateModel { State = "ClipFirst", StateActionModels = { new() { uiAction = UiAction.PlayAnimation, animationActionData = { Clip = "Pulse" } }, Tween(0.3f) } });
        anim.SimpleStateModels.Add(new StateModel { State = "TweenFirst", StateActionModels = { Tween(0.3f), new() { uiAction = UiAction.PlayAnimation, animationActionData = { Clip = "Pulse" } } } });
        anim.SimpleStateModels.Add(new StateModel { State = "Hide", StateActionModels = { toggle } });
        anim.Initialize();
        // Neither the sum of 2.3 nor the longer time: in these two states the action listed last
        // decides, 0.3 after the clip and 2 after the tween. A name without a state gives 0.
        Assert.Equal(0.3f, anim.GetStateDuration("ClipFirst"));
        Assert.Equal(2f, anim.GetStateDuration("TweenFirst"));
        Assert.Equal(0f, anim.GetStateDuration("Missing"));

        anim.PlayState("Hide");
        // Switched on again by hand so that a replay would show. The plain second call leaves the
        // target on, and only the call with true as its third argument hides it again.
        target.SetActive(true);
        anim.PlayState("Hide");
        Assert.True(target.ActiveSelf);
        anim.PlayState("Hide", false, true, null);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void Rect_z_shared_colour_at_once_and_errors_in_a_state()
    {
        var n = new SceneNode("S");
        var w = new SceneNode("W", n).AddComponent<UiWidget>();
        w.Node.LocalPosition = new Vector3(5, 6, 7);
        var r = new SceneNode("R", n).AddComponent<SpriteRenderer>();
        r.SharedMaterial = new Material("m");
        var anim = n.AddComponent<StateAnimation>();
        var running = Tweens.Value(0, 1, 5, _ => { });
        // Puts a five-second tween in the colour slot, to show that a colour change of zero
        // duration sets the colour directly and leaves a running tween alone.
        anim._colorTween = running;
        anim.SimpleStateModels.Add(new StateModel { State = "A", StateActionModels =
        {
            new() { uiAction = UiAction.SetRectProperty, setRectPropertyActionData = { Targets = [w], TransformType = PropertyType.PositionZ, Value = 99 } },
            new() { uiAction = UiAction.TweenSharedColor, tweenSharedColorActionData = { Target = [r], TargetColor = Color.Red, Duration = 0 } },
            new() { uiAction = UiAction.UpdateCollider },   // no collider: the state stops here with a warning
            new() { uiAction = UiAction.SetRectProperty, setRectPropertyActionData = { Targets = [w], TransformType = PropertyType.PositionX, Value = 50 } },
        } });
        anim.Initialize();
        anim.PlayState("A");
        // Holds two results: the PositionZ action leaves Z at 7, and X stays 5 because the state
        // stopped before its fourth action.
        Assert.Equal(new Vector3(5, 6, 7), w.Node.LocalPosition);
        Assert.Equal(Color.Red, r.SharedMaterial.GetColor(StateAnimation.BaseColor));
        Assert.True(running.IsPlaying);
        // The exception is caught and logged as a warning, so PlayState returns normally and the
        // colour set before it stays.
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Warning), l => l.StartsWith("Exception Playing State : A Object name: S"));
    }

    [Fact]
    public void Show_snaps_to_a_hundredth_first_and_safe_kill_leaves_finished_tweens_alone()
    {
        var n = new SceneNode("N");
        var seq = TweenPresets.Show(n, 0.2f);
        // Read before any step: Show itself sets the small scale at once, and the tween then grows
        // it to one.
        Assert.Equal(new Vector3(0.01f), n.LocalScale);
        host.StepSeconds(0.5);
        Assert.Equal(Vector3.One, n.LocalScale);
        int completions = 0;
        var t = Tweens.Value(0, 1, 0.1f, _ => { }).OnComplete(() => completions++);
        host.StepSeconds(0.3);
        TweenExtensions.SafeKill(t);
        TweenExtensions.SafeKill(seq);
        TweenExtensions.SafeKill((TweenBase?)null);
        // Both tweens had run out before SafeKill, so the count stays at the single natural
        // completion; a null tween is accepted as well.
        Assert.Equal(1, completions);
    }
}
