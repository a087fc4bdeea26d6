/*
 * Fixes the exact text that Helper produces for pieces of SQL: literals, conditions with a leading
 * AND or OR removed, and aliases. Each test calls one or more static methods and compares strings,
 * so no database is needed.
 */
using System.Globalization;
using Zarvo.Framework.Services.SQLite;

namespace Korvane.Game.Tests.Persistency;

public sealed class SqlHelperTests
{
    /// <summary>
    /// Stands for a type with no literal form of its own. Its text contains a quote, which proves
    /// that the ToString fallback is quoted and escaped too.
    /// </summary>
    private sealed class Opaque { public override string ToString() => "x'); DROP TABLE t; --"; }

    /// <summary>
    /// Pairs of input and expected literal. Quotes are doubled, bools become 1 or 0, and NaN and
    /// the infinities become NULL, since SQL has no number literal for them.
    /// </summary>
    public static TheoryData<object?, string> UntypedLiterals => new()
    {
        { "it's", "'it''s'" },
        { "", "''" },
        { true, "1" },
        { false, "0" },
        { -7, "-7" },
        { 2.5, "2.5" },
        { 1.5f, "1.5" },
        { 1234567890123L, "1234567890123" },
        { new DateTime(2024, 3, 1, 14, 5, 9), "'2024-03-01 14:05:09'" },
        { double.NaN, "NULL" },
        { double.PositiveInfinity, "NULL" },
        { float.NegativeInfinity, "NULL" },
        { null, "NULL" },
        { new Opaque(), "'x''); DROP TABLE t; --'" },
        { Guid.Empty, "'00000000-0000-0000-0000-000000000000'" },
    };

    [Theory]
    [MemberData(nameof(UntypedLiterals))]
    public void Literal_of_untyped_values(object? value, string expected) => Assert.Equal(expected, Helper.ApplyLiteral(value));

    [Fact]
    public void Typed_literals_ignore_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("2.5", Helper.ApplyLiteral(2.5));
            Assert.Equal("-1000000", Helper.ApplyLiteral(-1_000_000));
            // A null typed as string gives an empty literal, whereas the untyped null in the table
            // above gives NULL.
            Assert.Equal("''", Helper.ApplyLiteral<string>(null!));
            Assert.Equal(new[] { "1", "'a'" }, Helper.ApplyLiteralList(new object[] { 1, "a" }));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The operator goes only if it is upper case and a whole word, so "and a" and "ANDROID" stay.
    /// Each line is trimmed by itself, which is why the OR on the second line of the fourth case
    /// disappears.
    /// </summary>
    [Theory]
    [InlineData("  AND a = 1", "a = 1")]
    [InlineData("and a = 1", "and a = 1")]
    [InlineData(" ANDROID = 1 ", "ANDROID = 1")]
    [InlineData("a = 1\nOR b = 2", "a = 1\nb = 2")]
    [InlineData("OR\ta = 1", "a = 1")]
    public void Left_operator_trim(string token, string expected) => Assert.Equal(expected, Helper.LeftLogicalOprTrim(token));

    [Fact]
    public void Aliases()
    {
        Assert.Equal("u.name", Helper.ApplyFieldAlias("name", "u"));
        // With an empty or null alias the name comes back unchanged, without a stray dot or AS.
        Assert.Equal("name", Helper.ApplyFieldAlias("name", ""));
        Assert.Equal("users u", Helper.ApplyTableAlias("users", "u"));
        Assert.Equal("COUNT(id) AS n", Helper.ApplyAsAlias("COUNT(id)", "n"));
        Assert.Equal("id", Helper.ApplyAsAlias("id", null));
    }
}
