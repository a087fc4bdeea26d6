using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>A row of the sound table: a <see cref="SoundClipId"/> name and the clip's resource path.</summary>
public readonly record struct SoundClip(string id, string resourceName);

/// <summary>A row of the bundle table: a <see cref="SoundBundleId"/> name, its clips in order and where sequential play stands.</summary>
public sealed class SoundClipBundle
{
    public string id;
    public string[] resourceNames;
    public int m_nextIndexForSequentialPlay;

    public SoundClipBundle(string id, params string[] resourceNames)
    {
        this.id = id ?? "";
        this.resourceNames = resourceNames ?? Array.Empty<string>();
    }

    /// <summary>
    /// The clip for a play: the next in order (wrapping), one at random, or the one of the item level, where level 1
    /// takes the first name and the names repeat every n levels; levels below 1 count backwards from the last name.
    /// Null for a bundle without names.
    /// </summary>
    public string? GetClipResourceName(SoundBundleMode playMode, int itemLevel)
    {
        int n = resourceNames.Length;
        if (n == 0) return null;
        switch (playMode)
        {
            case SoundBundleMode.Sequential:
            {
                int i = Math.Clamp(m_nextIndexForSequentialPlay, 0, n - 1);
                m_nextIndexForSequentialPlay = (i + 1) % n;
                return resourceNames[i];
            }
            case SoundBundleMode.Random:
                return resourceNames[Globals.RandomInt(0, n - 1)];
            case SoundBundleMode.BasedOnItemLevel:
                return resourceNames[(((itemLevel - 1) % n) + n) % n];
            default:
                GuiManager.ErrorMessage("[AudioManager] Unhandled SoundBundleMode: {playMode}");
                return resourceNames[0];
        }
    }

    public void ResetSequence() => m_nextIndexForSequentialPlay = 0;
}

/// <summary>A row of the music table: the track, its clip and the volume it plays at.</summary>
public sealed class MusicTrack
{
    public MusicTrackId trackId;
    public string audioClipResourceName = "";
    public float volume = 1f;
    private AudioClip? _clip;

    public AudioClip? GetAudioClip()
    {
        if (_clip is { IsValid: true }) return _clip;
        _clip = string.IsNullOrEmpty(audioClipResourceName) ? null : Resources.Load<AudioClip>(audioClipResourceName);
        return _clip;
    }

    public void UnloadClip()
    {
        _clip?.Release();
        _clip = null;
    }
}

/// <summary>
/// The sound, bundle and music tables as the content generator writes them: "_Data_SoundClips" (id, resource),
/// "_Data_SoundBundles" (id, then its clips) and "_Data_MusicTracks" (track, resource, volume). A bad row is
/// reported with its place and left out.
/// </summary>
public static class SoundTables
{
    public const string ClipTable = "_Data_SoundClips";
    public const string BundleTable = "_Data_SoundBundles";
    public const string MusicTable = "_Data_MusicTracks";

    public static SoundClip[] LoadClips()
    {
        var rows = new List<SoundClip>();
        foreach (var row in Rows(ClipTable))
        {
            var id = Cell(row, 0);
            if (id.Length == 0) continue;
            rows.Add(new SoundClip(id, Cell(row, 1)));
        }
        return rows.ToArray();
    }

    public static SoundClipBundle[] LoadBundles()
    {
        var rows = new List<SoundClipBundle>();
        foreach (var row in Rows(BundleTable))
        {
            var id = Cell(row, 0);
            if (id.Length == 0) continue;
            var names = new List<string>();
            for (int c = 1; c < row.Data.Count; c++)
                if (Cell(row, c) is { Length: > 0 } name) names.Add(name);
            rows.Add(new SoundClipBundle(id, names.ToArray()));
        }
        return rows.ToArray();
    }

    public static MusicTrack[] LoadMusic()
    {
        var rows = new List<MusicTrack>();
        foreach (var row in Rows(MusicTable))
        {
            var id = Cell(row, 0);
            if (id.Length == 0) continue;
            if (!Enum.TryParse<MusicTrackId>(id, false, out var track) || !Enum.IsDefined(track))
            {
                GuiManager.ErrorMessage("Unknown music track [" + id + "] in " + MusicTable + " line " + row.LineNumber + "; the row is left out.");
                continue;
            }
            var volumeText = Cell(row, 2);
            float volume = 1f;
            if (volumeText.Length > 0 && !(float.TryParse(volumeText, NumberStyles.Float, CultureInfo.InvariantCulture, out volume) && float.IsFinite(volume)))
            {
                GuiManager.ErrorMessage("Bad volume [" + volumeText + "] of music track " + id + " in " + MusicTable + " line " + row.LineNumber + "; it plays at 1.");
                volume = 1f;
            }
            rows.Add(new MusicTrack { trackId = track, audioClipResourceName = Cell(row, 1), volume = volume });
        }
        return rows.ToArray();
    }

    private static IEnumerable<ExcelRowData> Rows(string table)
    {
        var sheet = BlueprintDB.GetAsset<ExcelTextDataObject>(table);
        if (sheet is null)
        {
            GuiManager.ErrorMessage("The sound table [" + table + "] is missing; its sounds stay silent.");
            return Array.Empty<ExcelRowData>();
        }
        return sheet.Rows;
    }

    private static string Cell(ExcelRowData row, int column) => row.HasColumn(column) ? row.Data[column].String.Trim() : "";
}
