using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>A vending machine's state, kept on its board object and saved with it.</summary>
public partial class DrawnObject
{
    public int m_VendingMachineLevel { get => vendingLevelSaved; set { Wrote(); vendingLevelSaved = value; } }
    public int m_VendingMachineExperience { get => vendingExperienceSaved; set { Wrote(); vendingExperienceSaved = value; } }
    private int vendingLevelSaved, vendingExperienceSaved;

    /// <summary>The object is a vending machine: marked so, or its blueprint has rows in the machines' table.</summary>
    public bool IsAVendingMachine => isVendingMachine || (Definition is { } d && VendingMachineManager.IsVendingMachine(d.BlueprintName));
}

/// <summary>
/// The rules of a vending machine: life orbs dropped on it feed it experience; once the experience reaches the need
/// of its reward level the player exchanges it for that level's rewards and the machine moves on; after its last
/// level it turns into another object. An advanced machine also trades two objects of its first reward kind for the
/// rewards one step along their chains. A machine without a row of its level, or with a need of 0, is inert.
/// </summary>
public static class VendingMachine
{
    public const string RefusedTerm = "Script/VendingMachine_Refused", DeadTerm = "Script/VendingMachine_Dead", ArrowKeySuffix = "_VendingMachineArrow";

    /// <summary>The level the machine stands in (tests give their own).</summary>
    public static Func<string> LevelId = static () => InLevel_UIEventHandler.CurrentLevelId;
    /// <summary>Pays one reward (blueprint, count) from the machine (tests give their own).</summary>
    public static Action<string, int, SceneNode?> GiveReward = DefaultGive;
    /// <summary>The objects of a blueprint standing on the board (tests give their own).</summary>
    public static Func<string, List<DrawnObject>> ObjectsOf = DefaultObjectsOf;

    public static VendingMachineInfo CurrentRow(DrawnObject machine) =>
        machine.Definition is { } d ? VendingMachineManager.GetVendingMachineData(d.BlueprintName, LevelId(), machine.m_VendingMachineLevel) : VendingMachineInfo.None;

    public static bool NeedThis(MatchObjectDefinition? def) => def is not null && def.HasCategory(CategoryID.LifeOrbs);

    /// <summary>The most the orb's tap makes (its creation range's top) times the strength of what it makes.</summary>
    public static int GetExperienceFromBlueprint(MatchObjectDefinition? def)
    {
        if (def?.TapBehavior is not { } tap || tap.CreationCount_Range is not { } range) return 0;
        var made = tap._createOnTapRef?.LootTableRefBlueprintName ?? "";
        if (made.Length == 0 || !MatchObjectDefinition.Definitions.TryGetValue(made, out var madeDef) || madeDef is null) return 0;
        long exp = (long)range.Max * (int)madeDef.Strength;
        return (int)Math.Clamp(exp, 0, int.MaxValue);
    }

    /// <summary>An orb dropped on the machine: it is used up and its experience added. False (and the orb kept) when refused.</summary>
    public static bool Feed(DrawnObject machine, DrawnObject orb)
    {
        if (machine.Dead) { TapFeedback.ShowInfoText(machine, DeadTerm, FloatingTextColorID.Red); return false; }
        if (!NeedThis(orb.Definition) || !CurrentRow(machine).IsPlayable) { TapFeedback.ShowInfoText(machine, RefusedTerm, FloatingTextColorID.Red); return false; }
        int exp = GetExperienceFromBlueprint(orb.Definition);
        machine.m_VendingMachineExperience = (int)Math.Min((long)machine.m_VendingMachineExperience + exp, int.MaxValue);
        orb.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        machine.GetComponent<Component_VendingMachine>()?.UpdateSlider();
        return true;
    }

    /// <summary>A dragged object let go over a vending machine; true when the drop was handled here.</summary>
    public static bool TryDropOnMachine(DrawnObject dragged)
    {
        if (dragged.IsAMonster || dragged.Definition is null || VendingMachineManager.VendingMachineDatas.Count == 0) return false;
        var finger = InputManager.MouseFingerPositionWorldSpace;
        var target = dragged.GetDropTargetUnder(new System.Numerics.Vector2(finger.X, finger.Y)) ?? dragged.GetDropTargetUnder(dragged.Position2D);
        if (target is null || ReferenceEquals(target, dragged) || !target.IsAVendingMachine) return false;
        return Feed(target, dragged);
    }

    public static bool CanExchange(DrawnObject machine) => CurrentRow(machine) is { IsPlayable: true } row && machine.m_VendingMachineExperience >= row.NeedNum;

    /// <summary>The objects a mirror exchange may take: standing, alive, on a cell, not a key object, not in the player's hand.</summary>
    public static List<DrawnObject> MirrorObjects(string blueprint)
    {
        var list = new List<DrawnObject>();
        foreach (var o in ObjectsOf(blueprint))
            if (!o.IsDestroyed && !o.Dead && o.MatchState is MatchStateID.Idle or MatchStateID.PostSwoopStillSelected && !o.IsKeyObject && o.m_metaCell is { HasCell: true })
                list.Add(o);
        return list;
    }

    /// <summary>
    /// The display's mirror hint: two or more of the kind on the board and alive, counted as the registry holds them
    /// (one just made still flying to its cell counts; one going away does not).
    /// </summary>
    public static bool MirrorHint(string blueprint)
    {
        int alive = 0;
        foreach (var o in ObjectsOf(blueprint))
            if (!o.IsDestroyed && !o.m_destroyedProperly && !o.Dead && ++alive >= 2) return true;
        return false;
    }

    public static bool CanMirrorExchange(DrawnObject machine) =>
        CurrentRow(machine) is { IsPlayable: true, MirrorExchange: true } row && MirrorObjects(row.Rewards[0].Key).Count >= 2;

    /// <summary>
    /// The exchange: the rewards of the current level are paid (in a mirror exchange each one step along its chain),
    /// then the machine moves to its next level with the rest of its experience, or after its last level turns into
    /// its last object. True when the machine was replaced. Nothing happens when the exchange is not due.
    /// </summary>
    public static bool Exchange(DrawnObject machine, bool mirror, Func<string, SceneNode?>? from = null)
    {
        var row = CurrentRow(machine);
        if (!row.IsPlayable || (!mirror && machine.m_VendingMachineExperience < row.NeedNum)) return false;
        foreach (var (name, count) in row.Rewards)
        {
            string paid = name;
            if (mirror && MatchObjectDefinition.Definitions.TryGetValue(name, out var def) && def?.ChainObj?.GetNextAfter(def) is { } next) paid = next.BlueprintName;
            GiveReward(paid, count, from?.Invoke(name));
        }
        var blueprint = machine.Definition!.BlueprintName;
        if (row.RewardLevel >= VendingMachineManager.GetMaxRewardLevel(blueprint, LevelId()))
        {
            if (row.LastBlueprintName.Length > 0 && MatchObjectDefinition.Definitions.TryGetValue(row.LastBlueprintName, out var last) && last is not null)
            {
                machine.GetComponent<Component_VendingMachine>()?.DetachDisplay();
                machine.DestroyAndReplaceWith(last, false, true);
            }
            else machine.m_VendingMachineLevel++; // nothing to turn into: the machine stays, inert
            return true;
        }
        machine.m_VendingMachineExperience = Math.Max(0, machine.m_VendingMachineExperience - row.NeedNum);
        machine.m_VendingMachineLevel++;
        machine.GetComponent<Component_VendingMachine>()?.UpdateInfo();
        return false;
    }

    /// <summary>Two standing objects of the first reward kind for the rewards one step further; false when fewer than two stand.</summary>
    public static bool MirrorExchange(DrawnObject machine, out bool replaced, Func<string, SceneNode?>? from = null)
    {
        replaced = false;
        var row = CurrentRow(machine);
        if (!row.IsPlayable || !row.MirrorExchange) return false;
        var taken = MirrorObjects(row.Rewards[0].Key);
        if (taken.Count < 2) return false;
        taken[0].DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        taken[1].DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        replaced = Exchange(machine, true, from);
        return true;
    }

    private static List<DrawnObject> DefaultObjectsOf(string blueprint) =>
        MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) && def is not null && DrawnObject.DrawnObjectLists.TryGetValue(def, out var list) && list is not null
            ? list : new List<DrawnObject>();

    private static void DefaultGive(string name, int count, SceneNode? from)
    {
        if (StoreOrb.Instance is { } orb) { orb.AddThings(name, from, count); return; }
        for (int i = 0; i < count; i++) SaveLoad.AddItemToSavedBringHomeRewards(name, BackHomeRewardType.NONE);
    }

    /// <summary>The tap hint shows until the machine is first tapped, once per live event.</summary>
    public static string ArrowKey => (VxEventManager.eventDefinition?.Id ?? "") + ArrowKeySuffix;

    internal static void ResetForTests()
    {
        LevelId = static () => InLevel_UIEventHandler.CurrentLevelId;
        GiveReward = DefaultGive;
        ObjectsOf = DefaultObjectsOf;
    }
}
