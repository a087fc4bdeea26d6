/*
 * Tests the vending machine table, the exchange of experience for rewards, the mirror exchange
 * that needs two matching objects, and the views that display them. The constructor points the
 * static hooks at this instance's fields and loads a small table with good and bad rows; Dispose
 * resets the statics before the host goes. Tests build a machine with a chosen experience and
 * reward level, call the rule, then read the machine's fields and the recorded payments. The last
 * two tests check the popup's strip layout and the floating display's points.
 */
namespace Zarvo.Korvane.Tests.Events.Vending;

/// <summary>
/// The vending machines' table and rules on a stand-in board: lookups per level, bad rows, the exchange with its rest
/// of experience, the last level, the inert machine without a row and the mirror exchange's count.
/// </summary>
public sealed class VendingMachineTests : FrameworkTest
{
    /// <summary>
    /// The LevelId hook reads this field at the time of the call, so it decides which level's rows
    /// a machine finds.
    /// </summary>
    private string level = "Event_1";
    /// <summary>
    /// Collects rewards in the order they are paid, in place of really giving them.
    /// </summary>
    private readonly List<(string Name, int Count)> paid = new();
    /// <summary>
    /// Stands in for the board. The ObjectsOf hook returns this whole list whatever kind is asked
    /// for, so a test should add only objects that suit the kind it queries.
    /// </summary>
    private readonly List<DrawnObject> standing = new();
    private readonly global::Korvane.Engine.Headless.HeadlessHost host = global::Korvane.Engine.Headless.HeadlessHost.Start();

    public VendingMachineTests()
    {
        VendingMachineManager.ResetForTests();
        VendingMachine.LevelId = () => level;
        VendingMachine.GiveReward = (n, c, _) => paid.Add((n, c));
        VendingMachine.ObjectsOf = _ => standing;
        // The four problems expected later match the four Bad_ rows: a negative need, a level that
        // is no number, a count of zero and a reward named twice. The row with an empty machine
        // name and Machine_Z's need of zero are not counted as problems.
        VendingMachineManager.Load(
        [
            Row("Machine_A", "Event_1", 100, 0, mirror: false, "Coin_1", "2", "Gem_1", "1"),
            Row("Machine_A", "Event_1", 200, 1, mirror: false, "Coin_2", "1"),
            Row("Machine_A", "Event_2", 50, 0, mirror: false, "Berry_1", "3"),
            Row("Machine_B", "Event_1", 100, 0, mirror: true, "Pebble_1", "1"),
            Row("Machine_Z", "Event_1", 0, 0, mirror: false, "Coin_1", "1"),
            Row("Bad_Need", "Event_1", -1, 0, mirror: false, "Coin_1", "1"),
            ["Bad_Level", "x", "", "Event_1", "", "10", "0", "Coin_1", "1"],
            Row("Bad_Count", "Event_1", 10, 0, mirror: false, "Coin_1", "0"),
            Row("Bad_Twice", "Event_1", 10, 0, mirror: false, "Coin_1", "1", "Coin_1", "2"),
            ["", "1", "", "Event_1"],
        ]);
    }

    public override void Dispose()
    {
        VendingMachine.ResetForTests();
        VendingMachineManager.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    private static string[] Row(string machine, string levelId, int need, int rewardLevel, bool mirror, params string[] rewards)
    {
        // Columns 0 to 6 are fixed and rewards follow from 7 as alternating name and count, so 21
        // cells hold at most seven pairs; more would run past the array.
        var row = new string[21];
        Array.Fill(row, "");
        row[0] = machine; row[1] = "1"; row[2] = mirror ? "x" : ""; row[3] = levelId; row[4] = "";
        row[5] = need.ToString(System.Globalization.CultureInfo.InvariantCulture); row[6] = rewardLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < rewards.Length; i++) row[7 + i] = rewards[i];
        return row;
    }

    /// <summary>
    /// Also builds plain board objects such as Pebble_1, since only the blueprint name tells them
    /// apart here.
    /// </summary>
    private static DrawnObject Machine(string blueprint, int experience, int rewardLevel = 0)
    {
        var o = new global::Korvane.Engine.SceneNode("m").AddComponent<DrawnObject>();
        o.Definition = new MatchObjectDefinition { BlueprintName = blueprint };
        o.m_VendingMachineExperience = experience;
        o.m_VendingMachineLevel = rewardLevel;
        return o;
    }

    [Fact]
    public void Rows_are_found_per_level_and_bad_rows_are_reported_and_skipped()
    {
        Assert.Equal(4, VendingMachineManager.Problems.Count);
        Assert.Equal(new[] { 0, 1 }, VendingMachineManager.GetVendingMachineInfos("Machine_A", "Event_1").Select(r => r.RewardLevel));
        Assert.Equal("Berry_1", Assert.Single(VendingMachineManager.GetVendingMachineInfos("Machine_A", "Event_2")).Rewards[0].Key);
        // Listing one level leaves the other's rows in the table.
        Assert.Equal(3, VendingMachineManager.VendingMachineDatas["Machine_A"].Count);
        // An unknown level gives 0, the same answer as a level whose only row is reward level 0,
        // so this value can't tell whether rows exist.
        Assert.Equal((1, 0), (VendingMachineManager.GetMaxRewardLevel("Machine_A", "Event_1"), VendingMachineManager.GetMaxRewardLevel("Machine_A", "Nowhere")));
        // A missing row gives the shared None instance instead of null, so callers can read
        // IsPlayable without a null check.
        Assert.Same(VendingMachineInfo.None, VendingMachineManager.GetVendingMachineData("Machine_A", "Event_1", 5));
        Assert.Equal(new[] { ("Coin_1", 2), ("Gem_1", 1) }, VendingMachineManager.GetVendingMachineData("Machine_A", "Event_1", 0).Rewards.Select(r => (r.Key, r.Value)));
    }

    [Theory]
    [InlineData(150, true, 50, 1)]
    [InlineData(100, true, 0, 1)]
    [InlineData(80, false, 80, 0)]
    public void An_exchange_pays_the_level_and_keeps_the_rest_of_the_experience(int experience, bool due, int rest, int levelAfter)
    {
        var m = Machine("Machine_A", experience);
        Assert.Equal(due, VendingMachine.CanExchange(m));
        // The result tells whether the machine has ended, not whether it paid: it is false both
        // for the paying rows and for 80 experience, which falls short of 100.
        Assert.False(VendingMachine.Exchange(m, false));
        // With 150 experience and a need of 100, 50 remain and the reward level rises from 0 to 1.
        // With 80 nothing changes.
        Assert.Equal((rest, levelAfter), (m.m_VendingMachineExperience, m.m_VendingMachineLevel));
        Assert.Equal(due ? new[] { ("Coin_1", 2), ("Gem_1", 1) } : [], paid);
    }

    [Fact]
    public void The_exchange_at_the_last_level_ends_the_machine()
    {
        // Reward level 1 is the highest for Event_1 and needs 200, so 250 is enough for one last
        // payment.
        var m = Machine("Machine_A", 250, 1);
        Assert.True(VendingMachine.Exchange(m, false));
        Assert.Equal(("Coin_2", 1), Assert.Single(paid));
        // With nothing to turn into, the machine is past its levels: inert from then on.
        Assert.False(VendingMachine.CurrentRow(m).IsPlayable);
        Assert.False(VendingMachine.Exchange(m, false));
        Assert.Single(paid);
    }

    [Theory]
    [InlineData("Machine_Unknown")]
    [InlineData("Machine_Z")]
    public void A_machine_without_a_row_or_with_a_need_of_zero_is_inert(string blueprint)
    {
        // The large experience shows that the refusal is not for want of it: Machine_Z's need of 0
        // would otherwise be met at once.
        var m = Machine(blueprint, 1000);
        Assert.False(VendingMachine.CurrentRow(m).IsPlayable);
        Assert.False(VendingMachine.CanExchange(m));
        Assert.False(VendingMachine.Exchange(m, false));
        Assert.False(VendingMachine.MirrorExchange(m, out _));
        Assert.Empty(paid);
    }

    [Fact]
    public void The_mirror_exchange_needs_two_standing_objects_and_takes_no_key_or_held_object()
    {
        // The tag in front of the count changes when the count reaches the required two.
        Assert.Equal("[FF7373]1[-]/2", VendingMachineViewPopup.MirrorLabel(1));
        Assert.Equal("[7FFF1E]2[-]/2", VendingMachineViewPopup.MirrorLabel(2));
        // Machine_B has the mirror row, with Pebble_1 as its reward. Its experience of 0 plays no
        // part in the refusals below, which concern the pair.
        var m = Machine("Machine_B", 0);
        standing.Add(Machine("Pebble_1", 0));
        Assert.False(VendingMachine.CanMirrorExchange(m));
        // Objects off the board (held, flying, inside an orb) and key objects never count.
        var held = Machine("Pebble_1", 0);
        held.SetMatchState(MatchStateID.BeingCarried);
        standing.Add(held);
        // One free pebble and one carried pebble give an empty list, not a list of one.
        Assert.Empty(VendingMachine.MirrorObjects("Pebble_1"));
        Assert.False(VendingMachine.MirrorExchange(m, out _));
        Assert.Empty(paid);
        // A refused mirror exchange must leave the objects alone, or the player would lose them
        // for nothing.
        Assert.All(standing, o => Assert.False(o.IsDestroyed));
    }

    [Fact]
    public void The_strips_are_laid_out_with_the_current_one_larger_and_raised()
    {
        var root = new global::Korvane.Engine.SceneNode("row");
        var strips = new SortedDictionary<int, VendingMachineLevelRewad>();
        for (int i = 0; i < 3; i++) strips[i] = VendingMachineLevelRewad.Build(root, global::System.Numerics.Vector3.Zero);
        // Returns the X position of the current strip. With strips 200 wide, strip 0 takes 230, so
        // strip 1 starts at 230; it takes 210 * 1.35 = 283.5, so strip 2 starts at 513.5.
        float at = VendingMachineViewPopup.LayOut(strips, strips[1]);
        // Each strip takes its width and 30, the current one (width + 10) times 1.35.
        Assert.Equal(230f, at);
        Assert.Equal(new[] { 0f, 230f, 230f + 210f * 1.35f }, strips.Values.Select(s => s.Node.LocalPosition.X));
        Assert.Equal(new[] { 0f, 25f, 0f }, strips.Values.Select(s => s.Node.LocalPosition.Y));
        Assert.Equal(new[] { 1f, 1.35f, 1f }, strips.Values.Select(s => s.Node.LocalScale.X));
        // The row's width counts the last strip's gap too: 513.5 + 230 = 743.5. Comparing to three
        // decimals absorbs float rounding.
        Assert.Equal(230f * 2 + 210f * 1.35f, VendingMachineViewPopup.LastRowWidth, 3);
    }

    [Fact]
    public void The_floating_display_counts_a_junior_machines_rewards_and_marks_an_advanced_ones_pair()
    {
        var node = new global::Korvane.Engine.SceneNode("display");
        var display = node.AddComponent<VendingMachineFloatingComponent>();
        display.m_greenPont = new global::Korvane.Engine.SceneNode("green", node);
        display.m_redPont = new global::Korvane.Engine.SceneNode("red", node);
        display.m_greenPointLabel = new global::Korvane.Engine.SceneNode("count", node).AddComponent<global::Korvane.Engine.UiLabel>();
        display.m_sliderLabel = new global::Korvane.Engine.SceneNode("bar", node).AddComponent<global::Korvane.Engine.UiLabel>();

        display.SetSlider(50, 100);
        Assert.Equal("50/100", display.m_sliderLabel.Text);
        // For a junior machine the green point carries the number of rewards, here two.
        display.SetRewards(["Coin_1", "Gem_1"], advanced: false);
        Assert.True(display.m_greenPont.ActiveSelf);
        Assert.Equal("2", display.m_greenPointLabel.Text);
        Assert.False(display.m_redPont.ActiveSelf);

        standing.Add(Machine("Pebble_1", 0));
        // An advanced machine hides the green point, and a single pebble is not yet a pair, so
        // both points are off.
        display.SetRewards(["Pebble_1"], advanced: true);
        Assert.False(display.m_greenPont.ActiveSelf);
        Assert.False(display.m_redPont.ActiveSelf);
        // A second one appears: the board's event of that kind lights the red point, another kind's event does not.
        standing.Add(Machine("Pebble_1", 0));
        // Two pebbles already stand here, so the point staying dark shows that an event of another
        // kind does not trigger a recount.
        display.CheckMirrorHint("Coin_1");
        Assert.False(display.m_redPont.ActiveSelf);
        display.CheckMirrorHint("Pebble_1");
        Assert.True(display.m_redPont.ActiveSelf);
        // One of the two goes: the destruction's event puts the point out.
        standing[1].m_destroyedProperly = true;
        display.CheckMirrorHint("Pebble_1");
        Assert.False(display.m_redPont.ActiveSelf);
        display.Release();
    }
}
