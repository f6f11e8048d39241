using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Korvessa.Engine;

/// <summary>
/// One HTTP request (GET, HEAD or POST) over the shared HttpClient. Build it, set headers and the
/// time-out, then <see cref="SendWebRequest"/>; the result, status, body and response headers are
/// read once the operation is done. Failures never throw out of the send: they end as a result kind.
/// </summary>
public sealed partial class WebRequest : IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodHead = "HEAD";
    public const string MethodPost = "POST";

    private readonly List<KeyValuePair<string, string>> _requestHeaders = [];
    private readonly Lock _gate = new();
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private CancellationTokenSource? _abort;
    private WebRequestOperation? _operation;
    private volatile bool _aborted;

    public WebRequest(string url, string method)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Url = url;
        Method = method;
    }

    public static WebRequest Get(string url) => new(url, MethodGet);

    public static WebRequest Head(string url) => new(url, MethodHead);

    /// <summary>A POST of raw bytes; no data sends an empty body without a content type.</summary>
    public static WebRequest Post(string url, byte[]? data, string? contentType)
    {
        var request = new WebRequest(url, MethodPost);
        request.SetUpload(data, contentType);
        return request;
    }

    /// <summary>URL-encoded name=value pairs joined by "&amp;", the body of a simple form.</summary>
    public static byte[] SerializeSimpleForm(IEnumerable<KeyValuePair<string, string>> fields) =>
        System.Text.Encoding.UTF8.GetBytes(string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value ?? ""))));

    public string Url { get; }

    public string Method { get; }

    /// <summary>Seconds before the request gives up with a connection error; 0 or less: no limit.</summary>
    public int Timeout { get; set; }

    public byte[]? UploadData { get; private set; }

    public string? UploadContentType { get; private set; }

    public bool IsDone => _operation?.IsDone ?? false;

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status of the answer; 0 when none arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong, or null after a success.</summary>
    public string? Error { get; private set; }

    /// <summary>The whole answer body (empty before an answer).</summary>
    public byte[] Data { get; private set; } = [];

    public string Text => System.Text.Encoding.UTF8.GetString(Data);

    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _requestHeaders;

    public void SetUpload(byte[]? data, string? contentType)
    {
        EnsureNotSent();
        UploadData = data is { Length: > 0 } ? data : null;
        UploadContentType = UploadData is null ? null : contentType;
    }

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        EnsureNotSent();
        _requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _requestHeaders.Add(new(name, value ?? ""));
    }

    public string? GetRequestHeader(string name) =>
        _requestHeaders.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public string? GetResponseHeader(string name) => _responseHeaders.GetValueOrDefault(name);

    /// <summary>Starts the request; completion is raised on the caller's synchronization context.</summary>
    public WebRequestOperation SendWebRequest()
    {
        lock (_gate)
        {
            if (_operation is not null) throw new InvalidOperationException("A web request can be sent only once.");
            _operation = new WebRequestOperation(this);
            _abort = new CancellationTokenSource();
            if (_aborted) _abort.Cancel(); // aborted before it was sent: the run ends at once as aborted
        }

        var context = SynchronizationContext.Current;
        var started = _operation;
        var cancel = _abort;
        _ = System.Threading.Tasks.Task.Run(() => RunAsync(started, cancel, context));
        return _operation;
    }

    /// <summary>Stops a running request; it ends with a connection error "Request aborted". Does nothing once it has ended.</summary>
    public void Abort()
    {
        lock (_gate)
        {
            _aborted = true;
            _abort?.Cancel();
        }
    }

    public void Dispose()
    {
        Abort();
    }

    // The run owns the abort source and disposes it when it ends; under the gate, so that a later
    // Abort or Dispose finds it gone instead of cancelling a disposed source.
    private void ReleaseAbortSource(CancellationTokenSource cancel)
    {
        lock (_gate)
        {
            if (ReferenceEquals(_abort, cancel)) _abort = null;
        }

        cancel.Dispose();
    }

    private void EnsureNotSent()
    {
        if (_operation is not null) throw new InvalidOperationException("The web request was already sent.");
    }

    private async Task RunAsync(WebRequestOperation op, CancellationTokenSource cancel, SynchronizationContext? context)
    {
        using (var timeout = Timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(Timeout)) : new CancellationTokenSource())
        using (var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token, timeout.Token))
        {
            try
            {
                if (_aborted) throw new OperationCanceledException(cancel.Token);
                await ExchangeAsync(linked.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                Fail(WebRequestResult.ConnectionError, "Request aborted");
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested)
            {
                Fail(WebRequestResult.ConnectionError, "Request timeout");
            }
            catch (HttpRequestException e) when (e.HttpRequestError == HttpRequestError.ResponseEnded && ResponseCode != 0)
            {
                Fail(WebRequestResult.DataProcessingError, e.Message);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or System.Net.Sockets.SocketException or UriFormatException or InvalidOperationException or NotSupportedException or ArgumentException)
            {
                Fail(WebRequestResult.ConnectionError, "Cannot connect to destination host: " + e.Message);
            }
        }

        ReleaseAbortSource(cancel);
        if (context is null) op.Finish();
        else context.Post(static state => ((WebRequestOperation)state!).Finish(), op);
    }

    private async Task ExchangeAsync(CancellationToken token)
    {
        var uri = new Uri(Url, UriKind.Absolute);
        using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (UploadData is not null)
        {
            message.Content = new ByteArrayContent(UploadData);
            if (UploadContentType is not null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(UploadContentType);
        }

        foreach (var (name, value) in _requestHeaders)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        var cookies = Cookies.GetCookieHeader(uri);
        if (cookies.Length > 0) message.Headers.TryAddWithoutValidation("Cookie", cookies);

        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        ResponseCode = (long)response.StatusCode;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
        _responseHeaders = headers;
        if (response.Headers.TryGetValues("Set-Cookie", out var setCookies))
        {
            foreach (var cookie in setCookies) TryStoreCookie(uri, cookie);
        }

        Data = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
        if (ResponseCode >= 400)
        {
            Result = WebRequestResult.ProtocolError;
            Error = string.Create(CultureInfo.InvariantCulture, $"HTTP/{response.Version} {ResponseCode} {response.ReasonPhrase}");
        }
        else
        {
            Result = WebRequestResult.Success;
        }
    }

    private void Fail(WebRequestResult result, string error)
    {
        Result = result;
        Error = error;
        if (result == WebRequestResult.ConnectionError) ResponseCode = 0;
    }

    private static void TryStoreCookie(Uri uri, string header)
    {
        try
        {
            Cookies.SetCookies(uri, header);
        }
        catch (CookieException)
        {
            // A malformed cookie from a server is ignored, as browsers do.
        }
    }
}
