/*
 * Registers a builder method under the template name of each reward popup, including the general
 * reward popup, whose builder lives in its own class. A builder creates the popup component and
 * its window, places the widgets and connects the buttons to the component's methods. Positions
 * count from the window's centre, so offsets from an edge are worked out from half the width or
 * height.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The code-built templates of the legendary showcase, the energy-video offer and the got-chalice notice.</summary>
public static class RewardTemplates
{
    public static void RegisterAll()
    {
        Templates.Register(LegendaryShowcasePopupDefintion.Template, Showcase);
        Templates.Register(Component_Vitr_ModalEarnChalice.Template, EarnChalice);
        Templates.Register(Component_Vitr_GotChalice.Template, GotChalice);
        GeneralRewardPopupTemplate.Register();
    }

    private static void Showcase(NodeBuilder b)
    {
        int w = 1100, h = 980;
        // Frame creates the popup itself, so the close handler is given as a function that picks
        // it from the finished component. The other builders make the popup first and pass its
        // method directly.
        var (popup, window, title, _) = DialogTemplates.Frame<Component_Vitr_LegendaryShowcase>(b, w, h, static x => x.OnClose);
        popup.title = title;
        // Shares its centre with the object below, so move both together.
        var glow = DialogTemplates.Sprite(window, "Fx_Sparkle", new Vector3(0, 150, 0), 460, 460, SpriteType.Simple, 1);
        glow.Color = Color.FromHex("ffd36a").WithAlpha(0.8f);
        (popup.icon, _) = DialogTemplates.FocalObject(window, new Vector3(0, 150, 0), 280);
        popup.content = DialogTemplates.Label(window, "Content", 42, DialogTemplates.Ink, new Vector3(0, -170, 0), w - 180, 200);
        // With h = 980 the centre lies at -490 + 115 = -375; the button is 132 high, which leaves
        // 49 under it.
        DialogTemplates.Button(window, "AcceptButton", "Button_Green", new Vector3(0, -h / 2f + 115, 0), 480, 132, out var caption).OnClick.Add(popup.OnAccept);
        caption.Text = ScriptLocalization.Get("Script/Button_Okay");
    }

    private static void EarnChalice(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_Vitr_ModalEarnChalice>(b);
        int w = 1100, h = 820;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        DialogTemplates.Title(window, w, h).Text = "More energy?";
        // The close box and the "No, thanks" button both run Cancel, so either way of refusing has
        // the same effect.
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.Cancel);
        DialogTemplates.Sprite(window, "Icon_Bolt", new Vector3(0, 90, 0), 200, 200, SpriteType.Simple, 3);
        // The 10 is plain text here and in the got-chalice body; neither reads the real amount, so
        // change them along with it.
        DialogTemplates.Label(window, "Body", 42, DialogTemplates.Ink, new Vector3(0, -90, 0), w - 180, 120).Text = "Watch a short video and get 10 energy.";
        float y = -h / 2f + 115;
        // At 440 wide and centred on -270 and 270, the two buttons leave a gap of 100 between them
        // and 60 to each window edge.
        DialogTemplates.Button(window, "Cancel", "Button_Red", new Vector3(-270, y, 0), 440, 132, out var no).OnClick.Add(popup.Cancel);
        no.Text = "No, thanks";
        DialogTemplates.Button(window, "Confirm", "Button_Green", new Vector3(270, y, 0), 440, 132, out var yes).OnClick.Add(popup.Confirm);
        yes.Text = "Watch";
    }

    private static void GotChalice(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_Vitr_GotChalice>(b);
        int w = 1000, h = 760;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        DialogTemplates.Title(window, w, h).Text = "Energy!";
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.OnCloseClicked);
        DialogTemplates.Sprite(window, "Icon_Bolt", new Vector3(0, 60, 0), 240, 240, SpriteType.Simple, 3);
        DialogTemplates.Label(window, "Body", 44, DialogTemplates.Ink, new Vector3(0, -130, 0), w - 180, 100).Text = "You got 10 energy.";
        DialogTemplates.Button(window, "Close", "Button_Green", new Vector3(0, -h / 2f + 115, 0), 440, 132, out var ok).OnClick.Add(popup.OnCloseClicked);
        ok.Text = ScriptLocalization.Get("Script/Button_Close");
    }
}
