using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Components;

/// <summary>
/// The quest popup's level-progress tab of a chapter level. On a first pass it shows per zone what the player took
/// home from it (claimed, still open, or locked) and the three challenge difficulties of the last zone; once the level
/// was won and is replayed it shows per zone the wins toward that zone's next progress reward instead. Beside the
/// zones stands the location's reward creature with the claim button that ends the chapter once every zone is done.
/// </summary>
public sealed partial class TaskPopup
{
    public const string ZoneNumberTerm = "Dialogs/Chapter_Map_Area_Number", ResetTitleTerm = "Dialogs/Chapter_Map_Area_Reset",
        ProgressTitleTerm = "Dialogs/Levels_Tips_View_Sprite_Main", ItemLevelTerm = "Dialogs/Levels_Tips_View_Sprite_Level";
    public const string PassPopupTemplate = "ModalChallengePass";
    public const string TabSprite = "Button_Blue", ChosenTabSprite = "Button_Orange";

    public readonly List<ZoneRewardCell> _zoneRewardList = new();
    public readonly List<ZoneRewardCell_ToBack> _zoneRewardToBackList = new();
    /// <summary>The back-track cells of the zones before the last, made as the level needs them.</summary>
    public readonly List<ZoneRewardCell_ToBack> _zoneRewardToBackCells = new();
    public ZoneRewardCell_ToBack? maxZoneRewardToBack;
    public readonly List<ZoneRewardCell_ToBack> challengeRewardsToBack = new();
    public SceneNode? challengeObj, FirstPassPanel, ToBackPanel, _elvesClaimBtn, _illBookButton, _tabs, _header;
    public UiLabel? _title, _firstRewardDes, _toBackRewardDes, _elvesNameLabel, _elvesLevelLabel, _elvesLockLabel,
        _elvesNameLabel_ToBack, _elvesLevelLabel_ToBack, _elvesLockLabel_ToBack;
    public Component_Vitr_DrawnObjectIcon? _elvesIcon;
    public UiSprite? _rarityIcon, _questTab, _progressTab;
    /// <summary>Makes a first-pass cell or a back-track cell in its panel (set by the template).</summary>
    public Func<ZoneRewardCell>? _zoneCellBlueprint;
    public Func<ZoneRewardCell_ToBack>? _zoneCellToBackBlueprint;
    /// <summary>What the book button opens the book at; set again on every set-up.</summary>
    public readonly List<string> _illBookClickList = new();
    /// <summary>Saved entries already reported as unusable, so an opening does not report them again.</summary>
    private readonly HashSet<ZoneRewardData> reportedEntries = new(ReferenceEqualityComparer.Instance);

    private static Level? Running => Game.CurrentLevel;

    /// <summary>Builds the tab for the level the player is in: nothing outside chapter levels or at home.</summary>
    public void SetupLevelProgress()
    {
        bool chapter = Running is { IsAHomeArea: false, Data.IsChallenge: true };
        SetActive(_tabs, chapter && !InEvent);
        if (!chapter || Running is not { } level) return;
        var data = level.Data;
        bool toBack = data.EverCompleted && data.IsNewBackTrack;
        SetActive(FirstPassPanel, !toBack);
        SetActive(ToBackPanel, toBack);
        if (toBack) SetupZoneRewardToBack();
        else SetupZoneReward();
        SetupElvesInfo();
    }

    /// <summary>Cell i of the tab shows zone min(i + 1, last) and, in the last zone, difficulty i - last + 1 (negative before it).</summary>
    public static (int Zone, int Difficulty) CellZone(int index, int maxZoneId) => (Math.Min(index + 1, maxZoneId), index - maxZoneId + 1);

    /// <summary>The entries a cell shows: the zone's entries, and in the last zone only those of the cell's difficulty.</summary>
    public static List<ZoneRewardData> CellEntries(IReadOnlyList<ZoneRewardData> entries, int zone, int difficulty)
    {
        var list = new List<ZoneRewardData>();
        foreach (var e in entries)
            if (e.ZoneId == zone && (difficulty < 0 || (int)e.ChallengeLevel == difficulty)) list.Add(e);
        return list;
    }

    /// <summary>
    /// The running level's entries the tab can use. An entry of a difficulty outside the three is left out, and one that
    /// names no object stays (it still counts as claimed or open) but shows no reward; each is reported once.
    /// </summary>
    public List<ZoneRewardData> UsableEntries(Level level)
    {
        var list = new List<ZoneRewardData>(level.ZoneRewardData.Count);
        foreach (var e in level.ZoneRewardData)
        {
            if (e is null) continue;
            if (e.ChallengeLevel is < ChallengeLevelDifficultyID.NONE or > ChallengeLevelDifficultyID.Level3)
            {
                if (reportedEntries.Add(e))
                    GuiManager.ErrorMessage("A zone reward of zone " + e.ZoneId + " in " + level.Data.LevelID + " names difficulty " + (int)e.ChallengeLevel
                                            + ", which is none of the three; the level-progress tab leaves it out.");
                continue;
            }
            if (e.DefId.Length > 0 && !MatchObjectDefinition.Definitions.ContainsKey(e.DefId) && reportedEntries.Add(e))
                GuiManager.ErrorMessage("A zone reward of zone " + e.ZoneId + " in " + level.Data.LevelID + " names no object: '" + e.DefId
                                        + "'; it stays recorded but offers nothing.");
            list.Add(e);
        }
        return list;
    }

    /// <summary>The first pass: one cell per zone before the last and one per difficulty of the last.</summary>
    public void SetupZoneReward()
    {
        if (Running is not { } level) return;
        int max = level.Data.MaxZoneID;
        int cells = Math.Max(max, 1) + 2;
        EnsureCells(_zoneRewardList, cells, _zoneCellBlueprint);
        var entries = UsableEntries(level);
        for (int i = 0; i < _zoneRewardList.Count; i++)
        {
            var cell = _zoneRewardList[i];
            SetActive(cell.Node, i < cells);
            if (i >= cells) continue;
            var (zone, difficulty) = CellZone(i, max);
            cell.Setup(zone, CellEntries(entries, zone, difficulty), difficulty);
        }
        ZoneRewardCell.LayOut(_zoneRewardList, cells);
    }

    /// <summary>Back-track play: one cell per zone with its progress reward; the last zone as one cell once every difficulty is passed.</summary>
    public void SetupZoneRewardToBack()
    {
        if (Running is not { } level) return;
        var data = level.Data;
        int max = Math.Max(data.MaxZoneID, 1);
        bool allPassed = data.IsDifficultyAllPass;
        EnsureCells(_zoneRewardToBackCells, max - 1, _zoneCellToBackBlueprint);
        _zoneRewardToBackList.Clear();
        for (int i = 0; i < _zoneRewardToBackCells.Count; i++)
        {
            SetActive(_zoneRewardToBackCells[i].Node, i < max - 1);
            if (i < max - 1) _zoneRewardToBackList.Add(_zoneRewardToBackCells[i]);
        }
        SetActive(maxZoneRewardToBack?.Node, allPassed);
        SetActive(challengeObj, !allPassed);
        if (allPassed) { if (maxZoneRewardToBack is not null) _zoneRewardToBackList.Add(maxZoneRewardToBack); }
        else _zoneRewardToBackList.AddRange(challengeRewardsToBack);
        var entries = UsableEntries(level);
        for (int i = 0; i < _zoneRewardToBackList.Count; i++)
        {
            var (zone, difficulty) = CellZone(i, max);
            var zoneData = zone - 1 >= 0 && zone - 1 < data.ChapterChildren.Count ? data.ChapterChildren[zone - 1] : null;
            bool plain = allPassed || zone < max;
            _zoneRewardToBackList[i].Setup(zone, i, plain ? zoneData : null, plain ? null : CellEntries(entries, zone, difficulty));
        }
        ZoneRewardCell_ToBack.LayOut(_zoneRewardToBackList);
    }

    /// <summary>The location's reward creature: the first one on a first pass, the third once the level was won.</summary>
    public void SetupElvesInfo()
    {
        if (Running is not { } level) return;
        var data = level.Data;
        bool won = data.EverCompleted;
        string blueprint = won ? data.LocationReward3 : data.LocationReward1;
        MatchObjectDefinition.Definitions.TryGetValue(blueprint ?? "", out var def);
        bool allZones = level.IsComplteAllZone();
        if (_elvesIcon is not null && blueprint is { Length: > 0 }) DrawnObject.CreateIcon_ForVitr(blueprint, _elvesIcon, true);
        if (_title is not null) _title.Text = LevelScreenParts.Text(won ? ResetTitleTerm : ProgressTitleTerm, won ? "Play it again" : "Level progress");
        SetActive(_toBackRewardDes?.Node, won);
        SetActive(_firstRewardDes?.Node, !won);
        SetActive(_elvesNameLabel_ToBack?.Node, won);
        SetActive(_elvesLevelLabel_ToBack?.Node, won);
        SetActive(_elvesNameLabel?.Node, !won);
        SetActive(_elvesLevelLabel?.Node, !won);
        var name = won ? _elvesNameLabel_ToBack : _elvesNameLabel;
        var levelLabel = won ? _elvesLevelLabel_ToBack : _elvesLevelLabel;
        if (name is not null) name.Text = def?.Name ?? "";
        if (levelLabel is not null)
            levelLabel.Text = def is null ? "" : won ? def.DescriptionShort_Base : LevelScreenParts.Format(ItemLevelTerm, "Level {0}", def.ItemLevel);
        var lockLabel = won ? _elvesLockLabel_ToBack : _elvesLockLabel;
        SetActive((won ? _elvesLockLabel : _elvesLockLabel_ToBack)?.Node, false);
        SetActive(lockLabel?.Node, !allZones);
        SetActive(_elvesClaimBtn, allZones);
        if (_rarityIcon is not null && def?.Rarity is { } rarity && Rarity.RaritySpriteIconBGName.TryGetValue(rarity.Rareness, out var sprite))
            _rarityIcon.SpriteName = sprite;
        _illBookClickList.Clear();
        if (def is not null) _illBookClickList.Add(def.BlueprintName);
        // The book button opens the illustrations book, which waits for its feature.
        SetActive(_illBookButton, def is not null && HudFeatures.IllustrationsBook);
    }

    /// <summary>The book button: the illustrations book at the creature shown.</summary>
    public void OnIllustrationsBookClicked()
    {
        foreach (var name in _illBookClickList) BookJumps.JumpToIllustrationsBook(name);
    }

    /// <summary>The claim button: the chapter pass popup over this one.</summary>
    public void ClaimLevelCompleteReward()
    {
        PopupManager.Instance?.ShowPopup(new PopupDefinition(PassPopupTemplate), PopupAdditionMode.STACK);
        if (Running is { } level && level.CurrentZone >= Math.Max(level.Data.MaxZoneID, 1)) SetActive(_guideFinger, false);
    }

    /// <summary>Shows the tab strip's choice: the quest list or the level progress, with the header of each.</summary>
    private void ShowProgressTab(bool progress)
    {
        SetActive(_header, !progress);
        SetActive(_title?.Node, progress);
        if (_questTab is not null) _questTab.SpriteName = progress ? TabSprite : ChosenTabSprite;
        if (_progressTab is not null) _progressTab.SpriteName = progress ? ChosenTabSprite : TabSprite;
        SetupLevelProgress();
    }

    private static void EnsureCells<T>(List<T> cells, int count, Func<T>? blueprint) where T : Component
    {
        if (blueprint is null) return;
        while (cells.Count < count)
        {
            var cell = blueprint();
            cell.Node.Name = cell.Node.Name + cells.Count.ToString(CultureInfo.InvariantCulture);
            cells.Add(cell);
        }
    }
}
