using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The posable parts of a dialogue character.</summary>
public enum CharacterPart
{
    Body,
    Head,
    LeftArm,
    RightArm,
}

/// <summary>
/// Holds a dialogue character's parts at rest; the animator's clips add weighted offsets every frame and,
/// late in the frame, each part is placed at rest plus its offsets.
/// </summary>
public sealed class CharacterRig : Behaviour
{
    private const int PartCount = 4;

    private readonly Transform?[] _parts = new Transform?[PartCount];
    private readonly Vector3[] _restPosition = new Vector3[PartCount];
    private readonly Quaternion[] _restRotation = new Quaternion[PartCount];
    private readonly Vector3[] _position = new Vector3[PartCount];
    private readonly Vector3[] _euler = new Vector3[PartCount];

    public void Set(CharacterPart part, Transform transform)
    {
        _parts[(int)part] = transform;
        _restPosition[(int)part] = transform.localPosition;
        _restRotation[(int)part] = transform.localRotation;
    }

    public Transform? Get(CharacterPart part) => _parts[(int)part];

    public void Add(CharacterPart part, Vector3 position, Vector3 euler, float weight)
    {
        _position[(int)part] += position * weight;
        _euler[(int)part] += euler * weight;
    }

    protected override void LateUpdate()
    {
        for (var i = 0; i < PartCount; i++)
        {
            if (_parts[i] is not { } part) continue;
            part.localPosition = _restPosition[i] + _position[i];
            part.localRotation = _restRotation[i] * Quaternion.Euler(_euler[i].X, _euler[i].Y, _euler[i].Z);
            _position[i] = Vector3.Zero;
            _euler[i] = Vector3.Zero;
        }
    }
}
