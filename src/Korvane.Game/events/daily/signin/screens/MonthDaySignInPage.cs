/*
 * Builds the month calendar page and keeps its cells in step with the static MonthDaySignInView,
 * which holds the current day, the claimed lists and the free repairs left. Build creates the
 * nodes once; Open and a change of date call UpdatePopup, which fills the day cells and then
 * UIinfo for the title, progress bar and milestones. A tap comes back through OnDay or
 * OnMilestone, and the view decides whether the claim or repair succeeds. Successes end in
 * Claimed, which saves and refills the page. Build has to run before Open, since a refill writes
 * into cells that Build made.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>One day of the month calendar: claimed, today, a missed day to repair, or a later day.</summary>
public sealed class MonthDaySignInItem : Component
{
    public UiSprite? Back;
    public SceneNode? _claimState, _repairState;
    public Component_Vitr_DrawnObjectIcon? _mainIcon;
    public UiLabel? _dayLabel, _rewardNumLabel;
    public int _day, _rewardNum;
    /// <summary>
    /// Name of the picture now loaded in the icon; SetRewardInfo compares against it so a refill
    /// with the same reward does not build the picture again.
    /// </summary>
    public string _blueprintName = "";
    /// <summary>1 claimed, 2 today, 3 missed, 4 later.</summary>
    public int State { get; private set; }

    /// <summary>
    /// Fills the cell for a calendar day or, with accumulation set, for a milestone. In the second
    /// case day is a number of claimed days, and _day keeps it in that sense for OnMilestone to
    /// claim with.
    /// </summary>
    public void SetRewardInfo(int day, int count, string blueprint, bool accumulation)
    {
        _day = day; _rewardNum = count;
        if (_dayLabel is not null) _dayLabel.Text = SignInPages.Term(accumulation ? "Dialogs/Sign_Reward_Tips_8" : "Dialogs/Sign_Reward_Tips_2", day);
        if (_rewardNumLabel is not null) _rewardNumLabel.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
        if (_mainIcon is not null && _blueprintName != blueprint) { _blueprintName = blueprint; SignInPages.ShowIcon(_mainIcon, blueprint); }
    }

    /// <summary>
    /// Stores the state before any drawing, because OnDay chooses its action from State even when
    /// the cell has no background. State 3, for example, shows the lock over an untinted orange
    /// button; state 1 shows the check over a blue one dimmed to 0.7.
    /// </summary>
    public void SetState(int state)
    {
        State = state;
        P.SetActive(_claimState, state == 1);
        P.SetActive(_repairState, state == 3);
        if (Back is null) return;
        Back.SpriteName = state == 2 ? "Button_Green" : state == 3 ? "Button_Orange" : "Button_Blue";
        Back.Color = state == 1 ? new Color(0.7f, 0.7f, 0.7f, 1) : state == 4 ? new Color(0.85f, 0.9f, 1f, 1) : Color.White;
    }

    /// <summary>
    /// The click handler receives the cell itself, so one page method can serve a whole group of
    /// cells and read _day and State as they are at the moment of the tap.
    /// </summary>
    internal static MonthDaySignInItem Build(SceneNode parent, string name, Vector3 pos, int w, int h, Action<MonthDaySignInItem> click)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var c = n.AddComponent<MonthDaySignInItem>();
        // The cell's own sprite is what its collider takes its size from.
        var back = c.Back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Blue"; back.Type = SpriteType.Sliced; back.Width = w; back.Height = h; back.Depth = 4;
        c._dayLabel = D.Label(n, "Day", 24, Color.White, new Vector3(0, h / 2f - 20, 0), w - 10, 30);
        c._dayLabel.Depth = 6;
        // Under the day's caption: the picture, its count under it (clear of the repair lock in the lower left).
        var at = P.PictureOverCount(h / 2f - 36, -h / 2f + 3, w - 16, h - 50, 22);
        c._mainIcon = P.IconHolder(n, "Icon", at.IconPos, at.IconSize, 6);
        // The count is kept narrow for the lock's sake: with w = 128 the lock covers x from -59 to
        // -25, while a centred count 44 wide reaches from -22 to 22.
        c._rewardNumLabel = P.CountLabel(n, "Count", 22, at.CountPos, w - 84, at.CountHeight, 8);
        c._claimState = D.Sprite(n, "Icon_Check", Vector3.Zero, 70, 70, SpriteType.Simple, 9).Node;
        c._repairState = D.Sprite(n, "Icon_Lock", new Vector3(-w / 2f + 22, -h / 2f + 22, 0), 34, 34, SpriteType.Simple, 9).Node;
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.95f, 0.95f, 1);
        b.OnClick.Add(() => click(c));
        return c;
    }
}

/// <summary>
/// The month calendar page: a cell for every day of the month, today's to claim, a missed day to repair (free a few
/// times a month, then for gems), and three milestones paid for days claimed this month.
/// </summary>
public sealed class MonthDaySignInPage : WelfarePage
{
    public const int Cols = 8, CellW = 128, CellH = 118;
    /// <summary>
    /// Day d sits at index d - 1. Build adds 31 cells whatever the month, and UpdatePopup hides
    /// those not in use.
    /// </summary>
    public readonly List<MonthDaySignInItem> _items = new();
    /// <summary>
    /// Slots 0, 1 and 2 take the milestones for 7 days, 15 days and any other count, as UIinfo
    /// assigns them.
    /// </summary>
    public readonly MonthDaySignInItem[] _accumulationitems = new MonthDaySignInItem[3];
    public UiLabel? _titleLabel, _accumulationCountLabel, _freeRepairLabel, _repairText;
    public UiSprite? _accumulationFill;
    public SceneNode? _repairPopup, _repairPopupFreeButton, _repairPopupConfirmedButton, _tipPopup;
    public UiLabel? _repairFreeCaption, _tipLabel;
    /// <summary>
    /// The day the repair popup was last opened for. The popup's buttons carry no day of their own,
    /// so ConfirmRepair relies on this being set first.
    /// </summary>
    private int repairDay;
    /// <summary>
    /// Date of the last refill. No real day or month is -1, so Update sees a difference until
    /// UpdatePopup has run once.
    /// </summary>
    private int shownDay = -1, shownMonth = -1;

    private static DateTime Today => MonthDaySignInView.Today;

    public override void Open()
    {
        // Comes before the refill, here as in Update, so that the cells are drawn from the view's
        // state as this call leaves it.
        MonthDaySignInView.RepairArchive();
        CloseRepairPopup();
        CloseTipPopup();
        UpdatePopup();
    }

    public void UpdatePopup()
    {
        var today = Today;
        shownDay = today.Day; shownMonth = today.Month;
        var rows = SignInManager.GetMonthDayDatas(today.Month);
        // Hides all the cells first, and only days with a table row are switched on again. After a
        // change from a 31-day to a 30-day month, the cell for day 31 therefore stays hidden.
        foreach (var item in _items) item.Node.SetActive(false);
        int monthDays = DateTime.DaysInMonth(today.Year, today.Month);
        foreach (var row in rows)
        {
            int d = row.Days;
            // A table row for a day this month does not have (the 29th of a short February) is not shown.
            if (d < 1 || d > _items.Count || d > monthDays) continue;
            var cell = _items[d - 1];
            cell.Node.SetActive(true);
            cell.SetRewardInfo(d, row.Num, row.BlueprintName, false);
            // The claimed test must come first, or today's cell would stay claimable after its
            // claim. With current day 10 and days 8 and 10 claimed, day 8 gives 1, day 9 gives 3,
            // day 10 gives 1 and day 11 gives 4.
            cell.SetState(MonthDaySignInView._claimedList.Contains(d) ? 1 : d == MonthDaySignInView._currentDay ? 2 : d < MonthDaySignInView._currentDay ? 3 : 4);
        }
        UIinfo();
    }

    public void UIinfo()
    {
        var today = Today;
        int days = DateTime.DaysInMonth(today.Year, today.Month), claimed = MonthDaySignInView._claimedList.Count;
        if (_titleLabel is not null) _titleLabel.Text = SignInPages.Term("Dialogs/Sign_Reward_Tips_4", today.Month);
        // The cast keeps this from being an integer division, which would leave the bar empty
        // until the last day. Twelve claimed days of 30 give 0.4.
        if (_accumulationFill is not null) _accumulationFill.FillAmount = Math.Clamp(claimed / (float)days, 0, 1);
        if (_accumulationCountLabel is not null)
            _accumulationCountLabel.Text = "[66ff00]" + claimed.ToString(CultureInfo.InvariantCulture) + "[-]/" + days.ToString(CultureInfo.InvariantCulture);
        if (_freeRepairLabel is not null)
            _freeRepairLabel.Text = SignInPages.Term("Dialogs/Sign_Reward_Tips_5", MonthDaySignInView._freeRepairTimes, MonthDaySignInView.FreeRepairCount);
        foreach (var cell in _accumulationitems) cell?.Node.SetActive(false);
        foreach (var row in SignInManager.GetAccumulationDatas(today.Month))
        {
            // Any count other than 7 or 15 goes to the last slot, so the table may set the final
            // milestone at a different count from month to month.
            int index = row.Days == 7 ? 0 : row.Days == 15 ? 1 : 2;
            if (_accumulationitems[index] is not { } cell) continue;
            cell.Node.SetActive(true);
            cell.SetRewardInfo(row.Days, row.Num, row.BlueprintName, true);
            // Milestones are reached by the number of claimed days, not by the date, and never
            // take state 3, so their lock stays hidden. With 9 days claimed and nothing collected,
            // the 7-day one gives 2 and the 15-day one gives 4.
            cell.SetState(MonthDaySignInView._accumulationClaimedList.Contains(row.Days) ? 1 : claimed >= row.Days ? 2 : 4);
        }
    }

    /// <summary>
    /// Routes a tap by the state drawn last. A claimed cell (1) has no case and ignores the tap; a
    /// claim that the view refuses leaves the page as it was.
    /// </summary>
    private void OnDay(MonthDaySignInItem cell)
    {
        switch (cell.State)
        {
            case 2:
                if (MonthDaySignInView.ClaimReward(cell._day)) Claimed();
                break;
            case 3:
                TryRepairClaimReward(cell._day);
                break;
            case 4:
                ShowInfoTip(SignInPages.Term("Script/SignIn_Later_Day"));
                break;
        }
    }

    /// <summary>
    /// Tries the claim without looking at State and explains a refusal afterwards: a milestone
    /// already collected stays silent, one not yet reached shows the tip with the days it needs.
    /// </summary>
    private void OnMilestone(MonthDaySignInItem cell)
    {
        if (MonthDaySignInView.ClaimAccumulation(cell._day)) Claimed();
        else if (!MonthDaySignInView._accumulationClaimedList.Contains(cell._day))
            ShowInfoTip(SignInPages.Term("Script/SignIn_Milestone_NotYet", cell._day));
    }

    /// <summary>
    /// Common ending of a day claim, a milestone claim and a repair. Call it only after the view
    /// has reported success, since it plays the sound and saves without checking anything itself.
    /// </summary>
    private void Claimed()
    {
        AudioManager.Play(SoundClipId.SFX_StarImpact);
        WelfareSave.Save();
        UpdatePopup();
        InLevel_UIEventHandler.Current?.WelflakeIconGreenPip();
    }

    /// <summary>The repair popup for a missed day: the free repair while one is left, else the paid one.</summary>
    public void TryRepairClaimReward(int day)
    {
        var kind = MonthDaySignInView.RepairKindOf(day);
        if (kind == MonthRepairKind.None) return;
        repairDay = day;
        P.SetActive(_repairPopup, true);
        if (_repairText is not null) _repairText.Text = SignInPages.Term("Script/SignIn_Repair_Body", day);
        // Exactly one of the two buttons may show, because Build places both at the same position
        // in the popup.
        bool free = kind == MonthRepairKind.Free;
        P.SetActive(_repairPopupFreeButton, free);
        P.SetActive(_repairPopupConfirmedButton, !free);
        if (free && _repairFreeCaption is not null)
            _repairFreeCaption.Text = SignInPages.Term("Dialogs/Sign_Reward_Tips_23", MonthDaySignInView._freeRepairTimes, MonthDaySignInView.FreeRepairCount);
    }

    /// <summary>
    /// Handler of both the free and the paid button. It passes on only the day, so the kind of
    /// repair is settled by the view and not by the button that was pressed.
    /// </summary>
    public void ConfirmRepair()
    {
        // A paid repair the player cannot afford leaves the popup open with the day unclaimed (the gem offer shows).
        if (!MonthDaySignInView.TryRepairClaimReward(repairDay)) return;
        CloseRepairPopup();
        Claimed();
    }

    public void CloseRepairPopup() => P.SetActive(_repairPopup, false);

    /// <summary>
    /// The tip has no timer: it stays until it is tapped or the page is opened again.
    /// </summary>
    public void ShowInfoTip(string text)
    {
        if (_tipLabel is not null) _tipLabel.Text = text;
        P.SetActive(_tipPopup, true);
    }

    public void CloseTipPopup() => P.SetActive(_tipPopup, false);

    /// <summary>
    /// Watches for the date changing while the page is on screen. UpdatePopup records the new day
    /// and month, so the refill happens once for a change and not on each frame.
    /// </summary>
    protected override void Update()
    {
        var today = Today;
        if (today.Day == shownDay && today.Month == shownMonth) return;
        MonthDaySignInView.RepairArchive();
        UpdatePopup();
    }

    /// <summary>
    /// Creates the node tree and wires the buttons. The cells hold no reward or state yet; those
    /// arrive with the first UpdatePopup.
    /// </summary>
    public static WelfarePage Build(SceneNode parent)
    {
        var n = new SceneNode("MonthDaySignInPage", parent);
        var page = n.AddComponent<MonthDaySignInPage>();
        float top = SignInPages.H / 2f;
        page._titleLabel = D.Label(n, "Title", 44, D.Ink, new Vector3(-250, top - 50, 0), 700, 64);
        page._freeRepairLabel = D.Label(n, "FreeRepairs", 30, D.Ink, new Vector3(380, top - 50, 0), 440, 50);
        var bar = D.Sprite(n, "Bar_Frame", new Vector3(-160, top - 118, 0), 860, 44, SpriteType.Sliced, 4);
        bar.Node.Name = "Progress";
        // The bar shares its centre with the frame and is 20 narrower and 14 lower, which leaves a
        // rim visible. It must be of the Filled type for the FillAmount set in UIinfo to have an
        // effect.
        page._accumulationFill = D.Sprite(n, "Button_Green", new Vector3(-160, top - 118, 0), 840, 30, SpriteType.Filled, 5);
        page._accumulationFill.Node.Name = "ProgressFill";
        page._accumulationCountLabel = D.Label(n, "ProgressCount", 30, Color.White, new Vector3(-160, top - 118, 0), 300, 40);
        page._accumulationCountLabel.Depth = 7;
        page._accumulationCountLabel.Effect = LabelEffect.Outline; page._accumulationCountLabel.EffectColor = new Color(0, 0, 0, 0.6f);
        for (int i = 0; i < 3; i++)
            page._accumulationitems[i] = MonthDaySignInItem.Build(n, "Milestone" + (i + 1).ToString(CultureInfo.InvariantCulture),
                MilestonePos(i, top), 150, 118, page.OnMilestone);
        // Centre of day 1; columns step by 134 and rows by 126. Day 20 has index 19, so it lands
        // in column 3 of row 2, at x = -536 + 402 = -134 and y = gy - 252.
        float gx = -536, gy = top - 210;
        for (int d = 1; d <= 31; d++)
        {
            int col = (d - 1) % Cols, row = (d - 1) / Cols;
            page._items.Add(MonthDaySignInItem.Build(n, "Day" + d.ToString(CultureInfo.InvariantCulture),
                new Vector3(gx + col * (CellW + 6), gy - row * (CellH + 8), 0), CellW, CellH, page.OnDay));
        }

        var repair = page._repairPopup = new SceneNode("RepairPopup", n) { LocalPosition = new Vector3(0, -40, 0) };
        var shade = D.Sprite(repair, "Panel", Vector3.Zero, 720, 420, SpriteType.Sliced, 20);
        // The panel takes pointer input itself, so that a tap between the popup's buttons does not
        // reach a day cell behind it.
        shade.Node.AddComponent<UiCollider>().BlocksPointer = true;
        page._repairText = D.Label(repair, "Body", 36, D.Ink, new Vector3(0, 90, 0), 640, 140);
        page._repairText.Depth = 22;
        var free = D.Button(repair, "FreeRepair", "Button_Green", new Vector3(0, -70, 0), 460, 100, out var freeCaption);
        // Depths here run 20 for the panel, 22 for buttons and text and 23 for captions, above the
        // cells, whose parts go up to 9. A new popup part needs a depth in this range to be seen.
        free.Node.GetComponent<UiSprite>()!.Depth = 22; freeCaption.Depth = 23; freeCaption.FontSize = 32;
        free.OnClick.Add(page.ConfirmRepair);
        page._repairPopupFreeButton = free.Node;
        page._repairFreeCaption = freeCaption;
        var paid = D.Button(repair, "PaidRepair", "Button_Orange", new Vector3(0, -70, 0), 460, 100, out var paidCaption);
        paid.Node.GetComponent<UiSprite>()!.Depth = 22; paidCaption.Depth = 23; paidCaption.FontSize = 32;
        // The price is written once here, while the free caption is rewritten on each opening
        // because its remaining count changes.
        paidCaption.Text = SignInPages.Term("Script/SignIn_Repair_Paid", MonthDaySignInView.PaidRepairCost);
        paid.OnClick.Add(page.ConfirmRepair);
        page._repairPopupConfirmedButton = paid.Node;
        var close = D.Button(repair, "Close", "Button_Red", new Vector3(330, 180, 0), 80, 80, out var x);
        close.Node.GetComponent<UiSprite>()!.Depth = 22; x.Depth = 23; x.Text = "X";
        close.OnClick.Add(page.CloseRepairPopup);
        repair.SetActive(false);

        var tip = page._tipPopup = new SceneNode("TipPopup", n) { LocalPosition = new Vector3(0, -SignInPages.H / 2f + 60, 0) };
        var tipBack = D.Sprite(tip, "Panel", Vector3.Zero, 900, 80, SpriteType.Sliced, 20);
        tipBack.Node.AddComponent<UiCollider>();
        tipBack.Node.AddComponent<UiButton>().OnClick.Add(page.CloseTipPopup);
        page._tipLabel = D.Label(tip, "Text", 30, D.Ink, Vector3.Zero, 860, 60);
        page._tipLabel.Depth = 22;
        tip.SetActive(false);
        return page;
    }

    /// <summary>
    /// Milestones stand in one column at the right, 150 apart; at a height of 118 that leaves a gap
    /// of 32 between them.
    /// </summary>
    private static Vector3 MilestonePos(int i, float top) => new(540, top - 260 - i * 150, 0);
}
