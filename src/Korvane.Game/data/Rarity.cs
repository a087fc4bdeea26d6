/*
 * Maps a rarity id to its display data and gives rarities an order and equality. A RarityID is the
 * key for everything: it picks a record from Rarities, which can translate its name and paint a
 * UiLabel, or it picks one sprite name or colour straight from a per-screen table. The records and
 * tables are static, built once when the type is initialized, and shared by all callers; the
 * tables are ordinary mutable dictionaries, so a write through one reference is seen everywhere.
 * TranslateTerm is shared static state too, and is consulted at each read of Name, so names read
 * before it is installed come back as raw terms. Comparison, equality and hashing rest on the
 * numeric id alone.
 */
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>How rare a kind is. Only Common to Mythical have a <see cref="Rarity"/> record and lookup entries.</summary>
public enum RarityID
{
    /// <summary>
    /// Being zero, this is the value of a RarityID field that was never set. The Dictionary tables
    /// below have no such key, so indexing them with it throws KeyNotFoundException; use
    /// TryGetValue where an id may be unset.
    /// </summary>
    NONE = 0,
    /// <summary>
    /// The numbers from here on are the ranking: the comparison operators of Rarity cast to int, so
    /// Common (1) &lt; Rare (3) &lt; Mythical (6). Renumbering or inserting a member in the middle
    /// changes the results of those comparisons.
    /// </summary>
    Common = 1,
    Uncommon = 2,
    Rare = 3,
    Epic = 4,
    Legendary = 5,
    Mythical = 6,
    /// <summary>
    /// Premium (7) and Event (8) are numerically above Mythical (6), so a test such as id &gt;=
    /// RarityID.Mythical also accepts them, although the tables hold no entry for either.
    /// </summary>
    Premium = 7,
    Event = 8,
}

/// <summary>What the screens show for a rarity: its name term, label colours and per-screen sprites and colours.</summary>
public sealed class Rarity : IEquatable<Rarity>
{
    /// <summary>
    /// The only field that counts as identity: operators, Equals and GetHashCode read nothing else.
    /// As it is readonly, a record's hash stays stable while it serves as a dictionary key.
    /// </summary>
    public readonly RarityID Rareness;
    /// <summary>
    /// A translation term, not display text. Name passes it to TranslateTerm on each read, so a
    /// change of language shows at the next read, and falls back to the term both when no delegate
    /// is set and when the delegate returns null.
    /// </summary>
    public readonly string m_locKey_Name;
    public readonly Color TextColor;
    public readonly Color TextShadowColor;

    /// <summary>
    /// Stores the values unchecked and does not add the record to Rarities. A second record built
    /// with the same rareness but other colours compares equal to the one in the table.
    /// </summary>
    public Rarity(RarityID rareness, string locKeyName, Color textColor, Color textShadowColor)
    {
        Rareness = rareness;
        m_locKey_Name = locKeyName;
        TextColor = textColor;
        TextShadowColor = textShadowColor;
    }

    /// <summary>The translation lookup; the localization layer installs it. Without one the term itself is shown.</summary>
    public static Func<string, string>? TranslateTerm;

    /// <summary>The rarity's name in the player's language.</summary>
    public string Name => TranslateTerm?.Invoke(m_locKey_Name) ?? m_locKey_Name;

    /// <summary>Draws a label in the rarity's style: its text colour, and its shadow colour on the outline or shadow.</summary>
    public void FormatRarityLabel(UiLabel? label)
    {
        // A missing label is skipped silently, so a screen that lacks this label can still make
        // the call.
        if (label is null) return;
        label.Color = TextColor;
        // Only the colour of the effect is set; which effect the label draws, if any, is not
        // touched here.
        label.EffectColor = TextShadowColor;
    }

    /// <summary>Writes the text into the label, then draws it in the rarity's style.</summary>
    public void FormatRarityLabel(UiLabel? label, string text)
    {
        // This check cannot be left to the overload called below, because label.Text is written
        // before that call and would throw on null.
        if (label is null) return;
        label.Text = text;
        FormatRarityLabel(label);
    }

    /// <summary>
    /// The colour constants must stay above Rarities: static field initializers run in textual
    /// order, so records built earlier would copy unset colours. Components are floats from 0 to 1,
    /// here 178/255 = 0.698039, while the Color32 tables below use bytes. "Rare" in these names
    /// does not mean the Rare tier: this gray belongs to Common, and only the blue is Rare's text
    /// colour.
    /// </summary>
    public static readonly Color Color_RareGray = new(0.698039f, 0.698039f, 0.698039f, 1f);
    public static readonly Color Color_RareGreen = new(0.25098f, 0.803922f, 0.745098f, 1f);
    public static readonly Color Color_RareBlue = new(0.415686f, 0.733333f, 0.976471f, 1f);
    public static readonly Color Color_RareOrange = new(1f, 0.611765f, 0f, 1f);
    public static readonly Color Color_RareYellow = new(0.831373f, 0.705882f, 0f, 1f);
    public static readonly Color Color_RarePink = new(0.964706f, 0.545098f, 0.823529f, 1f);
    /// <summary>
    /// Translucent light gray, with alpha 0.557, about 142 of 255. Of the six records only Rare
    /// uses it as shadow colour; the others take the black below.
    /// </summary>
    public static readonly Color Color_RareWhiteBG = new(0.863f, 0.863f, 0.863f, 0.557f);
    public static readonly Color Color_RareBlackBG = new(0f, 0f, 0f, 0.554f);

    /// <summary>
    /// Each record repeats its key as its first argument. Nothing checks that the two agree, and
    /// comparisons use the record's own value, so change both together. A new tier needs an entry
    /// here and in each table that its screens read.
    /// </summary>
    public static readonly UberDictionary<RarityID, Rarity> Rarities = new("Rarities", "Rarity")
    {
        [RarityID.Common] = new(RarityID.Common, "Script/Rarity_Common", Color_RareGray, Color_RareBlackBG),
        [RarityID.Uncommon] = new(RarityID.Uncommon, "Script/Rarity_Uncommon", Color_RareGreen, Color_RareBlackBG),
        [RarityID.Rare] = new(RarityID.Rare, "Script/Rarity_Rare", Color_RareBlue, Color_RareWhiteBG),
        [RarityID.Epic] = new(RarityID.Epic, "Script/Rarity_Epic", Color_RareOrange, Color_RareBlackBG),
        [RarityID.Legendary] = new(RarityID.Legendary, "Script/Rarity_Legendary", Color_RareYellow, Color_RareBlackBG),
        [RarityID.Mythical] = new(RarityID.Mythical, "Script/Rarity_Mythical", Color_RarePink, Color_RareBlackBG),
    };

    /// <summary>
    /// The suffixes run E, D, C, B, A, S from Common up to Mythical, so Rare gives "Item_Level_C".
    /// </summary>
    public static readonly Dictionary<RarityID, string> RaritySpriteIconBGName = new()
    {
        [RarityID.Common] = "Item_Level_E",
        [RarityID.Uncommon] = "Item_Level_D",
        [RarityID.Rare] = "Item_Level_C",
        [RarityID.Epic] = "Item_Level_B",
        [RarityID.Legendary] = "Item_Level_A",
        [RarityID.Mythical] = "Item_Level_S",
    };

    /// <summary>
    /// Holds the same names as RaritySpriteIconBGName but is a separate dictionary, so an edit to
    /// one does not reach the other.
    /// </summary>
    public static readonly Dictionary<RarityID, string> stripSpriteRarity = new()
    {
        [RarityID.Common] = "Item_Level_E",
        [RarityID.Uncommon] = "Item_Level_D",
        [RarityID.Rare] = "Item_Level_C",
        [RarityID.Epic] = "Item_Level_B",
        [RarityID.Legendary] = "Item_Level_A",
        [RarityID.Mythical] = "Item_Level_S",
    };

    public static readonly Dictionary<RarityID, string> RaritySpriteBGName = new()
    {
        [RarityID.Common] = "shop_Mall_Item_Box_E",
        [RarityID.Uncommon] = "shop_Mall_Item_Box_D",
        [RarityID.Rare] = "shop_Mall_Item_Box_C",
        [RarityID.Epic] = "shop_Mall_Item_Box_B",
        [RarityID.Legendary] = "shop_Mall_Item_Box_A",
        [RarityID.Mythical] = "shop_Mall_Item_Box_S",
    };

    public static readonly Dictionary<RarityID, string> RaritySpriteLevelBGName = new()
    {
        [RarityID.Common] = "shop_Store_Item_Level_E",
        [RarityID.Uncommon] = "shop_Store_Item_Level_D",
        [RarityID.Rare] = "shop_Store_Item_Level_C",
        [RarityID.Epic] = "shop_Store_Item_Level_B",
        [RarityID.Legendary] = "shop_Store_Item_Level_A",
        [RarityID.Mythical] = "shop_Store_Item_Level_S",
    };

    /// <summary>
    /// Hues in sprite names are specific to each table: Epic is purple and Legendary orange here,
    /// while the label text colour of Epic is orange. Look the name up rather than building it from
    /// a colour word.
    /// </summary>
    public static readonly Dictionary<RarityID, string> tabSpriteRarity = new()
    {
        [RarityID.Common] = "QVUI-CreatureBook-Tab-Grey",
        [RarityID.Uncommon] = "QVUI-CreatureBook-Tab-Green",
        [RarityID.Rare] = "QVUI-CreatureBook-Tab-Blue",
        [RarityID.Epic] = "QVUI-CreatureBook-Tab-Purple",
        [RarityID.Legendary] = "QVUI-CreatureBook-Tab-Orange",
        [RarityID.Mythical] = "QVUI-CreatureBook-Tab-Pink",
    };

    /// <summary>
    /// Uses the same colour words as tabSpriteRarity up to Legendary; Mythical differs, with Yellow
    /// here and Pink there.
    /// </summary>
    public static readonly Dictionary<RarityID, string> tabFrameSpriteRarity = new()
    {
        [RarityID.Common] = "QVUI-CreatureBook-Quantity-Grey",
        [RarityID.Uncommon] = "QVUI-CreatureBook-Quantity-Green",
        [RarityID.Rare] = "QVUI-CreatureBook-Quantity-Blue",
        [RarityID.Epic] = "QVUI-CreatureBook-Quantity-Purple",
        [RarityID.Legendary] = "QVUI-CreatureBook-Quantity-Orange",
        [RarityID.Mythical] = "QVUI-CreatureBook-Quantity-Yellow",
    };

    public static readonly Dictionary<RarityID, string> ExchangeBgSpriteRarity = new()
    {
        [RarityID.Common] = "illbook_Illustrated_Book_Grey",
        [RarityID.Uncommon] = "illbook_Illustrated_Book_Green",
        [RarityID.Rare] = "illbook_Illustrated_Book_Blue",
        [RarityID.Epic] = "illbook_Illustrated_Book_Red",
        [RarityID.Legendary] = "illbook_Illustrated_Book_Purple",
        [RarityID.Mythical] = "illbook_Illustrated_Book_Orange",
    };

    public static readonly Dictionary<RarityID, string> MonsterShowBg = new()
    {
        [RarityID.Common] = "Character_Appearance_Bottom_Plate_Mask",
        [RarityID.Uncommon] = "Character_Appearance_Bottom_Plate_Green",
        [RarityID.Rare] = "Character_Appearance_Bottom_Plate_Blue",
        [RarityID.Epic] = "Character_Appearance_Bottom_Plate_Orange",
        [RarityID.Legendary] = "Character_Appearance_Bottom_Plate_Red",
        [RarityID.Mythical] = "Character_Appearance_Bottom_Plate_Purple",
    };

    /// <summary>
    /// Follows the hues of MonsterShowBg from Uncommon up: green, blue, orange, red, purple. Common
    /// has a key as well, so indexing it does not throw.
    /// </summary>
    public static readonly Dictionary<RarityID, string> MonsterShowApertureBg = new()
    {
        [RarityID.Common] = "",
        [RarityID.Uncommon] = "aperture_green",
        [RarityID.Rare] = "aperture_blue",
        [RarityID.Epic] = "aperture_orange",
        [RarityID.Legendary] = "aperture_red",
        [RarityID.Mythical] = "aperture_purple",
    };

    public static readonly Dictionary<RarityID, string> MonsterShowStar = new()
    {
        [RarityID.Common] = "",
        [RarityID.Uncommon] = "Star_Green",
        [RarityID.Rare] = "Star_Blue",
        [RarityID.Epic] = "Star_Orange",
        [RarityID.Legendary] = "Star_Red",
        [RarityID.Mythical] = "Star_Purple",
    };

    /// <summary>
    /// Common has no entry here, unlike in the other tables, so stripEggBankRarity[RarityID.Common]
    /// throws KeyNotFoundException. Callers that may hold a Common id need TryGetValue.
    /// </summary>
    public static readonly Dictionary<RarityID, string> stripEggBankRarity = new()
    {
        [RarityID.Uncommon] = "Egg_Trough_Grade_D",
        [RarityID.Rare] = "Egg_Trough_Grade_C",
        [RarityID.Epic] = "Egg_Trough_Grade_B",
        [RarityID.Legendary] = "Egg_Trough_Grade_A",
        [RarityID.Mythical] = "Egg_Trough_Grade_S",
    };

    /// <summary>
    /// Epic is orange, Legendary red and Mythical violet here, whereas the records' text colours
    /// for Legendary and Mythical are yellow and pink. The two sets are not interchangeable.
    /// </summary>
    public static readonly Dictionary<RarityID, Color32> RarityTextureRarityColor = new()
    {
        [RarityID.Common] = new Color32(185, 186, 187, 255),
        [RarityID.Uncommon] = new Color32(54, 176, 116, 255),
        [RarityID.Rare] = new Color32(40, 172, 219, 255),
        [RarityID.Epic] = new Color32(227, 147, 34, 255),
        [RarityID.Legendary] = new Color32(227, 74, 72, 255),
        [RarityID.Mythical] = new Color32(123, 98, 239, 255),
    };

    public static readonly Dictionary<RarityID, Color32> RaritySpriteLevelFontColor = new()
    {
        [RarityID.Common] = new Color32(211, 211, 211, 255),
        [RarityID.Uncommon] = new Color32(190, 248, 191, 255),
        [RarityID.Rare] = new Color32(169, 255, 249, 255),
        [RarityID.Epic] = new Color32(255, 255, 255, 255),
        [RarityID.Legendary] = new Color32(255, 215, 168, 255),
        [RarityID.Mythical] = new Color32(255, 168, 168, 255),
    };

    public static readonly Dictionary<RarityID, Color32> RaritySpriteLabelFontColor = new()
    {
        [RarityID.Common] = new Color32(83, 83, 83, 255),
        [RarityID.Uncommon] = new Color32(11, 80, 52, 255),
        [RarityID.Rare] = new Color32(4, 72, 91, 255),
        [RarityID.Epic] = new Color32(108, 47, 14, 255),
        [RarityID.Legendary] = new Color32(106, 16, 16, 255),
        [RarityID.Mythical] = new Color32(46, 33, 117, 255),
    };

    /// <summary>
    /// Uncommon and Rare share one pale cyan and the other four are white, so the tier cannot be
    /// told from this colour alone.
    /// </summary>
    public static readonly Dictionary<RarityID, Color32> RaritySpriteLvLabelFontColor = new()
    {
        [RarityID.Common] = new Color32(255, 255, 255, 255),
        [RarityID.Uncommon] = new Color32(169, 255, 249, 255),
        [RarityID.Rare] = new Color32(169, 255, 249, 255),
        [RarityID.Epic] = new Color32(255, 255, 255, 255),
        [RarityID.Legendary] = new Color32(255, 255, 255, 255),
        [RarityID.Mythical] = new Color32(255, 255, 255, 255),
    };

    public static readonly Dictionary<RarityID, Color32> RaritySpriteLvFontOutlIneColor = new()
    {
        [RarityID.Common] = new Color32(100, 100, 100, 255),
        [RarityID.Uncommon] = new Color32(7, 97, 34, 255),
        [RarityID.Rare] = new Color32(6, 67, 128, 255),
        [RarityID.Epic] = new Color32(114, 65, 31, 255),
        [RarityID.Legendary] = new Color32(181, 17, 36, 255),
        [RarityID.Mythical] = new Color32(127, 40, 152, 255),
    };

    /// <summary>
    /// Close to RaritySpriteLvFontOutlIneColor but not a copy: only Rare and Mythical are
    /// identical. Uncommon, for example, is (16, 137, 10) here and (7, 97, 34) there.
    /// </summary>
    public static readonly Dictionary<RarityID, Color32> RaritySpriteLevelFontOutlIneColor = new()
    {
        [RarityID.Common] = new Color32(114, 114, 114, 255),
        [RarityID.Uncommon] = new Color32(16, 137, 10, 255),
        [RarityID.Rare] = new Color32(6, 67, 128, 255),
        [RarityID.Epic] = new Color32(114, 62, 31, 255),
        [RarityID.Legendary] = new Color32(128, 6, 6, 255),
        [RarityID.Mythical] = new Color32(127, 40, 152, 255),
    };

    public static readonly Dictionary<RarityID, Color32> TabTextureRarityColor = new()
    {
        [RarityID.Common] = new Color32(185, 186, 187, 255),
        [RarityID.Uncommon] = new Color32(75, 175, 126, 255),
        [RarityID.Rare] = new Color32(63, 180, 221, 255),
        [RarityID.Epic] = new Color32(222, 163, 79, 255),
        [RarityID.Legendary] = new Color32(232, 104, 102, 255),
        [RarityID.Mythical] = new Color32(133, 126, 224, 255),
    };

    public static readonly Dictionary<RarityID, Color32> TabLightRarityColor = new()
    {
        [RarityID.Common] = new Color32(232, 232, 232, 255),
        [RarityID.Uncommon] = new Color32(156, 255, 210, 255),
        [RarityID.Rare] = new Color32(156, 237, 255, 255),
        [RarityID.Epic] = new Color32(255, 240, 156, 255),
        [RarityID.Legendary] = new Color32(255, 238, 145, 255),
        [RarityID.Mythical] = new Color32(201, 199, 255, 255),
    };

    /// <summary>
    /// Legendary and Mythical repeat the values of TabTextureRarityColor; the four lower tiers have
    /// shades of their own.
    /// </summary>
    public static readonly Dictionary<RarityID, Color32> SnowFlakeRoomTextureRarityColor = new()
    {
        [RarityID.Common] = new Color32(173, 173, 173, 255),
        [RarityID.Uncommon] = new Color32(56, 176, 117, 255),
        [RarityID.Rare] = new Color32(51, 169, 210, 255),
        [RarityID.Epic] = new Color32(227, 148, 61, 255),
        [RarityID.Legendary] = new Color32(232, 104, 102, 255),
        [RarityID.Mythical] = new Color32(133, 126, 224, 255),
    };

    public static readonly Dictionary<RarityID, Color32> ThreeAndOneRarityColor = new()
    {
        [RarityID.Common] = new Color32(185, 186, 187, 255),
        [RarityID.Uncommon] = new Color32(54, 176, 116, 255),
        [RarityID.Rare] = new Color32(74, 190, 224, 255),
        [RarityID.Epic] = new Color32(228, 172, 82, 255),
        [RarityID.Legendary] = new Color32(227, 74, 72, 255),
        [RarityID.Mythical] = new Color32(140, 121, 228, 255),
    };

    /// <summary>
    /// Differs from ThreeAndOneRarityColor in Epic alone, (255, 230, 140) against (228, 172, 82). A
    /// change to another tier's shade has to be made in both tables to keep them matched.
    /// </summary>
    public static readonly Dictionary<RarityID, Color32> ThreeAndOneRarityLightColor = new()
    {
        [RarityID.Common] = new Color32(185, 186, 187, 255),
        [RarityID.Uncommon] = new Color32(54, 176, 116, 255),
        [RarityID.Rare] = new Color32(74, 190, 224, 255),
        [RarityID.Epic] = new Color32(255, 230, 140, 255),
        [RarityID.Legendary] = new Color32(227, 74, 72, 255),
        [RarityID.Mythical] = new Color32(140, 121, 228, 255),
    };

    public static readonly Dictionary<RarityID, Color32> ColorOfBottomPlateOnBackOfLottery = new()
    {
        [RarityID.Common] = new Color32(128, 139, 139, 255),
        [RarityID.Uncommon] = new Color32(47, 147, 92, 255),
        [RarityID.Rare] = new Color32(21, 139, 174, 255),
        [RarityID.Epic] = new Color32(193, 63, 54, 255),
        [RarityID.Legendary] = new Color32(186, 123, 26, 255),
        [RarityID.Mythical] = new Color32(99, 77, 204, 255),
    };

    public static readonly Dictionary<RarityID, Color32> MonsterShowTitleColor = new()
    {
        [RarityID.Common] = new Color32(255, 255, 255, 255),
        [RarityID.Uncommon] = new Color32(218, 252, 212, 255),
        [RarityID.Rare] = new Color32(191, 218, 251, 255),
        [RarityID.Epic] = new Color32(252, 237, 212, 255),
        [RarityID.Legendary] = new Color32(252, 212, 212, 255),
        [RarityID.Mythical] = new Color32(230, 212, 252, 255),
    };

    public static readonly Dictionary<RarityID, Color32> MonsterShowNameColor = new()
    {
        [RarityID.Common] = new Color32(255, 255, 255, 255),
        [RarityID.Uncommon] = new Color32(52, 203, 97, 255),
        [RarityID.Rare] = new Color32(49, 137, 244, 255),
        [RarityID.Epic] = new Color32(244, 164, 94, 255),
        [RarityID.Legendary] = new Color32(244, 94, 94, 255),
        [RarityID.Mythical] = new Color32(161, 94, 244, 255),
    };

    /// <summary>
    /// Equals MonsterShowTitleColor except for Legendary, whose red is 255 here and 252 there.
    /// </summary>
    public static readonly Dictionary<RarityID, Color32> MonsterShowDutyColor = new()
    {
        [RarityID.Common] = new Color32(255, 255, 255, 255),
        [RarityID.Uncommon] = new Color32(218, 252, 212, 255),
        [RarityID.Rare] = new Color32(191, 218, 251, 255),
        [RarityID.Epic] = new Color32(252, 237, 212, 255),
        [RarityID.Legendary] = new Color32(255, 212, 212, 255),
        [RarityID.Mythical] = new Color32(230, 212, 252, 255),
    };

    /// <summary>
    /// In this and the three following tables Common, Uncommon and Rare are opaque white, and only
    /// Epic and above carry a colour of their own.
    /// </summary>
    public static readonly Dictionary<RarityID, Color32> ChangeMiracleBackGroundColor = new()
    {
        [RarityID.Common] = new Color32(255, 255, 255, 255),
        [RarityID.Uncommon] = new Color32(255, 255, 255, 255),
        [RarityID.Rare] = new Color32(255, 255, 255, 255),
        [RarityID.Epic] = new Color32(238, 179, 115, 255),
        [RarityID.Legendary] = new Color32(238, 115, 115, 255),
        [RarityID.Mythical] = new Color32(155, 141, 214, 255),
    };

    public static readonly Dictionary<RarityID, Color32> ChangeMiracleLightColor = new()
    {
        [RarityID.Common] = new Color32(255, 255, 255, 255),
        [RarityID.Uncommon] = new Color32(255, 255, 255, 255),
        [RarityID.Rare] = new Color32(255, 255, 255, 255),
        [RarityID.Epic] = new Color32(255, 246, 194, 255),
        [RarityID.Legendary] = new Color32(255, 241, 207, 255),
        [RarityID.Mythical] = new Color32(204, 194, 255, 255),
    };

    /// <summary>
    /// Alpha matters here: Epic and Mythical have 36 of 255, about 14% opacity, and Legendary 41,
    /// about 16%. Code that copies only red, green and blue would draw them far too strongly.
    /// </summary>
    public static readonly Dictionary<RarityID, Color32> ChangeMiracleStarsColor = new()
    {
        [RarityID.Common] = new Color32(255, 255, 255, 255),
        [RarityID.Uncommon] = new Color32(255, 255, 255, 255),
        [RarityID.Rare] = new Color32(255, 255, 255, 255),
        [RarityID.Epic] = new Color32(216, 144, 64, 36),
        [RarityID.Legendary] = new Color32(218, 105, 105, 41),
        [RarityID.Mythical] = new Color32(130, 104, 218, 36),
    };

    public static readonly Dictionary<RarityID, Color32> ChangeMiracleColorBackGround = new()
    {
        [RarityID.Common] = new Color32(255, 255, 255, 255),
        [RarityID.Uncommon] = new Color32(255, 255, 255, 255),
        [RarityID.Rare] = new Color32(255, 255, 255, 255),
        [RarityID.Epic] = new Color32(253, 241, 187, 255),
        [RarityID.Legendary] = new Color32(253, 205, 187, 255),
        [RarityID.Mythical] = new Color32(230, 206, 246, 255),
    };

    /// <summary>
    /// The four ordering operators read Rareness on both sides without a null check, so a null
    /// operand throws NullReferenceException, unlike == and !=.
    /// </summary>
    public static bool operator >(Rarity a, Rarity b) => (int)a.Rareness > (int)b.Rareness;
    public static bool operator <(Rarity a, Rarity b) => (int)a.Rareness < (int)b.Rareness;
    public static bool operator >=(Rarity a, Rarity b) => (int)a.Rareness >= (int)b.Rareness;
    public static bool operator <=(Rarity a, Rarity b) => (int)a.Rareness <= (int)b.Rareness;
    /// <summary>
    /// Two nulls are equal and a null never equals a record. The "is null" patterns are needed:
    /// writing a == null inside this operator would call it again without end.
    /// </summary>
    public static bool operator ==(Rarity? a, Rarity? b) => a is null ? b is null : b is not null && a.Rareness == b.Rareness;
    public static bool operator !=(Rarity? a, Rarity? b) => !(a == b);

    /// <summary>
    /// Compares the id only, in step with ==, so both give the same answer for any pair with a
    /// non-null left side.
    /// </summary>
    public bool Equals(Rarity? other) => other is not null && other.Rareness == Rareness;

    /// <summary>A rarity never equals an object of another type.</summary>
    public override bool Equals(object? obj) => obj is Rarity r && Equals(r);

    /// <summary>
    /// Hashes the same field that Equals compares, so equal records land in the same bucket; Rare
    /// hashes to 3.
    /// </summary>
    public override int GetHashCode() => (int)Rareness;

    /// <summary>
    /// Gives the enum member's name, such as "Rare", untranslated; text for players comes from
    /// Name.
    /// </summary>
    public override string ToString() => Rareness.ToString();
}
