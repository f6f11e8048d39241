/*
 * Holds version texts as constants, copied into callers at compile time.
 */
namespace Velgor.AdjustBridge;

public static class Adjust_bridgeVersion
{
    public const string Version = "1.0.2";
}

public static class AnalyticsBridgeAdjustVersion
{
    public const string Version = "1.1.0";
}
