using System.Globalization;
using Korvane.Engine;

namespace Korvane.App;

/// <summary>
/// A manual clock (headless, or a window with --deterministic) starts at a fixed moment. On a data folder that was
/// played before it starts where the last run's clock had got to instead, so a second run follows the first in time
/// as a device's clock would: started back at the fixed moment, it found the save's timers lying ahead of "now" and
/// corrected them. The moment (the game's own now, a server's corrected time where there is one) is kept beside the
/// save every few seconds of game time and at the end of the run.
/// </summary>
public static class ManualClockStamp
{
    public const string FileName = "manual-clock.txt";

    /// <summary>Frames between two stamps.</summary>
    public const int Every = 300;

    public static DateTimeOffset StartFor(string dataDir, DateTimeOffset fixedStart)
    {
        try
        {
            var path = Path.Combine(dataDir, FileName);
            if (File.Exists(path) && DateTimeOffset.TryParse(File.ReadAllText(path).Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var kept) && kept > fixedStart)
                return kept;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return fixedStart;
    }

    /// <summary>Keeps the manual clock's moment; nothing for a device clock.</summary>
    public static void Keep(string dataDir)
    {
        if (Clock.Provider is not ManualClock) return;
        // The game's own now: with a server, its corrected time, which the save's timers were set by.
        var now = Zarvo.Framework.Core.ServerTime.UtcNow;
        if (now < Clock.UtcNow) now = Clock.UtcNow;
        try { File.WriteAllText(Path.Combine(dataDir, FileName), now.ToString("O", CultureInfo.InvariantCulture)); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
