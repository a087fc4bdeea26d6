using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>
/// A loot bundle is saved with the object that holds it, and a save builds only the rows touched since the last one:
/// every change to what a bundle holds counts as game activity, taking out as much as putting in.
/// </summary>
public sealed class LootBundleActivityTests : FrameworkTest
{
    public static TheoryData<string, string[], Action<LootBundle>> Changes => new()
    {
        { "a name taken out", ["Coin_1", "Coin_1"], b => b.DropBlueprintName() },
        { "an empty name at the head discarded", [""], b => b.DropBlueprintName() },
        { "a saved object taken out", ["Coin_1"], b => b.TakeFirstInstance() },
        { "every entry of a name taken out", ["Coin_1", "Coin_1"], b => b.RemoveAllLoot("Coin_1") },
        { "one entry of a name taken out", ["Coin_1"], b => b.RemoveLoot("Coin_1") },
        { "marked a season reward", [], b => b.IsSeasonReward = true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_to_what_a_bundle_holds_counts_as_activity(string what, string[] names, Action<LootBundle> change)
    {
        var bundle = new LootBundle();
        foreach (var name in names) bundle.AddLoot(name);
        bundle.AddLoot(new SaveData_DrawnObject { m_blueprintName = "Pebble_2" });
        var saved = Describe(bundle.GetSaveDataObject());
        long before = GameActivity.Count;

        change(bundle);

        Assert.True(GameActivity.Count > before, what + " was not counted");
        Assert.NotEqual(saved, Describe(bundle.GetSaveDataObject()));
    }

    [Fact]
    public void Reading_a_bundle_or_taking_from_an_empty_one_is_no_activity()
    {
        var bundle = new LootBundle();
        long start = GameActivity.Count;
        Assert.Null(bundle.DropBlueprintName());
        Assert.Null(bundle.TakeFirstInstance());
        Assert.Equal(0, bundle.RemoveAllLoot("Coin_1"));
        foreach (var _ in bundle.BlueprintLoot) { }
        Assert.Equal(start, GameActivity.Count);
    }

    private static string Describe(SaveData_LootBundle b) =>
        (b.m_blueprintLoot?.Count ?? 0) + ":" + string.Join(",", b.m_blueprintLoot ?? []) + "|" + string.Join(",", (b.m_instanceLoot ?? []).Select(r => r.m_blueprintName)) + "|" + b.m_isSeasonReward;
}
