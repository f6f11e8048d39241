/*
 * Turns the service account's key into a short-lived access token. GetAccessToken runs three steps
 * in order: GetCertificate loads or reuses the key, GetJwt builds and signs the assertion, and
 * FetchAccessToken posts it and reads the token from the answer. The steps share static fields:
 * GetJwt uses the certificate left by the first step and leaves the expiry that GetAccessToken
 * pairs with the token. A step without a result ends the run with EMPTY_TOKEN_META_DATA.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Korvessa.Engine;
using Networking;
using Velgor.Services.Analytics;
using Velgor.Utils;

namespace Velgor.Cloud.Sdk.Google;

/// <summary>
/// Gets an access token for the pipeline's service account: a JWT assertion signed RS256 with the
/// account's PKCS#12 key, exchanged at the token endpoint with the JWT-bearer grant. Every failure
/// answers the empty token and is logged once until it changes.
/// </summary>
public static class GoogleJsonWebToken
{
    public const string GrantType = "urn:ietf:params:oauth:grant-type:jwt-bearer";
    public const int LifetimeSeconds = 55 * 60;
    public const string FailurePrefix = "GetAccessToken failed : ";
    public const string NotReachable = "Network not reachable";
    public const string NoCertificate = "Couldn't reach the private key for the Velalytics PubSub Certificate";
    public const string EmptyResponse = "Empty response from the server";

    /// <summary>
    /// Its null token makes NeedsRefresh true whatever the time, so a failed fetch is never taken
    /// for a usable token.
    /// </summary>
    public static readonly TokenMetaData EMPTY_TOKEN_META_DATA = new(null, 0);

    private static readonly BasicApiClient BASIC_API_CLIENT = new();
    private static X509Certificate2? _certificate;
    /// <summary>
    /// Path the loaded key came from; GetCertificate compares it with the current credentials to
    /// decide whether to load again.
    /// </summary>
    private static string? _certificateFile;
    /// <summary>
    /// Expiry in Unix seconds, taken from the assertion's own exp claim and not from the server's
    /// answer.
    /// </summary>
    private static long _tokenExpiration;
    /// <summary>
    /// The message logged last, which LogFirstTokenFetchFailure uses to suppress repeats.
    /// </summary>
    private static string? _lastError;

    /// <summary>Endpoints; loaded from the settings asset and the environment unless set.</summary>
    public static PipelineSettings? Settings { get; set; }

    /// <summary>The service account; null keeps the pipeline off.</summary>
    public static PipelineCredentials? Credentials { get; set; }

    /// <summary>The clock of the assertion times and of the refresh check; the device clock unless set.</summary>
    public static TimeProvider Clock
    {
        get => _clock ?? DeviceClock.Provider;
        set => _clock = value;
    }

    private static TimeProvider? _clock;

    /// <summary>
    /// Serves both as the address of the request and as the aud claim, so the two cannot differ
    /// while Settings stays the same. Without settings the defaults of PipelineSettings apply.
    /// </summary>
    public static string G_API_TOKEN_AUTH_URL => (Settings ?? new PipelineSettings()).TokenUrl;

    public static async Task<TokenMetaData> GetAccessToken()
    {
        // Checked first, so that being offline costs neither a key load nor a request.
        if (Reachability.InternetReachability == NetworkReachability.NotReachable)
        {
            LogFirstTokenFetchFailure(NotReachable);
            return EMPTY_TOKEN_META_DATA;
        }

        await GetCertificate().ConfigureAwait(true);
        // There is nothing to sign with, and GetCertificate has already logged the reason.
        if (_certificate is null) return EMPTY_TOKEN_META_DATA;
        var jwt = GetJwt();
        if (string.IsNullOrEmpty(jwt)) return EMPTY_TOKEN_META_DATA;
        var token = await FetchAccessToken(jwt).ConfigureAwait(true);
        if (string.IsNullOrEmpty(token)) return EMPTY_TOKEN_META_DATA;
        // Clearing the last error after a success lets the same failure be logged again if it
        // returns later.
        _lastError = null;
        // GetJwt set _tokenExpiration while building the assertion that bought this token.
        return new TokenMetaData(token, _tokenExpiration);
    }

    /// <summary>Forgets the loaded key and the last failure (tests, new credentials).</summary>
    public static void Reset()
    {
        // Frees the key before the reference is dropped. Credentials are cleared as well, so they
        // must be set again before the next token can be fetched.
        _certificate?.Dispose();
        _certificate = null;
        _certificateFile = null;
        _tokenExpiration = 0;
        _lastError = null;
        Settings = null;
        Credentials = null;
        _clock = null;
    }

    /// <summary>
    /// Base64 in the URL alphabet and without padding, as a JWT needs. The bytes FB FF become
    /// "+/8=" in plain Base64 and "-_8" here. Padding stands only at the end, so cutting at the
    /// first '=' removes nothing else.
    /// </summary>
    public static string Base64UrlEncode(ReadOnlySpan<byte> input)
    {
        var text = Convert.ToBase64String(input);
        var cut = text.IndexOf('=');
        if (cut >= 0) text = text[..cut];
        return text.Replace('+', '-').Replace('/', '_');
    }

    /// <summary>Issue time and expiry, in whole Unix seconds.</summary>
    internal static long[] GetExpiryAndIssueDate()
    {
        // Both times come from one clock reading and are rounded down, so they lie exactly 3300
        // seconds apart: a clock at 1000.9 gives 1000 and 4300.
        var now = Clock.GetUtcNow();
        var issued = now.ToUnixTimeSeconds();
        var expiry = (long)Math.Floor((now.AddMinutes(55.0) - DateTimeOffset.UnixEpoch).TotalSeconds);
        // Stored as a side effect, because GetJwt returns only the text of the assertion.
        _tokenExpiration = expiry;
        return [issued, expiry];
    }

    private static async Task GetCertificate()
    {
        var credentials = Credentials;
        if (credentials is null || !credentials.IsComplete)
        {
            LogFirstTokenFetchFailure(NoCertificate);
            _tokenExpiration = 0;
            return;
        }

        // The key is reused as long as the path is the same; Reset forces a new load.
        if (_certificate is not null && _certificateFile == credentials.keyFile) return;
        try
        {
            var bytes = await File.ReadAllBytesAsync(credentials.keyFile).ConfigureAwait(true);
            // The ephemeral key set keeps the private key in memory instead of writing it to a key
            // store on disk.
            _certificate = X509CertificateLoader.LoadPkcs12(bytes, credentials.keyPassword, X509KeyStorageFlags.EphemeralKeySet);
            _certificateFile = credentials.keyFile;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            // An unreadable file and a wrong password end in the same message, so the log does not
            // tell them apart.
            LogFirstTokenFetchFailure(NoCertificate);
            _tokenExpiration = 0;
        }
    }

    internal static string GetJwt()
    {
        // GetRSAPrivateKey hands out a new object that the caller must dispose; the certificate
        // itself stays loaded. It is null when the certificate holds no RSA private key, and the
        // method then answers the empty string.
        using var key = _certificate?.GetRSAPrivateKey();
        var credentials = Credentials;
        if (key is null || credentials is null) return "";
        var times = GetExpiryAndIssueDate();
        var header = Base64UrlEncode(WriteObject(static w =>
        {
            w.WriteString("typ", "JWT");
            w.WriteString("alg", "RS256");
        }));
        var scope = (Settings ?? new PipelineSettings()).PubSubScope;
        var audience = G_API_TOKEN_AUTH_URL;
        var claims = Base64UrlEncode(WriteObject(w =>
        {
            w.WriteString("iss", credentials.clientEmail);
            w.WriteString("scope", scope);
            w.WriteString("aud", audience);
            w.WriteNumber("iat", times[0]);
            w.WriteNumber("exp", times[1]);
        }));
        // The signature covers exactly this text, so the same string must be signed and sent.
        // Encoding the parts a second time could change bytes and void the signature.
        var signingInput = header + "." + claims;
        var signature = key.SignData(Encoding.UTF8.GetBytes(signingInput), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return signingInput + "." + Base64UrlEncode(signature);
    }

    private static byte[] WriteObject(Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read, since disposing flushes its last
        // bytes into the buffer.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static async Task<string?> FetchAccessToken(string jwt)
    {
        try
        {
            var body = BASIC_API_CLIENT.GetRequestBody();
            body.Add("grant_type", GrantType);
            body.Add("assertion", jwt);
            var request = await BASIC_API_CLIENT.SendPostRequest(G_API_TOKEN_AUTH_URL, body, null).ConfigureAwait(true);
            if (request.Result == WebRequestResult.Success)
            {
                var answer = JsonSerializer.Deserialize<AccessTokenResponse>(request.Text, Resources.JsonOptions);
                return answer?.access_token;
            }

            // Reached for any result other than Success, so this message also stands for a refused
            // or failed request.
            LogFirstTokenFetchFailure(EmptyResponse);
            return null;
        }
        catch (Exception e)
        {
            // Network and JSON errors end here as a logged null, which GetAccessToken turns into
            // the empty token instead of throwing.
            LogFirstTokenFetchFailure(e.ToString());
            return null;
        }
    }

    /// <summary>
    /// Compares only with the message logged last: failures A, A, B, A produce the warnings A, B,
    /// A. Repeated fetches while offline therefore log one line.
    /// </summary>
    private static void LogFirstTokenFetchFailure(string error)
    {
        if (error == _lastError) return;
        Log.Warning(FailurePrefix + error);
        _lastError = error;
    }
}
