using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The decoration of a HUD entry button: a pip with a count when there is something to collect, a pulse that runs
/// five seconds on and five off, an attention arrow, lock icons with a short-lived lock tip, and a slot for a merge
/// object's icon. Every part but the pip is optional.
/// </summary>
public sealed class Button_IconEntryContainer : Component
{
    public enum ShowMethod { FunctionIcon = 0, OperationIcon = 1, CommmonIcon = 2 }

    public const float PulsePeriod = 5f, ArrowSeconds = 3f, LockTipSeconds = 2f, PulseSettleSeconds = 0.5f;

    public ShowMethod ShowMehtodState;
    public SceneNode? ShowAvailable, ShowArrow;
    public UiTweenScale? SlidixScale;
    public UiLabel? PipCountLabel;
    public Component_Vitr_DrawnObjectIcon? Icon;
    public SceneNode? UnlockIcon, lockIcon, LockTips;

    public readonly Timer timer = new(PulsePeriod);
    public int currentNumber;
    public readonly Timer tipTimer = new(0);
    private float arrowLeft, settleLeft;
    private Vector3 settleFrom = Vector3.One;

    /// <summary>What a pip shown without a count says: a pip with nothing in it reads as an empty red box.</summary>
    public const string NoCountMark = "!";

    public bool PipShown => ShowAvailable is { ActiveSelf: true };

    // The pips' counts as texts, each made once: a count comes and goes as things wait and are taken.
    private static readonly string?[] s_countTexts = new string?[100];

    /// <summary>The text of a pip's count; below a hundred the same text, not a new one, each time.</summary>
    public static string CountText(int number) =>
        (uint)number < (uint)s_countTexts.Length ? s_countTexts[number] ??= number.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public bool Pulsing => SlidixScale is { Enabled: true };

    /// <summary>The pip for a count: shown and pulsing above 0, hidden and still at 0; the same count again changes nothing.</summary>
    public void SetReceiveState(int number)
    {
        if (currentNumber != 0 && currentNumber == number) return;
        currentNumber = number;
        SetPip(number > 0);
        SetPulse(number > 0);
        if (PipCountLabel is not null && number > 0) PipCountLabel.Text = CountText(number);
    }

    /// <summary>An entry that pulses while there is nothing to collect and shows its pip when there is.</summary>
    public void SetOperationReceiveState(bool isReceive)
    {
        SetPip(isReceive);
        SetPulse(!isReceive);
        if (isReceive) MarkWithoutCount();
    }

    public void SetOperationReceiveState(int number)
    {
        SetPip(number > 0);
        SetPulse(number < 1);
        if (PipCountLabel is not null && number > 0) PipCountLabel.Text = CountText(number);
    }

    public void SetCommonReceiveState(bool shown)
    {
        SetPip(shown);
        if (shown) MarkWithoutCount();
    }

    /// <summary>
    /// A pip shown for "something to collect" without a number carries the mark, not an earlier count; the count
    /// is forgotten, so the next count is written again even when it equals the last one.
    /// </summary>
    private void MarkWithoutCount()
    {
        currentNumber = 0;
        if (PipCountLabel is not null && PipCountLabel.Text != NoCountMark) PipCountLabel.Text = NoCountMark;
    }

    /// <summary>Shows the arrow for three seconds, or hides it.</summary>
    /// <summary>The promotion days' badge on the entry (made by the promotion days when first needed).</summary>
    public Component_RebateIcon? RebateIcon;

    public void SetRebateTYpe(bool shown)
    {
        if (RebateIcon is null) return;
        RebateIcon.Node.SetActive(shown);
        RebateIcon.SetCoin(shown);
    }

    public void SetStoreDiscountType(bool shown, float value)
    {
        if (RebateIcon is null) return;
        RebateIcon.Node.SetActive(shown);
        RebateIcon.SetStoreDiscount(shown, value);
    }

    public void SetShowArrow(bool shown)
    {
        if (ShowArrow is not null && ShowArrow.ActiveSelf != shown) ShowArrow.SetActive(shown);
        arrowLeft = shown ? ArrowSeconds : 0;
    }

    private SceneNode? iconObject;

    /// <summary>The icon slot shows an object now.</summary>
    public bool HasIconObject => iconObject.IsAlive();

    /// <summary>Draws the object kind <paramref name="name"/> in the icon slot (in place of the one before); none without a slot.</summary>
    public SceneNode? SetDrawnObject(string name)
    {
        if (Icon is null) return null;
        DestoryDrawnObject();
        return iconObject = DrawnObject.CreateIcon_ForVitr(Icon, name);
    }

    public void DestoryDrawnObject()
    {
        if (iconObject.IsAlive()) SceneNode.Destroy(iconObject!);
        iconObject = null;
    }

    public void SetIconUnLocked(bool unlocked)
    {
        if (UnlockIcon is not null && UnlockIcon.ActiveSelf != unlocked) UnlockIcon.SetActive(unlocked);
        if (lockIcon is not null && lockIcon.ActiveSelf == unlocked) lockIcon.SetActive(!unlocked);
    }

    /// <summary>Shows the lock tip for two seconds.</summary>
    public void SetLockTip()
    {
        if (LockTips is null) return;
        LockTips.SetActive(true);
        tipTimer.Set(LockTipSeconds);
    }

    private bool WantsPulse => ShowMehtodState switch
    {
        ShowMethod.FunctionIcon => PipShown,
        ShowMethod.OperationIcon => !PipShown,
        _ => false,
    };

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timer.Update(dt);
        if (timer.Done)
        {
            if (WantsPulse && SlidixScale is { } pulse)
            {
                pulse.Enabled = !pulse.Enabled;
                if (!pulse.Enabled) { settleFrom = pulse.Node.LocalScale; settleLeft = PulseSettleSeconds; }
            }
            timer.Reset();
        }
        if (settleLeft > 0 && SlidixScale is { Enabled: false } resting)
        {
            // Eases the pulse's node back to its rest size, with no tween to allocate.
            settleLeft = MathF.Max(0, settleLeft - dt);
            resting.Node.LocalScale = Vector3.Lerp(Vector3.One, settleFrom, settleLeft / PulseSettleSeconds);
        }
        if (LockTips is { ActiveSelf: true })
        {
            tipTimer.Update(dt);
            if (tipTimer.Done) LockTips.SetActive(false);
        }
        if (arrowLeft > 0 && (arrowLeft -= dt) <= 0 && ShowArrow is { ActiveSelf: true }) ShowArrow.SetActive(false);
    }

    private void SetPip(bool shown)
    {
        if (ShowAvailable is not null && ShowAvailable.ActiveSelf != shown) ShowAvailable.SetActive(shown);
    }

    private void SetPulse(bool on)
    {
        if (SlidixScale is null || SlidixScale.Enabled == on) return;
        SlidixScale.Enabled = on;
        if (!on) { SlidixScale.Node.LocalScale = Vector3.One; settleLeft = 0; }
    }
}

/// <summary>
/// Hides its HUD button when a countdown of whole seconds runs out. Each second starts after the frame that completed
/// the one before, so a countdown of n seconds ends a little after n seconds.
/// </summary>
public sealed class HUD_Button_CountDownHide : Component
{
    private bool _startCountDown;
    private long _countDownTime;
    private float _oneSecond;
    private bool _reposition;

    public Action? CountDownCallBack;

    public bool Counting => _startCountDown;
    public long SecondsLeft => _countDownTime;

    public void StartCountDown(long seconds, bool reposition)
    {
        _countDownTime = seconds;
        _reposition = reposition;
        _oneSecond = 0;
        _startCountDown = true;
    }

    protected override void Update()
    {
        if (!_startCountDown) return;
        if (_countDownTime >= 1)
        {
            if (_oneSecond < 1) _oneSecond += Time.DeltaTime;
            else { _countDownTime--; _oneSecond = 0; }
        }
        if (_countDownTime > 0) return;
        _startCountDown = false;
        if (CountDownCallBack is { } callback)
        {
            try { callback(); }
            catch (Exception e) { GuiManager.ErrorMessage(e, "HUD_Button_CountDownHide callback"); }
        }
        Node.SetActive(false);
        if (_reposition) InLevel_UIEventHandler.Current?.RepositionButtonGrid();
    }
}
