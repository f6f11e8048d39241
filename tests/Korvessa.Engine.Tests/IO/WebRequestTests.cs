/*
 * Drives WebRequest through real HTTP exchanges with a loopback server, and once through an
 * injected handler that replaces the network. Most tests send a request, wait for its operation
 * under a time limit and then read result, status, error and body from the request itself, since
 * HTTP and connection failures are reported there and not thrown. The rest cover how a request
 * ends by timeout, abort or disposal, and on which thread its completion runs. Handler and cookies
 * are static state shared by all requests, so the constructor resets both.
 */
using System.Net;
using System.Text;

namespace Korvessa.Engine.Tests;

public sealed class WebRequestTests : IDisposable
{
    public WebRequestTests()
    {
        WebRequest.SetHandler(null);
        WebRequest.ClearCookieCache();
    }

    public void Dispose() => WebRequest.SetHandler(null);

    /// <summary>
    /// Awaits the operation with a five-second limit, so a request that never ends fails the test
    /// with a TimeoutException instead of hanging the run. A 404 or a refused connection still
    /// returns normally, with the outcome in Result.
    /// </summary>
    private static async Task<WebRequest> Send(WebRequest request)
    {
        var op = request.SendWebRequest();
        var finished = await op.Task.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(op.IsDone);
        return finished;
    }

    [Fact]
    public async Task Get_reads_status_body_and_headers_and_sends_request_headers()
    {
        using var server = new LoopbackServer(async (req, _, res) =>
        {
            res.Headers["X-Answer"] = "42";
            await LoopbackServer.Text(res, "hello " + req.QueryString["name"]);
        });
        var request = WebRequest.Get(server.Url("/greet?name=ann"));
        request.SetRequestHeader("X-Token", "abc");

        await Send(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("hello ann", request.Text);
        // The server set "X-Answer"; the lower-case name shows that the lookup ignores case.
        Assert.Equal("42", request.GetResponseHeader("x-answer"));
        Assert.Equal("abc", server.Requests.Single().Headers["X-Token"]);
    }

    [Fact]
    public async Task Head_gets_headers_without_a_body()
    {
        using var server = new LoopbackServer((_, _, res) =>
        {
            res.Headers["Date"] = "Sun, 27 Dec 2026 10:00:00 GMT";
            res.Close();
            return Task.CompletedTask;
        });
        var request = await Send(WebRequest.Head(server.Url("/")));
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("HEAD", server.Requests.Single().Method);
        Assert.Equal("Sun, 27 Dec 2026 10:00:00 GMT", request.GetResponseHeader("date"));
        Assert.Empty(request.Data);
    }

    [Theory]
    [InlineData("payload", "text/plain", "text/plain")]
    [InlineData("", "text/plain", null)] // no data: empty body, no content type
    public async Task Post_sends_its_bytes_and_content_type(string body, string contentType, string? expectedType)
    {
        using var server = new LoopbackServer((_, _, res) => LoopbackServer.Text(res, "ok"));
        await Send(WebRequest.Post(server.Url("/p"), Encoding.UTF8.GetBytes(body), contentType));
        var seen = server.Requests.Single();
        Assert.Equal("POST", seen.Method);
        Assert.Equal(body, seen.BodyText);
        // A header that was not sent yields null here, which is what the empty-body row expects.
        Assert.Equal(expectedType, seen.Headers.GetValueOrDefault("Content-Type"));
    }

    [Fact]
    public async Task An_error_status_is_a_protocol_error_with_the_body_kept()
    {
        using var server = new LoopbackServer((_, _, res) => LoopbackServer.Text(res, "nope", 404));
        var request = await Send(WebRequest.Get(server.Url("/missing")));
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("nope", request.Text);
        Assert.Contains("404", request.Error);
    }

    [Fact]
    public async Task Unreachable_host_ends_as_a_connection_error_not_a_fault()
    {
        // A port held bound but not listening refuses connections, and no parallel test can take it meanwhile.
        using var holder = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork,
            System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is read back on the next line. The socket
        // stays bound until the test ends.
        holder.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var port = ((System.Net.IPEndPoint)holder.LocalEndPoint!).Port;
        var request = await Send(WebRequest.Get($"http://127.0.0.1:{port}/"));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // Zero means that no response arrived, so there is no HTTP status to report.
        Assert.Equal(0, request.ResponseCode);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public async Task Timeout_and_abort_end_a_hanging_request()
    {
        // Cancelling this at the end lets the handler leave its ten-second wait early.
        using var release = new CancellationTokenSource();
        using var server = new LoopbackServer(async (_, _, res) =>
        {
            try { await Task.Delay(10_000, release.Token); } catch (OperationCanceledException) { }
            res.Abort();
        });

        var timed = WebRequest.Get(server.Url("/slow"));
        timed.Timeout = 1;
        var aborted = WebRequest.Get(server.Url("/slow"));
        var op = aborted.SendWebRequest();
        // Both requests run at the same time, so the different error texts below also show that
        // aborting one leaves the other to its own timeout.
        var timedOp = timed.SendWebRequest();
        aborted.Abort();

        await op.Task.WaitAsync(TimeSpan.FromSeconds(3));
        Assert.Equal(WebRequestResult.ConnectionError, aborted.Result);
        Assert.Equal("Request aborted", aborted.Error);
        await timedOp.Task.WaitAsync(TimeSpan.FromSeconds(3));
        Assert.Equal("Request timeout", timed.Error);
        release.Cancel();
    }

    /// <summary>
    /// Picks how the request in the next test ends. Finished asks for "/" and is answered at once;
    /// the other two ask for "/slow", which the handler holds until it is released.
    /// </summary>
    public enum Ending
    {
        Finished,
        Aborted,
        TimedOut,
    }

    [Theory]
    [InlineData(Ending.Finished, null)]
    [InlineData(Ending.Aborted, "Request aborted")]
    [InlineData(Ending.TimedOut, "Request timeout")]
    public async Task An_ended_request_disposes_without_throwing_or_logging(Ending ending, string? error)
    {
        using var release = new CancellationTokenSource();
        using var server = new LoopbackServer(async (req, _, res) =>
        {
            if (req.Url!.AbsolutePath == "/slow")
            {
                try { await Task.Delay(10_000, release.Token); } catch (OperationCanceledException) { }
            }

            await LoopbackServer.Text(res, "ok");
        });
        using var log = Log.Capture(); // flows into the request's run as well
        var request = WebRequest.Get(server.Url(ending == Ending.Finished ? "/" : "/slow"));
        if (ending == Ending.TimedOut) request.Timeout = 1;
        var op = request.SendWebRequest();
        if (ending == Ending.Aborted) request.Abort();
        await op.Task.WaitAsync(TimeSpan.FromSeconds(5));
        release.Cancel();

        // This order covers disposing an ended request, aborting a disposed one and disposing
        // twice. The error set when the request ended must survive all three, and stays null after
        // a success.
        Assert.Null(Record.Exception(request.Dispose));
        Assert.Null(Record.Exception(request.Abort));
        Assert.Null(Record.Exception(request.Dispose));
        Assert.Equal(error, request.Error);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public async Task Disposing_a_running_request_aborts_it()
    {
        using var release = new CancellationTokenSource();
        using var server = new LoopbackServer(async (_, _, res) =>
        {
            try { await Task.Delay(10_000, release.Token); } catch (OperationCanceledException) { }
            res.Abort();
        });
        var request = WebRequest.Get(server.Url("/slow"));
        var op = request.SendWebRequest();

        request.Dispose();

        // The task still has to complete after disposal, or code awaiting the operation would wait
        // forever.
        await op.Task.WaitAsync(TimeSpan.FromSeconds(3));
        Assert.Equal("Request aborted", request.Error);
        release.Cancel();
    }

    [Fact]
    public async Task A_request_aborted_before_it_is_sent_ends_aborted_without_a_connection()
    {
        var connections = 0;
        using var server = new LoopbackServer((_, _, res) =>
        {
            // The handler may run on another thread, hence the interlocked count.
            Interlocked.Increment(ref connections);
            return LoopbackServer.Text(res, "ok");
        });
        var request = WebRequest.Get(server.Url("/"));
        request.Abort();

        // The earlier abort is remembered: sending does not throw but returns an operation that
        // ends with the abort error.
        var op = request.SendWebRequest();

        await op.Task.WaitAsync(TimeSpan.FromSeconds(3));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
        Assert.Equal(0, connections);
    }

    [Fact]
    public async Task Completed_runs_on_the_sending_context_and_at_once_when_added_late()
    {
        using var server = new LoopbackServer((_, _, res) => LoopbackServer.Text(res, "ok"));
        var context = new QueueContext();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        WebRequestOperation op;
        // The context is current only while the request is sent, which is when the operation has
        // to pick it up. It is restored before the test's own awaits, whose continuations would
        // otherwise be posted to a queue that nobody runs.
        try { op = WebRequest.Get(server.Url("/")).SendWebRequest(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }

        // No managed thread has the id -1, so the comparison below fails if the callback did not
        // run.
        var ranOn = -1;
        op.Completed += _ => ranOn = Environment.CurrentManagedThreadId;
        // Yields the posted callback without running it, which leaves the operation unfinished
        // until the test calls it.
        var work = await context.Next.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.False(op.IsDone); // nothing completes until the context runs its work
        work();
        // The callback ran inside work(), so the ids match only if completion did not happen on a
        // network or pool thread.
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);

        var late = false;
        op.Completed += _ => late = true;
        // No await stands between adding and checking, so the handler must have run inside the add
        // itself.
        Assert.True(late);
    }

    [Fact]
    public async Task An_injected_handler_answers_instead_of_the_network_and_cookies_can_be_cleared()
    {
        var handler = new RecordingHandler();
        WebRequest.SetHandler(handler);

        // The .invalid domain never resolves, so an answer can come only from the handler.
        await Send(WebRequest.Get("http://game.invalid/a"));
        await Send(WebRequest.Get("http://game.invalid/b"));
        WebRequest.ClearCookieCache();
        var third = await Send(WebRequest.Get("http://game.invalid/c"));

        Assert.Equal("from handler", third.Text);
        // The first request has no cookie yet, the second returns the one set by the first reply,
        // and the third follows the clearing and has none again.
        Assert.Equal([null, "session=1", null], handler.CookiesSeen);
    }

    /// <summary>
    /// Answers every request with the same text and a session cookie, and notes the Cookie header
    /// each one arrived with, or null if it had none.
    /// </summary>
    private sealed class RecordingHandler : HttpMessageHandler
    {
        public List<string?> CookiesSeen { get; } = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            CookiesSeen.Add(request.Headers.TryGetValues("Cookie", out var c) ? string.Join(";", c) : null);
            var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("from handler") };
            // Path=/ makes the cookie set by /a apply to /b as well.
            response.Headers.Add("Set-Cookie", "session=1; Path=/");
            return Task.FromResult(response);
        }
    }

    /// <summary>
    /// Hands the first posted callback to the test instead of running it; TrySetResult drops later
    /// ones. Continuations run asynchronously so that the test does not resume inside the Post call
    /// of the posting thread.
    /// </summary>
    private sealed class QueueContext : SynchronizationContext
    {
        private readonly TaskCompletionSource<Action> _next = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<Action> Next => _next.Task;

        public override void Post(SendOrPostCallback d, object? state) => _next.TrySetResult(() => d(state));
    }
}
