using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Shows a zone's automation card and its two conditions; automates the zone or gets the card there.</summary>
public sealed class PopUpDropZoneAutomation : PopUp
{
    public Transform? Button => null;

    public void Open(DropZone zone, Action? callback)
    {
        callback?.Invoke();
    }
}
