/*
 * Checks that a tip's jump to the world map opens the chapter menu on the level it names, and
 * opens no chapter menu for an unknown id. Row fills the two static tables of LevelDataManager
 * that the jump depends on, by id and by chapter. The tables, the menu and the tip hooks are
 * static, so the constructor and Dispose run the same resets on them.
 */
using Zarvo.Korvane.UI;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Camp;

namespace Zarvo.Korvane.Tests.Books;

/// <summary>The creature book tip's world-map jump lands on the level it names.</summary>
public sealed class CreatureBookTipWorldMapTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly LevelTableScope table = new();

    public CreatureBookTipWorldMapTests()
    {
        LevelTableScope.Empty();
        WorldMapMenuView.ResetForTests();
        RavoviduBookTips.ResetForTests();
        // Set after the reset, which would drop it; Perform is left alone, so the jump really
        // opens the menu.
        RavoviduBookTips.HighestPower = () => RavoviduBookTips.k_WorldMapPower;
        WorldMapMenuTemplate.RegisterTemplate();
        WorldMapLocation.K_SelectLevelData = "";
    }

    public void Dispose()
    {
        PopupManager.Instance?.HideAllPopups();
        LevelTableScope.Empty();
        WorldMapMenuView.ResetForTests();
        RavoviduBookTips.ResetForTests();
        table.Dispose();
        host.Dispose();
    }

    [Fact]
    public void The_world_map_jump_opens_the_chapter_menu_with_the_named_levels_card_selected()
    {
        var a = Row("L_A", 1, null, visible: true, won: 1);
        a.IsLevelComplete = true;
        Row("L_B", 1, a);
        // two levels are open; the menu on its own would pick the first
        var c = Row("L_C", 1, null, visible: true);
        PopupLayer.Ensure();
        Assert.Equal(RavoviduTipJump.WorldMap, RavoviduBookTips.Jump(1, "L_C"));
        var menu = Assert.IsType<WorldMapMenuView>(WorldMapMenuView.Current);
        // The very row put into the tables, which rules out L_A and L_B.
        Assert.Same(c, menu.CurrentData);

        // a target that names no level opens the map only
        PopupManager.Instance!.HideAllPopups();
        // Drops the first jump's menu, or Current could still hold it and the null check would say
        // nothing of the second jump.
        WorldMapMenuView.ResetForTests();
        Assert.Equal(RavoviduTipJump.WorldMap, RavoviduBookTips.Jump(1, "L_Nowhere"));
        Assert.Null(WorldMapMenuView.Current);
    }

    private static LevelData Row(string id, int chapter, LevelData? parent, bool visible = false, int won = 0)
    {
        var row = new LevelData { ID = id, ChapterID = chapter, StartsVisible = visible, TimesWon = won, CurrentZone = 1, MaxZoneID = 3 };
        if (parent is not null) row.Parents.Add(parent);
        LevelDataManager.LevelData[id] = row;
        // A chapter's list is made on its first row; later rows append, so its order is the order
        // of the calls.
        if (!LevelDataManager.ChapterLevelData.TryGetValue(chapter, out var list)) LevelDataManager.ChapterLevelData[chapter] = list = new List<LevelData>();
        list.Add(row);
        return row;
    }
}
