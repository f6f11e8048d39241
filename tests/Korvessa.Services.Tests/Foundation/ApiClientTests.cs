/*
 * Exercises BasicApiClient over real HTTP against a loopback server that keeps each request it
 * receives. Tests send through the client, then compare the path, headers and bytes the server saw
 * and the result that came back. Body and header dictionaries are borrowed from the client, and
 * sending hands them back, so a caller must not rely on their contents after that.
 */
using System.Text;
using Korvessa.Engine;
using Networking;

namespace Korvessa.Services.Tests;

public sealed class ApiClientTests : IDisposable
{
    private readonly LoopbackServer _server;
    private readonly BasicApiClient _client = new();

    public ApiClientTests()
    {
        // The handler is static, so one set elsewhere could answer in place of the server; null
        // removes it.
        WebRequest.SetHandler(null);
        _server = new LoopbackServer(async (req, _, res) =>
        {
            // Only /cookie sets a cookie and only /missing answers 404; other paths get 200 with
            // the same text.
            if (req.Url!.AbsolutePath == "/cookie") res.Headers.Add("Set-Cookie", "session=abc; Path=/");
            await LoopbackServer.Text(res, "answer", req.Url.AbsolutePath == "/missing" ? 404 : 200);
        });
    }

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task A_form_post_sends_encoded_pairs_and_headers_and_returns_both_dictionaries_cleared()
    {
        var body = _client.GetRequestBody();
        body["grant type"] = "a&b=c";
        body["n"] = "1.5";
        var headers = _client.GetRequestHeader();
        headers["Authorization"] = "Bearer token";

        var request = await _client.SendPostRequest(_server.Url("/form"), body, headers);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("answer", request.Text);
        var seen = _server.Requests.Single();
        // The space becomes %20 and the value a&b=c becomes a%26b%3Dc. Left unencoded, its & and =
        // would read as a further pair.
        Assert.Equal("grant%20type=a%26b%3Dc&n=1.5", seen.BodyText);
        Assert.Equal("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        Assert.Equal("Bearer token", seen.Headers["Authorization"]);
        // These are still the references the test filled, so finding them empty shows that the
        // client cleared the dictionaries themselves.
        Assert.Empty(body);
        Assert.Empty(headers);
        Assert.Same(body, _client.GetRequestBody()); // back in its pool
        Assert.Same(headers, _client.GetRequestHeader());
        Assert.Equal(0, _client.PendingRequestCount); // a finished request is let go
    }

    [Fact]
    public async Task A_json_post_and_a_raw_post_send_their_bytes_and_types()
    {
        await _client.SendPostRequest(_server.Url("/json"), "{\"a\":1}", null);
        await _client.SendPostRequest(_server.Url("/raw"), new byte[] { 1, 2, 3 }, null, "application/octet-stream");
        // With a null content type, raw bytes are sent as a form, so the caller must have encoded
        // them already.
        await _client.SendPostRequest(_server.Url("/rawform"), Encoding.UTF8.GetBytes("x=1"), null, null);

        var json = _server.Requests.Single(r => r.Path == "/json");
        Assert.Equal(("{\"a\":1}", "application/json"), (json.BodyText, json.Headers["Content-Type"]));
        var raw = _server.Requests.Single(r => r.Path == "/raw");
        Assert.Equal([1, 2, 3], raw.Body);
        Assert.Equal("application/octet-stream", raw.Headers["Content-Type"]);
        Assert.Equal("application/x-www-form-urlencoded", _server.Requests.Single(r => r.Path == "/rawform").Headers["Content-Type"]);
    }

    [Fact]
    public async Task Empty_bodies_send_nothing_and_no_content_type()
    {
        var body = _client.GetRequestBody();
        await _client.SendPostRequest(_server.Url("/empty-form"), body, null);
        await _client.SendPostRequest(_server.Url("/empty-json"), "", null);

        Assert.All(_server.Requests, r =>
        {
            Assert.Empty(r.Body);
            Assert.False(r.Headers.ContainsKey("Content-Type"));
        });
        // The dictionary has to return to its pool even though there was nothing in it to send.
        Assert.Same(body, _client.GetRequestBody());
    }

    [Fact]
    public void Header_keys_ignore_case()
    {
        var headers = _client.GetRequestHeader();
        headers["X-Key"] = "1";
        headers["x-key"] = "2";
        // The second write replaces the first, so one header cannot be held twice under different
        // casing.
        Assert.Equal("2", Assert.Single(headers).Value);
    }

    [Fact]
    public async Task Each_request_starts_without_the_cookies_of_the_one_before()
    {
        // The cookie has Path=/, so it would also apply to /after if the client kept it between
        // requests.
        await _client.SendPostRequest(_server.Url("/cookie"), "{}", null);
        await _client.SendPostRequest(_server.Url("/after"), "{}", null);
        Assert.False(_server.Requests.Single(r => r.Path == "/after").Headers.ContainsKey("Cookie"));
    }

    [Fact]
    public async Task Errors_come_back_as_results_not_faults()
    {
        var missing = await _client.SendPostRequest(_server.Url("/missing"), "{}", null);
        // The server did answer, so this is a protocol error carrying the status code. The literal
        // is 404L because the tuple comparison needs a long.
        Assert.Equal((WebRequestResult.ProtocolError, 404L), (missing.Result, missing.ResponseCode));

        // Nothing is expected to listen on a free port, so the connection itself fails and no
        // status arrives. The awaited call still returns a request to inspect instead of throwing.
        var unreachable = await _client.SendPostRequest($"http://127.0.0.1:{LoopbackServer.FreePort()}/", "{}", null);
        Assert.Equal(WebRequestResult.ConnectionError, unreachable.Result);
        Assert.Equal(30, unreachable.Timeout);
        Assert.Equal("BasicApiClient", _client.LogEmitterId);
    }
}
