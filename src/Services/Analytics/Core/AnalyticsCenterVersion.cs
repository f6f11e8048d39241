/*
 * Holds the analytics version as a constant, which dependent assemblies copy in when compiled.
 */
namespace Velgor.Analytics;

public static class AnalyticsCenterVersion
{
    public const string Version = "4.2.2";
}
