namespace Zarvo.Korvane;

// The challenge zone's clock and the screens it opens. The challenge work completes them; until then the clock
// only keeps what it was started with, so the HUD's calls can be followed.

/// <summary>The clock of a challenge zone.</summary>
public static class ChallengeController
{
    /// <summary>How many times the clock was started this run.</summary>
    public static int Starts;
    public static float TimeLimit;
    /// <summary>Seconds left; negative before the first start.</summary>
    public static float TimeLeft = -1;

    /// <summary>Starts the clock; the time left begins again at the limit when asked to, or when it ran out.</summary>
    public static void Init(float timeLimit, bool isReset)
    {
        Starts++;
        TimeLimit = timeLimit;
        if (isReset || TimeLeft < 0) TimeLeft = timeLimit;
    }

    internal static void ResetForTests() { Starts = 0; TimeLimit = 0; TimeLeft = -1; }
}

/// <summary>The clock read-out of a challenge zone on the HUD.</summary>
public static class LevelTimer
{
    /// <summary>How many times the read-out played its guide animation.</summary>
    public static int GuideAnimations;
    public static void PlayGuideAnimation() => GuideAnimations++;
    internal static void ResetForTests() => GuideAnimations = 0;
}

/// <summary>The screen offered when the player wants to leave a running challenge.</summary>
public sealed class ChallengeExitDefinition : PopupDefinition
{
    public const string Template = "ModalChallengeExit";
    public readonly Action ShopAction, MoreTimeAction, LeaveAction;

    public ChallengeExitDefinition(Action shop, Action moreTime, Action leave) : base(Template)
    {
        ShopAction = shop; MoreTimeAction = moreTime; LeaveAction = leave;
        SetReactExternalTap(false);
        SetOnAccept(leave);
    }
}
