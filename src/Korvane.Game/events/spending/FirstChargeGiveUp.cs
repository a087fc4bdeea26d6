using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The first-purchase offer's give-up confirmation: shown when the window closes without the pack bought, once the
/// offer's time is over (once per window) or, for a player offered it at the first login, once ever. Its "no"
/// brings the offer back.
/// </summary>
public sealed class Component_Vitr_ModalConfirmGiveUp : Popup
{
    public const string Template = "ModalDialogConfirmGiveUp", ShownKey = "ShowFirstLoginSatisfy";

    /// <summary>The first-login confirmation was shown (kept in the preferences).</summary>
    public static bool HasShowFirstLoginSatisfy
    {
        get => Preferences.GetInt(ShownKey, 0) != 0;
        set { Preferences.SetInt(ShownKey, value ? 1 : 0); Preferences.Save(); }
    }

    /// <summary>Shows the confirmation (tests record it instead).</summary>
    public static Action ShowConfirm = DefaultShow;

    /// <summary>
    /// What closing the offer's window without the pack leads to: true when the confirmation shows. <paramref name="shownByThisWindow"/>
    /// is the window's own once-only mark for an ended offer.
    /// </summary>
    public static bool AfterClose(ref bool shownByThisWindow)
    {
        if (FirstChargeManager.IsBuyFirstChargePack) return false;
        bool ended = FirstChargeManager.FirstChargeDuration <= FirstChargeManager.UnixNow;
        if (ended && !FirstChargeManager.IsFirstCanShow && !shownByThisWindow)
        {
            shownByThisWindow = true;
            ShowConfirm();
            return true;
        }
        if (!ended || FirstChargeManager.IsFirstCanShow)
        {
            if (!FirstChargeManager.IsFirstCanShow || HasShowFirstLoginSatisfy) return false;
            HasShowFirstLoginSatisfy = true;
            ShowConfirm();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The offer's window opens by itself once, at home with nothing else on screen, in the last day of a new player's
    /// offer that is not bought yet.
    /// </summary>
    public static bool OpenWhenEndingSoon(bool anyPopup, bool atHome)
    {
        long left = FirstChargeManager.FirstChargeDuration - FirstChargeManager.UnixNow;
        if (left <= 0 || left > 24 * 3600 || FirstChargeManager.ShowFirstChargeEndSoon || anyPopup || !atHome) return false;
        if (!FirstChargeManager.IsNewPlayer || FirstChargeManager.IsBuyFirstChargePack || !FirstChargeManager.CanShowFirstChargeButton) return false;
        FirstChargeManager.ShowFirstChargeEndSoon = true;
        return true;
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = ClickClose;
    }

    public void ClickNo()
    {
        HideAsClosed();
        Component_Vitr_FirstCharge.Show();
    }

    public void ClickYse() => HideAsClosed();
    public void ClickClose() => HideAsClosed();

    private static void DefaultShow()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    internal static void ResetForTests() { ShowConfirm = DefaultShow; Component_Vitr_FirstChargeHudButton.ShowFirstCharge = false; }

    private static void Build(NodeBuilder b)
    {
        int w = 1000, h = 620;
        var (popup, window, title, _) = D.Frame<Component_Vitr_ModalConfirmGiveUp>(b, w, h, static x => x.ClickClose);
        Localization_TextObjectToggler.Attach(title, "Script/FirstCharge_GiveUp_Title");
        var body = D.Label(window, "Body", 38, D.Ink, new Vector3(0, 30, 0), w - 140, 200);
        Localization_TextObjectToggler.Attach(body, "Script/FirstCharge_GiveUp_Body");
        var no = D.Button(window, "NoButton", "Button_Green", new Vector3(-200, -h / 2f + 100, 0), 320, 100, out var noCaption);
        noCaption.FontSize = 34;
        Localization_TextObjectToggler.Attach(noCaption, "Script/FirstCharge_GiveUp_No");
        no.OnClick.Add(popup.ClickNo);
        var yes = D.Button(window, "YesButton", "Button_Orange", new Vector3(200, -h / 2f + 100, 0), 320, 100, out var yesCaption);
        yesCaption.FontSize = 34;
        Localization_TextObjectToggler.Attach(yesCaption, "Script/FirstCharge_GiveUp_Yes");
        yes.OnClick.Add(popup.ClickYse);
    }
}

/// <summary>
/// The first-purchase HUD button: a click opens the offer's window with a page turn; the window also opens by itself
/// once a run in a new player's last day of the offer.
/// </summary>
public sealed class Component_Vitr_FirstChargeHudButton : Component
{
    /// <summary>The last-day window was shown in this run.</summary>
    public static bool ShowFirstCharge;

    public void ShowFirstChargeWindow()
    {
        Component_Vitr_FirstCharge.ShowFromButton();
        AudioManager.PlayAtGui(SoundClipId.SFX_UI_PageTurn1Edit, Node);
    }

    protected override void LateUpdate()
    {
        if (ShowFirstCharge || FirstChargeManager.ShowFirstChargeEndSoon || FirstChargeManager.FirstChargeDuration <= 0) return;
        bool anyPopup = PopupManager.Instance is { AreAnyPopupsShowing: true };
        if (!Component_Vitr_ModalConfirmGiveUp.OpenWhenEndingSoon(anyPopup, InLevel_UIEventHandler.InHome)) return;
        ShowFirstCharge = true;
        Component_Vitr_FirstCharge.ShowFromButton();
    }
}
