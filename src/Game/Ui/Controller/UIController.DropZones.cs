using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class UIController
{
    public PopUpDropZoneAutomation? PopUpDropZoneAutomation;

    /// <summary>The widget every drop zone gets, built under <see cref="BackScreenRoot"/>.</summary>
    public Template? DropZoneButtonTemplate;

    /// <summary>The commander portrait of each drop-zone source type, at the type's number.</summary>
    public Sprite?[] CommanderSprites = [];

    /// <summary>
    /// A new widget for the zone under the back-screen root, or none without its template. It stays hidden
    /// until it is linked to the zone's source, so it never shows unplaced.
    /// </summary>
    public DropZoneButton? GetDropZoneButton(DropZone target)
    {
        if (DropZoneButtonTemplate is null || BackScreenRoot is null) return null;
        var widget = DropZoneButtonTemplate.Instantiate<DropZoneButton>(BackScreenRoot);
        widget.SetTarget(target);
        return widget;
    }

    /// <summary>The portrait of a source type's commander, none for a type without one.</summary>
    public Sprite? GetCommanderSprite(UpgradableCurrencySource.CurrencySourceType type)
    {
        var index = (int)type;
        return index >= 0 && index < CommanderSprites.Length ? CommanderSprites[index] : null;
    }

    /// <summary>Opens the automation popup for a zone; the callback runs however the popup closes.</summary>
    public void OpenDropZoneAutomation(DropZone zone, Action? callback)
    {
        if (PopUpDropZoneAutomation is { } popup) popup.Open(zone, callback);
        else callback?.Invoke();
    }
}
