using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Server;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>The friend hub's pieces that need no game: gift expiry records, saved records, names and pictures.</summary>
public sealed class FriendHubRecordTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private DateTimeOffset now = new(2026, 6, 10, 12, 0, 0, TimeSpan.Zero);

    public FriendHubRecordTests()
    {
        ServerTime.Source = () => now;
        Component_Vitr_FriendHubButton.giftItems = new();
    }

    public void Dispose()
    {
        ServerTime.Source = null;
        Component_Vitr_FriendHubButton.giftItems = new();
        Component_Vitr_FriendHubButton.GiftSend = 0;
        host.Dispose();
    }

    private static VxGiftRequestModel Gift(string key) => new("friend", new VxUserModel(), key, "Gift_Sunflower");

    [Fact]
    public void A_gift_first_seen_expires_a_day_later_and_a_malformed_stamp_is_stamped_afresh_rather_than_expired()
    {
        var list = new List<VxBaseRequestModel> { Gift("g1"), new VxFriendRequestModel("x", new VxUserModel(), "r1", "", 0) };
        Component_Vitr_FriendHubButton.SaveDataFromRemote(list);
        var record = Assert.Single(Component_Vitr_FriendHubButton.giftItems);
        Assert.Equal(("g1", now.AddDays(1).UtcDateTime.ToFileTimeUtc()), (record.giftId, record.resetTime));
        Assert.Equal(2, list.Count);

        // Just before the day is over the gift stays; a broken stamp never declines a gift by itself.
        now = now.AddDays(1).AddSeconds(-1);
        Assert.False(Component_Vitr_FriendHubButton.IsGiftExpired(record.resetTime));
        record.resetTime = -5;
        Component_Vitr_FriendHubButton.SaveDataFromRemote(list);
        Assert.Equal(2, list.Count);
        Assert.Equal(now.AddDays(1).UtcDateTime.ToFileTimeUtc(), record.resetTime);
        Assert.False(Component_Vitr_FriendHubButton.IsGiftExpired(0));
        now = now.AddDays(1);
        Assert.True(Component_Vitr_FriendHubButton.IsGiftExpired(record.resetTime));
    }

    [Fact]
    public void Saved_gift_records_that_do_not_read_are_dropped_and_the_rest_kept()
    {
        var save = new SaveData_FriendGift
        {
            Amount = 19,
            friendGiftItem = [new() { giftId = "ok", resetTime = 5 }, new() { giftId = "", resetTime = 5 }, new() { giftId = "neg", resetTime = -1 }],
        };
        Component_Vitr_FriendHubButton.OnLoad(save);
        Assert.Equal(19, Component_Vitr_FriendHubButton.GiftSend);
        Assert.Equal(["ok"], Component_Vitr_FriendHubButton.giftItems.Select(r => r.giftId));
        Component_Vitr_FriendHubButton.OnLoad(new SaveData_FriendGift { Amount = 400 });
        Assert.Equal(Component_Vitr_FriendHubButton.GiftsPerCreature - 1, Component_Vitr_FriendHubButton.GiftSend);
    }

    [Theory]
    [InlineData("Ada's", true)]
    [InlineData("Bo-Meadow!", true)]
    [InlineData("Camp42", true)]
    [InlineData("Guest#4821", true)]
    [InlineData("Camp 42", false)]
    [InlineData("Camp+1", false)]
    [InlineData("[c][851205]Red", false)]
    [InlineData("a:b", false)]
    [InlineData("a\uFF1Ab", false)]
    [InlineData("www.grove", false)]
    [InlineData("x://y", false)]
    [InlineData("grove.com", false)]
    [InlineData("Camp😀", false)]
    [InlineData("", false)]
    [InlineData("Anamefarlongerthanthelimit", false)]
    public void Camp_names_follow_the_rules(string name, bool valid) => Assert.Equal(valid, Modal_EditCamp.IsValidCampName(name));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10k")]
    [InlineData(12345, "12k")]
    public void Camp_progress_counts_thousands_from_ten_thousand(int count, string text) => Assert.Equal(text, Modal_EditCamp.ProgressText(count));

    [Fact]
    public void Camp_progress_follows_the_largest_fog_goal_and_the_default_name_keeps_the_rules()
    {
        Assert.Equal((0, 0), Modal_EditCamp.FindMaxRavoviduPower(null));
        var level = new Level();
        level.FogGoals[FogGroupID.A] = new Goal { TimesToComplete = 5, TimesDoneSoFar = 4 };
        level.FogGoals[FogGroupID.B] = new Goal { TimesToComplete = 9, TimesDoneSoFar = 2 };
        level.FogGoals[FogGroupID.C] = new Goal { TimesToComplete = 9, TimesDoneSoFar = 7 };
        Assert.Equal((2, 9), Modal_EditCamp.FindMaxRavoviduPower(level));

        var name = Modal_EditCamp.DefaultCampName(4821);
        Assert.EndsWith("#4821", name);
        Assert.True(Modal_EditCamp.IsValidCampName(name));
    }

    [Theory]
    [InlineData("Profile_picture_7", "Profile_picture_7", true)]
    [InlineData("Profile_picture_12", "Profile_picture_12", true)]
    [InlineData("", "Profile_picture_9", true)]
    [InlineData(null, "Profile_picture_9", true)]
    [InlineData("Portrait_Season_2941", "Portrait_Season_2941", true)]
    [InlineData("http://127.0.0.1:5000/linux/profile_pics/Portrait_Season_2941.png?2941", "Portrait_Season_2941", true)]
    [InlineData("Profile_picture_13", "Profile_picture_9", false)]
    [InlineData("Profile_picture_07", "Profile_picture_9", false)]
    [InlineData("http://evil.example/pic.png", "Profile_picture_9", false)]
    [InlineData("https://graph.fb.example/123/picture", "Profile_picture_9", false)]
    public void A_picture_is_one_the_game_ships_else_the_default_and_nothing_is_fetched(string? url, string sprite, bool found)
    {
        var look = Component_Vitr_CampProfilePic.Resolve(url);
        Assert.Equal((sprite, found), (look.Sprite, look.Found));
        Assert.Equal(url?.Contains("fb") ?? false, look.FbFrame);
    }

    [Fact]
    public void Random_names_are_read_two_to_a_row_in_order_skipping_rows_without_a_first_name_and_blank_cells()
    {
        var table = ExcelTextDataObject.FromTsv(RandomPlayerNameManager.k_DataResourceFileName, "Name_A\tName_B\nAlder\tBriony\n\tOrphan\nCobble\t\n Dimity \tElwin\n");
        RandomPlayerNameManager.LoadSheet(table);
        Assert.Equal(["Alder", "Briony", "Cobble", "Dimity", "Elwin"], RandomPlayerNameManager.PlayerNamesData);
        RandomPlayerNameManager.LoadSheet(table);
        Assert.Equal(5, RandomPlayerNameManager.PlayerNamesData.Count);
    }

    [Fact]
    public void Other_players_names_cannot_carry_markup()
    {
        Assert.Equal("(c)(851205)Evil(-)(/c)", VxFriendUtils.Plain("[c][851205]Evil[-][/c]"));
        Assert.Equal(40, VxFriendUtils.Plain(new string('x', 500)).Length);
    }
}

/// <summary>The hub in the running game: the HUD's friends button, offline and against the in-process server.</summary>
public sealed class FriendHubBootTests : BootTest
{
    private static Popup? Top => PopupManager.Instance!.GetPopup()?.Popup is { IsVisible: true } p ? p : null;

    private void Camp()
    {
        BootToCamp();
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        Host.Step(5);
    }

    private void PressFriends()
    {
        var hud = InLevel_UIEventHandler.Current!;
        Assert.True(hud.friendButton!.ActiveSelf);
        hud.friendButton.GetComponent<UiButton>()!.OnClick.Invoke();
        Host.StepSeconds(0.5);
    }

    [Fact]
    public void Luna_s_Garden_is_visited_without_a_connection_and_shows_the_home_map_as_it_ships()
    {
        Camp();
        var npcs = new List<VxUserModel.Friend>();
        VxFriendUtils.Service!.GetNPCs(npcs.AddRange, () => Assert.Fail("no error"));
        var luna = Assert.Single(npcs);
        Assert.Equal(("Luna's Garden", 1, "Profile_picture_7", 500), (luna.CampName, luna.ProfileType, luna.ProfilePicUrl, luna.RavoviduPower));
        FriendCampVisit.StartVisit(luna);
        Host.StepUntil(() => Game.GameState == GameStateID.InFriendCamp, 2000, "the built-in camp");
        var board = VxCamp.Current!.board!;
        // The map's own objects stand on it: fewer cells are empty than there are cells.
        Assert.True(board.AllCells.Count > 0 && board.EmptyCells.Count < board.AllCells.Count, "empty " + board.EmptyCells.Count + " of " + board.AllCells.Count);
    }

    [Fact]
    public void Offline_the_friends_button_opens_the_hub_on_its_offline_panel_at_once()
    {
        Camp();
        PressFriends();
        var hub = Assert.IsType<Component_Vitr_FriendHub>(Top);
        Assert.True(hub.OfflineMode!.ActiveSelf);
        Assert.False(hub.OnlineMode!.ActiveSelf);
        hub.OnCloseClicked();
        Host.StepSeconds(0.5);
        Assert.Null(Top);
        // Without a friend profile the HUD picture and the settings' profile button bring the friends' error, not the editor.
        Component_Vitr_HudAvatar.OpenEditor();
        Host.StepSeconds(0.5);
        Assert.True(Top is { } notice && notice is not Modal_EditCamp, "top: " + Top);
    }

    private static ISocialModuleFriendService Service() => ServiceLocator.Instance.GetService<ISocialModuleFriendService>();

    [Fact]
    public async Task Online_the_hub_lists_friends_by_power_and_a_gift_counts_towards_the_friend_creature()
    {
        var server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-server-").FullName });
        Network.SimulatedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        try
        {
            Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);
            Camp();
            // A portrait won from the season pass, before the editor first opens.
            Assert.True(SeasonSaves.AddPortrait("Portrait_Season_2941"));
            var service = (VxNakamaFriendService)ServiceLocator.Instance.GetService<ISocialModuleFriendService>();
            Host.StepUntilAnswered(service.IsAuthenticated, "the friend sign-in");

            // Without a camp profile the button opens the editor first; the server hands out the tag with the first save.
            PressFriends();
            var editor = Assert.IsType<Modal_EditCamp>(Top);
            Assert.False(editor.CopyTagButton!.Node.ActiveSelf);
            // The won portrait comes first, then the twelve shipped pictures; a fresh profile has picture 1, and
            // the headman's notebook is a click away (the guide is over).
            Assert.Equal(["Portrait_Season_2941", "Profile_picture_1", "Profile_picture_12"], new[] { editor.profilePics[0], editor.profilePics[1], editor.profilePics[^1] });
            Assert.Equal((13, "Profile_picture_1"), (editor.profilePics.Count, editor._pictureUrl));
            Assert.Equal("Portrait_Season_2941", editor.PictureInCell(0));
            Assert.True(editor.mayorButton!.ActiveSelf);
            editor.mayorButton.GetComponent<UiButton>()!.OnClick.Invoke();
            Host.StepSeconds(0.5);
            Assert.IsType<HeadmanNoteMenuPopup>(Top).HideAsClosed();
            Host.StepSeconds(0.5);
            Assert.Same(editor, Top);
            var avatar = InLevel_UIEventHandler.Current!.UserAvatar!;
            // A name the rules refuse: closing shows the "not valid" popup over the editor and sends nothing; the
            // editor comes back with what was typed. The HUD's picture shows the choice at once.
            editor.CampNameInput!.Value = "Home Grove";
            editor.SelectPicture(4);
            Assert.Equal("Profile_picture_4", avatar.Picture!.SpriteName);
            editor.OnExitClicked();
            Host.StepSeconds(0.5);
            var notValid = Top;
            Assert.True(notValid is not null && notValid is not Modal_EditCamp, "top: " + notValid);
            Assert.Equal("", service.GetMyUserModel()!.CampName);
            notValid!.HideAsClosed();
            Host.StepSeconds(0.5);
            Assert.Same(editor, Top);
            Assert.Equal(("Home Grove", "Profile_picture_4"), (editor.CampNameInput.Value, editor._pictureUrl));
            // Closing with a valid name saves.
            editor.CampNameInput.Value = "HomeGrove";
            editor.OnExitClicked();
            Host.StepUntilAnswered(() => Top is null && service.GetMyUserModel()!.CampName == "HomeGrove", "the profile saved");
            Assert.Equal(("HomeGrove", "Profile_picture_4"), (service.GetMyUserModel()!.CampName, service.GetMyUserModel()!.ProfilePicUrl));
            Host.StepSeconds(0.6);
            Assert.Equal("Profile_picture_4", avatar.Picture.SpriteName);

            // Two other players, befriended by the server's admin path, with their powers.
            var me = server.GameServer.AccountOfUser(service.GetMyUserModel()!.Id);
            var others = new List<TestPlayer>();
            foreach (var (name, power) in new[] { ("Low", 300), ("High", 900) })
            {
                var p = new TestPlayer(name);
                others.Add(p);
                var signed = p.Session.Authenticate();
                Host.StepUntilAnswered(() => signed.IsCompleted, "a friend's sign-in");
                bool made = false, stats = false;
                p.Api.CreateProfile(name + " Camp", "Profile_picture_2", name, null, (ok, _) => made = ok);
                p.Api.UpdateStats(new VxNakamaFriendApi.Payload.Stats { ravovidu_power = power }, ok => stats = ok);
                Host.StepUntilAnswered(() => made && stats, "a friend's profile");
                Assert.True(server.GameServer.Befriend(me, server.GameServer.AccountOfUser(p.Id)));
            }

            // The HUD's request poll filled the friends book before these friendships: it is served for ten minutes.
            // The server's clock goes on with the game's: with the game alone 11 minutes ahead, a test run in the last
            // minutes of a UTC day saw the day's gift period over on the game's side while the server still counted it.
            Host.Clock.Advance(TimeSpan.FromMinutes(11));
            server.GameServer.ShiftClock(11 * 60);
            PressFriends();
            var hub = Assert.IsType<Component_Vitr_FriendHub>(Top);
            Assert.True(hub.OnlineMode!.ActiveSelf);
            // The friend creature progress: no invites yet, all nine still to be had; three more fill three quarters.
            var progress = hub.SocialRavoviduProgress!;
            Assert.Equal(("0/4", "9 left", 0f), (progress.progressFillLabel!.Text, progress.RavovidusLeft!.Text, progress.ProgressFill!.Value));
            service.GetMyUserModel()!.InvitesSent = 3;
            hub.UpdateSocialInvitesUI();
            Assert.Equal(("3/4", 0.75f, false), (progress.progressFillLabel.Text, progress.ProgressFill.Value, progress.isStoreOrb));
            service.GetMyUserModel()!.InvitesSent = 0;
            // The invite button shares a plain-text send intent with the tag and the link (an empty chooser heading);
            // the desktop's sheet puts it on the clipboard. Five seconds on, the invite counts on the server.
            Clipboard.Text = "";
            hub.Node.FindDeep("SendInviteButton")!.GetComponent<UiButton>()!.OnClick.Invoke();
            var chooser = VxNativeShare.LastChooser!;
            Assert.Equal((ShareIntent.ACTION_SEND, "text/plain", ""), (chooser.Target.Action, chooser.Target.Type, chooser.Title));
            Assert.Contains(service.GetMyUserModel()!.Tag, chooser.Target.Extras[ShareIntent.EXTRA_TEXT]);
            Assert.Equal(chooser.Target.Extras[ShareIntent.EXTRA_TEXT], Clipboard.Text);
            Host.StepSeconds(4);
            Assert.Equal(0, service.GetMyUserModel()!.InvitesSent);
            Host.StepUntilAnswered(() => service.GetMyUserModel()!.InvitesSent == 1, "the invite counted");
            Assert.Equal("1/4", progress.progressFillLabel.Text);
            service.GetMyUserModel()!.InvitesSent = 0;
            hub.UpdateSocialInvitesUI();
            // The Facebook info button explains the Facebook invite over the hub.
            hub.Node.FindDeep("FacebookInfoButton")!.GetComponent<UiButton>()!.OnClick.Invoke();
            Host.StepSeconds(0.5);
            var info = Top!;
            Assert.NotSame(hub, info);
            info.HideAsClosed();
            Host.StepSeconds(0.5);
            Assert.Same(hub, Top);
            var tab = hub.FriendsTab!;
            Host.StepUntilAnswered(() => tab._friendScrollItems.Count == 3, "the friend list");
            Assert.Equal(["High Camp", "Luna's Garden", "Low Camp"], tab._friendScrollItems.Select(r => r.User!.CampName));
            Assert.Equal("Friends: 3", tab.FriendCountLabel!.Text);
            // The player's own row sits on top and opens the editor; closing it there saves and the row follows.
            var own = tab.OwnRow!;
            Assert.True(own.PlayerProfileContainer!.ActiveSelf && !own.GiftVisitFriendContainer!.ActiveSelf);
            Assert.True(own.Node.LocalPosition.Y > tab._friendScrollItems[0].Node.LocalPosition.Y);
            own.OnProfileClicked();
            Host.StepSeconds(0.5);
            editor = Assert.IsType<Modal_EditCamp>(Top);
            Assert.True(editor.CopyTagButton!.Node.ActiveSelf);
            // The won portrait, clicked in its cell, shows large and on the HUD; then picture 7 is kept.
            editor.PictureFrames[0].Node.GetComponent<UiButton>()!.OnClick.Invoke();
            Assert.Equal(("Portrait_Season_2941", "Portrait_Season_2941", "Portrait_Season_2941"), (editor._pictureUrl, editor.MyAvatarPicture!.SpriteName, avatar.Picture.SpriteName));
            editor.SelectPicture(7);
            editor.OnExitClicked();
            Host.StepUntilAnswered(() => Top is Component_Vitr_FriendHub && service.GetMyUserModel()!.ProfilePicUrl == "Profile_picture_7", "the profile saved from the own row");
            Host.StepSeconds(0.6);
            Host.StepUntilAnswered(() => tab.OwnRow is { IsDestroyed: false }, "the list again");
            Assert.Equal("Profile_picture_7", tab.OwnRow!.ProfilePic!.SpriteName);
            Assert.Equal("Profile_picture_7", avatar.Picture.SpriteName);

            // A gift: sent on the row, one fewer left, the bar counts; the 20th brings the creature's hand-over.
            Component_Vitr_FriendHubButton.GiftSend = 18;
            var first = tab._friendScrollItems[0];
            first.OnSendGiftClicked();
            Host.StepUntilAnswered(() => !tab._isSendingGift && Component_Vitr_FriendHubButton.GiftSend == 19, "the gift");
            Assert.True(first.GiftSentContainer!.ActiveSelf);
            Assert.Equal(4, service.GetNumberOfGiftsLeftToSend());
            Assert.Equal("19/20", tab.sliderLabel!.Text);
            first.OnSendGiftClicked(); // a second press on a sent row does nothing
            Host.Step(5);
            Assert.False(tab._isSendingGift);
            // The built-in camp takes no gifts: its row has no gift button.
            var luna = tab._friendScrollItems[1];
            Assert.False(luna.GiftingButton!.Node.ActiveSelf);
            Assert.Equal("Profile_picture_7", luna.ProfilePic!.SpriteName);
            tab._friendScrollItems[2].OnSendGiftClicked();
            Host.StepUntilAnswered(() => !tab._isSendingGift && Component_Vitr_FriendHubButton.GiftSend == 0, "the 20th gift");
            Assert.True(tab.isStoreOrb);
            Assert.Equal("0/20", tab.sliderLabel.Text);
            Assert.Equal(3, service.GetNumberOfGiftsLeftToSend());

            // Both friends gift back: the inbox lists the two gifts; one runs out its day while shown and is answered
            // as expired (it slides out), the other is collected by collect-all, which closes the hub for the energy popup.
            // The inbox is open, and empty, before they arrive: it follows them by itself, its count with its rows.
            hub.OnInboxTabClicked();
            var inbox = hub.InboxTab!;
            Host.Step(2);
            Assert.Empty(inbox.Rows);
            Assert.True(inbox.EmptyLabel!.ActiveSelf);
            Assert.EndsWith(": 0", inbox.CountLabel!.Text);
            foreach (var p in others)
            {
                bool sent = false;
                p.Api.SendGift(service.GetMyUserModel()!.Id, "Gift_Sunflower", r => sent = r?.status_code == 0);
                Host.StepUntilAnswered(() => sent, "a friend's gift");
            }
            Host.Clock.Advance(TimeSpan.FromSeconds(31));
            Host.StepUntilAnswered(() => inbox.Rows.Count == 2, "the two gifts in the open inbox");
            Assert.False(inbox.EmptyLabel.ActiveSelf);
            Assert.EndsWith(": 2", inbox.CountLabel.Text);
            Assert.Equal("2/" + VxNakamaFriendService.INBOX_LIMIT, inbox.GiftLeft!.Text);
            var expiring = inbox.Rows[0];
            var record = Component_Vitr_FriendHubButton.giftItems.Single(r => r.giftId == expiring.Request!.RequestKey);
            record.resetTime = DateTime.UtcNow.AddDays(-1).ToFileTimeUtc();
            Host.StepUntilAnswered(() => inbox.Rows.Count == 1, "the expired gift answered");
            Assert.Equal("00:00:00", expiring.GiftCountDownLabel!.Text);
            Assert.True(expiring.GiftCountDownLabel.Node.ActiveSelf);
            Host.StepSeconds(0.4);
            Assert.False(expiring.Node.IsAlive());
            Assert.DoesNotContain(Component_Vitr_FriendHubButton.giftItems, r => r.giftId == expiring.Request!.RequestKey);
            Assert.Equal("1/" + VxNakamaFriendService.INBOX_LIMIT, inbox.GiftLeft.Text);

            var session = CampSession.Current!;
            var centre = new System.Numerics.Vector2(session.Camera.Position.X, session.Camera.Position.Y);
            var meta = Globals.FindFreeMetaCellNear(session.Board, centre, 1, 1, true)!;
            var creature = (Monster)DrawnObject.Create("Mossback_1")!;
            creature.SetRootPosition(meta.Center);
            creature.OccupyMetaCell(meta);
            creature.MainInitialization();
            creature.m_idleTimer = new Timer(1e6f);
            creature.MonsterFitState = MonsterFitStateID.Highest;
            // A group's leader works with its group's capacity: the row shows that one before and after.
            creature.m_workCapacityLeft = 1;
            creature.m_fitWorkCapacityLeft = 3;
            tab.isStoreOrb = false; // the friend creature was handed over; a waiting one would be handed out instead of the close
            inbox.OnCollectAllClicked();
            Host.StepUntilAnswered(() => inbox.Rows.Count == 0, "the gift collected");
            Assert.True(PopupManager.Instance!.GetPopup()?.Popup is FriendGetGift_DistributionOfEnergy, "top: " + PopupManager.Instance.CurrentlyShowingPopup + " monsters " + Monster.Monsters.Count + " best " + Component_Vitr_FriendHub.BestCreatures(Monster.Monsters).Count);
            Host.StepUntilAnswered(() => PopupManager.Instance!.GetPopup()?.Popup is FriendGetGift_DistributionOfEnergy, "the energy popup");
            Host.StepSeconds(0.5);
            Assert.Empty(inbox.Rows);
            Assert.False(hub.IsVisible);
            Assert.IsType<FriendGetGift_DistributionOfEnergy>(Top);
            Assert.Equal(3 + Component_Vitr_FriendHubButton.BaseEnergy, creature.m_fitWorkCapacityLeft);
            var energyRow = ((FriendGetGift_DistributionOfEnergy)Top!)._itemList[0];
            Assert.Equal("[c][9D4F24]3", energyRow.notEnergyLabel!.Text);
            Assert.EndsWith("]" + (3 + Component_Vitr_FriendHubButton.BaseEnergy), energyRow.energyLabel!.Text);
        }
        finally
        {
            Network.SimulatedReachability = null;
            BackendEndpoints.Configure(null, out _);
            await server.DisposeAsync();
        }
    }
}
