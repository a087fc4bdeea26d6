using System.Numerics;
using System.Text.RegularExpressions;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The art the quest screens draw with: the named style sprites where the art has them, else the closest
/// generated ones; object icons from the chain sprites; the experience icon.
/// </summary>
public static partial class QuestArt
{
    public const string ExperienceSprite = "Icon_Star";

    private static readonly Dictionary<string, string> Stand = new(StringComparer.Ordinal)
    {
        ["Item_Task_Main_Line"] = "Item_Level_A",
        ["Item_Task_Ordinary"] = "Panel_Blue",
        ["Main_Line_Bonus_floor"] = "Panel",
        ["Ordinary_Bonus_floor"] = "Panel",
        ["Task_Item_Gold"] = "Item_Level_A",
        ["Task_Item"] = "Item_Level_C",
        ["Button_Hexa_Floo_Shop_Big"] = "Panel",
        ["Button_Hexa_Floor_Big"] = "Panel",
    };

    /// <summary>The sprite of a style name: itself when the art has it, else its stand.</summary>
    public static string Sprite(string name) =>
        Sprites.Exists(name) ? name : Stand.TryGetValue(name, out var stand) ? stand : "Panel";

    /// <summary>The icon of an object or resource name.</summary>
    public static string IconFor(string? blueprint)
    {
        if (string.IsNullOrEmpty(blueprint)) return ExperienceSprite;
        if (Sprites.Exists(blueprint)) return IconSprites.For(blueprint);
        if (MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) && def is not null && ObjectTemplates.SpriteNameFor(def) is { Length: > 0 } art && Sprites.Exists(art))
            return IconSprites.For(art);
        return ExperienceSprite;
    }

    /// <summary>A flying experience icon under <paramref name="parent"/>.</summary>
    public static SceneNode ExpIcon(SceneNode parent, string name)
    {
        var n = new SceneNode(name, parent);
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = ExperienceSprite; s.Width = 72; s.Height = 72; s.Depth = 40;
        return n;
    }

    /// <summary>The text without its colour tags.</summary>
    public static string StripColour(string text) => ColourTag().Replace(text ?? "", "");

    [GeneratedRegex(@"\[([0-9a-fA-F]{6}|-)\]")]
    private static partial Regex ColourTag();
}
