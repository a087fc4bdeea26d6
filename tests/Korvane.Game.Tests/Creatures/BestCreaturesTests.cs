namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The camp's three strongest creatures, as its statistics keep them and its world-map card shows them.</summary>
public sealed class BestCreaturesTests : CreatureTest
{
    [Fact]
    public void The_camps_statistics_name_its_three_strongest_creatures_and_its_card_shows_them_under_its_heading()
    {
        using var host = StartCamp();
        var level = DrawnObject.CurrentLevel!;
        // No creature yet: nothing is named, and the card says there is nothing rather than an empty heading.
        var stats = Assert.IsType<SaveData_HomeStats>(level.GetHomeStatsSaveDataObject());
        Assert.Equal(("", "", ""), (stats.m_bestRavovidu1, stats.m_bestRavovidu2, stats.m_bestRavovidu3));
        var camp = new LevelData { IsAHomeArea = true, HomeStats = stats };
        Assert.Equal(new MatchObjectDefinition?[3], Component_Vitr_LevelInfoPanel.SlotKinds(camp));

        Creature(1, 1, "Mossback_1");
        Creature(2, 1, "Mossback_3");
        Creature(3, 1, "Mossback_1");
        Creature(1, 2, "Mossback_2");
        Creature(2, 2, "Mossback_5");
        stats = Assert.IsType<SaveData_HomeStats>(level.GetHomeStatsSaveDataObject());
        Assert.Equal(("Mossback_5", "Mossback_3", "Mossback_2"), (stats.m_bestRavovidu1, stats.m_bestRavovidu2, stats.m_bestRavovidu3));

        // The best stands in the middle, the second left and the third right.
        camp.HomeStats = stats;
        var kinds = Component_Vitr_LevelInfoPanel.SlotKinds(camp);
        Assert.Equal(["Mossback_3", "Mossback_5", "Mossback_2"], kinds.Select(k => k?.BlueprintName));

        // With two creatures only, the third slot stays empty.
        foreach (var m in Monster.Monsters.ToList()) if (m.KindName is "Mossback_5" or "Mossback_3" or "Mossback_2") m.DestroyDrawnObject_Immediate();
        host.Step();
        stats = Assert.IsType<SaveData_HomeStats>(level.GetHomeStatsSaveDataObject());
        Assert.Equal(("Mossback_1", "Mossback_1", ""), (stats.m_bestRavovidu1, stats.m_bestRavovidu2, stats.m_bestRavovidu3));
    }
}
