/*
 * Builds, fills and closes the popup that ends a chapter level, and registers it along with the
 * challenge's victory popup. Build runs as the registered template and wires the buttons; Init
 * then fills the popup from the current level at each opening. GoHome pays the reward and leaves
 * the level, while the close button only hides the popup. Init and GoHome both choose the reward
 * by EverCompleted on the same level data, so what is shown matches what is paid only while that
 * flag stays unchanged between them. RegisterAll has to run before the popup can be opened by its
 * template name.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The popup that ends a chapter level ("ModalChallengePass"): the location's reward (its creature on a first pass,
/// its replay reward once the level was won) and what the player gathered here for home. Going home adds the
/// reward to the bring-home record, ends the level to the world map and reports the chapter's completion.
/// </summary>
public sealed class Component_Vitr_ChallengePass : Popup
{
    /// <summary>
    /// Build is registered under this name, so a PopupDefinition must carry it to open this popup.
    /// </summary>
    public const string Template = "ModalChallengePass";

    /// <summary>
    /// Build fills these parts; Init still checks most of them for null and skips what is missing.
    /// </summary>
    public Component_Vitr_DrawnObjectIcon? Icon;
    public SceneNode? key, monsterTable, objTable;
    public Component_LevelRewards? levelRewardsContent;
    public LevelData? data;
    public UiLabel? Header, RewardName, Description;
    public UiButton? GoHomeButton;
    public ControlPopupAnimation? OpenAnimation;

    /// <summary>The blueprint shown as the location's reward this time.</summary>
    public string RewardBlueprint { get; private set; } = "";

    /// <summary>
    /// The icon made by the last Init, kept so that the next one can destroy it before drawing
    /// another.
    /// </summary>
    private DrawnObject? _icon;
    /// <summary>
    /// Set by the first GoHome and cleared by Init; it keeps a second press from paying the reward
    /// twice.
    /// </summary>
    private bool _leaving;

    /// <summary>The completion each first-chapter level reports when the player goes home from its pass.</summary>
    public static CategoryID? CompletionFor(string levelId) => levelId switch
    {
        "Level_Chapter_1_1" => CategoryID.CompleteLevelOneAllArea,
        "Level_Chapter_1_2" => CategoryID.CompleteLevelTwoAllArea,
        "Level_Chapter_1_4" => CategoryID.CompleteLevelFourAllArea,
        _ => null,
    };

    /// <summary>
    /// Can run again on the same popup, so it first clears what the last showing left behind.
    /// Without a current level it stops early and leaves the tables, texts and reward list
    /// untouched.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        _leaving = false;
        data = Game.CurrentLevel?.Data;
        if (data is null) return;
        // One flag picks the whole look: a first pass shows the creature's table, the badge and
        // LocationReward1, a later one the object's table and LocationReward3.
        bool won = data.EverCompleted;
        LevelScreenParts.SetActive(monsterTable, !won);
        LevelScreenParts.SetActive(key, !won);
        LevelScreenParts.SetActive(objTable, won);
        RewardBlueprint = won ? data.LocationReward3 : data.LocationReward1;
        // The icon's whole node goes, or the old reward would stay drawn under the new one. An
        // icon already destroyed is skipped.
        if (_icon is { IsDestroyed: false }) SceneNode.Destroy(_icon.Node);
        _icon = RewardBlueprint.Length > 0 ? DrawnObject.CreateIcon_ForVitr(RewardBlueprint, Icon, true) : null;
        // A blueprint without a definition leaves def null: the name reads empty and the reward is
        // left out of the list below.
        MatchObjectDefinition.Definitions.TryGetValue(RewardBlueprint, out var def);
        if (Header is not null) Header.Text = LevelScreenParts.Text("Dialogs/Challenge_Pass_Title", "Chapter cleared!");
        if (RewardName is not null) RewardName.Text = def?.Name ?? "";
        if (Description is not null)
            Description.Text = won ? LevelScreenParts.Text("Dialogs/Challenge_Pass_Again", "Cleared again! This goes home with you.")
                : LevelScreenParts.Text("Dialogs/Challenge_Pass_First", "A new creature joins your camp!");
        // The location's reward comes first, then the gathered things. GoHome has not yet written
        // the reward to the bring-home record at this point, so this showing does not list it
        // twice.
        var shown = new List<SaveData_DrawnObject?>();
        if (def is not null) shown.Add(DrawnObject.Create_SaveData(def));
        if (VxSaveLoad.LoadBringHomeData()?.m_currentLevelDrawnObjectsData is { } gathered) shown.AddRange(gathered);
        levelRewardsContent?.SetRewards(shown);
        LevelScreenParts.PlayOpen(OpenAnimation);
    }

    /// <summary>Goes home with the location's reward: once, however often the button is pressed.</summary>
    public void GoHome()
    {
        if (_leaving) return;
        // Raised before any other step, so a press that arrives while the popup is closing finds
        // it set.
        _leaving = true;
        if (InLevel_UIEventHandler.Current is { } hud) LevelScreenParts.SetActive(hud.CompleteAllZoneGuideFinger, false);
        if (GuideManager.Instance.currentStep == GuideStep.Step23) GuideManager.Instance.CompleteGuideStep((string?)null, GuideStep.Step23);
        levelRewardsContent?.ClearRewards();
        HideAsClosed();
        // The level is taken before it is left, and its data stands in when Init found none.
        var level = Game.CurrentLevel;
        var row = data ?? level?.Data;
        if (row is null) return;
        // A replay reward is added one piece at a time: an amount of 3 makes three entries, 0
        // makes none. A first pass adds a single LocationReward1, or nothing when its name is
        // empty. Both are recorded before the level is left.
        if (row.EverCompleted)
            for (int i = 0; i < row.LocationReward3Amount; i++) SaveLoad.AddItemToSavedBringHomeRewards(row.LocationReward3, BackHomeRewardType.NONE);
        else if (row.LocationReward1.Length > 0) SaveLoad.AddItemToSavedBringHomeRewards(row.LocationReward1, BackHomeRewardType.NONE);
        level?.Complete_ExitToWorld();
        // Levels that CompletionFor does not list, such as Level_Chapter_1_3, give null and report
        // nothing.
        if (CompletionFor(row.LevelID) is { } done) GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, done, 1);
    }

    /// <summary>
    /// Closes without paying or leaving: the level stays current and _leaving stays false.
    /// </summary>
    public void OnCloseButtonPressed()
    {
        levelRewardsContent?.ClearRewards();
        HideAsClosed();
    }

    // ------------------------------------------------------------------ template

    public const int WindowWidth = 1300, WindowHeight = 1000;

    /// <summary>
    /// Lays out the window around its centre, with y growing upwards, and connects the buttons.
    /// Texts that depend on the level are left to Init.
    /// </summary>
    internal static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_Vitr_ChallengePass>(b);
        int w = WindowWidth, h = WindowHeight;
        var window = DialogTemplates.Window(b.Node, w, h, out popup.OpenAnimation);
        popup.Header = DialogTemplates.Title(window, w, h);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.OnCloseButtonPressed);

        // The location's reward on its table: the creature's table with its key on a first pass, the object's after.
        var top = new Vector3(0, 200, 0);
        // Both tables sit on the same spot, so Init must switch one off whenever it switches the
        // other on.
        var monster = popup.monsterTable = new SceneNode("monsterTable", window) { LocalPosition = top };
        DialogTemplates.Sprite(monster, "Panel_Blue", Vector3.Zero, 560, 300, SpriteType.Sliced, 1);
        var obj = popup.objTable = new SceneNode("objTable", window) { LocalPosition = top };
        var objBack = DialogTemplates.Sprite(obj, "Panel_Blue", Vector3.Zero, 560, 300, SpriteType.Sliced, 1);
        objBack.Color = Color.FromHex("ffe9a8");
        // The first pass's badge: the creature is new to the camp.
        var badge = popup.key = new SceneNode("key", window) { LocalPosition = top + new Vector3(230, 120, 0) };
        badge.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        DialogTemplates.Sprite(badge, "Button_Red", Vector3.Zero, 180, 76, SpriteType.Sliced, 6);
        var fresh = ChallengeScreens.Outlined(badge, "New", 40, new Vector3(0, 3, 0), 170, 60);
        // One above the badge's red sprite at depth 6, so the text is drawn over it.
        fresh.Depth = 7;
        fresh.Text = LevelScreenParts.Text("Dialogs/Challenge_Pass_New", "New!");
        popup.Icon = LevelScreenParts.IconHolder(window, "Icon", top, 250);
        popup.RewardName = DialogTemplates.Label(window, "RewardName", 44, DialogTemplates.Ink, new Vector3(0, 10, 0), w - 200, 60);
        popup.Description = DialogTemplates.Label(window, "Description", 36, DialogTemplates.Ink, new Vector3(0, -50, 0), w - 200, 56);

        // What the player gathered here for home.
        DialogTemplates.Sprite(window, "Panel", new Vector3(0, -200, 0), w - 160, 230, SpriteType.Sliced, 1).Node.Name = "RewardsBg";
        // Wide enough for six reward cells side by side.
        popup.levelRewardsContent = Component_LevelRewards.Build(window, new Vector3(0, -200, 0), Component_LevelRewards.CellWidth * 6, 210);

        popup.GoHomeButton = DialogTemplates.Button(window, "GoHomeButton", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 480, 136, out var caption);
        caption.Text = LevelScreenParts.Text("Dialogs/Challenge_Pass_GoHome", "Go home");
        popup.GoHomeButton.OnClick.Add(popup.GoHome);
    }
}

/// <summary>Registers the challenge's victory and pass popups.</summary>
public static class ChallengeVictoryScreens
{
    public static void RegisterAll()
    {
        // The art is made first because the templates registered below draw with it.
        ChallengeArt.Ensure();
        Templates.Register(Component_Vitr_ChallengeVictory.Template, Component_Vitr_ChallengeVictory.Build);
        Templates.Register(Component_Vitr_ChallengePass.Template, Component_Vitr_ChallengePass.Build);
    }

    internal static void ResetForTests()
    {
        // Puts back the default funnel call after a test has replaced it.
        Component_Vitr_ChallengeVictory.Funnel = (step, level, left, optional) => InLevel_UIEventHandler.ChallengeFunnel(step, level, left, optional);
    }
}
