/*
 * Pins down how text cells from the data tables become typed values, and which texts are reported
 * as bad. The earlier tests build a lone cell and read one typed property; the later ones build a
 * whole table through Table or FromTsv and look at rows, columns and a dictionary made from two
 * columns. A read can leave its complaint in the Reported() list or in the error lines of Log, so
 * the tests read first and check afterwards. The DataTest base clears the static registries before
 * and after each test.
 */
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Data;

public sealed class CellReaderTests : DataTest
{
    private static ExcelCellData Cell(string text) => new(text);

    /// <summary>
    /// An empty cell and a bad one both read as 0; the report is what tells them apart. Outer
    /// spaces are ignored, but "12.0" counts as bad even though its value is whole.
    /// </summary>
    [Theory]
    [InlineData("12", 12, false)]
    [InlineData("  12 ", 12, false)]
    [InlineData("-3", -3, false)]
    [InlineData("", 0, false)]
    [InlineData("12.0", 0, true)]
    [InlineData("1,000", 0, true)]
    [InlineData("5m", 0, true)]
    public void Int32_reads_plain_integers_and_reports_other_text(string text, int expected, bool reported)
    {
        Assert.Equal(expected, Cell(text).Int32);
        Assert.Equal(reported, Reported().Count == 1);
    }

    /// <summary>
    /// Exponents are accepted, so "1e3" is 1000. "NaN" has to be refused explicitly, because .NET's
    /// own float parsing accepts it.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.25f, false)]
    [InlineData("1e3", 1000f, false)]
    [InlineData(" -1.5 ", -1.5f, false)]
    [InlineData("", 0f, false)]
    [InlineData("2,5", 0f, true)] // a decimal comma must not read as 25
    [InlineData("1,000.5", 0f, true)]
    [InlineData("abc", 0f, true)]
    [InlineData("NaN", 0f, true)]
    public void Float_uses_the_decimal_point_only(string text, float expected, bool reported)
    {
        Assert.Equal(expected, Cell(text).Float);
        Assert.Equal(reported, Reported().Count == 1);
        if (text == "2,5") Assert.Contains("\",\" is not allowed", Reported()[0]);
    }

    /// <summary>
    /// Flags are not trimmed as numbers are: "x" is true but " x" is false. Letter case does not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData("X", true)]
    [InlineData("x", true)]
    [InlineData("t", true)]
    [InlineData("1", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("yes", false)]
    [InlineData("0", false)]
    [InlineData("false", false)]
    [InlineData(" x", false)]
    [InlineData("", false)]
    public void Bool_reads_x_and_true_words(string text, bool expected) => Assert.Equal(expected, Cell(text).Bool);

    [Fact]
    public void StringArray_keeps_empty_pieces_and_trims()
    {
        Assert.Equal(new[] { "a", "b" }, Cell("a, b").StringArray);
        Assert.Equal(new[] { "a", "", "b" }, Cell("a,,b").StringArray);
        Assert.Equal(new[] { "a", "" }, Cell("a,").StringArray);
        // A cell holding just a space still has one piece, trimmed to "", whereas a truly empty
        // cell gives null, so callers must handle both.
        Assert.Equal(new[] { "" }, Cell(" ").StringArray);
        Assert.Null(Cell("").StringArray);
    }

    [Fact]
    public void Ranges_take_one_or_two_numbers_unsorted_and_report_bad_pieces()
    {
        Assert.Equal((4, 4), (Cell("4").RangeI!.Min, Cell("4").RangeI!.Max));
        // The ends stay in the order written, so Min can be larger than Max; a third number is
        // ignored.
        Assert.Equal((7, 3), (Cell("7,3").RangeI!.Min, Cell("7,3").RangeI!.Max));
        Assert.Equal((3, 7), (Cell("3,7,9").RangeI!.Min, Cell("3,7,9").RangeI!.Max));
        // Has to come before the bad cell is read, because reports pile up within a test.
        Assert.Empty(Reported());
        var bad = Cell("q,5").RangeI!;
        // The bad piece reads as 0 and the good one keeps its place; the report quotes the whole
        // cell.
        Assert.Equal((0, 5), (bad.Min, bad.Max));
        Assert.Equal(new[] { "Error in ExcelCellData::RangeI(). Failed to convert:\n\n   q,5" }, Reported());
        Assert.Equal((1f, 1.5f), (Cell("1,1.5").RangeF!.Min, Cell("1,1.5").RangeF!.Max));
        Assert.Null(Cell("").RangeI);
        Assert.Null(Cell("").RangeF);
    }

    /// <summary>
    /// Names are matched with their exact case after trimming, and a number counts only if the enum
    /// defines it: "3" is Rare, "99" falls back to NONE with a report.
    /// </summary>
    [Theory]
    [InlineData("Rare", RarityID.Rare, false)]
    [InlineData(" Rare ", RarityID.Rare, false)]
    [InlineData("3", RarityID.Rare, false)]
    [InlineData("", RarityID.NONE, false)]
    [InlineData("rare", RarityID.NONE, true)]
    [InlineData("99", RarityID.NONE, true)]
    [InlineData("Shiny", RarityID.NONE, true)]
    public void Enum_reads_exact_names_and_defined_numbers_and_reports_the_rest(string text, RarityID expected, bool reported)
    {
        Assert.Equal(expected, Cell(text).Enum<RarityID>());
        Assert.Equal(reported, Reported().Count == 1);
    }

    [Fact]
    public void Unknown_currency_name_is_reported_with_its_place_in_the_table()
    {
        var t = Table("_Data_Fixture", "Name\tCurrency", "a\tEmblem");
        Assert.Equal(CurrencyID.NONE, t.Rows[0][1]!.Enum<CurrencyID>());
        Assert.Equal("Unknown CurrencyID value [Emblem] in _Data_Fixture line 2 column 1; read as NONE.", Reported().Single());
    }

    [Fact]
    public void A_short_row_reads_missing_cells_as_empty_and_is_reported_once_per_table()
    {
        var t = Table("_Data_Short", "A\tB\tC\tD", "1\t2\t3\t4", "5", "6\t7");
        foreach (var row in t.Rows)
        {
            // Column 3 is read first, which is why the report names column 3 rather than 2.
            int i = row[3];
            float f = row[2];
            bool b = row[3];
            string? s = row[3];
            Assert.True(i >= 0 && f >= 0 && (b || !b));
            _ = s;
        }
        var report = Reported().Single();
        // The row "5" is the table's third line, counting the title. The row "6, 7" is short as
        // well but adds no second report.
        Assert.Contains("[_Data_Short] line 3 has 1 cells but column 3 was read", report);
        Assert.Contains(ErrorLines(Log), l => l == "Tried to access cell data for undefined column [3]");
    }

    [Fact]
    public void Column_past_the_end_logs_the_undefined_column_line()
    {
        var row = Table("_Data_R", "a\tb\tc\td\te", "1\t2\t3\t4\t5").Rows[0];
        Assert.Null(row[5]);
        Assert.Null(row[-1]);
        Assert.True(row.HasColumn(4));
        Assert.False(row.HasValue(5));
        Assert.Contains("Tried to access cell data for undefined column [5]", ErrorLines(Log));
        Assert.Contains("Tried to access cell data for undefined column [-1]", ErrorLines(Log));
    }

    [Fact]
    public void Two_column_dictionary_takes_full_rows_and_logs_half_rows()
    {
        // The all-empty row adds no entry and no report, each half row is logged, and the second
        // Speed is reported while the first value, 3, stays.
        var t = Table("_Data_Two", "Variable\tValue", "Speed\t3", "\t", "OnlyName\t", "\tLonely", "Speed\t4");
        var d = t.GetTwoColumnDictionary(0, 1);
        Assert.Single(d);
        Assert.Equal(3, (int)d["Speed"]);
        var lines = ErrorLines(Log);
        Assert.Contains("Herpaderp loading Global Variable [OnlyName]. The value cell in the data sheet is empty!", lines);
        Assert.Contains("Herpaderp loading Global Variable. Variable name is empty, but value is set to [Lonely]!", lines);
        Assert.Contains("Duplicate Key: Speed", Reported().Single());
    }

    [Fact]
    public void Tsv_reading_drops_a_byte_order_mark_and_carriage_returns()
    {
        var t = ExcelTextDataObject.FromTsv("_Data_X", "\uFEFFName\tValue\r\nA\tB\r\n\r\n");
        Assert.Equal(new[] { "Name", "Value" }, t.Headers);
        Assert.Equal(2, t.NumColumns);
        Assert.Equal("B", t.Rows.Single()[1]!.String);
        Assert.Equal("name: _Data_X", t.ToString());
        // The second table has no rows at all yet compares equal, so equality does not look at the
        // content; both share the same name.
        Assert.Equal(t, ExcelTextDataObject.FromTsv("_Data_X", ""));
    }
}
