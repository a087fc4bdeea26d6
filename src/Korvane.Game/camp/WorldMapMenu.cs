using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Opens the chapter menu ("WorldMapMenu").</summary>
public sealed class WorldMapMenuDefinition : PopupDefinition
{
    public const string Template = "WorldMapMenu";
    public WorldMapMenuDefinition() : base(Template) { }
}

/// <summary>
/// The chapter and level menu: the levels of chapters 1 to 4 as cards in one scrolling grid (three a row, six a
/// page), the detail panel of the selected level with its rewards, enter and return buttons, the energy
/// confirmation, the camp item and the secret entrance. Entering goes through the world map's entry; the energy of
/// a level that costs some is charged here, only once the entry is sure to let the player in.
/// </summary>
public sealed class WorldMapMenuView : Popup
{
    public const int Chapters = 4, CardsPerRow = 3, CardsPerPage = 6;
    public const long DaySeconds = 86400;
    public const int MaxToBackNumber = 3;
    public const string EnterConfirmTerm = "Dialogs/Level_Enter_Confirm_Body", ProgressTipsTerm = "Dialogs/Chapter_Map_Progress_Tips",
        RefreshTipsTerm = "Dialogs/Level_Return_Tips_Refresh", ResetAbleTerm = "Dialogs/Chapter_Map_Area_Reset_Able", ResetingTerm = "Dialogs/Chapter_Map_Area_Reseting",
        OnChallengeOpenWorldMapSaveKey = "OnChallengeOpenWorldMapSaveKey", BrokenRowMessage = "The chapter menu leaves out a broken level row: ";

    // Widgets (the template sets them).
    public SceneNode? _levelInfoPanel, _checkmark, _levelHomeButton, _levelEnterButton, _levelToBackButton, _levelToBackRefreshButton, _toBackPopup;
    public SceneNode? costEnergyPopup, secretEntrance, ClickObject, _ChestRewardIcon, _homeItemSelected;
    public UiLabel? _levelEnterLabel, _levelToBackLabel, _ToBackTipLabel, costEnergyContentLabel, costEnergyCountLabel, _levelNameLabel;
    public readonly UiSprite?[] _levelRewardIcons = new UiSprite?[3];
    public UiSprite? _chestRewardSprite;
    public UiGrid? uiGrid, _levelItemGrid;
    public UiScrollView? _levelItemScroll;
    public UiPanel? _levelItemPanel;
    public readonly List<UiToggle> levelPageGroup = new();
    public readonly List<WorldMapLevelLine> levelLines = new();
    /// <summary>Makes a new card under the grid (the template's card builder).</summary>
    public Func<SceneNode, WorldMapLevelItem>? _levelItem;

    public readonly Dictionary<bool, Queue<WorldMapLevelItem>> _levelItemsPool = new() { [true] = new(), [false] = new() };
    public readonly List<WorldMapLevelItem> items = new();
    public readonly List<LevelData> levels = new();
    public readonly List<int> pageItemCount = new();
    public int _currentChapterID;
    public int unopenChapter = 4;
    public LevelData? _currentData;
    public bool needRefresh, isToBack, isHomeClick;
    public float cellHeight = 310;
    private bool poolMade;
    private int markedPage = -1;

    public LevelData? CurrentData => _currentData;
    public static WorldMapMenuView? Current { get; private set; }

    /// <summary>Seams: whether the big pass button may show (the secret entrance follows it), and the live event's entry.</summary>
    public static Func<bool> BigPassButtonMayShow = () => false;
    public static Action EnterLiveEvent = () => EngineLog.Warning("The enabling conditions are not met");

    /// <summary>The world-map HUD's "Chapters" button.</summary>
    public static void Open()
    {
        if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.ShowPopup(new WorldMapMenuDefinition(), PopupAdditionMode.STACK);
    }

    // ------------------------------------------------------------------ the rules

    /// <summary>Whether a level can be entered from the menu: not won, and visible from the start, all unlocked, or a parent won in an open chapter.</summary>
    public static bool IsEnterable(LevelData row, int unopenChapter) =>
        row.TimesWon <= 0 && (row.StartsVisible || DEBUG.UnlockAllLevels || WorldMapLevelItem.AnyParentWon(row) && row.ChapterID < unopenChapter);

    public static bool IsProgressShown(LevelData row) => WorldMapLevelItem.IsProgressUnLock(row);

    /// <summary>A page of six for every whole six when there are more than five cards, and one for the rest.</summary>
    public static List<int> PageSizes(int n)
    {
        var pages = new List<int>();
        if (n > 5) for (int i = 0; i < n / CardsPerPage; i++) pages.Add(CardsPerPage);
        if (n % CardsPerPage != 0) pages.Add(n % CardsPerPage);
        return pages;
    }

    /// <summary>The levels of chapters 1 to 4 in order; a broken row is reported and left out.</summary>
    public static List<LevelData> ChapterLevels()
    {
        var list = new List<LevelData>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int c = 1; c <= Chapters; c++)
        {
            if (!LevelDataManager.ChapterLevelData.TryGetValue(c, out var chapter) || chapter is null) continue;
            foreach (var row in chapter)
            {
                if (row is null || string.IsNullOrEmpty(row.LevelID) || row.MaxZoneID < 0 || !seen.Add(row.LevelID))
                {
                    EngineLog.Error(BrokenRowMessage + (row?.LevelID is { Length: > 0 } id ? id : "(no id)") + " of chapter " + c.ToString(CultureInfo.InvariantCulture) + ".");
                    continue;
                }
                list.Add(row);
            }
        }
        return list;
    }

    /// <summary>
    /// The chapter the menu opens on: the chapter of the remembered level while it is won but not complete (return
    /// mode), else the chapter of the last enterable level; 0 when none.
    /// </summary>
    public static int ReturnSearch(IReadOnlyList<LevelData> rows, string selected, int unopenChapter, out bool toBack)
    {
        toBack = false;
        int chapter = 0;
        foreach (var row in rows)
        {
            if (row.TimesWon > 0 && !row.IsLevelComplete)
            {
                toBack = true;
                if (row.LevelID == selected) return row.ChapterID;
            }
            else if (IsEnterable(row, unopenChapter)) chapter = row.ChapterID;
        }
        return chapter;
    }

    /// <summary>
    /// The daily return count of a won, complete level: each whole day past <c>ToBackTime</c> moves it on a day and
    /// adds one return, up to three. True when anything changed.
    /// </summary>
    public static bool AdvanceToBack(LevelData row, long nowSeconds)
    {
        if (row.TimesWon <= 0 || !row.IsLevelComplete || row.ToBackTime == 0 || nowSeconds - row.ToBackTime < DaySeconds) return false;
        long days = (nowSeconds - row.ToBackTime) / DaySeconds;
        row.ToBackTime += days * DaySeconds;
        row.LevelToBackNumber = (int)Math.Min(row.LevelToBackNumber + days, MaxToBackNumber);
        return true;
    }

    public static string DisplayName(LevelData row) => Component_Vitr_LevelInfoPanel.Title(row);

    private static long NowSeconds => VxDate.ServiceUtcStamp;

    // ------------------------------------------------------------------ opening

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Current = this;
        costEnergyPopup?.SetActive(false);
        _toBackPopup?.SetActive(false);
        ClickObject?.SetActive(false);
        items.Clear();
        var rows = ChapterLevels();
        if (!needRefresh)
        {
            int c = ReturnSearch(rows, WorldMapLocation.K_SelectLevelData, unopenChapter, out isToBack);
            if (c > 0) _currentChapterID = c;
        }
        if (!poolMade && _levelItem is not null && _levelItemGrid is not null)
        {
            poolMade = true;
            _levelItemsPool[true].Enqueue(_levelItem(_levelItemGrid.Node));
        }
        if (_currentChapterID == unopenChapter) _currentChapterID--;
        if (_currentChapterID <= 1) { _currentChapterID = 1; ShowInfoPanel(false); }
        UpdateChapterInfo(_currentChapterID, rows);

        if (GuideManager.Instance.IsInWorldMapStep)
        {
            foreach (var item in items) if (ReferenceEquals(item.Data, _currentData)) item.OnGuideSelect();
            if (_levelEnterButton is { } b) Tweens.ScaleTo(b, new Vector3(1.2f, 1.2f, 1), 1f).SetEase(Ease.OutBack);
        }
        uiGrid?.Reposition();
        _levelItemGrid?.Reposition();
        pageItemCount.Clear();
        pageItemCount.AddRange(PageSizes(items.Count));
        RefreshPageToggles();
        secretEntrance?.SetActive(BigPassButtonMayShow());
        RefreshLines();
    }

    /// <summary>Shows every chapter's cards, marks and selects the level to go on with.</summary>
    public void UpdateChapterInfo(int chapter) => UpdateChapterInfo(chapter, ChapterLevels());

    private void UpdateChapterInfo(int chapter, List<LevelData> rows)
    {
        _ = chapter;
        ShowInfoPanel(false);
        foreach (var used in _levelItemsPool[false]) { used.Node.LocalScale = Vector3.Zero; used.Node.SetActive(false); _levelItemsPool[true].Enqueue(used); }
        _levelItemsPool[false].Clear();
        items.Clear();
        levels.Clear();
        levels.AddRange(rows);
        string selected = WorldMapLocation.K_SelectLevelData;
        bool home = Game.InAHomeArea;
        int last = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            var row = levels[i];
            bool marked = isToBack ? row.LevelID == selected : IsEnterable(row, unopenChapter);
            if (marked) last = i;
            var card = TakeCard();
            if (card is null) break;
            card.Node.SetActive(true);
            card.Node.LocalScale = Vector3.One;
            card.SetInfo(row, _currentData, marked && home, marked, ClickLevelItem, EnterButtonEvent, ClickToBackButton, OnSetLevelSateCallback, i,
                OnClickScrollByIndex, SetUpClickEmptyObject, OnCloseItemsTips, row.ChapterID == unopenChapter);
            items.Add(card);
        }
        _levelItemGrid?.Reposition();
        if (levels.Count == 0) return;
        ClickLevelItem(levels[last]);
        if (!home) ClickHomeItem();
        OnSetScrollPos(last / CardsPerRow, false);
        if (!GuideManager.Instance.IsInWorldMapStep && !isHomeClick && last < items.Count) items[last].OnSetLevelSelectState(levels[last].LevelID);
    }

    private WorldMapLevelItem? TakeCard()
    {
        WorldMapLevelItem? card = null;
        while (_levelItemsPool[true].Count > 0 && card is null) card = _levelItemsPool[true].Dequeue() is { IsDestroyed: false } c ? c : null;
        if (card is null && _levelItem is not null && _levelItemGrid is not null) card = _levelItem(_levelItemGrid.Node);
        if (card is not null) _levelItemsPool[false].Enqueue(card);
        return card;
    }

    private void ShowInfoPanel(bool show)
    {
        if (_levelInfoPanel is { } p) { p.LocalScale = show ? Vector3.One : Vector3.Zero; p.SetActive(show); }
    }

    // ------------------------------------------------------------------ selecting

    public void ClickLevelItem(LevelData? row)
    {
        if (row is null) return;
        isHomeClick = false;
        _homeItemSelected?.SetActive(false);
        _ChestRewardIcon?.SetActive(true);
        _levelRewardIcons[1]?.Node.SetActive(false);
        _levelRewardIcons[2]?.Node.SetActive(false);
        _currentData = row;
        ShowInfoPanel(true);
        _levelHomeButton?.SetActive(false);
        if (_levelNameLabel is not null) _levelNameLabel.Text = DisplayName(row);
        _levelEnterButton?.SetActive(IsEnterable(row, unopenChapter));
        _levelEnterLabel?.Node.SetActive(IsProgressShown(row));
        UpdateToBackTime();
        if (row.TimesWon > 0 && _levelToBackLabel is not null)
            _levelToBackLabel.Text = WorldMapScreen.Text(row.IsLevelComplete ? ResetAbleTerm : ResetingTerm, row.IsLevelComplete ? "Play again" : "Go on");

        SetRewardIcon(_levelRewardIcons[0], RewardFor(row));
        var chest = ChestFor(row);
        _ChestRewardIcon?.SetActive(chest is not null);
        if (chest is not null && _chestRewardSprite is not null)
        {
            _chestRewardSprite.SpriteName = Component_Vitr_BringHomeMenuItem.IconFor(chest);
            SetRarityFrame(_ChestRewardIcon?.FindDeep("Frame")?.GetComponent<UiSprite>(), chest);
        }
        _checkmark?.SetActive(!row.IsLevelComplete && row.CurrentZone > row.MaxZoneID);
        uiGrid?.Reposition();
        foreach (var item in items) item.OnRecoverRender();
    }

    /// <summary>The victory chest of the current tier the level gives, if any.</summary>
    public static MatchObjectDefinition? ChestFor(LevelData row)
    {
        if (row.TimedChests_BasicSize is not { } chests) return null;
        int tier = VictoryChestManager.GetCurrentTierIndex();
        return tier >= 0 && tier < chests.Count && MatchObjectDefinition.Definitions.TryGetValue(chests[tier] ?? "", out var def) ? def : null;
    }

    /// <summary>
    /// The level's reward shown: its first reward before a win; after one, a back-track level's first zone progress
    /// reward, any other level's repeat reward.
    /// </summary>
    public static string RewardFor(LevelData row)
    {
        if (row.TimesWon == 0) return row.LocationReward1;
        if (row.IsNewBackTrack && row.ChapterChildren.Count > 0) return row.ChapterChildren[0].LevelProgressReward1;
        return row.LocationReward3;
    }

    private static void SetRewardIcon(UiSprite? icon, string? objectName)
    {
        if (icon is null) return;
        bool has = !string.IsNullOrEmpty(objectName) && MatchObjectDefinition.Definitions.TryGetValue(objectName, out _);
        icon.Node.SetActive(has);
        if (!has) return;
        var def = MatchObjectDefinition.Definitions[objectName!];
        icon.SpriteName = Component_Vitr_BringHomeMenuItem.IconFor(def);
        SetRarityFrame(icon.Node.FindDeep("Frame")?.GetComponent<UiSprite>(), def);
    }

    /// <summary>A reward's frame in its rarity (the common frame for a rarity without one).</summary>
    public static void SetRarityFrame(UiSprite? frame, MatchObjectDefinition def)
    {
        if (frame is null) return;
        var r = def.Rarity is { } ra ? ra.Rareness : RarityID.Common;
        frame.SpriteName = Rarity.RaritySpriteIconBGName.TryGetValue(r, out var name) ? name : Rarity.RaritySpriteIconBGName[RarityID.Common];
    }

    /// <summary>The camp item: the camp's best creatures instead of a level's rewards.</summary>
    public void ClickHomeItem()
    {
        if (GuideManager.Instance.IsInWorldMapStep || isHomeClick) return;
        isHomeClick = true;
        _homeItemSelected?.SetActive(true);
        foreach (var item in items) { item.SetFlag(false); item.OnSetLevelSelectState(""); }
        ShowInfoPanel(true);
        _levelHomeButton?.SetActive(true);
        _ChestRewardIcon?.SetActive(false);
        _levelEnterButton?.SetActive(false);
        _levelToBackButton?.SetActive(false);
        _levelToBackRefreshButton?.SetActive(false);
        _levelEnterLabel?.Node.SetActive(false);
        _checkmark?.SetActive(false);
        if (_levelNameLabel is not null) _levelNameLabel.Text = WorldMapScreen.Text("Script/Button_Camp", "Camp");
        var camp = LevelDataManager.LevelData.TryGetValue(LevelDataManager_Home, out var c) ? c : null;
        var stats = camp?.HomeStats;
        string?[] best = [stats?.m_bestRavovidu1, stats?.m_bestRavovidu2, stats?.m_bestRavovidu3];
        bool stop = stats is null;
        for (int i = 0; i < 3; i++)
        {
            if (stop || string.IsNullOrEmpty(best[i])) { stop = true; _levelRewardIcons[i]?.Node.SetActive(false); continue; }
            SetRewardIcon(_levelRewardIcons[i], best[i]);
        }
    }

    private const string LevelDataManager_Home = "Level_Home";

    /// <summary>The return-to-level state of the selected level, with its daily count on the server's clock.</summary>
    public void UpdateToBackTime()
    {
        if (_currentData is not { } row) return;
        if (row.TimesWon <= 0)
        {
            SetEnterLabel(ProgressTipsTerm, "Win it to open the next levels");
            _levelToBackButton?.SetActive(false);
            _levelToBackRefreshButton?.SetActive(false);
            return;
        }
        if (!row.IsLevelComplete)
        {
            SetEnterLabel(ProgressTipsTerm, "Win it to open the next levels");
            _levelToBackButton?.SetActive(true);
            _levelToBackRefreshButton?.SetActive(false);
            return;
        }
        if (row.ToBackTime == 0)
        {
            _levelToBackButton?.SetActive(true);
            _levelToBackRefreshButton?.SetActive(false);
            return;
        }
        if (AdvanceToBack(row, NowSeconds)) SaveStats(row);
        if (row.LevelToBackNumber < 1) SetEnterLabel(RefreshTipsTerm, "New returns tomorrow");
        else SetEnterLabel(ProgressTipsTerm, "Win it to open the next levels");
        _levelToBackButton?.SetActive(row.LevelToBackNumber > 0);
        _levelToBackRefreshButton?.SetActive(row.LevelToBackNumber < 1);
    }

    private static void SaveStats(LevelData row)
    {
        if (SaveLoad.SAVE_DISABLED || !VxSyncManager.IsEnabled || VxSyncManager.Instance is null) return;
        try { VxSaveLoad.SaveLevelStats(row.GetSaveDataObject(), row.LevelID); }
        catch (Exception e) { EngineLog.Exception(e, "saving a level's return count"); }
    }

    private void SetEnterLabel(string term, string english)
    {
        if (_levelEnterLabel is not null) _levelEnterLabel.Text = WorldMapScreen.Text(term, english);
    }

    protected override void Update()
    {
        if (!IsVisible) return;
        if (!isHomeClick && _currentData is { TimesWon: > 0, IsLevelComplete: true, ToBackTime: not 0 } row && NowSeconds - row.ToBackTime >= DaySeconds) UpdateToBackTime();
        UpdatePageMarker();
        if (secretEntrance is { } s)
        {
            bool show = BigPassButtonMayShow();
            if (s.ActiveSelf != show) s.SetActive(show);
        }
    }

    // ------------------------------------------------------------------ entering

    private bool Blocked =>
        Game.GameState == GameStateID.LoadingLevel || _currentData is null
        || Game.CurrentLevel?.ID == _currentData.LevelID && Game.GameState == GameStateID.InLevel;

    /// <summary>The enter button: free while the guide runs or when the current zone is complete, else the energy popup.</summary>
    public void EnterButtonEvent()
    {
        if (Blocked) return;
        var row = _currentData!;
        if (Component_Vitr_LevelInfoPanel.EntersFree(row)) { ClickEnterButton(); return; }
        if (costEnergyContentLabel is not null)
            costEnergyContentLabel.Text = WorldMapScreen.Text(EnterConfirmTerm, "Enter {0}?").Replace("{0}", DisplayName(row), StringComparison.Ordinal);
        if (costEnergyCountLabel is not null) costEnergyCountLabel.Text = EnergyCost(row).ToString(CultureInfo.InvariantCulture);
        costEnergyPopup?.SetActive(true);
    }

    /// <summary>The energy of entering the level now (the zone's own, or the level's when it has no zone there).</summary>
    public static int EnergyCost(LevelData row) => Component_Vitr_LevelInfoPanel.ZoneCost(row);

    /// <summary>The energy popup's confirm: the entry is checked first, then charged once, then entered (the charge is given back on a refusal).</summary>
    public void CostEnergyPopupOnEnter()
    {
        if (Blocked) return;
        var row = _currentData!;
        costEnergyPopup?.SetActive(false);
        bool entered = Component_Vitr_LevelInfoPanel.TryEnter(row.LevelID, Location(row), true);
        AfterEnterAttempt(row, entered);
    }

    public void CostEnergyPopupOnClose()
    {
        costEnergyPopup?.SetActive(false);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }

    /// <summary>Enters without a charge (free levels, the return popup's confirm).</summary>
    public void ClickEnterButton()
    {
        if (Blocked) return;
        var row = _currentData!;
        bool entered = Component_Vitr_LevelInfoPanel.TryEnter(row.LevelID, Location(row), false);
        AfterEnterAttempt(row, entered);
    }

    private static WorldMapLocation? Location(LevelData row) => WorldMapManager.Instance?.GetLocationForLevelID(row.LevelID);

    private void AfterEnterAttempt(LevelData row, bool entered)
    {
        needRefresh = false;
        if (entered)
        {
            if (GuideManager.Instance.IsInWorldMapStep) GuideManager.Instance.CurrentGuideStep = GuideStep.Step17;
            foreach (var item in items) item.OnShowGuideFinger(false);
            if (_levelEnterButton is { } b) { Tweens.Kill(b); b.LocalScale = Vector3.One; }
            if (IsVisible) HideAsAccepted();
        }
        WorldMapLocation.K_SelectLevelData = row.LevelID;
        Preferences.Save();
        _currentChapterID = 0;
    }

    /// <summary>The return button: a won level not yet complete is entered; a complete one asks first.</summary>
    public void ClickToBackButton()
    {
        if (_currentData is not { TimesWon: > 0 } row) return;
        if (!row.IsLevelComplete) { ClickEnterButton(); return; }
        // The first time, a tip says what going back does; the return popup follows it.
        TomeTip.isWorldMapClick = true;
        if (TomeTip.ShowGameTip(GameTipTypeID.Guide_New_Arrival_25, ShowToBackPopup)) return;
        TomeTip.WorldMapClickCallBack = null;
        ShowToBackPopup();
    }

    private void ShowToBackPopup() { if (!IsDestroyed) _toBackPopup?.SetActive(true); }

    public void ToBackOnClose()
    {
        TomeTip.isWorldMapClick = false;
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        _toBackPopup?.SetActive(false);
    }

    public void ToBackConfirm()
    {
        _toBackPopup?.SetActive(false);
        ClickEnterButton();
    }

    // ------------------------------------------------------------------ moving about

    public void CampButtonPressed()
    {
        if (GuideManager.Instance.IsInWorldMapStep) return;
        if (Game.CurrentLevel is not { IsAHomeArea: true })
        {
            if (Preferences.GetInt(OnChallengeOpenWorldMapSaveKey, 0) == 1)
            {
                foreach (var item in items) item.OnShowGuideFinger(false);
                Preferences.SetInt(OnChallengeOpenWorldMapSaveKey, 2);
            }
            Game.Instance?.Request_LoadHome(true);
        }
        _currentChapterID = 0;
        isHomeClick = false;
        if (IsVisible) HideAsClosed();
    }

    public void OnClose()
    {
        if (GuideManager.Instance.IsInWorldMapStep) { WorldMapManager.Instance?.ShowHeadlineGuideTip(); return; }
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        isHomeClick = false;
        foreach (var item in items) item.OnShowGuideFinger(false);
        if (IsVisible) HideAsClosed();
    }

    public void CloseLevelItemPanel() => ShowInfoPanel(false);

    private Tweener? tipMoveTween, tipAlphaTween;

    /// <summary>The refresh button: "new returns tomorrow" rises over the panel and fades; the button rests meanwhile.</summary>
    public void OnClickCopyUID()
    {
        if (_ToBackTipLabel is not { } label) return;
        tipMoveTween?.Kill();
        tipAlphaTween?.Kill();
        label.Text = WorldMapScreen.Text(RefreshTipsTerm, "New returns tomorrow");
        label.Color = new Color(253 / 255f, 249 / 255f, 222 / 255f, 1);
        label.Alpha = 1;
        label.Node.LocalPosition = new Vector3(0, 5, 0);
        label.Node.SetActive(true);
        var button = _levelToBackRefreshButton?.GetComponent<UiButton>();
        if (button is not null) button.Enabled = false;
        tipMoveTween = Tweens.MoveTo(label.Node, new Vector3(0, 100, 0), 0.5f, Space.Local);
        float a = 1;
        tipAlphaTween = Tweens.To(() => a, v => { a = v; }, 1f, 1f).OnComplete(() =>
        {
            if (!label.IsDestroyed) label.Node.SetActive(false);
            if (button is { IsDestroyed: false }) button.Enabled = true;
        });
    }

    public void EnterSecret()
    {
        EnterLiveEvent();
    }

    /// <summary>Selects a level's card and scrolls to it (a link from elsewhere).</summary>
    public void RavovidutipJump(string levelId)
    {
        foreach (var item in items)
        {
            bool holds = item.Data?.LevelID == levelId;
            item.SetFlag(holds);
            if (!holds) continue;
            item.OnClick();
            if (item.isUnLock)
            {
                item.OnShowGuideFinger(true);
                Tweens.DelayedCall(4f, () => { if (!item.IsDestroyed) item.OnShowGuideFinger(false); });
            }
        }
    }

    public void OnSetLevelSateCallback(string id)
    {
        foreach (var item in items) item.OnSetLevelSelectState(id);
    }

    public void OnClickScrollByIndex(int index, bool half) => OnSetScrollPos(index / CardsPerRow, half);

    public void SetUpClickEmptyObject(bool show) => ClickObject?.SetActive(show);

    public void OnCloseItemsTips()
    {
        foreach (var item in items) item.OnRecoverTipsState();
        ClickObject?.SetActive(false);
    }

    /// <summary>A page shortcut: scrolls to the first row of that page.</summary>
    public void OnClickPage(int page)
    {
        int before = 0;
        for (int i = 0; i < page && i < pageItemCount.Count; i++) before += pageItemCount[i];
        OnSetScrollPos((before + CardsPerRow - 1) / CardsPerRow, false);
    }

    public void OnClickFirstChapter() => OnClickPage(0);
    public void OnClickSecondChapter() => OnClickPage(1);
    public void OnClickThirdChapter() => OnClickPage(2);

    /// <summary>Scrolls so that the row sits in view; the grid's first row is at the top of the view.</summary>
    public void OnSetScrollPos(int row, bool half)
    {
        if (_levelItemScroll is not { } view || _levelItemPanel is not { } panel) return;
        int rows = (items.Count + CardsPerRow - 1) / CardsPerRow;
        float h = cellHeight, H = panel.BaseClipRegion.W;
        // Two rows show at once: the view stops at the last full page.
        float max = Math.Max(0, rows * h - H);
        float c = Math.Clamp(h * (half ? row - 0.5f : row), 0, max);
        // The view's own spring carries it there, so its bounds keeping does not pull against a second mover.
        var start = view.Node.LocalPosition;
        SpringPanel.Begin(view.Node, new Vector3(start.X, scrollOriginY + c, start.Z), 24f);
    }

    /// <summary>Where the scroll view stands with its first row at the top (the template sets it).</summary>
    public float scrollOriginY;

    /// <summary>The scroll offset in pixels (0 at the first row).</summary>
    public float ScrollOffset => (_levelItemScroll?.Node.LocalPosition.Y ?? scrollOriginY) - scrollOriginY;

    /// <summary>Marks the page whose first row is nearest the top of the view.</summary>
    private void UpdatePageMarker()
    {
        if (levelPageGroup.Count == 0 || pageItemCount.Count == 0) return;
        float rowsScrolled = ScrollOffset / cellHeight;
        int page = Math.Clamp((int)MathF.Round(rowsScrolled * CardsPerRow / CardsPerPage), 0, pageItemCount.Count - 1);
        if (page == markedPage) return;
        markedPage = page;
        for (int i = 0; i < levelPageGroup.Count; i++) levelPageGroup[i].Set(i == page, false);
    }

    public int MarkedPage => markedPage;
    public const float PageToggleSpacing = 110;

    private void RefreshPageToggles()
    {
        markedPage = -1;
        // One toggle a page, centred under the grid; a single page needs none.
        int shown = pageItemCount.Count > 1 ? pageItemCount.Count : 0;
        for (int i = 0; i < levelPageGroup.Count; i++)
        {
            var n = levelPageGroup[i].Node;
            n.SetActive(i < shown);
            n.LocalPosition = new Vector3((i - (shown - 1) / 2f) * PageToggleSpacing, n.LocalPosition.Y, 0);
        }
        UpdatePageMarker();
    }

    /// <summary>The line of each page lights its segments up to the last won level of the page.</summary>
    private void RefreshLines()
    {
        for (int p = 0; p < levelLines.Count; p++)
        {
            var line = levelLines[p];
            line.Node.SetActive(p < pageItemCount.Count);
            for (int s = 0; s < line.lines.Count; s++)
            {
                int i = p * CardsPerPage + s;
                line.lines[s].Node.SetActive(i + 1 < levels.Count);
                line.SetLineState(s, i + 1 < levels.Count && levels[i].TimesWon > 0 && levels[i + 1].TimesWon > 0);
            }
        }
    }

    protected override void OnHidden()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    internal static void ResetForTests()
    {
        Current = null;
        BigPassButtonMayShow = () => false;
        EnterLiveEvent = () => EngineLog.Warning("The enabling conditions are not met");
    }
}
