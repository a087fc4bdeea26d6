/*
 * Checks weighted picks, uniform picks and shuffling against results that can be worked out by
 * hand. For the weighted picks, Globals.Generator is replaced by a ScriptedRandom that hands out
 * the listed draws in order, each scaled by the total weight and walked along the running sums.
 * The shuffles use seeded Random instances instead, and Reported() shows the errors logged in
 * place of exceptions.
 */
namespace Zarvo.Korvane.Tests;

public sealed class WeightedChoiceTests : FrameworkTest
{
    /// <summary>
    /// The weights total 1.5 and the running sums are 0.3, 0.8 and 1.5, so a scaled draw of 0.31
    /// falls to "mid" and 0.81 to "long".
    /// </summary>
    private static ChanceBag<string> Blinks() => new("short", 0.3f, "mid", 0.5f, "long", 0.7f);

    [Theory]
    [InlineData(0.0, "short")]
    [InlineData(0.3 / 1.5, "short")]   // draw of 0.3
    [InlineData(0.31 / 1.5, "mid")]
    [InlineData(0.81 / 1.5, "long")]
    public void Bag_draws_by_running_sum(double draw, string expected)
    {
        Globals.Generator = new ScriptedRandom(draw);
        Assert.Equal(expected, Blinks().Random());
    }

    [Fact]
    public void Zero_weights()
    {
        Globals.Generator = new ScriptedRandom(0.5);
        Assert.Equal("a", new ChanceBag<string>("a", 0f, "b", 0f).Random()); // total 0 draws 0
        Globals.Generator = new ScriptedRandom(0.0, 0.4);
        var bag = new ChanceBag<string>("zero", 0f, "one", 1f);
        // A draw of 0 meets the first running sum of 0, and the comparison includes equality, so
        // even a pair of weight zero can be picked. The next draw, 0.4 of 1, passes it.
        Assert.Equal("zero", bag.Random());
        Assert.Equal("one", bag.Random());
    }

    [Fact]
    public void Remove_drops_the_pair_and_its_weight()
    {
        var bag = Blinks();
        Globals.Generator = new ScriptedRandom(0.0, 0.0);
        var drawn = bag.RandomPair()!;
        bag.Remove(drawn);
        // An equal element and weight are not enough: only the pair object that the bag holds is
        // removed.
        bag.Remove(new ChanceBagPair<string>("mid", 0.5f)); // not in the bag: nothing
        Assert.Equal(2, bag.Count);
        // 1.5 − 0.3 = 1.2, compared to five places because the subtraction is done in floats.
        Assert.Equal(1.2f, bag.TotalWeight, 5);
        Assert.Equal("mid", bag.Random());
    }

    [Fact]
    public void Rounding_past_the_last_sum_gives_the_last_positive_pair_never_none()
    {
        // Ten pairs of 0.1 sum to slightly less in floats than the total recorded by subtraction below.
        var bag = new ChanceBag<RangeF>();
        var ranges = Enumerable.Range(0, 3).Select(i => new RangeF(i, i + 1)).ToArray();
        bag.Add(ranges[0], 0.1f);
        bag.Add(ranges[1], 0.2f);
        var extra = bag.Add(new RangeF(9, 9), 5f);
        bag.Add(ranges[2], 0f);
        bag.Remove(extra); // the recorded total now carries the rounding of 0.3 + 5 − 5
        // The total is now about 0.3000002 while the weights add up to about 0.3, so this draw
        // lands past the last sum. The pick skips ranges[2], whose weight is 0, and returns
        // ranges[1].
        Globals.Generator = new ScriptedRandom(0.99999999);
        var pick = bag.Random();
        Assert.Same(ranges[1], pick);
        Assert.Null(new ChanceBag<RangeF>().RandomPair());
        Assert.False(new ChanceBag<RangeF>().HasElements);
    }

    [Fact]
    public void Weighted_list_falls_back_to_its_last_element_and_reports_bad_indexes()
    {
        var list = new WeightedList<string>();
        Assert.Null(list.GetRandomElementWeighted());
        list.Add("a", 1f);
        list.Add("b", 2f);
        // The sum is 3, so the draws become 0.6, inside the 1 of "a", and 1.5, which reaches "b".
        Globals.Generator = new ScriptedRandom(0.2, 0.5);
        Assert.Equal("a", list.GetRandomElementWeighted());
        Assert.Equal("b", list.GetRandomElementWeighted());
        list.SumOfWeights = 10f; // a sum larger than the walk can reach
        Globals.Generator = new ScriptedRandom(0.9);
        Assert.Equal("b", list.GetRandomElementWeighted());

        Assert.Equal("b", list[1]!.Element);
        Assert.Null(list[2]);
        Assert.Null(list[-1]);
        Assert.Equal(2, Reported().Count(m => m == "Trying to access element in WeightedList that is out of bounds."));
    }

    [Fact]
    public void Shuffle_is_fisher_yates_from_the_end()
    {
        var one = new List<int> { 7 };
        new Random(1).Shuffle(one);
        Assert.Equal(new[] { 7 }, one);

        var rng = new Random(99);
        int swapped = 0;
        for (int i = 0; i < 4000; i++)
        {
            var two = new List<int> { 1, 2 };
            rng.Shuffle(two);
            if (two[0] == 2) swapped++;
        }
        // Two orders are equally likely, so about 2000 swaps are expected; 200 either way is some
        // six standard deviations.
        Assert.InRange(swapped, 1800, 2200);

        var many = Enumerable.Range(0, 50).ToList();
        new Random(5).Shuffle(many);
        // Sorting gives back 0 to 49, so the shuffle neither loses nor repeats an element.
        Assert.Equal(Enumerable.Range(0, 50), many.Order());
    }

    [Fact]
    public void Uniform_pick_of_an_empty_list_is_reported_not_thrown()
    {
        Assert.Null(new List<string>().Random());
        Assert.Single(Reported());
        Assert.Contains(new[] { "x", "y" }.Random(), new[] { "x", "y" });
    }
}
