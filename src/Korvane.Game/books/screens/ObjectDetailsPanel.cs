/*
 * Builds and runs the details panel of the illustrations book, plus the small card for kinds
 * outside every chain. Build creates the node tree once and leaves it hidden; Open then shows the
 * panel and hands the kind to Init, which clears the last kind's widgets, picks the creature or
 * the object page and stacks the sections downwards. A tapped cell goes through JumpToInterface,
 * which pushes a chained kind on the navigator and runs Init again, and Cancel walks that path
 * back. Cells are pooled and reused between kinds, so their content is valid only until the next
 * Init. Open and Close also change the global back button flag, so they must stay paired.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The details panel over a book page: for an object its icon, name, level, rarity, description and category
/// badges, then where it comes from, what it gives (cells marked with their route) and numbered tips; for an egg
/// or a creature its breed, gender, power and camp actions. Tapping a chained kind shows it here (back returns), a
/// shop cell opens the shop at the tab that sells it, any other kind opens the simple details card.
/// </summary>
public sealed class IllustrationsBookDetailsInterface
{
    /// <summary>True while the panel shows an ordinary object (the book stays on its page meanwhile).</summary>
    public static bool IsShowSecondPopup;

    /// <summary>The category names that have a badge, and each one's sprite.</summary>
    public static readonly string[] objectTypeText =
    [
        "Wonders", "MonsterHouse", "StoneStorage", "CoinStorage", "RavoviduTrees", "Seeds", "Wood", "Mushrooms", "MushroomCaps",
        "Fruit", "DeadTrees", "DeadPlants", "FruitTrees", "Mountains", "Bushes", "PrismFlowers", "HealingStatues", "Grass",
        "LivingStones", "MonsterIdol", "TreasureChests", "Coins", "LifeFlowerSeeds", "LifeFlowers", "LifeOrbs", "StoneBricks", "NormalFallenStars",
    ];

    /// <summary>
    /// Runs parallel to objectTypeText: a category's sprite stands at the same index, so Fruit at
    /// index 9 gets Icon_Coffee. Adding, removing or moving an entry in one array needs the same
    /// change in the other, or later categories take the wrong badge.
    /// </summary>
    public static readonly string[] objectTypeSprites =
    [
        "Icon_Miracle", "Icon_Residential", "Icon_Mine", "Icon_Treasury", "Icon_Restaurant", "Icon_Unstable_Item", "Icon_Salad", "Icon_Shell",
        "Icon_Ice_Cream", "Icon_Coffee", "Icon_Dead_Trees", "Icon_Snow_Plant", "Icon_Coffee_Shop", "Icon_Drinks", "Icon_Dessert",
        "Icon_Snow_Sculpture", "Icon_Fountain", "Icon_Garden", "Icon_Stone_Carving", "Icon_Torus", "Icon_Treasure_Chest", "Icon_Gold",
        "Icon_Ice_Bud", "Icon_Puck", "Icon_Water_Polo", "Icon_Ore", "Icon_Backpack",
    ];

    /// <summary>The badge sprite of a category name; none for a name without a badge.</summary>
    public static string? BadgeSprite(string category)
    {
        // The match is exact and case-sensitive, since the names come from the category values'
        // ToString.
        int i = Array.IndexOf(objectTypeText, category);
        // IndexOf gives -1 for an unknown name, which must be caught before it is used as an
        // index.
        return i < 0 ? null : objectTypeSprites[i];
    }

    /// <summary>The small icon of a cell's route.</summary>
    public static string RouteIcon(InteractiveMode mode) => mode switch
    {
        InteractiveMode.Merge3 => "Icon_Route_Merge",
        InteractiveMode.Harvest => "Icon_Route_Harvest",
        InteractiveMode.Wait => "Icon_Clock",
        InteractiveMode.Activate => "Icon_Route_Tap",
        InteractiveMode.GenerateNearby => "Icon_Route_Nearby",
        InteractiveMode.Destroy => "Icon_Cross",
        InteractiveMode.Shopping => "Icon_Coin",
        InteractiveMode.Upgrade => "Icon_ArrowUp",
        _ => "",
    };

    /// <summary>
    /// Cells repeat every CellSize + CellGap = 130 units, so a full row of 8 spans 7 * 130 + 118 =
    /// 1028, from -514 to 514 around the Content node.
    /// </summary>
    public const int W = 1700, H = 1020, CellSize = 118, CellGap = 12, PerRow = 8;

    /// <summary>The left edge of a section's rows, where its heading and the tips begin.</summary>
    public const float RowLeft = -(PerRow - 1) * (CellSize + CellGap) / 2f - CellSize / 2f;

    /// <summary>Width of a heading or tip line; its centre stands half of it right of <see cref="RowLeft"/>.</summary>
    public const float LineWidth = 1000;

    /// <summary>
    /// Labels are placed by their centre, so a left-aligned line that should begin at RowLeft =
    /// -514 gets its centre at -514 + 500 = -14.
    /// </summary>
    private const float LineX = RowLeft + LineWidth / 2f;

    /// <summary>
    /// Holds the kind being shown and the way back to earlier ones. Init only draws and does not
    /// touch it, so a caller that changes the kind must update both.
    /// </summary>
    public readonly ObjectDetailsNavigator Navigator = new();
    /// <summary>
    /// The nodes and widgets marked null! are filled in by Build; an instance made any other way
    /// fails on first use.
    /// </summary>
    public SceneNode Root = null!, MainPage = null!, EggPage = null!, Content = null!, GoBookButton = null!, ObjectTypeTitle = null!;
    public Component_Vitr_DrawnObjectIcon MainIcon = null!;
    public UiSprite RarityBg = null!;
    public UiLabel ObjectName = null!, Level = null!, Description = null!;
    /// <summary>
    /// Slot 0 belongs to the Wonders category and slot 1 to the other categories with a badge, as
    /// ShowBadges assigns them.
    /// </summary>
    public readonly UiLabel[] BadgeLabels = new UiLabel[2];
    public readonly UiSprite[] BadgeSprites = new UiSprite[2];
    public UiLabel Breed = null!, Ethnicity = null!, Gender = null!, Physical = null!, Energy = null!, DescriptionEgg = null!;
    /// <summary>
    /// Indexed by section: 0 for sources, 1 for outputs, 2 for tips. The same numbers are used by
    /// Init and by the titles in Build.
    /// </summary>
    public readonly UiLabel[] SectionTitles = new UiLabel[3];
    public readonly List<UiLabel> TipLines = new();
    /// <summary>
    /// Pool of cells that grows on demand and keeps its nodes; the first _cellsUsed entries are the
    /// ones on screen.
    /// </summary>
    public readonly List<DetailsCell> Cells = new();
    public IllustrationsBookView? Book;

    /// <summary>The panel was opened from the wonders page (it offers the way to the kind's book entry).</summary>
    public bool IsOpenOnMiracle;

    /// <summary>Whether the panel reads the event areas' data (inside an event area).</summary>
    public static Func<bool> InEventArea = static () => Game.InAnEventArea;

    /// <summary>
    /// The offset and the height of the laid out sections, both in panel units. Scroll limits the
    /// first by the second.
    /// </summary>
    private float _scroll, _contentHeight, _dragged;
    /// <summary>
    /// The back button flag as it was before the panel opened, put back by Close.
    /// </summary>
    private bool _backBefore;

    /// <summary>
    /// One square of a section, with the widgets that ShowCell refills each time the cell is taken
    /// from the pool.
    /// </summary>
    public sealed class DetailsCell
    {
        public required SceneNode Node;
        public required UiSprite Frame, Subscript, ShopIcon, Texture, Light;
        public required Component_Vitr_DrawnObjectIcon Icon;
        /// <summary>
        /// Name of the object the cell stands for, or the item to find in the shop when IsShop is
        /// set. A tap on a cell with a null key does nothing.
        /// </summary>
        public string? Key;
        public bool IsShop;
    }

    /// <summary>
    /// The pattern also covers a Root that is still null before Build, which counts as closed.
    /// </summary>
    public bool IsOpen => Root is { ActiveSelf: true };

    /// <summary>Opens the panel on a kind (the back key stays free meanwhile: Escape closes the panel first).</summary>
    public void Open(MatchObjectDefinition def, bool fromMiracle = false)
    {
        // Saved only when the panel was closed. A second Open on an open panel would otherwise
        // store the true set by the first one, and Close could not restore the earlier value.
        if (!IsOpen) _backBefore = Game.IsOpenBackButton;
        Game.IsOpenBackButton = true;
        // Must be set before Init, which reads it to show or hide the button that leads to the
        // book.
        IsOpenOnMiracle = fromMiracle;
        Root.SetActive(true);
        Navigator.Open(def);
        Init(def);
    }

    /// <summary>Shows a kind: the creature page for eggs and creatures, the object page with its sections for the rest.</summary>
    public void Init(MatchObjectDefinition def)
    {
        // Returns the cells to the pool and hides headings, tips and badges first, because the
        // code below only switches on what the new kind needs.
        HideAllItem();
        bool creature = def.IsEgg || def.IsAMonsterDef;
        MainPage.SetActive(!creature);
        EggPage.SetActive(creature);
        GoBookButton.SetActive(IsOpenOnMiracle);
        // Static, so it is shared by all instances; it is false for eggs and creatures, and Close
        // resets it.
        IsShowSecondPopup = !creature;
        DrawnObject.CreateArtIcon_ForVitr(def.BlueprintName, MainIcon, true);
        // A kind without rarity data counts as Common, and a rarity missing from the sprite table
        // falls back to the grey background.
        var rarity = def.Rarity?.Rareness ?? RarityID.Common;
        RarityBg.SpriteName = Rarity.ExchangeBgSpriteRarity.GetValueOrDefault(rarity, "illbook_Illustrated_Book_Grey");
        ObjectName.Text = def.Name;
        // An egg that is not itself a creature definition has the word for egg in place of a
        // level.
        Level.Text = def.IsEgg && !def.IsAMonsterDef ? ScriptLocalization.Get("Script/Egg") : IllustrationsBookView.DetailLevelText(def);
        // Creatures stop here with the content height still 0 from HideAllItem, so scrolling has
        // no effect on their page.
        if (creature) { InitCreature(def); return; }
        Description.Text = def.DescriptionShort_Base;
        ShowBadges(def);
        // Asked once and passed to both lookups, so that the cells and the tips of one kind come
        // from the same data.
        bool ev = InEventArea();
        var data = ObjectDetailsData.Get(def, ev);
        // Runs downwards as a positive distance from the top of Content and is negated for
        // positions. Each section returns where the next one begins.
        float y = 0;
        y = FillSection(0, def, data.SourceName, data.ShopItemName, y);
        y = FillSection(1, def, data.OutputName, null, y);
        // One number per tip: 0 hides the tip, another value is the number printed in front of it.
        // The array may not be longer than TipLines, which has SpecialTipCount labels.
        var tips = ObjectDetailsData.SpecialTipNumbers(def, ev);
        bool anyTip = false;
        // The heading is shown only if at least one tip has a number, so no empty tips section
        // appears.
        for (int i = 0; i < tips.Length; i++) anyTip |= tips[i] > 0;
        SectionTitles[2].Node.SetActive(anyTip);
        if (anyTip)
        {
            SectionTitles[2].Node.LocalPosition = new Vector3(LineX, -y, 0);
            y += 70;
            for (int i = 0; i < tips.Length; i++)
            {
                var line = TipLines[i];
                line.Node.SetActive(tips[i] > 0);
                if (tips[i] == 0) continue;
                // The printed number and the text key differ: the key uses the index. With tips 0,
                // 1, 0, 2 the panel shows "1." with the text of Details_Tip_1 and "2." with that
                // of Details_Tip_3, and hidden tips take up no height.
                line.Text = tips[i].ToString(CultureInfo.InvariantCulture) + ". " + ScriptLocalization.Get("Dialogs/Details_Tip_" + i.ToString(CultureInfo.InvariantCulture));
                line.Node.LocalPosition = new Vector3(LineX, -y, 0);
                y += 60;
            }
        }
        // Stored after the last section because Scroll works out its lower limit from it.
        _contentHeight = y;
        ResetScrollPos();
    }

    private void InitCreature(MatchObjectDefinition def)
    {
        // Null when the text source is not a creature definition; the lookups below then use an
        // empty key instead of failing.
        var source = ObjectDetailsNavigator.CreatureTextSource(def) as MonsterDefinition;
        Breed.Text = def.ChainName;
        Ethnicity.Text = ScriptLocalization.Get(source?.Ethnicity ?? "");
        Gender.Text = ScriptLocalization.Get(source?.Gender ?? "");
        if (def is MonsterDefinition m)
        {
            // A creature uses its own introduction and figures, while breed details above come
            // from the text source.
            DescriptionEgg.Text = ScriptLocalization.Get(m.IntroduceKey ?? "");
            Physical.Text = ScriptLocalization.Get("Script/RavoviduPower") + ": " + m.RavoviduPower.ToString(CultureInfo.InvariantCulture);
            Energy.Text = ScriptLocalization.Get("Script/WorkCapacity") + ": " + m.WorkCapacity.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // An egg takes the introduction of its text source, and its own short description when
            // that text is missing or empty.
            DescriptionEgg.Text = ScriptLocalization.Get(source?.IntroduceKey ?? "") is { Length: > 0 } intro ? intro : def.DescriptionShort_Base;
            // The labels are reused, so they are emptied here; otherwise an egg would keep the
            // figures of the creature shown before it.
            Physical.Text = "";
            Energy.Text = "";
        }
    }

    private void ShowBadges(MatchObjectDefinition def)
    {
        // Without categories the badges and their heading stay hidden, as HideAllItem left them.
        if (def.Categories is not { } categories) return;
        foreach (var c in categories)
        {
            var name = c.ToString();
            if (BadgeSprite(name) is not { } sprite) continue;
            // Slot 1 holds a single badge, so among several categories other than Wonders the last
            // one with a sprite is the one shown.
            int slot = name == "Wonders" ? 0 : 1;
            ObjectTypeTitle.SetActive(true);
            BadgeSprites[slot].Node.SetActive(true);
            BadgeSprites[slot].SpriteName = sprite;
            BadgeLabels[slot].Text = ScriptLocalization.Get("Obj/Category/" + name);
        }
    }

    /// <summary>
    /// Lays out one heading with its grid of cells and returns the y for the next section. Ten
    /// slots at positions 0 to 9 starting from y = 0 fill two rows and return 70 + 2 * 130 + 50 =
    /// 380.
    /// </summary>
    private float FillSection(int section, MatchObjectDefinition shown, RouteMap routes, string? shop, float y)
    {
        var slots = ObjectDetailsData.Section(shown, routes, shop);
        var title = SectionTitles[section];
        title.Node.SetActive(slots.Count > 0);
        // An empty section gives back y unchanged, so the next one moves up into its place.
        if (slots.Count == 0) return y;
        title.Node.LocalPosition = new Vector3(LineX, -y, 0);
        y += 70;
        int last = 0;
        foreach (var slot in slots)
        {
            var cell = TakeCell();
            // The slot's own position decides its place, not its order in the list. Position 9 is
            // row 1, column 1, which puts the cell's centre at x = -455 + 130 = -325.
            int row = slot.Position / PerRow, col = slot.Position % PerRow;
            cell.Node.LocalPosition = new Vector3(-(PerRow - 1) * (CellSize + CellGap) / 2f + col * (CellSize + CellGap), -y - CellSize / 2f - row * (CellSize + CellGap), 0);
            ShowCell(cell, slot);
            // Keeps the largest row seen, so the height is right even if the slots are not sorted
            // by position.
            last = Math.Max(last, row);
        }
        return y + (last + 1) * (CellSize + CellGap) + 50;
    }

    /// <summary>
    /// Number of cells handed out since the last HideAllItem, and also the index of the next one to
    /// take.
    /// </summary>
    private int _cellsUsed;

    /// <summary>
    /// Hands out the next pooled cell and builds a new one only when all are in use. Its look and
    /// key are left over from earlier use until ShowCell fills it.
    /// </summary>
    private DetailsCell TakeCell()
    {
        if (_cellsUsed == Cells.Count) Cells.Add(BuildCell(Content, this, Cells.Count));
        var cell = Cells[_cellsUsed++];
        cell.Node.SetActive(true);
        return cell;
    }

    private static void ShowCell(DetailsCell cell, ObjectDetailsData.CellSlot slot)
    {
        cell.Key = slot.Key;
        cell.IsShop = slot.IsShop;
        cell.ShopIcon.Node.SetActive(slot.IsShop);
        // Shop cells always get the Epic look. Other cells use the rarity of their definition, or
        // Common when the key is unknown or the definition has no rarity.
        var rarity = slot.IsShop ? RarityID.Epic : MatchObjectDefinition.Definitions.TryGetValue(slot.Key ?? "", out var d) ? d.Rarity?.Rareness ?? RarityID.Common : RarityID.Common;
        ChangeIcon(cell, rarity);
        var icon = RouteIcon(slot.Mode);
        // RouteIcon gives an empty name for a route without an icon, and the corner mark is then
        // hidden.
        cell.Subscript.Node.SetActive(icon.Length > 0);
        if (icon.Length > 0) cell.Subscript.SpriteName = icon;
        // A pooled cell may still hold the drawn object of an earlier kind, so a shop cell
        // destroys it and hides the icon node; the other branch has to switch that node on again.
        if (slot.IsShop) { cell.Icon.DrawnObj?.DestroyDrawnObject_UI_Icon(); cell.Icon.Node.SetActive(false); }
        else { cell.Icon.Node.SetActive(true); DrawnObject.CreateArtIcon_ForVitr(slot.Key ?? "", cell.Icon, true); }
    }

    /// <summary>A cell's rarity look: its frame, the tint of its inner texture and the colour of the light behind its icon.</summary>
    public static void ChangeIcon(DetailsCell cell, RarityID rarity)
    {
        cell.Frame.SpriteName = Rarity.ExchangeBgSpriteRarity.GetValueOrDefault(rarity, "illbook_Illustrated_Book_Grey");
        cell.Texture.Color = Rarity.TabTextureRarityColor.GetValueOrDefault(rarity, new Color32(255, 255, 255, 255)).ToColor();
        // The light is drawn at 70 percent opacity whatever alpha the colour table holds.
        cell.Light.Color = Rarity.TabLightRarityColor.GetValueOrDefault(rarity, new Color32(255, 255, 255, 255)).ToColor().WithAlpha(0.7f);
    }

    /// <summary>A tapped cell: the shop at the tab that sells it, a chained kind in place, any other kind on the simple card.</summary>
    public void JumpToInterface(DetailsCell cell)
    {
        if (cell.Key is not { } key) return;
        if (cell.IsShop)
        {
            int tab = Component_Vitr_ShopMenu.GetJumpToShopIndex(key);
            // A negative index means there is no tab to jump to, and the tap is ignored.
            if (tab < 0) return;
            TaskFindManager.Instance.JumpToShop(ObjectDetailsData.ShopJumpPage(tab), key, null);
            return;
        }
        // Keys without a definition, such as an unknown name, are ignored as well.
        if (!MatchObjectDefinition.Definitions.TryGetValue(key, out var def)) return;
        if (def.HasChain)
        {
            // Pushed before drawing, so that Cancel can return to the kind the tap came from.
            Navigator.Push(def);
            Init(def);
            return;
        }
        // The card's template must be registered before the popup that uses it is shown; repeated
        // calls cost only a check.
        SimpleObjectDetailsTemplate.EnsureRegistered();
        PopupLayer.Ensure().Manager.ShowPopup(new ObjectDetailsPopupDefinition { ObjectName = key, TitleText = def.Name, DescribeText = def.DescriptionShort_Base }, PopupAdditionMode.STACK);
    }

    /// <summary>Opens the panel again along a path of kinds (the first at the bottom of the back stack, the last shown).</summary>
    public void Reopen(List<MatchObjectDefinition> path, bool fromMiracle)
    {
        // An empty path leaves the panel as it is.
        if (path.Count == 0) return;
        Open(path[0], fromMiracle);
        if (path.Count == 1) return;
        // The kinds in between are pushed without being drawn. For A, B, C the panel draws A
        // through Open, pushes B and C, then draws C.
        for (int i = 1; i < path.Count; i++) Navigator.Push(path[i]);
        Init(path[^1]);
    }

    /// <summary>Back one kind, or closes the panel on the first.</summary>
    public void Cancel()
    {
        // Back reports whether there was an earlier kind; if not, or if none is shown afterwards,
        // the panel closes.
        if (Navigator.Back() && Navigator.Shown is { } previous) Init(previous);
        else Close();
    }

    public void Close()
    {
        // Without this check a second Close would write an outdated _backBefore over the current
        // back button flag.
        if (!IsOpen) return;
        HideAllItem();
        Navigator.Close();
        IsShowSecondPopup = false;
        IsOpenOnMiracle = false;
        Game.IsOpenBackButton = _backBefore;
        Root.SetActive(false);
    }

    /// <summary>Closes the panel and shows its kind in the book.</summary>
    public void JumpToBook()
    {
        // Read before Close, because Close also closes the navigator that holds the kind.
        var def = Navigator.Shown;
        Close();
        if (def is not null && Book is not null) Book.ShowObjectInfo(def);
    }

    public void HideAllItem()
    {
        // Only the cells handed out can be active, so the rest of the pool needs no visit. Setting
        // the count to 0 afterwards lets TakeCell start again from the first cell.
        for (int i = 0; i < _cellsUsed; i++) Cells[i].Node.SetActive(false);
        _cellsUsed = 0;
        foreach (var t in SectionTitles) t.Node.SetActive(false);
        foreach (var t in TipLines) t.Node.SetActive(false);
        // The badge labels are children of these sprites and disappear with them.
        foreach (var s in BadgeSprites) s.Node.SetActive(false);
        ObjectTypeTitle.SetActive(false);
        _contentHeight = 0;
        ResetScrollPos();
    }

    /// <summary>
    /// Height of the visible part of the sections; content taller than this can be scrolled.
    /// </summary>
    public const float ViewHeight = 760;

    public void ResetScrollPos()
    {
        _scroll = 0;
        // Puts the top of the sections at 760 / 2 - 20 = 360, in the column right of the kind's
        // picture.
        Content.LocalPosition = new Vector3(250, ViewHeight / 2f - 20, 0);
    }

    /// <summary>The wheel and a drag move the sections within the panel.</summary>
    public void Scroll(float pixels)
    {
        // With a content height of 1000 the offset runs from 0 to 240. The inner Max keeps the
        // upper limit at 0 for content shorter than the view, since Clamp throws when its maximum
        // is below its minimum.
        _scroll = Math.Clamp(_scroll + pixels, 0, Math.Max(0, _contentHeight - ViewHeight));
        // A larger offset raises the content and so brings lower rows into view.
        Content.LocalPosition = new Vector3(250, ViewHeight / 2f - 20 + _scroll, 0);
    }

    public void OnDragStart() => _dragged = 0;
    public void OnDrag(Vector2 delta) { _dragged += delta.Y; Scroll(delta.Y); }

    // ------------------------------------------------------------------ layout

    public static IllustrationsBookDetailsInterface Build(SceneNode window, IllustrationsBookView book)
    {
        // Creates the whole tree for one book view, connects the buttons and returns the panel
        // closed. Depths set the drawing order: frame 30, cells 31 to 35, buttons 36 with labels
        // at 37, close box 40.
        var p = new IllustrationsBookDetailsInterface { Book = book };
        var root = new SceneNode("DescriptionPanel", window) { LocalPosition = new Vector3(0, -60, 0) };
        p.Root = root;
        var frame = DialogTemplates.Sprite(root, "Panel", Vector3.Zero, W, H, SpriteType.Sliced, 30);
        // The frame takes pointer input over its whole area, so taps between the widgets do not
        // reach the book page behind it.
        frame.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var drag = frame.Node.AddComponent<UiWidget>();
        drag.Width = W; drag.Height = H;
        // left column: the kind itself
        var left = new SceneNode("Kind", root) { LocalPosition = new Vector3(-W / 2f + 300, 0, 0) };
        // The picture, name and level hang on the left column under the root, not under either
        // page, so they stay visible for objects and creatures alike.
        p.RarityBg = DialogTemplates.Sprite(left, "illbook_Illustrated_Book_Grey", new Vector3(0, 270, 0), 260, 260, SpriteType.Sliced, 31);
        var iconNode = new SceneNode("MainIcon", left) { LocalPosition = new Vector3(0, 270, 0) };
        var host = iconNode.AddComponent<UiSpriteHost>();
        host.Width = 220; host.Height = 220; host.Depth = 33;
        p.MainIcon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        p.ObjectName = DialogTemplates.Label(left, "ObjectName", 48, DialogTemplates.Ink, new Vector3(0, 100, 0), 520, 70);
        p.Level = DialogTemplates.Label(left, "Level", 36, Color.FromHex("884e57"), new Vector3(0, 40, 0), 520, 50);
        foreach (var l in new[] { p.ObjectName, p.Level }) l.Depth = 33;
        p.MainPage = new SceneNode("MainContainers", root);
        // Belongs to MainPage and so vanishes for creatures. It repeats the left column's x of
        // -550 because MainPage itself sits at the centre of the root.
        p.Description = DialogTemplates.Label(p.MainPage, "Description", 32, DialogTemplates.Ink, new Vector3(-W / 2f + 300, -110, 0), 520, 220);
        p.Description.Overflow = LabelOverflow.ShrinkContent; p.Description.Depth = 33;
        var typeTitle = DialogTemplates.Label(p.MainPage, "ObjectTypeTitle", 30, Color.FromHex("884e57"), new Vector3(-W / 2f + 300, -235, 0), 520, 44);
        Localization_TextObjectToggler.Attach(typeTitle, "Dialogs/Details_Category"); typeTitle.Depth = 33;
        p.ObjectTypeTitle = typeTitle.Node;
        for (int s = 0; s < 2; s++)
        {
            // The two badges stand at x = -680 and -420, 130 to each side of the left column's
            // centre.
            var badge = DialogTemplates.Sprite(p.MainPage, "Icon_Star", new Vector3(-W / 2f + 170 + s * 260, -300, 0), 70, 70, SpriteType.Simple, 33);
            badge.Node.Name = "Badge" + s;
            p.BadgeSprites[s] = badge;
            p.BadgeLabels[s] = DialogTemplates.Label(badge.Node, "BadgeLabel", 28, DialogTemplates.Ink, new Vector3(0, -56, 0), 250, 40);
            p.BadgeLabels[s].Depth = 33;
        }
        // right: the sections, clipped by moving inside the frame
        p.Content = new SceneNode("ContentTable", p.MainPage);
        // The order must match the section numbers used in Init, where 0 is sources, 1 outputs and
        // 2 tips.
        string[] titles = ["Dialogs/Details_Sources", "Dialogs/Details_Outputs", "Dialogs/Details_Tips"];
        for (int s = 0; s < 3; s++)
        {
            // each heading starts where its row of cells starts, as the tips under the last one do
            var t = DialogTemplates.Label(p.Content, "Section" + s, 40, DialogTemplates.Ink, Vector3.Zero, (int)LineWidth, 60);
            Localization_TextObjectToggler.Attach(t, titles[s]); t.Depth = 33; t.Alignment = TextAlignment.MiddleLeft;
            p.SectionTitles[s] = t;
        }
        // One label per possible tip, made in advance, because Init picks the label by the tip's
        // index.
        for (int i = 0; i < ObjectDetailsData.SpecialTipCount; i++)
        {
            var line = DialogTemplates.Label(p.Content, "Tip" + i, 32, Color.FromHex("884e57"), Vector3.Zero, (int)LineWidth, 54);
            line.Depth = 33; line.Alignment = TextAlignment.MiddleLeft;
            p.TipLines.Add(line);
        }
        // the creature page
        p.EggPage = new SceneNode("EggContainers", root);
        float x = 250;
        p.Breed = DialogTemplates.Label(p.EggPage, "Breed", 44, DialogTemplates.Ink, new Vector3(x, 330, 0), 1000, 64);
        p.Ethnicity = DialogTemplates.Label(p.EggPage, "Ethnicity", 36, DialogTemplates.Ink, new Vector3(x, 250, 0), 1000, 54);
        p.Gender = DialogTemplates.Label(p.EggPage, "Gender", 36, DialogTemplates.Ink, new Vector3(x, 190, 0), 1000, 54);
        p.Physical = DialogTemplates.Label(p.EggPage, "Physical", 36, Color.FromHex("884e57"), new Vector3(x, 110, 0), 1000, 54);
        p.Energy = DialogTemplates.Label(p.EggPage, "Energy", 36, Color.FromHex("884e57"), new Vector3(x, 50, 0), 1000, 54);
        p.DescriptionEgg = DialogTemplates.Label(p.EggPage, "DescriptionEgg", 34, DialogTemplates.Ink, new Vector3(x, -150, 0), 1000, 300);
        p.DescriptionEgg.Overflow = LabelOverflow.ShrinkContent;
        foreach (var l in new[] { p.Breed, p.Ethnicity, p.Gender, p.Physical, p.Energy, p.DescriptionEgg }) l.Depth = 33;
        // buttons
        var back = DialogTemplates.Button(root, "BackButton", "Button_Blue", new Vector3(-W / 2f + 150, -H / 2f + 70, 0), 220, 90, out var backText);
        Localization_TextObjectToggler.Attach(backText, "Dialogs/Book_Back");
        back.OnClick.Add(p.Cancel);
        var goBook = DialogTemplates.Button(root, "EggGoBookButton", "Button_Orange", new Vector3(W / 2f - 200, -H / 2f + 70, 0), 300, 90, out var goText);
        Localization_TextObjectToggler.Attach(goText, "Dialogs/Details_GoToBook");
        goBook.OnClick.Add(p.JumpToBook);
        p.GoBookButton = goBook.Node;
        var close = DialogTemplates.CloseBox(root, W, H);
        close.Node.GetComponent<UiSprite>()!.Depth = 40;
        close.OnClick.Add(p.Close);
        // The button and its text are given separate depths so that the text is drawn over its own
        // sprite and both over the cells.
        foreach (var b in new[] { back, goBook })
        {
            b.Node.GetComponent<UiSprite>()!.Depth = 36;
            var labels = new List<UiLabel>();
            b.Node.GetComponentsInChildren(labels, true);
            foreach (var l in labels) l.Depth = 37;
        }
        // Starts inactive, so IsOpen is false until Open is called.
        root.SetActive(false);
        return p;
    }

    /// <summary>
    /// Builds one pooled cell around the origin of its own node; FillSection moves that node and
    /// ShowCell sets its content.
    /// </summary>
    private static DetailsCell BuildCell(SceneNode parent, IllustrationsBookDetailsInterface panel, int index)
    {
        var n = new SceneNode("Cell" + index.ToString(CultureInfo.InvariantCulture), parent);
        var frame = DialogTemplates.Sprite(n, "illbook_Illustrated_Book_Grey", Vector3.Zero, CellSize, CellSize, SpriteType.Sliced, 31);
        var texture = DialogTemplates.Sprite(n, "White", Vector3.Zero, CellSize - 16, CellSize - 16, SpriteType.Simple, 31);
        texture.Node.Name = "RarityTexture";
        var light = DialogTemplates.Sprite(n, "Fx_Sparkle", Vector3.Zero, CellSize - 10, CellSize - 10, SpriteType.Simple, 32);
        light.Node.Name = "RarityLight";
        var area = n.AddComponent<UiWidget>();
        // the tap area draws above the panel's frame, so the frame does not take the tap
        area.Width = CellSize; area.Height = CellSize; area.Depth = 32;
        n.AddComponent<UiCollider>();
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.93f, 0.93f, 1);
        var iconNode = new SceneNode("Icon", n);
        var host = iconNode.AddComponent<UiSpriteHost>();
        host.Width = CellSize - 22; host.Height = CellSize - 22; host.Depth = 33;
        var icon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        // Shares the cell's centre with the normal icon; ShowCell makes just one of the two
        // visible.
        var shop = DialogTemplates.Sprite(n, "Icon_Coin", Vector3.Zero, 80, 80, SpriteType.Simple, 34);
        shop.Node.Name = "ShopIcon";
        // Centred at 39, -39 from the cell's centre, the 44 wide mark reaches 2 units past the
        // cell's lower right edges.
        var sub = DialogTemplates.Sprite(n, "Icon_Star", new Vector3(CellSize / 2f - 20, -CellSize / 2f + 20, 0), 44, 44, SpriteType.Simple, 35);
        sub.Node.Name = "Subscript";
        var cell = new DetailsCell { Node = n, Frame = frame, Subscript = sub, ShopIcon = shop, Icon = icon, Texture = texture, Light = light };
        // The handler captures the cell, not its key, so a reused cell acts on whatever ShowCell
        // put in it last and needs no new handler.
        button.OnClick.Add(() => panel.JumpToInterface(cell));
        return cell;
    }
}

/// <summary>The simple card of a kind outside every chain, opened from a details cell.</summary>
public static class SimpleObjectDetailsTemplate
{
    public const int W = 900, H = 700;

    public static void EnsureRegistered()
    {
        // Registers the template on the first call only, so it can run before each popup.
        if (!Templates.Exists(SimpleObjectDetailsPopup.Template)) Templates.Register(SimpleObjectDetailsPopup.Template, Build);
    }

    /// <summary>
    /// Lays out the card and stores its widgets in the popup's fields, where the title, icon and
    /// description are reached later.
    /// </summary>
    private static void Build(NodeBuilder b)
    {
        var (card, window, title, _) = DialogTemplates.Frame<SimpleObjectDetailsPopup>(b, W, H, static x => x.Close);
        card.titleText = title;
        var (icon, _) = DialogTemplates.FocalObject(window, new Vector3(0, 60, 0), 240);
        card.mainIcon = icon;
        card.describeText = DialogTemplates.Label(window, "Describe", 36, DialogTemplates.Ink, new Vector3(0, -200, 0), W - 120, 160);
        // A long description shrinks to fit its box of 780 by 160, which leaves 60 units free on
        // each side of the card.
        card.describeText.Overflow = LabelOverflow.ShrinkContent;
    }
}
