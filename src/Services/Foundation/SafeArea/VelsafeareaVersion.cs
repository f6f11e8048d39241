/*
 * Holds the safe-area version text as a compile-time constant.
 */
namespace Velgor.SafeArea;

public static class VelsafeareaVersion
{
    public const string Version = "1.1.0";
}
