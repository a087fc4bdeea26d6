using Korvane.Engine;

namespace Korvane.Engine.Tests.Tweening;

public sealed class EasingTests
{
    // Expected values from the standard formulas (back overshoot 1.70158), worked out in double precision.
    [Theory]
    [InlineData(Ease.Linear, 0.2500000f, 0.5000000f)]
    [InlineData(Ease.InSine, 0.0761205f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.3826834f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.1464466f, 0.5000000f)]
    [InlineData(Ease.InQuad, 0.0625000f, 0.2500000f)]
    [InlineData(Ease.OutQuad, 0.4375000f, 0.7500000f)]
    [InlineData(Ease.InOutQuad, 0.1250000f, 0.5000000f)]
    [InlineData(Ease.InCubic, 0.0156250f, 0.1250000f)]
    [InlineData(Ease.OutCubic, 0.5781250f, 0.8750000f)]
    [InlineData(Ease.InOutCubic, 0.0625000f, 0.5000000f)]
    [InlineData(Ease.InQuart, 0.0039062f, 0.0625000f)]
    [InlineData(Ease.OutQuart, 0.6835938f, 0.9375000f)]
    [InlineData(Ease.InOutQuart, 0.0312500f, 0.5000000f)]
    [InlineData(Ease.InQuint, 0.0009766f, 0.0312500f)]
    [InlineData(Ease.OutQuint, 0.7626953f, 0.9687500f)]
    [InlineData(Ease.InOutQuint, 0.0156250f, 0.5000000f)]
    [InlineData(Ease.InExpo, 0.0055243f, 0.0312500f)]
    [InlineData(Ease.OutExpo, 0.8232233f, 0.9687500f)]
    [InlineData(Ease.InOutExpo, 0.0156250f, 0.5000000f)]
    [InlineData(Ease.InCirc, 0.0317542f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.6614378f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.0669873f, 0.5000000f)]
    [InlineData(Ease.InBack, -0.0641366f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.8174097f, 1.0876975f)]
    [InlineData(Ease.InOutBack, -0.0996818f, 0.5000000f)]
    [InlineData(Ease.InElastic, -0.0055243f, -0.0156250f)]
    [InlineData(Ease.OutElastic, 0.9116117f, 1.0156250f)]
    [InlineData(Ease.InOutElastic, 0.0119694f, 0.5000000f)]
    [InlineData(Ease.InBounce, 0.0273438f, 0.2343750f)]
    [InlineData(Ease.OutBounce, 0.4726562f, 0.7656250f)]
    [InlineData(Ease.InOutBounce, 0.1171875f, 0.5000000f)]
    public void Every_ease_matches_the_standard_formula(Ease ease, float atQuarter, float atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(atQuarter, Easing.Evaluate(ease, 0.25f), 5);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Out of range and NaN clamp instead of extrapolating.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Fact]
    public void Curves_are_hermite_with_automatic_tangents_and_clamp_outside_their_keys()
    {
        // Two keys without tangents: the automatic tangent is the chord's slope, so the curve is a straight line.
        var line = new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 4));
        Assert.Equal(1f, line.Evaluate(0.5f), 5);
        Assert.Equal(3f, line.Evaluate(1.5f), 5);
        Assert.Equal(0f, line.Evaluate(-1f));
        Assert.Equal(4f, line.Evaluate(9f));

        // Flat tangents give the smooth step 3t² − 2t³.
        var smooth = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.15625f, smooth.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 5);

        // Interior automatic tangent: slope from the neighbours, (2 − 0) / (2 − 0) = 1 at t = 1; keys come in any order.
        var peak = new AnimationCurve(new Keyframe(2, 2), new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(0.5f, peak.Evaluate(0.5f), 5);
        Assert.Equal(1f, peak.Evaluate(1f), 5);

        // An infinite out-tangent holds the value until the next key.
        var step = new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 1));
        Assert.Equal(0f, step.Evaluate(0.99f));
        Assert.Equal(1f, step.Evaluate(1f));

        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }
}
