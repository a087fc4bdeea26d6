/*
 * Start picks the sprite to switch, and Update runs a cycle on two timers: m_blinkDelay runs while
 * the sprite is hidden, then the sprite is shown and m_blinkDuration runs until Unblink hides it.
 * Unblink sets both timers again, so every new cycle starts there. The first Unblink comes from a
 * count of updates, not from a timer.
 */
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Shows a sprite for a short blink at random intervals: hidden most of the time, shown for 0.2 s after a wait drawn
/// from a weighted bag of short, medium and long ranges (from the shared seeded random, so runs repeat).
/// </summary>
public sealed class Component_Blinker : Component
{
    public const float k_blinkDurationSeconds = 0.2f;
    public const int k_updatesBeforeFirstUnblink = 3;

    public static readonly RangeF k_blinkTimeShort = new(0.1f, 0.2f);
    public static readonly RangeF k_blinkTimeMedium = new(3f, 5f);
    public static readonly RangeF k_blinkTimeLong = new(10f, 12f);
    public static readonly ChanceBag<RangeF> k_blinkChances = new(k_blinkTimeShort, 0.3f, k_blinkTimeMedium, 0.5f, k_blinkTimeLong, 0.7f);

    private SpriteRenderer? m_renderer;
    private UiSprite? m_vitrSprite;
    private Timer m_blinkDelay = new(0f);
    private readonly Timer m_blinkDuration = new(k_blinkDurationSeconds);
    private bool m_blinking;
    private int m_updatesToFirstUnblink = k_updatesBeforeFirstUnblink;
    private bool m_firstUnblinkHappened;

    public bool Blinking => m_blinking;
    public bool FirstUnblinkHappened => m_firstUnblinkHappened;
    /// <summary>The wait left before the next change.</summary>
    public Timer BlinkDelay => m_blinkDelay;

    protected override void Start()
    {
        m_renderer = GetComponent<SpriteRenderer>();
        if (m_renderer is null) m_vitrSprite = GetComponent<UiSprite>();
        if (m_renderer is null && m_vitrSprite is null)
        {
            GuiManager.ErrorMessage("Blinker Component needs to be attached to a game object with a sprite renderer or Vitr sprite.");
            SceneNode.Destroy(this);
            return;
        }
        m_blinkDelay = new Timer(k_blinkTimeLong);
    }

    protected override void Update()
    {
        if (m_renderer is null && m_vitrSprite is null) return;
        if (!m_firstUnblinkHappened)
        {
            // The count goes from 3 to 2, 1 and 0, so two updates return here and the third hides
            // the sprite; until then its shown state is left as it was.
            if (--m_updatesToFirstUnblink > 0) return;
            m_firstUnblinkHappened = true;
            Unblink();
            return;
        }
        m_blinkDelay.Update(Time.DeltaTime);
        // During a blink the delay stays run out, since only Unblink sets it again, so Update
        // passes on to the duration below.
        if (m_blinkDelay.Going) return;
        if (!m_blinking)
        {
            SetShown(true);
            m_blinking = true;
            // The duration starts counting with the next update, so a single frame longer than 0.2
            // s cannot use up the blink before it is shown.
            return;
        }
        m_blinkDuration.Update(Time.DeltaTime);
        if (m_blinkDuration.Done) Unblink();
    }

    private void Unblink()
    {
        SetShown(false);
        m_blinkDuration.Set(k_blinkDurationSeconds);
        m_blinkDelay.Set(k_blinkChances.Random() ?? k_blinkTimeLong);
        m_blinking = false;
    }

    private void SetShown(bool shown)
    {
        // Start looks for a UiSprite only when there is no SpriteRenderer, so at most one of the
        // two is set.
        if (m_renderer is not null) m_renderer.Enabled = shown;
        else if (m_vitrSprite is not null) m_vitrSprite.Enabled = shown;
    }
}
