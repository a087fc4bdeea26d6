/*
 * Builds the node trees of the quest popup and of its rows, and wires them to the components that
 * run them. RegisterAll ties two template names to their builders. BuildTaskPopup lays out the
 * window, the scrolling list and the extra panels, and stores each part the popup needs in a
 * TaskPopup field. It builds no rows: it leaves the popup a delegate that calls BuildRow, which
 * makes one row and fills a TaskCell the same way. The builders keep no state here, so what shows
 * later is decided through those fields; optional parts start inactive.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>The quest popup and the task prompt, built in code from the generated art.</summary>
public static class QuestScreens
{
    /// <summary>
    /// The sizes depend on each other. The list view is PopupWidth - 100 = 1540 wide, so a 1480 row
    /// has 30 to spare on each side. The list is centred at y -60 and 730 high, so it runs from
    /// -425 to 305 inside a window that ends at -500 and 500; the space above it is for the title
    /// and the secret bar.
    /// </summary>
    public const int PopupWidth = 1640, PopupHeight = 1000, RowWidth = 1480, RowHeight = 256, ListHeight = 730;
    /// <summary>The reward box of a row: its centre and width in the row's units.</summary>
    public const int RewardX = 240, RewardFloorWidth = 420;
    /// <summary>How far the window moves aside while a promotion panel shows, and the panel's place beside it.</summary>
    public const float PromotionShift = -220, PromotionGap = 12, PromotionScale = 0.8f;
    private static readonly Color Ink = Color.FromHex("3b2f2a");

    /// <summary>
    /// Localization keys. The builders look each one up once and store the result as the label's
    /// text.
    /// </summary>
    public const string TitleTerm = "Dialogs/Task_Title", ClaimTerm = "Dialogs/Task_Claim", AllDoneTerm = "Dialogs/Task_AllDone",
        WaitTerm = "Dialogs/Task_WaitUnlock", SecretTerm = "Dialogs/Task_Secret";

    /// <summary>
    /// Only hands over the delegates; no node is made until a template is built.
    /// </summary>
    public static void RegisterAll()
    {
        Templates.Register(TaskPopup.Template, BuildTaskPopup);
        Templates.Register(TaskHintPopupDefinition.Template, TaskHintPopupTemplate.Build);
    }

    // ------------------------------------------------------------------ quest popup

    private static void BuildTaskPopup(NodeBuilder b)
    {
        // The component comes first because the later steps store nodes in it and hook its click
        // handlers.
        var popup = DialogTemplates.Root<TaskPopup>(b);
        int w = PopupWidth, h = PopupHeight;
        var window = DialogTemplates.Window(b.Node, w, h, out var anim);
        popup.OpenAnimation = anim;
        // Two fields differ only in case: _TaskPanel is the whole window, _taskPanel is the inner
        // node that holds the list and its messages.
        popup._TaskPanel = window;
        var header = DialogTemplates.Title(window, w, h);
        header.Text = ScriptLocalization.GetOrTerm(TitleTerm);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.OnCloseClicked);

        // The quest list and the level progress panel are siblings, so either can be switched
        // without touching the title, close box, secret bar or seven-day button, which hang from
        // the window itself.
        var panel = popup._taskPanel = new SceneNode("TaskPanel", window);
        popup._levelProgressPanel = new SceneNode("LevelProgressPanel", window);
        popup._levelProgressPanel.SetActive(false);
        // Shares the list's centre at y -60 and is 1560 by 790 against the list's 1540 by 730, so
        // it shows 10 beyond the list at each side and 30 above and below.
        var bg = DialogTemplates.Sprite(panel, "Panel_Blue", new Vector3(0, -60, 0), w - 80, ListHeight + 60, SpriteType.Sliced, 1);
        bg.Color = new Color(0.55f, 0.68f, 0.85f, 0.55f);
        popup._bgPanel = bg.Node;

        var view = popup._goalScrollView = ClippedScrollView.Build(panel, "GoalScrollView", new Vector3(0, -60, 0), w - 100, ListHeight, Movement.Vertical,
            DialogTemplates.PanelDepth + 1);
        // The grid's origin is the centre of the first row: 365 - 128 - 6 = 231. That row's top
        // edge is then at 231 + 128 = 359, 6 below the top of the view at 365.
        var gridNode = new SceneNode("GoalsGrid", view.Node) { LocalPosition = new Vector3(0, ListHeight / 2f - RowHeight / 2f - 6, 0) };
        var grid = popup._goalsGrid = gridNode.AddComponent<UiGrid>();
        // The cell height is the step from row to row: 256 + 10 = 266, which leaves a gap of 10. A
        // change of RowHeight moves both this step and the origin above.
        grid.Arrangement = Arrangement.Vertical; grid.CellHeight = RowHeight + 10; grid.CellWidth = RowWidth; grid.Pivot = Pivot.Top;
        // Captures this popup, so each call builds a complete new row owned by it under the parent
        // it is given.
        popup._taskCellBlueprint = parent => BuildRow(popup, parent);
        // The promotion panel stands beside the window, which moves aside for it while a promotion is in force.
        popup.PromotionPanel = BrannockPanel.Create(window, new Vector3(w / 2f + PromotionGap + PromotionScale * BrannockPanel.Width / 2f, h / 2f - 200, 0));
        // The x position already counts on this scale. The centre is at 820 + 12 + 0.8 * Width /
        // 2, which puts the scaled panel's left edge at 832, just PromotionGap beyond the window.
        // Use the constant in both places, or the gap changes.
        popup.PromotionPanel.Node.LocalScale = new Vector3(PromotionScale, PromotionScale, 1);
        LevelProgressTabTemplate.Build(popup, window, header, w, h);

        // This message and the all-done one below share the same spot in the quest panel, and
        // their texts overlap if both are active. As children of the panel they also vanish with
        // it.
        var wait = popup._completeWaitUnlockPanel = new SceneNode("CompleteWaitUnlockPanel", panel) { LocalPosition = new Vector3(0, -40, 0) };
        DialogTemplates.Sprite(wait, "Icon_Check", new Vector3(0, 90, 0), 160, 160, SpriteType.Simple, 3);
        DialogTemplates.Label(wait, "Text", 48, Ink, new Vector3(0, -60, 0), w - 300, 120).Text = ScriptLocalization.GetOrTerm(WaitTerm);
        wait.SetActive(false);
        var allDone = popup._completeAllLevelTaskHint = new SceneNode("CompleteAllLevelTaskHint", panel) { LocalPosition = new Vector3(0, -40, 0) };
        DialogTemplates.Label(allDone, "Text", 48, Ink, Vector3.Zero, w - 300, 120).Text = ScriptLocalization.GetOrTerm(AllDoneTerm);
        allDone.SetActive(false);

        // A child of the window, not of the quest panel, so hiding the list does not hide it.
        var secret = popup._secretTaskHolder = new SceneNode("SecretTaskHolder", window) { LocalPosition = new Vector3(0, h / 2f - 210, 0) };
        DialogTemplates.Label(secret, "Title", 36, Ink, new Vector3(-440, 0, 0), 420, 60).Text = ScriptLocalization.GetOrTerm(SecretTerm);
        var sliderNode = new SceneNode("Slider", secret) { LocalPosition = new Vector3(120, 0, 0) };
        var back = DialogTemplates.Sprite(sliderNode, "Bar_Frame", Vector3.Zero, 600, 50, SpriteType.Sliced, 4);
        var fill = DialogTemplates.Sprite(sliderNode, "Bar_Fill", Vector3.Zero, 600, 50, SpriteType.Sliced, 5);
        // Frame, fill and number are stacked at depths 4, 5 and 6. The fill has the same 600 by 50
        // size as the frame, so the bar component can use its full extent.
        popup.SecretSlider = sliderNode.AddComponent<UiProgressBar>();
        popup.SecretSlider.Background = back; popup.SecretSlider.Foreground = fill;
        popup.SecretSliderLabel = DialogTemplates.Label(sliderNode, "Label", 32, Color.White, Vector3.Zero, 300, 44);
        popup.SecretSliderLabel.Depth = 6;
        secret.SetActive(false);

        // The seven-day tasks' shortcut, shown while that programme runs.
        var seven = DialogTemplates.Button(window, "SevenDayTaskButton", "Button_Green", new Vector3(-w / 2f + 170, h / 2f - 90, 0), 240, 90, out var sevenCaption);
        sevenCaption.FontSize = 30;
        // No text is set here, unlike for the other captions: the attached component is given the
        // term instead.
        Localization_TextObjectToggler.Attach(sevenCaption, "Script/Hud_SevenDayTask");
        seven.OnClick.Add(popup.OnClickSevenDayTaskButton);
        popup._sevenDayTask = seven.Node;
        seven.Node.SetActive(false);

        // The full-screen tap catcher closes the rows' tips.
        var catcher = popup.ClickObject = new SceneNode("ClickObject", b.Node);
        // Hangs from the popup's root instead of the window, so it stays in place when the window
        // moves aside.
        var cw = catcher.AddComponent<UiWidget>();
        cw.Width = 4000; cw.Height = 4000; cw.Depth = 60;
        catcher.AddComponent<UiCollider>();
        catcher.AddComponent<UiButton>().OnClick.Add(popup.OnClickEmpty);
        // Must start inactive: at 4000 by 4000 it covers the whole 1640 by 1000 window.
        catcher.SetActive(false);
    }

    /// <summary>One quest row: goal block, icon, title and help, progress, reward, bonus and the buttons.</summary>
    public static TaskCell BuildRow(TaskPopup owner, SceneNode parent)
    {
        var row = new SceneNode("task", parent);
        var cell = row.AddComponent<TaskCell>();
        cell.taskPopup = owner;
        // Everything in the row except the two tips hangs from this block, so switching the block
        // off leaves the tips' own state alone.
        var block = cell.GoalBlockNode = new SceneNode("GoalBlock", row);
        // The row's origin is its centre, so the offsets below lie between -740 and 740 across and
        // -128 and 128 up.
        cell.GoalBlock = DialogTemplates.Sprite(block, "Panel_Blue", Vector3.Zero, RowWidth, RowHeight, SpriteType.Sliced, 2);

        var iconBack = DialogTemplates.Sprite(block, "Panel", new Vector3(-620, 0, 0), 200, 200, SpriteType.Sliced, 3);
        iconBack.Node.Name = "IconBack";
        cell.TargetIcon = DialogTemplates.Sprite(block, "Icon_Star", new Vector3(-620, 0, 0), 180, 180, SpriteType.Simple, 4);
        cell.TargetIcon.Node.Name = "TargetIcon";

        cell.Title = DialogTemplates.Label(block, "Title", 42, Ink, TaskCell.withoutDetailsButtonTitlePos, 600, 60);
        cell.Title.Pivot = Pivot.Left; cell.Title.Alignment = TextAlignment.MiddleLeft;
        // The position is set again after the pivot change, so the left end of the title stands at
        // this point whatever the change did to it.
        cell.Title.Node.LocalPosition = TaskCell.withoutDetailsButtonTitlePos;
        // Sprite, collider and button sit on one node, so switching DetailsButton takes away the
        // look and the tap together.
        var details = cell.DetailsButton = new SceneNode("DetailsButton", block) { LocalPosition = new Vector3(-475, 93, 0) };
        var ds = details.AddComponent<UiSprite>();
        ds.SpriteName = "Button_Blue"; ds.Type = SpriteType.Sliced; ds.Width = 72; ds.Height = 72; ds.Depth = 5;
        DialogTemplates.Label(details, "I", 44, Color.White, new Vector3(0, 3, 0), 60, 60).Text = "?";
        details.AddComponent<UiCollider>();
        details.AddComponent<UiButton>().OnClick.Add(cell.OnClickDetailsButton);

        cell.ProgressNumber = DialogTemplates.Label(block, "Progress", 52, Color.White, new Vector3(-437, 22, 0), 300, 70);
        cell.ProgressNumber.Pivot = Pivot.Left; cell.ProgressNumber.Alignment = TextAlignment.MiddleLeft;
        cell.ProgressNumber.Effect = LabelEffect.Outline; cell.ProgressNumber.EffectColor = new Color(0, 0, 0, 0.6f); cell.ProgressNumber.EffectDistance = new Vector2(2, 2);
        cell.RewardLabel = DialogTemplates.Label(block, "RewardLabel", 32, Ink, new Vector3(-437, -75, 0), 440, 50);
        cell.RewardLabel.Pivot = Pivot.Left; cell.RewardLabel.Alignment = TextAlignment.MiddleLeft;

        // The reward: its floor, the object and the experience it gives.
        var reward = cell.RewardContainer = new SceneNode("Reward", block) { LocalPosition = new Vector3(RewardX, 0, 0) };
        // With RewardX 240 and a width of 420 the floor runs from 30 to 450 in the row. The parts
        // on it are placed relative to the reward node and move with it.
        cell.RewardFloor = DialogTemplates.Sprite(reward, "Panel", Vector3.Zero, RewardFloorWidth, 190, SpriteType.Sliced, 3);
        cell.RewardIcon = DialogTemplates.Sprite(reward, "Icon_Star", new Vector3(-130, 10, 0), 120, 120, SpriteType.Simple, 4);
        cell.RewardName = DialogTemplates.Label(reward, "RewardName", 30, Ink, new Vector3(70, 30, 0), 240, 80);
        cell.LevelLabel = DialogTemplates.Label(reward, "LevelLabel", 28, Ink, new Vector3(-130, -70, 0), 160, 40);
        // A sibling of the reward node, so hiding the reward leaves the experience visible. Its
        // icon lands at (285 - 5, 80 - 130) = (280, -50) in the row, over the lower part of the
        // reward floor.
        var prize = cell.PrizeItem = new SceneNode("PrizeItem", block) { LocalPosition = new Vector3(285, 80, 0) };
        // The experience a quest gives, shown with or without an object reward.
        cell.ExpIcon = DialogTemplates.Sprite(prize, QuestArt.ExperienceSprite, new Vector3(-5, -130, 0), 64, 64, SpriteType.Simple, 5);
        cell.ExpIcon.Node.Name = "ExpIcon";
        // The same node as ExpIcon's, so hiding or moving one does it to the other.
        cell.ExpTemplate = cell.ExpIcon.Node;
        cell.ExpNumber = DialogTemplates.Label(prize, "ExpNumber", 36, Ink, new Vector3(75, -130, 0), 120, 50);
        // The amount comes from PlayerLevelManager and not from a quest, so it can be written
        // before the row has a goal.
        cell.ExpNumber.Text = "+" + PlayerLevelManager.StarsProportion;
        var bonus = cell.BonusObject = new SceneNode("Bonus", block) { LocalPosition = new Vector3(510, -70, 0) };
        cell.BonusIcon = DialogTemplates.Sprite(bonus, "Icon_Gem", new Vector3(-30, 0, 0), 64, 64, SpriteType.Simple, 5);
        cell.BonusCount = DialogTemplates.Label(bonus, "BonusCount", 34, Ink, new Vector3(30, 0, 0), 80, 50);
        bonus.SetActive(false);

        // The buttons on the right.
        var find = DialogTemplates.Button(block, "FindButton", "Button_Blue", TaskCell.FindLow, 200, 100, out var findCaption);
        cell.FindButton = find.Node; cell.FindLabel = findCaption;
        // The caption is shifted right and narrowed to leave the button's left end to the icon at
        // -62.
        findCaption.FontSize = 36; findCaption.Node.LocalPosition = new Vector3(22, 5, 0); findCaption.Width = 130;
        cell.FindIcon = DialogTemplates.Sprite(find.Node, "Icon_ArrowRight", new Vector3(-62, 0, 0), 54, 54, SpriteType.Simple, 6);
        // Takes the same place as the arrow icon, so show only one of the two; the arrow is the
        // one that starts visible.
        cell.BookIcon = DialogTemplates.Sprite(find.Node, "illbook_Illustrated_Book_Blue", new Vector3(-62, 0, 0), 50, 56, SpriteType.Sliced, 6);
        cell.BookIcon.Node.SetActive(false);
        find.OnClick.Add(cell.OnClickFindTask);
        var skip = DialogTemplates.Button(block, "SkipButton", "Button_Green", new Vector3(644, -62, 0), 200, 90, out var skipCaption);
        // The skip button's caption doubles as the cost label, with the gem beside it.
        cell.SkipButton = skip.Node; cell.SkipCost = skipCaption;
        skipCaption.FontSize = 38; skipCaption.Node.LocalPosition = new Vector3(22, 5, 0); skipCaption.Width = 120;
        DialogTemplates.Sprite(skip.Node, "Icon_Gem", new Vector3(-60, 0, 0), 54, 54, SpriteType.Simple, 6);
        skip.OnClick.Add(cell.OnClickSkipQuest);
        var receive = DialogTemplates.Button(block, "ReceiveButton", "Button_Orange", TaskCell.FindLow, 220, 110, out var receiveCaption);
        cell.ReceiveButton = receive.Node;
        receiveCaption.Text = ScriptLocalization.GetOrTerm(ClaimTerm);
        receive.OnClick.Add(cell.OnClickReceiveTask);
        // Claim and find share the position TaskCell.FindLow, so claim starts hidden and the two
        // must not be active together.
        receive.Node.SetActive(false);
        cell.NextGoalButton = new SceneNode("NextGoalButton", block);
        cell.NextGoalButton.SetActive(false);

        var done = cell.CompleteIcon = DialogTemplates.Sprite(block, "Icon_Check", new Vector3(644, 14, 0), 110, 110, SpriteType.Simple, 6).Node;
        done.SetActive(false);
        var waiting = cell.CompleteWaitPanel = new SceneNode("CompleteWaitPanel", block);
        // A veil over the whole row. Depth 8 puts it above the row's parts, which go up to 6, and
        // the alpha of 0.7 lets them show through; its check mark is at 9 to stay clear of the
        // veil.
        var wb = DialogTemplates.Sprite(waiting, "Panel", Vector3.Zero, RowWidth, RowHeight, SpriteType.Sliced, 8);
        wb.Color = new Color(1, 1, 1, 0.7f);
        DialogTemplates.Sprite(waiting, "Icon_Check", new Vector3(644, 0, 0), 110, 110, SpriteType.Simple, 9);
        waiting.SetActive(false);

        // The help tip, opened by the details button.
        var tip = cell.DetailsTip = new SceneNode("DetailsTip", row) { LocalPosition = new Vector3(-200, 150, 0) };
        // The tip reaches from 75 to 225 while the row ends at 128, so it covers part of the row
        // above. Depths 20 and 21 keep it over the rows' own parts, which stay below 10.
        var tipBack = DialogTemplates.Sprite(tip, "Panel", Vector3.Zero, 700, 150, SpriteType.Sliced, 20);
        tipBack.Color = new Color(1, 0.97f, 0.88f, 1);
        cell.HelpText = DialogTemplates.Label(tip, "HelpText", 32, Ink, Vector3.Zero, 660, 130);
        cell.HelpText.Depth = 21;
        tip.SetActive(false);

        // The target's picture opens its own tip, whose book button goes to the object in the illustrations book.
        cell.IllustratedArea = iconBack.Node.AddComponent<UiCollider>();
        // Sits on the same node as the collider kept in IllustratedArea, which gives the cell a
        // handle on the taps apart from the picture.
        iconBack.Node.AddComponent<UiButton>().OnClick.Add(cell.OnClickIllustratedButton);
        var illustrated = cell.IllustratedTip = new SceneNode("IllustratedTip", row) { LocalPosition = new Vector3(-500, 170, 0) };
        var illustratedBack = DialogTemplates.Sprite(illustrated, "Panel", Vector3.Zero, 420, 130, SpriteType.Sliced, 20);
        illustratedBack.Color = new Color(1, 0.97f, 0.88f, 1);
        var book = DialogTemplates.Button(illustrated, "BookButton", "Button_Blue", new Vector3(-30, 0, 0), 260, 90, out var bookCaption);
        bookCaption.Text = LevelScreenParts.Text(TaskCell.BookTerm, "Book");
        // Depths in this tip are set by hand: panel 20, buttons 21, book icon 22, captions 23.
        // Anything left below 20 would disappear behind the panel.
        bookCaption.Depth = 23;
        // Relies on DialogTemplates.Button putting its sprite on the button's own node; if it were
        // on a child, this line would throw.
        book.Node.GetComponent<UiSprite>()!.Depth = 21;
        DialogTemplates.Sprite(book.Node, "illbook_Illustrated_Book_Blue", new Vector3(-95, 0, 0), 50, 56, SpriteType.Sliced, 22);
        book.OnClick.Add(cell.OnClickGetMapInfo);
        var shut = DialogTemplates.Button(illustrated, "CloseButton", "Button_Red", new Vector3(160, 0, 0), 70, 70, out var shutCaption);
        shutCaption.Text = "X"; shutCaption.Depth = 23;
        shut.Node.GetComponent<UiSprite>()!.Depth = 21;
        shut.OnClick.Add(cell.OnClickOtherCloseButton);
        illustrated.SetActive(false);

        cell.ItemIcon = new SceneNode("ItemIcon", block);
        // Line and Line1 lie exactly on top of each other, from -440 to -20, between the progress
        // and the reward text. The divider is gone only when both are off.
        cell.Line = DialogTemplates.Sprite(block, "Bar_Frame", new Vector3(-230, -35, 0), 420, 8, SpriteType.Sliced, 3).Node;
        cell.Line1 = DialogTemplates.Sprite(block, "Bar_Frame", new Vector3(-230, -35, 0), 420, 8, SpriteType.Sliced, 3).Node;
        cell.m_guideFinger = new SceneNode("GuideFinger", block);
        cell.m_guideFinger.SetActive(false);
        cell.m_guideFindeFinger = GuideFingerIcon.Create(block, "GuideFindFinger", new Vector3(644, 100, 0), 90, 9);
        // The row is returned without a goal. At this point find and skip are active, while claim,
        // bonus, check mark, veil and both tips are hidden, so the caller has to set the state for
        // its quest.
        return cell;
    }
}
