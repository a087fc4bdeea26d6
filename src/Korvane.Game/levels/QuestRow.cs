/*
 * Shows one goal as a row of the quest popup and runs its claim, skip, find and tip buttons.
 * TaskPopup keeps rows by index and calls SetupInfo again whenever the list is laid out, so a row
 * may hold a different goal each time. A claim runs from OnClickReceiveTask through DoEXPFly,
 * which starts ClaimRoutine and the flying icons; the routine then hides the row and asks the
 * popup to refresh. isClickReward marks a claim in progress, while raisedForClaim and flying
 * record what AbortClaim must undo if the row is disabled before the routine ends.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Components;

/// <summary>
/// One row of the quest popup: the quest's icon, text and progress, its reward and bonus, the help tip, and the
/// find, skip and claim buttons. Main-line quests (chains D and E) are drawn gold, the others blue.
/// </summary>
public sealed class TaskCell : Component
{
    public const string OutOfBoundsMessage = GoalManager.GoalIndexOutOfBoundsMessage;
    /// <summary>
    /// Time from the claim press until ClaimRoutine hides the row and lets it take a claim again.
    /// </summary>
    public const float ClaimSeconds = 1.1f;
    public const int ExpIconCopies = 6;
    public const string FindTerm = "Dialogs/FindBtn", BookTerm = "Dialogs/Discovery_Title";

    public static readonly Vector3 withoutDetailsButtonTitlePos = new(-437, 93, 0), hasDetailsButtonTitlePos = new(-370, 93, 0);
    /// <summary>Where a row's title must end, in the row's units: short of the reward box's left edge.</summary>
    public const float TitleRight = QuestScreens.RewardX - QuestScreens.RewardFloorWidth / 2f - 20;
    public static readonly Vector3 FindHigh = new(644, 77, 0), FindLow = new(644, 14, 0);

    /// <summary>Row styles: main line (gold) and ordinary (blue).</summary>
    public const string MainBlock = "Item_Task_Main_Line", OrdinaryBlock = "Item_Task_Ordinary";
    public const string MainRewardFloor = "Main_Line_Bonus_floor", OrdinaryRewardFloor = "Ordinary_Bonus_floor";
    public const string MainRewardColour = "[a7711b]", OrdinaryRewardColour = "[69849f]";
    public const string MainTitleColour = "[83310f]", OrdinaryTitleColour = "[3d5e7c]";
    /// <summary>
    /// Ends a colour opened by one of the bracketed tags above; each coloured text is built as tag,
    /// text, Close.
    /// </summary>
    public const string Close = "[-]";

    public Goal? _goal;
    public int _goalsNum = -1;
    public LevelData? LevelData;
    public TaskPopup? taskPopup;
    public UiGrid? uiGrid;
    public UiScrollView? scrollView;
    /// <summary>
    /// Handed over by TaskPopup in SetupInfo: lay the rows out again, close the popup, and recount
    /// the list with SetupTask.
    /// </summary>
    public Action? _loadGoalsDataToVisual, Event_Hide, RefreshTask;
    public bool IsShowBG;
    /// <summary>
    /// True from the claim press until ClaimRoutine or AbortClaim ends the claim; it blocks a
    /// second press and tells AbortClaim whether there is anything to undo.
    /// </summary>
    public bool isClickReward;

    // Template parts.
    public UiSprite? GoalBlock, RewardFloor, TargetIcon, RewardIcon, BonusIcon, FindIcon, BookIcon, ExpIcon;
    public UiLabel? Title, HelpText, ProgressNumber, RewardLabel, RewardName, LevelLabel, SkipCost, FindLabel, BonusCount, ExpNumber, ItemName;
    /// <summary>The target picture's tap area, which opens the book tip.</summary>
    public UiCollider? IllustratedArea;
    public SceneNode? GoalBlockNode, SkipButton, ReceiveButton, NextGoalButton, FindButton, DetailsTip, DetailsButton, IllustratedTip, BonusObject;
    public SceneNode? CompleteIcon, CompleteWaitPanel, ItemIcon, Line, Line1, PrizeItem, m_guideFinger, m_guideFindeFinger, ExpTemplate, RewardContainer;

    /// <summary>The popup that owns the row (its catcher closes the row's tips).</summary>
    public TaskPopup? Owner { get => taskPopup; set => taskPopup = value; }

    /// <summary>The set-up hid the row (a claimed or waiting quest away from home).</summary>
    public bool HiddenBySetup { get; private set; }

    /// <summary>The level-progress raises made by the flying icons of the current claim, not yet lowered.</summary>
    private int raisedForClaim;
    /// <summary>
    /// Experience icons still in the air. Whoever takes a copy off this list is the one that
    /// destroys it, so landing and aborting do not both handle the same copy.
    /// </summary>
    private readonly List<SceneNode> flying = new();

    private static bool InHome => Game.InAHomeArea;
    private static bool InEvent => Game.CurrentLevel?.Data.IsEventLevel ?? false;
    private static bool InChapter => Game.InAChallengeArea;
    private static InLevel_UIEventHandler? Hud => InLevel_UIEventHandler.Current;

    // ------------------------------------------------------------------ set-up

    /// <summary>Whether the index names an active star goal; an index outside them is reported and the row is not set up.</summary>
    public static bool VerifyGoalIndex(int goalIndex) => GoalManager.VerifyGoalIndex(goalIndex);

    /// <summary>
    /// Called for each row on every layout. TaskPopup switches the node on beforehand and reads
    /// HiddenBySetup afterwards, so a return path that wants the row gone has to set that flag.
    /// </summary>
    public void SetupInfo(int goalIndex, Goal goal, Action? loadGoalsDataToVisual, UiGrid? grid, UiScrollView? goalScrollView, Action? hide, Action? refreshTask)
    {
        HiddenBySetup = false;
        Node.LocalScale = Vector3.One;
        SetActive(CompleteIcon, false);
        SetActive(ReceiveButton, false);
        uiGrid = grid; scrollView = goalScrollView; Event_Hide = hide; RefreshTask = refreshTask;
        LevelData = Game.CurrentLevel?.Data;

        IsShowBG = goal.ChainID is GoalChainID.D or GoalChainID.E;
        ApplyStyle();
        SetActive(m_guideFindeFinger, goal.LevelID == "Level_Start_2" && !goal.Complete);

        BouncingArrow.Disable(HelpArrowTypeID.QuestStar);
        // The index is the row's place in the sorted list, not the goal's place in
        // ActiveStarGoals. Sorting keeps the number of goals, so this works as a range check and
        // does not tie the index to this goal.
        if (!VerifyGoalIndex(goalIndex)) { HiddenBySetup = true; return; }
        SetActive(m_guideFinger, false);
        _goal = goal; _loadGoalsDataToVisual = loadGoalsDataToVisual; _goalsNum = goalIndex;
        goal.EverViewed = true;

        // Outside an event, a goal that counts for no stars loses only its block. HiddenBySetup
        // stays false, so this return alone does not make the popup switch the row off.
        if (!InEvent && goal.CountForMaxStars <= 0) { SetActive(GoalBlockNode, false); return; }
        SetActive(GoalBlockNode, true);

        string titleColour = IsShowBG ? MainTitleColour : OrdinaryTitleColour;
        if (RewardLabel is not null) RewardLabel.Text = (IsShowBG ? MainRewardColour : OrdinaryRewardColour) + goal.KeyText + Close;
        string text = goal.Text;
        goal.TitleText = text;
        if (Title is not null) Title.Text = titleColour + text + Close;
        string help = goal.HelpText;
        if (HelpText is not null) HelpText.Text = help;
        SetActive(DetailsButton, help.Length > 0);
        if (Title is not null)
        {
            // The position is set before the width because the width is measured from it: the
            // details button moves the title from x -437 to -370, which leaves 67 units less for
            // the text.
            Title.Node.LocalPosition = help.Length > 0 ? hasDetailsButtonTitlePos : withoutDetailsButtonTitlePos;
            // The title ends before the reward's box; a longer one shrinks to fit rather than run under it.
            Title.Width = (int)(TitleRight - Title.Node.LocalPosition.X);
            Title.Overflow = LabelOverflow.ShrinkContent;
        }
        if (goal.IsRewardClaimed) SetActive(DetailsTip, false);

        if (SkipCost is not null) SkipCost.Text = goal.SkipCostGems.ToString(CultureInfo.InvariantCulture);
        // A goal that is already complete gets no skip button, even if it could be paid for.
        bool skippable = goal.CanPayToSkip && !goal.Complete;

        bool find = goal.JumpType != GoalJumpType.Type10;
        SetActive(FindButton, find);
        if (find)
        {
            // One button serves two destinations: when TaskFindManager would lead to the
            // illustrations book, the book icon and term replace the find ones.
            bool book = TaskFindManager.Instance.WillGotoIllustrationsBook(goal);
            SetActive(FindIcon?.Node, !book);
            SetActive(BookIcon?.Node, book);
            if (FindLabel is not null) FindLabel.Text = ScriptLocalization.GetOrTerm(book ? BookTerm : FindTerm);
        }
        SetActive(SkipButton, skippable);

        SetReward(goal, titleColour);
        UpdateProgressNumber();
        SetActive(NextGoalButton, false);
        // Without level data, or for a goal in no chain, this is false, and the button position
        // below then depends on the skip button alone.
        bool moreInChain = LevelData is not null && goal.ChainID != GoalChainID.NONE && LevelData.HasUncompletedGoals(goal.ChainID);
        if (FindButton is not null) FindButton.LocalPosition = skippable || (goal.Complete && moreInChain) ? FindHigh : FindLow;
        if (TargetIcon is not null) TargetIcon.SpriteName = InLevel_UIEventHandler.GoalIconSprite(goal);
        // The picture is a button only where its tip has a book page to go to.
        if (IllustratedArea is not null) IllustratedArea.Enabled = HasBookPage(goal);

        // Away from home a claimed goal hides its row, an unclaimed one in a challenge area offers
        // the claim button, and one in any other place hides too. At home the row stays, and the
        // waiting panel appears only when the goal's chain has nothing left to complete.
        if (goal.Complete)
        {
            if (!InHome)
            {
                if (goal.IsRewardClaimed) Hide();
                else if (InChapter)
                {
                    // Claiming takes the place of finding and skipping. The move to the top shows
                    // once the popup repositions the grid after the last row. Rows are set up in
                    // index order and each claimable one goes first, so if rows 1 and 3 are
                    // claimable, row 3 ends up before row 1.
                    SetActive(ReceiveButton, true);
                    SetActive(FindButton, false);
                    SetActive(SkipButton, false);
                    MoveToTop();
                }
                else Hide();
            }
            else if (LevelData is not null && !LevelData.HasUncompletedGoals(goal.ChainID)) SetActive(CompleteWaitPanel, true);
        }

        bool bonus = goal.bonus.Length > 0;
        SetActive(BonusObject, bonus);
        if (bonus)
        {
            if (BonusIcon is not null) BonusIcon.SpriteName = QuestArt.IconFor(goal.bonus);
            if (BonusCount is not null) BonusCount.Text = goal.bonusCount.ToString(CultureInfo.InvariantCulture);
        }
        SetActive(ExpIcon?.Node, !InEvent);
        SetActive(ExpNumber?.Node, !InEvent);
        // Events show no experience, so the prize moves left from x 285 to 66, a shift of 219
        // units.
        if (PrizeItem is not null) PrizeItem.LocalPosition = InEvent ? new Vector3(66, 80, 0) : new Vector3(285, 80, 0);
    }

    private void ApplyStyle()
    {
        // Sprites and colours are written on every set-up because a reused row may change between
        // a main-line and an ordinary goal.
        if (GoalBlock is not null) GoalBlock.SpriteName = QuestArt.Sprite(IsShowBG ? MainBlock : OrdinaryBlock);
        if (RewardFloor is not null) RewardFloor.SpriteName = QuestArt.Sprite(IsShowBG ? MainRewardFloor : OrdinaryRewardFloor);
        string colour = IsShowBG ? MainTitleColour : OrdinaryTitleColour;
        // The old colour is stripped before the new one is added; otherwise each reuse of the row
        // would wrap the text in one more pair of tags.
        if (ItemName is not null) ItemName.Text = colour + QuestArt.StripColour(ItemName.Text) + Close;
        if (ExpNumber is not null) ExpNumber.Text = colour + QuestArt.StripColour(ExpNumber.Text) + Close;
        SetActive(ItemIcon, IsShowBG);
        SetActive(Line, IsShowBG);
        SetActive(Line1, !IsShowBG);
    }

    private void SetReward(Goal goal, string titleColour)
    {
        var blueprint = goal.GetNormalRewardBlueprint();
        SetActive(RewardContainer, !string.IsNullOrEmpty(blueprint));
        // A blueprint name without a definition returns here, before the reward's name, level and
        // icon are written.
        if (string.IsNullOrEmpty(blueprint) || !MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) || def is null) return;
        if (RewardName is not null) RewardName.Text = titleColour + def.Name + " " + def.GetVisibleLevelTextShortParenthetical + Close;
        if (LevelLabel is not null) LevelLabel.Text = titleColour + ScriptLocalization.GetOrTerm("Script/ObjectLevelLabel_WithNumber_Short").Replace("{0}", def.VisibleLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) + Close;
        if (RewardIcon is not null) RewardIcon.SpriteName = QuestArt.IconFor(blueprint);
    }

    /// <summary>"done/total" in red while the quest runs, green once it is met.</summary>
    public static string ProgressText(Goal goal)
    {
        // The inner Max keeps the upper bound from falling below zero, which would make Clamp
        // throw. With 5 to complete, 2 done gives "[ff7373]2[-]/5", and 7 done is cut to
        // "[7fff1e]5[-]/5".
        int done = Math.Clamp(goal.TimesDoneSoFarTotal, 0, Math.Max(goal.TimesToComplete, 0));
        var inv = CultureInfo.InvariantCulture;
        return (done < goal.TimesToComplete ? "[ff7373]" : "[7fff1e]") + done.ToString(inv) + "[-]/" + goal.TimesToComplete.ToString(inv);
    }

    private void UpdateProgressNumber()
    {
        if (_goal is null || ProgressNumber is null) return;
        // A complete goal shows no count, nor does one whose total is below 1.
        bool shown = _goal.TimesToComplete >= 1 && !_goal.Complete;
        SetActive(ProgressNumber.Node, shown);
        if (shown) ProgressNumber.Text = ProgressText(_goal);
    }

    /// <summary>
    /// The flag is set along with the node so that the popup still knows, after SetupInfo returns,
    /// that the row is meant to be off.
    /// </summary>
    private void Hide() { HiddenBySetup = true; SetActive(Node, false); }

    /// <summary>The row goes first in the grid (a claimable quest leads the list).</summary>
    private void MoveToTop() => Node.SetAsFirstSibling();

    // ------------------------------------------------------------------ claim

    /// <summary>Claims a completed quest's reward: into the reward orb, with the experience flying into the level bar.</summary>
    public void OnClickReceiveTask()
    {
        // A second press during the claim stops here, so the reward enters the orb and the icons
        // fly once per claim.
        if (_goal is not { } goal || isClickReward) return;
        isClickReward = true;
        if (InEvent) SetActive(ReceiveButton, false);
        goal.IsRewardClaimed = true;
        Game.CurrentLevel?.LevelComplete_LockInAccomplishedGoals();
        LevelDataManager.ReTallyNumStarsEarned(false);
        // The popup drops rows away from home by looking for the goal's LocalID in CompleteGoals,
        // so the refresh after the claim depends on this entry. The Contains test keeps the ID
        // from being listed twice.
        if (LevelData is { } data && !data.CompleteGoals.Contains(goal.LocalID)) data.CompleteGoals.Add(goal.LocalID);
        if (ReceiveButton?.GetComponent<UiButton>() is { } receive) receive.IsEnabled = false;
        // A goal without a reward blueprint puts nothing in the orb; its experience still flies.
        if (goal.GetNormalRewardBlueprint() is { Length: > 0 } reward) StoreOrb.Instance?.AddThings(reward, RewardContainer, true, "Loot_Orb_1_Root", true);
        DoEXPFly();
        if (InEvent) taskPopup?.UpdateSecretSlider();
        taskPopup?.ShowCellTips(false);
        taskPopup?.SetUpClickEmptyObject(false);
        if (Hud is { } hud)
        {
            // TaskPopup.OnCloseClicked reads this flag: away from home it makes the close button
            // open the reward orb.
            hud.isMainTaskCompleted = true;
            hud.OnSetTaskPip();
        }
    }

    private void DoEXPFly()
    {
        StartRoutine(ClaimRoutine());
        // The icons hang from the popup's node when there is one, so hiding the row at the end of
        // the claim does not hide them in flight.
        var parent = TaskPopup.taskObject ?? Node;
        var from = ExpTemplate?.Position ?? Node.Position;
        var target = Hud?.LevelProgressNode;
        // Shared by the start callbacks of all copies, so the level number scrolls once per claim
        // and not six times.
        bool first = true;
        for (int j = 0; j < ExpIconCopies; j++)
        {
            var copy = QuestArt.ExpIcon(parent, "ExpFly" + j);
            copy.Position = from;
            flying.Add(copy);
            var local = copy.LocalPosition;
            // Each copy first scatters to a random nearby point: from local (0, 0) it lands with x
            // between -100 and -20 and y between -80 and -20.
            var to = new Vector3(Globals.Random(local.X - 100, local.X - 20), Globals.Random(local.Y - 80, local.Y - 20), 0);
            var seq = Tweens.Sequence();
            int index = j;
            seq.Append(Tweens.MoveTo(copy, to, 0.3f).SetEase(Ease.OutSine).OnStart(() =>
            {
                // Counted when a copy really starts, so Land and AbortClaim lower the bar only as
                // often as it was raised.
                raisedForClaim++;
                Hud?.RaiseLevelProgress();
                if (first) { first = false; Hud?.LevelDigitalScrolling?.LevelExperienceScroll(); }
            }));
            // Without a level bar to aim at, the copies fly back to where they started.
            var end = target?.Position ?? from;
            // The flight is in world space because its target is a world position, unlike the
            // local scatter before it. The delay spreads the copies out: none for the first, 0.25
            // seconds for the sixth.
            seq.Append(Tweens.MoveTo(copy, end, 0.6f, Space.World).SetEase(Ease.InOutSine).SetDelay(0.05f * index));
            seq.Join(Tweens.ScaleTo(copy, Vector3.Zero, 0.6f).SetEase(Ease.InSine).SetDelay(0.05f * index));
            void Land()
            {
                // Land is attached to both completion and kill, and AbortClaim may have emptied
                // the list already. Remove succeeds once per copy, so the bar is lowered and the
                // node destroyed a single time.
                if (!flying.Remove(copy)) return;
                if (raisedForClaim > 0) { raisedForClaim--; Hud?.LowerLevelProgress(); }
                SceneNode.Destroy(copy);
            }
            seq.OnComplete(Land).OnKill(Land);
        }
    }

    private System.Collections.IEnumerator ClaimRoutine()
    {
        if (!InEvent) SetPlayAnimator(true);
        yield return new WaitForSeconds(ClaimSeconds);
        // Cleared before the node is switched off: OnDisable calls AbortClaim, which would
        // otherwise treat this finished claim as interrupted and destroy the icons still flying.
        // No yield follows, so the remaining steps run in one go although the row is now inactive.
        isClickReward = false;
        SetPlayAnimator(false);
        SetActive(Node, false);
        // In an event the next goals of the chains are brought in first, so that the HUD and the
        // RefreshTask call below read the new set.
        if (InEvent && LevelData is { } data)
        {
            data.TryUpdateActiveGoalSetIfChainsExist();
            GoalManager.RefreshActiveGoals();
            Hud?.OnSetMainTaskInfo();
            Hud?.OnSetTaskPip();
        }
        taskPopup?.Reposition();
        RefreshTask?.Invoke();
    }

    private void SetPlayAnimator(bool on)
    {
        if (GetComponent<Animator>() is not { } a) return;
        a.Enabled = on;
        if (on) a.SetBool("Play", true);
    }

    /// <summary>The row went away in the middle of a claim: the level bar shows its true state and every raise is lowered.</summary>
    public void AbortClaim()
    {
        // Runs from the row's own OnDisable and from the popup's; without a claim in progress it
        // changes nothing.
        if (!isClickReward) return;
        ExperienceDigitalScrolling.IsPlayingLevelAnimation = false;
        for (; raisedForClaim > 0; raisedForClaim--) Hud?.LowerLevelProgress();
        foreach (var copy in flying) SceneNode.Destroy(copy);
        // Once the list is empty, a Land call that arrives late finds no copy to remove and does
        // nothing.
        flying.Clear();
        Hud?.LevelDigitalScrolling?.UpdateRealExperienceOfLevel();
        SetPlayAnimator(false);
        // When the popup closes around the row, the row's own switch can still be on, so it is
        // turned off here as the finished claim would have done.
        if (Node.ActiveSelf) Node.SetActive(false);
        taskPopup?.Reposition();
        isClickReward = false;
    }

    protected override void OnDisable() => AbortClaim();

    // ------------------------------------------------------------------ skip and find

    /// <summary>Pays gems to finish the quest; without enough gems the gem offer opens and nothing is charged.</summary>
    public void OnClickSkipQuest()
    {
        if (_goal is not { CanPayToSkip: true } goal) return;
        taskPopup?.ShowCellTips(false);
        taskPopup?.SetUpClickEmptyObject(false);
        if (!Currencies.CanAfford(CurrencyID.Premium, goal.SkipCostGems)) { ShowNotEnoughGems(); return; }
        // CanAfford only asks; the gems are spent here, and Skip is reached only after the charge
        // succeeds. Either refusal opens the gem offer.
        if (!Currencies.TryCharge(CurrencyID.Premium, goal.SkipCostGems, EnumEconSpendType.SKIP_GOAL)) { ShowNotEnoughGems(); return; }
        goal.Skip();
        // At home a paid skip closes the popup. Elsewhere the row stays open and SetupInfo is not
        // run again, so the lines below switch the buttons, the row order and the count by hand.
        if (InHome) { Event_Hide?.Invoke(); return; }
        SetActive(NextGoalButton, false);
        SetActive(FindButton, false);
        SetActive(SkipButton, false);
        SetActive(ReceiveButton, true);
        MoveToTop();
        taskPopup?.Reposition();
        UpdateProgressNumber();
    }

    private static void ShowNotEnoughGems()
    {
        // The HUD shows its own offer; without one the popup is requested directly by template
        // name.
        if (Hud is { } hud) hud.ShowNotEnoughPremium();
        else PopupManager.Instance?.ShowPopup(new PopupDefinition("ModalNotEnoughPremium"), PopupAdditionMode.STACK);
    }

    public void OnClickFindTask()
    {
        if (_goal is not { } goal) return;
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickFind, 1f);
        taskPopup?.ShowCellTips(false);
        taskPopup?.SetUpClickEmptyObject(false);
        // For these five jump types Find receives the details tip as its fallback; for the others
        // it receives null.
        Action? fallback = goal.JumpType is GoalJumpType.Type7 or GoalJumpType.Type8 or GoalJumpType.Type9 or GoalJumpType.Type11 or GoalJumpType.Type15
            ? OnClickDetailsButton : null;
        TaskFindManager.Instance.Find(goal, true, fallback);
    }

    // ------------------------------------------------------------------ tips

    public void OnClickDetailsButton()
    {
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        // Read before anything changes, so the tip and the full-screen catcher switch together: an
        // open tip closes with its catcher, a closed one opens with it.
        bool wasShown = DetailsTip is { ActiveSelf: true };
        taskPopup?.SetUpClickEmptyObject(!wasShown);
        SetActive(DetailsTip, !wasShown);
    }

    /// <summary>The goal's object in the illustrations book: the tip opens with a button that goes there.</summary>
    public void OnClickIllustratedButton()
    {
        // Tips of all rows close first, leaving at most this one open. The catcher comes back
        // below only if the tip really opened, so a goal without a book page leaves no catcher
        // over the popup.
        taskPopup?.ShowCellTips(false);
        taskPopup?.SetUpClickEmptyObject(false);
        if (_goal is null || !HasBookPage(_goal)) return;
        SetActive(IllustratedTip, !(IllustratedTip?.ActiveSelf ?? true));
        if (IllustratedTip is { ActiveSelf: true }) taskPopup?.SetUpClickEmptyObject(true);
    }

    /// <summary>Whether the goal's icon kind has a page in the illustrations book (a kind with an item type).</summary>
    public static bool HasBookPage(Goal goal) =>
        MatchObjectDefinition.Definitions.TryGetValue(goal.IconBlueprintName, out var def) && def is not null && def.itemType != ItemType.type0;

    public void OnClickGetMapInfo()
    {
        if (_goal is not null) BookJumps.JumpToIllustrationsBook(_goal.IconBlueprintName);
        taskPopup?.ShowCellTips(false);
    }

    public void OnClickOtherCloseButton()
    {
        taskPopup?.ShowCellTips(false);
        taskPopup?.SetUpClickEmptyObject(false);
    }

    /// <summary>Opens (true) or closes every tip the row shows.</summary>
    public void ShowTips(bool canShow)
    {
        // The details tip follows the argument only where the details button shows, that is, where
        // the goal has help text. The book tip is touched only while open, so passing true never
        // opens it.
        if (DetailsButton is { ActiveSelf: true }) SetActive(DetailsTip, canShow);
        if (IllustratedTip is { ActiveSelf: true }) SetActive(IllustratedTip, canShow);
    }

    /// <summary>Removes the row.</summary>
    public void Destory()
    {
        // The icons may be children of the popup's node, not of this row, so destroying the row
        // alone could leave them behind.
        foreach (var copy in flying) SceneNode.Destroy(copy);
        flying.Clear();
        SceneNode.Destroy(Node);
    }

    /// <summary>
    /// Template parts may be missing, so null is skipped; a node already in the wanted state is
    /// left alone.
    /// </summary>
    private static void SetActive(SceneNode? n, bool on) { if (n is not null && n.ActiveSelf != on) n.SetActive(on); }
}
