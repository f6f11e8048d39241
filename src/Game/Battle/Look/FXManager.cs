using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The board's shared effect templates: the heal shown on a healing soldier, the merge hint on mergeable ones.</summary>
public sealed class FXManager : Behaviour
{
    public static FXManager? Instance { get; private set; }

    public Template? HealFX;
    public Template? CanMergeFX;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
