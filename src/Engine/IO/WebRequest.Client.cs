using System.Net;

namespace Korvessa.Engine;

public sealed partial class WebRequest
{
    private static readonly Lock ClientGate = new();
    private static HttpClient? client;
    private static CookieContainer cookies = new();

    /// <summary>
    /// Replaces the message handler under every later request (tests inject their own). The engine
    /// keeps cookies itself, so a handler should not (UseCookies = false).
    /// </summary>
    public static void SetHandler(HttpMessageHandler? handler)
    {
        lock (ClientGate)
        {
            client = handler is null ? null : new HttpClient(handler, disposeHandler: false) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        }
    }

    /// <summary>Forgets every stored cookie.</summary>
    public static void ClearCookieCache()
    {
        lock (ClientGate) cookies = new CookieContainer();
    }

    private static CookieContainer Cookies
    {
        get
        {
            lock (ClientGate) return cookies;
        }
    }

    private static HttpClient Client
    {
        get
        {
            lock (ClientGate)
            {
                return client ??= new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = true }, disposeHandler: true)
                {
                    Timeout = System.Threading.Timeout.InfiniteTimeSpan,
                };
            }
        }
    }
}
