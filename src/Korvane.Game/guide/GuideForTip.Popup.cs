using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The guide's picture tip: a card that slides up from the bottom with a title, a text and a banner of the thing it
/// explains, and slides out again on its close control. Repeated close taps while it slides out are ignored, so the
/// close action runs once.
/// </summary>
public sealed partial class GuideForTip : Popup
{
    public const string Template = GuideForTipDefinition.Template;
    public const string CloseTweenId = "GuideForTipCloseUE";
    public static readonly Vector3 HiddenAt = new(0, -1439, 0);
    public const float SlideSeconds = 0.5f;

    /// <summary>The picture kinds, by their number.</summary>
    public enum SpriteType
    {
        collect = 0, merge = 1, superMerge = 2, ExperienceOverflow = 3, Goods = 4, LandMarkRepair = 5, LandMarkCollect = 6,
        LandMarkRepairMaterial = 7, ScorchedSoil = 8, HolyWater = 9, EvilFlame = 10, BurningTree = 11, RandomSupportPoint = 12,
        DefendSupportPoint = 13, FireJar = 14, ClickFountain = 15, HopeOfFlower = 16, Syntaxis = 17, Stormbottle = 18, TransferBook = 19,
    }

    public UiLabel? _tipTitleLabel, _tipContentLabel;
    public UiSprite? Banner;
    public SceneNode? Card;
    private Action? _closeCallback;
    private bool closing;

    /// <summary>The banner's name for a picture kind, from the global values; empty when the table gave none.</summary>
    public static string BannerName(SpriteType kind) => kind switch
    {
        SpriteType.collect => collect, SpriteType.merge => merge, SpriteType.superMerge => superMerge,
        SpriteType.ExperienceOverflow => experienceOverflow, SpriteType.Goods => goods, SpriteType.LandMarkRepair => landMarkRepair,
        SpriteType.LandMarkCollect => landMarkCollect, SpriteType.LandMarkRepairMaterial => landMarkRepairMaterial,
        SpriteType.ScorchedSoil => scorchedSoilBanner, SpriteType.HolyWater => holyWaterBanner, SpriteType.EvilFlame => evilFlameBanner,
        SpriteType.BurningTree => burningTreeBanner, SpriteType.RandomSupportPoint => randomSupportPointBanner,
        SpriteType.DefendSupportPoint => defendSupportPointBanner, SpriteType.FireJar => fireJarBanner, SpriteType.ClickFountain => fountainBanner,
        SpriteType.HopeOfFlower => HopeOfFlower, SpriteType.Syntaxis => Syntaxis, SpriteType.Stormbottle => Stormbottle,
        SpriteType.TransferBook => TransferBook, _ => "",
    };

    /// <summary>The banner sprite to draw: the named banner when the art has it; otherwise none, reported once per name.</summary>
    public static string? BannerSprite(SpriteType kind)
    {
        string name = BannerName(kind);
        if (name.Length == 0 || !Enum.IsDefined(kind))
        {
            Report("Guide tip banner has no name for picture kind " + kind);
            return null;
        }
        GuideArt.Ensure();
        if (Sprites.Get(name) is null)
        {
            Report("Guide tip banner not found: " + name);
            return null;
        }
        return name;
    }

    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    private static void Report(string message)
    {
        if (reported.Add(message)) GuiManager.ErrorMessage(message);
    }

    /// <summary>Shows the tip and returns it (none without a popup manager).</summary>
    public static GuideForTip? ShowGuideTipPopup(string title, string content, SpriteType kind, Action? onClose, bool backButton)
    {
        if (!PopupManager.Exists || PopupManager.Instance is not { } popups) return null;
        var def = new GuideForTipDefinition(title, false, content, (int)kind) { OnClose = onClose };
        popups.ShowPopup(def, PopupAdditionMode.STACK);
        var tip = popups.GetCachedPopup(Template) as GuideForTip;
        Game.IsOpenBackButton = backButton;
        return tip;
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        closing = false;
        if (definition is GuideForTipDefinition g)
            SetTipInfo(g.TitleIsObjectName ? g.Title : ScriptLocalization.GetOrTerm(g.Title), ScriptLocalization.GetOrTerm(g.Text), (SpriteType)g.Sprite, g.OnClose);
        if (Card is { } card)
        {
            Tweens.Kill(CloseTweenId);
            card.LocalPosition = HiddenAt;
            Tweens.MoveTo(card, Vector3.Zero, SlideSeconds).SetEase(Ease.OutBack).SetTarget(card);
        }
    }

    public void SetTipInfo(string title, string content, SpriteType kind, Action? onClose)
    {
        SwitchSprite(kind);
        if (_tipTitleLabel is not null) _tipTitleLabel.Text = title;
        if (_tipContentLabel is not null) _tipContentLabel.Text = content;
        _closeCallback = onClose;
    }

    public void SwitchSprite(SpriteType kind)
    {
        if (Banner is null) return;
        var sprite = BannerSprite(kind);
        Banner.Node.SetActive(sprite is not null);
        if (sprite is not null) Banner.SpriteName = sprite;
    }

    /// <summary>The close control: slides the card out, then runs the close action once and closes.</summary>
    public void OnCloseClick()
    {
        if (closing || Tweens.IsTweening(CloseTweenId)) return;
        closing = true;
        ZoneDialogs.PageFlipSound();
        if (Card is not { } card) { Finish(); return; }
        card.LocalPosition = Vector3.Zero;
        Tweens.MoveTo(card, HiddenAt, SlideSeconds).SetEase(Ease.InBack).SetId(CloseTweenId).OnComplete(Finish);
    }

    private void Finish()
    {
        var close = _closeCallback;
        _closeCallback = null;
        try { close?.Invoke(); }
        catch (Exception e) { EngineLog.Exception(e, "GuideForTip"); }
        Game.IsOpenBackButton = false;
        HideAsClosed();
    }

    public bool IsClosing => closing;

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<GuideForTip>(b);
        const int w = 1100, h = 560;
        var card = new SceneNode("Card", b.Node) { LocalPosition = new Vector3(0, 0, 0) };
        popup.Card = card;
        var frame = DialogTemplates.Sprite(card, "Panel", new Vector3(0, -300, 0), w, h, global::Korvane.Engine.SpriteType.Sliced, 0);
        frame.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var band = DialogTemplates.Sprite(card, "Button_Blue", new Vector3(0, -300 + h / 2f - 70, 0), w - 90, 110, global::Korvane.Engine.SpriteType.Sliced, 1);
        band.Node.Name = "TitleBand";
        popup._tipTitleLabel = DialogTemplates.Label(card, "Title", 52, Color.White, new Vector3(0, -300 + h / 2f - 66, 0), w - 200, 90);
        popup.Banner = DialogTemplates.Sprite(card, "Icon_Star", new Vector3(-330, -320, 0), 300, 300, global::Korvane.Engine.SpriteType.Simple, 3);
        popup.Banner.Node.Name = "Banner";
        popup._tipContentLabel = DialogTemplates.Label(card, "Content", 40, DialogTemplates.Ink, new Vector3(150, -320, 0), 620, 300);
        var close = DialogTemplates.CloseBox(card, w, h);
        close.Node.LocalPosition = new Vector3(w / 2f - 40, -300 + h / 2f - 40, 0);
        close.OnClick.Add(popup.OnCloseClick);
    }
}

/// <summary>The guide's tip popup: a title (a text key, or an object's name), a text key and a picture kind.</summary>
public sealed class GuideForTipDefinition : PopupDefinition
{
    public const string Template = "GuideForTip";
    public readonly string Title, Text;
    public readonly bool TitleIsObjectName;
    public readonly int Sprite;
    /// <summary>Runs once when the tip has slid out.</summary>
    public Action? OnClose { get; init; }

    public GuideForTipDefinition(string title, bool titleIsObjectName, string text, int sprite) : base(Template)
    {
        Title = title; TitleIsObjectName = titleIsObjectName; Text = text; Sprite = sprite;
        SetReactBackButton(false);
    }
}
