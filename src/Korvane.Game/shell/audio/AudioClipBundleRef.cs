using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// A sound named in a table cell: a text holding "Bundle" names a <see cref="SoundBundleId"/>, any other a
/// <see cref="SoundClipId"/>. An unknown name is logged (with the cell's place) and reads as <c>Undefined</c>.
/// Callers play a bundle reference in <see cref="SoundBundleMode.Random"/> mode.
/// </summary>
public sealed class AudioClipBundleRef
{
    public AudioClipBundleRef(string? text) : this(text, null) { }

    /// <summary>Reads a table cell; an unknown name is reported with the table, line and column.</summary>
    public AudioClipBundleRef(ExcelCellData? cell) : this(cell?.String, cell?.Location) { }

    private AudioClipBundleRef(string? text, string? where)
    {
        Name = text ?? "";
        IsBundle = Name.Contains("Bundle", StringComparison.Ordinal);
        string place = where is null ? "" : " (" + where + ")";
        if (IsBundle)
        {
            if (ExcelCellData.TryParseEnum<SoundBundleId>(Name, out var bundle)) SoundBundleId = bundle;
            else EngineLog.Error("[AudioManager] Invalid AudioClipBundleRef SoundBundleId: " + Name + place);
        }
        else if (ExcelCellData.TryParseEnum<SoundClipId>(Name, out var clip)) SoundClipId = clip;
        else EngineLog.Error("[AudioManager] Invalid AudioClipBundleRef SoundClipId: " + Name + place);
    }

    /// <summary>The cell's text as written.</summary>
    public string Name { get; }

    public bool IsBundle { get; }
    public SoundClipId SoundClipId { get; }
    public SoundBundleId SoundBundleId { get; }
}
