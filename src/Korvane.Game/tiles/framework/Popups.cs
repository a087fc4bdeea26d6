/*
 * Gives popups their life cycle and draws the dimmer beneath them, while PopupManager keeps the
 * stack. Opening sets type, close event and depth, then runs OnPopupOpen, OnPopupShow and the grow
 * animation. OnPopupClose asks the manager to pop the stack; the shrink animation then ends in
 * CloseAnimationEnd, which hands the node to ObjectGenerator. A popup holds its running animation
 * in one field, and the dimmer holds its fade likewise, so that a new one can stop the old.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// Null is what PopupManager reports when nothing is open. A value with no template in PopupList
/// makes Open return null.
/// </summary>
public enum E_Popup
{
    Null = 0, PopupAsk = 1, PopupLevelList = 2, PopupNotice = 3, PopupLobbyOption = 4, PopupGamePause = 5, PopupGameClear = 6,
    PopupRewardGet = 7, PopupGameOver = 8, PopupTutorial = 9, PopupShop = 10, PopupCrosspromotion = 11, PopupResponsiveTutorial = 12,
    PopupGameData = 13, PopupInGameClear = 14, PopupNeedLevelAlert = 15, PopupInGameFail = 16, PopupInGameGiveUp = 17, PopupInSheep = 18,
    PopupLevelBetStart = 19, PopupNewCrop = 20, PopupStarBoxOpen = 21, PopupStarBoxUpgrade = 22, PopupPickGame = 23,
    PopupStarBoxCropComplete = 24, PopupFullBlockMsg = 25, PopupLevelnormalStart = 26, PopupResponsiveTutorial_item = 27,
    PopupTutorialMatch = 28, PopupTutorialGameOver = 29, PopupTutorialBonusSystem = 30, PopupStartPackage = 31, PopupCoinPackage = 32,
    PopupRankingList = 33, PopupUnlockMelvar = 34, PopupCoinSource = 35, PopupBuyCoin = 36,
}

/// <summary>
/// Base of every mini-game popup: its own panel sorting at 2 × order + 1 above the popup layer's base, the grow and
/// shrink animations on unscaled time, and the open and close sounds.
/// </summary>
public class Popup : Component
{
    private UiPanel? panel;
    /// <summary>The popup's own panel (found or added on first use: a popup built inside a scene's set-up wakes later).</summary>
    public UiPanel canvas => panel ??= Node.GetComponent<UiPanel>() ?? Node.AddComponent<UiPanel>();
    public E_Popup type;
    public Action? closeEvent;
    /// <summary>
    /// Also decides whether the back block fades in, when this popup opens on an empty stack.
    /// </summary>
    public bool isOpenTweening = true;
    public bool isCloseTweening = true;
    /// <summary>
    /// Read when the back block is made, so the popup that opens on an empty stack decides it, as
    /// with colorBackBlock; useBackBlockClose is read from the top popup at each tap.
    /// </summary>
    public bool useBackBlockRayCastTarget = true;
    public bool useBackBlockClose = true;
    public Color colorBackBlock = new(0, 0, 0, 0.78431f);
    public bool isPlayOpenSound = true;
    public bool isPlayCloseSound = true;
    /// <summary>
    /// True leaves the popup below visible. Keep the value unchanged while open: Close reads it
    /// again to decide whether the one below must be reactivated.
    /// </summary>
    public bool canOverlapPopup;
    public bool canBackButtonClose = true;
    public Vector2 size = new(900, 600);
    private int sortingOrder;
    private Routine? tween;

    /// <summary>Whether the popup's open or close animation is still playing.</summary>
    public bool IsAnimating => tween is not null;

    /// <summary>How many times the opening animation began; the stack's tests read it.</summary>
    public int OpenAnimationsPlayed { get; private set; }

    protected override void Awake() => OnCreate();

    protected virtual void OnCreate() { }
    public virtual void OnOpenAnimationStart() { }
    public virtual void OnOpenAnimationEnd() { }
    public virtual void OnCloseAnimationStart() { }
    public virtual void OnCloseAnimationEnd() { }
    public virtual void SetUILayer() { }
    public virtual void OnPopupOpen() { }
    /// <summary>
    /// Runs after OnPopupOpen, and again when a Close brings this popup back to the top; an
    /// override that skips the base call also skips SetUILayer.
    /// </summary>
    public virtual void OnPopupShow() => SetUILayer();

    public virtual IEnumerator OpenAnimation() => Scale(0f, 1f, 0.2f, Ease.OutBack);
    public virtual IEnumerator CloseAnimation() => Scale(1f, 0f, 0.2f, Ease.InBack);

    /// <summary>The close hook of buttons, the back key and the back block: only the top popup closes.</summary>
    public virtual void OnPopupClose()
    {
        var manager = PopupManager.Instance;
        // The popup leaves the stack before its shrink animation plays, so a second tap during the
        // shrink stops here and cannot close the popup below.
        if (manager.GetCurrentPopup() != this) return;
        manager.Close(false, true);
        // Runs once the popup is off the stack, so the event may open another popup. The manager's
        // own Close, CloseThis and CloseAllPopup do not run it.
        var ev = closeEvent;
        ev?.Invoke();
    }

    public virtual void OnPopupClose<T>(T data) => OnPopupClose();

    /// <summary>
    /// Replaces the event given to PopupManager.Open rather than adding to it.
    /// </summary>
    public void OnPopUpCloseEvent(Action? action) => closeEvent = action;

    public virtual void PlayOpenSound() => SoundManager.Instance.PlaySFX(E_SFX.zm_common_popup_open);
    public virtual void PlayCloseSound() => SoundManager.Instance.PlaySFX(E_SFX.zm_common_popup_close);

    public void SetSortingOrder(int order)
    {
        // Orders 0, 1 and 2 give depths 1, 3 and 5, leaving the even ones free and the back block
        // at 0 below them all.
        sortingOrder = 2 * order + 1;
        canvas.Depth = PopupManager.LayerBase + sortingOrder;
    }

    public int GetSortingOrder() => sortingOrder;
    public UiPanel GetCanvas() => canvas;

    public void PlayOpenAnimation()
    {
        OpenAnimationsPlayed++;
        StopTween();
        OnOpenAnimationStart();
        if (!isOpenTweening)
        {
            // Without this, a scale left by an earlier animation would stay.
            Node.LocalScale = Vector3.One;
            OnOpenAnimationEnd();
            return;
        }
        tween = StartRoutine(Then(OpenAnimation(), () => { tween = null; OnOpenAnimationEnd(); }));
    }

    public void PlayCloseAnimation()
    {
        StopTween();
        OnCloseAnimationStart();
        if (!isCloseTweening)
        {
            CloseAnimationEnd();
            return;
        }
        tween = StartRoutine(Then(CloseAnimation(), CloseAnimationEnd));
    }

    public void CloseAnimationEnd()
    {
        tween = null;
        OnCloseAnimationEnd();
        ObjectGenerator.Instance.UnActiveObject(Node);
    }

    private void StopTween()
    {
        if (tween is not null) StopRoutine(tween);
        tween = null;
    }

    /// <summary>
    /// Steps the body by hand and calls end in the step where it finishes; a routine stopped midway
    /// never reaches end, so its end hook is not called.
    /// </summary>
    private static IEnumerator Then(IEnumerator body, Action end)
    {
        while (body.MoveNext()) yield return body.Current;
        end();
    }

    private IEnumerator Scale(float from, float to, float seconds, Func<float, float> ease)
    {
        Node.LocalScale = Vector3.One * from;
        float t = 0;
        while (t < seconds)
        {
            yield return null;
            t += Time.UnscaledDeltaTime;
            // The eased value may pass the 0 to 1 range: halfway through, opening gives about
            // 1.088, and closing gives 1 - (-0.088), also about 1.088, so the popup swells before
            // it shrinks.
            Node.LocalScale = Vector3.One * (from + (to - from) * ease(Math.Clamp(t / seconds, 0f, 1f)));
        }
        Node.LocalScale = Vector3.One * to;
    }
}

internal static class Ease
{
    private const float S = 1.70158f;
    public static float OutBack(float t) { t -= 1; return t * t * ((S + 1) * t + S) + 1; }
    public static float InBack(float t) => t * t * ((S + 1) * t - S);
}

/// <summary>The dimming block under the whole popup stack; a tap on it asks the top popup to close.</summary>
public sealed class BackBlocking : Component, IUiClickHandler
{
    public UiPanel canvas = null!;
    public UiSprite image = null!;
    private Routine? fade;

    internal static SceneNode Build()
    {
        var n = new SceneNode("BackBlock");
        var b = n.AddComponent<BackBlocking>();
        b.canvas = n.AddComponent<UiPanel>();
        b.image = n.AddComponent<UiSprite>();
        b.image.Sprite = Sprites.White;
        n.AddComponent<UiCollider>();
        return n;
    }

    public void SetBackBlock(Popup popup, int order, bool isFade)
    {
        // A fading close turns the collider off, so a node used again needs it back on.
        if (Node.GetComponent<UiCollider>() is { } collider) collider.Enabled = true;
        canvas.Depth = PopupManager.LayerBase + order * 2;
        image.Width = 4000;
        image.Height = 4000;
        var c = popup.colorBackBlock;
        CatchesTouches = popup.useBackBlockRayCastTarget;
        if (fade is not null) StopRoutine(fade);
        fade = null;
        if (!isFade) { image.Color = c; return; }
        image.Color = new Color(c.R, c.G, c.B, 0);
        fade = StartRoutine(Alpha(0, c.A, 0.3f, null));
    }

    public bool CatchesTouches { get; private set; }

    public void CloseBackBlock(bool isFade)
    {
        if (fade is not null) StopRoutine(fade);
        fade = null;
        if (!isFade) { DisableBackBlock(); return; }
        // Its popup is gone: while it fades out, a tap goes to what lies under it (the lobby's buttons, say).
        if (Node.GetComponent<UiCollider>() is { } collider) collider.Enabled = false;
        // Starts from the current alpha, so closing during the fade-in does not jump to full
        // dimming first.
        fade = StartRoutine(Alpha(image.Color.A, 0, 0.3f, DisableBackBlock));
    }

    public void DisableBackBlock() => ObjectGenerator.Instance.UnActiveObject(Node);

    public void OnClick()
    {
        if (CatchesTouches) PopupManager.Instance.CloseByBackBlock();
    }

    private IEnumerator Alpha(float from, float to, float seconds, Action? end)
    {
        float t = 0;
        while (t < seconds)
        {
            t += Time.UnscaledDeltaTime;
            var c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, from + (to - from) * Math.Clamp(t / seconds, 0f, 1f));
            image.MarkAsChanged();
            yield return null;
        }
        // Cleared before end runs, so the finished fade is no longer held when the node is handed
        // back.
        fade = null;
        end?.Invoke();
    }
}
