using System.Text.Json;
using Korvessa.Engine;

namespace Velgor.Services.Analytics;

/// <summary>
/// The service account of the pipeline, read at run time from a file outside the program
/// ({"projectId", "clientEmail", "keyFile", "keyPassword"}, described in resources/Analytics/README.md),
/// each field overridable from the environment. Its text form never shows the password.
/// </summary>
public sealed class PipelineCredentials
{
    public const string ProjectIdVariable = "KORVESSA_PIPELINE_PROJECT_ID";
    public const string ClientEmailVariable = "KORVESSA_PIPELINE_CLIENT_EMAIL";
    public const string KeyFileVariable = "KORVESSA_PIPELINE_KEY_FILE";
    public const string KeyPasswordVariable = "KORVESSA_PIPELINE_KEY_PASSWORD";

    public string projectId = "";
    public string clientEmail = "";
    public string keyFile = "";
    public string keyPassword = "";

    public bool IsComplete =>
        projectId.Length > 0 && clientEmail.Length > 0 && keyFile.Length > 0 && keyPassword.Length > 0;

    public override string ToString() => $"project {projectId}, account {clientEmail}, key file {keyFile}";

    /// <summary>
    /// The credentials named by the settings, or null with the reason when they are missing or
    /// incomplete. A key file given relative is taken next to the credentials file.
    /// </summary>
    public static PipelineCredentials? Resolve(PipelineSettings settings, out string? reason)
    {
        var credentials = new PipelineCredentials();
        var path = ExpandHome(settings.credentialsPath);
        reason = null;
        if (path.Length > 0 && File.Exists(path))
        {
            try
            {
                credentials = JsonSerializer.Deserialize<PipelineCredentials>(File.ReadAllText(path), Resources.JsonOptions) ?? credentials;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                // The message names the file, never its content.
                reason = $"the credentials file \"{path}\" could not be read ({e.GetType().Name})";
            }
        }

        credentials.projectId = Override(ProjectIdVariable, credentials.projectId);
        credentials.clientEmail = Override(ClientEmailVariable, credentials.clientEmail);
        credentials.keyFile = Override(KeyFileVariable, credentials.keyFile);
        credentials.keyPassword = Override(KeyPasswordVariable, credentials.keyPassword);
        if (credentials.keyFile.Length > 0 && !Path.IsPathRooted(ExpandHome(credentials.keyFile)) && path.Length > 0)
            credentials.keyFile = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? "", credentials.keyFile);
        else credentials.keyFile = ExpandHome(credentials.keyFile);

        if (credentials.IsComplete) return credentials;
        reason ??= path.Length == 0 || !File.Exists(path)
            ? "no credentials file is configured or it does not exist"
            : "the credentials are incomplete";
        return null;
    }

    private static string Override(string variable, string? value) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } fromEnvironment ? fromEnvironment : value ?? "";

    private static string ExpandHome(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path.Length > 2 ? path[2..] : "");
        return path;
    }
}
