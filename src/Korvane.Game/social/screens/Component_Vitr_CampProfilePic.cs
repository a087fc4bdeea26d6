using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// A player's camp picture wherever a player is shown. A picture is named by the profile's text: one of the twelve
/// shipped pictures ("Profile_picture_1" to "Profile_picture_12"), a season portrait won from the season pass
/// ("Portrait_Season_" and its season), or the season address form a gold-pass player saves (the portrait's name
/// between "/profile_pics/" and ".png"). Every one of them ships with the game, so nothing is downloaded; any other
/// address (another player's data included) is never fetched and shows the default picture.
/// The view wears the Facebook frame for a picture handed over from Facebook and the gold frame for the season
/// address form while the player holds the gold pass.
/// </summary>
public static class Component_Vitr_CampProfilePic
{
    /// <summary>The picture an empty profile shows.</summary>
    public const string DefaultPicture = "Profile_picture_9";
    public const string BuiltInPrefix = "Profile_picture_", SeasonPrefix = "Portrait_Season_";
    public const int BuiltInCount = 12;
    public const string HighlightName = "Highlight", FbFrameName = "FbFrame", GoldFrameName = "GoldFrame";

    /// <summary>The shipped pictures by number, 1 to 12.</summary>
    private static readonly string[] BuiltIns = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[BuiltInCount];
        for (int i = 0; i < names.Length; i++) names[i] = BuiltInPrefix + (i + 1).ToString(CultureInfo.InvariantCulture);
        return names;
    }

    /// <summary>The name of shipped picture <paramref name="number"/> (1 to 12).</summary>
    public static string BuiltIn(int number) => BuiltIns[Math.Clamp(number, 1, BuiltInCount) - 1];

    /// <summary>How a picture shows: the sprite, whether its name is a shipped picture, and the frames it wears.</summary>
    public readonly record struct Look(string Sprite, bool Found, bool FbFrame, bool GoldFrame);

    /// <summary>
    /// The picture's name inside an address: for a text holding ".png", what lies between the first "/profile_pics/"
    /// and the last ".png" (an address without "/profile_pics/" has no name and gives ""); any other text as it is.
    /// </summary>
    public static string CleanUpPictureUrl(string? url)
    {
        var s = url ?? "";
        int png = s.LastIndexOf(".png", StringComparison.Ordinal);
        if (png < 0) return s;
        const string folder = "/profile_pics/";
        int at = s.IndexOf(folder, StringComparison.Ordinal);
        if (at < 0 || at + folder.Length > png) return "";
        return s.Substring(at + folder.Length, png - at - folder.Length);
    }

    /// <summary>A shipped picture or a season portrait: the names the game carries art for.</summary>
    public static bool IsShipped(string name)
    {
        if (name.StartsWith(BuiltInPrefix, StringComparison.Ordinal))
            return int.TryParse(name.AsSpan(BuiltInPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                && n is >= 1 and <= BuiltInCount && name.Length == BuiltInPrefix.Length + (n >= 10 ? 2 : 1);
        if (name.StartsWith(SeasonPrefix, StringComparison.Ordinal) && name.Length > SeasonPrefix.Length)
        {
            for (int i = SeasonPrefix.Length; i < name.Length; i++) if (name[i] is < '0' or > '9') return false;
            return true;
        }
        return false;
    }

    /// <summary>How a profile's picture text shows (allocation-free for the names a profile carries).</summary>
    public static Look Resolve(string? url)
    {
        var picture = string.IsNullOrEmpty(url) ? DefaultPicture : url;
        var name = CleanUpPictureUrl(picture);
        bool found = IsShipped(name);
        bool fb = picture.Contains("fb", StringComparison.Ordinal);
        bool gold = picture.Contains(".png", StringComparison.Ordinal) && SeasonManager.CanPlaySeasonFeature && SeasonManager.HasGoldPass();
        return new Look(found ? name : DefaultPicture, found, fb, gold);
    }

    /// <summary>The built-in picture number of a name, else 0 (season portraits and addresses have none).</summary>
    public static int Number(string? url)
    {
        var name = CleanUpPictureUrl(url);
        if (!IsShipped(name) || !name.StartsWith(BuiltInPrefix, StringComparison.Ordinal)) return 0;
        return int.Parse(name.AsSpan(BuiltInPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the picture on a view, with the frames it wears when the view has them (see <see cref="AddFrames"/>).</summary>
    public static void Apply(UiSprite? pic, string? url)
    {
        if (pic is null) return;
        var look = Resolve(url);
        pic.SpriteName = look.Sprite;
        pic.Color = Color.White;
        SetFrame(pic, FbFrameName, look.FbFrame);
        SetFrame(pic, GoldFrameName, look.GoldFrame);
    }

    /// <summary>Shows or hides the selection frame of a view that has one.</summary>
    public static void SetIsActive(UiSprite? pic, bool on) => SetFrame(pic, HighlightName, on);

    private static void SetFrame(UiSprite? pic, string name, bool on)
    {
        if (pic?.Node.Find(name) is { } frame) frame.SetActive(on);
    }

    /// <summary>Gives a picture view its selection, Facebook and gold frames, all hidden until a picture asks for them.</summary>
    public static void AddFrames(UiSprite pic, bool highlight)
    {
        int w = pic.Width + pic.Width / 6, h = pic.Height + pic.Height / 6;
        if (highlight) Frame(pic, HighlightName, "ProfilePic_Highlight", w + 8, h + 8, pic.Depth - 1);
        Frame(pic, FbFrameName, "ProfilePic_FbFrame", w, h, pic.Depth + 1);
        Frame(pic, GoldFrameName, "ProfilePic_GoldFrame", w, h, pic.Depth + 1);
    }

    private static void Frame(UiSprite pic, string name, string sprite, int w, int h, int depth)
    {
        var n = new SceneNode(name, pic.Node);
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Width = w; s.Height = h; s.Depth = depth;
        n.SetActive(false);
    }
}
