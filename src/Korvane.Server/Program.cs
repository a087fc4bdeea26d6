using System.Globalization;
using Korvane.Server;

// dotnet run --project src/Korvane.Server -- [--port N] [--data-dir DIR] [--settings FILE] [--abtests FILE] [--crm-config FILE] [--crm-seed FILE] [--verbose]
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
            case "--help":
                Console.WriteLine("Korvane stand-in server: --port N (0 picks a free one), --data-dir DIR, --settings FILE, --abtests FILE (AB tests to seed), --crm-config FILE (hot-update configuration), --crm-seed FILE (CRM data), --verbose");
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

await using var server = await KorvaneServer.StartAsync(options);
Console.WriteLine("Listening on " + server.Url);
Console.Out.Flush();
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
return 0;
