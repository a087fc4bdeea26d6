/*
 * Shows a home's merge chain as a scrolling list of levels. The definition hands a
 * MatchObjectDefinition to the popup, whose Init stores it and calls SetInfo; that finds the chain
 * by name and fills one pooled cell per member, leaving out the last. Each cell sets its own texts
 * and icon and takes its colours from Style.
 */
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>Asks for the level overview of a home's merge chain.</summary>
public sealed class SleepRoomLevelDetailDefinition : PopupDefinition
{
    public const string Template = "Modal_SleepRoomLevelDetailPopup";
    public readonly MatchObjectDefinition def;

    public SleepRoomLevelDetailDefinition(MatchObjectDefinition def) : base(Template) => this.def = def;
}

/// <summary>One row of the overview: a chain member's level, its short description and its icon, styled by level.</summary>
public sealed class SleepRoomLevelDetailCell : Component
{
    public UiLabel? currentLevel, info;
    public UiSprite? bigBg, smallBg, lvBg, iconLight;
    public Component_Vitr_DrawnObjectIcon? Icon;
    /// <summary>
    /// The background names last applied by OnSetLevelState, kept even when the cell has no sprites
    /// to carry them.
    /// </summary>
    public string BigSprite = "", SmallSprite = "";

    /// <summary>
    /// The icon is rebuilt only when the blueprint differs from the one shown, so a reused cell
    /// with the same object keeps its icon.
    /// </summary>
    public void SetInfo(int level, string infomation, string goalBlueprintName)
    {
        if (currentLevel is not null) currentLevel.Text = ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (info is not null) info.Text = infomation;
        if (Icon is not null && Icon.BlueprintNameOfDrawnObject != goalBlueprintName) DrawnObject.CreateIcon_ForVitr(goalBlueprintName, Icon, false);
        OnSetLevelState(level);
    }

    /// <summary>Row backgrounds, level badge, outline and light colour by level.</summary>
    public static (string Big, string Small, string Lv, Color Outline, Color Light) Style(int level) => level switch
    {
        3 or 4 => ("Residential_Cabin_Blue_2", "Residential_Cabin_Blue", "shop_Store_Item_Level_C", SleepRoom.Rgb(6, 67, 128), SleepRoom.Rgb(156, 255, 254)),
        5 or 6 => ("Residential_Cabin_Orange_2", "Residential_Cabin_Orange", "shop_Store_Item_Level_B", SleepRoom.Rgb(114, 62, 31), SleepRoom.Rgb(255, 251, 156)),
        7 => ("Residential_Cabin_Red_2", "Residential_Cabin_Red", "shop_Store_Item_Level_A", SleepRoom.Rgb(181, 17, 36), SleepRoom.Rgb(255, 211, 185)),
        8 => ("Residential_Cabin_Purple_2", "Residential_Cabin_Purple", "shop_Store_Item_Level_S", SleepRoom.Rgb(127, 40, 152), SleepRoom.Rgb(251, 213, 255)),
        _ => ("Residential_Cabin_Green_2", "Residential_Cabin_Green", "shop_Store_Item_Level_D", SleepRoom.Rgb(7, 97, 34), SleepRoom.Rgb(156, 255, 210)),
    };

    public void OnSetLevelState(int level)
    {
        // Levels 3 to 8 have their own styles, partly in pairs: 3 and 4 both give blue. Any other
        // level, such as 1, 2 or 9, takes the green style.
        var (big, small, lv, outline, light) = Style(level);
        BigSprite = big; SmallSprite = small;
        if (bigBg is not null) bigBg.SpriteName = big;
        if (smallBg is not null) smallBg.SpriteName = small;
        if (lvBg is not null) lvBg.SpriteName = lv;
        if (currentLevel is not null) currentLevel.EffectColor = outline;
        if (iconLight is not null) iconLight.Color = light;
    }
}

/// <summary>The level overview of a home's chain: one row per level but the last, with links to the shop and the book.</summary>
public sealed class Component_Vitr_SleepRoomLevelDetailPopup : Popup
{
    /// <summary>
    /// Creates a row under the grid node it is given. It is called only when the chain needs more
    /// rows than cellList already holds.
    /// </summary>
    public Func<SceneNode, SleepRoomLevelDetailCell>? cellBlueprint;
    public UiGrid? cellGrid;
    public UiScrollView? _scrollView;
    public MatchObjectDefinition? def;
    public readonly List<SleepRoomLevelDetailCell> cellList = new();

    /// <summary>Opens the illustrations book at a kind (the book sets it).</summary>
    public static Action<MatchObjectDefinition> JumpToIllustrationsBook = d => SleepRoom.Log.Record("Book " + d.BlueprintName);

    /// <summary>
    /// Another kind of definition leaves def null, and SetInfo then returns without touching the
    /// rows.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        def = (definition as SleepRoomLevelDetailDefinition)?.def;
        SetInfo();
    }

    public void SetInfo()
    {
        // Without a definition, a chain name or a known chain there is nothing to list, and
        // existing rows stay as they are.
        if (def is null || def.EnglishChainName.Length == 0 || !DiscoveryChain.Chains.TryGetValue(def.EnglishChainName, out var chain)) return;
        // The last member is left out: a chain of 8 gives rows for indexes 0 to 6, and a chain of
        // one gives none.
        int i = 0, last = chain.Count - 1;
        foreach (var member in chain.Members)
        {
            if (i >= last) break;
            SleepRoomLevelDetailCell cell;
            // The row index is also the index in cellList, so cells from an earlier call are
            // refilled before new ones are made.
            if (i < cellList.Count) cell = cellList[i];
            else
            {
                if (cellBlueprint is null || cellGrid is null) return;
                cell = cellBlueprint(cellGrid.Node);
                // Two digits keep the names in row order when sorted as text, with Cell02 before
                // Cell10.
                cell.Node.Name = "Cell" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
                cellList.Add(cell);
            }
            cell.Node.SetActive(true);
            cell.SetInfo(member.ItemLevel, member.DescriptionShort_Base, member.BlueprintName);
            i++;
        }
        // Layout waits until the rows are filled and active; the scroll position is reset after
        // it, against the new arrangement.
        cellGrid?.Reposition();
        _scrollView?.ResetPosition();
    }

    public void OnClickPromotionLevelNutton() => SleepRoom.ShowShop(3);

    /// <summary>
    /// Goes through the replaceable JumpToIllustrationsBook delegate, which by default only records
    /// the request in the log.
    /// </summary>
    public void OnClickOpenIllustrationBook() { if (def is not null) JumpToIllustrationsBook(def); }

    public void OnClickClose() => HideAsClosed();
}
