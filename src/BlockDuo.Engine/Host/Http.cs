using System.Collections.Concurrent;

namespace BlockDuo.Engine.Host;

public readonly record struct HttpResult(bool Ok, int Status, byte[] Body, string? Error)
{
    public string Text => System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>HTTP GET whose answers come back on the frame thread.</summary>
public interface IHttp
{
    void Get(string url, Action<HttpResult> done);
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

    public void Get(string url, Action<HttpResult> done)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _finished.Enqueue((done, new HttpResult(false, 0, [], $"not an http address: {url}")));
            return;
        }
        _ = Fetch(uri, done);
    }

    private async Task Fetch(Uri uri, Action<HttpResult> done)
    {
        HttpResult result;
        try
        {
            using var response = await _client.GetAsync(uri).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            result = new HttpResult(response.IsSuccessStatusCode, (int)response.StatusCode, body,
                response.IsSuccessStatusCode ? null : $"HTTP {(int)response.StatusCode}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            result = new HttpResult(false, 0, [], e.Message);
        }
        _finished.Enqueue((done, result));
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
