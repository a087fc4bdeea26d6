namespace Zarvo.Korvane.Tests.Restore;

/// <summary>
/// Two looks at one camp, before a trip and after it: what lies inside its creatures and objects, its energy and its
/// tasks' progress must agree but for what the trip explains (timers run down by the time away, energy comes back at
/// its pace up to its cap, a level's entry costs energy, a won level counts toward tasks).
/// </summary>
public sealed class CampSnapshotTests
{
    private const ulong Creature = 7;
    private const string Nest = "Nest_1 @3,4";

    private static CampSnapshot Camp(double seconds, Action<CampSnapshot>? change = null)
    {
        var s = new CampSnapshot { LevelId = "Level_Home", GameSeconds = seconds, Utc = DateTimeOffset.UnixEpoch.AddSeconds(seconds), EnergyEvery = 180, EnergyCap = 30 };
        s.Creatures[Creature] = "Mossback_1";
        s.CreatureKinds["Mossback_1"] = 1;
        s.CreaturesInside[Creature] = new CampSnapshot.Inside("energy 12; fitness Highest", new(StringComparer.Ordinal));
        s.ObjectsByKindAndCell[Nest] = 1;
        s.ObjectsInside[Nest] = new CampSnapshot.Inside("taps 3 of 5", new(StringComparer.Ordinal) { ["tap recharge"] = 100f });
        s.Purse[CurrencyID.Energy] = 20;
        s.Progress["task D1"] = "1 of 3";
        change?.Invoke(s);
        return s;
    }

    private static void Creature_(CampSnapshot s, string state) => s.CreaturesInside[Creature] = new CampSnapshot.Inside(state, new(StringComparer.Ordinal));
    private static void Timer(CampSnapshot s, float left) => s.ObjectsInside[Nest] = new CampSnapshot.Inside("taps 3 of 5", new(StringComparer.Ordinal) { ["tap recharge"] = left });

    public static TheoryData<string, Action<CampSnapshot>, CampSnapshot.Allow, string?> Cases => new()
    {
        // (what, the change in a trip of 10 s, what the trip explains, the fault reported or none)
        { "nothing", _ => { }, CampSnapshot.Allow.None, null },
        { "the creature's energy left", s => Creature_(s, "energy 11; fitness Highest"), CampSnapshot.Allow.Winnings, "energy 12; fitness Highest\", is \"energy 11" },
        { "its fitness", s => Creature_(s, "energy 12; fitness None"), CampSnapshot.Allow.None, "fitness None" },
        { "what it carries", s => Creature_(s, "energy 12; fitness Highest; carries Berry_1"), CampSnapshot.Allow.None, "carries Berry_1" },
        { "the object's taps", s => s.ObjectsInside[Nest] = new CampSnapshot.Inside("taps 2 of 5", new(StringComparer.Ordinal) { ["tap recharge"] = 100f }), CampSnapshot.Allow.None, "taps 2 of 5" },
        { "a timer run down by the time away", s => Timer(s, 91f), CampSnapshot.Allow.None, null },
        { "a timer run down by more", s => Timer(s, 70f), CampSnapshot.Allow.None, "tap recharge timer 100 s -> 70 s" },
        { "a timer wound back up", s => Timer(s, 120f), CampSnapshot.Allow.None, "tap recharge timer 100 s -> 120 s" },
        { "a timer gone", s => s.ObjectsInside[Nest] = new CampSnapshot.Inside("taps 3 of 5", new(StringComparer.Ordinal)), CampSnapshot.Allow.None, "tap recharge timer is gone" },
        { "a task's progress", s => s.Progress["task D1"] = "2 of 3", CampSnapshot.Allow.None, "task D1: 1 of 3 -> 2 of 3" },
        { "a task's progress after a won level", s => s.Progress["task D1"] = "2 of 3", CampSnapshot.Allow.Winnings, null },
        { "a task gone", s => s.Progress.Remove("task D1"), CampSnapshot.Allow.Winnings, "task D1 is gone" },
        { "a unit of energy back", s => s.Purse[CurrencyID.Energy] = 21, CampSnapshot.Allow.None, null },
        { "more energy than the time away brings", s => s.Purse[CurrencyID.Energy] = 25, CampSnapshot.Allow.None, "Energy 20 -> 25" },
        { "energy spent with no level entered", s => s.Purse[CurrencyID.Energy] = 15, CampSnapshot.Allow.None, "Energy 20 -> 15" },
        { "energy spent on a level's entry", s => s.Purse[CurrencyID.Energy] = 15, CampSnapshot.Allow.Energy, null },
        { "energy a level paid", s => s.Purse[CurrencyID.Energy] = 60, CampSnapshot.Allow.Winnings, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_trip_changes_only_what_it_explains(string what, Action<CampSnapshot> change, CampSnapshot.Allow allow, string? fault)
    {
        var faults = CampSnapshot.Differences(Camp(100), Camp(110, change), allow);
        if (fault is null) Assert.True(faults.Count == 0, what + ": " + string.Join("; ", faults));
        else Assert.True(faults.Count == 1 && faults[0].Contains(fault, StringComparison.Ordinal), what + ": " + string.Join("; ", faults));
    }

    [Theory]
    [InlineData(5f, 0)]   // it ran out on the way: the tap it gives back and the next cycle are the trip's doing
    [InlineData(50f, 2)]  // it could not have: the tap and the timer are both faults
    public void A_timer_that_ran_out_on_the_way_explains_what_it_gives(float left, int faults)
    {
        var before = Camp(100, s => Timer(s, left));
        var after = Camp(110, s => s.ObjectsInside[Nest] = new CampSnapshot.Inside("taps 4 of 5", new(StringComparer.Ordinal) { ["tap recharge"] = 100f }));
        Assert.Equal(faults, CampSnapshot.Differences(before, after, CampSnapshot.Allow.None).Count);
    }

    [Theory]
    // The home's sleep ends 5 s into a trip of 10 s: the sleeper wakes rested and leaves the home.
    [InlineData(5f, 0)]
    // It ends only after the trip: the same change is four faults (the creature's, the home's and its timer gone, and
    // the other home's group list, which holds every member of the group).
    [InlineData(60f, 4)]
    public void A_creature_asleep_in_a_home_whose_sleep_ran_out_on_the_way_may_wake(float sleepLeft, int faults)
    {
        const string Home = "MonsterHouse_1 @11,4", Other = "MonsterHouse_1 @2,7";
        void Asleep(CampSnapshot s)
        {
            s.ObjectsByKindAndCell[Home] = s.ObjectsByKindAndCell[Other] = 1;
            s.ObjectsInside[Home] = new CampSnapshot.Inside("sleepers 7, relaxers none, fitted 3,12, sleep until 1767610492",
                new(StringComparer.Ordinal) { ["sleep"] = sleepLeft }) { Sleepers = [Creature] };
            s.ObjectsInside[Other] = new CampSnapshot.Inside("sleepers none, relaxers none, fitted 3,12", new(StringComparer.Ordinal));
            Creature_(s, "energy 0; fitness Fitted");
        }
        void Awake(CampSnapshot s)
        {
            s.ObjectsByKindAndCell[Home] = s.ObjectsByKindAndCell[Other] = 1;
            // Woken, the member is back in its group, and so in every home's list of it.
            s.ObjectsInside[Home] = new CampSnapshot.Inside("sleepers none, relaxers none, fitted 3,7,12", new(StringComparer.Ordinal));
            s.ObjectsInside[Other] = new CampSnapshot.Inside("sleepers none, relaxers none, fitted 3,7,12", new(StringComparer.Ordinal));
            Creature_(s, "energy 3; fitness Fitted");
        }
        var found = CampSnapshot.Differences(Camp(100, Asleep), Camp(110, Awake), CampSnapshot.Allow.None);
        Assert.True(found.Count == faults, string.Join("; ", found));
    }

    [Fact]
    public void Energy_comes_back_to_its_cap_and_no_further_however_long_the_time_away()
    {
        var before = Camp(100, s => s.Purse[CurrencyID.Energy] = 28);
        Assert.Empty(CampSnapshot.Differences(before, Camp(100 + 86400, s => s.Purse[CurrencyID.Energy] = 30), CampSnapshot.Allow.None));
        Assert.Single(CampSnapshot.Differences(before, Camp(100 + 86400, s => s.Purse[CurrencyID.Energy] = 31), CampSnapshot.Allow.None));
    }

    [Fact]
    public void The_kept_camp_reads_back_with_what_lies_inside()
    {
        var kept = Camp(100, s => s.CreaturesInside[Creature] = new CampSnapshot.Inside("energy 3; fitness Fitted; carries Berry_1, Stone_2", new(StringComparer.Ordinal) { ["death"] = 12.5f }));
        Assert.True(CampSnapshot.TryParse(kept.ToLines(), out var read, out var bad), bad);
        Assert.Empty(CampSnapshot.Differences(kept, read!, CampSnapshot.Allow.None));
        Assert.Equal(kept.CreaturesInside[Creature].State, read!.CreaturesInside[Creature].State);
        Assert.Equal(12.5f, read.CreaturesInside[Creature].Timers["death"]);
        Assert.Equal(kept.Progress, read.Progress);
        Assert.False(CampSnapshot.TryParse([.. kept.ToLines(), "inside-object\tNest_1 @3,4\ttaps 1\tbuild=soon"], out _, out bad));
        Assert.StartsWith("inside-object", bad);
    }
}
