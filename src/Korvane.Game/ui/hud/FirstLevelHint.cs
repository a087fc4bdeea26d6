namespace Zarvo.Korvane;

/// <summary>
/// The one line a new player reads on first entering the chapter's first level, before anything is merged: the
/// goals along the top show only icons and counts, and the first seconds asked what to do.
/// </summary>
public static class FirstLevelHint
{
    public const string LevelId = "Level_Start_1";
    public const string Term = "Guide/FirstLevel_Merge";
    public const string Fallback = "Drag three matching objects together to merge them!";
    public const float Seconds = 6;

    public static string Text => ScriptLocalization.Get(Term) is { Length: > 0 } text && text != Term ? text : Fallback;

    /// <summary>In the first level, never won, with no goal begun yet.</summary>
    public static bool ShowsIn(Level? level)
    {
        if (level is null || level.ID != LevelId || level.Data.IsAHomeArea || level.Data.TimesWon > 0) return false;
        foreach (var g in level.Data.ActiveStarGoals)
            if (g.TimesDoneSoFarTotal > 0 || g.Complete) return false;
        return true;
    }
}
