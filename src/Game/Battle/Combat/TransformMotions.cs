using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Moves its object under the board whenever it is enabled, keeping its world placement.</summary>
public sealed class SelfDetach : Behaviour
{
    protected override void OnEnable()
    {
        if (BattleField.Current is { } board) transform.SetParent(board.transform, true);
    }
}

/// <summary>Adds a spin (degrees per second per axis) to its local angles every frame.</summary>
public sealed class SpinTransform : Behaviour
{
    public Vector3 RotationEuler;

    protected override void Update() => transform.localEulerAngles += RotationEuler * Time.deltaTime;
}

/// <summary>Turns its object about a local axis at a speed in degrees per second.</summary>
public sealed class Rotator : Behaviour
{
    public Vector3 RotationVector = Vector3.UnitY;
    public float Speed = 10f;

    protected override void Update()
    {
        if (RotationVector.LengthSquared() < 1e-8f) return;
        transform.Rotate(Vector3.Normalize(RotationVector), Speed * Time.deltaTime, Space.Self);
    }
}
