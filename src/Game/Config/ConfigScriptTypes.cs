using Tamber.AST;

namespace Korvessa.Game;

/// <summary>
/// The game types that configuration patches and scripts may reach. Downloaded code binds only to
/// allowed types, so a type joins this list only when the configuration must change it.
/// </summary>
public static class ConfigScriptTypes
{
    private static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        ScriptHostTypes.Allow(typeof(HugeNumber), typeof(ConfigManager), typeof(GameController));
    }
}
