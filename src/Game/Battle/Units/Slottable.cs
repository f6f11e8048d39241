using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The base of everything that stands on the grid: a footprint of slots counted from the corner its
/// record holds, bound to those slots while it is on the board.
/// </summary>
public abstract class Slottable : Behaviour
{
    public const float MoveDuration = 0.2f;

    public readonly List<Slot> Slots = [];
    public bool IsBind;
    public Transform? VisualRoot;
    private Tween _moveTween;

    public abstract SlottableSave _slottableSave();

    public virtual int _unitSizeX() => 1;

    public virtual int _unitSizeZ() => 1;

    public abstract void OnBind();

    public abstract void OnUnbind();

    public SlottableSave SlottableSave => _slottableSave();

    /// <summary>The board this occupant stands on.</summary>
    protected static BattleField? Board => BattleField.Current;

    /// <summary>The controller driving the board; none on a board that stands alone.</summary>
    protected static GameController? Controller => BattleField.Current?.Controller;

    /// <summary>Normal or outlined look of the renderers; a hit flash in progress goes on over the new materials.</summary>
    protected static void SwapOutline(HitBlink? blink, MeshRenderer[] renderers, bool highlighted, bool ally)
    {
        var controller = Controller;
        blink?.ShowPlain();
        foreach (var renderer in renderers)
        {
            if (renderer) controller?.SwapMaterials(renderer, highlighted, ally);
        }

        blink?.Rebase();
    }

    /// <summary>Unbinds from the grid and destroys the object.</summary>
    public virtual void Destroy()
    {
        UnbindFromGrid(this);
        Destroy(sceneObject);
    }

    /// <summary>Binds at the saved corner, then raises <see cref="OnBind"/>.</summary>
    public void BindToGrid()
    {
        var save = SlottableSave;
        BindToGrid(save.X, save.Z);
        OnBind();
    }

    /// <summary>Binds at corner (x, z) without <see cref="OnBind"/>; cells outside the grid are left out.</summary>
    public void BindToGrid(int x, int z)
    {
        UnbindFromGrid(this);
        var board = Board;
        if (board is not null)
        {
            int sizeX = _unitSizeX(), sizeZ = _unitSizeZ();
            for (var i = 0; i < sizeX; i++)
            {
                for (var j = 0; j < sizeZ; j++)
                {
                    if (board.GetSlotAtPositionWorldSpace(x + i, z + j) is not { } slot) continue;
                    slot.Item = this;
                    Slots.Add(slot);
                }
            }
        }

        IsBind = true;
    }

    /// <summary>Frees the slots that still hold <paramref name="from"/>, then raises <see cref="OnUnbind"/>.</summary>
    public void UnbindFromGrid(Slottable from)
    {
        foreach (var slot in Slots)
        {
            if (ReferenceEquals(slot.Item, from)) slot.Item = null;
        }

        Slots.Clear();
        IsBind = false;
        OnUnbind();
    }

    /// <summary>World centre of the footprint at the saved corner.</summary>
    public Vector3 GridPosition
    {
        get
        {
            var save = SlottableSave;
            return new Vector3(save.X + _unitSizeX() * 0.5f - 0.5f, 0f, save.Z + _unitSizeZ() * 0.5f - 0.5f);
        }
    }

    /// <summary>The footprint corner under the object's world position, halves to the even neighbour.</summary>
    public (int X, int Z) ComputeGridPosFromTransform()
    {
        var pos = transform.position;
        return (Mathf.RoundToInt(pos.X + 0.5f - _unitSizeX() * 0.5f), Mathf.RoundToInt(pos.Z + 0.5f - _unitSizeZ() * 0.5f));
    }

    public void MoveTransformToGridPosition() => transform.position = GridPosition;

    /// <summary>Writes a corner into the record only; nothing is bound.</summary>
    public void SetItemPosition(int x, int z)
    {
        var save = SlottableSave;
        save.X = x;
        save.Z = z;
    }

    /// <summary>Moves to <paramref name="pos"/> in 0.2 s; an earlier move still running ends at once.</summary>
    public void TweenToPos(Vector3 pos, bool snap)
    {
        if (_moveTween.IsActive) _moveTween.Complete();
        _moveTween = Tweens.Move(transform, pos, MoveDuration).SetEase(Ease.OutQuad);
        if (snap) _moveTween.OnComplete(MoveTransformToGridPosition);
    }

    /// <summary>Flies from the van's chest point onto <paramref name="toSlot"/>; the record already holds the target corner.</summary>
    public virtual void FlyTo(Slot toSlot, Vector3 chestPoint)
    {
        const float duration = 0.75f;
        transform.position = chestPoint;
        var visual = VisualRoot ?? transform;
        Tweens.Sequence()
            .Append(Tweens.MoveY(visual, 3.5f, duration * 0.55f).SetEase(Ease.OutQuad))
            .Append(Tweens.MoveY(visual, 0f, duration * 0.45f).SetEase(Ease.InQuad))
            .AppendCallback(BindToGrid)
            .SetLink(this);
        Tweens.Move(transform, new Vector3(toSlot.X, 0f, toSlot.Z), duration).SetEase(Ease.Linear).SetLink(this).OnComplete(() =>
        {
            Tweens.Sequence()
                .Append(Tweens.Scale(visual, new Vector3(1.2f, 0.7f, 1.2f), 0.175f).SetEase(Ease.OutQuad))
                .Append(Tweens.Scale(visual, Vector3.One, 0.28f).SetEase(Ease.InOutBack))
                .SetLink(this);
        });
    }
}
