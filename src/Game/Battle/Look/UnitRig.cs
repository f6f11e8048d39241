using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The posable parts of a model.</summary>
public enum RigPart
{
    Body,
    Head,
    Arms,
    Legs,
    Turret,
}

/// <summary>
/// Holds a model's posable parts at their rest placement. The animator's procedural clips add
/// weighted offsets each frame; late in the frame the rig places every part at rest plus its offsets,
/// plus the recoil of the last shot.
/// </summary>
public sealed class UnitRig : Behaviour
{
    private const int PartCount = 5;
    private const float RecoilDecay = 9f;

    private readonly PartOffsets _offsets = new(PartCount);
    private float _recoil;

    public void Set(RigPart part, Transform transform) => _offsets.Set((int)part, transform);

    public Transform? Get(RigPart part) => _offsets.Get((int)part);

    public void Add(RigPart part, Vector3 position, Vector3 euler, float weight) => _offsets.Add((int)part, position, euler, weight);

    /// <summary>A shot kicks the arms and the turret back.</summary>
    public void Kick() => _recoil = 1f;

    protected override void LateUpdate()
    {
        var kick = _recoil * _recoil;
        Add(RigPart.Arms, new Vector3(0f, 0.02f, -0.12f), new Vector3(-14f, 0f, 0f), kick);
        Add(RigPart.Turret, new Vector3(0f, 0f, -0.15f), Vector3.Zero, kick);
        Add(RigPart.Body, new Vector3(0f, 0f, -0.03f), new Vector3(-3f, 0f, 0f), kick);
        _recoil = MathF.Max(0f, _recoil - RecoilDecay * Time.deltaTime);
        _offsets.Apply();
    }
}
