namespace Korvessa.Engine;

/// <summary>Where a layer is: its state, and time as a share of the state's length (counting loops: 2.5 = half way through the third).</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
}
