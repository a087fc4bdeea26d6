using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The event area's rules, "SecretRulePopup": how points, orders and the way home work, with the event's role
/// creature beside them. The HUD opens it at the first visit of each event, and its rule button again later.
/// </summary>
public sealed class SecretRulePopup : Popup
{
    public const string Template = InLevel_UIEventHandler.SecretRuleTemplate;

    public UiLabel? Title, Body;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = Close;
        if (Title is not null) Title.Text = ScriptLocalization.GetOrTerm("Script/BigPass_TitleTips_Title");
        if (Body is not null)
            Body.Text = ScriptLocalization.GetOrTerm("Script/BigPass_TitleTips_Body") + "\n\n" + ScriptLocalization.GetOrTerm("Script/EventArea_Rule_Body");
    }

    public void Close() => HideAsClosed();

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        int w = 1100, h = 760;
        var (popup, window, title, _) = D.Frame<SecretRulePopup>(b, w, h, static x => x.Close);
        popup.Title = title;
        popup.Body = D.Label(window, "Body", 40, D.Ink, new Vector3(0, 30, 0), w - 160, h - 340);
        var ok = D.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 380, 120, out var okText);
        okText.Text = ScriptLocalization.GetOrTerm("Script/Button_Okay");
        ok.OnClick.Add(popup.Close);
    }
}
