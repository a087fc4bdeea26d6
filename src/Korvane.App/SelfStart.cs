using System.Diagnostics;

namespace Korvane.App;

/// <summary>
/// Starts another copy of this program the way this one was started: the built program (the app host named like the
/// entry assembly, with ".exe" on Windows) runs as it is; any other host, such as "dotnet", is handed the entry
/// assembly as its first argument.
/// </summary>
internal static class SelfStart
{
    public static ProcessStartInfo Info(string? processPath, string entryAssembly)
    {
        var host = string.IsNullOrEmpty(processPath) ? "dotnet" : processPath;
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A native program has no assembly on disk (an empty location): it is its own host.
        if (entryAssembly.Length > 0 && !IsAppHost(host, entryAssembly)) start.ArgumentList.Add(entryAssembly);
        return start;
    }

    /// <summary>Whether the host is the program built from the assembly ("Korvane.App" or "Korvane.App.exe" for "Korvane.App.dll").</summary>
    public static bool IsAppHost(string host, string entryAssembly)
    {
        // The assembly's own name holds a dot ("Korvane.App"): only the ".dll" comes off, and the host's whole file name is compared.
        var name = Path.GetFileName(host);
        var own = Path.GetFileNameWithoutExtension(entryAssembly);
        return name.Equals(own, StringComparison.OrdinalIgnoreCase) || name.Equals(own + ".exe", StringComparison.OrdinalIgnoreCase);
    }
}
