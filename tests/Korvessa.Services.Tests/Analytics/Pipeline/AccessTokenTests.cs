/*
 * Tests how GoogleJsonWebToken turns a private key into an access token, and how its credentials
 * and endpoint settings are checked. The constructor points the static Settings at a local
 * FakePubSub server, for both publishing and authentication, and sets fresh Credentials, so each
 * test may alter them. Fetch starts a request and steps frames until it ends; tests then compare
 * the token, the log and what the server recorded. Failures show up as a token without a value
 * plus a warning, not as an exception.
 */
using System.Text;
using Korvessa.Engine;
using Velgor.Cloud.Sdk.Google;
using Velgor.Services.Analytics;

namespace Korvessa.Services.Tests;

public sealed class AccessTokenTests : PipelineFixture
{
    private readonly FakePubSub _server = new(TestCertificate.Instance);

    public AccessTokenTests()
    {
        GoogleJsonWebToken.Settings = new PipelineSettings { publishBaseUrl = _server.BaseUrl, authBaseUrl = _server.BaseUrl };
        GoogleJsonWebToken.Credentials = CredentialsIn(Folder);
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private TokenMetaData Fetch()
    {
        // Result is read only once the task has completed, because reading it earlier would block
        // the thread that steps the frames.
        var task = GoogleJsonWebToken.GetAccessToken();
        StepUntil(() => task.IsCompleted, what: "the token fetch");
        return task.Result;
    }

    /// <summary>
    /// 0xFB is "+w==" in plain base64 and becomes "-w"; two 0xFF bytes are "//8=" and become "__8".
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'a', (byte)'b', (byte)'c' }, "YWJj")]
    [InlineData(new byte[] { 0xFB }, "-w")]
    [InlineData(new byte[] { 0xFF, 0xFF }, "__8")]
    [InlineData(new byte[] { }, "")]
    public void Base64url_drops_padding_and_uses_the_url_alphabet(byte[] input, string expected) =>
        Assert.Equal(expected, GoogleJsonWebToken.Base64UrlEncode(input));

    [Fact]
    public void A_signed_assertion_is_accepted_and_the_token_expires_55_minutes_after_signing()
    {
        var signedAt = Clock.GetUtcNow().ToUnixTimeSeconds();

        var token = Fetch();

        Assert.Equal(("token-1", signedAt + 3300), (token.AccessToken, token.TokenExpiration));
        var claims = Assert.Single(_server.Read(s => s.Assertions.ToList()));
        Assert.Equal(signedAt, (long)claims["iat"]!);
        Assert.Equal(["iss", "scope", "aud", "iat", "exp"], claims.Select(c => c.Key));
        Assert.Empty(_server.Read(s => s.Problems));
        // A refresh is due once less than 60 seconds remain: at 3240 exactly 60 of the 3300 are
        // left, at 3241 only 59.
        Assert.False(token.NeedsRefresh(signedAt + 3240));
        Assert.True(token.NeedsRefresh(signedAt + 3241));
        // An empty token needs a refresh however far away its expiry lies.
        Assert.True(new TokenMetaData("", long.MaxValue).NeedsRefresh(0));
    }

    [Fact]
    public void Token_times_past_2038_do_not_wrap()
    {
        // The start of 2040 is 2208988800 in Unix seconds, above the largest 32-bit signed value
        // of 2147483647, so a narrowing cast anywhere on the way would show.
        Clock.SetUtcNow(new DateTimeOffset(2040, 1, 1, 0, 0, 0, TimeSpan.Zero));

        var token = Fetch();

        Assert.Equal(new DateTimeOffset(2040, 1, 1, 0, 55, 0, TimeSpan.Zero).ToUnixTimeSeconds(), token.TokenExpiration);
        Assert.False(token.NeedsRefresh());
    }

    [Fact]
    public void A_failure_is_logged_once_until_it_changes_or_a_token_comes()
    {
        using var log = Log.Capture(global: true);
        // Five fetches give three warnings. The second failure repeats the first and stays silent,
        // the unreachable network is a new reason, and the token obtained after it resets the
        // memory, so the old reason is logged again. The offline fetch never asks the server and
        // uses up none of the failures left.
        _server.TokenFailuresLeft = 2;
        Assert.Null(Fetch().AccessToken);
        Assert.Null(Fetch().AccessToken);
        Reachability.Override = NetworkReachability.NotReachable;
        Assert.Null(Fetch().AccessToken);
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.NotNull(Fetch().AccessToken);
        _server.TokenFailuresLeft = 1;
        Assert.Null(Fetch().AccessToken);

        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(
        [
            "GetAccessToken failed : Empty response from the server",
            "GetAccessToken failed : Network not reachable",
            "GetAccessToken failed : Empty response from the server",
        ], warnings);
        Assert.DoesNotContain(log.Messages, m => m.Contains(TestCertificate.Instance.Password, StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_network_off_neither_the_key_nor_the_server_is_touched()
    {
        Reachability.Override = NetworkReachability.NotReachable;
        // The key file is missing on purpose: if the key were read before the network check, the
        // log would mention the private key.
        GoogleJsonWebToken.Credentials!.keyFile = Path.Combine(Folder, "missing.p12");
        using var log = Log.Capture(global: true);

        Assert.Null(Fetch().AccessToken);

        Assert.Equal(0, _server.Read(s => s.TokenRequests));
        Assert.DoesNotContain(log.Messages, m => m.Contains("private key"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("wrong password")]
    [InlineData("no credentials")]
    public void An_unusable_key_gives_no_token_and_says_so(string fault)
    {
        // All three faults must end alike: the shared empty token, one common message and no
        // request to the server.
        var credentials = GoogleJsonWebToken.Credentials!;
        if (fault == "missing") credentials.keyFile = Path.Combine(Folder, "missing.p12");
        if (fault == "wrong password") credentials.keyPassword = "not-the-password";
        if (fault == "no credentials") GoogleJsonWebToken.Credentials = null;
        using var log = Log.Capture(global: true);

        Assert.Equal(GoogleJsonWebToken.EMPTY_TOKEN_META_DATA, Fetch());

        Assert.Contains("GetAccessToken failed : Couldn't reach the private key for the Velalytics PubSub Certificate", log.Messages);
        Assert.Equal(0, _server.Read(s => s.TokenRequests));
    }

    [Fact]
    public void Credentials_come_from_a_file_outside_the_program_with_environment_overrides_and_never_show_the_password()
    {
        var file = Path.Combine(Folder, "credentials.json");
        File.WriteAllText(file, """{ "projectId": "p1", "clientEmail": "a@b", "keyFile": "key.p12", "keyPassword": "secretword" }""", Encoding.UTF8);
        var settings = new PipelineSettings { credentialsPath = file };
        // The variable belongs to the whole process, so the finally block clears it; otherwise
        // later tests would resolve "from-env" too.
        Environment.SetEnvironmentVariable(PipelineCredentials.ProjectIdVariable, "from-env");
        try
        {
            var credentials = PipelineCredentials.Resolve(settings, out var reason);

            Assert.Null(reason);
            // The environment wins over the file's "p1", and the relative keyFile is resolved
            // against the folder of the credentials file.
            Assert.Equal(("from-env", "a@b", Path.Combine(Folder, "key.p12")), (credentials!.projectId, credentials.clientEmail, credentials.keyFile));
            Assert.DoesNotContain("secretword", credentials.ToString());
            Assert.DoesNotContain("from-env-token", new TokenMetaData("from-env-token", 1).ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable(PipelineCredentials.ProjectIdVariable, null);
        }

        Assert.Null(PipelineCredentials.Resolve(new PipelineSettings { credentialsPath = Path.Combine(Folder, "none.json") }, out var missing));
        Assert.Contains("no credentials file", missing);
    }

    [Theory]
    [InlineData("https://pubsub.example", "https://auth.example", null)]
    [InlineData("http://127.0.0.1:8080", "http://localhost:9", null)]
    [InlineData("http://pubsub.example", "https://auth.example", "publishBaseUrl\" must use https")]
    [InlineData("https://pubsub.example", "", "authBaseUrl\" is not an absolute")]
    [InlineData("ftp://pubsub.example", "https://auth.example", "publishBaseUrl\" is not an absolute")]
    public void Endpoints_must_be_absolute_and_secrets_go_only_over_https_or_to_this_machine(string publish, string auth, string? problem)
    {
        var found = new PipelineSettings { publishBaseUrl = publish, authBaseUrl = auth }.Problem();

        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}
