/*
 * Drives BingoManager from configuration to saved record on a headless host, with the clock,
 * place, guide step and board counts replaced by fields of the test. A typical test builds cards
 * as JSON, hands them out, registers game actions, and then reads the 4 by 4 grid of the running
 * card or claims its lines. BingoManager and GameActionHandler hold static state, so the
 * constructor resets and hooks the manager and Dispose resets both. The last tests check the look
 * and timing of the screen.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Zarvo.Korvane.Goals;

namespace Zarvo.Korvane.Tests.Events.Bingo;

/// <summary>
/// The bingo card on a manual clock and a stand-in board: reading the configuration, the card chosen by place and
/// time, counting per task kind and the guide gate, lines shared by a row and a column, the big award with the round
/// wait, the last round, and the records across hand-outs, saves and loads.
/// </summary>
public sealed class BingoTests : FrameworkTest
{
    /// <summary>
    /// The manual clock starts here, in seconds since the Unix epoch; card windows and waits are
    /// written relative to it.
    /// </summary>
    private const long T0 = 1_800_000_000;
    private long now = T0;
    /// <summary>
    /// StepNone lets play count; the guide test switches to an early step to close that gate.
    /// </summary>
    private GuideStep guide = GuideStep.StepNone;
    private bool home = true, secret, trusted = true;
    private int living = 30, likeCount;
    /// <summary>
    /// Holds the board's count per category. A category missing from it stands for one the registry
    /// keeps no list of, which is not the same as a count of zero.
    /// </summary>
    private readonly Dictionary<CategoryID, int> standing = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is already up when the
    /// manager is reset and hooked.
    /// </summary>
    private readonly global::Korvane.Engine.Headless.HeadlessHost host = global::Korvane.Engine.Headless.HeadlessHost.Start();

    public BingoTests()
    {
        BingoManager.ResetForTests();
        // The hooks are lambdas that read the fields at each call, so a test moves time or place
        // by assigning a field, with no need to hook again.
        BingoManager.Now = () => now;
        BingoManager.ClockTrusted = () => trusted;
        BingoManager.GuideStepNow = () => guide;
        BingoTask.GuideStepNow = () => guide;
        BingoManager.InHome = () => home;
        BingoManager.InSecret = () => secret;
        BingoManager.LevelPlaying = () => true;
        BingoManager.LivingCells = () => living;
        BingoManager.CountLikeObject = _ => likeCount;
        // Returns null, not 0, for an unlisted category, so that the manager's report about a
        // missing list can be tested.
        BingoManager.CountCategory = c => standing.TryGetValue(c, out var n) ? n : null;
        BingoManager.ProgressTip = () => { };
        BingoManager.Save = () => { };
    }

    public override void Dispose()
    {
        // The static state is cleared while the host is still alive, so no hook into this test
        // instance is left for the next test.
        BingoManager.ResetForTests();
        BingoManager.ResetWorldForTests();
        GameActionHandler.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    // ------------------------------------------------------------ fixture

    /// <summary>A task row: id, action, target blueprint, category, count (icon = the target or "Dreamflower_1").</summary>
    private static JsonObject Task(string id, GameActionTypeID type, string blueprint = "", CategoryID category = CategoryID.NONE, int count = 1, string icon = "") => new()
    {
        ["LocalID"] = id, ["IconBlueprint"] = icon.Length > 0 ? icon : blueprint.Length > 0 ? blueprint : "Dreamflower_1", ["TimesToComplete"] = count,
        ["Title"] = "Goals/Bingo_Create", ["BingoTaskType"] = (int)type, ["TargetBlueprint"] = blueprint, ["TargetCategory"] = (int)category, ["TargetMarkTypeID"] = 4,
    };

    /// <summary>A round whose task k is <paramref name="special"/>[k] where given, else a one-step completion task.</summary>
    private static JsonObject Round(int r, params (int At, JsonObject Task)[] special)
    {
        // A round needs exactly 16 tasks for the 4 by 4 grid; the reader refuses any other shape.
        var tasks = new JsonArray();
        for (int k = 0; k < 16; k++)
        {
            JsonObject? t = null;
            foreach (var s in special) if (s.At == k) t = s.Task;
            // The filler task listens for one fixed completion category, so a single CompleteAll
            // finishes every filler cell. Its id joins round and cell, as in R1_5, which keeps ids
            // unique within the round and shows which round is running.
            tasks.Add(t ?? Task("R" + r + "_" + k, GameActionTypeID.CompleteIt, category: CategoryID.CliamIllustratedBookReward));
        }
        var rewards = new JsonArray();
        // Rewards 0 to 3 belong to the rows and 4 to 7 to the columns. The names cycle through
        // three coins, so row 0 pays Coin_1 and column 0, at index 4, pays Coin_2 (4 % 3 + 1).
        for (int g = 0; g < 8; g++) rewards.Add("Coin_" + (g % 3 + 1));
        // The big award carries the round number plus one, so round 0 pays Gem_1.
        return new JsonObject { ["Round"] = r, ["RewardName"] = rewards, ["BigAward"] = "Gem_" + (r + 1), ["BingoTasks"] = tasks };
    }

    /// <summary>
    /// The refresh time is 12 minutes, so the next round comes 720 seconds after the big award.
    /// </summary>
    private static JsonObject Card(string id, BingoLevelType where, long start, long end, params JsonObject[] rounds)
    {
        var list = new JsonArray();
        foreach (var r in rounds) list.Add(r);
        return new JsonObject { ["ID"] = id, ["StartTime"] = start, ["EndTime"] = end, ["RefreshTime"] = 12, ["LevelType"] = (int)where, ["BingoTaskDatas"] = list };
    }

    private static JsonElement Part(params JsonObject[] cards)
    {
        var a = new JsonArray();
        // A JSON node can have only one parent, so each card is cloned; this lets a test pass the
        // same cards twice.
        foreach (var c in cards) a.Add(c.DeepClone());
        // The document is not disposed here, because its root element can be read only while the
        // document is alive.
        return JsonDocument.Parse(a.ToJsonString()).RootElement;
    }

    /// <summary>
    /// The window opens 100 seconds before the clock's start and closes five days after it. With no
    /// rounds given, the card gets two rounds of filler tasks.
    /// </summary>
    private JsonObject HomeCard(params JsonObject[] rounds) => Card("home", BingoLevelType.InHome, T0 - 100, T0 + 86400 * 5, rounds.Length > 0 ? rounds : [Round(0), Round(1)]);

    /// <summary>
    /// Calling it with no cards hands out an empty list, which leaves no card running.
    /// </summary>
    private static void HandOut(params JsonObject[] cards) => BingoManager.ImplantData(Part(cards));

    /// <summary>
    /// Cells are filled row by row, so task k of the round sits at row k / 4 and column k % 4: task
    /// 5 is at (1, 1).
    /// </summary>
    private static BingoTask At(int row, int col) => BingoManager.CurrentTasks![row, col];

    private static DrawnObject Obj(string blueprint, params CategoryID[] categories)
    {
        // A bare node with a definition is enough, since the tasks match on blueprint name and
        // categories.
        var o = new global::Korvane.Engine.SceneNode("o").AddComponent<DrawnObject>();
        o.Definition = new MatchObjectDefinition { BlueprintName = blueprint, Categories = [.. categories] };
        return o;
    }

    /// <summary>Completes the one-step tasks of the given cells through the completion stream.</summary>
    private static void CompleteAll() => GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CliamIllustratedBookReward, 1);

    // ------------------------------------------------------------ reading

    [Fact]
    public void Cards_of_another_shape_are_reported_once_and_left_out_and_the_good_ones_are_kept()
    {
        var fewTasks = Round(0);
        ((JsonArray)fewTasks["BingoTasks"]!).RemoveAt(0);
        var fewRewards = Round(0);
        ((JsonArray)fewRewards["RewardName"]!).RemoveAt(0);
        // R0_0 is already the id of cell 0, so putting it into cell 1 as well makes a duplicate
        // within the round.
        var twice = Round(0, (1, Task("R0_0", GameActionTypeID.Match)));
        var unknownType = Round(0, (3, Task("x", (GameActionTypeID)999)));
        var badWhere = HomeCard();
        badWhere["LevelType"] = 7;
        var noId = HomeCard();
        noId["ID"] = "";
        var backTarget = Round(0, (2, Task("minus", GameActionTypeID.CompleteIt, category: CategoryID.CliamIllustratedBookReward, count: -3)));
        // Eleven cards go in: ten with one defect each, and a good one placed last to show that
        // reading goes on after a refusal.
        var cards = new[]
        {
            Card("few tasks", BingoLevelType.InHome, 0, T0 * 2, fewTasks), Card("few rewards", BingoLevelType.InHome, 0, T0 * 2, fewRewards),
            Card("id twice", BingoLevelType.InHome, 0, T0 * 2, twice), Card("type", BingoLevelType.InHome, 0, T0 * 2, unknownType),
            Card("no rounds", BingoLevelType.InHome, 0, T0 * 2), Card("backwards", BingoLevelType.InHome, T0, T0 - 1, Round(0)),
            Card("year 9999", BingoLevelType.InHome, 0, 253_402_300_799, Round(0)), Card("target -3", BingoLevelType.InHome, 0, T0 * 2, backTarget),
            badWhere, noId, HomeCard(),
        };
        var read = BingoConfigReader.Read(Part(cards));
        Assert.Equal("home", Assert.Single(read).ID);
        Assert.Equal(10, BingoConfigReader.Problems.Count);
        Assert.Contains(BingoConfigReader.Problems, p => p.Contains("(year 9999)") && p.Contains("ends after 2100-01-01"));
        Assert.Contains(BingoConfigReader.Problems, p => p.Contains("(target -3)") && p.Contains("the target of task minus is -3"));
        // The game's log shows errors only: each refusal is one, with the card's id and the reason.
        var errors = Log.Lines(global::Korvane.Engine.LogLevel.Error).ToList();
        Assert.Equal(10, errors.Count(l => l.StartsWith("[Bingo] bingo card", StringComparison.Ordinal)));
        Assert.Contains(errors, l => l.Contains("(backwards)") && l.Contains("ends before it starts"));
        // Reading the same cards again must not add to the problems, since the configuration is
        // handed out repeatedly during play.
        BingoConfigReader.Read(Part(cards));
        Assert.Equal(10, BingoConfigReader.Problems.Count);
        // A missing configuration part reads as an empty list rather than failing.
        Assert.Empty(BingoConfigReader.Read(null));
    }

    [Fact]
    public void The_built_in_schedule_reads_without_a_problem_and_runs_one_card_in_the_camp_now()
    {
        var at = new DateTime(2026, 12, 29, 12, 0, 0, DateTimeKind.Utc);
        var cards = BingoConfigReader.Read(JsonDocument.Parse(BingoSchedule.EntriesAt(at).ToJsonString()).RootElement);
        Assert.Empty(BingoConfigReader.Problems);
        Assert.Equal(2, cards.Count);
        Assert.NotEqual(cards[0].ID, cards[1].ID);
        // The test clock moves to the moment the schedule was built for, otherwise its cards would
        // lie outside their windows.
        now = (long)(at - DateTime.UnixEpoch).TotalSeconds;
        // This takes cards that were already read and skips the JSON step that HandOut goes
        // through.
        BingoManager.SaveDataFromRemote(cards);
        Assert.Equal(cards[0].ID, BingoManager.BingoCustom.ID);
        Assert.True(BingoManager.HomeButtonShown);
    }

    // ------------------------------------------------------------ place and time

    [Theory]
    [InlineData(BingoLevelType.InHome, true, false, true)]
    [InlineData(BingoLevelType.InHome, false, true, false)]
    [InlineData(BingoLevelType.InSecret, false, true, true)]
    [InlineData(BingoLevelType.InSecret, true, false, false)]
    public void A_card_runs_only_where_it_belongs(BingoLevelType where, bool inHome, bool inSecret, bool runs)
    {
        home = inHome; secret = inSecret;
        HandOut(Card("c", where, T0 - 1, T0 + 1000, Round(0)));
        Assert.Equal(runs, BingoManager.HasActiveCard);
        Assert.Equal(runs && where == BingoLevelType.InHome, BingoManager.HomeButtonShown);
        Assert.Equal(runs && where == BingoLevelType.InSecret, BingoManager.SecretButtonShown);
        // A record is made only for a card that actually runs; one refused by its place leaves the
        // save untouched.
        Assert.Equal(runs ? 1 : 0, BingoManager.BingoSaveData.Count);
    }

    [Fact]
    public void Moving_between_the_camp_and_a_level_hands_the_cards_out_again_and_play_away_from_the_card_counts_nothing()
    {
        // The target is 3, so the task stays open and its count shows exactly which of the two
        // merges was taken.
        HandOut(HomeCard(Round(0, (0, Task("merge", GameActionTypeID.Match, "Pebble_1", count: 3)))));
        GameActionHandler.RegisterAction(GameActionTypeID.Match, Obj("Pebble_1"), 1);
        home = false;
        // Before the move is noticed the card is still set, but it does not count where it does not run.
        GameActionHandler.RegisterAction(GameActionTypeID.Match, Obj("Pebble_1"), 1);
        BingoManager.FollowPlace();
        Assert.False(BingoManager.HasActiveCard);
        // Coming back sets the card again from its kept record: the merge at home gives 1, and the
        // one made away is missing.
        home = true;
        BingoManager.FollowPlace();
        Assert.True(BingoManager.HasActiveCard);
        Assert.Equal(1, At(0, 0).TimesDoneSoFar);
    }

    [Fact]
    public void A_future_card_makes_no_record_and_an_ended_card_loses_its_record_at_the_next_hand_out()
    {
        HandOut(Card("later", BingoLevelType.InHome, T0 + 10, T0 + 1000, Round(0)));
        Assert.False(BingoManager.HasActiveCard);
        Assert.Empty(BingoManager.BingoSaveData);
        // The clock is now inside the window, but the card starts only through a new hand-out.
        now = T0 + 20;
        HandOut(Card("later", BingoLevelType.InHome, T0 + 10, T0 + 1000, Round(0)));
        Assert.NotNull(BingoManager.Find("later"));
        // The end second itself is already outside the window, so the card counts as ended at
        // exactly this time.
        now = T0 + 1000;
        HandOut(Card("later", BingoLevelType.InHome, T0 + 10, T0 + 1000, Round(0)));
        Assert.Null(BingoManager.Find("later"));
        Assert.False(BingoManager.HasActiveCard);
    }

    // ------------------------------------------------------------ counting

    [Fact]
    public void Each_task_kind_counts_its_own_actions()
    {
        HandOut(HomeCard(Round(0,
            (0, Task("merge kind", GameActionTypeID.Match, "Pebble_1", count: 2)),
            (1, Task("merge cat", GameActionTypeID.Match, category: CategoryID.LifeFlowers, count: 5)),
            (2, Task("merge any", GameActionTypeID.MatchAny, category: CategoryID.ANY, count: 5)),
            (3, Task("heal", GameActionTypeID.HealLandCell, count: 5)),
            (4, Task("healed", GameActionTypeID.HaveHealedLand, count: 100)),
            (5, Task("enemies", GameActionTypeID.KillZivirizs, count: 3)),
            (6, Task("dead land", GameActionTypeID.HealDeadLandWithMatch, count: 3)),
            (7, Task("all land", GameActionTypeID.HealAllLand, count: 1)),
            (8, Task("harvest", GameActionTypeID.HarvestFrom, category: CategoryID.LifeFlowers, count: 9))), Round(1)));
        // This kind measures the land that is already alive, so it starts at the board's 30 cells
        // instead of zero.
        Assert.Equal(30, At(1, 0).TimesDoneSoFar);

        var pebble = Obj("Pebble_1", CategoryID.LivingStones);
        var flower = Obj("Dreamflower_1", CategoryID.LifeFlowers);
        // Match and MatchAny are separate streams: the pebble adds 1 to its blueprint task, the
        // flower adds 2 to its category task, and neither touches the MatchAny task, which waits
        // for its own action.
        GameActionHandler.RegisterAction(GameActionTypeID.Match, pebble, 1);
        GameActionHandler.RegisterAction(GameActionTypeID.Match, flower, 2);
        GameActionHandler.RegisterAction(GameActionTypeID.MatchAny, pebble, 1);
        GameActionHandler.RegisterAction(GameActionTypeID.HarvestFrom, flower, 4);
        // The pebble is not in the LifeFlowers category, so the harvest count stays at the
        // flower's 4.
        GameActionHandler.RegisterAction(GameActionTypeID.HarvestFrom, pebble, 4);
        // The land total is replaced, not added to: the task goes from 30 to 34, while the task
        // for healing cells gains 1 from the same call.
        living = 34;
        BingoManager.HealLandCell();
        BingoManager.ZivirizKilled();
        BingoManager.MatchOnDeadLand(flower);
        BingoManager.AllLandHealed();

        Assert.Equal(
            new[] { ("merge kind", 1), ("merge cat", 2), ("merge any", 1), ("heal", 1), ("healed", 34), ("enemies", 1), ("dead land", 1), ("all land", 1), ("harvest", 4) },
            new[] { At(0, 0), At(0, 1), At(0, 2), At(0, 3), At(1, 0), At(1, 1), At(1, 2), At(1, 3), At(2, 0) }.Select(t => (t.LocalID, t.TimesDoneSoFar)));
        // Its target is 1, so a single call completes it.
        Assert.True(At(1, 3).Complete);
        Assert.Equal("1[-]/5", At(0, 3).CountLabelText);
    }

    [Fact]
    public void Before_the_guide_is_far_enough_play_counts_nothing_but_completions_still_count()
    {
        HandOut(HomeCard(Round(0, (0, Task("merge", GameActionTypeID.Match, "Pebble_1", count: 2)), (1, Task("heal", GameActionTypeID.HealLandCell, count: 2)))));
        // Step20 is too early in the guide for play to count.
        guide = GuideStep.Step20;
        GameActionHandler.RegisterAction(GameActionTypeID.Match, Obj("Pebble_1"), 1);
        BingoManager.HealLandCell();
        // Completions come through a different call than play actions and do not pass the guide
        // gate, so the filler cells finish.
        CompleteAll();
        // Reads as merge 0, heal 0, and the first filler cell complete.
        Assert.Equal((0, 0, true), (At(0, 0).TimesDoneSoFar, At(0, 1).TimesDoneSoFar, At(0, 2).Complete));
        // Without a trusted clock nothing counts either.
        guide = GuideStep.StepNone;
        trusted = false;
        GameActionHandler.RegisterAction(GameActionTypeID.Match, Obj("Pebble_1"), 1);
        Assert.Equal(0, At(0, 0).TimesDoneSoFar);
    }

    [Fact]
    public void A_have_task_follows_the_board_and_stays_complete_once_reached()
    {
        // The first task names its target only through its icon, the second through a category the
        // board counts, and the third through a category without a list.
        HandOut(HomeCard(Round(0,
            (0, Task("have kind", GameActionTypeID.Have, icon: "Dreamflower_3", count: 3)),
            (1, Task("have cat", GameActionTypeID.Have, category: CategoryID.Lvl2Ravovidus, count: 2)),
            (2, Task("no list", GameActionTypeID.Have, category: CategoryID.Seeds, count: 2)))));
        var flower = Obj("Dreamflower_3", CategoryID.Lvl2Ravovidus, CategoryID.Seeds);
        likeCount = 2; standing[CategoryID.Lvl2Ravovidus] = 1;
        BingoManager.HaveObjects(flower);
        Assert.Equal((2, 1, false), (At(0, 0).TimesDoneSoFar, At(0, 1).TimesDoneSoFar, At(0, 0).Complete));
        // An unfinished task takes over the current count, so losing an object lowers it from 2 to
        // 1.
        likeCount = 1;
        BingoManager.HaveObjects(flower);
        Assert.Equal(1, At(0, 0).TimesDoneSoFar);
        likeCount = 3;
        BingoManager.HaveObjects(flower);
        Assert.True(At(0, 0).Complete);
        // Once the target of 3 was reached the task is latched, and even an empty board does not
        // reopen it.
        likeCount = 0;
        BingoManager.HaveObjects(flower);
        Assert.True(At(0, 0).Complete);
        // A category the registry has no list of is reported and skipped.
        Assert.Equal(0, At(0, 2).TimesDoneSoFar);
        Assert.Contains(Log.Entries, e => e.Message.Contains("have a list of those category objects", StringComparison.Ordinal));
    }

    // ------------------------------------------------------------ lines, big award, rounds

    [Fact]
    public void A_cell_shared_by_a_row_and_a_column_pays_each_line_once()
    {
        HandOut(HomeCard());
        CompleteAll();
        // The pip is lit because finished lines are waiting to be claimed.
        Assert.True(BingoManager.GreenPip);
        Assert.Equal("Coin_1", BingoManager.ClaimLine(false, 0));
        Assert.True(At(0, 0).IsRewardClaimed);
        // A second claim of the same line gives null, so the reward cannot be taken twice.
        Assert.Null(BingoManager.ClaimLine(false, 0));
        // Column 0 shares cell [0,0], already marked paid, and is still claimable until its own reward is taken.
        Assert.True(BingoManager.IsBingoClaimed(true, 0, 4));
        Assert.Equal("Coin_2", BingoManager.ClaimLine(true, 0));
        // Despite its name, this method answers true while the line can still be claimed and false
        // once it has been paid.
        Assert.False(BingoManager.IsBingoClaimed(true, 0, 4));
        // Index 0 is row 0 and index 4 is column 0; the cell they share has not marked any other
        // line.
        Assert.Equal(new[] { true, false, false, false, true, false, false, false }, BingoManager.ActiveRecord!.m_ClaimRewards);
    }

    [Fact]
    public void An_unfinished_line_pays_nothing()
    {
        // Task 5 sits at (1, 1), so it blocks row 1 and column 1 but no other line.
        HandOut(HomeCard(Round(0, (5, Task("merge", GameActionTypeID.Match, "Pebble_1", count: 2)))));
        CompleteAll();
        Assert.Null(BingoManager.ClaimLine(false, 1));
        Assert.Null(BingoManager.ClaimLine(true, 1));
        Assert.NotNull(BingoManager.ClaimLine(false, 0));
    }

    /// <summary>
    /// Claims the four rows and the four columns, which together are what the big award asks for.
    /// </summary>
    private static void ClaimEveryLine()
    {
        for (int v = 0; v < 4; v++) { BingoManager.ClaimLine(false, v); BingoManager.ClaimLine(true, v); }
    }

    [Fact]
    public void The_big_award_follows_the_eight_lines_and_the_next_round_waits_its_minutes()
    {
        HandOut(HomeCard());
        CompleteAll();
        // Three rows and three columns, and then row 3, make seven lines; the big award must still
        // be refused until column 3 is paid.
        for (int v = 0; v < 3; v++) { BingoManager.ClaimLine(false, v); BingoManager.ClaimLine(true, v); }
        BingoManager.ClaimLine(false, 3);
        Assert.Null(BingoManager.ClaimBigAward());
        BingoManager.ClaimLine(true, 3);
        Assert.Equal("Gem_1", BingoManager.ClaimBigAward());
        // The award is paid once; from here on the record only waits for its next round.
        Assert.Null(BingoManager.ClaimBigAward());
        var record = BingoManager.ActiveRecord!;
        Assert.Equal((true, T0 + 12 * 60), (record.m_IsRefresh, record.m_RefreshTime));

        // One second before the 720 are over the round must not start; at exactly 720 it may.
        now = T0 + 12 * 60 - 1;
        Assert.False(BingoManager.TryStartNextRound());
        now = T0 + 12 * 60;
        Assert.True(BingoManager.NextRoundDue);
        Assert.True(BingoManager.TryStartNextRound());
        // The existing record moves on to round 1 with its wait cleared, so a reference taken
        // before the change still shows the current state.
        Assert.Equal((1, false, 0L), (record.m_Round, record.m_IsRefresh, record.m_RefreshTime));
        Assert.All(record.m_ClaimRewards, Assert.False);
        Assert.Equal("R1_0", At(0, 0).LocalID);
        // The new round has the same kind of tasks, but the earlier completions must not carry
        // over into it.
        Assert.False(At(0, 0).Complete);
        // The old round's tasks are replaced; if they were kept beside the new ones there would be
        // 32.
        Assert.Equal(16, record.m_BingoTasks.Count);
    }

    [Fact]
    public void After_the_last_round_the_card_is_done_and_its_button_stays_hidden()
    {
        // With a single round, the first big award is also the last.
        HandOut(HomeCard(Round(0)));
        CompleteAll();
        ClaimEveryLine();
        Assert.Equal("Gem_1", BingoManager.ClaimBigAward());
        var record = BingoManager.ActiveRecord!;
        Assert.True(record.m_IsAllRoundCompleted);
        // No wait is set, since there is no further round to wait for.
        Assert.False(record.m_IsRefresh);
        Assert.False(BingoManager.HomeButtonShown);
        // Handing the same card out again inside its window must not restart it. The record stays
        // as the proof that the card is finished.
        HandOut(HomeCard(Round(0)));
        Assert.False(BingoManager.HasActiveCard);
        Assert.NotNull(BingoManager.Find("home"));
    }

    [Fact]
    public void A_record_past_the_last_configured_round_counts_as_every_round_done()
    {
        // The card has rounds 0 and 1 only, so a saved round 4 lies beyond them, as it would if
        // rounds were taken out of the configuration. The record goes in first because the
        // hand-out is what checks it.
        BingoManager.BingoSaveData.Add(new SaveData_Bingo { m_ID = "home", m_Round = 4 });
        HandOut(HomeCard());
        Assert.False(BingoManager.HasActiveCard);
        Assert.True(BingoManager.Find("home")!.m_IsAllRoundCompleted);

        // The next round after the last one ends the card too, instead of reading past the rounds.
        BingoManager.ResetForTests();
        HandOut(HomeCard(Round(0)));
        var record = BingoManager.ActiveRecord!;
        // Puts the record into the waiting state by hand, so that the next round can be asked for
        // without claiming all the lines.
        record.m_IsRefresh = true;
        BingoManager.InitNewTaskRound(record);
        // The round number stays at 0 and is not pushed past the configured rounds.
        Assert.Equal((0, true), (record.m_Round, record.m_IsAllRoundCompleted));
    }

    // ------------------------------------------------------------ records

    [Fact]
    public void Progress_and_claims_survive_hand_outs_saves_and_loads()
    {
        HandOut(HomeCard(Round(0, (0, Task("merge", GameActionTypeID.Match, "Pebble_1", count: 3))), Round(1)));
        GameActionHandler.RegisterAction(GameActionTypeID.Match, Obj("Pebble_1"), 2);
        CompleteAll();
        // Row 1 holds only filler cells, so it can be paid while the merge in row 0 is still at 2
        // of 3.
        Assert.NotNull(BingoManager.ClaimLine(false, 1));

        // Every level load hands the configuration out again: nothing played since the last save is lost.
        HandOut(HomeCard(Round(0, (0, Task("merge", GameActionTypeID.Match, "Pebble_1", count: 3))), Round(1)));
        Assert.Equal(2, At(0, 0).TimesDoneSoFar);
        Assert.Null(BingoManager.ClaimLine(false, 1));

        var data = new SaveData_PlayerData();
        BingoManager.OnSave(data);
        // Changed after OnSave filled the data, so the bad value travels through export and import
        // as a stored one would.
        data.m_Bingo[0].m_BingoTasks[0].m_timesDoneSoFar = -5; // a damaged save
        var copy = new SaveData_PlayerData();
        copy.Import(data.Export());
        // Clears the manager's memory, so whatever the next checks find can only have come from
        // the loaded copy.
        BingoManager.ResetForTests();
        BingoManager.OnLoad(copy);
        HandOut(HomeCard(Round(0, (0, Task("merge", GameActionTypeID.Match, "Pebble_1", count: 3))), Round(1)));
        Assert.Equal((0, true, true), (At(0, 0).TimesDoneSoFar, At(1, 1).Complete, BingoManager.CanClaimedReward(1)));
    }

    [Fact]
    public void A_save_without_a_running_card_writes_every_record_as_it_is()
    {
        BingoManager.BingoSaveData.Add(new SaveData_Bingo { m_ID = "old", m_Round = 2, m_BingoTasks = [new SaveData_BingoTask { m_localID = "keep", m_timesDoneSoFar = 7 }] });
        // The empty hand-out neither runs a card nor deletes the record of a card it does not
        // mention.
        HandOut();
        var data = new SaveData_PlayerData();
        BingoManager.OnSave(data);
        var rec = Assert.Single(data.m_Bingo);
        Assert.Equal(("old", 2, "keep", 7), (rec.m_ID, rec.m_Round, rec.m_BingoTasks[0].m_localID, rec.m_BingoTasks[0].m_timesDoneSoFar));
    }

    [Fact]
    public void The_card_ends_on_the_clock()
    {
        HandOut(HomeCard());
        // The last second of the window still belongs to the card; one second later it ends and
        // its record goes with it.
        now = T0 + 86400 * 5 - 1;
        Assert.False(BingoManager.DropIfEnded());
        now++;
        Assert.True(BingoManager.DropIfEnded());
        Assert.Null(BingoManager.Find("home"));
        Assert.False(BingoManager.HasActiveCard);
        // The form with days starts above one full day: 86401 seconds show as days and hours,
        // while exactly 86400 still show as 24 hours.
        Assert.Equal("1d 00h", Hud_Button_Bingo.TimeText(86401));
        Assert.Equal("24:00:00", Hud_Button_Bingo.TimeText(86400));
    }

    // ------------------------------------------------------------ the screen's look

    [Theory]
    [InlineData(SecretEventTpye.Wilderness, "Sheep", "Fairytale_Town_lucky_water_polo_floor_1", "Fairytale_Town_Closure_luck_water", 1f)]
    [InlineData(SecretEventTpye.FairyTale, "Fairy", "Fairytale_Town_lucky_water_polo_floor_1", "Fairytale_Town_Closure_luck_water", 1f)]
    [InlineData(SecretEventTpye.SummerTale, "Summer", "lucky_water_polo_floor_1", "Summer_Closure_luck_water", 0.71f)]
    [InlineData(SecretEventTpye.HelloWeen, "HelloWeen", "HelloWeen_lucky_water_polo_floor_1", "HelloWeen_Closure_luck_water", 0.71f)]
    [InlineData(SecretEventTpye.None, "", "Panel", "Icon_Cross", 1f)]
    [InlineData(SecretEventTpye.FutureCity, "", "Panel", "Icon_Cross", 1f)]
    public void Each_event_kind_dresses_the_card_in_its_own_theme_drawn_from_our_art(SecretEventTpye kind, string decoration, string tip, string close, float alpha)
    {
        // Kinds without a theme of their own, such as FutureCity, get the same plain look as None.
        var t = BingoTheme.Of(kind);
        Assert.Equal((decoration, tip, close, alpha), (t.Decoration, t.TipBG1, t.TipsClose, t.CloseAlpha));
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Korvane.sln"))) root = root.Parent!;
        // The first tab-separated column of the table is the sprite name, so a theme naming a
        // sprite that is not drawn fails here.
        var drawn = File.ReadLines(Path.Combine(root.FullName, "content", "art", "sprites.tsv")).Select(l => l.Split('\t')[0]).ToHashSet();
        foreach (var sprite in new[] { t.TipBG1, t.TipBG2, t.TipsClose, Modal_Bingo.ArrowLight, Modal_Bingo.ArrowPurple, "Bingo_Line_Light" })
            Assert.Contains(sprite, drawn);
        // A theme with no decoration has no such sprite to look for.
        if (decoration.Length > 0) Assert.Contains("Bingo_Deco_" + decoration, drawn);
    }

    [Fact]
    public void A_finished_lines_light_runs_once_and_the_record_keeps_that_it_ran()
    {
        HandOut(HomeCard());
        CompleteAll();
        var card = new global::Korvane.Engine.SceneNode("Card");
        // The reward item is built alone, without its screen, and placed just past the fourth
        // cell, where the end of a row lies.
        var row = Component_Vitr_BingoRewardItem.Build(card, null!, new System.Numerics.Vector3(4 * Modal_Bingo.CellStep + 20, 0, 0));
        row.SetInfo(false, 0, "Coin_1", 0, false, null!);
        // The light has not run yet, so the record must not say that it has; the flag is set only
        // when the run is finished.
        Assert.False(BingoManager.CanClaimedRewardAnimator(0));
        Assert.False(row.line!.Node.ActiveSelf);                     // the wait before the light runs

        // After 30 steps the item is still waiting, after 60 the light is partway along the row,
        // and after 90 it has stopped at full length.
        host.Step(30);
        Assert.False(row.line.Node.ActiveSelf);
        host.Step(30);
        Assert.True(row.line.Node.ActiveSelf);
        Assert.InRange(row.line.Width, 1, (int)row.lineLength - 1);   // running along the row
        // Still false during the run, so a light cut off halfway is not recorded as shown.
        Assert.False(BingoManager.CanClaimedRewardAnimator(0));

        host.Step(30);
        Assert.True(BingoManager.CanClaimedRewardAnimator(0));
        Assert.Equal((int)row.lineLength, row.line.Width);
        Assert.True(row.arrowTween!.Enabled);
        Assert.Equal(Modal_Bingo.ArrowLight, row.Arrow!.SpriteName);

        // shown again (a reopened screen), the line stands at once; claimed, its arrow goes purple and still
        var again = Component_Vitr_BingoRewardItem.Build(card, null!, new System.Numerics.Vector3(4 * Modal_Bingo.CellStep + 20, 0, 0));
        again.SetInfo(false, 0, "Coin_1", 0, false, null!);
        // No steps are taken after SetInfo: the flag kept in the record makes the line appear at
        // full length without running again.
        Assert.True(again.line!.Node.ActiveSelf);
        Assert.Equal((int)again.lineLength, again.line.Width);
        BingoManager.ClaimLine(false, 0);
        again.SetInfo(false, 0, "Coin_1", 0, false, null!);
        Assert.Equal((Modal_Bingo.ArrowPurple, false), (again.Arrow!.SpriteName, again.arrowTween!.Enabled));

        // an open column shows no line at all
        var column = Component_Vitr_BingoRewardItem.Build(card, null!, new System.Numerics.Vector3(Modal_Bingo.CellStep, -4 * Modal_Bingo.CellStep - 10, 0));
        // The new hand-out puts an unfinished merge at (1, 1), which opens column 1 again although
        // the card was complete before.
        HandOut(HomeCard(Round(0, (5, Task("merge", GameActionTypeID.Match, "Pebble_1", count: 2)))));
        column.SetInfo(true, 1, "Coin_2", 5, false, null!);
        // 80 steps go well past the point where the light of a finished line was already visible.
        host.Step(80);
        Assert.False(column.line!.Node.ActiveSelf);
        global::Korvane.Engine.SceneNode.Destroy(card);
    }

    [Fact]
    public void The_opening_holds_the_back_key_for_a_second_and_gives_back_what_was_there_even_when_taken_away()
    {
        HandOut(HomeCard());
        // This flag is static and outlives the test, so it starts from a known value and is put
        // back in the finally block.
        Game.IsOpenBackButton = false;
        try
        {
            Modal_Bingo.Show();
            host.Step(2);
            var screen = PopupLayer.Ensure().Manager.GetPopup()?.Popup as Modal_Bingo;
            Assert.NotNull(screen);
            // The flag is true for as long as the opening holds the back key.
            Assert.True(Game.IsOpenBackButton);
            // These further steps outlast the hold, after which the flag returns to the false it
            // had before the screen opened.
            host.Step(70);
            Assert.False(Game.IsOpenBackButton);

            screen!.HideAsClosed();
            host.Step(2);
            Modal_Bingo.Show();
            // Only two steps in, the second opening is still holding the key when the node is
            // switched off below.
            host.Step(2);
            Assert.True(Game.IsOpenBackButton);
            screen.Node.SetActive(false);                      // taken down without hiding, inside its opening
            // Deactivating the node must give the old value back at once, as no further steps are
            // taken that could end the hold.
            Assert.False(Game.IsOpenBackButton);
        }
        finally { Game.IsOpenBackButton = false; }
    }
}
