using System.Globalization;
using Zarvo.Korvane;

namespace Korvane.ContentGen.Catalog;

/// <summary>One synthesised sound: its name in sounds.tsv, its recipe, length and parameters.</summary>
public sealed record SoundRecipe(string Name, string Recipe, string Seconds, string Params)
{
    public string Resource => "Audio/" + Name;
    public string[] Row => [Name, Recipe, Seconds, Params];
}

/// <summary>
/// The game's sounds. Every sound id and every bundle clip is made from the recipe of its family (clicks, coins,
/// fanfares, dark stings, whooshes, impacts, appearances, loops, voices), with its pitch, length and colour varied
/// by its place in the family, so no two sounds of a family are alike. The merge bundle climbs two semitones per item
/// level. The music tracks are short chord loops.
/// </summary>
public static class Sounds
{
    /// <summary>The engine's own sample sounds, kept first in the file.</summary>
    public static readonly SoundRecipe[] EngineSamples =
    [
        new("blip", "tone", "0.09", "wave=square;hz=880;to=1320;a=0.002;d=0.03;s=0.4;r=0.03;vol=0.3"),
        new("pop", "tone", "0.12", "wave=sine;hz=380;to=1400;a=0.001;d=0.06;s=0.25;r=0.05;vol=0.8;harmonic=0.2"),
        new("chime", "arpeggio", "0.9", "wave=sine;notes=E6,G#6,B6;step=0.07;a=0.003;d=0.55;s=0;r=0.25;vol=0.45;harmonic=0.25"),
        new("whoosh", "noise", "0.45", "lp=400;to=2400;a=0.18;d=0.15;s=0.4;r=0.12;vol=0.55"),
        new("thud", "tone", "0.26", "wave=sine;hz=150;to=45;a=0.001;d=0.2;s=0;r=0.05;vol=0.9;noise=0.3;lp=500"),
        new("sparkle", "arpeggio", "0.6", "wave=triangle;notes=C7,E7,G7,C8,G7;step=0.05;a=0.001;d=0.12;s=0;r=0.06;vol=0.3;harmonic=0.3"),
        new("music_loop", "music", "-", "chords=C4:E4:G4|A3:C4:E4|F3:A3:C4|G3:B3:D4;beats=4;bpm=100;wave=triangle;vol=0.35;bass=1"),
    ];

    private static string N(double d) => Math.Round(d, 3).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A pitch <paramref name="semitones"/> above <paramref name="hz"/>.</summary>
    private static double Up(double hz, int semitones) => hz * Math.Pow(2, semitones / 12.0);

    /// <summary>A slight detune that grows along a family, so two members never share every parameter.</summary>
    private static double D(int i) => 1 + 0.004 * i;

    private static readonly string[] Waves = ["sine", "triangle", "square", "saw"];

    private sealed record Family(string Name, string[] Words, Func<string, int, SoundRecipe> Make);

    // Families in the order they are tried; the first whose word appears in the name makes the sound.
    private static readonly Family[] Families =
    [
        new("loop", ["_LOOP"], (n, i) => new(n, "tone", "1.2",
            $"wave=saw;hz={N(Up(110, i * 5) * D(i))};to={N(Up(110, i * 5 + 1) * D(i))};a=0.02;d=0;s=1;r=0.02;vol=0.35;noise=0.5;lp={N(700 + 200 * i)}")),
        new("voice", ["Reze_", "Laugh"], (n, i) => new(n, "arpeggio", N(0.34 + 0.03 * (i % 4)),
            $"wave=triangle;notes={Notes(Up(330, i * 3 % 12) * D(i), n.Contains("Worried") || n.Contains("Laugh") ? [0, -3, -5] : [0, 4, 9])};step={N(0.09 + 0.01 * (i % 3))};a=0.01;d=0.15;s=0.3;r=0.06;vol=0.4;harmonic=0.35")),
        new("dark", ["Enemy", "Creepy", "Dark", "Defeated", "Damaged", "Destroyed", "Demon", "Fail", "OutOfTime", "NoMoves", "Invalid", "Rumble", "Killed", "Dies", "Worried"], (n, i) => new(n, "tone", N(0.35 + 0.05 * (i % 5)),
            $"wave={(i % 2 == 0 ? "saw" : "square")};hz={N(Up(220, -(i * 2 % 12)) * D(i))};to={N(Up(110, -(i * 3 % 12)))};a=0.005;d=0.2;s=0.3;r=0.1;vol=0.45;noise=0.25;lp={N(600 + 60 * i % 900)}")),
        new("coin", ["Coin", "Gem", "Stone", "Kaching", "Riches", "Spend", "Buy", "Purchase", "Money", "Premium", "Sell", "Points", "Gauge", "Banked"], (n, i) => new(n, "arpeggio", N(0.22 + 0.02 * (i % 6)),
            $"wave={Waves[i % 2]};notes={Notes(Up(990, i * 2 % 12) * D(i), [0, 7, 12])};step={N(0.04 + 0.005 * (i % 4))};a=0.001;d=0.1;s=0;r=0.05;vol=0.4;harmonic=0.3")),
        new("fanfare", ["Celebrat", "Complete", "Win", "Star", "Reward", "Unlock", "LevelUp", "Mastery", "Healed", "Saved", "Got", "Collect", "Gift", "Sting", "Firework", "Happy", "Excited", "Impressed", "Leaderboard", "Double", "Residents", "Experience", "Upgrade", "Stamps"], (n, i) => new(n, "arpeggio", N(0.6 + 0.1 * (i % 6)),
            $"wave={Waves[i % 2]};notes={Notes(Up(523.25, i * 5 % 12) * D(i), i % 2 == 0 ? [0, 4, 7, 12] : [0, 5, 9, 12, 16])};step={N(0.06 + 0.01 * (i % 4))};a=0.003;d=0.4;s=0;r=0.2;vol=0.4;harmonic=0.25")),
        new("whoosh", ["Woosh", "Swoop", "Fly", "Flip", "PageTurn", "Page", "Summon", "Scatter", "Capture", "Exit", "Enter", "Shoot", "Chambered", "Sleep", "Mission"], (n, i) => new(n, "noise", N(0.3 + 0.04 * (i % 6)),
            $"lp={N((300 + 80 * (i % 7)) * D(i))};to={N(1800 + 300 * (i % 8))};a={N(0.08 + 0.02 * (i % 4))};d=0.1;s=0.4;r=0.1;vol=0.5")),
        new("impact", ["Hit", "Impact", "Drop", "Bounce", "Crack", "Shatter", "Bones", "Burst", "Trash", "Ground", "Bomb", "Shovel"], (n, i) => new(n, "tone", N(0.2 + 0.03 * (i % 5)),
            $"wave=sine;hz={N(Up(180, -(i % 9)) * D(i))};to={N(Up(50, i % 5))};a=0.001;d=0.15;s=0;r=0.05;vol=0.85;noise={N(0.2 + 0.05 * (i % 4))};lp={N(400 + 50 * (i % 6))}")),
        new("click", ["Click", "Toggle", "Select", "Tap", "TextEntry", "Search", "Edit", "Portrait", "Sort", "Tick", "Press", "Dialog", "Copy", "Find", "Choose", "Clean", "Note"], (n, i) => new(n, "tone", N(0.06 + 0.01 * (i % 4)),
            $"wave={(i % 2 == 0 ? "square" : "triangle")};hz={N(Up(660, i * 2 % 14) * D(i))};to={N(Up(660, i * 2 % 14 + (i % 3 == 0 ? -5 : 5)) * D(i))};a=0.001;d=0.03;s=0.3;r=0.02;vol=0.3")),
        new("appear", ["Appear", "Created", "Grows", "Show", "Discover", "Reveal", "Spawn", "New", "Wake", "Egg", "Open", "Revive", "Refill", "Heal", "Object", "Fruit"], (n, i) => new(n, "tone", N(0.14 + 0.02 * (i % 6)),
            $"wave={Waves[i % 2]};hz={N(Up(330, i * 3 % 12) * D(i))};to={N(Up(1200, i * 2 % 12) * D(i))};a=0.002;d=0.07;s=0.25;r=0.05;vol=0.6;harmonic={N(0.1 + 0.05 * (i % 4))}")),
        new("soft", [""], (n, i) => new(n, "tone", N(0.12 + 0.02 * (i % 5)),
            $"wave=triangle;hz={N(Up(440, i * 7 % 24) * D(i))};to={N(Up(440, i * 7 % 24 + 7) * D(i))};a=0.004;d=0.05;s=0.4;r=0.05;vol=0.45")),
    ];

    private static string Notes(double root, int[] intervals) => string.Join(",", intervals.Select(s => N(Up(root, s))));

    /// <summary>A sound made by the named family's recipe as its <paramref name="index"/>-th member.</summary>
    internal static SoundRecipe FromFamily(string family, string name, int index) => Families.First(f => f.Name == family).Make(name, index);

    private static SoundRecipe Make(string name, Dictionary<string, int> counts)
    {
        var family = Families.First(f => f.Words.Any(w => name.Contains(w, StringComparison.Ordinal)));
        int index = counts.TryGetValue(family.Name, out var c) ? c : 0;
        counts[family.Name] = index + 1;
        return family.Make(name, index);
    }

    /// <summary>The clip of each sound id (all but <c>Undefined</c>), in id order.</summary>
    public static readonly (SoundClipId Id, SoundRecipe Sound)[] Clips;

    /// <summary>The clips of each bundle (all but <c>Undefined</c>), in bundle order.</summary>
    public static readonly (SoundBundleId Id, SoundRecipe[] Sounds)[] Bundles;

    /// <summary>Item levels the merge bundle covers before it wraps around.</summary>
    public const int MergeLevels = 10;

    public static readonly (MusicTrackId Id, SoundRecipe Sound, float Volume)[] Music =
    [
        (MusicTrackId.WorldMap, new("Music_WorldMap", "music", "-", "chords=D4:F#4:A4|B3:D4:F#4|G3:B3:D4|A3:C#4:E4;beats=4;bpm=92;wave=triangle;vol=0.35;bass=1"), 0.6f),
        (MusicTrackId.LevelFriendly, new("Music_LevelFriendly", "music", "-", "chords=C4:E4:G4|F3:A3:C4|A3:C4:E4|G3:B3:D4;beats=4;bpm=108;wave=triangle;vol=0.35;bass=1"), 0.55f),
        (MusicTrackId.LevelSuspense, new("Music_LevelSuspense", "music", "-", "chords=A3:C4:E4|F3:A3:C4|D3:F3:A3|E3:G#3:B3;beats=4;bpm=84;wave=saw;vol=0.25;bass=1"), 0.5f),
        (MusicTrackId.Home, new("Music_Home", "music", "-", "chords=G3:B3:D4|E3:G3:B3|C4:E4:G4|D4:F#4:A4;beats=4;bpm=96;wave=sine;vol=0.4;bass=1"), 0.7f),
        (MusicTrackId.Friend, new("Music_Friend", "music", "-", "chords=F3:A3:C4|D4:F4:A4|A#3:D4:F4|C4:E4:G4;beats=4;bpm=104;wave=triangle;vol=0.35;bass=0"), 0.6f),
    ];

    static Sounds()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        Clips = Enum.GetValues<SoundClipId>().Where(id => id != SoundClipId.Undefined)
            .Select(id => (id, Make(id.ToString(), counts))).ToArray();
        Bundles = Enum.GetValues<SoundBundleId>().Where(id => id != SoundBundleId.Undefined)
            .Select(id => (id, BundleSounds(id, counts))).ToArray();
    }

    private static SoundRecipe[] BundleSounds(SoundBundleId id, Dictionary<string, int> counts)
    {
        var name = id.ToString();
        if (id == SoundBundleId.SFX_Bundle_Match3_Object)
            return Enumerable.Range(1, MergeLevels).Select(level => new SoundRecipe(name + "_" + level, "arpeggio", N(0.3 + 0.02 * level),
                $"wave=triangle;notes={Notes(Up(392, 2 * (level - 1)), [0, 4, 7])};step=0.05;a=0.002;d=0.2;s=0;r=0.08;vol=0.45;harmonic={N(0.15 + 0.03 * level)}")).ToArray();
        int clips = name.Contains("Reze_", StringComparison.Ordinal) ? 4 : 3;
        return Enumerable.Range(1, clips).Select(k => Make(name + "_" + k, counts)).ToArray();
    }

    /// <summary>Every row of sounds.tsv: the engine's samples, the sound ids, the bundle clips, the music.</summary>
    public static IEnumerable<SoundRecipe> All =>
        EngineSamples.Concat(Clips.Select(c => c.Sound)).Concat(Bundles.SelectMany(b => b.Sounds)).Concat(Music.Select(m => m.Sound))
            .Concat(Tiles.TileSounds.All);
}
