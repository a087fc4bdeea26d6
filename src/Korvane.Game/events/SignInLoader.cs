namespace Zarvo.Korvane;

/// <summary>The data-load step of the sign-in rewards: reads its table; the feature that uses it is not built yet.</summary>
public static class SignInLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_SignIn");
}
