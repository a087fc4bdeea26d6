/*
 * Carries the player's options and video, snowflake and scratch-card counters between the game's
 * static state and three stored forms: positional binary, a numbered key tree, and JSON with the
 * same numbers. For a save, Fill copies the statics into a record, which Write, Export or
 * WriteJson then puts out. For a load, Read or Import fills a record, and LoadIntoGame passes it
 * to InitSettingsFromSaveData, which copies it back in an order that matters. A new stored field
 * therefore needs a place in Fill, InitSettingsFromSaveData, Write, Read, Export, WriteJson and
 * Import together. The binary form finds values by position and format number, the other two by
 * key number.
 */
using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>Key tree of the settings record. The stored numbers are fixed; 13 is no longer written or read.</summary>
public class SyncData_Settings : VxSyncObject
{
    /// <summary>
    /// Export, WriteJson and Import all cast these members to int, so the number is what ties a
    /// stored value to its field. Renaming a member leaves stored data readable; renumbering one
    /// makes Import look for its value under another key. Several names differ from the field they
    /// serve, so check the pairing in Export before using one.
    /// </summary>
    public enum Keys
    {
        Sound = 0, Music = 1, Tutorial = 2, ChildMode = 3, Performance = 4, TapConfirm = 5, CampAutonomy = 6,
        PlayerName = 7, RvChaliceWatchCount = 8, RvChaliveWatchTime = 9, RvRavoviduSleepWatchCount = 10,
        RvRavoviduSleepWatchTime = 11, PreferRavoviduMerge = 12, ScreenLockButtonVisible = 13,
        RvRavoviduGemsWatchTotalCount = 14, RvRavoviduGemsWatchCount = 15, RvRavoviduGemsWatchTime = 16,
        RVNextDayRefreshTime = 17, RVSnowFlakeWatchCount = 18, RVSnowFlakeRefreshTime = 19, RVSnowFlakeWaitTime = 20,
        RVSnowFlakeClaim = 21, IsNewDay = 22, RVSnowFLakeUncliamedCount = 23, RVSnowFLakeRewardList = 24,
        IsRvNextDayRefresh = 25, RvRavoviduSleepRefreshTime = 26, UnifiedRefresh = 27, IsDeadBeat = 28, Format = 29,
        RVSnowFlakeRewardListInSecret = 30, SecretRVSnowFlakeWatchCount = 31, SecretRVSnowFlakeRefreshTime = 32,
        SecretRVSnowFlakeWaitTime = 33, SecretRVSnowFlakeClaim = 34, SecretRVSnowFLakeUncliamedCount = 35,
        ScratchCardLimitCount = 36, ScratchCardRefreshTime = 37, ScratchCardFreeBox = 38,
    }

    public SyncData_Settings() { }
    public SyncData_Settings(VxSyncObject? other) : base(other) { }
}

/// <summary>
/// The player's options and the small counters of the rewarded videos, the snowflake gifts and the free scratch-card
/// box; file "_Settings", format 9, one of the essential records. Sound and music are put back by the audio load step.
/// </summary>
public class SaveData_Settings : IJsonSaveRecord, IBinarySerialization
{
    /// <summary>
    /// Written at the head of the binary form, again inside its tail, and under the Format key of
    /// the tree and JSON. Raising it changes nothing by itself: Read and ReadHead compare the
    /// stored number with literals, so a new head value also needs its own format test there.
    /// </summary>
    public const int Format = 9;

    /// <summary>
    /// Bool fields start false, which is what a fresh record keeps for any switch the file being
    /// read doesn't hold, unless the reading code sets another default.
    /// </summary>
    public bool m_soundOn, m_musicOn, m_tutorialOn, m_noPurchaseModeOn;
    public float m_performanceVsBatteryRatio;
    public bool m_tapConfirmOn, m_campAutonomyOn;
    /// <summary>
    /// Starts as an empty string and keeps it when a binary file of a format below 5 is read into a
    /// new record, because such a file has no name in it.
    /// </summary>
    public string? m_playerName = "";
    /// <summary>
    /// The watch counts are int and the matching times long. The widths are part of the binary
    /// layout, since Write picks its overload from the field type and Read names the type outright;
    /// changing one here without the other shifts everything after it.
    /// </summary>
    public int m_rvChaliceWatchCount;
    public long m_rvChaliceWatchTime;
    public int m_rvRavoviduSleepWatchCount;
    public long m_rvRavoviduSleepWatchTime;
    public int m_rvRavoviduGemsWatchTotalCount, m_rvRavoviduGemsWatchCount;
    public long m_rvRavoviduGemsWatchTime;
    /// <summary>
    /// A string, unlike the neighbouring times. It has no initial value, so a new record filled
    /// from a binary file below format 6 leaves it null, and the tree and JSON writers then leave
    /// its key out.
    /// </summary>
    public string? m_rvNextDayRefresh;
    public bool m_preferRavoviduMerge;
    public bool m_rvSnowFlakeClaim;
    public int m_rcSnowFlakeWatchCount;
    public long m_rcSnowFlakeRefreshTime, m_rcSnowFlakeWaitTime;
    public bool m_isNewDay;
    public int m_rvSnowFLakeUncliamedCount;
    /// <summary>
    /// The empty list matters to Import, which falls back on the list already held when the tree
    /// yields none.
    /// </summary>
    public List<string>? m_rvSnowFlakeCurrentReward = new();
    public bool m_isRvNextDayRefresh;
    public long m_rvRavoviduSleepRefreshTime;
    /// <summary>
    /// Must not be null when a record is saved: unlike the reward lists, it goes to the writers
    /// without a null check, and EssentialJson.Bools reads its Count at once.
    /// </summary>
    public List<bool> m_UnifiedRefresh = new();
    public bool m_IsDeadBeat;
    /// <summary>
    /// The format number found in the data that was loaded, or the current one after Fill. The
    /// writers put out the constant and not this field, so an old record that is saved again is
    /// marked with the current format.
    /// </summary>
    public int m_format;
    public List<string>? m_rvSnowFlakeCurrentRewardInSecret = new();
    public bool m_rvSecretSnowFlakeClaim;
    public int m_rcSecretSnowFlakeWatchCount;
    public long m_rcSecretSnowFlakeRefreshTime, m_rcSecretSnowFlakeWaitTime;
    public int m_rvSecretSnowFLakeUncliamedCount;
    /// <summary>
    /// Despite its name this takes its value from the player's scratch-card box watch count in
    /// Fill, and gives it back to the same place on load.
    /// </summary>
    public int m_rvScratchCardLimitCount;
    public long m_rvScratchCardRefreshTimer;
    public int m_scratchCardFreeBox;

    public SaveData_Settings() { }
    /// <summary>
    /// The reader must stand at the leading format number, as that is the first thing Read takes.
    /// </summary>
    public SaveData_Settings(VxBinaryReader reader) => Read(reader);
    /// <summary>
    /// Building a record this way can reach beyond the record: Import sets VxPlayer.DeadBeatFormat
    /// when the tree's format comes out as 0.
    /// </summary>
    public SaveData_Settings(VxSyncObject tree) => Import(tree);

    /// <summary>The settings as the game holds them now; the lists are the player state's own.</summary>
    public static SaveData_Settings GetSaveDataObject() => Fill(new SaveData_Settings());

    // The record the saves fill again each time (each save writes it before game code runs again).
    private static SaveData_Settings? s_kept;

    /// <summary>As <see cref="GetSaveDataObject"/>, in the one record every save fills again.</summary>
    public static SaveData_Settings GetSaveDataForSaving() => Fill(s_kept ??= new SaveData_Settings());

    /// <summary>
    /// Assigns each field of the record, which the reused record in s_kept depends on: a field left
    /// out here would carry its value from the previous save into the next. The record returned to
    /// one save is the same object the next save overwrites, so a caller that needs a lasting
    /// snapshot must use GetSaveDataObject, and even then the lists stay shared with the player
    /// state.
    /// </summary>
    private static SaveData_Settings Fill(SaveData_Settings s)
    {
        s.m_soundOn = AudioManager.SoundSwitchOn;
        s.m_musicOn = MusicManager.MusicSwitchOn;
        s.m_tutorialOn = Game.TutorialOn;
        s.m_noPurchaseModeOn = Game.NoPurchaseModeOn;
        s.m_performanceVsBatteryRatio = Modal_Battery.GetPerformanceAsFloat();
        s.m_tapConfirmOn = Game.TapConfirmSettingOn;
        s.m_campAutonomyOn = Game.CampAutonomyOn;
        s.m_playerName = VxLeaderboardController.PlayerName;
        s.m_rvChaliceWatchCount = VxPlayer.rvChaliceWatchCount;
        s.m_rvChaliceWatchTime = VxPlayer.rvChaliceWatchTime;
        s.m_rvRavoviduSleepWatchCount = VxPlayer.rvRavoviduSleepWatchCount;
        s.m_rvRavoviduSleepWatchTime = VxPlayer.rvRavoviduSleepWatchTime;
        s.m_rvRavoviduGemsWatchTotalCount = VxPlayer.rvRavoviduGemsWatchTotalCount;
        s.m_rvRavoviduGemsWatchCount = VxPlayer.rvRavoviduGemsWatchCount;
        s.m_rvRavoviduGemsWatchTime = VxPlayer.rvRavoviduGemsWatchTime;
        s.m_rvNextDayRefresh = VxPlayer.rvNextDayRefresh;
        s.m_preferRavoviduMerge = Game.PreferRavoviduMerge5;
        s.m_rvSnowFlakeClaim = VxPlayer.IsRvSnowFlakeClaim;
        s.m_rcSnowFlakeWatchCount = VxPlayer.RVSnowFlakeCount;
        s.m_rcSnowFlakeRefreshTime = VxPlayer.RVSnowFlakeRefreshTime;
        s.m_rcSnowFlakeWaitTime = VxPlayer.RVSnowFlakeWaitTime;
        s.m_isNewDay = VxPlayer.IsNewDay;
        s.m_rvSnowFLakeUncliamedCount = VxPlayer.RVSnowFlakeUnclaimedCount;
        // Takes the player's list itself, so a reward added to it before the record is written
        // goes into the save as well. The same holds for the refresh flags and the secret reward
        // list below.
        s.m_rvSnowFlakeCurrentReward = VxPlayer.RVSnowFlakeCurrentReward;
        s.m_isRvNextDayRefresh = VxPlayer.isRvNextDayRefresh;
        s.m_rvRavoviduSleepRefreshTime = VxPlayer.rvRavoviduSleepRefrshTime;
        s.m_UnifiedRefresh = VxPlayer.UnifiedRefresh;
        s.m_IsDeadBeat = VxPlayer.IsDeadBeat;
        // Set again on each fill, so the record describes the layout about to be written and not
        // the one it may have been loaded from.
        s.m_format = Format;
        s.m_rvSnowFlakeCurrentRewardInSecret = VxPlayer.RVSnowFlakeCurrentRewardInSecret;
        s.m_rvSecretSnowFlakeClaim = VxPlayer.IsSecretRvSnowFlakeClaim;
        s.m_rcSecretSnowFlakeWatchCount = VxPlayer.SecretRVSnowFlakeCount;
        s.m_rcSecretSnowFlakeRefreshTime = VxPlayer.SecretRVRefreshTime;
        s.m_rcSecretSnowFlakeWaitTime = VxPlayer.SecretRVWaitTime;
        s.m_rvSecretSnowFLakeUncliamedCount = VxPlayer.SecretRVSnowFlakeUnclaimedCount;
        s.m_rvScratchCardLimitCount = VxPlayer.rvRavoviduScratachCardBoxWatchCount;
        s.m_rvScratchCardRefreshTimer = VxPlayer.rvRavoviduScratachCardBoxRefrshTime;
        s.m_scratchCardFreeBox = VxPlayer.ScratchCardFreeCount;
        return s;
    }

    /// <summary>Registers the record with the essential saves.</summary>
    public static void RegisterEssential() => VxSaveLoad.saveAccessors[VxSaveLoad.SETTINGS] = GetSaveDataForSaving;

    /// <summary>The stored settings, or null when the store holds none.</summary>
    public static SaveData_Settings? Load() =>
        VxSaveLoad.HasGameData(VxSaveLoad.SETTINGS) ? VxSaveLoad.Load<SaveData_Settings>(VxSaveLoad.SETTINGS) : null;

    /// <summary>Puts the stored settings back into the game, or a new player's defaults when none are stored.</summary>
    public static void LoadIntoGame()
    {
        // The pattern matches only a non-null record, so a null from Load, whether the store has
        // no entry or its loader returned nothing, leads to the new player's defaults. Those set
        // the tutorial switch alone and leave the other statics at the values they already have.
        if (Load() is { } settings) InitSettingsFromSaveData(settings);
        else ApplyNewPlayerDefaults();
    }

    /// <summary>A player without a settings record has the guide and its tips on.</summary>
    public static void ApplyNewPlayerDefaults() => Game.TutorialOn = true;

    /// <summary>Puts a loaded record back into the game (all but sound and music); the resets read what was put back before them.</summary>
    public static void InitSettingsFromSaveData(SaveData_Settings s)
    {
        // Plain switches with no reset depending on them. Sound and music are in the record but
        // are skipped here, so a caller that wants them must apply them separately.
        Game.TutorialOn = s.m_tutorialOn;
        Game.NoPurchaseModeOn = s.m_noPurchaseModeOn;
        Game.TapConfirmSettingOn = s.m_tapConfirmOn;
        Game.CampAutonomyOn = s.m_campAutonomyOn;
        Game.PreferRavoviduMerge5 = s.m_preferRavoviduMerge;
        Modal_Battery.InitPerformanceWithFloat(s.m_performanceVsBatteryRatio);

        VxPlayer.rvRavoviduGemsWatchTotalCount = s.m_rvRavoviduGemsWatchTotalCount;
        VxPlayer.rvRavoviduGemsWatchCount = s.m_rvRavoviduGemsWatchCount;
        VxPlayer.rvRavoviduGemsWatchTime = s.m_rvRavoviduGemsWatchTime;
        VxPlayer.rvNextDayRefresh = s.m_rvNextDayRefresh;
        VxPlayer.RVSnowFlakeCount = s.m_rcSnowFlakeWatchCount;
        VxPlayer.RVSnowFlakeRefreshTime = s.m_rcSnowFlakeRefreshTime;
        VxPlayer.RVSnowFlakeWaitTime = s.m_rcSnowFlakeWaitTime;
        VxPlayer.IsRvSnowFlakeClaim = s.m_rvSnowFlakeClaim;
        VxPlayer.IsNewDay = s.m_isNewDay;
        VxPlayer.RVSnowFlakeUnclaimedCount = s.m_rvSnowFLakeUncliamedCount;
        // A null list becomes an empty one, so the player state gets a usable list even from a
        // record without rewards. The secret list further down is treated the same way.
        VxPlayer.RVSnowFlakeCurrentReward = s.m_rvSnowFlakeCurrentReward ?? new List<string>();
        VxPlayer.isRvNextDayRefresh = s.m_isRvNextDayRefresh;
        // Count and time have to be in place before ResetRvChaliceCount runs; assigned after it,
        // the stored count would overwrite whatever the reset had decided.
        VxPlayer.rvChaliceWatchCount = s.m_rvChaliceWatchCount;
        VxPlayer.rvChaliceWatchTime = s.m_rvChaliceWatchTime;
        VxPlayer.ResetRvChaliceCount();

        // The refresh time and the flags go back before IsNextDay is asked and before the two
        // calls below, so that these work on the stored state and not on what the statics held at
        // start-up.
        VxPlayer.rvRavoviduSleepRefrshTime = s.m_rvRavoviduSleepRefreshTime;
        VxPlayer.UnifiedRefresh = s.m_UnifiedRefresh;
        // The stored count survives only within the same day: a stored 3 comes back as 3 when
        // IsNextDay is false and as 0 when it is true. The watch time is put back in both cases.
        VxPlayer.rvRavoviduSleepWatchCount = VxPlayer.IsNextDay() ? 0 : s.m_rvRavoviduSleepWatchCount;
        VxPlayer.rvRavoviduSleepWatchTime = s.m_rvRavoviduSleepWatchTime;

        VxPlayer.IsDeadBeat = s.m_IsDeadBeat;
        // Runs after the stored flags are in VxPlayer and before the sleep reset. Moving it above
        // the assignment of UnifiedRefresh would let the stored list replace whatever it had
        // prepared.
        VxPlayer.InitializeUnifiedRefresh();
        VxPlayer.ResetRvRavoviduSleepCount();

        // The name may be null after an import, and the leaderboard is given an empty string
        // instead.
        VxLeaderboardController.PlayerName = s.m_playerName ?? "";

        VxPlayer.RVSnowFlakeCurrentRewardInSecret = s.m_rvSnowFlakeCurrentRewardInSecret ?? new List<string>();
        VxPlayer.SecretRVSnowFlakeCount = s.m_rcSecretSnowFlakeWatchCount;
        VxPlayer.SecretRVRefreshTime = s.m_rcSecretSnowFlakeRefreshTime;
        VxPlayer.SecretRVWaitTime = s.m_rcSecretSnowFlakeWaitTime;
        VxPlayer.IsSecretRvSnowFlakeClaim = s.m_rvSecretSnowFlakeClaim;
        VxPlayer.SecretRVSnowFlakeUnclaimedCount = s.m_rvSecretSnowFLakeUncliamedCount;
        VxPlayer.rvRavoviduScratachCardBoxWatchCount = s.m_rvScratchCardLimitCount;
        VxPlayer.rvRavoviduScratachCardBoxRefrshTime = s.m_rvScratchCardRefreshTimer;
        VxPlayer.ScratchCardFreeCount = s.m_scratchCardFreeBox;
    }

    /// <summary>
    /// Export and WriteJson take the ratio through this check, because JSON has no number form for
    /// NaN or infinity. The binary form writes the field directly, as a raw float can hold any
    /// value.
    /// </summary>
    private float Performance => SaveFloats.Finite(m_performanceVsBatteryRatio, "Performance option");

    /// <summary>
    /// Nothing in this form names its values, so the order and width of each write must match Read
    /// exactly; one swapped or missing value shifts all that follow. The head is written in full
    /// whatever format the record was loaded from, which agrees with the constant put first.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_soundOn); w.Write(m_musicOn); w.Write(m_tutorialOn); w.Write(m_noPurchaseModeOn);
        w.Write(m_performanceVsBatteryRatio);
        w.Write(m_tapConfirmOn); w.Write(m_campAutonomyOn);
        // A null string is stored as an empty one here and for the next-day text below, so null
        // doesn't survive a binary round trip. The tree and JSON forms keep the difference by
        // leaving the key out.
        w.Write(m_playerName ?? "");
        w.Write(m_rvChaliceWatchCount); w.Write(m_rvChaliceWatchTime);
        w.Write(m_rvRavoviduSleepWatchCount); w.Write(m_rvRavoviduSleepWatchTime);
        w.Write(m_rvRavoviduGemsWatchTotalCount); w.Write(m_rvRavoviduGemsWatchCount); w.Write(m_rvRavoviduGemsWatchTime);
        w.Write(m_rvNextDayRefresh ?? "");
        w.Write(m_preferRavoviduMerge);
        WriteTail(w);
    }

    // Rows read whatever the format: the snowflake, refresh and secret rows.
    private void WriteTail(VxBinaryWriter w)
    {
        // No format test guards these rows on the way back, so a value added here would also be
        // expected from older files unless Read tests the format for it.
        w.Write(m_rvSnowFlakeClaim); w.Write(m_rcSnowFlakeWatchCount); w.Write(m_rcSnowFlakeRefreshTime); w.Write(m_rcSnowFlakeWaitTime);
        w.Write(m_isNewDay); w.Write(m_rvSnowFLakeUncliamedCount);
        w.Write(m_rvSnowFlakeCurrentReward ?? new List<string>());
        w.Write(m_isRvNextDayRefresh); w.Write(m_rvRavoviduSleepRefreshTime);
        EssentialRead.Write(w, m_UnifiedRefresh);
        // The second copy of the format is the one that fills m_format on reading; the copy at the
        // head only selects the layout and isn't kept.
        w.Write(m_IsDeadBeat); w.Write(Format);
        w.Write(m_rvSnowFlakeCurrentRewardInSecret ?? new List<string>());
        w.Write(m_rvSecretSnowFlakeClaim); w.Write(m_rcSecretSnowFlakeWatchCount);
        w.Write(m_rcSecretSnowFlakeRefreshTime); w.Write(m_rcSecretSnowFlakeWaitTime);
        w.Write(m_rvSecretSnowFLakeUncliamedCount);
        w.Write(m_rvScratchCardLimitCount); w.Write(m_rvScratchCardRefreshTimer); w.Write(m_scratchCardFreeBox);
    }

    /// <summary>
    /// Takes the leading format, then the head rows that format has, then the tail. Rows a format
    /// lacks are either given a default or left as the record had them, so the results described by
    /// the field initialisers hold for a new record only.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        // Below format 1 no head bytes are taken at all and reading goes straight on to the tail.
        // Three options get explicit defaults (ratio 1, tap confirm off, camp autonomy on); the
        // remaining head fields keep their present values.
        if (format < 1) { m_performanceVsBatteryRatio = 1f; m_tapConfirmOn = false; m_campAutonomyOn = true; }
        else ReadHead(r, format);
        m_rvSnowFlakeClaim = r.Read<bool>(); m_rcSnowFlakeWatchCount = r.Read<int>();
        m_rcSnowFlakeRefreshTime = r.Read<long>(); m_rcSnowFlakeWaitTime = r.Read<long>();
        m_isNewDay = r.Read<bool>(); m_rvSnowFLakeUncliamedCount = r.Read<int>();
        m_rvSnowFlakeCurrentReward = r.ReadList<string>();
        m_isRvNextDayRefresh = r.Read<bool>(); m_rvRavoviduSleepRefreshTime = r.Read<long>();
        // The list is read first because the upgrade below appends to it. With format 7 and both
        // flags true, a stored empty list becomes [true, true] and a stored [false] becomes
        // [false, true, true]. If either flag is false, or the format is 8 or higher, the list
        // stays as read. The test uses the leading format, since m_format isn't read until the
        // next row.
        m_UnifiedRefresh = r.ReadList<bool>();
        // Older files kept one new-day flag for both refreshes; it now takes one flag per kind.
        if (format <= 7 && m_isNewDay && m_isRvNextDayRefresh) { m_UnifiedRefresh.Add(true); m_UnifiedRefresh.Add(true); }
        m_IsDeadBeat = r.Read<bool>(); m_format = r.Read<int>();
        m_rvSnowFlakeCurrentRewardInSecret = r.ReadList<string>();
        m_rvSecretSnowFlakeClaim = r.Read<bool>(); m_rcSecretSnowFlakeWatchCount = r.Read<int>();
        m_rcSecretSnowFlakeRefreshTime = r.Read<long>(); m_rcSecretSnowFlakeWaitTime = r.Read<long>();
        m_rvSecretSnowFLakeUncliamedCount = r.Read<int>();
        m_rvScratchCardLimitCount = r.Read<int>(); m_rvScratchCardRefreshTimer = r.Read<long>(); m_scratchCardFreeBox = r.Read<int>();
    }

    /// <summary>
    /// Reads only the head rows the given format has, so that the reader ends exactly where the
    /// tail starts. For format 4 that means four switches, the ratio, tap confirm and camp
    /// autonomy; the name, the counters and the merge preference are then left alone. Format 7 and
    /// higher read the whole head.
    /// </summary>
    private void ReadHead(VxBinaryReader r, int format)
    {
        m_soundOn = r.Read<bool>(); m_musicOn = r.Read<bool>(); m_tutorialOn = r.Read<bool>(); m_noPurchaseModeOn = r.Read<bool>();
        // The early returns for formats 1 to 3 do two things: they fill in the options the file
        // lacks and stop before taking bytes that belong to the tail. Camp autonomy defaults to on
        // in each of them, while a plain unset bool would be off.
        if (format == 1) { m_performanceVsBatteryRatio = 1f; m_tapConfirmOn = false; m_campAutonomyOn = true; return; }
        m_performanceVsBatteryRatio = r.Read<float>();
        if (format == 2) { m_tapConfirmOn = false; m_campAutonomyOn = true; return; }
        m_tapConfirmOn = r.Read<bool>();
        if (format == 3) { m_campAutonomyOn = true; return; }
        m_campAutonomyOn = r.Read<bool>();
        // From here on a missing row gets no default of its own. On a new record, format 5 gives a
        // stored name but zero counters and a null next-day text.
        if (format >= 5) m_playerName = r.Read<string>();
        if (format >= 6)
        {
            m_rvChaliceWatchCount = r.Read<int>(); m_rvChaliceWatchTime = r.Read<long>();
            m_rvRavoviduSleepWatchCount = r.Read<int>(); m_rvRavoviduSleepWatchTime = r.Read<long>();
            m_rvRavoviduGemsWatchTotalCount = r.Read<int>(); m_rvRavoviduGemsWatchCount = r.Read<int>();
            m_rvRavoviduGemsWatchTime = r.Read<long>();
            m_rvNextDayRefresh = r.Read<string>();
        }
        // The last head row. A later addition to the head belongs after it, under a higher format
        // test, with the matching write placed just before WriteTail.
        if (format >= 7) m_preferRavoviduMerge = r.Read<bool>();
    }

    /// <summary>
    /// Builds the tree that Import reads back. Null strings and null reward lists get no key, and
    /// the long values go in as text through L, while ints, bools and the ratio are set directly.
    /// Keep its keys and omissions in step with WriteJson, which puts out the same rows without
    /// building a tree.
    /// </summary>
    public VxSyncObject Export()
    {
        var t = new SyncData_Settings();
        t.SetValue((int)SyncData_Settings.Keys.Sound, m_soundOn);
        t.SetValue((int)SyncData_Settings.Keys.Music, m_musicOn);
        t.SetValue((int)SyncData_Settings.Keys.Tutorial, m_tutorialOn);
        // The key called ChildMode carries the no-purchase switch; Import and WriteJson use the
        // same pairing.
        t.SetValue((int)SyncData_Settings.Keys.ChildMode, m_noPurchaseModeOn);
        t.SetValue((int)SyncData_Settings.Keys.Performance, Performance);
        t.SetValue((int)SyncData_Settings.Keys.TapConfirm, m_tapConfirmOn);
        t.SetValue((int)SyncData_Settings.Keys.CampAutonomy, m_campAutonomyOn);
        if (m_playerName is not null) t.SetValue((int)SyncData_Settings.Keys.PlayerName, m_playerName);
        t.SetValue((int)SyncData_Settings.Keys.RvChaliceWatchCount, m_rvChaliceWatchCount);
        t.SetValue((int)SyncData_Settings.Keys.RvChaliveWatchTime, L(m_rvChaliceWatchTime));
        t.SetValue((int)SyncData_Settings.Keys.RvRavoviduSleepWatchCount, m_rvRavoviduSleepWatchCount);
        t.SetValue((int)SyncData_Settings.Keys.RvRavoviduSleepWatchTime, L(m_rvRavoviduSleepWatchTime));
        t.SetValue((int)SyncData_Settings.Keys.RvRavoviduGemsWatchTotalCount, m_rvRavoviduGemsWatchTotalCount);
        t.SetValue((int)SyncData_Settings.Keys.RvRavoviduGemsWatchCount, m_rvRavoviduGemsWatchCount);
        t.SetValue((int)SyncData_Settings.Keys.RvRavoviduGemsWatchTime, L(m_rvRavoviduGemsWatchTime));
        if (m_rvNextDayRefresh is not null) t.SetValue((int)SyncData_Settings.Keys.RVNextDayRefreshTime, m_rvNextDayRefresh);
        t.SetValue((int)SyncData_Settings.Keys.PreferRavoviduMerge, m_preferRavoviduMerge);
        t.SetValue((int)SyncData_Settings.Keys.RVSnowFlakeClaim, m_rvSnowFlakeClaim);
        t.SetValue((int)SyncData_Settings.Keys.RVSnowFlakeWatchCount, m_rcSnowFlakeWatchCount);
        t.SetValue((int)SyncData_Settings.Keys.RVSnowFlakeRefreshTime, L(m_rcSnowFlakeRefreshTime));
        t.SetValue((int)SyncData_Settings.Keys.RVSnowFlakeWaitTime, L(m_rcSnowFlakeWaitTime));
        t.SetValue((int)SyncData_Settings.Keys.IsNewDay, m_isNewDay);
        t.SetValue((int)SyncData_Settings.Keys.RVSnowFLakeUncliamedCount, m_rvSnowFLakeUncliamedCount);
        // Lists are turned into a nested value by SerializeList before they are stored. An empty
        // list still gets its key, only a null one is left out.
        if (m_rvSnowFlakeCurrentReward is not null) t.SetValue((int)SyncData_Settings.Keys.RVSnowFLakeRewardList, VxSyncUtils.SerializeList(m_rvSnowFlakeCurrentReward));
        t.SetValue((int)SyncData_Settings.Keys.IsRvNextDayRefresh, m_isRvNextDayRefresh);
        t.SetValue((int)SyncData_Settings.Keys.RvRavoviduSleepRefreshTime, L(m_rvRavoviduSleepRefreshTime));
        t.SetValue((int)SyncData_Settings.Keys.UnifiedRefresh, VxSyncUtils.SerializeList(m_UnifiedRefresh));
        t.SetValue((int)SyncData_Settings.Keys.IsDeadBeat, m_IsDeadBeat);
        // Import recognises older data by a format of 0, so this row must be written for new data
        // not to be taken for old.
        t.SetValue((int)SyncData_Settings.Keys.Format, Format);
        if (m_rvSnowFlakeCurrentRewardInSecret is not null) t.SetValue((int)SyncData_Settings.Keys.RVSnowFlakeRewardListInSecret, VxSyncUtils.SerializeList(m_rvSnowFlakeCurrentRewardInSecret));
        t.SetValue((int)SyncData_Settings.Keys.SecretRVSnowFlakeWatchCount, m_rcSecretSnowFlakeWatchCount);
        t.SetValue((int)SyncData_Settings.Keys.SecretRVSnowFlakeRefreshTime, L(m_rcSecretSnowFlakeRefreshTime));
        t.SetValue((int)SyncData_Settings.Keys.SecretRVSnowFlakeWaitTime, L(m_rcSecretSnowFlakeWaitTime));
        t.SetValue((int)SyncData_Settings.Keys.SecretRVSnowFlakeClaim, m_rvSecretSnowFlakeClaim);
        t.SetValue((int)SyncData_Settings.Keys.SecretRVSnowFLakeUncliamedCount, m_rvSecretSnowFLakeUncliamedCount);
        t.SetValue((int)SyncData_Settings.Keys.ScratchCardLimitCount, m_rvScratchCardLimitCount);
        t.SetValue((int)SyncData_Settings.Keys.ScratchCardRefreshTime, L(m_rvScratchCardRefreshTimer));
        t.SetValue((int)SyncData_Settings.Keys.ScratchCardFreeBox, m_scratchCardFreeBox);
        return t;
    }

    /// <summary>
    /// Writes the same rows, in the same order, as Export, straight to the writer. LongText stands
    /// where Export uses L, and rows with null values are skipped in the same places. A key added
    /// to only one of the two methods makes the stored result depend on which path saved it.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Bool((int)SyncData_Settings.Keys.Sound, m_soundOn);
        w.Bool((int)SyncData_Settings.Keys.Music, m_musicOn);
        w.Bool((int)SyncData_Settings.Keys.Tutorial, m_tutorialOn);
        w.Bool((int)SyncData_Settings.Keys.ChildMode, m_noPurchaseModeOn);
        w.Float((int)SyncData_Settings.Keys.Performance, Performance);
        w.Bool((int)SyncData_Settings.Keys.TapConfirm, m_tapConfirmOn);
        w.Bool((int)SyncData_Settings.Keys.CampAutonomy, m_campAutonomyOn);
        if (m_playerName is not null) w.String((int)SyncData_Settings.Keys.PlayerName, m_playerName);
        w.Int((int)SyncData_Settings.Keys.RvChaliceWatchCount, m_rvChaliceWatchCount);
        w.LongText((int)SyncData_Settings.Keys.RvChaliveWatchTime, m_rvChaliceWatchTime);
        w.Int((int)SyncData_Settings.Keys.RvRavoviduSleepWatchCount, m_rvRavoviduSleepWatchCount);
        w.LongText((int)SyncData_Settings.Keys.RvRavoviduSleepWatchTime, m_rvRavoviduSleepWatchTime);
        w.Int((int)SyncData_Settings.Keys.RvRavoviduGemsWatchTotalCount, m_rvRavoviduGemsWatchTotalCount);
        w.Int((int)SyncData_Settings.Keys.RvRavoviduGemsWatchCount, m_rvRavoviduGemsWatchCount);
        w.LongText((int)SyncData_Settings.Keys.RvRavoviduGemsWatchTime, m_rvRavoviduGemsWatchTime);
        if (m_rvNextDayRefresh is not null) w.String((int)SyncData_Settings.Keys.RVNextDayRefreshTime, m_rvNextDayRefresh);
        w.Bool((int)SyncData_Settings.Keys.PreferRavoviduMerge, m_preferRavoviduMerge);
        w.Bool((int)SyncData_Settings.Keys.RVSnowFlakeClaim, m_rvSnowFlakeClaim);
        w.Int((int)SyncData_Settings.Keys.RVSnowFlakeWatchCount, m_rcSnowFlakeWatchCount);
        w.LongText((int)SyncData_Settings.Keys.RVSnowFlakeRefreshTime, m_rcSnowFlakeRefreshTime);
        w.LongText((int)SyncData_Settings.Keys.RVSnowFlakeWaitTime, m_rcSnowFlakeWaitTime);
        w.Bool((int)SyncData_Settings.Keys.IsNewDay, m_isNewDay);
        w.Int((int)SyncData_Settings.Keys.RVSnowFLakeUncliamedCount, m_rvSnowFLakeUncliamedCount);
        // Key and value are two calls here, so both must sit under the null check: a key written
        // without its list would leave the JSON object malformed.
        if (m_rvSnowFlakeCurrentReward is not null) { w.Key((int)SyncData_Settings.Keys.RVSnowFLakeRewardList); RecordJson.Strings(w, m_rvSnowFlakeCurrentReward); }
        w.Bool((int)SyncData_Settings.Keys.IsRvNextDayRefresh, m_isRvNextDayRefresh);
        w.LongText((int)SyncData_Settings.Keys.RvRavoviduSleepRefreshTime, m_rvRavoviduSleepRefreshTime);
        // No null check, so the list must exist; an empty one still writes its key with an empty
        // object.
        w.Key((int)SyncData_Settings.Keys.UnifiedRefresh); EssentialJson.Bools(w, m_UnifiedRefresh);
        w.Bool((int)SyncData_Settings.Keys.IsDeadBeat, m_IsDeadBeat);
        w.Int((int)SyncData_Settings.Keys.Format, Format);
        if (m_rvSnowFlakeCurrentRewardInSecret is not null) { w.Key((int)SyncData_Settings.Keys.RVSnowFlakeRewardListInSecret); RecordJson.Strings(w, m_rvSnowFlakeCurrentRewardInSecret); }
        w.Int((int)SyncData_Settings.Keys.SecretRVSnowFlakeWatchCount, m_rcSecretSnowFlakeWatchCount);
        w.LongText((int)SyncData_Settings.Keys.SecretRVSnowFlakeRefreshTime, m_rcSecretSnowFlakeRefreshTime);
        w.LongText((int)SyncData_Settings.Keys.SecretRVSnowFlakeWaitTime, m_rcSecretSnowFlakeWaitTime);
        w.Bool((int)SyncData_Settings.Keys.SecretRVSnowFlakeClaim, m_rvSecretSnowFlakeClaim);
        w.Int((int)SyncData_Settings.Keys.SecretRVSnowFLakeUncliamedCount, m_rvSecretSnowFLakeUncliamedCount);
        w.Int((int)SyncData_Settings.Keys.ScratchCardLimitCount, m_rvScratchCardLimitCount);
        w.LongText((int)SyncData_Settings.Keys.ScratchCardRefreshTime, m_rvScratchCardRefreshTimer);
        w.Int((int)SyncData_Settings.Keys.ScratchCardFreeBox, m_scratchCardFreeBox);
        w.EndObject();
    }

    /// <summary>
    /// Reads by key, so the order of the rows is free apart from the format, which must be read
    /// before the test at the end. Each scalar is assigned whatever TreeRead returns for its key,
    /// replacing what the record held.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        // The scope lasts until the method returns, including the format test at the end, because
        // a using declaration is disposed at the close of its block. It has to open before the
        // first read to span them all.
        using var faults = SaveImport.Begin("The settings");
        m_soundOn = TreeRead.Bool(tree, (int)SyncData_Settings.Keys.Sound);
        m_musicOn = TreeRead.Bool(tree, (int)SyncData_Settings.Keys.Music);
        m_tutorialOn = TreeRead.Bool(tree, (int)SyncData_Settings.Keys.Tutorial);
        m_noPurchaseModeOn = TreeRead.Bool(tree, (int)SyncData_Settings.Keys.ChildMode);
        m_performanceVsBatteryRatio = TreeRead.Float(tree, (int)SyncData_Settings.Keys.Performance);
        m_tapConfirmOn = TreeRead.Bool(tree, (int)SyncData_Settings.Keys.TapConfirm);
        m_campAutonomyOn = TreeRead.Bool(tree, (int)SyncData_Settings.Keys.CampAutonomy);
        m_playerName = TreeRead.String(tree, (int)SyncData_Settings.Keys.PlayerName);
        m_rvChaliceWatchCount = TreeRead.Int(tree, (int)SyncData_Settings.Keys.RvChaliceWatchCount);
        m_rvChaliceWatchTime = TreeRead.Long(tree, (int)SyncData_Settings.Keys.RvChaliveWatchTime);
        m_rvRavoviduSleepWatchCount = TreeRead.Int(tree, (int)SyncData_Settings.Keys.RvRavoviduSleepWatchCount);
        m_rvRavoviduSleepWatchTime = TreeRead.Long(tree, (int)SyncData_Settings.Keys.RvRavoviduSleepWatchTime);
        m_rvRavoviduGemsWatchTotalCount = TreeRead.Int(tree, (int)SyncData_Settings.Keys.RvRavoviduGemsWatchTotalCount);
        m_rvRavoviduGemsWatchCount = TreeRead.Int(tree, (int)SyncData_Settings.Keys.RvRavoviduGemsWatchCount);
        m_rvRavoviduGemsWatchTime = TreeRead.Long(tree, (int)SyncData_Settings.Keys.RvRavoviduGemsWatchTime);
        m_rvNextDayRefresh = TreeRead.String(tree, (int)SyncData_Settings.Keys.RVNextDayRefreshTime);
        m_preferRavoviduMerge = TreeRead.Bool(tree, (int)SyncData_Settings.Keys.PreferRavoviduMerge);
        m_rvSnowFlakeClaim = TreeRead.Bool(tree, (int)SyncData_Settings.Keys.RVSnowFlakeClaim);
        m_rcSnowFlakeWatchCount = TreeRead.Int(tree, (int)SyncData_Settings.Keys.RVSnowFlakeWatchCount);
        m_rcSnowFlakeRefreshTime = TreeRead.Long(tree, (int)SyncData_Settings.Keys.RVSnowFlakeRefreshTime);
        m_rcSnowFlakeWaitTime = TreeRead.Long(tree, (int)SyncData_Settings.Keys.RVSnowFlakeWaitTime);
        m_isNewDay = TreeRead.Bool(tree, (int)SyncData_Settings.Keys.IsNewDay);
        m_rvSnowFLakeUncliamedCount = TreeRead.Int(tree, (int)SyncData_Settings.Keys.RVSnowFLakeUncliamedCount);
        // When no list comes back, the one the record already has is kept, which is the empty list
        // in a new record. The secret reward list follows the same rule; the refresh flags don't,
        // and take the result as it is.
        m_rvSnowFlakeCurrentReward = EssentialRead.Strings(tree, (int)SyncData_Settings.Keys.RVSnowFLakeRewardList) ?? m_rvSnowFlakeCurrentReward;
        m_isRvNextDayRefresh = TreeRead.Bool(tree, (int)SyncData_Settings.Keys.IsRvNextDayRefresh);
        m_rvRavoviduSleepRefreshTime = TreeRead.Long(tree, (int)SyncData_Settings.Keys.RvRavoviduSleepRefreshTime);
        m_UnifiedRefresh = EssentialRead.Bools(tree, (int)SyncData_Settings.Keys.UnifiedRefresh);
        m_IsDeadBeat = TreeRead.Bool(tree, (int)SyncData_Settings.Keys.IsDeadBeat);
        // Kept for the test that closes this method: 9 leaves the player state alone, whereas 0
        // switches VxPlayer.DeadBeatFormat on. Nothing here switches it off again, so importing a
        // newer record afterwards doesn't undo it.
        m_format = TreeRead.Int(tree, (int)SyncData_Settings.Keys.Format);
        m_rvSnowFlakeCurrentRewardInSecret = EssentialRead.Strings(tree, (int)SyncData_Settings.Keys.RVSnowFlakeRewardListInSecret) ?? m_rvSnowFlakeCurrentRewardInSecret;
        m_rcSecretSnowFlakeWatchCount = TreeRead.Int(tree, (int)SyncData_Settings.Keys.SecretRVSnowFlakeWatchCount);
        m_rcSecretSnowFlakeRefreshTime = TreeRead.Long(tree, (int)SyncData_Settings.Keys.SecretRVSnowFlakeRefreshTime);
        m_rcSecretSnowFlakeWaitTime = TreeRead.Long(tree, (int)SyncData_Settings.Keys.SecretRVSnowFlakeWaitTime);
        m_rvSecretSnowFlakeClaim = TreeRead.Bool(tree, (int)SyncData_Settings.Keys.SecretRVSnowFlakeClaim);
        m_rvSecretSnowFLakeUncliamedCount = TreeRead.Int(tree, (int)SyncData_Settings.Keys.SecretRVSnowFLakeUncliamedCount);
        m_rvScratchCardLimitCount = TreeRead.Int(tree, (int)SyncData_Settings.Keys.ScratchCardLimitCount);
        m_rvScratchCardRefreshTimer = TreeRead.Long(tree, (int)SyncData_Settings.Keys.ScratchCardRefreshTime);
        m_scratchCardFreeBox = TreeRead.Int(tree, (int)SyncData_Settings.Keys.ScratchCardFreeBox);
        // A file from before the format key belongs to the old paying rules.
        if (m_format == 0) VxPlayer.DeadBeatFormat = true;
    }

    /// <summary>
    /// Invariant culture keeps the text the same on every device, including the minus sign, so -5
    /// is stored as "-5" whatever the player's language. As text, a large value such as
    /// 9007199254740993 also keeps its last digit, which a JSON reader that treats numbers as
    /// doubles would round.
    /// </summary>
    private static string L(long v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>List writers the essential records add to <see cref="RecordJson"/>.</summary>
internal static class EssentialJson
{
    /// <summary>
    /// Writes the list as an object keyed by position and not as a JSON array: [true, false]
    /// becomes key 0 with true and key 1 with false. The caller must already have written the key
    /// this object belongs to, as WriteJson does. An empty list gives an empty object, and a null
    /// one throws at Count after the object has been opened.
    /// </summary>
    public static void Bools(SaveJsonWriter w, List<bool> items)
    {
        w.StartObject();
        for (int i = 0; i < items.Count; i++) w.Bool(i, items[i]);
        w.EndObject();
    }
}
