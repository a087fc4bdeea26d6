using System.Collections;
using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The player-level bar of the HUD with its experience label ("experience/needed") and level number, counting up
/// as quest stars fly in. The home bar counts from the stars it shows to the stars earned, one stretch per player
/// level crossed; the level bar counts one star (100 experience) per flight, one at a time, the rest queued.
/// </summary>
public sealed class ExperienceDigitalScrolling : Component
{
    public const int StepsPerCountUp = 25;
    public const float HomeStepSeconds = 0.03f, QueuedStepSeconds = 0.01f, LastQueuedStepSeconds = 0.03f;

    public UiProgressBar? ProgressBar;
    public UiLabel? BarLabel, LevelLabel;
    /// <summary>Runs when a home count-up has finished.</summary>
    public Action? CompleteCallBack;

    /// <summary>The star count the bar shows; -1 until set and whenever the bar is hidden.</summary>
    public int m_oldStars = -1;
    /// <summary>The star count the home bar counts up to.</summary>
    public int newStars;
    /// <summary>Seconds between two steps of a level count-up.</summary>
    public float upateSpeed;
    /// <summary>A home count-up stretch has finished.</summary>
    public bool IsChangeCompleted;
    public readonly Queue<IEnumerator> levelIEnumeratorQueue = new();

    /// <summary>Star goals completed at home whose stars have not flown to the bar yet (the goals add one each).</summary>
    public static int FinishTaskPopupCount;
    /// <summary>A level count-up is playing.</summary>
    public static bool IsPlayingLevelAnimation;

    /// <summary>How many times the safety net ended a home count-up (read by tests).</summary>
    public int SafetyNetEndings { get; private set; }

    private Routine? faultTolerance, homeWait, levelCycle;

    // ------------------------------------------------------------------ derived values

    public int OldStars
    {
        get => m_oldStars >= 1 ? m_oldStars : LevelDataManager.OldStarsCount;
        set => m_oldStars = value;
    }

    public static int lastStars => LevelDataManager.OldStarsCount;
    public static int currentStars => LevelDataManager.NowStarsCount;
    public int lastLevel => PlayerLevelManager.GetCurrentLevel(OldStars);
    public int lastExperience => PlayerLevelManager.GetCurrentExperience(OldStars);
    public int experienceDifference => (newStars - OldStars) * PlayerLevelManager.StarsProportion;
    public int needExperience => PlayerLevelManager.GetLevelInfo(lastLevel).Need_Experience - lastExperience;

    // ------------------------------------------------------------------ lifecycle

    protected override void OnEnable() => levelCycle = StartRoutine(LevelAnimationCycle());

    protected override void OnDisable()
    {
        m_oldStars = -1;
        FinishTaskPopupCount = 0;
        levelCycle = null;
    }

    /// <summary>Sets <see cref="CompleteCallBack"/>.</summary>
    public void DigitalScrollingComplete(Action? callback) => CompleteCallBack = callback;

    // ------------------------------------------------------------------ home count-up

    /// <summary>Counts the home bar up by the stars that flew in; the flag changes nothing.</summary>
    public void HomeExperienceScroll(bool flag)
    {
        bool last;
        if (FinishTaskPopupCount > 1)
        {
            m_oldStars = LevelDataManager.NowStarsCount - FinishTaskPopupCount;
            FinishTaskPopupCount--;
            newStars = OldStars + 1;
            last = false;
        }
        else
        {
            newStars = LevelDataManager.NowStarsCount;
            last = true;
        }
        ExperienceScrollingIncreases();
        StopRoutine(homeWait);
        homeWait = StartRoutine(IEWaitUntil(() => IsChangeCompleted && experienceDifference < 1, () => HomeCountUpDone(last)));
        StopRoutine(faultTolerance);
        faultTolerance = StartRoutine(FaultTolerance());
    }

    private void HomeCountUpDone(bool last)
    {
        homeWait = null;
        IsChangeCompleted = false;
        if (last)
        {
            UpdateRealExperienceOfHome();
            FinishTaskPopupCount = 0;
        }
        StopRoutine(faultTolerance);
        faultTolerance = null;
        CompleteCallBack?.Invoke();
    }

    /// <summary>One stretch: up to the end of the shown level or to the target, whichever comes first, then the next.</summary>
    public void ExperienceScrollingIncreases()
    {
        int difference = experienceDifference;
        if (difference < 1) return;
        int current = lastExperience, need = needExperience, target, value;
        if (need < difference) { target = current + need; value = need / PlayerLevelManager.StarsProportion; }
        else { target = current + difference; value = difference / PlayerLevelManager.StarsProportion; }
        int levelNeed = PlayerLevelManager.GetLevelInfo(lastLevel).Need_Experience;
        StartRoutine(HomeExperienceScrollingEffect(current, target, levelNeed, () =>
        {
            Upgrade(value, target);
            ExperienceScrollingIncreases();
        }));
    }

    public IEnumerator HomeExperienceScrollingEffect(int current, int target, int need, Action continuation)
    {
        int delta = (target - current) / StepsPerCountUp;
        int level = lastLevel;
        for (int i = 0; i < StepsPerCountUp; i++)
        {
            current += delta;
            Show(current, need, level);
            yield return new WaitForSeconds(HomeStepSeconds);
        }
        AudioManager.Play(SoundClipId.SFX_UI_Get_Experience, 1f);
        IsChangeCompleted = true;
        continuation();
    }

    /// <summary>After a stretch: a full level shows the next one at 0; the shown stars move on by <paramref name="value"/>.</summary>
    public void Upgrade(int value, int currentValue)
    {
        int level = lastLevel;
        if (currentValue == PlayerLevelManager.GetLevelInfo(level).Need_Experience)
            Show(0, PlayerLevelManager.GetLevelInfo(level + 1).Need_Experience, level + 1);
        m_oldStars = OldStars + value;
    }

    /// <summary>Ends a home count-up that had nothing to count, after about three seconds.</summary>
    public IEnumerator FaultTolerance()
    {
        int retries = 0;
        while (true)
        {
            if (!IsChangeCompleted && experienceDifference < 1 && ++retries >= 4)
            {
                SafetyNetEndings++;
                IsChangeCompleted = false;
                UpdateRealExperienceOfHome();
                FinishTaskPopupCount = 0;
                faultTolerance = null;
                // The wait for the count-up's end would otherwise fire again at the next one.
                StopRoutine(homeWait);
                homeWait = null;
                CompleteCallBack?.Invoke();
                yield break;
            }
            yield return new WaitForSeconds(1f);
        }
    }

    public static IEnumerator IEWaitUntil(Func<bool> condition, Action callback)
    {
        while (!condition()) yield return null;
        callback();
    }

    // ------------------------------------------------------------------ level count-up

    /// <summary>One level count-up of 100 experience, or a place in the queue when one is playing.</summary>
    public void LevelExperienceScroll() => StartRoutine(LevelExperienceScrollingEffect());

    public IEnumerator LevelAnimationCycle()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            yield return endOfFrame;
            while (levelIEnumeratorQueue.Count > 0 && !IsPlayingLevelAnimation)
            {
                var next = levelIEnumeratorQueue.Dequeue();
                upateSpeed = levelIEnumeratorQueue.Count > 0 ? QueuedStepSeconds : LastQueuedStepSeconds;
                StartRoutine(next);
                if (!IsPlayingLevelAnimation) break;
            }
        }
    }

    public IEnumerator LevelExperienceScrollingEffect()
    {
        if (IsPlayingLevelAnimation)
        {
            levelIEnumeratorQueue.Enqueue(LevelExperienceScrollingEffect());
            yield break;
        }
        IsPlayingLevelAnimation = true;
        // Counted over the level the stars before it had reached; a count-up that fills it goes on at 0 of the next.
        int level = PlayerLevelManager.GetCurrentLevel(LevelDataManager.OldStarsCount);
        int current = PlayerLevelManager.GetExperienceOverLevel(LevelDataManager.OldStarsCount, level);
        int target = current + PlayerLevelManager.StarsProportion;
        int need = PlayerLevelManager.GetLevelInfo(level).Need_Experience;
        int delta = (target - current) / StepsPerCountUp;
        for (int i = 0; i < StepsPerCountUp; i++)
        {
            current = Math.Min(current + delta, need);
            Show(current, need, -1);
            yield return new WaitForSeconds(upateSpeed);
        }
        AudioManager.Play(SoundClipId.SFX_UI_Get_Experience, 1f);
        IsPlayingLevelAnimation = false;
        if (need > 0 && target >= need && PlayerLevelManager.GetLevelInfo(level + 1) is { level: var next } info && next == level + 1)
            Show(target - need, info.Need_Experience, next);
        else Show(target, need, -1);
    }

    // ------------------------------------------------------------------ true state

    /// <summary>The home bar at the player's true level and experience.</summary>
    public void UpdateRealExperienceOfHome()
    {
        int have = LevelDataManager.LeftLV, need = LevelDataManager.StarsNeedToLevelUp;
        Show(have, need, LevelDataManager.MyCurrentLV);
    }

    /// <summary>The level bar at the true experience over the last acknowledged level.</summary>
    /// <summary>
    /// The bar away from home at the player's true level: the level-up view waits for the camp, but the bar and its
    /// badge must not count past a level the player has already passed ("600/300").
    /// </summary>
    public void UpdateRealExperienceOfLevel()
    {
        int stars = LevelDataManager.TotalStarsEarned;
        Show(PlayerLevelManager.GetCurrentExperience(stars), PlayerLevelManager.GetCurrentLevelInfo(stars).Need_Experience, PlayerLevelManager.GetCurrentLevel(stars));
    }

    /// <summary>What the bar shows now, as "experience/needed".</summary>
    public string ShownText => BarLabel?.Text ?? "";

    private void Show(int have, int need, int level)
    {
        var inv = CultureInfo.InvariantCulture;
        if (BarLabel is not null) BarLabel.Text = have.ToString(inv) + "/" + need.ToString(inv);
        if (ProgressBar is not null) ProgressBar.Value = need > 0 ? Math.Clamp(have / (float)need, 0, 1) : 1;
        if (level >= 0 && LevelLabel is not null) LevelLabel.Text = level.ToString(inv);
    }

    internal static void ResetForTests() { FinishTaskPopupCount = 0; IsPlayingLevelAnimation = false; }
}
