namespace Zarvo.Korvane;

// Stand-in: the settings-context values the object definitions read, with the values used when the context
// holds none. The remote configuration replaces them when it lands.
public static partial class KorvaneAppConfig
{
    /// <summary>Multiplier on the gem cost of egg chests and nest vaults.</summary>
    public static float CHEST_PRICE_MULTIPLIER = 1f;

    /// <summary>The nest-drop experiment's variant (0 = off).</summary>
    public static int NEST_DROP_TEST_VARIANT;

    /// <summary>Creature homes are woken and put to sleep by hand.</summary>
    public static bool MANUAL_WAKE_SLEEP_ENABLED;
}
