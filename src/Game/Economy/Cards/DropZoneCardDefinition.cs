namespace Korvessa.Game;

/// <summary>A multiplier on the income of one drop-zone source; it feeds the modulator named after it.</summary>
public class DropZoneCardDefinition : MultiplierCardDefinition
{
    public UpgradableCurrencySource.CurrencySourceType SourceType;

    /// <summary>Keeps the modulator name in step with the source, as editing the asset does.</summary>
    public void SyncModulatorWithSource() => _modulatorID = SourceType.ToString();

    public override void Validate(DesignerValidation v)
    {
        v.Require(Enum.IsDefined(SourceType), nameof(SourceType), $"is not a currency source type: {(int)SourceType}");
        SyncModulatorWithSource();
        base.Validate(v);
    }
}
