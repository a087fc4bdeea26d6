using System.Globalization;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Woolstack;

/// <summary>
/// The tile record tree travels inside the main player record as one JSON text. Every gather of the player record
/// writes the tree; every applied record reads it back. A tree that never came from a load is never written over the
/// stored one: the last loaded text goes back unchanged. A text that cannot be read is kept aside in a rescue file,
/// reported once, and a new tree starts; when no rescue file can be written the text itself stays in the save.
/// </summary>
public sealed partial class PlayerDataManager
{
    public const string RescueFilePrefix = "woolstack-rescue-";
    public const string BrokenRecordCode = "WOOLSTACK_RECORD_BROKEN";

    /// <summary>Where rescue files go: the game's data folder.</summary>
    public static Func<string> RescueFolder { get; set; } = () => Application.PersistentDataPath;

    /// <summary>Saves the player record alone (it carries the tree); false when nothing was written.</summary>
    public static Func<bool> SavePlayerRecord { get; set; } = DefaultSavePlayerRecord;

    private static bool s_loaded;
    private static string? s_heldText;
    private static string? s_lastWrittenText;
    private static bool s_saving;
    /// <summary>The tree's text while a save point writes it, so the gather does not write it a second time.</summary>
    private static string? s_savingText;

    /// <summary>The JSON text of the tree.</summary>
    public string GetSaveData() => TileSaveJson.WriteKept(userData);

    public bool HasData => userData is not null;

    /// <summary>The text the player record stores: the tree once one was loaded, else the text loaded last.</summary>
    public static string? GetSaveText() => s_savingText ?? (s_loaded && instance is { } m ? m.GetSaveData() : s_heldText);

    public static void OnSave(SaveData_PlayerData record) => record.m_woolstack = GetSaveText();

    /// <summary>
    /// Reads the tree from a player record's text into the manager of the run (its screens and hooks stay), wires its
    /// save requests to the player record, and tells the screens everything changed.
    /// </summary>
    public static void OnLoad(string? text)
    {
        var m = Instance;
        m.userData = ReadOrRescue(text, m.Log, out bool keepText);
        m.SetLoginData();
        FollowAppPause();
        s_loaded = !keepText;
        s_heldText = keepText ? text : null;
        s_lastWrittenText = s_loaded ? m.GetSaveData() : text;
        m.RequestMainSave = m.SaveIfChanged;
        m.PlayAllEvent();
    }

    /// <summary>A save point: the player record is written when the tree differs from the one written last.</summary>
    private void SaveIfChanged()
    {
        if (s_saving || !s_loaded) return;
        var text = GetSaveData();
        if (text == s_lastWrittenText) return;
        s_saving = true;
        s_savingText = text;
        try
        {
            if (SavePlayerRecord()) s_lastWrittenText = text;
        }
        finally { s_saving = false; s_savingText = null; }
    }

    private static bool DefaultSavePlayerRecord() =>
        VxSaveLoad.StoreOn && VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());

    /// <summary>The tree of a text: a new one for an empty text, and a new one (the text kept aside) for a text that cannot be read.</summary>
    internal static UserData ReadOrRescue(string? text, Action<string> log, out bool keepText)
    {
        keepText = false;
        if (string.IsNullOrEmpty(text)) return new UserData();
        try { return TileSaveJson.Read(text); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            string? path = WriteRescueFile(text);
            keepText = path is null;
            var message = "[Woolstack] The saved tile record could not be read (" + e.Message + "); "
                + (path is null ? "no rescue file could be written, so the saved text is kept as it is" : "it is kept in '" + path + "'")
                + " and the tile game starts from a new record.";
            log(message);
            ErrorReporting.RecordException(BrokenRecordCode, message, null);
            return new UserData();
        }
    }

    private static string? WriteRescueFile(string text)
    {
        try
        {
            var folder = RescueFolder();
            Directory.CreateDirectory(folder);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, RescueFilePrefix + stamp + ".json");
            for (int i = 1; File.Exists(path); i++) path = Path.Combine(folder, RescueFilePrefix + stamp + "-" + i + ".json");
            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error("[Woolstack] The rescue file could not be written: " + e.Message);
            return null;
        }
    }

    /// <summary>No tree loaded and no manager (tests).</summary>
    internal static void ResetSaveForTests()
    {
        instance = null;
        s_loaded = false;
        s_heldText = null;
        s_lastWrittenText = null;
        s_saving = false;
        s_savingText = null;
        RescueFolder = () => Application.PersistentDataPath;
        SavePlayerRecord = DefaultSavePlayerRecord;
    }
}
