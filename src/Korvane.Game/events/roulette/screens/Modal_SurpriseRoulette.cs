/*
 * Runs the lucky-draw screen, from choosing a roulette tab to drawing, showing the prizes,
 * spinning the multiplier wheel and claiming ladder steps. Init resets the cached screen and
 * selects a roulette; its record and saved progress then feed RefreshAll, which redraws the
 * prices, gauges, ladder, countdown and bars. Pump and ClaimStep settle and save the result first,
 * and only then start the show that Update advances with countdown timers. Closing the last prize
 * page runs ClosePrizePopup, which leads through SetOrbTip to SetDoubleMultiple and perhaps the
 * wheel. The flags isDefault, _flying and IsSpinning keep these phases from overlapping.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>Opens the roulette screen on a given tab (the creature book opens it on the first coupon roulette).</summary>
public sealed class SurpriseRouletteDefinition : PopupDefinition
{
    /// <summary>
    /// Position in SurpriseRouletteManager.surpriseRouletteDatas, not a roulette's ID. Init falls
    /// back to 0 when it lies outside the list, so a caller may pass an index whose roulette has
    /// ended meanwhile.
    /// </summary>
    public readonly int Index;
    public SurpriseRouletteDefinition(int index) : base(SurpriseRouletteManager.Template) => Index = index;
}

/// <summary>
/// The roulette screen: a tab per active roulette, the selected one's grand prize under the claw, the single and ten
/// draw buttons with their prices (and today's free draw), the two double-chance gauges with their waiting
/// multipliers, the multiplier wheel, the countdown line, the reward ladder with its two steps, and the diamond and
/// egg-coupon bars. A draw charges, the claw grabs, and the prize pages show; the prizes go into the board's luck-draw
/// loot orb at once, and the progress is saved with the player data.
/// </summary>
public sealed class Modal_SurpriseRoulette : Popup
{
    /// <summary>
    /// Times are in seconds, and the claw values are in the stage's local units. The idle claw
    /// sweeps between -ClawTurn and +ClawTurn, 634 units at 260 a second, so one crossing takes
    /// about 2.4 s. ClawRest is its raised height and ClawGrab its lowered one.
    /// </summary>
    public const float GrabSeconds = 2.5f, SpinSeconds = 2.2f, ResultSeconds = 1.55f, ClawSpeed = 260f, ClawTurn = 317f, ClawRest = 150f, ClawGrab = -10f;
    public const string OrbKind = "Loot_Orb_LuckDraw";

    /// <summary>Saves after each draw and claim (the player data with the camp and its orb).</summary>
    public static Action Save = static () => Game.Instance?.SaveCurrentSceneAndPlayerData(false, "roulette");

    public readonly SurpriseRouletteRules Rules = new();
    /// <summary>
    /// Survives closing, since the popup is cached: a definition that is not a
    /// SurpriseRouletteDefinition reopens the screen on the index used last.
    /// </summary>
    public int CurrentIndex;
    /// <summary>
    /// Compared by reference in SetSurpriseRouletteContent, which returns early for the roulette
    /// already shown. Code that needs a full reselect sets this to null first, as Init and
    /// TickPeriods do.
    /// </summary>
    public SurpriseRouletteDataReceiving? CurrentSRData;
    public SaveData_SurpriseRouletteRewards? saveData;
    /// <summary>
    /// Tab buttons are pooled and matched by index with _tabLabels and _tabSprites, so the three
    /// lists must grow together. They can be longer than the list of roulettes; the surplus buttons
    /// are hidden.
    /// </summary>
    public readonly List<UiButton> tabs = new();
    private readonly List<UiLabel> _tabLabels = new();
    private readonly List<UiSprite> _tabSprites = new();
    public SceneNode? tabGrid, claw, wheelPanel, rouletteBg, detailsPanel, freeObj, orbTip;
    public UiLabel? countDown, bigAwardsName, singlePumpLabel, tenPumpLabel, freeLabel, gemsLabel, ticketsLabel, cumulativeNumberLabel;
    public UiLabel? sDoubleLabel, tDoubleLabel, sMultipleLabel, tMultipleLabel, wheelResultLabel;
    public UiSprite? singleIcon, tenIcon;
    public SceneNode? gemsIcon, ticketsIcon;
    public UiProgressBar? sDoubleSlider, tDoubelSlider, cumulativeNumberSlider;
    public Component_Vitr_DrawnObjectIcon? bigAwardsIcon;
    /// <summary>
    /// Two slots for the steps SurpriseRouletteRules.Ladder returns; SetCumulativeReward hides a
    /// slot that has no step.
    /// </summary>
    public readonly CumulativveRewardItem[] cumulativveRewardItems = new CumulativveRewardItem[2];
    public readonly UiLabel[] rouletteMultiplesLabel = new UiLabel[8];
    public UiButton? rouletteClickButton;
    public Component_GetPrizePopup? prizePopup;
    public SurpriseRouletteDetailsList? details;

    /// <summary>
    /// IsSinglePumping and IsTenPumping remember which kind of draw is being shown, and so which
    /// multiplier it used, until SetDoubleMultiple consumes it. IsCumulative marks a ladder
    /// reward's page. isDefault is true while no draw is being shown: Pump clears it and closing
    /// the last page sets it again.
    /// </summary>
    public bool IsSinglePumping, IsTenPumping, IsCumulative, isDefault = true;
    /// <summary>
    /// Prize pages of the current draw, filled for single draws too. ClosePrizePopup takes a
    /// non-empty list to mean that a draw is being shown, so the list has to be empty while a
    /// ladder reward is on the page.
    /// </summary>
    public List<TenPumpingReward> tenPumpingData = new();
    public int tenPumpingCount;
    /// <summary>
    /// The orb shared by the draws and goods claims of one visit. CloseOnClick drops the reference,
    /// so the next visit gets an orb of its own.
    /// </summary>
    public LootOrb? orb;
    private string _bigAwardShown = "";
    /// <summary>
    /// For the grab, spin and result timers a negative value means idle, and zero still counts as
    /// running. _grabLeft and _resultLeft count down while _spinClock counts up. _second gathers
    /// time for the once-a-second work.
    /// </summary>
    private float _grabLeft = -1, _spinClock = -1, _resultLeft = -1, _second;
    private float _spinFrom, _spinTo;
    private bool _isLeft;
    /// <summary>
    /// The settled draw whose pages have not opened yet. OpenPages takes it and clears it, so a
    /// second call opens nothing.
    /// </summary>
    private RouletteDraw? _pending;
    /// <summary>
    /// Amounts last written to the bars. int.MinValue stands for nothing written yet and forces the
    /// next RefreshBars to set the text.
    /// </summary>
    private int _shownGems = int.MinValue, _shownTickets = int.MinValue;

    public bool IsGrabbing => _grabLeft >= 0;
    public bool WheelShown => wheelPanel?.ActiveSelf == true;
    /// <summary>
    /// Covers both the turn and the pause in which the result is read. Update starts _resultLeft in
    /// the same step that ends _spinClock, so there is no frame between them in which a tap could
    /// get through.
    /// </summary>
    public bool IsSpinning => _spinClock >= 0 || _resultLeft >= 0;

    /// <summary>The screen last built (the popup manager caches one).</summary>
    public static Modal_SurpriseRoulette? Current { get; private set; }

    public const string OrbLabel = "Misc/Gacha_Luck_Draw_Reward";

    /// <summary>The screen, its progress tip and coupon popups, and the gem menu's coupon tab.</summary>
    public static void RegisterTemplate()
    {
        // The check lets this method run again without registering the screen's template twice.
        if (!Templates.Exists(SurpriseRouletteManager.Template)) Templates.Register(SurpriseRouletteManager.Template, Build);
        Modal_SurpriseRouletteTip.RegisterTemplate();
        Component_Vitr_IsTicketnotEnough.RegisterTemplate();
        Component_Vitr_ModalBoughtTicket.RegisterTemplate();
        SurpriseRouletteTickets.RegisterPremiumTab();
    }

    public override void Init(PopupDefinition definition)
    {
        // The popup is reused between openings, so whatever an earlier visit left behind is reset
        // here: overlays hidden, timers idle, flags cleared.
        base.Init(definition);
        Current = this;
        definition.OnBackButton = CloseOnClick;
        if (definition is SurpriseRouletteDefinition d) CurrentIndex = d.Index;
        var list = SurpriseRouletteManager.surpriseRouletteDatas;
        if (CurrentIndex < 0 || CurrentIndex >= list.Count) CurrentIndex = 0;
        // Without this, reopening on the same roulette would hit the early return in
        // SetSurpriseRouletteContent and keep old prices and progress on show.
        CurrentSRData = null;
        BuildTabs();
        prizePopup?.Close();
        orbTip?.SetActive(false);
        detailsPanel?.SetActive(false);
        wheelPanel?.SetActive(false);
        _grabLeft = _spinClock = _resultLeft = -1;
        isDefault = true;
        IsSinglePumping = IsTenPumping = IsCumulative = false;
        _flying = false;
        SurpriseRouletteManager.LastPopupSurpriseRoulette = true;
        if (list.Count > 0) SetSurpriseRouletteContent(list[CurrentIndex], CurrentIndex);
        // Runs last because it needs the roulette and save data selected above. With both draw
        // flags cleared there is no draw to settle, but a spin still due from an earlier visit
        // opens the wheel again.
        SetDoubleMultiple();
    }

    private void BuildTabs()
    {
        var list = SurpriseRouletteManager.surpriseRouletteDatas;
        // Buttons left over from a longer list are hidden, not destroyed, and are used again if
        // the list grows.
        for (int i = 0; i < tabs.Count; i++) tabs[i].Node.SetActive(i < list.Count);
        for (int i = tabs.Count; i < list.Count; i++)
        {
            // A for loop's variable is shared by the lambdas created in it, so the handler
            // captures a copy. The handler looks up the list when tapped; after a roulette leaves,
            // the same button therefore opens whichever one now holds that position.
            int at = i;
            var b = D.Button(tabGrid!, "Tab" + i.ToString(CultureInfo.InvariantCulture), "Button_Blue", new Vector3(i * 330, 0, 0), 320, 96, out var caption);
            caption.FontSize = 32;
            b.OnClick.Add(() => SelectTab(at));
            tabs.Add(b);
            _tabLabels.Add(caption);
            _tabSprites.Add(b.Node.GetComponent<UiSprite>()!);
        }
        for (int i = 0; i < list.Count; i++) _tabLabels[i].Text = list[i].GetLocalizedName();
    }

    public void SelectTab(int index)
    {
        var list = SurpriseRouletteManager.surpriseRouletteDatas;
        // Refused while a draw is being shown or the wheel turns, because the pages still to come
        // and the multiplier read the selected roulette and its save data.
        if (index < 0 || index >= list.Count || !isDefault || IsSpinning) return;
        SetSurpriseRouletteContent(list[index], index);
    }

    /// <summary>Selects a roulette and shows its content.</summary>
    public void SetSurpriseRouletteContent(SurpriseRouletteDataReceiving surprise, int index)
    {
        if (ReferenceEquals(CurrentSRData, surprise)) return;
        CurrentSRData = surprise;
        CurrentIndex = index;
        for (int i = 0; i < _tabSprites.Count; i++) _tabSprites[i].SpriteName = i == index ? "Button_Orange" : "Button_Blue";
        // Existing progress comes first; the second call supplies the record when the first finds
        // none.
        saveData = SurpriseRouletteManager.GetSRRewardsSaveData(surprise) ?? SurpriseRouletteManager.GetSaveDataObject(surprise);
        string big = SurpriseRouletteManager.GetBigAwardName(surprise);
        // The icon is rebuilt only when the prize's name differs from the one shown. An empty name
        // clears the old icon and creates no new one.
        if (big != _bigAwardShown && bigAwardsIcon is not null)
        {
            EggScreens.ClearIcon(bigAwardsIcon);
            if (big.Length > 0) DrawnObject.CreateIcon_ForVitr(big, bigAwardsIcon, true);
            _bigAwardShown = big;
        }
        if (bigAwardsName is not null)
            bigAwardsName.Text = MatchObjectDefinition.Definitions.TryGetValue(big, out var d) && d is not null ? d.Name : big;
        RefreshAll();
    }

    public void RefreshAll()
    {
        // The guard lets callers refresh at any time; before a roulette and its progress are
        // selected nothing is drawn.
        if (CurrentSRData is not { } r || saveData is not { } s) return;
        SetLuckDrawButton(r);
        SetDoubleChance(r, s);
        SetCumulativeReward(r, s);
        RefreshCountDown(r);
        RefreshBars();
    }

    public void SetLuckDrawButton(SurpriseRouletteDataReceiving r)
    {
        bool coupon = r.CurrencyID == SRCurrencyID.EggCoupon;
        string icon = coupon ? "Icon_Star" : "Icon_Gem";
        if (singleIcon is not null) singleIcon.SpriteName = icon;
        if (tenIcon is not null) tenIcon.SpriteName = icon;
        // A free draw changes the price label's text to the free term, while its colour still
        // comes from CanAfford: white when the draw can be made, red when it cannot.
        bool free = Rules.IsFreeSingle(r);
        if (singlePumpLabel is not null)
        {
            singlePumpLabel.Text = free ? ScriptLocalization.GetOrTerm("Script/Roulette_Free") : r.SinglePumping.ToString(CultureInfo.InvariantCulture);
            singlePumpLabel.Color = Rules.CanAfford(r, false) ? Color.White : new Color(1f, 41 / 255f, 41 / 255f, 1);
        }
        if (tenPumpLabel is not null)
        {
            tenPumpLabel.Text = r.TenPumping.ToString(CultureInfo.InvariantCulture);
            tenPumpLabel.Color = Rules.CanAfford(r, true) ? Color.White : new Color(1f, 41 / 255f, 41 / 255f, 1);
        }
        bool permanentDiamond = SurpriseRouletteRules.IsPermanentDiamond(r);
        freeObj?.SetActive(permanentDiamond);
        if (permanentDiamond && freeLabel is not null)
        {
            if (free) freeLabel.Text = ScriptLocalization.GetOrTerm("Misc/Free_Lucky_Draw_Tips");
            else
            {
                // The wait runs until the player's next refresh time, or until the coming UTC
                // midnight when none is set. Update calls this method every second for a permanent
                // diamond roulette, which is what makes the text count down.
                var next = VxPlayer.NextRefreshTime ?? VxDate.ServiceUtcTime.Date.AddDays(1);
                var left = next - VxDate.ServiceUtcTime;
                // A refresh time already past shows 00:00:00 and not a negative time.
                if (left < TimeSpan.Zero) left = TimeSpan.Zero;
                // TotalHours keeps waits of a day or more in the hour field: 26 h 5 min 9 s reads
                // 26:05:09, where Hours would give 02.
                freeLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Crazy_Gacha_Tips_7").Replace("{0}",
                    string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds), StringComparison.Ordinal);
            }
        }
    }

    private void SetDoubleChance(SurpriseRouletteDataReceiving r, SaveData_SurpriseRouletteRewards s)
    {
        Gauge(sDoubleSlider, sDoubleLabel, sMultipleLabel, s.m_SDoubleChance, r.SDoubleChance, s.m_SingleMultiple);
        Gauge(tDoubelSlider, tDoubleLabel, tMultipleLabel, s.m_TDoubleChance, r.TDoubleChance, s.m_TenMultiple);

        static void Gauge(UiProgressBar? bar, UiLabel? label, UiLabel? badge, int fill, int need, int multiple)
        {
            // The bar stops at full while the label keeps the real numbers: 3 of 10 fills 0.3, and
            // 12 of 10 fills 1 beside the text 12/10. A need of zero leaves the bar empty and
            // avoids dividing by zero.
            if (bar is not null) bar.Value = need > 0 ? Math.Min(1f, fill / (float)need) : 0;
            if (label is not null) label.Text = fill.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
            if (badge is not null)
            {
                // A multiplier of zero means none is waiting, so the badge is hidden.
                badge.Node.SetActive(multiple > 0);
                badge.Text = "x" + multiple.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public void SetCumulativeReward(SurpriseRouletteDataReceiving r, SaveData_SurpriseRouletteRewards s)
    {
        // Steps and Claimed are read with the same index. Once the ladder reports AllDone the
        // cards get no callback, so a tap on them does nothing.
        var view = SurpriseRouletteRules.Ladder(r, s);
        if (cumulativeNumberLabel is not null) cumulativeNumberLabel.Text = s.m_Amount.ToString(CultureInfo.InvariantCulture);
        if (cumulativeNumberSlider is not null) cumulativeNumberSlider.Value = view.Bar;
        for (int i = 0; i < cumulativveRewardItems.Length; i++)
        {
            var item = cumulativveRewardItems[i];
            bool on = i < view.Steps.Count;
            item.Node.SetActive(on);
            if (on) item.SetInfo(s, view.Steps[i], view.Claimed[i], view.AllDone ? null : ClaimStep);
        }
    }

    private void RefreshCountDown(SurpriseRouletteDataReceiving r)
    {
        if (countDown is null) return;
        long remaining = SurpriseRouletteManager.RemainingSeconds(r.Durationtimestamp);
        // The && binds before the ||, so the plain name shows in two cases: a long-running
        // roulette whose end equals TimeValue, or less than one second left. Otherwise the title
        // carries the remaining time.
        countDown.Text = r.IsALong && r.Durationtimestamp == SurpriseRouletteManager.TimeValue || remaining < 1
            ? r.GetLocalizedName()
            : ScriptLocalization.GetOrTerm("Dialogs/Crazy_Gacha_Tips_6").Replace("{0}", VictoryChestManager.FormatTimeSpanWithUnits(remaining), StringComparison.Ordinal);
    }

    private void RefreshBars()
    {
        // Coupons and gems on their way to the bars show there when they land.
        if (_flying) return;
        int gems = Currencies.GetCurrencyAmount(CurrencyID.Premium), tickets = SurpriseRouletteManager.TicketsCount;
        // This runs every frame, so the text is written only when the amount differs from the one
        // on show.
        if (gems != _shownGems && gemsLabel is not null) { _shownGems = gems; gemsLabel.Text = gems.ToString(CultureInfo.InvariantCulture); }
        if (tickets != _shownTickets && ticketsLabel is not null) { _shownTickets = tickets; ticketsLabel.Text = tickets.ToString(CultureInfo.InvariantCulture); }
    }

    public void Event_SinglePumping() => Pump(false);
    public void Event_TenPumping() => Pump(true);

    private void Pump(bool ten)
    {
        // Any phase still on screen blocks a new draw. The wheel must be answered first because
        // its multiplier belongs to a later draw, and a running flight must land because it holds
        // the bars and possibly the ladder.
        if (CurrentSRData is not { } r || saveData is not { } s || !isDefault || IsSpinning || WheelShown || prizePopup?.IsOpen == true || _flying) return;
        // The rules settle the draw before anything is shown. The two shortage results leave here
        // with flags, orb and save untouched.
        var draw = Rules.Draw(r, s, ten);
        switch (draw.Status)
        {
            case RouletteDrawStatus.NotEnoughGems: ShowLackOfGems(); return;
            case RouletteDrawStatus.NotEnoughTickets: ShowLackOfTickets(); return;
        }
        IsSinglePumping = !ten;
        IsTenPumping = ten;
        orbTip?.SetActive(false);
        // The orb is filled before Save so that the saved scene already holds the prizes.
        // Everything after that is show: skipping the claw or losing the screen does not change
        // what was won.
        PutIntoOrb(draw.Names, draw.Counts);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.LuckyDraw, ten ? 10 : 1);
        ThinkingAnalyticsCustom.TrackLottery(r.ID, r.CurrencyID, !ten, s.m_Amount);
        Save();
        EngineLog.Debug("[Roulette] " + r.ID + " drew " + string.Join(", ", draw.Names) + " (" + string.Join(", ", draw.Counts) + ")");
        // The claw grabs; the prize pages open when it has.
        _pending = draw;
        // Set before RefreshAll and before the next Update: MoveClaw reads isDefault to switch
        // from swinging to grabbing, and _grabLeft starts the countdown that opens the pages.
        isDefault = false;
        _grabLeft = GrabSeconds;
        RefreshAll();
    }

    /// <summary>Every prize goes into the visit's luck-draw orb on the board at once.</summary>
    private void PutIntoOrb(List<string> names, List<int> counts)
    {
        // A new orb is made for the visit's first prize, and also when the earlier one has been
        // destroyed in between.
        if (orb is null || orb.IsDestroyed)
        {
            var at = LootOrb.ViewCentre();
            // Falls back to the general loot orb when the board's definitions have no luck-draw
            // orb.
            string kind = MatchObjectDefinition.Definitions.ContainsKey(OrbKind) ? OrbKind : DrawnObject.k_LootOrbBlueprint;
            orb = DrawnObject.CreateAtPointAndSwoopToFreeCell(kind, new Vector2(at.X, at.Y)) as LootOrb;
            orb?.SetLabel(OrbLabel);
        }
        // Without an orb each prize is created on the board directly, so a draw already charged
        // for still delivers. Names and counts are parallel lists.
        if (orb is null) { for (int i = 0; i < names.Count; i++) DrawnObject.CreateRewardInCameraCenter(names[i], counts[i]); return; }
        for (int i = 0; i < names.Count; i++) orb.AddTreasure(names[i], counts[i], true);
    }

    private static void ShowLackOfGems()
    {
        var popups = PopupManager.Instance;
        // The gift offer needs both permission to buy and at least one gift; in every other case a
        // one-button notice appears.
        if (Game.CanMakePurchase && CurrencyThreeChoiseManager.GetPremiumGift() is { Count: > 0 } gifts)
            popups?.ShowPopup(new BuyCurrencyThreeChoisecsPopupDefinition(BuyCurrencyThreeChoisecsPopupDefinition.Template, CurrencyID.Premium, gifts), PopupAdditionMode.STACK);
        else popups?.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.GetOrTerm("Script/Dialog_CannotSpendGemsChild_Title"), ScriptLocalization.GetOrTerm("Script/Dialog_CannotSpendGemsChild_Body")), PopupAdditionMode.STACK);
    }

    /// <summary>Too few coupons: the coupon packs to buy, or, while purchases are off, the notice that nothing can be bought.</summary>
    private static void ShowLackOfTickets()
    {
        if (Game.CanMakePurchase) { Component_Vitr_IsTicketnotEnough.Show(); return; }
        PopupManager.Instance?.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.GetOrTerm("Script/Dialog_CannotSpendGemsChild_Title"), ScriptLocalization.GetOrTerm("Script/Dialog_CannotSpendGemsChild_Body")), PopupAdditionMode.STACK);
    }

    /// <summary>A tap during the grab skips it to the first page.</summary>
    public void SkipMarkButtonEvent()
    {
        // The timer is set idle first, so Update does not open the pages a second time. Taps on
        // the stage outside a grab do nothing.
        if (_grabLeft >= 0) { _grabLeft = -1; OpenPages(); }
    }

    private void OpenPages()
    {
        if (_pending is not { } draw || CurrentSRData is not { } r) return;
        _pending = null;
        // Cleared above and split here: the drawn prizes become a list of pages, which
        // ClosePrizePopup then steps through one by one.
        tenPumpingData = SurpriseRouletteRules.Pages(draw.Names, draw.Counts, SurpriseRouletteManager.GetBigAwardName(r));
        tenPumpingCount = 0;
        OpenPage(draw.Multiplier);
    }

    private void OpenPage(int multiplier)
    {
        if (tenPumpingCount >= tenPumpingData.Count || CurrentSRData is not { } r) return;
        var page = tenPumpingData[tenPumpingCount];
        // A page with one reward counts as grand if another page follows it. Of three pages, the
        // first two can be grand and the last cannot; a draw with a single page has no grand page.
        // Grand pages get multiplier 1, so the popup runs no multiplier pass for them.
        bool grand = page.RewardName.Count == 1 && tenPumpingData.Count > 1 && tenPumpingCount < tenPumpingData.Count - 1;
        OpenPrizePopup(page.RewardName, page.Count, grand, RechargeType.Goods, false, grand ? 1 : multiplier);
    }

    public void OpenPrizePopup(List<string> names, List<int> counts, bool isFinalGrandPrize, RechargeType type, bool isCumulative, int multiplier)
    {
        IsCumulative = isCumulative;
        if (prizePopup is null || CurrentSRData is not { } r) return;
        // The popup calls this when a tap closes it, after hiding itself, which is why
        // ClosePrizePopup may fill and show the same popup again at once. Its Close method does
        // not call it.
        prizePopup.CloseCallBack = ClosePrizePopup;
        prizePopup.OnInit(names, counts, isFinalGrandPrize, type, SurpriseRouletteManager.GetBigAwardName(r), isCumulative ? 0 : multiplier);
    }

    public void ClosePrizePopup(RechargeType recharge)
    {
        if (tenPumpingData.Count > 0)
        {
            tenPumpingCount++;
            if (tenPumpingCount < tenPumpingData.Count)
            {
                // The multiplier is read from the save data again because _pending is gone by now.
                // It is still there: SetDoubleMultiple consumes it after the last page. Math.Max
                // turns a missing multiplier, stored as 0, into the neutral 1.
                int m = IsTenPumping ? saveData?.m_TenMultiple ?? 0 : saveData?.m_SingleMultiple ?? 0;
                OpenPage(Math.Max(1, m));
                return;
            }
            tenPumpingData = new();
            tenPumpingCount = 0;
        }
        else if (IsCumulative && recharge is RechargeType.EggCoupon or RechargeType.Gems)
        {
            // A ladder step's coupons or gems fly from its card to their bar; the ladder moves on when they land.
            var card = prizePopup?.BookItems[0]?.Node;
            if (recharge == RechargeType.EggCoupon) FlyTicketsFrom(card, ladder: true);
            else Fly(card, gemsIcon, GeneralRewardPopup.IconSpriteFor(GeneralRewardPopup.PremiumIcon), 0, ladder: true);
        }
        isDefault = true;
        // Must come before RefreshAll: through SetDoubleMultiple it consumes the used multiplier
        // and may open the wheel. Only goods land in the orb, so the hint to open it is left out
        // for coupons and gems.
        SetOrbTip(recharge == RechargeType.Goods);
        RefreshAll();
    }

    /// <summary>Six coupons fly from <paramref name="from"/> to the coupon bar; the bar shows the new balance when they land.</summary>
    public void FlyTicketsFrom(SceneNode? from, bool ladder = false) =>
        Fly(from, ticketsIcon, GeneralRewardPopup.IconSpriteFor(GeneralRewardPopup.TicketIcon), 1, ladder);

    /// <summary>
    /// True while coupons or gems are on their way. RefreshBars then holds the old amounts, and
    /// draws, ladder claims and the progress tip are refused. ClaimStep sets it ahead of the
    /// flight; the landing callback in Fly and Init clear it.
    /// </summary>
    private bool _flying;
    public bool IsFlying => _flying;

    private void Fly(SceneNode? from, SceneNode? to, string sprite, int kind, bool ladder)
    {
        _flying = true;
        // The callback is the landing. It clears _flying before refreshing, since RefreshBars
        // would otherwise return early, and resets the shown amounts so that both bars are written
        // anew. For a ladder reward it also records the step through SaveGearCharge and saves, so
        // that the refresh draws the ladder in its new state.
        CrazyKapowManager.PremiumFly(from, Node, sprite, to, () =>
        {
            _flying = false;
            InLevel_UIEventHandler.isIllustrationChangeLabel = false;
            if (ladder && saveData is { } s) { SurpriseRouletteRules.SaveGearCharge(s); Save(); }
            _shownGems = _shownTickets = int.MinValue;
            RefreshAll();
        }, kind, FlySeconds);
    }

    public const float FlySeconds = 1.5f;

    /// <summary>The ladder's two tip buttons: the roulette steps aside for its progress tip.</summary>
    public void ClickRuleTipLeft() => OpenProgressTip();
    public void ClickRuleTipRight() => OpenProgressTip();

    private void OpenProgressTip()
    {
        if (saveData is not { } s || !isDefault || IsSpinning || IsGrabbing || prizePopup?.IsOpen == true || WheelShown || _flying) return;
        // The tip gets the draws made so far and the Gear of the last ladder step, or 0 for a
        // roulette without steps.
        int top = CurrentSRData is { RechargeDatas.Count: > 0 } r ? r.RechargeDatas[^1].Gear : 0;
        // Hides the screen directly and not through CloseOnClick, so the visit's orb and
        // LastPopupSurpriseRoulette are kept while the tip is up.
        HideAsClosed();
        PopupManager.Instance?.ShowPopup(new SurpriseRouletteDefinitionTip(s.m_Amount, top), PopupAdditionMode.STACK);
    }

    /// <summary>Shows (or hides) the hint to open the orb; showing it is where a used multiplier is consumed and the wheel opens when due.</summary>
    public void SetOrbTip(bool show)
    {
        orbTip?.SetActive(show);
        // Restarts the one-second interval, so the next period check comes a full second after the
        // hint appears.
        if (show) _second = 0;
        SetDoubleMultiple();
    }

    /// <summary>Consumes the multiplier the last draw used; opens the wheel when a spin is pending or a gauge is full.</summary>
    public void SetDoubleMultiple()
    {
        if (CurrentSRData is not { } r || saveData is not { } s) return;
        // A ladder reward used no multiplier. Leaving here keeps a waiting one for the next draw
        // and only clears the mark.
        if (IsCumulative) { IsCumulative = false; return; }
        bool open = SurpriseRouletteRules.AfterPrizes(r, s, IsSinglePumping, IsTenPumping);
        // Cleared right after AfterPrizes has read them, so a later call for the same draw cannot
        // consume a multiplier again.
        IsSinglePumping = IsTenPumping = false;
        SetDoubleChance(r, s);
        if (open) ShowRoulettePopup(r);
    }

    private void ShowRoulettePopup(SurpriseRouletteDataReceiving r)
    {
        // Stops at the shorter of the labels and the ranges. Multipliers above 3 get the purple
        // outline and the rest the blue one, so x3 is blue and x5 purple.
        for (int i = 0; i < rouletteMultiplesLabel.Length && i < r.DoublingRanges.Count; i++)
        {
            int m = r.DoublingRanges[i];
            rouletteMultiplesLabel[i].Text = "x" + m.ToString(CultureInfo.InvariantCulture);
            rouletteMultiplesLabel[i].Color = m > 3 ? new Color(247 / 255f, 233 / 255f, 1f, 1) : new Color(233 / 255f, 246 / 255f, 1f, 1);
            rouletteMultiplesLabel[i].EffectColor = m > 3 ? new Color(103 / 255f, 26 / 255f, 174 / 255f, 1) : new Color(26 / 255f, 89 / 255f, 174 / 255f, 1);
        }
        // Each spin is computed from zero degrees, so the disc must be turned back before the
        // wheel shows; otherwise it would jump when the turn starts.
        if (rouletteBg is not null) rouletteBg.LocalRotation = Quaternion.Identity;
        wheelResultLabel?.Node.SetActive(false);
        rouletteClickButton?.Node.SetActive(true);
        wheelPanel?.SetActive(true);
    }

    /// <summary>The wheel's button: spins, and the multiplier lands on the gauge that was full.</summary>
    public void Event_ClickRoulette()
    {
        // Needs a spin that is due, and refuses a second tap during the turn or the result pause.
        if (CurrentSRData is not { } r || saveData is not { } s || !s.m_IsDouble || IsSpinning) return;
        rouletteClickButton?.Node.SetActive(false);
        // The outcome is fixed and saved before the disc moves; the turn merely shows it. The
        // returned index picks the segment on which the disc stops.
        int a = Rules.Spin(r, s, out int multiplier, out _);
        Save();
        _spinFrom = 0;
        // Nearly two turns, ending on segment a. For a = 2 the target is -(720 - 90) = -630
        // degrees, the same position as +90, which lifts the segment from the right-hand side up
        // to the pointer. For a = 0 it makes exactly two turns.
        _spinTo = -(720 - 45 * a);
        _spinClock = 0;
        if (wheelResultLabel is not null)
            wheelResultLabel.Text = multiplier > 0 ? ScriptLocalization.GetOrTerm("Script/Roulette_WheelResult").Replace("{0}", multiplier.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : "";
    }

    private void ClaimStep(CumulativveRewardItem item)
    {
        if (CurrentSRData is not { } r || saveData is not { } s || item.Data is not { } step || !isDefault || prizePopup?.IsOpen == true || WheelShown || _flying) return;
        // The rules decide and pay. A step not reached yet answers with its tip, and any other
        // status without a payment ends quietly.
        var status = Rules.Claim(r, s, step.Gear, out var paid);
        if (status == LadderClaimStatus.NotReached) { item.ShowTip(); return; }
        if (status != LadderClaimStatus.Paid || paid is null) return;
        ThinkingAnalyticsCustom.TrackLotteryCumulativeReward(r.ID, r.CurrencyID, s.m_Amount, paid.Gear);
        if (paid.RechargeType == RechargeType.Goods) PutIntoOrb([paid.RechargeName], [paid.RechargeCount]);
        // Coupons and gems are paid now and show on their bar once they have flown there.
        else _flying = true;
        Save();
        RefreshAll();
        // Multiplier 0 and the cumulative mark keep the page free of a multiplier pass and make
        // its closing leave the waiting multipliers alone.
        OpenPrizePopup([paid.RechargeName], [paid.RechargeCount], false, paid.RechargeType, true, 0);
    }

    /// <summary>The grand prize's tap: its detail card.</summary>
    public void ShowRewardDetails()
    {
        if (CurrentSRData is not { } r) return;
        string big = SurpriseRouletteManager.GetBigAwardName(r);
        // There is no detail card for an empty name or a currency.
        if (big.Length == 0 || GeneralRewardPopup.IsCurrencyIcon(big)) return;
        Game.ShowInfoForBonusItem(big, 1, (int)ActivityType.Notice, false);
    }

    public void OpenDetailPopup()
    {
        if (CurrentSRData is not { } r || details is null) return;
        // The list is filled from the selected roulette on each opening, since the panel is shared
        // by all tabs.
        details.OnInit(SurpriseRouletteRules.RewardList(r));
        detailsPanel?.SetActive(true);
    }

    public void CloseDetailPopup() => detailsPanel?.SetActive(false);

    public void CloseOnClick()
    {
        // Over a prize page the close box answers the page as a tap on it does (skip what turns, else close it); the
        // roulette itself stays.
        if (prizePopup?.IsOpen == true) { prizePopup.SkipRewardAnimationEvent(); return; }
        // The order of checks matters. An open prize page takes the tap first, a grab or spin
        // refuses to close, and an open reward list closes alone. A wheel that waits for its tap
        // does not hold the screen; a spin still due is offered again by Init.
        if (IsSpinning || IsGrabbing) return;
        if (detailsPanel?.ActiveSelf == true) { CloseDetailPopup(); return; }
        tenPumpingData = new();
        tenPumpingCount = 0;
        IsSinglePumping = IsTenPumping = IsCumulative = false;
        SurpriseRouletteManager.LastPopupSurpriseRoulette = false;
        // Only the reference is dropped; the orb itself stays on the board with its prizes.
        orb = null;
        HideAsClosed();
    }

    protected override void Update()
    {
        base.Update();
        if (!IsVisible) return;
        // Checked before any timer moves, so no grab, spin or period runs on with an untrusted
        // clock. It is also the way out after TickPeriods has seen the last roulette end.
        if (!ClockTrust.IsTrusted() || SurpriseRouletteManager.surpriseRouletteDatas.Count == 0) { AbnormalDisconnection(); return; }
        float dt = Time.DeltaTime;
        _second += dt;
        if (_second >= 1)
        {
            _second = 0;
            // Comes before the selected roulette is read below, because an ended one may be
            // replaced by the first of the list here.
            TickPeriods();
            if (CurrentSRData is { } cur) { RefreshCountDown(cur); if (SurpriseRouletteRules.IsPermanentDiamond(cur)) SetLuckDrawButton(cur); }
        }
        RefreshBars();
        MoveClaw(dt);
        if (_grabLeft >= 0)
        {
            // The frame that takes the timer below zero opens the pages, once, because the timer
            // then counts as idle.
            _grabLeft -= dt;
            if (_grabLeft < 0) OpenPages();
        }
        if (_spinClock >= 0)
        {
            _spinClock += dt;
            float t = Math.Min(1f, _spinClock / SpinSeconds);
            // Slow start and slow stop: a quarter of the time gives 0.125 of the way, half gives
            // 0.5 and three quarters gives 0.875. The result is interpolated between _spinFrom and
            // _spinTo.
            float eased = t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            if (rouletteBg is not null) rouletteBg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (_spinFrom + (_spinTo - _spinFrom) * eased) * MathF.PI / 180f);
            if (t >= 1)
            {
                _spinClock = -1;
                _resultLeft = ResultSeconds;
                wheelResultLabel?.Node.SetActive(true);
                // The new multiplier is stored since the tap; this refresh brings its badge up
                // once the disc has stopped.
                RefreshAll();
            }
        }
        else if (_resultLeft >= 0)
        {
            // Reached from the frame after the turn ends, as the branch above starts the pause.
            // When it runs out the wheel hides and draws are allowed again.
            _resultLeft -= dt;
            if (_resultLeft < 0)
            {
                wheelPanel?.SetActive(false);
                // A second full gauge waits for the next time the wheel is due.
                RefreshAll();
            }
        }
    }

    private void TickPeriods()
    {
        var list = SurpriseRouletteManager.surpriseRouletteDatas;
        bool removed = false;
        // Runs from the end so that an entry removed during its tick does not shift those still to
        // be visited.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            var tick = SurpriseRouletteRules.Tick(r, SurpriseRouletteManager.GetSRRewardsSaveData(r), SurpriseRouletteManager.RemainingSeconds(r.Durationtimestamp));
            if (tick == SurpriseRouletteRules.PeriodTick.Removed) removed = true;
            else if (tick == SurpriseRouletteRules.PeriodTick.Reset && ReferenceEquals(r, CurrentSRData)) RefreshAll();
        }
        // With nothing left there is no tab to show, and the next Update closes the screen with
        // the notice.
        if (!removed || list.Count == 0) return;
        // An ended roulette leaves its tab; the first remaining one is shown.
        BuildTabs();
        CurrentSRData = null;
        SetSurpriseRouletteContent(list[0], 0);
    }

    private void MoveClaw(float dt)
    {
        if (claw is null) return;
        var p = claw.LocalPosition;
        if (isDefault)
        {
            p.X += (_isLeft ? -1 : 1) * ClawSpeed * dt;
            // The position is clamped to the limit when the direction flips, so a long frame
            // cannot carry the claw beyond it.
            if (p.X <= -ClawTurn) { p.X = -ClawTurn; _isLeft = false; }
            else if (p.X >= ClawTurn) { p.X = ClawTurn; _isLeft = true; }
            // Closes a share of the remaining gap per frame, 10% at 0.02 s. The clamp to 1 keeps
            // frames longer than 0.2 s from overshooting.
            p.Y += (ClawRest - p.Y) * Math.Clamp(dt * 5, 0, 1);
        }
        else
        {
            // The grab: over the prize, down, and back up with it.
            float k = Math.Clamp(dt * 5, 0, 1);
            p.X += (2 - p.X) * k;
            // The first 1.25 s of the grab pull the claw down and the second half raises it. A
            // skipped or finished grab has a negative timer, so the claw rises and waits over the
            // prize until the last page closes.
            float targetY = _grabLeft > GrabSeconds / 2 ? ClawGrab : ClawRest;
            p.Y += (targetY - p.Y) * k;
        }
        claw.LocalPosition = p;
    }

    /// <summary>The clock went untrusted or no roulette is left: the screen closes with the offline notice.</summary>
    public void AbnormalDisconnection()
    {
        // A draw whose prizes did not show has still been paid and put into the orb; its multiplier is used up.
        if (saveData is { } s && (IsSinglePumping || IsTenPumping))
        {
            // Done by hand because hiding the prize page below does not run ClosePrizePopup, which
            // would otherwise lead to SetDoubleMultiple and consume the multiplier there.
            if (IsSinglePumping) s.m_SingleMultiple = 0;
            if (IsTenPumping) s.m_TenMultiple = 0;
        }
        _pending = null;
        _grabLeft = _spinClock = _resultLeft = -1;
        isDefault = true;
        tenPumpingData = new();
        IsSinglePumping = IsTenPumping = IsCumulative = false;
        SurpriseRouletteManager.LastPopupSurpriseRoulette = false;
        prizePopup?.Close();
        wheelPanel?.SetActive(false);
        HideAsClosed();
        PopupManager.Instance?.ShowPopup(new OffLineDefinition(null), PopupAdditionMode.STACK);
    }

    // ------------------------------------------------------------------ template

    private static void Build(NodeBuilder b)
    {
        int w = 1760, h = 1000;
        var (popup, window, title, _) = D.Frame<Modal_SurpriseRoulette>(b, w, h, static x => x.CloseOnClick);
        // The dialog's title doubles as the countdown line; RefreshCountDown writes either the
        // roulette's name or the time left into it.
        popup.countDown = title;
        popup.tabGrid = new SceneNode("Tabs", window) { LocalPosition = new Vector3(-w / 2f + 220, h / 2f - 215, 0) };

        // Currency bars, top right.
        popup.gemsLabel = Bar(window, "GemsBar", "Icon_Gem", new Vector3(w / 2f - 470, h / 2f - 215, 0));
        popup.ticketsLabel = Bar(window, "TicketBar", "Icon_Star", new Vector3(w / 2f - 200, h / 2f - 215, 0));
        // Flights aim at these nodes. They are found by the name Icon that Bar gives them, so
        // renaming it there would leave the flights without a target.
        popup.gemsIcon = popup.gemsLabel.Node.Parent?.Find("Icon");
        popup.ticketsIcon = popup.ticketsLabel.Node.Parent?.Find("Icon");
        Current = popup;

        // The prize area: the grand prize under the swinging claw.
        var stage = D.Sprite(window, "Panel_Blue", new Vector3(0, 20, 0), 860, 440, SpriteType.Sliced, 1);
        stage.Node.Name = "PrizeArea";
        var (icon, _) = D.FocalObject(stage.Node, new Vector3(0, -50, 0), 220);
        popup.bigAwardsIcon = icon;
        // A tap on the grand prize shows what it is.
        var bigTap = new SceneNode("BigAwardButton", stage.Node) { LocalPosition = new Vector3(0, -50, 0) };
        var bigArea = bigTap.AddComponent<UiWidget>();
        bigArea.Width = 240; bigArea.Height = 240; bigArea.Depth = 5;
        bigTap.AddComponent<UiCollider>();
        bigTap.AddComponent<UiButton>().OnClick.Add(popup.ShowRewardDetails);
        // The tag and the prize's name stand inside the stage's frame, one above the other, the name shrunk to its width.
        var bigTag = D.Label(stage.Node, "BigAwardTag", 30, Color.White, new Vector3(0, -150, 0), 500, 40);
        Localization_TextObjectToggler.Attach(bigTag, "Script/Roulette_BigAward");
        popup.bigAwardsName = D.Label(stage.Node, "BigAwardName", 36, Color.White, new Vector3(0, -188, 0), 780, 44);
        popup.bigAwardsName.Overflow = LabelOverflow.ShrinkContent;
        var claw = new SceneNode("Gripper", stage.Node) { LocalPosition = new Vector3(0, ClawRest, 0) };
        D.Sprite(claw, "Bar_Frame", new Vector3(0, 60, 0), 18, 140, SpriteType.Sliced, 6);
        D.Sprite(claw, "Icon_ArrowDown", new Vector3(0, -20, 0), 110, 110, SpriteType.Simple, 7);
        popup.claw = claw;
        var skip = stage.Node.AddComponent<UiCollider>();
        skip.BlocksPointer = true;
        // The whole stage acts as the skip button. It stays active outside a grab, where
        // SkipMarkButtonEvent ignores the tap.
        stage.Node.AddComponent<UiButton>().OnClick.Add(popup.SkipMarkButtonEvent);
        var tip = D.Label(stage.Node, "OrbTip", 30, Color.White, new Vector3(0, 190, 0), 800, 40);
        Localization_TextObjectToggler.Attach(tip, "Misc/Gacha_Luck_Draw_Reward");
        popup.orbTip = tip.Node;

        // Gauges left (single) and right (ten).
        (popup.sDoubleSlider, popup.sDoubleLabel, popup.sMultipleLabel) = Gauge(window, "SingleGauge", new Vector3(-640, 10, 0));
        (popup.tDoubelSlider, popup.tDoubleLabel, popup.tMultipleLabel) = Gauge(window, "TenGauge", new Vector3(640, 10, 0));

        // Draw buttons with their prices, and the free note.
        popup.singlePumpLabel = DrawButton(window, "SingleButton", "Script/Roulette_Single", new Vector3(-260, -300, 0), popup.Event_SinglePumping, out popup.singleIcon);
        popup.tenPumpLabel = DrawButton(window, "TenButton", "Script/Roulette_Ten", new Vector3(260, -300, 0), popup.Event_TenPumping, out popup.tenIcon);
        popup.freeLabel = D.Label(window, "FreeLabel", 28, D.Ink, new Vector3(-260, -212, 0), 480, 40);
        popup.freeObj = popup.freeLabel.Node;
        var list = D.Button(window, "DetailsButton", "Button_Green", new Vector3(620, -300, 0), 260, 100, out var listCaption);
        listCaption.FontSize = 34;
        Localization_TextObjectToggler.Attach(listCaption, "Script/Roulette_Rewards");
        list.OnClick.Add(popup.OpenDetailPopup);

        // The reward ladder along the bottom.
        var ladder = new SceneNode("Ladder", window) { LocalPosition = new Vector3(0, -h / 2f + 80, 0) };
        var drawn = D.Label(ladder, "DrawnTag", 28, D.Ink, new Vector3(-700, 0, 0), 200, 40);
        Localization_TextObjectToggler.Attach(drawn, "Dialogs/Sign_Reward_Tips_7");
        popup.cumulativeNumberLabel = D.Label(ladder, "Drawn", 40, D.Ink, new Vector3(-570, 0, 0), 120, 50);
        var bar = new SceneNode("LadderBar", ladder) { LocalPosition = new Vector3(-200, 0, 0) };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 560, 40, SpriteType.Sliced, 3);
        var fill = D.Sprite(bar, "Bar_FillGold", Vector3.Zero, 560, 40, SpriteType.Sliced, 4);
        popup.cumulativeNumberSlider = bar.AddComponent<UiProgressBar>();
        popup.cumulativeNumberSlider.Background = back; popup.cumulativeNumberSlider.Foreground = fill;
        for (int i = 0; i < 2; i++) popup.cumulativveRewardItems[i] = CumulativveRewardItem.Build(ladder, new Vector3(240 + i * 330, 0, 0), i);
        // The ladder's progress tip, from either end of the ladder.
        RuleButton(ladder, "RuleButtonLeft", new Vector3(-790, 0, 0), popup.ClickRuleTipLeft);
        RuleButton(ladder, "RuleButtonRight", new Vector3(790, 0, 0), popup.ClickRuleTipRight);

        // The reward list, the wheel and the prize page sit above the rest.
        popup.details = SurpriseRouletteDetailsList.Build(window, popup.CloseDetailPopup, out popup.detailsPanel);
        popup.BuildWheel(window);
        popup.prizePopup = Component_GetPrizePopup.Build(window);
    }

    private void BuildWheel(SceneNode window)
    {
        var n = new SceneNode("RoulettePanel", window);
        var shade = D.Sprite(n, "Panel", Vector3.Zero, 900, 860, SpriteType.Sliced, 30);
        shade.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var hint = D.Label(n, "WheelHint", 30, D.Ink, new Vector3(0, 380, 0), 820, 44);
        hint.Depth = 31;
        Localization_TextObjectToggler.Attach(hint, "Script/Roulette_Wheel");
        var disc = new SceneNode("RouletteBg", n) { LocalPosition = new Vector3(0, 20, 0) };
        var ring = D.Sprite(disc, "Fx_Ring", Vector3.Zero, 640, 640, SpriteType.Simple, 31);
        ring.Color = new Color(0.35f, 0.45f, 0.95f, 1);
        // Eight segments for the eight labels of rouletteMultiplesLabel, 45 degrees apart; the
        // spin target in Event_ClickRoulette relies on the same count and direction.
        for (int i = 0; i < 8; i++)
        {
            // Segment i sits 45·i degrees clockwise from the pointer, so turning the disc by -(720 - 45·i) brings it under it.
            float a = 45 * i * MathF.PI / 180f;
            var seg = D.Sprite(disc, i % 2 == 0 ? "Button_Blue" : "Panel_Blue", new Vector3(MathF.Sin(a) * 230, MathF.Cos(a) * 230, 0), 130, 100, SpriteType.Sliced, 32);
            // Turns each segment to face outwards, so its number stands upright when it reaches
            // the pointer at the top.
            seg.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a);
            var l = D.Label(seg.Node, "Multiple", 44, Color.White, Vector3.Zero, 120, 80);
            l.Depth = 33; l.Effect = LabelEffect.Outline;
            rouletteMultiplesLabel[i] = l;
        }
        D.Sprite(n, "Icon_ArrowDown", new Vector3(0, 350, 0), 90, 90, SpriteType.Simple, 35).Node.Name = "Pointer";
        rouletteBg = disc;
        // Parented to the panel and not to the disc, like the pointer, so that it does not turn
        // with the wheel.
        rouletteClickButton = D.Button(n, "SpinButton", "Button_Orange", new Vector3(0, 20, 0), 240, 120, out var caption);
        rouletteClickButton.Node.GetComponent<UiSprite>()!.Depth = 36; caption.Depth = 37;
        Localization_TextObjectToggler.Attach(caption, "Script/Roulette_Spin");
        rouletteClickButton.OnClick.Add(Event_ClickRoulette);
        wheelResultLabel = D.Label(n, "Result", 56, new Color(0.95f, 0.6f, 0.1f, 1), new Vector3(0, -370, 0), 800, 70);
        wheelResultLabel.Depth = 36;
        wheelPanel = n;
        n.SetActive(false);
    }

    private static void RuleButton(SceneNode parent, string name, Vector3 pos, Action click)
    {
        var b = D.Button(parent, name, "Button_Blue", pos, 80, 80, out var caption);
        caption.Text = "?";
        caption.FontSize = 44;
        b.OnClick.Add(click);
    }

    private static UiLabel Bar(SceneNode parent, string name, string icon, Vector3 pos)
    {
        var n = D.Sprite(parent, "Bar_Frame", pos, 240, 70, SpriteType.Sliced, 2);
        n.Node.Name = name;
        D.Sprite(n.Node, icon, new Vector3(-100, 0, 0), 70, 70, SpriteType.Simple, 4).Node.Name = "Icon";
        var l = D.Label(n.Node, "Amount", 36, Color.White, new Vector3(20, 0, 0), 180, 60);
        l.Depth = 5; l.Effect = LabelEffect.Outline; l.EffectColor = D.Ink;
        return l;
    }

    private static (UiProgressBar, UiLabel, UiLabel) Gauge(SceneNode parent, string name, Vector3 pos)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var back = D.Sprite(n, "Bar_Frame", Vector3.Zero, 60, 320, SpriteType.Sliced, 3);
        var fill = D.Sprite(n, "Bar_Fill", Vector3.Zero, 60, 320, SpriteType.Sliced, 4);
        var bar = n.AddComponent<UiProgressBar>();
        bar.Background = back; bar.Foreground = fill; bar.Direction = FillDirection2.BottomToTop;
        var label = D.Label(n, "Count", 34, D.Ink, new Vector3(0, -195, 0), 160, 46);
        var badge = D.Label(n, "Multiple", 48, new Color(0.95f, 0.6f, 0.1f, 1), new Vector3(0, 200, 0), 160, 60);
        badge.Effect = LabelEffect.Outline; badge.EffectColor = Color.White;
        return (bar, label, badge);
    }

    private static UiLabel DrawButton(SceneNode parent, string name, string term, Vector3 pos, Action click, out UiSprite icon)
    {
        var b = D.Button(parent, name, "Button_Orange", pos, 420, 130, out var caption);
        caption.FontSize = 36; caption.Node.LocalPosition = new Vector3(0, 26, 0); caption.Height = 50;
        Localization_TextObjectToggler.Attach(caption, term);
        // The gem is a starting value; SetLuckDrawButton sets the icon for the selected roulette's
        // currency.
        icon = D.Sprite(b.Node, "Icon_Gem", new Vector3(-50, -26, 0), 50, 50, SpriteType.Simple, 6);
        var price = D.Label(b.Node, "Price", 38, Color.White, new Vector3(30, -26, 0), 200, 50);
        price.Depth = 6; price.Effect = LabelEffect.Outline; price.EffectColor = new Color(30 / 255f, 38 / 255f, 96 / 255f, 1);
        b.OnClick.Add(click);
        return price;
    }

    internal static void ResetForTests()
    {
        // Save is static and can be replaced, so a test's replacement would last into the next one
        // without this.
        Save = static () => Game.Instance?.SaveCurrentSceneAndPlayerData(false, "roulette");
        Component_SurpriseRouletteIcon.ResetForTests();
    }
}

/// <summary>One step of the reward ladder: its icon and amount, the draws it needs, and its claim state.</summary>
public sealed class CumulativveRewardItem : Component
{
    public SaveData_SurpriseRouletteRewards? saveData;
    public SurpriseRouletteRechargeData? Data;
    public UiLabel? count, rewardCount, stateLabel, tipLabel;
    public UiSprite? back;
    public Component_Vitr_DrawnObjectIcon? icon;
    public SceneNode? tipPopup;
    public bool IsClaimed;
    /// <summary>
    /// Null when the whole ladder is done, which makes a tap do nothing.
    /// </summary>
    private Action<CumulativveRewardItem>? _callBack;
    /// <summary>
    /// Reward whose icon is in place. SetInfo runs on each refresh of the screen, and this spares
    /// rebuilding an unchanged icon.
    /// </summary>
    private string? _iconFor;
    private float _tipLeft;

    public void SetInfo(SaveData_SurpriseRouletteRewards s, SurpriseRouletteRechargeData step, bool isClaim, Action<CumulativveRewardItem>? callBack)
    {
        saveData = s; Data = step; IsClaimed = isClaim; _callBack = callBack;
        if (count is not null) count.Text = step.Gear.ToString(CultureInfo.InvariantCulture);
        if (rewardCount is not null) rewardCount.Text = "x" + step.RechargeCount.ToString(CultureInfo.InvariantCulture);
        // Reaching the exact number is enough: with a Gear of 30, 30 draws make the step ready and
        // 29 do not. Claimed wins over ready, giving the green back; ready gives yellow, and
        // anything else white without a state label.
        bool ready = s.m_Amount >= step.Gear;
        if (stateLabel is not null) stateLabel.Text = ScriptLocalization.GetOrTerm(isClaim ? "Script/Roulette_Claimed" : "Script/Roulette_Claim");
        stateLabel?.Node.SetActive(isClaim || ready);
        if (back is not null) back.Color = isClaim ? new Color(0.7f, 0.9f, 0.7f, 1) : ready ? new Color(1f, 0.9f, 0.55f, 1) : Color.White;
        if (icon is not null && _iconFor != step.RechargeName)
        {
            _iconFor = step.RechargeName;
            EggScreens.ClearIcon(icon);
            if (GeneralRewardPopup.IsCurrencyIcon(step.RechargeName)) DrawnObject.CreateIcon_ForVitr(icon, GeneralRewardPopup.IconSpriteFor(step.RechargeName));
            else DrawnObject.CreateIcon_ForVitr(step.RechargeName, icon, true);
        }
    }

    public void Event_Click()
    {
        // A step not reached yet still passes the tap on, because ClaimStep answers it with
        // ShowTip.
        if (IsClaimed || Data is null) return;
        _callBack?.Invoke(this);
    }

    public void ShowTip()
    {
        if (tipLabel is not null && Data is not null)
            tipLabel.Text = ScriptLocalization.GetOrTerm("Script/Roulette_NotReached").Replace("{0}", Data.Gear.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        tipPopup?.SetActive(true);
        // Seconds until Update hides the tip; another tap starts the three seconds again.
        _tipLeft = 3;
    }

    public void CloseTips() => tipPopup?.SetActive(false);

    protected override void Update()
    {
        base.Update();
        // Zero or less means that no tip is timed, so CloseTips runs once per tip.
        if (_tipLeft <= 0) return;
        _tipLeft -= Time.DeltaTime;
        if (_tipLeft <= 0) CloseTips();
    }

    internal static CumulativveRewardItem Build(SceneNode parent, Vector3 pos, int index)
    {
        var n = new SceneNode("CumulativeItem" + index.ToString(CultureInfo.InvariantCulture), parent) { LocalPosition = pos };
        var item = n.AddComponent<CumulativveRewardItem>();
        item.back = D.Sprite(n, "Panel_Blue", Vector3.Zero, 300, 110, SpriteType.Sliced, 3);
        item.back.Node.AddComponent<UiCollider>();
        item.back.Node.AddComponent<UiButton>().OnClick.Add(item.Event_Click);
        var holder = new SceneNode("Icon", n) { LocalPosition = new Vector3(-95, 0, 0) };
        var host = holder.AddComponent<UiSpriteHost>();
        host.Width = 90; host.Height = 90; host.Depth = 5;
        item.icon = holder.AddComponent<Component_Vitr_DrawnObjectIcon>();
        item.rewardCount = D.Label(n, "RewardCount", 30, Color.White, new Vector3(-95, -38, 0), 100, 36);
        item.rewardCount.Depth = 7; item.rewardCount.Effect = LabelEffect.Outline; item.rewardCount.EffectColor = D.Ink;
        item.count = D.Label(n, "Gear", 40, D.Ink, new Vector3(40, 20, 0), 160, 50);
        item.stateLabel = D.Label(n, "State", 28, new Color(0.1f, 0.45f, 0.1f, 1), new Vector3(40, -28, 0), 180, 40);
        var tip = D.Sprite(n, "Panel", new Vector3(0, 120, 0), 460, 90, SpriteType.Sliced, 20);
        item.tipLabel = D.Label(tip.Node, "Tip", 26, D.Ink, Vector3.Zero, 440, 80);
        item.tipLabel.Depth = 21;
        item.tipPopup = tip.Node;
        tip.Node.SetActive(false);
        return item;
    }
}

/// <summary>The roulette's reward list: every reward with its count range, from the highest rarity down.</summary>
public sealed class SurpriseRouletteDetailsList : Component
{
    /// <summary>
    /// MaxRows limits the number of cards, not of rows: 40 cards in eight columns make five rows.
    /// </summary>
    public const int Columns = 8, MaxRows = 40;
    public readonly List<Component_SurpriseRouletteBookItem> BookItems = new();
    public SceneNode? grid;

    public void OnInit(List<SurpriseRouletteRewardData> rewards)
    {
        // Cards are pooled across openings, so the ones from a longer list must be hidden before
        // the new list is laid out.
        for (int i = 0; i < BookItems.Count; i++) BookItems[i].Node.SetActive(false);
        int shown = Math.Min(rewards.Count, MaxRows);
        for (int i = 0; i < shown; i++)
        {
            if (i >= BookItems.Count) BookItems.Add(Component_SurpriseRouletteBookItem.Build(grid!, i, 24));
            var card = BookItems[i];
            card.Node.LocalScale = Vector3.One;
            // Columns are centred on zero and rows go down by 180. Card 0 sits at x = -3.5 * 165 =
            // -577.5, y = 300; card 9 is in the second column and row, at x = -412.5, y = 120.
            card.Node.LocalPosition = new Vector3((i % Columns - (Columns - 1) / 2f) * 165, 300 - i / Columns * 180, 0);
            card.Node.SetActive(true);
            card.SetInfo(rewards[i].RewardName, SurpriseRouletteRules.CountText(rewards[i]), false, true, false, 0);
            // Must follow SetInfo, which sets the scale back to one. At 0.64 the 200 by 260 card
            // takes 128 by about 166 units and fits the 165 by 180 grid.
            card.Node.LocalScale = new Vector3(0.64f, 0.64f, 1);
        }
    }

    internal static SurpriseRouletteDetailsList Build(SceneNode parent, Action close, out SceneNode panel)
    {
        panel = new SceneNode("Details", parent);
        var shade = D.Sprite(panel, "Panel", Vector3.Zero, 1400, 900, SpriteType.Sliced, 20);
        shade.Node.AddComponent<UiCollider>().BlocksPointer = true;
        // A tap on the panel outside the cards closes the list; each card has its own button,
        // which opens that reward's details.
        shade.Node.AddComponent<UiButton>().OnClick.Add(close);
        var list = panel.AddComponent<SurpriseRouletteDetailsList>();
        list.grid = new SceneNode("Grid", panel) { LocalPosition = new Vector3(0, 20, 0) };
        var title = D.Label(panel, "Title", 40, D.Ink, new Vector3(0, 410, 0), 800, 56);
        title.Depth = 21;
        Localization_TextObjectToggler.Attach(title, "Script/Roulette_Rewards");
        panel.SetActive(false);
        return list;
    }
}
