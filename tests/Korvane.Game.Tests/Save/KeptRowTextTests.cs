using Zarvo.Korvane.Tests.Save.Player;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// A row's saves write their texts into the texts the store keeps for it, each written again only once nothing holds
/// it: a tree handed out and read later, a copy of it, a write that failed and waits in the queue, a backup. Every
/// holder reads the text it was given, and the file always reloads to the newest save.
/// </summary>
public sealed class KeptRowTextTests : SaveTest
{
    public KeptRowTextTests() => Game.ResetPlayerDataForTests();

    public override void Dispose()
    {
        Game.ResetPlayerDataForTests();
        base.Dispose();
    }

    private static SaveData_PlayerData Reads(VxSyncObject tree)
    {
        var back = new SaveData_PlayerData();
        back.Import(tree);
        return back;
    }

    [Fact]
    public void Every_holder_of_a_rows_text_reads_what_it_was_given_while_later_saves_reuse_the_texts_nothing_holds()
    {
        var store = OpenStore();
        var p = PlayerDataRecordTests.FilledPlayer(features: true);
        string Text() => p.Export().WriteToJson();
        bool Save(int premium)
        {
            p.m_premium = premium;
            return VxSaveLoad.Save(p, VxSaveLoad.PLAYER, false);
        }

        // Nothing else holds them: the row's saves take its kept texts in turn, the committed one never.
        Assert.True(Save(1));
        Assert.True(Save(2));
        var second = store.CommittedTextOf(VxSaveLoad.PLAYER)!;
        Assert.True(second.Kept);
        Assert.True(Save(3));
        Assert.NotSame(second, store.CommittedTextOf(VxSaveLoad.PLAYER));
        Assert.True(Save(4));
        Assert.Same(second, store.CommittedTextOf(VxSaveLoad.PLAYER));
        Assert.Equal(Text(), RawRows()[VxSaveLoad.PLAYER]);

        // A tree handed out of the game state and read only later, a copy of it, and a backup of the store.
        var handedOut = store.GetGameState(VxSaveLoad.PLAYER);
        var copy = new VxSyncObject(store.GetGameState(VxSaveLoad.PLAYER));
        var atFour = Text();
        Assert.NotNull(store.BackUpNow());
        for (int premium = 5; premium <= 8; premium++) Assert.True(Save(premium));
        Assert.Equal(atFour, handedOut.WriteToJson());
        Assert.Equal(4, Reads(handedOut).m_premium);
        Assert.Equal(4, Reads(copy).m_premium);
        var backup = VxStoreBackups.NewestGood(DbPath)!.Value.Rows.Single(r => r.File == VxSaveLoad.PLAYER);
        Assert.Equal(StoredRowState.Ok, backup.Check(out var backedUp));
        Assert.Equal(atFour, backedUp);
        Assert.Equal(Text(), RawRows()[VxSaveLoad.PLAYER]);

        // Writes that fail: each save waits in the queue with its text while later ones fail too, and the file keeps
        // the last text written, whole and with its checksums.
        var atEight = Text();
        store.FailWriteOf = id => id == VxSaveLoad.PLAYER;
        for (int premium = 9; premium <= 12; premium++)
        {
            Assert.False(Save(premium));
            Assert.False(store.HasNothingQueued);
            Assert.Equal(premium, Reads(new VxSyncObject(store.PeekGameState(VxSaveLoad.PLAYER))).m_premium);
            Assert.Equal(atEight, RawRows()[VxSaveLoad.PLAYER]);
        }
        var atTwelve = Text();
        Assert.True(store.TryWriteRescueCopy(out var rescue));
        var queued = VxStoreRescue.TryRead(rescue!, out _)!.Ops.Single(o => o.File == VxSaveLoad.PLAYER);
        Assert.Equal(atTwelve, queued.Text);
        File.Delete(rescue!);
        Assert.Equal(4, Reads(handedOut).m_premium);

        // The disk takes writes again: the newest save is written and a new store reads it back.
        store.FailWriteOf = null;
        Assert.True(Save(13));
        Assert.True(store.HasNothingQueued);
        Assert.Equal(Text(), RawRows()[VxSaveLoad.PLAYER]);
        store.Dispose();
        var again = OpenStore();
        Assert.Equal(13, Reads(again.GetGameState(VxSaveLoad.PLAYER)).m_premium);
        Assert.Equal(Text(), Reads(again.GetGameState(VxSaveLoad.PLAYER)).Export().WriteToJson());
    }
}
