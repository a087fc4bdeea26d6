/*
 * Builds the object screens' templates and draws the rarity art they use. RegisterAll is the entry
 * point: it has RarityArt put its sprites in the shared Sprites registry, then hands Templates one
 * builder for each template. A builder makes a root component, lays a window out in coordinates
 * centred on it, stores the labels and icons in the component's fields for it to fill later, and
 * hooks the buttons to its methods. RarityArt computes its sprites pixel by pixel, under names
 * looked up in the Rarity tables, so builders and art agree on a name without sharing anything
 * else.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The screen templates of the object screens, built in code from the generated art in the dialogs' style: the
/// detail card (toolkit and canvas forms), the upgrade confirmation, the chest popups and the clean confirmation.
/// </summary>
public static class ObjectScreenTemplates
{
    private static readonly Color Ink = DialogTemplates.Ink;

    public static void RegisterAll()
    {
        // This comes first because the detail card's builder fetches the rarity sprites by name;
        // they must be registered before a card is built.
        RarityArt.EnsureRegistered();
        Templates.Register(DrawnobjectDetailViewDef.Template, b => DetailCard(b, kesh: false));
        Templates.Register(DrawnobjectDetailViewDef.KeshTemplate, b => DetailCard(b, kesh: true));
        Templates.Register(UpgradeConfirmationDefinition.Template, UpgradeConfirm);
        ChestPopupTemplates.RegisterAll();
        Templates.Register(Component_Vitr_ModalClean.Template, ModalClean);
    }

    private static void ModalClean(NodeBuilder b)
    {
        // The close box and the green button both just close the popup; no other action is wired
        // here.
        var popup = DialogTemplates.Root<Component_Vitr_ModalClean>(b);
        int w = 1000, h = 700;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        DialogTemplates.Title(window, w, h).Text = ScriptLocalization.Get("Dialogs/TapClean");
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.ClosePopup);
        DialogTemplates.Sprite(window, "Icon_Cross", new Vector3(0, 110, 0), 150, 150, SpriteType.Simple, 3);
        DialogTemplates.Label(window, "Body", 42, Ink, new Vector3(0, -50, 0), w - 160, 160).Text = ScriptLocalization.Get("Dialogs/Clean_Tips");
        DialogTemplates.Button(window, "OkayButton", "Button_Green", new Vector3(0, -h / 2f + 105, 0), 420, 120, out var ok).OnClick.Add(popup.ClosePopup);
        ok.Text = ScriptLocalization.Get(ModalGeneric1ButtonDefinition.OkayTerm);
    }

    // ------------------------------------------------------------ the detail card

    private static void DetailCard(NodeBuilder b, bool kesh)
    {
        var card = DialogTemplates.Root<DrawnobjectDetailView>(b);
        int w = 1000, h = 980;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        var title = DialogTemplates.Title(window, w, h);
        // The window's own title stays hidden because each layout below draws its own name band in
        // that place.
        title.Node.SetActive(false);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(card.OnClickClose);
        DialogTemplates.Button(window, "OkayButton", "Button_Green", new Vector3(0, -h / 2f + 105, 0), 420, 120, out var ok).OnClick.Add(card.OnClickClose);
        ok.Text = ScriptLocalization.Get(ModalGeneric1ButtonDefinition.OkayTerm);
        // The three lists take their tables' enumeration order, so code that picks a sprite by
        // index depends on the order of entries in Rarity. The null-forgiving mark checks nothing:
        // a table name needs a registered sprite.
        foreach (var kv in Rarity.RaritySpriteIconBGName) card.rarityIcon_MonsterList.Add(Sprites.Get(kv.Value)!);
        foreach (var kv in Rarity.ExchangeBgSpriteRarity) card.rarityBackGround_MonsterList.Add(Sprites.Get(kv.Value)!);
        foreach (var kv in Rarity.RaritySpriteLevelBGName) card.rarityLvIconList.Add(Sprites.Get(kv.Value)!);
        // All four layouts are built in the same window, one over the other, each under its own
        // panel node. Keeping that node in the layout lets a form be switched as a whole. The rich
        // flag is what sets the two canvas forms apart.
        Layout(window, card.ToolkitBase, w, h, "Base", creature: false, rich: false);
        Layout(window, card.ToolkitMonster, w, h, "Monster", creature: true, rich: false);
        Layout(window, card.CanvasBase, w, h, "Base_Kesh", creature: false, rich: true);
        Layout(window, card.CanvasMonster, w, h, "Monster_Kesh", creature: true, rich: true);
        // The flag changes nothing in the build: both template names produce a card holding all
        // four layouts.
        _ = kesh;
    }

    private static void Layout(SceneNode window, DrawnobjectDetailView.Layout l, int w, int h, string name, bool creature, bool rich)
    {
        var panel = l.Panel = new SceneNode(name + "Panel", window);
        var band = DialogTemplates.Sprite(panel, "Button_Blue", new Vector3(0, h / 2f - 95, 0), w - 90, 130, SpriteType.Sliced, 1);
        band.Node.Name = "TitleBand";
        l.nameLabel = DialogTemplates.Label(panel, "Name", 58, Color.White, new Vector3(0, h / 2f - 92, 0), w - 320, 100);
        l.nameLabel.Effect = LabelEffect.Shadow; l.nameLabel.EffectDistance = new Vector2(3, 3); l.nameLabel.EffectColor = new Color(0, 0, 0, 0.45f);
        var art = new Vector3(0, 140, 0);
        // The Common sprites used here and for the badge and level plate are only a starting look,
        // with names that RarityArt has registered.
        l.rarityBackGround = DialogTemplates.Sprite(panel, RarityArt.BackgroundOf(RarityID.Common), art, 380, 380, SpriteType.Simple, 1);
        l.rarityTexture = DialogTemplates.Sprite(panel, "Panel", art, 340, 340, SpriteType.Sliced, 2);
        l.rarityTexture.Node.Name = "RarityTexture";
        l.rarityLihgt = DialogTemplates.Sprite(panel, "Fx_Sparkle", art, 420, 420, SpriteType.Simple, 2);
        l.rarityLihgt.Node.Name = "RarityLight";
        var iconNode = new SceneNode("Icon", panel) { LocalPosition = art };
        var host = iconNode.AddComponent<UiSpriteHost>();
        // Depth 4 puts the icon between the backdrop pieces at 1 and 2 and the badge and level
        // plate at 6.
        host.Width = 290; host.Height = 290; host.Depth = 4;
        l.mainIcon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        l.rarityIcon = DialogTemplates.Sprite(panel, RarityArt.IconOf(RarityID.Common), art + new Vector3(-160, 160, 0), 96, 96, SpriteType.Simple, 6);
        l.rarityIcon.Node.Name = "RarityIcon";
        RarityMark.On(l.rarityIcon);
        l.levelIcon = DialogTemplates.Sprite(panel, RarityArt.LevelOf(RarityID.Common), art + new Vector3(140, -165, 0), 150, 70, SpriteType.Simple, 6);
        l.levelIcon.Node.Name = "LevelIcon";
        // The label is a child of the level plate, so it moves and hides with it; its depth of 7
        // is one above the plate's.
        l.levelLabel = DialogTemplates.Label(l.levelIcon.Node, "Level", 40, Color.White, new Vector3(0, 2, 0), 140, 60);
        l.levelLabel.Depth = 7; l.levelLabel.Effect = LabelEffect.Outline; l.levelLabel.EffectDistance = new Vector2(2, 2);
        // The rich creature form gets no description label, so code filling a layout must allow
        // for its absence. A plain creature's text is shorter and higher (130 high at -130,
        // against 200 at -170) to leave room for the stats row.
        if (!(creature && rich))
        {
            l.descriptionLabel = DialogTemplates.Label(panel, "Description", 40, Ink, new Vector3(0, creature ? -130 : -170, 0), w - 160, creature ? 130 : 200);
            if (rich) l.descriptionLabel.Markup = MarkupDialect.Rich;
        }
        // Only creatures have energy and power, so for other objects those two label fields are
        // not set here.
        if (!creature) return;
        // Without a description above it, the rich form's row moves up from -245 to -170.
        var row = new SceneNode("Stats", panel) { LocalPosition = new Vector3(0, rich ? -170 : -245, 0) };
        DialogTemplates.Sprite(row, "Icon_Bolt", new Vector3(-300, 0, 0), 70, 70, SpriteType.Simple, 3);
        DialogTemplates.Label(row, "EnergyName", 36, Ink, new Vector3(-185, 0, 0), 150, 60).Text = ScriptLocalization.Get("Dialogs/Detail_Energy");
        l.energyLabel = DialogTemplates.Label(row, "Energy", 40, Ink, new Vector3(-70, 0, 0), 90, 60);
        DialogTemplates.Sprite(row, "Icon_Gem", new Vector3(90, 0, 0), 64, 64, SpriteType.Simple, 3);
        DialogTemplates.Label(row, "PowerName", 36, Ink, new Vector3(200, 0, 0), 150, 60).Text = ScriptLocalization.Get("Dialogs/Detail_Power");
        l.ravoviduPowerLabel = DialogTemplates.Label(row, "Power", 40, Ink, new Vector3(320, 0, 0), 100, 60);
    }

    // ------------------------------------------------------------ the upgrade confirmation

    private static void UpgradeConfirm(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_Vitr_ModalUpgradeConfirm>(b);
        int w = 1200, h = 900;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        DialogTemplates.Title(window, w, h).Text = ScriptLocalization.Get("Dialogs/Upgrade_Title");
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.OnClose);
        popup.FromItem = Holder(window, new Vector3(-300, 110, 0), 240);
        popup.ToItem = Holder(window, new Vector3(300, 110, 0), 240);
        DialogTemplates.Sprite(window, "Icon_ArrowRight", new Vector3(0, 110, 0), 120, 120, SpriteType.Simple, 3);
        popup._fromTitle = DialogTemplates.Label(window, "FromTitle", 36, Ink, new Vector3(-300, 280, 0), 380, 50);
        popup._toTitle = DialogTemplates.Label(window, "ToTitle", 36, Ink, new Vector3(300, 280, 0), 380, 50);
        popup.FromDescription = DialogTemplates.Label(window, "FromName", 40, Ink, new Vector3(-300, -40, 0), 420, 56);
        popup.ToDescription = DialogTemplates.Label(window, "ToName", 40, Ink, new Vector3(300, -40, 0), 420, 56);
        var bonus = new SceneNode("Bonus", window) { LocalPosition = new Vector3(0, -150, 0) };
        DialogTemplates.Label(bonus, "BonusTitle", 36, Ink, new Vector3(-260, 0, 0), 330, 56).Text = ScriptLocalization.Get("Dialogs/Upgrade_Bonus");
        popup.BonusItem = Holder(bonus, new Vector3(-40, 0, 0), 100);
        popup.BonusDescription = DialogTemplates.Label(bonus, "BonusText", 38, Ink, new Vector3(200, 0, 0), 340, 56);
        var gridNode = new SceneNode("Buttons", window) { LocalPosition = new Vector3(0, -h / 2f + 110, 0) };
        // The grid places the buttons, which is why both are created at zero. Two cells of 520
        // take 1040 of the window's 1200, and buttons 460 wide leave 60 between neighbours.
        popup.grid = gridNode.AddComponent<UiGrid>();
        popup.grid.CellWidth = 520; popup.grid.CellHeight = 140; popup.grid.Pivot = Pivot.Center;
        var confirm = DialogTemplates.Button(gridNode, "1_Upgrade", "Button_Green", Vector3.Zero, 460, 128, out var caption);
        confirm.OnClick.Add(popup.OnClick);
        // The button's own caption is emptied because the gem and the cost label, added as its
        // children, take its place.
        caption.Text = "";
        DialogTemplates.Sprite(confirm.Node, "Icon_Gem", new Vector3(-70, 4, 0), 70, 70, SpriteType.Simple, 6);
        popup.UpgradeCostLabel = DialogTemplates.Label(confirm.Node, "Cost", 48, Color.White, new Vector3(40, 5, 0), 200, 90);
        popup.UpgradeCostLabel.Depth = 6;
        popup.UpgradeCostLabel.Effect = LabelEffect.Shadow; popup.UpgradeCostLabel.EffectColor = new Color(0, 0, 0, 0.45f);
        popup.collectButton = DialogTemplates.Button(gridNode, "2_Collect", "Button_Blue", Vector3.Zero, 460, 128, out var collect);
        collect.Text = ScriptLocalization.Get("Script/ActionText_Harvest");
        popup.collectButton.OnClick.Add(popup.Click_CollectButton);
        // Sorting goes by node name, so the prefixes "1_" and "2_" keep the upgrade button ahead
        // of the collect button. Renaming either node can swap them.
        popup.grid.Sorting = GridSorting.Alphabetic;
    }

    internal static Component_Vitr_DrawnObjectIcon Holder(SceneNode parent, Vector3 at, int size)
    {
        var n = new SceneNode("Icon", parent) { LocalPosition = at };
        var host = n.AddComponent<UiSpriteHost>();
        host.Width = size; host.Height = size; host.Depth = 4;
        var icon = n.AddComponent<Component_Vitr_DrawnObjectIcon>();
        return icon;
    }
}

/// <summary>
/// The rarity decoration drawn in code: a diamond badge per rarity, a soft rounded backdrop, a level plate and a
/// frame, registered under the names the rarity tables give them.
/// </summary>
public static class RarityArt
{
    /// <summary>
    /// Only rarities listed here get art drawn; a new rarity needs a row, or its sprite names stay
    /// unregistered by this class. The one colour tints that rarity's badge, backdrop, plate and
    /// frame.
    /// </summary>
    private static readonly (RarityID Id, Color Color)[] Palette =
    [
        (RarityID.Common, Color.FromHex("9aa3ad")), (RarityID.Uncommon, Color.FromHex("4cb97a")), (RarityID.Rare, Color.FromHex("4a8fe0")),
        (RarityID.Epic, Color.FromHex("a45be0")), (RarityID.Legendary, Color.FromHex("f0a21e")), (RarityID.Mythical, Color.FromHex("ec5fa8")),
    ];

    /// <summary>
    /// A rarity missing from its table falls back to a fixed name, here and in the two methods
    /// below. If two rarities end up with the same name, the first in the palette decides the
    /// colour.
    /// </summary>
    public static string IconOf(RarityID r) => Rarity.RaritySpriteIconBGName.GetValueOrDefault(r, "Item_Level_E");
    public static string BackgroundOf(RarityID r) => Rarity.ExchangeBgSpriteRarity.GetValueOrDefault(r, "illbook_Illustrated_Book_Grey");
    public static string LevelOf(RarityID r) => Rarity.RaritySpriteLevelBGName.GetValueOrDefault(r, "shop_Store_Item_Level_E");

    /// <summary>
    /// Can be called repeatedly: Register returns before drawing when a name is already taken.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (id, c) in Palette)
        {
            Register(IconOf(id), 96, 96, 48, c, Darker(c, 0.6f), 6, diamond: true);
            Register(BackgroundOf(id), 256, 256, 36, Mix(c, Color.White, 0.7f), c, 8);
            Register(LevelOf(id), 128, 60, 30, c, Darker(c, 0.55f), 4);
            // The fill is fully transparent, so only the rim shows and whatever lies behind the
            // frame stays visible. Rarities without a tab frame entry are skipped.
            if (Rarity.tabFrameSpriteRarity.TryGetValue(id, out var frame)) Register(frame, 128, 128, 24, new Color(1, 1, 1, 0), c, 8);
        }
    }

    private static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
    /// <summary>
    /// Blends linearly from a at 0 to b at 1 and makes the result opaque whatever the inputs'
    /// alpha. With white and 0.7, a channel of 0.2 becomes 0.2 + 0.8 * 0.7 = 0.76.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);

    /// <summary>A rounded rectangle with a rim, lighter towards its top.</summary>
    private static void Register(string name, int w, int h, float radius, Color fill, Color rim, float rimWidth, bool diamond = false)
    {
        // A sprite registered earlier under this name wins and is left as it is.
        if (string.IsNullOrEmpty(name) || Sprites.Exists(name)) return;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // How far the pixel's centre lies beyond the inner box on which the corner circles
                // are centred, or 0 within it. For width 128 and radius 30, the last column gives
                // 63.5 - 34 = 29.5.
                float qx = MathF.Max(MathF.Abs(x + 0.5f - w / 2f) - (w / 2f - radius), 0);
                float qy = MathF.Max(MathF.Abs(y + 0.5f - h / 2f) - (h / 2f - radius), 0);
                // Signed distance to the outline, negative inside. The diamond's edge is where the
                // two offsets add up to the radius; 0.7071 (one over root two) turns that sum into
                // a distance square to the slanted edge, so its rim is as thick as asked.
                float d = diamond
                    ? (MathF.Abs(x + 0.5f - w / 2f) + MathF.Abs(y + 0.5f - h / 2f)) * 0.7071f - radius * 0.7071f
                    : MathF.Sqrt(qx * qx + qy * qy) - radius;
                // Softens the edge over one pixel: a distance of -0.5 is opaque, 0 is half covered
                // and 0.5 is clear.
                float a = Math.Clamp(0.5f - d, 0, 1);
                // Pixels outside the outline count as rim too, so the softened edge fades in the
                // rim's colour and not the fill's.
                bool onRim = d > -rimWidth;
                // Runs from 1.1 at row 0 down to about 0.85 at the last row. It can push a channel
                // over 1, hence the cap on the fill below, which keeps the byte conversion in
                // range; the rim is not shaded.
                float shade = 0.85f + 0.25f * (1 - y / (float)h);
                var c = onRim ? rim : new Color(MathF.Min(1, fill.R * shade), MathF.Min(1, fill.G * shade), MathF.Min(1, fill.B * shade), fill.A);
                int i = (y * w + x) * 4;
                px[i] = (byte)(c.R * 255);
                px[i + 1] = (byte)(c.G * 255);
                px[i + 2] = (byte)(c.B * 255);
                // Edge coverage multiplies the colour's own alpha, which is what leaves a frame's
                // middle clear. The colour channels are not premultiplied.
                px[i + 3] = (byte)(a * c.A * 255);
            }
        Sprites.Register(new Sprite(name, Texture2D.FromPixels(name, w, h, px), pivot: new Vector2(0.5f, 0.5f)));
    }
}
