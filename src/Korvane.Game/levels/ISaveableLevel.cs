namespace Zarvo.Korvane;

/// <summary>
/// What the save facade needs of a level or the camp. Stand-in until the level code lands; the level implements it.
/// </summary>
public interface ISaveableLevel
{
    string LevelId { get; }

    /// <summary>The level's board record.</summary>
    ISyncObject? GetSaveDataObject();

    /// <summary>The level's statistics record.</summary>
    ISyncObject? GetStatsSaveDataObject();

    /// <summary>The camp's home statistics (camp only).</summary>
    ISyncObject? GetHomeStatsSaveDataObject();

    /// <summary>The statistics of the level's chapter children, each under its own level id.</summary>
    IEnumerable<(string LevelId, ISyncObject Stats)> ChapterStats { get; }
}
