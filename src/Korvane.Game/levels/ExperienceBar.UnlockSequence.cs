using System.Collections;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The level-up unlock popup's sequence: after a short pause each newly unlocked item appears in turn, on the
/// popup's render layer, its animator playing "Play" for 0.45 s.
/// </summary>
public sealed class LevelUpUnlock : Component
{
    public const int UnlockRenderLayer = 9;
    public const string PlayParameter = "Play";
    public const float FirstPause = 0.1f, ItemSeconds = 0.45f;

    /// <summary>The animator of the item playing now.</summary>
    public Animator? animator;

    /// <summary>Starts the sequence; an empty list is not started (false).</summary>
    public bool Play(IReadOnlyList<SceneNode> items)
    {
        if (items.Count == 0) return false;
        StartRoutine(SequentialPlay(items));
        return true;
    }

    public IEnumerator SequentialPlay(IReadOnlyList<SceneNode> items)
    {
        yield return new WaitForSeconds(FirstPause);
        foreach (var item in items)
        {
            SetLayer(item);
            animator = item.GetComponent<Animator>();
            if (animator is not null)
            {
                animator.Enabled = true;
                animator.SetBool(PlayParameter, true);
            }
            yield return new WaitForSeconds(ItemSeconds);
            if (animator is not null) animator.Enabled = false;
        }
    }

    private static void SetLayer(SceneNode n)
    {
        n.Layer = UnlockRenderLayer;
        foreach (var child in n.Children) SetLayer(child);
    }
}
