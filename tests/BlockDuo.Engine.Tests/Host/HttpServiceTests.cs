/*
 * Runs a small HttpListener on a loopback port, whose answers are described by the request path,
 * and calls HttpService against it. The constructor starts the accept loop on a pool thread, and
 * Dispose ends it by closing the listener. Answers reach their callbacks through Pump, so Get
 * polls it until one has arrived, while the last case waits for all of them and pumps once.
 */
using BlockDuo.Engine.Host;

namespace BlockDuo.Engine.Tests.Host;

/// <summary>The real HTTP client against a local server: size limits, time-outs and error statuses.</summary>
public sealed class HttpServiceTests : IDisposable
{
    private readonly System.Net.HttpListener _listener = new();
    private readonly string _base;
    private readonly Logger _log = new();

    public HttpServiceTests()
    {
        // HttpListener needs a definite port in its prefix, so a socket bound to port 0 first lets
        // the system pick a free one.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_base);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose() => _listener.Close();

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            System.Net.HttpListenerContext c;
            try
            {
                // Closing the listener makes this pending call throw, which is the loop's normal
                // end.
                c = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Each request gets a task of its own, so a slow answer does not hold up the next.
            _ = Task.Run(async () =>
            {
                // A client that timed out or hit its limit may have hung up, and the failed write
                // is then expected.
                try
                {
                    var path = c.Request.Url!.AbsolutePath.Trim('/');
                    // The path is kind and size: "chunked-1000" sends 1000 bytes without a
                    // declared length.
                    var parts = path.Split('-');
                    var size = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                    // Longer than the 700 ms that Get allows, but within the 5 seconds of the last
                    // case.
                    if (parts[0] == "slow") await Task.Delay(2000);
                    c.Response.StatusCode = parts[0] == "error" ? 503 : 200;
                    if (parts[0] == "chunked") c.Response.SendChunked = true;
                    else c.Response.ContentLength64 = size;
                    await c.Response.OutputStream.WriteAsync(new byte[size].Select(_ => (byte)'a').ToArray());
                    c.Response.Close();
                }
                catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException or IOException)
                {
                }
            });
        }
    }

    private HttpResult Get(string path, long limit)
    {
        using var http = new HttpService(_log, TimeSpan.FromMilliseconds(700));
        HttpResult? result = null;
        http.Get(_base + path, limit, r => result = r);
        // Gives up after about 5 seconds, so a lost answer fails the case and does not hang it.
        for (var i = 0; i < 500 && result == null; i++)
        {
            Thread.Sleep(10);
            http.Pump();
        }
        return result ?? throw new TimeoutException(path);
    }

    [Theory]
    [InlineData("plain-100", 100, true, 200, 100)]
    [InlineData("plain-101", 100, false, 200, 0)]
    [InlineData("chunked-300000", 200000, false, 200, 0)]
    [InlineData("chunked-1000", 200000, true, 200, 1000)]
    [InlineData("error-5", 100, false, 503, 5)]
    [InlineData("slow-5", 100, false, 0, 0)]
    public void Answers_are_cut_at_the_limit_and_slow_ones_time_out(string path, long limit, bool ok, int status, int bodyLength)
    {
        var r = Get(path, limit);
        // The limit itself still passes: 100 bytes do, 101 do not, and the body is then empty. An
        // error status keeps its body, and a time-out has status 0.
        Assert.Equal((ok, status, bodyLength), (r.Ok, r.Status, r.Body.Length));
        if (!ok) Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Fact]
    public void A_headless_frame_that_waits_for_the_answers_has_them_at_its_pump()
    {
        using var http = new HttpService(_log, TimeSpan.FromSeconds(5));
        var answers = new List<int>();
        http.Get(_base + "plain-3", 100, r => answers.Add(r.Body.Length));
        http.Get(_base + "slow-4", 100, r => answers.Add(r.Body.Length));
        http.AwaitAnswers();
        http.Pump();
        // Sorted, because the order in which the two answers arrive is not part of the check.
        Assert.Equal([3, 4], answers.Order());
    }
}
