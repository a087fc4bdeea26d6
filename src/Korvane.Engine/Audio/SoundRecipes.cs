/*
 * Synthesises clips from short text recipes and serves them, with WAV files, as resources under
 * one path prefix. A request goes to AudioClips.Make, which tries the cache, then a WAV file, then
 * the sound table; a table row is loaded from its kept file on disk or else built by
 * SoundRecipes.Make and kept. Attach must run first, since it registers the generator and empties
 * the cache and table left by an earlier engine. Both are shared state used under the lock on
 * cache. Problems with a recipe are logged and end in a null clip.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace Korvane.Engine;

/// <summary>
/// Turns a recipe row into a clip. Recipes: "tone" (wave, hz, to, noise, lp, harmonic), "noise" (lp, to), "arpeggio"
/// (wave, notes, step, note, harmonic) and "music" (chords, beats, bpm, wave, bass). All take the envelope a, d, s, r
/// and vol. Parameters are "key=value;…". Noise is seeded by the clip's name, so a recipe always gives the same samples.
/// </summary>
public static class SoundRecipes
{
    /// <summary>Makes a clip; an unknown recipe or a bad parameter logs an error and gives null.</summary>
    public static AudioClip? Make(string name, string recipe, float seconds, string parameters, int rate = Synth.DefaultRate)
    {
        var p = new Params(name, parameters);
        try
        {
            // Music ignores the given length and writes its own into seconds, which the
            // empty-sample message below then reports.
            float[]? s = recipe.Trim().ToLowerInvariant() switch
            {
                "tone" => ToneRecipe(p, seconds, rate),
                "noise" => NoiseRecipe(p, seconds, rate),
                "arpeggio" => Arpeggio(p, seconds, rate),
                "music" => Music(p, rate, out seconds),
                _ => null,
            };
            if (s is null)
            {
                EngineLog.Error($"Sound '{name}': unknown recipe '{recipe}'.");
                return null;
            }
            // The readers in Params note a problem and return a fallback, so a recipe runs to its
            // end even on bad input; this check then throws its samples away.
            if (p.Error is not null)
            {
                EngineLog.Error($"Sound '{name}': {p.Error}.");
                return null;
            }
            if (s.Length == 0)
            {
                EngineLog.Error($"Sound '{name}': the recipe makes no samples (length {seconds.ToString(CultureInfo.InvariantCulture)} s).");
                return null;
            }
            // Layers are summed and can pass 1. Samples up to 0.8 stay as they are, while 1.0
            // becomes about 0.95.
            Synth.SoftClip(s);
            bool music = recipe.Trim().Equals("music", StringComparison.OrdinalIgnoreCase);
            return AudioClip.FromPcm(name, s, 1, rate, streaming: music ? true : null);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            EngineLog.Error($"Sound '{name}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Each recipe passes its own default envelope, and a row overrides only the parts it names.
    /// </summary>
    private static Envelope Env(Params p, Envelope d) => new(p.F("a", d.Attack), p.F("d", d.Decay), p.F("s", d.Sustain), p.F("r", d.Release));

    private static float[] ToneRecipe(Params p, float seconds, int rate)
    {
        var env = Env(p, new Envelope(0.002f, 0.05f, 0.5f, 0.05f));
        var wave = p.Wave("wave", Waveform.Sine);
        // Without "to" the end pitch equals hz, so the tone does not sweep.
        float hz = p.F("hz", 440), to = p.F("to", hz), vol = p.F("vol", 0.8f);
        var s = Synth.Tone(wave, seconds, hz, to, env, vol, rate, p.Seed);
        float harmonic = p.F("harmonic", 0);
        // Adds a sine an octave up that follows the same sweep. Its level is a share of vol:
        // vol=0.8 with harmonic=0.5 gives 0.4.
        if (harmonic > 0) s = Synth.MixAt(s, Synth.Tone(Waveform.Sine, seconds, hz * 2, to * 2, env, vol * harmonic, rate), 0, 1, rate);
        float noise = p.F("noise", 0);
        if (noise > 0)
        {
            float lp = p.F("lp", 2000);
            // The noise layer's filter corner falls to half of lp over the sound, from 2000 to
            // 1000 Hz by default.
            s = Synth.MixAt(s, Synth.Noise(seconds, lp, lp * 0.5f, env, vol * noise, rate, p.Seed), 0, 1, rate);
        }
        return s;
    }

    private static float[] NoiseRecipe(Params p, float seconds, int rate)
    {
        var env = Env(p, new Envelope(0.05f, 0.1f, 0.5f, 0.1f));
        float lp = p.F("lp", 2000);
        return Synth.Noise(seconds, lp, p.F("to", lp), env, p.F("vol", 0.6f), rate, p.Seed);
    }

    private static float[] Arpeggio(Params p, float seconds, int rate)
    {
        var notes = p.Notes("notes");
        var env = Env(p, new Envelope(0.003f, 0.2f, 0f, 0.1f));
        var wave = p.Wave("wave", Waveform.Sine);
        float step = p.F("step", 0.06f), vol = p.F("vol", 0.5f), harmonic = p.F("harmonic", 0);
        // By default a note lasts as long as the time left after the last note starts: 0.5 s with
        // four notes and a step of 0.06 gives 0.5 - 0.18 = 0.32 s. The floor of 0.02 s covers
        // steps that use up the whole length.
        float noteLen = p.F("note", Math.Max(0.02f, seconds - step * Math.Max(0, notes.Length - 1)));
        var s = new float[Synth.Frames(seconds, rate)];
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * step;
            // Shortens a note that would run past the end of the clip; one that would start at or
            // after the end stops the loop.
            float len = Math.Min(noteLen, seconds - at);
            if (len <= 0) break;
            var tone = Synth.Tone(wave, len, notes[i], notes[i], env, vol, rate);
            if (harmonic > 0) tone = Synth.MixAt(tone, Synth.Tone(Waveform.Sine, len, notes[i] * 2, notes[i] * 2, env, vol * harmonic, rate), 0, 1, rate);
            // MixAt may return a new, longer array, so its result has to be assigned back.
            s = Synth.MixAt(s, tone, at, 1, rate);
        }
        // Start and length are rounded to samples separately, so the last note can run a sample
        // over; the cut restores the exact length.
        return s.Length > Synth.Frames(seconds, rate) ? s[..Synth.Frames(seconds, rate)] : s;
    }

    /// <summary>A loop: each chord holds for a number of beats as a pad, with its notes picked in eighths and the root below.</summary>
    private static float[] Music(Params p, int rate, out float seconds)
    {
        var chords = p.Chords("chords");
        float bpm = Math.Clamp(p.F("bpm", 100), 30, 300), beats = Math.Clamp(p.F("beats", 4), 1, 16), vol = p.F("vol", 0.35f);
        var wave = p.Wave("wave", Waveform.Triangle);
        bool bass = p.F("bass", 1) > 0;
        // At 100 bpm a beat is 0.6 s, so with 4 beats each chord gets 2.4 s and four chords make a
        // 9.6 s loop.
        float beat = 60f / bpm, slot = beat * beats;
        seconds = slot * chords.Length;
        int total = Synth.Frames(seconds, rate);
        var s = new float[total];
        // Fades are capped at a quarter of the slot, so attack, decay and release still fit a
        // short one: a 0.2 s slot gets 0.05 + 0.1 + 0.05.
        var pad = new Envelope(Math.Min(0.08f, slot / 4), slot / 2, 0.6f, Math.Min(0.12f, slot / 4));
        var pluck = new Envelope(0.004f, beat / 2 * 0.8f, 0f, 0.02f);
        for (int c = 0; c < chords.Length; c++)
        {
            float at = c * slot;
            var chord = chords[c];
            foreach (var hz in chord) s = Synth.MixAt(s, Synth.Tone(wave, slot, hz, hz, pad, vol * 0.35f, rate), at, 1, rate);
            // Fractional beats are rounded to whole eighths. With beats=1.3 that is 3 eighths, or
            // 1.5 beats, so the last one runs into the next chord, or is cut off after the final
            // chord.
            int eighths = (int)MathF.Round(beats * 2);
            for (int e = 0; e < eighths; e++)
            {
                // Cycles through the chord an octave up; three notes over 8 eighths give 0, 1, 2,
                // 0, 1, 2, 0, 1.
                float hz = chord[e % chord.Length] * 2;
                s = Synth.MixAt(s, Synth.Tone(Waveform.Sine, beat / 2, hz, hz, pluck, vol * 0.3f, rate), at + e * beat / 2, 1, rate);
            }
            // One note per whole beat, an octave below the chord's first note, so the order of
            // notes in a chord decides its bass.
            if (bass)
                for (int b = 0; b < (int)beats; b++)
                    s = Synth.MixAt(s, Synth.Tone(Waveform.Sine, beat, chord[0] / 2, chord[0] / 2, new Envelope(0.005f, beat * 0.6f, 0.3f, 0.05f), vol * 0.5f, rate), at + b * beat, 1, rate);
        }
        return s.Length > total ? s[..total] : s;   // the last notes end exactly at the loop point
    }

    /// <summary>FNV-1a of a text: the seed of a named sound's noise.</summary>
    internal static uint Hash(string text)
    {
        uint h = 2166136261;
        foreach (char ch in text) { h ^= ch; h *= 16777619; }
        // Zero is avoided because a xorshift generator started at zero stays there.
        return h == 0 ? 1 : h;
    }

    private sealed class Params
    {
        private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// Holds the first problem only; later ones do not replace it.
        /// </summary>
        public string? Error;
        public uint Seed;

        public Params(string name, string? text)
        {
            Seed = Hash(name);
            foreach (var part in (text ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                int eq = part.IndexOf('=');
                // Rejects both "loud" and "=5". An empty value such as "hz=" passes here and fails
                // when it is read as a number.
                if (eq <= 0) { Error ??= $"parameter '{part}' is not key=value"; continue; }
                // A repeated key takes its last value.
                values[part[..eq].Trim()] = part[(eq + 1)..].Trim();
            }
        }

        public float F(string key, float fallback)
        {
            if (!values.TryGetValue(key, out var v)) return fallback;
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
            Error ??= $"{key}='{v}' is not a number";
            return fallback;
        }

        public Waveform Wave(string key, Waveform fallback)
        {
            if (!values.TryGetValue(key, out var v)) return fallback;
            // TryParse also accepts numbers, so "2" gives Triangle, while "7" parses but is
            // stopped by IsDefined.
            if (Enum.TryParse<Waveform>(v, ignoreCase: true, out var w) && Enum.IsDefined(w)) return w;
            Error ??= $"{key}='{v}' is not a waveform (sine, square, triangle, saw, noise)";
            return fallback;
        }

        public float[] Notes(string key)
        {
            if (!values.TryGetValue(key, out var v)) { Error ??= $"no {key}"; return []; }
            // "A4,C#5,660" gives 440, about 554.37 and 660 Hz. NoteHz marks an unreadable note
            // with NaN, and one such note fails the whole list.
            var notes = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Synth.NoteHz).ToArray();
            if (notes.Length == 0 || notes.Any(float.IsNaN)) { Error ??= $"{key}='{v}' has an unreadable note"; return []; }
            return notes;
        }

        public float[][] Chords(string key)
        {
            // The fallback is one single-note chord, not an empty list, because Music indexes
            // chord[0] and divides by the chord's length before the error is checked.
            if (!values.TryGetValue(key, out var v)) { Error ??= $"no {key}"; return [[440f]]; }
            // "A3:C4:E4|F3:A3:C4" is two chords of three notes.
            var chords = v.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(c => c.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Synth.NoteHz).ToArray())
                .ToArray();
            if (chords.Length == 0 || chords.Any(c => c.Length == 0 || c.Any(float.IsNaN))) { Error ??= $"{key}='{v}' has an unreadable chord"; return [[440f]]; }
            return chords;
        }
    }
}

/// <summary>
/// The "Audio/" resource generator: "Audio/pop" is <c>content/audio/pop.wav</c> when that file exists, else the "pop"
/// row of <c>content/audio/sounds.tsv</c> (name, recipe, seconds, parameters). Clips are made once per engine run.
/// </summary>
internal static class AudioClips
{
    public const string Prefix = "Audio/";

    /// <summary>
    /// Keyed by the full path, case-sensitively, and also serves as the lock object.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until the first recipe lookup. Edits to the sound table are seen only after Attach
    /// clears this.
    /// </summary>
    private static Dictionary<string, (string Recipe, float Seconds, string Params)>? table;

    public static string AudioFolder => Path.Combine(AppPaths.ContentRoot, "audio");

    internal static void Attach()
    {
        lock (cache) { cache.Clear(); table = null; }
        Resources.RegisterGenerator<AudioClip>(Prefix, Make);
    }

    private static AudioClip? Make(string path)
    {
        var rest = path[Prefix.Length..];
        if (rest.Length == 0) return null;
        lock (cache)
        {
            // The lock is held through loading and synthesis, so simultaneous requests for a path
            // share one clip. A null result is not cached, and the next request tries again.
            if (cache.TryGetValue(path, out var known)) return known;
            var clip = FromWav(rest) ?? FromRecipe(rest);
            if (clip is not null) cache[path] = clip;
            return clip;
        }
    }

    private static AudioClip? FromWav(string rest)
    {
        // Null here is not an error: Make goes on to the recipe.
        if (!ContentPaths.TryCombine(AudioFolder, rest + ".wav", out var full) || !File.Exists(full)) return null;
        return AudioClip.FromWavFile(full, Path.GetFileName(rest));
    }

    private static AudioClip? FromRecipe(string rest)
    {
        table ??= ReadTable();
        if (!table.TryGetValue(rest, out var row)) return null;
        var name = Path.GetFileName(rest);
        // A sound synthesised in an earlier run of this build is kept beside the art, as a float WAV of its samples.
        var kept = ArtDiskCache.KeptFile("sound\n" + rest + "\n" + row.Recipe + "\n" + row.Seconds.ToString(CultureInfo.InvariantCulture) + "\n" + row.Params, ".wav");
        // The kept file is looked up by name, recipe, length and parameters together, so editing a
        // row leads to a different file. If the check or the load fails, the sound is made again
        // and the file replaced.
        if (kept is not null && KeptWhole(kept) && AudioClip.FromWavFile(kept, name) is { } loaded) return loaded;
        var clip = SoundRecipes.Make(name, row.Recipe, row.Seconds, row.Params);
        if (kept is not null && clip?.Samples() is { Length: > 0 } samples) Keep(kept, Wav.EncodeFloat32(samples, clip.Channels, clip.Frequency));
        return clip;
    }

    /// <summary>The kept file is as long as its header says (one cut short is synthesised again).</summary>
    private static bool KeptWhole(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[44];
            // Relies on a 44-byte header with the data length at offset 40. One second of mono
            // float samples at 44100 Hz has 176400 data bytes, so the file must be 176444 long. A
            // change to the header layout must be matched here.
            if (f.Read(head) == 44 && f.Length == 44L + BinaryPrimitives.ReadInt32LittleEndian(head[40..])) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        EngineLog.Warning($"Kept sound '{path}' is damaged; synthesising it again.");
        return false;
    }

    private static void Keep(string path, byte[] wav)
    {
        // The process id keeps two running programs from writing the same temporary file.
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, wav);
            // The final name appears only once the data is written in full, so an interrupted
            // write leaves just the temporary file.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            // Only a warning, as the clip already exists in memory; the cost is making it again in
            // a later run.
            EngineLog.Warning($"Could not keep the sound '{path}': {e.Message}");
        }
    }

    private static Dictionary<string, (string, float, string)> ReadTable()
    {
        var rows = new Dictionary<string, (string, float, string)>(StringComparer.Ordinal);
        var file = Path.Combine(AudioFolder, "sounds.tsv");
        // No table is a normal state: the empty result means that only WAV files are served.
        if (!File.Exists(file)) return rows;
        string[] lines;
        try { lines = File.ReadAllLines(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Could not read '{file}': {e.Message}");
            return rows;
        }
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cols = line.Split('\t');
            // Skips the header row, which also means that a sound cannot be called "name".
            if (cols[0].Trim() == "name") continue;
            if (cols.Length < 3)
            {
                EngineLog.Error($"{file}:{i + 1}: a sound needs name, recipe and seconds.");
                continue;
            }
            var secondsText = cols[2].Trim();
            float seconds = 0;
            // An empty or "-" length stays 0. That suits music, which works out its own; the other
            // recipes make no samples from it and fail in SoundRecipes.Make.
            if (secondsText is not ("" or "-") && !float.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds))
            {
                EngineLog.Error($"{file}:{i + 1}: '{secondsText}' is not a length in seconds.");
                continue;
            }
            // A bad or repeated row is logged with its line number and skipped, and the rest still
            // load. Names are case-sensitive here, unlike parameter keys.
            if (!rows.TryAdd(cols[0].Trim(), (cols[1].Trim(), seconds, cols.Length > 3 ? cols[3] : "")))
                EngineLog.Error($"{file}:{i + 1}: sound '{cols[0].Trim()}' is listed twice; the first row is used.");
        }
        return rows;
    }
}
