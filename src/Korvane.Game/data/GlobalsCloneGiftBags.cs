using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Clone gift bags: the first time a kind with a pack is produced, a flying clone of it may appear; a tap on it
/// opens the offer. Played on the <see cref="Globals"/> component.
/// </summary>
public partial class Globals
{
    public const string k_cloneFlyingBlueprint = "CloneMonster_Flying_Root";

    /// <summary>
    /// Makes a merge object of a blueprint with optional particles pushed by a depth offset. The merge objects'
    /// own <c>DrawnObject.Create</c> replaces this when they land; until then the blueprint is built and given a
    /// <see cref="DrawnObject"/> named after it.
    /// </summary>
    public static Func<string, string?, float, DrawnObject?> CreateDrawnObject = DefaultCreateDrawnObject;

    /// <summary>The merge object whose discovery spawned the last flying clone.</summary>
    public DrawnObject? CloneObject;

    /// <summary>The pack entry of the last spawned clone.</summary>
    public ClonePackData? ClonePackData;

    /// <summary>The flying clone whose offer is open.</summary>
    public DrawnObject? flyObj_CloneMonster;

    /// <summary>That clone's flight (set by the tortoise book's clone view).</summary>
    public Component_CloneMonster_Fly? CloneMonster_Fly;

    /// <summary>Chain key to the flying clones spawned for that chain, in spawn order.</summary>
    public readonly Dictionary<string, List<DrawnObject>> ClonePackDics = new(StringComparer.Ordinal);

    /// <summary>Rolls for a clone of a newly produced kind; true when one was spawned.</summary>
    public bool SetCloneGiftBag(DrawnObject? drawnObject, bool isMonsterMatch, bool isRavoviduBook)
    {
        if (drawnObject is null || !drawnObject.IsAlive()) return false;
        if (!MatchObjectDefinition.Definitions.TryGetValue(drawnObject.BlueprintName, out var definition) || definition is null)
        {
            GuiManager.ErrorMessage("[Globals::SetCloneGiftBag] no definition for [" + drawnObject.BlueprintName + "]");
            return false;
        }
        if (definition.DiscoveryState != DiscoveryItemStateID.Undiscovered) return false;
        bool isCreature = definition.IsAMonsterDef;
        if (isCreature && !isMonsterMatch) return false;

        var name = definition.BlueprintName;
        if (CloneGiftBagManager.CloneObj_Failed.Length > 0 && CloneGiftBagManager.CloneObj_Failed == name)
        {
            CloneGiftBagManager.CloneObj_Failed = "";
            return false;
        }
        if (Game.InAnEventArea) return false;
        var pack = CloneGiftBagManager.GetClonePackData(name);
        if (pack is null || !CloneGiftBagManager.OffersEnabled) return false;

        CloneGiftBagManager.IsRavoviduBookMerage = isRavoviduBook;
        if (!Chance(pack.CloneBagChane))
        {
            if (CloneGiftBagManager.IsRavoviduBookMerage) CloneGiftBagManager.CloneObj_Failed = name;
            return false;
        }

        CloneObject = drawnObject;
        ClonePackData = pack;
        var position = isCreature && isRavoviduBook ? ThinkingAnalyticsCustom.EVENT_CLONEGIFT_POS_BOOK : ThinkingAnalyticsCustom.EVENT_CLONEGIFT_POS_CAMP;
        var clone = CreateCloneMonsterFlyingRoot(position);
        if (clone is null) return false;
        if (!ClonePackDics.TryGetValue(definition.m_locKey_Chain, out var list)) ClonePackDics[definition.m_locKey_Chain] = list = new List<DrawnObject>();
        list.Add(clone);
        return true;
    }

    public DrawnObject? CreateCloneMonsterFlyingRoot(string triggerPosition)
    {
        ThinkingAnalyticsCustom.TriggerCloneGift(ThinkingAnalyticsCustom.EVENT_CLONEGIFT_BALLOON,
            ClonePackData?.GiftBagID ?? "", ClonePackData?.TargetBlueprint ?? "", triggerPosition, "", "");
        return CreateDrawnObject(k_cloneFlyingBlueprint, null, -0.5f);
    }

    /// <summary>The flying clone at the index of the definition's chain list, while it exists and still flies; else none.</summary>
    public DrawnObject? GetClonePackData(int index, MatchObjectDefinition? definition)
    {
        if (definition is null || !ClonePackDics.TryGetValue(definition.m_locKey_Chain, out var list)) return null;
        if (index < 0 || index >= list.Count) return null;
        var entry = list[index];
        return entry.IsAlive() && entry.Node.IsAlive() && entry.GetComponent<Component_CloneMonster_Fly>() is not null ? entry : null;
    }

    /// <summary>Destroys every flying clone at once and empties the lists.</summary>
    public void DestoryAllCloneInGuide()
    {
        foreach (var list in ClonePackDics.Values)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var entry = list[i];
                if (entry.IsAlive() && entry.Node.IsAlive()) SceneNode.DestroyImmediate(entry.Node);
                list.RemoveAt(i);
            }
        }
        ClonePackDics.Clear();
    }

    /// <summary>Opens the offer of a flying clone on top of the popups already shown.</summary>
    public void ShowGiftBagPopup(DrawnObject? flyObj, string triggerPosition)
    {
        var fly = flyObj.IsAlive() ? flyObj!.GetComponent<Component_CloneMonster_Fly>() : null;
        if (fly is null)
        {
            GuiManager.ErrorMessage("[Globals::ShowGiftBagPopup] the object is gone or is not a flying clone.");
            return;
        }
        var globals = Instance ?? this;
        globals.flyObj_CloneMonster = flyObj;
        CloneGiftBagManager.cloneCountDown = fly.countDownEndTime;
        UI.PopupManager.Instance?.ShowPopup(new CloneGiftBagPopupDefinition(fly.rewardObject), UI.PopupAdditionMode.STACK);
        var pack = fly.rewardObject is { } reward ? CloneGiftBagManager.GetClonePackData(reward.BlueprintName) : null;
        ThinkingAnalyticsCustom.TriggerCloneGift(ThinkingAnalyticsCustom.EVENT_CLONEGIFT_POPUP,
            pack?.GiftBagID ?? "", pack?.TargetBlueprint ?? "", triggerPosition, "", "");
    }

    private static DrawnObject? DefaultCreateDrawnObject(string blueprintName, string? particleBlueprint, float particleDepthOffset)
    {
        _ = particleBlueprint;
        _ = particleDepthOffset;
        if (string.IsNullOrEmpty(blueprintName))
        {
            GuiManager.ErrorMessage("Tried to create drawnObject with null blueprint!");
            return null;
        }
        EnsureCloneTemplates();
        var blueprint = BlueprintDB.GetBlueprint(blueprintName);
        var node = blueprint is null ? null : Templates.Instantiate(blueprint);
        if (node is null) return null;
        var obj = node.GetComponent<DrawnObject>() ?? node.AddComponent<DrawnObject>();
        obj.BlueprintName = blueprintName;
        return obj;
    }

    /// <summary>Registers the flying clone's blueprint with generated art once per process.</summary>
    public static void EnsureCloneTemplates()
    {
        if (Templates.Exists(k_cloneFlyingBlueprint)) return;
        Templates.Register(k_cloneFlyingBlueprint, Component_CloneMonster_Fly.BuildTemplate);
    }
}
