using System.Reflection;

namespace Korvane.App;

/// <summary>
/// Loads the developer tools when they are asked for: with <c>--dev</c>, or always in a Debug build. The App holds no
/// call into their assembly; it is loaded by name here, so a Release run without <c>--dev</c> never loads it.
/// </summary>
internal static class DevToolsLoader
{
    public const string AssemblyName = "Korvane.DevTools";
    public const string InstallerType = "Zarvo.Korvane.DevTools.DevToolsInstaller";

    /// <summary>Measuring hook: "1" prints the loaded assemblies when the run ends.</summary>
    public const string ListAssembliesVariable = "KORVANE_LIST_ASSEMBLIES";

#if DEBUG
    public const bool DebugBuild = true;
#else
    public const bool DebugBuild = false;
#endif

    public static bool Wanted(AppOptions options) => options.Dev || DebugBuild;

    /// <summary>Loads the assembly and runs its installer; false, with the reason, when it cannot.</summary>
    public static bool TryInstall(out string error)
    {
        error = "";
        try
        {
            var assembly = Assembly.Load(new AssemblyName(AssemblyName));
            var install = assembly.GetType(InstallerType, throwOnError: true)!.GetMethod("Install", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
            if (install is null) { error = InstallerType + ".Install() is missing."; return false; }
            install.Invoke(null, null);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or TypeLoadException or TargetInvocationException)
        {
            error = (e is TargetInvocationException { InnerException: { } inner } ? inner : e).Message;
            return false;
        }
    }

    /// <summary>The names of the loaded assemblies of ours (Korvane.*), sorted.</summary>
    public static string LoadedOwnAssemblies() =>
        string.Join(", ", AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? "")
            .Where(n => n.StartsWith("Korvane.", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
}
