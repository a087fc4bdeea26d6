/*
 * Pins the edge rules of the range and box types: which ends count as inside, what an empty or
 * inverted range gives, and how values are clamped, printed and copied through save data. The
 * checks are mostly worked numbers; random draws are repeated and held to their bounds.
 */
namespace Zarvo.Korvane.Tests;

public sealed class RangesTests : FrameworkTest
{
    [Fact]
    public void RangeI_ends_text_and_draws()
    {
        var r = new RangeI(3, 5);
        // Contains leaves the upper end out and IsContains takes it in. Random follows the second
        // rule, so 5 is drawn below.
        Assert.False(r.Contains(5));
        Assert.True(r.IsContains(5));
        Assert.True(r.Contains(3));
        Assert.Equal("3-5", r.ToReadableString());
        Assert.Equal("4", new RangeI(4, 4).ToReadableString());
        Assert.Equal("RangeI: [3, 5]", r.ToString());
        Assert.Equal(4f, r.Midpoint);
        var seen = Enumerable.Range(0, 300).Select(_ => r.Random).ToHashSet();
        Assert.Equal(new[] { 3, 4, 5 }, seen.Order());
    }

    /// <summary>
    /// The fraction is cut, not rounded: 0.55 of 0 to 10 is 5.5 and gives 5.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 5)]
    [InlineData(1.0f, 10)]
    [InlineData(0f, 0)]
    public void RangeI_value_at_percent_truncates(float percent, int expected) =>
        Assert.Equal(expected, new RangeI(0, 10).GetValueAtPercentOfRange(percent));

    [Fact]
    public void RangeF_operations()
    {
        Assert.Equal(2f, new RangeF(2, 2).Random);
        // The span is zero, so (3 - 2) / 0 is not finite; a caller has to expect that.
        Assert.False(float.IsFinite(new RangeF(2, 2).GetPercentOfRangeAtValue(3)));

        // With min above max nothing is inside and ClampF gives min, yet Span is the positive 4.
        // Draws run from 5 down towards 1 without reaching it.
        var inverted = new RangeF(5, 1);
        Assert.False(inverted.Contains(3));
        Assert.Equal(5f, inverted.ClampF(3));
        for (int i = 0; i < 200; i++) Assert.InRange(inverted.Random, 1.000001f, 5f);
        Assert.Equal(4f, inverted.Span);
        Assert.Equal(3f, inverted.Midpoint);

        var r = new RangeF(1, 3);
        Assert.Equal(2f, r.GetValueAtPercentOfRange(0.5f));
        Assert.Equal(5f, r.GetValueAtPercentOfRange(2f)); // not clamped
        // (1.5 - 1) / 2 = 0.25, the inverse of the lookup above.
        Assert.Equal(0.25f, r.GetPercentOfRangeAtValue(1.5f));
        Assert.True(r.Contains(3));
        // ClampMinAt only raises the lower end: 0.5 leaves it at 1, 2.5 moves it. The text and the
        // save data below see the changed range.
        r.ClampMinAt(0.5f);
        Assert.Equal(1f, r.Min);
        r.ClampMinAt(2.5f);
        Assert.Equal(2.5f, r.Min);
        Assert.Equal("RangeF: (2.5, 3)", r.ToString());

        var copy = new RangeF(r.GetSaveDataObject());
        Assert.Equal((2.5f, 3f), (copy.Min, copy.Max));
    }

    [Fact]
    public void UberBounds_centre_on_keeps_size()
    {
        // The arguments are left, right, bottom, top, while X and Y are the centre.
        var b = new UberBounds(-1, 1, -2, 2);
        Assert.Equal((0f, 0f, 2f, 4f), (b.X, b.Y, b.Width, b.Height));
        // Half of the 2 by 4 size goes to each side: 10 ± 1 and 10 ± 2. Both edges count as
        // inside.
        b.CenterOn(10, 10);
        Assert.Equal((9f, 11f, 8f, 12f), (b.Left, b.Right, b.Bottom, b.Top));
        Assert.True(b.ContainsX(11) && b.ContainsY(8));
        Assert.False(b.ContainsX(8.9f));
    }

    [Fact]
    public void Random_point_stays_in_the_box()
    {
        var box = new global::Korvane.Engine.Bounds(new System.Numerics.Vector3(5, -5, 0), new System.Numerics.Vector3(1, 2, 3));
        for (int i = 0; i < 100; i++)
        {
            var p = box.RandomPoint();
            Assert.InRange(p.X, 4f, 6f);
            Assert.InRange(p.Y, -7f, -3f);
        }
    }
}
