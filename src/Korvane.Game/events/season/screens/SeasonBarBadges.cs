using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.Season;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The gold pass badges of the coin, stone and energy bars: while the gold pass of a running season is owned, the
/// coin and stone bars show the season's storage factor ("1.5x") and the energy bar its compass boost ("20%+").
/// </summary>
public static class SeasonBarBadges
{
    /// <summary>The badge's text for a bar, or none when it shows no badge.</summary>
    public static string? TextFor(CurrencyID currency, bool goldPassRunning, string storageFactor, int compassPercent) =>
        !goldPassRunning ? null : currency switch
        {
            CurrencyID.Emblems or CurrencyID.Stone => storageFactor + "x",
            CurrencyID.Energy => compassPercent.ToString(CultureInfo.InvariantCulture) + "%+",
            _ => null,
        };

    /// <summary>The season can be played, runs, is not over, and the player owns its gold pass.</summary>
    public static bool GoldPassRunning() =>
        SeasonManager.ServicesReady() && SeasonManager.ConfigService() is { } c && c.IsConfigLoaded() && c.IsSeasonActive() && !c.IsSeasonOver()
        && SeasonManager.HasGoldPass();

    /// <summary>The bars of the HUD that carry a badge.</summary>
    public static void Refresh(InLevel_UIEventHandler? hud)
    {
        if (hud is null) return;
        hud.Obj_Bar_Coins?.SetGoldPassStatus();
        hud.Obj_Bar_Stone?.SetGoldPassStatus();
        hud.Obj_Bar_Physical?.SetGoldPassStatus();
    }

    /// <summary>Shows or hides a bar's badge, making it under the bar on its first showing.</summary>
    public static void Apply(Component_CurrencyBar bar)
    {
        bool running = bar.Currency is CurrencyID.Emblems or CurrencyID.Stone or CurrencyID.Energy && GoldPassRunning();
        string? text = running
            ? TextFor(bar.Currency, true, SeasonManager.GetBoostText(SeasonQuestRewardType.StorageBoost), SeasonManager.GetBoostMultiplier(SeasonQuestRewardType.CompassBoost))
            : null;
        if (text is null) { bar.GoldPassBadge?.SetActive(false); return; }
        if (bar.GoldPassBadge is not { IsDestroyed: false }) Make(bar);
        bar.GoldPassBadge!.SetActive(true);
        if (bar.GoldPassLabel is { } l && l.Text != text) l.Text = text;
    }

    private static void Make(Component_CurrencyBar bar)
    {
        // Under the bar's icon, a gold tag with the boost.
        var n = new SceneNode("GoldPassBadge", bar.Node) { LocalPosition = new Vector3(-HudTemplate.BarWidth / 2f + 8, -52, 0), Layer = bar.Node.Layer };
        var back = D.Sprite(n, "Button_Orange", Vector3.Zero, 104, 40, SpriteType.Sliced, 6);
        back.Color = Color.FromHex("ffd84a");
        var label = D.Label(n, "Boost", 26, Color.White, new Vector3(0, 1, 0), 100, 36);
        label.Depth = 7;
        label.Effect = LabelEffect.Outline;
        label.EffectColor = Color.FromHex("6a3c00");
        ListViews.SetLayer(n, bar.Node.Layer);
        bar.GoldPassBadge = n;
        bar.GoldPassLabel = label;
    }
}
