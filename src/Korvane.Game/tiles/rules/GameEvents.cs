/*
 * Gives the rules engine typed events: a base keeps the list of delegates, and one subclass per
 * argument count adds the Invoke that walks it. The sealed events at the end add no members; each
 * only fixes the argument types and gives the event a type of its own.
 */
namespace Zarvo.Woolstack;

/// <summary>An event of the rules engine: listeners are called synchronously, in the order they were added.</summary>
public abstract class TileEventBase<TListener> where TListener : Delegate
{
    protected readonly List<TListener> listeners = new();

    /// <summary>
    /// Duplicates are kept: a listener added twice is called twice per Invoke.
    /// </summary>
    public void AddListener(TListener listener) => listeners.Add(listener);
    /// <summary>
    /// Matches by delegate equality (same target and method) and takes out one entry; an unknown
    /// listener changes nothing. A lambda must be kept in a variable to be removed later.
    /// </summary>
    public void RemoveListener(TListener listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
}

public abstract class TileEvent : TileEventBase<Action>
{
    /// <summary>
    /// Count is read again at each step, so a listener added during the call still runs in this
    /// round. An exception from a listener reaches the caller and the later ones are not called.
    /// </summary>
    public void Invoke() { for (int i = 0; i < listeners.Count; i++) listeners[i](); }
}

public abstract class TileEvent<T1> : TileEventBase<Action<T1>>
{
    public void Invoke(T1 a) { for (int i = 0; i < listeners.Count; i++) listeners[i](a); }
}

public abstract class TileEvent<T1, T2> : TileEventBase<Action<T1, T2>>
{
    public void Invoke(T1 a, T2 b) { for (int i = 0; i < listeners.Count; i++) listeners[i](a, b); }
}

public abstract class TileEvent<T1, T2, T3> : TileEventBase<Action<T1, T2, T3>>
{
    public void Invoke(T1 a, T2 b, T3 c) { for (int i = 0; i < listeners.Count; i++) listeners[i](a, b, c); }
}

/// <summary>
/// Listeners share the one dictionary instance, so a change made by one is seen by those after it.
/// </summary>
public sealed class GameBoardInitializeEvent : TileEvent<Dictionary<TilePos, TileData>, bool>;
public sealed class GameTileDisappearEvent : TileEvent<TilePos>;
public sealed class GameTileRemoveAbleEvent : TileEvent<TilePos>;
public sealed class GameStockTileEvent : TileEvent<int, StockedTileData>;
public sealed class GamematchStockTileEvent : TileEvent<List<StockedTileData>>;
public sealed class GameMoveStockToMapEvent : TileEvent<StockedTileData, TilePos, TileData>;
public sealed class GameRemoveAbleTileEvent : TileEvent<List<TilePos>>;
public sealed class GameStockOverTileEvent : TileEvent<int, StockedTileData>;
public sealed class GameStockOverRemoveEvent : TileEvent<StockedTileData>;
public sealed class GameAchiveCurrencyEvent : TileEvent<AchiveCoinType, int, int>;
public sealed class GameOverEvent : TileEvent;
public sealed class GameClearEvent : TileEvent<int>;
public sealed class GamePhaseClearEvent : TileEvent<int>;
public sealed class GameGoldTileEvent : TileEvent<TilePos, int>;
public sealed class GameOnPhaseEvent : TileEvent<int>;
/// <summary>A board tile moved from one place to another (the pile above a tile the hint took drops by one).</summary>
public sealed class GameTileMoveEvent : TileEvent<TilePos, TilePos>;
/// <summary>A new combo reward was drawn.</summary>
public sealed class GameRewardComboStartEvent : TileEvent<ComboReward>;
