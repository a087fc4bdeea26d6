/*
 * Offers the choice between a cloud save and the local one when the two differ. Init takes the
 * mismatch and the compatibility flag from the popup definition, fills both columns and shows
 * either the retrieve button or the update button. Retrieving goes on through a confirmation popup
 * into static handlers, which get the mismatch as an argument because this dialog is hidden by
 * then. Those handlers first make this device secondary, then load the remote save; a declined
 * confirmation or a failed step resolves the mismatch as KeepLocalAndDisconnect. Build must have
 * filled the node fields for Init to have anything to show.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The save-found dialog ("ModalCloudSaveFound"): the cloud save and this computer's save side by side, with the
/// choice to take the cloud save (after a confirmation; the game reloads from it) or keep this one. A cloud save
/// made by a newer version offers an update instead.
/// </summary>
public sealed class Modal_CloudSaveFound : Popup
{
    public const string Template = "ModalCloudSaveFound";
    public const string Screen = "cloud_save_found";
    /// <summary>
    /// Stands in the translated incompatible text and is swapped for the cloud save's app version:
    /// with version 2.5.0, "{VER}" reads "2.5.0".
    /// </summary>
    public const string k_VERSION_REPLACE_TOKEN = "{VER}";

    /// <summary>
    /// These and the node fields below stay null until Build assigns them, so the methods that use
    /// them go through null checks.
    /// </summary>
    public CloudDialogs.SaveColumn? CloudColumn, LocalColumn;
    public UiLabel? m_label_subheader_normal, m_label_subheader_incompatible;
    public SceneNode? m_subheader_normal, m_subheader_incompatible, LoadRemoteButton, UpdateVersionButton;

    /// <summary>
    /// Null when Init received another kind of definition. The handlers either check for that or
    /// pass the null on.
    /// </summary>
    private VxCloudSaveMismatch? _mismatchData;
    private bool _isCompatible;

    /// <summary>Opens the app's store page (the desktop build has none; tests watch it).</summary>
    public static Action OpenStorePage = () => EngineLog.Info("[Cloud] An update of the game is needed to load this cloud save.");

    public VxCloudSaveMismatch? Mismatch => _mismatchData;

    public override void Init(PopupDefinition definition)
    {
        CloudDialogs.Send("save_found", Screen);
        // The else branch clears both fields, so data from an earlier Init cannot show up again.
        // Without a mismatch the dialog takes the incompatible layout, which has no retrieve
        // button.
        if (definition is CloudSaveMismatchPopupDefinition d) { _mismatchData = d.Mismatch; _isCompatible = d.IsCompatible; }
        else { _mismatchData = null; _isCompatible = false; }
        RefreshDynamicText();
        // Bound to close and cancel only. The retrieve and keep buttons hide the dialog as
        // accepted and start their own next step instead.
        definition.SetOnCloseOrCancel(OnCloseOrCancel);
        base.Init(definition);
    }

    public void RefreshDynamicText()
    {
        var cloud = _mismatchData?.remoteMetadata;
        var local = _mismatchData?.localMetadata;
        // Headers compares the two saves and so needs both. If either is missing, the columns get
        // plain fixed titles, and Fill is still called with whatever metadata there is, even null.
        var (cloudHeader, localHeader) = cloud is not null && local is not null ? CloudDialogs.Headers(cloud, local) : (CloudDialogs.T("Script/CloudSave"), CloudDialogs.T("Script/CurrentGame"));
        CloudColumn?.Fill(cloudHeader, cloud);
        LocalColumn?.Fill(localHeader, local);
        // A missing version becomes an empty string, which simply removes the token from the text.
        ShowCloudSaveSection(_isCompatible, cloud?.appVersion ?? "");
    }

    public void ShowCloudSaveSection(bool compatible, string remoteVersion)
    {
        // The four nodes switch as two opposite pairs. Each pair shares one position, the
        // subheaders at the top and the two buttons at the lower right, so showing both of a pair
        // would draw one over the other.
        m_subheader_normal?.SetActive(compatible);
        LoadRemoteButton?.SetActive(compatible);
        m_subheader_incompatible?.SetActive(!compatible);
        UpdateVersionButton?.SetActive(!compatible);
        // BuildBody leaves this label without text, so it is written here on each call, even while
        // its node is hidden.
        if (m_label_subheader_incompatible is not null)
            m_label_subheader_incompatible.Text = CloudDialogs.T("Script/CloudSave_SaveFound_Incompatible").Replace(k_VERSION_REPLACE_TOKEN, remoteVersion, StringComparison.Ordinal);
    }

    public void OnCloseOrCancel()
    {
        KeepLocal();
        CloudDialogs.GuideHook(true, false);
    }

    public void KeepLocal() => CloudDialogs.KeepLocal(_mismatchData);

    // ------------------------------------------------------------------ buttons

    public void Event_ButtonPress_CloseX()
    {
        // No choice is made here: keeping the local save is left to OnCloseOrCancel, which Init
        // registered for closing.
        HideAsClosed();
        CloudDialogs.Send("close_ui", Screen);
    }

    public void Event_ButtonPress_RetrieveCloudSave()
    {
        // Copied to a local so that the confirmation's callbacks, which run later, keep this
        // mismatch even if another Init changes the field.
        var mismatch = _mismatchData;
        HideAsAccepted();
        CloudDialogs.Send("retrieve_save", Screen);
        var confirm = ModalGeneric2ButtonDefinition.Presets.Simple2Button(CloudDialogs.T("Script/RetrieveCloudSave_Header"), CloudDialogs.T("Script/RetrieveCloudSave_Body"),
            CloudDialogs.T("Script/RetrieveCloudSave_ConfirmButton"), CloudDialogs.T("Script/Button_Cancel"),
            () => Event_RetrieveCloudSave_Confirmed_Step2(mismatch), () => Event_RetrieveCloudSave_DialogCancelled2(mismatch), null, true, true, true);
        CloudDialogs.Show(confirm, PopupAdditionMode.REPLACE);
    }

    public void Event_ButtonPress_KeepLocalSave()
    {
        var mismatch = _mismatchData;
        HideAsAccepted();
        CloudDialogs.Send("keep_current", Screen);
        // Nothing is resolved yet; the LOCAL_CHOICE popup takes the mismatch over. Without a
        // mismatch the dialog just closes and the HUD button is refreshed.
        if (mismatch is not null) CloudDialogs.Show(new CloudSaveMismatchPopupDefinition(CloudSaveMismatchPopupDefinition.Type.LOCAL_CHOICE, mismatch, true), PopupAdditionMode.REPLACE);
        CloudDialogs.RefreshHudButton();
    }

    /// <summary>
    /// Leaves the dialog open, so the local save can still be kept after the visit to the store
    /// page.
    /// </summary>
    public void Event_ButtonPress_CheckForUpdates() => OpenStorePage();

    /// <summary>The confirmation was declined: cloud save is disconnected, and the choice is offered again.</summary>
    public static void Event_RetrieveCloudSave_DialogCancelled2(VxCloudSaveMismatch? mismatch)
    {
        CloudDialogs.Send("retrieve_save_cancel2", Screen);
        if (mismatch is null) return;
        CloudDialogs.Manager?.ResolveMismatch(mismatch, VxCloudSaveMismatch.Action.KeepLocalAndDisconnect, null);
        CloudDialogs.RefreshHudButton();
        CloudDialogs.GuideHook(true, false);
        // Passing true for compatible is right here, because the confirmation can only be reached
        // from the retrieve button, which is shown for compatible saves only.
        CloudDialogs.Show(new CloudSaveMismatchPopupDefinition(CloudSaveMismatchPopupDefinition.Type.SAVE_FOUND, mismatch, true), PopupAdditionMode.REPLACE);
    }

    /// <summary>
    /// Taking the cloud save: this device joins the cloud save's account, then the cloud files replace the local
    /// ones and the game reloads from them. Either step failing keeps the local save and says so.
    /// </summary>
    public static void Event_RetrieveCloudSave_Confirmed_Step2(VxCloudSaveMismatch? mismatch)
    {
        CloudDialogs.Send("retrieve_save_confirm2", Screen);
        // Passing null on makes the failure notice skip the resolution, as there is no mismatch or
        // no manager to resolve it with.
        if (mismatch is null || CloudDialogs.Manager is not { } cloud) { Event_RetrieveCloudSaveFailed(null); return; }
        var friends = Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<ISocialModuleFriendService>();
        if (friends is null) { SecondaryFailed(cloud, mismatch); return; }
        // The remote load waits for this callback: joining the account must succeed before any
        // local data is replaced.
        friends.SetAsSecondaryDevice(mismatch.remoteMetadata.friendTag, mismatch.remoteMetadata.nimbrelId, ok =>
        {
            if (!ok) { SecondaryFailed(cloud, mismatch); return; }
            cloud.ResolveMismatch(mismatch, VxCloudSaveMismatch.Action.LoadFromRemote, (loaded, error) =>
            {
                if (loaded)
                {
                    // Counts the first-connect gems as collected, so the settings dialog stops
                    // offering them and its connected message takes the branch without a bonus.
                    VxCloudSaveBonus.CollectedFirstTimeGemBonus = true;
                    CloudDialogs.Send("retrieve_success", Screen);
                    CloudDialogs.RefreshHudButton();
                    if (CloudDialogs.Popups is { } p) p.HideAllPopups();
                    Game.Instance?.ReloadFromSave(false);
                    return;
                }
                // The mismatch is still open at this point; it is resolved when the failure notice
                // is accepted.
                CloudDialogs.Send("retrieve_fail", Screen, error);
                Event_RetrieveCloudSaveFailed(mismatch);
                CloudDialogs.RefreshHudButton();
            });
        });
    }

    /// <summary>
    /// Covers a missing friend service and a refused account switch. Unlike a failed load, which
    /// waits for the notice to be accepted, this deactivates cloud save and resolves to the local
    /// save at once.
    /// </summary>
    private static void SecondaryFailed(VxCloudSaveManager cloud, VxCloudSaveMismatch mismatch)
    {
        Event_RetrieveCloudSaveFailed(mismatch);
        cloud.Deactivate("failed_secondary_api");
        cloud.ResolveMismatch(mismatch, VxCloudSaveMismatch.Action.KeepLocalAndDisconnect, null);
        CloudDialogs.RefreshHudButton();
    }

    /// <summary>The retrieve did not go through: accepting the notice keeps the local save and disconnects cloud save.</summary>
    public static void Event_RetrieveCloudSaveFailed(VxCloudSaveMismatch? mismatch)
    {
        // The resolution sits in the accept callback, which is why the notice is shown with
        // acceptOnClose set.
        CloudDialogs.Notice("Script/Cloud_Modal_RetrieveSaveFailed_Header", "Script/Cloud_Modal_RetrieveSaveFailed_Body", PopupAdditionMode.REPLACE, () =>
        {
            if (mismatch is not null) CloudDialogs.Manager?.ResolveMismatch(mismatch, VxCloudSaveMismatch.Action.KeepLocalAndDisconnect, null);
            CloudDialogs.RefreshHudButton();
            CloudDialogs.GuideHook(true, false);
        }, acceptOnClose: true);
        CloudDialogs.RefreshHudButton();
    }

    // ------------------------------------------------------------------ template

    internal static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_CloudSaveFound>(b);
        int w = 1400, h = 1100;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        DialogTemplates.Title(window, w, h).Text = CloudDialogs.T("Script/CloudSave_SaveFound_Header");
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.Event_ButtonPress_CloseX);
        BuildBody(window, w, h, out popup.CloudColumn, out popup.LocalColumn, out popup.m_subheader_normal, out popup.m_label_subheader_normal,
            out popup.m_subheader_incompatible, out popup.m_label_subheader_incompatible, "Script/CloudSave_SaveFound_Body");
        // With h = 1100 this gives -440, near the lower edge. The buttons are 540 wide and their
        // positions 580 apart, which leaves a gap of 40.
        float y = -h / 2f + 110;
        var retrieve = DialogTemplates.Button(window, "LoadRemoteButton", "Button_Green", new Vector3(290, y, 0), 540, 130, out var rt);
        rt.Text = CloudDialogs.T("Script/CloudSave_SaveFound_RetrieveButton"); rt.FontSize = 40;
        retrieve.OnClick.Add(popup.Event_ButtonPress_RetrieveCloudSave);
        popup.LoadRemoteButton = retrieve.Node;
        var update = DialogTemplates.Button(window, "UpdateVersionButton", "Button_Blue", new Vector3(290, y, 0), 540, 130, out var ut);
        ut.Text = CloudDialogs.T("Script/CloudSave_SaveFound_UpdateButton"); ut.FontSize = 40;
        update.OnClick.Add(popup.Event_ButtonPress_CheckForUpdates);
        popup.UpdateVersionButton = update.Node;
        var keep = DialogTemplates.Button(window, "KeepLocalButton", "Button_Orange", new Vector3(-290, y, 0), 540, 130, out var kt);
        kt.Text = CloudDialogs.T("Dialogs/CloudSave_SaveFound_KeepLocalButton"); kt.FontSize = 40;
        keep.OnClick.Add(popup.Event_ButtonPress_KeepLocalSave);
    }

    /// <summary>The shared body of the conflict dialogs: a subheader (normal or incompatible) over the two save columns.</summary>
    internal static void BuildBody(SceneNode window, int w, int h, out CloudDialogs.SaveColumn cloud, out CloudDialogs.SaveColumn local,
        out SceneNode normal, out UiLabel normalLabel, out SceneNode incompatible, out UiLabel incompatibleLabel, string bodyTerm)
    {
        normalLabel = DialogTemplates.Label(window, "m_subheader_normal", 38, DialogTemplates.Ink, new Vector3(0, h / 2f - 230, 0), w - 180, 110);
        normalLabel.Text = CloudDialogs.T(bodyTerm);
        normal = normalLabel.Node;
        // Takes the same place as the normal subheader, so it starts hidden until
        // ShowCloudSaveSection picks one of the two.
        incompatibleLabel = DialogTemplates.Label(window, "m_subheader_incompatible", 38, Color.FromHex("b03a2e"), new Vector3(0, h / 2f - 230, 0), w - 180, 110);
        incompatible = incompatibleLabel.Node;
        incompatible.SetActive(false);
        cloud = CloudDialogs.Column(window, "CloudSave", new Vector3(-320, -20, 0), 580, "Panel_Blue");
        local = CloudDialogs.Column(window, "LocalSave", new Vector3(320, -20, 0), 580, "Panel_Blue");
    }
}
