/*
 * Carries out the custom operation that an object kind's tap behaviour can name. BuildCalls fills
 * a table of hooks by name once, and TapInternal runs the behaviour's hook on its own component
 * after the loot drop and the sound. Some hooks work through a method here, others hand the owner
 * straight to another feature. Coins, stone and premium end in DoFly, while bundle chests fill the
 * owner's custom loot and then use the class's shared DropLoot methods. The hooks share m_owner,
 * isOne, m_lootLeftToDrop and m_tapBehaviorSuccess with the tap itself, so changing one of these
 * here affects the steps that follow.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The custom tap calls: the one extra operation a kind's tap behaviour may name, run on every counted tap after
/// the tap's loot and sound. The names resolve through a closed table, so a table names only these.
/// </summary>
public partial class Component_OnTapBehavior
{
    public const string k_landmarkRepairedTerm = "Misc/SignBuilding_Repaired";

    /// <summary>
    /// Static fields are set in the order they are written, so BuildCalls runs before CallLog
    /// exists. That works because the hooks read CallLog only when a tap runs them; BuildCalls
    /// itself must not use it.
    /// </summary>
    private static readonly Dictionary<string, NamedHook> s_calls = BuildCalls();

    /// <summary>Calls into features that have not landed, by name, for the ones whose feature has no stand-in of its own.</summary>
    public static readonly FeatureCallLog CallLog = new();

    public static IReadOnlyCollection<string> TapOperationNames => s_calls.Keys;

    /// <summary>
    /// Gives null for a name that is not in the table. A null name is replaced before the lookup
    /// because a dictionary throws on a null key.
    /// </summary>
    public static NamedHook? FindTapOperation(string name) => s_calls.TryGetValue(name ?? "", out var call) ? call : null;

    private static Dictionary<string, NamedHook> BuildCalls()
    {
        // Ordinal comparison makes the names case-sensitive: "snowflake_ue" does not find
        // SnowFlake_UE.
        var t = new Dictionary<string, NamedHook>(StringComparer.Ordinal);
        // Assigning through the indexer means that a name added twice silently keeps the later
        // hook instead of throwing.
        void Add(string name, Action<Component_OnTapBehavior> run) => t[name] = new NamedHook(name) { RunTap = run };

        // With nameof the method's name is also the key, so renaming such a method changes the
        // name that behaviours must use. Operations with no method of that name here are keyed by
        // a plain string.
        Add(nameof(CustomCall_TrySpawnBonusEgg), c => c.CustomCall_TrySpawnBonusEgg());
        Add(nameof(CustomCall_NeighborHealerActivate), c => c.CustomCall_NeighborHealerActivate());
        Add(nameof(CustomCall_MonsterHomeTapped), c => c.CustomCall_MonsterHomeTapped());
        Add("CustomCall_OnTapZariShip", c => { DailyQuestsStandIn.Log.Record("OpenDailyQuests", c.m_owner); DailyCamp.OnTapShip(); });
        Add(nameof(SnowFlake_UE), c => c.SnowFlake_UE());
        Add("ShowVideoSnowFlake", c => Component_VideoSnowFlakeRoom.Show(c.m_owner));
        Add(nameof(ShowCloneBag), c => c.ShowCloneBag());
        Add("ShowEnergeBoosterPack", c => PackageConfigureManger.ShowFlierPopup(c.m_owner));
        Add(nameof(CustomCall_LandMarkTap), c => c.CustomCall_LandMarkTap());
        Add(nameof(CustomCall_ShowDeadTreeTip), _ => CustomCall_ShowDeadTreeTip());
        Add(nameof(CustomCall_EmblemTapped), c => c.CustomCall_EmblemTapped());
        Add(nameof(AwardSingleCoin), c => c.AwardSingleCoin());
        Add(nameof(CustomCall_EventCurrencyTapped), c => c.CustomCall_EventCurrencyTapped());
        Add("CustomCall_OnDailyChestPlinthTapped", c => { if (c.m_owner is { } plinth) DailyChest.DailyChestManager.OnPlinthTapped(plinth); });
        Add(nameof(CustomCall_StoneTapped), c => c.CustomCall_StoneTapped());
        Add("CustomCall_TreeTapped", _ => TapFeedback.ShowGameTip("Guide_New_Arrival_21"));
        Add("CustomCall_Stormbottle", _ => GuideTipOnce("Guide_Mayor_Note_Descript_63", "Guide_Mayor_Note_Descript_64", "Stormbottle", false));
        Add("CustomCall_TransferBook", _ => GuideTipOnce("Guide_Mayor_Note_Descript_79", "Guide_Mayor_Note_Descript_80", "TransferBook", false));
        Add(nameof(CustomCall_PremiumTapped), c => c.CustomCall_PremiumTapped());
        Add(nameof(CustomCall_PointsTapped), c => c.CustomCall_PointsTapped());
        Add(nameof(CustomCall_EnergyTapped), c => c.CustomCall_EnergyTapped());
        // The call is logged before the component is looked up, so the tap is on record even when
        // the owner is gone or has no such component. The area hooks below follow the same order.
        Add("CustomCall_TomeTipTapped", c => { CallLog.Record("CustomCall_TomeTipTapped", c.m_owner); c.m_owner?.GetComponent<Component_TomeTipObj>()?.DrawnObjectTapped(); });
        // A tap on a zone cover on the board reaches the cover, as a press on its sign does.
        Add("CustomCall_FogAreaTapped_CloudDungeon", c => { CallLog.Record("CustomCall_FogAreaTapped_CloudDungeon", c.m_owner); c.m_owner?.Node.GetComponent<Component_FogArea>()?.Tapped(); });
        Add("CustomCall_FrozeAreaTapped", c => { CallLog.Record("CustomCall_FrozeAreaTapped", c.m_owner); c.m_owner?.Node.GetComponent<Component_FrozeArea>()?.OnTap(); });
        Add("CustomCall_FogFirstAreaTapped", c => { CallLog.Record("CustomCall_FogFirstAreaTapped", c.m_owner); c.m_owner?.Node.GetComponent<Component_Fog_FirstZone>()?.OnTap(); });
        Add("CustomCall_KeyTapped_CloudDungeon", c => { CallLog.Record("CustomCall_KeyTapped_CloudDungeon", c.m_owner); Modal_MysticCloudLock.ShowForTappedKey(); });
        // A tap that picks a fog area's label on the board reaches the area, as a press on its button does.
        Add("CustomCall_FogAreaTapped", c => { CallLog.Record("CustomCall_FogAreaTapped", c.m_owner); c.m_owner?.Node.GetComponent<Component_FogArea>()?.Tapped(); });
        Add(nameof(CustomCall_EggNestTapped), c => c.CustomCall_EggNestTapped());
        Add(nameof(CustomCall_ScratchCard), c => c.CustomCall_ScratchCard());
        Add(nameof(CustomCall_StarterPackGoldChestOpen), c => c.CustomCall_StarterPackGoldChestOpen());
        Add("CustomCall_OnTapAlarmBonus", c => Component_AlarmBonus.OnTapped(c.m_owner));
        Add(nameof(CustomCall_StarterPackDialogOpen), c => c.CustomCall_StarterPackDialogOpen());
        Add(nameof(CustomCall_TimedBundleDialogOpen), c => c.CustomCall_TimedBundleDialogOpen());
        // The four dupe hooks share two controller methods, and the last argument alone separates
        // the free variant (true) from the other (false).
        Add("CustomCall_ProgressionDupeDialogOpen", c => { if (c.m_owner is { } o) VxProgressionDupeController.CustomCall_ProgressionDupeDialogOpen(o, false); });
        Add("CustomCall_ProgressionDupeDialogOpenFree", c => { if (c.m_owner is { } o) VxProgressionDupeController.CustomCall_ProgressionDupeDialogOpen(o, true); });
        Add("CustomCall_ProgressionDupePurchasedTap", c => { if (c.m_owner is { } o) VxProgressionDupeController.CustomCall_ProgressionDupePurchasedTap(o, false); });
        Add("CustomCall_ProgressionDupePurchasedTapFree", c => { if (c.m_owner is { } o) VxProgressionDupeController.CustomCall_ProgressionDupePurchasedTap(o, true); });
        Add("CustomCall_ScorePuzzle_Generator", _ => GuiManager.ErrorMessage("Competition events are deprecated!"));
        Add(nameof(Drop_Loot_CustomLootOnly), c => c.Drop_Loot_CustomLootOnly());
        Add(nameof(DropLoot_ScorePuzzleGenerator), c => c.DropLoot_ScorePuzzleGenerator());
        Add("CustomCall_TapMonument", c => c.m_owner?.Node.GetComponent<RizuradidaMonument>()?.Tapped());
        Add(nameof(CustomCall_TapTemporaryObject), c => c.CustomCall_TapTemporaryObject());
        // Does nothing, but being in the table lets the name resolve, and the rest of the tap runs
        // as usual.
        Add("CustomCall_DirectUpgrade", _ => { });
        Add(nameof(CustomCall_JeweledEggTapped), c => c.CustomCall_JeweledEggTapped());
        Add(nameof(CustomCall_MysteryEggTapped), c => c.CustomCall_MysteryEggTapped());
        Add("CustomCall_HealingStatuesTapped", _ => GuideTipOnce("Guide_Mayor_Note_Descript_53", "Guide_Mayor_Note_Descript_54", "ClickFountain", false));
        Add("CustomCall_FlowerOfHopeTapped", _ => GuideTipOnce("Guide_Mayor_Note_Descript_59", "Guide_Mayor_Note_Descript_60", "HopeOfFlower", true));
        Add("CustomCall_ShakeCamera", _ => Tween.ShakeCamera_VerticalImpact());
        Add("CustomCall_SeasonDecisionEggActivate", c => { if (c.m_owner is { } o) EggTaps.SeasonDecisionEggTapped(o); });
        Add(nameof(CustomCall_LootOrbTap), c => c.CustomCall_LootOrbTap());
        Add("CustomCall_TapVendingMachine", c => { if (c.m_owner is { } o) VendingMachineViewPopup.Show(o); });
        Add(nameof(CustomCall_ShowObjectPopup), c => c.CustomCall_ShowObjectPopup());
        Add("CustomCall_ShowGachaStoragePopup", c => { if (c.m_owner is { } o) EggTaps.StorageTapped(o); });
        return t;
    }

    /// <summary>A guide tip shown once (not while a guide runs, unless told), remembered as shown.</summary>
    private static void GuideTipOnce(string title, string text, string picture, bool evenDuringGuide)
    {
        // The picture name must match a SpriteType member exactly, including case. One that does
        // not parse shows no tip and raises no error.
        if (!Enum.TryParse(picture, out GuideForTip.SpriteType kind)) return;
        GuideForTip.ShowOnce(kind, "Script/" + title, "Script/" + text, evenDuringGuide);
    }

    // ---------------------------------------------------------------- currencies

    public void CustomCall_EmblemTapped()
    {
        // isOne marks this component's pickup as already paid out, so a second tap that arrives
        // before the object is gone credits nothing.
        if (isOne || m_owner is not { } owner) return;
        // A full store leaves before isOne is set, so the object stays on the board and can be
        // collected later. For an owner in the Coins category, TapInternal has seen the same full
        // store and gives a charged tap back after this call.
        if (Currencies.IsFull(CurrencyID.Emblems))
        {
            TapFeedback.ShowInfoText(owner, "Storage_CoinsFull", FloatingTextColorID.Red);
            if (Game.InAHomeArea) InLevel_UIEventHandler.ShowFullStonesORConinsTips(InLevel_UIEventHandler.CoinsTips, "FullConinsTips");
            TapFeedback.ShowGameTip("Tip_CoinsFull");
            return;
        }
        DoFly("ResourceIcon_Coin", CurrencyID.Emblems, CurrencyPickups.BarIcon(CurrencyID.Emblems));
        isOne = true;
    }

    public void CustomCall_StoneTapped()
    {
        if (isOne || m_owner is not { } owner) return;
        // Works as for coins: nothing is credited or removed and isOne stays false, so the stone
        // can be tapped again once there is room.
        if (Currencies.IsFull(CurrencyID.Stone))
        {
            TapFeedback.ShowInfoText(owner, "Storage_StoneFull", FloatingTextColorID.Red);
            Currencies.ShowStoneBanner();
            if (Game.InAHomeArea) InLevel_UIEventHandler.ShowFullStonesORConinsTips(InLevel_UIEventHandler.StoneTips, "FullStonesTips");
            TapFeedback.ShowGameTip("Tip_StoneFull");
            return;
        }
        DoFly("ResourceIcon_Stone", CurrencyID.Stone, CurrencyPickups.BarIcon(CurrencyID.Stone));
        isOne = true;
        TapFeedback.ShowGameTip("Tip_StoneCollected");
    }

    public void CustomCall_PremiumTapped()
    {
        // Premium has no full-store check here, and DoFly checks the owner for itself.
        if (isOne) return;
        DoFly("ResourceIcon_Premium", CurrencyID.Premium, CurrencyPickups.BarIcon(CurrencyID.Premium));
        isOne = true;
    }

    /// <summary>
    /// Credits the object's value through its pickup (what does not fit becomes overflow objects), removes the object
    /// and flies six icons from where it stood to the HUD; the text shows only what was credited.
    /// </summary>
    public void DoFly(string blueprintName, CurrencyID currency, SceneNode? uiTarget)
    {
        if (m_owner is not { } owner) return;
        // The position is taken first because the icons and the text need it after the object has
        // been destroyed.
        var p = owner.Node.Position;
        // The cell is given up before the credit, so the object no longer holds it when the pickup
        // turns a surplus into overflow objects.
        owner.VacateMetaCell();
        // The pickup does the crediting and returns what did not fit. Any other currency gets 0
        // and is not credited here, so its caller must have done that already, as
        // CustomCall_ScratchCard does.
        int remainder = currency switch
        {
            CurrencyID.Premium => CurrencyPickups.Event_PremiumCurrencyHitUI(owner),
            CurrencyID.Stone => CurrencyPickups.Event_StoneHitUI(owner),
            CurrencyID.Emblems => CurrencyPickups.Event_EmblemHitUI(owner),
            _ => 0,
        };
        // Strength and level are read while the object still exists. The cast cuts off a fraction,
        // so 7.9 counts as 7.
        int strength = (int)owner.Strength;
        int itemLevel = owner.Definition?.ItemLevel ?? 1;
        owner.Deselect();
        owner.DestroyDrawnObject_Immediate(DeathReasonID.Tapped);
        // Comes after both the credit and the removal, so a save made here cannot hold the
        // credited amount together with the object that paid it.
        CurrencyPickups.SaveMoment();
        // Cleared before the flight starts, because the callback sets it to true when the icons
        // are done; clearing it afterwards could wipe out a callback that had already run.
        isUEComplete = false;
        DrawnObject.FlyIcons(blueprintName, new Vector3(p.X, p.Y, 0), uiTarget, () => isUEComplete = true);
        // With a strength of 50 and a remainder of 20 the text reads "+30". The invariant culture
        // keeps the number's format the same on every device.
        TapFeedback.ShowCurrencyText(p, "+" + (strength - remainder).ToString(CultureInfo.InvariantCulture), currency, itemLevel);
    }

    public static Vector3 RandomPos(Vector3 p) => DrawnObject.RandomPos(p);

    /// <summary>
    /// Pays exactly one coin whatever the owner's Strength, and does not remove the object. Each
    /// tap pays again until CheckForDoneWithAllTaps finds no taps left. It neither reads nor sets
    /// isOne.
    /// </summary>
    public void AwardSingleCoin()
    {
        if (m_owner is not { } owner) return;
        if (Currencies.IsFull(CurrencyID.Emblems))
        {
            TapFeedback.ShowInfoText(owner, "Storage_CoinsFull", FloatingTextColorID.Red);
            return;
        }
        Currencies.Credit(CurrencyID.Emblems, 1, EnumEconEarnType.COLLECT, owner);
        owner.Deselect();
        owner.TryFlyToUIAtScreenLocation(CurrencyPickups.BarIcon(CurrencyID.Emblems), null);
        CurrencyPickups.SaveMoment();
        Flasher.FlashWhite(owner);
        TapFeedback.ShowCurrencyText(owner.Node.Position, "+1", CurrencyID.Emblems, 1);
    }

    public void CustomCall_EventCurrencyTapped()
    {
        if (isOne || m_owner is not { } owner) return;
        // In a home area the object acts as a one-coin producer. This returns before isOne is set,
        // so later taps pay too.
        if (Game.InAHomeArea) { AwardSingleCoin(); return; }
        // Without a live event nothing is paid and isOne stays false, so the object keeps its
        // value.
        if (VxEventManager.eventDefinition is not { } live || live.GetEventState() != EventState.Live) return;
        int points = (int)owner.Strength;
        VxEventManager.RecieveEventCurrency(points);
        owner.Deselect();
        Flasher.FlashWhite(owner);
        TapFeedback.ShowCurrencyText(owner.Node.Position, "+" + points.ToString(CultureInfo.InvariantCulture), CurrencyID.Emblems, 1);
        // Set before the object starts dying, since it may still take a tap while it does.
        isOne = true;
        owner.TrySetToSetToDying(DeathReasonID.ReachedTarget, true);
    }

    /// <summary>
    /// Unlike the pickups that go through DoFly, this one leaves the object in place. Its removal
    /// is left to CheckForDoneWithAllTaps, which acts when the last tap is spent and the behaviour
    /// has DieOnTap.
    /// </summary>
    public void CustomCall_PointsTapped()
    {
        if (m_owner is not { } owner) return;
        CurrencyPickups.Event_PointsHitUI(owner);
        owner.Deselect();
        owner.TryFlyToUIAtScreenLocation(InLevel_UIEventHandler.Current?.ScoreLabel_PointsAmount?.Node, null);
        CurrencyPickups.SaveMoment();
        Flasher.FlashWhite(owner);
        TapFeedback.ShowCurrencyText(owner.Node.Position, "+" + ((int)owner.Strength).ToString(CultureInfo.InvariantCulture), CurrencyID.NONE, 1);
    }

    /// <summary>
    /// Follows the same path as the points pickup, with the energy bar as the target: credit, fly,
    /// save, then text, with the object's end left to CheckForDoneWithAllTaps.
    /// </summary>
    public void CustomCall_EnergyTapped()
    {
        if (m_owner is not { } owner) return;
        CurrencyPickups.Event_EnergyHitUI(owner);
        owner.Deselect();
        owner.TryFlyToUIAtScreenLocation(CurrencyPickups.BarIcon(CurrencyID.Energy), null);
        CurrencyPickups.SaveMoment();
        Flasher.FlashWhite(owner);
        TapFeedback.ShowCurrencyText(owner.Node.Position, "+" + ((int)owner.Strength).ToString(CultureInfo.InvariantCulture), CurrencyID.Energy, 1);
    }

    public void CustomCall_ScratchCard()
    {
        if (m_owner is not { } owner) return;
        // Credited here because DoFly has no pickup for this currency. DoFly then sees a remainder
        // of 0 and shows the full strength: 3 cards give "+3".
        Currencies.Scratchcard += (int)owner.Strength;
        ScratchCradCheckManager.Log.Record("ScratchCard:" + (int)owner.Strength, owner);
        Flasher.FlashWhite(owner);
        // Must come last, as DoFly destroys the owner that the log and the flash still use. The
        // current type picks which icon blueprint flies.
        DoFly("ResourceIcon_ScratchCoin_" + ScratchCradCheckManager.CurrentType, CurrencyID.Scratchcard, null);
    }

    // ---------------------------------------------------------------- eggs

    public void CustomCall_JeweledEggTapped()
    {
        if (m_owner is { } owner) EggTaps.JeweledEggTapped(owner);
    }

    public void CustomCall_MysteryEggTapped()
    {
        if (m_owner is { } owner) EggTaps.MysteryEggTapped(owner);
    }

    public void CustomCall_EggNestTapped()
    {
        if (m_owner is not { } owner) return;
        CallLog.Record("EggNestTapped:" + owner.m_tapsLeft.ToString(CultureInfo.InvariantCulture), owner);
        Flasher.FlashWhite(owner);
        // A charged tap has already been taken off m_tapsLeft, so the nest receives the number
        // that remains: 0 on the last tap.
        owner.Node.GetComponent<Component_Nest>()?.Tapped(owner.m_tapsLeft);
    }

    // ---------------------------------------------------------------- homes, healers, flakes, bags

    public void CustomCall_TrySpawnBonusEgg() { }

    /// <summary>
    /// A thin step to CustomCalls that guards against a missing owner, as the two egg calls above
    /// do.
    /// </summary>
    public void CustomCall_NeighborHealerActivate()
    {
        if (m_owner is { } owner) CustomCalls.NeighborHealerActivate_Tapped(owner);
    }

    public void CustomCall_MonsterHomeTapped()
    {
        // The category is checked as well as the name, so another kind whose behaviour names this
        // call gets no reaction and no log entry.
        if (m_owner is { } owner && owner.HasCategory(CategoryID.MonsterHouse))
        {
            CallLog.Record("MonsterHomeTapped", owner);
            owner.Node.GetComponent<Component_MonsterHome>()?.Tapped();
        }
    }

    /// <summary>A tapped flake hands out its reward; with no room the tap is given back.</summary>
    public void SnowFlake_UE() => m_owner?.GetComponent<Component_WindCarried>()?.SnowFlakeUE(RefundATap);

    /// <summary>
    /// The call is logged even without an owner; only an owner that carries the flying component
    /// reacts.
    /// </summary>
    public void ShowCloneBag()
    {
        CallLog.Record("ShowCloneBag", m_owner);
        if (m_owner?.GetComponent<Component_CloneMonster_Fly>() is { } fly) fly.Tapped();
    }

    public static void CustomCall_ShowDeadTreeTip() { }

    public void CustomCall_LootOrbTap()
    {
        // Moves the guide on only when all three hold: it waits at Step14A, the owner is an orb,
        // and that orb shows the gift icon. Only the step value changes; DoGuideStep is not
        // called, unlike for the nest's last egg in PositionTapSpawn.
        if (GuideManager.Instance.currentStep == GuideStep.Step14A && m_owner is LootOrb orb && orb.ShownContent == "GiftButtonicon")
            GuideManager.Instance.currentStep = GuideStep.Step15;
    }

    public const string MissingArtTitleTerm = "Dialogs/Missing_Art_Title", MissingArtBodyTerm = "Dialogs/Missing_Art_Title_Desc",
        MissingArtOfflineBodyTerm = "Dialogs/Missing_Art_Offline_Desc";

    /// <summary>
    /// A placeholder whose picture has not arrived says so in a one-button notice with the object shown: it is still
    /// loading, or, offline, it needs a connection.
    /// </summary>
    public ModalGeneric1ButtonDefinition CustomCall_TapTemporaryObject()
    {
        // Chosen once, when the tap happens. A connection that comes or goes while the notice is
        // open does not change its text.
        string body = IsConnectionActive() ? MissingArtBodyTerm : MissingArtOfflineBodyTerm;
        CallLog.Record(body, m_owner);
        var notice = ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(MissingArtTitleTerm), ScriptLocalization.Get(body),
            ScriptLocalization.Get(ModalGeneric1ButtonDefinition.OkayTerm), true, m_owner?.Definition, false, null, null);
        // Looks the same terms up again, so an open notice can be redrawn when the language
        // changes.
        notice.Translate = () => notice.SetTexts(ScriptLocalization.Get(MissingArtTitleTerm), ScriptLocalization.Get(body))
            .SetConfirmLabel(ScriptLocalization.Get(ModalGeneric1ButtonDefinition.OkayTerm));
        // Without a popup manager nothing is shown, but the caller still gets the notice. The tap
        // table ignores the returned value.
        UI.PopupManager.Instance?.ShowPopup(notice, UI.PopupAdditionMode.STACK);
        return notice;
    }

    /// <summary>Whether the device has any network reachability (none is assumed offline).</summary>
    public static Func<bool> IsConnectionActive = () => false;

    public void CustomCall_ShowObjectPopup()
    {
        if (m_owner is not { } owner) return;
        // With no package on offer the object has nothing to open, so it is removed at once.
        if (!PackageConfigureManger.HasCurrentObjectPackage) { owner.DestroyDrawnObject_Immediate(); return; }
        PackageConfigureManger.Log.Record("ObjectPackagePopup", owner);
        // When the package's details are missing, no popup opens and the object stays.
        if (PackageConfigureManger.CurrentObjectPackageInfo is { } package)
            PackageConfigureManger.ShowPopup(new CardPointPackageDefinition(PackageType.Object, package, PackageConfigureManger.CurrentObjectPackageEndTime));
    }

    // ---------------------------------------------------------------- landmarks

    public void CustomCall_LandMarkTap()
    {
        if (m_owner is not { } owner) return;
        // The refusals are tried in order: a secret landmark reports that it is repaired, a board
        // with everything locked stays silent, and any other asks for the fog to be cleared first.
        if (!LandMarkManager.IsLandMarkCanInteraction(owner))
        {
            // A repaired secret landmark says so in the player's language.
            if (LandMarkManager.IsSecretLandMark(owner)) { TapFeedback.ShowInfoText(owner, k_landmarkRepairedTerm, FloatingTextColorID.Red); return; }
            if (LockStates.AllObjLocked) return;
            TapFeedback.ShowInfoText(owner, "Misc/SignBuilding_Please_Clear_Fog_First", FloatingTextColorID.Default);
            return;
        }
        LandMarkManager.Tapped(owner);
        // The level is read after Tapped, so it is the level that the tap leaves behind. Only a
        // landmark still at level 0 becomes the current build.
        if (owner.m_landMarkLevel == 0) LandMarkManager.CurrentLandMarkBuild = owner;
        owner.Deselect();
    }

    // ---------------------------------------------------------------- bundles and starter packs

    public void CustomCall_StarterPackDialogOpen() =>
        OpenDialogForTimedBundleOrStarterPack(BuiltInBundles.StarterPack, ShopSaveManager.DidPurchaseStarterPack);

    public void CustomCall_TimedBundleDialogOpen()
    {
        if (m_owner is not { } owner) return;
        string id = owner.KindName.ToLowerInvariant();
        OpenDialogForTimedBundleOrStarterPack(id, ShopSaveManager.HasPurchasedTimedBundleChest(id));
    }

    /// <summary>The bundle service of this run (none before the services boot).</summary>
    public static Func<IBundleService?> Bundles = static () => Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<IBundleService>();

    /// <summary>
    /// A bought bundle's chest drops its contents (its currencies credited); one whose countdown still runs opens the
    /// bundle popup; any other drops the consolation contents. A chest that dropped its loot goes.
    /// </summary>
    public void OpenDialogForTimedBundleOrStarterPack(string bundleId, bool wasBundlePurchased)
    {
        if (m_owner is not { } owner) return;
        EngineLog.Info("[Bundles] " + owner.KindName + " tapped; its loot bundle has loot: " + owner.HasCustomLoot);
        var service = Bundles();
        if (wasBundlePurchased)
        {
            var bundle = service?.GetBundle(bundleId);
            // Fills the owner's custom loot, so it must run before the drop. DropLoot_UseLootOrbs
            // then puts a custom bundle into a single orb however many items it holds.
            service?.CreateLootContentsFromBundle(bundle, owner);
            DropLoot_UseLootOrbs();
            bool starter = bundleId == BuiltInBundles.StarterPack;
            // Starter and timed bundles are credited alike and differ only in the earn reason that
            // is reported.
            CreditCurrencyItems(bundle, starter ? EnumEconEarnType.STARTER_PACK : EnumEconEarnType.TIMED_BUNDLE);
            if (starter)
            {
                var pack = PremiumCurrencyPackDefinition.GetStarterPackDefinition();
                VxAnalyticsHelper.SendClaimIAPEvent(KZConsts.BUNDLE__STARTER_PACK__PREMIUM_PACK_ID, VxAnalyticsHelper.ClaimPayload(pack?.DebugAnalyticsStoreItemName ?? ""), null);
            }
            // Destroyed last, since the orb starts from the chest's position and takes over its
            // loot.
            owner.DestroyDrawnObject(DeathReasonID.Tapped);
            return;
        }
        // The timer can be asked only of the concrete BundleService. With any other service, a
        // stopped timer or an unknown bundle, the tap falls through to the consolation loot.
        if (service is BundleService { } bundles && bundles.IsTimerRunning(bundleId) && bundles.GetBundle(bundleId) is { } running)
        {
            Modal_TimedBundle.Show(running, owner);
            bool starterOffer = bundleId == BuiltInBundles.StarterPack;
            if (starterOffer)
            {
                var pack = PremiumCurrencyPackDefinition.GetStarterPackDefinition();
                VxAnalyticsHelper.SendStoreFunnelIAPEvent(KZConsts.STORE_TYPE__STARTER_PACK, "itemClicked", "camp", pack);
                VxAnalyticsHelper.SendStoreFunnelIAPEvent(KZConsts.STORE_TYPE__STARTER_PACK, "storeOpen", "camp", pack);
            }
            // A remaining time of -1 in the event means that no timer was found.
            VxAnalyticsHelper.SendTimedBundleEvent(starterOffer ? "starter_pack" : "timed_bundle", "click", starterOffer ? "starter_pack" : bundleId,
                bundles.GetBundleTimer(bundleId)?.RemainingTime ?? -1);
            // Returns without dropping or destroying anything, so this method leaves the chest
            // standing while the offer runs.
            return;
        }
        // The expired starter pack's contents are the consolation for every bundle id, timed
        // bundles included.
        service?.CreateLootContentsFromBundle(service.GetBundle(BuiltInBundles.StarterPackExpired), owner);
        DropLoot_UseLootOrbs();
        if (bundleId == BuiltInBundles.StarterPack) StarterPackChests.OnChestSpent();
        owner.DestroyDrawnObject(DeathReasonID.Tapped);
    }

    /// <summary>
    /// Pays out only the currency items. For COIN 100, GEM 5 and one item of another type it
    /// credits 100 Emblems and 5 Premium and passes over the third. A missing bundle or item list
    /// credits nothing.
    /// </summary>
    private static void CreditCurrencyItems(BundleData? bundle, EnumEconEarnType why)
    {
        if (bundle?.BundleItems is not { } items) return;
        foreach (var item in items)
        {
            var currency = item.Type switch
            {
                BundleItemType.COIN => CurrencyID.Emblems,
                BundleItemType.STONE => CurrencyID.Stone,
                BundleItemType.GEM => CurrencyID.Premium,
                _ => CurrencyID.NONE,
            };
            // Amounts of zero or less are skipped, so a bundle entry can never take currency away.
            if (currency != CurrencyID.NONE && item.Amount > 0) Currencies.Credit(currency, item.Amount, why);
        }
    }

    public void CustomCall_StarterPackGoldChestOpen()
    {
        if (m_owner is not { } owner) return;
        if (owner.HasCustomLoot)
        {
            // Discards the count that TapInternal may have drawn for the tap table.
            // DropLoot_NotInOrbs sets it again from the custom bundle's size.
            m_lootLeftToDrop = 0;
            DropLoot_NotInOrbs();
            // Catches what found no free cell. With 5 items and room for 3, the first call places
            // 3 and stops at the fourth, and the remaining 2 go into one orb, so nothing is lost
            // when the chest is destroyed below.
            if (owner.HasCustomLoot) DropLoot_UseLootOrbs();
            // A pack bought before its gold chest was opened needs no countdown: its chest drops the pack at once.
            if (!ShopSaveManager.DidPurchaseStarterPack)
            {
                // The run value is set before the countdown starts, and only the concrete service
                // offers it. Starting the timer needs no more than the interface.
                if (Bundles() is BundleService service) service.SetRunValue(BuiltInBundles.StarterPack, BundleService.RunEnabled);
                Bundles()?.StartBundleTimer(BuiltInBundles.StarterPack, listen: true);
            }
        }
        // Runs for a chest without loot too, so an empty one does not stay on the board.
        owner.DestroyDrawnObject(DeathReasonID.Tapped);
    }

    // ---------------------------------------------------------------- dropping only the custom loot

    public void Drop_Loot_CustomLootOnly()
    {
        if (m_owner is not { } owner) return;
        DropCustomLootItems(owner);
        owner.DestroyDrawnObject(DeathReasonID.Tapped);
    }

    /// <summary>
    /// Drops the same loot as the method above but leaves the object standing, so the generator can
    /// be tapped again.
    /// </summary>
    public void DropLoot_ScorePuzzleGenerator()
    {
        if (m_owner is { } owner) DropCustomLootItems(owner);
    }

    /// <summary>
    /// Empties the custom bundle without checking for free cells first; PositionTapSpawn finds each
    /// object its place. The dropped kinds are not added to m_recorded, so DroppedThisTap does not
    /// list them.
    /// </summary>
    private void DropCustomLootItems(DrawnObject owner)
    {
        var bundle = owner.CustomLootBundle;
        while (bundle.HasLoot)
        {
            // Loot given by name goes first, and saved instances follow once no name is left.
            DrawnObject? obj = bundle.DropBlueprintName() is { } name ? DrawnObject.Create(name)
                : bundle.HasInstanceLoot ? TakeRecord(bundle) : null;
            // Needed to end the loop: if nothing could be made while HasLoot stays true, it would
            // run forever.
            if (obj is null) break;
            Flasher.FlashWhite(owner);
            // Passing 0 keeps these drops off the fixed cells of guide step 5E, which are used
            // only for numbers 1 to 3.
            PositionTapSpawn(obj, 0);
        }
    }

    /// <summary>
    /// The caller must have checked HasInstanceLoot, as the record is taken to be present. With
    /// resetGuid false the object is loaded under its saved identity instead of getting a new one.
    /// </summary>
    private static DrawnObject? TakeRecord(LootBundle bundle)
    {
        var record = bundle.TakeFirstInstance()!;
        return DrawnObject.LoadFromSave_Entity(record, droppedFromInstanceLoot: true, isFriendData: false, resetGuid: false);
    }
}
