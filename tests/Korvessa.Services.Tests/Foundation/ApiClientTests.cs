using System.Text;
using Korvessa.Engine;
using Networking;

namespace Korvessa.Services.Tests;

public sealed class ApiClientTests : IDisposable
{
    private readonly LoopbackServer server;
    private readonly BasicApiClient client = new();

    public ApiClientTests()
    {
        WebRequest.SetHandler(null);
        server = new LoopbackServer(async (req, _, res) =>
        {
            if (req.Url!.AbsolutePath == "/cookie") res.Headers.Add("Set-Cookie", "session=abc; Path=/");
            await LoopbackServer.Text(res, "answer", req.Url.AbsolutePath == "/missing" ? 404 : 200);
        });
    }

    public void Dispose() => server.Dispose();

    [Fact]
    public async Task A_form_post_sends_encoded_pairs_and_headers_and_returns_both_dictionaries_cleared()
    {
        var body = client.GetRequestBody();
        body["grant type"] = "a&b=c";
        body["n"] = "1.5";
        var headers = client.GetRequestHeader();
        headers["Authorization"] = "Bearer token";

        var request = await client.SendPostRequest(server.Url("/form"), body, headers);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("answer", request.Text);
        var seen = server.Requests.Single();
        Assert.Equal("grant%20type=a%26b%3Dc&n=1.5", seen.BodyText);
        Assert.Equal("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        Assert.Equal("Bearer token", seen.Headers["Authorization"]);
        Assert.Empty(body);
        Assert.Empty(headers);
        Assert.Same(body, client.GetRequestBody()); // back in its pool
        Assert.Same(headers, client.GetRequestHeader());
        Assert.Equal(0, client.PendingRequestCount); // a finished request is let go
    }

    [Fact]
    public async Task A_json_post_and_a_raw_post_send_their_bytes_and_types()
    {
        await client.SendPostRequest(server.Url("/json"), "{\"a\":1}", null);
        await client.SendPostRequest(server.Url("/raw"), new byte[] { 1, 2, 3 }, null, "application/octet-stream");
        await client.SendPostRequest(server.Url("/rawform"), Encoding.UTF8.GetBytes("x=1"), null, null);

        var json = server.Requests.Single(r => r.Path == "/json");
        Assert.Equal(("{\"a\":1}", "application/json"), (json.BodyText, json.Headers["Content-Type"]));
        var raw = server.Requests.Single(r => r.Path == "/raw");
        Assert.Equal([1, 2, 3], raw.Body);
        Assert.Equal("application/octet-stream", raw.Headers["Content-Type"]);
        Assert.Equal("application/x-www-form-urlencoded", server.Requests.Single(r => r.Path == "/rawform").Headers["Content-Type"]);
    }

    [Fact]
    public async Task Empty_bodies_send_nothing_and_no_content_type()
    {
        var body = client.GetRequestBody();
        await client.SendPostRequest(server.Url("/empty-form"), body, null);
        await client.SendPostRequest(server.Url("/empty-json"), "", null);

        Assert.All(server.Requests, r =>
        {
            Assert.Empty(r.Body);
            Assert.False(r.Headers.ContainsKey("Content-Type"));
        });
        Assert.Same(body, client.GetRequestBody());
    }

    [Fact]
    public void Header_keys_ignore_case()
    {
        var headers = client.GetRequestHeader();
        headers["X-Key"] = "1";
        headers["x-key"] = "2";
        Assert.Equal("2", Assert.Single(headers).Value);
    }

    [Fact]
    public async Task Each_request_starts_without_the_cookies_of_the_one_before()
    {
        await client.SendPostRequest(server.Url("/cookie"), "{}", null);
        await client.SendPostRequest(server.Url("/after"), "{}", null);
        Assert.False(server.Requests.Single(r => r.Path == "/after").Headers.ContainsKey("Cookie"));
    }

    [Fact]
    public async Task Errors_come_back_as_results_not_faults()
    {
        var missing = await client.SendPostRequest(server.Url("/missing"), "{}", null);
        Assert.Equal((WebRequestResult.ProtocolError, 404L), (missing.Result, missing.ResponseCode));

        var unreachable = await client.SendPostRequest($"http://127.0.0.1:{LoopbackServer.FreePort()}/", "{}", null);
        Assert.Equal(WebRequestResult.ConnectionError, unreachable.Result);
        Assert.Equal(30, unreachable.Timeout);
        Assert.Equal("BasicApiClient", client.LogEmitterId);
    }
}
