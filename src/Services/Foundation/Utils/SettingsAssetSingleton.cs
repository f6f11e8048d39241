using Korvessa.Engine;

namespace Velgor.Utils;

/// <summary>A settings asset loaded once from resources by its type's simple name, else a fresh default.</summary>
public abstract class SettingsAssetSingleton<T> : IScriptableSingleton where T : SettingsAssetSingleton<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get => _instance ??= Fetch();
        set => _instance = value;
    }

    public static void CreateCurrentInstance() => _ = Instance;

    public static string GetFilename() => typeof(T).FullName!.Split('.')[^1] + ".asset";

    public abstract void OnInit();

    /// <summary>Tooling steps; nothing is saved while the game runs.</summary>
    public void SaveInstance()
    {
    }

    public static void SaveAssets()
    {
    }

    private static T Fetch()
    {
        var name = GetFilename().Split('.')[0];
        if (!Resources.TryLoad<T>(name, out var instance) || instance is null) Resources.TryLoad("ShellData/" + name, out instance);
        instance ??= new T();
        instance.OnInit();
        return instance;
    }
}
