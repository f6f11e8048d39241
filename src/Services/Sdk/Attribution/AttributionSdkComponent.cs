using Korvessa.Engine;

namespace Korvessa.Services;

/// <summary>The SDK's scene component; started by code when <see cref="StartManually"/> is set.</summary>
public sealed class AttributionSdkComponent : Behaviour
{
    public bool StartManually { get; set; } = true;
}
