using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The big pass's HUD button: the countdown to the pass's end under the icon, and the pip of claimable rewards
/// refreshed from the manager once when shown. Whether it shows at all is the manager's HUD gate. It opens the window
/// on its own, when no popup shows, at three moments: the first stage's reward to claim, the last stage reached
/// (each once), and the pass's end (until it is settled). A pass ended with nothing reached and no coupon settles at
/// once; a settled pass retires the button and the shell looks for the next pass.
/// </summary>
public sealed class Component_Vitr_BigPassCheckHudButton : Component
{
    public UiLabel? TimeLabel;
    public Action? RefreshPip;
    private long _shownSeconds = -1;
    private bool isRefreshPip;
    // What the openings act on, kept from the last reading: read again when the manager says the pass changed, or
    // when the pass, its points or the lists it was read from are others than then (a record written directly).
    private bool _stateStale = true, _firstStageClaimable, _maxPointReached;
    private VxEventDefinition? _readPass;
    private int _readPoints, _readClaimCount, _readRewardCount;
    private List<int>? _readClaims;
    private List<VxEventReward>? _readRewards;
    private Action? _onChanged;

    /// <summary>Whether the first stage's reward waits to be claimed, as last read (the answer the openings use).</summary>
    public bool FirstStageClaimable { get { ReadState(); return _firstStageClaimable; } }

    /// <summary>Whether the points have reached the last stage, as last read.</summary>
    public bool MaxPointReached { get { ReadState(); return _maxPointReached; } }

    protected override void Awake()
    {
        base.Awake();
        _onChanged = () => _stateStale = true;
        BigPassCheckManager.Changed += _onChanged;
    }

    protected override void OnDestroy()
    {
        if (_onChanged is not null) BigPassCheckManager.Changed -= _onChanged;
        base.OnDestroy();
    }

    private void ReadState()
    {
        var pass = VxEventManager.eventDefinition;
        int points = VxEventManager.GetCurrentEventCurrency();
        var claims = BigPassCheckManager.NormalClaimedList;
        var rewards = BigPassCheckManager.FreeRewardList;
        if (!_stateStale && ReferenceEquals(pass, _readPass) && points == _readPoints && ReferenceEquals(claims, _readClaims) && claims.Count == _readClaimCount
            && ReferenceEquals(rewards, _readRewards) && rewards.Count == _readRewardCount)
            return;
        _firstStageClaimable = BigPassCheckManager.IsCanClaimedFirstStageReward();
        _maxPointReached = BigPassCheckManager.IsMaxPoint;
        _readPass = pass;
        _readPoints = points;
        _readClaims = claims;
        _readClaimCount = claims.Count;
        _readRewards = rewards;
        _readRewardCount = rewards.Count;
        _stateStale = false;
    }

    /// <summary>Shown exactly while the manager's gate allows it.</summary>
    public static bool ShouldShow() => BigPassCheckManager.CanShowBigPassCheckButton;

    public void OnShown()
    {
        isRefreshPip = false;
        _shownSeconds = -1;
    }

    /// <summary>Opens the pass window stacked (the HUD's opening; tests put theirs here).</summary>
    public static Action OpenWindow = BigPassCheckWindow.Show;

    /// <summary>Any popup on screen holds the button's own openings back.</summary>
    public static Func<bool> AnyPopupShows = DefaultAnyPopupShows;

    private static bool DefaultAnyPopupShows() => PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true };

    internal static void ResetForTests()
    {
        OpenWindow = BigPassCheckWindow.Show;
        AnyPopupShows = DefaultAnyPopupShows;
    }

    protected override void Update()
    {
        base.Update();
        if (BigPassCheckManager.IsBigPassCheckEnd == BPCEndState.Seen) { Retire(); return; }
        if (!isRefreshPip)
        {
            Component_Vitr_BigPassCheck.RefreshPipState();
            RefreshPip?.Invoke();
            isRefreshPip = true;
        }
        // The engine carries one live event at a time: the button acts only while that event is the pass.
        if (VxEventManager.eventDefinition is not { } d || !IsThePass(d)) return;
        var left = d.GetTimeUntilEventEnds();
        long seconds = (long)left.TotalSeconds;
        if (TimeLabel is not null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            Span<char> text = stackalloc char[VxEventDefinition.ClockChars];
            TimeLabel.ShowChars(seconds <= 0 ? default : text[..VxEventDefinition.WriteTimeSpanWithUnitsDays(text, left)]);
        }
        if (AnyPopupShows()) return;
        if (seconds <= 0) { AtTheEnd(); return; }
        if (BigPassCheckManager.IsShowGoldCoupon == BPCShowGoldCoupon.None && MaxPointReached)
        {
            BigPassCheckManager.IsShowGoldCoupon = BPCShowGoldCoupon.CanShow;
            OpenWindow();
            return;
        }
        if (FirstStageClaimable && BigPassCheckManager.IsFirstRewardCanClaim == BPCRewardCanClaimState.None)
        {
            BigPassCheckManager.IsFirstRewardCanClaim = BPCRewardCanClaimState.CanShow;
            OpenWindow();
        }
    }

    private static bool IsThePass(VxEventDefinition d)
    {
        string? id = d.GetID();
        return BigPassCheckManager.FreeRewardList.Count > 0 && id is not null
            && (id == BigPassCheckManager.BigPassCheckId || id == BigPassCheckManager.BigPassCheckNewPersonId);
    }

    /// <summary>The pass's time is over: nothing reached and no coupon settles at once, else the window opens on its end dialogue.</summary>
    private void AtTheEnd()
    {
        var first = BigPassCheckManager.GetFreeRewardByStage(1);
        if (BigPassCheckManager.CurrentStage <= 1 && (first is null || BigPassCheckManager.CurrentProgress < first.Point) && !BigPassCheckManager.IsBuyGoldCoupon)
            BigPassCheckManager.Settlement();
        if (BigPassCheckManager.IsBigPassCheckEnd == BPCEndState.Seen) { Retire(); return; }
        if (BigPassCheckManager.IsBigPassCheckEnd == BPCEndState.None) BigPassCheckManager.IsBigPassCheckEnd = BPCEndState.CanShow;
        OpenWindow();
    }

    /// <summary>Settled: the button goes, the HUD closes the gap, and the shell offers the next configured pass.</summary>
    private void Retire()
    {
        Node.SetActive(false);
        try { BigPassCheckManager.LayOutHudButtons(); } catch (Exception e) { GuiManager.ErrorMessage(e, BigPassCheckManager.Tag + "Laying the HUD out failed"); }
        try { Game.CheckBigPassConfig(); } catch (Exception e) { GuiManager.ErrorMessage(e, BigPassCheckManager.Tag + "Looking for the next pass failed"); }
    }

    /// <summary>How wide the countdown's text and the caption over it may run (the HUD's units).</summary>
    public const int TimeTextWidth = 150;

    /// <summary>Adds the countdown to the HUD's big pass button.</summary>
    public static Component_Vitr_BigPassCheckHudButton Attach(SceneNode button, Action refreshPip)
    {
        var c = button.AddComponent<Component_Vitr_BigPassCheckHudButton>();
        c.RefreshPip = refreshPip;
        // The countdown takes the button's foot; icon and caption move up to make room.
        if (button.Find("Icon") is { } icon)
        {
            icon.LocalPosition = new Vector3(0, 42, 0);
            if (icon.GetComponent<UiSprite>() is { } s) { s.Width = 52; s.Height = 52; }
        }
        // The caption sits whole between the icon and the countdown's bar within the button's edges, at its own size:
        // a name of two words ("Passe grande") takes two lines there rather than shrinking on one.
        if (button.Find("Caption") is { } caption)
        {
            caption.LocalPosition = new Vector3(0, -8, 0);
            if (caption.GetComponent<UiLabel>() is { } l) { l.Height = 68; l.Width = 136; l.Alignment = TextAlignment.MiddleCenter; }
        }
        // The countdown's days, hours, minutes and seconds stay readable (11 pixels at 720 lines) in the button's width.
        var back = D.Sprite(button, "Bar_Frame", new Vector3(0, -58, 0), TimeTextWidth + 4, 30, SpriteType.Sliced, 8);
        back.Node.Name = "TimeBack";
        c.TimeLabel = D.Label(back.Node, "TimeLabel", 23, Color.White, new Vector3(0, 1, 0), TimeTextWidth, 30);
        c.TimeLabel.Depth = 9;
        c.TimeLabel.Overflow = LabelOverflow.ShrinkContent;
        return c;
    }
}
