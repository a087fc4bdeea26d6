/*
 * Builds the node tree that TaskPopup fills and switches later: Build hands over labels, sprites,
 * panels and cells by assigning them to the popup's fields, and keeps nothing itself. It runs once
 * the popup already has its level-progress panel. Nodes shown only in some states mostly start
 * hidden, and SetupLevelProgress, SetupElvesInfo and ShowProgressTab then choose among parts that
 * share one place. Cells whose number depends on the level are not made here; the popup gets two
 * delegates and calls them when it needs more.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>The quest popup's tab strip and its level-progress panel, built in code from the generated art.</summary>
public static class LevelProgressTabTemplate
{
    public const string QuestTabTerm = "Dialogs/Task_Tab_Quests", ProgressTabTerm = "Dialogs/Task_Tab_Progress",
        FirstDesTerm = "Dialogs/Level_Progress_FirstDes", ToBackDesTerm = "Dialogs/Level_Progress_ToBackDes",
        LockTerm = "Dialogs/Level_Progress_Lock", LockToBackTerm = "Dialogs/Level_Progress_Lock_ToBack",
        ClaimedTerm = "Dialogs/Level_Progress_Claimed", OpenTerm = "Dialogs/Level_Progress_Open", ClaimTerm = "Dialogs/Level_Progress_Claim",
        ChallengeTerm = "Dialogs/Level_Progress_Challenge";
    /// <summary>
    /// Offsets inside a cell are measured from its centre, so content has to stay within x ±110 and
    /// y ±150. The title, for example, is centred at y 118 with height 50 and ends at 143.
    /// </summary>
    public const int CellWidth = 220, CellHeight = 300;
    private static readonly Color Ink = DialogTemplates.Ink, Green = new(0.18f, 0.5f, 0.14f, 1);
    private static string T(string term, string fallback) => LevelScreenParts.Text(term, fallback);

    /// <summary>Adds the tabs to the popup's title band and fills the level-progress panel.</summary>
    public static void Build(TaskPopup popup, SceneNode window, UiLabel header, int w, int h)
    {
        // Kept so that ShowProgressTab can hide the quest header while the progress title, placed
        // in the same band, is shown.
        popup._header = header.Node;
        // Positions count from the window's centre: 190 in from the left edge and 92 down from the
        // top. A window 1800 wide puts the first tab at x = -710.
        var tabs = popup._tabs = new SceneNode("Tabs", window) { LocalPosition = new Vector3(-w / 2f + 190, h / 2f - 92, 0) };
        // The tabs are 230 wide and 250 apart, which leaves a gap of 20; a longer caption shrinks
        // rather than widening its tab.
        popup._questTab = Tab(tabs, "QuestTab", T(QuestTabTerm, "Quests"), 0, popup.OpenTaskPanel);
        popup._progressTab = Tab(tabs, "ProgressTab", T(ProgressTabTerm, "Progress"), 250, popup.ChangePanel);
        // Stays hidden until SetupLevelProgress finds a chapter level that is not played in an
        // event.
        tabs.SetActive(false);

        // The panel must be set before Build is called; the ! only quiets the compiler and checks
        // nothing at run time.
        var panel = popup._levelProgressPanel!;
        // The title hangs on the window, not on the panel, so hiding the panel does not hide it;
        // ShowProgressTab switches it separately.
        var title = popup._title = DialogTemplates.Label(window, "ProgressTitle", 60, Color.White, new Vector3(0, h / 2f - 92, 0), 700, 100);
        title.Effect = LabelEffect.Shadow; title.EffectDistance = new Vector2(3, 3); title.EffectColor = new Color(0, 0, 0, 0.45f);
        title.Overflow = LabelOverflow.ShrinkContent;
        title.Node.SetActive(false);

        // The zones on the left, the location's reward on the right.
        var zonesBack = DialogTemplates.Sprite(panel, "Panel_Blue", new Vector3(-300, -60, 0), 1000, 790, SpriteType.Sliced, 1);
        zonesBack.Color = new Color(0.55f, 0.68f, 0.85f, 0.55f);
        // FirstPassPanel and ToBackPanel lie on the same spot, and SetupLevelProgress activates
        // exactly one of them in a chapter level.
        var first = popup.FirstPassPanel = new SceneNode("FirstPassPanel", panel) { LocalPosition = new Vector3(-300, -20, 0) };
        var firstGrid = new SceneNode("ZoneCells", first);
        // EnsureCells calls this until the level has enough cells, then reuses them. With 4 zones
        // it needs 4 + 2 = 6: indexes 0 to 2 show zones 1 to 3, and 3 to 5 show zone 4 at
        // difficulties 0 to 2.
        popup._zoneCellBlueprint = () => BuildCell(firstGrid);
        popup._firstRewardDes = Description(panel, "_firstRewardDes", T(FirstDesTerm, "Win each zone to take its rewards home."));

        var toBack = popup.ToBackPanel = new SceneNode("ToBackPanel", panel) { LocalPosition = new Vector3(-300, -20, 0) };
        var backGrid = new SceneNode("ZoneCellsToBack", toBack);
        // Makes only the cells of the zones before the last, so 4 zones need 3. The last zone uses
        // the fixed cells built next.
        popup._zoneCellToBackBlueprint = () => BuildToBackCell(backGrid);
        // Stands for the whole last zone once every difficulty is passed; until then challengeObj
        // is shown in its place.
        popup.maxZoneRewardToBack = BuildToBackCell(backGrid);
        popup.maxZoneRewardToBack.Node.Name = "maxZoneRewardToBack";
        // One parent for the three difficulty cells, so a single SetActive swaps them against
        // maxZoneRewardToBack. It gets no offset of its own, as its cells are laid out in one list
        // with those directly under backGrid.
        var challenge = popup.challengeObj = new SceneNode("challengeObj", backGrid);
        // The order in the list decides the difficulty. SetupZoneRewardToBack appends these after
        // the earlier zones' cells, so with 4 zones they get indexes 3 to 5 and CellZone turns
        // those into difficulties 0 to 2.
        for (int i = 0; i < 3; i++)
        {
            var cell = BuildToBackCell(challenge);
            cell.Node.Name = "challengeRewardToBack" + i;
            popup.challengeRewardsToBack.Add(cell);
        }
        toBack.SetActive(false);
        popup._toBackRewardDes = Description(panel, "_toBackRewardDes", T(ToBackDesTerm, "Win the zones again to earn their rewards."));

        BuildLocationReward(popup, panel);
    }

    /// <summary>
    /// Returns the sprite instead of the button because ShowProgressTab marks the chosen tab by
    /// changing its SpriteName. Both tabs start with the unchosen picture.
    /// </summary>
    private static UiSprite Tab(SceneNode parent, string name, string text, float x, Action click)
    {
        var button = DialogTemplates.Button(parent, name, TaskPopup.TabSprite, new Vector3(x, 0, 0), 230, 92, out var caption);
        caption.FontSize = 36; caption.Overflow = LabelOverflow.ShrinkContent;
        caption.Text = text;
        button.OnClick.Add(click);
        // Relies on DialogTemplates.Button putting the UiSprite on the button's own node.
        return button.Node.GetComponent<UiSprite>()!;
    }

    /// <summary>
    /// The label belongs to the whole panel, not to FirstPassPanel or ToBackPanel, so
    /// SetupElvesInfo has to switch the two descriptions itself. At y -420 and 60 high it ends at
    /// -450, just inside the blue back's lower edge at -60 - 395 = -455.
    /// </summary>
    private static UiLabel Description(SceneNode panel, string name, string text)
    {
        var l = DialogTemplates.Label(panel, name, 32, Ink, new Vector3(-300, -420, 0), 940, 60);
        l.Overflow = LabelOverflow.ShrinkContent;
        l.Text = text;
        return l;
    }

    private static void BuildLocationReward(TaskPopup popup, SceneNode panel)
    {
        // At x 500 and 560 wide this side starts at 220, while the zones' back ends at -300 + 500
        // = 200, so 20 remain between them. Widening either one must respect that.
        var side = new SceneNode("LocationReward", panel) { LocalPosition = new Vector3(500, -60, 0) };
        DialogTemplates.Sprite(side, "Panel_Blue", Vector3.Zero, 560, 790, SpriteType.Sliced, 1).Color = new Color(0.98f, 0.9f, 0.7f, 1);
        // Name, level and lock labels come in pairs on the same spot, one for the first pass and
        // one for a won level. SetupElvesInfo hides one of each pair; left alone, the two would be
        // drawn over each other.
        popup._elvesNameLabel = Name(side, "_elvesNameLabel");
        popup._elvesNameLabel_ToBack = Name(side, "_elvesNameLabel_ToBack");
        // The picture here is only the starting one: SetupElvesInfo replaces it when the
        // creature's rarity has a background. Depth 2 keeps it behind the icon at 4.
        popup._rarityIcon = DialogTemplates.Sprite(side, "Item_Level_E", new Vector3(0, 100, 0), 250, 250, SpriteType.Sliced, 2);
        popup._elvesIcon = LevelScreenParts.IconHolder(side, "_elvesIcon", new Vector3(0, 100, 0), 210, 4);
        var book = DialogTemplates.Button(side, "_illBookButton", "Button_Orange", new Vector3(205, 130, 0), 100, 100, out var bookCaption);
        // The book picture added next takes the caption's place.
        bookCaption.Text = "";
        DialogTemplates.Sprite(book.Node, "illbook_Illustrated_Book_Blue", new Vector3(0, 3, 0), 60, 68, SpriteType.Sliced, 6);
        // Opens whatever _illBookClickList holds at the click, which SetupElvesInfo refills on
        // each set-up.
        book.OnClick.Add(popup.OnIllustrationsBookClicked);
        popup._illBookButton = book.Node;
        popup._elvesLevelLabel = Small(side, "_elvesLevelLabel");
        popup._elvesLevelLabel_ToBack = Small(side, "_elvesLevelLabel_ToBack");
        // The lock texts are set only here; SetupElvesInfo just shows the fitting one while a zone
        // is still undone and the claim button once none is.
        popup._elvesLockLabel = Lock(side, "_elvesLockLabel", T(LockTerm, "Win every zone to free it"));
        popup._elvesLockLabel_ToBack = Lock(side, "_elvesLockLabel_ToBack", T(LockToBackTerm, "Win every zone again to earn it"));
        var claim = DialogTemplates.Button(side, "_elvesClaimBtn", "Button_Green", new Vector3(0, -300, 0), 360, 120, out var claimCaption);
        claimCaption.Text = T(ClaimTerm, "Claim");
        claim.OnClick.Add(popup.ClaimLevelCompleteReward);
        popup._elvesClaimBtn = claim.Node;
        claim.Node.SetActive(false);
    }

    private static UiLabel Name(SceneNode side, string name)
    {
        var l = DialogTemplates.Label(side, name, 46, Ink, new Vector3(0, 300, 0), 500, 70);
        l.Overflow = LabelOverflow.ShrinkContent;
        return l;
    }

    private static UiLabel Small(SceneNode side, string name)
    {
        var l = DialogTemplates.Label(side, name, 34, Ink, new Vector3(0, -80, 0), 480, 100);
        l.Overflow = LabelOverflow.ShrinkContent;
        return l;
    }

    private static UiLabel Lock(SceneNode side, string name, string text)
    {
        var l = DialogTemplates.Label(side, name, 32, new Color(0.55f, 0.2f, 0.15f, 1), new Vector3(0, -190, 0), 480, 90);
        l.Overflow = LabelOverflow.ShrinkContent;
        l.Text = text;
        return l;
    }

    // ------------------------------------------------------------------ cells

    private static SceneNode CellFrame(SceneNode cellNode, out SceneNode current)
    {
        // The highlight is 16 larger each way than the panel drawn over it, so 8 units of it show
        // as a border on every side. Depth 2 against 3 keeps it behind; the cell's other content
        // starts at 4.
        current = DialogTemplates.Sprite(cellNode, "Button_Orange", Vector3.Zero, CellWidth + 16, CellHeight + 16, SpriteType.Sliced, 2).Node;
        current.Name = "CurrentChallengeLevelBG";
        current.SetActive(false);
        DialogTemplates.Sprite(cellNode, "Panel", Vector3.Zero, CellWidth, CellHeight, SpriteType.Sliced, 3);
        return cellNode;
    }

    private static UiLabel CellTitle(SceneNode cell, string name)
    {
        // A cell's title and lastTitle both come from here and so cover the same place.
        var l = DialogTemplates.Label(cell, name, 34, Ink, new Vector3(0, 118, 0), CellWidth - 20, 50);
        l.Depth = 5; l.Overflow = LabelOverflow.ShrinkContent;
        return l;
    }

    private static SceneNode Stars(SceneNode cell)
    {
        var stars = new SceneNode("DifficultyStars", cell) { LocalPosition = new Vector3(0, 78, 0) };
        // Stars run to the right from the holder's origin at x 0, 36 and 72, with 2 units between
        // them; the row is not centred here.
        for (int i = 0; i < 3; i++) DialogTemplates.Sprite(stars, "Icon_Star", new Vector3(i * 36, 0, 0), 34, 34, SpriteType.Simple, 6).Node.Name = "Star" + i;
        stars.SetActive(false);
        return stars;
    }

    private static SceneNode Mark(SceneNode cell, string name, string sprite, Vector3 at, int size)
    {
        // Depth 7 puts a mark above the reward icon at 5 and the stars at 6, which it may overlap.
        var n = DialogTemplates.Sprite(cell, sprite, at, size, size, SpriteType.Simple, 7).Node;
        n.Name = name;
        n.SetActive(false);
        return n;
    }

    private static SceneNode ClaimedLabel(SceneNode cell, float y)
    {
        var l = DialogTemplates.Label(cell, "ClaimedLabel", 32, Green, new Vector3(0, y, 0), CellWidth - 20, 50);
        l.Depth = 6; l.Overflow = LabelOverflow.ShrinkContent;
        l.Text = T(ClaimedTerm, "Claimed");
        l.Node.SetActive(false);
        return l.Node;
    }

    private static ZoneRewardCell BuildCell(SceneNode parent)
    {
        var node = new SceneNode("ZoneRewardCell", parent);
        // The component is added first because the steps below store each part in its fields, and
        // the click handler needs the instance.
        var cell = node.AddComponent<ZoneRewardCell>();
        CellFrame(node, out cell.CurrentChallengeLevelBG);
        cell.title = CellTitle(node, "title");
        cell.lastTitle = CellTitle(node, "lastTitle");
        cell.DifficultyStars = Stars(node);
        cell.RewardIcon = DialogTemplates.Sprite(node, "Icon_Star", new Vector3(0, 5, 0), 120, 120, SpriteType.Simple, 5);
        cell.RewardIcon.Node.Name = "RewardIcon";
        cell.Lock = Mark(node, "Lock", "Icon_Lock", new Vector3(55, -35, 0), 64);
        cell.ChallengeMark = Mark(node, "ChallengeMark", "Icon_Check", new Vector3(62, -30, 0), 60);
        cell.UnChallengeMark = Mark(node, "UnChallengeMark", "Icon_Cross", new Vector3(75, 110, 0), 56);
        cell.ClaimedLabel = ClaimedLabel(node, -105);
        // In a first-pass cell only this button opens the rewards. It shares y -105 with the
        // claimed label, and both start hidden.
        var open = DialogTemplates.Button(node, "OpenButton", "Button_Green", new Vector3(0, -105, 0), 170, 72, out var openCaption);
        openCaption.FontSize = 34; openCaption.Text = T(OpenTerm, "Open");
        open.OnClick.Add(cell.ShowZoneRewardsPopup);
        cell.OpenButton = open.Node;
        open.Node.SetActive(false);
        return cell;
    }

    private static ZoneRewardCell_ToBack BuildToBackCell(SceneNode parent)
    {
        var node = new SceneNode("ZoneRewardCell_ToBack", parent);
        var cell = node.AddComponent<ZoneRewardCell_ToBack>();
        CellFrame(node, out cell.CurrentChallengeLevelBG);
        // Here the whole cell is the button: a widget without a picture gives it the cell's size,
        // at depth 4 just above the panel.
        var hit = node.AddComponent<UiWidget>(); hit.Width = CellWidth; hit.Height = CellHeight; hit.Depth = 4;
        node.AddComponent<UiCollider>();
        node.AddComponent<UiButton>().OnClick.Add(cell.ShowZoneRewardsPopup);
        cell.title = CellTitle(node, "title");
        cell.lastTitle = CellTitle(node, "lastTitle");
        cell.DifficultyStars = Stars(node);

        // Level icon, item icon and bar share this parent so they can be switched together, apart
        // from RewardIcon, which takes nearly the same place.
        var progress = cell.ProgressPart = new SceneNode("Progress", node);
        cell.levelIcon = DialogTemplates.Sprite(progress, "Item_Level_E", new Vector3(0, 15, 0), 140, 140, SpriteType.Sliced, 4);
        cell.levelIcon.Node.Name = "levelIcon";
        cell.icon = DialogTemplates.Sprite(progress, "Icon_Star", new Vector3(0, 15, 0), 110, 110, SpriteType.Simple, 5);
        cell.icon.Node.Name = "icon";
        var barNode = new SceneNode("slider", progress) { LocalPosition = new Vector3(0, -100, 0) };
        var back = DialogTemplates.Sprite(barNode, "Bar_Frame", Vector3.Zero, 180, 40, SpriteType.Sliced, 5);
        var fill = DialogTemplates.Sprite(barNode, "Bar_Fill", Vector3.Zero, 180, 40, SpriteType.Sliced, 6);
        // Background and fill have equal size and position, so a full bar covers its frame's area;
        // the count label at depth 7 stays readable above both.
        cell.slider = barNode.AddComponent<UiProgressBar>();
        cell.slider.Background = back; cell.slider.Foreground = fill;
        cell.sliderLabel = LevelScreenParts.CountLabel(barNode, "sliderLabel", 28, new Vector3(0, 2, 0), 170, 36, 7);

        cell.RewardIcon = DialogTemplates.Sprite(node, "Icon_Star", new Vector3(0, 5, 0), 120, 120, SpriteType.Simple, 5);
        cell.RewardIcon.Node.Name = "RewardIcon";
        cell.Lock = Mark(node, "Lock", "Icon_Lock", new Vector3(55, -35, 0), 64);
        cell.ChallengeMark = Mark(node, "ChallengeMark", "Icon_Check", new Vector3(62, -30, 0), 60);
        cell.UnChallengeMark = Mark(node, "UnChallengeMark", "Icon_Cross", new Vector3(75, 110, 0), 56);
        cell.ClaimedLabel = ClaimedLabel(node, -105);
        return cell;
    }
}
