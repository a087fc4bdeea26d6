using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

public enum ConnectionState { Undefined = 0, Connected = 1, Disconnected = 2 }

/// <summary>
/// What the event dot over a board object asks the live events (stand-in until the live-event engine lands): the
/// current event, whether one runs and is playable, which objects it counts, and the notifications a dot listens to.
/// Tests and the event engine set the answers and raise the notifications.
/// </summary>
public static class LiveEventDots
{
    public sealed record CurrentEvent(string Id, bool IsOver = false, bool SceneMatch = true);

    public static CurrentEvent? Current;
    public static Func<bool> IsRushEventPlayable = () => Current is not null;
    public static Func<bool> EventsUnlocked = () => true;
    public static Func<DrawnObject, bool> IsItemEligible = _ => false;

    public static bool HasLiveEvent => Current is { IsOver: false };

    public static event Action? OnEventUnlock, OnEventStarted, OnEventEnded, OnRushEventPlayabilityChanged;
    public static event Action<ConnectionState>? OnConnectionStateChanged;

    public static void RaiseEventStarted() => OnEventStarted?.Invoke();
    public static void RaiseEventEnded() => OnEventEnded?.Invoke();
    public static void RaiseEventUnlock() => OnEventUnlock?.Invoke();
    public static void RaisePlayabilityChanged() => OnRushEventPlayabilityChanged?.Invoke();
    public static void RaiseConnection(ConnectionState state) => OnConnectionStateChanged?.Invoke(state);

    /// <summary>How many handlers listen to the event and connection changes (objects on the board subscribe).</summary>
    internal static int ListenerCount =>
        (OnEventUnlock?.GetInvocationList().Length ?? 0) + (OnEventStarted?.GetInvocationList().Length ?? 0)
        + (OnEventEnded?.GetInvocationList().Length ?? 0) + (OnRushEventPlayabilityChanged?.GetInvocationList().Length ?? 0)
        + (OnConnectionStateChanged?.GetInvocationList().Length ?? 0);

    internal static void ResetForTests()
    {
        Current = null;
        IsRushEventPlayable = () => Current is not null;
        EventsUnlocked = () => true;
        IsItemEligible = _ => false;
        OnEventUnlock = OnEventStarted = OnEventEnded = OnRushEventPlayabilityChanged = null;
        OnConnectionStateChanged = null;
    }
}

/// <summary>The dot over an object worth event points: it grows in when shown and shrinks away when hidden.</summary>
public sealed class EventDotVisual : Component
{
    public const string ShowAnim = "show", HideAnim = "hide";
    public const float ScaleTarget = 0.6f, GrowSeconds = 0.2f;

    private float m_target, m_scale;
    public bool Shown { get; private set; }
    public int ShowCount { get; private set; }
    public int HideCount { get; private set; }

    /// <summary>Sits over the top right of the object it marks.</summary>
    public void SetUp(SceneNode owner, Bounds ownerBounds)
    {
        Node.SetParent(owner, worldPositionStays: false);
        Node.Position = new Vector3(ownerBounds.Max.X - 0.15f, ownerBounds.Max.Y - 0.15f, owner.Position.Z - 1);
    }

    public void Show()
    {
        if (Shown) return;
        Shown = true;
        ShowCount++;
        m_target = ScaleTarget;
    }

    public void Hide()
    {
        if (!Shown) return;
        Shown = false;
        HideCount++;
        m_target = 0;
    }

    protected override void Update()
    {
        if (m_scale == m_target) return;
        float step = ScaleTarget / GrowSeconds * Time.DeltaTime;
        m_scale = m_scale < m_target ? MathF.Min(m_target, m_scale + step) : MathF.Max(m_target, m_scale - step);
        Node.LocalScale = new Vector3(m_scale, m_scale, 1);
    }
}
