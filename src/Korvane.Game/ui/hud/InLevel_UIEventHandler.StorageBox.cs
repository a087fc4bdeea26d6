using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

public enum StorageBoxState { None = 0, Clean = 1, Setting = 2, MapLock = 3, ObjectLock = 4, Reset = 5, Email = 6, Friend = 7, BackTrack = 8 }

/// <summary>The storage box (a sliding strip of small buttons), the activities panel's arrows, and the end of a won level.</summary>
public partial class InLevel_UIEventHandler
{
    public SceneNode? StorageBox_LeftSwitch, StorageBox_RightSwitch;
    public UiGrid? StorageBox_Grid;
    public UiSprite? StorageBox_Bg;
    public int BaseStorageBox = 150;
    public StorageBoxState LastStorageBoxState;
    public SceneNode? obj_CleanButton, ScrollLockButton, ObjectScrollLockButton, ResetLevelButton, backTrackButton, emailButton, emailGreemPip, friendButton;
    public UiLabel? emailGreemPipLabel;
    public SceneNode? settingPip;
    /// <summary>The view and object lock toggles of the box.</summary>
    public Component_Vitr_Button_ScrollLock? LockButtons;

    public UiScrollView? ActivitieScrollView;
    public UiGrid? uiGrid;
    public int scrollStarnumber;

    /// <summary>Whether the box is slid out (its close switch shows).</summary>
    public bool StorageBoxOut => StorageBox_RightSwitch is { ActiveSelf: true };

    private static bool Shown(SceneNode? n) => n is { ActiveSelf: true };

    /// <summary>The box's buttons in their fixed order, which is also their order of counting.</summary>
    private SceneNode?[] StorageButtons() =>
        [Obj_SettingButton, obj_CleanButton, ScrollLockButton, ObjectScrollLockButton, ResetLevelButton, backTrackButton, emailButton, friendButton];

    /// <summary>Counts the shown buttons and lays them out, the one with news first.</summary>
    public int GetStorageBoxNumber()
    {
        int count = 0;
        // The object lock is counted only in the camp and the event areas.
        bool countObjectLock = InHome || InEventArea;
        foreach (var b in StorageButtons())
            if (Shown(b) && (countObjectLock || !ReferenceEquals(b, ObjectScrollLockButton))) count++;
        bool showEmail = Shown(emailButton) && RefreshEmailGreepPip();
        bool showFriend = Shown(friendButton) && SocialPips.FriendRequests > 0;
        // The gear stands first whether or not the settings were ever opened: a restart after the first opening must
        // not swap it with the clean button beside it.
        bool showSetting = Shown(Obj_SettingButton);
        SetShowPriorityOnStorageBox(showEmail, showFriend, showSetting);
        return count;
    }

    /// <summary>
    /// Lays the box's buttons out: unread mail, else friend requests, else the settings gear, stands first;
    /// every other button keeps its fixed place after it. The button last pressed does not move: a button that stood
    /// where another one stood at the last opening would take the next press meant for that one (the object lock
    /// taking the settings gear's place locked every object on a press meant for the settings).
    /// </summary>
    public void SetShowPriorityOnStorageBox(bool showEmail, bool showFriend, bool showSetting)
    {
        SceneNode? first = null;
        if (showEmail || showFriend) first = showEmail ? emailButton : friendButton;
        else if (showSetting) { first = Obj_SettingButton; RefreshSettingPip(); }
        if (StorageBox_Grid?.Node is not { } grid) return;
        foreach (var b in StorageButtons())
            if (b is not null && b.Parent == grid) b.SetAsLastSibling();
        if (first is not null && first.Parent == grid) first.SetAsFirstSibling();
    }

    /// <summary>The first shown button of the box, or none.</summary>
    public SceneNode? FirstStorageButton
    {
        get
        {
            if (StorageBox_Grid?.Node is not { } grid) return null;
            for (int i = 0; i < grid.ChildCount; i++)
                if (grid.GetChild(i) is { ActiveSelf: true } c) return c;
            return null;
        }
    }

    /// <summary>
    /// Width of the box for its shown buttons; pivots the background on the shown switch's side, so a closed box grows
    /// out of its left edge and an open one from its right. Changing the pivot keeps the box where it is on screen.
    /// </summary>
    public void SetStorageBoxLength()
    {
        // The object lock belongs to the camp and event areas; elsewhere the box goes without it.
        SetActive(ObjectScrollLockButton, InHome || Game.InAnEventArea);
        int count = GetStorageBoxNumber();
        // A closed box with nothing beyond its first button has nothing to slide out for.
        if (!StorageBoxOut) SetActive(StorageBox_LeftSwitch, count > 1);
        if (StorageBox_Bg is not { } bg) return;
        if (Shown(StorageBox_LeftSwitch)) PivotInPlace(bg, Pivot.Left);
        else if (Shown(StorageBox_RightSwitch)) PivotInPlace(bg, Pivot.Right);
        bg.Width = StorageBoxWidth(BaseStorageBox, count, StorageBox_Grid?.CellWidth ?? 0);
        StorageBox_Grid?.Reposition();
    }

    /// <summary>Sets a widget's pivot and moves its node by the difference, so the widget's rectangle stays put.</summary>
    private static void PivotInPlace(Widget w, Pivot pivot)
    {
        if (w.Pivot == pivot) return;
        var before = w.PivotOffset;
        w.Pivot = pivot;
        var after = w.PivotOffset;
        var shift = new Vector3((after.X - before.X) * w.Width, (after.Y - before.Y) * w.Height, 0);
        // The box's buttons hang from the background: they stay put with it.
        w.Node.LocalPosition += shift;
        foreach (var child in w.Node.Children) child.LocalPosition -= shift;
    }

    /// <summary>The box's background as it shows: its left and right edges in the box's own units.</summary>
    public (float Left, float Right) StorageBoxSpan()
    {
        if (StorageBox_Bg is not { } bg) return (0, 0);
        float left = bg.Node.LocalPosition.X - bg.PivotOffset.X * bg.Width;
        return (left, left + bg.Width);
    }

    /// <summary>The base width with one button, one cell more for each further button, and a margin of 10.</summary>
    public static int StorageBoxWidth(int baseWidth, int buttons, float cellWidth) => baseWidth + (int)((buttons - 1) * cellWidth) + 10;

    public void MoveStorageBox(bool canShow)
    {
        SetStorageBoxLength();
        if (StorageBox_Bg is not { } bg) return;
        int width = bg.Width;
        float delta = width - BaseStorageBox;
        var node = bg.Node;
        var target = node.LocalPosition + new Vector3(canShow ? -delta : delta, 0, 0);
        Tweens.Kill(node);
        Tweens.MoveTo(node, target, 0.3f).SetId(node).OnComplete(() =>
        {
            SetActive(StorageBox_LeftSwitch, !canShow);
            SetActive(StorageBox_RightSwitch, canShow);
            int change = bg.Width - width;
            if (change != 0) Tweens.MoveBy(node, new Vector3(canShow ? -change : change, 0, 0), 0.2f).SetId(node);
        });
    }

    public void OnTakeBackStorageBox()
    {
        if (StorageBoxOut) MoveStorageBox(false);
    }

    /// <summary>What the lock toggles tell the rest of the game: the box's last action, analytics and their sounds.</summary>
    private static void InstallLockHooks()
    {
        Component_Vitr_Button_ScrollLock.SetLastStorageBoxState = name =>
        {
            if (Current is { } hud && Enum.TryParse<StorageBoxState>(name, out var state)) hud.LastStorageBoxState = state;
        };
        Component_Vitr_Button_ScrollLock.SendUiEvent ??= VxAnalyticsHelper.SendUIEvent;
        Component_Vitr_Button_ScrollLock.PlaySound ??= name =>
        {
            if (Enum.TryParse<SoundClipId>(name, out var clip)) AudioManager.Play(clip);
        };
        Component_Vitr_Button_ScrollLock.InHomeCamp ??= () => Game.InAHomeArea;
        Component_Vitr_Button_ScrollLock.InScorePuzzleEvent ??= () => Game.CurrentLevel?.Data.IsEventLevel_Type2_ScorePuzzle ?? false;
    }

    public void StorageBoxLeft_Pressed() { MoveStorageBox(true); RefreshSettingPip(); }
    public void StorageBoxRight_Pressed() => MoveStorageBox(false);

    public bool RefreshEmailGreepPip()
    {
        int count = 0;
        if (InHome) { SetActive(emailButton, true); count = SocialPips.UnreadGiftMails(); }
        else SetActive(emailButton, false);
        SetActive(emailGreemPip, count > 0);
        if (emailGreemPipLabel is not null) emailGreemPipLabel.Text = count > 0 ? count.ToString(CultureInfo.InvariantCulture) : "";
        return count > 0;
    }

    public void RefreshSettingPip() => SetActive(settingPip, !BufferDB.GetFirstOpenSetting);

    // ------------------------------------------------------------------ activities panel

    /// <summary>How far one arrow press moves the panel: a cell up or down, never past its start or its end.</summary>
    public static int ActivitiesStep(float y, int start, int end, float step, bool isUp)
    {
        if (isUp)
        {
            if (y <= start) return 0;
            return y - start <= step ? (int)(start - y) : -(int)step;
        }
        if (y >= end) return 0;
        return step >= end - y ? (int)(end - y) : (int)step;
    }

    public void MoveactivitiePanel(bool isUp)
    {
        if (ActivitieScrollView is not { } view || !view.CanMoveVertically) return;
        uiGrid?.Reposition();
        float step = uiGrid?.CellHeight ?? 0;
        float y = view.Node.LocalPosition.Y;
        int end = (int)(view.Bounds.Size.Y - view.Panel.LocalClipRect.Height + scrollStarnumber);
        int by = ActivitiesStep(y, scrollStarnumber, end, step, isUp);
        if (by != 0) view.MoveRelative(new Vector3(0, by, 0));
    }

    /// <summary>An arrow at its end of the column has nowhere to go: it greys out until the column moves back.</summary>
    public void RefreshActivityArrowEnds()
    {
        if (ActivitieScrollView is not { } view) return;
        // On only when a press would move the column and something lies hidden that way (a move past the content's
        // edge would spring straight back): an arrow is never on while its press shows nothing.
        bool canMove = view.CanMoveVertically;
        float y = view.Node.LocalPosition.Y, step = uiGrid?.CellHeight ?? 0;
        var content = view.Bounds;
        var clip = view.Panel.LocalClipRect;
        int end = (int)(content.Size.Y - clip.Height + scrollStarnumber);
        bool hiddenAbove = content.Max.Y > clip.YMax + 1, hiddenBelow = content.Min.Y < clip.Y - 1;
        if (ActivitieLeftArrow?.GetComponent<UiButton>() is { } up) up.IsEnabled = canMove && hiddenAbove && ActivitiesStep(y, scrollStarnumber, end, step, true) != 0;
        if (ActivitieRighttArrow?.GetComponent<UiButton>() is { } down) down.IsEnabled = canMove && hiddenBelow && ActivitiesStep(y, scrollStarnumber, end, step, false) != 0;
    }

    public void activitie_Up() => MoveactivitiePanel(true);
    public void activitie_Down() => MoveactivitiePanel(false);

    // ------------------------------------------------------------------ end of a won level

    /// <summary>Whether the level offers pick-and-choose rewards to take home.</summary>
    public static bool ShouldShowBringHomeMenu() => Game.CurrentLevel?.Data.HasPickAndChooseRewards ?? false;

    /// <summary>The take-home step of a won level; the win sequence calls it when it waits for the continue tap.</summary>
    public static void SetUpBringHomeMenuState()
    {
        var hud = Current;
        SetActive(hud?.Headline_LevelCompleteBanner, false);
        BouncingArrow.Disable(HelpArrowTypeID.LevelWinGoal);
        BouncingArrow.Disable(HelpArrowTypeID.QuestStar);
        bool goesHome = Game.CurrentLevel is { } level && BringHomeStep.LastZoneGoesHome(level.Data);
        if (hud is not null && !goesHome && (hud._isCurrentInChallengeZone || hud.InChallengeArea()))
        {
            PopupManager.Instance?.ShowPopup(new PopupDefinition("ModalChallengeVictory").SetReactBackButton(false), PopupAdditionMode.REPLACE);
            return;
        }
        if (!ShouldShowBringHomeMenu()) { BringHomeStep.Finish(); return; }
        TomeTipWindow.Hide();
    }

    /// <summary>After a zone's completion: the take-home menu of that zone, when the level has rewards to choose.</summary>
    public static void SetUpBringHomeMenuState(int zone)
    {
        if (!ShouldShowBringHomeMenu()) return;
        TomeTipWindow.Hide();
        PopupManager.Instance?.ShowPopup(new Component_Vitr_BringHomeMenuPopupDefinition(zone), PopupAdditionMode.STACK);
    }
}
