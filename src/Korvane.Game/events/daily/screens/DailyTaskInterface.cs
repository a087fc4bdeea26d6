/*
 * Shows the day's goals and the strip of days, and passes claim and find taps on to the game. The
 * state lives in DailyTaskPopup: Init first brings it up to date, then Refresh reads it and
 * repaints every cell. Goal cells hold the goal they show and call back into the window, which
 * claims or searches and, after a claim, refreshes again. Update runs once per second of the
 * countdown, which is also how a change of day is noticed while the window is open.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The daily task window: the strip of five days of the fifteen-day cycle with each day's big reward, today's goals
/// with their progress, claim and find, and the time until the next UTC midnight. Once every goal of the day is
/// claimed the goals give way to the done panel.
/// </summary>
public sealed class DailyTaskInterface : Popup
{
    public const string Template = "DailyTaskInterface";
    /// <summary>
    /// Build lays the cells out three to a row, so nine fill three rows. A fourth row would be
    /// centred at -450 in the window and, being 155 high, reach past the bottom edge at -500. Goals
    /// beyond the limit are not shown; claimed ones sort last and so drop out first.
    /// </summary>
    public const int MaxGoalCells = 9;

    public readonly DailyTaskRewardCell[] DayCells = new DailyTaskRewardCell[DailyTaskPopup.StripLength];
    public readonly DailyTaskCell[] GoalCells = new DailyTaskCell[MaxGoalCells];
    public UiLabel? TitleLabel, CountdownLabel, HintLabel;
    public SceneNode? TaskPanel, RefreshPanel;
    /// <summary>
    /// Whole seconds at the last pass of Update; -1 makes the first pass go through.
    /// </summary>
    private long _shownSeconds = -1;
    /// <summary>
    /// The value of RefreshTime the cells were painted for. When it differs from the current one,
    /// the window shows an old day.
    /// </summary>
    private string? _shownDay;

    public static void Show()
    {
        RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        // The order matters: old keys are migrated before the reset looks at the state, the reset
        // comes before a missing date is filled in with today, and Refresh comes last because it
        // only reads what these steps settled.
        base.Init(definition);
        definition.OnBackButton = OnCloseClicked;
        if (TitleLabel is not null) TitleLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Daily_Task_Title");
        DailyTaskPopup.MigrateOldKeys();
        DailyTaskPopup.ApplyDailyReset();
        if (DailyTaskPopup.RefreshTime is null) DailyTaskPopup.RefreshTime = DailyTaskPopup.FormatDay(DailyTaskPopup.Today);
        DailyTaskPopup.UpdateTotalRewardState();
        Refresh();
    }

    /// <summary>
    /// Repaints everything from DailyTaskPopup and may be called at any time; cells are reused,
    /// never rebuilt.
    /// </summary>
    public void Refresh()
    {
        _shownDay = DailyTaskPopup.RefreshTime;
        var goals = DailyTaskPopup.Goals();
        var special = DailyTaskPopup.SpecialGoals();
        bool allClaimed = AllClaimed(goals);
        // The first value is the cycle day in the leftmost cell, the second the position of
        // today's cell within the strip. With 5 and 2, cell 2 is today and shows cycle day 7,
        // labelled 8.
        var (first, today) = DailyTaskPopup.Strip;
        for (int i = 0; i < DayCells.Length; i++)
        {
            int day = first + i;
            // A day past the end of the list has no big reward and is painted with an empty name
            // and a count of 0.
            var big = day < special.Count ? special[day] : null;
            DayCells[i]?.Setup(i, today, day, allClaimed, big?.DailyTaskRewardID ?? "", big?.DailyTaskRewardCount ?? 0);
        }
        // done and unclaimed first, then running, then claimed
        int cell = 0;
        // One pass per rank keeps the goals' own order within a rank. Goals A running, B done, C
        // claimed and D running come out as B, A, D, C.
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < goals.Count && cell < GoalCells.Length; i++)
            {
                var g = goals[i];
                // Completion is tested before the claim, so a goal that is not complete ranks as
                // running whatever its claimed flag says.
                int rank = g.IsComplete && !g.IsRewardClaimed ? 0 : !g.IsComplete ? 1 : 2;
                if (rank != pass) continue;
                // The index moves on even when the slot is null, so a missing cell cannot stall
                // the fill.
                GoalCells[cell++]?.Setup(g, this);
            }
        // Cells left from a longer list are hidden; Setup switches a cell on again when it is
        // needed.
        for (; cell < GoalCells.Length; cell++) GoalCells[cell]?.Node.SetActive(false);
        // The choice of panel follows the stored flag, while the tick on today's cell follows
        // allClaimed, worked out above from the goals.
        ShowTaskRefreshPanel(DailyTaskPopup.IsGetTodayReward);
    }

    private static bool AllClaimed(IReadOnlyList<Goal> goals)
    {
        // A day without goals does not count as done; without this check the loop would answer
        // true for an empty list and tick today.
        if (goals.Count == 0) return false;
        foreach (var g in goals) if (!g.IsRewardClaimed) return false;
        return true;
    }

    public void ShowTaskRefreshPanel(bool claimed)
    {
        TaskPanel?.SetActive(!claimed);
        RefreshPanel?.SetActive(claimed);
        if (HintLabel is not null) HintLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Daily_All_Down_Tips");
    }

    /// <summary>A goal cell's claim button: the reward goes to the reward orb, the day is done with the last one.</summary>
    public void OnCellClickReward(Goal goal)
    {
        // A refused claim gives no sound and leaves the pip alone, but still repaints, so that the
        // cell shows the goal's real state.
        if (!DailyTaskPopup.Claim(goal)) { Refresh(); return; }
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickGet);
        InLevel_UIEventHandler.Current?.OnSetDailyTaskPip();
        Refresh();
    }

    /// <summary>A goal cell's find button: the task finder leads to what the goal asks for.</summary>
    public void OnCellClickFind(Goal goal)
    {
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickFind);
        // Closed directly and not through OnCloseClicked, which would play the page sound and
        // click the loot orb.
        HideAsClosed();
        // What the claims put into the orb lands on the board before the jump: the orb does not wait for a close
        // that is not coming.
        StoreOrb.Instance?.DropLeftOpen();
        // Goals of this chain close the window but start no search. Setup hides their find button,
        // so this is a second guard.
        if (goal.dailyTaskChainID == DailyTaskChainID.S) return;
        TaskFindManager.Instance.Find(goal, true, null);
    }

    /// <summary>
    /// The orb is clicked only after the window is hidden. It serves the close box and the back
    /// button alike.
    /// </summary>
    public void OnCloseClicked()
    {
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        HideAsClosed();
        UI.PopupHooks.StoreOrb?.ClickLootOrb();
    }

    protected override void Update()
    {
        base.Update();
        // Time to the next midnight on the same server clock that decides the reset, so the
        // countdown and the change of day agree.
        var left = DailyTaskPopup.Today.AddDays(1) - DailyTaskPopup.ServerNow();
        long seconds = (long)left.TotalSeconds;
        // Ends most frames early, and the reset check below is held back with it. With 3725.9
        // seconds left the value is 3725, and nothing more happens until it falls to 3724.
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        // once a second: a new UTC day while the window shows runs the reset, and the window shows the new day
        if (DailyTaskPopup.ApplyDailyReset() || _shownDay != DailyTaskPopup.RefreshTime)
        {
            // Reached when the reset ran just now, or when RefreshTime moved elsewhere since the
            // last paint; in both cases the pip and the cells still show the old day.
            InLevel_UIEventHandler.Current?.OnSetDailyTaskPip();
            Refresh();
        }
        if (CountdownLabel is not null) CountdownLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Daily_Task_Refresh_In").Replace("{0}", DailyTaskPopup.CountdownText(), StringComparison.Ordinal);
    }

    // ------------------------------------------------------------ template

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        // Set on every call, not just on the first registration, so the feature is on whenever the
        // window can be opened.
        HudFeatures.Set(HudFeature.DailyTasks, true);
    }

    private static void Build(NodeBuilder b)
    {
        int w = 1560, h = 1000;
        // The lambda picks the close handler of the popup being built, which does not exist yet
        // when the frame is requested.
        var (popup, window, title, _) = D.Frame<DailyTaskInterface>(b, w, h, static x => x.OnCloseClicked);
        popup.TitleLabel = title;

        // Steps of 280 from -560 centre five cells on the window: -560, -280, 0, 280, 560.
        for (int i = 0; i < popup.DayCells.Length; i++)
            popup.DayCells[i] = DailyTaskRewardCell.Build(window, i, new Vector3(-560 + 280 * i, h / 2f - 250, 0));

        var tasks = popup.TaskPanel = new SceneNode("TaskPanel", window) { LocalPosition = new Vector3(0, -90, 0) };
        for (int i = 0; i < popup.GoalCells.Length; i++)
        {
            int col = i % 3, row = i / 3;
            // Cell 4 is column 1, row 1 and lands at (0, -20). The steps of 490 and 170 leave gaps
            // of 20 and 15 between cells of 470 by 155.
            popup.GoalCells[i] = DailyTaskCell.Build(tasks, i, new Vector3(-490 + 490 * col, 150 - 170 * row, 0));
        }
        var done = popup.RefreshPanel = new SceneNode("RefreshPanel", window) { LocalPosition = new Vector3(0, -90, 0) };
        D.Sprite(done, "Icon_Check", new Vector3(0, 90, 0), 180, 180, SpriteType.Simple, 4);
        popup.HintLabel = D.Label(done, "Hint", 44, D.Ink, new Vector3(0, -60, 0), 1200, 120);
        // A child of the window and not of either panel, so the countdown stays visible whether
        // goals or the done panel show.
        popup.CountdownLabel = D.Label(window, "Countdown", 36, D.Ink, new Vector3(0, -h / 2f + 70, 0), 900, 56);
    }
}

/// <summary>One day of the strip: the day's number, its big reward, and whether it is past, today or to come.</summary>
public sealed class DailyTaskRewardCell : Component
{
    public UiLabel? StateLabel, RewardCountLabel;
    public SceneNode? FinishMark, TodayBackground, OtherDayBackground, TodayArrow;
    public Component_Vitr_DrawnObjectIcon? RewardIcon;
    /// <summary>
    /// Reward whose picture is shown. It starts as null, which differs even from an empty name, so
    /// the first Setup always goes through the icon step.
    /// </summary>
    private string? _iconFor;
    public bool IsToday { get; private set; }

    /// <summary>Cell <paramref name="index"/> shows cycle day <paramref name="day"/>; <paramref name="targetDay"/> is today's cell.</summary>
    public void Setup(int index, int targetDay, int day, bool allClaimed, string rewardId, int rewardCount)
    {
        // Today is found by position in the strip, not by cycle day; day serves only for the
        // label.
        IsToday = index == targetDay;
        // Cells left of today are ticked by position alone; today's needs all its goals claimed.
        FinishMark?.SetActive(index < targetDay || (IsToday && allClaimed));
        TodayBackground?.SetActive(IsToday);
        TodayArrow?.SetActive(IsToday);
        OtherDayBackground?.SetActive(!IsToday);
        // Cycle days count from 0, the label from 1.
        if (StateLabel is not null) StateLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Daily_Task_Day").Replace("{0}", (day + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (RewardCountLabel is not null)
        {
            RewardCountLabel.Text = "x" + rewardCount.ToString(CultureInfo.InvariantCulture);
            // Other days' counts are drawn at an opacity of 0.6 (153 of 255).
            RewardCountLabel.Color = new Color(1, 1, 1, IsToday ? 1f : 153f / 255f);
        }
        if (RewardIcon is not null && _iconFor != rewardId)
        {
            _iconFor = rewardId;
            // Cleared before the test for an empty name, so a day without a reward does not keep
            // the last picture.
            EggScreens.ClearIcon(RewardIcon);
            if (rewardId.Length > 0) DrawnObject.CreateIcon_ForVitr(rewardId, RewardIcon, true);
        }
    }

    internal static DailyTaskRewardCell Build(SceneNode parent, int index, Vector3 pos)
    {
        var n = new SceneNode("Day_" + index.ToString(CultureInfo.InvariantCulture), parent) { LocalPosition = pos };
        var cell = n.AddComponent<DailyTaskRewardCell>();
        cell.OtherDayBackground = D.Sprite(n, "Panel_Blue", Vector3.Zero, 250, 200, SpriteType.Sliced, 2).Node;
        cell.TodayBackground = D.Sprite(n, "Button_Orange", Vector3.Zero, 260, 210, SpriteType.Sliced, 2).Node;
        // Larger than the 260 by 210 background and one depth below it, so it shows as a glow of
        // 15 units around today's cell.
        var arrow = D.Sprite(n, "Fx_Sparkle", Vector3.Zero, 290, 240, SpriteType.Simple, 1);
        arrow.Color = new Color(1f, 0.9f, 0.4f, 0.8f);
        cell.TodayArrow = arrow.Node;
        cell.StateLabel = D.Label(n, "State", 30, Color.White, new Vector3(0, 74, 0), 230, 44);
        cell.StateLabel.Depth = 5; cell.StateLabel.Effect = LabelEffect.Outline; cell.StateLabel.EffectColor = D.Ink;
        cell.RewardIcon = LevelScreenParts.IconHolder(n, "RewardIcon", new Vector3(0, -10, 0), 160, 4);
        cell.RewardCountLabel = LevelScreenParts.CountLabel(n, "RewardCount", 32, new Vector3(70, -70, 0), 100, 44, 6);
        cell.FinishMark = D.Sprite(n, "Icon_Check", new Vector3(-80, -60, 0), 70, 70, SpriteType.Simple, 7).Node;
        return cell;
    }
}

/// <summary>One goal of the day: its text, its progress, its reward, and the claim or find button.</summary>
public sealed class DailyTaskCell : Component
{
    public UiLabel? TitleLabel, ProgressLabel, RewardCountLabel;
    public Component_Vitr_DrawnObjectIcon? RewardIcon;
    public UiButton? ClaimButton, FindButton;
    public SceneNode? ClaimedMark;
    /// <summary>
    /// The goal painted last; the button handlers act on it, which lets a cell be reused for
    /// another goal without rewiring.
    /// </summary>
    public Goal? Goal { get; private set; }
    private DailyTaskInterface? _window;
    private string? _iconFor;

    /// <summary>Red while the goal runs, green once done; the done count never shows past the need.</summary>
    public static string ProgressText(Goal g) =>
        (g.IsComplete ? InLevel_UIEventHandler.Green : InLevel_UIEventHandler.Red) + Math.Clamp(g.TimesDoneSoFarTotal, 0, g.TimesToComplete).ToString(CultureInfo.InvariantCulture)
        + InLevel_UIEventHandler.EndColour + "/" + g.TimesToComplete.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives the cell its goal and repaints it. Setup is also what switches on a cell that Refresh
    /// had hidden.
    /// </summary>
    public void Setup(Goal goal, DailyTaskInterface window)
    {
        Goal = goal; _window = window;
        Node.SetActive(true);
        if (TitleLabel is not null) TitleLabel.Text = goal.Text;
        // The done count is held between 0 and the need, so 7 done of 5 reads 5/5. TimesToComplete
        // must not be negative, or Math.Clamp throws.
        if (ProgressLabel is not null) ProgressLabel.Text = ProgressText(goal);
        // A count of 0 or less is shown as x1.
        if (RewardCountLabel is not null) RewardCountLabel.Text = "x" + Math.Max(1, goal.DailyTaskRewardCount).ToString(CultureInfo.InvariantCulture);
        if (RewardIcon is not null && _iconFor != goal.DailyTaskRewardID)
        {
            _iconFor = goal.DailyTaskRewardID;
            EggScreens.ClearIcon(RewardIcon);
            if (goal.DailyTaskRewardID.Length > 0) DrawnObject.CreateIcon_ForVitr(goal.DailyTaskRewardID, RewardIcon, true);
        }
        // A running goal shows find, unless its chain has no search; a done one shows claim; a
        // claimed one shows the tick. The three overlap in place, so their conditions must stay
        // exclusive.
        FindButton?.Node.SetActive(!goal.IsComplete && goal.dailyTaskChainID != DailyTaskChainID.S);
        ClaimButton?.Node.SetActive(goal.IsComplete && !goal.IsRewardClaimed);
        ClaimedMark?.SetActive(goal.IsComplete && goal.IsRewardClaimed);
    }

    /// <summary>
    /// Does nothing until Setup has given the cell a goal.
    /// </summary>
    public void OnClickRewardButton() { if (Goal is { } g) _window?.OnCellClickReward(g); }
    public void OnClickFindButton() { if (Goal is { } g) _window?.OnCellClickFind(g); }

    internal static DailyTaskCell Build(SceneNode parent, int index, Vector3 pos)
    {
        var n = new SceneNode("Goal_" + index.ToString(CultureInfo.InvariantCulture), parent) { LocalPosition = pos };
        var cell = n.AddComponent<DailyTaskCell>();
        D.Sprite(n, "Panel_Blue", Vector3.Zero, 470, 155, SpriteType.Sliced, 2);
        // The task's name wraps onto two lines and ends short of the reward and its count, however long it is.
        cell.TitleLabel = D.Label(n, "Title", 26, Color.White, new Vector3(-60, 40, 0), 320, 64);
        // The label spans -220 to 100, while the reward icon starts at 135.
        cell.TitleLabel.Depth = 5; cell.TitleLabel.MaxLines = 2;
        cell.ProgressLabel = D.Label(n, "Progress", 32, Color.White, new Vector3(-150, -35, 0), 140, 46);
        cell.ProgressLabel.Depth = 5; cell.ProgressLabel.Effect = LabelEffect.Outline; cell.ProgressLabel.EffectColor = D.Ink;
        cell.RewardIcon = LevelScreenParts.IconHolder(n, "RewardIcon", new Vector3(190, -10, 0), 110, 4);
        cell.RewardCountLabel = LevelScreenParts.CountLabel(n, "RewardCount", 26, new Vector3(205, 45, 0), 70, 36, 6);
        var claim = cell.ClaimButton = D.Button(n, "ClaimButton", "Button_Green", new Vector3(40, -40, 0), 180, 64, out var claimCaption);
        claimCaption.FontSize = 28;
        // The template's button is expected to carry a UiSprite on its own node; without one this
        // line throws. The caption goes one depth above it.
        claim.Node.GetComponent<UiSprite>()!.Depth = 7; claimCaption.Depth = 8;
        Localization_TextObjectToggler.Attach(claimCaption, "Dialogs/Task_Claim");
        // Added once at build time, since Setup runs at every refresh and would otherwise stack up
        // handlers.
        claim.OnClick.Add(cell.OnClickRewardButton);
        var find = cell.FindButton = D.Button(n, "FindButton", "Button_Blue", new Vector3(40, -40, 0), 180, 64, out var findCaption);
        findCaption.FontSize = 28;
        find.Node.GetComponent<UiSprite>()!.Depth = 7; findCaption.Depth = 8;
        Localization_TextObjectToggler.Attach(findCaption, "Dialogs/FindBtn");
        find.OnClick.Add(cell.OnClickFindButton);
        cell.ClaimedMark = D.Sprite(n, "Icon_Check", new Vector3(40, -35, 0), 70, 70, SpriteType.Simple, 7).Node;
        return cell;
    }
}
