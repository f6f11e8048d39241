/*
 * SettingsAssetSingleton calls OnInit on a fetched instance before handing it out.
 */
namespace Velgor.Utils;

public interface IScriptableSingleton
{
    void OnInit();
}
