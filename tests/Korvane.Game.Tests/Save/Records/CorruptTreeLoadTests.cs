/*
 * Feeds stored trees with values of the wrong type through the full load path: the raw row is
 * written before the store opens, loaded as a typed record, and the fallback record, the log, the
 * failure event and the copy set aside are then checked.
 */
namespace Zarvo.Korvane.Tests.Save.Records;

public sealed class CorruptTreeLoadTests : SaveTest
{
    [Theory]
    [InlineData("{\"0\":\"not a number\",\"1\":true}")]   // text where a number belongs
    [InlineData("{\"0\":1,\"1\":true,\"2\":{\"0\":\"x\"}}")] // a nested range with text for its minimum
    public void A_tree_that_cannot_be_imported_never_stops_the_load_and_is_kept_aside(string text)
    {
        PutRaw("Broken", text);
        var store = OpenStore();
        var failed = new List<(string, string?)>();
        Action<string, string?> onFailed = (f, k) => failed.Add((f, k));
        VxSaveLoad.ImportFailed += onFailed;
        try
        {
            // The load must return a record at its defaults instead of throwing, so both rows
            // expect 0 and false even though their trees hold other values.
            var timer = VxSaveLoad.Load<SaveData_Timer>("Broken");

            Assert.NotNull(timer);
            Assert.Equal((0f, false), (timer!.m_timeLeft, timer.m_exists_timeRange));
            Assert.Empty(Fatal);
            Assert.Single(failed);
            Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("'Broken' could not be read", StringComparison.Ordinal));

            // The unreadable tree is kept whole under its own id and the original file is untouched.
            var keptAs = failed[0].Item2;
            Assert.NotNull(keptAs);
            Assert.StartsWith(VxSaveLoad.QUARANTINE_TREE_PREFIX + "Broken.", keptAs);
            // Both sides are re-serialized, so only the tree's content counts, not the spacing of
            // the text.
            Assert.Equal(new VxSyncObject(text).WriteToJson(), store.GetGameState(keptAs!).WriteToJson());
            Assert.Equal(new VxSyncObject(text).WriteToJson(), store.GetGameState("Broken").WriteToJson());
        }
        finally { VxSaveLoad.ImportFailed -= onFailed; }
    }
}
