using Velgor.Networking;

namespace Networking;

/// <summary>The concrete POST client of the service libraries.</summary>
public sealed class BasicApiClient : AbstractApiClient
{
}
