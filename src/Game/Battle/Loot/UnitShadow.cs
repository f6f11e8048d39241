using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The shadow a parachuting soldier casts on the cell it lands on.</summary>
public sealed class UnitShadow : Behaviour
{
    public const float GrowTime = 1f;

    /// <summary>Leaves the loot (which goes away first), grows from 0.2 to full size in a second, then goes.</summary>
    public void Show()
    {
        transform.SetParent(BattleField.Current?.transform, true);
        sceneObject.SetActive(true);
        transform.localScale = new System.Numerics.Vector3(0.2f);
        Tweens.Scale(transform, 1f, GrowTime).SetLink(this).OnComplete(() => Destroy(sceneObject));
    }
}
