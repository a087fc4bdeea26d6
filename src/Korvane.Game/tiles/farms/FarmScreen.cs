using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using R3;

namespace Zarvo.Woolstack;

/// <summary>
/// The farm screen: every farm of the tables as a panel with its title and its fields, in a scrolling list under the
/// coin icon. Nothing in play opens it; the popup gallery shows it. Its fields only show their crops: the harvest's
/// payment stays with the lobby's farms, these crops just play along when the sheep go out.
/// </summary>
public sealed class UIFarmAreaMain : Component
{
    public const int Width = 1500, Height = 1100, AreaHeight = 300;

    /// <summary>The counters' row just under the title band (the band ends 160 under the top), and the list's span under that row.</summary>
    public const float CounterRowY = Height / 2f - 220, ListTop = Height / 2f - 265, ListBottom = -Height / 2f + 140;

    /// <summary>The test star of the developer tools: one star for the next level. Only the tools set it.</summary>
    public static Action? TestAddStar;

    /// <summary>Developer pieces put on the screen when it is built (the prototype farm panel); only the tools set it.</summary>
    public static Action<UIFarmAreaMain>? DeveloperExtras;

    public UiSprite iconCoin = null!;
    public UiLabel txtCoin = null!;
    public SceneNode uiFarmAreaContainer = null!;
    public UIFarmAreaList list = null!;
    public UIFarmStarGage starGage = null!;
    public UiButton? btnTestStar;
    public readonly List<UIFarmArea> areas = new();

    /// <summary>The screen on the mini-game's popup layer, with a close button; returns it.</summary>
    public static UIFarmAreaMain Show()
    {
        FarmLobby.Ready();
        var parent = PopupManager.Instance.popupParent;
        var n = new SceneNode("UIFarmAreaMain", parent) { Layer = parent.Layer };
        n.AddComponent<UiPanel>().Depth = 40;
        // The screen on the game's panel art, tinted a meadow green, with its soft shadow.
        var bg = n.AddComponent<UiSprite>();
        bg.Width = Width;
        bg.Height = Height;
        PopupParts.Framed(n, Width, Height);
        bg.Color = Color.FromHex("d8efc0");
        n.AddComponent<UiCollider>();
        var main = n.AddComponent<UIFarmAreaMain>();
        main.Build();
        return main;
    }

    private void Build()
    {
        var n = Node;
        // The title on the green band every tile window has; the star gauge and the coins on their own row under it,
        // and the farms' list below that row.
        PopupParts.Titled(n, PopupParts.Text("Popup_CoinSource_Harvest", "Harvest"), "Button_Green");
        var coin = new SceneNode("IconCoin", n) { LocalPosition = new Vector3(Width / 2f - 300, CounterRowY, 0), Layer = n.Layer };
        iconCoin = coin.AddComponent<UiSprite>();
        iconCoin.SpriteName = global::Zarvo.Korvane.TileArt.Gold;
        iconCoin.Width = iconCoin.Height = 70;
        iconCoin.Depth = 3;
        txtCoin = PopupParts.Label(n, "Coin", new Vector3(Width / 2f - 170, CounterRowY, 0), 200, 70, 44);
        CoinText.On(txtCoin, auto: true);
        starGage = UIFarmStarGage.Build(n, new Vector3(-Width / 2f + 200, CounterRowY, 0));
        list = UIFarmAreaList.Build(n, new Vector2(Width - 80, ListTop - ListBottom), new Vector3(0, (ListTop + ListBottom) / 2f, 0));
        uiFarmAreaContainer = list.content;
        var close = PopupParts.Button(n, "Close", PopupParts.Text("Popup_Ok", "OK"), new Vector3(Width / 2f - 180, -Height / 2f + 70, 0), PopupParts.Yes);
        close.OnClick.Add(() => SceneNode.Destroy(Node));
        if (TestAddStar is not null)
        {
            btnTestStar = PopupParts.Button(n, "TestStar", "+1 star", new Vector3(-Width / 2f + 180, -Height / 2f + 70, 0), PopupParts.No);
            btnTestStar.OnClick.Add(TEST_AddTestStarAmount);
        }
        SetData(FarmDataManager.Instance.specFarms);
        DeveloperExtras?.Invoke(this);
    }

    /// <summary>One panel per farm row, top to bottom in table order.</summary>
    public void SetData(IReadOnlyList<SpecFarm> rows)
    {
        foreach (var a in areas) SceneNode.Destroy(a.Node);
        areas.Clear();
        for (int i = 0; i < rows.Count; i++)
        {
            var area = UIFarmArea.Build(uiFarmAreaContainer, new Vector3(0, -AreaHeight / 2f - i * (AreaHeight + 20), 0), Width - 140);
            area.SetData(rows[i]);
            areas.Add(area);
        }
        list.SetContentHeight(rows.Count * (AreaHeight + 20));
        txtCoin.Text = CoinFormat.Money(PlayerDataManager.Instance.GetCoinAmount());
    }

    /// <summary>The developer test star (only with the tools).</summary>
    public void TEST_AddTestStarAmount() => TestAddStar?.Invoke();
}

/// <summary>A farm's panel: its name and its fields with their crops at the field's stage.</summary>
public sealed class UIFarmArea : Component
{
    public UiLabel txtTitle = null!;
    public SceneNode uiFarmFieldContainer = null!;
    public SpecFarm? farm;
    /// <summary>The farm's fields; their own manager keeps them out of the lobby's harvest payment.</summary>
    public readonly List<FarmField> fields = new();
    public readonly List<UiSprite> cropSprites = new();
    private readonly FarmManager screenFields = new();
    private IDisposable? sheepSub;
    private int width;

    internal static UIFarmArea Build(SceneNode parent, Vector3 at, int width)
    {
        var n = new SceneNode("UIFarmArea", parent) { LocalPosition = at, Layer = parent.Layer };
        // A farm's strip on the game's panel art.
        var bg = n.AddComponent<UiSprite>();
        bg.SpriteName = "Panel";
        bg.Type = SpriteType.Sliced;
        bg.Color = Color.FromHex("f6efd8");
        bg.Width = width;
        bg.Height = UIFarmAreaMain.AreaHeight;
        bg.Depth = 1;
        var a = n.AddComponent<UIFarmArea>();
        a.width = width;
        a.txtTitle = PopupParts.Label(n, "Title", new Vector3(-width / 2f + 220, UIFarmAreaMain.AreaHeight / 2f - 40, 0), 400, 60, 40);
        a.uiFarmFieldContainer = new SceneNode("Fields", n) { LocalPosition = new Vector3(0, -20, 0), Layer = n.Layer };
        return a;
    }

    protected override void Start() =>
        sheepSub = TileMessageBroker.Receive<SheepStartMessage>().Subscribe(this, static (_, self) => self.OnSheep());

    protected override void OnDestroy() => sheepSub?.Dispose();

    /// <summary>Every field of the panel harvests (the lobby's farms pay).</summary>
    public void OnSheep()
    {
        foreach (var f in fields) f.OnSheep();
        Refresh();
    }

    public void SetData(SpecFarm row)
    {
        farm = row;
        LocalizingText.Show(txtTitle, FarmDataManager.FarmName(row));
        fields.Clear();
        cropSprites.Clear();
        screenFields.ChangeWorldMapArea();
        int shown = 0;
        foreach (var data in FarmDataManager.Instance.dicFarmFieldsByFieldID.Values)
        {
            if (data.connectedFarmSpec.id != row.id) continue;
            var field = new FarmField { fieldID = data.fieldID, unlockLevel = data.unlockLevel, cropsType = row.cropsType };
            field.crops.Add(new Crop());
            field.SetUp(screenFields, FarmDataManager.Instance);
            fields.Add(field);
            var cell = new SceneNode("Field" + data.fieldID.ToString(CultureInfo.InvariantCulture), uiFarmFieldContainer)
            {
                LocalPosition = new Vector3(-width / 2f + 140 + shown * 230, 0, 0),
                Layer = Node.Layer,
            };
            var ground = cell.AddComponent<UiSprite>();
            // The soil on the game's panel art, as a field's soil in the lobby.
            ground.SpriteName = "Panel";
            ground.Type = SpriteType.Sliced;
            ground.Color = Color.FromHex("8a5a34");
            ground.Width = ground.Height = 200;
            ground.Depth = 2;
            var crop = new SceneNode("Crop", cell) { Layer = Node.Layer }.AddComponent<UiSprite>();
            crop.Width = crop.Height = 150;
            crop.Depth = 3;
            cropSprites.Add(crop);
            shown++;
        }
        Refresh();
    }

    /// <summary>Each field shows its crop at its stage; a closed field shows greyed ground.</summary>
    public void Refresh()
    {
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            var s = cropSprites[i];
            s.Node.SetActive(f.isOpen);
            s.SpriteName = CropArt.Sprite(f.cropsType, f.growLevel);
            if (s.Node.Parent?.GetComponent<UiSprite>() is { } ground)
                ground.Color = f.isOpen ? Color.FromHex("8a5a34") : new Color(0.45f, 0.42f, 0.4f, 0.6f);
        }
    }
}

/// <summary>The farm panels' vertical scroller; it notes every change of its content's size.</summary>
public sealed class UIFarmAreaList : Component
{
    public UiScrollView farmAreaScroller = null!;
    public SceneNode content = null!;
    private UiWidget extent = null!;
    private Vector2 size;
    public Action<string> Log { get; set; } = static m => EngineLog.Info("[Woolstack] " + m);
    public int Changes { get; private set; }

    internal static UIFarmAreaList Build(SceneNode parent, Vector2 size, Vector3 at)
    {
        var n = new SceneNode("UIFarmAreaList", parent) { LocalPosition = at, Layer = parent.Layer };
        var panel = n.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, size.X, size.Y);
        panel.Depth = 41;
        var l = n.AddComponent<UIFarmAreaList>();
        l.size = size;
        l.content = new SceneNode("Content", n) { LocalPosition = new Vector3(0, size.Y / 2f, 0), Layer = parent.Layer };
        l.farmAreaScroller = n.AddComponent<UiScrollView>();
        l.farmAreaScroller.Movement = Movement.Vertical;
        l.farmAreaScroller.DisableDragIfFits = true;
        l.extent = new SceneNode("ContentExtent", l.content) { Layer = parent.Layer }.AddComponent<UiWidget>();
        l.extent.Width = (int)size.X;
        return l;
    }

    /// <summary>The content's height (drag limits follow it); a change is noted as "Change".</summary>
    public void SetContentHeight(int height)
    {
        height = Math.Max(height, 1);
        if (extent.Height == height) return;
        extent.Height = height;
        extent.Node.LocalPosition = new Vector3(0, -height / 2f, 0);
        Changes++;
        Log("Change");
    }
}

/// <summary>The farm screen's star gauge: it follows the player's stars and, as in the shipped screen, shows nothing.</summary>
public sealed class UIFarmStarGage : Component
{
    public UiLabel txtStarCount = null!;
    public UiSprite starGage = null!;
    public SpecFarm? currentFarm;
    public int StarChanges { get; private set; }
    private PlayerDataManager.DataChangeEvent? onStar;

    internal static UIFarmStarGage Build(SceneNode parent, Vector3 at)
    {
        var n = new SceneNode("UIFarmStarGage", parent) { LocalPosition = at, Layer = parent.Layer };
        var g = n.AddComponent<UIFarmStarGage>();
        g.starGage = n.AddComponent<UiSprite>();
        g.starGage.Sprite = Sprites.White;
        g.starGage.Width = 1;
        g.starGage.Height = 1;
        g.starGage.Enabled = false;
        g.txtStarCount = PopupParts.Label(n, "StarCount", Vector3.Zero, 10, 10, 10);
        g.txtStarCount.Text = "";
        g.onStar = g.OnStarChange;
        PlayerDataManager.Instance.AddEvent(PlayerDataManager.EventType.Star_Change, g.onStar);
        return g;
    }

    private void OnStarChange() => StarChanges++;

    protected override void OnDestroy()
    {
        if (onStar is not null) PlayerDataManager.Instance.RemoveEvent(PlayerDataManager.EventType.Star_Change, onStar);
    }
}
