/*
 * Chooses, builds and fills the popup that explains a shop object. RegisterAll stores a builder
 * for each of two templates under the names the popup definitions pass to their base, so it has to
 * run before ShowDetails opens one. ShowDetails picks the definition by looking the blueprint up
 * in the chest detail table and hands it to PopupManager. The builders, Chest and Details, create
 * the nodes and assign the popup's public fields; Init then fills those fields from the
 * definition's object.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The shop chest popup for an object: what the chest may give, row by rarity with its chances.</summary>
public sealed class ShopTreasureChestsPopupDef : PopupDefinition
{
    public const string Template = "ShopTreasureChestsPopup";
    public readonly MatchObjectDefinition Object;

    public ShopTreasureChestsPopupDef(MatchObjectDefinition obj) : base(Template) => Object = obj;
}

/// <summary>The item details of an object kind ("Vitr_Shop_ItemDetails_Popup").</summary>
public sealed class ShopItemDetailsDefinition : PopupDefinition
{
    public const string Template = "Vitr_Shop_ItemDetails_Popup";
    public readonly MatchObjectDefinition Object;

    public ShopItemDetailsDefinition(MatchObjectDefinition obj) : base(Template) => Object = obj;
}

/// <summary>
/// The shop chest popup: the chest's name and description, and one row per rarity title with the objects it may
/// give and their chances, from the chest detail table.
/// </summary>
public sealed class Component_ShopTreasureChestsPopup : Popup
{
    public UiLabel? Header, Body;
    public Component_Vitr_DrawnObjectIcon? MainIcon;
    /// <summary>
    /// Chest adds these in rarity order, so index r stands for rarity r + 1. Icons and Chances run
    /// in parallel: Init uses one index for both, so they need equal lengths.
    /// </summary>
    public readonly List<(UiLabel Title, List<Component_Vitr_DrawnObjectIcon> Icons, List<UiLabel> Chances)> Rows = new();

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // A definition of another type leaves the popup as it was built.
        if (definition is not ShopTreasureChestsPopupDef d) return;
        // With no detail row the header falls back to the object's name, the body is empty and
        // every rarity row is hidden.
        var data = ShopChestsDetailManager.GetCurrentData(d.Object.BlueprintName);
        if (Header is not null) Header.Text = data is { BlueprintNameKey.Length: > 0 } ? ScriptLocalization.GetOrTerm(data.BlueprintNameKey) : d.Object.Name;
        if (Body is not null) Body.Text = data is { BlueprintDescKey.Length: > 0 } ? ScriptLocalization.GetOrTerm(data.BlueprintDescKey) : "";
        if (MainIcon is not null) DrawnObject.CreateIcon_ForVitr(d.Object.BlueprintName, MainIcon, false);
        // Titles, kinds and odds share one index, with rarity 1 at 0. Without data all three are
        // empty, so the length test in the loop hides each row before kinds[r] is read.
        var titles = data is null ? Array.Empty<string>() : new[] { data.ItemRare1Title, data.ItemRare2Title, data.ItemRare3Title, data.ItemRare4Title };
        var kinds = data is null ? Array.Empty<List<string>>() : new[] { data.ItemRare1Blueprints, data.ItemRare2Blueprints, data.ItemRare3Blueprints, data.ItemRare4Blueprints };
        var odds = data is null ? Array.Empty<List<string>>() : new[] { data.ItemRare1Probability, data.ItemRare2Probability, data.ItemRare3Probability, data.ItemRare4Probability };
        for (int r = 0; r < Rows.Count; r++)
        {
            var (title, icons, chances) = Rows[r];
            bool shown = r < titles.Length && kinds[r].Count > 0;
            // The title's parent is the whole row node, so its panel, icons and chances are hidden
            // with it.
            title.Node.Parent!.SetActive(shown);
            if (!shown) continue;
            title.Text = ScriptLocalization.GetOrTerm(titles[r]);
            for (int i = 0; i < icons.Count; i++)
            {
                // Slots keep their positions: if the second of three blueprints has no definition,
                // slots 0 and 2 show and slot 1 stays blank. Blueprints beyond the number of slots
                // are not drawn.
                bool has = i < kinds[r].Count && MatchObjectDefinition.Definitions.ContainsKey(kinds[r][i]);
                icons[i].Node.SetActive(has);
                chances[i].Node.SetActive(has);
                if (!has) continue;
                DrawnObject.CreateIcon_ForVitr(kinds[r][i], icons[i], false);
                // "12.5" becomes "12.5%" while "12.5%" stays as it is. When the odds list is
                // shorter than the blueprints, the icon still shows, with an empty chance.
                chances[i].Text = i < odds[r].Count ? (odds[r][i].EndsWith("%", StringComparison.Ordinal) ? odds[r][i] : odds[r][i] + "%") : "";
            }
        }
    }
}

/// <summary>The item details: the object's picture, name, level and description.</summary>
public sealed class Component_Shop_ItemDetailView : Popup
{
    public UiLabel? Header, Body, LevelLabel;
    public Component_Vitr_DrawnObjectIcon? Icon;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is ShopItemDetailsDefinition d) SetupInfo(d.Object);
    }

    public void SetupInfo(MatchObjectDefinition definition)
    {
        // An object without a name is headed by its blueprint name.
        if (Header is not null) Header.Text = definition.Name is { Length: > 0 } n ? n : definition.BlueprintName;
        if (LevelLabel is not null)
            LevelLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Shop_ItemLevel").Replace("{0}", definition.ItemLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (Body is not null) Body.Text = definition.DescriptionShort_Base;
        if (Icon is not null) DrawnObject.CreateIcon_ForVitr(definition.BlueprintName, Icon, false);
    }
}

/// <summary>The chest popup and the item details, and which of them an object's details open.</summary>
public static class ShopDetailScreens
{
    public static void RegisterAll()
    {
        // The Exists checks let RegisterAll be called again without registering a template twice.
        if (!Templates.Exists(ShopTreasureChestsPopupDef.Template)) Templates.Register(ShopTreasureChestsPopupDef.Template, Chest);
        if (!Templates.Exists(ShopItemDetailsDefinition.Template)) Templates.Register(ShopItemDetailsDefinition.Template, Details);
    }

    /// <summary>A chest with a detail row opens the chest popup, any other object the item details; both stacked.</summary>
    public static void ShowDetails(MatchObjectDefinition def)
    {
        // The key's presence alone decides, so Init can expect a detail row for a chest opened
        // from here.
        PopupDefinition d = ShopChestsDetailManager.ShopChestesDetailDatas.ContainsKey(def.BlueprintName)
            ? new ShopTreasureChestsPopupDef(def) : new ShopItemDetailsDefinition(def);
        // Without a PopupManager instance the call does nothing.
        PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);
    }

    private static void Chest(NodeBuilder b)
    {
        int w = 1200, h = 1120;
        // The close action receives the popup as its argument; being static it captures nothing,
        // so each popup built from the template closes itself.
        var (popup, window, header, _) = DialogTemplates.Frame<Component_ShopTreasureChestsPopup>(b, w, h, static x => x.HideAsClosed);
        popup.Header = header;
        popup.MainIcon = ObjectScreenTemplates.Holder(window, new Vector3(0, 330, 0), 170);
        popup.Body = DialogTemplates.Label(window, "Body", 36, DialogTemplates.Ink, new Vector3(0, 200, 0), w - 200, 80);
        // Four rows match the four rarities Init reads. They sit at y 80, -70, -220 and -370; the
        // 150 step leaves 10 between panels 140 high.
        for (int r = 0; r < 4; r++)
        {
            var row = new SceneNode("Rarity" + (r + 1), window) { LocalPosition = new Vector3(0, 80 - r * 150, 0) };
            DialogTemplates.Sprite(row, "Panel", Vector3.Zero, w - 120, 140, SpriteType.Sliced, 1).Color = Color.FromHex("efe2c4");
            var title = DialogTemplates.Label(row, "Title", 32, DialogTemplates.Ink, new Vector3(-w / 2f + 200, 0, 0), 240, 60);
            var icons = new List<Component_Vitr_DrawnObjectIcon>();
            var chances = new List<UiLabel>();
            // Five slots at x -180, -30, 120, 270 and 420. The icon and its chance are added in
            // the same pass, which keeps the two lists parallel; the 150 step leaves 30 between
            // chance labels 120 wide.
            for (int i = 0; i < 5; i++)
            {
                icons.Add(ObjectScreenTemplates.Holder(row, new Vector3(-180 + i * 150, 12, 0), 100));
                chances.Add(DialogTemplates.Label(row, "Chance" + i, 24, DialogTemplates.Ink, new Vector3(-180 + i * 150, -52, 0), 120, 30));
            }
            popup.Rows.Add((title, icons, chances));
        }
    }

    /// <summary>
    /// Only lays out and assigns the fields; SetupInfo supplies the texts and picture. Its null
    /// checks mean that a field left unassigned here stays blank instead of failing.
    /// </summary>
    private static void Details(NodeBuilder b)
    {
        int w = 1000, h = 820;
        var (popup, window, title, _) = DialogTemplates.Frame<Component_Shop_ItemDetailView>(b, w, h, static x => x.HideAsClosed);
        popup.Header = title;
        popup.Icon = ObjectScreenTemplates.Holder(window, new Vector3(0, 150, 0), 220);
        popup.LevelLabel = DialogTemplates.Label(window, "Level", 34, Color.FromHex("2f7a3a"), new Vector3(0, 0, 0), w - 200, 50);
        popup.Body = DialogTemplates.Label(window, "Body", 36, DialogTemplates.Ink, new Vector3(0, -140, 0), w - 200, 200);
    }
}
