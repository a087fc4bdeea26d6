using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The way into a friend's camp: the download of the camp the friend published, its checks, and the switch to the
/// camp scene. The friend screens call <see cref="StartVisit"/> for a row's Visit button. Offline, or when the download
/// or its data fail, the player stays where they are and is told so; nothing of their own game is touched.
/// </summary>
public static class FriendCampVisit
{
    public const string NoCampTitle = "Dialogs/Friend_NoCamp_Error_Title", NoCampBody = "Dialogs/Friend_NoCamp_Error";
    public const string OfflineTitle = "Dialogs/Friend_Visit_Offline_Title", OfflineBody = "Dialogs/Friend_Visit_Offline";
    public const string MissingCampTitle = "Missing friend camp data in friend request";
    public const string MissingCampMessage = "Level_Home and Level_Home_Alternate are both empty";

    /// <summary>Whether the game server can be asked at all; false plays offline.</summary>
    public static Func<bool> IsOnline = static () => GameServerClient.IsOnline;

    /// <summary>The game-server download of a user's camp; null when the friend service is not there.</summary>
    public static Func<string, Task<VxNakamaFriendApi.VisitResponse>>? Download = DefaultDownload;

    /// <summary>Signs the session in when it is not; false when that fails.</summary>
    public static Func<Task<bool>> SignIn = DefaultSignIn;

    /// <summary>Hands a checked camp to the game shell; false when the shell refused the switch.</summary>
    public static Func<VxUserModel, VxFriendCamp, bool> HandOver = DefaultHandOver;

    /// <summary>Shows a one-button dialog with the texts of the two terms.</summary>
    public static Action<string, string> ShowDialog = DefaultShowDialog;

    /// <summary>Shows or takes down the loading screen.</summary>
    public static Action<bool> Loading = DefaultLoading;

    /// <summary>A visit is on its way (one at a time).</summary>
    public static bool Busy { get; private set; }

    private static VxNakamaFriendService? Service => ServiceLocator.Instance.TryGetService<ISocialModuleFriendService>() as VxNakamaFriendService;

    private static Task<VxNakamaFriendApi.VisitResponse> DefaultDownload(string userId) =>
        Service is { } s ? s.Api.VisitFriend(userId) : Task.FromResult(new VxNakamaFriendApi.VisitResponse(false, VxNakamaFriendApi.VisitData.Empty));

    private static async Task<bool> DefaultSignIn()
    {
        if (Service is not { } s) return false;
        if (s.Session.IsLive) return true;
        try { return await s.Session.Authenticate().OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorReporting.RecordException(e);
            return false;
        }
    }

    private static bool DefaultHandOver(VxUserModel user, VxFriendCamp camp)
    {
        if (Game.Instance is not { } game) return false;
        game.LoadFriendCamp(user, camp);
        return Game.GameState == GameStateID.LoadingFriendCamp;
    }

    private static void DefaultShowDialog(string title, string body)
    {
        if (!Engine.IsRunning) return;
        PopupLayer.Ensure().Manager.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.GetOrTerm(title), ScriptLocalization.GetOrTerm(body), ScriptLocalization.GetOrTerm("Script/Button_Okay")), PopupAdditionMode.STACK);
    }

    private static void DefaultLoading(bool show)
    {
        if (Game.Instance is not { } game) return;
        if (show) game.ShowScreenTransition(Game.LoadEnteringCamp);
        else game.HideScreenTransition();
    }

    /// <summary>The friends tab's Visit comes through here: the loading screen, the download and the hand-over.</summary>
    public static void Install() => VxNakamaFriendService.VisitHandler = static (_, user, ok, err) =>
    {
        if (Busy) { err?.Invoke(); return; }
        Loading(true);
        VisitCamp(user, ok, () => { Loading(false); err?.Invoke(); });
    };

    /// <summary>
    /// Visits the user's camp: the loading screen, the download, then the camp scene. Offline the player is told at
    /// once; a failed visit takes the loading screen down and shows the no-camp dialog.
    /// </summary>
    public static void StartVisit(VxUserModel? user)
    {
        if (!IsOnline() && user is not VxUserModel.Friend { IsBuiltInCamp: true })
        {
            ShowDialog(OfflineTitle, OfflineBody);
            return;
        }
        if (Busy || user is null) return;
        Loading(true);
        VisitCamp(user, null, () =>
        {
            Loading(false);
            ShowDialog(NoCampTitle, NoCampBody);
        });
    }

    /// <summary>The download and hand-over; every path ends in exactly one of ok or err.</summary>
    public static void VisitCamp(VxUserModel? user, Action? ok, Action? err) => _ = VisitCampAsync(user, ok, err);

    public static async Task VisitCampAsync(VxUserModel? user, Action? ok, Action? err)
    {
        if (Busy) { err?.Invoke(); return; }
        Busy = true;
        bool done;
        try { done = await VisitCampNakama(user).OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorReporting.RecordException(e);
            done = false;
        }
        finally { Busy = false; }
        if (done) ok?.Invoke();
        else err?.Invoke();
    }

    private static async Task<bool> VisitCampNakama(VxUserModel? user)
    {
        // The built-in camp is the home map as it ships: nothing to sign in for or download.
        if (user is VxUserModel.Friend { IsBuiltInCamp: true }) return HandOver(user, VxFriendCamp.BuiltIn());
        if (!IsOnline() || !await SignIn().OnMainThread()) return false;
        if (user is null || string.IsNullOrEmpty(user.Id) || Download is not { } download) return false;
        var reply = await download(user.Id).OnMainThread();
        if (!reply.success) return false;
        var campText = reply.data.camp;
        if (string.IsNullOrEmpty(campText))
        {
            ErrorReporting.RecordException(MissingCampTitle, MissingCampMessage);
            campText = "";
        }
        if (VxFriendCamp.ProcessFriendCamp(campText, reply.data.tortoises) is not { } camp) return false;
        return HandOver(user, camp);
    }

    internal static void ResetForTests()
    {
        IsOnline = static () => GameServerClient.IsOnline;
        Download = DefaultDownload;
        SignIn = DefaultSignIn;
        HandOver = DefaultHandOver;
        ShowDialog = DefaultShowDialog;
        Loading = DefaultLoading;
        Busy = false;
    }
}
