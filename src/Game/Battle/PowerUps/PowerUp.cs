using Korvessa.Engine;

namespace Korvessa.Game;

// Shared surface; the power-up work fills it in.
public abstract class PowerUp : Slottable, IMergeable
{
    public PowerUpSave? Save;
    public string ID = "";

    /// <summary>A power-up of the template's kind under the parent, not yet initialised.</summary>
    public static PowerUp Create(PowerUpTemplate template, Transform parent)
    {
        var powerUp = new SceneObject(template.ID, parent).AddComponent<PowerUpGrenade>();
        powerUp.ID = template.ID;
        powerUp.NominalDamages = template.NominalDamages;
        return powerUp;
    }

    public virtual void Init(PowerUpSave save) => Save = save;

    public override SlottableSave _slottableSave() => Save!;

    public override void OnBind()
    {
    }

    public override void OnUnbind()
    {
    }

    public SlottableSave getSave() => Save!;

    public int GetMergeLevel() => Save?.MergeLevel ?? 1;

    public bool IsMergeableBy(IMergeable other) => false;

    public void Grab()
    {
    }

    public void Ungrab()
    {
    }

    public abstract void Activate();

    // requested by board-input: the outline shown while a held item can merge with it.
    public void Highlight()
    {
    }

    // requested by board-input
    public void UnHighlight()
    {
    }
}
