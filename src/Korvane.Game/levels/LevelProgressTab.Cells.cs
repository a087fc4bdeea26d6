using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Components;

/// <summary>
/// A first-pass zone cell of the level-progress tab: the zone's take-home rewards claimed, still open (its button
/// opens the zone's take-home menu), or locked while the zone was not reached. The current zone is never locked.
/// </summary>
public sealed class ZoneRewardCell : Component
{
    public const float Spacing = 240, RowSpacing = 330;
    public const int PerRow = 4;

    public int ZoneId;
    /// <summary>The difficulty the cell stands for in the last zone, -1 before it.</summary>
    public int Difficulty = -1;
    public List<ZoneRewardData> _rewardDataList = new();
    public UiLabel? title, lastTitle;
    public SceneNode? ClaimedLabel, OpenButton, Lock, ChallengeMark, UnChallengeMark, CurrentChallengeLevelBG, DifficultyStars;
    public UiSprite? RewardIcon;

    public void Setup(int zoneId, List<ZoneRewardData> data, int difficulty = -1)
    {
        var level = Game.CurrentLevel?.Data;
        int last = Math.Max(level?.MaxZoneID ?? zoneId, 1);
        int current = level?.CurrentZone ?? 0;
        ZoneId = zoneId;
        Difficulty = difficulty;
        _rewardDataList = data ?? new List<ZoneRewardData>();
        bool none = _rewardDataList.Count == 0;
        bool claimedAll = IsClaimedAll();
        SetActive(ClaimedLabel, !none && claimedAll);
        SetActive(OpenButton, !none && !claimedAll);
        bool locked = none && zoneId != current;
        SetActive(Lock, locked);
        SetActive(CurrentChallengeLevelBG, zoneId == current && zoneId < last);
        bool lastZone = zoneId == last;
        if (RewardIcon is not null)
        {
            RewardIcon.SpriteName = ZoneRewardCells.IconOf(_rewardDataList, lastZone ? ZoneRewardCells.ChallengeReward(level, difficulty) : null);
            RewardIcon.Alpha = locked ? 0.5f : 1f;
        }
        SetActive(title?.Node, !lastZone || lastTitle is null);
        SetActive(lastTitle?.Node, lastZone);
        SetActive(DifficultyStars, lastZone);
        if (lastZone)
        {
            if (lastTitle is not null) lastTitle.Text = ZoneRewardCells.ZoneTitle(last);
            SetActive(ChallengeMark, !none && claimedAll);
            SetActive(UnChallengeMark, false);
            ZoneRewardCells.ShowStars(DifficultyStars, difficulty);
        }
        else
        {
            SetActive(ChallengeMark, false);
            SetActive(UnChallengeMark, false);
        }
        if (title is not null) title.Text = ZoneRewardCells.ZoneTitle(zoneId);
    }

    /// <summary>Every entry claimed (true for a zone without entries).</summary>
    public bool IsClaimedAll()
    {
        foreach (var e in _rewardDataList) if (!e.IsClaimed) return false;
        return true;
    }

    /// <summary>The open button: the take-home menu of the cell's zone.</summary>
    public void ShowZoneRewardsPopup() => InLevel_UIEventHandler.SetUpBringHomeMenuState(ZoneId);

    /// <summary>Places the first <paramref name="count"/> cells four to a row.</summary>
    public static void LayOut(List<ZoneRewardCell> cells, int count)
    {
        for (int i = 0; i < cells.Count && i < count; i++) cells[i].Node.LocalPosition = ZoneRewardCells.Slot(i, count);
    }

    private static void SetActive(SceneNode? n, bool on) => LevelScreenParts.SetActive(n, on);
}

/// <summary>
/// A back-track zone cell: the wins toward the zone's next progress reward (its button opens the back-tracking
/// reward popup), or in the last zone a challenge difficulty passed or still locked.
/// </summary>
public sealed class ZoneRewardCell_ToBack : Component
{
    public int ZoneId;
    public LevelData? LevelData;
    public List<ZoneRewardData> _rewardDataList = new();
    public UiLabel? title, lastTitle, sliderLabel;
    public SceneNode? ClaimedLabel, Lock, ChallengeMark, UnChallengeMark, CurrentChallengeLevelBG, DifficultyStars, ProgressPart;
    public UiSprite? RewardIcon, levelIcon, icon;
    public UiProgressBar? slider;

    public void Setup(int zoneId, int num, LevelData? levelData, List<ZoneRewardData>? data)
    {
        var running = Game.CurrentLevel;
        var level = running?.Data;
        int last = Math.Max(level?.MaxZoneID ?? zoneId, 1);
        ZoneId = zoneId;
        LevelData = levelData;
        SetActive(CurrentChallengeLevelBG, level is not null && zoneId == level.CurrentZone && running?.CurrentSelectLevelData is not null);
        // A zone without progress rewards has no wins to count toward anything: its cell shows no bar.
        bool progress = levelData is { HasProgressRewards: true };
        SetActive(ProgressPart, progress);
        if (progress && levelData is not null)
        {
            string reward = levelData.GetProgressRewardBlueprint();
            MatchObjectDefinition.Definitions.TryGetValue(reward, out var def);
            if (icon is not null) icon.SpriteName = def is not null ? Component_Vitr_BringHomeMenuItem.IconFor(def) : "Icon_Star";
            if (levelIcon is not null)
            {
                var rareness = def?.Rarity?.Rareness ?? RarityID.Common;
                levelIcon.SpriteName = Rarity.RaritySpriteIconBGName.TryGetValue(rareness, out var s) ? s : Rarity.RaritySpriteIconBGName[RarityID.Common];
            }
            if (slider is not null) slider.Value = Math.Clamp(levelData.GetProgressPercentToProgressReward(), 0, 1);
            if (sliderLabel is not null)
                sliderLabel.Text = levelData.TimesWonSinceLastReward.ToString(CultureInfo.InvariantCulture) + "/"
                                   + levelData.GetTotalWinsNeededForThisProgressReward().ToString(CultureInfo.InvariantCulture);
        }
        bool difficultyCell = data is not null;
        SetActive(DifficultyStars, difficultyCell);
        SetActive(RewardIcon?.Node, difficultyCell);
        if (data is not null)
        {
            int n = num + 1 - zoneId;
            bool passed = level is not null && level.CompleteChallengeLevel.Contains((ChallengeLevelDifficultyID)n);
            SetActive(ClaimedLabel, passed);
            SetActive(ChallengeMark, passed);
            SetActive(Lock, !passed);
            if (RewardIcon is not null)
            {
                RewardIcon.SpriteName = ZoneRewardCells.IconOf(data, ZoneRewardCells.ChallengeReward(level, n));
                RewardIcon.Alpha = passed ? 1f : 0.5f;
            }
            SetActive(UnChallengeMark, false);
            _rewardDataList = data;
            ZoneRewardCells.ShowStars(DifficultyStars, n);
        }
        else
        {
            SetActive(ClaimedLabel, false);
            SetActive(ChallengeMark, false);
            SetActive(Lock, false);
            _rewardDataList = new List<ZoneRewardData>();
        }
        bool lastZone = zoneId == last;
        SetActive(lastTitle?.Node, lastZone && difficultyCell);
        SetActive(title?.Node, !(lastZone && difficultyCell) || lastTitle is null);
        if (lastZone && lastTitle is not null) lastTitle.Text = ZoneRewardCells.ZoneTitle(last);
        if (title is not null) title.Text = ZoneRewardCells.ZoneTitle(zoneId);
    }

    public bool IsClaimedAll()
    {
        foreach (var e in _rewardDataList) if (!e.IsClaimed) return false;
        return true;
    }

    /// <summary>The cell's button: the back-tracking reward popup of the cell's zone.</summary>
    public void ShowZoneRewardsPopup()
    {
        if (LevelData is not { HasProgressRewards: true }) return;
        PopupManager.Instance?.ShowPopup(new BackTrackingLevelPopupDefinition(LevelData), PopupAdditionMode.STACK);
    }

    public static void LayOut(List<ZoneRewardCell_ToBack> cells)
    {
        for (int i = 0; i < cells.Count; i++) cells[i].Node.LocalPosition = ZoneRewardCells.Slot(i, cells.Count);
    }

    private static void SetActive(SceneNode? n, bool on) => LevelScreenParts.SetActive(n, on);
}

/// <summary>What the two kinds of zone cell share: titles, icons, difficulty stars and their places in the grid.</summary>
internal static class ZoneRewardCells
{
    /// <summary>The reward of a difficulty, none for a level without challenge rows.</summary>
    public static MatchObjectDefinition? ChallengeReward(LevelData? level, int difficulty) =>
        level?.ChallengeData is { Length: > 2 } rows ? rows[Math.Clamp(difficulty, 0, 2)].Reward : null;

    public static string ZoneTitle(int zone) => LevelScreenParts.Format(TaskPopup.ZoneNumberTerm, "Zone {0}", zone);

    /// <summary>The sprite of the first selected entry's object, else of any entry's, else of the fallback reward.</summary>
    public static string IconOf(List<ZoneRewardData> entries, MatchObjectDefinition? fallback)
    {
        MatchObjectDefinition? shown = null;
        foreach (var e in entries)
            if (MatchObjectDefinition.Definitions.TryGetValue(e.DefId, out var def) && def is not null && (shown is null || e.IsSelected))
            {
                shown = def;
                if (e.IsSelected) break;
            }
        shown ??= fallback;
        return shown is not null ? Component_Vitr_BringHomeMenuItem.IconFor(shown) : "Icon_Star";
    }

    /// <summary>One to three stars for difficulties 0 to 2.</summary>
    public static void ShowStars(SceneNode? stars, int difficulty)
    {
        if (stars is null) return;
        for (int i = 0; i < stars.Children.Count; i++) LevelScreenParts.SetActive(stars.Children[i], i <= difficulty);
        float step = 36, width = (Math.Clamp(difficulty, 0, 2) + 1 - 1) * step;
        for (int i = 0; i < stars.Children.Count; i++) stars.Children[i].LocalPosition = new Vector3(i * step - width / 2f, 0, 0);
    }

    /// <summary>Cell i of n: four to a row, rows from the top, a short last row centred under the others.</summary>
    public static Vector3 Slot(int index, int count)
    {
        int row = index / ZoneRewardCell.PerRow, col = index % ZoneRewardCell.PerRow;
        int inRow = Math.Min(ZoneRewardCell.PerRow, count - row * ZoneRewardCell.PerRow);
        float x = (col - (inRow - 1) / 2f) * ZoneRewardCell.Spacing;
        int rows = (count + ZoneRewardCell.PerRow - 1) / ZoneRewardCell.PerRow;
        float y = ((rows - 1) / 2f - row) * ZoneRewardCell.RowSpacing;
        return new Vector3(x, y, 0);
    }
}
