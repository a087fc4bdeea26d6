using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;

namespace Korvane.App;

public static partial class WholeGameRoad
{
    /// <summary>
    /// The second player of the friends' gift, a client of its own (its own data folder, the same server), started by
    /// the road: on its first run it names its camp, finds the road's player by the tag the road hands it and asks to be
    /// friends; on a later run, once they are friends, it sends that player a gift.
    /// </summary>
    public const string PeerName = "whole-game-peer";

    public const string PeerTagVariable = "KORVANE_PEER_TAG";
    public const string PlayerCampName = "Road Camp", PeerCampName = "Peer Camp";
    private const int ServerPatience = 60 * 60;

    private static ISocialModuleFriendService? Friends => ServiceLocator.Instance.TryGetService<ISocialModuleFriendService>();

    private static System.Collections.IEnumerator SignIn(string campName, Action<string> fail)
    {
        int waited = 0;
        while ((Friends is not { } s || !s.IsAuthenticated() || s.GetMyUserModel() is null) && waited++ < ServerPatience) yield return null;
        if (Friends is not { } service || service.GetMyUserModel() is null) { fail("the friend sign-in to the game server did not finish"); yield break; }
        if (service.HasCampProfileBeenSet() && service.GetMyUserModel()!.Tag.Length > 0) yield break;
        // The camp's name is typed on a keyboard in the naming popup; the road's pointer cannot type, so it sets it.
        bool? made = null;
        RoadLedger.Record(RoadLedger.Kind.TapWithoutPointer, $"the camp's name \"{campName}\" set without its keyboard", "the naming popup takes keys the pointer cannot type");
        service.SetProfileInfo(campName, VxNakamaFriendService.DefaultProfilePicture, () => made = true, () => made = false);
        waited = 0;
        while (made is null && waited++ < ServerPatience) yield return null;
        if (made != true) { fail("the camp name \"" + campName + "\" was refused"); yield break; }
        // The profile and its tag come back from the server a moment later.
        waited = 0;
        while ((service.GetMyUserModel() is not { } me || me.CampName != campName || me.Tag.Length == 0) && waited++ < ServerPatience) yield return null;
        if (service.GetMyUserModel() is not { Tag.Length: > 0 }) fail("the game server gave the camp \"" + campName + "\" no tag");
    }

    private static System.Collections.IEnumerator Peer()
    {
        var settle = Settle();
        while (settle.MoveNext()) yield return null;
        string? why = null;
        var signIn = SignIn(PeerCampName, w => why = w);
        while (signIn.MoveNext()) yield return null;
        if (why is not null) { ScriptRun.Fail(PeerName, why); yield break; }
        var s = Friends!;
        var tag = Environment.GetEnvironmentVariable(PeerTagVariable) ?? "";
        List<VxUserModel.Friend>? friends = null;
        bool answered = false;
        s.GetFriendLists(list => { friends = list; answered = true; }, () => answered = true);
        int waited = 0;
        while (!answered && waited++ < ServerPatience) yield return null;
        if (friends?.Find(f => f.Tag == tag && !f.IsBlocked) is { } friend)
        {
            bool? sent = null;
            RoadLedger.Record(RoadLedger.Kind.TapWithoutPointer, $"a gift sent to {friend.CampName} through the friend service", "the second player has no pointer road of its own");
            s.SendGiftToUser(friend, new VxGiftModel(friend.Id, VxGiftFactory.GetRandomGiftOrDefault(), null), () => sent = true, _ => sent = false);
            waited = 0;
            while (sent is null && waited++ < ServerPatience) yield return null;
            if (sent != true) { ScriptRun.Fail(PeerName, "the gift to " + friend.CampName + " was refused"); yield break; }
            Console.WriteLine($"Korvane: '{PeerName}' sent a gift to its friend {friend.CampName} ({tag}).");
            ScriptRun.Done(PeerName);
            yield break;
        }
        VxUserModel? found = null;
        answered = false;
        s.GetUserByTag(tag, u => { found = u; answered = true; }, () => answered = true);
        waited = 0;
        while (!answered && waited++ < ServerPatience) yield return null;
        if (found is null) { ScriptRun.Fail(PeerName, "no player has the tag " + tag); yield break; }
        answered = false;
        bool invited = false;
        RoadLedger.Record(RoadLedger.Kind.TapWithoutPointer, $"a friend request to {found.CampName} sent through the friend service", "the second player has no pointer road of its own");
        s.InviteFriend(found, "search", _ => { invited = true; answered = true; }, () => answered = true);
        waited = 0;
        while (!answered && waited++ < ServerPatience) yield return null;
        if (!invited) { ScriptRun.Fail(PeerName, "the friend request to " + found.CampName + " was refused"); yield break; }
        // Its camp goes up for friends to visit: a save uploads it.
        if (CampSession.Current is { } camp)
        {
            camp.SaveNow("publish");
            waited = 0;
            while (VxNimbrelCloudSave.IsUploading && waited++ < ServerPatience) yield return null;
        }
        Console.WriteLine($"Korvane: '{PeerName}' found {found.CampName} by the tag {tag} and asked to be friends.");
        ScriptRun.Done(PeerName);
    }

    /// <summary>Runs the second player to its end; its output's last line is the answer.</summary>
    private static System.Collections.IEnumerator RunPeer(string tag, Action<string?> ended)
    {
        // Started the way this player was: the built program as it is, "dotnet" with the dll.
        var start = SelfStart.Info(Environment.ProcessPath, typeof(WholeGameRoad).Assembly.Location);
        foreach (var a in new[] { "--headless", "--start-in-camp", "--server", BackendEndpoints.ServerUrl!, "--data-dir", Path.Combine(AppPaths.DataDir, "second-player"), "--script", PeerName })
            start.ArgumentList.Add(a);
        start.Environment[PeerTagVariable] = tag;
        start.Environment.Remove(OnlyVariable);
        start.Environment.Remove(ScriptShots.Variable);
        Process? peer;
        try { peer = Process.Start(start); }
        catch (Exception e) { ended("the second player did not start: " + e.Message); yield break; }
        if (peer is null) { ended("the second player did not start"); yield break; }
        var output = peer.StandardOutput.ReadToEndAsync();
        var errors = peer.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!peer.HasExited && clock.Elapsed < TimeSpan.FromSeconds(120)) yield return null;
        if (!peer.HasExited) { peer.Kill(true); ended("the second player did not finish in two minutes"); yield break; }
        while (!output.IsCompleted || !errors.IsCompleted) yield return null;
        string? said = null;
        foreach (var line in output.Result.Split('\n'))
            if (line.StartsWith($"Korvane: '{PeerName}' ", StringComparison.Ordinal)) { said = line.Trim(); Console.WriteLine("Korvane: the second player: " + said["Korvane: ".Length..]); }
        ended(peer.ExitCode == 0 && said is not null ? null : $"the second player ended with code {peer.ExitCode}: {LastLines(output.Result + errors.Result)}");
        peer.Dispose();
    }

    private static string LastLines(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return string.Join(" / ", lines.Skip(Math.Max(0, lines.Length - 3)));
    }

    private static System.Collections.IEnumerator OpenFriendHub(Action<Vector2, bool> queue, Outcome outcome, Action<Component_Vitr_FriendHub> opened)
    {
        if (InLevel_UIEventHandler.Current is not { friendButton: { } button } hud) { outcome.Fail("the HUD has no friends button"); yield break; }
        // The friends button sits in the storage box at the bottom right: its switch slides the box out first (a
        // closed box hides its buttons).
        for (int tap = 0; tap < 3 && !(button.ActiveInHierarchy && Hits(button)); tap++)
        {
            if (hud.StorageBoxOut || hud.StorageBox_LeftSwitch is not { ActiveInHierarchy: true } slide) break;
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(slide));
            for (int i = 0; i < 60; i++) yield return null;
        }
        if (!button.ActiveInHierarchy) { outcome.Fail("the HUD shows no friends button, also with its storage box slid out"); yield break; }
        // A friend request or mail arriving reorders the box's buttons: the press waits for the friends button to stay
        // put, and a screen opened instead (the settings) is closed and the press tried again.
        var press = PressSteady(queue, () => InLevel_UIEventHandler.Current?.friendButton, () => Scenes.FindFirst<Component_Vitr_FriendHub>() is { IsVisible: true }, "the friends button");
        while (press.MoveNext()) yield return null;
        Component_Vitr_FriendHub? hub = null;
        int waited = 0;
        while (((hub = Scenes.FindFirst<Component_Vitr_FriendHub>()) is not { IsVisible: true } || !CampScene.NothingFadingIn()) && waited++ < Patience) yield return null;
        if (hub is not { IsVisible: true }) { outcome.Fail($"the friends button at {WorldMapScreen.ScreenPointOf(button)} did not open the friends' screen (a tap there reaches {UiEventSystem.Raycast(WorldMapScreen.ScreenPointOf(button))?.Name ?? "nothing"})" + UpPopups()); yield break; }
        for (int i = 0; i < 20; i++) yield return null;
        opened(hub);
    }

    /// <summary>
    /// The inbox row of the kind wanted: the friends' screen opened from the HUD, its inbox tab, and the row looked for
    /// as the inbox fills from the server. The inbox asks the server again only after its polling interval, so a row
    /// not there yet is looked for again, as a player comes back, once that interval has passed.
    /// </summary>
    private static System.Collections.IEnumerator InboxRow<T>(Action<Vector2, bool> queue, Outcome outcome, string button, Action<Component_Vitr_FriendHub, Component_Vitr_FriendScrollItem> found)
    {
        int poll = (NotificationsBook.PollingSeconds() + 2) * 60;
        for (int visit = 0; visit < 3; visit++)
        {
            Component_Vitr_FriendHub? hub = null;
            var open = OpenFriendHub(queue, outcome, h => hub = h);
            while (open.MoveNext()) yield return null;
            if (hub is null) yield break;
            if (hub.Node.FindDeep("InboxTabButton") is not { } tab || hub.InboxTab is not { } inbox) { outcome.Fail("the friends' screen has no inbox tab"); yield break; }
            PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(tab));
            Component_Vitr_FriendScrollItem? row = null;
            int waited = 0;
            while ((row = inbox.Rows.Find(r => r.Request is T && r.Node.ActiveInHierarchy && r.Node.FindDeep(button) is { ActiveInHierarchy: true })) is null && waited++ < poll) yield return null;
            if (row is not null)
            {
                for (int i = 0; i < 20; i++) yield return null;
                found(hub, row);
                yield break;
            }
            PopupManager.Instance?.HideAllPopups();
            var rest = Settle();
            while (rest.MoveNext()) yield return null;
        }
        outcome.Fail($"the inbox never showed the {typeof(T).Name}");
    }

    /// <summary>
    /// The friends' gift, with <c>--server</c>: a second player (its own client and data folder) finds this one by tag
    /// and asks to be friends; the request is accepted in the inbox, the second player sends a gift, and the gift is
    /// seen arriving in the inbox and collected.
    /// </summary>
    private static System.Collections.IEnumerator FriendsGift(CampSession session, Action<Vector2, bool> queue, Outcome outcome)
    {
        if (BackendEndpoints.ServerUrl is null) { outcome.Skip("a second player to befriend needs a game server (--server URL)"); yield break; }
        var signIn = SignIn(PlayerCampName, outcome.Fail);
        while (signIn.MoveNext()) yield return null;
        if (outcome.Failed is not null) yield break;
        var tag = Friends!.GetMyUserModel()!.Tag;
        Console.WriteLine($"Korvane: signed in to the game server as \"{Friends.GetMyUserModel()!.CampName}\", tag {tag}; the second player looks for it.");
        string? peerFailed = "";
        var peer = RunPeer(tag, w => peerFailed = w);
        while (peer.MoveNext()) yield return null;
        if (peerFailed is not null) { outcome.Fail(peerFailed); yield break; }

        Component_Vitr_FriendHub? hub = null;
        Component_Vitr_FriendScrollItem? request = null;
        var find = InboxRow<VxFriendRequestModel>(queue, outcome, "AcceptButton", (h, r) => (hub, request) = (h, r));
        while (find.MoveNext()) yield return null;
        if (hub is null || request is null) yield break;
        if (ScriptShots.Take($"{shot++:00}-friend-request")) yield return null;
        var from = request.User?.CampName;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(request.Node.FindDeep("AcceptButton")!));
        int waited = 0;
        while (hub.InboxTab!.Rows.Exists(r => r.Request is VxFriendRequestModel && r.Node.ActiveInHierarchy) && waited++ < ServerPatience) yield return null;
        if (hub.InboxTab.Rows.Exists(r => r.Request is VxFriendRequestModel && r.Node.ActiveInHierarchy)) { outcome.Fail("the accepted request stayed in the inbox"); yield break; }
        Console.WriteLine($"Korvane: {from}'s friend request accepted in the inbox.");
        PopupManager.Instance?.HideAllPopups();
        var rest = Settle();
        while (rest.MoveNext()) yield return null;

        peerFailed = "";
        peer = RunPeer(tag, w => peerFailed = w);
        while (peer.MoveNext()) yield return null;
        if (peerFailed is not null) { outcome.Fail(peerFailed); yield break; }
        hub = null;
        Component_Vitr_FriendScrollItem? gift = null;
        find = InboxRow<VxGiftRequestModel>(queue, outcome, "CollectButton", (h, r) => (hub, gift) = (h, r));
        while (find.MoveNext()) yield return null;
        if (hub is null || gift is null) yield break;
        if (ScriptShots.Take($"{shot++:00}-friend-gift")) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(gift.Node.FindDeep("CollectButton")!));
        waited = 0;
        while (hub.InboxTab!.Rows.Exists(r => r.Request is VxGiftRequestModel && r.Node.ActiveInHierarchy) && waited++ < ServerPatience) yield return null;
        if (hub.InboxTab.Rows.Exists(r => r.Request is VxGiftRequestModel && r.Node.ActiveInHierarchy)) { outcome.Fail("the collected gift stayed in the inbox"); yield break; }
        for (int i = 0; i < 60; i++) yield return null;
        if (ScriptShots.Take($"{shot++:00}-friend-gift-collected")) yield return null;
        Console.WriteLine($"Korvane: {from}'s gift arrived in the inbox and was collected{UpPopups()}.");
    }
}
