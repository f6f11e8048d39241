namespace Korvessa.Game.Tests;

/// <summary>Loopback servers that serve configuration bodies.</summary>
internal static class ConfigServer
{
    /// <summary>Serves the same body with the same status to every request.</summary>
    public static LoopbackServer Serving(byte[] body, int status = 200) =>
        new((_, _, response) => LoopbackServer.Send(response, body, status));
}
