namespace Zarvo.Korvane;

/// <summary>
/// The board build's hooks once objects exist: the map's objects are created on their cells (no creation actions
/// are reported for them), and the kinds of names are answered from the definitions.
/// </summary>
public class ObjectBoardHooks : NoBoardBuildHooks
{
    /// <summary>Installs the object templates and these hooks on the board.</summary>
    public static ObjectBoardHooks Install()
    {
        ObjectTemplates.EnsureRegistered();
        var hooks = new ObjectBoardHooks();
        Board.Hooks = hooks;
        if (Board.ZoneHooks.GetType() == typeof(NoBoardZoneHooks)) Board.ZoneHooks = new SellingZoneHooks();
        return hooks;
    }

    public readonly List<string> Failed = new();

    /// <summary>The kinds the map names that no definition knows, each reported once.</summary>
    public readonly HashSet<string> UnknownKinds = new(StringComparer.Ordinal);

    public override void PlaceMapObject(Board board, TiledTile entityTile, int x, int y, bool reload)
    {
        _ = reload;
        string? name = entityTile.BlueprintName;
        if (string.IsNullOrEmpty(name)) return;
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out var def))
        {
            Failed.Add(name);
            if (UnknownKinds.Add(name))
                GuiManager.ErrorMessage("The map places objects of the unknown kind " + name + " (first at cell [" + x + ", " + y + "], " + entityTile + "); no definition names it, so they are left out.");
            return;
        }
        // A level won before shows the kind's won form where the map has one.
        if (board.m_ownerLevel?.Data.EverCompleted == true && def.WinProxyBlueprint is { } proxy
            && MatchObjectDefinition.Definitions.TryGetValue(proxy.Name, out var won))
        {
            def = won;
            name = won.BlueprintName;
        }
        if (board.WouldMetaCellBeOutOfBounds_OrOverNullCell(x, y, def.WidthInTiles, def.HeightInTiles, report: false)) return;
        var meta = new MetaCell(x, y, def.WidthInTiles, def.HeightInTiles);
        if (def.RequiresCellPlacement && meta.Occupied)
        {
            GuiManager.ErrorMessage("The map places " + name + " on cells that are already taken, at " + meta);
            Failed.Add(name);
            return;
        }
        var watch = DEBUG.PrintObjectCreationTimes ? System.Diagnostics.Stopwatch.StartNew() : null;
        var obj = DrawnObject.Create(name);
        if (obj is null)
        {
            Failed.Add(name);
            return;
        }
        obj.CreatedDuringFreshMapLoad = true;
        obj.SetRootPosition(meta.Center);
        if (def.RequiresCellPlacement) obj.OccupyMetaCell(meta);
        obj.MainInitialization();
        if (watch is not null)
            Globals.LogGamixMessage(watch.Elapsed.TotalMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " to create [" + def.EnglishName + "]");
    }

    /// <summary>
    /// The level's theme creature (its row's first location reward) appears on a random living cell and swoops to a
    /// free one; nothing for a row without one or a board without living cells.
    /// </summary>
    public override void CreateThemeCreature(Board board)
    {
        string name = board.m_ownerLevel?.Data.LocationReward1 ?? "";
        if (name.Length == 0 || board.GetRandomLivingCell(false, 0) is not { } cell) return;
        if (!MatchObjectDefinition.Definitions.ContainsKey(name))
        {
            GuiManager.ErrorMessage("The level " + board.m_ownerLevel!.ID + " names the unknown theme creature " + name + "; none is made.");
            return;
        }
        DrawnObject.CreateAtPointAndSwoopToFreeCell(name, cell.LeftCenterPoint);
    }

    public override bool IsEggOrNest(string blueprintName) =>
        MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var d) && (d.IsEgg || d.HasCategory(CategoryID.Nests) || d.HasCategory(CategoryID.Eggs));

    public override bool IsLevelEgg(string blueprintName) =>
        MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var d) && d.HasCategory(CategoryID.Eggs);
}
