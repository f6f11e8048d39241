/*
 * Runs a test's handler behind a real HTTP listener on a loopback port chosen at construction. One
 * background loop accepts connections and gives each request a task of its own, which reads the
 * whole body, records the request and then calls the handler. The record is therefore in place
 * before the handler can answer. Request tasks and the test share the Requests list, which serves
 * as its own lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvessa.TestSupport;

/// <summary>A real HTTP server on 127.0.0.1 that answers with a test's handler and records requests.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerRequest, byte[], HttpListenerResponse, Task> _handler;
    private readonly Task _loop;

    public LoopbackServer(Func<HttpListenerRequest, byte[], HttpListenerResponse, Task> handler)
    {
        this._handler = handler;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        // The listener must be started before the loop, because ServeAsync returns at once when
        // IsListening is false.
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public List<Recorded> Requests { get; } = [];

    /// <summary>The paths asked for, with their query, in arrival order.</summary>
    public IReadOnlyList<string> Paths
    {
        get { lock (Requests) return [.. Requests.Select(r => r.Path)]; }
    }

    public static int FreePort()
    {
        // Port 0 lets the system pick an unused port; disposing the probe on return releases it
        // for the listener.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public static Task Text(HttpListenerResponse response, string text, int status = 200) =>
        Send(response, Encoding.UTF8.GetBytes(text), status);

    public static async Task Send(HttpListenerResponse response, byte[] body, int status = 200)
    {
        response.StatusCode = status;
        // The length is in bytes and has to be set before the first write, which sends the
        // headers.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }

    public void Dispose()
    {
        // Stopping makes the pending GetContextAsync throw, which ends the loop, so the wait below
        // is normally short and at most one second.
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(1000); } catch (AggregateException) { }
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }

            // Not awaited, so a slow handler does not delay the next request.
            _ = Task.Run(async () =>
            {
                using var body = new MemoryStream();
                await context.Request.InputStream.CopyToAsync(body);
                var bytes = body.ToArray();
                var headers = context.Request.Headers.AllKeys.Where(k => k is not null)
                    .ToDictionary(k => k!, k => context.Request.Headers[k!] ?? "", StringComparer.OrdinalIgnoreCase);
                lock (Requests) Requests.Add(new Recorded(context.Request.HttpMethod, context.Request.RawUrl ?? "", headers, bytes));
                try { await _handler(context.Request, bytes, context.Response); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
            });
        }
    }

    public sealed record Recorded(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);
    }
}
