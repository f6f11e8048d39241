using System.Net;

namespace Korvessa.Engine;

public sealed partial class WebRequest
{
    private static readonly Lock _clientGate = new();
    private static HttpClient? _client;
    private static CookieContainer _cookies = new();

    /// <summary>
    /// Replaces the message handler under every later request (tests inject their own). The engine
    /// keeps cookies itself, so a handler should not (UseCookies = false).
    /// </summary>
    public static void SetHandler(HttpMessageHandler? handler)
    {
        lock (_clientGate)
        {
            _client = handler is null ? null : new HttpClient(handler, disposeHandler: false) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        }
    }

    /// <summary>Forgets every stored cookie.</summary>
    public static void ClearCookieCache()
    {
        lock (_clientGate) _cookies = new CookieContainer();
    }

    private static CookieContainer Cookies
    {
        get
        {
            lock (_clientGate) return _cookies;
        }
    }

    private static HttpClient Client
    {
        get
        {
            lock (_clientGate)
            {
                return _client ??= new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = true }, disposeHandler: true)
                {
                    Timeout = System.Threading.Timeout.InfiniteTimeSpan,
                };
            }
        }
    }
}
