/*
 * Adds two saved flags to an upgradable currency source's record.
 */
namespace Korvessa.Game;

public class DropZoneSave : UpgradableCurrencySourceSave
{
    public bool Liberated;
    public bool Automated;
}
