using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>A binary record whose format number is newer than this game knows; the whole stream is refused.</summary>
public sealed class UnsupportedSaveFormatException(string message) : IOException(message);

/// <summary>The checks every record makes on the format number at the head of its binary form.</summary>
public static class SaveFormat
{
    public static string UnsupportedText(int format, string typeName) =>
        string.Format(CultureInfo.InvariantCulture, "Unsupported save format ({0}) when loading: {1}", format, typeName);

    /// <summary>Reports a format this game cannot use as a non-fatal error (the record keeps its defaults).</summary>
    public static void Report(int format, string typeName)
    {
        var text = UnsupportedText(format, typeName);
        EngineLog.Error(text);
        GuiManager.ErrorMessage(text);
    }

    /// <summary>
    /// A record from a newer game cannot be read: its fields, and so the rest of the stream, are unknown. Reports it
    /// and throws, so the caller refuses the whole stream instead of misreading it.
    /// </summary>
    public static void RefuseNewer(int format, int current, string typeName)
    {
        if (format <= current) return;
        var text = UnsupportedText(format, typeName) + " (this game reads up to " + current.ToString(CultureInfo.InvariantCulture) + ")";
        EngineLog.Error(text);
        GuiManager.ErrorMessage(text);
        throw new UnsupportedSaveFormatException(text);
    }
}
