/*
 * Shows the stored eggs as a grid of slots and lets the player take eggs out, re-sort them or gain
 * more slots. Init prepares the view and RefreshContent redraws it from GachaStorageManager, which
 * supplies the records, the slot total and the grant states; cells are created when needed and
 * then reused. A tick in a cell is reported to the manager and to the store orb, and
 * CompleteTakeOut later removes the ticked eggs from the storage. Pending ticks must be cancelled
 * with notification before a redraw, because InitCell clears a tick without telling either of
 * them.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>The egg storage screen's popup definition.</summary>
public sealed class GachaStoragePopupDefinition : PopupDefinition
{
    public const string Template = "GachaStoragePopup";
    public GachaStoragePopupDefinition() : base(Template) { }
}

/// <summary>
/// The egg storage screen: the stored eggs in the chosen order, empty free slots and locked placeholders while more
/// slots can be granted; sort, help, get more slots, and take eggs out through the store orb.
/// </summary>
public sealed class GachaStorageView : Popup
{
    public const string FirstOpenKey = "egg_storage_first_open";

    public SceneNode? cell;
    public UiGrid? grid;
    public UiProgressBar? slider, playDirectionSlider;
    public UiLabel? sliderLabel, sortLabel, playDirectionSliderLabel, Header;
    public SceneNode? buttonContainerOne, buttonContainerTwo;
    public readonly List<SceneNode> lockCells = new();
    public SceneNode? redPipLockFirst, greenPipLockFirst, getMore;
    public SceneNode? levelNotReceive, levelCanReceive, levelAlreadyReceive, payCanReceive, payAlreadyReceive;
    public UiLabel? levelNotReceiveSliderLabel, levelNotReceiveLevel, levelCanReceiveGridLabel, levelCanReceivePriceLabel, payCanReceiveGridLabel, payCanReceivePrice;
    public SceneNode? playDirection;
    /// <summary>
    /// The current sort key, despite its name: Click_Sort replaces it, and it serves both as the
    /// localisation key of the sort label and as the argument of GetSortList. It belongs to the
    /// view, so a new view starts again from the first sort string.
    /// </summary>
    public string defaultSortName = GachaStorageManager.SortStrings[0];
    /// <summary>
    /// Index i shows record i of the sorted list. RefreshContentCell only adds to this list;
    /// surplus cells are hidden and kept for reuse.
    /// </summary>
    public readonly List<GachaStorageCell> cells = new();
    /// <summary>
    /// Overwritten by each GetLevelState call through its out parameter. InitGetMore shows it as
    /// the level still to be reached, and Click_ReceiveGetMoreLevel passes it to
    /// ReceiveLevelReward.
    /// </summary>
    public int targetLevelCanReceive = -1;

    /// <summary>Whether the help panel was ever opened (kept in the key/value store; in memory without one).</summary>
    public static Func<bool> CheckFirstGachaStroagePopup = () => EggScreens.GetFlag(FirstOpenKey);
    public static Action SetFirstGachaStroagePopup = () => EggScreens.SetFlag(FirstOpenKey);

    public static void Show()
    {
        EggScreens.EnsureRegistered();
        PopupLayer.Ensure().Manager.ShowPopup(new GachaStoragePopupDefinition(), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// The paid grant arrives outside this class, so this hook is what redraws the slots, the
    /// get-more panel and the world progress afterwards.
    /// </summary>
    protected override void Awake() =>
        GachaStorageManager.OnCompletedPayGrid = () =>
        {
            // A static delegate can outlive the view, and a destroyed view must not touch its
            // nodes.
            if (IsDestroyed) return;
            RefreshContent();
            InitGetMore();
            GachaStorageManager.Instance.RefreshProgressOnWorld();
        };

    protected override void OnDestroy()
    {
        GachaStorageManager.OnCompletedPayGrid = null;
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Withdraws leftover ticks while the cells still know their eggs; RefreshContent at the
        // end of Init reinitialises them.
        Click_CancleCheckbox();
        // One press of the back button runs all three steps: it closes both panels and then the
        // screen itself, including the take-out, not just the topmost panel.
        definition.OnBackButton = () => { Click_CloseGetMoreSecondPopup(); Click_ClosePlayDirection(); Click_ClosePopup(); };
        if (StoreOrb.Instance is { } orb) orb.ClickOrbCallBack = CompleteTakeOut;
        if (Header is not null) Header.Text = ScriptLocalization.Get("Dialogs/Gacha_Storage_Title");
        getMore?.SetActive(false);
        playDirection?.SetActive(false);
        // The flag is set as the help opens, so the help appears by itself only on the first
        // visit; later it needs Click_OpenPlayDirection.
        if (!CheckFirstGachaStroagePopup())
        {
            SetFirstGachaStroagePopup();
            Click_OpenPlayDirection();
        }
        RefreshContent();
    }

    /// <summary>The collected take-out: the ticked eggs leave the storage (the last of each blueprint first).</summary>
    public void CompleteTakeOut()
    {
        // The cells are not read here: the manager picks the records from the names that Apply
        // reported to it.
        var taken = GachaStorageManager.Instance.UpdateStoreEggNumber();
        ShowOrHideCheckBox(false);
        GachaStorageManager.Instance.RefreshProgressOnWorld();
        EggSaves.Essentials();
        LastTakenOut = taken;
    }

    /// <summary>The records the last take-out removed (what the orb delivered).</summary>
    public static List<SaveData_DrawnObject> LastTakenOut { get; private set; } = new();

    public void RefreshContent()
    {
        if (slider is not null) slider.Value = GachaStorageManager.GetGridValue();
        if (sliderLabel is not null) sliderLabel.Text = GachaStorageManager.GetGridString();
        if (sortLabel is not null) sortLabel.Text = ScriptLocalization.Get(defaultSortName);
        // Both pips go off first and at most one comes back: while the level grant can be taken,
        // green if its price is affordable, red if not.
        redPipLockFirst?.SetActive(false);
        greenPipLockFirst?.SetActive(false);
        if (GachaStorageManager.GetLevelState(out targetLevelCanReceive) == StateTpye.Can)
        {
            bool afford = Currencies.CanAfford(CurrencyID.Emblems, LevelPrice);
            (afford ? greenPipLockFirst : redPipLockFirst)?.SetActive(true);
        }
        // When GetSortList returns null, the eggs appear in the storage list's own order.
        RefreshContentCell(GachaStorageManager.GetSortList(defaultSortName) ?? GachaStorageManager.GachaStorageList);
    }

    /// <summary>
    /// Looked up anew at each read, and 0 when there is no level grant info.
    /// </summary>
    private static int LevelPrice => (int)(GachaStorageManager.GetLevelGachaInfo()?.Price ?? 0);

    public GachaInfo? levelInfo => GachaStorageManager.GetLevelGachaInfo();

    /// <summary>
    /// Fills exactly totalGridNumber slots. With 30 slots and 12 records, cells 0 to 11 get eggs
    /// and cells 12 to 29 get an empty name, which InitCell draws as a free slot; records past the
    /// total get no cell. The grid must be set before a call that has to create a cell.
    /// </summary>
    public void RefreshContentCell(List<SaveData_DrawnObject> records)
    {
        int total = GachaStorageManager.totalGridNumber;
        for (int i = 0; i < total; i++)
        {
            string name = i < records.Count ? records[i].m_blueprintName : "";
            GachaStorageCell c;
            if (i < cells.Count) c = cells[i];
            else
            {
                c = EggScreens.StorageCell(grid!.Node, this);
                cells.Add(c);
            }
            // Zero padding keeps text order equal to slot order (Cell_002 before Cell_010). The
            // placeholders are numbered from 900, so they sort behind the slots as long as there
            // are no more than 900 of them.
            c.Node.Name = "Cell_" + i.ToString("D3", CultureInfo.InvariantCulture);
            c.InitCell(name);
        }
        // Surplus cells are only hidden; InitCell activates them again if the total grows.
        for (int i = total; i < cells.Count; i++) cells[i].Node.SetActive(false);
        bool more = GachaStorageManager.HasAddGrid();
        for (int i = 0; i < lockCells.Count; i++)
        {
            lockCells[i].SetActive(more);
            lockCells[i].Name = "Cell_" + (900 + i).ToString(CultureInfo.InvariantCulture);
        }
        if (grid is not null) grid.RepositionNow = true;
    }

    public void ShowOrHideCheckBox(bool show)
    {
        buttonContainerOne?.SetActive(!show);
        buttonContainerTwo?.SetActive(show);
        foreach (var c in cells)
        {
            // Hidden and empty cells are left out. Ticks are cleared silently when the boxes
            // appear, so a take-out starts with none ticked. Hiding the boxes leaves the tick
            // values alone, which lets Click_CancleCheckbox still find them afterwards.
            if (!c.Node.ActiveSelf || c.IsLocking) continue;
            if (show) c.SetTicked(false, notify: false);
            c.ShowCheckBox(show);
        }
    }

    /// <summary>
    /// The mode has no flag of its own: the second button row being active is the mode.
    /// </summary>
    public bool InTakeOut => buttonContainerTwo is { ActiveSelf: true };

    public void Click_TakeOutEgg() => ShowOrHideCheckBox(true);

    /// <summary>Cancels a take-out: every ticked egg is unticked (withdrawn from the orb) and the normal buttons return.</summary>
    public void Click_CancleCheckbox()
    {
        ShowOrHideCheckBox(false);
        foreach (var c in cells)
        {
            // Notifying runs the cell's Apply(false), which takes the egg back from both the
            // manager and the orb; a silent untick would leave it counted for the take-out.
            if (c.CheckBoxValue) c.SetTicked(false, notify: true);
            c.ShowCheckBox(false);
        }
    }

    /// <summary>Close (also the back button): the orb is collected, which delivers the ticked eggs and closes the screen.</summary>
    public void Click_ClosePopup()
    {
        if (StoreOrb.Instance is { } orb)
        {
            // Assigned again because Init could do so only if an orb existed at that moment.
            orb.ClickOrbCallBack = CompleteTakeOut;
            // The orb's click delivers the eggs and runs CompleteTakeOut through the callback. The
            // visibility check avoids a second hide if that click has already closed the screen.
            if (orb.IsOpen) { orb.ClickLootOrb(); if (IsVisible) HideAsClosed(); return; }
            // The orb is not open, so the take-out is handled below; clearing the callback keeps a
            // later orb click from running it for this view.
            orb.ClickOrbCallBack = null;
        }
        // Without an open orb the ticked eggs are dropped at the view's centre.
        var taken = new List<SaveData_DrawnObject>();
        if (GachaStorageManager.Instance.GetTotalCheckNumber() > 0)
        {
            CompleteTakeOut();
            taken = LastTakenOut;
            foreach (var r in taken)
                DrawnObject.CreateAtPointAndSwoopToFreeCell(r.m_blueprintName, EggScreens.ViewCentre());
        }
        HideAsClosed();
    }

    public void Click_Sort()
    {
        defaultSortName = GachaStorageManager.ToggleSortContent(defaultSortName);
        // Has to come before RefreshContent. If cell 3 is ticked, its name must be withdrawn while
        // the cell still holds that egg, since after the sort it may show another.
        Click_CancleCheckbox();
        RefreshContent();
    }

    public void Click_OpenPlayDirection()
    {
        Click_CancleCheckbox();
        if (playDirectionSlider is not null) playDirectionSlider.Value = GachaStorageManager.GetGridValue();
        if (playDirectionSliderLabel is not null) playDirectionSliderLabel.Text = GachaStorageManager.GetGridString();
        playDirection?.SetActive(true);
    }

    public void Click_ClosePlayDirection()
    {
        if (playDirection is { ActiveSelf: true }) playDirection.SetActive(false);
    }

    public bool HelpShown => playDirection is { ActiveSelf: true };
    public bool GetMoreShown => getMore is { ActiveSelf: true };

    public void Click_OpenGetMoreSecondPopup()
    {
        Click_CancleCheckbox();
        getMore?.SetActive(true);
        InitGetMore();
    }

    /// <summary>
    /// Opens the panel the pips point to and then hides them; the next RefreshContent brings one
    /// back if the level grant can still be taken.
    /// </summary>
    public void Click_FirstLockCell()
    {
        Click_OpenGetMoreSecondPopup();
        redPipLockFirst?.SetActive(false);
        greenPipLockFirst?.SetActive(false);
    }

    public void Click_CloseGetMoreSecondPopup()
    {
        if (getMore is { ActiveSelf: true }) getMore.SetActive(false);
    }

    /// <summary>
    /// Shows one of the three level panels and one of the two pay panels. Everything is hidden
    /// first, because the state may have changed since the last call, for example after a grant.
    /// </summary>
    public void InitGetMore()
    {
        levelNotReceive?.SetActive(false);
        levelCanReceive?.SetActive(false);
        levelAlreadyReceive?.SetActive(false);
        switch (GachaStorageManager.GetLevelState(out targetLevelCanReceive))
        {
            case StateTpye.Not:
                levelNotReceive?.SetActive(true);
                // At player level 7 with target level 10 the text is "Lv.[ff0000]7[-]/10", the
                // tags colouring the player's own level red.
                if (levelNotReceiveSliderLabel is not null)
                    levelNotReceiveSliderLabel.Text = "Lv.[ff0000]" + GachaStorageManager.PlayerLevel().ToString(CultureInfo.InvariantCulture) + "[-]/" + targetLevelCanReceive.ToString(CultureInfo.InvariantCulture);
                if (levelNotReceiveLevel is not null) levelNotReceiveLevel.Text = "Lv:" + targetLevelCanReceive.ToString(CultureInfo.InvariantCulture);
                break;
            case StateTpye.Can:
                levelCanReceive?.SetActive(true);
                if (levelCanReceiveGridLabel is not null)
                    levelCanReceiveGridLabel.Text = string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Dialogs/Gacha_Storage_Ver45_Tips_15"), GachaStorageManager.addLevelGridNumber);
                // The price is white when affordable and red when not, by the same CanAfford test
                // that Click_ReceiveGetMoreLevel makes before charging.
                if (levelCanReceivePriceLabel is not null)
                    levelCanReceivePriceLabel.Text = (Currencies.CanAfford(CurrencyID.Emblems, LevelPrice) ? "[ffffff]" : "[ff0000]") + LevelPrice.ToString(CultureInfo.InvariantCulture) + "[-]";
                break;
            default:
                levelAlreadyReceive?.SetActive(true);
                break;
        }
        payCanReceive?.SetActive(false);
        payAlreadyReceive?.SetActive(false);
        if (GachaStorageManager.GetPayState() == StateTpye.Can)
        {
            payCanReceive?.SetActive(true);
            if (payCanReceivePrice is not null) payCanReceivePrice.Text = GachaStorageStore.LocalizedPrice(GachaStorageManager.premiumSaveID);
            if (payCanReceiveGridLabel is not null)
                payCanReceiveGridLabel.Text = string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Dialogs/Gacha_Storage_Ver45_Tips_15"), GachaStorageManager.addPayGridNumber);
        }
        else payAlreadyReceive?.SetActive(true);
    }

    /// <summary>Takes the level grant for coins; without enough coins the coin offer opens and nothing changes.</summary>
    public void Click_ReceiveGetMoreLevel()
    {
        // The state is asked for again instead of relying on the panel drawn earlier, and the call
        // also refreshes the target level used for the reward below.
        if (GachaStorageManager.GetLevelState(out targetLevelCanReceive) != StateTpye.Can) return;
        // Read once, before the grant, so that the check, the charge and the tracked event use the
        // same amount; LevelPrice is a live lookup and could differ after ReceiveLevelReward.
        int cost = LevelPrice;
        if (!Currencies.CanAfford(CurrencyID.Emblems, cost))
        {
            GachaStorageStore.ShowCoinOffer();
            return;
        }
        // Charge and reward both come before the save, so the saved state holds the two together;
        // the redraws follow and show the new slot total.
        Currencies.Charge(CurrencyID.Emblems, cost, EnumEconSpendType.UPGRADE_EGG_STORAGE, null, 0, "egg_storage", null, null, 0);
        GachaStorageManager.ReceiveLevelReward(targetLevelCanReceive);
        EggSaves.Essentials();
        InitGetMore();
        RefreshContent();
        GachaStorageManager.Instance.RefreshProgressOnWorld();
        ThinkingAnalyticsCustom.TrackEventGachaStoreHouse(GachaStorageManager.totalGridNumber, false, "", cost);
    }

    /// <summary>Buys the paid grant through the store; the grant arrives through the purchase flow.</summary>
    public void Click_ReceiveGetMorePay()
    {
        if (GachaStorageManager.GetPayState() != StateTpye.Can) return;
        if (!GachaStorageStore.CanMakePurchase())
        {
            PopupLayer.Ensure().Manager.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
                ScriptLocalization.Get("Script/Dialog_PurchaseFail_NoPurchaseMode_Title"), ScriptLocalization.Get("Script/Dialog_PurchaseFail_NoPurchaseMode_Body")), PopupAdditionMode.STACK);
            return;
        }
        // The panel closes before the purchase starts, and nothing is redrawn here; that is left
        // to the hook set in Awake.
        Click_CloseGetMoreSecondPopup();
        GachaStorageStore.TryMakePurchase(GachaStorageManager.premiumSaveID);
    }

    /// <summary>
    /// Static state survives a view, so the last take-out and both replaceable flag delegates are
    /// put back to their defaults.
    /// </summary>
    internal static void ResetForTests()
    {
        LastTakenOut = new List<SaveData_DrawnObject>();
        CheckFirstGachaStroagePopup = () => EggScreens.GetFlag(FirstOpenKey);
        SetFirstGachaStroagePopup = () => EggScreens.SetFlag(FirstOpenKey);
    }
}

/// <summary>One slot of the storage screen: an egg with its rarity frame and take-out tick, or an empty slot.</summary>
public sealed class GachaStorageCell : Component
{
    /// <summary>
    /// True means an empty slot without an egg, not a slot still to be unlocked; those placeholders
    /// are the view's lockCells. It starts true, so a cell offers no tick box until InitCell gives
    /// it an egg.
    /// </summary>
    public bool IsLocking = true;
    public SceneNode? locking, unlock;
    public Component_Vitr_DrawnObjectIcon? mainIcon;
    public UiSprite? rarity, background, texture, light;
    public UiToggle? checkbox;
    public DrawnObject? drawnObject;
    /// <summary>
    /// The icon the orb handed out for this cell's egg, kept so that the same one can be given back
    /// on untick.
    /// </summary>
    public Component_Vitr_DrawnObjectIcon? orbDrawnObjectIcon;
    public GachaStorageView? View;
    private string _name = "";

    public string BlueprintName => _name;
    public bool CheckBoxValue => checkbox?.Value ?? false;
    public bool CheckBoxShown => checkbox is { } c && c.Node.ActiveSelf;

    /// <summary>
    /// Resets the cell completely, as cells are reused for other eggs. The tick is cleared without
    /// a call to Apply, so callers must have withdrawn a pending tick already.
    /// </summary>
    public void InitCell(string blueprintName)
    {
        Node.SetActive(true);
        locking?.SetActive(false);
        unlock?.SetActive(false);
        ShowCheckBox(false);
        if (checkbox is not null) checkbox.Set(false, false);
        if (string.IsNullOrEmpty(blueprintName))
        {
            locking?.SetActive(true);
            IsLocking = true;
            // Forgetting the name makes the next egg rebuild its icon, even if it is the same
            // blueprint as before.
            _name = "";
            if (mainIcon is not null) EggScreens.ClearIcon(mainIcon);
            return;
        }
        IsLocking = false;
        unlock?.SetActive(true);
        // The icon is built only for a new name or when the icon holds no object, so a redraw with
        // unchanged eggs creates nothing.
        if (_name != blueprintName || mainIcon is { HasDrawnObject: false })
            drawnObject = mainIcon is null ? null : DrawnObject.CreateIcon_ForVitr(blueprintName, mainIcon, false);
        _name = blueprintName;
        // A blueprint without a definition or a rarity is styled as Common. Each table below that
        // lacks the rarity leaves its sprite or colour as it was.
        var r = MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def) && def.Rarity is { } ra ? ra.Rareness : RarityID.Common;
        if (rarity is not null && Rarity.RaritySpriteIconBGName.TryGetValue(r, out var s1)) rarity.SpriteName = s1;
        if (background is not null && Rarity.ExchangeBgSpriteRarity.TryGetValue(r, out var s2)) background.SpriteName = s2;
        if (texture is not null && Rarity.TabTextureRarityColor.TryGetValue(r, out var c1)) texture.Color = c1.ToColor();
        if (light is not null && Rarity.TabLightRarityColor.TryGetValue(r, out var c2)) light.Color = c2.ToColor();
    }

    /// <summary>
    /// An empty slot keeps its box hidden even when asked to show it.
    /// </summary>
    public void ShowCheckBox(bool show) => checkbox?.Node.SetActive(show && !IsLocking);

    /// <summary>Sets the tick; with <paramref name="notify"/> the take-out follows it (the orb gets or gives back the egg).</summary>
    public void SetTicked(bool on, bool notify)
    {
        if (checkbox is null) return;
        bool was = checkbox.Value;
        checkbox.Set(on, false);
        // Only a real change is passed on, so ticking an already ticked egg does not add it to the
        // orb twice.
        if (notify && was != on) Apply(on);
    }

    /// <summary>The tick changed by the player's click.</summary>
    public void Click_CheckBox()
    {
        if (checkbox is null || IsLocking) return;
        // The toggle already holds its new value at this point, so it tells Apply which way the
        // tick went.
        Apply(checkbox.Value);
    }

    private void Apply(bool on)
    {
        if (on)
        {
            // The manager is told only the blueprint name, so two ticked eggs of one kind are
            // reported as the same name twice. It is told even without an orb, because
            // Click_ClosePopup then goes by the manager's count.
            GachaStorageManager.Instance.TryAddCheckedEggNumber(_name);
            if (StoreOrb.Instance is { } orb)
            {
                orb.AddThings(_name, Node, out var icon, "Loot_Orb_1_Root");
                orbDrawnObjectIcon = icon;
            }
        }
        else
        {
            GachaStorageManager.Instance.TryRemoveCheckedEggNumber(_name);
            Click_CancleCheckBox();
        }
    }

    /// <summary>
    /// Takes the egg back from the orb only; the tick and the manager's count are left to Apply and
    /// SetTicked.
    /// </summary>
    public void Click_CancleCheckBox()
    {
        StoreOrb.Instance?.RemoveThings(_name, orbDrawnObjectIcon);
        orbDrawnObjectIcon = null;
    }
}
