using Korvane.Engine;
using Zarvo.Framework.Services.SQLite;
using Zarvo.Korvane;

// Saves in a loop into the store of the given folder, so a test can kill it at any moment. Each round writes the
// same counter into three files in one flush and prints "committed N" once the flush has returned true.
// Usage: Korvane.SaveCrashChild <data folder>

if (args.Length < 1) { Console.Error.WriteLine("usage: Korvane.SaveCrashChild <data folder>"); return 2; }
var dir = Path.GetFullPath(args[0]);
EngineLog.Sinks.Clear();
using var instance = SingleInstanceLock.TryAcquire(dir);
if (instance is null) { Console.WriteLine("locked"); return 3; }

var store = new VxSyncManagerSQLite(new SqliteDatabaseInfo(Path.Combine(dir, "qj_db.db"), "qj_db"));
VxSyncManager.SetEnabled(true);
VxSyncManager.CreateInstance(store, null);
bool loaded = false;
store.LoadGameState(ok => loaded = ok);
if (!loaded) { Console.WriteLine("load-failed"); return 4; }

long n = store.GetGameState("_playerData").GetLong(0);
Console.WriteLine("ready " + n);
var padding = new string('x', 2000);
while (true)
{
    n++;
    var batch = new VxSyncAction(SyncType.Asynchronous);
    foreach (var id in new[] { "_playerData", "Level_Home", "_Settings" })
    {
        var tree = new VxSyncObject();
        tree.SetValue(0, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        tree.SetValue(1, padding);
        if (id == "Level_Home")
        {
            var objects = new VxSyncObject();
            objects.SetValue(0, n);
            tree.SetValue(2, objects);
        }
        batch.Add(new SyncAction_ReplaceFile(id, tree));
    }
    if (!store.ApplyActionToGameState(batch, null)) { Console.WriteLine("apply-failed"); return 5; }
    if (store.FlushNow()) Console.WriteLine("committed " + n);
}
