using Velgor.Cloud.Sdk.Google;
using Velgor.Extensions;

namespace Velgor.Services.Analytics;

public sealed partial class VelalyticsClient
{
    public const int TokenRetryDelayMs = 15000;
    public const int TokenAttemptTimeoutMs = 10000;

    private TokenMetaData _tokenMetaData = GoogleJsonWebToken.EMPTY_TOKEN_META_DATA;
    private bool _retrievingToken;
    private Task? _tokenFetch;

    /// <summary>Where tokens come from; the service-account exchange unless a test replaces it.</summary>
    public Func<Task<TokenMetaData>> TokenSource { get; set; } = GoogleJsonWebToken.GetAccessToken;

    /// <summary>The wait between failed token fetches (15 s); replaceable in tests.</summary>
    public Func<int, Task> RetryDelay { get; set; } = static milliseconds => Task.Delay(milliseconds);

    /// <summary>How long one token attempt may take (10 s); replaceable in tests.</summary>
    public TimeSpan TokenAttemptTimeout { get; set; } = TimeSpan.FromMilliseconds(TokenAttemptTimeoutMs);

    public TokenMetaData Token => _tokenMetaData;

    public bool IsFetchingToken => _retrievingToken;

    /// <summary>The running token fetch, or a finished task.</summary>
    public Task TokenFetch => _tokenFetch ?? Task.CompletedTask;

    private bool TokenIsValid()
    {
        if (!_tokenMetaData.NeedsRefresh(_services.Clock.GetUtcNow().ToUnixTimeSeconds())) return true;
        if (!_pipelineOff && !_retrievingToken) StartTokenFetch();
        return false;
    }

    private void StartTokenFetch()
    {
        _retrievingToken = true;
        _tokenFetch = FetchTokenUntilObtained();
        _tokenFetch.HandleBackgroundException();
    }

    /// <summary>
    /// Tries every 15 s until a token comes. A loop rather than a chain of retries, so an endless
    /// outage holds no growing stack of awaits; the running flag is cleared however it ends, so a
    /// failure never blocks later fetches.
    /// </summary>
    private async Task FetchTokenUntilObtained()
    {
        try
        {
            while (true)
            {
                var token = await TryFetchToken().ConfigureAwait(true);
                if (!string.IsNullOrEmpty(token.AccessToken))
                {
                    _tokenMetaData = token;
                    return;
                }

                await RetryDelay(TokenRetryDelayMs).ConfigureAwait(true);
            }
        }
        finally
        {
            _retrievingToken = false;
        }
    }

    private async Task<TokenMetaData> TryFetchToken()
    {
        try
        {
            return await TokenSource().WaitAsync(TokenAttemptTimeout).ConfigureAwait(true);
        }
        catch (TimeoutException)
        {
            return GoogleJsonWebToken.EMPTY_TOKEN_META_DATA;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Korvessa.Engine.Log.Warning($"[{LogEmitterId}] Token fetch failed: {e.Message}");
            return GoogleJsonWebToken.EMPTY_TOKEN_META_DATA;
        }
    }
}
