namespace Zarvo.Korvane.Tests.Save.Player;

/// <summary>A record that writes itself and did not change since the store committed it is left as it stands.</summary>
public sealed class PlayerDataUnchangedSaveTests : SaveTest
{
    public PlayerDataUnchangedSaveTests() => Game.ResetPlayerDataForTests();

    public override void Dispose()
    {
        Game.ResetPlayerDataForTests();
        base.Dispose();
    }

    [Fact]
    public void An_unchanged_player_data_keeps_its_committed_text_and_tree_and_a_change_is_written_and_read_back()
    {
        var store = OpenStore();
        var p = PlayerDataRecordTests.FilledPlayer(features: true);
        Assert.True(VxSaveLoad.Save(p, VxSaveLoad.PLAYER, false));
        var tree = store.GetGameState(VxSaveLoad.PLAYER);
        var committed = store.CommittedTextOf(VxSaveLoad.PLAYER);
        Assert.NotNull(committed);

        // The same state again, as a new record: nothing is built, copied or queued for it.
        Assert.True(VxSaveLoad.Save(PlayerDataRecordTests.FilledPlayer(features: true), VxSaveLoad.PLAYER, false));
        Assert.Same(tree, store.GetGameState(VxSaveLoad.PLAYER));
        Assert.Same(committed, store.CommittedTextOf(VxSaveLoad.PLAYER));
        Assert.True(store.HasNothingQueued);

        // One value changed: the row is written, and a new store reads it back.
        p.m_premium += 7;
        Assert.True(VxSaveLoad.Save(p, VxSaveLoad.PLAYER, false));
        Assert.NotSame(committed, store.CommittedTextOf(VxSaveLoad.PLAYER));
        var text = p.Export().WriteToJson();
        Assert.Equal(text, RawRows()[VxSaveLoad.PLAYER]);
        store.Dispose();
        var again = OpenStore();
        var back = new SaveData_PlayerData();
        back.Import(again.GetGameState(VxSaveLoad.PLAYER));
        Assert.Equal(p.m_premium, back.m_premium);
        Assert.Equal(text, back.Export().WriteToJson());
    }
}
