using System.Collections.Concurrent;

namespace BlockDuo.Engine.Host;

public readonly record struct HttpResult(bool Ok, int Status, byte[] Body, string? Error)
{
    public string Text => System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>HTTP GET whose answers come back on the frame thread.</summary>
public interface IHttp
{
    /// <summary>The largest body a plain <see cref="Get(string, Action{HttpResult})"/> of the real client accepts: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    void Get(string url, Action<HttpResult> done);

    /// <summary>A body longer than <paramref name="maxBytes"/> is cut off and the request fails (stand-ins may not limit).</summary>
    void Get(string url, long maxBytes, Action<HttpResult> done) => Get(url, done);
    /// <summary>Hands finished requests to their callbacks; the host calls it once a frame.</summary>
    void Pump();

    /// <summary>
    /// Headless runs only: waits until every request sent so far has its answer (at most the time-out), so
    /// a run on the virtual clock sees a server's answers on the same frames however fast the server is.
    /// </summary>
    void AwaitAnswers() { }
}

public sealed class HttpService : IHttp, IDisposable
{
    private readonly HttpClient _client;
    private readonly ConcurrentQueue<(Action<HttpResult> Done, HttpResult Result)> _finished = new();
    private readonly Logger _log;
    private readonly ManualResetEventSlim _idle = new(true);
    private int _inFlight;

    /// <summary>How long a request may take, answer included, before it fails.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    public HttpService(Logger log, TimeSpan? timeout = null)
    {
        _log = log;
        _client = new HttpClient { Timeout = timeout ?? DefaultTimeout };
    }

    public void Get(string url, Action<HttpResult> done) => Get(url, IHttp.DefaultMaxBytes, done);

    public void Get(string url, long maxBytes, Action<HttpResult> done)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _finished.Enqueue((done, new HttpResult(false, 0, [], $"not an http address: {url}")));
            return;
        }
        if (Interlocked.Increment(ref _inFlight) == 1) _idle.Reset();
        _ = Fetch(uri, maxBytes, done);
    }

    public void AwaitAnswers() => _idle.Wait(_client.Timeout + TimeSpan.FromSeconds(1));

    private async Task Fetch(Uri uri, long maxBytes, Action<HttpResult> done)
    {
        HttpResult result;
        try
        {
            // The body is read by hand so that a server sending too much is cut off, not buffered.
            using var cts = new CancellationTokenSource(_client.Timeout);
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > maxBytes)
                result = new HttpResult(false, status, [], $"answer of {response.Content.Headers.ContentLength} bytes is over the limit of {maxBytes}");
            else
            {
                await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                var body = await ReadLimited(stream, maxBytes, cts.Token).ConfigureAwait(false);
                result = body == null
                    ? new HttpResult(false, status, [], $"answer is over the limit of {maxBytes} bytes")
                    : new HttpResult(response.IsSuccessStatusCode, status, body, response.IsSuccessStatusCode ? null : $"HTTP {status}");
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            result = new HttpResult(false, 0, [], e is OperationCanceledException ? "timed out" : e.Message);
        }
        _finished.Enqueue((done, result));
        if (Interlocked.Decrement(ref _inFlight) == 0) _idle.Set();
    }

    private static async Task<byte[]?> ReadLimited(Stream stream, long maxBytes, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public void Pump()
    {
        while (_finished.TryDequeue(out var f))
        {
            try
            {
                f.Done(f.Result);
            }
            catch (Exception e)
            {
                _log.Error($"http: a response handler failed: {e}");
            }
        }
    }

    public void Dispose()
    {
        _client.Dispose();
        _idle.Dispose();
    }
}

/// <summary>Answers requests from a table, on the next pump: for tests and offline headless runs.</summary>
public sealed class FakeHttp : IHttp
{
    private readonly Dictionary<string, HttpResult> _answers = new(StringComparer.Ordinal);
    private readonly Queue<(Action<HttpResult>, HttpResult)> _queue = new();
    public List<string> Requests { get; } = new();

    public FakeHttp Answer(string url, string body, int status = 200)
    {
        _answers[url] = new HttpResult(status is >= 200 and < 300, status, System.Text.Encoding.UTF8.GetBytes(body), null);
        return this;
    }

    public void Get(string url, Action<HttpResult> done)
    {
        Requests.Add(url);
        _queue.Enqueue((done, _answers.TryGetValue(url, out var r) ? r : new HttpResult(false, 0, [], "offline")));
    }

    public void Pump()
    {
        var n = _queue.Count;
        for (var i = 0; i < n; i++)
        {
            var (done, r) = _queue.Dequeue();
            done(r);
        }
    }
}
