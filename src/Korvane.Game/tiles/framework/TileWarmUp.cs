using Korvane.Engine;
using K = Zarvo.Korvane;

namespace Zarvo.Woolstack;

/// <summary>
/// What the mini-game's first frames would otherwise make on the main thread, made on other cores from the moment it
/// is asked for, while the loading screens show: its music, the JSON metadata of its tables and of its player record,
/// the tables' first load (<see cref="TileDataLoad.BeginAhead"/>) and the drawings of a level and of the lobby (the tiles' faces and pictures, the bar and table, the lobby's balls,
/// stars and crops). Each is what the main thread would have
/// made itself; one not ready when it is asked for is waited for or made there as before. A run that repeats frame for
/// frame makes everything when it is asked for.
/// </summary>
public static class TileWarmUp
{
    /// <summary>The free pictures the lobby, the level's item buttons and the level's rewards show.</summary>
    private static readonly (string Shape, string Hue)[] Pictures =
    [
        ("moon", "blue"), ("star", "yellow"), ("flower", "green"), ("diamond", "orange"), ("star", "amber"), ("diamond", "purple"),
        ("heart", "red"), ("flower", "cyan"), ("circle", "cyan"), ("circle", "green"), ("circle", "orange"), ("circle", "yellow"),
        ("circle", "red"), ("square", "amber"),
    ];

    /// <summary>The crop stages the fields show most: the sprout and the ripe crop.</summary>
    private static readonly int[] CropStages = [1, 3];

    private static object? drawings;

    /// <summary>Starts making the music and the drawings; an earlier start's drawings not taken are let go.</summary>
    public static void Begin()
    {
        if (!Engine.IsRunning || Engine.IsDeterministic) return;
        SoundManager.PrepareMusic();
        System.Threading.Tasks.Task.Run(ReadyJson);
        End();
        TileDataLoad.BeginAhead(AppPaths.ContentRoot);
        var list = Drawings();
        // Only what no one has asked for yet: a sprite made before stays as it is.
        list.RemoveAll(static d => Sprites.IsMade(d.Name));
        drawings = ArtPrefetch.Add(list, 2);
    }

    // The tables' first store and the player record's first save go through the JSON code for the first time.
    private static void ReadyJson()
    {
        try
        {
            SpecDataManager.ReadyJson();
            TileSaveJson.ReadyJson();
        }
        catch (Exception e) { EngineLog.Info("[Woolstack] The JSON warm-up stopped: " + e.Message); }
    }

    /// <summary>The drawings made ahead, as the rasteriser is asked for them.</summary>
    public static List<ArtPrefetch.Drawing> Drawings()
    {
        K.TileArt.Ensure();
        var list = new List<ArtPrefetch.Drawing>();
        foreach (var name in K.TileArt.LevelNames())
            if (K.TileArt.DrawingOf(name) is { } d) list.Add(d);
        foreach (var (shape, hue) in Pictures)
            if (K.TileArt.DrawingOf(K.TileArt.Pic(shape, hue)) is { } d) list.Add(d);
        foreach (int stage in CropStages) list.AddRange(CropPictures.DrawingsAt(stage));
        return list;
    }

    /// <summary>
    /// Packs the level's drawings made ahead into the atlas, their pixels sent to the driver, as many a frame as the
    /// frame's share allows: run under the curtain before the level scene is let in, so the level's first frame finds
    /// them packed. A drawing not drawn yet, or already made, is left to the level as before.
    /// </summary>
    public static System.Collections.IEnumerator PackLevelArt()
    {
        if (!Engine.IsRunning || Engine.IsDeterministic || drawings is null) yield break;
        K.LoadPacing.StepStarting();
        foreach (var name in K.TileArt.LevelNames())
        {
            if (Sprites.IsMade(name) || K.TileArt.DrawingOf(name) is not { } d || !ArtPrefetch.IsDrawn(d.Key)) continue;
            Sprites.Get(name)?.Texture.UploadNow();
            if (!K.LoadPacing.FrameSpent()) continue;
            yield return null;
            K.LoadPacing.StepStarting();
        }
    }

    /// <summary>The mini-game is left: what was drawn ahead and not shown is let go.</summary>
    public static void End()
    {
        ArtPrefetch.Drop(drawings);
        drawings = null;
        TileDataLoad.DropAhead();
    }
}
