/*
 * Holds a version string as a constant, separate from ApplicationIdSettings.Version.
 */
namespace Velgor.AppId;

public static class Application_idVersion
{
    public const string Version = "2.0.0";
}
