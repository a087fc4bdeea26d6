/*
 * Runs a widget's fade as a state machine: hidden, optional delay, fading in, visible, optional
 * delay, fading out, hidden. Show and Hide only choose the state and prepare its timer; Update
 * then advances that timer and applies the alpha through SetAlpha. Setup happens on the first Show
 * or Hide, and Update does nothing before it. EndOfFadeOut closes the cycle by switching the node
 * off and running the callbacks, and the next Show switches the node on again.
 */
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The numbers do not follow the order of the cycle: FullyVisible comes between TransitionIn and
/// DelayBeforeTransitionOut.
/// </summary>
public enum UIStateTransitionID
{
    DelayBeforeTransitionIn = 0,
    TransitionIn = 1,
    DelayBeforeTransitionOut = 2,
    TransitionOut = 3,
    FullyVisible = 4,
    FullyHidden = 5,
}

public enum YesNoUnsetID { UNSET = 0, Yes = 1, No = 2 }

/// <summary>
/// Fades the widget on its node (and any world sprites given to it) in and out, with optional delays; the node is
/// switched off once it has faded out. A show during the fade-out, or a hide during the fade-in, turns back from the
/// alpha it has reached.
/// </summary>
public sealed class Component_Vitr_UITransition : Component
{
    /// <summary>
    /// EnsureInit copies the four durations into timers once, so they must be set before the first
    /// Show or Hide. Later changes reach the Total properties but not the running fades.
    /// </summary>
    public float m_transInSeconds = 0.05f;
    public float m_delayTransInBySeconds;
    public float m_transOutSeconds = 0.05f;
    public float m_delayTransOutBySeconds;
    /// <summary>Start hiding as soon as fully visible (a flash).</summary>
    public bool m_triggerTransOutAfterTransIn;
    public YesNoUnsetID PlayPageSounds;

    /// <summary>
    /// Null means no delay. The delay states are entered only when the matching timer exists, which
    /// is what Update relies on when it uses them without a null check.
    /// </summary>
    private Timer? m_delayBeforeTransitionIn, m_delayBeforeTransitionOut;
    private Timer m_transitionInTime = new(0), m_transitionOutTime = new(0);
    private UIStateTransitionID m_state = UIStateTransitionID.FullyHidden;
    public Widget? UI_Container;
    private bool m_initialized;
    private SpriteRenderer[]? renderers;
    public Action? Event_StoneBanner, Event_EmblemsBanner;
    /// <summary>Runs every time the fade-out ends.</summary>
    public Action? Event_Hide;

    public UIStateTransitionID State => m_state;
    /// <summary>
    /// False during both delays, even though the widget is still at full alpha while it waits to
    /// fade out.
    /// </summary>
    public bool IsShowing => m_state is UIStateTransitionID.TransitionIn or UIStateTransitionID.FullyVisible;
    public float TotalTransTime => m_transInSeconds + m_delayTransInBySeconds + m_transOutSeconds + m_delayTransOutBySeconds;
    public float TotalTransInTime => m_transInSeconds + m_delayTransInBySeconds;
    public float TotalTransOutTime => m_transOutSeconds + m_delayTransOutBySeconds;
    /// <summary>
    /// Reports the timer, not the setting, so it is false until EnsureInit has run.
    /// </summary>
    public bool UseDelay_TransitionIn => m_delayBeforeTransitionIn is not null;
    public bool UseDelay_TransitionOut => m_delayBeforeTransitionOut is not null;
    /// <summary>The alpha last applied.</summary>
    public float Alpha { get; private set; }

    private bool EnsureInit()
    {
        if (m_initialized) return true;
        if (IsDestroyed) return false;
        // Replaces whatever was assigned to UI_Container with the widget on this node. Without
        // one, the component reports an error and destroys itself, and the calling Show or Hide
        // stops there.
        UI_Container = GetComponent<Widget>();
        if (UI_Container is null)
        {
            GuiManager.ErrorMessage("Component_Vitr_Transition could not find a UI Widget on the object that it's attached to: " + Node.Name);
            SceneNode.Destroy(this);
            return false;
        }
        // Brings the visuals in line with the initial FullyHidden state, so the first fade starts
        // from zero.
        SetAlpha(0);
        m_initialized = true;
        m_transitionInTime = new Timer(m_transInSeconds);
        m_transitionOutTime = new Timer(m_transOutSeconds);
        m_delayBeforeTransitionIn = m_delayTransInBySeconds > 0 ? new Timer(m_delayTransInBySeconds) : null;
        m_delayBeforeTransitionOut = m_delayTransOutBySeconds > 0 ? new Timer(m_delayTransOutBySeconds) : null;
        return true;
    }

    public void Show() => Show(false);

    /// <summary>Starts showing; the sound flag is kept for callers (no transition plays a sound).</summary>
    public void Show(bool playOpenPageSound)
    {
        _ = playOpenPageSound;
        if (!EnsureInit()) return;
        if (!Node.ActiveSelf) Node.SetActive(true);
        // States not listed are already showing or about to, so a repeated Show does not restart
        // the fade.
        switch (m_state)
        {
            // Nothing has faded yet and alpha is still 1, so cancelling the wait is enough.
            case UIStateTransitionID.DelayBeforeTransitionOut:
                m_state = UIStateTransitionID.FullyVisible;
                break;
            case UIStateTransitionID.TransitionOut:
                // Carries the current alpha over between fades of different length. With 0.1 s
                // left of a 0.4 s fade-out, 0.75 has elapsed and alpha is 0.25; a 0.2 s fade-in
                // then gets 0.15 s left, which is again alpha 0.25. The delay before showing is
                // skipped.
                m_transitionInTime.m_timeLeft = m_transitionInTime.m_originalTime * Elapsed(m_transitionOutTime);
                m_state = UIStateTransitionID.TransitionIn;
                break;
            case UIStateTransitionID.FullyHidden:
                if (m_delayBeforeTransitionIn is { } delay) { delay.Reset(); m_state = UIStateTransitionID.DelayBeforeTransitionIn; }
                else { m_transitionInTime.Reset(); m_state = UIStateTransitionID.TransitionIn; }
                break;
        }
    }

    public void Hide() => HideWithParamsEx(false, false);
    public void HideWithParams(bool playCloseSound) => HideWithParamsEx(false, false);
    public void HideImmediate() => HideWithParamsEx(false, true);

    public void HideWithParamsEx(bool playCloseSound, bool skipAutoTransDelay)
    {
        _ = playCloseSound;
        if (!EnsureInit()) return;
        switch (m_state)
        {
            // Alpha is still 0, so there is nothing to fade out: EndOfFadeOut does not run, the
            // node stays active and Event_Hide is not called.
            case UIStateTransitionID.DelayBeforeTransitionIn:
                m_state = UIStateTransitionID.FullyHidden;
                break;
            case UIStateTransitionID.TransitionIn:
                // The mirror of the turn in Show: a 0.2 s fade-in with 0.15 s left stands at alpha
                // 0.25, and a 0.4 s fade-out is given 0.1 s left to start from the same value.
                m_transitionOutTime.m_timeLeft = m_transitionOutTime.m_originalTime * Elapsed(m_transitionInTime);
                m_state = UIStateTransitionID.TransitionOut;
                break;
            case UIStateTransitionID.DelayBeforeTransitionOut:
                if (skipAutoTransDelay)
                {
                    m_delayBeforeTransitionOut?.Reset();
                    m_state = UIStateTransitionID.TransitionOut;
                }
                break;
            case UIStateTransitionID.FullyVisible:
                StartHiding();
                break;
        }
    }

    /// <summary>
    /// Called from FullyVisible, so the fade-out always starts with its full time.
    /// </summary>
    private void StartHiding()
    {
        if (m_delayBeforeTransitionOut is { } delay) { delay.Reset(); m_state = UIStateTransitionID.DelayBeforeTransitionOut; }
        else { m_transitionOutTime.Reset(); m_state = UIStateTransitionID.TransitionOut; }
    }

    /// <summary>Fades these world sprites with the container, and shows.</summary>
    public void ShowDrawnObject(SpriteRenderer[]? sprites)
    {
        // Stored before Show, because the first Show sets alpha to 0 and the sprites must be
        // included in that.
        renderers = sprites;
        Show();
    }

    /// <summary>
    /// Stores the array for later alpha changes and returns nothing; the sprites keep their colour
    /// until the next SetAlpha. Null leaves only the widget fading.
    /// </summary>
    public void GetSprites(SpriteRenderer[]? sprites) => renderers = sprites;

    /// <summary>One-shot callbacks for the two full-currency banners, run after a fade-out while both are full.</summary>
    public void Event_ShowBanner(Action? emblemsBanner, Action? stoneBanner)
    {
        Event_EmblemsBanner = emblemsBanner;
        Event_StoneBanner = stoneBanner;
    }

    /// <summary>
    /// Holds one callback: a new one replaces the old, and null clears it.
    /// </summary>
    public void SetHideEvent(Action? callback) => Event_Hide = callback;

    protected override void Update()
    {
        if (!m_initialized) return;
        float dt = Time.DeltaTime;
        switch (m_state)
        {
            case UIStateTransitionID.DelayBeforeTransitionIn:
                m_delayBeforeTransitionIn!.Update(dt);
                // The fade timer is reset on entry and first advanced on the next Update, so time
                // beyond the delay is not carried into the fade.
                if (m_delayBeforeTransitionIn.Done) { m_transitionInTime.Reset(); m_state = UIStateTransitionID.TransitionIn; }
                break;
            case UIStateTransitionID.TransitionIn:
                m_transitionInTime.Update(dt);
                if (m_transitionInTime.Done) { SetAlpha(1); m_state = UIStateTransitionID.FullyVisible; }
                else SetAlpha(Elapsed(m_transitionInTime));
                break;
            case UIStateTransitionID.DelayBeforeTransitionOut:
                m_delayBeforeTransitionOut!.Update(dt);
                if (m_delayBeforeTransitionOut.Done) { m_transitionOutTime.Reset(); m_state = UIStateTransitionID.TransitionOut; }
                break;
            case UIStateTransitionID.TransitionOut:
                m_transitionOutTime.Update(dt);
                if (m_transitionOutTime.Done) EndOfFadeOut();
                else SetAlpha(1 - Elapsed(m_transitionOutTime));
                break;
            case UIStateTransitionID.FullyVisible:
                // Goes through the normal Hide, so the delay before fading out is how long a flash
                // stays at full alpha: with a delay of 1 s and both fades at 0.05 s, the whole run
                // takes about 1.1 s.
                if (m_triggerTransOutAfterTransIn) Hide();
                break;
        }
    }

    private void EndOfFadeOut()
    {
        SetAlpha(0);
        // State and node are settled before the callbacks, so an Event_Hide that calls Show starts
        // a new cycle from FullyHidden; switching the node off afterwards would undo it.
        m_state = UIStateTransitionID.FullyHidden;
        Node.SetActive(false);
        try { Event_Hide?.Invoke(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "Event_Hide"); }
        // Unless both currencies are full, the player is in a home area and the HUD exists, the
        // banner callbacks stay stored for a later fade-out.
        if (!Currencies.IsFull(CurrencyID.Emblems) || !Currencies.IsFull(CurrencyID.Stone) || !Game.InAHomeArea || PopupHooks.Hud is null) return;
        // Both fields are emptied before either callback runs, so a callback can register new ones
        // without having them wiped.
        var emblems = Event_EmblemsBanner; Event_EmblemsBanner = null;
        var stone = Event_StoneBanner; Event_StoneBanner = null;
        try { emblems?.Invoke(); stone?.Invoke(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "banner"); }
    }

    /// <summary>The elapsed fraction of a fade (a fade of no length counts as done).</summary>
    private static float Elapsed(Timer t) => t.m_originalTime > 0 ? Math.Clamp(1 - t.m_timeLeft / t.m_originalTime, 0, 1) : 1;

    private void SetAlpha(float a)
    {
        Alpha = a;
        if (UI_Container is { } w) w.Alpha = a;
        if (renderers is null) return;
        // A sprite can be destroyed while its array is still held here, so dead ones are skipped.
        foreach (var r in renderers)
            if (r.IsAlive()) r.Color = r.Color.WithAlpha(a);
    }
}
