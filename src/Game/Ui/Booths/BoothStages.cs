using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The booth templates: a stage far under the board, turned to face the same way as the board's camera so the
/// scene's one sun lights the item's front, with a camera framing its kind of item on a clear background.
/// </summary>
public static class BoothStages
{
    /// <summary>Where the first booth stands; the others follow along +x.</summary>
    public static readonly Vector3 Origin = new(0f, -200f, 0f);

    public static readonly Template Chest = Stage<ChestBooth>("ChestBooth", targetHeight: 0.55f, frameHeight: 2.1f, pitch: 16f);
    public static readonly Template Unit = Stage<UnitBooth>("UnitBooth", targetHeight: 0.6f, frameHeight: 1.7f, pitch: 10f);
    public static readonly Template PowerUp = Stage<PowerUpBooth>("PowerUpBooth", targetHeight: 0.32f, frameHeight: 0.95f, pitch: 18f);
    public static readonly Template Currency = Stage<CurrencyBooth>("CurrencyBooth", targetHeight: 0.16f, frameHeight: 1.2f, pitch: 32f);

    private const float FieldOfView = 30f;

    private static Template Stage<T>(string name, float targetHeight, float frameHeight, float pitch) where T : BoothBase, new() => new(name, () =>
    {
        var root = new SceneObject(name);
        root.transform.localPosition = Origin;
        root.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        var booth = root.AddComponent<T>();
        booth._itemPlaceholder = new SceneObject("ItemPlaceholder", root.transform).transform;

        var camera = AddFramingCamera(root.transform, "BoothCamera", targetHeight, frameHeight, pitch, FieldOfView);
        booth._boothCamera = camera;
        return root;
    });

    /// <summary>
    /// A camera on the booth layer that frames, on a clear background, an item standing at the stage's origin:
    /// <paramref name="frameHeight"/> units tall around <paramref name="targetHeight"/>, seen from <paramref name="pitch"/> degrees above.
    /// </summary>
    public static Camera AddFramingCamera(Transform stage, string name, float targetHeight, float frameHeight, float pitch, float fieldOfView)
    {
        var distance = frameHeight * 0.5f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var angle = pitch * Mathf.Deg2Rad;
        var cameraObject = new SceneObject(name, stage);
        cameraObject.transform.localPosition = new Vector3(0f, targetHeight + distance * MathF.Sin(angle), distance * MathF.Cos(angle));
        cameraObject.transform.LookAt(stage.TransformPoint(new Vector3(0f, targetHeight, 0f)));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = distance * 3f;
        camera.cullingMask = BoothBase.BoothLayerMask;
        // Cleared to transparent: the popup's own background shows around the item.
        camera.clearFlags = CameraClearFlags.Depth;
        return camera;
    }
}
