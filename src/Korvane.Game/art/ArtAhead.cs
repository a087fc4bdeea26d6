using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The art of a place not yet visited, made ready while the current place plays: drawn on another core, then packed
/// into the atlas one drawing a frame (and its page sent to the screen) once it is drawn. A switch to that place then
/// finds its sprites ready. Nothing is packed during a switch, and a drawing someone asked for first is simply skipped.
/// </summary>
public sealed class ArtAhead : Component
{
    // The drawings with their keys, made once: a frame that only looks whether the next one is done makes no garbage.
    private readonly Queue<(string Name, string Key)> pending = new();

    /// <summary>Packed so far (for the trace and tests).</summary>
    public int Packed { get; private set; }

    /// <summary>The drawings still to pack.</summary>
    public int Pending => pending.Count;

    /// <summary>Makes the world map's art ready (its list in the content); a missing list only means no head start.</summary>
    public static ArtAhead? BeginWorldMap()
    {
        if (ArtPrefetch.ReadContentList(WorldMapArt.AheadList) is not { Count: > 0 } list) return null;
        WorldMapArt.Ensure();
        return Begin(list);
    }

    /// <summary>Starts drawing <paramref name="drawings"/> on another core and packing them as they are done.</summary>
    public static ArtAhead Begin(IReadOnlyList<ArtPrefetch.Drawing> drawings)
    {
        ArtPrefetch.Start(drawings, 1);
        return Packer(drawings);
    }

    /// <summary>
    /// As <see cref="Begin"/>, beside the drawings already under way (they go on); what this batch drew and no one
    /// took is let go once its packing ends.
    /// </summary>
    public static ArtAhead BeginBeside(IReadOnlyList<ArtPrefetch.Drawing> drawings)
    {
        var batch = ArtPrefetch.Add(drawings, 1);
        var ahead = Packer(drawings);
        ahead.batch = batch;
        return ahead;
    }

    // The batch of BeginBeside, dropped when the packing ends.
    private object? batch;

    private static ArtAhead Packer(IReadOnlyList<ArtPrefetch.Drawing> drawings)
    {
        var node = new SceneNode("Art ahead");
        SceneNode.DontDestroyOnLoad(node);
        var ahead = node.AddComponent<ArtAhead>();
        foreach (var d in drawings) ahead.pending.Enqueue((d.Name, d.Key));
        return ahead;
    }

    protected override void Update()
    {
        if (Game.Instance is { _isLoadingLevel: true } || Game.Instance?.Transition is { IsShown: true }) return;
        while (pending.Count > 0)
        {
            var next = pending.Peek();
            if (!ArtPrefetch.Holds(next.Key)) { pending.Dequeue(); continue; }
            if (!ArtPrefetch.IsDrawn(next.Key)) return;
            pending.Dequeue();
            if (Sprites.Get(next.Name) is { } sprite)
            {
                sprite.Texture.UploadNow();
                Packed++;
            }
            return;
        }
        ArtPrefetch.Drop(batch);
        batch = null;
        SceneNode.Destroy(Node);
    }
}
