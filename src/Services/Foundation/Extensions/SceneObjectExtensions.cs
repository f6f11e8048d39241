using Korvessa.Engine;

namespace Velgor.Extensions;

public static class SceneObjectExtensions
{
    /// <summary>The object's UI rectangle, or null when its transform is not one.</summary>
    public static RectTransform? GetUiRect(this SceneObject sceneObject) => sceneObject.transform as RectTransform;
}
