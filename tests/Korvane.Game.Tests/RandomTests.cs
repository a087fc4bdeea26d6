/*
 * Checks the shared random source in Globals: seeding, integer and float draws, weighted and
 * collection picks, and the noise and curve functions. A test either seeds the source and compares
 * whole sequences, or puts a ScriptedRandom into Globals.Generator so that the result of a given
 * draw can be worked out by hand. The generator is static state, so within a test each draw
 * depends on the ones before it. Bad input is checked through what ErrorReporting holds
 * afterwards.
 */
namespace Zarvo.Korvane.Tests;

public sealed class RandomTests : FrameworkTest
{
    [Fact]
    public void Same_seed_repeats_the_whole_sequence()
    {
        static List<float> Run()
        {
            Globals.Seed(2024);
            var values = new List<float>();
            // Float and integer together reach at most 110, so the 1000 of the coin flip can't be
            // hidden by them. A change in how many draws one of the calls takes shifts every later
            // value.
            for (int i = 0; i < 20; i++) values.Add(Globals.Random(0f, 10f) + Globals.RandomInt(0, 100) + (Globals.CoinFlip() ? 1000 : 0));
            values.Add(new RangeF(0, 1).Random);
            values.Add(new ChanceBag<int>(1, 1f, 2, 1f).Random());
            return values;
        }
        // Run seeds again at its start, so the second call begins from the same state as the
        // first.
        Assert.Equal(Run(), Run());
        Assert.Equal(2024, Globals.CurrentSeed);
    }

    [Fact]
    public void A_level_deals_the_same_whatever_was_drawn_before_it()
    {
        static List<float> Level(int drawnBefore, string id, int round)
        {
            Globals.Seed(7);
            for (int i = 0; i < drawnBefore; i++) Globals.RandomFloat();
            // Whatever the loop above has consumed must not matter from here on: the deal depends
            // on the seed, the level id and the round.
            Globals.SeedForLevel(id, round);
            var deal = new List<float>();
            for (int i = 0; i < 8; i++) deal.Add(Globals.RandomFloat());
            return deal;
        }
        // the camp drawing more or less before the level changes nothing; a replay or another level deals afresh
        Assert.Equal(Level(0, "Level_Start_4", 0), Level(209, "Level_Start_4", 0));
        Assert.NotEqual(Level(0, "Level_Start_4", 0), Level(0, "Level_Start_4", 1));
        Assert.NotEqual(Level(0, "Level_Start_4", 0), Level(0, "Level_Start_3", 0));
        // Starting a level leaves the run's own seed in place, so CurrentSeed is still 7 and not a
        // value derived for the level.
        Assert.Equal(7, Globals.CurrentSeed);

        // a generator a test scripts keeps its draws through a level's start
        var scripted = new ScriptedRandom(0.25);
        Globals.Generator = scripted;
        Globals.SeedForLevel("Level_Start_1", 0);
        Assert.Same(scripted, Globals.Generator);
        Globals.Seed(1);
    }

    [Fact]
    public void RandomInt_is_integer_uniform_across_signs_and_large_values()
    {
        var counts = new Dictionary<int, int> { [-1] = 0, [0] = 0, [1] = 0 };
        // Both ends are included, so each value expects about 10000 hits. Truncating a float draw
        // towards zero would give 0 about 20000. A value outside the three keys throws at the
        // indexer.
        for (int i = 0; i < 30000; i++) counts[Globals.RandomInt(-1, 1)]++;
        foreach (var c in counts.Values) Assert.InRange(c, 9000, 11000);

        // Past 2^24 a float draw cannot even name every integer.
        var big = Enumerable.Range(0, 300).Select(_ => Globals.RandomInt(16777216, 16777218)).ToHashSet();
        Assert.Equal(new[] { 16777216, 16777217, 16777218 }, big.Order());

        Assert.Equal(3, Globals.RandomInt(3, 3));
        for (int i = 0; i < 50; i++)
        {
            // The inclusive upper end is int.MaxValue, where max + 1 would overflow an int.
            Assert.InRange(Globals.RandomInt(int.MaxValue - 1, int.MaxValue), int.MaxValue - 1, int.MaxValue);
            // Any int is a valid result here, so the value is dropped; the call must only get
            // through without an exception or a reported error.
            _ = Globals.RandomInt(int.MinValue, int.MaxValue);
        }
        Assert.Empty(ErrorReporting.Recent);
    }

    [Fact]
    public void RandomInt_with_min_above_max_is_reported_and_gives_max()
    {
        // A reversed range does not throw: it gives max, here 3, and reports one error.
        Assert.Equal(3, Globals.RandomInt(5, 3));
        Assert.Equal(new[] { "Error in RandomInt()" }, Reported());
    }

    [Theory]
    [InlineData(0.0, 0f, true)]
    [InlineData(0.1, 0f, false)]
    [InlineData(0.999999, 1f, true)]
    [InlineData(0.5, 0.5f, true)]
    public void Chance_compares_with_the_draw(double draw, float chance, bool expected)
    {
        // The chance hits when the draw is at or below it, so a draw of exactly 0.0 succeeds even
        // with chance 0.
        Globals.Generator = new ScriptedRandom(draw);
        Assert.Equal(expected, Globals.Chance(chance));
    }

    [Fact]
    public void Float_draws_never_reach_their_upper_end()
    {
        // This double rounds to 1 when cast to float, so a plain cast would break the rule that
        // the upper end is left out.
        Globals.Generator = new ScriptedRandom(0.99999999999);
        Assert.True(Globals.RandomFloat() < 1f);
        // One draw for each call below, in order: 0.25 × 10 = 2.5, 0.75 × -2 = -1.5, 0.6 is a true
        // coin flip, and 0.4 turns the sign of 3.
        Globals.Generator = new ScriptedRandom(0.25, 0.75, 0.6, 0.4);
        Assert.Equal(2.5f, Globals.Random(10f));
        Assert.Equal(-1.5f, Globals.Random(0f, -2f));
        Assert.True(Globals.CoinFlip());
        Assert.Equal(-3f, Globals.RandomSignFlip(3f));
    }

    [Fact]
    public void Weighted_pick_by_dictionary()
    {
        Assert.Null(Globals.RandomElementWeighted(new Dictionary<string, float>()));
        Assert.Null(Globals.RandomElementWeighted<string>(null));
        for (int i = 0; i < 50; i++) Assert.Equal("a", Globals.RandomElementWeighted(new Dictionary<string, float> { ["a"] = 1, ["b"] = 0 }));
        // A draw of exactly 0.0 picks the first entry even at weight 0, as in Chance; 0.3 passes
        // it and lands on "b".
        Globals.Generator = new ScriptedRandom(0.0, 0.3);
        var zeroFirst = new Dictionary<string, float> { ["a"] = 0, ["b"] = 1 };
        Assert.Equal("a", Globals.RandomElementWeighted(zeroFirst));
        Assert.Equal("b", Globals.RandomElementWeighted(zeroFirst));
        Assert.Empty(ErrorReporting.Recent);

        // A NaN weight makes the total NaN, and no comparison with NaN is true. The pick still
        // gives the last entry, with one error reported.
        Globals.Generator = new ScriptedRandom(0.5);
        Assert.Equal("y", Globals.RandomElementWeighted(new Dictionary<string, float> { ["x"] = 1, ["y"] = float.NaN }));
        Assert.Single(Reported());
    }

    [Fact]
    public void Collection_picks()
    {
        Assert.Null(Globals.RandomElement<string>(null));
        Assert.Null(Globals.RemoveRandomElement(new List<string>()));
        var list = new List<int> { 1, 2, 3, 4, 5 };
        var copy = Globals.RandomizedListCopy(list);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, list);
        Assert.Equal(list, copy.Order());
        int removed = Globals.RemoveRandomElement(list);
        Assert.Equal(4, list.Count);
        // This holds because the values in the list are distinct.
        Assert.DoesNotContain(removed, list);
        Assert.Contains(Globals.RandomElement(list), list);
    }

    [Fact]
    public void Noise_and_curves_are_deterministic()
    {
        Assert.Equal(Globals.IntegerNoise(17), Globals.IntegerNoise(17));
        Assert.Equal(Globals.IntegerNoise(2), Globals.CoherentNoise(2.0f));
        // Both curves pass through the middle: 3 × 0.25 - 2 × 0.125 = 0.5 for the cubic.
        Assert.Equal(0.5f, Globals.SCurve_Cubic(0.5f));
        Assert.Equal(0.5f, Globals.SCurve_Quintic(0.5f));
        // seed 0: n = 0, v = 1376312589, 1 − v / 2^30
        Assert.Equal(1f - 1376312589 / 1073741824f, Globals.IntegerNoise(0));
        for (int s = -1000; s < 1000; s += 37) Assert.InRange(Globals.IntegerNoise(s), -1f, 1f);
        float mid = Globals.CoherentNoise(2.5f);
        // Halfway between two whole numbers the blend weight is 0.5, so the noise is the plain
        // average of its neighbours, compared to five decimals.
        Assert.Equal((Globals.IntegerNoise(2) + Globals.IntegerNoise(3)) * 0.5f, mid, 5);
        Assert.Equal(7f, Globals.Lerp(4f, 10f, 0.5f));
        Assert.Equal(7.0, Globals.LerpDouble(4.0, 10.0, 0.5));
    }
}
