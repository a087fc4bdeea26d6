/*
 * Registers the three sign-in pages with the welfare hub, offers them shared text and icon
 * helpers, and implements the seven-day page. SevenDaySignInPage reads the current day and claimed
 * flag from the static SevenDaySignInView and gives its cells a reward first and then a look. Open
 * refreshes the day before it fills the cells and plays the calendar, and Update repeats that day
 * check every two seconds. Today's cell calls back to the page's ClaimReward, which refills, asks
 * to close and then stacks a reward popup.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>The sign-in pages of the welfare hub: the seven days, the month calendar and the next-day reward.</summary>
public static class SignInPages
{
    public const int W = Component_WelFareRoom.PageW, H = Component_WelFareRoom.PageH;

    /// <summary>The sign-in pages, each unless a page for its tab is registered already.</summary>
    public static void RegisterAll()
    {
        // Stores the Build methods without calling them, so registering creates no page nodes.
        WelfarePages.Builders.TryAdd(ActivityType.SevenDay, SevenDaySignInPage.Build);
        WelfarePages.Builders.TryAdd(ActivityType.MonthDay, MonthDaySignInPage.Build);
        WelfarePages.Builders.TryAdd(ActivityType.NextDay, NextDayLoginPage.Build);
    }

    /// <summary>
    /// Fills {0}, {1} and so on with the arguments in order: "Day {0}" with 7 becomes "Day 7".
    /// Numbers are formatted the same in all cultures, and a placeholder without an argument stays
    /// in the text.
    /// </summary>
    internal static string Term(string term, params object[] args)
    {
        string text = ScriptLocalization.GetOrTerm(term);
        for (int i = 0; i < args.Length; i++)
            text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", Convert.ToString(args[i], CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return text;
    }

    /// <summary>
    /// Clears the holder before drawing, so the new picture does not join an old one. Currencies
    /// are drawn from a sprite, other rewards from their blueprint name.
    /// </summary>
    internal static void ShowIcon(Component_Vitr_DrawnObjectIcon icon, string name)
    {
        EggScreens.ClearIcon(icon);
        if (GeneralRewardPopup.IsCurrencyIcon(name)) DrawnObject.CreateIcon_ForVitr(icon, GeneralRewardPopup.IconSpriteFor(name));
        else DrawnObject.CreateIcon_ForVitr(name, icon, true);
    }

    /// <summary>
    /// Currencies get no name, a known blueprint gives its definition's name, and an unknown one
    /// falls back to the blueprint string so the label still says something.
    /// </summary>
    internal static string NameOf(string blueprint) =>
        GeneralRewardPopup.IsCurrencyIcon(blueprint) ? "" : MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var d) ? d.Name : blueprint;
}

/// <summary>One day cell of the seven-day page: its day, reward, and the claimed, current or normal look.</summary>
public sealed class SevenDaySignInItem : Component
{
    public UiSprite? Back;
    public SceneNode? _claimState, _currentState;
    public Component_Vitr_DrawnObjectIcon? _mainIcon;
    public UiLabel? _dayLabel, _rewardNumLabel, _rewardNameLabel;
    public UiButton? _claimButton;
    /// <summary>The reward's tap target: its detail card (shown on the days that are not today's to claim).</summary>
    public SceneNode? _tipsButton;
    /// <summary>Points at today's claim button on the first three days, for a moment after the page fills.</summary>
    public SceneNode? _currentArrow;
    public int Day;
    public string _blueprintName = "";
    public int _rewardNum;
    /// <summary>
    /// Kept apart from _blueprintName, which SetRewardInfo overwrites before it decides on the
    /// icon; comparing with that field would never find a change.
    /// </summary>
    private string _shownIcon = "";
    /// <summary>
    /// Seconds the arrow still has to show; 0 means Update has nothing to do.
    /// </summary>
    private float _arrowLeft;
    public const float ArrowSeconds = 1.5f;

    public void SetRewardInfo(SignInData row)
    {
        Day = row.Days;
        _blueprintName = row.BlueprintName;
        _rewardNum = row.Num;
        if (_rewardNameLabel is not null) _rewardNameLabel.Text = SignInPages.NameOf(row.BlueprintName);
        if (_dayLabel is not null) _dayLabel.Text = SignInPages.Term("Dialogs/Sign_Reward_Tips_2", row.Days);
        if (_rewardNumLabel is not null) _rewardNumLabel.Text = "x" + row.Num.ToString(CultureInfo.InvariantCulture);
        if (_mainIcon is not null && _shownIcon != row.BlueprintName) { _shownIcon = row.BlueprintName; SignInPages.ShowIcon(_mainIcon, row.BlueprintName); }
    }

    /// <summary>0 claimed, 1 current (claimable), 2 normal (a later day).</summary>
    public void SetLook(int look)
    {
        P.SetActive(_claimState, look == 0);
        P.SetActive(_currentState, look == 1);
        P.SetActive(_tipsButton, look != 1);
        P.SetActive(_rewardNameLabel?.Node, look != 1);
        if (look != 1) HideArrow();
        if (Back is not null) Back.Color = look == 0 ? new Color(0.7f, 0.7f, 0.7f, 1) : Color.White;
        if (Back is not null) Back.SpriteName = look == 1 ? "Button_Green" : "Button_Blue";
    }

    /// <summary>
    /// The claim action takes no day: the button shows only in the current look, and the page asks
    /// the view which day is being claimed.
    /// </summary>
    internal static SevenDaySignInItem Build(SceneNode parent, int day, Vector3 pos, int w, int h, Action claim)
    {
        var n = new SceneNode("Day" + day.ToString(CultureInfo.InvariantCulture), parent) { LocalPosition = pos };
        var c = n.AddComponent<SevenDaySignInItem>();
        c.Back = D.Sprite(n, "Button_Blue", Vector3.Zero, w, h, SpriteType.Sliced, 4);
        c._dayLabel = D.Label(n, "DayLabel", 34, Color.White, new Vector3(0, h / 2f - 34, 0), w - 20, 44);
        c._dayLabel.Depth = 6;
        // The claim button runs along the cell's foot; between the day's caption and the button, the picture with its
        // count under it.
        const int claimHeight = 64, claimFoot = 2, countGap = 6;
        // For a cell 300 high this gives -150 + 2 + 32 = -116, so the button spans -148 to -84.
        // The picture and count then have the room from -78 up to 92.
        float claimY = -h / 2f + claimFoot + claimHeight / 2f;
        var at = P.PictureOverCount(h / 2f - 58, claimY + claimHeight / 2f + countGap, w - 20, Math.Min(w, h) - 110, 32);
        c._mainIcon = P.IconHolder(n, "MainIcon", at.IconPos, at.IconSize, 6);
        c._rewardNumLabel = P.CountLabel(n, "Count", 32, at.CountPos, w - 40, at.CountHeight, 8);
        c._claimState = D.Sprite(n, "Icon_Check", new Vector3(0, 0, 0), 100, 100, SpriteType.Simple, 9).Node;
        // Parent of both the claim button and the arrow, so switching this one node shows or hides
        // the two together.
        var current = new SceneNode("Current", n);
        c._currentState = current;
        var claimButton = D.Button(current, "ClaimButton", "Button_Orange", new Vector3(0, claimY, 0), w - 40, claimHeight, out var caption);
        caption.FontSize = 30;
        Localization_TextObjectToggler.Attach(caption, "Dialogs/Messaging_Claim");
        claimButton.OnClick.Add(claim);
        c._claimButton = claimButton;
        // The reward's name stands where today's cell has its claim button.
        c._rewardNameLabel = D.Label(n, "RewardName", 26, Color.White, new Vector3(0, claimY, 0), w - 20, claimHeight);
        c._rewardNameLabel.Depth = 8;
        var tipsBack = D.Sprite(n, "Panel_Blue", at.IconPos, (int)at.IconSize, (int)at.IconSize, SpriteType.Sliced, 7);
        // Almost transparent, so the picture behind it stays visible while the sprite still gives
        // the tap target its area.
        tipsBack.Color = new Color(1, 1, 1, 0.01f);
        var tips = tipsBack.Node;
        tips.Name = "TipsButton";
        tips.AddComponent<UiCollider>();
        tips.AddComponent<UiButton>().OnClick.Add(c.ShowInfoForBonusItem);
        c._tipsButton = tips;
        c._currentArrow = D.Sprite(current, "Icon_ArrowDown", new Vector3(w / 2f - 44, claimY + claimHeight / 2f + 36, 0), 56, 56, SpriteType.Simple, 10).Node;
        c._currentArrow.Name = "CurrentArrow";
        c._currentArrow.SetActive(false);
        return c;
    }

    /// <summary>Today's cell on days 1 to 3: the arrow shows, and goes again after a moment.</summary>
    public void ShowArrow()
    {
        // Uses Day, so SetRewardInfo must have run for this cell first. Calling it again while the
        // arrow shows starts the 1.5 seconds anew.
        if (_currentArrow is null || Day is < 1 or > 3) return;
        _currentArrow.SetActive(true);
        _arrowLeft = ArrowSeconds;
    }

    private void HideArrow()
    {
        _arrowLeft = 0;
        P.SetActive(_currentArrow, false);
    }

    protected override void Update()
    {
        if (_arrowLeft <= 0) return;
        // Unscaled time lets the arrow run out even when the game's time scale is changed or
        // stopped.
        _arrowLeft -= Time.UnscaledDeltaTime;
        if (_arrowLeft <= 0) HideArrow();
    }

    /// <summary>The reward's detail card with its count; currencies have none.</summary>
    public void ShowInfoForBonusItem()
    {
        if (_blueprintName.Length == 0 || GeneralRewardPopup.IsCurrencyIcon(_blueprintName)) return;
        Game.ShowInfoForBonusItem(_blueprintName, _rewardNum, (int)ActivityType.SevenDay, false);
    }
}

/// <summary>The seven-day sign-in page: seven day cells, today's claimable; the day check runs every two seconds.</summary>
public sealed class SevenDaySignInPage : WelfarePage
{
    /// <summary>
    /// Day d sits at index d - 1; index 6 is the tall cell for day 7.
    /// </summary>
    public readonly SevenDaySignInItem[] _items = new SevenDaySignInItem[7];
    public UiLabel? Title;
    public SceneNode? SignInPackageEntrance;
    public SceneNode? calendar;
    public UiLabel? yesterdayLabel, todayLabel;
    public UiSprite? calendarIcon;
    /// <summary>
    /// Seconds the calendar still has to show. Above 0 it also means that Game.IsOpenBackButton was
    /// set here and has to be cleared through EndCalendar.
    /// </summary>
    private float calendarLeft;
    public const float CalendarSeconds = 1.4f;
    private float updateTime;
    public const float _updateTime = 2f;

    public override void Open()
    {
        updateTime = 0;
        SevenDaySignInView.RefreshDay();
        UpdatePopup();
        PlayCalendarUE();
        // The gift pack button stays away on day 1 until that day is claimed, and for good once
        // the pack is bought. It is worked out on opening only, so a later refill does not change
        // it.
        bool showBag = (SevenDaySignInView._currentDay > 1 || SevenDaySignInView._isClaimed) && !CheckInGiftGagView.IsPurchased;
        P.SetActive(SignInPackageEntrance, showBag);
    }

    public void UpdatePopup()
    {
        foreach (var row in SignInManager.GetSevenDayDatas())
        {
            if (row.Days is < 1 or > 7 || _items[row.Days - 1] is not { } cell) continue;
            cell.SetRewardInfo(row);
            int d = row.Days, cur = SevenDaySignInView._currentDay;
            // With current day 3 unclaimed, days 1 and 2 give 0, day 3 gives 1 and days 4 to 7
            // give 2. Once day 3 is claimed it gives 0 as well.
            int look = d < cur || (d == cur && SevenDaySignInView._isClaimed) ? 0 : d == cur ? 1 : 2;
            cell.SetLook(look);
            if (look == 1) cell.ShowArrow();
        }
    }

    /// <summary>The page-turning calendar: the first time the page opens, then once on each new sign-in day before it is
    /// claimed, yesterday's leaf turns to today's.</summary>
    public void PlayCalendarUE()
    {
        if (calendar is null) return;
        var db = VxServices.TryGetDB();
        // A missing database and a missing entry both read as -1, which counts as the first
        // opening. Without a database the calendar therefore plays on each opening until the day
        // is claimed.
        int next = db?.GetInt(SevenDaySignInView.CalendarPref, -1) ?? -1;
        int day = SevenDaySignInView._currentDay;
        // The entry holds the next day on which to play. Shown on day 2, it stores 3: reopening on
        // day 2 finds 3 and skips, and day 3 matches and plays.
        if ((next != -1 && next != day) || SevenDaySignInView._isClaimed)
        {
            if (calendar.ActiveSelf) calendar.SetActive(false);
            db?.PersistData();
            return;
        }
        Game.IsOpenBackButton = true;
        db?.SetInt(SevenDaySignInView.CalendarPref, day + 1, true);
        if (todayLabel is not null) todayLabel.Text = day.ToString(CultureInfo.InvariantCulture);
        if (yesterdayLabel is not null)
        {
            yesterdayLabel.Text = (day - 1).ToString(CultureInfo.InvariantCulture);
            // On day 1 the left leaf would read 0, so its number is hidden and the check icon
            // takes the same spot.
            yesterdayLabel.Node.SetActive(day > 1);
        }
        P.SetActive(calendarIcon?.Node, day == 1);
        calendar.SetActive(true);
        calendarLeft = CalendarSeconds;
    }

    /// <summary>
    /// The one place that clears the back button flag; a new way of ending the calendar should go
    /// through here.
    /// </summary>
    private void EndCalendar()
    {
        calendarLeft = 0;
        Game.IsOpenBackButton = false;
        P.SetActive(calendar, false);
    }

    /// <summary>
    /// A disabled page gets no Update to finish the countdown, so the calendar is ended here and
    /// the flag does not stay set.
    /// </summary>
    protected override void OnDisable()
    {
        if (calendarLeft > 0) EndCalendar();
    }

    public void ClaimReward()
    {
        // Read before the claim, which may move the view's current day; the popup below must show
        // the row of the day that was claimed.
        int day = SevenDaySignInView._currentDay;
        if (!SevenDaySignInView.ClaimReward()) return;
        UpdatePopup();
        AudioManager.Play(SoundClipId.SFX_StarImpact);
        InLevel_UIEventHandler.Current?.WelflakeIconGreenPip();
        CloseCallBack?.Invoke();
        // The popup is stacked after the close request, and a day without a table row simply shows
        // none.
        if (SevenDaySignInView.RowOf(day) is { } row)
            PopupLayer.Ensure().Manager.ShowPopup(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetCommonRewardsInit, 1,
                new List<string> { row.BlueprintName }, new List<int> { row.Num }), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// Does nothing when the gift pack's template is not available.
    /// </summary>
    public void SignInGiftPack()
    {
        if (Templates.Exists(CheckInGiftGagView.Template)) PopupLayer.Ensure().Manager.ShowPopup(CheckInGiftGagView.Template, PopupAdditionMode.STACK);
    }

    protected override void Update()
    {
        // Stands before the two-second wait, whose early return would otherwise freeze the
        // calendar.
        if (calendarLeft > 0)
        {
            calendarLeft -= Time.DeltaTime;
            if (calendarLeft <= 0) EndCalendar();
        }
        if (updateTime > 0) { updateTime -= Time.DeltaTime; return; }
        updateTime = _updateTime;
        // Keeps the old day and flag to compare after the refresh, so the cells are refilled only
        // when one of them changed.
        int day = SevenDaySignInView._currentDay;
        bool claimed = SevenDaySignInView._isClaimed;
        SevenDaySignInView.RefreshDay();
        if (day != SevenDaySignInView._currentDay || claimed != SevenDaySignInView._isClaimed) UpdatePopup();
    }

    public static WelfarePage Build(SceneNode parent)
    {
        var n = new SceneNode("SevenDaySignInPage", parent);
        var page = n.AddComponent<SevenDaySignInPage>();
        page.Title = D.Label(n, "Title", 46, D.Ink, new Vector3(0, SignInPages.H / 2f - 60, 0), SignInPages.W - 100, 70);
        Localization_TextObjectToggler.Attach(page.Title, "Script/SignIn_SevenDay_Title");
        const int cw = 260, ch = 300;
        for (int i = 0; i < 6; i++)
        {
            int col = i % 3, row = i / 3;
            // Days 1 to 6 form two rows of three, 280 apart across and 320 down. Day 5 has i = 4,
            // so column 1 and row 1, which puts it at (-140, -160).
            var pos = new Vector3(-420 + col * (cw + 20), 160 - row * (ch + 20), 0);
            page._items[i] = SevenDaySignInItem.Build(n, i + 1, pos, cw, ch, page.ClaimReward);
        }
        // Its height of 620 equals both rows and the gap between them, so it lines up with the
        // grid from 310 down to -310.
        page._items[6] = SevenDaySignInItem.Build(n, 7, new Vector3(440, 0, 0), 300, ch * 2 + 20, page.ClaimReward);
        var bag = D.Button(n, "SignInPackageEntrance", "Button_Orange", new Vector3(0, -SignInPages.H / 2f + 50, 0), 420, 80, out var bagCaption);
        bagCaption.FontSize = 30;
        Localization_TextObjectToggler.Attach(bagCaption, "Script/CheckInGiftGag_Title");
        bag.OnClick.Add(page.SignInGiftPack);
        page.SignInPackageEntrance = bag.Node;
        bag.Node.SetActive(false);
        // The calendar over the cells: yesterday's number on the left leaf, today's on the right.
        var cal = new SceneNode("Calendar", n);
        // Depths from 20 up lift the calendar over the cells, whose parts reach 10. The collider
        // on this back panel makes the calendar a pointer target of its own.
        D.Sprite(cal, "Panel_Blue", Vector3.Zero, 460, 300, SpriteType.Sliced, 20).Node.AddComponent<UiCollider>();
        D.Sprite(cal, "Panel_Blue", new Vector3(-110, 0, 0), 200, 240, SpriteType.Sliced, 21).Color = new Color(0.75f, 0.75f, 0.8f, 1f);
        D.Sprite(cal, "Panel_Blue", new Vector3(110, 0, 0), 200, 240, SpriteType.Sliced, 21);
        page.yesterdayLabel = D.Label(cal, "YesterdayLabel", 110, Color.White, new Vector3(-110, 0, 0), 190, 140);
        page.yesterdayLabel.Depth = 22;
        page.todayLabel = D.Label(cal, "TodayLabel", 110, Color.White, new Vector3(110, 0, 0), 190, 140);
        page.todayLabel.Depth = 22;
        page.calendarIcon = D.Sprite(cal, "Icon_Check", new Vector3(-110, 0, 0), 110, 110, SpriteType.Simple, 22);
        page.calendar = cal;
        // Hidden until PlayCalendarUE decides that the calendar is due.
        cal.SetActive(false);
        return page;
    }
}
