using System.Collections.Concurrent;

namespace BlockDuo.Engine.Host;

public readonly record struct HttpResult(bool Ok, int Status, byte[] Body, string? Error)
{
    public string Text => System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>HTTP GET whose answers come back on the frame thread.</summary>
public interface IHttp
{
    /// <summary>The most an answer may hold unless the request says otherwise.</summary>
    public const int DefaultMaxBytes = 1 << 20;

    /// <summary>GETs <paramref name="url"/>; an answer longer than <paramref name="maxBytes"/> fails unread.</summary>
    void Get(string url, Action<HttpResult> done, int maxBytes = DefaultMaxBytes);
    /// <summary>Hands finished requests to their callbacks; the host calls it once a frame.</summary>
    void Pump();
}

public sealed class HttpService : IHttp, IDisposable
{
    private readonly HttpClient _client;
    private readonly ConcurrentQueue<(Action<HttpResult> Done, HttpResult Result)> _finished = new();
    private readonly Logger _log;

    public HttpService(Logger log, TimeSpan? timeout = null)
    {
        _log = log;
        _client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(15) };
    }

    public void Get(string url, Action<HttpResult> done, int maxBytes = IHttp.DefaultMaxBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _finished.Enqueue((done, new HttpResult(false, 0, [], $"not an http address: {url}")));
            return;
        }
        _ = Fetch(uri, done, maxBytes);
    }

    private async Task Fetch(Uri uri, Action<HttpResult> done, int maxBytes)
    {
        HttpResult result;
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            var body = await ReadLimited(response.Content, maxBytes).ConfigureAwait(false);
            result = body == null
                ? new HttpResult(false, (int)response.StatusCode, [], $"answer larger than {maxBytes} bytes")
                : new HttpResult(response.IsSuccessStatusCode, (int)response.StatusCode, body,
                    response.IsSuccessStatusCode ? null : $"HTTP {(int)response.StatusCode}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            result = new HttpResult(false, 0, [], e.Message);
        }
        _finished.Enqueue((done, result));
    }

    /// <summary>The body, or null as soon as it proves longer than the limit.</summary>
    private static async Task<byte[]?> ReadLimited(HttpContent content, int maxBytes)
    {
        if (content.Headers.ContentLength > maxBytes) return null;
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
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

    public void Dispose() => _client.Dispose();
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

    public void Get(string url, Action<HttpResult> done, int maxBytes = IHttp.DefaultMaxBytes)
    {
        Requests.Add(url);
        var r = _answers.TryGetValue(url, out var a) ? a : new HttpResult(false, 0, [], "offline");
        if (r.Body.Length > maxBytes) r = new HttpResult(false, r.Status, [], $"answer larger than {maxBytes} bytes");
        _queue.Enqueue((done, r));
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
