/*
 * Plays four scripted checks of friend camps, each a frame-by-frame routine that presses the
 * game's own controls or calls its services and prints what came of it. Play is the way in: it
 * matches a name, starts one routine on a component and returns at once, so results come later
 * through the console and ScriptRun.Fail. Each routine first waits in Settle for a clear screen,
 * then for the game server's sign-in, because friends and profiles come through that session. The
 * Luna and editor scripts share SignedIn for this, which also sees to a camp profile. The static
 * played flag lets a single script start per run.
 */
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;

namespace Korvane.App;

/// <summary>
/// Scripts for friend camp visits, played with <c>--server</c>: "visit-publish" gives the player a camp profile
/// (the name in KORVANE_CAMP_NAME, else "Bramble Camp") and saves the camp, which puts it up for friends;
/// "visit-friend" visits the first friend on the game server's list (the admin command's "befriend" makes one), and
/// the visit's Home button leads back; "visit-luna" opens the friends list and presses Visit on the built-in camp's
/// row; "profile-editor" gives the player a camp profile and opens the editor from the HUD's picture, with a season
/// portrait won.
/// </summary>
public static class VisitScripts
{
    public const string Publish = "visit-publish", Visit = "visit-friend", Luna = "visit-luna", Editor = "profile-editor";
    public static readonly string[] Names = [Publish, Visit, Luna, Editor];
    /// <summary>
    /// Counts resumes of a routine, one for each "yield return null", and not seconds. A wait that
    /// uses it ends either way, so the code after it has to look at the state again to tell success
    /// from giving up.
    /// </summary>
    private const int Patience = 1200;
    private static bool played;

    /// <summary>
    /// The result tells whether the name belongs to this class, not whether a routine was started:
    /// a repeated call with a known name also gets true.
    /// </summary>
    public static bool Play(string name, CampSession session, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        // The camp comes back after a visit: the script plays once a run.
        if (played) return true;
        played = true;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        // The visit routines go on after the game has switched to the friend's camp, so their
        // runner has to outlast the switch; host serves when Game.Instance is no Component.
        var runner = Game.Instance as Component ?? host;
        // The last arm stands for "visit-friend". A name added to Names without an arm of its own
        // would pass the check above and run that visit.
        runner.StartRoutine(name switch { Publish => PublishCamp(session), Luna => VisitLuna(), Editor => OpenEditor(), _ => VisitFriend() });
        return true;
    }

    /// <summary>
    /// Null also when the registered service is of another type, so the scripts report a missing
    /// service in both cases.
    /// </summary>
    private static VxNakamaFriendService? Service => ServiceLocator.Instance.TryGetService<ISocialModuleFriendService>() as VxNakamaFriendService;

    /// <summary>
    /// Waits without a limit until nothing covers the camp and the HUD exists, then 40 resumes
    /// more. Callers yield it as a nested routine, so the runner has to finish it before it resumes
    /// them.
    /// </summary>
    private static System.Collections.IEnumerator Settle()
    {
        while (!CampScene.ScreenClear() || InLevel_UIEventHandler.Current is null) yield return null;
        for (int i = 0; i < 40; i++) yield return null;
    }

    private static System.Collections.IEnumerator PublishCamp(CampSession session)
    {
        yield return Settle();
        if (Service is not { } s) { ScriptRun.Fail(Publish, "there is no friend service."); yield break; }
        int waited = 0;
        while (!s.Session.IsLive && waited++ < Patience) yield return null;
        if (!s.Session.IsLive) { ScriptRun.Fail(Publish, "the game server did not sign in (start with --server)."); yield break; }
        // A variable that is set but empty counts as unset.
        var name = Environment.GetEnvironmentVariable("KORVANE_CAMP_NAME") is { Length: > 0 } n ? n : "Bramble Camp";
        // Three states: null until the callback answers, then true or false. The loop below waits
        // for either answer, with no limit.
        bool? made = null;
        s.SetCampProfile(name, ok => made = ok);
        while (made is null) yield return null;
        if (made != true) { ScriptRun.Fail(Publish, "the camp profile was refused."); yield break; }
        // A camp goes up with its creatures: a new camp gets a few to show.
        if (Monster.Monsters.Count == 0)
        {
            var free = session.Board.EmptyLivingCells.FindAll(c => !c.Fogged && !c.IsKeyhole && c.IsCanOccupied);
            string[] kinds = ["Mossback_2", "Mossback_2", "Mossback_3", "Mossback_3", "Mossback_2"];
            // The test on free.Count also guards the remainder below against a division by zero on
            // a full board.
            for (int i = 0; i < kinds.Length && free.Count > 0; i++)
                if (DrawnObject.Create(kinds[i]) is { } o)
                {
                    // Steps of seven spread the creatures over the list: with 10 free cells the
                    // five take indexes 0, 7, 4, 1 and 8.
                    o.SetRootPosition(free[i * 7 % free.Count].LeftCenterPoint);
                    o.MainInitialization();
                }
            for (int i = 0; i < 5; i++) yield return null;
        }
        session.SaveNow("publish");
        // Running out of patience here does not fail the script; the report below says from
        // IsDirty whether the upload is still owed.
        waited = 0;
        while (VxNimbrelCloudSave.IsUploading && waited++ < Patience) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        // A missing sync manager prints as "empty" and a missing cloud manager as "not settled",
        // since a null never equals the value compared with.
        Console.WriteLine($"Korvane: playing '{Publish}': camp profile \"{name}\" as {s.Session.session?.UserId}; the camp is "
            + (VxNimbrelCloudSave.IsDirty() ? "not up yet (the upload is owed)" : "up for friends")
            + $"; {Monster.Monsters.Count} creatures, creature file {(VxSyncManager.Instance?.GetGameState(VxNimbrelCloudSave.OwnedMonstersKey).IsEmpty() == false ? "saved" : "empty")}, "
            + $"cloud check {(VxSaveLoad.cloudManager?.AlreadyComparedSaveData == true ? "settled" : "not settled")}.");
    }

    private static System.Collections.IEnumerator VisitFriend()
    {
        yield return Settle();
        if (Service is not { } s) { ScriptRun.Fail(Visit, "there is no friend service."); yield break; }
        int waited = 0;
        while (!s.Session.IsLive && waited++ < Patience) yield return null;
        // An iterator cannot await, so the task is polled once per resume and its Result read only
        // after completion, where it no longer blocks the game.
        var list = s.Api.GetFriends();
        while (!list.IsCompleted) yield return null;
        if (list.Result is not { Length: > 0 } friends) { ScriptRun.Fail(Visit, "the player has no friend on the game server."); yield break; }
        var friend = VxUserModel.FromApiUser<VxUserModel.Friend>(friends[0].User);
        Console.WriteLine($"Korvane: playing '{Visit}': visiting {friend.UserMetaName} ({friend.Id}).");
        FriendCampVisit.StartVisit(friend);
        waited = 0;
        while ((VxCamp.Current is not { Enabled: true } || Game.GameState != GameStateID.InFriendCamp) && waited++ < Patience) yield return null;
        if (VxCamp.Current is not { Enabled: true } camp) { ScriptRun.Fail(Visit, "the visit did not open."); yield break; }
        // Gives the creatures time to set off before the walking ones are counted.
        for (int i = 0; i < 240; i++) yield return null;
        int walking = 0;
        foreach (var w in camp.Wanderers) if (w.State == VxWanderer.Phase.Walking) walking++;
        Console.WriteLine($"Korvane: playing '{Visit}': in {friend.UserMetaName}'s camp with {DrawnObject.GetSaveList().Count} objects and {camp.Wanderers.Count} creatures, {walking} walking.");
        if (ScriptShots.Take("friend-camp")) yield return null;
    }

    private static System.Collections.IEnumerator SignedIn(string script)
    {
        yield return Settle();
        if (Service is not { } s) { ScriptRun.Fail(script, "there is no friend service."); yield break; }
        int waited = 0;
        while (!s.Session.IsLive && waited++ < Patience) yield return null;
        if (!s.Session.IsLive) { ScriptRun.Fail(script, "the game server did not sign in (start with --server)."); yield break; }
        if (s.GetMyUserModel() is { CampName.Length: > 0 }) yield break;
        // Either answer ends the wait, and a refusal is not reported here: VisitLuna copes with a
        // camp that still has no profile by saving the editor that opens.
        bool? made = null;
        s.SetCampProfile("Bramble Camp", ok => made = ok);
        while (made is null) yield return null;
    }

    private static System.Collections.IEnumerator VisitLuna()
    {
        yield return SignedIn(Luna);
        // With the HUD or its button missing, nothing is pressed and nothing thrown; it shows
        // later, when the list is not found open.
        InLevel_UIEventHandler.Current?.friendButton?.GetComponent<UiButton>()?.OnClick.Invoke();
        for (int i = 0; i < 30; i++) yield return null;
        // A camp without its profile opens the editor first: its save leads on to the list.
        if (PopupManager.Instance?.GetPopup()?.Popup is Modal_EditCamp editor)
        {
            editor.OnSaveClicked();
            for (int i = 0; i < 120; i++) yield return null;
            InLevel_UIEventHandler.Current?.friendButton?.GetComponent<UiButton>()?.OnClick.Invoke();
        }
        int waited = 0;
        Component_Vitr_FriendsTab? tab = null;
        while (waited++ < Patience && (tab = (PopupManager.Instance?.GetPopup()?.Popup as Component_Vitr_FriendHub)?.FriendsTab) is not { _friendScrollItems.Count: > 0 }) yield return null;
        // The loop's condition assigns tab on each look, so null means the friends' screen was not
        // on top at the last one. A list that opened but stayed without rows passes here and fails
        // at the search for the built-in camp.
        if (tab is null) { ScriptRun.Fail(Luna, "the friends list did not open (top: " + PopupManager.Instance?.GetPopup()?.Popup + ")."); yield break; }
        for (int i = 0; i < 30; i++) yield return null;
        if (ScriptShots.Take("friends-list")) yield return null;
        var row = tab._friendScrollItems.Find(r => r.User is VxUserModel.Friend { IsBuiltInCamp: true });
        if (row is null) { ScriptRun.Fail(Luna, "the list holds no built-in camp."); yield break; }
        row.OnVisitClicked();
        waited = 0;
        while ((VxCamp.Current is not { Enabled: true } || Game.GameState != GameStateID.InFriendCamp) && waited++ < Patience) yield return null;
        if (VxCamp.Current is not { Enabled: true }) { ScriptRun.Fail(Luna, "the visit did not open."); yield break; }
        for (int i = 0; i < 120; i++) yield return null;
        Console.WriteLine($"Korvane: playing '{Luna}': in Luna's Garden with {DrawnObject.GetSaveList().Count} objects.");
        if (ScriptShots.Take("luna")) yield return null;
    }

    private static System.Collections.IEnumerator OpenEditor()
    {
        // Added before the editor opens, so that the portrait is already won when the editor is
        // built.
        SeasonSaves.AddPortrait("Portrait_Season_2941");
        yield return SignedIn(Editor);
        Component_Vitr_HudAvatar.Current?.Node.GetComponent<UiButton>()?.OnClick.Invoke();
        int waited = 0;
        while (PopupManager.Instance?.GetPopup()?.Popup is not Modal_EditCamp && waited++ < Patience) yield return null;
        if (PopupManager.Instance?.GetPopup()?.Popup is not Modal_EditCamp editor) { ScriptRun.Fail(Editor, "the editor did not open."); yield break; }
        for (int i = 0; i < 40; i++) yield return null;
        // Presses the first picture, which needs at least one frame; the report then shows the
        // editor's chosen picture after that press.
        editor.PictureFrames[0].Node.GetComponent<UiButton>()?.OnClick.Invoke();
        for (int i = 0; i < 20; i++) yield return null;
        Console.WriteLine($"Korvane: playing '{Editor}': {editor.profilePics.Count} pictures, chosen {editor._pictureUrl}, headman button {(editor.mayorButton?.ActiveSelf == true ? "shown" : "hidden")}.");
        if (ScriptShots.Take("profile-editor")) yield return null;
    }
}
