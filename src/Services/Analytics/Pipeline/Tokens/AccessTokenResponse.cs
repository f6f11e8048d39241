namespace Velgor.Cloud.Sdk.Google;

/// <summary>The part of the token endpoint's answer that is read.</summary>
public sealed class AccessTokenResponse
{
    public string? access_token;
}
