using System.Numerics;

namespace Korvessa.Game;

/// <summary>A framing value and the time the camera takes to reach it.</summary>
public struct CameraMovementFloat
{
    public float Value;
    public float Duration;

    public CameraMovementFloat()
    {
        Duration = 1f;
    }

    public CameraMovementFloat(float value, float duration = 1f)
    {
        Value = value;
        Duration = duration;
    }
}

/// <summary>A framing offset and the time the camera takes to reach it.</summary>
public struct CameraMovementVector3
{
    public Vector3 Value;
    public float Duration;

    public CameraMovementVector3()
    {
        Duration = 1f;
    }

    public CameraMovementVector3(Vector3 value, float duration = 1f)
    {
        Value = value;
        Duration = duration;
    }
}
