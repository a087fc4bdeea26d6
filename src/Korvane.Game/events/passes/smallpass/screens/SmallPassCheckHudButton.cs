/*
 * Drives the camp's small pass button from three sides. Attach builds its nodes once and hands the
 * pass manager the callbacks that start the bar's count and the flying point icon. OnShown and
 * Setup load the current pass, its progress and its icon. Update then works in order each frame:
 * offline look, countdown, pip, pulse, end of pass, last hours, coupon offer, changed pass.
 * Several flags live in SmallPassCheckManager and are shared with the pass window, whose Init
 * reads them to choose what it presents, so they are set before the window is asked for.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The small pass's button in the camp's activity column: the pass icon (lion for a merging pass, cow for a
/// collecting one), the countdown, and the points bar of the current stage, which counts up in 25 steps when points
/// are earned. Offline it shows its mask and marker, and a press opens the offline notice. It opens the pass window
/// by itself when the pass ends, in its last 8 hours, when every stage is reached and when the first reward
/// becomes claimable.
/// </summary>
public sealed class Component_Vitr_SmallPassCheckHudButton : Component
{
    public const int BarSteps = 25;
    public const float StepSeconds = 0.03f;
    public const string LionIcon = "Icon_Small_Pass_Lion", CowIcon = "Icon_Small_Pass_Cow", PointIcon = "SmallPassExperiencce_1";

    public UiLabel? TimeLabel, ProgressLabel;
    public UiProgressBar? Slider;
    public UiSprite? HotRenewalSprite;
    public SceneNode? WifiObject, MaskObject;
    public Button_IconEntryContainer? Entry;
    public VxNewEventDefinition? eventDefinition;
    public VxNewEventProgress? progress;
    /// <summary>
    /// isRefreshPip is true once the pip has been recounted; going offline or OnShown clears it, so
    /// the next online frame recounts.
    /// </summary>
    public bool ShowGoldCoupon, isRefreshPip;
    public Action? RefreshPip;
    /// <summary>Whether any popup shows (automatic openings wait for none); tests replace it.</summary>
    public static Func<bool> AnyPopupOpen = static () => PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true };
    public static Func<bool> ClockSynced = static () => ClockTrust.IsTrusted();
    /// <summary>
    /// Whole seconds last written to TimeLabel; Update rewrites the label only when this number
    /// changes.
    /// </summary>
    private long _shownSeconds = -1;
    /// <summary>
    /// The running count-up, or null when none runs; kept so that a new one can stop it.
    /// </summary>
    private Routine? _bar;
    private float _pulse;

    /// <summary>The press: the window, or the offline notice while the clock is not to be trusted.</summary>
    public static void Pressed()
    {
        if (!ClockSynced()) { PopupLayer.Ensure().Manager.ShowPopup(new OffLineDefinition(null), PopupAdditionMode.STACK); return; }
        Component_Vitr_SmallPassCheck.Show();
    }

    /// <summary>
    /// Without a definition this stops early and leaves the progress, bar and icon as they were. An
    /// event type other than the two listed keeps the sprite's present icon.
    /// </summary>
    public void Setup()
    {
        eventDefinition = SmallPassCheckManager.Definition;
        if (eventDefinition is null) return;
        progress = eventDefinition.GetEventProgress(VxEventManager.GetCurrentNewEventCurrency());
        UpdateSmallpassProgressBar();
        if (HotRenewalSprite is not null)
            HotRenewalSprite.SpriteName = eventDefinition.GetEventType() switch
            {
                VxEventType.Merge5 => LionIcon,
                VxEventType.Grinding => CowIcon,
                _ => HotRenewalSprite.SpriteName,
            };
    }

    public void UpdateSmallpassProgressBar()
    {
        if (progress is not { } p) return;
        Show(p.CurrentPoint, p.PointsInCurrentTier, true);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.GetAssign, CategoryID.GetSmallPassScore, p.CurrentPoint);
    }

    /// <summary>
    /// The final flag changes only the leading space. A total of zero or less gives an empty bar
    /// instead of a division by zero.
    /// </summary>
    private void Show(float value, int total, bool final)
    {
        if (ProgressLabel is not null)
        {
            // " 12/40" when settled, "12/40" while counting up: written into the label's own text, as the countdown.
            Span<char> text = stackalloc char[24];
            // n is the write position: for " 12/40" it goes 1, 3, 4, and the slice ends at 4 + 2 =
            // 6. Two ints of at most 11 characters, the space and the slash need 24, exactly the
            // buffer's length.
            int n = 0;
            if (final) text[n++] = ' ';
            ((int)value).TryFormat(text[n..], out int a, provider: CultureInfo.InvariantCulture);
            n += a;
            text[n++] = '/';
            total.TryFormat(text[n..], out int b, provider: CultureInfo.InvariantCulture);
            ProgressLabel.ShowChars(text[..(n + b)]);
        }
        // 12 of 40 fills 0.3 of the bar; points beyond the total stop at a full bar.
        if (Slider is not null) Slider.Value = total > 0 ? Math.Clamp(value / total, 0f, 1f) : 0f;
    }

    /// <summary>The bar counts from <paramref name="current"/> to <paramref name="target"/> over <paramref name="total"/>.</summary>
    public void SetUpdateSmallpassProgressBar(int current, int target, int total)
    {
        // With as many free claims as the pass has stages there is nothing left to count towards,
        // so the bar stays as it is.
        if (SmallPassCheckManager.Definition is not { } d || SmallPassCheckManager.NormalClaimedList.Count >= d.rewardTiers.Count) return;
        // Two counts running together would overwrite each other's text and fill.
        if (_bar is not null) StopRoutine(_bar);
        _bar = StartRoutine(Count(current, target, total));
    }

    /// <summary>
    /// Takes about 25 × 0.03 = 0.75 seconds. From 10 to 20 the first step is 10.4: the label cuts
    /// it to 10 while the bar already moves by the fraction.
    /// </summary>
    private IEnumerator Count(int current, int target, int total)
    {
        var step = new WaitForSeconds(StepSeconds);
        for (int i = 1; i <= BarSteps; i++)
        {
            // The float cast matters: integer division would give 0 until the last step.
            Show(current + (target - current) * (i / (float)BarSteps), total, false);
            yield return step;
        }
        // A target of 0 settles on the progress object's own points and stage size rather than on
        // the arguments, provided progress is loaded.
        if (target == 0 && progress is { } p) Show(p.CurrentPoint, p.PointsInCurrentTier, true);
        else Show(target, total, true);
        _bar = null;
        // Tested at the end of a count only. If another popup is open the flag stays 0, so a later
        // count can still open the window.
        if (SmallPassCheckManager.IsCanClaimedFirstStageReward() && SmallPassCheckManager.IsFirstRewardCanClaim == 0 && !AnyPopupOpen())
        {
            // Set before Show because the window's Init looks for 1 here to start its sweep to the
            // first stage.
            SmallPassCheckManager.IsFirstRewardCanClaim = 1;
            Component_Vitr_SmallPassCheck.Show();
        }
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.GetAssign, CategoryID.GetSmallPassScore, target);
    }

    public void OnShown()
    {
        isRefreshPip = false;
        _shownSeconds = -1;
        Setup();
    }

    protected override void Update()
    {
        base.Update();
        if (!ClockSynced())
        {
            Entry?.ShowAvailable?.SetActive(false);
            MaskObject?.SetActive(true);
            WifiObject?.SetActive(true);
            // Makes the pip, hidden above, get recounted as soon as the clock is trusted again.
            // The scale is reset below because Pulse does not run offline.
            isRefreshPip = false;
            if (HotRenewalSprite is not null) HotRenewalSprite.Node.LocalScale = Vector3.One;
            return;
        }
        WifiObject?.SetActive(false);
        MaskObject?.SetActive(false);
        if (SmallPassCheckManager.Definition is not { } d) return;
        var left = d.GetTimeUntilEventEnds();
        // The cast drops fractions, so with 0.9 seconds left this is 0 and the pass already counts
        // as ended below.
        long seconds = (long)left.TotalSeconds;
        if (seconds != _shownSeconds && TimeLabel is not null)
        {
            _shownSeconds = seconds;
            // Written into the label's own text: a countdown on the HUD makes no string a second.
            Span<char> text = stackalloc char[Component_Vitr_SmallPassCheck.CountdownChars];
            // WriteCountdown returns the number of characters written, which cuts off the unused
            // buffer; 90061 seconds give "25:01:01".
            TimeLabel.ShowChars(text[..Component_Vitr_SmallPassCheck.WriteCountdown(text, left)]);
        }
        if (!isRefreshPip)
        {
            Component_Vitr_SmallPassCheck.RefreshPipState();
            RefreshPip?.Invoke();
            isRefreshPip = true;
        }
        Pulse();
        if (seconds <= 0)
        {
            // Waiting here also keeps the window from being requested again each frame while it is
            // showing.
            if (AnyPopupOpen()) return;
            // Only None moves to CanSee. The window's Init then takes the state further, and once
            // it is Seen the button hides instead of opening the window.
            if (SmallPassCheckManager.IsSmallPassCheckEnd == SPCEndState.None) SmallPassCheckManager.IsSmallPassCheckEnd = SPCEndState.CanSee;
            if (SmallPassCheckManager.IsSmallPassCheckEnd == SPCEndState.Seen) { Node.SetActive(false); return; }
            Component_Vitr_SmallPassCheck.Show();
            return;
        }
        // The pattern covers both None and JumpShop. Moving to CanSee makes the condition false,
        // so the window is not reopened every frame, and tells Init to show the next-stage panel.
        if (left <= SmallPassCheckManager.WillEndCount && SmallPassCheckManager.IsSmallPassCheckEndSoon is SPCEndSoonState.None or SPCEndSoonState.JumpShop
            && !SmallPassCheckManager.CanGetAllReward() && !AnyPopupOpen())
        {
            SmallPassCheckManager.IsSmallPassCheckEndSoon = SPCEndSoonState.CanSee;
            Component_Vitr_SmallPassCheck.Show();
        }
        // The window's Init sets IsShowBuyGoldCoupon to 1; the button's own ShowGoldCoupon guards
        // against a second request from here.
        if (!ShowGoldCoupon && SmallPassCheckManager.IsAllFreeRewardClaimed() && SmallPassCheckManager.IsShowBuyGoldCoupon == 0 && !AnyPopupOpen())
        {
            ShowGoldCoupon = true;
            Component_Vitr_SmallPassCheck.Show();
        }
        // Compared by reference, so a replaced definition object reloads progress, bar and icon
        // even if its contents match.
        if (!ReferenceEquals(d, eventDefinition)) Setup();
    }

    private void Pulse()
    {
        if (HotRenewalSprite is null) return;
        _pulse += Time.DeltaTime;
        // Scales between 0.95 and 1.05, one cycle in 2π / 4, about 1.57 seconds.
        float s = 1f + 0.05f * MathF.Sin(_pulse * 4f);
        HotRenewalSprite.Node.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>A point icon flies from a merged object to the button.</summary>
    public void FlyFrom(DrawnObject target)
    {
        if (!Node.ActiveInHierarchy || Camera.Main is not { } main || Node.GetComponentInParent<UiRoot>(includeInactive: true)?.UiCamera is not { } ui) return;
        // The merged object and the button are seen by different cameras, so the position goes
        // through screen coordinates to land in the UI camera's world.
        var screen = main.WorldToScreenPoint(target.Node.Position);
        var start = ui.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        var icon = new SceneNode("FlyPoint", Node.Parent ?? Node);
        var s = icon.AddComponent<UiSprite>();
        s.SpriteName = PointIcon; s.Width = 64; s.Height = 64; s.Depth = 30;
        icon.Position = start;
        // The button's position is read once, at the start of the flight; the icon's node lives
        // until the tween completes.
        Tweens.MoveTo(icon, Node.Position, 0.7f, Space.World).SetEase(Ease.InCubic).OnComplete(() => SceneNode.Destroy(icon));
    }

    /// <summary>Adds the countdown, the points bar, the offline marker and mask to the HUD's small pass button.</summary>
    public static Component_Vitr_SmallPassCheckHudButton Attach(SceneNode button, Button_IconEntryContainer? entry, Action refreshPip)
    {
        var c = button.AddComponent<Component_Vitr_SmallPassCheckHudButton>();
        c.RefreshPip = refreshPip;
        c.Entry = entry;
        if (button.Find("Icon") is { } icon)
        {
            icon.LocalPosition = new Vector3(0, 26, 0);
            c.HotRenewalSprite = icon.GetComponent<UiSprite>();
            if (c.HotRenewalSprite is { } sp) { sp.Width = 70; sp.Height = 70; }
        }
        if (button.Find("Caption") is { } caption) caption.SetActive(false);
        var bar = new SceneNode("Slider", button) { LocalPosition = new Vector3(0, -22, 0) };
        // Bars and texts tall enough for a readable count and countdown (at least 11 pixels on a 720-line screen).
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 124, 30, SpriteType.Sliced, 8);
        var fill = D.Sprite(bar, "Bar_FillGold", Vector3.Zero, 124, 30, SpriteType.Sliced, 9);
        c.Slider = bar.AddComponent<UiProgressBar>();
        c.Slider.Background = back; c.Slider.Foreground = fill;
        c.ProgressLabel = D.Label(bar, "ProgressLabel", 23, Color.White, new Vector3(0, 1, 0), 120, 30);
        c.ProgressLabel.Depth = 10; c.ProgressLabel.Overflow = LabelOverflow.ShrinkContent;
        c.ProgressLabel.Effect = LabelEffect.Outline; c.ProgressLabel.EffectColor = D.Ink;
        var timeBack = D.Sprite(button, "Bar_Frame", new Vector3(0, -54, 0), 128, 30, SpriteType.Sliced, 8);
        timeBack.Node.Name = "TimeBack";
        c.TimeLabel = D.Label(timeBack.Node, "TimeLabel", 23, Color.White, new Vector3(0, 1, 0), 124, 30);
        c.TimeLabel.Depth = 9; c.TimeLabel.Overflow = LabelOverflow.ShrinkContent;
        // Depth 11 puts the mask over the bar and texts at 8 to 10, and the offline marker at 12
        // stays above the mask.
        var mask = D.Sprite(button, "Panel", Vector3.Zero, ActivityColumn.ButtonSize, ActivityColumn.ButtonSize, SpriteType.Sliced, 11);
        mask.Color = new Color(0, 0, 0, 0.5f);
        mask.Node.Name = "MaskObject";
        c.MaskObject = mask.Node;
        var wifi = D.Sprite(button, "Icon_Cross", new Vector3(40, 40, 0), 44, 44, SpriteType.Simple, 12);
        wifi.Node.Name = "WifiObject";
        c.WifiObject = wifi.Node;
        mask.Node.SetActive(false); wifi.Node.SetActive(false);
        // Plain assignment, so the button attached last receives the manager's bar and icon calls.
        SmallPassCheckManager.MoveHudBar = (from, to, total) => c.SetUpdateSmallpassProgressBar(from, to, total);
        SmallPassCheckManager.FlyPointIcon = c.FlyFrom;
        return c;
    }
}
