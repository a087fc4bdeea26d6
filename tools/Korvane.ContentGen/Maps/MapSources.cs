namespace Korvane.ContentGen.Maps;

/// <summary>
/// The first maps, drawn as text. Rows run from the top (y = H − 1) to y = 0. Legend: "~" no ground, "." open
/// meadow, "1" "2" "3" open dead land of that level, "C" the camera's starting square (meadow), "K" the keyhole
/// (meadow); F G H J fogged ground of that group, P Q R S T fogged ground of the camp's areas A B C D E (in the order
/// they open), X and Y the guide's small fog areas A4 and B4; lowercase: fogged and dead, level 2 ("f", "g", "p",
/// "q") or 3 ("h", "j", "r", "s", "t").
/// In zoned maps "A" is zone 2 under the keyed fog Key_A and "Z" zone 3 under fog K; every other square is zone 1.
/// </summary>
public static class MapSources
{
    /// <summary>
    /// A map: its rows, the objects on it, the first zone's keyhole (keyed to Key_A), whether its cells carry zones, and
    /// the keyholes of later zones with their marker tiles.
    /// </summary>
    public sealed record MapSource(string Name, string[] Rows, (string Kind, int X, int Y)[] Objects, (int X, int Y)? Keyhole, bool Zoned,
        (int X, int Y, int Marker)[]? ZoneKeyholes = null);

    // The first level, which the opening guide leads through: the cloud area Key_A at the top, its keyhole "K" at
    // (1, 9), and below it the four cells the guided flower walks up to the keyhole, from (1, 6).
    private static readonly string[] Start1Rows =
    [
        "~AAAA~~~",
        "AAAAAA~~",
        "~K.....~",
        ".......~",
        ".....11.",
        "....12..",
        "........",
        "....C...",
        "........",
        "..1.....",
        "........",
        "~......~",
    ];

    /// <summary>
    /// The opening guide's flowers in the first level: the board lists objects by column, then row, so these three
    /// on the west edge are its first, second and third; the second is dragged to <see cref="Start1MergeCell"/>
    /// between the other two. The merge's flower is the keyhole's key.
    /// </summary>
    public static readonly (int X, int Y)[] Start1GuideFlowers = [(0, 6), (0, 7), (1, 5)];
    public static readonly (int X, int Y) Start1MergeCell = (1, 6), Start1Keyhole = (1, 9);
    /// <summary>The cells the guided flower may be dropped on on its way to the keyhole.</summary>
    public static readonly (int X, int Y)[] Start1KeyPath = [(1, 6), (1, 7), (1, 8), (1, 9)];

    public static readonly MapSource Home = new("Level_Home",
    [
        "~~~~JJJJJJJJ~~~~",
        "~~JJJJjjJJJJJJ~~",
        "~JJJjjjJJJJJjjJ~",
        "~TTTTTTTTTTTttT~",
        "TTTTTTTTTTTTTTTT",
        "SSSSSSSSSSSSSSSS",
        "SSSSSSSSSSSSSSSS",
        "QQQPPPPPPPPPPRRR",
        "QqQPPPppPPPPPRrR",
        "QqQPPPppPPPPPRRR",
        "QQQ.12...11XXRRR",
        "QqQYYY.....XXRRr",
        "QQQYYY.C.....RrR",
        "QQQ..........RRR",
        "~QQ..........RR~",
        "~~~~.11.....~~~~",
    ],
    [
        // The guide's road through the open meadow: three eggs to merge first (the one alone is dragged onto the pair;
        // all three north of the sign post's frame, whose posts would stand in front of them), the second breed's nest under fog
        // A4, the skeleton under fog B4 with room for its bones and the flowers they turn into. The skeleton lies in
        // the fog's front row: the cell behind it stays free, so nothing standing there (the daily chest's plinth
        // comes up on the meadow behind the fog) draws over it or takes the presses meant for it.
        ("Bloomwell", 4, 1), ("Mossback_Nest", 10, 1), ("Mossback_Egg", 10, 2), ("Mossback_Egg", 11, 2), ("Mossback_Egg", 9, 3),
        ("MonsterHouse_1", 11, 4), ("Tinkerpaw_Nest", 12, 4), (Catalog.Objects.SkeletonKind, 4, 3), ("Dreamflower_2", 9, 4),
        // The third breed's eggs north of the flowers, in sight of the camera that followed the grown flower: the first
        // on open land and two on dead land beside it. The flower's life essence heals the two, and the three merge.
        ("Glimmerwing_Egg", 8, 5), ("Glimmerwing_Egg", 9, 5), ("Glimmerwing_Egg", 10, 5),
        ("Deadwood_1", 5, 5),
        ("Pebble_1", 3, 2), ("Pebble_1", 12, 1), ("Bramble_3", 7, 0), ("Coin_1", 8, 0), ("Coin_2", 9, 0),
        ("Bramble_2", 4, 7), ("Bramble_3", 10, 6), ("Satchel_1", 8, 8), ("Bramble_1", 11, 7), ("Pebble_1", 12, 6),
        ("Pebble_2", 3, 6), ("Deadwood_2", 6, 6), ("MonsterHouse_1", 9, 7),
        ("Rockpile", 1, 3), ("Pebble_3", 0, 5), ("Glimmerwing_Nest", 1, 2), ("MonsterHouse_1", 2, 7), ("Satchel_2", 0, 8),
        ("Bramble_4", 14, 2), ("Dreamflower_5", 15, 3), ("Glimmerwing_Egg", 13, 1), ("Stone_Chunk_2", 15, 6), ("Satchel_2", 13, 8),
        ("Bramble_5", 8, 12), ("Dreamflower_6", 14, 12), ("Satchel_3", 4, 10), ("Deadwood_3", 6, 14), ("Pebble_4", 11, 10), ("Berry_3", 2, 11),
        ("SignBuilding0_Build1", 7, 1),
        // Under fog C, the five-flower guide's five sprouts in a cross: the second of them is dragged onto the
        // middle one, and the five that touch merge into two (see the guide layout's five-flower cells).
        ("Dreamflower_1", 13, 5), ("Dreamflower_1", 14, 4), ("Dreamflower_1", 14, 5), ("Dreamflower_1", 15, 5), ("Dreamflower_1", 14, 6),
        // Under fog E, the hope-flower guides' objects: three buds in a row (the first is dragged onto the second) and,
        // in the row below their east end, the two twinleaves the grown flower of hope is used on. The twinleaves
        // stand east of the guide's own (9, 4), so the opening guide's step that takes the first twinleaf still finds it.
        ("Hope_Flower_5", 9, 12), ("Hope_Flower_5", 10, 12), ("Hope_Flower_5", 11, 12), ("Dreamflower_2", 11, 11), ("Dreamflower_2", 12, 11),
    ],
    null, Zoned: false);

    /// <summary>The second layout of the home camp: the camp in the south-west, its premium lands M3, N3 and O3 to the north.</summary>
    public static readonly MapSource HomeAlternate = new("Level_Home_Alternate",
    [
        "~~~~MMMMMMMM~~~~",
        "~~MMMMMMMMMMMM~~",
        "~MMMMMMMMMMMMMM~",
        "~MMMMMMMMMMMMMM~",
        "NNNNNNNNOOOOOOOO",
        "NNNNNNNNOOOOOOOO",
        "NNNNNNNNOOOOOOOO",
        "QQQQQQQ..PPPPPPP",
        "QqQQQQQ..PPPppPP",
        "QQQ.....1..RRRRR",
        "QQQ..C...12.RRRR",
        "QqQ..........RRR",
        "QQQ..........RrR",
        "~QQ...........R~",
        "~~Q..........~~~",
        "~~~~........~~~~",
    ],
    [
        ("Bloomwell", 9, 1), ("Mossback_Nest", 4, 3), ("Mossback_Egg", 3, 2), ("Mossback_Egg", 5, 2), ("MonsterHouse_1", 7, 4),
        ("Dreamflower_1", 3, 4), ("Dreamflower_1", 6, 3), ("Dreamflower_2", 8, 3), ("Pebble_1", 11, 3), ("Pebble_1", 12, 2),
        ("Bramble_3", 6, 0), ("Coin_1", 4, 0), ("Coin_2", 11, 0), ("Deadwood_1", 10, 4), ("Satchel_1", 7, 7),
        ("Tinkerpaw_Nest", 4, 6), ("Tinkerpaw_Egg", 6, 6), ("Rockpile", 12, 4), ("Berry_3", 3, 6),
        ("Pebble_2", 1, 3), ("Bramble_4", 13, 8), ("Glimmerwing_Nest", 10, 12), ("Satchel_3", 3, 12),
    ],
    null, Zoned: false);

    public static readonly MapSource Start1 = new("Level_Start_1",
    Start1Rows,
    [
        .. Start1GuideFlowers.Select(c => ("Dreamflower_1", c.X, c.Y)),
        // The rest stays east of the guided flowers and their path, so no other flower comes before them or joins their merge.
        .. PlaceOnFreeMeadow("Level_Start_1", Start1Rows, [("Dreamflower_1", 24), ("Dreamflower_3", 1), ("Satchel_1", 1)],
            key: ("Dreamflower_2", Start1Keyhole.X, Start1Keyhole.Y), reserved: (x, y) => x <= 2),
    ],
    Start1Keyhole, Zoned: true);

    // "4" marks immune dead land (only a win heals it).
    private static readonly string[] Start2Rows =
    [
        "~~..K..~~",
        "~.......~",
        "...11....",
        "..121....",
        ".........",
        "....C....",
        ".2.......",
        ".12......",
        ".........",
        ".....11..",
        "~~.....~~",
    ];

    private static readonly string[] Start3Rows =
    [
        "~~~..K..~~",
        "~........~",
        "...1......",
        "..121.....",
        "..232...1.",
        "...1....2.",
        ".....C....",
        ".1........",
        ".1....13..",
        "......1...",
        "..........",
        "~~......~~",
    ];

    private static readonly string[] Start4Rows =
    [
        "~~~...K.~~",
        "~........~",
        "..1122....",
        ".12332....",
        ".1344.....",
        "..2442....",
        "...11.....",
        "....C.....",
        ".1......1.",
        "......12..",
        ".....1231.",
        "......21..",
        "..1.......",
        "~~......~~",
    ];

    public static readonly MapSource Start2 = new("Level_Start_2",
    Start2Rows,
    PlaceOnFreeMeadow("Level_Start_2", Start2Rows, [("Rockpile", 1), ("Pebble_1", 9), ("Pebble_2", 3), ("Pebble_3", 1), ("Bramble_3", 2),
        // Three eggs hatch the creature that harvests the bushes; the flowers' life heals the dead land.
        ("Mossback_Egg", 3), ("Dreamflower_3", 2)],
        key: ("Pebble_4", 4, 10)),
    (4, 10), Zoned: true);

    public static readonly MapSource Start3 = new("Level_Start_3",
    Start3Rows,
    PlaceOnFreeMeadow("Level_Start_3", Start3Rows, [("Bramble_1", 10), ("Bramble_2", 4), ("Bramble_3", 1), ("Tinkerpaw_Egg", 7),
        ("Deadwood_1", 3), ("Satchel_2", 1),
        // The flowers' life heals the dead land the all-land goal asks for.
        ("Dreamflower_3", 3)],
        key: ("Bramble_4", 5, 11)),
    (5, 11), Zoned: true);

    public static readonly MapSource Start4 = new("Level_Start_4",
    Start4Rows,
    PlaceOnFreeMeadow("Level_Start_4", Start4Rows, [("Bramble_3", 3), ("Bramble_4", 1), ("Berry_1", 4), ("Berry_2", 2), ("Mossback_Egg", 3),
        ("Dreamflower_3", 2), ("Satchel_1", 2)],
        key: ("Berry_4", 6, 13)),
    (6, 13), Zoned: true);

    private static readonly string[] Chapter1_1Rows =
    [
        "~~ZZZZZZ~~",
        "~ZZZZZZZZ~",
        "ZZZZZZZZZZ",
        "ZZZZZZZZZZ",
        "AAAAAAAAAA",
        "AAAAAAAAAA",
        "AAAAAAAAAA",
        "..K.......",
        "...1......",
        "..12......",
        "....C.....",
        "..........",
        "~........~",
        "~~......~~",
    ];

    /// <summary>The second zone's keyhole (its key opens the challenge zone) and the challenge zone's (its key ends the level).</summary>
    private static readonly (int X, int Y) Chapter1_1ZoneTwoKeyhole = (5, 8), Chapter1_1ChallengeKeyhole = (4, 11);

    /// <summary>
    /// The first chapter level: zone 1 open with the keyhole of the keyed zone 2 above it, zone 3 (the challenge
    /// zone) at the top, opened for its energy. Each zone's target goes into a keyhole of its own, and each zone holds
    /// the flowers its target is merged from, by threes alone: zone 1 the key Dreamflower_4 (nine of the first flower,
    /// three of the second, one of the third), zone 2 its Dreamflower_5, whose keyhole opens the challenge zone, and
    /// the challenge zone its Dreamflower_6, whose keyhole ends the level.
    /// </summary>
    public static readonly MapSource Chapter1_1 = new("Level_Chapter_1_1",
    Chapter1_1Rows,
    [
        .. PlaceOnFreeMeadow("Level_Chapter_1_1", Chapter1_1Rows, [("Dreamflower_1", 9), ("Dreamflower_2", 3), ("Dreamflower_3", 1), ("Satchel_1", 1)],
            key: ("Dreamflower_4", 2, 6)),
        ("Dreamflower_5", Chapter1_1ZoneTwoKeyhole.X, Chapter1_1ZoneTwoKeyhole.Y),
        .. PlaceInZone("Level_Chapter_1_1/A", Chapter1_1Rows, 'A', [("Dreamflower_4", 2), ("Dreamflower_3", 2), ("Dreamflower_2", 3)], Chapter1_1ZoneTwoKeyhole),
        ("Dreamflower_6", Chapter1_1ChallengeKeyhole.X, Chapter1_1ChallengeKeyhole.Y),
        .. PlaceInZone("Level_Chapter_1_1/Z", Chapter1_1Rows, 'Z', [("Dreamflower_5", 2), ("Dreamflower_4", 2), ("Dreamflower_3", 3)], Chapter1_1ChallengeKeyhole),
    ],
    (2, 6), Zoned: true,
    [(Chapter1_1ZoneTwoKeyhole.X, Chapter1_1ZoneTwoKeyhole.Y, MapFiles.KeyK), (Chapter1_1ChallengeKeyhole.X, Chapter1_1ChallengeKeyhole.Y, MapFiles.KeyLast)]);

    /// <summary>The away levels of the first chapter, in play order.</summary>
    public static readonly MapSource[] AwayLevels = [Start1, Start2, Start3, Start4];

    /// <summary>Every map the generator writes.</summary>
    public static readonly MapSource[] All = [Home, HomeAlternate, Start1, Start2, Start3, Start4, Chapter1_1, Catalog.Enemies.SiegeMap, .. Catalog.PassEventLevels.Maps];

    /// <summary>A fingerprint of what a map holds (ground, dead land, fog, objects, keyholes), for its version check.</summary>
    public static string Fingerprint(MapSource m)
    {
        var text = string.Join("\n", m.Rows) + "|" + string.Join(";", m.Objects.Select(o => o.Kind + "@" + o.X + "," + o.Y)) + "|" + m.Keyhole + "|" + m.Zoned
            + (m.ZoneKeyholes is { } more ? "|" + string.Join(";", more.Select(k => k.X + "," + k.Y + "#" + k.Marker)) : "");
        uint h = 2166136261;
        foreach (char c in text) { h ^= c; h *= 16777619; }
        return h.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The fog group a camp map's letter stands for (upper or lower case), or none.</summary>
    public static string? CampFogGroup(char c) => char.ToUpperInvariant(c) switch
    {
        'P' => "A", 'Q' => "B", 'R' => "C", 'S' => "D", 'T' => "E", 'X' => "A4", 'Y' => "B4",
        'F' => "F", 'G' => "G", 'H' => "H", 'J' => "J", 'M' => "M3", 'N' => "N3", 'O' => "O3",
        _ => null,
    };

    /// <summary>Footprints larger than one cell, by kind.</summary>
    public static (int W, int H) Footprint(string kind) => kind == "Bloomwell" ? (2, 2) : (1, 1);

    /// <summary>
    /// Objects on cells of one fogged zone (the rows' <paramref name="mark"/>) other than its keyhole, at places the
    /// name picks.
    /// </summary>
    private static (string, int, int)[] PlaceInZone(string name, string[] rows, char mark, (string Kind, int Count)[] kinds, (int X, int Y) keyhole)
    {
        int w = rows[0].Length, h = rows.Length;
        var free = new List<(int X, int Y)>();
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (rows[h - 1 - y][x] == mark && (x, y) != keyhole) free.Add((x, y));
        return Scatter(name, free, kinds, []);
    }

    /// <summary>
    /// The kinds laid on the free cells after what is <paramref name="placed"/> already, each at a cell the map's name
    /// picks, so a map never changes by itself.
    /// </summary>
    private static (string, int, int)[] Scatter(string name, List<(int X, int Y)> free, (string Kind, int Count)[] kinds, List<(string, int, int)> placed)
    {
        uint state = 2166136261;
        foreach (char ch in name) { state ^= ch; state *= 16777619; }
        foreach (var (kind, count) in kinds)
            for (int i = 0; i < count && free.Count > 0; i++)
            {
                state = state * 1664525 + 1013904223;
                int pick = (int)(state % (uint)free.Count);
                placed.Add((kind, free[pick].X, free[pick].Y));
                free.RemoveAt(pick);
            }
        return placed.ToArray();
    }

    /// <summary>Objects scattered over the open meadow of a map, seeded by its name so the map never changes by itself.</summary>
    private static (string, int, int)[] PlaceOnFreeMeadow(string name, string[] rows, (string Kind, int Count)[] kinds, (string Kind, int X, int Y) key,
        Func<int, int, bool>? reserved = null)
    {
        int w = rows[0].Length, h = rows.Length;
        var free = new List<(int X, int Y)>();
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                char c = rows[h - 1 - y][x];
                if (c == '.' && (x, y) != (7, 1) && (x, y) != (key.X, key.Y) && reserved?.Invoke(x, y) != true) free.Add((x, y));
            }
        return Scatter(name, free, kinds, [(key.Kind, key.X, key.Y)]);
    }

}
