/*
 * Holds the logger's version text as a constant, which callers embed when compiled.
 */
namespace Velgor.Logging;

public static class VelloggerVersion
{
    public const string Version = "3.0.0";
}
