/*
 * Carries three pieces of player progress between the running game and its saves: the one-time
 * guides, the tome tips already shown and the creature book's breeds. Each SaveData_ record goes
 * in and out as a binary stream or a tree of numbered keys, and out as JSON, with the key numbers
 * taken from the SyncData_ class beside it. The forms list the same fields separately, so a new
 * field must be added to each by hand. The guide record alone touches live state: FillSaveData
 * gathers it from GuideManager and Game, and InitFromSaveData puts it back after a Read or Import.
 */
using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

public class SyncData_Guide : VxSyncObject
{
    /// <summary>
    /// The numbers are what the tree stores, through the int casts in Export, WriteJson and Import;
    /// the names never reach it. Renumbering a key would make trees already saved yield the wrong
    /// field, so a new key needs a number not yet used, such as 14.
    /// </summary>
    public enum Keys
    {
        RavoviduTipGuide = 1, DailyTaskTipGuide = 2, DailyQuestTipGuide = 3, ExperienceTipGuide = 4, HasEnterChallengeLevel = 5,
        DailyQuestTipTimes = 6, FiveInTwoHomeGuide = 7, HopeFlowerGuide = 8, HopeFloerUseGuide = 9, Format = 10,
        IsNewGuideFT = 11, IsNewGuideFTHopeFlower = 12, HasUnionTipGuide = 13,
    }
}

/// <summary>The one-time feature guides and tips, held by the player data; format 2.</summary>
public class SaveData_Guide : IJsonSaveRecord
{
    /// <summary>
    /// Leads the binary record and goes under the Format key of the tree. Raising it needs a
    /// matching branch in Read, which so far tells only 1 apart from the higher numbers.
    /// </summary>
    public const int Format = 2;
    /// <summary>
    /// The format number found in loaded data, not the one a save is given. FillSaveData leaves it
    /// alone, so a new record made from the running game holds 0 here, while Write and Export put
    /// the constant in their own format slot.
    /// </summary>
    public int m_format;
    public bool m_hasRavoviduTipGuide, m_dailyTaskTipGuide, m_dailyQuestTipGuide;
    /// <summary>
    /// A new record keeps this 1 when Read meets a format below 1 and returns early.
    /// </summary>
    public int m_dailyQuestTipTimes = 1;
    public bool m_experienceTipGuide, m_hasEnterChallengeLevel, m_FiveInTwoHomeGuide, m_HopeFlowerGuide, m_HopeFlowerUseGuide,
        m_IsNewGuideFT, m_IsNewGuideFTHopeFlower, m_hasUnionTipGuide;

    public SaveData_Guide() { }
    public SaveData_Guide(VxBinaryReader reader) => Read(reader);
    public SaveData_Guide(VxSyncObject tree) => Import(tree);

    /// <summary>The guide's state now, after carrying over three tip flags older versions kept in the preferences.</summary>
    public static SaveData_Guide GetSaveDataObject() => FillSaveData(null);

    /// <summary>As <see cref="GetSaveDataObject"/>, filling the given record (a new one when none is given).</summary>
    public static SaveData_Guide FillSaveData(SaveData_Guide? into)
    {
        var g = GuideManager.Instance;
        // An old preference can only switch its flag on; at 0, which is also the default passed
        // here, it leaves the manager's value alone. The flags are set on the live manager before
        // the copy below, so gathering a save also changes the game's state. The preferences are
        // not cleared, so the carry-over runs again on each call.
        if (Preferences.GetInt("HasShowDailyQuestTipKey", 0) != 0) g.DailyQuestTipGuide = true;
        if (Preferences.GetInt("CustomCall_GuideForOpenChest", 0) != 0) g.DailyTaskTipGuide = true;
        if (Preferences.GetInt("RavoviduMagic3TipKey", 0) != 0) g.RavoviduTipGuide = true;
        // All fields but m_format are overwritten below, so a reused record keeps no old guide
        // value.
        var r = into ?? new SaveData_Guide();
        r.m_hasRavoviduTipGuide = g.RavoviduTipGuide; r.m_dailyTaskTipGuide = g.DailyTaskTipGuide; r.m_dailyQuestTipGuide = g.DailyQuestTipGuide;
        r.m_experienceTipGuide = g.ExperienceTipGuide; r.m_dailyQuestTipTimes = g.DailyQuestTipTimes; r.m_FiveInTwoHomeGuide = g.FiveInTwoHomeGuide;
        r.m_HopeFlowerGuide = g.HopeFlowerGuide; r.m_HopeFlowerUseGuide = g.HopeFlowerUseGuide; r.m_IsNewGuideFT = g.IsNewGuideFT;
        r.m_IsNewGuideFTHopeFlower = g.IsNewGuideFTHopeFlower; r.m_hasUnionTipGuide = g.HasUnionTipsGuide;
        // Lives on Game rather than on the guide manager, and InitFromSaveData returns it there.
        r.m_hasEnterChallengeLevel = Game.HasEnterChallengeLevel;
        return r;
    }

    /// <summary>
    /// The reverse of the copy in FillSaveData. Values are assigned, not merged, so a false in the
    /// record switches off a flag the game had on; for the three carried-over tips, a preference
    /// still set turns the flag on again at the next FillSaveData.
    /// </summary>
    public static void InitFromSaveData(SaveData_Guide s)
    {
        var g = GuideManager.Instance;
        g.RavoviduTipGuide = s.m_hasRavoviduTipGuide; g.DailyTaskTipGuide = s.m_dailyTaskTipGuide; g.DailyQuestTipGuide = s.m_dailyQuestTipGuide;
        g.ExperienceTipGuide = s.m_experienceTipGuide; g.DailyQuestTipTimes = s.m_dailyQuestTipTimes; g.FiveInTwoHomeGuide = s.m_FiveInTwoHomeGuide;
        g.HopeFlowerGuide = s.m_HopeFlowerGuide; g.HopeFlowerUseGuide = s.m_HopeFlowerUseGuide; g.IsNewGuideFT = s.m_IsNewGuideFT;
        g.IsNewGuideFTHopeFlower = s.m_IsNewGuideFTHopeFlower; g.HasUnionTipsGuide = s.m_hasUnionTipGuide;
        Game.HasEnterChallengeLevel = s.m_hasEnterChallengeLevel;
    }

    /// <summary>
    /// The layout goes by position and has no keys, so Read must take the values in just this order
    /// and with these types. The format, five flags and the tip count are all that format 1 has;
    /// the later values belong to format 2.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_hasRavoviduTipGuide); w.Write(m_dailyTaskTipGuide); w.Write(m_dailyQuestTipGuide); w.Write(m_experienceTipGuide);
        w.Write(m_hasEnterChallengeLevel); w.Write(m_dailyQuestTipTimes);
        // The m_format at the end of this line is a value of its own, apart from the format number
        // that leads the record.
        w.Write(m_FiveInTwoHomeGuide); w.Write(m_HopeFlowerGuide); w.Write(m_HopeFlowerUseGuide); w.Write(m_format);
        w.Write(m_IsNewGuideFT); w.Write(m_IsNewGuideFTHopeFlower); w.Write(m_hasUnionTipGuide);
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        // Nothing more is read, and the fields keep what they held.
        if (format < 1) return;
        m_hasRavoviduTipGuide = r.Read<bool>(); m_dailyTaskTipGuide = r.Read<bool>(); m_dailyQuestTipGuide = r.Read<bool>();
        m_experienceTipGuide = r.Read<bool>(); m_hasEnterChallengeLevel = r.Read<bool>(); m_dailyQuestTipTimes = r.Read<int>();
        // A format 1 record ends here. Reading on would take the bytes that follow it in the
        // stream as guide flags; instead the seven later values stay as they were.
        if (format == 1) return;
        m_FiveInTwoHomeGuide = r.Read<bool>(); m_HopeFlowerGuide = r.Read<bool>(); m_HopeFlowerUseGuide = r.Read<bool>(); m_format = r.Read<int>();
        m_IsNewGuideFT = r.Read<bool>(); m_IsNewGuideFTHopeFlower = r.Read<bool>(); m_hasUnionTipGuide = r.Read<bool>();
    }

    /// <summary>
    /// Sets all thirteen keys whatever their values, so a false flag is stored as false rather than
    /// left out.
    /// </summary>
    public VxSyncObject Export()
    {
        var t = new SyncData_Guide();
        t.SetValue((int)SyncData_Guide.Keys.RavoviduTipGuide, m_hasRavoviduTipGuide);
        t.SetValue((int)SyncData_Guide.Keys.DailyTaskTipGuide, m_dailyTaskTipGuide);
        t.SetValue((int)SyncData_Guide.Keys.DailyQuestTipGuide, m_dailyQuestTipGuide);
        t.SetValue((int)SyncData_Guide.Keys.ExperienceTipGuide, m_experienceTipGuide);
        t.SetValue((int)SyncData_Guide.Keys.HasEnterChallengeLevel, m_hasEnterChallengeLevel);
        t.SetValue((int)SyncData_Guide.Keys.DailyQuestTipTimes, m_dailyQuestTipTimes);
        t.SetValue((int)SyncData_Guide.Keys.FiveInTwoHomeGuide, m_FiveInTwoHomeGuide);
        t.SetValue((int)SyncData_Guide.Keys.HopeFlowerGuide, m_HopeFlowerGuide);
        t.SetValue((int)SyncData_Guide.Keys.HopeFloerUseGuide, m_HopeFlowerUseGuide);
        // The constant, not m_format: Import then finds 2 and takes the two new-guide flags as
        // stored. With m_format, a new record filled from the running game would store 0 and
        // Import would force both flags to true.
        t.SetValue((int)SyncData_Guide.Keys.Format, Format);
        t.SetValue((int)SyncData_Guide.Keys.IsNewGuideFT, m_IsNewGuideFT);
        t.SetValue((int)SyncData_Guide.Keys.IsNewGuideFTHopeFlower, m_IsNewGuideFTHopeFlower);
        t.SetValue((int)SyncData_Guide.Keys.HasUnionTipGuide, m_hasUnionTipGuide);
        return t;
    }

    /// <summary>
    /// Puts the same keys and values as Export, in the same order, without building the tree. A key
    /// added to one must be added to the other, or the two would no longer describe the same
    /// record.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_Guide.Keys.RavoviduTipGuide, m_hasRavoviduTipGuide);
        w.Put((int)SyncData_Guide.Keys.DailyTaskTipGuide, m_dailyTaskTipGuide);
        w.Put((int)SyncData_Guide.Keys.DailyQuestTipGuide, m_dailyQuestTipGuide);
        w.Put((int)SyncData_Guide.Keys.ExperienceTipGuide, m_experienceTipGuide);
        w.Put((int)SyncData_Guide.Keys.HasEnterChallengeLevel, m_hasEnterChallengeLevel);
        w.Put((int)SyncData_Guide.Keys.DailyQuestTipTimes, m_dailyQuestTipTimes);
        w.Put((int)SyncData_Guide.Keys.FiveInTwoHomeGuide, m_FiveInTwoHomeGuide);
        w.Put((int)SyncData_Guide.Keys.HopeFlowerGuide, m_HopeFlowerGuide);
        w.Put((int)SyncData_Guide.Keys.HopeFloerUseGuide, m_HopeFlowerUseGuide);
        w.Put((int)SyncData_Guide.Keys.Format, Format);
        w.Put((int)SyncData_Guide.Keys.IsNewGuideFT, m_IsNewGuideFT);
        w.Put((int)SyncData_Guide.Keys.IsNewGuideFTHopeFlower, m_IsNewGuideFTHopeFlower);
        w.Put((int)SyncData_Guide.Keys.HasUnionTipGuide, m_hasUnionTipGuide);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        // Held until the method returns, so the reads below all fall within this scope.
        using var faults = SaveImport.Begin("The guide");
        m_hasRavoviduTipGuide = TreeRead.Bool(tree, (int)SyncData_Guide.Keys.RavoviduTipGuide);
        m_dailyTaskTipGuide = TreeRead.Bool(tree, (int)SyncData_Guide.Keys.DailyTaskTipGuide);
        m_dailyQuestTipGuide = TreeRead.Bool(tree, (int)SyncData_Guide.Keys.DailyQuestTipGuide);
        m_experienceTipGuide = TreeRead.Bool(tree, (int)SyncData_Guide.Keys.ExperienceTipGuide);
        m_hasEnterChallengeLevel = TreeRead.Bool(tree, (int)SyncData_Guide.Keys.HasEnterChallengeLevel);
        m_dailyQuestTipTimes = TreeRead.Int(tree, (int)SyncData_Guide.Keys.DailyQuestTipTimes);
        m_FiveInTwoHomeGuide = TreeRead.Bool(tree, (int)SyncData_Guide.Keys.FiveInTwoHomeGuide);
        m_HopeFlowerGuide = TreeRead.Bool(tree, (int)SyncData_Guide.Keys.HopeFlowerGuide);
        m_HopeFlowerUseGuide = TreeRead.Bool(tree, (int)SyncData_Guide.Keys.HopeFloerUseGuide);
        m_format = TreeRead.Int(tree, (int)SyncData_Guide.Keys.Format);
        m_hasUnionTipGuide = TreeRead.Bool(tree, (int)SyncData_Guide.Keys.HasUnionTipGuide);
        // The format must be read before this test. A 2 means the two flags are taken from the
        // tree, so a stored false stays false; a 0 leads to the branch that sets both.
        if (m_format != 0)
        {
            m_IsNewGuideFT = TreeRead.Bool(tree, (int)SyncData_Guide.Keys.IsNewGuideFT);
            m_IsNewGuideFTHopeFlower = TreeRead.Bool(tree, (int)SyncData_Guide.Keys.IsNewGuideFTHopeFlower);
        }
        else
        {
            // A tree from before the format key was written by a player who already had the new guides.
            m_IsNewGuideFT = true;
            m_IsNewGuideFTHopeFlower = true;
        }
    }
}

public class SyncData_Tutorial : VxSyncObject
{
    public enum Keys { TipsShown = 0 }
}

/// <summary>The tome tips the player has seen, file "Tutorial"; format 1.</summary>
public class SaveData_Tutorial : IJsonSaveRecord, IBinarySerialization
{
    public const int Format = 1;
    /// <summary>
    /// Gives the three names Tutorial.txt, Tutorial_TEMP.txt and Tutorial_BACKUP.txt; changing it
    /// would rename them together.
    /// </summary>
    public const string SaveFileNameStart = "Tutorial";
    public static string SaveFileName => SaveFileNameStart + ".txt";
    public static string TempSaveFileName => SaveFileNameStart + "_TEMP.txt";
    public static string BackupSaveFileName => SaveFileNameStart + "_BACKUP.txt";

    /// <summary>
    /// Null makes Export and WriteJson leave the key out. It does not survive a load: Write stores
    /// it as an empty list, and Import puts an empty list in place of a missing key.
    /// </summary>
    public List<string>? m_tipsShownBefore;

    public SaveData_Tutorial() { }
    public SaveData_Tutorial(VxBinaryReader reader) => Read(reader);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        // Two tips give the format 1, the count 2 and then the two texts; a null text inside the
        // list is written as an empty one.
        EssentialRead.WriteCounted(w, m_tipsShownBefore ?? new List<string>());
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        // The bad number is reported and reading stops, so the list stays as it was, which is null
        // in a new record.
        if (format < 1)
        {
            GuiManager.ErrorMessage("Unsupported save format (" + format.ToString(CultureInfo.InvariantCulture) + ") when loading: " + nameof(SaveData_Tutorial));
            return;
        }
        m_tipsShownBefore = EssentialRead.ReadCounted(r, "tome tips");
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_Tutorial();
        if (m_tipsShownBefore is not null) t.SetValue((int)SyncData_Tutorial.Keys.TipsShown, VxSyncUtils.SerializeList(m_tipsShownBefore));
        return t;
    }

    /// <summary>The text of <see cref="Export"/>, written straight.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (m_tipsShownBefore is not null) { w.Key((int)SyncData_Tutorial.Keys.TipsShown); RecordJson.Strings(w, m_tipsShownBefore); }
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The tome tips");
        m_tipsShownBefore = EssentialRead.Strings(tree, (int)SyncData_Tutorial.Keys.TipsShown) ?? new List<string>();
    }
}

public class SyncData_RavoviduBook : VxSyncObject
{
    public enum Keys { SeenBreeds = 0, DiscoveredBreeds = 1 }
}

/// <summary>The creature book's seen and discovered breeds, file "RavoviduBook"; format 1.</summary>
public class SaveData_RavoviduBook : IJsonSaveRecord, IBinarySerialization
{
    public const int Format = 1;
    /// <summary>
    /// Neither list may be null, unlike the tome tips: Write hands them straight to WriteCounted,
    /// which asks for their Count.
    /// </summary>
    public List<string> seenBreeds = new();
    public List<string> discoveredBreeds = new();

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        // Seen comes before discovered, and Read must keep that order, since nothing in the stream
        // tells the lists apart. Two seen breeds and one discovered give 1 for the format, 2, two
        // texts, 1, one text.
        EssentialRead.WriteCounted(w, seenBreeds);
        EssentialRead.WriteCounted(w, discoveredBreeds);
    }

    public void Read(VxBinaryReader r)
    {
        if (r.Read<int>() < 1) return;
        seenBreeds = EssentialRead.ReadCounted(r, "seen breeds");
        discoveredBreeds = EssentialRead.ReadCounted(r, "discovered breeds");
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_RavoviduBook();
        // Both keys are set even when the lists are empty, and WriteJson does likewise.
        t.SetValue((int)SyncData_RavoviduBook.Keys.SeenBreeds, VxSyncUtils.SerializeList(seenBreeds));
        t.SetValue((int)SyncData_RavoviduBook.Keys.DiscoveredBreeds, VxSyncUtils.SerializeList(discoveredBreeds));
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.List((int)SyncData_RavoviduBook.Keys.SeenBreeds, seenBreeds);
        w.List((int)SyncData_RavoviduBook.Keys.DiscoveredBreeds, discoveredBreeds);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The creature book");
        // A missing key gives an empty list, so an incomplete tree drops the breeds held before
        // instead of keeping them.
        seenBreeds = EssentialRead.Strings(tree, (int)SyncData_RavoviduBook.Keys.SeenBreeds) ?? new List<string>();
        discoveredBreeds = EssentialRead.Strings(tree, (int)SyncData_RavoviduBook.Keys.DiscoveredBreeds) ?? new List<string>();
    }
}
