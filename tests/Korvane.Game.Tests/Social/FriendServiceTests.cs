/*
 * Tests the friend service in two settings: one class plays it against the in-process game server,
 * the other runs it offline or on a hand-made player model. In the server tests Made signs a
 * Player in and names its camp, and Befriend then carries an invite from one player to the other,
 * so Made must come first. Operations that answer through callbacks go through Ask, which steps
 * the host until an answer arrives, while direct server calls go through Run. The tests change
 * static state such as the reachability, ServerTime.Source and the suggestion cache, so whatever a
 * test sets has to be put back for the next one.
 */
using Korvane.Engine.Headless;
using Korvane.Engine;
using Korvane.Server;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>The friend service end to end against the in-process game server: two players, invites, gifts and blocks.</summary>
public sealed class FriendServiceTests : ServerTest
{
    public FriendServiceTests() => Network.SimulatedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// Both overrides are static and would outlive the test. The ServerTime source set by the gift
    /// test also holds on to this test's server, so it is dropped before the base class tears down.
    /// </summary>
    public override void Dispose()
    {
        Network.SimulatedReachability = null;
        ServerTime.Source = null;
        base.Dispose();
    }

    private sealed class Player(string name)
    {
        public readonly TestPlayer P = new(name);
        /// <summary>
        /// Created on first use and then kept, so what one call leaves in the service's memory
        /// (friends, inbox, counters) is there for the next.
        /// </summary>
        public VxNakamaFriendService S => service ??= new VxNakamaFriendService(P.Session);
        private VxNakamaFriendService? service;
        public string Id => P.Id;
    }

    /// <summary>
    /// The limit is ten seconds of real time, unrelated to Host.Clock, which the tests advance by
    /// hand.
    /// </summary>
    private void Until(Func<bool> done, string what) => Host.StepUntilReal(done, TimeSpan.FromSeconds(10), what);

    /// <summary>Runs an ok/err operation to its one answer: (true, value) for ok, (false, default) for err.</summary>
    private (bool Ok, T? Value) Ask<T>(Action<Action<T>, Action> start)
    {
        (bool, T?)? got = null;
        // Counts both callbacks together, so an operation that answers twice, or with ok and then
        // err, fails the test even though got holds a value.
        int calls = 0;
        start(v => { calls++; got = (true, v); }, () => { calls++; got = (false, default); });
        Until(() => got is not null, "the friend service");
        // A few more frames give a stray second answer the chance to arrive before the count is
        // checked.
        Host.Step(3);
        Assert.Equal(1, calls);
        return got!.Value;
    }

    /// <summary>
    /// Fits operations whose ok carries no value into Ask by passing a dummy 0; only the Ok half of
    /// the answer means anything.
    /// </summary>
    private bool Do(Action<Action, Action> start) => Ask<int>((ok, err) => start(() => ok(0), err)).Ok;

    /// <summary>
    /// Authenticate has a single bool callback, so its success is read from Value and Ask's err
    /// goes unused. The profile flag is checked on both sides of SetProfileInfo to show that this
    /// call is what sets it. Befriend relies on the ten-character tag when it slices it.
    /// </summary>
    private Player Made(string name, string camp)
    {
        var p = new Player(name);
        Assert.True(Ask<bool>((ok, _) => p.S.Authenticate(ok)).Value);
        Assert.False(p.S.HasCampProfileBeenSet());
        Assert.True(Do((ok, err) => p.S.SetProfileInfo(camp, "Profile_picture_3", ok, err)));
        Assert.True(p.S.HasCampProfileBeenSet());
        Assert.Equal(10, p.S.GetMyUserModel()!.Tag.Length);
        return p;
    }

    private void Befriend(Player a, Player b)
    {
        // typed as read off a screen: lower case, spaced, broken over lines
        var tag = b.S.GetMyUserModel()!.Tag.ToLowerInvariant();
        // The tag ABCDEFGHJK, for example, is sent as two spaces, "abc def", a line break, "
        // ghjk", a tab and a space, and must still find b.
        var found = Ask<VxUserModel>((ok, err) => a.S.GetUserByTag("  " + tag[..3] + " " + tag[3..6] + "\n " + tag[6..] + "\t ", ok, err));
        Assert.True(found.Ok);
        Assert.True(Ask<VxFriendRequestModel?>((ok, err) => a.S.InviteFriend(found.Value!, "INGAME", ok, err)).Ok);
        Assert.True(a.S.HasInviteBeenSent(found.Value));
        Host.Clock.Advance(TimeSpan.FromSeconds(31));
        var inbox = Ask<List<VxBaseRequestModel>>((ok, err) => b.S.GetRequestsList(ok, err));
        var request = Assert.IsType<VxFriendRequestModel>(Assert.Single(inbox.Value!, r => r is VxFriendRequestModel f && f.SenderId == a.Id));
        Assert.Equal(a.S.GetMyUserModel()!.CampName, request.From!.CampName);
        // Response 0 accepts: the gift test finds b in a's friend list afterwards. The next line
        // reads b's local book directly, so the request must have left memory without another
        // fetch.
        Assert.True(Ask<string?>((ok, err) => b.S.RespondFriendRequest(request, 0, ok, err)).Ok);
        Assert.DoesNotContain(b.S._notifications.GetList(100), r => r.RequestKey == request.RequestKey);
    }

    [Fact]
    public void Two_players_become_friends_trade_a_gift_and_the_gift_period_resets_at_midnight_on_the_server_clock()
    {
        var a = Made("a", "Ada's Grove");
        var b = Made("b", "Bo's Meadow");
        Befriend(a, b);
        Host.Clock.Advance(TimeSpan.FromMinutes(11)); // A's book is stale: the next list asks the server
        var list = Ask<List<VxUserModel.Friend>>((ok, err) => a.S.GetFriendLists(ok, err));
        Assert.Equal(b.Id, Assert.Single(list.Value!).Id);

        // A gifts B: the counters follow the server's answer, and a second gift to B is refused this period.
        var bModel = list.Value![0];
        Assert.Equal(5, a.S.GetNumberOfGiftsLeftToSend());
        // The error callback carries a code, which is dropped here because only success matters;
        // the repeat below keeps it.
        Assert.True(Ask<int>((ok, err) => a.S.SendGiftToUser(bModel, new VxGiftModel(b.Id, "Gift_Sunflower", null), () => ok(0), _ => err())).Ok);
        Assert.Equal(4, a.S.GetNumberOfGiftsLeftToSend());
        Assert.True(a.S.HasUserBeenSentGift(bModel));
        Assert.True(a.S.IsGiftingInCooldown());
        // Both outcomes go through ok, so Value is the error code itself, or 0 had the gift been
        // accepted. Passing err instead would lose the code.
        var again = Ask<int>((ok, err) => a.S.SendGiftToUser(bModel, new VxGiftModel(b.Id, "Gift_Sunflower", null), () => ok(0), e => ok(e)));
        Assert.Equal((int)GiftErrorCode.RecipientAlreadySent, again.Value);
        // A code without a name is given back as its number in text, so -9 reads "-9".
        Assert.Equal(("RecipientAlreadySent", "-9"), (GiftErrorCodes.Name(again.Value), GiftErrorCodes.Name(-9)));

        // B's inbox holds the gift from A; collecting consumes it on the server.
        Host.Clock.Advance(TimeSpan.FromSeconds(31));
        var inbox = Ask<List<VxBaseRequestModel>>((ok, err) => b.S.GetRequestsList(ok, err));
        // Single takes no filter here: the friend request accepted in Befriend must be gone,
        // leaving the gift as the one entry.
        var gift = Assert.IsType<VxGiftRequestModel>(Assert.Single(inbox.Value!));
        Assert.Equal(("Gift_Sunflower", a.Id), (gift.GiftID, gift.From!.Id));
        Assert.Equal(1, b.S.GetRequestCount());
        Assert.True(Ask<List<string>>((ok, err) => b.S.RespondGiftRequest(gift.RequestKey, 1, ok, err)).Ok);
        Assert.Equal(0, b.S.GetRequestCount());
        // Asks the server past the service and its book, so an entry removed only locally would be
        // caught. Code 10 is the gift notification.
        Assert.DoesNotContain(Run(() => b.P.Api.GetNotifications(100, null)).notifications!, n => n.Code == 10);

        // Past 00:00 UTC of the server's clock (and the game's server-corrected clock) A may gift B again.
        var shift = (long)(DateTimeOffset.FromUnixTimeSeconds(a.S.GetMyUserModel()!.GiftResetTimestamp) - Server.GameServer.Now).TotalSeconds + 5;
        Server.GameServer.ShiftClock(shift);
        // The gift counters read ServerTime, so it is pointed at the shifted server clock to make
        // both sides agree that the period is over.
        ServerTime.Source = () => Server.GameServer.Now;
        Assert.Equal(5, a.S.GetNumberOfGiftsLeftToSend());
        Assert.False(a.S.HasUserBeenSentGift(bModel));
        a.S.Logout(); // a day on, the old session is long gone on the server: the next gift signs in again
        Assert.True(Ask<int>((ok, err) => a.S.SendGiftToUser(bModel, new VxGiftModel(b.Id, "Gift_Sunflower", null), () => ok(0), _ => err())).Ok);
        // Four and not three: the gift from the previous period no longer counts against the five.
        Assert.Equal(4, a.S.GetNumberOfGiftsLeftToSend());
    }

    /// <summary>
    /// Steps frames until the task ends, because waiting on Result at once would block the very
    /// thread that steps the host. A failed task throws from Result.
    /// </summary>
    private T Run<T>(Func<Task<T>> start)
    {
        var task = start();
        Until(() => task.IsCompleted, "the game server");
        return task.Result;
    }

    [Fact]
    public void A_gift_from_someone_no_longer_a_friend_is_deleted_on_the_server_rather_than_skipped_for_good()
    {
        var a = Made("a", "Ada's Grove");
        var b = Made("b", "Bo's Meadow");
        Befriend(a, b);
        // Puts the gift on the server directly, without a's service, while the two are still
        // friends. GrantGift works on accounts, hence the lookup from user ids.
        Assert.True(Server.GameServer.GrantGift(Server.GameServer.AccountOfUser(a.Id), Server.GameServer.AccountOfUser(b.Id), "Gift_Sunflower"));
        // B's book still holds A as a friend from before; A unfriends B on the server meanwhile.
        Assert.True(Run(() => a.P.Api.RemoveFriend(b.Id)));
        // Longer than the ten minutes a FriendsBook stays fresh, so b's old list, with a still in
        // it, no longer counts as current.
        Host.Clock.Advance(TimeSpan.FromMinutes(11));
        var inbox = Ask<List<VxBaseRequestModel>>((ok, err) => b.S.GetRequestsList(ok, err));
        Assert.True(inbox.Ok);
        Assert.Empty(inbox.Value!);
        // The inbox may answer before the deletion has reached the server, so the server's list is
        // polled until no gift is left.
        Until(() => Run(() => b.P.Api.GetNotifications(100, null)).notifications!.All(n => n.Code != 10), "the stranger's gift deleted");
    }

    [Fact]
    public void A_block_keeps_the_blocked_player_from_finding_the_blocker_and_a_refused_block_is_undone()
    {
        var a = Made("a", "Ada's Grove");
        var b = Made("b", "Bo's Meadow");
        Befriend(a, b);
        Host.Clock.Advance(TimeSpan.FromMinutes(11));
        var friend = Assert.Single(Ask<List<VxUserModel.Friend>>((ok, err) => a.S.GetFriendLists(ok, err)).Value!);
        Assert.True(Do((ok, err) => a.S.BlockPlayer(friend, ok, err)));
        Assert.True(friend.IsBlocked);
        Assert.False(Ask<VxUserModel>((ok, err) => b.S.GetUserByTag(a.S.GetMyUserModel()!.Tag, ok, err)).Ok);

        // The server refuses (the session is gone): the mark comes off again.
        var c = Made("c", "Cy's Cove");
        Befriend(a, c);
        Host.Clock.Advance(TimeSpan.FromMinutes(11));
        var other = Ask<List<VxUserModel.Friend>>((ok, err) => a.S.GetFriendLists(ok, err)).Value!.Single(f => f.Id == c.Id);
        // Ten seconds beyond the refresh lifetime, a's session can no longer be renewed, which
        // makes the server refuse the block.
        Server.GameServer.ShiftClock(GameServerBackend.RefreshLifetimeSeconds + 10);
        // The delay is static, so it is shortened only around this call and set back even when the
        // assertion fails.
        VxNakamaSessionApi.RetryDelay = TimeSpan.FromMilliseconds(20);
        try { Assert.False(Do((ok, err) => a.S.BlockPlayer(other, ok, err))); }
        finally { VxNakamaSessionApi.RetryDelay = TimeSpan.FromSeconds(2); }
        Assert.False(other.IsBlocked);
    }

    [Fact]
    public void Suggestions_keep_only_the_players_the_server_checks_again_and_a_failed_check_answers_the_error()
    {
        FriendSuggestions.Clear();
        var a = Made("suggest-a", "A Camp");
        // The Rpc lambda captures this variable and not its value, so each later assignment
        // changes the next friend_check reply.
        string check = "";
        // The server suggests two players; the check that follows keeps only those it answers for.
        a.P.Session.Rpc = (name, _) => Task.FromResult<string?>(name switch
        {
            "find_random_suggestions" => "{\"status_code\":0,\"payload\":{\"users\":[{\"id\":\"kept\",\"display_name\":\"Kept Camp\"},{\"id\":\"gone\",\"display_name\":\"Gone Camp\"}]}}",
            "friend_check" => check,
            _ => null,
        });
        // Status 0 without a payload fails the whole request, even though the suggestions
        // themselves arrived. The same request succeeds below with status 1 and a list of ids.
        check = "{\"status_code\":0}";
        Assert.False(Ask<List<VxUserModel>>((ok, err) => a.S.GetFindFriendsList(10, ok, err)).Ok);

        FriendSuggestions.Clear();
        check = "{\"status_code\":1,\"payload\":[\"kept\"]}";
        var got = Ask<List<VxUserModel>>((ok, err) => a.S.GetFindFriendsList(10, ok, err));
        Assert.True(got.Ok);
        Assert.Equal(["kept"], got.Value!.Select(u => u.Id));
        // The cache must hold the checked list as well, or "gone" would come back on the next
        // read.
        Assert.Equal(["kept"], FriendSuggestions.Read().Select(u => u.Id));
        FriendSuggestions.Clear();
    }
}

/// <summary>The friend service without a server, and its counters on a fixture model.</summary>
public sealed class FriendServiceOfflineTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose()
    {
        ServerTime.Source = null;
        host.Dispose();
    }

    [Fact]
    public void Offline_every_operation_answers_its_error_at_once_and_the_queries_answer_from_memory()
    {
        Assert.False(GameServerClient.IsOnline);
        using var log = new LogCapture();
        var s = new VxNakamaFriendService(new VxNakamaSessionApi(ServerProfile.ProductionEnv, () => "device", () => null, new MemorySessionTokenStore()) { PublishesCurrent = false });
        s.Start();
        var user = new VxUserModel.Friend { Id = "u1", Tag = "ABCDEFGHJK" };
        int errors = 0, oks = 0;
        void Err() => errors++;
        void Ok() => oks++;
        // Each entry leads its answer to Ok or Err; for operations with a single bool callback,
        // false counts as an error.
        var calls = new Action[]
        {
            () => s.Authenticate(b => { if (!b) Err(); else Ok(); }),
            () => s.GetFriendLists(_ => Ok(), Err),
            () => s.GetRequestsList(_ => Ok(), Err),
            () => s.GetUserByTag("abcdefghjk", _ => Ok(), Err),
            () => s.SendGiftToUser(user, new VxGiftModel("u1", "Gift_Sunflower", null), Ok, c => { Assert.Equal(-1, c); Err(); }),
            () => s.InviteFriend(user, "INGAME", _ => Ok(), Err),
            () => s.RespondGiftRequest("1", 1, _ => Ok(), Err),
            () => s.RespondFriendRequest(new VxFriendRequestModel("u1", user, "1", "", 0), 0, _ => Ok(), Err),
            () => s.RespondFriendRequest(new VxFriendRequestModel("u1", user, "1", "", 0), 2, _ => Ok(), Err),
            () => s.BlockPlayer(user, Ok, Err),
            () => s.UnblockPlayer(user, Ok, Err),
            () => s.SetUserStats(1, 2, 3, 4, "Level_1", Ok, Err),
            () => s.SetProfileInfo("Camp", "Profile_picture_1", Ok, Err),
            () => s.GetFindFriendsList(10, _ => Ok(), Err),
            () => s.VisitCamp(user, Ok, Err),
            () => s.SocialInviteSent(b => { if (!b) Err(); else Ok(); }),
            () => s.TryClaimSocialRavovidu(b => { if (!b) Err(); else Ok(); }),
            () => s.AddFriendsByFacebook(["fb1"], b => { if (!b) Err(); else Ok(); }),
        };
        foreach (var call in calls) call();
        // All 18 calls give (18, 0). The host is never stepped, so an answer put off to a later
        // frame would be missing from the count.
        Assert.Equal((calls.Length, 0), (errors, oks)); // at once: no frame ran
        Assert.False(s.IsAuthenticated());
        Assert.Null(s.GetMyUserModel());
        Assert.Equal(0, s.GetRequestCount());
        // Without a user model there are no recipients to subtract, so the full five remain.
        Assert.Equal(5, s.GetNumberOfGiftsLeftToSend());
        Assert.DoesNotContain(log.Entries, e => e.Level >= global::Korvane.Engine.LogLevel.Error);
    }

    /// <summary>
    /// Skips the sign-in and hands the service a ready player model, so counters and queries can be
    /// tested without a server.
    /// </summary>
    private static VxNakamaFriendService WithModel(VxUserModel.Player p)
    {
        var s = new VxNakamaFriendService(new VxNakamaSessionApi(ServerProfile.ProductionEnv, () => "device", () => null, new MemorySessionTokenStore()) { PublishesCurrent = false });
        s.SetSignedInForTests(p);
        return s;
    }

    [Theory]
    [InlineData("  ab c\n d ", "ABCD")]
    [InlineData("\tq7x\r\n9k2m\u00a0p", "Q7X9K2MP")]
    [InlineData(" \n\t ", "")]
    [InlineData(null, "")]
    [InlineData("abcd efgh ijkl mnop qrst", "ABCDEFGHIJKLMNOP")]
    [InlineData("\ufeffQ7X\u200b9K2\u200dMP\u2060", "Q7X9K2MP")]
    [InlineData("\uff51\uff17\uff58\u3000\uff19\uff4b\uff12\uff4d\uff50", "Q7X9K2MP")]
    public void A_searched_tag_loses_every_white_space_and_reads_in_upper_case(string? typed, string sent)
        => Assert.Equal(sent, VxNakamaFriendService.NormaliseTag(typed));

    [Fact]
    public void A_search_of_white_space_only_answers_nobody_at_once()
    {
        var s = WithModel(new VxUserModel.Player { Tag = "ABCDEFGHJK" });
        bool? ok = null;
        s.GetUserByTag(" \n ", _ => ok = true, () => ok = false);
        // No frame has run, so a late answer would leave ok null, which Assert.False rejects too.
        Assert.False(ok);
    }

    /// <summary>
    /// Two recipients leave 5 - 2 = 3, and seven leave 0, not -2. With the reset one second in the
    /// past, all five gifts are back although five recipients are still listed.
    /// </summary>
    [Theory]
    // recipients, reset seconds from the server-corrected now, left, cooldown, counts as gifted (first recipient)
    [InlineData(5, 3600, 0, true, true)]
    [InlineData(5, -1, 5, false, false)]
    [InlineData(0, 3600, 5, false, false)]
    [InlineData(7, 3600, 0, true, true)]
    [InlineData(2, 60, 3, true, true)]
    public void Gift_counters_follow_the_period_on_the_server_corrected_clock(int recipients, int resetIn, int left, bool cooldown, bool gifted)
    {
        // Whole seconds held in a variable keep the clock still during the test, so a reset 3600
        // seconds ahead formats as exactly 01:00:00.
        var serverNow = DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3 * 3600); // the device clock runs three hours behind the server
        ServerTime.Source = () => serverNow;
        var p = new VxUserModel.Player { GiftResetTimestamp = serverNow.ToUnixTimeSeconds() + resetIn };
        for (int i = 0; i < recipients; i++) p.GiftRecipients.Add("f" + i);
        var s = WithModel(p);
        Assert.Equal(left, s.GetNumberOfGiftsLeftToSend());
        Assert.Equal(cooldown, s.IsGiftingInCooldown());
        Assert.Equal(gifted && recipients > 0, s.HasUserBeenSentGift(new VxUserModel { Id = "f0" }));
        // The countdown reads the same clock as the period: an hour ahead shows an hour, not four.
        if (resetIn == 3600) Assert.Equal("01:00:00", s.GetFormattedGiftCooldown());
        if (resetIn < 0) Assert.Equal("00:00:00", s.GetFormattedGiftCooldown());
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_invite_reward_needs_four_invites(int sent, bool claimable)
    {
        var s = WithModel(new VxUserModel.Player { InvitesSent = sent });
        Assert.Equal(claimable, s.CanClaimSocialRavovidu());
        Assert.Equal(sent, s.GetSocialInvitesSent());
    }

    [Fact]
    public void The_books_categorise_keep_entries_unique_and_hand_out_ten()
    {
        static GameServerFriend F(string id, int state, bool disabled = false) =>
            new(new GameServerUser(id, id, id + " camp", "", disabled ? "{\"disabled\":true}" : "", "", ""), state);
        // State 0 is a friend and 3 a blocked one, still listed but marked; 1 and 2 are pending.
        // The disabled user e is dropped despite state 0, and so is f with the unknown state 7.
        var c = VxNakamaFriendService.CategorizeFriends([F("a", 0), F("b", 1), F("c", 2), F("d", 3), F("e", 0, disabled: true), F("f", 7)]);
        Assert.Equal(["a", "d"], c.friends.Select(f => f.Id));
        Assert.Equal([false, true], c.friends.Select(f => f.IsBlocked));
        Assert.Equal(["b", "c"], c.pending.Select(p => p.Id));

        var book = new FriendsBook();
        book.Populate(c);
        host.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.True(book.IsPopulated()); // at exactly ten minutes still fresh
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.False(book.IsPopulated());

        var inbox = new NotificationsBook();
        int raised = 0;
        // Kept in a variable so the finally block can remove the same handler; the event is static
        // and would otherwise go on calling it after the test.
        Action count = () => raised++;
        VxNakamaFriendService.RefreshFriendsPipEvent += count;
        try
        {
            var me = new VxUserModel();
            for (int i = 0; i < 12; i++) inbox.Add(new VxGiftRequestModel("a", me, "k" + i, "Gift_Sunflower"));
            // Key k3 is already in the book, so this thirteenth add neither grows the count nor
            // raises the event.
            inbox.Add(new VxGiftRequestModel("a", me, "k3", "Gift_Sunflower"));
            Assert.Equal(12, inbox.GetCount());
            Assert.Equal(12, raised);
            var ten = inbox.GetList(VxNakamaFriendService.INBOX_LIMIT);
            // The first ten come back in the order they were added, k0 to k9; k10 and k11 stay in
            // the book beyond the limit.
            Assert.Equal(Enumerable.Range(0, 10).Select(i => "k" + i), ten.Select(r => r.RequestKey));
        }
        finally { VxNakamaFriendService.RefreshFriendsPipEvent -= count; }
    }

    [Fact]
    public void An_unreadable_suggestion_cache_or_stamp_is_empty_and_expired()
    {
        // Written straight to the preferences under the cache's own keys, since Store would only
        // write readable values. Reading them must give the empty, expired state and not throw.
        Preferences.SetString(FriendSuggestions.CacheKey, "{not json");
        Preferences.SetString(FriendSuggestions.StampKey, "tomorrow");
        Assert.Empty(FriendSuggestions.Read());
        Assert.True(FriendSuggestions.IsExpired());
        Assert.Equal("00:00:00", FriendSuggestions.FormattedCooldown());
        FriendSuggestions.Store([new VxUserModel { Id = "x", CampName = "X" }, new VxUserModel { Id = "y" }]);
        Assert.False(FriendSuggestions.IsExpired());
        FriendSuggestions.Remove("x");
        Assert.Equal(["y"], FriendSuggestions.Read().Select(u => u.Id));
        // Clear has to leave the cache expired even straight after a recorded failure.
        FriendSuggestions.Failed();
        FriendSuggestions.Clear();
        Assert.True(FriendSuggestions.IsExpired());
    }

}
