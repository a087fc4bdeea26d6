/*
 * Loads small shout tables into the static `Shouts` class and checks what it then says and shows.
 * `Table` builds the data, `LoadShouts` must run before a shout is asked for, and the floating
 * text is looked up under the creature's own node. Failures are read from `ErrorReporting.Recent`,
 * because a shout that can't be shown is reported there.
 */
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>Shouts: the lines by category, the quotes, and the safe failures.</summary>
public sealed class ShoutTests : CreatureTest
{
    /// <summary>
    /// Puts the header line in front, so `rows` holds only tab-separated data lines, each closed by
    /// a newline.
    /// </summary>
    private static ExcelTextDataObject Table(string rows) => ExcelTextDataObject.FromTsv(Shouts.k_TableName, "Category\tLoc_Key\n" + rows);

    [Fact]
    public void A_category_with_one_line_always_shows_it_in_quotes_over_the_object()
    {
        using var host = StartCamp();
        Shouts.LoadShouts(Table("Hi\tShout/Hi_1\n\tShout/Ignored\nBattleCry\tShout/BattleCry_1\n"));
        // The three rows give two keys: the row with an empty category adds none.
        Assert.Equal(new[] { ShoutCategoryID.Hi, ShoutCategoryID.BattleCry }, Shouts.ShoutSets.Keys.Order().Reverse().ToArray());
        string line = ScriptLocalization.Get("Shout/Hi_1");

        for (int i = 0; i < 5; i++) Assert.Equal("\"" + line + "\"", Shouts.GetShout(ShoutCategoryID.Hi));

        var m = Creature(1, 1);
        Shouts.Shout(ShoutCategoryID.Hi, ShoutBlueprintID.FloatingTextPro_ShoutYelloPurple, m);
        host.Step(2);
        var text = m.Node.GetComponentInChildren<FloatingText>(true);
        Assert.NotNull(text);
    }

    [Fact]
    public void A_missing_category_or_a_vanished_object_is_reported_and_shows_nothing()
    {
        using var host = StartCamp();
        Shouts.LoadShouts(Table("Hi\tShout/Hi_1\n"));
        var m = Creature(1, 1);

        Shouts.Shout(ShoutCategoryID.BattleCry, ShoutBlueprintID.FloatingTextPro_ShoutYelloPurple, m);
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("No shout exists of category: BattleCry"));
        Assert.Null(m.Node.GetComponentInChildren<FloatingText>(true));

        // The C# reference outlives the drawn object, so the next shout gets a creature whose
        // object is gone.
        m.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        host.Step(2);
        Shouts.Shout(ShoutCategoryID.Hi, ShoutBlueprintID.FloatingTextPro_ShoutRed, m);
        Assert.Contains(ErrorReporting.Recent, r => r.Message.StartsWith("[Shout] aboveObject == null: True, error:"));
    }
}
