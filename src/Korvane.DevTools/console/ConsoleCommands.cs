using System.Globalization;
using Korvane.Engine;
using System.Reflection;
using System.Text;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// The console's commands: every public static method here is one, found by name (any case). Further command
/// classes join through <see cref="DevToolsInstaller.CommandClasses"/>.
/// </summary>
public static partial class ConsoleCommands
{
    public const string ThrownMessage = "Thrown on request from the console.";

    /// <summary>Lists every command with its parameters.</summary>
    public static void Help()
    {
        if (DeveloperConsole.Current is not { } console) return;
        var names = new SortedDictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        foreach (var m in console.registeredMethods)
        {
            var text = new StringBuilder(m.Name);
            foreach (var p in m.GetParameters()) text.Append(' ').Append(p.Name).Append(':').Append(TypeName(p.ParameterType));
            if (!names.TryGetValue(m.Name, out var list)) names[m.Name] = list = [];
            list.Add(text.ToString());
        }
        console.PrintToConsole("Commands (\"print \" before a line prints its result):");
        foreach (var list in names.Values)
            foreach (var line in list) console.PrintToConsole("  " + line);
    }

    /// <summary>Opens or closes the developer options page, the tile game's in the tile game (F10 does the same).</summary>
    public static void Options()
    {
        var wanted = DevToolsInstaller.InTileGame() ? DevToolsInstaller.TileOptions : DevToolsInstaller.Options;
        if (wanted is { IsDestroyed: false } page) page.Toggle();
        else DeveloperConsole.Print("The options page is not available.");
    }

    /// <summary>Puts a developer component (LowFramerateSimulator, CrashReporterTest, ExampleObject, …) on the developer root.</summary>
    public static void Attach(string component) => AttachableComponents.Attach(component);

    /// <summary>Puts a developer component on the named scene object.</summary>
    public static void Attach(string component, string sceneObject) => AttachableComponents.Attach(component, sceneObject);

    /// <summary>Takes a developer component off the developer root.</summary>
    public static void Detach(string component) => AttachableComponents.Detach(component);

    /// <summary>Takes a developer component off the named scene object.</summary>
    public static void Detach(string component, string sceneObject) => AttachableComponents.Detach(component, sceneObject);

    /// <summary>Prints the mean frame rate since the counter started (the first call starts it).</summary>
    public static void FrameRate()
    {
        if (!Zarvo.Framework.Core.VxUtils.fpsCounterCreated || !Zarvo.Framework.Core.VxUtils.fpsCounterMb.IsAlive()) Zarvo.Framework.Core.VxUtils.CreateFPSCounter();
        string fps = Zarvo.Framework.Core.VxUtils.GetFramesPerSecond();
        DeveloperConsole.Print(fps.Length > 0 ? "Frames per second (mean since started): " + fps : "The frame counter has started; ask again in a moment.");
        if (DevToolsInstaller.View?.Node.GetComponent<LowFramerateSimulator>() is { } sim)
            DeveloperConsole.Print("LowFramerateSimulator: target " + sim.m_targetFPS.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ", last 10 frames " + sim.m_averageFrameRate.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " a second, " + sim.m_numWasterLoops + " waste loops");
    }

    /// <summary>Empties the console's output.</summary>
    public static void Clear() => DeveloperConsole.Current?.ClearOutput();

    /// <summary>Prints every debug flag with its value.</summary>
    public static void DebugFlags()
    {
        foreach (var f in typeof(DEBUG).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.FieldType == typeof(bool)) DeveloperConsole.Print(f.Name + " = " + f.GetValue(null));
    }

    /// <summary>Sets a debug flag by name (any case); an unknown name says so.</summary>
    public static void SetDebugFlag(string name, bool value)
    {
        var f = Array.Find(typeof(DEBUG).GetFields(BindingFlags.Public | BindingFlags.Static),
            x => x.FieldType == typeof(bool) && string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase));
        if (f is null) { DeveloperConsole.Print("No debug flag is named '" + name + "'. DebugFlags lists them."); return; }
        f.SetValue(null, value);
        DeveloperConsole.Print(f.Name + " = " + value);
    }

    /// <summary>Decodes a saved payload (Base64 of gzip) and prints its JSON indented; bad input prints one line.</summary>
    public static void DecodeSave(string base64)
    {
        var debug = new ZarvoDebug { GzipEncodeString = base64 ?? "" };
        debug.DecodeGzipString();
        DeveloperConsole.Print(debug.GzipDecodeString.Length > 0 ? ZarvoDebug.Indented(debug.GzipDecodeString) : "Not a Base64 gzip payload.");
    }

    public const int QueryLineChars = 100;

    /// <summary>Prints every file of the player's save database (the running store's rows, or the file when none runs).</summary>
    public static void QueryPlayerDatabase()
    {
        if (!VxSaveStorage.TryGetDatabaseInfo(out var info, out var error)) { DeveloperConsole.Print(error); return; }
        // Each row in full goes to the log; the console shows the start of the long ones.
        foreach (var line in VxSyncManagerSQLite.DEBUG_QueryPlayerDatabase(info.dbPath, info.dbName))
            DeveloperConsole.Print(line.Length <= QueryLineChars ? line
                : line[..QueryLineChars] + "... (" + line.Length.ToString(CultureInfo.InvariantCulture) + " chars; whole in the log)");
    }

    /// <summary>Decodes the server's revenue text (Base64) and prints it, JSON indented; bad input prints one line.</summary>
    public static void DecodeRevenue(string base64)
    {
        var debug = new ZarvoDebug { RevenueEncodeString = base64 ?? "" };
        debug.DecodeServerRevenue();
        DeveloperConsole.Print(debug.RevenueDecodeString.Length > 0 ? ZarvoDebug.Indented(debug.RevenueDecodeString) : "Not Base64 text.");
    }

    /// <summary>Checks JSON, SHA-256 and the save store's key tree, a line per check.</summary>
    public static void SelfTest() => PrintSelfTest(SyncObjectSelfTest.Run());

    /// <summary>Asks whether the JSON reader takes bare integers as member names (a check the self-test leaves out).</summary>
    public static void SelfTestIntKeys()
    {
        var lines = new List<SyncObjectSelfTest.Line>();
        Test_MiniJson.RunTest_IntKeys(lines);
        PrintSelfTest(lines);
    }

    private static void PrintSelfTest(List<SyncObjectSelfTest.Line> lines)
    {
        foreach (var line in lines)
        {
            DeveloperConsole.Print(line.Text);
            if (line.Level != global::Korvane.Engine.LogLevel.Info) EngineLog.Log(line.Level, line.Text);
        }
    }

    /// <summary>Throws, to see that a failing command prints its error and the game goes on.</summary>
    public static void ThrowTestException() => throw new InvalidOperationException(ThrownMessage);

    private static string TypeName(Type t) => t == typeof(int) ? "int" : t == typeof(float) ? "float" : t == typeof(double) ? "double"
        : t == typeof(bool) ? "bool" : t == typeof(string) ? "text" : t.Name;
}
