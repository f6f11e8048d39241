using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A consumable item on an ally cell: it merges with an equal one into the next level, like soldiers,
/// and is used by dragging it onto an enemy.
/// </summary>
public abstract class PowerUp : Slottable, IMergeable
{
    public Transform? RotationRoot;
    public PowerUpSave? Save;
    public string ID = "";
    private PowerUpHUD? _powerUpHUD;
    private WorldAnchor? _hudAnchor;
    private MeshRenderer[] _renderers = [];
    private bool _isHighlighted;
    private LevelSave? _levelSave;

    /// <summary>A power-up of the template's kind under the parent, with its look, not yet initialised.</summary>
    public static PowerUp Create(PowerUpTemplate template, Transform parent)
    {
        var powerUp = new SceneObject(template.ID, parent).AddComponent<PowerUpGrenade>();
        powerUp.ID = template.ID;
        powerUp.NominalDamages = template.NominalDamages;
        var root = new SceneObject("Visual", powerUp.transform).transform;
        powerUp.VisualRoot = root;
        powerUp.RotationRoot = root;
        LootLook.BuildGrenade(root);
        return powerUp;
    }

    public PowerUpHUD? HUD => _powerUpHUD;

    public bool IsHighlighted => _isHighlighted;

    /// <summary>Attaches the record, caches the renderers and stands on the record's cell.</summary>
    public virtual void Init(PowerUpSave save)
    {
        Save = save;
        _levelSave = Board?.LevelSave ?? Controller?.CurrentLevelSave;
        _renderers = GetComponentsInChildren<MeshRenderer>(true);
        MoveTransformToGridPosition();
    }

    public override SlottableSave _slottableSave() => Save!;

    /// <summary>Takes a level overlay from the interface's pool and shows the merge level on it.</summary>
    public override void OnBind()
    {
        _powerUpHUD ??= UIController.Instance?.RequireHUDForPowerUp();
        if (_powerUpHUD is not { } hud) return;
        hud.Init(this, GetMergeLevel().ToString(CultureInfo.InvariantCulture));
        _hudAnchor = hud.GetComponent<WorldAnchor>() ?? hud.sceneObject.AddComponent<WorldAnchor>();
        _hudAnchor.target = null;
    }

    public override void OnUnbind()
    {
    }

    // The overlay follows the power-up's screen point, placed after the camera moved.
    protected override void LateUpdate()
    {
        if (_hudAnchor is not { } anchor || !anchor) return;
        anchor.worldPosition = transform.position;
        anchor.Place();
    }

    /// <summary>The record leaves the level save, the overlay goes back to its pool, then the object goes.</summary>
    public override void Destroy()
    {
        if (Save is not null) (_levelSave ?? Board?.LevelSave)?.RemovePowerUp(Save);
        ReleaseHUD();
        Controller?.RequireSave(false);
        base.Destroy();
    }

    // Hidden (riding in the van) it shows no overlay; shown again on its cell it takes one back.
    protected override void OnDisable()
    {
        ReleaseHUD();
        base.OnDisable();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsBind && Save is not null) OnBind();
    }

    protected override void OnDestroy()
    {
        ReleaseHUD();
        Controller?.RemovePowerUpFromList(this);
        base.OnDestroy();
    }

    private void ReleaseHUD()
    {
        if (_powerUpHUD is not { } hud) return;
        _powerUpHUD = null;
        _hudAnchor = null;
        if (hud) UIController.Instance?.RemoveHUDForPowerUp(hud);
    }

    public SlottableSave getSave() => Save!;

    public int GetMergeLevel() => Save?.MergeLevel ?? 1;

    /// <summary>Only a power-up of the same kind at the same level.</summary>
    public bool IsMergeableBy(IMergeable other) =>
        other is PowerUp powerUp && !ReferenceEquals(powerUp, this) && powerUp.Save?.ObjectID == Save?.ObjectID && powerUp.GetMergeLevel() == GetMergeLevel();

    public void Grab()
    {
    }

    public void Ungrab()
    {
    }

    public void Highlight()
    {
        _isHighlighted = true;
        RefreshHighlight();
    }

    public void UnHighlight()
    {
        _isHighlighted = false;
        RefreshHighlight();
    }

    public void RefreshHighlight()
    {
        if (_renderers.Length == 0 || Controller is not { } controller) return;
        foreach (var renderer in _renderers)
        {
            if (renderer) controller.SwapMaterials(renderer, _isHighlighted, true);
        }
    }

    public abstract void Activate();
}
