using Korvessa.Engine;

namespace Velgor.Services.Analytics;

/// <summary>
/// Where the pipeline publishes, where it gets its tokens and where its credentials are: the asset
/// "Analytics/PipelineSettings", each value overridable from the environment. The asset names only
/// a path; the credentials themselves live outside the program.
/// </summary>
public sealed class PipelineSettings
{
    public const string ResourcePath = "Analytics/PipelineSettings";
    public const string PublishUrlVariable = "KORVESSA_PIPELINE_PUBLISH_URL";
    public const string AuthUrlVariable = "KORVESSA_PIPELINE_AUTH_URL";
    public const string CredentialsVariable = "KORVESSA_PIPELINE_CREDENTIALS";

    public string publishBaseUrl = "";
    public string authBaseUrl = "";
    public string credentialsPath = "";

    public string TokenUrl => authBaseUrl.TrimEnd('/') + "/oauth2/v4/token";
    public string PubSubScope => authBaseUrl.TrimEnd('/') + "/auth/pubsub";

    public string PublishUrl(string projectId, string topic) =>
        publishBaseUrl.TrimEnd('/') + "/v1/projects/" + Uri.EscapeDataString(projectId) + "/topics/" + topic + ":publish";

    /// <summary>
    /// Null when both addresses can be used; otherwise what is wrong, naming the asset's field.
    /// Tokens and assertions are secrets: they go only over https, or to this machine.
    /// </summary>
    public string? Problem()
    {
        foreach (var (field, value) in new[] { (nameof(publishBaseUrl), publishBaseUrl), (nameof(authBaseUrl), authBaseUrl) })
        {
            if (!Uri.TryCreate(value, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp))
                return $"\"{ResourcePath}\" field \"{field}\" is not an absolute http(s) address";
            if (address.Scheme == Uri.UriSchemeHttp && !address.IsLoopback)
                return $"\"{ResourcePath}\" field \"{field}\" must use https for a host other than this machine";
        }

        return null;
    }

    /// <summary>The asset (empty values when it is missing), then the environment's overrides.</summary>
    public static PipelineSettings Load()
    {
        PipelineSettings settings;
        try
        {
            settings = Resources.TryLoad<PipelineSettings>(ResourcePath, out var loaded) && loaded is not null ? loaded : new PipelineSettings();
        }
        catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException)
        {
            Log.Error($"Resource \"{ResourcePath}\" could not be read: {e.Message}");
            settings = new PipelineSettings();
        }

        settings.publishBaseUrl = Environment.GetEnvironmentVariable(PublishUrlVariable) is { Length: > 0 } p ? p : settings.publishBaseUrl ?? "";
        settings.authBaseUrl = Environment.GetEnvironmentVariable(AuthUrlVariable) is { Length: > 0 } a ? a : settings.authBaseUrl ?? "";
        settings.credentialsPath = Environment.GetEnvironmentVariable(CredentialsVariable) is { Length: > 0 } c ? c : settings.credentialsPath ?? "";
        return settings;
    }
}
