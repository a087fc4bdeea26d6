using System.Collections;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// What the backend said about the installed version, kept per version in the preferences (a new version starts
/// from <see cref="VersionControlState.None"/>), the check of the data load that shows the update popup and waits
/// until it is closed (a forced update is never closed), and the one-time new-version message on scene changes.
/// </summary>
public static class VersionCheck
{
    public const string CacheKeySuffix = "_IsMajorVersionCache";
    /// <summary>The persistency flag that turns the new-version message on (off unless something sets it).</summary>
    public const string NewVersionMessageFlagKey = "Korvane_ShowNewVersionMessage";
    public const string LiveAppVersionKey = Zarvo.Framework.Core.App.VxAppVersionConsts.LOCAL_DB_LIVE_APP_VERSION;

    /// <summary>The version popup was closed in this run.</summary>
    public static bool VersionPopupShowed;

    /// <summary>The new-version message was shown in this run.</summary>
    public static bool hasShownUpdateMessage;

    public static string CacheKey => VxUtils.AppVersion + CacheKeySuffix;

    public static VersionControlState IsMajorVersionCache
    {
        get => (VersionControlState)Preferences.GetInt(CacheKey, (int)VersionControlState.None);
        set => Preferences.SetInt(CacheKey, (int)value);
    }

    public static bool NeedForceUpdate => IsMajorVersionCache == VersionControlState.NeedForceUpdate;

    public static bool NeedShowVersionPopup => IsMajorVersionCache is VersionControlState.NeedSoftUpdate or VersionControlState.NeedForceUpdate;

    /// <summary>Stores what a received configuration (or a fetch that asks for an update) says about this version.</summary>
    public static void Record(VersionControlState state) => IsMajorVersionCache = state;

    /// <summary>Forgets the flags of this run (tests; a new run).</summary>
    public static void ResetRun()
    {
        VersionPopupShowed = false;
        hasShownUpdateMessage = false;
    }

    /// <summary>The data load's step: shows the popup when an update is due and waits until it is closed.</summary>
    public static IEnumerator CheckVersion()
    {
        if (!NeedShowVersionPopup) yield break;
        CheckForceUpdate();
        while (!VersionPopupShowed) yield return null;
    }

    /// <summary>
    /// Shows the version popup when one is due and not yet closed. It goes through the popup manager directly, so
    /// the check works on the loading screen, where no in-level screen exists.
    /// </summary>
    public static void CheckForceUpdate()
    {
        if (!NeedShowVersionPopup || VersionPopupShowed) return;
        VersionControlPopupTemplate.Register();
        var layer = PopupLayer.Ensure();
        bool forced = NeedForceUpdate;
        // A forced update cannot be closed by the back key or a tap beside it either.
        layer.Manager.ShowPopup(new VersionControlPopupDefinition(forced) { ReactBackButton = !forced, ReactExternalTap = false }, PopupAdditionMode.STACK);
    }

    public static void OnUpdatePressed() => VxUtils.OpenKorvaneStorePage();

    public static bool LiveAppVersionIsGreaterThanCurrentVersion()
    {
        if (Preferences.GetInt(NewVersionMessageFlagKey, 0) == 0) return false;
        var live = Preferences.GetString(LiveAppVersionKey, VxUtils.AppVersion);
        if (live.Length == 0) live = VxUtils.AppVersion;
        return VxUtils.CompareAppVersions(live, VxUtils.AppVersion) > 0;
    }

    /// <summary>At a scene change: the new-version message, once a run, when the store has a newer version.</summary>
    public static void OnSceneChanged()
    {
        if (hasShownUpdateMessage || !LiveAppVersionIsGreaterThanCurrentVersion()) return;
        hasShownUpdateMessage = true;
        var body = ScriptLocalization.Script.Dialog_Update_NewVersion_Text.Replace("{0}", ScriptLocalization.Script.Dialog_Update_NewVersion_GoogleStore, StringComparison.Ordinal);
        var d = ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Script.Dialog_Update_NewVersion_Title, body,
            ScriptLocalization.Script.Dialog_Update_NewVersion_Button, true, OnUpdatePressed, OnUpdatePressed);
        PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
    }
}

/// <summary>Tells the player an update is advised (closable) or required (only the store button).</summary>
public sealed class VersionControlPopup : Popup
{
    public VersionControlPopupDefinition? _thisDefinition;
    public UiLabel? updatePopupTitle, updatePopupContent, updateButtonLabel, cancelButtonLabel;
    public SceneNode? cancelButton, closeButton, closeBg;
    public UiGrid? buttonGrid;

    public override void Init(PopupDefinition definition)
    {
        if (definition is not VersionControlPopupDefinition d)
        {
            GuiManager.ErrorMessage("The version popup needs a VersionControlPopupDefinition, not " + definition.GetType().Name + ".");
            return;
        }
        base.Init(d);
        _thisDefinition = d;
        bool forced = d.IsForceUpdate;
        if (updatePopupTitle is not null) updatePopupTitle.Text = forced ? ScriptLocalization.Dialogs.Tips_Upgrade_Hard_Title : ScriptLocalization.Dialogs.Tips_Upgrade_Soft_Title;
        if (updatePopupContent is not null) updatePopupContent.Text = forced ? ScriptLocalization.Dialogs.Tips_Upgrade_Hard_Body : ScriptLocalization.Dialogs.Tips_Upgrade_Soft_Body;
        if (updateButtonLabel is not null) updateButtonLabel.Text = ScriptLocalization.Dialogs.Tips_Upgrade_Button;
        if (cancelButtonLabel is not null) cancelButtonLabel.Text = ScriptLocalization.Script.Button_Cancel;
        closeButton?.SetActive(!forced);
        cancelButton?.SetActive(!forced);
        closeBg?.SetActive(!forced);
        if (buttonGrid is not null) buttonGrid.RepositionNow = true;
    }

    public void OnClose()
    {
        HideAsClosed();
        VersionCheck.VersionPopupShowed = true;
    }

    public void GoToStorePage() => VersionCheck.OnUpdatePressed();
}
