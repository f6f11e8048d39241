using System.Numerics;
using Korvessa.Engine;

namespace Velgor.Services.Monetization.Ads;

/// <summary>Spins a UI element at a constant speed in unscaled time, so it turns while the game is paused.</summary>
public sealed class UIRotator : Behaviour
{
    public Vector3 rotationSpeed = new(0f, 0f, 180f);
    private Transform? t;

    protected override void Awake() => t = transform;

    protected override void Update()
    {
        if (t is null) return;
        var euler = t.eulerAngles + rotationSpeed * Time.unscaledDeltaTime;
        t.rotation = Quaternion.Euler(euler.X, euler.Y, euler.Z);
    }
}
