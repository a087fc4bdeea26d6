/*
 * Builds and runs the in-level dialog that offers the world map, the camp or a level reset.
 * RegisterTemplate ties the template name to Build, which creates the nodes, stores them in the
 * popup's fields and wires the buttons; Init then fills in the texts and decides which buttons are
 * enabled. Both ways out of the level go through Leave, while a reset first stacks a confirmation
 * and acts only from its callback. The camp lookup and the trip home are static delegates, so
 * replacing one affects every instance until ResetForTests restores it.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The level options dialog: to the world map, to the camp, or reset the level.</summary>
public sealed class LevelOptionsDefinition : PopupDefinition
{
    public const string Template = "ModalDialog_LevelOptions";
    /// <summary>
    /// Read once, in Init; a later change goes through SetResetButtonEnabled on the popup.
    /// </summary>
    public readonly bool IsResetEnabled;
    public LevelOptionsDefinition(bool isResetEnabled) : base(Template) => IsResetEnabled = isResetEnabled;
}

/// <summary>
/// The level options: the world map, the camp (only once the player has a camp to go to) and a reset of the level
/// after a confirmation. The HUD's options button opens it, with the reset off in an event level that is playable.
/// </summary>
public sealed class Component_Vitr_ModalLevelOptions : Popup
{
    public const string TitleTerm = "Dialogs/LevelOptions_Title", BodyTerm = "Dialogs/LevelOptions_Body",
        WorldTerm = "Dialogs/LevelOptions_World", CampTerm = "Dialogs/LevelOptions_Camp", ResetTerm = "Script/Button_Reset",
        ResetTitleTerm = "Script/Dialog_ResetLevel_Title", ResetBodyTerm = "Script/Dialog_ResetLevel_Body",
        CampLockedTerm = "Dialogs/LevelOptions_CampLocked";
    /// <summary>
    /// Compared with the current level's ID by exact match, both on leaving and on a confirmed
    /// reset.
    /// </summary>
    public const string TrackingPromptLevel = "Level_Grasslands_3";

    /// <summary>The id of the camp the player last entered ("" before the first visit).</summary>
    public static Func<string> MostRecentHomeID = () => Game.Instance?.m_mostRecentHomeID ?? "";
    /// <summary>Goes home (a test may catch it).</summary>
    public static Action LoadHome = () => Game.Instance?.Request_LoadHome(false);

    /// <summary>
    /// Build assigns these; Init passes them on or checks them for null, so it also accepts a popup
    /// that lacks some of them.
    /// </summary>
    public UiButton? m_buttonLoadHome, m_buttonReset, m_buttonWorld;
    public UiSprite? m_buttonLoadHome_arrowSprite;
    public UiLabel? m_buttonLoadHomeLabel, m_buttonResetLabel, m_labelBody, Header;
    /// <summary>Under a greyed camp button: why it is greyed.</summary>
    public UiLabel? m_labelHomeLocked;
    public ControlPopupAnimation? OpenAnimation;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (Header is not null) Header.Text = LevelScreenParts.Text(TitleTerm, "Level options");
        if (m_labelBody is not null) m_labelBody.Text = LevelScreenParts.Text(BodyTerm, "Where would you like to go?");
        // The pattern fails for any other definition type, so reset is then disabled rather than
        // the cast throwing.
        SetResetButtonEnabled(definition is LevelOptionsDefinition { IsResetEnabled: true });
        // Evaluated once per Init: a home ID that changes while the dialog is open does not enable
        // the camp button.
        bool hasHome = MostRecentHomeID().Length > 0;
        LevelScreenParts.SetButtonEnabled(m_buttonLoadHome, m_buttonLoadHomeLabel, hasHome);
        LevelScreenParts.SetActive(m_buttonLoadHome_arrowSprite?.Node, hasHome);
        if (m_labelHomeLocked is not null)
        {
            m_labelHomeLocked.Text = hasHome ? "" : LevelScreenParts.Text(CampLockedTerm, "Visit your camp from the world map first.");
            LevelScreenParts.SetActive(m_labelHomeLocked.Node, !hasHome);
        }
        LevelScreenParts.PlayOpen(OpenAnimation);
    }

    public void SetResetButtonEnabled(bool enabled) => LevelScreenParts.SetButtonEnabled(m_buttonReset, m_buttonResetLabel, enabled);

    public void Event_WorldButtonPressed() => Leave("WorldButton", () => Game.Request_LoadWorldMap(false));

    public void Event_CampButtonPressed() => Leave("CampButton", () => LoadHome());

    /// <summary>
    /// The order matters: the tracking mark and the back path both read Game.CurrentLevel, so they
    /// come before go, which requests the move elsewhere. The popup is hidden and the quest arrow
    /// disabled before that request too.
    /// </summary>
    private void Leave(string button, Action go)
    {
        MarkTrackingPromptExit();
        VxAnalyticsHelper.SendUIEvent("LevelOptions", button);
        // Score-puzzle event levels are kept off the Android back path, and without a current
        // level nothing is added.
        if (Game.CurrentLevel is { } level && !level.Data.IsEventLevel_Type2_ScorePuzzle) AndroidBackPathItem.AddLevel(level.ID);
        HideAsClosed();
        BouncingArrow.Disable(HelpArrowTypeID.QuestStar);
        go();
    }

    private static void MarkTrackingPromptExit()
    {
        if (Game.CurrentLevel?.ID == TrackingPromptLevel) iOS14TrackingPopupManager.MarkLevel7Exited();
    }

    /// <summary>
    /// Changes nothing in the level itself; this dialog stays open beneath the stacked
    /// confirmation, and only Event_ResetLevelConfirmed starts the reset.
    /// </summary>
    public void Event_ResetLevelButtonPressed()
    {
        VxAnalyticsHelper.SendUIEvent("LevelOptions", "ResetLevelButton");
        var dialog = ModalGeneric2ButtonDefinition.Presets.Simple2Button(
            LevelScreenParts.Text(ResetTitleTerm, "Reset the level?"),
            LevelScreenParts.Text(ResetBodyTerm, "The level starts again from the beginning. What you built here is lost."),
            LevelScreenParts.Text(ResetTerm, "Reset"), true, Event_ResetLevelConfirmed, true);
        PopupManager.Instance?.ShowPopup(dialog, PopupAdditionMode.STACK);
    }

    public void Event_ResetLevelConfirmed()
    {
        MarkTrackingPromptExit();
        BouncingArrow.Disable(HelpArrowTypeID.QuestStar);
        // Comes after the tracking mark, which needs the level's ID. Without a current level,
        // neither step does anything.
        Game.CurrentLevel?.SetState(LevelStateID.Resetting);
    }

    /// <summary>
    /// The player stays in the level, so unlike Leave this neither marks the tracking prompt nor
    /// disables the quest arrow.
    /// </summary>
    public void Event_CloseBoxPressed()
    {
        VxAnalyticsHelper.SendUIEvent("LevelOptions", "Close");
        HideAsClosed();
    }

    // ------------------------------------------------------------------ template

    public const int WindowWidth = 1000, WindowHeight = 900;

    /// <summary>
    /// The key must be the same constant that LevelOptionsDefinition hands to its base constructor.
    /// </summary>
    public static void RegisterTemplate() => Templates.Register(LevelOptionsDefinition.Template, Build);

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_Vitr_ModalLevelOptions>(b);
        int w = WindowWidth, h = WindowHeight;
        // Stores the opening animation that Init plays as its last step.
        var window = DialogTemplates.Window(b.Node, w, h, out popup.OpenAnimation);
        popup.Header = DialogTemplates.Title(window, w, h);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.Event_CloseBoxPressed);
        // Left without text here because Init sets it, as it does the header; the button captions
        // are set only in this method. The width is 1000 - 160 = 840.
        popup.m_labelBody = DialogTemplates.Label(window, "Body", 42, DialogTemplates.Ink, new Vector3(0, 220, 0), w - 160, 90);
        popup.m_buttonWorld = DialogTemplates.Button(window, "WorldButton", "Button_Blue", new Vector3(0, 80, 0), 640, 140, out var world);
        world.Text = LevelScreenParts.Text(WorldTerm, "World map");
        popup.m_buttonWorld.OnClick.Add(popup.Event_WorldButtonPressed);
        popup.m_buttonLoadHome = DialogTemplates.Button(window, "CampButton", "Button_Green", new Vector3(0, -90, 0), 640, 140, out popup.m_buttonLoadHomeLabel);
        popup.m_buttonLoadHomeLabel.Text = LevelScreenParts.Text(CampTerm, "Home camp");
        popup.m_buttonLoadHome.OnClick.Add(popup.Event_CampButtonPressed);
        popup.m_buttonLoadHome_arrowSprite = DialogTemplates.Sprite(popup.m_buttonLoadHome.Node, "Icon_ArrowLeft", new Vector3(-250, 4, 0), 80, 80, SpriteType.Simple, 6);
        // Sits between camp (y -90) and reset (y -296). Those two are 206 apart, against 170
        // between world (y 80) and camp, which makes room for this line at -184.
        popup.m_labelHomeLocked = DialogTemplates.Label(window, "CampLockedReason", 30, DialogTemplates.Ink, new Vector3(0, -184, 0), w - 160, 40);
        popup.m_labelHomeLocked.Overflow = LabelOverflow.ShrinkContent;
        popup.m_buttonReset = DialogTemplates.Button(window, "ResetButton", "Button_Red", new Vector3(0, -296, 0), 640, 140, out popup.m_buttonResetLabel);
        popup.m_buttonResetLabel.Text = LevelScreenParts.Text(ResetTerm, "Reset");
        popup.m_buttonReset.OnClick.Add(popup.Event_ResetLevelButtonPressed);
    }

    /// <summary>
    /// Repeats the initial values of both delegates, so a change to either field initializer must
    /// be made here as well.
    /// </summary>
    internal static void ResetForTests()
    {
        MostRecentHomeID = () => Game.Instance?.m_mostRecentHomeID ?? "";
        LoadHome = () => Game.Instance?.Request_LoadHome(false);
    }
}
