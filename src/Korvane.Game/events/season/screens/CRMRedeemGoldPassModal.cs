/*
 * Shows a one-button notice that a gold pass was given, built in code instead of loaded from an
 * asset. Enqueue registers the template and queues a definition that carries its name; Build makes
 * the node tree and stores the widgets in the popup's fields. Init then fills in the texts, the
 * creature icon and the opening animation, so it relies on what Build stored. Pressing the button
 * runs RedeemItems, which closes the popup and reports the event.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The popup of a gold pass given by a redeem code: "ModalCRMRedeemGoldPass".</summary>
public sealed class CRMRedeemModalGoldPassDefinition : PopupDefinition
{
    public const string Template = "ModalCRMRedeemGoldPass";

    public CRMRedeemModalGoldPassDefinition() : base(Template) => SetShowBackDrop(true, BackdropMode.Special);
}

/// <summary>Tells the player a gold pass arrived as a gift: the season creature's icon and a button that takes it.</summary>
public sealed class CRMRedeemGoldPassModal : Popup
{
    public const string CreatureIcon = "Ravovidu_Crimson_2_Root";

    /// <summary>Our creature shown when the content has no season creature of the gift's name.</summary>
    public const string StandInCreature = "Emberhorn_2";

    public UiLabel? Header, Body;
    public Component_Vitr_DrawnObjectIcon? icon;
    /// <summary>
    /// Set once the icon is drawn, so that another Init on the same popup doesn't draw a second one
    /// into it.
    /// </summary>
    private bool iconMade;
    public ControlPopupAnimation? OpenAnimation;

    /// <summary>Queues the popup (nothing without a popup layer, as in a bare test host).</summary>
    public static void Enqueue()
    {
        if (PopupManager.Instance is not { } manager) return;
        // Has to come before ShowPopup, because the definition refers to the template only by
        // name.
        RegisterTemplate();
        try { manager.ShowPopup(new CRMRedeemModalGoldPassDefinition(), PopupAdditionMode.ENQUEUE); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "CRMRedeemGoldPassModal.Enqueue"); }
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Script/Season_GoldPassGift_Title");
        if (Body is not null) Body.Text = ScriptLocalization.GetOrTerm("Script/Season_GoldPassGift_Body");
        string? creature = MatchObjectDefinition.Definitions.ContainsKey(CreatureIcon) ? CreatureIcon
            : MatchObjectDefinition.Definitions.ContainsKey(StandInCreature) ? StandInCreature : null;
        if (!iconMade && icon is not null && creature is not null)
        {
            DrawnObject.CreateIcon_ForVitr(icon, creature);
            iconMade = true;
        }
        if (OpenAnimation is { } anim)
        {
            // The play flag is cleared and the animator reset before PlayAnimation is given the
            // same parameter.
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    public void RedeemItems()
    {
        HideAsAccepted();
        SendVxAnalyticEvent("redeemed");
    }

    public static void SendVxAnalyticEvent(string type) =>
        VxAnalyticsHelper.SendCRMRedeemItemEvent(type, new Dictionary<string, int> { ["melvar_gold_pass"] = 1 });

    public static void RegisterTemplate()
    {
        // Enqueue comes through here on each call, so a template already registered is left alone.
        if (!Templates.Exists(CRMRedeemModalGoldPassDefinition.Template)) Templates.Register(CRMRedeemModalGoldPassDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<CRMRedeemGoldPassModal>(b);
        int w = 1000, h = 720;
        var window = DialogTemplates.Window(b.Node, w, h, out var anim);
        popup.OpenAnimation = anim;
        popup.Header = DialogTemplates.Title(window, w, h);
        (popup.icon, _) = DialogTemplates.FocalObject(window, new Vector3(0, 70, 0), 220);
        popup.Body = DialogTemplates.Label(window, "Body", 40, DialogTemplates.Ink, new Vector3(0, -120, 0), w - 140, 110);
        // With h = 720 the button sits at y = -260; being 130 high it reaches up to -195, just
        // below the body text, which ends at -175.
        var ok = DialogTemplates.Button(window, "RedeemButton", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 420, 130, out var okText);
        // The caption is looked up once at build time, whereas Init looks up the title and body
        // again.
        okText.Text = ScriptLocalization.GetOrTerm("Script/Button_Okay");
        ok.OnClick.Add(popup.RedeemItems);
    }
}
