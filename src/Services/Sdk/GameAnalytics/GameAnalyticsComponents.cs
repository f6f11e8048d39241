using Korvessa.Engine;

namespace Korvessa.Services.Sdk.GameAnalytics;

/// <summary>The SDK's main scene component; the stand-in keeps no state on it.</summary>
public sealed class GameAnalyticsBehaviour : Behaviour
{
}

/// <summary>The SDK's special-events component; the stand-in keeps no state on it.</summary>
public sealed class GameAnalyticsSpecialEvents : Behaviour
{
}
