/*
 * Checks how a seven-day task's jump number becomes a find route, and what a click on find then
 * does. Resolve picks the route from the task alone; OnClickFind carries it out through the static
 * Go hook and returns true when the tips are shown instead. The constructor puts a recorder into
 * Go for each test and Dispose takes it out again. The last two tests come in through
 * SevenDayTaskManager.Read, so the table's jump column is held to the same routes.
 */
namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>The seven-day task cell's find routes: which route a task takes, the tips where a route leads nowhere, and the table's unknown routes.</summary>
public sealed class SevenDayTaskRouteTests : Zarvo.Korvane.Tests.Data.DataTest
{
    private readonly List<SevenDayTaskRoute> went = new();
    /// <summary>
    /// The recorder's answer: true means the route led somewhere. The hook reads it at call time,
    /// so a test can still change it after construction.
    /// </summary>
    private bool leads = true;

    public SevenDayTaskRouteTests()
    {
        SevenDayTaskRoutes.Go = (route, _) => { went.Add(route); return leads; };
    }

    public override void Dispose()
    {
        // Go is static, so without this reset the next test class would record into this finished
        // instance.
        SevenDayTaskRoutes.ResetForTests();
        base.Dispose();
    }

    private static SevenDayTask Task(int jump, GameActionTypeID type = GameActionTypeID.Create, CategoryID category = CategoryID.NONE, string blueprint = "", int page = 0) =>
        new("Day_Task1", type, "", category, 1, "Coin_1", 1, "Dialogs/T", 1, 10, "Dialogs/H", "", jump, blueprint, CategoryID.NONE, page);

    /// <summary>
    /// The jump number alone does not settle the route: kind 1 also needs a blueprint, kind 5 looks
    /// at the action type, and kinds 9 and 12 look at the category. Rows sharing a kind differ only
    /// in that second input.
    /// </summary>
    public static TheoryData<string, SevenDayTask, SevenDayTaskRoute> Routes => new()
    {
        { "kind 0: tips", Task(0), SevenDayTaskRoute.Tips },
        { "kind 1 with a blueprint", Task(1, blueprint: "Bush_3"), SevenDayTaskRoute.FindObject },
        { "kind 1 without a blueprint: tips", Task(1), SevenDayTaskRoute.Tips },
        { "kind 2", Task(2), SevenDayTaskRoute.FindCategory },
        { "kind 5 for a merge task", Task(5, GameActionTypeID.MatchAny), SevenDayTaskRoute.FindMatchable },
        { "kind 5 for a harvest task", Task(5, GameActionTypeID.HarvestAny), SevenDayTaskRoute.FindMatchable },
        { "kind 5 for any other task", Task(5, GameActionTypeID.Create), SevenDayTaskRoute.Nothing },
        { "kind 8 on page 5", Task(8, page: 5), SevenDayTaskRoute.CreatureBook },
        { "kind 11 for healed land", Task(11, GameActionTypeID.HaveHealedLand), SevenDayTaskRoute.FindDeadLand },
        { "kind 12 for the fog", Task(12, category: CategoryID.CompleteUnLockFog), SevenDayTaskRoute.FindNextFog },
        { "kind 12 for anything else", Task(12), SevenDayTaskRoute.Nothing },
        { "kind 9: daily quests", Task(9, category: CategoryID.CompleteTask), SevenDayTaskRoute.DailyQuests },
        { "kind 9: ads", Task(9, category: CategoryID.CompleteAd), SevenDayTaskRoute.GemShop },
        { "kind 9: daily tasks", Task(9, category: CategoryID.CompleteDailyTask), SevenDayTaskRoute.DailyTasks },
        { "kind 9: player level", Task(9, category: CategoryID.GetPlayerLevel), SevenDayTaskRoute.TaskScreen },
        { "kind 9: roulette", Task(9, category: CategoryID.LuckyDraw), SevenDayTaskRoute.Roulette },
        { "kind 9: small pass", Task(9, category: CategoryID.GetSmallPassScore), SevenDayTaskRoute.SmallPass },
        { "kind 9: a category without a screen", Task(9, category: CategoryID.Bushes), SevenDayTaskRoute.Nothing },
        { "kind 13", Task(13), SevenDayTaskRoute.FindOrShop },
        { "an unknown kind", Task(7), SevenDayTaskRoute.Nothing },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_navigation_kind_takes_its_route(string what, SevenDayTask task, SevenDayTaskRoute expected) =>
        Assert.True(expected == SevenDayTaskRoutes.Resolve(task), what + ": " + SevenDayTaskRoutes.Resolve(task));

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_route_that_leads_nowhere_shows_the_tips(bool routeLeads, bool tips)
    {
        leads = routeLeads;
        Assert.Equal(tips, SevenDayTaskRoutes.OnClickFind(Task(2)));
        // The route is tried exactly once in both cases, so the tips follow a failed attempt and
        // do not replace it.
        Assert.Equal(new[] { SevenDayTaskRoute.FindCategory }, went);
    }

    [Fact]
    public void Tips_and_nothing_go_nowhere_and_a_failing_route_shows_the_tips()
    {
        // Tips and Nothing both skip Go, but only Tips returns true; Nothing shows the player
        // neither a place nor a help text.
        Assert.True(SevenDayTaskRoutes.OnClickFind(Task(0)));
        Assert.False(SevenDayTaskRoutes.OnClickFind(Task(7)));
        Assert.Empty(went);
        // An exception from Go must not reach the click; it counts as a route that led nowhere.
        SevenDayTaskRoutes.Go = (_, _) => throw new InvalidOperationException("no board");
        Assert.True(SevenDayTaskRoutes.OnClickFind(Task(1, blueprint: "Bush_3")));
    }

    [Fact]
    public void A_table_row_with_an_unknown_route_is_reported_and_skipped()
    {
        string[] Row(string id, string jump) => [id, "MatchAny", "", "", "5", "Coin_1", "1", "Dialogs/T", "1", "10", "Dialogs/H", "", jump, "", "", "0", "0"];
        var tasks = SevenDayTaskManager.Read(new[] { Row("a", "5"), Row("b", "42"), Row("c", "") }, out var problems);
        // An empty jump cell is accepted, so "c" stays, while 42 drops its whole row with one
        // problem.
        Assert.Equal(new[] { "a", "c" }, tasks.Select(t => t.LocalID));
        Assert.Contains("no find route 42", Assert.Single(problems));
        Assert.Equal("Dialogs/H", tasks[0].HelpTerm);
    }

    [Fact]
    public void Every_task_of_the_shipped_table_has_a_route_or_its_tips()
    {
        var rows = File.ReadAllLines(Path.Combine(RepoContent, "data", "_Data_SevenDayTask.tsv")).Skip(1).Select(l => l.Split('\t'));
        var tasks = SevenDayTaskManager.Read(rows, out var problems);
        Assert.Empty(problems);
        Assert.NotEmpty(tasks);
        foreach (var t in tasks)
        {
            // Tips is an allowed result below, so a row without a help text would leave the player
            // with nothing to read.
            Assert.True(t.HelpTerm.Length > 0, t.LocalID + " has no help");
            Assert.True(SevenDayTaskRoutes.Resolve(t) != SevenDayTaskRoute.Nothing, t.LocalID + " leads nowhere");
        }
    }
}
