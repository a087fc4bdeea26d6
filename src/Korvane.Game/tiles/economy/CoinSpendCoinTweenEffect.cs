using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// Coins gathered into a target one after another (a spend's effect): each coin moves there in 0.25 s, 20 ms after
/// the one before; once all have arrived they go back to where they started and the effect hides.
/// </summary>
public sealed class CoinSpendCoinTweenEffect : Component
{
    public const float MoveDuration = 0.25f, CoinGap = 0.02f, EndWait = 0.25f;
    public readonly List<SceneNode> coins = new();
    public SceneNode? target;
    public readonly List<Vector3> _desiredPos = new();
    public int _currentTweenComplete;
    public Action<E_SFX> PlaySound { get; set; } = static s => { if (SoundManager.HasInstance) SoundManager.Instance.PlaySFX(s); };

    private TaskCompletionSource<bool>? running;
    private bool expected;
    private CancellationTokenRegistration cancel;
    private readonly List<(int coin, float start)> moves = new();
    private float clock, nextCoinAt;
    private int nextCoin;
    private bool firstFrame;
    private Vector3 goal;

    /// <summary>Notes the coins' start positions (call once the coins are in place).</summary>
    public void SetUp(IEnumerable<SceneNode> coinNodes, SceneNode gatherAt)
    {
        coins.Clear();
        coins.AddRange(coinNodes);
        target = gatherAt;
        _desiredPos.Clear();
        foreach (var c in coins) _desiredPos.Add(c.Position);
    }

    /// <summary>A target is accepted for a free-standing effect, never a missing one, and otherwise only while the effect is idle.</summary>
    public bool ValidTarget(SceneNode? t)
    {
        if (Node.Parent is null) return true;
        if (t is null) return false;
        return !Node.ActiveSelf;
    }

    /// <summary>Runs the effect; completes with the value given once it has run, or at once when cancelled.</summary>
    public Task<bool> Play(bool returnExpectValue, CancellationToken token = default)
    {
        running?.TrySetResult(expected);
        running = new TaskCompletionSource<bool>();
        expected = returnExpectValue;
        cancel.Dispose();
        if (token.CanBeCanceled) cancel = token.Register(() => Finish());
        Node.SetActive(true);
        moves.Clear();
        clock = 0;
        nextCoin = 0;
        nextCoinAt = 0;
        firstFrame = true;
        goal = target?.Position ?? Node.Position;
        if (coins.Count == 0) Finish();
        return running.Task;
    }

    protected override void Update()
    {
        if (running is null) return;
        if (firstFrame) { firstFrame = false; return; }
        clock += Time.DeltaTime;
        while (nextCoin < coins.Count && clock >= nextCoinAt)
        {
            PlaySound(E_SFX.zm_coin_count_loop);
            moves.Add((nextCoin, nextCoinAt));
            nextCoin++;
            nextCoinAt += CoinGap;
        }
        for (int i = moves.Count - 1; i >= 0; i--)
        {
            var (c, start) = moves[i];
            float t = Math.Clamp((clock - start) / MoveDuration, 0f, 1f);
            coins[c].Position = Vector3.Lerp(_desiredPos[c], goal, t);
            if (t < 1f) continue;
            moves.RemoveAt(i);
            OnCoinArrived();
        }
    }

    private void OnCoinArrived()
    {
        _currentTweenComplete++;
        if (_currentTweenComplete < coins.Count) return;
        _currentTweenComplete = 0;
        for (int i = 0; i < coins.Count; i++) coins[i].Position = _desiredPos[i];
        Node.SetActive(false);
        // The effect is hidden now: the mini-game's own runner ends the last wait.
        var waiting = running;
        Run.RunDelay(EndWait, () => { if (ReferenceEquals(running, waiting)) Finish(); });
    }

    private void Finish()
    {
        var r = running;
        running = null;
        r?.TrySetResult(expected);
    }
}
