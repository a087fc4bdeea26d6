/*
 * Ties a keyhole's occupant and land state to its silhouette and particles: SetOccupant starts the
 * sparkle, clearing either occupant slot ends it, and MakeDead and CellReturnedToLife pass death
 * and revival on while the keyhole is locked.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

// A keyhole's reactions: a fitting key standing on it sparkles until it leaves; dead land greys its indicator.
public partial class Cell
{
    private SceneNode? m_pendingPlacementParticles;

    /// <summary>The kind that fits this keyhole, when it names a known one.</summary>
    public MatchObjectDefinition? KeyObjectDefinition =>
        MatchObjectDefinition.Definitions.TryGetValue(KeyObjectBlueprintName, out var d) ? d : null;

    public bool HasPendingKeyholeParticles => m_pendingPlacementParticles is { IsDestroyed: false };

    private void KeyholeEffectsOnArrival(DrawnObject newOccupant)
    {
        if (!IsKeyhole || IsUnlocked || HasPendingKeyholeParticles || !CloudDungeon.FitsKeyhole(newOccupant, this)) return;
        KeyholeTemplates.EnsureRegistered();
        m_pendingPlacementParticles = Globals.CreateFromBlueprintAt(KeyholeTemplates.PendingParticle, new Vector3(X, Y, 0));
        CloudDungeon.SilhouetteOf(this)?.ValidUnlockPending();
    }

    /// <summary>
    /// Runs when a keyhole's occupant or overlap occupant is cleared; the silhouette is told of the
    /// end even if no particles were pending.
    /// </summary>
    public void TryRemovePendingKeyholeParticles()
    {
        if (m_pendingPlacementParticles is { IsDestroyed: false } p) SceneNode.Destroy(p);
        m_pendingPlacementParticles = null;
        CloudDungeon.SilhouetteOf(this)?.ValidUnlockPending_Ended();
    }

    private void KeyholeDied()
    {
        if (IsKeyhole && !IsUnlocked) CloudDungeon.SilhouetteOf(this)?.MakeDead();
    }

    private void KeyholeCameBackToLife()
    {
        if (!IsKeyhole || IsUnlocked || CloudDungeon.SilhouetteOf(this) is not { } silhouette) return;
        silhouette.MakeAlive();
        // A locked keyhole waits for its key, so it must not be offered as an empty living cell
        // after revival.
        m_board?.EmptyLivingCells.Remove(this);
    }
}
