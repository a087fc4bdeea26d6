using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The two render layers of popup animations: a popup's animated parts wait on <see cref="BeforeAnimation"/>, which
/// no camera draws, until their animation has started, then move to <see cref="Animated"/>, the UI camera's layer.
/// So a screen is never seen in the pose it had before its animation began.
/// </summary>
public static class PopupLayers
{
    public const int BeforeAnimation = 30;
    public static int Animated => Layers.NameToLayer("UI") is var ui and >= 0 ? ui : 5;

    /// <summary>Moves a node and everything beneath it (inactive nodes too) to a layer.</summary>
    public static void MoveTo(SceneNode? n, int layer)
    {
        if (n is null || n.IsDestroyed) return;
        n.Layer = layer;
        foreach (var c in n.Children) MoveTo(c, layer);
    }
}

/// <summary>
/// Drives the animator of a screen: plays named states and triggers, switches the animator on only while an
/// animation is meant to run, calls back after fixed delays and slides panels in and out.
/// </summary>
public sealed class ControlPopupAnimation : Component
{
    public const string PlayParameter = "Play", IdleState = "Idle";
    /// <summary>Where slid-in screens start and slid-out screens end.</summary>
    public static readonly Vector3 SlideOffscreen = new(0, -1500, 0);
    public const float SlideSeconds = 0.5f, LayerChangeDelay = 0.1f;

    /// <summary>The animation belongs to closing: the popup base leaves its layers alone.</summary>
    public bool isCloseAnim;
    public Animator? animator;
    public AnimStateInfo animatorState;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    private void SetAnimator(bool on)
    {
        if (animator.IsAlive()) animator!.Enabled = on;
    }

    public void CloseAnimator() => SetAnimator(false);
    public void OpenAnimator() => SetAnimator(true);

    /// <summary>Sets the bool parameter; with 0 seconds the action runs at once and the animator stays on, else it runs
    /// after the delay, with the animator switched off.</summary>
    public void CurrencyAnimator(float seconds, Action? action, string name)
    {
        if (animator.IsAlive())
        {
            animator!.Enabled = true;
            animator.SetBool(name, true);
        }
        if (seconds == 0) { Run(action); return; }
        After(seconds, () => { CloseAnimator(); Run(action); });
    }

    public void PlayTriggerCilpAnim(string name, float seconds, Action? closeAction)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (animator.IsAlive())
        {
            animator!.Enabled = true;
            animator.SetTrigger(name);
        }
        if (seconds == 0) { Run(closeAction); return; }
        After(seconds, () => { CloseAnimator(); Run(closeAction); });
    }

    public void PlayAnimation(SceneNode? target, string name, float seconds, Action? action)
    {
        if (target is not null) After(LayerChangeDelay, () => PopupLayers.MoveTo(target, PopupLayers.Animated));
        CurrencyAnimator(seconds, action, name);
    }

    public void PlayTriggerAnimation(SceneNode? target, string name, float seconds, Action? action)
    {
        if (target is not null) After(LayerChangeDelay, () => PopupLayers.MoveTo(target, PopupLayers.Animated));
        PlayTriggerCilpAnim(name, seconds, action);
    }

    public void PlayOtherAnimation(Animator? other, string name, float seconds, Action? action)
    {
        if (other.IsAlive())
        {
            other!.Enabled = true;
            other.SetBool(name, true);
        }
        After(seconds, () => { if (other.IsAlive()) other!.Enabled = false; Run(action); });
    }

    public void ResetAnimationData(string stateName, Animator? anim, int normalizedTime, Action? action)
    {
        var a = anim ?? animator;
        if (a is null || !a.IsActiveAndEnabled) return;
        a.Play(stateName, 0, normalizedTime);
        After(0.01f, () => { if (a.IsAlive()) a.Enabled = false; Run(action); });
    }

    public void ResetAnimator()
    {
        if (!animator.IsAlive()) return;
        animator!.Play(IdleState, 0, 0);
        animator.Advance(0);
    }

    public void SetAnimatorFinal(string stateName)
    {
        if (!animator.IsAlive()) return;
        animator!.Play(stateName, 0, 1);
        animator.Advance(1);
    }

    public bool AnimatorPlayCompleted(string stateName, Action? action)
    {
        if (!animator.IsAlive()) return false;
        animatorState = animator!.CurrentState;
        if (!animatorState.IsName(stateName) || animatorState.NormalizedTime < 1) return false;
        animator.Enabled = false;
        Run(action);
        return true;
    }

    public void DelayTime(float seconds, Action? action) => After(seconds, () => Run(action));

    public IEnumerator DelayCtrip(float seconds, Action? action)
    {
        yield return new WaitForSeconds(seconds);
        Run(action);
    }

    public IEnumerator IEWaitWhile(Func<bool> predicate, Action? callback)
    {
        while (predicate()) yield return null;
        Run(callback);
    }

    public void StoreOrbUE()
    {
        if (animator.IsAlive())
        {
            animator!.Enabled = true;
            animator.SetTrigger(PlayParameter);
        }
        After(0.7f, CloseAnimator);
    }

    public void DailyTaskButton(Action? action)
    {
        CurrencyAnimator(0, null, PlayParameter);
        After(1.5f, () =>
        {
            Node.SetAsLastSibling();
            CloseAnimator();
            Node.LocalScale = Vector3.One;
            Run(action);
        });
    }

    public void ShopReadToUnlockUE(Action? action)
    {
        CurrencyAnimator(0, null, PlayParameter);
        After(0.7f, () => { CloseAnimator(); Run(action); });
    }

    /// <summary>
    /// Puts the target at <paramref name="from"/> and, 0.1 s later, moves it to <paramref name="to"/> with the ease;
    /// with <paramref name="isChangeLayer"/> the target's parent and everything beneath it then join the UI camera's layer.
    /// </summary>
    public void SetPopupMove(SceneNode? target, Vector3 from, Vector3 to, float seconds, Action? action, Ease ease, bool isChangeLayer)
    {
        if (target is null || target.IsDestroyed) { GuiManager.ErrorMessage("ControlPopupAnimation.SetPopupMove: no target."); return; }
        target.LocalPosition = from;
        After(LayerChangeDelay, () =>
        {
            if (target.IsDestroyed) return;
            Tweens.MoveTo(target, to, seconds).SetEase(ease).OnComplete(() => Run(action));
            if (isChangeLayer) PopupLayers.MoveTo(target.Parent ?? target, PopupLayers.Animated);
        });
    }

    public void SetPopupMove(SceneNode? target, float fromX, float fromY, float fromZ, float toX, float toY, float toZ, float seconds,
        Action? action, Ease ease, bool isChangeLayer) =>
        SetPopupMove(target, new Vector3(fromX, fromY, fromZ), new Vector3(toX, toY, toZ), seconds, action, ease, isChangeLayer);

    /// <summary>The screens' slide-in: from below the screen to the resting place, overshooting a little.</summary>
    public void SlideIn(SceneNode target, Vector3 rest, Action? done = null) =>
        SetPopupMove(target, SlideOffscreen, rest, SlideSeconds, done, Ease.OutBack, true);

    /// <summary>The screens' slide-out: from where it is to below the screen.</summary>
    public void SlideOut(SceneNode target, Action? done = null) =>
        SetPopupMove(target, target.LocalPosition, SlideOffscreen, SlideSeconds, done, Ease.InBack, false);

    private void After(float seconds, Action step)
    {
        if (!Node.ActiveInHierarchy) return;
        StartRoutine(Wait(seconds, step));
    }

    private static IEnumerator Wait(float seconds, Action step)
    {
        yield return new WaitForSeconds(seconds);
        step();
    }

    private static void Run(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "ControlPopupAnimation"); }
    }
}

/// <summary>Closes a full-screen takeover once its confirm button is pressed.</summary>
public sealed class VxScreenTakeoverAnimation : Component
{
    private Action? onTutorialConfirmed;

    public void Init(Action? confirmed) => onTutorialConfirmed = confirmed;

    public void OnTutorialConfirmClicked()
    {
        onTutorialConfirmed?.Invoke();
        SceneNode.Destroy(Node);
    }
}

/// <summary>The animator controllers of the popups, built in code.</summary>
public static class PopupAnimators
{
    /// <summary>The overshoot of the ordinary pop.</summary>
    public const float PopPeak = 1.04f;

    /// <summary>
    /// "Idle" at rest; the bool or trigger "Play" runs "Play", a pop from 85 % through an overshoot to
    /// <paramref name="peak"/> of its size, then back to "Idle".
    /// </summary>
    public static AnimatorController Pop(float peak = PopPeak)
    {
        var c = new AnimatorController();
        var still = new AnimationClip(ControlPopupAnimation.IdleState, 0.01f)
            .Track("", AnimProperty.ScaleX, AnimationCurve.Linear(0, 1, 0.01f, 1))
            .Track("", AnimProperty.ScaleY, AnimationCurve.Linear(0, 1, 0.01f, 1));
        var scale = new AnimationCurve(new Keyframe(0, 0.85f), new Keyframe(0.18f, peak), new Keyframe(0.3f, 1f));
        var pop = new AnimationClip(ControlPopupAnimation.PlayParameter, 0.3f)
            .Track("", AnimProperty.ScaleX, scale)
            .Track("", AnimProperty.ScaleY, scale);
        c.AddState(ControlPopupAnimation.IdleState, still);
        c.AddState(ControlPopupAnimation.PlayParameter, pop);
        c.AddParameter(ControlPopupAnimation.PlayParameter, AnimParamType.Bool);
        c.AddParameter("PlayOnce", AnimParamType.Trigger);
        c.AddTransition(ControlPopupAnimation.IdleState, new AnimTransition(ControlPopupAnimation.PlayParameter, [AnimCondition.IsTrue(ControlPopupAnimation.PlayParameter)]));
        c.AddTransition(ControlPopupAnimation.IdleState, new AnimTransition(ControlPopupAnimation.PlayParameter, [AnimCondition.Trigger("PlayOnce")]));
        c.AddTransition(ControlPopupAnimation.PlayParameter, new AnimTransition(ControlPopupAnimation.IdleState, [AnimCondition.IsFalse(ControlPopupAnimation.PlayParameter)], hasExitTime: true, exitTime: 1));
        return c;
    }
}
