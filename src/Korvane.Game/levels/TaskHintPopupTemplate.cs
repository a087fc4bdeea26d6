/*
 * Builds the node tree of the task popup and stores the parts that change later in the fields of
 * its TaskHintPopup component. Build makes one window with two sibling subtrees, NewTask and
 * FinishTask, and a bonus panel that hangs on the window itself. Slot lays out one task row and
 * serves both the first and the second task. FinishTask, task2, task3 and the bonus panel end up
 * inactive, so a freshly built popup presents the new-task face.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>The task prompt's two faces, built in code: the new-task card with its search button, and the finished-task card with its reward.</summary>
internal static class TaskHintPopupTemplate
{
    /// <summary>
    /// Some positions derive from these, such as the button row at -760 / 2 + 110 = -270, but
    /// others are fixed numbers that do not follow a change of size.
    /// </summary>
    public const int Width = 1000, Height = 760;
    private static readonly Color Ink = Color.FromHex("3b2f2a");

    public static void Build(NodeBuilder b)
    {
        // The component must exist first, since the parts below are written into its fields and
        // the buttons call its methods.
        var popup = DialogTemplates.Root<TaskHintPopup>(b);
        var window = popup.Window = DialogTemplates.Window(b.Node, Width, Height, out popup.OpenAnimation);
        popup.Title = DialogTemplates.Title(window, Width, Height);
        DialogTemplates.CloseBox(window, Width, Height).OnClick.Add(popup.OnClickClose);

        // New task: one slot (icon, progress, text), a second for the guide's two-task view, the search button.
        var fresh = popup.NewTask = new SceneNode("NewTask", window);
        // The grid starts at the one-task height because the second row is hidden below; the
        // offsets are constants of TaskHintPopup, so both classes work from the same numbers.
        var grid = popup.taskGrid = new SceneNode("taskGrid", fresh) { LocalPosition = new Vector3(0, TaskHintPopup.OneTaskGridY, 0) };
        popup.newTaskObjects = Slot(grid, "newTaskObjects", TaskHintPopup.SlotHome, out popup.IconBackground, out popup.NewTaskIcon, out popup.NewTaskProgress, out popup.NewTaskContent);
        popup.trail = new SceneNode("trail", popup.newTaskObjects);
        // Here the wrapper node carries the row's offset and the slot inside sits at zero, whereas
        // the first slot carries its own position. Hiding task2 therefore hides its slot and trail
        // as well.
        var second = popup.task2 = new SceneNode("task2", grid) { LocalPosition = new Vector3(0, TaskHintPopup.SecondSlotY, 0) };
        popup.newTaskObjects2 = Slot(second, "newTaskObjects2", Vector3.Zero, out popup.IconBackground2, out popup.NewTaskIcon2, out popup.NewTaskProgress2, out popup.NewTaskContent2);
        popup.trail2 = new SceneNode("trail2", popup.newTaskObjects2);
        second.SetActive(false);
        popup.task3 = new SceneNode("task3", grid);
        popup.task3.SetActive(false);
        // The two buttons have centres 400 apart and are 340 wide, which leaves a gap of 60
        // between them.
        var search = DialogTemplates.Button(fresh, "SearchButton", "Button_Blue", new Vector3(-200, -Height / 2f + 110, 0), 340, 120, out var searchText);
        searchText.Text = ScriptLocalization.GetOrTerm(TaskCell.FindTerm);
        search.OnClick.Add(popup.OnClickLookOverDetail);
        // The node is kept, not the button, so the popup can switch the whole button on or off,
        // caption included.
        popup.SearchButton = search.Node;
        var ok = DialogTemplates.Button(fresh, "OkButton", "Button_Green", new Vector3(200, -Height / 2f + 110, 0), 340, 120, out var okText);
        okText.Text = ScriptLocalization.GetOrTerm("Script/Button_Okay");
        ok.OnClick.Add(popup.OnClickClose);

        // Finished task: the goal, its progress in green, the reward and bonus, the experience marker.
        var done = popup.FinishTask = new SceneNode("FinishTask", window);
        // Both backgrounds fill the same rectangle on the same layer and are left active here;
        // this method does not choose between them.
        popup.bg_Main = DialogTemplates.Sprite(done, "Item_Level_A", new Vector3(0, 40, 0), Width - 120, 300, SpriteType.Sliced, 1).Node;
        popup.bg_Branch = DialogTemplates.Sprite(done, "Panel_Blue", new Vector3(0, 40, 0), Width - 120, 300, SpriteType.Sliced, 1).Node;
        DialogTemplates.Sprite(done, "Panel", new Vector3(-300, 40, 0), 200, 200, SpriteType.Sliced, 2);
        popup.FinishedIcon = DialogTemplates.Sprite(done, "Icon_Star", new Vector3(-300, 40, 0), 160, 160, SpriteType.Simple, 3);
        popup.FinishText = DialogTemplates.Label(done, "Text", 42, Ink, new Vector3(90, 90, 0), 520, 110);
        popup.FinishProgress = DialogTemplates.Label(done, "Progress", 52, Color.White, new Vector3(90, -10, 0), 300, 70);
        popup.FinishProgress.Effect = LabelEffect.Outline; popup.FinishProgress.EffectColor = new Color(0, 0, 0, 0.6f); popup.FinishProgress.EffectDistance = new Vector2(2, 2);
        // The reward, experience and bonus groups form one row at y -200, with x at -150, 60 and
        // 300.
        var bag = popup.m_bag = new SceneNode("m_bag", done) { LocalPosition = new Vector3(-150, -200, 0) };
        DialogTemplates.Sprite(bag, "Panel", Vector3.Zero, 170, 150, SpriteType.Sliced, 2);
        popup.fallenIcon = DialogTemplates.Sprite(bag, "Icon_Star", Vector3.Zero, 120, 120, SpriteType.Simple, 3);
        var ex = popup.exIcon = new SceneNode("exIcon", done) { LocalPosition = new Vector3(60, -200, 0) };
        DialogTemplates.Sprite(ex, QuestArt.ExperienceSprite, new Vector3(-40, 0, 0), 90, 90, SpriteType.Simple, 3);
        // The amount is read once while building, and the label is not kept in a field.
        DialogTemplates.Label(ex, "Amount", 44, Ink, new Vector3(50, 0, 0), 120, 60).Text = "+" + PlayerLevelManager.StarsProportion;
        popup.RewardDescription = DialogTemplates.Label(done, "RewardDescription", 34, Ink, new Vector3(0, -110, 0), Width - 200, 50);
        popup.HintLabel = DialogTemplates.Label(done, "Hint", 32, Ink, new Vector3(0, -Height / 2f + 60, 0), Width - 200, 50);
        done.SetActive(false);

        // The bonus hangs on the window, so switching FinishTask does not affect it and it has to
        // be shown or hidden separately.
        var bonus = popup.bonusObject = new SceneNode("bonusObject", window) { LocalPosition = new Vector3(300, -200, 0) };
        DialogTemplates.Sprite(bonus, "Panel", Vector3.Zero, 170, 150, SpriteType.Sliced, 2);
        popup.bonusIcon = DialogTemplates.Sprite(bonus, "Icon_Gem", new Vector3(0, 12, 0), 90, 90, SpriteType.Simple, 3);
        popup.bonusCount = DialogTemplates.Label(bonus, "Count", 36, Ink, new Vector3(0, -50, 0), 150, 44);
        bonus.SetActive(false);
    }

    /// <summary>
    /// The row's parts come back through out parameters, so each call fills a different set of
    /// popup fields. Child names repeat in both rows, so a search by name needs the slot's name as
    /// well.
    /// </summary>
    private static SceneNode Slot(SceneNode parent, string name, Vector3 pos, out UiSprite? back, out UiSprite? icon, out UiLabel? progress, out UiLabel? content)
    {
        var slot = new SceneNode(name, parent) { LocalPosition = pos };
        back = DialogTemplates.Sprite(slot, "Item_Level_C", new Vector3(-300, 0, 0), 200, 200, SpriteType.Sliced, 2);
        icon = DialogTemplates.Sprite(slot, "Icon_Star", new Vector3(-300, 0, 0), 160, 160, SpriteType.Simple, 3);
        content = DialogTemplates.Label(slot, "NewTaskContent", 42, Ink, new Vector3(90, 40, 0), 520, 110);
        progress = DialogTemplates.Label(slot, "NewTaskProgress", 50, Color.White, new Vector3(90, -60, 0), 300, 70);
        progress.Effect = LabelEffect.Outline; progress.EffectColor = new Color(0, 0, 0, 0.6f); progress.EffectDistance = new Vector2(2, 2);
        return slot;
    }
}
