/*
 * Covers the smaller parts of the guide: the bouncing arrows' registry, the rules and sending of
 * the camp name, the random names, the one-time tips and, in the second class, the head-line tips.
 * Much of this lives in static lists, delegates and preferences, so tests put back what they
 * replace in finally blocks or clear it before they start. Services are stood in for by delegates
 * that record the call or keep its callbacks for the test to run. Time is passed in as numbers
 * where a rule depends on it.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>Bouncing arrows' registry, the naming popup's length and checks, and the one-time picture tips.</summary>
public sealed class GuidePiecesTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public GuidePiecesTests()
    {
        BouncingArrow.ResetForTests();
        GuideManager.ResetForTests();
    }

    public void Dispose()
    {
        BouncingArrow.ResetForTests();
        GuideManager.ResetForTests();
        host.Dispose();
    }

    /// <summary>
    /// The node is inactive while the component is added and filled in, so ArrowType and ArrowObj
    /// are already set when activation lists the arrow. The arrow object itself starts hidden, so
    /// that a test can see Enable show it.
    /// </summary>
    private static BouncingArrow Arrow(string name, HelpArrowTypeID type)
    {
        var n = new SceneNode(name);
        n.SetActive(false);
        var a = n.AddComponent<BouncingArrow>();
        a.ArrowType = type;
        a.ArrowObj = new SceneNode(name + "Obj", n);
        a.ArrowObj.SetActive(false);
        n.SetActive(true);
        return a;
    }

    [Fact]
    public void Enable_shows_the_first_living_arrow_of_its_group_and_Disable_hides_them_all()
    {
        var first = Arrow("First", HelpArrowTypeID.QuestStar);
        var second = Arrow("Second", HelpArrowTypeID.QuestStar);
        var shop = Arrow("Shop", HelpArrowTypeID.ShopButton);
        first.Node.SetActive(false); first.Node.SetActive(true);                       // activated again: still listed once
        Assert.Equal(3, BouncingArrow.Arrows.Count);

        // First was switched off and on again above and still wins over Second, so activating it
        // again must not move it to the end of the list.
        BouncingArrow.Enable(HelpArrowTypeID.QuestStar);
        Assert.True(first.ArrowObj!.ActiveSelf);
        Assert.False(second.ArrowObj!.ActiveSelf);
        Assert.False(shop.ArrowObj!.ActiveSelf);

        // Enable lit just one arrow, so the second is lit by hand to prove that Disable goes
        // through the whole group.
        second.ArrowObj.SetActive(true);
        BouncingArrow.Disable(HelpArrowTypeID.QuestStar);
        Assert.False(first.ArrowObj.ActiveSelf || second.ArrowObj.ActiveSelf);

        SceneNode.DestroyImmediate(first.Node);                                        // a destroyed arrow is skipped
        BouncingArrow.Enable(HelpArrowTypeID.QuestStar);
        Assert.True(second.ArrowObj.ActiveSelf);

        BouncingArrow.SceneExitCleanup();
        Assert.Empty(BouncingArrow.Arrows);
    }

    /// <summary>
    /// The weights add up per UTF-16 unit: "a" counts 1 and the emoji's two halves 2 each, which
    /// makes 5.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", 10)]
    [InlineData("éü", 2)]                  // Latin letters take two bytes: they count one
    [InlineData("村庄", 4)]                 // CJK counts two
    [InlineData("a😀", 5)]                 // each half of a surrogate pair counts two
    [InlineData("", 0)]
    public void The_weighted_length_counts_wide_characters_double(string text, int length) =>
        Assert.Equal(length, GuideForName.GetStringByteLength(text));

    /// <summary>
    /// The limit is measured in the same weights, not in characters. "abcdef" weighs 6 and the
    /// emoji 4, so 10 is over 8 and the emoji goes whole, while "abcd" with it makes exactly 8 and
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", 8, "abcdefgh")]
    [InlineData("村庄村庄", 8, "村庄村庄")]     // four CJK characters fill eight exactly
    [InlineData("村庄村庄村", 8, "村庄村庄")]
    [InlineData("abcdef😀", 8, "abcdef")]     // an emoji is cut whole, never left half
    [InlineData("abcd😀", 8, "abcd😀")]
    [InlineData("anything", 0, "anything")]   // no limit
    public void A_name_over_the_limit_is_cut_by_whole_characters(string text, int limit, string cut) =>
        Assert.Equal(cut, GuideForName.LimitLength(text, limit));

    /// <summary>
    /// Ordinary punctuation such as an apostrophe or hyphen passes. Spaces, either form of colon,
    /// pieces of a web address, emoji and symbols are refused, and so is an empty name.
    /// </summary>
    [Theory]
    [InlineData("Willowmere", true)]
    [InlineData("村庄", true)]
    [InlineData("O'Hara-2", true)]
    [InlineData("", false)]
    [InlineData("two words", false)]
    [InlineData("camp:one", false)]
    [InlineData("camp：one", false)]
    [InlineData("www.camp", false)]
    [InlineData("camp.com", false)]
    [InlineData("go://here", false)]
    [InlineData("camp😀", false)]
    [InlineData("a+b", false)]                 // a symbol, not punctuation
    public void The_camp_name_checks(string name, bool valid) =>
        Assert.Equal(valid, GuideForName.IsValidCampName(name));

    [Fact]
    public void A_name_of_spaces_only_is_empty_once_cleaned_and_is_refused()
    {
        Assert.Equal("", GuideForName.CleanName("   \n "));
        Assert.False(GuideForName.TryAccept(GuideForName.CleanName("   ")));
        // Spaces are taken out of both sides, so the check does not care whether the line break
        // becomes a space or vanishes, but a break left in the name would fail it.
        Assert.Equal("Moss Camp".Replace(" ", ""), GuideForName.CleanName(" Moss\nCamp ").Replace(" ", ""));
    }

    [Fact]
    public void An_accepted_name_is_kept_for_the_save_and_sent_as_the_profile()
    {
        var sent = new List<(string Camp, string Picture, string User)>();
        // SendProfile is a static delegate: unless it is put back in the finally block, later
        // tests would write into this list.
        var keptSend = GuideForName.SendProfile;
        GuideForName.SendProfile = (camp, picture, user, ok, fail) => sent.Add((camp, picture, user));
        try
        {
            Assert.True(GuideForName.TryAccept("Mossvale"));
            Assert.Equal("Mossvale", VxLeaderboardController.PlayerName);
            // The camp name sent is the accepted name with "City" added, while the user name goes
            // out unchanged.
            Assert.Equal([("MossvaleCity", "Profile_picture_1", "Mossvale")], sent);
            // A refused name must not reach the service, so the list still has its single entry.
            Assert.False(GuideForName.TryAccept("bad name"));
            Assert.Single(sent);
        }
        finally { GuideForName.SendProfile = keptSend; VxLeaderboardController.PlayerName = ""; }
    }

    [Fact]
    public void Once_the_profile_is_taken_the_profile_event_and_the_players_statistics_go_out_and_a_failure_shows_the_friends_error()
    {
        // Cleared before the recorder is installed and again at the end, so the recorder does not
        // outlive the test.
        Zarvo.Framework.Services.ServiceLocator.ResetForTests();
        var recorder = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        var keptSend = GuideForName.SendProfile;
        var keptError = GuideForName.ShowFriendsError;
        FriendStats.ResetForTests();
        FriendStats.BestLevelId = "Level_Chapter_1_4";          // what the friend service last knew
        Action? ok = null, fail = null;
        // The callbacks are kept, not run, so the test decides when the service answers and can
        // look at the state before that.
        GuideForName.SendProfile = (camp, picture, user, o, f) => { ok = o; fail = f; };
        int errors = 0;
        GuideForName.ShowFriendsError = () => errors++;
        try
        {
            // The first argument is the cleaned name that is checked, the second the raw text,
            // which here starts with a space so the two can be told apart in the event.
            Assert.True(GuideForName.TryAccept("Mossvale", " Mossvale"));
            Assert.Empty(FriendStats.Sent);                      // nothing before the service answers
            ok!();
            var e = Assert.Single(recorder.Named("profile"));
            Assert.Equal(" Mossvale", e["name"]);                 // the name as typed
            var stats = Assert.Single(FriendStats.Sent);
            Assert.Equal(LevelDataManager.TotalStarsEarned, stats.Stars);
            Assert.Equal(Monster.GetTotalRavovidusDiscovered(), stats.TortoisesDiscovered);
            Assert.Equal("Level_Chapter_1_4", stats.BestLevelId);  // away from the world map
            fail!();
            Assert.Equal(1, errors);
        }
        finally
        {
            GuideForName.SendProfile = keptSend;
            GuideForName.ShowFriendsError = keptError;
            VxLeaderboardController.PlayerName = "";
            FriendStats.ResetForTests();
            Zarvo.Framework.Services.ServiceLocator.ResetForTests();
        }
    }

    [Fact]
    public void A_random_name_past_the_list_is_the_fallback()
    {
        GuideForName.RandomNames.Clear();
        GuideForName.RandomNames.AddRange(["Ashford", "Brindle"]);
        try
        {
            // The draw is cut to a whole index: 1.7 gives 1, the second name. A draw of 2 equals
            // the count of the list and is already past its end.
            Assert.Equal("Brindle", GuideForName.RandomName(1.7f));
            Assert.Equal(GuideForName.FallbackName, GuideForName.RandomName(2f));
            Assert.Equal(GuideForName.FallbackName, GuideForName.RandomName(132.9f));
        }
        finally { GuideForName.RandomNames.Clear(); }
    }

    [Fact]
    public void Every_draw_of_the_dice_gives_a_name_of_the_shipped_table()
    {
        string? root = null;
        // Climbs from the test's output folder until it meets the folder with the solution file,
        // so the test does not depend on how deep the build puts its output. If none is found,
        // root stays null and the path below throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null && root is null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvane.sln"))) root = dir.FullName;
        var file = Path.Combine(root!, "content", "data", RandomPlayerNameManager.k_DataResourceFileName + ".tsv");
        RandomPlayerNameManager.LoadSheet(Zarvo.Korvane.Data.ExcelTextDataObject.FromTsv(RandomPlayerNameManager.k_DataResourceFileName, File.ReadAllText(file)));
        try
        {
            // The dice draw from [0, 133): the table covers the whole range, so no draw falls back to the default.
            var drawn = new HashSet<string>();
            // Steps of 0.5 are exact in binary, so the loop does not drift and hits each index
            // twice; the set folds the pairs together.
            for (float r = 0; r < GuideForName.RandomRange; r += 0.5f) drawn.Add(GuideForName.RandomName(r));
            // Tries the very top of the range, where an index one too high would show up as the
            // fallback name.
            drawn.Add(GuideForName.RandomName(GuideForName.RandomRange - 0.001f));
            Assert.DoesNotContain(GuideForName.FallbackName, drawn);
            // As many different names as the range has whole numbers, so no two indexes share a
            // name.
            Assert.Equal((int)GuideForName.RandomRange, drawn.Count);
            Assert.Equal(RandomPlayerNameManager.PlayerNamesData.Distinct().Count(), RandomPlayerNameManager.PlayerNamesData.Count);
        }
        finally { RandomPlayerNameManager.PlayerNamesData.Clear(); }
    }

    [Fact]
    public void A_one_time_tip_met_during_the_guide_waits_unmarked_but_the_flower_of_hope_shows()
    {
        // Shown tips are remembered in preferences, so both keys are removed first; a mark left by
        // an earlier run would make ShowOnce refuse.
        Preferences.DeleteKey("AppearFountainGuideTip");
        Preferences.DeleteKey("FlowerOfHopeGuideTip");
        GuideManager.Instance.currentStep = GuideStep.Step5;
        Assert.False(GuideForTip.ShowOnce(GuideForTip.SpriteType.ClickFountain, "t", "b", false));
        // Had the refused tip been marked as shown, the player would never see it once the guide
        // is over.
        Assert.False(GuideForTip.IsAppearFountainGuideTip);
        Assert.True(GuideForTip.ShowOnce(GuideForTip.SpriteType.HopeOfFlower, "t", "b", true));
        Assert.True(GuideForTip.IsFlowerOfHopeGuideTip);

        GuideManager.Instance.currentStep = GuideStep.StepNone;
        Assert.True(GuideForTip.ShowOnce(GuideForTip.SpriteType.ClickFountain, "t", "b", false));
        Assert.False(GuideForTip.ShowOnce(GuideForTip.SpriteType.ClickFountain, "t", "b", false));
        // Text that is not a number counts as not shown yet, and reading it must not throw.
        Preferences.SetString("StormbottleGuideTip", "not a number");
        Assert.False(GuideForTip.IsStormbottle);
    }
}

/// <summary>The head-line tip's challenge tip and energy tip.</summary>
public sealed class GuideHeadLineTipTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    private static GuideForHeadLineTip Tip() => new SceneNode("HeadLine").AddComponent<GuideForHeadLineTip>();

    [Fact]
    public void Challenge_tip_actions_add_up_run_once_on_the_tap_and_clearing_drops_them()
    {
        var tip = Tip();
        var ran = new List<string>();
        tip.OnChallengeTipClick(() => ran.Add("a"));
        tip.OnChallengeTipClick(null);                      // shows it again, adds nothing
        tip.OnChallengeTipClick(() => ran.Add("b"));
        Assert.True(GuideForHeadLineTip.ChallengeTipShown);
        tip._challengeTipButton!.OnClick.Invoke();
        // The first tap empties the list of actions, so this second one must add nothing to ran.
        tip._challengeTipButton.OnClick.Invoke();
        Assert.Equal(["a", "b"], ran);

        tip.OnChallengeTipClick(() => ran.Add("c"));
        // Clearing does two things: it drops the waiting action, so "c" never runs, and it hides
        // the tip.
        tip.ClearChallengeTipClick();
        tip._challengeTipButton.OnClick.Invoke();
        Assert.Equal(["a", "b"], ran);
        Assert.False(GuideForHeadLineTip.ChallengeTipShown);
    }

    [Fact]
    public void Energy_tip_stays_five_real_seconds_and_comes_again_only_after_five_minutes_of_game_time()
    {
        var tip = Tip();
        Assert.True(tip.IsShowNotEnergy);
        tip.ShowNotEnergyPopup();
        Assert.True(tip.EnergyTipShown);
        Assert.False(tip.IsShowNotEnergy);

        // Advance takes game time and real time apart, so the test can move one clock while the
        // other stands still.
        tip.Advance(gameDelta: 0, realDelta: 4.9f);          // a paused game: the stay runs, the cool-down does not
        Assert.True(tip.EnergyTipShown);
        // Real time is now 4.9 + 0.2 = 5.1 seconds, past the five the tip stays.
        tip.Advance(0, 0.2f);
        Assert.False(tip.EnergyTipShown);
        Assert.Equal(GuideForHeadLineTip.EnergyCoolDownSeconds, tip.notEnergyTime);

        // 299 of the 300 seconds have passed, so the next call is ignored; the one second added
        // after it completes the wait.
        tip.Advance(299f, 0);
        tip.ShowNotEnergyPopup();                            // still cooling down
        Assert.False(tip.EnergyTipShown);
        tip.Advance(1f, 0);
        Assert.True(tip.IsShowNotEnergy);
        tip.ShowNotEnergyPopup();
        Assert.True(tip.EnergyTipShown);
    }
}
