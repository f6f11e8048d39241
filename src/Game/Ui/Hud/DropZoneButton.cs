using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The world-anchored widget over a drop zone: liberate, collect, automate, the zone's gain and level-up.</summary>
public sealed class DropZoneButton : Behaviour, IUIIncomeSource
{
    private DropZone? _target;

    public DropZone? Target => _target;

    public Transform? LiberateRootVisual => null;

    public void LinkWithUpgradableCurrencySource(UpgradableCurrencySource source, UpgradableCurrencySourceSave save, int indexInLevel)
    {
    }

    public void SetTarget(DropZone target) => _target = target;

    public void SetUpgradeMode(bool upgradeMode)
    {
    }

    public void Refresh()
    {
    }

    public void RefreshAutomateButtonVisual()
    {
    }
}
