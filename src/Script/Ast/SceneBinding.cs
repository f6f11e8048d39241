using Korvessa.Engine;

namespace Tamber.AST;

/// <summary>How names in scripts reach the engine's scene: objects by name or path, components by type name.</summary>
public static class SceneBinding
{
    /// <summary>The live scene object of that name or hierarchy path; absent when none.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Length == 0) return null;
        var found = SceneObject.Find(nameOrPath);
        return EngineObject.Exists(found) ? found : null;
    }

    /// <summary>The component of <paramref name="target"/> whose type has that short name; absent when none.</summary>
    public static Component? FindComponent(SceneObject target, string typeName)
    {
        if (!EngineObject.Exists(target)) return null;
        var component = target.GetComponent(typeName);
        return EngineObject.Exists(component) ? component : null;
    }
}
