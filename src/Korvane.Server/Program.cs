using System.Globalization;
using System.Runtime.InteropServices;
using Korvane.Server;

// dotnet run --project src/Korvane.Server -- [--port N] [--data-dir DIR] [--settings FILE] [--abtests FILE] [--crm-config FILE] [--crm-seed FILE] [--events FILE] [--verbose]
//        dotnet run --project src/Korvane.Server -- admin [--data-dir DIR] players | disable | child | befriend | gift | clock
if (args.Length > 0 && args[0] == "admin") return AdminCommand.Run(args[1..], Console.Out, Console.Error);
var options = new ServerOptions();
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    try
    {
        switch (args[i])
        {
            case "--port":
                if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535) throw new ArgumentException("--port takes 0 to 65535");
                options.Port = port;
                break;
            case "--data-dir": options.DataDir = Path.GetFullPath(Next()); break;
            case "--settings": options.SettingsFile = Path.GetFullPath(Next()); break;
            case "--verbose": options.Verbose = true; break;
            case "--abtests": options.AbTestSeedFile = Path.GetFullPath(Next()); break;
            case "--crm-config": options.CrmConfigFile = Path.GetFullPath(Next()); break;
            case "--crm-seed": options.CrmSeedFile = Path.GetFullPath(Next()); break;
            case "--events": options.EventsFile = Path.GetFullPath(Next()); break;
            case "--help":
                Console.WriteLine("Korvane stand-in server: --port N (0 picks a free one), --data-dir DIR, --settings FILE, --abtests FILE (AB tests to seed), --crm-config FILE (hot-update configuration), --crm-seed FILE (CRM data), --events FILE (a live-event record, moved to start now), --verbose; or " + AdminCommand.Usage);
                return 0;
            default: throw new ArgumentException("unknown option " + args[i]);
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine("korvane-server: " + e.Message);
        return 2;
    }
}

// SIGTERM (a polite kill) and SIGINT (Ctrl+C) stop the server: it takes no new request, lets those in flight finish,
// then closes its store and ends with 0.
var stop = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
void OnSignal(PosixSignalContext c)
{
    c.Cancel = true;
    stop.TrySetResult(c.Signal.ToString());
}
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

RunningServer server;
try { server = await KorvaneServer.StartAsync(options); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or ArgumentException)
{
    // A seed file that is missing or broken stops the start with its reason, not a stack trace.
    Console.Error.WriteLine("korvane-server: " + e.Message);
    return 2;
}
Console.WriteLine("Listening on " + server.Url);
Console.Out.Flush();
var ended = await Task.WhenAny(stop.Task, server.WaitForShutdownAsync());
Console.WriteLine(ended == stop.Task ? "korvane-server: " + stop.Task.Result + ": stopping." : "korvane-server: stopping.");
await server.DisposeAsync();
Console.WriteLine("korvane-server: stopped; its store is closed.");
return 0;
