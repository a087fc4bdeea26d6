/*
 * Covers leaving a level for the world map and showing the rewards tied to it. BackHome holds the
 * rules: when leaving is allowed, which guide key moves on and whether the level costs energy
 * again. The popups share one pattern: RegisterTemplate registers a private Build that makes the
 * window and fills the fields, and Init later puts in the texts and data for one showing.
 * BackHomeComfirmPopup reads the bring-home save data and hands a list to Component_LevelRewards,
 * which counts, merges, sorts and draws it. What follows a confirmation is left to the callback in
 * the popup's definition.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Which bring-home list the confirmation shows: this level's pickings or everything waiting at home.</summary>
public enum LevelRewardsMode { Current = 0, Total = 1 }

/// <summary>The confirmation before leaving a level for the world map, listing what goes home.</summary>
public sealed class BackHomeComfirmPopupDefinition : PopupDefinition
{
    public const string Template = "BackHomeComfirmPopup";
    public readonly LevelRewardsMode LevelRewardsShowMode;
    /// <summary>
    /// Run by the popup's go button after it has closed; when null, that button only closes the
    /// popup.
    /// </summary>
    public readonly Action? ComfirmCallback;

    public BackHomeComfirmPopupDefinition(LevelRewardsMode mode, Action? comfirmCallback) : base(Template)
    {
        LevelRewardsShowMode = mode;
        ComfirmCallback = comfirmCallback;
    }
}

/// <summary>The progress reward of a back-tracking level: how many wins are still needed, or that it is ready.</summary>
public sealed class BackTrackingLevelPopupDefinition : PopupDefinition
{
    public const string Template = "ModalBackTrackingLevelReward";
    public readonly LevelData Data;
    public BackTrackingLevelPopupDefinition(LevelData data) : base(Template) => Data = data;
}

/// <summary>The way home from a level, and the rules the HUD uses to leave.</summary>
public static class BackHome
{
    public const string ChallengeWorldMapKey = "OnChallengeOpenWorldMapSaveKey";

    /// <summary>The world-map guide key moves from 1 (set by the guide) to 2 once the player left for the map.</summary>
    public static void AdvanceChallengeWorldMapKey()
    {
        // Only 1 moves on. A missing key reads as 0 and a key already moved reads as 2, so both
        // are left alone and repeated calls change nothing.
        if (Preferences.GetInt(ChallengeWorldMapKey, 0) != 1) return;
        Preferences.SetInt(ChallengeWorldMapKey, 2);
        Preferences.Save();
    }

    /// <summary>What confirming the way home does: nothing in the guide's world-map steps or in the home level; else to the map.</summary>
    public static void ConfirmToWorldMap()
    {
        // The null test stands before IsHomeLevel, which needs a level. All checks come before the
        // key is advanced, so a refused request leaves the guide's progress untouched.
        if (GuideManager.Instance.IsInWorldMapStep || Game.CurrentLevel is null || Game.CurrentLevel.IsHomeLevel()) return;
        AdvanceChallengeWorldMapKey();
        BouncingArrow.Disable(HelpArrowTypeID.QuestStar);
        Game.Request_LoadWorldMap(true);
    }

    /// <summary>
    /// Whether going home costs the level's energy again. A back-tracking level: its selected zone is not yet
    /// unlocked-complete and is the zone waiting to unlock, within the level's zones. Any other level: the next
    /// zone waits to unlock, or every zone is behind the player.
    /// </summary>
    public static bool isCostEnergy(Level? level)
    {
        if (level is null) return false;
        var data = level.Data;
        // The property pattern also fails when no level data is selected. Example: current zone 3,
        // waiting zone 3 and a highest zone of 5, not yet completed, gives true; with zone 4
        // waiting it gives false.
        if (data.IsNewBackTrack)
            return level.CurrentSelectLevelData is { IsUnlockCompleted: false } && data.CurrentZone == level.WaitUnlockZoneId && level.WaitUnlockZoneId <= data.MaxZoneID;
        // With a highest zone of 5: current zone 3 and waiting zone 4 gives true, waiting zone 5
        // gives false, and current zone 6 gives true whatever is waiting.
        return level.WaitUnlockZoneId - data.CurrentZone == 1 || data.CurrentZone > data.MaxZoneID;
    }
}

/// <summary>
/// A grid of reward cells for a list of saved objects: one cell per kind with its count, the season hourglasses and
/// potions each gathered into one cell that counts all of their kinds, the rarest first.
/// </summary>
public sealed class Component_LevelRewards : Component
{
    /// <summary>
    /// Looked for as a part of the blueprint name, with case respected; a kind whose name holds
    /// neither gets a cell of its own.
    /// </summary>
    public const string HourglassMark = "SeasonPass_Hourglass", PotionMark = "SeasonPass_Potion";
    public const int CellWidth = 170, CellHeight = 190;

    public UiGrid? _grid;
    public UiScrollView? _scrollView;
    public readonly Dictionary<MatchObjectDefinition, int> _rewardsMap = new();
    public readonly List<RewardItem> _rewardItems = new();

    /// <summary>The kinds and counts shown, in cell order.</summary>
    public readonly List<(MatchObjectDefinition Definition, int Count)> Shown = new();

    /// <summary>
    /// Works in passes: count the records per kind, gather hourglasses and potions into Shown
    /// through Merge, sort Shown, then build one cell for each row. It starts from ClearRewards, so
    /// calling it again replaces the list, and null leaves the grid empty.
    /// </summary>
    public void SetRewards(IReadOnlyList<SaveData_DrawnObject?>? objects)
    {
        ClearRewards();
        if (objects is null) return;
        // Remembers the order in which kinds first appear, because a Dictionary promises no order
        // when it is walked.
        var order = new List<MatchObjectDefinition>();
        foreach (var record in objects)
        {
            // A null record and one without a definition end up here alike; it is logged and
            // skipped so that the rest are still listed.
            if (record?.Definition is not { } def)
            {
                GuiManager.ErrorMessage("A saved reward to bring home names no object kind: '" + (record?.m_blueprintName ?? "(none)") + "'; it is not listed.");
                continue;
            }
            if (_rewardsMap.TryGetValue(def, out int n)) _rewardsMap[def] = n + 1;
            else { _rewardsMap[def] = 1; order.Add(def); }
        }
        foreach (var def in order) Merge(def, _rewardsMap[def]);
        // Rarest first; equal rarities keep their order.
        var sorted = new List<(MatchObjectDefinition Definition, int Count, int At)>();
        // List.Sort is not stable, so the position is carried along to settle ties.
        for (int i = 0; i < Shown.Count; i++) sorted.Add((Shown[i].Definition, Shown[i].Count, i));
        // Comparing b with a gives a falling order. Only when that comparison gives 0 does the
        // second one decide, by the earlier position.
        sorted.Sort((a, b) => RarityRank(b.Definition).CompareTo(RarityRank(a.Definition)) is var c and not 0 ? c : a.At.CompareTo(b.At));
        Shown.Clear();
        foreach (var (def, count, _) in sorted)
        {
            Shown.Add((def, count));
            // Shown is filled even without a grid, and BackHomeComfirmPopup uses its count to
            // decide whether the list is empty.
            if (_grid is null) continue;
            var cell = BuildCell(_grid.Node, def.BlueprintName);
            cell.SetReward(def, def.Rarity?.Rareness ?? RarityID.Common, count, true);
            _rewardItems.Add(cell);
        }
        ResetScroll();
    }

    /// <summary>
    /// The order of the cells follows the numeric values of RarityID, so those must rise with
    /// rarity.
    /// </summary>
    private static int RarityRank(MatchObjectDefinition d) => (int)(d.Rarity?.Rareness ?? RarityID.NONE);

    /// <summary>Hourglasses (and potions) of every kind share one cell: the latest kind names it, the counts add up.</summary>
    private void Merge(MatchObjectDefinition def, int count)
    {
        // Marks are tried in order and the break ends the search after the first one found, so a
        // name holding both would be handled as an hourglass.
        foreach (var mark in new[] { HourglassMark, PotionMark })
        {
            if (!def.BlueprintName.Contains(mark, StringComparison.Ordinal)) continue;
            for (int i = Shown.Count - 1; i >= 0; i--)
                if (Shown[i].Definition.BlueprintName.Contains(mark, StringComparison.Ordinal))
                {
                    // Example: two of one hourglass kind and then three of another leave a single
                    // row of 5 under the second kind, in the first one's place.
                    Shown[i] = (def, Shown[i].Count + count);
                    return;
                }
            break;
        }
        Shown.Add((def, count));
    }

    public void ClearRewards()
    {
        foreach (var cell in _rewardItems)
        {
            // The icon object is destroyed on its own before its cell. The cell is checked first
            // because it may already be gone by the time the list is cleared.
            if (cell.GetIconDrwanObj() is { } icon) SceneNode.Destroy(icon);
            if (!cell.Node.IsDestroyed) SceneNode.Destroy(cell.Node);
        }
        _rewardItems.Clear();
        _rewardsMap.Clear();
        Shown.Clear();
        ResetScroll();
    }

    private void ResetScroll()
    {
        _grid?.Reposition();
        _scrollView?.ResetPosition();
    }

    /// <summary>
    /// Builds the parts of a cell that SetReward is later called on. The background is 20 smaller
    /// than the grid cell each way, which leaves a gap between neighbours, and depth 5 puts the
    /// count frame and the level plate above the background's 2.
    /// </summary>
    private static RewardItem BuildCell(SceneNode grid, string blueprint)
    {
        var n = new SceneNode("Reward_" + blueprint, grid);
        var cell = n.AddComponent<RewardItem>();
        cell._rarityBg = DialogTemplates.Sprite(n, "Panel", Vector3.Zero, CellWidth - 20, CellHeight - 20, SpriteType.Sliced, 2);
        cell._rewardIcon = LevelScreenParts.IconHolder(n, "Icon", new Vector3(0, 10, 0), CellWidth - 60);
        cell._itemCountFrame = DialogTemplates.Sprite(n, "Panel", new Vector3(40, -62, 0), 80, 46, SpriteType.Sliced, 5);
        cell._rewardCount = LevelScreenParts.CountLabel(n, "Count", 32, new Vector3(40, -60, 0), 80, 42);
        cell.m_ItemLvIcon = DialogTemplates.Sprite(n, "Panel", new Vector3(-38, 66, 0), 84, 40, SpriteType.Sliced, 5);
        cell.m_ItemLvLabel = LevelScreenParts.CountLabel(n, "Level", 26, new Vector3(-38, 67, 0), 80, 36);
        return cell;
    }

    /// <summary>A scrolling grid of the given view size under the parent.</summary>
    internal static Component_LevelRewards Build(SceneNode parent, Vector3 pos, int w, int h)
    {
        var view = ClippedScrollView.Build(parent, "LevelRewards", pos, w, h, Movement.Vertical, DialogTemplates.PanelDepth + 1);
        var n = view.Node;
        var rewards = n.AddComponent<Component_LevelRewards>();
        rewards._scrollView = view;
        // The grid starts half a cell in from the top left corner so that the first cell, drawn
        // around its centre, lies inside the view: for 1020 by 400 that is -510 + 85 = -425 and
        // 200 - 95 = 105.
        var grid = new SceneNode("Grid", n) { LocalPosition = new Vector3(-w / 2f + CellWidth / 2f, h / 2f - CellHeight / 2f, 0) };
        rewards._grid = grid.AddComponent<UiGrid>();
        // Whole cells per row: 1020 / 170 = 6. The minimum of 1 covers a view narrower than a
        // cell, where the integer division gives 0.
        rewards._grid.CellWidth = CellWidth; rewards._grid.CellHeight = CellHeight; rewards._grid.MaxPerLine = Math.Max(1, w / CellWidth);
        rewards._grid.Pivot = Pivot.TopLeft;
        return rewards;
    }
}

/// <summary>The confirmation before leaving for the world map: the rewards gathered for home, then go or stay.</summary>
public sealed class BackHomeComfirmPopup : Popup
{
    public Component_LevelRewards? _levelRewardsContent;
    public UiLabel? _title, _description, _emptyNote;
    public BackHomeComfirmPopupDefinition? _popupDef;
    public ControlPopupAnimation? OpenAnimation;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        _popupDef = definition as BackHomeComfirmPopupDefinition;
        // With a definition of another type there is no mode to show, so texts, list and opening
        // animation are all left out.
        if (_popupDef is null) return;
        var record = VxSaveLoad.LoadBringHomeData();
        List<SaveData_DrawnObject>? list;
        if (_popupDef.LevelRewardsShowMode == LevelRewardsMode.Total)
        {
            list = record?.m_drawnObjectsData;
            if (_title is not null) _title.Text = LevelScreenParts.Text("Dialogs/WorldMap_Ver43_Tips_6", "Waiting at home");
            if (_description is not null) _description.Text = LevelScreenParts.Text("Dialogs/WorldMap_Ver43_Tips_7", "These rewards are waiting for you in your camp.");
        }
        else
        {
            list = record?.m_currentLevelDrawnObjectsData;
            if (_title is not null) _title.Text = LevelScreenParts.Text("Dialogs/WorldMap_Ver43_Tips_1", "Leave the level?");
            if (_description is not null) _description.Text = LevelScreenParts.Text("Dialogs/WorldMap_Ver43_Tips_2", "What you picked here goes home with you.");
        }
        _levelRewardsContent?.SetRewards(list ?? new List<SaveData_DrawnObject>());
        // Judged by the rows shown, not by the length of the saved list, so a list holding only
        // records without a definition also brings up the note.
        bool empty = _levelRewardsContent is null || _levelRewardsContent.Shown.Count == 0;
        if (_emptyNote is not null)
        {
            _emptyNote.Text = LevelScreenParts.Text("Dialogs/BackHome_Nothing", "Nothing picked yet.");
            LevelScreenParts.SetActive(_emptyNote.Node, empty);
        }
        LevelScreenParts.PlayOpen(OpenAnimation);
    }

    public void OnClickBackHome()
    {
        // The callback is read first and run last: the popup is closed and its reward icons
        // destroyed before the callback can start leaving the level.
        var confirm = _popupDef?.ComfirmCallback;
        OnClickClose();
        confirm?.Invoke();
    }

    public void OnClickClose()
    {
        _levelRewardsContent?.ClearRewards();
        HideAsClosed();
    }

    public const int WindowWidth = 1200, WindowHeight = 940;

    public static void RegisterTemplate() => Templates.Register(BackHomeComfirmPopupDefinition.Template, Build);

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<BackHomeComfirmPopup>(b);
        int w = WindowWidth, h = WindowHeight;
        var window = DialogTemplates.Window(b.Node, w, h, out popup.OpenAnimation);
        popup._title = DialogTemplates.Title(window, w, h);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.OnClickClose);
        popup._description = DialogTemplates.Label(window, "Description", 40, DialogTemplates.Ink, new Vector3(0, 250, 0), w - 180, 100);
        DialogTemplates.Sprite(window, "Panel_Blue", new Vector3(0, -20, 0), w - 140, 420, SpriteType.Sliced, 1).Node.Name = "RewardsBg";
        // Six columns: 170 * 6 = 1020, which fits inside the 1060 wide background.
        popup._levelRewardsContent = Component_LevelRewards.Build(window, new Vector3(0, -20, 0), Component_LevelRewards.CellWidth * 6, 400);
        popup._emptyNote = DialogTemplates.Label(window, "Empty", 40, DialogTemplates.Ink, new Vector3(0, -20, 0), w - 200, 80);
        float y = -h / 2f + 115;
        DialogTemplates.Button(window, "StayButton", "Button_Red", new Vector3(-270, y, 0), 440, 132, out var stay).OnClick.Add(popup.OnClickClose);
        stay.Text = LevelScreenParts.Text("Dialogs/BackHome_Stay", "Stay");
        DialogTemplates.Button(window, "GoButton", "Button_Green", new Vector3(270, y, 0), 440, 132, out var go).OnClick.Add(popup.OnClickBackHome);
        go.Text = LevelScreenParts.Text("Dialogs/LevelOptions_World", "World map");
    }
}

/// <summary>
/// The back-home popup: leave for the world map, noting the energy the level costs again where that applies. It is
/// built and registered; no button opens it yet.
/// </summary>
public sealed class BackHomePopup : Popup
{
    public const string Template = "BackHomePopup";
    public UiGrid? grid;
    public UiLabel? energyText, Header, Body;
    public ControlPopupAnimation? OpenAnimation;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        var level = Game.CurrentLevel;
        bool show = GuideManager.Instance.IsStepFinish && level is not null && BackHome.isCostEnergy(level) == level.Data.IsNewBackTrack;
        LevelScreenParts.SetActive(energyText?.Node, show);
        // Laid out again after the energy line has been shown or hidden, so the rows match what is
        // visible.
        grid?.Reposition();
        LevelScreenParts.PlayOpen(OpenAnimation);
    }

    public void OnClickBackHome()
    {
        // In the guide's world-map step the click does nothing and the popup stays up. In the home
        // level, or with no level, it just closes without asking for the map.
        if (GuideManager.Instance.IsInWorldMapStep) return;
        if (Game.CurrentLevel is { } level && !level.IsHomeLevel())
        {
            BackHome.AdvanceChallengeWorldMapKey();
            BouncingArrow.Disable(HelpArrowTypeID.QuestStar);
            Game.Request_LoadWorldMap(true);
        }
        HideAsClosed();
    }

    public void OnClickClose() => HideAsClosed();

    public static void RegisterTemplate() => Templates.Register(Template, Build);

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<BackHomePopup>(b);
        int w = 1000, h = 700;
        var window = DialogTemplates.Window(b.Node, w, h, out popup.OpenAnimation);
        popup.Header = DialogTemplates.Title(window, w, h);
        popup.Header.Text = LevelScreenParts.Text("Dialogs/BackHome_Title", "Back to the map");
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.OnClickClose);
        popup.grid = LevelScreenParts.Grid(window, "Grid", new Vector3(0, 40, 0), w - 160, 110, 1);
        // Rows are ordered by node name, which is why the two below begin with 1_ and 2_.
        popup.grid.Sorting = GridSorting.Alphabetic;
        popup.Body = DialogTemplates.Label(popup.grid.Node, "1_Body", 42, DialogTemplates.Ink, Vector3.Zero, w - 180, 100);
        popup.Body.Text = LevelScreenParts.Text("Dialogs/BackHome_Body", "Leave this level for the world map?");
        popup.energyText = DialogTemplates.Label(popup.grid.Node, "2_Energy", 38, DialogTemplates.Ink, Vector3.Zero, w - 180, 90);
        popup.energyText.Text = LevelScreenParts.Text("Dialogs/BackHome_Energy", "Coming back costs energy again.");
        DialogTemplates.Button(window, "GoButton", "Button_Green", new Vector3(0, -h / 2f + 115, 0), 440, 132, out var go).OnClick.Add(popup.OnClickBackHome);
        go.Text = LevelScreenParts.Text("Dialogs/LevelOptions_World", "World map");
    }
}

/// <summary>The back-tracking level's progress reward: wins still needed, or the reward ready to collect.</summary>
public sealed class ModalBackTrackingLevelReward : Popup
{
    public Component_Vitr_DrawnObjectIcon? icon;
    public UiLabel? title, describe, buttonLabel;
    public LevelData? LevelData;
    public ControlPopupAnimation? OpenAnimation;
    /// <summary>
    /// The icon object made by the last Init, kept so that the next Init can destroy it before
    /// making another.
    /// </summary>
    private DrawnObject? shown;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        LevelData = (definition as BackTrackingLevelPopupDefinition)?.Data;
        if (LevelData is null) return;
        string reward = LevelData.GetProgressRewardBlueprint();
        if (shown is { IsDestroyed: false }) SceneNode.Destroy(shown.Node);
        shown = reward.Length > 0 ? DrawnObject.CreateIcon_ForVitr(reward, icon, true) : null;
        string name = ShopUnlocks.GetDefsName(reward);
        int wins = LevelData.GetWinsNeededForNextReward();
        // A positive number means the reward is still to be won: 3 fills the fallback text as "Win
        // this level 3 more times". Zero or less selects the earned texts. The term is picked by
        // count so that the wording can agree with the number.
        if (wins > 0)
        {
            if (title is not null) title.Text = LevelScreenParts.Text("Dialogs/Reset_Next_Reword", "Next reward");
            if (describe is not null) describe.Text = LevelScreenParts.Format(ScriptLocalization.ForCount("Dialogs/Level_Reset_Rewords_Tips", wins), "Win this level {0} more times to earn {1}.", wins, name);
            if (buttonLabel is not null) buttonLabel.Text = LevelScreenParts.Text("Script/Button_Okay", "Okay");
        }
        else
        {
            if (title is not null) title.Text = LevelScreenParts.Text("Dialogs/Reset_Get_Rewords", "Reward earned!");
            if (describe is not null) describe.Text = LevelScreenParts.Format("Dialogs/Level_Reset_Rewords_Get_More_Tips", "You earned {0}. Win again for more.", name);
            if (buttonLabel is not null) buttonLabel.Text = LevelScreenParts.Text("Dialogs/Friend_Collect_Gift_Button", "Collect");
        }
        LevelScreenParts.PlayOpen(OpenAnimation);
    }

    public void Event_OnClick() => Close();
    public void Event_OnClose() => Close();

    /// <summary>
    /// Shared by the button and the close box, so both hide the popup and play the same sound.
    /// </summary>
    private void Close()
    {
        HideAsClosed();
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }

    public static void RegisterTemplate() => Templates.Register(BackTrackingLevelPopupDefinition.Template, Build);

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<ModalBackTrackingLevelReward>(b);
        int w = 1000, h = 800;
        var window = DialogTemplates.Window(b.Node, w, h, out popup.OpenAnimation);
        popup.title = DialogTemplates.Title(window, w, h);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.Event_OnClose);
        popup.icon = LevelScreenParts.IconHolder(window, "Icon", new Vector3(0, 110, 0), 220);
        popup.describe = DialogTemplates.Label(window, "Describe", 40, DialogTemplates.Ink, new Vector3(0, -90, 0), w - 180, 150);
        // The caption label is kept in buttonLabel because Init chooses its text, unlike the
        // button captions of the other popups, which are set once in Build.
        DialogTemplates.Button(window, "Button", "Button_Green", new Vector3(0, -h / 2f + 115, 0), 440, 132, out popup.buttonLabel).OnClick.Add(popup.Event_OnClick);
    }
}
