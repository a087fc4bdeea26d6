using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// Cheats that make, destroy, discover and set aside object kinds. They act only through the game's own operations;
/// every refusal says why on the console, and nothing changes then.
/// </summary>
public static partial class ConsoleCommands
{
    /// <summary>Definitions set aside by <see cref="RemoveMatchObjectData"/>: the first one under each name, for the run.</summary>
    public static readonly Dictionary<string, MatchObjectDefinition> dataCache = new(StringComparer.Ordinal);

    public const string DreamflowerName = "Dreamflower_1";
    public const string NotOnABoard = "Only on a board: enter the camp or a level first.";

    /// <summary>Spawns one of the kind (a name that is no kind spawns every kind whose name contains it).</summary>
    public static void SpawnObjectType(string name) => SpawnObjectType(name, "1");

    /// <summary>Spawns count of the kind at the board's centre, each flying to the nearest free cell.</summary>
    public static void SpawnObjectType(string name, string count)
    {
        if (!TryCount(count, "count", out int n) || !OnBoard(out var board)) return;
        name ??= "";
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out var def))
        {
            SpawnMass(name, count);
            return;
        }
        if (!def.CanSpawnDirectly)
        {
            DeveloperConsole.Print(name + " cannot be spawned directly.");
            return;
        }
        var centre = new Vector2(board.CenterX, board.CenterY);
        if (DrawnObject.BundleLoader is { } loader && loader.IsBundled(def.BlueprintName) && !loader.IsLoaded(def.BlueprintName))
        {
            DeveloperConsole.Print("Loading " + name + " from its bundle; it spawns when it arrives.");
            loader.Load(def.BlueprintName, error =>
            {
                if (error is not null) DeveloperConsole.Print("Could not load " + name + ": " + error + ". Nothing spawned.");
                else if (Board.Exists && Board.Instance is { } now) Print(Spawn(name, n, new Vector2(now.CenterX, now.CenterY)), name);
            });
            return;
        }
        Print(Spawn(name, n, centre), name);
    }

    /// <summary>Spawns one of every directly spawnable kind whose name contains the text (case kept).</summary>
    public static void SpawnMass(string text) => SpawnMass(text, "1");

    /// <summary>Spawns count of every directly spawnable kind whose name contains the text (case kept).</summary>
    public static void SpawnMass(string text, string count)
    {
        if (!TryCount(count, "count", out int n) || !OnBoard(out var board)) return;
        text ??= "";
        if (text.Length == 0) { DeveloperConsole.Print("Name a kind, or a part of kinds' names."); return; }
        var centre = new Vector2(board.CenterX, board.CenterY);
        int kinds = 0, made = 0;
        foreach (var name in MatchingSpawnableNames(text))
        {
            kinds++;
            made += Spawn(name, n, centre);
        }
        DeveloperConsole.Print(kinds == 0 ? "No object kind is named or contains '" + text + "'. Nothing spawned."
            : "Spawned " + made.ToString(CultureInfo.InvariantCulture) + " objects of " + kinds.ToString(CultureInfo.InvariantCulture) + " kinds containing '" + text + "'.");
    }

    /// <summary>Comma lists of kinds and counts ("Stone_1,Wood_2" "3,1"): each pair spawns at the world origin.</summary>
    public static void SpawnFromList(string ids, string counts)
    {
        var idParts = (ids ?? "").Split(',');
        var countParts = (counts ?? "").Split(',');
        var numbers = new int[countParts.Length];
        for (int i = 0; i < countParts.Length; i++)
        {
            if (!int.TryParse(countParts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]) || numbers[i] < 0)
            {
                DeveloperConsole.Print("Count '" + countParts[i] + "' is not a whole number of 0 or more. Nothing spawned.");
                return;
            }
        }
        SpawnFromList_Ex(idParts, numbers);
    }

    public const string ListsMissing = "Either the IDs string array or Counts int array were null.";
    public const string ListsMismatch = "Expected 2 arrays: string array of IDs, and int array of counts. They need to match in length. Lengths were not matching.";

    /// <summary>For each index, counts[i] objects of ids[i] made at the world origin, each flying to a free cell.</summary>
    public static void SpawnFromList_Ex(string[]? ids, int[]? counts)
    {
        if (ids is null || counts is null) { Refuse(ListsMissing); return; }
        if (ids.Length != counts.Length) { Refuse(ListsMismatch); return; }
        if (!OnBoard(out _)) return;
        for (int i = 0; i < ids.Length; i++)
        {
            var id = ids[i].Trim();
            if (!MatchObjectDefinition.Definitions.ContainsKey(id))
            {
                DeveloperConsole.Print("No object kind is named '" + id + "'; skipped.");
                continue;
            }
            Print(Spawn(id, counts[i], Vector2.Zero), id);
        }
    }

    /// <summary>Every live object that is not an icon starts dying (reason: cheat used).</summary>
    public static void DestroyAllObjects()
    {
        int n = 0;
        foreach (var o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.IsDestroyed || o.MatchState is MatchStateID.Icon) continue;
            if (o.TrySetToSetToDying(DeathReasonID.CheatUsed)) n++;
        }
        DeveloperConsole.Print(n.ToString(CultureInfo.InvariantCulture) + " objects set to die.");
    }

    /// <summary>The kind becomes just discovered (ready to claim in its book) and joins the discovery popup's list.</summary>
    public static void DiscoverObj(string id)
    {
        if (!KnownKind(id, out var def)) return;
        // inside an event area the kind waits in the mystery book (its secret track), elsewhere in the book
        if (Game.InAnEventArea)
        {
            def.SecretDiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
            MysteryIllustrationView.SetItemTypeRedInfo(def, true);
        }
        else
        {
            def.DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
            IllustrationsBookView.SetItemTypeRedInfo(def, true);
        }
        if (def.HasChain) Menu_ItemsDiscovered.AddToNewDiscoveryList(def);
        if (HUDButtonSpotManager.Exists) HUDButtonSpotManager.Instance?.UpdateButtonVisibility();
        DeveloperConsole.Print(id + " is discovered and ready to claim.");
    }

    /// <summary>Every kind becomes discovered.</summary>
    public static void DiscoverAll()
    {
        foreach (var def in MatchObjectDefinition.Definitions.Values)
        {
            def.DiscoveryState = DiscoveryItemStateID.Discovered;
            IllustrationsBookView.SetItemTypeRedInfo(def, false);
        }
        DeveloperConsole.Print(MatchObjectDefinition.Definitions.Count.ToString(CultureInfo.InvariantCulture) + " kinds discovered.");
    }

    /// <summary>
    /// Takes the kind out of the definition table for this run (the first definition set aside is kept). Refused while
    /// an object of the kind lives on a board: the next save would hold an undefined kind.
    /// </summary>
    public static void RemoveMatchObjectData(string name)
    {
        name ??= "";
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out var def))
        {
            DeveloperConsole.Print("No object kind is named '" + name + "' in the table.");
            return;
        }
        // Every object in the scene, so one still flying to its cell counts too.
        var all = new List<DrawnObject>();
        Scenes.FindAll(all, includeInactive: true);
        foreach (var o in all)
        {
            if (!o.IsDestroyed && o.MatchState is not MatchStateID.Icon && (ReferenceEquals(o.Definition, def) || ReferenceEquals(o.OriginalDefinition, def)))
            {
                DeveloperConsole.Print("Refused: a " + name + " is on the board, and the save would be left with an undefined kind. Destroy it first.");
                return;
            }
        }
        dataCache.TryAdd(name, def);
        MatchObjectDefinition.Definitions.Remove(name);
        DeveloperConsole.Print(name + " is set aside; ReAddMatchObjectData " + name + " brings it back.");
    }

    /// <summary>Puts a set-aside kind back while the table lacks it.</summary>
    public static void ReAddMatchObjectData(string name)
    {
        name ??= "";
        if (!dataCache.TryGetValue(name, out var def)) { DeveloperConsole.Print(name + " was never set aside."); return; }
        if (MatchObjectDefinition.Definitions.ContainsKey(name)) { DeveloperConsole.Print(name + " is already in the table."); return; }
        MatchObjectDefinition.Definitions.Add(name, def);
        DeveloperConsole.Print(name + " is back in the table.");
    }

    public static void RemoveDreamflowerData() => RemoveMatchObjectData(DreamflowerName);

    public static void ReAddDreamflowerData() => ReAddMatchObjectData(DreamflowerName);

    /// <summary>Flips whether merge objects find partners.</summary>
    public static void ToggleMatching()
    {
        DEBUG.DisableMatching = !DEBUG.DisableMatching;
        DeveloperConsole.Print("Matching is " + (DEBUG.DisableMatching ? "off." : "on."));
    }

    // ------------------------------------------------------------ helpers

    private static IEnumerable<string> MatchingSpawnableNames(string text)
    {
        var names = new List<string>();
        foreach (var (name, def) in MatchObjectDefinition.Definitions)
            if (def.CanSpawnDirectly && name.Contains(text, StringComparison.Ordinal)) names.Add(name);
        return names;
    }

    private static int Spawn(string name, int count, Vector2 at)
    {
        int made = 0;
        for (int i = 0; i < count; i++)
            if (DrawnObject.CreateAtPointAndSwoopToFreeCell(name, at) is not null) made++;
        return made;
    }

    private static void Print(int made, string name) =>
        DeveloperConsole.Print("Spawned " + made.ToString(CultureInfo.InvariantCulture) + " " + name + ".");

    private static bool OnBoard(out Board board)
    {
        board = null!;
        if (Component_Spawner.InLevelOrHome && Board.Exists && Board.Instance is { } b) { board = b; return true; }
        DeveloperConsole.Print(NotOnABoard);
        return false;
    }

    private static bool KnownKind(string? id, out MatchObjectDefinition def)
    {
        if (id is not null && MatchObjectDefinition.Definitions.TryGetValue(id, out def!)) return true;
        EngineLog.Error("[CHEAT] " + id + " definition does not exist");
        DeveloperConsole.Print("No object kind is named '" + id + "'.");
        def = null!;
        return false;
    }

    private static void Refuse(string text)
    {
        GuiManager.ErrorMessage(text);
        DeveloperConsole.Print(text);
    }

    /// <summary>A count of 1 or more, or a line saying why the word is refused.</summary>
    internal static bool TryCount(string? word, string what, out int value)
    {
        if (!int.TryParse(word?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < 1)
        {
            DeveloperConsole.Print("The " + what + " must be a whole number of 1 or more, not '" + word + "'. Nothing done.");
            return false;
        }
        return true;
    }

    /// <summary>A whole number of 0 or more, or a line saying why the word is refused.</summary>
    internal static bool TryAmount(string? word, string what, out int value)
    {
        if (!int.TryParse(word?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < 0)
        {
            DeveloperConsole.Print("The " + what + " must be a whole number of 0 or more, not '" + word + "'. Nothing done.");
            return false;
        }
        return true;
    }
}
