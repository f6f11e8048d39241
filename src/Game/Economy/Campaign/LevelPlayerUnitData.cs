namespace Korvessa.Game;

/// <summary>The price of a soldier the shop button sells; the unit code extends this data.</summary>
public partial class LevelPlayerUnitData : IDesignerAsset
{
    public HugeNumber InitialPrice;
    public double Multiplier = 1;

    public virtual void Validate(DesignerValidation v)
    {
        v.Require(InitialPrice > HugeNumber.Zero, nameof(InitialPrice), "must be above 0");
        v.Require(Multiplier >= 1 && double.IsFinite(Multiplier), nameof(Multiplier), "must be 1 or more");
    }
}
