using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Posable parts held at their rest placement, with the weighted offsets that procedural clips add during
/// a frame; <see cref="Apply"/> places each part at rest plus its offsets and starts the next frame from zero.
/// </summary>
public sealed class PartOffsets(int partCount)
{
    private readonly Transform?[] _parts = new Transform?[partCount];
    private readonly Vector3[] _restPosition = new Vector3[partCount];
    private readonly Quaternion[] _restRotation = new Quaternion[partCount];
    private readonly Vector3[] _position = new Vector3[partCount];
    private readonly Vector3[] _euler = new Vector3[partCount];

    public void Set(int part, Transform transform)
    {
        _parts[part] = transform;
        _restPosition[part] = transform.localPosition;
        _restRotation[part] = transform.localRotation;
    }

    public Transform? Get(int part) => _parts[part];

    public void Add(int part, Vector3 position, Vector3 euler, float weight)
    {
        _position[part] += position * weight;
        _euler[part] += euler * weight;
    }

    public void Apply()
    {
        for (var i = 0; i < _parts.Length; i++)
        {
            if (_parts[i] is not { } part) continue;
            part.localPosition = _restPosition[i] + _position[i];
            part.localRotation = _restRotation[i] * Quaternion.Euler(_euler[i].X, _euler[i].Y, _euler[i].Z);
            _position[i] = Vector3.Zero;
            _euler[i] = Vector3.Zero;
        }
    }
}
