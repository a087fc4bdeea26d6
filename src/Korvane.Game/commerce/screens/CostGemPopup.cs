using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Asks the player to confirm spending gems: "CostGemPopup" with a title, a text and the price on its button.</summary>
public sealed class CostGemPopupDefinition : PopupDefinition
{
    public const string Template = "CostGemPopup";
    public readonly string Title, Text;
    public readonly int Cost;

    public CostGemPopupDefinition(string title, string text, int cost) : base(Template)
    {
        Title = title ?? ""; Text = text ?? ""; Cost = cost;
    }
}

/// <summary>
/// The gem-cost confirmation. <see cref="ShowGemCostPopup"/> opens it stacked and hands back the view, whose
/// <see cref="confirmedCallBack"/> the caller sets; the confirm button closes the popup and runs the callback once.
/// The close box and Escape close it without running it.
/// </summary>
public sealed class CostGemPopupView : Popup
{
    public UiLabel? TitleLabel, TextLabel, CostLabel;
    public UiButton? ConfirmButton;
    public ControlPopupAnimation? OpenAnimation;
    public Action? confirmedCallBack;

    /// <summary>Opens the popup with the texts (terms, or plain texts) and the price; null when no popup layer exists.</summary>
    public static CostGemPopupView? ShowGemCostPopup(string title, string text, int cost)
    {
        var manager = PopupManager.Instance ?? PopupLayer.Ensure().Manager;
        manager.ShowPopup(new CostGemPopupDefinition(title, text, cost), PopupAdditionMode.STACK);
        return manager.CurrentlyShowingPopup as CostGemPopupView
            ?? Scenes.FindFirst<CostGemPopupView>();
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        confirmedCallBack = null;
        if (definition is CostGemPopupDefinition d)
        {
            if (TitleLabel is not null) TitleLabel.Text = ScriptLocalization.GetOrTerm(d.Title);
            if (TextLabel is not null) TextLabel.Text = ScriptLocalization.GetOrTerm(d.Text);
            if (CostLabel is not null) CostLabel.Text = d.Cost.ToString(CultureInfo.InvariantCulture);
        }
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    public void ConfirmClicked()
    {
        var run = confirmedCallBack;
        confirmedCallBack = null;
        HideAsAccepted();
        run?.Invoke();
    }

    public void CloseClicked()
    {
        confirmedCallBack = null;
        HideAsClosed();
    }

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(CostGemPopupDefinition.Template)) Templates.Register(CostGemPopupDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        int w = 1000, h = 640;
        var (popup, window, title, anim) = DialogTemplates.Frame<CostGemPopupView>(b, w, h, static x => x.CloseClicked);
        popup.OpenAnimation = anim;
        popup.TitleLabel = title;
        popup.TextLabel = DialogTemplates.Label(window, "Text", 42, DialogTemplates.Ink, new Vector3(0, 40, 0), w - 160, 200);
        popup.ConfirmButton = DialogTemplates.Button(window, "ConfirmButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 400, 130, out var caption);
        caption.Node.LocalPosition = new Vector3(36, 5, 0);
        caption.Width = 300;
        popup.CostLabel = caption;
        DialogTemplates.Sprite(popup.ConfirmButton.Node, "Icon_Gem", new Vector3(-110, 4, 0), 80, 80, SpriteType.Simple, 6);
        popup.ConfirmButton.OnClick.Add(popup.ConfirmClicked);
    }
}
