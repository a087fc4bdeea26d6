/*
 * Checks the experience bar's count-ups and the level-up unlock sequence on a headless host,
 * without booting the game. The constructor fills a small level table and wires a bar to two
 * labels and a callback that counts finished count-ups. A bar test sets the star counts through
 * Stars, starts a count-up or refresh, steps the host where time is needed, and compares the texts
 * with values worked out at 100 experience a star. The star counts and the level table are static,
 * so they are cleared before and after each test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The player-level bar counting quest stars in, over a three-level table (0/300, 300/500, 800/1000).</summary>
public sealed class ExperienceBarTests : FrameworkTest
{
    private readonly HeadlessHost host;
    private readonly ExperienceDigitalScrolling bar;
    private readonly UiLabel text, level;
    /// <summary>
    /// Running total raised by the bar's callback. It is not reset between count-ups, so a test
    /// that plays several waits for 1, then 2, then 3.
    /// </summary>
    private int completions;

    public ExperienceBarTests()
    {
        host = HeadlessHost.Start();
        LevelDataManager.Clear();
        ExperienceDigitalScrolling.ResetForTests();
        PlayerLevelManager._playerLevelInfos.Clear();
        PlayerLevelManager._levelInfoCache.Clear();
        // The second argument is the experience the level takes and the fifth the total at which
        // it starts: level 2 starts at 300 and takes 500, so level 3 starts at 800.
        PlayerLevelManager._playerLevelInfos[1] = new PlayerLevelInfo(1, 300, 0, 0, 0, "", 0);
        PlayerLevelManager._playerLevelInfos[2] = new PlayerLevelInfo(2, 500, 0, 0, 300, "", 0);
        PlayerLevelManager._playerLevelInfos[3] = new PlayerLevelInfo(3, 1000, 0, 0, 800, "", 0);
        var node = new SceneNode("Bar");
        bar = node.AddComponent<ExperienceDigitalScrolling>();
        bar.ProgressBar = new SceneNode("Progress", node).AddComponent<UiProgressBar>();
        bar.BarLabel = text = new SceneNode("Label", node).AddComponent<UiLabel>();
        bar.LevelLabel = level = new SceneNode("Level", node).AddComponent<UiLabel>();
        bar.CompleteCallBack = () => completions++;
        host.Step();
    }

    public override void Dispose()
    {
        LevelDataManager.Clear();
        ExperienceDigitalScrolling.ResetForTests();
        PlayerLevelManager._playerLevelInfos.Clear();
        PlayerLevelManager._levelInfoCache.Clear();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Five stars are 500 experience, which is 200 into level 2. The home total is set to the new
    /// count so that the two agree.
    /// </summary>
    private static void Stars(int before, int now)
    {
        LevelDataManager.OldStarsCount = before;
        LevelDataManager.NowStarsCount = now;
        LevelDataManager.TotalHomeStarsEarned = now;
    }

    /// <summary>Steps until the count-up finished, keeping every distinct text the bar showed.</summary>
    private List<string> RunUntilComplete(int completionsWanted)
    {
        var shown = new List<string>();
        host.StepUntil(() =>
        {
            string now = level.Text + " " + text.Text;
            // Compares only with the last entry: frames that change nothing add none, but a text
            // that came back later would be listed again.
            if (shown.Count == 0 || shown[^1] != now) shown.Add(now);
            return completions >= completionsWanted;
        }, 600, "the count-up's end");
        return shown;
    }

    [Fact]
    public void A_home_count_up_over_a_level_boundary_fills_the_level_shows_the_next_at_zero_and_counts_the_rest()
    {
        Stars(5, 9);                                                         // level 2 at 200/500, four stars to come
        bar.HomeExperienceScroll(false);
        var shown = RunUntilComplete(1);

        // The first stretch fills level 2 (300 in steps of 12); the second counts the last 100 of level 3 in steps of 4.
        int full = shown.IndexOf("2 500/500");
        Assert.True(full >= 0 && shown[full + 1] == "3 4/1000", string.Join(" | ", shown));
        // 25 texts for each stretch, 212 to 500 and then 4 to 100. A separate frame showing 0/1000
        // in between would make it 51.
        Assert.Equal(25 + 25, shown.Count);
        Assert.Equal("2 212/500", shown[0]);                                 // steps of 300 / 25
        Assert.Equal("3 100/1000", shown[^1]);
        Assert.Equal(9, bar.m_oldStars);
        Assert.Equal(1, completions);
        Assert.Equal(0, bar.SafetyNetEndings);
    }

    [Fact]
    public void Several_waiting_stars_fly_in_one_at_a_time_and_only_the_last_refreshes()
    {
        Stars(5, 8);
        // With three stars waiting, each count-up starts at the current 8 less the waiting count
        // and ends one higher: 5 to 6, 6 to 7, then 7 to 8. Each finished one lowers the count by
        // one.
        ExperienceDigitalScrolling.FinishTaskPopupCount = 3;
        bar.HomeExperienceScroll(false);
        Assert.Equal((5, 6), (bar.m_oldStars, bar.newStars));                // one star: 8 - 3, then + 1
        RunUntilComplete(1);
        Assert.Equal(2, ExperienceDigitalScrolling.FinishTaskPopupCount);
        Assert.Equal("2 300/500", level.Text + " " + text.Text);

        bar.HomeExperienceScroll(false);
        RunUntilComplete(2);
        Assert.Equal(1, ExperienceDigitalScrolling.FinishTaskPopupCount);

        bar.HomeExperienceScroll(false);
        Assert.Equal(8, bar.newStars);
        RunUntilComplete(3);
        Assert.Equal(0, ExperienceDigitalScrolling.FinishTaskPopupCount);
        Assert.Equal("3 0/1000", level.Text + " " + text.Text);               // the true state: 800 experience starts level 3
    }

    [Fact]
    public void A_count_up_with_nothing_to_count_ends_through_the_safety_net_after_about_three_seconds()
    {
        Stars(5, 5);
        bar.HomeExperienceScroll(false);
        // The two checks bracket the ending: not yet at 2.5 s, done by 3.5 s. Equal star counts
        // leave no stretch to count, so the callback has to come from the safety net.
        host.StepSeconds(2.5);
        Assert.Equal(0, completions);
        host.StepSeconds(1);
        Assert.Equal(1, completions);
        Assert.Equal(1, bar.SafetyNetEndings);
        Assert.Equal("2 200/500", level.Text + " " + text.Text);
        host.StepSeconds(3);
        Assert.Equal(1, completions);                                        // ended once
    }

    [Theory]
    [InlineData(7, "2 400/500")]       // past level 1 before the camp's level-up view: level 2, not "700/300"
    [InlineData(2, "1 200/300")]
    [InlineData(3, "2 0/500")]         // exactly at the step
    public void Away_the_bar_shows_the_players_true_level_before_the_camp_has_shown_its_level_up(int stars, string expected)
    {
        Stars(stars, stars);
        // Stays at 1 in each case, while the bar must take its level from the stars: 700
        // experience less the 300 where level 2 starts gives 400/500.
        LevelDataManager.LastPlayerLevel = 1;
        bar.UpdateRealExperienceOfLevel();
        Assert.Equal(expected, level.Text + " " + text.Text);
    }

    [Fact]
    public void A_level_count_up_that_fills_the_bar_goes_on_at_0_of_the_next_level_and_never_shows_more_than_full()
    {
        Stars(2, 3);
        LevelDataManager.LastPlayerLevel = 1;
        var shown = new List<string>();
        bar.LevelExperienceScroll();
        host.StepUntil(() =>
        {
            if (shown.Count == 0 || shown[^1] != text.Text) shown.Add(text.Text);
            // The flag alone could end the wait before the animation has begun, so a second text
            // is required as well.
            return !ExperienceDigitalScrolling.IsPlayingLevelAnimation && shown.Count > 1;
        }, 600, "the count-up");
        host.Step();
        Assert.Equal("2 0/500", level.Text + " " + text.Text);
        Assert.DoesNotContain(shown, t => int.Parse(t.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture) > 300 && t.EndsWith("/300", StringComparison.Ordinal));
    }

    [Fact]
    public void Level_count_ups_play_one_at_a_time_the_middle_of_three_at_the_quick_pace()
    {
        Stars(5, 5);
        LevelDataManager.LastPlayerLevel = 2;
        var paces = new List<float>();
        for (int i = 0; i < 3; i++) bar.LevelExperienceScroll();
        host.StepUntil(() =>
        {
            // Notes a pace only when it changes during an animation. Reaching three entries needs
            // each count-up's pace to differ from the one before; otherwise the wait times out.
            if (ExperienceDigitalScrolling.IsPlayingLevelAnimation && (paces.Count == 0 || paces[^1] != bar.upateSpeed)) paces.Add(bar.upateSpeed);
            return paces.Count == 3 && !ExperienceDigitalScrolling.IsPlayingLevelAnimation && bar.levelIEnumeratorQueue.Count == 0;
        }, 600, "three level count-ups");
        Assert.Equal([0f, ExperienceDigitalScrolling.QueuedStepSeconds, ExperienceDigitalScrolling.LastQueuedStepSeconds], paces);
        Assert.Equal("300/500", text.Text);                                  // each counts 200 → 300 over level 2
    }

    [Fact]
    public void The_unlock_sequence_plays_each_item_for_0_45_s_after_a_0_1_s_pause()
    {
        var popup = new SceneNode("LevelUp").AddComponent<LevelUpUnlock>();
        var items = new List<SceneNode>();
        for (int i = 0; i < 3; i++)
        {
            var item = new SceneNode("Item" + i);
            new SceneNode("Icon", item);
            item.AddComponent<Animator>().Enabled = false;
            items.Add(item);
        }
        Assert.False(popup.Play([]));
        Assert.True(popup.Play(items));
        bool On(int i) => items[i].GetComponent<Animator>()!.Enabled;

        // Item i should play from 0.1 + 0.45 × i seconds: item 0 until 0.55, item 1 until 1.0,
        // item 2 until 1.45. The samples at 0.05, 0.15, 0.6 and 1.5 s keep clear of those edges,
        // and the animators start disabled, so Enabled tells which item is playing.
        host.StepSeconds(0.05);
        Assert.False(On(0));
        host.StepSeconds(0.1);                                               // 0.15 s
        Assert.True(On(0));
        Assert.Equal(LevelUpUnlock.UnlockRenderLayer, items[0].Children[0].Layer);
        host.StepSeconds(0.45);                                              // 0.6 s
        Assert.Equal((false, true, false), (On(0), On(1), On(2)));
        host.StepSeconds(0.9);                                               // 1.5 s: past 0.1 + 3 × 0.45
        Assert.Equal((false, false, false), (On(0), On(1), On(2)));
        Assert.Same(items[2].GetComponent<Animator>(), popup.animator);
    }
}
