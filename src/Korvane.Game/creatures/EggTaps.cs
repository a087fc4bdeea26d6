using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>What a tap on an egg object, a nest or the storage building does, and an egg dropped on the storage.</summary>
public static class EggTaps
{
    public const string StorageBlueprint = "GachaStorage";

    /// <summary>
    /// A jeweled egg: refused with a red text while the bank is full (the egg stays); otherwise it takes a place in
    /// the bank and flies to the HUD button, where the bank shows it; the egg that fills the bank opens it.
    /// </summary>
    public static void JeweledEggTapped(DrawnObject owner)
    {
        if (VxEggBankManager.CanGetMysteryEgg())
        {
            TapFeedback.ShowInfoText(owner, "Dialogs/Miracle_GachaBox_Ver41_Tips_14", FloatingTextColorID.Red);
            Component_Vitr_EggBankButton.Current?.ShowFullStatus();
            return;
        }
        if (!VxEggBankManager.AddEgg(false)) return;
        bool filled = VxEggBankManager.IsFull;
        EggSaves.Bank();
        owner.Deselect();
        Flasher.FlashWhite(owner);
        VxAnalyticsHelper.SendEggBankEvent("collect", Game.CurrentLevel?.ID ?? "", owner.Definition, unchecked((long)owner.GUID));
        owner.TryFlyToUIAtScreenLocation(Component_Vitr_EggBankButton.Current?.Node, () =>
        {
            VxEggBankManager.ConfirmUpdate();
            owner.SetMatchState(MatchStateID.Idle);
            owner.TrySetToSetToDying(DeathReasonID.ReachedTarget, true);
            if (filled) Modal_EggBank.ShowEggBank();
        });
        // An egg that cannot fly (held by a merge or a carry) still arrives at once.
        if (owner.MatchState != MatchStateID.FlyingToUI)
        {
            VxEggBankManager.ConfirmUpdate();
            owner.DestroyDrawnObject(DeathReasonID.ReachedTarget);
            if (filled) Modal_EggBank.ShowEggBank();
        }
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
