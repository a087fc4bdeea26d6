using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Server;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>
/// Two players, one server: each is the game booted on its own data folder against the same in-process server, one
/// after the other, working the friend screens through their buttons.
/// </summary>
public sealed class FriendTwoPlayerTests : BootTest
{
    private readonly RunningServer server;
    private readonly string playerA = Directory.CreateTempSubdirectory("korvane-player-a-").FullName;
    private readonly string playerB = Directory.CreateTempSubdirectory("korvane-player-b-").FullName;
    private static readonly TimeSpan ServerWait = TimeSpan.FromSeconds(60);

    public FriendTwoPlayerTests()
    {
        server = KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-server-").FullName }).GetAwaiter().GetResult();
    }

    public override void Dispose()
    {
        Network.SimulatedReachability = null;
        BackendEndpoints.Configure(null, out _);
        GameServerSession.Current = null;
        base.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        foreach (var dir in new[] { playerA, playerB }) try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static Popup? Top => PopupManager.Instance?.GetPopup()?.Popup is { IsVisible: true } p ? p : null;
    private static ISocialModuleFriendService Service => ServiceLocator.Instance.GetService<ISocialModuleFriendService>();

    /// <summary>Runs frames until <paramref name="done"/> holds; a timeout names what was awaited and the popup on top.</summary>
    private void Wait(Func<bool> done, TimeSpan timeout, string what)
    {
        try { Host.StepUntilReal(done, timeout, what); }
        catch (TimeoutException e) { throw new TimeoutException(e.Message + " top=" + (Top?.GetType().Name ?? "none"), e); }
    }

    /// <summary>Runs a press inside the next frame, under the engine, as the pointer's would be.</summary>
    private void Press(Action press)
    {
        MainThread.Post(press);
        Host.Step();
    }

    /// <summary>Boots a player on its data folder, online, to its camp and its friend sign-in.</summary>
    private void Boot(string dir)
    {
        // The two players share one clock, which goes on across the boots: a boot that started the clock again would
        // sign a player in with a session older than the one the server saw last, and the online check would then
        // find the account in use on another device.
        var resume = Host?.Clock.GetUtcNow();
        Host?.Dispose();
        ResetBoot();
        GameServerSession.Current = null;
        Network.SimulatedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);
        var options = new HeadlessOptions { ContentRoot = RepoContent, DataDir = dir };
        if (resume is { } at) options.StartUtc = at;
        Host = HeadlessHost.Start(options);
        BootScenes.RegisterAll();
        Scenes.LoadScene(AppLoader.SceneName);
        Wait(() => Game.Instance is not null && Game.GameState == GameStateID.InLevel && CampSession.Current is not null, TimeSpan.FromSeconds(60), "the camp");
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        Wait(() => Service.IsAuthenticated() && Service.GetMyUserModel() is not null, ServerWait, "the friend sign-in");
        // The automatic popups of a new camp are not part of this road.
        for (int i = 0; i < 10 && Top is { } p && p is not Modal_EditCamp; i++) { Press(p.HideAsClosed); Host.StepSeconds(0.3); }
    }

    private void PressFriends()
    {
        var hud = InLevel_UIEventHandler.Current!;
        Press(() => hud.friendButton!.GetComponent<UiButton>()!.OnClick.Invoke());
        Host.StepSeconds(0.5);
    }

    /// <summary>The first press of the friends button asks for the camp profile; closing the editor saves it.</summary>
    private void NameCamp(string name, int picture)
    {
        PressFriends();
        var editor = Assert.IsType<Modal_EditCamp>(Top);
        editor.CampNameInput!.Value = name;
        Press(() => editor.SelectPicture(picture));
        Press(editor.OnExitClicked);
        Wait(() => Service.GetMyUserModel()!.CampName == name, ServerWait, "the camp profile");
    }

    private Component_Vitr_FriendHub OpenHub()
    {
        PressFriends();
        // The hub comes up once the friend service answers, which on a loaded machine takes longer than the press's wait.
        Wait(() => Top is Component_Vitr_FriendHub, ServerWait, "the friends' screen");
        return Assert.IsType<Component_Vitr_FriendHub>(Top);
    }

    [Fact]
    public void Two_players_name_their_camps_befriend_by_tag_and_a_collected_gift_becomes_energy_and_leaves_the_inbox()
    {
        // The runner's context waits, after the test, for every async void begun under it; a boot, a quit or a
        // press begun here leaves server answers queued for an engine the next boot shut down, which never complete
        // them. Without a context those calls are the engines' alone.
        var runner = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { PlayBothPlayers(); }
        finally { SynchronizationContext.SetSynchronizationContext(runner); }
    }

    private void PlayBothPlayers()
    {
        Boot(playerA);
        NameCamp("AlderCamp", 3);

        Boot(playerB);
        NameCamp("BirchCamp", 5);
        var hub = OpenHub();
        Press(hub.OnFindFriendsTabClicked);
        var tagB = Service.GetMyUserModel()!.Tag;
        Assert.Matches("^[A-Z0-9]{10}$", tagB);
        Assert.Contains(tagB, hub.FindFriendsTab!.OwnTagLabel!.Text);

        // A types B's tag as it reads, in any case, searches and adds B.
        Boot(playerA);
        var find = OpenHub().FindFriendsTab!;
        Press(((Component_Vitr_FriendHub)Top!).OnFindFriendsTabClicked);
        find.SearchInput!.Value = " " + tagB.ToLowerInvariant();
        // A's own tag finds nobody: the tip floats up, and the list stays as it was.
        var before = find.State;
        find.SearchInput!.Value = Service.GetMyUserModel()!.Tag;
        Press(find.OnSearchClicked);
        Wait(() => find.NoResultLabel!.ActiveSelf, ServerWait, "the search tip");
        Assert.Equal(before, find.State);
        Wait(() => !find.NoResultLabel!.ActiveSelf, ServerWait, "the tip gone");
        find.SearchInput!.Value = " " + tagB.ToLowerInvariant();
        Press(find.OnSearchClicked);
        Wait(() => find.State == Component_Vitr_FindFriendsTab.ScrollViewState.InvitedFriend && find.SearchRow?.User?.Tag == tagB, ServerWait, "B found by tag");
        var found = find.SearchRow!;
        Assert.True(found.Node.ActiveSelf);
        Assert.All(find.Rows, r => Assert.False(r.Node.ActiveSelf)); // the search result stands alone
        Assert.True(find.SearchResultsLabel!.ActiveSelf);
        Assert.Contains("BirchCamp", found.StarCount!.Text);
        Press(found.OnAddFriendClicked);
        Wait(() => Service.HasInviteBeenSent(found.User), ServerWait, "the invitation");
        Assert.True(found.FriendAddedGraphic!.ActiveSelf);
        // The clear button empties the field and goes back to the suggestions (or the wait for new ones).
        Press(find.OnClearClicked);
        Assert.Equal("", find.SearchInput.Value);
        Assert.Contains(find.State, new[] { Component_Vitr_FindFriendsTab.ScrollViewState.Normal, Component_Vitr_FindFriendsTab.ScrollViewState.ComeBackSoon });
        Assert.False(found.Node.ActiveSelf);
        Assert.Contains(":", find.RefreshLabel!.Text);

        // B's badge counts the request; B accepts it in the inbox.
        Boot(playerB);
        Wait(() => SocialPips.FriendRequests == 1, ServerWait, "B's request badge");
        hub = OpenHub();
        Press(hub.OnInboxTabClicked);
        var inbox = hub.InboxTab!;
        Wait(() => inbox.Rows.Count == 1 && inbox.Rows[0].Request is VxFriendRequestModel, ServerWait, "the request in the inbox");
        Press(inbox.Rows[0].OnAcceptClicked);
        Wait(() => inbox.Rows.Count == 0, ServerWait, "the request accepted");

        // A gifts B from the friends tab; the row says sent.
        Boot(playerA);
        var friends = OpenHub().FriendsTab!;
        // B and the built-in camp.
        Wait(() => friends._friendScrollItems.Count == 2, ServerWait, "A's friend list");
        var rowB = friends._friendScrollItems.Single(r => r.User is VxUserModel.Friend { IsBuiltInCamp: false });
        Assert.Equal("BirchCamp", rowB.User!.CampName);
        Press(rowB.OnSendGiftClicked);
        Wait(() => rowB.GiftSentContainer!.ActiveSelf, ServerWait, "the gift sent");

        // B collects it: B's best creature gains the energy and the distribution popup lists it.
        Boot(playerB);
        var session = CampSession.Current!;
        var meta = Globals.FindFreeMetaCellNear(session.Board, new System.Numerics.Vector2(session.Camera.Position.X, session.Camera.Position.Y), 1, 1, true)!;
        var creature = (Monster)DrawnObject.Create("Mossback_1")!;
        creature.SetRootPosition(meta.Center);
        creature.OccupyMetaCell(meta);
        creature.MainInitialization();
        creature.m_idleTimer = new Timer(1e6f);
        creature.MonsterFitState = MonsterFitStateID.Highest;
        creature.m_fitWorkCapacityLeft = creature.m_workCapacityLeft = 2;
        hub = OpenHub();
        Press(hub.OnInboxTabClicked);
        inbox = hub.InboxTab!;
        Wait(() => inbox.Rows.Count == 1 && inbox.Rows[0].Request is VxGiftRequestModel, ServerWait, "the gift in the inbox");
        Press(inbox.Rows[0].OnCollectClicked);
        Wait(() => Top is FriendGetGift_DistributionOfEnergy, ServerWait, "the energy popup");
        var popup = (FriendGetGift_DistributionOfEnergy)Top!;
        Assert.Same(creature, popup._itemList[0].Monster);
        Assert.Equal(2 + Component_Vitr_FriendHubButton.BaseEnergy, creature.m_fitWorkCapacityLeft);
        // The energy is saved before the server is told; once it has taken the gift, B's inbox no longer holds it.
        Wait(() => FriendGiftClaims.Claimed.Count == 0, ServerWait, "the server to take the collected gift");
        bool answered = false;
        List<VxBaseRequestModel>? left = null;
        Press(() => Service.GetRequestsList(list => { answered = true; left = list; }, () => answered = true));
        Wait(() => answered, ServerWait, "B's inbox");
        Assert.NotNull(left);
        Assert.DoesNotContain(left!, r => r is VxGiftRequestModel);
    }
}
