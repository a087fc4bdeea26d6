using System.Globalization;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Retention
{
    /// <summary>
    /// A row of the older retention chest table: the step (day) and the chest object given on it. Kept in its own
    /// namespace apart from the daily chest sets' record of the same name.
    /// </summary>
    public sealed class DailyChestDefinition
    {
        public const string k_DataResourceFileName = "_Data_DailyChests";
        public static readonly List<DailyChestDefinition> Definitions = new();

        public int Step;
        public string ChestId = "";

        /// <summary>Reads the table in row order; a row whose first cell is empty is skipped, a bad step reads as 0.</summary>
        public static void LoadDailyChestDefinitions() =>
            LoadFrom(BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName) is { } t
                ? t.Rows.Select(r => r.Data.Select(c => c.String ?? "").ToArray())
                : Enumerable.Empty<string[]>());

        public static void LoadFrom(IEnumerable<string[]> rows)
        {
            Definitions.Clear();
            foreach (var row in rows)
            {
                if (row.Length == 0 || string.IsNullOrWhiteSpace(row[0])) continue;
                int.TryParse(row[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int step);
                Definitions.Add(new DailyChestDefinition { Step = step, ChestId = row.Length > 1 ? row[1].Trim() : "" });
            }
        }

        /// <summary>The row for a day, going round the table; none while the table is empty.</summary>
        public static DailyChestDefinition? GetChestDefinitionAfterDays(int index)
        {
            if (Definitions.Count == 0) return null;
            int i = index % Definitions.Count;
            return Definitions[i < 0 ? i + Definitions.Count : i];
        }
    }
}

namespace Zarvo.Korvane
{
    /// <summary>The data-load step of the retention chests: the older chest table by day.</summary>
    public static class RetentionChestsLoader
    {
        public static void Load() => Retention.DailyChestDefinition.LoadDailyChestDefinitions();
    }
}
