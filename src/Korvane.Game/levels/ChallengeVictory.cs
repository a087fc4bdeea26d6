using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The popup after a won challenge zone ("ModalChallengeVictory"): the difficulty's reward with its name, breed and
/// power and the time the zone took; the player takes it, or doubles it for gems. The first choice locks the popup,
/// records the reward into the level, and after a short wait the popup makes way for the quest popup's
/// level-progress tab. When the quest popup lies under it, continue goes home instead.
/// </summary>
public sealed class Component_Vitr_ChallengeVictory : Popup
{
    public const string Template = "ModalChallengeVictory";
    public const float TakeLeaveSeconds = 0.5f, DoubleLeaveSeconds = 2.5f;
    public const float ContinueSideX = -328f;

    public Component_Vitr_DrawnObjectIcon? DrawnObjectIcon, DoubledDrawnObjectIcon;
    public UiSprite? doubledRewardTableSprite;
    public UiLabel? RewardDescription, RewardSubdescription, TimeElapsedLabel, GemCost, RaceLabel, Header;
    public SceneNode? DoubleParticleLocator;
    public UiButton? DoubleButton, ContinueButton;
    public UiGrid? grid;
    public bool uiLocked;
    public bool hasDoubleReward;
    public MatchObjectDefinition? objectDefinition;
    public ControlPopupAnimation? OpenAnimation;

    /// <summary>Which action the continue button runs this time: going home (the quest popup lies under) or taking.</summary>
    public bool ContinueGoesHome { get; private set; }

    /// <summary>The game-action reports and the challenge funnel go through these, so screens can be shown without a level around them.</summary>
    public static Action<string, string, int, bool> Funnel = (step, level, left, optional) => InLevel_UIEventHandler.ChallengeFunnel(step, level, left, optional);

    private Action? _take, _goHome;
    private DrawnObject? _icon, _doubledIcon;
    private ChallengeLevelData? _challenge;

    private static Level? Running => Game.CurrentLevel;

    public override void Init(PopupDefinition definition)
    {
        hasDoubleReward = false;
        uiLocked = false;
        // The popup is always brought up, so it can be taken down again even when it has nothing to give.
        base.Init(definition);
        ESCPressedSwitch = false;
        // A level that has claimed its challenge reward gives nothing more (the win flow may ask for the popup again).
        _challenge = Running is { IsClaimChallengeReward: false } open ? CurrentChallenge(open.Data) : null;
        objectDefinition = _challenge?.Reward;
        if (_challenge is null || objectDefinition is null)
        {
            if (_challenge is not null) GuiManager.ErrorMessage("The challenge reward '" + _challenge.RewardName + "' names no object kind; nothing is given.");
            SetActive(Node.Find("Window"), false);
            uiLocked = true;
            ReturnToMapAfterDelay(TakeLeaveSeconds);
            return;
        }
        SetActive(Node.Find("Window"), true);
        var level = Running!;
        var clock = VxChallengeLevelController.Current;
        AudioManager.Play(SoundClipId.SFX_ShowChallengeRewards);
        Funnel("victory", level.ID, (int)Math.Max(0, clock?.TimeLeftInSeconds ?? 0), LevelData.CHALLENGE_LEVELS_OPTIONAL);

        if (_icon is { IsDestroyed: false }) SceneNode.Destroy(_icon.Node);
        _icon = DrawnObject.CreateIcon_ForVitr(objectDefinition.BlueprintName, DrawnObjectIcon, true);
        if (Header is not null) Header.Text = LevelScreenParts.Text("Dialogs/Challenge_Victory_Title", "Challenge won!");
        if (GemCost is not null) GemCost.Text = _challenge.DupeCostGems.ToString(CultureInfo.InvariantCulture);
        if (RewardDescription is not null) RewardDescription.Text = LevelScreenParts.Text("Dialogs/Setting_Edit_Profile_NameTitle", "Name:") + " " + objectDefinition.Name;
        if (RaceLabel is not null) RaceLabel.Text = BreedLine(objectDefinition);
        SetPowerLine(doubled: false);
        if (TimeElapsedLabel is not null) TimeElapsedLabel.Text = ChallengeTimeTexts.Clock(Math.Max(0, clock?.TotalTimeTaken ?? 0));

        BindContinue(PopupManager.Instance?.GetLastPopupName()?.Contains(TaskPopup.Template, StringComparison.Ordinal) ?? false);
        SetActive(DoubleButton?.Node, true);
        MoveContinueTo(ContinueSideX);
        SetActive(doubledRewardTableSprite?.Node, false);
        SetActive(DoubledDrawnObjectIcon?.Node, false);
        grid?.Reposition();
        LevelScreenParts.PlayOpen(OpenAnimation, 0.35f, RwardSlidix);
    }

    /// <summary>The running difficulty's challenge, none without a difficulty or outside the three (reported).</summary>
    public static ChallengeLevelData? CurrentChallenge(LevelData? data)
    {
        if (data is null || data.CurrentDifficulty == ChallengeLevelDifficultyID.NONE || data.ChallengeData is not { } table) return null;
        int d = (int)data.CurrentDifficulty;
        if (d < 0 || d >= table.Length || d > 2)
        {
            GuiManager.ErrorMessage("The level " + data.LevelID + " is on challenge difficulty " + d + ", which it does not have; the victory gives nothing.");
            return null;
        }
        return table[d];
    }

    /// <summary>"Breed:" and the translated breed of a creature; a reward that is no creature has no breed line.</summary>
    public static string BreedLine(MatchObjectDefinition def)
    {
        string breed = def.AsMonsterDef?.Ethnicity ?? "";
        if (breed.Length == 0) return "";
        return LevelScreenParts.Text("Dialogs/Setting_Edit_Profile_RaceTitle", "Breed:") + " " + ScriptLocalization.GetOrTerm(breed);
    }

    /// <summary>The power a creature reward brings, twice as much when doubled.</summary>
    public static string PowerLine(int power) =>
        LevelScreenParts.Format("Dialogs/Dialog_Prosperity_Add", "Power +{0}", power);

    private void SetPowerLine(bool doubled)
    {
        if (RewardSubdescription is null || objectDefinition is null) return;
        bool creature = objectDefinition.AsMonsterDef is not null;
        SetActive(RewardSubdescription.Node, creature);
        if (creature) RewardSubdescription.Text = PowerLine(objectDefinition.RavoviduPower * (doubled ? 2 : 1));
    }

    private void BindContinue(bool goHome)
    {
        if (ContinueButton is null) return;
        _take ??= OnOKClicked;
        _goHome ??= GoHome;
        ContinueButton.OnClick.Remove(_take);
        ContinueButton.OnClick.Remove(_goHome);
        ContinueButton.OnClick.Add(goHome ? _goHome : _take);
        ContinueGoesHome = goHome;
    }

    private void MoveContinueTo(float x)
    {
        if (ContinueButton is null) return;
        var p = ContinueButton.Node.LocalPosition;
        ContinueButton.Node.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    // ------------------------------------------------------------------ choices

    /// <summary>Takes the reward once; the popup locks and leaves shortly after.</summary>
    public void OnOKClicked()
    {
        if (uiLocked) return;
        hasDoubleReward = false;
        AddToZoneRewardData(false);
        uiLocked = true;
        if (Running is { } level) level.IsClaimChallengeReward = true;
        ReturnToMapAfterDelay(TakeLeaveSeconds);
    }

    /// <summary>
    /// Continue while the quest popup lies under this one: the reward is taken once like the take button (and the
    /// popup locks), then the level's location reward goes home with the player and the level ends to the map.
    /// </summary>
    public void GoHome()
    {
        if (uiLocked) return;
        hasDoubleReward = false;
        AddToZoneRewardData(false);
        uiLocked = true;
        var level = Running;
        if (level is not null) level.IsClaimChallengeReward = true;
        HideAsClosed();
        if (level is null) return;
        if (level.Data.LocationReward1.Length > 0) SaveLoad.AddItemToSavedBringHomeRewards(level.Data.LocationReward1, BackHomeRewardType.NONE);
        level.Complete_ExitToWorld();
    }

    /// <summary>Doubles the reward for the difficulty's gem price; without the gems the gem offer opens and both choices stay.</summary>
    public void OnDoubleRewardsClicked()
    {
        if (uiLocked || _challenge is null) return;
        int price = _challenge.DupeCostGems;
        if (!Currencies.CanAfford(CurrencyID.Premium, price) || !Currencies.TryCharge(CurrencyID.Premium, price, EnumEconSpendType.DOUBLE_REWARD, objectDefinition))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false);
            return;
        }
        AddToZoneRewardData(true);
        hasDoubleReward = true;
        SetPowerLine(doubled: true);
        RwardSlidix();
        uiLocked = true;
        ReturnToMapAfterDelay(DoubleLeaveSeconds);
        AudioManager.Play(SoundClipId.SFX_Challenge_DoubleReward);
        Tween.ShakeCamera(2f);
        SetActive(DoubleButton?.Node, false);
        MoveContinueTo(0);
        if (Running is { } level) level.IsClaimChallengeReward = true;
    }

    // ------------------------------------------------------------------ recording

    /// <summary>
    /// Records the won reward in the running level: a claimed zone entry for the last zone (count 2 when doubled),
    /// the difficulty as passed (once), the general challenge taking the chapter's last place once all three are
    /// passed, and the reward's copies in the bring-home record.
    /// </summary>
    public void AddToZoneRewardData(bool doubleReward)
    {
        if (Running is not { } level || objectDefinition is null) return;
        var data = level.Data;
        var difficulty = data.CurrentDifficulty;
        level.ZoneRewardData.Add(new ZoneRewardData(data.MaxZoneID, objectDefinition.BlueprintName, true, doubleReward ? 2 : 1, false, false, true, difficulty));
        if (!data.CompleteChallengeLevel.Contains(difficulty)) data.CompleteChallengeLevel.Add(difficulty);
        if (data.IsDifficultyAllPass && data.GeneralChallengesData is not null) HandOverToGeneralChallenge(data);
        SaveLoad.AddItemToSavedBringHomeRewards(objectDefinition.BlueprintName, BackHomeRewardType.NONE);
        if (doubleReward) SaveLoad.AddItemToSavedBringHomeRewards(objectDefinition.BlueprintName, BackHomeRewardType.NONE);
    }

    /// <summary>
    /// Every difficulty passed: the general-challenge level takes the last place among the chapter's zones, the goals
    /// of that level join the chapter's star goals, and the zone it replaces counts as completed.
    /// </summary>
    public static void HandOverToGeneralChallenge(LevelData data)
    {
        if (data.GeneralChallengesData is not { } general) return;
        string id = general.LevelID;
        var zones = data.ChapterChildren;
        LevelData? removed = null;
        if (zones.Count > 0)
        {
            removed = zones[^1];
            zones.RemoveAt(zones.Count - 1);
        }
        zones.Add(general);
        if (!general.ChapterParents.Contains(data)) general.ChapterParents.Add(data);
        if (removed is not null)
        {
            foreach (var goal in GoalManager.AllGoals)
                if (goal.LevelID == id) AddGoalToLevelData(removed, goal);
            removed.levelStateID = LevelDataStateID.Completed;
        }
        InLevel_UIEventHandler.Current?.OnSetMainTaskInfo();
        data.GeneralChallengesData = null;
    }

    /// <summary>Files a star goal into every chapter that holds the level; goals of a chain do not belong to normal levels.</summary>
    public static void AddGoalToLevelData(LevelData levelData, Goal goal)
    {
        if (goal.ChainID != GoalChainID.NONE)
        {
            GuiManager.ErrorMessage("Normal Levels aren't supposed to have goals with Chain IDs set! They are only supposed to have a max of 3 goals!");
            return;
        }
        foreach (var chapter in levelData.ChapterParents)
        {
            chapter.TryVerifyUniqueLocalID_AndAddToGoalIDMap(goal);
            if (!chapter.ActiveStarGoals.Contains(goal)) chapter.ActiveStarGoals.Add(goal);
        }
    }

    // ------------------------------------------------------------------ leaving and animation

    /// <summary>After the wait the popup goes, and the quest popup opens on its level-progress tab.</summary>
    public void ReturnToMapAfterDelay(float seconds)
    {
        // The routine runs on the HUD, which outlives this popup's node. Only the latest wait leaves: a popup shown
        // again while an earlier wait runs opens the quest popup once.
        int leave = ++_leaveCount;
        if (InLevel_UIEventHandler.Current is { } hud && hud.IsAlive()) hud.StartRoutine(Leave(seconds, leave));
        else StartRoutine(Leave(seconds, leave));
    }

    private int _leaveCount;

    private System.Collections.IEnumerator Leave(float seconds, int leave)
    {
        yield return new WaitForSecondsRealtime(seconds);
        if (leave != _leaveCount) yield break;
        if (IsVisible && !IsDestroyed) HideAsClosed();
        // Covered by a popup shown over it (the win's banner), it leaves the queue without coming up again.
        else if (PopupManager.Exists && PopupManager.Instance is { } popups && popups.IsPopupQueued(Template)) popups.RemoveFromQueue(Template);
        if (InLevel_UIEventHandler.Current is not { } hud) yield break;
        hud.ShowTaskInterface();
        // The quest popup comes up from the queue; its tab is switched once it shows.
        for (int frame = 0; frame < 600; frame++)
        {
            if (PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is TaskPopup { IsVisible: true } tasks)
            {
                tasks.ChangePanel();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The reward icon scales in; after doubling, the second copy follows a moment later.</summary>
    public void RwardSlidix()
    {
        if (DrawnObjectIcon is { } first)
        {
            first.Node.LocalScale = new Vector3(0.01f, 0.01f, 1);
            Tweens.ScaleTo(first.Node, Vector3.One, 1f).SetEase(Ease.OutBack).SetUnscaled();
        }
        if (!hasDoubleReward || DoubledDrawnObjectIcon is not { } second || objectDefinition is null) return;
        if (_doubledIcon is { IsDestroyed: false }) SceneNode.Destroy(_doubledIcon.Node);
        _doubledIcon = DrawnObject.CreateIcon_ForVitr(objectDefinition.BlueprintName, second, true);
        SetActive(doubledRewardTableSprite?.Node, false);
        SetActive(second.Node, true);
        second.Node.LocalScale = new Vector3(0.01f, 0.01f, 1);
        grid?.Reposition();
        // When the first copy has scaled in, a short pause, then the second.
        Tweens.ScaleTo(second.Node, Vector3.One, 1f).SetEase(Ease.OutBack).SetDelay(1.1f).SetUnscaled().OnStart(WaitDoubleRward);
    }

    /// <summary>The doubled table shows as the second copy starts to scale in.</summary>
    public void WaitDoubleRward() => SetActive(doubledRewardTableSprite?.Node, true);

    /// <summary>The doubling's celebration: the popup leaves after the doubled wait.</summary>
    public void ShowDoubleRavoviduEffect() => ReturnToMapAfterDelay(DoubleLeaveSeconds);

    private static void SetActive(SceneNode? n, bool on) => LevelScreenParts.SetActive(n, on);

    // ------------------------------------------------------------------ template

    public const int WindowWidth = 1300, WindowHeight = 960;

    internal static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_Vitr_ChallengeVictory>(b);
        int w = WindowWidth, h = WindowHeight;
        var window = DialogTemplates.Window(b.Node, w, h, out popup.OpenAnimation);
        popup.Header = DialogTemplates.Title(window, w, h);

        // The reward table: the reward, and the second copy beside it once doubled.
        var table = DialogTemplates.Sprite(window, "Panel_Blue", new Vector3(0, 150, 0), w - 160, 380, SpriteType.Sliced, 1);
        table.Node.Name = "RewardTable";
        popup.doubledRewardTableSprite = DialogTemplates.Sprite(window, "Panel", new Vector3(0, 150, 0), w - 200, 340, SpriteType.Sliced, 2);
        popup.doubledRewardTableSprite.Node.Name = "DoubledRewardTable";
        popup.doubledRewardTableSprite.Color = Color.FromHex("ffe28a");
        popup.grid = LevelScreenParts.Grid(window, "Grid", new Vector3(0, 150, 0), 340, 340);
        popup.grid.Pivot = Pivot.Center;
        popup.DrawnObjectIcon = LevelScreenParts.IconHolder(popup.grid.Node, "1_DrawnObjectIcon", Vector3.Zero, 300);
        popup.DoubledDrawnObjectIcon = LevelScreenParts.IconHolder(popup.grid.Node, "2_DoubledDrawnObjectIcon", Vector3.Zero, 300);
        popup.DoubleParticleLocator = new SceneNode("DoubleParticleLocator", window) { LocalPosition = new Vector3(0, 150, 0) };

        // The reward's lines and the time taken.
        popup.RewardDescription = DialogTemplates.Label(window, "RewardDescription", 46, DialogTemplates.Ink, new Vector3(0, -80, 0), w - 200, 64);
        popup.RaceLabel = DialogTemplates.Label(window, "RaceLabel", 38, DialogTemplates.Ink, new Vector3(-220, -150, 0), 560, 56);
        popup.RewardSubdescription = DialogTemplates.Label(window, "RewardSubdescription", 38, Color.FromHex("2f7d32"), new Vector3(260, -150, 0), 420, 56);
        var time = new SceneNode("Time", window) { LocalPosition = new Vector3(0, -230, 0) };
        DialogTemplates.Sprite(time, "Panel", Vector3.Zero, 340, 80, SpriteType.Sliced, 2);
        DialogTemplates.Sprite(time, ChallengeArt.Clock, new Vector3(-125, 2, 0), 62, 62, SpriteType.Simple, 3);
        popup.TimeElapsedLabel = DialogTemplates.Label(time, "TimeElapsedLabel", 42, DialogTemplates.Ink, new Vector3(30, 2, 0), 240, 64);

        // Double for gems on the right, continue on the left (in the middle once doubled).
        float y = -h / 2f + 115;
        popup.DoubleButton = DialogTemplates.Button(window, "DoubleButton", "Button_Orange", new Vector3(-ContinueSideX, y, 0), 500, 140, out var doubleCaption);
        doubleCaption.Text = LevelScreenParts.Text("Dialogs/Challenge_Victory_Double", "Double");
        doubleCaption.Width = 260;
        doubleCaption.Node.LocalPosition = new Vector3(-90, 5, 0);
        DialogTemplates.Sprite(popup.DoubleButton.Node, "Icon_Gem", new Vector3(90, 4, 0), 70, 70, SpriteType.Simple, 6);
        popup.GemCost = ChallengeScreens.Outlined(popup.DoubleButton.Node, "GemCost", 50, new Vector3(180, 4, 0), 110, 80);
        popup.GemCost.Depth = 6;
        popup.DoubleButton.OnClick.Add(popup.OnDoubleRewardsClicked);
        popup.ContinueButton = DialogTemplates.Button(window, "ContinueButton", "Button_Green", new Vector3(ContinueSideX, y, 0), 460, 140, out var continueCaption);
        continueCaption.Text = LevelScreenParts.Text("Dialogs/Challenge_Victory_Take", "Continue");
    }
}
