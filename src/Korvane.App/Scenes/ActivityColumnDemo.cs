using Korvane.Engine;
using Zarvo.Framework.Services.CRM;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Fills the camp HUD's activity column for a look: a server offer and the special offer, both passes with rewards to
/// claim (one with its arrow), welfare and the first-purchase gift with their pips, and the roulette. The scrolled
/// variant then presses the column's down arrow five times (to the passes), the end variant until it stops.
/// </summary>
public static class ActivityColumnDemo
{
    public const string Column = "hud-activities", Scrolled = "hud-activities-scrolled", End = "hud-activities-end";
    public static readonly string[] Names = [Column, Scrolled, End];

    public static void Play(string name, Component host)
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        var offer = new KZCRMOffer { Id = "demo_offer", BundleId = "gem_bundle", RemainingTime = 3600, GodChoose = true };
        var second = new KZCRMOffer { Id = "demo_special", BundleId = "coin_bundle", RemainingTime = 7200, GodChoose = true };
        CrmOffers.Offers.Add(offer);
        CrmOffers.Offers.Add(second);
        hud.ShowCRMOfferButton(offer);
        hud.ShowCRMOfferButton(second);

        Component_Vitr_SmallPassCheck.ReceiveCount = 2;
        Component_Vitr_SmallPassCheck.IsShowArrow = true;
        Component_Vitr_BigPassCheck.ReceiveCount = 5;
        SmallPassCheckManager.ButtonGate = () => true;
        hud.SmallPassButton?.SetActive(true);
        hud.BigPassButton?.SetActive(true);
        hud.RefreshSmallPassPip();
        hud.RefreshBigPassPip();

        Game.ConfigData = new CustomConfigData { Notices = [new NoticeCustom()] };
        SevenDaySignInView._isClaimed = false;
        hud.WelflakeIconGreenPip();
        Component_Vitr_FirstCharge.CanShow = true;
        Component_Vitr_FirstCharge.CanReceiveCount = 1;
        hud.FirstChargeButton?.SetActive(true);
        hud.RefreshFirstChargePip();
        SurpriseRouletteManager.surpriseRouletteDatas.Add(LuckDrawCreationData.Handed()[0]);
        hud.SurpriseRouletteButton?.SetActive(true);
        hud.uiGrid?.Reposition();
        hud.CanShowActiveArrow();
        if (name != Column) host.StartRoutine(ScrollDown(hud, name == End ? 12 : 5));
        Console.WriteLine($"Korvane: playing '{name}' at frame {Time.FrameCount}.");
    }

    private static System.Collections.IEnumerator ScrollDown(InLevel_UIEventHandler hud, int presses)
    {
        for (int p = 0; p < presses; p++)
        {
            for (int i = 0; i < 6; i++) yield return null;
            hud.activitie_Down();
        }
        // The pass button's arrow shows for three seconds: shown again once the column is where the shot wants it.
        hud.RefreshSmallPassPip();
    }
}
