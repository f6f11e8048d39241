using Korvessa.Engine;

namespace Korvessa.Services;

/// <summary>The SDK's main scene component; the stand-in keeps no state on it.</summary>
public sealed class GameAnalyticsBehaviour : Behaviour
{
}

/// <summary>The SDK's special-events component; the stand-in keeps no state on it.</summary>
public sealed class GameAnalyticsSpecialEvents : Behaviour
{
}
