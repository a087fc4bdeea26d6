using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>
/// What the cloud-save dialogs share: their templates' registration, opening a dialog, the one-button result
/// notices, the funnel report, the guide hook and the pieces the templates are built from.
/// </summary>
public static class CloudDialogs
{
    public const string OkayTerm = "Script/Button_Okay";

    /// <summary>The tint of the sync-failed mark.</summary>
    public static readonly Color WarningTint = Color.FromHex("ff6a3d");

    private static bool registered;

    /// <summary>Registers the cloud dialogs' templates (once per engine: the template registry lives with it).</summary>
    public static void EnsureRegistered()
    {
        if (registered && Templates.Exists(Modal_CloudSaveSettings.Template)) return;
        registered = true;
        if (!Templates.Exists(ModalGeneric1ButtonDefinition.Template)) DialogTemplates.RegisterAll();
        Templates.Register(Modal_CloudSaveSettings.Template, Modal_CloudSaveSettings.Build);
        Templates.Register(Modal_CloudSaveFound.Template, Modal_CloudSaveFound.Build);
        Templates.Register(Modal_CloudSaveUploadChoice.Template, Modal_CloudSaveUploadChoice.Build);
        Templates.Register(Modal_CloudSaveUpload.Template, Modal_CloudSaveUpload.Build);
        Templates.Register(Modal_CloudSaveVersionIncompatible.Template, Modal_CloudSaveVersionIncompatible.Build);
        Templates.Register(Modal_CloudSignIn.Template, Modal_CloudSignIn.Build);
    }

    public static string T(string term) => ScriptLocalization.Get(term);

    public static PopupManager? Popups => PopupManager.Exists ? PopupManager.Instance : null;

    public static void Show(PopupDefinition definition, PopupAdditionMode mode)
    {
        EnsureRegistered();
        var popups = Popups ?? PopupLayer.Ensure().Manager;
        popups.ShowPopup(definition, mode);
    }

    /// <summary>A one-button notice with a header and body term; the accept action runs on its button, and closing it otherwise.</summary>
    public static void Notice(string headerTerm, string bodyTerm, PopupAdditionMode mode, Action? onAccept, bool acceptOnClose = false)
    {
        var d = ModalGeneric1ButtonDefinition.Presets.Simple1Button(T(headerTerm), T(bodyTerm), T(OkayTerm), true);
        d.SetOnAccept(onAccept);
        if (acceptOnClose) d.SetOnCloseOrCancel(onAccept);
        Show(d, mode);
    }

    /// <summary>The cloud-save funnel report: what happened, on which screen, with its details.</summary>
    public static void Send(string type, string screen, string? details = null) =>
        CloudSaveAnalytics.SendOnScreen(type, screen, details);

    public static void GuideHook(bool show, bool loading) => GuideManager.Instance.CloudSaveChangeGuide(show, loading);

    public static VxCloudSaveManager? Manager => VxSaveLoad.cloudManager;

    public static ISocialSignIn? Facebook => ServiceLocator.Instance.TryGetService<IFacebook>();
    public static ISocialSignIn? Apple => ServiceLocator.Instance.TryGetService<IApple>();

    /// <summary>Saves the camp (the current level) now, with or without a cloud upload; false without a camp.</summary>
    public static bool SaveCamp(bool syncRemote) => Game.CurrentLevel is { } camp && VxSaveLoad.SaveCamp(camp, syncRemote);

    public static void RefreshHudButton() => HUD_Button_CloudSettings.Instance?.RefreshVisualState();

    /// <summary>Keeps the local save and turns cloud save off for a conflict left unanswered, then refreshes the button.</summary>
    public static void KeepLocal(VxCloudSaveMismatch? mismatch)
    {
        if (mismatch is { } m) Manager?.ResolveMismatch(m, VxCloudSaveMismatch.Action.KeepLocalAndDisconnect, null);
        RefreshHudButton();
    }

    // ------------------------------------------------------------------ metadata texts

    /// <summary>
    /// "{DATE} at {TIME}" for a save's local date, the date and the time written as the player's language writes them
    /// ("12/25/2026 at 12:40 PM", "25.12.2026 um 12:40").
    /// </summary>
    public static string When(VxSaveMetaData meta)
    {
        var local = meta.date.ToLocalTime();
        var culture = DateCulture();
        string line = T("Script/CloudSave_SaveFound_When") is { Length: > 0 } t ? t : "{DATE} {TIME}";
        return line
            .Replace("{DATE}", local.ToString("d", culture), StringComparison.Ordinal)
            .Replace("{TIME}", local.ToString("t", culture), StringComparison.Ordinal);
    }

    /// <summary>
    /// The culture whose date and time patterns the current language uses; the invariant one when no language is set
    /// or the system knows none of that code.
    /// </summary>
    public static CultureInfo DateCulture()
    {
        string code = LocalizationManager.CurrentLanguageCode;
        if (code.Length == 0) return CultureInfo.InvariantCulture;
        try { return CultureInfo.GetCultureInfo(code, predefinedOnly: true); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    public static string LevelText(VxSaveMetaData meta) =>
        T("Script/ObjectLevelLabel") + ": " + PlayerLevelManager.GetCurrentLevel(Math.Max(0, meta.stars)).ToString(CultureInfo.InvariantCulture);

    public static string PowerText(VxSaveMetaData meta) =>
        T("Dialogs/Dialog_RavoviduBook_TotalRavoviduPowerLabel") + ": " + meta.ravoviduPower.ToString(CultureInfo.InvariantCulture);

    public static string StarsText(VxSaveMetaData meta) =>
        T("Script/CloudSave_StarProgress").Replace("{STARCOUNT}", meta.stars.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public static string CampPointsText(VxSaveMetaData meta) =>
        T("Script/CloudSave_CampPoints").Replace("{0}", meta.homePoints.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// The two headers: the side with both more stars and more creature power is marked as the one with the most
    /// progress; when the measures disagree or are equal neither is.
    /// </summary>
    public static (string Cloud, string Local) Headers(VxSaveMetaData cloud, VxSaveMetaData local)
    {
        string cloudHeader = T("Script/CloudSave"), localHeader = T("Script/CurrentGame"), most = " " + T("Script/CloudSave_SaveFound_MostProgress");
        if (cloud.stars < local.stars && cloud.ravoviduPower < local.ravoviduPower) localHeader += most;
        else if (local.stars < cloud.stars && local.ravoviduPower < cloud.ravoviduPower) cloudHeader += most;
        return (cloudHeader, localHeader);
    }

    // ------------------------------------------------------------------ template pieces

    /// <summary>One save's column: header band, date, level, stars, creature power and camp points.</summary>
    public sealed class SaveColumn
    {
        public UiLabel Header = null!, Date = null!, Level = null!, Stars = null!, Power = null!, Points = null!;

        public void Fill(string header, VxSaveMetaData? meta)
        {
            Header.Text = header;
            Date.Text = meta is null ? "" : When(meta);
            Level.Text = meta is null ? "" : LevelText(meta);
            Stars.Text = meta is null ? "" : StarsText(meta);
            Power.Text = meta is null ? "" : PowerText(meta);
            Points.Text = meta is null ? "" : CampPointsText(meta);
        }
    }

    internal static SaveColumn Column(SceneNode parent, string name, Vector3 pos, int w, string back)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        DialogTemplates.Sprite(n, back, Vector3.Zero, w, 470, SpriteType.Sliced, 1);
        var c = new SaveColumn
        {
            Header = DialogTemplates.Label(n, "Header", 40, Color.White, new Vector3(0, 185, 0), w - 40, 80),
            Date = DialogTemplates.Label(n, "Date", 34, DialogTemplates.Ink, new Vector3(0, 105, 0), w - 50, 60),
            Level = DialogTemplates.Label(n, "Level", 36, DialogTemplates.Ink, new Vector3(0, 40, 0), w - 50, 56),
            Stars = DialogTemplates.Label(n, "Stars", 36, DialogTemplates.Ink, new Vector3(0, -20, 0), w - 50, 56),
            Power = DialogTemplates.Label(n, "Power", 36, DialogTemplates.Ink, new Vector3(0, -80, 0), w - 50, 56),
            Points = DialogTemplates.Label(n, "Points", 36, DialogTemplates.Ink, new Vector3(0, -140, 0), w - 50, 56),
        };
        var band = DialogTemplates.Sprite(n, "Button_Orange", new Vector3(0, 185, 0), w - 20, 90, SpriteType.Sliced, 2);
        band.Node.Name = "HeaderBand";
        c.Header.Effect = LabelEffect.Shadow; c.Header.EffectDistance = new Vector2(2, 2); c.Header.EffectColor = new Color(0, 0, 0, 0.4f);
        return c;
    }

    /// <summary>The cloud mark: a cloud with a small badge sprite at its lower right.</summary>
    internal static SceneNode CloudMark(SceneNode parent, string name, Vector3 pos, int size, string badge)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var cloud = DialogTemplates.Sprite(n, "Fx_Puff", Vector3.Zero, size, size, SpriteType.Simple, 3);
        cloud.Color = Color.FromHex("dcefff");
        DialogTemplates.Sprite(n, badge, new Vector3(size * 0.3f, -size * 0.22f, 0), size / 2, size / 2, SpriteType.Simple, 4);
        return n;
    }

    /// <summary>A spinner: a ring of dots turning for as long as it is shown.</summary>
    internal static SceneNode Spinner(SceneNode parent, string name, Vector3 pos, int size)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var ring = DialogTemplates.Sprite(n, "Fx_Ring", Vector3.Zero, size, size, SpriteType.Simple, 6);
        ring.Color = Color.FromHex("4aa3df");
        var spin = ring.Node.AddComponent<UiTweenRotation>();
        spin.From = 0; spin.To = -360; spin.Duration = 1.2f; spin.Style = TweenStyle.Loop;
        return n;
    }
}

/// <summary>The definition that carries a cloud-save conflict and whether this version may load the cloud save.</summary>
public sealed class CloudSaveMismatchPopupDefinition : PopupDefinition
{
    public enum Type { SAVE_FOUND = 0, LOCAL_CHOICE = 1 }

    public bool IsCompatible { get; }
    public VxCloudSaveMismatch Mismatch { get; }

    public CloudSaveMismatchPopupDefinition(Type type, VxCloudSaveMismatch mismatch, bool compatible)
        : base(type == Type.SAVE_FOUND ? Modal_CloudSaveFound.Template : Modal_CloudSaveUploadChoice.Template)
    {
        Mismatch = mismatch;
        IsCompatible = compatible;
        ReactExternalTap = false;
    }
}
