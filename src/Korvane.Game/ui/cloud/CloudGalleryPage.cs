/*
 * Supplies the popup gallery with a table of named, captioned actions that open the cloud-save
 * dialogs and notices with made-up data. The conflict dialogs are opened directly with a mismatch
 * from Sample, so no sign-in or version check runs first. Two of the settings entries go through
 * Settings, which opens the real popup and then adjusts the live instance. HudStates shows no
 * popup: it builds its own UI root with four fixed buttons. The class keeps no state between
 * openings.
 */
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The popup gallery's page of cloud-save dialogs, each opened with sample saves for a look.</summary>
public static class CloudGalleryPage
{
    /// <summary>
    /// Each action runs only when its entry is opened, so every opening builds a new definition and
    /// sample. The two save-found entries differ only in the compatibility flag, which is given
    /// here instead of being worked out.
    /// </summary>
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("cloud-settings", "Cloud (no server)", () => HUD_Button_CloudSettings.OpenSettings()),
        ("cloud-settings-off", "Cloud (signed out)", () => Settings(s => s.Layout())),
        ("cloud-settings-on", "Cloud (connected)", () => Settings(s =>
        {
            s.SetupForFacebookConnected();
            // Set after the setup call, so the connected half shows whatever that call left
            // visible.
            s.Container_Connected_Generic?.SetActive(true);
            s.Container_NotConnected_Generic?.SetActive(false);
            s.ShowSyncFailed();
        })),
        ("cloud-found", "Save found", () => CloudDialogs.Show(new CloudSaveMismatchPopupDefinition(CloudSaveMismatchPopupDefinition.Type.SAVE_FOUND, Sample(), true), PopupAdditionMode.STACK)),
        ("cloud-found-newer", "Save found (newer)", () => CloudDialogs.Show(new CloudSaveMismatchPopupDefinition(CloudSaveMismatchPopupDefinition.Type.SAVE_FOUND, Sample(), false), PopupAdditionMode.STACK)),
        ("cloud-choice", "Keep this save", () => CloudDialogs.Show(new CloudSaveMismatchPopupDefinition(CloudSaveMismatchPopupDefinition.Type.LOCAL_CHOICE, Sample(), true), PopupAdditionMode.STACK)),
        ("cloud-upload", "Cloud upload", () => CloudDialogs.Show(new PopupDefinition(Modal_CloudSaveUpload.Template), PopupAdditionMode.STACK)),
        ("cloud-version", "Version panel", () => Modal_CloudSaveVersionIncompatible.Show(Sample())),
        ("cloud-signin", "Sign-in", () => Modal_CloudSignIn.Ask("Facebook", _ => { })),
        ("cloud-bonus", "Cloud connected", () => Modal_CloudSaveSettings.ShowCloudConnectedPopupAndAwardBonus(null)),
        ("cloud-retrieve-failed", "Retrieve failed", () => Modal_CloudSaveFound.Event_RetrieveCloudSaveFailed(null)),
        ("cloud-upload-failed", "Upload failed", () => Modal_CloudSaveUploadChoice.Event_UploadFailed("sample", null)),
        ("cloud-hud", "Cloud button", HudStates),
    ];

    /// <summary>The settings laid out as with a server set (only while it is laid out; nothing is sent).</summary>
    private static void Settings(Action<Modal_CloudSaveSettings> dress)
    {
        // The endpoint must stay configured until the popup has opened and dress has run; the null
        // call comes last for that reason.
        BackendEndpoints.Configure("http://127.0.0.1:9", out _);
        HUD_Button_CloudSettings.OpenSettings();
        // OpenSettings returns nothing, so the instance is fetched from the popup cache. Without a
        // popup manager or a matching popup, dress is skipped.
        if (CloudDialogs.Popups?.GetCachedPopup(Modal_CloudSaveSettings.Template) is Modal_CloudSaveSettings s) dress(s);
        BackendEndpoints.Configure(null, out _);
    }

    /// <summary>The HUD cloud button in its four looks: off, on, working and failed, on a panel over the gallery.</summary>
    private static void HudStates()
    {
        var root = UiRoot.Create("CloudButtonStates");
        var panel = root.Node.AddComponent<UiPanel>();
        panel.Depth = DialogTemplates.PanelDepth + 40;
        DialogTemplates.Sprite(root.Node, "Panel", System.Numerics.Vector3.Zero, 1000, 420, SpriteType.Sliced, 0);
        string[] captions = ["Off", "On", "Working", "Failed"];
        for (int i = 0; i < 4; i++)
        {
            // Centres the row on the panel: x is -330, -110, 110 and 330.
            var n = new SceneNode("State" + i, root.Node) { LocalPosition = new System.Numerics.Vector3((i - 1.5f) * 220, 30, 0) };
            DialogTemplates.Sprite(n, "Button_Blue", System.Numerics.Vector3.Zero, 140, 140, SpriteType.Sliced, 1);
            var b = HUD_Button_CloudSettings.Dress(n);
            // Makes the button's Start and Update return early; otherwise the cloud manager's
            // state would overwrite the look set below.
            b.Frozen = true;
            // Working and failed are variants of connected, so only index 0 shows the disconnected
            // mark.
            b.Container_Connected!.SetActive(i > 0);
            b.Container_Disconnected!.SetActive(i == 0);
            b.Container_Spinner!.SetActive(i == 2);
            b.Container_SyncFailed!.SetActive(i == 3);
            DialogTemplates.Label(n, "Caption", 40, DialogTemplates.Ink, new System.Numerics.Vector3(0, -130, 0), 200, 60).Text = captions[i];
        }
    }

    /// <summary>A cloud save ahead of this computer's: more stars and more creature power, made two days ago.</summary>
    public static VxCloudSaveMismatch Sample()
    {
        var now = new DateTimeOffset(2026, 12, 27, 15, 40, 0, TimeSpan.Zero);
        var local = new VxSaveMetaData { date = now, stars = 12, ravoviduPower = 40, homePoints = 120, appVersion = "0.1" };
        // Leads in both stars (31 to 12) and creature power (55 to 40), which Headers requires
        // before it marks a side as having the most progress.
        var cloud = new VxSaveMetaData { date = now.AddDays(-2).AddHours(-3), stars = 31, ravoviduPower = 55, homePoints = 480, appVersion = "0.3" };
        return new VxCloudSaveMismatch(local, cloud, new Dictionary<string, string>());
    }
}
