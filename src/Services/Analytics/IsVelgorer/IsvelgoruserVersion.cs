/*
 * Holds the staff check's version as a compile-time constant, separate from analytics.
 */
namespace Velgor.IsVelgorer;

public static class IsvelgoruserVersion
{
    public const string Version = "2.0.0";
}
