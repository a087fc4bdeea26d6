using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

public enum ConnectionState { Undefined = 0, Connected = 1, Disconnected = 2 }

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
