using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The bonus vault's chest delivered to the camp: on the board while a cell is free, kept for home when none is.</summary>
public sealed class VaultChestDropTests : TapTest
{
    private readonly List<(string Chest, List<string> Names)> kept = new();

    public VaultChestDropTests()
    {
        SeasonManager.AtHome = static () => true;
        SeasonManager.KeepVaultForHome = (chest, names) => { kept.Add((chest, names)); return true; };
    }

    public override void Dispose()
    {
        SeasonManager.ResetFlowForTests();
        base.Dispose();
    }

    /// <summary>
    /// A full camp (no cell for the chest nor for an orb to hold it): the chest and its objects wait with the rewards
    /// brought home, nothing is left on the board without a cell, and no placement error is logged. With one cell free
    /// it stands in the camp holding the vault.
    /// </summary>
    [Fact]
    public void A_full_camp_keeps_the_vault_chest_for_home_and_a_free_cell_takes_it()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        LeaveFree(0);
        int orbs = DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o is LootOrb);

        Assert.True(SeasonManager.SendVaultChest(["Coin_1", "Berry_3"]));
        var (chest, names) = Assert.Single(kept);
        Assert.Equal(Level.k_bonusVaultName, chest);
        Assert.Equal(["Coin_1", "Berry_3"], names);
        Assert.Equal(orbs, DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o is LootOrb));
        Assert.DoesNotContain(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("failed to find a free cell", StringComparison.Ordinal));

        FreeBlockers(1);
        Assert.True(SeasonManager.SendVaultChest(["Coin_1"]));
        host.Step(2);
        Assert.Single(kept);
        var placed = Assert.Single(DrawnObject.GetAllDrawnObjects(), o => !o.IsDestroyed && o.KindName == Level.k_bonusVaultName);
        Assert.Equal(["Coin_1"], placed.CustomLootBundle.PeekAllBlueprintIds());
        Assert.NotNull(placed.m_metaCell);
    }
}
