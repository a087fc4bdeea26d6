using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>How far the tile mini-game's tip on the world-map button has gone: the tip, then a red dot, then nothing.</summary>
public enum WoolstackTipShownStatus { None = -1, ShowTip = 0, ShowRedDot = 1, ShownAll = 2 }

/// <summary>The world-map button's tips: the tile mini-game's tip, arrow and red dot, and the lock tip while the map is shut.</summary>
public partial class InLevel_UIEventHandler
{
    public const string WoolstackTipKey = "WoolstackTipStatus";
    public const string WorldMapLockTerm = "Dialogs/Sign_Building_Tips_18";
    public const float LockTipSeconds = 2f;

    public SceneNode? WorldMapWoolstackTip, WorldMapWoolstackArrow, WorldMapWoolstackRedDot, WorldMapGuideFinger, _gardenIcon, worldMapLockIcon, worldMapLockTips;
    public UiLabel? worldMapLockTipsLabel;

    /// <summary>The HUD's container panel, hidden while the game switches into the tile mini-game.</summary>
    public static SceneNode? hudContainerPanel;
    public readonly Timer tipTimer = new(0);

    private static WoolstackTipShownStatus _woolstackTipStatus = WoolstackTipShownStatus.None;

    /// <summary>The tip state, read once from the preferences; a new value is stored and saved at once.</summary>
    public static WoolstackTipShownStatus WoolstackTipStatus
    {
        get
        {
            if (_woolstackTipStatus == WoolstackTipShownStatus.None)
            {
                int stored = Preferences.GetInt(WoolstackTipKey, (int)WoolstackTipShownStatus.ShowTip);
                _woolstackTipStatus = stored is >= 0 and <= 2 ? (WoolstackTipShownStatus)stored : WoolstackTipShownStatus.ShowTip;
            }
            return _woolstackTipStatus;
        }
        set
        {
            if (value == _woolstackTipStatus) return;
            _woolstackTipStatus = value;
            Preferences.SetInt(WoolstackTipKey, (int)value);
            Preferences.Save();
        }
    }

    /// <summary>Once a frame: the tile mini-game's tip shows in the camp while that game is open and not yet played.</summary>
    public void CheckWoolstackTip()
    {
        TickWorldMapLockTip();
        SetWorldMapIcon(GuideRavoviduPower.WorldMapEnable || GuideRavoviduPower.WoolstackEnable);
        bool show = !Game.InFriendCamp && !Game.IsChangingScenes && InHome && !GuideManager.Instance.isGuideStart
                    && WorldMapGuideFinger is not { ActiveSelf: true } && ModeSelectionItem.WoolstackMaxStage() < 1 && GuideRavoviduPower.WoolstackEnable;
        if (!show)
        {
            SetActive(WorldMapWoolstackTip, false);
            SetActive(WorldMapWoolstackArrow, false);
            SetActive(WorldMapWoolstackRedDot, false);
            return;
        }
        var status = WoolstackTipStatus;
        SetActive(WorldMapWoolstackTip, status == WoolstackTipShownStatus.ShowTip);
        SetActive(WorldMapWoolstackArrow, status == WoolstackTipShownStatus.ShowTip);
        SetActive(WorldMapWoolstackRedDot, status == WoolstackTipShownStatus.ShowRedDot);
        SetWorldMapIcon(true);
    }

    /// <summary>The world-map icon shows in the camp when enabled; its lock icon when not.</summary>
    public void SetWorldMapIcon(bool isEnabled)
    {
        SetActive(_gardenIcon, isEnabled && InHome);
        SetActive(worldMapLockIcon, !isEnabled && InHome);
    }

    private void TickWorldMapLockTip()
    {
        // counts down even while the guide keeps the button hidden, so the tip never comes back stale with it
        if (worldMapLockTips is not { ActiveSelf: true } tip) return;
        tipTimer.Update(Time.DeltaTime);
        if (tipTimer.Done) tip.SetActive(false);
    }

    /// <summary>The camp's world-map button while neither the map nor the tile mini-game is open: the lock tip for two seconds.</summary>
    public void ShowWorldMapLockTip()
    {
        tipTimer.Set(LockTipSeconds);
        int power = Math.Min(GuideRavoviduPower.RavoviduPower_WorldMap, GuideRavoviduPower.RavoviduPower_Woolstack);
        if (worldMapLockTipsLabel is not null) worldMapLockTipsLabel.Text = ModeSelectionItem.LockText(power);
        SetActive(worldMapLockTips, true);
    }

    internal static void ResetWoolstackTipForTests() => _woolstackTipStatus = WoolstackTipShownStatus.None;

}
