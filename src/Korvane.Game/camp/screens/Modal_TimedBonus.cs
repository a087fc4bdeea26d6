/*
 * Presents the limited-time purchase offer of an alarm clock and the thank-you popup that follows
 * a purchase. Show registers the template if needed and passes the clock and its remaining seconds
 * in a TimedBonusDefinition; Init copies them and fills the labels. Update then counts down and
 * hides the popup when time runs out, while the buttons hide it and report to SleepRoomFunnel.
 * Event_PurchaseSuccess is static and needs no open offer.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// Selects which placeholders TryDoStringSubstitutions fills; a type other than ALARM gets its text
/// back unchanged.
/// </summary>
public enum TimedBonusType { ALARM = 0 }

public enum BonusItemPriceTypeID { UNSET = 0, IAP = 1, GEMS = 2 }

/// <summary>
/// Carries the clock and its seconds left from Show to Init. The template name given to the base is
/// the one EnsureTemplate registers, so the two must stay the same.
/// </summary>
public sealed class TimedBonusDefinition : PopupDefinition
{
    public const string Template = "Modal_TimedBonus";
    public readonly VxAlarmClock Alarm;
    public readonly float TimeRemaining;

    public TimedBonusDefinition(VxAlarmClock alarm, float timeRemaining) : base(Template)
    {
        Alarm = alarm;
        TimeRemaining = timeRemaining;
    }
}

/// <summary>The timed offer of an alarm clock: its price with a discount badge and the time the offer has left.</summary>
public sealed class Modal_TimedBonus : Popup
{
    public UiLabel? m_label_header, m_label_body, m_label_objectLevel, m_label_timer_time, m_label_buttonHeader, m_label_cost, m_discountAmount;
    public UiProgressBar? m_progressMeter;
    public Component_Vitr_DrawnObjectIcon? m_drawnIcon_BonusObject;
    public SceneNode? m_discountBadge;
    /// <summary>
    /// The first value is the meter's denominator and the second is the running countdown. Both
    /// hold 180 only until Init replaces them with the clock's timeout and the seconds passed to
    /// Show.
    /// </summary>
    public float m_totalSecondsStartedWith = 180, m_timeLeftSeconds = 180;
    public VxAlarmClock? alarmClock;
    /// <summary>
    /// The whole second last drawn; -1 matches no displayed second, so the first Update after Init
    /// always draws.
    /// </summary>
    private long m_shown = -1;

    /// <summary>Shows the offer of a clock with the seconds it has left.</summary>
    public static void Show(VxAlarmClock? alarm, float timeRemaining)
    {
        if (alarm is null) return;
        // Has to come before ShowPopup, which is given a definition that refers to this template
        // by name.
        EnsureTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new TimedBonusDefinition(alarm, timeRemaining), PopupAdditionMode.STACK);
        SleepRoomFunnel.Alarm("click", alarm);
    }

    /// <summary>
    /// A definition of another type leaves the default times and no clock, and in that case the
    /// labels are not filled.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not TimedBonusDefinition d) return;
        alarmClock = d.Alarm;
        m_totalSecondsStartedWith = d.Alarm.timeout;
        m_timeLeftSeconds = d.TimeRemaining;
        m_shown = -1;
        SetUpValuesForOffer();
    }

    /// <summary>
    /// Name and level come from the bonus blueprint, while the icon comes from the bought one. If
    /// the bonus blueprint has no definition, the header is empty and the level reads 1.
    /// </summary>
    public void SetUpValuesForOffer()
    {
        if (alarmClock is not { } a) return;
        MatchObjectDefinition.Definitions.TryGetValue(VxAlarmClockManager.k_bonusBlueprint, out var def);
        if (m_label_header is not null) m_label_header.Text = def?.Name ?? "";
        // The quoted figure is the clock's own reduction plus the total already in force: a clock
        // worth 10 on top of 20 reads 30.
        if (m_label_body is not null) m_label_body.Text = TryDoStringSubstitutions(ScriptLocalization.Get("Dialogs/TimedBonus_Alarm_Offer_Body"), TimedBonusType.ALARM, a);
        if (m_label_objectLevel is not null) m_label_objectLevel.Text = ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + (def?.VisibleLevel ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_label_buttonHeader is not null) m_label_buttonHeader.Text = ScriptLocalization.Get("Dialogs/TimedBonus_Alarm_Offer_ButtonLabel");
        if (m_label_cost is not null) m_label_cost.Text = AlarmStore.LocalizedPrice(a.iapId);
        if (m_discountAmount is not null) m_discountAmount.Text = "-" + a.discount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        // A discount of 0 still writes "-0%" into the label, but the badge that holds the label is
        // hidden.
        m_discountBadge?.SetActive(a.discount > 0);
        // The icon is built only when it does not already show this blueprint, so repeated calls
        // do not rebuild it.
        if (m_drawnIcon_BonusObject is not null && m_drawnIcon_BonusObject.BlueprintNameOfDrawnObject != VxAlarmClockManager.k_boughtBlueprint)
            DrawnObject.CreateIcon_ForVitr(VxAlarmClockManager.k_boughtBlueprint, m_drawnIcon_BonusObject, false);
    }

    /// <summary>Fills "{SLEEPBONUS}" with what the clock would bring the reduction to (alarm offers only).</summary>
    public static string TryDoStringSubstitutions(string text, TimedBonusType type, VxAlarmClock alarm) => type == TimedBonusType.ALARM
        ? text.Replace("{SLEEPBONUS}", (alarm.sleepReduction + VxAlarmClockManager.totalSleepReduction).ToString(System.Globalization.CultureInfo.InvariantCulture))
        : text;

    /// <summary>
    /// Uses unscaled time, so slowing or pausing the game clock does not stretch the offer. Running
    /// out hides the popup without the "close" event that the close button records.
    /// </summary>
    protected override void Update()
    {
        if (!IsVisible) return;
        m_timeLeftSeconds -= Time.UnscaledDeltaTime;
        if (m_timeLeftSeconds < 0) { HideAsClosed(); return; }
        // The cast drops the fraction, so 59.9 seconds read as 59, and 0 stays up for the final
        // second until the value turns negative.
        long whole = (long)m_timeLeftSeconds;
        if (whole == m_shown) return;
        m_shown = whole;
        if (m_label_timer_time is not null) m_label_timer_time.Text = Timer.GetDisplayString(whole, false, 3);
        // Reached only when the whole second changes, so the meter moves in steps with the label.
        // With 45 of 180 seconds left it stands at 0.25; a total of zero gives 0 and avoids the
        // division.
        if (m_progressMeter is not null) m_progressMeter.Value = m_totalSecondsStartedWith > 0 ? m_timeLeftSeconds / m_totalSecondsStartedWith : 0;
    }

    public void Event_CloseButtonPressed()
    {
        HideAsClosed();
        if (alarmClock is { } a) SleepRoomFunnel.Alarm("close", a);
    }

    /// <summary>
    /// Hides the offer and records the click before the store is asked, so "buyClick" counts
    /// attempts whatever the outcome of the purchase.
    /// </summary>
    public void Event_PurchaseButtonPressed()
    {
        HideAsClosed();
        if (alarmClock is not { } a) return;
        SleepRoomFunnel.Alarm("buyClick", a);
        AlarmStore.TryMakePurchase(a.iapId);
    }

    /// <summary>The thank-you popup after a purchase, quoting the reduction now in force.</summary>
    public static ModalGeneric1ButtonDefinition? Event_PurchaseSuccess(VxAlarmClock alarm)
    {
        SleepRoomFunnel.Alarm("success", alarm);
        // Quotes the total alone, without adding the clock's share as the offer text does. The
        // bought clock must therefore already be counted in the total when this is called.
        string body = ScriptLocalization.Get("Dialogs/TimedBonus_Alarm_Success_Body")
            .Replace("{SLEEPBONUS}", VxAlarmClockManager.totalSleepReduction.ToString(System.Globalization.CultureInfo.InvariantCulture));
        MatchObjectDefinition.Definitions.TryGetValue(VxAlarmClockManager.k_boughtBlueprint, out var focal);
        var d = ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/SuccessExclamation"), body,
            ScriptLocalization.Get("Script/Button_Awesome"));
        if (focal is not null) d.SetFocalObject(focal, true);
        PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
        AudioManager.Play(SoundClipId.SFX_PremiumPurchased);
        return d;
    }

    /// <summary>
    /// Safe to call before every Show, because a template that is already registered is left alone.
    /// The builder creates the nodes and stores them in the fields that SetUpValuesForOffer and
    /// Update write to.
    /// </summary>
    public static void EnsureTemplate()
    {
        if (Templates.Exists(TimedBonusDefinition.Template)) return;
        Templates.Register(TimedBonusDefinition.Template, b =>
        {
            int w = 1100, h = 1000;
            var (m, window, title, _) = D.Frame<Modal_TimedBonus>(b, w, h, static x => x.Event_CloseButtonPressed);
            m.m_label_header = title;
            var (icon, _) = D.FocalObject(window, new Vector3(0, 170, 0), 240);
            m.m_drawnIcon_BonusObject = icon;
            m.m_discountBadge = D.Sprite(window, "Button_Red", new Vector3(250, 270, 0), 190, 100, SpriteType.Sliced, 6).Node;
            m.m_discountBadge.Name = "DiscountBadge";
            // The amount is a child of the badge, so switching the badge off hides both together.
            m.m_discountAmount = D.Label(m.m_discountBadge, "Amount", 46, Color.White, new Vector3(0, 4, 0), 170, 80);
            m.m_discountAmount.Depth = 7;
            m.m_label_objectLevel = D.Label(window, "Level", 34, D.Ink, new Vector3(0, 20, 0), 400, 50);
            m.m_label_body = D.Label(window, "Body", 40, D.Ink, new Vector3(0, -70, 0), w - 180, 120);
            var bar = new SceneNode("Timer", window) { LocalPosition = new Vector3(0, -180, 0) };
            var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 600, 54, SpriteType.Sliced, 3);
            var fill = D.Sprite(bar, "Bar_FillGold", Vector3.Zero, 600, 54, SpriteType.Sliced, 4);
            m.m_progressMeter = bar.AddComponent<UiProgressBar>();
            m.m_progressMeter.Background = back; m.m_progressMeter.Foreground = fill;
            m.m_label_timer_time = D.Label(bar, "Time", 38, Color.White, new Vector3(0, 2, 0), 580, 50);
            m.m_label_timer_time.Depth = 5; m.m_label_timer_time.Effect = LabelEffect.Outline; m.m_label_timer_time.EffectColor = D.Ink;
            // Placed from the window's height: -1000 / 2 + 120 puts the button at y = -380, so it
            // follows the lower edge if the height changes.
            var buy = D.Button(window, "PurchaseButton", "Button_Green", new Vector3(0, -h / 2f + 120, 0), 520, 140, out var cap);
            buy.OnClick.Add(m.Event_PurchaseButtonPressed);
            // The caption is raised to make room for the price, which sits below it as a second
            // label on the same button.
            cap.Node.LocalPosition = new Vector3(0, 28, 0); cap.FontSize = 36; cap.Height = 50;
            m.m_label_buttonHeader = cap;
            m.m_label_cost = D.Label(buy.Node, "Cost", 48, Color.White, new Vector3(0, -24, 0), 480, 60);
            m.m_label_cost.Depth = 6; m.m_label_cost.Effect = LabelEffect.Shadow; m.m_label_cost.EffectColor = new Color(0, 0, 0, 0.45f);
        });
    }
}
