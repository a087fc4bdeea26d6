namespace Zarvo.Korvane;

/// <summary>Key tree of the settings record.</summary>
public class SyncData_Settings : VxSyncObject
{
    public enum Keys { Sound = 0, Music = 1, Format = 29 }

    public SyncData_Settings() { }
    public SyncData_Settings(VxSyncObject? other) : base(other) { }
}

/// <summary>
/// The player's settings, file "_Settings", one of the essential records: here the two sound switches. It is
/// filled from the audio and music managers whenever the essentials are saved; the audio load step reads it back.
/// A switch missing from the file reads as on.
/// </summary>
public class SaveData_Settings : ISyncObject
{
    public const int Format = 9;

    public bool m_soundOn = true;
    public bool m_musicOn = true;

    /// <summary>The settings as they are now.</summary>
    public static SaveData_Settings GetSaveDataObject() => new()
    {
        m_soundOn = AudioManager.SoundSwitchOn,
        m_musicOn = MusicManager.MusicSwitchOn,
    };

    /// <summary>Registers the record with the essential saves.</summary>
    public static void RegisterEssential() => VxSaveLoad.saveAccessors[VxSaveLoad.SETTINGS] = GetSaveDataObject;

    public VxSyncObject Export()
    {
        var tree = new SyncData_Settings();
        tree.SetValue((int)SyncData_Settings.Keys.Format, Format);
        tree.SetValue((int)SyncData_Settings.Keys.Sound, m_soundOn);
        tree.SetValue((int)SyncData_Settings.Keys.Music, m_musicOn);
        return tree;
    }

    public void Import(VxSyncObject tree)
    {
        m_soundOn = ReadSwitch(tree, SyncData_Settings.Keys.Sound);
        m_musicOn = ReadSwitch(tree, SyncData_Settings.Keys.Music);
    }

    private static bool ReadSwitch(VxSyncObject tree, SyncData_Settings.Keys key) =>
        tree.GetValue((int)key) is not bool on || on;
}
