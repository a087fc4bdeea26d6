using System.Collections;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The clock of a chapter level's challenge zone: one component of the level scene with its own per-frame update.
/// It counts down while the level plays, pauses with it, announces the time-up, sells extra time (the first extra
/// time of a player's life is free), resets the zone when the player gives up, and runs the one-time hint that
/// leads to the shop when time runs short.
/// </summary>
public sealed class VxChallengeLevelController : Component
{
    public enum LevelState { Intro = 0, Running = 1, Paused = 2, Finished = 3, Disabled = 4 }
    public enum TutorialState { ShowingGameTip = 0, ShowShopButton = 1, ShopIsOpen = 2, Disabled = 3 }

    public const string ShopTipId = "Tip_Challenge_Levels_Shop";
    public const string BuyTimeTemplate = "ModalBuyTime";
    public const int BaseTimeCost = 200;
    public const float TimeUpBelow = 0.2f;

    public TutorialState ShopTutorialState = TutorialState.Disabled;
    public LevelState levelState = LevelState.Intro;
    private float totalTimeInSeconds;
    private float timeLeftInSeconds = -1;
    private int numPurchasesMade;

    /// <summary>The player has used the one free time purchase; kept in the player data.</summary>
    public static bool hasReceivedFreeTimeBoost;

    /// <summary>A restore from the level save made before the clock of the loaded level existed.</summary>
    private static (float TimeLeft, int Purchases)? s_pendingRestore;

    public float TimeLeftInSeconds => timeLeftInSeconds;
    public float TotalTimeInSeconds => totalTimeInSeconds;
    public int NumPurchasesMade => numPurchasesMade;
    public float TotalTimeTaken => totalTimeInSeconds - timeLeftInSeconds;
    public LevelState State => levelState;

    private static VxChallengeLevelController? s_current;

    /// <summary>
    /// The clock of the loaded level scene, if it has one; never logs. The clock registers itself as it wakes, so the
    /// level's call on every frame costs no search of the scene (a camp has no clock).
    /// </summary>
    public static VxChallengeLevelController? Current => s_current.IsAlive() ? s_current : null;

    /// <summary>The clock of the loaded level scene, made on a node of its own when the scene has none yet.</summary>
    public static VxChallengeLevelController Ensure()
    {
        if (Current is { } clock) return clock;
        return new SceneNode("ChallengeClock").AddComponent<VxChallengeLevelController>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    protected override void Awake()
    {
        if (!s_current.IsAlive()) s_current = this;
        if (s_pendingRestore is { } saved)
        {
            s_pendingRestore = null;
            SetSavedData(saved.TimeLeft, saved.Purchases);
        }
    }

    // ------------------------------------------------------------------ starting and stopping

    /// <summary>Starts the clock with a limit; the time restored from the save is kept unless this start is a reset.</summary>
    public void Init(float totalTime, bool isReset)
    {
        totalTimeInSeconds = totalTime;
        if (timeLeftInSeconds < 0 || isReset) timeLeftInSeconds = totalTime;
        ChallengeClockSeams.ShowTimer(true);
        levelState = LevelState.Running;
    }

    public void StartTimer() => levelState = LevelState.Running;

    public void SetAsDisabled() => levelState = LevelState.Disabled;

    public void Deactivate()
    {
        ChallengeClockSeams.ShowTimer(false);
        levelState = LevelState.Disabled;
    }

    /// <summary>The running level's call on every playing frame; a finished or disabled clock stays as it is.</summary>
    public void SetPaused(bool isPaused)
    {
        if (levelState is LevelState.Finished or LevelState.Disabled) return;
        levelState = isPaused ? LevelState.Paused : LevelState.Running;
    }

    /// <summary>
    /// Restores the time left and the paid purchases from the level save. A broken time (negative other than the
    /// record's own "not set", or not finite) starts from the full limit; a negative count reads 0. Both are reported.
    /// </summary>
    public void SetSavedData(float timeLeft, int purchases)
    {
        if (!float.IsFinite(timeLeft) || timeLeft < 0 && timeLeft != -1f)
        {
            GuiManager.ErrorMessage("Challenge clock: the saved time left " + timeLeft.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " cannot be used; the challenge starts from its full time.");
            timeLeft = -1;
        }
        if (purchases < 0)
        {
            GuiManager.ErrorMessage("Challenge clock: the saved count of time purchases " + purchases + " is negative; it reads 0.");
            purchases = 0;
        }
        timeLeftInSeconds = timeLeft;
        numPurchasesMade = purchases;
    }

    public bool IsTimeUp => timeLeftInSeconds < TimeUpBelow;

    public void AwardMoreTime(float seconds)
    {
        levelState = LevelState.Running;
        timeLeftInSeconds += seconds;
    }

    // ------------------------------------------------------------------ the frame

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>One frame of the clock.</summary>
    internal void Tick(float dt)
    {
        if (levelState == LevelState.Disabled) return;
        if (levelState == LevelState.Paused && ShopTutorialState == TutorialState.ShowingGameTip) FollowUpShopHint();
        if (levelState == LevelState.Running)
        {
            timeLeftInSeconds -= dt;
            // With no limit (a start level's only zone) there is no time to run short of, so no shop hint.
            if (totalTimeInSeconds > 0 && (double)totalTimeInSeconds * 0.3 >= timeLeftInSeconds) TryStartShopHint();
            if (timeLeftInSeconds < 0)
            {
                StartRoutine(TimeUpRoutine());
                levelState = LevelState.Finished;
            }
            if (timeLeftInSeconds < 0) timeLeftInSeconds = 0;
        }
        ChallengeClockSeams.PushTimer(timeLeftInSeconds, totalTimeInSeconds, levelState == LevelState.Paused);
        if (ShopTutorialState == TutorialState.ShopIsOpen && !ChallengeClockSeams.ShopShowing()) ShopTutorialState = TutorialState.Disabled;
    }

    /// <summary>The banner, the sound and a second's wait; then, if the level still plays its challenge, the time-up popup.</summary>
    private IEnumerator TimeUpRoutine()
    {
        // A clock started with no limit (a start level's only zone) ends quietly: there was no time to run out of.
        if (totalTimeInSeconds <= 0) yield break;
        EngineLog.Info("Showing time up banner");
        ChallengeClockSeams.TimeUpBanner(ChallengeClockSeams.Banner.Show);
        LevelHooks.PlaySound(nameof(SoundClipId.SFX_Challenge_OutOfTime));
        LevelHooks.FadeOutMusic();
        yield return new WaitForSeconds(1f);
        if (!Game.InAChallengeArea) yield break;
        if (Game.CurrentLevel is { State: LevelStateID.Playing })
        {
            ChallengeClockSeams.TimeUpBanner(ChallengeClockSeams.Banner.Hide);
            ChallengeClockSeams.ShowTimeUpPopup();
        }
        else ChallengeClockSeams.TimeUpBanner(ChallengeClockSeams.Banner.Remove);
    }

    // ------------------------------------------------------------------ extra time

    /// <summary>Gems for the next extra time: free once in a player's life, then 200, 400 and 800 for every further one.</summary>
    public int GetTimeBoostCost() => hasReceivedFreeTimeBoost ? BaseTimeCost << Math.Min(numPurchasesMade, 2) : 0;

    public float GetTimeAwarded() => Game.CurrentLevel?.Data.ChallengeTimeLimitSecondsPurchase ?? 60f;

    /// <summary>The accept action of the buy-time and time-up popups.</summary>
    public void OnExtraTimePurchased()
    {
        int cost = GetTimeBoostCost();
        float award = GetTimeAwarded();
        if (!Currencies.CanAfford(CurrencyID.Premium, cost))
        {
            ChallengeClockSeams.QueueBuyTime(new PopupDefinition(BuyTimeTemplate).SetOnAccept(OnExtraTimePurchased).SetOnCloseOrCancel(OnExtraTimeCancelled));
            Currencies.ShowNotEnoughPremiumCurrency(false);
            return;
        }
        if (cost > 0 && !Currencies.TryCharge(CurrencyID.Premium, cost, EnumEconSpendType.BUY_TIME)) return;
        if (hasReceivedFreeTimeBoost) numPurchasesMade++;
        else SetFreeTimeBoostUsed();
        levelState = LevelState.Running;
        timeLeftInSeconds += award;
        LevelHooks.PlaySound(nameof(SoundClipId.SFX_Challenge_TimeAdded));
        ChallengeClockSeams.FadeInMusic();
        // The purchase count rides in the level record; leaving without a result is counted apart, on leaving.
        ChallengeClockSeams.SaveLevel();
    }

    /// <summary>Giving up after the time is up: the zone is reset with its fog, and its fog offers the challenge again.</summary>
    public void OnExtraTimeCancelled()
    {
        if (!IsTimeUp) return;
        if (Game.CurrentLevel is not { } level) return;
        level.ResetZoneAndCreateFog(() =>
        {
            if (DrawnObject.CurrentBoard?.FogMap is { } fog && fog.FogAreas.TryGetValue(level.WaitUnlockFogAreaId, out var area) && area is not null)
            {
                area.Tapped();
                return;
            }
            // The board restores the zone's fog as data only, with no fog area to tap: the intro is offered at once,
            // and its start moves the level on as a cleared fog would.
            ChallengeClockSeams.OfferIntro(new PopupDefinition(ChallengeScreens.IntroTemplate).SetOnAccept(() => ReopenZone(level)));
        });
    }

    /// <summary>The challenge zone opens again after a paid intro: the level goes on to it as when its fog clears.</summary>
    private static void ReopenZone(Level level)
    {
        // The fog restored as data goes again, or a reload would lay it back over the open zone.
        if (DrawnObject.CurrentBoard?.FogMap is { } fog)
        {
            var grid = fog.GetFogMapData();
            for (int x = 0; x < grid.Length; x++)
                for (int y = 0; y < grid[x].Length; y++)
                    if (grid[x][y] == level.WaitUnlockFogAreaId) fog.Set(x, y, FogGroupID.NONE);
        }
        level.SetState(LevelStateID.CompleteZone);
        level.m_completeZoneStateID = CompleteZoneStateID.UnlockNext;
    }

    public static void SetFreeTimeBoostUsed()
    {
        hasReceivedFreeTimeBoost = true;
        ChallengeClockSeams.SavePlayerData();
    }

    public static void OnSave(SaveData_PlayerData data) => data.HasReceivedFreeTimeBoost = hasReceivedFreeTimeBoost;

    public static void OnLoad(SaveData_PlayerData data) => hasReceivedFreeTimeBoost = data.HasReceivedFreeTimeBoost;

    // ------------------------------------------------------------------ the level record

    /// <summary>Writes the clock into the level record (the "not set" values when the scene has no clock).</summary>
    public static void WriteLevelRecord(SaveData_Level record)
    {
        var clock = Current;
        record.m_timeRemaining = clock?.timeLeftInSeconds ?? -1;
        record.m_numTimePurchases = clock?.numPurchasesMade ?? 0;
    }

    /// <summary>Restores the clock from a loaded level record (none: a fresh clock), now or once the scene's clock wakes.</summary>
    public static void ReadLevelRecord(SaveData_Level? record)
    {
        var saved = record is null ? (-1f, 0) : (record.m_timeRemaining, record.m_numTimePurchases);
        if (Current is { } clock) clock.SetSavedData(saved.Item1, saved.Item2);
        else s_pendingRestore = saved;
    }

    // ------------------------------------------------------------------ the shop hint

    private void TryStartShopHint()
    {
        if (ShopTutorialState != TutorialState.Disabled || ChallengeClockSeams.TipShown(ShopTipId)) return;
        if (LevelHooks.AnyPopupShowing() || Game.CurrentLevel is not { State: LevelStateID.Playing }) return;
        ChallengeClockSeams.ShowTip(ShopTipId);
        ShopTutorialState = TutorialState.ShowingGameTip;
    }

    private void FollowUpShopHint()
    {
        if (!ChallengeClockSeams.TipShown(ShopTipId) || LevelHooks.AnyPopupShowing() || Game.CurrentLevel is not { State: LevelStateID.Playing }) return;
        ShopTutorialState = TutorialState.ShowShopButton;
        ChallengeClockSeams.ShowShopHint();
    }

    internal static void ResetForTests()
    {
        hasReceivedFreeTimeBoost = false;
        s_pendingRestore = null;
        s_current = null;
        ChallengeClockSeams.ResetForTests();
    }
}

/// <summary>
/// The HUD's side of the challenge clock: the timer read-out, the time-up banner and popup, the shop hint, the sounds
/// and saves. Each defaults to the game's own screen or service; tests replace them.
/// </summary>
public static class ChallengeClockSeams
{
    public enum Banner { Show, Hide, Remove }

    public static Action<bool> ShowTimer = null!;
    /// <summary>Time left, total, paused: pushed every frame the clock is not disabled.</summary>
    public static Action<float, float, bool> PushTimer = null!;
    public static Action<Banner> TimeUpBanner = null!;
    public static Action ShowTimeUpPopup = null!;
    public static Action<PopupDefinition> QueueBuyTime = null!;
    public static Func<bool> ShopShowing = null!;
    public static Func<string, bool> TipShown = null!;
    public static Action<string> ShowTip = null!;
    public static Action ShowShopHint = null!;
    public static Action FadeInMusic = null!;
    public static Action SaveLevel = null!;
    public static Action SavePlayerData = null!;
    public static Action<PopupDefinition> OfferIntro = null!;

    static ChallengeClockSeams() => SetDefaults();

    internal static void ResetForTests() => SetDefaults();

    private static void SetDefaults()
    {
        ShowTimer = on => { if (on) LevelTimer.Show(); else LevelTimer.Hide(); };
        PushTimer = LevelTimer.SetTimerValue;
        TimeUpBanner = LevelTimer.TimeUpBanner;
        ShowTimeUpPopup = () => InLevel_UIEventHandler.Current?.ShowChallengeFailedPopup();
        QueueBuyTime = def => { if (PopupManager.Exists) PopupManager.Instance?.ShowPopup(def, PopupAdditionMode.ENQUEUE); };
        ShopShowing = () => PopupManager.Exists && PopupManager.Instance?.GetPopup()?.PopupDefinition.BlueprintName == ShopMenus.MainShopTemplate;
        // The shop's tip is a game tip: seen once read, and its id in the shown list from then on.
        TipShown = id => TomeTip.TipsShownBefore.Contains(id);
        ShowTip = id => TomeTipWindow.ShowGameTip(id);
        ShowShopHint = () =>
        {
            LevelTimer.ShopHintShown = true;
            InLevel_UIEventHandler.Current?.SetupZoneUI();
        };
        FadeInMusic = MusicManager.FadeInDefault;
        SaveLevel = () =>
        {
            if (Game.CurrentLevel is { } level && ((ISaveableLevel)level).GetSaveDataObject() is { } record) VxSaveLoad.SaveLevelData(record, level.ID);
        };
        SavePlayerData = () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
        OfferIntro = def => { if (PopupManager.Exists) PopupManager.Instance?.ShowPopup(def, PopupAdditionMode.STACK); };
    }
}

/// <summary>
/// The HUD's calls into the clock of the loaded level scene; the clock is made on first use when the scene has none.
/// </summary>
public static class ChallengeController
{
    public static void Init(float timeLimit, bool isReset) => VxChallengeLevelController.Ensure().Init(timeLimit, isReset);

    /// <summary>Seconds left; negative while no clock is set.</summary>
    public static float TimeLeft => VxChallengeLevelController.Current?.TimeLeftInSeconds ?? -1;

    /// <summary>The whole time of the running challenge; 0 while no clock is set.</summary>
    public static float TimeLimit => VxChallengeLevelController.Current?.TotalTimeInSeconds ?? 0;
}
