using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvane.Game.Tests.Core2b;

/// <summary>A tiny HTTP server on 127.0.0.1 that answers each request with what <see cref="Reply"/> says.</summary>
public sealed class LoopbackTimeServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private int served;

    /// <summary>(status, body, delay before answering in ms) for the n-th request (from 0).</summary>
    public Func<int, (int Status, string Body, int DelayMs)> Reply = _ => (200, "{}", 0);

    public LoopbackTimeServer()
    {
        int port = FreePort();
        Url = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Url);
        listener.Start();
        _ = Task.Run(Loop);
    }

    public string Url { get; }

    /// <summary>Requests taken so far (answered or not).</summary>
    public int Received => Volatile.Read(ref requests);

    /// <summary>Requests answered so far.</summary>
    public int Served => Volatile.Read(ref served);

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private int requests;

    private async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
            catch { return; }
            int n = Interlocked.Increment(ref requests) - 1;
            _ = Task.Run(() => Answer(ctx, n));
        }
    }

    private async Task Answer(HttpListenerContext ctx, int n)
    {
        try
        {
            var (status, body, delay) = Reply(n);
            if (delay > 0) await Task.Delay(delay, stop.Token).ConfigureAwait(false);
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json";
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes, stop.Token).ConfigureAwait(false);
            ctx.Response.Close();
        }
        catch { /* the client gave up or the server stopped */ }
        finally { Interlocked.Increment(ref served); }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch { }
    }
}
