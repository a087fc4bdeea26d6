/*
 * Shows the player what was just claimed in the season, with one popup per kind of reward. A
 * definition carries the texts and numbers and names its template through the base constructor;
 * RegisterTemplate ties that name to a Build method, which lays its parts on the shared Frame.
 * Init copies the definition into the labels and calls ScheduleEnter, which shrinks the content
 * and pops it in; Update and OnPointerClick then drive the counting, the flight and the close. A
 * popup can be initialised again after use, so Init also resets state left by animations.
 * SeasonRewardIcon picks between an object's drawn icon and a plain sprite.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The template passed to the base must be the popup whose Init tests for this very type; any other
/// pairing ends in ReportWrongDefinition. AnimateResourceAmountFrom is the balance the bar starts
/// from, and Amount is added on top of it.
/// </summary>
public sealed class ResourceClaimedDefinition(string title, string rarity, int amount, SeasonQuestRewardType rewardType, int animateResourceAmountFrom, string iconBlueprint)
    : PopupDefinition(ModalSeasonResourceClaimed.Template)
{
    public readonly string Title = title, Rarity = rarity, IconBlueprint = iconBlueprint;
    public readonly int Amount = amount, AnimateResourceAmountFrom = animateResourceAmountFrom;
    public readonly SeasonQuestRewardType RewardType = rewardType;
}

/// <summary>
/// Both numbers are percentages: the count runs from AnimateResourceAmountFrom up to that value
/// plus Amount.
/// </summary>
public sealed class BoostClaimedDefinition(string title, string rarity, string description, int amount, string whereItGoes, SeasonQuestRewardType rewardType,
    int animateResourceAmountFrom, string iconBlueprint) : PopupDefinition(ModalSeasonBoostClaimed.Template)
{
    public readonly string Title = title, Rarity = rarity, Description = description, WhereItGoes = whereItGoes, IconBlueprint = iconBlueprint;
    public readonly int Amount = amount, AnimateResourceAmountFrom = animateResourceAmountFrom;
    public readonly SeasonQuestRewardType RewardType = rewardType;
}

/// <summary>
/// SendToGarden chooses what a tap does: true flies the icon to the garden node before closing,
/// false closes straight away.
/// </summary>
public sealed class CampObjectClaimedDefinition(string title, string rarity, Color rarityColor, string description, string whereItGoes, int count, string iconBlueprint, bool sendToGarden)
    : PopupDefinition(ModalSeasonCampObjectClaimed.Template)
{
    public readonly string Title = title, Rarity = rarity, Description = description, WhereItGoes = whereItGoes, IconBlueprint = iconBlueprint;
    public readonly Color RarityColor = rarityColor;
    /// <summary>
    /// Formatted once here, so the popup receives ready text such as "x3" and not the number.
    /// </summary>
    public readonly string Count = "x" + count.ToString(CultureInfo.InvariantCulture);
    public readonly bool SendToGarden = sendToGarden;
}

public sealed class PortraitClaimedDefinition(string title, string rarity, string whereItGoes, string iconBlueprint, bool sendToGarden)
    : PopupDefinition(ModalSeasonPortraitClaimed.Template)
{
    public readonly string Title = title, Rarity = rarity, WhereItGoes = whereItGoes, IconBlueprint = iconBlueprint;
    public readonly bool SendToGarden = sendToGarden;
}

/// <summary>
/// What the season's claim popups share: the content that pops in half a second after the popup shows, the title and
/// rarity, the reward's icon (its object's, or the reward kind's picture when the id names no object), and a tap
/// anywhere on the screen. Taps before the content is in are the popups' own to ignore.
/// </summary>
public abstract class SeasonClaimPopup : Popup
{
    /// <summary>
    /// Seconds from ScheduleEnter to the pop-in. It has to stay longer than IconFitTime, because
    /// the shrink must come first.
    /// </summary>
    public const float EnterDelay = 0.5f;

    public float EnterAnimationDuration = 0.5f;
    public SceneNode? ContainerAll;
    public UiLabel? Title, Rarity;
    /// <summary>
    /// Begins as an empty icon whose Node is null; Frame replaces it with a built one.
    /// </summary>
    public SeasonRewardIcon Icon = new();

    /// <summary>
    /// double.MaxValue means the pop-in has not begun. Adding a few seconds to it still gives a
    /// value no clock reaches, so Entered stays false without a separate flag.
    /// </summary>
    private protected double _enterAnimationStartTime = double.MaxValue;
    /// <summary>
    /// Set when the drain, the count-up or the flight begins. For a boost the popup stays open
    /// after that, so the flag does not mean that it is about to disappear.
    /// </summary>
    private protected bool _closeAnimationStarted;
    private TweenBase? _enterCall;
    private Action? _enter;

    /// <summary>
    /// Real time, matching the unscaled tweens and delayed calls below, so the sequence also runs
    /// while game time is paused or slowed.
    /// </summary>
    public static double Now => Time.RealtimeSinceStartup;

    /// <summary>The content is in: its pop-in has run its time.</summary>
    public bool Entered => Now > _enterAnimationStartTime + EnterAnimationDuration;
    public bool Closing => _closeAnimationStarted;

    /// <summary>
    /// Derived popups call this before they check the definition's type, so the base initialisation
    /// also runs for a definition they then reject.
    /// </summary>
    protected void BeginInit(PopupDefinition definition)
    {
        // A celebration is tapped away, never backed out of.
        definition.ReactBackButton = false;
        base.Init(definition);
    }

    /// <summary>Shrinks the content and lets it pop in after the popup's own fade.</summary>
    protected void ScheduleEnter()
    {
        // Back to the state before entry, since the same popup may be shown again. Counted from
        // this call, the content shrinks at 0.1 s, starts its pop-in at 0.5 s and counts as
        // entered after 1.0 s.
        _enterAnimationStartTime = double.MaxValue;
        _closeAnimationStarted = false;
        if (ContainerAll is { } c)
        {
            // A scale tween left from an earlier showing would otherwise go on changing the scale
            // set below.
            Tweens.KillAll(c);
            // The reward's icon measures itself against its box in its first frames, so the content stays at its
            // size (the popup is still fading in) until it has, and only then shrinks for its pop-in.
            c.LocalScale = Vector3.One;
        }
        // Calls still pending from an earlier Init are cancelled, or they would shrink or pop in
        // the new content too soon.
        TweenExtensions.SafeKill(_shrinkCall);
        TweenExtensions.SafeKill(_enterCall);
        _shrinkCall = Tweens.DelayedCall(IconFitTime, _shrink ??= Shrink, unscaled: true);
        _enterCall = Tweens.DelayedCall(EnterDelay, _enter ??= EnterAnimation, unscaled: true);
    }

    private const float IconFitTime = 0.1f;
    private TweenBase? _shrinkCall;
    private Action? _shrink;

    private void Shrink()
    {
        // The time check makes a late call harmless: once EnterAnimation has stamped its start,
        // the content must not be shrunk again in the middle of its pop-in.
        if (ContainerAll is { } c && _enterAnimationStartTime == double.MaxValue) c.LocalScale = new Vector3(0.01f, 0.01f, 1);
    }

    public virtual void EnterAnimation()
    {
        // Entered and the boost's count-up delay are both measured from this moment.
        _enterAnimationStartTime = Now;
        _closeAnimationStarted = false;
        // OutBack overshoots the full size slightly before settling on it.
        if (ContainerAll is { } c) Tweens.ScaleTo(c, Vector3.One, EnterAnimationDuration).SetEase(Ease.OutBack).SetUnscaled();
    }

    /// <summary>A tap anywhere on the screen.</summary>
    public abstract void OnPointerClick();

    protected override void OnDestroy()
    {
        // The pending calls hold delegates of this popup and would otherwise run on it after it is
        // destroyed.
        TweenExtensions.SafeKill(_shrinkCall);
        TweenExtensions.SafeKill(_enterCall);
        base.OnDestroy();
    }

    protected static void SetText(UiLabel? label, string? text)
    {
        if (label is not null) label.Text = text ?? "";
    }

    // ------------------------------------------------------------ template parts

    /// <summary>The popup's root with its closers, a full-screen tap area and the content container.</summary>
    internal static SceneNode Frame<T>(NodeBuilder b, out T popup, int w, int h, bool disconnectCloser = false) where T : SeasonClaimPopup, new()
    {
        popup = D.Root<T>(b);
        SeasonPopup.AddClosers(b.Node, disconnectCloser);
        var p = popup;
        var tap = new SceneNode("TapAnywhere", b.Node);
        var area = tap.AddComponent<UiWidget>();
        // Far larger than any panel here, and at depth 40 it lies above the content, whose depths
        // run from 0 to 8, so a tap on the card counts too.
        area.Width = 8000; area.Height = 3000; area.Depth = 40;
        tap.AddComponent<UiCollider>();
        tap.AddComponent<UiButton>().OnClick.Add(p.OnPointerClick);
        // Holds what pops in. The tap area stays outside it, because shrinking the container would
        // shrink the area with it.
        var all = new SceneNode("ContainerAll", b.Node);
        popup.ContainerAll = all;
        var glow = D.Sprite(all, "Fx_Sparkle", new Vector3(0, 20, 0), 420, 420, SpriteType.Simple, 2);
        glow.Color = new Color(1f, 0.86f, 0.45f, 0.6f);
        var spin = glow.Node.AddComponent<UiTweenRotation>();
        // One full turn every ten seconds, looping.
        spin.From = 0; spin.To = -360; spin.Duration = 10; spin.Style = TweenStyle.Loop;
        var back = D.Sprite(all, "Panel", new Vector3(0, -60, 0), w, h, SpriteType.Sliced, 0);
        back.Color = new Color(1f, 0.97f, 0.9f, 1f);
        // Upper edge of the panel, which is centred at -60. A height of 620 gives 250, so the band
        // sits at 195 and the rarity at 115.
        float top = h / 2f - 60;
        var band = D.Sprite(all, "Button_Blue", new Vector3(0, top - 55, 0), w - 90, 110, SpriteType.Sliced, 4);
        band.Node.Name = "TitleBand";
        popup.Title = D.Label(all, "Title", 54, Color.White, new Vector3(0, top - 52, 0), w - 160, 90);
        popup.Title.Effect = LabelEffect.Shadow; popup.Title.EffectDistance = new Vector2(3, 3); popup.Title.EffectColor = new Color(0, 0, 0, 0.45f);
        popup.Title.Depth = 6;
        popup.Rarity = D.Label(all, "Rarity", 34, D.Ink, new Vector3(0, top - 135, 0), w - 80, 50);
        popup.Icon = SeasonRewardIcon.Build(all, new Vector3(0, 20, 0), 180, 5);
        // Fifty units below the panel's lower edge: for a height of 620 the edge is at -370 and
        // the hint at -420.
        var hint = D.Label(all, "TapHint", 28, new Color(1f, 1f, 1f, 0.85f), new Vector3(0, -h / 2f - 110, 0), 600, 44);
        hint.Text = ScriptLocalization.GetOrTerm("Script/Season/Reward/TapToContinue");
        return all;
    }
}

/// <summary>A coin, stone or gem reward: the amount drains into the currency's bar on a tap, then the popup closes.</summary>
public sealed class ModalSeasonResourceClaimed : SeasonClaimPopup
{
    public const string Template = "ModalSeasonResourceClaimed";

    public float FillProgressBarDuration = 2f;
    public UiLabel? AmountLabel, CurrencyLabel;
    public UiProgressBar? CurrencyBar;
    public UiSprite[] CurrencyTogglers = [];
    public SceneNode[] GoldPassBoostBadges = [];

    /// <summary>
    /// The first three are the numbers on display and change while the drain runs; _startAmount
    /// keeps the balance from before the reward.
    /// </summary>
    private int _resourceAmount, _resourceGain, _resourceCap, _startAmount;
    /// <summary>
    /// int.MinValue marks a number as not yet written, which forces the next Refresh to write it.
    /// </summary>
    private int _shownAmount = int.MinValue, _shownGain = int.MinValue, _shownCap = int.MinValue;
    private Action<float>? _fill;
    private Action? _close;

    public int ResourceAmount => _resourceAmount;
    public int ResourceGain => _resourceGain;
    public int ResourceCap => _resourceCap;

    public override void Init(PopupDefinition definition)
    {
        BeginInit(definition);
        if (definition is not ResourceClaimedDefinition d) { SeasonPopup.ReportWrongDefinition(this, definition); return; }
        SetText(Title, d.Title);
        SetText(Rarity, d.Rarity);
        foreach (var t in CurrencyTogglers) t.SpriteName = ModalSeasonPass.IconOf(d.RewardType);
        // The gold pass is required for both kinds: "or" joins the two patterns inside "is", not
        // the whole condition.
        bool boosted = SeasonManager.HasGoldPass() && d.RewardType is SeasonQuestRewardType.Coin or SeasonQuestRewardType.Wood;
        foreach (var badge in GoldPassBoostBadges) badge.SetActive(boosted);
        _resourceAmount = _startAmount = d.AnimateResourceAmountFrom;
        _resourceGain = d.Amount;
        var currency = SeasonManager.CurrencyOf(d.RewardType);
        // A reward kind without a currency gets cap 0, which Refresh draws as a full bar.
        _resourceCap = currency == CurrencyID.NONE ? 0 : Currencies.GetCurrencyCap(currency, true);
        // When the popup is shown again its labels must be rewritten even if the new numbers equal
        // the old ones.
        _shownAmount = _shownGain = _shownCap = int.MinValue;
        Icon.Show(d.IconBlueprint, d.RewardType, 1f);
        ScheduleEnter();
        Refresh();
    }

    protected override void Update()
    {
        base.Update();
        Refresh();
    }

    // The labels are written only when a number in them changed.
    private void Refresh()
    {
        // The gain has its own check, because the early return below looks at the amount and the
        // cap alone.
        if (_resourceGain != _shownGain && AmountLabel is not null)
        {
            _shownGain = _resourceGain;
            AmountLabel.Text = "+" + _resourceGain.ToString("N0", CultureInfo.InvariantCulture);
        }
        if (_resourceAmount == _shownAmount && _resourceCap == _shownCap) return;
        _shownAmount = _resourceAmount;
        _shownCap = _resourceCap;
        if (CurrencyLabel is not null)
            CurrencyLabel.Text = _resourceAmount.ToString("N0", CultureInfo.InvariantCulture) + " / " + _resourceCap.ToString("N0", CultureInfo.InvariantCulture);
        // The cast comes before the division, which would otherwise be a whole-number one and give
        // 0 for any amount under the cap. An amount above the cap, such as 120 of 100, is held at
        // a full bar.
        if (CurrencyBar is not null) CurrencyBar.Value = _resourceCap <= 0 ? 1f : Math.Clamp((float)_resourceAmount / _resourceCap, 0f, 1f);
    }

    public override void OnPointerClick()
    {
        // Taps during the pop-in or after the drain has begun are ignored, so a second tap cannot
        // start a second drain.
        if (!Entered || _closeAnimationStarted) return;
        FillProgressBar();
    }

    public void FillProgressBar()
    {
        _closeAnimationStarted = true;
        int gain = _resourceGain;
        Tweens.Value(0, gain, FillProgressBarDuration, _fill ??= Fill).SetUnscaled();
        // The close comes one second after the drain's end, three seconds after the tap with the
        // default duration, leaving time to read the final balance.
        Tweens.DelayedCall(FillProgressBarDuration + 1f, _close ??= CloseAfterFill, unscaled: true);
        _fillFrom = gain;
    }

    /// <summary>
    /// The gain as it stood when the drain began. It is kept apart because Fill lowers
    /// _resourceGain itself on each step.
    /// </summary>
    private int _fillFrom;

    /// <summary>
    /// Moves whole units from the gain to the balance, so their sum stays constant. From a balance
    /// of 100 and a gain of 50, v = 20.7 gives whole = 20, a gain of 30 and a balance of 120.
    /// Update then writes the new numbers to the labels.
    /// </summary>
    private void Fill(float v)
    {
        int whole = (int)MathF.Floor(v);
        _resourceGain = _fillFrom - whole;
        _resourceAmount = _startAmount + whole;
    }

    private void CloseAfterFill()
    {
        // The popup may already be hidden by the time the delayed call runs.
        if (IsVisible) HideAsClosed();
    }

    public static void RegisterTemplate()
    {
        // A repeated call leaves the existing registration alone.
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var all = Frame<ModalSeasonResourceClaimed>(b, out var p, 900, 620);
        p.AmountLabel = D.Label(all, "Amount", 60, Color.FromHex("2f7a1e"), new Vector3(0, -115, 0), 500, 76);
        p.AmountLabel.Depth = 6;
        // Shifted 40 to the right to balance the currency icon, which is centred just beyond the
        // bar's left end.
        var bar = new SceneNode("CurrencyBar", all) { LocalPosition = new Vector3(40, -210, 0) };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 560, 56, SpriteType.Sliced, 3);
        var fill = D.Sprite(bar, "Bar_Fill", Vector3.Zero, 560, 56, SpriteType.Sliced, 4);
        p.CurrencyBar = bar.AddComponent<UiProgressBar>();
        p.CurrencyBar.Background = back; p.CurrencyBar.Foreground = fill;
        p.CurrencyLabel = D.Label(bar, "Label", 32, Color.White, new Vector3(0, 2, 0), 540, 50);
        p.CurrencyLabel.Effect = LabelEffect.Shadow; p.CurrencyLabel.EffectColor = new Color(0, 0, 0, 0.5f); p.CurrencyLabel.Depth = 5;
        // The sprite name is a starting value; Init sets the one that belongs to the reward kind.
        p.CurrencyTogglers = [D.Sprite(bar, "Icon_Coin", new Vector3(-300, 0, 0), 76, 76, SpriteType.Simple, 6)];
        var badge = D.Sprite(bar, "Icon_Star", new Vector3(300, 22, 0), 54, 54, SpriteType.Simple, 7);
        badge.Color = Color.FromHex("ffd84a");
        badge.Node.Name = "GoldPassBoostBadge";
        p.GoldPassBoostBadges = [badge.Node];
    }
}

/// <summary>A boost reward: the boost's value counts up by itself a moment after the card is in; any tap closes.</summary>
public sealed class ModalSeasonBoostClaimed : SeasonClaimPopup
{
    public const string Template = "ModalSeasonBoostClaimed";

    /// <summary>
    /// The delay is counted from the end of the pop-in. With the defaults the count-up starts about
    /// 3 seconds after Init (0.5 + 0.5 + 2) and runs for one second.
    /// </summary>
    public float CardAnimationDelay = 2f, FillProgressBarDuration = 1f;
    public UiLabel? AmountLabel, Description, WhereItGoes;
    public UiSprite? BoostToggler;
    /// <summary>
    /// Lets the count-up start once per showing; Init clears it.
    /// </summary>
    public bool filledProgressBar;

    private int _resourceAmount, _resourceGain, _startAmount, _shown = int.MinValue;
    private Action<float>? _fill;

    public int ResourceAmount => _resourceAmount;

    public override void Init(PopupDefinition definition)
    {
        BeginInit(definition);
        filledProgressBar = false;
        if (definition is not BoostClaimedDefinition d) { SeasonPopup.ReportWrongDefinition(this, definition); return; }
        SetText(Title, d.Title);
        SetText(Rarity, d.Rarity);
        SetText(Description, d.Description);
        if (BoostToggler is not null) BoostToggler.SpriteName = ModalSeasonPass.IconOf(d.RewardType);
        // Shows the old value first; Fill raises it from here, and _startAmount stays fixed as the
        // base.
        _resourceAmount = _startAmount = d.AnimateResourceAmountFrom;
        _resourceGain = d.Amount;
        _shown = int.MinValue;
        SetText(WhereItGoes, d.WhereItGoes);
        Icon.Show(d.IconBlueprint, d.RewardType, 1f);
        ScheduleEnter();
        Refresh();
    }

    protected override void Update()
    {
        base.Update();
        // Until the pop-in begins the start time is double.MaxValue, so this cannot be true early.
        // FillProgressBar sets both flags, which stops the next frame from starting the count
        // again.
        if (!_closeAnimationStarted && !filledProgressBar && Now > _enterAnimationStartTime + EnterAnimationDuration + CardAnimationDelay)
            FillProgressBar();
        Refresh();
    }

    /// <summary>
    /// Starts the count and schedules no close: the card stays until it is tapped.
    /// </summary>
    public void FillProgressBar()
    {
        filledProgressBar = true;
        _closeAnimationStarted = true;
        Tweens.Value(0, _resourceGain, FillProgressBarDuration, _fill ??= Fill).SetUnscaled();
    }

    /// <summary>
    /// Floored, so the label moves in whole percents: from 10 with a gain of 5, v = 3.4 shows 13
    /// and the end shows 15. The gain is not drained as it is for a currency.
    /// </summary>
    private void Fill(float v) => _resourceAmount = _startAmount + (int)MathF.Floor(v);

    private void Refresh()
    {
        // Called every frame, so the text is rebuilt just when the whole number has changed.
        if (_resourceAmount == _shown || AmountLabel is null) return;
        _shown = _resourceAmount;
        AmountLabel.Text = "+" + _resourceAmount.ToString(CultureInfo.InvariantCulture) + "%";
    }

    public override void OnPointerClick()
    {
        // No wait for entry here: a tap closes the card during the pop-in or the count-up as well.
        if (IsVisible) HideAsClosed();
    }

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var all = Frame<ModalSeasonBoostClaimed>(b, out var p, 900, 660);
        p.BoostToggler = D.Sprite(all, "Icon_Bolt", new Vector3(-130, -115, 0), 80, 80, SpriteType.Simple, 6);
        p.AmountLabel = D.Label(all, "Amount", 64, Color.FromHex("2f7a1e"), new Vector3(40, -115, 0), 300, 80);
        p.AmountLabel.Depth = 6;
        p.Description = D.Label(all, "Description", 30, D.Ink, new Vector3(0, -205, 0), 800, 80);
        p.WhereItGoes = D.Label(all, "WhereItGoes", 28, Color.FromHex("6b5a50"), new Vector3(0, -280, 0), 800, 50);
    }
}

/// <summary>
/// An object for the camp: on a tap it flies to the camp button and the popup closes (or closes at once when it is
/// not sent). The bonus vault shows its chest here with the vault's contents fading in beneath it.
/// </summary>
public sealed class ModalSeasonCampObjectClaimed : SeasonClaimPopup
{
    public const string Template = "ModalSeasonCampObjectClaimed";

    public float MoveToGardenDuration = 0.5f;
    public bool sendToGarden = true;
    public UiLabel? Description, WhereItGoes, ItemCounter;
    public SceneNode? DefaultContent, BonusVaultContent, VaultContentContainer, ItemRenderContainer, IconOverlay, GardenIcon;

    /// <summary>
    /// The icon's resting place, null until its first flight; FlyToGarden fills it and PutIconBack
    /// reads it.
    /// </summary>
    private Vector3? _properIconPosition;
    /// <summary>
    /// Kept so that a new Init or the popup's destruction can stop a flight still under way.
    /// </summary>
    private TweenBase? _flight;
    /// <summary>
    /// Created on the first flight and reused, so later flights allocate no new delegate.
    /// </summary>
    private Action? _arrived;

    public override void Init(PopupDefinition definition)
    {
        definition.ReactBackButton = false;
        // The parts are put back into the default form first, because ShowBonusVaultForm may have
        // switched them during an earlier showing.
        ItemRenderContainer?.SetActive(true);
        IconOverlay?.SetActive(true);
        DefaultContent?.SetActive(true);
        ItemCounter?.Node.SetActive(true);
        BonusVaultContent?.SetActive(false);
        BeginInit(definition);
        if (definition is not CampObjectClaimedDefinition d) { SeasonPopup.ReportWrongDefinition(this, definition); return; }
        SetText(Title, d.Title);
        SetText(Rarity, d.Rarity);
        if (Rarity is not null) Rarity.Color = d.RarityColor;
        SetText(Description, d.Description);
        SetText(WhereItGoes, d.WhereItGoes);
        SetText(ItemCounter, d.Count);
        // Done before the icon is shown: the last flight left it shrunken and away from its place.
        PutIconBack(ref _properIconPosition, Icon.Node, _flight);
        sendToGarden = d.SendToGarden;
        Icon.Show(d.IconBlueprint, SeasonQuestRewardType.CampObject, 1f);
        ScheduleEnter();
    }

    /// <summary>The bonus vault's form: the chest above, the vault's contents below, no counter.</summary>
    public void ShowBonusVaultForm()
    {
        // Init restores the default form, so this has to be called after Init to have an effect.
        DefaultContent?.SetActive(false);
        BonusVaultContent?.SetActive(true);
        ItemCounter?.Node.SetActive(false);
    }

    public override void OnPointerClick()
    {
        // An object that is not sent closes even during the pop-in; one that is sent waits until
        // the content is in, so the flight does not start while the container is still scaling.
        if (!sendToGarden) { if (IsVisible) HideAsClosed(); return; }
        if (!Entered || _closeAnimationStarted) return;
        MoveRewardToGarden();
    }

    public void MoveRewardToGarden()
    {
        // Set before the flight starts, so further taps are ignored while the icon is in the air.
        _closeAnimationStarted = true;
        _flight = FlyToGarden(ref _properIconPosition, Icon.Node, GardenIcon, MoveToGardenDuration, _arrived ??= Arrived);
    }

    private void Arrived()
    {
        // Runs when the flight ends, or at once when there was nothing to fly.
        if (IsVisible) HideAsClosed();
    }

    protected override void OnDestroy()
    {
        // The flight ends in a call to Arrived, which must not reach a destroyed popup.
        TweenExtensions.SafeKill(_flight);
        base.OnDestroy();
    }

    /// <summary>Remembers where the icon sits and sends it shrinking to the garden button.</summary>
    internal static TweenBase? FlyToGarden(ref Vector3? remembered, SceneNode? icon, SceneNode? garden, float seconds, Action arrived)
    {
        // With no icon or no target the arrival is reported straight away, so the popup still
        // closes instead of waiting for a tween that was never made.
        if (icon is null || garden is null) { arrived(); return null; }
        // The first position is kept through later flights, so an icon caught out of place cannot
        // become the new resting place.
        remembered ??= icon.LocalPosition;
        return TweenPresets.DisappearSequence(icon, seconds, garden.Position, arrived).SetUnscaled();
    }

    /// <summary>A cached popup shows its icon where it was before its last flight.</summary>
    internal static void PutIconBack(ref Vector3? remembered, SceneNode? icon, TweenBase? flight)
    {
        // Stopped before the icon is touched, or the running tween would overwrite the scale and
        // position set below.
        TweenExtensions.SafeKill(flight);
        if (icon is null) return;
        icon.LocalScale = Vector3.One;
        // Nothing remembered means the icon has not flown yet and already sits where it was built.
        if (remembered is { } at) icon.LocalPosition = at;
    }

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var all = Frame<ModalSeasonCampObjectClaimed>(b, out var p, 960, 700);
        // This is the icon's own node and not a wrapper, so switching the container switches the
        // icon.
        p.ItemRenderContainer = p.Icon.Node;
        p.IconOverlay = D.Sprite(all, "Fx_Sparkle", new Vector3(80, 90, 0), 80, 80, SpriteType.Simple, 7).Node;
        // Groups the two texts that the vault form replaces. The item counter hangs outside it,
        // which is why ShowBonusVaultForm hides it separately.
        var content = new SceneNode("DefaultContent", all);
        p.DefaultContent = content;
        p.Description = D.Label(content, "Description", 32, D.Ink, new Vector3(0, -140, 0), 860, 90);
        p.WhereItGoes = D.Label(content, "WhereItGoes", 30, Color.FromHex("6b5a50"), new Vector3(0, -230, 0), 860, 60);
        p.ItemCounter = D.Label(all, "ItemCounter", 48, Color.White, new Vector3(120, -50, 0), 160, 64);
        p.ItemCounter.Effect = LabelEffect.Outline; p.ItemCounter.EffectColor = Color.FromHex("6a3c00"); p.ItemCounter.Depth = 8;
        var vault = new SceneNode("BonusVaultContent", all);
        p.BonusVaultContent = vault;
        var where = D.Label(vault, "WhereItGoes", 30, Color.FromHex("6b5a50"), new Vector3(0, -290, 0), 860, 50);
        where.Text = ScriptLocalization.GetOrTerm("Script/Season/Reward/Claimobject");
        // Left empty here; it marks where the vault's contents go, below the chest.
        var grid = new SceneNode("VaultContentContainer", vault) { LocalPosition = new Vector3(0, -170, 0) };
        p.VaultContentContainer = grid;
        vault.SetActive(false);
        // A one-unit sprite that gives the flight its target position. It hangs on the popup's
        // root, so scaling the content container does not move it.
        var garden = D.Sprite(b.Node, "Icon_Offer", new Vector3(0, -560, 0), 1, 1, SpriteType.Simple, 0);
        garden.Node.Name = "GardenIcon";
        p.GardenIcon = garden.Node;
    }
}

/// <summary>A portrait for the camp profile: shown, then any tap closes.</summary>
public sealed class ModalSeasonPortraitClaimed : SeasonClaimPopup
{
    public const string Template = "ModalSeasonPortraitClaimed";

    public float MoveToGardenDuration = 0.5f;
    public bool sendToGarden = true;
    public UiLabel? Description, WhereItGoes;

    private Vector3? _properIconPosition;

    public override void Init(PopupDefinition definition)
    {
        BeginInit(definition);
        if (definition is not PortraitClaimedDefinition d) { SeasonPopup.ReportWrongDefinition(this, definition); return; }
        SetText(Title, d.Title);
        SetText(Rarity, d.Rarity);
        SetText(WhereItGoes, d.WhereItGoes);
        // The definition carries no description, so the label is emptied rather than left with
        // earlier text.
        SetText(Description, "");
        ModalSeasonCampObjectClaimed.PutIconBack(ref _properIconPosition, Icon.Node, null);
        sendToGarden = d.SendToGarden;
        Icon.Show(d.IconBlueprint, SeasonQuestRewardType.Portrait, 1f);
        ScheduleEnter();
    }

    public override void OnPointerClick()
    {
        // Closes on any tap, without waiting for the pop-in.
        if (IsVisible) HideAsClosed();
    }

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        // Same panel size as the currency popup; the two texts take the space below the icon.
        var all = Frame<ModalSeasonPortraitClaimed>(b, out var p, 900, 620);
        p.Description = D.Label(all, "Description", 32, D.Ink, new Vector3(0, -130, 0), 800, 80);
        p.WhereItGoes = D.Label(all, "WhereItGoes", 30, Color.FromHex("6b5a50"), new Vector3(0, -220, 0), 800, 60);
    }
}

/// <summary>
/// A reward's picture in a season screen: the object's own icon when the id names an object, else the picture of the
/// reward's kind (an id naming no object is reported once per id and the picture stands in).
/// </summary>
public sealed class SeasonRewardIcon
{
    public SceneNode? Node;
    public UiSprite? Picture;
    public Component_Vitr_DrawnObjectIcon? ObjectIcon;
    public UiSpriteHost? Host;
    /// <summary>
    /// Id of the object drawn in ObjectIcon, or null while the plain picture is showing; it saves
    /// drawing the same object twice.
    /// </summary>
    public string? Shown;
    /// <summary>
    /// Shared by all icons, so an unknown id shown by several popups is reported once for the whole
    /// run.
    /// </summary>
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public static SeasonRewardIcon Build(SceneNode parent, Vector3 at, int size, int depth)
    {
        var icon = new SeasonRewardIcon();
        var n = new SceneNode("Icon", parent) { LocalPosition = at };
        icon.Node = n;
        // The plain picture takes three quarters of the box: a size of 180 gives 135. It and the
        // object icon share one spot, and Show switches on one of them.
        icon.Picture = D.Sprite(n, "Icon_Star", Vector3.Zero, size * 3 / 4, size * 3 / 4, SpriteType.Simple, depth);
        var holder = new SceneNode("ObjectIcon", n);
        icon.Host = holder.AddComponent<UiSpriteHost>();
        icon.Host.Width = size; icon.Host.Height = size; icon.Host.Depth = depth;
        icon.ObjectIcon = holder.AddComponent<Component_Vitr_DrawnObjectIcon>();
        return icon;
    }

    /// <summary>
    /// Null and empty ids are turned away before the lookup, since a dictionary rejects a null key.
    /// </summary>
    public static bool IsObject(string? id) => id is { Length: > 0 } && MatchObjectDefinition.Definitions.ContainsKey(id);

    /// <summary>Shows the reward; objects by their icon, currencies and boosts by their kind's picture.</summary>
    public void Show(string? id, SeasonQuestRewardType type, float scale)
    {
        if (Node is not null) Node.LocalScale = new Vector3(scale, scale, 1);
        // Boosts are left out, so they get their picture even if their id happens to name an
        // object.
        bool isObject = type is SeasonQuestRewardType.CampObject or SeasonQuestRewardType.Portrait or SeasonQuestRewardType.Coin or SeasonQuestRewardType.Wood or SeasonQuestRewardType.Gem
            && IsObject(id);
        // Currencies normally name no object and are not reported. Reported.Add comes last because
        // it also records the id: it returns true the first time and false afterwards, and ids
        // that fail an earlier test must not be recorded.
        if (!isObject && type is SeasonQuestRewardType.CampObject or SeasonQuestRewardType.Portrait && id is { Length: > 0 } && Reported.Add(id))
            GuiManager.ErrorMessage("[Season] The reward " + id + " names no object; its picture stands in.");
        Picture?.Node.SetActive(!isObject);
        ObjectIcon?.Node.SetActive(isObject);
        // Clearing Shown makes the next object draw afresh, even if it is the one shown before
        // this picture.
        if (!isObject) { if (Picture is not null) Picture.SpriteName = ModalSeasonPass.IconOf(type); Shown = null; return; }
        // The scale and the switched nodes are already up to date here, so an unchanged id needs
        // no new drawing.
        if (Shown == id || ObjectIcon is null) return;
        DrawnObject.CreateIcon_ForVitr(id!, ObjectIcon, false);
        Shown = id;
    }

    /// <summary>Sets the icon's transparency, keeping its colours.</summary>
    public void SetAlpha(float alpha)
    {
        // Both parts get the value whichever one is visible, so a later Show that switches between
        // them keeps the same transparency.
        if (Picture is not null) Picture.Alpha = alpha;
        if (Host is not null) Host.Alpha = alpha;
    }
}
