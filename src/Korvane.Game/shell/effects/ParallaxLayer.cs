/*
 * Shifts a layer by a share of the camera's distance from an origin node and, if asked, recycles
 * its children around the camera. Start records the layer's resting position and measures the
 * wrapping bounds from the children's positions; LateUpdate does nothing until that has succeeded.
 * Each LateUpdate then places the layer first and wraps second, because moving the layer also
 * moves the children whose positions Wrap compares with the bounds.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

public enum ParallaxTypeID { Background = 0, Foreground = 1 }

/// <summary>
/// Moves a layer against the camera's offset from an origin point (a background follows by a fraction, a foreground
/// runs the other way) and wraps its children around the camera so a short strip of scenery never runs out.
/// </summary>
public sealed class ParallaxLayer : Component
{
    /// <summary>Margin around the children when the wrapping bounds are measured.</summary>
    public const float k_boundsMargin = 6f;

    public SceneNode? m_cameraOriginPoint;
    public ParallaxTypeID m_parallaxType = ParallaxTypeID.Background;
    /// <summary>
    /// With 0.5 and the camera 10 units right of the origin, a background layer sits 5 units right
    /// of its start and a foreground layer 5 units left.
    /// </summary>
    public float m_movementFactor = 0.5f;
    public bool m_lockX, m_lockY;
    public bool m_wrapX, m_wrapY;
    public bool m_limitWrappingToRegionX;
    public float m_wrapLimitLeft, m_wrapLimitRight;
    public bool m_limitWrappingToRegionY;
    public float m_wrapLimitBottom, m_wrapLimitTop;
    public readonly UberBounds m_bounds = new();
    /// <summary>
    /// Each frame's position is computed from this fixed start rather than from the last position,
    /// so errors don't build up and the layer returns exactly when the camera does.
    /// </summary>
    private Vector3 m_startingLocalPosition;
    private bool m_ready;

    protected override void Start()
    {
        if (m_cameraOriginPoint is null)
        {
            GuiManager.ErrorMessage("Parallax Layer's Origin Point is not set. (" + Node.Name + ")");
            SceneNode.Destroy(this);
            return;
        }
        m_startingLocalPosition = Node.LocalPosition;
        SetupBounds();
        m_ready = true;
    }

    private void SetupBounds()
    {
        if (!m_wrapX && !m_wrapY) return;
        if (Node.ChildCount == 0)
        {
            // Without children the minima and maxima below would keep their extreme starting
            // values, so wrapping is switched off instead.
            m_wrapX = m_wrapY = false;
            return;
        }
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in Node.Children)
        {
            var p = c.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        m_bounds.Left = minX - k_boundsMargin;
        m_bounds.Right = maxX + k_boundsMargin;
        m_bounds.Bottom = minY - k_boundsMargin;
        m_bounds.Top = maxY + k_boundsMargin;
    }

    protected override void LateUpdate()
    {
        if (!m_ready || m_cameraOriginPoint is null || m_cameraOriginPoint.IsDestroyed) return;
        var cam = Camera.Main;
        if (cam is null) return;
        var camPos = cam.Node.Position;
        var origin = m_cameraOriginPoint.Position;
        // A locked axis gets a zero offset, which holds the layer at its starting coordinate
        // there; wrapping on that axis still follows the camera.
        float ox = m_lockX ? 0f : camPos.X - origin.X;
        float oy = m_lockY ? 0f : camPos.Y - origin.Y;
        float sign = m_parallaxType == ParallaxTypeID.Foreground ? -1f : 1f;
        var start = m_startingLocalPosition;
        Node.LocalPosition = new Vector3(start.X + ox * m_movementFactor * sign, start.Y + oy * m_movementFactor * sign, start.Z);
        if (m_wrapX || m_wrapY) Wrap(camPos.X, camPos.Y);
    }

    /// <summary>Centres the bounds on the camera and moves children that fell outside by whole bounds widths or heights.</summary>
    public void Wrap(float cameraX, float cameraY)
    {
        m_bounds.CenterOn(cameraX, cameraY);
        float w = m_bounds.Width, h = m_bounds.Height;
        // A child that fell off the left re-enters on the right, so it is the right edge that must
        // lie inside the allowed region; the other three sides mirror this.
        bool fromLeft = !m_limitWrappingToRegionX || InRange(m_bounds.Right, m_wrapLimitLeft, m_wrapLimitRight);
        bool fromRight = !m_limitWrappingToRegionX || InRange(m_bounds.Left, m_wrapLimitLeft, m_wrapLimitRight);
        bool fromBottom = !m_limitWrappingToRegionY || InRange(m_bounds.Top, m_wrapLimitBottom, m_wrapLimitTop);
        bool fromTop = !m_limitWrappingToRegionY || InRange(m_bounds.Bottom, m_wrapLimitBottom, m_wrapLimitTop);
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            var p = child.Position;
            float dx = 0f, dy = 0f;
            if (m_wrapX && w > 0f)
            {
                // The truncated quotient plus one is the number of whole widths needed to get back
                // inside. With bounds from 84 to 116 (width 32) and a child at 0, 84 / 32
                // truncates to 2, so it moves 3 × 32 to 96. Whole widths keep the spacing of the
                // strip intact.
                if (p.X < m_bounds.Left) { if (fromLeft) dx = w * (MathF.Truncate((m_bounds.Left - p.X) / w) + 1); }
                else if (p.X > m_bounds.Right && fromRight) dx = -w * (MathF.Truncate((p.X - m_bounds.Right) / w) + 1);
            }
            if (m_wrapY && h > 0f)
            {
                if (p.Y < m_bounds.Bottom) { if (fromBottom) dy = h * (MathF.Truncate((m_bounds.Bottom - p.Y) / h) + 1); }
                else if (p.Y > m_bounds.Top && fromTop) dy = -h * (MathF.Truncate((p.Y - m_bounds.Top) / h) + 1);
            }
            if (dx != 0f || dy != 0f)
            {
                var l = child.LocalPosition;
                child.LocalPosition = new Vector3(l.X + dx, l.Y + dy, l.Z);
            }
        }
    }

    private static bool InRange(float v, float lo, float hi) => lo <= v && v <= hi;
}
