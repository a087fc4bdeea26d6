using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

// Smallest reward delivery the reward screens need until the merge objects' own delivery lands; that work
// replaces this whole file.
public partial class DrawnObject
{
    /// <summary>The pending reveal of the last award distribution (the reward popup's close runs it).</summary>
    public static Action? AwardDistributionCallBack;
    /// <summary>The caller's action for when the reward has landed; run once by <see cref="InvokeAwardCompleteAction"/>.</summary>
    public static Action? AwardDistributionComplete;
    public static DrawnObject? awardDistributionDrawnObj;

    public static void AwardDistribution(Action? action) => AwardDistributionCallBack = action;
    public static void AwardDistributionCompleteAction(Action? action) => AwardDistributionComplete = action;

    public static void InvokeAwardCompleteAction()
    {
        var a = AwardDistributionComplete;
        AwardDistributionComplete = null;
        a?.Invoke();
    }

    /// <summary>A container of the blueprint (or the plain loot orb when the blueprint is no object kind) at the point.</summary>
    internal static DrawnObject? CreateRewardContainer(string bundle, Vector2 at)
    {
        string kind = MatchObjectDefinition.Definitions.ContainsKey(bundle ?? "") ? bundle! : k_LootOrbBlueprint;
        return CreateAtPointAndSwoopToFreeCell(kind, at);
    }

    private static Vector2 ViewCentre()
    {
        var c = Globals.GetScreenCenter_WorldSpace();
        return new Vector2(c.X, c.Y);
    }

    private static void HidePlacement(DrawnObject container)
    {
        var c = ViewCentre();
        container.SetRootPosition(new Vector3(c.X, c.Y - 1.5f, 0));
        if (container.Root is { } root) root.LocalScale = new Vector3(0, 0, 1);
    }

    private static void HideCurrentPopup()
    {
        if (PopupManager.Exists && PopupManager.Instance!.CurrentlyShowingPopup is { } p) p.Hide(true, true, true, false, false, true);
    }

    private static void PopIn(DrawnObject container, Action settle)
    {
        if (container.Root is not { } root) { settle(); return; }
        Tweens.ScaleTo(root, Vector3.One, 0.17f).OnComplete(settle);
    }

    /// <summary>A hidden container at the view centre holding all the rewards; its reveal waits in <see cref="AwardDistributionCallBack"/>.</summary>
    public static void CreateAwardDistribution(List<string> blueprintNames, List<int> nums, string bundle, bool isCreateBubble, string? orbLabel)
    {
        if (blueprintNames is null || nums is null || blueprintNames.Count != nums.Count) return;
        var container = CreateRewardContainer(bundle, ViewCentre());
        if (container is not LootOrb orb) return;
        if (isCreateBubble)
            for (int i = 0; i < blueprintNames.Count; i++) orb.AddTreasure(blueprintNames[i], nums[i], true);
        if (!string.IsNullOrEmpty(orbLabel)) orb.LabelText = orbLabel;
        HidePlacement(orb);
        if (!isCreateBubble) return;
        AwardDistributionCallBack = () =>
        {
            HideCurrentPopup();
            PopIn(orb, () =>
            {
                InvokeAwardCompleteAction();
                if (!orb.IsDestroyed) LandMarkManager.TrySetLootOrbPos(orb);
            });
        };
    }

    /// <summary>Adds one reward to the shared hidden container (or the bring-home list away from home); the last call's reveal shows it.</summary>
    public static void CreateAwardDistribution(string blueprintName, int num, string bundle, bool isInHome, bool isCreateBubble, string? orbLabel)
    {
        if (awardDistributionDrawnObj is null || awardDistributionDrawnObj.IsDestroyed)
            awardDistributionDrawnObj = CreateRewardContainer(bundle, ViewCentre());
        if (awardDistributionDrawnObj is not LootOrb orb) return;
        if (isInHome)
            for (int i = 0; i < num; i++) SaveLoad.AddItemToSavedBringHomeRewards(blueprintName, BackHomeRewardType.NONE);
        if (isCreateBubble) orb.AddTreasure(blueprintName, num, true);
        if (!string.IsNullOrEmpty(orbLabel)) orb.LabelText = orbLabel;
        HidePlacement(orb);
        AwardDistributionCallBack = () =>
        {
            HideCurrentPopup();
            PopIn(orb, () =>
            {
                if (!orb.IsDestroyed) LandMarkManager.TrySetLootOrbPos(orb);
                awardDistributionDrawnObj = null;
                InvokeAwardCompleteAction();
            });
        };
    }

    /// <summary>Rewards already in the bring-home list: the reveal only finishes the sequence (the HUD icon flight comes with the HUD).</summary>
    public static void CreateAwardDistributionHome(List<string> blueprintNames, List<int> nums, string bundle, bool isFoatingLabel)
    {
        _ = blueprintNames; _ = nums; _ = bundle; _ = isFoatingLabel;
        AwardDistributionCallBack = InvokeAwardCompleteAction;
    }
}

public partial class LootOrb
{
    public void AddTreasure(string treasureInsideBlueprint, bool isWorldOrUI)
    {
        _ = isWorldOrUI;
        CustomLootBundle.AddLoot(treasureInsideBlueprint);
    }

    public void AddTreasure(string treasureInsideBlueprint, int times, bool isWorldOrUI)
    {
        _ = isWorldOrUI;
        CustomLootBundle.AddLoot(treasureInsideBlueprint, times);
    }

    public void RemoveTreasures(string blueprintName) => CustomLootBundle.RemoveLoot(blueprintName);
}
