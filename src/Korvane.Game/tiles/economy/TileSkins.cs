// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using Korvane.Engine;
using SkiaSharp;
using K = Zarvo.Korvane;

namespace Zarvo.Woolstack;

/// <summary>A tile-art set: the block under each tile, the tile pictures and the gold picture (sprite names).</summary>
public sealed class ArtSet
{
    public string block = K.TileArt.Block;
    public string[] tileArts = Array.Empty<string>();
    public string gold = K.TileArt.Gold;

    /// <summary>The sprite of tile picture i, wrapped into the set.</summary>
    public string ArtName(int i) => tileArts.Length == 0 ? K.TileArt.ArtName(i) : tileArts[((i % tileArts.Length) + tileArts.Length) % tileArts.Length];
}

/// <summary>A background: the icon of the lists and popups and the picture placed behind the level (sprite names).</summary>
public sealed class BackgroundSet
{
    public string icon = K.TileArt.Backdrop;
    public string background = K.TileArt.Backdrop;
}

public sealed class TileArtData
{
    public required ArtSet artSet;
    public required SpecSkin spec;
}

public sealed class BackgroundData
{
    public required BackgroundSet backgroundSet;
    public required SpecSkin spec;
}

/// <summary>
/// The skins the game shows: one <see cref="TileArtData"/> per tile-art row and one <see cref="BackgroundData"/> per
/// background row, in table order, leaving out rows meant for a later version of the app. Also answers which art set
/// and background the level draws: the selected ones, or the first (id 1) when the selected id is not shown.
/// </summary>
public static class SkinDataManager
{
    public const int DefaultId = 1;

    /// <summary>The version rows are compared with; the app's own unless a test sets it.</summary>
    public static Func<string> AppVersion { get; set; } = static () => PlayerDataManager.AppVersion() ?? Application.Version;

    private static List<SpecSkin>? s_tileRows, s_backRows;
    private static string? s_tileVersion, s_backVersion;
    private static readonly List<TileArtData> s_tileArts = new();
    private static readonly List<BackgroundData> s_backgrounds = new();
    private static int s_artId = int.MinValue, s_backId = int.MinValue;
    private static ArtSet? s_art;
    private static BackgroundSet? s_back;
    private static readonly ArtSet Fallback = new() { tileArts = SkinArt.DefaultPictures() };

    /// <summary>
    /// Whether a row belongs to this version: an empty or unreadable version counts as shown, and a missing part of
    /// a version counts 0 ("1.2" is "1.2.0").
    /// </summary>
    public static bool IsShown(SpecSkin row, string appVersion)
    {
        int need = VersionNumberParser.ParseVersionNumber(row.updatedVersion), app = VersionNumberParser.ParseVersionNumber(appVersion);
        return need == 0 || app == 0 || need <= app;
    }

    private static bool Listed<T>(List<T> list, int id, Func<T, int> idOf)
    {
        for (int i = 0; i < list.Count; i++) if (idOf(list[i]) == id) return true;
        return false;
    }

    public static IReadOnlyList<TileArtData> TileArts
    {
        get
        {
            var rows = SpecDataManager.specData.specTileArt;
            var v = AppVersion();
            if (!ReferenceEquals(rows, s_tileRows) || v != s_tileVersion)
            {
                s_tileRows = rows;
                s_tileVersion = v;
                s_tileArts.Clear();
                // The first row of an id wins.
                foreach (var r in rows) if (r is not null && IsShown(r, v) && !Listed(s_tileArts, r.id, static t => t.spec.id)) s_tileArts.Add(new TileArtData { artSet = SkinArt.ArtSetOf(r.sourceName), spec = r });
                s_artId = int.MinValue;
            }
            return s_tileArts;
        }
    }

    public static IReadOnlyList<BackgroundData> Backgrounds
    {
        get
        {
            var rows = SpecDataManager.specData.specBackground;
            var v = AppVersion();
            if (!ReferenceEquals(rows, s_backRows) || v != s_backVersion)
            {
                s_backRows = rows;
                s_backVersion = v;
                s_backgrounds.Clear();
                foreach (var r in rows) if (r is not null && IsShown(r, v) && !Listed(s_backgrounds, r.id, static t => t.spec.id)) s_backgrounds.Add(new BackgroundData { backgroundSet = SkinArt.BackgroundOf(r.sourceName), spec = r });
                s_backId = int.MinValue;
            }
            return s_backgrounds;
        }
    }

    public static TileArtData? GetTileArt(int id)
    {
        var list = TileArts;
        for (int i = 0; i < list.Count; i++) if (list[i].spec.id == id) return list[i];
        return null;
    }

    public static BackgroundData? GetBackground(int id)
    {
        var list = Backgrounds;
        for (int i = 0; i < list.Count; i++) if (list[i].spec.id == id) return list[i];
        return null;
    }

    /// <summary>
    /// Puts a selection that no longer names a shown skin back to the first one (a table changed, or the save was
    /// edited); a kept selection is left alone. True when something was put back.
    /// </summary>
    public static bool CheckSelection(PlayerDataManager pd)
    {
        var skins = pd.userData.skinData;
        bool changed = false;
        if (GetTileArt(skins.selectedTileArt) is null && skins.selectedTileArt != DefaultId)
        {
            pd.Log($"[Woolstack] The selected tile art {skins.selectedTileArt} is not in the tables; the first one is used.");
            skins.selectedTileArt = DefaultId;
            changed = true;
        }
        if (GetBackground(skins.selectedBackground) is null && skins.selectedBackground != DefaultId)
        {
            pd.Log($"[Woolstack] The selected background {skins.selectedBackground} is not in the tables; the first one is used.");
            skins.selectedBackground = DefaultId;
            changed = true;
        }
        return changed;
    }

    /// <summary>The art set the level draws: the selected one, else the first, else the built-in pictures.</summary>
    public static ArtSet CurrentArtSet(PlayerDataManager pd)
    {
        _ = TileArts;
        int id = pd.userData.skinData.selectedTileArt;
        if (id == s_artId && s_art is not null) return s_art;
        s_artId = id;
        s_art = (GetTileArt(id) ?? GetTileArt(DefaultId))?.artSet ?? Fallback;
        return s_art;
    }

    /// <summary>The backdrop behind the level and on the title: the selected background, else the first.</summary>
    public static string CurrentBackdrop(PlayerDataManager pd)
    {
        _ = Backgrounds;
        int id = pd.userData.skinData.selectedBackground;
        if (id != s_backId || s_back is null)
        {
            s_backId = id;
            s_back = (GetBackground(id) ?? GetBackground(DefaultId))?.backgroundSet ?? new BackgroundSet();
        }
        return s_back.background;
    }
}

/// <summary>
/// The skins' generated art, named by each row's source name: "tileart_1" and "background_1" are the tile game's own
/// pictures and backdrop; every other set draws twenty pictures ("TileSkin_{source}_Art_{i}"), a block in its own hue
/// ("TileSkin_{source}_Block") and shares the gold coin; every other background is an evening sky in its own colours
/// ("TileBg_{source}", with a small "TileBg_{source}_Icon"). A source name the art does not know draws the first set.
/// </summary>
public static class SkinArt
{
    public const string ArtPrefix = "TileSkin_", BackPrefix = "TileBg_";

    /// <summary>A set's look: picture shapes start at an offset, hues at another, and its block hue.</summary>
    private readonly record struct ArtLook(int ShapeShift, int HueShift, string BlockHue);

    /// <summary>A background's look: sky top and bottom, two hill colours.</summary>
    private readonly record struct BackLook(string Top, string Bottom, string Hill, string Hill2);

    private static readonly Dictionary<string, ArtLook> ArtLooks = new(StringComparer.Ordinal)
    {
        ["tileart_2"] = new(3, 4, "teal"),
        ["tileart_3"] = new(6, 8, "pink"),
        ["tileart_4"] = new(1, 2, "indigo"),
        ["tileart_5"] = new(8, 6, "lime"),
    };

    private static readonly Dictionary<string, BackLook> BackLooks = new(StringComparer.Ordinal)
    {
        ["background_2"] = new("1e3c72", "7fb8e6", "3f7f5a", "2f6a4c"),
        ["background_3"] = new("f08a5d", "f9d976", "b86b3a", "9c5a30"),
        ["background_4"] = new("0f2027", "2c5364", "264d3b", "1d3d2f"),
        ["background_5"] = new("ffd1dc", "fff0f5", "9fd39f", "86c086"),
    };

    private static readonly string[] Shapes = ["star", "circle", "hex", "tri", "heart", "drop", "square", "flower", "moon", "diamond"];

    private static readonly RecipeArtSetHandle art = new();

    public static bool Knows(string sourceName, bool background) =>
        background ? sourceName == "background_1" || BackLooks.ContainsKey(sourceName) : sourceName == "tileart_1" || ArtLooks.ContainsKey(sourceName);

    internal static string[] DefaultPictures()
    {
        var n = new string[K.TileArt.ArtCount];
        for (int i = 0; i < n.Length; i++) n[i] = K.TileArt.ArtName(i);
        return n;
    }

    public static ArtSet ArtSetOf(string sourceName)
    {
        art.Ensure();
        if (!ArtLooks.ContainsKey(sourceName ?? "")) return new ArtSet { tileArts = DefaultPictures() };
        var pics = new string[K.TileArt.ArtCount];
        for (int i = 0; i < pics.Length; i++) pics[i] = ArtPrefix + sourceName + "_Art_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new ArtSet { block = ArtPrefix + sourceName + "_Block", tileArts = pics, gold = K.TileArt.Gold };
    }

    public static BackgroundSet BackgroundOf(string sourceName)
    {
        art.Ensure();
        if (!BackLooks.ContainsKey(sourceName ?? "")) return new BackgroundSet();
        return new BackgroundSet { icon = BackPrefix + sourceName + "_Icon", background = BackPrefix + sourceName };
    }

    /// <summary>Shape, hue and ring of picture i of a look: ten shapes in two hue rows, the second ringed, all twenty apart.</summary>
    private static string PictureParams(ArtLook look, int i)
    {
        var hues = ArtPalette.HueNames;
        string shape = Shapes[(i + look.ShapeShift) % Shapes.Length];
        string hue = hues[(i % 10 + look.HueShift + (i < 10 ? 0 : 5)) % hues.Length];
        return "shape=" + shape + ";hue=" + hue + ";ring=" + (i < 10 ? "0" : "1");
    }

    private sealed class RecipeArtSetHandle
    {
        private bool done;

        public void Ensure()
        {
            if (done) return;
            done = true;
            K.TileArt.Ensure();
            ArtRecipes.Register(new ArtRecipe("tsFace", 1, 160, 176, Face));
            ArtRecipes.Register(new ArtRecipe("tsBackdrop", 1, 256, 144, Backdrop));
            Sprites.AddResolver(Resolve);
        }
    }

    private static Sprite? Resolve(string name)
    {
        if (!Engine.IsRunning) return null;
        if (name.StartsWith(BackPrefix, StringComparison.Ordinal))
        {
            bool icon = name.EndsWith("_Icon", StringComparison.Ordinal);
            var source = name.Substring(BackPrefix.Length, name.Length - BackPrefix.Length - (icon ? 5 : 0));
            if (!BackLooks.TryGetValue(source, out var b)) return null;
            var p = "top=" + b.Top + ";bottom=" + b.Bottom + ";hill=" + b.Hill + ";hill2=" + b.Hill2;
            return K.RecipeSprite.Render(name, "tsBackdrop", icon ? 192 : 256, icon ? 108 : 144, p, 100, "Tile skin");
        }
        if (!name.StartsWith(ArtPrefix, StringComparison.Ordinal)) return null;
        var rest = name.AsSpan(ArtPrefix.Length);
        int cut = rest.IndexOf("_Art_", StringComparison.Ordinal);
        if (rest.EndsWith("_Block", StringComparison.Ordinal))
        {
            var source = rest[..^6].ToString();
            if (!ArtLooks.TryGetValue(source, out var look)) return null;
            return K.RecipeSprite.Render(name, "tsFace", 160, 176, "hue=" + look.BlockHue, 100, "Tile skin");
        }
        if (cut < 0 || !int.TryParse(rest[(cut + 5)..], out int i) || i < 0 || i >= K.TileArt.ArtCount) return null;
        if (!ArtLooks.TryGetValue(rest[..cut].ToString(), out var l)) return null;
        return K.RecipeSprite.Render(name, "tgPic", 128, 128, PictureParams(l, i), 100, "Tile skin");
    }

    /// <summary>A rounded tile in the set's hue, lighter on top, with a thicker lower edge.</summary>
    private static void Face(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        var tone = ArtPalette.Tone(x.Params.Get("hue"), 0.45f, 1.1f);
        float edge = h * 0.09f, r = w * 0.16f;
        using (var under = ArtPaint.RoundRect(2, edge, w - 4, h - edge - 2, r))
            ArtPaint.Flat(c, under, tone.Shade, tone.Outline, 3);
        using var top = ArtPaint.RoundRect(2, 2, w - 4, h - edge - 4, r);
        ArtPaint.Body(c, top, ArtPalette.Tone(x.Params.Get("hue"), 0.18f, 1.35f), 3, specular: false);
    }

    private static void Backdrop(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        SKColor Hex(string key) => SKColor.TryParse(x.Params.Get(key) ?? "", out var col) ? col : SKColors.Gray;
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [Hex("top"), Hex("bottom")], SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, w, h, sky);
        using var hill = new SKPaint { IsAntialias = true, Color = Hex("hill") };
        c.DrawOval(new SKRect(-w * 0.3f, h * 0.68f, w * 0.7f, h * 1.4f), hill);
        hill.Color = Hex("hill2");
        c.DrawOval(new SKRect(w * 0.3f, h * 0.74f, w * 1.3f, h * 1.45f), hill);
    }
}
