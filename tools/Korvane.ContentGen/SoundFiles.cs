/*
 * Defines the layouts of the three sound tables, writes the synthesiser's recipe text and checks
 * the generated files against each other. Check works on file contents held in a dictionary by
 * path. It parses the recipes first, because each resource named in the clip, bundle and music
 * tables is then resolved against them. Rows splits a table into cells, CheckIds matches its ids
 * with an enum, and the local function Resolves runs the recipe behind a resource.
 */
using System.Text;
using Korvane.ContentGen.Catalog;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>The sound tables the audio managers read, the recipe file the synthesiser reads, and their checks.</summary>
public static class SoundFiles
{
    public const string RecipesPath = "content/audio/sounds.tsv";

    public static readonly TableLayout Clips = new(SoundTables.ClipTable, ["ID", "Resource"]);
    /// <summary>
    /// The widest bundle sets the number of clip columns: if the longest has 4 sounds, the header
    /// is ID, Clip_1 to Clip_4. Max throws on an empty sequence, so the catalog must hold at least
    /// one bundle.
    /// </summary>
    public static readonly TableLayout Bundles = new(SoundTables.BundleTable,
        Enumerable.Range(1, Sounds.Bundles.Max(b => b.Sounds.Length)).Select(i => "Clip_" + i).Prepend("ID").ToArray());
    public static readonly TableLayout Music = new(SoundTables.MusicTable, ["Track", "Resource", "Volume"]);

    public static string RecipesTsv()
    {
        var sb = new StringBuilder();
        sb.Append("# Sounds made by the synthesiser. A WAV file of the same name in this folder replaces the recipe.\n");
        sb.Append("# Written by tools/Korvane.ContentGen (Catalog/Sounds.cs): edit the catalog, not this file.\n");
        sb.Append("# name\trecipe\tseconds\tparameters (key=value;...; a d s r: envelope, vol: level)\n");
        // Check recognises this header by its leading "name" and tab, and expects the same four
        // columns in each row after it.
        sb.Append("name\trecipe\tseconds\tparams\n");
        foreach (var s in Sounds.All) sb.Append(string.Join('\t', s.Row)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Every sound id and bundle id but <c>Undefined</c> has exactly one row, every bundle has clips, every music track
    /// has a row with a volume from 0 to 1, and every resource named is a recipe of sounds.tsv that makes a clip.
    /// </summary>
    public static void Check(IReadOnlyDictionary<string, string> files, List<string> errors)
    {
        // The value is a tuple, which compares by content; the duplicate search below relies on
        // that to group sounds with equal recipe, seconds and parameters.
        var recipes = new Dictionary<string, (string Recipe, string Seconds, string Params)>(StringComparer.Ordinal);
        if (files.TryGetValue(RecipesPath, out var text))
            foreach (var line in text.Split('\n'))
            {
                if (line.Length == 0 || line[0] == '#' || line.StartsWith("name\t", StringComparison.Ordinal)) continue;
                var c = line.Split('\t');
                if (c.Length != 4) { errors.Add($"{RecipesPath}: [{line}] is not name, recipe, seconds, params."); continue; }
                if (!recipes.TryAdd(c[0], (c[1], c[2], c[3]))) errors.Add($"{RecipesPath}: sound [{c[0]}] is listed twice.");
            }
        else errors.Add(RecipesPath + " is not generated.");
        foreach (var same in recipes.GroupBy(r => r.Value).Where(g => g.Count() > 1))
            errors.Add($"{RecipesPath}: [{string.Join("], [", same.Select(r => r.Key))}] are the same sound.");

        // Remembers the outcome for each resource, so a sound named by several rows is synthesised
        // once, yet each row that names a failing one gets its own message.
        var made = new Dictionary<string, bool>(StringComparer.Ordinal);
        void Resolves(string table, string owner, string resource)
        {
            if (!resource.StartsWith("Audio/", StringComparison.Ordinal) || !recipes.TryGetValue(resource["Audio/".Length..], out var r))
            {
                errors.Add($"{table}: [{owner}] names [{resource}], which is no sound of {RecipesPath}.");
                return;
            }
            if (!made.TryGetValue(resource, out var ok))
            {
                // A dash is passed on as 0 seconds; other text must be a number, since float.Parse
                // throws on anything else.
                float seconds = r.Seconds == "-" ? 0 : float.Parse(r.Seconds, System.Globalization.CultureInfo.InvariantCulture);
                made[resource] = ok = SoundRecipes.Make(resource["Audio/".Length..], r.Recipe, seconds, r.Params) is { IsValid: true };
            }
            if (!ok) errors.Add($"{table}: [{owner}] names [{resource}], whose recipe makes no sound.");
        }

        CheckIds<SoundClipId>(Rows(files, Clips), Clips.Name, errors, (id, row) =>
        {
            if (row.Length < 2 || row[1].Length == 0) errors.Add($"{Clips.Name}: [{id}] has no resource.");
            else Resolves(Clips.Name, id, row[1]);
        });
        CheckIds<SoundBundleId>(Rows(files, Bundles), Bundles.Name, errors, (id, row) =>
        {
            // Takes names up to the first blank cell. For the cells a, b, blank, c it yields a and
            // b, and the next test finds c behind the gap.
            var names = row.Skip(1).TakeWhile(n => n.Length > 0).ToArray();
            if (names.Length == 0) errors.Add($"{Bundles.Name}: [{id}] has no clips.");
            if (row.Skip(1 + names.Length).Any(n => n.Length > 0)) errors.Add($"{Bundles.Name}: [{id}] has a clip after an empty cell, which is never played.");
            foreach (var n in names) Resolves(Bundles.Name, id, n);
        });
        CheckIds<MusicTrackId>(Rows(files, Music), Music.Name, errors, (id, row) =>
        {
            // The limits are uneven: a volume of 0 is refused, 1 is accepted.
            if (row.Length < 3 || !float.TryParse(row[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) || v is <= 0 or > 1)
                errors.Add($"{Music.Name}: [{id}] needs a volume above 0 and at most 1.");
            if (row.Length < 2 || row[1].Length == 0) errors.Add($"{Music.Name}: [{id}] has no resource.");
            else Resolves(Music.Name, id, row[1]);
        });
    }

    /// <summary>
    /// A table that is not among the files yields no rows, so CheckIds reports each of its ids as
    /// missing. The first line is dropped as the header.
    /// </summary>
    private static List<string[]> Rows(IReadOnlyDictionary<string, string> files, TableLayout layout)
    {
        if (!files.TryGetValue(Generator.DataFolder + "/" + layout.Name + ".tsv", out var text)) return new();
        return text.Split('\n').Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')).ToList();
    }

    /// <summary>
    /// Calls check only for the first row of each wanted id; unknown and repeated ids are reported
    /// and their cells left unread.
    /// </summary>
    private static void CheckIds<T>(List<string[]> rows, string table, List<string> errors, Action<string, string[]> check) where T : struct, Enum
    {
        var wanted = Enum.GetNames<T>().Where(n => n != "Undefined").ToHashSet(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            var id = row[0];
            if (!wanted.Contains(id)) { errors.Add($"{table}: [{id}] is no {typeof(T).Name} the game plays."); continue; }
            if (!seen.Add(id)) { errors.Add($"{table}: [{id}] appears twice."); continue; }
            check(id, row);
        }
        // Sorted so the messages come in a stable order, which a hash set does not promise.
        foreach (var id in wanted.Where(w => !seen.Contains(w)).Order(StringComparer.Ordinal))
            errors.Add($"{table}: [{id}] has no row (every {typeof(T).Name} needs one).");
    }
}
