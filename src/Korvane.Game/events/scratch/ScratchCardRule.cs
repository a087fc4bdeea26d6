using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The scratch cards' rule screen: where the event's coins come from and what they buy, one step a row, each with a
/// button that goes there: the shop's coin chest, the coin factory on the board (or the event store that sells it),
/// and the cards. Closing it goes back to the event's cards.
/// </summary>
public sealed class Component_Vitr_ScratchCardRule : Popup
{
    public const string Template = "ScratchCardRule";
    public const int W = 1400, H = 900;

    /// <summary>The shop's chest that drops coins while the event runs, and the shop tab and find list that hold it.</summary>
    public const string ShopChest = "TreasureChest_1";
    public const int ShopChestFindList = 7;

    public readonly List<SceneNode> Hallowenn = new(), Christmas = new();

    // What the buttons ask of the game (tests give their own).
    public static Func<DrawnObject?> FirstFactory = DefaultFirstFactory;
    public static Action<ScratchCardPopupDefiniton> OpenWindow = static d => Component_Vitr_ScratchCardCheck.Show(d.Type, d.ShowArrow);
    public static Action OpenShopChest = DefaultOpenShopChest;

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    /// <summary>Shows the rule screen, stacked.</summary>
    public static void Show()
    {
        RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = CloseClick;
        string? type = ScratchCradCheckManager.CurrentType;
        foreach (var n in Hallowenn) n.SetActive(type == ScratchCardLook.HalloweenType);
        foreach (var n in Christmas) n.SetActive(type == ScratchCardLook.ChristmasType);
    }

    /// <summary>The shop's coin chest: the shop opens on its tab and points at the chest.</summary>
    public void ButtonClick1()
    {
        Close();
        OpenShopChest();
    }

    /// <summary>The coin factory: the camera goes to the first one on the board and points at it; without one, the event store sells it.</summary>
    public void ButtonClick2()
    {
        Close();
        if (FirstFactory() is { } factory)
        {
            PopupManager.Instance?.CurrentlyShowingPopup?.HideAsClosed();
            CameraManager.Instance?.SwoopTo(factory.Node);
            factory.ForceAddTapArrow(0, false, false, null);
            return;
        }
        OpenWindow(new ScratchCardPopupDefiniton(2, true));
    }

    /// <summary>The cards, with the arrow on the scratch button.</summary>
    public void ButtonClick3()
    {
        Close();
        OpenWindow(new ScratchCardPopupDefiniton(1, true));
    }

    public void CloseClick()
    {
        Close();
        OpenWindow(new ScratchCardPopupDefiniton(1, false));
    }

    private void Close() { if (IsVisible) HideAsClosed(); }

    private static DrawnObject? DefaultFirstFactory()
    {
        if (!DrawnObject.CategoryObjects.TryGetValue(CategoryID.ScratchFactorySeries, out var list)) return null;
        foreach (var o in list) if (o is { IsDestroyed: false, Dead: false }) return o;
        return null;
    }

    private static void DefaultOpenShopChest()
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        hud.ShowUberShop();
        if (PopupManager.Instance?.CurrentlyShowingPopup is Component_Vitr_UberShop)
        {
            ShopJumps.OnTabClicked(ShopMenus.ChestTab, true);
            hud.OnSetFindChooseType(ShopChestFindList, ShopChest);
        }
    }

    internal static void ResetForTests()
    {
        FirstFactory = DefaultFirstFactory;
        OpenWindow = static d => Component_Vitr_ScratchCardCheck.Show(d.Type, d.ShowArrow);
        OpenShopChest = DefaultOpenShopChest;
    }

    private static readonly (string Icon, string Term, string Button)[] Steps =
    {
        (ShopChest, "Script/ScratchRule_Chest", "Script/ScratchRule_ToShop"),
        ("ScratchFactory_Halloween", "Script/ScratchRule_Factory", "Script/ScratchRule_Find"),
        ("Icon_ScratchCard", "Script/ScratchRule_Cards", "Script/ScratchRule_Scratch"),
    };

    private static void Build(NodeBuilder b)
    {
        var popup = D.Root<Component_Vitr_ScratchCardRule>(b);
        var window = D.Window(b.Node, W, H, out _);
        Localization_TextObjectToggler.Attach(D.Title(window, W, H), "Script/ScratchRule_Title");
        D.CloseBox(window, W, H).OnClick.Add(popup.CloseClick);

        // The holidays' backdrops behind the rows.
        var halloween = D.Sprite(window, "ScratchCard_Halloween_Floor", new Vector3(0, -50, 0), W - 60, H - 200, SpriteType.Sliced, 1);
        halloween.Node.Name = "HalloweenBG";
        popup.Hallowenn.Add(halloween.Node);
        popup.Hallowenn.Add(Deco(window, "HalloweenSet", "Scratch_Deco_Halloween", new Vector3(-W / 2f + 80, -H / 2f + 80, 0)));
        var christmas = D.Sprite(window, "ScratchCard_Christmas_Floor", new Vector3(0, -50, 0), W - 60, H - 200, SpriteType.Sliced, 1);
        christmas.Node.Name = "ChristmasBG";
        popup.Christmas.Add(christmas.Node);
        popup.Christmas.Add(Deco(window, "ChristmasSet", "Scratch_Deco_Christmas_Tree", new Vector3(-W / 2f + 80, -H / 2f + 80, 0)));

        Action[] clicks = { popup.ButtonClick1, popup.ButtonClick2, popup.ButtonClick3 };
        for (int i = 0; i < Steps.Length; i++)
        {
            var (icon, term, button) = Steps[i];
            float y = 170 - i * 200;
            var row = new SceneNode("Step" + ScratchCradCheckManager.I(i + 1), window) { LocalPosition = new Vector3(0, y, 0) };
            D.Sprite(row, "Panel_Blue", Vector3.Zero, W - 140, 180, SpriteType.Sliced, 3);
            var number = D.Label(row, "Number", 56, Color.White, new Vector3(-W / 2f + 130, 0, 0), 80, 80);
            number.Depth = 5; number.Effect = LabelEffect.Outline; number.EffectColor = D.Ink;
            number.Text = ScratchCradCheckManager.I(i + 1);
            var holder = LevelScreenParts.IconHolder(row, "Icon", new Vector3(-W / 2f + 260, 0, 0), 140, 5);
            if (MatchObjectDefinition.Definitions.ContainsKey(icon)) DrawnObject.CreateIcon_ForVitr(icon, holder, true);
            else DrawnObject.CreateIcon_ForVitr(holder, icon);
            var text = D.Label(row, "Text", 32, D.Ink, new Vector3(20, 0, 0), 560, 150);
            text.Depth = 5; text.Overflow = LabelOverflow.ShrinkContent;
            Localization_TextObjectToggler.Attach(text, term);
            var go = D.Button(row, "Button" + ScratchCradCheckManager.I(i + 1), "Button_Green", new Vector3(W / 2f - 220, 0, 0), 260, 100, out var caption);
            caption.FontSize = 36;
            Localization_TextObjectToggler.Attach(caption, button);
            go.OnClick.Add(clicks[i]);
        }
        foreach (var n in popup.Hallowenn) n.SetActive(false);
        foreach (var n in popup.Christmas) n.SetActive(false);
    }

    private static SceneNode Deco(SceneNode parent, string name, string sprite, Vector3 pos)
    {
        var s = D.Sprite(parent, sprite, pos, 150, 150, SpriteType.Simple, 2);
        s.Node.Name = name;
        return s.Node;
    }
}
