using System.Numerics;

namespace Korvessa.Game;

/// <summary>One end of a travelling: where the camera stood, how it looked and its field of view in degrees.</summary>
public sealed record Point(Vector3 PointPosition, Quaternion PointRotation, float PointFOV);
