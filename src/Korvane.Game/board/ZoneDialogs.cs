/*
 * Builds and runs the small popups around a level's zones: what a locked area asks for, a newly
 * opened zone, the paid reset of the current zone and the completion notice. The static builders
 * in ZoneDialogs, registered through EnsureRegistered, create each node tree and put its labels,
 * buttons and animation into the popup's public fields. Init then fills those fields from the
 * definition or the running level, and its null checks let a template leave a part out. What
 * happens beyond a popup, such as a sound, a reminder or the take-home menu, goes through
 * replaceable static delegates.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>A fog area's goal handed to its small dialogs ("ModalBanknote", "ModalMargic").</summary>
public sealed class FogGoalPopupDefinition : PopupDefinition
{
    /// <summary>
    /// May be null; the dialog then shows its general body text and an empty count.
    /// </summary>
    public readonly Goal? Goal;
    public FogGoalPopupDefinition(string template, Goal? goal) : base(template) => Goal = goal;
}

/// <summary>The zone-unlock popup of a home fog area that opens a named zone.</summary>
public sealed class FogZoneUnlockDefinition : PopupDefinition
{
    public const string Template = "Modal_FogZoneUnlockPopup";
    /// <summary>The term of the unlocked zone's name.</summary>
    public string Key;
    /// <summary>
    /// A null key becomes an empty string, so the popup's LocalKey and the lookup made with it
    /// never receive null.
    /// </summary>
    public FogZoneUnlockDefinition(string key) : base(Template) => Key = key ?? "";
}

/// <summary>The fog-goal panel: the goal's translated text and its count.</summary>
public sealed class FogGoalInfoPanelDefinition : PopupDefinition
{
    public const string Template = "GoalFog_InfoPanel";
    /// <summary>
    /// Both texts arrive finished: the panel copies them to its labels without translating or
    /// counting anything itself.
    /// </summary>
    public string ObjectiveCount, GoalText;
    public FogGoalInfoPanelDefinition(string objectiveCount, string goalText) : base(Template) { ObjectiveCount = objectiveCount ?? ""; GoalText = goalText ?? ""; }
}

/// <summary>
/// "ModalBanknote" and "ModalMargic": what a locked area still asks for, its goal text and count, and a close button.
/// </summary>
public sealed class Modal_FogGoal : Popup
{
    public UiLabel? Header, Body, Count;

    /// <summary>
    /// One class serves both templates. The template name in the definition decides the title, the
    /// fallback body and where the count comes from, so a definition with another name is treated
    /// as a locked area.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        bool banknote = definition.BlueprintName == Component_FogArea.BanknotePopup;
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm(banknote ? "Dialogs/FogGoal_Banknote_Title" : "Dialogs/FogGoal_Locked_Title");
        // A definition of another type gives a null goal here instead of a failed cast, and the
        // general texts are shown.
        var goal = (definition as FogGoalPopupDefinition)?.Goal;
        // Line breaks inside the translated goal become spaces, so the sentence is laid out by the
        // label's width and not by breaks stored in the term.
        string text = goal is null ? "" : ScriptLocalization.GetOrTerm(goal.m_locKey_text).Replace("\n", " ", StringComparison.Ordinal);
        // The general text steps in both when there is no goal and when the goal's own term comes
        // out empty.
        if (Body is not null) Body.Text = text.Length > 0 ? text : ScriptLocalization.GetOrTerm(banknote ? "Dialogs/FogGoal_Banknote_Body" : "Dialogs/FogGoal_Locked_Body");
        // The banknote dialog compares the player's present balance with the goal, the other one
        // the goal's own progress. Holding 30 banknotes for a goal of 50 reads "30/50"; the
        // balance is not capped, so 70 would read "70/50".
        if (Count is not null) Count.Text = goal is null ? "" : banknote ? Currencies.Banknote + "/" + goal.banknoteCount : goal.TimesDoneSoFar + "/" + goal.TimesToComplete;
    }

    public void OnClose() => HideAsClosed();
}

/// <summary>The popup that names the home zone a cleared area opened; its button waits for the 0.8 s opening.</summary>
public sealed class Modal_FogZoneUnlockPopup : Popup
{
    public const float k_buttonLockSeconds = 0.8f;
    public UiLabel? label;
    public ControlPopupAnimation? animation;
    public UiButton? button;
    public string LocalKey = "";

    /// <summary>
    /// Keeps the button disabled while the opening animation plays. A definition of another type
    /// leaves right after the base call, with the label and button as the template built them.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not FogZoneUnlockDefinition d) return;
        LocalKey = d.Key;
        // Both the sentence and the zone's name are translated first, then the name is put into
        // the sentence; the English text is used if the sentence has no "{0}" to fill.
        if (label is not null) label.Text = ZoneDialogs.Format(ScriptLocalization.GetOrTerm("Levels/Space_Unlock_Tips"), ScriptLocalization.GetOrTerm(LocalKey), "{0} is open!");
        // Disabling has to come before the animation starts, because the animation's callback is
        // what enables the button again; in the other order an early callback would be overwritten
        // and the popup would stay locked.
        if (button is not null) button.IsEnabled = false;
        // Without an animation no callback would ever come, so the branch below enables the button
        // at once.
        if (animation is not null) animation.PlayAnimation(animation.Node, ControlPopupAnimation.PlayParameter, k_buttonLockSeconds, () => { if (button is not null) button.IsEnabled = true; });
        else if (button is not null) button.IsEnabled = true;
    }

    /// <summary>
    /// The button's state is checked here as well, so a close request that does not come from a
    /// click is also ignored during the opening. A popup without a button can close at any time.
    /// </summary>
    public void OnClose() { if (button is null || button.IsEnabled) HideAsClosed(); }
}

/// <summary>
/// Shows a goal's text and count exactly as the definition carries them; a definition of another
/// type leaves the labels untouched.
/// </summary>
public sealed class Component_Vitr_FogGoalInfoPanel : Popup
{
    public UiLabel? GoalTextLabel, ObjectiveCountTextLabel;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not FogGoalInfoPanelDefinition d) return;
        if (GoalTextLabel is not null) GoalTextLabel.Text = d.GoalText;
        if (ObjectiveCountTextLabel is not null) ObjectiveCountTextLabel.Text = d.ObjectiveCount;
    }

    public void OnCloseButtonPressed() => HideAsClosed();
}

/// <summary>
/// The reset-zone dialog: the player's energy against its cap on a slider, the zone's price (both in red while the
/// player cannot pay it), and the reset button that pays and starts the zone again.
/// </summary>
public sealed class Component_Vitr_ModalResetZone : Popup
{
    public const string Template = "ModalResetZone";
    public static readonly Color AffordableColor = new(253f / 255f, 249f / 255f, 222f / 255f, 1f);

    public UiProgressBar? m_energySilder;
    public UiLabel? m_currentEnergyText, m_maxEnergyText, m_resetText;
    public Component_Vitr_UITransition? m_arrow;

    private static Level? LevelNow => Game.CurrentLevel;

    /// <summary>The current zone's row: the chapter child at <c>CurrentZone − 1</c>.</summary>
    public static LevelData? CurrentZoneRow => LevelNow is { } l ? l.ZoneRow(l.CurrentZone) : null;
    /// <summary>
    /// Looked up anew on each read, so it follows the current zone. It is 0 without a level or a
    /// row, which CostEnergy treats as nothing to pay for.
    /// </summary>
    public static int Cost => CurrentZoneRow?.EnergyCost ?? 0;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        ShowEnergy();
        // The arrow is wanted only at home, and a mark of 1 met elsewhere is left standing until
        // the dialog opens there. Setting it to -1 before showing the arrow uses the request up,
        // so the next opening shows none.
        if (InLevel_UIEventHandler.InHome && ZoneDialogs.BanknotePopupMark == 1)
        {
            ZoneDialogs.BanknotePopupMark = -1;
            Arrow();
        }
    }

    /// <summary>
    /// Runs on opening and again after the reset button's payment attempt, reading energy, cap and
    /// price afresh each time.
    /// </summary>
    public void ShowEnergy()
    {
        // The slider stands for the whole display: without it the labels are not filled either.
        if (m_energySilder is null) return;
        int energy = Currencies.GetCurrencyAmount(CurrencyID.Energy);
        int cap = Currencies.GetCurrencyCap(CurrencyID.Energy, true);
        // A cap of zero or less gives an empty bar and avoids the division. The cast keeps the
        // fraction, since 30 / 100 in whole numbers would be 0 instead of 0.3. Energy above the
        // cap, such as 120 of 100, is held at a full bar while the label still shows 120.
        m_energySilder.Value = cap <= 0 ? 0 : Math.Clamp((float)energy / cap, 0f, 1f);
        // Energy equal to the price counts as enough, so only a real shortfall turns the numbers
        // red.
        var colour = energy < Cost ? Color.Red : AffordableColor;
        if (m_currentEnergyText is not null) { m_currentEnergyText.Text = energy.ToString(System.Globalization.CultureInfo.InvariantCulture); m_currentEnergyText.Color = colour; }
        if (m_maxEnergyText is not null) m_maxEnergyText.Text = "/" + cap.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_resetText is not null) { m_resetText.Text = Cost.ToString(System.Globalization.CultureInfo.InvariantCulture); m_resetText.Color = colour; }
    }

    /// <summary>
    /// The template leaves the arrow's node inactive, so it is switched on before its transition is
    /// told to show.
    /// </summary>
    public void Arrow()
    {
        if (m_arrow is null) return;
        m_arrow.Node.SetActive(true);
        m_arrow.Show();
    }

    public void PopupClose()
    {
        HideAsClosed();
        ZoneDialogs.PageFlipSound();
    }

    /// <summary>
    /// Pays, redraws the numbers and closes, in that order. The dialog closes whatever CostEnergy
    /// decided, so after a refused payment only the not-enough-energy notice tells the player why
    /// nothing was reset.
    /// </summary>
    public void ShowResetZone()
    {
        ZoneDialogs.ClearKeyArrowTips();
        if (LevelNow is { } level) CostEnergy(level.Data);
        ShowEnergy();
        PopupClose();
    }

    /// <summary>Pays the zone's price and resets it; nothing changes when it costs nothing or the player cannot pay.</summary>
    public static void CostEnergy(LevelData chapter)
    {
        // Read once into a local, so the check, the charge and the amount reported as spent are
        // the same number even though Cost is computed on each read.
        int cost = Cost;
        if (cost < 1 || LevelNow is not { } level) return;
        if (!Currencies.CanAfford(CurrencyID.Energy, cost)) { FogAreaSeams.ShowNotEnoughEnergy(cost); return; }
        // The charge itself has the last word: if it fails, the method leaves before the level's
        // state or any counter has changed.
        if (!Currencies.TryCharge(CurrencyID.Energy, cost, EnumEconSpendType.RESET_LEVEL)) return;
        // From here on the energy is paid. The price came from the current zone's row, while the
        // chapter argument only decides whether the go-back action is counted.
        level.SetState(LevelStateID.ResettingZone);
        ZoneDialogs.GrowthFundSpent(cost);
        if (chapter.IsNewBackTrack) GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevelGoBack, 1);
        // Comes last, after the charge, the new level state and the counters, so that the save
        // does not precede any of them.
        FogAreaSeams.SaveMoment();
    }

    /// <summary>Area S (the first banknote land) is open.</summary>
    public static bool IsShowSakuraGoal => !(Board.Exists && Board.Instance?.FogMap is { } fog && fog.FogAreas.ContainsKey(FogGroupID.S));

    /// <summary>
    /// Closes the dialog first, then leads on: to the world map or its reminder when the fog map
    /// does not list area S, otherwise to area S itself with arrow kind 1.
    /// </summary>
    public void SetButton1()
    {
        PopupClose();
        if (IsShowSakuraGoal) ZoneDialogs.OpenWorldMapOrReminder();
        else PointAtArea(FogGroupID.S, 1);
    }

    public void SetButton2()
    {
        PopupClose();
        // The first goal is read by index below, so an empty list must stop here; the dialog has
        // already closed by then.
        if (GoalManager.SakuraGoals.Count == 0) return;
        if (IsShowSakuraGoal)
        {
            // With area S no longer listed, the first goal's own area is pointed at, with arrow
            // kind 2. PointAtArea does nothing outside the home, so in an event area the reminder
            // is shown as well.
            PointAtArea(GoalManager.SakuraGoals[0].FogGroup, 2);
            if (Game.InAnEventArea) ZoneDialogs.ShowWorldMapReminder();
        }
        else PointAtArea(FogGroupID.S, 1);
    }

    public void SetButton3() => SetButton2();

    /// <summary>
    /// Moves the camera to a fog area and sets its arrow. It silently does nothing outside the
    /// home, without a board or fog map, or when the area is not listed, so callers need not check.
    /// A missing camera manager skips only the camera move.
    /// </summary>
    private static void PointAtArea(FogGroupID group, int arrowKind)
    {
        if (!InLevel_UIEventHandler.InHome || !Board.Exists || Board.Instance?.FogMap is not { } fog || !fog.FogAreas.TryGetValue(group, out var area)) return;
        CameraManager.Instance?.SwoopTo(area.Node);
        area.SetArrow(arrowKind);
    }
}

/// <summary>The popup of a completed zone; it closes itself after its one-second animation.</summary>
public sealed class Component_CompleteZonePopup : Popup
{
    public const string Template = "CompleteZonePopup";
    public const float k_showSeconds = 1f;
    public SceneNode? _completeZone, _completeAllZone;
    public ControlPopupAnimation? popupAnimation;

    /// <summary>
    /// Without a running level this is false, so the popup shows the single-zone notice.
    /// </summary>
    private static bool AllZones => Game.CurrentLevel?.IsComplteAllZone() ?? false;

    /// <summary>
    /// The two node groups get opposite states, so exactly one notice is visible.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        bool all = AllZones;
        _completeZone?.SetActive(!all);
        _completeAllZone?.SetActive(all);
        // CloseButton is the animation's end callback, which is how the popup closes itself.
        // Without an animation nothing here closes it, and CloseButton or Hide has to be called
        // from elsewhere.
        if (popupAnimation is not null) popupAnimation.PlayAnimation(popupAnimation.Node, ControlPopupAnimation.PlayParameter, k_showSeconds, CloseButton);
    }

    public void CloseButton()
    {
        popupAnimation?.CloseAnimator();
        Hide();
    }

    public void Hide()
    {
        // Lets only the first call through, so the animation's end and another close cannot open
        // the following screen twice.
        if (!IsVisible) return;
        bool all = AllZones;
        HideAsClosed();
        // The victory screen comes only when all zones are complete, challenge difficulties remain
        // unpassed and LastZoneGoesHome is false; all other cases open the take-home menu. With
        // all zones complete and WaitUnlockZoneId at 6, that menu gets zone 5; otherwise it gets
        // the current zone, or 0 without a level.
        var level = Game.CurrentLevel;
        // The last zone of a level without challenge difficulties ends in its take-home menu too (the won zone is
        // the one before the zone that waits: the level has already stepped past it).
        if (!all || level is null || level.Data.IsDifficultyAllPass || BringHomeStep.LastZoneGoesHome(level.Data))
            ZoneDialogs.OpenBringHomeMenu(level is null ? 0 : all ? level.WaitUnlockZoneId - 1 : level.CurrentZone);
        else if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.ShowPopup(new PopupDefinition(HudMessageScreen.ChallengeVictoryTemplate).SetReactBackButton(false), PopupAdditionMode.REPLACE);
    }
}

/// <summary>The zone dialogs' templates (generated art, usable with the mouse) and what they reach outside the board.</summary>
public static class ZoneDialogs
{
    /// <summary>The HUD's banknote-popup mark (kept in the preferences): 1 asks the reset dialog to show its arrow once.</summary>
    public static int BanknotePopupMark
    {
        // The preferences are touched only while the engine runs. Without it the mark reads as 0
        // and writes are dropped, so a value set then cannot be read back later.
        get => Engine.IsRunning ? InLevel_UIEventHandler.HasShownBanknotePopup : 0;
        set { if (Engine.IsRunning) InLevel_UIEventHandler.HasShownBanknotePopup = value; }
    }

    /// <summary>
    /// Silent until something assigns a sound.
    /// </summary>
    public static Action PageFlipSound = () => { };
    public const string k_BigPassOrderArrowReminder = "Headline_BigPassOrderArrowReminder";
    /// <summary>How long the map-button reminders wait before they go.</summary>
    public const float k_reminderDelayOut = 3f;

    /// <summary>
    /// This delegate and those after it start out bound to the real game actions; whatever replaces
    /// one has to accept the same calls, as the popups invoke them without a null check.
    /// </summary>
    public static Action ClearKeyArrowTips = KeyArrows.ClearTips;
    public static Action<int> GrowthFundSpent = GrowthRewardManager.AddSpentEnergy;
    public static Action OpenWorldMapOrReminder = DefaultOpenWorldMapOrReminder;
    public static Action ShowWorldMapReminder = DefaultShowWorldMapReminder;

    /// <summary>At home the world map opens at its secret lands; elsewhere the HUD reminds of the big pass's orders.</summary>
    internal static void DefaultOpenWorldMapOrReminder()
    {
        if (InLevel_UIEventHandler.InHome) PopupManager.Instance?.ShowPopup(new WorldMapDefinition(ModeType.Serect, true), PopupAdditionMode.STACK);
        else Component_MonsterHome.ShowHeadline(k_BigPassOrderArrowReminder, k_reminderDelayOut, null);
    }

    /// <summary>In an event area the HUD reminds that the sleeping creatures' world map is a tap away.</summary>
    internal static void DefaultShowWorldMapReminder() =>
        Component_MonsterHome.ShowHeadline(Component_MonsterHome.k_WorldMapArrowReminder, k_reminderDelayOut, null);
    public static Action<int> OpenBringHomeMenu = InLevel_UIEventHandler.SetUpBringHomeMenuState;

    /// <summary>Fills a "{0}" term; a term that is missing (shown as its key) falls back to <paramref name="fallback"/>.</summary>
    public static string Format(string term, string arg, string fallback) =>
        (term.Contains("{0}", StringComparison.Ordinal) ? term : fallback).Replace("{0}", arg, StringComparison.Ordinal);

    /// <summary>
    /// Can be called repeatedly: the template registered last stands for the whole set. A new
    /// template must therefore be registered before it, and registering that one elsewhere would
    /// make this method skip all the others.
    /// </summary>
    public static void EnsureRegistered()
    {
        if (Templates.Exists(Component_CompleteZonePopup.Template)) return;
        // Both goal dialogs share one builder and differ in it only by icon; Modal_FogGoal tells
        // them apart later by template name.
        Templates.Register(Component_FogArea.BanknotePopup, b => GoalPopup(b, "Icon_Coin"));
        Templates.Register(Component_FogArea.GoalPopup, b => GoalPopup(b, "Icon_Star"));
        Templates.Register(FogZoneUnlockDefinition.Template, ZoneUnlock);
        Templates.Register(FogGoalInfoPanelDefinition.Template, InfoPanel);
        Templates.Register(Component_Vitr_ModalResetZone.Template, ResetZone);
        Templates.Register(Component_CompleteZonePopup.Template, CompleteZone);
    }

    internal static void ResetForTests()
    {
        BanknotePopupMark = 0;
        PageFlipSound = () => { };
        ClearKeyArrowTips = () => { };
        GrowthFundSpent = GrowthRewardManager.AddSpentEnergy;
        OpenWorldMapOrReminder = () => { };
        ShowWorldMapReminder = () => { };
        OpenBringHomeMenu = _ => { };
    }

    private static void GoalPopup(NodeBuilder b, string icon)
    {
        int w = 960, h = 640;
        // Frame creates the popup, so the close handler cannot be named beforehand; it is passed
        // as a function that picks OnClose from the finished popup.
        var (popup, window, title, _) = DialogTemplates.Frame<Modal_FogGoal>(b, w, h, static x => x.OnClose);
        popup.Header = title;
        DialogTemplates.Sprite(window, icon, new Vector3(0, 100, 0), 140, 140, SpriteType.Simple, 3);
        popup.Body = DialogTemplates.Label(window, "Body", 42, DialogTemplates.Ink, new Vector3(0, -25, 0), w - 160, 110);
        popup.Count = DialogTemplates.Label(window, "Count", 52, Color.FromHex("c0392b"), new Vector3(0, -115, 0), w - 160, 70);
        var ok = DialogTemplates.Button(window, "CloseButton2", "Button_Blue", new Vector3(0, -h / 2f + 100, 0), 340, 120, out var caption);
        Localization_TextObjectToggler.Attach(caption, "Script/Button_Okay");
        ok.OnClick.Add(popup.OnClose);
    }

    private static void ZoneUnlock(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_FogZoneUnlockPopup>(b);
        int w = 960, h = 560;
        var window = DialogTemplates.Window(b.Node, w, h, out var anim);
        // Init needs this animation to time the unlocking of the button.
        popup.animation = anim;
        Localization_TextObjectToggler.Attach(DialogTemplates.Title(window, w, h), "Dialogs/Zone_NewLand_Title");
        DialogTemplates.Sprite(window, "Fx_Sparkle", new Vector3(0, 60, 0), 200, 200, SpriteType.Simple, 2).Color = new Color(1f, 0.86f, 0.45f, 0.8f);
        popup.label = DialogTemplates.Label(window, "Label", 46, DialogTemplates.Ink, new Vector3(0, -40, 0), w - 160, 120);
        var ok = DialogTemplates.Button(window, "Button", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 340, 120, out var caption);
        Localization_TextObjectToggler.Attach(caption, "Dialogs/Zone_Great");
        ok.OnClick.Add(popup.OnClose);
        // The same button both closes the popup and is the one Init disables during the opening,
        // so the two assignments belong together.
        popup.button = ok;
    }

    private static void InfoPanel(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_Vitr_FogGoalInfoPanel>(b);
        int w = 900, h = 520;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        Localization_TextObjectToggler.Attach(DialogTemplates.Title(window, w, h), "Dialogs/Zone_ToOpen_Title");
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.OnCloseButtonPressed);
        popup.GoalTextLabel = DialogTemplates.Label(window, "GoalText", 42, DialogTemplates.Ink, new Vector3(0, 20, 0), w - 160, 120);
        popup.ObjectiveCountTextLabel = DialogTemplates.Label(window, "ObjectiveCount", 52, Color.FromHex("2e86c1"), new Vector3(0, -100, 0), w - 160, 70);
    }

    /// <summary>
    /// Builds the energy bar, the price, the hidden arrow and the three buttons. The fields set
    /// here are what ShowEnergy and Arrow work on.
    /// </summary>
    private static void ResetZone(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_Vitr_ModalResetZone>(b);
        int w = 1100, h = 820;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        Localization_TextObjectToggler.Attach(DialogTemplates.Title(window, w, h), "Dialogs/Zone_Replay_Title");
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.PopupClose);
        // The bar's parts hang under this node, so their positions are relative to it and they
        // move together; the bolt beside it belongs to the window and must be moved separately.
        var bar = new SceneNode("Energy", window) { LocalPosition = new Vector3(40, 120, 0) };
        DialogTemplates.Sprite(window, "Icon_Bolt", new Vector3(-330, 120, 0), 90, 90, SpriteType.Simple, 4);
        var back = DialogTemplates.Sprite(bar, "Bar_Frame", Vector3.Zero, 520, 60, SpriteType.Sliced, 3);
        var fill = DialogTemplates.Sprite(bar, "Bar_Fill", Vector3.Zero, 520, 60, SpriteType.Filled, 4);
        popup.m_energySilder = bar.AddComponent<UiProgressBar>();
        popup.m_energySilder.Background = back; popup.m_energySilder.Foreground = fill;
        // The two numbers read as one text such as "30/100": a right-aligned box 160 wide centred
        // at -82 ends at -2, and the left-aligned one centred at 80 starts at 0. Changing a width
        // or position opens a gap or makes them overlap.
        popup.m_currentEnergyText = DialogTemplates.Label(bar, "Current", 40, Color.White, new Vector3(-82, 2, 0), 160, 56);
        popup.m_currentEnergyText.Alignment = TextAlignment.MiddleRight; popup.m_currentEnergyText.Depth = 5;
        popup.m_maxEnergyText = DialogTemplates.Label(bar, "Max", 40, Color.White, new Vector3(80, 2, 0), 160, 56);
        popup.m_currentEnergyText.Effect = popup.m_maxEnergyText.Effect = LabelEffect.Outline;
        popup.m_maxEnergyText.Alignment = TextAlignment.MiddleLeft; popup.m_maxEnergyText.Depth = 5;
        Localization_TextObjectToggler.Attach(DialogTemplates.Label(window, "CostCaption", 40, DialogTemplates.Ink, new Vector3(-90, 0, 0), 400, 60), "Dialogs/Zone_Price");
        DialogTemplates.Sprite(window, "Icon_Bolt", new Vector3(90, 0, 0), 70, 70, SpriteType.Simple, 4);
        // White is only the starting colour; ShowEnergy sets red or the affordable colour on
        // opening.
        popup.m_resetText = DialogTemplates.Label(window, "Cost", 52, Color.White, new Vector3(170, 0, 0), 140, 70);
        popup.m_resetText.Effect = LabelEffect.Outline; popup.m_resetText.EffectDistance = new Vector2(2, 2);
        var arrow = new SceneNode("Arrow", window) { LocalPosition = new Vector3(-360, -150, 0) };
        DialogTemplates.Sprite(arrow, "Icon_ArrowDown", Vector3.Zero, 80, 80, SpriteType.Simple, 6);
        arrow.AddComponent<UiWidget>();
        popup.m_arrow = arrow.AddComponent<Component_Vitr_UITransition>();
        arrow.SetActive(false);                                     // shown only when the HUD asks for it
        // With a height of 820 this is -410 + 110 = -300, which keeps the button row tied to the
        // window's lower edge. The buttons are 300 wide and stand 340 apart, leaving gaps of 40.
        float y = -h / 2f + 110;
        DialogTemplates.Button(window, "Button1", "Button_Blue", new Vector3(-340, y, 0), 300, 120, out var c1).OnClick.Add(popup.SetButton1);
        Localization_TextObjectToggler.Attach(c1, "Dialogs/Zone_Map");
        DialogTemplates.Button(window, "Button2", "Button_Blue", new Vector3(0, y, 0), 300, 120, out var c2).OnClick.Add(popup.SetButton2);
        Localization_TextObjectToggler.Attach(c2, "Dialogs/Zone_Banknotes");
        DialogTemplates.Button(window, "ResetButton", "Button_Green", new Vector3(340, y, 0), 300, 120, out var c3).OnClick.Add(popup.ShowResetZone);
        Localization_TextObjectToggler.Attach(c3, "Script/Button_Reset");
    }

    private static void CompleteZone(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_CompleteZonePopup>(b);
        int w = 900, h = 480;
        var window = DialogTemplates.Window(b.Node, w, h, out var anim);
        popup.popupAnimation = anim;
        // This group and the next occupy the same place in the window and are both built active;
        // Init switches one of them off.
        var one = new SceneNode("CompleteZone", window);
        DialogTemplates.Sprite(one, "Icon_Star", new Vector3(0, 60, 0), 180, 180, SpriteType.Simple, 3);
        Localization_TextObjectToggler.Attach(DialogTemplates.Label(one, "Text", 56, DialogTemplates.Ink, new Vector3(0, -110, 0), w - 120, 90), "Dialogs/Zone_Complete");
        var all = new SceneNode("CompleteAllZone", window);
        // Places three stars at x = -170, 0 and 170; the middle one sits at y = 90 and the outer
        // two at 60, which makes a shallow arch.
        for (int i = -1; i <= 1; i++) DialogTemplates.Sprite(all, "Icon_Star", new Vector3(i * 170, 60 + (i == 0 ? 30 : 0), 0), 150, 150, SpriteType.Simple, 3);
        Localization_TextObjectToggler.Attach(DialogTemplates.Label(all, "Text", 56, DialogTemplates.Ink, new Vector3(0, -110, 0), w - 120, 90), "Dialogs/Zone_AllComplete");
        popup._completeZone = one;
        popup._completeAllZone = all;
    }
}
