namespace Velgor.IsVelgorer;

/// <summary>The install modes a platform can report for the running build.</summary>
public enum ApplicationInstallMode
{
    Unknown,
    Store,
    DeveloperBuild,
    Adhoc,
    Enterprise,
    Editor,
}
