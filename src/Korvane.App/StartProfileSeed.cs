namespace Korvane.App;

/// <summary>
/// A data folder's first start has no start-up profile of its own yet: it is given the one the build recorded next
/// to the program (a start to the camp, run headless right after the build), so even a new player's start compiles
/// and binds the start's methods on other cores ahead of the main thread. From then on the folder keeps its own,
/// written at the end of each start. A seed from another build only means no head start: the runtime checks each
/// module it names against the one loaded.
/// </summary>
internal static class StartProfileSeed
{
    /// <summary>The profile the build records, in the program's folder.</summary>
    public const string BuiltFile = "first-start.jitprofile";

    /// <summary>
    /// Copies the program folder's recorded profile into the data folder under <paramref name="profileFile"/> when the
    /// data folder has none; true when it did. A missing seed, or one that cannot be copied, leaves the folder as it was.
    /// </summary>
    public static bool Seed(string programDir, string dataDir, string profileFile)
    {
        string target = Path.Combine(dataDir, profileFile);
        string seed = Path.Combine(programDir, BuiltFile);
        if (File.Exists(target) || !File.Exists(seed)) return false;
        try
        {
            File.Copy(seed, target, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
