using Zarvo.Korvane.DevTools;

namespace Zarvo.Woolstack;

/// <summary>
/// The tile mini-game's developer options, shown by the options page in the tile lobby and run by its cheat panel:
/// each public method without parameters is a button. Everything goes through the player data's own operations,
/// which save as they go.
/// </summary>
public sealed class TileDevOptions
{
    public const string NoLevels = "No tile levels are loaded; nothing cleared.";
    private static TileDevOptions? current;

    /// <summary>The single instance, made on first use.</summary>
    public static TileDevOptions Current => current ??= new TileDevOptions();

    /// <summary>Raised by <see cref="OnPropertyChanged"/> (the options page calls it after each edit).</summary>
    public event DevOptionsPropertyChanged? PropertyChanged;

    public void OnPropertyChanged(string propertyName) => PropertyChanged?.Invoke(this, propertyName);

    private static PlayerDataManager Player => PlayerDataManager.Instance;

    public void GainCoin10000() => Player.GainCoin(10000, true, GainSource.Cheat);

    public void ActiveNoAds()
    {
        Player.ActiveNoAds();
        Player.SaveData();
    }

    /// <summary>Every level gets three stars (only the stars missing count), then the highest cleared is the last.</summary>
    public void StageAllClear()
    {
        var levels = MapDataManager.GetAllLevelGIDList();
        if (levels.Count == 0) { DeveloperConsole.Print(NoLevels); return; }
        foreach (int gid in levels) Player.SetClearStar(gid, 3);
        Player.SetMaxStage(levels[^1]);
        Player.SaveData();
    }

    public void AddItem_Undo_100() => Grant(RewardType.ItemUndo);

    public void AddItem_Hint_100() => Grant(RewardType.ItemHint);

    public void AddItem_Shuffle_100() => Grant(RewardType.ItemShuffle);

    /// <summary>
    /// The farm area's test star: one star for the next level into the total and the star-box purse, and once more
    /// into the purse while a star box is in play. It is announced and saved; nothing else acts on it.
    /// </summary>
    public void AddTestStarAmount() => GainUserStar(1, Player.GetMaxStage() + 1);

    public static void GainUserStar(int amount, int level)
    {
        var common = Player.userData.commonData;
        common.star += amount;
        common.starBoxStar += amount;
        if (StarBoxDataManager.Instance.GetCurrentRow() is not null) common.starBoxStar += amount;
        TileMessageBroker.Publish(new ChangeUserStarMessage(common.star, level));
        // The counters on screen follow at once.
        Player.PlayEvent(PlayerDataManager.EventType.Star_Change);
        Player.SaveData();
    }

    /// <summary>The farms' next harvest comes 30 seconds sooner, or is due now.</summary>
    public void ReduceSheepTime() => FarmDataManager.Instance.ReduceSheepTime();

    public void SheepImmedate() => FarmDataManager.Instance.SheepTimeReachImmedate();

    /// <summary>Kept as a button of the page; the desktop has no ad mediation to test, so it changes nothing.</summary>
    public void ShowMediationTestSuite() { }

    private static void Grant(RewardType type) => Player.GetReward(new RewardData(type, 100), GainSource.Cheat, true, null);
}
