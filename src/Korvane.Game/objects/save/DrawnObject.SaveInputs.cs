using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Whether an object's save record of the last save still stands: every value <see cref="BuildSaveRecord(bool)"/>
/// reads, taken down beside the record it built. A save that finds them all as they were hands on that record (and
/// the text written of it) instead of building it again. A creature home's guests are compared one by one. An object
/// whose record holds parts kept elsewhere — a loot bundle, a creature's load, a nexus, a building site — is built on
/// every save, as before.
/// </summary>
public partial class DrawnObject
{
    // Moved by ForgetSaveInputs: every object's next save builds its record again.
    private static long s_saveInputsEpoch;

    // The values the record of the last reusing save was built from, and whether they stand for that record.
    private SaveInputs? m_saveInputs;
    private bool m_saveInputsHeld;

    /// <summary>Every object builds its record again on its next save (the game's content or the store was replaced).</summary>
    public static void ForgetSaveInputs()
    {
        s_saveInputsEpoch++;
        ForgetSaveWalk();
    }

    /// <summary>This object builds its record again on its next save (a change this file's values do not show).</summary>
    public void MarkSaveChanged()
    {
        m_saveInputsHeld = false;
        MarkForSave();
    }

    /// <summary>
    /// The reusing save's record: the last one as it stands when nothing it is made from changed since, else filled
    /// again (its text then written anew).
    /// </summary>
    internal SaveData_DrawnObject ReusedSaveRecord()
    {
        var inputs = m_saveInputs ??= new SaveInputs();
        m_saveTouched = false;
        bool same = inputs.Take(this);
        // Only a mark can change the record of a plain object whose values all count their writes (the homes' and
        // alarms' parts do not all count theirs): the next saves hand it on unread until one comes.
        // A loot bundle's lists are written from outside it, so an object holding one, even empty, is read every save.
        m_saveQuiet = inputs.Plain && !inputs.ReadsComponents && m_customLootBundle is null && WatchesNodes();
        if (same && m_saveInputsHeld && m_refilledSaveRecord is { } last) return last;
        var record = BuildSaveRecord(refill: true);
        // Its text may be kept from save to save only while nothing else fills it.
        record.TextKeptBetweenSaves = inputs.Plain;
        m_saveInputsHeld = inputs.Plain;
        m_saveQuiet &= inputs.Plain;
        return record;
    }

    /// <summary>
    /// The parts this object's first reusing save fills, made now, for a piece made ahead under a loading screen and
    /// not yet in play: the note of its values, its record and the array the record's text is kept in, with room for
    /// its text and some more. None of them holds a value yet: the first save fills them as it fills ones it makes.
    /// </summary>
    internal void MakeSaveRecordAhead()
    {
        m_saveInputs ??= new SaveInputs();
        var record = m_refilledSaveRecord ??= new SaveData_DrawnObject();
        if (record.KeptText is not null) return;
        int length = System.Text.Encoding.UTF8.GetByteCount(BuildSaveRecord().Export().WriteToJson());
        record.KeptText = new byte[length + length / 4 + 64];
    }

    /// <summary>
    /// The record the last reusing save filled for this object, when nothing marked the object since and only a mark
    /// can change it (see <see cref="MarkForSave"/>); else null.
    /// </summary>
    internal SaveData_DrawnObject? StandingSaveRecord =>
        !m_saveTouched && m_saveQuiet && m_saveInputsHeld && m_saveInputs is { Epoch: var epoch } && epoch == s_saveInputsEpoch ? m_refilledSaveRecord : null;

    /// <summary>
    /// Everything an object's record is made from. <see cref="Take"/> reads each value afresh, keeps it, and tells
    /// whether every one was as kept before: numbers by their bits (a float's negative zero and its NaNs as their
    /// texts tell them apart), texts by their characters, the parts held by reference by their identity.
    /// </summary>
    internal sealed class SaveInputs
    {
        private long _epoch;

        /// <summary>The content epoch of the last reading.</summary>
        public long Epoch => _epoch;
        private object? _kept, _definition, _current, _meta, _recharge, _rechargeRange, _death, _deathRange, _alarm, _alarmClock, _home, _appointment;
        private string? _kind, _label, _alarmId, _currentLevel, _homeLevel, _firstName;
        private ulong _guid, _appointmentAt;
        private long _lastClaim, _chestTime, _alarmStart;
        private int _state, _metaX, _metaY, _x, _y, _z, _tapsLeft, _startingTaps, _rechargeLeft, _rechargeOriginal, _rechargeMin, _rechargeMax,
            _harvestLeft, _startingHarvest, _levelHarvestLeft, _deathLeft, _deathOriginal, _deathMin, _deathMax, _spawnCharges, _hp,
            _vendingLevel, _vendingExperience, _strength, _dynamicStrength, _width, _height, _landMarkLevel, _zone, _upgradeExperience,
            _unlockArea, _fit, _work;
        private bool _temporary, _cellPlaced, _metaHasCell, _dead, _originalInitialized, _goalLoot, _landmark, _highProbability;
        private ulong[] _sleepers = [], _relaxers = [], _fitted = [];

        // The node whose components were last looked through, at which of its versions, and what was found there: a
        // nexus, the building site (or, when there are several, all of them), the first creature home and alarm bonus.
        private SceneNode? _scanned;
        private int _scannedVersion;
        private bool _nexus;
        private Component_Constructible? _site;
        private List<Component_Constructible>? _sites;
        private Component_MonsterHome? _homeFound;
        private Component_AlarmBonus? _alarmFound;

        private void Scan(SceneNode node)
        {
            _scanned = node;
            _scannedVersion = node.ComponentsVersion;
            _nexus = false;
            _site = null;
            _sites = null;
            _homeFound = null;
            _alarmFound = null;
            for (int i = 0, n = node.Components.Count; i < n; i++)
            {
                var c = node.Components[i];
                if (c.IsDestroyed) continue;
                switch (c)
                {
                    case EnemySpawnNexus: _nexus = true; break;
                    case Component_Constructible site:
                        if (_site is null) _site = site;
                        else (_sites ??= [_site]).Add(site);
                        break;
                    case Component_MonsterHome h: _homeFound ??= h; break;
                    case Component_AlarmBonus a: _alarmFound ??= a; break;
                }
            }
        }

        /// <summary>Whether the last <see cref="Take"/> found a record of plain values (no part kept elsewhere).</summary>
        public bool Plain { get; private set; }

        /// <summary>Whether the last <see cref="Take"/> read a creature home's or an alarm bonus's values.</summary>
        public bool ReadsComponents { get; private set; }

        /// <summary>Reads the object's values now; true when every one is as the last reading kept it and the record is plain.</summary>
        public bool Take(DrawnObject o)
        {
            bool plain = true;
            Component_AlarmBonus? alarm = null;
            Component_MonsterHome? home = null;
            if (o.HasCustomLoot) plain = false;
            if (o.Node is { } node)
            {
                // What the components hold for the record, found again only when the node's components changed.
                if (!ReferenceEquals(node, _scanned) || node.ComponentsVersion != _scannedVersion) Scan(node);
                if (_nexus) plain = false;
                if (_sites is { } sites)
                {
                    foreach (var site in sites)
                        if (!site.Done) plain = false;
                }
                else if (_site is { Done: false }) plain = false;
                home = _homeFound;
                alarm = _alarmFound;
            }
            bool same = true;
            if (o is Monster m)
            {
                if (m.m_carryObject is not null || m.m_carryObjectList.Count > 0) plain = false;
                same &= S(ref _currentLevel, m.m_currentLevelID) & S(ref _homeLevel, m.m_homeLevelID) & S(ref _firstName, m.FirstName)
                        & S(ref _fit, (int)m.MonsterFitState) & S(ref _work, m.m_workCapacityLeft);
            }
            var meta = o.m_metaCell;
            // Where the object stands, read once (as X, Y and Z each read it).
            var at = o.m_root.IsAlive() ? o.m_root!.Position : default;
            var recharge = o.m_tapRechargeTimer;
            var death = o.m_deathTimer;
            same &= S(ref _epoch, s_saveInputsEpoch) & S(ref _temporary, o.IsTemporary) & R(ref _kept, o.m_originalSaveRecord)
                    & R(ref _definition, o.OriginalDefinition) & R(ref _current, o.Definition) & S(ref _guid, o.m_guid) & S(ref _kind, o.KindName)
                    & S(ref _state, (int)o._matchState) & S(ref _cellPlaced, o.RequiresCellPlacement) & R(ref _meta, meta)
                    & S(ref _metaHasCell, meta is { HasCell: true }) & F(ref _metaX, meta?.X ?? 0) & F(ref _metaY, meta?.Y ?? 0)
                    & F(ref _x, at.X) & F(ref _y, at.Y) & F(ref _z, at.Z)
                    & S(ref _tapsLeft, o.m_tapsLeft) & S(ref _startingTaps, o.m_startingTaps)
                    & R(ref _recharge, recharge) & F(ref _rechargeLeft, recharge?.m_timeLeft ?? 0) & F(ref _rechargeOriginal, recharge?.m_originalTime ?? 0)
                    & R(ref _rechargeRange, recharge?.m_timeRange) & F(ref _rechargeMin, recharge?.m_timeRange?.Min ?? 0) & F(ref _rechargeMax, recharge?.m_timeRange?.Max ?? 0)
                    & S(ref _harvestLeft, o.m_harvestChargesLeft) & S(ref _startingHarvest, o.m_startingHarvestCharges) & S(ref _levelHarvestLeft, o.m_LevelHarvestChargesLeft)
                    & R(ref _death, death) & F(ref _deathLeft, death?.m_timeLeft ?? 0) & F(ref _deathOriginal, death?.m_originalTime ?? 0)
                    & R(ref _deathRange, death?.m_timeRange) & F(ref _deathMin, death?.m_timeRange?.Min ?? 0) & F(ref _deathMax, death?.m_timeRange?.Max ?? 0)
                    & S(ref _spawnCharges, o.m_spawnChargesLeft) & S(ref _label, o.LabelText) & F(ref _hp, o.HP)
                    & S(ref _vendingLevel, o.m_VendingMachineLevel) & S(ref _vendingExperience, o.m_VendingMachineExperience)
                    & F(ref _strength, o.m_strength) & F(ref _dynamicStrength, o.m_dynamicStrength)
                    & S(ref _dead, o.Dead) & S(ref _width, o.WidthCell) & S(ref _height, o.HeightCell)
                    & S(ref _originalInitialized, o.isOriginalObjectInitialized) & S(ref _goalLoot, o.IsGoalCustomLoot)
                    & S(ref _landMarkLevel, o.m_landMarkLevel) & S(ref _zone, o.m_zone) & S(ref _landmark, o.IsLandmarkBuilding)
                    & S(ref _lastClaim, o.m_lastCliamRewardTime) & S(ref _chestTime, o.m_landMarkChestTime) & S(ref _upgradeExperience, o.m_upgradeExperience)
                    & S(ref _highProbability, o.IsHighProbability) & S(ref _unlockArea, (int)o.UnlockFormArea)
                    & R(ref _alarm, alarm) & R(ref _alarmClock, alarm?.alarmClock) & S(ref _alarmId, alarm?.alarmClock?.id) & S(ref _alarmStart, alarm?.startingTime ?? 0)
                    & R(ref _home, home);
            if (home is not null)
                same &= Ids(ref _sleepers, home.Sleepers) & Ids(ref _relaxers, home.Relaxers) & Ids(ref _fitted, Component_MonsterHome.FittedList)
                        & R(ref _appointment, home.sleepAppointmentFinishTime) & S(ref _appointmentAt, home.sleepAppointmentFinishTime?.m_timestamp ?? 0);
            Plain = plain;
            ReadsComponents = home is not null || alarm is not null;
            return same && plain;
        }

        // Each keeps the new value and tells whether it was the kept one (a value as kept is not stored again, so an
        // unchanged object's readings stay as they lie in memory).
        private static bool S(ref int kept, int now) { if (kept == now) return true; kept = now; return false; }
        private static bool S(ref long kept, long now) { if (kept == now) return true; kept = now; return false; }
        private static bool S(ref ulong kept, ulong now) { if (kept == now) return true; kept = now; return false; }
        private static bool S(ref bool kept, bool now) { if (kept == now) return true; kept = now; return false; }
        private static bool S(ref string? kept, string? now)
        {
            if (ReferenceEquals(kept, now)) return true;
            bool same = string.Equals(kept, now, StringComparison.Ordinal);
            kept = now;
            return same;
        }
        private static bool R(ref object? kept, object? now) { if (ReferenceEquals(kept, now)) return true; kept = now; return false; }
        private static bool F(ref int kept, float now) => S(ref kept, BitConverter.SingleToInt32Bits(now));

        // A list of creatures by their ids, in order.
        private static bool Ids(ref ulong[] kept, IList<Monster> now)
        {
            bool same = kept.Length == now.Count;
            if (!same) kept = new ulong[now.Count];
            for (int i = 0; i < kept.Length; i++)
            {
                ulong id = now[i].m_guid;
                same &= kept[i] == id;
                kept[i] = id;
            }
            return same;
        }
    }
}
