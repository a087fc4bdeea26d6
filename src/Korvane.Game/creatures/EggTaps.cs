using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>What a tap on an egg object, a nest or the storage building does, and an egg dropped on the storage.</summary>
public static class EggTaps
{
    public const string StorageBlueprint = "GachaStorage";

    public const string k_eggHudHitParticle = "JeweledEggHudHitFX", k_eggHudBounceParticle = "EggBankHudBounceFX";

    /// <summary>
    /// A jeweled egg: refused with a red text while the bank is full (the egg stays); otherwise it takes a place in
    /// the bank and flies to the HUD button, where the bank shows it; the egg that fills the bank opens it. An egg the
    /// bank could not take after all is paid out in coins at once and bounces off the button.
    /// </summary>
    public static void JeweledEggTapped(DrawnObject owner)
    {
        if (VxEggBankManager.CanGetMysteryEgg())
        {
            TapFeedback.ShowInfoText(owner, "Dialogs/Miracle_GachaBox_Ver41_Tips_14", FloatingTextColorID.Red);
            Component_Vitr_EggBankButton.Current?.ShowFullStatus();
            return;
        }
        bool taken = VxEggBankManager.AddEgg(false);
        bool filled = taken && VxEggBankManager.IsFull;
        if (taken) EggSaves.Bank();
        owner.Deselect();
        Flasher.FlashWhite(owner);
        VxAnalyticsHelper.SendEggBankEvent("collect", Game.CurrentLevel?.ID ?? "", owner.Definition, unchecked((long)owner.GUID));
        if (!taken && owner.Definition is { } def && def.GetSellValue(Game.InAnEventArea) is > 0 and var coins)
            Currencies.CreditAndPlaceOverflow(CurrencyID.Emblems, coins, EnumEconEarnType.SELL, owner);
        owner.TryFlyToUIAtScreenLocation(Component_Vitr_EggBankButton.Current?.Node, () => OnJeweledEggReachedUI(owner, taken, filled));
        // An egg that cannot fly (held by a merge or a carry) still arrives at once.
        if (owner.MatchState != MatchStateID.FlyingToUI) OnJeweledEggReachedUI(owner, taken, filled);
    }

    /// <summary>
    /// The egg reached the bank's button: a taken egg ends there with its sound (the last place's own sound, and the
    /// bank opening, when it filled the bank), a flash of sparks and a shake; one the bank had no room for makes the
    /// button show it is full and bounces off it.
    /// </summary>
    public static void OnJeweledEggReachedUI(DrawnObject owner, bool taken, bool filled)
    {
        VxEggBankManager.ConfirmUpdate();
        var button = Component_Vitr_EggBankButton.Current;
        EffectTemplates.EnsureRegistered();
        if (taken)
        {
            AudioManager.Play(filled ? SoundClipId.JeweledEggCollectedFinal : SoundClipId.JeweledEggCollected);
            if (button is not null) Globals.CreateFromBlueprintAt(k_eggHudHitParticle, GuiManager.GetWorldPositionOfGUI(button.Node));
            Tween.ShakeCamera_VerticalImpact();
            Arrived(owner);
            if (filled) Modal_EggBank.ShowEggBank();
            return;
        }
        button?.ShowFullStatus();
        AudioManager.Play(SoundClipId.JeweledEggBounce);
        if (button is not null) Globals.CreateFromBlueprintAt(k_eggHudBounceParticle, GuiManager.GetWorldPositionOfGUI(button.Node));
        if (owner.IsDestroyed) return;
        owner.SetMatchState(MatchStateID.Idle);
        if (button?.BounceOffMarker is { } marker) owner.TryFlyToUIAtScreenLocation(marker, () => Arrived(owner));
        if (owner.MatchState != MatchStateID.FlyingToUI) Arrived(owner);
    }

    private static void Arrived(DrawnObject owner)
    {
        if (owner.IsDestroyed) return;
        owner.SetMatchState(MatchStateID.Idle);
        if (!owner.TrySetToSetToDying(DeathReasonID.ReachedTarget, true)) owner.DestroyDrawnObject(DeathReasonID.ReachedTarget);
    }

    /// <summary>A mystery egg breaks into its rolled number of its rolled object, each swooping to a free cell.</summary>
    public static void MysteryEggTapped(DrawnObject owner)
    {
        var loot = VxEggBankItemDropManager.GetRandomMysteryEggLoot();
        if (loot is null) return;
        for (int i = 0; i < loot.count; i++)
            if (DrawnObject.CreateAtPointAndSwoopToFreeCell(loot.blueprintId, owner.Position2D) is Monster m) m.SetSwoopOffGridToCompletedCallBack(DrawnObject.LandCreature);
        owner.DestroyDrawnObject(DeathReasonID.Tapped);
    }

    /// <summary>A season decision egg opens the three-egg choice of the season offers.</summary>
    public static void SeasonDecisionEggTapped(DrawnObject owner)
    {
        Modal_DecisionEgg.Show(new DecisionEggDefinition(owner));
        SeasonManager.Log.Record("SeasonEggPick:collect", owner);
    }

    /// <summary>The storage building opens the storage screen.</summary>
    public static void StorageTapped(DrawnObject owner)
    {
        GachaStorageManager.Instance.GachaStroageOnWorld = owner;
        GachaStorageView.Show();
    }

    /// <summary>
    /// A dragged object let go over the storage building: an egg goes in while a slot is free (its record is taken
    /// and stored first, then the object leaves the board); true when the drop was handled here.
    /// </summary>
    public static bool TryDropOnStorage(DrawnObject dragged)
    {
        if (dragged.IsAMonster || dragged.Definition is null) return false;
        var finger = InputManager.MouseFingerPositionWorldSpace;
        var target = dragged.GetDropTargetUnder(new System.Numerics.Vector2(finger.X, finger.Y)) ?? dragged.GetDropTargetUnder(dragged.Position2D);
        if (target?.Definition?.BlueprintName != StorageBlueprint) return false;
        return DropOnStorage(dragged, target);
    }

    public static bool DropOnStorage(DrawnObject egg, DrawnObject storage)
    {
        GachaStorageManager.Instance.GachaStroageOnWorld = storage;
        if (egg.Definition is not { } def || !def.HasCategory(CategoryID.Eggs))
        {
            TapFeedback.ShowInfoText(storage, "Dialogs/Gacha_Storage_Ver45_Tips_7", FloatingTextColorID.Red);
            return false;
        }
        if (!GachaStorageManager.HasSpace())
        {
            TapFeedback.ShowInfoText(storage, "Dialogs/Gacha_Storage_Ver45_Tips_6", FloatingTextColorID.Red);
            return false;
        }
        GachaStorageManager.TryAddGacha(egg);
        TapFeedback.ShowInfoText(storage, "+1", FloatingTextColorID.Default);
        egg.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        storage.Deselect();
        GachaStorageManager.Instance.RefreshProgressOnWorld();
        EggSaves.Essentials();
        return true;
    }
}
