namespace Zarvo.Korvane;

// Stand-in: the level row's music column, until the level tables carry it.
public partial class LevelData
{
    /// <summary>0 plays the friendly level music, 1 the suspense music.</summary>
    public int MusicTrackIndex;
}
