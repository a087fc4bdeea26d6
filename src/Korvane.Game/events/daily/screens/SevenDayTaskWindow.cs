using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The seven-day task window: the seven-day board under a title and a close box, stacked over the camp. The welfare
/// hub shows the same board on its seven-day task page.
/// </summary>
public sealed class SevenDayTaskWindow : Popup
{
    public const string Template = "SevenDayTaskWindow";
    public const int MaxCells = 6, MaxMilestones = 6;
    public const string TotalFormat = "[66ff00]{0}[-]/{1}";
    public const int W = 1560, H = 1000;

    public SevenDayTaskBoard Board = null!;
    public UiLabel? TitleLabel;
    public Component_SevenDayTaskTabButton[] tabButtons => Board.tabButtons;
    public SevenDayTaskCell[] _allSevenDayTask => Board._allSevenDayTask;
    public SevenDayTaskReward[] _sevenDayTaskRewards => Board._sevenDayTaskRewards;

    /// <summary>The day shown last, shared by every opening (window and hub page alike).</summary>
    public static int NowTab = 1;
    internal static bool FirstOpening = true;

    public static void Show()
    {
        RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = Event_CallBack;
        if (TitleLabel is not null) TitleLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Seven_Day_Task_Title");
        Board.StepAside = Event_CallBack;
        Board.Open();
    }

    public void SetTabState(int day) => Board.SetTabState(day);
    public void RefreshTaskList(int day) => Board.RefreshTaskList(day);

    /// <summary>
    /// The list order: walking the day's tasks in table order, a task that reached its target moves to the front and
    /// a claimed one to the end, so done tasks to claim come first, then open tasks, then claimed ones.
    /// </summary>
    public static void ListOrder(List<SevenDayTask> day, List<SevenDayTask> into)
    {
        into.Clear();
        into.AddRange(day);
        for (int i = 0; i < day.Count; i++)
        {
            var t = day[i];
            if (t.Complete) { into.Remove(t); into.Insert(0, t); }
            if (t.IsRewardClaimed) { into.Remove(t); into.Add(t); }
        }
    }

    public void Event_CallBack()
    {
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        HideAsClosed();
        UI.PopupHooks.StoreOrb?.ClickLootOrb();
    }

    // ------------------------------------------------------------ template

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        HudFeatures.Set(HudFeature.SevenDayTasks, true);
    }

    private static void Build(NodeBuilder b)
    {
        var (popup, window, title, _) = D.Frame<SevenDayTaskWindow>(b, W, H, static x => x.Event_CallBack);
        popup.TitleLabel = title;
        popup.Board = SevenDayTaskBoard.Build(window, H);
    }

    internal static void ResetForTests() { NowTab = 1; FirstOpening = true; }
}

/// <summary>
/// The seven-day tasks as one board: the seven day tabs (a day opens on its date), the chosen day's tasks with their
/// progress, reward and claim, and the programme's total with its bar and one item per milestone. Claimed tasks go
/// to the end of the list; a reached milestone is claimed by clicking it. Its screen (the window or the welfare hub's
/// page) gives it the way to step aside when a find button shows something on the board.
/// </summary>
public sealed class SevenDayTaskBoard : Component
{
    public readonly Component_SevenDayTaskTabButton[] tabButtons = new Component_SevenDayTaskTabButton[SevenDayTaskManager.DayCount];
    public readonly SevenDayTaskCell[] _allSevenDayTask = new SevenDayTaskCell[SevenDayTaskWindow.MaxCells];
    public readonly SevenDayTaskReward[] _sevenDayTaskRewards = new SevenDayTaskReward[SevenDayTaskWindow.MaxMilestones];
    public UiLabel? _taskProgress;
    public UiProgressBar? _taskUISlider;
    /// <summary>Closes the screen the board is on (the window's close, or the hub's).</summary>
    public Action? StepAside;
    private readonly List<SevenDayTask> _order = new();
    private long _shownSecond = -1;

    /// <summary>An opening: the first one shows today, later ones the day shown last.</summary>
    public void Open()
    {
        if (!SevenDayTaskTotalRewardManager.CanClick(SevenDayTaskWindow.NowTab) || SevenDayTaskWindow.FirstOpening)
            SevenDayTaskWindow.NowTab = SevenDayTaskTotalRewardManager.CurrentDay;
        SevenDayTaskWindow.FirstOpening = false;
        _shownSecond = -1;
        SetTabState(SevenDayTaskWindow.NowTab);
    }

    /// <summary>A tab was chosen: nothing for a day outside the week or one whose date has not come.</summary>
    public void SetTabState(int day)
    {
        if (day < 1 || day > tabButtons.Length || !SevenDayTaskTotalRewardManager.CanClick(day)) return;
        SevenDayTaskWindow.NowTab = day;
        RefreshTaskList(day);
    }

    /// <summary>The day's tasks in list order, the tabs, the milestones and the total.</summary>
    public void RefreshTaskList(int day)
    {
        for (int i = 0; i < tabButtons.Length; i++) tabButtons[i]?.SetUpPremiumTab(tabButtons[i].SevenDayTaskDay == day);
        SevenDayTaskWindow.ListOrder(SevenDayTaskManager.GetSevenDayDatas(day), _order);
        for (int i = 0; i < _allSevenDayTask.Length; i++)
        {
            if (_allSevenDayTask[i] is not { } cell) continue;
            if (i < _order.Count) cell.SetUpCell(_order[i], this);
            else cell.Node.SetActive(false);
        }
        var marks = SevenDayTaskTotalRewardManager.SevenDayTaskTotalRewards;
        for (int i = 0; i < _sevenDayTaskRewards.Length; i++)
        {
            if (_sevenDayTaskRewards[i] is not { } item) continue;
            if (i < marks.Count) item.SetUpRewardIcon(marks[i], this);
            else item.Node.SetActive(false);
        }
        int total = SevenDayTaskTotalRewardManager.SevenDayTaskScore, max = SevenDayTaskTotalRewardManager.MaxScore;
        if (_taskProgress is not null) _taskProgress.Text = string.Format(CultureInfo.InvariantCulture, SevenDayTaskWindow.TotalFormat, total, max);
        if (_taskUISlider is not null) _taskUISlider.Value = max <= 0 ? 0 : Math.Clamp(total / (float)max, 0, 1);
    }

    /// <summary>A cell's claim: the task's reward and score, then the list again.</summary>
    public void OnCellClaim(SevenDayTask task)
    {
        SevenDayTaskCell? from = null;
        foreach (var c in _allSevenDayTask) if (c?.sevenDayTaskData == task) from = c;
        if (SevenDayTaskTotalRewardManager.ClaimTask(task))
        {
            AudioManager.Play(SoundClipId.SFX_UI_ButtonClickGet);
            if (from is not null)
            {
                // A currency reward flies up to its HUD bar, lifted over the window while its copies fly; the
                // task's score flies to the total.
                if (RewardFly.BarFor(task.RewardBlueprint, InLevel_UIEventHandler.Current) is { } bar)
                    RewardFly.Fly(from.Node, RewardFly.SpriteFor(task.RewardBlueprint), bar.Node, bar.Node);
                RewardFly.Fly(from.Node, "Icon_Star", _taskProgress?.Node, null);
            }
        }
        RefreshTaskList(SevenDayTaskWindow.NowTab);
        SevenDayTaskButton.Refresh();
        InLevel_UIEventHandler.Current?.Event_WelFlakeCallBack(ActivityType.SevenDayTask);
    }

    /// <summary>A milestone's click: a reached one is claimed; any other shows what it pays.</summary>
    public void OnMilestoneClicked(SevenDayTaskTotalReward milestone)
    {
        if (SevenDayTaskTotalRewardManager.ClaimMilestone(milestone))
        {
            AudioManager.Play(SoundClipId.SFX_UI_ButtonClickGet);
            // Roulette tickets fly up to the HUD's bars; other rewards go through the reward orb's own fly.
            if (milestone.RewardBlueprintName == "ResourceIcon_Ticket" && InLevel_UIEventHandler.Current is { } hud)
                foreach (var item in _sevenDayTaskRewards)
                    if (item?.Milestone == milestone) RewardFly.Fly(item.Node, RewardFly.SpriteFor(milestone.RewardBlueprintName), hud.Obj_Bar_Coins?.Node, hud.Obj_Bar_Coins?.Node);
            RefreshTaskList(SevenDayTaskWindow.NowTab);
            SevenDayTaskButton.Refresh();
            InLevel_UIEventHandler.Current?.Event_WelFlakeCallBack(ActivityType.SevenDayTask);
            return;
        }
        if (MatchObjectDefinition.Definitions.TryGetValue(milestone.RewardBlueprintName, out var def) && def is not null)
            PopupManager.Instance?.ShowPopup(new DrawnobjectDetailViewDef(def), PopupAdditionMode.STACK);
    }

    protected override void Update()
    {
        // once a second: the countdown on tomorrow's tab, and a new day opening its tab while the board shows
        long second = (long)SevenDayTaskManager.ServerNow().TimeOfDay.TotalSeconds;
        if (second == _shownSecond) return;
        bool newDay = second < _shownSecond;
        _shownSecond = second;
        int now = SevenDayTaskWindow.NowTab;
        for (int i = 0; i < tabButtons.Length; i++) tabButtons[i]?.Refresh(tabButtons[i].SevenDayTaskDay == now);
        if (newDay) RefreshTaskList(now);
    }

    /// <summary>The board laid out for a screen <paramref name="h"/> high and 1560 wide (the hub scales it down).</summary>
    internal static SevenDayTaskBoard Build(SceneNode parent, int h)
    {
        var n = new SceneNode("SevenDayTaskBoard", parent);
        var board = n.AddComponent<SevenDayTaskBoard>();
        for (int i = 0; i < board.tabButtons.Length; i++)
            board.tabButtons[i] = Component_SevenDayTaskTabButton.Build(n, board, i + 1, new Vector3(-630 + 210 * i, h / 2f - 190, 0));

        var totalRow = new SceneNode("Total", n) { LocalPosition = new Vector3(0, h / 2f - 330, 0) };
        var caption = D.Label(totalRow, "Caption", 34, D.Ink, new Vector3(-640, 0, 0), 220, 50);
        Localization_TextObjectToggler.Attach(caption, "Dialogs/Seven_Day_Task_Total");
        var bar = new SceneNode("Bar", totalRow) { LocalPosition = new Vector3(60, 0, 0) };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 1100, 44, SpriteType.Sliced, 3);
        var fill = D.Sprite(bar, "Bar_Fill", Vector3.Zero, 1100, 44, SpriteType.Sliced, 4);
        var slider = board._taskUISlider = bar.AddComponent<UiProgressBar>();
        slider.Background = back; slider.Foreground = fill;
        board._taskProgress = D.Label(bar, "Progress", 32, Color.White, new Vector3(0, 2, 0), 400, 44);
        board._taskProgress.Depth = 6; board._taskProgress.Effect = LabelEffect.Outline; board._taskProgress.EffectColor = D.Ink;
        for (int i = 0; i < board._sevenDayTaskRewards.Length; i++)
            board._sevenDayTaskRewards[i] = SevenDayTaskReward.Build(totalRow, i, new Vector3(-390 + 180 * i + 60, -110, 0));

        var list = new SceneNode("Tasks", n) { LocalPosition = new Vector3(0, -265, 0) };
        for (int i = 0; i < board._allSevenDayTask.Length; i++)
        {
            int col = i % 2, row = i / 2;
            board._allSevenDayTask[i] = SevenDayTaskCell.Build(list, i, new Vector3(-370 + 740 * col, 150 - 140 * row, 0));
        }
        return board;
    }
}

/// <summary>The welfare hub's seven-day task page: the seven-day board, scaled to the hub's page.</summary>
public sealed class SevenDayTaskPage : WelfarePage
{
    public SevenDayTaskBoard Board = null!;

    public override void Open()
    {
        Board.StepAside = CloseCallBack;
        Board.Open();
    }

    public static WelfarePage Build(SceneNode parent)
    {
        var n = new SceneNode("SevenDayTaskPage", parent);
        var page = n.AddComponent<SevenDayTaskPage>();
        page.Board = SevenDayTaskBoard.Build(n, SevenDayTaskWindow.H);
        float scale = Math.Min(Component_WelFareRoom.PageW / (float)SevenDayTaskWindow.W, Component_WelFareRoom.PageH / (float)SevenDayTaskWindow.H);
        page.Board.Node.LocalScale = new Vector3(scale, scale, 1);
        // the board's tabs sit under the window's title; the hub has no title over the page, so it moves up
        page.Board.Node.LocalPosition = new Vector3(0, 60 * scale, 0);
        return page;
    }
}

/// <summary>A day tab: its day, whether its date has come, the selection mark, the pip of claimable tasks, and the countdown on tomorrow's tab.</summary>
public sealed class Component_SevenDayTaskTabButton : Component
{
    public int SevenDayTaskDay;
    public UiLabel? DayLabel, CountdownLabel;
    public SceneNode? Selected, Normal, LockMark, Pip;
    private SevenDayTaskBoard? _board;

    public bool CanClick => SevenDayTaskTotalRewardManager.CanClick(SevenDayTaskDay);

    /// <summary>Whether the server-corrected clock may be believed (tests replace it).</summary>
    public static Func<bool> ClockTrusted = static () => ClockTrust.IsTrusted();

    public void SetUpPremiumTab(bool selected) => Refresh(selected);

    public void Refresh(bool selected)
    {
        bool open = CanClick;
        Selected?.SetActive(selected && open);
        Normal?.SetActive(!(selected && open));
        LockMark?.SetActive(!open);
        // Without a trusted clock the countdown would count to a wrong moment: it hides, and the pip keeps its state.
        if (!ClockTrusted())
        {
            CountdownLabel?.Node.SetActive(false);
            return;
        }
        Pip?.SetActive(open && SevenDayTaskTotalRewardManager.HasAnyRewardCanClaim(SevenDayTaskDay));
        bool tomorrow = !open && SevenDayTaskTotalRewardManager.CanClickOn(SevenDayTaskDay, SevenDayTaskManager.ServerNow().Date.AddDays(1));
        if (CountdownLabel is not null)
        {
            CountdownLabel.Node.SetActive(tomorrow);
            if (tomorrow)
            {
                var left = SevenDayTaskTotalRewardManager.TimeUntilNextDay;
                CountdownLabel.Text = ((int)left.TotalHours).ToString("00", CultureInfo.InvariantCulture) + ":" + left.Minutes.ToString("00", CultureInfo.InvariantCulture)
                    + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
            }
        }
    }

    public void OnClick() => _board?.SetTabState(SevenDayTaskDay);

    internal static Component_SevenDayTaskTabButton Build(SceneNode parent, SevenDayTaskBoard board, int day, Vector3 pos)
    {
        var n = new SceneNode("Tab_" + day.ToString(CultureInfo.InvariantCulture), parent) { LocalPosition = pos };
        var tab = n.AddComponent<Component_SevenDayTaskTabButton>();
        tab.SevenDayTaskDay = day; tab._board = board;
        tab.Normal = D.Sprite(n, "Button_Blue", Vector3.Zero, 190, 110, SpriteType.Sliced, 2).Node;
        tab.Selected = D.Sprite(n, "Button_Orange", Vector3.Zero, 196, 116, SpriteType.Sliced, 2).Node;
        var area = n.AddComponent<UiWidget>();
        area.Width = 190; area.Height = 110; area.Depth = 2;
        n.AddComponent<UiCollider>();
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.95f, 0.95f, 1);
        button.OnClick.Add(tab.OnClick);
        tab.DayLabel = D.Label(n, "Day", 34, Color.White, new Vector3(0, 10, 0), 170, 50);
        tab.DayLabel.Depth = 5; tab.DayLabel.Effect = LabelEffect.Outline; tab.DayLabel.EffectColor = D.Ink;
        tab.DayLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Daily_Task_Day").Replace("{0}", day.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        tab.CountdownLabel = D.Label(n, "Countdown", 28, Color.White, new Vector3(0, -32, 0), 170, 38);
        tab.CountdownLabel.Depth = 6;
        tab.LockMark = D.Sprite(n, "Icon_Lock", new Vector3(70, 32, 0), 48, 48, SpriteType.Simple, 7).Node;
        tab.Pip = HudTemplate.Pip(n, new Vector3(80, 42, 0), out _);
        tab.Pip.SetActive(false);
        return tab;
    }
}

/// <summary>One task of the chosen day: its text, progress, reward and score, with its claim button or claimed mark.</summary>
public sealed class SevenDayTaskCell : Component
{
    public SevenDayTask? sevenDayTaskData;
    public UiLabel? TextLabel, ProgressLabel, RewardCountLabel, ScoreLabel;
    public RewardIconView? Reward;
    public UiButton? ClaimButton, FindButton;
    public SceneNode? ClaimedMark, DetailedTips;
    public UiLabel? HelpLabel;
    private SevenDayTaskBoard? _board;

    public static string TaskText(SevenDayTask t) =>
        ScriptLocalization.GetOrTerm(ScriptLocalization.ForCount(t.TextTerm, t.TimesToComplete)).Replace("{0}", t.TimesToComplete.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public void SetUpCell(SevenDayTask task, SevenDayTaskBoard board)
    {
        sevenDayTaskData = task; _board = board;
        Node.SetActive(true);
        if (TextLabel is not null) TextLabel.Text = TaskText(task);
        if (ProgressLabel is not null) ProgressLabel.Text = (task.Complete ? InLevel_UIEventHandler.Green : InLevel_UIEventHandler.Red) + task.ProgressText + InLevel_UIEventHandler.EndColour;
        if (RewardCountLabel is not null) RewardCountLabel.Text = "x" + Math.Max(1, task.RewardNum).ToString(CultureInfo.InvariantCulture);
        if (ScoreLabel is not null) ScoreLabel.Text = "+" + task.ScroeNum.ToString(CultureInfo.InvariantCulture);
        Reward?.Show(task.RewardBlueprint);
        bool claimable = task.Complete && !task.IsRewardClaimed && SevenDayTaskTotalRewardManager.CanClick(task.DayNum);
        ClaimButton?.Node.SetActive(claimable);
        ClaimedMark?.SetActive(task.IsRewardClaimed);
        FindButton?.Node.SetActive(!task.Complete && SevenDayTaskRoutes.Resolve(task) != SevenDayTaskRoute.Nothing);
        if (HelpLabel is not null) HelpLabel.Text = task.HelpTerm.Length > 0 ? ScriptLocalization.GetOrTerm(task.HelpTerm) : TaskText(task);
        CloseDetailedTips();
    }

    public void OnClickClaim() { if (sevenDayTaskData is { } t) _board?.OnCellClaim(t); }

    /// <summary>The find button: the task's route, or its tips where the route leads nowhere now.</summary>
    public void OnClickFindButton()
    {
        if (sevenDayTaskData is not { } t) return;
        if (SevenDayTaskRoutes.OnClickFind(t)) { ShowDetailedTips(); return; }
        // A target found on the camp's board: the screen steps aside so the camera shows it.
        if (SevenDayTaskRoutes.IsBoardRoute(SevenDayTaskRoutes.Resolve(t)) && _board is { } b && b.Node.ActiveInHierarchy) b.StepAside?.Invoke();
    }

    /// <summary>The reward's tap: an object's detail card (a currency has none).</summary>
    public void ShowInfoForBonusItem1()
    {
        if (sevenDayTaskData is not { } t || t.RewardBlueprint.Length == 0 || RewardIconView.CurrencySprite(t.RewardBlueprint) is not null) return;
        Game.ShowInfoForBonusItem(t.RewardBlueprint, 1, (int)ActivityType.SevenDayTask, false);
    }

    public void ShowDetailedTips() { if (sevenDayTaskData is { IsRewardClaimed: false }) DetailedTips?.SetActive(true); }
    public void CloseDetailedTips() => DetailedTips?.SetActive(false);

    internal static SevenDayTaskCell Build(SceneNode parent, int index, Vector3 pos)
    {
        var n = new SceneNode("Task_" + index.ToString(CultureInfo.InvariantCulture), parent) { LocalPosition = pos };
        var cell = n.AddComponent<SevenDayTaskCell>();
        D.Sprite(n, "Panel_Blue", Vector3.Zero, 720, 128, SpriteType.Sliced, 2);
        cell.TextLabel = D.Label(n, "Text", 28, Color.White, new Vector3(-120, 26, 0), 440, 60);
        cell.TextLabel.Depth = 5;
        cell.ProgressLabel = D.Label(n, "Progress", 30, Color.White, new Vector3(-250, -30, 0), 180, 44);
        cell.ProgressLabel.Depth = 5; cell.ProgressLabel.Effect = LabelEffect.Outline; cell.ProgressLabel.EffectColor = D.Ink;
        cell.ScoreLabel = D.Label(n, "Score", 28, new Color(0.5f, 1f, 0.3f, 1f), new Vector3(-60, -30, 0), 120, 44);
        cell.ScoreLabel.Depth = 5; cell.ScoreLabel.Effect = LabelEffect.Outline; cell.ScoreLabel.EffectColor = D.Ink;
        // The reward with its count under it, left of the claim or find button.
        // The page is drawn at about 0.4 of its size in the welfare room: 30 is the least count that stays readable.
        var at = LevelScreenParts.PictureOverCount(58, -60, 120, 90, 30);
        var column = new Vector3(150, 0, 0);
        cell.Reward = RewardIconView.Build(n, column + at.IconPos, at.IconSize);
        var rewardArea = cell.Reward.Node.AddComponent<UiWidget>();
        rewardArea.Width = at.IconSize; rewardArea.Height = at.IconSize; rewardArea.Depth = 6;
        cell.Reward.Node.AddComponent<UiCollider>();
        cell.Reward.Node.AddComponent<UiButton>().OnClick.Add(cell.ShowInfoForBonusItem1);
        cell.RewardCountLabel = LevelScreenParts.CountLabel(n, "RewardCount", 30, column + at.CountPos, 100, at.CountHeight, 6);
        var claim = cell.ClaimButton = D.Button(n, "ClaimButton", "Button_Green", new Vector3(280, 0, 0), 150, 64, out var claimCaption);
        claimCaption.FontSize = 28;
        claim.Node.GetComponent<UiSprite>()!.Depth = 7; claimCaption.Depth = 8;
        Localization_TextObjectToggler.Attach(claimCaption, "Dialogs/Task_Claim");
        claim.OnClick.Add(cell.OnClickClaim);
        cell.ClaimedMark = D.Sprite(n, "Icon_Check", new Vector3(280, 0, 0), 70, 70, SpriteType.Simple, 7).Node;
        var find = cell.FindButton = D.Button(n, "FindButton", "Button_Orange", new Vector3(280, 0, 0), 150, 64, out var findCaption);
        findCaption.FontSize = 28;
        find.Node.GetComponent<UiSprite>()!.Depth = 7; findCaption.Depth = 8;
        Localization_TextObjectToggler.Attach(findCaption, "Dialogs/FindBtn");
        find.OnClick.Add(cell.OnClickFindButton);
        // The tips lie over the cell; a tap on them closes them.
        var tips = new SceneNode("DetailedTips", n);
        var tipsBack = D.Sprite(tips, "Panel", Vector3.Zero, 716, 124, SpriteType.Sliced, 10);
        tipsBack.Node.AddComponent<UiCollider>();
        tipsBack.Node.AddComponent<UiButton>().OnClick.Add(cell.CloseDetailedTips);
        cell.HelpLabel = D.Label(tips, "HelpText", 26, D.Ink, Vector3.Zero, 680, 110);
        cell.HelpLabel.Depth = 11;
        cell.DetailedTips = tips;
        tips.SetActive(false);
        return cell;
    }
}

/// <summary>One milestone on the total's bar: its reward and count, its mark, a glow while it can be claimed, a check once claimed.</summary>
public sealed class SevenDayTaskReward : Component
{
    public RewardIconView? _rewardIcon;
    public UiLabel? _countLabel, _scoreLabel;
    public SceneNode? _claimedStateObject, Glow;
    public SevenDayTaskTotalReward? Milestone;
    private SevenDayTaskBoard? _board;
    private float _pulse;

    public void SetUpRewardIcon(SevenDayTaskTotalReward milestone, SevenDayTaskBoard board)
    {
        Milestone = milestone; _board = board;
        Node.SetActive(true);
        _rewardIcon?.Show(milestone.RewardBlueprintName);
        if (_countLabel is not null) _countLabel.Text = "x" + milestone.RewardCount.ToString(CultureInfo.InvariantCulture);
        if (_scoreLabel is not null) _scoreLabel.Text = milestone.GearMark.ToString(CultureInfo.InvariantCulture);
        _claimedStateObject?.SetActive(SevenDayTaskTotalRewardManager.IsMilestoneClaimed(milestone.GearMark));
    }

    public void ShowInfoForBonusItem() { if (Milestone is { } m) _board?.OnMilestoneClicked(m); }

    protected override void Update()
    {
        // a reached milestone pulses until it is claimed
        bool claimable = Milestone is { } m && SevenDayTaskTotalRewardManager.CanClaimMilestone(m.GearMark);
        Glow?.SetActive(claimable);
        if (!claimable) { if (_pulse != 0) { _pulse = 0; Node.LocalScale = Vector3.One; } return; }
        _pulse += Time.DeltaTime;
        float s = 1 + 0.06f * MathF.Sin(_pulse * 6);
        Node.LocalScale = new Vector3(s, s, 1);
    }

    internal static SevenDayTaskReward Build(SceneNode parent, int index, Vector3 pos)
    {
        var n = new SceneNode("Milestone_" + index.ToString(CultureInfo.InvariantCulture), parent) { LocalPosition = pos };
        var item = n.AddComponent<SevenDayTaskReward>();
        var glow = D.Sprite(n, "Fx_Sparkle", Vector3.Zero, 170, 170, SpriteType.Simple, 2);
        glow.Color = new Color(1f, 0.9f, 0.4f, 0.9f);
        item.Glow = glow.Node;
        D.Sprite(n, "Panel_Blue", Vector3.Zero, 130, 130, SpriteType.Sliced, 3);
        var area = n.AddComponent<UiWidget>();
        area.Width = 130; area.Height = 130; area.Depth = 3;
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(item.ShowInfoForBonusItem);
        var at = LevelScreenParts.PictureOverCount(59, -61, 118, 84, 30);
        item._rewardIcon = RewardIconView.Build(n, at.IconPos, at.IconSize);
        item._countLabel = LevelScreenParts.CountLabel(n, "Count", 30, at.CountPos, 110, at.CountHeight, 7);
        item._scoreLabel = D.Label(n, "Score", 28, D.Ink, new Vector3(0, -82, 0), 120, 36);
        item._claimedStateObject = D.Sprite(n, "Icon_Check", new Vector3(0, 0, 0), 80, 80, SpriteType.Simple, 8).Node;
        return item;
    }
}

/// <summary>A reward's picture: a currency's icon, or the object's own icon.</summary>
public sealed class RewardIconView : Component
{
    public UiSprite? CurrencyIcon;
    public Component_Vitr_DrawnObjectIcon? ObjectIcon;
    private string? _shown;

    public static string? CurrencySprite(string name) => name switch
    {
        "ResourceIcon_Coin" => "Icon_Coin",
        "ResourceIcon_Premium" => "Icon_Gem",
        "ResourceIcon_Stone" => "Icon_Stone",
        "ResourceIcon_Ticket" => "Icon_Star",
        _ => null,
    };

    public void Show(string name)
    {
        if (_shown == name) return;
        _shown = name;
        var sprite = CurrencySprite(name);
        if (CurrencyIcon is not null)
        {
            CurrencyIcon.Node.SetActive(sprite is not null);
            if (sprite is not null) CurrencyIcon.SpriteName = sprite;
        }
        if (ObjectIcon is not null)
        {
            EggScreens.ClearIcon(ObjectIcon);
            // a currency shows its icon; the object holder is only up while it holds an object
            bool isObject = sprite is null && name.Length > 0;
            ObjectIcon.Node.SetActive(isObject);
            if (isObject) DrawnObject.CreateIcon_ForVitr(name, ObjectIcon, true);
        }
    }

    internal static RewardIconView Build(SceneNode parent, Vector3 pos, int size)
    {
        var n = new SceneNode("Reward", parent) { LocalPosition = pos };
        var view = n.AddComponent<RewardIconView>();
        view.CurrencyIcon = D.Sprite(n, "Icon_Coin", Vector3.Zero, size, size, SpriteType.Simple, 5);
        view.ObjectIcon = LevelScreenParts.IconHolder(n, "ObjectIcon", Vector3.Zero, size, 5);
        return view;
    }
}
