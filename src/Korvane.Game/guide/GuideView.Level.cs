using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

// The level steps' part of the guide's view: the HUD's guide fingers, the intro popup, the take-home menu, the
// camera's zoom and lock-keeping swoop, and the key object the guide follows.
public sealed partial class GuideView
{
    public const string ChestFingerName = "VictoryChestGuideFinger", TaskFingerName = "TaskGuideFinger";

    public void ShowHudPart(GuideHudPart part, bool on)
    {
        // The chests' button is on the world map too, where the first level's win leads.
        if (part == GuideHudPart.VictoryChestGuideFinger) { ChestFinger(on); return; }
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        switch (part)
        {
            case GuideHudPart.WorldMapGuideFinger:
                ShowWorldMapFinger(hud, on);
                break;
            case GuideHudPart.TaskGuideFinger:
                ButtonFinger(hud.Obj_TaskButton, TaskFingerName, on);
                break;
            case GuideHudPart.CompleteAllZoneGuideFinger:
                hud.CompleteAllZoneGuideFinger?.SetActive(on);
                break;
        }
    }

    public const string WorldMapFingerName = "WorldMapGuideFinger";

    /// <summary>
    /// The world-map finger points at the HUD's world-map button, which goes to the map at once during the guide's
    /// world-map step; outside the camp the finger shows nowhere, and any finger left on the HUD goes.
    /// </summary>
    private static void ShowWorldMapFinger(InLevel_UIEventHandler hud, bool on)
    {
        var button = Game.InAHomeArea ? hud.worldMapButton : null;
        if (button is not { IsDestroyed: false })
        {
            if (hud.WorldMapGuideFinger is { IsDestroyed: false } left) left.SetActive(false);
            hud.WorldMapGuideFinger = null;
            return;
        }
        var finger = button.Find(WorldMapFingerName);
        if (finger is null)
        {
            if (!on) return;
            finger = GuideFingerIcon.OnButton(button, WorldMapFingerName);
        }
        finger.SetActive(on);
        // The HUD's own world-map finger: the tile mini-game's tip waits while it shows.
        hud.WorldMapGuideFinger = on ? finger : null;
    }

    private static readonly List<Component_Vitr_VictoryChestsEntryButton> chestButtons = new(2);

    /// <summary>
    /// The chests' finger shows on the button of the screen that is up; it goes from both the in-level screen's and
    /// the world map's, since the chest may be opened on the other one than the finger was put on.
    /// </summary>
    private static void ChestFinger(bool on)
    {
        if (on) { ButtonFinger(Button(GuideHudButton.VictoryChests), ChestFingerName, true); return; }
        chestButtons.Clear();
        Component_Vitr_VictoryChestsEntryButton.AllAlive(chestButtons);
        foreach (var b in chestButtons) ButtonFinger(b.Node, ChestFingerName, false);
        chestButtons.Clear();
    }

    private static void ButtonFinger(SceneNode? button, string name, bool on)
    {
        if (button is not { IsDestroyed: false }) return;
        var finger = button.Find(name);
        if (finger is null)
        {
            if (!on) return;
            finger = GuideFingerIcon.OnButton(button, name);
        }
        finger.SetActive(on);
    }

    public void ShowCleanButton() => InLevel_UIEventHandler.Current?.obj_CleanButton?.SetActive(true);

    public void RefreshStorageBoxLength() => InLevel_UIEventHandler.Current?.SetStorageBoxLength();

    public void SetCameraSize(float size)
    {
        if (CameraManager.Instance is { } cam) cam.Zoom = size;
    }

    public void CameraSwoopRespectingLock(Vector2 to, Action? onEnd)
    {
        if (CameraManager.Instance is not { } cam) { onEnd?.Invoke(); return; }
        cam.CompleteMoveCallBack(onEnd, 0);
        cam.SwoopTo(to.X, to.Y, false);
    }

    public void ShowLevelIntro(Level level, Action onClose)
    {
        LevelIntroducePopup.RegisterTemplate();
        if (!PopupManager.Exists || PopupManager.Instance is not { } popups) { onClose(); return; }
        // The button or a back press that closes the popup runs the action, once.
        bool ran = false;
        void Once()
        {
            if (ran) return;
            ran = true;
            onClose();
        }
        var def = new LevelIntroduceDefinition(level.ID, Once);
        def.SetOnCloseOrCancel(Once);
        popups.ShowPopup(def, PopupAdditionMode.STACK);
    }

    public void ShowBringHomeMenu()
    {
        TomeTip.Hide();
        if (Game.CurrentLevel is not { } level || !PopupManager.Exists || PopupManager.Instance is not { } popups) return;
        if (Component_Vitr_BringHomeMenu.Showing is not null) return;
        popups.ShowPopup(new Component_Vitr_BringHomeMenuPopupDefinition(BringHomeStep.WonZone(level)), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// The camera glides to the key the level's first locked keyhole waits for (or to the keyhole while no key is on
    /// open land), and a tap arrow with the term's text points at it.
    /// </summary>
    public void FollowKeyObject(string term)
    {
        if (CloudDungeon.FirstLockedKeyName() is not { } keyName) return;
        DrawnObject? key = null;
        foreach (var o in OpeningScripts.Objects(keyName))
            if (!o.iskeyObject && o.m_metaCell is { HasCell: true } mc && !mc.Anchor.Fogged && !mc.Anchor.Dead) { key = o; break; }
        if (key is null) return;
        CameraGlide(key, () =>
        {
            if (key.IsDestroyed) return;
            var root = OpeningScripts.RootOf(key);
            ShowArrow(root + new Vector2(0, 2), root + new Vector2(0, 1), 0);
            ShowHeadline(null, term, true);
        });
    }
}
