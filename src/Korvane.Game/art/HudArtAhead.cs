using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The drawings a first HUD asks for while it is built and set up for the camp (its buttons, the egg bank's, the
/// ship's) and until the arrival has handed the live-ops configuration out (the pictures its buttons take up then),
/// listed in the content: the camp's loader has them drawn on other cores while it builds the camp, so the HUD's
/// frames under the loading screen and the camp's first second find them drawn. The start's own list ends where the
/// camp's session begins, before the HUD, and is let go there; this batch is kept until the hand-out ends. A missing
/// list only means no head start.
/// </summary>
public static class HudArtAhead
{
    public const string ListFile = "hud.tsv";

    /// <summary>Set to a file path, the run writes the drawings its first HUD asked for there (the list's source).</summary>
    public const string RecordVariable = "KORVANE_RECORD_HUD_ART";

    /// <summary>Starts drawing the list beside whatever is under way; the answer is for <see cref="End"/>.</summary>
    public static object? Begin()
    {
        if (ArtPrefetch.ReadContentList(ListFile) is not { Count: > 0 } list) return null;
        return ArtPrefetch.AddKept(list, Math.Clamp(Environment.ProcessorCount / 4, 1, 3));
    }

    /// <summary>What was drawn and not asked for is let go.</summary>
    public static void End(object? batch) => ArtPrefetch.Drop(batch);

    // The batch (and the recording) the set-up handed on to the arrival's hand-out.
    private static object? s_kept;
    private static bool s_recording;

    /// <summary>
    /// The HUD is set up: its batch, and the recording when one runs, are kept for the arrival's configuration, whose
    /// parts the HUD's buttons show in the camp's first second; <see cref="ArrivalDone"/> ends both.
    /// </summary>
    public static void KeepForArrival(object? batch, bool recording)
    {
        End(s_kept);
        s_kept = batch;
        s_recording = recording;
    }

    /// <summary>The arrival's hand-out is over (or will not come): the recording is written and the batch let go.</summary>
    public static void ArrivalDone()
    {
        if (s_recording) WriteRecording();
        s_recording = false;
        End(s_kept);
        s_kept = null;
    }

    /// <summary>Starts noting the drawings asked for when the run was asked to record them; true when it does.</summary>
    public static bool StartRecording()
    {
        if (Environment.GetEnvironmentVariable(RecordVariable) is not { Length: > 0 }) return false;
        ArtPrefetch.Record(true);
        return true;
    }

    /// <summary>Writes the drawings noted since <see cref="StartRecording"/> to the file asked for.</summary>
    public static void WriteRecording()
    {
        if (Environment.GetEnvironmentVariable(RecordVariable) is not { Length: > 0 } path) return;
        try
        {
            File.WriteAllText(path, ArtPrefetch.RecordedList("The drawings a new player's first HUD asks for while it is built and set up for the camp and until the arrival's configuration is handed out, in order: drawn ahead on other cores while the camp is built."));
            EngineLog.Info("[Camp] The HUD's drawings written to '" + path + "'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[Camp] The HUD's drawings could not be written to '" + path + "': " + e.Message);
        }
        ArtPrefetch.Record(false);
    }
}
