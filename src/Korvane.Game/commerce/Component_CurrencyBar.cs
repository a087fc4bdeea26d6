using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// One currency read-out of the HUD: an icon (the node rewards fly to) and the amount, which steps toward the
/// balance a little each frame after a credit or a charge.
/// </summary>
public sealed class Component_CurrencyBar : Component
{
    public CurrencyID Currency;
    public UiSprite? Icon;
    public UiLabel? AmountLabel;
    /// <summary>Where this bar's amount comes from; the currency's balance unless set.</summary>
    public Func<int>? Source;

    private int shown = -1;
    /// <summary>False when another component on the bar steps its number (the banknote bar's own).</summary>
    public bool StepsOwnAmount = true;

    /// <summary>The bar's green pip (the gem bar's: a prosperity step is ready), and what shows it.</summary>
    public SceneNode? GreenPip;
    public Func<bool>? GreenPipWhen;
    private int pipCheck;

    /// <summary>Shows or hides the green pip.</summary>
    public void SetWeekGreenPip(bool on)
    {
        if (GreenPip is { IsDestroyed: false } p && p.ActiveSelf != on) p.SetActive(on);
    }

    /// <summary>The season's gold pass badge under the coin, stone and energy bars (made by the season when first shown).</summary>
    public SceneNode? GoldPassBadge;
    public UiLabel? GoldPassLabel;

    /// <summary>Shows the season's boost on this bar while its gold pass is owned, or hides it.</summary>
    public void SetGoldPassStatus() => SeasonBarBadges.Apply(this);

    /// <summary>The icon's node: the fly target of this currency's rewards.</summary>
    public SceneNode? IconNode => Icon?.Node;

    /// <summary>The amount on screen now.</summary>
    public int Shown => shown;

    public int Target => Source is { } s ? s() : Currency == CurrencyID.NONE ? 0 : Currencies.GetCurrencyAmount(Currency);

    /// <summary>Shows the balance at once, with no stepping.</summary>
    public void ResetCurrencyProjection()
    {
        shown = Target;
        if (AmountLabel is not null) AmountLabel.Text = shown.ToString("n0");
    }

    protected override void Start() => ResetCurrencyProjection();

    // The coin cap last reported (the seven-day tasks count the coin storage); -1 before the bar's first look.
    private int reportedCap = -1;
    private int capCheck;

    /// <summary>The coin bar reports the coin cap as a game action when it starts and whenever the cap changes.</summary>
    private void ReportCoinCap()
    {
        if (Currency != CurrencyID.Emblems || Source is not null || capCheck-- > 0) return;
        capCheck = 30;
        int cap = Currencies.GetCurrencyCap(CurrencyID.Emblems, true);
        if (cap == reportedCap) return;
        reportedCap = cap;
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.GetAssign, CategoryID.GetCoinStorage, cap);
    }

    protected override void Update()
    {
        // The pip's question walks a short list: asked twice a second, not every frame.
        if (GreenPipWhen is { } when && pipCheck-- <= 0) { pipCheck = 30; SetWeekGreenPip(when()); }
        ReportCoinCap();
        if (!StepsOwnAmount) return;
        int target = Target;
        if (shown < 0) { ResetCurrencyProjection(); return; }
        int before = shown;
        HUD_UpdatePoints.UpdateUINumberIncrementally(AmountLabel, ref shown, 0, target, true, false, null);
        // A changed balance that has come to rest on screen: the camp's situation changed, so its offer is asked anew.
        if (shown != before && shown == target) AmountSettled();
    }

    /// <summary>Runs when the shown amount has stepped to a new balance; the HUD asks for the camp-entry offer.</summary>
    public static Action AmountSettled = static () => InLevel_UIEventHandler.Current?.OnRequestCampEntryOffer();
}
