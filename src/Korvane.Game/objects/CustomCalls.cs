namespace Zarvo.Korvane;

/// <summary>An operation named in a table cell, looked up once when the table loads.</summary>
public sealed record NamedHook(string Name);

/// <summary>
/// Stand-in for the named hooks of board objects (created, destroyed, adjacent tile restored, cell active): the names
/// the objects subsystem provides. It adds the bodies when it lands.
/// </summary>
public static partial class CustomCalls
{
    public static readonly HashSet<string> Names = new(StringComparer.Ordinal)
    {
        "CustomCall_LifeFlowerCreated", "CustomCall_MonsterHomeCreated", "CustomCall_EggCreated", "CustomCall_DeadThingDestroyed",
    };

    public static NamedHook? Find(string name) => Names.Contains(name) ? new NamedHook(name) : null;
}

/// <summary>Stand-in for the tap component: the names of its scripted tap operations.</summary>
public partial class Component_OnTapBehavior
{
    public static readonly HashSet<string> TapOperationNames = new(StringComparer.Ordinal)
    {
        "CustomCall_EmblemTapped", "CustomCall_StoneTapped", "CustomCall_PremiumTapped", "CustomCall_MonsterHomeTapped",
        "CustomCall_EggNestTapped", "CustomCall_FogAreaTapped", "CustomCall_FogAreaTapped_CloudDungeon", "CustomCall_FrozeAreaTapped",
        "CustomCall_FogFirstAreaTapped", "CustomCall_KeyTapped_CloudDungeon", "CustomCall_TapTemporaryObject", "CustomCall_TrySpawnBonusEgg",
    };

    public static NamedHook? FindTapOperation(string name) => TapOperationNames.Contains(name) ? new NamedHook(name) : null;
}
