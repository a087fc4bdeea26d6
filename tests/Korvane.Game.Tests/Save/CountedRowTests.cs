namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// A row whose owner counts its changes (the purchase history) is built and written only when its count moved since
/// its committed save: each way of changing it is saved and survives a restart of the store, a save with nothing
/// changed writes nothing, and anything else that changed the stored row or the store's memory of it makes the next
/// save build and write the row again.
/// </summary>
public class CountedRowTests : SaveTest
{
    public CountedRowTests()
    {
        PurchaseHistoryManager.Clear();
        SaveData_PurchaseHistory.RegisterEssential();
    }

    public override void Dispose()
    {
        PurchaseHistoryManager.Clear();
        base.Dispose();
    }

    private static List<(string File, bool Written)> SaveLogged(VxSyncManagerSQLite store)
    {
        var log = store.SaveLog = new List<(string File, bool Written)>();
        Assert.True(VxSaveLoad.SaveEssentials(false));
        store.SaveLog = null;
        return log;
    }

    /// <summary>The counts as a fresh store reads them back from the file.</summary>
    private Dictionary<string, int> CountsAfterRestart(ref VxSyncManagerSQLite store)
    {
        store.Dispose();
        store = OpenStore();
        PurchaseHistoryManager.Clear();
        VxSaveLoad.LoadPurchaseHistory();
        return PurchaseHistoryManager.GetPurchasedItemsNames().ToDictionary(n => n, PurchaseHistoryManager.GetPurchaseCount);
    }

    public static TheoryData<string> Changes => new() { "a first purchase", "one more of a kind", "a count set", "cleared and counted anew" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_way_of_changing_the_counts_is_written_and_survives_a_restart(string change)
    {
        var store = OpenStore();
        PurchaseHistoryManager.SetPurchaseCount("pack.small", 2);
        Assert.True(VxSaveLoad.SaveEssentials(false));
        Assert.DoesNotContain(SaveLogged(store), l => l.File == VxSaveLoad.PURCHASE_HISTORY);   // nothing changed: not even built

        var expected = new Dictionary<string, int> { ["pack.small"] = 2 };
        switch (change)
        {
            case "a first purchase": PurchaseHistoryManager.AddPurchase("pack.big"); expected["pack.big"] = 1; break;
            case "one more of a kind": PurchaseHistoryManager.AddPurchase("pack.small"); expected["pack.small"] = 3; break;
            case "a count set": PurchaseHistoryManager.SetPurchaseCount("pack.small", 7); expected["pack.small"] = 7; break;
            case "cleared and counted anew":
                PurchaseHistoryManager.Clear();
                PurchaseHistoryManager.SetPurchaseCount("pack.gift", 1);
                expected = new Dictionary<string, int> { ["pack.gift"] = 1 };
                break;
        }
        Assert.Contains((VxSaveLoad.PURCHASE_HISTORY, true), SaveLogged(store));
        Assert.Equal(expected, CountsAfterRestart(ref store));

        // After the restart the first save builds and writes the row again (the new store knows nothing it committed); the next leaves it.
        Assert.Contains(VxSaveLoad.PURCHASE_HISTORY, SaveLogged(store).Select(l => l.File));
        Assert.DoesNotContain(SaveLogged(store), l => l.File == VxSaveLoad.PURCHASE_HISTORY);
        store.Dispose();
    }

    [Fact]
    public void A_save_with_nothing_changed_writes_nothing_and_still_reports_success()
    {
        using var store = OpenStore();
        PurchaseHistoryManager.SetPurchaseCount("pack", 1);
        Assert.True(VxSaveLoad.Save(SaveData_PurchaseHistory.GetSaveDataObject(), VxSaveLoad.PURCHASE_HISTORY, false));
        var before = RawRows();
        var log = store.SaveLog = new List<(string File, bool Written)>();
        Assert.True(VxSaveLoad.Save(SaveData_PurchaseHistory.GetSaveDataObject(), VxSaveLoad.PURCHASE_HISTORY, false));
        store.SaveLog = null;
        Assert.Empty(log);
        Assert.Equal(before, RawRows());
        Assert.True(store.PendingComplete);
    }

    public static TheoryData<string> OtherWriters => new() { "another record for the row", "the row replaced in the store's memory", "the store forgot its commits", "a write that failed" };

    /// <summary>Whatever else touched the row since its save, the next save of the counted record writes the live counts.</summary>
    [Theory]
    [MemberData(nameof(OtherWriters))]
    public void A_row_changed_by_anything_else_is_built_and_written_again(string other)
    {
        using var store = OpenStore();
        PurchaseHistoryManager.SetPurchaseCount("pack", 4);
        Assert.True(VxSaveLoad.SaveEssentials(false));
        var downloaded = new TreeRecord(new VxSyncObject("""{"0":{"pack.cloud":9}}"""));
        switch (other)
        {
            case "another record for the row":
                // A record that is not the counted one is written as it is, whatever the count says.
                Assert.True(VxSaveLoad.Save(downloaded, VxSaveLoad.PURCHASE_HISTORY, false));
                Assert.Equal("""{"0":{"pack.cloud":9}}""", RawRows()[VxSaveLoad.PURCHASE_HISTORY]);
                break;
            case "the row replaced in the store's memory":
                Assert.True(store.ApplyActionToGameState(new VxSyncAction(SyncType.Asynchronous, new SyncAction_ReplaceFile(VxSaveLoad.PURCHASE_HISTORY, downloaded.Export())), null));
                break;
            case "the store forgot its commits":
                store.ForgetCommittedRows();
                break;
            case "a write that failed":
                store.FailWriteOf = id => id == VxSaveLoad.PURCHASE_HISTORY;
                PurchaseHistoryManager.AddPurchase("pack");
                Assert.False(VxSaveLoad.SaveEssentials(false));
                store.FailWriteOf = null;
                PurchaseHistoryManager.SetPurchaseCount("pack", 4);   // changed back: the stored row is the failed write's older one
                break;
        }
        Assert.Contains(VxSaveLoad.PURCHASE_HISTORY, SaveLogged(store).Select(l => l.File));
        Assert.True(store.PendingComplete);
        Assert.Equal("""{"0":{"pack":4}}""", RawRows()[VxSaveLoad.PURCHASE_HISTORY]);
    }
}
