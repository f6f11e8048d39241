using System.Net;
using System.Net.Sockets;

namespace Korvessa.Game.Tests.Config;

/// <summary>A real HTTP server on 127.0.0.1 serving configuration bodies; records the paths asked for.</summary>
internal sealed class ConfigServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<string, HttpListenerResponse, Task> handler;
    private readonly Task loop;

    public ConfigServer(Func<string, HttpListenerResponse, Task> handler)
    {
        this.handler = handler;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(ServeAsync);
    }

    /// <summary>Serves the same body with status 200 to every request.</summary>
    public static ConfigServer Serving(byte[] body, int status = 200) => new((_, response) => Send(response, body, status));

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public List<string> Paths { get; } = [];

    public static async Task Send(HttpListenerResponse response, byte[] body, int status = 200)
    {
        response.StatusCode = status;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try { loop.Wait(1000); } catch (AggregateException) { }
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }

            lock (Paths) Paths.Add(context.Request.RawUrl ?? "");
            _ = Task.Run(async () =>
            {
                try { await handler(context.Request.RawUrl ?? "", context.Response); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
            });
        }
    }
}
