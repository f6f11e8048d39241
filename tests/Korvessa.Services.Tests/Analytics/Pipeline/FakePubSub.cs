/*
 * Plays both remote ends of the pipeline so that tests can watch and disturb the traffic.
 * LoopbackServer passes each request to Handle, which routes it by path to Token or Publish. Token
 * records what it issues, and Publish looks up the bearer token in that record, so a client has to
 * fetch a token before it publishes. Wrong requests are collected in Problems rather than thrown,
 * and the test asserts on that list afterwards. Tests set the failure switches beforehand and look
 * at the results through Read, which shares a lock with the handlers.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Web;

namespace Korvessa.Services.Tests;

/// <summary>
/// The token service and the publish service on 127.0.0.1. The token endpoint checks the form and
/// verifies the assertion's RS256 signature with the account's public key; the publish endpoint
/// checks the bearer token, the ":publish" path and the message shapes. Either can be told to fail.
/// </summary>
public sealed class FakePubSub : IDisposable
{
    /// <summary>
    /// Used by the test credentials as well as by the check of the "iss" claim, so both sides
    /// follow a change here.
    /// </summary>
    public const string ClientEmail = "pipeline@korvessa-test.example";
    public const string ProjectId = "korvessa-test";

    private readonly LoopbackServer _server;
    private readonly TestCertificate _certificate;
    /// <summary>
    /// Guards the counters and lists that handlers write while a test reads them. Answers are sent
    /// outside it, since an await is not allowed inside a lock.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly HashSet<string> _issuedTokens = [];
    /// <summary>
    /// Completes once and stays completed: a publish held after the release no longer waits.
    /// Continuations run asynchronously so that the held handlers do not resume inside the
    /// ReleaseHeld call.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public FakePubSub(TestCertificate certificate)
    {
        this._certificate = certificate;
        _server = new LoopbackServer(Handle);
    }

    public string BaseUrl => _server.Url("");

    // ---- how to fail ----
    public int TokenFailuresLeft { get; set; }
    /// <summary>
    /// Counts down by one per publish request, whatever its topic: with 2, two requests get a 500
    /// and the third is handled normally.
    /// </summary>
    public int PublishFailuresLeft { get; set; }
    /// <summary>Publish requests are taken but not answered until <see cref="ReleaseHeld"/>.</summary>
    public bool HoldPublishes { get; set; }
    /// <summary>
    /// Goes before TokenFailuresLeft, which is not used up while this is set.
    /// </summary>
    public bool SilentTokens { get; set; }

    // ---- what was seen ----
    public int TokenRequests { get; private set; }
    public int PublishRequests { get; private set; }
    /// <summary>
    /// Counts requests ever held; releasing them does not lower it.
    /// </summary>
    public int HeldRequests { get; private set; }
    public List<string> Problems { get; } = [];
    /// <summary>
    /// Holds one entry per publish request, and an empty string where the bearer header was
    /// missing.
    /// </summary>
    public List<string> TokensUsed { get; } = [];
    public List<Dictionary<string, string>> Events { get; } = [];
    public List<Dictionary<string, string>> UserProperties { get; } = [];
    /// <summary>
    /// One entry per accepted event request, so the sizes add up to the number of Events.
    /// </summary>
    public List<int> EventRequestSizes { get; } = [];
    /// <summary>Every event publish body as it arrived, answered or not.</summary>
    public List<string> EventBodies { get; } = [];
    /// <summary>
    /// Filled once the signature verifies but before the header and claims are checked, so a
    /// rejected assertion can be in here too.
    /// </summary>
    public List<JsonObject> Assertions { get; } = [];

    /// <summary>
    /// The function runs under the lock, so a query has to be finished inside it, for example with
    /// ToList; a lazy one would walk the list after the lock is released.
    /// </summary>
    public T Read<T>(Func<FakePubSub, T> read)
    {
        lock (_gate) return read(this);
    }

    public void ReleaseHeld() => _release.TrySetResult();

    public void Dispose()
    {
        // Held handlers are let go before the server is disposed. A second release does nothing,
        // so a test may already have called it.
        ReleaseHeld();
        _server.Dispose();
    }

    private Task Handle(HttpListenerRequest request, byte[] body, HttpListenerResponse response)
    {
        var path = request.Url?.AbsolutePath ?? "";
        if (path == "/oauth2/v4/token") return Token(request, body, response);
        // Matches by prefix only, so that a wrong project or topic reaches Publish and is recorded
        // as a problem instead of ending in a plain 404.
        if (path.StartsWith("/v1/projects/", StringComparison.Ordinal)) return Publish(request, body, response);
        return LoopbackServer.Text(response, "not found", 404);
    }

    private async Task Token(HttpListenerRequest request, byte[] body, HttpListenerResponse response)
    {
        // Carries the verdict out of the lock: empty means a failure, a leading "!" marks a
        // rejected assertion, and anything else is the token to issue.
        string token;
        lock (_gate)
        {
            // Counted before the token is named, so failures use up numbers: after one failed
            // request the next good token is "token-2".
            TokenRequests++;
            if (SilentTokens) token = "";
            else if (TokenFailuresLeft > 0)
            {
                TokenFailuresLeft--;
                token = "";
            }
            else token = CheckAssertion(request, body) is { } problem ? "!" + problem : "token-" + TokenRequests;
        }

        if (SilentTokens)
        {
            await Task.Delay(1500);
            return;
        }

        if (token.Length == 0)
        {
            await LoopbackServer.Text(response, "{\"error\":\"backend\"}", 500);
            return;
        }

        if (token[0] == '!')
        {
            lock (_gate) Problems.Add(token[1..]);
            await LoopbackServer.Text(response, "{\"error\":\"invalid_grant\"}", 400);
            return;
        }

        // Registered before the answer goes out, so that a publish sent right after it finds the
        // token known.
        lock (_gate) _issuedTokens.Add(token);
        await LoopbackServer.Text(response, $"{{\"access_token\":\"{token}\",\"expires_in\":3299,\"token_type\":\"Bearer\"}}");
    }

    /// <summary>
    /// Returns null for a good request and otherwise the problem text. The caller holds the lock,
    /// which also covers the change to Assertions.
    /// </summary>
    private string? CheckAssertion(HttpListenerRequest request, byte[] body)
    {
        if (request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.Ordinal) != true) return "token: not a form";
        var form = HttpUtility.ParseQueryString(Encoding.UTF8.GetString(body));
        if (form.AllKeys.Length != 2 || form["grant_type"] != "urn:ietf:params:oauth:grant-type:jwt-bearer") return "token: bad grant_type";
        var parts = (form["assertion"] ?? "").Split('.');
        if (parts.Length != 3) return "token: assertion is not a JWT";
        using var key = _certificate.PublicOnly.GetRSAPublicKey()!;
        // The signature covers the two encoded parts exactly as sent, so they are verified before
        // anything is decoded.
        if (!key.VerifyData(Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]), Decode(parts[2]), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
            return "token: signature does not verify";
        var header = JsonNode.Parse(Decode(parts[0]))!.AsObject();
        var claims = JsonNode.Parse(Decode(parts[1]))!.AsObject();
        Assertions.Add(claims);
        if ((string?)header["alg"] != "RS256" || (string?)header["typ"] != "JWT") return "token: bad header";
        if ((string?)claims["iss"] != ClientEmail) return "token: bad iss";
        // Scope and audience are built from this server's address, so the client's authBaseUrl
        // must be BaseUrl.
        if ((string?)claims["scope"] != BaseUrl + "/auth/pubsub") return "token: bad scope";
        if ((string?)claims["aud"] != BaseUrl + "/oauth2/v4/token") return "token: bad aud";
        if ((long)claims["exp"]! - (long)claims["iat"]! != 3300) return "token: lifetime is not 55 minutes";
        return null;
    }

    private async Task Publish(HttpListenerRequest request, byte[] body, HttpListenerResponse response)
    {
        var path = request.Url!.AbsolutePath;
        var topic = path == $"/v1/projects/{ProjectId}/topics/user_event:publish" ? "user_event"
            : path == $"/v1/projects/{ProjectId}/topics/user_property:publish" ? "user_property" : null;
        var bearer = request.Headers["Authorization"] ?? "";
        bool fail;
        // A bad path or unknown token is noted here without ending the request; only the missing
        // topic leads to an error answer below.
        lock (_gate)
        {
            PublishRequests++;
            if (topic is null) Problems.Add("publish: bad path " + path);
            var token = bearer.StartsWith("Bearer ", StringComparison.Ordinal) ? bearer[7..] : "";
            if (!_issuedTokens.Contains(token)) Problems.Add("publish: unknown bearer token");
            TokensUsed.Add(token);
            if (topic == "user_event") EventBodies.Add(Encoding.UTF8.GetString(body));
            fail = PublishFailuresLeft > 0;
            if (fail) PublishFailuresLeft--;
            if (HoldPublishes) HeldRequests++;
        }

        if (HoldPublishes)
        {
            // Taken but never answered while held: the sender cannot know whether it arrived.
            await _release.Task;
            // Nothing was added to Events, even after the release, so a held message counts as
            // delivered only when it is sent again.
            return;
        }

        if (fail || topic is null)
        {
            await LoopbackServer.Text(response, "{\"error\":\"unavailable\"}", 500);
            return;
        }

        // Called outside the lock, as it takes the lock itself to report a problem.
        var messages = ReadMessages(body, topic);
        if (messages is null)
        {
            await LoopbackServer.Text(response, "{\"error\":\"bad request\"}", 400);
            return;
        }

        lock (_gate)
        {
            if (topic == "user_event")
            {
                Events.AddRange(messages);
                EventRequestSizes.Add(messages.Count);
            }
            else UserProperties.AddRange(messages);
        }

        await LoopbackServer.Text(response, "{\"messageIds\":[\"1\"]}");
    }

    /// <summary>
    /// Accepts a body as a whole or not at all: if the third message is malformed, the first two
    /// are dropped with it and the result is null.
    /// </summary>
    private List<Dictionary<string, string>>? ReadMessages(byte[] body, string topic)
    {
        try
        {
            var root = JsonNode.Parse(body)!.AsObject();
            if (root.Count != 1 || root["messages"] is not JsonArray messages) throw new FormatException("no messages array");
            if (topic == "user_property" && messages.Count != 1) throw new FormatException("user properties must be one message");
            var result = new List<Dictionary<string, string>>();
            foreach (var message in messages)
            {
                var entry = message!.AsObject();
                if (entry.Count != 1 || entry["attributes"] is not JsonObject attributes) throw new FormatException("message is not {attributes}");
                var copy = new Dictionary<string, string>();
                foreach (var (name, value) in attributes)
                {
                    // A JSON number, boolean or null fails here; numeric attributes must arrive as
                    // text.
                    if (value is not JsonValue text || text.GetValueKind() != JsonValueKind.String) throw new FormatException($"attribute {name} is not a string");
                    copy[name] = (string)text!;
                }

                result.Add(copy);
            }

            return result;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // InvalidOperationException is included because AsObject throws it when the node is
            // not an object.
            lock (_gate) Problems.Add("publish: " + e.Message);
            return null;
        }
    }

    private static byte[] Decode(string base64Url)
    {
        var text = base64Url.Replace('-', '+').Replace('_', '/');
        // Restores the padding that base64url leaves out: 6 characters get (4 - 2) % 4 = 2 signs,
        // and 8 get (4 - 0) % 4 = 0.
        text += new string('=', (4 - text.Length % 4) % 4);
        return Convert.FromBase64String(text);
    }
}
