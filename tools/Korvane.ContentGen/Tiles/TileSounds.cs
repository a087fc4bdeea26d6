using Korvane.ContentGen.Catalog;
using Zarvo.Woolstack;

namespace Korvane.ContentGen.Tiles;

/// <summary>
/// The tile mini-game's sounds in sounds.tsv, under "Woolstack/": each effect made by the family its name suggests
/// (taps click, coins and gems ring, stars and rewards play a fanfare, moves and popups whoosh, a failure or a full
/// bar stings), and its two music loops.
/// </summary>
public static class TileSounds
{
    public const string Folder = SoundManager.ResourceFolder;

    public static string FamilyOf(E_SFX key)
    {
        var n = key.ToString();
        if (n.Contains("fail", StringComparison.Ordinal) || n.Contains("full_alert", StringComparison.Ordinal)) return "dark";
        if (n.Contains("destroy", StringComparison.Ordinal)) return "impact";
        if (n.Contains("coin", StringComparison.Ordinal) || n.Contains("jewel", StringComparison.Ordinal) || n.Contains("gold_tile_get", StringComparison.Ordinal)) return "coin";
        if (n.Contains("star", StringComparison.Ordinal) || n.Contains("reward", StringComparison.Ordinal) || n.Contains("jingle", StringComparison.Ordinal)
            || n.Contains("unlock", StringComparison.Ordinal) || n.Contains("new_crop", StringComparison.Ordinal)) return "fanfare";
        if (n.Contains("click", StringComparison.Ordinal) || n.Contains("touch", StringComparison.Ordinal) || n.Contains("pick", StringComparison.Ordinal)) return "click";
        return "whoosh";
    }

    /// <summary>Every pitch of a recipe's parameters (hz, to, notes) times <paramref name="factor"/>.</summary>
    public static string Transpose(string parameters, double factor)
    {
        var parts = parameters.Split(';');
        for (int p = 0; p < parts.Length; p++)
        {
            int eq = parts[p].IndexOf('=');
            if (eq <= 0) continue;
            var key = parts[p][..eq];
            if (key is not ("hz" or "to" or "notes")) continue;
            var values = parts[p][(eq + 1)..].Split(',');
            for (int v = 0; v < values.Length; v++)
                if (double.TryParse(values[v], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var hz))
                    values[v] = Math.Round(hz * factor, 2).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            parts[p] = key + "=" + string.Join(",", values);
        }
        return string.Join(";", parts);
    }

    public static IEnumerable<SoundRecipe> All
    {
        get
        {
            var counts = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var key in Enum.GetValues<E_SFX>())
            {
                var family = FamilyOf(key);
                int i = counts.TryGetValue(family, out var c) ? c : 0;
                counts[family] = i + 1;
                var r = Sounds.FromFamily(family, Folder + key, i);
                // Transposed up a few semitones and detuned along the list, so no tile sound repeats one of the camp's.
                yield return r with { Params = Transpose(r.Params, Math.Pow(2, (1 + i % 7) / 12.0) * (1 + 0.003 * (int)key)) };
            }
            yield return new SoundRecipe(Folder + nameof(E_BGM.zm_bgm), "music", "-", "chords=E4:G#4:B4|C#4:E4:G#4|A3:C#4:E4|B3:D#4:F#4;beats=4;bpm=112;wave=triangle;vol=0.33;bass=1");
            yield return new SoundRecipe(Folder + nameof(E_BGM.zm_in_amb), "music", "-", "chords=D4:F4:A4|A#3:D4:F4|C4:E4:G4|A3:C4:E4;beats=4;bpm=88;wave=sine;vol=0.3;bass=0");
        }
    }
}
