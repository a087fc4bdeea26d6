namespace Zarvo.Korvane;

/// <summary>
/// The one-time tips' flags: integers in the preferences store, 0 until the tip first shows. A value that is not a
/// number reads as 0. Callers skip a tip while the opening guide runs without marking it (the flower of hope excepted).
/// </summary>
public sealed partial class GuideForTip
{
    public static bool IsAppearSoilGuideTip { get => Flag("AppearSoilGuideTip"); set => SetFlag("AppearSoilGuideTip", value); }
    public static bool IsAppearHolyWaterGuideTip { get => Flag("AppearHolyWaterGuideTip"); set => SetFlag("AppearHolyWaterGuideTip", value); }
    public static bool IsAppearEvilFlameGuideTip { get => Flag("AppearEvilFlameGuideTip"); set => SetFlag("AppearEvilFlameGuideTip", value); }
    public static bool IsAppearBurningTreeGuideTip { get => Flag("AppearBurningTreeGuideTip"); set => SetFlag("AppearBurningTreeGuideTip", value); }
    public static bool IsAppearFireJarGuideTip { get => Flag("AppearFireJarGuideTip"); set => SetFlag("AppearFireJarGuideTip", value); }
    public static bool IsAppearRandomSupportPointGuideTip { get => Flag("AppearRandomSupportPointGuideTip"); set => SetFlag("AppearRandomSupportPointGuideTip", value); }
    public static bool IsAppearDefendSupportPointGuideTip { get => Flag("AppearDefendSupportPointGuideTip"); set => SetFlag("AppearDefendSupportPointGuideTip", value); }
    public static bool IsAppearFountainGuideTip { get => Flag("AppearFountainGuideTip"); set => SetFlag("AppearFountainGuideTip", value); }
    public static bool IsFlowerOfHopeGuideTip { get => Flag("FlowerOfHopeGuideTip"); set => SetFlag("FlowerOfHopeGuideTip", value); }
    public static bool IsSyntaxis { get => Flag("QualityUpgradeGuide"); set => SetFlag("QualityUpgradeGuide", value); }
    public static bool IsStormbottle { get => Flag("StormbottleGuideTip"); set => SetFlag("StormbottleGuideTip", value); }
    public static bool IsTransferBook { get => Flag("TransferBookGuideTip"); set => SetFlag("TransferBookGuideTip", value); }

    /// <summary>The flag key of a picture kind's one-time tip, or empty for kinds whose callers keep their own flags.</summary>
    public static string FlagKey(SpriteType kind) => kind switch
    {
        SpriteType.ScorchedSoil => "AppearSoilGuideTip",
        SpriteType.HolyWater => "AppearHolyWaterGuideTip",
        SpriteType.EvilFlame => "AppearEvilFlameGuideTip",
        SpriteType.BurningTree => "AppearBurningTreeGuideTip",
        SpriteType.FireJar => "AppearFireJarGuideTip",
        SpriteType.RandomSupportPoint => "AppearRandomSupportPointGuideTip",
        SpriteType.DefendSupportPoint => "AppearDefendSupportPointGuideTip",
        SpriteType.ClickFountain => "AppearFountainGuideTip",
        SpriteType.HopeOfFlower => "FlowerOfHopeGuideTip",
        SpriteType.Syntaxis => "QualityUpgradeGuide",
        SpriteType.Stormbottle => "StormbottleGuideTip",
        SpriteType.TransferBook => "TransferBookGuideTip",
        _ => "",
    };

    /// <summary>
    /// A one-time tip: shown and marked the first time it is met, never again. While the opening guide runs it is
    /// neither shown nor marked, unless <paramref name="evenDuringGuide"/>. Returns whether it showed.
    /// </summary>
    public static bool ShowOnce(SpriteType kind, string title, string content, bool evenDuringGuide)
    {
        string key = FlagKey(kind);
        if (key.Length == 0 || Flag(key)) return false;
        if (!evenDuringGuide && OpeningGuideRuns) return false;
        SetFlag(key, true);
        ShowGuideTipPopup(title, content, kind, null, false);
        return true;
    }

    /// <summary>The opening guide holds the game (a step is running).</summary>
    public static bool OpeningGuideRuns => GuideManager.Instance.isGuideStart || GuideManager.Instance.currentStep != GuideStep.StepNone;

    public static bool Flag(string key) => GuidePrefs.GetInt(key, 0) != 0;

    private static void SetFlag(string key, bool on) => GuidePrefs.SetInt(key, on ? 1 : 0);
}
