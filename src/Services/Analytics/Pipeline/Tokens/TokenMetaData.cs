namespace Velgor.Cloud.Sdk.Google;

/// <summary>An access token and its expiry in Unix seconds (64-bit: no year-2038 wrap).</summary>
public readonly record struct TokenMetaData(string? AccessToken, long TokenExpiration)
{
    public const int RefreshMarginSeconds = 60;

    /// <summary>True without a token or when fewer than 60 s are left.</summary>
    public bool NeedsRefresh() => NeedsRefresh(GoogleJsonWebToken.Clock.GetUtcNow().ToUnixTimeSeconds());

    public bool NeedsRefresh(long nowUnixSeconds) =>
        string.IsNullOrEmpty(AccessToken) || TokenExpiration - nowUnixSeconds < RefreshMarginSeconds;

    // The token is a secret: it is never part of a text form.
    public override string ToString() => $"TokenMetaData {{ HasToken = {!string.IsNullOrEmpty(AccessToken)}, TokenExpiration = {TokenExpiration} }}";
}
