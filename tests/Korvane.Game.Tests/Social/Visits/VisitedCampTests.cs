/*
 * Covers a visited camp from the choice of creatures to the camera, mostly without a server or
 * real time. Choosing creatures is tested on plain lists, walking by stepping a wanderer by hand
 * on a small board, and the screen and invites through static hooks on VxCamp that stand in for
 * the game's services. Those hooks, the drag switch and the level tables are shared by the whole
 * process, so the tests put them back in Dispose or in a finally block.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board;
using static Zarvo.Korvane.Tests.Social.Visits.VisitFixtures;

namespace Zarvo.Korvane.Tests.Social.Visits;

/// <summary>The visited camp: which creatures appear, how a wanderer rests and walks, the screen, the camera and the way home.</summary>
public sealed class VisitedCampTests : BoardTest
{
    public VisitedCampTests()
    {
        // Lets any creature kind pass as having a template, so the made-up kinds of these tests
        // are not dropped.
        VxCamp.TemplateExists = static _ => true;
        VxCamp.ResetScreenHooksForTests();
    }

    public override void Dispose()
    {
        VxCamp.TemplateExists = static name => BlueprintDB.BlueprintExists(name);
        VxCamp.ResetScreenHooksForTests();
        VxCamp.ResetForTests();
        // Setting up the visit camera turns dragging off for the whole process, so it is turned on
        // again here.
        InputManager.allowDrag = true;
        base.Dispose();
    }

    /// <summary>
    /// Registers a kind in the static catalog; its rarity and level decide which quota group a
    /// creature falls into.
    /// </summary>
    private static void Kind(string name, RarityID rarity, int level) =>
        MatchObjectDefinition.Definitions[name] = new MatchObjectDefinition { BlueprintName = name, ItemLevel = level, Rarity = new Rarity(rarity, "", Color.White, Color.Black) };

    /// <summary>
    /// Ids follow the list position, starting at 1, so creatures of one kind still differ from each
    /// other.
    /// </summary>
    private static List<SaveData_DrawnObject?> Owned(params (string Kind, bool Home)[] records)
    {
        var list = new List<SaveData_DrawnObject?>();
        for (int i = 0; i < records.Length; i++) list.Add(Creature((ulong)(i + 1), records[i].Kind, records[i].Home));
        return list;
    }

    private static (string, bool)[] Many(string kind, int n, bool home = true) => Enumerable.Repeat((kind, home), n).ToArray();

    [Fact]
    public void Up_to_forty_the_first_twenty_at_home_appear_in_stored_order_and_each_once()
    {
        Kind("Common_1", RarityID.Common, 1);
        // Five away and 35 at home make exactly 40, the largest list still taken in stored order.
        // The five away are passed over, so the result is records 6 to 25.
        var records = Owned([.. Many("Common_1", 5, home: false), .. Many("Common_1", 35)]);
        var chosen = VxCamp.ChooseRavovidus(records, new System.Random(1));
        Assert.Equal(records.Skip(5).Take(20), chosen);
        Assert.Equal(20, chosen.Distinct().Count());
    }

    [Fact]
    public void From_forty_one_the_quotas_fill_by_rarity_and_level_and_a_short_catalog_fills_up_without_repeats()
    {
        Kind("Event_Hi", RarityID.Event, 6); Kind("Event_Lo", RarityID.Event, 2);
        Kind("Common_Hi", RarityID.Common, 5); Kind("Common_Lo", RarityID.Common, 1);
        Kind("Rare_Hi", RarityID.Rare, 7); Kind("Rare_Lo", RarityID.Rare, 3);
        // 10 + 8 + 8 + 3 + 8 + 4 = 41, one more than the stored-order limit, so the quotas apply.
        var records = Owned([.. Many("Common_Lo", 10), .. Many("Event_Hi", 8), .. Many("Event_Lo", 8), .. Many("Common_Hi", 3), .. Many("Rare_Hi", 8), .. Many("Rare_Lo", 4)]);
        Assert.Equal(41, records.Count);
        var chosen = VxCamp.ChooseRavovidus(records, new System.Random(7));
        Assert.Equal(20, chosen.Count);
        int Count(string kind) => chosen.Count(r => r.m_blueprintName == kind);
        // The quotas add up to 20 and each group holds at least its share (8, 8, 3, 10, 8 and 4),
        // so none runs short and the counts do not depend on the random seed.
        Assert.Equal((6, 6, 1, 1, 4, 2), (Count("Event_Hi"), Count("Event_Lo"), Count("Common_Hi"), Count("Common_Lo"), Count("Rare_Hi"), Count("Rare_Lo")));
        Assert.Equal([6, 6, 1, 1, 4, 2], VxCamp.GroupQuotas);

        // Few at home: the quotas run short and the rest of the at-home list fills up, never a creature twice.
        var few = Owned([.. Many("Event_Hi", 38, home: false), .. Many("Event_Hi", 3), .. Many("Common_Lo", 2)]);
        var filled = VxCamp.ChooseRavovidus(few, new System.Random(3));
        // With 43 records the quotas apply, though only five creatures are at home. Event_Hi has
        // three for its quota of six, Common_Lo's quota takes one, and the second Common_Lo can
        // only come from the fill-up.
        Assert.Equal(5, filled.Count);
        Assert.Equal(5, filled.Distinct().Count());
        Assert.All(filled, r => Assert.True(r.m_monsterData!.IsAtHome));
    }

    /// <summary>
    /// Loading the square map is what gives the board its living cells; a board fresh from NewBoard
    /// has none, which a test below relies on.
    /// </summary>
    private global::Zarvo.Korvane.Board LivingBoard(int w, int h)
    {
        var board = NewBoard();
        board.LoadNewBoard(new Level("Fixture"), GridMappingTests.SquareMap(w, h));
        return board;
    }

    /// <summary>
    /// The provider is asked for the next destination; a null answer means there is nowhere to go.
    /// The speed and idle range are the camp's own constants, so the numbers checked below hold for
    /// real visits.
    /// </summary>
    private static VxWanderer Wanderer(global::Zarvo.Korvane.Board? board, Vector2 at, Func<VxDestination?> provider)
    {
        var w = new SceneNode("Puppet") { Position = new Vector3(at, 0) }.AddComponent<VxWanderer>();
        w.board = board;
        w.Init(VxCamp.WanderSpeed, VxCamp.WanderSpeedFactor, new RangeF(VxCamp.IdleMin, VxCamp.IdleMax), provider);
        w.rotator = w.Node.AddComponent<VxRotator>();
        return w;
    }

    [Fact]
    public void A_wanderer_rests_two_and_a_half_to_five_and_a_half_seconds_walks_at_one_point_three_and_snaps_on_arrival()
    {
        using var host = HeadlessHost.Start();
        var board = LivingBoard(4, 4);
        var start = board.GetCell(0, 0, false, false)!;
        var target = board.GetCell(3, 2, false, false)!;
        var dest = new VxDestination(new Vector3(target.LeftCenterPoint, 0));
        var w = Wanderer(board, start.LeftCenterPoint, () => dest);
        Assert.Equal(VxWanderer.Phase.Stopped, w.State);
        // The rest is drawn at random, so the range is checked over 50 draws.
        for (int i = 0; i < 50; i++)
        {
            w.StartWandering();
            Assert.InRange(w.RestLeft, 2.5f, 5.5f);
        }
        // Six seconds is longer than the longest rest of 5.5, so this one step ends the rest
        // whatever was drawn.
        w.Step(6f);
        Assert.Equal(VxWanderer.Phase.Walking, w.State);
        Assert.True(w.Animating);
        var before = w.Position2D;
        w.Step(0.1f);
        // 1.3 units a second for 0.1 seconds gives 0.13.
        Assert.Equal(0.13f, Vector2.Distance(before, w.Position2D), 3);
        Assert.Equal(target, w.Path[^1]);
        // The bound of 2000 steps, about 33 seconds of walking, makes a wanderer that never
        // arrives fail the next check instead of hanging the test.
        for (int i = 0; i < 2000 && w.State == VxWanderer.Phase.Walking; i++) w.Step(1 / 60f);
        Assert.Equal(VxWanderer.Phase.Resting, w.State);
        // Compared exactly, without a tolerance, because arrival puts the node on the destination
        // itself.
        Assert.Equal(dest.position, w.Node.Position);
        Assert.False(w.Animating);
        Assert.Equal(FacingDirectionID.LeftDown, w.rotator!.Facing);
        Assert.Empty(w.Path);
    }

    [Fact]
    public void A_destination_in_its_own_cell_is_one_node_and_with_no_living_cell_the_wanderer_stays_at_rest()
    {
        using var host = HeadlessHost.Start();
        var board = LivingBoard(3, 3);
        var cell = board.GetCell(1, 1, false, false)!;
        // The start is off the cell's centre but inside the same cell, so the path is that one
        // cell and not an empty list.
        var w = Wanderer(board, cell.LeftCenterPoint + new Vector2(0.3f, 0.1f), () => new VxDestination(new Vector3(cell.LeftCenterPoint, 0)));
        w.StartWandering();
        w.Step(6f);
        w.Step(1 / 60f);
        Assert.Equal([cell], w.Path);

        var stuck = Wanderer(board, cell.LeftCenterPoint, () => null);
        stuck.StartWandering();
        var at = stuck.Node.Position;
        // Each step outlasts any rest, so the wanderer asks for a destination again and again,
        // gets null and goes back to resting.
        for (int i = 0; i < 5; i++) stuck.Step(6f);
        Assert.Equal(VxWanderer.Phase.Resting, stuck.State);
        Assert.Equal(at, stuck.Node.Position);

        var camp = new SceneNode("Camp").AddComponent<VxCamp>();
        camp.board = NewBoard();
        Assert.Null(camp.GetRavoviduDestination());
        camp.board = board;
        var d = camp.GetRavoviduDestination()!;
        Assert.Contains(board.LivingCells, c => new Vector3(c.LeftCenterPoint, 0) == d.position);
    }

    [Fact]
    public void With_path_markers_on_the_cells_of_a_path_are_marked_until_walked_past_or_the_path_is_dropped()
    {
        using var host = HeadlessHost.Start();
        var board = LivingBoard(3, 3);
        var w = Wanderer(board, board.GetCell(0, 0, false, false)!.LeftCenterPoint, () => null);
        var far = board.GetCell(2, 2, false, false)!;
        // A marker is a child node of the cell's node, found by its name.
        static bool Marked(Cell c) => c.Node.Find("PathMarker") is not null;
        try
        {
            Assert.True(w.IsFinishFindPath(far));
            Assert.DoesNotContain(w.Path, Marked);                 // off by default
            w.ResetAIPath();

            Cell.IsShowPathfinderDebug = true;
            Assert.True(w.IsFinishFindPath(far));
            // A copy, because resetting the path empties the wanderer's own list and the last
            // check would then look at no cells.
            var path = w.Path.ToList();
            Assert.All(path, c => Assert.True(Marked(c)));
            w.UpdateMovingPathNode(1000f, 0, 0.02f);                 // the first node is reached at once
            // The marker is looked for only after a frame has run, here and after the reset below.
            host.Step();
            Assert.False(Marked(path[0]));
            w.ResetAIPath();
            host.Step();
            Assert.DoesNotContain(path, Marked);
        }
        finally { Cell.IsShowPathfinderDebug = false; }
    }

    [Fact]
    public void A_search_without_a_path_is_counted_and_after_eleven_the_counter_starts_over_and_lower_creatures_draw_in_front()
    {
        using var host = HeadlessHost.Start();
        var board = LivingBoard(3, 3);
        var w = Wanderer(board, board.GetCell(0, 0, false, false)!.LeftCenterPoint, () => null);
        // A cell that belongs to no board cannot be reached from any cell of this one.
        var unreachable = new Cell();
        for (int i = 1; i <= VxWanderer.MaxRetryTimes + 1; i++)
        {
            Assert.False(w.IsFinishFindPath(unreachable));
            Assert.Equal(i, w.RetryTimes);
        }
        // After MaxRetryTimes + 1 failed searches the wanderer is marked as needing a new target;
        // the next failure sets the counter to 0 instead of raising it.
        Assert.True(w.ResearchTarget);
        Assert.False(w.IsFinishFindPath(unreachable));
        Assert.Equal(0, w.RetryTimes);
        Assert.True(VxWanderer.SortingOrderAt(1.5f) < VxWanderer.SortingOrderAt(-2.25f));
        // The order is the height times -100: 1.5 gives -150 and -2.25 gives 225. The higher order
        // is drawn later, so the lower creature covers the one behind it.
        Assert.Equal((-150, 225), (VxWanderer.SortingOrderAt(1.5f), VxWanderer.SortingOrderAt(-2.25f)));
    }

    /// <summary>
    /// The columns are the visitor case, whether the invite button shows, whether the sent mark
    /// shows, and the level label. Only a stranger not yet invited gets the button.
    /// </summary>
    public static TheoryData<string, bool, bool, string> Visitors() => new()
    {
        { "a friend", false, false, "2" },
        { "a stranger", true, false, "1" },
        { "an invited stranger", false, true, "1" },
        { "the built-in camp", false, false, "1" },
    };

    /// <summary>
    /// Only the friend has stars, so only that case reaches level 2. The id "i" is the one the
    /// invite hook in the test reports as already invited.
    /// </summary>
    private static VxUserModel User(string who) => who switch
    {
        "a friend" => new VxUserModel.Friend { Id = "f", CampName = "Fern Hollow", Score = 1234, StarCount = 4, RavoviduPower = 56 },
        "the built-in camp" => new VxUserModel.Friend { Id = "built-in", CampName = "Keeper", ProfileType = 1 },
        _ => new VxUserModel { Id = who == "a stranger" ? "s" : "i", CampName = "Stranger" },
    };

    [Theory]
    [MemberData(nameof(Visitors))]
    public void The_screen_shows_the_visited_players_stats_and_the_invite_state(string who, bool invite, bool sent, string level)
    {
        using var host = HeadlessHost.Start();
        // Levels 1 and 2 of the player-level table: 400 experience (four stars) is past level 2's start at 300.
        PlayerLevelManager._playerLevelInfos.Clear();
        // The cache is cleared together with the table, before and after, so no level worked out
        // from other rows is used.
        PlayerLevelManager._levelInfoCache.Clear();
        PlayerLevelManager._playerLevelInfos[1] = new PlayerLevelInfo(1, 300, 0, 0, 0, "", 0);
        PlayerLevelManager._playerLevelInfos[2] = new PlayerLevelInfo(2, 400, 0, 0, 300, "", 0);
        try
        {
            VxCamp.HasInviteBeenSent = u => u.Id == "i";
            var camp = new SceneNode("Camp").AddComponent<VxCamp>();
            camp.user = User(who);
            camp.SetupUI();
            Assert.Equal((invite, sent), (camp.inviteButton!.ActiveSelf, camp.inviteSent!.ActiveSelf));
            Assert.Equal(camp.user.UserMetaName, camp.nameLabel!.Text);
            Assert.Equal(camp.user.Score.ToString(), camp.scoreLabel!.Text);
            Assert.Equal(camp.user.RavoviduPower.ToString(), camp.ravoviduPowerLabel!.Text);
            Assert.Equal(level, camp.starsLabel!.Text);
            Assert.False(camp.scoreIcon!.ActiveSelf);                       // back one frame later, beside its number
            host.Step();
            Assert.True(camp.scoreIcon.ActiveSelf);
            Assert.False(camp.OnReportClicked());
        }
        finally { PlayerLevelManager._playerLevelInfos.Clear(); PlayerLevelManager._levelInfoCache.Clear(); }
    }

    [Fact]
    public void An_invite_shows_sent_at_once_and_a_failed_one_puts_the_button_back_with_the_error()
    {
        using var host = HeadlessHost.Start();
        Action? fail = null;
        int errors = 0;
        // The hook only keeps the error callback, so the test can look at the screen while the
        // invite is still open and then decide when it fails.
        VxCamp.InviteFriend = (_, _, err) => fail = err;
        VxCamp.ShowGenericError = () => errors++;
        var camp = new SceneNode("Camp").AddComponent<VxCamp>();
        camp.user = User("a stranger");
        camp.SetupUI();
        camp.InviteFriendFromCamp();
        Assert.Equal((false, true), (camp.inviteButton!.ActiveSelf, camp.inviteSent!.ActiveSelf));
        fail!();
        Assert.Equal(1, errors);
        Assert.Equal((true, false), (camp.inviteButton.ActiveSelf, camp.inviteSent.ActiveSelf));
    }

    [Fact]
    public void The_camera_opens_on_the_fixed_view_with_zoom_from_one_to_ten_and_objects_cannot_be_dragged()
    {
        using var host = HeadlessHost.Start();
        // SetupCamera is not handed a camera, so a tagged main camera has to be in the scene
        // beforehand.
        var cam = new SceneNode("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var camp = new SceneNode("Camp").AddComponent<VxCamp>();
        camp.board = LivingBoard(30, 30);
        camp.SetupCamera();
        Assert.False(InputManager.allowDrag);
        Assert.Equal((1f, 10f), (camp.cameraManager!.zoomMin, camp.cameraManager.zoomMax));
        Assert.Equal(VxCamp.StartCameraSize, camp.cameraManager.Zoom, 3);
        Assert.Equal("(A: 1.202107, B: -0.49975, C: 0.261094, D: 0.60745)", camp.iso!.ToString());
        // The expected value is A times D minus B times C. B is negative, so the second product is
        // added: about 0.7302 + 0.1305 = 0.8607.
        Assert.Equal(1.202107f * 0.60745f - -0.49975f * 0.261094f, VxIsometric.AD_minus_BC, 5);
    }
}
