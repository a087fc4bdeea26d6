using Korvane.Engine;
using R3;

namespace Zarvo.Woolstack;

/// <summary>The mini-game popups the player data opens by type.</summary>
public enum TilePopupType { PopupRewardGet = 7, PopupShop = 10, PopupCoinSource = 35, PopupBuyCoin = 36 }

/// <summary>Why coins were gained; the names are the change reasons analytics receives.</summary>
public enum GainSource { None = 0, Cheat = 1, PurchasePremium = 2, Sheep = 3, GameClear = 4, StarPass = 5, BuyItem = 6, PickGame = 7, Ad = 8 }

/// <summary>Why coins were spent.</summary>
public enum UseSource { None = 0, Cheat = 1, StartStage = 2, BuyItem = 3, UnlockTile = 4, UnlockBackground = 5 }

/// <summary>What the daily missions are told about.</summary>
public enum TileMissionEvent { Undo_Use = 0, Hint_Use = 1, Shuffle_Use = 2, Clear_Count = 3, Stage_Clear = 4, Woolstack = 5, Watch_Ad = 6, Spend_Coin = 7, Play_Time = 8 }

/// <summary>A mini-game reward: what and how much.</summary>
public sealed class RewardData
{
    public RewardType type;
    public int amount;

    public RewardData() { }

    public RewardData(RewardType type, int amount)
    {
        this.type = type;
        this.amount = amount;
    }
}

/// <summary>A reward in main-game objects: the object kind and how many.</summary>
public sealed class MelvarRewardData
{
    public string rewardName = "";
    public int amount;

    public MelvarRewardData() { }

    public MelvarRewardData(string rewardName, int amount)
    {
        this.rewardName = rewardName;
        this.amount = amount;
    }
}

/// <summary>A coin change as analytics records it.</summary>
public readonly record struct TileCoinChange(int Amount, int Before, int After, string Reason);

/// <summary>
/// The tile level screen: it is handed the level and bet to play and switches to the level scene. Until the screen
/// exists the start is only reported.
/// </summary>
public interface ITileLevelScreen
{
    void StartLevel(MapPacketData level, int bettingLevel);
}

/// <summary>Opens mini-game popups by type; until their screens exist a request is reported and skipped.</summary>
public interface ITilePopups
{
    void Open(TilePopupType type, IReadOnlyList<RewardData>? rewards, Action? closeAction);

    /// <summary>The reward popup with typed rows and main-game rows; the close action runs when it closes.</summary>
    void OpenRewards(IReadOnlyList<RewardData> rewards, IReadOnlyList<MelvarRewardData>? melvarRewards, Action? closeAction) =>
        Open(TilePopupType.PopupRewardGet, rewards, closeAction);
}

/// <summary>Delivers main-game objects to the bring-home record.</summary>
public interface ITileBringHome
{
    bool HasDefinition(string objectName);
    bool Deliver(string objectName);
}

internal sealed class ReportingLevelScreen : ITileLevelScreen
{
    public void StartLevel(MapPacketData level, int bettingLevel) =>
        EngineLog.Info($"[Woolstack] Level {level.gid} at bet {bettingLevel} is ready; the tile level screen is not built yet.");
}

internal sealed class ReportingPopups : ITilePopups
{
    public void Open(TilePopupType type, IReadOnlyList<RewardData>? rewards, Action? closeAction)
    {
        EngineLog.Info($"[Woolstack] The popup {type} is not built yet; it is skipped.");
        closeAction?.Invoke();
    }
}

internal sealed class SaveLoadBringHome : ITileBringHome
{
    public bool HasDefinition(string objectName) => global::Zarvo.Korvane.MatchObjectDefinition.Definitions.ContainsKey(objectName);

    public bool Deliver(string objectName) =>
        global::Zarvo.Korvane.SaveLoad.AddItemToSavedBringHomeRewards(objectName, global::Zarvo.Korvane.BackHomeRewardType.NONE) is not null;
}

/// <summary>Stars a clear gained: the level and the stars (at least one), sent once the totals hold them.</summary>
public readonly record struct GainStarMessage(int CurrentLevel, int StarAmount);
public readonly record struct ChangeUserLevel(int level);
public readonly record struct ChangeUserStarMessage(int UserStarAmount, int CurrentLevel);

/// <summary>The mini-game's message bus: one stream per message type, delivered at once on the thread that publishes.</summary>
public static class TileMessageBroker
{
    private static readonly Dictionary<Type, object> subjects = new();

    public static void Publish<T>(T message)
    {
        if (subjects.TryGetValue(typeof(T), out var s)) ((Subject<T>)s).OnNext(message);
    }

    public static Observable<T> Receive<T>()
    {
        if (!subjects.TryGetValue(typeof(T), out var s)) subjects[typeof(T)] = s = new Subject<T>();
        return (Subject<T>)s;
    }
}
