using Zarvo.Framework.Core;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The card point packages in the day-login popups: the novice pack while it may be offered (at most once in its
/// pause), then the task, object and prosperity packages each while its package is open at home.
/// </summary>
public static partial class OperationalActivityPopupManager
{
    public const string NovicePopupEntry = "NovicePackage", TaskPackageEntry = "TaskCardPointPackage",
        ObjectPackageEntry = "ObjectCardPointPackage", ProsperityPackageEntry = "ProsperityCardPointPackage";

    /// <summary>Joins the package entries to the day-login list (a second call replaces them where they stand).</summary>
    public static void RegisterPackagePopups()
    {
        Register(OperationalActivityPopupType.DayLogin, new AutoPopupEntry(NovicePopupEntry, NoviceDue, ShowNovicePopup) { Kind = AutoPopupKind.Sale });
        Register(OperationalActivityPopupType.DayLogin, new AutoPopupEntry(TaskPackageEntry, static () => PackageDue(PackageType.Task), ShowTaskCardPointPackagePopup) { Kind = AutoPopupKind.Sale });
        Register(OperationalActivityPopupType.DayLogin, new AutoPopupEntry(ObjectPackageEntry, static () => PackageDue(PackageType.Object), ShowObjectCardPointPackagePopup) { Kind = AutoPopupKind.Sale });
        Register(OperationalActivityPopupType.DayLogin, new AutoPopupEntry(ProsperityPackageEntry, static () => PackageDue(PackageType.Prosperity), ShowProsperityCardPointPackagePopup) { Kind = AutoPopupKind.Sale });
    }

    private static bool NoviceDue() =>
        PackageConfigureManger.HasNovice && PackageConfigureManger.CurrentNovicePack is not null
        && (PackageConfigureManger.NoviceRefreshTime is not { } next || PackageConfigureManger.Now() >= next);

    private static bool PackageDue(PackageType kind) => PackageConfigureManger.GetPackageShowState(kind) && PackageConfigureManger.Current(kind) is not null;

    /// <summary>
    /// At home, while the novice pack may be offered, its window (the card point packages' popup) is built and filled
    /// in the load, hidden, so the arrival's first automatic popup is shown, not built, in the camp's first second (its
    /// showing fills again only what changed since).
    /// </summary>
    public static void BuildNoviceWindowAhead()
    {
        if (!NoviceWindowAheadDue()) return;
        Modal_CardPointPackage.Register();
        var popups = PopupManager.Instance!;
        popups.BuildAhead(Modal_CardPointPackage.Template);
        // Filled for the pack as it stands, hidden: its first showing lays out and makes only what changed since.
        if (PackageConfigureManger.CurrentNovicePack is { } pack && popups.GetCachedPopup(Modal_CardPointPackage.Template) is Modal_CardPointPackage window)
            window.FillAhead(new CardPointPackageDefinition(PackageType.Novice, pack, VxDate.FromUnixTime(PackageConfigureManger.NoviceEndTime)));
    }

    /// <summary>Whether a load builds the novice pack's window ahead: at home, while the pack may be offered and no window of it is kept.</summary>
    public static bool NoviceWindowAheadDue() =>
        PackageConfigureManger.HasNovice && PackageConfigureManger.InHomeArea()
        && PopupManager.Exists && PopupManager.Instance is { } popups && popups.GetCachedPopup(Modal_CardPointPackage.Template) is null;

    public static void ShowNovicePopup()
    {
        if (PackageConfigureManger.HasNovice) PackageConfigureManger.ShowNovicePopup();
    }

    public static void ShowTaskCardPointPackagePopup() => ShowPackage(PackageType.Task);
    public static void ShowObjectCardPointPackagePopup() => ShowPackage(PackageType.Object);
    public static void ShowProsperityCardPointPackagePopup() => ShowPackage(PackageType.Prosperity);

    private static void ShowPackage(PackageType kind)
    {
        if (!PackageDue(kind) || PackageConfigureManger.Current(kind) is not { } open) return;
        PackageConfigureManger.ShowPopup(new CardPointPackageDefinition(kind, open, PackageConfigureManger.CurrentEndTime(kind)));
    }
}
