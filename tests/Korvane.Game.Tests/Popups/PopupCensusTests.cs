using System.Reflection;
using Korvane.Engine;
using Xunit.Abstractions;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;
using TilePopups = Zarvo.Woolstack.PopupManager;

namespace Zarvo.Korvane.Tests.Popups;

/// <summary>
/// Every popup the game can build is either opened from the popup gallery here, or named with the road of the game
/// that opens it. The whole list is printed with how each popup is reached, so a popup nobody reaches is named.
/// </summary>
public sealed class PopupCensusTests(ITestOutputHelper output) : BootTest
{
    /// <summary>The popups the game opens on its own roads, with how a player gets there.</summary>
    private static readonly Dictionary<string, string> GameRoads = new(StringComparer.Ordinal)
    {
        ["BackHomeComfirmPopup"] = "a level's home button, when the level is not finished",
        ["BackHomePopup"] = "a level's home button",
        ["BigPassCheckNewWindow"] = "the activity column's big pass button",
        ["CheckInGiftGag"] = "the HUD's check-in bag button",
        ["CommandCenterMenu"] = "the camp HUD's creatures button",
        ["CompleteZonePopup"] = "a level zone whose goals are all met",
        ["CostGemPopup"] = "a purchase for gems that asks to confirm its price",
        ["CumulativeRechargeWindow"] = "the activity column's spending button",
        ["CurrencyThreeChoiseWnd"] = "a currency bar's \"+\" when the currency runs short",
        ["DailyTaskInterface"] = "the camp HUD's daily tasks button",
        ["DrawnobjectDetailPopup_Kesh"] = "an object's details from a reward icon",
        ["FirstChargeWindow"] = "the HUD's first-gift button",
        ["FriendGetGift_DistributionOfEnergy"] = "a friend's gift collected in the friend hub's inbox",
        ["FriendHub"] = "the storage box's heart button",
        ["GachaStoragePopup"] = "the egg storage of the creature book",
        ["GoalFog_InfoPanel"] = "a tap on a fog area's label",
        ["GoalFog_PremiumLand_InfoPanel"] = "a tap on a premium land's label",
        ["GrowthRewardWindow"] = "the activity column's growth button",
        ["GuideForNameInput"] = "the opening guide's naming step",
        ["GuideForTip"] = "a guide tip, such as the healing statue's",
        ["IllustrationsBookMenu"] = "the HUD's illustrations book button",
        ["LandMarkGiftBagPopup"] = "a landmark's gift bag",
        ["LandMarkRepairCompletePopup"] = "a landmark's last repair step",
        ["LandMarkRepairItemPopup"] = "a landmark's repair item",
        ["LandMarkRepairPopup"] = "a tap on a broken landmark",
        ["LandMarkUpgradeExpericenTip"] = "a landmark's upgrade window, its experience tip",
        ["LandMarkUpgradePopup"] = "a tap on a repaired landmark",
        ["LandMarkUpgradeRewardTip"] = "a landmark's upgrade window, its reward tip",
        ["LevelInfoPanel"] = "a level card's info button on the world map",
        ["LevelIntroducePopup"] = "a level's first entry",
        ["LevelUpView"] = "a player level reached",
        ["LevelUpView_UnlockItems"] = "a player level reached that unlocks kinds",
        ["Menu_BringHome_Container"] = "a won level's take-home menu",
        ["ModalBackTrackingLevelReward"] = "going home from a level played again",
        ["ModalBanknote"] = "a fog area that pays banknotes",
        ["ModalBuyTime"] = "a challenge level's offer of extra time",
        ["ModalCRMRedeemGoldPass"] = "a redeemed gift mail carrying the gold pass",
        ["ModalCRMRedeemPremiumLand1"] = "a redeemed gift mail carrying a premium land",
        ["ModalCRMRedeemPremiumLand2"] = "a redeemed gift mail carrying a premium land",
        ["ModalCRMRedeemPremiumLand3"] = "a redeemed gift mail carrying a premium land",
        ["ModalCardPointPackage"] = "a main task's card point package",
        ["ModalChallengeCountdown"] = "a challenge level's clock",
        ["ModalChallengeExit"] = "a challenge level's home button",
        ["ModalChallengeFailed"] = "a challenge level lost",
        ["ModalChallengeIntro"] = "a challenge level entered",
        ["ModalChallengePass"] = "a challenge level's stage passed",
        ["ModalChallengeVictory"] = "a challenge level won",
        ["ModalChildMode"] = "a purchase while purchases are off for a child",
        ["ModalChildModeToggle"] = "the settings' purchases switch",
        ["ModalClean"] = "an object's clean action",
        ["ModalCloudLockInfo"] = "a tap on a level's locked cloud",
        ["ModalConfirmDailyPass"] = "the gem shop's daily deal tab",
        ["ModalConfirmForwardWhenVictoryChestFull"] = "a fog area opened while the victory chest is full",
        ["ModalDailyChestInfoPopup"] = "the daily chest calendar's info button",
        ["ModalDailyChestPopup"] = "the daily chest's plinth, for the redesign test group",
        ["ModalDailyPassCollect"] = "the HUD's daily gems button",
        ["ModalDailyQuest"] = "the quest ship in the camp",
        ["ModalDialogBoughtGems"] = "gems bought in the gem shop",
        ["ModalDialogConfirmPurchase"] = "a shop card's price confirmed",
        ["ModalDialogConfirmStarterPackPurchase"] = "the starter pack bought",
        ["ModalDialog_AllVictoryChestEmpty"] = "the victory chest room with every chest taken",
        ["ModalDialog_ChestPossibleRewardWindow"] = "the victory chest room's chest info",
        ["ModalDialog_DecisionEgg"] = "a tap on a mystery egg",
        ["ModalDialog_LevelOptions"] = "a level HUD's options button",
        ["ModalDialog_LiveEvent"] = "the HUD's event button during a live event",
        ["ModalDialog_VictoryChestRoom"] = "a won level's victory chest",
        ["ModalDialog_VictoryChestRoom_PurchaseConfirmation"] = "the victory chest room's paid chest",
        ["ModalDialog_WatchRVForLevelReward"] = "a level reward doubled by a video",
        ["ModalDialog_WatchRVForProgress"] = "a level's out-of-energy offer of a video",
        ["ModalDiscovery"] = "a kind met for the first time",
        ["ModalEarnChaliceWithVideo"] = "a reward doubled by a video",
        ["ModalEditCamp"] = "the camp HUD's profile picture",
        ["ModalEggBank"] = "the egg bank in the camp",
        ["ModalEggBankTip"] = "the egg bank's info button",
        ["ModalEmail"] = "the HUD's mail button",
        ["ModalGachaShop"] = "the HUD's gacha button during an event",
        ["ModalGoldPassActivated"] = "the season's gold pass bought",
        ["ModalGotChalice"] = "a chalice reward claimed",
        ["ModalLevelLoot"] = "a level's loot button",
        ["ModalMargic"] = "a fog area's goal",
        ["ModalRavoviduBook_v2_InfiniteScroller"] = "the HUD's creature book button",
        ["ModalRavoviduBook_v2_ObtainGenie"] = "a merge in the creature book",
        ["ModalResetZone"] = "a level zone reset",
        ["ModalSeasonBuffReward"] = "the season pass screen's boost rewards",
        ["ModalSeasonIntro"] = "the season's first start",
        ["ModalSeasonIntroducion"] = "the season pass screen's info button",
        ["ModalSeasonNotEnoughMagicPower"] = "the season button below its creature power",
        ["ModalSeasonPass"] = "the HUD's season button",
        ["ModalSeasonPurchase"] = "the season pass screen's gold pass button",
        ["ModalSeasonQuest"] = "the season pass screen's quest",
        ["ModalSeasonReward"] = "the season pass screen's reward rows",
        ["ModalSetRavoviduName"] = "a creature's name in its details",
        ["ModalSettings"] = "the HUD's settings button",
        ["ModalUpgradeConfirm"] = "an object's direct upgrade",
        ["ModalWakeRavovidu"] = "a sleeping creature tapped",
        ["Modal_Bingo"] = "the HUD's bingo button during an event",
        ["Modal_CloneGiftBag"] = "the flying clone's gift bag",
        ["Modal_CrazyKapow"] = "the HUD's promotion day button",
        ["Modal_DiamondRebate"] = "the gem pack promotion day's button",
        ["Modal_FogZoneUnlockPopup"] = "a level's locked zone",
        ["Modal_HouseWork"] = "a creature's house in the camp",
        ["Modal_MonsterShow"] = "a creature hatched for the first time",
        ["Modal_NotEnergyRoom"] = "a level entered without enough energy",
        ["Modal_ReportOkay"] = "a report sent from a friend's profile",
        ["Modal_SleepRoom"] = "the camp's sleep room",
        ["Modal_SleepRoomLevelDetailPopup"] = "the sleep room's level details",
        ["Modal_SurpriseRoulette"] = "the activity column's roulette button",
        ["Modal_TimedBonus"] = "a timed bonus in the camp",
        ["Modal_VideoSnowFlakeRoom"] = "the video snowflake over the camp",
        ["Modal_WelFareRoom"] = "the camp HUD's gifts button",
        ["Modal_WorldMap"] = "the camp HUD's world map button, its choice of modes",
        ["ModaliOSDeleteAccountConfirm"] = "the settings' account deletion",
        ["ModaliOSDeleteAccountSuccess"] = "the settings' account deletion, done",
        ["NewMenu_Premium_Container"] = "the gem bar's \"+\"",
        ["PayTreasureChestsPopup"] = "a paid treasure chest tapped",
        ["ScratchCardCheckWindow"] = "the activity column's scratch card button",
        ["SecretRulePopup"] = "an event area's first entry",
        ["SevenDayTaskWindow"] = "the HUD's seven-day tasks button",
        ["ShopTreasureChestsPopup"] = "the shop's chests tab",
        ["SimpleObjectDetailsPopup"] = "the info bar's details button",
        ["SmallPassCheckGiftWindow"] = "the small pass window's gift pack",
        ["SmallPassCheckWindow"] = "the activity column's small pass button",
        ["TaskInterface"] = "the HUD's main task button",
        ["TaskPromptPopup"] = "a main task's hint",
        ["ThreeAndOneGift"] = "the HUD's three-and-one gift button",
        ["ToWin_InfoPanel"] = "a level's \"To win\" panel",
        ["TreasureChestsPopup"] = "a treasure chest tapped",
        ["UIPanel_UberShop"] = "the camp HUD's shop button",
        ["VictoryScreen"] = "a level won",
        ["Vitr_PassCheck_ItemDetails_Popup"] = "a pass window's reward tapped",
        ["Vitr_Shop_ItemDetails_Popup"] = "a shop card's info button",
        ["WorldMapMenu"] = "the world map's menu button",
    };

    /// <summary>The tile game's popups its own roads open (the whole-game road plays them), with how a player gets there.</summary>
    private static readonly Dictionary<global::Zarvo.Woolstack.E_Popup, string> TileRoads = new()
    {
        [global::Zarvo.Woolstack.E_Popup.PopupResponsiveTutorial] = "the first tile level's guiding hand",
        [global::Zarvo.Woolstack.E_Popup.PopupTutorialMatch] = "the first tile level's guided taps, the match explained",
        [global::Zarvo.Woolstack.E_Popup.PopupInGameClear] = "a tile level won",
        [global::Zarvo.Woolstack.E_Popup.PopupRewardGet] = "the tile lobby's star pass reward",
        [global::Zarvo.Woolstack.E_Popup.PopupLevelnormalStart] = "the tile lobby's play button",
        [global::Zarvo.Woolstack.E_Popup.PopupLevelList] = "the tile lobby's \"Levels\" button",
        [global::Zarvo.Woolstack.E_Popup.PopupAsk] = "the back key in the tile lobby (quit?)",
        [global::Zarvo.Woolstack.E_Popup.PopupGamePause] = "a tile level's pause button or back key",
        [global::Zarvo.Woolstack.E_Popup.PopupInGameGiveUp] = "a tile level's pause, its way to the lobby",
        [global::Zarvo.Woolstack.E_Popup.PopupTutorialGameOver] = "the second tile level's first play",
        [global::Zarvo.Woolstack.E_Popup.PopupTutorialBonusSystem] = "the gold-tile level's first play",
        [global::Zarvo.Woolstack.E_Popup.PopupUnlockMelvar] = "the tile lobby after the sixth level is cleared",
    };

    private static string TileName(global::Zarvo.Woolstack.E_Popup type) => "tiles: " + type;

    /// <summary>Every popup type the tile game builds, through its own registrars.</summary>
    private static List<global::Zarvo.Woolstack.E_Popup> TilePopupTypes()
    {
        var list = new global::Zarvo.Woolstack.PopupList();
        global::Zarvo.Woolstack.LobbyExtras.Register(list);
        global::Zarvo.Woolstack.FarmLobby.RegisterPopups(list);
        global::Zarvo.Woolstack.TileEconomyPopups.Register(list);
        return list.dicPopupList.Keys.OrderBy(t => (int)t).ToList();
    }

    private static readonly string[] RegistrarNames = ["RegisterTemplate", "RegisterTemplates", "EnsureRegistered", "EnsureTemplate", "EnsureTemplates"];

    /// <summary>Registers every template the game registers on demand, through its own registrars.</summary>
    private static List<string> RegisterAllTemplates()
    {
        var failures = new List<string>();
        foreach (var type in typeof(Game).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.GetParameters().Length != 0 || m.ReturnType != typeof(void) || Array.IndexOf(RegistrarNames, m.Name) < 0) continue;
                try { m.Invoke(null, null); }
                catch (TargetInvocationException e) { failures.Add($"{type.Name}.{m.Name}: {e.InnerException?.Message}"); }
            }
        }
        return failures;
    }

    /// <summary>Every constant text of the game's code: the template names among them.</summary>
    private static HashSet<string> GameNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(Game).Assembly.GetTypes())
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsLiteral && f.FieldType == typeof(string) && f.GetRawConstantValue() is string v) names.Add(v);
        return names;
    }

    /// <summary>The registered templates whose node carries a popup.</summary>
    private static SortedSet<string> PopupTemplates()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var name in Templates.Names)
        {
            SceneNode? node = null;
            try
            {
                node = Templates.Instantiate(name);
                if (node?.GetComponent<Popup>() is not null) found.Add(name);
            }
            catch (Exception) { /* a builder that needs a running place builds no popup */ }
            finally { SceneNode.DestroyImmediate(node); }
        }
        return found;
    }

    /// <summary>Opens every gallery page's entry in turn: which popups each brings up, and what each logs as an error.</summary>
    private (SortedDictionary<string, string> Opened, List<string> Errors) OpenGallery()
    {
        var opened = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var errors = new List<string>();
        var shown = new List<Popup>();
        PopupGallery.Register();
        foreach (var entry in PopupGallery.ScriptNames)
        {
            if (Scenes.ActiveScene.Name != PopupGallery.SceneName) { Scenes.LoadScene(PopupGallery.SceneName); Host.Step(3); }
            int logAt = Host.Log.Count;
            try { PopupGallery.Open(entry); }
            catch (Exception e) { errors.Add($"{entry}: {e.GetType().Name}: {e.Message}"); }
            for (int f = 0; f < 8; f++)
            {
                Host.Step();
                Scenes.FindAll(shown);
                foreach (var p in shown)
                    if (p.IsVisible && p.Definition?.BlueprintName is { } n) opened.TryAdd(n, entry);
                // The tile game's popups stack on their own manager.
                if (TilePopups.HasInstance && TilePopups.Instance.GetCurrentPopup() is { } tile) opened.TryAdd(TileName(tile.type), entry);
            }
            var log = Host.Log;
            for (int i = logAt; i < log.Count; i++)
                if (log[i].Level >= global::Korvane.Engine.LogLevel.Error) errors.Add($"{entry}: {log[i].Message}");
            PopupManager.Instance?.HideAllPopups();
            Host.Step(2);
        }
        return (opened, errors);
    }

    [Fact]
    public void Every_popup_opens_from_the_gallery_or_is_named_with_the_road_that_opens_it()
    {
        BootToCamp();
        var (opened, errors) = OpenGallery();
        var registrarFailures = RegisterAllTemplates();
        var popups = PopupTemplates();
        foreach (var name in opened.Keys) if (!name.StartsWith("tiles: ", StringComparison.Ordinal)) popups.Add(name);

        foreach (var p in popups)
            output.WriteLine($"{p}: " + (opened.TryGetValue(p, out var entry) ? $"the popup gallery's \"{entry}\""
                : GameRoads.TryGetValue(p, out var road) ? road : "NOT REACHED"));

        var tileUnreached = new List<string>();
        foreach (var t in TilePopupTypes())
        {
            string how = opened.TryGetValue(TileName(t), out var page) ? $"the popup gallery's \"{page}\""
                : TileRoads.TryGetValue(t, out var tileRoad) ? tileRoad : "NOT REACHED";
            if (how == "NOT REACHED") tileUnreached.Add(t.ToString());
            output.WriteLine($"{TileName(t)}: {how}");
        }
        Assert.True(tileUnreached.Count == 0, "tile popups neither in the gallery nor on a named road: " + string.Join(", ", tileUnreached));

        Assert.True(registrarFailures.Count == 0, "registrars that failed: " + string.Join("; ", registrarFailures));
        var unreached = popups.Where(p => !opened.ContainsKey(p) && !GameRoads.ContainsKey(p)).ToList();
        Assert.True(unreached.Count == 0, "popups neither in the gallery nor on a named road: " + string.Join(", ", unreached));
        // A road may name a popup that only its own road registers: it must at least be a name the game's code holds.
        var names = GameNames();
        var stale = GameRoads.Keys.Where(k => !popups.Contains(k) && !names.Contains(k) && !names.Contains(k.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9'))).ToList();
        Assert.True(stale.Count == 0, "named roads to popups the game no longer builds: " + string.Join(", ", stale));
        Assert.True(errors.Count == 0, "the gallery's popups reported: " + string.Join(" | ", errors));
    }
}
