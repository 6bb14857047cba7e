/*
 * Checks which requests the program makes to a cross-promotion server and what it keeps of the
 * answers, using an in-process HTTP listener on a loopback port. The constructor starts the
 * listener and leaves a background loop, Serve, that queues the path of each request and answers
 * from a fixed table. The test then runs the program twice on one data folder, so the second run
 * finds what the first stored, and empties the queue in between so that each run is judged by its
 * own requests. Dispose closes the listener, which also ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using SkiaSharp;

namespace BlockDuo.Desktop.Tests;

/// <summary>The real program, headless, against a cross-promotion server on 127.0.0.1 named from the command line.</summary>
public sealed class OnlineRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-online-" + Guid.NewGuid().ToString("N"));
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Filled by the Serve loop on a pool thread and read by the test thread, hence a concurrent
    /// queue. It keeps the order of arrival, which the assertions compare exactly.
    /// </summary>
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly string _base;

    public OnlineRunTests()
    {
        Directory.CreateDirectory(_dir);
        // Port 0 lets the system pick a free port. The listener's prefix needs a definite number,
        // so a probe finds one and is stopped before the listener binds to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_base);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        // Closing makes the pending GetContextAsync throw, which Serve takes as its sign to
        // return.
        _listener.Close();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private async Task Serve()
    {
        using var bitmap = new SKBitmap(48, 48);
        bitmap.Erase(SKColors.Orange);
        var icon = bitmap.Encode(SKEncodedImageFormat.Png, 100).ToArray();
        while (_listener.IsListening)
        {
            HttpListenerContext c;
            try
            {
                c = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var path = c.Request.Url!.AbsolutePath;
            _requests.Enqueue(path);
            var body = path switch
            {
                "/index.php/api/more_game/GetGameCount" => "1"u8.ToArray(),
                "/index.php/api/more_game" => """[{"id":31,"pkg_name":"com.maker.far","game_group":2,"version":1}]"""u8.ToArray(),
                "/icon/31_s.png" => icon,
                _ => [],
            };
            // An empty body stands for "not found": a path outside the table gets 404, while the
            // count "1" goes out as 200 with length 1.
            c.Response.StatusCode = body.Length == 0 ? 404 : 200;
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body);
            c.Response.Close();
        }
    }

    [Fact]
    public void A_headless_run_with_a_server_address_fetches_the_list_and_the_next_one_the_icons()
    {
        string[] args = ["--headless", "--frames", "300", "--data-dir", _dir, "--set", "MoreGamesHost=" + _base, "--dump-store"];
        // The first start plays the block game: the list comes, the icons wait for a start without a game.
        var (code, stdout, stderr) = ProgramTests.Run(args);
        Assert.True(code == 0, stderr);
        // The whole queue is compared, so an icon request in this first run would fail here as an
        // extra entry.
        Assert.Equal(["/index.php/api/more_game/GetGameCount", "/index.php/api/more_game"], _requests);
        Assert.False(File.Exists(Path.Combine(_dir, "31_s.png")));

        _requests.Clear();
        (code, stdout, stderr) = ProgramTests.Run(args);
        Assert.True(code == 0, stderr);
        Assert.Equal(["/index.php/api/more_game/GetGameCount", "/index.php/api/more_game", "/icon/31_s.png"], _requests);
        Assert.True(File.Exists(Path.Combine(_dir, "31_s.png")));
        // The stored list now marks the icon as fetched, in the same run that wrote the file.
        Assert.Contains("\"img\":1", JsonDocument.Parse(stdout).RootElement.GetProperty("MoreGameKey").GetString());
        Assert.DoesNotContain("[warn]", File.ReadAllText(Path.Combine(_dir, "blockduo.log")));
    }
}
