using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class UIController
{
    public PopUpDropZoneAutomation? PopUpDropZoneAutomation;

    /// <summary>A new widget for the zone under the back-screen root, or none without its template.</summary>
    public DropZoneButton? GetDropZoneButton(DropZone target) => null;
}
