/*
 * Gives derived tests small boards, objects and definitions, and clears the static state they
 * share. The constructor and Dispose both run the same reset, so a test neither inherits leftovers
 * nor passes them on. A test starts its host, calls Square for a loaded board, then adds objects
 * with Thing and definitions with Define.
 */
using Korvane.Engine;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Board2;

/// <summary>Board fixtures for queries, zones, dead land and restoring: the seams and process-wide state go back to their start.</summary>
public abstract class Board2Test : BoardTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one.
    /// </summary>
    protected Board2Test() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    private static void Reset()
    {
        LifeParticles.ResetForTests();
        global::Zarvo.Korvane.Board.ZoneHooks = new NoBoardZoneHooks();
        global::Zarvo.Korvane.Board.RestoreHooks = new NoBoardObjectRestoreHooks();
        Game.CurrentLevel = null;
        Game.IsInLevelState = true;
        LevelUtils.levelStats = new LevelStats();
        LockStates.AllObjLocked = false;
        // Definitions live for one test only; each test must define the names it looks up.
        MatchObjectDefinition.Definitions.Clear();
    }

    /// <summary>A w × h board of plain cells, with dead levels 1 (HP 50, 5 points), 2 (HP 80) and 10 (immune) known.</summary>
    protected static global::Zarvo.Korvane.Board Square(int w, int h, Level? level = null)
    {
        Component_FilledWithDeath.AddDeadLevel(1, 50, 0.4f, 0.65f, 5);
        Component_FilledWithDeath.AddDeadLevel(2, 80, 0.3f, 0.5f, 0);
        Component_FilledWithDeath.AddDeadLevel(10, 100, 0.1f, 0.3f, 0);
        var board = NewBoard();
        level ??= new Level("Fixture");
        // The board's level also becomes the current one, so tests can reach it through
        // Game.CurrentLevel.
        Game.CurrentLevel = level;
        board.LoadNewBoard(level, GridMappingTests.SquareMap(w, h));
        return board;
    }

    /// <summary>
    /// Sets the blueprint name but attaches no definition; a test that needs one calls
    /// SetDefinition itself.
    /// </summary>
    protected static DrawnObject Thing(string name = "Thing", int w = 1, int h = 1)
    {
        var o = new SceneNode(name).AddComponent<DrawnObject>();
        o.BlueprintName = name;
        o.WidthInTiles = w;
        o.HeightInTiles = h;
        return o;
    }

    protected static MatchObjectDefinition Define(string name, float strength = 0, int w = 1, int h = 1, int itemLevel = 1)
    {
        var d = new MatchObjectDefinition { BlueprintName = name, Strength = strength, WidthInTiles = w, HeightInTiles = h, ItemLevel = itemLevel };
        // Defining a name again replaces the earlier entry. The stored instance is returned, so
        // callers can still set further properties on it.
        MatchObjectDefinition.Definitions[name] = d;
        return d;
    }

    protected static void AssertListsHold(global::Zarvo.Korvane.Board board, string after) =>
        Assert.True(board.CheckCellListInvariants().Count == 0, after + ": " + string.Join("; ", board.CheckCellListInvariants()));
}
