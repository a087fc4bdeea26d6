using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>
/// The sign-in flows for the whole run: a sign-in with either provider activates cloud save, links the identity and
/// shows the connected message (and uploads everything), or, when the account already holds a different save, checks
/// whether this version may load it and opens the save-found dialog. A sign-out turns cloud save off.
/// </summary>
public static class CloudSignInFlow
{
    public const string Screen = "cloud_settings";

    private static ISocialSignIn? registeredFacebook, registeredApple;

    private static readonly Action onFacebookLogin = OnFacebookLogin, onAppleLogin = OnAppleLogin, onFacebookLogout = OnFacebookLogout, onAppleLogout = OnAppleLogout;

    /// <summary>Listens to both providers (once per provider instance, so a new boot listens again).</summary>
    public static void EnsureRegistered()
    {
        var locator = ServiceLocator.Instance;
        if (locator.TryGetService<IFacebook>() is { } fb && !ReferenceEquals(fb, registeredFacebook))
        {
            registeredFacebook = fb;
            fb.AddListener(SignInEvent.LOGGED_IN, onFacebookLogin);
            fb.AddListener(SignInEvent.LOGGED_OUT, onFacebookLogout);
        }
        if (locator.TryGetService<IApple>() is { } apple && !ReferenceEquals(apple, registeredApple))
        {
            registeredApple = apple;
            apple.AddListener(SignInEvent.LOGGED_IN, onAppleLogin);
            apple.AddListener(SignInEvent.LOGGED_OUT, onAppleLogout);
        }
        VxCloudSaveManager.VerifySaveCompatibility ??= VerifySaveCompatibility;
    }

    public static void OnFacebookLogin()
    {
        CloudDialogs.Send("fb_success", Screen);
        if (CloudDialogs.Facebook is { } signedIn) IdLinkEvent.LinkFacebook(signedIn.UserId);
        if (CloudDialogs.Manager is not { } cloud || CloudDialogs.Facebook is not { } fb) return;
        cloud.ActivateWithFacebook(fb.AccessToken, (result, mismatch, error) => OnActivated(result, mismatch, error, "link_fb_fail", false));
    }

    public static void OnAppleLogin()
    {
        CloudDialogs.Send("apple_success", Screen);
        if (CloudDialogs.Apple is { } signedIn) IdLinkEvent.LinkApple(signedIn.UserId);
        if (CloudDialogs.Manager is not { } cloud || CloudDialogs.Apple is not { } apple) return;
        cloud.ActivateWithApple(apple.UserId, (result, mismatch, error) => OnActivated(result, mismatch, error, "link_apple_fail", true));
    }

    private static void OnActivated(VxCloudSaveManager.ActivationResult result, VxCloudSaveMismatch? mismatch, string? error, string linkFailReason, bool apple)
    {
        switch (result)
        {
            case VxCloudSaveManager.ActivationResult.ErrorAlreadyLinked:
                CloudDialogs.Send("cloud_fail", Screen, error);
                Event_AlreadyLinked_Fail();
                return;
            case VxCloudSaveManager.ActivationResult.Mismatch when mismatch is not null:
                VerifySaveCompatibility(mismatch, null);
                return;
            case VxCloudSaveManager.ActivationResult.Success:
                CloudDialogs.Send("cloud_success", Screen);
                CloudDialogs.RefreshHudButton();
                var friends = ServiceLocator.Instance.TryGetService<ISocialModuleFriendService>();
                Action<bool> linked = ok =>
                {
                    if (ok)
                    {
                        Modal_CloudSaveSettings.ShowCloudConnectedPopupAndAwardBonus(null);
                        VxSaveLoad.CloudSaveAll(null);
                    }
                    else
                    {
                        CloudDialogs.Manager?.Deactivate(linkFailReason);
                        Event_GenericConnection_Fail();
                    }
                };
                if (friends is null) linked(false);
                else if (apple) friends.LinkApple(linked);
                else friends.LinkFacebook(linked);
                return;
            default:
                CloudDialogs.Send("cloud_fail", Screen, error);
                Event_GenericConnection_Fail();
                return;
        }
    }

    public static void OnFacebookLogout() => SignedOut("Script/Cloud_Modal_DisconnectFB_Success_Body");
    public static void OnAppleLogout() => SignedOut("Script/Cloud_Modal_DisconnectApple_Success_Body");

    private static void SignedOut(string bodyTerm)
    {
        CloudDialogs.Send("cloud_logout", Screen);
        CloudDialogs.Manager?.Deactivate("user");
        CloudDialogs.Notice("Script/Cloud_Modal_DisconnectFB_Success_Header", bodyTerm, PopupAdditionMode.STACK, null);
        CloudDialogs.RefreshHudButton();
    }

    public static void Event_GenericConnection_Fail()
    {
        CloudDialogs.Notice("Script/Cloud_Modal_CannotConnectGeneric_Header", "Script/Cloud_Modal_CannotConnectGeneric_Body", PopupAdditionMode.STACK, null);
        CloudDialogs.RefreshHudButton();
    }

    public static void Event_AlreadyLinked_Fail()
    {
        CloudDialogs.Notice("Script/CloudSave_Upload_UploadFail_Header", "Dialogs/Cloud_Modal_AccountLinked", PopupAdditionMode.STACK, null);
        CloudDialogs.RefreshHudButton();
    }

    /// <summary>
    /// Whether this version may load the remote save, then the save-found dialog with that answer (replacing the
    /// popup on screen). A check that throws is recorded and shown as a failed connection.
    /// </summary>
    public static async void VerifySaveCompatibility(VxCloudSaveMismatch mismatch, Action? beforeCallback)
    {
        // Nothing may leave this method: it is fire-and-forget.
        try { await VerifyAsync(mismatch, beforeCallback).OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException) { ErrorReporting.RecordException(e); }
    }

    private static async Task VerifyAsync(VxCloudSaveMismatch mismatch, Action? beforeCallback)
    {
        bool compatible;
        try
        {
            var local = VxCloudSaveVersionChecker.Parse(Zarvo.Framework.Core.AppSettings.version) ?? new Version(0, 0);
            var remote = VxCloudSaveVersionChecker.Parse(mismatch.remoteMetadata.appVersion);
            compatible = remote is not null && await VxCloudSaveVersionChecker.CanSync(local, remote).OnMainThread() == VxCloudSaveVersionChecker.Result.Allowed;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorReporting.RecordException(e);
            CloudDialogs.Send("cloud_fail", Screen, "version_req_fail_exception");
            Event_GenericConnection_Fail();
            return;
        }
        beforeCallback?.Invoke();
        CloudDialogs.Send("cloud_success", Screen);
        CloudDialogs.GuideHook(true, false);
        EngineLog.Info("[Cloud] A cloud save was found (compatible: " + compatible + ").");
        CloudDialogs.Show(new CloudSaveMismatchPopupDefinition(CloudSaveMismatchPopupDefinition.Type.SAVE_FOUND, mismatch, compatible), PopupAdditionMode.REPLACE);
    }

    internal static void ResetForTests()
    {
        registeredFacebook = registeredApple = null;
    }
}

/// <summary>
/// The HUD cloud button: a cloud with a tick while cloud save is on and a cross while it is off, a spinner while the
/// manager works and a warning mark while cloud save is on but its last sync failed. A press opens the settings.
/// </summary>
public sealed class HUD_Button_CloudSettings : Component
{
    private static HUD_Button_CloudSettings? instance;
    public static HUD_Button_CloudSettings? Instance => instance is { IsDestroyed: false } i ? i : null;

    public SceneNode? Container_Connected, Container_Disconnected, Container_Spinner, Container_SyncFailed;
    private bool? spinner, failed;

    /// <summary>Shows a fixed look instead of the manager's state (the gallery's sample buttons).</summary>
    public bool Frozen;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        if (Frozen) return;
        CloudSignInFlow.EnsureRegistered();
        RefreshVisualState();
    }

    public void RefreshVisualState()
    {
        bool active = CloudDialogs.Manager?.isActive == true;
        Container_Connected?.SetActive(active);
        Container_Disconnected?.SetActive(!active);
    }

    protected override void Update()
    {
        if (Frozen || CloudDialogs.Manager is not { } cloud) return;
        bool busy = cloud.isBusy;
        bool fail = !busy && cloud.isActive && (!cloud.isReady || cloud.didLastSyncFail);
        if (spinner != busy) { spinner = busy; Container_Spinner?.SetActive(busy); }
        if (failed != fail) { failed = fail; Container_SyncFailed?.SetActive(fail); }
    }

    public void ShowSpinner() => Container_Spinner?.SetActive(true);
    public void HideSpinner() => Container_Spinner?.SetActive(false);
    public void ShowSyncFailed() => Container_SyncFailed?.SetActive(true);
    public void HideSyncFailed() => Container_SyncFailed?.SetActive(false);

    /// <summary>Opens the cloud settings over whatever shows.</summary>
    public static void OpenSettings() => CloudDialogs.Show(new PopupDefinition(Modal_CloudSaveSettings.Template), PopupAdditionMode.STACK);

    /// <summary>Dresses a round HUD button as the cloud button: the cloud, its two marks, the spinner and the warning.</summary>
    public static HUD_Button_CloudSettings Dress(SceneNode button)
    {
        var b = button.AddComponent<HUD_Button_CloudSettings>();
        button.Find("Icon")?.SetActive(false);
        b.Container_Connected = CloudDialogs.CloudMark(button, "Container_Connected", new System.Numerics.Vector3(0, 4, 0), 110, "Icon_Check");
        b.Container_Disconnected = CloudDialogs.CloudMark(button, "Container_Disconnected", new System.Numerics.Vector3(0, 4, 0), 110, "Icon_Cross");
        b.Container_Spinner = CloudDialogs.Spinner(button, "Container_Spinner", System.Numerics.Vector3.Zero, 150);
        var warning = DialogTemplates.Sprite(button, "Icon_Bolt", new System.Numerics.Vector3(-42, 42, 0), 60, 60, SpriteType.Simple, 8);
        warning.Color = CloudDialogs.WarningTint;
        b.Container_SyncFailed = warning.Node;
        b.Container_SyncFailed.Name = "Container_SyncFailed";
        b.Container_Spinner.SetActive(false);
        b.Container_SyncFailed.SetActive(false);
        return b;
    }
}
