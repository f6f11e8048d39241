using Korvessa.Engine;
using Utils;
using Velgor.Logging;

namespace Velgor.Networking;

/// <summary>
/// The service libraries' POST client. It judges nothing about the answer: the returned request
/// carries the result, status and body. Body and header dictionaries handed to a send belong to
/// the client from then on and go back to their pools once the request is built.
/// </summary>
public abstract class AbstractApiClient : ILogEmitter
{
    public const string FormContentType = "application/x-www-form-urlencoded";
    public const string JsonContentType = "application/json";

    protected readonly List<WebRequest> _requests = new(16);
    private readonly DictionaryProvider _requestBodyCache;
    private readonly DictionaryProvider _requestHeaderCache;
    private string? _name;

    protected AbstractApiClient()
    {
        _requestBodyCache = new DictionaryProvider(_requests, 16);
        _requestHeaderCache = new DictionaryProvider(_requests, 16);
    }

    /// <summary>Seconds given to every request.</summary>
    public int Timeout = 30;

    public string Name => _name ??= GetType().Name;

    public virtual string LogEmitterId => Name;

    /// <summary>Requests still under way (finished ones are let go: they belong to their callers).</summary>
    public int PendingRequestCount
    {
        get
        {
            lock (_requests) return _requests.Count;
        }
    }

    public Dictionary<string, string> GetRequestBody() => _requestBodyCache.Get();

    public Dictionary<string, string> GetRequestHeader() => _requestHeaderCache.Get();

    public void ReturnRequestBody(Dictionary<string, string> dictionary) => _requestBodyCache.Return(dictionary);

    public void ReturnRequestHeader(Dictionary<string, string> dictionary) => _requestHeaderCache.Return(dictionary);

    internal int IdleBodyCount => _requestBodyCache.IdleCount;

    internal int IdleHeaderCount => _requestHeaderCache.IdleCount;

    /// <summary>POST of the body as a URL-encoded form.</summary>
    public Task<WebRequest> SendPostRequest(string uri, Dictionary<string, string>? body, Dictionary<string, string>? headers)
    {
        byte[]? data = null;
        if (body is not null)
        {
            if (body.Count > 0) data = WebRequest.SerializeSimpleForm(body);
            ReturnRequestBody(body);
        }

        return SendPostRequest(uri, data, headers, null);
    }

    /// <summary>POST of the text's UTF-8 bytes as "application/json".</summary>
    public Task<WebRequest> SendPostRequest(string uri, string? jsonBody, Dictionary<string, string>? headers)
    {
        var data = string.IsNullOrEmpty(jsonBody) ? null : System.Text.Encoding.UTF8.GetBytes(jsonBody);
        return SendPostRequest(uri, data, headers, JsonContentType);
    }

    /// <summary>POST of raw bytes; without a content type the form type is used.</summary>
    public Task<WebRequest> SendPostRequest(string uri, byte[]? data, Dictionary<string, string>? headers, string? contentType)
    {
        var request = new WebRequest(uri, WebRequest.MethodPost);
        if (data is { Length: > 0 }) request.SetUpload(data, contentType ?? FormContentType);
        if (headers is not null)
        {
            foreach (var (name, value) in headers) request.SetRequestHeader(name, value);
            ReturnRequestHeader(headers);
        }

        return SendRequest(request);
    }

    public async Task<WebRequest> SendRequest(WebRequest request)
    {
        WebRequest.ClearCookieCache();
        request.Timeout = Timeout;
        lock (_requests) _requests.Add(request);
        try
        {
            return await request.SendWebRequest();
        }
        finally
        {
            lock (_requests) _requests.Remove(request);
        }
    }
}
