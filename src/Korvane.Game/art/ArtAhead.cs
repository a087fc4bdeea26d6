using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The art of a place not yet visited, made ready while the current place plays: drawn on another core, then packed
/// into the atlas one drawing a frame (and its page sent to the screen) once it is drawn. A switch to that place then
/// finds its sprites ready. Nothing is packed during a switch, and a drawing someone asked for first is simply skipped.
/// Art held for a switch (the world map's) is drawn ahead the same way, waits in the kept art on disk rather than in
/// memory (a returning player's is not drawn again at all), and is packed only under that switch's
/// transition screen, while the switch waits for it: until the player goes there, its atlas page (16 MB in the
/// driver, 4 MB of alpha here) is not made at all.
/// </summary>
public sealed class ArtAhead : Component
{
    // The drawings with their keys, made once: a frame that only looks whether the next one is done makes no garbage.
    private readonly Queue<(string Name, string Key, int Width, int Height)> pending = new();

    /// <summary>Packed so far (for the trace and tests).</summary>
    public int Packed { get; private set; }

    /// <summary>The drawings still to pack.</summary>
    public int Pending => pending.Count;

    // The scenes whose switch packs this art and waits for it; none for art packed while the place plays.
    private string[]? heldFor;
    private bool pageSized;
    private static readonly List<ArtAhead> holding = new();

    /// <summary>
    /// Draws the world map's art ahead (its list in the content), to be packed under the first switch to the map; a
    /// missing list only means no head start.
    /// </summary>
    public static ArtAhead? BeginWorldMap()
    {
        if (ArtPrefetch.ReadContentList(WorldMapArt.AheadList) is not { Count: > 0 } list) return null;
        WorldMapArt.Ensure();
        return BeginFor(list, Game.SceneName(SceneID.Scene_WorldMap), Game.SceneName(SceneID.Scene_WorldMapEmpty));
    }

    /// <summary>
    /// Starts drawing <paramref name="drawings"/> on another core; they are packed only while a switch to one of
    /// <paramref name="scenes"/> is under way, and that switch lets its scene in once they are (see <see cref="HoldsSwitchTo"/>).
    /// </summary>
    public static ArtAhead BeginFor(IReadOnlyList<ArtPrefetch.Drawing> drawings, params string[] scenes)
    {
        // Held until the player goes there, maybe never this run: the drawings wait in the kept art, not in memory.
        ArtPrefetch.Start(AsAsked(drawings), 1, onDisk: true);
        var ahead = Packer(drawings);
        ahead.heldFor = scenes;
        holding.Add(ahead);
        return ahead;
    }

    /// <summary>True while art held for a switch to <paramref name="sceneName"/> still has drawings to pack.</summary>
    public static bool HoldsSwitchTo(string sceneName)
    {
        foreach (var a in holding)
            if (!a.IsDestroyed && a.pending.Count > 0 && Array.IndexOf(a.heldFor!, sceneName) >= 0) return true;
        return false;
    }

    /// <summary>
    /// Starts drawing <paramref name="drawings"/> on another core and packing them as they are done, beside the
    /// drawings already under way (they go on); what this batch drew and no one took is let go once its packing ends.
    /// With <paramref name="onDisk"/> the drawings go to the kept art as they are drawn: names of the sprite table,
    /// which keeps what it draws for the next start, are then packed from there without a copy of their pixels.
    /// </summary>
    public static ArtAhead BeginBeside(IReadOnlyList<ArtPrefetch.Drawing> drawings, bool onDisk = false)
    {
        var batch = ArtPrefetch.Add(AsAsked(drawings), 1, onDisk);
        var ahead = Packer(drawings);
        ahead.batch = batch;
        return ahead;
    }

    // The batch of BeginBeside, dropped when the packing ends.
    private object? batch;

    /// <summary>Called once, on the main thread, when every drawing of the batch is packed (or taken by someone first).</summary>
    public Action? AllPacked;

    private static ArtAhead Packer(IReadOnlyList<ArtPrefetch.Drawing> drawings)
    {
        var node = new SceneNode("Art ahead");
        SceneNode.DontDestroyOnLoad(node);
        var ahead = node.AddComponent<ArtAhead>();
        // Each is packed under its sprite's name and found in the batch as the rasteriser is asked for it.
        foreach (var d in drawings) ahead.pending.Enqueue((d.Name, ArtLibrary.AsAsked(d).Key, d.Width, d.Height));
        return ahead;
    }

    // The drawings as the rasteriser is asked for them (a sharper drawing under its own name's seed).
    private static IReadOnlyList<ArtPrefetch.Drawing> AsAsked(IReadOnlyList<ArtPrefetch.Drawing> drawings)
    {
        var asked = new ArtPrefetch.Drawing[drawings.Count];
        for (int i = 0; i < asked.Length; i++) asked[i] = ArtLibrary.AsAsked(drawings[i]);
        return asked;
    }

    protected override void Update()
    {
        if (heldFor is not null)
        {
            // Under the switch to its place only, as many drawings a frame as the switch's share of it allows.
            if (pending.Count > 0)
            {
                if (Game.Instance?.PendingSceneLoad is not { } op || Array.IndexOf(heldFor, op.SceneName) < 0) return;
                if (!pageSized)
                {
                    // The page the batch opens holds what it needs (the map's: about half a page), not a whole one.
                    pageSized = true;
                    var sizes = new List<(int, int)>(pending.Count);
                    foreach (var d in pending) sizes.Add((d.Width, d.Height));
                    ArtLibrary.Atlas.SizeNextPageFor(sizes);
                }
                LoadPacing.StepStarting();
                while (PackNext() && pending.Count > 0)
                    if (LoadPacing.FrameSpent()) return;
            }
        }
        else
        {
            if (Game.Instance is { _isLoadingLevel: true } || Game.Instance?.Transition is { IsShown: true }) return;
            if (PackNext()) return;
        }
        if (pending.Count > 0) return;
        ArtPrefetch.Drop(batch);
        batch = null;
        SceneNode.Destroy(Node);
        var then = AllPacked;
        AllPacked = null;
        then?.Invoke();
    }

    protected override void OnDestroy() => holding.Remove(this);

    // Packs the next drawing once it is drawn (skipping those someone took first); false when none was packed now.
    private bool PackNext()
    {
        while (pending.Count > 0)
        {
            var next = pending.Peek();
            if (!ArtPrefetch.Holds(next.Key)) { pending.Dequeue(); continue; }
            if (!ArtPrefetch.IsDrawn(next.Key)) return false;
            pending.Dequeue();
            if (Sprites.Get(next.Name) is { } sprite)
            {
                sprite.Texture.UploadNow();
                Packed++;
            }
            return true;
        }
        return false;
    }
}
