using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Data;
using Zarvo.Korvane.Tests.Services.ABTest;

namespace Zarvo.Korvane.Tests.Commerce.ShopCatalogues;

/// <summary>Puts the shop catalogues, the shop state, the server clock and the star tallies back around each test.</summary>
public abstract class ShopTest : DataTest
{
    protected static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    protected DateTime now = Noon;

    protected ShopTest()
    {
        Reset();
        ServerTime.Source = () => new DateTimeOffset(now);
    }

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    private static void Reset()
    {
        CampReset.ResetShopsForTests();
        MatchObjectDefinition.ResetForTests();
        DrawnObject.ResetForTests();
        FixedABTestService.Clear();
        LevelDataManager.Clear();
        ServerTime.Source = null;
    }

    /// <summary>Object kinds for the rows to name: blueprint, item level, categories.</summary>
    protected static void Kinds(params string[] names)
    {
        foreach (var n in names) Kind(n);
    }

    protected static MatchObjectDefinition Kind(string name, int level = 1, params CategoryID[] categories)
    {
        var def = new MatchObjectDefinition { BlueprintName = name, ItemLevel = level, Categories = categories.ToList() };
        MatchObjectDefinition.Definitions[name] = def;
        return def;
    }

    /// <summary>A table with the columns' names as its title line and the rows given as (column, value) pairs.</summary>
    protected internal static ExcelTextDataObject Rows(string table, IReadOnlyList<string> columns, params (int Column, string Value)[][] rows)
    {
        var lines = new List<string> { string.Join('\t', columns) };
        foreach (var row in rows)
        {
            var cells = new string[columns.Count];
            Array.Fill(cells, "");
            foreach (var (c, v) in row) cells[c] = v;
            lines.Add(string.Join('\t', cells));
        }
        return Table(table, lines.ToArray());
    }

    protected static void Stars(int total) => LevelDataManager.TotalLevelStarsEarned = total;

    /// <summary>An object of a kind registered on the board under its categories.</summary>
    protected static DrawnObject OnBoard(MatchObjectDefinition def)
    {
        var o = new SceneNode(def.BlueprintName).AddComponent<DrawnObject>();
        o.SetDefinition(def);
        foreach (var c in def.Categories!)
        {
            if (!DrawnObject.CategoryObjects.TryGetValue(c, out var list)) DrawnObject.CategoryObjects[c] = list = new List<DrawnObject>();
            list.Add(o);
        }
        return o;
    }
}
