using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The level screens' parts of the HUD: the level options button and the way back to the map, the zone strip, the
/// to-win disc and the challenge clock's read-out.
/// </summary>
public partial class InLevel_UIEventHandler
{
    public Component_Vitr_LevelProgress? LevelProgressStrip;
    public Component_Vitr_LevelTimer? LevelTimerDisplay;
    public SceneNode? ToWinDisc;
    public UiLabel? ToWinDisc_Count, ToWinDisc_Caption;
    public Component_Vitr_DrawnObjectIcon? ToWinDisc_Icon;

    /// <summary>Whether the event of the event level being played is open now (events are not built: an event level counts as open).</summary>
    public static Func<bool> EventIsPlayable = () => true;

    /// <summary>Adds the level screens' widgets to the HUD (once, when the HUD is made).</summary>
    public void BuildLevelHud()
    {
        LevelScreens.RegisterAll();
        BuildMagicButton();
        BuildGoalInfoPanel();
        if (TopLeft is null) return;
        LevelProgressStrip = Component_Vitr_LevelProgress.Build(TopLeft, new Vector3(480, -300, 0), () => LevelProgressStrip?.ShowLevelProgressPanel());
        LevelProgressStrip.Node.SetActive(false);
        LevelTimerDisplay = Component_Vitr_LevelTimer.Build(TopLeft, new Vector3(560, -420, 0));
        LevelTimerDisplay.Node.SetActive(false);
        LevelTimerNode ??= LevelTimerDisplay.Node;
        var disc = ToWinDisc = new SceneNode("ToWinDisc", TopLeft) { LocalPosition = new Vector3(90, -300, 0) };
        var back = DialogTemplates.Sprite(disc, "Button_Orange", Vector3.Zero, 140, 140, SpriteType.Sliced, 1);
        back.Node.AddComponent<UiCollider>();
        var button = back.Node.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.92f, 0.92f, 1);
        button.OnClick.Add(ShowToWinInfoPanel);
        ToWinDisc_Icon = LevelScreenParts.IconHolder(disc, "Icon", new Vector3(0, 8, 0), 100, 3);
        ToWinDisc_Count = LevelScreenParts.CountLabel(disc, "Count", 34, new Vector3(36, -48, 0), 80, 44, 5);
        // The disc says what it is: a "To win" ribbon under it.
        var ribbon = DialogTemplates.Sprite(disc, "Panel", new Vector3(0, -92, 0), 150, 48, SpriteType.Sliced, 4);
        ribbon.Node.Name = "CaptionRibbon";
        ribbon.Color = new Color(0.16f, 0.2f, 0.34f, 0.92f);
        ToWinDisc_Caption = new SceneNode("Caption", disc) { LocalPosition = new Vector3(0, -92, 0) }.AddComponent<UiLabel>();
        ToWinDisc_Caption.FontSize = 30; ToWinDisc_Caption.Width = 146; ToWinDisc_Caption.Height = 44; ToWinDisc_Caption.Depth = 6;
        ToWinDisc_Caption.Color = Color.White; ToWinDisc_Caption.Alignment = TextAlignment.MiddleCenter;
        ToWinDisc_Caption.Overflow = LabelOverflow.ShrinkContent; ToWinDisc_Caption.Markup = MarkupDialect.None;
        // The HUD outlives a change of language, so the caption follows it.
        Localization_TextObjectToggler.Attach(ToWinDisc_Caption, "Dialogs/ToWin_Title", "To win");
        disc.SetActive(false);
        // Leaving a running challenge anyway opens the options, with the purchase declined.
        LeaveChallengeAnyway = () => LevelOptionsButtonClicked(true);
    }

    /// <summary>The level screens' widgets for the level just set up.</summary>
    public void SetupLevelHud()
    {
        LevelProgressStrip?.Setup();
        var data = Game.CurrentLevel?.Data;
        bool toWin = !InHome && data is { HasWinCondition: true };
        SetActive(ToWinDisc, toWin);
        if (toWin && data is not null)
        {
            if (ToWinDisc_Icon is not null && ToWinDisc_Icon.BlueprintNameOfDrawnObject != data.LevelCompletion_BlueprintName)
            {
                LevelScreenParts.DestroyChildren(ToWinDisc_Icon.Node);
                DrawnObject.CreateIcon_ForVitr(data.LevelCompletion_BlueprintName, ToWinDisc_Icon, true);
            }
            if (ToWinDisc_Count is not null) ToWinDisc_Count.Text = data.LevelCompletion_BlueprintAmount.ToString(CultureInfo.InvariantCulture);
        }
        // A keyhole made before this HUD was never told to it: the level's key is its target from the start.
        if (CloudDungeon.FirstLockedKeyName() is { } key) TargetName = key;
        if (keyObj is not { IsDestroyed: false }) keyObj = CloudDungeon.FirstLockedKeyObject();
        // The challenge clock shows its widget and gives it the time each frame; out of a challenge zone it is hidden.
        if (!_isCurrentInChallengeZone) SetActive(LevelTimerDisplay?.Node, false);
        else if (LevelTimer.Visible) SetActive(LevelTimerDisplay?.Node, true);
    }

    /// <summary>
    /// Away from home the goal slots along the top carry the level's goals (their counts, info panel and video
    /// marks), so the task list on the left keeps only its button: each goal shows once. At home the list is the goals.
    /// </summary>
    public bool GoalSlotsCarryGoals => !InHome;

    /// <summary>Whether the options dialog may reset the level: not in an event level whose event is open.</summary>
    public static bool LevelResetAllowed(LevelData? data) => !(data is { IsEventLevel: true } && EventIsPlayable());

    /// <summary>
    /// The level's options button: in a challenge zone whose clock has started it offers the challenge's way out
    /// first (unless the player already chose to leave anyway); otherwise it opens the level options. A zone whose
    /// clock never started (a start level, or one still waiting for its fog to clear) has no clock to speak of.
    /// </summary>
    public void LevelOptionsButtonClicked(bool challengePurchaseRejected)
    {
        if (_isCurrentInChallengeZone && ChallengeClockStarted && !challengePurchaseRejected)
        {
            ShowChallengeExit();
            return;
        }
        VxAnalyticsHelper.SendUIEvent("InLevel", "LevelOptionsButton");
        BouncingArrow.Disable(HelpArrowTypeID.ExitLevel);
        PopupManager.Instance?.ShowPopup(new LevelOptionsDefinition(LevelResetAllowed(Game.CurrentLevel?.Data)), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// The world-map button in an away level: straight to the map once the zone is cleared, else the confirmation
    /// that lists what the player picked here. False when the button should do what it does elsewhere.
    /// </summary>
    public bool TryLeaveAwayLevel()
    {
        if (Game.CurrentLevel is not { } level || level.IsAHomeArea || Game.InAnEventArea) return false;
        if (level.m_completeZoneStateID == CompleteZoneStateID.ClearZone) Game.Request_LoadWorldMap(false);
        else PopupManager.Instance?.ShowPopup(new BackHomeComfirmPopupDefinition(LevelRewardsMode.Current, BackHome.ConfirmToWorldMap), PopupAdditionMode.STACK);
        return true;
    }

    /// <summary>The challenge clock of this level has been set going (it may be paused or have run out since).</summary>
    public static bool ChallengeClockStarted => VxChallengeLevelController.Current is
    {
        TotalTimeInSeconds: > 0,
        State: VxChallengeLevelController.LevelState.Running or VxChallengeLevelController.LevelState.Paused or VxChallengeLevelController.LevelState.Finished,
    };

    internal static void ResetLevelHudForTests() => EventIsPlayable = () => true;
}
