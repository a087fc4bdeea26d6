/*
 * Shows one goal as a popup, as a new task or a completed one, and keeps the HUD and the opening
 * guide in step. Init takes the goal from the definition, fills the template parts and adds OnGone
 * to the definition's disappear callback. Closing a new task starts a tween flight that hides the
 * popup at its end; closing a finished one sends experience icons to the HUD's level bar, whose
 * callback hides it, while an event level hides it at once. OnDisable winds up flights and icon
 * copies still in progress, so the end handlers must tolerate a popup that is already going.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane
{
    /// <summary>The task prompt: a goal that was completed, or a new goal that starts.</summary>
    public sealed class TaskHintPopupDefinition : PopupDefinition
    {
        public const string Template = "TaskPromptPopup";
        public readonly Goal? Goal;
        public readonly bool IsNewGoal;

        /// <summary>Runs when a new-task prompt closes in a home area without a find (the rate-app hook rides on it).</summary>
        public static Action? OnCloseNewTask;

        public Goal? OwnedGoal => Goal;

        /// <summary>
        /// The goal may be null: the popup then opens with its template content, because
        /// SetupTaskInfo and OnGone return early without one.
        /// </summary>
        public TaskHintPopupDefinition(Goal? goal, bool isNewGoal) : base(Template)
        {
            Goal = goal; IsNewGoal = isNewGoal;
            ShowGoalBackDrop();
        }

        public void ShowGoalBackDrop() => SetShowBackDrop(true, BackdropMode.Special);
    }
}

namespace Zarvo.Korvane.Components
{
    /// <summary>
    /// The short prompt shown when a quest starts or ends. A new quest shows its icon, text and progress and then
    /// flies into the HUD's task list (with the search button, a find follows the flight); a finished quest shows
    /// its reward and bonus, and its experience flies into the player-level bar, which counts up. The level does
    /// not simulate while the prompt shows.
    /// </summary>
    public sealed class TaskHintPopup : Popup
    {
        public const string NewTaskTerm = "Misc/Task_New_Task", FinishedTaskTerm = "Dialogs/Task_Completed", ContinueTerm = "Dialogs/Level_Reward_Continue_Tips";
        /// <summary>
        /// Holds how often the chest pointer was due: absent reads as -1, then 0, 1 and 2 are
        /// stored, and at 2 DailyFreeChestPointer stops.
        /// </summary>
        public const string DailyFreeChestKey = "kPlayerPrefs_OpenDailyFreeChestKey";
        public const int ExpIconCopies = 6;
        /// <summary>
        /// Local position that ResetSlot gives the first slot after a flight; the second slot goes
        /// back to zero instead.
        /// </summary>
        public static readonly Vector3 SlotHome = new(0, 130, 0);

        /// <summary>
        /// Where the slots sit: one task a little below the middle; two tasks, each 200 high, between the title band
        /// and the buttons, the grid raised and the second slot close under the first, so neither runs under the
        /// title or the buttons.
        /// </summary>
        public const float OneTaskGridY = -60, TwoTaskGridY = -15, SecondSlotY = -90;

        /// <summary>Set by the guide: runs when a new-task prompt closes during the opening guide.</summary>
        public static Action? OnClickCloseCallBack;

        public TaskHintPopupDefinition? _popupDefinition;
        public Goal? _goal;
        /// <summary>
        /// _isFindInfo is raised by the search button and read when the flight ends and in OnGone,
        /// where it suppresses the close hooks. isArrow is worked out in CreateTaskIcon and read
        /// after the two-task flight.
        /// </summary>
        public bool _isNewGoal, isUnLockSideQuests, _isFindInfo, isArrow;

        // Template parts.
        /// <summary>The card itself; it goes while the experience flies, the icons stay.</summary>
        public SceneNode? Window;
        public ControlPopupAnimation? OpenAnimation;
        /// <summary>
        /// These parts may be null. The code skips a missing one, or lets Node stand in for a
        /// missing slot or group, so a template need not supply them all.
        /// </summary>
        public SceneNode? FinishTask, NewTask, task2, task3, SearchButton, bonusObject, exIcon, m_bag, bg_Main, bg_Branch, expIconTemplate;
        public SceneNode? newTaskObjects, newTaskObjects2, trail, trail2, taskGrid;
        public UiLabel? Title, NewTaskProgress, NewTaskContent, NewTaskProgress2, NewTaskContent2, FinishProgress, FinishText, RewardDescription, HintLabel, bonusCount;
        public UiSprite? NewTaskIcon, NewTaskIcon2, FinishedIcon, fallenIcon, bonusIcon, IconBackground, ProgressBackground, IconBackground2;

        /// <summary>The flight that is running, killed when the prompt goes.</summary>
        private Sequence? flight;
        /// <summary>
        /// Icon copies still flying. Membership in this list decides who may destroy a copy, so a
        /// copy must be removed from it when it is destroyed.
        /// </summary>
        private readonly List<SceneNode> expCopies = new();
        /// <summary>
        /// False between raising the HUD's level bar and lowering it again. Whichever of ExpFlyDone
        /// and ClearExpCopies comes first lowers the bar and sets this back to true, so one raise
        /// gets one lowering.
        /// </summary>
        private bool loweredExp = true;

        /// <summary>
        /// Looked up afresh at each use, as the HUD can be absent; callers use null-conditional
        /// access.
        /// </summary>
        private static InLevel_UIEventHandler? Hud => InLevel_UIEventHandler.Current;
        private static GuideStep Step => GuideManager.Instance.currentStep;
        /// <summary>
        /// Follows the live guide step, so its answer can change while the popup exists. OnGone
        /// moves the guide on from Step15A, after which this turns false.
        /// </summary>
        private bool TwoTaskView => _isNewGoal && Step == GuideStep.Step15A;

        // ------------------------------------------------------------------ opening

        public override void Init(PopupDefinition definition)
        {
            base.Init(definition);
            // Paired with OnDisable, which sets the flag back to true.
            Level.isThisPopupPause = false;
            _popupDefinition = definition as TaskHintPopupDefinition;
            _goal = _popupDefinition?.Goal;
            _isNewGoal = _popupDefinition?.IsNewGoal ?? false;
            // Copied once per opening, so the search button's visibility rests on the state at
            // Init even if side quests unlock while the prompt shows.
            isUnLockSideQuests = GoalManager.isUnLockSideQuests;
            // Cleared here so that a search asked for in an earlier showing of the same instance
            // cannot start a find or suppress the close hooks now.
            _isFindInfo = false;
            if (_goal is { } goal)
            {
                VxAnalyticsHelper.SendUIEvent(_isNewGoal ? "TaskTrigger" : "TaskCompleted", goal.GoalType + "|" + goal.LocalID + "|" + goal.ChainID);
                if (_isNewGoal) ThinkingAnalyticsCustom.TaskTrigger(goal.GoalType.ToString(), goal.LocalID, goal.KeyText, goal.ChainID.ToString());
                else ThinkingAnalyticsCustom.TaskCompleted(goal.GoalType.ToString(), goal.LocalID, goal.KeyText, goal.ChainID.ToString());
                if (!_isNewGoal)
                {
                    bool main = goal.ChainID is GoalChainID.D or GoalChainID.E;
                    SetActive(bg_Main, main);
                    SetActive(bg_Branch, !main);
                    if (RewardDescription is not null) RewardDescription.Text = "[fff6bd]" + goal.KeyText;
                    if (HintLabel is not null) HintLabel.Text = "[7c7c7c]" + ScriptLocalization.GetOrTerm(ContinueTerm);
                }
            }
            // OnGone is added after the handlers already on the definition, so those run first;
            // replacing the callback instead of combining it would drop them.
            definition.SetOnDisappear(definition.OnDisappear + OnGone);
            SetActive(Window, true);
            PlayOpenAnimation();
            Show();
            OnSetTypeState();
            // The trail stays hidden until the flight's curved part starts and switches it on.
            SetActive(trail, false);
        }

        /// <summary>The card pops in; once played its animator rests.</summary>
        private void PlayOpenAnimation()
        {
            if (OpenAnimation is not { } anim) return;
            // The animator may be resting from an earlier showing, so it is enabled and its play
            // flag cleared before the reset and the new play.
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            Level.isThisPopupPause = true;
            // The field is emptied before Kill because the sequence's kill handler is one of the
            // flight-done methods. They return when flight is null; otherwise a popup being
            // disabled would hide itself again and might start a find.
            if (flight is { } f) { flight = null; f.Kill(); }
            ClearExpCopies();
        }

        public void Show() => SetupTaskInfo();

        public void SetupTaskInfo()
        {
            if (_goal is not { } goal) return;
            if (Title is not null) Title.Text = ScriptLocalization.GetOrTerm(_isNewGoal ? NewTaskTerm : FinishedTaskTerm);
            // The grid height must match the view chosen on the next line: -15 leaves room for two
            // tasks, -60 centres a single one.
            if (taskGrid is not null) taskGrid.LocalPosition = new Vector3(0, TwoTaskView ? TwoTaskGridY : OneTaskGridY, 0);
            if (TwoTaskView) CreateTaskIcon(1);
            else
            {
                SetActive(task2, false);
                SetActive(task3, false);
                string icon = InLevel_UIEventHandler.GoalIconSprite(goal);
                if (_isNewGoal) { if (NewTaskIcon is not null) NewTaskIcon.SpriteName = icon; }
                else if (FinishedIcon is not null) FinishedIcon.SpriteName = icon;
                var reward = goal.GetNormalRewardBlueprint();
                // The bag shows when the goal has a reward blueprint; a null or empty one hides it
                // and leaves the fallen icon's sprite unchanged.
                SetActive(m_bag, !string.IsNullOrEmpty(reward));
                if (!string.IsNullOrEmpty(reward) && fallenIcon is not null) fallenIcon.SpriteName = QuestArt.IconFor(reward);
                SetBonus(goal);
                // The count text is refreshed before CountLabelText and Text are read, so the
                // labels do not show an older count. The text is also written back to the goal's
                // TitleText, which outlives this popup.
                goal.UpdateCountText();
                string text = goal.Text;
                goal.TitleText = text;
                if (_isNewGoal)
                {
                    if (NewTaskProgress is not null) NewTaskProgress.Text = goal.CountLabelText;
                    if (NewTaskContent is not null) NewTaskContent.Text = text;
                }
                else
                {
                    if (FinishProgress is not null) FinishProgress.Text = FinishedProgress(goal);
                    if (FinishText is not null) FinishText.Text = text;
                }
            }
            // Chains A, B and C need side quests unlocked before they offer a search. With the
            // unlock flag false, a new chain B goal gets no button, while a new chain D goal still
            // does unless its jump type or the guide step rules it out.
            bool sideChain = goal.ChainID is GoalChainID.A or GoalChainID.B or GoalChainID.C;
            SetActive(SearchButton, _isNewGoal && Step != GuideStep.Step11 && Step != GuideStep.Step15A && goal.JumpType != GoalJumpType.Type10
                                    && (!sideChain || isUnLockSideQuests));
            // With no current level the event check counts as false, so the experience icon shows.
            SetActive(exIcon, !(Game.CurrentLevel?.Data.IsEventLevel ?? false));
            SetActive(NewTask, _isNewGoal);
            SetActive(FinishTask, !_isNewGoal);
        }

        /// <summary>The finished face's progress: the full count in green.</summary>
        public static string FinishedProgress(Goal goal)
        {
            // Keeps the shown count between 0 and the target: 7 done of 5 reads 5/5, and 3 of 5
            // reads 3/5. The inner Max keeps the upper bound from going below 0, since Math.Clamp
            // throws when its minimum exceeds its maximum.
            int done = Math.Clamp(goal.TimesDoneSoFarTotal, 0, Math.Max(goal.TimesToComplete, 0));
            return "[7fff1e]" + done.ToString(CultureInfo.InvariantCulture) + "[-]/" + goal.TimesToComplete.ToString(CultureInfo.InvariantCulture);
        }

        private void SetBonus(Goal goal)
        {
            // An empty bonus string means no bonus. The same string picks the icon here and
            // decides in OnClickClose whether gems fly.
            bool bonus = goal.bonus.Length > 0;
            SetActive(bonusObject, bonus);
            if (!bonus) return;
            if (bonusIcon is not null) bonusIcon.SpriteName = QuestArt.IconFor(goal.bonus);
            if (bonusCount is not null) bonusCount.Text = goal.bonusCount.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>The guide's two-task view: the main line's two quests, chain E's in slot 1, chain D's in slot 2.</summary>
        public void CreateTaskIcon(int num)
        {
            // The argument has no effect; the two goals come from the level's active star goals.
            _ = num;
            SetActive(task2, true);
            SetActive(task3, false);
            Goal? d = null, e = null;
            if (Game.CurrentLevel?.Data.ActiveStarGoals is { } goals)
                foreach (var g in goals)
                {
                    // The first goal found for a chain wins and later ones are ignored. If the
                    // level or a chain's goal is missing, Fill leaves that slot's content as it
                    // was.
                    if (g.ChainID == GoalChainID.D && d is null) d = g;
                    if (g.ChainID == GoalChainID.E && e is null) e = g;
                }
            Fill(e, NewTaskIcon, NewTaskProgress, NewTaskContent);
            Fill(d, NewTaskIcon2, NewTaskProgress2, NewTaskContent2);
            // Either of these two goals makes TwoTaskFlightDone show the task fingers once the
            // prompt is hidden.
            isArrow = d?.LocalID == "D0.6" || e?.LocalID == "E1.0";
            if (_goal is { } own) SetBonus(own);
            SetActive(SearchButton, false);
        }

        private static void Fill(Goal? g, UiSprite? icon, UiLabel? progress, UiLabel? content)
        {
            if (g is null) return;
            g.UpdateCountText();
            if (icon is not null) icon.SpriteName = InLevel_UIEventHandler.GoalIconSprite(g);
            if (progress is not null) progress.Text = g.CountLabelText;
            if (content is not null) content.Text = g.Text;
        }

        /// <summary>Gold for the main line (chains D and E), blue for the others.</summary>
        public void OnSetTypeState()
        {
            // A null goal matches neither chain and so gets the blue look.
            bool main = _goal?.ChainID is GoalChainID.D or GoalChainID.E;
            string iconBack = QuestArt.Sprite(main ? "Task_Item_Gold" : "Task_Item");
            string progressBack = QuestArt.Sprite(main ? "Button_Hexa_Floo_Shop_Big" : "Button_Hexa_Floor_Big");
            if (IconBackground is not null) IconBackground.SpriteName = iconBack;
            if (IconBackground2 is not null) IconBackground2.SpriteName = iconBack;
            if (ProgressBackground is not null) ProgressBackground.SpriteName = progressBack;
        }

        // ------------------------------------------------------------------ buttons

        public void OnClickClose()
        {
            // A click during a new-task flight is dropped, as a second sequence would fight over
            // the same slot and overwrite the flight field.
            if (flight is not null || _goal is null) return;
            if (_isNewGoal) { NewTaskUE(isUnLockSideQuests); return; }
            SetActive(FinishTask, false);
            if (Game.CurrentLevel?.Data.IsEventLevel ?? false)
            {
                // In an event level no experience flies, so nothing would call ExpFlyDone later;
                // the hiding and the release of the HUD's task action happen here.
                HideAsClosed();
                Hud?.SetTaskActionRunning(false);
                return;
            }
            // Hides the card but leaves Node active, because the experience copies are children of
            // Node and ExpFlyDone still has to hide the whole prompt.
            SetActive(Window, false);
            ExpFly();
            if (_goal.bonus.Contains("ResourceIcon_Premium", StringComparison.Ordinal)) GemFly();
        }

        /// <summary>The search button: the new-task flight, then a find.</summary>
        public void OnClickLookOverDetail()
        {
            if (flight is not null) return;
            // Must be set before the flight starts, since NewTaskFlightDone and OnGone read it
            // later to tell a search from a plain close.
            _isFindInfo = true;
            NewTaskUE(isUnLockSideQuests);
        }

        public void FindInfo()
        {
            if (_goal is null) return;
            AudioManager.Play(SoundClipId.SFX_UI_ButtonClickFind, 1f);
            TaskFindManager.Instance.Find(_goal, true, null);
        }

        // ------------------------------------------------------------------ the new-task flight

        /// <summary>The new quest flies into its cell of the HUD's task list; the argument changes nothing.</summary>
        public void NewTaskUE(bool isUnLockSideQUests)
        {
            _ = isUnLockSideQUests;
            if (_goal is not { } goal) { HideAsClosed(); return; }
            var hud = Hud;
            hud?.SetOffset(goal.ChainID);
            if (TwoTaskView) { TwoTaskFlight(hud, goal); return; }
            AudioManager.Play(SoundClipId.SFX_New_Mission_Fly, 1f);
            SetActive(hud?.Obj_TaskButtonArrowTip, true);
            var slot = newTaskObjects ?? Node;
            // Without a HUD the slot flies back to where it started, so the sequence still runs to
            // its end and hides the prompt.
            var end = hud is null ? slot.Position : hud.SwitchTaskCellPos(goal.ChainID);
            var group = NewTask ?? Node;
            // Both waypoints are given in the group's local space and converted to world space, so
            // the route follows the group's position and scale.
            var first = group.TransformPoint(new Vector3(249, 370, 0));
            var second = group.TransformPoint(new Vector3(-523, 326, 0));
            var seq = flight = Tweens.Sequence();
            seq.Append(Tweens.MoveTo(slot, first, 0.3f, Space.World).SetEase(Ease.OutCubic));
            seq.Append(Tweens.Path(slot, [second, end], 0.6f, 10).SetEase(Ease.InOutQuad).OnStart(() => SetActive(trail, true)));
            // Join runs the shrink alongside the path just appended. The flight takes 0.3 + 0.6 =
            // 0.9 seconds, and the slot reaches zero size as it reaches the cell.
            seq.Join(Tweens.ScaleTo(slot, Vector3.Zero, 0.6f).SetEase(Ease.InSine));
            // Completion and kill share one handler. The first call empties the flight field and a
            // second one returns at once, so the closing steps run once.
            seq.OnComplete(NewTaskFlightDone).OnKill(NewTaskFlightDone);
        }

        private void TwoTaskFlight(InLevel_UIEventHandler? hud, Goal goal)
        {
            _ = goal;
            var slot1 = newTaskObjects ?? Node;
            var slot2 = newTaskObjects2 ?? Node;
            // Slot 2 holds chain D's goal and slot 1 chain E's, matching CreateTaskIcon; swapping
            // them here would send each task to the other's cell.
            var dEnd = hud?.SwitchTaskCellPos(GoalChainID.D) ?? slot2.Position;
            var eEnd = hud?.SwitchTaskCellPos(GoalChainID.E) ?? slot1.Position;
            var via = (NewTask ?? Node).TransformPoint(new Vector3(-450, -194, 0));
            var seq = flight = Tweens.Sequence();
            seq.Append(Tweens.MoveTo(slot2, dEnd, 0.6f, Space.World).SetEase(Ease.OutCubic).OnStart(() =>
            {
                SetActive(trail2, true);
                SetActive(hud?.Obj_TaskButtonArrowTip, true);
            }));
            seq.Join(Tweens.ScaleTo(slot2, Vector3.Zero, 0.6f).SetEase(Ease.OutSine));
            // Slot 2 flies for 0.6 seconds, then comes a 0.1 second gap, so slot 1 leaves at 0.7
            // and lands at 1.3 seconds.
            seq.AppendInterval(0.1f);
            seq.Append(Tweens.Path(slot1, [via, eEnd], 0.6f, 10).SetEase(Ease.InOutQuad).OnStart(() => SetActive(trail, true)));
            seq.Join(Tweens.ScaleTo(slot1, Vector3.Zero, 0.6f).SetEase(Ease.InSine));
            seq.OnComplete(TwoTaskFlightDone).OnKill(TwoTaskFlightDone);
        }

        private void TwoTaskFlightDone()
        {
            // Null means the flight was already finished or was cancelled by OnDisable.
            if (flight is null) return;
            flight = null;
            SetActive(Hud?.Obj_TaskButtonArrowTip, false);
            HideAsClosed();
            // The slots regain their place and full size after the hide call, ready for the next
            // showing; done earlier, the tasks would jump back into view.
            ResetSlot(newTaskObjects);
            ResetSlot(newTaskObjects2, Vector3.Zero);
            if (isArrow && Hud is { } hud) GuideFingerIcon.ShowTaskFingers(hud);
        }

        private void NewTaskFlightDone()
        {
            if (flight is null) return;
            flight = null;
            var hud = Hud;
            SetActive(hud?.Obj_TaskButtonArrowTip, false);
            HideAsClosed();
            hud?.SetTaskActionRunning(false);
            ResetSlot(newTaskObjects);
            // The find starts after the prompt was told to hide and the HUD's task action was
            // released.
            if (_isFindInfo) FindInfo();
            DailyFreeChestPointer(hud);
            // Side chains A, B and C also start the HUD's OnResetPos routine; chains D and E leave
            // it alone.
            if (_goal?.ChainID is GoalChainID.A or GoalChainID.B or GoalChainID.C && hud is not null) hud.StartRoutine(hud.OnResetPos());
        }

        /// <summary>The first flights after the two-task step point at the daily free chest, up to three times.</summary>
        private static void DailyFreeChestPointer(InLevel_UIEventHandler? hud)
        {
            int seen = Preferences.GetInt(DailyFreeChestKey, -1);
            bool show;
            // The first pointer needs Step15A and stores 0. Later ones need a home area and store
            // 1, then 2; a stored 2 matches neither case, which makes three in all.
            if (seen == -1 && Step == GuideStep.Step15A) { Preferences.SetInt(DailyFreeChestKey, 0); show = true; }
            else if (seen is 0 or 1 && Game.InAHomeArea) { Preferences.SetInt(DailyFreeChestKey, seen + 1); show = true; }
            else show = false;
            if (show && hud is not null) hud.StartRoutine(hud.ShowTaskGuideFingerTimes());
        }

        private static void ResetSlot(SceneNode? slot) => ResetSlot(slot, SlotHome);

        private static void ResetSlot(SceneNode? slot, Vector3 home)
        {
            if (slot is null) return;
            slot.LocalPosition = home;
            slot.LocalScale = Vector3.One;
        }

        // ------------------------------------------------------------------ the finished-task flights

        /// <summary>Six experience icons fly into the player-level bar, which counts up; the prompt hides when it is done.</summary>
        public void ExpFly()
        {
            var hud = Hud;
            var target = hud?.LevelProgressNode;
            var bar = hud?.HomeDigitalScrolling;
            // The user info button is off while the level bar is raised. ExpFlyDone switches it on
            // again, or ClearExpCopies if the prompt goes first.
            SetButton(hud?.UserInfo_Obj, false);
            loweredExp = false;
            hud?.RaiseLevelProgress();
            if (bar is not null)
            {
                bar.CompleteCallBack = () =>
                {
                    // The callback removes itself before finishing, so a later scroll of the same
                    // HUD bar does not run this prompt's ending again.
                    bar.CompleteCallBack = null;
                    ExpFlyDone();
                };
            }
            var parent = Node;
            // One variable shared by the start handlers of all six copies: the first copy to start
            // triggers the bar's count and the rest do nothing.
            bool first = true;
            for (int j = 0; j < ExpIconCopies; j++)
            {
                var copy = QuestArt.ExpIcon(parent, "ExpFly" + j);
                copy.LocalPosition = new Vector3(-196, -407, 0);
                expCopies.Add(copy);
                var seq = Tweens.Sequence();
                seq.Append(Tweens.MoveTo(copy, RandomPos(), 0.3f).SetEase(Ease.OutCubic).OnStart(() =>
                {
                    if (!first) return;
                    first = false;
                    // Without an active bar no completion callback would come, so the ending runs
                    // straight away.
                    if (bar is not null && bar.Node.ActiveInHierarchy) bar.HomeExperienceScroll(false);
                    else ExpFlyDone();
                }));
                var end = target?.Position ?? copy.Position;
                // The delay grows with the index, from 0 for copy 0 to 0.05 × 5 = 0.25 seconds for
                // copy 5, so the icons arrive in a string rather than as one clump.
                seq.Join(Tweens.MoveTo(copy, end, 0.6f, Space.World).SetEase(Ease.InOutQuad).SetDelay(0.05f * j));
                seq.Join(Tweens.ScaleTo(copy, Vector3.Zero, 1f).SetEase(Ease.InOutQuad).SetDelay(0.05f * j));
                seq.OnComplete(() => RemoveCopy(copy)).OnKill(() => RemoveCopy(copy));
            }
            AudioManager.Play(SoundClipId.SFX_UI_Get_Experience, 1f);
        }

        private void ExpFlyDone()
        {
            var hud = Hud;
            // Lowering and marking come before the hide below, so the OnDisable that follows finds
            // nothing left to lower.
            if (!loweredExp) { loweredExp = true; hud?.LowerLevelProgress(); }
            SetButton(hud?.UserInfo_Obj, true);
            hud?.SetTaskActionRunning(false);
            // The bar's callback can arrive after the prompt has gone, hence the check before
            // hiding.
            if (Node.ActiveInHierarchy) HideAsClosed();
        }

        /// <summary>The bonus gems fly to the premium bar.</summary>
        public void GemFly()
        {
            var hud = Hud;
            // The gems outlive the prompt: they fly under the HUD.
            GemFlights++;
            CrazyKapowManager.PremiumFly(bonusObject, hud?.Node ?? Node, "Icon_Gem", hud?.Obj_Bar_Premium?.Node, null, 0, 0.9f);
        }

        /// <summary>How many gem flights the prompts started (read by tests).</summary>
        public static int GemFlights;

        /// <summary>A random point over the prompt's lower left, where the icons gather before they fly.</summary>
        public static Vector3 RandomPos() => new(Globals.RandomInt(-626, -358), Globals.RandomInt(-528, -433), 0);

        private void RemoveCopy(SceneNode copy)
        {
            // Called on both completion and kill, and possibly after ClearExpCopies emptied the
            // list; a copy no longer listed is not destroyed twice.
            if (!expCopies.Remove(copy)) return;
            SceneNode.Destroy(copy);
        }

        private void ClearExpCopies()
        {
            foreach (var c in expCopies) SceneNode.Destroy(c);
            expCopies.Clear();
            // Reached with the flag still false when the prompt goes before the bar has finished
            // counting. Without this step the bar would stay raised and the button disabled until
            // the callback came.
            if (!loweredExp) { loweredExp = true; Hud?.LowerLevelProgress(); SetButton(Hud?.UserInfo_Obj, true); }
        }

        private static void SetButton(SceneNode? n, bool on)
        {
            if (n?.GetComponent<UiButton>() is { } b) b.IsEnabled = on;
        }

        // ------------------------------------------------------------------ when the prompt is gone

        private void OnGone()
        {
            var goal = _goal;
            if (goal is null) return;
            bool home = Game.InAHomeArea;
            if (_isNewGoal)
            {
                // Applies while the guide step is unfinished and the player closed without
                // searching. The fog action is registered when a fog map exists that has no group
                // C among its areas.
                if (!GuideManager.Instance.IsStepFinish && !_isFindInfo)
                {
                    OnClickCloseCallBack?.Invoke();
                    if (Board.Exists && Board.Instance?.FogMap is { } fog && !fog.FogAreas.ContainsKey(FogGroupID.C))
                        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.UnLockTheThirdFog, 1);
                }
                if (!_isFindInfo && home) TaskHintPopupDefinition.OnCloseNewTask?.Invoke();
                // From Step16 on, in a home area, the guide hook is handed to the HUD as an action
                // instead of being run here; ShowGuide then releases the HUD's task action.
                if (home && (int)Step >= (int)GuideStep.Step16 && Hud is { } hud) hud.OnSaveAndLoadAction(ShowGuide, true);
            }
            else if (goal.LocalID == "D0.4" && (int)Step >= (int)GuideStep.Step14) Hud?.OnSetMainTaskInfo();
            if (Step == GuideStep.Step15A)
            {
                if (!_isNewGoal) return;
                // Comes after the step checks above, which must see the step the prompt was closed
                // in.
                GuideManager.Instance.DoNextGuide();
            }
            if (_isNewGoal) FirstEggStorageHint();
        }

        public const string EggStorageTip = "Guide_New_Arrival_31";

        /// <summary>From player level 8, once, while the player has no egg storage: the tip about it and its showcase.</summary>
        private static void FirstEggStorageHint()
        {
            var hud = Hud;
            // A missing HUD counts as having no storage, so the hint can still show.
            if (LevelDataManager.MyCurrentLV < 8 || BufferDB.CheckFirstGachaStroage || (hud?.HasEggStorage() ?? false)) return;
            // Marked before anything is shown, so a later prompt that closes finds the hint
            // already given.
            BufferDB.CheckFirstGachaStroage = true;
            TomeTipWindow.ShowGameTip(EggStorageTip);
            PopupManager.Instance?.ShowPopup(new LegendaryShowcasePopupDefintion("GachaStorage", "Dialogs/Season_Pass_Ver45_Tips_1", "Dialogs/Season_Pass_Ver45_Tips_2",
                () => TaskFindManager.Instance.JumpToShop(3, "GachaStorage", null)), PopupAdditionMode.STACK);
        }

        /// <summary>Runs the guide's close hook, then offers the daily-quest tip when it is due (as a deferred HUD action).</summary>
        public void ShowGuide(object[] args)
        {
            _ = args;
            OnClickCloseCallBack?.Invoke();
            GuideManager.Instance.ShowDailyQuestTip();
            Hud?.SetTaskActionRunning(false);
        }

        internal static void ResetForTests() { OnClickCloseCallBack = null; GemFlights = 0; }

        /// <summary>
        /// Accepts a missing part and skips the call when the node's own state already matches, so
        /// repeated setup does not set it again.
        /// </summary>
        private static void SetActive(SceneNode? n, bool on) { if (n is not null && n.ActiveSelf != on) n.SetActive(on); }
    }
}
