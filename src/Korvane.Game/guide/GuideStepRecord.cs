using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>
/// How the player record keeps the guide's step: as a number under "GuideStep" and as the step's name under
/// "NewGuideStep". Records of format 27 and up are read by the name, older ones by the number.
/// </summary>
public static class GuideStepRecord
{
    public const string NumberKey = "GuideStep", NameKey = "NewGuideStep";
    public const int FirstFormatWithName = 27;

    /// <summary>Records of this format or older were written by an opening guide whose early steps are gone.</summary>
    public const int LastFormatOfOldGuide = 32;

    public static int ToNumber(GuideStep step) => (int)step;
    public static string ToName(GuideStep step) => step.ToString();

    /// <summary>
    /// The step a record holds. A name that is no step falls back to the number, a number that is no step to
    /// <see cref="GuideStep.StepNone"/>; each fallback is reported.
    /// </summary>
    public static GuideStep Read(int format, int? number, string? name, Action<string>? report = null)
    {
        report ??= GuiManager.ErrorMessage;
        if (format >= FirstFormatWithName)
        {
            if (name is not null && Enum.TryParse<GuideStep>(name, false, out var named) && Enum.IsDefined(named) && !IsNumeric(name)) return named;
            report("The saved guide step name \"" + (name ?? "") + "\" is no step; the saved number is used.");
        }
        if (number is { } n && Enum.IsDefined(typeof(GuideStep), n)) return (GuideStep)n;
        report("The saved guide step " + (number?.ToString(CultureInfo.InvariantCulture) ?? "(none)") + " is no step; the guide counts as finished.");
        return GuideStep.StepNone;
    }

    /// <summary>
    /// The step to continue from. A record of the old opening guide that stopped early in it keeps all its progress;
    /// only its guide step changes, to finished, since the old early steps no longer exist.
    /// </summary>
    public static GuideStep Migrate(int format, GuideStep step)
    {
        if (format <= LastFormatOfOldGuide && step <= GuideStep.Step15A)
        {
            global::Korvane.Engine.EngineLog.Info("[Guide] A record of format " + format.ToString(CultureInfo.InvariantCulture) + " stopped at "
                + step + " of the old opening guide; its progress is kept and the guide counts as finished.");
            return GuideStep.StepNone;
        }
        return step;
    }

    /// <summary>Reads the record's step, migrates an old one and sets it through the guide's setter (which reports it).</summary>
    public static GuideStep Restore(int format, int? number, string? name)
    {
        var step = Migrate(format, Read(format, number, name));
        GuideManager.Instance.CurrentGuideStep = step;
        return step;
    }

    /// <summary>A new player's record: the guide's first step in the game's start, finished in the others.</summary>
    public static void StartNewPlayer()
    {
        var step = NewPlayerStart.FirstGuideStep;
        // The guide starts at its first step without a report: only the steps reached from there are reported.
        if (step == GuideStep.Step1) GuideManager.Instance.StartAtFirstStep();
        else GuideManager.Instance.CurrentGuideStep = step;
    }

    /// <summary>A player past the opening guide (a fixture that wants every gate open).</summary>
    public static void StartPastGuide() => GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;

    /// <summary>After the player data has loaded: a player whose data held no guide step starts as a new player does.</summary>
    public static void StartNewPlayerUnlessRestored()
    {
        if (!GuideManager.Instance.StepWasSet) StartNewPlayer();
    }

    private static bool IsNumeric(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
}
