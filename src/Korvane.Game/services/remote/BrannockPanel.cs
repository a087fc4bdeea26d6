using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Components;

/// <summary>
/// The promotion panel: another app's icon (a placeholder until the icon has arrived), its name, a "Try it" button
/// and, while the link has not been followed, a badge with the reward. The first click on a link opens it, pays
/// the reward, saves the player data and shows the reward popup; later clicks only open it.
/// </summary>
public sealed class BrannockPanel : Component
{
    public const int Width = 760, Height = 240, IconSize = 176;
    public const string ButtonCaptionTerm = "Dialogs/Promotion_Try";
    public const string PlaceholderSprite = "Icon_AppPlaceholder", RewardSprite = GeneralRewardPopup.PremiumIcon;
    private static readonly Color Ink = Color.FromHex("3b2f2a");

    public UiLabel _appName = null!;
    public SceneNode _rewardAvailableRect = null!;
    public UiButton _button = null!;
    public UiTexture _image = null!;
    public UiSprite _defaultImage = null!;
    public UiLabel _rewardNum = null!;
    public BrannockConfigData? _config;

    private Action<string>? iconHandler;

    /// <summary>A panel under the parent, laid out and wired to the manager; hidden until <see cref="ShowInfo"/> finds an entry.</summary>
    public static BrannockPanel Create(SceneNode parent, Vector3 position)
    {
        var node = new SceneNode("BrannockPanel", parent) { LocalPosition = position };
        var back = node.AddComponent<UiSprite>();
        back.SpriteName = "Panel"; back.Type = SpriteType.Sliced; back.Width = Width; back.Height = Height; back.Depth = 10;
        var panel = node.AddComponent<BrannockPanel>();

        float iconX = -Width / 2f + 30 + IconSize / 2f;
        var frame = Sprite(node, "IconFrame", "Panel_Blue", new Vector3(iconX, 0, 0), IconSize + 16, IconSize + 16, 11);
        frame.Type = SpriteType.Sliced;
        var imageNode = new SceneNode("Icon", node) { LocalPosition = new Vector3(iconX, 0, 0) };
        panel._image = imageNode.AddComponent<UiTexture>();
        panel._image.Width = IconSize; panel._image.Height = IconSize; panel._image.Depth = 12;
        panel._defaultImage = Sprite(node, "IconPlaceholder", PlaceholderSprite, new Vector3(iconX, 0, 0), IconSize - 24, IconSize - 24, 12);

        float textLeft = iconX + IconSize / 2f + 30;
        // The name stops short of the reward badge; a longer one shrinks to fit.
        panel._appName = Label(node, "AppName", "", 46, new Vector3(textLeft, 40, 0), 330, 64);
        panel._appName.Pivot = Pivot.Left;
        panel._appName.Alignment = TextAlignment.MiddleLeft;
        panel._appName.Overflow = LabelOverflow.ShrinkContent;

        var buttonNode = new SceneNode("TryButton", node) { LocalPosition = new Vector3(textLeft + 150, -52, 0) };
        var bs = buttonNode.AddComponent<UiSprite>();
        bs.SpriteName = "Button_Green"; bs.Type = SpriteType.Sliced; bs.Width = 300; bs.Height = 100; bs.Depth = 13;
        var caption = Label(buttonNode, "Caption", "", 40, new Vector3(0, 4, 0), 280, 70);
        Localization_TextObjectToggler.Attach(caption, ButtonCaptionTerm);
        caption.Color = Color.White; caption.Depth = 14;
        caption.Effect = LabelEffect.Shadow; caption.EffectDistance = new Vector2(2, 2); caption.EffectColor = new Color(0, 0, 0, 0.45f);
        buttonNode.AddComponent<UiCollider>();
        panel._button = buttonNode.AddComponent<UiButton>();
        panel._button.PressedScale = new Vector3(0.94f, 0.94f, 1);
        panel._button.OnClick.Add(panel.OnClickTry);

        var badge = new SceneNode("RewardBadge", node) { LocalPosition = new Vector3(Width / 2f - 90, Height / 2f - 20, 0) };
        var badgeBack = Sprite(badge, "BadgeBack", "Button_Orange", Vector3.Zero, 190, 84, 15);
        badgeBack.Type = SpriteType.Sliced;
        Sprite(badge, "BadgeGem", RewardSprite, new Vector3(-52, 2, 0), 64, 64, 16);
        panel._rewardNum = Label(badge, "RewardNum", "", 40, new Vector3(28, 4, 0), 110, 60);
        panel._rewardNum.Color = Color.White; panel._rewardNum.Depth = 17;
        panel._rewardNum.Effect = LabelEffect.Shadow; panel._rewardNum.EffectDistance = new Vector2(2, 2); panel._rewardNum.EffectColor = new Color(0, 0, 0, 0.45f);
        panel._rewardAvailableRect = badge;

        panel.ShowInfo();
        return panel;
    }

    protected override void Awake()
    {
        iconHandler = OnIconChanged;
        BrannockManager.OnIconChanged += iconHandler;
    }

    protected override void OnDestroy()
    {
        if (iconHandler is not null) BrannockManager.OnIconChanged -= iconHandler;
    }

    public void OnIconChanged(string url)
    {
        if (_config is not null && url == _config.icon) LoadIcon();
    }

    /// <summary>The cached icon when there is one, else the placeholder.</summary>
    public void LoadIcon()
    {
        if (!Node.ActiveInHierarchy || _config is null) return;
        var texture = BrannockManager.GetIconTexture(_config.icon);
        _image.Texture = texture;
        _image.Node.SetActive(texture is not null);
        _defaultImage.Node.SetActive(texture is null);
    }

    /// <summary>Shows the entry in force, or hides the panel when there is none.</summary>
    public void ShowInfo()
    {
        _config = BrannockManager.Config;
        if (_config is null)
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        bool reward = BrannockManager.RewardEnabled;
        _rewardAvailableRect.SetActive(reward);
        if (reward) _rewardNum.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", BrannockManager.RewardPremium);
        _appName.Text = _config.name;
        LoadIcon();
    }

    public void OnClickTry()
    {
        if (_config is not { } entry) return;
        if (!BrannockManager.Goto(entry.url, entry.name)) return;
        if (!GeneralRewardPopup.AddFakeMonetaryResources(GeneralRewardPopup.PremiumIcon, BrannockManager.RewardPremium))
            EngineLog.Error("[Brannock] The reward of " + BrannockManager.RewardPremium + " premium currency was not credited.");
        ShowInfo();
        VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
        GeneralRewardPopup.Show(new GeneralRewardPopupDefiniton("SetCommonRewardsInit", 2,
            [GeneralRewardPopup.PremiumIcon], [BrannockManager.RewardPremium]));
    }

    private static UiSprite Sprite(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, string text, int size, Vector3 pos, int w, int h)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        // The name comes from a file on the server: shown as plain text, never as markup.
        l.Markup = MarkupDialect.None;
        l.Text = text; l.FontSize = size; l.Color = Ink; l.Width = w; l.Height = h; l.Depth = 13;
        return l;
    }
}
