using Zarvo.Korvane.UI;
using Korvane.Engine;
using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>What the friend screens share: the connection test, the generic error, the gift drop and the service.</summary>
public static class VxFriendUtils
{
    /// <summary>What twenty gifts and the invite reward bring: a creature's egg, so the progress never hands out nothing.</summary>
    public const string FriendCreature = "Mossback_Egg";

    public static ISocialModuleFriendService? Service => ServiceLocator.Instance.TryGetService<ISocialModuleFriendService>();

    /// <summary>A game server is set and the device reports the network reachable.</summary>
    public static bool IsConnectionActive() => VxNakamaFriendService.Connected;

    /// <summary>
    /// Opens the block-or-report popup above the current one, only with reporting on and only for a friend entry that
    /// is neither the built-in camp nor blocked already; answers whether it opened.
    /// </summary>
    public static bool ShowBlockOrReportUserPopup(VxUserModel? user, Action? blockAction)
    {
        if (user is not VxUserModel.Friend friend || !KorvaneAppConfig.FRIEND_REPORTING_ENABLED || friend.ProfileType == 1 || friend.IsBlocked) return false;
        Modal_BlockOrReport.RegisterTemplates();
        PopupLayer.Ensure().Manager.ShowPopup(new ModalBlockOrReportDefinition(friend, blockAction), PopupAdditionMode.STACK);
        return true;
    }

    /// <summary>Marks the user blocked and asks the server to block them; a refusal shows the friends' error.</summary>
    public static Action GetDefaultBlockAction(VxUserModel user) => () =>
    {
        if (user is VxUserModel.Friend f) f.IsBlocked = true;
        if (Service is not { } s) { ShowGenericError(); return; }
        s.BlockPlayer(user, () => VxAnalyticsHelper.SendFriendsEvent("block_friend", user.Id, user.Tag), ShowGenericError);
    };

    /// <summary>The friends' one-button error: the connection text when the game cannot reach the server.</summary>
    public static void ShowGenericError() => ShowGenericErrorWithMode(PopupAdditionMode.STACK);

    /// <summary>The generic friends error (or the connection error while offline), shown in the given mode.</summary>
    public static void ShowGenericErrorWithMode(PopupAdditionMode mode)
    {
        var body = IsConnectionActive() ? "Script/Friend_Generic_Error" : "Dialogs/Friends_Connection_Error";
        var d = ModalGeneric1ButtonDefinition.Create()
            .SetTexts(ScriptLocalization.GetOrTerm("Script/Dialog_Purchase_Fail_Title"), ScriptLocalization.GetOrTerm(body))
            .SetConfirmLabel(ScriptLocalization.GetOrTerm(ModalGeneric1ButtonDefinition.OkayTerm));
        PopupLayer.Ensure().Manager.ShowPopup(d, mode);
    }

    /// <summary>
    /// Hands gifts to the HUD's store orb, which drops them in the camp. A gift id that names no object kind came
    /// from another player's data: it is reported and skipped. Answers how many were handed over.
    /// </summary>
    public static int DropGiftsInCamp(IEnumerable<string> giftIds, SceneNode? source)
    {
        int handed = 0;
        foreach (var id in giftIds)
        {
            if (string.IsNullOrEmpty(id) || !VxNakamaFriendService.IsObjectKind(id))
            {
                EngineLog.Warning("[Friends] A gift of no known object kind is skipped: " + Plain(id));
                continue;
            }
            if (StoreOrb.Instance is not { } orb) { EngineLog.Warning("[Friends] No store orb to hand the gift " + id + " to."); continue; }
            orb.AddThings(id, source, 1);
            handed++;
        }
        return handed;
    }

    /// <summary>Another player's text as plain text: toolkit markup brackets cannot colour or break a label.</summary>
    public static string Plain(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var s = text.Replace('[', '(').Replace(']', ')');
        return s.Length > 40 ? s[..40] : s;
    }
}
