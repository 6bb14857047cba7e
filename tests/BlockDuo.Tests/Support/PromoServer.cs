using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using SkiaSharp;

namespace BlockDuo.Tests.Support;

/// <summary>What the server does with one request: a status, a body, and how long it waits first.</summary>
public sealed record PromoAnswer(int Status, byte[] Body, int DelayMs = 0)
{
    public static PromoAnswer Text(string body, int status = 200, int delayMs = 0) => new(status, System.Text.Encoding.UTF8.GetBytes(body), delayMs);
}

/// <summary>
/// A cross-promotion and install-report server on 127.0.0.1 for one test. Each path answers from a table
/// that the test may change at any time; every request is recorded with its raw query.
/// </summary>
public sealed class PromoServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, Func<PromoAnswer>> _routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();

    public PromoServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Base);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Base { get; }

    /// <summary>Every request's path and query as sent ("/index.php/api/more_game?x").</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public int Count(string pathAndQueryStart) => Requests.Count(r => r.StartsWith(pathAndQueryStart, StringComparison.Ordinal));

    public PromoServer On(string path, Func<PromoAnswer> answer)
    {
        _routes["/" + path] = answer;
        return this;
    }

    public PromoServer On(string path, PromoAnswer answer) => On(path, () => answer);

    /// <summary>A plain square PNG of one colour.</summary>
    public static byte[] Png(SKColor colour, int side = 96)
    {
        using var bitmap = new SKBitmap(side, side);
        bitmap.Erase(colour);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var raw = context.Request.RawUrl ?? "";
        Requests.Enqueue(raw);
        var path = raw.Split('?')[0];
        var answer = _routes.TryGetValue(path, out var f) ? f() : PromoAnswer.Text("not here", 404);
        try
        {
            if (answer.DelayMs > 0) await Task.Delay(answer.DelayMs, _stop.Token).ConfigureAwait(false);
            context.Response.StatusCode = answer.Status;
            // Big bodies go without a length, so the client has to count what it reads.
            if (answer.Body.Length > 64 * 1024) context.Response.SendChunked = true;
            else context.Response.ContentLength64 = answer.Body.Length;
            await context.Response.OutputStream.WriteAsync(answer.Body, _stop.Token).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException or InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
