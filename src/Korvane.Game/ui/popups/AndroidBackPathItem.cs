/*
 * Keeps a history of visited places in one static list and uses it to answer the Android back
 * button. AddWorldMap and AddLevel push a place unless it is already on top, and
 * LevelJustWonOrLost takes a finished level out again. AndroidBackButtonPressed first strips the
 * top items that describe where the player already is, then pops one item and travels there, or
 * quits if none is left.
 */
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Components;

public enum AndroidBackPathItemTypeID { LoadWorldMap = 0, LoadLevel = 1 }

/// <summary>The places a back-travel would return to, the last item on top.</summary>
public sealed class AndroidBackPathItem
{
    /// <summary>
    /// Shared by the whole game and ordered oldest first, so the end of the list is the top.
    /// </summary>
    public static readonly List<AndroidBackPathItem> BackButtonStack = new();

    public AndroidBackPathItemTypeID Type;
    /// <summary>Empty for a world-map item.</summary>
    public string TargetLevelID = "";

    public AndroidBackPathItem(AndroidBackPathItemTypeID type, string? targetLevelId = null)
    {
        Type = type;
        TargetLevelID = targetLevelId ?? "";
    }

    /// <summary>
    /// Null on an empty stack, which makes both IsLastItem checks return false, so the first push
    /// goes through.
    /// </summary>
    private static AndroidBackPathItem? Top => BackButtonStack.Count > 0 ? BackButtonStack[^1] : null;

    public static void ResetAndInitStack() => BackButtonStack.Clear();

    public static void AddWorldMap()
    {
        if (IsLastItemWorldMap()) return;
        BackButtonStack.Add(new AndroidBackPathItem(AndroidBackPathItemTypeID.LoadWorldMap));
        TryPrintDebugBackButtonStack();
    }

    public static void AddLevel(string levelID)
    {
        // Only a repeat on top is dropped: A, A is stored once, while A, world map, A keeps three
        // items.
        if (IsLastItemLevelId(levelID)) return;
        BackButtonStack.Add(new AndroidBackPathItem(AndroidBackPathItemTypeID.LoadLevel, levelID));
        TryPrintDebugBackButtonStack();
    }

    public static bool IsLastItemWorldMap() => Top?.Type == AndroidBackPathItemTypeID.LoadWorldMap;

    public static bool IsLastItemLevelId(string levelID) => Top is { Type: AndroidBackPathItemTypeID.LoadLevel } t && t.TargetLevelID == levelID;

    /// <summary>A finished level leaves the path: a world-map item on top is popped, then every item of that level.</summary>
    public static void LevelJustWonOrLost(string levelID)
    {
        if (IsLastItemWorldMap()) BackButtonStack.RemoveAt(BackButtonStack.Count - 1);
        // Walking downwards keeps the indexes still to be visited valid after a removal. For L1,
        // the stack [map, L1, L2, L1, map] first loses its top map, then both L1 items, leaving
        // [map, L2].
        for (int i = BackButtonStack.Count - 1; i >= 0; i--)
            if (BackButtonStack[i].Type == AndroidBackPathItemTypeID.LoadLevel && BackButtonStack[i].TargetLevelID == levelID) BackButtonStack.RemoveAt(i);
    }

    /// <summary>Travels back one step, or quits when there is nowhere to go back to.</summary>
    public static void AndroidBackButtonPressed()
    {
        if (PopupManager.Exists && PopupManager.Instance!.AreAnyPopupsShowing) return;
        // With no current level the press goes on; inside a level it counts only during play.
        if (Game.CurrentLevel is { } level && level.LevelState != LevelStateID.Playing) return;
        // Cleared only after the checks above, so a simulated press stays set while a popup or the
        // level state blocks it.
        DEBUG.TEST_SimulateAndroidBackButtonPress = false;
        // Must run before the empty check and the pop; otherwise the step back could lead to the
        // place the player is already in.
        CleanLastItemsIfDupesOfCurrentLocation();
        if (BackButtonStack.Count == 0) { Game.Quit(); return; }
        var item = BackButtonStack[^1];
        BackButtonStack.RemoveAt(BackButtonStack.Count - 1);
        switch (item.Type)
        {
            case AndroidBackPathItemTypeID.LoadLevel:
                // The item was popped before the attempt, so a refused entry puts it back and the
                // next press can try it again.
                if (!WorldMapManager.TryEnterLevelAndChargeProperEnergyCost(item.TargetLevelID, false)) BackButtonStack.Add(item);
                break;
            case AndroidBackPathItemTypeID.LoadWorldMap:
                Game.Request_LoadWorldMap(false);
                break;
            default:
                GuiManager.ErrorMessage("Android Back Path Item tried to attempt travelling back, but there was an unknown type: " + item.Type);
                break;
        }
        TryPrintDebugBackButtonStack();
    }

    private static void CleanLastItemsIfDupesOfCurrentLocation()
    {
        // Removes items from the top down to the first one that is somewhere else. With no current
        // level and Game.InWorld true, [L1, map] becomes [L1]: the map matches and goes, then L1
        // ends the loop.
        string? current = Game.CurrentLevel?.ID;
        for (int i = BackButtonStack.Count - 1; i >= 0; i--)
        {
            var item = BackButtonStack[i];
            if (item.Type == AndroidBackPathItemTypeID.LoadLevel)
            {
                if (current is null || item.TargetLevelID != current) return;
            }
            else if (item.Type == AndroidBackPathItemTypeID.LoadWorldMap)
            {
                if (!Game.InWorld) return;
            }
            else
            {
                GuiManager.ErrorMessage("Unknown type in AndroidBackPathItem::CleanLastItemsIfDupesOfCurrentLocation(): " + item.Type);
                // An item of unknown type stays in the list while the loop goes on below it; if it
                // ends up on top, the back press pops it and reports it.
                continue;
            }
            BackButtonStack.RemoveAt(i);
        }
    }

    /// <summary>
    /// Lists the stack from the bottom up, for example "[0] - LoadWorldMap    [1] - LoadLevel--&gt;
    /// ---HOME---". Other levels show their banner text straight after the type, or nothing if they
    /// have no data row.
    /// </summary>
    public static string GetAsString()
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < BackButtonStack.Count; i++)
        {
            var item = BackButtonStack[i];
            sb.Append('[').Append(i).Append("] - ").Append(item.Type.ToString());
            if (item.Type == AndroidBackPathItemTypeID.LoadLevel)
                sb.Append(IsHomeLevel(item.TargetLevelID) ? "--> ---HOME---" : BannerOf(item.TargetLevelID));
            sb.Append("    ");
        }
        return sb.ToString();
    }

    private static bool IsHomeLevel(string id) =>
        LevelDataManager.LevelData.TryGetValue(id, out var row) ? new Level(id) { Data = row }.IsAHomeArea : new Level(id).IsAHomeArea;

    private static string BannerOf(string id) => LevelDataManager.LevelData.TryGetValue(id, out var row) ? row.BannerText : "";

    public static void TryPrintDebugBackButtonStack()
    {
        if (DEBUG.PrintBackButtonStack) Globals.LogGamixMessage("BACK BUTTON STACK:\n" + GetAsString());
    }
}
