/*
 * Walks the rows once, reporting bad cells and comparing each first cell with the last readable
 * one; a null list means nothing to check.
 */
using System.Globalization;

namespace Korvane.ContentGen;

/// <summary>The sleeping-time table: whole numbers in every cell and star counts rising from row to row.</summary>
public static class SleepingTimeChecks
{
    public static void Check(IReadOnlyList<string[]>? rows, List<string> errors)
    {
        if (rows is null) return;
        const string name = "_Data_SleepingTime";
        int previous = int.MinValue, line = 1;
        foreach (var r in rows)
        {
            line++;
            for (int c = 0; c < r.Length; c++)
                if (!int.TryParse(r[c], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    errors.Add($"{name} line {line}: column {c + 1} [{r[c]}] is no whole number.");
            // An unreadable star count leaves previous alone: after 5, x, 4 the 4 is compared with
            // 5.
            if (r.Length == 0 || !int.TryParse(r[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int stars)) continue;
            if (stars <= previous) errors.Add($"{name} line {line}: {stars} stars does not rise above the row before ({previous}); the lookups need ascending rows.");
            previous = stars;
        }
    }
}
