/*
 * Holds the service manager's version text as a compile-time constant.
 */
namespace Velgor.ServicesManagerNS;

public static class ServicesmanagerVersion
{
    public const string Version = "2.1.2-preview-simplify-code.2";
}
