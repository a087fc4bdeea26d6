using Korvane.Engine;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The popup gallery's page of the season popups no button of the game opens on its own (the single-reward claim
/// popups, the creature power popup, the gold pass gift of a redeem code), with sample rewards. The power popup closes at once here: the gallery runs
/// no season.
/// </summary>
public static class SeasonGalleryPage
{
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("season-resource-claimed", "Season coins", () => Show(new ResourceClaimedDefinition(PopupGallery.Shown("Coins"), "", 250, SeasonQuestRewardType.Coin, 1200, "ResourceIcon_Coin"))),
        ("season-boost-claimed", "Season boost", () => Show(new BoostClaimedDefinition(PopupGallery.Shown("Speed boost"), "", PopupGallery.Shown("Creatures walk, harvest and sleep faster."), 15, PopupGallery.Shown("The boost works until the season ends."),
            SeasonQuestRewardType.SpeedBoost, 10, "Icon_Bolt"))),
        ("season-object-claimed", "Season object", () => Show(new CampObjectClaimedDefinition("Treasure chest", PopupGallery.Shown("Rare"), Color.FromHex("3a7fd0"), PopupGallery.Shown("A chest full of surprises."),
            PopupGallery.Shown("It waits for you in your camp."), 2, "TreasureChest_1", true))),
        ("season-portrait-claimed", "Season portrait", () => Show(new PortraitClaimedDefinition("Mossback", "Portrait", PopupGallery.Shown("A new portrait for your camp profile."), "Mossback_Egg", false))),
        ("season-power", "Season power", () => Show(new PopupDefinition(ModalSeasonNotEnoughMagicPower.Template))),
        ("season-gold-pass-gift", "Gold pass gift", static () =>
        {
            // The gallery loads the object table alone; the gift shows a creature.
            if (MatchObjectDefinition.Definitions.Count == 0) MatchObjectDefinition.LoadAllMatchObjectDefinitions();
            if (!MatchObjectDefinition.Definitions.ContainsKey(CRMRedeemGoldPassModal.StandInCreature)) MonsterDefinition.LoadAllMonsterDefinitions();
            Show(new CRMRedeemModalGoldPassDefinition());
        }),
    ];

    private static void Show(PopupDefinition d)
    {
        SeasonScreens.RegisterAll();
        if (MatchObjectDefinition.Definitions.Count == 0) MatchObjectDefinition.LoadAllMatchObjectDefinitions();
        PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);
    }
}
