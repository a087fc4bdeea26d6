namespace Zarvo.Korvane;

/// <summary>The data-load step of the secret rules: reads its table; the feature that uses it is not built yet.</summary>
public static class SecretRuleLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_SecretRule");
}
