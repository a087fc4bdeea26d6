using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>How one side of a quest's reward row stands.</summary>
public enum RewardStatus { CanClaim = 0, Chained = 1, ChainedButQuestPassed = 2, Claimed = 3, NotReached = 4, BreakTheChain = 5 }

/// <summary>The season pass screen "ModalSeasonPass"; every opener passes false for both special openings.</summary>
public sealed class ModalSeasonPassDefinition : PopupDefinition
{
    public bool PlayBackToFrontAnimation, BreakChains, StartFromCurrentQuest = true;

    public ModalSeasonPassDefinition(bool playBackToFrontAnimation, bool breakChains) : base(ModalSeasonPass.Template)
    {
        PlayBackToFrontAnimation = playBackToFrontAnimation;
        BreakChains = breakChains;
        SetShowBackDrop(true, BackdropMode.Special);
    }
}

/// <summary>
/// The season pass screen: the quests as one dragged row of reward columns (free above, gold below) on a recycling
/// list, opened at the current quest; the overall bar, the active quest with its count, countdown, jump and finish-now
/// (gold pass only); the three boosts; the gold pass state; the season's name and time left. A claim button claims
/// every open reward and the statuses are read back from the progress afterwards.
/// </summary>
public sealed class ModalSeasonPass : Popup
{
    public const string Template = "ModalSeasonPass";
    public const string PurchaseTemplate = "ModalSeasonPurchase";
    public const int ColumnW = 220, RowViewWidth = 1460, RowViewHeight = 580;

    /// <summary>The box of a reward cell's object picture: the cell's inner width, from under its band to over its amount.</summary>
    public const int ObjectBoxW = ColumnW - 50, ObjectBoxH = 108, ObjectBoxY = 38;
    private const int W = 1640, H = 980;
    /// <summary>The active quest's bar (its left end and width) and the "Go" button beside it.</summary>
    public const int QuestBarLeft = -680, QuestBarWidth = 880, JumpWidth = 130;

    public const int ButtonsPanelWidth = 100, VaultHolders = 8;

    public UiLabel? Header, EndTimer, GoldState, QuestText, QuestCount, FinishPrice, VaultLabel;
    public SceneNode? VaultPanel, VaultPage, QuestInfoButton;
    public Component_Kesh_ModalSeasonPassBonusVault? BonusVault;
    public Component_Kesh_ModalSeasonPassBonusRewardItem? BonusRewardItem;
    public SeasonBoostTooltip? BoostTip;
    /// <summary>The boosts' badges, speed, compass and storage: where each one's tooltip opens.</summary>
    public static readonly SeasonQuestRewardType[] BoostKinds = [SeasonQuestRewardType.SpeedBoost, SeasonQuestRewardType.CompassBoost, SeasonQuestRewardType.StorageBoost];
    public UiLabel[] BoostLabels = new UiLabel[3];
    public readonly UiLabel?[] TrackLabels = new UiLabel?[2];
    public UiSprite? BarFill;
    public SceneNode? ActivateButton, GoldBadge, FinishNowButton, JumpButton;
    /// <summary>The pooled reward columns of the row; the list hands each the quest it shows now.</summary>
    public readonly List<Column> Columns = new();
    public InfiniteScroller? Rows;
    public UiScrollView? RowView;
    public UiWidget? RowSpan;
    public SceneNode? RowHolder;

    private bool _vaultShown, _scrollToCurrent;
    // The chain-breaking opening: when it began (-1 when none plays) and when the pooled columns were last refilled.
    private double _chainBreakStart = -1, _chainRefill;
    public const float ChainStep = 0.2f, ChainBreakTime = 1f;
    private int _activeId = -1;
    private InfiniteScroller.ItemUpdateHandler? _fillRow;
    private long _lastTimerSeconds = long.MinValue, _lastWaitSeconds = long.MinValue;
    private bool _waitingForNext;

    /// <summary>The screen's share of a reward side: its icon, amount, status mark and claim button.</summary>
    public sealed class Side
    {
        public UiSprite? Back, Icon, Mark;
        public Component_Vitr_DrawnObjectIcon? ObjectIcon;
        public UiLabel? Amount;
        public SceneNode? Claim;
        public string? ShownObject;
        public RewardStatus Status;
        public SeasonQuestData? Quest;
    }

    public sealed class Column
    {
        public SceneNode? Node;
        public UiLabel? Number;
        public UiSprite? Highlight;
        public readonly Side Free = new(), Gold = new();
        public SeasonQuestData? Quest;
        public ScrollerItem? Item;
    }

    /// <summary>Ties a pooled list view to its column.</summary>
    public sealed class RowLink : Component { public Column? Column; }

    public static void Show(PopupAdditionMode mode)
    {
        if (PopupManager.Instance is not { } manager) return;
        RegisterTemplate();
        manager.ShowPopup(new ModalSeasonPassDefinition(false, false), mode);
    }

    /// <summary>The status of one side: claimed, claimable, locked behind the gold pass or not yet reached.</summary>
    public static RewardStatus GetRewardStatus(bool completed, bool claimed, bool locked) =>
        completed ? claimed ? RewardStatus.Claimed : locked ? RewardStatus.ChainedButQuestPassed : RewardStatus.CanClaim
            : locked ? RewardStatus.Chained : RewardStatus.NotReached;

    public static RewardStatus GetRewardStatus(SeasonQuestData quest, bool isGold) =>
        GetRewardStatus(SeasonManager.IsQuestCompleted(quest.Id), SeasonManager.IsRewardClaimed(quest.Id, isGold), isGold && !SeasonManager.HasGoldPass());

    /// <summary>
    /// Where the row is scrolled (0 its start, 1 its end) to show the quest after the last completed one a little in
    /// from the left edge; 0 for a row that fits.
    /// </summary>
    public static float CurrentQuestScroll(int lastCompletedId, int count, float columnWidth, float viewWidth)
    {
        float range = count * columnWidth - viewWidth;
        if (count < 2 || range <= 0) return 0;
        float first = columnWidth / 2f;
        return Math.Clamp((first + columnWidth * (lastCompletedId - 1) - 0.6f * columnWidth) / range, 0, 1);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        SeasonManager.OnQuestAssigned -= QuestAssigned;
        SeasonManager.OnQuestAssigned += QuestAssigned;
        SeasonManager.OnBonusQuestAssigned -= BonusQuestAssigned;
        SeasonManager.OnBonusQuestAssigned += BonusQuestAssigned;
        AudioManager.Play(SoundClipId.SFX_OpenTomeTip);
        BoostTip?.Hide();
        BoostTip?.Forget();
        _lastWaitSeconds = long.MinValue;
        bool start = definition is ModalSeasonPassDefinition { StartFromCurrentQuest: true };
        _chainBreakStart = definition is ModalSeasonPassDefinition { BreakChains: true } ? Time.RealtimeSinceStartup : -1;
        if (definition is ModalSeasonPassDefinition d) d.PlayBackToFrontAnimation = d.BreakChains = d.StartFromCurrentQuest = false;
        // With every quest done the screen opens at the vault; otherwise at the current quest, once laid out.
        _vaultShown = HasVaultSection() && SeasonManager.DidCompleteAllQuests();
        SetupData();
        _scrollToCurrent = start && !_vaultShown;
        if (_scrollToCurrent) ScrollToCurrentQuest();
        SeasonManager.SeeSeasonPass();
        SeasonManager.SendSeasonPassEvent(false);
    }

    protected override void OnHidden()
    {
        SeasonManager.OnQuestAssigned -= QuestAssigned;
        SeasonManager.OnBonusQuestAssigned -= BonusQuestAssigned;
    }

    /// <summary>Whether the season has a bonus vault to show (its configuration and the player's progress).</summary>
    public static bool HasVaultSection() => SeasonManager.HasAnyProgress && SeasonManager.HasSeasonBonusVaultConfig();

    /// <summary>Whether the vault shows in place of the quest row.</summary>
    public bool ShowingVault => HasVaultSection() && _vaultShown;

    /// <summary>
    /// With one quest left and the gold pass the jump and finish-now buttons sit where the vault begins, so the
    /// vault's content moves right by their width; otherwise it sits at its place.
    /// </summary>
    public static float VaultContentShift(int completed, int count, bool gold) => gold && completed + 1 == count ? ButtonsPanelWidth : 0;

    private void QuestAssigned(int _) => SetupData();
    private void BonusQuestAssigned() => SetupData();

    /// <summary>
    /// A gold side during the chain-breaking opening: the last row breaks first, each earlier one 0.2 s later; the
    /// chains hold until the row's turn, fly apart, and a second later the side shows its own status again.
    /// </summary>
    public static (RewardStatus Status, bool Broken) ChainBreak(int row, int rowCount, double elapsed, RewardStatus own)
    {
        int order = rowCount - 1 - row;
        if (elapsed < 0 || elapsed >= ChainStep * order + ChainBreakTime) return (own, true);
        return (RewardStatus.BreakTheChain, elapsed >= ChainStep * order);
    }

    private bool ChainsBreaking(int count) => _chainBreakStart >= 0 && Time.RealtimeSinceStartup - _chainBreakStart < ChainStep * count + ChainBreakTime;

    /// <summary>Scrolls the row at once so the quest after the last completed one shows near its left edge.</summary>
    public void ScrollToCurrentQuest()
    {
        if (RowView is null) return;
        int count = SeasonManager.GetQuests()?.Count ?? 0;
        RowView.SetDragAmount(CurrentQuestScroll(SeasonManager.GetLastCompletedQuestId(), count, ColumnW, RowViewWidth), 0, true);
    }

    /// <summary>The row's fraction scrolled now (0 its start, 1 its end).</summary>
    public float RowScroll()
    {
        if (RowView is null || RowSpan is null) return 0;
        float range = RowSpan.Width - RowViewWidth;
        if (range <= 0) return 0;
        return Math.Clamp((RowView.Panel.LocalClipRect.X - (-RowViewWidth / 2f)) / range, 0, 1);
    }

    /// <summary>Fills everything from the season manager's answers of now.</summary>
    public void SetupData()
    {
        var config = SeasonManager.ConfigService();
        var quests = SeasonManager.GetQuests() ?? new List<SeasonQuestData>();
        bool gold = SeasonManager.HasGoldPass();
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm(config?.GetSeasonName());
        ActivateButton?.SetActive(!gold);
        GoldBadge?.SetActive(gold);
        if (GoldState is not null) GoldState.Text = ScriptLocalization.GetOrTerm(gold ? "Script/Season/UI/GoldPassActive" : "Script/Season/UI/GoldPassInactive");
        FillBoosts(gold);
        var active = SeasonManager.GetActiveQuestProgress();
        _activeId = active?.Id ?? -1;
        bool vaultPage = ShowingVault;
        VaultPage?.SetActive(vaultPage);
        RowHolder?.SetActive(!vaultPage);
        foreach (var l in TrackLabels) l?.Node.SetActive(!vaultPage);
        FillRows(quests.Count);
        int done = 0;
        foreach (var q in quests) if (SeasonManager.IsQuestCompleted(q.Id)) done++;
        if (BarFill is not null) BarFill.Width = Math.Max(8, (int)(1200f * (quests.Count == 0 ? 0 : (float)done / quests.Count)));
        FillActiveQuest(active, gold);
        FillVault();
        SetupBonusVaultData(quests.Count);
    }

    /// <summary>
    /// The row on its recycling list: a span as wide as every quest's column gives the scroll view its length, and
    /// the pooled columns are filled again for the quests they show now.
    /// </summary>
    private void FillRows(int count)
    {
        if (Rows is null || RowSpan is null) return;
        _fillRow ??= FillRow;
        int width = Math.Max(1, count * ColumnW);
        if (!Rows.IsInitialized || RowSpan.Width != width || Rows.GetTotalSize() != count)
        {
            RowSpan.Width = width;
            RowSpan.Node.LocalPosition = new Vector3(-RowViewWidth / 2f + width / 2f, 0, 0);
            if (!Rows.IsInitialized) Rows.Initialize(count, _fillRow, false, 1);
            else Rows.SetTotalSize(count, true);
        }
        else Rows.UpdateItems();
    }

    private void FillRow(ScrollerItem item)
    {
        if (item.Node.GetComponent<RowLink>()?.Column is not { } col) return;
        if (SeasonManager.GetQuests() is not { } quests || item.Index < 0 || item.Index >= quests.Count) { item.Node.SetActive(false); return; }
        var q = quests[item.Index];
        col.Quest = q;
        if (col.Number is not null) col.Number.Text = q.Id.ToString(CultureInfo.InvariantCulture);
        col.Highlight?.Node.SetActive(q.Id == _activeId);
        col.Free.Quest = col.Gold.Quest = q;
        FillSide(col.Free, q.FreeReward, GetRewardStatus(q, false));
        var gold = GetRewardStatus(q, true);
        bool broken = true;
        if (_chainBreakStart >= 0) (gold, broken) = ChainBreak(item.Index, quests.Count, Time.RealtimeSinceStartup - _chainBreakStart, gold);
        FillSide(col.Gold, q.GoldReward, gold, broken);
    }

    /// <summary>The vault's strip under the quests: how far the bonus quests are; a tap turns to the vault's page.</summary>
    private void FillVault()
    {
        bool shown = HasVaultSection();
        VaultPanel?.SetActive(shown);
        if (!shown || VaultLabel is null) return;
        VaultLabel.Text = ScriptLocalization.GetOrTerm("Script/Season/UI/Vault").Replace("{0}", SeasonManager.GetCompletedBonusQuestCount().ToString(CultureInfo.InvariantCulture) + "/"
            + SeasonSaveData.MaxBonusQuests.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>The vault section: the panel always, the active bonus reward beside it while bonus quests run.</summary>
    private void SetupBonusVaultData(int questCount)
    {
        if (BonusVault is null || !HasVaultSection()) return;
        if (SeasonManager.ProgressService() is { } progress && !progress.DidBonusQuestsAndRewardsAssigned())
        {
            SeasonManager.FillBonusQuestPool();
            SeasonManager.FillBonusQuestRewardPool();
        }
        var rewards = SeasonManager.ConfigService()?.GetBonusQuestRewards();
        if (!ReferenceEquals(BonusVault.modalSeasonPassReference, this) || !ReferenceEquals(BonusVault.bonusRewards, rewards)) BonusVault.SetBonusVault(this, rewards);
        else BonusVault.RefreshBonusVault();
        bool allQuests = SeasonManager.DidCompleteAllQuests();
        bool bonusRunning = allQuests && !SeasonManager.DidCompleteAllBonusQuests();
        BonusRewardItem?.Node.SetActive(bonusRunning);
        if (bonusRunning) BonusRewardItem?.SetBonusRewardItem(this, SeasonManager.ProgressService()?.GetActiveBonusQuestReward());
        int completed = SeasonManager.ProgressService()?.GetCompletedQuests()?.Count ?? 0;
        if (BonusVault.Content is { } content)
            content.LocalPosition = new Vector3(allQuests ? 0 : VaultContentShift(completed, questCount, SeasonManager.HasGoldPass()), content.LocalPosition.Y, content.LocalPosition.Z);
    }

    /// <summary>A boost badge's tooltip, opened under the badge; the same badge again closes it.</summary>
    public void ShowToolTipForSpeedBuff() => ShowBoostTooltip(0, "ShowToolTipForSpeedBuff");
    public void ShowToolTipForCompassBuff() => ShowBoostTooltip(1, "ShowToolTipForCompassBuff");
    public void ShowToolTipForStorageBuff() => ShowBoostTooltip(2, "ShowToolTipForStorageBuff");

    private void ShowBoostTooltip(int badge, string uiEvent)
    {
        VxAnalyticsHelper.SendUIEvent("SeasonPass", uiEvent);
        BoostTip?.Trigger(BoostKinds[badge], new Vector3(BoostBadgeX(badge), BoostTipY, 0));
    }

    public static float BoostBadgeX(int badge) => -200 + badge * 220;
    public const float BoostTipY = 290 - 38 - SeasonBoostTooltip.Height / 2f - 6;

    /// <summary>The tooltip's gold pass offer: the tooltip and this screen close and the gold pass offer opens.</summary>
    public void OnClickGoldPass()
    {
        BoostTip?.Hide();
        OpenPurchase();
    }

    private void FillBoosts(bool gold)
    {
        var kinds = new[] { SeasonQuestRewardType.SpeedBoost, SeasonQuestRewardType.CompassBoost, SeasonQuestRewardType.StorageBoost };
        for (int i = 0; i < 3; i++)
        {
            if (BoostLabels[i] is not { } l) continue;
            int percent = SeasonManager.GetBoostMultiplier(kinds[i]);
            l.Text = percent == 0 ? ScriptLocalization.GetOrTerm("Script/Season/UI/Boostinactive")
                : i == 2 ? "x" + SeasonManager.GetBoostText(kinds[i]) : "+" + percent.ToString(CultureInfo.InvariantCulture) + "%";
            l.Color = gold ? Color.FromHex("fff2a8") : Color.White;
            l.Effect = gold ? LabelEffect.Outline : LabelEffect.None;
            l.EffectColor = Color.FromHex("6a3c00");
        }
    }

    /// <summary>
    /// The active quest with its count; once every quest is done, the bonus quest that runs (while the season has a
    /// vault), or every quest done; between two quests the wait for the next one and its target.
    /// </summary>
    private void FillActiveQuest(SeasonQuestProgress? active, bool gold)
    {
        var quest = active is null ? null : SeasonManager.GetQuest(active.Id);
        bool allDone = SeasonManager.ProgressService()?.DidCompleteAllQuests() == true;
        _waitingForNext = quest is null && !allDone;
        string text = "", count = "";
        if (quest is not null)
        {
            text = QuestName(quest);
            count = active!.Progress.ToString(CultureInfo.InvariantCulture) + "/" + quest.Target.ToString(CultureInfo.InvariantCulture);
        }
        else if (allDone && SeasonManager.HasSeasonBonusVaultConfig() && !SeasonManager.DidCompleteAllBonusQuests()
                 && SeasonManager.GetActiveBonusQuest() is { } bonus && SeasonManager.ProgressService()?.GetActiveBonusQuestProgress() is { } bp)
        {
            int target = bonus.TargetAt(SeasonManager.GetCompletedBonusQuestCount());
            text = ScriptLocalization.GetOrTerm(bonus.Name).Replace("{#}", target.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            count = bp.Progress.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
        }
        else if (allDone) text = ScriptLocalization.GetOrTerm("Script/Season/UI/AllDone");
        else
        {
            // The next quest is not open yet: its target waits at 0, the wait is counted down every second.
            count = "0/" + (SeasonManager.GetNextUnlockQuest()?.Target ?? 0).ToString(CultureInfo.InvariantCulture);
            _lastWaitSeconds = long.MinValue;
            text = WaitText();
        }
        if (QuestText is not null) QuestText.Text = text;
        if (QuestCount is not null) QuestCount.Text = count;
        int price = SeasonManager.GetActiveQuestFastFinishCost();
        FinishNowButton?.SetActive(gold && quest is not null && price >= 0);
        if (FinishPrice is not null && price >= 0) FinishPrice.Text = price.ToString(CultureInfo.InvariantCulture);
        JumpButton?.SetActive(JumpTarget(quest) is not null);
        QuestInfoButton?.SetActive(quest is not null);
    }

    /// <summary>"Next quest in 3h": the wait for the next quest in its largest whole unit.</summary>
    private static string WaitText() =>
        ScriptLocalization.GetOrTerm(NextQuestTerm).Replace("{0}", SeasonUIHelper.FormatTime(WaitLeft()), StringComparison.Ordinal);

    public const string NextQuestTerm = "Dialogs/Season_Pass_Ver43_Tips_23";

    /// <summary>The quest's name with its target in place of "{#}".</summary>
    public static string QuestName(SeasonQuestData quest) =>
        ScriptLocalization.GetOrTerm(quest.Name).Replace("{#}", quest.Target.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The first live object of the quest's category; none for a quest of any or no category.</summary>
    public static DrawnObject? JumpTarget(SeasonQuestData? quest)
    {
        if (quest is null || quest.Category is SeasonQuestCategory.None or SeasonQuestCategory.Any) return null;
        if (SeasonManager.ProgressService() is not { } p) return null;
        var category = p.MapCategoryID(quest.Category);
        if (!DrawnObject.CategoryObjects.TryGetValue(category, out var list)) return null;
        foreach (var o in list) if (!o.IsDead) return o;
        return null;
    }

    private static void FillSide(Side side, SeasonQuestRewardData? reward, RewardStatus status, bool chainsBroken = true)
    {
        side.Status = status;
        side.Claim?.SetActive(status == RewardStatus.CanClaim);
        if (side.Back is not null)
            side.Back.Color = status switch
            {
                RewardStatus.CanClaim => new Color(1f, 0.93f, 0.55f, 1f),
                RewardStatus.Claimed => new Color(0.72f, 0.9f, 0.72f, 1f),
                RewardStatus.Chained or RewardStatus.ChainedButQuestPassed => new Color(0.62f, 0.6f, 0.68f, 1f),
                _ => Color.White,
            };
        if (side.Mark is not null)
        {
            string? mark = status switch
            {
                RewardStatus.Claimed => "Icon_Check",
                RewardStatus.Chained or RewardStatus.ChainedButQuestPassed => "Icon_Lock",
                RewardStatus.BreakTheChain => chainsBroken ? "Fx_Sparkle" : "Icon_Lock",
                _ => null,
            };
            side.Mark.Node.SetActive(mark is not null);
            if (mark is not null) side.Mark.SpriteName = mark;
        }
        if (reward is null) { side.Icon?.Node.SetActive(false); if (side.Amount is not null) side.Amount.Text = ""; return; }
        bool isObject = reward.Type is SeasonQuestRewardType.CampObject && reward.Id is { Length: > 0 } && MatchObjectDefinition.Definitions.ContainsKey(reward.Id);
        side.Icon?.Node.SetActive(!isObject);
        side.ObjectIcon?.Node.SetActive(isObject);
        if (isObject && side.ShownObject != reward.Id && side.ObjectIcon is { } holder)
        {
            DrawnObject.CreateArtIcon_ForVitr(reward.Id!, holder, false);
            side.ShownObject = reward.Id;
        }
        else if (!isObject && side.Icon is not null) side.Icon.SpriteName = IconOf(reward.Type);
        if (side.Amount is not null)
            side.Amount.Text = SeasonManager.IsBoost(reward.Type) ? "+" + reward.Amount.ToString(CultureInfo.InvariantCulture) + "%" : "x" + reward.Amount.ToString(CultureInfo.InvariantCulture);
    }

    public static string IconOf(SeasonQuestRewardType type) => type switch
    {
        SeasonQuestRewardType.Coin => "Icon_Coin",
        SeasonQuestRewardType.Wood => "Icon_Stone",
        SeasonQuestRewardType.Gem => "Icon_Gem",
        SeasonQuestRewardType.SpeedBoost => "Icon_Bolt",
        SeasonQuestRewardType.CompassBoost => "Icon_Clock",
        SeasonQuestRewardType.StorageBoost => "Icon_Plus",
        SeasonQuestRewardType.Portrait => "Icon_Heart",
        _ => "Icon_Star",
    };

    // The end timer's characters, written each second with no new string.
    private readonly char[] _endTimerChars = new char[160];

    protected override void Update()
    {
        base.Update();
        if (_chainBreakStart >= 0) StepChainBreak();
        if (_waitingForNext) StepWait();
        if (EndTimer is null || SeasonManager.ConfigService() is not { } c || !c.IsConfigLoaded()) return;
        var left = c.GetSeasonEnd() - Zarvo.Framework.Core.ServerTime.UtcNow.UtcDateTime;
        // The label changes only with whole seconds, so it is written (and its text made) once a second.
        long seconds = (long)Math.Floor(left.TotalSeconds);
        if (seconds == _lastTimerSeconds) return;
        _lastTimerSeconds = seconds;
        Span<char> time = stackalloc char[SeasonPassHudRules.TimeChars];
        var clock = time[..SeasonPassHudRules.WriteTime(time, left)];
        EndTimer.ShowChars(_endTimerChars.AsSpan(0, TemplateChars.Fill(_endTimerChars, ScriptLocalization.GetOrTerm("Script/Season/UI/EndsIn"), clock)));
    }

    /// <summary>The wait for the next quest, written once a second; when the quest opens the panel shows it.</summary>
    private void StepWait()
    {
        if (SeasonManager.ProgressService() is not { } progress) return;
        if (progress.GetActiveQuestProgress() is not null) { SetupData(); return; }
        long seconds = (long)Math.Floor((progress.GetNextQuestUnlockDate() - Zarvo.Framework.Core.ServerTime.UtcNow.UtcDateTime).TotalSeconds);
        if (seconds == _lastWaitSeconds) return;
        _lastWaitSeconds = seconds;
        if (QuestText is null) return;
        // The wait's text, written into the screen's own characters: the label takes a new text only when it changed
        // (a wait of hours changes once an hour).
        Span<char> time = stackalloc char[SeasonUIHelper.TimeChars];
        var wait = time[..SeasonUIHelper.WriteTime(time, WaitLeft())];
        QuestText.ShowChars(_waitChars.AsSpan(0, TemplateChars.Fill(_waitChars, ScriptLocalization.GetOrTerm(NextQuestTerm), wait)));
    }

    private readonly char[] _waitChars = new char[200];

    private static TimeSpan WaitLeft() =>
        (SeasonManager.ProgressService()?.GetNextQuestUnlockDate() ?? DateTime.MinValue) - Zarvo.Framework.Core.ServerTime.UtcNow.UtcDateTime;

    /// <summary>While the chains break, the shown columns are refilled ten times a second; then the opening is over.</summary>
    private void StepChainBreak()
    {
        int count = SeasonManager.GetQuests()?.Count ?? 0;
        double now = Time.RealtimeSinceStartup;
        bool going = ChainsBreaking(count);
        if (going && now - _chainRefill < 0.1) return;
        _chainRefill = now;
        Rows?.UpdateItems();
        if (!going) _chainBreakStart = -1;
    }

    // ------------------------------------------------------------------ buttons

    public void OnCloseClicked()
    {
        VxAnalyticsHelper.SendUIEvent("SeasonPass", "Close");
        HideAsClosed();
    }

    public void OnFreeRewardClaimClicked() => OnClaimClicked(false);
    public void OnGoldRewardClaimClicked() => OnClaimClicked(true);

    /// <summary>A row's claim button (free or gold side): every open reward of both tracks is claimed.</summary>
    private void OnClaimClicked(bool gold)
    {
        VxAnalyticsHelper.SendUIEvent("SeasonPass", gold ? "ClaimGoldReward" : "ClaimFreeReward");
        bool any = SeasonManager.ClaimAllOpenRewards();
        SetupData();
        Component_Kesh_SeasonPassHUD.Instance?.RefreshState();
        if (any && !Game.InAHomeArea && PopupManager.Instance is { } m)
        {
            // Away from home the rewards went to the bring-home list: the screen comes back to show what is claimed.
            m.HideAllPopups();
            Show(PopupAdditionMode.STACK);
        }
    }

    public void OnLockClicked()
    {
        VxAnalyticsHelper.SendUIEvent("SeasonPass", "GoldRewardLock");
        OpenPurchase();
    }

    public void OnActivateClicked()
    {
        if (SeasonManager.HasGoldPass()) return;
        VxAnalyticsHelper.SendUIEvent("SeasonPass", "Activate");
        AudioManager.Play(SoundClipId.SFX_TapPurpleStar1);
        OpenPurchase();
    }

    private void OpenPurchase()
    {
        if (!Templates.Exists(PurchaseTemplate)) { GuiManager.ErrorMessage("[SeasonPass] No screen " + PurchaseTemplate + " yet."); return; }
        HideAsClosed();
        PopupManager.Instance?.ShowPopup(PurchaseTemplate, PopupAdditionMode.STACK);
    }

    /// <summary>A reward's information popup: what it is, or for a boost its level before and after.</summary>
    public void OnRewardClicked(Side side, bool isGold)
    {
        if (side.Quest is not { } quest || RewardOf(quest, isGold) is not { } reward) return;
        if (isGold) AudioManager.Play(SoundClipId.SFX_WheelCollectNormalReward);
        else AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
        PopupDefinition? d = SeasonManager.IsBoost(reward.Type)
            ? SeasonRewardInfo.ForBoost(reward, BoostBeforeUpgrade(SeasonManager.GetQuests(), quest, reward.Type, SeasonManager.ConfigService()), isGold)
            : SeasonRewardInfo.For(reward, isGold);
        if (d is not null) PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);
    }

    private static SeasonQuestRewardData? RewardOf(SeasonQuestData quest, bool isGold) => isGold ? quest.GoldReward : quest.FreeReward;

    /// <summary>
    /// The boost a quest's boost reward raises from: the season's base boost of its kind, replaced by every earlier
    /// quest's boost reward of that kind (free before gold), the last one winning.
    /// </summary>
    public static int BoostBeforeUpgrade(List<SeasonQuestData>? quests, SeasonQuestData quest, SeasonQuestRewardType type, ISeasonConfigService? config)
    {
        int level = type switch
        {
            SeasonQuestRewardType.SpeedBoost => config?.GetBaseSpeedBoost() ?? 0,
            SeasonQuestRewardType.CompassBoost => config?.GetBaseCompassBoost() ?? 0,
            _ => config?.GetBaseStorageBoost() ?? 0,
        };
        if (quests is null) return level;
        foreach (var q in quests)
        {
            if (q.Id >= quest.Id) continue;
            if (q.FreeReward is { } f && f.Type == type) level = f.Amount;
            if (q.GoldReward is { } g && g.Type == type) level = g.Amount;
        }
        return level;
    }

    /// <summary>The active quest's popup, without finish-now (the screen has its own button for that).</summary>
    public void OnQuestInfoClicked()
    {
        var quest = SeasonManager.GetActiveQuestProgress() is { } a ? SeasonManager.GetQuest(a.Id) : null;
        if (quest is null) return;
        PopupManager.Instance?.ShowPopup(new SeasonQuestDefinition(quest.Type, quest.Category, QuestName(quest)), PopupAdditionMode.STACK);
    }

    public void Click_OpenIntroducion()
    {
        PopupManager.Instance?.ShowPopup(new ModalSeasonIntroducionDefinition(), PopupAdditionMode.STACK);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }

    public void OnFinishNowClicked()
    {
        if (!SeasonManager.FastFinishActiveQuest()) { Currencies.ShowNotEnoughPremiumCurrency(false); return; }
        SetupData();
        Component_Kesh_SeasonPassHUD.Instance?.RefreshState();
        // The row follows the finished quest, but never scrolls back.
        if (RowView is not null && CurrentQuestScroll(SeasonManager.GetLastCompletedQuestId(), SeasonManager.GetQuests()?.Count ?? 0, ColumnW, RowViewWidth) > RowScroll()) ScrollToCurrentQuest();
    }

    public void OnJumpClicked()
    {
        var quest = SeasonManager.GetActiveQuestProgress() is { } a ? SeasonManager.GetQuest(a.Id) : null;
        if (JumpTarget(quest) is not { } target) return;
        PopupManager.Instance?.HideAllPopups();
        CameraManager.Instance?.SwoopTo(target.Node);
        target.ForceAddTapArrow(0, false, true, null);
    }

    /// <summary>The vault's strip turns between the vault and the quest row.</summary>
    public void ShowVaultPage()
    {
        _vaultShown = !_vaultShown;
        SetupData();
        if (!_vaultShown) ScrollToCurrentQuest();
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var s = D.Root<ModalSeasonPass>(b);
        // What the screen shows belongs to its season: it closes when the season ends.
        SeasonPopup.AddClosers(b.Node, disconnect: false);
        var window = D.Window(b.Node, W, H, out _, false);
        s.Header = D.Title(window, W, H);
        D.CloseBox(window, W, H).OnClick.Add(s.OnCloseClicked);
        s.EndTimer = D.Label(window, "EndTimer", 34, D.Ink, new Vector3(-W / 2f + 260, 290, 0), 440, 50);

        // The gold pass and the boosts, top right.
        var act = D.Button(window, "ActivateButton", "Button_Orange", new Vector3(W / 2f - 190, 290, 0), 320, 80, out var actText);
        // Two lines where a language's words are long ("Obter passe dourado"), at a size still read.
        actText.FontSize = 34; actText.Height = 74;
        actText.Text = ScriptLocalization.GetOrTerm("Script/Season/UI/Activate");
        act.OnClick.Add(s.OnActivateClicked);
        s.ActivateButton = act.Node;
        s.GoldBadge = D.Sprite(window, "Icon_Star", new Vector3(W / 2f - 330, 290, 0), 76, 76, SpriteType.Simple, 4).Node;
        s.GoldBadge.GetComponent<UiSprite>()!.Color = Color.FromHex("ffd84a");
        s.GoldState = D.Label(window, "GoldState", 34, D.Ink, new Vector3(W / 2f - 160, 290, 0), 260, 60);
        string[] boostIcons = ["Icon_Bolt", "Icon_Clock", "Icon_Plus"];
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(-200 + i * 220, 290, 0);
            D.Sprite(window, "Panel_Blue", at, 200, 76, SpriteType.Sliced, 2);
            D.Sprite(window, boostIcons[i], at + new Vector3(-62, 0, 0), 56, 56, SpriteType.Simple, 3);
            s.BoostLabels[i] = D.Label(window, "Boost" + i, 28, Color.White, at + new Vector3(27, 0, 0), 142, 60);
            s.BoostLabels[i].Depth = 4;
            int boost = i;
            var hit = new SceneNode("BoostButton" + i, window) { LocalPosition = at };
            var area = hit.AddComponent<UiWidget>();
            area.Width = 200; area.Height = 76;
            hit.AddComponent<UiCollider>();
            hit.AddComponent<UiButton>().OnClick.Add(boost switch { 0 => s.ShowToolTipForSpeedBuff, 1 => s.ShowToolTipForCompassBuff, _ => s.ShowToolTipForStorageBuff });
        }

        // The overall bar and the active quest.
        D.Sprite(window, "Bar_Frame", new Vector3(0, 222, 0), 1220, 36, SpriteType.Sliced, 2);
        s.BarFill = D.Sprite(window, "Bar_FillGold", new Vector3(-600, 222, 0), 8, 26, SpriteType.Sliced, 3);
        s.BarFill.Pivot = Pivot.Left;
        // The quest bar ends before the "Go" button, which sits in the gap between it and the finish button.
        var questPanel = D.Sprite(window, "Panel_Blue", new Vector3(QuestBarLeft + QuestBarWidth / 2f, 160, 0), QuestBarWidth, 76, SpriteType.Sliced, 2);
        questPanel.Color = new Color(0.85f, 0.9f, 1f, 1f);
        s.QuestText = D.Label(window, "QuestText", 34, D.Ink, new Vector3(-330, 160, 0), 660, 70);
        s.QuestCount = D.Label(window, "QuestCount", 40, D.Ink, new Vector3(110, 160, 0), 180, 70);
        var finish = D.Button(window, "FinishNowButton", "Button_Green", new Vector3(540, 160, 0), 300, 84, out var finishText);
        finishText.Text = ScriptLocalization.GetOrTerm("Script/Season/UI/FinishNow");
        finishText.Node.LocalPosition = new Vector3(-40, 5, 0);
        D.Sprite(finish.Node, "Icon_Gem", new Vector3(70, 22, 0), 40, 40, SpriteType.Simple, 6);
        s.FinishPrice = D.Label(finish.Node, "Price", 30, Color.White, new Vector3(110, 22, 0), 80, 40);
        s.FinishPrice.Depth = 6;
        finish.OnClick.Add(s.OnFinishNowClicked);
        s.FinishNowButton = finish.Node;
        var questInfo = D.Button(window, "QuestInfoButton", "Button_Blue", new Vector3(-725, 160, 0), 76, 76, out var questInfoText);
        questInfoText.Text = "?";
        questInfo.OnClick.Add(s.OnQuestInfoClicked);
        s.QuestInfoButton = questInfo.Node;
        var intro = D.Button(window, "IntroducionButton", "Button_Blue", new Vector3(-W / 2f + 90, H / 2f - 95, 0), 90, 90, out var introText);
        introText.Text = "i";
        intro.OnClick.Add(s.Click_OpenIntroducion);
        var jump = D.Button(window, "JumpButton", "Button_Blue", new Vector3(QuestBarLeft + QuestBarWidth + 16 + JumpWidth / 2f, 160, 0), JumpWidth, 84, out var jumpText);
        jumpText.Text = ScriptLocalization.GetOrTerm("Script/Season/UI/Go");
        jump.OnClick.Add(s.OnJumpClicked);
        s.JumpButton = jump.Node;

        // The quest columns, free reward above and gold below, on a row dragged sideways (or turned with the wheel).
        // The track names within the window's edge, left of the row, at their own size ("Ücretsiz").
        s.TrackLabels[0] = D.Label(window, "FreeTrack", 28, D.Ink, new Vector3(-W / 2f + 82, -55, 0), 128, 50);
        s.TrackLabels[0]!.Text = ScriptLocalization.GetOrTerm("Script/Season/UI/Free");
        s.TrackLabels[1] = D.Label(window, "GoldTrack", 28, D.Ink, new Vector3(-W / 2f + 82, -300, 0), 128, 50);
        s.TrackLabels[1]!.Text = ScriptLocalization.GetOrTerm("Script/Season/UI/Gold");
        var holder = new SceneNode("QuestRow", window) { LocalPosition = new Vector3(50, -165, 0) };
        s.RowHolder = holder;
        var view = ClippedScrollView.Build(holder, "View", Vector3.Zero, RowViewWidth, RowViewHeight, Movement.Horizontal, D.PanelDepth + 1);
        view.ContentPivot = Pivot.Left;
        s.RowView = view;
        var viewNode = view.Node;
        var spanNode = new SceneNode("Span", viewNode);
        s.RowSpan = spanNode.AddComponent<UiWidget>();
        s.RowSpan.Width = 1; s.RowSpan.Height = 8;
        var rows = viewNode.AddComponent<InfiniteScroller>();
        rows.ScrollView = view;
        rows.ItemSize = new Vector2(ColumnW, RowViewHeight);
        rows.Instantiator = () => s.MakeColumn(viewNode);
        s.Rows = rows;

        // The boost tooltip, under the boost it explains.
        s.BoostTip = SeasonBoostTooltip.Build(window, s.OnClickGoldPass);

        // The bonus vault's strip, bottom left: a tap turns to the vault's page after the last quests.
        var vault = new SceneNode("BonusVaultStrip", window) { LocalPosition = new Vector3(-W / 2f + 300, -452, 0) };
        s.VaultPanel = vault;
        D.Sprite(vault, "Panel_Blue", Vector3.Zero, 480, 60, SpriteType.Sliced, 2);
        D.Sprite(vault, "Icon_Offer", new Vector3(-205, 0, 0), 52, 52, SpriteType.Simple, 3);
        s.VaultLabel = D.Label(vault, "Count", 28, D.Ink, new Vector3(-10, 0, 0), 340, 50);
        s.VaultLabel.Depth = 4;
        var stripArea = vault.AddComponent<UiWidget>();
        stripArea.Width = 480; stripArea.Height = 60; stripArea.Depth = 5;
        vault.AddComponent<UiCollider>();
        vault.AddComponent<UiButton>().OnClick.Add(s.ShowVaultPage);

        // The vault's page: the active bonus reward, then the vault.
        var page = new SceneNode("VaultPage", window) { LocalPosition = new Vector3(0, -150, 0) };
        s.VaultPage = page;
        s.BonusVault = Component_Kesh_ModalSeasonPassBonusVault.Build(page, new Vector3(60, -20, 0), 1300, 540, VaultHolders);
        s.BonusRewardItem = Component_Kesh_ModalSeasonPassBonusRewardItem.Build(page, new Vector3(-700, -20, 0));
        page.SetActive(false);
    }

    /// <summary>One pooled column of the row: its quest number, highlight and both reward sides.</summary>
    private ScrollerItem MakeColumn(SceneNode parent)
    {
        var col = new Column();
        var n = new SceneNode("Row" + Columns.Count.ToString(CultureInfo.InvariantCulture), parent) { Layer = parent.Layer };
        col.Node = n;
        // From above the number down to just under the gold cell, clear of the vault strip below the row.
        col.Highlight = D.Sprite(n, "Panel_Blue", new Vector3(0, 8, 0), ColumnW - 6, 524, SpriteType.Sliced, 1);
        col.Highlight.Color = new Color(1f, 0.85f, 0.3f, 0.55f);
        D.Sprite(n, "Button_Blue", new Vector3(0, 250, 0), 90, 56, SpriteType.Sliced, 2);
        col.Number = D.Label(n, "Number", 34, Color.White, new Vector3(0, 252, 0), 90, 52);
        col.Number.Depth = 4;
        SideCell(this, n, col.Free, new Vector3(0, 110, 0), false);
        SideCell(this, n, col.Gold, new Vector3(0, -135, 0), true);
        ListViews.SetLayer(n, parent.Layer);
        col.Item = n.AddComponent<ScrollerItem>();
        n.AddComponent<RowLink>().Column = col;
        Columns.Add(col);
        return col.Item;
    }

    private static void SideCell(ModalSeasonPass s, SceneNode row, Side side, Vector3 at, bool gold)
    {
        var n = new SceneNode(gold ? "Gold" : "Free", row) { LocalPosition = at };
        side.Back = D.Sprite(n, "Panel", Vector3.Zero, ColumnW - 30, 230, SpriteType.Sliced, 2);
        var frame = D.Sprite(n, gold ? "Button_Orange" : "Button_Blue", new Vector3(0, 103, 0), ColumnW - 40, 20, SpriteType.Sliced, 3);
        frame.Node.Name = "Band";
        side.Icon = D.Sprite(n, "Icon_Star", new Vector3(0, 35, 0), 90, 90, SpriteType.Simple, 4);
        // An object's picture takes the cell's width between the band and the amount: a wide flat chest fills the
        // cell as a tall egg does, not a square in its middle.
        var iconNode = new SceneNode("ObjectIcon", n) { LocalPosition = new Vector3(0, ObjectBoxY, 0) };
        var host = iconNode.AddComponent<UiSpriteHost>();
        host.Width = ObjectBoxW; host.Height = ObjectBoxH; host.Depth = 4;
        side.ObjectIcon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        side.Amount = D.Label(n, "Amount", 32, D.Ink, new Vector3(0, -30, 0), ColumnW - 40, 40);
        side.Mark = D.Sprite(n, "Icon_Check", new Vector3(62, 72, 0), 52, 52, SpriteType.Simple, 6);
        var claim = D.Button(n, "ClaimButton", "Button_Green", new Vector3(0, -80, 0), ColumnW - 50, 64, out var claimText);
        claimText.Text = ScriptLocalization.GetOrTerm("Script/Season/UI/Claim");
        claimText.FontSize = 34;
        claim.OnClick.Add(gold ? s.OnGoldRewardClaimClicked : s.OnFreeRewardClaimClicked);
        side.Claim = claim.Node;
        // A tap on a reward tells what it is; the lock of a gold reward opens the gold pass offer instead.
        n.AddComponent<UiCollider>();
        var area = n.AddComponent<UiWidget>();
        area.Width = ColumnW - 30; area.Height = 230;
        var detail = n.AddComponent<UiButton>();
        detail.OnClick.Add(() =>
        {
            if (gold && side.Status is RewardStatus.Chained or RewardStatus.ChainedButQuestPassed) s.OnLockClicked();
            else s.OnRewardClicked(side, gold);
        });
    }
}
