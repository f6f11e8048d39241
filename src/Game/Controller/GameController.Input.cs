using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Board input: the single finger (the left mouse button) taps loot, picks up soldiers and power-ups,
/// drags them over the grid and releases them; elsewhere a vertical drag scrolls the camera along the board.
/// </summary>
public sealed partial class GameController
{
    public const float ScrollThresholdInches = 0.15f;
    public const float ItemFollowSpeed = 45f;
    public const float MaxScrollVelocity = 60f;
    public const float ScrollDeceleration = 150f;
    public const float ScrollOverreach = 2.5f;
    public const float PickingDistance = 100f;
    public const float CameraFrontFollowDuration = 1f;

    public TargetArrow? TargetArrow;
    private Slottable? _selectedUnit;
    private Loot? _clickedLoot;
    private Slot? _currentHoveringSlot;
    private bool _cameraIsMoving;
    private bool _mouseDown;
    private float _downY;
    private float _downCamTargetZ;
    private float _prevCamVelocity;
    private bool _isScrolling;
    private bool _itemMoved;
    private Slottable? _hoveringUnit;
    private int _alliesLayerMask = 1 << 6;
    private int _alliesExtendedPickingLayerMask = 1 << 7;
    private Vector2 _lastPointer;
    private readonly List<EnemyUnit> _scratchEnemies = [];

    /// <summary>The soldier or power-up the finger holds; none when nothing is held.</summary>
    public Slottable? SelectedUnit => _selectedUnit;

    /// <summary>The loot pressed and opened on release unless the finger scrolls first.</summary>
    public Loot? ClickedLoot => _clickedLoot;

    /// <summary>The slot under the held item's touch point; none off the grid.</summary>
    public Slot? CurrentHoveringSlot => _currentHoveringSlot;

    /// <summary>The occupant the held item is over: a merge partner or one pushed aside.</summary>
    public Slottable? HoveringUnit => _hoveringUnit;

    public bool IsScrolling => _isScrolling;

    public bool IsCameraMoving => _cameraIsMoving;

    /// <summary>Speed of the camera target along the board, world units a second (momentum after a scroll).</summary>
    public float CamVelocity => _prevCamVelocity;

    // A tap does nothing over an open popup or during an ad.
    private static bool TapsSuspended => UIController.Instance is { IsPopupOpened: true } || AdManager.IsInAd;

    private void CheckInputs()
    {
        if (_blockAction || !_initialized || _cameraIsMoving) return;
        var pointer = PointerPosition();
        var y = pointer.Y;
        if (Input.pointerDown && Input.pointerUp && !_mouseDown)
        {
            // Down and up between two frames: a whole tap.
            Press(pointer);
            Release();
        }
        else if (Input.pointerUp) Release();
        else if (Input.pointerDown && Press(pointer)) return;

        var dt = Time.unscaledDeltaTime;
        float length = CurrentBattleField?.LevelTotalZ ?? 0;
        if (!_mouseDown)
        {
            Momentum(dt, length);
            return;
        }

        if (_selectedUnit is not null)
        {
            if (Drag(pointer, dt)) return;
        }
        else Scroll(y, dt, length);

        _hoveringUnit = null;
        HideMergeMarker();
    }

    // Where the pointer was last seen inside the window: a release outside it ends the drag there.
    private Vector2 PointerPosition()
    {
        var p = Input.pointerPosition;
        if (p.X >= 0 && p.Y >= 0 && p.X <= Screen.width && p.Y <= Screen.height) _lastPointer = p;
        return _lastPointer;
    }

    private static Camera? BoardCamera => CameraRig.Instance?.Camera;

    private float CamTargetZ => _camFrontLineTarget?.localPosition.Z ?? 0f;

    /// <summary>The camera target stands mid-board at depth <paramref name="z"/>.</summary>
    public void SetCamFrontLineTargetZ(float z)
    {
        if (!Exists(_camFrontLineTarget)) return;
        var board = CurrentBattleField;
        var x = board is null ? 3f : (board.FrontMinX + board.FrontMaxX) / 2f;
        _camFrontLineTarget!.localPosition = new Vector3(x, 0f, z);
    }

    /// <returns>true when the press picked or triggered something (or is not for the board): the step ends.</returns>
    private bool Press(Vector2 pointer)
    {
        // While the creative camera films, the pointer flies its camera and is not for the board.
        if (UIController.IsPointerOverUIObject() || TapsSuspended || CreativeCameraManager.IsEnabled) return true;
        _mouseDown = true;
        _downY = pointer.Y;
        _downCamTargetZ = CamTargetZ;
        _isScrolling = false;
        if (BoardCamera is not { } camera || CurrentBattleField is not { } board) return false;
        var ray = camera.ScreenPointToRay(pointer);

        if (_selectedUnit is null && _clickedLoot is null && Physics.Raycast(ray, out var hit, PickingDistance, _alliesLayerMask))
        {
            if (hit.collider.GetComponent<DropZone>() is { } zone)
            {
                OnDropZoneClicked(zone);
                return true;
            }

            if (hit.collider.GetComponent<Slottable>() is { } occupant && TryToSelect(occupant)) return true;
        }

        if (_testGroundPlane.Raycast(ray, out var enter))
        {
            var point = ray.GetPoint(enter);
            if (board.GetSlotAtPositionWorldSpace(point.X, point.Z) is { } slot)
            {
                if (slot.AffiliatedDropZone is { } zone && DropZoneReadyToCollect(zone))
                {
                    TriggerHaptics(HapticFeedbackType.SelectionChange);
                    CollectDropZone(zone);
                    return true;
                }

                if (slot.HasItem && TryToSelect(slot.Item!)) return true;
            }
        }

        if (_selectedUnit is null && _clickedLoot is null && Physics.Raycast(ray, out var wide, PickingDistance, _alliesExtendedPickingLayerMask)
            && wide.collider.GetComponentInParent<Slottable>() is { } owner && TryToSelect(owner))
        {
            return true;
        }

        return false;
    }

    private bool TryToSelect(Slottable occupant)
    {
        switch (occupant)
        {
            case PlayerUnit soldier when soldier:
                soldier.ParachuteComplete();
                Select(soldier);
                soldier.Grab();
                soldier.UnbindFromGrid(soldier);
                soldier.ClearTargeting(null);
                HighlightMergeableUnits();
                return true;
            case Loot loot when loot:
                _clickedLoot = loot;
                return true;
            case PowerUp powerUp when powerUp:
                Select(powerUp);
                powerUp.UnbindFromGrid(powerUp);
                HighlightMergeableUnits();
                return true;
            default:
                return false;
        }
    }

    // A new pick starts the enemy highlighting afresh, even on the cell the last one was dropped on.
    private void Select(Slottable item)
    {
        _selectedUnit = item;
        _itemMoved = false;
        _prevColumIndex = _prevRowIndex = -1;
        _prevLineIndex = -1f;
    }

    /// <returns>true when the item hovers a merge partner or a blocking occupant (the step ends).</returns>
    private bool Drag(Vector2 pointer, float dt)
    {
        var held = _selectedUnit!;
        if (!held)
        {
            // Destroyed while held (a merge elsewhere, a level change): nothing is held any more.
            _selectedUnit = null;
            return false;
        }

        MoveItem(held, pointer, dt);
        var hovered = _currentHoveringSlot;
        var overOccupant = false;
        if (hovered?.Item is IMergeable occupant && hovered.Item is { } occupantItem && occupantItem && held is IMergeable mergeable)
        {
            if (occupant.IsMergeableBy(mergeable))
            {
                if (!ReferenceEquals(occupantItem, _hoveringUnit)) PopMergeMarker();
                PlaceMergeMarker(hovered);
            }
            else
            {
                HideMergeMarker();
                if (ParkingSlot is null) PushAside(hovered, occupantItem);
            }

            _hoveringUnit = occupantItem;
            overOccupant = true;
        }

        if (hovered is not null && held is PowerUpGrenade grenade)
        {
            FindEnemyToExplode(grenade);
            foreach (var enemy in _highlitedEnemyUnits)
            {
                if (!ReferenceEquals(enemy, _enemyToExplode) && enemy) enemy.ClearPreviewDamages();
            }

            if (_enemyToExplode is { } target && target) target.PreviewDamages(grenade.Damages);
        }

        if (ParkingSlot is { } parking && !ReferenceEquals(parking, hovered)) PullBackParked();
        if (hovered is not null) HighlightEnemiesToAttack();
        return overOccupant;
    }

    private void MoveItem(Slottable held, Vector2 pointer, float dt)
    {
        if (BoardCamera is not { } camera || CurrentBattleField is not { } board) return;
        var ray = camera.ScreenPointToRay(pointer);
        if (!_testGroundPlane.Raycast(ray, out var enter)) return;
        var point = ray.GetPoint(enter);
        _currentHoveringSlot = board.GetSlotAtPositionWorldSpace(point.X, point.Z);
        if (!_itemMoved)
        {
            var save = held.SlottableSave;
            if (MathF.Abs(point.X - save.X) <= MoveThreshold && MathF.Abs(point.Z - save.Z) <= MoveThreshold) return;
            _itemMoved = true;
        }

        MoveItemTo(held, point, dt, board);
    }

    // Follows the point at a bounded speed, kept on the columns and on the item's side of the board.
    private static void MoveItemTo(Slottable held, Vector3 point, float dt, BattleField board)
    {
        var position = held.transform.position;
        var flat = new Vector2(point.X - position.X, point.Z - position.Z);
        var step = ItemFollowSpeed * dt;
        var distance = flat.Length();
        if (distance > step && distance > 0f) flat *= step / distance;
        var limit = held is PowerUp ? board.EnemyFrontMaxZ : board.AllyFrontMaxZ;
        var x = SafeClamp(position.X + flat.X, board.FrontMinX, board.FrontMaxX);
        var z = SafeClamp(position.Z + flat.Y, 0f, limit - 1f);
        held.transform.position = new Vector3(x, point.Y, z);
    }

    /// <summary>Clamps to [low, high]; bounds that cross (a level shorter than the camera's reach) give the low bound.</summary>
    public static float SafeClamp(float value, float low, float high) => high < low ? low : Math.Clamp(value, low, high);

    // The occupant in the way steps aside to a parking cell while the held item is over it.
    private void PushAside(Slot hovered, Slottable occupant)
    {
        if (CurrentBattleField?.FindBestParkingSlot(hovered) is not { } parking) return;
        ParkingSlot = hovered;
        occupant.TweenToPos(new Vector3(parking.X, 0f, parking.Z), false);
        if (occupant is not PlayerUnit soldier) return;
        _scratchEnemies.Clear();
        _scratchEnemies.AddRange(soldier.Targeting);
        foreach (var enemy in _scratchEnemies)
        {
            if (enemy) enemy.ClearTargeting();
        }

        _scratchEnemies.Clear();
        soldier.ClearTargeting(null);
    }

    // The occupant pushed aside goes back to its own cell.
    private void PullBackParked()
    {
        var parking = ParkingSlot;
        ParkingSlot = null;
        if (parking?.Item is not { } parked || !parked) return;
        parked.TweenToPos(parked.GridPosition, true);
        if (parked is PlayerUnit soldier) soldier.RefreshTargeting(null);
    }

    private void Release()
    {
        // A pending loot opens only on a tap; either way it is no longer pending, so a later tap elsewhere cannot open it.
        var loot = _clickedLoot;
        _clickedLoot = null;
        if (!_isScrolling && loot is not null && loot && !TapsSuspended) loot.OnClick(null);

        _mouseDown = _isScrolling = _itemMoved = false;
        _hoveringUnit = null;
        if (_selectedUnit is not { } held) return;
        var merging = false;
        if (held)
        {
            UIController.Instance?.HideThreatIndicator();
            TargetArrow?.Hide();
            if (held is PlayerUnit soldier) soldier.SetPlayerFacing(true);
            merging = PlaceReleased(held);
            if (ParkingSlot is not null) PullBackParked();
        }

        UnHighlightMergeableUnits();
        if (_highlitedEnemyUnits.Count > 0) UnHighlightEnemyUnits();
        if (held && held is IMergeable grabbed) grabbed.Ungrab();
        _selectedUnit = null;
        _currentHoveringSlot = null;
        _enemyToExplode = null;
        if (!merging) HideMergeMarker();
    }

    /// <returns>true when the release merged (the marker is animating).</returns>
    private bool PlaceReleased(Slottable held)
    {
        var level = CurrentLevelSave;
        var slot = _currentHoveringSlot;
        var restricted = level is not null && (level.PlayerMovesLocked || level.ForcedSlots.Count > 0);
        if (slot is null)
        {
            if (restricted) SnapBack(held);
            else if (CurrentBattleField?.GetSlotAtPositionWorldSpace(held.transform.position.X, held.transform.position.Z) is { } under)
                DropOnNearestAvailableSlot(held, under);
            else ReturnToOwnCell(held);
            return false;
        }

        if (restricted && !level!.ForcedSlots.Contains((slot.X, slot.Z)))
        {
            if (level.ForceMerge && slot.Item is IMergeable partner && slot.Item && held is IMergeable moved && partner.IsMergeableBy(moved))
            {
                MergeOnRelease(held, slot.Item!);
                return true;
            }

            SnapBack(held);
            return false;
        }

        var board = CurrentBattleField!;
        // The aim is from the last drag frame: an enemy that died since is no target.
        if (held is PowerUpGrenade grenade && _enemyToExplode is { } enemy && enemy && !enemy.IsDead())
        {
            grenade.Explode(enemy);
            board.ResimulateInGameBattle();
        }
        else if (slot.Z < board.AllyFrontMaxZ && slot.IsFree) DropUnitOnSlot(held, slot);
        else if (slot.Item is IMergeable occupant && slot.Item is { } occupantItem && occupantItem)
        {
            if (held is IMergeable moved && occupant.IsMergeableBy(moved))
            {
                MergeOnRelease(held, occupantItem);
                return true;
            }

            SwapItems(held, occupantItem);
        }
        else if (slot.Item is Loot { IsChest: false, Boxed: false } loot && loot)
        {
            loot.OnClick(null);
            // A tap the loot ignored leaves it there, and a soldier or power-up it held now stands there: the cell is not free.
            if (slot.IsFree) DropUnitOnSlot(held, slot);
            else DropUnitNearBy(held, slot);
        }
        else DropUnitNearBy(held, slot);

        return false;
    }

    private void MergeOnRelease(Slottable moved, Slottable target)
    {
        MergeUnits(moved, target);
        ShrinkMergeMarker();
    }

    // With restricted moves: the forced cell within reach, else the item's own cell.
    private void SnapBack(Slottable held)
    {
        var closest = GetClosestForcedSlotAndSqrDistance(held.transform.position);
        if (closest is { } found && found.SqrDistance <= _snapSqrLimit) DropUnitOnSlot(held, found.Slot);
        else ReturnToOwnCell(held);
    }

    /// <summary>The forced cell closest to <paramref name="position"/> (first strictly closest in list order) and its squared distance.</summary>
    public (Slot Slot, float SqrDistance)? GetClosestForcedSlotAndSqrDistance(Vector3 position)
    {
        if (CurrentLevelSave is not { ForcedSlots.Count: > 0 } level || CurrentBattleField is not { } board) return null;
        (Slot Slot, float SqrDistance)? best = null;
        foreach (var (x, z) in level.ForcedSlots)
        {
            if (board.GetSlotAtPosition(x, z) is not { } slot) continue;
            var d = Vector3.DistanceSquared(slot.transform.position, position);
            if (best is null || d < best.Value.SqrDistance) best = (slot, d);
        }

        return best;
    }

    private void Scroll(float y, float dt, float length)
    {
        var wasScrolling = _isScrolling;
        if (MathF.Abs(y - _downY) / Screen.dpi > ScrollThresholdInches) _isScrolling = true;
        else if (!_isScrolling) return;
        if (CurrentLevelSave is { LockScrolling: true }) return;
        var camera = BoardCamera;
        var unitsPerPixel = camera is null ? 0f : 2f * camera.orthographicSize / Screen.height;
        var f = _downCamTargetZ + unitsPerPixel * (_downY - y);
        // Rubber band: past either end the board gives way less and less.
        if (f < 0f) f /= 1f - f;
        else if (f > length) f = length + (f - length) / (f - length + 1f);
        f = Math.Clamp(f, -ScrollOverreach, length + ScrollOverreach);
        if (wasScrolling && _isScrolling && dt > 0f)
            _prevCamVelocity = Math.Clamp((f - CamTargetZ) / dt, -MaxScrollVelocity, MaxScrollVelocity);
        SetCamFrontLineTargetZ(f);
    }

    private void Momentum(float dt, float length)
    {
        var v = _prevCamVelocity;
        var brake = ScrollDeceleration * dt;
        v = v > 0f ? MathF.Max(0f, v - brake) : MathF.Min(0f, v + brake);
        _prevCamVelocity = v;
        var z = CamTargetZ + v * dt;
        if (z < 0f || z > length) _prevCamVelocity = 0f;
        var clamped = SafeClamp(z, _minZ, length);
        // Nothing written while the camera target rests: a still board costs nothing.
        if (clamped != CamTargetZ) SetCamFrontLineTargetZ(clamped);
    }

    // A tap on a zone collects it when its crate is ready; otherwise a zone still held shows its chest.
    private void OnDropZoneClicked(DropZone zone)
    {
        if (DropZoneReadyToCollect(zone))
        {
            TriggerHaptics(HapticFeedbackType.SelectionChange);
            CollectDropZone(zone);
            return;
        }

        zone.OnClick();
    }

    // An automated zone collects by itself: a tap never pays it early or twice.
    private static bool DropZoneReadyToCollect(DropZone zone) => zone.Liberated && !zone.Automated && !zone.IsLevelCleared && zone.ReadyToCollect;

    private static void CollectDropZone(DropZone zone) => zone.Collect();
}
