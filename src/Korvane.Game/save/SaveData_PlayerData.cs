using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the player-data record (file "_playerData") as far as the currencies, the event counter and the
/// followed promotion links need it. Keys the record does not know are carried over from the loaded tree into
/// every save, so the parts other features keep in the same file are never dropped by this one.
/// </summary>
public sealed class SaveData_PlayerData : ISyncObject
{
    public const int Format = 41;

    /// <summary>The key numbers of the player-data tree used here.</summary>
    public enum Keys
    {
        CapEmblems = 4, CapStone = 5, CapPremium = 6, CapEnergy = 7, Emblems = 8, Stone = 9, Premium = 10, Energy = 11,
        SaveDataNextEnergyTimestamp = 12, EventCurrencyValue = 26, Format = 90, Banknote = 120, ScratchCard = 123, BrannockUrls = 125,
    }

    private static readonly Keys[] CurrencyKeys =
        [Keys.CapEmblems, Keys.CapStone, Keys.CapPremium, Keys.CapEnergy, Keys.Emblems, Keys.Stone, Keys.Premium, Keys.Energy];

    public int m_cap_emblems, m_cap_stone, m_cap_premium, m_cap_energy;
    public int m_emblems, m_stone, m_premium, m_energy;
    public SaveData_TimeStamp? m_saveDataNextEnergyTimestamp;
    public int eventCurrencyValue;
    public int m_banknote, m_Scratchcard;
    public List<string> m_brannocks = new();

    /// <summary>True when the loaded tree held any balance or cap (a fresh store's player file holds none).</summary>
    public bool HasCurrencies { get; private set; }

    /// <summary>What the last import could not read, one line per value.</summary>
    public List<string> ImportFaults { get; } = new();

    private VxSyncObject? carried;

    /// <summary>The tree of the last loaded player data, whose other keys every new record carries on.</summary>
    public static VxSyncObject? LastLoadedTree { get; private set; }

    /// <summary>The player data as it is now.</summary>
    public static SaveData_PlayerData GetSaveDataObject()
    {
        var record = new SaveData_PlayerData { carried = LastLoadedTree };
        Currencies.OnSave(record);
        VxCurrencyManager.OnSave(record);
        BrannockManager.OnSave(record);
        return record;
    }

    /// <summary>Registers the record with the essential saves.</summary>
    public static void RegisterEssential() => VxSaveLoad.saveAccessors[VxSaveLoad.PLAYER] = GetSaveDataObject;

    /// <summary>Applies a loaded record to the game.</summary>
    public static void InitGameWithLoadedPlayerData(SaveData_PlayerData record)
    {
        Currencies.OnLoad(record);
        VxCurrencyManager.OnLoad(record);
        BrannockManager.OnLoad(record.m_brannocks);
    }

    /// <summary>
    /// The load step of the player data: a stored record with balances is applied; without one the currencies and
    /// counters start a new game (the followed links of a stored record still apply).
    /// </summary>
    public static void LoadOrStartNew()
    {
        RegisterEssential();
        var record = VxSaveLoad.HasGameData(VxSaveLoad.PLAYER) ? VxSaveLoad.Load<SaveData_PlayerData>(VxSaveLoad.PLAYER) : null;
        if (record is { HasCurrencies: true })
        {
            InitGameWithLoadedPlayerData(record);
            return;
        }
        Currencies.SetNewGameData();
        VxCurrencyManager.SetNewGameData();
        BrannockManager.OnLoad(record?.m_brannocks ?? new List<string>());
    }

    public VxSyncObject Export()
    {
        var tree = new SyncData_Player(carried);
        tree.SetValue((int)Keys.CapEmblems, m_cap_emblems);
        tree.SetValue((int)Keys.CapStone, m_cap_stone);
        tree.SetValue((int)Keys.CapPremium, m_cap_premium);
        tree.SetValue((int)Keys.CapEnergy, m_cap_energy);
        tree.SetValue((int)Keys.Emblems, m_emblems);
        tree.SetValue((int)Keys.Stone, m_stone);
        tree.SetValue((int)Keys.Premium, m_premium);
        tree.SetValue((int)Keys.Energy, m_energy);
        if (m_saveDataNextEnergyTimestamp is not null) tree.SetValue((int)Keys.SaveDataNextEnergyTimestamp, m_saveDataNextEnergyTimestamp.Export());
        tree.SetValue((int)Keys.EventCurrencyValue, eventCurrencyValue);
        tree.SetValue((int)Keys.Banknote, m_banknote);
        tree.SetValue((int)Keys.ScratchCard, m_Scratchcard);
        tree.SetValue((int)Keys.BrannockUrls, VxSyncUtils.SerializeList(m_brannocks));
        tree.SetValue((int)Keys.Format, Format);
        return tree;
    }

    public void Import(VxSyncObject tree)
    {
        ImportFaults.Clear();
        var f = ImportFaults;
        HasCurrencies = CurrencyKeys.Any(k => tree.HasKey((int)k));
        m_cap_emblems = ReadInt(tree, Keys.CapEmblems, f);
        m_cap_stone = ReadInt(tree, Keys.CapStone, f);
        m_cap_premium = ReadInt(tree, Keys.CapPremium, f);
        m_cap_energy = ReadInt(tree, Keys.CapEnergy, f);
        m_emblems = ReadInt(tree, Keys.Emblems, f);
        m_stone = ReadInt(tree, Keys.Stone, f);
        m_premium = ReadInt(tree, Keys.Premium, f);
        m_energy = ReadInt(tree, Keys.Energy, f);
        m_saveDataNextEnergyTimestamp = null;
        if (SaveReading.Node(tree, (int)Keys.SaveDataNextEnergyTimestamp, nameof(Keys.SaveDataNextEnergyTimestamp), f) is { } node)
        {
            var text = node.GetString((int)SyncData_TimeStamp.Keys.Timestamp);
            if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
                m_saveDataNextEnergyTimestamp = new SaveData_TimeStamp { m_timestamp = seconds };
            else f.Add("SaveDataNextEnergyTimestamp holds no time");
        }
        eventCurrencyValue = SaveReading.Int(tree, (int)Keys.EventCurrencyValue, nameof(Keys.EventCurrencyValue), f) ?? 0;
        m_banknote = SaveReading.Int(tree, (int)Keys.Banknote, nameof(Keys.Banknote), f) ?? 0;
        m_Scratchcard = SaveReading.Int(tree, (int)Keys.ScratchCard, nameof(Keys.ScratchCard), f) ?? 0;
        m_brannocks = SaveReading.Strings(tree, (int)Keys.BrannockUrls, nameof(Keys.BrannockUrls), f);
        if (HasCurrencies)
            foreach (var k in CurrencyKeys)
                if (!tree.HasKey((int)k)) f.Add(k + " is missing");
        LastLoadedTree = new VxSyncObject(tree);
        if (f.Count > 0)
        {
            var message = "[Save] The saved player data had values that could not be read; the others are kept: " + string.Join("; ", f) + ".";
            EngineLog.Error(message);
            ErrorReporting.RecordException("SAVE_BAD_VALUES", message);
        }
    }

    private static int ReadInt(VxSyncObject tree, Keys key, List<string> faults) => SaveReading.Int(tree, (int)key, key.ToString(), faults) ?? 0;

    internal static void ResetForTests() => LastLoadedTree = null;
}
