using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The take-home menu of a won zone.</summary>
public sealed class Component_Vitr_BringHomeMenuPopupDefinition : PopupDefinition
{
    public const string Template = "Menu_BringHome_Container";
    public readonly int Zone;
    public Component_Vitr_BringHomeMenuPopupDefinition(int zone) : base(Template) => Zone = zone;
}

/// <summary>
/// The end of a won level's take-home step. The take-home menu may close before the win reaches the step (it opens
/// from the last zone's popup) or while the win waits in it; either way the step ends once the menu is closed.
/// </summary>
public static class BringHomeStep
{
    /// <summary>Set by the win sequence: runs when the step is done and the level may return to the world map.</summary>
    public static Action? Finished;

    /// <summary>How many times the step finished this run.</summary>
    public static int FinishedCount;

    /// <summary>The level whose take-home menu was closed (or found nothing to offer) last, and the zone of that menu.</summary>
    public static Level? ClosedFor;
    public static int ClosedZone;

    /// <summary>Stands for every zone: the step itself was finished.</summary>
    public const int AnyZone = int.MinValue;

    /// <summary>The menu of the level's last won zone has been closed already (or the step was finished).</summary>
    public static bool IsClosedFor(Level level, int zone) => ReferenceEquals(ClosedFor, level) && (ClosedZone == zone || ClosedZone == AnyZone);

    /// <summary>The step is done: the win goes on.</summary>
    public static void Finish() => Finish(AnyZone);

    /// <summary>The take-home menu of <paramref name="zone"/> closed: a win waiting for it goes on, and one still to come will not wait.</summary>
    public static void Finish(int zone)
    {
        FinishedCount++;
        ClosedFor = Game.CurrentLevel;
        ClosedZone = zone;
        // The guide's take-home step ends as the menu closes.
        GuideManager.Instance.CompleteGuideStep((string?)null, GuideStep.Step19A);
        Finished?.Invoke();
    }

    /// <summary>The zone whose rewards a won level's take-home step is about: the last won zone, or 0 without zones.</summary>
    public static int WonZone(Level level) => level.Data.MaxZoneID > 0 && level.WaitUnlockZoneId > 0 ? level.WaitUnlockZoneId - 1 : level.CurrentZone;

    /// <summary>The last zone of a level without challenge difficulties ends in the take-home menu, never in the challenge victory.</summary>
    public static bool LastZoneGoesHome(LevelData data) => !data.IsChallenge;

    internal static void ResetForTests() { Finished = null; FinishedCount = 0; ClosedFor = null; ClosedZone = 0; }
}

/// <summary>
/// The take-home menu: the rolled (or restored) offers of a won zone as items to pick, the zone's victory chest in
/// its own place, and the take-home button. A claim checks the gems first, writes the picked objects into the
/// bring-home record, charges the gems and saves both at once; the camp drops the objects when the player arrives.
/// </summary>
public sealed class Component_Vitr_BringHomeMenu : Popup
{
    public const string FirstGetGuideChestKey = "FirstGetGuideChestKey";
    public const string NoRewardsMessage = "初始化失败，没有奖励！";
    public const int GridColumns = 6;

    /// <summary>The gems the chosen items reserve, as a change to the balance (0 or below).</summary>
    public static int DeltaProjectedCurrencyChange;

    public static int s_numSelected;

    /// <summary>The home garden's active star goals, read as the menu sets up (the items mark what they need).</summary>
    public static List<Goal>? HomeGoals;

    /// <summary>The blueprint of the bag that carries the claimed rewards to the world-map button.</summary>
    public const string RewardBagBlueprint = "Loot_ShopCart_1_Root";

    public static bool IsFirstGetGuideChest => !Preferences.HasKey(FirstGetGuideChestKey);

    public static void SaveFirstGuideChest()
    {
        Preferences.SetInt(FirstGetGuideChestKey, 1);
        Preferences.Save();
    }

    private Component_Vitr_BringHomeMenuPopupDefinition? _definition;
    public int _currentZone;
    public List<ZoneRewardData> _zoneRewardList = new();
    public List<Component_Vitr_BringHomeMenuItem> _menuItems = new();
    public ZoneRewardData? chestZoneReward;

    public UiGrid? _grid;
    public UiLabel? _title, _selectedObjectCount;
    public Component_Vitr_BringHomeMenuItem? _chestItem;
    public UiButton? _closeClaimButton;
    public SceneNode? _chestPlace;
    public const int WindowWidth = 1700;
    public UiLabel? _closeClaimCaption;
    /// <summary>The tap area over the menu that closes the items' tips.</summary>
    public SceneNode? CloseArea;

    private static Component_Vitr_BringHomeMenu? showing;

    /// <summary>Another popup stands over the menu (a reward, the gem shop, a video): it comes back as it was left.</summary>
    private bool _covered;

    /// <summary>The take-home menu open now (on screen, or under a popup it waits for), if any.</summary>
    public static Component_Vitr_BringHomeMenu? Showing
    {
        get => showing is { IsDestroyed: false } m && (m.IsVisible || m._covered) ? m : null;
        private set => showing = value;
    }

    /// <summary>Whether the menu is going off the screen under a popup shown over it (it stays in the queue, not at its head).</summary>
    private bool IsBeingCovered() =>
        PopupManager.Exists && PopupManager.Instance is { } popups && popups.GetPopup() is { } head
        && !ReferenceEquals(head.Popup, this) && popups.IsPopupQueued(Component_Vitr_BringHomeMenuPopupDefinition.Template);

    /// <summary>All the items, the chest item (when it has an offer) first.</summary>
    public IEnumerable<Component_Vitr_BringHomeMenuItem> AllItems
    {
        get
        {
            if (_chestItem is { m_rewardData: not null } chest && chest.Node.ActiveSelf) yield return chest;
            foreach (var i in _menuItems) yield return i;
        }
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        bool returning = _covered && ReferenceEquals(definition, _definition);
        _covered = false;
        _definition = definition as Component_Vitr_BringHomeMenuPopupDefinition;
        if (_definition is null) return;
        Showing = this;
        Game.IsOpenBackButton = true;
        // Back from under another popup: the offers and choices stay as they were (a replay's would be rolled anew).
        if (returning) return;
        _currentZone = _definition.Zone;
        Setup();
    }

    protected override void OnHidden()
    {
        if (IsBeingCovered())
        {
            _covered = true;
            return;
        }
        Closed();
    }

    /// <summary>The menu is done: the reservation goes, the chest flies home and the take-home step ends.</summary>
    private void Closed()
    {
        _covered = false;
        if (ReferenceEquals(showing, this)) Showing = null;
        Tweens.Kill(PulseTweenId);
        SetChestFly();
        DeltaProjectedCurrencyChange = 0;
        Game.IsOpenBackButton = false;
        // The win waits for this menu: closing it ends its take-home step, now or when the step comes.
        if (_definition is not null) BringHomeStep.Finish(_currentZone);
    }

    public void Setup()
    {
        ClearGrid();
        DeltaProjectedCurrencyChange = 0;
        if (Game.CurrentLevel is not { } level)
        {
            HideAsClosed();
            return;
        }
        _zoneRewardList = level.ZoneRewardData;
        // The home garden's goals, from its save where it is not the place shown: the marks of the offers it needs.
        string garden = Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName();
        GoalManager.InitActiveGoalsWithSaveFileData(garden);
        HomeGoals = LevelDataManager.LevelData.TryGetValue(garden, out var gardenData) ? gardenData.ActiveStarGoals : null;
        if (level.Data.IsNewBackTrack) _zoneRewardList.Clear();
        List<BringHomeOffer> offers;
        if (_zoneRewardList.Exists(z => z.ZoneId == _currentZone)) offers = BringHomeRoll.Restore(_zoneRewardList, _currentZone);
        else
        {
            int allowed = LevelDataManager.GetNumPickAndChooseRewardsAllowed();
            offers = BringHomeRoll.Roll(level.Data, _currentZone, allowed, _zoneRewardList);
        }
        EngineLog.Info("[TakeHome] Zone " + _currentZone + " of " + level.ID + ": " + offers.Count + " offers.");
        foreach (var offer in offers)
        {
            if (offer.Data.IsChest) AddVictoryChestMenuItem(offer);
            else AddMenuItem(offer);
        }
        if (_menuItems.Count == 0)
        {
            EngineLog.Error(NoRewardsMessage);
            HideAsClosed();
            return;
        }
        // The offers stand in the middle of the window, beside the chest when there is one.
        if (_grid is not null)
        {
            bool chest = chestZoneReward is not null;
            _chestPlace?.SetActive(chest);
            int perLine = Math.Min(_menuItems.Count, _grid.MaxPerLine);
            float width = perLine * _grid.CellWidth;
            float left = (chest ? -WindowWidth / 2f + 400 : 0) - width / 2f + (chest ? width / 2f : 0);
            _grid.Node.LocalPosition = new Vector3(left + _grid.CellWidth / 2f, _menuItems.Count > _grid.MaxPerLine ? 230 : 30, 0);
            _grid.Reposition();
        }
        if (_title is not null) _title.Text = ZoneDialogs.Format(ScriptLocalization.Get("Dialogs/Levels_Tips_View_Reward_Area"), _currentZone.ToString(CultureInfo.InvariantCulture), "Zone {0} rewards");
        UpdateNumSelected(0);
        UpdateAffordabilityOfAllItems();
        CloseArea?.SetActive(false);
        if (GuideManager.Instance.CurrentGuideStep == GuideStep.Step20) PlayRewardAnimator();
    }

    public const float PulseUp = 0.6f, PulseDown = 0.5f;
    public const string PulseTweenId = "BringHome_Pulse";

    /// <summary>The guide shows the offers: each swells to 1.2 and settles, the next one starting as the last settles.</summary>
    public void PlayRewardAnimator()
    {
        for (int i = 0; i < _menuItems.Count; i++)
        {
            var n = _menuItems[i].Node;
            Tweens.Sequence().SetTarget(n).SetId(PulseTweenId)
                .AppendInterval(i * PulseUp)
                .Append(Tweens.ScaleTo(n, new Vector3(1.2f, 1.2f, 1), PulseUp))
                .Append(Tweens.ScaleTo(n, Vector3.One, PulseDown));
        }
    }

    /// <summary>The tips' closing area: every item's tips close and the area goes.</summary>
    public void SetUpTipsClickArea()
    {
        foreach (var i in AllItems) i.CloseTips();
        CloseArea?.SetActive(false);
    }

    public void ClearGrid()
    {
        if (_grid is not null)
            foreach (var child in _grid.GetChildList()) SceneNode.Destroy(child);
        s_numSelected = 0;
        if (_menuItems.Count > 0) _menuItems = new List<Component_Vitr_BringHomeMenuItem>();
        chestZoneReward = null;
        _chestItem?.Node.SetActive(false);
        if (_chestItem is not null) _chestItem.m_rewardData = null;
    }

    private void AddMenuItem(BringHomeOffer offer)
    {
        if (_grid is null) return;
        var item = Component_Vitr_BringHomeMenuItem.Build(_grid.Node, "Item" + _menuItems.Count.ToString("00", CultureInfo.InvariantCulture));
        item.SetCallback(UpdateNumSelected, UpdateAffordabilityOfAllItems);
        item.SetInfo(offer.BoardObject, offer.Definition, offer.Data.IsFreeItem, offer.Data.Count, offer.Data);
        item.GetCloseTipsCloseArea(CloseArea);
        item.TipsOpening = SetUpTipsClickArea;
        _menuItems.Add(item);
    }

    private void AddVictoryChestMenuItem(BringHomeOffer offer)
    {
        chestZoneReward = offer.Data;
        if (_chestItem is not { } chest) return;
        chest.Node.SetActive(true);
        chest.SetCallback(UpdateNumSelected, UpdateAffordabilityOfAllItems);
        chest.SetInfo(null, offer.Definition, offer.Data.IsFreeItem, 1, offer.Data);
        chest.GetCloseTipsCloseArea(CloseArea);
        chest.TipsOpening = SetUpTipsClickArea;
    }

    /// <summary>Counts the choices made in this menu (restored claimed offers are not new choices).</summary>
    public void UpdateNumSelected(int delta)
    {
        s_numSelected = Math.Max(0, s_numSelected + delta);
        int shown = 0;
        foreach (var i in AllItems) if (i.m_selected) shown++;
        if (_selectedObjectCount is not null)
            _selectedObjectCount.Text = shown.ToString(CultureInfo.InvariantCulture) + "/" + (_menuItems.Count + (chestZoneReward is null ? 0 : 1)).ToString(CultureInfo.InvariantCulture);
        if (_closeClaimCaption is not null)
            _closeClaimCaption.Text = s_numSelected > 0 ? Component_Vitr_BringHomeMenuItem.Text("Script/TakeHome_Claim", "Take home") : Component_Vitr_BringHomeMenuItem.Text("Script/Button_Close", "Close");
    }

    public void UpdateAffordabilityOfAllItems()
    {
        foreach (var i in AllItems) i.UpdateAffordability();
    }

    /// <summary>The chosen offers not yet claimed: the chest item first, then the grid's in order.</summary>
    public List<Component_Vitr_BringHomeMenuItem> GetSelectedItems()
    {
        var list = new List<Component_Vitr_BringHomeMenuItem>();
        foreach (var i in AllItems)
            if (i.m_selected && !i.IsClaimed && (!i.m_isVictoryChest || !i.m_free)) list.Add(i);
        return list;
    }

    /// <summary>
    /// Claims the chosen offers: false (nothing written, nothing charged) when the gems do not cover them. The
    /// objects go into the bring-home record, the gems are charged, and record and balance are saved in one batch.
    /// </summary>
    public bool ClaimSelectedRewards() => Claim(GetSelectedItems());

    public static bool Claim(List<Component_Vitr_BringHomeMenuItem> items)
    {
        int total = 0;
        foreach (var i in items) total += i.ChargedPrice;
        if (total > 0 && !Currencies.CanAfford(CurrencyID.Premium, total))
        {
            Component_Vitr_BringHomeMenuItem.ShowNotEnoughPremiumCurrency(total);
            return false;
        }
        var stored = VxSaveLoad.LoadBringHomeData();
        var record = new SaveData_BringHome();
        record.Init();
        if (stored is not null)
        {
            if (stored.m_drawnObjectsData is { } all) foreach (var o in all) if (o is not null) record.m_drawnObjectsData!.Add(o);
            if (stored.m_currentLevelDrawnObjectsData is { } current) foreach (var o in current) if (o is not null) record.m_currentLevelDrawnObjectsData!.Add(o);
            record.m_backHomeRewardType = stored.m_backHomeRewardType;
        }
        if (stored is null && items.Count == 0) return true;
        if (items.Count > 0) SetSelectRewardFly();
        foreach (var item in items)
        {
            if (item.m_drawnObjectDef is not { } def || item.m_rewardData is not { } offer) continue;
            if (item.m_drawnObjectInstance is { IsDestroyed: false } obj)
            {
                var saved = obj.GetSaveDataObject();
                SaveLoad.ProcessRewardObjectForSave(saved);
                record.m_drawnObjectsData!.Add(saved);
                var again = obj.GetSaveDataObject();
                SaveLoad.ProcessRewardObjectForSave(again);
                record.m_currentLevelDrawnObjectsData!.Add(again);
            }
            else
            {
                for (int n = 0; n < Math.Max(1, offer.Count); n++)
                {
                    if (DrawnObject.Create_SaveData(def) is not { } one) continue;
                    one.m_onTapCostPaid = true;
                    record.m_drawnObjectsData!.Add(one);
                    if (DrawnObject.Create_SaveData(def) is { } two)
                    {
                        two.m_onTapCostPaid = true;
                        record.m_currentLevelDrawnObjectsData!.Add(two);
                    }
                }
            }
            offer.IsClaimed = true;
            if (item.m_isFirstGuideChest) SaveFirstGuideChest();
        }
        if (total > 0) Currencies.Charge(CurrencyID.Premium, total, EnumEconSpendType.LEVEL_REWARD, null, 0, null, null, null, 0);
        DeltaProjectedCurrencyChange = 0;
        VxAnalyticsHelper.SendUIEvent("BringHomeMenu", InLevel_UIEventHandler.BringHomeDoneEvent);
        InLevel_UIEventHandler.LevelLootRewardCount = record.m_drawnObjectsData!.Count;
        // What was paid for and what it bought are written together.
        var batch = VxSaveLoad.GetEssentialSaveObjects();
        batch[VxSaveLoad.BRING_HOME] = record;
        if (!VxSaveLoad.Save(batch, false)) GuiManager.ErrorMessage("The rewards to bring home could not be saved.");
        foreach (var item in items) item.SetInfo(item.m_drawnObjectInstance, item.m_drawnObjectDef!, item.m_free, item.m_count, item.m_rewardData!);
        return true;
    }

    /// <summary>The take-home button: claims what is chosen (staying open when the gems do not cover it), then closes.</summary>
    public void OnCloseClicked()
    {
        if (GetSelectedItems().Count > 0 && !ClaimSelectedRewards()) return;
        InLevel_UIEventHandler.Current?.Obj_Bar_Premium?.ResetCurrencyProjection();
        ZoneDialogs.PageFlipSound();
        SetUpTipsClickArea();
        // A back-tracking level's progress reward that is due is collected in its own popup, which then closes the menu.
        if (!ShowZoneReward()) HideAsClosed();
    }

    /// <summary>The bag of claimed rewards flies from the middle of the view to the world-map button and goes.</summary>
    public static void SetSelectRewardFly()
    {
        if (Camera.Main is not { } cam || DrawnObject.CreateIcon_ForInWorld(RewardBagBlueprint)?.Node is not { } bag) return;
        var from = cam.ScreenToWorldPoint(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0));
        bag.Position = new Vector3(from.X, from.Y, 0);
        var to = GuiManager.GetWorldPositionOfGUI(InLevel_UIEventHandler.Current?.worldMapButton);
        Tweens.MoveTo(bag, new Vector3(to.X, to.Y, 0), 1f, Space.World).OnComplete(() => SceneNode.Destroy(bag));
    }

    /// <summary>
    /// The chest the chest item put into a free slot this time flies from the middle of the view into the HUD's
    /// victory-chest button, shrinking as it goes; the button swells and the chest lands with its sound.
    /// </summary>
    public void SetChestFly()
    {
        if (_chestItem is not { isReceivedChest: true } chest || chest.m_drawnObjectDef is not { } def) return;
        chest.isReceivedChest = false;
        if (Camera.Main is not { } cam || DrawnObject.CreateIcon_ForInWorld(def.BlueprintName)?.Node is not { } icon)
        {
            AudioManager.Play(SoundClipId.SFX_VictoryChestHitsHUD);
            return;
        }
        var from = cam.ScreenToWorldPoint(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0));
        icon.Position = new Vector3(from.X, from.Y, 0);
        var button = Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton()?.Node;
        var to = GuiManager.GetWorldPositionOfGUI(button);
        Tweens.Sequence().SetTarget(icon)
            .Append(Tweens.MoveTo(icon, new Vector3(to.X, to.Y, 0), 1.2f, Space.World).SetEase(Ease.InOutQuad))
            .Join(Tweens.ScaleTo(icon, new Vector3(0.1f, 0.1f, 1), 1.5f).SetEase(Ease.InOutQuad))
            .OnComplete(() =>
            {
                SceneNode.Destroy(icon);
                if (button is { IsDestroyed: false } b && InLevel_UIEventHandler.Current is { } hud)
                    Tweens.ScaleTo(b, new Vector3(1.2f, 1.2f, 1), 1f).SetEase(hud.curve);
                AudioManager.Play(SoundClipId.SFX_VictoryChestHitsHUD);
            });
    }

    /// <summary>The row whose progress reward a back-tracking level's zone earns: the zone's own row in a chapter level.</summary>
    public static LevelData? BackTrackRow(Level level, int zone) =>
        level.Data.ChapterChildren.Count > 0
            ? zone >= 1 && zone <= level.Data.ChapterChildren.Count ? level.Data.ChapterChildren[zone - 1] : null
            : level.Data;

    /// <summary>
    /// A back-tracking level whose zone row needs no more wins for its progress reward opens the reward popup, whose
    /// closing collects it; true when it opened.
    /// </summary>
    public bool ShowZoneReward()
    {
        if (Game.CurrentLevel is not { Data.IsNewBackTrack: true } level) return false;
        if (BackTrackRow(level, _currentZone) is not { HasProgressRewards: true } row || row.GetWinsNeededForNextReward() != 0) return false;
        if (PopupManager.Instance is not { } popups) return false;
        var definition = new BackTrackingLevelPopupDefinition(row);
        definition.SetOnCloseOrCancel(() => SetLevelDataBackTrackReward(row));
        popups.ShowPopup(definition, PopupAdditionMode.STACK);
        return true;
    }

    /// <summary>
    /// Collects the row's progress reward once it needs no more wins: its object goes into the bring-home rewards,
    /// the count starts again towards the next one and the row's statistics are saved; the menu closes.
    /// </summary>
    public void SetLevelDataBackTrackReward(LevelData row)
    {
        CollectProgressReward(row);
        if (IsDestroyed) return;
        if (IsVisible) { HideAsClosed(); return; }
        // Under the reward popup that is closing now: the menu leaves the queue without coming back.
        if (!_covered) return;
        if (PopupManager.Exists) PopupManager.Instance?.RemoveFromQueue(Component_Vitr_BringHomeMenuPopupDefinition.Template);
        Closed();
    }

    /// <summary>The grant itself: nothing while wins are still needed, so a second call grants nothing.</summary>
    public static bool CollectProgressReward(LevelData row)
    {
        if (!row.HasProgressRewards || row.GetWinsNeededForNextReward() != 0) return false;
        string reward = row.GetProgressRewardBlueprintName();
        if (!MatchObjectDefinition.Definitions.TryGetValue(reward, out var def) || DrawnObject.Create_SaveData(def) is not { } record
            || !SaveLoad.AddItemToSavedBringHomeRewards(record, BackHomeRewardType.NONE))
        {
            GuiManager.ErrorMessage("The progress reward " + reward + " of " + row.LevelID + " could not be kept; it stays to collect.");
            return false;
        }
        row.RewardBlueprintNameEarned = reward;
        row.TimesWonSinceLastReward = 0;
        row.NumProgressRewardsCollected += 1;
        if (!VxSaveLoad.SaveLevelStats(row.GetSaveDataObject(), row.LevelID))
            GuiManager.ErrorMessage("The level statistics of " + row.LevelID + " could not be saved.");
        return true;
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => Templates.Register(Component_Vitr_BringHomeMenuPopupDefinition.Template, Build);

    private static void Build(NodeBuilder b)
    {
        var menu = DialogTemplates.Root<Component_Vitr_BringHomeMenu>(b);
        const int w = WindowWidth, h = 1180;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        menu._title = DialogTemplates.Title(window, w, h);
        menu._title.Markup = MarkupDialect.None;
        var closeBox = DialogTemplates.CloseBox(window, w, h);
        closeBox.OnClick.Add(menu.OnCloseClicked);

        // The chest's own place at the left, the offers in a grid beside it.
        var chestPlace = new SceneNode("ChestPlace", window) { LocalPosition = new Vector3(-w / 2f + 190, 40, 0) };
        DialogTemplates.Sprite(chestPlace, "Bar_Frame", Vector3.Zero, Component_Vitr_BringHomeMenuItem.Width + 30, Component_Vitr_BringHomeMenuItem.Height + 30, SpriteType.Sliced, 1);
        menu._chestPlace = chestPlace;
        menu._chestItem = Component_Vitr_BringHomeMenuItem.Build(chestPlace, "ChestItem");
        menu._chestItem.Node.SetActive(false);

        var gridNode = new SceneNode("Grid", window) { LocalPosition = new Vector3(-w / 2f + 380 + Component_Vitr_BringHomeMenuItem.Width / 2f, 205, 0) };
        menu._grid = gridNode.AddComponent<UiGrid>();
        menu._grid.CellWidth = Component_Vitr_BringHomeMenuItem.Width + 16;
        menu._grid.CellHeight = Component_Vitr_BringHomeMenuItem.Height + 16;
        menu._grid.MaxPerLine = 5;
        menu._grid.Pivot = Pivot.TopLeft;
        menu._grid.Sorting = GridSorting.Alphabetic;

        menu._selectedObjectCount = DialogTemplates.Label(window, "SelectedCount", 40, DialogTemplates.Ink, new Vector3(-w / 2f + 190, -h / 2f + 110, 0), 260, 60);
        menu._closeClaimButton = DialogTemplates.Button(window, "TakeHomeButton", "Button_Green", new Vector3(w / 2f - 300, -h / 2f + 105, 0), 440, 130, out var caption);
        menu._closeClaimCaption = caption;
        menu._closeClaimButton.OnClick.Add(menu.OnCloseClicked);

        // Over the items, under their tips: a tap beside an open tip closes it.
        var area = new SceneNode("CloseArea", b.Node);
        var areaWidget = area.AddComponent<UiWidget>();
        areaWidget.Width = 8000; areaWidget.Height = 3000; areaWidget.Depth = 25;
        area.AddComponent<UiCollider>();
        area.AddComponent<UiButton>().OnClick.Add(menu.SetUpTipsClickArea);
        area.SetActive(false);
        menu.CloseArea = area;
    }

    internal static void ResetForTests()
    {
        DeltaProjectedCurrencyChange = 0;
        s_numSelected = 0;
        Showing = null;
        HomeGoals = null;
    }
}
