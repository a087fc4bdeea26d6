using Korvane.Engine;
using R3;

namespace Zarvo.Woolstack;

/// <summary>
/// The mini-game's one-second ticker: each subscriber gets its own count from 0, the first a second after it
/// subscribed. Driven by the frames on the main thread, on unscaled time, so a pause of the level does not stop it.
/// </summary>
public static class GameTimeTicker
{
    private sealed class Ticks(Observer<long> observer)
    {
        public readonly Observer<long> observer = observer;
        public float elapsed;
        public long count;
    }

    private static readonly List<Ticks> subscribers = new();

    /// <summary>The tick stream; none before <see cref="StartTimer"/>.</summary>
    public static Observable<long>? GameTimer { get; private set; }

    public static int SubscriberCount => subscribers.Count;

    /// <summary>Makes the stream and the frame driver that outlives the mini-game's scenes (a second call does nothing).</summary>
    public static void StartTimer()
    {
        GameTimer ??= Observable.Create<long>(static o =>
        {
            var t = new Ticks(o);
            subscribers.Add(t);
            return Disposable.Create(() => subscribers.Remove(t));
        });
        if (Engine.IsRunning) _ = GameTimeTickerDriver.Instance;
    }

    /// <summary>Moves every subscriber's clock on; a long frame gives each second its own tick.</summary>
    public static void Advance(float seconds)
    {
        for (int i = 0; i < subscribers.Count; i++)
        {
            var t = subscribers[i];
            t.elapsed += seconds;
            while (t.elapsed >= 1f && i < subscribers.Count && ReferenceEquals(subscribers[i], t))
            {
                t.elapsed -= 1f;
                t.observer.OnNext(t.count++);
            }
        }
    }

    internal static void ResetForTests()
    {
        subscribers.Clear();
        GameTimer = null;
    }
}

/// <summary>Drives the ticker from the frames.</summary>
public sealed class GameTimeTickerDriver : MonoSingleton<GameTimeTickerDriver>
{
    protected override void Update() => GameTimeTicker.Advance(Time.UnscaledDeltaTime);
}
