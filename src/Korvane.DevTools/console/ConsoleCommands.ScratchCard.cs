using System.Globalization;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane.DevTools;

public static partial class ConsoleCommands
{
    /// <summary>Moves the server-corrected clock by the hours given (negative goes back); the timed events follow it.</summary>
    public static void ShiftServerClock(float hours)
    {
        ServerTime.OffsetSeconds += hours * 3600.0;
        DeveloperConsole.Print("Server now: " + VxDate.ServiceUtcTime.ToString("u", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Lets this run take part in the scratch cards as a camp of the given creature power past the guide's forced steps
    /// (0 goes back to the camp's own power and guide).
    /// </summary>
    public static void ScratchCardPower(int power)
    {
        ScratchCradCheckManager.Power = power > 0 ? () => power : static () => DrawnObject.TotalRavoviduPower;
        ScratchCradCheckManager.GuideDone = power > 0 ? static () => true : static () => GuideManager.Instance is { } g && g.IsForceStepComplete;
        DeveloperConsole.Print("Scratch-card power: " + ScratchCradCheckManager.Power().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Sets the scratch-coin balance.</summary>
    public static void ScratchCardCoins(int amount)
    {
        Currencies.Scratchcard = Math.Max(0, amount);
        DeveloperConsole.Print("Scratch coins: " + Currencies.Scratchcard.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Prints the scratch-card activities and the current one's phase.</summary>
    public static void ScratchCardState()
    {
        DeveloperConsole.Print("Current type " + (ScratchCradCheckManager.CurrentType ?? "(none)") + ", preview " + ScratchCradCheckManager.IsPreview
            + ", not started " + ScratchCradCheckManager.IsStart + ", not ended " + ScratchCradCheckManager.ActivityOverdue + ", coins " + Currencies.Scratchcard);
        foreach (var r in ScratchCradCheckManager.SaveDatas)
            DeveloperConsole.Print("  " + r.m_ID + " settled " + r.m_IsSettlement + " ends " + VxDate.FromUnixTime(r.m_Time).ToString("u", CultureInfo.InvariantCulture));
    }
}
