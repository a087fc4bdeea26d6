using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The season button of the HUD: hidden while no season can be played, else the teaser countdown, the creature power
/// still needed, the active quest's count, a claim badge, a countdown to the next quest, the bonus count or finished;
/// offline with a trusted-clock problem. A press opens the intro, the offline notice or the season pass screen, and
/// the button opens the intro or the pass screen by itself once per run when a popup may show.
/// </summary>
public sealed class Component_Kesh_SeasonPassHUD : Component
{
    public const string IntroTemplate = "ModalSeasonIntro";

    public static Component_Kesh_SeasonPassHUD? Instance { get; private set; }

    public SceneNode? HudContainer, ContainerClaim, ContainerQuestProgress, ContainerPowerNotEnough, ContainerOffline, ContainerWait, IconContainer, BgContainer;
    public UiLabel? LabelPower, LabelProgress, LabelCountdown, SpeedBadge;
    /// <summary>Flashes over the button when a bonus quest puts a reward into the vault.</summary>
    public UiSprite? _bonusRewardIndicator;
    // Seconds since the flash began; negative while none runs.
    private float _flashTime = -1;
    public const float FlashIn = 0.25f, FlashHold = 1.5f, FlashOut = 0.25f;
    public UiSprite? Background, Icon;

    // The season's own icon and background, made from the templates its configuration names.
    private SceneNode? _icon, _bg;

    private SeasonPassHUDState _state = SeasonPassHUDState.Disabled;
    private bool _showIntro, _showSeasonPass, _subscribed, _isDirty;
    private float _secondTimer = 1f;
    private long _lastCountdown = long.MinValue, _lastProgress = long.MinValue, _lastPower = long.MinValue;

    public SeasonPassHUDState State => _state;

    /// <summary>Whether the season's button may show at all (a feature gate of the HUD).</summary>
    public static bool FeatureOpen => HudFeatures.IsBuilt(HudFeature.SeasonPass);

    /// <summary>Puts the button on the HUD once (top left in the camp, bottom left in levels) and refreshes it.</summary>
    public static void Attach(InLevel_UIEventHandler hud)
    {
        SeasonGoldPassRedeemHelper.CheckGoldPassRedeemWaiting();
        bool home = InLevel_UIEventHandler.InHome;
        var corner = home ? hud.TopLeft : hud.BottomLeft;
        if (corner is null) return;
        var existing = corner.Find("SeasonPassButton")?.GetComponent<Component_Kesh_SeasonPassHUD>();
        if (existing is null)
        {
            SceneNode.Destroy((home ? hud.BottomLeft : hud.TopLeft)?.Find("SeasonPassButton"));
            existing = Build(corner, home ? new Vector3(440, -312, 0) : new Vector3(640, 173, 0));
            // In the camp the button stands beside the task list, past the HUD's left strip: the fog labels keep clear of it.
            if (home && existing.Background is { } back) FogLabelLayout.KeepClearOfHud(back);
        }
        Instance = existing;
        existing.Subscribe();
        existing.RefreshState();
        // The screen's reward pictures are made while the camp plays, ahead of its first open.
        if (home) SeasonPassArt.MakeAhead();
    }

    private static Component_Kesh_SeasonPassHUD Build(SceneNode corner, Vector3 at)
    {
        var n = new SceneNode("SeasonPassButton", corner) { LocalPosition = at };
        var c = n.AddComponent<Component_Kesh_SeasonPassHUD>();
        c.HudContainer = n;
        c.Background = D.Sprite(n, "Button_Orange", Vector3.Zero, 150, 150, SpriteType.Sliced, 2);
        c.BgContainer = ArtHolder(n, "BgContainer", Vector3.Zero, 124, 2);
        c.IconContainer = ArtHolder(n, "IconContainer", new Vector3(0, 12, 0), 104, 3);
        c.Icon = D.Sprite(c.IconContainer, "Icon_Star", Vector3.Zero, 104, 104, SpriteType.Simple, 3);
        c.ContainerQuestProgress = Container(n, "ContainerQuestProgress", out c.LabelProgress);
        c.ContainerPowerNotEnough = Container(n, "ContainerPowerNotEnough", out c.LabelPower);
        D.Sprite(c.ContainerPowerNotEnough, "Icon_RavoviduPower", new Vector3(-62, -58, 0), 40, 40, SpriteType.Simple, 7);
        c.ContainerWait = Container(n, "ContainerWait", out c.LabelCountdown);
        c.ContainerClaim = D.Sprite(n, "Icon_Check", new Vector3(52, 52, 0), 60, 60, SpriteType.Simple, 8).Node;
        c.ContainerOffline = D.Sprite(n, "Icon_Cross", new Vector3(52, 52, 0), 60, 60, SpriteType.Simple, 8).Node;
        c.SpeedBadge = D.Label(n, "SpeedBadge", 30, Color.White, new Vector3(-50, 58, 0), 90, 40);
        c.SpeedBadge.Depth = 8; c.SpeedBadge.Effect = LabelEffect.Outline; c.SpeedBadge.EffectColor = D.Ink;
        c._bonusRewardIndicator = D.Sprite(n, "Icon_Offer", new Vector3(0, 95, 0), 70, 70, SpriteType.Simple, 9);
        c._bonusRewardIndicator.Node.SetActive(false);
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.92f, 0.92f, 1);
        b.OnClick.Add(c.OnClick);
        c.Apply();
        return c;
    }

    /// <summary>A box the season's artwork is drawn in, fitted to its size, in front of the widgets of its depth.</summary>
    private static SceneNode ArtHolder(SceneNode parent, string name, Vector3 at, int size, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at };
        var host = n.AddComponent<UiSpriteHost>();
        host.Width = size; host.Height = size; host.Depth = depth;
        return n;
    }

    /// <summary>
    /// Makes the season's icon and background from the templates the configuration names, once, and again when a
    /// new configuration names others. Without them the plain star stands in.
    /// </summary>
    internal void PrepareIcon(ISeasonConfigService? config)
    {
        // A button gone with its HUD (the HUD is rebuilt at a switch) has nothing left to draw the artwork in.
        if (!Node.IsAlive()) return;
        var iconTemplate = config?.GetFreeIcon();
        var bgTemplate = config?.GetHudBg();
        if (_icon is not null || _bg is not null)
        {
            bool renamed = (iconTemplate is not null && _icon is not null && _icon.Name != iconTemplate.Name)
                || (bgTemplate is not null && _bg is not null && _bg.Name != bgTemplate.Name);
            if (renamed)
            {
                SceneNode.Destroy(_icon);
                SceneNode.Destroy(_bg);
                _icon = _bg = null;
            }
        }
        if (_icon is null && iconTemplate is not null && IconContainer is not null)
            _icon = Templates.Instantiate(iconTemplate, IconContainer);
        if (_bg is null && bgTemplate is not null && BgContainer is not null)
            _bg = Templates.Instantiate(bgTemplate, BgContainer);
        Icon?.Node.SetActive(_icon is null);
    }

    /// <summary>The season's icon made from its template, when there is one.</summary>
    public SceneNode? SeasonIcon => _icon;
    public SceneNode? SeasonBackground => _bg;

    private static SceneNode Container(SceneNode parent, string name, out UiLabel label)
    {
        var n = new SceneNode(name, parent);
        // Wide enough for the longest countdown ("2d 13:59:42") at its own size.
        var band = D.Sprite(n, "Panel_Blue", new Vector3(0, -58, 0), 196, 50, SpriteType.Sliced, 6);
        band.Color = new Color(0.2f, 0.2f, 0.35f, 0.9f);
        label = D.Label(n, "Label", 28, Color.White, new Vector3(0, -58, 0), 188, 46);
        label.Depth = 7;
        return n;
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        SeasonManager.OnQuestCompleted += _ => RefreshState();
        SeasonManager.OnQuestAssigned += _ => RefreshState();
        SeasonManager.OnBonusQuestCompleted += RefreshState;
        SeasonManager.OnBonusQuestCompleted += FlashBonusReward;
        SeasonManager.OnBonusQuestAssigned += RefreshState;
        SeasonManager.OnQuestProgressUpdated += (_, _, _) => RefreshState();
        SeasonManager.OnRewardClaimed += (_, _, _, _) => RefreshState();
        SeasonManager.OnSeasonConfigFetched += _ => RefreshState();
        SeasonManager.OnPurchaseGoldPassSuccess += RefreshState;
        SeasonManager.OnSeasonStarted += _ => { RegistShowSeasonPass(); RefreshState(); };
        SeasonManager.OnSeasonTeasered += _ => { RegistShowSeasonIntro(); RefreshState(); };
        SeasonManager.OnSeasonOver += _ =>
        {
            SeasonManager.FetchSeasonConfig(s => SeasonManager.LoadProgress(s?.Id), null);
            RefreshState();
        };
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void RegistShowSeasonIntro() => _showIntro = true;
    public void RegistShowSeasonPass() => _showSeasonPass = true;

    /// <summary>Recomputes the state from the season manager and shows it; hidden on the world map and where the feature is closed.</summary>
    public void RefreshState()
    {
        if (HudContainer is null) return;
        if (Game.InWorld || !FeatureOpen) { HudContainer.SetActive(false); return; }
        SeasonBarBadges.Refresh(InLevel_UIEventHandler.Current);
        var facts = SeasonPassHudRules.Gather();
        if (facts.HasFreeIcon) PrepareIcon(SeasonManager.ConfigService());
        var (state, rule) = SeasonPassHudRules.Decide(facts);
        EngineLog.Debug("[SeasonPassHUD SetState] " + rule.ToString(CultureInfo.InvariantCulture) + " : " + state);
        SetState(state);
    }

    public void SetState(SeasonPassHUDState state)
    {
        if (state is SeasonPassHUDState.Progress or SeasonPassHUDState.ProgressGolden or SeasonPassHUDState.Claimable or SeasonPassHUDState.WaitForNextQuest
            or SeasonPassHUDState.Finished or SeasonPassHUDState.BonusProgress or SeasonPassHUDState.BonusProgressGolden) _showSeasonPass = true;
        else if (state is SeasonPassHUDState.NotEnoughMagicPower or SeasonPassHUDState.Teaser) _showIntro = true;
        if (state != _state)
        {
            EngineLog.Info("[SeasonPassHUD] Setting state to: " + state);
            _state = state;
        }
        Apply();
        PerStateUpdate();
    }

    private void Apply()
    {
        bool shown = _state != SeasonPassHUDState.Disabled;
        HudContainer?.SetActive(shown);
        if (!shown) return;
        ContainerClaim?.SetActive(_state == SeasonPassHUDState.Claimable);
        ContainerOffline?.SetActive(_state == SeasonPassHUDState.Offline);
        ContainerPowerNotEnough?.SetActive(_state == SeasonPassHUDState.NotEnoughMagicPower);
        ContainerWait?.SetActive(_state is SeasonPassHUDState.WaitForNextQuest or SeasonPassHUDState.Teaser);
        ContainerQuestProgress?.SetActive(_state is SeasonPassHUDState.Progress or SeasonPassHUDState.ProgressGolden or SeasonPassHUDState.Finished
            or SeasonPassHUDState.BonusProgress or SeasonPassHUDState.BonusProgressGolden);
        bool gold = SeasonManager.HasGoldPass();
        if (Background is not null) Background.SpriteName = gold ? "Button_Orange" : "Button_Blue";
        if (Icon is not null) Icon.Color = _state == SeasonPassHUDState.Offline ? new Color(0.6f, 0.6f, 0.6f, 1f) : gold ? Color.FromHex("ffd84a") : Color.White;
        if (SpeedBadge is not null)
        {
            float speed = SeasonManager.GetBoost(SeasonBoostType.SpeedBoost);
            bool badge = speed > 1.001f && _state != SeasonPassHUDState.Offline;
            SpeedBadge.Node.SetActive(badge);
            if (badge) SetText(SpeedBadge, "x" + speed.ToString("0.0", CultureInfo.InvariantCulture));
        }
    }

    private void PerStateUpdate()
    {
        var progress = SeasonManager.ProgressService();
        switch (_state)
        {
            case SeasonPassHUDState.NotEnoughMagicPower:
                int have = Math.Max(SeasonManager.CampPower(), SeasonManager.HighestPower());
                int need = SeasonManager.ConfigService()?.GetCreaturePowerThreshold() ?? 0;
                SetCount(LabelPower, ref _lastPower, have, need);
                break;
            case SeasonPassHUDState.Progress:
            case SeasonPassHUDState.ProgressGolden:
                if (progress?.GetActiveQuestProgress() is { } a && SeasonManager.GetQuest(a.Id) is { } q)
                    SetCount(LabelProgress, ref _lastProgress, a.Progress, q.Target);
                break;
            case SeasonPassHUDState.BonusProgress:
            case SeasonPassHUDState.BonusProgressGolden:
                if (progress?.GetActiveBonusQuestProgress() is { } b)
                    SetCount(LabelProgress, ref _lastProgress, b.Progress, b.Target);
                break;
            case SeasonPassHUDState.Finished:
                if (SeasonManager.GetQuests() is { Count: > 0 } all)
                    SetCount(LabelProgress, ref _lastProgress, all[^1].Target, all[^1].Target);
                break;
            case SeasonPassHUDState.WaitForNextQuest:
                if (progress is not null)
                    SetCountdown(LabelCountdown, ref _lastCountdown, progress.GetNextQuestUnlockDate() - Now());
                break;
            case SeasonPassHUDState.Teaser:
                if (SeasonManager.ConfigService() is { } c)
                    SetCountdown(LabelCountdown, ref _lastCountdown, c.GetSeasonStart() - Now());
                break;
        }
    }

    private static DateTime Now() => Zarvo.Framework.Core.ServerTime.UtcNow.UtcDateTime;

    // The labels are written, and their texts made, only when what they show changed.
    private static void SetCount(UiLabel? label, ref long last, int value, int of)
    {
        long key = ((long)value << 32) | (uint)of;
        if (label is null || key == last) return;
        last = key;
        label.Text = value.ToString(CultureInfo.InvariantCulture) + "/" + of.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetCountdown(UiLabel? label, ref long last, TimeSpan left)
    {
        long seconds = Math.Max(0, (long)Math.Floor(left.TotalSeconds));
        if (label is null || seconds == last) return;
        last = seconds;
        Span<char> text = stackalloc char[SeasonPassHudRules.TimeChars];
        label.ShowChars(text[..SeasonPassHudRules.WriteTime(text, left)]);
    }

    private static void SetText(UiLabel label, string text)
    {
        if (label.Text != text) label.Text = text;
    }

    /// <summary>
    /// Whether a popup may open now: in a level or at home, not visiting, nothing showing and no guide running. The
    /// popup manager still names the last popup it showed once its queue ran empty, so "showing" asks the queue.
    /// </summary>
    public static bool CanShowPopupNow() =>
        Game.InLevelOrHome && !Game.InFriendCamp && PopupManager.Instance is { AreAnyPopupsShowing: false } && GuideManager.Instance is not { isGuideStart: true };

    public void OnClick()
    {
        if (!CanShowPopupNow() && PopupManager.Instance is { AreAnyPopupsShowing: true }) { EngineLog.Info("[SeasonPassHUD] Is in guide. Ignore click"); return; }
        switch (_state)
        {
            case SeasonPassHUDState.Disabled: return;
            case SeasonPassHUDState.NotEnoughMagicPower:
            case SeasonPassHUDState.Teaser:
                Show(IntroTemplate, PopupAdditionMode.STACK);
                return;
            case SeasonPassHUDState.Offline:
                PopupManager.Instance?.ShowPopup(new OffLineDefinition(null), PopupAdditionMode.STACK);
                return;
            default:
                ModalSeasonPass.Show(PopupAdditionMode.STACK);
                return;
        }
    }

    private static void Show(string template, PopupAdditionMode mode)
    {
        if (!Templates.Exists(template)) { GuiManager.ErrorMessage("[SeasonPassHUD] No screen " + template + " yet."); return; }
        PopupManager.Instance?.ShowPopup(template, mode);
    }

    /// <summary>A bonus quest was done: the vault's mark fades in over the button, stays a moment and fades out.</summary>
    public void FlashBonusReward()
    {
        if (_bonusRewardIndicator is null) return;
        _flashTime = 0;
        _bonusRewardIndicator.Alpha = 0;
        _bonusRewardIndicator.Node.SetActive(true);
    }

    /// <summary>The mark's opacity a given time into the flash; 0 once it is over.</summary>
    public static float FlashAlpha(float t) =>
        t < 0 ? 0 : t < FlashIn ? t / FlashIn : t < FlashIn + FlashHold ? 1 : t < FlashIn + FlashHold + FlashOut ? 1 - (t - FlashIn - FlashHold) / FlashOut : 0;

    private void StepFlash()
    {
        if (_bonusRewardIndicator is null) { _flashTime = -1; return; }
        _flashTime += Time.DeltaTime;
        _bonusRewardIndicator.Alpha = FlashAlpha(_flashTime);
        if (_flashTime < FlashIn + FlashHold + FlashOut) return;
        _flashTime = -1;
        _bonusRewardIndicator.Node.SetActive(false);
    }

    protected override void Update()
    {
        if (_flashTime >= 0) StepFlash();
        // The clock going untrusted (or trusted again) changes the state at once, not at the next season event.
        bool dirty = !SeasonManager.ClockTrusted();
        if (dirty != _isDirty)
        {
            _isDirty = dirty;
            RefreshState();
        }
        _secondTimer -= Time.DeltaTime;
        if (_secondTimer > 0) return;
        _secondTimer = 1f;
        if (_state == SeasonPassHUDState.Disabled) return;
        // Counts change through the season's events; only the countdowns move with the clock.
        if (_state is SeasonPassHUDState.WaitForNextQuest or SeasonPassHUDState.Teaser) PerStateUpdate();
        // The day login's run opens the screens at its own turn when it is still to come to it.
        if ((_showIntro || _showSeasonPass) && !OperationalActivityPopupManager.DayLoginTakesTurnOf(DayLoginEntry)) OpenByItselfNow();
    }

    /// <summary>The name of the season's turn among the day-login popups.</summary>
    public const string DayLoginEntry = "SeasonPass";

    /// <summary>
    /// Gives the season a turn among the day-login popups, where the configuration hands its list out (after the
    /// packs, offers and promotions, before the scratch card): at that turn the button opens the intro or the pass
    /// screen as its own check would, so the day login shows them in the same place whichever second the check meets.
    /// </summary>
    public static void TakeDayLoginTurn() =>
        OperationalActivityPopupManager.Register(OperationalActivityPopupType.DayLogin, new AutoPopupEntry(DayLoginEntry, WantsToOpenNow, static () => Instance?.OpenByItselfNow()));

    private static bool WantsToOpenNow() => Instance is { } hud && (hud._showIntro || hud._showSeasonPass) && MayOpenByItself();

    private void OpenByItselfNow()
    {
        IntroCheck();
        SeasonPassCheck();
    }

    // Back from the background the clock waits for its next sync: a shown button goes offline until then.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !SeasonManager.ServicesReady() || SeasonManager.ConfigService()?.IsConfigLoaded() != true || SeasonManager.ClockTrusted()) return;
        if (_state is SeasonPassHUDState.Disabled or SeasonPassHUDState.Offline) return;
        EngineLog.Debug("[SeasonPassHUD SetState] 19 : Offline");
        SetState(SeasonPassHUDState.Offline);
    }

    /// <summary>
    /// Whether the button may open a screen by itself now: in a level or at home, not visiting, no popup showing, no
    /// deferred HUD action waiting (outside a challenge level), no tome tip or guide headline tip up, no guide running
    /// (a feature guide, the opening guide's forced part, the first level's guided run, or the camp's daily chest to
    /// the world map's step) and no guide mask up, and the second hope-flower guide
    /// not due, no reward delivery holding the automatic popups back, and no finger on the board.
    /// </summary>
    public static bool MayOpenByItself() =>
        OpenByItself && OperationalActivityPopupManager.ShouldShow && Game.InLevelOrHome && !Game.IsChangingScenes && !Game.InFriendCamp && PopupManager.Instance is not { AreAnyPopupsShowing: true }
        && !(InLevel_UIEventHandler.Current is { ActionCount: > 0 } && !Game.InAChallengeArea)
        && !TomeTipWindow.IsShowing && !HeadlineTipShowing() && GuideLetsGo() && !GuideMask.HasMaskNow && !GuideManager.IsHopFLowerTwoGuide
        && !OperationalActivityPopupManager.PlayerHandling();

    /// <summary>The button's own check opens a screen only while this arrival has room for one more popup of its own.</summary>
    private static bool ArrivalHasRoom() => OperationalActivityPopupManager.HasRoomFor(AutoPopupKind.Notice);

    /// <summary>Off for a run that plays a script of its own road (the button still opens the screens).</summary>
    public static bool OpenByItself = true;

    private static bool GuideLetsGo() =>
        GuideManager.Instance is not { } g || !g.isGuideStart && (g.currentStep == GuideStep.StepNone || g.IsForceStepComplete) && !g.InFirstLevelGuidedRun
        && !g.InCampGuidedBeat;

    private static bool HeadlineTipShowing() =>
        GuideForHeadLineTip.Current is { IsDestroyed: false } tip && (tip.ChallengeTip is { ActiveInHierarchy: true } || tip.notEnergyPopup is { ActiveInHierarchy: true });

    private void IntroCheck()
    {
        if (!_showIntro) return;
        if (SeasonManager.HasSeenIntro() || _state is not (SeasonPassHUDState.NotEnoughMagicPower or SeasonPassHUDState.Teaser)) { _showIntro = false; return; }
        if (!MayOpenByItself() || !ArrivalHasRoom()) return;
        _showIntro = false;
        if (!Templates.Exists(IntroTemplate) || PopupManager.Instance!.IsPopupQueued(IntroTemplate)) return;
        SeasonManager.SeeIntro();
        PopupManager.Instance.ShowPopup(IntroTemplate, PopupAdditionMode.ENQUEUE);
        OperationalActivityPopupManager.CountOpened(AutoPopupKind.Notice);
    }

    private void SeasonPassCheck()
    {
        if (!_showSeasonPass) return;
        if (SeasonManager.HasSeenSeasonPass() || _state is SeasonPassHUDState.Disabled or SeasonPassHUDState.NotEnoughMagicPower or SeasonPassHUDState.Offline
            or SeasonPassHUDState.NoProgress or SeasonPassHUDState.Teaser) { _showSeasonPass = false; return; }
        if (!MayOpenByItself() || !ArrivalHasRoom()) return;
        _showSeasonPass = false;
        if (PopupManager.Instance!.IsPopupQueued(ModalSeasonPass.Template)) return;
        ModalSeasonPass.Show(PopupAdditionMode.ENQUEUE);
        OperationalActivityPopupManager.CountOpened(AutoPopupKind.Notice);
    }
}
