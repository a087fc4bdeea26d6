using System.Globalization;

namespace Zarvo.Woolstack;

/// <summary>
/// The mini-game's numeric options as far as the level rules read them: each key falls back to its built-in default.
/// The option table itself fills <see cref="Values"/>; until it is loaded every option reads its default.
/// </summary>
public static class OptionDataManager
{
    public const string MAX_LEVEL = "MAX_LEVEL";
    public const string STAR_GRADE_COUNT1 = "STAR_GRADE_COUNT1";
    public const string STAR_GRADE_COUNT2 = "STAR_GRADE_COUNT2";
    public const string STAR_GRADE_COUNT3 = "STAR_GRADE_COUNT3";
    public const string COIN_MATCH_DEFAULT = "COIN_MATCH_DEFAULT";
    public const string COIN_MATCH_BONUS = "COIN_MATCH_BONUS";
    public const string EXP_MATCH_DEFAULT = "EXP_MATCH_DEFAULT";
    public const string EXP_MATCH_BONUS = "EXP_MATCH_BONUS";

    private static readonly Dictionary<string, int> Defaults = new(StringComparer.Ordinal)
    {
        [MAX_LEVEL] = 200,
        [STAR_GRADE_COUNT1] = 0,
        [STAR_GRADE_COUNT2] = 40,
        [STAR_GRADE_COUNT3] = 80,
        [COIN_MATCH_DEFAULT] = 2,
        [COIN_MATCH_BONUS] = 1,
        [EXP_MATCH_DEFAULT] = 10,
        [EXP_MATCH_BONUS] = 2,
    };

    /// <summary>Option texts by key, as the option table gives them.</summary>
    public static Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public static int GetInt(string key)
    {
        int fallback = Defaults.TryGetValue(key, out var d) ? d : 0;
        return Values.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    /// <summary>The per cent of a level's star points needed for the grade (1 to 3).</summary>
    public static int GetStarGradeRate(int grade) => grade switch
    {
        1 => GetInt(STAR_GRADE_COUNT1),
        2 => GetInt(STAR_GRADE_COUNT2),
        _ => GetInt(STAR_GRADE_COUNT3),
    };
}
