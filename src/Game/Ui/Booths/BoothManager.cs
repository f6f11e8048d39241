using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Creates the off-screen stages that render a chest, soldier, power-up or currency for a popup.</summary>
public sealed class BoothManager : Behaviour
{
    private static BoothManager? _instance;

    public static BoothManager? Instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
