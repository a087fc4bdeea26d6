using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The HUD's side of the quests: the home and level experience bars on the player-level bar, the level bar's
/// reference-counted raise above the popups while experience flies in, and the flag of a claimed level quest.
/// </summary>
public partial class InLevel_UIEventHandler
{
    public const int RaisedPanelDepth = 60, LoweredPanelDepth = 2;

    public ExperienceDigitalScrolling? HomeDigitalScrolling, LevelDigitalScrolling;
    public SceneNode? CompleteAllZoneGuideFinger, TaskA1GuideFinger, TaskA2GuideFinger;

    /// <summary>A level quest was claimed in this place (the quest popup's close then opens the reward orb).</summary>
    public bool isMainTaskCompleted;

    /// <summary>How many flights hold the level bar above the popups.</summary>
    public int LevelProgressRaises { get; private set; }

    /// <summary>The player-level bar the experience flies to.</summary>
    public SceneNode? LevelProgressNode => MyLevel_ProgressBar?.Node;

    /// <summary>Puts the two bars on the player-level widgets; the one of the kind of place shows.</summary>
    internal void AttachExperienceBars()
    {
        if (UserInfo_Obj is null || HomeDigitalScrolling is not null) return;
        HomeDigitalScrolling = Bar("HomeDigitalScrolling");
        LevelDigitalScrolling = Bar("LevelDigitalScrolling");
        if (LevelProgressNode is { } bar && bar.GetComponent<UiPanel>() is null) bar.AddComponent<UiPanel>().Depth = LoweredPanelDepth;
        // On the task button, which leads to the last zone's claim: the player-info widget it hung on is hidden away from home.
        CompleteAllZoneGuideFinger = Obj_TaskButton is { } task ? GuideFingerIcon.OnButton(task, "CompleteAllZoneGuideFinger")
            : GuideFingerIcon.Create(UserInfo_Obj, "CompleteAllZoneGuideFinger", new System.Numerics.Vector3(0, -40, 0), 96, 9);
        GuideFingerIcon.AttachTaskFingers(this);
    }

    private ExperienceDigitalScrolling Bar(string name)
    {
        var n = new SceneNode(name, UserInfo_Obj);
        var b = n.AddComponent<ExperienceDigitalScrolling>();
        b.ProgressBar = MyLevel_ProgressBar; b.BarLabel = MyLevelProgress_Label; b.LevelLabel = MyLevel_Label;
        return b;
    }

    /// <summary>
    /// The bar shows the player's true level: at home the level and experience now, away the experience over the
    /// level last acknowledged there. Both bars stay live: prompts count the home bar up anywhere, claims the level bar.
    /// </summary>
    public void ShowExperienceBars()
    {
        AttachExperienceBars();
        if (InHome) HomeDigitalScrolling?.UpdateRealExperienceOfHome();
        else
        {
            LevelDigitalScrolling?.UpdateRealExperienceOfLevel();
            // A HUD first built away from home (a new player lands straight in a level) has no level in its badge yet.
            if (MyLevel_Label is { Text.Length: 0 } badge) badge.Text = LevelDataManager.LastPlayerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // Where the raised level bar lives in the HUD, to go back there once lowered.
    private SceneNode? _levelBarHome;
    private int _levelBarSibling;

    /// <summary>
    /// Lifts the level bar above the popups. The HUD's root draws under the popup layer's, so a depth alone would
    /// leave the bar under the popup's dim: the bar moves to the popup layer's modal panel, in place, until lowered.
    /// </summary>
    public void RaiseLevelProgress()
    {
        LevelProgressRaises++;
        if (LevelProgressRaises != 1 || LevelProgressNode is not { } bar || bar.GetComponent<UiPanel>() is not { } p) return;
        p.Depth = RaisedPanelDepth;
        if (!PopupManager.Exists || UIPanelManager.Instance?.ModalPanel?.Node is not { } modal || bar.Parent is not { } home) return;
        _levelBarHome = home;
        _levelBarSibling = bar.SiblingIndex;
        bar.SetParent(modal, true);
        PopupLayers.MoveTo(bar, modal.Layer);
    }

    public void LowerLevelProgress()
    {
        if (LevelProgressRaises == 0) return;
        LevelProgressRaises--;
        if (LevelProgressRaises == 0 && LevelProgressNode?.GetComponent<UiPanel>() is { } p) p.Depth = LoweredPanelDepth;
        if (LevelProgressRaises == 0) ReturnLevelBar();
    }

    /// <summary>Puts a raised level bar back into the HUD (also when the HUD goes away mid-flight).</summary>
    internal void ReturnLevelBar()
    {
        if (_levelBarHome is not { } home || LevelProgressNode is not { } bar) return;
        _levelBarHome = null;
        if (home.IsDestroyed || bar.IsDestroyed) return;
        bar.SetParent(home, true);
        bar.SiblingIndex = Math.Clamp(_levelBarSibling, 0, home.Children.Count - 1);
        PopupLayers.MoveTo(bar, home.Layer);
    }
}
