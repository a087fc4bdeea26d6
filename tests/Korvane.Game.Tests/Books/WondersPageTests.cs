/*
 * Checks the rules of the static WondersPage and the sticker cell that draws a wonder, using
 * definitions built in memory. The constructor swaps three static hooks for recorders, so a claim
 * is judged by what lands in credited, dropped and shown. Definitions, the duty map and the hooks
 * are static state, so the constructor prepares them before each test and Dispose resets them
 * afterwards. Sorting, paging, preview and claim are called directly; the two cell tests also
 * start a headless host, because they build scene nodes.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Books;

/// <summary>The wonders page: sticker order, progress, pairs and paging, the preview and a claim paid once.</summary>
public sealed class WondersPageTests : FrameworkTest
{
    /// <summary>
    /// Filled by the hooks during Claim. xUnit makes a new instance for each test case, so both
    /// lists and the counter start empty without being cleared.
    /// </summary>
    private readonly List<(string, int)> credited = new(), dropped = new();
    private int shown;

    public WondersPageTests()
    {
        MatchObjectDefinition.ResetForTests();
        MonsterDefinition.HightMonstersDutyMap.Clear();
        // Only keys starting with "ResourceIcon_" are accepted and recorded. The false answer for
        // any other key is what makes Claim hand that reward to DropObjects instead.
        WondersPage.CreditResource = (k, n) => { if (!k.StartsWith("ResourceIcon_", StringComparison.Ordinal)) return false; credited.Add((k, n)); return true; };
        WondersPage.DropObjects = (k, n) => dropped.Add((k, n));
        WondersPage.ShowPaid = (_, _) => shown++;
    }

    public override void Dispose()
    {
        // The hooks are static but close over this instance's lists, so the page is reset here to
        // keep a later test from writing into a finished one.
        WondersPage.ResetForTests();
        MonsterDefinition.HightMonstersDutyMap.Clear();
        MatchObjectDefinition.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Builds the smallest definition the page needs. Its own rarity colours are both white, so a
    /// test that expects a rarity's colours has to take them from the static Rarity tables.
    /// </summary>
    private static MatchObjectDefinition W(string name, DiscoveryItemStateID state, RarityID rarity = RarityID.Common, bool locked = false)
    {
        var d = new MatchObjectDefinition { BlueprintName = name, MiracleIsLockVersion = locked, Rarity = new Rarity(rarity, "", Color.White, Color.White) };
        d.MircaleDiscoveryState = state;
        return d;
    }

    /// <summary>
    /// Three precedences are fixed at once: the lock beats state and rarity (Locked is newly met
    /// and Mythical, yet last), state beats rarity (the Mythical Unmet comes after MetCommon), and
    /// rarity decides between equal states (MetEpic before MetCommon).
    /// </summary>
    [Fact]
    public void Stickers_sort_released_then_newly_met_then_met_then_unmet_and_by_rarity()
    {
        var list = new List<MatchObjectDefinition>
        {
            W("Unmet", DiscoveryItemStateID.Undiscovered, RarityID.Mythical),
            W("Locked", DiscoveryItemStateID.JustDiscoveredAndUnlockable, RarityID.Mythical, locked: true),
            W("MetCommon", DiscoveryItemStateID.Discovered, RarityID.Common),
            W("New", DiscoveryItemStateID.JustDiscoveredAndUnlockable),
            W("MetEpic", DiscoveryItemStateID.Discovered, RarityID.Epic),
        };
        // List.Sort is not stable, so the expected order is only certain because no two of these
        // entries tie.
        list.Sort(WondersPage.Compare);
        Assert.Equal(["New", "MetEpic", "MetCommon", "Unmet", "Locked"], list.Select(d => d.BlueprintName));
    }

    /// <summary>
    /// A and C are past Undiscovered, which gives 2 of 3. C is locked, so it counts towards
    /// progress but is left out of the sorted stickers.
    /// </summary>
    [Fact]
    public void Progress_counts_every_top_creature_not_unmet_and_unreleased_ones_get_no_sticker()
    {
        var a = new MonsterDefinition { BlueprintName = "A" }; a.MircaleDiscoveryState = DiscoveryItemStateID.Discovered;
        var b = new MonsterDefinition { BlueprintName = "B" }; b.MircaleDiscoveryState = DiscoveryItemStateID.Undiscovered;
        var c = new MonsterDefinition { BlueprintName = "C", MiracleIsLockVersion = true }; c.MircaleDiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        // The creatures are spread over two duties to show that both results are gathered across
        // the whole map, not from one list.
        MonsterDefinition.HightMonstersDutyMap[MonsterDutyType.Builder] = [a, b];
        MonsterDefinition.HightMonstersDutyMap[MonsterDutyType.Worker] = [c];
        Assert.Equal((2, 3), WondersPage.Progress());
        Assert.Equal(["A", "B"], WondersPage.SortedMonsters().Select(d => d.BlueprintName));
    }

    /// <summary>
    /// A second index of -1 means there is no partner to show. With four stickers a tap on index 3
    /// has nothing after it, so the pair steps back to 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0, 1)]
    [InlineData(2, 4, 2, 3)]
    [InlineData(3, 4, 2, 3)]   // the last sticker pairs with the one before it
    [InlineData(0, 1, 0, -1)]  // a single sticker shows alone
    public void A_tapped_sticker_opens_its_pair(int index, int count, int main, int second) =>
        Assert.Equal((main, second), WondersPage.PairFor(index, count));

    /// <summary>
    /// The page moves on by two and is pulled back when the pair would run off the end: from 0 of
    /// 3, index 2 has no partner, so 1 and 2 show. A row with -1 stands for null, meaning the open
    /// pair already reaches the last sticker.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 2, 3)]
    [InlineData(0, 3, 1, 2)]
    [InlineData(2, 4, -1, -1)]
    [InlineData(0, 2, -1, -1)]
    public void Next_page_shows_the_following_pair_or_the_last_two(int main, int count, int newMain, int newSecond) =>
        Assert.Equal(newMain < 0 ? null : (newMain, newSecond), WondersPage.NextPage(main, count));

    /// <summary>
    /// The page moves back by two but not below zero: from 1 the result would be -1, so it becomes
    /// 0 with partner 1. Starting at 0 gives null, written as -1 in the row.
    /// </summary>
    [Theory]
    [InlineData(4, 6, 2, 3)]
    [InlineData(2, 4, 0, 1)]
    [InlineData(1, 3, 0, 1)]   // one past the start pages back to the first pair
    [InlineData(0, 4, -1, -1)]
    public void Previous_page_goes_back_a_pair_and_stops_at_the_first(int main, int count, int newMain, int newSecond) =>
        Assert.Equal(newMain < 0 ? null : (newMain, newSecond), WondersPage.PreviousPage(main, count));

    [Fact]
    public void The_preview_needs_exactly_two_reward_rows()
    {
        var two = W("Two", DiscoveryItemStateID.Undiscovered);
        two.MiracleRewardsList = [new MultiRewards("ResourceIcon_Coin", 5), new MultiRewards("Berry_1", 2)];
        var one = W("One", DiscoveryItemStateID.Undiscovered);
        one.MiracleRewardsList = [new MultiRewards("ResourceIcon_Coin", 5)];
        // The pattern turns a null preview into a default tuple, so a missing preview fails as a
        // readable mismatch instead of a null reference.
        Assert.Equal(("ResourceIcon_Coin", "Berry_1"), WondersPage.Preview(two) is { } p ? (p.First.MainReward, p.Second.MainReward) : default);
        Assert.Null(WondersPage.Preview(one));
    }

    [Fact]
    public void A_claim_pays_both_rewards_once_resources_credited_and_objects_through_the_orb()
    {
        var w = W("Wonder", DiscoveryItemStateID.JustDiscoveredAndUnlockable);
        w.MiracleRewardsList = [new MultiRewards("ResourceIcon_Coin", 200), new MultiRewards("Berry_3", 2)];
        Assert.True(WondersPage.Claim(w));
        // The first call has already moved the wonder to Discovered, so this one returns false,
        // and the recorders below prove that nothing was paid twice.
        Assert.False(WondersPage.Claim(w)); // a second tap before the popup covers the box
        Assert.Equal(DiscoveryItemStateID.Discovered, w.MircaleDiscoveryState);
        Assert.Equal([("ResourceIcon_Coin", 200)], credited);
        Assert.Equal([("Berry_3", 2)], dropped);
        Assert.Equal(1, shown);
        // A wonder that was never met is refused as well: a claim needs the newly met state.
        Assert.False(WondersPage.Claim(W("Unmet", DiscoveryItemStateID.Undiscovered)));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_wonders_tab_shows_only_in_the_home_camp(bool home, bool shows) => Assert.Equal(shows, WondersPage.ShowsTab(home));

    // A sticker of the creatures tab by wonder state: unmet shows the question mark at half strength, newly met
    // hides the painting behind its red dot and reward box, met shows the painting whole.
    [Theory]
    [InlineData(DiscoveryItemStateID.Undiscovered, true, false, 0.5f)]
    [InlineData(DiscoveryItemStateID.JustDiscoveredAndUnlockable, false, true, 0f)]
    [InlineData(DiscoveryItemStateID.Discovered, false, false, 1f)]
    public void A_sticker_shows_its_state_on_its_rarity_colours(DiscoveryItemStateID state, bool question, bool boxAndPip, float alpha)
    {
        // Inside this namespace a bare Korvane would resolve to Zarvo.Korvane, so the engine's
        // namespace needs the global:: prefix.
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        var def = W("Top", state, RarityID.Legendary);
        def.MiracleStandPaint = "Paint_Top";
        // A 260 by 130 painting must come out at 130 by 65: both sides are halved and the 2:1
        // shape stays.
        def.MiracleStandPaintSize = new System.Numerics.Vector2(260, 130);
        def.MiracleStandPaintPosition = new System.Numerics.Vector3(10, -20, 0);
        var cell = IllustrationsBookMiracleCell.Build(new SceneNode("Groups"));
        cell.InitCell(def, new IllustrationsBookMiracleContent());

        Assert.True(cell.IsInitialized);
        Assert.Equal(question, cell.questionMask!.ActiveSelf);
        Assert.Equal(boxAndPip, cell.pip!.ActiveSelf);
        Assert.Equal(boxAndPip, cell.box!.ActiveSelf);
        Assert.Equal(alpha, cell.mainPaint!.Color.A, 3);
        Assert.Equal("Paint_Top", cell.mainPaint.SpriteName);
        Assert.Equal((130, 65), (cell.mainPaint.Width, cell.mainPaint.Height));   // the table's size, kept in proportion
        Assert.Equal(Rarity.ChangeMiracleBackGroundColor[RarityID.Legendary].ToColor(), cell.background!.Color);
        Assert.Equal(Rarity.ChangeMiracleColorBackGround[RarityID.Legendary].ToColor(), cell.colorBackground!.Color);
    }

    /// <summary>
    /// The wonder is given as Discovered and Legendary, which would normally hide the question mark
    /// and colour the sticker, so only the lock can explain the result.
    /// </summary>
    [Fact]
    public void An_unreleased_sticker_keeps_its_question_mark_and_plain_colours()
    {
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        var def = W("Later", DiscoveryItemStateID.Discovered, RarityID.Legendary, locked: true);
        var cell = IllustrationsBookMiracleCell.Build(new SceneNode("Groups"));
        // Read before InitCell, because this is the untouched colour the locked cell must still
        // have afterwards.
        var plain = cell.background!.Color;
        cell.InitCell(def, new IllustrationsBookMiracleContent());
        Assert.True(cell.questionMask!.ActiveSelf);
        Assert.Equal(plain, cell.background.Color);
    }
}
