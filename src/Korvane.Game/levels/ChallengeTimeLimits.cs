namespace Zarvo.Korvane;

/// <summary>The time limit of a challenge difficulty under the game's time-limit variant.</summary>
public sealed partial class ChallengeLevelData
{
    /// <summary>The variant the time limits follow; the app setting fixes it at start.</summary>
    public static ChallengeLevelV2VariantID Variant = KorvaneAppConfig.CHALLENGE_LEVEL_VARIANT;

    /// <summary>Seconds to finish the zone under <see cref="Variant"/>.</summary>
    public float TimeLimit => LimitUnder(Variant);

    /// <summary>
    /// The limit under a variant. Scaled limits are worked out in single precision and rounded to the whole second,
    /// halves to the even neighbour: 34 s × 1.25 = 42.5 gives 42, 35 s × 1.25 = 43.75 gives 44.
    /// </summary>
    public float LimitUnder(ChallengeLevelV2VariantID variant)
    {
        float limit = TimeLimitSeconds;
        switch (variant)
        {
            case ChallengeLevelV2VariantID.Variant1_Easier: return Round(limit * 1.25f);
            case ChallengeLevelV2VariantID.Variant2_Normal: return limit;
            case ChallengeLevelV2VariantID.Variant3_Harder:
                switch (Difficulty)
                {
                    case ChallengeLevelDifficultyID.Level1: return Round(limit * 0.75f);
                    case ChallengeLevelDifficultyID.Level2: return Round(limit * 0.85f);
                    case ChallengeLevelDifficultyID.Level3: return Round(limit * 0.9f);
                    default:
                        GuiManager.ErrorMessage("Unknown Challenge Time Difficulty ID: " + Difficulty);
                        return limit;
                }
            case ChallengeLevelV2VariantID.Variant4_EasierFirstPartOnly:
                return Difficulty == ChallengeLevelDifficultyID.Level1 ? Round(limit * 1.25f) : limit;
            case ChallengeLevelV2VariantID.Variant5_V1TimesPlus2Levels:
                return Difficulty == ChallengeLevelDifficultyID.Level1 ? Version1TimeLimitSeconds : limit;
            default: return limit;
        }
    }

    private static float Round(float product) => MathF.Round(product, MidpointRounding.ToEven);
}
