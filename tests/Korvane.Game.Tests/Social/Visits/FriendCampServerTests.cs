/*
 * Runs a camp upload and a friend's visit end to end against the game server that the base class
 * hosts in-process. The constructor swaps the static hooks of the visit and of the camp loader for
 * ones that write to three lists, so a test reads the outcome from what was handed over, which
 * dialog titles came up and which loading calls were made. A test signs players in, uploads for
 * one and visits as the other, with the helpers stepping the host until each answer is in. As the
 * hooks are static, they are reset on both sides of a test.
 */
using System.Text.Json.Nodes;
using Zarvo.Korvane.Tests.Board;
using Zarvo.Korvane.Tests.Services.Http;
using static Zarvo.Korvane.Tests.Social.Visits.VisitFixtures;

namespace Zarvo.Korvane.Tests.Social.Visits;

/// <summary>A camp goes up for friends on the in-process game server and comes down in a visit; hostile uploads end in the no-camp dialog.</summary>
public sealed class FriendCampServerTests : ServerTest
{
    private readonly List<(VxUserModel User, VxFriendCamp Camp)> handedOver = new();
    private readonly List<string> dialogs = new();
    private readonly List<bool> loading = new();

    public FriendCampServerTests()
    {
        VxFriendCamp.ResetForTests();
        VxFriendCamp.LoadMap = _ => GridMappingTests.SquareMap(3, 3);
        FriendCampVisit.ResetForTests();
        FriendCampVisit.HandOver = (u, c) => { handedOver.Add((u, c)); return true; };
        FriendCampVisit.ShowDialog = (title, _) => dialogs.Add(title);
        FriendCampVisit.Loading = show => loading.Add(show);
        FriendCampVisit.SignIn = () => Task.FromResult(true);
    }

    public override void Dispose()
    {
        FriendCampVisit.ResetForTests();
        VxFriendCamp.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Steps frames while the task runs and reads Result only once it has completed, so the thread
    /// that drives the host never blocks on it. A task that failed throws from Result.
    /// </summary>
    private T Run<T>(Func<Task<T>> start)
    {
        var task = start();
        Host.StepUntilReal(() => task.IsCompleted, TimeSpan.FromSeconds(10), "the game server");
        return task.Result;
    }

    private TestPlayer SignedIn(string name)
    {
        var p = new TestPlayer(name);
        Assert.True(Run(p.Session.Authenticate));
        return p;
    }

    /// <summary>
    /// The two records travel as strings inside the JSON, so a broken one still makes a well-formed
    /// request. The server must answer with status 1 even then, which leaves the visit as the place
    /// where a hostile camp fails.
    /// </summary>
    private void Upload(TestPlayer p, string camp, string creatures, int binding = 1)
    {
        var body = new JsonObject { ["data"] = new JsonObject { ["Level_Home"] = camp, ["_ownedMonsters"] = creatures }, ["binding"] = binding };
        var reply = Run(() => p.Session.Rpc!("save_upload", body.ToJsonString()));
        Assert.Contains("\"status_code\":1", reply);
    }

    /// <summary>
    /// Download is set anew for each visit because the answer depends on which player's session
    /// asks. Three more frames run after Busy clears, before a test reads the lists.
    /// </summary>
    private void Visit(TestPlayer visitor, string userId)
    {
        FriendCampVisit.Download = id => visitor.Api.VisitFriend(id);
        FriendCampVisit.StartVisit(new VxUserModel.Friend { Id = userId, CampName = "B's camp" });
        Host.StepUntilReal(() => !FriendCampVisit.Busy, TimeSpan.FromSeconds(10), "the visit");
        Host.Step(3);
    }

    [Fact]
    public void A_published_camp_comes_down_whole_and_is_handed_to_the_game()
    {
        var a = SignedIn("a");
        var b = SignedIn("b");
        // Four objects, not the fixture's default of two, and 25 creatures: the counts asserted
        // below can only come from this upload.
        Upload(b, Tree(CampRecord(mapVersion: 101, objects: 4)), Tree(CreatureRecord(25)));
        Visit(a, b.Id);
        var (user, camp) = Assert.Single(handedOver);
        Assert.Equal(b.Id, user.Id);
        Assert.Equal(4, camp.level!.m_drawnObjectsData!.Count);
        Assert.Equal(25, camp.monsters!.OwnedMonsters.Count);
        // A visit that succeeds makes one loading call, the one that shows it; only the failing
        // visits below add a false.
        Assert.Equal([true], loading);
        Assert.Empty(dialogs);
    }

    [Fact]
    public void Without_a_published_camp_the_cloud_save_camp_is_visited_and_a_block_either_way_keeps_the_visitor_out()
    {
        var a = SignedIn("a");
        var b = SignedIn("b");
        Upload(b, Tree(CampRecord(objects: 3)), Tree(CreatureRecord(2)), binding: 2);
        Visit(a, b.Id);
        Assert.Equal(3, Assert.Single(handedOver).Camp.level!.m_drawnObjectsData!.Count);

        var blocked = false;
        b.Api.BlockUser(a.Id, ok => blocked = ok);
        Host.StepUntilReal(() => blocked, TimeSpan.FromSeconds(10), "the block");
        Visit(a, b.Id);
        // Still the one entry of the first visit, so the blocked visit has added nothing.
        Assert.Single(handedOver);
        Assert.Equal([FriendCampVisit.NoCampTitle], dialogs);
    }

    /// <summary>
    /// Each row spoils the camp alone and keeps a valid record of two creatures, so the camp is
    /// what ends the visit.
    /// </summary>
    public static TheoryData<string, string, string> Hostile() => new()
    {
        { "not Base64", "%%% not base64 %%%", Tree(CreatureRecord(2)) },
        { "an inflate bomb", InflateBomb(), Tree(CreatureRecord(2)) },
        { "a record that does not import", Gzip("{\"3\":{\"x\":[1,2,{\"y\":\"z\"}]}}"), Tree(CreatureRecord(2)) },
        { "an empty camp", Gzip("{}"), Tree(CreatureRecord(2)) },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_upload_ends_the_visit_in_the_no_camp_dialog_with_nothing_handed_over(string what, string camp, string creatures)
    {
        var a = SignedIn("a");
        var b = SignedIn("b");
        Upload(b, camp, creatures);
        Visit(a, b.Id);
        Assert.True(handedOver.Count == 0, what);
        Assert.Equal([true, false], loading);
        Assert.Equal([FriendCampVisit.NoCampTitle], dialogs);
    }

    [Fact]
    public void Offline_the_visit_says_so_at_once_and_sends_nothing()
    {
        BackendEndpoints.Configure(null, out _);
        // The counter is static and may already have counted other requests, so the test compares
        // it with its value from before the visit.
        long sent = global::Korvane.Engine.WebRequest.StartedCount;
        FriendCampVisit.StartVisit(new VxUserModel.Friend { Id = "b" });
        // No frame is stepped after StartVisit, so the dialog has to come within the call itself.
        Assert.Equal([FriendCampVisit.OfflineTitle], dialogs);
        Assert.Empty(loading);
        Assert.False(FriendCampVisit.Busy);
        Assert.Equal(sent, global::Korvane.Engine.WebRequest.StartedCount);
    }
}
