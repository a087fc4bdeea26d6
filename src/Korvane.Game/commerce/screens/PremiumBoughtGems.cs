using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Says what a bought gem pack brought: "ModalDialogBoughtGems" over the special backdrop.</summary>
public sealed class BoughtGemsPopupDefinition : PopupDefinition
{
    public const string Template = "ModalDialogBoughtGems";

    public readonly PremiumCurrencyPackDefinition Pack;
    public readonly Action? ExtraCallback;
    public readonly bool IsRebate;

    public BoughtGemsPopupDefinition(PremiumCurrencyPackDefinition pack, Action? extraCallback, bool isRebate) : base(Template)
    {
        Pack = pack ?? throw new ArgumentNullException(nameof(pack));
        ExtraCallback = extraCallback; IsRebate = isRebate;
        SetShowBackDrop(true, BackdropMode.Special);
    }

    /// <summary>Stacks the popup for a granted pack (nothing without a popup layer, as in a bare test host).</summary>
    public static void Show(PremiumCurrencyPackDefinition pack, Action? extraCallback = null, bool isRebate = true)
    {
        if (PopupManager.Instance is not { } manager) return;
        // The gems are granted whatever the popup does: a popup that fails is reported, never a failed grant.
        try { manager.ShowPopup(new BoughtGemsPopupDefinition(pack, extraCallback, isRebate), PopupAdditionMode.STACK); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "BoughtGemsPopupDefinition.Show"); }
    }
}

/// <summary>
/// The bought-gems popup: the gem icon, how many gems arrived and an okay button. Its extra callback runs once when
/// it closes; when the purchase came from an open reward popup (the three-choice offer), that one is closed with it.
/// </summary>
public sealed class Component_Vitr_ModalBoughtGems : Popup
{
    public UiLabel? Header, AmountLabel;
    public ControlPopupAnimation? OpenAnimation;
    private Action? extra;

    /// <summary>Set while the three-choice currency offer's reward popup is open behind this one.</summary>
    public static bool lastIsOpenRewardPopup;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        extra = null;
        if (definition is BoughtGemsPopupDefinition d)
        {
            extra = d.ExtraCallback;
            if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Script/Dialog_BoughtGems_Title");
            if (AmountLabel is not null) AmountLabel.Text = "+" + PremiumCells.GemsText(d.Pack);
        }
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    protected override void OnHidden()
    {
        var run = extra;
        extra = null;
        try { run?.Invoke(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "BoughtGems extra callback"); }
        if (lastIsOpenRewardPopup)
        {
            lastIsOpenRewardPopup = false;
            // The reward popup behind this one goes too, once this one is off the queue.
            MainThread.Post(static () => PopupManager.Instance?.CurrentlyShowingPopup?.HideAsClosed());
        }
    }

    public void OkPressed() => HideAsAccepted();

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(BoughtGemsPopupDefinition.Template)) Templates.Register(BoughtGemsPopupDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_Vitr_ModalBoughtGems>(b);
        int w = 1000, h = 700;
        var window = DialogTemplates.Window(b.Node, w, h, out var anim);
        popup.OpenAnimation = anim;
        popup.Header = DialogTemplates.Title(window, w, h);
        var rays = DialogTemplates.Sprite(window, "Fx_Sparkle", new Vector3(0, 60, 0), 340, 340, SpriteType.Simple, 1);
        rays.Color = new Color(1f, 0.86f, 0.45f, 0.75f);
        var spin = rays.Node.AddComponent<UiTweenRotation>();
        spin.From = 0; spin.To = -360; spin.Duration = 8; spin.Style = TweenStyle.Loop;
        DialogTemplates.Sprite(window, "Icon_Gem", new Vector3(0, 60, 0), 200, 200, SpriteType.Simple, 3);
        popup.AmountLabel = DialogTemplates.Label(window, "Amount", 72, DialogTemplates.Ink, new Vector3(0, -110, 0), w - 120, 100);
        var ok = DialogTemplates.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 400, 130, out var okText);
        okText.Text = ScriptLocalization.GetOrTerm("Script/Button_Okay");
        ok.OnClick.Add(popup.OkPressed);
    }
}
