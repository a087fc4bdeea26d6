using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// How the scratch-card screens dress for the holiday of the running event: the coin, the tab icons, the preview's
/// picture and the HUD button's prize per event type; Halloween and Christmas each bring their own backdrop and
/// decorations, any other holiday keeps the window's plain look.
/// </summary>
public sealed record ScratchCardLook(string Coin, string TabIcon1, string TabIcon2, string PreIcon, string HudIcon, bool Halloween, bool Christmas)
{
    public const string HalloweenType = "Halloween", ChristmasType = "Christmas";

    /// <summary>The window's own look, for a holiday without one of its own (Thanksgiving).</summary>
    public static readonly ScratchCardLook Plain = new("ResourceIcon_ScratchCoin", "Icon_ScratchCard_Shop", "Icon_ScratchCard", "Icon_ScratchCard", "Icon_ScratchCard", false, false);

    public static readonly ScratchCardLook OfHalloween = new("Scratch_coin", "Icon_scratch_card_Unselect", "Icon_scratch_card_Selected",
        "Icon_scratch_grand prize", "Icon_scratch_grand prize", true, false);

    public static readonly ScratchCardLook OfChristmas = new("Scratch_coin_Christmas", "Icon_scratch_card_shop_Unselect_Christmas", "Icon_scratch_card_Selected_Christmas",
        "ScratchFactory_Christmas_Building", "Icon_Father_Christmas_Snow_Sculpture", false, true);

    /// <summary>The look of an event type, by its name.</summary>
    public static ScratchCardLook For(string? type) => type switch
    {
        HalloweenType => OfHalloween,
        ChristmasType => OfChristmas,
        _ => Plain,
    };
}

public sealed partial class Component_Vitr_ScratchCardCheck
{
    public UiSprite? ActivityCoin, ActivityButtonCoin, OnceMoreCoin, SettlemCoin, TabIcon1, TabIcon2, PreIcon;
    public SceneNode? PreHoliday, PreChristmas, HalloweenBG, ChristmasBG, HalloweenSet1, HalloweenSet2, ChristmasSet1, ChristmasSet2;

    /// <summary>The look the window wears now.</summary>
    public ScratchCardLook ShownLook { get; private set; } = ScratchCardLook.Plain;

    /// <summary>Dresses the window for the current event's holiday (a cached window may meet another holiday later).</summary>
    public void SetLook(string? type)
    {
        var look = ScratchCardLook.For(type);
        ShownLook = look;
        P(PreHoliday, look.Halloween); P(HalloweenBG, look.Halloween);
        P(PreChristmas, look.Christmas); P(ChristmasBG, look.Christmas);
        P(HalloweenSet1, look.Halloween); P(HalloweenSet2, look.Halloween);
        P(ChristmasSet1, look.Christmas); P(ChristmasSet2, look.Christmas);
        foreach (var coin in new[] { ActivityCoin, ActivityButtonCoin, OnceMoreCoin, SettlemCoin })
            if (coin is not null) coin.SpriteName = look.Coin;
        if (TabIcon1 is not null) TabIcon1.SpriteName = look.TabIcon1;
        if (TabIcon2 is not null) TabIcon2.SpriteName = look.TabIcon2;
        if (PreIcon is not null) PreIcon.SpriteName = look.PreIcon;

        static void P(SceneNode? n, bool on) { if (n is not null && n.ActiveSelf != on) n.SetActive(on); }
    }

    /// <summary>The two holidays' backdrops (over the frame, under everything else) and their decorations.</summary>
    private static void BuildLooks(Component_Vitr_ScratchCardCheck popup, SceneNode window)
    {
        var halloween = D.Sprite(window, "ScratchCard_Halloween_Floor", new Vector3(0, -40, 0), W - 60, H - 190, SpriteType.Sliced, 1);
        halloween.Node.Name = "HalloweenBG";
        popup.HalloweenBG = halloween.Node;
        popup.HalloweenSet1 = Deco(window, "HalloweenSet1", "Scratch_Deco_Halloween", new Vector3(-W / 2f + 70, -H / 2f + 70, 0), 150);
        popup.HalloweenSet2 = Deco(window, "HalloweenSet2", "Scratch_Deco_Halloween_Bat", new Vector3(W / 2f - 80, -H / 2f + 70, 0), 130);
        var christmas = D.Sprite(window, "ScratchCard_Christmas_Floor", new Vector3(0, -40, 0), W - 60, H - 190, SpriteType.Sliced, 1);
        christmas.Node.Name = "ChristmasBG";
        popup.ChristmasBG = christmas.Node;
        popup.ChristmasSet1 = Deco(window, "ChristmasSet1", "Scratch_Deco_Christmas_Tree", new Vector3(-W / 2f + 70, -H / 2f + 80, 0), 160);
        popup.ChristmasSet2 = Deco(window, "ChristmasSet2", "Icon_Father_Christmas_Snow_Sculpture", new Vector3(W / 2f - 80, -H / 2f + 80, 0), 150);
    }

    private static SceneNode Deco(SceneNode parent, string name, string sprite, Vector3 pos, int size)
    {
        var s = D.Sprite(parent, sprite, pos, size, size, SpriteType.Simple, 2);
        s.Node.Name = name;
        return s.Node;
    }
}
