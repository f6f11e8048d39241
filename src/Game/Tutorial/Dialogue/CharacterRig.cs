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
    private readonly PartOffsets _offsets = new(Enum.GetValues<CharacterPart>().Length);

    public void Set(CharacterPart part, Transform transform) => _offsets.Set((int)part, transform);

    public Transform? Get(CharacterPart part) => _offsets.Get((int)part);

    public void Add(CharacterPart part, Vector3 position, Vector3 euler, float weight) => _offsets.Add((int)part, position, euler, weight);

    protected override void LateUpdate() => _offsets.Apply();
}
