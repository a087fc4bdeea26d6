namespace Zarvo.Woolstack;

/// <summary>What a mini-game reward pays; item rewards map to <see cref="GameItemType"/> by value − 3.</summary>
public enum RewardType { Null = 0, Coin = 1, NoAds = 2, ItemUndo = 3, ItemHint = 4, ItemShuffle = 5, ItemStockOver = 6, ItemFreeTicket = 7 }

/// <summary>The in-level items and the free ticket.</summary>
public enum GameItemType { UNDO = 0, HINT = 1, SHUFFLE = 2, STOCK_OVER = 3, FREE_TICKET = 4, NULL = 5 }
