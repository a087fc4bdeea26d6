using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The test store's purchase sheet: one per purchase, on its own screen-space root above every game screen (the
/// platform's sheet covers the game the same way). It shows the product, its price and that no money is charged,
/// with Buy and Cancel; the choice goes to the store, and the sheet is gone.
/// </summary>
public sealed class FakeStoreDialog
{
    public const string RootName = "FakeStoreDialog";
    /// <summary>Above the popups, the wait screen and the save dialog.</summary>
    public const float CameraDepth = 60;
    public const string NoChargeText = "Test purchase: no money is charged.";
    public const string BuyCaption = "Buy", CancelCaption = "Cancel";
    public const string NameTerm = "Script/Store_Name", NoChargeTerm = "Script/Store_NoCharge", BuyTerm = "Script/Store_Buy", CancelTerm = "Script/Button_Cancel";

    /// <summary>A term's text in the player's language; the English where no table has it.</summary>
    private static string Text(string term, string english) => ScriptLocalization.Get(term) is { Length: > 0 } t ? t : english;

    private static readonly Color Ink = Color.FromHex("3b2f2a");
    private const int PanelWidth = 1180, PanelHeight = 860, ButtonWidth = 440, ButtonHeight = 124;

    private readonly UiRoot root;
    private readonly Action cancel;

    // The sheet last opened, while it is open.
    private static FakeStoreDialog? showing;

    private FakeStoreDialog(StoreProduct product, Action onBuy, Action onCancel)
    {
        cancel = onCancel;
        showing = this;
        root = UiRoot.Create(RootName);
        root.CameraDepth = CameraDepth;
        SceneNode.DontDestroyOnLoad(root.Node);

        var backdrop = Sprite(root.Node, "Backdrop", "White", 8000, 1600, 0);
        backdrop.Color = new Color(0, 0, 0, 0.6f);
        backdrop.Node.AddComponent<UiCollider>().BlocksPointer = true;

        var panel = new SceneNode("Sheet", root.Node);
        var frame = Sprite(panel, "Frame", "Panel", PanelWidth, PanelHeight, 1);
        frame.Type = SpriteType.Sliced;
        frame.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var band = Sprite(panel, "Band", "Button_Blue", PanelWidth - 90, 120, 2);
        band.Type = SpriteType.Sliced;
        band.Node.LocalPosition = new Vector3(0, PanelHeight / 2f - 90, 0);
        var head = Label(panel, "StoreName", 54, Color.White, new Vector3(0, PanelHeight / 2f - 88, 0), PanelWidth - 200, 90);
        head.Text = Text(NameTerm, "Test store");
        head.Effect = LabelEffect.Shadow; head.EffectDistance = new Vector2(3, 3); head.EffectColor = new Color(0, 0, 0, 0.45f);

        Title = Label(panel, "Product", 56, Ink, new Vector3(0, 190, 0), PanelWidth - 160, 90);
        // Read as the sheet opens, in the language of now: the store's texts were taken before the packages' table
        // (which holds what a card point package gives) was read, and before any language change since.
        var pack = PremiumCurrencyPackDefinition.DefinitionMap.GetValueOrDefault(product.Definition.Id);
        Title.Text = pack is not null ? PackShownTexts.Title(pack) : product.Metadata.LocalizedTitle;
        // What the product gives, as the shop words it; the product id is the store's business, not the player's.
        Description = Label(panel, "Description", 36, new Color(Ink.R, Ink.G, Ink.B, 0.75f), new Vector3(0, 112, 0), PanelWidth - 160, 70);
        Description.Text = pack is not null ? PackShownTexts.Description(pack) : product.Metadata.LocalizedDescription;
        Description.Node.SetActive(Description.Text.Length > 0);
        Price = Label(panel, "Price", 96, Color.FromHex("2f7d32"), new Vector3(0, 10, 0), PanelWidth - 160, 130);
        Price.Text = product.Metadata.LocalizedPriceString;
        Note = Label(panel, "NoCharge", 40, Ink, new Vector3(0, -110, 0), PanelWidth - 160, 70);
        Note.Text = Text(NoChargeTerm, NoChargeText);

        float y = -PanelHeight / 2f + 120;
        CancelButton = Button(panel, CancelCaption, Text(CancelTerm, CancelCaption), "Button_Orange", new Vector3(-260, y, 0));
        CancelButton.OnClick.Add(() => { Close(); onCancel(); });
        BuyButton = Button(panel, BuyCaption, Text(BuyTerm, BuyCaption), "Button_Green", new Vector3(260, y, 0));
        BuyButton.OnClick.Add(() => { Close(); onBuy(); });
        // The back key is the sheet's Cancel, before anything under it hears the key.
        root.Node.AddComponent<BackKeyCancels>().Cancel = () => { Close(); onCancel(); };
    }

    private sealed class BackKeyCancels : Component
    {
        public Action? Cancel;

        protected override void Update()
        {
            if (Cancel is null || !Game.AndroidBackButtonOrESCPressed) return;
            Game.ConsumeBackButtonPress();
            var cancel = Cancel;
            Cancel = null;
            cancel();
        }
    }

    public UiLabel Title { get; }
    public UiLabel Description { get; }
    public UiLabel Price { get; }
    public UiLabel Note { get; }
    public UiButton BuyButton { get; }
    public UiButton CancelButton { get; }

    public bool IsOpen => !root.IsDestroyed;

    /// <summary>Opens the sheet for a product; exactly one of the actions runs, on the player's choice.</summary>
    public static FakeStoreDialog Open(StoreProduct product, Action onBuy, Action onCancel) => new(product, onBuy, onCancel);

    public void Close()
    {
        if (IsOpen) SceneNode.Destroy(root.Node);
        if (showing == this) showing = null;
    }

    /// <summary>Answers the open sheet, if any, as its Cancel button does (the screen census closes every screen between two).</summary>
    public static void CancelOpen()
    {
        if (showing is not { IsOpen: true } sheet) return;
        sheet.Close();
        sheet.cancel();
    }

    private static UiSprite Sprite(SceneNode parent, string name, string sprite, int w, int h, int depth)
    {
        var n = new SceneNode(name, parent);
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, int size, Color color, Vector3 pos, int w, int h)
    {
        var l = DialogTemplates.Label(parent, name, size, color, pos, w, h);
        // Product names are shown as they are, never read as markup.
        l.Markup = MarkupDialect.None;
        return l;
    }

    private static UiButton Button(SceneNode parent, string name, string caption, string sprite, Vector3 pos)
    {
        var n = new SceneNode(name + "Button", parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = SpriteType.Sliced; s.Width = ButtonWidth; s.Height = ButtonHeight; s.Depth = 4;
        var l = Label(n, "Caption", 46, Color.White, new Vector3(0, 4, 0), ButtonWidth - 30, ButtonHeight - 24);
        l.Depth = 5;
        l.Text = caption;
        l.Effect = LabelEffect.Shadow; l.EffectDistance = new Vector2(2, 2); l.EffectColor = new Color(0, 0, 0, 0.45f);
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.94f, 0.94f, 1);
        return b;
    }
}
