using System.Text;

namespace Meadowglass.Engine.Services;

/// <summary>The end of a request: the body of any reply the server gave, or why there was none.</summary>
public sealed record HttpReply(int StatusCode, byte[] Body, string? Error)
{
    public bool Ok => Error is null;
    public string Text => Encoding.UTF8.GetString(Body);
}

public interface IHttpService
{
    /// <summary>
    /// Posts URL-encoded form fields. <paramref name="done"/> runs once on the runtime's thread at the
    /// pump after the request ends; failures arrive there as an error reply, never as an exception.
    /// The task ends when the reply is queued.
    /// </summary>
    Task PostForm(string url, IReadOnlyDictionary<string, string> fields, Action<HttpReply> done);
    /// <summary>Fetches a text file the same way.</summary>
    Task Get(string url, Action<HttpReply> done);
}

/// <summary>Requests through a real HTTP client, limited to http and https, with a timeout.</summary>
public sealed class LocalHttpService : IHttpService
{
    // One connection pool for every runtime in the process; each service only sets its own limits.
    private static readonly SocketsHttpHandler s_handler = new() { PooledConnectionLifetime = TimeSpan.FromMinutes(2) };
    private readonly CallbackQueue _queue;
    private readonly HttpClient _client;

    public LocalHttpService(CallbackQueue queue, TimeSpan timeout, long maxReplyBytes)
    {
        _queue = queue;
        if (timeout <= TimeSpan.Zero || timeout == Timeout.InfiniteTimeSpan)
        {
            Log.Warning($"HTTP timeout {timeout} is not usable; 15 s is used.");
            timeout = TimeSpan.FromSeconds(15);
        }
        if (maxReplyBytes <= 0 || maxReplyBytes > int.MaxValue)
        {
            Log.Warning($"HTTP reply limit {maxReplyBytes} is not usable; 4 MB is used.");
            maxReplyBytes = 4 * 1024 * 1024;
        }
        _client = new HttpClient(s_handler, disposeHandler: false) { Timeout = timeout, MaxResponseContentBufferSize = maxReplyBytes };
    }

    public Task PostForm(string url, IReadOnlyDictionary<string, string> fields, Action<HttpReply> done) =>
        Send(url, done, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) });

    public Task Get(string url, Action<HttpReply> done) =>
        Send(url, done, () => new HttpRequestMessage(HttpMethod.Get, url));

    private Task Send(string url, Action<HttpReply> done, Func<HttpRequestMessage> makeRequest)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused a request to \"{url}\": only http and https addresses are allowed.");
            _queue.Post(() => done(new HttpReply(0, [], $"Not an http or https address: {url}")));
            return Task.CompletedTask;
        }
        return Task.Run(async () =>
        {
            var reply = await Exchange(makeRequest).ConfigureAwait(false);
            _queue.Post(() => done(reply));
        });
    }

    private async Task<HttpReply> Exchange(Func<HttpRequestMessage> makeRequest)
    {
        try
        {
            using var request = makeRequest();
            using var response = await _client.SendAsync(request).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            var status = (int)response.StatusCode;
            return new HttpReply(status, body,
                response.IsSuccessStatusCode ? null : $"HTTP {status} {response.ReasonPhrase}");
        }
        catch (TaskCanceledException)
        {
            return new HttpReply(0, [], $"The request timed out after {_client.Timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return new HttpReply(0, [], e.Message);
        }
    }
}
