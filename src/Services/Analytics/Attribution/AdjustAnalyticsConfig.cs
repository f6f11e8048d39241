/*
 * Supplies the tokens and the environment switch that AdjustProvider.Init reads, and labels itself
 * with that provider's name.
 */
using Velgor.Analytics;

namespace Velgor.AdjustBridge;

/// <summary>Settings of the attribution bridge ("Analytics/AdjustAnalyticsConfig").</summary>
public sealed class AdjustAnalyticsConfig : AnalyticsConfigTemplate
{
    public const string ResourcePath = "Analytics/AdjustAnalyticsConfig";

    /// <summary>
    /// True starts the SDK in its production environment, false in the sandbox.
    /// </summary>
    public bool ForProduction;
    public string AdjustAppTokenIOS = "";
    public string AdjustIAPEventTokenIOS = "";
    public string AdjustAppTokenAndroid = "";
    public string AdjustIAPEventTokenAndroid = "";

    public AdjustAnalyticsConfig()
    {
        name = AdjustProvider.ProviderName;
        linkToMenu = "Velgor/Analytics/Adjust";
    }
}
