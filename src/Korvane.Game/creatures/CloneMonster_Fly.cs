using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the flying clone's flight until the creatures land: it takes the reward object from
/// <see cref="Globals.CloneObject"/> when it is made and keeps the end time of its countdown.
/// </summary>
public sealed class CloneMonster_Fly : Component
{
    public const float k_offerSeconds = 24 * 60 * 60;

    public DrawnObject? rewardObject;

    /// <summary>The end time (Unix seconds) of the clone's countdown.</summary>
    public long countDownEndTime;

    protected override void Awake()
    {
        rewardObject = Globals.Exists ? Globals.Instance?.CloneObject : null;
        countDownEndTime = Clock.UtcNow.ToUnixTimeSeconds() + (long)k_offerSeconds;
    }
}
