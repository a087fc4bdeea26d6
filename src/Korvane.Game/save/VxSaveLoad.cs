using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The one way the game saves and loads its records: fixes the file id of every record, exports records to key
/// trees and hands them to the save store as one batch per save, written by a synchronous flush. A save never
/// drops silently: with the store off it is logged and recorded, and every operation reports its real result.
/// </summary>
public static partial class VxSaveLoad
{
    public const string MONSTERS = "_ownedMonsters";
    public const string PLAYER = "_playerData";
    public const string TUTORIAL = "Tutorial";
    public const string OBJECT_STATES = "_ObjectDefState";
    public const string METRICS = "_InnerMetrics";
    public const string SETTINGS = "_Settings";
    public const string MAIL = "_Mail";
    public const string EGG_BANK = "EggBank";
    public const string PURCHASE_HISTORY = "PurchaseHistory";
    public const string WORLD_MAP = "_WorldMap";
    public const string HOME_STATS = "_homeStats";
    public const string BRING_HOME = "_BringHome";
    public const string RAVOVIDU_BOOK = "RavoviduBook";
    public const string SEASON_PROGRESS = "SeasonProgress";
    public const string OWNED_PORTRAITS = "OwnedPortraits";
    public const string ASSIGNMENTS = "Assignments";
    public const string CLOUD_STATE = "CloudState";
    public const string CAMP_ID = "Level_Home";

    /// <summary>Decompressed cloud payloads larger than this are refused.</summary>
    public const int MaxDecompressedBytes = 4 * 1024 * 1024;

    /// <summary>Key-tree text from the server longer than this, or nested deeper than <see cref="MaxRemoteDepth"/>, is refused.</summary>
    public const int MaxRemoteTextLength = 4 * 1024 * 1024;
    public const int MaxRemoteDepth = 64;

    public static readonly IReadOnlyList<string> essentialFiles = new[] { MONSTERS, PLAYER, TUTORIAL, OBJECT_STATES, METRICS, SETTINGS, MAIL, EGG_BANK, PURCHASE_HISTORY };

    public static readonly IReadOnlyList<string> coreFiles = essentialFiles.Concat(new[] { WORLD_MAP, HOME_STATS, BRING_HOME, RAVOVIDU_BOOK, SEASON_PROGRESS, OWNED_PORTRAITS, ASSIGNMENTS }).ToArray();

    public static readonly IReadOnlySet<string> excludeFromCloud = new HashSet<string> { CLOUD_STATE };

    /// <summary>Each essential id's record getter; the owning managers register theirs.</summary>
    public static readonly Dictionary<string, Func<ISyncObject?>> saveAccessors = new(StringComparer.Ordinal);

    /// <summary>Record types by file id, for reading binary records; the records register theirs.</summary>
    public static readonly Dictionary<string, Type> dataTypes = new(StringComparer.Ordinal);

    /// <summary>Record types of a level and of level statistics, for ids not in <see cref="dataTypes"/>.</summary>
    public static Type? LevelRecordType { get; set; }
    public static Type? LevelStatsRecordType { get; set; }

    public static VxCloudSaveManager? cloudManager { get; set; }
    public static VxLocalSaveManager? localManager { get; set; }

    /// <summary>The running level, for the auto-save; the game shell sets it.</summary>
    public static Func<ISaveableLevel?>? CurrentLevel { get; set; }

    /// <summary>Whether a pending id is a level of an event that is no longer running; such ids are dropped from the cloud queue.</summary>
    public static Func<string, bool>? IsStaleEventLevel { get; set; }

    internal static VxSyncManager? Store => VxSyncManager.Instance;

    internal static bool StoreOn => VxSyncManager.IsEnabled && Store is not null;

    /// <summary>A file id as the store accepts it: 1 to 128 of letters, digits, "_", "-" and ".".</summary>
    public static bool IsValidFileId(string? id) => id is not null && FileIdPattern().IsMatch(id);

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,128}$")]
    private static partial Regex FileIdPattern();

    public static string GetLevelFileName(string levelId) => levelId;
    public static string GetLevelStatsFileName(string levelId) => levelId + "_stats";

    // The statistics file of the last level saved, so the saves of one level name it without making the name again.
    private static (string Level, string Stats) s_lastStatsFile = ("", "_stats");

    private static string StatsFileOf(string levelId)
    {
        var last = s_lastStatsFile;
        if (string.Equals(last.Level, levelId, StringComparison.Ordinal)) return last.Stats;
        s_lastStatsFile = (levelId, GetLevelStatsFileName(levelId));
        return s_lastStatsFile.Stats;
    }
    public static string GetCampStatsFileName(string levelId) { _ = levelId; return HOME_STATS; }

    // The statistics file of each chapter a level saved, named once.
    private static readonly Dictionary<string, string> s_chapterStatsFiles = new(StringComparer.Ordinal);

    /// <summary>
    /// A running level's chapters' statistics put in its save's list, each chapter's kept record filled again (the save
    /// writes it before game code runs again) under its file name made once: a level's periodic save makes no list,
    /// record or name of them.
    /// </summary>
    private static void PutChapterStats(List<KeyValuePair<string, ISyncObject?>> list, List<LevelData> chapters)
    {
        foreach (var child in chapters)
        {
            if (child.LevelID.Length == 0) continue;
            if (!s_chapterStatsFiles.TryGetValue(child.LevelID, out var file)) s_chapterStatsFiles[child.LevelID] = file = GetLevelStatsFileName(child.LevelID);
            Put(list, file, child.GetKeptSaveDataObject());
        }
    }

    // ------------------------------------------------------------------ saving

    public static bool Save(IReadOnlyDictionary<string, ISyncObject?> records, bool triggerCloud)
    {
        var list = RentRecords();
        foreach (var kv in records) list.Add(new KeyValuePair<string, ISyncObject?>(kv.Key, kv.Value));
        return SaveRented(list, Array.Empty<string>(), triggerCloud);
    }

    /// <summary>Saves one record; the file is marked for the cloud but no upload starts.</summary>
    public static bool Save(ISyncObject? record, string fileId, bool triggerCloud)
    {
        _ = triggerCloud;
        var list = RentRecords();
        list.Add(new KeyValuePair<string, ISyncObject?>(fileId, record));
        return SaveRented(list, Array.Empty<string>(), false);
    }

    /// <summary>Replaces the records and clears the files in one batch, so one flush (one transaction) writes all of it.</summary>
    internal static bool SaveBatch(IEnumerable<KeyValuePair<string, ISyncObject?>> records, IReadOnlyList<string> clears, bool triggerCloud)
    {
        var list = RentRecords();
        list.AddRange(records);
        return SaveRented(list, clears, triggerCloud);
    }

    /// <summary>
    /// Set by a caller whose save is routine (a steady place's periodic save): a save that writes then logs no line of
    /// its own. Failures are logged all the same.
    /// </summary>
    internal static bool QuietSaveLog;

    /// <summary>Whether the last save that ran wrote anything to the store (false when every row stood as it was).</summary>
    public static bool LastSaveWrote { get; private set; }

    /// <summary>
    /// Whether the save running is a dry run (<see cref="DryRun"/>): its records are gathered and their texts written as
    /// the save would write them, and nothing of it goes further.
    /// </summary>
    public static bool IsDryRun { get; private set; }

    /// <summary>
    /// Runs <paramref name="save"/> dry, under a place's loading screen: its records are gathered and each row's text it
    /// would write is written in the writer's buffer, and the row's kept texts are made with room for it (the records'
    /// own kept parts and texts are made on the way, as by any save), so the place's first save in play fills texts
    /// that exist. Nothing is applied to the game state, queued or written to the store, no row is taken for saved or
    /// committed, nothing is logged, and <see cref="LastSaveWrote"/> stands.
    /// </summary>
    public static void DryRun(Func<bool> save)
    {
        if (IsDryRun || !StoreOn || SaveLoad.SAVE_DISABLED) return;
        IsDryRun = true;
        try { save(); }
        catch (Exception e) { EngineLog.Exception(e, "dry run of a save"); }
        finally { IsDryRun = false; }
    }

    // The list of records a save fills, kept from one save to the next; a save inside a save makes one of its own.
    private static List<KeyValuePair<string, ISyncObject?>>? s_spareRecords;

    private static List<KeyValuePair<string, ISyncObject?>> RentRecords() =>
        Interlocked.Exchange(ref s_spareRecords, null) ?? new List<KeyValuePair<string, ISyncObject?>>();

    /// <summary>Saves the rented list whole, then keeps it (emptied) for the next save.</summary>
    private static bool SaveRented(List<KeyValuePair<string, ISyncObject?>> list, IReadOnlyList<string> clears, bool triggerCloud)
    {
        try { return SaveWhole(list, clears, triggerCloud); }
        finally
        {
            list.Clear();
            s_spareRecords = list;
        }
    }

    /// <summary>The records whose texts one slice of a save in slices builds.</summary>
    private const int RecordsASlice = 4;

    /// <summary>Whether a save in slices was written (set once its last slice has run).</summary>
    public sealed class SaveOutcome
    {
        public bool Saved;
    }

    /// <summary>A batch saved in one go: the same walk as <see cref="SaveBatchInSlices"/>, with no pause between its slices.</summary>
    private static bool SaveWhole(List<KeyValuePair<string, ISyncObject?>> list, IReadOnlyList<string> clears, bool triggerCloud)
    {
        var walk = RentWalk();
        var outcome = walk.OwnOutcome;
        try
        {
            if (!walk.Begin(list, clears, triggerCloud, outcome)) return false;
            while (walk.HasNext)
                if (!walk.WriteNext(out _)) return false;
            // A dry run ends with the texts written (and room made for as many rows in the walk's lists, the flush and
            // the notes of the rows' last saves): nothing is applied, queued or flushed.
            if (IsDryRun)
            {
                int rows = list.Count + clears.Count;
                walk.MakeRoom(rows);
                Store!.MakeQuickRoom(rows);
                SaveRowChanges.MakeRoom(rows);
                return true;
            }
            if (!walk.Apply(out bool done)) return false;
            if (!done) walk.Flush();
            return outcome.Saved;
        }
        finally
        {
            SaveRowChanges.EndSave();
            StoreChecksum.ForgetAhead();
            ReturnWalk(walk);
        }
    }

    /// <summary>
    /// <see cref="SaveBatch"/> in slices: the records' texts built a few at a time, the batch applied, then flushed in
    /// a slice of its own (one transaction, as a whole save).
    /// </summary>
    internal static System.Collections.IEnumerator SaveBatchInSlices(List<KeyValuePair<string, ISyncObject?>> list, IReadOnlyList<string> clears, bool triggerCloud, SaveOutcome outcome)
    {
        var walk = RentWalk();
        try
        {
            if (!walk.Begin(list, clears, triggerCloud, outcome)) yield break;
            while (walk.HasNext)
            {
                if (!walk.WriteNext(out bool sliceFull)) yield break;
                if (sliceFull) yield return null;
            }
            if (!walk.Apply(out bool done) || done) yield break;
            yield return null;
            walk.Flush();
        }
        finally
        {
            SaveRowChanges.EndSave();
            StoreChecksum.ForgetAhead();
            ReturnWalk(walk);
        }
    }

    // The walk of the saves that run one after another, kept between them; a save inside a save makes one of its own.
    private static BatchWalk? s_spareWalk;

    private static BatchWalk RentWalk() => Interlocked.Exchange(ref s_spareWalk, null) ?? new BatchWalk();

    private static void ReturnWalk(BatchWalk walk)
    {
        walk.Forget();
        s_spareWalk = walk;
    }

    private static long CurrentFrame() => global::Korvane.Engine.Engine.IsRunning ? global::Korvane.Engine.Engine.Current.FrameCount : 0;

    /// <summary>
    /// One save's walk over its records: each row left as it stands, written to its text or built as a tree, the
    /// batch of what changed applied to the game state, then flushed in one transaction and the rows' last saves
    /// noted. Its lists are kept from one save to the next.
    /// </summary>
    private sealed class BatchWalk
    {
        public readonly SaveOutcome OwnOutcome = new();
        private List<KeyValuePair<string, ISyncObject?>> _list = null!;
        private IReadOnlyList<string> _clears = Array.Empty<string>();
        private bool _triggerCloud;
        private SaveOutcome _outcome = null!;
        private VxSyncAction? _batch;
        private readonly List<string> _saved = new();
        private readonly List<(string Id, long Count)> _counted = new();
        private readonly List<(string Id, long Count)> _world = new();
        private bool _skipped;
        private long _startFrame;
        private int _next;
        // The row texts this save took from the store's kept ones, let go when it ends; the batch it keeps between saves.
        private readonly List<KeptRowTexts.Slot> _takenTexts = new();
        private VxSyncAction? _ownBatch;

        // The save's batch: the one kept from an earlier save once the store no longer holds it, else a new one.
        private VxSyncAction BatchToFill()
        {
            if (_batch is not null) return _batch;
            if (_ownBatch is null || Store!.IsQueued(_ownBatch)) _ownBatch = new VxSyncAction(SyncType.Asynchronous);
            else _ownBatch.Reuse();
            return _batch = _ownBatch;
        }

        public bool HasNext => _next < _list.Count;

        /// <summary>Room in the walk's lists for a save of this many rows (a dry run's), so the first real one grows none.</summary>
        public void MakeRoom(int rows)
        {
            _saved.EnsureCapacity(rows);
            _counted.EnsureCapacity(rows);
            _world.EnsureCapacity(rows);
        }

        /// <summary>The walk's start; false when nothing may be saved (logged and recorded).</summary>
        public bool Begin(List<KeyValuePair<string, ISyncObject?>> list, IReadOnlyList<string> clears, bool triggerCloud, SaveOutcome outcome)
        {
            _list = list;
            _clears = clears;
            _triggerCloud = triggerCloud;
            _outcome = outcome;
            _batch = null;
            _saved.Clear();
            _counted.Clear();
            _world.Clear();
            _skipped = false;
            _next = 0;
            outcome.Saved = false;
            if (IsDryRun) return AllValidIds();
            LastSaveWrote = false;
            // A save whose slices ran over several frames may have let game code run between building a row and writing
            // it: such a row is not taken for the world as it stands, so its next save builds it again.
            _startFrame = CurrentFrame();
            if (SaveLoad.SAVE_DISABLED)
            {
                EngineLog.Warning("[Save] Saving is disabled (the saves were deleted); not saved: " + Ids());
                return false;
            }
            if (!StoreOn)
            {
                var message = "[Save] The save store is off; not saved: " + Ids();
                EngineLog.Error(message);
                ErrorReporting.RecordException("SAVE_DROPPED", message);
                return false;
            }
            string? bad = null;
            foreach (var (id, _) in list)
                if (!IsValidFileId(id)) { bad = id; break; }
            if (bad is null)
                foreach (var id in clears)
                    if (!IsValidFileId(id)) { bad = id; break; }
            if (bad is not null)
            {
                EngineLog.Error("[Save] Refused to save the file id '" + bad + "'.");
                ErrorReporting.RecordException("SAVE_BAD_ID", "Refused to save the file id '" + bad + "'.");
                return false;
            }
            return true;
        }

        // A dry run's check of the ids, saying nothing: the save itself reports a bad one.
        private bool AllValidIds()
        {
            foreach (var (id, _) in _list)
                if (!IsValidFileId(id)) return false;
            return true;
        }

        /// <summary>Every id given, records and clears, for a message.</summary>
        private string Ids()
        {
            var ids = new List<string>(_list.Count + _clears.Count);
            foreach (var (id, _) in _list) ids.Add(id);
            ids.AddRange(_clears);
            return string.Join(", ", ids);
        }

        /// <summary>
        /// The next record: left as it stands, or its text or tree queued in the batch. False when the save stops
        /// (a text that would not read back); <paramref name="sliceFull"/> when a slice's worth of texts was built.
        /// </summary>
        public bool WriteNext(out bool sliceFull)
        {
            sliceFull = false;
            var (id, record) = _list[_next++];
            if (record is null) return true;
            if (IsDryRun)
            {
                WriteDry(id, record);
                return true;
            }
            // A row made from the live world is remembered as its save leaves it; any other record of it is not.
            if (SaveRowChanges.IsLive(id, record)) _world.Add((id, SaveRowChanges.CountOf(id)));
            else SaveRowChanges.ForgetWorldRow(id);
            if (ReferenceEquals(record, SaveRowChanges.Unchanged))
            {
                // A row of the live world that nothing touched since its committed save, left as it stands, unbuilt.
                _saved.Add(id);
                _skipped = true;
                return true;
            }
            if (SaveRowChanges.IsCounted(id, record))
            {
                // A counted row whose record did not change since its committed save is left as it stands, unbuilt.
                if (SaveRowChanges.IsUnchangedSinceSave(id, Store!)) { _saved.Add(id); _skipped = true; return true; }
                _counted.Add((id, SaveRowChanges.CountOf(id)));
            }
            VxSyncObject tree;
            SyncAction_ReplaceFile? action = null;
            if (record is IJsonSaveRecord direct)
            {
                // Written straight to its stored text; the game state keeps that text and parses it only when read.
                // A text the same as the store's committed one, with nothing queued, is left as it stands: no tree, no
                // copy, no action. A text the same as the game state's shares it. A changed text goes into one of the
                // row's kept texts the store holds no more, with its kept tree and action, so it makes no garbage.
                var store = Store!;
                var inState = store.PeekGameState(id);
                bool committed = inState?.StoredText is { } stateText && store.HasNothingQueued && store is VxSyncManagerSQLite held
                                 && ReferenceEquals(held.CommittedTextOf(id), stateText);
                if (!SaveJsonWriter.Shared.TryWrite(direct, id, out VxSyncObject? written, inState, leaveSame: committed, store, _takenTexts)) return false;
                if (written is null)
                {
                    _saved.Add(id);
                    _skipped = true;
                    return true;
                }
                tree = written;
                action = store.KeptTexts.ActionOf(id, tree)?.Renew(id);
                // A large row that differs from what the store committed: its checksums are begun on other cores now.
                if (tree.StoredText is { Length: >= StoreChecksum.SideBySideFrom } text && store is VxSyncManagerSQLite sqlite
                    && !ReferenceEquals(sqlite.CommittedTextOf(id), text))
                    StoreChecksum.Ahead(id, text);
            }
            else tree = record.Export();
            BatchToFill().Add(action ?? new SyncAction_ReplaceFile(id, tree));
            _saved.Add(id);
            sliceFull = _saved.Count % RecordsASlice == 0;
            return true;
        }

        /// <summary>
        /// A dry run's record: its text written as the save would write it, and the row's kept texts made with room for
        /// it. A row the save would leave unbuilt is left, and nothing of the live world's or the counted rows' notes moves.
        /// </summary>
        private static void WriteDry(string id, ISyncObject record)
        {
            if (ReferenceEquals(record, SaveRowChanges.Unchanged) || record is not IJsonSaveRecord direct) return;
            var store = Store!;
            if (SaveRowChanges.IsCounted(id, record) && SaveRowChanges.IsUnchangedSinceSave(id, store)) return;
            if (SaveJsonWriter.Shared.TryWriteDry(direct, out int length, out int maps)) store.KeptTexts.MakeReady(id, length, maps, store);
        }

        /// <summary>
        /// The clears added and the batch applied to the game state; false when the save stops. <paramref name="done"/>
        /// when there is nothing to flush: every row given stood as it was (the save is then complete).
        /// </summary>
        public bool Apply(out bool done)
        {
            done = false;
            for (int i = 0; i < _clears.Count; i++)
            {
                var id = _clears[i];
                BatchToFill().Add(new SyncAction_ClearFile(id));
                _saved.Add(id);
                SaveRowChanges.ForgetWorldRow(id);
            }
            if (_batch is null)
            {
                done = true;
                if (!_skipped)
                {
                    EngineLog.Error("[Save] Nothing to save: no record was given for " + Ids());
                    return false;
                }
                // Every row given is stored as it stands.
                foreach (var (id, count) in _counted) SaveRowChanges.Committed(id, count, Store!);
                CommitWorldRows();
                Finish();
                return true;
            }
            if (!Store!.ApplyActionToGameState(_batch, null))
            {
                foreach (var (id, _) in _world) SaveRowChanges.ForgetWorldRow(id);
                return false;
            }
            return true;
        }

        /// <summary>The applied batch flushed in one transaction; a failed flush leaves it queued for a later try.</summary>
        public void Flush()
        {
            if (!Store!.FlushNow())
            {
                foreach (var (id, _) in _world) SaveRowChanges.ForgetWorldRow(id);
                EngineLog.Error("[Save] The flush failed; the files stay queued and are written on a later try: " + string.Join(", ", _saved));
                return;
            }
            LastSaveWrote = true;
            foreach (var (id, count) in _counted) SaveRowChanges.Committed(id, count, Store);
            CommitWorldRows();
            Finish();
        }

        private void Finish()
        {
            CloudMarkSaved(_saved, _triggerCloud);
            SavePreferencesWith();
            _outcome.Saved = true;
        }

        /// <summary>
        /// The live world's rows a save left stored are remembered as that save left them, unless its slices ran over
        /// several frames: game code may have run between building a row and writing it, so its next save builds it again.
        /// </summary>
        private void CommitWorldRows()
        {
            bool oneFrame = CurrentFrame() == _startFrame;
            foreach (var (id, count) in _world)
                if (oneFrame) SaveRowChanges.CommittedWorldRow(id, count, Store!);
                else SaveRowChanges.ForgetWorldRow(id);
        }

        /// <summary>Lets go of the save's records (the lists stay for the next save).</summary>
        public void Forget()
        {
            KeptRowTexts.Release(_takenTexts);
            _list = null!;
            _clears = Array.Empty<string>();
            _outcome = null!;
            _batch = null;
            _saved.Clear();
            _counted.Clear();
            _world.Clear();
        }
    }

    /// <summary>
    /// The saved files marked for the cloud save; with no cloud save manager there is nothing to mark (and nothing
    /// is made for it).
    /// </summary>
    private static void CloudMarkSaved(List<string> saved, bool triggerCloud)
    {
        // An inactive cloud save marks nothing: with no upload asked for, there is nothing to do (nor to allocate).
        if (cloudManager is null || (!triggerCloud && !cloudManager.isActive)) return;
        CloudSave(saved, triggerCloud, null);
    }

    /// <summary>
    /// The preferences (the language and the other choices a player makes in the settings) are written with every save
    /// that is written, so a process killed after an autosave keeps them as it keeps the camp; unchanged, nothing is written.
    /// </summary>
    private static void SavePreferencesWith()
    {
        if (!global::Korvane.Engine.Preferences.IsOpen) return;
        try { global::Korvane.Engine.Preferences.Save(); }
        catch (Exception e) { EngineLog.Exception(e, "preferences save"); }
    }

    public static Dictionary<string, ISyncObject?> GetEssentialSaveObjects()
    {
        var list = new List<KeyValuePair<string, ISyncObject?>>(essentialFiles.Count);
        AddEssentialSaveObjects(list);
        var map = new Dictionary<string, ISyncObject?>(StringComparer.Ordinal);
        foreach (var (id, record) in list) map[id] = record;
        return map;
    }

    /// <summary>The essential records, each gathered from its owner, added to a save's list.</summary>
    private static void AddEssentialSaveObjects(List<KeyValuePair<string, ISyncObject?>> into)
    {
        for (int i = 0; i < essentialFiles.Count; i++)
        {
            var id = essentialFiles[i];
            if (!saveAccessors.TryGetValue(id, out var getter)) continue;
            if (!SaveRowChanges.IsLiveGetter(id, getter)) { Put(into, id, getter()); continue; }
            // The game's own record of a row made from the live world: not built while nothing ran since its save.
            var record = SaveRowChanges.IsQuiet(id) ? SaveRowChanges.Unchanged : getter();
            SaveRowChanges.NoteLive(id, record);
            Put(into, id, record);
        }
    }

    /// <summary>The record for the id in a save's list, in the place of one given before (as a map's entry is replaced).</summary>
    private static void Put(List<KeyValuePair<string, ISyncObject?>> list, string id, ISyncObject? record)
    {
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Key, id, StringComparison.Ordinal))
            {
                list[i] = new KeyValuePair<string, ISyncObject?>(id, record);
                return;
            }
        list.Add(new KeyValuePair<string, ISyncObject?>(id, record));
    }

    public static bool SaveEssentials(bool syncRemote)
    {
        EngineLog.Info("[Save] Saving essentials.");
        var list = RentRecords();
        AddEssentialSaveObjects(list);
        return SaveRented(list, Array.Empty<string>(), syncRemote);
    }

    /// <summary>
    /// <see cref="SaveEssentials"/> in slices (the data load's step): the essential records gathered, then their texts a
    /// few at a time, then the one transaction that writes them.
    /// </summary>
    public static System.Collections.IEnumerator SaveEssentialsInSlices(bool syncRemote, SaveOutcome outcome)
    {
        EngineLog.Info("[Save] Saving essentials.");
        // No frame between the gathering and the first slice: the player data, which hands its owners' own lists, is
        // written in the same frame it was gathered in.
        var list = new List<KeyValuePair<string, ISyncObject?>>(essentialFiles.Count);
        AddEssentialSaveObjects(list);
        var save = SaveBatchInSlices(list, Array.Empty<string>(), syncRemote, outcome);
        while (save.MoveNext()) yield return null;
    }

    /// <summary>The essential records, the level, its statistics and its chapters' statistics, in one batch.</summary>
    public static bool SaveLevel(ISaveableLevel level, bool syncRemote)
    {
        if (!QuietSaveLog && !IsDryRun) EngineLog.Info("[Save] Saving level " + level.LevelId + "...");
        var list = RentRecords();
        AddEssentialSaveObjects(list);
        Put(list, GetLevelFileName(level.LevelId), level.GetSaveDataObject());
        Put(list, StatsFileOf(level.LevelId), level.GetStatsSaveDataObject());
        if (level is Level own) PutChapterStats(list, own.Data.ChapterChildren);
        else foreach (var (childId, stats) in level.ChapterStats) Put(list, GetLevelStatsFileName(childId), stats);
        return SaveRented(list, Array.Empty<string>(), syncRemote);
    }

    /// <summary>The essential records and the camp with its statistics; the bring-home list is cleared in the same batch.</summary>
    public static bool SaveCamp(ISaveableLevel camp, bool syncRemote) => SaveCamp(camp, syncRemote, null);

    private static readonly string[] s_clearBringHome = [BRING_HOME];

    /// <summary>
    /// As <see cref="SaveCamp(ISaveableLevel, bool)"/>, with further records written in the same batch (the world map
    /// saved with the camp, say). Handing a bring-home record keeps the file: it then holds rewards newer than the camp.
    /// </summary>
    public static bool SaveCamp(ISaveableLevel camp, bool syncRemote, IReadOnlyDictionary<string, ISyncObject?>? with)
    {
        using var scope = SaveRowChanges.BeginSave();
        var list = RentRecords();
        AddEssentialSaveObjects(list);
        var campFile = GetLevelFileName(camp.LevelId);
        if (camp is Level or CampCarryOver)
        {
            // The running camp's record is made from the live world: not built while nothing ran since its save.
            var record = SaveRowChanges.IsQuiet(campFile) ? SaveRowChanges.Unchanged : camp.GetSaveDataObject();
            SaveRowChanges.NoteLive(campFile, record);
            Put(list, campFile, record);
        }
        else Put(list, campFile, camp.GetSaveDataObject());
        Put(list, StatsFileOf(camp.LevelId), camp.GetStatsSaveDataObject());
        Put(list, HOME_STATS, camp.GetHomeStatsSaveDataObject());
        if (with is not null) foreach (var (id, record) in with) Put(list, id, record);
        var clears = with?.ContainsKey(BRING_HOME) != true && HasGameData(BRING_HOME) ? s_clearBringHome : Array.Empty<string>();
        bool saved = SaveRented(list, clears, syncRemote);
        if (IsDryRun)
        {
            // The upload's check is asked as the save would ask it (it reads the preferences, and its first asking sets
            // up the uploader's statics): the first save in play then finds them made.
            _ = VxNimbrelCloudSave.MayUploadCamp;
            return saved;
        }
        if (saved && LastSaveWrote && !QuietSaveLog) EngineLog.Info("[Save] Saved the camp.");
        // Friends see the camp through its own upload while the cloud save does not carry it: after a save that wrote
        // something, or while an earlier upload is still owed.
        bool up = saved && cloudManager?.CanSave() != true && (LastSaveWrote || VxNimbrelCloudSave.IsDirty());
        // Started only when it would upload: a start that finds nothing to do still makes the method's machinery.
        if (up && VxNimbrelCloudSave.MayUploadCamp) VxNimbrelCloudSave.UploadCampAndRavovidus();
        return saved;
    }

    public static bool AutoSaveLevel()
    {
        var level = CurrentLevel?.Invoke();
        if (level is null) return false;
        EngineLog.Info("[Save] Auto-saving level " + level.LevelId + "...");
        var list = RentRecords();
        AddEssentialSaveObjects(list);
        Put(list, GetLevelFileName(level.LevelId), level.GetSaveDataObject());
        Put(list, GetLevelStatsFileName(level.LevelId), level.GetStatsSaveDataObject());
        return SaveRented(list, Array.Empty<string>(), false);
    }

    public static bool SavePlayerData(ISyncObject record) => Save(record, PLAYER, false);
    public static bool SaveMonsters(ISyncObject record) => Save(record, MONSTERS, false);
    public static bool SaveLevelData(ISyncObject record, string levelId) => Save(record, GetLevelFileName(levelId), false);
    public static bool SaveLevelStats(ISyncObject record, string levelId) => Save(record, GetLevelStatsFileName(levelId), false);
    public static bool SaveHomeStats(string levelId, ISyncObject record) => Save(record, GetCampStatsFileName(levelId), false);
    public static bool SaveBringHomeData(ISyncObject record) => Save(record, BRING_HOME, false);
    public static bool SaveMetrics(ISyncObject record) => Save(record, METRICS, false);
    public static bool SaveObjectStates(ISyncObject record) => Save(record, OBJECT_STATES, false);
    public static bool SaveSettings(ISyncObject record) => Save(record, SETTINGS, false);
    public static bool SaveMail(ISyncObject record) => Save(record, MAIL, false);
    public static bool SaveTutorial(ISyncObject record) => Save(record, TUTORIAL, false);
    public static bool SaveAssignments(ISyncObject record) => Save(record, ASSIGNMENTS, false);
    public static bool SaveWorldMap(ISyncObject record, bool syncRemote) { _ = syncRemote; return Save(record, WORLD_MAP, false); }
    public static bool SaveRavoviduBook(ISyncObject record) => Save(record, RAVOVIDU_BOOK, false);
    public static bool SaveSeasonProgress(ISyncObject record) => Save(record, SEASON_PROGRESS, false);
    public static bool SaveOwnedPortraits(ISyncObject record) => Save(record, OWNED_PORTRAITS, false);
    public static bool SaveCloudData(SaveData_Cloud record) => Save(record, CLOUD_STATE, false);

    // ------------------------------------------------------------------ loading

    /// <summary>The record imported from the game state, or null when the store is off or the file holds nothing.</summary>
    public static T? Load<T>(string fileId) where T : class, new()
    {
        if (!StoreOn) return null;
        var record = new T();
        if (record is not ISyncObject sync)
        {
            ErrorReporting.RecordLog("[VxSyncManager] Detected unsupported save data: " + fileId);
            EngineLog.Error("[VxSyncManager] Detected unsupported save data: " + fileId);
            return null;
        }
        var tree = Store!.GetGameState(fileId);
        if (tree.IsEmpty()) return null;
        if (!TryImport(sync, tree, fileId)) return new T();
        ErrorReporting.RecordLog("Loaded file [" + fileId + "]");
        return record;
    }

    /// <summary>The cloud state, read on its own from the database when the game state is not loaded yet.</summary>
    public static SaveData_Cloud? LoadCloudData()
    {
        if (!StoreOn) return null;
        if (Store!.GetGameState(CLOUD_STATE).IsEmpty() && Store is VxSyncManagerSQLite sqlite) sqlite.LoadFileImmediate(CLOUD_STATE);
        return Load<SaveData_Cloud>(CLOUD_STATE);
    }

    public static bool HasGameData(string fileId)
    {
        if (StoreOn) return Store!.HasGameState(fileId);
        return localManager?.HasBinaryFile(fileId) ?? false;
    }

    // ------------------------------------------------------------------ clearing

    /// <summary>Clears a file; it is marked for the cloud only when the clear was written.</summary>
    public static bool ClearGameData(string fileId, bool syncRemote)
    {
        if (SaveLoad.SAVE_DISABLED) { EngineLog.Warning("[Save] Saving is disabled (the saves were deleted); not cleared: " + fileId); return false; }
        if (!IsValidFileId(fileId)) { EngineLog.Error("[Save] Refused to clear the file id '" + fileId + "'."); return false; }
        bool done;
        if (StoreOn)
        {
            done = Store!.ApplyActionToGameState(SyncType.Asynchronous, new SyncAction_ClearFile(fileId)) && Store.FlushNow();
            if (!done) EngineLog.Error("[Save] Clearing " + fileId + " was not written yet.");
        }
        else
        {
            if (localManager is null) { EngineLog.Error("[Save] No store and no legacy files: cannot clear " + fileId); return false; }
            localManager.DeleteBinaryFile(fileId);
            done = true;
        }
        if (done) CloudSave(new[] { fileId }, syncRemote, null);
        return done;
    }

    public static bool ClearLevelData(string levelId, bool syncRemote)
    {
        // Summoned camp creatures standing in that level would never load again: their records go with it.
        OwnedMonsterManager.DropCopiesInLevel(levelId);
        return ClearGameData(GetLevelFileName(levelId), syncRemote);
    }
    public static bool ClearBringHomeData() => ClearGameData(BRING_HOME, true);
    public static bool ClearTutorialData() => ClearGameData(TUTORIAL, true);

    public static bool ForceDeleteCorruptedFile(string levelId)
    {
        if (!StoreOn) return ClearLevelData(levelId, true);
        if (!IsValidFileId(levelId)) return false;
        if (SaveLoad.SAVE_DISABLED) return false;
        // Only this file loses its protection, and only while its clear is written: other saves stay guarded.
        VxSyncManager.Unprotect(levelId);
        try
        {
            return Store!.ApplyActionToGameState(SyncType.Asynchronous, new SyncAction_ClearFile(levelId)) && Store.FlushNow();
        }
        finally { VxSyncManager.Protect(levelId); }
    }

    // ------------------------------------------------------------------ cloud

    public static void LogCloud(string message) => EngineLog.Info("[Save][Cloud] " + message);

    /// <summary>Marks the files for the cloud and, when asked, starts an upload. The callback always gets the result.</summary>
    public static void CloudSave(IEnumerable<string> fileIds, bool triggerCloud, Action<bool>? callback)
    {
        var ids = fileIds.Where(id => !excludeFromCloud.Contains(id)).ToList();
        if (ids.Count == 0)
        {
            EngineLog.Info("[Save] Nothing to upload to cloud");
            callback?.Invoke(true);
            return;
        }
        if (cloudManager is null)
        {
            EngineLog.Debug("[Save] No cloud save manager; the files are not marked.");
            callback?.Invoke(!triggerCloud);
            return;
        }
        cloudManager.SetPending(ids);
        if (!triggerCloud) { callback?.Invoke(true); return; }
        if (cloudManager.CanSave())
        {
            EngineLog.Info("[Save] Will try doing cloud save for " + ids.Count + " files.");
            CloudSavePending(callback);
        }
        else
        {
            EngineLog.Info("[Save] Cannot do cloud save right now.");
            callback?.Invoke(false);
        }
    }

    public static void CloudSavePending(Action<bool>? callback)
    {
        LogCloud("CloudSavePending is triggered");
        if (cloudManager is null || !cloudManager.CanSave())
        {
            LogCloud("Cloud manager is not ready for upload yet");
            callback?.Invoke(false);
            return;
        }
        LogCloud("Cloud manager is ready for upload");
        cloudManager.Save(PendingDataHandler, true, ok =>
        {
            if (!ok) { LogCloud("Pending file upload failed!"); callback?.Invoke(false); return; }
            LogCloud("Upload returned success");
            if (cloudManager.HasPending)
            {
                LogCloud("There are more pending files waiting. Triggering upload again!");
                CloudSavePending(callback);
            }
            else
            {
                LogCloud("There are no more pending files!");
                callback?.Invoke(true);
            }
        });
    }

    /// <summary>
    /// The data handler of the pending upload: the next group of files, or null when there is none. It always
    /// answers: a failure while building is logged and answered with null, so the cloud manager is never left waiting.
    /// </summary>
    public static async Task<Dictionary<string, string>?> PendingDataHandler()
    {
        try
        {
            var data = await GetCloudPendingData(Array.Empty<string>()).OnMainThread();
            if (data.Count == 0) { LogCloud("There is no pending data to upload"); return null; }
            LogCloud($"Identified {data.Count} pending file to upload to cloud");
            return data;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogCloud("Building the pending data failed: " + e.GetType().Name + ": " + e.Message);
            ErrorReporting.RecordException("CloudPendingDataFail", "Building the pending cloud data failed: " + e.Message);
            return null;
        }
    }

    /// <summary>The next upload group: the core files first, then the camp, then everything else.</summary>
    public static Task<Dictionary<string, string>> GetCloudPendingData(IEnumerable<string> except)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (cloudManager is null || !StoreOn) return Task.FromResult(result);
        var skip = new HashSet<string>(except, StringComparer.Ordinal);
        var pending = cloudManager.GetPending().Where(id => !skip.Contains(id)).ToList();
        List<string> group = pending.Where(coreFiles.Contains).ToList();
        if (group.Count == 0 && pending.Contains(CAMP_ID)) group = new List<string> { CAMP_ID };
        if (group.Count == 0)
        {
            var stale = pending.Where(id => IsStaleEventLevel?.Invoke(id) == true).ToList();
            cloudManager.ClearPending(stale);
            group = pending.Except(stale).ToList();
        }
        foreach (var id in group)
            if (CompressTree(Store!.GetGameState(id)) is { } text) result[id] = text;
        return Task.FromResult(result);
    }

    public static void CloudSaveAll(Action<bool>? callback)
    {
        if (cloudManager is null || !cloudManager.CanSave() || !StoreOn)
        {
            EngineLog.Info("[Save] Cannot do cloud save all right now.");
            callback?.Invoke(false);
            return;
        }
        EngineLog.Info("[Save] Saving all save data to cloud.");
        var files = Store!.GetFilenames().Where(id => id != CLOUD_STATE).ToList();
        cloudManager.ClearPendingAll();
        cloudManager.SetPending(files);
        cloudManager.Save(() =>
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var id in files.Where(id => coreFiles.Contains(id) || id == CAMP_ID))
            {
                var text = CompressTree(Store.GetGameState(id));
                if (text is null)
                {
                    ErrorReporting.RecordException("CloudSaveCompressFail", "Cloud save failed to compress file", new Dictionary<string, string> { ["filename"] = id });
                    return Task.FromResult<Dictionary<string, string>?>(null);
                }
                map[id] = text;
            }
            return Task.FromResult<Dictionary<string, string>?>(map);
        }, false, ok =>
        {
            // The first group may have been all there was: nothing pending is a finished upload, not a failed one.
            if (!ok) callback?.Invoke(false);
            else if (cloudManager.HasPending) CloudSavePending(callback);
            else callback?.Invoke(true);
        });
    }

    // ------------------------------------------------------------------ compression

    /// <summary>The compressed JSON text of a tree; null when the tree is too deep to write (logged) or compression fails.</summary>
    internal static string? CompressTree(VxSyncObject tree) =>
        tree.StoredText is { } stored ? Compress(stored.Span) : tree.TryWriteToJson(out var json) ? Compress(json) : null;

    /// <summary>Base64 of the gzip stream of the text's UTF-8 bytes; null (recorded) on failure.</summary>
    public static string? Compress(string? text) => text is null ? null : Compress(Encoding.UTF8.GetBytes(text));

    /// <summary>As <see cref="Compress(string)"/>, from the text's UTF-8 bytes (a saved file's bytes, with no text made of them).</summary>
    public static string? Compress(ReadOnlySpan<byte> utf8)
    {
        try
        {
            using var ms = new MemoryStream();
            using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true)) gz.Write(utf8);
            return Convert.ToBase64String(ms.ToArray());
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            ErrorReporting.RecordException(e);
            return null;
        }
    }

    /// <summary>The UTF-8 text of gzip bytes, at most <see cref="MaxDecompressedBytes"/>; null (recorded) on failure or when larger.</summary>
    public static string? Decompress(byte[]? bytes, int maxBytes = MaxDecompressedBytes)
    {
        if (bytes is null) return null;
        try
        {
            using var gz = new GZipStream(new MemoryStream(bytes, writable: false), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[4096];
            int n;
            while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + n > maxBytes)
                {
                    ErrorReporting.RecordException("CloudDecompressTooLarge", "A compressed payload holds more than " + maxBytes + " bytes; refused.");
                    return null;
                }
                output.Write(buffer, 0, n);
            }
            return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            ErrorReporting.RecordException(e);
            return null;
        }
    }

    public static bool IsGZipped(byte[]? bytes) => bytes is { Length: >= 2 } && bytes[0] == 0x1F && bytes[1] == 0x8B;

    /// <summary>A key tree from server text, or null (recorded) when the text is too long, too deep or not a JSON object.</summary>
    public static VxSyncObject? ParseRemoteTree(string? text)
    {
        if (text is null) return null;
        if (text.Length > MaxRemoteTextLength)
        {
            ErrorReporting.RecordException("RemoteTreeRefused", "Server save text of " + text.Length + " characters is too long.");
            return null;
        }
        if (!VxSyncObject.TryParse(text, out var tree, out var error))
        {
            ErrorReporting.RecordException("RemoteTreeRefused", "Server save text is not a key tree: " + error);
            return null;
        }
        if (tree.Depth() > MaxRemoteDepth)
        {
            ErrorReporting.RecordException("RemoteTreeRefused", "Server save text nests deeper than " + MaxRemoteDepth + ".");
            return null;
        }
        return tree;
    }

    // ------------------------------------------------------------------ binary records and legacy files

    public static Type? GetDataType(string fileId)
    {
        if (dataTypes.TryGetValue(fileId, out var t)) return t;
        return fileId.EndsWith("_stats", StringComparison.Ordinal) ? LevelStatsRecordType : LevelRecordType;
    }

    public static object? Deserialize(byte[]? bytes, Type? type)
    {
        if (bytes is null || type is null) return null;
        if (!typeof(IBinarySerialization).IsAssignableFrom(type))
        {
            ErrorReporting.RecordException("MigrationCastFail", "Failed to cast type " + type.Name + " to IBinarySerialization");
            return null;
        }
        try
        {
            var record = (IBinarySerialization)Activator.CreateInstance(type)!;
            using var reader = new VxBinaryReader(bytes);
            record.Read(reader);
            return record;
        }
        catch (Exception e)
        {
            ErrorReporting.RecordException(e);
            return null;
        }
    }

    public static T? Deserialize<T>(byte[]? bytes) where T : class => Deserialize(bytes, typeof(T)) as T;

    public static byte[]? Serialize(IBinarySerialization? record)
    {
        if (record is null) return null;
        try
        {
            using var ms = new MemoryStream();
            using (var writer = new VxBinaryWriter(ms)) { record.Write(writer); writer.Save(); }
            return ms.ToArray();
        }
        catch (Exception e)
        {
            ErrorReporting.RecordException(e);
            return null;
        }
    }

    public static Dictionary<string, VxSyncObject> DeserializeSaveDataIntoSyncObjects(IReadOnlyDictionary<string, byte[]?> data)
    {
        var trees = new Dictionary<string, VxSyncObject>(StringComparer.Ordinal);
        foreach (var (id, bytes) in data)
        {
            if (id == "Level_Home_homeStats") continue;
            if (!IsValidFileId(id)) { ErrorReporting.RecordException("MigrationSerializeFail", "Refused the file id: " + id); continue; }
            if (Deserialize(bytes, GetDataType(id)) is ISyncObject record && TryExport(record, id) is { } tree) trees[id] = tree;
            else ErrorReporting.RecordException("MigrationSerializeFail", "Failed to deserialize: " + id);
        }
        return trees;
    }

    /// <summary>The record's key tree, or null (recorded) when building it fails.</summary>
    private static VxSyncObject? TryExport(ISyncObject record, string id)
    {
        try { return record.Export(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorReporting.RecordException("MigrationSerializeFail", "The record of '" + id + "' could not be turned into a key tree: " + e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    public static void SaveAllSyncObjects(IReadOnlyDictionary<string, VxSyncObject> trees, Action<bool>? callback)
    {
        if (SaveLoad.SAVE_DISABLED || !StoreOn || trees.Count == 0) { callback?.Invoke(false); return; }
        var batch = new VxSyncAction(SyncType.Asynchronous);
        foreach (var (id, tree) in trees) batch.Add(new SyncAction_ReplaceFile(id, tree));
        if (!Store!.ApplyActionToGameState(batch, null))
        {
            ErrorReporting.RecordLog("Failed to apply sync data to game state");
            SaveAnalytics.SendSaveEvent("apply_fail");
            callback?.Invoke(false);
            return;
        }
        Store.Flush(callback);
    }

    /// <summary>Converts legacy records into the store; the legacy files are kept (the caller deletes them once verified).</summary>
    public static void MigrateSaveDataToSyncManager(IReadOnlyDictionary<string, byte[]?> data, Action<bool, IReadOnlyDictionary<string, VxSyncObject>>? callback)
    {
        var trees = DeserializeSaveDataIntoSyncObjects(data);
        if (trees.Count == 0)
        {
            SaveAnalytics.SendSaveEvent("syncdata_fail");
            ErrorReporting.RecordException("MigrationSerializeFail", "We found binary save files but they all failed to deserialize. The files are kept.");
            callback?.Invoke(false, trees);
            return;
        }
        SaveAllSyncObjects(trees, ok => callback?.Invoke(ok, trees));
    }

    /// <summary>
    /// Moves the legacy files into the store. The files are deleted only after every migrated file reads back from
    /// the database unchanged; on any failure both the files and the database stay as they are.
    /// </summary>
    public static void MigrateAllSaveFilesToSyncManager(Action<bool>? callback)
    {
        if (localManager is null || !localManager.IsUsable) { callback?.Invoke(false); return; }
        Dictionary<string, byte[]?> data;
        try { data = localManager.LoadAllBinaryData(); }
        catch (DirectoryNotFoundException)
        {
            SaveAnalytics.SendSaveEvent("no_directory");
            VxSaveDirectory.Clear();
            callback?.Invoke(true);
            return;
        }
        if (data.Count == 0)
        {
            SaveAnalytics.SendSaveEvent("no_binary");
            ErrorReporting.RecordLog("[MIGRATE] No binary files to migrate. Player is already migrated or this is a new user.");
            callback?.Invoke(true);
            return;
        }
        MigrateSaveDataToSyncManager(data, (ok, trees) =>
        {
            if (ok && VerifyStored(trees))
            {
                ErrorReporting.RecordLog("[MIGRATE] Migrated save files to local database.");
                localManager.DeleteAllBinaryFiles();
                callback?.Invoke(true);
                return;
            }
            ErrorReporting.RecordException("MigrationSaveFail",
                "Failed to migrate save files! Local binary files and the database are preserved. Error=" + (Store?.ErrorCode ?? ""));
            callback?.Invoke(false);
        });
    }

    /// <summary>Whether each tree reads back from the database with the same text.</summary>
    internal static bool VerifyStored(IReadOnlyDictionary<string, VxSyncObject> trees)
    {
        if (Store is not VxSyncManagerSQLite sqlite || sqlite.ReadAllRows() is not { } rows) return false;
        foreach (var (id, tree) in trees)
            if (!rows.TryGetValue(id, out var text) || !tree.TryWriteToJson(out var json) || text != json) return false;
        return true;
    }

    public static bool HasDbFile()
    {
        try { return VxSaveStorage.TryGetDatabaseInfo(out var info, out _) && File.Exists(info.dbPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ErrorReporting.RecordException(e); return false; }
    }

    public static int GetBinaryFileCount()
    {
        try { return localManager?.GetBinaryFileCount() ?? -1; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ErrorReporting.RecordException(e); return -1; }
    }

    public static bool IsMigrated() => Store is VxSyncManagerSQLite sqlite && !sqlite.IsEmpty();

    internal static void ResetForTests()
    {
        s_repairsTold.Clear();
        saveAccessors.Clear();
        dataTypes.Clear();
        LevelRecordType = LevelStatsRecordType = null;
        cloudManager = null;
        localManager = null;
        CurrentLevel = null;
        IsStaleEventLevel = null;
        SaveRowChanges.ResetForTests();
        SaveLoad.ResetForTests();
    }
}

/// <summary>Objects kept as JSON text in the engine's preferences store.</summary>
public static class VxPersistance
{
    /// <summary>The default options, with generated metadata for the kept lists; any other type is described by reflection.</summary>
    internal static readonly System.Text.Json.JsonSerializerOptions Options = new()
    {
        TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(PersistanceJsonContext.Default),
    };

    public static bool Has(string key) => Preferences.HasKey(key);
    public static void Delete(string key) => Preferences.DeleteKey(key);

    public static void SetObject(string key, object? value)
    {
        // As the value's own type, the way an object is written with the default options.
        var text = System.Text.Json.JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options);
        Preferences.SetString(key, text);
        Preferences.Save();
    }

    public static T? GetObject<T>(string key)
    {
        try { return System.Text.Json.JsonSerializer.Deserialize<T>(Preferences.GetString(key), Options); }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            ErrorReporting.RecordException(e);
            return default;
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(List<string>))]
internal sealed partial class PersistanceJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
