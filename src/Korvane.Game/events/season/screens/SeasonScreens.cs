/*
 * Has each season modal register its own template, one call after another in a fixed list; nothing
 * is caught here, so an exception from one call leaves the modals below it unregistered and
 * reaches whoever called RegisterAll.
 */
namespace Zarvo.Korvane;

/// <summary>The season's screens, registered with the HUD's screens.</summary>
public static class SeasonScreens
{
    public static void RegisterAll()
    {
        ModalSeasonPass.RegisterTemplate();
        CRMRedeemGoldPassModal.RegisterTemplate();
        ModalSeasonPurchase.RegisterTemplate();
        ModalGoldPassActivated.RegisterTemplate();
        ModalSeasonIntro.RegisterTemplate();
        ModalSeasonResourceClaimed.RegisterTemplate();
        ModalSeasonBoostClaimed.RegisterTemplate();
        ModalSeasonCampObjectClaimed.RegisterTemplate();
        ModalSeasonPortraitClaimed.RegisterTemplate();
        ModalSeasonReward.RegisterTemplate();
        ModalSeasonBuffReward.RegisterTemplate();
        ModalSeasonQuest.RegisterTemplate();
        ModalSeasonIntroducion.RegisterTemplate();
        ModalSeasonNotEnoughMagicPower.RegisterTemplate();
    }
}
