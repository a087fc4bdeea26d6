using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Builds the goals' and tasks' widgets of the HUD from the generated art: three goal slots top centre with their
/// info panel and skip button, the task panel with its scrolling cells and task button top left, the home star
/// tally beside the level bar, the activities column with its arrows and the sliding storage box bottom right.
/// </summary>
internal static class HudGoalsTemplate
{
    public const int SlotWidth = 230, TaskCellHeight = 124, BoxCell = 150, BoxClipWidth = 4000, BoxClipInset = 20;
    /// <summary>How far right of its button a pip of the storage box sits: its badge stays inside the box's cut.</summary>
    public const int BoxPipX = 38;
    private static readonly Color Ink = Color.White;
    public static readonly Color SlotTint = new(0.42f, 0.56f, 0.86f, 1f);

    public static void Build(InLevel_UIEventHandler hud)
    {
        var parts = BuildInSlices(hud, null);
        while (parts.MoveNext()) { }
    }

    /// <summary><see cref="Build"/> a part at a time, pausing for a frame between two whenever <paramref name="frameSpent"/> says so.</summary>
    public static System.Collections.IEnumerator BuildInSlices(InLevel_UIEventHandler hud, Func<bool>? frameSpent)
    {
        GoalSlots(hud);
        if (frameSpent?.Invoke() == true) yield return null;
        TaskPanel(hud);
        if (frameSpent?.Invoke() == true) yield return null;
        StarTally(hud);
        if (frameSpent?.Invoke() == true) yield return null;
        Activities(hud);
        if (frameSpent?.Invoke() == true) yield return null;
        StorageBox(hud);
        if (frameSpent?.Invoke() == true) yield return null;
        Extras(hud);
    }

    private static void GoalSlots(InLevel_UIEventHandler hud)
    {
        var row = new SceneNode("GoalSlots", hud.TopCentre) { LocalPosition = new Vector3(0, -170, 0) };
        Action[] toggles = [hud.Goal1_InfoPanelToggle, hud.Goal2_InfoPanelToggle, hud.Goal3_InfoPanelToggle];
        for (int i = 0; i < 3; i++)
        {
            var slot = Button(row, "GoalSlot" + (i + 1), "Panel_Blue", new Vector3((i - 1) * (SlotWidth + 20), 0, 0), SlotWidth, 100, toggles[i]);
            hud.GoalSlotIcons[i] = Sprite(slot, "Star", "Icon_Star", new Vector3(-SlotWidth / 2f + 48, 0, 0), 76, 76, 6);
            // A deeper blue than the stock panel, so the white count and its red or green number stand out.
            slot.GetComponent<UiSprite>()!.Color = SlotTint;
            hud.GoalSlotLabels[i] = Label(slot, "Count", 42, new Vector3(30, 2, 0), SlotWidth - 100, 60);
            hud.GoalSlotLabels[i]!.EffectColor = new Color(0.05f, 0.08f, 0.18f, 1f);
            hud.GoalSlotLabels[i]!.EffectDistance = new Vector2(3, 3);
            hud.GoalSlots[i] = slot;
            var rv = new SceneNode("WatchRv", slot) { LocalPosition = new Vector3(SlotWidth / 2f - 10, 40, 0) };
            Sprite(rv, "Icon", "Icon_ArrowRight", Vector3.Zero, 50, 50, 5);
            rv.SetActive(false);
            hud.GoalWatchRvIndicators[i] = rv;
        }

        var panel = hud.Universal_Goals_InfoPanel = Button(hud.TopCentre!, "Universal_Goals_InfoPanel", "Panel", new Vector3(0, -380, 0), 720, 260, hud.GoalInfoPanelClicked);
        panel.GetComponent<UiSprite>()!.Color = new Color(0.16f, 0.2f, 0.34f, 0.96f);
        hud.GoalInfoPanel_Text = Label(panel, "Text", 36, new Vector3(-60, 50, 0), 560, 110);
        hud.GoalInfoPanel_Text.Overflow = LabelOverflow.ShrinkContent;
        hud.GoalInfoPanel_Count = Label(panel, "Count", 40, new Vector3(-60, -60, 0), 400, 60);
        var skip = Button(panel, "SkipButton", "Button_Green", new Vector3(250, -60, 0), 180, 96, hud.SkipQuest);
        Sprite(skip, "Gem", "Icon_Gem", new Vector3(-50, 0, 0), 60, 60, 6);
        hud.GoalInfoPanel_SkipCost = Label(skip, "Cost", 38, new Vector3(24, 2, 0), 100, 60);
        hud.GoalInfoPanel_SkipCost.Depth = 7;
        panel.SetActive(false);
    }

    private static void TaskPanel(InLevel_UIEventHandler hud)
    {
        var anchor = new SceneNode("TaskPanelAnchor", hud.TopLeft) { LocalPosition = new Vector3(170, -190, 0) };
        var window = hud.window = new SceneNode("window", anchor);
        const int w = 300, h = 3 * TaskCellHeight + 16;
        var bg = Sprite(window, "MainTaskCellBg", "Panel", new Vector3(0, -h / 2f, 0), w + 20, h + 10, 1);
        bg.Color = new Color(0.1f, 0.14f, 0.26f, 0.7f);
        hud.MainTaskCellBg = bg.Node;

        var clip = new SceneNode("ScrollView", window) { LocalPosition = new Vector3(0, -h / 2f, 0) };
        var p = clip.AddComponent<UiPanel>();
        p.Depth = 2; p.Clipping = UiClipping.Rect; p.BaseClipRegion = new Vector4(0, 0, w, h - 8);
        var view = hud.ScrollView = clip.AddComponent<UiScrollView>();
        view.Movement = Movement.Vertical;
        view.DisableDragIfFits = true;
        var area = clip.AddComponent<UiWidget>();
        area.Width = w; area.Height = h;
        clip.AddComponent<UiCollider>().BlocksPointer = true;
        var grid = hud.MainTaskCellGrid = new SceneNode("MainTaskCellGrid", clip) { LocalPosition = new Vector3(0, h / 2f - TaskCellHeight / 2f - 6, 0) };
        var g = grid.AddComponent<UiGrid>();
        g.Arrangement = Arrangement.Vertical; g.CellHeight = TaskCellHeight; g.CellWidth = w;
        hud.CreateTaskCell = parent => TaskCell(hud, parent, w - 16);

        hud.UpIcon = Sprite(window, "UpIcon", "Icon_ArrowUp", new Vector3(w / 2f + 26, -30, 0), 44, 44, 4).Node;
        hud.DownIcon = Sprite(window, "DownIcon", "Icon_ArrowDown", new Vector3(w / 2f + 26, -h + 30, 0), 44, 44, 4).Node;
        hud.UpIcon.SetActive(false); hud.DownIcon.SetActive(false);

        var button = hud.Obj_TaskButton = Button(window, "Obj_TaskButton", "Button_Orange", new Vector3(0, -h - 70, 0), 240, 100, Component_UIButtonEventHandler.TaskInterfaceButton_Pressed);
        Sprite(button, "Icon", "Icon_Check", new Vector3(-76, 0, 0), 62, 62, 6);
        hud.Total_Goals_Label = Label(button, "Total", 38, new Vector3(26, 2, 0), 140, 60);
        hud.Total_Goals_Label.Depth = 7;
        // The count of star goals done is the goal progress note on the task button.
        hud.GoalProgressPopup = hud.Total_Goals_Label.Node.AddComponent<Component_Vitr_GoalProgressPopup>();
        hud.GoalProgressPopup.m_labelCount = hud.Total_Goals_Label;
        hud.MainTaskPipObj = HudTemplate.Pip(button, new Vector3(110, 40, 0), out var pip);
        hud.MainTaskPipText = pip;
        hud.MainTaskPipObj.SetActive(false);
        hud.MainTaskEffect = Sprite(button, "Effect", "Icon_Star", new Vector3(110, 40, 0), 96, 96, 7).Node;
        hud.MainTaskEffect.GetComponent<UiSprite>()!.Color = new Color(1, 0.9f, 0.4f, 0.5f);
        hud.MainTaskEffect.SetActive(false);
        hud.Obj_TaskButtonArrowTip = Sprite(button, "ArrowTip", "Icon_ArrowLeft", new Vector3(150, 0, 0), 54, 54, 6).Node;
        hud.Obj_TaskButtonArrowTip.SetActive(false);

        var readout = hud.MainTaskObj = new SceneNode("MainTaskObj", window) { LocalPosition = new Vector3(0, -h - 150, 0) };
        hud.MainTaskProgress = Label(readout, "Progress", 34, Vector3.Zero, 260, 50);
        var iconNode = new SceneNode("MainTaskItemIcon", readout) { LocalPosition = new Vector3(-160, 0, 0) };
        var iconHost = iconNode.AddComponent<UiSpriteHost>();
        iconHost.Width = iconHost.Height = 64;
        iconHost.Depth = 6;
        hud.MainTaskItemIcon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        readout.SetActive(false);
    }

    private static MainTaskCell TaskCell(InLevel_UIEventHandler hud, SceneNode parent, int w)
    {
        var n = new SceneNode("MainTaskCell", parent);
        var cell = n.AddComponent<MainTaskCell>();
        cell.Background = Sprite(n, "Back", "Panel_Blue", Vector3.Zero, w, TaskCellHeight - 10, 3);
        cell.Icon = Sprite(n, "Icon", "Icon_Star", new Vector3(-w / 2f + 52, 0, 0), 72, 72, 4);
        cell.ProgressLabel = Label(n, "Progress", 40, new Vector3(34, 2, 0), w - 120, 60);
        cell.ProgressLabel.Depth = 5;
        cell.LockIcon = Sprite(n, "Lock", "Icon_Lock", new Vector3(34, 0, 0), 64, 64, 5);
        cell.DoneMark = Sprite(n, "Done", "Icon_Check", new Vector3(w / 2f - 34, 30, 0), 48, 48, 6).Node;
        cell.DoneMark.SetActive(false);
        var flash = Sprite(n, "ProgressObj", "Button_Green", Vector3.Zero, w, TaskCellHeight - 10, 7);
        flash.Color = new Color(1f, 1f, 0.6f, 0.55f);
        cell.ProgressObj = flash.Node.AddComponent<Component_Vitr_UITransition>();
        cell.ProgressObj.m_transInSeconds = MainTaskCell.k_progressFlashInSeconds;
        cell.ProgressObj.m_transOutSeconds = MainTaskCell.k_progressFlashOutSeconds;
        cell.ProgressObj.m_triggerTransOutAfterTransIn = true;
        flash.Node.SetActive(false);
        // The cell's own hit area, drawn nothing, above the list's drag area (which otherwise took the press): a tap
        // opens the task screen, a drag still scrolls the list.
        var hit = n.AddComponent<UiWidget>();
        hit.Width = w; hit.Height = TaskCellHeight - 10; hit.Depth = 3;
        n.AddComponent<UiCollider>();
        n.AddComponent<UiDragScrollView>();
        n.AddComponent<UiButton>().OnClick.Add(() => { GuideFingerIcon.HideTaskFingers(hud); if (cell.Goal is { } goal) hud.SetOffset(goal.ChainID); cell.OnClickTip(hud); });
        return cell;
    }

    private static void StarTally(InLevel_UIEventHandler hud)
    {
        // Beside the level bar, inside the HUD's top strip: below the name plate it stood over the fog labels that
        // keep clear of that strip.
        var tally = hud.StarTally_Obj = Button(hud.TopLeft!, "StarTally_Obj", "Icon_Star", new Vector3(548, -62, 0), 90, 90, hud.StarTallyTapped);
        var rays = Sprite(tally, "Rays", "Icon_Star", Vector3.Zero, 150, 150, 1);
        rays.Color = new Color(1, 0.95f, 0.5f, 0.45f);
        hud.StarTally_Rays = rays.Node;
        rays.Node.SetActive(false);
        hud.StarTally_Label = Label(tally, "StarTally_Label", 34, new Vector3(0, -2, 0), 80, 46);
        hud.StarTally_Label.Depth = 6;
        tally.SetActive(false);
    }

    /// <summary>How many buttons the activity column shows at once.</summary>
    public const int ActivityRows = 3;

    /// <summary>How far inside the column's first and last cell edge its clip ends (less than a button's margin in its cell).</summary>
    public const int ActivityClipInset = 3;

    /// <summary>Where a column button's pip sits: its top stays inside the button's own cell, clear of the neighbour's.</summary>
    public static readonly Vector3 ActivityPipAt = new(50, 40, 0);

    /// <summary>The column's area, the arrows at its side included, in the column node's units (the in-world tips keep clear of it).</summary>
    public static RectF ActivityArea => new(-150, -ActivityRows * 150, 235, ActivityRows * 150);

    private static void Activities(InLevel_UIEventHandler hud)
    {
        // Three buttons tall, from under the currency bars down to the package buttons; the arrows stand at the
        // column's left side, by its first and last button, so they take no row of their own.
        var column = new SceneNode("Activities", hud.TopRight) { LocalPosition = new Vector3(-100, -145, 0) };
        const int h = ActivityRows * 150;
        var clip = new SceneNode("ActivitieScrollView", column) { LocalPosition = new Vector3(0, -h / 2f, 0) };
        var p = clip.AddComponent<UiPanel>();
        // The clip's edges fall inside the gaps between the buttons (each 140 in a 150 cell), a little short of the
        // cells' own edges, so a button waiting just past either end never shows a sliver of its frame or its pip.
        p.Depth = 2; p.Clipping = UiClipping.Rect; p.BaseClipRegion = new Vector4(0, 0, 170, h - 2 * ActivityClipInset);
        var view = hud.ActivitieScrollView = clip.AddComponent<UiScrollView>();
        view.Movement = Movement.Vertical;
        view.DisableDragIfFits = true;
        var grid = new SceneNode("uiGrid", clip) { LocalPosition = new Vector3(0, h / 2f - 75, 0) };
        var g = hud.uiGrid = grid.AddComponent<UiGrid>();
        g.Arrangement = Arrangement.Vertical; g.CellHeight = 150; g.CellWidth = 170;

        var shop = hud.UberShopButton_Obj = Button(grid, "UberShopButton", "Button_Blue", Vector3.Zero, 140, 140, Component_UIButtonEventHandler.UberShop_Buton_Pressed);
        Sprite(shop, "Icon", "Icon_Coin", Vector3.Zero, 90, 90, 6);
        hud.UberShopRedPip = HudTemplate.Pip(shop, ActivityPipAt, out hud.UberShopRedPipLabel);
        hud.UberShopGreenPip = HudTemplate.Pip(shop, ActivityPipAt, out hud.UberShopGreenPipLabel);
        hud.UberShopGreenPip.GetComponent<UiSprite>()!.SpriteName = "Button_Green";
        hud.UberShopFreeLabel = Label(shop, "Free", 30, new Vector3(0, -54, 0), 140, 40);
        Localization_TextObjectToggler.Attach(hud.UberShopFreeLabel, "Script/FreeExclamation");
        hud.UberShopRedPip.SetActive(false); hud.UberShopGreenPip.SetActive(false); hud.UberShopFreeLabel.Node.SetActive(false);

        var daily = hud.Obj_DailyTaskButton = Button(grid, "Obj_DailyTaskButton", "Button_Blue", Vector3.Zero, 140, 140, Component_UIButtonEventHandler.DailyTaskInterfaceButton_Pressed);
        Sprite(daily, "Icon", "Icon_Check", Vector3.Zero, 90, 90, 6);
        var video = Button(grid, "EventButton", "Button_Blue", Vector3.Zero, 140, 140, () => { });
        Sprite(video, "Icon", "Icon_Bolt", Vector3.Zero, 90, 90, 6);
        g.Reposition();

        Button(column, "activitie_Up", "Button_Orange", new Vector3(-118, -70, 0), 64, 110, hud.activitie_Up);
        Sprite(column.Find("activitie_Up")!, "Icon", "Icon_ArrowUp", Vector3.Zero, 48, 48, 6);
        Button(column, "activitie_Down", "Button_Orange", new Vector3(-118, -h + 70, 0), 64, 110, hud.activitie_Down);
        Sprite(column.Find("activitie_Down")!, "Icon", "Icon_ArrowDown", Vector3.Zero, 48, 48, 6);
    }

    private static void StorageBox(InLevel_UIEventHandler hud)
    {
        // The box sits on the right edge with only its first button in view; it slides left to show the rest.
        var box = new SceneNode("StorageBox", hud.BottomRight) { LocalPosition = new Vector3(0, 250, 0) };
        // The box is cut in the gap after its first button, so the buttons waiting beyond it never peek out as a
        // sliver at the window's edge (the HUD's corner can sit inside a wide window); slid out, nothing is cut.
        var boxClip = box.AddComponent<UiPanel>();
        boxClip.Depth = 2; boxClip.Clipping = UiClipping.Rect;
        boxClip.BaseClipRegion = new Vector4(-BoxClipWidth / 2f - BoxClipInset, 0, BoxClipWidth, 220);
        hud.BaseStorageBox = BoxCell + 20;
        var bg = hud.StorageBox_Bg = Sprite(box, "StorageBox_Bg", "Panel_Blue", new Vector3(-hud.BaseStorageBox - 10, 0, 0), hud.BaseStorageBox + 10, 160, 1);
        bg.Pivot = Pivot.Left;
        var gridNode = new SceneNode("StorageBox_Grid", bg.Node) { LocalPosition = new Vector3(BoxCell / 2f + 10, 0, 0) };
        var grid = hud.StorageBox_Grid = gridNode.AddComponent<UiGrid>();
        grid.Arrangement = Arrangement.Horizontal; grid.CellWidth = BoxCell; grid.CellHeight = 150;

        // The gear first, then the clean button: the order a restart keeps.
        if (hud.Obj_SettingButton is { } settings)
        {
            settings.SetParent(gridNode, false);
            settings.LocalPosition = Vector3.Zero;
            hud.settingPip = HudTemplate.Pip(settings, new Vector3(BoxPipX, 50, 0), out var sp);
            sp.Text = "!";
            hud.settingPip.SetActive(false);
        }
        hud.obj_CleanButton = BoxButton(gridNode, "obj_CleanButton", "Icon_Cross", hud.ShowCleanPopup);
        hud.ScrollLockButton = BoxButton(gridNode, "ScrollLockButton", "Icon_Lock", () => hud.LockButtons?.Event_ButtonPressed());
        hud.ObjectScrollLockButton = BoxButton(gridNode, "ObjectScrollLockButton", "Icon_Lock", () => hud.LockButtons?.Event_AllObjButtonPressed());
        hud.ObjectScrollLockButton.Find("Icon")!.GetComponent<UiSprite>()!.Color = new Color(1, 0.8f, 0.4f, 1);
        // The help arrow over the scroll-lock button: hidden until the guide points at the button.
        var lockArrow = new SceneNode("ScrollLockArrow", hud.ScrollLockButton);
        var lockPointer = Sprite(lockArrow, "Arrow", "Icon_ArrowDown", new Vector3(0, 120, 0), 80, 80, 9);
        lockPointer.Node.SetActive(false);
        var helpArrow = lockArrow.AddComponent<BouncingArrow>();
        helpArrow.ArrowType = HelpArrowTypeID.ScrollLock;
        helpArrow.ArrowObj = lockPointer.Node;
        LockButtons(hud, box);
        hud.ResetLevelButton = BoxButton(gridNode, "ResetLevelButton", "Icon_ArrowDown", () => hud.BoxPressed(StorageBoxState.Reset));
        hud.backTrackButton = BoxButton(gridNode, "backTrackButton", "Icon_ArrowLeft", () => hud.BoxPressed(StorageBoxState.BackTrack));
        hud.emailButton = BoxButton(gridNode, "emailButton", "Icon_Mail", () => hud.BoxPressed(StorageBoxState.Email));
        hud.emailGreemPip = HudTemplate.Pip(hud.emailButton, new Vector3(BoxPipX, 50, 0), out hud.emailGreemPipLabel);
        hud.emailGreemPip.GetComponent<UiSprite>()!.SpriteName = "Button_Green";
        hud.emailGreemPip.SetActive(false);
        hud.friendButton = BoxButton(gridNode, "friendButton", "Icon_Heart", () => hud.BoxPressed(StorageBoxState.Friend));
        Component_Vitr_FriendHubButton.Attach(hud.friendButton, HudTemplate.Pip(hud.friendButton, new Vector3(BoxPipX, 50, 0), out var friendPipLabel), friendPipLabel);
        hud.obj_CleanButton.SetActive(false);
        hud.ResetLevelButton.SetActive(false);
        hud.backTrackButton.SetActive(false);
        grid.Reposition();

        hud.StorageBox_LeftSwitch = Button(box, "StorageBox_LeftSwitch", "Button_Orange", new Vector3(-hud.BaseStorageBox - 40, 0, 0), 60, 150, hud.StorageBoxLeft_Pressed);
        Sprite(hud.StorageBox_LeftSwitch, "Icon", "Icon_ArrowLeft", Vector3.Zero, 48, 48, 6);
        hud.StorageBox_RightSwitch = Button(bg.Node, "StorageBox_RightSwitch", "Button_Orange", new Vector3(-30, 0, 0), 60, 150, hud.StorageBoxRight_Pressed);
        Sprite(hud.StorageBox_RightSwitch, "Icon", "Icon_ArrowRight", Vector3.Zero, 48, 48, 6);
        hud.StorageBox_RightSwitch.SetActive(false);
    }

    /// <summary>
    /// The two lock toggles of the box: each button's lock icon is bright while its lock is on and faint while it is
    /// off, and a press shows what it did on a short tip above the box.
    /// </summary>
    private static void LockButtons(InLevel_UIEventHandler hud, SceneNode box)
    {
        if (hud.ScrollLockButton is not { } view || hud.ObjectScrollLockButton is not { } objects) return;
        var locks = hud.LockButtons = view.AddComponent<Component_Vitr_Button_ScrollLock>();
        (locks.lock_World, locks.unLock_World) = LockIcons(view);
        (locks.lock_AllObj, locks.unLock_AllObj) = LockIcons(objects);
        // The tip hangs from the corner, not from the box, whose cut would clip it.
        var tip = Sprite(box.Parent!, "LockTip", "Panel", new Vector3(-330, box.LocalPosition.Y + 130, 0), 420, 76, 10);
        tip.Color = new Color(0.1f, 0.14f, 0.26f, 0.92f);
        locks._openOrCloseLabel = Label(tip.Node, "Text", 34, new Vector3(0, 2, 0), 400, 60);
        locks._openOrCloseLabel.Depth = 11;
        locks._tipsObject = tip.Node;
        tip.Node.SetActive(false);
    }

    /// <summary>The lock icon as it is (on) and a faint copy of it (off).</summary>
    private static (SceneNode On, SceneNode Off) LockIcons(SceneNode button)
    {
        var on = button.Find("Icon")!;
        var offSprite = Sprite(button, "IconOff", "Icon_Lock", Vector3.Zero, 90, 90, 6);
        var c = on.GetComponent<UiSprite>()!.Color;
        offSprite.Color = new Color(c.R, c.G, c.B, 0.5f);
        offSprite.Node.SetActive(false);
        return (on, offSprite.Node);
    }

    /// <summary>The daily read-out, the headline, the currency-full tips, the spend banners, the guide fingers and the advisor.</summary>
    private static void Extras(InLevel_UIEventHandler hud)
    {
        if (hud.Obj_DailyTaskButton is { } daily)
        {
            hud.DailyTaskPip = HudTemplate.Pip(daily, ActivityPipAt, out hud.DailyTaskPipLabel);
            hud.DailyTaskPip.SetActive(false);
            hud.DailyTaskAllProgressText = Label(daily, "AllProgress", 30, new Vector3(0, -52, 0), 130, 40);
            hud.DailyTaskCheckMark = Sprite(daily, "CheckMark", "Icon_Check", new Vector3(-48, 48, 0), 46, 46, 8).Node;
            hud.DailyTaskCheckMark.GetComponent<UiSprite>()!.Color = new Color(0.5f, 1, 0.3f, 1);
            hud.DailyTaskCheckMark.SetActive(false);
        }
        // The daily read-out sits left of the activities column, like the main-task read-out under the task panel.
        var readout = hud.DailyTaskObj = new SceneNode("DailyTaskObj", hud.TopRight) { LocalPosition = new Vector3(-330, -330, 0) };
        var back = Sprite(readout, "Back", "Panel", Vector3.Zero, 300, 96, 1);
        back.Color = new Color(0.1f, 0.14f, 0.26f, 0.8f);
        Sprite(readout, "ItemIcon", "Icon_Star", new Vector3(-104, 0, 0), 68, 68, 3);
        hud.DailyTaskProgress = Label(readout, "Progress", 36, new Vector3(24, 2, 0), 180, 56);
        hud.DailyTaskFinishIcon = Sprite(readout, "FinishIcon", "Icon_Check", new Vector3(124, 28, 0), 44, 44, 4).Node;
        hud.DailyTaskFinishIcon.SetActive(false);
        readout.SetActive(false);

        var headline = hud.HeadlineGeneric = new SceneNode("HeadlineGeneric", hud.TopCentre) { LocalPosition = new Vector3(0, -330, 0) };
        var hb = Sprite(headline, "Back", "Button_Orange", Vector3.Zero, 760, 120, 10);
        hb.Color = new Color(1, 1, 1, 0.95f);
        hud.HeadlineGeneric_Label = Label(headline, "HeadlineGeneric_Label", 52, new Vector3(0, 2, 0), 720, 90);
        hud.HeadlineGeneric_Label.Depth = 11;
        headline.SetActive(false);

        hud.CoinsTipsObj = Tip(hud.TopLeft!, "CoinsTips", "Coin storage is full!", new Vector3(360, -330, 0));
        hud.StoneTipsObj = Tip(hud.TopLeft!, "StoneTips", "Stone storage is full!", new Vector3(360, -330, 0));

        if (hud.UberShopButton_Obj is { } shop)
        {
            hud.Obj_EggButtonSpendBanner = Banner(hud, shop.Parent!.Parent!.Parent!, "EggSpendBanner", "Spend coins on eggs!");
            hud.Obj_BuildButtonSpendBanner = Banner(hud, shop.Parent!.Parent!.Parent!, "BuildSpendBanner", "Build with your stones!");
            hud.ShopGuideFinger = GuideFingerIcon.OnButton(shop, "ShopGuideFinger");
            hud.UberShopArrow = Sprite(shop, "UberShopArrow", "Icon_ArrowRight", new Vector3(-110, 0, 0), 60, 60, 9).Node;
            hud.UberShopArrow.SetActive(false);
        }
        if (hud.window is { } window)
        {
            hud.TaskGuideFingerTimes = GuideFingerIcon.Create(window, "TaskGuideFingerTimes", new Vector3(160, -100, 0), 90, 9);
        }
        if (hud.ResetLevelButton?.GetComponent<UiButton>() is { } reset) reset.OnClick.Add(hud.ResetZoneButtonPressed);
        if (hud.backTrackButton?.GetComponent<UiButton>() is { } backTrack) backTrack.OnClick.Add(hud.BackTrackCurrent);

        var advisor = hud.rezeHud = VxRezeHud.Build(hud.BottomLeft!, "rezeHud", new Vector3(110, 380, 0), hud.OnRezeButtonTapped).Node;
        advisor.SetActive(false);
    }

    private static SceneNode Tip(SceneNode parent, string name, string text, Vector3 pos)
    {
        var tip = Sprite(parent, name, "Panel", pos, 380, 80, 10);
        tip.Color = new Color(0.55f, 0.12f, 0.12f, 0.92f);
        var label = Label(tip.Node, "Text", 34, new Vector3(0, 2, 0), 350, 60);
        label.Text = text;
        label.Depth = 11;
        tip.Node.SetActive(false);
        return tip.Node;
    }

    private static SceneNode Banner(InLevel_UIEventHandler hud, SceneNode column, string name, string text)
    {
        var banner = Button(column, name, "Button_Green", new Vector3(-270, -75, 0), 340, 90, hud.SpendBannerTapped);
        var label = Label(banner, "Text", 32, new Vector3(0, 2, 0), 320, 60);
        label.Text = text;
        label.Depth = 7;
        banner.SetActive(false);
        return banner;
    }

    private static SceneNode BoxButton(SceneNode parent, string name, string icon, Action click)
    {
        var n = Button(parent, name, "Button_Blue", Vector3.Zero, 140, 140, click);
        Sprite(n, "Icon", icon, Vector3.Zero, 90, 90, 6);
        return n;
    }

    private static SceneNode Button(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, Action click)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = sprite; back.Type = SpriteType.Sliced; back.Width = w; back.Height = h; back.Depth = 5;
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.94f, 0.94f, 1);
        b.OnClick.Add(click);
        return n;
    }

    private static UiSprite Sprite(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = sprite.StartsWith("Icon", StringComparison.Ordinal) ? SpriteType.Simple : SpriteType.Sliced;
        s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, int size, Vector3 pos, int w, int h)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        l.FontSize = size; l.Color = Ink; l.Width = w; l.Height = h; l.Depth = 6;
        l.Effect = LabelEffect.Outline; l.EffectColor = new Color(0, 0, 0, 0.6f); l.EffectDistance = new Vector2(2, 2);
        return l;
    }
}
