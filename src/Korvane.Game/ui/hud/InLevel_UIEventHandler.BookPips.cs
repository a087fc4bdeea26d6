namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the HUD's illustrations-book pip: how many items wait to be claimed. The HUD subsystem shows it
/// when it lands.
/// </summary>
public partial class InLevel_UIEventHandler
{
    public static int IllustrationBookPips;

    /// <summary>One more pip, or one fewer (never below zero).</summary>
    public static void UpdateIllustrationBookRip(bool add) => IllustrationBookPips = Math.Max(0, IllustrationBookPips + (add ? 1 : -1));
}
