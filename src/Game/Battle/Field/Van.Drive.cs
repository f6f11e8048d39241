using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The drive: slot by slot along its path, then the stash comes back on the board.
public sealed partial class Van
{
    public const float StepDuration = 0.1f;
    public const float TurnDuration = 0.5f;
    public const float ArrivalDuration = 2f;
    public const float ArrivalFromX = 10f;
    public const float ArrivalToX = 2f;
    public const string ArrivalState = "Van_Arrival";

    /// <summary>The van's nose lies along its model's +x: this turn parks it facing the front.</summary>
    public static readonly Vector3 ParkedEuler = new(0f, -90f, 0f);

    private List<Slot>? _currentPath;
    private Action? _onPathEnded;
    private Tween _step;
    private Tween _turn;

    /// <summary>The rest of the path being driven; none between drives.</summary>
    public IReadOnlyList<Slot>? CurrentPath => _currentPath;

    public bool IsDriving => _currentPath is not null;

    /// <summary>
    /// Drives (or jumps, when <paramref name="instant"/>) to the slot: its new area is reserved at once, then
    /// it steps cell by cell along its path and puts the stash back at the end. <paramref name="onPathEnded"/>
    /// runs after that, or at once when there is no path to drive (already there, no route, off the grid),
    /// in which case nothing is put back and the van does not turn.
    /// </summary>
    public void GoToSlot(Slot foundSlot, bool instant, Action? onPathEnded = null)
    {
        // A new drive replaces one under way: its steps stop where they are.
        _step.Kill();
        _turn.Kill();
        _onPathEnded = null;
        GameController.Instance?.RequireSave(true);
        UIController.Instance?.BackScreenRoot?.sceneObject.SetActive(true);
        AttachToSlots(foundSlot.X, foundSlot.Z);
        if (instant) transform.position = foundSlot.transform.position;
        var start = BattleField.Current?.GetSlotAtPositionWorldSpace(transform.position.X, transform.position.Z);
        _currentPath = start is null ? null : AStar.GetPathFromTo(start, foundSlot);
        if (_currentPath is not { Count: > 0 } path)
        {
            _currentPath = null;
            onPathEnded?.Invoke();
            return;
        }

        _onPathEnded = onPathEnded;
        if (!instant) TurnTowards(path[^1].transform.position);
        MoveToSlot(start!);
    }

    /// <summary>One step of a drive: 0.1 s to the slot, then the next one, or the stash back at the end.</summary>
    public void MoveToSlot(Slot slot)
    {
        if (_currentPath is null) return;
        _currentPath.Remove(slot);
        InGameCanvas?.SetActive(true);
        var to = slot.transform.position;
        _step = Tweens.Move(transform, new Vector3(to.X, transform.position.Y, to.Z), StepDuration).SetEase(Ease.Linear).SetLink(this).OnComplete(StepDone);
    }

    private void StepDone()
    {
        if (_currentPath is null) return;
        if (_currentPath.Count == 0)
        {
            _currentPath = null;
            GameController.Instance?.PopUnlootBoxFromVan();
            var ended = _onPathEnded;
            _onPathEnded = null;
            ended?.Invoke();
            return;
        }

        MoveToSlot(_currentPath[0]);
        if (_currentPath.Count != 1 || RotationRoot is not { } root) return;
        // The parking swing takes over from a turn still under way.
        _turn.Kill();
        _turn = Tweens.Rotate(root, ParkedEuler, TurnDuration).SetEase(Ease.InOutBack).SetLink(this);
    }

    /// <summary>The yaw that points the van's nose along a ground direction; none for no direction.</summary>
    public static float? YawTowards(Vector3 direction)
    {
        if (MathF.Abs(direction.X) < 1e-4f && MathF.Abs(direction.Z) < 1e-4f) return null;
        return MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg + ParkedEuler.Y;
    }

    // Only about the vertical axis: the van never pitches into the ground however the path climbs.
    private void TurnTowards(Vector3 point)
    {
        if (RotationRoot is not { } root || YawTowards(point - transform.position) is not { } yaw) return;
        _turn = Tweens.Rotate(root, new Vector3(0f, yaw, 0f), TurnDuration).SetLink(this);
    }

    /// <summary>Off the right edge, where its entrance starts: a tutorial level's van waits there for the tutorial to bring it in.</summary>
    public void WaitOffScreen() => transform.position = transform.position with { X = ArrivalFromX };

    /// <summary>The entrance: in from the right edge to its column in 2 s, slowing down, while its arrival plays.</summary>
    public void VanArrival(Action? callback)
    {
        transform.position = transform.position with { X = ArrivalFromX };
        if (Anim is { } anim && anim.HasState(0, ArrivalState)) anim.Play(ArrivalState);
        Tweens.MoveX(transform, ArrivalToX, ArrivalDuration).SetEase(Ease.OutQuart).SetLink(this).OnComplete(() => callback?.Invoke());
    }
}
