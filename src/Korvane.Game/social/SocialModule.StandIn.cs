namespace Zarvo.Korvane;

/// <summary>
/// What the HUD asks of the friend service until social sign-in lands: whether the player is signed in with the
/// social module on (never yet), and whether the camp profile is set (its name is in the preferences).
/// </summary>
public static class SocialModuleStandIn
{
    public static Func<bool> IsSignedInWithSocialModule = () => false;
    public static Func<bool> HasCampProfileBeenSet = VxNakamaFriendService.HasCampProfile;

    internal static void ResetForTests() { IsSignedInWithSocialModule = () => false; HasCampProfileBeenSet = VxNakamaFriendService.HasCampProfile; }
}
