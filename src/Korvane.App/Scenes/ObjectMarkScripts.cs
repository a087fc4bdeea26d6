/*
 * Puts one camp object, of a kind picked by the script name, on free land near the view's centre
 * and brings out its marks. Play is the entry: it resets the guide step, lets PutDown find a
 * footprint and create the object, aims the camera, then starts Run on the host as a routine. Run
 * waits 30 frames before acting on the name; Lock and Spawner need nothing beyond the placed
 * object. No earlier run is recorded, so playing a name again puts down another object.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Scripts that show the marks over camp objects: a producer with its tap icons and first-tap arrow, a gem-locked
/// chest, a glass case with its meter beside the object it copies, and the case's offer popup.
/// </summary>
public static class ObjectMarkScripts
{
    public const string Arrow = "marks-arrow", Lock = "marks-lock", Case = "dupe-case", Offer = "dupe-offer", Spawner = "marks-spawner";

    public static readonly string[] Names = [Arrow, Lock, Case, Offer, Spawner];

    public static bool Play(string name, CampSession session, Component host)
    {
        // False means the name is not one of these scripts; a known name gives true even when no
        // object could be put down.
        if (Array.IndexOf(Names, name) < 0) return false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        string kind = name switch { Arrow => "Bloomwell", Lock => "PetChest_1", Spawner => "Sprouting_Stump", _ => "Dreamflower_3" };
        // The flag belongs to the kind's definition, not to one object, and is cleared before
        // PutDown creates the object.
        if (MatchObjectDefinition.Definitions.GetValueOrDefault(kind) is { } def && name == Arrow) def.EverTapped = false;
        var centre = new Vector2(session.Camera.Position.X, session.Camera.Position.Y);
        var o = PutDown(session, kind, centre);
        if (o is null) return true;
        // Case and Offer aim 0.8 further right, leaving room for the glass case beside the object.
        session.Camera.CenterAt(o.X + (name is Case or Offer ? 0.8f : 0), o.Y + 1f);
        session.Camera.StayInBounds();
        host.StartRoutine(Run(name, o));
        return true;
    }

    private static DrawnObject? PutDown(CampSession session, string kind, Vector2 near)
    {
        var def = MatchObjectDefinition.Definitions.GetValueOrDefault(kind);
        // The checks run in order, so an object is created only once a footprint for it is found.
        if (def is null || OpenFootprintNear(session.Board, near, def.WidthInTiles, def.HeightInTiles) is not { } meta
            || DrawnObject.Create(kind) is not { } o)
        {
            EngineLog.Error($"The marks script could not put down a {kind}.");
            return null;
        }
        o.SetRootPosition(meta.Center);
        o.OccupyMetaCell(meta);
        o.MainInitialization();
        return o;
    }

    /// <summary>The free footprint nearest the point on open land (not under fog, so the player sees it).</summary>
    private static MetaCell? OpenFootprintNear(Board board, Vector2 near, int w, int h)
    {
        MetaCell? best = null;
        float bestD = float.MaxValue;
        foreach (var c in board.EmptyLivingCells)
        {
            // The cell is the footprint's lowest-index corner: at (4, 7) a 2×1 object needs (4, 7)
            // and (5, 7). A missing cell fails the pattern, so footprints over the board's edge
            // drop out.
            bool ok = true;
            for (int i = 0; i < w && ok; i++)
                for (int j = 0; j < h && ok; j++)
                    ok = board.GetCell(c.XIndex + i, c.YIndex + j) is { Occupied: false, Dead: false, Fogged: false, isFog: false, isFrozen: false, IsCanOccupied: true };
            if (!ok) continue;
            var m = new MetaCell(c.XIndex, c.YIndex, w, h);
            float d = Vector2.DistanceSquared(m.Center, near);
            if (d < bestD) { bestD = d; best = m; }
        }
        return best;
    }

    private static System.Collections.IEnumerator Run(string name, DrawnObject o)
    {
        for (int i = 0; i < 30; i++) yield return null;
        Console.WriteLine($"Korvane: playing '{name}' on {o.KindName} at {o.Position2D}, drawn {o.Renderer?.Bounds.Center} {(o.Renderer as SpriteRenderer)?.Sprite?.Name} active {o.Root?.ActiveInHierarchy} state {o.MatchState}.");
        switch (name)
        {
            case Arrow:
                o.m_tapsLeft = 3;
                o.TapsLeftChanged();
                o.TryRemoveTapArrow();
                o.TryAddTapArrowUntilTap(false, false, 0);
                break;
            case Case or Offer:
                var jar = VxProgressionDupeController.CreateCloneCase(o, false, FogGroupID.NONE);
                for (int i = 0; i < 60; i++) yield return null;
                // Case stops at the glass case; only Offer goes on to its popup, if a case was
                // made.
                if (name == Offer && jar is not null) VxProgressionDupeController.CustomCall_ProgressionDupeDialogOpen(jar, false);
                break;
        }
    }
}
