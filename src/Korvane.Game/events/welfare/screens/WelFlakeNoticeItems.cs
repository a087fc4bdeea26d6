using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using Zarvo.Framework.Services.CRM;

namespace Zarvo.Korvane;

/// <summary>
/// One server notice on the welfare hub's notice page: its kind's label and layout, its title and description as
/// plain text (server text is never read as markup), its colours by background name, and its link. Only http and
/// https links open, and the banner names the link's host, so a notice can neither start another program nor hide
/// where it leads.
/// </summary>
public sealed class Component_WelFlakeNoticeItems : Component
{
    public const int Height = 200;
    public const string normalBgName = "BG_Social_Contact";

    public UiLabel? title, description, bg_Label, hostLabel;
    public UiSprite? bg, bgGradient, light1, light2;
    public NoticeType Kind { get; private set; }
    public string url = "";
    /// <summary>The link's host when it may open, else empty.</summary>
    public string Host { get; private set; } = "";

    private static Color C(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The colours of a background: light 1, description outline (null: unchanged), light 2, background, gradient.</summary>
    public static (Color Light1, Color? Outline, Color Light2, Color Bg, Color Gradient) ColoursOf(string? background) => background switch
    {
        "BG_Social_Contact_FB" => (C(143, 255, 254, 38), C(8, 16, 102, 255), C(37, 232, 255, 255), C(64, 176, 240, 255), C(0, 88, 197, 255)),
        "BG_Social_Contact_Discord" => (C(255, 233, 83, 38), C(126, 33, 0, 255), C(255, 242, 100, 255), C(251, 176, 106, 255), C(201, 55, 67, 255)),
        "BG_Social_Contact_Twiter" => (C(230, 203, 255, 29), C(8, 16, 102, 255), C(161, 120, 255, 255), C(202, 146, 255, 255), C(65, 69, 197, 255)),
        "BG_Social_Contact_Reddit" => (C(140, 232, 255, 29), C(8, 16, 102, 255), C(120, 247, 255, 255), C(110, 168, 255, 255), C(66, 84, 226, 255)),
        _ => (Color.White, null, Color.White, Color.White, Color.White),
    };

    public static string LabelOf(NoticeType kind) => kind switch
    {
        NoticeType.facebook => "FACEBOOK", NoticeType.discord => "DISCORD", NoticeType.twitter => "TWITER", NoticeType.reddit => "REDDIT", _ => "",
    };

    /// <summary>The host of an absolute http or https link; null for any other link.</summary>
    public static string? SafeHost(string? link)
    {
        if (string.IsNullOrWhiteSpace(link) || !Uri.TryCreate(link.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return uri.Host.Length > 0 ? uri.Host : null;
    }

    public void SetInfo(NoticeType type, string? Bg, string? Title, string? Description, string? Url)
    {
        Kind = type;
        var colours = ColoursOf(Bg);
        if (type == NoticeType.custom)
        {
            bg_Label?.Node.SetActive(false);
            if (bg is not null) bg.Color = Color.White;
            bgGradient?.Node.SetActive(false);
        }
        else
        {
            if (bg_Label is not null) { bg_Label.Node.SetActive(true); bg_Label.Text = LabelOf(type); }
            if (light1 is not null) light1.Color = colours.Light1;
            if (light2 is not null) light2.Color = colours.Light2;
            if (colours.Outline is { } outline && description is not null) description.EffectColor = outline;
            if (bg is not null) bg.Color = colours.Bg;
            if (bgGradient is not null) { bgGradient.Color = colours.Gradient; bgGradient.Node.SetActive(true); }
        }
        if (title is not null) title.Text = Plain(Title);
        if (description is not null) description.Text = Plain(Description);
        url = Url ?? "";
        Host = SafeHost(url) ?? "";
        if (url.Length > 0 && Host.Length == 0) EngineLog.Warning("[Welfare] a notice's link is not http or https and will not open");
        if (hostLabel is not null) hostLabel.Text = Host;
    }

    /// <summary>Server text shown as it stands: markup brackets lose their meaning, and it is capped in length.</summary>
    public static string Plain(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var s = text.Length > 400 ? text[..400] : text;
        return s.Replace("[", "［", StringComparison.Ordinal).Replace("]", "］", StringComparison.Ordinal);
    }

    /// <summary>The banner's button: opens its link in the browser when it is an http or https link.</summary>
    public bool OnClick_SocialButton()
    {
        if (Host.Length == 0) return false;
        return Application.OpenUrl(url.Trim());
    }

    internal static Component_WelFlakeNoticeItems Build(SceneNode parent, int index)
    {
        var n = new SceneNode("Notice_" + index, parent);
        var item = n.AddComponent<Component_WelFlakeNoticeItems>();
        int w = Component_WelFareRoom.PageW - 120;
        item.bg = D.Sprite(n, "Panel_Blue", Vector3.Zero, w, Height, SpriteType.Sliced, 3);
        item.bg.Node.Name = "bg";
        item.bg.Node.AddComponent<UiCollider>();
        item.bg.Node.AddComponent<UiButton>().OnClick.Add(() => item.OnClick_SocialButton());
        item.bgGradient = D.Sprite(n, "Fx_Sparkle", new Vector3(w / 2f - 120, 0, 0), 220, 220, SpriteType.Simple, 4);
        item.light1 = D.Sprite(n, "Fx_Sparkle", new Vector3(-w / 2f + 110, 20, 0), 160, 160, SpriteType.Simple, 4);
        item.light2 = D.Sprite(n, "Icon_Star", new Vector3(-w / 2f + 110, 20, 0), 80, 80, SpriteType.Simple, 5);
        item.bg_Label = LevelScreenParts.CountLabel(n, "bg_Label", 26, new Vector3(-w / 2f + 110, -60, 0), 200, 40, 6);
        item.title = LevelScreenParts.CountLabel(n, "title", 40, new Vector3(80, 50, 0), w - 300, 56, 6);
        item.description = LevelScreenParts.CountLabel(n, "description", 28, new Vector3(80, -14, 0), w - 300, 70, 6);
        item.description.Overflow = LabelOverflow.ShrinkContent;
        item.hostLabel = D.Label(n, "host", 24, Color.White, new Vector3(80, -72, 0), w - 300, 34);
        item.hostLabel.Depth = 6;
        return item;
    }
}
