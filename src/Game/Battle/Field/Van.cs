using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The level's supply van on the board: it reserves the slots under and behind it so that nothing is
/// placed there, pushes aside what stood on them, drives cell by cell to its new place after an advance
/// and then puts its stash back on the board.
/// </summary>
public sealed partial class Van : Behaviour
{
    public const int ReservedRowsBehind = 3;
    public const int ReservedRowsAheadWithHud = 2;

    public Transform? VisualRoot;
    public Transform? RotationRoot;
    public Transform? ChestRoot;
    public Transform? DriftRoot;
    public Animator? Anim;
    public int GridSizeX = 2;
    public int GridSizeZ = 3;
    public Transform? PoppingSocket;
    public Image? FillBar;
    public SceneObject? InGameCanvas;
    public readonly List<Slot> AffiliatedSlots = [];

    /// <summary>While the battle HUD is shown the van also keeps the two rows ahead of it clear.</summary>
    public static bool HudShown => UIController.Instance?.HUDRoot is { } hud && Exists(hud) && hud.sceneObject.activeSelf;

    // The look names its parts; the van takes them when it is added to the look.
    protected override void Awake()
    {
        RotationRoot ??= transform.Find(PropLook.VanRotationRootName);
        VisualRoot ??= transform.Find(PropLook.VanVisualRootPath);
        DriftRoot ??= transform.Find(PropLook.VanDriftRootPath);
        ChestRoot ??= transform.Find(PropLook.VanChestRootPath);
        PoppingSocket ??= transform.Find(PropLook.VanPoppingSocketName);
        Anim ??= GetComponent<Animator>();
        if (InGameCanvas is null) (InGameCanvas, FillBar) = PropLook.BuildVanCanvas(this);
    }

    // The canvas lives in the screen's interface, not under the van: it goes with the van.
    protected override void OnDestroy()
    {
        if (InGameCanvas is { } canvas && Exists(canvas) && canvas.transform.parent != transform) Destroy(canvas);
    }

    /// <summary>Jumps onto its slot and reserves the area around it.</summary>
    public void PlaceOnSlot(Slot slot) => GoToSlot(slot, true);

    public void AttachToSlots(Slot startSlot) => AttachToSlots(startSlot.X, startSlot.Z);

    /// <summary>
    /// Releases the old area, reserves columns x to x + GridSizeX − 1 and rows z − 3 to z + GridSizeZ − 1
    /// (two more ahead while the HUD is shown), then moves each soldier, loot or power-up found there to a
    /// nearby free slot of the ally side. Enemies of sections already passed stay where they stand.
    /// </summary>
    public void AttachToSlots(int x, int z)
    {
        foreach (var slot in AffiliatedSlots)
        {
            if (slot) slot.UsedByVan = false;
        }

        AffiliatedSlots.Clear();
        if (BattleField.Current is not { } board) return;
        var noted = new List<Slottable>();
        var rows = GridSizeZ + ReservedRowsBehind + (HudShown ? ReservedRowsAheadWithHud : 0);
        for (var i = 0; i < GridSizeX; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                if (board.GetSlotAtPositionWorldSpace(x + i, z + j - ReservedRowsBehind) is not { } slot) continue;
                slot.UsedByVan = true;
                AffiliatedSlots.Add(slot);
                if (slot.Item is { } item && item && item is not EnemyUnit && !noted.Contains(item)) noted.Add(item);
            }
        }

        foreach (var item in noted) PushAside(board, item);
    }

    private static void PushAside(BattleField board, Slottable item)
    {
        var from = item.Slots.Count > 0 ? item.Slots[0] : board.GetSlotAtPosition(item.SlottableSave.X, item.SlottableSave.Z);
        if (from is null) return;
        if (board.FindSlotNearby(from.X, from.Z, true, true) is not { } to)
        {
            // A full board: it stays bound where it is, hidden by the van, until a cell frees up.
            Log.Warning($"Van: no free cell for the {item.name} at ({from.X}, {from.Z}): it stays under the van");
            return;
        }

        item.SetItemPosition(to.X, to.Z);
        item.MoveTransformToGridPosition();
        if (board.Controller is { } controller)
        {
            controller.DropUnitAt(item, to.X, to.Z);
            return;
        }

        item.BindToGrid();
        board.ResimulateInGameBattle();
    }

    /// <summary>The headquarters income's progress, shown over the van.</summary>
    public void RefreshFillBar(float fillAmount)
    {
        if (FillBar is not null) FillBar.fillAmount = fillAmount;
    }

    /// <summary>The corner of a 2 × 2 footprint centred on the van.</summary>
    public (int X, int Z) ComputeGridPosFromTransform()
    {
        var p = transform.position;
        return (Mathf.RoundToInt(p.X - 0.5f), Mathf.RoundToInt(p.Z - 0.5f));
    }
}
