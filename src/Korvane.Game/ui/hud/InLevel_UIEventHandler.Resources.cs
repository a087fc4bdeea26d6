using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The currency bars' depths against the screens over the HUD.</summary>
public partial class InLevel_UIEventHandler
{
    /// <summary>
    /// Gives each currency bar that has its own panel the depth asked for, keeping whether it shows; the energy bar
    /// shows at its depth when <paramref name="physical"/> is not 0 and it has a panel, and is hidden otherwise.
    /// </summary>
    public void ShowResources(int stone, int coin, int premium, int magic, int physical, int banknote)
    {
        SetBarDepth(Obj_Bar_Stone, stone);
        SetBarDepth(Obj_Bar_Coins, coin);
        SetBarDepth(Obj_Bar_Premium, premium);
        SetBarDepth(Obj_Bar_Magic, magic);
        SetBarDepth(Obj_Bar_Banknote, banknote);
        if (Obj_Bar_Physical is not { } energy) return;
        var panel = energy.Node.GetComponent<UiPanel>();
        bool show = physical != 0 && panel is not null;
        energy.Node.SetActive(show);
        if (show) panel!.Depth = physical;
    }

    private static void SetBarDepth(Component_CurrencyBar? bar, int depth)
    {
        if (bar?.Node.GetComponent<UiPanel>() is { } panel) panel.Depth = depth;
    }
}
