using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The popup gallery's moderation pages: the player's own warning and bans (nothing in the game shows them yet), the
/// block and report popups for a sample friend, and the account deletion as its settings entry opens it.
/// </summary>
public static class ModerationGalleryPage
{
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("moderation-warned", "Warned", () => Show(new ModalReportReceivedDefinition(new UserStateData("gallery-w", false, "offensive_camp", VaultrixServiceConsts.State.WARNED)))),
        ("moderation-ban", "Timed ban", () => Show(new ModalBanReceivedDefinition(new UserStateData("gallery-b", false, "inappropriate_name", VaultrixServiceConsts.State.BANNED,
            ServerTime.UtcNow.AddDays(1).AddHours(2).AddMinutes(3).AddSeconds(30).ToUnixTimeSeconds())))),
        ("moderation-ban-permanent", "Permanent ban", () => Show(new ModalBanReceivedDefinition(new UserStateData("gallery-p", false, "other", VaultrixServiceConsts.State.BANNED_PERMANENTLY)))),
        ("moderation-ban-open", "Ban, no end", () => Show(new ModalBanReceivedDefinition(new UserStateData("gallery-o", false, "other", VaultrixServiceConsts.State.BANNED)))),
        ("moderation-block-or-report", "Block or report", () => Show(new ModalBlockOrReportDefinition(Sample(), () => Console.WriteLine("Korvane: popup gallery: blocked")))),
        ("moderation-report", "Report", () => Show(new ModalReportDefinition(Sample()))),
        ("moderation-unblock", "Unblock", () => Show(new ModalBlockUnBlockDefinition(false, Sample(), null))),
        ("account-deletion", "Delete account", OpenDeletion),
    ];

    private static VxUserModel.Friend Sample() => new() { Id = "gallery-friend", Name = "Mira", CampName = "Mira's Meadow" };

    private static void Show(PopupDefinition d)
    {
        Modal_BlockOrReport.RegisterTemplates();
        // Without the game's services the gallery reports to the stand-by backend, which takes every call at once.
        if (ServiceLocator.Instance.TryGetService<IVaultrixService>() is null)
            ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IVaultrixService), new VaultrixService(new MockVaultrixAdapter()))], null);
        PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);
    }

    /// <summary>The deletion as the settings' delete handler opens it; in the gallery the last step wipes nothing.</summary>
    private static void OpenDeletion()
    {
        Modal_iOSDeleteAccount.RegisterTemplates();
        Modal_iOSDeleteAccountConfirm.Rehearsal = true;
        PopupManager.Instance?.ShowPopup(Modal_iOSDeleteAccount.Template, PopupAdditionMode.STACK);
    }
}
